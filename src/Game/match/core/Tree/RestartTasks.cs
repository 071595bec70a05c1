using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.MatchBehavior;

// State changes, restarts, the breakdown's ball and places, and reading the match's messages.

/// <summary>Moves the match to a state without a restart set-up; restart states are refused by the match.</summary>
[TreeType]
public sealed class TransitionMatchState : MatchActionTask
{
    public Match.MatchState State = DerirIvav.Match.MatchState.KickOff;

    protected override void Apply(Match match) => match.TransitionToState(State, forceTransition: false);
}

[TreeType]
public sealed class SetupRestartOfPlayState : MatchActionTask
{
    public SharedMatchState State = new();
    public SharedVector2 ReferencePosition = new();
    public SharedTeam PossessionTeam = new();
    public SharedBool ForceTransition = new();

    protected override void Apply(Match match) =>
        match.SetupRestartOfPlayState(State.Value, ReferencePosition.Value, PossessionTeam.Value, ForceTransition.Value);
}

[TreeType]
public sealed class RequestPenaltyOption : MatchQueryTask
{
    public SharedTeam Team = new();
    public Match.PenaltyOption PenaltyOption = DerirIvav.Match.PenaltyOption.TapAndGo;

    protected override bool Apply(Match match) => match.RequestPenaltyOption(Team.Value, PenaltyOption);
}

/// <summary>Starts a fresh potential maul so a new carrier's maul does not inherit the old allocations.</summary>
[TreeType]
public sealed class ResetPotentialMaul : MatchActionTask
{
    protected override void Apply(Match match)
    {
        if (match.Rules.IsAlive() && match.Rules.CanMaul && match.PotentialFutureBreakdown is Maul)
            match.RenewPotentialMaul();
    }
}

[TreeType]
public sealed class FreezeBallWithBreakdown : MatchQueryTask
{
    protected override bool Apply(Match match)
    {
        if (match.CurrentBreakdown == null) return false;
        match.CurrentBreakdown.FreezeBallWithBreakdown();
        return true;
    }
}

/// <summary>Keeps a player's event aimed at his breakdown place, led by the breakdown's speed; runs until aborted.</summary>
[TreeType]
public sealed class UpdateBreakdownReferencePosition : ActionTask
{
    public SharedMatch Match = new();
    public SharedPlayer Player = new();
    public SharedBaseEvent Event = new();
    public SharedFloat VelocityAnticipateFactor = new();

    public override TreeStatus OnUpdate()
    {
        var match = Match.Value;
        var template = Event.Value;
        if (match == null || template == null) return TreeStatus.Running;
        var breakdown = match.State.IsBreakdownState() ? match.CurrentBreakdown : match.PotentialFutureBreakdown;
        if (breakdown == null) return TreeStatus.Running;
        var place = breakdown.GetPlayerPosition(Player.Value);
        template.ReferencePosition = place + new Vector2(0f, breakdown.CurrentSpeed * VelocityAnticipateFactor.Value);
        template.ReferenceDirection = breakdown.GetPlayerFacing(Player.Value);
        return TreeStatus.Running;
    }
}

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
        Message.Value = null;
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
        rules.ClearMessages();
        return TreeStatus.Success;
    }
}
