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
    private float _tunnelWidth = 2f;
    private float _gapBetweenPlayers = 0.5f;
    private float _straightForwardDistance = 4f;
    private Vector2 _fanOutVector = new(0f, 15f);
    private Vector2 _fanOutRandMinimum = new(-0.5f, 0f);
    private Vector2 _fanOutRandMaximum = new(1.5f, 0f);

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
        Transform.TransformPoint(new Vector3(-_tunnelWidth / 2f * teamHeading, 0f, -_gapBetweenPlayers * playerIndex));

    public Vector2 GetPlayerStartingPosition(int playerIndex, float teamHeading) =>
        PitchExtensions.GetAbsolutePitchPosition(GetPlayerStarting3DPosition(playerIndex, teamHeading));

    public Vector2 GetPlayerStraightAheadWaypoint(float teamHeading) =>
        PitchPoint(new Vector3(-_tunnelWidth / 2f * teamHeading, 0f, _straightForwardDistance));

    public Vector2 GetPlayerFanoutWaypoint(float teamHeading)
    {
        float r1 = PresentationRandom.Stream.Range(_fanOutRandMinimum.X, _fanOutRandMaximum.X);
        float r2 = PresentationRandom.Stream.Range(_fanOutRandMinimum.Y, _fanOutRandMaximum.Y);
        return PitchPoint(new Vector3(-(_tunnelWidth / 2f + _fanOutVector.X + r1) * teamHeading, 0f, _straightForwardDistance + _fanOutVector.Y + r2));
    }

    /// <summary>Back inside the tunnel, twenty gaps behind the mouth.</summary>
    public Vector2 GetPlayerEndTunnelWaypoint(float teamHeading) =>
        PitchPoint(new Vector3(-_tunnelWidth / 2f * teamHeading, 0f, -20f * _gapBetweenPlayers));

    /// <summary>The tunnel's forward direction on the pitch plane.</summary>
    public Vector2 PitchForward => new(Transform.Forward.X, Transform.Forward.Z);

    private Vector2 PitchPoint(Vector3 local) => PitchExtensions.GetAbsolutePitchPosition(Transform.TransformPoint(local));
}
