using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Animation;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// A flat ribbon on the object's ground plane along a ring of 2D points (x, y) at (x, 0, y), its width following
/// <see cref="WidthCurve"/> and its colour the points', with a square cap at each end. The body takes the right half
/// of the texture, u 0.5 to 1, with v running on by segment length over twice the width; the first cap takes the
/// left half's lower part (v 0 to 0.5), the last cap its upper part.
/// </summary>
public class LineMesh : Component
{
    public struct PointData
    {
        public Vector2 Position;
        public Color Color;
    }

    public PointData[] Points = new PointData[128];
    /// <summary>How many points the mesh has room for; unused room collapses onto the last point.</summary>
    public int MaximumPointCount = 128;
    /// <summary>Index in <see cref="Points"/> of the line's first point; the line wraps round the array's end.</summary>
    public int InitialPointIndex;
    public int PointCount = 2;
    /// <summary>Width along the line, over 0 (first point) to 1 (last).</summary>
    public KeyedCurve WidthCurve = new([0f, 1f], [1f, 1f]);

    private Mesh? _mesh;
    private MeshFilter? _meshFilter;
    private Vector3[]? _positions;
    private Vector2[]? _uvs;
    private Color[]? _colors;

    public static int GetVertexCount(int pointCount) => 2 * pointCount + 8;
    public static int GetTriangleCount(int pointCount) => 2 * pointCount + 2;
    public static int GetIndexCount(int pointCount) => 6 * pointCount + 6;
    public int MaximumVertexCount => GetVertexCount(MaximumPointCount);
    public int MaximumTriangleCount => GetTriangleCount(MaximumPointCount);
    public int MaximumIndexCount => GetIndexCount(MaximumPointCount);

    public Mesh? Mesh => _mesh;

    public Vector3 GetPoint3D(int pointIndex) => To3D(Points[pointIndex].Position);

    private static Vector3 To3D(Vector2 p) => new(p.X, 0f, p.Y);

    protected override void Start() => UpdateMesh();

    public void UpdateMesh()
    {
        if (MaximumPointCount < 2)
        {
            Log.Error($"LineMesh '{Name}': room for {MaximumPointCount} points is no line; nothing is built.");
            return;
        }
        PitchMeshes.Take(this, ref _meshFilter);
        PitchMeshes.Ensure(ref _mesh, _meshFilter, "Line");
        int vertices = MaximumVertexCount;
        PitchMeshes.EnsureBuffer(ref _positions, vertices);
        PitchMeshes.EnsureBuffer(ref _uvs, vertices);
        PitchMeshes.EnsureBuffer(ref _colors, vertices);
        if (GenerateMesh()) Commit();
    }

    /// <summary>Writes the buffers; false when there are fewer than two points to draw.</summary>
    public bool GenerateMesh()
    {
        int length = Points?.Length ?? 0;
        int n = Math.Min(length, Math.Min(MaximumPointCount, PointCount));
        if (n < 2 || _positions == null || _uvs == null || _colors == null) return false;

        var first = Point(0, length);
        var second = Point(1, length);
        SetPair(0, first, second.Position - first.Position, Width(0f), 0f);
        float v = (second.Position - first.Position).Length() / (2f * Width(0.5f / (n - 1)));
        for (int k = 1; k <= n - 2; k++)
        {
            var p = Point(k, length);
            var next = Point(k + 1, length);
            float w = Width((float)k / (n - 1));
            SetPair(k, p, next.Position - p.Position, w, v);
            v += (next.Position - p.Position).Length() / (2f * w);
        }
        var last = Point(n - 1, length);
        var beforeLast = Point(n - 2, length);
        var lastDirection = last.Position - (beforeLast.Position + last.Position) / 2f;
        float lastWidth = Width(1f);
        for (int k = n - 1; k < MaximumPointCount; k++) SetPair(k, last, lastDirection, lastWidth, v);

        int b = 2 * MaximumPointCount;
        var f = Normalised(second.Position - first.Position) * (Width(0f) / 2f);
        SetCap(b, first, f, 0f);
        f = Normalised(last.Position - beforeLast.Position) * (lastWidth / 2f);
        SetCap(b + 4, last, f, 0.5f);
        return true;
    }

