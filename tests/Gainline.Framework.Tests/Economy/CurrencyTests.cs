/*
 * Checks balances, exchanges, rush prices and regeneration through the public currency wrappers,
 * over a small catalogue and a clock the test moves. A test changes a balance, reads the result
 * straight from the wrapper, and pumps or ticks the host before it looks at the events it heard.
 * Where time matters it moves the host's clock first and then ticks or restarts. The expected
 * numbers all follow from the catalogue constant below, so a change there has to be carried
 * through the tests.
 */
using Nimbara.Economy;
using Nimbara.Helpers;

namespace Gainline.Framework.Tests.Economy;

public sealed class CurrencyTests : IDisposable
{
    /// <summary>
    /// Only Cash has a rush price and a multiplier, and only Energy regenerates: 2 per 100 s, or
    /// per 50 s with VIP, up to 10. The list order matters too, since tests look currencies up by
    /// index.
    /// </summary>
    private const string kCurrencies = """
        {"currencies": [
          {"id": "Cash", "type": 1, "start": 100, "rush": {"unitPrice": 3, "secondsPerUnit": 60}, "multiplier": 1.5},
          {"id": "Pucks", "type": 2, "start": 40},
          {"id": "Energy", "type": 3, "start": 2, "regeneration": {"amount": 2, "seconds": 100, "vipSeconds": 50, "maximum": 10}}
        ],
        "exchanges": [
          {"id": "Refill", "gives": "Energy", "givenAmount": 10, "takes": "Pucks", "takenAmount": 15}
        ]}
        """;

    /// <summary>
    /// Reaching 10 XP gives one puck, which the restart test counts in its expected balance.
    /// </summary>
    private readonly EconomyTestHost _host = new(kCurrencies, levels: """{"levels": [{"id": "L1", "xp": 0}, {"id": "L2", "xp": 10, "bonuses": [{"currency": "Pucks", "amount": 1}]}]}""");

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up at each use instead of being kept in a field, so a test that restarts the host
    /// asks the collection again afterwards.
    /// </summary>
    private static Currency Cash => CurrencyCollection.GetCurrency("Cash");
    private static Currency Energy => CurrencyCollection.GetCurrency("Energy");

    [Fact]
    public void OneWrapperPerCurrencyWhicheverWayItIsReached()
    {
        var pucks = CurrencyCollection.GetCurrency("Pucks");
        // Indexes follow the catalogue's order from zero, so Pucks is 1.
        Assert.Same(pucks, CurrencyCollection.GetCurrency(1));
        Assert.Same(pucks, Energy.GetCurrencyExchange(0)!.TakenCurrency.Currency);
        Assert.Same(pucks, ((CurrencyLevelBonus)XPManager.GetLevel(1)!.GetBonus(0)!).GivenCurrency.Currency);
        var heard = new List<Currency?>();
        Currency.Events.OnBalanceChange += (c, _, _) => heard.Add(c);
        pucks.AwardCurrency(1, false);
        _host.Cloud.Pump();
        Assert.Same(pucks, Assert.Single(heard));
        Assert.Equal([Cash, pucks, Energy], CurrencyCollection.Currencies);
    }

    [Fact]
    public void UnknownIdIsTheBadIdErrorOrNullAndNothingIsKept()
    {
        var e = Assert.Throws<ArgumentException>(() => CurrencyCollection.GetCurrency("Gems"));
        Assert.Equal("id", e.ParamName);
        Assert.StartsWith("Object with ID Gems was not found.", e.Message);
        Assert.Null(CurrencyCollection.TryGetCurrency("Gems"));
        Assert.Null(CurrencyCollection.TryGetCurrency(null));
        // The failed lookups above must not leave an entry behind in the cache.
        Assert.False(CurrencyCollection.DictionaryCache.TryGetCachedObject("Gems", out _));
        var range = Assert.Throws<ArgumentOutOfRangeException>(() => CurrencyCollection.GetCurrency(3));
        Assert.StartsWith("Value should be in the range 0 - 2 inclusive.", range.Message);
    }

    [Theory]
    [InlineData(90.9, 6)] // 90 s: two units of 60 s
    [InlineData(60, 3)]
    [InlineData(0, 0)]
    [InlineData(-2.5, 0)]
    public void RushPriceIsWholeUnitsOfTheTruncatedSeconds(double seconds, int price)
    {
        // Seconds are cut to whole ones, then units are rounded up: 90.9 becomes 90, which needs
        // two units at 3 each, so 6. Exactly 60 is one unit, and zero or negative time costs
        // nothing.
        Assert.Equal(price, Cash.GetRushPrice(TimeSpan.FromSeconds(seconds)));
        // Pucks has no rush entry, so even ten minutes are free.
        Assert.Equal(0, CurrencyCollection.GetCurrency("Pucks").GetRushPrice(TimeSpan.FromSeconds(600)));
    }

