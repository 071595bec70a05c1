/*
 * Checks how bought training points become attribute levels and how the training row shows what is
 * still missing. BankPoints adds the bought points to those banked on the card, pays for levels
 * while they last, and changes the card as well as returning a result. The test runner makes a new
 * instance for each case, so each has its own host and settings, and Dispose ends the host.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.UI;
using Rarity = DerirIvav.Card.Rarity;

namespace Gainline.Game.Tests.Franchise;

/// <summary>Banking training points on a card (the default cost of 50 a level per hundred) and what a row shows.</summary>
public sealed class TrainingTests : IDisposable
{
    private const int kSpeed = (int)RugbyConstants.AttributeIndex.Speed;
    private readonly HeadlessHost _host = new();
    private readonly EconomyPackSettings _settings = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The overall of 45 is far below the default potential of 99, so the potential stops the
    /// training only in the test that lowers it.
    /// </summary>
    private static PlayerCard Card(int speed, int banked, int potential = 99)
    {
        var card = CardFixture.Card(PlayerPosition.Position.Centre, overall: 45, rarity: Rarity.Gold);
        card.Speed = speed;
        card.Training = new PlayerCard.TrainingPoints { Speed = banked };
        card.Potential = potential;
        return card;
    }

    /// <summary>
    /// The cost is worked out again at each level and its fraction dropped: 61 * 50 / 100 = 30.5
    /// costs 30, and 62 costs 31. Hence 100 points from 60 pay 30 + 30 + 31 = 91.
    /// </summary>
    [Theory]
    // 60 → 61 costs 30: 10 banked and 20 bought is one level with nothing left.
    [InlineData(60, 10, 20, 61, 0, 0, true, false)]
    // 30, 30 and 31 for three levels, 9 banked.
    [InlineData(60, 0, 100, 63, 9, 0, true, false)]
    // 99 → 100 costs 49: the rest is handed back at 100.
    [InlineData(99, 0, 60, 100, 0, 11, true, true)]
    // Not enough for a level: banked.
    [InlineData(60, 0, 29, 60, 29, 0, false, false)]
    public void Points_raise_the_attribute_a_level_per_full_cost(int speed, int banked, int bought, int value, int left, int refund, bool levelled, bool capped)
    {
        var card = Card(speed, banked);
        var result = TrainingPlayerView.BankPoints(card, kSpeed, bought, _settings);
        Assert.Equal(new TrainingPlayerView.BankResult(value, left, refund, levelled, capped), result);
        Assert.Equal((value, left), (card.Speed, card.Training!.Speed));
    }

    [Fact]
    public void Reaching_the_potential_after_one_level_refunds_the_rest_and_empties_the_bank()
    {
        // A speed whose next level lifts the overall past a whole number, which becomes the potential.
        int speed = Enumerable.Range(60, 39).First(s => MathF.Floor(Card(s + 1, 0).Overall) > Card(s, 0).Overall);
        var card = Card(speed, 0, potential: (int)MathF.Floor(Card(speed + 1, 0).Overall));
        var result = TrainingPlayerView.BankPoints(card, kSpeed, 100, _settings);
        Assert.True(card.HasReachedPotential());
        int cost = PlayerCard.GetTrainingPointsRequired(speed);
        // The 100 points would pay for more than one level, but training stops at the potential.
        // From a speed of 60 the refund would be 100 - 30 = 70.
        Assert.Equal((speed + 1, 0, 100 - cost, true), (result.Value, result.Banked, result.Refund, result.Capped));
        Assert.Equal(0, card.Training!.Speed);
    }

    [Fact]
    public void An_attribute_outside_the_seven_banks_nothing()
    {
        var card = Card(60, 5);
        Assert.Equal(default, TrainingPlayerView.BankPoints(card, 7, 100, _settings));
        Assert.Equal((60, 5), (card.Speed, card.Training!.Speed));
    }

    /// <summary>
    /// The row shows the points still missing, not those banked: 60 costs 30, 10 are banked, so it
    /// shows 20 and a fill of 20/30. At 100 nothing is left to buy, and the label, which starts as
    /// "x", must be emptied.
    /// </summary>
    [Theory]
    [InlineData(60, 10, "20", 20f / 30f)]
    [InlineData(100, 0, "", 0f)]
    public void A_row_shows_what_the_next_level_still_needs(int value, int banked, string shown, float fill)
    {
        var root = new GameObject("Row");
        var row = new TrainingPlayerView.TrainingDetails
        {
            PointsValue = UIBuild.Label(root.Transform, "Points", "x", 14, new System.Numerics.Vector2(40, 20)),
            PointsFill = UIBuild.Image(root.Transform, "Fill", Gainline.Engine.Rendering.Color.White, new System.Numerics.Vector2(40, 8)),
        };
        row.SetValue(null, value, banked);
        Assert.Equal(shown, row.PointsValue.Value);
        Assert.Equal(fill, row.PointsFill.FillAmount, 4);
        Assert.Equal(value >= 100 ? 0 : 30 - banked, row.RemainingCost);
    }
}
