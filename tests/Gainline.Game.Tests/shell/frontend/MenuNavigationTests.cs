/*
 * Drives MenuNavigation through the built front end and checks which menu or popup shows, what the
 * stacks hold and which events fire. Each test builds its own FrontEndRig, acts through the mouse,
 * keys, a pad or direct navigator calls, and then reads the navigator's state. Menu changes fade
 * over many frames, so a test must wait for the transition before it checks the result or
 * navigates again. Popups are checked straight after the input. LastOperation and Flow are static,
 * and are read without going through the rig's navigator.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.UI;
using static DerirIvav.MenuNavigation;

namespace Gainline.Game.Tests.FrontEnd;

/// <summary>The navigator on the real front-end screens, driven by widget names with the mouse, keys and a pad.</summary>
public sealed class MenuNavigationTests
{
    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    public void Back_on_the_hub_offers_the_exit_popup_and_back_again_closes_it(string device)
    {
        using var rig = new FrontEndRig();
        int pad = rig.Host.Input.AddGamepad("Xbox 360 Controller");
        // Both devices must take the same path through the navigator: Escape on the keyboard, or
        // button 1 on the pad.
        void Back()
        {
            if (device == "keys") rig.Flow.Key(KeyCode.Escape);
            else rig.Flow.PadButton(pad, 1);
        }
        Assert.Equal("Hub", rig.Nav.GetCurrentMenuName());
        Back();
        Assert.True(FrontEndRig.Showing("ExitAppPopup"));
        Assert.Equal(NavigationType.Popup, LastOperation);
        Back();
        Assert.False(FrontEndRig.Showing("ExitAppPopup"));
        Assert.Equal("", rig.Nav.GetCurrentPopupName());
        Assert.True(FrontEndRig.Showing("Hub"));
    }

    [Fact]
    public void The_mouse_opens_settings_and_exit_and_their_buttons_close_them()
    {
        using var rig = new FrontEndRig();
        rig.Flow.Press("Hub/Settings");
        Assert.True(FrontEndRig.Showing("SettingsPopup"));
        rig.Flow.Press("SettingsPopup/Panel/Back");
        Assert.False(FrontEndRig.Showing("SettingsPopup"));
        rig.Flow.Press("Hub/Exit");
        Assert.True(FrontEndRig.Showing("ExitAppPopup"));
        rig.Flow.Press("ExitAppPopup/Panel/No");
        Assert.False(FrontEndRig.Showing("ExitAppPopup"));
        // Answering No must only close the popup; the application must not have begun to quit.
        Assert.False(Application.IsQuitting);
    }

    [Fact]
    public void Keys_move_to_a_button_and_enter_presses_it()
    {
        using var rig = new FrontEndRig();
        rig.Flow.Key(KeyCode.Escape);
        Assert.True(FrontEndRig.Showing("ExitAppPopup"));
        // The override makes the front end behave as if a non-touch device were in use, whatever
        // the machine has. It is static and would outlast the rig, so the finally block clears it.
        NonTouchHelper.s_nonTouchOverride = true;
        try
        {
            // Two frames pass before the selection is read, which gives the popup time to select
            // its default button.
            rig.Host.RunFrames(2);
            Assert.Equal("No", EventSystem.Current!.CurrentSelectedGameObject?.Name);
            rig.Flow.Key(KeyCode.RightArrow);
            Assert.Equal("Yes", EventSystem.Current!.CurrentSelectedGameObject?.Name);
            // Left returns the selection from Yes to No, so Return presses No and the popup
            // closes.
            rig.Flow.Key(KeyCode.LeftArrow);
            rig.Flow.Key(KeyCode.Return);
            Assert.False(FrontEndRig.Showing("ExitAppPopup"));
        }
        finally { NonTouchHelper.s_nonTouchOverride = null; }
    }

    [Fact]
    public void A_popup_shown_over_a_popup_is_not_stacked_but_one_navigated_forward_is()
    {
        using var rig = new FrontEndRig();
        var second = rig.AddPopup("SecondPopup");
        rig.Flow.Press("Hub/Settings");
        // PopupShow leaves no way back to the popup beneath, so one Escape closes both.
        // PopupNavigateForward below hides the first popup and stacks it, so Escape brings it back
        // and empties the stack again.
        rig.Nav.PopupShow(second);
        rig.Flow.Key(KeyCode.Escape);
        Assert.False(FrontEndRig.Showing("SettingsPopup"));
        Assert.False(FrontEndRig.Showing("SecondPopup"));

        rig.Flow.Press("Hub/Settings");
        rig.Nav.PopupNavigateForward(second);
        Assert.False(FrontEndRig.Showing("SettingsPopup"));
        rig.Flow.Key(KeyCode.Escape);
        Assert.True(FrontEndRig.Showing("SettingsPopup"));
        Assert.False(FrontEndRig.Showing("SecondPopup"));
        Assert.Equal(NavigationType.PopupBackwards, LastOperation);
        Assert.Empty(rig.Nav.PopupStack);

        // Back with an empty menu stack and a popup name still current: nothing happens.
        rig.Flow.Key(KeyCode.Escape);
        Assert.True(FrontEndRig.Showing("SettingsPopup"));
        Assert.False(FrontEndRig.Showing("ExitAppPopup"));
    }

    [Fact]
    public void A_menu_reached_forward_fades_in_and_goes_back_on_escape_and_input_waits_during_the_fade()
    {
        using var rig = new FrontEndRig();
        var team = rig.AddMenu("TeamMenu");
        int shown = 0;
        rig.Nav.MenuShownEvent += () => shown++;
        rig.Nav.NavigateForward(team);
        Assert.Equal(NavigationType.Forwards, LastOperation);
        // Ten frames are well inside the fade, which lasts over two seconds, so the input below
        // arrives while the event system is switched off.
        rig.Host.RunFrames(10);
        Assert.True(rig.Nav.InTransition);
        Assert.False(EventSystem.Current!.Enabled);
        // Back and taps during the fade do nothing.
        rig.Flow.Key(KeyCode.Escape);
        rig.Flow.Press("Hub/Exit");
        Assert.False(FrontEndRig.Showing("ExitAppPopup"));
        rig.WaitForTransition();
        Assert.True(EventSystem.Current!.Enabled);
        Assert.Equal("TeamMenu", rig.Nav.GetCurrentMenuName());
        Assert.False(FrontEndRig.Showing("Hub"));
        Assert.Equal(1, shown);
        Assert.Equal(1f, team.GetComponent<CanvasGroup>()!.Alpha);
        // The stack holds the menu that was left, not the one now shown; going back takes it off
        // again.
        Assert.Equal([rig.Nav.HomeMenu!], rig.Nav.MenuStack);

        rig.Flow.Key(KeyCode.Escape);
        rig.WaitForTransition();
        Assert.Equal("Hub", rig.Nav.GetCurrentMenuName());
        Assert.True(FrontEndRig.Showing("Hub"));
        Assert.Empty(rig.Nav.MenuStack);
        Assert.Equal(NavigationType.PopupHide, LastOperation);
    }

    [Fact]
    public void A_fade_takes_a_second_out_a_pause_and_a_second_in()
    {
        using var rig = new FrontEndRig();
        var team = rig.AddMenu("TeamMenu");
        rig.Nav.NavigateForward(team);
        int frames = 0;
        // Frames are counted and multiplied by the host's fixed step, so the result is simulated
        // time, not time on the clock. The two one-second fades leave 0.15 to 0.3 seconds for the
        // pause between them. The limit of 600 frames ends the loop if the transition never does.
        while (rig.Nav.InTransition && frames < 600) { rig.Host.Step(); frames++; }
        Assert.InRange(frames * rig.Host.FrameStep, 2.15f, 2.3f);
    }

    [Fact]
    public void A_menu_without_a_canvas_group_switches_at_once_and_is_announced()
    {
        using var rig = new FrontEndRig();
        // Without a canvas group there is no alpha to fade, yet MenuShownEvent must still fire
        // exactly once. Moving sideways also leaves the stack empty, so there is no way back to
        // the hub from here.
        var plain = rig.AddMenu("PlainMenu", canvasGroup: false);
        int shown = 0;
        rig.Nav.MenuShownEvent += () => shown++;
        rig.Nav.NavigateSideways(plain);
        rig.WaitForTransition();
        Assert.Equal(1, shown);
        Assert.Equal("PlainMenu", rig.Nav.GetCurrentMenuName());
        Assert.Empty(rig.Nav.MenuStack);
    }

    [Fact]
    public void Back_to_the_flow_start_ends_the_flow_and_back_elsewhere_keeps_it()
    {
        using var rig = new FrontEndRig();
        var a = rig.AddMenu("MenuA");
        var b = rig.AddMenu("MenuB");
        // The flow remembers the menu it began on, here the hub. After two steps forward, the
        // first step back reaches MenuA and the flow stays PreMatch; the second reaches the hub,
        // which ends the flow and clears its start menu.
        rig.Nav.BeginPreMatchFlow();
        Assert.Same(rig.Nav.HomeMenu, rig.Nav.FlowStartMenu);
        rig.Nav.NavigateForward(a);
        rig.WaitForTransition();
        rig.Nav.NavigateForward(b);
        rig.WaitForTransition();
        rig.Nav.NavigateBack();
        rig.WaitForTransition();
        Assert.Equal(FlowType.PreMatch, Flow);
        rig.Nav.NavigateBack();
        rig.WaitForTransition();
        Assert.Equal(FlowType.None, Flow);
        Assert.Null(rig.Nav.FlowStartMenu);
    }

    [Fact]
    public void GoHome_fades_home_even_with_an_empty_stack_but_NavigateHome_does_not()
    {
        using var rig = new FrontEndRig();
        var other = rig.AddMenu("Other");
        // Going sideways leaves the hub without stacking it. NavigateHome then has nothing to go
        // back through and stays put, while GoHome does not depend on the stack and fades to the
        // hub directly.
        rig.Nav.NavigateSideways(other);
        rig.WaitForTransition();
        Assert.Empty(rig.Nav.MenuStack);

        rig.Nav.NavigateHome();
        Assert.False(rig.Nav.InTransition);
        Assert.Equal("Other", rig.Nav.GetCurrentMenuName());

        GoHome();
        Assert.True(rig.Nav.InTransition);
        Assert.Equal(NavigationType.Direct, LastOperation);
        rig.WaitForTransition();
        Assert.Equal("Hub", rig.Nav.GetCurrentMenuName());
    }

    [Fact]
    public void Popups_closed_together_are_announced_once()
    {
        using var rig = new FrontEndRig();
        int closed = 0, shown = 0;
        rig.Nav.AllPopupsClosedEvent += () => closed++;
        rig.Nav.PopupShownEvent += () => shown++;
        rig.Flow.Press("Hub/Settings");
        // PopupHideAll must raise the closed event once for the whole call, to match the one shown
        // event from opening settings.
        rig.Nav.PopupHideAll();
        Assert.Equal((1, 1), (shown, closed));
        Assert.Equal(NavigationType.PopupHide, LastOperation);
    }

    [Fact]
    public void With_fresh_data_the_first_match_starts_once_after_three_seconds_with_kits_0_and_0()
    {
        FranchiseTeamManager? manager = null;
        // The manager is created in the callback so that it exists before the screens are built,
        // and the navigator can then be linked to it. The variable is null until the rig's
        // constructor has run the callback.
        using var rig = new FrontEndRig(beforeBuild: () => manager = new GameObject("FranchiseTeamManager").AddComponent<FranchiseTeamManager>());
        Assert.False(rig.Nav.HasPlayedTutorialMatch());
        Assert.Same(rig.Nav, manager!.MenuNavigation);
        // The checks fall on either side of three seconds: nothing at 2.8, one match at 3.1. Four
        // more seconds then pass to show that the start does not repeat.
        rig.Host.RunSeconds(2.8f);
        Assert.Empty(rig.Matches);
        rig.Host.RunSeconds(0.3f);
        Assert.Equal([(0, 0)], rig.Matches);
        rig.Host.RunSeconds(4f);
        Assert.Single(rig.Matches);
    }

    [Fact]
    public void The_hub_scene_has_played_its_first_match_and_shows_the_hub()
    {
        using var rig = new FrontEndRig(hubScene: true);
        Assert.True(rig.Nav.HasPlayedTutorialMatch());
        // The run goes past the three-second mark at which fresh data would start the first match,
        // so an empty list here means it was held back.
        rig.Host.RunSeconds(3.5f);
        Assert.Empty(rig.Matches);
        Assert.True(FrontEndRig.Showing("Hub"));
    }

    [Fact]
    public void CloseApp_flushes_the_saves_before_the_application_stops()
    {
        using var rig = new FrontEndRig();
        var order = new List<string>();
        // The handler notes whether the application was already quitting when it was called, so a
        // flush in the wrong order, or a second one, changes the list. The event is static, so the
        // handler must be removed even when the test fails.
        void Flush() => order.Add(Application.IsQuitting ? "flush after quit" : "flush");
        FlushingSaves += Flush;
        try
        {
            rig.Flow.Key(KeyCode.Escape);
            rig.Flow.Press("ExitAppPopup/Panel/Yes");
        }
        finally { FlushingSaves -= Flush; }
        Assert.Equal(["flush"], order);
        Assert.True(Application.IsQuitting);
    }

    [Fact]
    public void A_navigator_switched_off_mid_fade_gives_input_back()
    {
        using var rig = new FrontEndRig();
        rig.Nav.NavigateForward(rig.AddMenu("TeamMenu"));
        // The navigator is switched off five frames into the fade, while input is still blocked.
        // Nothing would finish the transition after that, so disabling it has to restore the event
        // system and end the transition itself.
        rig.Host.RunFrames(5);
        Assert.False(EventSystem.Current!.Enabled);
        rig.Nav.GameObject.SetActive(false);
        Assert.True(EventSystem.Current!.Enabled);
        Assert.False(rig.Nav.InTransition);
    }
}
