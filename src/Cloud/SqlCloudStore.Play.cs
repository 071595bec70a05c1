/*
 * Stores friend requests, friendships, gifts and live event results, and declares the records and
 * the interface through which they are used. The writes that answer with a WriteReply run inside
 * the callback given to Idempotent and make their checks before their first write, so a refusal
 * leaves these tables unchanged. An accepted request becomes two friendship rows, one for each
 * direction, which lets reads look at one side only and obliges a removal to delete both.
 * IncrementResult adds to live_result and also to board_score, the table behind the boards. Time
 * comes in as the argument now, in seconds, and decides expiry and the daily caps.
 */
using System.Data.Common;

namespace Gainline.Cloud;

/// <summary>
/// Friend requests, gifts and live event results. Each call is one transaction: an accept writes the friendship with
/// the answer, a collect marks the gift once, and an increment adds in place, so parallel callers never lose one.
/// </summary>
public abstract partial class SqlCloudStore : IPlayStore
{

    /// <summary>
    /// A day in seconds. The caps use it as a sliding window, not a calendar day: a row sent
    /// exactly 86400 seconds ago no longer counts.
    /// </summary>
    private const long kDay = 86400;

    /// <summary>
    /// The order of the checks decides which status a caller gets when several apply. The lifetime
    /// is in seconds and is added to now to give the expiry.
    /// </summary>
    public WriteReply SendFriendRequest(string userId, string to, long now, long lifetime, int dailyCap, string? idempotencyKey) =>
        Idempotent(userId, idempotencyKey, now, (c, tx) =>
        {
            if (to == userId) return Refused(400, "A friend request cannot go to oneself.");
            // The service's own clubs are nobody's friends: to a caller they are not accounts at all.
            if (Scalar(c, tx, "SELECT 1 FROM account WHERE user_id = @id AND house_club = 0;", ("@id", to)) == null) return Refused(404, "There is no such account.");
            // Looking in one direction is enough, because AnswerFriendRequest writes the
            // friendship both ways.
            if (Scalar(c, tx, "SELECT 1 FROM friendship WHERE user_id = @a AND friend_id = @b;", ("@a", userId), ("@b", to)) != null)
                return Refused(409, "You are friends already.");
            // A request in either direction blocks a new one. Passing the expiry does not change
            // the stored state, so the expiry is tested too; otherwise an unanswered request would
            // block the pair for good.
            if (Scalar(c, tx, """
                    SELECT 1 FROM friend_request WHERE state = 'open' AND expiry > @now
                    AND ((sender = @a AND receiver = @b) OR (sender = @b AND receiver = @a));
                    """, ("@a", userId), ("@b", to), ("@now", now)) != null)
                return Refused(409, "A request between you is open already.");
            // Counts requests in whatever state, so a declined one still uses up a place. With a
            // cap of 20, the count is 19 before the twentieth request, which passes, and 20 before
            // the next, which is refused.
            if ((long)Scalar(c, tx, "SELECT COUNT(*) FROM friend_request WHERE sender = @a AND sent > @since;", ("@a", userId), ("@since", now - kDay))! >= dailyCap)
                return Refused(429, $"At most {dailyCap} friend requests a day.");
            var id = NewId();
            Exec(c, tx, "INSERT INTO friend_request (id, sender, receiver, sent, expiry, state) VALUES (@id, @a, @b, @now, @exp, 'open');",
                ("@id", id), ("@a", userId), ("@b", to), ("@now", now), ("@exp", now + lifetime));
            return new WriteReply(200, Json(new { id, expiry = now + lifetime }));
        });

