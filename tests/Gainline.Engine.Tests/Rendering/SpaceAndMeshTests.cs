/*
 * Compares what the rendering layer computes with what the engine's own camera, bones and meshes
 * say. The camera tests project one world point twice, through the RaylibSpace matrices and
 * through the Camera methods, and expect the same place on screen. The tests that build scene
 * objects open a HeadlessHost first and keep it until they end, while those on plain meshes,
 * winding and level choice need none. Skinned meshes are requested under a number that acts as the
 * frame, so a test that changes the pose and wants a new result asks under a new number.
 */
using System.Numerics;
using Gainline.Engine.Animation;
using Gainline.Engine.Raylib;
using Gainline.Engine.Rendering;

namespace Gainline.Engine.Tests.Rendering;

public class SpaceAndMeshTests
{
    /// <summary>
    /// Builds the camera used by the projection tests. The position is set before LookAt because
    /// the direction to the target depends on where the camera stands. Callers open a HeadlessHost
    /// before calling it.
    /// </summary>
    static Camera MakeCamera(Vector3 position, Vector3 target)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.Transform.Position = position;
        cam.Transform.LookAt(target);
        return cam;
    }

    [Theory]
    [InlineData(0f, 0f, 10f)]   // straight ahead
    [InlineData(3f, 0f, 10f)]   // +X is to the right
    [InlineData(0f, 2f, 10f)]   // +Y is up
    [InlineData(-4f, -1f, 25f)]
    public void Backend_matrices_put_points_where_the_engine_camera_says(float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(new Vector3(0, 1, -5), new Vector3(0, 1, 5));
        var world = new Vector3(x, y, z);

        var view = RaylibSpace.ViewMatrix(cam.Transform.Position, cam.Transform.Forward, cam.Transform.Up);
        var proj = RaylibSpace.ProjectionMatrix(cam.FieldOfView, cam.Aspect, cam.NearClipPlane, cam.FarClipPlane);
        var ndc = RaylibSpace.ToNdc(world, RaylibSpace.ModelMatrix(Matrix4x4.Identity), view, proj);
        var vp = cam.WorldToViewportPoint(world);

        // Normalised device coordinates run from -1 to 1 and the viewport from 0 to 1, so halving
        // and adding 0.5 maps one to the other: 0 becomes 0.5, the centre. The last argument
        // compares to three decimals.
        Assert.Equal(vp.X, ndc.X * 0.5f + 0.5f, 3);
        Assert.Equal(vp.Y, ndc.Y * 0.5f + 0.5f, 3);
        // Depth uses the -1 to 1 range as well. The sample points lie 15 or 30 units in front of
        // the camera, which stands at z = -5.
        Assert.InRange(ndc.Z, -1f, 1f);
        // The camera stands at x = 0, y = 1 and looks along +Z, so a point is above the centre
        // only when its y exceeds 1, not 0. These two checks catch a mirrored axis that both
        // projections might share.
        if (x > 0) Assert.True(vp.X > 0.5f);
        if (y > 1) Assert.True(vp.Y > 0.5f);
    }

    [Fact]
    public void Object_placement_goes_through_the_model_matrix_unchanged()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(new Vector3(-20, 8, 3), Vector3.Zero);
        // Vectors are rows here, so the product applies from left to right: scale, then turn, then
        // move. The local point (0, 1, 1) becomes (0, 2, 2), then (2, 2, 0), then (3, 2, 2), which
        // is the world point given to the camera below.
        var model = Matrix4x4.CreateScale(2) * Matrix4x4.CreateFromQuaternion(Quat.Euler(0, 90, 0)) * Matrix4x4.CreateTranslation(1, 0, 2);
        var local = new Vector3(0, 1, 1); // +Z turned 90 degrees about +Y points along +X
        var view = RaylibSpace.ViewMatrix(cam.Transform.Position, cam.Transform.Forward, cam.Transform.Up);
        var proj = RaylibSpace.ProjectionMatrix(cam.FieldOfView, cam.Aspect, cam.NearClipPlane, cam.FarClipPlane);
        var ndc = RaylibSpace.ToNdc(local, RaylibSpace.ModelMatrix(model), view, proj);
        var vp = cam.WorldToViewportPoint(new Vector3(3, 2, 2));
        Assert.Equal(vp.X, ndc.X * 0.5f + 0.5f, 3);
        Assert.Equal(vp.Y, ndc.Y * 0.5f + 0.5f, 3);
    }

    [Fact]
    public void Screen_ray_passes_back_through_its_pixel()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(new Vector3(-30, 12, -4), new Vector3(0, 0, 5));
        var ray = cam.ScreenPointToRay(new Vector2(900, 200));
        // The distance of 40 is arbitrary: a point further along the ray must still project to the
        // pixel the ray came from.
        var onRay = ray.GetPoint(40f);
        var back = cam.WorldToScreenPoint(onRay);
        Assert.Equal(900f, back.X, 1);
        Assert.Equal(200f, back.Y, 1);
    }

    /// <summary>
    /// Takes its rows from the enum itself, so a newly added primitive type is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<PrimitiveType> Shapes => new(Enum.GetValues<PrimitiveType>());

    // Front faces wind clockwise seen from outside: the winding normal agrees with the vertex normals.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitive_faces_point_outwards(PrimitiveType type)
    {
        var m = Primitives.CreateMesh(type);
        Assert.True(m.Triangles.Length > 0 && m.Triangles.Length % 3 == 0);
        for (int i = 0; i < m.Triangles.Length; i += 3)
        {
            int a = m.Triangles[i], b = m.Triangles[i + 1], c = m.Triangles[i + 2];
            // The cross product of two edges gives the normal implied by the index order. Only the
            // sign of its dot product with the vertex normals matters, so neither side is
            // normalised.
            var face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            // Where vertices coincide, the triangle has almost no area and its normal has no
            // usable direction. The limit applies to the squared length, so it stands for a length
            // of 1e-6.
            if (face.LengthSquared() < 1e-12f) continue; // pole slivers
            var n = m.Normals[a] + m.Normals[b] + m.Normals[c];
            Assert.True(Vector3.Dot(face, n) > 0, $"{type}: triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void Reversed_winding_keeps_every_triangle_and_flips_its_order()
    {
        int[] engine = [0, 1, 2, 2, 3, 0];
        var gl = new int[6];
        RaylibSpace.ReverseWinding(engine, gl);
        // Each triangle keeps its first index and swaps the other two: 0, 1, 2 becomes 0, 2, 1 and
        // 2, 3, 0 becomes 2, 0, 3.
        Assert.Equal([0, 2, 1, 2, 0, 3], gl);
    }

    [Fact]
    public void Skinned_body_follows_its_bones()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("player");
        go.Transform.Position = new Vector3(10, 0, 0);
        var body = go.AddComponent<HumanoidBody>();
        body.BlobShadow = false;
        host.Step();
        var mesh = body.Renderer!.GetSkinnedMesh(1)!;
        // Standing: the top of the head is near 1.85 m, around the object's position.
        float top = mesh.Vertices.Max(v => v.Y);
        Assert.InRange(top, 1.75f, 1.95f);
        // The average x is near 10, where the object stands, so skinned vertices come out in world
        // space and not relative to the object.
        Assert.InRange(mesh.Vertices.Average(v => v.X), 9.7f, 10.3f);

        // Raise the right arm sideways: its hand goes above the head.
        body.Pose[HumanBone.RightUpperArm] = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        host.Step();
        // Asks under number 2 because a mesh is cached within a frame; asking under 1 again could
        // return the standing pose.
        var raised = body.Renderer.GetSkinnedMesh(2)!;
        Assert.True(raised.Vertices.Max(v => v.Y) > 2.2f, "the raised hand should be above the head");
    }

    [Fact]
    public void Level_of_detail_choice_by_screen_height()
    {
        float[] thresholds = [0.5f, 0.2f, 0.05f];
        // Thresholds fall from finest to coarsest, and the first one that the height reaches wins:
        // 0.3 misses 0.5 but reaches 0.2, giving level 1. Equality counts, so 0.05 still gives
        // level 2, and a height under the last threshold gives -1.
        Assert.Equal(0, LodGroup.SelectLevel(thresholds, 0.6f));
        Assert.Equal(1, LodGroup.SelectLevel(thresholds, 0.3f));
        Assert.Equal(2, LodGroup.SelectLevel(thresholds, 0.05f));
        Assert.Equal(-1, LodGroup.SelectLevel(thresholds, 0.01f));
        Assert.Equal(1, LodGroup.SelectLevel(thresholds, 0.3f, lodBias: 1f, maximumLodLevel: 1));
        // The bias multiplies the height before the comparison: 0.3 times 2 is 0.6, which reaches
        // 0.5 and gives level 0.
        Assert.Equal(0, LodGroup.SelectLevel(thresholds, 0.3f, lodBias: 2f));
    }
}

public class TransformSkinningTests
{
    [Fact]
    public void Vertices_follow_transform_bones_by_their_weights()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("model");
        var boneA = new GameObject("a", root.Transform).Transform;
        var boneB = new GameObject("b", root.Transform).Transform;
        boneB.LocalPosition = new Vector3(0, 1, 0);
        // Weights name bones by index, and that index must mean the same bone in BindPoses and in
        // the renderer's Bones. The first vertex hangs on bone 0, the second on bone 1, and the
        // third is shared half and half.
        var mesh = new Mesh("strip")
        {
            Vertices = [new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 0.5f, 0)],
            Triangles = [0, 1, 2],
            BoneWeights = [BoneWeight.Single(0), BoneWeight.Single(1), new BoneWeight(0, 0.5f, 1, 0.5f)],
            // Bind poses: inverse of each bone's bind placement in the model.
            BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)],
        };
        var smr = root.AddComponent<SkinnedMeshRenderer>();
        smr.SharedMesh = mesh;
        smr.Bones = [boneA, boneB];

        boneB.LocalPosition = new Vector3(2, 1, 0); // move bone b two metres along x
        // Each vertex goes through the bind pose and then the bone. The second goes from (0, 1, 0)
        // to the bone's origin and out to (2, 1, 0). For the third, bone a gives x = 0 and bone b
        // gives x = 2, so equal weights give 1.
        var skinned = smr.GetSkinnedMesh(1)!;
        Assert.Equal(new Vector3(0, 0, 0), skinned.Vertices[0]);
        Assert.Equal(new Vector3(2, 1, 0), skinned.Vertices[1]);
        Assert.Equal(1f, skinned.Vertices[2].X, 4); // half weight: half the move
        Assert.Equal(3, smr.GetSkinnedMesh(1)!.VertexCount); // cached within a frame
    }

    [Fact]
    public void Combined_meshes_keep_every_vertex_and_offset_the_indices()
    {
        var a = Primitives.CreateMesh(PrimitiveType.Quad);
        var b = Primitives.CreateMesh(PrimitiveType.Cube);
        var combined = new Mesh();
        combined.CombineMeshes([new CombineInstance(a, Matrix4x4.Identity), new CombineInstance(b, Matrix4x4.CreateTranslation(5, 0, 0))]);
        Assert.Equal(a.VertexCount + b.VertexCount, combined.VertexCount);
        Assert.Equal(a.Triangles.Length + b.Triangles.Length, combined.Triangles.Length);
        // The second part's indices must be raised by the first part's vertex count, or its
        // triangles would use the quad's vertices.
        Assert.Equal(b.Triangles[0] + a.VertexCount, combined.Triangles[a.Triangles.Length]);
        // The cube reaches 0.5 from its centre, so moving it by 5 puts its far side at 5.5. With
        // useMatrices false the move is ignored and the side stays at 0.5.
        Assert.Equal(5.5f, combined.Bounds.Max.X, 4);
        var unplaced = new Mesh();
        unplaced.CombineMeshes([new CombineInstance(b, Matrix4x4.CreateTranslation(5, 0, 0))], useMatrices: false);
        Assert.Equal(0.5f, unplaced.Bounds.Max.X, 4);
    }

    [Fact]
    public void Deferred_geometry_is_made_once_on_first_use_and_dropped_by_clear()
    {
        int made = 0;
        var mesh = new Mesh("deferred") { BindPoses = [Matrix4x4.Identity] };
        // The counter shows when the source runs. Reading BindPoses or GeometryPending leaves it
        // at 0; the first read of Bounds runs it, and the later VertexCount does not run it again.
        // Bind poses set beforehand survive the run.
        mesh.SetGeometrySource(m => { made++; new MeshBuilder().WriteTo(m); m.Vertices = [Vector3.One, 2 * Vector3.One]; m.RecalculateBounds(); });
        Assert.Single(mesh.BindPoses);
        Assert.Equal(0, made);
        Assert.True(mesh.GeometryPending);
        Assert.Equal(2f, mesh.Bounds.Max.X);
        Assert.Equal(2, mesh.VertexCount);
        Assert.Equal(1, made);
        Assert.Single(mesh.BindPoses);

        // A part read through a merge is made first; a cleared source is never made.
        var part = new Mesh();
        part.SetGeometrySource(m => m.Vertices = [Vector3.Zero]);
        var combined = new Mesh();
        combined.CombineMeshes([new CombineInstance(part, Matrix4x4.Identity), new CombineInstance(mesh, Matrix4x4.Identity)]);
        Assert.Equal(3, combined.VertexCount);
        // A new source is attached after the mesh was already made, then Clear drops it. Reading
        // VertexCount afterwards gives 0 and the counter stays at 1.
        mesh.SetGeometrySource(_ => made++);
        mesh.Clear();
        Assert.Equal(0, mesh.VertexCount);
        Assert.Equal(1, made);
    }
}
