using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

// The sidestep, and firing its events; a pick-and-go is a sidestep out of a breakdown.

/// <summary>The side-step the event asks for; without a dodge event nothing is played.</summary>
[TreeType]
public class DodgeToDirectionTask : PlayerTask<DodgeAction>
{
    public const string kActionName = "Dodge";

    public SharedPlayerMovementController MovementController = new();

    public override string ActionName => kActionName;

    public override void OnStart()
    {
        base.OnStart();
        if (Action == null || Event.Value is not DodgeToDirectionEvent dodge) return;
        Action.DodgeDirection = dodge.Direction;
        Action.BeginAction();
    }
}

[TreeType]
public class FireDodgeToDirectionEvent : FireEvent<DodgeToDirectionEvent>
{
}

[TreeType]
public class FireDodgeToDirectionEventOnPlayer : FireEventOnPlayer<DodgeToDirectionEvent>
{
}

[TreeType]
public class FirePickAndGoEvent : FireDodgeToDirectionEvent
{
    public SharedMatch Match = new();

    protected override void FillTemplate(DodgeToDirectionEvent template) => EventTemplateFill.Ball(template, Match.Value);
}

[TreeType]
public class FirePickAndGoEventOnPlayer : FireDodgeToDirectionEventOnPlayer
{
    public SharedMatch Match = new();

    protected override void FillTemplate(DodgeToDirectionEvent template) => EventTemplateFill.Ball(template, Match.Value);
}
