/*
 * Drives a cup through one counter, SaveData.Status: 1 to 5 are pool rounds, 6 to 8 the knockout.
 * SetupChampionship draws the pools and builds the fixtures; each round then needs MatchPrepare,
 * which readies and indexes its fixtures, followed by OnRoundComplete, which closes it and
 * advances Status. OnRoundComplete also seeds the knockout, plays the user's rest rounds and, once
 * HumanResult is set, runs the remaining rounds. Slot order in SaveData.Teams defines the pools,
 * five slots each. Loading replaces SaveData whole; the match indexes kept beside it come from
 * PlayMatchCount.
 */
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.Serialization;

namespace DerirIvav;

/// <summary>
/// Twenty internationals in four pools of five, two seeds to a pool; the top two of each pool meet in quarter-finals
/// A1–D2, B1–C2, C1–B2, D1–A2, then semi-finals and a final. The user's team is always slot 0, in pool A; once it is
/// out, the rest of the cup is simulated at once.
/// </summary>
public class WorldCup : RugbyChampionshipBase, IDisposable, IMatchEntryCompetition
{
    public MatchEntryMode EntryMode => MatchEntryMode.WorldCup;
    public int EntryLeagueLevel => 0;

    public const int kGroupCount = 4;
    public const int kTeamsPerGroup = 5;
    public const int kQualifiersPerGroup = 2;
    /// <summary>
    /// Five teams make ten pairings; at two matches a round, with one team resting, that takes five
    /// rounds.
    /// </summary>
    public const int kGroupRounds = 5;
    public const int kGroupMatchesPerRound = 2;
    /// <summary>
    /// Four pools times two matches. It also sizes _otherMatchIndexes, so the four quarter-finals
    /// fit as well.
    /// </summary>
    public const int kMaxMatchesPerRound = 8;
    public const int kNumberOfTeams = 20;
    public const int kNumberOfSeededTeams = 8;
    /// <summary>
    /// Round indexes count from 0 and stages from 1: the quarter-finals are round 5 and stage 6,
    /// the final is round 7 and stage 8.
    /// </summary>
    public const int kKnockoutFirstRound = 5;
    public const int kKnockoutFirstStage = 6;

    private const int kFinalStage = 8;
    private const int kSeedingBase = 10;
    private static readonly int[] s_poolStadiums = [0, 1, 3, 4];

    [SavedRecord(SavedRecordLibrary.Game, "WorldCup+CupResult")]
    public enum CupResult
    {
        None = -1,
        Won = 0,
        KnockedOutGroup = 1,
        KnockedOutKnockoutRound1 = 2,
        KnockedOutKnockoutRound2 = 3,
        KnockedOutKnockoutRound3 = 4,
    }

    [SavedRecord(SavedRecordLibrary.Game, "WorldCup+ProgressData")]
    public class ProgressData
    {
        public ChampionshipTeam[] Teams = [];
        public GroupStage<LeagueTeam>? GroupStage;
        public SimpleKnockoutStage? Knockout;
        /// <summary>
        /// Compared both with stage numbers and with ChampionshipStatus values, so the two scales
        /// must stay aligned.
        /// </summary>
        public int Status;
        /// <summary>
        /// None while the user is still in the cup; any other value makes OnRoundComplete simulate
        /// the rest.
        /// </summary>
        public CupResult HumanResult = CupResult.None;
        public bool RewardClaimed;
        public int Stadium;
        public ChampConstants.MatchSpeed MatchSpeed;
        public int Year;
        /// <summary>
        /// The choice made before setup; SetupChampionship copies it into slot 0 and MatchSpeed.
        /// </summary>
        public ChampionshipManager.SelectionOneTeam Selection;
        public int Difficulty;
        public TeamDeck? UserDeck;
    }

    private readonly ProgressRecordStore<ProgressData> _store;

    public ProgressData SaveData;
    private int _matchCount;
    private int _matchResultDisplayCount;
    /// <summary>
    /// Position of the user's match in the current round, -1 when there is none. It is not in
    /// SaveData, so it is meaningful only after PlayMatchCount has run for the round.
    /// </summary>
    private int _userMatchIndex = -1;
    private readonly int[] _otherMatchIndexes = new int[kMaxMatchesPerRound];

    public WorldCup(WorldCupDefinition definition)
    {
        ChampionshipSettings = definition;
        SaveData = NewProgress(definition);
        _store = new ProgressRecordStore<ProgressData>(() => GetSettings()?.SaveFileName, () => SaveData, Take, Validate);
    }

