using Nimbara.Native;

namespace Nimbara.Types;

/// <summary>A UTF-8 copy of a managed text for the duration of one native call.</summary>
public class NativeUTF8String : IDisposable
{
    private bool _disposed;

    public NativeUTF8String(string? value)
    {
        NativePtr = PluginHelpers.MarshalToUTF8Bytes(value);
    }

    ~NativeUTF8String() => Dispose(false);

    public nint NativePtr { get; private set; }

    public static implicit operator nint(NativeUTF8String? value) => value?.NativePtr ?? 0;

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (_disposed) return;
        if (NativePtr != 0) PluginHelpers.FreeUTF8Bytes(NativePtr);
        NativePtr = 0;
        _disposed = true;
    }

    /// <summary>Decodes a module text; with <paramref name="freeOnReturn"/> the buffer is then freed (a null pointer included).</summary>
    public static string? ConvertFromNativeUTF8(nint nativePtr, bool freeOnReturn)
    {
        var text = PluginHelpers.MarshalFromUTF8Bytes(nativePtr);
        if (freeOnReturn) PluginHelpers.FreeNativeObjectArray(nativePtr);
        return text;
    }
}
