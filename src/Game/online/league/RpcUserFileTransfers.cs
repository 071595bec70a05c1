/*
 * Queues files for upload or download and runs each transfer as a coroutine over RpcTransport.
 * Records go in through putRequestData; once shouldMakeRequest is true, UploadData or DownloadData
 * works on the head of its queue, which stays queued during the transfer. At the end
 * setRequestCompleted decides whether the head leaves the queue and hands the outcome to Finish in
 * the base class, whose state the next start test reads. The uploader drops a record after any
 * failed transfer, while the downloader keeps it after an HTTP error so that it can be tried
 * again.
 */
using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Gainline.Engine;
using SyncStatus = Nimbara.Cloud.CloudServices.SyncStatus;

namespace Cloud.Rpc;

/// <summary>
/// Selects what putRequestData does when a record is already waiting: ignore the new one, replace
/// the old one, or append.
/// </summary>
public enum RpcUserFileUploaderType
{
    kSingleNoOverwrite = 0,
    kSingleReplaceable = 1,
    kQueuedRequest = 2,
}

/// <summary>One upload to the current user's file store.</summary>
public sealed class RpcUserFileUploaderDataObject
{
    public string UploadID;
    public byte[]? FileByteArray;
    public string FileChecksum;
    public string Filename;
    public bool UseTemporaryLocation;

    public RpcUserFileUploaderDataObject(string uploadIdentifier, string filename, bool useTempLocation, byte[]? data)
    {
        UploadID = uploadIdentifier;
        Filename = filename;
        UseTemporaryLocation = useTempLocation;
        FileByteArray = data;
        FileChecksum = CalculateMD5ByteArray(data);
    }

    /// <summary>MD5 as 32 lower-case hexadecimal digits; "&lt;none&gt;" for no data.</summary>
    public static string CalculateMD5ByteArray(byte[]? bytes) => bytes == null ? "<none>" : Convert.ToHexStringLower(MD5.HashData(bytes));
}

/// <summary>One download of a file of any user.</summary>
public sealed class RpcUserFileDownloadDataObject(string downloadID, string userID, string filename, bool useTempLocation)
{
    public string DownloadID = downloadID;
    public string UserID = userID;
    public string Filename = filename;
    public bool UseTemporaryLocation = useTempLocation;
}

public interface IRpcUserFileUploaderInterface
{
    /// <summary>
    /// Called only after a transfer without error. UploadData ignores the returned value, but an
    /// exception thrown here turns the upload into a failure.
    /// </summary>
    bool UserFileUploadComplete(string uploadType, RpcUserFileUploaderDataObject uploadObject);

    /// <summary>Told when an upload failed, so the owner can offer the same content again.</summary>
    void UserFileUploadFailed(string uploadType, RpcUserFileUploaderDataObject uploadObject);
}

public interface IRpcUserFileDownloaderInterface
{
    /// <summary>
    /// Called on success only; a failed download is logged and not reported through this interface.
    /// DownloadData ignores the returned value.
    /// </summary>
    bool UserFileDownloadComplete(string downloadType, RpcUserFileDownloadDataObject downloadedObject, byte[] bytes);
}

/// <summary>What the two transfer queues share: the start test, which also needs the account synchronised.</summary>
public abstract class RpcUserFileQueue(int secondsBetweenRetries) : RpcQueueState(secondsBetweenRetries)
{
    private protected abstract int QueuedCount { get; }
    private protected abstract bool ServerAccessible { get; }

    public bool shouldMakeRequest()
    {
        var status = RpcTransport.Status();
        // The retry wait matters only after a failed request; otherwise a waiting record may start
        // at once. The tests run left to right, so server access is asked about only when no
        // request is running and the account is synchronised.
        bool result = !_requestInProgress && status == SyncStatus.Synchronised && ServerAccessible && QueuedCount > 0
            && (_lastRequestState != RequestState.kFailed || RetryWaitOver(status));
        // Stored after the test, so that the field still holds the status of the previous call
        // while RetryWaitOver runs. It is updated even when the answer is false.
        _previousCloudServicesStatus = status;
        return result;
    }

