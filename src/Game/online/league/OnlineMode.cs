using System.Diagnostics;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.Serialization;
using QuorinPackages.RecurringLeaderboardsAndLeagues;

namespace DerirIvav;

/// <summary>
/// The asynchronous online league as a championship: one fixture at a time against another user's downloaded squad,
/// played on the device under the match AI, scored into the service's tier league after each match.
/// </summary>
public class OnlineMode : RugbyChampionshipBase, IDisposable, IMatchEntryCompetition
{
    public MatchEntryMode EntryMode => MatchEntryMode.Online;
    public int EntryLeagueLevel => SaveData.Tier;

    public const int kUserTeamId = 99997;
    public const int kDummyOpponentId = 99987;

    [SavedRecord(SavedRecordLibrary.Game, "OnlineMode+CompetitionStatus")]
    public enum CompetitionStatus
    {
        None = 0,
        Waiting = 1,
        InProgress = 2,
        Ended = 3,
    }

    /// <summary>The saved progress; class and field names are part of the stored bytes, new fields go at the end.</summary>
    [SavedRecord(SavedRecordLibrary.Game, "OnlineMode+ProgressData")]
    public class ProgressData
    {
        public int UserTeamId = kUserTeamId;
        public int Tier;
        public CompetitionStatus Status;
        public int CompetitionsPlayed;
        public int MatchesPlayed;
        public OnlineDeck? UserDeck;
        public string? CompetitionId;
        public string? CompetitionInstanceId;
        public string? LastActiveInstanceId;
        public int LastActiveTier;
        public int LastMatchesPlayed;
        public string? LastPopupInstanceId;
        public string? NextOpponentOnlineId;
        public TransferableDeck? NextOpponent;
        public RugbyFixture? NextFixture;
        // The service's keys of the opponent's league game, so a result after a restart still reaches it.
        public string? NextOpponentLeagueGuid;
        public string? NextOpponentTimePeriodMD5;
        public int NextOpponentLeagueGameNumber;
        // Reward messages whose pack was opened; a message that was not marked read in time opens nothing again.
        public string[]? CollectedRewardIds;

        public void SetUpCompetition(string? competitionId, string? instanceId)
        {
            CompetitionId = competitionId;
            if (CompetitionInstanceId != instanceId && !string.IsNullOrEmpty(CompetitionInstanceId) && CompetitionInstanceId != LastActiveInstanceId)
            {
                Log.Info("Setting last tournament ended because we are starting a new one.");
                LastActiveInstanceId = CompetitionInstanceId;
                LastActiveTier = Tier;
                LastMatchesPlayed = MatchesPlayed;
            }
            CompetitionInstanceId = instanceId;
            MatchesPlayed = 0;
            ClearOpponent();
        }

        public void ClearOpponent()
        {
            NextOpponent = null;
            NextFixture = null;
            NextOpponentOnlineId = null;
            NextOpponentLeagueGuid = null;
            NextOpponentTimePeriodMD5 = null;
            NextOpponentLeagueGameNumber = 0;
        }

        public bool HasCollectedReward(string? rewardId) => rewardId != null && CollectedRewardIds?.Contains(rewardId) == true;

        public void AddCollectedReward(string rewardId)
        {
            if (HasCollectedReward(rewardId)) return;
            CollectedRewardIds = [.. CollectedRewardIds ?? [], rewardId];
        }
    }

    /// <summary>Draws the home side when the service did not say; tests fix it.</summary>
    internal static Func<int> s_coin = () => Random.Shared.Next(2);

    /// <summary>The competition's name filter; tests put their own in place of the service's.</summary>
    internal static Func<string?, string, string> s_nameFilter = (competition, text) => Api?.ApplyProfanityFilter(competition, text) ?? text;

    private readonly ProgressRecordStore<ProgressData> _store;
    private LeagueOpponentData? _opponentData;
    private readonly int _numberOfTeams;

    public ProgressData SaveData = new();

    public OnlineMode(OnlineModeDefinition definition)
    {
        ChampionshipSettings = definition;
        _numberOfTeams = 1;
        _store = new ProgressRecordStore<ProgressData>(() => GetSettings()?.SaveFileName, () => SaveData, Take);
        ScoreWeights.Read();
    }

    public void Dispose() => _store.Dispose();

    public OnlineModeDefinition? Definition => GetSettings() as OnlineModeDefinition;

