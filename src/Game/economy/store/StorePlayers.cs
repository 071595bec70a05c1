using System.Globalization;
using Gainline.Engine;
using Gainline.Engine.UI;
using Nimbara.Economy;

namespace DerirIvav;

/// <summary>
/// The store's Players tab: the bronze, silver and gold player packs and the club pack for a game currency, the daily
/// pack for a rewarded advert and, while one runs, the special offer. Silver waits for enough bronze cards and gold for
/// enough silver ones. A bought pack opens at once; afterwards the store warns when the collection is too large.
/// </summary>
public sealed class StorePlayers : Component
{
    public const string kAdPlacementNameDailyFreePack = "PlayerStoreDaily";
    public const string kDailyAdLocation = "PlayerStore";
    public const string kDailyPackItem = "DailyPack";
    public const string kSpecialOfferItem = "PackSpecialOffer";
    public const string kNoAdAvailableKey = "Store/NoAdAvailable";
    public const string kDailyAdAvailableInKey = "Store/DailyPackAdAvailableIn";
    public const string kLockedMessageKey = "Store/PlayerPackLockedMessage";
    public const string kBronzeKey = "Store/Bronze";
    public const string kSilverKey = "Store/Silver";
    public const string kSpecialOfferWorthKey = "Store/SpecialOfferWorth";
    public const int kDefaultMinimumPlayersToUnlock = 3;
    /// <summary>The gap between two entries on the shelf, in reference pixels.</summary>
    public const float kEntrySpacing = 24f;

    private static string Source => nameof(Store.Tab.Players);

    // ---- entries ----

    /// <summary>What every entry has: its catalogue item, its pack kind and price, and the lock over it.</summary>
    public abstract class PlayerPackBase : ICardPackStoreEntry, IInstantiateRemap
    {
        public Text? Cost;
        public Text? MinimumCash;
        public PackType PackType;
        public GameObject? Locked;
        public PackOpening? PackOpening;
        public CannotAffordPurchasePopup? CannotAffordPurchasePopup;
        public string VirtualItemName = "";

        public MenuNavigation? MenuNavigation { get; set; }

        PackType ICardPackStoreEntry.PackType => PackType;
        Currency.CurrencyPair? ICardPackStoreEntry.Price => PurchaseCurrency;
        void ICardPackStoreEntry.BuyPressed() => OnBuyButtonClick();

        private VirtualItemInfo? Info
        {
            get
            {
                var info = EconomyController.Instance?.GetVirtualItemInfo(VirtualItemName);
                if (info == null) Log.Error("Couldn't find " + VirtualItemName);
                return info;
            }
        }

        public bool CanBuy => Info is { } info && EconomyController.Instance!.CanBuyItem(info);

        public Currency.CurrencyPair? PurchaseCurrency => Info?.PurchaseCurrency;

        public virtual void Refresh()
        {
            var row = Row(PackType);
            if (MinimumCash != null && row != null) MinimumCash.Value = Plus(row.CashLower);
            if (Cost != null && PurchaseCurrency is { } price) Cost.Value = price.Amount.GetLocalisedString();
        }

        /// <summary>
        /// Buys the pack and opens it. The pack is made first, so a pack that cannot be made costs nothing; the purchase
        /// is reported once the economy has taken the price.
        /// </summary>
        public virtual void OnBuyButtonClick()
        {
            if (!CanBuy)
            {
                Metrics.StoreAction(Metrics.StoreActionType.PurchaseFailed, VirtualItemName, "");
                // An item the catalogue lacks has no price to ask for: the error above is all there is.
                if (CannotAffordPurchasePopup == null || PurchaseCurrency?.Currency is not { } currency) return;
                CannotAffordPurchasePopup.TakenCurrency = currency;
                if (MenuNavigation != null) StoreScreens.ShowPopupOver(MenuNavigation, CannotAffordPurchasePopup.GameObject);
                return;
            }
            if (Generate() is not { } pack || !Buy()) return;
            Metrics.StoreAction(Metrics.StoreActionType.PurchaseCompleted, VirtualItemName, "");
            Play(pack, daily: false);
        }

