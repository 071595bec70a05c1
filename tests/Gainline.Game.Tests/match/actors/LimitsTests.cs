/*
 * Pins the numbers that the limit tables derive from a player's attributes, and the defaults that
 * a new PlayerLimits carries. The tests build their tables directly, with no match or host, and
 * set only the fields whose effect they measure, so the rest of each sum comes from the defaults.
 * Attributes and condition are passed as bytes on a scale of 0 to 100, and rows with 150 show that
 * larger values count as 100.
 */
using DerirIvav;

namespace Gainline.Game.Tests.Actors;

public class LimitsTests
{
    /// <summary>
    /// Both think times run in a straight line from mental 0 to mental 100: at 50 the action time
    /// is midway between 0.42 and 0.32, which is 0.37. At 150 the result is that of 100, so the
    /// line is not followed past its end.
    /// </summary>
    [Theory]
    [InlineData(100, 0.32f, 0.08f)]
    [InlineData(0, 0.42f, 0.12f)]
    [InlineData(50, 0.37f, 0.10f)]
    [InlineData(150, 0.32f, 0.08f)]
    public void DefaultThinkTimesFallWithTheMentalAttributeAndThePassDelayIsFixed(int mental, float action, float movement)
    {
        var ai = new PlayerLimits().AI;
        Assert.Equal(action, ai.GetActionThinkDuration((byte)mental), 5);
        Assert.Equal(movement, ai.GetMovementThinkDuration((byte)mental), 5);
        Assert.Equal(0.8f, ai.GetPassDelay((byte)mental), 5);
    }

    [Fact]
    public void WithDefaultTablesConditionNeverFalls()
    {
        // No stamina and 120 kg over 25 000 m still leave 100, so a loss in the other tests comes
        // from the values they set themselves.
        var general = new GeneralLimits();
        var player = new PlayerData { Stamina = 0, Weight = 120f };
        Assert.Equal(100, general.GetCondition(player, 0f));
        Assert.Equal(100, general.GetCondition(player, 25000f));
    }

    [Theory]
    [InlineData(0, 1000f, 40)]   // factor 0.001 x 1000 m x 0.6 x 100 kg = 60 lost
    [InlineData(100, 1000f, 94)] // the fittest player loses a tenth of that
    [InlineData(0, 100000f, 20)] // never below the minimum
    [InlineData(0, -5000f, 100)] // nor above the initial condition
    public void ConditionFallsWithDistanceWeightAndPoorStaminaWithinItsBounds(int stamina, float distance, int expected)
    {
        // Stamina 100 takes the low end of the factor range and stamina 0 the high end. At 100 the
        // loss is 0.0001 x 1000 x 0.6 x 100 = 6, which leaves 94.
        var general = new GeneralLimits
        {
            MinimumCondition = 20,
            ConditionStaminaFactorRange = new MinMaxRangeFloat(0.0001f, 0.001f),
            ConditionWeightMultiplier = 0.6f,
        };
        var player = new PlayerData { Stamina = (byte)stamina, Weight = 100f };
        Assert.Equal(expected, general.GetCondition(player, distance));
    }

    [Fact]
    public void AMinimumAboveTheInitialConditionPinsConditionInsteadOfFailing()
    {
        // Math.Clamp throws when its minimum exceeds its maximum, so crossed bounds need handling
        // of their own: the initial condition of 60 wins over the minimum of 80.
        var general = new GeneralLimits { InitialCondition = 60, MinimumCondition = 80 };
        Assert.Equal(60, general.GetCondition(new PlayerData(), 10f));
    }

    /// <summary>
    /// The default scale rises from 0.5 at condition 0 to 1 at condition 100. Condition 50 gives
    /// 0.75, so a stat of 80 becomes 60, and condition 150 is held at a scale of 1.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 2)]      // 2.5 rounds to the even neighbour
    [InlineData(0, 7, 4)]      // 3.5 too
    [InlineData(100, 73, 73)]
    [InlineData(50, 80, 60)]
    [InlineData(150, 80, 80)]
    public void ScaledAttributesRoundHalvesToEven(int condition, int baseStat, int expected) =>
        Assert.Equal(expected, new GeneralLimits().GetScaledStat((byte)condition, (byte)baseStat));

    [Fact]
    public void AScaleAboveOneSaturatesInsteadOfWrappingTheByte()
    {
        // 200 x 2 = 400 does not fit a byte, and a plain unchecked cast would give 144, making a
        // strong player weaker.
        var general = new GeneralLimits { ConditionStatScaleRange = new MinMaxRangeFloat(1f, 2f) };
        Assert.Equal(255, general.GetScaledStat(100, 200));
    }

    // Held in a tackle, the carrier's handling against the tackler's grip moves the chance, within 0..1; the tables' own
    // weight of 0 leaves it where it was.
    [Theory]
    [InlineData(0f, 90, 40, 0.6f)]
    [InlineData(1.5f, 70, 70, 0.6f)]
    [InlineData(1.5f, 90, 70, 0.9f)]
    [InlineData(1.5f, 60, 80, 0.3f)]
    [InlineData(1.5f, 100, 0, 1f)]
    [InlineData(1.5f, 0, 100, 0f)]
    public void AHeldOffloadSucceedsByTheCarriersTechniqueAgainstTheTacklersSkill(float weight, int technique, int tackleSkill,
        float expected)
    {
        // The chance is 0.6 plus the weight times a hundredth of the difference: 90 against 70
        // adds 1.5 x 0.2 = 0.3. A difference of 100 either way would give 2.1 or -0.9, hence the
        // two rows at the bounds.
        var offloading = new OffloadLimits { HeldSkillWeight = weight };
        Assert.Equal(expected, offloading.GetHeldSuccessChance((byte)technique, (byte)tackleSkill), 4);
        // The chance outside a hold does not use the weight, so it stays at 0.6 in every row.
        Assert.Equal(0.6f, offloading.GetSuccessChance(null, null));
    }

    [Fact]
    public void ANewBundleHoldsEveryTableWithItsDefaults()
    {
        // Reading through each nested table also fails if the bundle leaves one of them null.
        var limits = new PlayerLimits();
        Assert.Equal(10f, limits.SpeedProfile.MaximumForwardSpeed.MaximumValue);
        Assert.Equal(1f, limits.SpeedProfile.ForwardBestAcceleration.Evaluate(-30f));
        Assert.Equal(180f, limits.SpeedProfile.TurnSpeed.Evaluate(4f));
        Assert.Equal(0.5f, limits.SpeedProfile.BurstSpeed.Evaluate(0.5f));
        Assert.Equal(8f, limits.Passing.MinimumPitchLateralSpeed);
        Assert.Equal(0.6f, limits.Offloading.SuccessChance);
        Assert.Equal(0.1f, limits.Catching.FumbleChance.MaximumValue);
        Assert.Equal(1.5f, limits.DiveTackling.MaximumRange);
        Assert.Equal(2, limits.StandingTackling.ImmediateDownPlayerCount);
        Assert.Equal(0.5f, limits.Breakdowns.MaulEffectivenessDecayCurve.Evaluate(5f));
        Assert.Equal(3, limits.Breakdowns.RuckPlayersToAddRandomRange.MaximumValue);
        Assert.Equal(0.5f, limits.Kicking.InaccurateKickErrorSkillFactor.MinimumValue);
        Assert.Equal(1.5f, limits.Other.MaximumBallRetrieveRange);
    }
}
