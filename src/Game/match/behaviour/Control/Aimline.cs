using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.MatchBehavior;

/// <summary>
/// Sweeps the aim of a kick at goal: the angle back and forth about the posts, then the force, until other tasks of
/// the tree move the mode on. The values may overshoot their bounds by one frame's step.
/// </summary>
[TreeType]
public sealed class Aimline : ActionTask
{
    /// <summary>The kick aim line of the user's control tree; anything but <see cref="Inactive"/> means the user is aiming.</summary>
    public enum Mode
    {
        Inactive = 0,
        Angle = 1,
        Force = 2,
    }

    public const float kAngleRangeFromCenter = 35f;
    public const float kDeltaAngle = 51f;
    public const float kMinimumForce = 5f;
    public const float kDeltaForce = 12.6f;

    public SharedMatch Match = new();
    public SharedPlayer Player = new();
    public SharedFloat TargetAngle = new();
    public SharedFloat TargetForce = new();
    public SharedAimlineMode AimlineMode = new();

    private float _angleToGoal;
    private float _maximumForce;
    // Set once with the task and never reset: the first sweep of a match goes down.
    private bool _movementIncreasing;
    private float _currentAngle;
    private float _currentForce;

    public float MinimumAngle => _angleToGoal - kAngleRangeFromCenter;
    public float MaximumAngle => _angleToGoal + kAngleRangeFromCenter;

    public override void OnStart()
    {
        AimlineMode.Value = Mode.Angle;
        var player = Player.Value.IsAlive() ? Player.Value : null;
        _angleToGoal = ControlsSwipeHelper.GetAngleToGoal(Match.Value, ControlsTaskKit.HeadingOf(player));
        _currentAngle = MinimumAngle;
        _maximumForce = player != null ? AimMath.MaximumKickSpeed(player) : kMinimumForce;
        _currentForce = kMinimumForce + (_maximumForce - kMinimumForce) / 2f;
        TargetAngle.Value = _currentAngle;
        TargetForce.Value = _currentForce;
    }

    public override TreeStatus OnUpdate()
    {
        float dt = Time.DeltaTime;
        switch (AimlineMode.Value)
        {
            case Mode.Angle:
                _currentAngle += (_movementIncreasing ? 1f : -1f) * kDeltaAngle * dt;
                if (_currentAngle < MinimumAngle || _currentAngle > MaximumAngle) _movementIncreasing = _currentAngle < MinimumAngle;
                break;
            case Mode.Force:
                _currentForce += (_movementIncreasing ? 1f : -1f) * kDeltaForce * dt;
                if (_currentForce < kMinimumForce || _currentForce > _maximumForce) _movementIncreasing = _currentForce < kMinimumForce;
                break;
        }
        TargetAngle.Value = _currentAngle;
        TargetForce.Value = _currentForce;
        return TreeStatus.Running;
    }
}
