/*
 * Turns a list of points into a strip of quads, two vertices per point, in a mesh that is kept and
 * refilled between builds. Callers set the points, widths and colours, then BuildMesh reads them
 * through WorldPoint, WidthAt and ColorAt for a given viewer position. Bounds is worked out from
 * the same points on each read, without needing a built mesh. The returned mesh belongs to the
 * renderer, and the next build overwrites it.
 */
using System.Numerics;

namespace Gainline.Engine.Rendering;

public enum LineAlignment { View, TransformZ }

/// <summary>A ribbon through points, facing the camera or lying in its object's XY plane.</summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] _points = new Vector3[2];
    int _count = 2;
    Mesh _mesh = new("Line") { Dynamic = true };

    public LineRenderer() { SharedMaterial = Material.Default; ShadowCastingMode = ShadowCastingMode.Off; }

    /// <summary>
    /// BuildMesh writes into _mesh in place, so a copy that shared it would overwrite the ribbon of
    /// its source.
    /// </summary>
    protected override void OwnCopiedState()
    {
        base.OwnCopiedState();
        _mesh = new Mesh("Line") { Dynamic = true };
    }

    public bool UseWorldSpace { get; set; } = true;
    public LineAlignment Alignment { get; set; } = LineAlignment.View;
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    /// <summary>Width multiplier along the line (0..1); null keeps StartWidth..EndWidth.</summary>
    public Func<float, float>? WidthCurve { get; set; }
    public float WidthMultiplier { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    /// <summary>Colour along the line; null blends StartColor to EndColor.</summary>
    public Gradient? ColorGradient { get; set; }

    public int PositionCount
    {
        get => _count;
        set
        {
            // Negative counts become 0. The array only grows, so points hidden by a lower count
            // return when it is raised again.
            _count = Math.Max(0, value);
            if (_points.Length < _count) Array.Resize(ref _points, _count);
        }
    }

    /// <summary>
    /// The unsigned cast turns -1 into 4294967295, so one comparison rejects both ends; such writes
    /// are ignored.
    /// </summary>
    public void SetPosition(int index, Vector3 p) { if ((uint)index < (uint)_count) _points[index] = p; }
    public Vector3 GetPosition(int index) => (uint)index < (uint)_count ? _points[index] : default;
    /// <summary>
    /// The count is set first because that makes the array long enough for the copy.
    /// </summary>
    public void SetPositions(ReadOnlySpan<Vector3> points) { PositionCount = points.Length; points.CopyTo(_points); }

    public float WidthAt(float t) => (WidthCurve != null ? WidthCurve(t) : StartWidth + (EndWidth - StartWidth) * t) * WidthMultiplier;
    public Color ColorAt(float t) => ColorGradient?.Evaluate(t) ?? Color.Lerp(StartColor, EndColor, t);

    Vector3 WorldPoint(int i) => UseWorldSpace ? _points[i] : Transform.TransformPoint(_points[i]);

    public override Bounds Bounds
    {
        get
        {
            if (_count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var b = new Bounds(WorldPoint(0), Vector3.Zero);
            for (int i = 1; i < _count; i++) b.Encapsulate(WorldPoint(i));
            float w = MathF.Max(StartWidth, EndWidth) * WidthMultiplier;
            b.Extents += new Vector3(w, w, w);
            return b;
        }
    }

    /// <summary>Builds the world-space ribbon as seen from <paramref name="viewer"/>; null with fewer than two points.</summary>
    public Mesh? BuildMesh(Vector3 viewer)
    {
        if (_count < 2) return null;
        int n = _count;
        var verts = _mesh.VertexCount == n * 2 ? _mesh.Vertices : new Vector3[n * 2];
        var norms = _mesh.Normals.Length == n * 2 ? _mesh.Normals : new Vector3[n * 2];
        var uv = _mesh.Uv.Length == n * 2 ? _mesh.Uv : new Vector2[n * 2];
        var cols = _mesh.Colors.Length == n * 2 ? _mesh.Colors : new Color[n * 2];
        var planeNormal = Transform.TransformDirection(-Vector3.UnitZ);
        for (int i = 0; i < n; i++)
        {
            var p = WorldPoint(i);
            // Direction runs from the previous point to the next, clamped at the ends: with three
            // points, 0 to 1, 0 to 2, then 1 to 2.
            var d = WorldPoint(Math.Min(i + 1, n - 1)) - WorldPoint(Math.Max(i - 1, 0));
            if (d.LengthSquared() < 1e-12f) d = Vector3.UnitX;
            var facing = Alignment == LineAlignment.View ? viewer - p : planeNormal;
            var side = Vector3.Cross(d, facing);
            // A line running straight along the facing gives a zero cross product, which cannot be
            // normalised, so Y stands in.
            side = side.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(side);
            // Goes by index, not length: with five points, the second gets 0.25 however they are
            // spaced.
            float t = n > 1 ? (float)i / (n - 1) : 0;
            var half = side * (WidthAt(t) * 0.5f);
            verts[2 * i] = p - half; verts[2 * i + 1] = p + half;
            var nrm = facing.LengthSquared() > 1e-12f ? Vector3.Normalize(facing) : Vector3.UnitY;
            norms[2 * i] = norms[2 * i + 1] = nrm;
            uv[2 * i] = new Vector2(t, 0); uv[2 * i + 1] = new Vector2(t, 1);
            cols[2 * i] = cols[2 * i + 1] = ColorAt(t);
        }
        // The index count depends only on n, so a match means the arrays above were reused and the
        // indices still hold.
        if (_mesh.Triangles.Length != (n - 1) * 6)
        {
            var tris = new int[(n - 1) * 6];
            for (int i = 0; i < n - 1; i++)
            {
                // For i = 1 the corners are 2, 3, 5, 4, giving triangles 2-3-5 and 2-5-4.
                int a = 2 * i, b = a + 1, c = a + 3, d = a + 2;
                tris[i * 6] = a; tris[i * 6 + 1] = b; tris[i * 6 + 2] = c;
                tris[i * 6 + 3] = a; tris[i * 6 + 4] = c; tris[i * 6 + 5] = d;
            }
            _mesh.Vertices = verts; _mesh.Normals = norms; _mesh.Uv = uv; _mesh.Colors = cols; _mesh.Triangles = tris;
        }
        else _mesh.MarkChanged();
        _mesh.RecalculateBounds();
        return _mesh;
    }
}
