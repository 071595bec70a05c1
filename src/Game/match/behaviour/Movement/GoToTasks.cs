/*
 * Steers a player about the pitch by giving his movement controller a new order on each tree
 * update, and records on the player that a director's destination was reached. The go-to tasks
 * read their target from the shared event every update, so a target that moves is followed, and
 * they fail when the event gives none or an object they need is gone, save where a task says
 * otherwise. They keep running until CompleteInRange is set and the distance falls below the
 * range. The location tasks share one base class, which either works out the goal and picks the
 * controller call or only supplies the settings passed to a TaskExtensions helper. No task here
 * overrides OnEnd, so none of them withdraws its last order when it ends.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

// Going somewhere: in a direction, to the ball, a player or a place; and telling the director a
// destination is reached.

[TreeType]
public class GoInDirection : PlayerMovementTask
{
    public SharedVector2 Direction = new();

    public override TreeStatus OnUpdate()
    {
        if (MovementController.Value.IsAlive()) MovementController.Value.GoInDirection(Direction.Value, Urgency.Value);
        return TreeStatus.Running;
    }
}

/// <summary>
/// Repeats the idle order every update and never reports success, so the tree has to end this task
/// from outside.
/// </summary>
[TreeType]
public class GoToIdle : ActionTask
{
    public SharedPlayerMovementController MovementController = new();

    public override TreeStatus OnUpdate()
    {
        if (MovementController.Value.IsAlive()) MovementController.Value.GoToIdle(1f);
        return TreeStatus.Running;
    }
}

[TreeType]
public class GoToBall : PlayerMovementTask
{
    public SharedBaseEvent Event = new();
    /// <summary>
    /// Compared only when CompleteInRange is set; otherwise it has no effect and the task runs on
    /// after the ball is reached.
    /// </summary>
    public float Range = 1f;
    public bool StopAtTarget = true;
    public bool CompleteInRange;
    public bool SetSkipPosition;
    public bool TeamFacing;

    public override TreeStatus OnUpdate()
    {
        var ball = Event.Value?.ReferenceBall;
        var player = Player.Value;
        var controller = MovementController.Value;
        if (!ball.IsAlive() || !player.IsAlive() || !controller.IsAlive()) return TreeStatus.Failure;
        // The helper both steers and returns the distance tested below, so the order for this
        // update has already gone out when the task succeeds.
        float distance = TaskExtensions.GoToBall(player, controller, ball, SetSkipPosition, TeamFacing, Urgency.Value, StopAtTarget);
        if (CompleteInRange && distance < Range)
        {
            // Clears the skip position whether or not this task was the one to set it.
            if (_team.IsAlive()) _team.UnsetPlayerSkipPosition(player);
            return TreeStatus.Success;
        }
        return TreeStatus.Running;
    }
}

[TreeType]
public class GoToPlayer : PlayerMovementTask
{
    public SharedBaseEvent Event = new();
    public float Range = 1f;
    public bool StopAtTarget = true;
    public bool CompleteInRange;

    public override TreeStatus OnUpdate()
    {
        var target = Event.Value?.ReferencePlayer;
        var player = Player.Value;
        var controller = MovementController.Value;
        if (!target.IsAlive() || !player.IsAlive() || !controller.IsAlive()) return TreeStatus.Failure;
        float distance = TaskExtensions.GoToPlayer(player, controller, target, Urgency.Value, StopAtTarget);
        // The comparison is strict, so with a Range of 0 the task never completes.
        return CompleteInRange && distance < Range ? TreeStatus.Success : TreeStatus.Running;
    }
}

/// <summary>Shared goal and controller call of the go-to-location tasks.</summary>
public abstract class GoToLocationTaskBase : PlayerMovementTask
{
    public SharedBaseEvent Event = new();
    public float Offset;
    /// <summary>
    /// Serves twice: as the completion distance, and as the range given to the rough controller
    /// calls. The exact calls do not receive it.
    /// </summary>
    public float Range = 1f;
    public float SlowFactor = 1f;
    public bool StopAtTarget = true;
    public bool CompleteInRange;
    public bool ContinuousFacing;
    public bool Exact;

    /// <summary>Stops <see cref="Offset"/> short of <paramref name="target"/> on the line of approach.</summary>
    protected Vector2 Goal(Player player, Vector2 target, out Vector2 offset)
    {
        // Worked out afresh from where the player is now. With him at (0, 0), a target at (10, 0)
        // and an Offset of 2, the offset is (2, 0) and the goal (8, 0). At (9, 0) he is already
        // too close and the goal is still (8, 0), so he is sent back. Callers also use the offset
        // as the facing, which points at the target; with an Offset of 0 that facing is the zero
        // vector.
        offset = GetPlayerAvoidanceVector.Normalised(target - player.PitchPosition) * Offset;
        return target - offset;
    }

    protected void Steer(PlayerMovementController controller, Vector2 goal, Vector2 facing, bool stopAtTarget)
    {
        // Exact and ContinuousFacing together choose one of four controller calls. FacingUrgency
        // is passed only by the two continuous ones, so changing it does nothing for a task that
        // turns at the end.
        if (Exact && ContinuousFacing)
            controller.GoToTargetExactWithContinuousFacing(goal, facing, Urgency.Value, FacingUrgency.Value, stopAtTarget, SlowFactor);
        else if (Exact)
            controller.GoToTargetExactWithFinalFacing(goal, facing, Urgency.Value, stopAtTarget, SlowFactor);
        else if (ContinuousFacing)
            controller.GoToTargetRoughWithContinuousFacing(goal, facing, Range, Urgency.Value, FacingUrgency.Value, stopAtTarget, SlowFactor);
        else
            controller.GoToTargetRoughWithFinalFacing(goal, facing, Range, Urgency.Value, stopAtTarget, SlowFactor);
    }
}

[TreeType]
public class GoToLocation : GoToLocationTaskBase
{
    public bool SetSkipPosition;

    public override TreeStatus OnUpdate()
    {
        var player = Player.Value;
        var controller = MovementController.Value;
        if (Event.Value?.ReferencePosition is not { } target || !player.IsAlive() || !controller.IsAlive()) return TreeStatus.Failure;
        Vector2 goal = Goal(player, target, out Vector2 offset);
        // Tested before steering, so the update that succeeds gives no new order. The distance is
        // to the goal, already shortened by Offset, not to the event's position.
        if (CompleteInRange && Vector2.Distance(player.PitchPosition, goal) < Range)
        {
            if (_team.IsAlive()) _team.UnsetPlayerSkipPosition(player);
            return TreeStatus.Success;
        }
        // Registers the shortened goal, the same point he is steered to, and renews it every
        // update because the goal shifts with his approach.
        if (SetSkipPosition && _team.IsAlive()) _team.SetPlayerSkipPosition(player, goal);
        Steer(controller, goal, offset, StopAtTarget);
        return TreeStatus.Running;
    }
}

[TreeType]
public class GoToLocationViaWaypoints : GoToLocationTaskBase
{
    public float WaypointRange = 1f;
    public int CurrentWayPoint;

    public override void OnStart()
    {
        base.OnStart();
        // A task started again begins the route from its first waypoint.
        CurrentWayPoint = 0;
    }

    public override TreeStatus OnUpdate()
    {
        var player = Player.Value;
        var controller = MovementController.Value;
        var e = Event.Value;
        // A reference position is required even when the event has waypoints and the position is
        // not used as the aim.
        if (e?.ReferencePosition is not { } reference || !player.IsAlive() || !controller.IsAlive()) return TreeStatus.Failure;
        var moving = e as MoveViaWaypointsEvent;
        var points = moving?.WayPoints;
        int n = points?.Length ?? 0;
        // The index is capped so that it stays valid if the event's array is swapped for a shorter
        // one during the run. Offset applies to every waypoint, not just the last.
        Vector2 aim = n > 0 ? points![Math.Min(CurrentWayPoint, n - 1)] : reference;
        Vector2 goal = Goal(player, aim, out Vector2 facing);
        float distance = Vector2.Distance(player.PitchPosition, goal);
        // Without waypoints there is no last one to complete at: head for the reference position for ever.
        bool atLast = n > 0 && CurrentWayPoint >= n - 1;
        // With three waypoints the index goes 0, 1, 2 and stays at 2, where Range takes over from
        // WaypointRange and the event's own final facing, if it has one, replaces the line of
        // approach.
        if (atLast)
        {
            if (moving!.HasFinalFacingDirection) facing = moving.FinalFacingDirection;
            if (CompleteInRange && distance < Range) return TreeStatus.Success;
        }
        else if (n > 0 && distance < WaypointRange) CurrentWayPoint++;
        // Only the last waypoint may ask for a stop, so he runs through the ones before it.
        Steer(controller, goal, facing, atLast && StopAtTarget);
        return TreeStatus.Running;
    }
}

[TreeType]
public class GoToLocationWithFacing : GoToLocationTaskBase
{
    public SharedVector2 Heading = new();
    public float HeadingOffset;
    public SharedFloat HeadingScale = 1f;

    public override TreeStatus OnUpdate()
    {
        var player = Player.Value;
        var controller = MovementController.Value;
        var e = Event.Value;
        if (e?.ReferencePosition is not { } target || !player.IsAlive() || !controller.IsAlive()) return TreeStatus.Failure;
        // The task's own heading wins when it is not zero, and is multiplied by HeadingScale. A
        // zero heading gives way to the event's direction, which is used unscaled; with neither,
        // the heading stays zero.
        Vector2 heading = Heading.Value != Vector2.Zero || e.ReferenceDirection is not { } direction
            ? Heading.Value * HeadingScale.Value : direction;
        float distance = TaskExtensions.GoToLocationWithFacing(player, controller, target, heading, Urgency.Value, FacingUrgency.Value,
            StopAtTarget, SlowFactor, Offset, HeadingOffset, Exact, ContinuousFacing, Range);
        if (!CompleteInRange || !(distance < Range)) return TreeStatus.Running;
        float speed = player.PlayerMotion.IsAlive() ? player.PlayerMotion.CurrentPitchVelocity.Length() : 0f;
        // When he is to stop, being in range is not enough: his speed must also be below the
        // distance left. At 0.5 away, a speed of 2 keeps the task running and 0.3 completes it.
        // Standing exactly on the spot gives 0 against 0, which the strict comparison would
        // refuse, hence the last clause.
        return !StopAtTarget || speed < distance || (distance == 0f && speed == 0f) ? TreeStatus.Success : TreeStatus.Running;
    }
}

[TreeType]
public class GoToLocationWithTeamFacing : GoToLocationTaskBase
{
    public float HeadingOffset;
    public float HeadingScale = 1f;

    public override TreeStatus OnUpdate()
    {
        var player = Player.Value;
        var controller = MovementController.Value;
        var e = Event.Value;
        if (e == null || !player.IsAlive() || !controller.IsAlive() || !_team.IsAlive()) return TreeStatus.Failure;
        // An event without a position is waited on, with no order given, whereas the other
        // location tasks fail on it.
        if (e.ReferencePosition is not { } target) return TreeStatus.Running;
        float distance = TaskExtensions.GoToLocationWithFacing(player, controller, target, _team.TeamHeading * HeadingScale, Urgency.Value,
            FacingUrgency.Value, StopAtTarget, SlowFactor, Offset, HeadingOffset, Exact, ContinuousFacing, Range);
        return CompleteInRange && distance < Range ? TreeStatus.Success : TreeStatus.Running;
    }
}

/// <summary>An aimless jog roughly upfield, easing off as it goes.</summary>
[TreeType]
public class GoToMeander : ActionTask
{
    public SharedPlayerMovementController MovementController = new();
    public SharedFloat FacingUrgency = 1f;
    public SharedFloat UrgencyRate = 0.5f;
    public SharedFloat MinimumUrgency = 0.1f;
    public SharedFloat MeanderAngle = 15f;

    private Vector2 _direction;
    private Vector2 _desiredDirection;
    private float _urgency;

    public override void OnStart()
    {
        var controller = MovementController.Value;
        var player = controller.IsAlive() ? controller.Player : null;
        var motion = controller.IsAlive() ? controller.PlayerMotion : null;
        _direction = motion.IsAlive() ? GetPlayerAvoidanceVector.Normalised(motion.CurrentFacing) : new Vector2(0f, 1f);
        Vector2 heading = player.IsAlive() && player.Team.IsAlive() ? player.Team.TeamHeading : new Vector2(0f, 1f);
        // The random angle, in degrees to either side of the team's heading, is drawn once per
        // start, so he bends towards one line and then holds it.
        _desiredDirection = heading.Rotate(Rng.Range(-MeanderAngle.Value, MeanderAngle.Value));
        float maximumY = motion.IsAlive() ? motion.SpeedProfile.GetMaximumSpeed(player.IsAlive() ? player.PlayerStats : null).Y : 0f;
        float ratio = maximumY != 0f ? _direction.Y / maximumY : 0f;
        _urgency = MathF.Max(ratio, MinimumUrgency.Value);
    }

    public override TreeStatus OnUpdate()
    {
        float dt = Time.DeltaTime;
        // Turns at no more than one radian a second: the angle goes from degrees to radians, is
        // clamped to the frame time, then goes back to degrees for Rotate. A frame of 0.02 s
        // allows about 1.15 degrees, so a 15 degree difference closes in roughly 0.26 s. A
        // remainder smaller than the step is taken whole, so he does not swing past the line.
        float between = VectorExtensions.SignedAngle(_direction, _desiredDirection) * Mathf.Deg2Rad;
        _direction = _direction.Rotate(Math.Clamp(between, -dt, dt) * Mathf.Rad2Deg);
        // Falls by UrgencyRate each second down to the floor: at 0.5 a second, 0.6 reaches 0.1
        // after one second and stays there.
        _urgency = MathF.Max(_urgency - UrgencyRate.Value * dt, MinimumUrgency.Value);
        var controller = MovementController.Value;
        if (controller.IsAlive()) controller.GoInDirectionWithContinuousFacing(_direction, _direction, _urgency, FacingUrgency.Value);
        return TreeStatus.Running;
    }
}

/// <summary>
/// Makes no distance check of its own, so it belongs after the movement task that gets him there.
/// It succeeds even when there is no live player to mark.
/// </summary>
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
        // Only a waypoint event carries the destination to record, so any other event, or none,
        // fails the task; a missing player does not.
        if (Event.Value is not MoveViaWaypointsEvent waypoints) return TreeStatus.Failure;
        if (Player.Value.IsAlive()) Player.Value.DestinationReached = waypoints.Destination;
        return TreeStatus.Success;
    }
}
