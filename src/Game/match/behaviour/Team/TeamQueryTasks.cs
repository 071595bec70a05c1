/*
 * Behaviour-tree leaves that look up a team, from the match, from another team or from a player,
 * and write it to a shared variable for other tasks to read; a condition at the end compares two
 * such variables. The match and player lookups return Failure before they write, so on a missing
 * source the target variable keeps the value it had.
 */
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.TeamBehavior;

// Which team is which, for the trees that hand restarts and messages to a side.

[TreeType]
public sealed class GetPossessionTeam : ActionTask
{
    public SharedMatch Match = new();
    public SharedTeam TargetVariable = new();

    public override TreeStatus OnUpdate()
    {
        if (Match.Value == null) return TreeStatus.Failure;
        TargetVariable.Value = Match.Value.PossessionTeam;
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class GetNonPossessionTeam : ActionTask
{
    public SharedMatch Match = new();
    public SharedTeam TargetVariable = new();

    public override TreeStatus OnUpdate()
    {
        if (Match.Value == null) return TreeStatus.Failure;
        TargetVariable.Value = Match.Value.NonPossessionTeam;
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class GetOpposingTeam : TeamTask
{
    public SharedTeam TargetVariable = new();

    protected override TreeStatus OnUpdate(Team team)
    {
        TargetVariable.Value = team.OpposingTeam;
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class GetTeamFromPlayer : ActionTask
{
    public SharedPlayer Player = new();
    public SharedBool ReturnOppositionTeam = new();
    public SharedTeam TargetVariable = new();

    public override TreeStatus OnUpdate()
    {
        var team = Player.Value.IsAlive() ? Player.Value.Team : null;
        // Without a live team the task fails here, which also keeps OpposingTeam from being read
        // on a null.
        if (!team.IsAlive()) return TreeStatus.Failure;
        TargetVariable.Value = ReturnOppositionTeam.Value ? team.OpposingTeam : team;
        return TreeStatus.Success;
    }
}

/// <summary>Two empty slots count as the same team.</summary>
[TreeType]
public sealed class CompareSharedTeam : ConditionalTask
{
    public SharedTeam Value = new();
    public SharedTeam Variable = new();

    /// <summary>
    /// Compares identity, so two different Team objects never match, whatever their contents; a
    /// null slot against a set one fails.
    /// </summary>
    public override TreeStatus OnUpdate() =>
        ReferenceEquals(Value.Value, Variable.Value) ? TreeStatus.Success : TreeStatus.Failure;
}