    [Fact]
    public void PairsPrintTheirAmountAndCurrency()
    {
        var variable = new Currency.CurrencyPairVariable(Cash, new Range<int>(5, 20));
        // For a range, Amount is its upper end. A single amount is the opposite case: its range
        // has equal ends, as 7 to 7 below.
        Assert.Equal(20, variable.Amount);
        Assert.True(variable.IsVariable);
        Assert.Equal("5-20 Cash", variable.ToString());
        Assert.Equal("7 Cash", new Currency.CurrencyPairVariable(Cash, 7).ToString());
        Assert.Equal(new Range<int>(7, 7), new Currency.CurrencyPairVariable(Cash, 7).VariableAmountRange);
        Assert.Equal("7 <Null Currency>", new Currency.CurrencyPair(null, 7).ToString());
        Assert.Equal("20 <Null Currency>", new Currency.CurrencyPairVariable(null, new Range<int>(5, 20)).ToString());
        Assert.Contains("[ID=Cash, Type=GameCurrency, Balance=100, DisplayBalance=100, EscrowBalance=0, Regenerates=False", Cash.ToString());
    }

    [Fact]
    public void AwardAndDeductGiveTheNewBalanceAndRefuseWhatCannotBe()
    {
        // The multiplier of 1.5 turns 10 into 15, so 100 becomes 115; without it the next award
        // adds exactly 10.
        Assert.Equal(115, Cash.AwardCurrency(10, applyMultiplier: true));
        Assert.Equal(125, Cash.AwardCurrency(10, applyMultiplier: false));
        Assert.Equal(25, Cash.DeductCurrency(100));
        // A refused change returns -1, logs an error and leaves the balance alone. The four cases
        // are an overdraft of 1, a negative deduction, a negative award and an award that would
        // overflow a long.
        Assert.Equal(-1, Cash.DeductCurrency(26));
        Assert.Equal(-1, Cash.DeductCurrency(-1));
        Assert.Equal(-1, Cash.AwardCurrency(-5, false));
        Assert.Equal(-1, Cash.AwardCurrency(long.MaxValue, false));
        Assert.Equal(25, Cash.Balance);
        Assert.Equal(4, _host.Errors.Count(e => e.Contains("refused")));

        // Escrow is held beside the balance and only the display balance adds the two: 25 + 30 =
        // 55. Removing 31 of 30 is refused, and removing 20 leaves 10, so the display shows 35.
        Assert.Equal(30, Cash.AddCurrencyEscrow(30));
        Assert.Equal(55, Cash.DisplayBalance);
        Assert.Equal(-1, Cash.RemoveCurrencyEscrow(31));
        Assert.Equal(10, Cash.RemoveCurrencyEscrow(20));
        Assert.Equal((25, 10, 35), (Cash.Balance, Cash.EscrowBalance, Cash.DisplayBalance));
    }

    [Fact]
    public void ExchangeTakesAndGivesOrIsNotMade()
    {
        var refill = Energy.GetCurrencyExchange(0)!;
        var pucks = CurrencyCollection.GetCurrency("Pucks");
        Assert.Equal("Refill", refill.ID);
        Assert.Same(Energy, refill.GivenCurrencyObject);
        // The pair is a new object at each read, so compare the currency inside it, not the pair
        // itself.
        Assert.NotSame(refill.GivenCurrency, refill.GivenCurrency);
        Assert.Equal("15 Pucks", refill.TakenCurrency.ToString());

        Assert.True(refill.CanBuy);
        Assert.True(refill.Buy());
        // 40 - 15 = 25 Pucks and 2 + 10 = 12 Energy. The maximum of 10 limits regeneration only,
        // so an exchange may go past it. After the second purchase 10 Pucks are left, too few for
        // a third.
        Assert.Equal((25, 12), (pucks.Balance, Energy.Balance));
        Assert.True(refill.Buy());
        Assert.False(refill.CanBuy);
        Assert.False(refill.Buy());
        Assert.Equal((10, 22), (pucks.Balance, Energy.Balance));
        Assert.Equal(0, Cash.CurrencyExchangeCount);
        Assert.Null(Cash.GetCurrencyExchange(0));
    }

