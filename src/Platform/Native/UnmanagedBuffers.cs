using System.Runtime.InteropServices;
using System.Text;

namespace Gainline.Platform.Native;

/// <summary>
/// Buffers the module hands over to the caller (UTF-8 texts, handle arrays). They are tracked so that
/// freeUnmanagedArray frees only what the module allocated, and each only once.
/// </summary>
internal static unsafe class UnmanagedBuffers
{
    private static readonly object s_lock = new();
    private static readonly HashSet<nint> s_live = new();

    public static nint Allocate(int bytes)
    {
        var p = (nint)NativeMemory.Alloc((nuint)Math.Max(1, bytes));
        lock (s_lock) s_live.Add(p);
        return p;
    }

    /// <summary>A NUL-terminated UTF-8 copy of the text; null gives a null pointer.</summary>
    public static nint Utf8(string? text)
    {
        if (text == null) return 0;
        int n = Encoding.UTF8.GetByteCount(text);
        var p = Allocate(n + 1);
        var span = new Span<byte>((void*)p, n + 1);
        Encoding.UTF8.GetBytes(text, span);
        span[n] = 0;
        return p;
    }

    public static nint Handles(ReadOnlySpan<nint> handles)
    {
        var p = Allocate(handles.Length * sizeof(nint));
        handles.CopyTo(new Span<nint>((void*)p, handles.Length));
        return p;
    }

    public static bool Free(nint p)
    {
        if (p == 0) return true;
        lock (s_lock)
            if (!s_live.Remove(p)) return false;
        NativeMemory.Free((void*)p);
        return true;
    }

    public static int LiveCount
    {
        get { lock (s_lock) return s_live.Count; }
    }

    /// <summary>Reads a NUL-terminated UTF-8 text the caller passed in; null pointer gives null.</summary>
    public static string? ReadUtf8(nint p) =>
        p == 0 ? null : Encoding.UTF8.GetString(MemoryMarshal.CreateReadOnlySpanFromNullTerminated((byte*)p));
}
