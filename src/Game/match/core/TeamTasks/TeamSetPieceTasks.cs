/*
 * Lets behaviour trees read and drive the match's current line-out or scrum. LineoutTask looks the
 * line-out up on each update and passes it to Apply, while the scrum tasks start from TeamTask's
 * live team and check for a scrum themselves. The line-out getters stay Running until there is a
 * value to read, so one branch can wait for another's signal. EndLineout alone keeps state between
 * updates: it holds the line-out from OnStart to OnEnd and turns its catchers into a maul.
 */
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.TeamBehavior;

// Line-out lengths and signals, the end of a line-out, and the scrum's signals and pushes.

/// <summary>A task on the match's current line-out; fails when there is none.</summary>
public abstract class LineoutTask : ActionTask
{
    public SharedMatch Match = new();

    /// <summary>
    /// The line-out is looked up afresh on every update, so a task still waiting fails as soon as
    /// the current breakdown is no longer a line-out.
    /// </summary>
    public override TreeStatus OnUpdate() =>
        Match.Value.IsAlive() && Match.Value!.CurrentBreakdown is Lineout lineout ? Apply(lineout) : TreeStatus.Failure;

    protected abstract TreeStatus Apply(Lineout lineout);
}

[TreeType]
public sealed class GetLineoutActualLength : LineoutTask
{
    public SharedLineoutLength Length = new();

