/*
 * Builds the store side of the front end and opens it for standalone scenes. Wire places the
 * layouts on the canvas, creates the MenuController and passes references between screens,
 * recording each one in a Placed that Current exposes. Its order matters: a screen copies the
 * references that exist when it is bound, so the popups come before the store, and the store and
 * energy shop before the bar and hub. A layout that cannot be placed leaves its field null and its
 * bindings undone. The scene openers build a hub first, then read Current to choose the first menu
 * or queue a popup.
 */
using System.Collections;
using Gainline.Engine;
using Gainline.Engine.UI;
using static DerirIvav.FrontEndLayouts;

namespace DerirIvav;

/// <summary>
/// Places the economy's front-end screens (the currency bar, the store, the energy shop, the purchase popups and the
/// currency notice) on the front end's canvas and binds them to the navigator, the hub and each other.
/// </summary>
public static class StoreScreens
{
    public const string kReceivedLayout = "ui/frontend/currency-received";
    public const string kBarLayout = "ui/frontend/currency-bar";
    public const string kStoreLayout = "ui/frontend/store";
    public const string kEnergyShopLayout = "ui/frontend/energy-shop";
    public const string kConfirmLayout = "ui/frontend/purchase-confirm";
    public const string kWaitingLayout = "ui/frontend/economy-waiting";
    public const string kCannotAffordArenaLayout = "ui/frontend/cannot-afford-arena";
    public const string kHubName = "Hub";

    /// <summary>
    /// StorePlayers is not listed here because StorePlayersScreens.Wire registers that type itself
    /// just before placing its layout.
    /// </summary>
    public static readonly Type[] s_types =
        [typeof(CurrencyReceivedPopup), typeof(CurrencyOverlay), typeof(EnergyDisplay), typeof(EnergyShopPopup), typeof(PurchaseConfirmPopup),
         typeof(CannotAffordPurchaseArenaPopup), typeof(Store), typeof(StorePucks), typeof(StoreCurrencyExchange), typeof(StoreButton)];

    /// <summary>What was placed, for the hub, the scenes and the tests.</summary>
    public sealed class Placed
    {
        /// <summary>
        /// These fields stay null when a layout was not placed or its root lacks the component, so
        /// readers test each one. MenuController is the exception: Wire creates it in code.
        /// </summary>
        public CurrencyReceivedPopup? CurrencyReceived;
        public CurrencyOverlay? Overlay;
        public Store? Store;
        public EnergyShopPopup? EnergyShop;
        public PurchaseConfirmPopup? Confirm;
        public CannotAffordPurchasePopup? CannotAfford;
        public CannotAffordPurchaseArenaPopup? CannotAffordArena;
        public MenuController? MenuController;
    }

    /// <summary>The last front end wired, for the scenes that open one of its screens.</summary>
    public static Placed? Current { get; private set; }

    /// <summary>Runs an action at once and then every so many seconds (one by default), for as long as the routine runs.</summary>
    public static IEnumerator Repeat(Action action, float seconds = 1f)
    {
        // One wait serves every pass: it holds only its length.
        var wait = new WaitForSecondsRealtime(seconds);
        // The loop has no exit of its own, so whoever starts it must keep the coroutine and stop
        // it, as StorePucks does in OnDisable.
        while (true)
        {
            action();
            yield return wait;
        }
    }

    /// <summary>A popup over whatever popup is up (back returns to it), or on its own.</summary>
    public static void ShowPopupOver(MenuNavigation nav, GameObject popup)
    {
        // A popup already showing is left alone, so a second press does not enter it into the
        // navigator's popup trail twice.
        if (popup.ActiveSelf) return;
        // Going forward needs both a popup name from the navigator and an object found under its
        // popup tag. If either is missing there is nothing to return to, and the popup is shown on
        // its own.
        if (nav.GetCurrentPopupName().Length > 0 && GameObject.FindWithTag(nav.PopupTag) != null) nav.PopupNavigateForward(popup);
        else nav.PopupShow(popup);
    }

