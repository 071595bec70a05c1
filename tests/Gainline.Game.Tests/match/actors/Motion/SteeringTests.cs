/*
 * Tests PlayerMovementController, which turns orders such as running to a point into the desired
 * velocity and facing that PlayerMotion then follows. Whole runs go through RunTo, which gives one
 * order, steps the host and records how the player arrived. The other tests set a velocity by hand
 * and call CalculateSlowRange or UpdateNavigation directly, so that one rule can be compared with
 * its formula. Braking is the common theme: the slow range is the stopping distance v²/(2a), and
 * inside it the wanted speed falls with the square root of the distance left.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;

namespace Gainline.Game.Tests.Motion;

public class SteeringTests
{
    /// <summary>
    /// FurthestAlong is measured from the target, not from the start: a positive value is how far
    /// he ran past it, a negative one how far short he stayed. Frames equals the limit when he did
    /// not settle.
    /// </summary>
    private sealed record Run(float TopSpeed, float FurthestAlong, float FinalDistance, float FinalSpeed, Vector2 FinalFacing, int Frames,
        bool BrakedBeforeTarget);

    /// <summary>
    /// The target must differ from the player's position, because the direction between them is
    /// normalised.
    /// </summary>
    private static Run RunTo(MotionRig rig, Player p, Vector2 target, Vector2 finalFacing, float urgency, int maxFrames = 900)
    {
        var start = p.PitchPosition;
        var along = Vector2.Normalize(target - start);
        float length = Vector2.Distance(start, target);
        MotionRig.Steering(p).GoToTargetExactWithFinalFacing(target, finalFacing, urgency, true, 1f);
        float top = 0f, furthest = 0f;
        bool braked = false;
        int settled = 0, frame = 0;
        for (; frame < maxFrames && settled < 60; frame++)
        {
            rig.Fixture.Host.Step();
            var motion = MotionRig.Motion(p);
            float speed = motion.CurrentVelocity.Length();
            // Compared with the top speed of the earlier frames, before this frame updates it. The
            // last 0.1 m does not count, so a player who stops dead on the target is not taken for
            // one who braked.
            if (speed < top - 0.5f && Vector2.Distance(p.PitchPosition, target) > 0.1f) braked = true;
            top = MathF.Max(top, speed);
            // The position is projected on the line from start to target, so sideways drift does
            // not count as running past.
            furthest = MathF.Max(furthest, Vector2.Dot(p.PitchPosition - start, along));
            // Settled means slow, close and facing the right way at once, for 60 frames in a row.
            // Passing through the target or swinging back resets the count, and the standing start
            // does not count because the target is still far away.
            bool still = speed < 0.01f && Vector2.Distance(p.PitchPosition, target) < 0.15f
                && Vector2.Distance(motion.CurrentFacing, Vector2.Normalize(finalFacing)) < 0.02f;
            settled = still ? settled + 1 : 0;
        }
        var m = MotionRig.Motion(p);
        return new Run(top, furthest - length, Vector2.Distance(p.PitchPosition, target), m.CurrentVelocity.Length(), m.CurrentFacing, frame,
            braked);
    }

    /// <summary>
    /// The rows cover distances of 25 m, about 21.6 m and 10 m, long enough in each case to pass 5
    /// m/s before braking.
    /// </summary>
    [Theory]
    [InlineData(0f, 25f, 1f, 0f)]    // straight ahead, end facing right
    [InlineData(-12f, 18f, 0f, -1f)] // up and across, end facing back
    [InlineData(6f, -8f, 0.6f, -0.8f)] // behind him: turns first
    public void Told_to_run_to_a_point_he_accelerates_brakes_and_stops_there_facing_the_given_way(float x, float y, float fx, float fy)
    {
        using var rig = new MotionRig();
        var p = rig.Home();
        MotionRig.Place(p, Vector2.Zero, new Vector2(0f, 1f));
        var target = new Vector2(x, y);
        var run = RunTo(rig, p, target, new Vector2(fx, fy), urgency: 1f);

        Assert.True(run.Frames < 900, $"never settled: {run}");
        Assert.True(run.TopSpeed > 5f, $"top speed {run.TopSpeed}");
        Assert.True(run.BrakedBeforeTarget, $"no braking seen: {run}");
        Assert.True(run.FurthestAlong < 0.1f, $"ran {run.FurthestAlong} m past the target");
        Assert.True(run.FinalDistance < 0.15f, $"stopped {run.FinalDistance} m from the target");
        Assert.True(run.FinalSpeed < 0.01f);
        Assert.Equal(fx, run.FinalFacing.X, 1);
        Assert.Equal(fy, run.FinalFacing.Y, 1);
        Assert.Empty(rig.Fixture.Logged);
    }

    /// <summary>
    /// The sprint needs an urgency above 0.55, so 0.55 itself does not start one. Above 1 the share
    /// of the maximum speed stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0.56f, true, 0.56f)]
    [InlineData(0.55f, false, 0.55f)]
    [InlineData(1.5f, true, 1f)] // the speed is capped, the sprint still asked for
    public void The_carrier_sprints_only_above_the_threshold_urgency(float urgency, bool sprints, float share)
    {
        using var rig = new MotionRig(1);
        var p = rig.Home();
        rig.Fixture.GiveBall(p);
        var motion = MotionRig.Motion(p);
        // Half the burst used, so that the sprint request shows in the carrier's top speed (x 0.8).
        motion.SetSprinting(true);
        motion.DesiredVelocity = new Vector2(0f, 8f);
        motion.DoUpdate(motion.SpeedProfile.BurstTime / 2f);
        // Read before the order, while the sprint still holds: 8 x 0.85 x 0.8 = 5.44. The expected
        // speed is a share of this value even in the row where the order ends the sprint and the
        // maximum rises to 6.8.
        float hi = MathF.Max(motion.MaximumVelocity.X, motion.MaximumVelocity.Y);

        MotionRig.Steering(p).MoveToSpeed(urgency, new Vector2(0f, 1f), normalise: true);

        Assert.Equal(share * hi, motion.DesiredVelocity.Y, 3);
        Assert.Equal(8f * 0.85f * (sprints ? 0.8f : 1f), motion.MaximumVelocity.Y, 3);
    }

    [Fact]
    public void A_stopped_player_and_one_who_cannot_brake_both_get_the_minimum_slow_range()
    {
        var flat = MotionRig.RealisticProfile();
        // A braking rate of 0 on both axes would make the stopping distance v²/(2a) a division by
        // zero; the minimum range is expected in its place.
        flat.ForwardWorstDeceleration = flat.ForwardBestDeceleration = Gainline.Engine.Animation.KeyedCurve.Constant(0f);
        flat.LateralWorstDeceleration = flat.LateralBestDeceleration = Gainline.Engine.Animation.KeyedCurve.Constant(0f);
        using var rig = new MotionRig(1, () => flat);
        var p = rig.Home();
        var steering = MotionRig.Steering(p);
        steering.SlowFactor = 1f;
        Assert.Equal(PlayerMovementController.kMinimumSlowRange, steering.CalculateSlowRange());
        MotionRig.Motion(p).CurrentVelocity = new Vector2(1f, 6f);
        Assert.Equal(PlayerMovementController.kMinimumSlowRange, steering.CalculateSlowRange());
    }

    [Fact]
    public void The_slow_range_is_the_distance_needed_to_stop_on_each_axis_own_braking()
    {
        using var rig = new MotionRig(1);
        var p = rig.Home();
        var steering = MotionRig.Steering(p);
        // Not 1, so that the result shows the factor being applied.
        steering.SlowFactor = 1.5f;
        MotionRig.Motion(p).CurrentVelocity = new Vector2(0f, 8f);
        // Full speed attribute: 20 m/s² forward braking, 8²/(2 x 20) = 1.6 m, scaled by 1.5.
        Assert.Equal(2.4f, steering.CalculateSlowRange(), 3);
    }

    [Fact]
    public void Keep_orders_reach_the_body_and_then_the_steering_leaves_the_wanted_motion_alone()
    {
        using var rig = new MotionRig(1);
        var p = rig.Home();
        var motion = MotionRig.Motion(p);
        var steering = MotionRig.Steering(p);

        // Idling holds the facing but not the velocity, so the player can still slow down.
        steering.GoToIdle(0.5f);
        Assert.True(motion.MaintainCurrentFacing);
        Assert.False(motion.MaintainCurrentVelocity);

        // A new order must release what the idle order held, or the player could not turn toward
        // the target.
        steering.GoToTargetRough(new Vector2(0f, 30f), 1f, 1f, true, 1f);
        Assert.False(motion.MaintainCurrentFacing);
        // A few frames give the order time to set a desired velocity worth keeping.
        rig.Fixture.Host.RunFrames(10);
        steering.MaintainCurrentVelocityAndFacing();
        var velocity = motion.DesiredVelocity;
        var facing = motion.DesiredFacing;
        // The order to the left is replaced before a frame runs, so nothing of it may reach the
        // desired velocity or facing.
        steering.GoToTargetRough(new Vector2(-20f, 0f), 1f, 1f, true, 1f);
        steering.MaintainCurrentVelocityAndFacing();
        rig.Fixture.Host.RunFrames(5);
        Assert.Equal(velocity, motion.DesiredVelocity);
        Assert.Equal(facing, motion.DesiredFacing);

        steering.GoToTargetRough(new Vector2(-20f, 0f), 1f, 1f, true, 1f);
        // Here the order stands, but the flag keeps the steering from writing the desired velocity
        // during all five frames.
        motion.SkipNavigationUpdate = true;
        rig.Fixture.Host.RunFrames(5);
        Assert.Equal(velocity, motion.DesiredVelocity);
    }

    [Fact]
    public void Inside_the_range_of_a_rough_order_the_last_velocity_is_kept_and_only_the_facing_turns()
    {
        using var rig = new MotionRig(1);
        var p = rig.Home();
        var motion = MotionRig.Motion(p);
        var steering = MotionRig.Steering(p);
        // The target is 3 m away and the order's range is 5 m, so the player counts as arrived
        // from the start.
        steering.GoToTargetRoughWithFinalFacing(new Vector2(0f, 3f), new Vector2(1f, 0f), 5f, 1f, false, 1f);
        // An unusual value set after the order, so that keeping it can be told apart from
        // computing a new one. UpdateNavigation is then called directly, without a frame in which
        // the motion could interfere.
        motion.DesiredVelocity = new Vector2(0.5f, 2f);
        steering.UpdateNavigation();
        Assert.Equal(new Vector2(0.5f, 2f), motion.DesiredVelocity);
        Assert.Equal(new Vector2(1f, 0f), motion.DesiredFacing);
    }

    [Fact]
    public void Running_in_a_direction_never_arrives_and_never_brakes()
    {
        using var rig = new MotionRig(1);
        var p = rig.Home();
        var motion = MotionRig.Motion(p);
        // The order has a direction but no target, so there is no distance to brake for: the
        // desired speed is still 0.8 x 8 = 6.4 m/s after 240 frames.
        MotionRig.Steering(p).GoInDirection(new Vector2(1f, 0f), 0.8f);
        rig.Fixture.Host.RunFrames(240);
        Assert.True(p.PitchPosition.X > 10f, $"at {p.PitchPosition}");
        Assert.Equal(0.8f * 8f, motion.DesiredVelocity.Length(), 2);
        Assert.Equal(1f, motion.CurrentFacing.X, 2);
    }

    /// <summary>
    /// Repeats the runs with the speed profiles loaded from the assets, taking levels 0 and 4 of
    /// both the user and the AI tables. A change to that data which lets players overrun their
    /// target fails here.
    /// </summary>
    [Theory]
    [InlineData(false, 0, -12f, 18f)]
    [InlineData(false, 4, 0f, 30f)]
    [InlineData(true, 0, 6f, -8f)]
    [InlineData(true, 4, -12f, 18f)]
    public void With_the_shipped_limits_the_player_stops_on_the_target_without_running_past(bool ai, int level, float x, float y)
    {
        var library = PlayerLimitsLibrary.LoadFromAssets();
        var limits = ai ? library.AIPlayerLimits[level] : library.UserPlayerLimits[level];
        using var rig = new MotionRig(1, () => limits.SpeedProfile);
        var p = rig.Home();
        MotionRig.Place(p, Vector2.Zero, new Vector2(0f, 1f));
        var target = new Vector2(x, y);
        // The final facing is the direction of the run, so the result depends on speed and braking
        // and not on a last turn.
        var run = RunTo(rig, p, target, Vector2.Normalize(target), urgency: 1f);
        Assert.True(run.TopSpeed > 7f, $"top speed {run.TopSpeed}");
        Assert.True(run.FurthestAlong < 0.1f, $"ran {run.FurthestAlong} m past the target");
        Assert.True(run.FinalDistance < 0.1f, $"stopped {run.FinalDistance} m from the target");
    }

    [Fact]
    public void At_the_edge_of_the_slow_range_the_urgency_drops_to_its_braking_share()
    {
        using var rig = new MotionRig(1);
        var p = rig.Home();
        var motion = MotionRig.Motion(p);
        var steering = MotionRig.Steering(p);
        motion.CurrentVelocity = new Vector2(0f, 8f);
        // Full speed attribute: 20 m/s² of braking, so 1.6 m to stop.
        steering.GoToTargetExact(new Vector2(0f, 1.59f), 1f, true, 1f);
        steering.UpdateNavigation();
        Assert.Equal(0.6f * 8f * MathF.Sqrt(1.59f / 1.6f), motion.DesiredVelocity.Y, 2);
    }

    [Fact]
    public void Near_the_target_a_soft_braker_is_asked_only_for_the_speed_he_can_still_shed()
    {
        var soft = MotionRig.RealisticProfile();
        // Worst and best are both 8 m/s², so the player's attribute plays no part in the limit
        // worked out below.
        soft.ForwardWorstDeceleration = soft.ForwardBestDeceleration = Gainline.Engine.Animation.KeyedCurve.Constant(8f);
        soft.LateralWorstDeceleration = soft.LateralBestDeceleration = Gainline.Engine.Animation.KeyedCurve.Constant(8f);
        using var rig = new MotionRig(1, () => soft);
        var p = rig.Home();
        var motion = MotionRig.Motion(p);
        var steering = MotionRig.Steering(p);
        // At 2 m/s he could stop in 2² / (2 x 8) = 0.25 m, less than the 0.75 m over which the
        // braking law is spread here. The wanted speed is therefore the smaller of two: the law's,
        // and sqrt(2 x 8 x 0.3) = 2.19 m/s, the most he can lose in the 0.3 m left.
        motion.CurrentVelocity = new Vector2(0f, 2f);
        steering.GoToTargetExact(new Vector2(0f, 0.3f), 1f, true, 1f);
        steering.UpdateNavigation();
        // The braking law alone would ask for 0.6 x 8 x sqrt(0.3 / 0.75) = 3.04 m/s, more than 8 m/s² can stop in 0.3 m.
        Assert.Equal(MathF.Sqrt(2f * 8f * 0.3f), motion.DesiredVelocity.Y, 2);
    }
}
