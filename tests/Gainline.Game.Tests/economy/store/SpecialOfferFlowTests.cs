/*
 * Plays the special offer as a player meets it: the hub shows it, the player buys it, closes it or
 * lets it lapse, and the store screens follow. The constructor replaces the offer controller's
 * static inputs, then builds a front end rig with an economy and an active league. The tests press
 * widgets by path, run game time and read texts, balances and the controller's record. Work done
 * by the native module needs Pump, which waits for its worker and then gives the game frames to
 * take in the result.
 */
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
/// The special offer from the hub's popup chain, bought through the store stand-in or left to run out, driven by widget
/// names; the install day, the matches and the offers' clock are the test's.
/// </summary>
public sealed class SpecialOfferFlowTests : IDisposable
{
    private const string kPopup = "SpecialOfferPopup";
    private readonly FrontEndRig _rig;
    /// <summary>
    /// The hooks read these two fields through lambdas, so changing a field during a test moves the
    /// offers' clock or cuts the connection at once.
    /// </summary>
    private double _now = 800_000_000;
    private bool _reachable = true;

    /// <summary>
    /// The hooks are set before the rig is built, because the hub may ask about the offer as soon
    /// as it runs. One day since install and three matches are enough to make the starter offer
    /// ready for a player who has not paid.
    /// </summary>
    public SpecialOfferFlowTests()
    {
        Localization.SetLanguage("en");
        StoreStandIn.Mode = StoreMode.Approve;
        SpecialOfferController.Now = () => _now;
        SpecialOfferController.DaysSinceInstall = () => 1;
        SpecialOfferController.MatchesCompleted = () => 3;
        SpecialOfferController.Reachable = () => _reachable;
        _rig = new FrontEndRig(hubScene: true, beforeBuild: () =>
        {
            // Adds an economy controller only when none exists, so the rig does not end up with
            // two.
            if (EconomyController.Instance == null) new GameObject("EconomyController").AddComponent<EconomyController>();
        });
        _rig.ActivateFranchiseLeague();
    }

    /// <summary>
    /// The hooks and the store mode are static and would leak into later tests, so the live sources
    /// are put back before the rig goes.
    /// </summary>
    public void Dispose()
    {
        StoreStandIn.Mode = StoreMode.Ask;
        SpecialOfferController.Now = () => TimeHelpers.SecondsSinceEpoch;
        SpecialOfferController.DaysSinceInstall = () => Nimbara.Cloud.CloudServices.DaysSinceInstall;
        SpecialOfferController.MatchesCompleted = () => UserStats.Instance.MatchesCompleted;
        SpecialOfferController.Reachable = () => Nimbara.Networking.Reachability.IsReachable;
        _rig.Dispose();
    }

    /// <summary>
    /// Waits in real time for the native worker, failing after ten seconds, then runs three frames
    /// so that the game can act on what the worker finished.
    /// </summary>
    private void Pump()
    {
        Assert.True(NativeModule.Current!.Worker.WaitIdle(TimeSpan.FromSeconds(10)), "the module's worker did not go idle");
        _rig.Host.RunFrames(3);
    }

    private static SpecialOfferController Offers => SpecialOfferController.Instance!;

    private static string TextAt(string path) => FlowDriver.Find(path).GetComponent<Text>()!.Value;

    private static long Balance(string id) => CurrencyCollection.GetCurrency(id).Balance;

    // Once the store has priced the offer, the hub's next refresh shows it by itself.
    private void WaitForOfferPopup() =>
        Assert.True(_rig.Flow.WaitFor(() => FrontEndRig.Showing("FrontEndCanvas/" + kPopup), 600), "the hub never showed the special offer");

    [Theory]
    [InlineData(StoreMode.Approve)]
    [InlineData(StoreMode.Offline)]
    public void The_hubs_offer_bought_in_the_store_pays_its_cash_and_pucks_once_opens_its_pack_and_ends(StoreMode mode)
    {
        WaitForOfferPopup();
        Assert.Equal(("starter01", true), (Offers.SaveData.ActiveOfferId, Offers.OfferActive));
        // The worth is shown in whole pounds, cut and not rounded: the rewards add up to 9.90,
        // which reads as £9.00.
        Assert.Equal(("£2.99", "x10,000", "x150", "Worth £9.00"),
            (TextAt(kPopup + "/Panel/Buy/Price"), TextAt(kPopup + "/Panel/Cash/CashAmount"), TextAt(kPopup + "/Panel/Pucks/PucksAmount"), TextAt(kPopup + "/Panel/Worth/WorthValue")));
        Assert.NotEqual("", TextAt(kPopup + "/Panel/Ends/Timer"));
        // Taken before the press, so that the later checks measure what the purchase alone added.
        long cash = Balance("Cash"), pucks = Balance("GoldenPucks");

        // The mode changes only now, because an offline store gives no price and an offer without
        // a price cannot be triggered, so the popup would not have appeared.
        StoreStandIn.Mode = mode;
        _rig.Flow.Press(kPopup + "/Panel/Buy");
        // The second round covers work that the frames of the first one may hand back to the
        // worker.
        Pump();
        Pump();
        // The same generic popup reports both outcomes, which is why its name is checked before
        // the two cases part.
        var generic = _rig.Nav.GenericErrorPopup!;
        Assert.False(FrontEndRig.Showing("FrontEndCanvas/" + kPopup));
        Assert.Equal(generic.GameObject.Name, _rig.Nav.GetCurrentPopupName());
        if (mode == StoreMode.Offline)
        {
            // Not started: nothing paid, and the offer runs on.
            Assert.Equal(ScriptLocalization.Error.Header_UnableToConnect, TextAt(generic.GameObject.Name + "/Panel/Header"));
            Assert.Equal((cash, pucks), (Balance("Cash"), Balance("GoldenPucks")));
            Assert.True(Offers.OfferActive);
            return;
        }
        Assert.Equal((cash + 10_000, pucks + 150), (Balance("Cash"), Balance("GoldenPucks")));
        Assert.False(Offers.OfferActive);
        Assert.Equal(SpecialOfferController.OfferStatus.Purchased, Offers.StatusOf("starter01"));

        _rig.Flow.Press(generic.GameObject.Name + "/Panel/OK");
        _rig.Host.RunFrames(2);
        var opening = GameObject.FindObjectOfType<PackOpening>()!;
        Assert.True(opening.GameObject.ActiveInHierarchy, "the offer's pack did not open");
        Assert.Equal(PackType.Special, opening.Pack!.Type);
        // The pack adds what it holds; the offer's own amounts are not paid again.
        _rig.Host.RunSeconds(3f);
        Pump();
        // What the pack holds is not fixed here, so the balances need only be no lower than after
        // the purchase. This snapshot then has to stay the same through three more seconds, which
        // would expose a second payment.
        var afterPack = (Balance("Cash"), Balance("GoldenPucks"));
        Assert.True(afterPack.Item1 >= cash + 10_000 && afterPack.Item2 >= pucks + 150, $"the pack took back what the offer paid: {afterPack}");
        _rig.Host.RunSeconds(3f);
        Pump();
        Assert.Equal(afterPack, (Balance("Cash"), Balance("GoldenPucks")));
        // A payer now: the starter is never offered again.
        Assert.Null(Offers.FindOfferReadyToTrigger());
    }