    // The free rewards pay the missing currency: their popup goes over the one that offered them.
    private static void OpenFreeRewards(MenuNavigation nav)
    {
        // The popup is looked up at each press, so one placed after Wire is still found. The alive
        // test covers a static reference that outlasts its object.
        if (StoreArenaScreens.Current?.FreeRewards is { } rewards && rewards.IsAlive()) ShowPopupOver(nav, rewards.GameObject);
    }

    public static Placed Wire(MenuNavigation nav, Transform canvas, MenuAssetReferences? art)
    {
        // Current is replaced before anything is placed and then fills up as Wire proceeds. It is
        // therefore non-null even if no layout was placed, and testing Current alone does not show
        // that a screen exists.
        var placed = new Placed();
        Current = placed;
        var hub = canvas.Find(kHubName)?.GameObject;

        // The store is a menu under the bar, and both under every popup: they go just above the hub.
        var storeRoot = Place(kStoreLayout, canvas);
        var barRoot = Place(kBarLayout, canvas);
        if (hub != null)
        {
            // With the hub at index 3 the store goes to 4 and the bar to 5, pushing later siblings
            // up. The store must move first so that the bar lands directly above it. Without a hub
            // both stay where Place put them.
            int index = hub.Transform.GetSiblingIndex();
            storeRoot?.Transform.SetSiblingIndex(index + 1);
            barRoot?.Transform.SetSiblingIndex(index + 2);
        }

        // Created ahead of the popups because the energy shop, the store's tabs and the players
        // tab are all handed this instance.
        var controllerObject = new GameObject(nameof(MenuController), canvas);
        var controller = placed.MenuController = controllerObject.AddComponent<MenuController>();
        controller.MenuNavigation = nav;
        if (Place(kWaitingLayout, canvas) is { } waiting)
        {
            controller.EconomyWaitingPopup = waiting;
            // The store answers in its own panel: back does not leave a purchase half watched.
            nav.CustomBackMenus = [.. nav.CustomBackMenus, waiting];
        }

        // Has to precede the purchase confirmation, which copies placed.CurrencyReceived when it
        // is bound.
        if (Place(kReceivedLayout, canvas) is { } received && received.GetComponent<CurrencyReceivedPopup>() is { } popup)
        {
            placed.CurrencyReceived = popup;
            popup.EconomyAssetReferences = art;
            if (nav.GenericErrorPopup != null) nav.GenericErrorPopup.CurrencyReceivedPopup = popup;
        }

        var store = placed.Store = storeRoot?.GetComponent<Store>();
        // A popup already on the canvas under its type name is reused. The layout is placed only
        // when that object, or the component on it, is missing, so the canvas does not end up with
        // two.
        var cannotAfford = placed.CannotAfford = canvas.Find(nameof(CannotAffordPurchasePopup))?.GameObject.GetComponent<CannotAffordPurchasePopup>()
            ?? Place(HubScreens.kCannotAffordLayout, canvas)?.GetComponent<CannotAffordPurchasePopup>();
        if (cannotAfford != null)
        {
            cannotAfford.MenuNavigation = nav;
            cannotAfford.Store = store;
            OnClick(cannotAfford.GameObject, "Panel/GoToStore", cannotAfford.OnButtonGoToStore);
            OnClick(cannotAfford.GameObject, "Panel/FreeRewards", () => OpenFreeRewards(nav));
        }
        // The hand-off set at the end of this block is static and keeps its handler until another
        // Wire places this popup. It can outlive this canvas, which is why it checks that the
        // popup is alive before showing it.
        if (Place(kCannotAffordArenaLayout, canvas)?.GetComponent<CannotAffordPurchaseArenaPopup>() is { } arena)
        {
            placed.CannotAffordArena = arena;
            arena.MenuNavigation = nav;
            arena.Store = store;
            OnClick(arena.GameObject, "Panel/OK", () => nav.PopupNavigateBack(true));
            OnClick(arena.GameObject, "Panel/GoToStore", arena.OnButtonGoToStore);
            OnClick(arena.GameObject, "Panel/FreeRewards", () => OpenFreeRewards(nav));
            // The arena's purchases want its own popup, which leads to the free rewards and the store.
            ArenaPurchaseConfirmPopup.CannotAffordHandOff = (n, _, _) => { if (n != null && arena.IsAlive()) ShowPopupOver(n, arena.GameObject); };
        }
        // Bound after the cannot-afford and received popups it refers to, and before the energy
        // shop and exchange tabs that are given it.
        if (Place(kConfirmLayout, canvas)?.GetComponent<PurchaseConfirmPopup>() is { } confirm)
        {
            placed.Confirm = confirm;
            confirm.MenuNavigation = nav;
            confirm.EconomyAssetReferences = art;
            confirm.CannotAffordPurchasePopup = cannotAfford;
            confirm.CurrencyReceivedPopup = placed.CurrencyReceived;
            OnClick(confirm.GameObject, "Panel/Confirm", confirm.ConfirmButton);
            OnClick(confirm.GameObject, "Panel/Cancel", confirm.CancelButton);
        }
        if (Place(kEnergyShopLayout, canvas)?.GetComponent<EnergyShopPopup>() is { } shop)
        {
            placed.EnergyShop = shop;
            shop.MenuNavigation = nav;
            shop.MenuController = controller;
            shop.PurchaseConfirmPopup = placed.Confirm;
            shop.CannotAffordPurchasePopup = cannotAfford;
            OnClick(shop.GameObject, "Panel/Close", () => nav.PopupNavigateBack(true));
            OnClick(shop.GameObject, "Panel/Video", shop.OnWatchVideoPressed);
            OnClick(shop.GameObject, "Panel/PassShort", shop.OnBuyShortPressed);
            OnClick(shop.GameObject, "Panel/PassMedium", shop.OnBuyMediumPressed);
            OnClick(shop.GameObject, "Panel/PassLong", shop.OnBuyLongPressed);
            OnClick(shop.GameObject, "Panel/Refill", shop.OnBuyRefillPressed);
            // The runner is looked for on the navigator's own object. If there is none, the energy
            // shop is still reachable through the bar.
            if (nav.GetComponent<TournamentRunner>() is { } runner) runner.EnergyStore = shop.GameObject;
        }
        // WireStore copies placed.Confirm and placed.CannotAfford into the exchange tabs, so
        // running it earlier would leave those references null.
        if (store != null) WireStore(nav, store, controller, placed);
        // This call finds the pack popups and the pack opening on the canvas by name, so they must
        // already be there or the players tab keeps null references to them.
        if (store != null) StorePlayersScreens.Wire(nav, store, canvas, controller, cannotAfford, art);
        // The bar takes the store and energy shop from placed, and WireHub then takes the bar from
        // it, so these two calls keep this order.
        if (barRoot?.GetComponent<CurrencyOverlay>() is { } bar) WireBar(nav, canvas, bar, hub, placed);
        if (hub?.GetComponent<FranchiseHub>() is { } franchiseHub) WireHub(franchiseHub, hub, placed);
        return placed;
    }