        /// <summary>Buys the pack item into the root inventory; a refusal says the store cannot be reached.</summary>
        public bool Buy()
        {
            var economy = EconomyController.Instance;
            var info = economy?.GetVirtualItemInfo(VirtualItemName);
            if (economy == null || info == null || !economy.CanBuyItem(info))
            {
                Log.Error("No pack found: " + VirtualItemName);
                return false;
            }
            // The economy tells the objectives of the purchase.
            if (economy.BuyItem(info)) return true;
            StoreArenaTabBase.ShowCannotConnect(MenuNavigation);
            return false;
        }

        /// <summary>Makes a pack of the entry's kind and opens it; none when the pack rows cannot make one.</summary>
        public Pack? Open(bool daily)
        {
            var pack = Generate();
            if (pack != null) Play(pack, daily);
            return pack;
        }

        private Pack? Generate()
        {
            var pack = FranchiseTeamManager.Instance?.GenerateCardPack(PackType, "");
            if (pack == null) Log.Error($"StorePlayers: no {PackType} pack could be made; nothing was charged.");
            return pack;
        }

        private void Play(Pack pack, bool daily) => PackOpening.PlayOrApply(PackOpening, pack, PackType, daily ? PackSource.Daily : PackSource.Bought);

        public abstract object CopyForInstance(Func<object?, object?> remap);

        protected T CopyBase<T>(T copy, Func<object?, object?> remap) where T : PlayerPackBase
        {
            copy.Cost = remap(Cost) as Text;
            copy.MinimumCash = remap(MinimumCash) as Text;
            copy.PackType = PackType;
            copy.Locked = remap(Locked) as GameObject;
            copy.PackOpening = remap(PackOpening) as PackOpening;
            copy.CannotAffordPurchasePopup = remap(CannotAffordPurchasePopup) as CannotAffordPurchasePopup;
            copy.VirtualItemName = VirtualItemName;
            copy.MenuNavigation = MenuNavigation;
            return copy;
        }
    }

    /// <summary>A player pack: what it guarantees and the chance of each rarity, and for silver and gold the lock.</summary>
    public sealed class PlayerPackBronzeSilverGold : PlayerPackBase
    {
        public Text? GuaranteedPlayers;
        public Text? ChancePercentPlayerRarity1;
        public Text? ChancePercentPlayerRarity2;
        public Text? ChancePercentPlayerRarity3;
        public Text? LockedReason;

        public override void Refresh()
        {
            base.Refresh();
            if (Row(PackType) is { } row)
            {
                if (GuaranteedPlayers != null) GuaranteedPlayers.Value = Plus(row.TotalGuaranteedPlayers);
                if (MinimumCash != null) MinimumCash.Value = row.CashLower.ToString(CultureInfo.InvariantCulture);
                if (ChancePercentPlayerRarity1 != null)
                {
                    float[] chances = PackType == PackType.Gold ? [row.SilverChance, row.GoldChance, row.LegendaryChance] : [row.BronzeChance, row.SilverChance, row.GoldChance];
                    int guaranteed = row.TotalGuaranteedCards;
                    ChancePercentPlayerRarity1.Value = Percent(chances[0], guaranteed);
                    if (ChancePercentPlayerRarity2 != null) ChancePercentPlayerRarity2.Value = Percent(chances[1], guaranteed);
                    if (ChancePercentPlayerRarity3 != null) ChancePercentPlayerRarity3.Value = Percent(chances[2], guaranteed);
                }
            }
            RefreshLockedActive();
            RefreshLockedMessage();
        }

        public static int OwnedPlayers(Card.Rarity rarity) => FranchiseTeamManager.CurrentFranchise is not { } franchise ? 0
            : franchise.Cards.Count(c => c?.RarityType == rarity) + franchise.Squad.Count(c => c?.RarityType == rarity);

