/*
 * Casts rays and spheres at mesh colliders and checks hits, distances and normals, along with what
 * the collider ignores. Square supplies a two-triangle mesh and Place puts it on an object in a
 * given pose; the tests then query through PhysicsApi while a HeadlessHost is open. That alias is
 * needed because the plain name Physics means this test namespace here. The collider works from a
 * copy of the mesh taken when SharedMesh is set, so later mesh edits count only after it is set
 * again.
 */
using System.Numerics;
using Gainline.Engine.Physics;
using Gainline.Engine.Rendering;
using Gainline.Engine.Tests.Core;
using PhysicsApi = Gainline.Engine.Physics.Physics;

namespace Gainline.Engine.Tests.Physics;

public class MeshColliderTests
{
    // A flat 2 x 2 square at height 0 around the origin, facing up.
    private static Mesh Square()
    {
        var mesh = new Mesh("Square")
        {
            Vertices = [new(-1, 0, -1), new(1, 0, -1), new(-1, 0, 1), new(1, 0, 1)],
        };
        // The triangles share the diagonal between vertices 1 and 2. The first covers the half
        // where x + z is below 0, the second the half above. Both are wound so that the normal
        // points up.
        mesh.Triangles = [0, 2, 1, 2, 3, 1];
        return mesh;
    }

    /// <summary>
    /// The pose is set before the collider is added, so the tests can cast at once. An object moved
    /// afterwards needs a sync or a step first.
    /// </summary>
    private static MeshCollider Place(Mesh mesh, Vector3 at, Quaternion turn, Vector3 scale)
    {
        var go = new GameObject("Area");
        go.Transform.Position = at;
        go.Transform.Rotation = turn;
        go.Transform.LocalScale = scale;
        var collider = go.AddComponent<MeshCollider>();
        collider.SharedMesh = mesh;
        return collider;
    }

    /// <summary>
    /// The placed square covers x from 1 to 3 and z from -2 to 4, so z = 3.9 hits and 4.1 misses.
    /// Without the turn it would reach x = 5, and the ray at 4.5 would wrongly hit.
    /// </summary>
    [Theory]
    // from above, from below (the other face), off the turned and stretched square, on its far stretched end
    [InlineData(2f, 5f, 1f, -1f, true, 4f)]
    [InlineData(2f, -3f, 1f, 1f, true, 4f)]
    [InlineData(4.5f, 5f, 1f, -1f, false, 0f)]
    [InlineData(2f, 5f, 3.9f, -1f, true, 4f)]
    [InlineData(2f, 5f, 4.1f, -1f, false, 0f)]
    public void RaysMeetTheTrianglesInTheObjectsWorldPose(float x, float y, float z, float down, bool hits, float distance)
    {
        using var host = new HeadlessHost();
        // turned a quarter about up and stretched 3 times along its local x, which then runs along world z
        var collider = Place(Square(), new Vector3(2, 1, 1), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), new Vector3(3, 1, 1));

        bool hit = PhysicsApi.Raycast(new Vector3(x, y, z), new Vector3(0, down, 0), out var info, 100f);

