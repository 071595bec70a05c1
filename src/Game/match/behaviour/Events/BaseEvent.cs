using System.Numerics;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

/// <summary>
/// A player event handed to a player's event slots. Players get clones of the templates held by the tree
/// assets, so no two players share one event object.
/// </summary>
[TreeType]
public class BaseEvent
{
    public string? EventName;
    public Player? ReferencePlayer;
    public Ball? ReferenceBall;
    public Vector2? ReferencePosition;
    public Vector2? ReferenceDirection;
    public float? ReferenceTime;

    /// <summary>A new event of the same class with every field copied; references are shared.</summary>
    public virtual BaseEvent Clone()
    {
        var copy = new BaseEvent();
        CloneMembers(copy);
        return copy;
    }

    public void CloneMembers(BaseEvent target)
    {
        target.EventName = EventName;
        target.ReferencePlayer = ReferencePlayer;
        target.ReferenceBall = ReferenceBall;
        target.ReferencePosition = ReferencePosition;
        target.ReferenceDirection = ReferenceDirection;
        target.ReferenceTime = ReferenceTime;
    }

    public override string ToString() => EventName ?? "(unnamed event)";
}

[TreeType]
public class KickEvent : BaseEvent
{
    public enum KickType
    {
        Grubber = 0,
        RunningHeld = 1,
        StandingHeld = 2,
        Tap = 3,
        Box = 4,
        Placed = 5,
    }

    public Vector2? InitialPosition;
    public KickType Type;
    public int Variant;

    // Shared with clones: a kick task may rewrite them after the event is handed over.
    public SharedFloat PitchAngle = 0f;
    public SharedFloat ProjectileAngle = 45f;
    public SharedFloat Velocity = 0f;

    public override BaseEvent Clone()
    {
        var copy = new KickEvent();
        CloneMembers(copy);
        return copy;
    }

    public void CloneMembers(KickEvent target)
    {
        base.CloneMembers(target);
        target.InitialPosition = InitialPosition;
        target.Type = Type;
        target.Variant = Variant;
        target.PitchAngle = PitchAngle;
        target.ProjectileAngle = ProjectileAngle;
        target.Velocity = Velocity;
    }
}

[TreeType]
public class TackleGetUpEvent : BaseEvent
{
    public bool Fast;

    public override BaseEvent Clone()
    {
        var copy = new TackleGetUpEvent();
        CloneMembers(copy);
        return copy;
    }

    public void CloneMembers(TackleGetUpEvent target)
    {
        base.CloneMembers(target);
        target.Fast = Fast;
    }
}

[TreeType]
public class MoveViaWaypointsEvent : BaseEvent
{
    public Vector2[]? WayPoints;
    public bool HasFinalFacingDirection;
    public Vector2 FinalFacingDirection;
    public DirectorPlayerDestination Destination;

    public override BaseEvent Clone()
    {
        var copy = new MoveViaWaypointsEvent();
        CloneMembers(copy);
        return copy;
    }

    public void CloneMembers(MoveViaWaypointsEvent target)
    {
        base.CloneMembers(target);
        target.WayPoints = WayPoints;
        target.HasFinalFacingDirection = HasFinalFacingDirection;
        target.FinalFacingDirection = FinalFacingDirection;
        target.Destination = Destination;
    }
}
