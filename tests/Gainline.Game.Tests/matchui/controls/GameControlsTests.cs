/*
 * Drives a controls hub through whole input cycles and checks which actions come out, in which
 * frame, and which holds are active. The rig's Down, Move and Up play one pointer and report the
 * frame they acted in, while its probe records the frames in which each named action was seen.
 * Most expectations are therefore a frame number plus one: an action raised in one cycle is
 * visible in the following frame. Holds are asked of the hub directly and change within the cycle
 * itself.
 */
using System.Numerics;
using Gainline.Engine;

namespace Gainline.Game.Tests.Controls;

/// <summary>The hub's input cycle driven by scripted mouse sequences: what is raised in which cycle and seen in which frame.</summary>
public class GameControlsTests
{
    [Fact]
    public void An_action_raised_in_a_cycle_is_seen_in_the_next_frame_only_and_holds_follow_their_actions()
    {
        using var rig = new ControlsRig();
        int down = rig.Down(ControlsRig.B);
        // The hold is active as soon as the press cycle is over, while the BDown action only
        // becomes visible a frame later.
        Assert.True(rig.Hub.IsHoldActionActive("BHeld"));
        rig.Host.RunFrames(3);
        int up = rig.Up();
        rig.Host.RunFrames(3);
        // Comparing the whole list of frames also proves that the action was seen once and did not
        // linger through the three extra frames.
        Assert.Equal([down + 1], rig.Probe.FramesOf("BDown"));
        Assert.Equal([up + 1], rig.Probe.FramesOf("BUp"));
        Assert.False(rig.Hub.IsHoldActionActive("BHeld"));
        Assert.Equal(1, rig.Hub.Stats.GetEventCount("BDown"));
        Assert.Equal(1, rig.Hub.Stats.GetHoldActionCount("BHeld"));
    }

    [Fact]
    public void A_tap_shorter_than_66_ms_on_a_panel_with_gestures_presses_on_release_and_lets_go_two_cycles_later()
    {
        using var rig = new ControlsRig();
        rig.Down(ControlsRig.A);
        int release = rig.Up();
        rig.Host.RunFrames(5);
        // The press is held back while the touch could still become a swipe, so ADown comes from
        // the release cycle. AUp follows two cycles later, at release + 3, which leaves game code
        // a frame between the two.
        Assert.Equal([release + 1], rig.Probe.FramesOf("ADown"));
        Assert.Equal([release + 3], rig.Probe.FramesOf("AUp"));
        Assert.Empty(rig.Probe.FramesOf("Flick"));
    }

    [Fact]
    public void A_finger_that_leaves_a_button_by_15_units_within_66_ms_is_a_swipe_and_never_a_press()
    {
        using var rig = new ControlsRig();
        rig.Down(ControlsRig.A);
        // A move of 60 units is well beyond the 15 that make a swipe, and it comes one step after
        // the touch began, inside the 66 ms.
        rig.Move(ControlsRig.A + new Vector2(0, 60));
        int up = rig.Up();
        rig.Host.RunFrames(5);
        Assert.Empty(rig.Probe.FramesOf("ADown"));
        Assert.Empty(rig.Probe.FramesOf("AUp"));
        Assert.Equal([up + 1], rig.Probe.FramesOf("Flick"));
        var swipe = rig.Hub.GetMostRecetSwipeEvent();
        Assert.True(swipe.Valid);
        // The direction is the drag (0, 60) divided by its length, which gives (0, 1). The
        // sequence is 1 because this is the first swipe of a new hub.
        Assert.Equal((1, new Vector2(200, 200), new Vector2(200, 260), Vector2.UnitY), (swipe.Sequence, swipe.ScreenStartPosition, swipe.ScreenEndPosition, swipe.ScreenDirection));
    }