    /// <summary>
    /// Moves a request from open to accepted or declined, once. The state is read and changed in
    /// the same transaction, and a second answer finds it no longer open.
    /// </summary>
    public WriteReply AnswerFriendRequest(string userId, string requestId, bool accept, long now, string? idempotencyKey) =>
        Idempotent(userId, idempotencyKey, now, (c, tx) =>
        {
            using var cmd = Cmd(c, tx, "SELECT sender, receiver, state, expiry FROM friend_request WHERE id = @id;", ("@id", requestId));
            using var r = cmd.ExecuteReader();
            if (!r.Read()) return Refused(404, "There is no such friend request.");
            var (sender, receiver, state, expiry) = (r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3));
            // The using would close the reader only at the end of the callback, but the connection
            // must be free for the updates below, so the values are copied out and the reader
            // closed here.
            r.Close();
            // Comes before the state and expiry checks, so anyone but the receiver, the sender
            // included, gets 403 whatever has become of the request.
            if (receiver != userId) return Refused(403, "Only the receiver answers a friend request.");
            if (state != "open") return Refused(409, "The request has been answered already.");
            if (expiry <= now) return Refused(410, "The request has expired.");
            var next = accept ? "accepted" : "declined";
            Exec(c, tx, "UPDATE friend_request SET state = @s, answered = @now WHERE id = @id;", ("@s", next), ("@now", now), ("@id", requestId));
            // From sender A and receiver B come the rows (A, B) and (B, A). A row that exists
            // already is left alone instead of failing the accept.
            if (accept)
                foreach (var (a, b) in new[] { (sender, receiver), (receiver, sender) })
                    Exec(c, tx, "INSERT INTO friendship (user_id, friend_id) VALUES (@a, @b) ON CONFLICT DO NOTHING;", ("@a", a), ("@b", b));
            return new WriteReply(200, Json(new { id = requestId, state = next }));
        });

    /// <summary>
    /// Deletes both directions in one statement, so no one-sided friendship remains. Returns false
    /// when there was none. The request rows stay, so an accepted request still counts in
    /// FriendCounts afterwards.
    /// </summary>
    public bool RemoveFriendship(string userId, string friendId) => Write((c, tx) =>
    {
        using var cmd = Cmd(c, tx, "DELETE FROM friendship WHERE (user_id = @a AND friend_id = @b) OR (user_id = @b AND friend_id = @a);",
            ("@a", userId), ("@b", friendId));
        return cmd.ExecuteNonQuery() > 0;
    });

    public IReadOnlyList<FriendRequestRow> FriendRequests(string userId, long now, int max) => Read(c =>
    {
        // The CASE picks the user on the other side, so the joined name is the sender's for a
        // received request and the receiver's for a sent one. The limit applies to the oldest
        // first: beyond max, the newest are left out.
        using var cmd = Cmd(c, null, """
            SELECT f.id, f.sender, f.receiver, COALESCE(n.name, ''), f.expiry, f.state FROM friend_request f
            LEFT JOIN account_name n ON n.user_id = CASE WHEN f.sender = @id THEN f.receiver ELSE f.sender END
            WHERE (f.sender = @id OR f.receiver = @id) AND f.expiry > @now ORDER BY f.sent, f.id LIMIT @max;
            """, ("@id", userId), ("@now", now), ("@max", max));
        using var r = cmd.ExecuteReader();
        var list = new List<FriendRequestRow>();
        while (r.Read())
        {
            bool received = r.GetString(2) == userId;
            list.Add(new FriendRequestRow(r.GetString(0), received, received ? r.GetString(1) : r.GetString(2), r.GetString(3), r.GetInt64(4), r.GetString(5)));
        }
        return list;
    });

    /// <summary>
    /// Invited and Accepted cover only requests this user sent, Invited in whatever state, while
    /// Friends covers friendships begun by either side. Five requests sent with two accepted, plus
    /// one received and accepted, give (5, 2, 3).
    /// </summary>
    public (long Invited, long Accepted, long Friends) FriendCounts(string userId) => Read(c => (
        (long)Scalar(c, null, "SELECT COUNT(*) FROM friend_request WHERE sender = @id;", ("@id", userId))!,
        (long)Scalar(c, null, "SELECT COUNT(*) FROM friend_request WHERE sender = @id AND state = 'accepted';", ("@id", userId))!,
        (long)Scalar(c, null, "SELECT COUNT(*) FROM friendship WHERE user_id = @id;", ("@id", userId))!));

    public WriteReply SendGift(string userId, string to, GiftDefinition gift, long now, string? idempotencyKey) =>
        Idempotent(userId, idempotencyKey, now, (c, tx) =>
        {
            if (to == userId) return Refused(400, "A gift cannot go to oneself.");
            if (Scalar(c, tx, "SELECT 1 FROM account WHERE user_id = @id AND house_club = 0;", ("@id", to)) == null) return Refused(404, "There is no such account.");
            // The cap is for each sender and kind, over all receivers together: gifts of another
            // kind do not count against it.
            if ((long)Scalar(c, tx, "SELECT COUNT(*) FROM gift WHERE sender = @a AND kind = @k AND sent > @since;",
                    ("@a", userId), ("@k", gift.Kind), ("@since", now - kDay))! >= gift.DailyCap)
                return Refused(429, $"At most {gift.DailyCap} gifts of {gift.Kind} a day.");
            var id = NewId();
            // The reward and amount are copied from the definition into the row, so CollectGift
            // hands out what was set at sending, even if the definition changes later.
            Exec(c, tx, "INSERT INTO gift (id, sender, receiver, kind, reward, amount, sent) VALUES (@id, @a, @b, @k, @r, @n, @now);",
                ("@id", id), ("@a", userId), ("@b", to), ("@k", gift.Kind), ("@r", gift.RewardId), ("@n", gift.Amount), ("@now", now));
            return new WriteReply(200, Json(new { id, sent = now }));
        });

    public WriteReply CollectGift(string userId, string giftId, long now, string? idempotencyKey) =>
        Idempotent(userId, idempotencyKey, now, (c, tx) =>
        {
            using var cmd = Cmd(c, tx, "SELECT receiver, reward, amount, collected FROM gift WHERE id = @id;", ("@id", giftId));
            using var r = cmd.ExecuteReader();
            // A gift meant for someone else gets the same answer as a missing one. The row is read
            // only after Read has succeeded, thanks to the short-circuit.
            if (!r.Read() || r.GetString(0) != userId) return Refused(404, "There is no such gift.");
            // The collected column holds the time of collection, so null means the gift is still
            // waiting.
            var (reward, amount, collected) = (r.GetString(1), r.GetInt32(2), !r.IsDBNull(3));
            // Closed before the update, which needs the same connection.
            r.Close();
            if (collected) return Refused(409, "The gift has been collected already.");
            Exec(c, tx, "UPDATE gift SET collected = @now WHERE id = @id;", ("@now", now), ("@id", giftId));
            return new WriteReply(200, Json(new { id = giftId, reward, amount }));
        });

    public IReadOnlyList<GiftRow> Gifts(string userId, int max) => Read(c =>
    {
        // Unlike in FriendRequests, the joined name is the sender's in both directions, so for a
        // gift the user sent it is the user's own.
        using var cmd = Cmd(c, null, """
            SELECT g.id, g.sender, g.receiver, COALESCE(n.name, ''), g.reward, g.amount, g.sent, g.collected FROM gift g
            LEFT JOIN account_name n ON n.user_id = g.sender
            WHERE g.sender = @id OR g.receiver = @id ORDER BY g.sent DESC, g.id LIMIT @max;
            """, ("@id", userId), ("@max", max));
        using var r = cmd.ExecuteReader();
        var list = new List<GiftRow>();
        while (r.Read())
            list.Add(new GiftRow(r.GetString(0), r.GetString(2) == userId, r.GetString(1), r.GetString(3), r.GetString(2), r.GetString(4), r.GetInt32(5),
                r.GetInt64(6), !r.IsDBNull(7)));
        // The query sorts newest first so that the limit keeps the latest gifts; reversing then
        // gives them oldest first. Of gifts sent at 1, 2 and 3 with max 2, the query returns 3, 2
        // and the caller gets 2, 3.
        list.Reverse();
        return list;
    });

    /// <summary>
    /// Adds the amount to one result attribute and to the caller's score on each given board. A new
    /// board row starts with context 0, while an existing one keeps its context, since the update
    /// does not name it. Each addition takes a new reached number, which puts the caller behind
    /// earlier holders of the same score.
    /// </summary>
    public WriteReply IncrementResult(string userId, LiveResultKey key, double amount, IReadOnlyList<LiveBoardScore> boards, long now, string? idempotencyKey) =>
        Idempotent(userId, idempotencyKey, now, (c, tx) =>
        {
            // In the event scope each user has a row of their own. Other scopes store under one
            // fixed owner, so all callers add to the same total; Results looks for that same owner
            // and must change along with this.
            var owner = key.Scope == "event" ? userId : "";
            // The database does the adding and RETURNING gives the new total, so no stale value is
            // read first. Adding 5 to a missing row returns 5, and 3 more returns 8.
            var value = (double)Scalar(c, tx, """
                INSERT INTO live_result (type, scope, scope_id, user_id, attribute, value) VALUES (@t, @s, @i, @u, @a, @v)
                ON CONFLICT (type, scope, scope_id, user_id, attribute) DO UPDATE SET value = live_result.value + excluded.value RETURNING value;
                """, ("@t", key.Type), ("@s", key.Scope), ("@i", key.Id), ("@u", owner), ("@a", key.Attribute), ("@v", amount))!;
            // The boards follow the user's own share, in the same transaction.
            foreach (var b in boards)
                Exec(c, tx, """
                    INSERT INTO board_score (board, sub, user_id, score, context, reached, updated)
                    VALUES (@b, @s, @id, @v, 0, (SELECT COALESCE(MAX(reached), 0) + 1 FROM board_score WHERE board = @b AND sub = @s), @now)
                    ON CONFLICT (board, sub, user_id) DO UPDATE SET score = board_score.score + excluded.score, reached = excluded.reached, updated = excluded.updated;
                    """, ("@b", b.Board), ("@s", b.Sub), ("@id", userId), ("@v", amount), ("@now", now));
            // The total after this addition: the caller's own in the event scope, the shared one
            // otherwise. It can therefore differ from the caller's board score, which grew only by
            // the caller's amounts.
            return new WriteReply(200, Json(new { value }));
        });

    /// <summary>
    /// Returns the caller's own rows of the type together with the shared ones. The query sets no
    /// order, so callers must find a result by its key and not by its position.
    /// </summary>
    public IReadOnlyList<(LiveResultKey Key, double Value)> Results(string userId, string type) => Read(c =>
    {
        using var cmd = Cmd(c, null, "SELECT scope, scope_id, attribute, value FROM live_result WHERE type = @t AND (user_id = @u OR user_id = '');",
            ("@t", type), ("@u", userId));
        using var r = cmd.ExecuteReader();
        var list = new List<(LiveResultKey, double)>();
        while (r.Read()) list.Add((new LiveResultKey(type, r.GetString(0), r.GetInt32(1), r.GetString(2)), r.GetDouble(3)));
        return list;
    });

    /// <summary>
    /// Twelve random bytes written as 24 lower-case hex characters, used as the key of requests and
    /// gifts.
    /// </summary>
    private static string NewId() => Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(12));

    /// <summary>
    /// A refusal is an ordinary return value, not an exception, and carries its reason in the error
    /// field of the body.
    /// </summary>
    private static WriteReply Refused(int status, string reason) => new(status, Json(new { error = reason }));
}

