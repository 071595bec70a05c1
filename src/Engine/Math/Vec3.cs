/*
 * Measures, projects and blends vectors, giving angles in degrees. Each helper works from its
 * arguments alone; the signed angle builds on the unsigned one, and plane projection on projection
 * along the normal. Lengths too small to divide by are caught first, and each helper has its own
 * fallback: zero, the target or a straight blend.
 */
using System.Numerics;

namespace Gainline.Engine;

/// <summary>Vector3 constants and helpers; left-handed, Y up, +Z forward.</summary>
public static class Vec3
{
    public static readonly Vector3 Forward = new(0, 0, 1);
    public static readonly Vector3 Back = new(0, 0, -1);
    public static readonly Vector3 Up = new(0, 1, 0);
    public static readonly Vector3 Down = new(0, -1, 0);
    public static readonly Vector3 Right = new(1, 0, 0);
    public static readonly Vector3 Left = new(-1, 0, 0);
    public static readonly Vector3 One = Vector3.One;
    public static readonly Vector3 Zero = Vector3.Zero;

    /// <summary>
    /// Compared with the product of two lengths, not one length: two vectors of length 1e-8 fall
    /// below it.
    /// </summary>
    const float kEpsilonNormalSqrt = 1e-15f;

    public static float Magnitude(Vector3 v) => v.Length();
    public static float SqrMagnitude(Vector3 v) => v.LengthSquared();
    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    /// <summary>Unit vector, or zero for a (near) zero vector instead of NaN.</summary>
    public static Vector3 Normalized(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    /// <summary>
    /// The result is not rescaled, so a sloping unit vector comes out shorter than 1.
    /// </summary>
    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Unsigned angle in degrees, 0..180.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < kEpsilonNormalSqrt) return 0f;
        // Rounding can carry the cosine of parallel vectors just past 1, where Acos returns NaN.
        float dot = Mathf.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    /// <summary>Angle in degrees, positive when the turn from <paramref name="from"/> to <paramref name="to"/> is clockwise seen from the tip of <paramref name="axis"/> (left-handed).</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float unsigned = Angle(from, to);
        // From +Z to +X the cross product is +Y, so about Up the angle is +90. The axis supplies
        // only the sign; the size stays the full angle between the vectors, not its share around
        // the axis.
        float sign = Mathf.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
        return unsigned * sign;
    }

    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sqr = onNormal.LengthSquared();
        if (sqr < float.Epsilon) return Vector3.Zero;
        // Dividing by the squared length lets onNormal have any length: (3, 4, 0) onto (2, 0, 0)
        // gives 6 / 4 = 1.5 times it, or (3, 0, 0).
        return onNormal * (Vector3.Dot(v, onNormal) / sqr);
    }

    /// <summary>
    /// A zero normal projects to zero, so v comes back unchanged.
    /// </summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);

    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        float sqr = v.LengthSquared();
        // Comparing squares leaves the square root to vectors that need shortening.
        if (sqr > maxLength * maxLength)
            return v * (maxLength / MathF.Sqrt(sqr));
        return v;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 d = target - current;
        float sqr = d.LengthSquared();
        // Returning the target itself avoids overshoot and a division by zero. A negative delta
        // moves away, so its square must not count as reaching the target.
        if (sqr == 0f || (maxDistanceDelta >= 0f && sqr <= maxDistanceDelta * maxDistanceDelta)) return target;
        return current + d / MathF.Sqrt(sqr) * maxDistanceDelta;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

    /// <summary>Spherical interpolation of directions, also interpolating length.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Mathf.Clamp01(t);
        float la = a.Length(), lb = b.Length();
        // A vector this short has no reliable direction to turn.
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        Vector3 na = a / la, nb = b / lb;
        float dot = Mathf.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        float theta = MathF.Acos(dot) * t;
        // The part of nb perpendicular to na; once unit length, it spans the plane of the turn
        // together with na.
        Vector3 rel = nb - na * dot;
        float relLen = rel.Length();
        if (relLen < 1e-6f)
        {
            // Nearly the same direction leaves no turn plane to find, and a straight blend is
            // close enough to the arc.
            if (dot > 0f) return Vector3.Lerp(a, b, t);
            // Opposite directions: turn about any perpendicular axis.
            Vector3 axis = MathF.Abs(na.Y) < 0.99f ? Vector3.Cross(na, Up) : Vector3.Cross(na, Right);
            rel = Vector3.Normalize(axis);
        }
        else rel /= relLen;
        Vector3 dir = na * MathF.Cos(theta) + rel * MathF.Sin(theta);
        // Length blends apart from direction: halfway from (1, 0, 0) to (0, 3, 0) is 45 degrees at
        // length 2, about (1.41, 1.41, 0).
        return dir * Mathf.LerpUnclamped(la, lb, t);
    }

    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;
}
