using Gainline.Engine;
using Gainline.Engine.Serialization;
using Nimbara.Cloud;

namespace DerirIvav;

/// <summary>
/// The user's club: a deck whose squad and collection live in one saved record with the club's identity, stadium
/// build, tier, reward-pack slots and tutorial log. Saving waits until the stored record was looked for; an
/// unreadable record is kept as it is (and copied aside) and only the user's choice to start over replaces it.
/// </summary>
public sealed class Franchise : Deck, IDisposable
{
    public const string kDefaultSaveDataName = "franchise";
    public const int kMaximumCollectionPlayers = 73;
    public const int kTotalMaximumPlayers = 90;

    private const int kCaptainSlotsEnd = FranchiseSquad.kLineupSize;
    private const int kDefaultMaximumInitialOverall = 55;
    private const string kMaximumInitialOverallKey = "maxInitialOverall";

    [SavedRecord(SavedRecordLibrary.Game, "Franchise+SaveData")]
    public class SaveData
    {
        public FranchiseTeamInfo TeamInfo = new();
        public FranchiseStadium Stadium = new();
        public CardCollection Cards = new();
        public FranchiseSquad Squad = new();
        public int Tier;
        public int PreviousTier;
        public RewardPackSlots? RewardPackSlots = new();
        public TutorialProgressData? Tutorials = new();
        public bool SilverCardPacksUnlocked;
        public bool GoldCardPacksUnlocked;
    }

    private readonly Dictionary<string, GameStateRecord<SaveData>> _records = new(StringComparer.Ordinal);
    private readonly Action _reload;
    private bool _disposed;

    public SaveData Data = new();

    /// <summary>The team database the cards refer to.</summary>
    public TeamList? OriginalSource;

    public Franchise()
    {
        _reload = () => Load(null);
        NimbaraCloudController.AddReloadListener(_reload);
    }

    public override FranchiseSquad Squad => Data.Squad ??= new FranchiseSquad();

    public override CardCollection Cards => Data.Cards ??= new CardCollection();

    public FranchiseTeamInfo TeamInfo => Data.TeamInfo ??= new FranchiseTeamInfo();

    public FranchiseStadium StadiumInfo => Data.Stadium ??= new FranchiseStadium();

    public TutorialProgressData Tutorials => Data.Tutorials ??= new TutorialProgressData();

    /// <summary>The stored franchise could not be read: it stays stored as it was, and this one runs in memory only.</summary>
    public bool HoldsUnreadableSave => Record(null).HoldsUnreadableItem;

    private GameStateRecord<SaveData> Record(string? filename)
    {
        string name = string.IsNullOrEmpty(filename) ? kDefaultSaveDataName : filename;
        if (!_records.TryGetValue(name, out var record))
            _records[name] = record = new GameStateRecord<SaveData>(name, GameStateGroup.A, validate: Validate);
        return record;
    }

    // A record with no squad list is no franchise; a missing part is rebuilt by the accessors.
    private static string? Validate(SaveData data) => data.Squad == null ? "it holds no squad" : null;

    /// <summary>Writes the record; false, logged, when saving is refused or fails, so a match's end flow carries on.</summary>
    public bool Save(string? filename = null)
    {
        try
        {
            return Record(filename).Save(Data);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Saving the franchise");
            return false;
        }
    }

    /// <summary>The user chose to start over after the stored franchise could not be read: the new one replaces it.</summary>
    public bool ConfirmStartOver()
    {
        try
        {
            return Record(null).Save(Data, deliberate: true);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Saving the franchise");
            return false;
        }
    }

    /// <summary>Reads the stored record; false (the current record stays) when there is none or it cannot be read.</summary>
    public bool Load(string? filename = null)
    {
        if (Record(filename).Load(out var loaded) != GameStateLoadResult.Loaded || loaded == null) return false;
        Data = loaded;
        return true;
    }

    public bool FileExists(string? filename = null) => Record(filename).Exists();

    public bool Delete(string? filename = null)
    {
        var record = Record(filename);
        return !record.Exists() || record.Delete();
    }

    public void OnReloadCloudSaveRequired() => Load(null);

    public PlayerData? GetPlayerDataByIndex(int index) => GetPlayerDataByIndex(index, OriginalSource);

    public bool HasTooManyPlayers() => Cards.Count > kMaximumCollectionPlayers;

