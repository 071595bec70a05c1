/*
 * Drives the screen where arena items are bought, built, rushed and equipped, and the hub tile
 * that reports on it. StoreArena decides which tab view is active; each StoreArenaTabBase redraws
 * its cards from the economy and inventory on a timer, so no item state is stored in the cards. A
 * purchase runs from Buy through its checks to ArenaPurchaseConfirmPopup, which calls BuyItem, or
 * directly to BuyItem when that popup is not wired. A successful purchase is recorded in the
 * franchise's StadiumInfo. ArenaButton polls the same economy separately and compares the item
 * being built with that record.
 */
using System.Globalization;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using Nimbara.Economy;

namespace DerirIvav;

/// <summary>
/// The stadium-building screen: five tabs, each an ordered progression of one arena group's items, and the arena
/// currency's balance. Tabs switch by their toggles, PageUp/PageDown and the pad's shoulders.
/// </summary>
public sealed class StoreArena : Component
{
    public enum Tab { Arenas = 0, Seating = 1, Screens = 2, Shops = 3, Concessions = 4 }

    /// <summary>
    /// Tab values are cast to and from indices below this count, so they must run from 0 without
    /// gaps, and GetTab and GetToggle need a case for each new one.
    /// </summary>
    public readonly int kNumberOfTabs = Enum.GetValues<Tab>().Length;

    public StoreArenaTabBase? ScrollViewArenas;
    public StoreArenaTabBase? ScrollViewSeating;
    public StoreArenaTabBase? ScrollViewScreens;
    public StoreArenaTabBase? ScrollViewShops;
    public StoreArenaTabBase? ScrollViewConcessions;
    public SimpleToggle? SimpleToggleArenas;
    public SimpleToggle? SimpleToggleSeating;
    public SimpleToggle? SimpleToggleScreens;
    public SimpleToggle? SimpleToggleShops;
    public SimpleToggle? SimpleToggleConcessions;
    public Text? ArenaCurrencyBalance;
    public MenuNavigation? MenuNavigation;

    private Tab? _targetTab;
    private Tab _selectedTab = Tab.Arenas;

    public Tab SelectedTab => _selectedTab;

    /// <summary>
    /// Set while the screen is inactive, the value only waits for OnEnable to show it; set while
    /// active, it switches at once. Null just clears the request and leaves the selected tab as it
    /// is.
    /// </summary>
    public Tab? TargetTab
    {
        get => _targetTab;
        set
        {
            _targetTab = value;
            if (!GameObject.ActiveInHierarchy) return;
            // Must come before ShowTargetTabIfSet, which overwrites _selectedTab; after that the
            // old and new tabs would be equal and no change would be reported.
            if (value is { } tab) MetricsChangeTabs(tab);
            ShowTargetTabIfSet();
        }
    }

    public StoreArenaTabBase? GetTab(int index) => index switch
    {
        0 => ScrollViewArenas,
        1 => ScrollViewSeating,
        2 => ScrollViewScreens,
        3 => ScrollViewShops,
        4 => ScrollViewConcessions,
        _ => null,
    };

    private SimpleToggle? GetToggle(Tab tab) => tab switch
    {
        Tab.Arenas => SimpleToggleArenas,
        Tab.Seating => SimpleToggleSeating,
        Tab.Screens => SimpleToggleScreens,
        Tab.Shops => SimpleToggleShops,
        Tab.Concessions => SimpleToggleConcessions,
        _ => null,
    };

    /// <summary>
    /// Evaluated lazily in tab order at each enumeration; a tab that is not wired yields null, so
    /// positions still match the Tab values.
    /// </summary>
    public IEnumerable<string?> ArenaStoreGroupNames => Enumerable.Range(0, kNumberOfTabs).Select(i => GetTab(i)?.InventoryGroupName);

    protected override void OnEnable() => ShowTargetTabIfSet();

    /// <summary>
    /// Drops the request so that the next opening without a target keeps the tab last selected.
    /// </summary>
    protected override void OnDisable() => TargetTab = null;

    protected override void Update()
    {
        // Done before the popup check below, so the balance keeps up while a popup covers the
        // screen.
        if (ArenaCurrencyBalance != null && EconomyController.Instance?.GetArenaCurrency() is { } arena)
            ArenaCurrencyBalance.Value = arena.DisplayBalance.GetLocalisedString();
        if (MenuNavigation != null && MenuNavigation.GetCurrentPopupName().Length > 0) return;
        int step = Input.GetKeyDown(KeyCode.PageDown) || Input.GetKeyDown(KeyCode.JoystickButton5) ? 1
            : Input.GetKeyDown(KeyCode.PageUp) || Input.GetKeyDown(KeyCode.JoystickButton4) ? -1 : 0;
        // Adding the count before the remainder keeps the result from going negative: from Arenas,
        // a step back gives (0 - 1 + 5) % 5 = 4, Concessions, and from Concessions a step forward
        // gives (4 + 1 + 5) % 5 = 0, Arenas.
        if (step != 0) TargetTab = (Tab)(((int)_selectedTab + step + kNumberOfTabs) % kNumberOfTabs);
    }

