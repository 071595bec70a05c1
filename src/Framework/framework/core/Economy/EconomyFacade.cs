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
