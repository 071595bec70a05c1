/*
 * Reads and sets the control object that TeamTask.ControlOf returns for a team, so a behaviour
 * tree can branch on it or change it. Without that object the tasks fail and write nothing. They
 * keep no state between updates; results go out through shared variables.
 */
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.TeamBehavior;

// The team's controlled player, and whether the user or the AI is in charge of him.

[TreeType]
public sealed class CompareControlledPlayerValid : TeamFlagCondition
{
    protected override bool Test(Team team) => TeamTask.ControlOf(team) is { } control && control.ControlledPlayer.IsAlive();
}

[TreeType]
public sealed class SetControlledPlayer : TeamTask
{
    public SharedPlayer Player = new();

    protected override TreeStatus OnUpdate(Team team)
    {
        var control = ControlOf(team);
        if (control == null) return TreeStatus.Failure;
        // A player who is not alive clears the controlled AI instead of failing, so this task also
        // serves to release control.
        control.ControlledPlayer = Player.Value.IsAlive() ? Player.Value!.PlayerAI : null;
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class CompareUserControlled : ConditionalTask
{
    public SharedTeam Team = new();
    public bool Compare;

    public override TreeStatus OnUpdate()
    {
        var control = TeamTask.ControlOf(Team.Value);
        if (control == null) return TreeStatus.Failure;
        // Compare is the expected answer: with Compare false the task succeeds while the AI is in
        // charge.
        return control.IsUserInCharge == Compare ? TreeStatus.Success : TreeStatus.Failure;
    }
}

[TreeType]
public sealed class GetTimewastingDelay : TeamTask
{
    public SharedMatch Match = new();
    public SharedFloat TimeWastingDelay = new();
    public SharedFloat UserTimeWastingDelay = new();
    public SharedFloat AITimeWastingDelay = new();

    protected override TreeStatus OnUpdate(Team team)
    {
        var control = ControlOf(team);
        if (control == null) return TreeStatus.Failure;
        TimeWastingDelay.Value = control.IsUserInCharge ? UserTimeWastingDelay.Value : AITimeWastingDelay.Value;
        return TreeStatus.Success;
    }
}
