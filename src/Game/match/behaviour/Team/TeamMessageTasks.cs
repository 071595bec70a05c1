using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.TeamBehavior;

/// <summary>Sends a named message to a team through the match's bus.</summary>
[TreeType]
public class FireMessageOnTeam : ActionTask
{
    public SharedMatch Match = new();
    public SharedTeam Team = new();
    public SharedString MessageName = new();

    public override TreeStatus OnUpdate()
    {
        var messenger = Match.Value.IsAlive() ? Match.Value.Messenger : null;
        if (!messenger.IsAlive() || string.IsNullOrEmpty(MessageName.Value)) return TreeStatus.Failure;
        var message = MakeMessage(messenger);
        message.MessageName = MessageName.Value;
        message.ReferenceTeam = Team.Value;
        message.ReferenceBall = Match.Value!.Ball;
        messenger.InvokeMessage(Team.Value, message);
        return TreeStatus.Success;
    }

    protected virtual BaseMessage MakeMessage(MatchMessenger messenger) => messenger.NewMessage();
}

/// <summary>A restart or stoppage announced to a team, naming the kind and the team awarded the restart.</summary>
[TreeType]
public sealed class FireInfringementMessageOnTeam : FireMessageOnTeam
{
    public SharedString InfringementType = new();
    public SharedTeam AwardedTeam = new();

    protected override BaseMessage MakeMessage(MatchMessenger messenger)
    {
        var message = messenger.NewInfringementMessage();
        message.InfringementType = InfringementType.Value;
        message.AwardedTeam = AwardedTeam.Value;
        return message;
    }
}
