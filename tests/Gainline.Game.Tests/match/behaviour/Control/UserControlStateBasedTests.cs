/*
 * Drives UserControlStateBased a frame at a time and reads back either the event it fires on the
 * kicker's AI or its shared aimline values. Each test builds a Rig, puts the match in a state,
 * usually fires KickReady before a restart kick, then supplies a swipe or key input and updates.
 * The order matters: a swipe made before the restart is ignored, and actions raised before a host
 * step are gone by the time the task looks. Disposing the Rig also undoes the slowed clock that
 * aiming can leave behind.
 */
using System.Numerics;
using DerirIvav;
using DerirIvav.MatchBehavior;
using Gainline.Engine;
using Gainline.Game.Tests.ControlsTasks;
using A = QuorinGameControls.ControlNames.Actions;
using Aimline = DerirIvav.MatchBehavior.Aimline;
using State = DerirIvav.Match.MatchState;

namespace Gainline.Game.Tests.PlayerTasks;

/// <summary>The user's input by match state, the task run straight over the fixture's match and touch hub.</summary>
public sealed class UserControlStateBasedTests
{
    /// <summary>
    /// The two points differ only in height, so a swipe from low to high has no sideways part and
    /// the kicks below come out at a pitch angle of 90.
    /// </summary>
    private static readonly Vector2 s_low = new(640, 100), s_high = new(640, 400);

    private sealed class Rig : IDisposable
    {
        public readonly ControlsTaskFixture F = new();
        public readonly UserControlStateBased Task;

        public Rig()
        {
            Task = new UserControlStateBased { Match = F.Match, Player = F.Kicker };
            Task.OnStart();
        }

        public PlayerAI AI => F.Kicker.PlayerAI!;
        public BaseEvent? Event => AI.GetCurrentEventData();

        public void Enter(State state) => F.Match.SetupRestartOfPlayState(state, Vector2.Zero, F.Home, false);

        public void Fire(string name) => AI.FireEvent(new BaseEvent { EventName = name });

        /// <summary>One frame: the host steps (the hub's cycle clears last frame's actions), the actions are raised, the task updates.</summary>
        public void Update(params string[] actions)
        {
            F.F.Host.Step();
            foreach (var action in actions) F.Raise(action);
            Task.OnUpdate();
        }

        public void UseKeyboard()
        {
            // The device is recognised during a host step, so the key press needs one before it
            // counts. The assertion guards the keyboard tests, which would otherwise run through
            // the swipe path.
            F.F.Host.Input.Press(KeyCode.Space);
            F.F.Host.Step();
            Assert.False(F.Hub.IsDeviceTouchScreen());
        }

        public void Dispose()
        {
            // The time scale stack is static and outlives the fixture; without the reset a
            // slow-down from one test would carry into the next.
            TimescaleStack.ResetStack();
            F.Dispose();
        }
    }

    [Theory]
    [InlineData(null, "KickReady")]
    [InlineData(Match.PenaltyOption.KickToTouch, "Kick")]
    [InlineData(Match.PenaltyOption.KickToGoal, "ConversionKick")]
    public void A_penalty_does_what_its_chosen_option_asks(Match.PenaltyOption? option, string after)
    {
        using var r = new Rig();
        r.Enter(State.Penalty);
        if (option is { } chosen) Assert.True(r.F.Match.RequestPenaltyOption(r.F.Home, chosen));
        r.Fire("KickReady");
        r.Update();
        r.F.Swipe(s_low, s_high, 4f);
        // Both swipe actions are raised in the same frame, so only the chosen option can decide
        // the outcome: none leaves KickReady standing, touch gives a plain kick and goal gives a
        // conversion.
        r.Update(A.KickLongSwipe, A.KickConversionSwipe);
        Assert.Equal(after, r.Event?.EventName);
        Assert.Equal(option == Match.PenaltyOption.KickToGoal, r.Task.AimlineOverride.Value);
    }

    [Fact]
    public void A_restart_swipe_kicks_at_its_angle_with_a_force_held_to_15_to_40_and_an_old_swipe_does_nothing()
    {
        using var r = new Rig();
        // This swipe is drawn before the restart begins. Raising its action afterwards must leave
        // KickReady in place, which shows that the raised action alone is not enough.
        r.F.Swipe(s_low, s_high, 8f);
        r.Enter(State.KickOff);
        r.Fire("KickReady");
        r.Update(A.KickLongSwipe);
        Assert.Equal("KickReady", r.Event?.EventName);

        // A fresh swipe with speed 0 asks for less than the minimum, so the force is lifted to the
        // lower bound of 15.
        r.F.Swipe(s_low, s_high, 0f);
        r.Update(A.KickLongSwipe);
        var kick = Assert.IsType<KickEvent>(r.Event);
        Assert.Equal(("Kick", KickEvent.KickType.StandingHeld), (kick.EventName, kick.Type));
        Assert.Equal(90f, kick.PitchAngle.Value, 2);
        Assert.Equal(15f, kick.Velocity.Value);
        Assert.Equal(50f, kick.ProjectileAngle.Value);
        Assert.Same(r.F.Match.Ball, kick.ReferenceBall);
    }