    /// <summary>Gives each provisional card its shirt and a place in the collection; refused while it is over full.</summary>
    public bool ConfirmPlayers()
    {
        if (HasTooManyPlayers())
        {
            Log.Info("Too many players. Can't confirm new players.");
            return false;
        }
        foreach (var card in Cards)
        {
            if (card is not { Provisional: true }) continue;
            Log.Info("Original shirt number for " + card.LastName + ": " + card.ShirtNumber);
            card.ShirtNumber = AssignShirtNumber(card.ShirtNumber);
            card.Provisional = false;
            Log.Info("Assigned shirt number for " + card.LastName + ": " + card.ShirtNumber);
        }
        return true;
    }

    public bool HasNewPlayers() => Cards.Any(c => c is { JustAdded: true });

    public bool HasNewPlayerGoodEnoughForSquad(bool includeBench) =>
        Cards.Any(c => c is { JustAdded: true } && Squad.IsPlayerGoodEnoughForSquad(c, includeBench, false));

    /// <summary>Whether a player card of the pack would improve the squad, bench included.</summary>
    public bool PackHasPlayersGoodEnoughForSquad(Pack pack) => pack.Cards.OfType<PlayerCard>().Any(c => Squad.IsPlayerGoodEnoughForSquad(c, true, false));

    /// <summary>The cards statistics, a fresh injury roll for every squad card but first cards, the collection healing, then a save.</summary>
    public override void OnMatchEnded(Match match)
    {
        Log.Info("Franchise OnMatchEnded()");
        ProcessPlayerStats(match);
        if (EconomyController.Instance?.GetEconomyTeamSettings() is { } settings)
        {
            foreach (var card in Squad)
            {
                if (card != null && card.RarityType != Card.Rarity.Initial) card.InjuredMatches = settings.CheckForInjury();
            }
        }
        foreach (var card in Cards)
        {
            if (card is { InjuredMatches: > 0 }) card.InjuredMatches--;
        }
        Save(null);
    }

    /// <summary>
    /// Tops the squad up to 17 first cards of club players, one per slot, between the first cards' lowest overall and
    /// the starting cap, their potential held to the first cards' ceiling; the best starter captains. Saves.
    /// </summary>
    public void GenerateStartingSquad(PlayerSearchList? playerList, EconomyPackSettings? packSettings)
    {
        var squad = Squad;
        if (squad.Count > RugbyConstants.kTeamPlayerCount - 1) return;
        var search = new PlayerSearch(playerList);
        int maximumOverall = EconomyController.GetKeyValue(kMaximumInitialOverallKey, kDefaultMaximumInitialOverall);
        int minimumOverall = packSettings?.GetMinimumOverall(Card.Rarity.Initial) ?? 0;
        int potentialCap = packSettings?.GetMaximumOverall(Card.Rarity.Initial) ?? kDefaultMaximumInitialOverall;
        if (search.FilterByOverall(minimumOverall, maximumOverall) > 0)
            search.ExcludeFlags(PlayerSearchData.SearchFlags.International | PlayerSearchData.SearchFlags.SixNations);
        for (int slot = squad.Count; slot < RugbyConstants.kTeamPlayerCount; slot++)
        {
            if (search.GetRandomResultForPosition(FranchiseSquad.GetPositionForPlayerIndex(slot)!) is not { } row) continue;
            var card = new PlayerCard(Card.Rarity.Initial, checkAchievement: true)
            {
                OriginalPlayerId = row.PlayerId,
                OriginalTeamId = row.TeamId,
                Contracts = -1,
            };
            if (OriginalSource != null) card.InitializeCard(OriginalSource);
            if (card.Potential > potentialCap) card.Potential = potentialCap;
            card.ShirtNumber = AssignShirtNumber(card.ShirtNumber);
            squad.Add(card);
            search.ExcludePlayer(row.PlayerId);
        }
        PlayerCard? captain = null;
        for (int i = 0; i < kCaptainSlotsEnd && i < squad.Count; i++)
        {
            if (squad[i] is not { } card) continue;
            card.Role = RugbyConstants.SquadRole.None;
            if (captain == null || card.Overall > captain.Overall) captain = card;
        }
        if (captain != null) captain.Role = RugbyConstants.SquadRole.Captain;
        squad.RecalculateAverages();
        Save(null);
    }

    /// <summary>Stops listening for save reloads.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        NimbaraCloudController.RemoveReloadListener(_reload);
    }
}
