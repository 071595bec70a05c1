/*
 * Maps the HTTP routes for friend requests, gifts and live events onto the store. Handlers that
 * take a body read it through Object and Text, check it against the settings and the content
 * lists, and then make one store call whose outcome CloudApi.Reply turns into the response. Gift
 * kinds and live event types come from content files through Watched, which keeps its readers in
 * static dictionaries shared by the whole process. LiveBoards derives board definitions from the
 * same event types, and its sub-names must match those the results route scores on.
 */
using System.Text.Json;

namespace Gainline.Cloud;

/// <summary>
/// The routes of friend requests, gifts and live events. A gift is only ever a listed kind at its fixed amount: the
/// client names the kind, the service says what it is worth.
/// </summary>
public static class CloudPlayApi
{
    /// <summary>
    /// Keyed by content folder, so services in one process that use the same folder share a reader.
    /// The dictionary also serves as its own lock.
    /// </summary>
    private static readonly Dictionary<string, WatchedContent<IReadOnlyList<GiftDefinition>>> s_gifts = new();
    private static readonly Dictionary<string, WatchedContent<IReadOnlyList<LiveEventTypeDefinition>>> s_types = new();

    public static IReadOnlyList<GiftDefinition> Gifts(CloudSettings settings) => Watched(s_gifts, settings, GiftCatalogue.kFileName, GiftCatalogue.Parse);

    public static IReadOnlyList<LiveEventTypeDefinition> Types(CloudSettings settings) =>
        Watched(s_types, settings, LiveEventCatalogue.kFileName, LiveEventCatalogue.Parse);

    private static IReadOnlyList<T> Watched<T>(Dictionary<string, WatchedContent<IReadOnlyList<T>>> all, CloudSettings settings, string file,
        Func<string, IReadOnlyList<T>> parse)
    {
        // Without a content folder there are no gift kinds and no event types, so every gift and
        // every live event result is refused.
        if (settings.ContentFolder is not { } folder) return [];
        WatchedContent<IReadOnlyList<T>> watched;
        // Lookup and insertion share one lock, so two first requests cannot create two readers for
        // a folder. The value itself is read after the lock is released.
        lock (all)
            if (!all.TryGetValue(folder, out watched!)) all[folder] = watched = new WatchedContent<IReadOnlyList<T>>(folder, file, parse, []);
        return watched.Value;
    }

    /// <summary>Each live event type's board: a collection with one sub-name for the type, each group and each listed event.</summary>
    public static IEnumerable<BoardDefinition> LiveBoards(CloudSettings settings)
    {
        // This is an iterator, so the clock and the types are read when the result is enumerated,
        // and again on each new enumeration. The event sub-names therefore follow the time.
        long now = settings.Now();
        // Types without a board attribute get no board. A type with group 1 and a listed event 7
        // yields the sub-names "type", "group-1" and "event-7".
        foreach (var t in Types(settings))
            if (t.BoardAttribute != null)
                yield return new BoardDefinition(t.BoardName, true,
                    ["type", .. t.Groups.Select(g => $"group-{g.Id}"), .. t.EventsAt(now).Select(e => $"event-{e.Id}")], true, 50, 5);
    }

