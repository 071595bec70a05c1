/*
 * Covers two parts of the store that have to reflect what can be had right now.
 * FreeRewardsFlowTests builds the whole front end on a rig, replaces the advert SDK, and presses
 * widgets by path to open the free rewards, watch adverts and compare balances before and after.
 * ArenaTileRushTests needs no front end: it restarts an economy fixture over a tiny catalogue and
 * refreshes an arena tile assembled by hand. Both replace static hooks before the objects that use
 * them are built, so the order inside the constructors matters.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Game.Tests.FrontEnd;
using Gainline.Game.Tests.MatchCore;
using Gainline.Platform.Ads;

namespace Gainline.Game.Tests.Economy.Store;

/// <summary>The free rewards popup from the hub's tile, paid through the ads stand-in.</summary>
public sealed class FreeRewardsFlowTests : IDisposable
{
    private const string kRows = "FreeRewardsPopup/Panel/RewardRowsContainer/";
    private readonly AdsStandIn _sdk = new() { FetchDelaySeconds = 0 };
    private readonly FrontEndRig _rig;

    /// <summary>
    /// The advert SDK and the reachability hook are static, so they are set before the rig builds
    /// the hub. The beforeBuild callback adds the advert objects and an economy with the shipped
    /// settings while the rig is still being made.
    /// </summary>
    public FreeRewardsFlowTests()
    {
        Localization.SetLanguage("en");
        AdsSdk.Current = _sdk;
        FreeRewardsController.Reachable = () => true;
        _rig = new FrontEndRig(hubScene: true, beforeBuild: () =>
        {
            AdsScenes.Ensure(waitForConsent: false);
            var economy = new GameObject("EconomyController").AddComponent<EconomyController>();
            Assert.True(economy.LoadSettings(TeamDatabaseTests.ReadShipped));
        });
        _rig.WaitForTransition();
    }

    public void Dispose()
    {
        UserStats.ResetForTests();
        FreeRewardsController.Reachable = () => Nimbara.Networking.Reachability.IsReachable;
        _rig.Dispose();
        AdsSdk.Current = null;
        _sdk.Dispose();
    }

    [Fact]
    public void The_cannot_afford_popup_leads_to_the_free_rewards_when_they_pay_that_currency()
    {
        // Clears whatever the hub opened by itself, so the popup under test is the one on top.
        _rig.Nav.PopupHideAll();
        _rig.Host.RunFrames(2);
        var economy = EconomyController.Instance!;
        var cash = economy.GetCashCurrency();
        var cannotAfford = StoreScreens.Current!.CannotAfford!;
        Assert.True(CannotAffordPurchasePopup.s_freeRewardAvailable(cash), "the free rewards pay no cash at the start");
        // The popup is told which currency ran short before it is shown; cash is used because the
        // check above proved that the free rewards pay it.
        cannotAfford.TakenCurrency = cash;
        _rig.Nav.PopupShow(cannotAfford.GameObject);
        _rig.Host.RunFrames(2);
        _rig.Flow.Press("CannotAffordPurchasePopup/Panel/FreeRewards");
        _rig.Host.RunFrames(2);
        Assert.True(FrontEndRig.Showing("FrontEndCanvas/FreeRewardsPopup"), "the free rewards did not open");
    }

    private void WatchAdvert()
    {
        Assert.True(_sdk.WaitIdle(TimeSpan.FromSeconds(10)));
        _rig.Host.Step();
        _rig.Host.RunSeconds(5.1f);
        _rig.Flow.Press(AdCard.kObjectName + "/" + AdCard.kCloseButton);
        Assert.True(_sdk.WaitIdle(TimeSpan.FromSeconds(10)));
        _rig.Host.RunFrames(3);
    }

    [Fact]
    public void Row_0s_advert_pays_its_reward_and_offers_row_1_and_the_short_term_advert_pays_once()
    {
        var free = FreeRewardsController.Instance!;
        _rig.Nav.PopupHideAll();
        _rig.Host.RunFrames(2);
        _rig.Flow.Press("Hub/FreeRewards");
        _rig.Host.RunFrames(2);
        var popup = GameObject.Find("FrontEndCanvas/FreeRewardsPopup")!.GetComponent<FreeRewardsPopup>()!;
        Assert.Equal(free.RewardRowCount, popup.RewardRows.Count);
        Assert.True(_rig.Flow.WaitFor(() => popup.RewardRows[0].Shown == FreeRewardRow.State.WatchVideo, 600), $"row 0 shows {popup.RewardRows[0].Shown}");
        Assert.False(popup.ResetTimerText!.GameObject.ActiveSelf);
        // The expected amount comes from the row's own configuration, so the test holds whichever
        // reward was picked for row 0.
        var reward = free.GetRewardRowConfiguration(0).CurrencyReward!.RewardCurrency;
        long before = reward.Currency!.Balance;

        _rig.Flow.Press(kRows + "Row0/WatchVideo/Watch");
        WatchAdvert();
        Assert.Equal(before + reward.Amount, reward.Currency.Balance);
        // Rows count from zero: 0 means that the first row is done, while null means that none is.
        Assert.Equal(0, free.Progress.CurrentCompletedRow);
        _rig.Host.RunSeconds(1.1f);
        Assert.Equal(FreeRewardRow.State.Collected, popup.RewardRows[0].Shown);
        // ComputeState also takes whether an advert is being fetched, so row 1 may not offer its
        // video yet; the test asks just that it is no longer locked, while row 2 still is.
        Assert.NotEqual(FreeRewardRow.State.WatchVideoLocked, popup.RewardRows[1].Shown);
        Assert.Equal(FreeRewardRow.State.WatchVideoLocked, popup.RewardRows[2].Shown);
        Assert.True(popup.ResetTimerText.GameObject.ActiveSelf, "the cycle's timer is not shown");

        var training = EconomyController.Instance!.GetTrainingCurrency()!;
        long trainingBefore = training.Balance;
        Assert.True(_rig.Flow.WaitFor(() => popup.FreeRewardShortTerm!.Shown == FreeRewardShortTerm.State.WatchVideo, 600), $"short term shows {popup.FreeRewardShortTerm!.Shown}");
        _rig.Flow.Press("FreeRewardsPopup/Panel/ShortTerm/WatchVideo/Watch");
        WatchAdvert();
        Assert.Equal(trainingBefore + 2, training.Balance);
        Assert.Equal(FreeRewardShortTerm.State.AvailableIn, popup.FreeRewardShortTerm!.Shown);
        // One row is collected and the short-term reward is spent, so the button counts the
        // remaining rows alone: with five rows that is 5 - 1 = 4.
        Assert.Equal(free.RewardRowCount - 1, FreeRewardsButton.AvailableCount(free.RewardRowCount, free.Progress.CurrentCompletedRow, free.HasShortTermRewardAvailable));
    }
}

/// <summary>The arena tile over a catalogue whose item under way cannot be finished early.</summary>
public sealed class ArenaTileRushTests : IDisposable
{
    /// <summary>
    /// The second stadium costs 10 blueprints and takes 3600 seconds to deliver, which leaves time
    /// to look at the tile while it is building.
    /// </summary>
    private const string kItems = """
        {"items": [
          {"id": "stadium_01", "group": "Stadium", "price": {"currency": "Blueprints", "amount": 0}, "performance": [0, 0]},
          {"id": "stadium_02", "group": "Stadium", "price": {"currency": "Blueprints", "amount": 10}, "deliverySeconds": 3600, "performance": [10, 1]}
        ]}
        """;

    private readonly EconomyFixture _economy = new();

    public ArenaTileRushTests()
    {
        // The fixture was already created by its field initialiser, so the override takes effect
        // through the restart that follows.
        Gainline.Platform.Native.NativeModule.EconomyCatalogueOverride = () => Gainline.Platform.Native.Economy.EconomyCatalogue.Parse(
            EconomyFixture.kCurrencies, kItems, null, null, "test", EconomyFixture.kInventories, null, EconomyFixture.kStore);
        _economy.Restart();
    }

    public void Dispose() => _economy.Dispose();

    [Fact]
    public void A_build_that_cannot_be_rushed_shows_its_countdown_and_no_rush_price()
    {
        Assert.True(_economy.Economy.BuyItem("stadium_02"));
        var tile = new GameObject("Arena").AddComponent<ArenaButton>();
        tile.BuildingContainer = new GameObject("Building");
        tile.CurrentContainer = new GameObject("Current");
        tile.BuildTime = new GameObject("Time").AddComponent<Gainline.Engine.UI.Text>();
        tile.RushContainer = new GameObject("Rush");
        tile.RushAmount = new GameObject("Amount").AddComponent<Gainline.Engine.UI.Text>();
        // The widgets are assigned after the component is added, so the tile is refreshed by hand
        // to fill them in.
        tile.Refresh();
        Assert.True(tile.BuildingContainer.ActiveSelf);
        Assert.NotEqual("", tile.BuildTime.Value);
        Assert.False(tile.RushContainer.ActiveSelf);
        Assert.Equal("", tile.RushAmount.Value);
    }
}