    private static ProgressData NewProgress(ChampionshipData definition) => new()
    {
        Teams = Enumerable.Range(0, kNumberOfTeams).Select(_ => new ChampionshipTeam()).ToArray(),
        UserDeck = new TeamDeck(),
        GroupStage = new GroupStage<LeagueTeam>(definition, kGroupCount, kTeamsPerGroup, 1),
        Knockout = new SimpleKnockoutStage(definition),
    };

    /// <summary>
    /// Both accessors assume the stages exist: NewProgress creates them, and Validate refuses a
    /// record without them.
    /// </summary>
    private GroupStage<LeagueTeam> Pools => SaveData.GroupStage!;
    private SimpleKnockoutStage Knockout => SaveData.Knockout!;

    public void Dispose() => _store.Dispose();

    /// <summary>Why a definition cannot be drawn into the pools: it needs twenty distinct teams.</summary>
    public static string? CheckEligibleTeams(ChampionshipData definition)
    {
        // Repeats and the random marker do not count: 21 entries with two repeats give 19 and are
        // refused. Twenty distinct teams are what the draw needs to fill each slot.
        int distinct = DistinctEligible(definition).Count;
        return distinct < kNumberOfTeams ? $"EligibleTeams: {distinct} distinct teams, a world cup needs {kNumberOfTeams}" : null;
    }

    private static List<int> DistinctEligible(ChampionshipData definition) =>
        Enumerable.Range(0, definition.GetNumberOfEligibleTeams()).Select(definition.GetEligibleTeamId)
            .Where(id => id != ChampConstants.kTeamIdRandom).Distinct().ToList();

    /// <summary>
    /// The draws in this class pass the last valid index, so they rely on the upper bound being
    /// inclusive.
    /// </summary>
    private int RandomEligibleTeam() => GetEligibleTeamId(ChampionshipManager.GetGlobalRandom(0, GetNumberOfEligibleTeams() - 1));

    public override void SetDefaults()
    {
        // Gives GetUserTeamId an answer before setup. SetupChampionship overwrites this slot with
        // the selection.
        SaveData.Teams[0].SetTeamID(RandomEligibleTeam());
        SaveData.Stadium = ChampionshipManager.GetGlobalRandom(0, 4);
        SaveData.MatchSpeed = ChampConstants.MatchSpeed.MatchSpeed1;
        SaveData.Difficulty = 0;
        SaveData.Status = (int)ChampConstants.ChampionshipStatus.NotStarted;
        SaveData.HumanResult = CupResult.None;
        SaveData.Year = 0;
        SaveData.Selection = new ChampionshipManager.SelectionOneTeam
        {
            SelectedTeamId = ChampConstants.kTeamIdRandom,
            Speed = ChampConstants.MatchSpeed.MatchSpeed1,
        };
    }

    /// <summary>
    /// Type 1 is the full reset and also restores match speed and players; other values keep both.
    /// Status is not touched here, only in SetDefaults, SetupChampionship and the end of a round.
    /// </summary>
    public void InitChampionship(int resetType)
    {
        SaveData.Stadium = ChampionshipManager.GetGlobalRandom(0, 4);
        SaveData.HumanResult = CupResult.None;
        if (resetType == 1) SaveData.MatchSpeed = ChampConstants.MatchSpeed.MatchSpeed1;
        foreach (var team in SaveData.Teams) team.ResetTeam(true);
        if (resetType == 1)
        {
            foreach (var team in SaveData.Teams) team.ResetPlayers();
        }
        Pools.Reset();
        Knockout.Reset();
    }

    public override void SetChampMode(bool IsNewGame)
    {
        if (IsNewGame) InitChampionship(1);
        // The tables are sorted for a resumed cup too, not only for a new one.
        MakeTables();
    }

    public void MakeTables() => Pools.SortTables();

    public override void Reset(bool partial) => InitChampionship(partial ? 0 : 1);

