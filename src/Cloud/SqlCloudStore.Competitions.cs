using System.Data.Common;
using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Gainline.Cloud;

/// <summary>A member of a league with its score in that league.</summary>
public sealed record LeagueMember(string UserId, int Slot, double Score, string SquadPath, string SquadMD5, string GamerName, string Country);

/// <summary>An account's standing in a competition.</summary>
public sealed record CompetitionMember(string UserId, int Tier, string Status, string SquadPath, string SquadMD5, string GamerName, string Country);

/// <summary>A row of a board.</summary>
public sealed record CompetitionBoardRow(string UserId, string GamerName, string Country, double Score, long Rank);

public abstract partial class SqlCloudStore
{
    /// <summary>One call of the recurring competitions: its work in one transaction, run again whole if it lost a race.</summary>
    /// <remarks>
    /// A caller's calls take their turns; calls of different callers run side by side, and where they meet (a period's
    /// end, the last place in a league) the database aborts all but one, which then run again.
    /// </remarks>
    public T Competitions<T>(string? userId, Func<CompetitionLedger, T> work) =>
        Write((c, tx) => work(new CompetitionLedger(this, c, tx)), userId == null ? null : AccountQueue(userId));

    /// <summary>The competition tables inside one transaction. Outside text reaches SQL only as parameters.</summary>
    public sealed class CompetitionLedger
    {
        private readonly SqlCloudStore _store;
        private readonly DbConnection _c;
        private readonly DbTransaction _tx;

        internal CompetitionLedger(SqlCloudStore store, DbConnection c, DbTransaction tx)
        {
            _store = store;
            _c = c;
            _tx = tx;
        }

        public CompetitionMember? Member(string competition, string userId)
        {
            using var cmd = Cmd(_c, _tx, """
                SELECT user_id, tier, status, squad_path, squad_md5, gamer_name, country FROM rcr_member WHERE competition = @c AND user_id = @u;
                """, ("@c", competition), ("@u", userId));
            using var r = cmd.ExecuteReader();
            return r.Read() ? new CompetitionMember(r.GetString(0), r.GetInt32(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5), r.GetString(6)) : null;
        }

        public void AddMember(string competition, string userId, string status) =>
            Exec(_c, _tx, "INSERT INTO rcr_member (competition, user_id, tier, status) VALUES (@c, @u, 0, @s) ON CONFLICT DO NOTHING;",
                ("@c", competition), ("@u", userId), ("@s", status));

        public void SetSquad(string competition, string userId, string path, string md5, string status) =>
            Exec(_c, _tx, "UPDATE rcr_member SET squad_path = @p, squad_md5 = @m, status = @s WHERE competition = @c AND user_id = @u;",
                ("@c", competition), ("@u", userId), ("@p", path), ("@m", md5), ("@s", status));

        /// <summary>Notes how the member shows; a device that does not know its name or country leaves the one known.</summary>
        public void SetProfile(string competition, string userId, string gamerName, string country) =>
            Exec(_c, _tx, """
                UPDATE rcr_member SET gamer_name = COALESCE(NULLIF(@n, ''), gamer_name), country = COALESCE(NULLIF(@cc, ''), country)
                WHERE competition = @c AND user_id = @u;
                """,
                ("@c", competition), ("@u", userId), ("@n", gamerName), ("@cc", country));

        public void SetTier(string competition, string userId, int tier) =>
            Exec(_c, _tx, "UPDATE rcr_member SET tier = @t WHERE competition = @c AND user_id = @u;", ("@c", competition), ("@u", userId), ("@t", tier));

        /// <summary>The MD5 text of a permanent file the user owns, or null when there is no such file.</summary>
        public string? FileMD5(string userId, string path, long now) =>
            File(userId, path, now) is { } data ? Convert.ToHexStringLower(MD5.HashData(data)) : null;

        /// <summary>A permanent file the user owns, or null when there is no such file.</summary>
        public byte[]? File(string userId, string path, long now) =>
            Scalar(_c, _tx, "SELECT data FROM file WHERE user_id = @u AND temporary = 0 AND path = @p AND (expires IS NULL OR expires > @now);",
                ("@u", userId), ("@p", path), ("@now", now)) as byte[];

        public bool IsHouseClub(string userId) => SqlCloudStore.IsHouseClub(_c, _tx, userId);

