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

    /// <summary>A new event of the same class with every field copied; references are shared but for what the class owns.</summary>
    public BaseEvent Clone()
    {
        var copy = (BaseEvent)MemberwiseClone();
        copy.OwnCopies();
        return copy;
    }

    /// <summary>Gives a fresh clone its own copies of what it must not share with its template.</summary>
    protected virtual void OwnCopies()
    {
    }

    /// <summary>Copies these fields into an event made ahead (one of a player's own), as <see cref="Clone"/> copies them into a new one.</summary>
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

    public SharedFloat PitchAngle = 0f;
    public SharedFloat ProjectileAngle = 45f;
    public SharedFloat Velocity = 0f;

    /// <summary>Slots of the clone's own holding the template's values, as <see cref="CloneMembers(KickEvent)"/> leaves them.</summary>
    protected override void OwnCopies()
    {
        PitchAngle = PitchAngle?.Value ?? 0f;
        ProjectileAngle = ProjectileAngle?.Value ?? 45f;
        Velocity = Velocity?.Value ?? 0f;
    }

    public void CloneMembers(KickEvent target)
    {
        base.CloneMembers(target);
        target.InitialPosition = InitialPosition;
        target.Type = Type;
        target.Variant = Variant;
        // Values, not the variables: a template refilled later must not change an event already handed over.
        SetOwnValue(ref target.PitchAngle, PitchAngle?.Value ?? 0f);
        SetOwnValue(ref target.ProjectileAngle, ProjectileAngle?.Value ?? 45f);
        SetOwnValue(ref target.Velocity, Velocity?.Value ?? 0f);
    }

    /// <summary>
    /// Puts a value in an event's own slot (one no tree variable names, which nothing else holds); a tree variable, or
    /// no slot, is replaced by a slot of the event's own.
    /// </summary>
    public static void SetOwnValue(ref SharedFloat slot, float value)
    {
        if (slot is { IsShared: false }) slot.Value = value;
        else slot = value;
    }
}

[TreeType]
public class TackleGetUpEvent : BaseEvent
{
    public bool Fast;
}

[TreeType]
public class MoveViaWaypointsEvent : BaseEvent
{
    public Vector2[]? WayPoints;
    public bool HasFinalFacingDirection;
    public Vector2 FinalFacingDirection;
    public DirectorPlayerDestination Destination;
}

[TreeType]
public class CatchPassEvent : BaseEvent
{
    public float PassQuality;
    public bool FromOffload;
    public bool HangBack;

    // Declared so the empty one is made with the first event, as the trees are built, not at the first pass in play.
    static CatchPassEvent()
    {
    }

    /// <summary>One with nothing set, to fill others from.</summary>
    internal static readonly CatchPassEvent Empty = new();

    public void CloneMembers(CatchPassEvent target)
    {
        base.CloneMembers(target);
        target.PassQuality = PassQuality;
        target.FromOffload = FromOffload;
        target.HangBack = HangBack;
    }
}

[TreeType]
public class TackleEvent : BaseEvent
{
    public bool SecondTackler;

    public void CloneMembers(TackleEvent target)
    {
        base.CloneMembers(target);
        target.SecondTackler = SecondTackler;
    }
}

[TreeType]
public class TackledEvent : BaseEvent
{
    public bool FromSecondTackler;
}

[TreeType]
public class DodgeToDirectionEvent : BaseEvent
{
    public DodgeAction.Direction Direction;

    public void CloneMembers(DodgeToDirectionEvent target)
    {
        base.CloneMembers(target);
        target.Direction = Direction;
    }
}

[TreeType]
public class PassToDirectionEvent : BaseEvent
{
    public PassAction.Direction Direction;
    public PassAction.PassLength Length;

    public void CloneMembers(PassToDirectionEvent target)
    {
        base.CloneMembers(target);
        target.Direction = Direction;
        target.Length = Length;
    }
}
