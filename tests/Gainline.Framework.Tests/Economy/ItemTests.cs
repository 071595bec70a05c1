/*
 * Tests item definitions, groups, purchases, gifts, timed delivery and rushing against a small
 * catalogue written as JSON in the constants. xUnit builds a new instance for each test, so each
 * one starts on its own EconomyTestHost with 1000 Cash and 10 Pucks and disposes it afterwards.
 * Calls go through the Nimbara.Economy types, while the host's Now, Restart and Cloud.Tick move
 * the clock, reopen the economy and let pending events through. Balances run on within a test, so
 * the order of its purchases decides the figures it asserts.
 */
using Nimbara.Economy;
using Nimbara.Helpers;

namespace Gainline.Framework.Tests.Economy;

public sealed class ItemTests : IDisposable
{
    /// <summary>
    /// Rushing costs 1 Puck per 10 seconds left, and a started unit counts in full.
    /// </summary>
    private const string kCurrencies = """
        {"currencies": [{"id": "Cash", "start": 1000}, {"id": "Pucks", "type": 2, "start": 10, "rush": {"unitPrice": 1, "secondsPerUnit": 10}}]}
        """;

    /// <summary>
    /// Each item carries a different case: Seats take 60 seconds to arrive, Roof stays out of reach
    /// at level 5, Pass may be owned many times, and Pack has a price range instead of one amount.
    /// Changing a price or the order here shifts the balances and group positions asserted below.
    /// </summary>
    private const string kItems = """
        {"items": [
          {"id": "Seats", "group": "Arena", "price": {"currency": "Cash", "amount": 400}, "levelAvailableAt": 1, "performance": [250, 1],
            "rushCurrency": "Pucks", "deliverySeconds": 60, "currencyMultipliers": {"Cash": 1.5}, "currencyBonuses": {"Cash": 20}},
          {"id": "Roof", "group": "Arena", "price": {"currency": "Cash", "amount": 100}, "levelAvailableAt": 5},
          {"id": "Pass", "group": "Passes", "price": {"currency": "Pucks", "amount": 3}, "multipleOwnership": true,
            "consumable": {"units": "_Minutes_", "life": 3600}},
          {"id": "Pack", "group": "Packs", "price": {"currency": "Cash", "minimum": 10, "maximum": 50}, "multipleOwnership": true,
            "consumable": {"units": "packTimerComplete", "life": 1}}
        ]}
        """;

    private const string kLevels = """{"levels": [{"id": "L1", "xp": 0}]}""";

    private readonly EconomyTestHost _host = new(kCurrencies, kItems, kLevels);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Throws ArgumentException for an unknown ID, so a mistyped one fails here and not as a null
    /// later.
    /// </summary>
    private static VirtualItemInfo Item(string id) => VirtualItemInfoCollection.GetVirtualItemInfo(id);

    [Fact]
    public void DefinitionsReadTheCatalogue()
    {
        var seats = Item("Seats");
        Assert.Equal(("Arena", false, null), (seats.ItemGroupID, seats.IsConsumable, seats.ConsumptionUnits));
        Assert.Equal("400 Cash", seats.PurchaseCurrency.ToString());
        Assert.Same(CurrencyCollection.GetCurrency("Pucks"), seats.RushCurrency);
        // The catalogue gives a multiplier for Cash alone, so Pucks fall back to the neutral 1.
        Assert.Equal((TimeSpan.FromSeconds(60), 1, 1.5f, 20, 1f), (seats.DeliveryTime, seats.LevelAvailableAt, seats.GetCurrencyMultiplier("Cash"), seats.GetCurrencyBonus(CurrencyCollection.GetCurrency("Cash")), seats.GetCurrencyMultiplier("Pucks")));
        var data = seats.GamePerformanceData!;
        Assert.Equal([250, 1], data);
        // Each read hands out a new array, so callers do not share one.
        Assert.NotSame(data, seats.GamePerformanceData);
        Assert.Null(Item("Roof").GamePerformanceData);
        Assert.Null(Item("Roof").RushCurrency);
        // The catalogue's "_Minutes_" reads back as "Seconds" with the life still 3600, while
        // "packTimerComplete" comes through as written.
        Assert.Equal("Seconds", Item("Pass").ConsumptionUnits);
        Assert.Equal(3600, Item("Pass").ConsumableLife);
        Assert.Equal("packTimerComplete", Item("Pack").ConsumptionUnits);
        var variable = Item("Pack").PurchaseCurrency;
        Assert.True(variable.IsVariable);
        Assert.Equal(new Range<int>(10, 50), variable.VariableAmountRange);

        Assert.Equal(0, seats.InAppPurchaseCount);
        Assert.Empty(seats.InAppPurchases);
        // With no purchases the accepted range is still 0 to 0: index 0 passes the check and gives
        // null, and 1 throws.
        Assert.Null(seats.GetInAppPurchase(0));
        Assert.StartsWith("Value should be in the range 0 - 0 inclusive.", Assert.Throws<ArgumentOutOfRangeException>(() => seats.GetInAppPurchase(1)).Message);
        var text = Item("Roof").ToString();
        Assert.EndsWith("[ID=Roof, ItemGroupID=Arena, ConsumptionUnits=<null>, PurchaseCurrency=100 Cash, RushCurrency=<null>, IsOnSale=False, IsConsumable=False, "
            + "ConsumableLife=0, LevelAvailableAt=5, InventorySlotCount=1, XPMultiplier=1, GamePerformanceData=<null>, DeliveryTime=00:00:00, IsMultipleOwnershipAllowed=False]", text);
    }

