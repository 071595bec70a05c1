/*
 * Walks the arena store end to end on a real front end. The constructor sets English and builds a
 * hub whose economy has loaded the shipped settings, and Dispose resets the user stats before it
 * drops the rig. The one test is a single long sequence: tile, store, confirmation, build, tab
 * switching and back to the tile. Each step relies on the state left by the step before, so steps
 * cannot be reordered alone.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Game.Tests.FrontEnd;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.Economy.Store;

/// <summary>The arena store reached from the hub's tile in the real front end, by presses and keys.</summary>
public sealed class StoreArenaFlowTests : IDisposable
{
    private const string kContent = "StoreArena/TabArea/ScrollViewArenas/Viewport/Content/";
    private readonly FrontEndRig _rig;

    public StoreArenaFlowTests()
    {
        Localization.SetLanguage("en");
        _rig = new FrontEndRig(hubScene: true, beforeBuild: () =>
        {
            var economy = new GameObject("EconomyController").AddComponent<EconomyController>();
            // Asserting inside the callback makes a failed settings load stop the set-up here, not
            // surface later as a missing price or tile.
            Assert.True(economy.LoadSettings(TeamDatabaseTests.ReadShipped));
        });
        _rig.WaitForTransition();
    }

    public void Dispose()
    {
        UserStats.ResetForTests();
        _rig.Dispose();
    }

    [Fact]
    public void The_tile_opens_the_store_where_a_confirmed_build_shows_on_the_tile_and_the_shoulders_switch_tabs()
    {
        var economy = EconomyController.Instance!;
        Nimbara.Economy.XPManager.AwardXP(10_000_000, applyMultiplier: false);
        // The award covers the price of stadium_02 to the last unit: the balance must read 0 once
        // the build is confirmed. Leaving the multiplier off keeps the 200 exact.
        economy.GetArenaCurrency()!.AwardCurrency(200, applyMultiplier: false);
        var tile = GameObject.Find("FrontEndCanvas/Hub/Arena")!.GetComponent<ArenaButton>()!;
        // Refreshed by hand so the tile reflects the awards before it is read.
        tile.Refresh();
        Assert.True(tile.CurrentContainer!.ActiveSelf);
        Assert.Equal(EconomyController.GetArenaVirtualItemI2Text("stadium_01"), tile.StadiumName!.Value);

        _rig.Flow.Press("Hub/Arena");
        _rig.WaitForTransition();
        Assert.True(FrontEndRig.Showing("StoreArena"), "the tile did not open the store");
        _rig.Flow.Press(kContent + "stadium_02/ItemInfo/Buy");
        _rig.Host.RunFrames(2);
        Assert.True(FrontEndRig.Showing("ArenaPurchaseConfirmPopup"), "no confirmation");
        _rig.Flow.Press("ArenaPurchaseConfirmPopup/Panel/Confirm");
        _rig.Host.RunSeconds(1.1f);
        Assert.Equal(0, economy.GetArenaCurrency()!.Balance);
        Assert.True(GameObject.Find(kContent + "stadium_02/BuildingInfo") is { ActiveInHierarchy: true }, "the card does not show the build");
        Assert.Equal("stadium_02", FranchiseTeamManager.CurrentFranchise!.StadiumInfo.BuildItemName);

        var store = GameObject.Find("FrontEndCanvas/StoreArena")!.GetComponent<StoreArena>()!;
        Assert.Equal("", _rig.Nav.GetCurrentPopupName());
        Assert.Equal("0", store.ArenaCurrencyBalance!.Value);
        int pad = _rig.Host.Input.AddGamepad("Xbox 360 Controller");
        _rig.Host.Step();
        // Button 5 pages forward from Arenas to Seating, and PageUp below pages back.
        _rig.Flow.PadButton(pad, 5);
        Assert.Equal(StoreArena.Tab.Seating, store.SelectedTab);
        Assert.True(store.ScrollViewSeating!.GameObject.ActiveSelf && !store.ScrollViewArenas!.GameObject.ActiveSelf);
        _rig.Flow.Key(KeyCode.PageUp);
        Assert.Equal(StoreArena.Tab.Arenas, store.SelectedTab);

        _rig.Flow.Key(KeyCode.Escape);
        _rig.WaitForTransition();
        tile.Refresh();
        Assert.True(tile.BuildingContainer!.ActiveSelf, "the tile does not show the build");
        Assert.NotEqual("", tile.BuildTime!.Value);
        Assert.True(tile.RushContainer!.ActiveSelf);
    }
}
