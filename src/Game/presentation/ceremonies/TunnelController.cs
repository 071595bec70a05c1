using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// The players' tunnel: the two files queue in it and run out through two waypoints. Positions are taken in the
/// controller's own space, so one tunnel serves both teams mirrored by their heading.
/// </summary>
public class TunnelController : Component
{
    public float TunnelWidth = 2f;
    public float GapBetweenPlayers = 0.5f;
    public float StraightForwardDistance = 4f;
    public Vector2 FanOut = new(0f, 15f);
    public Vector2 FanOutRandomMinimum = new(-0.5f, 0f);
    public Vector2 FanOutRandomMaximum = new(1.5f, 0f);

    /// <summary>Shown while the gate is closed.</summary>
    public GameObject? TunnelGateFront;
    public GameObject? TunnelGateBack;
    public Camera? TunnelCamera;

    public void OpenGate() => SetGates(false);

    public void CloseGate() => SetGates(true);

    private void SetGates(bool shown)
    {
        if (TunnelGateFront.IsAlive()) TunnelGateFront!.SetActive(shown);
        if (TunnelGateBack.IsAlive()) TunnelGateBack!.SetActive(shown);
    }

    /// <summary>Where a stadium without a tunnel of its own gets one: beside halfway on the +x touch line, facing the pitch.</summary>
    public void InitWithDefaultSettings() =>
        Transform.SetPositionAndRotation(new Vector3(40f, 0f, 0f), Quat.Euler(0f, -90f, 0f));

    public Vector3 GetPlayerStarting3DPosition(int playerIndex, float teamHeading) =>
        Transform.TransformPoint(new Vector3(-TunnelWidth / 2f * teamHeading, 0f, -GapBetweenPlayers * playerIndex));

    public Vector2 GetPlayerStartingPosition(int playerIndex, float teamHeading) =>
        PitchExtensions.GetAbsolutePitchPosition(GetPlayerStarting3DPosition(playerIndex, teamHeading));

    public Vector2 GetPlayerStraightAheadWaypoint(float teamHeading) =>
        PitchPoint(new Vector3(-TunnelWidth / 2f * teamHeading, 0f, StraightForwardDistance));

    public Vector2 GetPlayerFanoutWaypoint(float teamHeading)
    {
        float r1 = Rng.Range(FanOutRandomMinimum.X, FanOutRandomMaximum.X);
        float r2 = Rng.Range(FanOutRandomMinimum.Y, FanOutRandomMaximum.Y);
        return PitchPoint(new Vector3(-(TunnelWidth / 2f + FanOut.X + r1) * teamHeading, 0f, StraightForwardDistance + FanOut.Y + r2));
    }

    /// <summary>Back inside the tunnel, twenty gaps behind the mouth.</summary>
    public Vector2 GetPlayerEndTunnelWaypoint(float teamHeading) =>
        PitchPoint(new Vector3(-TunnelWidth / 2f * teamHeading, 0f, -20f * GapBetweenPlayers));

    /// <summary>The tunnel's forward direction on the pitch plane.</summary>
    public Vector2 PitchForward => new(Transform.Forward.X, Transform.Forward.Z);

    private Vector2 PitchPoint(Vector3 local) => PitchExtensions.GetAbsolutePitchPosition(Transform.TransformPoint(local));
}
