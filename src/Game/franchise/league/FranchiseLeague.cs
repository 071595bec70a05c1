/*
 * Runs a league career as a status machine stepped by OnRoundComplete: Created and NewSeason lead
 * to SetUpSeasonForLevel, SeasonReady and SeasonInProgress complete a round, and SeasonEnded
 * settles promotion and sets up the next season. A round is played by calling MatchPrepare,
 * reading fixtures through GetMatchResult or GetUserFixture, putting results into them, then
 * calling OnRoundComplete. SaveData holds the clubs, stage, status and counters that the store
 * saves and replaces. The private match indices belong to the last prepared round and are not
 * saved, so OnLoaded clears them and MatchPrepare must run again after a load.
 */
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.Serialization;
using Nimbara.Social;

namespace DerirIvav;

/// <summary>
/// The franchise career's competition: an open-ended run of league seasons, one level each. The user's club (99997)
/// plays a round robin against clubs drawn for the level; a promotion place moves it up a level, and every closed
/// season goes to the history. A closed season's successor is set up on the same advance, so the saved league never
/// rests between seasons.
/// </summary>
public sealed class FranchiseLeague : RugbyChampionshipBase, IDisposable, IMatchEntryCompetition
{
    public MatchEntryMode EntryMode => MatchEntryMode.FranchiseLeague;
    public int EntryLeagueLevel => SaveData.Level;

    /// <summary>
    /// Id that GetOriginalTeamData and GetTeamData pass to the base lookup in place of the user's
    /// club id.
    /// </summary>
    private const int kStandInTeamId = 1;
    /// <summary>
    /// Applies when ChampionshipSettings is not a FranchiseLeagueDefinition, so no promotion count
    /// can be read.
    /// </summary>
    private const int kDefaultPromoted = 2;
    public const string kLeagueNameKey = "Standings/LeagueLevelTierName";
    /// <summary>
    /// The placeholder takes the tier plus one, so tier 0 reads "Standings/Tier1Name".
    /// </summary>
    public const string kTierNameKey = "Standings/Tier{0}Name";
    public const string kPromotionEvent = ObjectiveManager.kPromotionEvent;
    public const string kPromotionAchievement = "promotion";
    public const string kLeagueLeaderboard = "league";

    /// <summary>
    /// Validate refuses a saved number that is not one of these, and it ties the last three
    /// statuses to a record that holds a League.
    /// </summary>
    [SavedRecord(SavedRecordLibrary.Game, "FranchiseLeague+FranchiseStatus")]
    public enum FranchiseStatus
    {
        /// <summary>
        /// A new ProgressData starts here. OnRoundComplete has no case for it, so InitChampionship
        /// or a direct season set-up must run before advances do anything.
        /// </summary>
        None = 0,
        Created = 1,
        NewSeason = 2,
        SeasonReady = 3,
        SeasonInProgress = 4,
        SeasonEnded = 5,
    }

    [SavedRecord(SavedRecordLibrary.Game, "FranchiseLeague+ProgressData")]
    public class ProgressData
    {
        public int UserTeamId = FranchiseTeamManager.kFranchiseTeamId;
        /// <summary>
        /// Counted from 0 and raised by one in ProcessEndOfSeason when the user's club takes a
        /// promotion place.
        /// </summary>
        public int Level;
        /// <summary>
        /// Has one entry per row of League's table, with the user's club at index 0 after a set-up.
        /// </summary>
        public ChampionshipTeam[]? Teams;
        public LeagueStage<ClubLeagueTeam>? League;
        public FranchiseStatus Status;
        /// <summary>
        /// Rises on the advance out of SeasonEnded, not when the last round completes. Trophy and
        /// history entries for the first season therefore carry 0.
        /// </summary>
        public int SeasonsPlayed;
        public int Difficulty;
        public ChampConstants.MatchSpeed MatchSpeed;

        /// <summary>The level as shown, counted from 1.</summary>
        public int DisplayLevel => Level + 1;

