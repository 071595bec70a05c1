using DerirIvav;

namespace Gainline.Game.Tests.Economy.Store;

/// <summary>What a larger pack would give at the cheapest pack's rate.</summary>
public sealed class StorePricingTests
{
    [Theory]
    // 4.99 x 101.0101... = 504.04: 504, shown to the nearest ten.
    [InlineData(100, 0.99, 4.99, 500)]
    [InlineData(50, 0.99, 9.99, 500)]
    [InlineData(5000, 0.99, 9.99, 50000)]
    // No price for the cheapest pack yet (the store has not answered): nothing to compare with.
    [InlineData(100, 0.0, 4.99, 0)]
    public void A_pack_is_worth_its_price_at_the_cheapest_rate(long cheapestGiven, double cheapestPrice, double price, int expected) =>
        Assert.Equal(expected, StorePricing.RoundedNonDiscountedAmount(cheapestGiven, cheapestPrice, price));
}