    /// <summary>Draws the pools around the chosen team (999 draws one) and starts the first pool round; refused, logged, without twenty teams.</summary>
    public override void SetupChampionship()
    {
        var definition = GetSettings();
        if ((definition == null ? "no definition" : CheckEligibleTeams(definition)) is { } problem)
        {
            Log.Error($"[Setup] {GetDisplayName()}: cannot set up: {problem}.");
            return;
        }
        SaveData.MatchSpeed = SaveData.Selection.Speed;
        // SetupTeams reads the user's team from slot 0, so the choice must be there first. It may
        // still be 999, which SetupTeams turns into a drawn team.
        SaveData.Teams[0].SetTeamID(SaveData.Selection.SelectedTeamId);
        SetupTeams();
        // Comes after SetupTeams so that GetUserTeamId gives the drawn team and not the 999
        // marker.
        ChampionshipDecks.ForNewGame(ref SaveData.UserDeck, GetUserTeamId());
        SaveData.Status = (int)ChampConstants.ChampionshipStatus.PlayRound1;
        // Ids go over in slot order, slots 0 to 4 for pool A, 5 to 9 for pool B and so on, so the
        // draw must be complete by now.
        Pools.SetStartingTeams(SaveData.Teams.Select(t => t.TeamId).ToArray());
        Pools.SetNumberOfQualifiers(kQualifiersPerGroup, 0);
        Pools.BuildFixtureList();
        // If the user rests in the first round, it is played here, so that setup ends on a round
        // with a user match. Later rests are handled inside OnRoundComplete.
        if (!Pools.IsTeamInRound(GetUserTeamId(), 0))
        {
            MatchPrepare();
            OnRoundComplete();
        }
    }

    private void SetupTeams()
    {
        // Read before the loop below sets slot 0, where GetUserTeamId looks, to -1, the mark of an
        // empty slot.
        int user = GetUserTeamId();
        if (user == ChampConstants.kTeamIdRandom) user = RandomEligibleTeam();
        foreach (var team in SaveData.Teams) team.SetTeamID(-1);

        // The eight best seeding scores; among equal scores the team listed later goes first.
        var seeds = new (int TeamId, int Score)?[kNumberOfSeededTeams];
        for (int e = 0; e < GetNumberOfEligibleTeams(); e++)
        {
            int teamId = GetEligibleTeamId(e);
            int score = GetSeedingRank(teamId);
            // Keeps the list sorted from the best down. After scores 9 and 7, another 7 goes in at
            // index 1, ahead of the earlier one. No index found means eight strictly better teams,
            // and this one is skipped.
            int at = Array.FindIndex(seeds, s => s == null || s.Value.Score <= score);
            if (at < 0) continue;
            // Moves the tail down one place and drops the eighth entry. At index 7 the length is 0
            // and the entry is simply overwritten; Array.Copy copes with the overlapping ranges.
            Array.Copy(seeds, at, seeds, at + 1, kNumberOfSeededTeams - 1 - at);
            seeds[at] = (teamId, score);
        }
        for (int pool = 0; pool < kGroupCount; pool++)
        {
            // Two different random places in the pool, or the second seed would overwrite the
            // first. Pool 0 takes seeds 0 and 4, pool 3 takes seeds 3 and 7, so the four best are
            // spread over the four pools.
            int p = ChampionshipManager.GetGlobalRandom(0, kTeamsPerGroup - 1);
            int q;
            do q = ChampionshipManager.GetGlobalRandom(0, kTeamsPerGroup - 1);
            while (q == p);
            if (seeds[pool] is { } top) SaveData.Teams[kTeamsPerGroup * pool + p].SetTeamID(top.TeamId);
            if (seeds[pool + kGroupCount] is { } second) SaveData.Teams[kTeamsPerGroup * pool + q].SetTeamID(second.TeamId);
        }
        // Must be taken after seeding and before filling, so that it points at a slot without a
        // seed. A user left out by the draw later replaces the team in this slot, and the seeds
        // stay.
        int firstEmpty = Math.Max(0, Array.FindIndex(SaveData.Teams, t => t.TeamId == -1));

        // Every empty slot gets a team drawn evenly from those not placed yet.
        var unplaced = DistinctEligible(GetSettings()!).Where(id => GetTeamIndex(id) < 0).ToList();
        // The list is built before the loop and loses each team as it is drawn, so no id is drawn
        // twice.
        foreach (var slot in SaveData.Teams)
        {
            if (slot.TeamId != -1 || unplaced.Count == 0) continue;
            int pick = ChampionshipManager.GetGlobalRandom(0, unplaced.Count - 1);
            slot.SetTeamID(unplaced[pick]);
            unplaced.RemoveAt(pick);
        }

        // With more than twenty eligible teams the draw can miss the user.
        if (GetTeamIndex(user) < 0) SaveData.Teams[firstEmpty].SetTeamID(user);
        int s = GetTeamIndex(user);
        int userPool = s / kTeamsPerGroup;
        if (userPool != 0)
        {
            // Whole pools trade places, so each keeps its pair of seeds. A user in slot 13 is in
            // pool 2: slots 10 to 14 swap with 0 to 4, and the user lands in slot 3.
            for (int i = 0; i < kTeamsPerGroup; i++) Swap(i, userPool * kTeamsPerGroup + i);
        }
        // Looked up again because the pool swap may have moved the user. This last swap puts the
        // user in slot 0 and changes nothing if it is there already.
        Swap(0, GetTeamIndex(user));
        MakeTables();
    }