        /// <summary>
        /// Replaces the clubs and the stage together from the same id list, so their counts agree.
        /// Validate refuses a record in which they differ.
        /// </summary>
        public void SetUpSeason(ChampionshipData definition, int[] teamIds, int timesToPlay)
        {
            Teams = teamIds.Select(id => new ChampionshipTeam { TeamId = id }).ToArray();
            League = new LeagueStage<ClubLeagueTeam>(definition, teamIds.Length, timesToPlay);
        }
    }

    private int _numberOfTeams;
    private readonly int _timesToPlay;
    public ProgressData SaveData = new();
    public FranchiseLeagueHistory History;
    private int _matchCount;
    /// <summary>
    /// Index of the user's fixture within the prepared round; -1 on a bye or before MatchPrepare.
    /// </summary>
    private int _myMatchIndex = -1;
    /// <summary>
    /// Sized to half the clubs, rounded down, since a club plays at most once a round: 10 clubs
    /// give 5 slots, 5 clubs give 2.
    /// </summary>
    private int[] _otherMatches = [];
    /// <summary>
    /// Number of slots in _otherMatches that the prepared round filled. Slots past it hold 0, which
    /// is also a valid fixture index, so readers must check this count first.
    /// </summary>
    private int _otherCount;
    private readonly ProgressRecordStore<ProgressData> _store;

    public FranchiseLeague(FranchiseLeagueDefinition definition)
    {
        History = new FranchiseLeagueHistory();
        ChampionshipSettings = definition;
        _timesToPlay = definition.TimesToPlay;
        // The lambdas read ChampionshipSettings and SaveData when called, so after Take swaps in a
        // loaded record the next save writes that one.
        _store = new ProgressRecordStore<ProgressData>(() => ChampionshipSettings?.SaveFileName, () => SaveData, Take, Validate);
    }

    public void Dispose()
    {
        _store.Dispose();
        History.Dispose();
    }

    public void OnReloadCloudSaveRequired() => Load(null);

    /// <summary>
    /// Null when the settings are of another type. The promotion count then falls back to
    /// kDefaultPromoted and the draw to the user's club alone.
    /// </summary>
    private FranchiseLeagueDefinition? Definition => ChampionshipSettings as FranchiseLeagueDefinition;

    private LeagueStage<ClubLeagueTeam>? Stage => SaveData.League;

    private FranchiseStatus Status
    {
        get => SaveData.Status;
        set => SaveData.Status = value;
    }

    /// <summary>The indices of the prepared round's other fixtures, in fixture order.</summary>
    internal ReadOnlySpan<int> OtherMatches => _otherMatches;

    // Defaults and set-up.

    public override void SetDefaults()
    {
        SaveData.MatchSpeed = ChampConstants.MatchSpeed.MatchSpeed1;
        SaveData.Difficulty = 0;
        SaveData.UserTeamId = FranchiseTeamManager.kFranchiseTeamId;
    }

    /// <summary>
    /// A new game is only marked Created here; its season is built by the next OnRoundComplete.
    /// </summary>
    public override void SetChampMode(bool IsNewGame)
    {
        if (IsNewGame) InitChampionship(true);
        Stage?.SortTable();
    }

    /// <summary>
    /// Moves the status back without touching Level, SeasonsPlayed or the existing League. The next
    /// advance sets up a fresh season at the same level.
    /// </summary>
    public void InitChampionship(bool fullReset)
    {
        if (fullReset) SaveData.MatchSpeed = ChampConstants.MatchSpeed.MatchSpeed1;
        Status = FranchiseStatus.Created;
    }

    /// <summary>
    /// A full reset also resets the stage and the match speed, while a partial one leaves both.
    /// Either way the status returns to Created.
    /// </summary>
    public override void Reset(bool partial)
    {
        if (!partial) Stage?.Reset();
        InitChampionship(!partial);
    }

