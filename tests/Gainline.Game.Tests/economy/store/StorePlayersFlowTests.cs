using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using Gainline.Game.Tests.FrontEnd;
using Gainline.Game.Tests.MatchCore;
using Gainline.Game.Tests.Shell;
using Gainline.Platform.Ads;
using Nimbara.Economy;

namespace Gainline.Game.Tests.Economy.Store;

/// <summary>The store's Players tab on the front end, driven by widget names over the economy and the ads stand-in.</summary>
public sealed class StorePlayersFlowTests : IDisposable
{
    /// <summary>
    /// Common prefix of the pack entries, so a test names only the pack and its part, such as
    /// "Bronze/Buy".
    /// </summary>
    private const string kCards = "Store/ScrollViewPlayers/StorePlayers/" + StorePlayersScreens.kCards;
    private readonly AdsStandIn _sdk = new() { FetchDelaySeconds = 0 };
    /// <summary>
    /// Null until OpenPlayers builds it. A test that fails earlier still reaches Dispose, which
    /// allows for null.
    /// </summary>
    private FrontEndRig? _rig;
    private readonly List<string> _storeActions = [];
    private readonly Action<LogLevel, string> _onLog;

    public StorePlayersFlowTests()
    {
        Localization.SetLanguage("en");
        AdsSdk.Current = _sdk;
        // Pinned to reachable so that the free rewards do not depend on the network of the machine
        // running the tests.
        FreeRewardsController.Reachable = () => true;
        Log.Message += _onLog = (_, text) =>
        {
            if (text.StartsWith("Store Action: ", StringComparison.Ordinal)) _storeActions.Add(text["Store Action: ".Length..]);
        };
    }

    public void Dispose()
    {
        NonTouchHelper.s_nonTouchOverride = null;
        SpecialOfferController.DaysSinceInstall = () => Nimbara.Cloud.CloudServices.DaysSinceInstall;
        SpecialOfferController.MatchesCompleted = () => UserStats.Instance.MatchesCompleted;
        SpecialOfferController.Reachable = () => Nimbara.Networking.Reachability.IsReachable;
        Log.Message -= _onLog;
        UserStats.ResetForTests();
        FreeRewardsController.Reachable = () => Nimbara.Networking.Reachability.IsReachable;
        _rig?.Dispose();
        AdsSdk.Current = null;
        _sdk.Dispose();
    }

    private FrontEndRig Rig => _rig!;

    // The hub's front end with the economy and the adverts, the store opened on its Players tab past its first-visit message.
    private StorePlayers OpenPlayers(bool introSeen = true)
    {
        _rig = new FrontEndRig(hubScene: true, beforeBuild: () =>
        {
            // The advert objects are made without waiting for consent, so no consent prompt has to
            // be answered before adverts load.
            AdsScenes.Ensure(waitForConsent: false);
            var economy = new GameObject("EconomyController").AddComponent<EconomyController>();
            Assert.True(economy.LoadSettings(TeamDatabaseTests.ReadShipped));
        });
        Rig.WaitForTransition();
        UserSettings.Instance.SendStats = true;
        // Clears whatever popup the hub brought up, so a popup name read later comes from the
        // test's own steps.
        Rig.Nav.PopupHideAll();
        var tutorials = FranchiseTeamManager.CurrentFranchise!.Tutorials;
        // The flag is set or removed before navigating, because the store decides on its
        // first-visit message as it opens.
        if (introSeen) tutorials.AddEvent(TutorialConstants.kStoreIntroSeen);
        else tutorials.RemoveEvent(TutorialConstants.kStoreIntroSeen);
        var store = StoreScreens.Current!.Store!;
        store.TargetTab = DerirIvav.Store.Tab.Players;
        Rig.Nav.NavigateForward(store.GameObject);
        Rig.WaitForTransition();
        // Slightly more than a second, the same wait the tests use after changing cards or offers
        // before they read the entries again.
        Rig.Host.RunSeconds(1.1f);
        // Drops the actions logged while opening, so the tests' lists begin with their own taps.
        _storeActions.Clear();
        return StorePlayersScreens.Current!;
    }

