/*
 * Runs a one-match season that is set up from a definition, played, then closed and reported to
 * the franchise. SetupChampionship builds the fixture and both teams into SaveData and moves
 * Status to SeasonReady; PlayMatch writes sides, speed and ranks into that fixture, and
 * OnRoundComplete moves Status to SeasonEnded. Fixture queries return the same SaveData.Fixture
 * whatever round or index they are given. Loading goes through the record store with Validate and
 * Take as callbacks, and Take swaps the whole SaveData object, so a reference held from before a
 * load goes stale.
 */
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.Serialization;

namespace DerirIvav;

/// <summary>
/// The first run's championship: the definition's first two teams in one fixture, played with the user's franchise
/// squad. Once played it rests in its ended season and never ends, and the franchise's log holds "matchPlayed".
/// </summary>
public class TutorialChampionship : RugbyChampionshipBase, IDisposable, IMatchEntryCompetition
{
    public MatchEntryMode EntryMode => MatchEntryMode.Tutorial;
    public int EntryLeagueLevel => 0;

    private const int kTeamsAfterSetup = 2;
    private const int kPromotedTeams = 2;

    [SavedRecord(SavedRecordLibrary.Game, "TutorialChampionship+FranchiseStatus")]
    public enum FranchiseStatus
    {
        None = 0,
        Created = 1,
        NewSeason = 2,
        SeasonReady = 3,
        SeasonInProgress = 4,
        SeasonEnded = 5,
    }

    [SavedRecord(SavedRecordLibrary.Game, "TutorialChampionship+ProgressData")]
    public class ProgressData
    {
        public int UserTeamId = FranchiseTeamManager.kFranchiseTeamId;
        public int Level;
        public ChampionshipTeam[]? Teams;
        public Fixture? Fixture;
        public FranchiseStatus Status;
        public int SeasonsPlayed;
        public int Difficulty;
        public ChampConstants.MatchSpeed MatchSpeed;
    }

    private readonly ProgressRecordStore<ProgressData> _store;

    public ProgressData SaveData = new();
    /// <summary>
    /// Held outside SaveData: SetupChampionship sets it to 2 and OnLoaded recounts it from the
    /// loaded teams. While it is 0 the reset loops touch no team.
    /// </summary>
    private int _numberOfTeams;
    private int _matchCount;

    public TutorialChampionship(TutorialDefinition definition)
    {
        ChampionshipSettings = definition;
        // The store gets lambdas, not values, because Take replaces SaveData on load; a captured
        // object would still be the state from before the load. The file name is looked up on
        // demand too, and is null without settings.
        _store = new ProgressRecordStore<ProgressData>(() => GetSettings()?.SaveFileName, () => SaveData, Take, Validate);
    }

    public void Dispose() => _store.Dispose();

    public int DisplayLevel => SaveData.Level + 1;

    /// <summary>Why a definition cannot set up the fixture: it needs two distinct teams.</summary>
    public static string? CheckEligibleTeams(ChampionshipData definition)
    {
        // A repeated id is refused, and so is kTeamIdRandom in either place. Ids 12 and 12 give
        // the message; 12 and 15 give null, which means the definition is usable.
        int first = definition.GetEligibleTeamId(0), second = definition.GetEligibleTeamId(1);
        return first == ChampConstants.kTeamIdRandom || second == ChampConstants.kTeamIdRandom || first == second
            ? "EligibleTeams: the first two teams must be two distinct teams"
            : null;
    }

    /// <summary>
    /// Teams, fixture and status stay as they were.
    /// </summary>
    public override void SetDefaults()
    {
        SaveData.MatchSpeed = ChampConstants.MatchSpeed.MatchSpeed1;
        SaveData.Difficulty = 0;
        SaveData.UserTeamId = FranchiseTeamManager.kFranchiseTeamId;
    }

    /// <summary>
    /// A nonzero fullReset also puts the match speed back; with 0 the chosen speed survives. The
    /// fixture and SeasonsPlayed are kept, but Status falls back to Created, a non-match stage,
    /// until SetupChampionship runs.
    /// </summary>
    public void InitChampionship(int fullReset)
    {
        for (int i = 0; i < _numberOfTeams; i++) GetTeam(i)?.ResetTeam(true);
        if (fullReset != 0) SaveData.MatchSpeed = ChampConstants.MatchSpeed.MatchSpeed1;
        SaveData.Status = FranchiseStatus.Created;
    }

    public override void SetChampMode(bool IsNewGame)
    {
        if (IsNewGame) InitChampionship(1);
    }

    /// <summary>
    /// The sense is inverted: partial true passes 0, which keeps the match speed.
    /// </summary>
    public override void Reset(bool partial) => InitChampionship(partial ? 0 : 1);

