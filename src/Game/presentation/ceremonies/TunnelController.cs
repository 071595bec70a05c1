using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>The players' tunnel: the two files queue in it and walk out through two waypoints.</summary>
public class TunnelController : Component
{
    public float TunnelWidth = 2f;
    public float GapBetweenPlayers = 0.5f;
    public float StraightForwardDistance = 4f;
    public Vector2 FanOut = new(0f, 15f);
    public Vector2 FanOutRandomMinimum = new(-0.5f, 0f);
    public Vector2 FanOutRandomMaximum = new(1.5f, 0f);

    public Vector2 GetPlayerStartingPosition(int playerIndex, float teamHeading) =>
        PitchPoint(new Vector3(-TunnelWidth / 2f * teamHeading, 0f, -GapBetweenPlayers * playerIndex));

    public Vector2 GetPlayerStraightAheadWaypoint(float teamHeading) =>
        PitchPoint(new Vector3(-TunnelWidth / 2f * teamHeading, 0f, StraightForwardDistance));

    public Vector2 GetPlayerFanoutWaypoint(float teamHeading)
    {
        float r1 = Rng.Range(FanOutRandomMinimum.X, FanOutRandomMaximum.X);
        float r2 = Rng.Range(FanOutRandomMinimum.Y, FanOutRandomMaximum.Y);
        return PitchPoint(new Vector3(-(TunnelWidth / 2f + FanOut.X + r1) * teamHeading, 0f, StraightForwardDistance + FanOut.Y + r2));
    }

    /// <summary>The tunnel's forward direction on the pitch plane.</summary>
    public Vector2 PitchForward => new(Transform.Forward.X, Transform.Forward.Z);

    // The stadium and the match share one origin, so world x and z are pitch coordinates.
    private Vector2 PitchPoint(Vector3 local) => PitchExtensions.GetAbsolutePitchPosition(Transform.TransformPoint(local));
}