    [Fact]
    public void Keys_sweep_a_conversion_angle_then_force_and_the_sweeps_direction_carries_to_the_next_kick()
    {
        using var r = new Rig();
        r.UseKeyboard();
        r.Enter(State.Conversion);
        r.Fire("KickReady");
        r.Update();
        // The sweep's upper force depends on where the kicker stands, so it is worked out from his
        // own limits, stats and pitch position instead of being a fixed number.
        float maximum = r.F.Kicker.PlayerLimits.Kicking.GetMaximumKickSpeed(r.F.Kicker.PlayerStats, r.F.Kicker.RelativePitchPosition.Y);
        Assert.Equal(Aimline.Mode.Angle, r.Task.AimlineMode.Value);
        Assert.Equal(90f - 35f, r.Task.AimlineAngle.Value, 3);
        // The force starts midway between 5 and the maximum: with a maximum of 35 it would be (35
        // + 5) / 2 = 20. The angle starts at the low edge of its sweep, 90 - 35 = 55.
        Assert.Equal((maximum + 5f) / 2f, r.Task.AimlineForce.Value, 3);
        Assert.False(r.Task.AimlineOverride.Value);

        // Up past the goal's far side, where it turns back.
        var angles = new List<float>();
        // The loop ends when the sweep changes direction; the cap of 1000 keeps a sweep that never
        // turns from hanging the test.
        while (r.Task.DeltaDirection > 0f && angles.Count < 1000)
        {
            r.Update();
            angles.Add(r.Task.AimlineAngle.Value);
        }
        // The turn comes only after the edge has been crossed, so the largest angle lies slightly
        // past 90 + 35 = 125, by less than one degree.
        Assert.InRange(angles.Max(), 90f + 35f, 90f + 36f);
        // The first press freezes the angle and starts the force sweep. The update without an
        // action lets the force move, and the second press kicks with both values as they then
        // stand.
        r.Update(A.KickConversion);
        Assert.Equal(Aimline.Mode.Force, r.Task.AimlineMode.Value);
        float angle = r.Task.AimlineAngle.Value;
        r.Update();
        r.Update(A.KickConversion);
        var kick = Assert.IsType<KickEvent>(r.Event);
        Assert.Equal(("ConversionKick", KickEvent.KickType.Placed, 31f), (kick.EventName, kick.Type, kick.ProjectileAngle.Value));
        Assert.Equal((angle, r.Task.AimlineForce.Value), (kick.PitchAngle.Value, kick.Velocity.Value));
        Assert.Equal(Aimline.Mode.Inactive, r.Task.AimlineMode.Value);

        // While the kick is under way the line stays off; the next kick's sweep starts downwards.
        r.Task.AimlineMode.Value = Aimline.Mode.Angle;
        r.Task.AimlineOverride.Value = true;
        r.Update();
        Assert.Equal((Aimline.Mode.Inactive, false), (r.Task.AimlineMode.Value, r.Task.AimlineOverride.Value));
        r.Fire("KickReady");
        r.Update();
        // The first update after KickReady puts the angle back to 55, and the second takes a step.
        // The direction is still downwards from the turn above, so the angle falls below 55.
        r.Update();
        Assert.True(r.Task.AimlineAngle.Value < 90f - 35f);
    }

    [Fact]
    public void A_mouse_swipe_converts_at_the_posts()
    {
        using var r = new Rig();
        r.Enter(State.Conversion);
        r.Fire("KickReady");
        r.Update();
        // Without a key press the swipe path is active, and there the override is on, whereas the
        // keyboard sweep leaves it off.
        Assert.True(r.Task.AimlineOverride.Value);
        r.F.Swipe(s_low, s_high, 8f);
        r.Update(A.KickConversionSwipe);
        var kick = Assert.IsType<KickEvent>(r.Event);
        // The ceiling for a swipe is read through the overload taking a flag, not the one taking a
        // pitch position that the keyboard test uses; a swipe of speed 8 reaches it.
        float maximum = r.F.Kicker.PlayerLimits.Kicking.GetMaximumKickSpeed(r.F.Kicker.PlayerStats, false);
        Assert.Equal(("ConversionKick", 31f, maximum), (kick.EventName, kick.ProjectileAngle.Value, kick.Velocity.Value));
        Assert.Equal(90f, kick.PitchAngle.Value, 2);
    }

