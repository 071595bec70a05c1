/*
 * Checks how a gamepad's name leads to a controller family, how that family's map turns raw axes
 * and buttons into logical ones, and when a panel's physical button fires. The pad tests create a
 * headless host first, then swap in any map or map text, then add the pad and step the host,
 * because the static readings are asserted only after a step has seen the pad. The button tests
 * drive the Space key instead and call CheckButton by hand once a frame. They pass their own time
 * step, so hold times don't depend on the host's frame length.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.UI;
using QuorinGameControls;
using static QuorinGameControls.ScriptableControllerMap;
using ControllerType = DerirIvav.PhysicalControllerRemapper.PhysicalControllerType;

namespace Gainline.Game.Tests.Controls;

/// <summary>Pads: recognised by name, read through their maps, and the physical buttons of the panels.</summary>
public class ControllerTests
{
    /// <summary>
    /// Two rows give Unknown for names that contain "Xbox" in some case, so the word alone decides
    /// nothing. "Xbox Controller" is one of them, and it still ends up as a 360 pad once a standard
    /// pad of that name is connected, so that fallback lies outside DetermineControllerType.
    /// </summary>
    [Theory]
    [InlineData("Xbox 360 Wireless Receiver", ControllerType.Xbox360)]
    [InlineData("Wireless Controller", ControllerType.PS4)]
    [InlineData("Sony DUALSHOCK 4", ControllerType.PS4)]
    [InlineData("Sony PLAYSTATION(R)3 Controller", ControllerType.PS3)]
    [InlineData("Xbox One Wired Controller", ControllerType.XboxOneWired)]
    [InlineData("Xbox Bluetooth Gamepad", ControllerType.XboxWireless)]
    [InlineData("xbox one", ControllerType.Unknown)]
    [InlineData("Xbox Controller", ControllerType.Unknown)]
    [InlineData("", ControllerType.Unknown)]
    public void A_pad_name_gives_its_family_by_the_rules_in_order(string name, ControllerType expected) =>
        Assert.Equal(expected, PhysicalControllerRemapper.DetermineControllerType(name));

    [Theory]
    [InlineData(ControllerType.Xbox360)]
    [InlineData(ControllerType.XboxOneWired)]
    [InlineData(ControllerType.XboxWireless)]
    [InlineData(ControllerType.PS3)]
    [InlineData(ControllerType.PS4)]
    public void Every_map_loads_with_every_logical_input(ControllerType type)
    {
        using var host = new HeadlessHost();
        var map = PhysicalControllerRemapper.ReadMap($"QuorinGameControls/Linux/{type}");
        Assert.NotNull(map);
        // The dictionary is keyed by button, so equal counts mean that no logical button is
        // missing. Enum.GetValues lists a value once per name, so adding an alias to
        // ControllerButton would break this equality even with complete maps.
        Assert.Equal(Enum.GetValues<ControllerButton>().Length, map!.ButtonMappingDictionary.Count);
        Assert.Equal(2, map.StickMappingDictionary.Count);
        Assert.Equal(2, map.TriggerMappingDictionary.Count);
    }

    /// <summary>
    /// Rows two and three are well-formed JSON with unusable content: an empty input name, and a
    /// trigger range whose ends are equal, which leaves no width to scale by.
    /// </summary>
    [Theory]
    [InlineData("{ \"ButtonMappings\": [ { \"Button\": \"Start\", \"InputName\": \"joystick button 7\" } ] }")]
    [InlineData("{ \"ButtonMappings\": [ { \"Button\": \"A\", \"InputName\": \"\" } ] }")]
    [InlineData("{ \"TriggerMappings\": [ { \"Trigger\": \"LeftTrigger\", \"InputName\": \"joystick axis 5\", \"InputLow\": 1, \"InputHigh\": 1 } ] }")]
    [InlineData("not json")]
    public void A_malformed_map_is_logged_by_file_and_its_pad_stays_unconnected(string text)
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        // The delegate is kept in a variable so that the finally block removes the very one that
        // was added. Log.Message is static and would otherwise go on calling this listener in
        // later tests.
        Action<LogLevel, string> listen = (level, message) => { if (level == LogLevel.Error) errors.Add(message); };
        Log.Message += listen;
        try
        {
            var remapper = PhysicalControllerRemapper.Instance;
            // Replaced before the pad is added, so the map lookup during the next step gets this
            // text whatever path it asks for.
            remapper.MapText = _ => text;
            host.Input.AddGamepad("Xbox 360 Controller");
            host.Step();
            // The family comes from the name, so it is still detected when its map fails to load;
            // only the connection is refused.
            Assert.Equal(ControllerType.Xbox360, PhysicalControllerRemapper.DetectedControllerType);
            Assert.False(PhysicalControllerRemapper.ControllerConnected);
            Assert.False(PhysicalControllerRemapper.GetButton(ControllerButton.A));
            Assert.Contains(errors, e => e.Contains("controls/QuorinGameControls/Linux/Xbox360.json", StringComparison.Ordinal));
        }
        finally
        {
            Log.Message -= listen;
        }
    }

    [Fact]
    public void A_standard_pad_of_a_name_the_rules_miss_counts_as_a_360_pad_and_others_stay_unknown()
    {
        using var host = new HeadlessHost();
        int pad = host.Input.AddGamepad("Xbox Controller");
        host.Step();
        Assert.Equal(ControllerType.Xbox360, PhysicalControllerRemapper.DetectedControllerType);
        Assert.True(PhysicalControllerRemapper.ControllerConnected);
        // The first pad has to go before the second arrives, or the step could still settle on the
        // 360 pad.
        host.Input.RemoveGamepad(pad);
        host.Input.AddGamepad("Generic USB Joystick", standard: false);
        host.Step();
        Assert.Equal(ControllerType.Unknown, PhysicalControllerRemapper.DetectedControllerType);
        Assert.False(PhysicalControllerRemapper.ControllerConnected);
    }

    /// <summary>
    /// A map with one axis used as a button and one as a trigger. Map names count axes from 1 and
    /// SetGamepadAxis counts from 0, so "joystick axis 5" is driven through index 4 and "joystick
    /// axis 6" through index 5. Populate comes last because it has to find the lists already
    /// filled.
    /// </summary>
    private static ScriptableControllerMap AxisMap()
    {
        var map = new ScriptableControllerMap
        {
            ButtonMappings = [new ButtonMapping { Button = ControllerButton.A, InputName = "joystick axis 5", ButtonMode = ButtonMode.PositiveAxis }],
            TriggerMappings = [new TriggerMapping { Trigger = ControllerTrigger.RightTrigger, InputName = "joystick axis 6", InputLow = 0.2f, InputHigh = 0.8f }],
        };
        map.Populate();
        return map;
    }

    [Fact]
    public void An_axis_button_goes_down_and_up_in_one_frame_each()
    {
        using var host = new HeadlessHost();
        PhysicalControllerRemapper.Instance.ControllerMapping[ControllerType.Xbox360] = AxisMap();
        int pad = host.Input.AddGamepad("Xbox 360 Controller");
        // Connects the pad with its axes at rest, so the first pass of the loop is the first frame
        // to see the axis move.
        host.Step();
        var seen = new List<(bool Down, bool Held, bool Up)>();
        foreach (float value in new[] { 1f, 1f, 0f, 0f })
        {
            host.Input.SetGamepadAxis(pad, 4, value);
            host.Step();
            seen.Add((PhysicalControllerRemapper.GetButtonDown(ControllerButton.A), PhysicalControllerRemapper.GetButton(ControllerButton.A),
                PhysicalControllerRemapper.GetButtonUp(ControllerButton.A)));
        }
        // The axis runs 1, 1, 0, 0. Down is true in the first frame alone, Held in the first two,
        // and Up in the third, where Held is already false.
        Assert.Equal([(true, true, false), (false, true, false), (false, false, true), (false, false, false)], seen);
    }

    /// <summary>
    /// With a range of 0.2 to 0.8, an axis at 0.5 gives (0.5 - 0.2) / 0.6 = 0.5. At 0.1 the result
    /// would be negative and is clamped to 0; at 0.9 it would be about 1.17 and is clamped to 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.9f, 1f)]
    public void A_trigger_reads_its_range_as_0_to_1_clamped(float axis, float expected)
    {
        using var host = new HeadlessHost();
        PhysicalControllerRemapper.Instance.ControllerMapping[ControllerType.Xbox360] = AxisMap();
        int pad = host.Input.AddGamepad("Xbox 360 Controller");
        host.Input.SetGamepadAxis(pad, 5, axis);
        host.Step();
        Assert.Equal(expected, PhysicalControllerRemapper.GetTrigger(ControllerTrigger.RightTrigger), 4);
    }
}

/// <summary>The physical buttons of a panel: when each trigger fires, and that a check is true only when it does.</summary>
public class PhysicalButtonTests
{
    /// <summary>
    /// Records action names in the order raised, so a test can compare what was raised with what
    /// CheckButton returned.
    /// </summary>
    private sealed class Raised : IControlAction
    {
        public readonly List<string> Actions = [];
        public void RaiseAction(ActionButtonPanel? panel, string actionName) => Actions.Add(actionName);
        public void RaiseSwipeEvent(Vector2 start, Vector2 end, Vector2 direction, float speed) { }
    }

    /// <summary>
    /// An eighth of a second is exact in binary, so four steps add up to exactly 0.5 and a
    /// threshold test can't slip by a frame through rounding.
    /// </summary>
    private const float kStep = 0.125f;

    // Presses Space for the frames marked true, checking the button once a frame: the frames whose check was true.
    private static List<int> Run(PhysicalButton button, Raised raised, params bool[] held)
    {
        using var host = new HeadlessHost();
        ControlsInput.EnsureDefined();
        var answers = new List<int>();
        for (int i = 0; i < held.Length; i++)
        {
            if (held[i]) host.Input.Press(KeyCode.Space);
            else host.Input.Release(KeyCode.Space);
            host.Step();
            // Checked in released frames too, since the button has to see the key come up before
            // it can fire on release or start a new hold.
            if (button.CheckButton(kStep, null!, raised, false)) answers.Add(i);
        }
        return answers;
    }

    [Fact]
    public void A_held_trigger_fires_once_a_press_when_the_hold_first_reaches_its_minimum()
    {
        var raised = new Raised();
        var button = new PhysicalButton { ActionIdentifier = "Go", InputName = "Tackle", ActionTrigger = PhysicalButton.Trigger.ButtonHeld, MinimumHoldTime = 0.5f };
        // The frame of the press already counts 0.125 s, so the hold reaches 0.5 s at index 3. The
        // release at index 6 clears it, and the press from index 7 reaches 0.5 s at index 10. The
        // frames held beyond that fire nothing more.
        var answers = Run(button, raised, true, true, true, true, true, true, false, true, true, true, true, true);
        Assert.Equal([3, 10], answers);
        Assert.Equal(["Go", "Go"], raised.Actions);
    }

    /// <summary>
    /// The key is held for frames 0 and 1, which is 0.25 s. A release at frame 2 therefore passes a
    /// maximum of 0.3 and fails a minimum of 0.3. The continuous trigger misses its minimum of 0.2
    /// at 0.125 s and meets it at frame 1.
    /// </summary>
    [Theory]
    [InlineData(PhysicalButton.Trigger.ButtonDown, 0f, 0f, new[] { 0 })]
    [InlineData(PhysicalButton.Trigger.ButtonUp, 0f, 0.3f, new[] { 2 })]
    [InlineData(PhysicalButton.Trigger.ButtonUp, 0.3f, 0f, new int[0])]
    [InlineData(PhysicalButton.Trigger.ButtonHeldContinuous, 0.2f, 0f, new[] { 1 })]
    public void A_check_is_true_only_in_the_cycle_that_fires(PhysicalButton.Trigger trigger, float minimum, float maximum, int[] expected)
    {
        var raised = new Raised();
        var button = new PhysicalButton { ActionIdentifier = "Go", InputName = "Tackle", ActionTrigger = trigger, MinimumHoldTime = minimum, MaximumHoldTime = maximum };
        var answers = Run(button, raised, true, true, false, false, false);
        Assert.Equal(expected, answers);
        Assert.Equal(expected.Length, raised.Actions.Count);
    }

    [Fact]
    public void A_button_held_as_its_panel_comes_on_acts_only_after_a_new_press()
    {
        using var host = new HeadlessHost();
        ControlsInput.EnsureDefined();
        var raised = new Raised();
        var button = new PhysicalButton { ActionIdentifier = "Go", InputName = "Tackle", ActionTrigger = PhysicalButton.Trigger.ButtonUp, IgnoreCarryOver = true };
        host.Input.Press(KeyCode.Space);
        host.Step();
        // The key is already down on the initial update, which marks this press as carried over.
        Assert.False(button.CheckButton(kStep, null!, raised, initialUpdate: true));
        host.Input.Release(KeyCode.Space);
        host.Step();
        // The release that ends the carried press would normally fire a ButtonUp trigger; here it
        // only clears the way for the next press.
        Assert.False(button.CheckButton(kStep, null!, raised, false));
        host.Input.Press(KeyCode.Space);
        host.Step();
        // The answer is not needed, but the call is: without it the button would never see the new
        // press, and the release below would have nothing to complete.
        button.CheckButton(kStep, null!, raised, false);
        host.Input.Release(KeyCode.Space);
        host.Step();
        Assert.True(button.CheckButton(kStep, null!, raised, false));
        Assert.Equal(["Go"], raised.Actions);
    }
}