    [Theory]
    [InlineData(0.3f, "BUp")]
    [InlineData(0.7f, "BLong")]
    public void A_release_raises_the_up_action_whose_minimum_hold_it_passed_by_least(float held, string expected)
    {
        using var rig = new ControlsRig();
        rig.Down(ControlsRig.B);
        rig.Host.RunSeconds(held);
        rig.Up();
        rig.Host.RunFrames(3);
        // Both names are checked so that a long hold cannot raise BUp beside BLong: at 0.7 seconds
        // just BLong may appear, at 0.3 just BUp.
        var ups = new[] { "BUp", "BLong" }.Where(n => rig.Probe.FramesOf(n).Length > 0);
        Assert.Equal([expected], ups);
    }

    [Fact]
    public void A_panel_that_takes_a_finger_abandons_the_swipe_that_finger_began()
    {
        using var rig = new ControlsRig();
        rig.Down(ControlsRig.A);
        rig.Host.RunFrames(6); // past the 66 ms: pressed
        // At 200 units this drag would be long enough for a swipe, but the button already owns the
        // finger, so the release gives AUp and no Flick.
        rig.Move(ControlsRig.A + new Vector2(0, 200));
        rig.Up();
        rig.Host.RunFrames(5);
        Assert.Single(rig.Probe.FramesOf("ADown"));
        Assert.Single(rig.Probe.FramesOf("AUp"));
        Assert.Empty(rig.Probe.FramesOf("Flick"));
        Assert.False(rig.Hub.GetMostRecetSwipeEvent().Valid);
    }

    [Fact]
    public void An_up_from_switching_a_panel_mid_frame_comes_through_the_catcher_and_starts_no_hold()
    {
        using var rig = new ControlsRig();
        rig.Down(ControlsRig.B);
        // Two frames ahead, so the panel is switched off while B is held and from inside a running
        // frame, not between two frames.
        int switched = rig.NextFrame + 2;
        rig.Probe.During = frame => { if (frame == switched) rig.Hub.DisableButtonPanel("Plain"); };
        rig.Host.RunFrames(5);
        Assert.Equal([switched + 1], rig.Probe.FramesOf("BUp"));
        // A normal release may start a hold tied to the up action. An up forced by switching the
        // panel off must not, and it must still end BHeld.
        Assert.False(rig.Hub.IsHoldActionActive("AfterUp"));
        Assert.False(rig.Hub.IsHoldActionActive("BHeld"));
        Assert.False(rig.Panel("Plain").GameObject.ActiveSelf);
    }

