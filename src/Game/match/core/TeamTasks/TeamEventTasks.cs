/*
 * Passes events from a team to its players' AIs and messages through the match messenger or the
 * team's own message event. The event tasks walk the active players once, skip those without a
 * living AI, and succeed even if nobody qualified. Only PopQueuedMessage spans several updates:
 * OnStart subscribes, Receive fills a queue, OnUpdate takes one message from it and OnEnd
 * unsubscribes.
 */
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.TeamBehavior;

// Events the team hands its players all at once, and the messages it sends and waits for.

/// <summary>Hands one event object to the team's active players; they all share it, so later edits reach everyone.</summary>
[TreeType]
public sealed class FireEventOnPlayers : TeamTask
{
    public SharedMatch Match = new();
    public SharedBall Ball = new();
    public SharedBaseEvent Event = new();
    public bool CurrentEvent;
    public bool SubEvent;
    public bool OnlyInactive;
    public bool IncludePossessionPlayer;

    protected override TreeStatus OnUpdate(Team team)
    {
        var template = Event.Value;
        if (template == null) return TreeStatus.Failure;
        // Without a living ball there is no carrier to leave out, and the references written below
        // become null.
        var ball = Ball.Value.IsAlive() ? Ball.Value : null;
        foreach (var player in team.ActivePlayerList)
        {
            if (!player.IsAlive() || !player.PlayerAI.IsAlive()) continue;
            if (!IncludePossessionPlayer && ball != null && ReferenceEquals(ball.PossessionPlayer, player)) continue;
            if (OnlyInactive && !player.PlayerAI!.CanAct) continue;
            // These writes land on the shared event, so they must come before the fire calls; if
            // no player passes the filters, the event keeps its old references.
            template.ReferenceBall = ball;
            template.ReferencePlayer = ball?.PossessionPlayer;
            template.ReferencePosition = ball?.PitchPosition;
            // SubEvent wins over CurrentEvent when both are set.
            if (SubEvent) player.PlayerAI!.FireSubEvent(template);
            else if (CurrentEvent) player.PlayerAI!.FireEvent(template);
            else player.PlayerAI!.FireNextEvent(template);
        }
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class EndEvent : TeamTask
{
    public SharedString EventName = new();
    public SharedBaseEvent ExitEvent = new();

    protected override TreeStatus OnUpdate(Team team)
    {
        if (ExitEvent.Value == null) return TreeStatus.Failure;
        foreach (var player in team.ActivePlayerList)
        {
            var ai = player.IsAlive() ? player.PlayerAI : null;
            // Each matching player is fired the result of his own CopyOf call, not the ExitEvent
            // object itself as FireEventOnPlayers would do.
            if (ai.IsAlive() && ai!.GetCurrentEvent() == EventName.Value) ai.FireEvent(ai.CopyOf(ExitEvent.Value));
        }
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class EndDowned : TeamTask
{
    public SharedBaseEvent Event = new();
    public bool Fast;

    protected override TreeStatus OnUpdate(Team team)
    {
        foreach (var player in team.ActivePlayerList)
        {
            var ai = player.IsAlive() ? player.PlayerAI : null;
            // The event is optional here: without one, GetUpEvent receives a null name and the
            // player is still fired the result.
            if (ai.IsAlive() && ai!.IsDowned) ai.FireEvent(ai.GetUpEvent(Event.Value?.EventName, Fast));
        }
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class FireMessageOnMatch : ActionTask
{
    public SharedMatch Match = new();
    public SharedString MessageName = new();

    public override TreeStatus OnUpdate()
    {
        var messenger = Match.Value.IsAlive() ? Match.Value!.Messenger : null;
        if (!messenger.IsAlive()) return TreeStatus.Failure;
        var message = messenger!.NewMessage();
        // The name must be set before the invoke, since listeners are handed this same object.
        message.MessageName = MessageName.Value;
        messenger.InvokeMessage(message);
        return TreeStatus.Success;
    }
}

/// <summary>
/// Waits for the next message addressed to the team. It listens only while it runs and starts each run with an
/// empty queue, so a message left from an earlier phase is never taken for a new one.
/// </summary>
[TreeType]
public sealed class PopQueuedMessage : ActionTask
{
    public SharedTeam Team = new();
    public SharedBaseMessage BaseMessage = new();

    private readonly Queue<BaseMessage> _messages = new();
    private Team? _listening;

    public int QueuedCount => _messages.Count;

    public override void OnStart()
    {
        _messages.Clear();
        // Already listening to this team, so adding the listener again would queue each message
        // twice.
        if (ReferenceEquals(_listening, Team.Value)) return;
        StopListening();
        if (!Team.Value.IsAlive()) return;
        _listening = Team.Value;
        _listening!.OnTeamMessage.AddListener(Receive);
    }

    public override TreeStatus OnUpdate()
    {
        if (!_listening.IsAlive()) return TreeStatus.Failure;
        if (_messages.Count == 0) return TreeStatus.Running;
        // One message is taken per run, oldest first. If two arrive before this update, the second
        // stays queued until the next OnStart clears it.
        BaseMessage.Value = _messages.Dequeue();
        return TreeStatus.Success;
    }

    public override void OnEnd() => StopListening();

    private void Receive(BaseMessage message) => _messages.Enqueue(message);

    private void StopListening()
    {
        // A team that is no longer alive is not touched, but the reference is dropped either way
        // so the next OnStart can subscribe afresh.
        if (_listening.IsAlive()) _listening!.OnTeamMessage.RemoveListener(Receive);
        _listening = null;
    }
}