    public bool areRequestsPending() => QueuedCount > 0;

    /// <summary>
    /// Gives 0 when the base class has no time to report, so 0 alone does not prove a recent
    /// success.
    /// </summary>
    public float getTimeSinceLastSuccess() => SecondsSinceLastSuccess ?? 0;
}

/// <summary>Sends byte blocks to paths of the current user's file store, while the account is synchronised.</summary>
public sealed class RpcUserFileUploader(RpcUserFileUploaderType type, int secondsBetweenRetries) : RpcUserFileQueue(secondsBetweenRetries)
{
    private readonly RpcUserFileUploaderType _type = type;
    private readonly Queue<RpcUserFileUploaderDataObject> _dataObjects = new();

    private protected override int QueuedCount => _dataObjects.Count;
    private protected override bool ServerAccessible => RpcTransport.UploadAccessible();
    public int Count => _dataObjects.Count;

    /// <summary>
    /// Both single modes keep the queue at one record at most. With A waiting and B offered,
    /// kSingleNoOverwrite keeps A and kSingleReplaceable keeps B, even if A is already being
    /// uploaded; kQueuedRequest holds A, then B.
    /// </summary>
    public void putRequestData(RpcUserFileUploaderDataObject record)
    {
        switch (_type)
        {
            case RpcUserFileUploaderType.kSingleNoOverwrite:
                if (_dataObjects.Count == 0) _dataObjects.Enqueue(record);
                break;
            case RpcUserFileUploaderType.kSingleReplaceable:
                if (_dataObjects.Count > 0) _dataObjects.Dequeue();
                _dataObjects.Enqueue(record);
                break;
            default:
                _dataObjects.Enqueue(record);
                break;
        }
    }

    /// <summary>
    /// Peeks without removing, and throws on an empty queue, so check areRequestsPending or
    /// shouldMakeRequest first.
    /// </summary>
    public RpcUserFileUploaderDataObject getRequestData() => _dataObjects.Peek();

    public void setRequestCompleted(RpcUserFileUploaderDataObject uploadData, bool success, bool permanentError)
    {
        // A newer record that replaced the one in flight has another checksum and stays for the next upload.
        if ((success || permanentError) && _dataObjects.Count > 0 && _dataObjects.Peek().FileChecksum == uploadData.FileChecksum)
            _dataObjects.Dequeue();
        // Runs whether or not a record was removed, since the request is over in either case.
        Finish(success);
    }

    public IEnumerator UploadData(string uploadType, IRpcUserFileUploaderInterface? dataProcessor)
    {
        bool success = false;
        var uploadData = getRequestData();
        Log.Info("RpcUserFileUploader.UploadData() UPLOADING Data...");
        IFileTransfer? upload = null;
        YieldInstruction? wait = null;
        try
        {
            upload = RpcTransport.CreateUpload(uploadData);
            wait = upload.Connect();
        }
        catch (Exception)
        {
            // No upload could start: judged below as an error.
        }
        // C# allows no yield return inside a try block that has a catch, so the work is split into
        // one try before the wait and another after it.
        yield return wait;
        try
        {
            if (wait == null || upload == null || upload.IsHTTPError)
            {
                Log.Info("RpcUserFileUploader.UploadData() Uploader Errored!");
            }
            else
            {
                Log.Info("RpcUserFileUploader.UploadData() Uploader Success!");
                // Comes before success is set: if the handler throws, the catch below leaves the
                // upload failed and UserFileUploadFailed is called too.
                dataProcessor?.UserFileUploadComplete(uploadType, uploadData);
                success = true;
            }
        }
        catch (Exception e)
        {
            Log.Info("RpcUserFileUploader.UploadData() Uploader Exceptioned: " + e.Message);
            success = false;
        }
        finally
        {
            upload?.Dispose();
        }
        // A failure counts as permanent, so this queue does not retry the record by itself. The
        // removal must come before UserFileUploadFailed: a handler that offers the content again
        // under kSingleNoOverwrite would otherwise find the old record still queued and have its
        // new one ignored.
        setRequestCompleted(uploadData, success, permanentError: true);
        if (!success) dataProcessor?.UserFileUploadFailed(uploadType, uploadData);
    }
}

