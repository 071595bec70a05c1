/*
 * Tests experience, levels with their bonuses, and flash sales, using catalogues written as JSON
 * in the constants. Awarding XP can cross levels, whose bonuses add money, items or further XP,
 * and the level reached in turn decides which sale is offered, so the sale test awards XP first
 * and buys afterwards. The second class builds its own hosts for catalogues with no levels or with
 * a bonus of no known kind.
 */
using Gainline.Platform.Native;
using Gainline.Platform.Native.Economy;
using Nimbara.Economy;
using Nimbara.Helpers;

namespace Gainline.Framework.Tests.Economy;

public sealed class LevelAndSaleTests : IDisposable
{
    internal const string kCurrencies = """{"currencies": [{"id": "Cash", "start": 1000}, {"id": "Pucks", "type": 2, "start": 10}]}""";

    private const string kItems = """
        {"items": [
          {"id": "Seats", "group": "Seats", "price": {"currency": "Cash", "amount": 900}, "levelAvailableAt": 2},
          {"id": "Screen", "group": "Screens", "price": {"currency": "Cash", "amount": 500}, "requires": "Seats"},
          {"id": "Pass", "group": "Passes", "price": {"currency": "Pucks", "amount": 30}, "multipleOwnership": true}
        ]}
        """;

    /// <summary>
    /// The bonus of L2 is enough to reach L3, because 100 + 30 = 130, so any award that crosses L2
    /// also brings the pass of L3.
    /// </summary>
    private const string kLevels = """
        {"levels": [
          {"id": "L1", "xp": 0},
          {"id": "L2", "xp": 100, "bonuses": [{"currency": "Cash", "amount": 50}, {"xp": 30}]},
          {"id": "L3", "xp": 130, "bonuses": [{"item": "Pass"}]},
          {"id": "L4", "xp": 250}
        ]}
        """;

    /// <summary>
    /// Among the sales that can be offered, the highest priority wins. Seats wait for level 2, and
    /// the screen waits for both its start time and an owned Seats item.
    /// </summary>
    private const string kSales = """
        {"sales": [
          {"id": "PassSale", "group": "Daily", "item": "Pass", "price": 20, "discount": 33, "priority": 1},
          {"id": "SeatsSale", "group": "Daily", "item": "Seats", "price": 600, "discount": 33.3, "priority": 3},
          {"id": "ScreenSale", "group": "Daily", "item": "Screen", "price": 100, "priority": 4, "from": 800000100}
        ]}
        """;

    private readonly EconomyTestHost _host = new(kCurrencies, kItems, kLevels, kSales);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AwardGrantsTheBonusesOfEveryLevelCrossedThenRaisesXpAndLevel()
    {
        var heard = new List<string>();
        XPManager.Events.OnXPChange += (o, n) => heard.Add($"xp {o}->{n}");
        XPManager.Events.OnLevelChange += (o, n) => heard.Add($"level {o}->{n}");
        Currency.Events.OnBalanceChange += (c, o, n) => heard.Add($"{c?.ID} {o}->{n}");
        Assert.Equal(1, XPManager.CurrentLevel);

        // 110 XP reaches L2, whose 30 XP bonus reaches L3, whose bonus is a pass.
        Assert.Equal(140, XPManager.AwardXP(110, applyMultiplier: true));
        _host.Cloud.Pump();
        // 110 + 30 = 140 XP, past L3 at 130 and short of L4 at 250. AwardXP returns the total with
        // bonus XP included.
        Assert.Equal((140, 3, 1050L), (XPManager.CurrentXP, XPManager.CurrentLevel, CurrencyCollection.GetCurrency("Cash").Balance));
        // The whole award gives one XP event and one level event, after the balance event. The
        // level event carries zero-based positions, so 2 there is CurrentLevel 3.
        Assert.Equal(["Cash 1000->1050", "xp 0->140", "level 0->2"], heard);
        Assert.Equal("Pass", Assert.Single(EconomyTestHost.Service.Owned).Info.Id);
        // The pass came with event 27, which nobody heard: no wrapper was made for it.
        Assert.DoesNotContain(VirtualItem.FlatCache.CachedObjects, i => i.Ptr == EconomyTestHost.Service.Owned[0].Handle);
        // A negative amount, or one that would push the total past the int range, is refused with
        // -1 and leaves the 140 XP untouched.
        Assert.Equal(-1, XPManager.AwardXP(-1, false));
        Assert.Equal(-1, XPManager.AwardXP(int.MaxValue, false));
        _host.Restart();
        Assert.Equal((140, 3), (XPManager.CurrentXP, XPManager.CurrentLevel));
        Assert.Single(EconomyTestHost.Service.Owned);
    }

