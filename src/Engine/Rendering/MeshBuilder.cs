using System.Numerics;

namespace Gainline.Engine.Rendering;

/// <summary>
/// Accumulates flat-shaded or smooth pieces into one mesh. Every piece carries the current colour and bone,
/// which is how the primitives and the humanoid bodies are made.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _v = new();
    readonly List<Vector3> _n = new();
    readonly List<Vector2> _uv = new();
    readonly List<Color> _c = new();
    readonly List<int> _t = new();
    readonly List<BoneWeight> _w = new();

    public Color Color { get; set; } = Color.White;
    public int Bone { get; set; } = -1;
    /// <summary>Placement applied to every piece added.</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    public int VertexCount => _v.Count;

    public int AddVertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        _v.Add(Vector3.Transform(p, Transform));
        var tn = Vector3.TransformNormal(n, Transform);
        _n.Add(tn.LengthSquared() > 0 ? Vector3.Normalize(tn) : Vector3.UnitY);
        _uv.Add(uv);
        _c.Add(Color);
        _w.Add(Bone >= 0 ? BoneWeight.Single(Bone) : default);
        return _v.Count - 1;
    }

    /// <summary>Triangle a, b, c, clockwise seen from the front.</summary>
    public void AddTriangle(int a, int b, int c) { _t.Add(a); _t.Add(b); _t.Add(c); }

    /// <summary>A quad whose corners go clockwise seen from the front: bottom-left, top-left, top-right, bottom-right.</summary>
    public void AddQuad(Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br)
    {
        var n = Vector3.Cross(tl - bl, tr - bl);
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        int a = AddVertex(bl, n, new(0, 0)), b = AddVertex(tl, n, new(0, 1)), c = AddVertex(tr, n, new(1, 1)), d = AddVertex(br, n, new(1, 0));
        AddTriangle(a, b, c); AddTriangle(a, c, d);
    }

    /// <summary>Axis-aligned box (before <see cref="Transform"/>) with outward faces.</summary>
    public void AddBox(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        AddQuad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1)); // -Z
        AddQuad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1));     // +Z
        AddQuad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1)); // -X
        AddQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1));     // +X
        AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1));     // +Y
        AddQuad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1)); // -Y
    }

    /// <summary>
    /// A body of revolution about +Y: rings of (height, radius) from bottom to top, smooth around,
    /// closed at either end where the radius is zero or by a flat cap.
    /// </summary>
    public void AddLathe(ReadOnlySpan<Vector2> profile, int segments, bool capEnds = true)
    {
        int rings = profile.Length;
        int start = _v.Count;
        for (int r = 0; r < rings; r++)
        {
            // Normal from the profile's slope.
            var prev = profile[Math.Max(r - 1, 0)]; var next = profile[Math.Min(r + 1, rings - 1)];
            var slope = next - prev; // (dy, dr)
            var n2 = new Vector2(slope.X, -slope.Y); // (radial, up)
            if (n2.LengthSquared() < 1e-12f) n2 = new Vector2(1, 0);
            n2 = Vector2.Normalize(n2);
            for (int s = 0; s <= segments; s++)
            {
                float a = s * MathF.Tau / segments;
                float sx = MathF.Sin(a), cz = MathF.Cos(a);
                var p = new Vector3(sx * profile[r].Y, profile[r].X, cz * profile[r].Y);
                var n = new Vector3(sx * n2.X, n2.Y, cz * n2.X);
                AddVertex(p, n, new((float)s / segments, rings > 1 ? (float)r / (rings - 1) : 0));
            }
        }
        int row = segments + 1;
        for (int r = 0; r + 1 < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * row + s, b = a + row, c = b + 1, d = a + 1;
                // +angle turns from +Z toward +X, which is leftward seen from outside: around first, then up.
                AddTriangle(a, c, b); AddTriangle(a, d, c);
            }
        if (!capEnds) return;
        if (profile[0].Y > 1e-5f) AddCap(profile[0], segments, down: true);
        if (profile[rings - 1].Y > 1e-5f) AddCap(profile[rings - 1], segments, down: false);
    }

    void AddCap(Vector2 ring, int segments, bool down)
    {
        var n = down ? -Vector3.UnitY : Vector3.UnitY;
        int c = AddVertex(new Vector3(0, ring.X, 0), n, new(0.5f, 0.5f));
        int first = _v.Count;
        for (int s = 0; s <= segments; s++)
        {
            float a = s * MathF.Tau / segments;
            AddVertex(new Vector3(MathF.Sin(a) * ring.Y, ring.X, MathF.Cos(a) * ring.Y), n, new(0.5f + 0.5f * MathF.Sin(a), 0.5f + 0.5f * MathF.Cos(a)));
        }
        for (int s = 0; s < segments; s++)
        {
            if (down) AddTriangle(c, first + s + 1, first + s);
            else AddTriangle(c, first + s, first + s + 1);
        }
    }

    /// <summary>UV sphere of the given radius about <paramref name="center"/>.</summary>
    public void AddSphere(Vector3 center, float radius, int segments = 16, int rings = 10)
    {
        Span<Vector2> profile = stackalloc Vector2[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float t = MathF.PI * i / rings - MathF.PI / 2;
            profile[i] = new Vector2(MathF.Sin(t) * radius, MathF.Cos(t) * radius);
        }
        var saved = Transform;
        Transform = Matrix4x4.CreateTranslation(center) * saved;
        AddLathe(profile, segments, capEnds: false);
        Transform = saved;
    }

    /// <summary>Capsule along +Y whose lowest point is <paramref name="baseCenter"/>.</summary>
    public void AddCapsule(Vector3 baseCenter, float height, float radius, int segments = 16, int capRings = 4)
    {
        height = MathF.Max(height, 2 * radius);
        var profile = new List<Vector2>();
        for (int i = 0; i <= capRings; i++)
        {
            float t = MathF.PI / 2 * i / capRings - MathF.PI / 2;
            profile.Add(new Vector2(radius + MathF.Sin(t) * radius, MathF.Cos(t) * radius));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float t = MathF.PI / 2 * i / capRings;
            profile.Add(new Vector2(height - radius + MathF.Sin(t) * radius, MathF.Cos(t) * radius));
        }
        var saved = Transform;
        Transform = Matrix4x4.CreateTranslation(baseCenter) * saved;
        AddLathe(profile.ToArray(), segments, capEnds: false);
        Transform = saved;
    }

    public Mesh ToMesh(string name = "Mesh")
    {
        var m = new Mesh(name);
        WriteTo(m);
        return m;
    }

    /// <summary>Puts what was built into <paramref name="m"/>, in place of its geometry.</summary>
    public void WriteTo(Mesh m)
    {
        m.Vertices = _v.ToArray();
        m.Normals = _n.ToArray();
        m.Uv = _uv.ToArray();
        m.Colors = _c.ToArray();
        m.Triangles = _t.ToArray();
        if (_w.Exists(w => w.Weight0 > 0)) m.BoneWeights = _w.ToArray();
        m.RecalculateBounds();
    }
}
