using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.TeamBehavior;

// Line-out and scrum signals, events for many players at once, and the team's messages.

/// <summary>A task on the match's current line-out; fails when there is none.</summary>
public abstract class LineoutTask : ActionTask
{
    public SharedMatch Match = new();

    public override TreeStatus OnUpdate() =>
        Match.Value.IsAlive() && Match.Value!.CurrentBreakdown is Lineout lineout ? Apply(lineout) : TreeStatus.Failure;

    protected abstract TreeStatus Apply(Lineout lineout);
}

[TreeType]
public sealed class GetLineoutActualLength : LineoutTask
{
    public SharedLineoutLength Length = new();

    protected override TreeStatus Apply(Lineout lineout)
    {
        if (lineout.ActualLength is not { } length) return TreeStatus.Running;
        Length.Value = length;
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class GetLineoutTacticalDecision : LineoutTask
{
    public SharedTeam Team = new();
    public SharedLineoutLength Length = new();

    protected override TreeStatus Apply(Lineout lineout)
    {
        if (!Team.Value.IsAlive()) return TreeStatus.Failure;
        if (lineout.GetTacticalDecision(Team.Value) is not { } length) return TreeStatus.Running;
        Length.Value = length;
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class LineoutSignalActualLength : LineoutTask
{
    public SharedLineoutLength Length = new();

    protected override TreeStatus Apply(Lineout lineout)
    {
        lineout.ActualLength = Length.Value;
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class LineoutSignalTacticalDecision : LineoutTask
{
    public SharedTeam Team = new();
    public SharedLineoutLength Length = new();

    protected override TreeStatus Apply(Lineout lineout)
    {
        if (!Team.Value.IsAlive()) return TreeStatus.Failure;
        lineout.SignalTacticalDecision(Team.Value, Length.Value);
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class LineoutSignalPhaseReady : LineoutTask
{
    public SharedTeam Team = new();
    public Lineout.Phase Phase;

    protected override TreeStatus Apply(Lineout lineout)
    {
        if (!Team.Value.IsAlive()) return TreeStatus.Failure;
        lineout.SignalTeamReady(Team.Value, Phase);
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class ScrumSignalPhaseReady : ActionTask
{
    public SharedMatch Match = new();
    public SharedTeam Team = new();
    public Scrum.Phase Phase;

    public override TreeStatus OnUpdate()
    {
        if (!Match.Value.IsAlive() || Match.Value!.CurrentBreakdown is not Scrum scrum || !Team.Value.IsAlive()) return TreeStatus.Failure;
        scrum.SignalTeamReady(Team.Value, Phase);
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class GetNextLineoutLength : ActionTask
{
    public SharedLineoutLength Length = new();

    public override TreeStatus OnUpdate()
    {
        Length.Value = Length.Value switch
        {
            Lineout.Length.Short => Lineout.Length.Medium,
            Lineout.Length.Medium => Lineout.Length.Long,
            _ => Lineout.Length.Short,
        };
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class PickRandomLineoutLength : ActionTask
{
    static readonly Lineout.Length[] kLengths = [Lineout.Length.Short, Lineout.Length.Medium, Lineout.Length.Long];

    public SharedLineoutLength Length = new();

    public override TreeStatus OnUpdate()
    {
        Length.Value = kLengths.RandomPick();
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class GetScrumPowerDifference : ActionTask
{
    public SharedTeam Team = new();
    public SharedFloat Value = new();

    public override TreeStatus OnUpdate()
    {
        var team = Team.Value;
        var opposing = team.IsAlive() ? team!.OpposingTeam : null;
        if (!team.IsAlive() || !team!.TeamStats.IsAlive() || !opposing.IsAlive() || !opposing!.TeamStats.IsAlive()) return TreeStatus.Failure;
        Value.Value = team.TeamStats!.PredictedScrumWeightPower - opposing.TeamStats!.PredictedScrumWeightPower;
        return TreeStatus.Success;
    }
}

/// <summary>Hands one event object to the team's active players; they all share it, so later edits reach everyone.</summary>
[TreeType]
public sealed class FireEventOnPlayers : ActionTask
{
    public SharedMatch Match = new();
    public SharedBall Ball = new();
    public SharedTeam Team = new();
    public SharedBaseEvent Event = new();
    public bool CurrentEvent;
    public bool SubEvent;
    public bool OnlyInactive;
    public bool IncludePossessionPlayer;

    public override TreeStatus OnUpdate()
    {
        var team = Team.Value;
        var template = Event.Value;
        if (!team.IsAlive() || template == null) return TreeStatus.Failure;
        var ball = Ball.Value.IsAlive() ? Ball.Value : null;
        foreach (var player in team!.ActivePlayerList)
        {
            if (!player.IsAlive() || !player.PlayerAI.IsAlive()) continue;
            if (!IncludePossessionPlayer && ball != null && ReferenceEquals(ball.PossessionPlayer, player)) continue;
            if (OnlyInactive && !player.PlayerAI!.CanAct) continue;
            template.ReferenceBall = ball;
            template.ReferencePlayer = ball?.PossessionPlayer;
            template.ReferencePosition = ball?.PitchPosition;
            if (SubEvent) player.PlayerAI!.FireSubEvent(template);
            else if (CurrentEvent) player.PlayerAI!.FireEvent(template);
            else player.PlayerAI!.FireNextEvent(template);
        }
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class EndEvent : ActionTask
{
    public SharedTeam Team = new();
    public SharedString EventName = new();
    public SharedBaseEvent ExitEvent = new();

    public override TreeStatus OnUpdate()
    {
        if (!Team.Value.IsAlive() || ExitEvent.Value == null) return TreeStatus.Failure;
        foreach (var player in Team.Value!.ActivePlayerList)
        {
            var ai = player.IsAlive() ? player.PlayerAI : null;
            if (ai.IsAlive() && ai!.GetCurrentEvent() == EventName.Value) ai.FireEvent(ai.CopyOf(ExitEvent.Value));
        }
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class EndDowned : ActionTask
{
    public SharedTeam Team = new();
    public SharedBaseEvent Event = new();
    public bool Fast;

    public override TreeStatus OnUpdate()
    {
        if (!Team.Value.IsAlive()) return TreeStatus.Failure;
        foreach (var player in Team.Value!.ActivePlayerList)
        {
            var ai = player.IsAlive() ? player.PlayerAI : null;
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
        BaseMessage.Value = _messages.Dequeue();
        return TreeStatus.Success;
    }

    public override void OnEnd() => StopListening();

    private void Receive(BaseMessage message) => _messages.Enqueue(message);

    private void StopListening()
    {
        if (_listening.IsAlive()) _listening!.OnTeamMessage.RemoveListener(Receive);
        _listening = null;
    }
}
