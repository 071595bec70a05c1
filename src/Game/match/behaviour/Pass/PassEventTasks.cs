/*
 * Supplies the behaviour-tree tasks that fire pass, offload and lineout events. The firing itself
 * is inherited from FireEvent or FireEventOnPlayer; a task here only overrides FillTemplate to
 * complete the event through EventTemplateFill. The twins ending in OnPlayer use the same helpers
 * and differ in their base class, and for offloads and lineouts also in what they pass to the
 * helper.
 */
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

// Firing the pass and offload events, to the receiver the AI chose where it chooses one.

[TreeType]
public class FirePassToDirectionEvent : FireEvent<PassToDirectionEvent>
{
    public SharedMatch Match = new();

    protected override void FillTemplate(PassToDirectionEvent template) => EventTemplateFill.Ball(template, Match.Value);
}

/// <summary>
/// No FillTemplate override here, so this class adds nothing of its own to the template, not even
/// the match ball its twin fills in.
/// </summary>
[TreeType]
public class FirePassToDirectionEventOnPlayer : FireEventOnPlayer<PassToDirectionEvent>
{
}

[TreeType]
public class FireAIPassToPlayerEvent : FireEvent<BaseEvent>
{
    public SharedMatch Match = new();
    /// <summary>
    /// May be null; it is handed to EventTemplateFill.AIPass as it stands.
    /// </summary>
    public PassUtility? PassUtility;

    protected override void FillTemplate(BaseEvent template) => EventTemplateFill.AIPass(template, Match.Value, PassUtility);
}

[TreeType]
public class FireAIPassToPlayerEventOnPlayer : FireEventOnPlayer<BaseEvent>
{
    public SharedMatch Match = new();
    public PassUtility? PassUtility;

    protected override void FillTemplate(BaseEvent template) => EventTemplateFill.AIPass(template, Match.Value, PassUtility);
}

[TreeType]
public class FireAIOffloadToPlayerEvent : FireEvent<PassToDirectionEvent>
{
    public SharedMatch Match = new();
    public OffloadUtility? OffloadUtility;

    /// <summary>
    /// setLength is true here, so the length in the template is not the one to rely on; the
    /// OnPlayer twin passes false.
    /// </summary>
    protected override void FillTemplate(PassToDirectionEvent template) =>
        EventTemplateFill.AIOffload(template, Match.Value, OffloadUtility, setLength: true);
}

/// <summary>As its twin, but the length stays as the template has it.</summary>
[TreeType]
public class FireAIOffloadToPlayerEventOnPlayer : FireEventOnPlayer<PassToDirectionEvent>
{
    public SharedMatch Match = new();
    public OffloadUtility? OffloadUtility;

    protected override void FillTemplate(PassToDirectionEvent template) =>
        EventTemplateFill.AIOffload(template, Match.Value, OffloadUtility, setLength: false);
}

[TreeType]
public class FireAILineoutPassEvent : FireEvent<BaseEvent>
{
    public SharedMatch Match = new();
    public SharedPlayer Player = new();

    protected override void FillTemplate(BaseEvent template)
    {
        var player = Player.Value;
        // A missing or destroyed player gives a null team, and the fill is still called.
        EventTemplateFill.LineoutPass(template, Match.Value, player.IsAlive() ? player.Team : null);
    }
}

[TreeType]
public class FireAILineoutPassEventOnPlayer : FireEventOnPlayer<BaseEvent>
{
    public SharedMatch Match = new();

    /// <summary>
    /// The team comes from the player the event is aimed at, so this twin needs no Player variable.
    /// </summary>
    protected override void FillTemplate(BaseEvent template) => EventTemplateFill.LineoutPass(template, Match.Value, Target?.Team);
}
