using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

// Scorers of the ball carrier's other options: a sidestep, a pass or an offload, a grounding.

/// <summary>A sidestep away from a threat, while running upfield fast enough, not into touch and not into another threat.</summary>
[TreeType]
public class DodgeUtility : ThreatUtility
{
    public const float kMaximimThreatToDodgeTowards = 0.1f;

    public SharedFloat ThreatLefthandSide = new();
    public SharedFloat ThreatRighthandSide = new();
    public int DodgeDirection = -1;
    public float TouchAvoidRange = 8f;
    public float MinSpeed = 2f;
    public float MaxForwardAngleDeviation = 20f;
    public bool CheckDodgeAvailability = true;

    public override float GetUtility()
    {
        var player = OwnPlayer;
        var pitch = MatchOf(player)?.Pitch;
        if (player == null || pitch == null || !player.Team.IsAlive() || !player.PlayerMotion.IsAlive()) return kNotApplicable;
        if (CheckDodgeAvailability && !player.IsActionAvailable(DerirIvav.Player.InputActions.Dodge)) return kNotApplicable;
        float x = player.RelativePitchPosition.X, edge = pitch.TouchLineOffset - TouchAvoidRange;
        if ((DodgeDirection == -1 && x <= -edge) || (DodgeDirection == 1 && x >= edge)) return kNotApplicable;
        var velocity = player.PlayerMotion.CurrentPitchVelocity;
        if (MathF.Abs(velocity.Y) <= MinSpeed) return kNotApplicable;
        var heading = player.Team.TeamHeading;
        float speed = velocity.Length();
        var running = speed < float.Epsilon ? heading : velocity / speed;
        if (FortyTwentyKickUtility.AngleBetween(running, heading) >= MaxForwardAngleDeviation) return kNotApplicable;
        float towards = DodgeDirection < 0 ? ThreatLefthandSide.Value : ThreatRighthandSide.Value;
        float away = DodgeDirection < 0 ? ThreatRighthandSide.Value : ThreatLefthandSide.Value;
        if (towards > kMaximimThreatToDodgeTowards) return kNotApplicable;
        return MathF.Max(ThreatMultiplier.Value * (away - MinimumThreat.Value), 0f) + Jitter;
    }
}

/// <summary>A dodge out of the player's own place at a breakdown.</summary>
[TreeType]
public class PickAndGoUtility : DodgeUtility
{
    public const float kMaximumRange = 0.1f;

    public override float GetUtility()
    {
        var player = OwnPlayer;
        var breakdown = MatchOf(player)?.CurrentBreakdown;
        if (player == null || breakdown == null) return kNotApplicable;
        if (Vector2.Distance(player.PitchPosition, breakdown.GetPlayerPosition(player)) > kMaximumRange) return kNotApplicable;
        if (!player.IsActionAvailable(DerirIvav.Player.InputActions.Pass)) return kNotApplicable;
        return base.GetUtility();
    }
}

/// <summary>The best pass of the carrier's table, worth less and less near the opponents' line so that he goes for it.</summary>
[TreeType]
public class PassUtility : ThreatUtility
{
    public SharedFloat ThreatHighestIndividual = new();
    public SharedFloat ThreatHighestMultiplier = new();
    public SharedFloat TryLineIgnoreOffset = new();

    /// <summary>The pass the last query found; read by the pass firing task.</summary>
    public PassCalculation.PassResult BestResult { get; private set; }

    public override float GetUtility()
    {
        var player = OwnPlayer;
        var pitch = MatchOf(player)?.Pitch;
        if (player == null || !player.IsActionAvailable(DerirIvav.Player.InputActions.Pass)) return kNotApplicable;
        var calculation = player.PlayerPossession.IsAlive() ? player.PlayerPossession.PassCalculation : null;
        BestResult = calculation?.BestScoreResult ?? default;
        if (!BestResult.Player.IsAlive() || pitch == null) return kNotApplicable;
        float threat = MathF.Max(AdjustedThreatValue, ThreatHighestIndividual.Value * ThreatHighestMultiplier.Value);
        float tryLine = pitch.TryLineOffset;
        float t = Mathf.Clamp01(Mathf.InverseLerp(tryLine, tryLine - TryLineIgnoreOffset.Value, player.RelativePitchPosition.Y));
        return (BestResult.Quality + BestResult.Score) * threat * (2f * t - 1f) + Jitter;
    }
}

/// <summary>An offload when the carrier's table has a receiver for one.</summary>
[TreeType]
public class OffloadUtility : PlayerUtility
{
    /// <summary>The carrier's pass table at the last query; read by the offload firing tasks.</summary>
    public PassCalculation? PassCalculation { get; private set; }

    public override float GetUtility()
    {
        var player = OwnPlayer;
        if (player == null || !player.IsActionAvailable(DerirIvav.Player.InputActions.Offload)) return kNotApplicable;
        PassCalculation = player.PlayerPossession.IsAlive() ? player.PlayerPossession.PassCalculation : null;
        if (PassCalculation == null || !PassCalculation.BestOffloadResult.Player.IsAlive()) return kNotApplicable;
        return Jitter;
    }
}

/// <summary>Grounding the ball: a try, worth more near the posts, or a defensive touchdown of an opponent's kick.</summary>
[TreeType]
public class TouchdownUtility : ThreatUtility
{
    public SharedBool ScoreTry = new();
    public SharedFloat MidRange = new();

    public override float GetUtility()
    {
        var player = OwnPlayer;
        var type = TouchdownReading.BestType(player);
        if (player == null || type == null) return kNotApplicable;
        if (ScoreTry.Value && type.Value.ForTryScore())
        {
            float mid = MidRange.Value;
            float central = mid != 0f ? Mathf.Clamp01((mid - MathF.Abs(player.PitchPosition.X)) / mid) : 0f;
            return AdjustedThreatValue + Jitter + central;
        }
        if (!ScoreTry.Value && type.Value.ForDefenseTouchdown())
        {
            var ball = player.PlayerPossession.IsAlive() ? player.PlayerPossession.PossessionBall : MatchOf(player)?.Ball;
            return PreviousHolderIsOpponent(player, ball) ? AdjustedThreatValue + Jitter : kNotApplicable;
        }
        return kNotApplicable;
    }
}

[TreeType]
public class InGoalUtility : PlayerUtility
{
    public SharedBool ScoreTry = new();

    public override float GetUtility() =>
        TouchdownReading.Matches(TouchdownReading.BestType(OwnPlayer), ScoreTry.Value) ? Jitter : kNotApplicable;
}
