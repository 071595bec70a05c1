/*
 * Maps the HTTP routes for leaderboards, friends and shown names onto a route group. Each handler
 * checks its input first and answers with a 4xx result before the store is touched; only then does
 * it call the store, with the caller taken from the HTTP context. The handlers share one board
 * catalogue built when Map runs, and the score and read routes both resolve their board through
 * Board and NoBoard.
 */
using System.Text.Json;

namespace Gainline.Cloud;

/// <summary>
/// The routes of the leaderboards, the caller's friends and the account's shown name. A board's scores are set or
/// added to in one transaction under the caller's idempotency key, so a retried write counts once.
/// </summary>
public static class CloudSocialApi
{
    /// <summary>
    /// Counted in UTF-16 units after trimming, so a character outside the basic plane uses two.
    /// </summary>
    public const int kNameLimit = 32;

    public static void Map(RouteGroupBuilder authed, CloudSettings settings, ICloudStore store)
    {
        var boards = new BoardCatalogue(settings.ContentFolder) { Extra = () => CloudPlayApi.LiveBoards(settings) };

        authed.MapGet("/leaderboards", () => Results.Json(new
        {
            boards = boards.Boards.Select(b => new
            {
                name = b.Name,
                kind = b.Collection ? "collection" : "single",
                subNames = b.SubNames,
                order = b.Descending ? "descending" : "ascending",
                top = b.Top,
                around = b.Around,
            }),
        }));

        // Checks run in the order body, board, op, value, and the first that fails decides the
        // answer: an unknown board gives 404 even when the op is wrong too.
        authed.MapPost("/leaderboards/{name}/scores", async (string name, HttpContext http) =>
        {
            var body = await CloudApi.ReadJson(http, settings.JsonBodyLimit);
            if (body.Error != null) return body.Error;
            var json = body.Json!.Value;
            if (json.ValueKind != JsonValueKind.Object) return CloudApi.Bad(400, "The score must be a JSON object.");
            // A sub that isn't a string counts as absent, so the lookup is then for the board
            // without a sub-name.
            var sub = json.TryGetProperty("sub", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null;
            if (Board(boards, name, sub) is not { } board) return NoBoard(name, sub);
            var op = json.TryGetProperty("op", out var o) && o.ValueKind == JsonValueKind.String ? o.GetString() : null;
            if (op is not ("set" or "increment")) return CloudApi.Bad(400, "The op must be \"set\" or \"increment\".");
            // A number too large for a double, such as 1e999, can parse as infinity, so parsing
            // alone isn't enough and IsFinite is tested as well.
            if (!json.TryGetProperty("value", out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var value) || !double.IsFinite(value))
                return CloudApi.Bad(400, "The value must be a finite number.");
            // Optional: a missing, fractional or non-numeric context becomes 0 and does not refuse
            // the score.
            long context = json.TryGetProperty("context", out var c) && c.ValueKind == JsonValueKind.Number && c.TryGetInt64(out var n) ? n : 0;
            return CloudApi.Reply(store.SubmitScore(CloudApi.Caller(http), board, sub ?? "", op == "increment", value, context, settings.Now(),
                CloudApi.IdempotencyKey(http)));
        });

        authed.MapGet("/leaderboards/{name}", (string name, string? sub, HttpContext http) =>
        {
            // The sub-name comes from the query string here, and passes the same lookup as a
            // submitted score, so both routes accept the same boards.
            if (Board(boards, name, sub) is not { } board) return NoBoard(name, sub);
            var view = store.ReadBoard(CloudApi.Caller(http), board, sub ?? "");
            return Results.Json(new { top = view.Top, around = view.Around, friends = view.Friends, me = view.Me, meAmongFriends = view.MeAmongFriends },
                s_rows);
        });

        authed.MapGet("/friends", (HttpContext http) => Results.Json(new
        {
            friends = store.FriendsWithNames(CloudApi.Caller(http)).Take(settings.PageSize).Select(f => new { userId = f.UserId, name = f.Name }),
        }));

        authed.MapPut("/users/{userId}/name", async (string userId, HttpContext http) =>
        {
            var body = await CloudApi.ReadJson(http, settings.JsonBodyLimit);
            if (body.Error != null) return body.Error;
            var json = body.Json!.Value;
            // Anything but a string becomes null and fails the check below. Trimming comes first,
            // so " Ann " is stored as "Ann" and a name of spaces alone is refused as empty.
            var name = json.ValueKind == JsonValueKind.Object && json.TryGetProperty("name", out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()!.Trim() : null;
            if (name is not { Length: > 0 and <= kNameLimit } || name.Any(char.IsControl))
                return CloudApi.Bad(400, $"The name must be 1 to {kNameLimit} characters without control characters.");
            store.SetName(userId, name);
            return Results.Json(new { name });
        });
    }

    private static readonly JsonSerializerOptions s_rows = new(JsonSerializerDefaults.Web);

    /// <summary>
    /// Null covers both an unknown name and a sub-name the board doesn't accept (including a
    /// missing one), so callers need a single test before answering 404.
    /// </summary>
    private static BoardDefinition? Board(BoardCatalogue boards, string name, string? sub) =>
        boards.Find(name) is { } board && board.Has(sub) ? board : null;

    private static IResult NoBoard(string name, string? sub) =>
        CloudApi.Bad(404, sub == null ? $"There is no single board {name}." : $"There is no board {name} with the sub-name {sub}.");
}