    /// <summary>
    /// Builds the season directly instead of through the status machine, ending in the same
    /// SeasonReady state.
    /// </summary>
    public override void SetupChampionship()
    {
        Log.Info("[Setup] Setting up new game, with user team " + SaveData.UserTeamId);
        SetUpSeasonForLevel(SaveData.Level, [SaveData.UserTeamId], null);
    }

    /// <summary>
    /// Sets up the season of a level: the franchise's tier follows the level's band, the clubs are drawn with the
    /// carried ones first and the user's club always at index 0, and a first-round bye is completed at once.
    /// </summary>
    public void SetUpSeasonForLevel(int level, int[]? includeTeams, int[]? excludeTeams)
    {
        var definition = Definition;
        if (FranchiseTeamManager.Instance is { } manager)
        {
            var band = definition?.FindProgressionDataForLevel(level);
            if (manager.GetFranchise() is { } franchise && band != null)
            {
                // The old tier must be copied before it is overwritten: moving from tier 1 to a
                // band of tier 2 leaves PreviousTier 1 and Tier 2. Another season in the same band
                // makes the two equal.
                franchise.Data.PreviousTier = franchise.Data.Tier;
                franchise.Data.Tier = band.Tier;
                franchise.Save(null);
            }
        }
        else Log.Info("Can't see the Franchise from here.");

        Log.Info("Season " + (SaveData.SeasonsPlayed + 1) + ", level " + level);
        int user = SaveData.UserTeamId;
        // The user's club leads the carried clubs and is never excluded, whatever the previous season left.
        int[] include = [user, .. (includeTeams ?? []).Where(id => id != user)];
        // Last season's promoted or remaining clubs arrive here, and the user's own id is removed
        // so that it cannot be both required and barred.
        int[]? exclude = excludeTeams?.Where(id => id != user).ToArray();
        // Without a definition the draw is the user's club alone, which the length check below
        // turns away.
        int[] drawn = definition?.GetTeamIDsForLevel(this, level, include, exclude) ?? [user];
        // Places the pool could not fill stay out of the season rather than play as club 0.
        int[] ids = drawn.Where(id => id > 0).Distinct().ToArray();
        // Puts the user's club first whatever order the draw returned: [5, 99997, 8] becomes
        // [99997, 5, 8] by a swap, and [5, 8] becomes [99997, 5, 8] by insertion.
        int at = Array.IndexOf(ids, user);
        if (at > 0) (ids[0], ids[at]) = (ids[at], ids[0]);
        else if (at < 0) ids = [user, .. ids];
        if (ids.Length < 2)
        {
            // A pool that leaves the user's club alone would crown it champion of an empty league every season.
            Log.Error($"Franchise league: level {level} found no other club in the pool; no season is set up.");
            // The next OnRoundComplete tries the draw again from this status. The previous Teams
            // and League stay in SaveData until a set-up succeeds.
            Status = FranchiseStatus.NewSeason;
            return;
        }

        SaveData.SetUpSeason(ChampionshipSettings!, ids, _timesToPlay);
        _numberOfTeams = ids.Length;
        _otherMatches = new int[_numberOfTeams / 2];
        _otherCount = 0;
        _myMatchIndex = -1;
        var stage = Stage!;
        stage.SetStartingTeams(ids);
        stage.BuildFixtureList();
        stage.SortTable();
        // Must be set before the bye check. In NewSeason, MatchPrepare would do nothing and
        // OnRoundComplete would start this set-up again, recursing without end.
        Status = FranchiseStatus.SeasonReady;
        // The user has no fixture to play in round 0, so the round is prepared and completed here.
        // CompleteLeagueRound handles later byes the same way.
        if (!stage.IsTeamInRound(user, 0))
        {
            Log.Info("First round bye.");
            MatchPrepare();
            OnRoundComplete();
        }
    }

    // Rounds.

