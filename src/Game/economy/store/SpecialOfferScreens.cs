using System.Collections;
using System.Globalization;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using Nimbara.Economy;
using static DerirIvav.FrontEndLayouts;

namespace DerirIvav;

/// <summary>
/// The special offer's popup: opening it starts the first ready offer; it shows the pack, the cash and Golden Pucks
/// the offer gives, their worth and the time left, refreshed each second, and its buy button starts the store purchase.
/// </summary>
public sealed class SpecialOfferPopup : Component
{
    public const string kWorthKey = "Store/SpecialOfferWorth";

    public MenuNavigation? MenuNavigation;
    public MenuController? MenuController;
    public MenuAssetReferences? EconomyAssetReferences;
    public Text? Price;
    public Text? Timer;
    public Text? CashAmount;
    public Text? PucksAmount;
    public Text? WorthValue;
    /// <summary>What holds the worth, hidden with it.</summary>
    public GameObject? WorthBadge;
    public Image? PackImage;

    private SpecialOffer? _offer;
    private Coroutine? _refreshing;
    private bool _priced;

    public SpecialOffer? Offer => _offer;

    protected override void OnEnable()
    {
        if (SpecialOfferController.Instance is { } controller)
        {
            controller.TriggerOffer();
            _offer = controller.FindActiveOffer();
        }
        _refreshing = StartCoroutine(StoreScreens.Repeat(Refresh));
    }

    protected override void OnDisable()
    {
        SpecialOfferController.Instance?.Save();
        if (_refreshing != null) StopCoroutine(_refreshing);
        _refreshing = null;
    }

    // Until the store has answered, each frame looks again, so the price and worth appear as soon as they are known.
    protected override void Update()
    {
        if (!_priced && _offer != null) Refresh();
    }

    public void Refresh()
    {
        if (_offer == null || SpecialOfferController.Instance is not { } controller) return;
        string price = _offer.LocalisedPriceString;
        _priced = price.Length > 0;
        if (Price != null) Price.Value = price;
        if (Timer != null) Timer.Value = TimeSpan.FromSeconds(controller.SecondsRemaining).GetCountdownString();
        if (CashAmount != null) CashAmount.Value = AmountText(_offer.RewardCash);
        if (PucksAmount != null) PucksAmount.Value = AmountText(_offer.RewardPucks);
        ShowWorth(WorthValue, WorthBadge, _offer);
        ShowPack(PackImage, EconomyAssetReferences, _offer);
    }

    public static string AmountText(CurrencyReward? reward) =>
        string.Format(CultureInfo.CurrentCulture, "x{0}", (reward?.RewardCurrency.Amount ?? 0).GetLocalisedString());

    /// <summary>The worth as a price in the store's currency; hidden while the store's prices are not known.</summary>
    public static void ShowWorth(Text? worth, GameObject? badge, SpecialOffer offer)
    {
        if (worth == null) return;
        double value = offer.TotalValueTruncated;
        string? price = value > 0 ? InAppPurchase.FormatNumberAsCurrencyPrice(value) : null;
        (badge ?? worth.GameObject).SetActive(price != null);
        if (price != null) worth.Value = Localization.GetOrEmpty(kWorthKey).Replace("{value}", price, StringComparison.Ordinal);
    }

    public static void ShowPack(Image? image, MenuAssetReferences? art, SpecialOffer offer)
    {
        if (image == null || art?.GetPackSprite(offer.RewardPackVirtualItemInfo) is not { } sprite) return;
        image.Sprite = sprite;
        image.Color = Color.White;
    }

    public void OnBuyButtonPressed()
    {
        MenuNavigation?.PopupNavigateBack(true);
        if (_offer == null) return;
        var attempted = new List<Currency.CurrencyPair>();
        foreach (var reward in new[] { _offer.RewardCash, _offer.RewardPucks })
            if (reward != null) attempted.Add(reward.RewardCurrency);
        MenuController?.ShowEconomyWaitingPopup(true, attempted);
        if (_offer.VirtualItemInAppPurchase is { } iap && iap.Buy()) return;
        MenuController?.ShowCannotConnectToStorePopup();
    }
}

/// <summary>The store front's offer tile: shown while an offer runs, with its pack and its countdown each second.</summary>
public sealed class StoreSpecialOfferButton : Component
{
    public Text? Timer;
    public Image? PackImage;
    public MenuAssetReferences? EconomyAssetReferences;
    /// <summary>The tile itself, hidden while no offer runs.</summary>
    public GameObject? Tile;

    private Coroutine? _refreshing;

    protected override void OnEnable()
    {
        _refreshing = StartCoroutine(StoreScreens.Repeat(Refresh));
        if (PackImage != null && EconomyAssetReferences != null && SpecialOfferController.Instance is { OfferActive: true } controller
            && controller.FindActiveOffer() is { } offer)
            SpecialOfferPopup.ShowPack(PackImage, EconomyAssetReferences, offer);
    }

    protected override void OnDisable()
    {
        if (_refreshing != null) StopCoroutine(_refreshing);
        _refreshing = null;
    }