    private void Swap(int a, int b) => (SaveData.Teams[a], SaveData.Teams[b]) = (SaveData.Teams[b], SaveData.Teams[a]);

    // The first slot holding the team, -1 when none does.
    private int GetTeamIndex(int teamId) => Array.FindIndex(SaveData.Teams, t => t.TeamId == teamId);

    /// <summary>Fills the current round's fixtures for play: the pool round's eight, or the knockout round's.</summary>
    public override void MatchPrepare()
    {
        // A status outside 1 to 8 prepares nothing.
        int stage = SaveData.Status;
        if (stage is >= 1 and <= kGroupRounds)
        {
            ChooseStadium(0);
            int round = stage - 1;
            for (int i = 0; i < kMaxMatchesPerRound; i++)
            {
                if (Pools.GetFixture(round, i) is not { } fixture) continue;
                PreMatch(fixture, round, SaveData.MatchSpeed);
                fixture.ResultRequired = false;
            }
            PlayMatchCount(kMaxMatchesPerRound);
            // Must follow PlayMatchCount, which sets the display count to 8 as well.
            _matchResultDisplayCount = kGroupMatchesPerRound;
        }
        else if (stage is >= kKnockoutFirstStage and <= kFinalStage)
        {
            int knockoutRound = stage - kKnockoutFirstStage;
            // Stage 6 passes 3, stage 7 passes 2 and stage 8 passes 1: the knockout rounds left,
            // this one included.
            ChooseStadium(kFinalStage + 1 - stage);
            int count = Knockout.GetFixturesForRound(knockoutRound);
            for (int i = 0; i < count; i++)
            {
                if (Knockout.GetFixture(knockoutRound, i) is not { } fixture) continue;
                PreMatch(fixture, kKnockoutFirstRound + knockoutRound, SaveData.MatchSpeed);
                fixture.ResultRequired = true;
            }
            PlayMatchCount(count);
        }
    }

    // 0: a pool stadium; 3: the quarter-finals; 2 and 1: the semi-finals and the final.
    private void ChooseStadium(int knockout)
    {
        // After the quarter-finals the stadium alternates from the stored one: 4 there puts the
        // semi-finals at 3 and the final at 4. Preparing a semi-final or final round twice would
        // therefore switch it back.
        SaveData.Stadium = knockout switch
        {
            0 => s_poolStadiums[ChampionshipManager.GetGlobalRandom(0, s_poolStadiums.Length - 1)],
            3 => ChampionshipManager.GetGlobalRandom(0, 2) != 0 ? 4 : 3,
            _ => SaveData.Stadium == 3 ? 4 : 3,
        };
    }

    /// <summary>
    /// Splits the current round's fixtures into the user's and the others, so it must run again for
    /// each round. With the user in fixture 2 of 8, the others become 0, 1, 3, 4, 5, 6, 7 and a
    /// trailing -1.
    /// </summary>
    public void PlayMatchCount(int count)
    {
        _matchCount = _matchResultDisplayCount = count;
        _userMatchIndex = -1;
        Array.Fill(_otherMatchIndexes, -1);
        int others = 0;
        for (int i = 0; i < count; i++)
        {
            if (RoundFixture(GetRound(), i) is not { } fixture) continue;
            if (fixture.IsYourTeamPlaying()) _userMatchIndex = i;
            else if (others < _otherMatchIndexes.Length) _otherMatchIndexes[others++] = i;
        }
    }

    /// <summary>
    /// The knockout counts its own rounds from 0, so round 6 of the cup is its round 1.
    /// </summary>
    private Fixture? RoundFixture(int round, int index) =>
        round < kKnockoutFirstRound ? Pools.GetFixture(round, index) : Knockout.GetFixture(round - kKnockoutFirstRound, index);

