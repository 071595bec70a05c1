using System.Numerics;

namespace Gainline.Engine.UI;

/// <summary>Sizes a UI object offers to layout groups and fitters; negative values mean "not set".</summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}

/// <summary>Overrides the sizes the other components of its object offer, or takes the object out of layouts.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    public bool IgnoreLayout { get; set; }
    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
    public int LayoutPriority { get; set; } = 1;
}

public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Property(rect, 0, 0);
    public static float GetMinHeight(RectTransform rect) => Property(rect, 3, 0);
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(Property(rect, 0, 0), Property(rect, 1, 0));
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(Property(rect, 3, 0), Property(rect, 4, 0));
    public static float GetFlexibleWidth(RectTransform rect) => Property(rect, 2, 0);
    public static float GetFlexibleHeight(RectTransform rect) => Property(rect, 5, 0);

    // The highest-priority element that sets the value wins; equal priorities take the largest.
    static float Property(RectTransform rect, int which, float fallback)
    {
        float value = fallback;
        int best = int.MinValue;
        var list = rect.GameObject._components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not ILayoutElement e || !list[i].Enabled) continue;
            float v = which switch
            {
                0 => e.MinWidth,
                1 => e.PreferredWidth,
                2 => e.FlexibleWidth,
                3 => e.MinHeight,
                4 => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            if (v < 0) continue;
            if (e.LayoutPriority > best) { best = e.LayoutPriority; value = v; }
            else if (e.LayoutPriority == best && v > value) value = v;
        }
        return value;
    }

    internal static bool Ignored(GameObject go)
    {
        var le = go.GetComponent<LayoutElement>();
        return le != null && le.Enabled && le.IgnoreLayout;
    }
}

public readonly record struct RectOffset(int Left, int Right, int Top, int Bottom)
{
    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;
}

/// <summary>Places the object's active children; the canvas update runs every group each frame.</summary>
public abstract class LayoutGroup : Component, ILayoutElement
{
    internal readonly List<RectTransform> _rectChildren = new();

    public RectOffset Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;
    public RectTransform RectTransform { get; private set; } = null!;

    protected override void Awake() => RectTransform = UIObjects.EnsureRect(GameObject);

    internal void CollectChildren()
    {
        _rectChildren.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (!go.ActiveInHierarchy) continue;
            var r = go.GetComponent<RectTransform>();
            if (r == null || LayoutUtility.Ignored(go)) continue;
            _rectChildren.Add(r);
        }
    }

    /// <summary>Sets the children's size and position along one axis (0 horizontal, 1 vertical).</summary>
    internal abstract void SetLayout(int axis);

    public abstract float MinWidth { get; }
    public abstract float PreferredWidth { get; }
    public virtual float FlexibleWidth => -1;
    public abstract float MinHeight { get; }
    public abstract float PreferredHeight { get; }
    public virtual float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    protected float AlignmentOnAxis(int axis) => axis == 0 ? ((int)ChildAlignment % 3) * 0.5f : ((int)ChildAlignment / 3) * 0.5f;

    protected void SetChild(RectTransform child, int axis, float pos, float size)
    {
        // Upper edge for the vertical axis, so children run downwards.
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, size);
    }

    protected void SetChildPosition(RectTransform child, int axis, float pos)
    {
        float size = axis == 0 ? child.Size.X : child.Size.Y;
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, size);
    }
}

