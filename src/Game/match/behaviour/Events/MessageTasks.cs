/*
 * Two one-tick actions fill a message from tree variables and the match, then hand it to the
 * match's Messenger together with the player. Both return Success even when nothing could be sent,
 * so a parent task cannot tell from the status whether a message went out.
 */
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

// Messages a player's tree sends on the match's bus.

[TreeType]
public class FireMessageOnPlayer : ActionTask
{
    public SharedMatch Match = new();
    public SharedPlayer Player = new();
    public SharedString MessageName = new();

    public override TreeStatus OnUpdate()
    {
        var match = Match.Value;
        if (!match.IsAlive()) return TreeStatus.Success;
        // Without a live messenger a plain message is filled but goes nowhere, because the send
        // below tests the messenger again.
        var message = match.Messenger.IsAlive() ? match.Messenger.NewMessage() : new BaseMessage();
        message.MessageName = MessageName.Value;
        message.ReferencePlayer = Player.Value;
        message.ReferenceBall = match.Ball;
        // With no live clock, MatchTime keeps the value the message came with.
        if (match.Clock.IsAlive()) message.MatchTime = match.Clock.CurrentOfficialTimeClamped;
        if (match.Messenger.IsAlive()) match.Messenger.InvokeMessage(Player.Value, message);
        return TreeStatus.Success;
    }
}

[TreeType]
public class FireInfringementMessageOnPlayer : ActionTask
{
    public SharedMatch Match = new();
    public SharedPlayer Player = new();
    public SharedString MessageName = new();
    public SharedString InfringementType = new();
    public SharedTeam AwardedTeam = new();

    public override TreeStatus OnUpdate()
    {
        var match = Match.Value;
        // The messenger is tested before a message is requested, so the steps below can use it
        // without another check.
        if (!match.IsAlive() || !match.Messenger.IsAlive()) return TreeStatus.Success;
        var message = match.Messenger.NewInfringementMessage();
        message.MessageName = MessageName.Value;
        message.InfringementType = InfringementType.Value;
        message.ReferencePlayer = Player.Value;
        message.ReferenceBall = match.Ball;
        message.AwardedTeam = AwardedTeam.Value;
        match.Messenger.InvokeMessage(Player.Value, message);
        return TreeStatus.Success;
    }
}
