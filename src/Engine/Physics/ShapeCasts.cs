/*
 * Solves ray and swept-sphere queries in closed form, keeping no state between calls. Ray and
 * Sphere pick a routine by shape kind; a sweep follows the moving sphere's centre, so the returned
 * distance is how far that centre travels before contact. Spheres and capsules simply take a
 * larger radius and a plane is raised, while a box is assembled from RayBox and RayCapsule
 * results, the latter using RaySphere for its ends. Callers must pass a unit direction, and a hit
 * is the nearest entry within maxDistance with a world-space normal. On a miss the distance is 0
 * and the normal means nothing.
 */
using System.Numerics;

namespace Gainline.Engine.Physics;

/// <summary>
/// Ray and sphere casts against world shapes. A cast that starts inside (or, for a sphere cast, overlapping) a
/// shape does not hit it, so a sweep only reports surfaces it enters through.
/// </summary>
internal static class ShapeCasts
{
    /// <summary>Ray (unit direction) against a shape; distance along the ray and the surface normal on a hit.</summary>
    public static bool Ray(in WorldShape s, Vector3 o, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere: return RaySphere(s.Center, s.Radius, o, dir, maxDistance, out distance, out normal);
            case ShapeKind.Capsule: return RayCapsule(s.P0, s.P1, s.Radius, o, dir, maxDistance, out distance, out normal);
            case ShapeKind.Box: return RayBox(s.Center, s.Rotation, s.HalfExtents, o, dir, maxDistance, out distance, out normal);
            case ShapeKind.Mesh: distance = 0; normal = default; return false; // its triangles are cast by its collider
            // Any kind not listed above is treated as a plane through Center.
            default: return RayPlane(s.Center, s.Normal, 0f, o, dir, maxDistance, out distance, out normal);
        }
    }

    /// <summary>Sphere of <paramref name="radius"/> swept along a ray: a ray against the shape grown by the radius.</summary>
    public static bool Sphere(in WorldShape s, Vector3 o, float radius, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere: return RaySphere(s.Center, s.Radius + radius, o, dir, maxDistance, out distance, out normal);
            case ShapeKind.Capsule: return RayCapsule(s.P0, s.P1, s.Radius + radius, o, dir, maxDistance, out distance, out normal);
            case ShapeKind.Box: return RayRoundedBox(s, radius, o, dir, maxDistance, out distance, out normal);
            case ShapeKind.Mesh: distance = 0; normal = default; return false;
            default: return RayPlane(s.Center, s.Normal, radius, o, dir, maxDistance, out distance, out normal);
        }
    }

    /// <summary>
    /// Solves t² + 2bt + cc = 0, which holds only for a unit dir. With radius 1 at the origin, o =
    /// (-3,0,0) and dir = +X: cc = 8, b = -3, disc = 1, so t = 3 - 1 = 2.
    /// </summary>
    public static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0; normal = default;
        var m = o - c;
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0f) return false; // starts inside
        float b = Vector3.Dot(m, dir);
        // The start is outside here, so a direction pointing away from the centre can never reach
        // the sphere.
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        float t = -b - MathF.Sqrt(disc);
        if (t > maxDistance) return false;
        distance = MathF.Max(t, 0f);
        normal = Vector3.Normalize(o + dir * distance - c);
        return true;
    }

    public static bool RayCapsule(Vector3 p0, Vector3 p1, float r, Vector3 o, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0; normal = default;
        var closest = Geometry.ClosestOnSegment(o, p0, p1, out _);
        // This must cover the whole capsule: a ray starting midway along the axis is outside both
        // end spheres and would otherwise hit one of them from within.
        if ((o - closest).LengthSquared() <= r * r) return false;

        var axis = p1 - p0;
        float len2 = axis.LengthSquared();
        float best = float.PositiveInfinity;
        Vector3 bestN = default;
        // A segment of almost no length has no usable axis, so only the end spheres are tested.
        if (len2 > 1e-10f)
        {
            // infinite cylinder, then keep hits between the caps
            float len = MathF.Sqrt(len2);
            var u = axis / len;
            var m = o - p0;
            // Dropping the parts along the axis leaves a circle test in the plane across it. dPerp
            // is shorter than dir unless they are perpendicular, so the quadratic keeps its a term
            // and t still measures distance along the full ray.
            var dPerp = dir - u * Vector3.Dot(dir, u);
            var mPerp = m - u * Vector3.Dot(m, u);
            float a = dPerp.LengthSquared();
            // A ray parallel to the axis can't enter through the side; dividing by a would also
            // blow up.
            if (a > 1e-12f)
            {
                float b = Vector3.Dot(mPerp, dPerp);
                float c = mPerp.LengthSquared() - r * r;
                float disc = b * b - a * c;
                if (disc >= 0f)
                {
                    float t = (-b - MathF.Sqrt(disc)) / a;
                    // A start beyond an end can lie within the infinite cylinder, giving a
                    // negative t; the end spheres decide that case.
                    if (t >= 0f && t <= maxDistance)
                    {
                        var hit = o + dir * t;
                        float along = Vector3.Dot(hit - p0, u);
                        if (along >= 0f && along <= len)
                        {
                            best = t;
                            bestN = Vector3.Normalize(hit - (p0 + u * along));
                        }
                    }
                }
            }
        }
        if (RaySphere(p0, r, o, dir, maxDistance, out var t0, out var n0) && t0 < best) { best = t0; bestN = n0; }
        if (RaySphere(p1, r, o, dir, maxDistance, out var t1, out var n1) && t1 < best) { best = t1; bestN = n1; }
        if (float.IsPositiveInfinity(best)) return false;
        distance = best; normal = bestN;
        return true;
    }

    public static bool RayBox(Vector3 c, Quaternion q, Vector3 half, Vector3 o, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0; normal = default;
        // The conjugate is the inverse only while q has unit length.
        var inv = Quaternion.Conjugate(q);
        var lo = Vector3.Transform(o - c, inv);
        var ld = Vector3.Transform(dir, inv);
        if (MathF.Abs(lo.X) <= half.X && MathF.Abs(lo.Y) <= half.Y && MathF.Abs(lo.Z) <= half.Z) return false;
        // Each axis narrows the interval in which the ray is between that pair of faces; an empty
        // interval is a miss. Starting tMax at maxDistance builds the range limit in.
        float tMin = 0f, tMax = maxDistance;
        int axisHit = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = Geometry.Component(lo, i), di = Geometry.Component(ld, i), hi = Geometry.Component(half, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                // A ray parallel to these faces never crosses them, so it must already lie between
                // them.
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv_d = 1f / di;
            float t1 = (-hi - oi) * inv_d, t2 = (hi - oi) * inv_d;
            float s = -1f;
            // After the swap t1 is the entry, and s tells which face it is. With hi = 1, oi = 3,
            // di = -1 the values 4 and 2 become 2 and 4, and the normal points to the positive
            // side.
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tMin) { tMin = t1; axisHit = i; sign = s; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (axisHit < 0) return false;
        distance = tMin;
        normal = Vector3.Transform(Geometry.Axis(axisHit) * sign, q);
        return true;
    }

    /// <summary>
    /// The offset raises the surface along n, which must be unit length for it to be a distance. A
    /// sphere of radius 0.5 falling straight down from a height of 3 has h = 2.5 and dn = -1, so it
    /// travels 2.5.
    /// </summary>
    public static bool RayPlane(Vector3 point, Vector3 n, float offset, Vector3 o, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0; normal = n;
        float h = Vector3.Dot(o - point, n) - offset;
        if (h <= 0f) return false; // below the surface: inside the ground
        float dn = Vector3.Dot(dir, n);
        // Moving parallel to or away from the surface never reaches it, and this also keeps the
        // division below from seeing zero.
        if (dn >= 0f) return false;
        float t = -h / dn;
        if (t > maxDistance) return false;
        distance = t;
        return true;
    }

    // Box grown by a sphere: three face-grown boxes plus the twelve edges as capsules.
    private static bool RayRoundedBox(in WorldShape box, float r, Vector3 o, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0; normal = default;
        var inv = Quaternion.Conjugate(box.Rotation);
        var lo = Vector3.Transform(o - box.Center, inv);
        var h = box.HalfExtents;
        // Measures from the nearest point of the box, so it matches the rounded shape exactly.
        // Without it, a start deep in the box would hit the edge capsules from within.
        if ((lo - Vector3.Clamp(lo, -h, h)).LengthSquared() <= r * r) return false;
        float best = float.PositiveInfinity;
        Vector3 bestN = default;
        for (int i = 0; i < 3; i++)
        {
            var grown = h + Geometry.Axis(i) * r;
            if (RayBox(box.Center, box.Rotation, grown, o, dir, maxDistance, out var t, out var n) && t < best)
            {
                // only a hit on the grown face itself counts; the rest of that box belongs to edges
                var nl = Vector3.Transform(n, inv);
                // In box space the normal lies along one axis, so this component is near 1 or near
                // 0, and 0.5 separates them despite rounding.
                if (MathF.Abs(Geometry.Component(nl, i)) > 0.5f) { best = t; bestN = n; }
            }
        }
        // The round ends of these capsules also cover the eight corners.
        for (int i = 0; i < 12; i++)
        {
            EdgeOfBox(h, i, out var a, out var b);
            var wa = box.Center + Vector3.Transform(a, box.Rotation);
            var wb = box.Center + Vector3.Transform(b, box.Rotation);
            if (RayCapsule(wa, wb, r, o, dir, maxDistance, out var t, out var n) && t < best) { best = t; bestN = n; }
        }
        if (float.IsPositiveInfinity(best)) return false;
        distance = best; normal = bestN;
        return true;
    }

    /// <summary>
    /// Four edges run along each axis, and the two low bits of k choose the signs of the other two
    /// coordinates. For i = 6, axis is 1 and k is 2, giving the edge along Y at x = -h.X, z = +h.Z.
    /// </summary>
    private static void EdgeOfBox(Vector3 h, int i, out Vector3 a, out Vector3 b)
    {
        int axis = i / 4;
        int k = i % 4;
        float s1 = (k & 1) != 0 ? 1f : -1f, s2 = (k & 2) != 0 ? 1f : -1f;
        switch (axis)
        {
            case 0: a = new(-h.X, s1 * h.Y, s2 * h.Z); b = new(h.X, s1 * h.Y, s2 * h.Z); break;
            case 1: a = new(s1 * h.X, -h.Y, s2 * h.Z); b = new(s1 * h.X, h.Y, s2 * h.Z); break;
            default: a = new(s1 * h.X, s2 * h.Y, -h.Z); b = new(s1 * h.X, s2 * h.Y, h.Z); break;
        }
    }
}
