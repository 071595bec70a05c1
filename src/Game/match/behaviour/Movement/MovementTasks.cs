using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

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
        float distance = TaskExtensions.GoToBall(player, controller, ball, SetSkipPosition, TeamFacing, Urgency.Value, StopAtTarget);
        if (CompleteInRange && distance < Range)
        {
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
        return CompleteInRange && distance < Range ? TreeStatus.Success : TreeStatus.Running;
    }
}

/// <summary>Shared goal and controller call of the go-to-location tasks.</summary>
public abstract class GoToLocationTaskBase : PlayerMovementTask
{
    public SharedBaseEvent Event = new();
    public float Offset;
    public float Range = 1f;
    public float SlowFactor = 1f;
    public bool StopAtTarget = true;
    public bool CompleteInRange;
    public bool ContinuousFacing;
    public bool Exact;

    /// <summary>Stops <see cref="Offset"/> short of <paramref name="target"/> on the line of approach.</summary>
    protected Vector2 Goal(Player player, Vector2 target, out Vector2 offset)
    {
        offset = GetPlayerAvoidanceVector.Normalised(target - player.PitchPosition) * Offset;
        return target - offset;
    }

    protected void Steer(PlayerMovementController controller, Vector2 goal, Vector2 facing, bool stopAtTarget)
    {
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
        if (CompleteInRange && Vector2.Distance(player.PitchPosition, goal) < Range)
        {
            if (_team.IsAlive()) _team.UnsetPlayerSkipPosition(player);
            return TreeStatus.Success;
        }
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
        CurrentWayPoint = 0;
    }

    public override TreeStatus OnUpdate()
    {
        var player = Player.Value;
        var controller = MovementController.Value;
        var e = Event.Value;
        if (e?.ReferencePosition is not { } reference || !player.IsAlive() || !controller.IsAlive()) return TreeStatus.Failure;
        var moving = e as MoveViaWaypointsEvent;
        var points = moving?.WayPoints;
        int n = points?.Length ?? 0;
        Vector2 aim = n > 0 ? points![Math.Min(CurrentWayPoint, n - 1)] : reference;
        Vector2 goal = Goal(player, aim, out Vector2 facing);
        float distance = Vector2.Distance(player.PitchPosition, goal);
        // Without waypoints there is no last one to complete at: head for the reference position for ever.
        bool atLast = n > 0 && CurrentWayPoint >= n - 1;
        if (atLast)
        {
            if (moving!.HasFinalFacingDirection) facing = moving.FinalFacingDirection;
            if (CompleteInRange && distance < Range) return TreeStatus.Success;
        }
        else if (n > 0 && distance < WaypointRange) CurrentWayPoint++;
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
        Vector2 heading = Heading.Value != Vector2.Zero || e.ReferenceDirection is not { } direction
            ? Heading.Value * HeadingScale.Value : direction;
        float distance = TaskExtensions.GoToLocationWithFacing(player, controller, target, heading, Urgency.Value, FacingUrgency.Value,
            StopAtTarget, SlowFactor, Offset, HeadingOffset, Exact, ContinuousFacing, Range);
        if (!CompleteInRange || !(distance < Range)) return TreeStatus.Running;
        float speed = player.PlayerMotion.IsAlive() ? player.PlayerMotion.CurrentPitchVelocity.Length() : 0f;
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
        _desiredDirection = heading.Rotate(Rng.Range(-MeanderAngle.Value, MeanderAngle.Value));
        float maximumY = motion.IsAlive() ? motion.SpeedProfile.GetMaximumSpeed(player.IsAlive() ? player.PlayerStats : null).Y : 0f;
        float ratio = maximumY != 0f ? _direction.Y / maximumY : 0f;
        _urgency = MathF.Max(ratio, MinimumUrgency.Value);
    }

    public override TreeStatus OnUpdate()
    {
        float dt = Time.DeltaTime;
        float between = VectorExtensions.SignedAngle(_direction, _desiredDirection) * Mathf.Deg2Rad;
        _direction = _direction.Rotate(Math.Clamp(between, -dt, dt) * Mathf.Rad2Deg);
        _urgency = MathF.Max(_urgency - UrgencyRate.Value * dt, MinimumUrgency.Value);
        var controller = MovementController.Value;
        if (controller.IsAlive()) controller.GoInDirectionWithContinuousFacing(_direction, _direction, _urgency, FacingUrgency.Value);
        return TreeStatus.Running;
    }
}

[TreeType]
public class FollowFormation : PlayerMovementTask
{
    public float Range;
    public SharedFloat MaximumSlowRange = 4f;
    public bool IsRestart;
    public bool SetSkipPosition;

