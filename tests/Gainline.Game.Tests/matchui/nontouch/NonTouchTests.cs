/*
 * Feeds simulated keys, pads and mouse moves to the penalty panel and to menu navigation.
 * PenaltyRig builds a panel by hand over a match fixture, while KeyCounter records the directions
 * that a NonTouchHelper reports. Input set on the host takes effect in a later frame, so the tests
 * set it, step and then assert. The helper's override and menu stack are static, so a test that
 * changes the override has to put it back.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.UI;
using Gainline.Game.Tests.MatchCore;
using QuorinGameControls;

namespace Gainline.Game.Tests.Controls;

/// <summary>Menus and the penalty panel driven by keys and pads.</summary>
public class NonTouchTests
{
    /// <summary>
    /// The order matters: an option's index here is the number SelectedOption reports and the index
    /// of its key and pad button. Index 1 is KickToTouch on Alpha2 or B, and index 2 is KickToGoal
    /// on Alpha3 or X.
    /// </summary>
    private static readonly Match.PenaltyOption[] s_options =
        [Match.PenaltyOption.Scrum, Match.PenaltyOption.KickToTouch, Match.PenaltyOption.KickToGoal, Match.PenaltyOption.TapAndGo];

    private sealed class PenaltyRig : IDisposable
    {
        public readonly MatchFixture F = new();
        public readonly PenaltyUINonTouch Panel;

        public PenaltyRig()
        {
            // The side is put under user control before it is given the penalty, as the panel is
            // for a user's choice.
            F.Home.TeamAI!.PlayerControl.ControlMode = PlayerAI.ControlMode.UserControl;
            F.Match.SetupRestartOfPlayState(Match.MatchState.Penalty, new Vector2(0f, 20f), F.Home, false);
            var root = new GameObject("Penalty");
            // The root stays inactive while the fields are filled, so the panel first becomes
            // active with its buttons, keys and match in place.
            root.SetActive(false);
            Panel = root.AddComponent<PenaltyUINonTouch>();
            Panel.PenaltyButtons = s_options.Select((option, i) =>
            {
                var go = new GameObject($"Option{i}");
                go.Transform.SetParent(root.Transform);
                var penaltyButton = go.AddComponent<PenaltyUIPenaltyButton>();
                penaltyButton.Option = option;
                penaltyButton.Button = go.AddComponent<Button>();
                return penaltyButton;
            }).ToArray();
            Panel.PenaltyKeys = ["Alpha1", "Alpha2", "Alpha3", "Alpha4"];
            Panel.PenaltyPhysicalButtons = [ScriptableControllerMap.ControllerButton.A, ScriptableControllerMap.ControllerButton.B,
                ScriptableControllerMap.ControllerButton.X, ScriptableControllerMap.ControllerButton.Y];
            Panel.Object = F.Match;
            root.SetActive(true);
            F.Host.Step();
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void A_pad_button_chooses_its_option_two_frames_on_and_another_press_replaces_it()
    {
        using var rig = new PenaltyRig();
        int pad = rig.F.Host.Input.AddGamepad("Xbox 360 Controller");
        // A frame passes with the pad connected before a button goes down.
        rig.F.Host.Step();
        rig.F.Host.Input.SetGamepadButton(pad, 2, true); // X: option 2
        rig.F.Host.Step();
        // SelectedOption is the panel's pending choice; the match's SelectedPenaltyOption stays
        // null until that choice lands.
        Assert.Equal(2, rig.Panel.SelectedOption);
        rig.F.Host.Input.SetGamepadButton(pad, 2, false);
        rig.F.Host.Input.SetGamepadButton(pad, 1, true); // B before the choice lands: option 1 instead
        rig.F.Host.Step();
        Assert.Equal(1, rig.Panel.SelectedOption);
        Assert.Null(rig.F.Match.SelectedPenaltyOption);
        // X was read in the first frame and B in the second, so B's choice lands by the fourth.
        // Had X not been replaced, the match would hold KickToGoal.
        rig.F.Host.Step();
        rig.F.Host.Step();
        Assert.Equal(Match.PenaltyOption.KickToTouch, rig.F.Match.SelectedPenaltyOption);
    }

    [Theory]
    [InlineData(true, Match.PenaltyOption.KickToGoal)]
    [InlineData(false, null)]
    public void Keys_choose_an_option_only_while_the_keyboard_was_the_last_input(bool keyboardLast, Match.PenaltyOption? expected)
    {
        using var rig = new PenaltyRig();
        if (!keyboardLast)
        {
            rig.F.Host.Input.MousePosition = new Vector2(5, 5);
            rig.F.Host.Step();
        }
        rig.F.Host.Input.Tap(KeyCode.Alpha3);
        // The mouse moves again together with the tap, so the keyboard is not the last input when
        // the key is read.
        if (!keyboardLast) rig.F.Host.Input.MousePosition = new Vector2(9, 9);
        // Four frames cover reading the key and the two-frame delay, so a null result means the
        // key was ignored and is not merely still pending.
        rig.F.Host.RunFrames(4);
        Assert.Equal(expected, rig.F.Match.SelectedPenaltyOption);
    }

    private sealed class KeyCounter : Component, INonTouchKeys
    {
        public readonly List<(int Frame, NonTouchKeyDirection Direction)> Heard = [];
        public NonTouchHelper Helper = new();

        /// <summary>
        /// The helper does no polling of its own: it looks at the input once for each Update of
        /// this component.
        /// </summary>
        protected override void Update() => Helper.UpdateNonTouch();

        public void OnNonTouchKeyPressed(Button button, NonTouchKeyDirection direction)
        {
            // Calls that carry no direction are dropped, so Heard holds real presses and repeats,
            // each with the frame it came in.
            if (direction != NonTouchKeyDirection.NonTouchKeyNone) Heard.Add((Time.FrameCount, direction));
        }
    }

    [Fact]
    public void A_held_direction_sends_one_event_then_repeats_after_half_a_second_then_every_0_15_s()
    {
        using var host = new HeadlessHost();
        // Turns the navigation on although the host is headless, and has to be set before the
        // helper is woken and enabled.
        NonTouchHelper.s_nonTouchOverride = true;
        try
        {
            new GameObject("EventSystem").AddComponent<EventSystem>();
            var screen = new GameObject("Screen");
            var button = new GameObject("Only");
            button.Transform.SetParent(screen.Transform);
            button.AddComponent<Button>();
            var counter = screen.AddComponent<KeyCounter>();
            counter.Helper.AwakeNonTouch(screen, null, isPopup: false, scrollName: null);
            counter.Helper.OnEnableNonTouch(null);
            host.Step();
            host.Input.Press(KeyCode.RightArrow);
            // The press is read in the next frame, so that frame is time zero for the
            // measurements.
            int first = Time.FrameCount + 1;
            // The key is held for 0.81 s. Events are due at 0, 0.5, 0.65 and 0.8 s, which makes
            // four; a fifth at 0.95 s falls outside.
            host.RunSeconds(0.5f + 0.15f * 2 + 0.01f);
            var times = counter.Heard.Select(h => (h.Frame - first) * host.FrameStep).ToArray();
            Assert.All(counter.Heard, h => Assert.Equal(NonTouchKeyDirection.NonTouchKeyRight, h.Direction));
            Assert.Equal(4, times.Length);
            Assert.Equal(0f, times[0], 3);
            // A repeat can only fire on a frame, so it may be up to one frame late. The 0.001
            // allows for rounding.
            Assert.InRange(times[1], 0.5f - 0.001f, 0.5f + host.FrameStep);
            Assert.InRange(times[2] - times[1], 0.15f - 0.001f, 0.15f + host.FrameStep);
            Assert.Single(NonTouchHelper.MenuStack);
        }
        finally
        {
            // The override is static and would carry over into other tests, so it is cleared even
            // when an assertion fails.
            NonTouchHelper.s_nonTouchOverride = null;
        }
    }

    [Fact]
    public void Headless_the_navigation_is_inert_and_the_helpers_that_need_no_device_still_work()
    {
        using var host = new HeadlessHost();
        var screen = new GameObject("Screen");
        var child = new GameObject("Deep");
        child.Transform.SetParent(screen.Transform);
        var button = child.AddComponent<Button>();
        var helper = new NonTouchHelper();
        helper.AwakeNonTouch(screen, null, false, null);
        helper.OnEnableNonTouch(null);
        helper.UpdateNonTouch();
        Assert.Empty(helper.Buttons);
        Assert.Empty(NonTouchHelper.MenuStack);
        Assert.Same(button, NonTouchHelper.FindButton(screen, "Deep"));
        helper.EnableButton("Deep", false);

        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var go = new GameObject($"T{i}");
            return go.AddComponent<Toggle>();
        }).ToArray();
        toggles[1].IsOn = true;
        // A step of 1 from the second toggle switches on the third, and a step of 0 then leaves it
        // on.
        NonTouchHelper.ToggleNavigate(toggles[0], toggles[1], toggles[2], 1f);
        Assert.True(toggles[2].IsOn);
        NonTouchHelper.ToggleNavigate(toggles[0], toggles[1], toggles[2], 0f);
        Assert.True(toggles[2].IsOn);
    }
}
