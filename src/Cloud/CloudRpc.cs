/*
 * Answers remote procedure calls by a class and method name pair. RpcRegistry.Standard builds a
 * registry and lets each procedure class add its handlers; Find then yields the handler for a
 * pair, and running it with a context and the request JSON gives an RpcReply. The file listing
 * procedures share one List method, which reads limits and filters from the request, turns them
 * into a predicate, and has the store apply it.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Gainline.Cloud;

/// <summary>A remote procedure: the caller's user ID and the request object in, a reply object (or an error) out.</summary>
public delegate RpcReply RpcHandler(RpcContext context, JsonElement request);

public sealed record RpcContext(string UserId, ICloudStore Store, CloudSettings Settings, CallerProfile? Profile = null);

/// <summary>A reply object, or a 400 with a reason.</summary>
public sealed record RpcReply(JsonObject? Reply, string? Error)
{
    /// <summary>
    /// Ok and Bad each fill one side and leave the other null, so a caller can tell the outcome by
    /// whether Error is null.
    /// </summary>
    public static RpcReply Ok(JsonObject reply) => new(reply, null);
    public static RpcReply Bad(string error) => new(null, error);
}

/// <summary>The procedures by class and method; only registered ones answer.</summary>
public sealed class RpcRegistry
{
    /// <summary>
    /// Keys compare by exact, case-sensitive text; registering the same pair again replaces the
    /// earlier handler.
    /// </summary>
    private readonly Dictionary<(string, string), RpcHandler> _handlers = new();

    public void Register(string className, string methodName, RpcHandler handler) => _handlers[(className, methodName)] = handler;

    public RpcHandler? Find(string className, string methodName) => _handlers.GetValueOrDefault((className, methodName));

    public static RpcRegistry Standard()
    {
        var registry = new RpcRegistry();
        UserFilesRpc.Register(registry);
        RecurringCompetitionsRpc.Register(registry);
        DeviceQualityRpc.Register(registry);
        return registry;
    }
}

/// <summary>"csuserfiles": listings of the user-file store, for one user or for all.</summary>
public static class UserFilesRpc
{
    public const string kClassName = "csuserfiles";
    private static readonly TimeSpan s_regexTimeout = TimeSpan.FromMilliseconds(100);

    public static void Register(RpcRegistry registry)
    {
        registry.Register(kClassName, "listFilesForCurrentUser", (c, r) => List(c, r, allUsers: false));
        registry.Register(kClassName, "listFilesForAllUsers", (c, r) => List(c, r, allUsers: true));
    }

    private static RpcReply List(RpcContext context, JsonElement request, bool allUsers)
    {
        if (request.ValueKind != JsonValueKind.Object) return RpcReply.Bad("The request must be a JSON object.");
        // A missing, fractional or out-of-range MaxFiles counts as absent and gives 10. Zero is
        // accepted; only a negative number is refused.
        int max = Int(request, "MaxFiles") ?? 10;
        if (max < 0) return RpcReply.Bad("MaxFiles must not be negative.");
        max = Math.Min(max, context.Settings.PageSize);
        bool temporary = Bool(request, "UseTemporaryLocation") ?? true;
        // Without a filter object this is the default JsonElement, whose kind is Undefined, so
        // each filter block below is skipped. TryGetProperty would throw on it, hence the kind
        // check ahead of each Bool call.
        var filter = request.TryGetProperty("FileFilter", out var f) && f.ValueKind == JsonValueKind.Object ? f : default;

        Regex? path = null;
        if (filter.ValueKind == JsonValueKind.Object && Bool(filter, "HasPathFilter") == true)
        {
            var pattern = Str(filter, "PathFilter");
            if (pattern == null) return RpcReply.Bad("HasPathFilter needs a PathFilter.");
            if (pattern.Length > context.Settings.PathFilterLimit)
                return RpcReply.Bad($"PathFilter is longer than {context.Settings.PathFilterLimit} characters.");
            try
            {
                // Outside patterns run without backtracking, so no pattern can stall the service.
                path = new Regex(pattern, RegexOptions.NonBacktracking | RegexOptions.CultureInvariant, s_regexTimeout);
            }
            catch (ArgumentException e)
            {
                return RpcReply.Bad("PathFilter is not a usable pattern: " + e.Message);
            }
        }
        // Read once, so the age filter and the store's listing work from the same moment.
        long now = context.Settings.Now();
        long? newerThan = null;
        // DateFilterRelativeDays of 7 keeps files updated at or after now - 604800. The cast to
        // long comes before the multiplication, which would overflow an int from 24856 days on.
        if (filter.ValueKind == JsonValueKind.Object && Bool(filter, "HasRelativeDateFilter") == true)
            newerThan = now - (long)(Int(filter, "DateFilterRelativeDays") ?? 0) * 86400;
        (int Min, int Max)? size = null;
        // Both bounds are inclusive, and a missing one leaves its side open: 0 below, int.MaxValue
        // above.
        if (filter.ValueKind == JsonValueKind.Object && Bool(filter, "HasFileSizeFilter") == true)
            size = (Int(filter, "FileSizeFilterMinimum") ?? 0, Int(filter, "FileSizeFilterMaximum") ?? int.MaxValue);

        // The store calls this for its entries, so the cheap date and size tests come before the
        // pattern. A match that times out counts as no match and doesn't fail the whole listing.
        bool Matches(FileEntry e)
        {
            if (newerThan is { } t && e.Updated < t) return false;
            if (size is { } s && (e.Size < s.Min || e.Size > s.Max)) return false;
            try
            {
                return path == null || path.IsMatch(e.Path);
            }
            catch (RegexMatchTimeoutException)
            {
                return false;
            }
        }

        var files = context.Store.ListFiles(allUsers ? null : context.UserId, temporary, now, Matches, max);
        var reply = new JsonObject
        {
            ["FileList"] = new JsonArray(files.Select(e => (JsonNode)JsonValue.Create(e.Path)!).ToArray()),
            ["Success"] = true,
        };
        // Built from the same files in the same order as FileList, so entry i here owns path i
        // there.
        if (allUsers) reply["UserList"] = new JsonArray(files.Select(e => (JsonNode)JsonValue.Create(e.UserId)!).ToArray());
        return RpcReply.Ok(reply);
    }

    private static bool? Bool(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : null;

    /// <summary>
    /// Null stands for absent, not a number, or not an int (1.5, 3000000000), which lets callers
    /// supply their default with ??.
    /// </summary>
    private static int? Int(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : null;

    private static string? Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
