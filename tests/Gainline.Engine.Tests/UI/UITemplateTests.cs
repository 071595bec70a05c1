/*
 * Checks that a JSON layout becomes an inactive template, and that a faulty one is refused with
 * readable errors. Parse wraps a root node in a document, registers LayoutProbe and hands the text
 * to UITemplate.Parse; Errors does the same but expects the exception and returns its list. The
 * good layout is instantiated, and the copy is compared field by field with the JSON it came from.
 * The bad ones are matched on the file name, the node path and part of the message.
 */
using System.Numerics;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace Gainline.Engine.Tests.UI;

/// <summary>A component with one field of each kind a layout can set.</summary>
public sealed class LayoutProbe : Component
{
    public enum Mode { Quiet, Loud }

    public struct Entry
    {
        public string Name;
        public float Weight;
        public Mode Mode;
    }

    public int Count;
    public string Label = "";
    public Mode Volume;
    public Vector2 Offset;
    public Color Tint;
    /// <summary>
    /// Arrays of structs are filled element by element, so an error inside one carries its index,
    /// as in "LayoutProbe.Entries[0].Mode".
    /// </summary>
    public Entry[] Entries = [];
    public List<string> Tags = new();
    /// <summary>
    /// Written in JSON as a path from the node that holds the component: "Panel/Icon" on "Screen"
    /// resolves to the Image on that node. A node without an Image is an error.
    /// </summary>
    public Image? Target;
    public Image[] Targets = [];
    /// <summary>
    /// Uses the same kind of path as Target, but resolves to the node's GameObject itself, so no
    /// component is looked for.
    /// </summary>
    public GameObject? Holder;
    /// <summary>
    /// Tells a template from a live copy: it stays false as long as Awake has not run on this
    /// instance.
    /// </summary>
    public bool Woken;

    protected override void Awake() => Woken = true;
}

public class UITemplateTests
{
    /// <summary>
    /// Only a label here, since the text is passed in directly; every expected error must start
    /// with it.
    /// </summary>
    const string kFile = "test/probe.json";

    static UITemplate Parse(string root)
    {
        // Runs on each parse, because a layout names its components by string and "LayoutProbe"
        // must be known before the text is read.
        UITemplate.RegisterComponent(typeof(LayoutProbe));
        // The doubled $ makes {{root}} the inserted part and leaves single braces as JSON. The
        // root goes in unchecked, so a case can pass broken text and leave the whole document
        // malformed.
        return UITemplate.Parse($$"""{ "root": {{root}} }""", kFile);
    }

    static IReadOnlyList<string> Errors(string root) => Assert.Throws<UITemplateException>(() => Parse(root)).Errors;

    const string kGood = """
        { "name": "Screen", "kind": "canvas", "referenceResolution": [1280, 720],
          "components": { "LayoutProbe": {
              "Count": 3, "Label": "hi", "Volume": "Loud", "Offset": [1, 2], "Tint": "#FF000080",
              "Entries": [ { "Name": "a", "Weight": 0.5, "Mode": "Loud" }, { "Name": "b" } ],
              "Tags": ["x", "y"], "Target": "Panel/Icon", "Targets": ["Panel/Icon", "Panel/Other"], "Holder": "Panel" } },
          "children": [
            { "name": "Panel", "kind": "panel", "anchor": [1, 0], "pivot": [1, 0], "position": [-24, 24], "size": [200, 100], "color": "#1B2430",
              "children": [
                { "name": "Icon", "kind": "image", "sprite": "circle", "stretch": 8, "components": { "Image": { "PreserveAspect": true } } },
                { "name": "Other", "kind": "image", "active": false },
                { "name": "Label", "kind": "text", "text": "Pass", "fontSize": 24, "align": "MiddleLeft", "style": "Bold" } ] } ] }
        """;

    [Fact]
    public void A_layout_builds_an_inactive_template_whose_copies_wake_with_their_own_objects()
    {
        using var host = new HeadlessHost();
        // The same size as the layout's referenceResolution, so the rectangles expected below can
        // be written in the layout's own units.
        Screen.SetSize(1280, 720);
        var layout = Parse(kGood);
        var template = layout.Template;
        Assert.False(template.ActiveInHierarchy);
        Assert.False(template.GetComponent<LayoutProbe>()!.Woken);

        var copy = layout.Instantiate();
        host.Step();
        var probe = copy.GetComponent<LayoutProbe>()!;
        Assert.True(probe.Woken);
        Assert.Equal((3, "hi", LayoutProbe.Mode.Loud, new Vector2(1, 2)), (probe.Count, probe.Label, probe.Volume, probe.Offset));
        // The last two hex digits are alpha: 80 is 128 of 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), probe.Tint);
        // Entry "b" gives only its name, so Weight and Mode keep their defaults, 0 and Quiet.
        Assert.Equal([("a", 0.5f, LayoutProbe.Mode.Loud), ("b", 0f, LayoutProbe.Mode.Quiet)], probe.Entries.Select(e => (e.Name, e.Weight, e.Mode)));
        Assert.Equal(["x", "y"], probe.Tags);

        // References point into the copy, never back at the template.
        var icon = copy.Transform.Find("Panel/Icon")!.GetComponent<Image>()!;
        Assert.Same(icon, probe.Target);
        Assert.Equal([icon, copy.Transform.Find("Panel/Other")!.GetComponent<Image>()!], probe.Targets);
        Assert.Same(copy.Transform.Find("Panel")!.GameObject, probe.Holder);
        Assert.True(icon.PreserveAspect);
        Assert.NotNull(icon.Sprite);
        Assert.False(copy.Transform.Find("Panel/Other")!.GameObject.ActiveSelf);

        var panel = copy.Transform.Find("Panel")!.GetComponent<Panel>()!;
        // Anchor and pivot are both the bottom right corner, so position [-24, 24] puts the right
        // edge at 1280 - 24 = 1256 and the left edge 200 before it, at 1056.
        Assert.Equal(new Rect(1280 - 24 - 200, 24, 200, 100), panel.RectTransform.WorldRect);
        // "stretch": 8 insets the icon by 8 on each side of the panel: 200 - 16 = 184 wide, 100 -
        // 16 = 84 high, with its bottom at 24 + 8 = 32.
        Assert.Equal(new Rect(panel.RectTransform.WorldRect.X + 8, 32, 184, 84), icon.RectTransform.WorldRect);
        var label = copy.Transform.Find("Panel/Label")!.GetComponent<Text>()!;
        Assert.Equal(("Pass", 24, TextAnchor.MiddleLeft, FontStyle.Bold), (label.Value, label.FontSize, label.Alignment, label.FontStyle));
    }

