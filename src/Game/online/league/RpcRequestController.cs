using System.Collections;
using Gainline.Engine;
using SyncStatus = Nimbara.Cloud.CloudServices.SyncStatus;

namespace Cloud.Rpc;

public enum RpcRequestType
{
    kSingleRequest = 0,
    kQueuedRequest = 1,
}

/// <summary>Turns the reply of one call into the owner's records; false rejects it.</summary>
public interface IRpcRequestInterface
{
    bool ProcessJson(string className, string methodName, string jsonString);
}

/// <summary>
/// What the queues need of the cloud: the clock of waits and retries (real seconds since start), the sync status,
/// and the calls and transfers themselves. The framework's by default; tests put in their own.
/// </summary>
internal static class RpcTransport
{
    public static Func<float> Now = () => Time.RealtimeSinceStartup;
    public static Func<SyncStatus> Status = () => Nimbara.Cloud.CloudServices.SynchroniseStatus;
    public static Func<bool> RpcAccessible = () => Nimbara.Cloud.RPC<object>.IsServerAccessible;
    public static Func<bool> UploadAccessible = () => Nimbara.Cloud.Files.UserFileUploader.IsServerAccessible;
    public static Func<bool> DownloadAccessible = () => Nimbara.Cloud.Files.UserFileDownloader.IsServerAccessible;
    public static Func<string, string, object?, IRpcCall> CreateCall = (c, m, data) => new FrameworkRpcCall(c, m, data);
    public static Func<RpcUserFileUploaderDataObject, IFileTransfer> CreateUpload = u => new FrameworkUpload(u);
    public static Func<RpcUserFileDownloadDataObject, IFileTransfer> CreateDownload = d => new FrameworkDownload(d);

    public static void Reset()
    {
        Now = () => Time.RealtimeSinceStartup;
        Status = () => Nimbara.Cloud.CloudServices.SynchroniseStatus;
        RpcAccessible = () => Nimbara.Cloud.RPC<object>.IsServerAccessible;
        UploadAccessible = () => Nimbara.Cloud.Files.UserFileUploader.IsServerAccessible;
        DownloadAccessible = () => Nimbara.Cloud.Files.UserFileDownloader.IsServerAccessible;
        CreateCall = (c, m, data) => new FrameworkRpcCall(c, m, data);
        CreateUpload = u => new FrameworkUpload(u);
        CreateDownload = d => new FrameworkDownload(d);
    }
}

/// <summary>One remote call as the controller sees it; <see cref="Connect"/> throws when the call cannot start.</summary>
public interface IRpcCall : IDisposable
{
    YieldInstruction Connect();
    bool IsAnyError { get; }
    bool IsHTTPError { get; }
    bool IsError { get; }
    string? ErrorMessage { get; }
    string? JSONResponse { get; }
}

/// <summary>One file transfer; <see cref="Connect"/> throws when it cannot start.</summary>
public interface IFileTransfer : IDisposable
{
    YieldInstruction Connect();
    bool IsHTTPError { get; }
    byte[]? ReceivedData { get; }
}

internal sealed class FrameworkRpcCall : IRpcCall
{
    private readonly Nimbara.Cloud.RPC<object> _call;

    // Written by its run-time type: the record's fields become the call's members.
    public FrameworkRpcCall(string className, string methodName, object? data) =>
        _call = new Nimbara.Cloud.RPC<object>(className, methodName, data, detailedErrors: true);

    public YieldInstruction Connect() => _call.Connect().Wait;
    public bool IsAnyError => _call.IsAnyError;
    public bool IsHTTPError => _call.IsHTTPError;
    public bool IsError => _call.IsError;
    public string? ErrorMessage => _call.ErrorMessage;
    public string? JSONResponse => _call.JSONResponse;
    public void Dispose() => _call.Dispose();
}

internal sealed class FrameworkUpload(RpcUserFileUploaderDataObject record) : IFileTransfer
{
    private readonly Nimbara.Cloud.Files.UserFileUploader _upload = new(record.Filename, record.UseTemporaryLocation, record.FileByteArray);

    public YieldInstruction Connect() => _upload.Connect().Wait;
    public bool IsHTTPError => _upload.IsHTTPError;
    public byte[]? ReceivedData => null;
    public void Dispose() => _upload.Dispose();
}

internal sealed class FrameworkDownload(RpcUserFileDownloadDataObject record) : IFileTransfer
{
    private readonly Nimbara.Cloud.Files.UserFileDownloader _download = new(record.UserID, record.Filename, record.UseTemporaryLocation);

    public YieldInstruction Connect() => _download.Connect().Wait;
    public bool IsHTTPError => _download.IsHTTPError;
    public byte[]? ReceivedData => _download.ReceivedData;
    public void Dispose() => _download.Dispose();
}

/// <summary>
/// What every queue of calls and transfers keeps: the outcome of the last request, when it started and when one last
/// succeeded, and the sync status seen at the last start test, whose change ends the retry wait early.
/// </summary>
public abstract class RpcQueueState
{
    public enum RequestState
    {
        kNotStarted = 0,
        kSucceeded = 1,
        kFailed = 2,
    }

