using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

// Scorers of the players' utility selectors: each answers the runtime's utility query and does nothing else.
// Negative infinity means "not applicable now"; a finite score ranks the option, mostly with a random jitter.

/// <summary>A fixed score.</summary>
[TreeType]
public class BaselineUtility : ActionTask
{
    public SharedFloat BaselineUtilityValue = new();

    public override float GetUtility() => BaselineUtilityValue.Value;
}

/// <summary>Base of the scorers that rate an option of their player.</summary>
public abstract class PlayerUtility : ActionTask
{
    public SharedPlayer Player = new();
    public SharedPlayerAnimatorManager PlayerAnimatorManager = new();
    public MinMaxRangeFloat UtilityVariableRange = new(0f, 0f);

    protected const float kNotApplicable = float.NegativeInfinity;

    /// <summary>The jitter, drawn afresh at each query.</summary>
    protected float Jitter => UtilityVariableRange?.PickRandom() ?? 0f;

    protected Player? OwnPlayer => Player?.Value is { } p && p.IsAlive() ? p : null;

    protected static Match? MatchOf(Player? player) => player != null && player.Team.IsAlive() ? player.Team.Match : null;

    public T? GetPlayerAction<T>(string? name) where T : PlayerAction
    {
        var manager = PlayerAnimatorManager?.Value;
        return manager.IsAlive() ? manager.GetAction<T>(name) : null;
    }

    public override TreeStatus OnUpdate() => TreeStatus.Success;

    protected static bool HoldsBall(Player player) => player.PlayerInPossession();

    /// <summary>The ball's last holder exists and plays for the other side.</summary>
    protected static bool PreviousHolderIsOpponent(Player player, Ball? ball)
    {
        var previous = ball.IsAlive() ? ball.PreviousPossessionPlayer : null;
        return previous.IsAlive() && previous.Team.IsAlive() && !ReferenceEquals(previous.Team, player.Team);
    }

    protected static int BreakdownCount(Player player) =>
        player.Team.IsAlive() && player.Team.TeamAI.IsAlive() ? player.Team.TeamAI.ConsecutiveBreakdownCount : 0;
}

/// <summary>A scorer whose worth grows with a threat the tree rates elsewhere.</summary>
public abstract class ThreatUtility : PlayerUtility
{
    public SharedFloat ThreatValue = new();
    public SharedFloat MinimumThreat = new();
    public SharedFloat ThreatMultiplier = new();

    public float AdjustedThreatValue => MathF.Max((ThreatValue.Value - MinimumThreat.Value) * ThreatMultiplier.Value, 0f);
}

/// <summary>Holds (+infinity) while the score difference is in every state its flags name, else not applicable.</summary>
[TreeType]
public class WinUtility : PlayerUtility
{
    [Flags]
    public enum ScoreDifference
    {
        Winning = 1,
        Tied = 2,
        Losing = 4,
        LosingLots = 8,
    }

    public const int kLosingLotsMargin = 7;

    public ScoreDifference Difference = ScoreDifference.Winning;

    public static ScoreDifference GetScoreDifference(int difference) =>
        difference >= 1 ? ScoreDifference.Winning
        : difference == 0 ? ScoreDifference.Tied
        : difference >= -kLosingLotsMargin ? ScoreDifference.Losing
        : ScoreDifference.Losing | ScoreDifference.LosingLots;

    public override float GetUtility()
    {
        var player = OwnPlayer;
        var rules = MatchOf(player)?.Rules;
        if (player == null || !rules.IsAlive() || !player.Team.IsAlive()) return kNotApplicable;
        int difference = rules.GetScore(player.Team) - rules.GetScore(player.Team.OpposingTeam);
        return (GetScoreDifference(difference) & Difference) == Difference ? float.PositiveInfinity : kNotApplicable;
    }
}

/// <summary>The win test once the period's time has run out.</summary>
[TreeType]
public class EndPeriodWinUtility : WinUtility
{
    public override float GetUtility()
    {
        var clock = MatchOf(OwnPlayer)?.Clock;
        return clock.IsAlive() && clock.PeriodTimeEnded ? base.GetUtility() : kNotApplicable;
    }
}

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

        var aim = new Vector2(pitch.TouchLineOffset * Mathf.Sign(r.X) - r.X, kAimDepth - r.Y);
        float a = Mathf.InverseLerp(OffsetFromXCenter, 0f, MathF.Abs(r.X));
        float b = OffsetFromYCenter.InverseLerpMirroredCenter(r.Y);
        var weather = match!.Director.IsAlive() ? match.Director.WeatherController : null;
        float heading = player.Team.IsAlive() ? player.Team.TeamHeading.Y : 1f;
        var wind = (weather.IsAlive() ? weather.CurrentWindVelocity : Vector2.Zero) * heading;
        float c = Mathf.InverseLerp(WindAngleRange, 0f, AngleBetween(aim, wind));
        float s = Mathf.Lerp(0.8f, 1.3f, Mathf.InverseLerp(0f, WindSpeedRange, wind.Length()) * 0.5f);
        return a * b * c * s * Jitter;
    }

    /// <summary>Degrees between two directions; 0 when either is zero (no wind takes nothing away).</summary>
    public static float AngleBetween(Vector2 from, Vector2 to)
    {
        float denominator = from.Length() * to.Length();
        if (denominator < 1e-15f) return 0f;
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
        if (deficit < 0 || deficit >= rules.DropGoalPoints) return kNotApplicable;
        var r = player.RelativePitchPosition;
        float distance = pitch.TryLineOffset - r.Y;
        if (!OffsetFromTryLine.ContainsValue(distance)) return kNotApplicable;
        float remaining = match!.Clock.IsAlive() ? match.Clock.RemainingOfficialTime : NearEndMatchDuration;
        float lateness = NearEndMatchDuration > 0f ? Mathf.Clamp01((NearEndMatchDuration - remaining) / NearEndMatchDuration) : 1f;
        return Mathf.InverseLerp(OffsetFromCenter, 0f, MathF.Abs(r.X))
            * Mathf.InverseLerp(OffsetFromTryLine.MaximumValue, OffsetFromTryLine.MinimumValue, distance)
            * (lateness + 0.1f) + Jitter;
    }
}

/// <summary>Defending inside the own 22, more so as the opponents' phases mount.</summary>
[TreeType]
public class CloseDefenseUtility : PlayerUtility
{
    public int MinimumSuccessiveTackleCount = 3;

    public override float GetUtility()
    {
        var player = OwnPlayer;
        if (player == null || !player.PitchAreaTriggers.IsAlive()) return kNotApplicable;
        bool inOwn22 = (player.PitchAreaTriggers.CurrentLocation & PitchLocation.TwentyTwo) != 0 && player.RelativePitchPosition.Y < 0f;
        if (!inOwn22) return kNotApplicable;
        return BreakdownCount(player) - MinimumSuccessiveTackleCount + Jitter;
    }
}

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
