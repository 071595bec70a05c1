/*
 * Runs a round-robin league from the draw of its teams to its last round. SetupChampionship fills
 * the teams and builds the fixtures; after that each round takes MatchPrepare, which finds the
 * user's fixture, then a result set on that fixture, then OnRoundComplete, which moves ChampStatus
 * on. Rounds without the user's team are completed without waiting for a result. Progress lives in
 * SaveData and is what Save and Load handle, but the index of the user's fixture is not part of
 * it, so MatchPrepare must run again after a load.
 */
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.Serialization;

namespace DerirIvav;

/// <summary>The framework's contract without the rugby layer: team data of the example lists, rank 5 for all.</summary>
public abstract class ExampleChampionshipBase : ChampionshipBase
{
    public enum RoundType
    {
        Match = 0,
        ChampionshipWon = 1,
        ChampionshipLost = 2,
        KnockedOutGroup = 3,
        KnockedOutQuarterFinal = 4,
        KnockedOutSemiFinal = 5,
        KnockedOutFinal = 6,
        WonFinal = 7,
        SeasonEnded = 8,
        CareerContractOffers = 9,
        CareerInternationalCallup = 10,
        ChampionshipEnded = 11,
    }

    public enum StandingsType
    {
        League = 0,
        Group = 1,
        Knockout = 2,
        History = 3,
        StateSeries = 4,
        None = 5,
    }

    public virtual RoundType GetCurrentRoundType() =>
        !HasChampionshipEnded() ? RoundType.Match : DidWin() ? RoundType.ChampionshipWon : RoundType.ChampionshipLost;

    public virtual StandingsType GetStandingsType() => StandingsType.League;

    /// <summary>
    /// Null when the settings are not an ExampleChampionshipData, when it has no eligible list, or
    /// when the id is not in it.
    /// </summary>
    public virtual ITeamData? GetOriginalTeamData(int teamId) => (GetSettings() as ExampleChampionshipData)?.EligibleTeams?.FindTeamById(teamId);

    public virtual ITeamData? GetTeamData(int teamId) => GetOriginalTeamData(teamId);

    public virtual int GetRank(int teamId) => FixtureResultTeam.kDefaultRank;

    /// <summary>An empty result to the active competition's user fixture; true without one.</summary>
    public virtual bool OnUserMatchEnded() =>
        ChampionshipManager.Instance?.GetActiveChampionship()?.GetUserFixture() is not { } fixture || fixture.SetYourMatchResult(new MatchUserResult());
}

/// <summary>
/// A round-robin league of the teams its definition lists, its progress saved as a file in the persistent data
/// folder. Entry 0 of its teams is the user's.
/// </summary>
public class ExampleLeague : ExampleChampionshipBase
{
    [SavedRecord("ExampleLeague+ProgressData")]
    public class ProgressData
    {
        /// <summary>
        /// Load accepts a record only if this has as many entries as the definition has starting
        /// teams.
        /// </summary>
        public ChampionshipTeam[] Teams = [];
        public LeagueStage<ExampleLeagueTeam>? League;
        /// <summary>
        /// 0 after SetDefaults, 1 once the league is initialised or set up, one more after each
        /// completed round, and the Finished value at the end. While rounds are played it is the
        /// zero-based round index plus one.
        /// </summary>
        public int ChampStatus;
        public int Difficulty;
        public ChampionshipManager.SelectionOneTeam TeamSelection;
        public ChampConstants.MatchSpeed MatchSpeed;
    }

    private readonly ExampleLeagueDefinition _definition;
    private readonly int _numberOfTeams;
    private readonly int _timesToPlay;
    private readonly int _fixturesPerRound;
    public ProgressData SaveData;
    private int _matchCount;
    /// <summary>
    /// Index of the user's fixture within the prepared round, or -1 when there is none.
    /// </summary>
    private int _myMatchIndex = -1;
    private int[] _otherMatches;

