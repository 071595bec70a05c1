/*
 * Keeps leaderboard scores and account names in SQL and builds the view of a board that a user
 * sees. SubmitScore stores a score and gives it a new reached number when the value changes;
 * ReadBoard sorts by score and then by that number, so the two must agree on what reached means.
 * SetName fills account_name, which ReadBoard and FriendsWithNames left join, so an account
 * without a name still shows, with an empty one. The lists of rows leave out house clubs through
 * NotHouseClub.
 */
using System.Data.Common;

namespace Gainline.Cloud;

/// <summary>
/// Board scores and account names. A score's place among equal scores is the order in which it was reached (a
/// sequence taken in the writing transaction), so ties go to the earlier.
/// </summary>
public abstract partial class SqlCloudStore : IBoardStore
{
    /// <summary>
    /// Caps the rows read for the caller and friends together. Rows come best first, so a caller
    /// placed beyond the cap would have no place among friends.
    /// </summary>
    private const int kFriendGroupLimit = 1000;

    public WriteReply SubmitScore(string userId, BoardDefinition board, string subName, bool increment, double value, long context, long now,
        string? idempotencyKey) =>
        Idempotent(userId, idempotencyKey, now, (c, tx) =>
        {
            // Null means no row yet, which must stay distinct from a stored 0: a first score of 0
            // differs from null and so is inserted.
            double? current = null;
            using (var cmd = Cmd(c, tx, "SELECT score FROM board_score WHERE board = @b AND sub = @s AND user_id = @id;",
                       ("@b", board.Name), ("@s", subName), ("@id", userId)))
                if (cmd.ExecuteScalar() is double d) current = d;
            double score = increment ? (current ?? 0) + value : value;
            // Two finite numbers can still overflow when added, as 1e308 + 1e308 does. The check
            // comes before any write, so the stored score stays as it was.
            if (!double.IsFinite(score)) return new WriteReply(400, Json(new { error = "The score would not be a finite number." }));
            if (current != score)
            {
                // The highest number on this board and sub plus one, or 1 on an empty board. A
                // changed score thus goes behind those already holding the same value.
                long reached = (long)Scalar(c, tx, "SELECT COALESCE(MAX(reached), 0) + 1 FROM board_score WHERE board = @b AND sub = @s;",
                    ("@b", board.Name), ("@s", subName))!;
                Exec(c, tx, """
                    INSERT INTO board_score (board, sub, user_id, score, context, reached, updated) VALUES (@b, @s, @id, @score, @context, @reached, @now)
                    ON CONFLICT (board, sub, user_id) DO UPDATE SET score = excluded.score, context = excluded.context,
                        reached = excluded.reached, updated = excluded.updated;
                    """, ("@b", board.Name), ("@s", subName), ("@id", userId), ("@score", score), ("@context", context), ("@reached", reached), ("@now", now));
            }
            else
            {
                // An unchanged score keeps its reached number, so sending 50 again does not lose
                // the place among others at 50.
                Exec(c, tx, "UPDATE board_score SET context = @context, updated = @now WHERE board = @b AND sub = @s AND user_id = @id;",
                    ("@b", board.Name), ("@s", subName), ("@id", userId), ("@context", context), ("@now", now));
            }
            return new WriteReply(200, Json(new { score, context }));
        });

