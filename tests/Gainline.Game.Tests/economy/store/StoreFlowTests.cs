using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.UI;
using Gainline.Game.Tests.FrontEnd;
using Gainline.Game.Tests.Shell;
using Gainline.Platform.Native;
using Gainline.Platform.Native.Economy;
using Nimbara.Economy;

namespace Gainline.Game.Tests.Economy.Store;

/// <summary>
/// The store, the currency bar and the purchase popups on the front end, driven by widget names over the framework's
/// store stand-in.
/// </summary>
public sealed class StoreFlowTests : IDisposable
{
    private readonly FrontEndRig _rig;
    /// <summary>
    /// Store actions in the order they were logged, without their prefix: "Store Action: ChangeTab
    /// Cash-&gt;Medical" is kept as "ChangeTab Cash-&gt;Medical".
    /// </summary>
    private readonly List<string> _storeActions = [];
    /// <summary>
    /// Held in a field so that Dispose removes the very delegate that was added. Log.Message is
    /// static and would otherwise keep calling into a finished test.
    /// </summary>
    private readonly Action<LogLevel, string> _onLog;

    public StoreFlowTests()
    {
        Localization.SetLanguage("en");
        // Set before the rig is built, so the store answers the price request without asking. The
        // mode is static, which is why Dispose sets it back to Ask.
        StoreStandIn.Mode = StoreMode.Approve;
        _rig = new FrontEndRig(hubScene: true);
        if (EconomyController.Instance == null) new GameObject("EconomyController").AddComponent<EconomyController>();
        UserSettings.Instance.SendStats = true;
        Log.Message += _onLog = (_, text) =>
        {
            if (text.StartsWith("Store Action: ", StringComparison.Ordinal)) _storeActions.Add(text["Store Action: ".Length..]);
        };
        _rig.ActivateFranchiseLeague();
        // The store answers at its first core update: prices exist from then on.
        Pump();
        _rig.Host.RunFrames(5);
    }

    public void Dispose()
    {
        // Unhooked before the rig is disposed, so messages logged during teardown are not
        // recorded.
        Log.Message -= _onLog;
        StoreStandIn.Mode = StoreMode.Ask;
        _rig.Dispose();
    }

    private StoreScreens.Placed Placed => StoreScreens.Current!;

    /// <summary>
    /// Waits up to ten seconds for the worker to go idle, then runs three frames so the game can
    /// take up the results. The order matters: frames run first could pass before the answer
    /// exists.
    /// </summary>
    private void Pump()
    {
        Assert.True(NativeModule.Current!.Worker.WaitIdle(TimeSpan.FromSeconds(10)), "the module's worker did not go idle");
        _rig.Host.RunFrames(3);
    }

    private static Currency Currency(string id) => CurrencyCollection.GetCurrency(id);

    private static string TextAt(string path) => FlowDriver.Find(path).GetComponent<Text>()!.Value;

    /// <summary>
    /// Presses one widget of the currency bar by its name and waits out the transition. The path
    /// can be replaced for a bar that sits elsewhere.
    /// </summary>
    private void OpenStoreFromBar(string chip, string path = "CurrencyOverlay/Bar/")
    {
        _rig.Flow.Press(path + chip);
        _rig.WaitForTransition();
    }

    /// <summary>
    /// Covers both ways the bar leads to a tab: from the hub it navigates and records a visit with
    /// its source, and inside the store it only switches the tab.
    /// </summary>
    [Fact]
    public void The_bars_cash_button_opens_the_store_on_cash_with_one_visit_from_the_top_bar()
    {
        OpenStoreFromBar("Cash");
        Assert.True(FrontEndRig.Showing("Store"));
        Assert.Equal(DerirIvav.Store.Tab.Cash, Placed.Store!.SelectedTab);
        Assert.True(FrontEndRig.Showing("Store/ScrollViewCash"));
        Assert.False(FrontEndRig.Showing("Store/ScrollViewPlayers"));
        Assert.Equal(["VisitStore Hub_TopBar->Cash"], _storeActions);
        // On the store the bar shows every balance and no energy.
        Assert.True(FrontEndRig.Showing("CurrencyOverlay/Bar/OtherCurrencies"));
        Assert.False(FrontEndRig.Showing("CurrencyOverlay/Bar/EnergyGroup"));
        Assert.Equal("1,000", TextAt("Store/ScrollViewCash/Exchange0/Amount"));
        Assert.Equal("10", TextAt("Store/ScrollViewCash/Exchange0/PriceBar/Cost"));
        Assert.Equal("5,000", TextAt("Store/ScrollViewCash/Money0/Amount"));

        // Pressed again while the store shows: the tab switches, no second visit.
        _storeActions.Clear();
        _rig.Flow.Press("CurrencyOverlay/Bar/OtherCurrencies/Medical");
        _rig.Host.RunFrames(2);
        Assert.Equal(DerirIvav.Store.Tab.Medical, Placed.Store.SelectedTab);
        Assert.True(FrontEndRig.Showing("Store/ScrollViewMedical"));
        Assert.Equal(["ChangeTab Cash->Medical"], _storeActions);
    }

