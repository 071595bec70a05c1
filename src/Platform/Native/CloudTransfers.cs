using System.Text;

namespace Gainline.Platform.Native;

/// <summary>
/// One call or transfer to the cloud service: made idle, started once, then done with or without an error. The
/// result is written by the task that ran it and read on the main thread, under one lock.
/// </summary>
internal abstract class NativeCloudTransfer : NativeObject
{
    private readonly object _lock = new();
    private readonly BorrowedTexts _texts = new();
    private bool _started;
    private bool _done;
    private bool _error;
    private bool _httpError;
    private int _httpCode;
    private string? _errorMessage;
    private nint _data;

    public bool Done { get { lock (_lock) return _done; } }
    public bool IsError { get { lock (_lock) return _done && _error; } }
    public bool IsHttpError { get { lock (_lock) return _done && _httpError; } }
    public int HttpCode { get { lock (_lock) return _httpCode; } }

    // The service's errors carry no codes of their own: the HTTP status stands in.
    public int ErrorCode { get { lock (_lock) return _error || _httpError ? Math.Max(_httpCode, 1) : 0; } }

    public nint ErrorMessageText
    {
        get { lock (_lock) return _texts.KWString("error", _errorMessage); }
    }

    /// <summary>The reply body as a byte array the transfer keeps; 0 while not done.</summary>
    public nint Data
    {
        get { lock (_lock) return _data; }
    }

    /// <summary>Starts the work once; false when there is no service or it was started before.</summary>
    public bool Start(CloudService cloud)
    {
        var connection = cloud.Connection;
        lock (_lock)
        {
            if (_started || connection == null) return false;
            _started = true;
        }
        HandleTable.Retain(SelfHandle);
        _ = Task.Run(async () =>
        {
            try
            {
                var (_, failure) = await connection.SignInAsync();
                var reply = failure ?? await Run(connection, connection.UserId!);
                Finish(reply);
            }
            catch (Exception e)
            {
                NativeModule.Debug(NativeModule.ErrorLevel.Error, $"{GetType().Name}: {e.GetType().Name}: {e.Message}");
                Finish(new CloudReply(0, []));
            }
            finally
            {
                HandleTable.Release(SelfHandle);
            }
        });
        return true;
    }

    /// <summary>Its own handle, so the running task keeps the object alive.</summary>
    public nint SelfHandle { get; set; }

    protected abstract Task<CloudReply> Run(CloudConnection connection, string userId);

    /// <summary>Whether a reply counts as success; the downloaders take a missing file's document as data.</summary>
    protected virtual bool Succeeded(CloudReply reply) => reply.Ok;

    private void Finish(CloudReply reply)
    {
        bool ok = Succeeded(reply);
        nint data = ok ? HandleTable.Add(new NativeByteArray(reply.Body)) : 0;
        lock (_lock)
        {
            _httpCode = reply.Status;
            _error = reply.Unreachable;
            _httpError = !ok && !reply.Unreachable;
            _errorMessage = ok ? null : reply.ErrorText;
            _data = data;
            _done = true;
        }
    }

    protected static string Escape(string path) => string.Join('/', path.Split('/').Select(Uri.EscapeDataString));

    public override void Free()
    {
        _texts.Dispose();
        HandleTable.Release(Interlocked.Exchange(ref _data, 0));
    }
}

internal sealed class NativeRpcCall(string className, string methodName, string json) : NativeCloudTransfer
{
    public const string kGamerNameHeader = "X-Gamer-Name";
    public const string kCountryHeader = "X-Country-Code";

    // Who is calling, as the player shows to others: the service's leagues and boards name members by it.
    private readonly KeyValuePair<string, string>[] _profile =
    [
        new(kGamerNameHeader, Uri.EscapeDataString(NativeModule.Current?.Cloud.GamerName ?? "")),
        new(kCountryHeader, NimbaraNative.DeviceOverrides.CountryCode ?? NimbaraNative.SystemLocale().Country),
    ];

