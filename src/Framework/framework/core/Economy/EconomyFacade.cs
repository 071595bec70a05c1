using Nimbara.Helpers;
using Nimbara.Types;

namespace Nimbara.Economy;

/// <summary>What the economy facades share: their set-up hook and their lazy sequences.</summary>
internal static class EconomyFacade
{
    /// <summary>
    /// Runs <paramref name="action"/> after every set-up of the module, and now when it is up; otherwise sets it up,
    /// which runs the action. A new module is a new catalogue, so caches and event registrations follow it.
    /// </summary>
    public static void OnEachSetUp(Action action)
    {
        PluginInterface.SetUpCompleted += action;
        if (PluginInterface.IsSetUp) action();
        else PluginInterface.EnsureSetup();
    }

    /// <summary>
    /// The wrapper of a text ID: from the cache, else from the module's lookup through <paramref name="wrap"/>, kept
    /// under the ID. Null (nothing kept) when the catalogue lacks it, so a later call asks again.
    /// </summary>
    public static T? FindByID<T>(ObjectStringDictionaryCache<T> cache, string? id, Func<nint, nint> lookup, Func<nint, T?> wrap) where T : BaseObject
    {
        if (id == null) return null;
        if (cache.TryGetCachedObject(id, out var cached) && cached != null) return cached;
        nint handle;
        using (var utf8 = new NativeUTF8String(id)) handle = lookup(utf8);
        var found = wrap(handle);
        if (found != null) cache.SetCachedObject(id, found);
        return found;
    }
}

internal static class Sequence
{
    /// <summary>The results for 0 to count − 1, the count read when the enumeration starts; nulls included.</summary>
    public static IEnumerable<T?> Of<T>(Func<int> count, Func<int, T?> at) where T : class
    {
        int n = count();
        for (int i = 0; i < n; i++) yield return at(i);
    }
}