    public ExampleLeague(ExampleLeagueDefinition definition)
    {
        _definition = definition;
        ChampionshipSettings = definition;
        _numberOfTeams = definition.NumberOfTeams;
        _timesToPlay = definition.TimesToPlay;
        // Each round pairs the teams off: half as many fixtures as teams, whatever the legs.
        _fixturesPerRound = _numberOfTeams / 2;
        _otherMatches = new int[_fixturesPerRound];
        // Comes last because NewProgress reads the definition, the team count and the times to
        // play set above.
        SaveData = NewProgress();
    }

    private ProgressData NewProgress() => new()
    {
        Teams = Enumerable.Range(0, _numberOfTeams).Select(_ => new ChampionshipTeam()).ToArray(),
        League = new LeagueStage<ExampleLeagueTeam>(_definition, _numberOfTeams, _timesToPlay),
    };

    public int FixturesPerRound => _fixturesPerRound;

    /// <summary>
    /// The field is nullable for the sake of deserialised records; NewProgress fills it and Load
    /// refuses a record without it, which is what the null-forgiving operator relies on.
    /// </summary>
    private LeagueStage<ExampleLeagueTeam> League => SaveData.League!;

    public override void SetDefaults()
    {
        // Entry i takes starting team i, and a null entry gives -1. The index fits because the
        // array was sized from the same list.
        for (int i = 0; i < SaveData.Teams.Length; i++)
            SaveData.Teams[i].SetTeamID(_definition.StartingTeams?.Teams[i]?.TeamId ?? -1);
        SaveData.MatchSpeed = ChampConstants.MatchSpeed.MatchSpeed1;
        SaveData.Difficulty = 0;
        SaveData.ChampStatus = 0;
        SaveData.TeamSelection = new ChampionshipManager.SelectionOneTeam { SelectedTeamId = ChampConstants.kTeamIdRandom };
    }

    public override void SetChampMode(bool IsNewGame)
    {
        // Only a new game is reset; a resumed one keeps its progress and just has its table
        // sorted.
        if (IsNewGame) InitChampionship(true);
        League.SortTable();
    }

    public void InitChampionship(bool fullReset)
    {
        foreach (var team in SaveData.Teams) team.ResetTeam(true);
        // A partial reset keeps the chosen match speed.
        if (fullReset) SaveData.MatchSpeed = ChampConstants.MatchSpeed.MatchSpeed1;
        SaveData.ChampStatus = 1;
        foreach (var team in SaveData.Teams) team.ResetPlayers();
        League.Reset();
    }

    public override void Reset(bool partial)
    {
        if (!partial) League.Reset();
        InitChampionship(!partial);
    }

    public override void SetupChampionship()
    {
        SaveData.MatchSpeed = SaveData.TeamSelection.Speed;
        int selected = SaveData.TeamSelection.SelectedTeamId;
        // Ascending order matters: the user's choice goes into entry 0 first, and DrawTeam looks
        // only at the entries before its own. If team 7 is selected, entry 0 holds 7 and the draw
        // for entry 1 already excludes it. A selection of kTeamIdRandom has entry 0 drawn as well.
        for (int idx = 0; idx < SaveData.Teams.Length; idx++)
            SaveData.Teams[idx].SetTeamID(idx == 0 && selected != ChampConstants.kTeamIdRandom ? selected : DrawTeam(idx));
        SaveData.ChampStatus = 1;
        League.SetStartingTeams(SaveData.Teams.Select(t => t.TeamId).ToArray());
        League.BuildFixtureList();
        // The user's team may sit out the first round, as one team must when their number is odd.
        // That round is completed at once, since no user result would ever arrive for it.
        if (!League.IsTeamInRound(GetUserTeamId(), 0))
        {
            MatchPrepare();
            OnRoundComplete();
        }
    }