/// <summary>Fetches files of any user by user ID and path, while the account is synchronised; always queues.</summary>
public sealed class RpcUserFileDownloader(int secondsBetweenRetries) : RpcUserFileQueue(secondsBetweenRetries)
{
    private static readonly byte[] s_xml = "<?xml"u8.ToArray();
    private readonly Queue<RpcUserFileDownloadDataObject> _dataObjects = new();

    private protected override int QueuedCount => _dataObjects.Count;
    private protected override bool ServerAccessible => RpcTransport.DownloadAccessible();
    public int Count => _dataObjects.Count;

    public void putRequestData(RpcUserFileDownloadDataObject record) => _dataObjects.Enqueue(record);

    public RpcUserFileDownloadDataObject getRequestData() => _dataObjects.Peek();

    /// <summary>
    /// Needs no checksum test as in the uploader: putRequestData only appends, so the head is still
    /// the record being fetched. With both flags false the record stays at the head for another
    /// try.
    /// </summary>
    public void setRequestCompleted(bool success, bool permanentError)
    {
        if ((success || permanentError) && _dataObjects.Count > 0) _dataObjects.Dequeue();
        Finish(success);
    }

    /// <summary>The object store's answer for a missing object.</summary>
    public static bool IsS3NoSuchKeyError(byte[]? receivedData)
    {
        // Cheap tests on length and the first five bytes spare ordinary files the decoding. An XML
        // file that lacks either of the two tags below is still a normal download.
        if (receivedData == null || receivedData.Length <= 16 || !receivedData.AsSpan(0, 5).SequenceEqual(s_xml)) return false;
        var text = Encoding.UTF8.GetString(receivedData);
        return text.Contains("<Error>", StringComparison.Ordinal) && text.Contains("<Code>NoSuchKey</Code>", StringComparison.Ordinal);
    }

    public IEnumerator DownloadData(string downloadType, IRpcUserFileDownloaderInterface? dataProcessor)
    {
        // Failures are permanent unless a branch below says otherwise, so a connection that cannot
        // start and a missing object both drop the record.
        bool success = false, permanentFailure = true;
        var record = getRequestData();
        Log.Info("RpcUserFileDownloader.DownloadData() DOWNLOADING Data...");
        IFileTransfer? download = null;
        YieldInstruction? wait = null;
        try
        {
            download = RpcTransport.CreateDownload(record);
            wait = download.Connect();
        }
        catch (Exception)
        {
            // No download could start: a connect failure below.
        }
        yield return wait;
        try
        {
            if (wait == null || download == null)
            {
                Log.Info("RpcUserFileDownloader.DownloadData() Connection Failed!");
            }
            else if (download.IsHTTPError)
            {
                // The one failure that keeps the record queued; shouldMakeRequest then holds it
                // back until the retry wait is over.
                permanentFailure = false;
                Log.Info("RpcUserFileDownloader.DownloadData() Http Error!");
            }
            else if (IsS3NoSuchKeyError(download.ReceivedData))
            {
                Log.Info("RpcUserFileDownloader.DownloadData() No Such Key on S3");
            }
            else
            {
                Log.Info("RpcUserFileDownloader.DownloadData() Download Success!");
                // A missing body reaches the handler as an empty array, not null. If the handler
                // throws, the record is dropped as a permanent failure.
                dataProcessor?.UserFileDownloadComplete(downloadType, record, download.ReceivedData ?? []);
                success = true;
            }
        }
        catch (Exception e)
        {
            Log.Info("RpcUserFileDownloader.DownloadData() Download exceptioned: " + e.Message);
            success = false;
            permanentFailure = true;
        }
        finally
        {
            download?.Dispose();
        }
        setRequestCompleted(success, permanentFailure);
    }
}