    public override void MatchPrepare()
    {
        // Does nothing outside a running season, and then the indices of the last prepared round
        // stay as they were.
        if (IsNonMatchStage() || Stage is not { } stage || !stage.HasStarted() || stage.HasEnded()) return;
        int round = GetRound();
        int count = stage.GetFixturesForRound(round);
        for (int i = 0; i < count; i++)
        {
            if (stage.GetFixture(round, i) is not { } fixture) continue;
            PlayMatch(fixture, round);
        }
        PlayMatchCount(stage, round, count);
    }

    /// <summary>
    /// Prepares a fixture for play without setting a score: it marks which side is the user's and
    /// stamps the round, the speed and both clubs' ranks at this moment.
    /// </summary>
    private void PlayMatch(Fixture fixture, int round)
    {
        int user = SaveData.UserTeamId;
        fixture.YourTeam = fixture.HomeTeamId == user ? ChampConstants.YourTeamInMatch.First
            : fixture.AwayTeamId == user ? ChampConstants.YourTeamInMatch.Second
            : ChampConstants.YourTeamInMatch.None;
        fixture.Round = round;
        fixture.Speed = SaveData.MatchSpeed;
        fixture.HomeTeam.Rank = GetRank(fixture.HomeTeamId);
        fixture.AwayTeam.Rank = GetRank(fixture.AwayTeamId);
    }

    /// <summary>
    /// Sorts the round's fixture indices into the user's and the others, after PlayMatch has marked
    /// the sides. With 5 fixtures and the user in index 2, _myMatchIndex is 2 and _otherMatches
    /// holds 0, 1, 3, 4.
    /// </summary>
    private void PlayMatchCount(LeagueStage<ClubLeagueTeam> stage, int round, int count)
    {
        _matchCount = count;
        _myMatchIndex = -1;
        _otherCount = 0;
        Array.Clear(_otherMatches);
        for (int i = 0; i < count; i++)
        {
            if (stage.GetFixture(round, i) is not { } fixture) continue;
            if (fixture.IsYourTeamPlaying()) _myMatchIndex = i;
            else if (_otherCount < _otherMatches.Length) _otherMatches[_otherCount++] = i;
        }
    }

    /// <summary>
    /// A fixture of the current round: an index from 0, -1 the user's, -2 and below the other fixtures in order;
    /// none past them.
    /// </summary>
    public Fixture? GetMatchResult(int mid)
    {
        if (Stage is not { } stage) return null;
        int index = mid;
        if (mid == ChampConstants.kUserMatchResult) index = _myMatchIndex;
        else if (mid <= -2)
        {
            // Maps -2 to slot 0, -3 to slot 1 and so on. If the user plays in index 2 of 5, -4
            // gives slot 2, which is fixture 3.
            int other = -mid - 2;
            if (other >= _otherCount) return null;
            index = _otherMatches[other];
        }
        // A bye leaves the user's index at -1 and so gives null. The round is read from the stage
        // now but the indices come from the last MatchPrepare, so prepare again after each advance
        // before asking by -1 or below.
        return index < 0 ? null : stage.GetFixture(stage.GetCurrentRound(), index);
    }

    /// <summary>The status machine, driven by every advance of the competition.</summary>
    public override void OnRoundComplete()
    {
        Log.Info("Round complete: " + Status);
        switch (Status)
        {
            // The recursive call carries on into the NewSeason case, so one advance from Created
            // already yields a season.
            case FranchiseStatus.Created:
                Status = FranchiseStatus.NewSeason;
                OnRoundComplete();
                break;
            case FranchiseStatus.NewSeason:
                Log.Info("Setting up new game, with user team " + SaveData.UserTeamId);
                SetUpSeasonForLevel(SaveData.Level, [SaveData.UserTeamId], null);
                break;
            case FranchiseStatus.SeasonReady:
            case FranchiseStatus.SeasonInProgress:
                CompleteLeagueRound();
                break;
            case FranchiseStatus.SeasonEnded:
                // Counted before ProcessEndOfSeason, whose usage goals and first leaderboard score
                // expect 1 after the first season.
                SaveData.SeasonsPlayed++;
                ProcessEndOfSeason();
                break;
        }
    }

