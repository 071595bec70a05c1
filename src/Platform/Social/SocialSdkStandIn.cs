using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gainline.Engine;

namespace Gainline.Platform.Social;

/// <summary>
/// Stand-in for the social network's SDK. Without a development profile there is no account: it starts signed out
/// and every login ends cancelled. With a profile (<c>--social-profile FILE</c>: the Graph name fields and a PNG
/// picture beside the file) a login succeeds, the two Graph queries answer from the profile and the picture is
/// served over plain http on the loopback address only. Callbacks run at once, on the caller's (main) thread.
/// </summary>
public sealed class SocialSdkStandIn : ISocialSdk, IDisposable
{
    public const string kProfileQueryPrefix = "/me?fields=";
    public const string kPictureQueryPrefix = "/me/picture?";
    public const string kPicturePath = "/picture.png";
    private const int kMaxProfileBytes = 64 * 1024;
    private const int kMaxPictureBytes = 4 * 1024 * 1024;

    private readonly Dictionary<string, string> _fields = new(StringComparer.Ordinal);
    private readonly byte[]? _picture;
    private TcpListener? _listener;
    private Thread? _server;
    private volatile bool _stopped;

    /// <summary>A stand-in with no account.</summary>
    public SocialSdkStandIn()
    {
    }

    /// <summary>A stand-in that logs in as the profile: its text fields, and the PNG picture file it names.</summary>
    public SocialSdkStandIn(IReadOnlyDictionary<string, string> fields, byte[]? picture)
    {
        foreach (var (k, v) in fields) _fields[k] = v;
        _picture = picture;
        HasProfile = true;
    }

    public bool HasProfile { get; }
    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn { get; private set; }
    public int ActivationCount { get; private set; }
    public int InitCount { get; private set; }
    /// <summary>The permissions of every login, oldest first.</summary>
    public List<IReadOnlyList<string>> Logins { get; } = [];
    /// <summary>Every Graph query, oldest first.</summary>
    public List<string> Queries { get; } = [];
    public bool ServesLoopbackPictures => HasProfile && _picture != null;
    public string? AccessTokenUserId => IsLoggedIn && _fields.TryGetValue("id", out var id) ? id : null;

    /// <summary>The address the picture is served at once the server runs; none before.</summary>
    public Uri? PictureAddress { get; private set; }

    /// <summary>Binds the stand-in as the game's SDK: with a profile file when one is given.</summary>
    public static SocialSdkStandIn Bind(string? profileFile)
    {
        var sdk = profileFile == null ? new SocialSdkStandIn() : Load(profileFile) ?? new SocialSdkStandIn();
        SocialSdk.Current = sdk;
        return sdk;
    }