    private void MetricsChangeTabs(Tab destination)
    {
        // One switch can arrive here twice, from the TargetTab setter and from a toggle's change;
        // the second call finds the tab already selected and reports nothing.
        if (destination != _selectedTab) Metrics.StoreAction(Metrics.StoreActionType.ChangeTab, _selectedTab.ToString(), destination.ToString());
        _selectedTab = destination;
    }

    private void ShowTargetTabIfSet()
    {
        if (_targetTab is not { } target) return;
        // A value cast from an undefined number falls back to Arenas; without this, the loop below
        // would hide all the tab views and show none.
        if (!Enum.IsDefined(target))
        {
            Log.Error("TargetTab set to value not covered in switch");
            target = Tab.Arenas;
        }
        _selectedTab = target;
        // A toggle already on sends nothing: the tab views follow the selection here all the same.
        for (int i = 0; i < kNumberOfTabs; i++) GetTab(i)?.GameObject.SetActive(i == (int)target);
        // The selection is already stored by now, so if this change reaches OnToggleChanged it
        // counts as no tab change and only activates the same view again.
        if (GetToggle(target) is { } toggle) toggle.isOn = true;
    }

    public void OnToggleChangedArenas(bool selected) => OnToggleChanged(Tab.Arenas, selected);
    public void OnToggleChangedSeating(bool selected) => OnToggleChanged(Tab.Seating, selected);
    public void OnToggleChangedScreens(bool selected) => OnToggleChanged(Tab.Screens, selected);
    public void OnToggleChangedShops(bool selected) => OnToggleChanged(Tab.Shops, selected);
    public void OnToggleChangedConcessions(bool selected) => OnToggleChanged(Tab.Concessions, selected);

    private void OnToggleChanged(Tab tab, bool selected)
    {
        // Only the toggle turning on moves the selection; the one turning off just hides its view,
        // so the order in which the two report does not matter.
        if (selected) MetricsChangeTabs(tab);
        GetTab((int)tab)?.GameObject.SetActive(selected);
    }

    /// <summary>Only the arenas tab is asked: an item there can be bought, is not locked and is not the default.</summary>
    public bool CanBuySomething() => ScrollViewArenas != null && ScrollViewArenas.CanBuySomething();

    public bool HasBoughtAnything()
    {
        // An item still under construction counts as bought, whichever tab it belongs to, and
        // spares the search through the entries.
        if (EconomyController.Instance?.IsUndeliveredItemInArenaStore() == true) return true;
        for (int i = 0; i < kNumberOfTabs; i++)
            if (GetTab(i) is { } tab && tab.HasBoughtAnything()) return true;
        return false;
    }

    public Sprite? GetItemSprite(VirtualItem? item) => GetItemSprite(item?.Info?.ID);

    public Sprite? GetItemSprite(VirtualItemInfo? info) => GetItemSprite(info?.ID);

    public Sprite? GetItemSprite(string? id)
    {
        // An entry's EconomyItemName starts as "", so an empty id could otherwise match an entry
        // that was never given a name.
        if (string.IsNullOrEmpty(id)) return null;
        // The picture is the one on the item's own card. Tabs are searched in order, and a tab
        // without the item, or whose card has no image or sprite, passes the search on to the
        // next.
        for (int i = 0; i < kNumberOfTabs; i++)
            if (GetTab(i)?.FindSpriteForItem(id) is { } sprite) return sprite;
        return null;
    }

    public Tab? GetItemTab(string? id)
    {
        // The loop index doubles as the Tab value; the first tab holding the id wins, and null
        // means that no wired tab has it.
        for (int i = 0; i < kNumberOfTabs; i++)
            if (GetTab(i) is { } tab && tab.ContainsItem(id)) return (Tab)i;
        return null;
    }
}

/// <summary>
/// One tab of the arena store: its items in progression order, each shown as locked, for sale, being built or owned,
/// refreshed each second while the tab is open.
/// </summary>
public sealed class StoreArenaTabBase : Component
{
    public const string kLockedPreviousKey = "Arenas/LockedMessage_Previous";
    public const string kLockedArena2Key = "Arenas/LockedMessage_RequiresArena2";
    public const string kLockedArena5Key = "Arenas/LockedMessage_RequiresArena5";
    public const float kDimmedOpacity = 0.4f;
    private const float kRefreshSeconds = 1f;

