/*
 * Tests how PlayerMotion turns a desired velocity and facing into movement, and how SpeedProfile
 * limits each step. Velocities are held in the body's frame, X to the side and Y forward, while
 * CurrentPitchVelocity gives the same motion on the pitch, so a turn of the body changes one of
 * them even when the other is kept. Most tests set the current and desired values and call
 * DoUpdate with a chosen time, which makes the result exact; contact and update-mode tests run the
 * host instead. The second class covers the switches that animation states throw, the reset and a
 * missing animator.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine.Animation;

namespace Gainline.Game.Tests.Motion;

public class PlayerMotionTests
{
    /// <summary>
    /// Worst and best are equal and the curves are flat, so neither the player's attributes nor his
    /// speed alter a rate and the expected numbers can be worked out by hand. The four directions
    /// have distinct maxima where it matters: 8 forward, 3 back, 4 to either side.
    /// </summary>
    private static SpeedProfile Profile(float acceleration = 4f, float deceleration = 6f, float turn = 180f) => new()
    {
        MaximumForwardSpeed = new MinMaxRangeFloat(8f, 8f),
        MaximumBackwardSpeed = new MinMaxRangeFloat(3f, 3f),
        MaximumLeftSpeed = new MinMaxRangeFloat(4f, 4f),
        MaximumRightSpeed = new MinMaxRangeFloat(4f, 4f),
        ForwardWorstAcceleration = KeyedCurve.Constant(acceleration),
        ForwardBestAcceleration = KeyedCurve.Constant(acceleration),
        ForwardWorstDeceleration = KeyedCurve.Constant(deceleration),
        ForwardBestDeceleration = KeyedCurve.Constant(deceleration),
        LateralWorstAcceleration = KeyedCurve.Constant(acceleration),
        LateralBestAcceleration = KeyedCurve.Constant(acceleration),
        LateralWorstDeceleration = KeyedCurve.Constant(deceleration),
        LateralBestDeceleration = KeyedCurve.Constant(deceleration),
        TurnSpeed = KeyedCurve.Constant(turn),
    };

    /// <summary>
    /// Puts one player at the origin facing up the pitch, so that at first the body's frame and the
    /// pitch's axes agree. The caller must dispose the returned rig. A null profile selects the
    /// rig's realistic one.
    /// </summary>
    private static (MotionRig Rig, Player P, PlayerMotion M) Make(SpeedProfile? profile = null, bool withBall = false)
    {
        var rig = new MotionRig(1, profile == null ? null : () => profile);
        var p = rig.Home();
        MotionRig.Place(p, Vector2.Zero, new Vector2(0f, 1f));
        if (withBall) rig.Fixture.GiveBall(p);
        return (rig, p, MotionRig.Motion(p));
    }

    /// <summary>
    /// The factor applies to both axes: a fresh carrier gets 4 x 0.85 = 3.4 sideways and 8 x 0.85 =
    /// 6.8 forward, and an exhausted one 2.04 and 4.08.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0.85f)]  // carrier, fresh burst
    [InlineData(true, true, 0.51f)]   // carrier, burst used up: 0.85 x 0.6
    [InlineData(false, true, 1f)]     // no ball: no factors even with the sprint asked for
    public void The_carrier_runs_slower_and_his_sprint_fades_with_the_burst(bool carrier, bool exhausted, float factor)
    {
        var (rig, _, m) = Make(Profile(), withBall: carrier);
        using var _rig = rig;
        m.SetSprinting(true);
        m.DesiredVelocity = new Vector2(0f, 8f);
        if (exhausted)
        {
            // One step as long as the whole burst time empties the meter.
            m.DoUpdate(m.SpeedProfile.BurstTime);
            m.DoUpdate(0.01f);
            if (carrier) Assert.Equal(0f, m.BurstMeter);
        }
        // Asked for again so that the factor is read with the request standing, whatever the steps
        // above did to it.
        m.SetSprinting(true);
        Assert.Equal(4f * factor, m.MaximumVelocity.X, 3);
        Assert.Equal(8f * factor, m.MaximumVelocity.Y, 3);
    }

    [Fact]
    public void The_sprint_stops_below_the_threshold_share_and_the_burst_recovers_from_where_it_was()
    {
        var (rig, _, m) = Make(Profile(), withBall: true);
        using var _rig = rig;
        m.SetSprinting(true);
        // The share is taken of the length of the maximum velocity, here sqrt(3.4² + 6.8²) = 7.60,
        // and not of the forward speed alone. It is read once, before the desired velocity
        // changes, so that both shares refer to the same value; the threshold lies between 0.54
        // and 0.56.
        float max = m.MaximumVelocity.Length() + 0.01f;
        m.DesiredVelocity = new Vector2(0f, 0.56f * max);
        Assert.True(m.IsSprinting());
        m.DesiredVelocity = new Vector2(0f, 0.54f * max);
        Assert.False(m.IsSprinting());
        m.DesiredVelocity = new Vector2(0f, max);
        Assert.False(m.IsSprinting()); // the request was cleared

        // The desired velocity is still at the maximum, so this new request holds and the meter
        // drains during the step.
        m.SetSprinting(true);
        m.DoUpdate(2.5f); // half the burst time
        Assert.Equal(0.5f, m.BurstMeter, 3);
        // Recovery starts at the point of its curve that matches the half-full meter; starting
        // from the beginning would lose what was left.
        m.SetSprinting(false);
        m.DoUpdate(1f);   // a fifth of the recovery time: recovery 0.5 -> 0.7 on a straight curve
        Assert.Equal(0.7f, m.BurstMeter, 3);
    }

    /// <summary>
    /// A change counts as acceleration when it takes the speed further from zero in the direction
    /// already travelled. From rest the sign of the wanted value decides, so setting off backwards,
    /// or to the left, uses the deceleration rate of 7.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 2f)]   // at rest, ahead: acceleration
    [InlineData(0f, -5f, 7f)]  // at rest, straight back: deceleration
    [InlineData(4f, 1f, 7f)]   // slowing down
    [InlineData(-2f, -5f, 2f)] // speeding up backwards
    public void Each_axis_picks_acceleration_or_deceleration_by_its_direction_of_change(float current, float desired, float rate)
    {
        var profile = Profile(acceleration: 2f, deceleration: 7f);
        // No player is needed here, because worst and best are the same in this profile.
        var sampled = profile.SampleAcceleration(null, new Vector2(0f, current), new Vector2(0f, desired));
        // Only the size of the rate is compared; its sign is left out of this test.
        Assert.Equal(rate, MathF.Abs(sampled.Y));
        var lateral = profile.SampleAcceleration(null, new Vector2(current, 0f), new Vector2(desired, 0f));
        Assert.Equal(rate, MathF.Abs(lateral.X));
    }

    [Fact]
    public void A_velocity_step_never_passes_the_wanted_value_and_ends_inside_the_range_maxima()
    {
        // At 4 m/s² a step of one second may change each axis by 4. The first case needs only 0.2
        // and must land on the wanted value. In the others 7.9 and 3.9 would overshoot, and are
        // held at 8 forward and 4 sideways, then at 4 left and 3 back.
        var profile = Profile(acceleration: 4f);
        Assert.Equal(new Vector2(0.2f, 1.2f), profile.UpdateVelocity(null, new Vector2(0f, 1f), new Vector2(0.2f, 1.2f), 1f));
        Assert.Equal(new Vector2(4f, 8f), profile.UpdateVelocity(null, new Vector2(3.9f, 7.9f), new Vector2(20f, 20f), 1f));
        Assert.Equal(new Vector2(-4f, -3f), profile.UpdateVelocity(null, new Vector2(-3.9f, -2.9f), new Vector2(-20f, -20f), 1f));
    }

    [Fact]
    public void Under_tackle_the_speed_falls_at_the_tackle_rate_along_its_own_direction()
    {
        var (rig, p, m) = Make(Profile());
        using var _rig = rig;
        // The speed is 5 and drops to 3 in a tenth of a second, so the tackle rate is 20 m/s² and
        // not the profile's 6. Both parts shrink by the same ratio, 3 to 1.8 and 4 to 2.4, and the
        // desired velocity has no say.
        m.CurrentVelocity = new Vector2(3f, 4f);
        m.DesiredVelocity = new Vector2(-4f, 8f);
        m.DesiredFacing = new Vector2(1f, 0f);
        m.StartTackle();
        m.DoUpdate(0.1f);
        Assert.Equal(1.8f, m.CurrentVelocity.X, 4);
        Assert.Equal(2.4f, m.CurrentVelocity.Y, 4);
        // A full second could shed 20 m/s, far more than the 3 that remain, and the speed must
        // stop at zero and not turn negative.
        m.DoUpdate(1f);
        Assert.Equal(Vector2.Zero, m.CurrentVelocity);
    }

    [Theory]
    [InlineData(-1f, 0f, 4f)] // wanted velocity reversed: the body turns first and the pitch velocity is kept
    [InlineData(1f, 4f, 0f)]  // otherwise the velocity is kept in the body's frame and turns with it
    public void A_reversal_turns_the_body_before_the_speed_changes(float desiredForward, float pitchX, float pitchY)
    {
        // With both rates at 0 the speed cannot change, so any difference in the pitch velocity
        // comes from the turn. At 10000 the quarter turn is finished within the one step.
        var (rig, _, m) = Make(Profile(acceleration: 0f, deceleration: 0f, turn: 10000f));
        using var _rig = rig;
        m.CurrentVelocity = new Vector2(0f, 4f);
        m.DesiredFacing = new Vector2(1f, 0f);
        m.DesiredVelocity = new Vector2(0f, desiredForward);
        // The body ends facing along X. In the reversed row the player still travels up the pitch
        // at (0, 4), now sideways to his body; in the other row his 4 m/s forward has swung round
        // to (4, 0).
        m.DoUpdate(0.1f);
        Assert.Equal(1f, m.CurrentFacing.X, 3);
        Assert.Equal(pitchX, m.CurrentPitchVelocity.X, 3);
        Assert.Equal(pitchY, m.CurrentPitchVelocity.Y, 3);
    }

    [Fact]
    public void Keeping_the_velocity_keeps_it_in_the_body_frame_while_the_body_turns()
    {
        var (rig, _, m) = Make(Profile(turn: 10000f));
        using var _rig = rig;
        m.CurrentVelocity = new Vector2(0f, 4f);
        m.DesiredVelocity = Vector2.Zero;
        m.DesiredFacing = new Vector2(-1f, 0f);
        // Without this flag the desired velocity of zero would take 6 x 0.1 = 0.6 m/s off the
        // speed. With it the 4 m/s forward stays, and after the turn to the left it points along
        // -X on the pitch.
        m.MaintainCurrentVelocity = true;
        m.DoUpdate(0.1f);
        Assert.Equal(new Vector2(0f, 4f), m.CurrentVelocity);
        Assert.Equal(-4f, m.CurrentPitchVelocity.X, 3);
    }

    [Fact]
    public void Running_backwards_the_code_moves_the_body_and_a_crawl_below_the_minimum_adds_nothing()
    {
        var (rig, p, m) = Make(Profile());
        using var _rig = rig;
        // Holds the velocities set by hand, which would otherwise move toward the desired ones
        // during the step.
        m.DisableSpeedChange();
        // Backwards 2 m/s for half a second gives -1 m. The sideways 0.04 would add 0.02 m, enough
        // to show at four decimals, so the zero on X proves that it was dropped.
        m.CurrentVelocity = new Vector2(0.04f, -2f);
        m.DoUpdate(0.5f);
        Assert.False(m.Animator!.ApplyRootMotion);
        Assert.Equal(0f, p.PitchPosition.X, 4);
        Assert.Equal(-1f, p.PitchPosition.Y, 4);

        // Running forward, the movement is left to the animation's root motion, so DoUpdate by
        // itself leaves the position at -1.
        m.CurrentVelocity = new Vector2(0f, 2f);
        m.DoUpdate(0.5f);
        Assert.True(m.Animator.ApplyRootMotion);
        Assert.Equal(-1f, p.PitchPosition.Y, 4);
        // The forced mode makes the code move the body forward as well: -1 + 2 x 0.5 = 0.
        m.RootMotion = PlayerMotion.RootMotionMode.ForceFake;
        m.DoUpdate(0.5f);
        Assert.Equal(0f, p.PitchPosition.Y, 4);
    }

    [Fact]
    public void The_animator_hears_the_locomotion_with_a_signed_turn_positive_to_the_right()
    {
        // A turn rate of 0 keeps the body facing up the pitch, so the turn deltas are measured
        // from a fixed direction.
        var (rig, _, m) = Make(Profile(turn: 0f), withBall: true);
        using var _rig = rig;
        m.CurrentVelocity = new Vector2(0.03f, 3f);
        m.DesiredVelocity = new Vector2(1f, 5f);
        m.DesiredFacing = new Vector2(1f, 1f);
        m.DisableSpeedChange();
        m.DoUpdate(0.1f);
        var a = m.Animator!;
        Assert.Equal(3f, a.GetFloat("Speed"));
        // The sideways 0.03 is reported as 0 and not passed on as a tiny sidestep.
        Assert.Equal(0f, a.GetFloat("SidestepSpeed"));
        Assert.Equal(5f, a.GetFloat("DesiredSpeed"));
        Assert.Equal(45f, a.GetFloat("DesiredTurnDelta"), 3);
        Assert.True(a.GetBool("Possession"));
        // The arm follows the speed while carrying: 3 / 8 x 1.8.
        Assert.Equal(0.675f, m.DesiredBallArmLayerTargetWeight, 4);
        m.DesiredFacing = new Vector2(-1f, 0f);
        // Sends the parameters again without advancing the motion, so only the new desired facing
        // can change them.
        m.UpdateParameters();
        Assert.Equal(-90f, a.GetFloat("DesiredTurnDelta"), 3);

        // Another controller keeps its parameters elsewhere: the motion writes to them, not to the old places.
        a.Controller = AnimatorController.Parse("""
            { "parameters": [ { "name": "Extra", "type": "float" }, { "name": "Possession", "type": "bool" },
                              { "name": "DesiredSpeed", "type": "float" }, { "name": "Speed", "type": "float" } ],
              "layers": [ { "name": "Base", "stateMachine": { "states": [ { "name": "Idle" } ] } } ] }
            """, "moved.json");
        // The new controller lists its parameters in another order and lacks SidestepSpeed and
        // DesiredTurnDelta. The places must be looked up again, and a missing name must not stop
        // the others from being written.
        m.UpdateParameters();
        Assert.Equal(3f, a.GetFloat("Speed"));
        Assert.Equal(5f, a.GetFloat("DesiredSpeed"));
        // Extra takes the first place, where a write to a remembered position could land.
        Assert.Equal(0f, a.GetFloat("Extra"));
    }

    [Fact]
    public void Running_into_the_carrier_in_open_play_exchanges_momentum_along_the_line_between_them()
    {
        using var rig = new MotionRig(1, () => Profile());
        var runner = rig.Home();
        var carrier = rig.Away();
        MotionRig.Place(runner, new Vector2(0f, 0f), new Vector2(0f, 1f));
        MotionRig.Place(carrier, new Vector2(0f, 1f), new Vector2(0f, -1f));
        var a = MotionRig.Motion(runner);
        var b = MotionRig.Motion(carrier);
        // Given in pitch coordinates because the two players face each other: the same movement
        // has opposite signs in their body frames.
        a.CurrentPitchVelocity = new Vector2(0f, 3f);
        b.CurrentPitchVelocity = Vector2.Zero;

        Assert.True(a.ExchangeMomentum(b));
        // Equal weights: 0.7 of the closing speed moves across, and the total is kept.
        Assert.Equal(0.9f, a.CurrentPitchVelocity.Y, 3);
        Assert.Equal(2.1f, b.CurrentPitchVelocity.Y, 3);

        // Two players on one spot have no line between them.
        MotionRig.Place(carrier, new Vector2(0f, 0f), new Vector2(0f, -1f));
        a.CurrentPitchVelocity = new Vector2(0f, 3f);
        // Normalising a zero line would give NaN and spread it into both velocities. The exchange
        // is refused instead, and the runner keeps his 3 m/s.
        Assert.False(a.ExchangeMomentum(b));
        Assert.Equal(3f, a.CurrentPitchVelocity.Y, 3);
        Assert.False(float.IsNaN(b.CurrentPitchVelocity.Y));
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]  // not open play
    [InlineData(true, false, false)]  // the other is not on the carrier layer
    public void Only_contact_with_the_carrier_layer_in_open_play_responds(bool openPlay, bool carrierLayer, bool responds)
    {
        using var rig = new MotionRig(1, () => Profile());
        var runner = rig.Home();
        var other = rig.Away();
        MotionRig.Place(runner, new Vector2(0f, 0f), new Vector2(0f, 1f));
        // The players stand about 0.61 m apart and their capsules have a radius of 0.4 m, so they
        // overlap in every row. Only the match state and the other player's layer decide the
        // result.
        MotionRig.Place(other, new Vector2(0.1f, 0.6f), new Vector2(0f, -1f));
        if (openPlay) rig.Fixture.Match.TransitionToState(DerirIvav.Match.MatchState.OpenPlay, false);
        other.GameObject.Layer = carrierLayer ? PlayerPossession.kBallCarrierLayer : PlayerPossession.kPlayerLayer;
        int collisions = 0;
        MotionRig.Motion(runner).OnPlayerCollision.AddListener(() => collisions++);
        rig.Fixture.Host.RunFrames(5);
        Assert.Equal(responds, collisions > 0);
    }
}

/// <summary>
/// Checks the flags of PlayerMotion that animation states, a reset and the component's own Enabled
/// switch can change, and the cases in which the motion does not step at all.
/// </summary>
public class MotionFlagTests
{
    [Fact]
    public void Animation_states_switch_speed_changes_and_the_tackle_slow_down_for_as_long_as_they_play()
    {
        using var rig = new MotionRig(1);
        var p = rig.Home();
        var motion = MotionRig.Motion(p);
        var animator = motion.Animator!;
        // The state behaviours are called by hand with a default state, since they need only the
        // animator to reach the player's motion.
        var speed = new SpeedChangeControl { DisableOnEnter = true, EnableOnExit = true };
        var tackle = new TackleChangeControl { StartOnEnter = true, EndOnExit = true };

        // Turned off first, so that the later check on CanTurn proves that the tackle gave it
        // back.
        motion.DisableTurn();
        speed.OnStateEnter(animator, default, 0);
        tackle.OnStateEnter(animator, default, 0);
        Assert.False(motion.CanSpeedChange);
        Assert.True(motion.UnderTackle);
        Assert.True(motion.CanTurn); // a tackle lets the body turn

        speed.OnStateExit(animator, default, 0);
        tackle.OnStateExit(animator, default, 0);
        Assert.True(motion.CanSpeedChange);
        Assert.False(motion.UnderTackle);

        // A disabled component ignores the switches.
        motion.Enabled = false;
        motion.DisableSpeedChange();
        Assert.True(motion.CanSpeedChange);
    }

    [Fact]
    public void A_reset_returns_the_motion_to_rest_only_for_a_named_player()
    {
        using var rig = new MotionRig(1);
        var p = rig.Home();
        var motion = MotionRig.Motion(p);
        motion.CurrentVelocity = new Vector2(1f, 2f);
        motion.StartTackle();
        motion.MaintainCurrentFacing = true;

        // Data without a name makes the reset return without touching anything, so the tackle is
        // still on.
        p.PlayerData = new PlayerData();
        motion.Reset();
        Assert.True(motion.UnderTackle);

        p.PlayerData = new PlayerData { FirstName = "Ada", LastName = "Test" };
        motion.Reset();
        Assert.False(motion.UnderTackle);
        Assert.False(motion.MaintainCurrentFacing);
        // The reset does not stop the player: the desired values are set to the current ones, so
        // no change of speed or facing is pending, and the animator still hears the forward 2 m/s.
        Assert.Equal(motion.CurrentVelocity, motion.DesiredVelocity);
        Assert.Equal(motion.CurrentFacing, motion.DesiredFacing);
        Assert.Equal(0f, motion.CurrentBallArmLayerWeight);
        Assert.Equal(1f, motion.BurstMeter);
        Assert.Equal(2f, motion.Animator!.GetFloat("Speed"));
    }

    [Fact]
    public void Without_an_animator_no_step_runs_and_the_fault_is_logged()
    {
        // Uses the bare match fixture, since the rig would equip the player with an animator.
        using var f = new Gainline.Game.Tests.MatchCore.MatchFixture(playersPerTeam: 1);
        var p = f.HomePlayer();
        var motion = p.GameObject.AddComponent<PlayerMotion>();
        // Backward movement is done by the code and needs no root motion, so a step that ran would
        // show in the position.
        motion.CurrentVelocity = new Vector2(0f, -3f);
        f.Host.RunFrames(3);
        Assert.Equal(Vector2.Zero, p.PitchPosition);
        Assert.Contains(PlayerMotion.kMissingAnimatorError, f.Logged);
        // A motion on an object with no Player gives a zero maximum instead of failing.
        var loose = new Gainline.Engine.GameObject("No player").AddComponent<PlayerMotion>();
        Assert.Equal(Vector2.Zero, loose.MaximumVelocity);
    }

    [Theory]
    [InlineData(Gainline.Engine.Animation.AnimatorUpdateMode.Normal)]
    [InlineData(Gainline.Engine.Animation.AnimatorUpdateMode.AnimatePhysics)]
    public void The_motion_steps_with_the_animator_per_frame_or_per_physics_step(Gainline.Engine.Animation.AnimatorUpdateMode mode)
    {
        using var rig = new MotionRig(1);
        var p = rig.Home();
        var motion = MotionRig.Motion(p);
        motion.Animator!.UpdateMode = mode;
        motion.DisableSpeedChange();
        // Backwards again, so that the distance does not depend on the animation. One second gives
        // -2 m; stepping in both the frame and the physics loop would give about twice that. One
        // decimal leaves room for a step more or less at the end.
        motion.CurrentVelocity = new Vector2(0f, -2f);
        rig.Fixture.Host.RunSeconds(1f);
        Assert.Equal(-2f, p.PitchPosition.Y, 1);
    }
}
