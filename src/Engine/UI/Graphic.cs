using System.Numerics;
using Gainline.Engine.Rendering;

namespace Gainline.Engine.UI;

/// <summary>One corner of a UI triangle, in the graphic's own space (pivot at the origin), with its own tint.</summary>
public readonly record struct UIVertex(Vector2 Position, Vector2 Uv)
{
    /// <summary>Multiplies the graphic's colour at this corner (particles fade one by one).</summary>
    public Color Tint { get; init; } = Color.White;
}

/// <summary>
/// Something a canvas draws and raycasts: a colour, an optional material, a tint that cross-fades (selectable
/// transitions), and a mesh in its own space rebuilt only when its rectangle or content changes.
/// </summary>
public abstract class Graphic : Component
{
    Color _color = Color.White;
    Color _tint = Color.White, _tintFrom = Color.White, _tintTo = Color.White;
    float _tweenTime, _tweenDuration;
    bool _tweenUnscaled, _tweening;
    internal readonly List<UIVertex> _mesh = new();
    Rect _meshRect;
    bool _meshDirty = true;
    internal int _depth;
    internal Canvas? _canvas;

    public Color Color { get => _color; set => _color = value; }
    public Material? Material { get; set; }
    public bool RaycastTarget { get; set; } = true;
    public RectTransform RectTransform { get; private set; } = null!;
    /// <summary>The canvas that drew this graphic in the last update (null when it was not drawn).</summary>
    public Canvas? Canvas => _canvas;
    /// <summary>Draw order within the last update; higher is on top.</summary>
    public int Depth => _depth;

    /// <summary>The cross-faded multiplier on <see cref="Color"/>.</summary>
    public Color CanvasRendererColor => _tint;
    public float GetRendererAlpha() => _tint.A;
    public void SetRendererAlpha(float alpha) { StopTween(); _tint = _tint with { A = alpha }; }

    protected override void Awake() => RectTransform = UIObjects.EnsureRect(GameObject);

    public void SetVerticesDirty() => _meshDirty = true;

    /// <summary>Moves the tint to <paramref name="target"/> over <paramref name="duration"/> seconds (at once when 0 or less).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha) target = target with { A = _tint.A };
        StartTween(target, duration, ignoreTimeScale);
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) => StartTween(_tint with { A = alpha }, duration, ignoreTimeScale);

    void StartTween(Color target, float duration, bool unscaled)
    {
        if (!(duration > 0)) { StopTween(); _tint = target; return; }
        _tintFrom = _tint; _tintTo = target;
        _tweenTime = 0; _tweenDuration = duration; _tweenUnscaled = unscaled;
        if (!_tweening) { _tweening = true; UISystem.AddTween(this); }
    }

    void StopTween()
    {
        if (_tweening) { _tweening = false; UISystem.RemoveTween(this); }
    }

    /// <summary>Returns false once the fade is over.</summary>
    internal bool StepTween(float scaled, float unscaled)
    {
        if (!_tweening) return false;
        _tweenTime += _tweenUnscaled ? unscaled : scaled;
        float k = Math.Clamp(_tweenTime / _tweenDuration, 0f, 1f);
        _tint = Color.Lerp(_tintFrom, _tintTo, k);
        if (k >= 1f) { _tweening = false; return false; }
        return true;
    }

    protected override void OnDestroy() => StopTween();

    /// <summary>Triangles in the graphic's own space; rebuilt when the rectangle or content changed.</summary>
    public IReadOnlyList<UIVertex> GetMesh()
    {
        var r = RectTransform.Rect;
        if (_meshDirty || r != _meshRect)
        {
            _mesh.Clear();
            OnPopulateMesh(_mesh, r);
            _meshRect = r;
            _meshDirty = false;
        }
        return _mesh;
    }

    protected virtual void OnPopulateMesh(List<UIVertex> triangles, Rect rect) => AddQuad(triangles, rect, new Vector4(0, 0, 1, 1));

    /// <summary>The texture the mesh samples (white when none).</summary>
    public virtual Texture2D? MainTexture => null;

    /// <summary>Whether a point in this graphic's space hits it (inside the rectangle is already checked).</summary>
    public virtual bool Raycast(Vector2 localPoint) => true;

    protected static void AddQuad(List<UIVertex> t, Rect r, Vector4 uv)
    {
        var a = new UIVertex(new Vector2(r.XMin, r.YMin), new Vector2(uv.X, uv.Y));
        var b = new UIVertex(new Vector2(r.XMin, r.YMax), new Vector2(uv.X, uv.W));
        var c = new UIVertex(new Vector2(r.XMax, r.YMax), new Vector2(uv.Z, uv.W));
        var d = new UIVertex(new Vector2(r.XMax, r.YMin), new Vector2(uv.Z, uv.Y));
        t.Add(a); t.Add(b); t.Add(c);
        t.Add(a); t.Add(c); t.Add(d);
    }

    /// <summary>Colour the backend multiplies the vertices by: colour x tint x inherited group alpha.</summary>
    public Color DrawColor(float groupAlpha)
    {
        var c = _color * _tint;
        return c with { A = c.A * groupAlpha };
    }
}

