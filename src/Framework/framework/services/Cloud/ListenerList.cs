namespace Nimbara.Cloud;

/// <summary>
/// Listeners in subscription order. Adding and removing build a new array and swap it in by compare-and-swap,
/// so a raise always walks a complete list.
/// </summary>
internal sealed class ListenerList<T> where T : Delegate
{
    private T[] _items = [];

    public T[] Snapshot => Volatile.Read(ref _items);

    public void Add(T? listener)
    {
        if (listener == null) return;
        Swap(current => [.. current, listener]);
    }

    /// <summary>Removes the last subscription of that listener, as event removal does.</summary>
    public void Remove(T? listener)
    {
        if (listener == null) return;
        Swap(current =>
        {
            int i = Array.LastIndexOf(current, listener);
            return i < 0 ? current : [.. current[..i], .. current[(i + 1)..]];
        });
    }

    private void Swap(Func<T[], T[]> change)
    {
        while (true)
        {
            var current = Volatile.Read(ref _items);
            var next = change(current);
            if (ReferenceEquals(next, current) || ReferenceEquals(Interlocked.CompareExchange(ref _items, next, current), current)) return;
        }
    }
}

/// <summary>Handlers of the module's events, registered with every set-up of the module, the first one included.</summary>
internal static class ModuleEvents
{
    public static void OnEverySetUp(Action register)
    {
        PluginInterface.SetUpCompleted += register;
        if (PluginInterface.IsSetUp) register();
        else PluginInterface.EnsureSetup();
    }
}
