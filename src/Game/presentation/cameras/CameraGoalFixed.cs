/*
 * Holds a camera at one point set by its offsets and eases only its rotation toward the ball, with
 * a constant field of view.
 */
using System.Numerics;

namespace DerirIvav;

/// <summary>A replay camera fixed behind a goal, turning to the ball.</summary>
public class CameraGoalFixed : CameraRig, IReplayCamera
{
    public const float kRotationRigidity = 4.0f;

    public float FixedZOffset = -60f;
    public float FixedYOffset = 10f;
    public float FOV = 45f;

    public Vector3 WantedPosition => new(0f, FixedYOffset, FixedZOffset);

    /// <summary>
    /// Measured from the wanted position, not the transform, so it does not depend on the rig
    /// having been updated.
    /// </summary>
    public float SquareMagnitudeToTarget => SquareDistance(WantedPosition, _match?.Ball);

    protected override void UpdateRig(Ball ball, float dt)
    {
        var position = WantedPosition;
        Transform.Position = position;
        MoveToward(position, 1f, LookAt(position, ball.EffectivePosition), kRotationRigidity, dt);
        SetFieldOfView(FOV);
    }
}