    /// <summary>The user plays the home side, eligible team 0, against eligible team 1.</summary>
    public override void SetupChampionship()
    {
        var definition = GetSettings() as TutorialDefinition;
        // Both branches yield a message or null, so one test covers missing settings, settings of
        // another type and unusable teams. Returning here leaves SaveData and the team count
        // unchanged.
        if ((definition == null ? "no tutorial definition" : CheckEligibleTeams(definition)) is { } problem)
        {
            Log.Error($"[Setup] {GetDisplayName()}: cannot set up: {problem}.");
            return;
        }
        _numberOfTeams = kTeamsAfterSetup;
        var fixture = definition!.CreateFixture();
        fixture.HomeTeamId = definition.GetEligibleTeamId(0);
        fixture.AwayTeamId = definition.GetEligibleTeamId(1);
        SaveData.UserTeamId = fixture.AwayTeamId;
        fixture.YourTeam = ChampConstants.YourTeamInMatch.First;
        SaveData.Fixture = fixture;
        SaveData.Teams = [NewTeam(fixture.HomeTeamId), NewTeam(fixture.AwayTeamId)];
        // GetTeamId reads SaveData.Teams, so this must follow the building of the array. Slot 0 is
        // the home side: with eligible teams 12 and 15 the user's id ends as 12.
        SaveData.UserTeamId = GetTeamId(0);
        Log.Info("[Setup] Setting up new game, with user team " + SaveData.UserTeamId);
        SaveData.Status = FranchiseStatus.SeasonReady;
    }

    private static ChampionshipTeam NewTeam(int teamId)
    {
        var team = new ChampionshipTeam();
        team.SetTeamID(teamId);
        return team;
    }

    /// <summary>The season is over: counted, and the franchise's log gets "matchPlayed" (once) and is saved.</summary>
    public override void OnRoundComplete()
    {
        SaveData.Status = FranchiseStatus.SeasonEnded;
        SaveData.SeasonsPlayed++;
        // Without a franchise manager the season still ends and is counted, but nothing is logged
        // or saved to the franchise.
        if (FranchiseTeamManager.Instance is { } manager)
        {
            var franchise = manager.GetFranchise();
            franchise.Tutorials.AddEvent(TutorialConstants.kMatchPlayed);
            franchise.Save(null);
        }
    }

    public override void MatchPrepare()
    {
    }

    public void MakeLeagueTable()
    {
    }

    public void ProcessEndOfSeason()
    {
    }

    /// <summary>Fills the one fixture; the user's side is the first when the first team is the user's, else the second.</summary>
    public void PlayMatch(int mid, int first, int second, int round, int stadium)
    {
        // Before setup there is no fixture and the call does nothing.
        if (SaveData.Fixture is not { } fixture) return;
        fixture.HomeTeamId = first;
        fixture.AwayTeamId = second;
        // With user team 12, a call with first 15 and second 12 makes the user Second. The second
        // id is not compared, so a pairing without the user's team also gives Second.
        fixture.YourTeam = first == SaveData.UserTeamId ? ChampConstants.YourTeamInMatch.First : ChampConstants.YourTeamInMatch.Second;
        fixture.Round = round;
        fixture.Speed = SaveData.MatchSpeed;
        fixture.HomeTeam.Rank = GetRank(first);
        fixture.AwayTeam.Rank = GetRank(second);
    }

    /// <summary>
    /// Ends the season without play: only the user's score is set, to 1, and the season then closes
    /// through OnRoundComplete like a played one. Without a fixture the result is dropped, but the
    /// season still ends.
    /// </summary>
    protected override void ForceEnd()
    {
        var result = new MatchUserResult();
        result.UserTeam.Score = 1;
        for (int i = 0; i < 4; i++) MatchPrepare();
        SaveData.Fixture?.SetYourMatchResult(result);
        OnRoundComplete();
    }

    public override int GetNumberOfTeams() => _numberOfTeams;
    public override int GetNumberOfGroups() => 1;
    public override int GetNumberOfRounds() => 1;
    public override int GetNumberOfFixturesForRound(int round) => 1;
    public override Fixture? GetFixture(int index) => SaveData.Fixture;
    public override Fixture? GetFixture(int round, int row) => SaveData.Fixture;
    public override Fixture? GetUserFixture() => SaveData.Fixture;
    public override LeagueBase? GetLeague(int group) => null;
    public override RoundType GetCurrentRoundType() => RoundType.Match;
    public override bool HasChampionshipEnded() => false;

    /// <summary>
    /// SeasonReady and SeasonInProgress are the stages with a match; None also returns false.
    /// </summary>
    public override bool IsNonMatchStage() =>
        SaveData.Status is FranchiseStatus.Created or FranchiseStatus.NewSeason or FranchiseStatus.SeasonEnded;

    protected override int GetChampStage() => 0;

    public void SetChampStage(int stage)
    {
    }

    public override bool DidWin() => false;

    public int GetWinner() => SaveData.Fixture?.AwayTeamId ?? -1;

    public override void SetUserTeamId(int team)
    {
    }

    /// <summary>
    /// Reads slot 0 of Teams, not SaveData.UserTeamId, so it is -1 until teams exist.
    /// SetupChampionship makes the two agree.
    /// </summary>
    public override int GetUserTeamId() => GetTeamId(0);

    public override int GetTeamId(int index) => GetTeam(index)?.TeamId ?? -1;

