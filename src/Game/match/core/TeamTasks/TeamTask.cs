using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.TeamBehavior;

/// <summary>A task on one team: fails while the team is missing or destroyed, else does its work on it.</summary>
public abstract class TeamTask : ActionTask
{
    public SharedTeam Team = new();

    public sealed override TreeStatus OnUpdate() => Team.Value.IsAlive() ? OnUpdate(Team.Value) : TreeStatus.Failure;

    protected abstract TreeStatus OnUpdate(Team team);

    /// <summary>The team's AI; none when the team or its AI is gone.</summary>
    public static TeamAI? AIOf(Team? team) => team.IsAlive() && team.TeamAI.IsAlive() ? team.TeamAI : null;

    /// <summary>The team's player control; none when it, the AI or the team is gone.</summary>
    public static TeamPlayerControl? ControlOf(Team? team) => AIOf(team) is { } ai && ai.PlayerControl.IsAlive() ? ai.PlayerControl : null;
}
