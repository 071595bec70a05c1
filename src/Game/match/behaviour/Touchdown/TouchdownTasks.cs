using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

// Scorers, conditions and getters that read the carrier's grounding options and the tacklers' actions.

internal static class TouchdownReading
{
    public static TouchdownCalculation? Of(Player? player) =>
        player != null && player.PlayerPossession.IsAlive() ? player.PlayerPossession.TouchdownCalculation : null;

    /// <summary>The best grounding's type when any grounding is possible.</summary>
    public static TouchdownAction.Type? BestType(Player? player)
    {
        var calculation = Of(player);
        if (calculation == null || !calculation.IsPossible) return null;
        return calculation.BestResult?.TouchdownType;
    }

    public static bool Matches(TouchdownAction.Type? type, bool scoreTry) =>
        type is { } t && (scoreTry ? t.ForTryScore() : t.ForDefenseTouchdown());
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

/// <summary>
/// A tackle on the player named by the tackler's event, or on the opposing carrier when allowed. Not applicable
/// answers 0 here, not negative infinity: these branches always stay open.
/// </summary>
public abstract class TackleUtility<T> : PlayerUtility where T : PlayerAction
{
    public bool AllowAutoTacklePossessionPlayer;
    public bool ImmediateUtility;

    protected T? _action;

    protected abstract string TackleActionName { get; }

    /// <summary>Whether an event without a name still names a target.</summary>
    protected abstract bool ConsiderUnnamedEvents { get; }

    protected abstract float TackleScore(T action, Player target);

    public override float GetUtility()
    {
        var player = OwnPlayer;
        if (player == null) return 0f;
        if (_action == null || !ReferenceEquals(_action.Player, player)) _action = GetPlayerAction<T>(TackleActionName);
        var match = MatchOf(player);
        if (match != null && match.State.IsBreakdownState()) return 0f;
        var current = player.PlayerAI.IsAlive() ? player.PlayerAI.GetCurrentEventData() : null;
        if (current != null && (ConsiderUnnamedEvents || !string.IsNullOrEmpty(current.EventName)))
        {
            if (current.EventName != null && current.EventName.Contains("Tackle", StringComparison.Ordinal)) return 0f;
            if (current.ReferencePlayer.IsAlive()) return Score(current.ReferencePlayer);
        }
        var carrier = match.IsAlive() && match.Ball.IsAlive() ? match.Ball.PossessionPlayer : null;
        if (AllowAutoTacklePossessionPlayer && carrier.IsAlive() && !ReferenceEquals(carrier.Team, player.Team)) return Score(carrier);
        return 0f;
    }

    private float Score(Player target)
    {
        if (_action == null || (target.PlayerAI.IsAlive() && target.PlayerAI.IsDowned)) return 0f;
        return TackleScore(_action, target);
    }
}

[TreeType]
public class StandingTackleUtility : TackleUtility<StandingTackleGrabAction>
{
    public StandingTackleUtility() => ImmediateUtility = true;

    protected override string TackleActionName => Breakdown.kStandingTackleGrabActionName;

    protected override bool ConsiderUnnamedEvents => true;

    protected override float TackleScore(StandingTackleGrabAction action, Player target) =>
        action.GetGrabQuality(target, ImmediateUtility, false) + Jitter;
}

[TreeType]
public class DiveTackleUtility : TackleUtility<DiveTackleAction>
{
    public const string kDiveTackleActionName = "Dive Tackle";
    public const string kStandingTackledEventName = "StandingTackled";

    protected override string TackleActionName => kDiveTackleActionName;

    protected override bool ConsiderUnnamedEvents => false;

    protected override float TackleScore(DiveTackleAction action, Player target)
    {
        if (target.PlayerAI.IsAlive() && target.PlayerAI.IsEventActive(kStandingTackledEventName)) return 0f;
        return action.GetTackleQuality(target, ImmediateUtility, false) + Jitter;
    }
}

/// <summary>The player may ground the ball defensively beyond a try line (and, to avoid a 5 m scrum, only from an opponent's kick).</summary>
[TreeType]
public class IsGroundBallPossible : PlayerTreeCondition
{
    public SharedPlayer Player = new();
    public SharedBool Prevent5mScrum = new();

    protected override bool Holds()
    {
        var player = Live(Player);
        var calculation = TouchdownReading.Of(player);
        var pitch = MatchOf(player)?.Pitch;
        if (calculation == null || pitch == null || !calculation[TouchdownAction.Type.Touchdown].IsPossible) return false;
        if (MathF.Abs(player!.PitchPosition.Y) <= pitch.TryLineOffset) return false;
        if (!Prevent5mScrum.Value) return true;
        var ball = player.PlayerPossession!.PossessionBall ?? MatchOf(player)?.Ball;
        var previous = ball.IsAlive() ? ball.PreviousPossessionPlayer : null;
        return previous.IsAlive() && previous.Team.IsAlive() && !ReferenceEquals(previous.Team, player.Team);
    }
}

/// <summary>A grounding is possible and it is not the defensive one (not in the player's own in-goal).</summary>
[TreeType]
public class IsTryPossible : PlayerTreeCondition
{
    public SharedPlayer Player = new();

    protected override bool Holds()
    {
        var calculation = TouchdownReading.Of(Live(Player));
        return calculation != null && calculation.IsPossible && !calculation[TouchdownAction.Type.Touchdown].IsPossible;
    }
}