        public int OwnedBronzePlayers => OwnedPlayers(Card.Rarity.Bronze);
        public int OwnedSilverPlayers => OwnedPlayers(Card.Rarity.Silver);
        public int MininumBronzePlayersToUnlockSilver => EconomyController.GetKeyValue(EconomyController.Instance?.MinimumBronzePlayers, kDefaultMinimumPlayersToUnlock);
        public int MininumSilverPlayersToUnlockGold => EconomyController.GetKeyValue(EconomyController.Instance?.MinimumSilverPlayers, kDefaultMinimumPlayersToUnlock);

        /// <summary>Silver opens for good once enough bronze cards were owned; the flag is saved with the franchise's next save.</summary>
        public bool IsSilverPackAvailable => Unlocked(silver: true, OwnedBronzePlayers, MininumBronzePlayersToUnlockSilver);

        /// <summary>Gold likewise, once enough silver cards were owned.</summary>
        public bool IsGoldPackAvailable => Unlocked(silver: false, OwnedSilverPlayers, MininumSilverPlayersToUnlockGold);

        private static bool Unlocked(bool silver, int owned, int minimum)
        {
            var data = FranchiseTeamManager.CurrentFranchise?.Data;
            if (data != null && (silver ? data.SilverCardPacksUnlocked : data.GoldCardPacksUnlocked)) return true;
            if (owned < minimum) return false;
            if (data != null && silver) data.SilverCardPacksUnlocked = true;
            else if (data != null) data.GoldCardPacksUnlocked = true;
            return true;
        }

        public bool IsPackAvailable => PackType switch
        {
            PackType.Gold => IsGoldPackAvailable,
            PackType.Silver => IsSilverPackAvailable,
            _ => true,
        };

        public void RefreshLockedActive()
        {
            if (PackType == PackType.Gold) Locked?.SetActive(!IsGoldPackAvailable);
            else if (PackType == PackType.Silver) Locked?.SetActive(!IsSilverPackAvailable);
        }

        /// <summary>How many more cards of the rarity below unlock the pack; set while unlocked too, for when it shows.</summary>
        public void RefreshLockedMessage()
        {
            if (LockedReason == null || PackType is not (PackType.Gold or PackType.Silver)) return;
            bool gold = PackType == PackType.Gold;
            int missing = gold ? MininumSilverPlayersToUnlockGold - OwnedSilverPlayers : MininumBronzePlayersToUnlockSilver - OwnedBronzePlayers;
            string text = TextReplacement.ReplaceText(Localization.GetOrEmpty(kLockedMessageKey), TextReplacement.Token.XNum, missing, false);
            LockedReason.Value = TextReplacement.ReplaceText(text, TextReplacement.Token.Type, Localization.GetOrEmpty(gold ? kSilverKey : kBronzeKey), false);
        }

        public override object CopyForInstance(Func<object?, object?> remap)
        {
            var copy = CopyBase(new PlayerPackBronzeSilverGold(), remap);
            copy.GuaranteedPlayers = remap(GuaranteedPlayers) as Text;
            copy.ChancePercentPlayerRarity1 = remap(ChancePercentPlayerRarity1) as Text;
            copy.ChancePercentPlayerRarity2 = remap(ChancePercentPlayerRarity2) as Text;
            copy.ChancePercentPlayerRarity3 = remap(ChancePercentPlayerRarity3) as Text;
            copy.LockedReason = remap(LockedReason) as Text;
            return copy;
        }
    }

    /// <summary>The daily pack: free for an advert, locked while the advert cools down or none is ready.</summary>
    public class PlayerPackDaily : PlayerPackBase
    {
        public Text? GuaranteedPucks;
        public Text? LockedReason;