    private static string TextAt(string path) => FlowDriver.Find(path).GetComponent<Text>()!.Value;

    /// <summary>
    /// Puts players straight into the collection, with no pack, charge or achievement check, to set
    /// up the counts that locks and limits depend on.
    /// </summary>
    private static void AddCards(Card.Rarity rarity, int count)
    {
        var franchise = FranchiseTeamManager.CurrentFranchise!;
        for (int i = 0; i < count; i++) franchise.Cards.Add(new PlayerCard(rarity, checkAchievement: false));
    }

    /// <summary>
    /// The full purchase by widgets: tap, confirmation popup, charge of 2,500, opening. Both the
    /// tap and the completed purchase must be logged, in that order.
    /// </summary>
    [Fact]
    public void A_bought_bronze_pack_is_charged_then_opens_at_once_and_the_purchase_is_reported_after_the_charge()
    {
        OpenPlayers();
        var cash = EconomyController.Instance!.GetCashCurrency()!;
        long before = cash.Balance;
        int cards = FranchiseTeamManager.CurrentFranchise!.Cards.Count;
        Assert.Equal("2,500", TextAt(kCards + "Bronze/Buy/Cost"));
        Assert.Equal("+1", TextAt(kCards + "Bronze/Guaranteed/GuaranteedPlayers"));
        // The gold pack's odds are of its silver, gold and legendary players.
        var gold = FranchiseTeamManager.Instance!.PackDefinitions!.FindRow(PackType.Gold, "")!;
        // The expected text comes from the pack table through the same Percent helper, so this
        // checks that the right row and chance reach the label. The arithmetic has its own tests
        // below.
        Assert.Equal(StorePlayers.Percent(gold.LegendaryChance, gold.TotalGuaranteedCards), TextAt(kCards + "Gold/Chance3/Percent"));

        Rig.Flow.Press(kCards + "Bronze/Buy");
        Rig.Host.RunFrames(2);
        Assert.Equal("CardPackPopup", Rig.Nav.GetCurrentPopupName());
        Rig.Flow.Press("CardPackPopup/Panel/Buy/Button");
        Rig.Host.RunFrames(2);
        Assert.True(FrontEndRig.Showing("PackOpening"), "the bought pack did not open");
        Assert.Equal(before - 2500, cash.Balance);
        var opening = GameObject.Find("PackOpening")!.GetComponent<PackOpening>()!;
        Assert.Contains(opening.Pack!.Cards, c => c is PlayerCard { RarityType: Card.Rarity.Bronze });
        // Only growth is required, since a pack may bring more players than the one it guarantees.
        Assert.True(FranchiseTeamManager.CurrentFranchise.Cards.Count > cards, "the pack's players did not join the collection");
        Assert.Equal(["TapOnItem Players->BronzePack", "PurchaseCompleted BronzePack->"], _storeActions);
    }

    [Fact]
    public void Closing_a_bought_pack_that_overfills_the_collection_brings_the_too_many_players_popup()
    {
        var players = OpenPlayers();
        // Filled to the maximum, so even a single player from the pack puts the collection over
        // the limit.
        AddCards(Card.Rarity.Common, DerirIvav.Franchise.kMaximumCollectionPlayers);
        // Calls the purchase directly, past the tap and its confirmation popup.
        players.PlayerPackBronze.OnBuyButtonClick();
        Rig.Host.RunFrames(2);
        var opening = GameObject.Find("PackOpening")!.GetComponent<PackOpening>()!;
        // The first press sets the opening going. The second, after Finished is reached, closes
        // it, and only that closing brings the popup.
        opening.ButtonPressed();
        Assert.True(Rig.Flow.WaitFor(() => opening.CurrentState == PackOpening.State.Finished, 900), $"the opening stopped at {opening.CurrentState}");
        opening.ButtonPressed();
        Rig.Host.RunFrames(2);
        Assert.Equal(nameof(TooManyPlayersPopup), Rig.Nav.GetCurrentPopupName());
    }

