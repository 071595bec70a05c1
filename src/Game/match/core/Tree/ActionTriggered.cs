/*
 * Looks up the controls on every update, from the Match component through its director, and asks
 * them about the named action; a null at any step gives Failure, the same as an untriggered
 * action.
 */
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

/// <summary>Whether the director's game controls raised the named action this frame.</summary>
[TreeType]
public sealed class ActionTriggered : ConditionalTask
{
    public SharedString ActionIdentifier = new();

    public override TreeStatus OnUpdate()
    {
        var controls = ResolveControls();
        return controls != null && controls.IsActionTriggered(ActionIdentifier.Value)
            ? TreeStatus.Success
            : TreeStatus.Failure;
    }

    private GameControls? ResolveControls()
    {
        var match = GetComponent<Match>();
        var director = match?.Director;
        return director?.GameControls;
    }
}