    private static RecurringLeaderboardsAndLeaguesApi? Api => RecurringLeaderboardsAndLeaguesApi.instance;

    // ---- the championship interface ----

    public override void OnRoundComplete()
    {
        if (SaveData.NextFixture is { } fixture && fixture.IsPlayed())
        {
            float score = CalculateLeaderboardScore(fixture);
            Log.Info("Updating leaderboard score by " + score);
            Api?.SetLeagueOpponentResult(SaveData.CompetitionId, _opponentData ?? PlayedOpponent(), score);
            SaveData.ClearOpponent();
            _opponentData = null;
            SaveData.MatchesPlayed++;
        }
        GetNextOpponentTeamData();
        GetUserFixture();
    }

    // The played game as the service knows it, from the record when the service's opponent record is gone.
    internal LeagueOpponentData? PlayedOpponent() => string.IsNullOrEmpty(SaveData.NextOpponentLeagueGuid) ? null : new LeagueOpponentData
    {
        LeagueGuid = SaveData.NextOpponentLeagueGuid,
        TimePeriodMD5 = SaveData.NextOpponentTimePeriodMD5,
        LeagueGameNumber = SaveData.NextOpponentLeagueGameNumber,
        UniqueIdentifier = SaveData.NextOpponentOnlineId,
    };

    public override void MatchPrepare()
    {
    }

    public override void SetupChampionship()
    {
    }

    protected override void ForceEnd()
    {
    }

    public override Fixture? GetUserFixture()
    {
        if (SaveData.NextFixture is { } saved) return saved;
        if (GetNextOpponentTeamData() == null || GetSettings() is not { } settings) return null;
        if (settings.CreateFixture() is not RugbyFixture fixture) return null;
        int draw = s_coin();
        bool home = _opponentData != null ? _opponentData.HomeGame : draw == 0;
        int user = SaveData.UserTeamId;
        fixture.HomeTeamId = home ? user : kDummyOpponentId;
        fixture.AwayTeamId = home ? kDummyOpponentId : user;
        fixture.YourTeam = home ? ChampConstants.YourTeamInMatch.First : ChampConstants.YourTeamInMatch.Second;
        fixture.Round = GetRound();
        fixture.Speed = ChampConstants.MatchSpeed.MatchSpeed1;
        fixture.HomeTeam.TeamId = fixture.HomeTeamId;
        fixture.AwayTeam.TeamId = fixture.AwayTeamId;
        SaveData.NextFixture = fixture;
        Save(null);
        return fixture;
    }

    public override Fixture? GetFixture(int index) => index == 0 ? GetUserFixture() : null;

    public override LeagueBase? GetLeague(int group) => null;

    public override void SetUserTeamId(int team)
    {
    }

    public override int GetUserTeamId() => SaveData.UserTeamId;

    public override int GetNumberOfTeams() => _numberOfTeams;

    public override int GetTeamId(int index) => index == 0 ? SaveData.UserTeamId : -1;

    public override int GetNumberOfGroups() => 1;

    public override int GetNumberOfRounds() => SaveData.MatchesPlayed + 1;

    public override Fixture? GetFixture(int round, int row) => row == 0 ? GetUserFixture() : null;

    public override bool HasChampionshipEnded() => false;

    public override bool DidWin() => false;

    public override void SetChampMode(bool IsNewGame)
    {
    }

    public override void Reset(bool partial)
    {
    }

    public override int GetNumberOfFixturesForRound(int round) => 1;

    protected override int GetChampStage() => 1;

    public override bool UsesContracts() => false;

    /// <summary>The league of the user's tier: "Silver 2 league".</summary>
    public override string GetLeagueName(int group, string i2name)
    {
        if (Definition is not { } settings) return base.GetLeagueName(group, i2name);
        string text = Localization.GetOrEmpty(string.IsNullOrEmpty(i2name) ? "Online/LeagueName" : i2name);
        string tier = settings.GetTierName(SaveData.Tier);
        return text.Length == 0 ? tier : text.Replace("{tier}", tier, StringComparison.Ordinal);
    }

    public override bool UsesInjuries() => false;

    // ---- instances ----

    public string? GetCompetitionInstanceId() => SaveData?.CompetitionInstanceId;

    public void SetNewCompetitionId(string? competition, string? instanceId)
    {
        SaveData ??= new ProgressData();
        SaveData.SetUpCompetition(competition, instanceId);
        _opponentData = null;
        Save(null);
    }