        Assert.Equal(hits, hit);
        if (!hits) return;
        Assert.Same(collider, info.Collider);
        Assert.Equal(distance, info.Distance, 4);
        Assert.Equal(1f, info.Point.Y, 4);
        // The normal is +1 for a ray from above and -1 for one from below, so both faces are solid
        // to rays.
        Assert.Equal(-down, info.Normal.Y, 4); // facing the ray
    }

    [Fact]
    public void AnEditedMeshIsTakenInWhenSetAgainAndNullMisses()
    {
        using var host = new HeadlessHost();
        var mesh = Square();
        var collider = Place(mesh, Vector3.Zero, Quaternion.Identity, Vector3.One);
        var ray = new Ray(new Vector3(0, 5, 0), -Vector3.UnitY);
        Assert.True(PhysicsApi.Raycast(ray, out var hit));
        Assert.Equal(5f, hit.Distance, 4);

        var raised = mesh.Vertices;
        for (int i = 0; i < raised.Length; i++) raised[i].Y = 2f;
        mesh.Vertices = raised;
        Assert.True(PhysicsApi.Raycast(ray, out hit));
        Assert.Equal(5f, hit.Distance, 4); // still the copy taken before

        collider.SharedMesh = null;
        Assert.False(PhysicsApi.Raycast(ray, out _));
        // It is the same mesh object as before, but setting it after null copies the raised
        // vertices: 5 - 2 gives a distance of 3.
        collider.SharedMesh = mesh;
        Assert.True(PhysicsApi.Raycast(ray, out hit));
        Assert.Equal(3f, hit.Distance, 4);
        Assert.Equal(2f, collider.Bounds.Max.Y, 4);
    }

    [Fact]
    public void AllHitsAndSphereCastsSeeTheMeshBesideOtherShapes()
    {
        using var host = new HeadlessHost();
        Place(Square(), new Vector3(0, 2, 0), Quaternion.Identity, Vector3.One);
        var box = new GameObject("Box").AddComponent<BoxCollider>();

        var all = PhysicsApi.RaycastAll(new Vector3(0, 10, 0), -Vector3.UnitY);
        // The order counts: the square at height 2 comes before the box around the origin.
        Assert.Equal(["Area", "Box"], all.Select(h => h.Collider.Name));
        Assert.Equal(8f, all[0].Distance, 4);

        // a sphere meets the face at its radius above it, and an edge when it passes just outside the square
        Assert.True(PhysicsApi.SphereCast(new Vector3(0.5f, 10, 0), 0.5f, -Vector3.UnitY, out var hit, 100f));
        // The centre travels from 10 down to 2.5, one radius above the face.
        Assert.Equal(7.5f, hit.Distance, 4);
        Assert.True(PhysicsApi.SphereCast(new Vector3(1.3f, 10, 0), 0.5f, -Vector3.UnitY, out hit, 100f));
        Assert.Equal("Area", hit.Collider.Name);
        // The centre passes 0.3 outside the edge at x = 1, so it touches when it is sqrt(0.25 -
        // 0.09) = 0.4 above the edge.
        Assert.Equal(8f - 0.4f, hit.Distance, 3);
        // touching at the start: not reported, as with the other shapes
        Assert.False(PhysicsApi.SphereCast(new Vector3(0, 2.3f, 0), 0.5f, Vector3.UnitX, out _, 100f));
    }

    [Fact]
    public void BodiesAndOverlapsPassThroughIt()
    {
        using var host = new HeadlessHost();
        new GameObject("Pitch").AddComponent<GroundCollider>();
        Place(Square(), new Vector3(0, 1, 0), Quaternion.Identity, Vector3.One);
        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(0, 3, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.11f;
        var body = ball.AddComponent<Rigidbody>();
        // Continuous detection rules out that the ball merely skips the thin mesh between two
        // steps.
        body.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;

        host.RunSeconds(2);

        // Resting on the square would leave the ball near 1.11; near 0.11 it lies on the ground
        // below.
        Assert.InRange(ball.Transform.Position.Y, 0.1f, 0.115f);
        Assert.DoesNotContain(PhysicsApi.OverlapSphere(new Vector3(0, 1, 0), 0.5f, ~0), c => c is MeshCollider);
    }

    [Fact]
    public void ACopyCastsInItsOwnPoseAndBadTrianglesAreLeftOut()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var mesh = Square();
        // Index 9 lies beyond the four vertices. That triangle is dropped with one error and the
        // other is kept.
        mesh.Triangles = [0, 2, 1, 2, 3, 9];
        var template = Place(mesh, Vector3.Zero, Quaternion.Identity, Vector3.One);
        Assert.Single(log.Errors);

        var copy = EngineObject.Instantiate(template.GameObject);
        copy.Transform.Position = new Vector3(10, 0, 0);
        // No frame is stepped after the move, so the queries learn the copy's new pose only
        // through this call.
        PhysicsApi.SyncTransforms();

        // Relative to the copy this is (-0.5, -0.5), inside the half whose triangle was kept.
        Assert.True(PhysicsApi.Raycast(new Vector3(9.5f, 1, -0.5f), -Vector3.UnitY, out var hit));
        Assert.Same(copy, hit.Collider.GameObject);
        Assert.True(PhysicsApi.Raycast(new Vector3(-0.5f, 1, -0.5f), -Vector3.UnitY, out hit));
        Assert.Same(template, hit.Collider);
        // the dropped triangle's half of the square is open
        Assert.False(PhysicsApi.Raycast(new Vector3(10.5f, 1, 0.5f), -Vector3.UnitY, out _));
    }
}
