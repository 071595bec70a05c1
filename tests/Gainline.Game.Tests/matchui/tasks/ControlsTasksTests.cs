/*
 * Runs single behaviour-tree tasks against a small match, with no tree ticking them. Each test
 * builds its own ControlsTaskFixture, puts the match into a state, feeds the hub swipes or
 * actions, then calls OnUpdate itself and checks the returned status and the task's output values.
 * Where a restart state is involved, the order of swipe and state change is what is tested: a
 * swipe counts only if it came after the state began.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine.BehaviourTrees;

namespace Gainline.Game.Tests.ControlsTasks;

/// <summary>The trees' tasks over the director's hub, run straight as a tree would run them.</summary>
public sealed class ControlsTasksTests
{
    /// <summary>
    /// Pixels from the bottom-left of the fixture's 1280 x 720 screen. Both points share x = 640,
    /// the middle, so low to high is a 300 pixel swipe straight up and high to low is its exact
    /// reverse.
    /// </summary>
    private static readonly Vector2 s_low = new(640, 100), s_high = new(640, 400);

    private static void EnterKickOff(ControlsTaskFixture f) =>
        f.Match.SetupRestartOfPlayState(Match.MatchState.KickOff, Vector2.Zero, f.Home, false);

    /// <summary>
    /// The rows cross both kick types with both histories, no swipe at all and a swipe made too
    /// early, and all four must end the same way.
    /// </summary>
    [Theory]
    [InlineData(SwipeKickType.Running, false)]
    [InlineData(SwipeKickType.Conversion, false)]
    [InlineData(SwipeKickType.Running, true)]
    [InlineData(SwipeKickType.Conversion, true)]
    public void With_no_swipe_of_this_state_the_kick_goes_at_the_posts_at_force_10(SwipeKickType type, bool swipedBeforeTheState)
    {
        using var f = new ControlsTaskFixture();
        if (swipedBeforeTheState) f.Swipe(s_low, s_high, 8f);
        EnterKickOff(f);
        var read = new ReadSwipeAsKick { Match = f.Match, Player = f.Kicker, Type = type };
        var valid = new IsSwipeValidKick { Match = f.Match, Player = f.Kicker, Type = type };
        // Reading succeeds even without a usable swipe, because the task falls back to a default
        // kick. Only IsSwipeValidKick tells a real swipe from that default.
        Assert.Equal(TreeStatus.Success, read.OnUpdate());
        Assert.Equal((90f, 10f), (read.KickAngle.Value, read.KickForce.Value));
        Assert.Equal(TreeStatus.Failure, valid.OnUpdate());
    }

    /// <summary>
    /// The swipe has speed 0, so nothing is added for speed and the force shows each type's floor.
    /// The conversion floor of 15 is above the 10 used when there is no swipe.
    /// </summary>
    [Theory]
    [InlineData(SwipeKickType.Running, 10f)]
    [InlineData(SwipeKickType.Conversion, 15f)]
    public void A_swipe_at_rest_made_in_the_state_kicks_along_it_at_the_types_minimum(SwipeKickType type, float force)
    {
        using var f = new ControlsTaskFixture();
        EnterKickOff(f);
        f.Swipe(s_low, s_high, 0f);
        var read = new ReadSwipeAsKick { Match = f.Match, Player = f.Kicker, Type = type };
        read.OnUpdate();
        Assert.Equal(90f, read.KickAngle.Value, 2);
        Assert.Equal(force, read.KickForce.Value);
        Assert.Equal(TreeStatus.Success, new IsSwipeValidKick { Match = f.Match, Player = f.Kicker, Type = type }.OnUpdate());
        // The newest swipe is the one judged, so a swipe back down the screen turns the earlier
        // success into a failure.
        f.Swipe(s_high, s_low, 0f);
        Assert.Equal(TreeStatus.Failure, new IsSwipeValidKick { Match = f.Match, Player = f.Kicker, Type = type }.OnUpdate());
    }

    [Fact]
    public void Each_new_swipe_of_the_scrum_pushes_once()
    {
        using var f = new ControlsTaskFixture();
        f.Swipe(s_low, s_high, 8f);
        f.Match.SetupRestartOfPlayState(Match.MatchState.Scrum, Vector2.Zero, f.Home, false);
        // One task instance serves all four reads, because the test is about what is left over
        // between reads. The early swipe gives 0, the first swipe in the scrum gives 1, reading
        // that swipe again gives 0, and a new swipe at speed 0 gives 0.5.
        var push = new ReadSwipeAsScrumPush { Match = f.Match };
        var amounts = new List<float>();
        void Read() { push.OnUpdate(); amounts.Add(push.PushAmount.Value); }
        Read();
        f.Swipe(s_low, s_high, 8f);
        Read();
        Read();
        f.Swipe(s_low, s_high, 0f);
        Read();
        Assert.Equal([0f, 1f, 0f, 0.5f], amounts);
    }

    [Fact]
    public void A_joypad_never_pushed_reads_straight_up_at_no_intensity()
    {
        using var f = new ControlsTaskFixture();
        // The idle result is a unit vector and not zero, so only the intensity, or JoypadHasInput,
        // shows that the stick is untouched.
        var read = new ReadJoypad { Match = f.Match, JoypadIdentifier = ControlNames.Joypads.DirectionalJoypad };
        read.OnUpdate();
        Assert.Equal((new Vector2(0, 1), 0f), (read.Result.Value, read.Intensity.Value));
        Assert.Equal(TreeStatus.Failure, new JoypadHasInput { Match = f.Match, JoypadIdentifier = ControlNames.Joypads.DirectionalJoypad }.OnUpdate());
    }

    /// <summary>
    /// Both limits are strict. Each failing row puts one value exactly on its limit, 1 s or 2 m/s,
    /// and keeps the other above it, so each comparison is tested alone.
    /// </summary>
    [Theory]
    [InlineData(1f, 3f, false)] // exactly the time
    [InlineData(1.1f, 2f, false)] // exactly the speed
    [InlineData(1.1f, 3f, true)]
    public void The_dodge_lesson_needs_more_than_the_time_and_the_speed(float held, float speed, bool shown)
    {
        using var f = new ControlsTaskFixture();
        f.Kicker.PlayerPossession!.PossessBall(f.Match.Ball);
        f.Kicker.PlayerPossession.PossessionDuration = held;
        f.Kicker.PlayerMotion!.CurrentPitchVelocity = new Vector2(0, speed);
        var task = new ShouldShowDodgeTutorial { Match = f.Match, Player = f.Kicker, PossessionTimeRequired = 1f, SpeedRequired = 2f };
        Assert.Equal(shown ? TreeStatus.Success : TreeStatus.Failure, task.OnUpdate());
    }

    [Fact]
    public void Panel_commands_reach_the_directors_hub_and_holds_read_back()
    {
        using var f = new ControlsTaskFixture();
        new EnableActionsPanel { Match = f.Match, PanelIdentifier = ControlNames.Panels.OpenPlayDefense }.OnUpdate();
        Assert.True(f.Hub.ButtonPanels.Single(p => p.GameObject.Name == ControlNames.Panels.OpenPlayDefense).PanelEnabled);
        // The same task is asked before and after the action, with no frame stepped between, so it
        // must read the hub's current holds and not a value kept from its first call.
        var held = new HoldActionActive { Match = f.Match, HoldActionIdentifier = ControlNames.Holds.TackleHeld };
        Assert.Equal(TreeStatus.Failure, held.OnUpdate());
        f.Raise(ControlNames.Actions.TackleStart);
        Assert.Equal(TreeStatus.Success, held.OnUpdate());
        new DisableAllActionsPanels { Match = f.Match }.OnUpdate();
        Assert.DoesNotContain(f.Hub.ButtonPanels, p => p.PanelEnabled);
        // Without a director nothing is commanded and nothing holds.
        Assert.Equal(TreeStatus.Success, new DisableAllJoypads().OnUpdate());
        Assert.Equal(TreeStatus.Failure, new IsTouchScreenDevice().OnUpdate());
    }
}
