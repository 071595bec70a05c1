/*
 * Checks the places that TunnelController and NationalAnthemController work out for the players
 * and the camera before a match. Each test puts a controller into an empty scene and compares the
 * points it returns with values worked out by hand. In the flat points the second component is
 * world z, and a side of 1 or -1 picks the team, with 1 on the negative side. Spots with a random
 * part are drawn 20 times and checked against their range.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;

namespace Gainline.Game.Tests.Presentation;

public sealed class CeremonyGeometryTests : IDisposable
{
    /// <summary>
    /// Must exist before a test creates objects, which the field initialiser ensures.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static void Close(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, saw {actual}");

    [Fact]
    public void TheDefaultTunnelQueuesTwoMirroredFilesAndLeadsOutOntoThePitch()
    {
        var tunnel = new GameObject("Tunnel").AddComponent<TunnelController>();
        tunnel.InitWithDefaultSettings();

        // Local +z (out of the tunnel) is world -x, so the mouth at x = 40 faces the pitch.
        Close(new Vector2(40f, -1f), tunnel.GetPlayerStartingPosition(0, 1f));
        Close(new Vector2(40f, 1f), tunnel.GetPlayerStartingPosition(0, -1f));
        // Place 3 stands 1.5 m further back than place 0, so the file is spaced at 0.5 m.
        Close(new Vector2(41.5f, -1f), tunnel.GetPlayerStartingPosition(3, 1f));
        Close(new Vector2(36f, -1f), tunnel.GetPlayerStraightAheadWaypoint(1f));
        Close(new Vector2(50f, -1f), tunnel.GetPlayerEndTunnelWaypoint(1f));
        for (int i = 0; i < 20; i++)
        {
            var fan = tunnel.GetPlayerFanoutWaypoint(1f);
            Assert.Equal(21f, fan.X, 4);
            Assert.InRange(fan.Y, -2.5f, -0.5f);
        }

        Assert.Equal(40f, tunnel.GetPlayerStarting3DPosition(0, 1f).X, 4);
    }

    [Fact]
    public void TheGatesShowWhileClosed()
    {
        var tunnel = new GameObject("Tunnel").AddComponent<TunnelController>();
        // Without gates assigned, this call must simply do nothing.
        tunnel.OpenGate();
        var front = new GameObject("Front");
        var back = new GameObject("Back");
        tunnel.TunnelGateFront = front;
        tunnel.TunnelGateBack = back;
        tunnel.OpenGate();
        Assert.False(front.ActiveSelf || back.ActiveSelf);
        tunnel.CloseGate();
        Assert.True(front.ActiveSelf && back.ActiveSelf);
    }

    [Fact]
    public void TheAnthemLineAndItsWaitingSpotsStepOutFromTheCentre()
    {
        var anthem = new GameObject("Anthem").AddComponent<NationalAnthemController>();
        anthem.Transform.Position = new Vector3(21f, 0f, 0f);

        Close(new Vector2(21f, -12.41f), anthem.GetPlayerLineUp2DPosition(14, 1f));
        Close(new Vector2(21f, 12.41f), anthem.GetPlayerLineUp2DPosition(14, -1f));
        Close(new Vector2(18f, -0.955f), anthem.GetPlayerWaiting2DPosition(0, 1f, false));
        // Neighbours wait 1.06 m apart: 0.955 + 1.06 = 2.015.
        Close(new Vector2(18f, -2.015f), anthem.GetPlayerWaiting2DPosition(1, 1f, false));
        Close(new Vector2(18f, 2.015f), anthem.GetPlayerWaiting2DPosition(1, -1f, false));
        // The offset's z is turned to the team's side: -2.015 - 0.25 = -2.265. Its x and y are
        // added as they are.
        var offset = anthem.GetPlayerWaiting3DPosition(1, 1f, false, new Vector3(0.5f, 1f, 0.25f));
        Assert.Equal(new Vector3(18.5f, 1f, -2.265f), offset, new Vec3Comparer());
        for (int i = 0; i < 20; i++)
        {
            var spot = anthem.GetPlayerWaiting2DPosition(2, 1f, true);
            Assert.InRange(spot.X, 17.25f, 18.75f);
            // Spot 2 centres on 0.955 + 2 * 1.06 and may stray 0.43 m either way.
            Assert.InRange(-spot.Y, 0.955f + 2.12f - 0.43f, 0.955f + 2.12f + 0.43f);
        }

        Close(Vector2.UnitX, anthem.GetFinalFacingDirection());
        Close(new Vector2(-3f, 0f), anthem.GetIntermediatWaypoint2DOffset());
        // The camera travels the whole line, 5 m in front of it. A yaw of -90 looks toward -x,
        // back at the players, who face +x.
        Assert.Equal(new Vector3(26f, 2f, 12.41f), anthem.GetAnthemCameraStartPosition(5f, 2f), new Vec3Comparer());
        Assert.Equal(new Vector3(26f, 2f, -12.41f), anthem.GetAnthemCameraEndPosition(5f, 2f), new Vec3Comparer());
        Assert.Equal(-90f, anthem.GetAnthemCameraRotation().Y, 3);
    }

    /// <summary>
    /// Measured from spot 0 at (21, -2), the extents are 19 by 2, 0 by 42 and 4 by 4. A tie still
    /// needs the waypoint.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f, false)] // straight across the pitch
    [InlineData(21f, 40f, true)] // along it
    [InlineData(25f, 2f, true)] // equal extents
    public void AnIntermediateWaypointIsNeededUnlessTheLineIsMostlyAcross(float x, float y, bool expected)
    {
        var anthem = new GameObject("Anthem").AddComponent<NationalAnthemController>();
        anthem.Transform.Position = new Vector3(21f, 0f, 0f);
        anthem.GapBetweenTeams = 4f; // spot 0 at (21, -2), so the extents can be equal exactly
        Assert.Equal(expected, anthem.IntermediateWaypointRequired(1f, new Vector2(x, y)));
    }

    private sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors that are nearly equal must not get different hashes, so all share one.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