    /// <summary>One entry of a tab: its set-up data and the widgets of its card.</summary>
    public sealed class PurchasableItem
    {
        public Text? DisplayCost;
        /// <summary>
        /// The key for the inventory and economy lookups below. They run again at each read, so a
        /// state read twice can differ if a delivery ends in between.
        /// </summary>
        public string EconomyItemName = "";
        public Text? HomeAdvantageBoostPercentage;
        public Text? HomeIncomeBoostPercentage;
        public Text? HomeAdvantageBoostPercentageOwned;
        public Text? HomeIncomeBoostPercentageOwned;
        public bool ProvidesHomeAdvantageBoost;
        public Text? DisplayBuildTime;
        public Text? DisplayRushBuyCost;
        public Text? DisplayBuildCountdownTime;
        public Slider? BuildCompleteSlider;
        public Text? LockedMessage;
        public Image? ItemImage;
        /// <summary>
        /// Equippable entries switch between the equip and equipped containers once delivered; the
        /// others are dimmed when the next entry is delivered too.
        /// </summary>
        public bool Equippable;
        public GameObject? EquipContainer;
        public GameObject? EquippedContainer;
        public GameObject? ItemInfoContainer;
        public GameObject? BuildingInfoContainer;
        public GameObject? OwnedInfoContainer;
        public GameObject? Locked;
        /// <summary>
        /// When set, this item's delivery alone decides the lock, in place of the rule that the
        /// previous entry must be delivered.
        /// </summary>
        public string UnlockItem = "";
        /// <summary>
        /// A default entry counts as delivered even when it is not in the inventory, and is left
        /// out when the tab asks whether something can be or has been bought.
        /// </summary>
        public bool IsDefault;
        public CanvasGroup? CanvasGroup;
        public RectTransform? RectTransform;

        /// <summary>
        /// True from the moment of purchase, so also while the item is being built; IsDelivered
        /// tells the two stages apart.
        /// </summary>
        public bool IsInInventory => InventoryCollection.Root?.HasItem(EconomyItemName) == true;
        public bool IsInInventoryAndEquipped => InventoryCollection.Root?.HasItemEquipped(EconomyItemName, false) == true;
        public VirtualItemInfo? VirtualItemInfo => EconomyController.Instance?.GetVirtualItemInfo(EconomyItemName);
        public VirtualItem? VirtualItem => EconomyController.Instance?.GetVirtualItem(EconomyItemName);
        // The default item every club starts with is its slot's default, not an owned item, until it is chosen again.
        public bool IsDelivered => VirtualItem is { } owned ? owned.IsDelivered : IsDefault;
        /// <summary>
        /// An owned item answers for itself. A default that is not owned counts as equipped only if
        /// its group exists, has at least one slot and the first slot holds no current item; any
        /// other unowned entry is not equipped.
        /// </summary>
        public bool IsEquipped => VirtualItem is { } owned ? owned.IsEquipped : IsDefault && InventoryCollection.Root?.GetInventoryGroup(VirtualItemInfo?.ItemGroupID ?? "") is { Slots.SlotCount: > 0 } group && group.Slots[0]?.CurrentItem == null;
        public bool CanBuy => EconomyController.Instance?.CanBuyItem(EconomyItemName) == true;
        public bool CanRushBuy => EconomyController.Instance?.CanRushBuyItem(EconomyItemName) == true;
    }

    public MenuNavigation? MenuNavigation;
    public string InventoryGroupName = "";
    public PurchasableItem[] PurchasableItems = [];
    public CannotAffordPurchasePopup? CannotAffordPurchasePopup;
    public GameObject? CannotAffordArenaTokensPopup;
    public BuildingAlreadyInProgressPopup? BuildingAlreadyInProgressPopup;
    public BuildingCompletePopup? BuildingCompletePopup;
    public ArenaPurchaseConfirmPopup? PurchaseConfirmationPopup;

    private ScrollRectEnsureVisible? _scrollRectEnsureVisible;
    private float _untilRefresh;
    /// <summary>
    /// Set at each opening and used up by the first Update after it, so the view is centred once
    /// and later refreshes do not pull back a player who has scrolled away.
    /// </summary>
    private bool _centreDue;

    public Inventory.InventoryGroup? InventoryGroup => InventoryCollection.Root?.GetInventoryGroup(InventoryGroupName);

    protected override void Awake() => _scrollRectEnsureVisible = GetComponent<ScrollRectEnsureVisible>();

