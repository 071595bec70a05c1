using System.Numerics;

namespace Gainline.Engine.Rendering;

/// <summary>Up to four bone influences of one vertex.</summary>
public record struct BoneWeight(int BoneIndex0, float Weight0, int BoneIndex1 = 0, float Weight1 = 0, int BoneIndex2 = 0, float Weight2 = 0, int BoneIndex3 = 0, float Weight3 = 0)
{
    public static BoneWeight Single(int bone) => new(bone, 1f);
}

/// <summary>One mesh placed by a matrix, for <see cref="Mesh.CombineMeshes"/>.</summary>
public readonly record struct CombineInstance(Mesh Mesh, Matrix4x4 Transform);

/// <summary>
/// Triangle mesh data held by the engine. Triangles wind clockwise seen from their front (left-handed space);
/// the backend converts. Every change bumps <see cref="Version"/> so the backend knows to re-upload.
/// </summary>
public sealed class Mesh : EngineObject
{
    Vector3[] _vertices = [];
    Vector3[] _normals = [];
    Vector2[] _uv = [];
    Color[] _colors = [];
    int[] _triangles = [];
    BoneWeight[] _boneWeights = [];
    Matrix4x4[] _bindPoses = [];

    public Mesh() { Name = "Mesh"; }
    public Mesh(string name) { Name = name; }

    public int Version { get; private set; }
    /// <summary>True when only vertex data changed since the last topology change, so a backend can update buffers in place.</summary>
    public int TopologyVersion { get; private set; }
    public bool IsReadable { get; private set; } = true;
    /// <summary>Hint that the mesh changes often (skinned, line and particle meshes).</summary>
    public bool Dynamic { get; set; }
    public Bounds Bounds { get { Realise(); return _bounds; } set { Realise(); _bounds = value; } }
    Bounds _bounds;

    public int VertexCount { get { Realise(); return _vertices.Length; } }
    public Vector3[] Vertices { get { Realise(); return _vertices; } set { Realise(); SetVertexArray(ref _vertices, value); } }
    public Vector3[] Normals { get { Realise(); return _normals; } set { Realise(); _normals = value ?? []; Touch(); } }
    public Vector2[] Uv { get { Realise(); return _uv; } set { Realise(); _uv = value ?? []; Touch(); } }
    public Color[] Colors { get { Realise(); return _colors; } set { Realise(); _colors = value ?? []; Touch(); } }
    public int[] Triangles { get { Realise(); return _triangles; } set { Realise(); _triangles = value ?? []; TopologyVersion++; Touch(); } }
    public BoneWeight[] BoneWeights { get { Realise(); return _boneWeights; } set { Realise(); _boneWeights = value ?? []; Touch(); } }
    /// <summary>Not geometry: set and read at once, even while the geometry waits (see <see cref="SetGeometrySource"/>).</summary>
    public Matrix4x4[] BindPoses { get => _bindPoses; set { _bindPoses = value ?? []; Touch(); } }

    Action<Mesh>? _geometrySource;

    /// <summary>
    /// Makes the geometry (everything but the bind poses) on its first read or write rather than now: a headless
    /// run, which never draws, never pays for it. <paramref name="source"/> fills this mesh once through its members.
    /// </summary>
    public void SetGeometrySource(Action<Mesh> source)
    {
        var bindPoses = _bindPoses;
        Clear();
        _bindPoses = bindPoses;
        _geometrySource = source;
    }

    /// <summary>Whether the geometry is still waiting for its first use.</summary>
    public bool GeometryPending => _geometrySource != null;

    void Realise()
    {
        if (_geometrySource is not { } source) return;
        _geometrySource = null;
        source(this);
    }

    void SetVertexArray(ref Vector3[] field, Vector3[]? value)
    {
        value ??= [];
        if (value.Length != field.Length) TopologyVersion++;
        field = value;
        Touch();
    }

    /// <summary>Marks in-place edits of the arrays (e.g. a skinning pass writing into <see cref="Vertices"/>).</summary>
    public void MarkChanged() => Touch();

    void Touch() => Version++;

    public void Clear()
    {
        _geometrySource = null;
        _vertices = []; _normals = []; _uv = []; _colors = []; _triangles = []; _boneWeights = []; _bindPoses = [];
        Bounds = default;
        TopologyVersion++;
        Touch();
    }

    public void RecalculateBounds()
    {
        Realise();
        if (_vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        var b = new Bounds(); b.SetMinMax(min, max); Bounds = b;
    }

    /// <summary>Smooth normals from the triangles, area weighted.</summary>
    public void RecalculateNormals()
    {
        Realise();
        var n = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            if ((uint)a >= n.Length || (uint)b >= n.Length || (uint)c >= n.Length) continue;
            var f = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    /// <summary>Hands the data to the graphics device; with <paramref name="markNoLongerReadable"/> the arrays are kept only by the backend.</summary>
    public void UploadMeshData(bool markNoLongerReadable)
    {
        if (markNoLongerReadable) IsReadable = false;
        Touch();
    }

    /// <summary>Merges meshes into this one as a single sub-mesh, optionally applying each instance's matrix.</summary>
    public void CombineMeshes(IReadOnlyList<CombineInstance> parts, bool useMatrices = true)
    {
        Realise();
        foreach (var p in parts) p.Mesh.Realise();
        int vc = 0, ic = 0;
        bool hasUv = false, hasColor = false, hasWeights = false;
        foreach (var p in parts)
        {
            vc += p.Mesh.VertexCount; ic += p.Mesh._triangles.Length;
            hasUv |= p.Mesh._uv.Length > 0; hasColor |= p.Mesh._colors.Length > 0; hasWeights |= p.Mesh._boneWeights.Length > 0;
        }
        var verts = new Vector3[vc]; var norms = new Vector3[vc];
        var uv = hasUv ? new Vector2[vc] : []; var cols = hasColor ? new Color[vc] : [];
        var weights = hasWeights ? new BoneWeight[vc] : [];
        var tris = new int[ic];
        int vo = 0, io = 0;
        foreach (var p in parts)
        {
            var m = p.Mesh;
            for (int i = 0; i < m.VertexCount; i++)
            {
                verts[vo + i] = useMatrices ? Vector3.Transform(m._vertices[i], p.Transform) : m._vertices[i];
                var nn = i < m._normals.Length ? m._normals[i] : Vector3.UnitY;
                norms[vo + i] = useMatrices ? Vector3.Normalize(Vector3.TransformNormal(nn, p.Transform)) : nn;
                if (hasUv) uv[vo + i] = i < m._uv.Length ? m._uv[i] : default;
                if (hasColor) cols[vo + i] = i < m._colors.Length ? m._colors[i] : Color.White;
                if (hasWeights) weights[vo + i] = i < m._boneWeights.Length ? m._boneWeights[i] : default;
            }
            foreach (int t in m._triangles) tris[io++] = t + vo;
            vo += m.VertexCount;
        }
        _vertices = verts; _normals = norms; _uv = uv; _colors = cols; _boneWeights = weights; _triangles = tris;
        TopologyVersion++;
        Touch();
        RecalculateBounds();
    }
}
