using Gainline.Platform.Native;
using Nimbara.Native;
using Nimbara.Types;

namespace Nimbara.Cloud;

/// <summary>
/// One remote procedure call: a backend class and method with the parameters as JSON. Constructed idle, started by
/// <see cref="Connect"/>, polled until done, then read and disposed.
/// </summary>
public sealed class RPC<T> : KWObject, IDisposable
{
    private const int kNoCode = int.MinValue;
    private bool _disposed;
    private readonly bool _detailedErrors;

    public RPC(string? className, string? methodName, T? parameters, bool detailedErrors) : base(0, false)
    {
        Parameters = parameters;
        JSONParameters = parameters == null ? "{}" : DataContractJson.Write(parameters);
        if (PluginInterface.CheckAvailable("RPC"))
        {
            using var cls = new NativeUTF8String(className);
            using var method = new NativeUTF8String(methodName);
            using var json = new NativeUTF8String(JSONParameters);
            Ptr = NimbaraNative.kwCloudRemoteProcedureCall_createR(cls, method, json);
        }
        _detailedErrors = detailedErrors;
    }

    public T? Parameters { get; }
    public string JSONParameters { get; }

    public static bool IsServerAccessible => PluginInterface.CheckAvailable("RPC") && NimbaraNative.kwCloudRemoteProcedureCall_isServerAccessible() != 0;

    public ConnectionOperation Connect()
    {
        if (Ptr == 0) throw new InvalidOperationException("Cloud RPC: No connection generated - bad parameters.");
        if (NimbaraNative.kwCloudRemoteProcedureCall_startConnection(Ptr) == 0) throw new InvalidOperationException("Cloud RPC: Failed to connect.");
        return new ConnectionOperation(this);
    }

    public bool IsDone => Ptr == 0 || NimbaraNative.kwCloudRemoteProcedureCall_isDone(Ptr) != 0;

    public bool IsCancelled => _detailedErrors ? Ptr != 0 && NimbaraNative.kwCloudRemoteProcedureCall_isCancelled(Ptr) != 0 : IsHTTPError;

    public bool IsError => _detailedErrors ? Ptr == 0 || NimbaraNative.kwCloudRemoteProcedureCall_isError(Ptr) != 0 : IsHTTPError;

    // Without detailed errors the three flags are one: the call failed in any way.
    public bool IsHTTPError
    {
        get
        {
            if (Ptr == 0) return true;
            if (_detailedErrors) return NimbaraNative.kwCloudRemoteProcedureCall_isHttpError(Ptr) != 0;
            return NimbaraNative.kwCloudRemoteProcedureCall_isCancelled(Ptr) != 0 || NimbaraNative.kwCloudRemoteProcedureCall_isError(Ptr) != 0
                || NimbaraNative.kwCloudRemoteProcedureCall_isHttpError(Ptr) != 0;
        }
    }

    public bool IsAnyError => IsCancelled || IsError || IsHTTPError;

    public int ErrorCode => Ptr == 0 ? kNoCode : NimbaraNative.kwCloudRemoteProcedureCall_getErrorCode(Ptr);

    public int HTTPResponseCode => Ptr == 0 ? kNoCode : NimbaraNative.kwCloudRemoteProcedureCall_getHTTPResponseCode(Ptr);

    public string? ErrorMessage => Ptr == 0 ? null : CloudServices.BorrowedText(NimbaraNative.kwCloudRemoteProcedureCall_getErrorMessage(Ptr));

    /// <summary>The reply as text; read only after the call is done without error (no reply body is an invalid argument).</summary>
    public string? JSONResponse => Ptr == 0 ? null : CloudFiles.Utf8(NimbaraNative.kwCloudRemoteProcedureCall_getDownloadedData(Ptr));

    public TResponse? GetResponse<TResponse>() => JSONResponse is { } json ? DataContractJson.Read<TResponse>(json) : default;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (Ptr != 0) NimbaraNative.kwObject_release(Ptr);
        Ptr = 0;
    }

    /// <summary>The wait object: a routine yields <see cref="Wait"/> and resumes once the call is done.</summary>
    public sealed class ConnectionOperation(RPC<T> connection)
    {
        public RPC<T> Connection { get; } = connection;
        public bool keepWaiting => !Connection.IsDone;
        public Gainline.Engine.YieldInstruction Wait => new Gainline.Engine.WaitWhile(() => keepWaiting);
    }
}
