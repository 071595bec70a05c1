/*
 * Checks the joypad's reading, centre, knob and sprint flag for each source that can drive it. The
 * finger tests use a small hand-written layout whose sizes make the expected numbers easy to work
 * out. The key and gamepad tests build the generated hubs through Layouts, because they need its
 * named axes and its separate controller hub. In both, input is fed to the host, a frame is run
 * and the result is read from the joypad or through the hub.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.UI;

namespace Gainline.Game.Tests.Controls;

/// <summary>The floating joypad: fingers, the named axes and a pad's stick all give one reading.</summary>
public class JoypadTests
{
    // A 600x400 area at the lower left; a ring of 200 at (300, 200) with a knob of 40, so the knob travels 80.
    private static string Layout(bool sprint) => $$"""
        { "root": { "name": "Hub", "kind": "canvas", "referenceResolution": [1280, 720], "components": { "GameControls": {} },
          "children": [ { "name": "Pad", "kind": "rect", "stretch": 0,
            "components": { "JoypadPanel": { "ControlsSprint": {{(sprint ? "true" : "false")}}, "JoypadSurround": "Area/Ring", "JoypadNupsee": "Area/Ring/Knob" } },
            "children": [ { "name": "Area", "kind": "canvas", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "position": [0, 0], "size": [600, 400],
              "components": { "CanvasGroup": {} },
              "children": [ { "name": "Ring", "kind": "image", "anchor": [0, 0], "position": [300, 200], "size": [200, 200],
                "children": [ { "name": "Knob", "kind": "image", "size": [40, 40] } ] } ] } ] } ] } }
        """;

    private static JoypadPanel Joypad(ControlsRig rig) => rig.Hub.GetComponentInChildren<JoypadPanel>()!;

    [Fact]
    public void A_finger_dragged_far_off_drags_the_joypad_along_inside_its_area()
    {
        using var rig = new ControlsRig(Layout(sprint: false));
        var joypad = Joypad(rig);
        rig.Down(new Vector2(300, 200));
        rig.Move(new Vector2(560, 200));
        // The finger is 260 units from the centre, so the ring follows until it trails by 120: 560
        // - 120 = 440. The reading stays at full length, (1, 0).
        Assert.Equal(new Vector2(440, 200), joypad.Centre);
        Assert.Equal(Vector2.UnitX, rig.Hub.ReadJoypad("Pad"));
        rig.Move(new Vector2(1200, 600));
        // The ring has a radius of 100 and must stay inside the 600 by 400 area, so its centre
        // stops at (600 - 100, 400 - 100) however far the finger goes.
        Assert.Equal(new Vector2(500, 300), joypad.Centre);
        Assert.False(joypad.IsSprintPressed());
    }

    [Theory]
    [InlineData(40f, 0.5f, false, 40f)]
    [InlineData(120f, 1f, false, 80f)]
    [InlineData(200f, 1f, true, 120f)]
    public void A_sprint_joypad_stays_put_and_sprints_beyond_twice_its_travel(float drag, float length, bool sprint, float knob)
    {
        using var rig = new ControlsRig(Layout(sprint: true));
        var joypad = Joypad(rig);
        rig.Down(new Vector2(300, 200));
        // With a travel of 80, a drag of 40 reads 40 / 80 = 0.5. A drag of 120 is capped at 1 with
        // the knob at 80. A drag of 200 passes 2 * 80 = 160, so it sprints and the knob moves out
        // to 120.
        rig.Move(new Vector2(300, 200 + drag));
        Assert.Equal(new Vector2(300, 200), joypad.Centre);
        Assert.Equal(length, joypad.GetValue().Length(), 4);
        Assert.Equal(sprint, joypad.IsSprintPressed());
        var knobRect = rig.Hub.Transform.Find("Pad/Area/Ring/Knob")!.GetComponent<RectTransform>()!;
        Assert.Equal(knob, knobRect.AnchoredLocalPosition.Y, 3);
    }

    [Fact]
    public void Without_named_axes_the_reading_ends_with_the_finger_and_a_second_finger_is_not_taken()
    {
        using var rig = new ControlsRig(Layout(sprint: false));
        var joypad = Joypad(rig);
        rig.Down(new Vector2(300, 200));
        // The point (320, 220) lies on the ring, so the touch is refused because another finger
        // holds the joypad, not because of where it landed.
        Assert.False(joypad.ProcessTouch(new QuorinTouch.TouchUpdate { PointerID = 7, Phase = QuorinTouch.TouchManager.kTouchDown, X = 320, Y = 220 }));
        rig.Move(new Vector2(300, 260));
        Assert.NotEqual(Vector2.Zero, joypad.GetValue());
        // This layout names no axes, so once the finger is gone nothing else feeds the reading and
        // it must fall to zero.
        rig.Up();
        rig.Host.Step();
        Assert.Equal(Vector2.Zero, joypad.GetValue());
    }

    /// <summary>
    /// Builds the generated touch and controller hubs and hands the touch hub to the rig. The rig
    /// must call the build function while it is being constructed, since that call fills in
    /// controller before it is returned.
    /// </summary>
    private static (ControlsRig Rig, GameControls Controller) Layouts()
    {
        GameControls controller = null!;
        var rig = new ControlsRig(build: () =>
        {
            new GameObject("Root").AddComponent<ControlsGenerator>().GenerateGameControls(out var touch, out controller);
            return touch;
        });
        return (rig, controller);
    }

    [Fact]
    public void The_arrow_keys_drive_the_touch_joypad_and_shift_sprints_until_released()
    {
        var (rig, _) = Layouts();
        // A deconstructed tuple cannot be declared with using, so this second name is what
        // disposes the rig at the end of the test.
        using var _rig = rig;
        rig.Hub.EnableJoypad(ControlNames.Joypads.DirectionalJoypad);
        rig.Host.Input.Press(KeyCode.UpArrow);
        rig.Host.Input.Press(KeyCode.RightArrow);
        rig.Host.Input.Press(KeyCode.LeftShift);
        rig.Host.RunFrames(2);
        // Up and right together would give a length of about 1.41 if the axes were simply added;
        // the reading has to be held to 1.
        Assert.Equal(1f, rig.Hub.ReadJoypad(ControlNames.Joypads.DirectionalJoypad).Length(), 4);
        Assert.Equal(1f, rig.Hub.ReadJoypadSprint(ControlNames.Joypads.DirectionalJoypad));
        rig.Host.Input.Release(KeyCode.UpArrow);
        rig.Host.Input.Release(KeyCode.RightArrow);
        rig.Host.Input.Release(KeyCode.LeftShift);
        // One step after the keys are let go, both the direction and the sprint must be back at
        // zero, with nothing left over from the held keys.
        rig.Host.Step();
        Assert.Equal(Vector2.Zero, rig.Hub.ReadJoypad(ControlNames.Joypads.DirectionalJoypad));
        Assert.Equal(0f, rig.Hub.ReadJoypadSprint(ControlNames.Joypads.DirectionalJoypad));
    }

    [Fact]
    public void A_pad_stick_drives_the_controller_joypad_and_its_right_trigger_sprints()
    {
        var (rig, controller) = Layouts();
        using var _rig = rig;
        // The rig was given the touch hub, so the controller hub is switched on, resumed and given
        // its joypad here before it is read.
        controller.GameObject.SetActive(true);
        controller.Resume();
        controller.EnableJoypad(ControlNames.Joypads.DirectionalJoypad);
        int pad = rig.Host.Input.AddGamepad("Xbox 360 Controller");
        // Axis 1 feeds the vertical direction and axis 5 the sprint. The push of 0.6 comes through
        // unchanged as (0, 0.6), neither stretched to full length nor reversed.
        rig.Host.Input.SetGamepadAxis(pad, 1, 0.6f);
        rig.Host.Input.SetGamepadAxis(pad, 5, 1f);
        rig.Host.Step();
        Assert.True(DerirIvav.PhysicalControllerRemapper.ControllerConnected);
        Assert.Equal(new Vector2(0, 0.6f), controller.ReadJoypad(ControlNames.Joypads.DirectionalJoypad));
        Assert.Equal(1f, controller.ReadJoypadSprint(ControlNames.Joypads.DirectionalJoypad));
        rig.Host.Input.SetGamepadAxis(pad, 5, 0f);
        rig.Host.Step();
        Assert.Equal(0f, controller.ReadJoypadSprint(ControlNames.Joypads.DirectionalJoypad));
    }
}
