using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

[TreeType]
public sealed class SharedBaseEvent : SharedVariable<BaseEvent?>
{
    public static implicit operator SharedBaseEvent(BaseEvent? value) => new() { Value = value };
}

[TreeType]
public sealed class SharedKickType : SharedVariable<KickEvent.KickType>
{
    public static implicit operator SharedKickType(KickEvent.KickType value) => new() { Value = value };
}