    private void CompleteLeagueRound()
    {
        if (Stage is not { } stage) return;
        Log.Info("League round: " + stage.GetCurrentRound());
        stage.OnRoundComplete();
        if (Status == FranchiseStatus.SeasonReady) Status = FranchiseStatus.SeasonInProgress;
        if (stage.HasEnded())
        {
            // The season is recorded now, but Level, SeasonsPlayed and the tier change only on the
            // next advance. The trophy and history entries below depend on that order to describe
            // the season just finished.
            Status = FranchiseStatus.SeasonEnded;
            CheckLeagueTrophy();
            LogSeasonHistory();
            ObjectiveManager.Instance?.OnSeasonEnded(this);
            return;
        }
        // Each pass through a bye completes one more round, so the recursion stops at a round with
        // a user fixture or at the season's end, which the branch above handles.
        if (!stage.IsTeamInRound(SaveData.UserTeamId, stage.GetCurrentRound()))
        {
            Log.Info("Bye");
            MatchPrepare();
            OnRoundComplete();
        }
    }

    // Season end.

    /// <summary>A promotion place of the user's club is a title: champions at 0, promotion below.</summary>
    public void CheckLeagueTrophy()
    {
        if (Stage is not { } stage) return;
        int[] order = stage.GetFinishingTeams();
        // Keeps the loop inside the table when it has fewer clubs than promotion places.
        int places = Math.Min(order.Length, GetNumberOfPromotedTeams());
        for (int p = 0; p < places; p++)
        {
            if (order[p] != SaveData.UserTeamId) continue;
            // The place is passed counted from 0, together with the level and tier the title was
            // won at.
            UserStats.LogTrophyWon(p, SaveData.SeasonsPlayed, SaveData.Level, FranchiseTier());
            if (ObjectiveManager.Instance is { } objectives)
            {
                objectives.ProgressLog.AddEvent(kPromotionEvent);
                objectives.Save(null);
            }
        }
    }

    private static int FranchiseTier() => FranchiseTeamManager.Instance?.GetFranchise().Data.Tier ?? 0;

    public void LogSeasonHistory()
    {
        int tier = FranchiseTier();
        // Without a stage the season is still logged, with 0 rows and no club row.
        if (Stage?.LeagueTable is { } table)
            History.LogSeason(SaveData.SeasonsPlayed, SaveData.Level, tier, table.GetNumberOfRows(), GetUserLeagueTeam());
        else History.LogSeason(SaveData.SeasonsPlayed, SaveData.Level, tier, 0, null);
    }