/// <summary>A flat panel of colour (no sprite).</summary>
public sealed class Panel : Graphic { }

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
/// <summary>Origins: horizontal Left/Right, vertical Bottom/Top, radial 90 corners, radial 180/360 edges.</summary>
public enum FillOrigin { Left = 0, Right = 1, Bottom = 2, Top = 3, BottomLeft = 4, TopLeft = 5, TopRight = 6, BottomRight = 7 }

/// <summary>A sprite (or plain colour) drawn in its rectangle, optionally keeping the sprite's aspect or filled partially.</summary>
public sealed class Image : Graphic
{
    Sprite? _sprite;
    ImageType _type;
    FillMethod _fillMethod = FillMethod.Radial360;
    FillOrigin _fillOrigin = FillOrigin.Bottom;
    float _fillAmount = 1f;
    bool _clockwise = true, _preserveAspect;

    public Sprite? Sprite { get => _sprite; set { if (_sprite != value) { _sprite = value; SetVerticesDirty(); } } }
    public ImageType Type { get => _type; set { _type = value; SetVerticesDirty(); } }
    public FillMethod FillMethod { get => _fillMethod; set { _fillMethod = value; SetVerticesDirty(); } }
    public FillOrigin FillOrigin { get => _fillOrigin; set { _fillOrigin = value; SetVerticesDirty(); } }
    public float FillAmount
    {
        get => _fillAmount;
        set { float v = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); if (v != _fillAmount) { _fillAmount = v; SetVerticesDirty(); } }
    }
    public bool FillClockwise { get => _clockwise; set { _clockwise = value; SetVerticesDirty(); } }
    public bool PreserveAspect { get => _preserveAspect; set { _preserveAspect = value; SetVerticesDirty(); } }

    public override Texture2D? MainTexture => _sprite?.Texture;

    /// <summary>The sprite's pixel size, the preferred size for layouts.</summary>
    public Vector2 NativeSize => _sprite != null ? new Vector2(_sprite.Rect.Width, _sprite.Rect.Height) : Vector2.Zero;

    public void SetNativeSize()
    {
        if (_sprite == null) return;
        RectTransform.SetSizeWithCurrentAnchors(RectAxis.Horizontal, _sprite.Rect.Width);
        RectTransform.SetSizeWithCurrentAnchors(RectAxis.Vertical, _sprite.Rect.Height);
    }

    /// <summary>The part of the rectangle the sprite covers (narrowed to the sprite's aspect when preserved).</summary>
    public Rect DrawRect(Rect r)
    {
        if (!_preserveAspect || _sprite == null || _sprite.Rect.Height <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        float aspect = _sprite.Rect.Width / _sprite.Rect.Height;
        var pivot = RectTransform.Pivot;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
    }

    protected override void OnPopulateMesh(List<UIVertex> t, Rect rect)
    {
        var r = DrawRect(rect);
        var uv = _sprite?.UvRect ?? new Vector4(0, 0, 1, 1);
        if (_type == ImageType.Simple || _fillAmount >= 1f) { AddQuad(t, r, uv); return; }
        if (_fillAmount <= 0f) return;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
                {
                    float w = r.Width * _fillAmount, du = (uv.Z - uv.X) * _fillAmount;
                    if (_fillOrigin == FillOrigin.Right) AddQuad(t, new Rect(r.XMax - w, r.Y, w, r.Height), new Vector4(uv.Z - du, uv.Y, uv.Z, uv.W));
                    else AddQuad(t, new Rect(r.X, r.Y, w, r.Height), new Vector4(uv.X, uv.Y, uv.X + du, uv.W));
                    break;
                }
            case FillMethod.Vertical:
                {
                    float h = r.Height * _fillAmount, dv = (uv.W - uv.Y) * _fillAmount;
                    if (_fillOrigin == FillOrigin.Top) AddQuad(t, new Rect(r.X, r.YMax - h, r.Width, h), new Vector4(uv.X, uv.W - dv, uv.Z, uv.W));
                    else AddQuad(t, new Rect(r.X, r.Y, r.Width, h), new Vector4(uv.X, uv.Y, uv.Z, uv.Y + dv));
                    break;
                }
            default: Radial(t, r, uv); break;
        }
    }

    // A fan from the fill centre, sampled every few degrees and cut at the rectangle's border.
    void Radial(List<UIVertex> t, Rect r, Vector4 uv)
    {
        Vector2 centre; float start, total;
        switch (_fillMethod)
        {
            case FillMethod.Radial90:
                (centre, start) = _fillOrigin switch
                {
                    FillOrigin.TopLeft => (new Vector2(r.XMin, r.YMax), 270f),
                    FillOrigin.TopRight => (new Vector2(r.XMax, r.YMax), 180f),
                    FillOrigin.BottomRight => (new Vector2(r.XMax, r.YMin), 90f),
                    _ => (new Vector2(r.XMin, r.YMin), 0f),
                };
                total = 90f;
                break;
            case FillMethod.Radial180:
                (centre, start) = _fillOrigin switch
                {
                    FillOrigin.Top => (new Vector2(r.Center.X, r.YMax), 180f),
                    FillOrigin.Left => (new Vector2(r.XMin, r.Center.Y), 270f),
                    FillOrigin.Right => (new Vector2(r.XMax, r.Center.Y), 90f),
                    _ => (new Vector2(r.Center.X, r.YMin), 0f),
                };
                total = 180f;
                break;
            default:
                centre = r.Center;
                start = _fillOrigin switch { FillOrigin.Right => 0f, FillOrigin.Top => 90f, FillOrigin.Left => 180f, _ => 270f };
                total = 360f;
                break;
        }
        // Angles counter-clockwise from +x; for the partial fills start is the low end of the range.
        float sweep = total * _fillAmount;
        float from, to;
        if (_fillMethod == FillMethod.Radial360) { from = start; to = _clockwise ? start - sweep : start + sweep; }
        else { from = _clockwise ? start + total : start; to = _clockwise ? start + total - sweep : start + sweep; }
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(to - from) / 5f));
        var cv = ToVertex(centre, r, uv);
        var prev = ToVertex(Border(centre, from, r), r, uv);
        for (int i = 1; i <= steps; i++)
        {
            float a = from + (to - from) * i / steps;
            var next = ToVertex(Border(centre, a, r), r, uv);
            t.Add(cv); t.Add(prev); t.Add(next);
            prev = next;
        }
    }

    static Vector2 Border(Vector2 c, float degrees, Rect r)
    {
        float rad = degrees * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float tx = d.X > 1e-6f ? (r.XMax - c.X) / d.X : d.X < -1e-6f ? (r.XMin - c.X) / d.X : float.MaxValue;
        float ty = d.Y > 1e-6f ? (r.YMax - c.Y) / d.Y : d.Y < -1e-6f ? (r.YMin - c.Y) / d.Y : float.MaxValue;
        return c + d * MathF.Max(0, MathF.Min(tx, ty));
    }

    static UIVertex ToVertex(Vector2 p, Rect r, Vector4 uv)
    {
        float u = r.Width > 0 ? (p.X - r.X) / r.Width : 0, v = r.Height > 0 ? (p.Y - r.Y) / r.Height : 0;
        return new UIVertex(p, new Vector2(uv.X + (uv.Z - uv.X) * u, uv.Y + (uv.W - uv.Y) * v));
    }

    /// <summary>Only the filled or aspect-kept part takes hits.</summary>
    public override bool Raycast(Vector2 localPoint) => RectTransformUtility.Contains(DrawRect(RectTransform.Rect), localPoint);
}
