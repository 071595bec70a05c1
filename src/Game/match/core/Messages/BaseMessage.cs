/*
 * Defines the messages that describe match events and the typed events that carry them to
 * listeners. The base class holds the name, references and time, and the derived kinds add their
 * own details. Copying takes two steps: Clone creates an object of its own kind, then CloneMembers
 * fills it, each derived version calling the base one first. A new kind with extra fields needs
 * both methods, or its copies come out as the parent kind.
 */
using System.Numerics;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

/// <summary>A named match message. Names are compared exactly, case-sensitively.</summary>
[TreeType]
public class BaseMessage : ICloneable
{
    public string? MessageName;
    /// <summary>
    /// When left null, the messenger fills it at sending from a live ReferencePlayer's team.
    /// </summary>
    public Team? ReferenceTeam;
    public Player? ReferencePlayer;
    public Ball? ReferenceBall;

    /// <summary>Official match seconds; filled from the clock at sending when absent.</summary>
    public float? MatchTime;

    /// <summary>A new message of the same kind; references are shared, not deep-copied.</summary>
    public virtual BaseMessage Clone()
    {
        var copy = new BaseMessage();
        CloneMembers(copy);
        return copy;
    }

    object ICloneable.Clone() => Clone();

    /// <summary>
    /// Not virtual: the overload is chosen by the compile-time types, so a call through a
    /// BaseMessage variable copies just these shared fields.
    /// </summary>
    public void CloneMembers(BaseMessage target)
    {
        target.MessageName = MessageName;
        target.ReferenceTeam = ReferenceTeam;
        target.ReferencePlayer = ReferencePlayer;
        target.ReferenceBall = ReferenceBall;
        // A copy of a message already sent keeps its time, because the messenger stamps only
        // messages that have none.
        target.MatchTime = MatchTime;
    }

    public override string ToString() => MessageName ?? "(unnamed message)";
}

[TreeType]
public class InfringementMessage : BaseMessage
{
    public string? InfringementType;
    public Team? AwardedTeam;

    public override BaseMessage Clone()
    {
        var copy = new InfringementMessage();
        CloneMembers(copy);
        return copy;
    }

    public void CloneMembers(InfringementMessage target)
    {
        // The base qualifier matters: without it the call would pick this same overload and
        // recurse without end.
        base.CloneMembers(target);
        target.InfringementType = InfringementType;
        target.AwardedTeam = AwardedTeam;
    }
}

[TreeType]
public class KnockOnMessage : BaseMessage
{
    public Vector2 KnockOnPosition;

    /// <summary>Engine seconds when the ball was knocked on.</summary>
    public float KnockOnRealTime;

    public override BaseMessage Clone()
    {
        var copy = new KnockOnMessage();
        CloneMembers(copy);
        return copy;
    }

    public void CloneMembers(KnockOnMessage target)
    {
        base.CloneMembers(target);
        target.KnockOnPosition = KnockOnPosition;
        target.KnockOnRealTime = KnockOnRealTime;
    }
}

[TreeType]
public class TackleMessage : BaseMessage
{
    public bool SecondTackler;

    public override BaseMessage Clone()
    {
        var copy = new TackleMessage();
        CloneMembers(copy);
        return copy;
    }

    public void CloneMembers(TackleMessage target)
    {
        base.CloneMembers(target);
        target.SecondTackler = SecondTackler;
    }
}

public sealed class MatchMessageEvent : GameEvent<BaseMessage>
{
}

/// <summary>
/// The team may be null, as the messenger raises this event before it checks that the target is
/// alive.
/// </summary>
public sealed class TeamMatchMessageEvent : GameEvent<Team?, BaseMessage>
{
}

public sealed class PlayerMatchMessageEvent : GameEvent<Player?, BaseMessage>
{
}