    /// <summary>
    /// Returns null without teams or for an index outside the array, so callers can chain with ?.
    /// and need no range check.
    /// </summary>
    public ChampionshipTeam? GetTeam(int index) => SaveData.Teams is { } teams && index >= 0 && index < teams.Length ? teams[index] : null;

    public ChampionshipTeam? GetTeamByIndex(int index) => GetTeam(index);

    public override ChampionshipTeam? GetChampionshipTeamById(int teamId) => SaveData.Teams?.FirstOrDefault(t => t?.TeamId == teamId);

    public int GetNumberOfPromotedTeams() => kPromotedTeams;
    public int GetMatchPlayCount() => _matchCount;
    public void PlayMatchCount(int count) => _matchCount = count;

#pragma warning disable IDE1006 // the screens' established names
    public bool isWinForced() => false;

    public void championshipTeamNewLineup(int team, int[] lineup) => GetChampionshipTeamById(team)?.SetNewLineup(lineup);

    public ChampionshipPlayer? getChampionshipPlayerByLineup(int team, int lineupIndex) => GetChampionshipTeamById(team)?.PlayerItemByLineup(lineupIndex);

    public void resetPlayerSetupsForChampionship()
    {
        for (int i = 0; i < _numberOfTeams; i++) GetTeam(i)?.ResetPlayers();
    }
#pragma warning restore IDE1006

    private static Franchise? CurrentFranchise => FranchiseTeamManager.Instance?.GetFranchise();

    /// <summary>
    /// The user plays under an id from the eligible list, so that team's own name gives way to the
    /// franchise's. Without a franchise manager the base name is used.
    /// </summary>
    public override string GetTeamName(int teamId) =>
        teamId == SaveData.UserTeamId && CurrentFranchise is { } franchise ? franchise.TeamInfo.TeamName : base.GetTeamName(teamId);

    public override RugbyConstants.Country GetTeamCountry(int teamId) =>
        teamId == SaveData.UserTeamId && CurrentFranchise != null ? RugbyConstants.Country.None : base.GetTeamCountry(teamId);

    /// <summary>The franchise's squad; none without the franchise manager.</summary>
    public override Deck? GetDeck() => CurrentFranchise;

    /// <summary>
    /// False without a franchise manager, otherwise the outcome of the franchise's own save.
    /// </summary>
    public override bool SaveDeck() => CurrentFranchise?.Save(null) ?? false;

    public override string GetLeagueName(int group, string i2name)
    {
        string text = Localization.GetOrEmpty(string.IsNullOrEmpty(i2name) ? "Standings/LeagueLevelTierName" : i2name);
        // The base gets the caller's i2name unchanged, even when the default key was the one
        // tried.
        if (text.Length == 0) return base.GetLeagueName(group, i2name);
        string level = (SaveData.Level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Level and tier are stored from 0 and shown from 1, so tier 0 looks up
        // "Standings/Tier1Name". A missing franchise counts as tier 0.
        int tier = (CurrentFranchise?.Data.Tier ?? 0) + 1;
        string tierName = Localization.GetOrEmpty(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Standings/Tier{0}Name", tier));
        // {TIERNUM} receives the tier's name, not its number, while {NUM} and {LEVNUM} both
        // receive the level.
        return text.Replace("{NUM}", level).Replace("{LEVNUM}", level).Replace("{TIERNUM}", tierName);
    }

    public override void OnLoaded()
    {
        base.OnLoaded();
        _numberOfTeams = SaveData.Teams?.Length ?? 0;
    }

    // A stored record needs both sides of its fixture once it has teams.
    private static string? Validate(ProgressData data)
    {
        // A null return accepts the record. Missing teams or a missing fixture pass, as before
        // setup; a fixture that is present is checked whether or not there are teams.
        if (data.Teams is { } teams && teams.Any(t => t == null)) return "an empty team entry";
        if (data.Fixture is { } fixture && (fixture.Teams is not { Length: 2 } sides || sides.Any(s => s == null))) return "a fixture without two sides";
        return null;
    }

    /// <summary>
    /// OnLoaded has to follow the swap, because it counts the teams of the new object.
    /// </summary>
    private void Take(ProgressData data)
    {
        SaveData = data;
        OnLoaded();
    }

    public override bool FileExists(string? filename) => _store.FileExists(filename);
    public override bool Load(string? filename) => _store.Load(filename);
    public override bool Save(string? filename) => _store.Save(filename);
    public override bool Delete(string? filename) => _store.Delete(filename);
}

/// <summary>The tutorial's definition: its first two eligible teams play the fixture.</summary>
public class TutorialDefinition : RugbyChampionshipData
{
    public string[] GroupNameKeys = [];

    /// <summary>
    /// Passes itself as the settings, which is what lets SetupChampionship cast them back to
    /// TutorialDefinition.
    /// </summary>
    public override ChampionshipBase CreateChampionship() => new TutorialChampionship(this);

    public string GetGroupName(int group) => GroupNames.Name(GroupNameKeys, group, GetDisplayName());
}
