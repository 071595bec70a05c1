namespace DerirIvav;

/// <summary>Subscription to a static event from any thread: the handler list is swapped by compare-and-exchange.</summary>
public static class SafeEvent
{
    public static void Add<T>(ref T? field, T? handler) where T : Delegate
    {
        T? seen = Volatile.Read(ref field), before;
        do { before = seen; seen = Interlocked.CompareExchange(ref field, (T?)Delegate.Combine(before, handler), before); } while (!ReferenceEquals(seen, before));
    }

    public static void Remove<T>(ref T? field, T? handler) where T : Delegate
    {
        T? seen = Volatile.Read(ref field), before;
        do { before = seen; seen = Interlocked.CompareExchange(ref field, (T?)Delegate.Remove(before, handler), before); } while (!ReferenceEquals(seen, before));
    }
}
