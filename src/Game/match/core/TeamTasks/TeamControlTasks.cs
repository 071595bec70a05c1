using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.TeamBehavior;

// The team's controlled player, and whether the user or the AI is in charge of him.

[TreeType]
public sealed class CompareControlledPlayerValid : TeamFlagCondition
{
    protected override bool Test(Team team) =>
        team.TeamAI.IsAlive() && team.TeamAI!.PlayerControl.IsAlive() && team.TeamAI.PlayerControl!.ControlledPlayer.IsAlive();
}

[TreeType]
public sealed class SetControlledPlayer : ActionTask
{
    public SharedTeam Team = new();
    public SharedPlayer Player = new();

    public override TreeStatus OnUpdate()
    {
        var control = Control(Team.Value);
        if (control == null) return TreeStatus.Failure;
        control.ControlledPlayer = Player.Value.IsAlive() ? Player.Value!.PlayerAI : null;
        return TreeStatus.Success;
    }

    internal static TeamPlayerControl? Control(Team? team) =>
        team.IsAlive() && team!.TeamAI.IsAlive() && team.TeamAI!.PlayerControl.IsAlive() ? team.TeamAI.PlayerControl : null;
}

[TreeType]
public sealed class CompareUserControlled : ConditionalTask
{
    public SharedTeam Team = new();
    public bool Compare;

    public override TreeStatus OnUpdate()
    {
        var control = SetControlledPlayer.Control(Team.Value);
        if (control == null) return TreeStatus.Failure;
        return control.IsUserInCharge == Compare ? TreeStatus.Success : TreeStatus.Failure;
    }
}

[TreeType]
public sealed class GetTimewastingDelay : ActionTask
{
    public SharedMatch Match = new();
    public SharedTeam Team = new();
    public SharedFloat TimeWastingDelay = new();
    public SharedFloat UserTimeWastingDelay = new();
    public SharedFloat AITimeWastingDelay = new();

    public override TreeStatus OnUpdate()
    {
        var control = SetControlledPlayer.Control(Team.Value);
        if (control == null) return TreeStatus.Failure;
        TimeWastingDelay.Value = control.IsUserInCharge ? UserTimeWastingDelay.Value : AITimeWastingDelay.Value;
        return TreeStatus.Success;
    }
}
