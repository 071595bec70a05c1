using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.TeamBehavior;

// The team's statistics and its score against the other side.

[TreeType]
public sealed class GetPlayerEventCount : ActionTask
{
    public SharedTeam Team = new();
    public PlayerStatsEventType EventType;
    public SharedInt Value = new();

    public override TreeStatus OnUpdate()
    {
        if (!Team.Value.IsAlive() || !Team.Value!.TeamStats.IsAlive()) return TreeStatus.Failure;
        Value.Value = Team.Value.TeamStats!.GetEventCount(EventType);
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class GetTeamEventCount : ActionTask
{
    public SharedTeam Team = new();
    public TeamStatsEventType EventType;
    public SharedInt Value = new();

    public override TreeStatus OnUpdate()
    {
        if (!Team.Value.IsAlive() || !Team.Value!.TeamStats.IsAlive()) return TreeStatus.Failure;
        Value.Value = Team.Value.TeamStats!.GetEventCount(EventType);
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class GetScoreDifference : ActionTask
{
    public SharedMatch Match = new();
    public SharedTeam Team = new();
    public SharedInt Difference = new();

    public override TreeStatus OnUpdate()
    {
        var rules = Match.Value.IsAlive() ? Match.Value!.Rules : null;
        if (!rules.IsAlive() || !Team.Value.IsAlive()) return TreeStatus.Failure;
        Difference.Value = rules!.GetScore(Team.Value) - rules.GetScore(Team.Value!.OpposingTeam);
        return TreeStatus.Success;
    }
}
