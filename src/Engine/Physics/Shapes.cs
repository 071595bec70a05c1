using System.Numerics;

namespace Gainline.Engine.Physics;

// Meshes come last: they answer ray and sphere casts only, and every contact test lets them fall through.
internal enum ShapeKind : byte { Sphere, Capsule, Box, Plane, Mesh }

/// <summary>Axis-aligned box in world space.</summary>
internal struct Aabb
{
    public Vector3 Min;
    public Vector3 Max;

    public Aabb(Vector3 min, Vector3 max) { Min = min; Max = max; }

    public readonly bool Overlaps(in Aabb o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X &&
        Min.Y <= o.Max.Y && Max.Y >= o.Min.Y &&
        Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public readonly Aabb Expanded(float by) => new(Min - new Vector3(by), Max + new Vector3(by));

    public readonly Aabb Union(in Aabb o) => new(Vector3.Min(Min, o.Min), Vector3.Max(Max, o.Max));

    public static Aabb Infinite => new(new Vector3(float.NegativeInfinity), new Vector3(float.PositiveInfinity));
}

/// <summary>
/// A collider's geometry resolved into world space. Spheres and capsules share the segment form
/// (a sphere is a capsule whose ends coincide), boxes carry their rotation, the plane is the solid half-space
/// below <see cref="Normal"/>. A mesh keeps only its world box here (<see cref="Center"/>, <see cref="HalfExtents"/>);
/// its triangles stay with its collider.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;
    public float Radius;
    public Vector3 P0;          // capsule segment ends (both the centre for a sphere)
    public Vector3 P1;
    public Vector3 HalfExtents; // box
    public Vector3 Normal;      // plane

    public static WorldShape Sphere(Vector3 c, float r) =>
        new() { Kind = ShapeKind.Sphere, Center = c, Rotation = Quaternion.Identity, Radius = r, P0 = c, P1 = c };

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float r) =>
        new() { Kind = ShapeKind.Capsule, Center = (p0 + p1) * 0.5f, Rotation = Quaternion.Identity, Radius = r, P0 = p0, P1 = p1 };

    public static WorldShape Box(Vector3 c, Quaternion q, Vector3 half) =>
        new() { Kind = ShapeKind.Box, Center = c, Rotation = q, HalfExtents = Vector3.Abs(half) };

    public static WorldShape Plane(Vector3 point, Vector3 normal) =>
        new() { Kind = ShapeKind.Plane, Center = point, Rotation = Quaternion.Identity, Normal = Vector3.Normalize(normal) };

    public readonly bool IsRound => Kind is ShapeKind.Sphere or ShapeKind.Capsule;

    public readonly Aabb Bounds
    {
        get
        {
            switch (Kind)
            {
                case ShapeKind.Sphere:
                case ShapeKind.Capsule:
                    var r = new Vector3(Radius);
                    return new Aabb(Vector3.Min(P0, P1) - r, Vector3.Max(P0, P1) + r);
                case ShapeKind.Box:
                    var m = Matrix4x4.CreateFromQuaternion(Rotation);
                    var e = new Vector3(
                        MathF.Abs(m.M11) * HalfExtents.X + MathF.Abs(m.M21) * HalfExtents.Y + MathF.Abs(m.M31) * HalfExtents.Z,
                        MathF.Abs(m.M12) * HalfExtents.X + MathF.Abs(m.M22) * HalfExtents.Y + MathF.Abs(m.M32) * HalfExtents.Z,
                        MathF.Abs(m.M13) * HalfExtents.X + MathF.Abs(m.M23) * HalfExtents.Y + MathF.Abs(m.M33) * HalfExtents.Z);
                    return new Aabb(Center - e, Center + e);
                case ShapeKind.Mesh:
                    return new Aabb(Center - HalfExtents, Center + HalfExtents);
                default:
                    return Aabb.Infinite;
            }
        }
    }

    /// <summary>Smallest half-extent: the radius of the largest sphere that fits at the centre.</summary>
    public readonly float InnerRadius => Kind switch
    {
        ShapeKind.Box => MathF.Min(HalfExtents.X, MathF.Min(HalfExtents.Y, HalfExtents.Z)),
        ShapeKind.Plane or ShapeKind.Mesh => 0f,
        _ => Radius,
    };

    public readonly WorldShape Translated(Vector3 d)
    {
        var s = this;
        s.Center += d; s.P0 += d; s.P1 += d;
        return s;
    }
}

internal static class Geometry
{
    public const float Epsilon = 1e-6f;

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b, out float t)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        t = len2 < Epsilon * Epsilon ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between segments p1-q1 and p2-q2 (the usual clamped solution).</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon) { c1 = p1; c2 = p2; return; }
        if (a <= Epsilon) { s = 0; t = Math.Clamp(f / e, 0, 1); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0f;
                t = (b * s + f) / e;
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Any unit vector perpendicular to <paramref name="n"/>.</summary>
    public static Vector3 Perpendicular(Vector3 n)
    {
        var t = MathF.Abs(n.X) < 0.57f ? Vector3.Cross(n, Vector3.UnitX) : Vector3.Cross(n, Vector3.UnitY);
        return Vector3.Normalize(t);
    }

    public static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float l = v.Length();
        return l > Epsilon ? v / l : fallback;
    }

    public static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    public static Vector3 Axis(int axis) => axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
}