    /// <summary>Starts the active competition's period in the record and takes the user's tier in it.</summary>
    public void StartActiveInstance(CompetitionData active)
    {
        SetNewCompetitionId(active.CompetitionUniqueIdentifier, active.CurrentTimePeriodMD5);
        SaveData.Tier = Api?.GetUserTier(active.CompetitionUniqueIdentifier) ?? 0;
    }

    public bool HasLastTournamentEnded()
    {
        if (Api is not { } api || !api.hasRetrievedCompetitions() || string.IsNullOrEmpty(SaveData?.CompetitionInstanceId)) return false;
        var active = OnlineCompetitionController.Instance?.GetActiveCompetition();
        if (active == null)
        {
            Log.Info("Last tournament has ended: active is null.");
            return true;
        }
        if (active.CurrentTimePeriodMD5 != SaveData.CompetitionInstanceId)
        {
            Log.Info("Last tournament has ended: active has a different instance ID.");
            return true;
        }
        return false;
    }

    public void SetTournamentEnded()
    {
        if (SaveData == null || string.IsNullOrEmpty(SaveData.CompetitionInstanceId)) return;
        Log.Info("Setting tournament ended with matches played: " + SaveData.MatchesPlayed);
        SaveData.LastActiveInstanceId = SaveData.CompetitionInstanceId;
        SaveData.LastActiveTier = SaveData.Tier;
        SaveData.LastMatchesPlayed = SaveData.MatchesPlayed;
        SaveData.CompetitionInstanceId = null;
        Save(null);
    }

    public void SetTournamentEndedPopupSeen()
    {
        if (string.IsNullOrEmpty(SaveData?.LastActiveInstanceId)) return;
        SaveData.LastPopupInstanceId = SaveData.LastActiveInstanceId;
        Save(null);
    }

    /// <summary>Keeps a reward message's id as collected before its message is marked read.</summary>
    public void SetRewardCollected(string rewardId)
    {
        SaveData.AddCollectedReward(rewardId);
        Save(null);
    }

    // ---- the user's squad ----

    /// <summary>Uploads the user's online squad as the league file of the active (else pending) competition.</summary>
    public bool UploadUserTeam()
    {
        if (SaveData == null)
        {
            Log.Info("SaveData has not been initialized");
            return false;
        }
        var franchise = FranchiseTeamManager.CurrentFranchise;
        if (SaveData.UserDeck is not { SquadPlayerIds.Length: > 0 })
        {
            var deck = new OnlineDeck();
            if (franchise != null) deck.UpdateFromFranchise(franchise);
            SaveData.UserDeck = deck;
            Save(null);
        }
        var transferable = new TransferableDeck();
        transferable.CreateFromOnlineDeck(SaveData.UserDeck);
        Nimbara.Cloud.CloudServices.GamerName = transferable.TeamInfo.TeamName;
        byte[] bytes = transferable.Write();
        var controller = OnlineCompetitionController.Instance;
        string? id = controller?.GetActiveCompetitionId() is { Length: > 0 } active ? active : controller?.GetPendingCompetitionId();
        if (string.IsNullOrEmpty(id)) return false;
        return Api?.SetUserLeagueCompetitionData(id, bytes) ?? false;
    }

    public override Deck? GetDeck()
    {
        if (SaveData.UserDeck is { SquadPlayerIds.Length: > 0 } deck) return deck;
        var fresh = new OnlineDeck();
        if (FranchiseTeamManager.CurrentFranchise is { } franchise) fresh.UpdateFromFranchise(franchise);
        SaveData.UserDeck = fresh;
        return fresh;
    }

    public override bool SaveDeck()
    {
        bool saved = Save(null);
        FranchiseTeamManager.CurrentFranchise?.Save(null);
        return saved;
    }

    // ---- the opponent ----

