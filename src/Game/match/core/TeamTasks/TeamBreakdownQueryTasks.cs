/*
 * Lets a team's behaviour tree read the match's current breakdown and copy what it finds into
 * shared variables for later tasks. Three abstract bases hold the common path: find the breakdown,
 * fail without one, then call a subclass hook that picks the ranges, the player or the team. The
 * tasks change nothing in the breakdown themselves. Status matters as much as output: a player
 * query can stay Running while its place is empty, and some queries succeed with a null result.
 */
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.TeamBehavior;

// The current breakdown read for the team: the AI's joining pace, the side's players and the winning side.

/// <summary>The joining pace of the AI at a ruck or maul, read from the side's half-back.</summary>
public abstract class BreakdownAILimits<T> : ActionTask where T : Breakdown
{
    public SharedMatch Match = new();
    public SharedTeam Team = new();
    public SharedInt MinimumPlayersToAdd = new();
    public SharedInt MaximumPlayersToAdd = new();
    public SharedFloat MinimumWaitForAdd = new();
    public SharedFloat MaximumWaitForAdd = new();

    public override TreeStatus OnUpdate()
    {
        // The type test also fails the task when a breakdown of another kind is current: the ruck
        // version fails during a maul, and the reverse.
        if (!Match.Value.IsAlive() || Match.Value!.CurrentBreakdown is not T breakdown) return TreeStatus.Failure;
        var halfBack = breakdown.GetAllocatedHalfBack(Team.Value);
        if (!halfBack.IsAlive()) return TreeStatus.Failure;
        var limits = halfBack!.PlayerLimits.Breakdowns;
        var (players, wait) = Ranges(limits);
        // The outputs are written only past the checks above, so after a Failure they still hold
        // the values of an earlier pass.
        MinimumPlayersToAdd.Value = players.MinimumValue;
        MaximumPlayersToAdd.Value = players.MaximumValue;
        MinimumWaitForAdd.Value = wait.MinimumValue;
        MaximumWaitForAdd.Value = wait.MaximumValue;
        return TreeStatus.Success;
    }

    protected abstract (MinMaxRangeInt Players, MinMaxRangeFloat Wait) Ranges(BreakdownLimits limits);
}

[TreeType]
public sealed class GetRuckAILimits : BreakdownAILimits<Ruck>
{
    protected override (MinMaxRangeInt, MinMaxRangeFloat) Ranges(BreakdownLimits limits) =>
        (limits.RuckPlayersToAddRandomRange, limits.RuckWaitForAddRandomRange);
}

[TreeType]
public sealed class GetMaulAILimits : BreakdownAILimits<Maul>
{
    protected override (MinMaxRangeInt, MinMaxRangeFloat) Ranges(BreakdownLimits limits) =>
        (limits.MaulPlayersToAddRandomRange, limits.MaulWaitForAddRandomRange);
}

/// <summary>A player of the team's side of the current breakdown; the waiting kinds run until there is one.</summary>
public abstract class BreakdownPlayerQuery : TeamTask
{
    public SharedPlayer Responder = new();

    /// <summary>
    /// Decides what a null player means: Running, to look again on a later update, or Success with
    /// Responder left null.
    /// </summary>
    protected virtual bool WaitWhileEmpty => true;

    protected override TreeStatus OnUpdate(Team team)
    {
        var breakdown = BreakdownTaskHelpers.CurrentOf(team);
        if (breakdown == null || !TryFind(breakdown, team, out var player)) return TreeStatus.Failure;
        // Written even when the player is null, so a waiting query clears the previous responder
        // instead of leaving a stale one.
        Responder.Value = player;
        return WaitWhileEmpty && !player.IsAlive() ? TreeStatus.Running : TreeStatus.Success;
    }

    /// <summary>
    /// Returning false fails the query at once; returning true with a null player means the place
    /// exists but nobody holds it yet.
    /// </summary>
    protected abstract bool TryFind(Breakdown breakdown, Team team, out Player? player);
}

[TreeType]
public sealed class GetBreakdownHalfBack : BreakdownPlayerQuery
{
    protected override bool TryFind(Breakdown breakdown, Team team, out Player? player)
    {
        player = breakdown.GetAllocatedHalfBack(team);
        return true;
    }
}

[TreeType]
public sealed class GetBreakdownResponder : BreakdownPlayerQuery
{
    public int PositionIndex;

    protected override bool TryFind(Breakdown breakdown, Team team, out Player? player)
    {
        var side = breakdown.GetBreakdownTeam(team);
        player = null;
        // A missing side or an index outside the entry points fails instead of waiting. With 3
        // entry points, index 2 with no player keeps running, while index 3 fails.
        if (side == null || PositionIndex < 0 || PositionIndex >= side.EntryPoints.Count) return false;
        player = side.EntryPoints[PositionIndex].Player;
        return true;
    }
}

[TreeType]
public sealed class GetBreakdownImmediateWinner : BreakdownPlayerQuery
{
    /// <summary>
    /// Having nobody near is a valid answer here, so the task succeeds with a null Responder and
    /// the tree has to test the variable.
    /// </summary>
    protected override bool WaitWhileEmpty => false;

    protected override bool TryFind(Breakdown breakdown, Team team, out Player? player)
    {
        player = breakdown.GetFirstNearPlayer(team);
        return true;
    }
}

public abstract class BreakdownTeamQuery : ActionTask
{
    public SharedMatch Match = new();
    public SharedTeam Team = new();

    public override TreeStatus OnUpdate()
    {
        var breakdown = Match.Value.IsAlive() ? Match.Value!.CurrentBreakdown : null;
        if (breakdown == null) return TreeStatus.Failure;
        // Team is an output here, unlike in the tasks above: it is overwritten, with null when
        // Pick returns null, and the task still succeeds.
        Team.Value = Pick(breakdown);
        return TreeStatus.Success;
    }

    protected abstract Team? Pick(Breakdown breakdown);
}

[TreeType]
public sealed class GetBreakdownWinningTeam : BreakdownTeamQuery
{
    protected override Team? Pick(Breakdown breakdown) => breakdown.WinningTeam;
}

[TreeType]
public sealed class GetBreakdownLosingTeam : BreakdownTeamQuery
{
    protected override Team? Pick(Breakdown breakdown) => breakdown.LosingTeam;
}
