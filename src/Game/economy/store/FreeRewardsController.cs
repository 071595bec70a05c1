using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.Serialization;
using Nimbara.Economy;

namespace DerirIvav;

/// <summary>One option of a free reward: a framework reward by id, or a card pack when the id is empty.</summary>
public sealed class FreeRewardConfiguration
{
    public string EconomyName { get; set; } = "";

    public Reward? Reward => string.IsNullOrEmpty(EconomyName) ? null : SafeReward(EconomyName);

    public CurrencyReward? CurrencyReward
    {
        get
        {
            if (Reward is CurrencyReward currency) return currency;
            Log.Error("Was exepecting CurrencyReward here!");
            return null;
        }
    }

    public bool IsPack => string.IsNullOrEmpty(EconomyName);

    public Sprite? GetIcon(MenuAssetReferences? economyAssetReferences, PackType packType)
    {
        if (economyAssetReferences == null) return null;
        if (IsPack) return economyAssetReferences.GetPackSprite(packType.ToString());
        return CurrencyReward?.RewardCurrency.Currency?.ID is { } id ? economyAssetReferences.GetCurrencyIcon(id) : null;
    }

    // A catalogue without the id is a set-up fault: logged, and the option gives nothing.
    private static Reward? SafeReward(string id)
    {
        try
        {
            return RewardCollection.GetReward(id);
        }
        catch (ArgumentException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }
}

/// <summary>
/// The advert-funded free rewards: the long-term rows collected one after another within a cycle, and the
/// short-term reward. Both timers are regenerating one-unit flag currencies: collecting deducts the unit and the
/// feature resets when regeneration brings it back.
/// </summary>
public sealed class FreeRewardsController : Singleton<FreeRewardsController>
{
    public const string kFilename = "FreeRewards";
    public const string kConfigFile = "economy/free-rewards.json";

    public sealed class FreeRewardConfigurationSet
    {
        public List<FreeRewardConfiguration> Configuration { get; set; } = [];
    }

    [SavedRecord(SavedRecordLibrary.Game, "FreeRewardsController+ProgressData")]
    public sealed class ProgressData
    {
        public int? CurrentCompletedRow;
        public int[] RandomEntryIndices = [];
        public int DaysSinceInstallWhenPopupLastShown;
        public PackType CurrentPackType = PackType.MatchBronze;
        public bool ShortTermRewardFirstTimeInitialised;
        public bool ShortTermRewardCollected;
        public string? ShortTermRewardName;
        public int DailySpecialPackPopupLastShown = -1;
    }

    private sealed class ConfigFile
    {
        public string? Description { get; set; }
        public List<FreeRewardConfigurationSet> Rows { get; set; } = [];
        public FreeRewardConfiguration ShortTermTraining { get; set; } = new();
        public FreeRewardConfiguration ShortTermContracts { get; set; } = new();
    }

    public List<FreeRewardConfigurationSet> Configurations = [];
    public FreeRewardConfiguration ShortTermFreeContractsConfiguration = new();
    public FreeRewardConfiguration ShortTermFreeTrainingConfiguration = new();

    /// <summary>Reachability as the ad checks see it; tests replace it.</summary>
    internal static Func<bool> Reachable = () => Nimbara.Networking.Reachability.IsReachable;

    private readonly ProgressData _progress = new();
    private ProgressRecordStore<ProgressData>? _store;
    private bool _canSave;
    private bool _initialised;

    public ProgressData Progress => _progress;

