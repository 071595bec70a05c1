using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Physics;

namespace DerirIvav;

/// <summary>
/// Closed-form drag-free flight under the physics gravity. Pitch directions are (x, z) of the world; launch angles are
/// degrees above the ground. Degenerate inputs (a flat or vertical launch, an unreachable range) answer with finite
/// fallbacks instead of infinities, so a caller's arithmetic never turns into NaN.
/// </summary>
public static class ProjectileHelpers
{
    // sin 2a and cos a are never taken as smaller than this: about the sine of a tenth of a degree.
    private const float kMinimumTrigonometricFactor = 0.002f;

    private static float GravityMagnitude => MathF.Abs(Physics.Gravity.Y);

    public static Vector3 GetFuturePosition(Vector3 start, Vector3 initialVelocity, float time) =>
        start + initialVelocity * time + 0.5f * Physics.Gravity * (time * time);

    /// <summary>The later time at which the arc is at the height; NaN when it never gets there.</summary>
    public static float GetFutureYInterceptTime(Vector3 start, Vector3 initialVelocity, float yIntercept)
    {
        float a = 0.5f * Physics.Gravity.Y;
        float b = initialVelocity.Y;
        float c = start.Y - yIntercept;
        if (a == 0f) return b == 0f ? float.NaN : -c / b;
        float discriminant = b * b - 4f * a * c;
        if (discriminant < 0f) return float.NaN;
        float root = MathF.Sqrt(discriminant);
        float t1 = (-b + root) / (2f * a);
        float t2 = (-b - root) / (2f * a);
        return MathF.Max(t1, t2);
    }

    public static Vector3 GetProjectileDirection(Vector2 pitchDirection, float projectileAngle)
    {
        Vector2 p = pitchDirection.LengthSquared() > 0f ? Vector2.Normalize(pitchDirection) : Vector2.Zero;
        float a = projectileAngle * Mathf.Deg2Rad;
        float cos = MathF.Cos(a);
        return new Vector3(cos * p.X, MathF.Sin(a), cos * p.Y);
    }

    public static Vector3 GetProjectileDirection(float pitchAngle, float projectileAngle) =>
        GetProjectileDirection(VectorExtensions.Vector2FromAngle(pitchAngle), projectileAngle);

    /// <summary>The launch speed that lands a drag-free ball that far away; a flat or vertical launch is treated as just off it.</summary>
    public static float GetInitialProjectileSpeed(float distance, float projectileAngle)
    {
        float sin2A = MathF.Max(MathF.Abs(MathF.Sin(2f * projectileAngle * Mathf.Deg2Rad)), kMinimumTrigonometricFactor);
        return MathF.Sqrt(GravityMagnitude) * MathF.Sqrt(MathF.Abs(distance)) / MathF.Sqrt(sin2A);
    }

    public static Vector3 GetInitialProjectileVelocity(Vector3 displacement, float projectileAngle) =>
        GetProjectileDirection(new Vector2(displacement.X, displacement.Z), projectileAngle) *
        GetInitialProjectileSpeed(displacement.Length(), projectileAngle);

    /// <summary>The lower launch angle that lands the ball that far away; out of reach gives 45 degrees, the longest throw.</summary>
    public static float GetInitialProjectileAngle(float distance, float initialSpeed)
    {
        float speedSquared = initialSpeed * initialSpeed;
        float sine = speedSquared > 0f ? GravityMagnitude * distance / speedSquared : 1f;
        return 0.5f * MathF.Asin(Math.Clamp(sine, -1f, 1f)) * Mathf.Rad2Deg;
    }

    public static float GetInitialProjectileAngle(Vector3 displacement, float initialSpeed) =>
        GetInitialProjectileAngle(displacement.Length(), initialSpeed);

    public static float GetProjectileMaximumDistance(float initialSpeed, float projectileAngle)
    {
        float g = GravityMagnitude;
        return g > 0f ? initialSpeed * initialSpeed * MathF.Sin(2f * projectileAngle * Mathf.Deg2Rad) / g : float.MaxValue;
    }

    /// <summary>Splits a direction into its ground direction and launch angle; a vertical one has no ground direction (zero).</summary>
    public static void GetProjectilePitchDirectionAndProjectileAngle(Vector3 direction, out Vector2 pitchDirection,
        out float projectileAngle)
    {
        Vector3 d = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.Zero;
        float h = MathF.Sqrt(MathF.Max(0f, 1f - d.Y * d.Y));
        projectileAngle = MathF.Atan2(d.Y, h) * Mathf.Rad2Deg;
        pitchDirection = h > 0f ? new Vector2(d.X / h, d.Z / h) : Vector2.Zero;
    }

    public static Vector3 GetProjectileMaximumDisplacement(Vector3 initialVelocity)
    {
        GetProjectilePitchDirectionAndProjectileAngle(initialVelocity, out var pitchDirection, out var angle);
        float distance = GetProjectileMaximumDistance(initialVelocity.Length(), angle);
        return new Vector3(pitchDirection.X, 0f, pitchDirection.Y) * distance;
    }

    /// <summary>The launch speed whose ground part is the given ground speed; a vertical launch is treated as just off it.</summary>
    public static float GetProjectileSpeedAccountingForProjectileAngle(Vector2 pitchVelocity, float projectileAngle)
    {
        float cos = MathF.Max(MathF.Abs(MathF.Cos(projectileAngle * Mathf.Deg2Rad)), kMinimumTrigonometricFactor);
        return pitchVelocity.Length() / cos;
    }
}
