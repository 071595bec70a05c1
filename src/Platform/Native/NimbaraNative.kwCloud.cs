/*
 * Exposes cloud work as flat functions over integer handles. A create function checks its input,
 * builds a transfer object and returns its handle through Transfer; the caller then starts it,
 * polls isDone, and reads the error flags and data from the same handle. Start is the step that
 * needs the module's cloud service, so a transfer can be created before one is available. User
 * messages are objects reached by handle too, but removing or marking one goes through the
 * service's message list. Sending a message has no handle: it runs as a background task and only
 * logs a failure.
 */
using System.Text;

namespace Gainline.Platform.Native;

/// <summary>
/// kwCloudRemoteProcedureCall_, kwCloudUserFile{Uploader,Downloader}_, kwCloudContentFileDownloader_, kwCloudUserMessage_
/// and the cloudServices_ message entries. None blocks: a transfer runs on its own and is polled.
/// </summary>
public static partial class NimbaraNative
{
    // --- remote procedure calls ---

    public static nint kwCloudRemoteProcedureCall_createR(nint className, nint methodName, nint jsonParametersString)
    {
        // All three texts are decoded here, so the call object holds no caller pointers. The
        // parameters may be an empty text but not a null one, while class and method must be
        // non-empty. A refusal returns 0 without a log line, unlike the file transfers below.
        var cls = UnmanagedBuffers.ReadUtf8(className);
        var method = UnmanagedBuffers.ReadUtf8(methodName);
        var json = UnmanagedBuffers.ReadUtf8(jsonParametersString);
        if (string.IsNullOrEmpty(cls) || string.IsNullOrEmpty(method) || json == null) return 0;
        return Transfer(new NativeRpcCall(cls, method, json));
    }

    public static int kwCloudRemoteProcedureCall_startConnection(nint obj) => Start<NativeRpcCall>(obj, nameof(kwCloudRemoteProcedureCall_startConnection));
    public static int kwCloudRemoteProcedureCall_isServerAccessible() => ServerAccessible();
    /// <summary>
    /// A zero handle answers 0 quietly and a stale one answers 0 with an error in the log. Both
    /// look the same as "still running", so a polling loop must check the created handle first or
    /// it never ends.
    /// </summary>
    public static int kwCloudRemoteProcedureCall_isDone(nint obj) => Bool(Get<NativeRpcCall>(obj, nameof(kwCloudRemoteProcedureCall_isDone))?.Done ?? false);
    /// <summary>
    /// Answers without looking up the handle, so a stale one is not reported here.
    /// </summary>
    public static int kwCloudRemoteProcedureCall_isCancelled(nint obj) => 0;
    public static int kwCloudRemoteProcedureCall_isError(nint obj) => Bool(Get<NativeRpcCall>(obj, nameof(kwCloudRemoteProcedureCall_isError))?.IsError ?? false);
    /// <summary>
    /// Remote calls keep transport errors and HTTP errors apart. The file transfers merge the two
    /// through Failed, so their isHttpError is also set by a transport error.
    /// </summary>
    public static int kwCloudRemoteProcedureCall_isHttpError(nint obj) => Bool(Get<NativeRpcCall>(obj, nameof(kwCloudRemoteProcedureCall_isHttpError))?.IsHttpError ?? false);
    public static int kwCloudRemoteProcedureCall_getErrorCode(nint obj) => Get<NativeRpcCall>(obj, nameof(kwCloudRemoteProcedureCall_getErrorCode))?.ErrorCode ?? 0;
    public static int kwCloudRemoteProcedureCall_getHTTPResponseCode(nint obj) => Get<NativeRpcCall>(obj, nameof(kwCloudRemoteProcedureCall_getHTTPResponseCode))?.HttpCode ?? 0;
    public static nint kwCloudRemoteProcedureCall_getErrorMessage(nint obj) => Get<NativeRpcCall>(obj, nameof(kwCloudRemoteProcedureCall_getErrorMessage))?.ErrorMessageText ?? 0;
    /// <summary>
    /// Returns the call object's own Data value and adds no reference here. A result of 0 covers a
    /// bad handle as well.
    /// </summary>
    public static nint kwCloudRemoteProcedureCall_getDownloadedData(nint obj) => Get<NativeRpcCall>(obj, nameof(kwCloudRemoteProcedureCall_getDownloadedData))?.Data ?? 0;

    // --- user files ---

