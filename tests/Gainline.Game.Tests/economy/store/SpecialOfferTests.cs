/*
 * Tests the offer controller's rules without any screens: which offer is ready, how long it runs,
 * how it ends, what it is worth and what is kept on disk. Static hooks feed the controller its
 * clock, install day, match count and payment state from fields that the tests change. Wake builds
 * an economy and a controller over the store in _store, and Restart replaces both while the stored
 * record and the test's fields stay. An offer goes from ready to triggered, and then to expired or
 * purchased.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Game.Tests.Franchise;
using Gainline.Game.Tests.MatchCore;
using Gainline.Platform.Native;
using Gainline.Platform.Native.Economy;

namespace Gainline.Game.Tests.Economy.Store;

/// <summary>
/// The offers' rules over the shipped offers and catalogue, with the install day, the matches, whether the user has
/// paid and the clock set by the test; <see cref="Restart"/> is the game quitting and starting again over the same store.
/// </summary>
public sealed class SpecialOfferTests : IDisposable
{
    private const double kStart = 800_000_000;
    /// <summary>
    /// Two days of 86,400 seconds, the length the tests expect from the shipped duration key.
    /// </summary>
    private const int kTwoDays = 172_800;
    private readonly CloudStoreHost _store;
    private EconomyController _economy = null!;
    private SpecialOfferController _offers = null!;
    private double _now = kStart;
    private int _day = 1, _matches = 3;
    private bool _paid;

    /// <summary>
    /// The hooks are in place before Wake, since the controller may read them while it loads.
    /// Payment comes from _paid alone, so recording a purchase in a test does not by itself turn
    /// the user into a payer.
    /// </summary>
    public SpecialOfferTests()
    {
        SpecialOfferController.Now = () => _now;
        SpecialOfferController.DaysSinceInstall = () => _day;
        SpecialOfferController.MatchesCompleted = () => _matches;
        SpecialOfferController.HasCompletedAnyPurchase = () => _paid;
        SpecialOfferController.Reachable = () => true;
        _store = new CloudStoreHost();
        Wake();
    }

    /// <summary>
    /// Builds a fresh economy and controller and loads the shipped offers. The order counts: the
    /// configuration comes first, then the native economy is touched so that the store starts, and
    /// the tick lets it answer. Without the tick the offers would have no price, and so could not
    /// be triggered.
    /// </summary>
    private void Wake()
    {
        _economy = CardFixture.Economy();
        _offers = new GameObject("SpecialOfferController").AddComponent<SpecialOfferController>();
        Assert.True(_offers.LoadConfiguration(TeamDatabaseTests.ReadShipped));
        // The store starts with the module's economy and answers at its next core update: prices exist from then on.
        _ = NativeModule.Current!.Economy;
        _store.Tick();
    }

    /// <summary>
    /// Restarts the store, destroys the old pair and steps one frame so that they are gone before
    /// Wake makes their successors. Anything a test still finds afterwards must have come from the
    /// stored record.
    /// </summary>
    private void Restart()
    {
        _store.Restart();
        foreach (var o in new Component[] { _economy, _offers }) GameObject.Destroy(o.GameObject);
        _store.Host.Step();
        Wake();
    }

    /// <summary>
    /// The hooks are put back in the finally block, so a failure while closing the store cannot
    /// leave the test's clock or payment state in place for other tests.
    /// </summary>
    public void Dispose()
    {
        try
        {
            _store.Dispose();
        }
        finally
        {
            StoreStandIn.Mode = StoreMode.Ask;
            SpecialOfferController.Now = () => TimeHelpers.SecondsSinceEpoch;
            SpecialOfferController.DaysSinceInstall = () => Nimbara.Cloud.CloudServices.DaysSinceInstall;
            SpecialOfferController.MatchesCompleted = () => UserStats.Instance.MatchesCompleted;
            SpecialOfferController.HasCompletedAnyPurchase = () => EconomyController.Instance != null && Nimbara.Economy.InAppPurchase.HasCompletedAnyPurchase;
            SpecialOfferController.Reachable = () => Nimbara.Networking.Reachability.IsReachable;
        }
    }

    /// <summary>
    /// The rows sit on both sides of the limits. Day 0 fails even with five matches, and day 1
    /// fails with two matches but passes with three. A payer gets nothing at day 1 with three
    /// matches and the payer offer at day 2 with five. A null expectation also means that no popup
    /// is due.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 5, null)]
    [InlineData(false, 1, 2, null)]
    [InlineData(false, 1, 3, "starter01")]
    [InlineData(false, 9, 20, "starter01")]
    [InlineData(true, 1, 3, null)]
    [InlineData(true, 2, 5, "payer01")]
    public void The_first_offer_whose_day_matches_and_payment_hold_is_ready(bool paid, int day, int matches, string? expected)
    {
        (_paid, _day, _matches) = (paid, day, matches);
        Assert.Equal(expected, _offers.FindOfferReadyToTrigger()?.UniqueId);
        Assert.Equal(expected != null, _offers.ShouldShowPopup);
    }

    /// <summary>
    /// The list is searched in order and an offer that does not suit the user is passed over, so an
    /// unpaid user reaches the second entry and a payer stops at the first.
    /// </summary>
    [Fact]
    public void A_paid_only_offer_before_an_unpaid_only_one_goes_to_payers_alone()
    {
        var paidOnly = Offer("a");
        paidOnly.OfferType = SpecialOffer.OfferCondition.PaidOnly;
        var unpaidOnly = Offer("b");
        unpaidOnly.OfferType = SpecialOffer.OfferCondition.UnpaidOnly;
        _offers.OfferInfo = [paidOnly, unpaidOnly];
        Assert.Same(unpaidOnly, _offers.FindOfferReadyToTrigger());
        _paid = true;
        Assert.Same(paidOnly, _offers.FindOfferReadyToTrigger());
    }

    /// <summary>
    /// Makes an offer that is ready under the test's default day and matches, as no limits of its
    /// own are set. The item names have to exist in the shipped catalogue for a price, and the
    /// duration key gives it two days.
    /// </summary>
    private static SpecialOffer Offer(string id) => new()
    {
        UniqueId = id,
        VirtualItemName = "SpecialOfferStarter",
        ItemIAPName = "SpecialOfferStarter",
        DurationKey = "specialPack01Length",
    };

    [Fact]
    public void A_trigger_starts_the_ready_offer_once_and_keeps_its_start_while_it_runs()
    {
        _offers.OfferInfo = [Offer("first"), Offer("second")];
        _offers.TriggerOffer();
        var save = _offers.SaveData;
        Assert.Equal(("first", true, kStart), (save.ActiveOfferId, save.OfferTriggered, save.OfferTriggeredTime));
        Assert.True(_offers.OfferActive);
        Assert.Equal(kTwoDays, _offers.SecondsRemaining);
        // Triggered: no popup, even with another offer ready.
        Assert.Equal("second", _offers.FindOfferReadyToTrigger()?.UniqueId);
        Assert.False(_offers.ShouldShowPopup);

        // A second opening an hour on neither restarts the clock nor swaps the offer.
        _now += 3600;
        _offers.TriggerOffer();
        Assert.Equal(("first", kStart), (save.ActiveOfferId, save.OfferTriggeredTime));
        // One hour into the offer, 172,800 - 3,600 = 169,200 seconds are left; a restarted clock
        // would show the full 172,800.
        Assert.Equal(kTwoDays - 3600, _offers.SecondsRemaining);
    }

    [Fact]
    public void A_trigger_with_no_offer_ready_changes_nothing_so_a_later_offer_still_shows()
    {
        _day = 0;
        _offers.TriggerOffer();
        // The record must stay untouched: had the empty trigger marked it as triggered, the popup
        // would be held back once the day comes.
        Assert.Equal((false, 0d), (_offers.SaveData.OfferTriggered, _offers.SaveData.OfferTriggeredTime));
        _day = 1;
        Assert.True(_offers.ShouldShowPopup);
    }

    [Fact]
    public void Unbought_the_offer_expires_after_its_duration_and_the_later_offer_that_excludes_it_never_shows()
    {
        _offers.TriggerOffer();
        // Checks the exact end: 172,799 seconds in, one second is left and the offer still runs;
        // at 172,800 it is over.
        _now += kTwoDays - 1;
        Assert.True(_offers.OfferActive);
        Assert.Equal(1, _offers.SecondsRemaining);
        _now += 1;
        // Nothing else is called between the clock's move and the checks below, so asking whether
        // the offer is active is enough to have its expiry recorded.
        Assert.False(_offers.OfferActive);
        Assert.Equal(["starter01"], _offers.SaveData.CompletedOfferIds!);
        Assert.Equal((false, ""), (_offers.SaveData.OfferTriggered, _offers.SaveData.ActiveOfferId));
        Assert.Equal(SpecialOfferController.OfferStatus.Expired, _offers.StatusOf("starter01"));

        // Long after, with every condition of the later offer met: it names the starter as seen.
        (_day, _matches, _now) = (30, 50, _now + 30 * 86_400);
        Assert.Null(_offers.FindOfferReadyToTrigger());
        Restart();
        Assert.Equal(["starter01"], _offers.SaveData.CompletedOfferIds!);
        Assert.False(_offers.ShouldShowPopup);
    }

    /// <summary>
    /// With no duration key the offer gets zero seconds. The trigger still records it as active,
    /// and the first question about it closes it and marks it as seen.
    /// </summary>
    [Fact]
    public void An_offer_without_a_duration_expires_at_the_first_check()
    {
        _offers.OfferInfo = [new SpecialOffer { UniqueId = "short", ItemIAPName = "SpecialOfferStarter", VirtualItemName = "SpecialOfferStarter" }];
        _offers.TriggerOffer();
        Assert.Equal("short", _offers.SaveData.ActiveOfferId);
        Assert.False(_offers.OfferActive);
        Assert.Equal(0, _offers.SecondsRemaining);
        Assert.True(_offers.HasSeenOffer("short"));
    }

    [Fact]
    public void A_bought_offer_ends_bought_and_the_record_survives_a_restart()
    {
        _offers.TriggerOffer();
        // Reports the purchase to the controller directly, so no store call takes part and the
        // record alone is tested.
        _offers.OnPurchasedOffer("starter01");
        Assert.False(_offers.OfferActive);
        Assert.True(_offers.SaveData.OfferPurchased);
        Assert.Equal(SpecialOfferController.OfferStatus.Purchased, _offers.StatusOf("starter01"));
        Restart();
        Assert.Equal(["starter01"], _offers.SaveData.CompletedOfferIds!);
        Assert.Equal(["starter01"], _offers.SaveData.PurchasedOfferIds!);
        Assert.Equal(["starter01"], _offers.PurchasedOfferIds);
        // Ending the offer clears the triggered flag but keeps the start time, and both come back
        // that way after the restart.
        Assert.Equal((true, false, kStart), (_offers.SaveData.OfferPurchased, _offers.SaveData.OfferTriggered, _offers.SaveData.OfferTriggeredTime));
    }

    [Fact]
    public void The_worth_is_each_rewards_share_of_its_currencys_cheapest_store_entry_shown_in_whole_money()
    {
        var starter = _offers.OfferInfo[0];
        // 10,000 cash at 5,000 for 0.99, 150 pucks at 50 for 0.99 and a pack priced 250 pucks: 1.98 + 2.97 + 4.95.
        Assert.Equal(9.90, starter.TotalValue, 6);
        // Cut down, not rounded: 9.90 gives 9, where rounding would give 10.
        Assert.Equal(9, starter.TotalValueTruncated);
        Assert.Equal("£2.99", starter.LocalisedPriceString);
    }

    [Fact]
    public void With_the_store_unreachable_there_is_no_price_no_worth_and_no_offer()
    {
        // The reachability hook still answers true, so the missing price alone is what stops the
        // offer here.
        StoreStandIn.Mode = StoreMode.Offline;
        var starter = _offers.OfferInfo[0];
        Assert.Equal(0, starter.TotalValue);
        Assert.Equal("", starter.LocalisedPriceString);
        Assert.False(_offers.CanTriggerOffer);
        // Once the store answers, the worth is worked out, not left at the value of no prices.
        StoreStandIn.Mode = StoreMode.Approve;
        Assert.Equal(9.90, starter.TotalValue, 6);
        Assert.True(_offers.CanTriggerOffer);
    }

    /// <summary>
    /// Each row is an old record by its two flags and its age in seconds. Never triggered gives
    /// empty lists. At 100 seconds old the offer carries on as the active one. At exactly two days
    /// it has run out and goes to the completed list. A purchased one is completed and bought even
    /// at 100 seconds, with time left on its clock.
    /// </summary>
    [Theory]
    [InlineData(false, false, 100, null, null, null)]
    [InlineData(true, false, 100, "starter01", null, null)]
    [InlineData(true, false, kTwoDays, null, "starter01", null)]
    [InlineData(true, true, 100, null, "starter01", "starter01")]
    public void A_record_of_the_one_offer_format_is_upgraded_to_the_first_offer(bool triggered, bool purchased, int age, string? active, string? completed,
        string? bought)
    {
        // An older record has no lists: its members missing, the reader leaves the record's own defaults, which must be none.
        var old = new SpecialOfferController.SaveStructure { OfferTriggered = triggered, OfferPurchased = purchased, OfferTriggeredTime = kStart - age };
        Assert.Null(old.PurchasedOfferIds);
        _offers.Take(old);
        var save = _offers.SaveData;
        // Null and empty both mean that no offer is active, so they are compared as the same.
        Assert.Equal(active ?? "", save.ActiveOfferId ?? "");
        Assert.Equal(active != null, save.OfferTriggered);
        Assert.Equal(completed is { } c ? [c] : [], save.CompletedOfferIds!);
        Assert.Equal(bought is { } b ? [b] : [], save.PurchasedOfferIds!);
        Assert.Equal(active != null, _offers.OfferActive);
        // Saved in the new format at once.
        Restart();
        Assert.NotNull(_offers.SaveData.PurchasedOfferIds);
        Assert.Equal(active ?? "", _offers.SaveData.ActiveOfferId ?? "");
    }

    [Fact]
    public void An_unreadable_record_is_told_kept_aside_and_the_offers_run_on_defaults()
    {
        byte[] garbage = [1, 2, 3, 4, 5, 6, 7, 8];
        // The bytes are put in the store before the restart, so the new controller meets them on
        // its first load.
        CloudStoreHost.Put(SpecialOfferController.kFilename, garbage);
        Restart();
        Assert.Contains("Failed to deserialize Special Offer data.", _store.Texts(LogLevel.Error));
        Assert.Equal(garbage, CloudStoreHost.Stored(SpecialOfferController.kFilename + ".bad", SpecialOfferController.kFilename));
        Assert.True(_offers.ShouldShowPopup);
        // What the game does next is saved over it, the copy kept.
        _offers.TriggerOffer();
        // The second restart proves that the fresh record replaced the bad one and can be read
        // back.
        Restart();
        Assert.Equal("starter01", _offers.SaveData.ActiveOfferId);
    }
}