    private static void WireStore(MenuNavigation nav, Store store, MenuController controller, Placed placed)
    {
        var root = store.GameObject;
        OnClick(root, "Back", nav.NavigateBack);
        OnClick(root, "ScrollViewPlayers/FTFIntroMessage/IntroClose", store.CloseIntro);
        if (root.Transform.Find("Tabs")?.GameObject.GetComponent<SimpleToggleGroup>() is { } group)
        {
            // The group's list is rebuilt in the order of Store.Tab, whatever the layout held. A
            // tab without a toggle is skipped.
            group.m_Toggles.Clear();
            foreach (Store.Tab tab in Enum.GetValues<Store.Tab>())
            {
                if (store.Toggle(tab) is not { } toggle) continue;
                toggle.Group = group;
                group.m_Toggles.Add(toggle);
            }
            // Players is the selected toggle before BindToggles runs. A scene that wants another
            // tab asks for it through TargetTab.
            store.Toggle(Store.Tab.Players)?.Set(true, false);
        }
        store.BindToggles();
        // Passing true includes inactive children, so a tab page that is hidden at this point is
        // still wired.
        if (root.GetComponentInChildren<StorePucks>(true) is { } pucks)
        {
            pucks.MenuNavigation = nav;
            pucks.MenuController = controller;
            for (int i = 0; i < pucks.PuckPacks.Count; i++)
            {
                // The handler needs its own copy, since a for loop's variable is shared by all its
                // closures. With three packs, every button would otherwise pass 3, the value left
                // when the loop ends.
                int index = i;
                // The number in the button's name is also the index of the store entry bought, so
                // Pack0, Pack1 and so on must follow the order of the currency's entries.
                OnClick(pucks.GameObject, $"Pack{i}", () => pucks.Buy(index));
            }
        }
        foreach (var tab in root.GetComponentsInChildren<StoreCurrencyExchange>(true))
        {
            tab.MenuNavigation = nav;
            tab.MenuController = controller;
            tab.PurchaseConfirmPopup = placed.Confirm;
            tab.CannotAffordPurchasePopup = placed.CannotAfford;
            for (int i = 0; i < tab.CurrencyPacks.Count; i++)
            {
                int index = i;
                OnClick(tab.GameObject, $"Exchange{i}", () => tab.Buy(index));
            }
            // A tab without real-money rows may have a null list, which counts as zero rows.
            for (int i = 0; i < (tab.CurrencyIAPPacks?.Count ?? 0); i++)
            {
                int index = i;
                OnClick(tab.GameObject, $"Money{i}", () => tab.BuyIAP(index));
            }
        }
    }

