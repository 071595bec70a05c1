/*
 * Copies parts of the match, its rules, its clock or a message into shared tree variables for
 * later tasks to use. MatchQueryTask turns a missing match or a false from Apply into Failure, and
 * MatchPositionQuery narrows that further to a single nullable position supplied by Read. The two
 * message readers and GetLineoutThrower write their own OnUpdate, the first two because they need
 * no match and the last because it may have to wait. Values are taken when the task runs and are
 * not refreshed afterwards, so a tree must run the query again after the match changes.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.MatchBehavior;

// Reads of the match into tree variables. Where the source is missing the task fails and leaves its
// output as it was.

/// <summary>Base of the tasks that read or write the match and may refuse.</summary>
public abstract class MatchQueryTask : ActionTask
{
    public SharedMatch Match = new();

    public override TreeStatus OnUpdate()
    {
        var match = Match.Value;
        return match != null && Apply(match) ? TreeStatus.Success : TreeStatus.Failure;
    }

    /// <summary>
    /// Called only with a non-null match. Return false before writing any output, so that a failed
    /// task leaves the variable's earlier value in place.
    /// </summary>
    protected abstract bool Apply(Match match);
}

[TreeType]
public sealed class GetBall : MatchQueryTask
{
    public SharedBall Ball = new();

    protected override bool Apply(Match match)
    {
        // Success means only that there was a match; the ball reference is passed on unchecked.
        Ball.Value = match.Ball;
        return true;
    }
}

[TreeType]
public sealed class GetTeam : MatchQueryTask
{
    /// <summary>
    /// These numbers are cast to int and passed to MatchTeamSelection.Select, as SetKickoffTeam
    /// does with its own enum. Renumbering a member here would select a different team.
    /// </summary>
    public enum SelectedTeam
    {
        HomeTeam = 0,
        AwayTeam = 1,
        UserTeam = 2,
        AITeam = 3,
    }

    public SelectedTeam TeamToGet;
    public SharedTeam Variable = new();

    protected override bool Apply(Match match)
    {
        Variable.Value = MatchTeamSelection.Select(match, (int)TeamToGet);
        return true;
    }
}

[TreeType]
public sealed class GetReferencePlayer : ActionTask
{
    public SharedBaseMessage Message = new();
    public SharedPlayer Player = new();

    public override TreeStatus OnUpdate()
    {
        if (Message.Value == null) return TreeStatus.Failure;
        // Only the message itself is tested. Its ReferencePlayer is copied as it stands, so
        // success does not promise a player.
        Player.Value = Message.Value.ReferencePlayer;
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class GetReferenceTeam : ActionTask
{
    public SharedBaseMessage Message = new();
    public SharedTeam Team = new();

    public override TreeStatus OnUpdate()
    {
        if (Message.Value == null) return TreeStatus.Failure;
        Team.Value = Message.Value.ReferenceTeam;
        return TreeStatus.Success;
    }
}

/// <summary>Base of the reads of one pitch position that may be missing.</summary>
public abstract class MatchPositionQuery : MatchQueryTask
{
    public SharedVector2 Position = new();

    /// <summary>
    /// Sealed so that the null check and the write stay together: a subclass supplies Read, and a
    /// null from it fails the task without touching Position.
    /// </summary>
    protected sealed override bool Apply(Match match)
    {
        var position = Read(match);
        if (!position.HasValue) return false;
        Position.Value = position.Value;
        return true;
    }

    protected abstract Vector2? Read(Match match);
}

[TreeType]
public sealed class GetBreakdownPosition : MatchPositionQuery
{
    /// <summary>
    /// The null-conditional access lifts the position to a nullable one, so having no current
    /// breakdown becomes a failure and not a position of zero.
    /// </summary>
    protected override Vector2? Read(Match match) => match.CurrentBreakdown?.CurrentPosition;
}

[TreeType]
public sealed class GetAdvantagePosition : MatchPositionQuery
{
    protected override Vector2? Read(Match match) => match.CurrentAdvantage?.AdvantagePosition;
}

[TreeType]
public sealed class GetKnockOnPosition : MatchPositionQuery
{
    protected override Vector2? Read(Match match) => match.CurrentKnockOn?.KnockOnPosition;
}

[TreeType]
public sealed class GetLastRestartOfPlayOrigin : MatchPositionQuery
{
    /// <summary>
    /// The origin is a plain vector and converts to a nullable that always has a value, so this
    /// task fails only when there is no match.
    /// </summary>
    protected override Vector2? Read(Match match) => match.LastRestartOfPlayOrigin;
}

/// <summary>Waits until the throwing side's first line-out place is taken.</summary>
[TreeType]
public sealed class GetLineoutThrower : ActionTask
{
    public SharedMatch Match = new();
    public SharedPlayer Thrower = new();

    public override TreeStatus OnUpdate()
    {
        var match = Match.Value;
        // The pattern also rejects a null match, a missing breakdown and a breakdown of another
        // kind. The breakdown is looked up each tick, so a wait ends in failure if the line-out
        // goes away.
        if (match?.CurrentBreakdown is not Lineout lineout) return TreeStatus.Failure;
        // Place 0 of the side in possession. The variable is written on each tick, so it holds
        // null while the task is still waiting.
        Thrower.Value = lineout.GetAllocatedPlayer(lineout.PossessionTeam, 0);
        return Thrower.Value == null ? TreeStatus.Running : TreeStatus.Success;
    }
}

[TreeType]
public sealed class GetKickType : MatchQueryTask
{
    public SharedKickType KickType = new();

    protected override bool Apply(Match match)
    {
        if (!match.Rules.IsAlive()) return false;
        // The default depends on the match state at this moment, so run this after the state has
        // been set up for the kick.
        KickType.Value = match.Rules.GetDefaultKickType(match.State);
        return true;
    }
}

[TreeType]
public sealed class GetPointsRules : MatchQueryTask
{
    public enum PointsType
    {
        Try = 0,
        Conversion = 1,
        Penalty = 2,
        DropGoal = 3,
    }

    public PointsType Points;
    public SharedInt Value = new();

    protected override bool Apply(Match match)
    {
        var rules = match.Rules;
        if (!rules.IsAlive()) return false;
        // The points come from the match's rules, so they follow the code being played. A value
        // outside the enum gives 0 and the task still succeeds.
        Value.Value = Points switch
        {
            PointsType.Try => rules.TryPoints,
            PointsType.Conversion => rules.ConversionPoints,
            PointsType.Penalty => rules.PenaltyPoints,
            PointsType.DropGoal => rules.DropGoalPoints,
            _ => 0,
        };
        return true;
    }
}

/// <summary>Normal time left in the match, or time left in the current period; seconds.</summary>
[TreeType]
public sealed class GetRemainingTime : MatchQueryTask
{
    public bool MatchTime;
    public SharedFloat Value = new();

    protected override bool Apply(Match match)
    {
        var clock = match.Clock;
        // Without a live clock the last value read stays in the variable, so check the task's
        // status before relying on it.
        if (!clock.IsAlive()) return false;
        Value.Value = MatchTime ? clock.RemainingOfficialTime : clock.RemainingPeriodTime;
        return true;
    }
}

[TreeType]
public sealed class GetTacklePhase : MatchQueryTask
{
    public SharedInt Phase = new();

    protected override bool Apply(Match match)
    {
        if (!match.Rules.IsAlive()) return false;
        Phase.Value = match.Rules.TacklePhase;
        return true;
    }
}

/// <summary>-1 under a zero-tackle restart so the first tackle after the kick counts as the zero tackle.</summary>
[TreeType]
public sealed class GetTacklePhaseShiftForRestart : MatchQueryTask
{
    public SharedInt TacklePhaseShift = new();

    protected override bool Apply(Match match)
    {
        // Under rules other than league the task fails instead of writing 0, which keeps "does not
        // apply" apart from "no shift".
        if (match.Rules is not MatchLeagueRules league || !league.IsAlive()) return false;
        TacklePhaseShift.Value = league.ZeroTackleFromRestartKick ? -1 : 0;
        return true;
    }
}
