using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.MatchBehavior;

// Bases of the rules tree's match tasks, and its reads and writes of the match's ball, teams and rules. A task
// whose match or source is missing fails and leaves its output as it was; an unbound match is a fault of the asset.

/// <summary>Base of the tasks that read or write the match and may refuse.</summary>
public abstract class MatchQueryTask : ActionTask
{
    public SharedMatch Match = new();

    public override TreeStatus OnUpdate()
    {
        var match = Match.Value;
        return match != null && Apply(match) ? TreeStatus.Success : TreeStatus.Failure;
    }

    protected abstract bool Apply(Match match);
}

/// <summary>Base of the tasks that do one thing to the match and succeed.</summary>
public abstract class MatchActionTask : ActionTask
{
    public SharedMatch Match = new();

    public override TreeStatus OnUpdate()
    {
        var match = Match.Value;
        if (match == null) return TreeStatus.Failure;
        Apply(match);
        return TreeStatus.Success;
    }

    protected abstract void Apply(Match match);
}

/// <summary>Base of the conditions that compare a match flag with an expected value.</summary>
public abstract class MatchFlagCondition : ConditionalTask
{
    public SharedMatch Match = new();

    public override TreeStatus OnUpdate()
    {
        var match = Match.Value;
        if (match == null) return TreeStatus.Failure;
        return Flag(match) == Expected ? TreeStatus.Success : TreeStatus.Failure;
    }

    protected abstract bool Flag(Match match);

    protected abstract bool Expected { get; }
}

/// <summary>Base of the conditions that answer yes, no or "cannot tell" (which fails).</summary>
public abstract class MatchCondition : ConditionalTask
{
    public SharedMatch Match = new();

    public override TreeStatus OnUpdate()
    {
        var match = Match.Value;
        if (match == null) return TreeStatus.Failure;
        return Test(match) == true ? TreeStatus.Success : TreeStatus.Failure;
    }

    protected abstract bool? Test(Match match);
}

/// <summary>Base of the reads of one pitch position that may be missing.</summary>
public abstract class MatchPositionQuery : MatchQueryTask
{
    public SharedVector2 Position = new();

    protected sealed override bool Apply(Match match)
    {
        var position = Read(match);
        if (!position.HasValue) return false;
        Position.Value = position.Value;
        return true;
    }

    protected abstract Vector2? Read(Match match);
}

/// <summary>Picks one team of the match by the selection shared by the team-choosing tasks.</summary>
public static class MatchTeamSelection
{
    /// <summary>0 home, 1 away, 2 the user's team, 3 the AI's team (the last two may be none).</summary>
    public static Team? Select(Match match, int selection) => selection switch
    {
        0 => match.HomeTeam,
        1 => match.AwayTeam,
        2 => match.UserTeam,
        3 => match.AITeam,
        _ => null,
    };
}

[TreeType]
public sealed class GetBall : MatchQueryTask
{
    public SharedBall Ball = new();

    protected override bool Apply(Match match)
    {
        Ball.Value = match.Ball;
        return true;
    }
}

[TreeType]
public sealed class GetTeam : MatchQueryTask
{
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
public sealed class SetPossessionTeam : MatchActionTask
{
    public SharedTeam Team = new();

    protected override void Apply(Match match) => match.PossessionTeam = Team.Value;
}

[TreeType]
public sealed class SetPossessionTeamSelect : MatchActionTask
{
    public enum SelectedTeam
    {
        HomeTeam = 0,
        AwayTeam = 1,
        UserTeam = 2,
        AITeam = 3,
    }

    public SelectedTeam TeamToSet;
    public SharedTeam PossessionTeam = new();

    protected override void Apply(Match match)
    {
        var team = MatchTeamSelection.Select(match, (int)TeamToSet);
        match.PossessionTeam = team;
        PossessionTeam.Value = team;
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