    /// <summary>
    /// Each case pairs a root node with a fragment of the message it must cause. Enum values go by
    /// name only, so "1" is refused as well as "Loudest". A child without a name is identified by
    /// its index instead, as in "S/children[0]".
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "S", "kind": "button" }""", "S: unknown kind \"button\"")]
    [InlineData("""{ "name": "S", "colour": "#FFFFFF" }""", "S: unknown key \"colour\"")]
    [InlineData("""{ "name": "S", "kind": "rect", "text": "x" }""", "S: \"text\" does not apply to a node of kind \"rect\"")]
    [InlineData("""{ "name": "S", "components": { "Missing": {} } }""", "S: Missing: unknown component")]
    [InlineData("""{ "name": "S", "components": { "LayoutProbe": { "Cont": 1 } } }""", "S: LayoutProbe: unknown field \"Cont\" of LayoutProbe")]
    [InlineData("""{ "name": "S", "components": { "LayoutProbe": { "Volume": "Loudest" } } }""", "S: LayoutProbe.Volume: unknown value \"Loudest\" of Mode")]
    [InlineData("""{ "name": "S", "components": { "LayoutProbe": { "Volume": "1" } } }""", "S: LayoutProbe.Volume: unknown value \"1\" of Mode")]
    [InlineData("""{ "name": "S", "components": { "LayoutProbe": { "Entries": [ { "Mode": "Soft" } ] } } }""", "S: LayoutProbe.Entries[0].Mode: unknown value \"Soft\"")]
    [InlineData("""{ "name": "S", "components": { "LayoutProbe": { "Count": "three" } } }""", "S: LayoutProbe.Count: expects a whole number, got \"three\"")]
    [InlineData("""{ "name": "S", "components": { "LayoutProbe": { "Target": "Nowhere" } } }""", "S: LayoutProbe.Target: no node \"Nowhere\" from \"S\"")]
    [InlineData("""{ "name": "S", "components": { "LayoutProbe": { "Target": "T" } }, "children": [ { "name": "T", "kind": "text" } ] }""", "S: LayoutProbe.Target: node \"S/T\" has no Image")]
    [InlineData("""{ "name": "S", "children": [ { "name": "T", "kind": "image", "sprite": "star" } ] }""", "S/T: \"sprite\": no sprite \"star\"")]
    [InlineData("""{ "name": "S", "children": [ { "name": "T" }, { "name": "T" } ] }""", "S/T: a second child of that name")]
    [InlineData("""{ "name": "S", "children": [ { "kind": "rect" } ] }""", "S/children[0]: a node needs a \"name\"")]
    [InlineData("""{ "name": "S", "children": [ { "name": "T", "kind": "text", "fontSize": 10 } ] }""", "S/T: \"fontSize\": 10 is below the smallest text size")]
    [InlineData("""{ "name": "S", "stretch": 4, "size": [10, 10] }""", "S: \"stretch\" cannot be combined")]
    [InlineData("""{ "name": "S", "anchor": [1] }""", "S: \"anchor\": expects [x, y]")]
    [InlineData("""{ "name": "S", """, "malformed JSON")]
    public void A_broken_layout_is_refused_with_an_error_naming_the_file_and_the_node(string root, string expected)
    {
        var errors = Errors(root);
        Assert.Contains(errors, e => e.StartsWith(kFile + ": ", StringComparison.Ordinal) && e.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_error_of_a_layout_is_reported_at_once()
    {
        var errors = Errors("""
            { "name": "S", "kind": "box", "children": [ { "name": "A", "components": { "LayoutProbe": { "Count": 1.5, "Volume": "Soft" } } } ] }
            """);
        // One for the unknown kind "box" on the root, one for 1.5 in a whole-number field and one
        // for "Soft". Parsing must therefore go on past a bad node into its children, and past a
        // bad field to the next.
        Assert.Equal(3, errors.Count);
    }

    [Fact]
    public void A_missing_or_broken_layout_file_logs_its_errors_and_loads_as_nothing()
    {
        using var host = new HeadlessHost();
        using var log = new Core.LogCapture();
        // The path is given without an extension, and the logged error shows it with ".json"
        // added. Load reports through the log and returns null, where Parse throws.
        Assert.Null(UITemplate.Load("ui/no-such-layout"));
        Assert.Contains(log.Errors, e => e.Contains("ui/no-such-layout.json: layout not found"));
    }
}