    /// <summary>
    /// The target tab is set before navigating, so the store comes up on it. The actions logged by
    /// the opening are cleared last, after the transition, and callers start from an empty list.
    /// </summary>
    private void OpenStore(DerirIvav.Store.Tab tab)
    {
        Placed.Store!.TargetTab = tab;
        _rig.Nav.NavigateForward(Placed.Store.GameObject);
        _rig.WaitForTransition();
        _storeActions.Clear();
    }

    /// <summary>
    /// The popup must quote the row's own figures, 1,000 given and 10 taken, and confirming must
    /// move the balances by exactly those: cash rises by 1,000 and pucks fall by 10.
    /// </summary>
    [Fact]
    public void A_confirmed_exchange_moves_both_balances_and_announces_what_came()
    {
        OpenStore(DerirIvav.Store.Tab.Cash);
        // Read before the press, so the later checks compare changes and do not depend on what a
        // new club starts with.
        long cash = Currency("Cash").Balance, pucks = Currency("GoldenPucks").Balance;
        _rig.Flow.Press("Store/ScrollViewCash/Exchange0");
        _rig.Host.RunFrames(2);
        Assert.Equal("PurchaseConfirmPopup", _rig.Nav.GetCurrentPopupName());
        Assert.Equal(("1,000", "10"), (TextAt("PurchaseConfirmPopup/Panel/GivenAmount"), TextAt("PurchaseConfirmPopup/Panel/TakenAmount")));
        _rig.Flow.Press("PurchaseConfirmPopup/Panel/Confirm");
        _rig.Host.RunFrames(2);
        Assert.Equal((cash + 1000, pucks - 10), (Currency("Cash").Balance, Currency("GoldenPucks").Balance));
        Assert.Equal("", _rig.Nav.GetCurrentPopupName());
        Assert.True(FrontEndRig.Showing("CurrencyReceivedPopup"));
        Assert.Equal("x1,000", TextAt("CurrencyReceivedPopup/Panel/Amount"));
        // Rows count from 0 and item names from 1, so Exchange0 is reported as CashExchange1. The
        // other exchange test relies on the same shift: Exchange2 is CashExchange3.
        Assert.Equal(["TapOnItem Cash->CashExchange1", "PurchaseCompleted CashExchange1->"], _storeActions);
    }

    [Fact]
    public void An_unaffordable_exchange_opens_cannot_afford_on_the_taken_currency_and_its_button_switches_the_tab()
    {
        OpenStore(DerirIvav.Store.Tab.Cash);
        long cash = Currency("Cash").Balance, pucks = Currency("GoldenPucks").Balance;
        // 100 pucks against the 50 a new club has.
        _rig.Flow.Press("Store/ScrollViewCash/Exchange2");
        _rig.Host.RunFrames(2);
        var cannot = Placed.CannotAfford!;
        Assert.Equal(cannot.GameObject.Name, _rig.Nav.GetCurrentPopupName());
        // The popup must hold the currency that is short, not the one being bought, because its
        // button picks the store tab from it: Golden Pucks lead to the Pucks tab.
        Assert.Same(Currency("GoldenPucks"), cannot.TakenCurrency);
        Assert.Equal("You need more Golden Pucks for this.", TextAt("CannotAffordPurchasePopup/Panel/Message"));
        Assert.Equal(["TapOnItem Cash->CashExchange3", "PurchaseFailed CashExchange3->"], _storeActions);
        // A refused exchange must leave both sides alone, not only the currency that was short.
        Assert.Equal((cash, pucks), (Currency("Cash").Balance, Currency("GoldenPucks").Balance));

        // The store already shows: the tab switches, no visit.
        _storeActions.Clear();
        _rig.Flow.Press("CannotAffordPurchasePopup/Panel/GoToStore");
        _rig.Host.RunFrames(2);
        Assert.Equal("", _rig.Nav.GetCurrentPopupName());
        Assert.Equal(DerirIvav.Store.Tab.Pucks, Placed.Store!.SelectedTab);
        Assert.Equal(["ChangeTab Cash->Pucks"], _storeActions);
    }