    // A starting team that entries 0 to idx - 1 do not hold.
    private int DrawTeam(int idx)
    {
        var taken = SaveData.Teams.Take(idx).Select(t => t.TeamId).ToHashSet();
        var candidates = (_definition.StartingTeams?.Teams ?? []).Where(t => t != null && !taken.Contains(t.TeamId)).Select(t => t!.TeamId).ToList();
        // No starting team is left to draw, so the entry gets -1.
        if (candidates.Count == 0) return -1;
        // With 6 starting teams and idx 2, the bounds passed are 0 and 3, matching four free
        // teams. If one starting entry is null only three candidates remain, and an n of 3 falls
        // back to the last of them.
        int n = ChampionshipManager.GetGlobalRandom(0, _numberOfTeams - idx - 1);
        return n < candidates.Count ? candidates[n] : candidates[^1];
    }

    public override void MatchPrepare()
    {
        // Below 1 the league has not been initialised, so there is no round to prepare.
        if (SaveData.ChampStatus < 1) return;
        int round = GetRound();
        _matchCount = League.GetFixturesForRound(round);
        // Cleared first, so that a round without the user's team does not keep the index of an
        // earlier round.
        _myMatchIndex = -1;
        int others = 0;
        for (int i = 0; i < _matchCount; i++)
        {
            var fixture = League.GetFixture(round, i)!;
            fixture.YourTeam = fixture.HomeTeamId == GetUserTeamId() ? ChampConstants.YourTeamInMatch.First
                : fixture.AwayTeamId == GetUserTeamId() ? ChampConstants.YourTeamInMatch.Second
                : ChampConstants.YourTeamInMatch.None;
            fixture.Round = round;
            fixture.Speed = SaveData.MatchSpeed;
            fixture.HomeTeam.Rank = GetRank(fixture.HomeTeamId);
            fixture.AwayTeam.Rank = GetRank(fixture.AwayTeamId);
            if (fixture.IsYourTeamPlaying()) _myMatchIndex = i;
            else if (others < _otherMatches.Length) _otherMatches[others++] = i;
        }
    }

    public override void OnRoundComplete()
    {
        Log.Info("Round " + SaveData.ChampStatus);
        // The stage closes the round before it is asked whether it has ended.
        League.OnRoundComplete();
        if (League.HasEnded())
        {
            // Finished replaces the round number; DidWin tests for this value before it looks at
            // the table.
            SaveData.ChampStatus = (int)ChampConstants.ChampionshipStatus.Finished;
            return;
        }
        SaveData.ChampStatus++;
        // ChampStatus counts from 1 and the stage's rounds from 0, so a status of 3 asks about
        // round index 2. If the user's team rests there, the round is prepared and completed by a
        // nested call, and this repeats until the user has a fixture or the league ends.
        if (!League.IsTeamInRound(GetUserTeamId(), SaveData.ChampStatus - 1))
        {
            MatchPrepare();
            OnRoundComplete();
        }
    }

    protected override void ForceEnd()
    {
        var result = new MatchUserResult();
        result.UserTeam.Score = 1;
        for (int i = 0; i < 4; i++)
        {
            // MatchPrepare must come first because GetUserFixture reads the index it sets. A round
            // without a user fixture just skips the result.
            MatchPrepare();
            GetUserFixture()?.SetYourMatchResult(result);
            OnRoundComplete();
        }
    }

    /// <summary>
    /// Null before the league starts and while the user has no fixture. Completing a round leaves
    /// the index as it was, so call MatchPrepare before using this for the next round.
    /// </summary>
    public override Fixture? GetUserFixture() => SaveData.ChampStatus > 0 && _myMatchIndex >= 0 ? GetFixture(_myMatchIndex) : null;
    public override Fixture? GetFixture(int index) => League.GetFixture(GetRound(), index);
    public override Fixture? GetFixture(int round, int row) => League.GetFixture(round, row);
    public override int GetNumberOfRounds() => League.GetNumberOfRounds();
    public override int GetNumberOfFixturesForRound(int round) => League.GetFixturesForRound(round);
    public override LeagueBase? GetLeague(int group) => League.LeagueTable;
    public override int GetNumberOfGroups() => 1;
    public override int GetUserTeamId() => SaveData.Teams.Length > 0 ? SaveData.Teams[0].TeamId : -1;
    public override int GetTeamId(int index) => index >= 0 && index < SaveData.Teams.Length ? SaveData.Teams[index].TeamId : -1;
    public override int GetNumberOfTeams() => _numberOfTeams;
    /// <summary>
    /// Only records the choice; GetUserTeamId changes when SetupChampionship writes it into entry
    /// 0.
    /// </summary>
    public override void SetUserTeamId(int team) => SaveData.TeamSelection.SelectedTeamId = team;

