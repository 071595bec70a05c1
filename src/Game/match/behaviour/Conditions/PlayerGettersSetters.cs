using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

// One-tick getters that copy a value into a tree variable and setters that write one into the player or the match.

[TreeType]
public class SetIdleIntensity : PlayerMovementTask
{
    public SharedFloat Intensity = new();

    public override TreeStatus OnUpdate()
    {
        var motion = Player.Value.IsAlive() ? Player.Value.PlayerMotion : null;
        if (motion.IsAlive()) motion.DesiredIdleIntensity = Intensity.Value;
        return TreeStatus.Success;
    }
}

/// <summary>Places the player at a pitch point facing a direction, taken from the event when it carries them.</summary>
[TreeType]
public class SetPosition : ActionTask
{
    public SharedPlayer Player = new();
    public SharedBaseEvent BaseEvent = new();
    public SharedVector2 Position = new();
    public SharedVector2 Heading = new();
    public bool TeamPosition;

    public override TreeStatus OnUpdate()
    {
        if (BaseEvent.Value is { } e)
        {
            if (e.ReferencePosition is { } position) Position.Value = position;
            if (e.ReferenceDirection is { } direction) Heading.Value = direction;
        }
        var player = Player.Value;
        if (!player.IsAlive()) return TreeStatus.Success;
        // A team position is seen from the team's attack: flip both axes for a team heading down the pitch.
        float sign = TeamPosition && player.Team.IsAlive() ? player.Team.TeamHeading.Y : 1f;
        var pitchPosition = Position.Value * sign;
        var heading = Heading.Value * sign;
        player.Transform.LocalPosition = PitchExtensions.GetLocalPosition(pitchPosition);
        var facing = new Vector3(heading.X, 0f, heading.Y);
        if (facing.LengthSquared() > 0f) player.Transform.LocalRotation = Quat.LookRotation(Vector3.Normalize(facing));
        return TreeStatus.Success;
    }
}

/// <summary>Fails unless the current breakdown is a ruck.</summary>
[TreeType]
public class SetRuckMaximumDuration : ActionTask
{
    public SharedMatch Match = new();
    public SharedFloat MaximumRuckDuration = new();

    public override TreeStatus OnUpdate()
    {
        if (Match.Value.IsAlive() && Match.Value.CurrentBreakdown is Ruck ruck)
        {
            ruck.OverrideMaximumDuration = MaximumRuckDuration.Value;
            return TreeStatus.Success;
        }
        return TreeStatus.Failure;
    }
}

[TreeType]
public class ChangeInFormation : ActionTask
{
    public SharedBool OverrideFormation = new();
    public SharedPlayer Player = new();

    public override TreeStatus OnUpdate()
    {
        var ai = Player.Value.IsAlive() ? Player.Value.PlayerAI : null;
        if (ai.IsAlive()) ai.InFormation = !OverrideFormation.Value;
        return TreeStatus.Success;
    }
}

[TreeType]
public class ReachedDirectorDestination : ActionTask
{
    public SharedPlayer Player = new();
    public SharedDirectorPlayerDestination Destination = new();

    public override TreeStatus OnUpdate()
    {
        if (Player.Value.IsAlive()) Player.Value.DestinationReached = Destination.Value;
        return TreeStatus.Success;
    }
}

[TreeType]
public class ReachedWaypointsDestination : ActionTask
{
    public SharedPlayer Player = new();
    public SharedBaseEvent Event = new();

    public override TreeStatus OnUpdate()
    {
        if (Event.Value is not MoveViaWaypointsEvent waypoints) return TreeStatus.Failure;
        if (Player.Value.IsAlive()) Player.Value.DestinationReached = waypoints.Destination;
        return TreeStatus.Success;
    }
}
