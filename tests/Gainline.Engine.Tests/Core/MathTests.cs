/*
 * Checks the engine's scalar, vector and quaternion helpers against hand-worked results, with
 * angles in degrees. Scalar cases are table rows that one switch routes by function name, while
 * vector and quaternion cases are written out in their own tests. The helpers are called as plain
 * static functions, so no host has to run first.
 */
using System.Numerics;

namespace Gainline.Engine.Tests.Core;

public class MathTests
{
    /// <summary>
    /// The switch arm decides which columns are read, so spare ones hold 0. DeltaAngle takes the
    /// short way round: 350 to 10 is +20, not -340. LerpAngle adds half of that to 350 and stays at
    /// 360 instead of wrapping to 0. PingPong(4, 3) climbs to 3 and comes back 1, giving 2.
    /// </summary>
    [Theory]
    [InlineData("DeltaAngle", 350f, 10f, 0f, 20f)]
    [InlineData("DeltaAngle", 10f, 350f, 0f, -20f)]
    [InlineData("DeltaAngle", 0f, 180f, 0f, 180f)]
    [InlineData("MoveTowardsAngle", 350f, 10f, 5f, 355f)]
    [InlineData("LerpAngle", 350f, 10f, 0.5f, 360f)]
    [InlineData("Repeat", -1f, 3f, 0f, 2f)]
    [InlineData("PingPong", 4f, 3f, 0f, 2f)]
    [InlineData("InverseLerp", 2f, 2f, 5f, 0f)]
    [InlineData("InverseLerp", 0f, 10f, 15f, 1f)]
    [InlineData("MoveTowards", 0f, 10f, 3f, 3f)]
    [InlineData("MoveTowards", 9f, 10f, 3f, 10f)]
    [InlineData("Sign", 0f, 0f, 0f, 1f)]
    [InlineData("Sign", -0.5f, 0f, 0f, -1f)]
    [InlineData("SmoothStep", 0f, 10f, 0.5f, 5f)]
    public void FloatHelpers(string fn, float a, float b, float c, float expected)
    {
        float actual = fn switch
        {
            "DeltaAngle" => Mathf.DeltaAngle(a, b),
            "MoveTowardsAngle" => Mathf.MoveTowardsAngle(a, b, c),
            "LerpAngle" => Mathf.LerpAngle(a, b, c),
            "Repeat" => Mathf.Repeat(a, b),
            "PingPong" => Mathf.PingPong(a, b),
            "InverseLerp" => Mathf.InverseLerp(a, b, c),
            "MoveTowards" => Mathf.MoveTowards(a, b, c),
            "Sign" => Mathf.Sign(a),
            "SmoothStep" => Mathf.SmoothStep(a, b, c),
            _ => throw new ArgumentException(fn),
        };
        Assert.True(Math.Abs(expected - actual) < 1e-4f, $"{fn}({a}, {b}, {c}): expected {expected} but saw {actual}");
    }

    [Fact]
    public void SmoothDampSettlesWithoutOvershoot()
    {
        // SmoothDamp keeps its speed in v through ref, so v must outlive each pass of the loop.
        // 600 steps of 1/60 s make 10 s, ample for a smoothing time of 0.3 s.
        float v = 0f, x = 0f;
        for (int i = 0; i < 600; i++)
        {
            x = Mathf.SmoothDamp(x, 10f, ref v, 0.3f, float.PositiveInfinity, 1f / 60f);
            Assert.True(x <= 10f, $"overshot to {x}");
        }
        Assert.True(Math.Abs(10f - x) < 1e-3f);
    }

    [Fact]
    public void VectorHelpers()
    {
        Assert.Equal(90f, Vec3.Angle(Vec3.Forward, Vec3.Right), 3);
        Assert.Equal(90f, Vec3.SignedAngle(Vec3.Forward, Vec3.Right, Vec3.Up), 3);
        Assert.Equal(-90f, Vec3.SignedAngle(Vec3.Forward, Vec3.Left, Vec3.Up), 3);
        Assert.Equal(Vector3.Zero, Vec3.Normalized(Vector3.Zero));
        Assert.Equal(new Vector3(3, 0, 4), Vec3.Flat(new Vector3(3, 7, 4)));
        Assert.Equal(5f, Vec3.ClampMagnitude(new Vector3(30, 0, 40), 5f).Length(), 4);
        Assert.Equal(new Vector3(0, 0, 4), Vec3.ProjectOnPlane(new Vector3(0, 3, 4), Vec3.Up));
        // Slerp blends length as well as direction: lengths 1 and 2 meet at 1.5, turned 45
        // degrees.
        var s = Vec3.Slerp(Vec3.Forward, Vec3.Right * 2f, 0.5f);
        Assert.Equal(1.5f, s.Length(), 3);
        Assert.Equal(45f, Vec3.Angle(Vec3.Forward, s), 2);
        Assert.Equal(90f, Vec3.Angle(Vec3.Forward, Vec3.Slerp(Vec3.Forward, Vec3.Back, 0.5f)), 2);
    }

    [Fact]
    public void QuaternionHelpers()
    {
        var a = Quat.Euler(0, 0, 0);
        var b = Quat.Euler(0, 90, 0);
        Assert.Equal(90f, Quat.Angle(a, b), 2);
        Assert.Equal(30f, Quat.Angle(a, Quat.RotateTowards(a, b, 30f)), 2);
        Assert.Equal(0f, Quat.Angle(b, Quat.RotateTowards(a, b, 200f)), 2);
        var q = Quat.FromToRotation(Vec3.Up, Vec3.Forward);
        Assert.True(Vector3.Distance(Vec3.Forward, q.Rotate(Vec3.Up)) < 1e-5f);
        // Opposite directions have a zero cross product, so the axis of this half turn can't come
        // from it.
        var flip = Quat.FromToRotation(Vec3.Up, Vec3.Down);
        Assert.True(Vector3.Distance(Vec3.Down, flip.Rotate(Vec3.Up)) < 1e-5f);
        Assert.Equal(new Vector3(0, 90, 0), Quat.EulerAngles(b), new Vector3Comparer());
        Assert.True(Vector3.Distance(Vec3.Up, Quat.LookRotation(Vec3.Up).Rotate(Vec3.Forward)) < 1e-4f); // forward along up still works
    }

    sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-3f;
        /// <summary>
        /// Vectors equal within the tolerance may differ in their bits, so only a constant is sure
        /// to give them equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