    public override NativeClassType ClassType => NativeClassType.CloudRemoteProcedureCall;

    protected override Task<CloudReply> Run(CloudConnection connection, string userId) =>
        connection.SendAsync(HttpMethod.Post, $"v1/rpc/{Uri.EscapeDataString(className)}/{Uri.EscapeDataString(methodName)}",
            new StringContent(json, new UTF8Encoding(false), "application/json"), null, headers: _profile);
}

internal sealed class NativeUserFileUploader(string remotePath, bool temporary, byte[] data) : NativeCloudTransfer
{
    public override NativeClassType ClassType => NativeClassType.CloudUserFileUploader;

    protected override Task<CloudReply> Run(CloudConnection connection, string userId) =>
        connection.SendAsync(HttpMethod.Put, $"v1/users/{userId}/files/{Escape(remotePath)}?temporary={(temporary ? "true" : "false")}",
            new ByteArrayContent(data), "file-" + Guid.NewGuid().ToString("N"));
}

internal sealed class NativeUserFileDownloader(string ownerId, string remotePath, bool temporary) : NativeCloudTransfer
{
    public override NativeClassType ClassType => NativeClassType.CloudUserFileDownloader;

    protected override Task<CloudReply> Run(CloudConnection connection, string userId) =>
        connection.SendAsync(HttpMethod.Get, $"v1/users/{Uri.EscapeDataString(ownerId)}/files/{Escape(remotePath)}?temporary={(temporary ? "true" : "false")}", null, null);

    // A missing file comes back as the object store's error document, which the game looks for in the data.
    protected override bool Succeeded(CloudReply reply) => reply.Ok || CloudTransferRules.IsNoSuchKey(reply);
}

/// <summary>A shared content file written to a local path under the persistent-data folder, whole or not at all.</summary>
internal sealed class NativeContentFileDownloader(string remotePath, string localPath) : NativeCloudTransfer
{
    public override NativeClassType ClassType => NativeClassType.CloudContentFileDownloader;

    protected override async Task<CloudReply> Run(CloudConnection connection, string userId)
    {
        var reply = await connection.SendAsync(HttpMethod.Get, $"v1/content/{Escape(remotePath)}", null, null);
        if (!reply.Ok) return reply;
        Directory.CreateDirectory(Path.GetDirectoryName(localPath)!);
        var partial = localPath + ".partial";
        await File.WriteAllBytesAsync(partial, reply.Body);
        File.Move(partial, localPath, overwrite: true);
        return reply;
    }
}

/// <summary>The checks the transfers share: remote paths, local paths and the missing-file document.</summary>
internal static class CloudTransferRules
{
    public const int kMaxRemotePath = 256;

    /// <summary>Relative segments of [A-Za-z0-9._-], none "." or "..".</summary>
    public static bool IsRemotePath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > kMaxRemotePath) return false;
        foreach (var segment in path.Split('/'))
            if (segment.Length == 0 || segment is "." or ".." || !segment.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-')) return false;
        return true;
    }

    /// <summary>The full local path under the folder, or null when the path is absolute, climbs out with "..", or is empty.</summary>
    public static string? LocalPathUnder(string folder, string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path) || path.Contains('\0')) return null;
        if (path.Replace('\\', '/').Split('/').Any(s => s == "..")) return null;
        var root = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, path));
        return full.StartsWith(root, StringComparison.Ordinal) && full.Length > root.Length ? full : null;
    }

    public static bool IsNoSuchKey(CloudReply reply)
    {
        if (reply.Status != 404 || reply.Body.Length <= 16 || !reply.Body.AsSpan().StartsWith("<?xml"u8)) return false;
        var text = reply.Text;
        return text.Contains("<Error>", StringComparison.Ordinal) && text.Contains("<Code>NoSuchKey</Code>", StringComparison.Ordinal);
    }
}
