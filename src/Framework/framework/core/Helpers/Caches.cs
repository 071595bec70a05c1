/*
 * Holds the caches that let native objects keep a single managed wrapper and spare repeated native
 * calls. Values can be kept in a caller's field, by key, by position or as a flat set of handles;
 * the lookups run a delegate on a miss and store what it gives. They differ over null: the by-key
 * lookup remembers it, while the field, position and handle lookups ask again. There is no
 * locking, so callers must not use one cache from several threads at once.
 */
using Nimbara.Types;

namespace Nimbara.Helpers;

/// <summary>Reads a value once into the caller's own field; a factory that yields nothing is asked again next time.</summary>
public static class FieldCache
{
    public delegate T SetValueDelegate<out T>();

    public static T GetSetValue<T>(ref T? getValue, SetValueDelegate<T> setValueDelegate) where T : struct
    {
        // Tests whether a value is present, not what it is, so 0 and false are kept after one call
        // of the factory.
        getValue ??= setValueDelegate();
        return getValue.Value;
    }

    /// <summary>
    /// For reference types null doubles as "not read", so a text the module does not have costs a
    /// native call on each read.
    /// </summary>
    public static T? GetSetValue<T>(ref T? getValue, SetValueDelegate<T?> setValueDelegate) where T : class =>
        getValue ??= setValueDelegate();
}

/// <summary>Objects by key; a stored null is a remembered answer too.</summary>
public class DictionaryCache<TKey, TObject> where TKey : notnull
{
    public delegate TObject ObjectDelegate(TKey key);
    public delegate TKey ObjectToKeyDelegate(TObject value);

    /// <summary>
    /// Open to subclasses because ObjectDictionaryCache searches the values by handle.
    /// </summary>
    protected readonly Dictionary<TKey, TObject> _cachedObjects;

    public DictionaryCache() => _cachedObjects = new Dictionary<TKey, TObject>();
    public DictionaryCache(IEqualityComparer<TKey> comparer) => _cachedObjects = new Dictionary<TKey, TObject>(comparer);

    public TObject SetCachedObject(TKey key, TObject value) => _cachedObjects[key] = value;

    public TObject SetCachedObject(TObject value, ObjectToKeyDelegate keyDelegate) => _cachedObjects[keyDelegate(value)] = value;

    public TObject GetOrSetCachedObject(TKey key, ObjectDelegate setDelegate)
    {
        // Tests for the key and not for a null value, which is what makes a stored null count as
        // an answer.
        if (_cachedObjects.TryGetValue(key, out var found)) return found;
        // Runs before the store, so if the delegate throws, nothing is kept and the next call
        // tries again.
        var value = setDelegate(key);
        _cachedObjects[key] = value;
        return value;
    }

    public bool TryGetCachedObject(TKey key, out TObject value) => _cachedObjects.TryGetValue(key, out value!);

    public bool RemoveCachedObject(TKey key) => _cachedObjects.Remove(key);

    public void ClearCache() => _cachedObjects.Clear();

    public TObject this[TKey key]
    {
        // Throws KeyNotFoundException for a missing key; use TryGetCachedObject when absence is
        // normal.
        get => _cachedObjects[key];
        set => _cachedObjects[key] = value;
    }
}

/// <summary>Wrappers by key that can also be found by their native handle.</summary>
public class ObjectDictionaryCache<TKey, TObject> : DictionaryCache<TKey, TObject?> where TKey : notnull where TObject : BaseObject
{
    public delegate TObject? ConstructorDelegate(nint ptr);

    public ObjectDictionaryCache() { }
    public ObjectDictionaryCache(IEqualityComparer<TKey> comparer) : base(comparer) { }

    public TObject? GetCachedObject(nint ptr)
    {
        // A linear search, so its cost grows with the cache. Remembered nulls are skipped, as they
        // have no handle.
        foreach (var o in _cachedObjects.Values)
            if (o != null && o.Ptr == ptr) return o;
        return null;
    }

    public TObject? GetOrSetCachedObject(nint ptr, ConstructorDelegate constructorDelegate, ObjectToKeyDelegate keyDelegate)
    {
        var found = GetCachedObject(ptr);
        if (found != null) return found;
        var obj = constructorDelegate(ptr);
        // The key can be had only from the finished wrapper. A null wrapper is not stored, and an
        // entry already under that key is replaced.
        if (obj != null) _cachedObjects[keyDelegate(obj)] = obj;
        return obj;
    }
}

/// <summary>Wrappers by exact (ordinal) text key, built from the key as a native text.</summary>
public class ObjectStringDictionaryCache<TObject> : ObjectDictionaryCache<string, TObject> where TObject : BaseObject
{
    public delegate TObject? NativeUTF8StringDelegate(NativeUTF8String key);
    public delegate TObject? KWStringDelegate(KWString key);

    public ObjectStringDictionaryCache() : base(StringComparer.Ordinal) { }

    public TObject? GetOrSetCachedObject(string key, NativeUTF8StringDelegate setDelegate) =>
        GetOrSetCachedObject(key, k =>
        {
            // Disposed as soon as the delegate returns, so the delegate must not keep the native
            // text.
            using var utf8 = new NativeUTF8String(k);
            return setDelegate(utf8);
        });

