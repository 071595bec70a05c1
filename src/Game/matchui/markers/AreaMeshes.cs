using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Physics;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// A flat area on the object's ground plane, built when it wakes and given to the object's mesh collider too, so that
/// rays can find it. Texture coordinates are in local units, so a tiling texture keeps its scale whatever the size.
/// </summary>
public abstract class AreaMesh : Component
{
    private Mesh? _mesh;
    private MeshFilter? _meshFilter;
    private MeshCollider? _meshCollider;
    private Vector3[]? _positions;
    private Vector2[]? _uvs;

    public Mesh? Mesh => _mesh;

    protected abstract string MeshName { get; }
    protected abstract int BufferLength { get; }
    protected abstract int TriangleIndexCount { get; }
    protected abstract bool CanBuild { get; }

    protected abstract void Generate(Vector3[] positions, Vector2[] uvs);
    protected abstract int[] BuildTriangles();

    protected override void Awake() => UpdateMesh();

    public void UpdateMesh()
    {
        if (!CanBuild) return;
        PitchMeshes.Take(this, ref _meshFilter);
        PitchMeshes.Take(this, ref _meshCollider);
        PitchMeshes.Ensure(ref _mesh, _meshFilter, MeshName);
        PitchMeshes.EnsureBuffer(ref _positions, BufferLength);
        PitchMeshes.EnsureBuffer(ref _uvs, BufferLength);
        Generate(_positions!, _uvs!);

        var mesh = _mesh!;
        mesh.Vertices = _positions!;
        mesh.Uv = _uvs!;
        if (mesh.Triangles.Length != TriangleIndexCount) mesh.Triangles = BuildTriangles();
        mesh.UploadMeshData(false);
        mesh.RecalculateBounds();
        if (_meshCollider.IsAlive())
        {
            // Cleared and set again so the collider takes in the new shape.
            _meshCollider.SharedMesh = null;
            _meshCollider.SharedMesh = mesh;
        }
    }
}

/// <summary>A disc of <see cref="Radius"/> round the object, a fan of <see cref="SubdivisionCount"/> triangles.</summary>
public class CircleAreaMesh : AreaMesh
{
    public int SubdivisionCount = 128;
    public float Radius = 1f;

    public static int GetVertexCount(int subdivisionCount) => subdivisionCount + 1;
    public static int GetTriangleCount(int subdivisionCount) => subdivisionCount;
    public static int GetIndexCount(int subdivisionCount) => 3 * subdivisionCount;

    protected override string MeshName => "CircleArea";
    protected override int BufferLength => GetVertexCount(SubdivisionCount);
    protected override int TriangleIndexCount => GetIndexCount(SubdivisionCount);

    protected override bool CanBuild
    {
        get
        {
            if (SubdivisionCount >= 1) return true;
            Log.Error($"CircleAreaMesh '{Name}': {SubdivisionCount} subdivisions make no disc; nothing is built.");
            return false;
        }
    }

    protected override void Generate(Vector3[] positions, Vector2[] uvs)
    {
        float r = Radius;
        positions[0] = Vector3.Zero;
        uvs[0] = new Vector2(r, r);
        for (int i = 1; i <= SubdivisionCount; i++)
        {
            float a = 2f * MathF.PI * (i - 1) / SubdivisionCount;
            float sin = MathF.Sin(a), cos = MathF.Cos(a);
            positions[i] = new Vector3(r * sin, 0f, r * cos);
            uvs[i] = new Vector2(r + r * sin, r - r * cos);
        }
    }

    protected override int[] BuildTriangles()
    {
        int n = SubdivisionCount;
        var triangles = new int[GetIndexCount(n)];
        for (int j = 0; j < n; j++)
        {
            triangles[3 * j] = 0;
            triangles[3 * j + 1] = j + 1;
            triangles[3 * j + 2] = j + 2 > n ? 1 : j + 2;
        }
        return triangles;
    }
}

/// <summary>
/// A rectangle from <see cref="StartPosition"/> to <see cref="EndPosition"/> at the start's height; u counts from the
/// end's x, so an end left of the start gives negative u.
/// </summary>
public class RectangleAreaMesh : AreaMesh
{
    public const int VertexCount = 4;
    public const int TriangleCount = 2;
    public const int IndexCount = 6;

    public Vector3 StartPosition;
    public Vector3 EndPosition;

    protected override string MeshName => "RectangleArea";
    protected override int BufferLength => VertexCount;
    protected override int TriangleIndexCount => IndexCount;
    protected override bool CanBuild => true;

    protected override void Generate(Vector3[] positions, Vector2[] uvs)
    {
        var s = StartPosition;
        var e = EndPosition;
        positions[0] = s;
        positions[1] = new Vector3(e.X, s.Y, s.Z);
        positions[2] = new Vector3(s.X, s.Y, e.Z);
        positions[3] = e;
        for (int i = 0; i < VertexCount; i++) uvs[i] = new Vector2(e.X - positions[i].X, positions[i].Z - s.Z);
    }

    protected override int[] BuildTriangles() => [0, 2, 1, 2, 3, 1];
}
