using System.Globalization;
using Gainline.Engine;
using Gainline.Engine.Serialization;
using Nimbara.Cloud;
using Nimbara.Economy;

namespace DerirIvav;

/// <summary>
/// A time-limited real-money bundle: one store purchase gives cash, premium currency and a card pack. Its trigger
/// conditions and duration are key values named here, so they can be tuned without a new build.
/// </summary>
public sealed class SpecialOffer
{
    public enum OfferCondition { None = 0, PaidOnly = 1, UnpaidOnly = 2 }

    public string UniqueId = "";
    public OfferCondition OfferType = OfferCondition.None;
    /// <summary>When set, this offer is not triggered once the offer with that id has ended.</summary>
    public string UnlessSeenId = "";
    public string VirtualItemName = "";
    public string ItemIAPName = "";
    public string RewardCashName = "";
    public string RewardPucksName = "";
    public string RewardPackName = "";
    public string DurationKey = "";
    public string DaysSinceInstallKey = "";
    public string MatchesPlayedKey = "";
    public string TimeSincePreviousOffer = "";

    private double _totalValue = -1;

    public int DurationSeconds => KeyValue(DurationKey);
    public int MinimumDaysSinceInstall => KeyValue(DaysSinceInstallKey);
    public int MinimumMatchesPlayed => KeyValue(MatchesPlayedKey);
    public int MinimumSecondsSincePreviousOffer => KeyValue(TimeSincePreviousOffer);

    private static int KeyValue(string key) => string.IsNullOrEmpty(key) ? 0 : SpecialOfferController.KeyValue(key, 0);

    /// <summary>Whether this offer may start now, given when the last one started and which have ended.</summary>
    public bool CanTriggerOffer(SpecialOfferController.SaveStructure save)
    {
        if (SpecialOfferController.DaysSinceInstall() < MinimumDaysSinceInstall) return false;
        if (SpecialOfferController.MatchesCompleted() < MinimumMatchesPlayed) return false;
        bool paid = SpecialOfferController.HasCompletedAnyPurchase();
        if (OfferType == OfferCondition.PaidOnly && !paid) return false;
        if (OfferType == OfferCondition.UnpaidOnly && paid) return false;
        if (SpecialOfferController.Now() < save.OfferTriggeredTime + MinimumSecondsSincePreviousOffer) return false;
        return string.IsNullOrEmpty(UnlessSeenId) || save.CompletedOfferIds?.Contains(UnlessSeenId) != true;
    }

    public VirtualItemInfo? VirtualItemInfo => EconomyController.Instance?.GetVirtualItemInfo(VirtualItemName);

    public VirtualItemInAppPurchase? VirtualItemInAppPurchase => EconomyController.Instance?.GetItemIAP(VirtualItemInfo, ItemIAPName);

    /// <summary>The store's price text; empty until the store has answered.</summary>
    public string LocalisedPriceString => VirtualItemInAppPurchase?.Price ?? "";

    /// <summary>The pack reward when it is an item reward.</summary>
    public VirtualItemReward? RewardPack => Reward(RewardPackName) as VirtualItemReward;

    public VirtualItemInfo? RewardPackVirtualItemInfo => RewardPack?.RewardItem;

    public CurrencyReward? RewardCash => Reward(RewardCashName) as CurrencyReward;

    public CurrencyReward? RewardPucks => Reward(RewardPucksName) as CurrencyReward;

    /// <summary>
    /// What the bundle is worth in money at the rate of each currency's cheapest store entry; 0 while either
    /// currency's price is unknown (the store has not answered), so no worth is shown rather than a wrong one.
    /// </summary>
    public double TotalValue
    {
        get
        {
            if (_totalValue > 0) return _totalValue;
            double value = CalculateTotalValue();
            if (value > 0) _totalValue = value;
            return Math.Max(0, value);
        }
    }

    public double TotalValueTruncated => Math.Floor(TotalValue);

