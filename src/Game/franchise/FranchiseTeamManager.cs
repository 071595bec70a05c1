using Gainline.Engine;
using Gainline.Engine.Rendering;
using Nimbara.Economy;

namespace DerirIvav;

/// <summary>
/// The one owner of the user's franchise for the application's life: loads it or creates a new one with a random
/// identity and a starting squad, builds the pack settings from server key values, turns the franchise into match
/// team data, sells cards, and holds the kit, colour, number and stadium tables the identity refers to by index.
/// Its settings come from <see cref="kSettingsFile"/>, the kit tables from the team options.
/// </summary>
public sealed class FranchiseTeamManager : Singleton<FranchiseTeamManager>
{
    public const string kSettingsFile = "franchise/manager.json";
    /// <summary>The user's club wherever a competition plays with the franchise.</summary>
    public const int kFranchiseTeamId = 99997;

    private const int kDefaultPackSize = 3;
    private static readonly int[] s_defaultThresholds = [60, 70, 80, 90];

    public sealed class StadiumLookupData
    {
        public string EconomyId = "";
        public string SceneName = "";
        public bool UsesBackground;
    }

    public sealed class StadiumBackgroundLookupData
    {
        public FranchiseTeamInfo.Region Region;
        public string BackgroundSceneName = "";
    }

    public RugbyTeamData? BaseTeam;
    public TeamList? TeamSource;
    public PlayerSearchList? SearchData;
    public PackSpecification? PackDefinitions;
    public string? EconomyPackSizeKey;
    public string?[] ThresholdKey = new string?[4];
    public string?[] ContractsKey = new string?[4];
    public string?[] KitTextureNames = new string?[6];
    public Color[] TeamColours = [];
    public KitClash.ColorGroup[] ClashGroups = [];
    public Texture?[] NumberTextures = [];
    public StadiumLookupData[]? StadiumLookup;
    public StadiumBackgroundLookupData[] StadiumBackgroundLookup = [];
    public bool DisableTutorials;
    /// <summary>The front end's navigator while it runs (it registers itself).</summary>
    public MenuNavigation? MenuNavigation;

    private Franchise? _franchise;
    private EconomyPackSettings? _packSettings;
    private bool _configured;

    /// <summary>A new franchise still needs its first identity edit.</summary>
    public bool NeedsInitialEdit { get; set; }

    private sealed class SettingsRecord
    {
        public int? BaseTeam { get; set; }
        public string? EconomyPackSizeKey { get; set; }
        public List<string>? ThresholdKey { get; set; }
        public List<string>? ContractsKey { get; set; }
        public List<StadiumRecord>? StadiumLookup { get; set; }
        public List<BackgroundRecord>? StadiumBackgroundLookup { get; set; }
        public bool DisableTutorials { get; set; }
    }

    private sealed class StadiumRecord
    {
        public string? EconomyId { get; set; }
        public string? SceneName { get; set; }
        public bool UsesBackground { get; set; }
    }

    private sealed class BackgroundRecord
    {
        public FranchiseTeamInfo.Region? Region { get; set; }
        public string? BackgroundSceneName { get; set; }
    }