    [Fact]
    public void Paused_cycles_see_nothing_and_caught_actions_wait_for_the_resume()
    {
        using var rig = new ControlsRig();
        int down = rig.Down(ControlsRig.B);
        rig.Hub.Pause();
        rig.Host.RunFrames(2);
        // Switching the panel off releases B while the hub is paused. The resulting BUp must stay
        // unseen for the ten frames below and must not be lost.
        rig.Hub.DisableButtonPanel("Plain");
        rig.Host.RunFrames(10);
        // BDown was raised in the cycle before the pause, so it is still seen one frame later even
        // though the hub is paused by then.
        Assert.Equal([down + 1], rig.Probe.FramesOf("BDown"));
        Assert.Empty(rig.Probe.FramesOf("BUp"));

        rig.Hub.Resume();
        // Read before any frame runs, so it names the first cycle after the resume. The waiting
        // BUp is raised there and seen one frame later.
        int resumed = rig.NextFrame;
        rig.Host.RunFrames(3);
        Assert.Equal([resumed + 1], rig.Probe.FramesOf("BUp"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Right_after_a_resume_only_touches_that_end_reach_the_swipe_tracks(bool begunBeforeThePause)
    {
        using var rig = new ControlsRig();
        if (begunBeforeThePause)
        {
            // Both cases drag 80 units over an empty spot. They differ in whether the finger went
            // down before the pause or in the first cycle after the resume.
            rig.Down(ControlsRig.Empty);
            rig.Move(ControlsRig.Empty + new Vector2(0, 80));
            rig.Hub.Pause();
            rig.Host.RunFrames(3);
            rig.Hub.Resume();
            rig.Up(); // the first cycle: an ending touch still finishes its swipe
        }
        else
        {
            rig.Hub.Pause();
            rig.Hub.Resume();
            rig.Down(ControlsRig.Empty); // the first cycle: a new finger is not taken
            rig.Move(ControlsRig.Empty + new Vector2(0, 80));
            rig.Up();
        }
        rig.Host.RunFrames(3);
        // Expects one Flick for the finger that was already being tracked, and none for the finger
        // whose beginning was passed over.
        Assert.Equal(begunBeforeThePause, rig.Probe.FramesOf("Flick").Length == 1);
    }

    [Fact]
    public void Enabling_a_panel_of_an_exclusivity_group_switches_the_others_off_and_releases_every_hold()
    {
        using var rig = new ControlsRig();
        var other = rig.Panel("Other");
        int uses = other.CurrentUsageCount;
        // SetEnabled returns false because the panel is on already, so the call changes nothing.
        Assert.False(other.SetEnabled(true, rig.Hub));
        rig.Down(ControlsRig.B);
        Assert.True(rig.Hub.IsHoldActionActive("BHeld"));

        // "Other" is on already: it counts no use, but its group partner goes off and lets go of B.
        rig.Hub.EnableButtonPanel("Other");
        Assert.Equal(uses, other.CurrentUsageCount);
        Assert.False(rig.Panel("Plain").PanelEnabled);
        Assert.False(rig.Panel("Plain").GameObject.ActiveSelf);
        Assert.False(rig.Hub.IsHoldActionActive("BHeld"));
        // The switch happened between frames, so its BUp belongs to the next cycle and is seen in
        // the frame after that.
        int next = rig.NextFrame;
        rig.Host.RunFrames(2);
        Assert.Equal([next + 1], rig.Probe.FramesOf("BUp"));

        rig.Hub.EnableButtonPanel("Plain");
        Assert.False(other.PanelEnabled);
        // The count of 2 is the earlier use of Plain plus this switch from off to on, unlike
        // Other, whose repeated enabling added nothing.
        Assert.Equal(2, rig.Panel("Plain").CurrentUsageCount);
    }

    [Fact]
    public void Two_fingers_work_at_once_one_holding_a_button_and_one_swiping()
    {
        using var rig = new ControlsRig();
        var input = rig.Host.Input;
        // Touches are fed to the input by finger id, with one step after each, so that the hub
        // meets them in separate cycles.
        input.TouchDown(1, ControlsRig.B);
        rig.Host.Step();
        input.TouchDown(2, ControlsRig.Empty);
        rig.Host.Step();
        input.TouchMove(2, ControlsRig.Empty + new Vector2(10, 90));
        rig.Host.Step();
        input.TouchUp(2);
        // TouchUp takes effect in the next step, so that frame is noted here before it runs.
        // Finger 1 is never lifted, which is why BHeld stays active and BUp stays empty.
        int lifted = rig.NextFrame;
        rig.Host.RunFrames(3);
        Assert.True(rig.Hub.IsHoldActionActive("BHeld"));
        Assert.Equal([lifted + 1], rig.Probe.FramesOf("Flick"));
        Assert.Empty(rig.Probe.FramesOf("BUp"));
    }

    [Theory]
    [InlineData(InputDevice.Touch, true)]
    [InlineData(InputDevice.Mouse, true)]
    [InlineData(InputDevice.Keyboard, false)]
    [InlineData(InputDevice.Gamepad, false)]
    public void Only_keys_and_pads_make_the_device_count_as_no_touch_screen(InputDevice last, bool touchScreen)
    {
        using var rig = new ControlsRig();
        var input = rig.Host.Input;
        // Touch has no case of its own: with no input at all the hub must already report a touch
        // screen.
        switch (last)
        {
            case InputDevice.Mouse: input.MousePosition = new Vector2(5, 5); break;
            case InputDevice.Keyboard: input.Press(KeyCode.Space); break;
            case InputDevice.Gamepad: input.SetGamepadButton(input.AddGamepad("Pad"), 0, true); break;
        }
        rig.Host.Step();
        Assert.Equal(touchScreen, rig.Hub.IsDeviceTouchScreen());
    }
}
