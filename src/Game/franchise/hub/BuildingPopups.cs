/*
 * Runs the two popups that follow a stadium item from construction to completion. The first reads
 * the undelivered item from the economy controller, repaints its texts once a second and checks
 * each frame that something is still being built. A successful rush there clears the franchise's
 * build record, fills the second popup and shows it; a failed or unaffordable rush leads to an
 * error or cannot-afford popup. The second popup only displays what SetCompletedItem gave it, so
 * that call has to come before it is shown.
 */
using System.Globalization;
using Gainline.Engine;
using Gainline.Engine.UI;
using Nimbara.Economy;

namespace DerirIvav;

/// <summary>
/// A stadium item is still being built: its live countdown and the price to finish it at once; in rush mode it asks
/// to rush. It closes itself when the build finishes while it is open.
/// </summary>
public sealed class BuildingAlreadyInProgressPopup : Component
{
    public const string kRushMessageKey = "Arenas/RushBuyMessage";
    public const string kMessageKey = "Arenas/BuildingAlreadyInProgressBody";
    public const string kRushHeaderKey = "Arenas/BuildInProgress";
    public const string kHeaderKey = "Arenas/BuildingAlreadyInProgressHeader";
    public const string kRush = "Rush";
    /// <summary>
    /// Paces the repainting of the texts only; whether the build is over is tested on each frame.
    /// </summary>
    private const float kRefreshSeconds = 1f;

    public MenuNavigation? MenuNavigation;
    public Text? HeaderText;
    public Text? MessageText;
    public Text? CostText;
    public CannotAffordPurchasePopup? CannotAffordPurchasePopup;
    public BuildingCompletePopup? BuildingCompletePopup;

    /// <summary>
    /// Set once a rush purchase has been tried, so that Update does not navigate back and take away
    /// the popup shown as its result. Enabling the popup again resets it.
    /// </summary>
    private bool _closing;
    private bool _rushConfirm;
    private float _untilRefresh;

    public bool RushConfirm => _rushConfirm;

    /// <summary>
    /// Stores the mode without repainting, so call it before the popup is shown; on an open popup
    /// the texts follow at the next refresh, up to a second later.
    /// </summary>
    public void SetRushBuyConfirm(bool isRushBuyConfirm) => _rushConfirm = isRushBuyConfirm;

    protected override void OnEnable()
    {
        _closing = false;
        RefreshText();
    }

    protected override void Update()
    {
        // Unscaled time keeps the countdown moving when the game's time scale is zero.
        _untilRefresh -= Time.UnscaledDeltaTime;
        if (_untilRefresh <= 0f) RefreshText();
        // A missing economy controller gives null, which differs from true, so the popup closes
        // then as well.
        if (!_closing && EconomyController.Instance?.IsUndeliveredItemInArenaStore() != true) Close();
    }

    private void Close() => MenuNavigation?.PopupNavigateBack(true);

    public void RefreshText()
    {
        // Rearmed before the item is looked up, so a lookup that finds nothing is tried again a
        // second later and not on each frame. The old texts stay meanwhile.
        _untilRefresh = kRefreshSeconds;
        if (EconomyController.Instance?.GetUndeliveredItemInArenaStore() is not { } item) return;
        string name = EconomyController.GetArenaVirtualItemI2Text(item);
        string countdown = item.RemainingDeliveryTime.GetCountdownString();
        // Both localised messages are format strings: {0} is the item's name and {1} the remaining
        // time.
        if (MessageText != null)
            MessageText.Value = string.Format(CultureInfo.CurrentCulture, Localization.GetOrEmpty(_rushConfirm ? kRushMessageKey : kMessageKey), name, countdown);
        if (HeaderText != null) HeaderText.Value = Localization.GetOrEmpty(_rushConfirm ? kRushHeaderKey : kHeaderKey);
        // An item without a rush price is shown as costing 0.
        if (CostText != null) CostText.Value = (item.RushCurrency?.Amount ?? 0).GetLocalisedString();
    }

