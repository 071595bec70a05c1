/*
 * Pins down the exact vertices, texture coordinates, colours and triangles of the line, circle and
 * rectangle meshes laid on the pitch. Helpers build each shape on an inactive object and activate
 * it once it is set up, so the first mesh already uses those settings. Changes made after that
 * count only once UpdateMesh is called. The rectangle is also tested with rays, as its mesh feeds
 * a collider.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Physics;
using Gainline.Engine.Rendering;
using PhysicsApi = Gainline.Engine.Physics.Physics;

namespace Gainline.Game.Tests.Markers;

public class PitchMeshTests
{
    /// <summary>
    /// The room is the number of points the mesh has space for and may differ from the number
    /// given. Each point's red value is its array index, so a vertex colour tells which point it
    /// came from.
    /// </summary>
    private static LineMesh Line(int room, params (float X, float Y)[] points)
    {
        var go = new GameObject("Line");
        go.SetActive(false);
        go.AddComponent<MeshFilter>();
        var line = go.AddComponent<LineMesh>();
        line.MaximumPointCount = room;
        line.Points = points.Select((p, i) => new LineMesh.PointData { Position = new Vector2(p.X, p.Y), Color = new Color(i, 0, 0) }).ToArray();
        line.PointCount = points.Length;
        go.SetActive(true);
        return line;
    }

    /// <summary>
    /// Shapes lie flat, so the second coordinate goes to Z and the height is 0.
    /// </summary>
    private static Vector3 At(float x, float y) => new(x, 0f, y);

    [Theory]
    [InlineData(1, 4)] // one point in use
    [InlineData(2, 1)] // two wanted, one in the array
    public void ALineOfFewerThanTwoPointsBuildsNothing(int pointCount, int arrayLength)
    {
        using var host = new HeadlessHost();
        var line = Line(4, Enumerable.Range(0, arrayLength).Select(i => ((float)i, 0f)).ToArray());
        // Set after the line was enabled. In the first row it had four points then, so the update
        // must also leave nothing of those behind.
        line.PointCount = pointCount;
        line.UpdateMesh();
        Assert.False(line.GenerateMesh());
        Assert.Equal((0, 0), (line.Mesh!.VertexCount, line.Mesh.Triangles.Length));
    }

    [Fact]
    public void ATwoPointLineCollapsesItsSpareRoomOntoTheSecondPointAndCapsBothEnds()
    {
        using var host = new HeadlessHost();
        // Taken before the line exists, so the check below shows that it adds exactly one mesh to
        // the pool.
        int pooled = MeshPool.Count;
        var line = Line(4, (0f, 0f), (0f, 2f));
        host.Step();

        var mesh = line.Mesh!;
        Assert.Equal(("Line", pooled + 1), (mesh.Name, MeshPool.Count));
        Assert.Same(mesh, line.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Equal(LineMesh.GetVertexCount(4), mesh.VertexCount);
        Assert.Equal(LineMesh.GetIndexCount(4), mesh.Triangles.Length);
        // pair 0 at the first point, across the line; every later pair on the second point with v one width on
        Assert.Equal([At(-0.5f, 0), At(0.5f, 0)], mesh.Vertices[..2]);
        Assert.Equal([new Vector2(0.5f, 0), new Vector2(1, 0)], mesh.Uv[..2]);
        // Pairs 2 and 3 have no point of their own. Lying on the second point, their segments have
        // no area, which keeps the vertex count fixed.
        for (int pair = 1; pair < 4; pair++)
        {
            Assert.Equal([At(-0.5f, 2), At(0.5f, 2)], mesh.Vertices[(2 * pair)..(2 * pair + 2)]);
            Assert.Equal([new Vector2(0.5f, 1), new Vector2(1, 1)], mesh.Uv[(2 * pair)..(2 * pair + 2)]);
            Assert.Equal(new Color(1, 0, 0), mesh.Colors[2 * pair]);
        }
        // the caps: half a width beyond each end, on the texture's left half
        Assert.Equal([At(-0.5f, -0.5f), At(0.5f, -0.5f), At(-0.5f, 0.5f), At(0.5f, 0.5f)], mesh.Vertices[8..12]);
        Assert.Equal([new Vector2(0, 0), new Vector2(0.5f, 0), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f)], mesh.Uv[8..12]);
        Assert.Equal([At(-0.5f, 1.5f), At(0.5f, 1.5f), At(-0.5f, 2.5f), At(0.5f, 2.5f)], mesh.Vertices[12..16]);
        Assert.Equal([new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 1), new Vector2(0.5f, 1)], mesh.Uv[12..16]);
        Assert.Equal([0, 2, 3, 0, 3, 1], mesh.Triangles[..6]);
        Assert.Equal([8, 10, 11, 8, 11, 9, 12, 14, 15, 12, 15, 13], mesh.Triangles[^12..]);

        // a rebuild keeps the index list and the vertex count
        var indices = mesh.Triangles;
        line.UpdateMesh();
        // Compares the array instance, not just its contents.
        Assert.Same(indices, mesh.Triangles);
    }

    [Fact]
    public void ALineStartingNearTheArrayEndWrapsAndIsLimitedToItsRoom()
    {
        using var host = new HeadlessHost();
        // the line is points 3, 0, 1 of the array (2 then 4 along x); room for 3, so point 2 is never reached
        var line = Line(3, (2f, 0f), (6f, 0f), (9f, 9f), (0f, 0f));
        // Index, count and room work together: starting at 3 the reading wraps to 0 and 1, and the
        // count of 10 is cut to the room of 3.
        line.InitialPointIndex = 3;
        line.PointCount = 10;
        line.UpdateMesh();

        var mesh = line.Mesh!;
        Assert.Equal(LineMesh.GetVertexCount(3), mesh.VertexCount);
        // The first vertex of a pair is on the left of the direction of travel: at +0.5 across for
        // a line along x, where a line along y had it at -0.5.
        Assert.Equal([At(0, 0.5f), At(0, -0.5f), At(2, 0.5f), At(2, -0.5f), At(6, 0.5f), At(6, -0.5f)], mesh.Vertices[..6]);
        // Here v is half the distance covered: 0, then 2 gives 1, then 6 gives 3.
        Assert.Equal([0f, 0f, 1f, 1f, 3f, 3f], mesh.Uv[..6].Select(uv => uv.Y));
        Assert.Equal(new Color(3, 0, 0), mesh.Colors[0]);
    }

    [Fact]
    public void ACircleOfThreeIsAFanClosingOnItsFirstRimVertex()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Circle");
        go.SetActive(false);
        go.AddComponent<MeshFilter>();
        var circle = go.AddComponent<CircleAreaMesh>();
        circle.SubdivisionCount = 3;
        circle.Radius = 2f;
        go.SetActive(true);

        var mesh = circle.Mesh!;
        Assert.Equal("CircleArea", mesh.Name);
        // Vertex 0 is the centre and 1 to 3 are the rim; the last triangle goes from 3 back to 1
        // to close the fan.
        Assert.Equal([0, 1, 2, 0, 2, 3, 0, 3, 1], mesh.Triangles);
        Assert.Equal(CircleAreaMesh.GetVertexCount(3), mesh.VertexCount);
        Assert.Equal(Vector3.Zero, mesh.Vertices[0]);
        Assert.Equal(At(0, 2), mesh.Vertices[1]);
        Assert.Equal(new Vector2(2, 2), mesh.Uv[0]);
        // The texture is centred on (radius, radius). Here u is radius plus x, while v falls as z
        // grows, so the rim point at z = 2 has v = 0.
        Assert.Equal(new Vector2(2, 0), mesh.Uv[1]);
        // The second rim point is a third of a turn on: x is about 1.732, and u is about 3.732.
        Assert.Equal(2f * MathF.Sin(2f * MathF.PI / 3f), mesh.Vertices[2].X, 5);
        Assert.Equal(2f + 2f * MathF.Sin(2f * MathF.PI / 3f), mesh.Uv[2].X, 5);
    }

    /// <summary>
    /// The start and end are relative to the object's position. The collider is added before the
    /// area and both are activated together.
    /// </summary>
    private static RectangleAreaMesh Rectangle(Vector3 at, Vector3 start, Vector3 end)
    {
        var go = new GameObject("Rectangle");
        go.SetActive(false);
        go.Transform.Position = at;
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshCollider>();
        var area = go.AddComponent<RectangleAreaMesh>();
        area.StartPosition = start;
        area.EndPosition = end;
        go.SetActive(true);
        return area;
    }

    [Fact]
    public void ARectangleEndingLeftOfItsStartHasNegativeU()
    {
        using var host = new HeadlessHost();
        var mesh = Rectangle(Vector3.Zero, new Vector3(2, 0, 0), new Vector3(-1, 0, 3)).Mesh!;
        Assert.Equal("RectangleArea", mesh.Name);
        Assert.Equal([new Vector3(2, 0, 0), new Vector3(-1, 0, 0), new Vector3(2, 0, 3), new Vector3(-1, 0, 3)], mesh.Vertices);
        // The end lies 3 to the left of the start, so u runs from -3 at the start to 0 at the end,
        // while v runs from 0 to 3.
        Assert.Equal([new Vector2(-3, 0), new Vector2(0, 0), new Vector2(-3, 3), new Vector2(0, 3)], mesh.Uv);
        Assert.Equal([0, 2, 1, 2, 3, 1], mesh.Triangles);
    }

    [Fact]
    public void ARayFindsARectangleAreaThroughItsColliderAndMissesBesideIt()
    {
        using var host = new HeadlessHost();
        // Placed at (10, 0, 5), the area covers x from 10 to 14 and z from 5 to 7, so a ray down
        // at x = 12 hits and one at x = 15 misses.
        var area = Rectangle(new Vector3(10, 0, 5), Vector3.Zero, new Vector3(4, 0, 2));
        host.Step();

        Assert.True(PhysicsApi.Raycast(new Vector3(12, 5, 6), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(area.GameObject, hit.Collider.GameObject);
        Assert.Equal(new Vector3(12, 0, 6), hit.Point);
        Assert.False(PhysicsApi.Raycast(new Vector3(15, 5, 6), -Vector3.UnitY, out _, 10f));

        // a rebuilt area hands its collider the new shape
        area.EndPosition = new Vector3(6, 0, 2);
        area.UpdateMesh();
        Assert.True(PhysicsApi.Raycast(new Vector3(15, 5, 6), -Vector3.UnitY, out hit, 10f));
        Assert.Same(area.GetComponent<MeshCollider>(), hit.Collider);
    }
}
