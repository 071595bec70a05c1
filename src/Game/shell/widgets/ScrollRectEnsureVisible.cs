/*
 * Holds small, separate components for menu screens: two move a scroll view, one fits children to
 * a container, one draws a number as a radial fill and one asks fonts for glyphs early. They share
 * no state and do not call one another. The scroll mover works only when one of its public methods
 * is called, and the bar only on SetValue; the others start from engine messages such as Awake,
 * OnEnable and Update.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>Brings an item of a scroll view into view: centred, at the top, at the bottom or snapped to the middle.</summary>
public sealed class ScrollRectEnsureVisible : Component
{
    public float AnimTime = 0.15f;
    public RectTransform? MaskTransform;

    private ScrollRect? _scrollRect;
    private RectTransform? _scrollTransform;
    private RectTransform? _content;

    /// <summary>
    /// Looks the parts up on the first call and answers from the cached fields afterwards, so
    /// callers need no earlier set-up. Without a ScrollRect it returns false and looks again next
    /// time.
    /// </summary>
    private bool Init()
    {
        if (_scrollRect != null) return _content != null;
        _scrollRect = GetComponent<ScrollRect>();
        _scrollTransform = GetComponent<RectTransform>();
        _content = _scrollRect?.Content;
        return _scrollRect != null && _content != null;
    }

    /// <summary>
    /// Measures how far the target lies from the middle of the mask, turns that into a share of the
    /// hidden length and shifts the normalised position by it, at once.
    /// </summary>
    public void CenterOnItem(RectTransform target, bool abortIfNonScrolling = false)
    {
        if (!Init() || _scrollRect == null || _content == null || _scrollTransform == null) return;
        var view = _scrollTransform.Size;
        var content = _content.Size;
        // Only the vertical axis is tested, so a view that scrolls just sideways carries on.
        if (abortIfNonScrolling && _scrollRect.Vertical && content.Y <= view.Y) return;

        var mask = MaskTransform ?? _scrollRect.Viewport;
        // Both points are taken into the scroll view's own space, so their difference can be
        // divided by the sizes read above.
        var targetCentre = _scrollTransform.GetWorldPointInRectTransform(target.GetRectTransformWorldPoint());
        var maskCentre = _scrollTransform.GetWorldPointInRectTransform(mask.GetRectTransformWorldPoint());
        var d = maskCentre - targetCentre;

        // The normalised position spans content minus view, so an axis that fits is left out: its
        // divisor would be zero or negative. With content 1000, view 400 and a target 150 right of
        // the mask's middle, d.X is -150, stepX is -0.25 and the position rises by 0.25.
        float stepX = _scrollRect.Horizontal && content.X > view.X ? d.X / (content.X - view.X) : 0f;
        float stepY = _scrollRect.Vertical && content.Y > view.Y ? d.Y / (content.Y - view.Y) : 0f;
        var position = _scrollRect.NormalizedPosition - new Vector2(stepX, stepY);
        if (_scrollRect.MovementType != MovementType.Unrestricted) position = Vector2.Clamp(position, Vector2.Zero, Vector2.One);
        var current = _scrollRect.NormalizedPosition;
        // The clamp may have altered an axis with nothing to scroll, so that axis gets its present
        // value back.
        if (content.X <= view.X) position.X = current.X;
        if (content.Y <= view.Y) position.Y = current.Y;
        _scrollRect.NormalizedPosition = position;
    }

    public void ItemAtTop(RectTransform target) => PlaceContent(target, 1f);

    public void ItemAtBottom(RectTransform target) => PlaceContent(target, 0f);

    public void SnapTo(RectTransform target) => PlaceContent(target, 0.5f);

    /// <summary>
    /// Shifts the content by its distance from the target, on both axes and without clamping. The
    /// pivot height is 1 for top, 0 for bottom and 0.5 for middle.
    /// </summary>
    private void PlaceContent(RectTransform target, float pivotY)
    {
        if (!Init() || _content == null || _scrollTransform == null) return;
        // Pending layout has to be applied first, or the positions read below could be out of
        // date.
        Canvas.ForceUpdateCanvases();
        _content.Pivot = new Vector2(_content.Pivot.X, pivotY);
        var contentAt = _scrollTransform.Transform.InverseTransformPoint(_content.Transform.Position);
        var targetAt = _scrollTransform.Transform.InverseTransformPoint(target.Transform.Position);
        // A target 300 below the content's origin gives an offset of 300 up, which cancels that
        // distance.
        var offset = contentAt - targetAt;
        _content.AnchoredPosition = new Vector2(offset.X, offset.Y);
    }
}

/// <summary>Scales each child with a layout element down (or up) to fit the container, keeping its proportions.</summary>
public sealed class RescaleContainer : Component
{
    private RectTransform? _rect;
    /// <summary>
    /// Starts at a count no transform can have, so the first comparison differs unless Recalculate
    /// has already run.
    /// </summary>
    private int _childCount = -1;

    protected override void OnEnable()
    {
        Recalculate();
        if (GameObject.ActiveInHierarchy) StartCoroutine(AgainNextFrame());
    }

    protected override void Start() => Recalculate();

    // The engine has no children-changed message: a change in the count stands for it.
    protected override void Update()
    {
        if (Transform.ChildCount != _childCount) OnTransformChildrenChanged();
    }

    public void OnTransformChildrenChanged()
    {
        Recalculate();
        if (GameObject.ActiveInHierarchy) StartCoroutine(AgainNextFrame());
    }

    /// <summary>
    /// Repeats the fit a frame later, to pick up sizes that layout settles only after the first
    /// pass.
    /// </summary>
    private System.Collections.IEnumerator AgainNextFrame()
    {
        yield return null;
        Recalculate();
    }

    public void Recalculate()
    {
        _rect ??= GetComponent<RectTransform>();
        // Stored before the early return; otherwise Update would see a changed count every frame
        // on an object without a RectTransform.
        _childCount = Transform.ChildCount;
        if (_rect == null) return;
        var size = _rect.Size;
        foreach (var child in Transform.Children)
        {
            var element = child.GameObject.GetComponent<LayoutElement>();
            var rect = child.GameObject.GetComponent<RectTransform>();
            // A preferred size of zero or less cannot be divided by, so such a child keeps its
            // size, scale and position.
            if (element == null || rect == null || element.PreferredWidth <= 0 || element.PreferredHeight <= 0) continue;
            // The tighter axis decides: a 300 by 100 container and a 200 by 200 child give 1.5 and
            // 0.5, so the scale is 0.5.
            float scale = MathF.Min(size.X / element.PreferredWidth, size.Y / element.PreferredHeight);
            // Adding the missing size to SizeDelta brings the rect to its preferred size whatever
            // its anchors contribute: size 300 with delta -20 and preferred 200 gives delta -120.
            rect.SizeDelta = new Vector2(element.PreferredWidth, element.PreferredHeight) - rect.Size + rect.SizeDelta;
            child.LocalScale = new Vector3(scale, scale, 1f);
            child.LocalPosition = Vector3.Zero;
        }
    }
}

/// <summary>Returns a scroll view to its top-left when its menu is opened anew, not when the user comes back to it.</summary>
public sealed class ResetScrollOnNewShow : Component
{
    protected override void OnEnable()
    {
        var scroll = GetComponent<ScrollRect>();
        if (scroll == null) return;
        // The operation is read as the object is enabled, so navigation has to record it before
        // showing the menu.
        if (MenuNavigation.LastOperation is MenuNavigation.NavigationType.Direct or MenuNavigation.NavigationType.Forwards)
            scroll.NormalizedPosition = new Vector2(0f, 1f);
    }
}

/// <summary>A number with a radial fill between a minimum and a maximum.</summary>
public sealed class RadialBar : NumericControl
{
    public float MinValue = 0f;
    public float MaxValue = 100f;
    public Text? NumberText;
    public Image? BarImage;

    public override void SetValue(int value)
    {
        if (NumberText != null) NumberText.Value = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (BarImage != null)
        {
            // An empty range has no fraction, so the bar is either full or empty. Otherwise 75
            // between 50 and 150 fills 0.25; values outside the range are clamped in the fill but
            // written in full in the text.
            float range = MaxValue - MinValue;
            BarImage.FillAmount = range == 0f ? (value >= MaxValue ? 1f : 0f) : Math.Clamp((value - MinValue) / range, 0f, 1f);
        }
    }
}

/// <summary>Renders the characters of the texts under it at their sizes ahead of use, so the first frames showing them do not stall.</summary>
public sealed class FontPrewarm : Component
{
    public string CharactersToPrewarm = "";
    public int MinimumSizeToPrewarm = 15;
    public int MaximumSizeToPrewarm = 60;
    private readonly Dictionary<Font, List<int>> _sizes = [];

    public IReadOnlyDictionary<Font, List<int>> Sizes => _sizes;

    protected override void Awake()
    {
        // Gathers the distinct sizes for each font first, so a font and size shared by many texts
        // is requested once. Inactive texts count too, and both size limits are inclusive.
        foreach (var text in GetComponentsInChildren<Text>(includeInactive: true))
        {
            if (text.FontSize < MinimumSizeToPrewarm || text.FontSize > MaximumSizeToPrewarm) continue;
            if (!_sizes.TryGetValue(text.Font, out var sizes)) _sizes[text.Font] = sizes = [];
            if (!sizes.Contains(text.FontSize)) sizes.Add(text.FontSize);
        }
        foreach (var (font, sizes) in _sizes)
            foreach (int size in sizes) font.RequestCharactersInTexture(CharactersToPrewarm ?? "", size);
    }

    protected override void OnDestroy() => _sizes.Clear();

    /// <summary>"/Root/Child/Object", for log lines.</summary>
    public static string GetGameObjectPath(GameObject obj)
    {
        // Walks up the parents, putting each name in front, so a root object gives just its own
        // name after a slash.
        string path = "/" + obj.Name;
        for (var t = obj.Transform.Parent; t != null; t = t.Parent) path = "/" + t.GameObject.Name + path;
        return path;
    }
}