    public static void Map(RouteGroupBuilder authed, CloudSettings settings, ICloudStore store)
    {
        authed.MapPost("/friends/requests", async (HttpContext http) =>
        {
            var json = await Object(http, settings);
            if (json.Error != null) return json.Error;
            var to = Text(json.Json, "to");
            if (!CloudApi.IsUserId(to)) return CloudApi.Bad(400, "The receiver is not a user ID.");
            // The lifetime goes over in whole seconds, the unit of Now(): the default 14 days
            // become 1209600.
            return CloudApi.Reply(store.SendFriendRequest(CloudApi.Caller(http), to!, settings.Now(), (long)settings.FriendRequestLifetime.TotalSeconds,
                settings.FriendRequestsPerDay, CloudApi.IdempotencyKey(http)));
        });
        authed.MapGet("/friends/requests", (HttpContext http) =>
        {
            var me = CloudApi.Caller(http);
            var (invited, accepted, friends) = store.FriendCounts(me);
            return Results.Json(new
            {
                requests = store.FriendRequests(me, settings.Now(), settings.PageSize).Select(r => new
                {
                    id = r.Id,
                    received = r.Received,
                    userId = r.OtherId,
                    userName = r.OtherName,
                    expiry = r.Expiry,
                    state = r.State,
                }),
                invited,
                accepted,
                friends,
            });
        });
        // Registers one route per verb. The doubled braces leave {requestId} as a route parameter
        // while the verb is filled in here, and each handler captures its own accept value.
        foreach (var (verb, accept) in new[] { ("accept", true), ("decline", false) })
            authed.MapPost($"/friends/requests/{{requestId}}/{verb}", (string requestId, HttpContext http) =>
                CloudApi.Reply(store.AnswerFriendRequest(CloudApi.Caller(http), requestId, accept, settings.Now(), CloudApi.IdempotencyKey(http))));
        authed.MapDelete("/friends/{friendId}", (string friendId, HttpContext http) =>
            store.RemoveFriendship(CloudApi.Caller(http), friendId) ? Results.Json(new { removed = true }) : CloudApi.Bad(404, "That user is not a friend."));

        authed.MapPost("/gifts", async (HttpContext http) =>
        {
            var json = await Object(http, settings);
            if (json.Error != null) return json.Error;
            var to = Text(json.Json, "to");
            var kind = Text(json.Json, "reward");
            if (!CloudApi.IsUserId(to)) return CloudApi.Bad(400, "The receiver is not a user ID.");
            // The kind must match a listed one exactly; a missing or non-string reward arrives as
            // null and is reported as "(none)".
            if (Gifts(settings).FirstOrDefault(g => g.Kind == kind) is not { } gift) return CloudApi.Bad(400, $"{kind ?? "(none)"} is not a kind of gift.");
            // The amount is optional, but a number that is sent must equal the listed one. For a
            // gift worth 5, leaving it out or sending 5 passes, while 6 or 5.5 is refused.
            if (json.Json.TryGetProperty("amount", out var a) && (!a.TryGetInt32(out var amount) || amount != gift.Amount))
                return CloudApi.Bad(400, $"A gift of {gift.Kind} is {gift.Amount}, not {a}.");
            // The catalogue's gift is handed on, so the amount never comes from the request.
            return CloudApi.Reply(store.SendGift(CloudApi.Caller(http), to!, gift, settings.Now(), CloudApi.IdempotencyKey(http)));
        });
        authed.MapGet("/gifts", (HttpContext http) =>
        {
            // Both directions come from one store call and are split by Received below, so they
            // share a single page size.
            var list = store.Gifts(CloudApi.Caller(http), settings.PageSize);
            return Results.Json(new
            {
                received = list.Where(g => g.Received).Select(g => new
                {
                    id = g.Id,
                    senderId = g.SenderId,
                    senderName = g.SenderName,
                    reward = g.RewardId,
                    amount = g.Amount,
                    sent = g.Sent,
                    collected = g.Collected,
                }),
                sent = list.Where(g => !g.Received).Select(g => new { id = g.Id, receiverId = g.ReceiverId, reward = g.RewardId, amount = g.Amount, sent = g.Sent }),
            });
        });
        authed.MapPost("/gifts/{giftId}/collect", (string giftId, HttpContext http) =>
            CloudApi.Reply(store.CollectGift(CloudApi.Caller(http), giftId, settings.Now(), CloudApi.IdempotencyKey(http))));

        authed.MapGet("/liveevents", (HttpContext http) =>
        {
            var me = CloudApi.Caller(http);
            long now = settings.Now();
            // The nested queries are lazy: they run while the response is being serialised, with
            // one store read of the caller's results per event type. The single clock reading
            // keeps the listed events consistent with the reported now.
            return Results.Json(new
            {
                now,
                types = Types(settings).Select(t => new
                {
                    id = t.Id,
                    name = t.Name,
                    results = t.Results,
                    globalResults = t.GlobalResults,
                    board = t.BoardAttribute == null ? null : t.BoardName,
                    groups = t.Groups.Select(g => new { id = g.Id, name = g.Name, results = g.Results }),
                    events = t.EventsAt(now).Select(e => new { id = e.Id, group = e.Group, start = e.Start, end = e.End, config = e.Config }),
                    values = store.Results(me, t.Name).Select(v => new { scope = v.Key.Scope, id = v.Key.Id, attribute = v.Key.Attribute, value = v.Value }),
                }),
            });
        });
        authed.MapPost("/liveevents/{typeName}/results", async (string typeName, HttpContext http) =>
        {
            var json = await Object(http, settings);
            if (json.Error != null) return json.Error;
            if (Types(settings).FirstOrDefault(t => t.Name == typeName) is not { } type) return CloudApi.Bad(404, $"There is no live event type {typeName}.");
            var scope = Text(json.Json, "scope");
            var attribute = Text(json.Json, "attribute");
            // An absent id, or a number that does not fit an int, becomes 0 and is then looked up
            // like any other id.
            int id = json.Json.TryGetProperty("id", out var i) && i.TryGetInt32(out var n) ? n : 0;
            // The finite check matters because a number such as 1e999 parses successfully as
            // infinity.
            if (!json.Json.TryGetProperty("amount", out var a) || !a.TryGetDouble(out var amount) || !double.IsFinite(amount))
                return CloudApi.Bad(400, "The amount must be a finite number.");
            long now = settings.Now();
            var boards = new List<LiveBoardScore>();
            // Each scope checks that its target exists and that the attribute is listed for it
            // before anything reaches the store. Only the event scope fills the boards; group and
            // type results leave the list empty.
            switch (scope)
            {
                case "event":
                    if (type.EventAt(id, now) is not { } e) return CloudApi.Bad(404, $"{typeName} has no event {id}.");
                    if (!type.Results.Contains(attribute)) return CloudApi.Bad(400, $"{attribute} is not a result of {typeName}'s events.");
                    // The start is inclusive and the end exclusive: an event from 100 to 200 takes
                    // results at 100 and 199 but not at 200. The same clock reading found the
                    // event.
                    if (now < e.Start || now >= e.End) return CloudApi.Bad(409, $"The event {id} is not running.");
                    // A board result counts at up to three levels: event 7 in group 2 scores on
                    // "event-7", "group-2" and "type". An event without a group skips the middle
                    // one.
                    if (attribute == type.BoardAttribute)
                    {
                        boards.Add(new LiveBoardScore(type.BoardName, $"event-{id}"));
                        if (e.Group is { } g) boards.Add(new LiveBoardScore(type.BoardName, $"group-{g}"));
                        boards.Add(new LiveBoardScore(type.BoardName, "type"));
                    }
                    break;
                case "group":
                    if (type.Groups.FirstOrDefault(g => g.Id == id) is not { } group) return CloudApi.Bad(404, $"{typeName} has no group {id}.");
                    if (!group.Results.Contains(attribute)) return CloudApi.Bad(400, $"{attribute} is not a result of the group {id}.");
                    break;
                case "type":
                    // Whatever id was sent is dropped, so each global attribute has a single key
                    // per caller and type.
                    id = 0;
                    if (!type.GlobalResults.Contains(attribute)) return CloudApi.Bad(400, $"{attribute} is not a global result of {typeName}.");
                    break;
                default:
                    return CloudApi.Bad(400, "The scope must be \"event\", \"group\" or \"type\".");
            }
            // The board scores travel in the same call as the increment, under one idempotency
            // key.
            return CloudApi.Reply(store.IncrementResult(CloudApi.Caller(http), new LiveResultKey(type.Name, scope, id, attribute!), amount, boards, now,
                CloudApi.IdempotencyKey(http)));
        });
    }

    /// <summary>
    /// Callers must test Error before touching Json, which is a default element when there is an
    /// error, and reading a property from that throws.
    /// </summary>
    private static async Task<(JsonElement Json, IResult? Error)> Object(HttpContext http, CloudSettings settings)
    {
        var body = await CloudApi.ReadJson(http, settings.JsonBodyLimit);
        if (body.Error != null) return (default, body.Error);
        // Arrays, strings and other JSON values are refused here because TryGetProperty throws on
        // anything but an object.
        return body.Json!.Value.ValueKind == JsonValueKind.Object ? (body.Json.Value, null) : (default, CloudApi.Bad(400, "The body must be a JSON object."));
    }

    /// <summary>
    /// A missing property and one that is not a string both give null, which callers turn into
    /// their own 400 replies.
    /// </summary>
    private static string? Text(JsonElement json, string name) => json.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