        public override void Refresh()
        {
            base.Refresh();
            if (GuaranteedPucks != null && Row(PackType.Daily) is { } row) GuaranteedPucks.Value = Plus(row.PucksLower);
            if (Locked == null) return;
            var ads = AdvertisementController.Instance;
            int seconds = ads == null ? 0 : (int)ads.SecondsUntilAdCanBeShown(kAdPlacementNameDailyFreePack);
            if (seconds > 0)
            {
                Locked.SetActive(true);
                if (LockedReason != null)
                    LockedReason.Value = TextReplacement.ReplaceText(Localization.GetOrEmpty(kDailyAdAvailableInKey), TextReplacement.Token.Countdown,
                        TimeSpan.FromSeconds(seconds).GetCountdownString(), false);
                return;
            }
            bool ready = AdvertReady(ads);
            Locked.SetActive(!ready);
            if (!ready && LockedReason != null) LockedReason.Value = Localization.GetOrEmpty(kNoAdAvailableKey);
        }

        protected void CopyDaily(PlayerPackDaily copy, Func<object?, object?> remap)
        {
            CopyBase(copy, remap);
            copy.GuaranteedPucks = remap(GuaranteedPucks) as Text;
            copy.LockedReason = remap(LockedReason) as Text;
        }

        public override object CopyForInstance(Func<object?, object?> remap)
        {
            var copy = new PlayerPackDaily();
            CopyDaily(copy, remap);
            return copy;
        }
    }

    /// <summary>The club pack: bought like a player pack, showing the odds of the other kinds of card.</summary>
    public sealed class PlayerPackClub : PlayerPackDaily
    {
        public Text? ChancePercentArena;
        public Text? ChancePercentStrategy;
        public Text? ChancePercentContracts;

        public override void Refresh()
        {
            base.Refresh();
            if (ChancePercentArena == null || Row(PackType.MatchBronze) is not { } row) return;
            int guaranteed = row.TotalGuaranteedCards;
            ChancePercentArena.Value = Percent(row.ArenaChance, guaranteed);
            if (ChancePercentStrategy != null) ChancePercentStrategy.Value = Percent(row.StrategyChance, guaranteed);
            if (ChancePercentContracts != null) ChancePercentContracts.Value = Percent(row.ContractsChance, guaranteed);
        }

        public override object CopyForInstance(Func<object?, object?> remap)
        {
            var copy = new PlayerPackClub();
            CopyDaily(copy, remap);
            copy.ChancePercentArena = remap(ChancePercentArena) as Text;
            copy.ChancePercentStrategy = remap(ChancePercentStrategy) as Text;
            copy.ChancePercentContracts = remap(ChancePercentContracts) as Text;
            return copy;
        }
    }

    /// <summary>
    /// The special offer's entry, shown only while an offer runs: its price, time left, the cash and pucks it gives, its
    /// worth and its pack. The offers' controller knows the running offer; <see cref="Show"/> takes what it says of it.
    /// </summary>
    public sealed class PlayerPackSpecialOffer : PlayerPackBase
    {
        public GameObject? Container;
        public MenuAssetReferences? EconomyAssetReferences;
        public MenuController? MenuController;
        public Text? Timer;
        public Text? Price;
        public Text? CashAmount;
        public Text? PucksAmount;
        public Text? WorthValue;
        public Image? PackImage;

        /// <summary>The offer's store entry and the currencies it gives, for the purchase a tap starts.</summary>
        public VirtualItemInAppPurchase? Purchase { get; set; }
        public List<Currency.CurrencyPair> AttemptedRewards { get; set; } = [];

        /// <summary>
        /// Fills the entry with the running offer. A worth of 0 or less (the store's prices not known yet) or one the
        /// store cannot format hides the worth.
        /// </summary>
        public void Show(string price, TimeSpan remaining, long cash, long pucks, double worth, VirtualItemInfo? packItem)
        {
            if (Price != null) Price.Value = price;
            if (Timer != null) Timer.Value = remaining.GetCountdownString();
            if (CashAmount != null) CashAmount.Value = "x" + cash.GetLocalisedString();
            if (PucksAmount != null) PucksAmount.Value = "x" + pucks.GetLocalisedString();
            if (WorthValue != null)
            {
                string? shown = worth > 0 ? InAppPurchase.FormatNumberAsCurrencyPrice(worth) : null;
                // The worth sits on its own panel, which goes with it.
                WorthValue.Transform.Parent?.GameObject.SetActive(!string.IsNullOrEmpty(shown));
                if (!string.IsNullOrEmpty(shown)) WorthValue.Value = Localization.GetOrEmpty(kSpecialOfferWorthKey).Replace("{value}", shown, StringComparison.Ordinal);
            }
            if (PackImage != null && EconomyAssetReferences?.GetPackSprite(packItem) is { } sprite) PackImage.Sprite = sprite;
        }

