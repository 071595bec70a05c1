using Gainline.Engine;

namespace DerirIvav;

/// <summary>The Pucks tab: the premium currency's real-money packs, one row each.</summary>
public sealed class StorePucks : Component
{
    public MenuNavigation? MenuNavigation;
    public MenuController? MenuController;
    public List<StorePricing.IAPRow> PuckPacks = [];

    private Coroutine? _refreshing;

    // Read again each second while shown: the store's prices come once it has answered, which may be after the tab opened.
    protected override void OnEnable() => _refreshing = StartCoroutine(StoreScreens.Repeat(Refresh));

    protected override void OnDisable()
    {
        if (_refreshing != null) StopCoroutine(_refreshing);
        _refreshing = null;
    }

    public void Refresh()
    {
        if (EconomyController.Instance?.GetPucksCurrency() is { } pucks) StorePricing.Fill(pucks, PuckPacks, GetRoundedNonDiscountedGivenCurrencyAmount);
    }

    public int GetRoundedNonDiscountedGivenCurrencyAmount(int puckPackIndex) =>
        StorePricing.RoundedNonDiscountedAmount(EconomyController.Instance?.GetPucksCurrency(), puckPackIndex);

    public void Buy(int puckPackIndex)
    {
        var pucks = EconomyController.Instance?.GetPucksCurrency();
        if (pucks == null || puckPackIndex < 0 || puckPackIndex >= pucks.InAppPurchaseCount || pucks.GetInAppPurchase(puckPackIndex) is not { } entry)
        {
            Log.Error("puckPackIndex out of range");
            return;
        }
        Metrics.StoreAction(Metrics.StoreActionType.TapOnItem, nameof(Store.Tab.Pucks), entry.ID);
        StorePricing.Buy(entry, MenuController);
    }
}