    protected override void OnEnable()
    {
        _centreDue = true;
        // Drawn at once, or the cards would show their state from the last visit until the timer
        // ran out.
        Refresh();
    }

    protected override void Update()
    {
        // Centred once the layout has placed the entries.
        if (_centreDue)
        {
            _centreDue = false;
            CentreOnHighestDelivered();
        }
        // Unscaled time keeps the refresh at its real pace whatever the game's time scale is.
        _untilRefresh -= Time.UnscaledDeltaTime;
        if (_untilRefresh <= 0f) Refresh();
    }

    private void CentreOnHighestDelivered()
    {
        int index = GetHighestDeliveredPurchaseableItemIndex();
        _scrollRectEnsureVisible ??= GetComponent<ScrollRectEnsureVisible>();
        // The index is -1 when the tab has no entries, so the range is checked before the array is
        // read.
        if (index >= 0 && index < PurchasableItems.Length && PurchasableItems[index].RectTransform is { } rect)
            _scrollRectEnsureVisible?.CenterOnItem(rect, abortIfNonScrolling: false);
    }

    public Sprite? FindSpriteForItem(string? id) => PurchasableItems.FirstOrDefault(p => p.EconomyItemName == id)?.ItemImage?.Sprite;

    public bool ContainsItem(string? id) => PurchasableItems.Any(p => p.EconomyItemName == id);

    /// <summary>
    /// The lock is read from the card's Locked object, which RefreshPanelsActiveState switches, so
    /// the answer is as recent as the last refresh; an entry without that object counts as
    /// unlocked.
    /// </summary>
    public bool CanBuySomething() => PurchasableItems.Any(p => p.CanBuy && p.Locked is not { ActiveSelf: true } && !p.IsDefault);

    public bool HasBoughtAnything() => PurchasableItems.Any(p => p.IsInInventory && !p.IsDefault);

    /// <summary>The entry to centre on opening: the last delivered one before the first not delivered.</summary>
    public int GetHighestDeliveredPurchaseableItemIndex()
    {
        // With entries delivered, delivered, not delivered, the loop stops at 2 and returns 1. If
        // the first is not delivered, Math.Max turns -1 into 0. If all are delivered the last
        // index is returned, which is -1 for an empty tab.
        for (int i = 0; i < PurchasableItems.Length; i++)
            if (!PurchasableItems[i].IsDelivered) return Math.Max(i - 1, 0);
        return PurchasableItems.Length - 1;
    }

    public void Refresh()
    {
        // Restarting the wait here means that a refresh made after a purchase also puts off the
        // next timed one by a full interval.
        _untilRefresh = kRefreshSeconds;
        RefreshPanelsActiveState();
        RefreshAllDataOnAllPanels();
    }

    /// <summary>
    /// Needs an owned, finished item: a default that is not in the inventory counts as not
    /// delivered here, although PurchasableItem.IsDelivered is true for it.
    /// </summary>
    private static bool Delivered(string id) => EconomyController.Instance?.GetVirtualItem(id) is { IsDelivered: true };

    /// <summary>
    /// Covers the second entry only; later entries in the group wait for stadium_05 instead, so at
    /// most one of the two jumbotron rules applies to an index.
    /// </summary>
    public bool IsLockedJumbotronDueToNeedingStadium02(int index) =>
        InventoryGroupName == EconomyController.kJumbotronsGroupId && index == 1 && !Delivered("stadium_02");

    public bool IsLockedJumbotronDueToNeedingStadium05(int index) =>
        InventoryGroupName == EconomyController.kJumbotronsGroupId && index >= 2 && !Delivered("stadium_05");

    /// <summary>
    /// Chooses the lock message only; the lock itself comes from UnlockItem in IsLocked.
    /// </summary>
    public bool IsLockedStadiumDueToNeedingStadium05(int index) =>
        InventoryGroupName == EconomyController.kStadiumGroupId && index >= 1 && index < PurchasableItems.Length
        && PurchasableItems[index].UnlockItem == "stadium_05" && !Delivered("stadium_05");

    public bool IsLocked(int index)
    {
        var item = PurchasableItems[index];
        // Returns at once, so neither the previous entry nor the jumbotron rules are looked at
        // when an unlock item is named.
        if (!string.IsNullOrEmpty(item.UnlockItem)) return !Delivered(item.UnlockItem);
        // The first entry is never locked here, as each rule needs an index of at least 1. A
        // jumbotron at index 3 is locked while entry 2 is undelivered or while stadium_05 is, so
        // both must be finished to open it.
        return index > 0 && !PurchasableItems[index - 1].IsDelivered
            || IsLockedJumbotronDueToNeedingStadium02(index) || IsLockedJumbotronDueToNeedingStadium05(index);
    }