    /// <summary>
    /// A pack without rows in the table cannot be made, so the purchase must stop before the
    /// charge: the balance is unchanged, nothing opens and no action is logged.
    /// </summary>
    [Fact]
    public void A_pack_the_rows_cannot_make_costs_nothing_and_reports_no_purchase()
    {
        var players = OpenPlayers();
        var rows = FranchiseTeamManager.Instance!.PackDefinitions!.Specifications;
        // ToList copies the rows before they are removed. Left as a lazy query, it would run after
        // the removal and find nothing to put back.
        var bronze = rows.Where(r => r.Type == PackType.Bronze).ToList();
        rows.RemoveAll(r => r.Type == PackType.Bronze);
        try
        {
            var cash = EconomyController.Instance!.GetCashCurrency()!;
            long before = cash.Balance;
            players.PlayerPackBronze.OnBuyButtonClick();
            Rig.Host.RunFrames(2);
            Assert.Equal(before, cash.Balance);
            Assert.False(FrontEndRig.Showing("PackOpening"));
            // Not even a failed purchase is reported. The missing tap comes from calling the
            // purchase directly.
            Assert.Empty(_storeActions);
        }
        finally { rows.AddRange(bronze); }
    }

    [Fact]
    public void An_unaffordable_pack_opens_cannot_afford_for_its_currency_and_charges_nothing()
    {
        var players = OpenPlayers();
        var cash = EconomyController.Instance!.GetCashCurrency()!;
        // Emptied completely, so the 2,500 for a bronze pack is out of reach whatever the starting
        // balance.
        cash.DeductCurrency(cash.Balance);
        players.PlayerPackBronze.OnBuyButtonClick();
        Rig.Host.RunFrames(2);
        Assert.Equal("CannotAffordPurchasePopup", Rig.Nav.GetCurrentPopupName());
        Assert.Same(cash, StoreScreens.Current!.CannotAfford!.TakenCurrency);
        // No TapOnItem comes first, because the direct call skips the button that records it.
        Assert.Equal(["PurchaseFailed BronzePack->"], _storeActions);
    }

    [Fact]
    public void Silver_stays_locked_with_its_message_until_three_bronze_players_are_owned_then_stays_open()
    {
        var players = OpenPlayers();
        var franchise = FranchiseTeamManager.CurrentFranchise!;
        // The messages below count down from three, which holds only if the club starts without
        // bronze players.
        Assert.Equal(0, players.PlayerPackSilver.OwnedBronzePlayers);
        // One of three owned leaves "2 more" for silver, while gold, with no silver players owned,
        // still asks for 3.
        AddCards(Card.Rarity.Bronze, 1);
        Rig.Host.RunSeconds(1.1f);
        Assert.True(FrontEndRig.Showing(kCards + "Silver/Locked"));
        Assert.Equal("Own 2 more bronze players to open this pack", TextAt(kCards + "Silver/Locked/LockedReason"));
        Assert.Equal("Own 3 more silver players to open this pack", TextAt(kCards + "Gold/Locked/LockedReason"));
        // The lock takes the tap; keys and pad reach the button, which does nothing while locked.
        Rig.Flow.Press(kCards + "Silver/Locked");
        players.OnButtonClickSilverPack();
        Rig.Host.RunFrames(2);
        Assert.Equal("", Rig.Nav.GetCurrentPopupName());
        Assert.Empty(_storeActions);

        // Exactly the minimum opens it, and it stays open whatever the collection holds later.
        AddCards(Card.Rarity.Bronze, 2);
        Rig.Host.RunSeconds(1.1f);
        Assert.False(FrontEndRig.Showing(kCards + "Silver/Locked"));
        Assert.True(franchise.Data.SilverCardPacksUnlocked);
        // Takes the bronze count back to zero. Silver stays open because the unlock is stored in
        // SilverCardPacksUnlocked and not worked out afresh from the cards.
        franchise.Cards.RemoveAll(c => c.RarityType == Card.Rarity.Bronze);
        Rig.Host.RunSeconds(1.1f);
        Assert.False(FrontEndRig.Showing(kCards + "Silver/Locked"));
        // Opening silver must not carry over to gold, which waits for silver players.
        Assert.True(FrontEndRig.Showing(kCards + "Gold/Locked"));
        Rig.Flow.Press(kCards + "Silver/Buy");
        Rig.Host.RunFrames(2);
        Assert.Equal("CardPackPopup", Rig.Nav.GetCurrentPopupName());
    }