    public override ChampionshipTeam? GetChampionshipTeamById(int teamId) =>
        SaveData.Teams.Take(_numberOfTeams).FirstOrDefault(t => t.TeamId == teamId);

    protected override int GetChampStage() => SaveData.ChampStatus;

    public override bool DidWin()
    {
        // Before the finish nobody has won, even the current leader. Afterwards the table is
        // sorted first, so this query can reorder it, and the user wins by being first among the
        // finishing teams.
        if (SaveData.ChampStatus != (int)ChampConstants.ChampionshipStatus.Finished) return false;
        League.SortTable();
        return League.GetFinishingTeams() is { Length: > 0 } finishing && finishing[0] == GetUserTeamId();
    }

    /// <summary>
    /// Unlike the base class, a finished league the user did not win reports SeasonEnded, not
    /// ChampionshipLost.
    /// </summary>
    public override RoundType GetCurrentRoundType() =>
        !HasChampionshipEnded() ? RoundType.Match : DidWin() ? RoundType.ChampionshipWon : RoundType.SeasonEnded;

    public override void OnLoaded() => League.OnLoaded();

    // The save name is a plain file name of the persistent data folder, or none.
    private string? PathOf(string? name)
    {
        // A null name selects the definition's own save file, which is how callers reach the
        // default save.
        name ??= _definition.SaveFileName;
        if (ChampionshipDefinitions.IsPlainFileName(name ?? "")) return Path.Combine(Application.PersistentDataPath, name!);
        Log.Error($"Example league: \"{name}\" is not a plain file name; nothing is read or written.");
        return null;
    }

    public override bool FileExists(string? filename) => PathOf(filename) is { } path && File.Exists(path);

    /// <summary>Reads the record; a file that is not one (or whose stage is of the wrong shape) is logged and the league keeps its own.</summary>
    public override bool Load(string? filename)
    {
        // A missing file returns false without a log entry.
        if (PathOf(filename) is not { } path || !File.Exists(path)) return false;
        string name = filename ?? _definition.SaveFileName;
        try
        {
            var read = SavedRecordCodec.Deserialize<ProgressData>(File.ReadAllBytes(path));
            // All checks pass before anything is replaced. The team count must match too: a record
            // of 6 teams is refused by a definition with 8, as its array would disagree with
            // _numberOfTeams.
            if (read.Record is { League: { } league } data && league.Validate() == null && data.Teams != null && data.Teams.Length == _numberOfTeams)
            {
                // OnLoaded works on the stage inside SaveData, so the new record has to be in
                // place first.
                SaveData = data;
                OnLoaded();
                return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Example league: {name} could not be read: {e.Message}");
        }
        // Reached after a refused record and after a failed read, so the latter logs both a
        // warning and this error.
        Log.Error("File " + name + " is the wrong type of thing, apparently.");
        return false;
    }

    /// <summary>Writes a temporary file and renames it over the old one, so a failed write never leaves half a record.</summary>
    public override bool Save(string? filename)
    {
        if (PathOf(filename) is not { } path) return false;
        // Lies in the same folder as the target, which lets the move be a plain rename. A leftover
        // from a failed move is overwritten by the next save.
        string temporary = path + ".tmp";
        try
        {
            File.WriteAllBytes(temporary, SavedRecordCodec.Serialize(SaveData));
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Example league: {path} could not be saved: {e.Message}");
            return false;
        }
    }

    public override bool Delete(string? filename)
    {
        if (PathOf(filename) is not { } path) return false;
        try
        {
            // File.Delete does not throw for a missing file, so true also covers a save that was
            // already gone.
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Example league: {path} could not be deleted: {e.Message}");
            return false;
        }
    }
}
