/*
 * Tests components that turn state into something visible. One test builds a hub from a small JSON
 * layout, sets its properties and reads colour and visibility a frame later. The other hands touch
 * updates straight to DebugVisualiseTouches, without any input source, and counts the active
 * markers.
 */
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using QuorinTouch;

namespace Gainline.Game.Tests.Controls;

/// <summary>Looks bound to the hub's properties, and the finger markers.</summary>
public class ControlVisualsTests
{
    private const string kLayout = """
        { "root": { "name": "Hub", "kind": "canvas", "referenceResolution": [1280, 720], "components": { "GameControls": {} },
          "children": [
            { "name": "Toggle", "kind": "image", "components": { "ImagePropertyColor": { "PropertyName": "BoxKick", "ColorWhenTrue": "#00FF00", "ColorWhenFalse": "#FF0000", "Image": "." } } },
            { "name": "Won", "kind": "panel", "components": { "PropertyVisibility": { "PropertyName": "ScrumWin" } },
              "children": [ { "name": "Label", "kind": "text", "text": "Won" } ] } ] } }
        """;

    [Fact]
    public void An_unset_property_reads_false_and_a_hidden_marker_comes_back_when_it_turns_true()
    {
        using var rig = new ControlsRig(kLayout);
        var toggle = rig.Hub.Transform.Find("Toggle")!.GameObject.GetComponent<Image>()!;
        var won = rig.Hub.Transform.Find("Won")!.GameObject;
        var label = rig.Hub.Transform.Find("Won/Label")!.GameObject;
        // Nothing has set BoxKick yet, and the image already has ColorWhenFalse, #FF0000.
        Assert.Equal(new Color(1, 0, 0), toggle.Color);
        // Hiding is checked on the child and on the panel's graphic. The panel's own object
        // carries PropertyVisibility, which has to keep updating to notice the property turn true.
        Assert.False(label.ActiveSelf);
        Assert.False(won.GetComponent<Graphic>()!.Enabled);

        rig.Hub.SetPropertyValue("BoxKick", true);
        rig.Hub.SetPropertyValue("ScrumWin", true);
        rig.Host.Step();
        Assert.Equal(new Color(0, 1, 0), toggle.Color);
        Assert.True(won.ActiveSelf && label.ActiveSelf && won.GetComponent<Graphic>()!.Enabled);
    }

    [Fact]
    public void Eight_fingers_get_markers_and_a_ninth_does_not()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Debug");
        var markers = Enumerable.Range(0, 9).Select(i =>
        {
            var go = new GameObject($"M{i}");
            go.Transform.SetParent(root.Transform);
            return go.AddComponent<Image>();
        }).ToArray();
        var touches = root.AddComponent<DebugVisualiseTouches>();
        touches.TouchImages = markers;
        // Pointers 0 to 8 go down. There are nine images, so the ninth finger is not turned away
        // for want of one.
        for (int i = 0; i < 9; i++) touches.ProcessTouch(new TouchUpdate { PointerID = i, Phase = TouchManager.kTouchDown, X = 10 * i, Y = 10 });
        host.Step();
        Assert.Equal(8, markers.Count(m => m.GameObject.ActiveSelf));
        Assert.False(markers[8].GameObject.ActiveSelf);
        Assert.DoesNotContain(touches.Slots, s => s.TouchID == 8);

        // Lifting finger 3 leaves 8 - 1 = 7 markers. The ninth finger does not take the freed
        // place, or the count would stay at 8.
        touches.ProcessTouch(new TouchUpdate { PointerID = 3, Phase = TouchManager.kTouchUp });
        host.Step();
        Assert.Equal(7, markers.Count(m => m.GameObject.ActiveSelf));
    }
}
