using Gainline.Engine;
using Nimbara.Economy;

namespace DerirIvav;

/// <summary>
/// The menus' purchase-result handler: a waiting popup while a store purchase runs, then the success popup (with the
/// currencies received after it) or the cannot-connect popup. The framework credits what was bought; this only shows it,
/// and grants the rewards of a special offer bought through the store.
/// </summary>
public sealed class MenuController : Component
{
    public MenuNavigation? MenuNavigation;
    public GameObject? EconomyWaitingPopup;

    private List<Currency.CurrencyPair>? _attemptedPurchases;
    private bool _subscribed;

    /// <summary>The amounts the running purchase is announced with; none when its request carried none.</summary>
    public IReadOnlyList<Currency.CurrencyPair>? AttemptedPurchases => _attemptedPurchases;

    protected override void Start()
    {
        InAppPurchase.Events.OnBuyFailure += PurchaseFailed;
        InAppPurchase.Events.OnBuySuccess += PurchaseSuccess;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        InAppPurchase.Events.OnBuyFailure -= PurchaseFailed;
        InAppPurchase.Events.OnBuySuccess -= PurchaseSuccess;
        _subscribed = false;
    }

    public void ShowEconomyWaitingPopup(bool show) => ShowEconomyWaitingPopup(show, (List<Currency.CurrencyPair>?)null);

    public void ShowEconomyWaitingPopup(bool show, Currency.CurrencyPair? attemptedPurchase) =>
        ShowEconomyWaitingPopup(show, attemptedPurchase != null ? new List<Currency.CurrencyPair> { attemptedPurchase } : null);

    public void ShowEconomyWaitingPopup(bool show, List<Currency.CurrencyPair>? attemptedPurchases)
    {
        if (show)
        {
            // Each request names its own amounts: one without any (a timed pass) announces nothing, never the last purchase's.
            _attemptedPurchases = attemptedPurchases;
            if (EconomyWaitingPopup != null && MenuNavigation != null) StoreScreens.ShowPopupOver(MenuNavigation, EconomyWaitingPopup);
            return;
        }
        if (EconomyWaitingPopup is not { ActiveSelf: true } || MenuNavigation == null) return;
        // The top popup closes: back to the one under it, or none when it stood alone.
        if (MenuNavigation.PopupStack.Count > 0) MenuNavigation.PopupNavigateBack(false);
        else MenuNavigation.PopupHideAll();
    }

    public void ShowCannotConnectToStorePopup()
    {
        ShowEconomyWaitingPopup(false);
        if (MenuNavigation?.GenericErrorPopup is not { } generic) return;
        generic.SetCannotConnectToStore();
        StoreScreens.ShowPopupOver(MenuNavigation, generic.GameObject);
    }

    // The store's events are static: a handler whose front end has gone (the engine reset under it) lets go of them.
    private bool Gone()
    {
        if (this.IsAlive()) return false;
        OnDestroy();
        return true;
    }

    public void PurchaseFailed(InAppPurchase? iap, int errorCode)
    {
        if (Gone()) return;
        ShowCannotConnectToStorePopup();
        Metrics.StoreAction(Metrics.StoreActionType.PurchaseFailed, iap?.ID, "");
    }

    public void PurchaseSuccess(InAppPurchase? iap)
    {
        if (Gone()) return;
        ShowEconomyWaitingPopup(false);
        var generic = MenuNavigation?.GenericErrorPopup;
        if (SpecialOfferController.Instance?.FindOfferByIAPName(iap?.ID) is { } offer)
        {
            offer.AwardCurrencyRewards();
            generic?.SetAwardPackOnClose((int)Pack.GetPackTypeFromPrefixMatch(offer.RewardPackVirtualItemInfo?.ID));
            SpecialOfferController.Instance.OnPurchasedOffer(offer.UniqueId);
        }
        Metrics.StoreAction(Metrics.StoreActionType.PurchaseCompleted, iap?.ID, "");
        if (generic == null || MenuNavigation == null) return;
        generic.SetInAppPurchaseSuccess(iap);
        if (_attemptedPurchases != null) generic.SetShowCurrenciesReceivedOnClose(_attemptedPurchases);
        StoreScreens.ShowPopupOver(MenuNavigation, generic.GameObject);
    }
}
