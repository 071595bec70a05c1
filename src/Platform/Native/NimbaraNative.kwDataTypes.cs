/*
 * Lets callers create, share and read native objects through integer handles, and free the raw
 * arrays the module hands out. The create functions check pointer and length, copy the data into a
 * new object and add it to the handle table; the caller owns that first reference. Reads go
 * through Get, which checks that the handle is live and of the expected kind and logs when it is
 * not. Raw arrays and handles are separate: the first go back through freeUnmanagedArray, the
 * second through kwObject_release.
 */
namespace Gainline.Platform.Native;

/// <summary>kw data types: memory, objects, strings, byte and int arrays, images.</summary>
public static unsafe partial class NimbaraNative
{
    public static void freeUnmanagedArray(nint ptr)
    {
        if (!UnmanagedBuffers.Free(ptr))
            NativeModule.Debug(NativeModule.ErrorLevel.Error, "freeUnmanagedArray: the pointer was not handed out by the module or is already freed.");
    }

    /// <summary>
    /// Returns the pointer it was given even when the retain failed, so the result does not show
    /// success. A failure is only logged, and handle 0 is passed over quietly.
    /// </summary>
    public static nint kwObject_retain(nint ptr)
    {
        if (!HandleTable.Retain(ptr) && ptr != 0) BadHandle(nameof(kwObject_retain));
        return ptr;
    }

    public static nint kwObject_release(nint ptr)
    {
        if (!HandleTable.Release(ptr) && ptr != 0) BadHandle(nameof(kwObject_release));
        return ptr;
    }

    /// <summary>
    /// A zero or stale handle also gives Object, so that answer does not prove the handle is live.
    /// </summary>
    public static int kwObject_getClassType(nint ptr) => (int)(Get<NativeObject>(ptr, nameof(kwObject_getClassType))?.ClassType ?? NativeClassType.Object);

    /// <summary>
    /// The length counts UTF-16 units, not bytes: length 3 reads 6 bytes. A null pointer with
    /// length 0 makes an empty string.
    /// </summary>
    public static nint kwString_createR(nint value, int length)
    {
        if (length < 0 || (value == 0 && length > 0)) return Refuse(nameof(kwString_createR));
        return HandleTable.Add(new NativeString(new ReadOnlySpan<char>((void*)value, length)));
    }

    public static nint kwString_getBuffer(nint ptr, out int length) => BufferOf(Get<NativeString>(ptr, nameof(kwString_getBuffer)), out length);

    public static nint kwByteArray_createWithDataR(nint value, int length)
    {
        if (length < 0 || (value == 0 && length > 0)) return Refuse(nameof(kwByteArray_createWithDataR));
        return HandleTable.Add(new NativeByteArray(new ReadOnlySpan<byte>((void*)value, length)));
    }

    public static nint kwByteArray_getBuffer(nint ptr, out int length) => BufferOf(Get<NativeByteArray>(ptr, nameof(kwByteArray_getBuffer)), out length);

    /// <summary>
    /// The length counts elements, so length 3 reads 12 bytes.
    /// </summary>
    public static nint kwIntArray_createWithDataR(nint value, int length)
    {
        if (length < 0 || (value == 0 && length > 0)) return Refuse(nameof(kwIntArray_createWithDataR));
        return HandleTable.Add(new NativeIntArray(new ReadOnlySpan<int>((void*)value, length)));
    }

    public static nint kwIntArray_getBuffer(nint ptr, out int length) => BufferOf(Get<NativeIntArray>(ptr, nameof(kwIntArray_getBuffer)), out length);

    /// <summary>The image's pixels as a borrowed int-array handle (one RGBA element per pixel), or 0.</summary>
    public static nint kwImage_getData(nint obj, out int width, out int height)
    {
        var image = Get<NativeImage>(obj, nameof(kwImage_getData));
        width = image?.Width ?? 0;
        height = image?.Height ?? 0;
        return image?.Pixels ?? 0;
    }

    /// <summary>Makes an image object (owned by the caller); the module's image sources use this.</summary>
    internal static nint CreateImage(int width, int height, ReadOnlySpan<int> rgbaPixels) =>
        HandleTable.Add(new NativeImage(width, height, rgbaPixels));

    /// <summary>
    /// Sets pointer and length together, so a caller never sees a length without a buffer.
    /// </summary>
    private static nint BufferOf<T>(NativeBufferObject<T>? o, out int length) where T : unmanaged
    {
        length = o?.Length ?? 0;
        return o?.Buffer ?? 0;
    }

    /// <summary>The object behind a handle; a handle of another kind or a stale one is reported. Handle 0 is quietly none.</summary>
    internal static T? Get<T>(nint handle, string entry) where T : NativeObject
    {
        if (handle == 0) return null;
        var o = HandleTable.Get<T>(handle);
        if (o == null) BadHandle(entry);
        return o;
    }

    private static void BadHandle(string entry) =>
        NativeModule.Debug(NativeModule.ErrorLevel.Error, $"{entry}: not a live handle of the right kind.");

    /// <summary>
    /// Logs and returns 0, so a create function can refuse in one statement.
    /// </summary>
    private static nint Refuse(string entry)
    {
        NativeModule.Debug(NativeModule.ErrorLevel.Error, $"{entry}: invalid buffer or length.");
        return 0;
    }
}