    // In open play a player steers to a smoothed place and, once on it, stands until it has moved a clear step away.
    // Chasing every shift of the place (the carrier's jinks and each pass swing it, a new slot moves it) had players
    // running small loops round it. Settled, he only walks onto it; the step he lets it move before he runs again
    // shrinks the longer he has been settled.
    public const float kPlaceSmoothingTime = 0.5f;
    public const float kSmoothingRange = 3f;
    public const float kLeadFromCarrierSpeed = 3f;
    public const float kSettleSpeed = 1.5f;
    public const float kMinimumSettleRange = 0.5f;
    public const float kUnsettleDistance = 1.5f;
    public const float kSettledUnsettleDistance = 0.4f;
    public const float kUnsettleShrinkTime = 3f;
    public const float kSettledUrgency = 0.1f;

    private Vector2 _place;
    private Vector2 _placeVelocity;
    private bool _placeKnown;
    private bool _settled;
    private float _settledTime;
    private bool _retreating;
    private bool _far;

    public bool Settled => _settled;

    public override void OnStart()
    {
        base.OnStart();
        _placeKnown = false;
        _settled = false;
        _retreating = false;
        _far = false;
        _placeVelocity = Vector2.Zero;
    }

    public override TreeStatus OnUpdate()
    {
        var player = Player.Value;
        var controller = MovementController.Value;
        if (!player.IsAlive() || !controller.IsAlive() || !_playerAI.IsAlive() || !_team.IsAlive()) return TreeStatus.Running;
        Vector2 slot = _playerAI.FormationPosition;
        var match = _team.Match;
        bool retreating = match.IsAlive() && match.State.IsLivePlayState() && (player.Offside || !player.InPlay);
        if (retreating)
        {
            // Back behind his own try line until he is put onside or back into play.
            float tryLine = match!.Pitch?.TryLineOffset ?? 0f;
            slot.Y = -1f - tryLine;
        }
        // Sent back or let back in, he makes for the new place at once.
        if (retreating != _retreating) _placeKnown = false;
        _retreating = retreating;
        Vector2 heading = _team.TeamHeading;
        Vector2 target = slot * heading.Y;
        float maximumSlow = MaximumSlowRange.Value;
        if (IsRestart)
            controller.GoToTargetRoughWithFinalFacing(target, heading, Range, Urgency.Value, true, maximumSlow);
        else
        {
            Vector2 place = FollowPlace(player, target, Time.DeltaTime);
            if (_settled)
            {
                // Walks onto it, facing up the pitch.
                controller.GoToTargetRoughWithContinuousFacing(place, heading, 0f, MathF.Min(Urgency.Value, kSettledUrgency), FacingUrgency.Value,
                    true, maximumSlow);
            }
            else
            {
                float slow = maximumSlow;
                var carrier = _team.PossessionPlayer;
                if (carrier.IsAlive() && carrier.PlayerMotion.IsAlive())
                {
                    float along = MathF.Abs(Vector2.Dot(carrier.PlayerMotion.CurrentPitchVelocity, heading));
                    slow = Math.Clamp(maximumSlow - along, 0.5f, MathF.Max(maximumSlow, 0.5f));
                    // While his carrier runs on, a smoothed place is led by its lag, so support keeps up with a break;
                    // led at every shift, the lead undid the smoothing.
                    if (!_far) place += _placeVelocity * (kPlaceSmoothingTime * Mathf.Clamp01((along - kLeadFromCarrierSpeed) / 2f));
                }
                controller.GoToTargetRoughWithContinuousFacing(place, heading, Range, Urgency.Value, FacingUrgency.Value, true, slow);
            }
        }
        if (SetSkipPosition && Vector2.Distance(player.PitchPosition, target) > Range) _team.SetPlayerSkipPosition(player, target);
        return TreeStatus.Running;
    }

    /// <summary>Moves the smoothed place towards the formation's and settles or unsettles the player on it.</summary>
    private Vector2 FollowPlace(Player player, Vector2 target, float dt)
    {
        if (!_placeKnown)
        {
            _place = target;
            _placeVelocity = Vector2.Zero;
            _placeKnown = true;
        }
        else if (dt > 0f)
        {
            var previous = _place;
            // Far from it he runs for the place itself: smoothing it there only left him trailing a moving line.
            _far = Vector2.DistanceSquared(player.PitchPosition, target) > kSmoothingRange * kSmoothingRange;
            if (_far) _place = target;
            else _place += (target - _place) * (dt / (kPlaceSmoothingTime + dt));
            _placeVelocity = Vector2.Lerp(_placeVelocity, (_place - previous) / dt, Math.Clamp(dt * 4f, 0f, 1f));
        }
        float distance = Vector2.Distance(player.PitchPosition, _place);
        if (_settled)
        {
            _settledTime += dt;
            _settled = distance <= Mathf.Lerp(kUnsettleDistance, kSettledUnsettleDistance, _settledTime / kUnsettleShrinkTime);
        }
        else if (distance < MathF.Max(Range, kMinimumSettleRange) && _placeVelocity.LengthSquared() < kSettleSpeed * kSettleSpeed)
        {
            _settled = true;
            _settledTime = 0f;
        }
        return _place;
    }
}

