/*
 * Typed tree variables whose implicit conversions each build a new variable around the value, so
 * assigning a plain value to such a field replaces its variable rather than writing into the old
 * one.
 */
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

[TreeType]
public sealed class SharedAimlineMode : SharedVariable<MatchBehavior.Aimline.Mode>
{
    public static implicit operator SharedAimlineMode(MatchBehavior.Aimline.Mode value) => new() { Value = value };
}
