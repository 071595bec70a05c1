/*
 * Answers the game's calls about recurring competitions: opting in, handing over a squad file,
 * scores, boards, league opponents and league results. Register ties each method name to a
 * handler, and Add wraps nearly all of them in the same steps: check the request, find the
 * competition, open the ledger, close ended periods, note the caller's profile, then run the
 * handler. No timer is needed here, because the first call after a period's end closes its
 * leagues, and EnsurePlaced puts a player into the new period's league when that player next
 * calls. Handlers share no state but the ledger and the Call, whose fixed time keeps one call
 * within one period.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Ledger = Gainline.Cloud.SqlCloudStore.CompetitionLedger;

namespace Gainline.Cloud;

/// <summary>
/// How the caller shows to others, from the headers the game sends with a call: a gamer name (percent-encoded) and a
/// two-letter country code. Outside text: the name is cut to 24 characters without control characters, and a
/// country that is not two letters is none.
/// </summary>
public sealed record CallerProfile(string GamerName, string Country)
{
    public const string kGamerNameHeader = "X-Gamer-Name";
    public const string kCountryHeader = "X-Country-Code";
    public const int kMaxNameLength = 24;

    /// <summary>
    /// Null means that neither header came, which is different from an empty name or country:
    /// NoteProfile then writes nothing. With only one header present, the other value is an empty
    /// string.
    /// </summary>
    public static CallerProfile? From(IHeaderDictionary headers)
    {
        if (!headers.ContainsKey(kGamerNameHeader) && !headers.ContainsKey(kCountryHeader)) return null;
        string name;
        try
        {
            name = Uri.UnescapeDataString(headers[kGamerNameHeader].ToString());
        }
        catch (UriFormatException)
        {
            name = "";
        }
        // The filter runs after the decoding, because an escape such as %0A becomes a control
        // character only then. Dropping surrogates means that the cut at 24 cannot split a pair.
        // Trimming comes last, so a name may end up shorter than 24 or empty.
        name = new string(name.Where(c => !char.IsControl(c) && !char.IsSurrogate(c)).Take(kMaxNameLength).ToArray()).Trim();
        var country = headers[kCountryHeader].ToString();
        // "gb" becomes "GB"; "GBR" or "g1" becomes an empty string.
        country = country.Length == 2 && country.All(char.IsAsciiLetter) ? country.ToUpperInvariant() : "";
        return new CallerProfile(name, country);
    }
}

/// <summary>
/// "csrcrcompetitions": recurring competitions with global and tier boards and leagues of up to a league's size per
/// tier and period. Every call first closes the leagues of ended periods (final places, tier moves and one reward
/// message per member), then does its own work, all in one transaction. A refusal the caller can do nothing about
/// answers "Success": false with a "Reason"; a request that is not the expected JSON answers 400.
/// </summary>
public static class RecurringCompetitionsRpc
{
    public const string kClassName = "csrcrcompetitions";
    public const string kRewardMessageType = "__zorReward";
    /// <summary>
    /// A member's status goes from waiting, set at opting in, to ready, set by NewData once the
    /// squad file is confirmed. Only a ready member is placed in a league or may send a score.
    /// </summary>
    public const string kWaiting = "WaitingForGameData";
    public const string kReady = "ReadyToParticipate";
    /// <summary>
    /// Used in replies for an account that has no member record; it is not written to the ledger
    /// here.
    /// </summary>
    public const string kNotOptedIn = "NotOptedIn";
    public const int kMaxPoints = 1000;
    /// <summary>
    /// Bounds the number in one SetScore request, in both directions. With "Inc" that is the step
    /// and not the resulting total.
    /// </summary>
    public const double kMaxScore = 1e9;
    public static readonly TimeSpan s_rewardLifetime = TimeSpan.FromDays(14);

    private delegate JsonObject Work(Call call);

    /// <summary>What one call works with.</summary>
    private sealed record Call(RpcContext Context, JsonElement Request, CompetitionDefinition Competition, Ledger Ledger, long Now)
    {
        public string UserId => Context.UserId;
        /// <summary>
        /// Derived from the Now taken once per call, so each read within a handler gives the same
        /// period even if the clock passes a period's end meanwhile.
        /// </summary>
        public long Period => Competition.PeriodAt(Now);
    }

    public static void Register(RpcRegistry registry)
    {
        // Registered without Add because it names no competition: it goes through the whole
        // catalogue and does the closing and placing for each entry itself.
        registry.Register(kClassName, "getCompetitionsConfig", GetConfig);
        Add(registry, "optUserIntoCompetition", OptIn);
        Add(registry, "setUserTier", SetTier);
        Add(registry, "getLeaderboardData", c => Boards(c, c.Ledger.Member(c.Competition.Id, c.UserId)));
        Add(registry, "setUserLeaderboardScore", SetScore);
        Add(registry, "setNewDataAvailable", NewData);
        Add(registry, "getNextLeagueOpponents", Opponents);
        Add(registry, "setLeagueOpponentResult", Result);
    }

    private static void Add(RpcRegistry registry, string method, Work work) => registry.Register(kClassName, method, (context, request) =>
    {
        // Str and the handlers call TryGetProperty, which throws on anything but a JSON object, so
        // this check has to come first.
        if (request.ValueKind != JsonValueKind.Object) return RpcReply.Bad("The request must be a JSON object.");
        if (context.Store is not SqlCloudStore store) return RpcReply.Bad("The competitions are not kept by this store.");
        var id = Str(request, "CompetitionIdentifier");
        var competition = context.Settings.Competitions.Find(id);
        if (competition == null) return RpcReply.Ok(Refused("There is no such competition.", id));
        try
        {
            // The store may run this callback again after a conflict with another request. Its
            // effects should therefore stay within the ledger, and values such as the time are
            // taken inside it.
            return RpcReply.Ok(store.Competitions(context.UserId, ledger =>
            {
                long now = context.Settings.Now();
                // Closing comes before the handler so that the member it reads already has the new
                // tier; otherwise EnsurePlaced could put a just promoted player into a league of
                // the old tier.
                CloseEndedPeriods(competition, ledger, now, context.Settings.HouseClubScoring);
                var call = new Call(context, request, competition, ledger, now);
                NoteProfile(call);
                return work(call);
            }));
        }
        catch (BadRequest e)
        {
            // The exception has left the store's callback by now, so a bad request found halfway
            // through a handler does not end as a normal return of the transaction's work.
            return RpcReply.Bad(e.Message);
        }
    });

    private static RpcReply GetConfig(RpcContext context, JsonElement request)
    {
        if (context.Store is not SqlCloudStore store) return RpcReply.Bad("The competitions are not kept by this store.");
        var list = store.Competitions(context.UserId, ledger =>
        {
            long now = context.Settings.Now();
            var configs = new JsonArray();
            foreach (var competition in context.Settings.Competitions.Competitions)
            {
                CloseEndedPeriods(competition, ledger, now, context.Settings.HouseClubScoring);
                var call = new Call(context, request, competition, ledger, now);
                NoteProfile(call);
                // EnsurePlaced is evaluated before Config starts, so Config reads the active
                // periods after any placement.
                configs.Add(Config(call, EnsurePlaced(call)));
            }
            return configs;
        });
        return RpcReply.Ok(new JsonObject { ["Success"] = true, ["Competitions"] = list });
    }

    /// <summary>
    /// A null member is an account that has not opted in: it gets the full configuration with tier
    /// 0, no country and no active periods.
    /// </summary>
    private static JsonObject Config(Call call, CompetitionMember? member)
    {
        var d = call.Competition;
        long period = call.Period;
        var config = new JsonObject
        {
            ["CompetitionUnqiueIdentifier"] = d.Id,
            ["LastRefreshTime"] = call.Now,
            ["ProfanityFilterBase64"] = d.ProfanityFilterBase64,
            ["OptInStatus"] = member?.Status ?? kNotOptedIn,
            ["CurrentTier"] = member?.Tier ?? 0,
            ["CurrentCountryCode"] = member?.Country ?? "",
            ["CurrentCountryName"] = CountryName(member?.Country),
            ["GlobalLeaderboardEnabled"] = d.GlobalLeaderboard,
            ["FriendsLeaderboardEnabled"] = false,
            ["CountryLeaderboardEnabled"] = d.CountryLeaderboard,
            ["TierLeaderboardEnabled"] = d.TierLeaderboard,
            ["ClanLeaderboardEnabled"] = false,
            ["TierLeagueEnabled"] = d.TierLeague,
            ["GlobalLeaderboardRewards"] = Bands(d.GlobalRewards),
            ["TierLeaderboardRewards"] = Bands(d.TierRewards),
            ["CountryLeaderboardRewards"] = Bands(d.CountryRewards),
            ["TierLeagueRewards"] = Bands(d.TierLeagueRewards),
            ["TierLeagueSize"] = d.LeagueSize,
            ["CountryLeaderboardSize"] = d.CountryLeaderboardSize,
            ["TierLeaderboardSize"] = d.TierLeaderboardSize,
            ["TierUpdatedAutomatically"] = true,
            ["TierLeagueUpdates"] = new JsonArray(d.TierLeagueUpdates.Select(m => (JsonNode)new JsonObject
            {
                // Ranks in these bands count from 0 and both ends are included, as
                // CloseEndedPeriods compares them: 0 to 2 covers the first three places.
                ["Identifier"] = m.Identifier,
                ["StartRank"] = m.StartRank,
                ["EndRank"] = m.EndRank,
                ["ChangeAmount"] = m.ChangeAmount,
            }).ToArray()),
            ["GameConfigJson"] = d.GameConfigJson,
        };
        // The previous period, the current one and two to come: the client asks again once the last has begun.
        for (int i = 0; i < 4; i++)
        {
            // With period 10 running, i from 0 to 3 gives periods 9, 10, 11 and 12. ActivePeriods
            // below is asked for the same span, so a change to one needs the other.
            long p = period - 1 + i;
            config[$"TimePeriod{i}MD5"] = d.PeriodKey(p);
            config[$"TimePeriod{i}StartTime"] = d.PeriodStart(p);
            config[$"TimePeriod{i}EndTime"] = d.PeriodEnd(p);
        }
        var active = member == null ? [] : call.Ledger.ActivePeriods(d.Id, call.UserId, period - 1, period + 2);
        config["PeriodsOfActivity"] = new JsonArray(active.Select(p => (JsonNode)JsonValue.Create(d.PeriodKey(p))).ToArray());
        return config;
    }

    private static JsonObject OptIn(Call call)
    {
        call.Ledger.AddMember(call.Competition.Id, call.UserId, kWaiting);
        // Add has noted the profile already, but for a new member that was before AddMember.
        NoteProfile(call);
        return Status(call, EnsurePlaced(call));
    }

    /// <summary>
    /// Confirms that the squad file the client names is the one the service holds, then makes the
    /// member ready and places them. Missing fields and an invalid path are bad requests; a missing
    /// or different file is a refusal, since the request itself was well formed.
    /// </summary>
    private static JsonObject NewData(Call call)
    {
        var member = call.Ledger.Member(call.Competition.Id, call.UserId);
        if (member == null) return Refused("The account has not opted in.", call.Competition.Id);
        var path = Str(call.Request, "Filename") ?? throw new BadRequest("Filename is missing.");
        var md5 = Str(call.Request, "FileMD5Checksum") ?? throw new BadRequest("FileMD5Checksum is missing.");
        if (!CloudPaths.IsValid(path)) throw new BadRequest("Filename is not a valid path.");
        var stored = call.Ledger.FileMD5(call.UserId, path, call.Now);
        if (stored == null) return Refused("The caller has no such file.", call.Competition.Id);
        // The comparison is exact, so the checksum must have the same letter case as the stored
        // one.
        if (!string.Equals(stored, md5, StringComparison.Ordinal)) return Refused("The file's checksum is not the one given.", call.Competition.Id);
        // Must come before EnsurePlaced, which reads the member again and places only one whose
        // status is ready.
        call.Ledger.SetSquad(call.Competition.Id, call.UserId, path, md5, kReady);
        return Status(call, EnsurePlaced(call));
    }

    private static JsonObject Status(Call call, CompetitionMember? member) => new()
    {
        ["Success"] = true,
        ["OptInStatus"] = member?.Status ?? kNotOptedIn,
        ["CompetitionIdentifier"] = call.Competition.Id,
    };

    // Tiers move only by the league's final places: a client choosing its own tier could pick an easy league.
    private static JsonObject SetTier(Call call)
    {
        // The tier in the request is not read. The reply carries the stored tier, and Success
        // tells only whether the account has opted in.
        var member = call.Ledger.Member(call.Competition.Id, call.UserId);
        return new JsonObject
        {
            ["Success"] = member != null,
            ["CompetitionIdentifier"] = call.Competition.Id,
            ["CurrentTier"] = member?.Tier ?? 0,
        };
    }

    private static JsonObject SetScore(Call call)
    {
        var member = call.Ledger.Member(call.Competition.Id, call.UserId);
        // This refuses an account without a member record too, as its null status is not ready
        // either.
        if (member?.Status != kReady) return Refused("The account does not take part.", call.Competition.Id);
        // A score of exactly 1e9 or -1e9 passes. A missing score, a string such as "5" or a larger
        // number is a bad request.
        if (!call.Request.TryGetProperty("Score", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetDouble(out var score)
            || !double.IsFinite(score) || Math.Abs(score) > kMaxScore)
            throw new BadRequest($"Score must be a number within ±{kMaxScore}.");
        // The names are matched with their case, and a missing UpdateMethod arrives as null and is
        // refused like an unknown one.
        bool increment = Str(call.Request, "UpdateMethod") switch
        {
            "Set" => false,
            "Inc" => true,
            _ => throw new BadRequest("UpdateMethod must be Set or Inc."),
        };
        // The score is narrowed to a float, which holds whole numbers exactly only up to
        // 16,777,216: 16,777,217 would be recorded as 16,777,216. The member's present tier and
        // country go along with it, for the split boards.
        call.Ledger.SetScore(call.Competition.Id, call.Period, call.UserId, member.Tier, member.Country, (float)score, increment, call.Now);
        return Boards(call, member);
    }

    private static JsonObject Boards(Call call, CompetitionMember? member)
    {
        if (member == null) return Refused("The account has not opted in.", call.Competition.Id);
        // Placing comes before the boards are built so that the running league's board can include
        // a player who has just joined. The result is not needed, because placing leaves the
        // member's tier and country as passed in.
        EnsurePlaced(call);
        long period = call.Period;
        var reply = new JsonObject
        {
            ["Success"] = true,
            ["CompetitionIdentifier"] = call.Competition.Id,
            ["TimePeriodMD5"] = call.Competition.PeriodKey(period),
            ["PreviousTimePeriodMD5"] = call.Competition.PeriodKey(period - 1),
        };
        // Each enabled board is written twice, for instance as "GlobalLeaderboard" for the running
        // period and "PreviousGlobalLeaderboard" for the one before. Boards that the competition
        // has switched off are left out of the reply altogether.
        foreach (var (prefix, p) in new[] { ("", period), ("Previous", period - 1) })
        {
            var d = call.Competition;
            if (d.GlobalLeaderboard) reply[prefix + "GlobalLeaderboard"] = Board(call, $"{d.Id}-global", p, "", call.Ledger.Board(d.Id, p, null, null, call.Context.Settings.PageSize));
            if (d.CountryLeaderboard)
                reply[prefix + "CountryLeaderboard"] = Board(call, $"{d.Id}-country", p, member.Country,
                    call.Ledger.Board(d.Id, p, null, member.Country, Math.Min(d.CountryLeaderboardSize, call.Context.Settings.PageSize)));
            if (d.TierLeaderboard)
                reply[prefix + "TierLeaderboard"] = Board(call, $"{d.Id}-tier", p, member.Tier.ToString(),
                    call.Ledger.Board(d.Id, p, member.Tier, null, Math.Min(d.TierLeaderboardSize, call.Context.Settings.PageSize)));
            if (d.TierLeague) reply[prefix + "TierLeagueLeaderboard"] = LeagueBoard(call, p);
        }
        return reply;
    }

    private static JsonObject LeagueBoard(Call call, long period)
    {
        // Without a league in that period the reply still has a board: no rows, split value "0"
        // and a name made from the competition's identifier.
        var league = call.Ledger.LeagueOf(call.Competition.Id, period, call.UserId);
        var rows = new List<CompetitionBoardRow>();
        if (league is { } l)
        {
            var members = Ranked(call.Ledger.LeagueMembers(call.Competition.Id, l.Guid));
            // The rank is the position after sorting and so starts at 0; two members with equal
            // scores still get different ranks, by slot.
            rows.AddRange(members.Select((m, i) => new CompetitionBoardRow(m.UserId, m.GamerName, m.Country, m.Score, i)));
        }
        return Board(call, league?.Guid ?? $"{call.Competition.Id}-league", period, (league?.Tier ?? 0).ToString(), rows);
    }

    /// <summary>
    /// Gives all boards one shape. The name ends in the first eight characters of the period key,
    /// which tells the boards of two periods apart and requires a key at least that long.
    /// </summary>
    private static JsonObject Board(Call call, string name, long period, string split, List<CompetitionBoardRow> rows) => new()
    {
        ["HighToLow"] = true,
        ["MainName"] = $"{name}-{call.Competition.PeriodKey(period)[..8]}",
        ["LastRefreshTime"] = call.Now,
        ["LowerScoresAllowed"] = true,
        ["NumberTopScores"] = rows.Count,
        ["ScoresAboveAndBelow"] = 0,
        ["SplitValue"] = split,
        ["TopScores"] = new JsonArray(rows.Select(r => (JsonNode)new JsonObject
        {
            ["ID"] = r.UserId,
            ["UN"] = "",
            ["GU"] = DisplayName(r.UserId, r.GamerName),
            ["CC"] = r.Country,
            ["SC"] = (float)r.Score,
            ["RK"] = r.Rank,
            ["CO"] = 1,
        }).ToArray()),
    };

    private static JsonObject Opponents(Call call)
    {
        var member = call.Ledger.Member(call.Competition.Id, call.UserId);
        if (member == null) return Refused("The account has not opted in.", call.Competition.Id);
        EnsurePlaced(call);
        var reply = new JsonObject { ["Success"] = true, ["CompetitionIdentifier"] = call.Competition.Id };
        AddOpponents(call, reply);
        return reply;
    }

    /// <summary>
    /// Shared by Opponents and Result. A caller without a league gets an empty list and next game
    /// number 0.
    /// </summary>
    private static void AddOpponents(Call call, JsonObject reply)
    {
        reply["TimePeriodMD5"] = call.Competition.PeriodKey(call.Period);
        var league = call.Ledger.LeagueOf(call.Competition.Id, call.Period, call.UserId);
        var list = new JsonArray();
        int next = 0;
        if (league is { } l)
        {
            next = call.Ledger.NextGameNumber(l.Guid, call.UserId);
            int number = 0;
            // The order of this list defines the game numbers, and Result looks opponents up by
            // the same numbers. It is deliberately not passed through Ranked: sorting by score
            // would give games new numbers as results come in.
            foreach (var m in call.Ledger.LeagueMembers(call.Competition.Id, l.Guid))
            {
                // The caller is skipped without using up a number. In a league of A, B and C,
                // caller B meets A in game 0 at home and C in game 1 away.
                if (m.UserId == call.UserId) continue;
                list.Add(new JsonObject
                {
                    ["LeagueGuid"] = l.Guid,
                    ["TimePeriodMD5"] = call.Competition.PeriodKey(call.Period),
                    ["LeagueGameNumber"] = number,
                    ["HomeGame"] = number % 2 == 0,
                    ["UniqueIdentifier"] = m.UserId,
                    ["OpponentName"] = DisplayName(m.UserId, m.GamerName),
                    ["OpponentCountry"] = m.Country,
                    ["GameDataFilename"] = m.SquadPath,
                    ["GameDataChecksum"] = m.SquadMD5,
                });
                number++;
            }
        }
        reply["LeagueNextGameNumber"] = next;
        reply["Opponents"] = list;
    }

    // A result counts once, for the caller's own league and period, against the opponent that game number names.
    private static JsonObject Result(Call call)
    {
        var id = call.Competition.Id;
        var key = Str(call.Request, "TimePeriodMD5");
        var guid = Str(call.Request, "LeagueGuid");
        var opponent = Str(call.Request, "OpponentID");
        int? game = Int(call.Request, "LeagueGameNumber");
        int? points = Int(call.Request, "UserPoints");
        // Str and Int answer null for a missing field and for one of the wrong type, so both end
        // here.
        if (key == null || guid == null || opponent == null || game == null || points == null)
            throw new BadRequest("TimePeriodMD5, LeagueGuid, LeagueGameNumber, OpponentID and UserPoints are needed.");
        // Only the running period takes results. One sent after the period has ended is refused,
        // as that league has been closed earlier in this same call.
        if (key != call.Competition.PeriodKey(call.Period)) return Refused("That period is not running.", id);
        var league = call.Ledger.LeagueOf(id, call.Period, call.UserId);
        // A caller with no league has a null Guid, which cannot equal the guid given, so that case
        // is refused here too.
        if (league?.Guid != guid) return Refused("The caller is not in that league.", id);
        if (points is < 0 or > kMaxPoints) return Refused($"UserPoints must be 0 to {kMaxPoints}.", id);
        // Must list the opponents in the same order as AddOpponents and leave out the caller as it
        // does, or the game numbers would point at other clubs.
        var others = call.Ledger.LeagueMembers(id, guid).Where(m => m.UserId != call.UserId).ToList();
        // The range is tested before the index is used. In a league of three there are two others,
        // so only games 0 and 1 exist.
        if (game < 0 || game >= others.Count || others[game.Value].UserId != opponent) return Refused("That game is not against that opponent.", id);
        // Repeating a request, for instance after a lost reply, is refused here instead of
        // recording the game a second time.
        if (call.Ledger.GamePlayed(guid, call.UserId, game.Value)) return Refused("That game has a result already.", id);
        call.Ledger.RecordGame(guid, call.UserId, game.Value, opponent, points.Value, call.Now);
        var reply = new JsonObject
        {
            ["Success"] = true,
            ["CompetitionIdentifier"] = id,
            ["TierLeagueLeaderboard"] = LeagueBoard(call, call.Period),
        };
        // Like the league board above, this is read after RecordGame, so the reply reflects the
        // game just recorded.
        AddOpponents(call, reply);
        return reply;
    }

    private static void NoteProfile(Call call)
    {
        // A call without profile headers leaves the stored name and country as they are.
        if (call.Context.Profile is { } p) call.Ledger.SetProfile(call.Competition.Id, call.UserId, p.GamerName, p.Country);
    }

    /// <summary>A ready member not yet in a league this period joins one of its tier; answers the member as it stands.</summary>
    private static CompetitionMember? EnsurePlaced(Call call)
    {
        var member = call.Ledger.Member(call.Competition.Id, call.UserId);
        if (member?.Status != kReady || !call.Competition.TierLeague) return member;
        // The check lets the handlers call this on each request: once a league is found for the
        // period, nothing more is placed. The member returned was read before Place, which is
        // enough for its status, tier and country.
        if (call.Ledger.LeagueOf(call.Competition.Id, call.Period, call.UserId) == null)
            call.Ledger.Place(call.Competition.Id, call.Period, member.Tier, call.UserId, call.Competition.LeagueSize, call.Now);
        return member;
    }

    /// <summary>Highest score first; a tie goes to who joined first.</summary>
    private static List<LeagueMember> Ranked(List<LeagueMember> members) => members.OrderByDescending(m => m.Score).ThenBy(m => m.Slot).ToList();

    /// <summary>
    /// Closes every league of an ended period: the house clubs' drawn results, final places, tier moves, one reward
    /// message per member (none for a house club, which nobody reads). The house clubs then join the running period
    /// at their new tiers, so a player's next league has them without waiting for the service to start again.
    /// </summary>
    internal static void CloseEndedPeriods(CompetitionDefinition d, Ledger ledger, long now, HouseClubScoring? houseClubs)
    {
        // House clubs wait here until all ended leagues are closed, so that they are placed with
        // their final tier.
        var moved = new List<string>();
        // This runs on each call, so it relies on CloseLeague to keep a finished league out of the
        // next search. The tier here is the league's own, and the moves below start from it.
        foreach (var (guid, period, tier) in ledger.OpenLeaguesBefore(d.Id, d.PeriodAt(now)))
        {
            var joined = ledger.LeagueMembers(d.Id, guid);
            // Draw answers true when the scores may have changed; the list in hand is then out of
            // date and is read again before ranking.
            if (HouseClubResults.Draw(d, ledger, guid, period, joined, houseClubs, now)) joined = ledger.LeagueMembers(d.Id, guid);
            var members = Ranked(joined);
            for (int rank = 0; rank < members.Count; rank++)
            {
                var m = members[rank];
                // The first band that includes the rank decides, and a rank outside all bands
                // moves nothing. A change of +1 takes tier 3 to 4; a change of -1 in tier 0 is
                // held at 0, and the message below then says that the member stays.
                int change = d.TierLeagueUpdates.FirstOrDefault(u => rank >= u.StartRank && rank <= u.EndRank)?.ChangeAmount ?? 0;
                int newTier = Math.Max(0, tier + change);
                ledger.SetTier(d.Id, m.UserId, newTier);
                if (ledger.IsHouseClub(m.UserId))
                {
                    moved.Add(m.UserId);
                    continue;
                }
                var results = new JsonArray();
                var bundle = new JsonArray();
                // Reward does two things: it returns the entry to show and adds any currencies to
                // the bundle, which is what the message pays out.
                if (Band(d.TierLeagueRewards, rank) is { } leagueReward) results.Add(Reward("tLeague", rank, leagueReward, bundle));
                // A member without a global rank for the period, or with one outside the bands,
                // simply gets no entry. The rank is that of the closed period and not of the
                // running one.
                if (d.GlobalLeaderboard && ledger.GlobalRank(d.Id, period, m.UserId) is { } globalRank && Band(d.GlobalRewards, (int)globalRank) is { } globalReward)
                    results.Add(Reward("gLB", (int)globalRank, globalReward, bundle));
                // Counted before the league update is added, so that entry is not taken for a
                // reward. With one league and one global reward, RewardCount is 2 while
                // ResultMessages has three entries.
                int rewards = results.Count;
                results.Add(new JsonObject
                {
                    ["Type"] = "LeagueUpdate",
                    ["Entity"] = "tLeague",
                    ["Text"] = Move(newTier - tier, newTier),
                    ["Reward"] = null,
                    ["Rank"] = rank,
                    ["Value"] = newTier,
                    ["ValueChange"] = newTier - tier,
                });
                // The text counts places from 1 for the reader, while the Rank fields count from
                // 0: rank 0 of 20 reads "you came 1 of 20".
                var payload = new JsonObject
                {
                    ["Message"] = $"The league has finished: you came {rank + 1} of {members.Count}.",
                    ["CompetitionIdentifier"] = d.Id,
                    ["RewardCount"] = rewards,
                    ["ResultMessages"] = results,
                };
                ledger.SendServiceMessage(m.UserId, kRewardMessageType, payload.ToJsonString(), now, s_rewardLifetime, bundle.Count == 0 ? null : bundle);
            }
            // Comes after all members have been handled and in the same transaction as their tiers
            // and messages, so a league is not marked closed with part of its members left out.
            ledger.CloseLeague(guid);
        }
        long running = d.PeriodAt(now);
        // A club may have been in more than one ended league, hence Distinct. Reading the member
        // again gives the tier set above, and the LeagueOf check avoids a second league in the
        // running period.
        foreach (var id in moved.Distinct())
            if (d.TierLeague && ledger.Member(d.Id, id) is { Status: kReady } club && ledger.LeagueOf(d.Id, running, id) == null)
                ledger.Place(d.Id, running, club.Tier, id, d.LeagueSize, now);
    }

    /// <summary>
    /// Both ends are included and the first match wins; with bands 0 to 0 and 1 to 9, rank 10 gives
    /// null, meaning no reward.
    /// </summary>
    private static RewardBand? Band(IReadOnlyList<RewardBand> bands, int rank) => bands.FirstOrDefault(b => rank >= b.StartRank && rank <= b.EndRank);

    // The currencies ride as the message's reward, granted once at its first read mark; items (packs) the game opens itself.
    private static JsonObject Reward(string entity, int rank, RewardBand band, JsonArray bundle)
    {
        // Expects each reward to have a "Contents" array and fails without one. Amounts of the
        // same currency from two rewards stay separate entries in the bundle.
        foreach (var content in band.Reward["Contents"]!.AsArray())
            if ((string?)content!["Type"] == "Currency")
                bundle.Add(new JsonObject { ["kind"] = "currency", ["id"] = (string?)content["ID"], ["amount"] = (long)content["Amount"]! });
        // The reward is cloned because a JSON node can have only one parent, and the band's own
        // node is used again for other members and calls.
        return new JsonObject
        {
            ["Type"] = "LBReward",
            ["Entity"] = entity,
            ["Text"] = band.Identifier,
            ["Reward"] = band.Reward.DeepClone(),
            ["Rank"] = rank,
            ["Value"] = 0,
            ["ValueChange"] = 0,
        };
    }

    /// <summary>
    /// Takes the change after the limit at tier 0, so a last place in the lowest tier reads as
    /// staying and not as relegated.
    /// </summary>
    private static string Move(int change, int tier) => change switch
    {
        > 0 => $"Promoted to tier {tier}.",
        < 0 => $"Relegated to tier {tier}.",
        _ => $"Staying in tier {tier}.",
    };

    private static JsonArray Bands(IReadOnlyList<RewardBand> bands) => new(bands.Select(b => (JsonNode)new JsonObject
    {
        ["Identifier"] = b.Identifier,
        ["StartRank"] = b.StartRank,
        ["EndRank"] = b.EndRank,
        ["Reward"] = b.Reward.DeepClone(),
    }).ToArray());

    /// <summary>
    /// The identifier is null when the request named no competition.
    /// </summary>
    private static JsonObject Refused(string reason, string? id) => new()
    {
        ["Success"] = false,
        ["Reason"] = reason,
        ["CompetitionIdentifier"] = id,
    };

    // The service knows no gamer names; a short form of the user ID stands in so boards and opponents read.
    private static string DisplayName(string userId, string gamerName) =>
        gamerName.Length > 0 ? gamerName : "Player " + userId[..Math.Min(6, userId.Length)].ToUpperInvariant();

    private static string CountryName(string? code)
    {
        if (string.IsNullOrEmpty(code)) return "";
        try
        {
            // RegionInfo throws for a code it does not know. Any two letters pass CallerProfile,
            // so such codes can occur, and the code itself is then shown as the name.
            return new System.Globalization.RegionInfo(code).EnglishName;
        }
        catch (ArgumentException)
        {
            return code;
        }
    }

    private static string? Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// A number with a fraction or beyond the int range is null as well: 3.5 and 3000000000 both
    /// count as missing.
    /// </summary>
    private static int? Int(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : null;

    /// <summary>
    /// Carries a handler's complaint about the request out through the store's callback to Add,
    /// which sends the message to the caller. GetConfig has no catch for it, so code that GetConfig
    /// uses should not throw it.
    /// </summary>
    private sealed class BadRequest(string message) : Exception(message);
}