    private static void WireBar(MenuNavigation nav, Transform canvas, CurrencyOverlay bar, GameObject? hub, Placed placed)
    {
        placed.Overlay = bar;
        bar.MenuNavigation = nav;
        bar.Store = placed.Store;
        bar.Settings = canvas.Find("SettingsPopup")?.GameObject;
        var store = placed.Store?.GameObject;
        // The bar belongs to the hub and the store; every other menu has a top band of its own.
        foreach (var child in canvas.Children)
        {
            var menu = child.GameObject;
            // Only direct children present now are checked, so a menu added to the canvas later is
            // not in this list and would show the bar unless added separately.
            if (menu.CompareTag(nav.MenuTag) && menu != hub && menu != store) bar.NoCurrencyBarMenus.Add(menu);
        }
        if (store != null)
        {
            bar.ExtendedBarMenus.Add(store);
            bar.NoEnergyMenus.Add(store);
        }
        // Called once the menu lists are filled, so the bar does not start listening with them
        // incomplete.
        bar.Listen();
        var root = bar.GameObject;
        OnClick(root, "Bar/Pucks", bar.OnButtonPressedPuck);
        OnClick(root, "Bar/Cash", bar.OnButtonPressedCash);
        OnClick(root, "Bar/OtherCurrencies/Contracts", bar.OnButtonPressedContracts);
        OnClick(root, "Bar/OtherCurrencies/Training", bar.OnButtonPressedTraining);
        OnClick(root, "Bar/OtherCurrencies/Medical", bar.OnButtonPressedMedical);
        OnClick(root, "Bar/SettingsBackground/Settings", bar.OnButtonPressedSettings);
        if (root.Transform.Find("Bar/EnergyGroup")?.GameObject.GetComponent<EnergyDisplay>() is { } energy)
        {
            energy.MenuNavigation = nav;
            energy.EnergyShopPopup = placed.EnergyShop?.GameObject;
            OnClick(root, "Bar/EnergyGroup", energy.OnDisplayButtonPressed);
        }
        // The bar takes the hub's top band: its title gives way to it (its settings button stands where the hub's does).
        foreach (var name in new[] { "Title" })
            hub?.Transform.Find(name)?.GameObject.SetActive(false);
        // A menu may already be up when the bar is wired. The bar is then told directly instead of
        // waiting for the next change.
        if (nav.GetCurrentMenu() is not null) bar.OnMenuChanged();
    }

    private static void WireHub(FranchiseHub hub, GameObject root, Placed placed)
    {
        hub.Store = placed.Store;
        hub.Overlay = placed.Overlay;
        if (root.Transform.Find("StoreTile")?.GameObject.GetComponent<StoreButton>() is { } tile)
        {
            // The tile joins the hub's list and gets its press handler together; without a
            // StoreButton on it, neither happens.
            hub.Tiles.Add(tile);
            OnClick(root, "StoreTile", hub.OnStoreButtonPressedChooseTab);
        }
    }

