/*
 * Scores the ball carrier's kicking options, from a quick return kick and a goal-area clearance to
 * a grubber, a long kick for touch and a drop goal. Each GetUtility first answers kNotApplicable
 * when something it needs is missing or the situation does not fit, then builds a score from
 * threat or position and mixes in Jitter. Positions are taken relative to the team, with Y growing
 * towards the opponents' line, so one set of ranges serves both sides. The near-line scorers share
 * LineBandUtility, which picks the line and band they measure from.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

// Scorers of the kicks open to the ball carrier.

/// <summary>Kicking straight back a ball just caught from an opponent's kick, deep in the own territory.</summary>
[TreeType]
public class QuickKickUtility : ThreatUtility
{
    public float EarlyTimeDuration = 1f;
    public float RelativeYMaximum = 10f;

    public override float GetUtility()
    {
        var player = OwnPlayer;
        if (player == null || !HoldsBall(player) || !player.PlayerPossession.IsAlive()) return kNotApplicable;
        if (player.PlayerPossession.PossessionDuration > EarlyTimeDuration) return kNotApplicable;
        var ball = player.PlayerPossession.PossessionBall;
        if (!ball.IsAlive() || ball.PreviousBallMode != Ball.Mode.Kicked || !PreviousHolderIsOpponent(player, ball)) return kNotApplicable;
        float heading = player.Team.IsAlive() ? player.Team.TeamHeading.Y : 1f;
        // The heading turns the ball's Z into a team-relative depth: a Z of -30 stays -30 and
        // passes for a heading of 1, but becomes 30, over the limit of 10, for a heading of -1.
        if (ball.EffectivePosition.Z * heading > RelativeYMaximum) return kNotApplicable;
        return AdjustedThreatValue + Jitter;
    }
}

[TreeType]
public class GoalAreaClearanceKickUtility : ThreatUtility
{
    public override float GetUtility()
    {
        var player = OwnPlayer;
        return player != null && HoldsBall(player) ? AdjustedThreatValue + Jitter : kNotApplicable;
    }
}

/// <summary>The line and band the near-line kick scorers measure from: the try line or the dead-ball line.</summary>
public abstract class LineBandUtility : ThreatUtility
{
    public MinMaxRangeFloat OffsetFromTryLine = new(10f, 15f);
    public MinMaxRangeFloat OffsetFromDeadLine = new(10f, 15f);
    public bool UseOffsetFromTryLine = true;

    /// <summary>
    /// Callers must check the result: on false the line is 0 and the band may be null.
    /// </summary>
    protected bool LineAndBand(Player player, out float line, out MinMaxRangeFloat band)
    {
        var pitch = MatchOf(player)?.Pitch;
        line = 0f;
        band = UseOffsetFromTryLine ? OffsetFromTryLine : OffsetFromDeadLine;
        if (pitch == null || band == null) return false;
        line = UseOffsetFromTryLine ? pitch.TryLineOffset : pitch.DeadLineOffset;
        return true;
    }
}

/// <summary>A grubber in behind when facing upfield near the line, worth more as the phases of pressure mount.</summary>
[TreeType]
public class GrubberKickUtility : LineBandUtility
{
    public SharedMatch Match = new();
    public int MinimumSuccessiveTackleCount = 3;

    public override float GetUtility()
    {
        var player = OwnPlayer;
        if (player == null || !player.PlayerMotion.IsAlive() || !player.Team.IsAlive()) return kNotApplicable;
        if (Vector2.Dot(player.PlayerMotion.CurrentFacing, player.Team.TeamHeading) <= 0f) return kNotApplicable;
        if (!LineAndBand(player, out float line, out var band)) return kNotApplicable;
        float distance = line - player.RelativePitchPosition.Y;
        if (!band.ContainsValue(distance)) return kNotApplicable;
        // The band is passed from far to near, so nearness rises towards the line: in a band of 10
        // to 15, a distance of 12 gives 0.6. With a breakdown count of 5 the factor below is 0.6 +
        // 2 = 2.6; with 1 it is -1.4, and the threat counts against the kick.
        float nearness = Mathf.InverseLerp(band.MaximumValue, band.MinimumValue, distance);
        return AdjustedThreatValue * (nearness + (BreakdownCount(player) - MinimumSuccessiveTackleCount)) + Jitter;
    }
}

/// <summary>Applies in the band near the line while no more than the given tackles remain (never under unlimited tackles).</summary>
[TreeType]
public class TacklesRemainingUtility : LineBandUtility
{
    public int RemainingTackleCount = 1;

    public TacklesRemainingUtility()
    {
        // A band of zero width holds only at a Y equal to the line, so the offsets have to be set
        // for the scorer to apply anywhere else.
        OffsetFromTryLine = new MinMaxRangeFloat(0f, 0f);
        OffsetFromDeadLine = new MinMaxRangeFloat(0f, 0f);
    }

    public override float GetUtility()
    {
        var player = OwnPlayer;
        var rules = MatchOf(player)?.Rules;
        if (player == null || !rules.IsAlive() || !LineAndBand(player, out float line, out var band)) return kNotApplicable;
        float y = player.RelativePitchPosition.Y;
        bool inArea = line - band.MaximumValue <= y && y <= line - band.MinimumValue;
        // Widened to long so that a huge final count less a negative phase cannot wrap round to a
        // small number. A final count of 6 in phase 5 leaves 1, which the default still allows.
        long remaining = (long)rules.FinalTacklePhaseCount - rules.TacklePhase;
        return inArea && RemainingTackleCount >= remaining ? AdjustedThreatValue + Jitter : kNotApplicable;
    }
}

/// <summary>A kick for the touch line in the opponents' half from inside the own half, helped by a following wind.</summary>
[TreeType]
public class FortyTwentyKickUtility : PlayerUtility
{
    public const float kAimDepth = 30f;

    public SharedMatch Match = new();
    public MinMaxRangeFloat OffsetFromYCenter = new(-20f, -12f);
    public float OffsetFromXCenter = 20f;
    public float WindAngleRange = 45f;
    public float WindSpeedRange = 5f;

    public override float GetUtility()
    {
        var player = OwnPlayer;
        var match = MatchOf(player);
        var rules = match?.Rules;
        var pitch = match?.Pitch;
        if (player == null || !rules.IsAlive() || pitch == null || OffsetFromYCenter == null) return kNotApplicable;
        var r = player.RelativePitchPosition;
        if (rules.TacklePhase < 2 || !OffsetFromYCenter.ContainsValue(r.Y)) return kNotApplicable;

        // From the player to a point on the touch line of his own side, at depth 30: from (15,
        // -16) with the touch line at 35, the aim is (20, 46).
        var aim = new Vector2(pitch.TouchLineOffset * Mathf.Sign(r.X) - r.X, kAimDepth - r.Y);
        float a = Mathf.InverseLerp(OffsetFromXCenter, 0f, MathF.Abs(r.X));
        float b = OffsetFromYCenter.InverseLerpMirroredCenter(r.Y);
        var weather = match!.Director.IsAlive() ? match.Director.WeatherController : null;
        float heading = player.Team.IsAlive() ? player.Team.TeamHeading.Y : 1f;
        // Turned into the team's frame, because the aim it is compared with is in relative
        // coordinates. Without weather the wind is zero and so is the angle.
        var wind = (weather.IsAlive() ? weather.CurrentWindVelocity : Vector2.Zero) * heading;
        float c = Mathf.InverseLerp(WindAngleRange, 0f, AngleBetween(aim, wind));
        // Still air gives 0.8; a wind at WindSpeedRange gives 1.05, because the halved fraction
        // goes only half-way to 1.3.
        float s = Mathf.Lerp(0.8f, 1.3f, Mathf.InverseLerp(0f, WindSpeedRange, wind.Length()) * 0.5f);
        // Jitter multiplies here, so one zero factor makes the score 0, which is not the same
        // answer as kNotApplicable.
        return a * b * c * s * Jitter;
    }

    /// <summary>Degrees between two directions; 0 when either is zero (no wind takes nothing away).</summary>
    public static float AngleBetween(Vector2 from, Vector2 to)
    {
        float denominator = from.Length() * to.Length();
        if (denominator < 1e-15f) return 0f;
        // Rounding can push the cosine just past 1, where Acos gives NaN, hence the clamp.
        return MathF.Acos(Math.Clamp(Vector2.Dot(from, to) / denominator, -1f, 1f)) * Mathf.Rad2Deg;
    }
}

/// <summary>A drop goal when level or behind by less than its worth, within range and central, more so late in the match.</summary>
[TreeType]
public class DropGoalKickUtility : PlayerUtility
{
    public SharedMatch Match = new();
    public MinMaxRangeFloat OffsetFromTryLine = new(15f, 30f);
    public float OffsetFromCenter = 10f;
    public float NearEndMatchDuration = 900f;

    public override float GetUtility()
    {
        var player = OwnPlayer;
        var match = MatchOf(player);
        var rules = match?.Rules;
        var pitch = match?.Pitch;
        if (player == null || !rules.IsAlive() || pitch == null || !player.Team.IsAlive() || OffsetFromTryLine == null) return kNotApplicable;
        int deficit = rules.GetScore(player.Team.OpposingTeam) - rules.GetScore(player.Team);
        // For a drop goal worth 3, deficits of 0, 1 and 2 qualify; a leading team has a negative
        // one.
        if (deficit < 0 || deficit >= rules.DropGoalPoints) return kNotApplicable;
        var r = player.RelativePitchPosition;
        float distance = pitch.TryLineOffset - r.Y;
        if (!OffsetFromTryLine.ContainsValue(distance)) return kNotApplicable;
        // With no clock the remaining time equals the near-end span, so a positive span gives a
        // lateness of 0.
        float remaining = match!.Clock.IsAlive() ? match.Clock.RemainingOfficialTime : NearEndMatchDuration;
        float lateness = NearEndMatchDuration > 0f ? Mathf.Clamp01((NearEndMatchDuration - remaining) / NearEndMatchDuration) : 1f;
        // With the defaults, 5 from the centre gives 0.5, 18 from the line gives 0.8 and 225
        // remaining gives a lateness of 0.75, so the score is 0.5 * 0.8 * 0.85 = 0.34 plus jitter.
        // The added 0.1 lets position still count when lateness is 0.
        return Mathf.InverseLerp(OffsetFromCenter, 0f, MathF.Abs(r.X))
            * Mathf.InverseLerp(OffsetFromTryLine.MaximumValue, OffsetFromTryLine.MinimumValue, distance)
            * (lateness + 0.1f) + Jitter;
    }
}