[TreeType]
public class FormationControlLoop : ActionTask
{
    public SharedMatch Match = new();
    public SharedPlayer Player = new();

    public override TreeStatus OnUpdate()
    {
        var match = Match.Value;
        var player = Player.Value;
        if (!match.IsAlive() || !player.IsAlive() || !player.PlayerAI.IsAlive()) return TreeStatus.Running;
        var state = match.State;
        if (state == DerirIvav.Match.MatchState.Stopped) return TreeStatus.Running;
        var ai = player.PlayerAI;
        var control = player.Team.IsAlive() && player.Team.TeamAI.IsAlive() ? player.Team.TeamAI.PlayerControl : null;
        bool controlled = control.IsAlive() && ReferenceEquals(control.ControlledPlayer, ai);
        if ((state == DerirIvav.Match.MatchState.Penalty && !ai.CanAct) || controlled) ai.InFormation = false;
        else ai.InFormation = !ai.IsDowned && !TaskExtensions.IsPlayerInBreakdown(player);
        return TreeStatus.Running;
    }
}

/// <summary>Runs with the ball a set distance off it, leading it by its velocity, kept inside the touch lines.</summary>
[TreeType]
public class SupportPlayer : PlayerMovementTask
{
    public float Range;
    public SharedBaseEvent Event = new();
    public SharedFloat VelocityFactor = 1f;
    public float SlowRangeThreshold = 3f;
    public float TouchAvoidRange = 1f;

    private Ball? _ball;

    public override void OnStart()
    {
        base.OnStart();
        _ball = Event.Value?.ReferenceBall;
    }

    public override TreeStatus OnUpdate()
    {
        var player = Player.Value;
        var controller = MovementController.Value;
        if (!_ball.IsAlive() || !player.IsAlive() || !controller.IsAlive() || !_team.IsAlive()) return TreeStatus.Failure;
        Vector2 heading = _team.TeamHeading;
        Vector2 s = _ball.EffectivePitchPosition + (Event.Value?.ReferenceDirection is { } direction ? direction * heading.Y : Vector2.Zero);
        // Both points absolute: a relative position would mirror the away team's distance.
        float distance = Vector2.Distance(s, player.PitchPosition);
        s += _ball.EffectivePitchVelocity * VelocityFactor.Value;
        float touch = _team.Match.IsAlive() && _team.Match.Pitch != null ? _team.Match.Pitch.TouchLineOffset : float.PositiveInfinity;
        float limit = MathF.Max(touch - TouchAvoidRange, 0f);
        s.X = Math.Clamp(s.X, -limit, limit);
        controller.GoToTargetRoughWithContinuousFacing(s, heading, Range, Urgency.Value, FacingUrgency.Value, true,
            distance >= SlowRangeThreshold ? 1f : SlowRangeThreshold);
        return TreeStatus.Running;
    }
}

[TreeType]
public class TrackPlayer : PlayerMovementTask
{
    public float Range;
    public SharedBaseEvent Event = new();

    private Ball? _ball;

    public override void OnStart()
    {
        base.OnStart();
        _ball = Event.Value?.ReferenceBall;
    }

    public override TreeStatus OnUpdate()
    {
        var controller = MovementController.Value;
        if (!_ball.IsAlive() || !controller.IsAlive() || !_team.IsAlive() || !_playerAI.IsAlive()) return TreeStatus.Failure;
        Vector2 heading = _team.TeamHeading;
        var target = new Vector2(_ball.EffectivePitchPosition.X + _ball.EffectivePitchVelocity.X * 0.1f,
            _playerAI.FormationPosition.Y * heading.Y);
        controller.GoToTargetRoughWithContinuousFacing(target, heading, Range, Urgency.Value, FacingUrgency.Value, true, 6f);
        return TreeStatus.Running;
    }
}

/// <summary>Holds a player in his place at a breakdown, easing his velocity and position onto it.</summary>
[TreeType]
public class HookOntoBreakdown : ActionTask
{
    public SharedPlayer Player = new();
    public SharedPlayerMovementController MovementController = new();
    public SharedMatch Match = new();
    public bool VelocityHooked = true;
    public bool PositionHooked;

    private PlayerMotion? _motion;
    private PlayerMovementController? _controller;
    private Breakdown? _breakdown;
    private int _breakdownGeneration;
    private float _lerpStrength;

    private Breakdown? CurrentBreakdown()
    {
        var match = Match.Value;
        var player = Player.Value;
        if (!match.IsAlive()) return null;
        if (match.State.IsBreakdownState() && match.CurrentBreakdown != null) return match.CurrentBreakdown;
        var future = match.PotentialFutureBreakdown;
        return future != null && future.IsPlayerInvolvedInBreakdown(player) ? future : null;
    }

