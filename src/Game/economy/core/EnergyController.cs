using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using Nimbara.Economy;

namespace DerirIvav;

/// <summary>
/// Match energy: a regenerating economy currency of which a match costs three units, shown as three bottles of three;
/// free while a timed unlimited pass is equipped. The economy regenerates and stores it; this only reads, charges and
/// presents it.
/// </summary>
public sealed class EnergyController : Singleton<EnergyController>
{
    public const int kBottleCount = 3;
    public const int kBottleCapacity = 3;
    public const int kUnlimitedEnergyTypeCount = 3;
    public const string kEnergyCurrencyId = "Energy";
    public const string kRefillExchangeId = "Refill";
    public const string kUnlimitedGroupId = "UnlimitedEnergy";
    private const string kFirstMatchFreeKey = "firstMatchNoEnergy";
    private static readonly string[] s_passIds = ["UnlimitedEnergyShort", "UnlimitedEnergyMed", "UnlimitedEnergyLong"];

    public enum UnlimitedEnergyType
    {
        Short = 0,
        Medium = 1,
        Long = 2,
    }

    /// <summary>The advertisement placement whose rewarded advert gives energy.</summary>
    public string? AdPlacementName = "EnergyRefill";

    /// <summary>The matches the user has completed, from the user statistics (a test may set its own count).</summary>
    public static Func<int> MatchesCompleted = () => UserStats.Instance.MatchesCompleted;

    private Currency? _currency;
    private readonly VirtualItemInfo?[] _passes = new VirtualItemInfo?[kUnlimitedEnergyTypeCount];
    private readonly VirtualItemInAppPurchase?[] _passEntries = new VirtualItemInAppPurchase?[kUnlimitedEnergyTypeCount];

    public CurrencyExchange? RefillExchange { get; private set; }