    private PointData Point(int k, int length) => Points[PositiveModulo(InitialPointIndex + k, length)];

    private static int PositiveModulo(int value, int count) => ((value % count) + count) % count;

    private float Width(float t) => WidthCurve?.Evaluate(t) ?? 1f;

    // A zero step between two points leaves the ribbon no width there rather than none of a number.
    private static Vector2 Normalised(Vector2 d)
    {
        float length = d.Length();
        return length > 1e-5f ? d / length : Vector2.Zero;
    }

    private void SetPair(int pair, in PointData at, Vector2 direction, float width, float v)
    {
        var d = Normalised(direction);
        var s = new Vector2(d.Y, -d.X) * (width / 2f);
        int i = 2 * pair;
        _positions![i] = To3D(at.Position - s);
        _positions[i + 1] = To3D(at.Position + s);
        _uvs![i] = new Vector2(0.5f, v);
        _uvs[i + 1] = new Vector2(1f, v);
        _colors![i] = _colors[i + 1] = at.Color;
    }

    // Four corners round the point, f along the line and s across it; the cap's texture rows start at v0.
    private void SetCap(int b, in PointData at, Vector2 f, float v0)
    {
        var s = new Vector2(f.Y, -f.X);
        var p = at.Position;
        _positions![b] = To3D(p - s - f);
        _positions[b + 1] = To3D(p + s - f);
        _positions[b + 2] = To3D(p - s + f);
        _positions[b + 3] = To3D(p + s + f);
        _uvs![b] = new Vector2(0f, v0);
        _uvs[b + 1] = new Vector2(0.5f, v0);
        _uvs[b + 2] = new Vector2(0f, v0 + 0.5f);
        _uvs[b + 3] = new Vector2(0.5f, v0 + 0.5f);
        for (int i = b; i < b + 4; i++) _colors![i] = at.Color;
    }

    private void Commit()
    {
        var mesh = _mesh!;
        mesh.Vertices = _positions!;
        mesh.Uv = _uvs!;
        mesh.Colors = _colors!;
        if (mesh.Triangles.Length != MaximumIndexCount) mesh.Triangles = BuildIndices(MaximumPointCount);
        mesh.UploadMeshData(false);
        mesh.RecalculateBounds();
    }

    private static int[] BuildIndices(int m)
    {
        var indices = new int[GetIndexCount(m)];
        int n = 0;
        for (int k = 0; k < m - 1; k++)
            n = PitchMeshes.Quad(indices, n, 2 * k, 2 * k + 2, 2 * k + 3, 2 * k + 1);
        int b = 2 * m;
        n = PitchMeshes.Quad(indices, n, b, b + 2, b + 3, b + 1);
        PitchMeshes.Quad(indices, n, b + 4, b + 6, b + 7, b + 5);
        return indices;
    }
}

/// <summary>What the pitch's procedural meshes share: a pooled mesh on the object's filter and buffers made once.</summary>
internal static class PitchMeshes
{
    public static void Take<T>(Component owner, ref T? component) where T : Component
    {
        if (!component.IsAlive()) component = owner.GetComponent<T>();
    }

    /// <summary>A mesh from the pool, named and handed to the filter, unless there is one already.</summary>
    public static void Ensure(ref Mesh? mesh, MeshFilter? filter, string name)
    {
        if (mesh.IsAlive()) return;
        mesh = MeshPool.CreatePooledMesh();
        mesh.Name = name;
        if (filter.IsAlive()) filter.SharedMesh = mesh;
    }

    public static void EnsureBuffer<T>(ref T[]? buffer, int length)
    {
        if (buffer == null || buffer.Length != length) buffer = new T[length];
    }

    /// <summary>The quad a-b-c-d as triangles (a, b, c) and (a, c, d) from index n; returns the next index.</summary>
    public static int Quad(int[] indices, int n, int a, int b, int c, int d)
    {
        indices[n] = a; indices[n + 1] = b; indices[n + 2] = c;
        indices[n + 3] = a; indices[n + 4] = c; indices[n + 5] = d;
        return n + 6;
    }
}