    /// <summary>Promotion and the next season: the promoted clubs go up together, or the others stay together.</summary>
    public void ProcessEndOfSeason()
    {
        int promotedCount = GetNumberOfPromotedTeams();
        int[] order = Stage?.GetFinishingTeams() ?? [];
        int[]? promoted = null, others = null;
        bool promotion = false;
        // Splits the table only if clubs remain on both sides: 10 clubs with 2 places give 2
        // promoted and 8 others. Otherwise both lists stay null, nobody goes up, and the next draw
        // neither carries nor excludes other clubs.
        if (promotedCount > 0 && promotedCount < order.Length)
        {
            promoted = order[..promotedCount];
            others = order[promotedCount..];
            if (Array.IndexOf(promoted, SaveData.UserTeamId) >= 0)
            {
                SaveData.Level++;
                promotion = true;
            }
        }
        Status = FranchiseStatus.NewSeason;

        // Level has already been raised on promotion, so the metrics report the level of the
        // coming season.
        var options = new Metrics.EndSeasonOptions { LeagueLevel = SaveData.Level, Promoted = promotion };
        if (FranchiseTeamManager.CurrentFranchise is { } franchise)
        {
            foreach (var card in franchise.Squad) options.ProcessPlayer(card, true);
            foreach (var card in franchise.Cards) options.ProcessPlayer(card, false);
        }
        Metrics.EndSeason(options);
        // Closing season 1, 2, 3 or 5 logs a goal; season 4 and those from 6 on give null and log
        // nothing.
        Metrics.UsageGoal? goal = SaveData.SeasonsPlayed switch
        {
            1 => Metrics.UsageGoal.CompleteSeason1,
            2 => Metrics.UsageGoal.CompleteSeason2,
            3 => Metrics.UsageGoal.CompleteSeason3,
            5 => Metrics.UsageGoal.CompleteSeason5,
            _ => null,
        };
        if (goal is { } reached) Metrics.LogUsageGoal(reached);

        var scores = SocialServices.PrimaryScoresService;
        if (promotion)
        {
            // The clubs that went up with the user are carried along and those left behind are
            // barred from the draw. The branch below swaps the two lists, so the user stays with
            // the remaining clubs.
            SetUpSeasonForLevel(SaveData.Level, promoted, others);
            RewardPackAwardsManager.Instance?.OnUserPromoted();
            scores?.GetAchievement(kPromotionAchievement)?.CompleteAchievement();
            // Posts the level counted from 1, and after the set-up: going from Level 0 to 1 posts
            // 2.
            scores?.GetLeaderboard(kLeagueLeaderboard).SetScore(SaveData.Level + 1, 0);
        }
        else
        {
            SetUpSeasonForLevel(SaveData.Level, others, promoted);
            // Gives a user who was not promoted in the first season a starting score. Later
            // seasons without promotion post nothing.
            if (SaveData.SeasonsPlayed == 1) scores?.GetLeaderboard(kLeagueLeaderboard).SetScore(SaveData.Level + 1, 0);
        }
    }

    public int GetNumberOfPromotedTeams() => Definition?.NumberPromoted ?? kDefaultPromoted;

    /// <summary>The clubs the season's table sends up, in table order; empty before there is a season.</summary>
    public int[] GetFinishingTeams() => Stage?.GetFinishingTeams() ?? [];

    public ClubLeagueTeam? GetUserLeagueTeam() => Stage?.LeagueTable.FindTeamById(SaveData.UserTeamId) as ClubLeagueTeam;

    /// <summary>
    /// The id at the head of the table's finishing order, or -1 when there is no stage or the order
    /// is empty.
    /// </summary>
    public int GetWinner() => Stage?.GetFinishingTeams() is { Length: > 0 } order ? order[0] : -1;

    /// <summary>
    /// Fixtures in the last prepared round, not in the whole season.
    /// </summary>
    public int GetMatchPlayCount() => _matchCount;

    /// <summary>
    /// Answers null for a bad index or before a season exists. GetTeamId turns that into -1, and
    /// SetTeamID then does nothing.
    /// </summary>
    public ChampionshipTeam? GetTeam(int index) => SaveData.Teams is { } teams && index >= 0 && index < teams.Length ? teams[index] : null;

    public ChampionshipTeam? GetTeamByIndex(int index) => GetTeam(index);

    public void SetTeamID(int index, int team) => GetTeam(index)?.SetTeamID(team);

#pragma warning disable IDE1006 // the names the competition screens call
    /// <summary>
    /// An id that is not in the season is ignored.
    /// </summary>
    public void championshipTeamNewLineup(int team, int[] lineup) => GetChampionshipTeamById(team)?.SetNewLineup(lineup);

    /// <summary>
    /// Goes in two steps, from the position in the lineup to a player id and from that to the
    /// club's player. An unknown club, a missing lineup or a position out of range gives null.
    /// </summary>
    public ChampionshipPlayer? getChampionshipPlayerByLineup(int team, int lineupIndex) =>
        GetChampionshipTeamById(team) is { Lineup: { } lineup } club && lineupIndex >= 0 && lineupIndex < lineup.Length
            ? club.PlayerItemById(lineup[lineupIndex])
            : null;