    private double CalculateTotalValue()
    {
        if (RewardCash?.RewardCurrency is not { Currency: { } cash } cashReward || RewardPucks?.RewardCurrency is not { Currency: { } pucks } pucksReward) return 0;
        if (!UnitPrice(cash, "Cash", out double cashUnit) || !UnitPrice(pucks, "Pucks", out double pucksUnit)) return 0;
        double cashValue = cashUnit * cashReward.Amount;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "So {0} are worth {1}", cashReward.Amount, cashValue));
        double pucksValue = pucksUnit * pucksReward.Amount;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "So {0} are worth {1}", pucksReward.Amount, pucksValue));
        double packValue = 0;
        if (RewardPackVirtualItemInfo is { } pack)
        {
            var price = pack.PurchaseCurrency;
            if (!ReferenceEquals(price.Currency, pucks)) Log.Info("Pack price does not seem to be in Pucks.");
            packValue = pucksUnit * price.Amount;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Item {0} costs {1} pucks, worth {2}", pack.ID, price.Amount, packValue));
        }
        double total = cashValue + pucksValue + packValue;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Total value {0}", total));
        Log.Info("Price string for this offer " + LocalisedPriceString);
        return total;
    }

    // The price of one unit by the currency's first store entry; none while that entry has no price or gives nothing.
    private static bool UnitPrice(Currency currency, string name, out double unit)
    {
        unit = 0;
        if (currency.InAppPurchaseCount == 0 || currency.GetInAppPurchase(0) is not { } entry) return false;
        long amount = entry.GivenCurrency.Amount;
        double price = entry.PriceValue;
        if (amount <= 0 || price <= 0) return false;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} IAP gives {1} for {2}", name, amount, price));
        unit = price / amount;
        return true;
    }

    /// <summary>The cash reward, then the premium-currency one.</summary>
    public void AwardCurrencyRewards()
    {
        Award(RewardCashName);
        Award(RewardPucksName);
    }

    private static void Award(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (Reward(name) is { } reward) reward.Award();
        else Log.Error("SpecialOffer: no reward named " + name);
    }

    // A catalogue without the id is a set-up fault: logged, and the reward reads as missing.
    private static Reward? Reward(string name)
    {
        if (string.IsNullOrEmpty(name) || EconomyController.Instance == null) return null;
        try
        {
            return RewardCollection.GetReward(name);
        }
        catch (ArgumentException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }
}

/// <summary>
/// The special offers: the first configured offer whose conditions hold starts when its popup opens and runs for its
/// duration; it ends when bought or when its time is up (found the first time anything asks), and is never offered
/// again. Its state is the saved record "SpecialOffer".
/// </summary>
public sealed class SpecialOfferController : Singleton<SpecialOfferController>
{
    public enum OfferStatus { Waiting = 0, Active = 1, Purchased = 2, Expired = 3 }

    public const string kFilename = "SpecialOffer";
    public const string kConfigFile = "economy/offers.json";
    public const string kOriginalOfferId = "original";
    public const string kOriginalOfferLengthKey = "specialPack01Length";

    [SavedRecord(SavedRecordLibrary.Game, "SpecialOfferController+SaveStructure")]
    public sealed class SaveStructure
    {
        public bool OfferTriggered;
        public double OfferTriggeredTime;
        public bool OfferPurchased;
        public string? ActiveOfferId;
        // Null, not empty, by default: a record of the older one-offer format has neither list.
        public List<string>? CompletedOfferIds;
        public List<string>? PurchasedOfferIds;
    }

    private sealed class ConfigFile
    {
        public string? Description { get; set; }
        public List<SpecialOffer> Offers { get; set; } = [];
    }

    // What the offers read of the device, the cloud, the statistics and the clock; tests replace them.
    internal static Func<bool> Reachable = () => Nimbara.Networking.Reachability.IsReachable;
    internal static Func<int> DaysSinceInstall = () => CloudServices.DaysSinceInstall;
    internal static Func<int> MatchesCompleted = () => UserStats.Instance.MatchesCompleted;
    internal static Func<bool> HasCompletedAnyPurchase = () => EconomyController.Instance != null && InAppPurchase.HasCompletedAnyPurchase;
    internal static Func<double> Now = () => TimeHelpers.SecondsSinceEpoch;
    internal static Func<string, int, int> KeyValue = EconomyController.GetKeyValue;

    /// <summary>The offers in priority order.</summary>
    public List<SpecialOffer> OfferInfo = [];

    private SaveStructure _saveData = NewRecord();
    private GameStateRecord<SaveStructure>? _store;
    private Action? _reload;
    private bool _canSave;

    public SaveStructure SaveData => _saveData;

