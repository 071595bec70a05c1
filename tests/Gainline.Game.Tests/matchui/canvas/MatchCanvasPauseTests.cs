/*
 * Drives pausing from its different entrances: Escape, pad Start, the HUD button, loss of focus
 * and direct calls. Input goes through the rig's Flow or Host, and the result is read from the
 * time scale, the control hub and the visibility of the pause menu. A pause holds the clock and
 * the controls together, and it outlasts moves between the menu, its controls view and team
 * management. Leaving it through Resume, pad Start or Quit sets the clock running again. The tests
 * also cover the menu's option toggles and its choice of controls page.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.UI;
using Auto = DerirIvav.GameplayOptions.AutoMode;
using H = DerirIvav.DirectorState.HighLevelState;

namespace Gainline.Game.Tests.MatchCanvas;

/// <summary>Pausing and the pause menu, driven by scripted keys, pad presses and clicks on the menu's widgets.</summary>
public sealed class MatchCanvasPauseTests
{
    private const int kPadStart = 7;

    /// <summary>
    /// Both halves are needed: the time scale can be zero for other reasons, as the "KickBullet"
    /// test below shows, without the controls being paused.
    /// </summary>
    private static bool Paused(CanvasRig r) => Time.TimeScale == 0f && r.Hub.Paused;

    [Fact]
    public void Escape_in_play_pauses_and_the_controls_view_backs_out_to_the_general_view_then_resume_runs_on()
    {
        using var r = new CanvasRig();
        r.InPlay();
        r.Host.Step();
        r.Flow.Key(KeyCode.Escape);
        Assert.True(Paused(r), "Escape in play did not stop the clock and the controls");
        Assert.True(r.Pause.IsVisible());

        r.Flow.Press("PauseCanvas/Panel/MainSettingsCanvas/ViewControlsButton");
        Assert.True(r.Pause.isViewControlsOn());
        Assert.True(r.Pause.ControlsCanvas!.GameObject.ActiveSelf);
        Assert.False(r.Pause.MainSettingsCanvas!.GameObject.ActiveSelf);
        // Escape backs out one level at a time: in the controls view it only returns to the
        // general view, and the match must stay paused.
        r.Flow.Key(KeyCode.Escape);
        Assert.False(r.Pause.isViewControlsOn());
        Assert.True(r.Pause.MainSettingsCanvas.GameObject.ActiveSelf);
        Assert.True(Paused(r), "leaving the controls view resumed the match");

        r.Flow.Press("PauseCanvas/Panel/MainSettingsCanvas/ResumeButton");
        Assert.False(r.Pause.IsVisible());
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(r.Hub.Paused);
    }

    [Fact]
    public void Escape_outside_play_does_nothing_but_leave_an_open_team_management_for_the_menu()
    {
        using var r = new CanvasRig();
        // The state is set to the anthem, so Escape finds no play to pause and must leave both
        // clock and menu alone.
        r.Director.HighLevelState = H.NationalAnthem;
        r.Flow.Key(KeyCode.Escape);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(r.Pause.IsVisible());

        r.InPlay();
        r.Flow.Key(KeyCode.Escape);
        r.Flow.Press("PauseCanvas/Panel/MainSettingsCanvas/TeamManagementButton");
        var management = r.UI.TeamManagement!;
        Assert.True(management.IsVisible());
        Assert.False(r.Pause.IsVisible());
        Assert.True(Paused(r));
        // Team management replaces the menu without lifting the pause, so Escape here has to bring
        // the menu back, not resume the match.
        r.Flow.Key(KeyCode.Escape);
        Assert.False(management.IsVisible());
        Assert.True(r.Pause.IsVisible());
        Assert.True(Paused(r));
    }

    [Fact]
    public void With_the_keys_the_menu_opens_on_resume_arrows_move_and_enter_presses()
    {
        // The override is static and would leak into later tests, so the finally block puts it
        // back to null even when an assert fails. It is set before the rig is built, so the whole
        // run sees it.
        NonTouchHelper.s_nonTouchOverride = true;
        try
        {
            using var r = new CanvasRig();
            r.InPlay();
            r.Flow.Key(KeyCode.Escape);
            var events = EventSystem.Current!;
            Assert.Equal("ResumeButton", events.CurrentSelectedGameObject?.Name);
            r.Flow.Key(KeyCode.DownArrow);
            Assert.Equal("TeamManagementButton", events.CurrentSelectedGameObject?.Name);
            // Down and then Up lands on Resume again, so Return presses that button and closes the
            // menu.
            r.Flow.Key(KeyCode.UpArrow);
            r.Flow.Key(KeyCode.Return);
            Assert.False(r.Pause.IsVisible());
            Assert.Equal(1f, Time.TimeScale);
        }
        finally
        {
            NonTouchHelper.s_nonTouchOverride = null;
        }
    }

    [Fact]
    public void Pad_start_pauses_and_the_next_press_resumes_one_press_never_doing_both()
    {
        using var r = new CanvasRig();
        int pad = r.Host.Input.AddGamepad("Xbox 360 Controller");
        // The step lets the remapper notice the new pad, which the next line confirms before any
        // button is pressed.
        r.Host.Step();
        Assert.True(PhysicalControllerRemapper.ControllerConnected);
        r.InPlay();
        r.Host.Step();
        r.Flow.PadButton(pad, kPadStart);
        Assert.True(Paused(r), "pad Start did not pause");
        Assert.True(r.Pause.IsVisible());
        // Half a second without another press: had the menu taken the same press as its own, the
        // match would be running again by now.
        r.Run(0.5f);
        Assert.True(Paused(r));
        r.Flow.PadButton(pad, kPadStart);
        Assert.False(r.Pause.IsVisible());
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_pad_does_not_pause_again_from_the_hud_while_the_clock_is_stopped()
    {
        using var r = new CanvasRig();
        int pad = r.Host.Input.AddGamepad("Xbox 360 Controller");
        r.InPlay();
        r.Host.Step();
        // Stops the clock through the timescale stack without pausing the controls. The Paused
        // helper would not isolate the cause here, so the menu and the hub are checked on their
        // own.
        TimescaleStack.SetTimescale("KickBullet", 0f);
        r.Flow.PadButton(pad, kPadStart);
        Assert.False(r.Pause.IsVisible());
        Assert.False(r.Hub.Paused);
    }

    [Fact]
    public void Losing_focus_in_play_pauses_and_regaining_it_keeps_the_pause()
    {
        using var r = new CanvasRig();
        r.InPlay();
        r.Host.Step();
        r.Host.Input.HasFocus = false;
        r.Host.Step();
        Assert.True(Paused(r));
        Assert.True(r.Pause.IsVisible());
        // Regaining focus must not undo the pause; the player has to resume from the menu.
        r.Host.Input.HasFocus = true;
        r.Run(0.5f);
        Assert.True(Paused(r));
    }

    [Fact]
    public void The_hud_pause_button_pauses_when_clicked()
    {
        using var r = new CanvasRig();
        r.InPlay();
        r.Host.Step();
        r.Flow.Press("HudCanvas/PauseButton");
        Assert.True(Paused(r));
        Assert.True(r.Pause.IsVisible());
    }

    [Fact]
    public void While_the_tutorial_fade_shows_pausing_is_refused_and_a_resume_keeps_the_menu_and_the_pause()
    {
        using var r = new CanvasRig();
        r.InPlay();
        r.Flow.Key(KeyCode.Escape);
        Assert.True(Paused(r));
        // The fade comes up over a match already paused. Resume must then change nothing at all,
        // since hiding the menu alone would leave the game stopped with no way on.
        r.Show("tutorialfade");
        r.Flow.Press("PauseCanvas/Panel/MainSettingsCanvas/ResumeButton");
        Assert.True(r.Pause.IsVisible(), "the menu went while the game stayed paused");
        Assert.True(Paused(r));
        // PauseGame reports the refusal through its return value, so callers can tell that no new
        // pause began.
        Assert.False(r.UI.PauseGame());
        r.Hide("tutorialfade");
        // The fade plays itself out before it goes.
        Assert.True(r.Flow.WaitFor(() => !r.Part<TutorialFade>().GameObject.ActiveSelf, 60));
        r.Flow.Press("PauseCanvas/Panel/MainSettingsCanvas/ResumeButton");
        Assert.False(r.Pause.IsVisible());
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Options_load_into_the_toggles_and_clicks_write_them_at_once()
    {
        using var r = new CanvasRig();
        var options = r.Director.DirectorData!.GameplayOptions;
        // 7 matches none of the three camera toggles, so all of them must load as off instead of
        // one being picked as a default.
        options.CameraHeight = (CameraHeight)7;
        options.PlayerNames = false;
        options.UserAutoplayOptions = Auto.Sprint | Auto.Try | Auto.Ground;
        r.InPlay();
        r.Flow.Key(KeyCode.Escape);
        var p = r.Pause;
        Assert.Equal((false, false, false), (p.CameraLow!.IsOn, p.CameraMedium!.IsOn, p.CameraHigh!.IsOn));
        Assert.Equal((false, true), (p.PlayerNamesOn!.IsOn, p.PlayerNamesOff!.IsOn));
        Assert.Equal((true, false), (p.AutoSprintOn!.IsOn, p.AutoSprintOff!.IsOn));

        // Press also takes a path that starts further down the tree, as here without
        // "PauseCanvas/Panel".
        r.Flow.Press("MainSettingsCanvas/CameraRow/CameraHigh");
        r.Flow.Press("MainSettingsCanvas/NamesRow/PlayerNamesOn");
        r.Flow.Press("MainSettingsCanvas/SprintRow/AutoSprintOff");
        Assert.Equal(CameraHeight.High, options.CameraHeight);
        Assert.True(options.PlayerNames);
        // The auto modes are flags: switching Sprint off clears that one bit and leaves Try and
        // Ground set.
        Assert.Equal(Auto.Try | Auto.Ground, options.UserAutoplayOptions);
        Assert.False(p.AutoSprintOn.IsOn);
        Assert.True(Paused(r));
    }

    [Fact]
    public void The_controls_view_shows_the_pad_page_with_a_pad_and_follows_it_being_unplugged()
    {
        using var r = new CanvasRig();
        int pad = r.Host.Input.AddGamepad("Xbox 360 Controller");
        r.InPlay();
        r.Host.Step();
        // Called directly, pausing and showing the menu are two steps: PauseGame stops the match,
        // and ShowHideOverlay brings up the overlay.
        r.UI.PauseGame();
        r.UI.ShowHideOverlay(GameMatchUI.kPause, true);
        r.Pause.OnViewControls();
        Assert.True(r.Pause.ControllerControlsCanvas!.GameObject.ActiveSelf);
        Assert.False(r.Pause.ControlsCanvas!.GameObject.ActiveSelf);
        r.Host.Input.RemoveGamepad(pad);
        // The match is still paused, so the page has to notice the unplugged pad while game time
        // stands still.
        r.Run(0.2f);
        Assert.False(r.Pause.ControllerControlsCanvas.GameObject.ActiveSelf);
        Assert.True(r.Pause.ControlsCanvas.GameObject.ActiveSelf);
        Assert.True(r.Pause.StandardControls!.IsOn);
        Assert.True(r.Pause.ButtonControlScroller!.ActiveSelf);
        // The two scrollers exclude each other: choosing the advanced controls shows the swipe one
        // and hides the button one.
        r.Flow.Press("ControlsCanvas/AdvancedControls");
        Assert.True(r.Pause.SwipeControlScroller!.ActiveSelf);
        Assert.False(r.Pause.ButtonControlScroller.ActiveSelf);
    }

    [Fact]
    public void Quit_resumes_first_then_ends_the_director_by_hand_without_asking()
    {
        using var r = new CanvasRig();
        var ends = new List<Director.EndCondition>();
        r.Director.OnDirectorEnded.AddListener(ends.Add);
        r.InPlay();
        r.Flow.Key(KeyCode.Escape);
        r.Flow.Press("PauseCanvas/Panel/MainSettingsCanvas/QuitButton");
        // Comparing the whole list also proves that the end was raised once, with no second event
        // from the resume that comes first.
        Assert.Equal([Director.EndCondition.ManualExit], ends);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(r.Pause.IsVisible(), "the director's end hides every overlay");
    }
}
