using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>Steering, hooking and breakdown helpers of the player tasks. Positions are 2D pitch positions.</summary>
public static class TaskExtensions
{
    public const float kGoToPlayerSpeedFactor = 1.5f;
    public const float kGoToSlowFactor = 2f;
    public const float kGoToBallMinimumUrgency = 0.3f;

    private static Match? MatchOf(Player? player) => player.IsAlive() && player.Team.IsAlive() ? player.Team.Match : null;

    public static Vector2 GetPlayerLookaheadPosition(Player player, float lookaheadTime)
    {
        var velocity = player.PlayerMotion.IsAlive() ? player.PlayerMotion.CurrentPitchVelocity : Vector2.Zero;
        return player.PitchPosition + velocity * lookaheadTime;
    }

    /// <summary>The sideways pull of the opponents' heat one cell ahead in the attacking direction, scaled by intensity.</summary>
    public static Vector2 GetHeatMapVector(Player player, float intensity)
    {
        var team = player.Team;
        var heatmap = team.IsAlive() && team.OpposingTeam.IsAlive() ? team.OpposingTeam.ActiveHeatmap : null;
        if (heatmap == null) return Vector2.Zero;
        int yOffset = (int)MathF.Round(team!.TeamHeading.Y, MidpointRounding.AwayFromZero);
        return heatmap.GetHeatmapVector(player, 0, yOffset) * intensity;
    }

    /// <summary>
    /// A push towards the middle of the pitch: zero while the player will be at least range from the touch line,
    /// growing quadratically to intensity at the line. A player on the centre line counts as on the positive side.
    /// </summary>
    public static Vector2 GetTouchAvoidanceVector(Player player, float intensity, float lookaheadTime, float range)
    {
        var pitch = MatchOf(player)?.Pitch;
        if (pitch == null || !(range > 0f)) return Vector2.Zero;
        float x = GetPlayerLookaheadPosition(player, lookaheadTime).X;
        float c = Math.Clamp(pitch.TouchLineOffset - MathF.Abs(x), 0f, range);
        float sign = x >= 0f ? 1f : -1f;
        return new Vector2(-((range * range - c * c) / (range * range)) * sign, 0f) * intensity;
    }

    public static bool IsPlayerInBreakdown(Player player)
    {
        var match = MatchOf(player);
        return match != null && match.State.IsBreakdownState() && match.CurrentBreakdown != null
            && match.CurrentBreakdown.IsPlayerInvolvedInBreakdown(player);
    }

    /// <summary>The player stands within range metres of the current breakdown; false without one.</summary>
    public static bool IsPlayerInBreakdownRange(Player player, Match match, float range)
    {
        var breakdown = match.CurrentBreakdown;
        if (breakdown == null || !player.IsAlive()) return false;
        return Vector2.Distance(player.PitchPosition, breakdown.CurrentPosition) <= range;
    }

    // --- hooking one player onto another (a tackler riding the carrier) ---

    private static void SetMaintainFlags(Player player, bool maintain)
    {
        var motion = player.PlayerMotion;
        if (!motion.IsAlive()) return;
        motion.MaintainCurrentFacing = maintain;
        motion.MaintainCurrentVelocity = maintain;
    }

    private static void CopyVelocity(Player thisPlayer, Player otherPlayer)
    {
        if (thisPlayer.PlayerMotion.IsAlive() && otherPlayer.PlayerMotion.IsAlive())
            thisPlayer.PlayerMotion.CurrentPitchVelocity = otherPlayer.PlayerMotion.CurrentPitchVelocity;
        SetMaintainFlags(thisPlayer, true);
    }

    public static bool StartHookOntoPlayer(Player? thisPlayer, Player? otherPlayer, out Vector3 delta)
    {
        delta = Vector3.Zero;
        if (!thisPlayer.IsAlive()) return false;
        if (!otherPlayer.IsAlive())
        {
            SetMaintainFlags(thisPlayer, false);
            return false;
        }
        CopyVelocity(thisPlayer, otherPlayer);
        delta = thisPlayer.Transform.Position - otherPlayer.Transform.Position;
        return true;
    }

    public static void UpdateHookOntoPlayer(Player? thisPlayer, Player? otherPlayer, Vector3? positionOffset)
    {
        if (!thisPlayer.IsAlive()) return;
        if (!otherPlayer.IsAlive())
        {
            SetMaintainFlags(thisPlayer, false);
            return;
        }
        CopyVelocity(thisPlayer, otherPlayer);
        if (positionOffset is { } offset) thisPlayer.Transform.Position = otherPlayer.Transform.Position + offset;
    }

    public static void EndHookOntoPlayer(Player? thisPlayer)
    {
        if (thisPlayer.IsAlive()) SetMaintainFlags(thisPlayer, false);
    }

    // --- going somewhere ---