    public IReadOnlyList<string> PurchasedOfferIds => _saveData.PurchasedOfferIds ?? [];

    private static SaveStructure NewRecord() => new() { CompletedOfferIds = [], PurchasedOfferIds = [] };

    protected override void Awake()
    {
        if (!IsInstance)
        {
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
        LoadConfiguration(Resources.LoadText);
        _store = new GameStateRecord<SaveStructure>(kFilename, GameStateGroup.B, "Failed to deserialize Special Offer data.");
        _reload = Load;
        NimbaraCloudController.AddReloadListener(_reload);
        Load();
    }

    protected override void OnDestroy()
    {
        if (_reload != null) NimbaraCloudController.RemoveReloadListener(_reload);
        _reload = null;
    }

    /// <summary>Takes the offers of the file; one that cannot be read leaves none (logged).</summary>
    public bool LoadConfiguration(Func<string, string?> readText)
    {
        var file = new AssetJson([]).Read<ConfigFile>(readText, kConfigFile);
        if (file == null) return false;
        OfferInfo = file.Offers;
        return true;
    }

    // ---- offers ----

    // The network is asked last: listing the interfaces is the dearest check, and the hub asks every second.
    public bool CanTriggerOffer => FindOfferReadyToTrigger() is { } offer && offer.LocalisedPriceString.Length > 0 && Reachable();

    public bool ShouldShowPopup => !_saveData.OfferTriggered && CanTriggerOffer;

    /// <summary>An offer is running; one whose time is up is ended here.</summary>
    public bool OfferActive
    {
        get
        {
            if (FindActiveOffer() is not { } offer) return false;
            double end = _saveData.OfferTriggeredTime + offer.DurationSeconds;
            if (Now() < end) return true;
            SetOfferExpired();
            return false;
        }
    }

    public SpecialOffer? FindActiveOffer() =>
        string.IsNullOrEmpty(_saveData.ActiveOfferId) ? null : OfferInfo.FirstOrDefault(o => o.UniqueId == _saveData.ActiveOfferId);

    public SpecialOffer? FindOfferReadyToTrigger() =>
        OfferInfo.FirstOrDefault(o => o.UniqueId != _saveData.ActiveOfferId && !HasSeenOffer(o.UniqueId) && o.CanTriggerOffer(_saveData));

    public SpecialOffer? FindOfferByIAPName(string? iapName) =>
        string.IsNullOrEmpty(iapName) ? null : OfferInfo.FirstOrDefault(o => o.ItemIAPName == iapName);

    public OfferStatus StatusOf(string? offerId) =>
        HasPurchasedOffer(offerId) ? OfferStatus.Purchased : HasSeenOffer(offerId) ? OfferStatus.Expired
        : !string.IsNullOrEmpty(offerId) && offerId == _saveData.ActiveOfferId ? OfferStatus.Active : OfferStatus.Waiting;

    /// <summary>
    /// The offer popup opened: the first ready offer starts now. While one runs, or with none ready, nothing changes:
    /// a running offer keeps its start (and expires on time) and no later offer is held back by a trigger that
    /// started nothing.
    /// </summary>
    public void TriggerOffer()
    {
        if (OfferActive || FindOfferReadyToTrigger() is not { } offer) return;
        _saveData.ActiveOfferId = offer.UniqueId;
        _saveData.OfferTriggered = true;
        _saveData.OfferTriggeredTime = Now();
        _saveData.OfferPurchased = false;
        Save();
    }

    public void SetOfferExpired()
    {
        if (string.IsNullOrEmpty(_saveData.ActiveOfferId)) return;
        AddOnce(_saveData.CompletedOfferIds ??= [], _saveData.ActiveOfferId);
        _saveData.ActiveOfferId = "";
        _saveData.OfferTriggered = false;
        Save();
    }

    /// <summary>The store sold the offer: it has ended, bought.</summary>
    public void OnPurchasedOffer(string? offerId)
    {
        if (!string.IsNullOrEmpty(offerId))
        {
            AddOnce(_saveData.CompletedOfferIds ??= [], offerId);
            AddOnce(_saveData.PurchasedOfferIds ??= [], offerId);
            if (offerId == _saveData.ActiveOfferId)
            {
                _saveData.ActiveOfferId = "";
                _saveData.OfferTriggered = false;
            }
        }
        _saveData.OfferPurchased = true;
        Save();
    }

    private static void AddOnce(List<string> list, string id)
    {
        if (!list.Contains(id)) list.Add(id);
    }

    public bool HasSeenOffer(string? offerId) => offerId != null && _saveData.CompletedOfferIds?.Contains(offerId) == true;

    public bool HasPurchasedOffer(string? offerId) => offerId != null && _saveData.PurchasedOfferIds?.Contains(offerId) == true;

    public int SecondsRemaining
    {
        get
        {
            if (!OfferActive || FindActiveOffer() is not { } offer) return 0;
            return (int)Math.Max(0, Math.Truncate(_saveData.OfferTriggeredTime + offer.DurationSeconds - Now()));
        }
    }

    public TimeSpan TimeRemaining => TimeSpan.FromSeconds(SecondsRemaining);

    public string LocalisedPriceString => FindActiveOffer()?.LocalisedPriceString ?? "";
    public VirtualItemInfo? VirtualItemInfo => FindActiveOffer()?.VirtualItemInfo;
    public VirtualItemInAppPurchase? VirtualItemInAppPurchase => FindActiveOffer()?.VirtualItemInAppPurchase;
    public VirtualItemInfo? RewardPackVirtualItemInfo => FindActiveOffer()?.RewardPackVirtualItemInfo;
    public VirtualItemReward? RewardPack => FindActiveOffer()?.RewardPack;
    public CurrencyReward? RewardCash => FindActiveOffer()?.RewardCash;
    public CurrencyReward? RewardPucks => FindActiveOffer()?.RewardPucks;

    public void AwardCurrencyRewards() => FindActiveOffer()?.AwardCurrencyRewards();

    public static int OriginalOfferDurationSeconds => KeyValue(kOriginalOfferLengthKey, 0);

    // ---- saved record ----

    public void Load()
    {
        if (_store == null) return;
        switch (_store.Load(out var loaded))
        {
            case GameStateLoadResult.Loaded:
                Take(loaded!);
                Log.Info("SpecialOffsetController Loaded");
                break;
            case GameStateLoadResult.Unreadable:
                Log.Info("SpecialOffsetController Load Failed 2");
                break;
            default:
                Log.Info("SpecialOffsetController Load Failed 1");
                break;
        }
        _canSave = true;
    }

    /// <summary>Takes a loaded record over; one of the older one-offer format is upgraded and saved.</summary>
    internal void Take(SaveStructure loaded)
    {
        _saveData = new SaveStructure
        {
            OfferTriggered = loaded.OfferTriggered,
            OfferTriggeredTime = loaded.OfferTriggeredTime,
            OfferPurchased = loaded.OfferPurchased,
            ActiveOfferId = loaded.ActiveOfferId,
            CompletedOfferIds = loaded.CompletedOfferIds ?? [],
            PurchasedOfferIds = loaded.PurchasedOfferIds,
        };
        if (_saveData.PurchasedOfferIds == null)
        {
            _saveData.PurchasedOfferIds = [];
            UpgradeOldSave();
        }
        if (_saveData.OfferTriggered && string.IsNullOrEmpty(_saveData.ActiveOfferId)) _saveData.OfferTriggered = false;
    }

    // The older format knew one offer: the first configured one (or the original's key value when none is).
    private void UpgradeOldSave()
    {
        var first = OfferInfo.FirstOrDefault();
        string id = first?.UniqueId ?? kOriginalOfferId;
        int duration = first?.DurationSeconds ?? OriginalOfferDurationSeconds;
        if (_saveData.OfferTriggered && !_saveData.OfferPurchased && Now() < _saveData.OfferTriggeredTime + duration) _saveData.ActiveOfferId = id;
        else if (_saveData.OfferTriggered)
        {
            AddOnce(_saveData.CompletedOfferIds!, id);
            if (_saveData.OfferPurchased) AddOnce(_saveData.PurchasedOfferIds!, id);
            _saveData.OfferTriggered = false;
        }
        _canSave = true;
        Save();
    }

    public void Save()
    {
        if (!_canSave || _store == null) return;
        // Once its unreadable item has been copied aside, the record of what the game did may replace it.
        _store.Save(_saveData, deliberate: _store.HoldsUnreadableItem && _store.BackupKey != null);
    }
}