/// <summary>Shared rules of the horizontal and vertical groups.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    public bool ChildControlWidth { get; set; } = true;
    public bool ChildControlHeight { get; set; } = true;
    public bool ChildForceExpandWidth { get; set; } = true;
    public bool ChildForceExpandHeight { get; set; } = true;

    protected abstract bool IsVertical { get; }

    (float Min, float Pref, float Flex) ChildSizes(RectTransform child, int axis)
    {
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float min, pref, flex;
        if (control)
        {
            min = LayoutUtility.GetMinSize(child, axis);
            pref = LayoutUtility.GetPreferredSize(child, axis);
            flex = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            min = pref = axis == 0 ? child.Size.X : child.Size.Y;
            flex = 0;
        }
        if (expand) flex = MathF.Max(flex, 1);
        return (min, pref, flex);
    }

    float Total(int axis, int which)
    {
        CollectChildren();
        bool along = (axis == 1) == IsVertical;
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float total = 0;
        for (int i = 0; i < _rectChildren.Count; i++)
        {
            var s = ChildSizes(_rectChildren[i], axis);
            float v = which == 0 ? s.Min : s.Pref;
            if (which == 1) v = MathF.Max(s.Min, s.Pref);
            total = along ? total + v : MathF.Max(total, v);
        }
        if (along && _rectChildren.Count > 1) total += Spacing * (_rectChildren.Count - 1);
        return total + pad;
    }

    public override float MinWidth => Total(0, 0);
    public override float PreferredWidth => Total(0, 1);
    public override float MinHeight => Total(1, 0);
    public override float PreferredHeight => Total(1, 1);

    internal override void SetLayout(int axis)
    {
        CollectChildren();
        var kids = _rectChildren;
        if (kids.Count == 0) return;
        float size = axis == 0 ? RectTransform.Size.X : RectTransform.Size.Y;
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        float padStart = axis == 0 ? Padding.Left : Padding.Top;
        float padTotal = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float align = AlignmentOnAxis(axis);
        bool along = (axis == 1) == IsVertical;

        if (!along)
        {
            float inner = size - padTotal;
            for (int i = 0; i < kids.Count; i++)
            {
                var (min, pref, flex) = ChildSizes(kids[i], axis);
                float required = Math.Clamp(inner, min, flex > 0 ? MathF.Max(size, min) : MathF.Max(min, pref));
                float start = padStart + (inner - required) * align;
                if (control) SetChild(kids[i], axis, start, required);
                else
                {
                    float own = axis == 0 ? kids[i].Size.X : kids[i].Size.Y;
                    SetChildPosition(kids[i], axis, padStart + (inner - own) * align);
                }
            }
            return;
        }

        float totalMin = padTotal, totalPref = padTotal, totalFlex = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            var (min, pref, flex) = ChildSizes(kids[i], axis);
            totalMin += min; totalPref += MathF.Max(min, pref); totalFlex += flex;
        }
        float spacing = Spacing * (kids.Count - 1);
        totalMin += spacing; totalPref += spacing;

        float pos = padStart;
        float surplus = size - totalPref;
        if (surplus > 0 && totalFlex == 0) pos += surplus * align;
        float t = totalPref > totalMin ? Math.Clamp((size - totalMin) / (totalPref - totalMin), 0f, 1f) : 1f;
        for (int i = 0; i < kids.Count; i++)
        {
            var (min, pref, flex) = ChildSizes(kids[i], axis);
            float childSize = float.Lerp(min, MathF.Max(min, pref), t);
            if (surplus > 0 && totalFlex > 0) childSize += surplus * flex / totalFlex;
            if (control) SetChild(kids[i], axis, pos, childSize);
            else
            {
                float own = axis == 0 ? kids[i].Size.X : kids[i].Size.Y;
                SetChildPosition(kids[i], axis, pos + (childSize - own) * align);
            }
            pos += childSize + Spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup { protected override bool IsVertical => false; }
public sealed class VerticalLayoutGroup : LinearLayoutGroup { protected override bool IsVertical => true; }

public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Places children in cells of one size, filling rows or columns first.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridCorner StartCorner { get; set; }
    public RectAxis StartAxis { get; set; }
    public GridConstraint Constraint { get; set; }
    public int ConstraintCount { get; set; } = 2;

    (int Cols, int Rows) Shape(float width, float height)
    {
        int n = _rectChildren.Count;
        int cols, rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, ConstraintCount); rows = (n + cols - 1) / cols; break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, ConstraintCount); cols = (n + rows - 1) / rows; break;
            default:
                if (StartAxis == RectAxis.Horizontal)
                {
                    cols = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                    rows = (n + cols - 1) / cols;
                }
                else
                {
                    rows = Math.Max(1, (int)MathF.Floor((height - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
                    cols = (n + rows - 1) / rows;
                }
                break;
        }
        return (Math.Max(cols, 1), Math.Max(rows, 1));
    }

    float Extent(int count, int axis) => count <= 0 ? 0 : count * (axis == 0 ? CellSize.X : CellSize.Y) + (count - 1) * (axis == 0 ? Spacing.X : Spacing.Y);

    public override float MinWidth { get { CollectChildren(); return Padding.Horizontal + Extent(Constraint == GridConstraint.FixedColumnCount ? ConstraintCount : 1, 0); } }
    public override float PreferredWidth
    {
        get
        {
            CollectChildren();
            int cols = Constraint switch
            {
                GridConstraint.FixedColumnCount => ConstraintCount,
                GridConstraint.FixedRowCount => (_rectChildren.Count + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount),
                _ => (int)MathF.Ceiling(MathF.Sqrt(_rectChildren.Count)),
            };
            return Padding.Horizontal + Extent(Math.Min(cols, _rectChildren.Count), 0);
        }
    }
    public override float MinHeight => PreferredHeight;
    public override float PreferredHeight
    {
        get
        {
            CollectChildren();
            var (_, rows) = Shape(RectTransform.Size.X, RectTransform.Size.Y);
            return Padding.Vertical + Extent(_rectChildren.Count == 0 ? 0 : rows, 1);
        }
    }

    internal override void SetLayout(int axis)
    {
        CollectChildren();
        int n = _rectChildren.Count;
        if (n == 0) return;
        var size = RectTransform.Size;
        var (cols, rows) = Shape(size.X, size.Y);
        int usedCols = StartAxis == RectAxis.Horizontal ? Math.Min(cols, n) : (n + rows - 1) / rows;
        int usedRows = StartAxis == RectAxis.Horizontal ? (n + cols - 1) / cols : Math.Min(rows, n);
        float inner = (axis == 0 ? size.X - Padding.Horizontal : size.Y - Padding.Vertical);
        float used = Extent(axis == 0 ? usedCols : usedRows, axis);
        float start = (axis == 0 ? Padding.Left : Padding.Top) + (inner - used) * AlignmentOnAxis(axis);
        bool flipX = StartCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        bool flipY = StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (int i = 0; i < n; i++)
        {
            int col = StartAxis == RectAxis.Horizontal ? i % cols : i / rows;
            int row = StartAxis == RectAxis.Horizontal ? i / cols : i % rows;
            if (flipX) col = usedCols - 1 - col;
            if (flipY) row = usedRows - 1 - row;
            float cell = axis == 0 ? CellSize.X : CellSize.Y, gap = axis == 0 ? Spacing.X : Spacing.Y;
            int index = axis == 0 ? col : row;
            SetChild(_rectChildren[i], axis, start + index * (cell + gap), cell);
        }
    }
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Resizes its own object to the sizes its content asks for.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    internal void SetLayout(int axis)
    {
        var fit = axis == 0 ? HorizontalFit : VerticalFit;
        if (fit == FitMode.Unconstrained) return;
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        float size = fit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((RectAxis)axis, size);
    }
}

/// <summary>Runs layout now instead of at the next canvas update.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the subtree under <paramref name="root"/> (fitters and groups, width first, then height) at once.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Rebuild(root.Transform, 0);
        Rebuild(root.Transform, 1);
    }

    /// <summary>Layout is redone at every canvas update, so marking is only a request for the next one.</summary>
    public static void MarkLayoutForRebuild(RectTransform root) { }

    internal static void Rebuild(Transform t, int axis)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var list = go._components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is ContentSizeFitter f && f.Enabled) f.SetLayout(axis);
        for (int i = 0; i < list.Count; i++)
            if (list[i] is LayoutGroup g && g.Enabled) g.SetLayout(axis);
        for (int i = 0; i < t.ChildCount; i++) Rebuild(t.GetChild(i), axis);
    }
}
