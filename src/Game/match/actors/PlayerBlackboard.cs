/*
 * Measures where the ball is and where it will come down relative to one player, and estimates how
 * costly it is for him to reach it. Resample does all the work and fills the three public fields;
 * the distance properties derive from them on each read, so they are only as fresh as the last
 * call.
 */
using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// Per-player values about the ball, sampled once a frame so that rankings and tasks compare players cheaply. All in
/// the team's frame: the team attacks towards +y.
/// </summary>
public class PlayerBlackboard
{
    public const float kDistanceAdditionForBehindPlayerPositioningAtCentre = 3.0f;
    public const float kDistanceAdditionForBehindPlayerPositioningAtTryLine = 8.0f;
    public const float kDistanceAdditionForFacingAwayFromBallDelta = 1.0f;
    public const float kWithinTackleDistance = 0.3f;

    private readonly Match? _match;
    private readonly Player _player;

    public Vector2 DeltaToBall;
    public Vector2 DeltaToBallBounce;
    /// <summary>
    /// A distance plus penalties, meant for comparing players and not as a true length.
    /// </summary>
    public float EstimatedCostToBallIntercept;

    public PlayerBlackboard(Player player)
    {
        _player = player;
        // Taken once, so the player needs his team and its match before the blackboard is built;
        // otherwise Resample returns early every time.
        _match = player.Team.IsAlive() ? player.Team.Match : null;
    }

    public Player Player => _player;

    public float DistanceToBall => DeltaToBall.Length();
    public float SquareDistanceToBall => DeltaToBall.LengthSquared();
    public float DistanceToBallBounce => DeltaToBallBounce.Length();
    public float SquareDistanceToBallBounce => DeltaToBallBounce.LengthSquared();

    public Vector2 TeamRelativePosition => _player.RelativePitchPosition;
    public float TeamRelativeY => TeamRelativePosition.Y;

    public void Resample()
    {
        var team = _player.Team;
        if (!team.IsAlive() || !_match.IsAlive() || !_match.Ball.IsAlive()) return;
        var ball = _match.Ball;
        float h = team.TeamHeading.Y;
        // A heading of -1 flips both axes: a ball at (10, 20) becomes (-10, -20).
        var b = ball.EffectivePitchPosition * h;
        var p = TeamRelativePosition;
        DeltaToBall = b - p;
        var u = Vec2Normalized(DeltaToBall);
        float e = u.Y;

        var motion = _player.PlayerMotion;
        var m = Vector2.Zero;
        if (motion.IsAlive())
        {
            m = motion.CurrentPitchVelocity;
            // A player standing still is judged by where he faces.
            if (m == Vector2.Zero) m = motion.CurrentFacing;
        }
        m = Vec2Normalized(m) * h;
        float g = Vector2.Dot(m, u);

        bool targetedThrow = ball.BallMode == Ball.Mode.Thrown && ball.Targeted;
        Vector3 next = targetedThrow ? ball.ThrownTargetPosition
            : ball.BallMode == Ball.Mode.Kicked ? ball.GetProjectileBouncePosition(out _)
            : ball.NextBouncePosition;
        var t = PitchExtensions.GetAbsolutePitchPosition(next) * h;
        DeltaToBallBounce = t - p;
        float cost = DeltaToBallBounce.Length();

        // Loose and kicked balls cost only the distance to the bounce point.
        if (ball.BallMode == Ball.Mode.Held || targetedThrow)
        {
            if (DeltaToBall.LengthSquared() >= kWithinTackleDistance * kWithinTackleDistance)
            {
                // The weight is 8 with the ball at y = -50, 5.5 at -25 and 3 at the centre.
                float l = Mathf.Lerp(kDistanceAdditionForBehindPlayerPositioningAtTryLine, kDistanceAdditionForBehindPlayerPositioningAtCentre,
                    (b.Y + 50f) / 50f);
                // Nothing is added with the ball straight ahead, half the weight with it level,
                // all of it with it behind.
                cost += (1f - e) * 0.5f * l;
            }
            cost += (1f - g) * 0.5f * kDistanceAdditionForFacingAwayFromBallDelta;
        }
        EstimatedCostToBallIntercept = cost;
    }

    private static Vector2 Vec2Normalized(Vector2 v)
    {
        float length = v.Length();
        // A zero vector stays zero instead of becoming NaN; its dot product is then 0, which costs
        // half the facing penalty.
        return length > 0f ? v / length : Vector2.Zero;
    }
}