    /// <summary>0 and up: that fixture of the round; -1 the user's; -2 and below the others in order.</summary>
    public Fixture? GetMatchResult(int mid)
    {
        // With the user in fixture 2, mid -4 reads entry 2 of the others, which is fixture 3. Mid
        // -10 would need a ninth entry, so it becomes -1 and the result is null.
        int index = mid switch
        {
            >= 0 => mid,
            -1 => _userMatchIndex,
            _ => -mid - 2 < _otherMatchIndexes.Length ? _otherMatchIndexes[-mid - 2] : -1,
        };
        return index >= 0 && index < GetNumberOfFixturesForRound(GetRound()) ? RoundFixture(GetRound(), index) : null;
    }

    public override void OnRoundComplete()
    {
        int stage = SaveData.Status;
        if (stage is < 1 or > kFinalStage) return;
        int user = GetUserTeamId();
        if (stage <= kGroupRounds)
        {
            Pools.OnRoundComplete();
            SaveData.Status++;
            if (SaveData.Status == kKnockoutFirstStage)
            {
                // The qualifiers come pool by pool, A1, A2, B1, B2, C1, C2, D1, D2, and neighbours
                // meet. Swapping 1 with 7 and 3 with 5 gives A1, D2, B1, C2, C1, B2, D1, A2, which
                // keeps pool mates apart in the quarter-finals.
                var finishing = Pools.GetFinishingTeams();
                (finishing[1], finishing[7]) = (finishing[7], finishing[1]);
                (finishing[3], finishing[5]) = (finishing[5], finishing[3]);
                Knockout.SetStartingTeams(finishing);
                Knockout.Begin();
                if (Array.IndexOf(finishing, user) < 0 && SaveData.HumanResult == CupResult.None) SaveData.HumanResult = CupResult.KnockedOutGroup;
            }
            else if (!Pools.IsTeamInRound(user, SaveData.Status - 1))
            {
                // The user's rest round is played at once.
                MatchPrepare();
                // Status has already advanced, so this call completes the rest round itself and
                // moves on to the next.
                OnRoundComplete();
            }
        }
        else if (stage < kFinalStage)
        {
            Knockout.OnRoundComplete();
            SaveData.Status++;
            // The local stage still names the round just played, although Status has moved on: 6
            // records a quarter-final exit, 7 a semi-final exit.
            if (!Knockout.IsTeamStillIn(user) && SaveData.HumanResult == CupResult.None)
                SaveData.HumanResult = stage == kKnockoutFirstStage ? CupResult.KnockedOutKnockoutRound1 : CupResult.KnockedOutKnockoutRound2;
        }
        else
        {
            Knockout.OnRoundComplete();
            // Has to be set before DidWin is asked, since DidWin is false unless Status is
            // Finished.
            SaveData.Status = (int)ChampConstants.ChampionshipStatus.Finished;
            if (SaveData.HumanResult == CupResult.None)
            {
                if (DidWin())
                {
                    SaveData.HumanResult = CupResult.Won;
                    SaveData.RewardClaimed = false;
                    RewardPackAwardsManager.Instance?.OnTournamentWon();
                }
                else SaveData.HumanResult = CupResult.KnockedOutKnockoutRound3;
            }
        }
        // This and SimulateRemainingMatches call each other. The innermost call finishes the cup,
        // and the outer loops then see Finished and stop.
        if (SaveData.HumanResult != CupResult.None) SimulateRemainingMatches();
    }

    /// <summary>Plays every round left, the user's out.</summary>
    public void SimulateRemainingMatches()
    {
        while (SaveData.Status is not ((int)ChampConstants.ChampionshipStatus.Finished or (int)ChampConstants.ChampionshipStatus.NotStarted))
        {
            MatchPrepare();
            OnRoundComplete();
        }
    }

    /// <summary>
    /// Completes two rounds, with one try for the user in each. If the user has no match in a round
    /// the result is dropped, but the round still completes.
    /// </summary>
    protected override void ForceEnd()
    {
        var result = new RugbyMatchUserResult();
        result.UserTeam.Tries = 1;
        for (int i = 0; i < 2; i++)
        {
            MatchPrepare();
            GetUserFixture()?.SetYourMatchResult(result);
            OnRoundComplete();
        }
    }

