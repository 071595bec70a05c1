/*
 * Checks the camera's scripted motion: the easing curves, the Bezier path a camera can travel, the
 * timed moves of CameraDrone and the hand-held sway. The path and drone tests create their objects
 * under a HeadlessHost and step it once, so that the components have started before they are read.
 * From there a path is asked for lengths and positions, while a drone is given a move and stepped
 * through it. Easing and sway are plain calculations and need no host.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;

namespace Gainline.Game.Tests.Presentation;

public class CameraDroneTests
{
    /// <summary>
    /// Quadratic at 0.25 gives 2 * 0.25² = 0.125. Cubic gives 4 * 0.25³ = 0.0625 there and mirrors
    /// it at 0.75, 1 - 0.0625 = 0.9375. The animation curve and an undefined value both return the
    /// input unchanged here.
    /// </summary>
    [Theory]
    [InlineData(CameraDrone.EaseType.Quadratic, 0.5f, 0.5f)]
    [InlineData(CameraDrone.EaseType.Quadratic, 0.25f, 0.125f)]
    [InlineData(CameraDrone.EaseType.Cubic, 0.25f, 0.0625f)]
    [InlineData(CameraDrone.EaseType.Cubic, 0.75f, 0.9375f)]
    [InlineData(CameraDrone.EaseType.Linear, 0.3f, 0.3f)]
    [InlineData(CameraDrone.EaseType.AnimationCurve, 0.3f, 0.3f)]
    [InlineData((CameraDrone.EaseType)9, 0.3f, 0.3f)]
    public void Eases(CameraDrone.EaseType ease, float interp, float expected) =>
        Assert.Equal(expected, CameraDrone.GetEase(interp, ease), 5);

    /// <summary>
    /// With the control points at one and two thirds of the length, the cubic reduces to z = length
    /// * t. Distance and curve time then stay in proportion, and expected values can be worked out
    /// by hand. A host must exist before this is called.
    /// </summary>
    private static BezierCurvePath StraightPath(float length, float delta)
    {
        var path = new GameObject("Path").AddComponent<BezierCurvePath>();
        Transform Point(string name, float z)
        {
            var o = new GameObject(name, path.Transform);
            o.AddComponent<BezierCurvePoint>();
            o.Transform.Position = new Vector3(0f, 2f, z);
            return o.Transform;
        }
        path.startPoint = Point("P0", 0f);
        path.controlPointStart = Point("P1", length / 3f);
        path.controlPointEnd = Point("P2", 2f * length / 3f);
        path.endPoint = Point("P3", length);
        path.precalcDistanceDelta = delta;
        return path;
    }

    [Fact]
    public void StraightPathMeasuresItsLengthAndTablesEqualSteps()
    {
        using var host = new HeadlessHost();
        // Table entries lie 12 m apart from the start: 0, 12 and 24. The next would be at 36, past
        // the 30 m end, so there are three.
        var path = StraightPath(30f, 12f);
        host.Step();
        Assert.Equal(30f, path.TotalLength, 3);
        Assert.Equal(3, path.DistancePositions.Count);
        for (int i = 0; i < 3; i++) Assert.Equal(12f * i, path.DistancePositions[i].Z, 2);
        Assert.True(path.IsDistanceWithinCurve(29.9f));
        Assert.False(path.IsDistanceWithinCurve(30.1f));
        Assert.Equal(1f, path.GetCurveEndNormalisedDirection().Z, 4);

        // 0.51 lies halfway between 0.50 and 0.52, so the position should be the middle of that
        // chord, z = 15.3 here.
        var chordMid = (path.DeCasteljausAlgorithm(0.50f) + path.DeCasteljausAlgorithm(0.52f)) * 0.5f;
        var at = path.GetPositionAtTime(0.51f);
        Assert.True(Vector3.Distance(chordMid, at) < 1e-3f, $"expected {chordMid}, saw {at}");
        Assert.Equal(path.DeCasteljausAlgorithm(1f), path.GetPositionAtTime(1f));
    }

    [Fact]
    public void DegeneratePathHasNoLengthAndNoNaN()
    {
        using var host = new HeadlessHost();
        // All four points coincide. The length is zero and the table stays empty, and looking up a
        // curve time must not turn into 0 / 0.
        var path = StraightPath(0f, 1f);
        host.Step();
        Assert.Equal(0f, path.TotalLength);
        Assert.Empty(path.DistancePositions);
        Assert.False(float.IsNaN(path.FindTValue(1f, 0f)));
    }

    private static CameraMovementData Move(string name, float time, Vector3 end) => new()
    {
        MovementName = name,
        StartPosition = new Vector3(1f, 2f, 3f),
        EndingPosition = end,
        StartRotation = new Vector3(0f, 10f, 0f),
        EndingRotation = new Vector3(0f, 90f, 0f),
        PositionEase = CameraDrone.EaseType.Quadratic,
        MovementTime = time,
    };

    [Fact]
    public void MovesStartOnTheirStartPoseAndHoldTheEndPose()
    {
        // At 0.1 s a frame, the one-second moves below last ten frames.
        using var host = new HeadlessHost(frameStep: 0.1f);
        var drone = new GameObject("Drone").AddComponent<CameraDrone>();
        var list = drone.GameObject.AddComponent<CameraMovementList>();
        // Both moves carry the same name, and the first in the list has to win.
        list.MovementData = [Move("fly", 1f, new Vector3(11f, 2f, 3f)), Move("fly", 1f, new Vector3(-50f, 0f, 0f))];
        drone.PredefinedMovements = list;
        host.Step();

        Assert.False(drone.PlayPredefinedMovement("absent"));
        Assert.Null(drone.ActiveMovement);
        Assert.True(drone.PlayPredefinedMovement("fly"));
        Assert.Same(list.MovementData[0], drone.ActiveMovement);
        // The start pose is taken by the call itself, before any frame has run.
        Assert.Equal(new Vector3(1f, 2f, 3f), drone.Transform.Position);
        Assert.True(Quat.Angle(Quat.Euler(0f, 10f, 0f), drone.Transform.Rotation) < 0.01f);

        // Five frames are half the move, and the quadratic ease gives 0.5 at 0.5, so x = 1 + 10 *
        // 0.5 = 6.
        host.RunFrames(5);
        Assert.Equal(6f, drone.Transform.Position.X, 3);
        // These frames run to 1.5 s, past the end of the move, and the end pose must hold without
        // overshooting.
        host.RunFrames(10);
        Assert.Equal(new Vector3(11f, 2f, 3f), drone.Transform.Position);
        Assert.True(Quat.Angle(Quat.Euler(0f, 90f, 0f), drone.Transform.Rotation) < 0.01f);

        drone.Reset();
        Assert.Equal(new Vector3(1f, 2f, 3f), drone.Transform.Position);
    }

    [Fact]
    public void MoveOfNoLengthJumpsToItsEndPose()
    {
        using var host = new HeadlessHost();
        var drone = new GameObject("Drone").AddComponent<CameraDrone>();
        host.Step();
        // With a duration of zero the end pose is reached inside the call. The step after it shows
        // that the next frame neither moves the camera nor divides by the zero time.
        drone.PlayImmediateMovement(Move("cut", 0f, new Vector3(7f, 8f, 9f)));
        Assert.Equal(new Vector3(7f, 8f, 9f), drone.Transform.Position);
        host.Step();
        Assert.Equal(new Vector3(7f, 8f, 9f), drone.Transform.Position);
    }

    [Fact]
    public void SwayStaysWithinItsAmounts()
    {
        var sway = new HandHeldSway(0.8f, 2f, 1f);
        // The step of 0.37 takes 82 samples over the 30 s. The comparison after the loop rules out
        // a sway that stays within bounds by standing still.
        for (float t = 0f; t < 30f; t += 0.37f)
        {
            var e = sway.At(t);
            Assert.InRange(e.X, -0.5f, 0.5f);
            Assert.InRange(e.Y, -1f, 1f);
            Assert.Equal(0f, e.Z);
        }
        Assert.NotEqual(sway.At(1.3f), sway.At(4.1f));
    }
}