        /// <summary>Starts the real-money purchase behind the waiting popup; the purchase-result handler completes the offer.</summary>
        public override void OnBuyButtonClick()
        {
            MenuController?.ShowEconomyWaitingPopup(true, AttemptedRewards);
            if (Purchase != null && Purchase.Buy()) return;
            Metrics.StoreAction(Metrics.StoreActionType.PurchaseFailed, Purchase?.ID, "");
            MenuController?.ShowCannotConnectToStorePopup();
        }

        public override object CopyForInstance(Func<object?, object?> remap)
        {
            var copy = CopyBase(new PlayerPackSpecialOffer(), remap);
            copy.Container = remap(Container) as GameObject;
            copy.EconomyAssetReferences = remap(EconomyAssetReferences) as MenuAssetReferences;
            copy.MenuController = remap(MenuController) as MenuController;
            copy.Timer = remap(Timer) as Text;
            copy.Price = remap(Price) as Text;
            copy.CashAmount = remap(CashAmount) as Text;
            copy.PucksAmount = remap(PucksAmount) as Text;
            copy.WorthValue = remap(WorthValue) as Text;
            copy.PackImage = remap(PackImage) as Image;
            return copy;
        }
    }

    // ---- the tab ----

    public MenuNavigation? MenuNavigation;
    public TooManyPlayersPopup? TooManyPlayersPopup;
    public CardPackPopup? ConfirmPackPopup;
    public PlayerPackBronzeSilverGold PlayerPackBronze = new() { PackType = PackType.Bronze };
    public PlayerPackBronzeSilverGold PlayerPackSilver = new() { PackType = PackType.Silver };
    public PlayerPackBronzeSilverGold PlayerPackGold = new() { PackType = PackType.Gold };
    public PlayerPackClub PackClub = new();
    public PlayerPackDaily PackDaily = new() { PackType = PackType.Daily };
    public PlayerPackSpecialOffer PackSpecialOffer = new();
    /// <summary>The daily entry's place on the shelf, to scroll to.</summary>
    public RectTransform? DailyPackRect;
    /// <summary>The shelf's content: the entries side by side, the hidden ones taking no room.</summary>
    public RectTransform? Shelf;

    private ScrollRectEnsureVisible? _scrollRectEnsureVisible;
    private Coroutine? _refreshing;
    private Action? _onPackOpened;
    private Action<AdvertisementPlacement, AdvertisementPlacement.AdRewardType, string?, int>? _onReward;
    private Action<bool>? _onAdCompleted;
    private bool _listeningToOpening;
    private bool _waitingForDailyAdvert;
    private GameObject? _followed;

    public bool CenterOnDailyPack { get; set; }

    /// <summary>The daily pack's advert may be offered now: ready, not cooling down, and the internet reachable.</summary>
    public static bool DailyBonusReadyToUnlockViaAd =>
        AdvertisementController.Instance is { } ads && AdvertReady(ads) && (int)ads.SecondsUntilAdCanBeShown(kAdPlacementNameDailyFreePack) == 0;

    private static bool AdvertReady(AdvertisementController? ads)
    {
        if (ads == null) return false;
        ads.EvaluateAdAvailable(kAdPlacementNameDailyFreePack, 0f);
        return ads.ShouldShowAd(kAdPlacementNameDailyFreePack, 0f, true) && FreeRewardsController.Reachable();
    }

