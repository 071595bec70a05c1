/*
 * Turns placed layouts into working screens: it attaches a component to each, looks up child nodes
 * by path and hands the component those nodes, the menu navigation and the other popups it calls
 * on. Wire is the entry point. It builds the store through BuildStore and BuildTab, then the
 * purchase confirmation that needs the store, then the hub's tiles and the reward popups, and
 * returns the results in a Placed. The registered scenes reach those results through Current, so
 * it has to be set by the time a scene's opener asks for its screen. The path strings must match
 * the node names in the layouts, because a node that is not found is left unbound.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using static DerirIvav.FrontEndLayouts;

namespace DerirIvav;

/// <summary>
/// Places the arena store, its purchase popups, the free rewards popup and the two daily pack popups on the front
/// end's canvas, fills the store's tabs from assets/economy/arena.json and binds the hub's arena and free rewards
/// tiles to them. Scenes open each on its own.
/// </summary>
public static class StoreArenaScreens
{
    /// <summary>
    /// This path carries its extension and is read as text, while the layout paths below have none
    /// and go to Place.
    /// </summary>
    public const string kArenaFile = "economy/arena.json";
    public const string kStoreLayout = "ui/frontend/arena-store";
    public const string kConfirmLayout = "ui/frontend/arena-purchase-confirm";
    public const string kCannotAffordLayout = "ui/frontend/arena-cannot-afford";
    public const string kFreeRewardsLayout = "ui/frontend/free-rewards-popup";
    public const string kDailyBonusLayout = "ui/frontend/daily-bonus-ready";
    public const string kDailySpecialLayout = "ui/frontend/daily-special-pack";
    public const string kArenaSceneName = "StoreArena";
    public const string kArenaTileSceneName = "ArenaTile";
    public const string kFreeRewardsSceneName = "FreeRewardsPopup";
    public const string kDailyBonusSceneName = "DailyBonusReadyPopup";
    public const string kDailySpecialSceneName = "DailySpecialPackPopup";
    private const float kEntrySpacing = 16f;
    // Level with the cards' names, clear of their prices and off the pictures, whose stands are drawn light too.
    private const float kArrowHeight = 0.62f;

    public static readonly Type[] s_types = [typeof(ArenaButton), typeof(FreeRewardsButton)];

    public sealed class ArenaFile
    {
        public string? Description { get; set; }
        public List<TabRecord> Tabs { get; set; } = [];
    }

    public sealed class TabRecord
    {
        /// <summary>
        /// Must equal the name of a StoreArena.Tab value, case included: "Seating" is found,
        /// "seating" is not and its tab is logged as missing. If two records share a name, the
        /// first is used.
        /// </summary>
        public string Tab { get; set; } = "";
        public string Group { get; set; } = "";
        /// <summary>
        /// The order here is the order of the cards, and an entry's position is the index its
        /// buttons pass to the tab.
        /// </summary>
        public List<ItemRecord> Items { get; set; } = [];
    }

    public sealed class ItemRecord
    {
        /// <summary>
        /// Serves as the card's object name, the item's name in the economy and the key for its
        /// display name.
        /// </summary>
        public string Id { get; set; } = "";
        /// <summary>
        /// Optional: when it is empty or does not load, the card keeps the picture and tint of the
        /// template.
        /// </summary>
        public string? Sprite { get; set; }
        public bool Equippable { get; set; }
        public bool Default { get; set; }
        public bool HomeAdvantage { get; set; }
        public string UnlockItem { get; set; } = "";
    }

    /// <summary>What the front end holds of these screens once placed.</summary>
    public sealed class Placed
    {
        /// <summary>
        /// Null when the store's layout or the arena file could not be read. Confirm is then null
        /// too, since it is placed only once the store exists.
        /// </summary>
        public StoreArena? Store;
        public ArenaPurchaseConfirmPopup? Confirm;
        public FreeRewardsPopup? FreeRewards;
        public DailyBonusReadyPopup? DailyBonus;
        public DailySpecialPackPopup? DailySpecial;
    }

    /// <summary>
    /// A caller can supply its own reader; with none given the text comes from Resources.LoadText.
    /// A null result makes Wire leave the store unbuilt.
    /// </summary>
    public static ArenaFile? LoadArenaFile(Func<string, string?>? readText = null) => new AssetJson([]).Read<ArenaFile>(readText ?? Resources.LoadText, kArenaFile);

    /// <summary>Places every screen and binds the hub's tiles; a layout that cannot be read leaves its screen out (logged).</summary>
    public static Placed Wire(MenuNavigation nav, Transform canvas, GameObject hub, MenuAssetReferences? art, BuildingAlreadyInProgressPopup? inProgress,
        BuildingCompletePopup? complete, CannotAffordPurchasePopup? cannotAfford, TooManyPlayersPopup? tooMany)
    {
        var placed = new Placed();
        // Runs first so that the controller has been created before the free rewards popup is
        // given its components.
        EnsureFreeRewards();
        // Placed outside the store's branch, with only its OK button bound here. The tabs receive
        // it further down, as null if its layout could not be read.
        var cannotAffordTokens = Place(kCannotAffordLayout, canvas);
        if (cannotAffordTokens != null) OnClick(cannotAffordTokens, "Panel/OK", () => nav.PopupNavigateBack(true));
        // The arena file is read only after the layout has been placed, and both must succeed
        // before anything in this branch runs.
        if (Place(kStoreLayout, canvas) is { } storeObject && LoadArenaFile() is { } file)
        {
            var store = placed.Store = BuildStore(nav, storeObject, file);
            nav.StoreArena = storeObject;
            if (complete != null) complete.ArenaStore = storeObject;
            // Passed as a function, so the building complete popup looks a picture up by item id
            // when it needs one instead of holding the sprites itself.
            if (complete != null) complete.ItemSprite = id => store.GetItemSprite(id);
            // Comes after the store, which the popup refers to, and before the loop over the tabs,
            // which hands them this popup. If its layout fails, the tabs get null for it.
            if (Place(kConfirmLayout, canvas) is { } confirmObject)
            {
                var confirm = placed.Confirm = confirmObject.AddComponent<ArenaPurchaseConfirmPopup>();
                confirm.MenuNavigation = nav;
                confirm.EconomyAssetReferences = art;
                confirm.ArenaStoreMenu = store;
                confirm.CannotAffordPurchasePopup = cannotAfford;
                confirm.GivenItemIcon = Find<Image>(confirmObject, "Panel/GivenItemIcon");
                confirm.GivenItemName = Find<Text>(confirmObject, "Panel/GivenItemName");
                confirm.TakenCurrencyIcon = Find<Image>(confirmObject, "Panel/Price/TakenCurrencyIcon");
                confirm.TakenAmount = Find<Text>(confirmObject, "Panel/Price/TakenAmount");
                OnClick(confirmObject, "Panel/Confirm", confirm.ConfirmButton);
                OnClick(confirmObject, "Panel/Cancel", confirm.CloseButton);
            }
            for (int i = 0; i < store.kNumberOfTabs; i++)
            {
                // BuildStore leaves a tab's view null when the arena file has no record for it or
                // the layout lacks the tab area or card, so a missing tab is passed over and the
                // others are still wired.
                if (store.GetTab(i) is not { } tab) continue;
                tab.MenuNavigation = nav;
                tab.CannotAffordPurchasePopup = cannotAfford;
                tab.CannotAffordArenaTokensPopup = cannotAffordTokens;
                tab.BuildingAlreadyInProgressPopup = inProgress;
                tab.BuildingCompletePopup = complete;
                tab.PurchaseConfirmationPopup = placed.Confirm;
            }
        }
        // ArenaButton is looked up and not added, so the hub's tile must already carry it; without
        // it the tile gets no click handler here.
        if (hub.Transform.Find("Arena")?.GameObject is { } arenaTile && arenaTile.GetComponent<ArenaButton>() is { } arenaButton)
        {
            arenaButton.ArenaStore = placed.Store;
            OnClick(arenaTile, ".", () =>
            {
                // Checked at the click, so the tile is still bound when the store could not be
                // built and pressing it then does nothing.
                if (placed.Store == null) return;
                // Cleared before navigating, so a tab requested by an earlier opening does not
                // carry over to this one.
                placed.Store.TargetTab = null;
                nav.NavigateForward(placed.Store.GameObject);
            });
        }
        // Must precede the hub's block below, which copies the popup into FranchiseHub, and the
        // tile's binding, which is skipped when the popup is null.
        placed.FreeRewards = WireFreeRewards(nav, canvas, art);
        if (hub.GetComponent<FranchiseHub>() is { } franchiseHub)
        {
            franchiseHub.ArenaStore = placed.Store;
            franchiseHub.FreeRewardsPopup = placed.FreeRewards;
            franchiseHub.FreeRewardsNotification = hub.Transform.Find("FreeRewards/Badge")?.GameObject;
        }
        if (hub.Transform.Find("FreeRewards")?.GameObject is { } freeTile && placed.FreeRewards != null)
            OnClick(freeTile, ".", () => nav.PopupShow(placed.FreeRewards.GameObject));
        if (Place(kDailyBonusLayout, canvas) is { } dailyObject)
        {
            var daily = placed.DailyBonus = dailyObject.AddComponent<DailyBonusReadyPopup>();
            daily.MenuNavigation = nav;
            daily.TooManyPlayersPopup = tooMany;
            // Read once, at wiring time: GenericErrorPopup and its PackOpening have to be set on
            // the navigation before Wire runs, or this stays null. The same holds for the daily
            // special and free rewards popups.
            daily.PackOpening = nav.GenericErrorPopup?.PackOpening;
            OnClick(dailyObject, "Panel/OpenPack", daily.OnButtonOpenPack);
            OnClick(dailyObject, "Panel/Close", () => nav.PopupNavigateBack(true));
        }
        if (Place(kDailySpecialLayout, canvas) is { } specialObject)
        {
            var special = placed.DailySpecial = specialObject.AddComponent<DailySpecialPackPopup>();
            special.MenuNavigation = nav;
            special.TooManyPlayersPopup = tooMany;
            special.PackOpening = nav.GenericErrorPopup?.PackOpening;
            special.EconomyAssetReferences = art;
            special.CashAmount = Find<Text>(specialObject, "Panel/Cash/CashAmount");
            special.PucksAmount = Find<Text>(specialObject, "Panel/Pucks/PucksAmount");
            special.PackImage = Find<Image>(specialObject, "Panel/PackImage");
            OnClick(specialObject, "Panel/OpenPack", special.OnButtonOpenPack);
            OnClick(specialObject, "Panel/Close", () => nav.PopupNavigateBack(true));
            // The hub is told about this popup here and not with its other screens above, because
            // the popup does not exist until this point.
            if (hub.GetComponent<FranchiseHub>() is { } owner) owner.DailySpecialPackPopup = special;
        }
        return placed;
    }

    /// <summary>The free rewards controller lives across scenes; made here when the boot chain has not made it.</summary>
    public static FreeRewardsController EnsureFreeRewards() =>
        FreeRewardsController.Instance ?? new GameObject("FreeRewardsController").AddComponent<FreeRewardsController>();

    /// <summary>
    /// Returns null when the layout cannot be read. The row template and the short term panel are
    /// each optional: if one is absent its part is skipped and the rest of the popup still works.
    /// </summary>
    private static FreeRewardsPopup? WireFreeRewards(MenuNavigation nav, Transform canvas, MenuAssetReferences? art)
    {
        if (Place(kFreeRewardsLayout, canvas) is not { } root) return null;
        var popup = root.AddComponent<FreeRewardsPopup>();
        popup.EconomyAssetReferences = art;
        popup.PackOpening = nav.GenericErrorPopup?.PackOpening;
        popup.RewardRowsContainer = root.Transform.Find("Panel/RewardRowsContainer");
        popup.ResetTimerText = Find<Text>(root, "Panel/ResetTimerText");
        popup.ShortTermResetTimerText = Find<Text>(root, "Panel/ShortTerm/AvailableIn/ShortTermResetTimerText");
        if (root.Transform.Find("Panel/RewardRowsContainer/RowTemplate")?.GameObject is { } template)
        {
            // The row component is set up once, on the template, with references to the template's
            // own children; what differs from row to row is left to RowMade.
            var row = template.AddComponent<FreeRewardRow>();
            row.CollectedPanel = Child(template, "Collected");
            row.WatchVideoPanel = Child(template, "WatchVideo");
            row.WatchVideoLockedPanel = Child(template, "WatchVideoLocked");
            row.NoAdsAvailablePanel = Child(template, "NoAdsAvailable");
            row.FetchingAdPanel = Child(template, "FetchingAd");
            row.RowIcon = Find<Image>(template, "RowIcon");
            row.RowIconLarge = Find<Image>(template, "RowIconLarge");
            row.RewardValue = Find<Text>(template, "RewardValue");
            row.OpenImmediately = Child(template, "OpenImmediately");
            popup.RowTemplate = template;
            // The callback gets a copy and that copy's row component. The click is bound here to
            // the copy's own row, so pressing Watch acts on the row pressed and not on the
            // template.
            popup.RowMade = (copy, made) =>
            {
                OnClick(copy, "WatchVideo/Watch", made.OnWatchVideoPressed);
                // The number shown is the copy's position among its siblings. The template is
                // itself a child of the rows container, so with the template at index 0, a copy at
                // index 1 shows 1. Placing another node ahead of the rows would shift the numbers.
                if (Find<Text>(copy, "Number") is { } number) number.Value = (copy.Transform.GetSiblingIndex()).ToString(System.Globalization.CultureInfo.InvariantCulture);
            };
        }
        if (root.Transform.Find("Panel/ShortTerm")?.GameObject is { } shortObject)
        {
            var shortTerm = popup.FreeRewardShortTerm = shortObject.AddComponent<FreeRewardShortTerm>();
            shortTerm.WatchVideoPanel = Child(shortObject, "WatchVideo");
            shortTerm.AvailableInPanel = Child(shortObject, "AvailableIn");
            shortTerm.NoAdsAvailablePanel = Child(shortObject, "NoAdsAvailable");
            shortTerm.FetchingAdPanel = Child(shortObject, "FetchingAd");
            shortTerm.Icon = Find<Image>(shortObject, "Icon");
            shortTerm.RewardValue = Find<Text>(shortObject, "RewardValue");
            OnClick(shortObject, "WatchVideo/Watch", shortTerm.OnWatchVideoPressed);
        }
        OnClick(root, "Panel/Close", () => nav.PopupNavigateBack(true));
        return popup;
    }

    /// <summary>The store with one horizontal scroll view per tab, its entries made from the layout's card.</summary>
    public static StoreArena BuildStore(MenuNavigation nav, GameObject root, ArenaFile file)
    {
        var store = root.AddComponent<StoreArena>();
        store.MenuNavigation = nav;
        store.ArenaCurrencyBalance = Find<Text>(root, "Balance/ArenaCurrencyBalance");
        OnClick(root, "Back", nav.NavigateBack);
        // The area and the card may each be null. No tab views are built then, but the toggles are
        // still bound and the store is still returned.
        var area = root.Transform.Find("TabArea")?.GameObject.GetComponent<RectTransform>();
        var card = root.Transform.Find("EntryTemplate")?.GameObject;
        // One group is shared by all the tab toggles, which is why it is created before the loop.
        var group = new GameObject("TabGroup", root.Transform).AddComponent<SimpleToggleGroup>();
        foreach (var tab in Enum.GetValues<StoreArena.Tab>())
        {
            // The toggle's node is named after the enum value, such as TabSeating for Seating, so
            // renaming a value breaks both this lookup and the match with the arena file.
            var toggle = BindTabToggle(root, "Tab" + tab, group);
            var record = file.Tabs.FirstOrDefault(t => t.Tab == tab.ToString());
            StoreArenaTabBase? view = null;
            if (record == null) Log.Error($"Arena store: {kArenaFile} has no tab {tab}.");
            else if (area != null && card != null) view = BuildTab(area, card, tab, record);
            // StoreArena keeps a separate toggle, view and handler for each tab. A new Tab value
            // needs its own case here, or its view is built but never reaches the store.
            switch (tab)
            {
                case StoreArena.Tab.Arenas: store.SimpleToggleArenas = toggle; store.ScrollViewArenas = view; toggle?.onValueChanged.AddListener(store.OnToggleChangedArenas); break;
                case StoreArena.Tab.Seating: store.SimpleToggleSeating = toggle; store.ScrollViewSeating = view; toggle?.onValueChanged.AddListener(store.OnToggleChangedSeating); break;
                case StoreArena.Tab.Screens: store.SimpleToggleScreens = toggle; store.ScrollViewScreens = view; toggle?.onValueChanged.AddListener(store.OnToggleChangedScreens); break;
                case StoreArena.Tab.Shops: store.SimpleToggleShops = toggle; store.ScrollViewShops = view; toggle?.onValueChanged.AddListener(store.OnToggleChangedShops); break;
                case StoreArena.Tab.Concessions: store.SimpleToggleConcessions = toggle; store.ScrollViewConcessions = view; toggle?.onValueChanged.AddListener(store.OnToggleChangedConcessions); break;
            }
            // Leaves only the arenas view active at the start; the listeners attached above hand
            // later toggle changes to the store.
            view?.GameObject.SetActive(tab == StoreArena.Tab.Arenas);
        }
        // Comes after the loop because the toggle is assigned there. It marks the arenas tab as
        // selected, in step with the one view left active.
        store.SimpleToggleArenas?.Set(true, false);
        return store;
    }

    /// <summary>
    /// Makes one card for each item of the record and returns the view that handles their buttons.
    /// The caller has already checked that the area and card exist.
    /// </summary>
    private static StoreArenaTabBase BuildTab(RectTransform area, GameObject card, StoreArena.Tab tab, TabRecord record)
    {
        var scroll = UIBuild.ScrollView(area.Transform, "ScrollView" + tab, area.Size, vertical: false, spacing: kEntrySpacing);
        scroll.GetComponent<RectTransform>()!.Stretch();
        // Zero alpha hides the scroll view's background while leaving its Image component in
        // place.
        scroll.GetComponent<Image>()!.Color = new Color(0, 0, 0, 0);
        scroll.GameObject.AddComponent<ScrollRectEnsureVisible>();
        ScrollEdgeArrows.AddTo(scroll.GameObject, kArrowHeight);
        // Created before the cards because their click handlers capture it. They use it only when
        // pressed, by which time PurchasableItems has been filled.
        var view = scroll.GameObject.AddComponent<StoreArenaTabBase>();
        view.InventoryGroupName = record.Group;
        var items = new List<StoreArenaTabBase.PurchasableItem>();
        // The index ties a card to its item: the third card calls Buy(2), which has to mean the
        // third element of PurchasableItems. This holds because each entry adds exactly one item,
        // in order, so skipping an entry inside the loop would make later buttons act on the wrong
        // item.
        foreach (var (entry, index) in record.Items.Select((e, i) => (e, i)))
        {
            var copy = GameObject.Instantiate(card, scroll.Content!.Transform);
            copy.Name = entry.Id;
            // Makes the card visible even if the template it was copied from is kept inactive.
            copy.SetActive(true);
            var item = new StoreArenaTabBase.PurchasableItem
            {
                EconomyItemName = entry.Id,
                Equippable = entry.Equippable,
                IsDefault = entry.Default,
                UnlockItem = entry.UnlockItem,
                ProvidesHomeAdvantageBoost = entry.HomeAdvantage,
                ItemImage = Find<Image>(copy, "ItemImage"),
                DisplayCost = Find<Text>(copy, "ItemInfo/Cost/DisplayCost"),
                DisplayBuildTime = Find<Text>(copy, "ItemInfo/DisplayBuildTime"),
                HomeIncomeBoostPercentage = Find<Text>(copy, "ItemInfo/HomeIncomeBoostPercentage"),
                HomeAdvantageBoostPercentage = Find<Text>(copy, "ItemInfo/HomeAdvantageBoostPercentage"),
                HomeIncomeBoostPercentageOwned = Find<Text>(copy, "OwnedInfo/HomeIncomeBoostPercentageOwned"),
                HomeAdvantageBoostPercentageOwned = Find<Text>(copy, "OwnedInfo/HomeAdvantageBoostPercentageOwned"),
                DisplayBuildCountdownTime = Find<Text>(copy, "BuildingInfo/DisplayBuildCountdownTime"),
                DisplayRushBuyCost = Find<Text>(copy, "BuildingInfo/Rush/RushCost/DisplayRushBuyCost"),
                LockedMessage = Find<Text>(copy, "Locked/LockedMessage"),
                EquipContainer = Child(copy, "OwnedInfo/Equip"),
                EquippedContainer = Child(copy, "OwnedInfo/Equipped"),
                ItemInfoContainer = Child(copy, "ItemInfo"),
                BuildingInfoContainer = Child(copy, "BuildingInfo"),
                OwnedInfoContainer = Child(copy, "OwnedInfo"),
                Locked = Child(copy, "Locked"),
                CanvasGroup = copy.GetComponent<CanvasGroup>(),
                RectTransform = copy.GetComponent<RectTransform>(),
            };
            // Only a stadium is chosen: other entries have no equip button or mark.
            if (!entry.Equippable)
            {
                item.EquipContainer?.SetActive(false);
                item.EquippedContainer?.SetActive(false);
            }
            if (Find<Text>(copy, "Name") is { } name) name.Value = EconomyController.GetArenaVirtualItemI2Text(entry.Id);
            // The picture is replaced only when a sprite is named and loads.
            if (item.ItemImage != null && !string.IsNullOrEmpty(entry.Sprite) && Resources.Load<Sprite>(entry.Sprite) is { } picture)
            {
                item.ItemImage.Sprite = picture;
                // White leaves the picture's own colours unchanged, whatever tint the template's
                // image had.
                item.ItemImage.Color = Color.White;
            }
            // Advantage rows only where the item gives any.
            foreach (var path in new[] { "ItemInfo/AdvantageLabel", "ItemInfo/HomeAdvantageBoostPercentage", "OwnedInfo/AdvantageLabel", "OwnedInfo/HomeAdvantageBoostPercentageOwned" })
                Child(copy, path)?.SetActive(entry.HomeAdvantage);
            // The progress bar is built in code inside the card's holder node. Without that node
            // the item has no slider and the rest of the card is unaffected.
            if (copy.Transform.Find("BuildingInfo/Progress")?.GameObject.GetComponent<RectTransform>() is { } holder)
            {
                var slider = UIBuild.Slider(holder.Transform, "BuildCompleteSlider", holder.Size);
                slider.GetComponent<RectTransform>()!.Stretch();
                // The bar only displays progress, so input is turned off and the drag handle is
                // hidden below.
                slider.Interactable = false;
                slider.Transform.Find("Handle Slide Area")?.GameObject.SetActive(false);
                if (slider.Transform.Find("Fill Area/Fill")?.GameObject.GetComponent<Image>() is { } fill) fill.Color = new Color(0.96f, 0.77f, 0.09f);
                item.BuildCompleteSlider = slider;
            }
            OnClick(copy, "ItemInfo/Buy", () => view.Buy(index));
            OnClick(copy, "BuildingInfo/Rush", () => view.RushBuy(index));
            OnClick(copy, "OwnedInfo/Equip", () => view.Equip(index));
            items.Add(item);
        }
        // Assigned in one go after the loop, so the view's array matches the cards position by
        // position.
        view.PurchasableItems = [.. items];
        return view;
    }

    // ---- scenes ----

    public static void RegisterScenes(Func<MenuNavigation?> buildHubScene)
    {
        // Wrapped once and shared by the scenes, so each of them has an economy and adverts before
        // its hub is built.
        var buildHub = Prepared(buildHubScene);
        SceneManager.RegisterScene(kArenaSceneName, _ => Open(buildHub(), placed =>
        {
            // Runs before the store is opened, so the stand is already being built when the store
            // appears.
            FixtureBuild();
            if (placed.Store == null) return null;
            // Opened on the stand under way, so its countdown and rush price show.
            MenuNavigation.Instance?.NavigateForward(placed.Store.GameObject);
            // Has to match the item that FixtureBuild starts, seats_02: if that item moves to
            // another tab, this must change with it.
            placed.Store.TargetTab = StoreArena.Tab.Seating;
            // Null because this scene has already navigated to the store itself; the popup scenes
            // below return the object they want opened instead.
            return null;
        }));
        SceneManager.RegisterScene(kArenaTileSceneName, _ => Open(buildHub(), _ =>
        {
            // Only the economy's state is prepared here. Nothing is opened, so the hub and its
            // arena tile stay in view.
            FixtureBuild();
            return null;
        }));
        SceneManager.RegisterScene(kFreeRewardsSceneName, _ => Open(buildHub(), placed => placed.FreeRewards?.GameObject));
        SceneManager.RegisterScene(kDailyBonusSceneName, _ => Open(buildHub(), placed => placed.DailyBonus?.GameObject));
        SceneManager.RegisterScene(kDailySpecialSceneName, _ => Open(buildHub(), placed => placed.DailySpecial?.GameObject));
    }

    // A club far enough up the levels with blueprints to spend and one stand under way.
    private static void FixtureBuild()
    {
        // With no economy there is nothing to prepare, and the scene opens as it is.
        if (EconomyController.Instance is not { } economy) return;
        // Experience is awarded only below level 3, so running this again at a higher level adds
        // nothing.
        if (Nimbara.Economy.XPManager.CurrentLevel < 3) Nimbara.Economy.XPManager.AwardXP(100_000, applyMultiplier: false);
        // Tops up only a balance under 1500, and adds a full 1500 without a multiplier: 200
        // becomes 1700, while 1500 is left alone.
        if (economy.GetArenaCurrency() is { Balance: < 1500 } blueprints) blueprints.AwardCurrency(1500, applyMultiplier: false);
        // The order matters because BuyItem, the one call here that spends, runs last: only if no
        // other arena item is under way and seats_02 is not already held. The build is recorded
        // only when the purchase succeeds, and a repeated run does not buy the item twice.
        if (!economy.IsUndeliveredItemInArenaStore() && economy.GetVirtualItem("seats_02") == null && economy.BuyItem("seats_02"))
            StoreArenaTabBase.RecordBuild("seats_02");
    }

    /// <summary>What the hub scene placed, for the scenes and tests.</summary>
    public static Placed? Current { get; internal set; }

    // The scenes' prices and adverts: the economy and the adverts of the boot chain, made here when it did not run.
    private static Func<MenuNavigation?> Prepared(Func<MenuNavigation?> buildHub) => () =>
    {
        // This body runs each time a scene opens, not when the scenes are registered. The economy
        // has to come before the hub is built, since the store's cards take their names from
        // EconomyController.
        if (EconomyController.Instance == null) new GameObject("EconomyController").AddComponent<EconomyController>();
        AdsScenes.Ensure();
        return buildHub();
    };

    /// <summary>
    /// Does nothing when the hub could not be built. Otherwise it attaches an opener to the
    /// navigation's object, which calls the given function for the screen to show.
    /// </summary>
    private static void Open(MenuNavigation? nav, Func<Placed, GameObject?> fill)
    {
        if (nav == null) return;
        var opener = nav.GameObject.AddComponent<HubScreens.PopupSceneOpener>();
        // Current is read when the opener calls this, not when Open runs, so a hub wired in
        // between is the one used. If nothing has been placed, the result is null.
        opener.Fill = _ => Current is { } placed ? fill(placed) : null;
    }

    // ---- helpers ----

    private static GameObject? Child(GameObject root, string path) => root.Transform.Find(path)?.GameObject;

    /// <summary>
    /// Logs an error when the node or its component is missing and returns null, which callers
    /// store as it is. Use Child for nodes that may be absent, since it returns null without
    /// logging.
    /// </summary>
    private static T? Find<T>(GameObject root, string path) where T : Component
    {
        var found = root.Transform.Find(path)?.GameObject.GetComponent<T>();
        if (found == null) Log.Error($"FrontEnd: {root.Name} has no {typeof(T).Name} at {path}.");
        return found;
    }

    /// <summary>
    /// A path of "." means the root object itself, used for the hub's tiles, which are buttons in
    /// their own right. The action is added to the button's listeners and replaces none, so binding
    /// the same button twice makes one click run both actions.
    /// </summary>
    private static void OnClick(GameObject root, string path, Action action)
    {
        var button = (path == "." ? root.Transform : root.Transform.Find(path))?.GameObject.GetComponent<Button>();
        if (button == null) Log.Error($"FrontEnd: {root.Name} has no button {path}.");
        else button.OnClick.AddListener(action);
    }
}
