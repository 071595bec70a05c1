using System.Numerics;
using Gainline.Engine.Rendering;
using EMesh = Gainline.Engine.Rendering.Mesh;

namespace Gainline.Engine.Raylib;

/// <summary>
/// What the vertex shader needs to skin a mesh as <see cref="SkinnedMeshRenderer"/> does on the CPU: four bone slots
/// and weights a vertex (uploaded once with the mesh) and, each draw, the skin matrices packed as three rows a bone.
/// <see cref="Position"/> and <see cref="Normal"/> are the shader's arithmetic, for checking it against the CPU pose.
/// </summary>
public static class GpuSkin
{
    /// <summary>Palette entries the shader holds: the bones and the object-to-world fallback after them.</summary>
    public const int MaxPalette = 64;

    /// <summary>Whether the shader can skin the mesh: 16-bit indices and a palette that fits.</summary>
    public static bool Fits(EMesh mesh) => mesh.VertexCount <= ushort.MaxValue && mesh.BindPoses.Length + 1 <= MaxPalette;

    /// <summary>
    /// Four palette slots and weights a vertex. The CPU's rules hold: a vertex whose first weight is (nearly) whole or
    /// whose second is none follows its first bone alone, negative third and fourth weights count for nothing, and a
    /// vertex without weights, or a slot naming a bone the mesh lacks, follows the object (the palette's last entry).
    /// True when every vertex follows one entry alone, so the shader can skip the blend.
    /// </summary>
    public static bool Attributes(EMesh mesh, Span<byte> ids, Span<float> weights)
    {
        var w = mesh.BoneWeights;
        int boneCount = mesh.BindPoses.Length, n = mesh.VertexCount;
        byte fallback = (byte)boneCount;
        byte Slot(int bone) => (uint)bone < (uint)boneCount ? (byte)bone : fallback;
        bool rigid = true;
        ids[..(n * 4)].Clear();
        weights[..(n * 4)].Clear();
        for (int v = 0; v < n; v++)
        {
            int o = v * 4;
            if (v >= w.Length || boneCount == 0) { ids[o] = fallback; weights[o] = 1f; continue; }
            var bw = w[v];
            if (bw.Weight0 >= 0.999f || bw.Weight1 <= 0f) { ids[o] = Slot(bw.BoneIndex0); weights[o] = 1f; continue; }
            rigid = false;
            ids[o] = Slot(bw.BoneIndex0); weights[o] = bw.Weight0;
            ids[o + 1] = Slot(bw.BoneIndex1); weights[o + 1] = bw.Weight1;
            if (bw.Weight2 > 0) { ids[o + 2] = Slot(bw.BoneIndex2); weights[o + 2] = bw.Weight2; }
            if (bw.Weight3 > 0) { ids[o + 3] = Slot(bw.BoneIndex3); weights[o + 3] = bw.Weight3; }
        }
        return rigid;
    }

    /// <summary>
    /// Engine skin matrices (row vectors) as the shader's rows: for each, the three columns of the affine part, so that
    /// a row's dot product with (x, y, z, 1) is one world coordinate.
    /// </summary>
    public static void Pack(ReadOnlySpan<Matrix4x4> palette, Span<Vector4> rows)
    {
        for (int i = 0; i < palette.Length; i++)
        {
            var m = palette[i];
            rows[i * 3] = new Vector4(m.M11, m.M21, m.M31, m.M41);
            rows[i * 3 + 1] = new Vector4(m.M12, m.M22, m.M32, m.M42);
            rows[i * 3 + 2] = new Vector4(m.M13, m.M23, m.M33, m.M43);
        }
    }

    /// <summary>The shader's blended rows for one vertex (a rigid mesh's are its first entry's).</summary>
    static (Vector4, Vector4, Vector4) Blend(ReadOnlySpan<byte> ids, ReadOnlySpan<float> weights, ReadOnlySpan<Vector4> rows)
    {
        if (weights[0] == 1f && weights[1] == 0f && weights[2] == 0f && weights[3] == 0f) return (rows[ids[0] * 3], rows[ids[0] * 3 + 1], rows[ids[0] * 3 + 2]);
        Vector4 r0 = default, r1 = default, r2 = default;
        for (int k = 0; k < 4; k++)
        {
            int b = ids[k] * 3;
            r0 += rows[b] * weights[k]; r1 += rows[b + 1] * weights[k]; r2 += rows[b + 2] * weights[k];
        }
        return (r0, r1, r2);
    }

    /// <summary>The world position (engine space) the shader gives a vertex.</summary>
    public static Vector3 Position(Vector3 p, ReadOnlySpan<byte> ids, ReadOnlySpan<float> weights, ReadOnlySpan<Vector4> rows)
    {
        var (r0, r1, r2) = Blend(ids, weights, rows);
        var h = new Vector4(p, 1f);
        return new Vector3(Vector4.Dot(r0, h), Vector4.Dot(r1, h), Vector4.Dot(r2, h));
    }

    /// <summary>The world normal (engine space, unit length) the shader gives a vertex.</summary>
    public static Vector3 Normal(Vector3 n, ReadOnlySpan<byte> ids, ReadOnlySpan<float> weights, ReadOnlySpan<Vector4> rows)
    {
        var (r0, r1, r2) = Blend(ids, weights, rows);
        var h = new Vector4(n, 0f);
        return Vector3.Normalize(new Vector3(Vector4.Dot(r0, h), Vector4.Dot(r1, h), Vector4.Dot(r2, h)));
    }
}