    public override Fixture? GetUserFixture() => GetMatchResult(ChampConstants.kUserMatchResult);
    public override Fixture? GetFixture(int index) => GetMatchResult(index);
    public override Fixture? GetFixture(int round, int row) => RoundFixture(round, row);
    public override LeagueBase? GetLeague(int group) => Pools.GetTable(group);
    public override int GetNumberOfTeams() => kNumberOfTeams;
    public override int GetNumberOfGroups() => kGroupCount;
    public int GetNumberOfQualifiers(int group) => kQualifiersPerGroup;
    public override int GetNumberOfRounds() => Pools.GetNumberOfRounds() + Knockout.GetNumberOfRounds();

    public override int GetNumberOfFixturesForRound(int round) =>
        round >= kKnockoutFirstRound ? Knockout.GetFixturesForRound(round - kKnockoutFirstRound) : Pools.GetFixturesForRound(round);

    public override bool IsKnockoutRound(int round) => round >= kKnockoutFirstRound;
    protected override int GetChampStage() => SaveData.Status;
    public override bool HasChampionshipStarted() => SaveData.Status != (int)ChampConstants.ChampionshipStatus.NotStarted;

    public override StandingsType GetStandingsType() =>
        IsKnockoutRound(GetRound()) || HasChampionshipEnded() ? StandingsType.Knockout : StandingsType.Group;

    public override RoundType GetCurrentRoundType() => !HasChampionshipEnded() ? RoundType.Match : GetFinalPosition() switch
    {
        0 => RoundType.WonFinal,
        1 => RoundType.KnockedOutFinal,
        2 => RoundType.KnockedOutSemiFinal,
        3 => RoundType.KnockedOutQuarterFinal,
        _ => RoundType.KnockedOutGroup,
    };

    /// <summary>
    /// A semi-final loss is stored as KnockedOutKnockoutRound2, gives 2 here and becomes
    /// KnockedOutSemiFinal in GetCurrentRoundType. Before the cup ends the position is -1.
    /// </summary>
    public override int GetFinalPosition() => !HasChampionshipEnded() ? -1 : SaveData.HumanResult switch
    {
        CupResult.Won => 0,
        CupResult.KnockedOutKnockoutRound3 => 1,
        CupResult.KnockedOutKnockoutRound2 => 2,
        CupResult.KnockedOutKnockoutRound1 => 3,
        _ => 4,
    };

    /// <summary>
    /// The i2name argument is not used. Under settings of another type, group 0 reads as the
    /// display name followed by "Group 1".
    /// </summary>
    public override string GetLeagueName(int group, string i2name) => GetSettings() is WorldCupDefinition definition
        ? definition.GetGroupName(group)
        : string.Format("{0} - {1} {2}", GetDisplayName(), "Group", group + 1);

    public override string GetRoundName(int round)
    {
        string? key = round switch
        {
            5 => "HUB/WCStage_QuarterFinal",
            6 => "HUB/WCStage_SemiFinal",
            7 => "HUB/WCStage_Final",
            _ => null,
        };
        return key == null ? base.GetRoundName(round) : Localization.GetOrEmpty(key).ToUpperInvariant();
    }

    public override bool DidWin() =>
        SaveData.Status == (int)ChampConstants.ChampionshipStatus.Finished && GetWinner() == GetUserTeamId();

    /// <summary>The knockout's winner.</summary>
    public int GetWinner() => Knockout.GetFinishingTeams() is { Length: > 0 } finishing ? finishing[0] : -1;

    /// <summary>
    /// Changes only the selection. GetUserTeamId reads the team slot, so it keeps its old answer
    /// until SetupChampionship runs.
    /// </summary>
    public override void SetUserTeamId(int team) => SaveData.Selection.SelectedTeamId = team;
    public void SetSelTeamID(int team) => SaveData.Selection.SelectedTeamId = team;

    public void SetSelYourTeamID(int team)
    {
    }

    public override int GetUserTeamId() => SaveData.Teams[ChampConstants.kUserTeamIndex].TeamId;
    public int GetHumanTeamId() => GetUserTeamId();
    public override int GetTeamId(int index) => index >= 0 && index < SaveData.Teams.Length ? SaveData.Teams[index].TeamId : -1;
    public override ChampionshipTeam? GetChampionshipTeamById(int teamId) => SaveData.Teams.FirstOrDefault(t => t.TeamId == teamId);
    /// <summary>
    /// Turns a low rank number into a high score: rank 2 gives 8 and rank 6 gives 4, so the seeding
    /// in SetupTeams prefers the first.
    /// </summary>
    public int GetSeedingRank(int teamId) => kSeedingBase - GetRank(teamId);