    protected override void Awake()
    {
        if (!IsInstance)
        {
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
        Nimbara.PluginInterface.SetUpCompleted += LookUp;
        LookUp();
    }

    protected override void OnDestroy()
    {
        if (IsInstance) Nimbara.PluginInterface.SetUpCompleted -= LookUp;
    }

    // The passes, their store entries and the refill; a missing one stays null and counts as absent.
    private void LookUp()
    {
        _currency = null;
        bool up = Nimbara.PluginInterface.IsSetUp || Nimbara.PluginInterface.EnsureSetup();
        for (int i = 0; i < kUnlimitedEnergyTypeCount; i++)
        {
            _passes[i] = up ? VirtualItemInfoCollection.TryGetVirtualItemInfo(s_passIds[i]) : null;
            _passEntries[i] = _passes[i]?.InAppPurchases.FirstOrDefault(p => p?.ID == s_passIds[i]);
        }
        RefillExchange = EconomyController.Instance?.GetCurrencyExchange(Currency, kRefillExchangeId)
            ?? Currency?.CurrencyExchanges.FirstOrDefault(x => x?.ID == kRefillExchangeId);
    }

    public Currency? Currency => _currency ??= Nimbara.PluginInterface.IsSetUp || Nimbara.PluginInterface.EnsureSetup()
        ? CurrencyCollection.TryGetCurrency(kEnergyCurrencyId)
        : null;

    public int CurrentBalance => (int)(Currency?.Balance ?? 0);

    public int RegenerationMaximum => Currency?.RegenerationMaximum ?? 0;

    public bool FullyCharged => CurrentBalance >= RegenerationMaximum;

    public TimeSpan CurrentUnitRegenerationTime => Currency?.NextRegenerateTime ?? TimeSpan.Zero;

    public TimeSpan SingleUnitRegenerationTime => Currency?.RegenerationTime ?? TimeSpan.Zero;

    public int CostToPlay => kBottleCapacity;

    /// <summary>Until the next unit, plus a whole unit for each further one the match still lacks.</summary>
    public TimeSpan TotalRegenerationTimeUntilPlay
    {
        get
        {
            int deficit = CostToPlay - CurrentBalance;
            double seconds = CurrentUnitRegenerationTime.TotalSeconds;
            if (deficit >= 2) seconds += SingleUnitRegenerationTime.TotalSeconds * (deficit - 1);
            return TimeSpan.FromSeconds((long)seconds);
        }
    }

    /// <summary>Whole units to the maximum; the time already run on the current unit is not counted.</summary>
    public TimeSpan TotalRegenerationTimeUntilFull =>
        TimeSpan.FromSeconds((long)(RegenerationMaximum - CurrentBalance) * (long)SingleUnitRegenerationTime.TotalSeconds);

    private bool PassEquipped(UnlimitedEnergyType type) =>
        _passes[(int)type] is { } pass && InventoryCollection.Root is { } root && root.HasItemEquipped(pass, recursiveSearch: false);

    public bool UnlimitedShortActive => PassEquipped(UnlimitedEnergyType.Short);
    public bool UnlimitedMediumActive => PassEquipped(UnlimitedEnergyType.Medium);
    public bool UnlimitedLongActive => PassEquipped(UnlimitedEnergyType.Long);
    public bool UnlimitedActive => UnlimitedShortActive || UnlimitedMediumActive || UnlimitedLongActive;

    private string PriceOf(UnlimitedEnergyType type) => _passEntries[(int)type]?.Price ?? "";

    public string UnlimitedShortPrice => PriceOf(UnlimitedEnergyType.Short);
    public string UnlimitedMediumPrice => PriceOf(UnlimitedEnergyType.Medium);
    public string UnlimitedLongPrice => PriceOf(UnlimitedEnergyType.Long);

    private int HoursOf(UnlimitedEnergyType type) => (_passes[(int)type]?.ConsumableLife ?? 0) / 3600;

    public int UnlimitedShortDurationHours => HoursOf(UnlimitedEnergyType.Short);
    public int UnlimitedMediumDurationHours => HoursOf(UnlimitedEnergyType.Medium);
    public int UnlimitedLongDurationHours => HoursOf(UnlimitedEnergyType.Long);

    public Currency.CurrencyPair? RefillPrice => RefillExchange?.TakenCurrency;

    public bool CanPlayGame => CurrentBalance >= CostToPlay || UnlimitedActive;

    /// <summary>
    /// Charges one match: nothing during a pass, nothing for the first match when the key value makes it free. The
    /// charge is not compared with the balance; callers ask <see cref="CanPlayGame"/> first.
    /// </summary>
    public void PlayGame()
    {
        int firstFree = EconomyController.GetKeyValue(kFirstMatchFreeKey, 0);
        int completed = MatchesCompleted();
        if (UnlimitedActive) return;
        if (completed == 0 && firstFree == 1) return;
        Currency?.DeductCurrency(CostToPlay);
    }

    public bool BuyShort() => EconomyController.Instance?.Buy(_passEntries[(int)UnlimitedEnergyType.Short]) ?? false;
    public bool BuyMedium() => EconomyController.Instance?.Buy(_passEntries[(int)UnlimitedEnergyType.Medium]) ?? false;
    public bool BuyLong() => EconomyController.Instance?.Buy(_passEntries[(int)UnlimitedEnergyType.Long]) ?? false;

    public bool IsAdAvailable
    {
        get
        {
            var ads = AdvertisementController.Instance;
            ads?.EvaluateAdAvailable(AdPlacementName, 0f);
            bool reachable = Nimbara.Networking.Reachability.IsReachable;
            bool show = ads?.ShouldShowAd(AdPlacementName, 0f, gdprPromptAllowed: true) ?? false;
            return reachable && show;
        }
    }

    /// <summary>The energy itself comes from the placement's reward when the advert completes.</summary>
    public void ShowRewardedAd(string? location) => AdvertisementController.Instance?.ShowAd(AdPlacementName, location, gdprPromptAllowed: true);

    public string GetRegenReductionTime() => "-";

    // ---- Displays

    public void RefreshTimerDisplay(Text? text)
    {
        if (text == null) return;
        if (UnlimitedActive) RefreshTimerDisplayUnlimited(text);
        else RefreshTimerDisplayRegeneration(text);
    }

    private static void RefreshTimerDisplayUnlimited(Text text)
    {
        text.GameObject.SetActive(true);
        var pass = InventoryCollection.Root?.GetInventoryGroup(kUnlimitedGroupId).Items.FirstOrDefault(i => i != null);
        if (pass == null)
        {
            Log.Error("No unlimited item equipped");
            return;
        }
        text.Value = CountdownText(TimeSpan.FromSeconds(pass.RemainingConsumableLife));
    }

    private void RefreshTimerDisplayRegeneration(Text text)
    {
        text.GameObject.SetActive(!CanPlayGame);
        text.Value = CountdownText(TotalRegenerationTimeUntilPlay);
    }

    /// <summary>The countdown text of a duration; the shell's localised form replaces this when it exists.</summary>
    public static Func<TimeSpan, string> CountdownText = span =>
        span.TotalHours >= 1 ? $"{(int)span.TotalHours}:{span.Minutes:00}:{span.Seconds:00}" : $"{span.Minutes}:{span.Seconds:00}";

    /// <summary>Full bottles first; during a pass every bottle is full and hidden behind the unlimited marker.</summary>
    public void RefreshBottleDisplay(IReadOnlyList<Image?> bottleImages, IReadOnlyList<Sprite?> bottleContentsSprites)
    {
        bool unlimited = UnlimitedActive;
        int balance = CurrentBalance;
        for (int i = 0; i < kBottleCount; i++)
        {
            RefreshBottle(bottleImages, bottleContentsSprites, i, unlimited ? kBottleCapacity : balance - kBottleCapacity * i, unlimited);
        }
    }

    private void RefreshBottle(IReadOnlyList<Image?> bottleImages, IReadOnlyList<Sprite?> sprites, int index, int fill, bool unlimited)
    {
        index = Math.Clamp(index, 0, kBottleCount - 1);
        fill = Math.Clamp(fill, 0, kBottleCapacity);
        if (index >= bottleImages.Count || bottleImages[index] is not { } image) return;
        if (fill < sprites.Count) image.Sprite = sprites[fill];
        image.GameObject.SetActive(index > 0 && !CanPlayGame ? false : !unlimited);
    }

    /// <summary>The marker shown in place of the bottles while a pass runs.</summary>
    public void RefreshUnlimitedEnergyDisplay(GameObject? marker) => marker?.SetActive(UnlimitedActive);
}