    private protected readonly int _secondsBetweenRetries;
    private protected SyncStatus _previousCloudServicesStatus;
    private protected float _lastRequestTime;
    private protected float _lastRequestSuccessTime;
    private protected bool _requestInProgress;
    private protected RequestState _lastRequestState;

    private protected RpcQueueState(int secondsBetweenRetries)
    {
        _secondsBetweenRetries = secondsBetweenRetries;
        _previousCloudServicesStatus = RpcTransport.Status();
        _lastRequestState = RequestState.kNotStarted;
        _lastRequestSuccessTime = -1;
        _lastRequestTime = RpcTransport.Now() - secondsBetweenRetries;
    }

    public RequestState LastRequestState => _lastRequestState;

    public void setRequestInProgress()
    {
        _requestInProgress = true;
        _lastRequestTime = RpcTransport.Now();
    }

    public bool hasRequestEverBeenStarted() => _lastRequestState != RequestState.kNotStarted;

    /// <summary>A changed sync status ends the wait at once; else it ends the interval after the last start.</summary>
    private protected bool RetryWaitOver(SyncStatus status) =>
        status != _previousCloudServicesStatus || RpcTransport.Now() > _lastRequestTime + _secondsBetweenRetries;

    private protected float? SecondsSinceLastSuccess => _lastRequestSuccessTime > 0 ? RpcTransport.Now() - _lastRequestSuccessTime : null;

    private protected void Finish(bool success)
    {
        _requestInProgress = false;
        if (success)
        {
            _lastRequestSuccessTime = RpcTransport.Now();
            _lastRequestState = RequestState.kSucceeded;
        }
        else
        {
            _lastRequestState = RequestState.kFailed;
        }
    }
}

/// <summary>
/// The queued records of one remote procedure, sent one at a time; each reply goes to a processor, and the outcome
/// decides whether the record is done or goes again after the retry interval.
/// </summary>
public sealed class RpcRequestController<T>(RpcRequestType type, int secondsBetweenRetries) : RpcQueueState(secondsBetweenRetries) where T : class
{
    private readonly RpcRequestType _type = type;
    private readonly Queue<T> _dataObjects = new();

    public int Count => _dataObjects.Count;

    public bool IsAbleToStartRequests => !_requestInProgress && RpcTransport.RpcAccessible();

    public bool shouldMakeRequest()
    {
        bool result = IsAbleToStartRequests && _dataObjects.Count > 0
            && (_lastRequestState != RequestState.kFailed || RetryWaitOver(RpcTransport.Status()));
        _previousCloudServicesStatus = RpcTransport.Status();
        return result;
    }

    public bool areRequestsPending() => _dataObjects.Count > 0;

    public void putRequestData(T data)
    {
        if (_type == RpcRequestType.kQueuedRequest || _dataObjects.Count == 0) _dataObjects.Enqueue(data);
    }

    public T getRequestData() => _dataObjects.Peek();

    public void setRequestCompleted(bool success, bool permanentError)
    {
        if (success || permanentError)
        {
            if (_dataObjects.Count > 0) _dataObjects.Dequeue();
        }
        else if (_type == RpcRequestType.kQueuedRequest && _dataObjects.Count >= 2)
        {
            // One failing record must not block the others.
            _dataObjects.Enqueue(_dataObjects.Dequeue());
        }
        Finish(success);
    }

    public float getTimeSinceLastSuccess() => SecondsSinceLastSuccess ?? float.MaxValue;

    public IEnumerator RpcHttpRequest(string className, string methodName, IRpcRequestInterface dataProcessor)
    {
        bool success = false, permanentError = false;
        IRpcCall? call = null;
        YieldInstruction? wait = null;
        try
        {
            call = RpcTransport.CreateCall(className, methodName, getRequestData());
        }
        catch (Exception e)
        {
            // A record the transport cannot write never will be: drop it rather than hold the queue.
            Log.Error("RpcRequestController: RpcHttpRequest() ERROR - the call could not be built: " + e.Message);
            setRequestCompleted(false, true);
            yield break;
        }
        try
        {
            wait = call.Connect();
        }
        catch (Exception)
        {
            // No call could be made or it failed to connect: judged below from its error flags.
        }
        yield return wait;
        try
        {
            if (wait != null && !call.IsAnyError)
            {
                if (dataProcessor.ProcessJson(className, methodName, call.JSONResponse ?? ""))
                {
                    success = true;
                }
                else
                {
                    // A rejected reply will not be accepted by sending it again.
                    Log.Info("RpcRequestController: RpcHttpRequest() ERROR - RPC Callback used to process data returned failure! Type="
                        + typeof(T).Name + " classname=" + className + " methodName=" + methodName);
                    permanentError = true;
                }
            }
            else if (call.IsHTTPError)
            {
                Log.Info("RpcRequestController: RpcHttpRequest() ERROR - HTTP connection Error");
            }
            else if (call.IsError)
            {
                permanentError = true;
                Log.Info("RpcRequestController: RpcHttpRequest() ERROR- Server Response was an Error of: " + call.ErrorMessage);
            }
        }
        catch (Exception e)
        {
            Log.Info("RpcRequestController: RpcHttpRequest() ERROR - dataProcessor exceptioned: " + e.Message);
            success = false;
            permanentError = true;
        }
        finally
        {
            call.Dispose();
        }
        setRequestCompleted(success, permanentError);
    }
}