    [Fact]
    public void Left_unbought_the_offer_shows_on_the_store_tiles_until_its_time_runs_out_and_never_returns()
    {
        WaitForOfferPopup();
        _rig.Flow.Press(kPopup + "/Panel/Close");
        // Gives the hub more than a second to refresh, so the tile has changed and no popup has
        // come back before the checks.
        _rig.Host.RunSeconds(1.1f);
        Assert.Equal("", _rig.Nav.GetCurrentPopupName());
        Assert.True(FrontEndRig.Showing("Hub/StoreTile/SpecialOffer"));
        Assert.False(FrontEndRig.Showing("Hub/StoreTile/StoreItems"));
        var store = StoreScreens.Current!.Store!;
        _rig.Nav.NavigateForward(store.GameObject);
        _rig.WaitForTransition();
        Assert.True(FrontEndRig.Showing("Store/SpecialOffer/Tile"));
        // The Players tab sells the running offer too, at its price.
        const string kOfferCard = "Store/ScrollViewPlayers/StorePlayers/" + StorePlayersScreens.kCards + "SpecialOffer";
        _rig.Host.RunSeconds(1.1f);
        Assert.True(FrontEndRig.Showing(kOfferCard));
        Assert.Equal("£2.99", TextAt(kOfferCard + "/Buy/Price"));
        // The store's tile opens the offer again, its clock untouched.
        _rig.Flow.Press("Store/SpecialOffer/Tile");
        _rig.Host.RunFrames(2);
        Assert.Equal(kPopup, _rig.Nav.GetCurrentPopupName());
        Assert.Equal(800_000_000d, Offers.SaveData.OfferTriggeredTime);
        _rig.Flow.Press(kPopup + "/Panel/Close");

        // Two days of 86,400 seconds, the offer's whole duration, so no time is left and the next
        // refresh takes it off the tiles.
        _now += 172_800;
        _rig.Host.RunSeconds(1.1f);
        Assert.False(FrontEndRig.Showing("Store/SpecialOffer/Tile"));
        Assert.False(FrontEndRig.Showing(kOfferCard));
        Assert.True(Offers.HasSeenOffer("starter01"));
        // Escape leaves the store for the hub, whose tile must have gone back to the ordinary
        // items as well.
        _rig.Flow.Key(KeyCode.Escape);
        _rig.WaitForTransition();
        _rig.Host.RunSeconds(1.1f);
        Assert.False(FrontEndRig.Showing("Hub/StoreTile/SpecialOffer"));
        Assert.True(FrontEndRig.Showing("Hub/StoreTile/StoreItems"));
        Assert.Equal("", _rig.Nav.GetCurrentPopupName());
        Assert.False(Offers.ShouldShowPopup);
    }

    [Fact]
    public void A_won_pack_and_the_offer_stack_in_the_chains_order_the_offer_on_top()
    {
        // Being offline holds the offer back, so that the pack and the offer can both fall due at
        // the same refresh.
        _reachable = false;
        Pump();
        _rig.Host.RunSeconds(1.1f);
        Assert.Equal("", _rig.Nav.GetCurrentPopupName());
        // Takes the manager that is already there, or makes one when the rig has none.
        var awards = RewardPackAwardsManager.Instance ?? new GameObject("RewardPackAwardsManager").AddComponent<RewardPackAwardsManager>();
        awards.AwardPackDueForWinningMatch = true;
        _reachable = true;
        // Refreshes the hub by hand now that both popups are due, so one pass of the chain stacks
        // them.
        GameObject.FindObjectOfType<FranchiseHub>()!.Refresh();
        _rig.Host.RunFrames(2);
        Assert.Equal(kPopup, _rig.Nav.GetCurrentPopupName());
        // Closing the top popup uncovers the one below, which shows that the pack was waiting
        // under the offer and was not dropped.
        _rig.Flow.Key(KeyCode.Escape);
        _rig.Host.RunFrames(2);
        Assert.Equal("CardPackAwardedPopup", _rig.Nav.GetCurrentPopupName());
    }
}