    public void OnButtonRushBuy()
    {
        var economy = EconomyController.Instance;
        // The build can finish between the last frame and the press; there is nothing left to buy
        // then.
        if (economy?.GetUndeliveredItemInArenaStore() is not { } item)
        {
            Close();
            return;
        }
        string id = item.Info?.ID ?? "";
        if (item.CanRushBuy)
        {
            bool ok = economy.RushBuyItem(item);
            // Raised before the popups are hidden and for either outcome, since the success and
            // the error path both put another popup in this one's place.
            _closing = true;
            MenuNavigation?.PopupHideAll();
            if (!ok)
            {
                Metrics.StoreAction(Metrics.StoreActionType.PurchaseFailed, id, kRush);
                if (MenuNavigation?.GenericErrorPopup is { } error)
                {
                    error.SetCannotConnectToStore();
                    MenuNavigation.PopupShow(error.GameObject);
                }
                return;
            }
            Metrics.StoreAction(Metrics.StoreActionType.PurchaseCompleted, id, kRush);
            if (FranchiseTeamManager.CurrentFranchise is { } franchise)
            {
                // The hub's own completion check reads this same build record. Clearing and saving
                // it here keeps the hub from announcing the rushed item a second time.
                franchise.StadiumInfo.ClearBuildItem(id);
                franchise.Save(null);
            }
            if (BuildingCompletePopup != null)
            {
                // Filled before it is shown, and without the store button, unlike the hub's
                // announcement of a build that ran its full time.
                BuildingCompletePopup.SetCompletedItem(id, false);
                MenuNavigation?.PopupShow(BuildingCompletePopup.GameObject);
            }
            economy.EquipCompletedStadium(id);
            return;
        }
        // An item that cannot be rushed is logged as a failed purchase, and its price is handed to
        // the cannot-afford popup before that one opens.
        Metrics.StoreAction(Metrics.StoreActionType.PurchaseFailed, id, kRush);
        if (CannotAffordPurchasePopup != null)
        {
            CannotAffordPurchasePopup.TakenCurrency = item.Info?.RushCurrency;
            MenuNavigation?.PopupNavigateForward(CannotAffordPurchasePopup.GameObject);
        }
    }

    public void OnButtonCancel()
    {
        // Only a declined rush offer counts as a cancelled purchase; dismissing the plain
        // countdown logs nothing.
        if (_rushConfirm && EconomyController.Instance?.GetUndeliveredItemInArenaStore() is { } item)
            Metrics.StoreAction(Metrics.StoreActionType.PurchaseCancelled, item.Info?.ID, kRush);
        Close();
    }
}

/// <summary>A stadium item is finished: its picture, name and income boost, and a way to the arena store.</summary>
public sealed class BuildingCompletePopup : Component
{
    public const string kMessageKey = "Arenas/BuildingCompleteMessage";
    public const string kItemToken = "{ARENA_ITEM}";

    public Image? ItemImage;
    public Text? Message;
    public GameObject? IncomeBoostContainer;
    public Text? IncomeBoost;
    public GameObject? HomeAdvantageContainer;
    public Text? HomeAdvantage;
    public GameObject? ArenaStoreButton;
    public MenuNavigation? MenuNavigation;
    /// <summary>The arena store's screen; its item pictures, when it has them.</summary>
    public GameObject? ArenaStore;
    /// <summary>
    /// Optional lookup from item id to picture; when it is unset or returns null, the image keeps
    /// what it had.
    /// </summary>
    public Func<string, Gainline.Engine.Rendering.Sprite?>? ItemSprite;

    public void SetCompletedItem(string itemId, bool showStoreButton)
    {
        // An unknown item or a missing controller leaves picture and texts as they were, yet the
        // store button is still set below.
        if (EconomyController.Instance is { } economy && economy.GetVirtualItem(itemId) is { } item)
        {
            if (ItemImage != null && ItemSprite?.Invoke(itemId) is { } sprite)
            {
                ItemImage.Sprite = sprite;
                ItemImage.Color = Gainline.Engine.Rendering.Color.White;
            }
            string text = Localization.GetOrEmpty(kMessageKey);
            // An empty localisation keeps the text already in place instead of blanking it.
            if (Message != null && text.Length > 0) Message.Value = text.Replace(kItemToken, EconomyController.GetArenaVirtualItemI2Text(item), StringComparison.Ordinal);
            // The first performance figure is the income boost, already in percent: a value of 15
            // is shown as "15%".
            if (IncomeBoost != null && item.Info?.GamePerformanceData is { Length: > 0 } data)
                IncomeBoost.Value = string.Format(CultureInfo.CurrentCulture, "{0}%", data[0]);
        }
        ShowStoreButton(showStoreButton);
    }

    public void ShowStoreButton(bool enable) => ArenaStoreButton?.SetActive(enable);

    public void OnClickGoToStore()
    {
        MenuNavigation?.PopupHideAll();
        if (ArenaStore != null) MenuNavigation?.NavigateForward(ArenaStore);
    }
}
