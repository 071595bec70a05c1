using Gainline.Engine.Animation;

namespace DerirIvav;

/// <summary>
/// The locomotion tuning of a player: speed ranges picked by the speed attribute, acceleration curves of the
/// velocity component, turn rate by speed and the carrier's sprint burst.
/// </summary>
public class SpeedProfile
{
    public MinMaxRangeFloat MaximumForwardSpeed = new(10f, 10f);
    public MinMaxRangeFloat MaximumBackwardSpeed = new(10f, 10f);
    public MinMaxRangeFloat MaximumLeftSpeed = new(10f, 10f);
    public MinMaxRangeFloat MaximumRightSpeed = new(10f, 10f);
    public float BallCarrierSpeedFactor = 0.85f;
    public KeyedCurve ForwardWorstAcceleration = Flat();
    public KeyedCurve ForwardBestAcceleration = Flat();
    public KeyedCurve ForwardWorstDeceleration = Flat();
    public KeyedCurve ForwardBestDeceleration = Flat();
    public KeyedCurve LateralWorstAcceleration = Flat();
    public KeyedCurve LateralBestAcceleration = Flat();
    public KeyedCurve LateralWorstDeceleration = Flat();
    public KeyedCurve LateralBestDeceleration = Flat();
    public float TackleDeceleration = 20f;
    public KeyedCurve TurnSpeed = new([0f, 10f], [180f, 180f]);
    public KeyedCurve BurstSpeed = new([0f, 1f], [1f, 0f]);
    public MinMaxRangeFloat BurstBounds = new(0.6f, 1f);
    public float BurstTime = 5f;
    public KeyedCurve Recovery = new([0f, 1f], [0f, 1f]);
    public float RecoveryTime = 5f;

    private static KeyedCurve Flat() => new([-10f, 10f], [1f, 1f]);
}
