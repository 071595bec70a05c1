using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>Finding parts in a source model, merging skinned parts into one mesh, and grouping merged meshes by level.</summary>
public static class ModelHelpers
{
    /// <summary>A bone of the merged mesh with the bind pose a part used it with.</summary>
    public sealed class BoneBinding : IEquatable<BoneBinding>
    {
        public readonly Transform? _bone;
        public readonly Matrix4x4 _bindPose;

        public BoneBinding(Transform? bone, Matrix4x4 bindPose)
        {
            _bone = bone;
            _bindPose = bindPose;
        }

        public bool Equals(BoneBinding? other) =>
            other != null && ReferenceEquals(_bone, other._bone) && _bindPose.Equals(other._bindPose);

        public override bool Equals(object? obj) => Equals(obj as BoneBinding);

        public override int GetHashCode() => (_bone?.GetHashCode() ?? 0) ^ _bindPose.GetHashCode();
    }

    /// <summary>The first skinned renderer at or below the object at <paramref name="meshName"/> ("a/b/c") under the source.</summary>
    public static SkinnedMeshRenderer? GetMeshRendererFromMeshName(GameObject source, string meshName)
    {
        var found = source.Transform.Find(meshName);
        return found?.GameObject.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
    }

    /// <summary>Merges the named parts (missing ones skipped) into one skinned mesh under the target.</summary>
    public static SkinnedMeshRenderer CombineMeshes(GameObject source, GameObject target, IEnumerable<string> sourceMeshObjectNames,
        string combinedMeshName, Material?[] materials, BoneHierarchy hierarchy)
    {
        var renderers = new List<SkinnedMeshRenderer>();
        foreach (string name in sourceMeshObjectNames)
        {
            var renderer = GetMeshRendererFromMeshName(source, name);
            if (renderer != null) renderers.Add(renderer);
        }
        return CombineMeshes(source, target, renderers, combinedMeshName, materials, hierarchy);
    }

    /// <summary>
    /// Merges skinned parts into one mesh with one sub-mesh, bound to the copied skeleton. A bone shared with the
    /// same bind pose is listed once; with another bind pose it is listed again, on the same copied bone.
    /// </summary>
    public static SkinnedMeshRenderer CombineMeshes(GameObject? source, GameObject target, IReadOnlyList<SkinnedMeshRenderer> sourceMeshRenderers,
        string combinedMeshName, Material?[] materials, BoneHierarchy hierarchy)
    {
        var bounds = new Bounds(Vector3.Zero, Vector3.Zero);
        foreach (var renderer in sourceMeshRenderers) bounds.Encapsulate(renderer.LocalBounds);

        var bindings = new List<BoneBinding>();
        var bindingIndex = new Dictionary<BoneBinding, int>();
        var bones = new List<Transform>();
        var bindPoses = new List<Matrix4x4>();
        var parts = new List<(Mesh Mesh, int[] Remap)>();
        foreach (var renderer in sourceMeshRenderers)
        {
            var mesh = renderer.SharedMesh;
            if (mesh == null) continue;
            var sourceBones = renderer.Bones;
            var remap = new int[sourceBones.Length];
            for (int i = 0; i < sourceBones.Length; i++)
            {
                var copied = sourceBones[i].IsAlive() && hierarchy.Contains(sourceBones[i].GameObject.Name)
                    ? hierarchy.GetBoneTransformByName(sourceBones[i].GameObject.Name)
                    : null;
                var binding = new BoneBinding(copied, i < mesh.BindPoses.Length ? mesh.BindPoses[i] : Matrix4x4.Identity);
                if (!bindingIndex.TryGetValue(binding, out int index))
                {
                    index = bindings.Count;
                    bindingIndex[binding] = index;
                    bindings.Add(binding);
                    bones.Add(copied!);
                    bindPoses.Add(binding._bindPose);
                }
                remap[i] = index;
            }
            parts.Add((mesh, remap));
        }

        var merged = new GameObject(combinedMeshName, target.Transform);
        var result = merged.AddComponent<SkinnedMeshRenderer>();
        var combined = MeshPool.CreatePooledMesh();
        combined.Name = combinedMeshName;
        // The vertices are merged when first drawn (or read): a headless match never does.
        combined.SetGeometrySource(m => MergeGeometry(m, parts));
        result.SharedMesh = combined;
        result.Bones = bones.ToArray();
        combined.BindPoses = bindPoses.ToArray();
        result.RootBone = hierarchy.GetRootBoneTransform();
        result.SharedMaterials = materials.Where(m => m != null).Select(m => m!).ToArray();
        result.ReceiveShadows = false;
        result.ShadowCastingMode = ShadowCastingMode.Off;
        result.UpdateWhenOffscreen = false;
        result.LocalBounds = bounds;
        return result;
    }

    // The parts' vertices in order, each part's bone indices moved to the merged mesh's bones.
    private static void MergeGeometry(Mesh combined, List<(Mesh Mesh, int[] Remap)> parts)
    {
        int vertexCount = 0;
        foreach (var (mesh, _) in parts) vertexCount += mesh.VertexCount;
        var weights = new BoneWeight[vertexCount];
        var instances = new List<CombineInstance>(parts.Count);
        int offset = 0;
        foreach (var (mesh, remap) in parts)
        {
            var sourceWeights = mesh.BoneWeights;
            for (int v = 0; v < sourceWeights.Length && v < mesh.VertexCount; v++)
            {
                var w = sourceWeights[v];
                weights[offset + v] = w with
                {
                    BoneIndex0 = Remap(remap, w.BoneIndex0),
                    BoneIndex1 = Remap(remap, w.BoneIndex1),
                    BoneIndex2 = Remap(remap, w.BoneIndex2),
                    BoneIndex3 = Remap(remap, w.BoneIndex3),
                };
            }
            instances.Add(new CombineInstance(mesh, Matrix4x4.Identity));
            offset += mesh.VertexCount;
        }
        combined.CombineMeshes(instances, useMatrices: false);
        combined.BoneWeights = weights;
        combined.RecalculateBounds();
    }

    private static int Remap(int[] remap, int index) => (uint)index < (uint)remap.Length ? remap[index] : 0;

    /// <summary>Level i shows row i's renderers from screen height lodSettings[i]; nothing without a level-of-detail group.</summary>
    public static void GroupMeshesIntoLODs(GameObject target, SkinnedMeshRenderer?[,] renderers, float[] lodSettings)
    {
        var group = target.GetComponentInChildren<LodGroup>(includeInactive: true);
        if (group == null) return;
        int levels = Math.Min(renderers.GetLength(0), lodSettings.Length);
        var lods = new Lod[levels];
        for (int i = 0; i < levels; i++)
        {
            var row = new List<Renderer>();
            for (int j = 0; j < renderers.GetLength(1); j++)
            {
                if (renderers[i, j] is { } r) row.Add(r);
            }
            lods[i] = new Lod(lodSettings[i], row.ToArray());
        }
        group.SetLods(lods);
        group.RecalculateBounds();
    }
}