    public static unsafe nint kwCloudUserFileUploader_createR(nint remotePath, int useTemporaryFileLocation, nint data, int length)
    {
        // A zero length is valid with or without a data pointer and uploads an empty file. A null
        // pointer with length 5 is refused, since five bytes would be read from address zero.
        var path = UnmanagedBuffers.ReadUtf8(remotePath);
        if (!CloudTransferRules.IsRemotePath(path) || length < 0 || (data == 0 && length > 0))
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Error, "kwCloudUserFileUploader_createR: the remote path or the data is not usable.");
            return 0;
        }
        // The bytes are copied because the transfer runs on after this function returns, when the
        // caller may already have freed or reused its buffer.
        var bytes = length == 0 ? [] : new ReadOnlySpan<byte>((void*)data, length).ToArray();
        return Transfer(new NativeUserFileUploader(path!, useTemporaryFileLocation != 0, bytes));
    }

    public static int kwCloudUserFileUploader_startConnection(nint obj) => Start<NativeUserFileUploader>(obj, nameof(kwCloudUserFileUploader_startConnection));
    public static int kwCloudUserFileUploader_isServerAccessible() => ServerAccessible();
    public static int kwCloudUserFileUploader_isDone(nint obj) => Bool(Get<NativeUserFileUploader>(obj, nameof(kwCloudUserFileUploader_isDone))?.Done ?? false);
    /// <summary>
    /// Failed takes null, so a zero or stale handle answers 0, not an error.
    /// </summary>
    public static int kwCloudUserFileUploader_isHttpError(nint obj) => Bool(Failed(Get<NativeUserFileUploader>(obj, nameof(kwCloudUserFileUploader_isHttpError))));

    public static nint kwCloudUserFileDownloader_createR(nint userID, nint remotePath, int useTemporaryFileLocation)
    {
        var user = UnmanagedBuffers.ReadUtf8(userID);
        var path = UnmanagedBuffers.ReadUtf8(remotePath);
        // The user ID limit counts UTF-16 units after decoding: 64 pass, 65 are refused.
        if (string.IsNullOrEmpty(user) || user.Length > 64 || !CloudTransferRules.IsRemotePath(path))
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Error, "kwCloudUserFileDownloader_createR: the user ID or the remote path is not usable.");
            return 0;
        }
        return Transfer(new NativeUserFileDownloader(user, path!, useTemporaryFileLocation != 0));
    }

    public static int kwCloudUserFileDownloader_startConnection(nint obj) => Start<NativeUserFileDownloader>(obj, nameof(kwCloudUserFileDownloader_startConnection));
    public static int kwCloudUserFileDownloader_isServerAccessible() => ServerAccessible();
    public static int kwCloudUserFileDownloader_isDone(nint obj) => Bool(Get<NativeUserFileDownloader>(obj, nameof(kwCloudUserFileDownloader_isDone))?.Done ?? false);
    public static int kwCloudUserFileDownloader_isHttpError(nint obj) => Bool(Failed(Get<NativeUserFileDownloader>(obj, nameof(kwCloudUserFileDownloader_isHttpError))));
    public static nint kwCloudUserFileDownloader_getDownloadedData(nint obj) => Get<NativeUserFileDownloader>(obj, nameof(kwCloudUserFileDownloader_getDownloadedData))?.Data ?? 0;

    /// <summary>The local path is resolved under the persistent-data folder; an absolute path or one that climbs out is refused.</summary>
    public static nint kwCloudContentFileDownloader_createR(nint remotePath, nint localOutputPath)
    {
        // The module comes first because its persistent-data folder is the base for the local
        // path. Without a module neither path is looked at.
        var module = RequireModule(nameof(kwCloudContentFileDownloader_createR));
        if (module == null) return 0;
        var path = UnmanagedBuffers.ReadUtf8(remotePath);
        // LocalPathUnder gives null for a path it refuses. The transfer receives this resolved
        // result, not the caller's relative text.
        var local = CloudTransferRules.LocalPathUnder(module.Settings.PersistentDataPath, UnmanagedBuffers.ReadUtf8(localOutputPath));
        if (!CloudTransferRules.IsRemotePath(path) || local == null)
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Error,
                "kwCloudContentFileDownloader_createR: the remote path must be relative segments of [A-Za-z0-9._-] and the local path relative, inside the data folder.");
            return 0;
        }
        return Transfer(new NativeContentFileDownloader(path!, local));
    }

    public static int kwCloudContentFileDownloader_startConnection(nint obj) => Start<NativeContentFileDownloader>(obj, nameof(kwCloudContentFileDownloader_startConnection));
    public static int kwCloudContentFileDownloader_isServerAccessible() => ServerAccessible();
    public static int kwCloudContentFileDownloader_isDone(nint obj) => Bool(Get<NativeContentFileDownloader>(obj, nameof(kwCloudContentFileDownloader_isDone))?.Done ?? false);
    public static int kwCloudContentFileDownloader_isHttpError(nint obj) => Bool(Failed(Get<NativeContentFileDownloader>(obj, nameof(kwCloudContentFileDownloader_isHttpError))));

    /// <summary>
    /// The handle exists only once the table has the object, so SelfHandle is filled in afterwards.
    /// It is set before the handle is returned, and thus before a caller can start the transfer.
    /// </summary>
    private static nint Transfer(NativeCloudTransfer transfer)
    {
        var handle = HandleTable.Add(transfer);
        transfer.SelfHandle = handle;
        return handle;
    }

    /// <summary>
    /// The checks run left to right and stop at the first that fails: live handle of the right
    /// kind, module, cloud service, then the transfer's own Start. A result of 1 means Start
    /// accepted the request, not that the transfer has finished.
    /// </summary>
    private static int Start<T>(nint obj, string entry) where T : NativeCloudTransfer =>
        Bool(Get<T>(obj, entry) is { } t && RequireModule(entry)?.Cloud is { } cloud && t.Start(cloud));

    // A file transfer reports any failure, transport or HTTP, as its one error flag.
    private static bool Failed(NativeCloudTransfer? t) => t != null && (t.IsError || t.IsHttpError);

    /// <summary>
    /// Needs a reachable connection and a known user: a server that answers while no user ID is set
    /// still gives 0. It uses Current and CloudIfMade where Start uses RequireModule and Cloud, so
    /// a missing module or service is simply "not accessible".
    /// </summary>
    private static int ServerAccessible() => Bool(NativeModule.Current?.CloudIfMade?.Connection is { Reachable: true, UserId: not null });

    // --- user messages ---

    public static nint kwCloudUserMessage_getID(nint obj) => Message(obj) is { } m ? m.Text("id", m.Id) : 0;
    public static nint kwCloudUserMessage_getType(nint obj) => Message(obj) is { } m ? m.Text("type", m.Type) : 0;
    public static nint kwCloudUserMessage_getSendingUserID(nint obj) => Message(obj) is { } m ? m.Text("sender-id", m.SenderId) : 0;
    public static nint kwCloudUserMessage_getSendingUserName(nint obj) => Message(obj) is { } m ? m.Text("sender-name", m.SenderName) : 0;
    /// <summary>
    /// The payload becomes a new string object on each call, so the caller must release each
    /// result. Two calls give two objects to release.
    /// </summary>
    public static nint kwCloudUserMessage_getPayloadR(nint obj) => Message(obj) is { } m ? NativeString.Create(m.Payload) : 0;
    public static nint kwCloudUserMessage_getRewardBundle(nint obj) => Message(obj)?.Reward ?? 0;
    /// <summary>
    /// Zero also stands for a bad handle, so it cannot be told from a stored zero.
    /// </summary>
    public static long kwCloudUserMessage_getExpiryTime(nint obj) => Message(obj)?.Expiry ?? 0;
    public static long kwCloudUserMessage_getSentTime(nint obj) => Message(obj)?.Sent ?? 0;
    public static int kwCloudUserMessage_isMarkedForDelete(nint obj) => Bool(Message(obj)?.MarkedForDelete ?? false);
    public static int kwCloudUserMessage_isMarkedAsRead(nint obj) => Bool(Message(obj)?.Read ?? false);

    /// <summary>
    /// The message is looked up before the service, and Remove runs only when both are there. The
    /// result is what Remove reports.
    /// </summary>
    public static int kwCloudUserMessage_removeMessage(nint obj) =>
        Bool(Message(obj) is { } m && Cloud(nameof(kwCloudUserMessage_removeMessage)) is { } cloud && cloud.Messages.Remove(m));

    public static int kwCloudUserMessage_markMessageAsRead(nint obj) =>
        Bool(Message(obj) is { } m && Cloud(nameof(kwCloudUserMessage_markMessageAsRead)) is { } cloud && cloud.Messages.MarkRead(m));

    /// <summary>
    /// A null type means messages of any type. The current time goes in with the query, so the
    /// message list needs no clock of its own.
    /// </summary>
    public static int cloudServices_hasPendingUserMessages() =>
        Bool(Cloud(nameof(cloudServices_hasPendingUserMessages))?.Messages.HasPending(null, timing_getCurrentTime()) ?? false);

    public static int cloudServices_hasPendingUserMessagesOfType(nint type) =>
        Bool(Cloud(nameof(cloudServices_hasPendingUserMessagesOfType))?.Messages.HasPending(UnmanagedBuffers.ReadUtf8(type), timing_getCurrentTime()) ?? false);

    public static nint cloudServices_getMessagesR(out int arrayLength) => MessageArray(null, nameof(cloudServices_getMessagesR), out arrayLength);

    /// <summary>
    /// A type that reads as null gives the same unfiltered list as cloudServices_getMessagesR.
    /// </summary>
    public static nint cloudServices_getMessagesOfTypeR(nint type, out int arrayLength) =>
        MessageArray(UnmanagedBuffers.ReadUtf8(type), nameof(cloudServices_getMessagesOfTypeR), out arrayLength);

    /// <summary>
    /// The length is cleared first, so a missing service gives the pair 0 and 0. Otherwise the
    /// handles are written to an unmanaged array, which the caller gives back through
    /// freeUnmanagedArray.
    /// </summary>
    private static nint MessageArray(string? type, string entry, out int arrayLength)
    {
        arrayLength = 0;
        if (Cloud(entry) is not { } cloud) return 0;
        var handles = cloud.Messages.Messages(type);
        arrayLength = handles.Length;
        return UnmanagedBuffers.Handles(handles);
    }

    /// <summary>
    /// The user ID is a handle to a string object, whereas the message type, JSON and push ID are
    /// pointers to UTF-8 text. Passing one form for the other does not work.
    /// </summary>
    public static void cloudServices_sendMessageToUser(nint userID, nint messageType, nint jsonString, long lifetimeSeconds, nint pushMessageID, int overwriteIfExists)
    {
        var to = Get<NativeString>(userID, nameof(cloudServices_sendMessageToUser))?.Text;
        SendMessage(to, messageType, jsonString, lifetimeSeconds, pushMessageID, overwriteIfExists, nameof(cloudServices_sendMessageToUser));
    }

    /// <summary>
    /// The null recipient is what makes SendMessage choose the friends route.
    /// </summary>
    public static void cloudServices_sendMessageToFriends(nint messageType, nint jsonString, long lifetimeSeconds, nint pushMessageID, int overwriteIfExists) =>
        SendMessage(null, messageType, jsonString, lifetimeSeconds, pushMessageID, overwriteIfExists, nameof(cloudServices_sendMessageToFriends));

    // The outcome is not reported to the caller; a refusal is logged with the service's reason.
    private static void SendMessage(string? to, nint messageType, nint jsonString, long lifetimeSeconds, nint pushMessageID, int overwrite, string entry)
    {
        // The connection is fetched before the background task begins, so the task does not go
        // back to the module for it.
        var connection = Cloud(entry)?.Connection;
        if (connection == null)
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Warning, $"{entry}: no cloud service, the message is not sent.");
            return;
        }
        // The body is built before the task starts because the caller's text pointers may be gone
        // once this method returns. The payload travels as a JSON string, not as a nested object:
        // {"a":1} arrives as text with its quotes escaped. A payload that reads as null is sent as
        // {}.
        var body = System.Text.Json.JsonSerializer.Serialize(new
        {
            to,
            type = UnmanagedBuffers.ReadUtf8(messageType),
            payload = UnmanagedBuffers.ReadUtf8(jsonString) ?? "{}",
            lifetimeSeconds,
            pushMessageId = UnmanagedBuffers.ReadUtf8(pushMessageID),
            overwriteIfExists = overwrite != 0,
        });
        // One key is made per call, outside the task. Two sends with the same content therefore
        // carry different keys.
        var key = "message-" + Guid.NewGuid().ToString("N");
        // The task is deliberately not awaited, so the caller goes on at once and never waits for
        // the network.
        _ = Task.Run(async () =>
        {
            // Sign-in must come first. If it fails, its failure reply takes the place of the send
            // reply, nothing is posted, and the check below logs the sign-in's reason.
            var (_, failure) = await connection.SignInAsync();
            var reply = failure ?? await connection.SendAsync(HttpMethod.Post, to == null ? "v1/messages/friends" : "v1/messages",
                new StringContent(body, new UTF8Encoding(false), "application/json"), key);
            if (!reply.Ok) NativeModule.Debug(NativeModule.ErrorLevel.Error, $"{entry}: the message was not sent: {reply.ErrorText}");
        });
    }

    /// <summary>
    /// The message functions share this one entry name, so a bad handle is logged as
    /// kwCloudUserMessage without naming the function that was called.
    /// </summary>
    private static NativeUserMessage? Message(nint obj) => Get<NativeUserMessage>(obj, "kwCloudUserMessage");
}