    public void RefreshPanelsActiveState()
    {
        for (int i = 0; i < PurchasableItems.Length; i++)
        {
            var item = PurchasableItems[i];
            // Each pass starts from full opacity and hidden containers, so that nothing from an
            // earlier state stays on screen, such as the building panel after a delivery.
            if (item.CanvasGroup != null) item.CanvasGroup.Alpha = 1f;
            item.ItemInfoContainer?.SetActive(false);
            item.BuildingInfoContainer?.SetActive(false);
            item.OwnedInfoContainer?.SetActive(false);
            item.Locked?.SetActive(false);
            if (item.IsDelivered)
            {
                item.OwnedInfoContainer?.SetActive(true);
                // An equippable entry with both containers is never dimmed, as an older item can
                // still be chosen. An entry lacking either container falls to the dimming check
                // even when it is equippable.
                if (item.Equippable && item.EquipContainer != null && item.EquippedContainer != null)
                {
                    bool equipped = item.IsEquipped;
                    item.EquipContainer.SetActive(!equipped);
                    item.EquippedContainer.SetActive(equipped);
                }
                // A step a later delivered step supersedes.
                else if (i + 1 < PurchasableItems.Length && PurchasableItems[i + 1].IsDelivered && item.CanvasGroup != null) item.CanvasGroup.Alpha = kDimmedOpacity;
            }
            else if (item.IsInInventory) item.BuildingInfoContainer?.SetActive(true);
            else
            {
                // The purchase details stay on under the lock, so a locked entry has both
                // containers active.
                item.ItemInfoContainer?.SetActive(true);
                if (IsLocked(i)) item.Locked?.SetActive(true);
            }
        }
    }

    public void RefreshAllDataOnAllPanels()
    {
        for (int i = 0; i < PurchasableItems.Length; i++)
        {
            var item = PurchasableItems[i];
            // If the economy does not know the item, the card keeps its present texts, but its
            // lock message is still set below.
            if (item.VirtualItemInfo is { } info)
            {
                Set(item.DisplayCost, info.PurchaseCurrency.Amount.GetLocalisedString());
                var data = info.GamePerformanceData;
                // Index 0 of the performance data is read as the income boost and index 1 as the
                // home advantage; the order matters to both calls.
                string income = Percent(data, 0);
                Set(item.HomeIncomeBoostPercentage, income);
                Set(item.HomeIncomeBoostPercentageOwned, income);
                if (item.ProvidesHomeAdvantageBoost)
                {
                    string advantage = Percent(data, 1);
                    Set(item.HomeAdvantageBoostPercentage, advantage);
                    Set(item.HomeAdvantageBoostPercentageOwned, advantage);
                }
                Set(item.DisplayBuildTime, info.DeliveryTime.GetDeliveryString());
                if (item.VirtualItem is { } owned && owned.RushCurrency is { } rush)
                {
                    Set(item.DisplayRushBuyCost, rush.Amount.GetLocalisedString());
                    Set(item.DisplayBuildCountdownTime, owned.RemainingDeliveryTime.GetCountdownString());
                    double total = info.DeliveryTime.TotalSeconds;
                    // The slider holds the share of time left, not the share done: 4 minutes left
                    // of 10 gives 0.4, and it falls to 0 at the end. A total of zero gives 0 and
                    // avoids a division by zero.
                    if (item.BuildCompleteSlider != null) item.BuildCompleteSlider.Value = total > 0 ? (float)(owned.RemainingDeliveryTime.TotalSeconds / total) : 0f;
                }
            }
            // The stadium requirements are tested first because they are more specific; the
            // message about the previous entry is what remains, and is written even to unlocked
            // cards.
            string key = IsLockedJumbotronDueToNeedingStadium02(i) ? kLockedArena2Key
                : IsLockedJumbotronDueToNeedingStadium05(i) || IsLockedStadiumDueToNeedingStadium05(i) ? kLockedArena5Key
                : kLockedPreviousKey;
            Set(item.LockedMessage, Localization.GetOrEmpty(key));
        }
    }

    /// <summary>
    /// Missing data, or an array too short for the index, reads as "0%".
    /// </summary>
    private static string Percent(int[]? data, int index) =>
        string.Format(CultureInfo.CurrentCulture, "{0}%", data != null && data.Length > index ? data[index] : 0);

    private static void Set(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }

    private bool InRange(int index)
    {
        if (index >= 0 && index < PurchasableItems.Length) return true;
        Log.Error("purchasableItemIndex out of range");
        return false;
    }

