using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Gainline.Platform.Native;

/// <summary>Where the module finds its cloud service; set by the executable before the framework starts.</summary>
public static class CloudEndpoint
{
    private static Task<Uri?>? s_address;

    /// <summary>The service's base address, or null for the local storage mode (no service).</summary>
    public static Uri? Address
    {
        get => s_address is { IsCompletedSuccessfully: true } t ? t.Result : null;
        set
        {
            s_address = value == null ? null : Task.FromResult<Uri?>(value);
            ServiceId = value?.ToString();
        }
    }

    /// <summary>A service still starting: the module connects at once and its first call waits for the address (null: offline).</summary>
    public static void SetPending(Task<Uri?> address, string serviceId)
    {
        s_address = address;
        ServiceId = serviceId;
    }

    internal static Task<Uri?>? AddressSource => s_address;

    /// <summary>What the device's token is kept under: the address, or a fixed name for the service the game starts itself.</summary>
    public static string? ServiceId { get; private set; }

    /// <summary>The HTTP handler to reach it through (tests hand in the test host's); null uses sockets.</summary>
    public static Func<HttpMessageHandler>? Handler { get; set; }

    /// <summary>The protocol this client speaks; a service that no longer speaks it answers 426.</summary>
    public static int Protocol { get; set; } = 1;

    /// <summary>A usable service address: http only to a loopback host, https anywhere.</summary>
    public static bool TryParse(string? text, out Uri? address)
    {
        address = null;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || !string.IsNullOrEmpty(uri.UserInfo) || uri.Query.Length > 0) return false;
        bool ok = uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback);
        if (!ok) return false;
        address = new Uri(uri.GetLeftPart(UriPartial.Path).TrimEnd('/') + "/");
        return true;
    }
}

/// <summary>What the service answered: a status (0 when it could not be reached), the body and the headers that matter.</summary>
internal sealed record CloudReply(int Status, byte[] Body, long? StateVersion = null, int? StatePriority = null)
{
    public bool Ok => Status is >= 200 and < 300;
    public bool Unreachable => Status == 0;
    public string Text => Encoding.UTF8.GetString(Body);

    /// <summary>The reason of an {"error": reason} reply, or the status text.</summary>
    public string ErrorText
    {
        get
        {
            if (Unreachable) return "The cloud service cannot be reached.";
            try
            {
                using var doc = JsonDocument.Parse(Body);
                if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String)
                    return e.GetString()!;
            }
            catch (JsonException) { }
            return $"HTTP {Status}";
        }
    }
}

/// <summary>
/// The module's line to the cloud service: async HTTP with the bearer token, reachability with a back-off, and the
/// service's clock. The token is kept in the module's database per service address and never logged.
/// </summary>
internal sealed class CloudConnection : IDisposable
{
    private const int kMaxBackOffSeconds = 60;
    private readonly HttpClient _http;
    private readonly ModuleStore _store;
    private readonly string _serviceId;
    private readonly object _lock = new();
    private readonly SemaphoreSlim _signIn = new(1, 1);
    private string? _token;
    private string? _userId;
    private long? _serviceTimeOffset;
    private int _backOff;
    private DateTime _retryAt = DateTime.MinValue;
    private bool _reachable = true;

    private readonly Task<Uri?> _address;