    /// <summary>
    /// One path for four store answers. Approve must credit 50 pucks and report PurchaseCompleted;
    /// Fail, Cancel and Offline must share the unable-to-connect header, report PurchaseFailed and
    /// leave the balance as it was.
    /// </summary>
    [Theory]
    [InlineData(StoreMode.Approve)]
    [InlineData(StoreMode.Fail)]
    [InlineData(StoreMode.Cancel)]
    [InlineData(StoreMode.Offline)]
    public void A_store_purchase_shows_waiting_then_success_and_the_pucks_or_cannot_connect_with_nothing_credited(StoreMode mode)
    {
        OpenStore(DerirIvav.Store.Tab.Pucks);
        Assert.Equal("50", TextAt("Store/ScrollViewPucks/Pack0/Amount"));
        Assert.False(FrontEndRig.Showing("Store/ScrollViewPucks/Pack0/NonDiscounted"));
        Assert.True(FrontEndRig.Showing("Store/ScrollViewPucks/Pack1/NonDiscounted"));
        // Changed only after the store is open, so prices have already arrived under Approve and
        // just the purchase meets the tested mode.
        StoreStandIn.Mode = mode;
        long before = Currency("GoldenPucks").Balance;
        // The row's press, with no frame run yet: the answer comes in a later frame.
        Placed.Store!.GetComponentInChildren<StorePucks>()!.Buy(0);
        // Offline is left out, so for that mode only the final popup is checked.
        if (mode != StoreMode.Offline) Assert.Equal("EconomyWaitingPopup", _rig.Nav.GetCurrentPopupName());
        // Pumped twice so that work handed to the worker during the first pump's frames is
        // finished and delivered too.
        Pump();
        Pump();
        var generic = _rig.Nav.GenericErrorPopup!;
        Assert.Equal(generic.GameObject.Name, _rig.Nav.GetCurrentPopupName());
        Assert.False(FrontEndRig.Showing("EconomyWaitingPopup"));
        string header = TextAt(generic.GameObject.Name + "/Panel/Header");
        bool success = mode == StoreMode.Approve;
        Assert.Equal(success ? ScriptLocalization.Error.PurchaseSuccessful : ScriptLocalization.Error.Header_UnableToConnect, header);
        Assert.Equal(before + (success ? 50 : 0), Currency("GoldenPucks").Balance);
        Assert.Equal(success ? ["TapOnItem Pucks->GoldenPucksSmall", "PurchaseCompleted GoldenPucksSmall->"] : ["TapOnItem Pucks->GoldenPucksSmall", "PurchaseFailed GoldenPucksSmall->"],
            _storeActions);

        // The received-currency popup follows the closing of the message, so it is looked for only
        // after OK, and must stay away when the purchase failed.
        _rig.Flow.Press(generic.GameObject.Name + "/Panel/OK");
        _rig.Host.RunFrames(2);
        Assert.Equal(success, FrontEndRig.Showing("CurrencyReceivedPopup"));
        if (success) Assert.Equal("x50", TextAt("CurrencyReceivedPopup/Panel/Amount"));
        // Three more seconds and another pump give a late or repeated credit time to arrive. With
        // Approve the total must still be 50 above the start, not 100.
        _rig.Host.RunSeconds(3f);
        Pump();
        // Credited once, by the framework.
        Assert.Equal(before + (success ? 50 : 0), Currency("GoldenPucks").Balance);
    }

    /// <summary>
    /// Guards against amounts left over from an earlier request. The first request carries 50 pucks
    /// and is dismissed without success; the second carries none and must reset the list to null,
    /// so that its success does not announce those 50.
    /// </summary>
    [Fact]
    public void A_request_without_amounts_announces_none_not_the_last_purchases()
    {
        var controller = Placed.MenuController!;
        controller.ShowEconomyWaitingPopup(true, new Nimbara.Economy.Currency.CurrencyPair(Currency("GoldenPucks"), 50));
        Assert.Single(controller.AttemptedPurchases!);
        controller.ShowEconomyWaitingPopup(false);
        Assert.Equal("", _rig.Nav.GetCurrentPopupName());
        // A timed pass: its request carries no amounts.
        controller.ShowEconomyWaitingPopup(true);
        Assert.Null(controller.AttemptedPurchases);
        controller.PurchaseSuccess(null);
        Assert.False(_rig.Nav.GenericErrorPopup!.ShowCurrenciesOnClose);
        Assert.False(FrontEndRig.Showing("EconomyWaitingPopup"));
    }

