using System.Runtime.InteropServices;
using System.Text;
using Gainline.Platform.Native;

namespace Nimbara.Native;

/// <summary>Marshalling of texts, handle arrays and times across the native boundary.</summary>
public static unsafe class PluginHelpers
{
    public static readonly DateTime QUORIN_EPOCH = new(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    public static readonly DateTime UNIX_EPOCH = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>A NUL-terminated UTF-8 copy in unmanaged memory (0 for null); free it with <see cref="FreeUTF8Bytes"/>.</summary>
    public static nint MarshalToUTF8Bytes(string? stringValue)
    {
        if (stringValue == null) return 0;
        int n = Encoding.UTF8.GetByteCount(stringValue);
        var p = (byte*)NativeMemory.Alloc((nuint)(n + 1));
        Encoding.UTF8.GetBytes(stringValue, new Span<byte>(p, n));
        p[n] = 0;
        return (nint)p;
    }

    public static void FreeUTF8Bytes(nint utf8Value)
    {
        if (utf8Value != 0) NativeMemory.Free((void*)utf8Value);
    }

    /// <summary>Decodes a NUL-terminated UTF-8 text; invalid sequences become U+FFFD. The buffer is not freed.</summary>
    public static string? MarshalFromUTF8Bytes(nint utf8Value) =>
        utf8Value == 0 ? null : Encoding.UTF8.GetString(MemoryMarshal.CreateReadOnlySpanFromNullTerminated((byte*)utf8Value));

    /// <summary>Frees an array or UTF-8 buffer that the module handed over.</summary>
    public static void FreeNativeObjectArray(nint ptr) => NimbaraNative.freeUnmanagedArray(ptr);

    /// <summary>The handles of a native array, copied at the first step of each enumeration. The caller frees the array afterwards.</summary>
    public static IEnumerable<nint> EnumerateNativeObjectArray(nint ptr, int length)
    {
        if (ptr == 0 || length <= 0) yield break;
        foreach (var h in CopyHandles(ptr, length)) yield return h;
    }

    private static nint[] CopyHandles(nint ptr, int length) => new ReadOnlySpan<nint>((void*)ptr, length).ToArray();

    public static DateTime MarshalFromSecondsSinceEpoch(double seconds) =>
        new(QUORIN_EPOCH.Ticks + (long)Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero) * TimeSpan.TicksPerMillisecond, DateTimeKind.Utc);

    /// <summary>Seconds from 2001-01-01 UTC. A local time is converted to UTC first; an unspecified one is taken as UTC.</summary>
    public static double MarshalToSecondsSinceEpoch(DateTime time)
    {
        if (time.Kind == DateTimeKind.Local) time = time.ToUniversalTime();
        return (time.Ticks - QUORIN_EPOCH.Ticks) / (double)TimeSpan.TicksPerSecond;
    }
}