    [Fact]
    public void CountsAreAskedWhileZeroAndLookupsNeverChangeThem()
    {
        Assert.Equal(0, Cash.InAppPurchaseCount);
        // With a count of zero, index 0 gives null while index 1 throws.
        Assert.Null(Cash.GetInAppPurchase(0));
        Assert.Equal(0, Cash.InAppPurchaseCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Cash.GetInAppPurchase(1));
        Assert.Equal(1, Energy.CurrencyExchangeCount);
        Assert.Equal([Energy.GetCurrencyExchange(0)], Energy.CurrencyExchanges);
    }

    [Theory]
    [InlineData(50, 2)]   // not a whole step yet
    [InlineData(100, 4)]  // one step
    [InlineData(350, 8)]  // three steps
    [InlineData(5000, 10)] // far past the maximum: stops there
    public void TimeWhileClosedCountsAtTheNextStart(long closed, long balance)
    {
        Assert.Equal(2, Energy.Balance);
        _host.Now += closed;
        // The time away is counted at the start, so no tick is needed before the balance is read.
        _host.Restart();
        Assert.Equal(balance, Energy.Balance);
        Assert.Equal(balance < 10, Energy.WillRegenerate);
        // The part of a step already waited is kept: after 350 s three steps are paid and 50 s of
        // the fourth have passed, so 50 remain. At the maximum there is no countdown and the time
        // is zero.
        Assert.Equal(balance < 10 ? 100 - closed % 100 : 0, Energy.NextRegenerateTime.TotalSeconds);
    }

    [Fact]
    public void TickerRaisesRegenerateAndBalanceChangePerStep()
    {
        var heard = new List<string>();
        Currency.Events.OnRegenerate += (c, b) => heard.Add($"regen {c?.ID} {b}");
        Energy.OnBalanceChange += (o, n) => heard.Add($"own {o}->{n}");
        Energy.OnRegenerate += b => heard.Add($"own regen {b}");
        Assert.True(Energy.Regenerates);
        Assert.Equal(TimeSpan.FromSeconds(100), Energy.RegenerationTime);

        _host.Now += 99;
        _host.Cloud.Tick();
        Assert.Empty(heard);
        // Together with the 99 s before, this makes 200 s, so a single tick has two steps to pay.
        _host.Now += 101;
        _host.Cloud.Tick();
        // Steps are announced one after the other, not merged into one change of 4. Within a step
        // the currency's own regenerate listener comes first, then the static one, then the
        // balance change.
        Assert.Equal(["own regen 4", "regen Energy 4", "own 2->4", "own regen 6", "regen Energy 6", "own 4->6"], heard);

        // A clock set back counts nothing; the countdown starts again from the earlier time.
        heard.Clear();
        _host.Now -= 1000;
        _host.Cloud.Tick();
        Assert.Equal(6, Energy.Balance);
        Assert.Equal(100, Energy.NextRegenerateTime.TotalSeconds);
        // VIP shortens the step to 50 s, so the 50 s that follow pay one step, 6 to 8.
        Energy.RegenerationVipEnabled = true;
        Assert.Equal(TimeSpan.FromSeconds(50), Energy.RegenerationTime);
        _host.Now += 50;
        _host.Cloud.Tick();
        Assert.Equal(8, Energy.Balance);
        Assert.Equal(["own regen 8", "regen Energy 8", "own 6->8"], heard);
    }

    [Fact]
    public void FullCurrencyStartsItsCountdownWhenSpent()
    {
        // 2 + 8 reaches the maximum of 10, which stops regeneration.
        Energy.AwardCurrency(8, false);
        Assert.False(Energy.WillRegenerate);
        _host.Now += 1000;
        _host.Cloud.Tick();
        Energy.DeductCurrency(3);
        // The 1000 s spent full earn nothing: the countdown begins with the spending, at a whole
        // 100 s. One step later 7 has become 9.
        Assert.Equal(100, Energy.NextRegenerateTime.TotalSeconds);
        _host.Now += 100;
        _host.Cloud.Tick();
        Assert.Equal(9, Energy.Balance);
    }

    [Fact]
    public void BalancesAndXpSurviveARestart()
    {
        Cash.DeductCurrency(40);
        Energy.GetCurrencyExchange(0)!.Buy();
        XPManager.AwardXP(12, false);
        // Expected afterwards: Cash 100 - 40, Pucks 40 - 15 + 1, Energy 2 + 10. CurrentLevel
        // counts from 1, unlike the index GetLevel takes, so 12 XP is level 2.
        _host.Restart();
        // The level's bonus puck came with the XP.
        Assert.Equal((60L, 26L, 12L, 12, 2), (Cash.Balance, CurrencyCollection.GetCurrency("Pucks").Balance, Energy.Balance, XPManager.CurrentXP, XPManager.CurrentLevel));
    }
}
