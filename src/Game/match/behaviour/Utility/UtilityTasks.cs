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
