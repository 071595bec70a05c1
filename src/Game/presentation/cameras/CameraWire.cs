/*
 * Places the camera above the ball at a scaled-down copy of its pitch position, so it travels less
 * than the ball does, and turns it to face the ball. UpdateRig and SquareMagnitudeToTarget share
 * WantedPosition.
 */
using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>A replay camera on a wire over the pitch, following the ball at a scaled position and never closer than a minimum.</summary>
public class CameraWire : CameraRig, IReplayCamera
{
    public Vector2 PitchOffset;
    public float XScale = 0.3f;
    public float YOffset = 10f;
    public float ZScale = 0.8f;
    public float MinimumOffset = 15f;
    public float FOV = 60f;
    public float TranslateRigidity = 4f;
    public float RotationRigidity = 4f;

    public float SquareMagnitudeToTarget =>
        _match.IsAlive() && _match!.Ball.IsAlive() ? SquareDistance(WantedPosition(_match.Ball!.EffectivePosition), _match.Ball) : float.MaxValue;

    public Vector3 WantedPosition(Vector3 b)
    {
        // PitchOffset lies in the ground plane: its Y component shifts Z, not height.
        var p = new Vector3(b.X * XScale + PitchOffset.X, b.Y + YOffset, b.Z * ZScale + PitchOffset.Y);
        var away = p - b;
        // With the defaults, a ball at the origin gives an offset of 10, under 15, so the camera
        // is pushed out along the same line to (0, 15, 0).
        if (away.Length() < MinimumOffset) p = b + Vec3.Normalized(away) * MinimumOffset;
        return p;
    }

    protected override void UpdateRig(Ball ball, float dt)
    {
        var b = ball.EffectivePosition;
        var position = WantedPosition(b);
        MoveToward(position, TranslateRigidity, LookAt(position, b), RotationRigidity, dt);
        SetFieldOfView(FOV);
    }
}
