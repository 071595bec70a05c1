using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// Arrows at the ends of a sideways scroll view that show only while there is more to see that way; a click pages the
/// view by most of its width. Keys and pads scroll by moving the selection, so the arrows take no part in it.
/// </summary>
public sealed class ScrollEdgeArrows : Component
{
    public const string kLeftName = "ScrollLeft";
    public const string kRightName = "ScrollRight";
    public static readonly Vector2 kSize = new(48f, 96f);
    /// <summary>How much of the view one click moves on: a card stays in sight across the page.</summary>
    public const float kPageFraction = 0.75f;
    public const float kPageSeconds = 0.2f;
    private const float kSlack = 1f;
    // Light on the dark cards and backdrop alike, with the panels' slate for the glyph.
    private static readonly Color s_colour = new(0xC9 / 255f, 0xD1 / 255f, 0xDB / 255f);
    private static readonly Color s_glyph = new(0x1B / 255f, 0x24 / 255f, 0x30 / 255f);

    private ScrollRect? _scroll;
    private float _from, _to, _time = kPageSeconds, _height = 0.5f;

    public Button? Left { get; private set; }
    public Button? Right { get; private set; }

    protected override void Awake()
    {
        _scroll = GetComponent<ScrollRect>();
        Left = Arrow(kLeftName, "<", new Vector2(0f, 0.5f), -1);
        Right = Arrow(kRightName, ">", new Vector2(1f, 0.5f), 1);
        Place();
        Refresh();
    }

    private Button Arrow(string name, string glyph, Vector2 anchor, int direction)
    {
        var button = UIBuild.Button(Transform, name, glyph, kSize, () => Page(direction), fontSize: 36);
        var label = button.GetComponentInChildren<Text>()!;
        label.FontStyle = FontStyle.Bold;
        label.Color = s_glyph;
        button.RectTransform.PlaceAt(anchor, Vector2.Zero, kSize, anchor);
        ((Image)button.TargetGraphic!).Color = s_colour;
        button.Navigation = new Navigation { Mode = NavigationMode.None };
        return button;
    }

    /// <summary>
    /// Adds the arrows to a scroll view, their middles at a height of it (0 bottom, 1 top) where the cards have little
    /// but a picture to hide.
    /// </summary>
    public static ScrollEdgeArrows AddTo(GameObject scrollView, float height)
    {
        var arrows = scrollView.AddComponent<ScrollEdgeArrows>();
        arrows._height = height;
        arrows.Place();
        return arrows;
    }

    // Awake may come later, when the view first shows.
    private void Place()
    {
        foreach (var (arrow, x) in new[] { (Left, 0f), (Right, 1f) })
            arrow?.RectTransform.PlaceAt(new Vector2(x, _height), Vector2.Zero, kSize, new Vector2(x, 0.5f));
    }

    /// <summary>Moves the view a page left (-1) or right (1), easing there over a moment.</summary>
    public void Page(int direction)
    {
        if (_scroll?.Content is not { } content) return;
        float hidden = content.WorldRect.Width - _scroll.Viewport.WorldRect.Width;
        if (hidden <= kSlack) return;
        _from = _scroll.HorizontalNormalizedPosition;
        float step = _scroll.Viewport.WorldRect.Width * kPageFraction / hidden;
        _to = Math.Clamp((_time < kPageSeconds ? _to : _from) + direction * step, 0f, 1f);
        _time = 0f;
        _scroll.StopMovement();
    }

    protected override void LateUpdate()
    {
        if (_scroll != null && _time < kPageSeconds)
        {
            _time = MathF.Min(_time + Time.UnscaledDeltaTime, kPageSeconds);
            float t = _time / kPageSeconds;
            _scroll.HorizontalNormalizedPosition = _from + (_to - _from) * (1f - (1f - t) * (1f - t));
        }
        Refresh();
    }

    /// <summary>Shows each arrow only while content lies beyond that edge of the view.</summary>
    public void Refresh()
    {
        if (_scroll?.Content is not { } content || Left == null || Right == null) return;
        Rect view = _scroll.Viewport.WorldRect, shelf = content.WorldRect;
        bool moreLeft = shelf.XMin < view.XMin - kSlack, moreRight = shelf.XMax > view.XMax + kSlack;
        if (Left.GameObject.ActiveSelf != moreLeft) Left.GameObject.SetActive(moreLeft);
        if (Right.GameObject.ActiveSelf != moreRight) Right.GameObject.SetActive(moreRight);
    }
}