    [Fact]
    public void LevelsReportTheirNumberRangeAndBonusesOfEachKind()
    {
        Assert.Equal(4, XPManager.LevelCount);
        var l2 = XPManager.GetLevel(1)!;
        // Both ends of the range belong to the level: L2 ends at 129, one below the 130 where L3
        // starts.
        Assert.Equal((2, "L2", new Range<int>(100, 129)), (l2.Number, l2.ID, l2.XPRange));
        // The last level has no successor to end it, so its range runs to int.MaxValue - 1.
        Assert.Equal(new Range<int>(250, int.MaxValue - 1), XPManager.GetLevel(3)!.XPRange);
        Assert.Equal("50 Cash", ((CurrencyLevelBonus)l2.GetBonus(0)!).GivenCurrency.ToString());
        Assert.Equal(30, ((XPLevelBonus)l2.GetBonus(1)!).GivenXP);
        // A bonus index outside the range gives null on either side, while GetLevel below throws
        // for a level index equal to the count.
        Assert.Null(l2.GetBonus(2));
        Assert.Null(l2.GetBonus(-1));
        Assert.Equal(2, l2.BonusCount);
        var pass = ((VirtualItemLevelBonus)XPManager.GetLevel(2)!.GetBonus(0)!).GivenItemInfo!;
        Assert.Equal("Pass", pass.ID);
        Assert.Same(pass, VirtualItemInfoCollection.GetOrSetVirtualItemInfo(pass.Ptr));
        Assert.EndsWith("[Number=2, ID=L2, XPRange=100-129]", l2.ToString());
        Assert.EndsWith("[GivenItemInfo=Pass]", XPManager.GetLevel(2)!.GetBonus(0)!.ToString());
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => XPManager.GetLevel(4));
        Assert.Equal("levelIndex", e.ParamName);
    }

    [Fact]
    public void PreferredSaleIsKeptThenSwitchedAndBuyChargesAndMakesTheItem()
    {
        // The Try form gives null for an unknown group where the plain form throws.
        Assert.Null(FlashSaleInfoCollection.TryGetPreferredFlashSale("Weekly", false));
        var bad = Assert.Throws<ArgumentException>(() => FlashSaleInfoCollection.GetPreferredFlashSale("Weekly", false));
        Assert.Equal("groupID", bad.ParamName);
        Assert.StartsWith("Object with ID Weekly was not found.", bad.Message);

        // The seats need level 2 unless overridden; the screen needs the seats and is not on yet.
        var pass = FlashSaleInfoCollection.GetPreferredFlashSale("Daily", false);
        Assert.Equal("PassSale", pass.ID);
        Assert.Same(pass, FlashSaleInfoCollection.GetPreferredFlashSale("Daily", false));
        // A sale is offered even when the player cannot pay: the pass costs 20 Pucks and only 10
        // are there. Buy then refuses and makes no item.
        Assert.False(pass.CanAfford);
        Assert.False(pass.Buy(out var none, InventoryCollection.Root, false, false, false));
        Assert.Null(none);

        // Crossing L2 and L3 raises Cash to 1050 and adds a pass, both of which count in the
        // checks below.
        XPManager.AwardXP(100, false);
        var seats = FlashSaleInfoCollection.GetPreferredFlashSale("Daily", false);
        Assert.Equal("SeatsSale", seats.ID);
        Assert.Equal("Daily", seats.GroupID);
        Assert.Equal(FlashSaleInfo.FlashSalePriority.High, seats.Priority);
        Assert.Equal(33.3f, seats.DiscountPercentage);
        // The wrapper of the sale no longer preferred stays in the cache.
        Assert.Contains(pass, FlashSaleInfoCollection.FlatCache.CachedObjects);
        var cash = CurrencyCollection.GetCurrency("Cash");
        Assert.Same(cash, seats.OfferPrice.Currency);
        // The offer price is the sale's 600, while the item's own definition keeps its regular
        // 900.
        Assert.Equal(600, seats.OfferPrice.Amount);
        Assert.Equal(900, seats.OfferItem!.PurchaseCurrency.Amount);
        Assert.True(seats.CanAfford);
        Assert.True(seats.CanBeOffered(false));

        Assert.True(seats.Buy(out var bought, InventoryCollection.Root, false, false, false));
        Assert.NotNull(bought);
        Assert.Same(bought, VirtualItem.GetOrAddVirtualItem(bought.Ptr));
        Assert.Equal(1050 - 600, cash.Balance);
        // A single-ownership item once owned is not offered again, nor bought again without overwrite.
        Assert.False(seats.CanBeOffered(true));
        Assert.False(seats.Buy(InventoryCollection.Root, false, false, false));
        // The pass allows multiple ownership, so its sale can return although a pass is already
        // owned.
        Assert.Equal("PassSale", FlashSaleInfoCollection.GetPreferredFlashSale("Daily", false).ID);
        Assert.Equal(450, cash.Balance);

        // Brings the clock to the screen's start time. With the Seats now owned, its priority of 4
        // beats the pass, and 450 - 100 leaves 350 Cash.
        _host.Now += 100;
        var screen = FlashSaleInfoCollection.GetPreferredFlashSale("Daily", false);
        Assert.Equal("ScreenSale", screen.ID);
        Assert.True(screen.Buy(InventoryCollection.Root, false, false, false));
        Assert.Equal(350, cash.Balance);
        _host.Restart();
        // The pass here is the L3 bonus; its sale was never bought successfully.
        Assert.Equal(["Pass", "Seats", "Screen"], EconomyTestHost.Service.Owned.Select(o => o.Info.Id));
    }
}