    public BoardView ReadBoard(string userId, BoardDefinition board, string subName) => Read(c =>
    {
        string order = board.Descending ? "DESC" : "ASC";
        const string kSelect = "SELECT b.user_id, COALESCE(n.name, ''), b.score, b.context FROM board_score b LEFT JOIN account_name n ON n.user_id = b.user_id";
        // The rank is firstRank plus the rows already listed, so firstRank must be offset + 1 for
        // ranks to be true places on the board.
        List<BoardRow> Rows(string where, long firstRank, int limit, long offset, params (string, object?)[] args)
        {
            using var cmd = Cmd(c, null, $"{kSelect} WHERE b.board = @b AND b.sub = @s AND {NotHouseClub("b.user_id")} {where} ORDER BY b.score {order}, b.reached LIMIT @limit OFFSET @offset;",
                [("@b", board.Name), ("@s", subName), ("@limit", limit), ("@offset", offset), .. args]);
            using var r = cmd.ExecuteReader();
            var list = new List<BoardRow>();
            while (r.Read()) list.Add(new BoardRow(firstRank + list.Count, r.GetString(0), r.GetString(1), r.GetDouble(2), r.GetInt64(3)));
            return list;
        }

        var top = Rows("", 1, board.Top, 0);
        // Stays null, with around empty, when the user has no score here.
        BoardRow? me = null;
        var around = new List<BoardRow>();
        (double Score, long Reached)? mine = null;
        using (var cmd = Cmd(c, null, "SELECT score, reached FROM board_score WHERE board = @b AND sub = @s AND user_id = @id;",
                   ("@b", board.Name), ("@s", subName), ("@id", userId)))
        using (var r = cmd.ExecuteReader())
            if (r.Read()) mine = (r.GetDouble(0), r.GetInt64(1));
        // One command at a time on a connection: the row is read and its reader closed before the next.
        if (mine is var (score, reached))
        {
            string better = board.Descending ? ">" : "<";
            // Counts the rows that sort before the user's own, which is its zero-based place. The
            // condition must mirror the ORDER BY in Rows, ties included, or the ranks shown would
            // not match the order.
            long ahead = (long)Scalar(c, null, $"SELECT COUNT(*) FROM board_score WHERE board = @b AND sub = @s AND {NotHouseClub("board_score.user_id")} AND (score {better} @score OR (score = @score AND reached < @reached));",
                ("@b", board.Name), ("@s", subName), ("@score", score), ("@reached", reached))!;
            // With ahead 10 and Around 3, first is 7 and the limit 3 + 1 + 3 = 7, giving ranks 8
            // to 14 with the user at 11. Near the top the window is cut, not shifted: ahead 1
            // gives first 0 and 5 rows.
            long first = Math.Max(0, ahead - board.Around);
            around = Rows("", first + 1, (int)(ahead - first) + 1 + board.Around, first);
            me = around.FirstOrDefault(row => row.UserId == userId);
        }
        // Friends are few: the whole group is read, so the caller's place among them is known even outside the top.
        var group = Rows("AND (b.user_id = @id OR b.user_id IN (SELECT friend_id FROM friendship WHERE user_id = @id))", 1, kFriendGroupLimit, 0, ("@id", userId));
        // Taken from the whole group before it is cut to board.Top, with ranks counted among
        // friends only.
        var meAmongFriends = group.FirstOrDefault(row => row.UserId == userId);
        var friends = group.Take(board.Top).ToList();
        return new BoardView(top, around, friends, me, meAmongFriends);
    });

    public void SetName(string userId, string name) => Write((c, tx) =>
    {
        Exec(c, tx, "INSERT INTO account_name (user_id, name) VALUES (@id, @name) ON CONFLICT (user_id) DO UPDATE SET name = excluded.name;",
            ("@id", userId), ("@name", name));
        // Write takes a delegate that returns a value; SetName has none to give, so the 0 is
        // dropped.
        return 0;
    });

    public IReadOnlyList<(string UserId, string Name)> FriendsWithNames(string userId) => Read(c =>
    {
        using var cmd = Cmd(c, null, $"""
            SELECT f.friend_id, COALESCE(n.name, '') FROM friendship f LEFT JOIN account_name n ON n.user_id = f.friend_id
            WHERE f.user_id = @id AND {NotHouseClub("f.friend_id")} ORDER BY f.friend_id;
            """, ("@id", userId));
        using var r = cmd.ExecuteReader();
        var list = new List<(string, string)>();
        while (r.Read()) list.Add((r.GetString(0), r.GetString(1)));
        return list;
    });
}