    [Fact]
    public void Keys_walk_from_back_to_the_packs_and_return_asks_to_buy_the_chosen_one()
    {
        OpenPlayers();
        EventSystem.Current!.SetSelectedGameObject(GameObject.Find("Store/Back"));
        Rig.Host.RunFrames(2);
        // The selected object is the button inside an entry, so its parent's name tells which pack
        // has the focus. It is null when nothing is selected.
        string? Selected() => EventSystem.Current!.CurrentSelectedGameObject?.Transform.Parent?.Name;
        // Stops as soon as Bronze has the focus and gives up after four presses, so extra stops
        // between Back and the packs are tolerated but an endless walk is not.
        for (int i = 0; i < 4 && Selected() != "Bronze"; i++) Rig.Flow.Key(KeyCode.DownArrow);
        Assert.Equal("Bronze", Selected());
        // Three steps right of Bronze is the ClubPaid entry, which the log reports under another
        // name, ClubPack.
        Rig.Flow.Key(KeyCode.RightArrow);
        Rig.Flow.Key(KeyCode.RightArrow);
        Rig.Flow.Key(KeyCode.RightArrow);
        Assert.Equal("ClubPaid", Selected());
        Rig.Flow.Key(KeyCode.Return);
        Rig.Host.RunFrames(2);
        Assert.Equal("CardPackPopup", Rig.Nav.GetCurrentPopupName());
        Assert.Equal(["TapOnItem Players->ClubPack"], _storeActions);
    }

    [Fact]
    public void Closing_the_first_visit_message_by_keys_selects_the_first_pack_and_the_arrows_walk_on()
    {
        // Set before the front end is built, so it is in force from the start. Dispose sets it
        // back to null.
        NonTouchHelper.s_nonTouchOverride = true;
        OpenPlayers(introSeen: false);
        const string kIntro = "Store/ScrollViewPlayers/FTFIntroMessage";
        Assert.True(FrontEndRig.Showing(kIntro));
        var events = EventSystem.Current!;
        events.SetSelectedGameObject(FlowDriver.Find(kIntro + "/IntroClose"));
        Rig.Host.RunFrames(2);
        Rig.Flow.Key(KeyCode.Return);
        Assert.False(FrontEndRig.Showing(kIntro));
        // The test never selects this button: closing the message has to hand the focus on, or
        // keys would have nowhere to start from.
        Assert.Same(FlowDriver.Find(kCards + "Bronze/Buy"), events.CurrentSelectedGameObject);
        Rig.Flow.Key(KeyCode.RightArrow);
        Assert.Equal("Silver", events.CurrentSelectedGameObject?.Transform.Parent?.Name);
    }

