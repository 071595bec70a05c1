using System.Numerics;
using DerirIvav;
using Gainline.Engine.Animation;
using Gainline.Engine.Raylib;
using Gainline.Engine.Rendering;

namespace Gainline.Engine.Tests.Rendering;

/// <summary>The vertex shader's skinning (its arithmetic, on the attributes and palette the renderer uploads) against the CPU pose.</summary>
public class GpuSkinTests
{
    const float kMillimetre = 0.001f;

    // Every vertex of the renderer, skinned as the shader does, against the CPU bake of the same frame.
    // Returns whether the mesh took the shader's rigid path (one entry a vertex).
    static bool AssertShaderMatchesCpu(SkinnedMeshRenderer r, int frame)
    {
        var src = r.SharedMesh!;
        Assert.True(GpuSkin.Fits(src));
        int n = src.VertexCount;
        var ids = new byte[n * 4];
        var weights = new float[n * 4];
        bool rigid = GpuSkin.Attributes(src, ids, weights);
        var palette = r.GetSkinMatrices(frame);
        var rows = new Vector4[palette.Length * 3];
        GpuSkin.Pack(palette, rows);
        var baked = new Mesh("baked");
        r.BakeMesh(baked);
        bool normals = src.Normals.Length == n;
        for (int v = 0; v < n; v++)
        {
            var slots = ids.AsSpan(v * 4, 4);
            var w = weights.AsSpan(v * 4, 4);
            var p = GpuSkin.Position(src.Vertices[v], slots, w, rows);
            Assert.True(Vector3.Distance(p, baked.Vertices[v]) < kMillimetre, $"{src.Name} vertex {v}: shader {p}, CPU {baked.Vertices[v]}");
            if (!normals) continue;
            var nrm = GpuSkin.Normal(src.Normals[v], slots, w, rows);
            Assert.True(Vector3.Dot(nrm, baked.Normals[v]) > 0.9999f, $"{src.Name} normal {v}: shader {nrm}, CPU {baked.Normals[v]}");
        }
        return rigid;
    }

    [Fact]
    public void The_player_model_poses_alike_on_both_paths()
    {
        using var host = new HeadlessHost();
        var model = PlayerSourceModel.Build(PlayerAppearance.PlayerBuild.Forward);
        model.SetActive(true);
        model.Transform.Position = new Vector3(12, 0, -30);
        model.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2.1f);
        var renderers = model.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true)
            .Where(r => r.SharedMesh is { VertexCount: > 0 }).Take(12).ToList();
        Assert.NotEmpty(renderers);
        var bones = renderers[0].Bones;
        // A few frames of a stride: hips, knees and an arm turned, each pose checked on its own frame.
        for (int frame = 1; frame <= 3; frame++)
        {
            float t = frame * 0.45f;
            bones[(int)HumanBone.Pelvis].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f * t);
            bones[(int)HumanBone.LeftUpperLeg].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f * t);
            bones[(int)HumanBone.RightLowerLeg].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.9f * t);
            bones[(int)HumanBone.RightUpperArm].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.2f * t);
            bones[(int)HumanBone.Head].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.4f * t);
            // Its parts are rigid: each vertex follows one bone, the shader's cheaper path.
            foreach (var r in renderers) Assert.True(AssertShaderMatchesCpu(r, frame));
        }
    }

    [Fact]
    public void The_humanoid_body_poses_alike_on_both_paths()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("player");
        go.Transform.Position = new Vector3(-4, 0, 7);
        var body = go.AddComponent<HumanoidBody>();
        body.BlobShadow = false;
        for (int frame = 1; frame <= 3; frame++)
        {
            body.Pose[HumanBone.Spine] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f * frame);
            body.Pose[HumanBone.LeftUpperArm] = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.7f * frame);
            body.Pose[HumanBone.RightUpperLeg] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f * frame);
            host.Step();
            foreach (var r in body.Renderers) AssertShaderMatchesCpu(r, 100 + frame);
        }
    }

    // The CPU's rules at the edges: a nearly whole first weight, no second weight, a negative third, a bone the mesh
    // lacks and a vertex past the weights all skin alike.
    [Theory]
    [InlineData(0, 0.9995f, 1, 0.3f, 0f)]
    [InlineData(0, 0.4f, 1, 0f, 0.6f)]
    [InlineData(1, 0.5f, 0, 0.3f, -0.2f)]
    [InlineData(7, 0.5f, 1, 0.5f, 0f)]
    [InlineData(0, 0.25f, 9, 0.5f, 0.25f)]
    public void Edge_weights_skin_alike(int bone0, float weight0, int bone1, float weight1, float weight2)
    {
        using var host = new HeadlessHost();
        var mesh = new Mesh("edge")
        {
            Vertices = [new(0.1f, 0.5f, 0.2f), new(-0.3f, 1.2f, 0.05f), new(0.2f, -0.4f, 0.6f)],
            Normals = [Vector3.UnitY, Vector3.Normalize(new Vector3(1, 1, 0)), Vector3.UnitZ],
            Triangles = [0, 1, 2],
            // The third vertex has no weights: it follows the object.
            BoneWeights = [new BoneWeight(bone0, weight0, bone1, weight1, 1, weight2), BoneWeight.Single(1)],
            BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)],
        };
        var go = new GameObject("edge");
        go.Transform.Position = new Vector3(3, 0, 1);
        var r = go.AddComponent<SkinnedMeshRenderer>();
        r.SharedMesh = mesh;
        r.SetBoneMatrices([Matrix4x4.CreateRotationY(0.8f) * Matrix4x4.CreateTranslation(0, 0.2f, 0),
            Matrix4x4.CreateRotationX(-1.1f) * Matrix4x4.CreateTranslation(0.1f, 1f, 0.3f)]);
        // Only a first vertex that blends keeps the mesh off the rigid path.
        Assert.Equal(weight0 >= 0.999f || weight1 <= 0f, AssertShaderMatchesCpu(r, 1));
    }
}