    private IEnumerable<PlayerPackBase> Entries => [PlayerPackBronze, PlayerPackSilver, PlayerPackGold, PackDaily, PackClub, PackSpecialOffer];

    protected override void Awake()
    {
        _scrollRectEnsureVisible = GetComponentInChildren<ScrollRectEnsureVisible>(true);
        // The advert's reward may come after the tab was left: the store keeps listening while it exists.
        _onReward = OnAdvertRewardGiven;
        _onAdCompleted = OnRewardedAdShowCompleted;
        AdvertisementPlacement.RewardGivenEvent += _onReward;
        AdProvider.RewardedAdShowCompleted += _onAdCompleted;
    }

    protected override void OnDestroy()
    {
        if (_onReward != null) AdvertisementPlacement.RewardGivenEvent -= _onReward;
        if (_onAdCompleted != null) AdProvider.RewardedAdShowCompleted -= _onAdCompleted;
    }

    protected override void Start()
    {
        foreach (var entry in Entries) entry.MenuNavigation = MenuNavigation;
    }

    protected override void OnEnable()
    {
        foreach (var entry in Entries) entry.MenuNavigation ??= MenuNavigation;
        if (PlayerPackBronze.PackOpening != null)
        {
            _onPackOpened ??= OnPackOpened;
            PackOpening.PackOpeningCompleteEvent += _onPackOpened;
            _listeningToOpening = true;
        }
        _refreshing = StartCoroutine(StoreScreens.Repeat(Refresh));
        if (CenterOnDailyPack)
        {
            CenterOnDailyPack = false;
            if (DailyPackRect != null) _scrollRectEnsureVisible?.CenterOnItem(DailyPackRect, false);
        }
    }

    protected override void OnDisable()
    {
        if (_listeningToOpening && _onPackOpened != null) PackOpening.PackOpeningCompleteEvent -= _onPackOpened;
        _listeningToOpening = false;
        if (_refreshing != null) StopCoroutine(_refreshing);
        _refreshing = null;
    }

    protected override void Update()
    {
        // A card chosen by keys or pad is scrolled into view.
        var selected = EventSystem.Current?.CurrentSelectedGameObject;
        if (selected == _followed) return;
        _followed = selected;
        if (selected == null || Shelf == null || !selected.Transform.IsChildOf(Shelf.Transform)) return;
        var card = selected.Transform;
        while (card.Parent != null && card.Parent != Shelf.Transform) card = card.Parent;
        if (card.GameObject.GetComponent<RectTransform>() is { } rect) _scrollRectEnsureVisible?.CenterOnItem(rect, false);
    }

    public void Refresh()
    {
        PackSpecialOffer.Container?.SetActive(SpecialOfferController.Instance?.OfferActive == true);
        if (SpecialOfferController.Instance is { } offers && offers.FindActiveOffer() is { } offer) ShowOffer(offers, offer);
        LayOutShelf();
        foreach (var entry in Entries) entry.Refresh();
    }

    private void ShowOffer(SpecialOfferController offers, SpecialOffer offer)
    {
        var cash = offer.RewardCash?.RewardCurrency;
        var pucks = offer.RewardPucks?.RewardCurrency;
        PackSpecialOffer.Purchase = offer.VirtualItemInAppPurchase;
        PackSpecialOffer.AttemptedRewards = [.. new[] { cash, pucks }.OfType<Currency.CurrencyPair>()];
        PackSpecialOffer.Show(offer.LocalisedPriceString, offers.TimeRemaining, cash?.Amount ?? 0, pucks?.Amount ?? 0, offer.TotalValueTruncated, offer.RewardPackVirtualItemInfo);
    }

