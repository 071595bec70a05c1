/*
 * Frames a kick at goal from two places: behind the ball in line with the posts, and from a fixed
 * spot at the side. The first camera fixes its goal point and snaps to its pose when enabled,
 * follows the ball until it sees the kick, then keeps the last wanted pose while its field of view
 * narrows. The second never leaves its spot; it eases its turn toward the ball and its field of
 * view toward a value set by the ball's height.
 */
using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>The place-kick camera behind the kicker, looking through the posts; it freezes at the kick and slowly zooms.</summary>
public class CameraConversion : CameraRig
{
    public float FOV = 45f;
    public float DeltaFOV = 2f;
    public float TranslateRigidity = 4f;
    public float RotationRigidity = 4f;
    public float DeltaFOVDamping = 0.9f;
    public float OffsetDistance = 10f;
    public float PositionY = 1.8f;
    public float TargetY = 5f;
    public float ClampX = 39f;
    public float PositionYDistanceMultiplier = 0.1f;
    public float TargetYDistanceMultiplier = -0.1f;

    private bool _ballKicked;
    private Vector3 _targetPosition;
    private Quaternion _targetRotation = Quaternion.Identity;
    private Vector3 _targetGoalPosition;
    private float _fov;
    private float _deltaFOV;

    public Vector3 TargetPosition => _targetPosition;
    public Vector3 TargetGoalPosition => _targetGoalPosition;

    /// <summary>Metres beyond either 22-metre line.</summary>
    public static float DistanceTerm(Pitch pitch, Vector3 ball) => MathF.Max(0f, MathF.Abs(ball.Z) - pitch.TwentyTwoMeterLineOffset);

    /// <summary>
    /// The farther out the ball, the lower the aim: 10 m beyond the line brings the point from 5
    /// down to 4, while WantedPose lifts the camera from 1.8 to 2.8. The heading's sign picks the
    /// end of the pitch.
    /// </summary>
    public Vector3 GoalPoint(Pitch pitch, Team team, Vector3 ball) =>
        new(0f, TargetY + DistanceTerm(pitch, ball) * TargetYDistanceMultiplier, pitch.TryLineOffset * team.TeamHeading.Y);

    public (Vector3 Position, Quaternion Rotation) WantedPose(Pitch pitch, Vector3 ball, Vector3 goal)
    {
        var v = ball - goal;
        // Lengthening the goal-to-ball line puts the camera OffsetDistance behind the ball, with
        // ball and goal point in one line.
        v += Vec3.Normalized(v) * OffsetDistance;
        var position = goal + v;
        position.Y = PositionY + DistanceTerm(pitch, ball) * PositionYDistanceMultiplier;
        position.X = Mathf.Clamp(position.X, -ClampX, ClampX);
        // The view runs along the unclamped line, so limiting X shifts the camera sideways without
        // turning it.
        return (position, Quat.LookRotation(-v, Vec3.Up));
    }

    /// <summary>
    /// Restarts the shot on every enable. _ballKicked must be cleared here, as nothing else clears
    /// it and the camera would otherwise stay frozen from the previous kick.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        if (!_match.IsAlive()) return;
        _ballKicked = false;
        _fov = FOV;
        _deltaFOV = DeltaFOV;
        // From the cut's first frame, not the first rig step after it.
        SetFieldOfView(_fov);
        var pitch = _match!.Pitch;
        var ball = _match.Ball;
        var team = _match.PossessionTeam;
        if (!pitch.IsAlive() || !ball.IsAlive() || !team.IsAlive()) return;
        _targetGoalPosition = GoalPoint(pitch!, team!, ball!.EffectivePosition);
        (_targetPosition, _targetRotation) = WantedPose(pitch!, ball.EffectivePosition, _targetGoalPosition);
        Transform.SetPositionAndRotation(_targetPosition, _targetRotation);
    }

    protected override void UpdateRig(Ball ball, float dt)
    {
        var pitch = _match!.Pitch;
        if (!_ballKicked)
        {
            if (pitch.IsAlive()) (_targetPosition, _targetRotation) = WantedPose(pitch!, ball.EffectivePosition, _targetGoalPosition);
        }
        else
        {
            // The zoom speed is cut once per rig step while the ball is loose, so the narrowing
            // dies away instead of running on.
            if (ball.BallMode == Ball.Mode.Loose) _deltaFOV *= DeltaFOVDamping;
            _fov -= _deltaFOV * dt;
        }
        MoveToward(_targetPosition, TranslateRigidity, _targetRotation, RotationRigidity, dt);
        SetFieldOfView(_fov);
        // Set last, so the step that first sees the kick still follows the ball and the freeze
        // begins with the next one.
        if (ball.BallMode == Ball.Mode.Kicked) _ballKicked = true;
    }
}

/// <summary>The conversion seen from the touch line, zooming in as the ball climbs.</summary>
public class CameraConversionOpposition : CameraRig
{
    public float FixedXOffset = -40f;
    public float FixedYOffset = 2.5f;
    public float MinimumY = 1.5f;
    public Vector2 FOVRange = new(8f, 30f);
    public Vector2 BallHeightRange = new(0f, 30f);
    public float FOVRigidity = 4f;
    public float RotationRigidity = 4f;

    /// <summary>
    /// The view widens with height: 0 gives 8 degrees, 15 gives 19 and 30 gives 30.
    /// </summary>
    public float WantedFieldOfView(float height) =>
        Mathf.Lerp(FOVRange.X, FOVRange.Y, Mathf.InverseLerp(BallHeightRange.X, BallHeightRange.Y, height));

    protected override void UpdateRig(Ball ball, float dt)
    {
        var position = new Vector3(FixedXOffset, FixedYOffset, 0f);
        var b = ball.Position;
        float h = MathF.Max(b.Y, MinimumY);
        // Placed directly, so only the turn is left for MoveToward to ease.
        Transform.Position = position;
        MoveToward(position, 1f, LookAt(position, new Vector3(b.X, h, b.Z)), RotationRigidity, dt);
        SetFieldOfView(Mathf.Lerp(FieldOfView, WantedFieldOfView(h), Mathf.Clamp01(dt * FOVRigidity)));
    }
}