    public override void OnStart()
    {
        Follow(CurrentBreakdown());
        var player = Player.Value;
        _motion = player.IsAlive() ? player.PlayerMotion : null;
        _controller = MovementController.Value;
        if (_motion.IsAlive()) _motion.MaintainCurrentVelocity = true;
        if (_controller.IsAlive())
        {
            _controller.FacingUrgency = 1f;
            _controller.TargetLookAt = null;
        }
        _lerpStrength = 0f;
    }

    public override TreeStatus OnUpdate()
    {
        var now = CurrentBreakdown();
        if (now != null && _breakdown == null) Follow(now);
        // A reused breakdown object started over is another breakdown.
        if (!ReferenceEquals(now, _breakdown) || (now != null && now.Generation != _breakdownGeneration))
        {
            // The breakdown is over or another began: stop steering, keep running.
            if (_motion.IsAlive()) _motion.MaintainCurrentVelocity = false;
            return TreeStatus.Running;
        }
        var player = Player.Value;
        if (_breakdown == null || !player.IsAlive() || !_motion.IsAlive()) return TreeStatus.Running;
        _lerpStrength += Time.DeltaTime;
        if (_controller.IsAlive()) _controller.TargetFacing = _breakdown.GetPlayerFacing(player);
        if (VelocityHooked)
            _motion.CurrentPitchVelocity = Vector2.Lerp(_motion.CurrentPitchVelocity, new Vector2(0f, _breakdown.CurrentSpeed),
                Mathf.Clamp01(_lerpStrength));
        if (PositionHooked)
        {
            Vector3 current = player.Transform.LocalPosition;
            Vector2 place = _breakdown.GetPlayerPosition(player);
            player.Transform.LocalPosition = Vector3.Lerp(current, new Vector3(place.X, current.Y, place.Y), Mathf.Clamp01(_lerpStrength));
        }
        _motion.MaintainCurrentVelocity = true;
        return TreeStatus.Running;
    }

    public override void OnEnd()
    {
        if (_motion.IsAlive()) _motion.MaintainCurrentVelocity = false;
        _breakdown = null;
    }

    private void Follow(Breakdown? breakdown)
    {
        _breakdown = breakdown;
        _breakdownGeneration = breakdown?.Generation ?? 0;
    }
}

[TreeType]
public class HookOntoPlayer : ActionTask
{
    public SharedBaseEvent Event = new();
    public SharedPlayer Player = new();
    public SharedPlayer OtherReferencePlayer = new();
    public bool VelocityHooked = true;
    public bool PositionHooked;

    private Player? _referencePlayer;
    private Vector3 _positionOffset;

    public override void OnStart()
    {
        _referencePlayer = Event.Value != null ? Event.Value.ReferencePlayer : OtherReferencePlayer.Value;
        TaskExtensions.StartHookOntoPlayer(Player.Value, _referencePlayer, out _positionOffset);
    }

    public override TreeStatus OnUpdate()
    {
        TaskExtensions.UpdateHookOntoPlayer(Player.Value, _referencePlayer, PositionHooked ? _positionOffset : null);
        return TreeStatus.Running;
    }

    public override void OnEnd() => TaskExtensions.EndHookOntoPlayer(Player.Value);
}

[TreeType]
public class MaintainCurrentVelocityAndFacing : PlayerMovementTask
{
    public override void OnStart()
    {
        base.OnStart();
        SetFlags(true);
    }

    public override TreeStatus OnUpdate()
    {
        SetFlags(true);
        return TreeStatus.Running;
    }

    public override void OnEnd() => SetFlags(false);

    private void SetFlags(bool on)
    {
        var motion = Player.Value.IsAlive() ? Player.Value.PlayerMotion : null;
        if (!motion.IsAlive()) return;
        motion.MaintainCurrentVelocity = on;
        motion.MaintainCurrentFacing = on;
    }
}

[TreeType]
public class WaitUntilCollision : ActionTask
{
    public SharedPlayer Player = new();

    private bool _collided;
    private PlayerMotion? _listening;

    public override void OnStart()
    {
        _collided = false;
        var motion = Player.Value.IsAlive() ? Player.Value.PlayerMotion : null;
        if (motion.IsAlive() && !ReferenceEquals(motion, _listening))
        {
            StopListening();
            motion.OnPlayerCollision.AddListener(OnCollision);
            _listening = motion;
        }
    }

    public override TreeStatus OnUpdate() => _collided ? TreeStatus.Success : TreeStatus.Running;

    public override void OnEnd() => StopListening();

    private void OnCollision() => _collided = true;

    private void StopListening()
    {
        _listening?.OnPlayerCollision.RemoveListener(OnCollision);
        _listening = null;
    }
}
