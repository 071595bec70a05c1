/*
 * Computes one step of a player's velocity and facing from tuning values, keeping no state of its
 * own between calls: the caller passes in the current values and stores what comes back.
 * UpdateVelocity samples a rate for each axis, moves each component towards its wanted value and
 * then clamps the result; UpdateFacing turns by a rate read at the current speed. In velocities X
 * is lateral, positive to the right, and Y is forward. PlayerMovementController also reads the
 * rates to judge how early to brake.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Animation;

namespace DerirIvav;

/// <summary>
/// The locomotion tuning of a player: speed ranges picked by the speed attribute, acceleration curves of the
/// velocity component, turn rate by speed and the carrier's sprint burst.
/// </summary>
public class SpeedProfile
{
    public MinMaxRangeFloat MaximumForwardSpeed = new(10f, 10f);
    /// <summary>
    /// Backward and left limits are stored as positive magnitudes; ClampVelocity negates them.
    /// </summary>
    public MinMaxRangeFloat MaximumBackwardSpeed = new(10f, 10f);
    public MinMaxRangeFloat MaximumLeftSpeed = new(10f, 10f);
    public MinMaxRangeFloat MaximumRightSpeed = new(10f, 10f);
    /// <summary>
    /// Neither GetMaximumSpeed nor ClampVelocity applies this factor.
    /// </summary>
    public float BallCarrierSpeedFactor = 0.85f;
    /// <summary>
    /// Acceleration and deceleration curves are read at the signed velocity of their axis, so the
    /// negative side describes running backwards or to the left.
    /// </summary>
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

    /// <summary>
    /// Missing stats count as attribute 0, so the samplers still work without a player's stats.
    /// </summary>
    private static byte SpeedAttribute(PlayerStats? stats) => stats != null ? stats.CurrentSpeed : (byte)0;

    /// <summary>
    /// Both curves are read at the same velocity before the attribute mixes them, so the gap
    /// between worst and best may differ from one velocity to another.
    /// </summary>
    private static float Blend(byte speed, KeyedCurve worst, KeyedCurve best, float at) =>
        speed.Lerp(worst.Evaluate(at), best.Evaluate(at));

    /// <summary>(right, forward) maxima picked by the speed attribute.</summary>
    public Vector2 GetMaximumSpeed(PlayerStats? stats)
    {
        byte speed = SpeedAttribute(stats);
        return new(speed.Lerp(MaximumRightSpeed), speed.Lerp(MaximumForwardSpeed));
    }

    public float GetForwardAcceleration(PlayerStats? stats, float currentYVelocity) =>
        Blend(SpeedAttribute(stats), ForwardWorstAcceleration, ForwardBestAcceleration, currentYVelocity);

    public float GetForwardDeceleration(PlayerStats? stats, float currentYVelocity) =>
        Blend(SpeedAttribute(stats), ForwardWorstDeceleration, ForwardBestDeceleration, currentYVelocity);

    public float GetLateralAcceleration(PlayerStats? stats, float currentXVelocity) =>
        Blend(SpeedAttribute(stats), LateralWorstAcceleration, LateralBestAcceleration, currentXVelocity);

    public float GetLateralDeceleration(PlayerStats? stats, float currentXVelocity) =>
        Blend(SpeedAttribute(stats), LateralWorstDeceleration, LateralBestDeceleration, currentXVelocity);

    /// <summary>
    /// Zero counts as positive, so an axis at rest that is asked for a positive speed takes the
    /// acceleration curve.
    /// </summary>
    private static float Sign(float v) => v >= 0f ? 1f : -1f;

    /// <summary>
    /// Per axis: speeding up away from zero uses the acceleration curve, anything else the deceleration curve.
    /// Callers take magnitudes only.
    /// </summary>
    public Vector2 SampleAcceleration(PlayerStats? stats, Vector2 currentVelocity, Vector2 desiredVelocity)
    {
        // The attribute once for all four curves: working it out goes through the player's condition each time.
        byte speed = SpeedAttribute(stats);
        float vx = currentVelocity.X, vy = currentVelocity.Y;
        float x = SampleAxis(speed, vx, desiredVelocity.X,
            LateralWorstAcceleration, LateralBestAcceleration, LateralWorstDeceleration, LateralBestDeceleration);
        float y = SampleAxis(speed, vy, desiredVelocity.Y,
            ForwardWorstAcceleration, ForwardBestAcceleration, ForwardWorstDeceleration, ForwardBestDeceleration);
        return new Vector2(x, y);
    }

    // Only the pair of curves the axis uses is read.
    private static float SampleAxis(byte speed, float current, float desired,
        KeyedCurve worstAcceleration, KeyedCurve bestAcceleration, KeyedCurve worstDeceleration, KeyedCurve bestDeceleration)
    {
        // Going from 4 to 6 gives change 1 and matches the sign of the velocity, so acceleration
        // is read. Going from 4 to -6 gives -1, so deceleration is read until the axis has passed
        // zero. A wanted velocity of zero therefore yields the braking rate of a moving axis.
        float change = Sign(desired - current);
        return Sign(current) * change > 0f
            ? change * Blend(speed, worstAcceleration, bestAcceleration, current)
            : -change * Blend(speed, worstDeceleration, bestDeceleration, current);
    }

    public Vector2 UpdateVelocity(PlayerStats? stats, Vector2 currentVelocity, Vector2 desiredVelocity, float deltaTime)
    {
        var rate = SampleAcceleration(stats, currentVelocity, desiredVelocity);
        // Each axis moves on its own and stops on the wanted value without overshooting. At a rate
        // of 5 and a step of 0.02 s, a component changes by at most 0.1.
        var velocity = new Vector2(
            Mathf.MoveTowards(currentVelocity.X, desiredVelocity.X, MathF.Abs(rate.X) * deltaTime),
            Mathf.MoveTowards(currentVelocity.Y, desiredVelocity.Y, MathF.Abs(rate.Y) * deltaTime));
        ClampVelocity(ref velocity);
        return velocity;
    }

    /// <summary>Into the range maxima of each direction (not picked by the attribute).</summary>
    public void ClampVelocity(ref Vector2 currentVelocity)
    {
        // Math.Clamp throws when its lower bound exceeds its upper one; the inner Max rules that
        // out even if the tuned limits are negative.
        currentVelocity.X = Math.Clamp(currentVelocity.X, -MaximumLeftSpeed.MaximumValue, MathF.Max(-MaximumLeftSpeed.MaximumValue, MaximumRightSpeed.MaximumValue));
        currentVelocity.Y = Math.Clamp(currentVelocity.Y, -MaximumBackwardSpeed.MaximumValue, MathF.Max(-MaximumBackwardSpeed.MaximumValue, MaximumForwardSpeed.MaximumValue));
    }

    /// <summary>Slows along the current direction, whatever is wanted.</summary>
    public Vector2 UpdateVelocityUnderTackle(Vector2 currentVelocity, float deltaTime)
    {
        float speed = currentVelocity.Length();
        // Returning here also keeps the division below from being zero by zero.
        if (speed <= 0f) return Vector2.Zero;
        float slowed = Mathf.MoveTowards(speed, 0f, TackleDeceleration * deltaTime);
        // Scaling the whole vector keeps its direction: at speed 8 with deceleration 20 over 0.1
        // s, slowed is 6 and both components shrink to 0.75 of their value.
        return currentVelocity * (slowed / speed);
    }

    public float SampleTurnSpeed(float currentSpeed) => TurnSpeed.Evaluate(currentSpeed);

    /// <summary>
    /// The turn rate depends on the total speed, so sideways running counts as much as forward
    /// running.
    /// </summary>
    public Vector2 UpdateFacing(Vector2 currentFacing, Vector2 desiredFacing, Vector2 currentVelocity, float deltaTime) =>
        UpdateFacing(currentFacing, desiredFacing, currentVelocity.Length(), deltaTime);

    /// <summary>Turns towards the desired facing by at most the turn rate at that speed; unit length.</summary>
    public Vector2 UpdateFacing(Vector2 currentFacing, Vector2 desiredFacing, float currentSpeed, float deltaTime)
    {
        // A zero facing has no direction to turn from, so straight up the pitch axis (0, 1) stands
        // in.
        var current = currentFacing.LengthSquared() > 0f ? Vector2.Normalize(currentFacing) : new Vector2(0f, 1f);
        if (desiredFacing.LengthSquared() <= 0f) return current;
        float maximum = MathF.Abs(SampleTurnSpeed(currentSpeed)) * deltaTime;
        float angle = VectorExtensions.SignedAngle(current, desiredFacing);
        // The limit applies in both directions: at 180 degrees per second and 0.02 s the facing
        // turns at most 3.6 degrees, and a smaller remaining angle is covered exactly.
        float step = Math.Clamp(angle, -maximum, maximum);
        var turned = current.Rotate(step);
        return turned.LengthSquared() > 0f ? Vector2.Normalize(turned) : current;
    }
}
