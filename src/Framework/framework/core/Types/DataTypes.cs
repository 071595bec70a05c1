/*
 * Carries strings, byte arrays and int arrays between managed code and the native module. Building
 * a wrapper from a managed value pins that value while the module creates an object from it, and
 * the wrapper owns the result; building one from a handle leaves ownership to the caller's flag.
 * Value goes the other way and makes a managed copy at each read. The dictionary and object array
 * wrappers add only a type to the inherited handling.
 */
using Gainline.Platform.Native;

namespace Nimbara.Types;

/// <summary>A native UTF-16 string.</summary>
public class KWString : KWObject
{
    public KWString(nint ptr, bool releaseOnFinalize) : base(ptr, releaseOnFinalize) { }

    public KWString(string value) : base(Create(value), true) { }

    private static unsafe nint Create(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        // The length counts UTF-16 code units, so a character outside the basic plane, such as an
        // emoji, counts as 2.
        fixed (char* p = value) return NimbaraNative.kwString_createR((nint)p, value.Length);
    }

    public unsafe string? Value
    {
        get
        {
            if (!IsValid) return null;
            var buffer = NimbaraNative.kwString_getBuffer(Ptr, out var length);
            // A 0 buffer with length 0 is an empty string; with any other length there is nothing
            // to read, and the result is null.
            return buffer == 0 ? (length == 0 ? "" : null) : new string((char*)buffer, 0, length);
        }
    }
}

public class KWByteArray : KWObject
{
    public KWByteArray(nint ptr, bool releaseOnFinalize) : base(ptr, releaseOnFinalize) { }

    public KWByteArray(byte[] value) : base(Create(value), true) { }

    private static unsafe nint Create(byte[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        fixed (byte* p = value) return NimbaraNative.kwByteArray_createWithDataR((nint)p, value.Length);
    }

    public unsafe byte[]? Value
    {
        get
        {
            if (!IsValid) return null;
            var buffer = NimbaraNative.kwByteArray_getBuffer(Ptr, out var length);
            // Buffer 0 with length 0 passes this test and yields an empty array, not null.
            return buffer == 0 && length > 0 ? null : new ReadOnlySpan<byte>((void*)buffer, length).ToArray();
        }
    }
}

public class KWIntArray : KWObject
{
    public KWIntArray(nint ptr, bool releaseOnFinalize) : base(ptr, releaseOnFinalize) { }

    public KWIntArray(int[] value) : base(Create(value), true) { }

    private static unsafe nint Create(int[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        fixed (int* p = value) return NimbaraNative.kwIntArray_createWithDataR((nint)p, value.Length);
    }

    public unsafe int[]? Value
    {
        get
        {
            var buffer = GetUnsafeBuffer(out var length);
            // GetUnsafeBuffer reports 0 and length 0 for an invalid wrapper, which looks just like
            // an empty array; the IsValid test tells them apart.
            if (!IsValid || (buffer == 0 && length > 0)) return null;
            return new ReadOnlySpan<int>((void*)buffer, length).ToArray();
        }
    }

    /// <summary>The module's own buffer, no copy; valid while the array lives. 0 (length untouched) when not valid.</summary>
    public nint GetUnsafeBuffer(out int length)
    {
        length = 0;
        if (!IsValid) return 0;
        return NimbaraNative.kwIntArray_getBuffer(Ptr, out length);
    }
}

public class KWDictionary : KWObject
{
    public KWDictionary(nint ptr, bool releaseOnFinalize) : base(ptr, releaseOnFinalize) { }
}

public class KWObjectArray : KWObject
{
    public KWObjectArray(nint ptr, bool releaseOnFinalize) : base(ptr, releaseOnFinalize) { }
}
