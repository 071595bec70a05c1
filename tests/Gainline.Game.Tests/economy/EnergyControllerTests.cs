/*
 * Checks the energy that matches cost: how it is spent, how the waiting times are worked out, when
 * a match is free and how the bottles, marker and timer show it. Each test starts from the
 * fixture's balance of 3, exactly one match. Time is moved by adding to the fixture's clock, and
 * balances are set either by playing or directly on the Energy currency. The store purchase is the
 * one case that needs pumped frames, since its result arrives through the module's worker.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using Gainline.Game.Tests.Franchise;
using Gainline.Platform.Native;
using Gainline.Platform.Native.Economy;
using Nimbara.Economy;

namespace Gainline.Game.Tests.Economy;

public class EnergyControllerTests
{
    /// <summary>
    /// Takes units straight from the currency, past PlayGame and its free-match rules, so a test
    /// can reach any balance.
    /// </summary>
    private static void Deduct(long amount) => CurrencyCollection.GetCurrency("Energy").DeductCurrency(amount);

    [Fact]
    public void AMatchCostsThreeUnitsAndTheWaitForTheNextCountsWholeUnits()
    {
        using var economy = new EconomyFixture();
        var energy = economy.Energy;
        Assert.Equal((3, 9, false, 3), (energy.CurrentBalance, energy.RegenerationMaximum, energy.FullyCharged, energy.CostToPlay));
        Assert.True(energy.CanPlayGame);
        energy.PlayGame();
        Assert.Equal(0, energy.CurrentBalance);
        Assert.False(energy.CanPlayGame);

        // 100 of the unit's 600 seconds are gone, so 500 are left. A match needs three units: 500
        // + 2 * 600 = 1700 seconds. The time until full ignores the part already waited and counts
        // nine whole units, 5400 seconds and not 5300.
        economy.Now += 100;
        Assert.Equal(TimeSpan.FromSeconds(500), energy.CurrentUnitRegenerationTime);
        Assert.Equal(TimeSpan.FromSeconds(600), energy.SingleUnitRegenerationTime);
        Assert.Equal(TimeSpan.FromSeconds(500 + 2 * 600), energy.TotalRegenerationTimeUntilPlay);
        Assert.Equal(TimeSpan.FromSeconds(9 * 600), energy.TotalRegenerationTimeUntilFull);

        // With two units in hand only the one in progress is still needed, so the wait for a match
        // equals the wait for that unit.
        CurrencyCollection.GetCurrency("Energy").AwardCurrency(2, false);
        Assert.Equal(2, energy.CurrentBalance);
        Assert.Equal(energy.CurrentUnitRegenerationTime, energy.TotalRegenerationTimeUntilPlay);
        Assert.Equal("-", energy.GetRegenReductionTime());
    }

    /// <summary>
    /// Both conditions are needed. With the key value set and no match completed, playing leaves
    /// the 3 units alone; after one completed match the same call takes them.
    /// </summary>
    [Fact]
    public void TheFirstMatchIsFreeOnlyByTheKeyValueAndBeforeAnyMatchIsCompleted()
    {
        using var economy = new EconomyFixture();
        var energy = economy.Energy;
        NativeModule.Current!.KeyValues.Replace([new KeyValueEntry("firstMatchNoEnergy", 1, 0, false)]);
        int completed = 0;
        EnergyController.MatchesCompleted = () => completed;
        try
        {
            energy.PlayGame();
            Assert.Equal(3, energy.CurrentBalance);
            completed = 1;
            energy.PlayGame();
            Assert.Equal(0, energy.CurrentBalance);
        }
        finally
        {
            // MatchesCompleted is static, so it is put back to zero even when an assertion fails,
            // or later tests would count this test's match.
            EnergyController.MatchesCompleted = () => 0;
        }
    }

    [Fact]
    public void APassBoughtInTheStoreIsEquippedAndMakesMatchesFreeBehindTheMarker()
    {
        using var economy = new EconomyFixture();
        var energy = economy.Energy;
        // Durations are whole hours: 5400 seconds reads as 1 and 21600 as 6. The catalogue has no
        // long pass, which gives 0, no price and a refused purchase.
        Assert.Equal(1, energy.UnlimitedShortDurationHours);
        Assert.Equal(6, energy.UnlimitedMediumDurationHours);
        Assert.Equal(0, energy.UnlimitedLongDurationHours);
        Assert.False(energy.BuyLong());
        Assert.Equal("", energy.UnlimitedLongPrice);
        Assert.NotNull(energy.RefillExchange);
        Assert.Equal((20L, "GoldenPucks"), (energy.RefillPrice!.Amount, energy.RefillPrice.Currency!.ID));

        Deduct(3);
        var images = Enumerable.Range(0, 3).Select(i => new GameObject("Bottle" + i).AddComponent<Image>()).ToArray();
        // The sprites are null because this test looks only at which images are active, not at
        // what they show.
        var sprites = Enumerable.Range(0, 4).Select(_ => (Sprite?)null).ToArray();
        var marker = new GameObject("Unlimited");
        var timer = new GameObject("Timer").AddComponent<Text>();
        energy.RefreshBottleDisplay(images, sprites);
        energy.RefreshUnlimitedEnergyDisplay(marker);
        energy.RefreshTimerDisplay(timer);
        Assert.Equal((true, false, false, false), (images[0].GameObject.ActiveSelf, images[1].GameObject.ActiveSelf, images[2].GameObject.ActiveSelf, marker.ActiveSelf));
        Assert.True(timer.GameObject.ActiveSelf);
        // Without a pass the timer shows the wait until the next match: three units of 600 seconds
        // are 30 minutes.
        Assert.Equal("30:00", timer.Value);

        // Must be set before buying, so that the purchase is approved without an answer from a
        // user.
        StoreStandIn.Mode = StoreMode.Approve;
        Assert.True(energy.BuyShort());
        // The purchase completes over several frames. The loop stops as soon as the pass is
        // active, and the limit of 20 lets a purchase that does not arrive fail at the next
        // assertion.
        for (int i = 0; i < 20 && !energy.UnlimitedActive; i++) economy.Pump(1);
        Assert.True(energy.UnlimitedShortActive);
        Assert.True(energy.CanPlayGame);
        // The balance is already 0, so only the pass makes this match possible, and nothing is
        // deducted for it.
        energy.PlayGame();
        Assert.Equal(0, energy.CurrentBalance);

        energy.RefreshBottleDisplay(images, sprites);
        energy.RefreshUnlimitedEnergyDisplay(marker);
        energy.RefreshTimerDisplay(timer);
        Assert.All(images, i => Assert.False(i.GameObject.ActiveSelf));
        Assert.True(marker.ActiveSelf);
        // With a pass the timer shows what is left of it. The framework clock stood still while
        // pumping, so the full 5400 seconds remain.
        Assert.Equal("1:30:00", timer.Value);
    }

    /// <summary>
    /// The sprite index is the number of units in a bottle, from 0 to 3, and bottles fill from the
    /// first. Seven units show as 3, 3 and 1.
    /// </summary>
    [Fact]
    public void BottlesFillThreeUnitsEachAndOnlyTheFirstShowsWhenAMatchCannotBePlayed()
    {
        using var economy = new EconomyFixture();
        var energy = economy.Energy;
        var images = Enumerable.Range(0, 3).Select(i => new GameObject("Bottle" + i).AddComponent<Image>()).ToArray();
        var sprites = Enumerable.Range(0, 4).Select(i => Sprite.Create(new Texture2D(4, 4) { Name = "fill" + i }, new Rect(0, 0, 4, 4), new(0.5f, 0.5f))).ToArray();
        CurrencyCollection.GetCurrency("Energy").AwardCurrency(4, false);
        energy.RefreshBottleDisplay(images, sprites);
        Assert.Equal(["fill3", "fill3", "fill1"], images.Select(i => i.Sprite!.Name));
        Assert.All(images, i => Assert.True(i.GameObject.ActiveSelf));
        // Two units are left, fewer than a match costs, so only the first bottle stays visible.
        // The hidden ones still get their empty sprite.
        Deduct(5);
        energy.RefreshBottleDisplay(images, sprites);
        Assert.Equal(["fill2", "fill0", "fill0"], images.Select(i => i.Sprite!.Name));
        Assert.Equal([true, false, false], images.Select(i => i.GameObject.ActiveSelf));
        Assert.False(energy.IsAdAvailable);
    }
}
