/*
 * Fetches messages into a shared variable and lets later tasks test or unpack them. WaitForMessage
 * listens to the match's messenger between its start and end, while PopQueuedMessage takes from
 * the queue held by the rules. The comparing and reading tasks fail while their message variable
 * is empty, so one of the fetching tasks has to fill it first.
 */
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.MatchBehavior;

// Reading the match's messages: waiting for one, taking the queued ones and testing what they say.

/// <summary>Waits for a match-level message with one of the names; only messages sent while it runs count.</summary>
[TreeType]
public sealed class WaitForMessage : ActionTask
{
    public SharedMatch Match = new();
    public string[] CompareMessageNames = [];
    public SharedBaseMessage Message = new();

    private MatchMessenger? _messenger;

    public override void OnStart()
    {
        // Without this reset, a message left from an earlier run would complete the wait at once.
        Message.Value = null;
        // The messenger is kept so that OnEnd unsubscribes from the same one even if the match
        // variable has changed. With no live match nothing is subscribed, and the task goes on
        // running.
        _messenger = Match.Value.IsAlive() ? Match.Value.Messenger : null;
        _messenger?.OnMatchMessage.AddListenerIfNotPresent(OnMessage);
    }

    public override TreeStatus OnUpdate() => Message.Value == null ? TreeStatus.Running : TreeStatus.Success;

    public override void OnEnd()
    {
        _messenger?.OnMatchMessage.RemoveListener(OnMessage);
        _messenger = null;
    }

    private void OnMessage(BaseMessage message)
    {
        // Names must match exactly, and an empty list accepts none. If two accepted messages
        // arrive before the next update, the later one replaces the earlier.
        if (message.MessageName != null && Array.IndexOf(CompareMessageNames, message.MessageName) >= 0) Message.Value = message;
    }
}

/// <summary>Takes the oldest queued player message, one per tick; waits while the queue is empty.</summary>
[TreeType]
public sealed class PopQueuedMessage : ActionTask
{
    public SharedMatch Match = new();
    public SharedBaseMessage BaseMessage = new();

    public override TreeStatus OnUpdate()
    {
        var rules = Match.Value.IsAlive() ? Match.Value.Rules : null;
        // Missing rules fail the task, whereas an empty queue only keeps it waiting.
        if (!rules.IsAlive()) return TreeStatus.Failure;
        if (!rules.HasQueuedMessages) return TreeStatus.Running;
        BaseMessage.Value = rules.PopMessage();
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class ClearQueuedMessages : ActionTask
{
    public SharedMatch Match = new();
    public SharedBaseMessage BaseMessage = new();

    public override TreeStatus OnUpdate()
    {
        var rules = Match.Value.IsAlive() ? Match.Value.Rules : null;
        if (!rules.IsAlive()) return TreeStatus.Failure;
        // Messages not yet popped are discarded; one already popped stays in its shared variable.
        rules.ClearMessages();
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class CompareMessageName : ConditionalTask
{
    public SharedBaseMessage Message = new();
    public SharedString Name = new();

    public override TreeStatus OnUpdate()
    {
        var name = Message.Value?.MessageName;
        // Two missing names do not count as equal.
        return name != null && Name.Value != null && string.Equals(name, Name.Value, StringComparison.Ordinal)
            ? TreeStatus.Success
            : TreeStatus.Failure;
    }
}

[TreeType]
public sealed class CompareReferenceBall : ConditionalTask
{
    public SharedBaseMessage BaseMessage = new();
    public SharedBall Ball = new();

    /// <summary>
    /// Compares identity, so a message that carries no ball matches an unset Ball.
    /// </summary>
    public override TreeStatus OnUpdate() =>
        BaseMessage.Value != null && ReferenceEquals(BaseMessage.Value.ReferenceBall, Ball.Value) ? TreeStatus.Success : TreeStatus.Failure;
}

[TreeType]
public sealed class GetReferencePlayer : ActionTask
{
    public SharedBaseMessage Message = new();
    public SharedPlayer Player = new();

    public override TreeStatus OnUpdate()
    {
        if (Message.Value == null) return TreeStatus.Failure;
        // Success means only that there was a message; its player is passed on unchecked, so later
        // tasks must test it themselves.
        Player.Value = Message.Value.ReferencePlayer;
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class GetReferenceTeam : ActionTask
{
    public SharedBaseMessage Message = new();
    public SharedTeam Team = new();

    public override TreeStatus OnUpdate()
    {
        if (Message.Value == null) return TreeStatus.Failure;
        // The team is taken from the message itself, not derived from its player.
        Team.Value = Message.Value.ReferenceTeam;
        return TreeStatus.Success;
    }
}
