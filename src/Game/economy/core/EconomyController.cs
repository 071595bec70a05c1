using System.Reflection;
using Gainline.Engine;
using Nimbara.Economy;

namespace DerirIvav;

/// <summary>
/// The game's one entry to the framework economy: the currencies, catalogue and owned items, buying, the arena's
/// equip rules and income, and the squad settings. Its settings name the economy entries and server key values the
/// game's rules read; they come from <see cref="kSettingsFile"/> when the controller wakes.
/// </summary>
public sealed class EconomyController : Singleton<EconomyController>
{
    public const string kSettingsFile = "economy/economy-settings.json";
    public const string kStadiumGroupId = "Stadium";
    public const string kJumbotronsGroupId = "Jumbotrons";
    private const string kHomeBaseIncomeKey = "matchRewardHomeBase";
    private const int kHomeBaseIncomeDefault = 50;

    public string? CashCurrencyName;
    public string? PucksCurrencyName;
    public string? ArenaCurrencyName;
    public string? TrainingCurrencyName;
    public string? ContractsCurrencyName;
    public string? MedicalCurrencyName;
    public string? StrategyCurrencyName;
    public string? FreeRewardsAvailableCurrencyName;
    public string? ShortTermFreeRewardsAvailableCurrencyName;
    public string? StadiumInventoryGroupName;
    public string? SeatsInventoryGroupName;
    public string? JumbotronsInventoryGroupName;
    public string? ClubShopsInventoryGroupName;
    public string? FastFoodInventoryGroupName;
    public string? TrainingGroupName;
    public string? TrainingCostPerLevelName;
    public string? SalePriceFactorName;
    public string? LineBoostCaptain;
    public string? LineBoostSameClub;
    public string? LineBoostSameNationality;
    public string? InjuryChance;
    public string? InjuryMinGames;
    public string? InjuryMaxGames;
    public string? MinimumBronzePlayers;
    public string? MinimumSilverPlayers;
    public string? ContractsBronzeKey;
    public string? ContractsSilverKey;
    public string? ContractsGoldKey;
    public string? ContractsLegendaryKey;
    public string? PromoteToBronzeName;
    public string? PromoteToSilverName;
    public string? PromoteToGoldName;
    public string? PromoteToLegendaryName;
    public string? MedicalItemName;
    public string? RenameItemName;

    // One cached currency per accessor, in the order of the settings above; a null answer is asked again.
    private readonly Currency?[] _currencies = new Currency?[9];
    private readonly Dictionary<string, CurrencyExchange> _exchanges = [];
    private readonly Dictionary<string, CurrencyInAppPurchase> _currencyIaps = [];
    private readonly Dictionary<string, VirtualItemInAppPurchase> _itemIaps = [];
    private EconomyTeamSettings? _teamSettings;
    private bool _listening;

    // The settings file: names only, each member one setting of the controller of the same name.
    private sealed class SettingsRecord
    {
        public string? CashCurrencyName { get; set; }
        public string? PucksCurrencyName { get; set; }
        public string? ArenaCurrencyName { get; set; }
        public string? TrainingCurrencyName { get; set; }
        public string? ContractsCurrencyName { get; set; }
        public string? MedicalCurrencyName { get; set; }
        public string? StrategyCurrencyName { get; set; }
        public string? FreeRewardsAvailableCurrencyName { get; set; }
        public string? ShortTermFreeRewardsAvailableCurrencyName { get; set; }
        public string? StadiumInventoryGroupName { get; set; }
        public string? SeatsInventoryGroupName { get; set; }
        public string? JumbotronsInventoryGroupName { get; set; }
        public string? ClubShopsInventoryGroupName { get; set; }
        public string? FastFoodInventoryGroupName { get; set; }
        public string? TrainingGroupName { get; set; }
        public string? TrainingCostPerLevelName { get; set; }
        public string? SalePriceFactorName { get; set; }
        public string? LineBoostCaptain { get; set; }
        public string? LineBoostSameClub { get; set; }
        public string? LineBoostSameNationality { get; set; }
        public string? InjuryChance { get; set; }
        public string? InjuryMinGames { get; set; }
        public string? InjuryMaxGames { get; set; }
        public string? MinimumBronzePlayers { get; set; }
        public string? MinimumSilverPlayers { get; set; }
        public string? ContractsBronzeKey { get; set; }
        public string? ContractsSilverKey { get; set; }
        public string? ContractsGoldKey { get; set; }
        public string? ContractsLegendaryKey { get; set; }
        public string? PromoteToBronzeName { get; set; }
        public string? PromoteToSilverName { get; set; }
        public string? PromoteToGoldName { get; set; }
        public string? PromoteToLegendaryName { get; set; }
        public string? MedicalItemName { get; set; }
        public string? RenameItemName { get; set; }
    }

