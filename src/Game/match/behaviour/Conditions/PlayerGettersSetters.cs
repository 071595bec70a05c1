using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

// One-tick getters that copy a value into a tree variable and setters that write one into the player or the match.

/// <summary>Reports, once per task, which of its inputs the tree left unbound or empty.</summary>
internal static class TreeInputReport
{
    // A span, not an array: the think-time getter asks this every time a player thinks.
    public static bool Missing(ref bool reported, TreeTask task, params ReadOnlySpan<(string Label, bool Missing)> inputs)
    {
        bool any = false;
        foreach (var input in inputs) any |= input.Missing;
        if (!any || reported) return any;
        reported = true;
        Metrics.GenericTreeException(task.GetType().Name + " " + string.Join(" ", inputs.ToArray().Select(i => $"{i.Label}:{i.Missing}")));
        return true;
    }
}

[TreeType]
public class GetAILimits : ActionTask
{
    public SharedPlayer Player = new();
    public SharedFloat ActionThinkTime = new();
    public SharedFloat MovementThinkTime = new();
    public SharedFloat PassDelayTime = new();

    private bool _reported;

    public override TreeStatus OnUpdate()
    {
        var player = Player.Value.IsAlive() ? Player.Value : null;
        var limits = player?.PlayerLimits?.AI;
        var stats = player != null && player.PlayerStats.IsAlive() ? player.PlayerStats : null;
        if (TreeInputReport.Missing(ref _reported, this, ("player", player == null), ("limits", limits == null), ("stats", stats == null)))
            return TreeStatus.Success;
        ActionThinkTime.Value = limits!.GetActionThinkDuration(stats!);
        MovementThinkTime.Value = limits.GetMovementThinkDuration(stats!);
        PassDelayTime.Value = limits.GetPassDelay(stats!);
        return TreeStatus.Success;
    }
}

[TreeType]
public class GetPossessionBall : ActionTask
{
    public SharedPlayer Player = new();
    public SharedBall TargetVariable = new();

    public override TreeStatus OnUpdate()
    {
        var possession = Player.Value.IsAlive() ? Player.Value.PlayerPossession : null;
        TargetVariable.Value = possession.IsAlive() && possession.HasPossession ? possession.PossessionBall : null;
        return TreeStatus.Success;
    }
}

[TreeType]
public class GetPossessionPlayer : ActionTask
{
    public SharedMatch Match = new();
    public SharedPlayer TargetVariable = new();

    public override TreeStatus OnUpdate()
    {
        var ball = Match.Value.IsAlive() ? Match.Value.Ball : null;
        TargetVariable.Value = ball.IsAlive() ? ball.PossessionPlayer : null;
        return TreeStatus.Success;
    }
}

[TreeType]
public class SetActionAvailable : ActionTask
{
    public SharedPlayer Player = new();
    public Player.InputActions InputAction;
    public bool Available;

    public override TreeStatus OnUpdate()
    {
        var player = Player.Value;
        if (player.IsAlive())
        {
            if (Available) player.SetActionAvailable(InputAction);
            else player.SetActionUnavailable(InputAction);
        }
        return TreeStatus.Success;
    }
}

[TreeType]
public class SetAutoAllowActions : ActionTask
{
    public SharedPlayer Player = new();
    public SharedBool Allow = new();

    public override TreeStatus OnUpdate()
    {
        var ai = Player.Value.IsAlive() ? Player.Value.PlayerAI : null;
        if (ai.IsAlive()) ai.AutoAllowActions = Allow.Value;
        return TreeStatus.Success;
    }
}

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
public class SetSharedPlayer : ActionTask
{
    public SharedPlayer TargetValue = new();
    public SharedPlayer TargetVariable = new();

    public override TreeStatus OnUpdate()
    {
        TargetVariable.Value = TargetValue.Value;
        return TreeStatus.Success;
    }
}

[TreeType]
public class SetSharedTeam : ActionTask
{
    public SharedTeam TargetValue = new();
    public SharedTeam TargetVariable = new();

    public override TreeStatus OnUpdate()
    {
        TargetVariable.Value = TargetValue.Value;
        return TreeStatus.Success;
    }
}

/// <summary>On entry, the wait becomes the event's reference time; an event without one leaves it as it was.</summary>
[TreeType]
public class SetWaitTimeFromEventReferenceTime : ActionTask
{
    public SharedBaseEvent Event = new();
    public SharedFloat WaitTime = 0f;

    public override void OnStart()
    {
        if (Event.Value?.ReferenceTime is { } time) WaitTime.Value = time;
    }

    public override TreeStatus OnUpdate() => TreeStatus.Success;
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

[TreeType]
public class AddVector2ValueToFloat : ActionTask
{
    public SharedFloat Float = new();
    public SharedVector2 Vector2 = new();
    public SharedBool AddXValue = new();
    public SharedFloat StoreResult = new();

    public override TreeStatus OnUpdate()
    {
        StoreResult.Value = (AddXValue.Value ? Vector2.Value.X : Vector2.Value.Y) + Float.Value;
        return TreeStatus.Success;
    }
}

/// <summary>Left in old trees; it does nothing but say so.</summary>
[TreeType]
public class CollideWithPlayer : ActionTask
{
    public const string kObsoleteMessage = "Can remove this task.";

    public SharedBaseEvent Event = new();
    public SharedPlayer Player = new();
    public bool ApplyToThisPlayer = true;
    public bool ApplyToReferencePlayer = true;

    public override TreeStatus OnUpdate()
    {
        Log.Info(kObsoleteMessage);
        return TreeStatus.Success;
    }
}