    protected override void Awake()
    {
        if (!IsInstance)
        {
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
        LoadConfiguration(Resources.LoadText);
        _store = new ProgressRecordStore<ProgressData>(() => kFilename, () => _progress, Take);
        Initialise();
    }

    protected override void OnDestroy()
    {
        _store?.Dispose();
        _store = null;
    }

    /// <summary>Takes the rows and short-term options of the file; one that cannot be read leaves no rows (logged).</summary>
    public bool LoadConfiguration(Func<string, string?> readText)
    {
        var file = new AssetJson([]).Read<ConfigFile>(readText, kConfigFile);
        if (file == null) return false;
        Configurations = file.Rows;
        ShortTermFreeTrainingConfiguration = file.ShortTermTraining;
        ShortTermFreeContractsConfiguration = file.ShortTermContracts;
        return true;
    }

    private void Initialise()
    {
        ResetProgress();
        ResetShortTermProgress();
        Load();
        if (!_progress.ShortTermRewardFirstTimeInitialised)
        {
            ResetShortTermProgress();
            _progress.ShortTermRewardFirstTimeInitialised = true;
            Save();
        }
        _initialised = true;
    }

    protected override void Update()
    {
        if (!_initialised)
        {
            Initialise();
            return;
        }
        if (EconomyController.Instance is not { } economy) return;
        if (_progress.CurrentCompletedRow.HasValue && economy.GetFreeRewardsAvailableCurrency()?.Balance == 1)
        {
            ResetProgress();
            _progress.CurrentCompletedRow = null;
        }
        if (_progress.ShortTermRewardCollected && economy.GetShortTermFreeRewardsAvailableCurrency()?.Balance == 1) _progress.ShortTermRewardCollected = false;
    }

    public int RewardRowCount => Configurations.Count;

    public FreeRewardConfiguration GetRewardRowConfiguration(int rowIndex)
    {
        var options = Configurations[rowIndex].Configuration;
        int pick = rowIndex < _progress.RandomEntryIndices.Length ? _progress.RandomEntryIndices[rowIndex] : 0;
        return options[Math.Clamp(pick, 0, options.Count - 1)];
    }

    public FreeRewardConfiguration GetShortTermRewardConfiguration()
    {
        if (_progress.ShortTermRewardName == ShortTermFreeTrainingConfiguration.EconomyName) return ShortTermFreeTrainingConfiguration;
        if (_progress.ShortTermRewardName == ShortTermFreeContractsConfiguration.EconomyName) return ShortTermFreeContractsConfiguration;
        Log.Error("Unable to match short term config name");
        return ShortTermFreeTrainingConfiguration;
    }

    public PackType PackType => _progress.CurrentPackType;

    public bool HasRewardsAvailable => _progress.CurrentCompletedRow is not { } c || c < RewardRowCount - 1;

    public bool HasAllRewardsAvailable => !_progress.CurrentCompletedRow.HasValue;

    public bool HasShortTermRewardAvailable => !_progress.ShortTermRewardCollected;

    public bool HasCurrencyRewardAvailable(Currency? currency) => HasShortTermCurrencyRewardAvailable(currency) || HasLongTermCurrencyRewardAvailable(currency);

    public bool HasShortTermCurrencyRewardAvailable(Currency? currency) =>
        !_progress.ShortTermRewardCollected && GetShortTermRewardConfiguration().Reward is CurrencyReward reward && ReferenceEquals(reward.RewardCurrency.Currency, currency);

    public bool HasLongTermCurrencyRewardAvailable(Currency? currency)
    {
        for (int row = (_progress.CurrentCompletedRow ?? -1) + 1; row < RewardRowCount; row++)
            if (GetRewardRowConfiguration(row).Reward is CurrencyReward reward && ReferenceEquals(reward.RewardCurrency.Currency, currency)) return true;
        return false;
    }

    public bool IsAdAvailable(string placementName)
    {
        if (AdvertisementController.Instance is not { } ads) return false;
        ads.EvaluateAdAvailable(placementName, 0f);
        return ads.ShouldShowAd(placementName, 0f, true) && Reachable();
    }

    public void ResetProgress()
    {
        var picks = new int[RewardRowCount];
        for (int r = 0; r < picks.Length; r++) picks[r] = Rng.Range(0, Math.Max(1, Configurations[r].Configuration.Count));
        _progress.RandomEntryIndices = picks;
        _progress.CurrentPackType = PackType.MatchBronze;
    }

    public void ResetShortTermProgress() => _progress.ShortTermRewardName = ShortTermFreeTrainingConfiguration.EconomyName;

    /// <summary>A row's advert paid: the next row is collected, and the first of a cycle starts its reset timer.</summary>
    public void CollectRow(ICurrencyReceivedPopup? received, IPackOpening? opening)
    {
        if (_progress.CurrentCompletedRow is { } c) _progress.CurrentCompletedRow = c + 1;
        else
        {
            _progress.CurrentCompletedRow = 0;
            EconomyController.Instance?.GetFreeRewardsAvailableCurrency()?.DeductCurrency(1);
        }
        Save();
        int row = _progress.CurrentCompletedRow.Value;
        if (row >= RewardRowCount) return;
        var option = GetRewardRowConfiguration(row);
        if (option.IsPack) StoreRewards.OpenPack(opening, _progress.CurrentPackType, PackSource.Daily);
        else StoreRewards.AwardCurrency(option.CurrencyReward, received);
    }

    /// <summary>The short-term advert paid: its reward, and the timer runs until the flag regenerates.</summary>
    public void CollectShortTerm(ICurrencyReceivedPopup? received)
    {
        StoreRewards.AwardCurrency(GetShortTermRewardConfiguration().CurrencyReward, received);
        _progress.ShortTermRewardCollected = true;
        EconomyController.Instance?.GetShortTermFreeRewardsAvailableCurrency()?.DeductCurrency(1);
        ResetShortTermProgress();
        Save();
    }

    // A stored pick list of another length than the rows (the rows changed between versions) is picked again; how
    // far the cycle got is kept.
    private void Take(ProgressData loaded)
    {
        _progress.CurrentCompletedRow = loaded.CurrentCompletedRow;
        _progress.RandomEntryIndices = loaded.RandomEntryIndices ?? [];
        _progress.DaysSinceInstallWhenPopupLastShown = loaded.DaysSinceInstallWhenPopupLastShown;
        _progress.CurrentPackType = loaded.CurrentPackType;
        _progress.ShortTermRewardFirstTimeInitialised = loaded.ShortTermRewardFirstTimeInitialised;
        _progress.ShortTermRewardCollected = loaded.ShortTermRewardCollected;
        _progress.ShortTermRewardName = loaded.ShortTermRewardName;
        _progress.DailySpecialPackPopupLastShown = loaded.DailySpecialPackPopupLastShown;
        if (_progress.RandomEntryIndices.Length != RewardRowCount)
        {
            var type = _progress.CurrentPackType;
            ResetProgress();
            _progress.CurrentPackType = type;
        }
    }

    public void Load()
    {
        if (_store != null && !_store.Load() && _store.FileExists()) Log.Info("Failed to deserialize Free Rewards progress data.");
        _canSave = true;
    }

    public void Save()
    {
        if (!_canSave) return;
        _store?.Save();
    }
}

/// <summary>
/// Hand-offs of the free and daily rewards to the screens that show what was given. The pack-opening screen and
/// the currency-received popup connect through the shell's interfaces; without them the reward is still given.
/// </summary>
public static class StoreRewards
{
    /// <summary>Opens a pack of the type for the franchise's tier: on the pack-opening screen when there is one.</summary>
    public static void OpenPack(IPackOpening? opening, PackType type, PackSource source)
    {
        int tier = FranchiseTeamManager.CurrentFranchise?.Data.Tier ?? 0;
        if (opening != null)
        {
            opening.OpenPack((int)type, tier, (int)source, null);
            return;
        }
        if (FranchiseTeamManager.Instance?.GenerateCardPack(type, "") is not { } pack) return;
        Metrics.PackOpened(pack, source);
        ObjectiveManager.Instance?.OnPackOpened(pack, source);
        pack.Apply();
    }

    /// <summary>Awards a currency reward's amount (without the multiplier) and announces it when a popup is there.</summary>
    public static void AwardCurrency(CurrencyReward? reward, ICurrencyReceivedPopup? received)
    {
        if (reward?.RewardCurrency is not { Currency: { } currency } pair) return;
        currency.AwardCurrency(pair.Amount, applyMultiplier: false);
        received?.Show([pair]);
    }
}
