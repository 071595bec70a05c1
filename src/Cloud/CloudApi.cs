/*
 * HTTP routes are set up here over an ICloudStore, which decides the outcome of writes while this
 * layer checks input and shapes answers. AddServices must run before the app is built, because Map
 * resolves the settings, store and procedure registry from it. A request passes the outer
 * middleware, then the rate limiter, then for most routes a filter that turns the bearer token
 * into a user ID kept in HttpContext.Items. Handlers read that ID through Caller, read bodies
 * through ReadBody or ReadJson under a size limit, and answer through Reply or Bad.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Gainline.Cloud;

/// <summary>
/// The routes under /v1. Every route but the health check and account creation needs the bearer token, and the caller
/// must own the state, messages and file writes it touches. Bad input answers 4xx with {"error": reason}; no token and
/// no body is ever logged.
/// </summary>
public static class CloudApi
{
    public const string kProtocolHeader = "X-Gainline-Protocol";
    public const string kTimeHeader = "X-Service-Time";
    public const string kIdempotencyHeader = "Idempotency-Key";
    public const string kStateVersionHeader = "X-State-Version";
    public const string kStatePriorityHeader = "X-State-Priority";
    public const string kServiceSender = "__service";
    public const string kReservedTypeError = "Message types beginning with __ are reserved for the service.";
    /// <summary>
    /// The slot in HttpContext.Items that the authentication filter fills and Caller reads.
    /// </summary>
    private const string kUserKey = "cloud.user";

    /// <summary>A token's stored form: its SHA-256 in hex. The token itself is never kept.</summary>
    public static string HashToken(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>
    /// Exactly 16 characters from 0-9 and a-f; null, upper case and other lengths give false.
    /// </summary>
    public static bool IsUserId(string? id) => id is { Length: 16 } && id.All(char.IsAsciiHexDigitLower);

    public static void AddServices(IServiceCollection services, CloudSettings settings, ICloudStore store)
    {
        services.AddSingleton(settings);
        services.AddSingleton(store);
        services.AddSingleton(RpcRegistry.Standard());
        services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // Writes the same {"error": reason} shape as the other refusals, where the limiter
            // alone would send an empty 429.
            o.OnRejected = (ctx, _) => new ValueTask(Error(ctx.HttpContext, 429, "Too many requests; try again shortly."));
            // The order of the tests decides the bucket: a request with a bearer token counts
            // against that token even when it creates an account. Requests matching neither test
            // are not limited here, such as the health check without a token.
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
            {
                // Per account (by the token's hash, never the token); account creation per address.
                if (Bearer(ctx) is { } token)
                    return RateLimitPartition.GetFixedWindowLimiter("t:" + HashToken(token), _ => Window(settings.RequestsPerMinute));
                if (HttpMethods.IsPost(ctx.Request.Method) && ctx.Request.Path.StartsWithSegments("/v1/accounts"))
                    return RateLimitPartition.GetFixedWindowLimiter("a:" + ctx.Connection.RemoteIpAddress, _ => Window(settings.AccountsPerMinutePerAddress));
                return RateLimitPartition.GetNoLimiter("none");
            });
        });
    }

    /// <summary>
    /// The limiter rejects a permit limit below 1, so Math.Max raises 0 or a negative setting to 1.
    /// With no queue, a request over the limit is refused at once and doesn't wait for the next
    /// window.
    /// </summary>
    private static FixedWindowRateLimiterOptions Window(int permits) =>
        new() { PermitLimit = Math.Max(1, permits), Window = TimeSpan.FromMinutes(1), QueueLimit = 0 };

    public static void Map(WebApplication app)
    {
        var settings = app.Services.GetRequiredService<CloudSettings>();
        var store = app.Services.GetRequiredService<ICloudStore>();
        var rpc = app.Services.GetRequiredService<RpcRegistry>();

        // Registered ahead of the rate limiter, so a 429 also carries the service time, and a
        // client with an old protocol is refused before it uses up a permit.
        app.Use(async (ctx, next) =>
        {
            ctx.Response.Headers[kTimeHeader] = settings.Now().ToString(System.Globalization.CultureInfo.InvariantCulture);
            // A missing protocol header is let through; one that is present but not an integer is
            // treated like an old version and gets 426.
            if (ctx.Request.Headers.TryGetValue(kProtocolHeader, out var p) && (!int.TryParse(p, out var protocol) || protocol < settings.MinimumProtocol))
            {
                await Error(ctx, 426, "This client speaks an old protocol; update it.");
                return;
            }
            try
            {
                await next(ctx);
            }
            catch (BadHttpRequestException e)
            {
                // Once the response has started its status and headers are already sent, so an
                // error answer can no longer replace it.
                if (!ctx.Response.HasStarted) await Error(ctx, e.StatusCode, "The request could not be read.");
            }
            catch (CloudStoreUnavailableException e)
            {
                // A write cut off at its commit may have landed: the client's retry carries the same idempotency key.
                if (ctx.Response.HasStarted) throw;
                app.Logger.LogWarning("503 for {Path}: {Reason}", ctx.Request.Path, e.InnerException?.Message);
                // Tells the client to wait one second before it retries.
                ctx.Response.Headers.RetryAfter = "1";
                await Error(ctx, 503, e.Message);
            }
        });
        app.UseRateLimiter();

        var v1 = app.MapGroup("/v1");
        v1.MapGet("/health", () => Results.Json(new { status = "ok", protocol = CloudSettings.kProtocol, time = settings.Now() }));
        v1.MapPost("/accounts", () =>
        {
            // 32 random bytes give 64 hex digits. The store receives the hash alone, so this reply
            // is where the client learns the token and must keep it.
            var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
            var userId = store.CreateAccount(HashToken(token), settings.Now());
            return Results.Json(new { userId, token });
        });

        // Routes added to this group run the filter first, so their handlers can rely on a known
        // caller. The checks go from 401 for an unknown token, to 400 for a malformed user ID, to
        // 403 for someone else's.
        var authed = v1.MapGroup("").AddEndpointFilter(async (ctx, next) =>
        {
            var http = ctx.HttpContext;
            var token = Bearer(http);
            var user = token == null ? null : store.UserOfToken(HashToken(token));
            if (user == null) return Bad(401, "A valid bearer token is needed.");
            http.Items[kUserKey] = user;
            if (http.Request.RouteValues.TryGetValue("userId", out var routeUser) && routeUser is string owner)
            {
                if (!IsUserId(owner)) return Bad(400, "The user ID is not 16 lower-case hexadecimal digits.");
                // A GET on a route with a path value is open to any signed-in account: user A may
                // read B's files but gets 403 for B's state, and for writing B's files.
                bool anyoneMayRead = HttpMethods.IsGet(http.Request.Method) && http.Request.RouteValues.ContainsKey("path");
                if (owner != user && !anyoneMayRead) return Bad(403, "That belongs to another account.");
            }
            return await next(ctx);
        });

        authed.MapGet("/users/{userId}/state/head", (string userId) =>
        {
            // An account with no stored state answers zeros and not 404, so a client can ask for
            // the head before its first upload.
            var head = store.GetStateHead(userId);
            return Results.Json(new { version = head?.Version ?? 0, priority = head?.Priority ?? 0, size = head?.Size ?? 0, updated = head?.Updated ?? 0 });
        });
        authed.MapGet("/users/{userId}/state", (string userId, HttpContext http) =>
        {
            var state = store.GetState(userId);
            if (state == null) return Bad(404, "No state is stored.");
            // The body is the raw state, so its version and priority travel in headers.
            http.Response.Headers[kStateVersionHeader] = state.Head.Version.ToString();
            http.Response.Headers[kStatePriorityHeader] = state.Head.Priority.ToString();
            return Results.Bytes(state.Data, "application/octet-stream");
        });
        authed.MapPut("/users/{userId}/state", async (string userId, long? @base, int? priority, HttpContext http) =>
        {
            // The base version has no default: leaving it out is refused, while a missing priority
            // counts as 0. The store gets the base version and decides whether the write goes in.
            if (@base is not { } baseVersion || baseVersion < 0) return Bad(400, "The base version is missing or negative.");
            var body = await ReadBody(http, settings.StateLimit);
            if (body.Error != null) return body.Error;
            return Reply(store.PutState(userId, baseVersion, priority ?? 0, body.Data!, settings.Now(), IdempotencyKey(http)));
        });

        // The catch-all segment lets the path contain slashes, so "a/b.json" arrives as one value.
        authed.MapPut("/users/{userId}/files/{**path}", async (string userId, string path, bool? temporary, HttpContext http) =>
        {
            // Checked before the body is read, so a bad path costs no upload into memory.
            if (!CloudPaths.IsValid(path)) return Bad(400, "The path must be relative segments of A-Z, a-z, 0-9, '.', '_' and '-'.");
            var body = await ReadBody(http, settings.FileLimit);
            if (body.Error != null) return body.Error;
            // Read once, after the upload, so the write time and the expiry derive from the same
            // moment. The expiry is passed for lasting files too, next to the flag that tells the
            // store which kind it is.
            long now = settings.Now();
            return Reply(store.PutFile(userId, path, temporary ?? false, body.Data!, now, now + (long)settings.TemporaryFileLifetime.TotalSeconds,
                settings.FilesPerUser, IdempotencyKey(http)));
        });
        authed.MapGet("/users/{userId}/files/{**path}", (string userId, string path, bool? temporary) =>
        {
            if (!CloudPaths.IsValid(path)) return Bad(400, "The path must be relative segments of A-Z, a-z, 0-9, '.', '_' and '-'.");
            // The current time goes along so the store can judge expiry; a null result becomes the
            // 404 answer.
            var file = store.GetFile(userId, path, temporary ?? false, settings.Now());
            return file == null ? NoSuchKey(path) : Results.Bytes(file.Data, "application/octet-stream");
        });
        authed.MapGet("/content/{**path}", (string path) =>
        {
            if (!CloudPaths.IsValid(path)) return Bad(400, "The path must be relative segments of A-Z, a-z, 0-9, '.', '_' and '-'.");
            // With no content folder set, each valid path answers as if the file didn't exist.
            if (settings.ContentFolder is not { } folder) return NoSuchKey(path);
            var root = Path.GetFullPath(folder);
            var full = Path.GetFullPath(Path.Combine(root, path));
            // The resolved path must lie under the root with its separator: for root /srv/content,
            // the path /srv/content-old/x shares the leading text but fails, since a separator
            // must follow "content".
            if (!full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return NoSuchKey(path);
            var info = new FileInfo(full);
            if (!info.Exists) return NoSuchKey(path);
            // The file is read whole into memory, so the state limit caps its size here as well.
            if (info.Length > settings.StateLimit) return Bad(400, "The content file is larger than the service serves.");
            return Results.Bytes(File.ReadAllBytes(full), "application/octet-stream");
        });

        authed.MapGet("/users/{userId}/messages", (string userId, long? after) =>
        {
            // Without "after" the listing starts from 0; a client passes the previous answer's
            // "next" value to go on.
            var list = store.GetMessages(userId, after ?? 0, settings.Now(), settings.PageSize);
            // The reward is stored as JSON text and parsed so that it nests as a value, while the
            // payload stays a string. "next" is set when the page is full: with a page size of 50,
            // exactly 50 messages give a "next" that may lead to an empty page, and 49 give null.
            return Results.Json(new
            {
                messages = list.Select(m => new
                {
                    m.Id,
                    m.Type,
                    m.Payload,
                    reward = m.Reward == null ? null : JsonNode.Parse(m.Reward),
                    m.SenderId,
                    m.SenderName,
                    m.Sent,
                    m.Expiry,
                    m.Read,
                    seq = m.Sequence,
                }),
                next = list.Count == settings.PageSize ? list[^1].Sequence : (long?)null,
            });
        });
        authed.MapPost("/users/{userId}/messages/{messageId}/read", (string userId, string messageId, HttpContext http) =>
            Reply(store.MarkRead(userId, messageId, settings.Now(), IdempotencyKey(http))));
        authed.MapDelete("/users/{userId}/messages/{messageId}", (string userId, string messageId) =>
            store.RemoveMessage(userId, messageId) ? Results.Json(new { removed = true }) : Bad(404, "No such message."));
        // The parameter is HttpRequest because a lambda taking just an HttpContext and returning a
        // task would bind as a RequestDelegate, and its IResult would be dropped without being
        // written.
        authed.MapPost("/messages", (HttpRequest request) => Send(request.HttpContext, settings, store, toFriends: false));
        authed.MapPost("/messages/friends", (HttpRequest request) => Send(request.HttpContext, settings, store, toFriends: true));

        authed.MapPost("/rpc/{className}/{methodName}", async (string className, string methodName, HttpContext http) =>
        {
            // Looked up before the body is read, so an unknown procedure is refused without
            // parsing anything.
            var handler = rpc.Find(className, methodName);
            if (handler == null) return Bad(400, $"There is no procedure {className}.{methodName}.");
            var body = await ReadJson(http, settings.JsonBodyLimit);
            if (body.Error != null) return body.Error;
            // The handler gets the caller from the token, not from the body. Its error becomes a
            // 400, otherwise its reply is sent as it stands.
            var reply = handler(new RpcContext(Caller(http), store, settings, CallerProfile.From(http.Request.Headers)), body.Json!.Value);
            return reply.Error != null ? Bad(400, reply.Error) : Results.Text(reply.Reply!.ToJsonString(), "application/json", Encoding.UTF8);
        });

        // These add their routes to the same group, so the token and ownership checks above cover
        // them too.
        CloudSocialApi.Map(authed, settings, store);
        CloudPlayApi.Map(authed, settings, store);
        CloudLocationApi.Map(authed, settings);
    }

    /// <summary>
    /// Both send routes share this method. They differ at the end: one recipient is read from "to"
    /// and checked, while the friends route leaves the recipients to the store.
    /// </summary>
    private static async Task<IResult> Send(HttpContext http, CloudSettings settings, ICloudStore store, bool toFriends)
    {
        var body = await ReadJson(http, settings.JsonBodyLimit);
        if (body.Error != null) return body.Error;
        var json = body.Json!.Value;
        // TryGetProperty throws on anything but an object, so arrays and bare values must be
        // turned away first.
        if (json.ValueKind != JsonValueKind.Object) return Bad(400, "The message must be a JSON object.");
        // Gives null for a missing property and for one that isn't a string. A payload must
        // therefore arrive as a string holding JSON; otherwise it counts as "{}".
        string? Text(string name) => json.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        var type = Text("type");
        var payload = Text("payload") ?? "{}";
        if (string.IsNullOrEmpty(type) || type.Length > 64) return Bad(400, "The message type is missing or longer than 64 characters.");
        // Keeps clients from posing as the service; SendServiceMessage goes straight to the store
        // and so doesn't meet this check.
        if (type.StartsWith("__", StringComparison.Ordinal)) return Bad(403, kReservedTypeError);
        // The limit counts UTF-8 bytes, not characters: "é" counts as two.
        if (Encoding.UTF8.GetByteCount(payload) > settings.PayloadLimit) return Bad(413, $"The payload is larger than {settings.PayloadLimit} bytes.");
        try
        {
            // Parsed just to prove it is JSON; the text is stored as the client sent it.
            using var _ = JsonDocument.Parse(payload);
        }
        catch (JsonException)
        {
            return Bad(400, "The payload is not JSON.");
        }
        if (!json.TryGetProperty("lifetimeSeconds", out var l) || !l.TryGetInt64(out var lifetime) || lifetime <= 0)
            return Bad(400, "The lifetime must be a positive number of seconds.");
        // A longer lifetime is shortened to the limit and not refused, which also keeps now +
        // lifetime from overflowing.
        lifetime = Math.Min(lifetime, (long)settings.MessageLifetimeLimit.TotalSeconds);
        // Only the JSON literal true turns this on; the string "true" or the number 1 leaves it
        // off.
        bool overwrite = json.TryGetProperty("overwriteIfExists", out var o) && o.ValueKind == JsonValueKind.True;
        long now = settings.Now();
        // The recipient stays empty until the single-recipient path fills it in. The sender is
        // taken from the token, so a body can't name another one.
        var draft = new MessageDraft("", type, payload, Caller(http), "", now, now + lifetime, Text("pushMessageId"), overwrite);
        if (toFriends) return Reply(store.SendMessageToFriends(draft, IdempotencyKey(http)));
        var to = Text("to");
        if (!IsUserId(to)) return Bad(400, "The recipient is not a user ID.");
        return Reply(store.SendMessage(draft with { Recipient = to! }, IdempotencyKey(http)));
    }

    /// <summary>A message from the service itself, the one sender that may use the reserved types and attach a reward.</summary>
    public static WriteReply SendServiceMessage(ICloudStore store, CloudSettings settings, string recipient, string type, string payload,
        TimeSpan lifetime, JsonArray? reward = null)
    {
        // No idempotency key is passed and overwriting is off, so repeating the call asks the
        // store for another message. The expiry is the send time plus the whole seconds of the
        // lifetime.
        long now = settings.Now();
        return store.SendMessage(new MessageDraft(recipient, type, payload, kServiceSender, kServiceSender, now,
            now + (long)lifetime.TotalSeconds, null, false, reward?.ToJsonString()), null);
    }

    /// <summary>
    /// Valid only behind the authentication filter, which sets the item; elsewhere there is no user
    /// to return.
    /// </summary>
    internal static string Caller(HttpContext http) => (string)http.Items[kUserKey]!;

    private static string? Bearer(HttpContext http)
    {
        var header = http.Request.Headers.Authorization.ToString();
        const string kPrefix = "Bearer ";
        // The "Bearer " prefix is matched case-sensitively and spaces around the token are
        // trimmed. Another scheme or an absent header gives null.
        return header.StartsWith(kPrefix, StringComparison.Ordinal) && header.Length > kPrefix.Length ? header[kPrefix.Length..].Trim() : null;
    }

    internal static string? IdempotencyKey(HttpContext http)
    {
        // A key that is empty or longer than 100 characters counts as none, and the request goes
        // on without one.
        var key = http.Request.Headers[kIdempotencyHeader].ToString();
        return key.Length is > 0 and <= 100 ? key : null;
    }

    /// <summary>
    /// The store supplies both the status and the finished JSON, so a replayed write can be
    /// answered with exactly the text it returns.
    /// </summary>
    internal static IResult Reply(WriteReply reply) => Results.Text(reply.Json, "application/json", Encoding.UTF8, reply.Status);

    /// <summary>
    /// Missing files answer in XML, unlike the JSON errors of the other routes, so clients must not
    /// parse this 404 as JSON.
    /// </summary>
    private static IResult NoSuchKey(string path) => Results.Text(CloudPaths.NoSuchKey(path), "application/xml", Encoding.UTF8, 404);

    public static IResult Bad(int status, string reason) => Results.Json(new { error = reason }, statusCode: status);

    /// <summary>
    /// For middleware and the rate limiter, which have no endpoint result to return and must write
    /// the response themselves; handlers use Bad.
    /// </summary>
    private static Task Error(HttpContext http, int status, string reason)
    {
        http.Response.StatusCode = status;
        return http.Response.WriteAsJsonAsync(new { error = reason });
    }

    /// <summary>
    /// Exactly one of Data and Error is set, so callers test Error first and may then use Data.
    /// </summary>
    private static async Task<(byte[]? Data, IResult? Error)> ReadBody(HttpContext http, int limit)
    {
        // A declared length over the limit is refused before any reading. A chunked request has a
        // null length, which compares false and leaves the check to the loop.
        if (http.Request.ContentLength > limit) return (null, Bad(413, $"The body is larger than {limit} bytes."));
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await http.Request.Body.ReadAsync(chunk)) > 0)
        {
            // Tested before the write, so the buffer doesn't grow past the limit; a body of
            // exactly the limit is accepted.
            if (buffer.Length + read > limit) return (null, Bad(413, $"The body is larger than {limit} bytes."));
            buffer.Write(chunk, 0, read);
        }
        return (buffer.ToArray(), null);
    }

    internal static async Task<(JsonElement? Json, IResult? Error)> ReadJson(HttpContext http, int limit)
    {
        var body = await ReadBody(http, limit);
        if (body.Error != null) return (null, body.Error);
        try
        {
            // An empty body counts as "{}", so procedures without arguments can be called with
            // none. Nesting deeper than 32 levels throws JsonException and gets the 400 below.
            using var doc = JsonDocument.Parse(body.Data!.Length == 0 ? "{}"u8.ToArray() : body.Data, new JsonDocumentOptions { MaxDepth = 32 });
            // The document is disposed on return, so the element must be cloned to stay readable
            // for the caller.
            return (doc.RootElement.Clone(), null);
        }
        catch (JsonException)
        {
            return (null, Bad(400, "The body is not JSON."));
        }
    }
}