    public TObject? GetOrSetCachedObject(string key, KWStringDelegate setDelegate) =>
        GetOrSetCachedObject(key, k => setDelegate(new KWString(k)));
}

/// <summary>Wrappers by position, built on first request.</summary>
public class ObjectListCache<TObject> where TObject : class
{
    public delegate TObject? ObjectDelegate(int index);

    /// <summary>
    /// A null slot means "not built yet", so the list can be longer than the number of wrappers in
    /// it.
    /// </summary>
    private readonly List<TObject?> _cachedObjects = new();

    /// <summary>
    /// Counts slots, empty ones included; the number a facade reports comes from GetCount.
    /// </summary>
    public int Count => _cachedObjects.Count;
    public int Capacity => _cachedObjects.Capacity;

    public void Reserve(int capacity)
    {
        // List throws if its capacity is set below its count, so callers grow only: with 2 slots,
        // Reserve(5) adds three nulls.
        _cachedObjects.Capacity = capacity;
        while (_cachedObjects.Count < capacity) _cachedObjects.Add(null);
    }

    public TObject? this[int index]
    {
        get => _cachedObjects[index];
        set
        {
            // Writing past the end pads the gap: index 4 in an empty list makes five slots and
            // fills the last.
            if (index >= Count) Reserve(index + 1);
            _cachedObjects[index] = value;
        }
    }

    public TObject? SetCachedObject(int index, TObject? value) => this[index] = value;

    public TObject? GetOrSetCachedObject(int index, ObjectDelegate setDelegate)
    {
        if (index < 0) return null;
        if (index >= Count) Reserve(index + 1);
        // The slot exists by now, so the delegate's result can go straight in; a null leaves it
        // open for another try.
        return _cachedObjects[index] ??= setDelegate(index);
    }

    /// <summary>
    /// The count a facade reports: the native count, asked while it is 0 and kept once it is not. Slots a
    /// lookup added past it do not count, so asking a position never changes the count.
    /// </summary>
    public int GetCount(Func<int> readNativeCount)
    {
        // Matches when nothing was read or the kept count is 0. A module that answers 0 and later
        // 3 is asked both times, and from then on 3 is returned without a call.
        if (_nativeCount is not ({ } n and > 0))
        {
            // A negative native count is treated as 0, and so is asked for again.
            n = Math.Max(0, readNativeCount());
            _nativeCount = n;
            if (n > Count) Reserve(n);
        }
        return n;
    }

    private int? _nativeCount;

    public void RemoveCachedObject(int index, bool shiftCachedObjects)
    {
        if (index < 0 || index >= Count) return;
        // Shifting moves later wrappers down one position, which is right only when the native
        // list has closed up too; otherwise the slot is emptied and rebuilt on request.
        if (shiftCachedObjects) _cachedObjects.RemoveAt(index);
        else _cachedObjects[index] = null;
    }

    public void ClearCache()
    {
        _cachedObjects.Clear();
        // Must go along with the slots, or GetCount would keep returning the old number without
        // asking the module.
        _nativeCount = null;
    }
}

/// <summary>Wrappers with distinct handles; optionally drops those not touched since the last mark.</summary>
public class ObjectFlatCache<TObject> where TObject : BaseObject
{
    public delegate TObject? ConstructorDelegate(nint ptr);

    private readonly List<TObject> _cachedObjects = new();
    /// <summary>
    /// Null when tracking is off, which turns MarkOldCache and PurgeOldCache into no-ops.
    /// </summary>
    private readonly List<TObject>? _recachedObjects;

    public ObjectFlatCache(bool trackOldCache)
    {
        if (trackOldCache) _recachedObjects = new List<TObject>();
    }

    public IReadOnlyList<TObject> CachedObjects => _cachedObjects;

    public TObject? GetOrAddCachedObject(nint ptr, ConstructorDelegate constructorDelegate)
    {
        var w = GetCachedObject(ptr);
        if (w == null)
        {
            w = constructorDelegate(ptr);
            if (w != null) AddCachedObject(w);
        }
        // Notes the wrapper as touched since the last mark, once per handle, whether it was found
        // or newly made.
        if (_recachedObjects != null && w != null && !_recachedObjects.Exists(o => o.Ptr == w.Ptr)) _recachedObjects.Add(w);
        return w;
    }

    public void MarkOldCache() => _recachedObjects?.Clear();

    /// <summary>
    /// Call MarkOldCache first, then look up what is still alive, then purge. With A, B and C
    /// cached, a mark followed by lookups of A and C leaves those two here.
    /// </summary>
    public void PurgeOldCache()
    {
        if (_recachedObjects == null) return;
        _cachedObjects.Clear();
        _cachedObjects.AddRange(_recachedObjects);
    }

    public void ClearCache()
    {
        _cachedObjects.Clear();
        _recachedObjects?.Clear();
    }

    internal TObject AddCachedObject(TObject value)
    {
        // Keeps handles distinct, which the search by handle relies on to give a single answer.
        if (GetCachedObject(value.Ptr) == null) _cachedObjects.Add(value);
        return value;
    }

    internal TObject? GetCachedObject(nint ptr) => _cachedObjects.Find(o => o.Ptr == ptr);
}
