/*
 * Checks the geometry routines directly on single shapes, with no world, bodies or time steps.
 * Casts lists shape names with hand-worked distances, Make turns each name into a WorldShape, and
 * the cast test compares the hit distance. The remaining tests pass two shapes to NarrowPhase and
 * check whether they touch, how deep, at how many points and in which direction.
 */
using System.Numerics;
using Gainline.Engine.Physics;

namespace Gainline.Engine.Tests.Physics;

public class ShapeQueryTests
{
    /// <summary>
    /// An eighth of a turn about the vertical points a box's edge, not its face, along z, so its
    /// reach grows from 1 to sqrt(2).
    /// </summary>
    private static readonly Quaternion s_turn45 = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);

    /// <summary>
    /// Each distance is 10 less the shape's reach towards the start, less the cast radius: the
    /// capsule along z reaches 1.5 + 0.5 = 2, giving 8. The box of the miss case begins at x = 0.2,
    /// so a ray passes it, while a sphere of 0.3 touches its edge sqrt(0.09 - 0.04) = 0.224 before
    /// its centre is level with the face, at about 8.776.
    /// </summary>
    public static TheoryData<string, float, float> Casts => new()
    {
        // shape, cast radius, expected distance from (0,0,-10) along +z (NaN: no hit)
        { "sphere", 0f, 9f },
        { "sphere", 0.5f, 8.5f },
        { "capsule-across", 0f, 9.5f },
        { "capsule-along", 0f, 8f },
        { "box", 0f, 9f },
        { "box-turned", 0f, 10f - MathF.Sqrt(2f) },
        { "box-turned", 0.5f, 10f - MathF.Sqrt(2f) - 0.5f }, // the sphere meets the vertical edge
        { "box-edge-miss", 0f, float.NaN },
        { "box-edge-miss", 0.3f, 10f - 1f - 0.3f * MathF.Sqrt(1f - (0.2f / 0.3f) * (0.2f / 0.3f)) }, // grazes the rounded corner
        { "inside", 0f, float.NaN },
    };

    /// <summary>
    /// Boxes take half extents, so Vector3(1) is a cube of edge 2. The default arm serves "inside",
    /// a sphere around the cast's starting point; a misspelt name lands there too and would expect
    /// no hit.
    /// </summary>
    private static WorldShape Make(string name) => name switch
    {
        "sphere" => WorldShape.Sphere(Vector3.Zero, 1f),
        "capsule-across" => WorldShape.Capsule(new Vector3(-2, 0, 0), new Vector3(2, 0, 0), 0.5f),
        "capsule-along" => WorldShape.Capsule(new Vector3(0, 0, -1.5f), new Vector3(0, 0, 1.5f), 0.5f),
        "box" => WorldShape.Box(Vector3.Zero, Quaternion.Identity, new Vector3(1)),
        "box-turned" => WorldShape.Box(Vector3.Zero, s_turn45, new Vector3(1)),
        "box-edge-miss" => WorldShape.Box(new Vector3(1.2f, 0, 0), Quaternion.Identity, new Vector3(1, 1, 1)),
        _ => WorldShape.Sphere(new Vector3(0, 0, -10), 1f),
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void CastsFindTheSurfaceAndIgnoreShapesTheyStartIn(string shape, float radius, float expected)
    {
        var s = Make(shape);
        // A radius of 0 goes to the ray routine, so both routines share one table. The two
        // branches fill the same d.
        bool hit = radius > 0
            ? ShapeCasts.Sphere(s, new Vector3(0, 0, -10), radius, Vector3.UnitZ, 100f, out float d, out _)
            : ShapeCasts.Ray(s, new Vector3(0, 0, -10), Vector3.UnitZ, 100f, out d, out _);
        // NaN marks an expected miss and needs IsNaN, since NaN equals nothing, itself included.
        if (float.IsNaN(expected)) Assert.False(hit, $"unexpected hit at {d}");
        else
        {
            Assert.True(hit);
            Assert.Equal(expected, d, 3);
        }
    }

    [Theory]
    [InlineData(0.9f, true, 0.1f)]    // sphere of 1 at 0.9 above the ground: sinks 0.1
    [InlineData(1.005f, true, -0.005f)] // within the contact margin: touching, still apart
    [InlineData(1.05f, false, 0f)]
    public void SphereOnGroundContactDepth(float height, bool touching, float depth)
    {
        var ground = WorldShape.Plane(Vector3.Zero, Vector3.UnitY);
        var ball = WorldShape.Sphere(new Vector3(0, height, 0), 1f);
        // The margin of 0.01 widens what counts as touching but not the depth, which stays 1 -
        // height: at 1.005 the pair touches with depth -0.005.
        Assert.Equal(touching, NarrowPhase.Collide(ball, ground, 0.01f, out var m));
        if (!touching) return;
        Assert.Equal(depth, m.Depths[0], 4);
        Assert.Equal(-Vector3.UnitY, m.Normal); // from the ball into the ground
        // the same pair the other way round flips the normal
        NarrowPhase.Collide(ground, ball, 0.01f, out var flipped);
        Assert.Equal(Vector3.UnitY, flipped.Normal);
    }

    [Fact]
    public void CapsuleLyingOnABoxOrGroundTouchesAtBothEnds()
    {
        // The axis is 0.5 up and the radius 0.5, so the capsule just grazes y = 0 at zero depth.
        // The plane and the box's top face are both at that height.
        var capsule = WorldShape.Capsule(new Vector3(-1, 0.5f, 0), new Vector3(1, 0.5f, 0), 0.5f);
        Assert.True(NarrowPhase.Collide(capsule, WorldShape.Plane(Vector3.Zero, Vector3.UnitY), 0.01f, out var onGround));
        Assert.Equal(2, onGround.Count);
        Assert.True(NarrowPhase.Collide(capsule, WorldShape.Box(new Vector3(0, -1, 0), Quaternion.Identity, new Vector3(3, 1, 3)), 0.01f, out var onBox));
        Assert.Equal(2, onBox.Count);
        Assert.Equal(-Vector3.UnitY, onBox.Normal);
    }

    [Fact]
    public void BoxesOverlapOnlyWhenNoAxisSeparatesThem()
    {
        // This box ends at x = 1. The turned one begins at 2.3 - 1.414 = 0.886, which overlaps, or
        // at 2.5 - 1.414 = 1.086, which leaves a gap.
        var a = WorldShape.Box(Vector3.Zero, Quaternion.Identity, new Vector3(1));
        // turned 45 degrees, its corner reaches sqrt(2) along x
        Assert.True(NarrowPhase.Overlap(a, WorldShape.Box(new Vector3(2.3f, 0, 0), s_turn45, new Vector3(1))));
        Assert.False(NarrowPhase.Overlap(a, WorldShape.Box(new Vector3(2.5f, 0, 0), s_turn45, new Vector3(1))));
        // Centres 1.9 apart with half heights of 1 each overlap by 0.1 in y but by 2 in x and z.
        // The shallowest axis gives the normal, pointing from the first box to the second.
        Assert.True(NarrowPhase.Collide(a, WorldShape.Box(new Vector3(0, 1.9f, 0), Quaternion.Identity, new Vector3(1)), 0f, out var m));
        Assert.Equal(Vector3.UnitY, m.Normal);
        Assert.Equal(0.1f, m.MaxDepth, 4);
    }
}
