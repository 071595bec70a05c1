using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>A replay camera on the touch line that narrows its view as the ball moves away.</summary>
public class CameraSideLine : CameraRig, IReplayCamera
{
    public const float kPositionRigidity = 4.0f;

    public float FixedXOffset = -40f;
    public float FixedYOffset = 2.5f;
    public float FOV = 45f;
    public float FOV_Minimum = 15f;
    public float Zoom_DistanceMin = 20f;
    public float Zoom_DistanceMax = 40f;
    public float FOVRigidity = 4f;
    public float RotationRigidity = 4f;
    public float MinimumTargetY;
    public float FixedZ;
    public bool UseFixedZ;
    /// <summary>Above zero, the farthest the camera goes along its line: a long lens level with a try line shoots into the posts.</summary>
    public float MaximumZ;

    public float SquareMagnitudeToTarget => SquareDistance(WantedPosition(_match?.Ball), _match?.Ball);

    public Vector3 WantedPosition(Ball? ball) => WantedPosition(ball.IsAlive() ? ball!.EffectivePosition : (Vector3?)null);

    public Vector3 WantedPosition(Vector3? ball)
    {
        float z = UseFixedZ || ball == null ? FixedZ : ball.Value.Z;
        if (MaximumZ > 0f) z = Mathf.Clamp(z, -MaximumZ, MaximumZ);
        return new Vector3(FixedXOffset, FixedYOffset, z);
    }

    /// <summary>The wanted field of view for a target at horizontal distance d from the camera.</summary>
    public float WantedFieldOfView(float d)
    {
        if (d <= Zoom_DistanceMin) return FOV;
        float t = (MathF.Min(d, Zoom_DistanceMax) - Zoom_DistanceMin) / (Zoom_DistanceMax - Zoom_DistanceMin);
        return FOV_Minimum + (FOV - FOV_Minimum) * (1f - t);
    }

    protected override void UpdateRig(Ball ball, float dt)
    {
        var position = WantedPosition(ball);
        var target = ball.EffectivePosition;
        target.Y = MathF.Max(target.Y, MinimumTargetY);
        var flat = Vec3.Flat(target - position);
        MoveToward(position, kPositionRigidity, LookAt(position, target), RotationRigidity, dt);
        SetFieldOfView(Mathf.Lerp(FieldOfView, WantedFieldOfView(flat.Length()), Mathf.Clamp01(dt * FOVRigidity)));
    }
}
