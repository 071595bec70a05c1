/*
 * Sends a player to a point and judges the whole run, not just its end. RunTo gives the steering
 * one order, steps the host frame by frame and gathers top speed, overshoot and braking until the
 * player has stood still long enough or the frames run out. The theory then checks the resulting
 * Run for targets ahead, across and behind.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;

namespace Gainline.Game.Tests.Motion;

public class SteeringTests
{
    /// <summary>
    /// FurthestAlong is measured from the target, not the start: 0.05 means 5 cm too far, and a
    /// negative value means he never drew level with it.
    /// </summary>
    private sealed record Run(float TopSpeed, float FurthestAlong, float FinalDistance, float FinalSpeed, Vector2 FinalFacing, int Frames,
        bool BrakedBeforeTarget);

    private static Run RunTo(MotionRig rig, Player p, Vector2 target, Vector2 finalFacing, float urgency, int maxFrames = 900)
    {
        var start = p.PitchPosition;
        var along = Vector2.Normalize(target - start);
        float length = Vector2.Distance(start, target);
        MotionRig.Steering(p).GoToTargetExactWithFinalFacing(target, finalFacing, urgency, true, 1f);
        float top = 0f, furthest = 0f;
        bool braked = false;
        // Counts still frames in a row. One frame of movement sets it back to 0, so passing
        // through the target slowly does not count as stopping.
        int settled = 0, frame = 0;
        for (; frame < maxFrames && settled < 60; frame++)
        {
            rig.Fixture.Host.Step();
            var motion = MotionRig.Motion(p);
            float speed = motion.CurrentVelocity.Length();
            // With a top speed of 6, a speed under 5.5 more than 0.1 m from the target counts as
            // braking.
            if (speed < top - 0.5f && Vector2.Distance(p.PitchPosition, target) > 0.1f) braked = true;
            top = MathF.Max(top, speed);
            // Projects the way covered onto the straight line to the target, so sideways drift
            // adds nothing.
            furthest = MathF.Max(furthest, Vector2.Dot(p.PitchPosition - start, along));
            bool still = speed < 0.01f && Vector2.Distance(p.PitchPosition, target) < 0.15f
                && Vector2.Distance(motion.CurrentFacing, Vector2.Normalize(finalFacing)) < 0.02f;
            settled = still ? settled + 1 : 0;
        }
        var m = MotionRig.Motion(p);
        return new Run(top, furthest - length, Vector2.Distance(p.PitchPosition, target), m.CurrentVelocity.Length(), m.CurrentFacing, frame,
            braked);
    }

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
        // Compared to one decimal place.
        Assert.Equal(fx, run.FinalFacing.X, 1);
        Assert.Equal(fy, run.FinalFacing.Y, 1);
        Assert.Empty(rig.Fixture.Logged);
    }
}