    [Fact]
    public void CollectionKeepsOneWrapperAndGroupsViewTheSameOnes()
    {
        var seats = Item("Seats");
        Assert.Same(seats, VirtualItemInfoCollection.GetOrSetVirtualItemInfo(seats.Ptr));
        Assert.Null(VirtualItemInfoCollection.GetOrSetVirtualItemInfo(0));
        var bad = Assert.Throws<ArgumentException>(() => Item("Hat"));
        Assert.Equal("id", bad.ParamName);
        Assert.StartsWith("Object with ID Hat was not found.", bad.Message);
        Assert.Null(VirtualItemInfoCollection.TryGetVirtualItemInfo("Hat"));

        Assert.Equal(3, VirtualItemInfoCollection.VirtualItemGroupCount);
        var arena = VirtualItemInfoCollection.GetVirtualItemInfoGroup("Arena");
        Assert.Same(arena, VirtualItemInfoCollection.GetVirtualItemInfoGroup(0));
        // A group position outside the range gives null, unlike a position inside a group, which
        // throws.
        Assert.Null(VirtualItemInfoCollection.GetVirtualItemInfoGroup(-1));
        Assert.Null(VirtualItemInfoCollection.GetVirtualItemInfoGroup(3));
        Assert.Equal([seats, Item("Roof")], arena);
        // Groups stand in the order in which the items first name them.
        Assert.Equal(["Arena", "Passes", "Packs"], VirtualItemInfoCollection.VirtualItemGroups.Select(g => g!.GroupID));

        // An unknown group ID gives an empty group instead of null or an error.
        var empty = VirtualItemInfoCollection.GetVirtualItemInfoGroup("Nothing");
        Assert.Null(empty.GetVirtualItemInfo(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => empty.GetVirtualItemInfo(1));
    }

    [Fact]
    public void BuyChargesMakesTheItemAndRaisesOnBuyOnceBeforeReturning()
    {
        var root = InventoryCollection.Root!;
        var cash = CurrencyCollection.GetCurrency("Cash");
        var bought = new List<VirtualItem?>();
        var gifted = new List<VirtualItem?>();
        // This test never ticks or pumps the host, so the lists can fill only from within Buy and
        // Gift themselves.
        VirtualItem.Events.OnBuy += bought.Add;
        VirtualItem.Events.OnGift += gifted.Add;

        Assert.True(Item("Seats").CanBuy(root));
        Assert.True(Item("Seats").Buy(out var seats, root, false, false));
        Assert.Same(seats, Assert.Single(bought));
        Assert.Equal(600, cash.Balance);
        Assert.Same(seats, VirtualItem.GetOrAddVirtualItem(seats!.Ptr));
        Assert.Same(Item("Seats"), seats.Info);
        Assert.Same(root, seats.Inventory);

        // Refused: owned already, below its level, short of Pucks, a cost out of range. Nothing changes or is raised.
        Assert.False(Item("Seats").CanBuy(root));
        Assert.False(Item("Seats").Buy(out var none, root, false, false));
        Assert.Null(none);
        Assert.False(Item("Roof").Buy(root, false, false));
        Assert.False(Item("Pack").BuyVariable(60, root, false, false));
        // Three passes at 3 Pucks leave 10 - 9 = 1, too little for a fourth. With the Seats they
        // make up the four OnBuy events counted below.
        Assert.True(Item("Pass").Buy(root, false, false));
        Assert.True(Item("Pass").Buy(root, false, false));
        Assert.True(Item("Pass").Buy(root, false, false));
        Assert.False(Item("Pass").Buy(root, false, false));
        Assert.Equal((600L, 1L, 4), (cash.Balance, CurrencyCollection.GetCurrency("Pucks").Balance, bought.Count));

        Assert.True(Item("Pack").BuyVariable(out var pack, 25, root, false, false));
        Assert.Equal(575, cash.Balance);
        Assert.Same(pack, bought[^1]);
        // The override lets the gift past the level 5 that stopped the purchase above. A gift
        // raises OnGift alone and charges nothing, so Cash stays at 575.
        Assert.True(Item("Roof").Gift(out var roof, root, false, false, overrideDependency: true));
        Assert.Same(roof, Assert.Single(gifted));
        Assert.Equal((575L, 5), (cash.Balance, bought.Count));

        // Overwrite replaces the one owned, in the same change as the charge.
        Assert.True(Item("Seats").Buy(out var again, root, overwrite: true, false));
        // The second Seats cost the full price again: 575 - 400 = 175.
        Assert.Equal(175, cash.Balance);
        Assert.NotSame(seats, again);
        Assert.Equal(1, EconomyTestHost.Service.Owned.Count(o => o.Info.Id == "Seats"));
    }

    [Fact]
    public void DeliveryRunsOnTheClockWhileClosedAndRushCostsTheTimeLeft()
    {
        var root = InventoryCollection.Root!;
        Assert.True(Item("Seats").Buy(out var seats, root, false, false));
        Assert.False(seats!.IsDelivered);
        Assert.Equal(TimeSpan.FromSeconds(60), seats.RemainingDeliveryTime);
        Assert.Equal("6 Pucks", seats.RushCurrency!.ToString());
        _host.Now += 25;
        // 60 - 25 = 35 seconds are left, which is 3.5 units and rounds up to 4 Pucks.
        Assert.Equal("4 Pucks", seats.RushCurrency!.ToString());
        Assert.True(seats.CanRushBuy);
        Assert.EndsWith("IsDelivered=False, IsEquipped=False, RushCurrency=4 Pucks, CanRushBuy=True, Inventory=" + root + "]", seats.ToString());

        // The delivery has to be kept across both restarts: 25 + 61 = 86 seconds pass in all, more
        // than the 60 it needs.
        _host.Restart();
        _host.Now += 61;
        _host.Restart();
        var delivered = new List<VirtualItem?>();
        // Attached only after the last restart, yet it must hear the delivery: one that fell due
        // while closed is announced once the host ticks, not lost during reopening.
        VirtualItem.Events.OnDelivered += delivered.Add;
        // Fetches the wrapper anew from the reopened service's handle, since the earlier one dates
        // from before the restarts.
        var item = VirtualItem.GetOrAddVirtualItem(Assert.Single(EconomyTestHost.Service.Owned).Handle)!;
        _host.Cloud.Tick(3);
        Assert.True(item.IsDelivered);
        Assert.Equal(TimeSpan.Zero, item.RemainingDeliveryTime);
        Assert.Same(item, Assert.Single(delivered));
        Assert.False(item.CanRushBuy);
        Assert.False(item.RushBuy());
    }

    [Fact]
    public void RushBuyChargesAndDeliversAndForceDeliveryIsFree()
    {
        var root = InventoryCollection.Root!;
        var pucks = CurrencyCollection.GetCurrency("Pucks");
        var heard = new List<string>();
        Item("Seats").Buy(out var seats, root, false, false);
        seats!.OnDelivered += () => heard.Add("own");
        VirtualItem.Events.OnDelivered += i => heard.Add(i == seats ? "static" : "other");
        // 60 - 31 = 29 seconds are left, which cost 3 Pucks and leave 10 - 3 = 7.
        _host.Now += 31;
        Assert.True(seats.RushBuy());
        Assert.Equal(7, pucks.Balance);
        Assert.True(seats.IsDelivered);
        // The balance and the delivered state are already right when RushBuy returns; the events
        // are checked after a tick, the item's own handler coming before the static one.
        _host.Cloud.Tick();
        Assert.Equal(["own", "static"], heard);

        var roof = Item("Roof");
        // Roof has no delivery time, so the gift arrives at once and there is nothing to rush.
        Assert.True(roof.Gift(out var gift, root, false, false, true));
        Assert.True(gift!.IsDelivered);
        Assert.Null(gift.RushCurrency);
    }
}