    /// <summary>
    /// A sixth entry makes the shelf wider than its view. The right arrow shows only at the left
    /// end and the left arrow only at the right end; a page each way checks both.
    /// </summary>
    [Fact]
    public void With_the_special_offer_in_the_shelf_overflows_and_arrows_shown_only_then_page_it_by_mouse()
    {
        const string kShelf = "Store/ScrollViewPlayers/StorePlayers/Shelf/";
        OpenPlayers();
        Rig.Host.RunFrames(2);
        // Five entries fill the view exactly: nothing to scroll to.
        Assert.False(FrontEndRig.Showing(kShelf + ScrollEdgeArrows.kLeftName) || FrontEndRig.Showing(kShelf + ScrollEdgeArrows.kRightName));

        // Install age, matches played and reachability are fixed before the offer is triggered, so
        // the result does not hang on the machine or the saved stats.
        SpecialOfferController.DaysSinceInstall = () => 1;
        SpecialOfferController.MatchesCompleted = () => 3;
        SpecialOfferController.Reachable = () => true;
        SpecialOfferController.Instance!.TriggerOffer();
        Rig.Host.RunSeconds(1.1f);
        Assert.True(FrontEndRig.Showing(kCards + "SpecialOffer"));
        // View and Card read the rectangles anew at each call, because paging moves the content.
        // Inside this method the name Card means this function, not the card type.
        Rect View() => FlowDriver.Find(kShelf + "Viewport").GetComponent<RectTransform>()!.WorldRect;
        Rect Card(string name) => FlowDriver.Find(kCards + name).GetComponent<RectTransform>()!.WorldRect;
        Assert.True(Card("Daily").XMin >= View().XMax, "the daily card should start past the view");
        Assert.True(FrontEndRig.Showing(kShelf + ScrollEdgeArrows.kRightName));
        Assert.False(FrontEndRig.Showing(kShelf + ScrollEdgeArrows.kLeftName));

        Rig.Flow.Press(kShelf + ScrollEdgeArrows.kRightName);
        // Waits out the paging animation with a tenth of a second to spare before positions are
        // read.
        Rig.Host.RunSeconds(ScrollEdgeArrows.kPageSeconds + 0.1f);
        // The card's right edge must lie within the view; half a unit is allowed past the edge for
        // rounding.
        Assert.InRange(Card("Daily").XMax, View().XMin, View().XMax + 0.5f);
        Assert.False(FrontEndRig.Showing(kShelf + ScrollEdgeArrows.kRightName));
        Assert.True(FrontEndRig.Showing(kShelf + ScrollEdgeArrows.kLeftName));

        Rig.Flow.Press(kShelf + ScrollEdgeArrows.kLeftName);
        Rig.Host.RunSeconds(ScrollEdgeArrows.kPageSeconds + 0.1f);
        Assert.Equal(View().XMin, Card("SpecialOffer").XMin, 0.5f);
        Assert.True(FrontEndRig.Showing(kShelf + ScrollEdgeArrows.kRightName));
        Assert.False(FrontEndRig.Showing(kShelf + ScrollEdgeArrows.kLeftName));
    }

    private void WatchAdvert()
    {
        Assert.True(_sdk.WaitIdle(TimeSpan.FromSeconds(10)));
        Rig.Host.Step();
        Rig.Host.RunSeconds(5.1f);
        Rig.Flow.Press(AdCard.kObjectName + "/" + AdCard.kCloseButton);
        Assert.True(_sdk.WaitIdle(TimeSpan.FromSeconds(10)));
        Rig.Host.RunFrames(3);
    }

    [Fact]
    public void The_daily_pack_opens_after_its_advert_then_counts_down_to_the_next()
    {
        OpenPlayers();
        // The daily entry stays locked until its advert is loaded, so pressing earlier would hit
        // the lock.
        Assert.True(Rig.Flow.WaitFor(() => !FrontEndRig.Showing(kCards + "Daily/Locked"), 600), "the daily advert never became ready");
        Rig.Flow.Press(kCards + "Daily/Buy");
        WatchAdvert();
        Assert.True(FrontEndRig.Showing("PackOpening"), "no daily pack opened");
        var opening = GameObject.Find("PackOpening")!.GetComponent<PackOpening>()!;
        Assert.Contains(opening.Pack!.Cards, c => c is CurrencyCard { Currency: CurrencyType.Cash });
        Assert.True(DailyBonusReadyPopup.ShowDailyBonusReadyPopupWhenReady);
        // Only the first action is compared; what is logged after the tap is left open.
        Assert.Equal("TapOnItem Players->DailyPack", _storeActions[0]);

        // After the wait the entry must be locked again, now with the countdown as its reason and
        // not a missing advert.
        Rig.Host.RunSeconds(1.1f);
        Assert.True(FrontEndRig.Showing(kCards + "Daily/Locked"));
        Assert.StartsWith("Your next free pack is ready in ", TextAt(kCards + "Daily/Locked/LockedReason"));
    }

