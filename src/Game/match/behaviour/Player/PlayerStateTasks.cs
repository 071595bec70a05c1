/*
 * Gives the tree its tests on a player, plus tasks that read his AI limits, reset him or switch
 * him off. Each condition implements only Holds, and PlayerTreeCondition turns the answer into
 * Success or Failure, so no condition stays Running. The helpers Live and LiveAI turn missing or
 * destroyed objects into null, which lets a condition fail quietly through a pattern match. The
 * action tasks return Success even when the player is gone, so a caller cannot tell from the
 * status whether anything was done.
 */
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

// The player's own state: one-tick tests (Success when the condition holds, Failure otherwise), his AI limits,
// and resetting or disabling him.

/// <summary>Base of the player conditions.</summary>
public abstract class PlayerTreeCondition : ConditionalTask
{
    public override TreeStatus OnUpdate() => Holds() ? TreeStatus.Success : TreeStatus.Failure;

    protected abstract bool Holds();

    /// <summary>The variable's player when it is there and not destroyed.</summary>
    protected static Player? Live(SharedPlayer? variable) => variable?.Value is { } p && p.IsAlive() ? p : null;

    protected static PlayerAI? LiveAI(SharedPlayer? variable) => Live(variable) is { } p && p.PlayerAI.IsAlive() ? p.PlayerAI : null;

    /// <summary>
    /// The player is tested only for null, not for being destroyed, so pass in what Live returned.
    /// </summary>
    protected static Match? MatchOf(Player? player) => player != null && player.Team.IsAlive() ? player.Team.Match : null;
}

[TreeType]
public class PlayerCanAct : PlayerTreeCondition
{
    public SharedPlayer Player = new();

    protected override bool Holds() => LiveAI(Player) is { CanAct: true };
}

/// <summary>A player who is gone counts as downed.</summary>
[TreeType]
public class PlayerIsDowned : PlayerTreeCondition
{
    public SharedPlayer Player = new();

    /// <summary>
    /// A live player without a live AI is not downed; only a missing or destroyed player counts as
    /// downed by default.
    /// </summary>
    protected override bool Holds() => Live(Player) is not { } p || (p.PlayerAI.IsAlive() && p.PlayerAI.IsDowned);
}

[TreeType]
public class PlayerIsInOwnHalf : PlayerTreeCondition
{
    public SharedPlayer Player = new();

    /// <summary>
    /// Strictly below zero: a player exactly on 0 is not in his own half.
    /// </summary>
    protected override bool Holds() => Live(Player) is { } p && p.RelativePitchPosition.Y < 0f;
}

/// <summary>The opponent nearest the ball is closer to the player than the pressure distance.</summary>
[TreeType]
public class IsUnderPressure : PlayerTreeCondition
{
    public SharedPlayer Player = new();
    public SharedFloat MinimumPressureDistance = new();

    protected override bool Holds()
    {
        var player = Live(Player);
        var opponents = player != null && player.Team.IsAlive() ? player.Team.OpposingTeam : null;
        var blackboard = opponents.IsAlive() ? opponents.ActiveBlackboard : null;
        // Index 0 is the opponent nearest the ball, not nearest this player. An opponent standing
        // beside him but second closest to the ball puts him under no pressure.
        var nearest = blackboard?.GetPlayerByBallDistanceOrder(0);
        // The player cannot be null past the first test: without him there are no opponents, hence
        // no nearest. The distance must be strictly smaller than the minimum.
        return nearest.IsAlive()
            && System.Numerics.Vector2.Distance(player!.PitchPosition, nearest.PitchPosition) < MinimumPressureDistance.Value;
    }
}

[TreeType]
public class ComparePlayerPosition : PlayerTreeCondition
{
    public SharedPlayer Player = new();
    public PlayerPosition.Position ComparePosition;
    public PlayerPosition.Side CompareSide;

