using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>Where the two teams wait for and stand during the anthems.</summary>
public class NationalAnthemController : Component
{
    public float GapBetweenTeams = 3.82f;
    public float GapBetweenPlayers = 0.75f;
    public float WaitingDistance = 3f;
    public float BoxWidth = 0.86f;
    public float BoxGap = 0.2f;
    public float BoxDepth = 1.5f;
    public Vector3 IntermediateWaypointOffset = new(-3f, 0f, 0f);

    public Vector2 GetPlayerLineUp2DPosition(int playerIndex, float teamHeading) =>
        PitchPoint(new Vector3(0f, 0f, -(GapBetweenTeams / 2f + GapBetweenPlayers * playerIndex) * teamHeading));

    public Vector2 GetPlayerWaiting2DPosition(int playerIndex, float teamHeading, bool randomise)
    {
        float a = randomise ? Rng.Range(-BoxDepth / 2f, BoxDepth / 2f) : 0f;
        float b = randomise ? Rng.Range(-BoxWidth / 2f, BoxWidth / 2f) : 0f;
        return PitchPoint(new Vector3(-WaitingDistance + a, 0f,
            -(GapBetweenTeams / 4f + (BoxWidth + BoxGap) * playerIndex + b) * teamHeading));
    }

    public bool IntermediateWaypointRequired(float teamHeading, Vector2 startingPosition)
    {
        var d = GetPlayerLineUp2DPosition(0, teamHeading) - startingPosition;
        return !(MathF.Abs(d.X) > MathF.Abs(d.Y));
    }

    public Vector2 GetIntermediatWaypoint2DOffset()
    {
        var v = Transform.TransformDirection(IntermediateWaypointOffset);
        return new Vector2(v.X, v.Z);
    }

    public Vector2 GetFinalFacingDirection()
    {
        var right = Transform.Right;
        var flat = new Vector2(right.X, right.Z);
        return flat.LengthSquared() > 0f ? Vector2.Normalize(flat) : Vector2.UnitX;
    }

    // The stadium and the match share one origin, so world x and z are pitch coordinates.
    private Vector2 PitchPoint(Vector3 local) => PitchExtensions.GetAbsolutePitchPosition(Transform.TransformPoint(local));
}