    public RugbyTeamData? GetNextOpponentTeamData()
    {
        if (SaveData.NextOpponent == null)
        {
            var opponent = Api?.GetNextLeagueOpponentReadyToBePlayed(SaveData.CompetitionId);
            if (opponent is { ReadyToBePlayed: true })
            {
                _opponentData = opponent;
                ExtractDownloadedOpponent(opponent);
            }
            else
            {
                Log.Info("Opponent data is " + (opponent == null ? "null." : "not ready."));
            }
        }
        if (SaveData.NextOpponent == null) return null;
        if (_opponentData == null)
        {
            _opponentData = Api?.GetNextLeagueOpponentReadyToBePlayed(SaveData.CompetitionId);
            if (_opponentData is { ReadyToBePlayed: true } fresh) ExtractDownloadedOpponent(fresh);
            if (SaveData.NextOpponent == null) return null;
        }
        if (GetSettings() is not RugbyChampionshipData settings || FranchiseTeamManager.Instance?.BaseTeam is not { } baseTeam) return null;
        var team = SaveData.NextOpponent.GetTeamData(baseTeam, settings.EligibleTeams);
        team.TeamId = kDummyOpponentId;
        return team;
    }

    /// <summary>
    /// Takes a downloaded squad as the next opponent, renamed to the name the service gives and with rude custom
    /// player names put back. Only <see cref="TransferableDeck.Read"/> decodes another user's bytes; a squad it
    /// refuses changes nothing of the record, and the service is asked again at the next request.
    /// </summary>
    public bool ExtractDownloadedOpponent(LeagueOpponentData? opponentData)
    {
        if (opponentData == null) return false;
        TransferableDeck? deck = null;
        if (opponentData.GameData == null)
        {
            Log.Info("Opponent GameData is null");
        }
        else
        {
            deck = TransferableDeck.Read(opponentData.GameData, out string? fault);
            if (deck == null) Log.Error("Failed to deserialize downloaded opponent: " + fault);
        }
        if (deck == null)
        {
            if (ReferenceEquals(_opponentData, opponentData)) _opponentData = null;
            return false;
        }
        SaveData.NextOpponent = deck;
        // The record taken is the one the fixture's home or away and the result's post come from.
        _opponentData = opponentData;
        if (!string.IsNullOrEmpty(opponentData.OpponentName))
        {
            if (opponentData.OpponentName != deck.TeamInfo.TeamName)
            {
                string name = opponentData.OpponentName.Length > TransferableDeck.kMaximumNameLength
                    ? opponentData.OpponentName[..TransferableDeck.kMaximumNameLength] : opponentData.OpponentName;
                deck.TeamInfo.TeamName = name;
                deck.TeamInfo.Abbreviation = name[..Math.Min(3, name.Length)].ToUpperInvariant();
            }
        }
        else
        {
            Log.Info("Downloaded opponent name is empty.");
        }
        FilterPlayerNames(deck);
        SaveData.NextOpponentOnlineId = opponentData.UniqueIdentifier;
        SaveData.NextOpponentLeagueGuid = opponentData.LeagueGuid;
        SaveData.NextOpponentTimePeriodMD5 = opponentData.TimePeriodMD5;
        SaveData.NextOpponentLeagueGameNumber = opponentData.LeagueGameNumber;
        Save(null);
        return true;
    }

    /// <summary>Custom player names the competition's filter changes go back to the player's own, or "Player " and the shirt.</summary>
    public void FilterPlayerNames(TransferableDeck deck)
    {
        if (GetSettings() is not RugbyChampionshipData { EligibleTeams: { } teams }) return;
        Log.Info("Filtering player names for downloaded team " + deck.TeamInfo.TeamName);
        var watch = Stopwatch.StartNew();
        int custom = 0, censored = 0;
        foreach (var card in deck.Squad)
        {
            if (card == null) continue;
            var original = card.GetOriginalPlayer(teams);
            if (original != null && card.LastName == original.LastName) continue;
            custom++;
            string full = card.FullName;
            string filtered = s_nameFilter(SaveData.CompetitionId, full);
            if (filtered == full) continue;
            if (original != null)
            {
                card.FirstName = original.FirstName;
                card.LastName = original.LastName;
            }
            else
            {
                card.FirstName = "";
                card.LastName = "Player " + card.ShirtNumber;
            }
            censored++;
        }
        Log.Info("Censored " + censored + " of " + custom + " custom player names in " + watch.ElapsedMilliseconds + "ms");
    }

    // ---- scoring ----

    public float CalculateLeaderboardScore(Fixture fixture) =>
        CalculateLeaderboardScore(fixture, SaveData.UserTeamId, Rating(SaveData.UserDeck?.Squad), Rating(SaveData.NextOpponent?.Squad));

