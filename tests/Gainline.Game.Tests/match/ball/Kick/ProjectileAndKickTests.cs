/*
 * Checks the arithmetic beneath kicking: default launch angles, the crude speed correction, kick
 * type traits, where kicker and ball stand, and drag-free flight in ProjectileHelpers. Most tests
 * are pure calls with exact expected numbers. The flight tests feed one helper's result into the
 * next, so that speed, intercept time, landing point and angle have to agree with one another.
 * AssertNear compares vectors by the distance between them.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Physics;
using KickType = DerirIvav.KickEvent.KickType;

namespace Gainline.Game.Tests.Kicking;

public class ProjectileAndKickTests
{
    /// <summary>
    /// Up to force 20 the angle is 75 degrees, from 30 on it is 45 or, for the two held kicks, 40,
    /// with a straight line between. Force 25 is halfway: (75 + 45) / 2 = 60 for Box and (75 + 40)
    /// / 2 = 57.5 for RunningHeld.
    /// </summary>
    [Theory]
    [InlineData(KickType.Box, 25f, 60f)]
    [InlineData(KickType.RunningHeld, 25f, 57.5f)]
    [InlineData(KickType.Box, 10f, 75f)]
    [InlineData(KickType.Placed, 10f, 75f)]
    [InlineData(KickType.Box, 40f, 45f)]
    [InlineData(KickType.StandingHeld, 40f, 40f)]
    public void DefaultLaunchAngleFallsFromSeventyFiveBetweenForceTwentyAndThirty(KickType type, float force, float expected) =>
        Assert.Equal(expected, Kick.GetDefaultKickProjectileAngle(type, force), 3);

    /// <summary>
    /// The curve is not one straight line: 10.5 and 13.5 share 0.9425 although 10 gives 0.95 and 20
    /// gives 0.85, so a simple formula cannot replace the table. From 35 on the last value holds,
    /// and infinity must reach it without turning into NaN.
    /// </summary>
    [Theory]
    [InlineData(13.5f, 0.9425f)]
    [InlineData(35f, 0.6755f)]
    [InlineData(60f, 0.6755f)]
    [InlineData(10f, 0.95f)]
    [InlineData(10.5f, 0.9425f)]
    [InlineData(20f, 0.85f)]
    [InlineData(float.PositiveInfinity, 0.6755f)]
    public void CrudeCorrectionInterpolatesTheTableAndHoldsItsEnd(float velocity, float expected) =>
        Assert.Equal(expected, Kick.GetAimedCrudeCorrectionMultiplier(velocity), 4);

    /// <summary>
    /// Held, root motion and adjustable are separate questions: Placed is the one type here that is
    /// not held, and StandingHeld the one whose angle can be adjusted. Comparing a tuple shows all
    /// three answers when a row fails.
    /// </summary>
    [Theory]
    [InlineData(KickType.Grubber, true, false, false)]
    [InlineData(KickType.RunningHeld, true, false, false)]
    [InlineData(KickType.StandingHeld, true, true, true)]
    [InlineData(KickType.Tap, true, true, false)]
    [InlineData(KickType.Box, true, true, false)]
    [InlineData(KickType.Placed, false, true, false)]
    public void KickTypeTraits(KickType type, bool held, bool rootMotion, bool adjustable) =>
        Assert.Equal((held, rootMotion, adjustable), (Kick.IsHeldKick(type), Kick.IsRootMotionKick(type), Kick.IsAngleAdjustableKick(type)));

    [Fact]
    public void PlacedPositioningIsChosenByVariantModuloThreeEvenWhenNegative()
    {
        // Variant 4 wraps to 1 and -1 to 2. The % operator in C# gives -1 for -1 % 3, so a plain
        // remainder would not find a valid entry.
        Assert.Equal(52.166f, Kick.GetKickPositioning(KickType.Placed, 4).PlayerReadyRotation);
        Assert.Equal(108.244f, Kick.GetKickPositioning(KickType.Placed, -1).PlayerReadyRotation);
        Assert.Equal(default, Kick.GetKickPositioning(KickType.Box, 1));
    }

    [Fact]
    public void StandingHeldKickerStandsBehindTheBallFacingTheKick()
    {
        var positioning = Kick.GetKickPositioning(KickType.StandingHeld, 0);
        positioning.GetPlayerReadyPosition(new Vector2(3f, 10f), new Vector2(1f, 0f), out var position, out var direction);
        // The kick points along +x, so standing behind the ball means a smaller x: 3 - 0.4 = 2.6.
        // Pitch y of 10 becomes world Z, and the height is zero.
        AssertNear(new Vector3(2.6f, 0f, 10f), position);
        AssertNear(new Vector3(1f, 0f, 0f), direction);
    }

    [Fact]
    public void PlacedBallSitsOnTheTargetAtItsTeeHeightAndTheKickerStandsOffToTheSide()
    {
        var positioning = Kick.GetKickPositioning(KickType.Placed, 0);
        // The ball keeps the target's place on the pitch and gains only its resting height. The
        // orientation has to be of unit length to serve as a rotation.
        positioning.GetBallReadyPosition(new Vector2(5f, -20f), new Vector2(0f, 1f), out var ball, out var orientation);
        AssertNear(new Vector3(5f, 0.1741198f, -20f), ball);
        Assert.Equal(1f, orientation.Length(), 3);

        positioning.GetPlayerReadyPosition(new Vector2(5f, -20f), new Vector2(0f, 1f), out var player, out var facing);
        // Facing +z the kick frame is the world frame: ready offset minus the ball's rest offset, on the ground.
        AssertNear(new Vector3(5f - 2.018565f + 0.03554031f, 0f, -20f - 1.052454f - 0.6903861f), player);
        // The kicker does not face along the kick: for this variant he is turned about 52 degrees
        // from it around the vertical axis.
        Assert.Equal(52.387f, Vec3.SignedAngle(Vec3.Forward, facing, Vec3.Up), 2);
    }

    /// <summary>
    /// Goes round in a circle: range to speed, speed to flight, flight back to range and angle. The
    /// three angles cover the best one and one to each side of it.
    /// </summary>
    [Theory]
    [InlineData(30f, 45f)]
    [InlineData(50f, 30f)]
    [InlineData(12f, 60f)]
    public void LaunchSpeedForARangeLandsTheBallThere(float distance, float angle)
    {
        using var host = new HeadlessHost();
        float speed = ProjectileHelpers.GetInitialProjectileSpeed(distance, angle);
        var velocity = ProjectileHelpers.GetProjectileDirection(90f, angle) * speed;
        // The ball is at height zero at launch too, so the time must be that of coming down again;
        // time zero would put the landing at the start.
        float time = ProjectileHelpers.GetFutureYInterceptTime(Vector3.Zero, velocity, 0f);
        var landing = ProjectileHelpers.GetFuturePosition(Vector3.Zero, velocity, time);

        Assert.Equal(distance, landing.Z, 2);
        Assert.Equal(0f, landing.X, 3);
        Assert.Equal(distance, ProjectileHelpers.GetProjectileMaximumDistance(speed, angle), 2);
        // Two angles reach the same range, and the flatter is returned: 12 m launched at 60
        // degrees comes back as 30.
        Assert.Equal(MathF.Min(angle, 90f - angle), ProjectileHelpers.GetInitialProjectileAngle(distance, speed), 2);
        AssertNear(new Vector3(0f, 0f, distance), ProjectileHelpers.GetProjectileMaximumDisplacement(velocity), 0.01f);
    }

    [Fact]
    public void DegenerateFlightsGiveFiniteAnswers()
    {
        using var host = new HeadlessHost();
        // The range formula divides by the sine of twice the angle, which is zero at 0 degrees,
        // practically zero at 90 and negative at 120. Without a guard these would give infinity or
        // the root of a negative number.
        Assert.True(float.IsFinite(ProjectileHelpers.GetInitialProjectileSpeed(20f, 0f)));
        Assert.True(float.IsFinite(ProjectileHelpers.GetInitialProjectileSpeed(20f, 90f)));
        Assert.True(float.IsFinite(ProjectileHelpers.GetInitialProjectileSpeed(20f, 120f)));
        // No distance at no angle would be zero divided by zero; the answer is a speed of zero.
        Assert.Equal(0f, ProjectileHelpers.GetInitialProjectileSpeed(0f, 0f));
        // Out of reach: the longest throw there is.
        Assert.Equal(45f, ProjectileHelpers.GetInitialProjectileAngle(500f, 10f), 3);
        Assert.Equal(45f, ProjectileHelpers.GetInitialProjectileAngle(5f, 0f), 3);
        // Dividing the flat speed of 5 by the cosine of the angle blows up at 90 degrees, while at
        // 0 the cosine is 1 and the speed stays 5.
        Assert.True(float.IsFinite(ProjectileHelpers.GetProjectileSpeedAccountingForProjectileAngle(new Vector2(3f, 4f), 90f)));
        Assert.Equal(5f, ProjectileHelpers.GetProjectileSpeedAccountingForProjectileAngle(new Vector2(3f, 4f), 0f), 4);

        // Straight up there is no horizontal part to normalise, so the pitch direction must be
        // zero and not NaN.
        ProjectileHelpers.GetProjectilePitchDirectionAndProjectileAngle(new Vector3(0f, 7f, 0f), out var up, out var upAngle);
        Assert.Equal((Vector2.Zero, 90f), (up, upAngle));
        AssertNear(Vector3.Zero, ProjectileHelpers.GetProjectileMaximumDisplacement(new Vector3(0f, 12f, 0f)), 0.001f);

        ProjectileHelpers.GetProjectilePitchDirectionAndProjectileAngle(new Vector3(3f, 0f, 4f), out var flat, out var flatAngle);
        Assert.Equal(0f, flatAngle, 4);
        Assert.Equal(new Vector2(0.6f, 0.8f), flat);
    }

    [Fact]
    public void ProjectileDirectionOfAPitchAngleLeansByTheLaunchAngle()
    {
        // A pitch angle of 0 points along +x. The overload taking a vector uses its direction
        // alone: a length of 9 gives the same unit result.
        var d = ProjectileHelpers.GetProjectileDirection(0f, 30f);
        AssertNear(new Vector3(MathF.Cos(MathF.PI / 6f), 0.5f, 0f), d);
        AssertNear(new Vector3(0f, 0.5f, MathF.Cos(MathF.PI / 6f)), ProjectileHelpers.GetProjectileDirection(new Vector2(0f, 9f), 30f));
        Assert.Equal(-9.81f, Physics.Gravity.Y, 2);
    }

    /// <summary>
    /// The tolerance limits the distance between the two points, not the difference in each
    /// component. The failure text prints both vectors.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, saw {actual}");
}
