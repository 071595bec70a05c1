/*
 * Scores defensive choices for a player: holding near the own line, and the standing and dive
 * tackles. TackleUtility.GetUtility picks the target, first from the player's current event and
 * then, if allowed, from the opposing ball carrier, and hands it to the subclass's TackleScore,
 * which asks the action for a quality. The subclasses also supply the action's name and say
 * whether unnamed events count.
 */
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

// Scorers of the defenders' options: holding the line near their own line, and the tackles.

/// <summary>Defending inside the own 22, more so as the opponents' phases mount.</summary>
[TreeType]
public class CloseDefenseUtility : PlayerUtility
{
    public int MinimumSuccessiveTackleCount = 3;

    public override float GetUtility()
    {
        var player = OwnPlayer;
        if (player == null || !player.PitchAreaTriggers.IsAlive()) return kNotApplicable;
        // The location flag is paired with a negative team-relative Y, which restricts it to the
        // own half.
        bool inOwn22 = (player.PitchAreaTriggers.CurrentLocation & PitchLocation.TwentyTwo) != 0 && player.RelativePitchPosition.Y < 0f;
        if (!inOwn22) return kNotApplicable;
        // A count of 5 against the minimum of 3 scores 2 plus jitter; a count of 1 scores -2, low
        // but still applicable.
        return BreakdownCount(player) - MinimumSuccessiveTackleCount + Jitter;
    }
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
        // The action is kept between queries and looked up again only when it is missing or
        // belongs to another player.
        if (_action == null || !ReferenceEquals(_action.Player, player)) _action = GetPlayerAction<T>(TackleActionName);
        var match = MatchOf(player);
        if (match != null && match.State.IsBreakdownState()) return 0f;
        var current = player.PlayerAI.IsAlive() ? player.PlayerAI.GetCurrentEventData() : null;
        if (current != null && (ConsiderUnnamedEvents || !string.IsNullOrEmpty(current.EventName)))
        {
            // An event with Tackle in its name, such as StandingTackled, ends the query at 0
            // before any target is considered, the carrier included. The match is case-sensitive.
            if (current.EventName != null && current.EventName.Contains("Tackle", StringComparison.Ordinal)) return 0f;
            if (current.ReferencePlayer.IsAlive()) return Score(current.ReferencePlayer);
        }
        // Reached also when the event has no live reference player, so the carrier is the fallback
        // target.
        var carrier = match.IsAlive() && match.Ball.IsAlive() ? match.Ball.PossessionPlayer : null;
        if (AllowAutoTacklePossessionPlayer && carrier.IsAlive() && !ReferenceEquals(carrier.Team, player.Team)) return Score(carrier);
        return 0f;
    }

    private float Score(Player target)
    {
        // Scores 0 when the action lookup found nothing or the target is already down.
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
        // While the target's StandingTackled event is active a dive scores 0, without asking the
        // action for a quality.
        if (target.PlayerAI.IsAlive() && target.PlayerAI.IsEventActive(kStandingTackledEventName)) return 0f;
        return action.GetTackleQuality(target, ImmediateUtility, false) + Jitter;
    }
}
