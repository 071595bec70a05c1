/*
 * Moves a content rectangle behind a viewport by changing its anchored position, in answer to
 * drags, the wheel, code and a per-frame step. UpdateBounds measures the content in the viewport's
 * own space into shared fields that CalculateOffset reads, so the bounds must be fresh before an
 * offset is asked for. Moves end in SetContentPosition, which freezes disabled axes and raises the
 * change event. During a drag LateUpdate samples the content's speed; after release it spends that
 * speed as inertia or springs the content back to the edge.
 */
using System.Numerics;
using Gainline.Engine.Rendering;

namespace Gainline.Engine.UI;

public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// Scrolls a content rectangle behind a viewport by dragging (with inertia after release), by the mouse wheel or by
/// setting the normalised position ((0, 0) bottom-left, (0, 1) top-left). Elastic content springs back when pulled past
/// an edge; clamped content stops at it. Other controls can hand it their drags (drag pass-through).
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    RectTransform? _viewport;
    /// <summary>
    /// _pointerStart is in viewport space and _contentStart is an anchored position, both taken
    /// when a drag begins. _prevPosition is where the last LateUpdate left the content, and means
    /// nothing until _hasPrev is set.
    /// </summary>
    Vector2 _pointerStart, _contentStart, _velocity, _prevPosition;
    bool _dragging, _hasPrev;
    /// <summary>
    /// In viewport space, and stale once anything moves. _contentRaw is the content's true box,
    /// used to read the normalised position; _contentBounds is padded to at least the view's size,
    /// used for edge limits and for setting the position.
    /// </summary>
    Rect _view, _contentBounds, _contentRaw;

    public RectTransform? Content { get; set; }
    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform Viewport { get => _viewport ?? UIObjects.EnsureRect(GameObject); set => _viewport = value; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>
    /// The share of speed left after one second: at 0.135, 1000 units per second drop to 135 after
    /// a second and to about 367 after half of one.
    /// </summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public float ScrollSensitivity { get; set; } = 20f;
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public void StopMovement() => _velocity = Vector2.Zero;

    void UpdateBounds()
    {
        var vp = Viewport;
        _view = vp.Rect;
        // With no content the boxes all equal the view, so offsets come out zero and the
        // normalised position reads (0, 1).
        if (Content == null) { _contentBounds = _contentRaw = _view; return; }
        // Content corners in the viewport's space (translation and scale only).
        var toView = Content.WorldMatrix * Inverse(vp.WorldMatrix);
        var r = Content.Rect;
        // Two opposite corners are enough without rotation; the min and max below put them back in
        // order if a negative scale swaps them.
        var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), toView);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), toView);
        float x0 = MathF.Min(a.X, b.X), x1 = MathF.Max(a.X, b.X), y0 = MathF.Min(a.Y, b.Y), y1 = MathF.Max(a.Y, b.Y);
        _contentRaw = new Rect(x0, y0, x1 - x0, y1 - y0);
        // Content smaller than the view counts as view-sized, placed by its pivot.
        var pivot = Content.Pivot;
        // A 60-high content with pivot Y 1 in a 100-high view has dy 40: the box grows 40
        // downwards and 0 upwards, so the content is held at the top. Pivot 0.5 would add 20 on
        // both sides and centre it.
        float dx = _view.Width - (x1 - x0), dy = _view.Height - (y1 - y0);
        if (dx > 0) { x0 -= dx * pivot.X; x1 += dx * (1 - pivot.X); }
        if (dy > 0) { y0 -= dy * pivot.Y; y1 += dy * (1 - pivot.Y); }
        _contentBounds = new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// A matrix with no inverse, such as a viewport scaled to zero, falls back to identity, which
    /// keeps NaN out of the bounds.
    /// </summary>
    static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;

    // How far the content must move so it covers the view again after moving by delta.
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        // The padded box is never meaningfully smaller than the view, so at most one edge per axis
        // can have come inside it. With a view of 0 to 100 and content at -200 to 100, a delta Y
        // of -30 brings the top to 70 and the offset is +30.
        float min = _contentBounds.XMin + delta.X, max = _contentBounds.XMax + delta.X;
        if (Horizontal)
        {
            if (min > _view.XMin) offset.X = _view.XMin - min;
            else if (max < _view.XMax) offset.X = _view.XMax - max;
        }
        min = _contentBounds.YMin + delta.Y; max = _contentBounds.YMax + delta.Y;
        if (Vertical)
        {
            if (max < _view.YMax) offset.Y = _view.YMax - max;
            else if (min > _view.YMin) offset.Y = _view.YMin - min;
        }
        return offset;
    }

    /// <summary>
    /// Softens a pull past the edge: the result grows with the pull but stays below the view's
    /// size. Pulling 100 past a 200 view gives (1 - 1 / 1.275) * 200, about 43. The sign follows
    /// the input.
    /// </summary>
    static float RubberDelta(float over, float viewSize) => (1 - 1 / (MathF.Abs(over) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(over);

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        // The axes are set one after the other, so OnValueChanged can fire twice and its first
        // call sees the old Y.
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    float GetNormalized(int axis)
    {
        UpdateBounds();
        float vs = axis == 0 ? _view.Width : _view.Height, vmin = axis == 0 ? _view.XMin : _view.YMin;
        float cs = axis == 0 ? _contentRaw.Width : _contentRaw.Height, cmin = axis == 0 ? _contentRaw.XMin : _contentRaw.YMin;
        // Content that fits reports where it sits: 1 pinned to the top (or right), 0 to the bottom (or left); a list
        // exactly the view's size is at its start.
        if (MathF.Abs(cs - vs) < 0.001f) return axis == 1 ? 1 : 0;
        // A 300-high content in a view of 0 to 100 reads 1 with its bottom at -200 and 0 with its
        // bottom at 0. For smaller content both differences change sign, so the top still reads 1.
        return (vmin - cmin) / (cs - vs);
    }

    void SetNormalized(float value, int axis)
    {
        if (Content == null) return;
        UpdateBounds();
        float cs = axis == 0 ? _contentBounds.Width : _contentBounds.Height, vs = axis == 0 ? _view.Width : _view.Height;
        float cmin = axis == 0 ? _contentBounds.XMin : _contentBounds.YMin, vmin = axis == 0 ? _view.XMin : _view.YMin;
        // With 200 hidden, a view bottom of 0 and a value of 0.25, the content's bottom belongs at
        // -50; from -200 that is a move of +150. Padded content has nothing hidden, so any value
        // returns it to the place its pivot gives.
        float hidden = cs - vs;
        float targetMin = vmin - value * hidden;
        float delta = targetMin - cmin;
        if (MathF.Abs(delta) < 0.001f) return;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        SetContentPosition(p);
        // Drops the leftover glide on this axis, which would otherwise carry the content away from
        // the position just set.
        _velocity = axis == 0 ? _velocity with { X = 0 } : _velocity with { Y = 0 };
    }

    void SetContentPosition(Vector2 p)
    {
        if (Content == null) return;
        var old = Content.AnchoredPosition;
        if (!Horizontal) p.X = old.X;
        if (!Vertical) p.Y = old.Y;
        // No move means no event, which also ends the recursion when a handler sets the same
        // position again.
        if (p == old) return;
        Content.AnchoredPosition = p;
        // The transform is written before the event, so handlers see the content in its new place.
        Content.SyncTransform();
        OnValueChanged.Invoke(NormalizedPosition);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) _velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || Content == null) return;
        UpdateBounds();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(Viewport, eventData.Position, out _pointerStart);
        // OnDrag works from these start values, not from the last step, so edge corrections do not
        // add up over a long drag.
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != PointerButton.Left || !IsActiveAndEnabled || Content == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(Viewport, eventData.Position, out var local)) return;
        UpdateBounds();
        var position = _contentStart + (local - _pointerStart);
        // The bounds describe where the content is now, so the wanted position is passed as a
        // difference from it.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            // The position is at the edge by now; subtracting the softened offset lets the content
            // hang past it by part of the pull.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _view.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _view.Height);
        }
        SetContentPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        // The velocity is kept, and LateUpdate glides on with it.
        _dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        UpdateBounds();
        // A positive wheel step lowers the content and so shows what lies above. Vertical wins
        // when both axes are on; the wheel moves the content sideways only when Vertical is off.
        var delta = new Vector2(0, -eventData.ScrollDelta * ScrollSensitivity);
        if (!Vertical && Horizontal) delta = new Vector2(eventData.ScrollDelta * ScrollSensitivity, 0);
        var position = Content.AnchoredPosition + delta;
        // Elastic content may overshoot here, and LateUpdate springs it back.
        if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    protected override void LateUpdate()
    {
        if (Content == null) return;
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        var position = Content.AnchoredPosition;
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0)
        {
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float pos = axis == 0 ? position.X : position.Y;
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    // The target is the edge itself. Passing the current velocity by ref lets a
                    // glide run smoothly into the spring.
                    pos = Mathf.SmoothDamp(pos, pos + off, ref v, Elasticity, float.PositiveInfinity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // Raising the rate to the power of dt makes the slowdown independent of frame
                    // rate. Speeds under 1 are cut to zero, as the decay alone would never end.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    pos += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = pos; _velocity.X = v; } else { position.Y = pos; _velocity.Y = v; }
            }
            if (MovementType == MovementType.Clamped)
            {
                // Inertia may have carried the position past an edge since the first offset was
                // taken, so it is checked again before the move.
                var o = CalculateOffset(position - Content.AnchoredPosition);
                position += o;
            }
            SetContentPosition(position);
        }
        if (_dragging && Inertia && dt > 0 && _hasPrev)
        {
            var newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            // Blends in the measured speed, 16% at a dt of 0.016 and all of it from 0.1 up, so one
            // jerky frame does not decide the speed at release.
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1, dt * 10));
        }
        // Stored when idle as well, so the first frame of a drag has a recent position to compare
        // with.
        _prevPosition = Content.AnchoredPosition;
        _hasPrev = true;
    }
}