    // The entries shown stand side by side from the left, and the shelf is as wide as they are.
    private void LayOutShelf()
    {
        if (Shelf == null) return;
        float x = 0f;
        foreach (var child in Shelf.Transform.Children)
        {
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<RectTransform>() is not { } rect) continue;
            rect.AnchoredPosition = new System.Numerics.Vector2(x, rect.AnchoredPosition.Y);
            x += rect.Size.X + kEntrySpacing;
        }
        Shelf.SizeDelta = new System.Numerics.Vector2(MathF.Max(0f, x - kEntrySpacing), Shelf.SizeDelta.Y);
    }

    public void OnButtonClickBronzePack() => TapCurrencyPack(PlayerPackBronze);
    public void OnButtonClickSilverPack() => TapCurrencyPack(PlayerPackSilver);
    public void OnButtonClickGoldPack() => TapCurrencyPack(PlayerPackGold);
    public void OnButtonClickClubPack() => TapCurrencyPack(PackClub);

    private void TapCurrencyPack(PlayerPackBase entry)
    {
        // The lock covers the card; keys and pad can still reach its button, which then does nothing.
        if (entry is PlayerPackBronzeSilverGold { IsPackAvailable: false }) return;
        Metrics.StoreAction(Metrics.StoreActionType.TapOnItem, Source, entry.VirtualItemName);
        if (ConfirmPackPopup != null && MenuNavigation != null)
        {
            ConfirmPackPopup.SetStorePack(entry);
            StoreScreens.ShowPopupOver(MenuNavigation, ConfirmPackPopup.GameObject);
            return;
        }
        entry.OnBuyButtonClick();
    }

    public void OnButtonClickDailyPack()
    {
        Metrics.StoreAction(Metrics.StoreActionType.TapOnItem, Source, kDailyPackItem);
        if (!FreeRewardsController.Reachable()) return;
        if (AdvertisementController.Instance is not { } ads || !ads.ShouldShowAd(kAdPlacementNameDailyFreePack, 0f, true)) return;
        DailyBonusReadyPopup.ShowDailyBonusReadyPopupWhenReady = true;
        _waitingForDailyAdvert = true;
        if (!ads.ShowAd(kAdPlacementNameDailyFreePack, kDailyAdLocation, true)) _waitingForDailyAdvert = false;
    }

    public void OnButtonClickSpecialOfferPack()
    {
        Metrics.StoreAction(Metrics.StoreActionType.TapOnItem, Source, kSpecialOfferItem);
        PackSpecialOffer.OnBuyButtonClick();
    }

    // The daily placement pays a game reward: the pack this store asked the advert for.
    private void OnAdvertRewardGiven(AdvertisementPlacement placement, AdvertisementPlacement.AdRewardType type, string? identifier, int amount)
    {
        if (!_waitingForDailyAdvert || placement.PlacementName != kAdPlacementNameDailyFreePack || type != AdvertisementPlacement.AdRewardType.GameCustom) return;
        _waitingForDailyAdvert = false;
        if (!this.IsAlive()) return;
        PackDaily.Open(daily: true);
    }

    private void OnRewardedAdShowCompleted(bool success)
    {
        if (!success) _waitingForDailyAdvert = false;
    }

    public void OnPackOpened() => StoreRewardsPopups.CheckTooManyPlayers(MenuNavigation, TooManyPlayersPopup);

    // ---- shared ----

    private static PackSpecification.PackRow? Row(PackType type) => FranchiseTeamManager.Instance?.PackDefinitions?.FindRow(type, "");

    private static int PackSize => FranchiseTeamManager.Instance?.GetEconomyPackSettings().PackSize ?? new EconomyPackSettings().PackSize;

    private static string Plus(int value) => string.Format(CultureInfo.InvariantCulture, "+{0}", value);

    /// <summary>The chance of at least one such card in the pack's open draws, in whole percent (truncated).</summary>
    public static string Percent(float chance, int guaranteed) => Percent(chance, PackSize, guaranteed);

    public static string Percent(float chance, int draws, int guaranteed) =>
        string.Format(CultureInfo.InvariantCulture, "{0}%", (int)(PackSpecification.PackRow.GetChanceOfCardInDraw(chance, draws, guaranteed) * 100f));
}