    /// <summary>A loss scores a base and the user's points; a draw a higher base; a win the opponent's rating, more for an upset.</summary>
    public static float CalculateLeaderboardScore(Fixture fixture, int user, int mine, int opponent)
    {
        bool home = fixture.HomeTeamId == user;
        int own = home ? fixture.HomeTeam.Score : fixture.AwayTeam.Score;
        int other = home ? fixture.AwayTeam.Score : fixture.HomeTeam.Score;
        return LeagueScore(own, other, mine, opponent, ScoreWeights.Read());
    }

    /// <summary>
    /// The league score of a result from the two scores and the two squads' ratings; the embedded service scores its
    /// house clubs' drawn results with it too.
    /// </summary>
    public static int LeagueScore(int own, int other, int mine, int opponent, ScoreWeights weights)
    {
        if (own == other) return weights.Draw + own * weights.PerPoint;
        if (own > other) return opponent + Math.Max(0, opponent - mine) + own * weights.PerPoint;
        return weights.Played + own * weights.PerPoint;
    }

    /// <summary>The league score's tuning from the economy's key values: a loss's base, a draw's base and each point scored.</summary>
    public sealed record ScoreWeights(int Played, int Draw, int PerPoint)
    {
        private static ScoreWeights s_latest = new(1, 2, 1);

        /// <summary>
        /// The weights last read on the game's thread. The embedded service scores with these: it runs on threads of
        /// its own, which must not wake the framework by reading the catalogue.
        /// </summary>
        public static ScoreWeights Latest => Volatile.Read(ref s_latest);

        public static ScoreWeights Read()
        {
            var weights = new ScoreWeights(Nimbara.Economy.KeyValues.GetKeyValue("OnLineScorePlayed", 1),
                Nimbara.Economy.KeyValues.GetKeyValue("OnLineScoreDraw", 2), Nimbara.Economy.KeyValues.GetKeyValue("OnLineScorePerPoint", 1));
            Volatile.Write(ref s_latest, weights);
            return weights;
        }
    }

    /// <summary>A squad's overall rating, rounded halves to even.</summary>
    public static int Rating(FranchiseSquad? squad)
    {
        var averages = squad?.TeamAttributes;
        if (averages == null) return 0;
        return (int)MathF.Round((averages.Forwards + averages.Backs) / 2f, MidpointRounding.ToEven);
    }

    public int GetDifficulty()
    {
        if (SaveData == null || Definition is not { } settings) return 0;
        if (settings.HardDifficultyStart != 0 && SaveData.Tier >= settings.HardDifficultyStart) return 2;
        if (settings.MediumDifficultyStart != 0 && SaveData.Tier >= settings.MediumDifficultyStart) return 1;
        return 0;
    }

    // ---- team data ----

    public override ITeamData? GetOriginalTeamData(int teamId) => TeamOf(teamId) ?? base.GetOriginalTeamData(teamId);

    public override ITeamData? GetTeamData(int teamId) => TeamOf(teamId) ?? base.GetTeamData(teamId);

    // The two sides of the mode; the user's club needs the franchise manager's base team, else team 1 stands in.
    private ITeamData? TeamOf(int teamId)
    {
        if (teamId == kDummyOpponentId) return GetNextOpponentTeamData();
        if (teamId != SaveData.UserTeamId) return null;
        if (GetSettings() is RugbyChampionshipData settings && FranchiseTeamManager.Instance?.BaseTeam is { } baseTeam && GetDeck() is OnlineDeck deck)
        {
            var team = deck.GetTeamData(baseTeam, settings.EligibleTeams);
            team.TeamId = SaveData.UserTeamId;
            return team;
        }
        return base.GetOriginalTeamData(1);
    }

    public override string GetTeamName(int teamId) =>
        teamId == SaveData.UserTeamId && FranchiseTeamManager.CurrentFranchise is { } franchise ? franchise.TeamInfo.TeamName : base.GetTeamName(teamId);

    // ---- persistence ----

    public void OnReloadCloudSaveRequired() => Load(null);

    private void Take(ProgressData data)
    {
        SaveData = data;
        _opponentData = null;
        OnLoaded();
    }

    public override bool FileExists(string? filename) => _store.FileExists(filename);
    public override bool Load(string? filename) => _store.Load(filename);
    public override bool Save(string? filename) => _store.Save(filename);
    public override bool Delete(string? filename) => _store.Delete(filename);
}