    [Fact]
    public void Setting_the_target_tab_while_shown_records_one_change_and_the_same_tab_none()
    {
        OpenStore(DerirIvav.Store.Tab.Players);
        var store = Placed.Store!;
        // No frame is run between this assignment and the checks, so the setter itself has to
        // switch the tab and record the change.
        store.TargetTab = DerirIvav.Store.Tab.Cash;
        Assert.Equal(["ChangeTab Players->Cash"], _storeActions);
        Assert.True(FrontEndRig.Showing("Store/ScrollViewCash"));
        store.TargetTab = DerirIvav.Store.Tab.Cash;
        // The list was not cleared, so a single entry means that setting the same tab again added
        // nothing.
        Assert.Single(_storeActions);
        // The pad's shoulders page the tabs.
        int pad = _rig.Host.Input.AddGamepad("Xbox Controller");
        // Button 5 pages forward and 4 back. From Cash one step forward is Contracts; two steps
        // back pass Cash again and end on Pucks.
        _rig.Flow.PadButton(pad, 5);
        Assert.Equal(DerirIvav.Store.Tab.Contracts, store.SelectedTab);
        _rig.Flow.PadButton(pad, 4);
        _rig.Flow.PadButton(pad, 4);
        Assert.Equal(DerirIvav.Store.Tab.Pucks, store.SelectedTab);
        // Back leaves the store.
        _rig.Flow.Key(Gainline.Engine.KeyCode.Escape);
        _rig.WaitForTransition();
        Assert.True(FrontEndRig.Showing("Hub"));
        // Leaving must clear the target, or the next opening could start from a tab requested for
        // this visit.
        Assert.Null(store.TargetTab);
    }

    [Fact]
    public void The_first_visit_to_the_packs_shows_the_intro_and_saves_once_and_later_visits_neither()
    {
        // Both tutorial events are removed so that the coming visit counts as the first, whatever
        // the rig's franchise has already recorded.
        var log = FranchiseTeamManager.CurrentFranchise!.Tutorials;
        log.RemoveEvent(TutorialConstants.kStoreIntroSeen);
        log.RemoveEvent(TutorialConstants.kStoreSeen);
        // The stored franchise is compared three times: it must differ after the first visit,
        // which saves the events, and be identical after the second, which has nothing new to
        // save.
        var before = CloudStoreHost.Stored("franchise");
        OpenStore(DerirIvav.Store.Tab.Players);
        Assert.True(FrontEndRig.Showing("Store/ScrollViewPlayers/FTFIntroMessage"));
        Assert.True(log.HasEventFired(TutorialConstants.kStoreIntroSeen) && log.HasEventFired(TutorialConstants.kStoreSeen));
        var saved = CloudStoreHost.Stored("franchise");
        Assert.NotEqual(before, saved);

        _rig.Flow.Press("Store/ScrollViewPlayers/FTFIntroMessage/IntroClose");
        _rig.Nav.NavigateBack();
        _rig.WaitForTransition();
        OpenStore(DerirIvav.Store.Tab.Players);
        Assert.False(FrontEndRig.Showing("Store/ScrollViewPlayers/FTFIntroMessage"));
        Assert.Equal(saved, CloudStoreHost.Stored("franchise"));
    }

    /// <summary>
    /// Follows the energy shop through two cases: with full energy the advert button is disabled
    /// and dimmed and the countdown hidden, and with too few pucks the refill leads to the
    /// cannot-afford popup on top of the shop.
    /// </summary>
    [Fact]
    public void The_energy_shop_dims_the_advert_while_energy_is_full_and_a_short_refill_opens_cannot_afford_on_pucks()
    {
        // Reuses the scene's controller when there is one, since a second would compete for the
        // same Instance.
        var energy = EnergyController.Instance ?? new GameObject("EnergyController").AddComponent<EnergyController>();
        _rig.Host.RunFrames(2);
        // A precondition: the dimmed advert and the hidden timer below hold only while energy is
        // full.
        Assert.True(energy.FullyCharged);
        _rig.Flow.Press("CurrencyOverlay/Bar/EnergyGroup");
        _rig.Host.RunFrames(2);
        var shop = Placed.EnergyShop!;
        Assert.Equal(shop.GameObject.Name, _rig.Nav.GetCurrentPopupName());
        Assert.False(shop.VideoButton!.Interactable);
        Assert.Equal(EnergyShopPopup.kUnavailableAlpha, shop.VideoCanvasGroup!.Alpha);
        Assert.Equal("1 h", shop.ShortInfiniteEnergyDuration!.Value);
        Assert.Equal("20", shop.RefillPrice!.Value);
        // Able to play: no countdown to wait for.
        Assert.False(shop.TimerPanel!.ActiveSelf);

        // Leaves exactly 5 pucks against a refill price of 20. From 50, for example, 45 are
        // deducted.
        Currency("GoldenPucks").DeductCurrency(Currency("GoldenPucks").Balance - 5);
        _rig.Flow.Press("EnergyShopPopup/Panel/Refill");
        _rig.Host.RunFrames(2);
        Assert.Equal(Placed.CannotAfford!.GameObject.Name, _rig.Nav.GetCurrentPopupName());
        Assert.Same(Currency("GoldenPucks"), Placed.CannotAfford.TakenCurrency);
        // Back returns to the shop.
        _rig.Flow.Press("CannotAffordPurchasePopup/Panel/OK");
        _rig.Host.RunFrames(2);
        Assert.Equal(shop.GameObject.Name, _rig.Nav.GetCurrentPopupName());
    }
}
