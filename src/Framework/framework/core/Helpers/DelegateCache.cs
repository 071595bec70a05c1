/*
 * Turns managed callbacks into int ids that native code can hold, and finds them again when an
 * event comes in. DelegateWrapper picks the DelegateCache table for the callback's signature, the
 * table stores the callback under an id from DelegateIDHelper, and DelayCallDelegate later looks
 * it up and passes it with its values to PluginInterface.QueueRunOnMainThread. All tables draw
 * from one counter, but an id is found only in the table of the signature it was registered under.
 */
namespace Nimbara.Helpers;

/// <summary>Callback ids, shared by every signature: 0, 1, ..., int.MaxValue, then 0 again.</summary>
public static class DelegateIDHelper
{
    /// <summary>Guards the counter and every registry table.</summary>
    internal static readonly object RegistryLock = new();
    private static int s_nextID;

    public static int GenerateID()
    {
        lock (RegistryLock)
        {
            int result = s_nextID;
            // At int.MaxValue the sum wraps to int.MinValue, which is negative, so the stored next
            // id becomes 0; unchecked keeps this from throwing in a build with overflow checks on.
            // From 41, the call returns 41 and stores 42.
            int next = unchecked(result + 1);
            s_nextID = next < 0 ? 0 : next;
            return result;
        }
    }

    internal static int NextID
    {
        get { lock (RegistryLock) return s_nextID; }
        set { lock (RegistryLock) s_nextID = value; }
    }
}

/// <summary>The registry table of one callback signature.</summary>
public static class DelegateCache<TDelegate> where TDelegate : Delegate
{
    public readonly struct DelegatePair(TDelegate? delegateObject, bool oneShot)
    {
        public TDelegate? DelegateObject { get; } = delegateObject;
        public bool OneShot { get; } = oneShot;
    }

    /// <summary>
    /// A static field of a generic class exists once per type argument, so Action&lt;int&gt; and
    /// Action&lt;nint&gt; callbacks sit in separate dictionaries.
    /// </summary>
    internal static readonly Dictionary<int, DelegatePair> Delegates = new(IntEqualityComparer.Instance);

    public static int CacheDelegate(TDelegate? callback, bool oneShot)
    {
        lock (DelegateIDHelper.RegistryLock)
        {
            // GenerateID takes the same lock again, which works because C# locks are reentrant.
            int id = DelegateIDHelper.GenerateID();
            // The indexer replaces an entry that still holds this id after the counter has
            // wrapped, where Add would throw.
            Delegates[id] = new DelegatePair(callback, oneShot);
            return id;
        }
    }

    /// <summary>The callback under the id; a one-shot entry (or any, when forced) is removed by this lookup.</summary>
    public static TDelegate? GetCachedDelegate(int id, bool forceRemoveDelegate)
    {
        lock (DelegateIDHelper.RegistryLock)
        {
            // Null comes back both for an id missing from this table and for an entry stored with
            // a null callback; DelayCallDelegate treats the two alike.
            if (!Delegates.TryGetValue(id, out var pair)) return null;
            // Lookup and removal happen under one lock, so two threads delivering the same
            // one-shot id cannot both get the callback.
            if (pair.OneShot || forceRemoveDelegate) Delegates.Remove(id);
            return pair.DelegateObject;
        }
    }
}

/// <summary>Registration and delivery for the fourteen callback signatures. Delivery only queues; the pump runs the callback.</summary>
public static class DelegateWrapper
{
    /// <summary>
    /// The compile-time type of the callback selects the overload and with it the table.
    /// </summary>
    public static int CacheDelegate(Action callback, bool oneShot) => DelegateCache<Action>.CacheDelegate(callback, oneShot);
    public static int CacheDelegate(Action<bool> callback, bool oneShot) => DelegateCache<Action<bool>>.CacheDelegate(callback, oneShot);
    public static int CacheDelegate(Action<int> callback, bool oneShot) => DelegateCache<Action<int>>.CacheDelegate(callback, oneShot);
    public static int CacheDelegate(Action<nint> callback, bool oneShot) => DelegateCache<Action<nint>>.CacheDelegate(callback, oneShot);
    public static int CacheDelegate(Action<int, int> callback, bool oneShot) => DelegateCache<Action<int, int>>.CacheDelegate(callback, oneShot);
    public static int CacheDelegate(Action<int, nint> callback, bool oneShot) => DelegateCache<Action<int, nint>>.CacheDelegate(callback, oneShot);
    public static int CacheDelegate(Action<long, long> callback, bool oneShot) => DelegateCache<Action<long, long>>.CacheDelegate(callback, oneShot);
    public static int CacheDelegate(Action<nint, bool> callback, bool oneShot) => DelegateCache<Action<nint, bool>>.CacheDelegate(callback, oneShot);
    public static int CacheDelegate(Action<nint, int> callback, bool oneShot) => DelegateCache<Action<nint, int>>.CacheDelegate(callback, oneShot);
    public static int CacheDelegate(Action<nint, long> callback, bool oneShot) => DelegateCache<Action<nint, long>>.CacheDelegate(callback, oneShot);
    public static int CacheDelegate(Action<nint, nint> callback, bool oneShot) => DelegateCache<Action<nint, nint>>.CacheDelegate(callback, oneShot);
    public static int CacheDelegate(Action<int, nint, int> callback, bool oneShot) => DelegateCache<Action<int, nint, int>>.CacheDelegate(callback, oneShot);
    public static int CacheDelegate(Action<nint, long, long> callback, bool oneShot) => DelegateCache<Action<nint, long, long>>.CacheDelegate(callback, oneShot);
    public static int CacheDelegate(Action<nint, nint, nint> callback, bool oneShot) => DelegateCache<Action<nint, nint, nint>>.CacheDelegate(callback, oneShot);

    public static void DelayCallDelegate(int id, bool forceRemoveDelegate)
    {
        var callback = DelegateCache<Action>.GetCachedDelegate(id, forceRemoveDelegate);
        if (callback != null) PluginInterface.QueueRunOnMainThread(callback);
    }

    public static void DelayCallDelegate<T1>(int id, T1 value, bool forceRemoveDelegate)
    {
        // T1 is inferred from the value's static type and selects the table: a bool searches
        // Action<bool>, an int Action<int>. An id registered under another signature yields null
        // and nothing is queued.
        var callback = DelegateCache<Action<T1>>.GetCachedDelegate(id, forceRemoveDelegate);
        if (callback != null) PluginInterface.QueueRunOnMainThread(callback, value);
    }

    public static void DelayCallDelegate<T1, T2>(int id, T1 value1, T2 value2, bool forceRemoveDelegate)
    {
        var callback = DelegateCache<Action<T1, T2>>.GetCachedDelegate(id, forceRemoveDelegate);
        if (callback != null) PluginInterface.QueueRunOnMainThread(callback, value1, value2);
    }

    public static void DelayCallDelegate<T1, T2, T3>(int id, T1 value1, T2 value2, T3 value3, bool forceRemoveDelegate)
    {
        var callback = DelegateCache<Action<T1, T2, T3>>.GetCachedDelegate(id, forceRemoveDelegate);
        if (callback != null) PluginInterface.QueueRunOnMainThread(callback, value1, value2, value3);
    }
}
