/*
 * Checks the transform hierarchy and the quaternion helpers: axis directions, Euler round trips,
 * reparenting, active state and look directions. Tests that create game objects first open a
 * HeadlessHost, build short parent chains, and compare the resulting world values, mostly through
 * Near. World poses are brought up to date when read, so the order of moves and reads is part of
 * what is tested: an extra read in the middle would clean a chain that the test needs stale.
 */
using System.Numerics;

namespace Gainline.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// The bound absorbs rounding from chained rotations. A NaN component fails too, because
    /// comparing NaN with the tolerance is false.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected} but saw {actual}");

    [Fact]
    public void AxesAreLeftHandedYUp()
    {
        // With forward as +Z and right as +X, a positive quarter turn about Y carries +Z onto +X.
        Near(Vec3.Right, Quat.Euler(0, 90, 0).Rotate(Vec3.Forward));
        Near(Vec3.Down, Quat.Euler(90, 0, 0).Rotate(Vec3.Forward));
        Near(Vec3.Up, Quat.Euler(0, 0, 90).Rotate(Vec3.Right));
        Near(Vec3.Right, Quat.LookRotation(Vec3.Right).Rotate(Vec3.Forward));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(80f, 350f, 5f)]
    [InlineData(90f, 45f, 0f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);
        var back = Quat.Euler(Quat.EulerAngles(q));
        // The rotations are compared, not the angles, because several triples can describe one
        // rotation. At x = 90, for instance, y and z turn about the same axis and cannot be told
        // apart.
        Assert.True(Quat.Angle(q, back) < 0.05f, $"{Quat.EulerAngles(q)} does not rebuild ({x},{y},{z})");
    }

    [Fact]
    public void ChildFollowsParentAndReparentKeepsWorldOrLocalPose()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quat.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Scale, then rotation, then translation: (0,0,1) doubles to (0,0,2), the quarter turn
        // makes it (2,0,0), and adding (10,0,0) gives 12.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vec3.Right, child.Transform.Forward);
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));

        var other = new GameObject("o");
        child.Transform.SetParent(other.Transform, worldPositionStays: true);
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        // The new parent has unit scale, so the child must take over the old parent's factor of 2
        // to keep its world size.
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);

        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Near(new Vector3(12, 0, 0), child.Transform.LocalPosition);
        // The local (12,0,0) is kept: doubled to 24 along X, turned onto -Z, then moved by 10
        // along X.
        Near(new Vector3(10, 0, -24), child.Transform.Position);
        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Equal(1, parent.Transform.ChildCount);
        Assert.Equal(0, other.Transform.ChildCount);
    }

    [Fact]
    public void HasChangedReachesDescendants()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("r").Transform;
        var leaf = new GameObject("l", new GameObject("m", root).Transform).Transform;
        root.Position = Vec3.One;
        // Only the flag is cleared. No position is read, so the whole chain is still stale when
        // the root moves again.
        leaf.HasChanged = false;
        root.Position = Vec3.Up; // root still dirty: the leaf must hear of it anyway
        Assert.True(leaf.HasChanged);
        Assert.Equal(Vec3.Up, leaf.Position);
    }

    [Fact]
    public void PartlyReadChainsFollowEveryMove()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("r").Transform;
        var mid = new GameObject("m", root).Transform;
        var leaf = new GameObject("l", mid).Transform;
        root.Position = Vec3.One;
        Near(Vec3.One, leaf.Position);
        mid.LocalPosition = Vec3.Up;
        root.Position = Vec3.Zero;
        // The middle keeps its local offset of one up while the root returns to zero, so the leaf
        // ends at exactly that offset.
        Near(Vec3.Up, leaf.Position);
        root.Position = Vec3.One;
        Near(Vec3.One + Vec3.Up, mid.Position); // cleans the root and the middle but not the leaf
        root.Position = 2 * Vec3.One;
        Near(2 * Vec3.One + Vec3.Up, leaf.Position);
        var other = new GameObject("o").Transform;
        other.Position = -Vec3.One;
        Near(-Vec3.One, other.Position);
        leaf.SetParent(other, worldPositionStays: false);
        // The new parent moves before the leaf is read there, so the leaf must be marked through
        // its new chain, not the old one.
        other.Position = Vec3.Zero;
        Near(Vec3.Zero, leaf.Position);
    }

    [Fact]
    public void SiblingsReadOrLeftAloneAllFollowTheirParentsMoves()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("r").Transform;
        var a = new GameObject("a", new GameObject("ma", root).Transform).Transform;
        var b = new GameObject("b", new GameObject("mb", root).Transform).Transform;
        root.Position = Vec3.One; // every child is marked, and none read
        root.Position = Vec3.Up;
        Near(Vec3.Up, a.Position); // one branch read, the other still marked
        root.Position = Vec3.Zero;
        Near(Vec3.Zero, a.Position);
        Near(Vec3.Zero, b.Position);
        var late = new GameObject("late", root).Transform; // added under a wholly marked parent
        root.Position = Vec3.One;
        Near(Vec3.One, late.Position);
        // Branch b has not been read since the last root move, so its flag is cleared while its
        // pose is still stale.
        b.HasChanged = false;
        root.Position = Vec3.Up;
        Assert.True(b.HasChanged);
        Near(Vec3.Up, b.Position);
        Near(Vec3.Up, a.Position);
    }

    [Fact]
    public void ParentingUnderOwnChildIsRefused()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        var b = new GameObject("b", a.Transform);
        // Accepting this would close a loop in the hierarchy. The call returns without throwing
        // and leaves both parent links as they were.
        a.Transform.SetParent(b.Transform);
        Assert.Null(a.Transform.Parent);
        Assert.Same(a.Transform, b.Transform.Parent);
    }

    [Fact]
    public void ReparentUnderInactiveParentDisables()
    {
        using var host = new HeadlessHost();
        var off = new GameObject("off");
        off.SetActive(false);
        var go = new GameObject("go");
        Assert.True(go.ActiveInHierarchy);
        go.Transform.SetParent(off.Transform);
        // The object's own flag stays set; only the state combined with its ancestors turns off.
        Assert.True(go.ActiveSelf);
        Assert.False(go.ActiveInHierarchy);
    }

    [Fact]
    public void LookAtAndDirections()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(1, 0, 1);
        t.LookAt(new Vector3(1, 0, 5));
        Near(Vec3.Forward, t.Forward);
        t.LookAt(new Vector3(-3, 0, 1));
        Near(Vec3.Left, t.Forward);
        // Facing -X is a yaw of -90 degrees, which carries the right axis from +X to +Z.
        Near(Vec3.Forward, t.Right);
        Near(new Vector3(-1, 0, 0), t.TransformDirection(Vec3.Forward));
        Near(Vec3.Forward, t.InverseTransformDirection(Vec3.Left));
        t.Rotate(new Vector3(0, 90, 0));
        Near(Vec3.Forward, t.Forward);
    }
}
