using Gainline.Engine;

namespace DerirIvav;

/// <summary>Not enough of the arena currency: it comes from card packs, so the way on is the store's Players tab.</summary>
public sealed class CannotAffordPurchaseArenaPopup : Component
{
    public MenuNavigation? MenuNavigation;
    public Store? Store;
    public GameObject? FreeRewardsButton;

    protected override void OnEnable() =>
        FreeRewardsButton?.SetActive(CannotAffordPurchasePopup.s_freeRewardAvailable(EconomyController.Instance?.GetArenaCurrency()));

    public void OnButtonGoToStore()
    {
        if (Store == null || MenuNavigation == null) return;
        Store.TargetTab = Store.Tab.Players;
        MenuNavigation.PopupHideAll();
        Metrics.StoreAction(Metrics.StoreActionType.VisitStore, MenuNavigation.GetCurrentMenuName() + "_CantAfford", nameof(Store.Tab.Players));
        MenuNavigation.NavigateForward(Store.GameObject);
    }
}
