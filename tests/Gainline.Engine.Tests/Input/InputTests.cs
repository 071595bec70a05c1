/*
 * Scripts keys, mouse, touches, gamepads and focus through the host's input source, then checks
 * what the static Engine.Input reports. A test changes the source, steps the host so that a frame
 * reads it, and then asserts. Where the sequence over several frames matters, a hook on the Update
 * phase records each frame's state, since a check after the run would see only the last one.
 * Handlers on static events are removed in finally blocks, so a failed assertion does not leave
 * them attached for later tests.
 */
using System.Numerics;

namespace Gainline.Engine.Tests.Input;

public class InputTests
{
    [Fact]
    public void A_tap_is_down_for_one_frame_and_up_on_the_next()
    {
        using var host = new HeadlessHost();
        var seen = new List<(bool Down, bool Held, bool Up)>();
        EngineLoop.AddHook(FramePhase.Update, _ => seen.Add((Engine.Input.GetKeyDown(KeyCode.Space), Engine.Input.GetKey(KeyCode.Space), Engine.Input.GetKeyUp(KeyCode.Space))));
        // No release is scripted: one Tap has to produce both edges. Held is true together with
        // Down and already false in the frame that reports Up.
        host.Input.Tap(KeyCode.Space);
        host.RunFrames(3);
        Assert.Equal([(true, true, false), (false, false, true), (false, false, false)], seen);
    }

    [Fact]
    public void Mouse_is_touch_zero_and_touch_points_follow_with_phases()
    {
        using var host = new HeadlessHost();
        var phases = new List<string>();
        EngineLoop.AddHook(FramePhase.Update, _ =>
        {
            var parts = new List<string>();
            for (int i = 0; i < Engine.Input.TouchCount; i++) { var t = Engine.Input.GetTouch(i); parts.Add($"{t.FingerId}:{t.Phase}"); }
            // A frame without touches adds an empty string, so the list keeps one entry per frame
            // and the end of a touch is visible.
            phases.Add(string.Join(" ", parts));
        });
        host.Input.MousePosition = new Vector2(10, 10);
        host.Input.SetMouseButton(0, true);
        // Finger 7 is reported as id 8, one higher, because id 0 belongs to the mouse while its
        // left button is held.
        host.Input.TouchDown(7, new Vector2(100, 50));
        host.Step();
        host.Input.MousePosition = new Vector2(20, 10);
        host.Step();
        host.Input.SetMouseButton(0, false);
        host.Input.TouchUp(7);
        host.Step();
        host.Step();
        // In the second frame only the mouse has moved, so it reads Moved and the finger
        // Stationary. Ended lasts for one frame, after which both touches are gone.
        Assert.Equal(["0:Began 8:Began", "0:Moved 8:Stationary", "0:Ended 8:Ended", ""], phases);
    }