    public void Buy(int purchasableItemIndex)
    {
        if (!InRange(purchasableItemIndex)) return;
        string id = PurchasableItems[purchasableItemIndex].EconomyItemName;
        Metrics.StoreAction(Metrics.StoreActionType.TapOnItem, InventoryGroupName, id);
        var economy = EconomyController.Instance;
        // One build at a time is allowed across the whole arena store, not per tab, so this comes
        // before the price is considered.
        if (economy?.IsUndeliveredItemInArenaStore() == true)
        {
            if (BuildingAlreadyInProgressPopup != null)
            {
                // RushBuy shows the same popup with true, so the mode has to be set each time
                // before it is shown.
                BuildingAlreadyInProgressPopup.SetRushBuyConfirm(false);
                MenuNavigation?.PopupShow(BuildingAlreadyInProgressPopup.GameObject);
            }
            return;
        }
        if (!PurchasableItems[purchasableItemIndex].CanBuy)
        {
            Metrics.StoreAction(Metrics.StoreActionType.PurchaseFailed, id, "");
            if (CannotAffordArenaTokensPopup != null) MenuNavigation?.PopupShow(CannotAffordArenaTokensPopup);
            return;
        }
        if (PurchaseConfirmationPopup != null)
        {
            // The name must be set before the popup is shown, because the popup reads it in
            // OnEnable. Nothing is bought yet: ConfirmButton makes the purchase and records it.
            PurchaseConfirmationPopup.VirtualItemName = id;
            MenuNavigation?.PopupShow(PurchaseConfirmationPopup.GameObject);
            return;
        }
        // Reached only when no confirmation popup is wired. The build is recorded only after
        // BuyItem succeeds, so a refused purchase leaves no trace in the franchise.
        if (economy != null && economy.BuyItem(id))
        {
            RecordBuild(id);
            Refresh();
        }
        else ShowCannotConnect(MenuNavigation);
    }

    public void RushBuy(int purchasableItemIndex)
    {
        if (!InRange(purchasableItemIndex)) return;
        var item = PurchasableItems[purchasableItemIndex];
        string id = item.EconomyItemName;
        Metrics.StoreAction(Metrics.StoreActionType.TapOnItem, InventoryGroupName, id);
        if (!item.CanRushBuy)
        {
            Metrics.StoreAction(Metrics.StoreActionType.PurchaseFailed, id, "");
            if (CannotAffordPurchasePopup != null)
            {
                CannotAffordPurchasePopup.TakenCurrency = item.VirtualItemInfo?.RushCurrency;
                MenuNavigation?.PopupShow(CannotAffordPurchasePopup.GameObject);
            }
            return;
        }
        // With this popup wired the method ends here without rushing anything; the direct path
        // below serves a tab that lacks it.
        if (BuildingAlreadyInProgressPopup != null)
        {
            BuildingAlreadyInProgressPopup.SetRushBuyConfirm(true);
            MenuNavigation?.PopupShow(BuildingAlreadyInProgressPopup.GameObject);
            return;
        }
        var economy = EconomyController.Instance;
        if (economy == null || !economy.RushBuyItem(id))
        {
            ShowCannotConnect(MenuNavigation);
            return;
        }
        if (FranchiseTeamManager.CurrentFranchise is { } franchise)
        {
            // The item is no longer being built, so the saved record is cleared; otherwise it
            // would still name this item when the next build starts.
            franchise.StadiumInfo.ClearBuildItem(id);
            franchise.Save(null);
        }
        if (BuildingCompletePopup != null)
        {
            BuildingCompletePopup.SetCompletedItem(id, false);
            MenuNavigation?.PopupShow(BuildingCompletePopup.GameObject);
        }
        economy.EquipCompletedStadium(id);
        Refresh();
    }

    public void Equip(int purchasableItemIndex)
    {
        var item = PurchasableItems[purchasableItemIndex];
        // The default is owned once chosen again: free and built at once, it is equipped as it is bought.
        if (item.IsDefault && item.VirtualItem == null) EconomyController.Instance?.BuyItem(item.EconomyItemName);
        EconomyController.Instance?.EquipCompletedStadium(item.EconomyItemName);
        Refresh();
    }

    /// <summary>The franchise remembers what is being built, so the hub can tell when it is done.</summary>
    internal static void RecordBuild(string id)
    {
        // Without a current franchise there is nowhere to keep the record, and the purchase stands
        // without it.
        if (FranchiseTeamManager.CurrentFranchise is not { } franchise) return;
        franchise.StadiumInfo.SetBuildItem(id);
        franchise.Save(null);
    }

