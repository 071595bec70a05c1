/*
 * Follows reward packs through their four slots: added locked, unlocked by a timer, ready, then
 * opened into the franchise's cards. The constructor installs a clock read from _now, creates the
 * store and calls Wake, which builds the economy and the franchise manager. Restart tears those
 * two down and wakes them again over the same store, so what survives must have been saved.
 * PassTime moves the clock and refreshes the slots. Several tests set up a half-finished step by
 * hand and check that a refresh or a waking manager completes or clears it.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Game.Tests.Franchise;
using Gainline.Game.Tests.MatchCore;
using Gainline.Platform.Native;
using Gainline.Platform.Native.Economy;
using Nimbara.Economy;
using State = DerirIvav.RewardPackSlot.SlotState;

namespace Gainline.Game.Tests.Economy;

/// <summary>
/// The slots over the shipped catalogue, a franchise and a framework clock the test moves; <see cref="Restart"/> is the
/// game quitting and starting again over the same store.
/// </summary>
public sealed class RewardPackSlotsTests : IDisposable
{
    private long _now = EconomyFixture.kStart;
    private readonly CloudStoreHost _store;
    private FranchiseTeamManager _manager = null!;
    private EconomyController _economy = null!;

    public RewardPackSlotsTests()
    {
        // The clock is set before the store host is built, so nothing created afterwards starts on
        // real time.
        NimbaraNative.DeviceOverrides.Clock = () => _now;
        _store = new CloudStoreHost();
        Wake();
    }

    /// <summary>
    /// Builds the economy first and then the manager, saves the franchise so a later restart has
    /// something to load, and steps one frame so that the new objects run.
    /// </summary>
    private void Wake()
    {
        _economy = CardFixture.Economy();
        _manager = FranchiseFixture.Manager();
        _manager.GetFranchise().Save(null);
        _store.Host.Step();
    }

    private void Restart()
    {
        _store.Restart();
        GameObject.Destroy(_economy.GameObject);
        GameObject.Destroy(_manager.GameObject);
        // The frame between Destroy and Wake lets the old objects go before new ones take their
        // place.
        _store.Host.Step();
        Wake();
    }

    public void Dispose()
    {
        // Both overrides are static, so they are cleared even if disposing the store throws;
        // otherwise later tests would run on this clock or catalogue.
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
    /// The states of slots 0 to 3 in order. Slots 0 to 2 hold match packs and slot 3 promotion
    /// packs.
    /// </summary>
    private static State[] States() => Enumerable.Range(0, 4).Select(i => RewardPackSlotsManager.ComputeSlotState(i, false)).ToArray();

    private void PassTime(TimeSpan span)
    {
        // The cast drops fractions of a second and the extra one makes up for it: 90.5 seconds
        // move the clock by 91, so the timer has surely run out.
        _now += (long)span.TotalSeconds + 1;
        // The economy sees the clock on its next update.
        _store.Tick();
        RewardPackSlotsManager.RefreshSlots();
    }

    /// <summary>
    /// Unlocking takes the pack out of its inventory slot while the timer runs, so
    /// HasEmptyMatchWinSlot sees a gap at slot 2. AddPack must still refuse it, or the finished
    /// pack would have no place to return to. Slot 3 is free as well, but not for match packs.
    /// </summary>
    [Fact]
    public void TheSlotRunningTheTimerIsNeverChosenThoughItsInventorySlotIsEmpty()
    {
        Assert.Equal(0, RewardPackSlotsManager.AddPack(PackType.MatchBronze, 1));
        Assert.Equal(1, RewardPackSlotsManager.AddPack(PackType.MatchSilver, 1));
        Assert.Equal(2, RewardPackSlotsManager.AddPack(PackType.MatchGold, 2));
        Assert.True(RewardPackSlotsManager.UnlockItemInSlot(2));

        Assert.True(RewardPackSlotsManager.HasEmptyMatchWinSlot());
        var logged = CardFixture.Logged(LogLevel.Info, () => Assert.Equal(-1, RewardPackSlotsManager.AddPack(PackType.MatchBronze, 1)));
        Assert.Contains("Failed to find free slot", logged);
        Assert.Equal([State.Locked, State.Locked, State.RushBuyable, State.Empty], States());
        // The tier given to AddPack stays with the slot even while the pack's item is gone from
        // it.
        Assert.Equal(2, RewardPackSlotsManager.GetSlotTier(2));
    }

    /// <summary>
    /// The arrays list the slot expected from successive calls and end in -1 for the one that finds
    /// no room, so the packs actually stored number one less than the length.
    /// </summary>
    [Theory]
    [InlineData(PackType.Bronze, new[] { 3, -1 })]
    [InlineData(PackType.Legendary, new[] { 3, -1 })]
    [InlineData(PackType.MatchSilver, new[] { 0, 1, 2, -1 })]
    public void PromotionPacksTakeOnlyTheLastSlotAndMatchPacksTheFirstThree(PackType pack, int[] slots)
    {
        foreach (int slot in slots) Assert.Equal(slot, RewardPackSlotsManager.AddPack(pack, 0));
        Assert.Equal(slots.Length - 1, RewardPackSlotsManager.GetOccupiedSlotCount());
    }

    /// <summary>
    /// The trailing "PackTimer", "PackLocked" or "PackDelivered" is cut off; an id without such an
    /// ending comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("MatchGoldPackTimer", "MatchGold")]
    [InlineData("SilverPackLocked", "Silver")]
    [InlineData("GoldPackDelivered", "Gold")]
    [InlineData("seats_10", "seats_10")]
    public void AnItemsPackNameIsItsIdWithoutTheStage(string id, string name) => Assert.Equal(name, RewardPackSlotsManager.GetItemName(id));

    /// <summary>
    /// The name is matched without regard to case. An unknown one is logged as an error and falls
    /// back to MatchBronze, where Pack.GetPackTypeFromPrefixMatch falls back to Bronze.
    /// </summary>
    [Fact]
    public void AnUnknownPackNameIsReportedAndReadAsAMatchBronzePack()
    {
        var logged = CardFixture.Logged(LogLevel.Error, () => Assert.Equal(PackType.MatchBronze, RewardPackSlotsManager.GetPackTypeFromName("Wooden")));
        Assert.Contains(logged, l => l.StartsWith("GetPackTypeFromName Wooden exception:"));
        Assert.Equal(PackType.MatchGold, RewardPackSlotsManager.GetPackTypeFromName("matchgold"));
    }

    [Fact]
    public void OneTimerRunsAtATimeAndTheNextUnlockIsAcceptedOnceItIsDelivered()
    {
        RewardPackSlotsManager.AddPack(PackType.MatchBronze, 0);
        RewardPackSlotsManager.AddPack(PackType.MatchSilver, 0);
        Assert.True(RewardPackSlotsManager.UnlockItemInSlot(0));
        Assert.False(RewardPackSlotsManager.UnlockItemInSlot(1));
        // Slot 2 holds no pack, so there is nothing to unlock there in any case.
        Assert.False(RewardPackSlotsManager.UnlockItemInSlot(2));
        Assert.Equal("MatchBronze", RewardPackSlotsManager.FindSlotVirtualItemPackName(0));

        PassTime(_economy.GetDeliveryTime("MatchBronzePackTimer"));
        Assert.Equal([State.ReadyToOpen, State.Locked, State.Empty, State.Empty], States());
        // Delivery clears both the recorded index and the timer item, and only then can the next
        // unlock succeed.
        Assert.Equal(-1, FranchiseTeamManager.CurrentFranchise!.Data.RewardPackSlots!.RewardPackSlotTimerIndex);
        Assert.Null(RewardPackSlotsManager.FindTimerItem());
        Assert.True(RewardPackSlotsManager.UnlockItemInSlot(1));
    }

    /// <summary>
    /// Restarts after each stage: locked, timer running, ready and opened. The state seen
    /// afterwards therefore comes from saved data and not from objects left in memory.
    /// </summary>
    [Fact]
    public void EveryStepSurvivesARestartAndOpeningPutsTheCardsInTheCollectionOnce()
    {
        Assert.Equal(0, RewardPackSlotsManager.AddPack(PackType.MatchGold, 2));
        Restart();
        Assert.Equal([State.Locked, State.Empty, State.Empty, State.Empty], States());
        Assert.Equal(2, RewardPackSlotsManager.GetSlotTier(0));

        Assert.True(RewardPackSlotsManager.UnlockItemInSlot(0));
        Restart();
        Assert.Equal(State.RushBuyable, States()[0]);

        // The timer ran out while the game was closed: ready on the first refresh.
        _now += (long)_economy.GetDeliveryTime("MatchGoldPackTimer").TotalSeconds + 1;
        Restart();
        RewardPackSlotsManager.RefreshSlots();
        Assert.Equal(State.ReadyToOpen, States()[0]);
        Restart();
        Assert.Equal(State.ReadyToOpen, States()[0]);

        int before = FranchiseTeamManager.CurrentFranchise!.Cards.Count;
        var pack = RewardPackSlotsManager.OpenSlot(0, null);
        Assert.NotNull(pack);
        Assert.True(pack!.Consumed);
        // Only player cards join the collection, so currency cards are left out of the expected
        // growth.
        int players = pack.Cards.Count(c => c is PlayerCard);
        Assert.Equal(before + players, FranchiseTeamManager.CurrentFranchise!.Cards.Count);
        // Opening the same slot again gives null, and the count after the restart shows that the
        // cards were not added a second time.
        Assert.Null(RewardPackSlotsManager.OpenSlot(0, null));
        Restart();
        Assert.Equal([State.Empty, State.Empty, State.Empty, State.Empty], States());
        Assert.Equal(before + players, FranchiseTeamManager.CurrentFranchise!.Cards.Count);
    }

    /// <summary>
    /// The unlock needs a timer item that this catalogue lacks. It must fail as a whole: the pack
    /// stays locked in slot 3 and no timer index is recorded.
    /// </summary>
    [Fact]
    public void AnUnlockWhoseTimerCannotBeGivenLeavesThePackLockedInItsSlot()
    {
        string items = TeamDatabaseTests.ReadShipped("economy/items.json")!;
        // Removes the item by dropping the lines that contain its quoted id, which relies on the
        // shipped file keeping an item on one line.
        string withoutTimer = string.Join('\n', items.Split('\n').Where(l => !l.Contains("\"LegendaryPackTimer\"")));
        NativeModule.EconomyCatalogueOverride = () => EconomyCatalogue.Parse(
            TeamDatabaseTests.ReadShipped("economy/currencies.json"), withoutTimer, TeamDatabaseTests.ReadShipped("economy/levels.json"),
            TeamDatabaseTests.ReadShipped("economy/sales.json"), "test", TeamDatabaseTests.ReadShipped("economy/inventories.json"),
            TeamDatabaseTests.ReadShipped("economy/rewards.json"), TeamDatabaseTests.ReadShipped("economy/store.json"));
        // The override takes effect only when the economy is built again; the check below confirms
        // that the item is really gone.
        Restart();
        Assert.Null(VirtualItemInfoCollection.TryGetVirtualItemInfo("LegendaryPackTimer"));

        Assert.Equal(3, RewardPackSlotsManager.AddPack(PackType.Legendary, 5));
        Assert.False(RewardPackSlotsManager.UnlockItemInSlot(3));
        Assert.Equal(State.Locked, States()[3]);
        Assert.Equal("Legendary", RewardPackSlotsManager.FindSlotVirtualItemPackName(3));
        Assert.Equal(-1, FranchiseTeamManager.CurrentFranchise!.Data.RewardPackSlots!.RewardPackSlotTimerIndex);
    }

    [Fact]
    public void AReadyPackWaitsInItsSlotWhileTheEconomyIsNotRunning()
    {
        RewardPackSlotsManager.AddPack(PackType.MatchBronze, 0);
        Assert.True(RewardPackSlotsManager.UnlockItemInSlot(0));
        // Ends the timer without moving the clock, and the refresh then turns it into a ready
        // pack.
        RewardPackSlotsManager.FindTimerItem()!.ForceDelivery();
        RewardPackSlotsManager.RefreshSlots();
        GameObject.Destroy(_economy.GameObject);
        _store.Host.Step();
        // With the economy destroyed, opening returns null and must not use up the pack, which is
        // still ready afterwards.
        Assert.Null(RewardPackSlotsManager.OpenSlot(0, null));
        Assert.Equal(State.ReadyToOpen, States()[0]);
    }

    /// <summary>
    /// Looked up anew at each use, because a restart builds a new manager and a record kept from
    /// before could be out of date.
    /// </summary>
    private static RewardPackSlots Record => FranchiseTeamManager.CurrentFranchise!.Data.RewardPackSlots!;

    /// <summary>
    /// Giving the timer by hand imitates an unlock that stopped before the locked pack was removed.
    /// The refresh assigns the timer to the slot of the matching pack and removes that pack, so the
    /// count of 0 shows that no second one remains.
    /// </summary>
    [Fact]
    public void AnUnlockStoppedAfterTheTimerWasGivenEndsInTheSameSlotWithOnePack()
    {
        Assert.Equal(0, RewardPackSlotsManager.AddPack(PackType.MatchSilver, 0));
        Assert.True(VirtualItemInfoCollection.GetVirtualItemInfo("MatchSilverPackTimer").Gift(InventoryCollection.Root!, false, false, false));
        RewardPackSlotsManager.RefreshSlots();
        Assert.Equal([State.RushBuyable, State.Empty, State.Empty, State.Empty], States());
        Assert.Equal(0, Record.RewardPackSlotTimerIndex);
        Assert.Equal(0, RewardPackSlotsManager.GetOccupiedSlotCount());
    }

    /// <summary>
    /// Imitates a stop halfway through turning a finished timer into a ready pack: the timer item
    /// already sits in slot 1 and the index is already cleared. The refresh has to finish in that
    /// slot, and the same kind of pack in slot 0 must stay locked.
    /// </summary>
    [Fact]
    public void AConversionStoppedWithTheTimerInItsSlotFinishesThere()
    {
        RewardPackSlotsManager.AddPack(PackType.MatchBronze, 0);
        Assert.Equal(1, RewardPackSlotsManager.AddPack(PackType.MatchBronze, 0));
        Assert.True(RewardPackSlotsManager.UnlockItemInSlot(1));
        var timer = RewardPackSlotsManager.FindTimerItem()!;
        timer.ForceDelivery();
        Assert.True(InventoryCollection.Root!.GetInventoryGroup("RewardPacks").Slots[1]!.EquipItem(timer));
        Record.RewardPackSlotTimerIndex = -1;
        RewardPackSlotsManager.RefreshSlots();
        Assert.Equal([State.Locked, State.ReadyToOpen, State.Empty, State.Empty], States());
        Assert.Equal(-1, Record.RewardPackSlotTimerIndex);
    }

    [Fact]
    public void ARecordedTimerWithoutItsItemIsClearedWhenTheManagerWakes()
    {
        FranchiseTeamManager.CurrentFranchise!.Data.RewardPackSlots!.RewardPackSlotTimerIndex = 1;
        // Adding the component wakes the manager, which compares the recorded index with the items
        // that exist and resets it to -1 when no timer is found.
        new GameObject("Slots").AddComponent<RewardPackSlotsManager>();
        Assert.Equal(-1, FranchiseTeamManager.CurrentFranchise.Data.RewardPackSlots.RewardPackSlotTimerIndex);
    }

    /// <summary>
    /// The test makes no save of its own between the promotion and the restart, so the award can
    /// come back only if OnUserPromoted stored it. The first awards object is destroyed to make
    /// sure the second one reads saved data.
    /// </summary>
    [Fact]
    public void APromotionAwardIsSavedAtOnceSoAQuitDoesNotLoseIt()
    {
        var awards = new GameObject("Awards").AddComponent<RewardPackAwardsManager>();
        awards.OnUserPromoted();
        GameObject.Destroy(awards.GameObject);
        Restart();
        var again = new GameObject("Awards").AddComponent<RewardPackAwardsManager>();
        Assert.True(again.AwardPackDueForUserPromotion);
    }
}
