/*
 * Builds whole widgets in code, from a bare rect up to scroll views and input fields. Rect creates
 * the object, Image and Label add a graphic to it, and the larger builders nest these as children
 * before wiring them into the control component. Order matters where a setter acts at once: Slider
 * assigns its rects before its limits and value, and Toggle takes its state before it joins a
 * group.
 */
using System.Numerics;
using Gainline.Engine.Rendering;

namespace Gainline.Engine.UI;

/// <summary>Builders for menus and HUDs: each makes a ready-wired widget under a parent and returns its main component.</summary>
public static class UIBuild
{
    public static readonly Color ButtonColor = new(0.22f, 0.3f, 0.42f);
    public static readonly Color TextColor = new(0.95f, 0.95f, 0.95f);

    /// <summary>A root canvas; with a reference resolution it scales with the screen, blending width and height by <paramref name="match"/>.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0, Vector2? referenceResolution = null, float match = 0.5f, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        // Without a reference resolution the scaler keeps its own settings and match is ignored.
        if (referenceResolution is { } r)
        {
            scaler.UIScaleMode = ScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = r;
            scaler.MatchWidthOrHeight = match;
        }
        return canvas;
    }

    /// <summary>The scene's event system, made when there is none.</summary>
    public static EventSystem EventSystem()
    {
        // Inside this class the plain name means this method, so the type is reached through its
        // namespace.
        var current = UI.EventSystem.Current;
        if (current != null) return current;
        return new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    /// <summary>An empty rect under <paramref name="parent"/>, centred, of the given size.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>Anchors, pivot, position and size in one call (anchors given as min and max).</summary>
    public static RectTransform Place(this RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2? pivot = null)
    {
        rt.AnchorMin = anchorMin; rt.AnchorMax = anchorMax;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = anchoredPosition; rt.SizeDelta = sizeDelta;
        return rt;
    }

    /// <summary>Same anchor point for min and max: a fixed-size rect placed relative to that point of the parent.</summary>
    public static RectTransform PlaceAt(this RectTransform rt, Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivot = null)
        => rt.Place(anchor, anchor, anchoredPosition, size, pivot);

    public static Image Image(Transform parent, string name, Color color, Vector2 size, Sprite? sprite = null)
    {
        var rt = Rect(parent, name, size);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, int fontSize, Vector2 size, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var rt = Rect(parent, name, size);
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Alignment = alignment;
        t.Color = color ?? TextColor;
        // Labels lie over buttons and toggles, and must not take the pointer hits meant for the
        // graphic beneath them.
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A label stretched over its parent with a margin.</summary>
    public static Text FillLabel(Transform parent, string text, int fontSize, TextAnchor alignment = TextAnchor.MiddleCenter, float margin = 4)
    {
        var t = Label(parent, "Label", text, fontSize, Vector2.Zero, alignment);
        t.RectTransform.Stretch(margin);
        return t;
    }

    public static Button Button(Transform parent, string name, string label, Vector2 size, Action? onClick = null, int fontSize = 20)
    {
        // The background image sits on the same object as the button and serves as its target
        // graphic; the label is a child stretched over it.
        var img = Image(parent, name, ButtonColor, size);
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        FillLabel(img.Transform, label, fontSize);
        if (onClick != null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A box with a check mark and a label to its right.</summary>
    public static Toggle Toggle(Transform parent, string name, string label, Vector2 size, ToggleGroup? group = null, bool isOn = false, int fontSize = 18)
    {
        var root = Rect(parent, name, size);
        var hit = root.GameObject.AddComponent<Image>();
        // An invisible image over the whole row gives the pointer something to hit beside the box
        // as well, since the label takes no raycasts.
        hit.Color = Color.Clear;
        float box = size.Y;
        var bg = Image(root.Transform, "Background", new Color(0.9f, 0.9f, 0.9f), new Vector2(box, box));
        // The pivot is the centre, so a shift of half the box puts its left edge on the row's left
        // edge.
        bg.RectTransform.PlaceAt(new Vector2(0, 0.5f), new Vector2(box / 2, 0), new Vector2(box, box));
        var check = Image(bg.Transform, "Checkmark", new Color(0.1f, 0.55f, 0.2f), Vector2.Zero);
        // A box of 20 leaves a margin of 4 on each side and a check mark of 12.
        check.RectTransform.Stretch(box * 0.2f);
        var text = Label(root.Transform, "Label", label, fontSize, Vector2.Zero, TextAnchor.MiddleLeft);
        // Takes the row's width less 1.2 boxes and moves the centre right by 0.6. With a box of 20
        // the label starts at 24, leaving a gap of 4 after the box, and ends at the row's right
        // edge.
        text.RectTransform.Place(Vector2.Zero, Vector2.One, new Vector2(box * 0.6f, 0), new Vector2(-box * 1.2f, 0));
        var t = root.GameObject.AddComponent<Toggle>();
        t.TargetGraphic = bg;
        t.Graphic = check;
        t.SetIsOnWithoutNotify(isOn);
        // Set directly because SetIsOnWithoutNotify returns early when the state is already off
        // and would leave the check mark visible; for a toggle that starts on, it also skips the
        // fade.
        check.SetRendererAlpha(isOn ? 1 : 0);
        // Joined last, so that a toggle which starts on makes the group switch the others off at
        // once; their listeners are called.
        if (group != null) t.Group = group;
        return t;
    }

    /// <summary>A horizontal slider: track, fill and handle.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 size, float min = 0, float max = 1, float value = 0)
    {
        var root = Rect(parent, name, size);
        var track = Image(root.Transform, "Background", new Color(0.25f, 0.25f, 0.25f), Vector2.Zero);
        // Covers the middle half of the height: a slider 20 high gets a track of 10.
        Rt(track).Place(new Vector2(0, 0.25f), new Vector2(1, 0.75f), Vector2.Zero, Vector2.Zero);
        var fillArea = Rect(root.Transform, "Fill Area", Vector2.Zero);
        fillArea.Place(new Vector2(0, 0.25f), new Vector2(1, 0.75f), Vector2.Zero, Vector2.Zero);
        var fill = Image(fillArea.Transform, "Fill", new Color(0.3f, 0.65f, 0.95f), Vector2.Zero);
        // Starts with no width, both X anchors being 0. UpdateVisuals later moves only the X
        // anchors of a horizontal slider, so the full height must be set here.
        Rt(fill).Place(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero);
        var handleArea = Rect(root.Transform, "Handle Slide Area", Vector2.Zero);
        handleArea.Place(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var handle = Image(handleArea.Transform, "Handle", Color.White, new Vector2(size.Y, 0));
        // The handle is as wide as the slider is high and spans the full height; its X anchors
        // follow the value.
        Rt(handle).Place(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(size.Y, 0));
        var s = root.GameObject.AddComponent<Slider>();
        s.TargetGraphic = handle;
        // The rects come before the limits and the value, whose setters move them through
        // UpdateVisuals.
        s.FillRect = Rt(fill);
        s.HandleRect = Rt(handle);
        // Each limit clamps the value for the moment: for 2 to 5 the first setter sees the limits
        // 2 and 1 and turns 0 into 1, and the second raises it to 2. The requested value therefore
        // has to be set last.
        s.MinValue = min; s.MaxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }

    // A graphic's own rect before its Awake (a parent may be inactive still).
    private static RectTransform Rt(Graphic graphic) => graphic.GetComponent<RectTransform>()!;

    /// <summary>A scroll view whose content stacks its children (vertically or horizontally) and grows to fit them.</summary>
    public static ScrollRect ScrollView(Transform parent, string name, Vector2 size, bool vertical = true, float spacing = 4)
    {
        var bg = Image(parent, name, new Color(0.12f, 0.12f, 0.15f, 0.9f), size);
        var view = Rect(bg.Transform, "Viewport", Vector2.Zero);
        view.Stretch();
        view.GameObject.AddComponent<RectMask2D>();
        var content = Rect(view.Transform, "Content", Vector2.Zero);
        if (vertical)
        {
            // Anchored along the viewport's top edge with the pivot at the top, so the content
            // grows downwards as children are added.
            content.Place(new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
            var g = content.GameObject.AddComponent<VerticalLayoutGroup>();
            g.Spacing = spacing; g.ChildForceExpandHeight = false; g.ChildControlHeight = false;
            content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        }
        else
        {
            // The same idea turned sideways: held at the left edge with the pivot there, the
            // content grows to the right.
            content.Place(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero, new Vector2(0, 0.5f));
            var g = content.GameObject.AddComponent<HorizontalLayoutGroup>();
            g.Spacing = spacing; g.ChildForceExpandWidth = false; g.ChildControlWidth = false;
            content.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        }
        var sr = bg.GameObject.AddComponent<ScrollRect>();
        sr.Viewport = view;
        sr.Content = content;
        // Scrolling is allowed only along the direction in which the children are stacked.
        sr.Vertical = vertical;
        sr.Horizontal = !vertical;
        return sr;
    }

    public static InputField InputField(Transform parent, string name, Vector2 size, string placeholder = "", int fontSize = 18)
    {
        var bg = Image(parent, name, new Color(0.95f, 0.95f, 0.95f), size);
        // One line that may run past the box: kept whole and clipped by the box, never dropped by truncation.
        bg.GameObject.AddComponent<RectMask2D>();
        var text = FillLabel(bg.Transform, "", fontSize, TextAnchor.MiddleLeft, 6);
        text.Color = Color.Black;
        // What the user types must appear literally, so a typed tag is not taken as styling.
        text.SupportRichText = false;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        // Uses the same margin and alignment as the text, so the hint stands exactly where typing
        // will begin.
        var hint = FillLabel(bg.Transform, placeholder, fontSize, TextAnchor.MiddleLeft, 6);
        hint.Color = new Color(0.45f, 0.45f, 0.45f);
        hint.FontStyle = FontStyle.Italic;
        hint.HorizontalOverflow = HorizontalWrapMode.Overflow;
        hint.VerticalOverflow = VerticalWrapMode.Overflow;
        var f = bg.GameObject.AddComponent<InputField>();
        f.TargetGraphic = bg;
        f.TextComponent = text;
        f.Placeholder = hint;
        return f;
    }
}
