/*
 * Holds the camera at a fixed X and at a height chosen by CameraHeight, slides it along Z with the
 * ball, and aims it just above the ball. The base rig calls UpdateRig once a frame while there is
 * a live ball. SquareMagnitudeToTarget measures from the same wanted position, so easing lag does
 * not affect it.
 */
using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>A gameplay camera level with the ball from the touch line; it always moves smoothly, never snaps.</summary>
public class CameraSideOn : CameraRig, IMultiHeightCamera, IReplayCamera
{
    public const float kTranslateRigidity = 4.0f;
    public const float kRotationRigidity = 4.0f;

    public float FixedXOffset = -40f;
    public float FOV = 45f;

    private CameraHeight _height = CameraHeight.Medium;
    private float _heightOffset = HeightOffset(CameraHeight.Medium)!.Value;

    public CameraHeight Height
    {
        get => _height;
        set
        {
            _height = value;
            // An unknown height is recorded but keeps the old offset.
            if (HeightOffset(value) is float h) _heightOffset = h;
        }
    }

    /// <summary>
    /// With no snap, the rig starts from the pose it was left in and closes dt * 4 of the gap each
    /// frame, about 6.7% at 60 frames a second.
    /// </summary>
    protected override bool SnapsOnEnable => false;

    public static float? HeightOffset(CameraHeight height) => height switch
    {
        CameraHeight.Low => 3.5f,
        CameraHeight.Medium => 7f,
        CameraHeight.High => 15f,
        _ => null,
    };

    public void SetHeight(CameraHeight height) => Height = height;

    public float SquareMagnitudeToTarget => SquareDistance(WantedPosition(_match?.Ball), _match?.Ball);

    private Vector3 WantedPosition(Ball? ball) =>
        new(FixedXOffset, _heightOffset, ball.IsAlive() ? ball!.EffectivePosition.Z : 0f);

    protected override void UpdateRig(Ball ball, float dt)
    {
        var position = WantedPosition(ball);
        var rotation = LookAt(position, ball.EffectivePosition + Vec3.Up);
        MoveToward(position, kTranslateRigidity, rotation, kRotationRigidity, dt);
        SetFieldOfView(FOV);
    }
}
