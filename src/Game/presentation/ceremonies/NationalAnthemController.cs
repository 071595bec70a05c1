/*
 * Turns a player index and a team heading into world positions for waiting, lining up and filming
 * the anthems. Points are built in the controller's local space and sent through its Transform, so
 * moving or turning the controller carries the line, the waiting boxes and the camera pan
 * together. The heading multiplies local z, so 1 and -1 mirror the two teams. The 2D methods
 * flatten the 3D results.
 */
using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// Where the two teams wait for and stand during the anthems: one line along the controller's local z, the teams
/// either side of its centre, facing its local +x.
/// </summary>
public class NationalAnthemController : Component
{
    public const int kNumberPlayersInAnthemLineup = 15;

    public float GapBetweenTeams = 3.82f;
    public float GapBetweenPlayers = 0.75f;
    public float WaitingDistance = 3f;
    public float WaitingBoxWidth = 0.86f;
    public float WaitingBoxGap = 0.2f;
    public float WaitingBoxDepth = 1.5f;

    private static readonly Vector3 s_intermediateWaypointOffset = new(-3f, 0f, 0f);

    // The pan runs from the last spot of one team's line to the last spot of the other's.
    private float PanHalfLength => GapBetweenTeams / 2f + (kNumberPlayersInAnthemLineup - 1) * GapBetweenPlayers;

    /// <summary>
    /// With the default gaps and heading 1, player 0 stands at z -1.91 and player 14 at -12.41,
    /// which is also where the camera pan ends.
    /// </summary>
    public Vector3 GetPlayerLineUp3DLocalPosition(int playerIndex, float teamHeading) =>
        new(0f, 0f, -(GapBetweenTeams / 2f + GapBetweenPlayers * playerIndex) * teamHeading);

    public Vector3 GetPlayerLineUp3DPosition(int playerIndex, float teamHeading) =>
        Transform.TransformPoint(GetPlayerLineUp3DLocalPosition(playerIndex, teamHeading));

    public Vector2 GetPlayerLineUp2DPosition(int playerIndex, float teamHeading) =>
        Flat(GetPlayerLineUp3DPosition(playerIndex, teamHeading));

    public Vector3 GetPlayerWaiting3DPosition(int playerIndex, float teamHeading, bool randomise, Vector3 offset)
    {
        Vector3 local;
        if (randomise)
        {
            float a = PresentationRandom.Stream.Range(-WaitingBoxDepth / 2f, WaitingBoxDepth / 2f);
            float b = PresentationRandom.Stream.Range(-WaitingBoxWidth / 2f, WaitingBoxWidth / 2f);
            // Each player has a box of his own: by default player 0 lands 0.525 to 1.385 from the
            // centre and player 1 1.585 to 2.445, so neighbours stay 0.2 apart. The offset
            // argument plays no part here, and each call draws a new spot.
            local = new Vector3(a - WaitingDistance, 0f, -(b + GapBetweenTeams / 4f + (WaitingBoxWidth + WaitingBoxGap) * playerIndex) * teamHeading);
        }
        else
        {
            local = new Vector3(-WaitingDistance + offset.X, offset.Y,
                -(GapBetweenTeams / 4f + (WaitingBoxWidth + WaitingBoxGap) * playerIndex + offset.Z) * teamHeading);
        }
        return Transform.TransformPoint(local);
    }

    public Vector2 GetPlayerWaiting2DPosition(int playerIndex, float teamHeading, bool randomise) =>
        Flat(GetPlayerWaiting3DPosition(playerIndex, teamHeading, randomise, Vector3.Zero));

    public bool IntermediateWaypointRequired(float teamHeading, Vector2 startingPosition)
    {
        var d = GetPlayerLineUp2DPosition(0, teamHeading) - startingPosition;
        // True when the way to the team's first spot runs at least as far along world z as along
        // world x: (2, 5) needs the waypoint, (5, 2) does not, and a tie does.
        return !(MathF.Abs(d.X) > MathF.Abs(d.Y));
    }

    public Vector2 GetIntermediatWaypoint2DOffset() => Flat(Transform.TransformDirection(s_intermediateWaypointOffset));

    public Vector2 GetFinalFacingDirection()
    {
        var right = Transform.TransformDirection(Vector3.UnitX);
        right = right.LengthSquared() > 0f ? Vector3.Normalize(right) : Vector3.UnitX;
        return Flat(right);
    }

    public Vector3 GetAnthemCameraStartPosition(float cameraDistanceBack, float cameraHeight) =>
        Transform.TransformPoint(new Vector3(cameraDistanceBack, cameraHeight, PanHalfLength));

    public Vector3 GetAnthemCameraEndPosition(float cameraDistanceBack, float cameraHeight) =>
        Transform.TransformPoint(new Vector3(cameraDistanceBack, cameraHeight, -PanHalfLength));

    /// <summary>Euler angles of a camera that faces the line-up.</summary>
    public Vector3 GetAnthemCameraRotation()
    {
        var f = GetFinalFacingDirection();
        // The camera looks against the teams' facing: for a facing of (1, 0) the yaw is -90
        // degrees, towards -x.
        return new Vector3(0f, MathF.Atan2(-f.X, -f.Y) * Mathf.Rad2Deg, 0f);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