        /// <summary>The user's league in a period, or null.</summary>
        public (string Guid, int Tier)? LeagueOf(string competition, long period, string userId)
        {
            using var cmd = Cmd(_c, _tx, """
                SELECT l.league_guid, l.tier FROM rcr_league l JOIN rcr_league_member m ON m.league_guid = l.league_guid
                WHERE l.competition = @c AND l.period = @p AND m.user_id = @u;
                """, ("@c", competition), ("@p", period), ("@u", userId));
            using var r = cmd.ExecuteReader();
            return r.Read() ? (r.GetString(0), r.GetInt32(1)) : null;
        }

        /// <summary>Places the user in the first league of its tier with room in the period, or in a new one.</summary>
        public string Place(string competition, long period, int tier, string userId, int leagueSize, long now)
        {
            string? guid;
            using (var cmd = Cmd(_c, _tx, """
                SELECT l.league_guid FROM rcr_league l WHERE l.competition = @c AND l.period = @p AND l.tier = @t AND l.closed = 0
                AND (SELECT COUNT(*) FROM rcr_league_member m WHERE m.league_guid = l.league_guid) < @size
                ORDER BY l.created, l.league_guid LIMIT 1;
                """, ("@c", competition), ("@p", period), ("@t", tier), ("@size", leagueSize)))
                guid = cmd.ExecuteScalar() as string;
            if (guid == null)
            {
                guid = Guid.NewGuid().ToString("D");
                Exec(_c, _tx, "INSERT INTO rcr_league (league_guid, competition, period, tier, created) VALUES (@g, @c, @p, @t, @now);",
                    ("@g", guid), ("@c", competition), ("@p", period), ("@t", tier), ("@now", now));
            }
            long slot = (long)Scalar(_c, _tx, "SELECT COUNT(*) FROM rcr_league_member WHERE league_guid = @g;", ("@g", guid))!;
            Exec(_c, _tx, "INSERT INTO rcr_league_member (league_guid, user_id, slot) VALUES (@g, @u, @s);", ("@g", guid), ("@u", userId), ("@s", slot));
            return guid;
        }

        /// <summary>The league's members in the order they joined, with their squads as they are now.</summary>
        public List<LeagueMember> LeagueMembers(string competition, string guid)
        {
            using var cmd = Cmd(_c, _tx, """
                SELECT m.user_id, m.slot, m.score, c.squad_path, c.squad_md5, c.gamer_name, c.country FROM rcr_league_member m
                JOIN rcr_member c ON c.competition = @c AND c.user_id = m.user_id WHERE m.league_guid = @g ORDER BY m.slot;
                """, ("@c", competition), ("@g", guid));
            using var r = cmd.ExecuteReader();
            var list = new List<LeagueMember>();
            while (r.Read())
                list.Add(new LeagueMember(r.GetString(0), r.GetInt32(1), r.GetDouble(2), r.GetString(3), r.GetString(4), r.GetString(5), r.GetString(6)));
            return list;
        }

        /// <summary>The next game number: one past the highest played, 0 before any.</summary>
        public int NextGameNumber(string guid, string userId) =>
            Convert.ToInt32(Scalar(_c, _tx, "SELECT COALESCE(MAX(game_number) + 1, 0) FROM rcr_game WHERE league_guid = @g AND user_id = @u;",
                ("@g", guid), ("@u", userId)));

        public bool GamePlayed(string guid, string userId, int gameNumber) =>
            Scalar(_c, _tx, "SELECT 1 FROM rcr_game WHERE league_guid = @g AND user_id = @u AND game_number = @n;",
                ("@g", guid), ("@u", userId), ("@n", gameNumber)) != null;

        public void RecordGame(string guid, string userId, int gameNumber, string opponentId, int points, long now)
        {
            Exec(_c, _tx, "INSERT INTO rcr_game (league_guid, user_id, game_number, opponent_id, points, played) VALUES (@g, @u, @n, @o, @p, @now);",
                ("@g", guid), ("@u", userId), ("@n", gameNumber), ("@o", opponentId), ("@p", points), ("@now", now));
            Exec(_c, _tx, "UPDATE rcr_league_member SET score = score + @p WHERE league_guid = @g AND user_id = @u;",
                ("@g", guid), ("@u", userId), ("@p", points));
        }

