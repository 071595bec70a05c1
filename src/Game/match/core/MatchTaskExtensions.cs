/*
 * Works out where play resumes, in pitch coordinates centred on (0, 0), from the offsets the pitch
 * has measured. ClampReferencePosition picks a rule by match state and hands the reference
 * position or the team to one of the other methods. The clamps hold a given position within
 * limits, while the dropout and centred restart positions are built from the team and its heading.
 * Nothing is stored, so calls may come in any order.
 */
using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// Restart positions on the pitch of the match's director. Without a pitch there is nothing to clamp
/// against and positions pass through unchanged.
/// </summary>
public static class MatchTaskExtensions
{
    /// <summary>
    /// Zero gives +1 rather than 0, since a factor of 0 would put a lineout in midfield instead of
    /// on a touch line.
    /// </summary>
    private static float Sign(float v) => v < 0f ? -1f : 1f;

    /// <summary>
    /// Expects a limit of zero or more: with 30, a value of 34 becomes 30 and -34 becomes -30. A
    /// negative limit yields -limit whatever the value.
    /// </summary>
    private static float ClampSymmetric(float value, float limit) => MathF.Max(-limit, MathF.Min(limit, value));

    /// <summary>
    /// The distances are margins measured inwards from the lines: with a touch line offset of 35
    /// and a margin of 5, x = 33 comes back as 30.
    /// </summary>
    private static Vector2 ClampInside(Match match, Vector2 referencePosition, float distanceFromTouchLine, float distanceFromTryLine)
    {
        var pitch = match.Pitch;
        if (pitch == null) return referencePosition;
        return new Vector2(
            ClampSymmetric(referencePosition.X, pitch.TouchLineOffset - distanceFromTouchLine),
            ClampSymmetric(referencePosition.Y, pitch.TryLineOffset - distanceFromTryLine));
    }

    public static Vector2 ClampScrumPosition(Match match, Vector2 referencePosition, float distanceFromTouchLine, float distanceFromTryLine) =>
        ClampInside(match, referencePosition, distanceFromTouchLine, distanceFromTryLine);

    public static Vector2 ClampPenaltyPosition(Match match, Vector2 referencePosition, float distanceFromTouchLine, float distanceFromTryLine) =>
        ClampInside(match, referencePosition, distanceFromTouchLine, distanceFromTryLine);

    public static Vector2 ClampPlayTheBallPosition(Match match, Vector2 referencePosition, float distanceFromTouchLine, float distanceFromTryLine) =>
        ClampInside(match, referencePosition, distanceFromTouchLine, distanceFromTryLine);

    public static Vector2 ClampRestartKickPosition(Match match, Vector2 referencePosition, float distanceFromTouchLine, float distanceFromTryLine) =>
        ClampInside(match, referencePosition, distanceFromTouchLine, distanceFromTryLine);

    /// <summary>On the touch line of the side the position is on (x = 0 counts as the + side).</summary>
    public static Vector2 ClampLineoutPosition(Match match, Vector2 referencePosition, float distanceFromTryLine)
    {
        var pitch = match.Pitch;
        if (pitch == null) return referencePosition;
        return new Vector2(
            Sign(referencePosition.X) * pitch.TouchLineOffset,
            ClampSymmetric(referencePosition.Y, pitch.TryLineOffset - distanceFromTryLine));
    }

    /// <summary>
    /// The match rules supply the base spot, and the offset then shifts it along the team's
    /// heading. Without a pitch, live rules or a live team the result is the centre, which a caller
    /// cannot tell from a computed position.
    /// </summary>
    public static Vector2 GetDropoutPosition(Match match, Team? nextPossessionTeam, float dropoutOffset)
    {
        var pitch = match.Pitch;
        if (pitch == null || !match.Rules.IsAlive() || !nextPossessionTeam.IsAlive()) return Vector2.Zero;
        return match.Rules.GetBasicDropoutPosition(nextPossessionTeam, pitch) + nextPossessionTeam.TeamHeading * dropoutOffset;
    }

    /// <summary>The centre of the team's own try line, moved the offset forward.</summary>
    public static Vector2 GetCenteredRestartKickPosition(Match match, Team? nextPossessionTeam, float restartOffset)
    {
        var pitch = match.Pitch;
        if (pitch == null || !nextPossessionTeam.IsAlive()) return Vector2.Zero;
        var heading = nextPossessionTeam.TeamHeading;
        // With a try line offset of 50, a heading of (0, 1) and a restart offset of 10, this is
        // (0, -50) + (0, 10) = (0, -40).
        return -pitch.TryLineOffset * heading + heading * restartOffset;
    }

    /// <summary>
    /// KickOff and Dropout ignore the reference position. States not listed, PlayTheBall and
    /// Conversion among them, return it unclamped.
    /// </summary>
    public static Vector2 ClampReferencePosition(Match match, Vector2 referencePosition, Team? nextPossessionTeam, Match.MatchState state) =>
        state switch
        {
            Match.MatchState.KickOff => Vector2.Zero,
            Match.MatchState.Scrum => ClampScrumPosition(match, referencePosition, 5f, 5f),
            Match.MatchState.Lineout => ClampLineoutPosition(match, referencePosition, 5f),
            Match.MatchState.Penalty => ClampPenaltyPosition(match, referencePosition, 5f, 5f),
            Match.MatchState.Dropout => GetDropoutPosition(match, nextPossessionTeam, 0f),
            Match.MatchState.RestartKick => ClampRestartKickPosition(match, referencePosition, 20f, 0f),
            _ => referencePosition,
        };
}
