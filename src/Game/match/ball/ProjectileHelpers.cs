using System.Numerics;
using Gainline.Engine.Physics;

namespace DerirIvav;

/// <summary>Closed-form drag-free flight under the physics gravity.</summary>
public static class ProjectileHelpers
{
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
}