/// <summary>Catalogues that the authored files never are: no levels, a bonus of no known kind.</summary>
public sealed class OddCatalogueTests
{
    [Fact]
    public void WithNoLevelsTheFirstIndexIsNullAndTheCountStaysZero()
    {
        using var empty = new EconomyTestHost(LevelAndSaleTests.kCurrencies, levels: """{"levels": []}""");
        // Without levels, index 0 still passes the range check and gives null, and asking for it
        // must not make the count grow.
        Assert.Equal(0, XPManager.LevelCount);
        Assert.Null(XPManager.GetLevel(0));
        Assert.Equal(0, XPManager.LevelCount);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => XPManager.GetLevel(1));
        Assert.StartsWith("Value should be in the range 0 - 0 inclusive.", e.Message);
        Assert.Equal(0, XPManager.CurrentLevel);
        // XP adds up even when there is no level to reach.
        Assert.Equal(5, XPManager.AwardXP(5, false));
    }

    [Fact]
    public void BonusOfNoKnownKindIsNullAndAskedAgain()
    {
        using var odd = new EconomyTestHost(() =>
        {
            var catalogue = EconomyCatalogue.Parse(LevelAndSaleTests.kCurrencies, null, null, null);
            // Adds the level straight to the parsed catalogue, with a bonus of kind None.
            catalogue.Levels.Add(new LevelDef("L1", 1, 0, 100, [new BonusDef(BonusKind.None, null, 0, null)]));
            return catalogue;
        });
        var level = XPManager.GetLevel(0)!;
        Assert.Null(level.GetBonus(0));
        // The slot stays null after a failed lookup, so the next call asks again, and the bonus
        // still counts in BonusCount.
        Assert.Null(level.LevelBonusCache[0]);
        Assert.Equal(1, level.BonusCount);
    }
}