    /// <summary>The first slot with the team, 0 when none has it.</summary>
    public int GetTeamIndexById(int teamId) => Math.Max(0, GetTeamIndex(teamId));

    public int GetUserGroup() => GetGroupForTeam(GetUserTeamId());
    /// <summary>
    /// Slot 7 divided by 5 gives pool 1. A team that is not in the cup is taken as slot 0 and so
    /// reports pool 0.
    /// </summary>
    public int GetGroupForTeam(int teamId) => GetTeamIndexById(teamId) / kTeamsPerGroup;
    /// <summary>
    /// During the final Status is 8, and OnRoundComplete then moves it on, so a caller asking after
    /// that must pass true.
    /// </summary>
    public bool IsCupFinal(bool endOfMatch) => endOfMatch ? SaveData.Status > kFinalStage : SaveData.Status == kFinalStage;
    public int GetMatchResultDisplayCount() => _matchResultDisplayCount;
    public int GetMatchPlayCount() => _matchCount;
    public int GetTeamIDFromPoolIndex(int index) => GetEligibleTeamId(index);

    /// <summary>
    /// Passing the deck by ref lets the helper replace the one held in SaveData.
    /// </summary>
    public override Deck? GetDeck() => ChampionshipDecks.UserDeck(ref SaveData.UserDeck, this);

    public override ITeamData? GetTeamData(int teamId) => ChampionshipDecks.TeamData(this, teamId);

    public override void OnLoaded()
    {
        base.OnLoaded();
        Pools.OnLoaded();
        Knockout.OnLoaded();
    }

    private static string? Validate(ProgressData data)
    {
        // Outer shapes are checked before anything is indexed: team count, pool count, each pool's
        // size and content, then the knockout. The loops rely on the checks before them, and a
        // null return accepts the record.
        if (data.Teams is not { Length: kNumberOfTeams } teams || teams.Any(t => t == null)) return $"{data.Teams?.Length ?? 0} teams for {kNumberOfTeams}";
        if (data.GroupStage is not { } pools || pools.GetNumberOfGroups() != kGroupCount) return "no four pools";
        for (int g = 0; g < kGroupCount; g++)
        {
            if (pools.GetGroup(g) is not { } group || group.GetNumberOfRows() != kTeamsPerGroup) return $"pool {g} is not of {kTeamsPerGroup}";
            if (group.Validate() is { } fault) return $"pool {g}: {fault}";
        }
        if (data.Knockout is not { } knockout || knockout.GetNumberOfRounds() != 3) return "no knockout of three rounds";
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < knockout.GetFixturesForRound(round); i++)
            {
                // A missing fixture makes Teams null through ?. and so fails the same test as a
                // wrong number of sides. Rounds and fixtures in the message count from 0.
                if (knockout.GetFixture(round, i)?.Teams is not { Length: 2 } sides || sides[0] == null || sides[1] == null)
                    return $"knockout round {round} lacks fixture {i}";
            }
        }
        return null;
    }

    private void Take(ProgressData data)
    {
        // The swap comes first because OnLoaded reaches the pools and the knockout through
        // SaveData.
        SaveData = data;
        OnLoaded();
    }

    public override bool FileExists(string? filename) => _store.FileExists(filename);
    public override bool Load(string? filename) => _store.Load(filename);
    public override bool Save(string? filename) => _store.Save(filename);
    public override bool Delete(string? filename) => _store.Delete(filename);
}

/// <summary>The world cup's definition: one name term per pool.</summary>
public class WorldCupDefinition : RugbyChampionshipData
{
    public string[] GroupNameKeys = [];

    public override ChampionshipBase CreateChampionship() => new WorldCup(this);

    /// <summary>The pool's translated name, else the definition's display name.</summary>
    public string GetGroupName(int group) => GroupNames.Name(GroupNameKeys, group, GetDisplayName());
}

internal static class GroupNames
{
    public static string Name(string[]? keys, int group, string fallback)
    {
        // A null list, an index outside it, an empty key and an empty translation all lead to the
        // fallback, so a definition may name only some of its pools.
        string text = keys != null && group >= 0 && group < keys.Length && !string.IsNullOrEmpty(keys[group]) ? Localization.GetOrEmpty(keys[group]) : "";
        return text.Length > 0 ? text : fallback;
    }
}
