/*
 * Checks the JSON assets against the code that uses them: the files parse, the names asked for
 * exist, and the generated hubs start off and answer presses. For the name check, NamesIn collects
 * what a layout offers, while ControlNames, TreeNames and the hold actions supply what is wanted;
 * both sides sort names under the same kind strings. The play tests put the generated touch hub
 * into a ControlsRig, which resumes it and uses the mouse as the finger.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace Gainline.Game.Tests.Controls;

/// <summary>The authored controls layouts: they load, they carry every name the game polls, and they play.</summary>
public class ControlsLayoutTests
{
    private static string AssetsRoot => Resources.AssetsRoot;

    [Fact]
    public void Every_file_under_assets_controls_loads()
    {
        using var host = new HeadlessHost();
        // Layouts name their components as text, so the types are registered before the first
        // parse.
        ControlsLayouts.RegisterTypes();
        var files = Directory.EnumerateFiles(Path.Combine(AssetsRoot, "controls"), "*.json", SearchOption.AllDirectories).Order().ToList();
        // Guards against a pass on nothing: with an empty folder the loop below would check no
        // file at all.
        Assert.Contains(files, f => f.EndsWith("touch.json", StringComparison.Ordinal));
        foreach (var file in files)
        {
            // Puts the path in one form on every platform, so that controls\touch.json becomes
            // controls/touch.json and the prefix test below works.
            var relative = Path.GetRelativePath(AssetsRoot, file).Replace('\\', '/');
            // Pad maps and the input bindings have their own readers and tests.
            if (relative.StartsWith("controls/QuorinGameControls/", StringComparison.Ordinal) || relative == ControlsInput.kFile) continue;
            // Material files also end in .json, so the longer suffix is tested first. Nothing is
            // asserted about the result; an exception while reading or parsing is what fails the
            // test.
            if (relative.EndsWith(".material.json", StringComparison.Ordinal)) MaterialAsset.Parse(relative, File.ReadAllText(file));
            else UITemplate.Parse(File.ReadAllText(file), relative);
        }
    }

    /// <summary>Every name a layout answers to, by what it names.</summary>
    private static Dictionary<string, HashSet<string>> NamesIn(GameObject template)
    {
        // The keys are the kinds used by TreeNames and Want. A kind missing here would throw at
        // the lookup, not be reported as a missing name.
        var names = new Dictionary<string, HashSet<string>>
        {
            ["panel"] = new(),
            ["joypad"] = new(),
            ["action"] = new(),
            ["hold"] = new(),
            ["property"] = new(),
            ["trigger"] = new(),
        };
        var hub = template.GetComponent<GameControls>()!;
        foreach (var hold in hub.ActionHolds) names["hold"].Add(hold.HeldActionIdentifier);
        // Parts of a layout may be inactive; without includeInactive their names would wrongly
        // count as missing.
        foreach (var panel in template.GetComponentsInChildren<ActionButtonPanel>(includeInactive: true))
        {
            names["panel"].Add(panel.GameObject.Name);
            // Virtual buttons, gestures, remapped buttons and physical buttons share one action
            // set: a polled action needs just one source of any sort.
            foreach (var b in panel.VirtualButtons) foreach (var a in b.ButtonActions) names["action"].Add(a.ActionIdentifier);
            foreach (var g in panel.TouchGestures) names["action"].Add(g.ActionIdentifier);
            foreach (var b in panel.RemappedPhysicalButtons) names["action"].Add(b.ActionIdentifier);
            foreach (var b in panel.PhysicalButtons) names["action"].Add(b.ActionIdentifier);
            // A tutorial canvas may have an empty TriggerEvent, which is not a name to offer.
            foreach (var t in panel.TutorialCanvases) if (t.TriggerEvent.Length > 0) names["trigger"].Add(t.TriggerEvent);
        }
        foreach (var joypad in template.GetComponentsInChildren<JoypadPanel>(includeInactive: true)) names["joypad"].Add(joypad.GameObject.Name);
        foreach (var c in template.GetComponentsInChildren<ImagePropertyColor>(includeInactive: true)) names["property"].Add(c.PropertyName);
        foreach (var c in template.GetComponentsInChildren<PropertyVisibility>(includeInactive: true)) names["property"].Add(c.PropertyName);
        return names;
    }

    /// <summary>The names the trees give the controls: the actions they wait for and any panel, joypad, hold or trigger.</summary>
    private static IEnumerable<(string Kind, string Name, string File)> TreeNames()
    {
        // Maps a parameter's key to the kind of name it holds. ActionIdentifier is left out
        // because its meaning depends on the task, which is tested below.
        var keys = new Dictionary<string, string>
        {
            ["PanelIdentifier"] = "panel",
            ["JoypadIdentifier"] = "joypad",
            ["HoldActionIdentifier"] = "hold",
            ["TriggerName"] = "trigger",
            ["SkipActionName"] = "action",
        };
        foreach (var file in Directory.EnumerateFiles(Path.Combine(AssetsRoot, "trees"), "*.json", SearchOption.AllDirectories))
        {
            // Tree files may hold comments and trailing commas, which the parser refuses by
            // default. The stack takes the place of recursion, so names do not come out in file
            // order.
            var stack = new Stack<JsonNode?>([JsonNode.Parse(File.ReadAllText(file), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })]);
            while (stack.Count > 0)
            {
                // Plain values and nulls match neither case and are simply dropped.
                switch (stack.Pop())
                {
                    case JsonObject o:
                        if (o["params"] is JsonObject p)
                            foreach (var (key, value) in p)
                            {
                                // ActionIdentifier counts as a polled action only where the node's
                                // task ends in .ActionTriggered. With such a task,
                                // "ActionIdentifier": "AUp" gives ("action", "AUp", file); under
                                // any other task it gives nothing.
                                string? kind = keys.GetValueOrDefault(key)
                                    ?? (key == "ActionIdentifier" && (string?)o["task"] is { } task && task.EndsWith(".ActionTriggered", StringComparison.Ordinal) ? "action" : null);
                                // Only literal strings can be compared with a layout, so other
                                // values and strings that begin with a brace are passed over.
                                if (kind != null && value is JsonValue v && v.TryGetValue(out string? name) && !name.StartsWith('{')) yield return (kind, name, file);
                            }
                        // Pushes "params" along with the other children, so nodes nested inside
                        // parameters are searched too.
                        foreach (var (_, child) in o) stack.Push(child);
                        break;
                    case JsonArray a:
                        foreach (var child in a) stack.Push(child);
                        break;
                }
            }
        }
    }

    [Theory]
    [InlineData(ControlsLayouts.kTouchLayout)]
    [InlineData(ControlsLayouts.kControllerLayout)]
    public void Every_name_the_code_and_the_trees_poll_is_in_the_layout(string path)
    {
        using var host = new HeadlessHost();
        var template = ControlsLayouts.Template(path)!.GameObject;
        var names = NamesIn(template);
        var wanted = new List<(string Kind, string Name, string From)>();
        void Want(string kind, IEnumerable<string> list) => wanted.AddRange(list.Select(n => (kind, n, "ControlNames")));
        Want("panel", ControlNames.Panels.All);
        // Tutorial steps are wanted twice: here through the name of their prompt panel, and below
        // as actions under their own names.
        Want("panel", ControlNames.TutorialSteps.All.Select(ControlNames.TutorialSteps.PromptPanel));
        Want("joypad", ControlNames.Joypads.All);
        Want("action", ControlNames.Actions.All);
        Want("action", ControlNames.TutorialSteps.All);
        Want("hold", ControlNames.Holds.All);
        Want("property", ControlNames.Properties.All);
        Want("trigger", ControlNames.TutorialTriggers.All);
        wanted.AddRange(TreeNames());
        // A hold is only reachable when something raises its begin and end actions.
        foreach (var hold in template.GetComponent<GameControls>()!.ActionHolds)
            wanted.AddRange(new[] { hold.BeginHoldAction, hold.EndHoldAction }.Select(a => ("action", a, $"hold {hold.HeldActionIdentifier}")));

        // Gathers all the gaps so that one run reports them together. Distinct works on the
        // finished text: a name polled twice in one file is listed once, but two files give two
        // entries.
        var missing = wanted.Where(w => !names[w.Kind].Contains(w.Name)).Select(w => $"{w.Kind} \"{w.Name}\" ({w.From})").Distinct().ToList();
        Assert.True(missing.Count == 0, $"{path}.json lacks: {string.Join(", ", missing)}");
    }

    [Fact]
    public void The_generator_makes_both_hubs_from_the_layouts_paused_with_every_control_off()
    {
        using var host = new HeadlessHost();
        var generator = new GameObject("Root").AddComponent<ControlsGenerator>();
        generator.GenerateGameControls(out var touch, out var controller);
        host.Step();
        foreach (var hub in new[] { touch, controller })
        {
            Assert.True(hub.Paused);
            Assert.NotEmpty(hub.ButtonPanels);
            // Off means both the panel's flag and its object; the last argument names the panel in
            // the failure message.
            Assert.All(hub.ButtonPanels, p => Assert.False(p.PanelEnabled || p.GameObject.ActiveSelf, p.GameObject.Name));
            Assert.All(hub.GetComponentsInChildren<JoypadPanel>(true), j => Assert.False(j.GameObject.ActiveSelf));
            // A paused hub must not catch touches meant for other UI.
            Assert.False(hub.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        }
        // The (Clone) suffix shows that the hubs are instances, not the templates themselves.
        Assert.Equal("TouchControls(Clone)", touch.Name);
        Assert.Equal("ControllerControls(Clone)", controller.Name);

        // The next match's hub starts its own counts.
        touch.Stats.AddEvent(ControlNames.Actions.TackleStart);
        // A count kept in a static or on a shared template would show up as 1 in this second hub.
        generator.GenerateGameControls(out var nextTouch, out _);
        Assert.Equal(0, nextTouch.Stats.GetEventCount(ControlNames.Actions.TackleStart));
    }

    /// <summary>
    /// The build function runs inside the rig's constructor, after the types are registered and the
    /// screen is sized. The controller hub made alongside is not used.
    /// </summary>
    private static ControlsRig TouchRig() => new(build: () =>
    {
        new GameObject("Root").AddComponent<ControlsGenerator>().GenerateGameControls(out var touch, out _);
        return touch;
    });

    /// <summary>
    /// Gives the centre of the button's world rectangle as the point to press. Call it after the
    /// panel is enabled and a frame has run; a wrong panel or button name fails on the null.
    /// </summary>
    private static Vector2 ButtonAt(GameControls hub, string panel, string button)
    {
        var rect = hub.Transform.Find($"{panel}/{button}")!.GetComponent<RectTransform>()!.WorldRect;
        return rect.Center;
    }

    [Fact]
    public void On_the_touch_layout_tackle_is_held_while_its_button_is()
    {
        using var rig = TouchRig();
        rig.Hub.EnableButtonPanel(ControlNames.Panels.OpenPlayDefense);
        rig.Host.Step();
        rig.Down(ButtonAt(rig.Hub, ControlNames.Panels.OpenPlayDefense, "Tackle"));
        Assert.True(rig.Hub.IsHoldActionActive(ControlNames.Holds.TackleHeld));
        // The tackle button must start its own hold and leave the dive hold alone.
        Assert.False(rig.Hub.IsHoldActionActive(ControlNames.Holds.TackleDiveHeld));
        rig.Up();
        Assert.False(rig.Hub.IsHoldActionActive(ControlNames.Holds.TackleHeld));
        rig.Host.Step();
        // One press and release count as one start and one hold, however many frames the button
        // was down.
        Assert.Equal((1, 1), (rig.Hub.Stats.GetEventCount(ControlNames.Actions.TackleStart), rig.Hub.Stats.GetHoldActionCount(ControlNames.Holds.TackleHeld)));
    }

    [Theory]
    [InlineData(0f, ControlNames.Actions.PassLeftShort)]
    [InlineData(0.6f, ControlNames.Actions.PassLeftLong)]
    public void On_the_touch_layout_a_tap_passes_short_and_a_long_press_long(float held, string expected)
    {
        using var rig = TouchRig();
        // The probe records only the names it is given, and its defaults belong to the rig's small
        // layout. Both passes are listed so that the wrong one would be caught.
        rig.Probe.Names = [ControlNames.Actions.PassLeftShort, ControlNames.Actions.PassLeftLong];
        rig.Hub.EnableButtonPanel(ControlNames.Panels.OpenPlayAttack);
        rig.Host.Step();
        rig.Down(ButtonAt(rig.Hub, ControlNames.Panels.OpenPlayAttack, "PassLeft"));
        // With 0 seconds no further frame runs here, so the tap lasts just the frame stepped by
        // Down.
        rig.Host.RunSeconds(held);
        rig.Up();
        // The probe looks before the hub's cycle, so an action can show up a frame late. The
        // further frames would also expose a repeat.
        rig.Host.RunFrames(4);
        // Flattens all frames into one list: the expected pass must appear exactly once, and a
        // long press must not report the short pass as well.
        Assert.Equal([expected], rig.Probe.Seen.Values.SelectMany(v => v));
    }
}