    private static readonly FieldInfo[] s_settingFields = typeof(EconomyController).GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.FieldType == typeof(string)).ToArray();

    protected override void Awake()
    {
        if (!IsInstance)
        {
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
        Nimbara.PluginInterface.SetUpCompleted += ClearCaches;
        LoadSettings(Resources.LoadText);
    }

    protected override void Start()
    {
        if (!IsInstance || _listening) return;
        VirtualItemInAppPurchase.Events.OnBuySuccess += OnItemPurchased;
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (!IsInstance) return;
        Nimbara.PluginInterface.SetUpCompleted -= ClearCaches;
        if (_listening) VirtualItemInAppPurchase.Events.OnBuySuccess -= OnItemPurchased;
        _listening = false;
    }

    /// <summary>Takes the settings of the file; a file that cannot be read is logged and leaves every setting as it was.</summary>
    public bool LoadSettings(Func<string, string?> readText)
    {
        var record = new AssetJson([]).Read<SettingsRecord>(readText, kSettingsFile);
        if (record == null) return false;
        foreach (var field in s_settingFields)
        {
            field.SetValue(this, typeof(SettingsRecord).GetProperty(field.Name)!.GetValue(record));
        }
        _teamSettings = null;
        ClearCaches();
        return true;
    }

    // A new module is a new catalogue: wrappers of the old one are dead.
    private void ClearCaches()
    {
        Array.Clear(_currencies);
        _exchanges.Clear();
        _currencyIaps.Clear();
        _itemIaps.Clear();
    }

    private static bool FrameworkUp => Nimbara.PluginInterface.IsSetUp || Nimbara.PluginInterface.EnsureSetup();

    /// <summary>The server key value a setting names; the default when the setting is empty or the key is not set.</summary>
    public static int GetKeyValue(string? keyName, int defaultValue) =>
        string.IsNullOrEmpty(keyName) ? defaultValue : MatchKeyValues.Get(keyName, defaultValue);

    // ---- Currencies

    private Currency? Cached(int index, string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        if (_currencies[index] != null) return _currencies[index];
        return _currencies[index] = FrameworkUp ? CurrencyCollection.TryGetCurrency(id) : null;
    }

    public Currency? GetCashCurrency() => Cached(0, CashCurrencyName);
    public Currency? GetPucksCurrency() => Cached(1, PucksCurrencyName);
    public Currency? GetArenaCurrency() => Cached(2, ArenaCurrencyName);
    public Currency? GetTrainingCurrency() => Cached(3, TrainingCurrencyName);
    public Currency? GetContractsCurrency() => Cached(4, ContractsCurrencyName);
    public Currency? GetMedicalCurrency() => Cached(5, MedicalCurrencyName);
    public Currency? GetStrategyCurrency() => Cached(6, StrategyCurrencyName);
    public Currency? GetFreeRewardsAvailableCurrency() => Cached(7, FreeRewardsAvailableCurrencyName);
    public Currency? GetShortTermFreeRewardsAvailableCurrency() => Cached(8, ShortTermFreeRewardsAvailableCurrencyName);

    // The seven game currencies in the order they are compared: setting, accessor and term.
    private IEnumerable<(string? Id, Func<Currency?> Get, string Term)> GameCurrencies()
    {
        yield return (CashCurrencyName, GetCashCurrency, "Currency/Cash");
        yield return (PucksCurrencyName, GetPucksCurrency, "Currency/Pucks");
        yield return (ArenaCurrencyName, GetArenaCurrency, "Currency/Blueprints");
        yield return (TrainingCurrencyName, GetTrainingCurrency, "Currency/Training");
        yield return (ContractsCurrencyName, GetContractsCurrency, "Currency/Contracts");
        yield return (MedicalCurrencyName, GetMedicalCurrency, "Currency/Medical");
        yield return (StrategyCurrencyName, GetStrategyCurrency, "Currency/Strategy");
    }

    /// <summary>The term naming the game currency of that id; none for another id.</summary>
    public string? GetCurrencyTerm(string? id)
    {
        foreach (var (name, _, term) in GameCurrencies())
            if (!string.IsNullOrEmpty(name) && name == id) return term;
        return null;
    }

    /// <summary>The game currency whose setting is that id; the free-reward flags are not among them.</summary>
    public Currency? GetCurrency(string? name)
    {
        foreach (var (id, get, _) in GameCurrencies())
        {
            if (!string.IsNullOrEmpty(id) && id == name) return get();
        }
        return null;
    }

    /// <summary>The currency of a kind; none for a value outside the kinds.</summary>
    public Currency? GetCurrency(CurrencyType type) => type switch
    {
        CurrencyType.Cash => GetCashCurrency(),
        CurrencyType.Pucks => GetPucksCurrency(),
        CurrencyType.Arena => GetArenaCurrency(),
        CurrencyType.Training => GetTrainingCurrency(),
        CurrencyType.Medical => GetMedicalCurrency(),
        CurrencyType.Contracts => GetContractsCurrency(),
        CurrencyType.Strategy => GetStrategyCurrency(),
        _ => null,
    };

    // ---- Catalogue and owned items

    /// <summary>The catalogue entry of an item id, or none.</summary>
    public VirtualItemInfo? GetVirtualItemInfo(string? id) =>
        string.IsNullOrEmpty(id) || !FrameworkUp ? null : VirtualItemInfoCollection.TryGetVirtualItemInfo(id);

    /// <summary>The owned item of that definition in the root inventory, or none.</summary>
    public VirtualItem? GetVirtualItem(string? name)
    {
        var info = GetVirtualItemInfo(name);
        if (info?.ItemGroupID is not { } group || InventoryCollection.Root is not { } root) return null;
        return root.GetInventoryGroup(group).Items.FirstOrDefault(i => i?.Info?.ID == name);
    }

    public TimeSpan GetDeliveryTime(string? id) => GetVirtualItemInfo(id)?.DeliveryTime ?? TimeSpan.Zero;

    public bool CanBuyItem(string? itemName)
    {
        var info = GetVirtualItemInfo(itemName);
        if (info == null)
        {
            Log.Error("Couldn't find " + itemName);
            return false;
        }
        return CanBuyItem(info);
    }

    public bool CanBuyItem(VirtualItemInfo? itemInfo) => itemInfo != null && InventoryCollection.Root is { } root && itemInfo.CanBuy(root);

    /// <summary>The variable price takes no part in whether the item can be bought.</summary>
    public bool CanBuyItemVariable(string? itemName, int variablePrice) => CanBuyItem(itemName);

    public bool CanBuyItemVariable(VirtualItemInfo? itemInfo, int variablePrice) => CanBuyItem(itemInfo);

    public bool BuyItem(string? itemName) => BuyItem(GetVirtualItemInfo(itemName));

    /// <summary>Buys into the root inventory, equipping at once only what needs no delivery.</summary>
    public bool BuyItem(VirtualItemInfo? itemInfo)
    {
        if (itemInfo == null)
        {
            Log.Info("No itemInfo found");
            return false;
        }
        var root = InventoryCollection.Root;
        if (root != null && itemInfo.CanBuy(root) && itemInfo.Buy(root, overwrite: false, autoEquip: itemInfo.DeliveryTime == TimeSpan.Zero))
        {
            ObjectiveManager.Instance?.OnStorePurchase(itemInfo.ID);
            return true;
        }
        Log.Info("Cannot buy " + itemInfo.ID);
        return false;
    }

    public bool BuyItemVariable(string? itemName, int variablePrice) => BuyItemVariable(GetVirtualItemInfo(itemName), variablePrice);

    public bool BuyItemVariable(VirtualItemInfo? itemInfo, int variablePrice)
    {
        if (itemInfo == null)
        {
            Log.Info("No itemInfo found");
            return false;
        }
        var root = InventoryCollection.Root;
        if (root != null && itemInfo.BuyVariable(variablePrice, root, overwrite: false, autoEquip: true))
        {
            ObjectiveManager.Instance?.OnStorePurchase(itemInfo.ID);
            return true;
        }
        Log.Info("Cannot buy " + itemInfo.ID);
        return false;
    }

    public bool CanRushBuyItem(string? itemName)
    {
        var item = GetVirtualItem(itemName);
        if (item == null)
        {
            Log.Error("Couldn't find " + itemName);
            return false;
        }
        return item.CanRushBuy;
    }

    public bool RushBuyItem(string? itemName) => RushBuyItem(GetVirtualItem(itemName));

    public bool RushBuyItem(VirtualItem? item)
    {
        if (item == null)
        {
            Log.Info("No item found");
            return false;
        }
        if (!item.RushBuy()) return false;
        ObjectiveManager.Instance?.OnItemDelivered(item.Info?.ID);
        return true;
    }

    /// <summary>Starts the store purchase of an item store entry; its outcome arrives later through the store's events.</summary>
    public bool Buy(VirtualItemInAppPurchase? virtualItemInAppPurchase) =>
        virtualItemInAppPurchase != null && virtualItemInAppPurchase.CanBuy && virtualItemInAppPurchase.Buy();

    // The three caches are keyed by id alone: a later ask with another currency or item gets the entry cached first.
    private static T? CachedById<T>(Dictionary<string, T> cache, string? id, IEnumerable<T?>? candidates, Func<T, string?> idOf, string missing)
        where T : class
    {
        if (id == null) return null;
        if (cache.TryGetValue(id, out var cached)) return cached;
        var found = candidates?.FirstOrDefault(c => c != null && idOf(c) == id);
        if (found == null)
        {
            Log.Info(missing + id);
            return null;
        }
        cache[id] = found;
        return found;
    }

    public CurrencyExchange? GetCurrencyExchange(Currency? currency, string? exchangeName) =>
        CachedById(_exchanges, exchangeName, currency?.CurrencyExchanges, x => x.ID, "No exchange found: ");

    public CurrencyInAppPurchase? GetCurrencyIAP(Currency? currency, string? iapName) =>
        CachedById(_currencyIaps, iapName, currency?.InAppPurchases, x => x.ID, "No iap found: ");

    public VirtualItemInAppPurchase? GetItemIAP(VirtualItemInfo? item, string? iapName) =>
        CachedById(_itemIaps, iapName, item?.InAppPurchases, x => x.ID, "No iap found: ");

    // A store-bought item goes into the slot named after its group, when its inventory has one (timed passes do).
    private static void OnItemPurchased(VirtualItemInAppPurchase? purchase, VirtualItem? item)
    {
        if (item?.Inventory is not { } inventory || item.Info?.ItemGroupID is not { } group) return;
        inventory.Slots.TryGetInventorySlot(group)?.EquipItem(item);
    }

    // ---- Arena

    private IEnumerable<string> ArenaGroups()
    {
        foreach (var group in new[] { StadiumInventoryGroupName, SeatsInventoryGroupName, JumbotronsInventoryGroupName, ClubShopsInventoryGroupName, FastFoodInventoryGroupName })
        {
            if (!string.IsNullOrEmpty(group)) yield return group;
        }
    }

    private static Inventory.InventoryGroup? RootGroup(string? group) =>
        string.IsNullOrEmpty(group) || !FrameworkUp || InventoryCollection.Root is not { } root ? null : root.GetInventoryGroup(group);

    private static InventorySlot? FirstSlot(Inventory.InventoryGroup? group) => group is { Slots.SlotCount: > 0 } ? group.Slots[0] : null;

    public VirtualItem? GetUndeliveredItemInArenaStoreGroup(string? groupName) =>
        RootGroup(groupName)?.Items.FirstOrDefault(i => i is { IsDelivered: false });

    public bool IsUndeliveredItemInArenaStoreGroup(string? groupName) => GetUndeliveredItemInArenaStoreGroup(groupName) != null;

    public VirtualItem? GetUndeliveredItemInArenaStore()
    {
        foreach (var group in ArenaGroups())
        {
            if (GetUndeliveredItemInArenaStoreGroup(group) is { } item) return item;
        }
        return null;
    }

    public bool IsUndeliveredItemInArenaStore() => GetUndeliveredItemInArenaStore() != null;

    /// <summary>
    /// Equips the group's highest delivered item into its first slot. Ids are ordered naturally, digit runs as numbers,
    /// so "item_10" is above "item_9".
    /// </summary>
    public void EquipHighestOwnedInArenaStoreGroup(string? groupName)
    {
        var group = RootGroup(groupName);
        if (group == null) return;
        var owned = group.Items.Where(i => i != null).Select(i => i!).ToList();
        owned.Sort((a, b) => NaturalOrder.Compare(b.Info?.ID, a.Info?.ID));
        foreach (var item in owned)
        {
            if (!item.IsDelivered) continue;
            if (!item.IsEquipped) FirstSlot(group)?.EquipItem(item);
            return;
        }
    }

    /// <summary>A stadium the user chose stays; in the other groups the highest delivered item is always the equipped one.</summary>
    public void EquipHighestOwnedPerArenaStoreGroup()
    {
        if (FirstSlot(RootGroup(StadiumInventoryGroupName)) is { IsEmpty: true }) EquipHighestOwnedInArenaStoreGroup(StadiumInventoryGroupName);
        foreach (var group in new[] { SeatsInventoryGroupName, JumbotronsInventoryGroupName, ClubShopsInventoryGroupName, FastFoodInventoryGroupName })
        {
            EquipHighestOwnedInArenaStoreGroup(group);
        }
    }

    public void EquipCompletedStadium(string? stadiumId)
    {
        var item = GetVirtualItem(stadiumId);
        if (item is not { IsDelivered: true, IsEquipped: false }) return;
        var group = RootGroup(StadiumInventoryGroupName);
        if (group == null || !group.Items.Any(i => ReferenceEquals(i, item))) return;
        FirstSlot(group)?.EquipItem(item);
    }

    /// <summary>The sum of the first performance value of the item in each arena group's first slot.</summary>
    public int GetUserIncomeBoostPercent()
    {
        int boost = 0;
        foreach (var group in ArenaGroups())
        {
            if (FirstSlot(RootGroup(group))?.CurrentItem?.Info?.GamePerformanceData is { Length: > 0 } data) boost += data[0];
        }
        return boost;
    }

    public int GetUserStadiumGameDayIncome()
    {
        int home = GetKeyValue(kHomeBaseIncomeKey, kHomeBaseIncomeDefault);
        int boost = GetUserIncomeBoostPercent();
        return home + (int)(home * boost / 100f);
    }

    /// <summary>The stadium item in the first slot of the stadium group; none, reported, when there is none.</summary>
    public string? GetUserStadiumItemName()
    {
        var group = RootGroup(kStadiumGroupId);
        string? fault = group == null ? "GetUserStadiumItemName() inventoryGroup == null."
            : group.Slots.SlotCount < 1 ? "GetUserStadiumItemName() SlotCount < 1."
            : group.Slots[0]?.CurrentItem == null ? "GetUserStadiumItemName() Slots[0].CurrentItem == null."
            : null;
        if (fault == null) return group!.Slots[0]!.CurrentItem!.Info?.ID;
        Metrics.GenericException(fault);
        return null;
    }

    /// <summary>The jumbotron model from the last two digits of the item's id ("03" is model 2); none for an empty slot.</summary>
    public int? GetUserJumbotronModelIndex()
    {
        string? id = FirstSlot(RootGroup(kJumbotronsGroupId))?.CurrentItem?.Info?.ID;
        if (id == null) return null;
        return id.Length >= 2 && int.TryParse(id.AsSpan(id.Length - 2), System.Globalization.NumberStyles.None, null, out int n) ? n - 1 : null;
    }

    // ---- Texts

    public string GetCurrencyI2Term(Currency? currency)
    {
        string? id = currency?.ID;
        foreach (var (setting, _, term) in GameCurrencies())
        {
            if (!string.IsNullOrEmpty(setting) && setting == id) return term;
        }
        Log.Error("Couldn't find Currency ID");
        return "";
    }

    /// <summary>The pack's name; its term when the term has no text.</summary>
    public static string GetPackI2Text(string? packTypeAsString)
    {
        string term = $"CardPackInfo/{packTypeAsString}CardPack";
        string text = Localization.GetOrEmpty(term);
        return text.Length == 0 ? term : text;
    }

    public static string GetArenaVirtualItemI2Text(string? arenaItemId) => Localization.GetOrEmpty($"Arenas/{arenaItemId}");

    public static string GetArenaVirtualItemI2Text(VirtualItem? virtualItem) => GetArenaVirtualItemI2Text(virtualItem?.Info?.ID);

    // ---- Squad settings

    /// <summary>The squad settings, built on the first call from key values in thousandths (150 is 0.15).</summary>
    public EconomyTeamSettings GetEconomyTeamSettings()
    {
        if (_teamSettings != null) return _teamSettings;
        var settings = new EconomyTeamSettings
        {
            InjuryChance = GetKeyValue(InjuryChance, 0) / 1000f,
            MinimumInjuredGames = GetKeyValue(InjuryMinGames, 0),
            MaximumInjuredGames = GetKeyValue(InjuryMaxGames, 0),
        };
        settings.LineBoost.Captain = GetKeyValue(LineBoostCaptain, 0) / 1000f;
        settings.LineBoost.SameClub = GetKeyValue(LineBoostSameClub, 0) / 1000f;
        settings.LineBoost.SameNationality = GetKeyValue(LineBoostSameNationality, 0) / 1000f;
        return _teamSettings = settings;
    }

    /// <summary>Match data drawn from the economy: none yet, the hub calls it on every refresh.</summary>
    public void UpdateDynamicEconomyDerivedMatchDataValues()
    {
    }

    public void SetStaticEconomyDerivedMatchDataValues()
    {
    }
}

/// <summary>Text order with digit runs compared as numbers: "item_9" before "item_10".</summary>
public static class NaturalOrder
{
    public static int Compare(string? a, string? b)
    {
        if (a == null || b == null) return a == null ? (b == null ? 0 : -1) : 1;
        int i = 0, j = 0;
        while (i < a.Length && j < b.Length)
        {
            if (char.IsAsciiDigit(a[i]) && char.IsAsciiDigit(b[j]))
            {
                int si = i, sj = j;
                while (i < a.Length && char.IsAsciiDigit(a[i])) i++;
                while (j < b.Length && char.IsAsciiDigit(b[j])) j++;
                var x = a.AsSpan(si, i - si).TrimStart('0');
                var y = b.AsSpan(sj, j - sj).TrimStart('0');
                if (x.Length != y.Length) return x.Length.CompareTo(y.Length);
                int c = x.SequenceCompareTo(y);
                if (c != 0) return c;
                continue;
            }
            int d = a[i].CompareTo(b[j]);
            if (d != 0) return d;
            i++;
            j++;
        }
        return (a.Length - i).CompareTo(b.Length - j);
    }
}