        public void SetScore(string competition, long period, string userId, int tier, string country, double score, bool increment, long now) =>
            Exec(_c, _tx, """
                INSERT INTO rcr_score (competition, period, user_id, tier, country, score, updated) VALUES (@c, @p, @u, @t, @cc, @s, @now)
                ON CONFLICT (competition, period, user_id) DO UPDATE SET tier = excluded.tier, country = excluded.country, updated = excluded.updated,
                    score = CASE WHEN @inc = 1 THEN rcr_score.score + excluded.score ELSE excluded.score END;
                """, ("@c", competition), ("@p", period), ("@u", userId), ("@t", tier), ("@cc", country), ("@s", score), ("@inc", increment), ("@now", now));

        /// <summary>A period's board, highest first: everyone, or only a tier or a country.</summary>
        public List<CompetitionBoardRow> Board(string competition, long period, int? tier, string? country, int max)
        {
            using var cmd = Cmd(_c, _tx, $"""
                SELECT s.user_id, COALESCE(m.gamer_name, ''), s.country, s.score FROM rcr_score s
                LEFT JOIN rcr_member m ON m.competition = s.competition AND m.user_id = s.user_id
                WHERE s.competition = @c AND s.period = @p AND {NotHouseClub("s.user_id")} AND (CAST(@t AS BIGINT) IS NULL OR s.tier = @t) AND (CAST(@cc AS TEXT) IS NULL OR s.country = @cc)
                ORDER BY s.score DESC, s.updated, s.user_id LIMIT @max;
                """, ("@c", competition), ("@p", period), ("@t", tier), ("@cc", country), ("@max", max));
            using var r = cmd.ExecuteReader();
            var list = new List<CompetitionBoardRow>();
            while (r.Read()) list.Add(new CompetitionBoardRow(r.GetString(0), r.GetString(1), r.GetString(2), r.GetDouble(3), list.Count));
            return list;
        }

        public long? GlobalRank(string competition, long period, string userId)
        {
            var score = Scalar(_c, _tx, "SELECT score FROM rcr_score WHERE competition = @c AND period = @p AND user_id = @u;",
                ("@c", competition), ("@p", period), ("@u", userId));
            if (score is not double s) return null;
            return (long)Scalar(_c, _tx, $"SELECT COUNT(*) FROM rcr_score WHERE competition = @c AND period = @p AND score > @s AND {NotHouseClub("rcr_score.user_id")};",
                ("@c", competition), ("@p", period), ("@s", s))!;
        }

        /// <summary>Keys of the periods (among <paramref name="periods"/>) in which the user played in a league.</summary>
        public List<long> ActivePeriods(string competition, string userId, long from, long to)
        {
            using var cmd = Cmd(_c, _tx, """
                SELECT DISTINCT l.period FROM rcr_league l JOIN rcr_league_member m ON m.league_guid = l.league_guid
                WHERE l.competition = @c AND m.user_id = @u AND l.period BETWEEN @from AND @to ORDER BY l.period;
                """, ("@c", competition), ("@u", userId), ("@from", from), ("@to", to));
            using var r = cmd.ExecuteReader();
            var list = new List<long>();
            while (r.Read()) list.Add(r.GetInt64(0));
            return list;
        }

        /// <summary>Leagues of periods before <paramref name="period"/> that have not been closed.</summary>
        public List<(string Guid, long Period, int Tier)> OpenLeaguesBefore(string competition, long period)
        {
            using var cmd = Cmd(_c, _tx, "SELECT league_guid, period, tier FROM rcr_league WHERE competition = @c AND period < @p AND closed = 0 ORDER BY period, created;",
                ("@c", competition), ("@p", period));
            using var r = cmd.ExecuteReader();
            var list = new List<(string, long, int)>();
            while (r.Read()) list.Add((r.GetString(0), r.GetInt64(1), r.GetInt32(2)));
            return list;
        }

        public void CloseLeague(string guid) => Exec(_c, _tx, "UPDATE rcr_league SET closed = 1 WHERE league_guid = @g;", ("@g", guid));

        /// <summary>A message from the service in this transaction, so a period closes with its messages or not at all.</summary>
        public void SendServiceMessage(string recipient, string type, string payload, long now, TimeSpan lifetime, JsonArray? reward) =>
            _store.Insert(_c, _tx, new MessageDraft(recipient, type, payload, CloudApi.kServiceSender, CloudApi.kServiceSender, now,
                now + (long)lifetime.TotalSeconds, null, false, reward?.ToJsonString()));
    }
}
