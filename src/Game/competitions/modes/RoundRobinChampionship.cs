using DerirIvav.Championship;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// The fields every round-robin mode stores, in their stored order. Each mode's own nested record derives from this
/// and adds nothing, so its saved class name is its own and its field names are these.
/// </summary>
public abstract class RoundRobinProgress<TRow> where TRow : LeagueTeam, new()
{
    public ChampionshipTeam[] Teams = [];
    public LeagueStage<TRow>? League;
    public int Status;
    public bool RewardClaimed;
    public int Stadium;
    public int Difficulty;
    public ChampionshipManager.SelectionOneTeam Selection;
    public ChampConstants.MatchSpeed MatchSpeed;
    public TeamDeck? UserDeck;
}

/// <summary>
/// A single-table mode over a league stage (six nations, the English and Australian leagues): the user's team in
/// slot 0, the others drawn from the first eligible teams of the definition, one round per user match.
/// </summary>
public abstract class RoundRobinChampionship<TRow, TProgress> : RugbyChampionshipBase, IDisposable
    where TRow : LeagueTeam, new()
    where TProgress : RoundRobinProgress<TRow>, new()
{
    private const int kOtherMatchLookups = 3;

    private readonly ProgressRecordStore<TProgress> _store;
    private readonly int _numberOfTeams;
    private readonly int _timesToPlay;

    public TProgress SaveData;
    public int MatchCount;
    public int MatchLive = -1;
    public int[] MatchOther;

    protected RoundRobinChampionship(RugbyChampionshipData definition, int numberOfTeams, int timesToPlay)
    {
        ChampionshipSettings = definition;
        _numberOfTeams = numberOfTeams;
        _timesToPlay = timesToPlay;
        MatchOther = new int[RoundRobin.FixturesPerRound(numberOfTeams)];
        SaveData = NewProgress();
        _store = new ProgressRecordStore<TProgress>(() => GetSettings()?.SaveFileName, () => SaveData, Take, Validate);
    }

    private TProgress NewProgress() => new()
    {
        Teams = Enumerable.Range(0, _numberOfTeams).Select(_ => new ChampionshipTeam()).ToArray(),
        UserDeck = new TeamDeck(),
        League = new LeagueStage<TRow>(GetSettings()!, _numberOfTeams, _timesToPlay),
    };

    protected LeagueStage<TRow> League => SaveData.League!;

    public void Dispose() => _store.Dispose();

    /// <summary>Why a definition cannot be played by a mode of this many teams: its first eligible teams must be distinct.</summary>
    public static string? CheckEligibleTeams(ChampionshipData definition, int numberOfTeams)
    {
        int distinct = Enumerable.Range(0, Math.Min(numberOfTeams, definition.GetNumberOfEligibleTeams()))
            .Select(definition.GetEligibleTeamId).Where(id => id != ChampConstants.kTeamIdRandom).Distinct().Count();
        return distinct < numberOfTeams ? $"EligibleTeams: the first {numberOfTeams} teams must be distinct, {distinct} are" : null;
    }

    public override void SetDefaults()
    {
        for (int i = 0; i < SaveData.Teams.Length; i++) SaveData.Teams[i].SetTeamID(GetEligibleTeamId(i));
        SaveData.Stadium = ChampionshipManager.GetGlobalRandom(0, 4);
        SaveData.MatchSpeed = ChampConstants.MatchSpeed.MatchSpeed1;
        SaveData.Difficulty = 0;
        SaveData.Status = (int)ChampConstants.ChampionshipStatus.NotStarted;
        SaveData.Selection = new ChampionshipManager.SelectionOneTeam
        {
            SelectedTeamId = ChampConstants.kTeamIdRandom,
            Speed = ChampConstants.MatchSpeed.MatchSpeed1,
        };
    }

    public void InitChampionship(int type)
    {
        foreach (var team in SaveData.Teams) team.ResetTeam(true);
        SaveData.Stadium = ChampionshipManager.GetGlobalRandom(0, 3);
        if (type == 1) SaveData.MatchSpeed = ChampConstants.MatchSpeed.MatchSpeed1;
        foreach (var team in SaveData.Teams) team.ResetPlayers();
        League.Reset();
    }

    public override void SetChampMode(bool IsNewGame)
    {
        if (IsNewGame) InitChampionship(1);
        League.SortTable();
    }

    public override void Reset(bool partial)
    {
        if (partial)
        {
            InitChampionship(1);
            return;
        }
        League.Reset();
        InitChampionship(2);
    }

    /// <summary>
    /// Slot 0 takes the chosen team (999 draws one), the rest are drawn from the first eligible teams; refused, logged,
    /// with the status left at 0, when those are too few distinct teams to fill the slots.
    /// </summary>
    public override void SetupChampionship()
    {
        var definition = GetSettings();
        if ((definition == null ? "no definition" : CheckEligibleTeams(definition, _numberOfTeams)) is { } problem)
        {
            Log.Error($"[Setup] {GetDisplayName()}: cannot set up: {problem}.");
            return;
        }
        SaveData.MatchSpeed = SaveData.Selection.Speed;
        int selected = SaveData.Selection.SelectedTeamId;
        SaveData.Teams[0].SetTeamID(selected == ChampConstants.kTeamIdRandom ? DrawTeam(0) : selected);
        for (int index = 1; index < _numberOfTeams; index++) SaveData.Teams[index].SetTeamID(DrawTeam(index));
        ChampionshipDecks.ForNewGame(ref SaveData.UserDeck, GetUserTeamId());
        SaveData.Status = (int)ChampConstants.ChampionshipStatus.PlayRound1;
        League.SetStartingTeams(SaveData.Teams.Select(t => t.TeamId).ToArray());
        League.BuildFixtureList();
        if (!League.IsTeamInRound(GetUserTeamId(), 0))
        {
            MatchPrepare();
            OnRoundComplete();
        }
    }

    // The k-th of the first eligible teams that no earlier slot holds, k drawn from 0 to n - 1 - index.
    private int DrawTeam(int index)
    {
        var taken = SaveData.Teams.Take(index).Select(t => t.TeamId).ToHashSet();
        var candidates = Enumerable.Range(0, Math.Min(_numberOfTeams, GetNumberOfEligibleTeams())).Select(GetEligibleTeamId)
            .Where(id => !taken.Contains(id)).ToList();
        int k = ChampionshipManager.GetGlobalRandom(0, _numberOfTeams - 1 - index);
        return k < candidates.Count ? candidates[k] : candidates[^1];
    }

    /// <summary>Fills the current round's fixtures for play and notes which is the user's; nothing before the start or after the end.</summary>
    public override void MatchPrepare()
    {
        if (SaveData.Status < 1) return;
        int round = GetRound();
        int count = League.GetFixturesForRound(round);
        for (int i = 0; i < count; i++)
        {
            if (League.GetFixture(round, i) is { } fixture) PreMatch(fixture, round, SaveData.MatchSpeed);
        }
        PlayMatchCount(count);
    }

    public void PlayMatchCount(int count)
    {
        MatchCount = count;
        MatchLive = -1;
        // Entries past the round's other fixtures name none.
        Array.Fill(MatchOther, -1);
        int others = 0;
        int round = GetRound();
        for (int i = 0; i < count; i++)
        {
            if (League.GetFixture(round, i) is not { } fixture) continue;
            if (fixture.IsYourTeamPlaying()) MatchLive = i;
            else if (others < MatchOther.Length) MatchOther[others++] = i;
        }
    }

    /// <summary>0 and up: that fixture of the round; -1 the user's; -2 to -4 the first three others; anything else none.</summary>
    public Fixture? GetMatchResult(int mid)
    {
        int index = mid switch
        {
            >= 0 => mid,
            -1 => MatchLive,
            _ when -mid - 2 < kOtherMatchLookups && -mid - 2 < MatchOther.Length => MatchOther[-mid - 2],
            _ => -1,
        };
        return index >= 0 && index < League.GetFixturesForRound(GetRound()) ? League.GetFixture(GetRound(), index) : null;
    }

    /// <summary>Simulates the round's unplayed fixtures, applies and sorts; the last round ends the championship.</summary>
    public override void OnRoundComplete()
    {
        Log.Info("Round " + SaveData.Status);
        League.OnRoundComplete();
        int rounds = GetNumberOfRounds();
        if (SaveData.Status < 1 || SaveData.Status > rounds) return;
        OnRoundPlayed(SaveData.Status);
        if (SaveData.Status < rounds)
        {
            SaveData.Status++;
            return;
        }
        SaveData.Status = (int)ChampConstants.ChampionshipStatus.Finished;
        OnChampionshipFinished();
    }

    /// <summary>Round <paramref name="stage"/> - 1 was completed and sorted; the status has not moved on yet.</summary>
    protected virtual void OnRoundPlayed(int stage)
    {
    }

    /// <summary>The last round completed; the status is -1.</summary>
    protected abstract void OnChampionshipFinished();

    /// <summary>The user's 0-based table place.</summary>
    protected int UserPosition() => GetLeague(0)?.FindTeamById(GetUserTeamId())?.Position ?? -1;

    /// <summary>Four rounds won by the user with five converted tries.</summary>
    protected override void ForceEnd()
    {
        var result = new RugbyMatchUserResult();
        result.UserTeam.Tries = 5;
        result.UserTeam.Conversions = 5;
        for (int i = 0; i < 4; i++)
        {
            MatchPrepare();
            GetUserFixture()?.SetYourMatchResult(result);
            OnRoundComplete();
        }
    }

    public override Fixture? GetUserFixture() => GetMatchResult(ChampConstants.kUserMatchResult);
    public override Fixture? GetFixture(int index) => GetMatchResult(index);
    public override Fixture? GetFixture(int round, int row) => League.GetFixture(round, row);
    public override LeagueBase? GetLeague(int group) => League.LeagueTable;
    public override int GetNumberOfTeams() => _numberOfTeams;
    public override int GetNumberOfGroups() => 1;
    public override int GetNumberOfRounds() => League.GetNumberOfRounds();
    public override int GetNumberOfFixturesForRound(int round) => League.GetFixturesForRound(round);
    protected override int GetChampStage() => SaveData.Status;
    public void SetChampStage(int stage) => SaveData.Status = stage;
    public override bool HasChampionshipStarted() => SaveData.Status != (int)ChampConstants.ChampionshipStatus.NotStarted;
    public override void SetUserTeamId(int team) => SaveData.Selection.SelectedTeamId = team;
    public override int GetUserTeamId() => GetTeamId(ChampConstants.kUserTeamIndex);
    public override int GetTeamId(int index) => index >= 0 && index < SaveData.Teams.Length ? SaveData.Teams[index].TeamId : -1;

    public override ChampionshipTeam? GetChampionshipTeamById(int teamId) =>
        SaveData.Teams.Take(_numberOfTeams).FirstOrDefault(t => t.TeamId == teamId);

    /// <summary>Only once finished: the user's team tops the sorted table.</summary>
    public override bool DidWin()
    {
        if (SaveData.Status != (int)ChampConstants.ChampionshipStatus.Finished) return false;
        League.SortTable();
        return GetUserTeamId() == GetWinner();
    }

    /// <summary>The first finishing team of the league stage.</summary>
    public int GetWinner() => League.GetFinishingTeams() is { Length: > 0 } finishing ? finishing[0] : -1;

    public void SetSelTeamID(int team) => SaveData.Selection.SelectedTeamId = team;
    public void SetSelYourTeamID(int team) => SaveData.Selection.SelectedTeamId = team;
    public int GetSelTeamID() => SaveData.Selection.SelectedTeamId;
    public int GetSelYourTeamID() => SaveData.Selection.SelectedTeamId;
    public void SetSelSpeed(ChampConstants.MatchSpeed speed) => SaveData.Selection.Speed = speed;
    public ChampConstants.MatchSpeed GetSelSpeed() => SaveData.Selection.Speed;
    public int GetHumanTeamId() => GetUserTeamId();
    public ChampionshipTeam? GetTeamByIndex(int index) => index >= 0 && index < SaveData.Teams.Length ? SaveData.Teams[index] : null;
    public int GetMatchPlayCount() => MatchCount;
#pragma warning disable IDE1006 // the screens' established names
    public bool isWinForced() => false;

    /// <summary>Copies a line-up into the slot of the team with that id.</summary>
    public void championshipTeamNewLineup(int team, int[] lineup) => GetChampionshipTeamById(team)?.SetNewLineup(lineup);

    /// <summary>The team's squad entry for the player at the line-up position, or none.</summary>
    public ChampionshipPlayer? getChampionshipPlayerByLineup(int team, int lineupIndex) => GetChampionshipTeamById(team)?.PlayerItemByLineup(lineupIndex);
#pragma warning restore IDE1006
    public void MakeLeagueTable() => League.SortTable();

    /// <summary>The user's squad: made from the user's team roster the first time it is asked for while empty.</summary>
    public override Deck? GetDeck() => ChampionshipDecks.UserDeck(ref SaveData.UserDeck, this);

    public override ITeamData? GetTeamData(int teamId) => ChampionshipDecks.TeamData(this, teamId);

    public override void OnLoaded()
    {
        base.OnLoaded();
        League.OnLoaded();
    }

    // A stored record must have this mode's shape.
    private string? Validate(TProgress data)
    {
        if (data.Teams is not { } teams || teams.Length != _numberOfTeams || teams.Any(t => t == null))
            return $"{data.Teams?.Length ?? 0} teams for {_numberOfTeams}";
        if (data.League is not { } league) return "no league stage";
        if (league.GetNumberOfRows() != _numberOfTeams) return $"a league of {league.GetNumberOfRows()} rows for {_numberOfTeams} teams";
        return league.Validate();
    }

    private void Take(TProgress data)
    {
        SaveData = data;
        OnLoaded();
    }

    public override bool FileExists(string? filename) => _store.FileExists(filename);
    public override bool Load(string? filename) => _store.Load(filename);
    public override bool Save(string? filename) => _store.Save(filename);
    public override bool Delete(string? filename) => _store.Delete(filename);
}