    // ---- scenes ----

    public const string kStoreScene = "Store";
    public const string kStoreCashScene = "StoreCash";
    public const string kEnergyShopScene = "EnergyShop";
    public const string kConfirmScene = "PurchaseConfirm";
    public const string kCannotAffordScene = "CannotAfford";

    public static void RegisterScenes(Func<MenuNavigation?> buildHub)
    {
        // The argument buildHub() is evaluated before the body of OpenStore, so the hub is built
        // before the controllers are ensured and before Current is read. The popup scenes below
        // work the same way.
        SceneManager.RegisterScene(kStoreScene, _ => OpenStore(buildHub(), Store.Tab.Pucks));
        SceneManager.RegisterScene(kStoreCashScene, _ => OpenStore(buildHub(), Store.Tab.Cash));
        StorePlayersScreens.RegisterScene(buildHub);
        SceneManager.RegisterScene(kEnergyShopScene, _ => OpenPopup(buildHub(), p => p.EnergyShop?.GameObject));
        SceneManager.RegisterScene(kConfirmScene, _ => OpenPopup(buildHub(), p =>
        {
            // Returning null leaves the hub showing without a popup, here when the cash currency
            // has no exchange to offer.
            if (p.Confirm == null || EconomyController.Instance?.GetCashCurrency() is not { CurrencyExchangeCount: > 0 } cash) return null;
            // The exchange is set before the popup is returned, because the opener shows it
            // straight afterwards.
            p.Confirm.CurrencyExchange = cash.GetCurrencyExchange(0);
            return p.Confirm.GameObject;
        }));
        SceneManager.RegisterScene(kCannotAffordScene, _ => OpenPopup(buildHub(), p =>
        {
            if (p.CannotAfford == null) return null;
            p.CannotAfford.TakenCurrency = EconomyController.Instance?.GetCashCurrency();
            return p.CannotAfford.GameObject;
        }));
    }

    /// <summary>The economy's controllers, made when the scene stands alone.</summary>
    private static void EnsureControllers()
    {
        // Each controller is tested separately, so one that already exists is kept and only the
        // missing one is made.
        if (EconomyController.Instance == null) new GameObject("EconomyController").AddComponent<EconomyController>();
        if (EnergyController.Instance == null) new GameObject("EnergyController").AddComponent<EnergyController>();
    }

    internal static void OpenStore(MenuNavigation? nav, Store.Tab tab)
    {
        EnsureControllers();
        if (nav == null || Current?.Store is not { } store) return;
        // Set before the navigator starts, so the store already knows its tab when it is first
        // shown.
        store.TargetTab = tab;
        // The navigator has not started yet: the store is the first menu it shows, in the hub's place.
        nav.StartMenu = store.GameObject;
        nav.HomeMenu?.SetActive(false);
    }

    private static void OpenPopup(MenuNavigation? nav, Func<Placed, GameObject?> popup)
    {
        EnsureControllers();
        if (nav == null || Current is not { } placed) return;
        // The popup is chosen later, when the opener calls Fill, but from the Placed captured
        // here, so another Wire in between does not change which front end it uses.
        nav.GameObject.AddComponent<PopupSceneOpener>().Fill = () => popup(placed);
    }

    /// <summary>Shows the scene's popup once the hub has settled, over whatever it showed first.</summary>
    internal sealed class PopupSceneOpener : Component
    {
        private const int kSettleFrames = 5;
        public Func<GameObject?>? Fill;
        private int _frames;

        protected override void Update()
        {
            // The counter rises before the test, so four updates return early and the fifth can
            // act. If there is no navigator by then, later updates keep trying.
            if (++_frames < kSettleFrames || MenuNavigation.Instance is not { } nav) return;
            if (Fill?.Invoke() is { } popup) ShowPopupOver(nav, popup);
            // The opener removes itself whether or not Fill gave a popup. Otherwise it would show
            // the popup again on the update after the player closed it.
            EngineObject.Destroy(this);
        }
    }
}
