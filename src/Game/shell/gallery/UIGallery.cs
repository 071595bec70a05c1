/*
 * Builds a scene of sample widgets in three columns, with a drag-and-drop pair below the middle
 * one and a second canvas on top. Build creates everything in one pass and wires the widgets with
 * small lambdas that write to neighbouring labels, so their state lives in the widgets and
 * captured locals. Three small components do the rest: GalleryAnimator moves the two filled images
 * every frame, while GalleryDraggable and GalleryDropTarget meet only through the engine's drag
 * events.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>A scene with one of every widget, working: for looking at the UI on screen and for the screenshot check.</summary>
public static class UIGallery
{
    public const string SceneName = "ui-gallery";

    public static void Register() => SceneManager.RegisterScene(SceneName, _ => Build());

    static readonly Color s_panel = new(0.1f, 0.13f, 0.18f, 0.92f);

    /// <summary>Builds the gallery in the active scene and returns its canvas.</summary>
    public static Canvas Build()
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.16f, 0.32f, 0.2f);

        var canvas = UIBuild.Canvas("Gallery", 0, new Vector2(1280, 720), 0.5f);
        var events = UIBuild.EventSystem();
        var root = canvas.Transform;

        var title = UIBuild.Label(root, "Title", "Widget gallery", 34, new(600, 50));
        title.RectTransform.PlaceAt(new(0.5f, 1), new(0, -34), new(600, 50));

        // Left column: buttons, toggles, slider, input field, stacked by a vertical group.
        var left = UIBuild.Image(root, "Controls", s_panel, new(380, 600));
        left.RectTransform.PlaceAt(new(0, 0.5f), new(210, -20), new(380, 600));
        var stack = left.GameObject.AddComponent<VerticalLayoutGroup>();
        stack.Padding = new RectOffset(16, 16, 16, 16);
        stack.Spacing = 10;
        // With forced expansion and height control off, each child keeps the height it was created
        // with, such as 44 for a button and 28 for a toggle. Widths are passed as 0 because the
        // group sets them.
        stack.ChildForceExpandHeight = false;
        stack.ChildControlHeight = false;

        var clicks = UIBuild.Label(left.Transform, "Clicks", "Clicks: 0", 20, new(0, 28), TextAnchor.MiddleLeft);
        // Captured by the click handler, so it lives as long as the button does. It is raised
        // before printing: the first click shows 1.
        int count = 0;
        var play = UIBuild.Button(left.Transform, "Play", "Play", new(0, 44), () => clicks.Value = $"Clicks: {++count}");
        var disabled = UIBuild.Button(left.Transform, "Disabled", "Not available", new(0, 44));
        disabled.Interactable = false;

        var groupHolder = UIBuild.Rect(left.Transform, "Rules", new(0, 0));
        // The holder carries only the ToggleGroup. Left in the layout, even a rect of zero size
        // would take a place in the stack and add another 10 units of spacing.
        groupHolder.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        var group = groupHolder.GameObject.AddComponent<ToggleGroup>();
        var rules = UIBuild.Label(left.Transform, "RulesLabel", "Rules: Union", 20, new(0, 26), TextAnchor.MiddleLeft);
        foreach (var (name, on) in new[] { ("Union", true), ("League", false), ("Sevens", false) })
        {
            var t = UIBuild.Toggle(left.Transform, name, name, new(0, 28), group, on);
            string label = name;
            // Choosing another rule also notifies the toggle being switched off. Ignoring false
            // keeps that call from writing the old name over the new one. The listener is added
            // after the initial state is set, so the label's starting text must name the toggle
            // that begins on.
            t.OnValueChanged.AddListener(v => { if (v) rules.Value = $"Rules: {label}"; });
        }
        // Passing no group makes this toggle independent of the three rules above.
        UIBuild.Toggle(left.Transform, "Sound", "Sound", new(0, 28), null, true);

        var volume = UIBuild.Label(left.Transform, "VolumeLabel", "Volume: 7", 20, new(0, 26), TextAnchor.MiddleLeft);
        var slider = UIBuild.Slider(left.Transform, "Volume", new(0, 26), 0, 10, 7);
        slider.WholeNumbers = true;
        // Added after the slider has its starting value, so the 7 in the label's first text is
        // written by hand and must match the slider's.
        slider.OnValueChanged.AddListener(v => volume.Value = $"Volume: {v:0}");

        var field = UIBuild.InputField(left.Transform, "TeamName", new(0, 36), "Team name");
        field.CharacterLimit = 16;
        // Returning '\0' drops the typed character. Letters and spaces pass, so typing "R2 D"
        // leaves "R D".
        field.OnValidateInput = (_, _, c) => char.IsLetter(c) || c == ' ' ? c : '\0';
        // Thirteen characters, all letters or a space, so the preset obeys the limit and the
        // filter set just before it.
        field.Text = "Harbour Hawks";

        // Middle: a scrolling list.
        var list = UIBuild.ScrollView(root, "Fixtures", new(300, 420));
        list.RectTransform().PlaceAt(new(0.5f, 0.5f), new(-60, 40), new(300, 420));
        // Twenty rows of 36 units need at least 720, well over the view's 420, so there is
        // something to scroll.
        for (int i = 1; i <= 20; i++)
        {
            var row = UIBuild.Image(list.Content!.Transform, $"Row{i}", i % 2 == 0 ? new Color(0.2f, 0.24f, 0.3f) : new Color(0.25f, 0.3f, 0.38f), new(0, 36));
            UIBuild.FillLabel(row.Transform, $"Round {i}: <b>Hawks</b> v <color=#ffd040>Storm</color>", 17, TextAnchor.MiddleLeft, 8);
        }

        // Drag and drop under the list.
        var chip = UIBuild.Image(root, "Chip", new Color(0.95f, 0.6f, 0.15f), new(90, 50));
        chip.RectTransform.PlaceAt(new(0.5f, 0), new(-150, 80), new(90, 50));
        UIBuild.FillLabel(chip.Transform, "Drag", 18);
        // The draggable finds the Graphic on its own object to switch raycasts, so it belongs on
        // the chip's image and not on a child.
        chip.GameObject.AddComponent<GalleryDraggable>();
        var target = UIBuild.Image(root, "DropTarget", new Color(0.3f, 0.3f, 0.35f), new(150, 70));
        target.RectTransform.PlaceAt(new(0.5f, 0), new(40, 80), new(150, 70));
        var dropLabel = UIBuild.FillLabel(target.Transform, "Drop here", 18);
        target.GameObject.AddComponent<GalleryDropTarget>().Label = dropLabel;

        // Right column: images, fills, text and a grid.
        var right = UIBuild.Image(root, "Showcase", s_panel, new(400, 600));
        right.RectTransform.PlaceAt(new(1, 0.5f), new(-220, -20), new(400, 600));
        var ring = UIBuild.Image(right.Transform, "Radial", new Color(0.3f, 0.8f, 0.4f), new(110, 110));
        ring.RectTransform.PlaceAt(new(0, 1), new(75, -75), new(110, 110));
        ring.Type = ImageType.Filled; ring.FillMethod = FillMethod.Radial360; ring.FillAmount = 0.7f;
        var bar = UIBuild.Image(right.Transform, "Bar", new Color(0.9f, 0.3f, 0.3f), new(220, 24));
        bar.RectTransform.PlaceAt(new(0, 1), new(260, -40), new(220, 24));
        bar.Type = ImageType.Filled; bar.FillMethod = FillMethod.Horizontal; bar.FillAmount = 0.6f;
        // The sprite is 32 by 16, twice as wide as high. With its aspect kept inside 220 by 60 it
        // is drawn 120 by 60, which shows that the setting works.
        var badge = UIBuild.Image(right.Transform, "Badge", Color.White, new(220, 60), Checker());
        badge.RectTransform.PlaceAt(new(0, 1), new(260, -100), new(220, 60));
        badge.PreserveAspect = true;
        // From its first Update the animator overwrites the fill amounts set above, so 0.7 and 0.6
        // are only starting values.
        right.GameObject.AddComponent<GalleryAnimator>().Targets = [ring, bar];

        var rich = UIBuild.Label(right.Transform, "Rich", "<b>Bold</b>, <color=#60c0ff>coloured</color> and <size=26>large</size> text", 20, new(370, 40), TextAnchor.MiddleLeft);
        rich.RectTransform.PlaceAt(new(0, 1), new(200, -165), new(370, 40));
        var para = UIBuild.Label(right.Transform, "Paragraph",
            "Text is laid out by the engine from the font's metrics, so it wraps at the same words with or without a window.", 17, new(370, 80), TextAnchor.UpperCenter);
        para.RectTransform.PlaceAt(new(0, 1), new(200, -230), new(370, 80));
        var fit = UIBuild.Label(right.Transform, "BestFit", "Best fit shrinks long headlines", 40, new(370, 34));
        fit.RectTransform.PlaceAt(new(0, 1), new(200, -292), new(370, 34));
        // At size 40 the text is too big for a rect 34 units high, so best fit has to pick
        // something between 10 and 40.
        fit.ResizeTextForBestFit = true; fit.ResizeTextMinSize = 10; fit.ResizeTextMaxSize = 40;

        var grid = UIBuild.Rect(right.Transform, "Grid", new(370, 120));
        grid.PlaceAt(new(0, 1), new(200, -385), new(370, 120));
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        // Six cells and five gaps take 6 * 56 + 5 * 6 = 366 of the 370 units, so the twelve cells
        // form two rows, 118 high in a rect of 120. Larger cells or gaps would break that fit.
        g.CellSize = new(56, 56); g.Spacing = new(6, 6); g.ChildAlignment = TextAnchor.MiddleCenter;
        // The cells pass a zero size because the grid applies CellSize. Dividing by 11f runs the
        // blend from exactly 0 at the first cell to 1 at the last; an integer division would give
        // 0 for all but the last.
        for (int i = 0; i < 12; i++)
            UIBuild.Image(grid.Transform, $"Cell{i}", Color.Lerp(new Color(0.2f, 0.4f, 0.9f), new Color(0.9f, 0.8f, 0.2f), i / 11f), Vector2.Zero);

        var faded = UIBuild.Image(right.Transform, "Faded", new Color(0.8f, 0.8f, 0.9f), new(370, 60));
        faded.RectTransform.PlaceAt(new(0, 0), new(200, 50), new(370, 60));
        // The group's alpha applies to its children too, so the label fades with the image.
        faded.GameObject.AddComponent<CanvasGroup>().Alpha = 0.4f;
        UIBuild.FillLabel(faded.Transform, "Canvas group at 40%", 20).Color = Color.Black;

        // A second canvas drawn above the first.
        var top = UIBuild.Canvas("Overlay", 10, new Vector2(1280, 720), 0.5f);
        var tag = UIBuild.Image(top.Transform, "Tag", new Color(0.85f, 0.15f, 0.2f), new(150, 36));
        tag.RectTransform.PlaceAt(new(1, 1), new(-90, -30), new(150, 36));
        UIBuild.FillLabel(tag.Transform, "sorting 10", 18);

        events.FirstSelectedGameObject = play.GameObject;
        return canvas;
    }

    /// <summary>
    /// Shorthand for components such as the scroll view. It expects a RectTransform on the same
    /// object; without one the result is null despite the return type.
    /// </summary>
    static RectTransform RectTransform(this Component c) => c.GetComponent<RectTransform>()!;

    // A 32x16 two-tone texture, so the aspect-kept image shows its shape.
    static Sprite Checker()
    {
        var t = new Texture2D(32, 16) { Name = "checker", FilterMode = FilterMode.Point };
        // Squares of 4 by 4 pixels, coloured by whether the sum of their column and row is even.
        // Pixel (0, 0) sums to 0 and is white, (4, 0) sums to 1 and is blue, (4, 4) sums to 2 and
        // is white.
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 32; x++)
                t.SetPixel(x, y, ((x / 4 + y / 4) & 1) == 0 ? new Color(1, 1, 1) : new Color(0.1f, 0.5f, 0.9f));
        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, 32, 16), new Vector2(0.5f, 0.5f));
    }
}

/// <summary>Cycles the gallery's fills so they visibly work.</summary>
sealed class GalleryAnimator : Component
{
    /// <summary>
    /// Starts empty, so an Update before the targets are assigned does nothing.
    /// </summary>
    public Image[] Targets = [];
    protected override void Update()
    {
        // Shifts the sine from -1..1 to 0..1, which the next step maps to a fill between 0.15 and
        // 1, so the images never vanish. At 1.5 radians a second a cycle takes about 4.2 seconds.
        float t = 0.5f + 0.5f * MathF.Sin(Time.UnscaledElapsed * 1.5f);
        foreach (var img in Targets) img.FillAmount = 0.15f + 0.85f * t;
    }
}

/// <summary>Follows the finger while dragged and lets raycasts through meanwhile, so the drop target sees the finger.</summary>
sealed class GalleryDraggable : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public void OnBeginDrag(PointerEventData e) { if (GetComponent<Graphic>() is { } g) g.RaycastTarget = false; }
    /// <summary>
    /// Adds the pointer's movement instead of jumping to its position, so the chip stays held at
    /// the point where it was grabbed.
    /// </summary>
    public void OnDrag(PointerEventData e) => Transform.Position += new Vector3(e.Delta, 0);
    /// <summary>
    /// Must undo OnBeginDrag: with raycasts still off, the pointer would no longer hit the chip and
    /// it couldn't be picked up again.
    /// </summary>
    public void OnEndDrag(PointerEventData e) { if (GetComponent<Graphic>() is { } g) g.RaycastTarget = true; }
}

/// <summary>
/// Takes whatever is dropped on it, without checking the kind. It needs a Graphic on its own object
/// to receive the pointer, and that same Graphic turns green.
/// </summary>
sealed class GalleryDropTarget : Component, IDropHandler
{
    public Text? Label;
    public void OnDrop(PointerEventData e)
    {
        // Uses the dragged object's name, so dropping the chip gives "Dropped: Chip". Without a
        // label or a dragged object the text stays, but the colour still changes.
        if (Label != null && e.PointerDrag != null) Label.Value = $"Dropped: {e.PointerDrag.Name}";
        if (GetComponent<Graphic>() is { } g) g.Color = new Color(0.2f, 0.55f, 0.3f);
    }
}
