using System.Numerics;

namespace Gainline.Engine.Rendering;

/// <summary>
/// Draws a mesh deformed by bones. Bones come either from <see cref="Bones"/> transforms or from matrices handed in
/// each frame with <see cref="SetBoneMatrices"/> (bone-to-object space, as the humanoid pose computes them).
/// A backend skins either on the CPU (<see cref="GetSkinnedMesh"/>, a world-space mesh) or in its vertex shader from
/// <see cref="GetSkinMatrices"/> and the source mesh.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    Matrix4x4[] _skin = [];
    int _skinCount;
    Matrix4x4[]? _external;
    Mesh? _skinned;
    int _skinnedFrame = -1, _skinFrame = -1;
    int _sourceVersion = -1;

    protected override void OwnCopiedState()
    {
        base.OwnCopiedState();
        _skinned = null;
        _skinnedFrame = -1;
        _skinFrame = -1;
        _skin = [];
    }

    public Mesh? SharedMesh { get; set; }
    public Transform[] Bones { get; set; } = [];
    public Transform? RootBone { get; set; }
    /// <summary>Bounds in the root bone's (or the object's) space.</summary>
    public Bounds LocalBounds { get; set; } = new(Vector3.Zero, new Vector3(2, 2, 2));
    public bool UpdateWhenOffscreen { get; set; }

    /// <summary>Bone-to-object matrices for this frame, one per bind pose; replaces <see cref="Bones"/> while set.</summary>
    public void SetBoneMatrices(ReadOnlySpan<Matrix4x4> boneToObject)
    {
        if (_external == null || _external.Length != boneToObject.Length) _external = new Matrix4x4[boneToObject.Length];
        boneToObject.CopyTo(_external);
        _skinnedFrame = -1;
        _skinFrame = -1;
    }

    public void ClearBoneMatrices() { _external = null; _skinnedFrame = -1; _skinFrame = -1; }

    public override Bounds Bounds
    {
        get
        {
            var basis = RootBone.IsAlive() ? RootBone!.LocalToWorldMatrix : Transform.LocalToWorldMatrix;
            return LocalBounds.Transformed(basis);
        }
    }

    /// <summary>The mesh skinned for the current frame, in world space (computed at most once per frame).</summary>
    public Mesh? GetSkinnedMesh(int frame)
    {
        var src = SharedMesh;
        if (src == null || src.VertexCount == 0) return null;
        if (frame == _skinnedFrame && _sourceVersion == src.Version && _skinned != null) return _skinned;
        _skinned ??= new Mesh(src.Name + " (skinned)") { Dynamic = true };
        BakeInto(src, _skinned);
        _skinnedFrame = frame;
        _sourceVersion = src.Version;
        return _skinned;
    }

    /// <summary>Writes the current deformed mesh (world space) into <paramref name="target"/>.</summary>
    public void BakeMesh(Mesh target)
    {
        if (SharedMesh != null) BakeInto(SharedMesh, target);
    }

    /// <summary>
    /// This frame's vertex-to-world matrix of each bind pose (computed at most once per frame), followed by the
    /// object-to-world matrix that vertices without weights, or weighted to a bone the mesh lacks, follow.
    /// </summary>
    public ReadOnlySpan<Matrix4x4> GetSkinMatrices(int frame)
    {
        var src = SharedMesh;
        if (src == null) return default;
        if (frame != _skinFrame || _skinCount != src.BindPoses.Length + 1) ComputeSkin(src);
        _skinFrame = frame;
        return _skin.AsSpan(0, _skinCount);
    }

    void ComputeSkin(Mesh src)
    {
        var bind = src.BindPoses;
        int boneCount = bind.Length;
        _skinCount = boneCount + 1;
        if (_skin.Length != _skinCount) _skin = new Matrix4x4[_skinCount];
        var objectToWorld = Transform.LocalToWorldMatrix;
        for (int i = 0; i < boneCount; i++)
        {
            Matrix4x4 boneToWorld;
            if (_external != null) boneToWorld = i < _external.Length ? _external[i] * objectToWorld : objectToWorld;
            else boneToWorld = i < Bones.Length && Bones[i].IsAlive() ? Bones[i].LocalToWorldMatrix : objectToWorld;
            _skin[i] = bind[i] * boneToWorld;
        }
        _skin[boneCount] = objectToWorld;
        _skinFrame = -1;
    }

    void BakeInto(Mesh src, Mesh dst)
    {
        ComputeSkin(src);
        int boneCount = _skinCount - 1;
        var objectToWorld = _skin[boneCount];

        var sv = src.Vertices; var sn = src.Normals; var w = src.BoneWeights;
        bool topology = dst.VertexCount != sv.Length || dst.Triangles != src.Triangles;
        var dv = topology ? new Vector3[sv.Length] : dst.Vertices;
        var dn = topology || dst.Normals.Length != sv.Length ? new Vector3[sv.Length] : dst.Normals;
        bool hasNormals = sn.Length == sv.Length;
        for (int v = 0; v < sv.Length; v++)
        {
            Matrix4x4 m;
            if (v >= w.Length || boneCount == 0) m = objectToWorld;
            else
            {
                var bw = w[v];
                if (bw.Weight0 >= 0.999f || bw.Weight1 <= 0f) m = Skin(bw.BoneIndex0, objectToWorld);
                else
                {
                    m = Skin(bw.BoneIndex0, objectToWorld) * bw.Weight0 + Skin(bw.BoneIndex1, objectToWorld) * bw.Weight1;
                    if (bw.Weight2 > 0) m += Skin(bw.BoneIndex2, objectToWorld) * bw.Weight2;
                    if (bw.Weight3 > 0) m += Skin(bw.BoneIndex3, objectToWorld) * bw.Weight3;
                }
            }
            dv[v] = Vector3.Transform(sv[v], m);
            var n = Vector3.TransformNormal(hasNormals ? sn[v] : Vector3.UnitY, m);
            float len = n.Length();
            dn[v] = len > 1e-8f ? n / len : Vector3.UnitY;
        }
        if (topology)
        {
            dst.Vertices = dv;
            dst.Normals = dn;
            dst.Uv = src.Uv;
            dst.Colors = src.Colors;
            dst.Triangles = src.Triangles;
        }
        else
        {
            if (!ReferenceEquals(dn, dst.Normals)) dst.Normals = dn;
            if (!ReferenceEquals(dst.Colors, src.Colors)) dst.Colors = src.Colors;
            dst.MarkChanged();
        }
        dst.Bounds = Bounds;
    }

    Matrix4x4 Skin(int bone, Matrix4x4 fallback) => (uint)bone < (uint)(_skinCount - 1) ? _skin[bone] : fallback;
}