    [Fact]
    public void Axes_smooth_toward_keys_and_sticks_while_raw_values_jump()
    {
        // A step of 0.1 seconds gives round numbers: 3 per second times 0.1 is 0.3 after one
        // frame.
        using var host = new HeadlessHost(frameStep: 0.1f);
        host.Input.Press(KeyCode.D);
        host.Step();
        Assert.Equal(1f, Engine.Input.GetAxisRaw("Horizontal"));
        Assert.Equal(0.3f, Engine.Input.GetAxis("Horizontal"), 3); // sensitivity 3 per second
        host.RunFrames(5);
        // Five more steps of 0.3 would lead to 1.8, so this also checks that the smoothed value
        // stops at the raw target of 1.
        Assert.Equal(1f, Engine.Input.GetAxis("Horizontal"));

        host.Input.Release(KeyCode.D);
        int pad = host.Input.AddGamepad("Test Pad");
        host.Input.SetGamepadAxis(pad, 1, -0.8f);
        host.Step();
        Assert.Equal(-0.8f, Engine.Input.GetAxisRaw("Vertical"), 3);
        Assert.Equal(["Test Pad"], Engine.Input.GetJoystickNames());
        host.Input.SetGamepadAxis(pad, 1, 0.1f); // inside the dead zone
        host.Step();
        Assert.Equal(0f, Engine.Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Named_buttons_back_key_and_unknown_names()
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        // The handler is kept in a variable because unsubscribing needs the same delegate; a
        // second, identical lambda would not match.
        Action<LogLevel, string> onLog = (level, text) => { if (level == LogLevel.Error) errors.Add(text); };
        Log.Message += onLog;
        try { ButtonsAndBack(host, errors); }
        finally { Log.Message -= onLog; }
    }

    static void ButtonsAndBack(HeadlessHost host, List<string> errors)
    {
        host.Input.Tap(KeyCode.Escape);
        host.Step();
        Assert.True(Engine.Input.BackPressed);
        Assert.True(Engine.Input.GetButtonDown("Cancel"));
        int pad = host.Input.AddGamepad("pad");
        host.Input.SetGamepadButton(pad, 0, true);
        host.Step();
        // The back press belongs to the frame of the tap, so one further step clears it.
        Assert.False(Engine.Input.BackPressed);
        // Pad button 0 answers both to the named button and to its own key code in the same frame.
        Assert.True(Engine.Input.GetButtonDown("Submit"));
        Assert.True(Engine.Input.GetKey(KeyCode.JoystickButton0));

        Assert.Equal(0f, Engine.Input.GetAxis("NoSuchAxis"));
        Assert.False(Engine.Input.GetButton("NoSuchAxis"));
        // Both queries above use the unknown name and return neutral values, yet exactly one error
        // may mention it.
        Assert.Single(errors, e => e.Contains("NoSuchAxis"));
    }

    [Fact]
    public void Losing_focus_pauses_the_application_and_regaining_it_resumes()
    {
        using var host = new HeadlessHost();
        var events = new List<bool>();
        // The method group makes a new delegate here and again at removal. The two are equal
        // because target and method match, so the removal works.
        Application.PauseChanged += events.Add;
        try
        {
            host.Input.HasFocus = false;
            host.RunFrames(2);
            host.Input.HasFocus = true;
            host.Step();
            // Two frames pass without focus but only one true is recorded: the event reports
            // changes, not the state of each frame.
            Assert.Equal([true, false], events);
        }
        finally { Application.PauseChanged -= events.Add; }
    }

    [Theory]
    [InlineData("key", InputDevice.Keyboard)]
    [InlineData("click", InputDevice.Mouse)]
    [InlineData("mouse move", InputDevice.Mouse)]
    [InlineData("finger", InputDevice.Touch)]
    [InlineData("pad button", InputDevice.Gamepad)]
    [InlineData("pad stick", InputDevice.Gamepad)]
    [InlineData("resting stick", InputDevice.Keyboard)]
    public void The_last_input_device_follows_what_was_used_last(string input, InputDevice expected)
    {
        using var host = new HeadlessHost();
        // Touch is the answer before any device has been used. The key press that follows sets a
        // known starting point for the cases.
        Assert.Equal(InputDevice.Touch, Engine.Input.LastInputDevice);
        int pad = host.Input.AddGamepad("Pad");
        host.Input.Press(KeyCode.W);
        host.Step();
        Assert.Equal(InputDevice.Keyboard, Engine.Input.LastInputDevice);
        // The "key" case has no branch here: W simply stays held, and the keyboard must remain the
        // last device.
        switch (input)
        {
            case "click": host.Input.SetMouseButton(0, true); break;
            case "mouse move": host.Input.MousePosition = new Vector2(40, 30); break;
            case "finger": host.Input.TouchDown(2, new Vector2(100, 100)); break;
            case "pad button": host.Input.SetGamepadButton(pad, 0, true); break;
            case "pad stick": host.Input.SetGamepadAxis(pad, 1, 0.9f); break;
            // A deflection of 0.2 counts as rest, so it must not take over from the keyboard,
            // while 0.9 in the case above does.
            case "resting stick": host.Input.SetGamepadAxis(pad, 0, 0.2f); break;
        }
        host.Step();
        Assert.Equal(expected, Engine.Input.LastInputDevice);
    }

    // Polls of a source at rest are skipped; whatever the script does next must still be read on the next frame.
    [Theory]
    [InlineData("key")]
    [InlineData("click")]
    [InlineData("mouse move")]
    [InlineData("finger")]
    [InlineData("pad")]
    [InlineData("focus")]
    [InlineData("tap")]
    public void A_source_at_rest_is_read_again_once_the_script_acts(string input)
    {
        using var host = new HeadlessHost();
        host.Input.Tap(KeyCode.Space);
        // Five frames let the tap run through down and up, so nothing is pressed or changing when
        // the script acts again.
        host.RunFrames(5);
        Assert.False(Engine.Input.AnyKey);
        switch (input)
        {
            case "key": host.Input.Press(KeyCode.W); break;
            case "click": host.Input.SetMouseButton(0, true); break;
            case "mouse move": host.Input.MousePosition = new Vector2(40, 30); break;
            case "finger": host.Input.TouchDown(2, new Vector2(100, 100)); break;
            case "pad": host.Input.AddGamepad("Pad"); break;
            case "focus": host.Input.HasFocus = false; break;
            case "tap": host.Input.Tap(KeyCode.W); break;
        }
        host.Step();
        // The mouse delta equals the whole new position because the pointer was at zero until
        // then. A click must also show up as one touch.
        bool seen = input switch
        {
            "key" or "tap" => Engine.Input.GetKeyDown(KeyCode.W),
            "click" => Engine.Input.GetMouseButtonDown(0) && Engine.Input.TouchCount == 1,
            "mouse move" => Engine.Input.MouseDelta == new Vector2(40, 30),
            "finger" => Engine.Input.TouchCount == 1,
            "pad" => Engine.Input.JoystickCount == 1,
            _ => !Engine.Input.HasFocus,
        };
        Assert.True(seen);
        if (input == "focus")
        {
            // Losing focus pauses the application, so focus is returned and stepped once to end
            // that pause before the host is disposed.
            host.Input.HasFocus = true;
            host.Step();
        }
    }
}

public class RawGamepadNameTests
{
    /// <summary>
    /// Raw names count buttons from 0 but axes and pads from 1: button index 3 is "button 3", axis
    /// index 3 is "axis 4", and the first pad is "joystick 1". Leaving out the pad number finds the
    /// button as well.
    /// </summary>
    [Fact]
    public void Mapping_assets_can_name_raw_pad_buttons_and_axes()
    {
        using var host = new HeadlessHost();
        int pad = host.Input.AddGamepad("Wireless Controller");
        host.Input.SetGamepadButton(pad, 3, true);
        host.Input.SetGamepadAxis(pad, 3, 0.9f);   // right stick up
        host.Input.SetGamepadAxis(pad, 5, 0.6f);   // right trigger
        host.Step();
        Assert.True(Engine.Input.GetButtonDown("joystick button 3"));
        Assert.True(Engine.Input.GetButton("joystick 1 button 3"));
        Assert.False(Engine.Input.GetButton("joystick button 2"));
        Assert.Equal(0.9f, Engine.Input.GetAxisRaw("joystick axis 4"), 3);
        // GetAxis gives the full 0.6 after a single step, so a raw axis is not smoothed like the
        // key-driven ones.
        Assert.Equal(0.6f, Engine.Input.GetAxis("joystick axis 6"), 3);
        Assert.Equal(0f, Engine.Input.GetAxis("joystick axis 9")); // unknown: 0 with an error
    }
}