    /// <summary>Reads a profile file; none, with a logged error, when it or its picture cannot be read.</summary>
    public static SocialSdkStandIn? Load(string profileFile)
    {
        try
        {
            var info = new FileInfo(profileFile);
            if (!info.Exists || info.Length > kMaxProfileBytes)
            {
                Log.Error($"Social profile {profileFile}: missing or larger than {kMaxProfileBytes} bytes; no account.");
                return null;
            }
            using var doc = JsonDocument.Parse(File.ReadAllText(profileFile));
            var fields = new Dictionary<string, string>(StringComparer.Ordinal);
            byte[]? picture = null;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) continue;
                if (p.Name == "picture")
                {
                    var path = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(profileFile)) ?? ".", p.Value.GetString()!);
                    var pic = new FileInfo(path);
                    if (!pic.Exists || pic.Length > kMaxPictureBytes)
                        Log.Error($"Social profile {profileFile}: the picture {path} is missing or too large; the profile has none.");
                    else picture = File.ReadAllBytes(path);
                }
                else fields[p.Name] = p.Value.GetString()!;
            }
            if (!fields.ContainsKey("id"))
            {
                Log.Error($"Social profile {profileFile}: no \"id\"; no account.");
                return null;
            }
            return new SocialSdkStandIn(fields, picture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Social profile {profileFile} cannot be read: {e.Message}; no account.");
            return null;
        }
    }

    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        InitCount++;
        IsInitialized = true;
        onInitComplete?.Invoke();
    }

    public void ActivateApp()
    {
        if (IsInitialized) ActivationCount++;
    }

    public void SetShareDialogModeNative()
    {
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback)
    {
        Logins.Add([.. permissions]);
        if (!IsInitialized || !HasProfile)
        {
            callback?.Invoke(new SocialLoginResult(null, true));
            return;
        }
        IsLoggedIn = true;
        callback?.Invoke(new SocialLoginResult(null, false));
    }

    public void LogOut() => IsLoggedIn = false;

    public void GraphGet(string query, Action<SocialGraphResult> callback)
    {
        Queries.Add(query);
        if (!IsLoggedIn)
        {
            callback?.Invoke(new SocialGraphResult("An active access token must be used to query information about the current user.", false, null));
            return;
        }
        if (query.StartsWith(kProfileQueryPrefix, StringComparison.Ordinal))
        {
            var reply = new JsonObject();
            foreach (var name in query[kProfileQueryPrefix.Length..].Split(','))
                if (_fields.TryGetValue(name, out var value)) reply[name] = value;
            callback?.Invoke(new SocialGraphResult(null, false, reply));
        }
        else if (query.StartsWith(kPictureQueryPrefix, StringComparison.Ordinal) && _picture != null && StartServer() is { } address)
        {
            var data = new JsonObject { ["url"] = address.AbsoluteUri, ["is_silhouette"] = false };
            callback?.Invoke(new SocialGraphResult(null, false, new JsonObject { ["data"] = data }));
        }
        else callback?.Invoke(new SocialGraphResult("Unsupported get request.", false, null));
    }

    private Uri? StartServer()
    {
        if (PictureAddress != null) return PictureAddress;
        try
        {
            _listener = new TcpListener(IPAddress.Loopback, 0);
            _listener.Start();
            int port = ((IPEndPoint)_listener.LocalEndpoint).Port;
            _server = new Thread(Serve) { IsBackground = true, Name = "social-pictures" };
            _server.Start();
            PictureAddress = new Uri($"http://127.0.0.1:{port}{kPicturePath}");
        }
        catch (SocketException e)
        {
            Log.Error($"Social stand-in: cannot serve the profile picture on the loopback address: {e.Message}");
            _listener = null;
        }
        return PictureAddress;
    }

    // One request a connection: GET of the picture's path gets it, anything else 404.
    private void Serve()
    {
        while (!_stopped && _listener is { } listener)
        {
            TcpClient client;
            try { client = listener.AcceptTcpClient(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException) { return; }
            using (client)
            {
                try
                {
                    client.ReceiveTimeout = 2000;
                    var stream = client.GetStream();
                    var line = ReadRequestLine(stream);
                    bool found = line.StartsWith("GET " + kPicturePath + " ", StringComparison.Ordinal) && _picture != null;
                    var body = found ? _picture! : "Not found"u8.ToArray();
                    var head = $"HTTP/1.1 {(found ? "200 OK" : "404 Not Found")}\r\nContent-Type: {(found ? "image/png" : "text/plain")}\r\n"
                        + $"Content-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                    stream.Write(Encoding.ASCII.GetBytes(head));
                    stream.Write(body);
                }
                catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
                {
                    // A client that went away gets nothing.
                }
            }
        }
    }

    private static string ReadRequestLine(Stream stream)
    {
        var bytes = new List<byte>();
        var buffer = new byte[1];
        // Read the whole head, so the client is not reset while still sending it.
        int ends = 0;
        while (bytes.Count < 8192 && stream.Read(buffer, 0, 1) == 1)
        {
            bytes.Add(buffer[0]);
            ends = buffer[0] == (ends % 2 == 0 ? (byte)'\r' : (byte)'\n') ? ends + 1 : buffer[0] == '\r' ? 1 : 0;
            if (ends == 4) break;
        }
        var text = Encoding.ASCII.GetString(bytes.ToArray());
        int end = text.IndexOf('\r');
        return end < 0 ? text : text[..end];
    }

    public void Dispose()
    {
        _stopped = true;
        try { _listener?.Stop(); }
        catch (SocketException) { }
        _listener = null;
        if (ReferenceEquals(SocialSdk.Current, this)) SocialSdk.Current = null;
    }
}