    public CloudConnection(Task<Uri?> address, string serviceId, ModuleStore store, HttpMessageHandler? handler = null)
    {
        _http = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: true);
        _http.Timeout = TimeSpan.FromSeconds(15);
        _address = address;
        _store = store;
        _serviceId = serviceId;
        store.InTransaction((c, tx) =>
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "CREATE TABLE IF NOT EXISTS cloud_token (service TEXT NOT NULL PRIMARY KEY, user_id TEXT NOT NULL, token TEXT NOT NULL) WITHOUT ROWID;";
            return cmd.ExecuteNonQuery();
        });
        (_userId, _token) = LoadToken();
    }

    public string ServiceId => _serviceId;

    public string? UserId
    {
        get { lock (_lock) return _userId; }
    }

    public bool Reachable
    {
        get { lock (_lock) return _reachable; }
    }

    /// <summary>Whole seconds until the next attempt after a failure; 0 when one may go now.</summary>
    public int RetryCountdown
    {
        get { lock (_lock) return Math.Max(0, (int)Math.Ceiling((_retryAt - DateTime.UtcNow).TotalSeconds)); }
    }

    public void ForceRetry()
    {
        lock (_lock) _retryAt = DateTime.MinValue;
    }

    /// <summary>The service's clock in seconds since 2001, once a reply has carried it.</summary>
    public long? ServiceTime(long deviceNow)
    {
        lock (_lock) return _serviceTimeOffset is { } o ? deviceNow + o : null;
    }

    /// <summary>
    /// Makes sure the device has an account: the stored token, or a new account when there is none or it was refused.
    /// Answers the user ID, or null with the reply that stopped it.
    /// </summary>
    public async Task<(string? UserId, CloudReply? Failure)> SignInAsync(bool forgetToken = false)
    {
        await _signIn.WaitAsync();
        try
        {
            if (forgetToken) ForgetToken();
            lock (_lock)
                if (_token != null) return (_userId, null);
            var reply = await SendAsync(HttpMethod.Post, "v1/accounts", null, null, authenticated: false);
            if (!reply.Ok) return (null, reply);
            try
            {
                using var doc = JsonDocument.Parse(reply.Body);
                var id = doc.RootElement.GetProperty("userId").GetString()!;
                var token = doc.RootElement.GetProperty("token").GetString()!;
                StoreToken(id, token);
                return (id, null);
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
            {
                return (null, new CloudReply(502, Encoding.UTF8.GetBytes("{\"error\":\"The service's account reply cannot be read.\"}")));
            }
        }
        finally
        {
            _signIn.Release();
        }
    }

    public void ForgetToken()
    {
        lock (_lock) _token = _userId = null;
        _store.InTransaction((c, tx) =>
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "DELETE FROM cloud_token WHERE service = $service;";
            cmd.Parameters.AddWithValue("$service", _serviceId);
            return cmd.ExecuteNonQuery();
        });
    }

    /// <summary>One call; never throws for network trouble: an unreachable service answers status 0 and starts the back-off.</summary>
    public async Task<CloudReply> SendAsync(HttpMethod method, string path, HttpContent? content, string? idempotencyKey, bool authenticated = true,
        IEnumerable<KeyValuePair<string, string>>? headers = null)
    {
        if (await _address is not { } address) return new CloudReply(0, []);
        using var request = new HttpRequestMessage(method, new Uri(address, path)) { Content = content };
        request.Headers.Add("X-Gainline-Protocol", CloudEndpoint.Protocol.ToString());
        foreach (var (name, value) in headers ?? []) request.Headers.TryAddWithoutValidation(name, value);
        if (idempotencyKey != null) request.Headers.Add("Idempotency-Key", idempotencyKey);
        if (authenticated)
        {
            string? token;
            lock (_lock) token = _token;
            if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }
        try
        {
            using var response = await _http.SendAsync(request);
            var body = await response.Content.ReadAsByteArrayAsync();
            NoteServiceTime(response);
            lock (_lock)
            {
                _reachable = true;
                _backOff = 0;
                _retryAt = DateTime.MinValue;
            }
            long? version = response.Headers.TryGetValues("X-State-Version", out var v) && long.TryParse(v.FirstOrDefault(), out var n) ? n : null;
            int? priority = response.Headers.TryGetValues("X-State-Priority", out var p) && int.TryParse(p.FirstOrDefault(), out var q) ? q : null;
            return new CloudReply((int)response.StatusCode, body, version, priority);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or OperationCanceledException or ObjectDisposedException)
        {
            lock (_lock)
            {
                _reachable = false;
                _backOff = Math.Clamp(_backOff == 0 ? 1 : _backOff * 2, 1, kMaxBackOffSeconds);
                _retryAt = DateTime.UtcNow.AddSeconds(_backOff);
            }
            return new CloudReply(0, []);
        }
    }

    /// <summary>Whether the back-off lets a new attempt go now.</summary>
    public bool MayAttempt
    {
        get { lock (_lock) return DateTime.UtcNow >= _retryAt; }
    }

    private void NoteServiceTime(HttpResponseMessage response)
    {
        if (!response.Headers.TryGetValues("X-Service-Time", out var values) || !long.TryParse(values.FirstOrDefault(), out var serviceNow)) return;
        long deviceNow = NimbaraNative.timing_getCurrentTime();
        lock (_lock) _serviceTimeOffset = serviceNow - deviceNow;
    }

    private (string?, string?) LoadToken() => _store.InTransaction((c, tx) =>
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT user_id, token FROM cloud_token WHERE service = $service;";
        cmd.Parameters.AddWithValue("$service", _serviceId);
        using var r = cmd.ExecuteReader();
        return r.Read() ? ((string?)r.GetString(0), (string?)r.GetString(1)) : (null, null);
    });

    private void StoreToken(string userId, string token)
    {
        _store.InTransaction((c, tx) =>
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = """
                INSERT INTO cloud_token (service, user_id, token) VALUES ($service, $user, $token)
                ON CONFLICT (service) DO UPDATE SET user_id = excluded.user_id, token = excluded.token;
                """;
            cmd.Parameters.AddWithValue("$service", _serviceId);
            cmd.Parameters.AddWithValue("$user", userId);
            cmd.Parameters.AddWithValue("$token", token);
            return cmd.ExecuteNonQuery();
        });
        lock (_lock)
        {
            _userId = userId;
            _token = token;
        }
    }

    public void Dispose()
    {
        _http.Dispose();
        _signIn.Dispose();
    }
}
