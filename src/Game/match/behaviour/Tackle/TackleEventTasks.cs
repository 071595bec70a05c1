/*
 * Closes two generic firing tasks over TackleEvent and TackledEvent; the four classes differ only
 * in base and event type, so a change to how templates are filled must be repeated in each.
 */
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

// Firing the tackle events: the tackler's and the tackled carrier's.

[TreeType]
public class FireTackleEvent : FireEvent<TackleEvent>
{
    public SharedMatch Match = new();

    /// <summary>
    /// Reads Match.Value on each call, so a rebound match is picked up.
    /// </summary>
    protected override void FillTemplate(TackleEvent template) => EventTemplateFill.Possession(template, Match.Value);
}

[TreeType]
public class FireTackleEventOnPlayer : FireEventOnPlayer<TackleEvent>
{
    public SharedMatch Match = new();

    protected override void FillTemplate(TackleEvent template) => EventTemplateFill.Possession(template, Match.Value);
}

/// <summary>
/// The carrier's struggle tests for this type to read FromSecondTackler; a TackleEvent there counts
/// as a first tackler.
/// </summary>
[TreeType]
public class FireTackledEvent : FireEvent<TackledEvent>
{
    public SharedMatch Match = new();

    protected override void FillTemplate(TackledEvent template) => EventTemplateFill.Possession(template, Match.Value);
}

[TreeType]
public class FireTackledEventOnPlayer : FireEventOnPlayer<TackledEvent>
{
    public SharedMatch Match = new();

    protected override void FillTemplate(TackledEvent template) => EventTemplateFill.Possession(template, Match.Value);
}
