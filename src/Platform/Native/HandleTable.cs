namespace Gainline.Platform.Native;

/// <summary>
/// Reference-counted native objects behind opaque handles. Handles are never reused, so a stale
/// handle finds nothing instead of someone else's object.
/// </summary>
internal static class HandleTable
{
    private sealed class Entry(NativeObject value)
    {
        public readonly NativeObject Value = value;
        public int References = 1;
    }

    private static readonly object s_lock = new();
    private static readonly Dictionary<nint, Entry> s_entries = new();
    // Pointer-looking, aligned values; the low bits stay free so handles hash well.
    private static long s_next = 0x10000;

    /// <summary>Adds an object with one reference, which the caller owns.</summary>
    public static nint Add(NativeObject value)
    {
        lock (s_lock)
        {
            s_next += 0x10;
            var handle = (nint)s_next;
            s_entries.Add(handle, new Entry(value));
            return handle;
        }
    }

    public static T? Get<T>(nint handle) where T : NativeObject
    {
        if (handle == 0) return null;
        lock (s_lock)
            return s_entries.TryGetValue(handle, out var e) ? e.Value as T : null;
    }

    public static bool Retain(nint handle)
    {
        if (handle == 0) return false;
        lock (s_lock)
        {
            if (!s_entries.TryGetValue(handle, out var e)) return false;
            e.References++;
            return true;
        }
    }

    public static bool Release(nint handle)
    {
        if (handle == 0) return false;
        NativeObject? dead = null;
        lock (s_lock)
        {
            if (!s_entries.TryGetValue(handle, out var e)) return false;
            if (--e.References == 0)
            {
                s_entries.Remove(handle);
                dead = e.Value;
            }
        }
        dead?.Free();
        return true;
    }

    public static int ReferenceCount(nint handle)
    {
        lock (s_lock)
            return s_entries.TryGetValue(handle, out var e) ? e.References : 0;
    }

    public static int Count
    {
        get { lock (s_lock) return s_entries.Count; }
    }
}
