using System.Numerics;
using Gainline.Engine.Rendering;

namespace Gainline.Engine.UI;

public enum RectAxis { Horizontal = 0, Vertical = 1 }
public enum RectEdge { Left, Right, Top, Bottom }

/// <summary>
/// The rectangle of a UI object, laid out from its parent's rectangle by anchors, pivot and offsets. It lives beside the
/// object's <see cref="Transform"/>: the canvas update writes the pivot's place into the transform's local position, so
/// world positions of UI objects are screen pixels (origin bottom-left). A transform moved by code is taken back into the
/// anchored position on the next update.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f);
    Vector2 _anchoredPosition, _sizeDelta = new(100, 100), _pivot = new(0.5f, 0.5f);
    Vector3 _written;
    bool _hasWritten;
    internal bool _drivenByCanvas;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; } }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - OffsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - OffsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
        }
    }

    /// <summary>The nearest rect transform above this one (objects without one are skipped).</summary>
    public RectTransform? ParentRect
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var r = t.GameObject.GetComponent<RectTransform>();
                if (r != null) return r;
            }
            return null;
        }
    }

    Vector2 ParentSize => _drivenByCanvas ? Vector2.Zero : ParentRect?.Size ?? Vector2.Zero;

    public Vector2 Size => ParentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>The rectangle in this object's own space (the pivot is the origin).</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Where the pivot sits in the parent rect's space, from anchors and offsets alone.</summary>
    public Vector2 AnchoredLocalPosition
    {
        get
        {
            var parent = _drivenByCanvas ? null : ParentRect;
            if (parent == null) return _anchoredPosition;
            var pr = parent.Rect;
            var ps = new Vector2(pr.Width, pr.Height);
            var refMin = new Vector2(pr.X, pr.Y) + _anchorMin * ps;
            var refMax = new Vector2(pr.X, pr.Y) + _anchorMax * ps;
            return refMin + (refMax - refMin) * _pivot + _anchoredPosition;
        }
    }

    /// <summary>Writes the laid-out pivot position into the transform, first adopting a move made to the transform by code.</summary>
    internal void SyncTransform()
    {
        if (_drivenByCanvas) return;
        var t = Transform;
        var current = t.LocalPosition;
        if (_hasWritten && (current.X != _written.X || current.Y != _written.Y))
            _anchoredPosition += new Vector2(current.X - _written.X, current.Y - _written.Y);
        var p = AnchoredLocalPosition;
        var target = new Vector3(p.X, p.Y, current.Z);
        if (target != current) t.LocalPosition = target;
        _written = target;
        _hasWritten = true;
    }

    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        int i = (int)axis;
        var ps = ParentSize;
        var sd = _sizeDelta;
        if (i == 0) sd.X = size - ps.X * (_anchorMax.X - _anchorMin.X);
        else sd.Y = size - ps.Y * (_anchorMax.Y - _anchorMin.Y);
        _sizeDelta = sd;
    }

    /// <summary>Anchors to one edge of the parent at <paramref name="inset"/> from it, with the given size (layout groups use it).</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        bool vertical = edge is RectEdge.Top or RectEdge.Bottom;
        bool fromEnd = edge is RectEdge.Top or RectEdge.Right;
        float anchor = fromEnd ? 1f : 0f;
        if (vertical) { _anchorMin.Y = anchor; _anchorMax.Y = anchor; } else { _anchorMin.X = anchor; _anchorMax.X = anchor; }
        if (vertical) _sizeDelta.Y = size; else _sizeDelta.X = size;
        float pivot = vertical ? _pivot.Y : _pivot.X;
        float pos = fromEnd ? -inset - size * (1f - pivot) : inset + size * pivot;
        if (vertical) _anchoredPosition.Y = pos; else _anchoredPosition.X = pos;
    }

    /// <summary>Stretches over the whole parent.</summary>
    public void Stretch(float inset = 0)
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = new Vector2(-2 * inset, -2 * inset);
    }

    /// <summary>Corners in world space (screen pixels): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs four corners", nameof(corners));
        var r = Rect;
        var m = WorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>The on-screen bounds of the rect (pixels, origin bottom-left).</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>Local-to-world with this frame's layout applied (the transform may not have been synced yet).</summary>
    internal Matrix4x4 WorldMatrix
    {
        get
        {
            SyncChain();
            return Transform.LocalToWorldMatrix;
        }
    }

    void SyncChain()
    {
        var parent = ParentRect;
        if (parent != null) parent.SyncChain();
        else if (GameObject.GetComponent<Canvas>() is { } canvas && canvas.IsRootCanvas) canvas.UpdateRoot();
        SyncTransform();
    }
}

/// <summary>Screen-space helpers for rect transforms. Canvases draw over the screen, so no camera is involved.</summary>
public static class RectTransformUtility
{
    /// <summary>The screen point in the rect's own space; false when the transform cannot be inverted.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (!Matrix4x4.Invert(rect.WorldMatrix, out var inv)) { localPoint = default; return false; }
        var p = Vector3.Transform(new Vector3(screenPoint, 0), inv);
        localPoint = new Vector2(p.X, p.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint)
        => ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && Contains(rect.Rect, local);

    /// <summary>Inclusive on every edge, so a point on the border counts as inside.</summary>
    public static bool Contains(Rect r, Vector2 p) => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;

    public static Vector2 WorldToScreenPoint(Vector3 world) => new(world.X, world.Y);

    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
