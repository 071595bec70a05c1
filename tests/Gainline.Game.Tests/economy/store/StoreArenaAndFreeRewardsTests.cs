/*
 * Tests two features that depend on time passing in the native economy: arena items that take time
 * to build, and free rewards whose flag currencies grow back. The device clock reads _now, and
 * PassTime moves it and lets the store and the game catch up. Wake builds the economy, a saved
 * franchise and the rewards controller over _store, and Restart replaces them to show what was
 * really kept. Arena tabs are assembled by Tab from the shipped file, while the rewards are
 * collected straight from the controller. Two theories at the end check the pure counting and row
 * rules.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Game.Tests.Franchise;
using Gainline.Game.Tests.MatchCore;
using Gainline.Platform.Native;
using Gainline.Platform.Native.Economy;
using Nimbara.Economy;

namespace Gainline.Game.Tests.Economy.Store;

/// <summary>
/// The arena store's tabs and the free rewards over the shipped catalogue, a franchise and a framework clock the test
/// moves; <see cref="Restart"/> is the game quitting and starting again over the same store.
/// </summary>
public sealed class StoreArenaAndFreeRewardsTests : IDisposable
{
    private long _now = EconomyFixture.kStart;
    private readonly CloudStoreHost _store;
    private FranchiseTeamManager _manager = null!;
    private EconomyController _economy = null!;
    private FreeRewardsController _free = null!;

    /// <summary>
    /// The clock override is set before the store is created, so the economy starts on the test's
    /// time and not on the device's.
    /// </summary>
    public StoreArenaAndFreeRewardsTests()
    {
        NimbaraNative.DeviceOverrides.Clock = () => _now;
        _store = new CloudStoreHost();
        Wake();
    }

    /// <summary>
    /// The economy comes first, as the franchise and the free rewards both work with its items and
    /// currencies. The rewards configuration is loaded before the saved progress, because the
    /// stored picks have to be measured against the configured rows.
    /// </summary>
    private void Wake()
    {
        _economy = CardFixture.Economy();
        _manager = FranchiseFixture.Manager();
        _manager.GetFranchise().Save(null);
        _free = new GameObject("FreeRewardsController").AddComponent<FreeRewardsController>();
        Assert.True(_free.LoadConfiguration(TeamDatabaseTests.ReadShipped));
        _free.Load();
        _store.Host.Step();
    }

    /// <summary>
    /// Steps a frame between destroying the old objects and waking the new ones, so that the two
    /// sets do not live side by side. The clock in _now is not reset.
    /// </summary>
    private void Restart()
    {
        _store.Restart();
        foreach (var o in new Component[] { _economy, _manager, _free }) GameObject.Destroy(o.GameObject);
        _store.Host.Step();
        Wake();
    }

    /// <summary>
    /// The overrides are cleared even when closing the store throws, since they are static and
    /// would reach other tests.
    /// </summary>
    public void Dispose()
    {
        try
        {
            _store.Dispose();
        }
        finally
        {
            NimbaraNative.DeviceOverrides.Clock = null;
            NativeModule.EconomyCatalogueOverride = null;
        }
    }

    /// <summary>
    /// Adds one second more than asked, because callers cut a remaining time to whole seconds: 59.7
    /// becomes 59, and 59 + 1 = 60 is past the end. The tick lets the economy see the new time
    /// before the game takes its step.
    /// </summary>
    private void PassTime(long seconds)
    {
        _now += seconds + 1;
        _store.Tick();
        _store.Host.Step();
    }

    /// <summary>
    /// Builds a tab from the shipped record in place of its screen layout, with bare objects for
    /// the parts that show a lock or details. An entry keeps its index from the file, so the tests
    /// can buy by position. An unknown tab name throws, as exactly one record must match.
    /// </summary>
    private static StoreArenaTabBase Tab(string tab)
    {
        // Arena items open level by level: a club far up the levels may build them all.
        if (XPManager.CurrentLevel < 10) XPManager.AwardXP(10_000_000, applyMultiplier: false);
        var file = StoreArenaScreens.LoadArenaFile(TeamDatabaseTests.ReadShipped)!;
        var record = file.Tabs.Single(t => t.Tab == tab);
        var view = new GameObject("Tab" + tab).AddComponent<StoreArenaTabBase>();
        view.InventoryGroupName = record.Group;
        view.PurchasableItems = [.. record.Items.Select(i => new StoreArenaTabBase.PurchasableItem
        {
            EconomyItemName = i.Id, Equippable = i.Equippable, IsDefault = i.Default, UnlockItem = i.UnlockItem,
            Locked = new GameObject("Locked"), ItemInfoContainer = new GameObject("Info"),
        })];
        return view;
    }

    [Fact]
    public void The_arena_file_holds_five_tabs_of_catalogue_items_with_the_first_stadium_the_default()
    {
        var file = StoreArenaScreens.LoadArenaFile(TeamDatabaseTests.ReadShipped)!;
        // The file must list its tabs in the order of the enum, not just hold the same names.
        Assert.Equal(Enum.GetNames<StoreArena.Tab>(), file.Tabs.Select(t => t.Tab));
        Assert.Equal([6, 5, 4, 4, 4], file.Tabs.Select(t => t.Items.Count));
        Assert.All(file.Tabs.SelectMany(t => t.Items), i => Assert.NotNull(_economy.GetVirtualItemInfo(i.Id)));
        Assert.True(file.Tabs[0].Items[0] is { Id: "stadium_01", Default: true, Equippable: true });
    }

    [Fact]
    public void Stadium_02_is_bought_with_blueprints_counts_down_is_rushed_with_pucks_equipped_raises_income_and_survives_a_restart()
    {
        var arenas = Tab("Arenas");
        int incomeBefore = _economy.GetUserStadiumGameDayIncome();
        // Awards leave the multiplier out so that the balances are exact. The 200 blueprints cover
        // the price of stadium_02, and the pucks are for the rush.
        _economy.GetArenaCurrency()!.AwardCurrency(200, applyMultiplier: false);
        _economy.GetPucksCurrency()!.AwardCurrency(500, applyMultiplier: false);
        long blueprints = _economy.GetArenaCurrency()!.Balance;

        // Index 1 is stadium_02; index 0 is the default stadium, which the user already has.
        arenas.Buy(1);
        Assert.Equal(blueprints - 200, _economy.GetArenaCurrency()!.Balance);
        Assert.Equal("stadium_02", FranchiseTeamManager.CurrentFranchise!.StadiumInfo.BuildItemName);
        var building = _economy.GetUndeliveredItemInArenaStore()!;
        // Kept as a value from before the clock moves, to compare with what the same item reports
        // afterwards.
        var left = building.RemainingDeliveryTime;
        PassTime(60);
        Assert.True(building.RemainingDeliveryTime < left, "the countdown did not run");

        long pucks = _economy.GetPucksCurrency()!.Balance;
        Assert.True(arenas.PurchasableItems[1].CanRushBuy);
        arenas.RushBuy(1);
        // The rush price depends on the time left, so the test asks only that some pucks were
        // spent.
        Assert.True(_economy.GetPucksCurrency()!.Balance < pucks);
        Assert.True(arenas.PurchasableItems[1].IsDelivered);
        arenas.Equip(1);
        Assert.Equal("stadium_02", _economy.GetUserStadiumItemName());
        // The 10 percent boost appears once the stadium is equipped, and it must still be there
        // after the restart below.
        Assert.Equal(10, _economy.GetUserIncomeBoostPercent());
        Assert.True(_economy.GetUserStadiumGameDayIncome() > incomeBefore);

        Restart();
        Assert.Equal("stadium_02", _economy.GetUserStadiumItemName());
        Assert.Equal(10, _economy.GetUserIncomeBoostPercent());
    }

    [Fact]
    public void Buying_while_building_sends_only_the_tap_and_the_tab_opens_on_the_last_delivered_entry()
    {
        var seats = Tab("Seating");
        Assert.Equal(0, seats.GetHighestDeliveredPurchaseableItemIndex());
        _economy.GetArenaCurrency()!.AwardCurrency(5000, applyMultiplier: false);
        seats.Buy(1);
        long left = _economy.GetArenaCurrency()!.Balance;
        // The first purchase is still being built, so this one must cost nothing and start
        // nothing.
        seats.Buy(2);
        Assert.Equal(left, _economy.GetArenaCurrency()!.Balance);
        PassTime(7200);
        // After two hours entry 1 is delivered and entry 2 is not, so the tab's highest delivered
        // index moves from 0 to 1.
        Assert.Equal(1, seats.GetHighestDeliveredPurchaseableItemIndex());
    }

    /// <summary>
    /// Entry 1 opens with stadium_02. Entry 2 stays locked even when both stadiums are owned,
    /// although the message about stadium_05 goes away, so a lock can have a cause other than a
    /// missing stadium. Code that reads the message checks must not take them for the lock itself.
    /// </summary>
    [Theory]
    [InlineData(false, false, new[] { false, true, true, true })]
    [InlineData(true, false, new[] { false, false, true, true })]
    [InlineData(true, true, new[] { false, false, true, true })]
    public void Jumbotrons_wait_for_stadium_02_then_stadium_05_with_their_messages(bool stadium02, bool stadium05, bool[] locked)
    {
        var screens = Tab("Screens");
        foreach (var (id, own) in new[] { ("stadium_02", stadium02), ("stadium_05", stadium05) })
            if (own)
            {
                _economy.GetArenaCurrency()!.AwardCurrency(10000, applyMultiplier: false);
                Assert.True(_economy.BuyItem(id));
                // Skips the building time, so that the stadium counts as owned and the next
                // purchase does not find one still under way.
                _economy.GetVirtualItem(id)!.ForceDelivery();
            }
        screens.Refresh();
        Assert.Equal(locked, screens.PurchasableItems.Select(p => p.Locked!.ActiveSelf));
        Assert.Equal(!stadium02, screens.IsLockedJumbotronDueToNeedingStadium02(1));
        Assert.Equal(!stadium05, screens.IsLockedJumbotronDueToNeedingStadium05(2));
        Assert.False(screens.IsLockedJumbotronDueToNeedingStadium02(2));
    }

    [Fact]
    public void Row_0_pays_and_starts_the_cycle_which_resets_when_the_flag_regenerates()
    {
        // The flag is a currency with a balance of 1 while a new cycle can start and 0 while one
        // is running.
        var flag = _economy.GetFreeRewardsAvailableCurrency()!;
        Assert.Equal(1, flag.Balance);
        var option = _free.GetRewardRowConfiguration(0);
        var reward = option.CurrencyReward!.RewardCurrency;
        long before = reward.Currency!.Balance;

        _free.CollectRow(null, null);
        Assert.Equal(before + reward.Amount, reward.Currency.Balance);
        Assert.Equal(0, _free.Progress.CurrentCompletedRow);
        Assert.Equal(0, flag.Balance);
        // A second row moves the progress on but leaves the spent flag at 0, so it does not start
        // another cycle.
        _free.CollectRow(null, null);
        Assert.Equal(1, _free.Progress.CurrentCompletedRow);
        Assert.Equal(0, flag.Balance);

        // The wait is read from the flag after it was spent. When it grows back, the completed row
        // returns to null and the whole cycle is open again.
        PassTime((long)flag.NextRegenerateTime.TotalSeconds);
        Assert.Equal(1, flag.Balance);
        Assert.Null(_free.Progress.CurrentCompletedRow);
        Assert.True(_free.HasAllRewardsAvailable);
    }

    [Fact]
    public void The_short_term_reward_pays_once_and_returns_when_its_flag_regenerates()
    {
        var flag = _economy.GetShortTermFreeRewardsAvailableCurrency()!;
        var training = _economy.GetTrainingCurrency()!;
        long before = training.Balance;
        _free.CollectShortTerm(null);
        Assert.Equal(before + 2, training.Balance);
        Assert.False(_free.HasShortTermRewardAvailable);
        Assert.Equal(0, flag.Balance);
        // A minute is too short for the flag to return, which shows that the reward does not come
        // back at the first tick.
        PassTime(60);
        Assert.False(_free.HasShortTermRewardAvailable);
        // The wait is read again here, so it covers just the time still left after that minute.
        PassTime((long)flag.NextRegenerateTime.TotalSeconds);
        Assert.True(_free.HasShortTermRewardAvailable);
    }

    [Fact]
    public void Stored_picks_of_another_length_are_picked_again_keeping_the_completed_row()
    {
        _free.CollectRow(null, null);
        _free.CollectRow(null, null);
        // Two picks do not match the number of rows, as if the configuration had changed since the
        // save. They are saved as they are, so the repair has to happen on loading.
        _free.Progress.RandomEntryIndices = [0, 0];
        _free.Save();
        Restart();
        Assert.Equal(1, _free.Progress.CurrentCompletedRow);
        Assert.Equal(_free.RewardRowCount, _free.Progress.RandomEntryIndices.Length);
        // Every row must lead to a reward again, which a pick out of range would prevent.
        for (int r = 0; r < _free.RewardRowCount; r++) Assert.NotNull(_free.GetRewardRowConfiguration(r));
    }

    /// <summary>
    /// Counts the rows after the last completed one, plus one for the short-term reward. Five rows
    /// with none done and the short-term reward give 5 + 1 = 6; with row 0 done, 5 - 1 = 4 are
    /// left; with row 4 done, none.
    /// </summary>
    [Theory]
    [InlineData(5, null, true, 6)]
    [InlineData(5, 0, false, 4)]
    [InlineData(5, 4, false, 0)]
    public void The_hub_button_counts_the_rows_left_and_the_short_term_reward(int rows, int? completed, bool shortTerm, int expected) =>
        Assert.Equal(expected, FreeRewardsButton.AvailableCount(rows, completed, shortTerm));

    /// <summary>
    /// The row on offer is the one after the last completed, or row 0 when that is null. With row 3
    /// done, row 4 is offered and row 2 is collected; with row 1 done, row 3 is locked because row
    /// 2 comes first. An advert is taken as ready throughout, so the position alone decides.
    /// </summary>
    [Theory]
    [InlineData(3, 4, FreeRewardRow.State.WatchVideo)]
    [InlineData(3, 2, FreeRewardRow.State.Collected)]
    [InlineData(4, 4, FreeRewardRow.State.Collected)]
    [InlineData(null, 0, FreeRewardRow.State.WatchVideo)]
    [InlineData(null, 1, FreeRewardRow.State.WatchVideoLocked)]
    [InlineData(1, 3, FreeRewardRow.State.WatchVideoLocked)]
    public void Only_the_next_row_of_the_cycle_is_offered(int? completed, int row, FreeRewardRow.State expected) =>
        Assert.Equal(expected, FreeRewardRow.ComputeState(completed, row, fetching: false, adAvailable: true));
}
