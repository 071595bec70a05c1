/*
 * Conditions here test an event held in a tree variable, or the events a player's PlayerAI holds,
 * and change nothing; a missing event or player makes them false. The tests on a reference player
 * take him from the event, then ask his own PlayerAI once both are alive. One action instead
 * writes, copying an event's time into a wait variable as it is entered.
 */
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

// Tests and reads of the events the player trees hold.

[TreeType]
public class CompareEventName : PlayerTreeCondition
{
    public SharedBaseEvent Event = new();
    public SharedString Compare = new();

    /// <summary>
    /// The match is case-sensitive. No event is false whatever the compared name, but an event
    /// whose name is null does equal a null Compare.
    /// </summary>
    protected override bool Holds() => Event.Value is { } e && string.Equals(e.EventName, Compare.Value, StringComparison.Ordinal);
}

/// <summary>The player's main event, or with <see cref="CurrentEvent"/> false his next-event slot only.</summary>
[TreeType]
public class CompareEventNameOnPlayer : PlayerTreeCondition
{
    public SharedPlayer Player = new();
    public SharedString Compare = new();
    public bool CurrentEvent = true;

    protected override bool Holds() =>
        LiveAI(Player) is { } ai && (CurrentEvent ? ai.IsEventActive(Compare.Value) : ai.IsNextEventPrepared(Compare.Value));
}

[TreeType]
public class CompareEventNameOnReferencePlayer : PlayerTreeCondition
{
    public SharedBaseEvent Event = new();
    public SharedString Compare = new();

    protected override bool Holds()
    {
        var other = Event.Value?.ReferencePlayer;
        // The event only supplies the player: Compare is tested against his own PlayerAI, not
        // against this event's name.
        return other.IsAlive() && other.PlayerAI.IsAlive() && other.PlayerAI.IsEventActive(Compare.Value);
    }
}

[TreeType]
public class IsEventDefined : PlayerTreeCondition
{
    public SharedBaseEvent Event = new();

    /// <summary>
    /// An event object without a name counts as undefined, in step with EventSelector, which routes
    /// no such event.
    /// </summary>
    protected override bool Holds() => !string.IsNullOrEmpty(Event.Value?.EventName);
}

[TreeType]
public class IsEventDefinedOnPlayer : PlayerTreeCondition
{
    public SharedPlayer Player = new();

    protected override bool Holds() => !string.IsNullOrEmpty(LiveAI(Player)?.GetCurrentEvent());
}

[TreeType]
public class IsEventReferencePlayerDowned : PlayerTreeCondition
{
    public SharedBaseEvent Event = new();

    protected override bool Holds()
    {
        var other = Event.Value?.ReferencePlayer;
        return other.IsAlive() && other.PlayerAI.IsAlive() && other.PlayerAI.IsDowned;
    }
}

/// <summary>On entry, the wait becomes the event's reference time; an event without one leaves it as it was.</summary>
[TreeType]
public class SetWaitTimeFromEventReferenceTime : ActionTask
{
    public SharedBaseEvent Event = new();
    public SharedFloat WaitTime = 0f;

    public override void OnStart()
    {
        // Only null is skipped: a reference time of 0 still overwrites, so a wait of 2.5 becomes
        // 0.
        if (Event.Value?.ReferenceTime is { } time) WaitTime.Value = time;
    }

    public override TreeStatus OnUpdate() => TreeStatus.Success;
}