    public void resetPlayerSetupsForChampionship()
    {
        for (int i = 0; i < _numberOfTeams; i++) GetTeam(i)?.ResetPlayers();
    }

    public bool isWinForced() => false;
#pragma warning restore IDE1006

    // The competition's answers.

    protected override void ForceEnd()
    {
        // One result object serves the four advances below, whatever the season's length.
        // MatchPrepare has to come first in each, since GetUserFixture finds the fixture by the
        // index it records.
        var result = new RugbyMatchUserResult();
        result.UserTeam.Score = 1;
        for (int i = 0; i < 4; i++)
        {
            MatchPrepare();
            GetUserFixture()?.SetYourMatchResult(result);
            OnRoundComplete();
        }
    }

    public override Fixture? GetUserFixture() => GetMatchResult(ChampConstants.kUserMatchResult);

    public override Fixture? GetFixture(int index) => GetMatchResult(index);

    public override LeagueBase? GetLeague(int group) => Stage?.LeagueTable;

    /// <summary>
    /// Has no effect: the user's club stays the one in SaveData.UserTeamId.
    /// </summary>
    public override void SetUserTeamId(int team)
    {
    }

    /// <summary>
    /// Reads the club from the season's Teams, so it gives -1 until a season is set up, even though
    /// SaveData.UserTeamId is already set.
    /// </summary>
    public override int GetUserTeamId() => GetTeamId(ChampConstants.kUserTeamIndex);

    public override int GetNumberOfTeams() => _numberOfTeams;

    public override int GetTeamId(int index) => GetTeam(index)?.TeamId ?? -1;

    public override ChampionshipTeam? GetChampionshipTeamById(int teamId) => SaveData.Teams?.FirstOrDefault(t => t.TeamId == teamId);

    public override int GetNumberOfGroups() => 1;

    public override int GetNumberOfRounds() => Stage?.GetNumberOfRounds() ?? 0;

    public override Fixture? GetFixture(int round, int row) => Stage?.GetFixture(round, row);

    /// <summary>
    /// The career has no last season. GetCurrentRoundType is what reports that a single season has
    /// closed.
    /// </summary>
    public override bool HasChampionshipEnded() => false;

    public override bool DidWin() => false;

    public override int GetNumberOfFixturesForRound(int round) => Stage?.GetFixturesForRound(round) ?? 0;

    protected override int GetChampStage() => 0;

    public override int GetRound() => Stage is { } stage ? stage.GetCurrentRound() : base.GetRound();

    /// <summary>
    /// While this holds MatchPrepare does nothing, and an advance sets up a season instead of
    /// completing a round.
    /// </summary>
    public override bool IsNonMatchStage() =>
        Status is FranchiseStatus.Created or FranchiseStatus.NewSeason or FranchiseStatus.SeasonEnded;

    /// <summary>
    /// Having no stage at all also counts as an ended season.
    /// </summary>
    public override RoundType GetCurrentRoundType() => Stage is not { } stage || stage.HasEnded() ? RoundType.SeasonEnded : RoundType.Match;

    public override ITeamData? GetOriginalTeamData(int teamId) =>
        base.GetOriginalTeamData(teamId == SaveData.UserTeamId ? kStandInTeamId : teamId);

    /// <summary>
    /// The user's club takes its data from the franchise manager, falling back to the base data of
    /// kStandInTeamId when the manager is missing or gives none.
    /// </summary>
    public override ITeamData? GetTeamData(int teamId)
    {
        if (teamId != SaveData.UserTeamId) return base.GetTeamData(teamId);
        return FranchiseTeamManager.Instance?.GetTeamData() ?? base.GetOriginalTeamData(kStandInTeamId);
    }

    public override string GetTeamName(int teamId) =>
        teamId == SaveData.UserTeamId && FranchiseTeamManager.CurrentFranchise is { } franchise ? franchise.TeamInfo.TeamName : base.GetTeamName(teamId);

