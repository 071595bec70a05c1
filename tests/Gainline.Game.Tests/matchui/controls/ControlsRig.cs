using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using QuorinTouch;

namespace Gainline.Game.Tests.Controls;

/// <summary>Records, each frame before the hub's cycle (as the match's tasks do), which of its names the hub reports.</summary>
public sealed class ActionProbe : Component
{
    public GameControls? Hub;
    public string[] Names = [];
    public readonly Dictionary<int, List<string>> Seen = new();
    /// <summary>Runs in the tasks' place in the frame, with the frame's number.</summary>
    public Action<int>? During;

    protected override void Update()
    {
        if (Hub == null) return;
        During?.Invoke(Time.FrameCount);
        var seen = Names.Where(Hub.IsActionTriggered).ToList();
        if (seen.Count > 0) Seen[Time.FrameCount] = seen;
    }

    /// <summary>The frames in which the name was seen.</summary>
    public int[] FramesOf(string name) => Seen.Where(kv => kv.Value.Contains(name)).Select(kv => kv.Key).Order().ToArray();
}

/// <summary>
/// A hub on the headless host (1280x720, the engine's touches as the source) with the mouse as the finger, built from a
/// small layout or a real one; its panels all start on.
/// </summary>
public sealed class ControlsRig : IDisposable
{
    /// <summary>
    /// "Tap": button A at (200, 200), 100 square, with an up-screen world swipe "Flick" (so it pre-presses); "Plain":
    /// button B at (600, 200) with no gestures, short and long Up actions; "Other": button C at (1000, 200), in B's
    /// exclusivity group. Holds: "BHeld" from BDown to BUp, "AfterUp" begun by BUp.
    /// </summary>
    public const string kLayout = """
        { "root": { "name": "Hub", "kind": "canvas", "referenceResolution": [1280, 720],
          "components": { "GameControls": { "FadeOutDelay": 4, "FadeOutDuration": 1, "ActionHolds": [
              { "HeldActionIdentifier": "BHeld", "BeginHoldAction": "BDown", "EndHoldAction": "BUp" },
              { "HeldActionIdentifier": "AfterUp", "BeginHoldAction": "BUp", "EndHoldAction": "Never" } ] } },
          "children": [
            { "name": "Tap", "kind": "canvas", "stretch": 0,
              "components": { "CanvasGroup": {}, "ActionButtonPanel": { "VirtualButtons": ["A"], "TouchGestures": [
                { "ActionIdentifier": "Flick", "Type": "WorldspaceSwipe", "MinimumLength": 20, "MaximumLength": 0,
                  "MinimumAngle": -45, "MaximumAngle": 45, "WaitForTouchEnd": true } ] } },
              "children": [ { "name": "A", "kind": "image", "anchor": [0, 0], "position": [200, 200], "size": [100, 100],
                "components": { "VirtualButton": { "ButtonActions": [
                  { "ActionIdentifier": "ADown", "ActionTrigger": "ButtonDown" }, { "ActionIdentifier": "AUp", "ActionTrigger": "ButtonUp" } ] } } } ] },
            { "name": "Plain", "kind": "canvas", "stretch": 0,
              "components": { "CanvasGroup": {}, "ActionButtonPanel": { "ExclusivityGroup": "G", "VirtualButtons": ["B"] } },
              "children": [ { "name": "B", "kind": "image", "anchor": [0, 0], "position": [600, 200], "size": [100, 100],
                "components": { "VirtualButton": { "ButtonActions": [
                  { "ActionIdentifier": "BDown", "ActionTrigger": "ButtonDown" },
                  { "ActionIdentifier": "BUp", "ActionTrigger": "ButtonUp" },
                  { "ActionIdentifier": "BLong", "ActionTrigger": "ButtonUp", "MinimumHoldTime": 0.5 } ] } } } ] },
            { "name": "Other", "kind": "canvas", "stretch": 0,
              "components": { "CanvasGroup": {}, "ActionButtonPanel": { "ExclusivityGroup": "G", "VirtualButtons": ["C"] } },
              "children": [ { "name": "C", "kind": "image", "anchor": [0, 0], "position": [1000, 200], "size": [100, 100],
                "components": { "VirtualButton": { "ButtonActions": [ { "ActionIdentifier": "CDown", "ActionTrigger": "ButtonDown" } ] } } } ] } ] } }
        """;

    public static readonly Vector2 A = new(200, 200), B = new(600, 200), C = new(1000, 200), Empty = new(640, 500);

    public readonly HeadlessHost Host;
    public readonly GameControls Hub;
    public readonly ActionProbe Probe;

    public ControlsRig(string? layoutJson = null, Func<GameControls>? build = null)
    {
        Host = new HeadlessHost();
        Screen.SetSize(1280, 720);
        TouchManager.SetUp();
        ControlsLayouts.RegisterTypes();
        Hub = build?.Invoke() ?? UITemplate.Parse(layoutJson ?? kLayout, "test/controls.json").Instantiate().GetComponent<GameControls>()!;
        Probe = new GameObject("Probe").AddComponent<ActionProbe>();
        Probe.Hub = Hub;
        Probe.Names = ["ADown", "AUp", "BDown", "BUp", "BLong", "CDown", "Flick"];
        Hub.Resume();
        Host.RunFrames(2);
    }

    public ActionButtonPanel Panel(string name) => Hub.ButtonPanels.Single(p => p.GameObject.Name == name);

    /// <summary>The frame that the next step runs.</summary>
    public int NextFrame => Time.FrameCount + 1;

    public int Down(Vector2 at)
    {
        Host.Input.MousePosition = at;
        Host.Input.SetMouseButton(0, true);
        Host.Step();
        return Time.FrameCount;
    }

    public int Move(Vector2 to)
    {
        Host.Input.MousePosition = to;
        Host.Step();
        return Time.FrameCount;
    }

    public int Up()
    {
        Host.Input.SetMouseButton(0, false);
        Host.Step();
        return Time.FrameCount;
    }

    public void Dispose() => Host.Dispose();
}
