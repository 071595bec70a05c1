/*
 * Checks how a kick's velocity, rough landing point, chaser and speed cap are worked out, and what
 * carrying out a kick does to the ball. The tests get a rig with pinned speed ranges from Rig,
 * then set positions, possession and match state before asking Kick or KickLimits, because the
 * answers depend on all three. Pitch positions are Vector2 values with y running between try lines
 * at -50 and 50. Velocities are Vector3 values with Y up, so pitch y becomes world Z.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Game.Tests.PlayerActions;
using KickType = DerirIvav.KickEvent.KickType;

namespace Gainline.Game.Tests.Kicking;

public class KickExecutionTests
{
    /// <summary>
    /// Gives each range the same lower and upper end, so the cap is a known number and cannot vary
    /// with a player's stats: handSpeed 18 makes both hand ranges run from 18 to 18. The caller
    /// owns the rig and must dispose it.
    /// </summary>
    private static ActionRig Rig(float handSpeed = 30f, float teeSpeed = 30f)
    {
        var rig = new ActionRig(playersPerTeam: 4, withAnimator: false);
        rig.Limits.Kicking.MaximumKickSpeedRangeFromHand = new MinMaxRangeFloat(handSpeed, handSpeed);
        rig.Limits.Kicking.MaximumDefensiveKickSpeedRangeFromHand = new MinMaxRangeFloat(handSpeed, handSpeed);
        rig.Limits.Kicking.MaximumKickSpeedRangeFromTee = new MinMaxRangeFloat(teeSpeed, teeSpeed);
        rig.ClearThePitch();
        return rig;
    }

    /// <summary>
    /// The wanted speed is the distance to the try line covered in one second, held between 15 and
    /// 25 and under the kicker's own cap. From y = -10 the line is 60 m off, so 60 becomes 25, or
    /// 18 for the weaker kicker. From y = 45 the 5 m would give 5, which is raised to 15.
    /// </summary>
    [Theory]
    [InlineData(-10f, 30f, 25f)]
    [InlineData(-10f, 18f, 18f)]
    [InlineData(45f, 30f, 15f)]
    public void AGrubberAsksToReachTheTryLineInASecondWithinItsSpeedBounds(float y, float kickerCap, float expectedSpeed)
    {
        using var rig = Rig(handSpeed: kickerCap);
        var kicker = rig.Home();
        ActionRig.Place(kicker, new Vector2(0f, y), new Vector2(0f, 1f));
        var v = Kick.GetGrubberVelocityVector(kicker);
        Assert.Equal(expectedSpeed, v.Length(), 3);
        // Y is the upward part, so the arcsine of its share of the speed gives back the launch
        // angle. Limiting the speed must shorten the vector without tilting it.
        Assert.Equal(Kick.kGrubberAngle, MathF.Asin(v.Y / v.Length()) * Mathf.Rad2Deg, 2);
    }

    [Fact]
    public void AGrubberAcrossThePitchStillHasAFiniteSpeed()
    {
        using var rig = Rig();
        // Facing straight along x, the kicker's line never meets the try line, so the distance
        // along it has no finite value. The minimum speed is expected instead of infinity or NaN.
        ActionRig.Place(rig.Home(), new Vector2(0f, 0f), new Vector2(1f, 0f));
        var v = Kick.GetGrubberVelocityVector(rig.Home());
        Assert.Equal(Kick.kGrubberMinVelocity, v.Length(), 3);
        Assert.True(v.X > 0f);
    }

    [Fact]
    public void AnAwayGrubberRunsDownThePitchTowardsTheOtherTryLine()
    {
        using var rig = Rig();
        // Away attacks the line at y = -50, which is 80 m from here, so the speed ends at the
        // upper bound of 25 and the run is towards negative Z.
        ActionRig.Place(rig.Away(), new Vector2(0f, 30f), new Vector2(0f, -1f));
        var v = Kick.GetGrubberVelocityVector(rig.Away());
        Assert.True(v.Z < 0f);
        Assert.Equal(25f, v.Length(), 3);
    }

    [Fact]
    public void AKickAtGoalFromAPenaltyUsesTheTeeRangeThoughThePenaltyKicksFromTheHand()
    {
        using var rig = Rig(handSpeed: 10f, teeSpeed: 30f);
        var kicker = rig.Home();
        ActionRig.Place(kicker, new Vector2(0f, 20f));
        // The hand and tee caps differ (10 and 30), so the number returned tells which range was
        // picked. The penalty state has to be set up before an option can be requested from it.
        rig.Match.SetupRestartOfPlayState(Match.MatchState.Penalty, new Vector2(0f, 20f), rig.Fixture.Home, false);
        var stats = kicker.PlayerStats;
        Assert.Equal(10f, rig.Limits.Kicking.GetMaximumKickSpeed(stats, false));
        rig.Fixture.PlaceBall(new Vector2(0f, 20f));
        Assert.True(rig.Match.RequestPenaltyOption(rig.Fixture.Home, Match.PenaltyOption.KickToGoal));
        // Same stats and same flag as the earlier call: the chosen penalty option alone moves the
        // cap from 10 to 30.
        Assert.Equal(30f, rig.Limits.Kicking.GetMaximumKickSpeed(stats, false));
        // No match at all: the tee range.
        Assert.Equal(30f, new KickLimits { MaximumKickSpeedRangeFromTee = new MinMaxRangeFloat(30f, 30f) }.GetMaximumKickSpeed(null, true));
    }

    [Fact]
    public void DefensiveKicksFromTheHandUseTheirOwnRange()
    {
        using var rig = Rig();
        var limits = rig.Limits.Kicking;
        // Different values for the two hand ranges make the choice visible. The signed argument
        // picks between them: -5 takes the defensive range, 5 the ordinary one.
        limits.MaximumKickSpeedRangeFromHand = new MinMaxRangeFloat(20f, 20f);
        limits.MaximumDefensiveKickSpeedRangeFromHand = new MinMaxRangeFloat(12f, 12f);
        var stats = rig.Home().PlayerStats;
        // Open play's default kick is one from the hand.
        Assert.Equal(12f, limits.GetMaximumKickSpeed(stats, -5f));
        Assert.Equal(20f, limits.GetMaximumKickSpeed(stats, 5f));
    }

    [Fact]
    public void AnAimedKickByAPlayerWithoutTheBallKicksTheBallOnTheTeeAndABoxKickIsAnnounced()
    {
        using var rig = Rig();
        var kicker = rig.Home();
        var heard = new List<string>();
        // The listener has to be attached before the kick, since the messages are posted while it
        // is carried out and their order is compared below.
        kicker.OnPlayerMessage.AddListener(m => heard.Add(m.MessageName!));
        rig.Fixture.PlaceBall(new Vector2(0f, 0f));

        // Asked for more than the kicker has: his cap.
        var velocity = Kick.GetAimedVelocityVector(kicker, 90f, 45f, 50f);
        Assert.Equal(30f, velocity.Length(), 2);
        // A pitch angle of 90 degrees points up the pitch along Z, and at a 45 degree launch the
        // upward and forward parts are equal.
        Assert.Equal(velocity.Y, velocity.Z, 2);
        Assert.Equal(20f, Kick.GetAimedVelocityVector(kicker, 90f, 45f, 20f).Length(), 2);

        Kick.ExecuteAimed(kicker, KickType.Box, 90f, 45f, 50f);

        Assert.Equal(DerirIvav.Ball.Mode.Kicked, rig.Fixture.Ball.BallMode);
        Assert.Equal(KickType.Box, rig.Fixture.Ball.LastKickType);
        Assert.Equal("Kick,TakeBoxKick", string.Join(",", heard));
    }

    [Fact]
    public void AGrubberLetsGoOfTheHeldBallAndAPlayerWithoutOneKicksNothing()
    {
        using var rig = Rig();
        var kicker = rig.Home();
        ActionRig.Place(kicker, new Vector2(0f, 40f));
        // The ball lies at the kicker's feet but is not held. An aimed kick would take such a
        // ball; a grubber leaves it alone, and its rough target and time both come back as NaN.
        rig.Fixture.PlaceBall(new Vector2(0f, 40f));
        Kick.ExecuteGrubber(kicker);
        Assert.NotEqual(DerirIvav.Ball.Mode.Kicked, rig.Fixture.Ball.BallMode);
        Assert.True(float.IsNaN(Kick.GetInitialRoughGrubberTarget(kicker, out var none).X) && float.IsNaN(none));

        rig.Fixture.GiveBall(kicker);
        // Read before the kick, because afterwards the kicker has lost possession and would get
        // NaN. The line is 10 m away, so the speed is raised to its minimum and one second of
        // travel ends beyond y = 50.
        var target = Kick.GetInitialRoughGrubberTarget(kicker, out var time);
        Assert.Equal(1f, time);
        Kick.ExecuteGrubber(kicker);
        Assert.False(kicker.PlayerInPossession());
        Assert.Equal(DerirIvav.Ball.Mode.Kicked, rig.Fixture.Ball.BallMode);
        Assert.Equal(KickType.Grubber, rig.Fixture.Ball.LastKickType);
        Assert.True(target.Y > 50f);
    }

    [Fact]
    public void TheRoughAimedTargetLandsShortOfTheDragFreeRange()
    {
        // The cap of 40 lies well above the 25 asked for, so the crude correction is the one thing
        // that shortens the kick.
        using var rig = Rig(handSpeed: 40f, teeSpeed: 40f);
        rig.Fixture.PlaceBall(new Vector2(0f, 0f));
        var target = Kick.GetInitialRoughAimedTarget(rig.Home(), 90f, 45f, 25f, out float time);
        float speed = 25f * Kick.GetAimedCrudeCorrectionMultiplier(25f);
        Assert.Equal(ProjectileHelpers.GetProjectileMaximumDistance(speed, 45f), target.Y, 1);
        Assert.Equal(0f, target.X, 2);
        Assert.True(time > 0f);
    }

    [Fact]
    public void TheBestChaserIsTheFirstFastestOnsideTeamMateAndTheKickerOnlyForHisOwnRunningKicks()
    {
        using var rig = Rig();
        var (kicker, near, same, offside) = (rig.Home(0), rig.Home(1), rig.Home(2), rig.Home(3));
        rig.Fixture.PlaceBall(new Vector2(0f, 0f));
        // A box kick straight up the pitch comes down about 30 m ahead.
        var target = Kick.GetInitialRoughAimedTarget(kicker, 90f, 60f, 20f, out _);
        // The kicker stands right on the target and the offside player 1 m from it, so both would
        // win on distance alone. The other two are 10 m away each, and the tie goes to the one
        // that comes first in the team.
        ActionRig.Place(kicker, target);
        ActionRig.Place(near, target + new Vector2(0f, -10f));
        ActionRig.Place(same, target + new Vector2(10f, 0f));
        ActionRig.Place(offside, target + new Vector2(1f, 0f));
        offside.Onside = false;

        var best = Kick.GetBestPreRetrievePlayer(kicker, KickType.Box, 90f, 60f, 20f, Vector2.Zero, out var rough, out var time, out var quality);
        Assert.Same(near, best);
        Assert.Equal(target, rough);
        Assert.True(time > 0f);
        Assert.Equal(1f, quality);

        // His own running kick he may chase himself.
        ActionRig.Place(kicker, target);
        var own = Kick.GetBestPreRetrievePlayer(kicker, KickType.RunningHeld, 90f, 60f, 20f, Vector2.Zero, out var ownTarget, out _, out _);
        Assert.Same(kicker, own);
    }

    [Fact]
    public void NobodyToChaseGivesNoPlayerAndAQualityFarBelowZero()
    {
        using var rig = Rig();
        rig.Fixture.PlaceBall(Vector2.Zero);
        // Skipping the first player leaves the kicker onside, so he is refused because this is his
        // own box kick and not because of his position.
        foreach (var p in rig.Fixture.Home.Players.Skip(1)) p.Onside = false;
        var best = Kick.GetBestPreRetrievePlayer(rig.Home(), KickType.Box, 90f, 60f, 20f, Vector2.Zero, out _, out _, out var quality);
        Assert.Null(best);
        Assert.True(quality < -1e6f);
    }

    [Fact]
    public void AnInaccurateKickIsNeverLongerAndTurnsWithinTheKickersErrorCone()
    {
        using var rig = Rig();
        var limits = rig.Limits.Kicking;
        var stats = rig.Home().PlayerStats;
        var kick = new Vector2(0f, 40f);
        // A fixed seed makes the 200 random draws the same on each run, so a failure can be
        // repeated.
        Rng.InitState(7);
        for (int i = 0; i < 200; i++)
        {
            var adjusted = limits.GetAdjustedInaccurateKickVector(stats, kick);
            // The error may shorten the kick by up to half the range scale but not lengthen it,
            // and may turn it by up to half the angle variance to either side. The small margins
            // absorb float rounding.
            Assert.InRange(adjusted.Length(), 40f * (1f - 0.5f * limits.InaccurateKickRangeScale) - 1e-3f, 40f + 1e-4f);
            Assert.InRange(MathF.Abs(VectorExtensions.SignedAngle(kick, adjusted)), 0f, 0.5f * limits.InaccurateKickAngleVariance + 1e-3f);
        }
    }

    [Fact]
    public void EachTeamAimsAtTheCentreOfTheTryLineItAttacks()
    {
        using var rig = Rig();
        Assert.Equal(new Vector2(0f, 50f), Kick.GetGoalPosition(rig.Match, rig.Home()));
        Assert.Equal(new Vector2(0f, -50f), Kick.GetGoalPosition(rig.Match, rig.Away()));
        // The angle is taken from the ball, not from the player, counting from +x towards +y.
        // Home's goal lies at (-10, 10) from the ball, which is 135 degrees; Away's lies at (-10,
        // -90), about -96.3 degrees.
        rig.Fixture.PlaceBall(new Vector2(10f, 40f));
        Assert.Equal(135f, Kick.GetAngleToGoal(rig.Match, rig.Home()), 3);
        Assert.Equal(-90f - Mathf.Rad2Deg * MathF.Atan2(10f, 90f), Kick.GetAngleToGoal(rig.Match, rig.Away()), 3);
    }
}
