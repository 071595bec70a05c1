/*
 * Copies a team's event counts and its score margin into shared variables. TeamTask has already
 * failed a missing team; if the statistics or rules are missing, the task fails too and the
 * variable keeps its previous value.
 */
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.TeamBehavior;

// The team's statistics and its score against the other side.

[TreeType]
public sealed class GetPlayerEventCount : TeamTask
{
    public PlayerStatsEventType EventType;
    public SharedInt Value = new();

    protected override TreeStatus OnUpdate(Team team)
    {
        if (!team.TeamStats.IsAlive()) return TreeStatus.Failure;
        // The enum's type selects the GetEventCount overload: player events here, team events in
        // GetTeamEventCount.
        Value.Value = team.TeamStats.GetEventCount(EventType);
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class GetTeamEventCount : TeamTask
{
    public TeamStatsEventType EventType;
    public SharedInt Value = new();

    protected override TreeStatus OnUpdate(Team team)
    {
        if (!team.TeamStats.IsAlive()) return TreeStatus.Failure;
        Value.Value = team.TeamStats.GetEventCount(EventType);
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class GetScoreDifference : TeamTask
{
    public SharedMatch Match = new();
    public SharedInt Difference = new();

    protected override TreeStatus OnUpdate(Team team)
    {
        var rules = Match.Value.IsAlive() ? Match.Value!.Rules : null;
        if (!rules.IsAlive()) return TreeStatus.Failure;
        // Positive when this team leads: 17 against 20 gives -3.
        Difference.Value = rules.GetScore(team) - rules.GetScore(team.OpposingTeam);
        return TreeStatus.Success;
    }
}