    [Fact]
    public void With_no_advert_filled_the_daily_pack_says_so_and_its_tap_shows_nothing()
    {
        // Chosen before OpenPlayers, so no advert can have been filled under another mode by the
        // time the tab shows.
        _sdk.Mode = AdsMode.NoFill;
        var players = OpenPlayers();
        Rig.Host.RunSeconds(1.1f);
        Assert.True(FrontEndRig.Showing(kCards + "Daily/Locked"));
        Assert.Equal(Localization.GetOrEmpty(StorePlayers.kNoAdAvailableKey), TextAt(kCards + "Daily/Locked/LockedReason"));
        // Called directly, past the lock that covers the entry. The tap is still recorded, but
        // neither an advert nor a pack may appear.
        players.OnButtonClickDailyPack();
        Assert.True(_sdk.WaitIdle(TimeSpan.FromSeconds(10)));
        Rig.Host.RunFrames(3);
        Assert.Null(GameObject.Find(AdCard.kObjectName));
        Assert.False(FrontEndRig.Showing("PackOpening"));
        Assert.Equal(["TapOnItem Players->DailyPack"], _storeActions);
    }

    [Fact]
    public void The_special_offer_entry_is_hidden_while_no_offer_runs_and_shows_what_it_is_given()
    {
        var players = OpenPlayers();
        Assert.False(FrontEndRig.Showing(kCards + "SpecialOffer"));
        // A hidden offer takes up no room: Bronze sits at the left edge and the shelf keeps its
        // width without the offer.
        Assert.Equal(0f, GameObject.Find(kCards + "Bronze")!.GetComponent<RectTransform>()!.AnchoredPosition.X);
        Assert.Equal(1216f, players.Shelf!.SizeDelta.X);

        // What the offers' controller says of a running offer fills it; a worth the store has not priced yet is hidden.
        var offer = players.PackSpecialOffer;
        offer.Show("£9.99", TimeSpan.FromMinutes(90), 10_000, 500, 24.99, null);
        Assert.Equal(("£9.99", "x10,000", "x500"), (offer.Price!.Value, offer.CashAmount!.Value, offer.PucksAmount!.Value));
        Assert.Equal(TimeSpan.FromMinutes(90).GetCountdownString(), offer.Timer!.Value);
        Assert.True(offer.WorthValue!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.StartsWith("Worth ", offer.WorthValue.Value);
        Assert.Contains("24.99", offer.WorthValue.Value);
        // A worth of 0 hides the value's parent, so the caption goes together with the number.
        offer.Show("£9.99", TimeSpan.FromMinutes(90), 10_000, 500, 0, null);
        Assert.False(offer.WorthValue.Transform.Parent!.GameObject.ActiveSelf);

        // A purchase that cannot start says the store cannot be reached.
        players.OnButtonClickSpecialOfferPack();
        Rig.Host.RunFrames(2);
        // The failed purchase has no item name before its arrow, since no running offer supplied
        // one.
        Assert.Equal(["TapOnItem Players->PackSpecialOffer", "PurchaseFailed ->"], _storeActions);
        Assert.Equal(nameof(GenericErrorPopup), Rig.Nav.GetCurrentPopupName());
    }
}

/// <summary>The odds the player store prints: at least one card of a kind in the pack's open draws, truncated.</summary>
public sealed class StorePlayersChanceTests
{
    /// <summary>
    /// Guaranteed cards are taken off the draws first. With 2 draws and 1 guaranteed, one open draw
    /// at 0.999 is 99.9 percent, cut to 99, and at 0.5 it is 50, not the 75 that two open draws
    /// would give. With 3 of 3 guaranteed no draw is open, so the result is 0.
    /// </summary>
    [Theory]
    [InlineData(0.999f, 2, 1, "99%")]
    [InlineData(0.5f, 3, 3, "0%")]
    [InlineData(0.5f, 2, 1, "50%")]
    [InlineData(0f, 5, 0, "0%")]
    public void Each_chance_is_whole_percent_truncated(float chance, int draws, int guaranteed, string expected) =>
        Assert.Equal(expected, StorePlayers.Percent(chance, draws, guaranteed));
}