/// <summary>A friend request as one side sees it: the other user, and whether this side received it.</summary>
public sealed record FriendRequestRow(string Id, bool Received, string OtherId, string OtherName, long Expiry, string State);

/// <summary>A gift as one side sees it.</summary>
public sealed record GiftRow(string Id, bool Received, string SenderId, string SenderName, string ReceiverId, string RewardId, int Amount, long Sent, bool Collected);

/// <summary>One result attribute: of the caller in an event, or the shared total of a group or type.</summary>
public sealed record LiveResultKey(string Type, string Scope, int Id, string Attribute);

/// <summary>A board an increment also adds to.</summary>
public sealed record LiveBoardScore(string Board, string Sub);

/// <summary>The friend requests', gifts' and live results' part of the store.</summary>
public interface IPlayStore
{
    /// <summary>
    /// Answers 200 with the new id and expiry, or 400, 404, 409 or 429 with a reason.
    /// </summary>
    WriteReply SendFriendRequest(string userId, string to, long now, long lifetime, int dailyCap, string? idempotencyKey);

    /// <summary>Only the receiver answers; an accept writes the friendship in the same transaction.</summary>
    WriteReply AnswerFriendRequest(string userId, string requestId, bool accept, long now, string? idempotencyKey);

    /// <summary>
    /// True when a friendship was removed; either of the two may call it, without the other's
    /// consent.
    /// </summary>
    bool RemoveFriendship(string userId, string friendId);

    /// <summary>Requests sent or received that have not expired, answered ones included, oldest first.</summary>
    IReadOnlyList<FriendRequestRow> FriendRequests(string userId, long now, int max);

    (long Invited, long Accepted, long Friends) FriendCounts(string userId);

    WriteReply SendGift(string userId, string to, GiftDefinition gift, long now, string? idempotencyKey);

    /// <summary>The first collect by the receiver answers 200 with the reward; later ones 409.</summary>
    WriteReply CollectGift(string userId, string giftId, long now, string? idempotencyKey);

    /// <summary>
    /// The latest max gifts, sent and received together, oldest first, collected ones included.
    /// </summary>
    IReadOnlyList<GiftRow> Gifts(string userId, int max);

    /// <summary>
    /// The boards may be an empty list, in which case only the result itself grows.
    /// </summary>
    WriteReply IncrementResult(string userId, LiveResultKey key, double amount, IReadOnlyList<LiveBoardScore> boards, long now, string? idempotencyKey);

    IReadOnlyList<(LiveResultKey Key, double Value)> Results(string userId, string type);
}