    internal static void ShowCannotConnect(MenuNavigation? nav)
    {
        // With no navigation or no error popup, the failure is shown nowhere; otherwise the
        // message is set before the popup appears.
        if (nav?.GenericErrorPopup is not { } error) return;
        error.SetCannotConnectToStore();
        nav.PopupShow(error.GameObject);
    }
}

/// <summary>Asks before an arena item is bought: its picture and name, and the price.</summary>
public sealed class ArenaPurchaseConfirmPopup : Component
{
    public MenuNavigation? MenuNavigation;
    public MenuAssetReferences? EconomyAssetReferences;
    public StoreArena? ArenaStoreMenu;
    public CannotAffordPurchasePopup? CannotAffordPurchasePopup;
    public Image? GivenItemIcon;
    public Text? GivenItemName;
    public Image? TakenCurrencyIcon;
    public Text? TakenAmount;

    /// <summary>
    /// Shows the cannot-afford popup for a refused purchase. The store's own popup connects here; until then the
    /// small cannot-afford popup of the hub is shown.
    /// </summary>
    public static Action<MenuNavigation?, CannotAffordPurchasePopup?, Currency?>? CannotAffordHandOff;

    /// <summary>
    /// Set by the opener before the popup is shown, and read again by both buttons, so it must not
    /// change while the popup is open.
    /// </summary>
    public string VirtualItemName { get; set; } = "";

    protected override void OnEnable()
    {
        // An unknown item leaves the widgets as they were.
        if (EconomyController.Instance?.GetVirtualItemInfo(VirtualItemName) is not { } info) return;
        if (GivenItemIcon != null)
        {
            var sprite = ArenaStoreMenu?.GetItemSprite(VirtualItemName);
            // The icon is hidden when no store is wired or no tab has a picture for the item, so
            // no blank white square appears.
            GivenItemIcon.GameObject.SetActive(ArenaStoreMenu != null && sprite != null);
            GivenItemIcon.Sprite = sprite;
            GivenItemIcon.Color = Color.White;
        }
        var price = info.PurchaseCurrency;
        if (TakenCurrencyIcon != null && price.Currency?.ID is { } currencyId)
        {
            TakenCurrencyIcon.Sprite = EconomyAssetReferences?.GetCurrencyIcon(currencyId);
            TakenCurrencyIcon.Color = Color.White;
        }
        if (GivenItemName != null) GivenItemName.Value = EconomyController.GetArenaVirtualItemI2Text(VirtualItemName);
        if (TakenAmount != null) TakenAmount.Value = price.Amount.GetLocalisedString();
    }

    public void ConfirmButton()
    {
        string id = VirtualItemName;
        bool bought = EconomyController.Instance?.BuyItem(id) == true;
        // Goes back before any other popup is shown, so that this step closes the confirmation and
        // not the cannot-afford popup that may follow.
        MenuNavigation?.PopupNavigateBack(true);
        if (bought)
        {
            Metrics.StoreAction(Metrics.StoreActionType.PurchaseCompleted, id, "");
            StoreArenaTabBase.RecordBuild(id);
            return;
        }
        Metrics.StoreAction(Metrics.StoreActionType.PurchaseFailed, id, "");
        if (EconomyController.Instance?.GetVirtualItemInfo(id) is not { } info) return;
        var currency = info.PurchaseCurrency.Currency;
        // A connected handler replaces the small popup altogether; it is passed that popup and may
        // receive a null currency.
        if (CannotAffordHandOff != null) CannotAffordHandOff(MenuNavigation, CannotAffordPurchasePopup, currency);
        else if (CannotAffordPurchasePopup != null)
        {
            CannotAffordPurchasePopup.TakenCurrency = currency;
            MenuNavigation?.PopupShow(CannotAffordPurchasePopup.GameObject);
        }
    }

    public void CloseButton()
    {
        if (MenuNavigation == null) return;
        Metrics.StoreAction(Metrics.StoreActionType.PurchaseCancelled, VirtualItemName, "");
        MenuNavigation.PopupNavigateBack(true);
    }
}

/// <summary>
/// The hub's arena tile: the item being built with its countdown and, when it can be finished early, the rush price;
/// otherwise the equipped stadium with the club's total income boost.
/// </summary>
public sealed class ArenaButton : HubButton
{
    private const float kRefreshSeconds = 0.5f;

    public GameObject? BuildingContainer;
    public GameObject? CurrentContainer;
    public Text? BuildTime;
    public Image? BuildItem;
    public Text? RushAmount;
    public GameObject? RushContainer;
    public Image? CurrentStadium;
    public Text? IncomeBoost;
    public StoreArena? ArenaStore;
    public Sprite? DefaultStadiumImage;
    public Text? StadiumName;

