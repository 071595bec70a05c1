using Gainline.Engine;
using Nimbara.Economy;

namespace DerirIvav;

/// <summary>
/// The game's one entry to the framework economy. Its settings name the economy items and server key values the
/// game's rules read; they come from <see cref="kSettingsFile"/> when the controller wakes.
/// </summary>
public sealed class EconomyController : Singleton<EconomyController>
{
    public const string kSettingsFile = "economy/economy-settings.json";

    public string? TrainingCostPerLevelName;
    public string? SalePriceFactorName;
    public string? LineBoostCaptain;
    public string? LineBoostSameClub;
    public string? LineBoostSameNationality;
    public string? InjuryChance;
    public string? InjuryMinGames;
    public string? InjuryMaxGames;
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
    public string? TrainingCurrencyName;
    public string? StadiumSlotName;

    private EconomyTeamSettings? _teamSettings;

    // The settings file: names only, each member one setting of the controller.
    private sealed class SettingsRecord
    {
        public string? TrainingCostPerLevelName { get; set; }
        public string? SalePriceFactorName { get; set; }
        public string? LineBoostCaptain { get; set; }
        public string? LineBoostSameClub { get; set; }
        public string? LineBoostSameNationality { get; set; }
        public string? InjuryChance { get; set; }
        public string? InjuryMinGames { get; set; }
        public string? InjuryMaxGames { get; set; }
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
        public string? TrainingCurrencyName { get; set; }
        public string? StadiumSlotName { get; set; }
    }

    protected override void Awake()
    {
        if (!IsInstance)
        {
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
        LoadSettings(Resources.LoadText);
    }

    /// <summary>Takes the settings of the file; a file that cannot be read is logged and leaves every setting as it was.</summary>
    public bool LoadSettings(Func<string, string?> readText)
    {
        var record = new AssetJson([]).Read<SettingsRecord>(readText, kSettingsFile);
        if (record == null) return false;
        TrainingCostPerLevelName = record.TrainingCostPerLevelName;
        SalePriceFactorName = record.SalePriceFactorName;
        LineBoostCaptain = record.LineBoostCaptain;
        LineBoostSameClub = record.LineBoostSameClub;
        LineBoostSameNationality = record.LineBoostSameNationality;
        InjuryChance = record.InjuryChance;
        InjuryMinGames = record.InjuryMinGames;
        InjuryMaxGames = record.InjuryMaxGames;
        ContractsBronzeKey = record.ContractsBronzeKey;
        ContractsSilverKey = record.ContractsSilverKey;
        ContractsGoldKey = record.ContractsGoldKey;
        ContractsLegendaryKey = record.ContractsLegendaryKey;
        PromoteToBronzeName = record.PromoteToBronzeName;
        PromoteToSilverName = record.PromoteToSilverName;
        PromoteToGoldName = record.PromoteToGoldName;
        PromoteToLegendaryName = record.PromoteToLegendaryName;
        MedicalItemName = record.MedicalItemName;
        RenameItemName = record.RenameItemName;
        TrainingCurrencyName = record.TrainingCurrencyName;
        StadiumSlotName = record.StadiumSlotName;
        _teamSettings = null;
        return true;
    }

    /// <summary>The server key value a setting names; the default when the setting is empty or the key is not set.</summary>
    public static int GetKeyValue(string? keyName, int defaultValue) =>
        string.IsNullOrEmpty(keyName) ? defaultValue : MatchKeyValues.Get(keyName, defaultValue);

    /// <summary>The catalogue entry of an item id, or none.</summary>
    public VirtualItemInfo? GetVirtualItemInfo(string? id) =>
        string.IsNullOrEmpty(id) || !Nimbara.PluginInterface.IsSetUp && !Nimbara.PluginInterface.EnsureSetup()
            ? null
            : VirtualItemInfoCollection.TryGetVirtualItemInfo(id);

    private static bool FrameworkUp => Nimbara.PluginInterface.IsSetUp || Nimbara.PluginInterface.EnsureSetup();

    /// <summary>The currency cards are sold for and training is paid in; none when the setting or the framework is missing.</summary>
    public Currency? GetTrainingCurrency() =>
        string.IsNullOrEmpty(TrainingCurrencyName) || !FrameworkUp ? null : CurrencyCollection.TryGetCurrency(TrainingCurrencyName);

    /// <summary>The arena item in the user's stadium slot; empty when none is known.</summary>
    public string GetUserStadiumItemName() =>
        string.IsNullOrEmpty(StadiumSlotName) || !FrameworkUp
            ? ""
            : InventoryCollection.Root?.Slots.TryGetInventorySlot(StadiumSlotName)?.CurrentItem?.Info?.ID ?? "";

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
}
