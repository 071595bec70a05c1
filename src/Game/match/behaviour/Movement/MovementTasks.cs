using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

// Moving with others (supporting, tracking, hooking onto a player or the breakdown), holding a run,
// and placing the player.

/// <summary>Runs with the ball a set distance off it, leading it by its velocity, kept inside the touch lines.</summary>
[TreeType]
public class SupportPlayer : PlayerMovementTask
{
    public float Range;
    public SharedBaseEvent Event = new();
    public SharedFloat VelocityFactor = 1f;
    public float SlowRangeThreshold = 3f;
    public float TouchAvoidRange = 1f;
    // The ball's speed the support point leads by is its speed over about this long: led by every jink and pass, the
    // point swung many metres from one moment to the next and ran him round loops behind his carrier.
    public const float kBallVelocitySmoothingTime = 0.5f;

    private Ball? _ball;
    private Vector2 _ballVelocity;

    public override void OnStart()
    {
        base.OnStart();
        _ball = Event.Value?.ReferenceBall;
        _ballVelocity = _ball.IsAlive() ? _ball.EffectivePitchVelocity : Vector2.Zero;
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
        _ballVelocity = Vector2.Lerp(_ballVelocity, _ball.EffectivePitchVelocity, Math.Clamp(Time.DeltaTime / kBallVelocitySmoothingTime, 0f, 1f));
        s += _ballVelocity * VelocityFactor.Value;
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

/// <summary>
/// How long a support role lasts: its least time, then on while the carrier it was given for still holds the ball in
/// open play, up to a cap. Ended on a fixed time, the role was given again a moment later: in between he turned for his
/// place and back, and ran loops.
/// </summary>
[TreeType]
public class WaitWhileCarrierHolds : ActionTask
{
    public SharedBaseEvent Event = new();
    public SharedFloat MinimumDuration = 1f;
    public SharedFloat MaximumDuration = 4f;

    private float _held;

    public override void OnStart() => _held = 0f;

    public override TreeStatus OnUpdate()
    {
        _held += Time.DeltaTime;
        if (_held < MinimumDuration.Value) return TreeStatus.Running;
        if (_held >= MaximumDuration.Value) return TreeStatus.Success;
        return CarrierHolds(Event.Value) ? TreeStatus.Running : TreeStatus.Success;
    }

    public static bool CarrierHolds(BaseEvent? role)
    {
        var carrier = role?.ReferencePlayer;
        var ball = role?.ReferenceBall;
        if (!carrier.IsAlive() || !ball.IsAlive() || ball.BallMode != Ball.Mode.Held || !ReferenceEquals(ball.PossessionPlayer, carrier)) return false;
        var match = carrier.Team.IsAlive() ? carrier.Team.Match : null;
        return match.IsAlive() && match.State == Match.MatchState.OpenPlay;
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