    protected override bool Holds() =>
        Live(Player) is { } p && p.PlayerPosition == ComparePosition && p.PlayerSide == CompareSide;
}

[TreeType]
public class IsActingSpecific : PlayerTreeCondition
{
    public SharedPlayer Player = new();
    public SharedString ActionName = new();

    /// <summary>
    /// A missing player, a destroyed state manager and a different action all give Failure.
    /// </summary>
    protected override bool Holds() =>
        Live(Player)?.PlayerStateManager is { } manager && manager.IsAlive() && manager.IsActingSpecific(ActionName.Value);
}

/// <summary>Reports, once per task, which of its inputs the tree left unbound or empty.</summary>
internal static class TreeInputReport
{
    // A span, not an array: the think-time getter asks this every time a player thinks.
    public static bool Missing(ref bool reported, TreeTask task, params ReadOnlySpan<(string Label, bool Missing)> inputs)
    {
        bool any = false;
        foreach (var input in inputs) any |= input.Missing;
        // The result stays true for as long as an input is missing; only the report is limited to
        // once, through the caller's flag.
        if (!any || reported) return any;
        reported = true;
        // Lists every input, not just the missing ones, for example "GetAILimits player:False
        // limits:True stats:False". The span is copied to an array only on this one-time path.
        Metrics.GenericTreeException(task.GetType().Name + " " + string.Join(" ", inputs.ToArray().Select(i => $"{i.Label}:{i.Missing}")));
        return true;
    }
}

[TreeType]
public class GetAILimits : ActionTask
{
    public SharedPlayer Player = new();
    public SharedFloat ActionThinkTime = new();
    public SharedFloat MovementThinkTime = new();
    public SharedFloat PassDelayTime = new();

    /// <summary>
    /// Belongs to this task instance and is not cleared here, so inputs that recover and go missing
    /// again are not reported a second time.
    /// </summary>
    private bool _reported;

    public override TreeStatus OnUpdate()
    {
        var player = Player.Value.IsAlive() ? Player.Value : null;
        var limits = player?.PlayerLimits.AI;
        var stats = player != null && player.PlayerStats.IsAlive() ? player.PlayerStats : null;
        // On a missing input the three think times keep their earlier values and the tree still
        // sees Success. The null-forgiving reads below depend on this exit.
        if (TreeInputReport.Missing(ref _reported, this, ("player", player == null), ("limits", limits == null), ("stats", stats == null)))
            return TreeStatus.Success;
        ActionThinkTime.Value = limits!.GetActionThinkDuration(stats!);
        MovementThinkTime.Value = limits.GetMovementThinkDuration(stats!);
        PassDelayTime.Value = limits.GetPassDelay(stats!);
        return TreeStatus.Success;
    }
}

[TreeType]
public class ResetPlayer : ActionTask
{
    public SharedPlayer Player = new();

    public override TreeStatus OnUpdate()
    {
        if (Player.Value.IsAlive()) Player.Value.Reset();
        return TreeStatus.Success;
    }
}

[TreeType]
public class DisablePlayer : ActionTask
{
    public SharedPlayer Player = new();

    public override TreeStatus OnUpdate()
    {
        // Deactivates the whole game object, and nothing in this task turns it back on.
        if (Player.Value.IsAlive()) Player.Value.GameObject.SetActive(false);
        return TreeStatus.Success;
    }
}

/// <summary>Left in old trees; it does nothing but say so.</summary>
[TreeType]
public class CollideWithPlayer : ActionTask
{
    public const string kObsoleteMessage = "Can remove this task.";

    public SharedBaseEvent Event = new();
    public SharedPlayer Player = new();
    public bool ApplyToThisPlayer = true;
    public bool ApplyToReferencePlayer = true;

    public override TreeStatus OnUpdate()
    {
        Log.Info(kObsoleteMessage);
        // Success, not Failure, lets a sequence that still contains this task go on to its next
        // child.
        return TreeStatus.Success;
    }
}
