/*
 * Runs single control tasks by hand and reads their shared values, the kicker's current event or
 * the hub's enabled panels. A test starts the task, steps the host, then raises an action or holds
 * a key and updates. Actions go in after the step because the hub's cycle drops those of the
 * previous frame. Starting comes first, as it sets the initial aim and can already show a panel.
 */
using System.Numerics;
using DerirIvav;
using DerirIvav.MatchBehavior;
using Gainline.Engine;
using Gainline.Game.Tests.ControlsTasks;
using A = QuorinGameControls.ControlNames.Actions;
using Aimline = DerirIvav.MatchBehavior.Aimline;
using P = QuorinGameControls.ControlNames.Panels;
using State = DerirIvav.Match.MatchState;

namespace Gainline.Game.Tests.PlayerTasks;

/// <summary>The aim, stick, pass and display tasks of the user's control tree, run straight over the fixture's match and hub.</summary>
public sealed class UserControlTaskTests
{
    /// <summary>
    /// Facing up the pitch the allowed range is limit to 180 - limit, facing down it is 180 + limit
    /// to 360 - limit. With a limit of 15 facing down that is 195 to 345, so 90 is raised to 195;
    /// with 45 it is 225 to 315, so 350 drops to 315 and 270 stays.
    /// </summary>
    [Theory]
    [InlineData(1f, 45f, 0f, 45f)]
    [InlineData(1f, 45f, 170f, 135f)]
    [InlineData(1f, 15f, 170f, 165f)]
    [InlineData(-1f, 15f, 90f, 195f)]
    [InlineData(-1f, 45f, 350f, 315f)]
    [InlineData(-1f, 45f, 270f, 270f)]
    public void A_side_aims_in_the_half_it_faces_off_the_touch_lines(float headingY, float limit, float angle, float expected) =>
        Assert.Equal(expected, AimMath.ClampAngle(angle, new Vector2(0f, headingY), limit), 3);

    [Fact]
    public void The_goal_sweep_starts_below_the_posts_goes_down_one_step_then_turns()
    {
        using var f = new ControlsTaskFixture();
        var task = new Aimline { Match = f.Match, Player = f.Kicker };
        task.OnStart();
        float goal = ControlsSwipeHelper.GetAngleToGoal(f.Match, f.Home.TeamHeading);
        float maximum = AimMath.MaximumKickSpeed(f.Kicker);
        Assert.Equal(Aimline.Mode.Angle, task.AimlineMode.Value);
        // The angle begins at the low edge of the sweep and the force midway between 5 and the
        // maximum, for example 5 + (35 - 5) / 2 = 20.
        Assert.Equal((goal - 35f, 5f + (maximum - 5f) / 2f), (task.TargetAngle.Value, task.TargetForce.Value));

        f.F.Host.Step();
        task.OnUpdate();
        float first = task.TargetAngle.Value;
        // The sweep moves 51 degrees per second and begins downwards, so the first step already
        // leaves the range. That flips the direction, and the second step climbs.
        Assert.Equal(goal - 35f - 51f * Time.DeltaTime, first, 3);
        f.F.Host.Step();
        task.OnUpdate();
        Assert.True(task.TargetAngle.Value > first);

        // The force sweeps on from the same direction, between 5 and the kicker's best.
        task.AimlineMode.Value = Aimline.Mode.Force;
        float force = task.TargetForce.Value;
        f.F.Host.Step();
        task.OnUpdate();
        Assert.Equal(force + 12.6f * Time.DeltaTime, task.TargetForce.Value, 3);
    }

    [Fact]
    public void Both_pass_buttons_of_a_frame_give_the_short_left_pass()
    {
        using var f = new ControlsTaskFixture();
        f.Kicker.PlayerPossession!.PossessBall(f.Match.Ball);
        f.Kicker.SetActionAvailable(Player.InputActions.Pass);
        var task = new UserControlPassing { Match = f.Match, Player = f.Kicker };
        task.OnStart();
        f.F.Host.Step();
        // The long right pass is raised first, so the short left one cannot win merely by having
        // been raised earlier.
        f.Raise(A.PassRightLong);
        f.Raise(A.PassLeftShort);
        task.OnUpdate();
        var pass = Assert.IsType<PassToDirectionEvent>(f.Kicker.PlayerAI!.GetCurrentEventData());
        Assert.Equal(("PassDirection", PassAction.Direction.Left, PassAction.PassLength.Short), (pass.EventName, pass.Direction, pass.Length));
    }