    [Theory]
    [InlineData(0.2f, KickEvent.KickType.RunningHeld)] // too soon for a grubber: the swipe kicks
    [InlineData(0.5f, KickEvent.KickType.Grubber)]
    public void A_grubber_needs_the_ball_held_more_than_0_3_s(float held, KickEvent.KickType type)
    {
        using var r = new Rig();
        r.F.Match.TransitionToState(State.OpenPlay, false);
        r.F.Kicker.PlayerPossession!.PossessBall(r.F.Match.Ball);
        r.F.Swipe(s_low, s_high, 4f);
        // The step is made by hand instead of through Update because the held time must be set
        // after it; a step could move the duration away from the value under test.
        r.F.F.Host.Step();
        r.F.Kicker.PlayerPossession.PossessionDuration = held;
        // Both actions are raised together, so the held time alone decides: 0.2 is under the 0.3
        // mark and gives the running kick, 0.5 is over it and gives the grubber.
        r.F.Raise(A.KickGrubber);
        r.F.Raise(A.KickLongSwipe);
        r.Task.OnUpdate();
        Assert.Equal(type, Assert.IsType<KickEvent>(r.Event).Type);
    }

    [Theory]
    [InlineData(State.OpenPlay)]
    [InlineData(State.Scrum)]
    public void A_box_kick_swipe_is_held_to_the_rules_range_where_open_play_is_not(State state)
    {
        using var r = new Rig();
        r.F.Match.TransitionToState(State.OpenPlay, false);
        if (state == State.Scrum) r.Enter(State.Scrum);
        r.F.Kicker.SetActionAvailable(Player.InputActions.BoxKick);
        r.F.Kicker.PlayerPossession!.PossessBall(r.F.Match.Ball);
        var swipe = new GameControls.SwipeEvent { Speed = 8f };
        r.F.Swipe(s_low, s_high, 8f);
        r.Update(A.KickLongSwipe);
        var kick = Assert.IsType<KickEvent>(r.Event);
        // The expected force comes from the same helper and swipe speed the task uses. At a scrum
        // it is then held to 10 to 30, while open play keeps it as it is: a force of 36 would be
        // kicked at 30 and 36 respectively.
        float force = ControlsSwipeHelper.GetKickForceFromSwipe(swipe, r.F.Kicker, 10f);
        if (state == State.Scrum) Assert.Equal((KickEvent.KickType.Box, Math.Clamp(force, 10f, 30f)), (kick.Type, kick.Velocity.Value));
        else Assert.Equal(force, kick.Velocity.Value);
    }

    [Fact]
    public void A_held_kick_aim_in_open_play_slows_the_clock_and_at_a_restart_does_not()
    {
        using var r = new Rig();
        r.Enter(State.KickOff);
        r.Fire("KickReady");
        r.Update(A.KickLongStart);
        Assert.Equal((Aimline.Mode.Angle, 90f, 15f), (r.Task.AimlineMode.Value, r.Task.AimlineAngle.Value, r.Task.AimlineForce.Value));
        Assert.Equal(1f, Time.TimeScale);

        // The mode is switched off first, so finding Angle again proves that the open play aim set
        // it and that it is not left over from the kick-off.
        r.Task.AimlineMode.Value = Aimline.Mode.Inactive;
        r.F.Match.TransitionToState(State.OpenPlay, false);
        r.F.Kicker.PlayerPossession!.PossessBall(r.F.Match.Ball);
        r.Update(A.KickLongStart);
        Assert.Equal(Aimline.Mode.Angle, r.Task.AimlineMode.Value);
        Assert.Equal(0.02f, Time.TimeScale, 4);
    }

    [Theory]
    [InlineData(false, "StandingTackle")]
    [InlineData(true, "DiveTackle")]
    public void Tackle_held_near_a_carrier_running_at_the_defender_tackles_and_the_dive_wins_when_both_are_held(bool dive, string expected)
    {
        using var r = new Rig();
        var carrier = r.F.Away.Players[0];
        r.F.Match.TransitionToState(State.OpenPlay, false);
        r.F.Match.PossessionTeam = r.F.Away;
        carrier.PlayerPossession!.PossessBall(r.F.Match.Ball);
        // The defender stands at the origin facing up the pitch; the carrier is 0.8 in front of
        // him, facing and running towards him at 3.
        Gainline.Game.Tests.PlayerActions.ActionRig.Place(r.F.Kicker, Vector2.Zero, new Vector2(0f, 1f));
        Gainline.Game.Tests.PlayerActions.ActionRig.Place(carrier, new Vector2(0f, 0.8f), new Vector2(0f, -1f));
        carrier.PlayerMotion!.CurrentPitchVelocity = new Vector2(0f, -3f);
        // With no action raised the defender is already sent after the carrier, so the later
        // tackle event can only come from the held buttons.
        r.Update();
        Assert.Equal("ChasePlayer", r.Event?.EventName);
        Assert.Same(carrier, r.Event!.ReferencePlayer);

        // The dive case raises the standing tackle as well, to show that the dive takes precedence
        // when both arrive in one frame.
        r.Update(dive ? [A.TackleStart, A.TackleDiveStart] : [A.TackleStart]);
        Assert.Equal(expected, r.Event?.EventName);
        Assert.Same(carrier, r.Event!.ReferencePlayer);
    }
}