    /// <summary>
    /// Starts as true so that the first refresh with nothing being built sets the stadium picture
    /// even if the stadium's name is null, like _lastStadium.
    /// </summary>
    private bool _lastBuildInProgress = true;
    /// <summary>
    /// Compared by reference, so a new build gets its picture looked up once and later refreshes
    /// skip the search through the tabs.
    /// </summary>
    private VirtualItem? _lastBuildObject;
    private string? _lastStadium;
    private float _untilRefresh = kRefreshSeconds;

    protected override void OnEnable() => _untilRefresh = kRefreshSeconds;

    protected override void Update()
    {
        _untilRefresh -= Time.UnscaledDeltaTime;
        if (_untilRefresh > 0f) return;
        _untilRefresh = kRefreshSeconds;
        Refresh();
    }

    public override void Refresh()
    {
        base.Refresh();
        if (EconomyController.Instance is not { } economy) return;
        bool building = economy.IsUndeliveredItemInArenaStore();
        BuildingContainer?.SetActive(building);
        CurrentContainer?.SetActive(!building);
        if (building)
        {
            // The containers have already been switched, so if the item cannot be fetched the
            // building side shows with its earlier contents.
            if (economy.GetUndeliveredItemInArenaStore() is not { } item) return;
            SetText(BuildTime, item.RemainingDeliveryTime.GetCountdownString());
            if (BuildItem != null && ArenaStore != null && (!_lastBuildInProgress || !ReferenceEquals(item, _lastBuildObject)))
            {
                BuildItem.Sprite = ArenaStore.GetItemSprite(item);
                BuildItem.Color = Color.White;
            }
            // An item that cannot be finished early shows no price.
            var rush = item.CanRushBuy ? item.RushCurrency : null;
            RushContainer?.SetActive(rush != null);
            SetText(RushAmount, rush?.Amount.GetLocalisedString() ?? "");
            _lastBuildObject = item;
            _lastBuildInProgress = true;
            string id = item.Info?.ID ?? "";
            // Brings the franchise's record into line with the economy. With no build on record,
            // the current item is adopted and saved; if the record names a different item, the
            // mismatch is only logged and the record is kept.
            if (FranchiseTeamManager.CurrentFranchise is { } franchise && franchise.StadiumInfo.BuildItemName != id)
            {
                Log.Info("We are building a " + id + " but apparently don't know it.");
                if (franchise.StadiumInfo.WasBuildingItem()) Log.Info("We think we are building " + franchise.StadiumInfo.BuildItemName);
                else
                {
                    franchise.StadiumInfo.SetBuildItem(id);
                    franchise.Save(null);
                }
            }
            return;
        }
        if (CurrentStadium == null || ArenaStore == null) return;
        // A club that never chose a stadium plays at the default one, which its slot holds as its default only.
        string? stadium = StadiumSlotEmpty() ? ArenaStore.ScrollViewArenas?.PurchasableItems.FirstOrDefault(p => p.IsDefault)?.EconomyItemName : economy.GetUserStadiumItemName();
        // The picture and name are set only when a build has just ended or the stadium has
        // changed, as finding the sprite searches the tabs.
        if (_lastBuildInProgress || stadium != _lastStadium)
        {
            // An unnamed stadium, or one without a picture, falls back to DefaultStadiumImage; if
            // that is missing too, the image is hidden.
            var sprite = (string.IsNullOrEmpty(stadium) ? null : ArenaStore.GetItemSprite(stadium)) ?? DefaultStadiumImage;
            CurrentStadium.GameObject.SetActive(sprite != null);
            CurrentStadium.Sprite = sprite;
            CurrentStadium.Color = Color.White;
            SetText(StadiumName, EconomyController.GetArenaVirtualItemI2Text(stadium));
        }
        // Written at each refresh, outside the check above, because the boost can change while the
        // stadium stays the same.
        SetText(IncomeBoost, string.Format(CultureInfo.CurrentCulture, "{0}%", economy.GetUserIncomeBoostPercent()));
        _lastBuildInProgress = false;
        _lastStadium = stadium;
    }

    /// <summary>
    /// A missing inventory root, group or slot also counts as empty, so the tile then falls back to
    /// the default entry of the arenas tab.
    /// </summary>
    private static bool StadiumSlotEmpty() =>
        InventoryCollection.Root?.GetInventoryGroup(EconomyController.kStadiumGroupId) is not { Slots.SlotCount: > 0 } group || group.Slots[0]?.CurrentItem == null;
}