    /// <summary>
    /// The user's club has no country as long as a franchise manager exists, even if no franchise
    /// is current.
    /// </summary>
    public override RugbyConstants.Country GetTeamCountry(int teamId) =>
        teamId == SaveData.UserTeamId && FranchiseTeamManager.Instance != null ? RugbyConstants.Country.None : base.GetTeamCountry(teamId);

    public override Deck? GetDeck() => FranchiseTeamManager.CurrentFranchise;

    /// <summary>
    /// Saves the current franchise rather than the league record, and answers false when there is
    /// none.
    /// </summary>
    public override bool SaveDeck() => FranchiseTeamManager.CurrentFranchise?.Save(null) ?? false;

    /// <summary>The term (or "Standings/LeagueLevelTierName") with the level and the tier's name, both counted from 1.</summary>
    public override string GetLeagueName(int group, string i2name)
    {
        string text = Localization.GetOrEmpty(string.IsNullOrEmpty(i2name) ? kLeagueNameKey : i2name);
        // An empty translation hands the request to the base class with the caller's own term.
        if (text.Length == 0) return base.GetLeagueName(group, i2name);
        string level = SaveData.DisplayLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        text = text.Replace("{NUM}", level).Replace("{LEVNUM}", level);
        // The tier's name is looked up only for a text that asks for it.
        if (text.Contains("{TIERNUM}", StringComparison.Ordinal))
        {
            string tierKey = string.Format(System.Globalization.CultureInfo.InvariantCulture, kTierNameKey, FranchiseTier() + 1);
            text = text.Replace("{TIERNUM}", Localization.GetOrEmpty(tierKey));
        }
        return text;
    }

    // The saved record.

    public override void OnLoaded()
    {
        // Rebuilds the fields that are not saved from the loaded clubs. No round is prepared
        // afterwards, so GetUserFixture gives null until MatchPrepare runs.
        base.OnLoaded();
        Stage?.OnLoaded();
        _numberOfTeams = SaveData.Teams?.Length ?? 0;
        _otherMatches = new int[_numberOfTeams / 2];
        _otherCount = 0;
        _myMatchIndex = -1;
        _matchCount = 0;
    }

    /// <summary>
    /// The record has to be in place before OnLoaded runs, because the counts are taken from
    /// SaveData.
    /// </summary>
    private void Take(ProgressData data)
    {
        SaveData = data;
        OnLoaded();
    }

    /// <summary>A record whose clubs, stage and status do not fit together is refused and the league keeps its own.</summary>
    private static string? Validate(ProgressData data)
    {
        // A cast can put any number into an enum, so a saved status is checked by membership. Null
        // from this method means the record is accepted; a text is the reason it is refused.
        if (!Enum.IsDefined(data.Status)) return $"status {(int)data.Status} is not a league status";
        if (data.Level < 0 || data.SeasonsPlayed < 0) return $"level {data.Level} and {data.SeasonsPlayed} seasons cannot be";
        // A missing season fits only the statuses that come before a set-up; SeasonInProgress
        // without a League, for example, is refused.
        if (data.League == null) return data.Status is FranchiseStatus.None or FranchiseStatus.Created or FranchiseStatus.NewSeason ? null : "it holds no season";
        if (data.League.Validate() is { } fault) return fault;
        if (data.Teams == null || data.Teams.Length != data.League.GetNumberOfRows()) return "its clubs do not match the season's table";
        // GetChampionshipTeamById reads TeamId from entries without a null check, so an empty one
        // must not get in.
        if (data.Teams.Any(t => t == null)) return "a club entry is empty";
        return null;
    }

    public override bool FileExists(string? filename) => _store.FileExists(filename);

    public override bool Load(string? filename) => _store.Load(filename);

    public override bool Save(string? filename) => _store.Save(filename);

    public override bool Delete(string? filename) => _store.Delete(filename);
}
