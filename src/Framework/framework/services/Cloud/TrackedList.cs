using Nimbara.Helpers;
using Nimbara.Native;
using Nimbara.Types;

namespace Nimbara.Cloud;

/// <summary>
/// A native list walked through a tracking cache: marked at the first step, each handle turned into its cached
/// wrapper, the array freed at the end or when abandoned (when the caller owns it), and the cache purged only
/// after a complete pass, so wrappers of objects no longer listed are dropped.
/// </summary>
internal static class TrackedList
{
    public delegate nint Fetch(out int length);

    public static IEnumerable<T> Walk<T>(ObjectFlatCache<T> cache, Fetch fetch, Func<nint, T?> resolve, bool callerOwnsArray) where T : BaseObject
    {
        cache.MarkOldCache();
        nint array = fetch(out int length);
        var handles = PluginHelpers.EnumerateNativeObjectArray(array, length).ToArray();
        bool complete = false;
        try
        {
            foreach (var handle in handles)
                if (resolve(handle) is { } wrapper) yield return wrapper;
            complete = true;
        }
        finally
        {
            if (callerOwnsArray && array != 0) PluginHelpers.FreeNativeObjectArray(array);
            if (complete) cache.PurgeOldCache();
        }
    }

    /// <summary>A native text the module keeps, copied; null for handle 0.</summary>
    public static string? Text(nint handle) => handle == 0 ? null : new KWString(handle, false).Value;
}