    protected override TreeStatus Apply(Lineout lineout)
    {
        // No length set yet means wait, not fail; Length keeps its old value meanwhile.
        if (lineout.ActualLength is not { } length) return TreeStatus.Running;
        Length.Value = length;
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class GetLineoutTacticalDecision : LineoutTask
{
    public SharedTeam Team = new();
    public SharedLineoutLength Length = new();

    protected override TreeStatus Apply(Lineout lineout)
    {
        if (!Team.Value.IsAlive()) return TreeStatus.Failure;
        // The decision is kept per team, so this waits only for the given team's own signal.
        if (lineout.GetTacticalDecision(Team.Value) is not { } length) return TreeStatus.Running;
        Length.Value = length;
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class LineoutSignalActualLength : LineoutTask
{
    public SharedLineoutLength Length = new();

    protected override TreeStatus Apply(Lineout lineout)
    {
        // Supplies the value that GetLineoutActualLength waits for on the same line-out.
        lineout.ActualLength = Length.Value;
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class LineoutSignalTacticalDecision : LineoutTask
{
    public SharedTeam Team = new();
    public SharedLineoutLength Length = new();

    protected override TreeStatus Apply(Lineout lineout)
    {
        if (!Team.Value.IsAlive()) return TreeStatus.Failure;
        lineout.SignalTacticalDecision(Team.Value, Length.Value);
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class LineoutSignalPhaseReady : LineoutTask
{
    public SharedTeam Team = new();
    public Lineout.Phase Phase;

    protected override TreeStatus Apply(Lineout lineout)
    {
        if (!Team.Value.IsAlive()) return TreeStatus.Failure;
        lineout.SignalTeamReady(Team.Value, Phase);
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class GetNextLineoutLength : ActionTask
{
    public SharedLineoutLength Length = new();

    public override TreeStatus OnUpdate()
    {
        // Steps the variable in place, so repeated runs cycle Short, Medium, Long, Short. The
        // default arm covers Long and also brings any other value back to Short.
        Length.Value = Length.Value switch
        {
            Lineout.Length.Short => Lineout.Length.Medium,
            Lineout.Length.Medium => Lineout.Length.Long,
            _ => Lineout.Length.Short,
        };
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class PickRandomLineoutLength : ActionTask
{
    /// <summary>
    /// Only lengths listed here can be picked, so a new enum value has to be added by hand.
    /// </summary>
    static readonly Lineout.Length[] s_lengths = [Lineout.Length.Short, Lineout.Length.Medium, Lineout.Length.Long];

    public SharedLineoutLength Length = new();

    public override TreeStatus OnUpdate()
    {
        Length.Value = s_lengths.RandomPick();
        return TreeStatus.Success;
    }
}

/// <summary>Ends the line-out once play leaves it and, when the catcher holds the ball, builds the maul round his group.</summary>
[TreeType]
public sealed class EndLineout : EndBreakdowns
{
    public SharedBaseEvent MaulEvent = new();
    public SharedBaseEvent MaulHalfBackEvent = new();

    /// <summary>
    /// Held from OnStart to OnEnd; null when the current breakdown was not a line-out, which makes
    /// OnUpdate fail.
    /// </summary>
    private Lineout? _lineout;

    public override void OnStart()
    {
        // Lets go of a line-out left from an earlier start before the field is overwritten, so
        // each Hold keeps its matching Release.
        _lineout?.Release();
        _lineout = BreakdownTaskHelpers.CurrentOf(Team.Value) as Lineout;
        // Read after play has left it: the match must not start it over as another line-out meanwhile.
        _lineout?.Hold();
    }

    public override TreeStatus OnUpdate()
    {
        var lineout = _lineout;
        var team = Team.Value;
        if (lineout == null || !team.IsAlive() || !team!.Match.IsAlive()) return TreeStatus.Failure;
        var match = team.Match!;
        // Waits here while the match is in the line-out state. Every path below returns Success or
        // Failure, so the rest runs once per start.
        if (match.State == DerirIvav.Match.MatchState.Lineout) return TreeStatus.Running;
        // Comes before the checks below, so a later Failure means no complete maul was set up, not
        // that this call was skipped. The line-out is still read afterwards, which is what the
        // hold is for.
        EndCurrent();

        lineout.GetWinningCatcherGroupEntryPoints(out var frontLift, out var catcher, out _);
        var catcherPlayer = catcher?.Player;
        if (!catcherPlayer.IsAlive()) return TreeStatus.Failure;
        // The winning catcher without the ball is a normal outcome: there is nothing to maul over,
        // so the task succeeds early.
        if (!catcherPlayer!.PlayerPossession.IsAlive() || !catcherPlayer.PlayerPossession!.HasPossession) return TreeStatus.Success;

        var maul = match.PotentialFutureBreakdown;
        var maulEvent = MaulEvent.Value;
        var halfBack = lineout.GetAllocatedHalfBack(team);
        if (maul == null || maulEvent == null || !halfBack.IsAlive() || !halfBack!.PlayerAI.IsAlive()) return TreeStatus.Failure;
        BreakdownTaskHelpers.ReferenceBall(maulEvent, match);
        bool winner = ReferenceEquals(lineout.WinningTeam, team);
        // The possession check above used the winning catcher for both sides. A losing team now
        // swaps in its own group: if A won and this runs for B, A's catcher must hold the ball but
        // B's catcher joins the maul.
        if (!winner) lineout.GetLosingCatcherGroupEntryPoints(out frontLift, out catcher, out _);

        if (catcher?.Player is { } ownCatcher && ownCatcher.IsAlive())
        {
            // Allocation comes first because JoinMaul then asks the maul for this player's
            // position.
            maul.AllocateFixedPlayerToBreakdown(ownCatcher);
            JoinMaul(maul, ownCatcher, maulEvent);
        }
        // Only the winners' front lifter is added here; the losing side brings its catcher alone.
        if (winner && frontLift?.Player is { } lift && lift.IsAlive())
        {
            maul.AllocatePlayerToBreakdown(lift);
            JoinMaul(maul, lift, maulEvent);
        }

        // Without this event the half-back is neither sent nor allocated, yet the task still
        // succeeds.
        if (MaulHalfBackEvent.Value is { } halfBackEvent)
        {
            BreakdownTaskHelpers.ReferenceBall(halfBackEvent, match);
            // His place is worked out before he joins, so the event aims him at where he will stand.
            halfBackEvent.ReferencePosition = maul.GetPlayerPosition(halfBack);
            halfBack.PlayerAI!.FireEvent(halfBack.PlayerAI!.CopyOf(halfBackEvent));
            maul.AllocateHalfBack(halfBack);
        }
        return TreeStatus.Success;
    }

    public override void OnEnd()
    {
        // Clearing the field after the release keeps the next OnStart from releasing the same
        // line-out twice.
        _lineout?.Release();
        _lineout = null;
    }

    /// <summary>
    /// One template serves the catcher and then the lifter: its ReferencePosition is rewritten for
    /// each player just before CopyOf, so that order must stay. A player without a live AI is still
    /// engaged but gets no event.
    /// </summary>
    private static void JoinMaul(Breakdown maul, Player player, BaseEvent template)
    {
        maul.EnsureEngagingPlayer(player);
        template.ReferencePosition = maul.GetPlayerPosition(player);
        if (player.PlayerAI.IsAlive()) player.PlayerAI!.FireEvent(player.PlayerAI!.CopyOf(template));
    }
}

[TreeType]
public sealed class ScrumSignalPhaseReady : TeamTask
{
    public SharedMatch Match = new();
    public Scrum.Phase Phase;

    protected override TreeStatus OnUpdate(Team team)
    {
        if (!Match.Value.IsAlive() || Match.Value!.CurrentBreakdown is not Scrum scrum) return TreeStatus.Failure;
        scrum.SignalTeamReady(team, Phase);
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class GetScrumPowerDifference : TeamTask
{
    public SharedFloat Value = new();

    protected override TreeStatus OnUpdate(Team team)
    {
        var opposing = team.OpposingTeam;
        if (!team.TeamStats.IsAlive() || !opposing.IsAlive() || !opposing!.TeamStats.IsAlive()) return TreeStatus.Failure;
        // Positive when this team is predicted to be the stronger: 820 against 790 gives 30, and
        // -30 when run for the other side.
        Value.Value = team.TeamStats.PredictedScrumWeightPower - opposing.TeamStats!.PredictedScrumWeightPower;
        return TreeStatus.Success;
    }
}

/// <summary>Sets the possession side's meter to its half-back's advantage amount; running it again changes nothing.</summary>
[TreeType]
public sealed class AddInitialScrumPush : TeamTask
{
    public SharedMatch Match = new();

    protected override TreeStatus OnUpdate(Team team)
    {
        if (!Match.Value.IsAlive() || Match.Value!.CurrentBreakdown is not Scrum scrum) return TreeStatus.Failure;
        // The side without possession succeeds without pushing, so the same branch can run for
        // both teams.
        if (!ReferenceEquals(Match.Value.PossessionTeam, team)) return TreeStatus.Success;
        var halfBack = scrum.GetAllocatedHalfBack(team);
        if (!halfBack.IsAlive()) return TreeStatus.Failure;
        var limits = halfBack!.PlayerLimits.Breakdowns;
        // Pushes only what is missing from the target: with an amount of 10 and a meter at 4 it
        // pushes 6, and at 10 it pushes 0. A meter already above the amount gets a negative push.
        scrum.Push(team, limits.ScrumAdvantagePushAmount - scrum.PossessionPush, false);
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class AddScrumPush : TeamTask
{
    public SharedMatch Match = new();
    public SharedFloat PushAmount = new();

    protected override TreeStatus OnUpdate(Team team)
    {
        if (!Match.Value.IsAlive() || Match.Value!.CurrentBreakdown is not Scrum scrum) return TreeStatus.Failure;
        // Pushes the given amount each time it runs, unlike AddInitialScrumPush, which works
        // towards a fixed level.
        scrum.Push(team, PushAmount.Value, true);
        return TreeStatus.Success;
    }
}