    protected override void Awake()
    {
        if (!IsInstance)
        {
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (!IsInstance) return;
        _franchise?.Dispose();
        _franchise = null;
        PlayerCard.ManagerPackSettings = null;
    }

    /// <summary>
    /// Takes the settings file over the database (every team the cards may come from, base team and player search
    /// list) and the kit tables. A file with a fault is logged naming it and the field, and nothing is taken.
    /// </summary>
    public bool Configure(TeamDatabase database, Func<string, string?> readText, TeamOptionsData? options)
    {
        var errors = new List<string>();
        var json = new AssetJson(errors);
        var record = json.Read<SettingsRecord>(readText, kSettingsFile);
        if (record == null) return false;
        var baseTeam = record.BaseTeam is { } id ? database.FindTeamById(id) : null;
        if (baseTeam == null) json.Error(kSettingsFile, $"BaseTeam: {record.BaseTeam?.ToString() ?? "(missing)"} is not a team of the database");
        if (record.ThresholdKey is not { Count: 4 }) json.Error(kSettingsFile, "ThresholdKey: needs four key names, Bronze to Legendary");
        var stadiums = new List<StadiumLookupData>();
        foreach (var stadium in record.StadiumLookup ?? [])
        {
            if (string.IsNullOrEmpty(stadium.EconomyId) || !database.ResourceNames.Contains(ShippedResourceNames.Folder.Scenes, stadium.SceneName))
                json.Error(kSettingsFile, $"StadiumLookup: \"{stadium.EconomyId}\" needs an EconomyId and a shipped SceneName, not \"{stadium.SceneName}\"");
            else stadiums.Add(new StadiumLookupData { EconomyId = stadium.EconomyId, SceneName = stadium.SceneName!, UsesBackground = stadium.UsesBackground });
        }
        var backgrounds = new List<StadiumBackgroundLookupData>();
        foreach (var background in record.StadiumBackgroundLookup ?? [])
        {
            if (background.Region == null || !database.ResourceNames.Contains(ShippedResourceNames.Folder.Scenes, background.BackgroundSceneName))
                json.Error(kSettingsFile, $"StadiumBackgroundLookup: needs a Region and a shipped BackgroundSceneName, not \"{background.BackgroundSceneName}\"");
            else backgrounds.Add(new StadiumBackgroundLookupData { Region = background.Region.Value, BackgroundSceneName = background.BackgroundSceneName! });
        }
        if (errors.Count > 0) return false;

        BaseTeam = baseTeam;
        var source = new TeamList();
        foreach (var team in database.Teams) source.Teams.Add(team);
        TeamSource = source;
        SearchData = database.PlayerSearchList;
        // A faulty pack file is logged; the franchise works on and only packs are refused.
        PackDefinitions = PackSpecification.Load(readText);
        EconomyPackSizeKey = record.EconomyPackSizeKey;
        ThresholdKey = record.ThresholdKey!.ToArray<string?>();
        ContractsKey = (record.ContractsKey ?? []).ToArray<string?>();
        StadiumLookup = stadiums.Count > 0 ? stadiums.ToArray() : null;
        StadiumBackgroundLookup = backgrounds.ToArray();
        DisableTutorials = record.DisableTutorials;
        if (options != null)
        {
            KitTextureNames = options.KitTextureNames;
            TeamColours = options.TeamColours;
            ClashGroups = options.ClashGroups;
            NumberTextures = options.NumberTextures;
        }
        _packSettings = null;
        _configured = true;
        return true;
    }

    // The game's own files, the first time the franchise is needed without an explicit set-up.
    private void EnsureConfigured()
    {
        if (_configured) return;
        _configured = Configure(TeamDatabase.LoadFromAssets(), Resources.LoadText, TeamOptionsData.LoadShipped());
    }

    public Franchise GetFranchise() => _franchise ?? LoadOrCreateFranchise(null);

    /// <summary>The franchise of the manager, when there is a manager.</summary>
    public static Franchise? CurrentFranchise => Instance?.GetFranchise();

    public void OnSeasonEnded()
    {
    }

    // Lookups by the indexes the identity stores.

    public string? GetKitTextureName(int kitIndex) => kitIndex >= 0 && kitIndex < KitTextureNames.Length ? KitTextureNames[kitIndex] : null;

    public Color GetColour(int colourIndex)
    {
        if (colourIndex < 0 || colourIndex >= TeamColours.Length) return Color.Black;
        var colour = TeamColours[colourIndex];
        if (colour.A < 1f)
        {
            Log.Info("Colour is transparent");
            colour = colour with { A = 1f };
            TeamColours[colourIndex] = colour;
        }
        return colour;
    }

    public KitClash.ColorGroup GetClashGroup(int colourIndex) =>
        colourIndex >= 0 && colourIndex < ClashGroups.Length ? ClashGroups[colourIndex] : KitClash.ColorGroup.White;

    public Texture? GetNumberTexture(int colourIndex) =>
        colourIndex >= 0 && colourIndex < NumberTextures.Length ? NumberTextures[colourIndex] : null;

    public Texture? NumberTextureWhite => GetNumberTexture(0);

    public Texture? NumberTextureBlack => GetNumberTexture(NumberTextures.Length - 1);

    // The franchise.

    /// <summary>
    /// A new franchise object that loads the stored one, or, when there is none or it cannot be read, starts with a
    /// random identity and a starting squad. An unreadable stored franchise stays as it is: the new one is not saved
    /// over it until the user confirms starting over (<see cref="Franchise.ConfirmStartOver"/>).
    /// </summary>
    public Franchise LoadOrCreateFranchise(string? filename)
    {
        EnsureConfigured();
        _franchise?.Dispose();
        var franchise = new Franchise { OriginalSource = TeamSource };
        _franchise = franchise;
        Log.Info("Created franchise");
        if (franchise.Load(filename))
        {
            NeedsInitialEdit = false;
            Log.Info("Loaded existing franchise.");
            franchise.GenerateStartingSquad(SearchData, GetEconomyPackSettings());
            InitializeStartingSquad();
            franchise.Data.RewardPackSlots ??= new RewardPackSlots();
            FixCards();
            ObjectiveManager.Instance?.Load(null);
        }
        else
        {
            NeedsInitialEdit = true;
            if (franchise.HoldsUnreadableSave)
                Log.Error("The stored franchise could not be read; a new one runs until the user chooses to start over.");
            SetInitialTeamInfo(franchise.TeamInfo);
            franchise.GenerateStartingSquad(SearchData, GetEconomyPackSettings());
        }
        ObjectiveManager.Instance?.SetReadyToSave();
        return franchise;
    }

    private void SetInitialTeamInfo(FranchiseTeamInfo info)
    {
        info.KitSelection = Rng.Range(0, Math.Max(KitTextureNames.Length, 1));
        info.AlternativeKitSelection = Rng.Range(0, Math.Max(KitTextureNames.Length, 1));
        int colours = Math.Max(TeamColours.Length, 1);
        info.PrimaryColourIndex = Rng.Range(0, colours);
        info.SecondaryColourIndex = Rng.Range(0, colours);
        info.AlternativePrimaryColourIndex = Rng.Range(0, colours);
        info.AlternativeSecondaryColourIndex = Rng.Range(0, colours);
        string? code = RegionInfoCode();
        string? device = Nimbara.PluginInterface.IsSetUp || Nimbara.PluginInterface.EnsureSetup()
            ? Nimbara.Platform.Localization.CountryCode
            : null;
        if (!string.IsNullOrEmpty(device)) code = device;
        info.HomeRegion = FranchiseTeamInfo.RegionOfCountryCode(code);
    }

    // The language settings' region, when the device does not say.
    private static string? RegionInfoCode()
    {
        try
        {
            return System.Globalization.RegionInfo.CurrentRegion.TwoLetterISORegionName;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    public void InitializeStartingSquad()
    {
        foreach (var card in GetFranchise().Squad) card?.InitializeCard(TeamSource);
    }

    public void FixCards()
    {
        var franchise = GetFranchise();
        foreach (var card in franchise.Squad.Concat(franchise.Cards)) card?.FixCard(TeamSource);
    }

    /// <summary>
    /// Pack size and rarity thresholds from the server key values, built once; a missing key keeps the built-in
    /// value, so a missing threshold never rates every card <c>Bronze</c>.
    /// </summary>
    public EconomyPackSettings GetEconomyPackSettings()
    {
        if (_packSettings != null) return _packSettings;
        var settings = new EconomyPackSettings();
        if (!string.IsNullOrEmpty(EconomyPackSizeKey))
        {
            settings.PackSize = EconomyController.GetKeyValue(EconomyPackSizeKey, -1);
            if (settings.PackSize < 0)
            {
                Log.Warning("Can't find key-value for " + EconomyPackSizeKey + ", defaulting to " + kDefaultPackSize);
                settings.PackSize = kDefaultPackSize;
            }
        }
        for (int i = 0; i < s_defaultThresholds.Length; i++)
        {
            string? key = i < ThresholdKey.Length ? ThresholdKey[i] : null;
            int value = EconomyController.GetKeyValue(key, -1);
            if (value < 0)
            {
                if (!string.IsNullOrEmpty(key)) Log.Warning("Can't find key-value for " + key + ", defaulting to " + s_defaultThresholds[i]);
                value = s_defaultThresholds[i];
            }
            settings.RarityThreshold[(int)Card.Rarity.Bronze + i] = value;
        }
        _packSettings = settings;
        PlayerCard.ManagerPackSettings = settings;
        return settings;
    }

    /// <summary>
    /// A pack of the type from its row; the national types draw from the country the special id's code names. None
    /// without pack rows or a row for the type.
    /// </summary>
    public Pack? GenerateCardPack(PackType packType, string? specialId)
    {
        EnsureConfigured();
        if (PackDefinitions?.FindRow(packType, specialId) is not { } row) return null;
        var country = RugbyConstants.Country.None;
        if (packType is PackType.NationalEngland or PackType.NationalAustralian or PackType.SixNations or PackType.National)
        {
            country = RugbyConstants.GetCountry(specialId);
            string named = packType is PackType.NationalEngland or PackType.NationalAustralian ? packType.ToString()
                : packType == PackType.SixNations ? "SixNations" : "National";
            Log.Info("Attempting to generate a " + named + " pack for " + country);
        }
        return Pack.GeneratePack(row, GetEconomyPackSettings(), SearchData, TeamSource, country);
    }

    /// <summary>
    /// The franchise as match team data: a copy of the base team as club 99997 with the club's names, tier, stadium,
    /// kits and 17 cards, and the squad's averages and boosts.
    /// </summary>
    public RugbyTeamData? GetTeamData()
    {
        EnsureConfigured();
        if (BaseTeam == null) return null;
        var franchise = GetFranchise();
        var team = franchise.GetTeamData(BaseTeam, TeamSource);
        team.TeamId = kFranchiseTeamId;
        var info = franchise.TeamInfo;
        team.FullTeamName = info.TeamName;
        team.ShortTeamName = info.Abbreviation;
        team.Tier = franchise.Data.Tier;
        if (StadiumLookup is { Length: > 0 } lookup)
        {
            string item = UserStadiumItemName();
            StadiumLookupData? chosen = null;
            if (item.Length == 0)
            {
                ReportMissingStadium();
                chosen = lookup[0];
            }
            else
            {
                foreach (var entry in lookup)
                {
                    if (entry.EconomyId == item) chosen = entry;
                }
            }
            if (chosen != null)
            {
                team.StadiumSceneName = chosen.SceneName;
                if (!chosen.UsesBackground) team.BackgroundSceneName = "";
                else
                {
                    foreach (var background in StadiumBackgroundLookup)
                    {
                        if (background.Region == info.HomeRegion) team.BackgroundSceneName = background.BackgroundSceneName;
                    }
                }
            }
        }
        ApplyClubKits(team, info);
        return team;
    }

    /// <summary>The club's kits on team data: kit 0 the home kit, every further one the away kit, priorities kept.</summary>
    public static void ApplyClubKits(TeamData team, FranchiseTeamInfo info)
    {
        for (int k = 0; k < team.Kits.Length; k++)
        {
            bool home = k == 0;
            team.Kits[k] = new KitData
            {
                KitTextureName = info.GetKitTextureName(home),
                TextureIsColourised = true,
                BaseColour = info.GetPrimaryColour(home),
                SecondColour = info.GetSecondaryColour(home),
                ClashGroup = info.GetClashGroup(home),
                Priority = team.Kits[k]?.Priority ?? 0,
                NumberOverlay = info.GetNumberTexture(home),
            };
        }
    }

    /// <summary>The stadium scene of the user's arena item; the first entry's when the item is not known.</summary>
    public string? GetRemappedSceneName()
    {
        if (StadiumLookup is not { Length: > 0 } lookup) return null;
        string item = UserStadiumItemName();
        if (item.Length == 0)
        {
            ReportMissingStadium();
            return lookup[0].SceneName;
        }
        return lookup.FirstOrDefault(e => e.EconomyId == item)?.SceneName;
    }

    public string GetBackgroundSceneName()
    {
        if (StadiumLookup is not { Length: > 0 } lookup) return "";
        string item = UserStadiumItemName();
        bool usesBackground;
        if (item.Length == 0)
        {
            ReportMissingStadium();
            usesBackground = lookup[0].UsesBackground;
        }
        else usesBackground = lookup.LastOrDefault(e => e.EconomyId == item)?.UsesBackground ?? false;
        if (!usesBackground) return "";
        var region = GetFranchise().TeamInfo.HomeRegion;
        return StadiumBackgroundLookup.FirstOrDefault(b => b.Region == region)?.BackgroundSceneName ?? "";
    }

    private static string UserStadiumItemName() => EconomyController.Instance?.GetUserStadiumItemName() ?? "";

    private static void ReportMissingStadium()
    {
        const string text = "GetTeamData() Failed to get user stadium name.";
        Log.Warning(text);
        Metrics.GenericException(text);
    }

    /// <summary>
    /// Sells a collection card for training currency. The card leaves and the franchise is saved before the award;
    /// when the save fails the card goes back and nothing is paid.
    /// </summary>
    public bool SellPlayer(PlayerCard? player)
    {
        if (player == null || player.RarityType == Card.Rarity.Initial) return false;
        var franchise = GetFranchise();
        if (franchise.Squad.SlotOf(player) >= 0)
        {
            Log.Info("Trying to sell player in squad. Probably want an error message.");
            return false;
        }
        int place = -1;
        for (int i = 0; i < franchise.Cards.Count; i++)
        {
            if (ReferenceEquals(franchise.Cards[i], player)) place = i;
        }
        int price = player.GetSalePrice();
        if (place < 0 || price <= 0) return false;
        if (EconomyController.Instance?.GetTrainingCurrency() is not { } currency) return false;
        franchise.Cards.RemoveAt(place);
        if (!franchise.Save(null))
        {
            franchise.Cards.Insert(place, player);
            return false;
        }
        currency.AwardCurrency(price, applyMultiplier: false);
        ObjectiveManager.Instance?.OnPlayerTraded(player);
        franchise.ConfirmPlayers();
        franchise.Save(null);
        MenuNavigation?.RaiseSquadChanged();
        return true;
    }
}
