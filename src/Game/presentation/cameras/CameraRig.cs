using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>Binds a rig to the director's match.</summary>
public interface IDirectorCamera
{
    Director? Director { set; }
}

public interface IMultiHeightCamera
{
    void SetHeight(CameraHeight height);
}

public interface IReplayCamera
{
    /// <summary>Squared distance from the rig's wanted position (not its current one) to the ball.</summary>
    float SquareMagnitudeToTarget { get; }
}

/// <summary>
/// A rig moving its camera toward a wanted pose once a frame, after everything else has moved. Activation arms a snap so a
/// freshly switched camera starts on its pose.
/// </summary>
[ExecutionOrder(int.MaxValue - 1)]
public abstract class CameraRig : Component, IDirectorCamera
{
    protected Match? _match;
    protected Camera? _camera;
    protected bool _forceChange;

    public Director? Director
    {
        set => _match = value.IsAlive() ? value!.Match : null;
    }

    public Match? Match { get => _match; set => _match = value; }

    protected virtual bool SnapsOnEnable => true;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void OnEnable()
    {
        if (!SnapsOnEnable) return;
        _forceChange = true;
        // A camera switched on mid-frame draws before its first late update: pose it now so the cut opens on its subject.
        var ball = LiveBall;
        if (ball != null && _camera.IsAlive()) UpdateRig(ball, 1f);
    }

    /// <summary>The match's ball while the match, its user team and its ball exist; otherwise the rig holds still.</summary>
    protected Ball? LiveBall =>
        _match.IsAlive() && _match!.UserTeam.IsAlive() && _match.Ball.IsAlive() ? _match.Ball : null;

    protected virtual float DeltaTime => Time.DeltaTime;

    protected override void LateUpdate()
    {
        var ball = LiveBall;
        if (ball == null) return;
        float dt = DeltaTime;
        if (_forceChange)
        {
            dt = 1f;
            _forceChange = false;
        }
        UpdateRig(ball, dt);
    }

    protected abstract void UpdateRig(Ball ball, float dt);

    protected void MoveToward(Vector3 position, float positionRigidity, Quaternion rotation, float rotationRigidity, float dt)
    {
        Transform.Position = Vector3.Lerp(Transform.Position, position, Mathf.Clamp01(dt * positionRigidity));
        Transform.Rotation = Quat.Slerp(Transform.Rotation, rotation, Mathf.Clamp01(dt * rotationRigidity));
    }

    protected void SetFieldOfView(float fieldOfView)
    {
        if (_camera.IsAlive()) _camera!.FieldOfView = fieldOfView;
    }

    protected float FieldOfView => _camera.IsAlive() ? _camera!.FieldOfView : 0f;

    protected static Quaternion LookAt(Vector3 from, Vector3 target) => Quat.LookRotation(target - from, Vec3.Up);

    protected static float SquareDistance(Vector3 wanted, Ball? ball) =>
        ball.IsAlive() ? Vector3.DistanceSquared(wanted, ball!.EffectivePosition) : float.MaxValue;
}