    [Fact]
    public void A_pass_waits_while_a_kick_is_aimed()
    {
        using var f = new ControlsTaskFixture();
        f.Kicker.PlayerPossession!.PossessBall(f.Match.Ball);
        f.Kicker.SetActionAvailable(Player.InputActions.Pass);
        var task = new UserControlPassing { Match = f.Match, Player = f.Kicker };
        task.OnStart();
        // Possession and the available pass match the test above; the active aim is what holds the
        // pass back, and no event is fired at all.
        task.AimlineMode.Value = Aimline.Mode.Angle;
        f.F.Host.Step();
        f.Raise(A.PassLeftShort);
        task.OnUpdate();
        Assert.Null(f.Kicker.PlayerAI!.GetCurrentEventData());
    }

    [Fact]
    public void The_carrier_runs_on_by_himself_until_the_stick_is_touched()
    {
        using var f = new ControlsTaskFixture();
        f.Kicker.PlayerPossession!.PossessBall(f.Match.Ball);
        var task = new UserControlMovement { Match = f.Match, Player = f.Kicker, LookaheadTime = 0.6f, Range = 12f };
        task.OnStart();
        f.Hub.EnableJoypad(QuorinGameControls.ControlNames.Joypads.DirectionalJoypad);
        // Thirty frames without input let the automatic run settle before its values are read.
        for (int i = 0; i < 30; i++)
        {
            f.F.Host.Step();
            task.OnUpdate();
        }
        // Left alone he heads for the opponents' line at a run short of a sprint.
        Assert.True(task.InputAxes.Value.Y > 0.9f, $"{task.InputAxes.Value}");
        Assert.InRange(task.Intensity.Value, 0.5f, 1f);
        // The interpolated axes are saved here because they must stay frozen while the user
        // steers; that is what lets the run resume from where it was.
        Vector2 carried = task.InterpolatedInputAxes.Value;

        f.F.Host.Input.Press(KeyCode.A);
        f.F.Host.Step();
        task.OnUpdate();
        // The key changes the raw axes at once and sets the sprint value to exactly 0.5, while the
        // interpolated axes keep the saved value.
        Assert.True(task.InputAxes.Value.X < 0f && task.InputSprint.Value == 0.5f, $"{task.InputAxes.Value}");
        Assert.Equal(carried, task.InterpolatedInputAxes.Value);

        f.F.Host.Input.Release(KeyCode.A);
        f.F.Host.Step();
        // One update after the release is enough to head up the pitch again, with no new settling
        // time.
        task.OnUpdate();
        Assert.True(task.InputAxes.Value.Y > 0.9f, "the run picks up where it was");
    }

    [Fact]
    public void The_panels_follow_the_state_and_stay_as_they_are_while_paused()
    {
        using var f = new ControlsTaskFixture();
        var task = new UserControlDisplay { Match = f.Match, Player = f.Kicker };
        f.Match.Director!.SignalLoaded();
        task.OnStart();
        // Single throws unless exactly one panel has the name, so a missing or doubled panel fails
        // the test instead of reading as hidden.
        bool Shown(string panel) => f.Hub.ButtonPanels.Single(p => p.GameObject.Name == panel).PanelEnabled;

        f.Match.SetupRestartOfPlayState(State.KickOff, Vector2.Zero, f.Home, false);
        f.Kicker.PlayerAI!.FireEvent(new KickEvent { EventName = "KickReady" });
        f.F.Host.Step();
        task.OnUpdate();
        Assert.True(Shown(P.RestartKickPossession));

        // The state changes while the hub is paused, and the update must ignore it. The first
        // update after resuming catches up and hides the panels.
        f.Hub.Pause();
        f.Match.TransitionToState(State.Stopped, true);
        task.OnUpdate();
        Assert.True(Shown(P.RestartKickPossession));

        f.Hub.Resume();
        task.OnUpdate();
        Assert.DoesNotContain(f.Hub.ButtonPanels, p => p.PanelEnabled);
    }

    [Fact]
    public void Waiting_on_a_conversion_offers_the_skip_and_a_skip_clears_the_panels()
    {
        using var f = new ControlsTaskFixture();
        // All panels are hidden before the task starts, so the skip panel seen afterwards can only
        // have been shown by OnStart.
        f.Hub.DisableAll();
        var task = new ConversionKickEventHandler { Match = f.Match, Player = f.Kicker, SkipActionName = A.TapToSkip };
        task.OnStart();
        bool Shown(string panel) => f.Hub.ButtonPanels.Single(p => p.GameObject.Name == panel).PanelEnabled;
        Assert.True(Shown(P.GenericTapScreenToSkip));

        // Time is run before the action is raised, not after, since the host's steps would clear
        // it before the task could see it.
        f.F.Host.RunSeconds(0.2f);
        f.Raise(A.TapToSkip);
        task.OnUpdate();
        Assert.True(task.Skipped.Value);
        Assert.DoesNotContain(f.Hub.ButtonPanels, p => p.PanelEnabled);
    }
}
