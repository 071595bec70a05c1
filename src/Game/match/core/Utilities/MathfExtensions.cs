using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

public static class MathfExtensions
{
    // Beyond this the step-by-360 loop would take too long (or never end once 360 is below the float's spacing).
    private const float kLoopWrapLimit = 1_000_000f;

    /// <summary>Brings an angle into [-180, 180]; 180 and -180 stay as they are.</summary>
    public static float WrapAngle(float angle)
    {
        if (!float.IsFinite(angle))
        {
            Log.Warning("Cannot wrap an angle that is NaN or infinity!");
            return angle;
        }
        if (MathF.Abs(angle) > kLoopWrapLimit) angle = (float)(angle % 360.0);
        while (angle > 180f) angle -= 360f;
        while (angle < -180f) angle += 360f;
        return angle;
    }

    /// <summary>3u^2 - 2u^3 of the clamped parameter.</summary>
    public static float SmoothStepFactor(float t)
    {
        float u = Mathf.Clamp01(t);
        return u * u * (3f - 2f * u);
    }

    public static float InverseLerpMirroredCentre(float minimum, float maximum, float value) =>
        1f - 2f * MathF.Abs(Mathf.InverseLerp(minimum, maximum, value) - 0.5f);

    /// <summary>A bell-shaped pick between the two bounds: the mean of several uniform draws.</summary>
    public static float RandomRangeNormalDistribution(float lower, float upper, int steps)
    {
        int count = Math.Max(steps, 1);
        float sum = 0f;
        for (int i = 0; i < count; i++) sum += Rng.Value;
        return Mathf.Lerp(lower, upper, sum / count);
    }

    public static void SolveQuadratic(float a, float b, float c, out float positiveRoot, out float negativeRoot)
    {
        float d = MathF.Sqrt(b * b - 4f * a * c);
        positiveRoot = (d - b) / (2f * a);
        negativeRoot = (-b - d) / (2f * a);
    }

    /// <summary>
    /// Where a chaser at <paramref name="positionB"/> running at <paramref name="speedB"/> meets a target at
    /// <paramref name="positionA"/> moving with <paramref name="velocityA"/>; the earliest non-negative time,
    /// NaN (and a NaN point) when they never meet.
    /// </summary>
    public static Vector2 GetMovingIntersectionPoint(Vector2 positionA, Vector2 velocityA, Vector2 positionB, float speedB,
        out Vector2 velocityB, out float intersectTime)
    {
        Vector2 d = positionB - positionA;
        float a = speedB * speedB - velocityA.LengthSquared();
        float b = 2f * Vector2.Dot(d, velocityA);
        float c = -d.LengthSquared();

        float t = float.NaN;
        if (a == 0f)
        {
            // Equal speeds: the quadratic degenerates to b t + c = 0.
            if (c == 0f) t = 0f;
            else if (b != 0f && -c / b >= 0f) t = -c / b;
        }
        else
        {
            SolveQuadratic(a, b, c, out float positive, out float negative);
            if (positive >= 0f) t = positive;
            if (negative >= 0f) t = float.IsNaN(t) ? negative : MathF.Min(t, negative);
        }

        Vector2 point = positionA + velocityA * t;
        intersectTime = t;
        Vector2 towards = point - positionB;
        float length = towards.Length();
        velocityB = length > 0f && float.IsFinite(length) ? towards / length * speedB : Vector2.Zero;
        return point;
    }
}

public static class VectorExtensions
{
    public static float AngleFromVector2(Vector2 direction) => MathF.Atan2(direction.Y, direction.X) * Mathf.Rad2Deg;

    public static Vector2 Vector2FromAngle(float angle)
    {
        float radians = angle * Mathf.Deg2Rad;
        return new Vector2(MathF.Cos(radians), MathF.Sin(radians));
    }

    public static Vector2 Rotate(this Vector2 direction, float angle)
    {
        float radians = angle * Mathf.Deg2Rad;
        return direction.Rotate(MathF.Cos(radians), MathF.Sin(radians));
    }

    /// <summary>Rotates by the angle of that cosine and sine (worked out once for several rotations by it).</summary>
    public static Vector2 Rotate(this Vector2 direction, float cos, float sin) =>
        new(direction.X * cos - direction.Y * sin, direction.X * sin + direction.Y * cos);

    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        float cos = Math.Clamp(Vector2.Dot(from, to) / denominator, -1f, 1f);
        float angle = MathF.Acos(cos) * Mathf.Rad2Deg;
        float crossZ = from.X * to.Y - from.Y * to.X;
        return crossZ < 0f ? -angle : angle;
    }

    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 angleAxisNormal) =>
        MathF.Atan2(Vector3.Dot(angleAxisNormal, Vector3.Cross(from, to)), Vector3.Dot(from, to)) * Mathf.Rad2Deg;
}

/// <summary>Uniform picks from the engine's random source. An empty collection is an out-of-range error.</summary>
public static class RandomExtensions
{
    public static T RandomPick<T>(this T[] items) => items[Rng.Range(0, items.Length)];

    public static T RandomPick<T>(this IList<T> items) => items[Rng.Range(0, items.Count)];

    public static T RandomPickParams<T>(params T[] items) => items.RandomPick();

    public static T RandomPickEnumValue<T>() where T : struct, Enum => Enum.GetValues<T>().RandomPick();
}