    /// <summary>Runs to where the target will be met, or to where he stands when he cannot be caught.</summary>
    public static float GoToPlayer(Player thisPlayer, PlayerMovementController movementController, Player targetPlayer, float urgency,
        bool stopAtTarget)
    {
        Vector2 p = thisPlayer.PitchPosition;
        Vector2 v = thisPlayer.PlayerMotion.IsAlive() ? thisPlayer.PlayerMotion.CurrentPitchVelocity : Vector2.Zero;
        Vector2 q = targetPlayer.PitchPosition;
        Vector2 w = targetPlayer.PlayerMotion.IsAlive() ? targetPlayer.PlayerMotion.DesiredPitchVelocity : Vector2.Zero;
        // Solved in the chaser's moving frame, then carried back onto the pitch.
        var meet = MathfExtensions.GetMovingIntersectionPoint(q, w - v, p, v.Length() * kGoToPlayerSpeedFactor * urgency,
            out _, out float time);
        Vector2 goal = float.IsNaN(meet.X) || float.IsNaN(meet.Y) ? q : meet + v * time;
        movementController.GoToTargetRough(goal, 0f, urgency, stopAtTarget, kGoToSlowFactor);
        return Vector2.Distance(p, goal);
    }

    /// <summary>Where a player should go for the ball: its holder's place, or where a ball in the air comes down to a catch or a bounce.</summary>
    public static Vector2 GetBallGoal(Ball ball)
    {
        if (ball.BallMode is Ball.Mode.Frozen or Ball.Mode.Held or Ball.Mode.Thrown)
            return PitchExtensions.GetAbsolutePitchPosition(ball.EffectivePosition);
        float height = ball.Position.Y;
        float time = height > Ball.kJumpCatchHeight ? ball.TimeToProjectileJumpingCatchHeight
            : height > Ball.kStandingCatchHeight ? ball.TimeToProjectileStandingCatchHeight
            : ball.TimeToProjectileBounce;
        // A flight that never reaches the height has no landing to run to: go to the ball itself.
        if (!float.IsFinite(time)) return ball.PitchPosition;
        return PitchExtensions.GetAbsolutePitchPosition(ball.GetFutureProjectilePosition(time));
    }

    public static float GoToBall(Player thisPlayer, PlayerMovementController movementController, Ball ball, bool setSkipPosition,
        bool teamFacing, float urgency, bool stopAtTarget)
    {
        Vector2 goal = GetBallGoal(ball);
        var team = thisPlayer.Team;
        if (setSkipPosition && team.IsAlive()) team.SetPlayerSkipPosition(thisPlayer, goal);
        float distanceToBall = thisPlayer.PlayerBlackboard?.DistanceToBall ?? Vector2.Distance(thisPlayer.PitchPosition, ball.PitchPosition);
        float approach = MathF.Max(Mathf.Clamp01(distanceToBall * urgency * 0.5f), kGoToBallMinimumUrgency);
        if (teamFacing && team.IsAlive())
            movementController.GoToTargetExactWithFinalFacing(goal, team.TeamHeading, approach, stopAtTarget, kGoToSlowFactor);
        else
            movementController.GoToTargetRough(goal, 0f, approach, stopAtTarget, kGoToSlowFactor);
        return Vector2.Distance(thisPlayer.PitchPosition, goal);
    }

    /// <summary>Stops short of the target along the line of approach and back along the heading.</summary>
    public static float GoToLocationWithFacing(Player thisPlayer, PlayerMovementController movementController, Vector2 targetPosition,
        Vector2 heading, float urgency, float facingUrgency, bool stopAtTarget, float slowFactor, float offsetScale,
        float headingOffsetScale, bool exact, bool continuousFacing, float range)
    {
        Vector2 own = thisPlayer.PitchPosition;
        Vector2 d = Vec2Normalized(targetPosition - own);
        Vector2 goal = targetPosition - d * offsetScale - heading * headingOffsetScale;
        float distance = Vector2.Distance(own, goal);
        if (exact && continuousFacing)
            movementController.GoToTargetExactWithContinuousFacing(goal, heading, urgency, facingUrgency, stopAtTarget, slowFactor);
        else if (exact)
            movementController.GoToTargetExactWithFinalFacing(goal, heading, urgency, stopAtTarget, slowFactor);
        else if (continuousFacing)
            movementController.GoToTargetRoughWithContinuousFacing(goal, heading, range, urgency, facingUrgency, stopAtTarget, slowFactor);
        else
            movementController.GoToTargetRoughWithFinalFacing(goal, heading, range, urgency, stopAtTarget, slowFactor);
        return distance;
    }

    private static Vector2 Vec2Normalized(Vector2 v)
    {
        float length = v.Length();
        return length > 0f ? v / length : Vector2.Zero;
    }
}