    public void Refresh()
    {
        var controller = SpecialOfferController.Instance;
        bool active = controller?.OfferActive == true;
        if (Tile != null && Tile.ActiveSelf != active)
        {
            Tile.SetActive(active);
            if (active && controller?.FindActiveOffer() is { } offer) SpecialOfferPopup.ShowPack(PackImage, EconomyAssetReferences, offer);
        }
        if (Timer != null && controller != null) Timer.Value = controller.TimeRemaining.GetCountdownString();
    }
}

/// <summary>
/// Places the special offer's popup on the front end's canvas, makes the offers' controller when the boot chain has
/// not, and binds the popup to the hub's popup chain and to the store front's offer tile.
/// </summary>
public static class SpecialOfferScreens
{
    public const string kPopupLayout = "ui/frontend/special-offer-popup";
    public const string kPopupSceneName = "SpecialOfferPopup";
    public const string kStoreTileSceneName = "StoreSpecialOffer";

    /// <summary>The last popup placed, for the scenes and tests.</summary>
    public static SpecialOfferPopup? Current { get; private set; }

    public static SpecialOfferController EnsureController() =>
        SpecialOfferController.Instance ?? new GameObject(nameof(SpecialOfferController)).AddComponent<SpecialOfferController>();

    public static SpecialOfferPopup? Wire(MenuNavigation nav, Transform canvas, MenuAssetReferences? art)
    {
        EnsureController();
        Current = null;
        var menuController = StoreScreens.Current?.MenuController;
        if (Place(kPopupLayout, canvas) is not { } root) return null;
        // Under the store's waiting and success popups, which its purchase shows after it.
        if (menuController?.EconomyWaitingPopup is { } waiting) root.Transform.SetSiblingIndex(waiting.Transform.GetSiblingIndex());
        var popup = Current = root.AddComponent<SpecialOfferPopup>();
        popup.MenuNavigation = nav;
        popup.MenuController = menuController;
        popup.EconomyAssetReferences = art;
        popup.Price = Find<Text>(root, "Panel/Buy/Price");
        popup.Timer = Find<Text>(root, "Panel/Ends/Timer");
        popup.CashAmount = Find<Text>(root, "Panel/Cash/CashAmount");
        popup.PucksAmount = Find<Text>(root, "Panel/Pucks/PucksAmount");
        popup.WorthValue = Find<Text>(root, "Panel/Worth/WorthValue");
        popup.WorthBadge = root.Transform.Find("Panel/Worth")?.GameObject;
        popup.PackImage = Find<Image>(root, "Panel/PackFrame/PackImage");
        OnClick(root, "Panel/Buy", popup.OnBuyButtonPressed);
        OnClick(root, "Panel/Close", () => nav.PopupNavigateBack(true));
        if (canvas.Find(StoreScreens.kHubName)?.GameObject.GetComponent<FranchiseHub>() is { } hub) hub.SpecialOfferPopup = popup;
        if (StoreScreens.Current?.Store?.GameObject is { } store && store.Transform.Find("SpecialOffer")?.GameObject is { } slot)
        {
            var button = slot.AddComponent<StoreSpecialOfferButton>();
            button.Tile = slot.Transform.Find("Tile")?.GameObject;
            button.Timer = Find<Text>(slot, "Tile/Timer");
            button.PackImage = Find<Image>(slot, "Tile/PackImage");
            button.EconomyAssetReferences = art;
            OnClick(slot, "Tile", () => StoreScreens.ShowPopupOver(nav, root));
        }
        return popup;
    }

    private static T? Find<T>(GameObject root, string path) where T : Component
    {
        var found = root.Transform.Find(path)?.GameObject.GetComponent<T>();
        if (found == null) Log.Error($"FrontEnd: {root.Name} has no {typeof(T).Name} at {path}.");
        return found;
    }

    // ---- scenes ----

    public static void RegisterScenes(Func<MenuNavigation?> buildHub)
    {
        SceneManager.RegisterScene(kPopupSceneName, _ =>
        {
            var nav = buildHub();
            FixtureOffer();
            if (nav != null) nav.GameObject.AddComponent<StoreScreens.PopupSceneOpener>().Fill = () => Current?.GameObject;
        });
        SceneManager.RegisterScene(kStoreTileSceneName, _ =>
        {
            var nav = buildHub();
            FixtureOffer();
            StoreScreens.OpenStore(nav, Store.Tab.Pucks);
        });
    }

    // The first offer running for an hour of its time, so the popup and the tiles show it counting down.
    private static void FixtureOffer()
    {
        if (EconomyController.Instance == null) new GameObject("EconomyController").AddComponent<EconomyController>();
        var controller = EnsureController();
        if (controller.OfferActive || controller.OfferInfo.FirstOrDefault() is not { } offer) return;
        var save = controller.SaveData;
        save.ActiveOfferId = offer.UniqueId;
        save.OfferTriggered = true;
        save.OfferTriggeredTime = SpecialOfferController.Now() - 3600;
        save.OfferPurchased = false;
    }
}
