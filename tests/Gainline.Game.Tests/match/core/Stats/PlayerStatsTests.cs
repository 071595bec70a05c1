/*
 * Tests PlayerStats: the multiplier that adjusts a player's attributes, the condition that wears
 * them down, and the distances credited to him. Most tests build their match through Fixture,
 * which switches dynamic difficulty off so that one adjustment can be seen alone. The multiplier
 * is stored and recomputed on a score or a call to UpdateStatAdjustments, whereas attributes are
 * read on demand and must reflect their current inputs. Distances and carries are gathered while
 * the host runs frames, so those tests move a player and then run some.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.Stats;

public class PlayerStatsTests
{
    /// <summary>
    /// The settings are changed before the fixture is built, so the match starts with them already
    /// in force.
    /// </summary>
    private static MatchFixture Fixture(Action<MatchPlayerStatsSetup> setup)
    {
        var data = new MatchData();
        // Dynamic difficulty would otherwise add its own share to the multiplier and blur the
        // expected numbers.
        data.PlayerStatsSetup.DynamicDifficultyScalingFactor = 0f;
        setup(data.PlayerStatsSetup);
        return new MatchFixture(data: data);
    }

    /// <summary>
    /// Each message also triggers a recompute of the multipliers, as later tests rely on.
    /// </summary>
    private static void Tries(Player scorer, int count)
    {
        for (int i = 0; i < count; i++) scorer.InvokeMessage("ScoreTry");
    }

    // Union tries are worth 5; K defaults to 5, so the factor fades out at a lead of 20.
    [Theory]
    [InlineData(0, 0, 1.2f, 1f / 1.2f)]
    [InlineData(2, 0, 1.1f, 1f / 1.1f)]
    [InlineData(4, 0, 1f, 1f)]
    [InlineData(6, 0, 1f, 1f)]
    [InlineData(0, 2, 1.2f, 1f / 1.2f)]
    public void TheScoreAdjustmentRaisesTheUserAndLowersTheComputerFadingWithTheUsersLead(int userTries, int aiTries,
        float userFactor, float aiFactor)
    {
        using var m = Fixture(s =>
        {
            s.ShouldApplyScoreBasedAdjustment = true;
            s.ScoreAdjustMultiplier = 1.2f;
        });
        Tries(m.HomePlayer(0), userTries);
        Tries(m.AwayPlayer(0), aiTries);

        // The factor belongs to the side, so players other than the scorers are checked. Two tries
        // are a lead of 10, half of 20, which halves the bonus from 0.2 to 0.1. A side that is
        // level or behind gets the full 1.2.
        Assert.Equal(userFactor, m.HomePlayer(1).PlayerStats!.CalculatedStatMultiplier, 4);
        // The computer's factor is the reciprocal of the user's, for example 1 / 1.1 at a lead of
        // 10.
        Assert.Equal(aiFactor, m.AwayPlayer(2).PlayerStats!.CalculatedStatMultiplier, 4);
    }

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(-3f, 0.5f)]
    [InlineData(9f, 2f)]
    public void AnImpossibleScoreMultiplierIsClampedWithAWarningInsteadOfDividingByZero(float setting, float used)
    {
        using var m = Fixture(s =>
        {
            s.ShouldApplyScoreBasedAdjustment = true;
            s.ScoreAdjustMultiplier = setting;
        });
        // The setting is held between 0.5 and 2 before it is used as a divisor, so 0 gives 1 / 0.5
        // = 2 for the away player.
        Assert.Equal(1f / used, m.AwayPlayer(0).PlayerStats!.CalculatedStatMultiplier, 4);
        Assert.Contains(m.Logged, l => l.Contains("ScoreAdjustMultiplier"));
    }

    [Fact]
    public void WithoutTheScoreSwitchScoresStillRecomputeButNeverChangeTheMultiplier()
    {
        using var m = Fixture(s => s.HomeTeamAdvantage = 0.1f);
        // Changing the setting does not touch the stored multiplier, so the next line still reads
        // 1.1.
        m.Match.MatchData!.PlayerStatsSetup.HomeTeamAdvantage = 0.3f;
        Assert.Equal(1.1f, m.HomePlayer(0).PlayerStats!.CalculatedStatMultiplier, 4);
        // The away tries cause a recompute, which picks up the new 0.3 for the home side. The
        // score itself adds nothing, as the away multiplier of 1 shows.
        Tries(m.AwayPlayer(0), 3);
        Assert.Equal(1.3f, m.HomePlayer(0).PlayerStats!.CalculatedStatMultiplier, 4);
        Assert.Equal(1f, m.AwayPlayer(0).PlayerStats!.CalculatedStatMultiplier, 4);
    }

    [Fact]
    public void DynamicDifficultyAndChemistryAddUp()
    {
        // Built without Fixture, because this test needs dynamic difficulty at its default
        // setting.
        var data = new MatchData
        {
            HomeTeam = new TeamData { ForwardsBoost = 10f, BacksBoost = 4f, TeamAttributes = new TeamData.TeamAverages(80f, 80f, 800f) },
            AwayTeam = new TeamData { TeamAttributes = new TeamData.TeamAverages(50f, 50f, 800f) },
        };
        using var m = new MatchFixture(data: data);
        // The position decides whether the forwards or the backs boost applies. It is set after
        // the match was built, so the multipliers must be recomputed below.
        m.HomePlayer(0).PlayerPosition = PlayerPosition.Position.Prop;
        m.HomePlayer(1).PlayerPosition = PlayerPosition.Position.Wing;
        m.HomePlayer(0).PlayerStats!.UpdateStatAdjustments();
        m.HomePlayer(1).PlayerStats!.UpdateStatAdjustments();

        // The boost of 10 becomes 0.1 and is added, not multiplied: the sum is 1.23, while 1.1 *
        // 1.13 would be 1.243.
        Assert.Equal(1f + 0.1f + 0.13f, m.HomePlayer(0).PlayerStats!.CalculatedStatMultiplier, 4);
        // The wing takes the backs boost of 4, and shares the 0.13 with the prop.
        Assert.Equal(1f + 0.04f + 0.13f, m.HomePlayer(1).PlayerStats!.CalculatedStatMultiplier, 4);
        Assert.Equal(1f + 0.025f, m.AwayPlayer(0).PlayerStats!.CalculatedStatMultiplier, 4);
    }

    [Theory]
    [InlineData(100, 0.3f, 100)]
    [InlineData(29, 1.5f, 72)] // 72.5
    [InlineData(21, 2.5f, 74)] // 73.5
    public void EffectiveAttributesAreClampedAndRoundedHalfToEven(byte technique, float homeAdvantage, byte expected)
    {
        // The advantage gives a multiplier of 1 plus its value. So 100 * 1.3 is cut to 100, 29 *
        // 2.5 = 72.5 goes down to 72 and 21 * 3.5 = 73.5 goes up to 74. Rounding halves upwards
        // would give 73 in the second case.
        using var m = Fixture(s => s.HomeTeamAdvantage = homeAdvantage);
        var player = m.HomePlayer(0);
        player.PlayerData = new PlayerData { Technique = technique };
        Assert.Equal(expected, player.PlayerStats!.CurrentTechnique);
    }

    [Fact]
    public void ConditionFallsWithTheDistanceRunAndScalesTheAttributes()
    {
        using var m = Fixture(_ => { });
        var player = m.HomePlayer(0);
        // With stamina 0 the wear takes the top of the range below, 0.001. Times the weight of
        // 100, that is 0.1 points of condition for each unit run.
        player.PlayerData = new PlayerData { Stamina = 0, Weight = 100f, Speed = 80, Power = 100 };
        player.PlayerLimits = new PlayerLimits();
        player.PlayerLimits.Other.ConditionStaminaFactorRange = new MinMaxRangeFloat(0f, 0.001f);
        player.PlayerLimits.Other.ConditionWeightMultiplier = 1f;
        var stats = player.PlayerStats!;
        Assert.Equal(100, stats.Condition);
        Assert.Equal(80, stats.CurrentSpeed);
        Assert.Equal(100f, stats.CurrentWeightPower);

        // 500 units cost 50 points of condition.
        stats.ConditionDistanceTimeTravelled = 500f;
        Assert.Equal(50, stats.Condition);
        // The readings fit a scale of 0.5 + 0.5 * condition / 100, so at condition 50 the speed is
        // 80 * 0.75 = 60.
        Assert.Equal(60, stats.CurrentSpeed);
    }

    // The speed attribute is kept between reads: a change to anything it is worked out from must show at the next one.
    [Theory]
    [InlineData("speed")]
    [InlineData("stamina")]
    [InlineData("weight")]
    [InlineData("distance")]
    [InlineData("new data")]
    [InlineData("initial condition")]
    [InlineData("minimum condition")]
    [InlineData("weight multiplier")]
    [InlineData("stamina range")]
    [InlineData("scale range low")]
    [InlineData("scale range high")]
    [InlineData("new limits")]
    [InlineData("home advantage")]
    public void TheSpeedAttributeFollowsEachOfItsInputs(string change)
    {
        using var m = Fixture(_ => { });
        var player = m.HomePlayer(0);
        player.PlayerData = new PlayerData { Stamina = 0, Weight = 100f, Speed = 80 };
        player.PlayerLimits = new PlayerLimits();
        var limits = player.PlayerLimits.Other;
        limits.ConditionStaminaFactorRange = new MinMaxRangeFloat(0f, 0.001f);
        limits.ConditionWeightMultiplier = 1f;
        var stats = player.PlayerStats!;
        // 300 units leave a condition of 70, a scale of 0.85 and so a speed of 68.
        stats.ConditionDistanceTimeTravelled = 300f;
        // This first read fills the kept value. Without it the read after the change would have
        // nothing stale to expose.
        byte before = stats.CurrentSpeed;
        Assert.Equal(68, before);

        // Each case alters one input, some inside an existing object and some by replacing the
        // object. Noticing only a new PlayerData or PlayerLimits reference would therefore not be
        // enough.
        switch (change)
        {
            case "speed": player.PlayerData.Speed = 60; break;
            case "stamina": player.PlayerData.Stamina = 100; break;
            case "weight": player.PlayerData.Weight = 50f; break;
            case "distance": stats.ConditionDistanceTimeTravelled = 100f; break;
            case "new data": player.PlayerData = new PlayerData { Stamina = 0, Weight = 100f, Speed = 40 }; break;
            case "initial condition": limits.InitialCondition = 90; break;
            // The minimum must lie above the 70 already reached, or it would not change the
            // result.
            case "minimum condition": limits.MinimumCondition = 80; break;
            case "weight multiplier": limits.ConditionWeightMultiplier = 2f; break;
            case "stamina range": limits.ConditionStaminaFactorRange.MaximumValue = 0.002f; break;
            case "scale range low": limits.ConditionStatScaleRange.MinimumValue = 0f; break;
            case "scale range high": limits.ConditionStatScaleRange.MaximumValue = 0.5f; break;
            case "new limits": player.PlayerLimits = new PlayerLimits(); break;
            case "home advantage":
                m.Match.MatchData!.PlayerStatsSetup.HomeTeamAdvantage = 0.5f;
                // The home advantage reaches the attribute only through the stored multiplier, so
                // this case has to recompute it.
                stats.UpdateStatAdjustments();
                break;
        }
        byte after = stats.CurrentSpeed;
        // Guards the test itself: a case whose change had no effect on speed would prove nothing.
        Assert.NotEqual(before, after);
        // Compares the kept value with one worked out directly from the present condition and
        // speed.
        Assert.Equal(stats.GetScaledAttributeModified(stats.Condition, player.PlayerData!.Speed), after);
    }

    [Fact]
    public void DistanceAndTimeAreMeasuredOnlyWhileTheMatchIsInControl()
    {
        using var m = Fixture(_ => { });
        var player = m.HomePlayer(0);
        var stats = player.PlayerStats!;
        m.Match.Clock!.BeginPeriod(Match.MatchPeriod.FirstHalf, 0);
        m.Host.RunFrames(5);
        Assert.Equal(0f, stats.FullDistanceTravelled);
        Assert.Equal(0f, stats.MatchTimePlayed);

        m.Match.IsInControl = false;
        // This move happens out of control and must not count, but it does become the point the
        // next distance is measured from.
        player.Transform.LocalPosition = new Vector3(0, 0, 10);
        m.Host.RunFrames(2);
        Assert.Equal(0f, stats.FullDistanceTravelled);

        m.Match.IsInControl = true;
        // From (0, 0, 10) this is 3 across and 4 along, hence 5. Measured from the origin it would
        // be over 14.
        player.Transform.LocalPosition = new Vector3(3, 0, 14);
        m.Match.Clock!.CurrentOfficialTimeRaw += 12f;
        m.Host.RunFrames(2);
        Assert.Equal(5f, stats.FullDistanceTravelled, 3);
        // The distance that wears down condition is the real distance times the clock's timescale.
        Assert.Equal(5f * m.Match.Clock.Timescale, stats.ConditionDistanceTimeTravelled, 1);
        // A lower bound, since the frames run may add time of their own to the 12 seconds.
        Assert.True(stats.MatchTimePlayed >= 12f);
    }

    [Fact]
    public void ACarryCountsItsForwardGainWhenItEndsAndABackwardCarryNothing()
    {
        using var m = Fixture(_ => { });
        var carrier = m.AwayPlayer(0);
        var stats = carrier.PlayerStats!;
        m.Match.TransitionToState(Match.MatchState.OpenPlay, true);
        carrier.Transform.LocalPosition = new Vector3(0, 0, 0);
        m.GiveBall(carrier);
        // The frames let the carry's starting point be recorded before the carrier is moved.
        m.Host.RunFrames(2);
        carrier.Transform.LocalPosition = new Vector3(0, 0, -12); // away attacks -y
        m.Host.RunFrames(2);
        // The gain is credited when the carrier loses the ball, so the carry must end before it is
        // read.
        carrier.PlayerPossession!.DepossessBall();
        m.Host.RunFrames(2);
        Assert.Equal(12f, stats.CarryDistanceForward, 3);

        m.GiveBall(carrier);
        m.Host.RunFrames(2);
        // He goes from -12 back to 5, a loss of 17 for a side attacking towards negative y. The
        // total stays at 12 instead of shrinking.
        carrier.Transform.LocalPosition = new Vector3(0, 0, 5);
        m.Host.RunFrames(2);
        carrier.PlayerPossession!.DepossessBall();
        m.Host.RunFrames(2);
        Assert.Equal(12f, stats.CarryDistanceForward, 3);
    }

    [Theory]
    [InlineData("KickIntoTouchDirectInside22", Ball.Mode.Loose, 30f)]
    [InlineData("PenaltyKickIntoTouch", Ball.Mode.Kicked, 30f)]
    [InlineData("IntoTouchIndirect", Ball.Mode.Kicked, 30f)]
    [InlineData("IntoTouchIndirect", Ball.Mode.Thrown, 0f)]
    [InlineData("TouchInGoal", Ball.Mode.Kicked, 0f)]
    public void AKickToTouchGainsTheGroundFromTheKickToTheBall(string infringement, Ball.Mode flight, float gain)
    {
        using var m = Fixture(_ => { });
        var kicker = m.HomePlayer(0);
        m.Host.RunFrames(2);
        m.GiveBall(kicker);
        // Holding the ball and then releasing it makes him the last man to have had it, to whom
        // the gain is credited.
        kicker.PlayerPossession!.DepossessBall();
        m.PlaceBall(new Vector2(30, 10));
        // Freezing the ball first makes the following call a real change of mode, with the ball at
        // the spot of the kick.
        m.Ball.SetBallMode(Ball.Mode.Frozen);
        m.Ball.SetBallMode(flight);
        // Only the ground along y counts: from 10 to 40 is 30, and the 5 across is ignored.
        m.PlaceBall(new Vector2(35, 40));
        // The ball is already frozen when the line-out is announced, so the result depends on how
        // it travelled before that. For IntoTouchIndirect a kicked ball gains and a thrown one
        // does not.
        m.Ball.SetBallMode(Ball.Mode.Frozen);

        m.Home.InvokeMessage(new InfringementMessage { MessageName = "Lineout", InfringementType = infringement });
        // A second line-out message without infringement details must leave the gain as it was,
        // neither doubled nor cleared.
        m.Home.InvokeMessage(new BaseMessage { MessageName = "Lineout" });
        Assert.Equal(gain, kicker.PlayerStats!.KickToTouchGain, 3);
    }
}
