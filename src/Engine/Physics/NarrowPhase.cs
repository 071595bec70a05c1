using System.Numerics;
using System.Runtime.CompilerServices;

namespace Gainline.Engine.Physics;

/// <summary>Up to four contact points sharing one normal, which points from shape A towards shape B.</summary>
internal struct Manifold
{
    public const int MaxPoints = 4;
    public Vector3 Normal;
    public int Count;
    public PointBuffer Points;
    public DepthBuffer Depths; // penetration, negative while still apart

    [InlineArray(MaxPoints)] public struct PointBuffer { private Vector3 _e; }
    [InlineArray(MaxPoints)] public struct DepthBuffer { private float _e; }

    public void Add(Vector3 point, float depth)
    {
        if (Count < MaxPoints) { Points[Count] = point; Depths[Count] = depth; Count++; return; }
        // keep the deepest points
        int shallow = 0;
        for (int i = 1; i < MaxPoints; i++) if (Depths[i] < Depths[shallow]) shallow = i;
        if (depth > Depths[shallow]) { Points[shallow] = point; Depths[shallow] = depth; }
    }

    public readonly float MaxDepth
    {
        get
        {
            float d = float.NegativeInfinity;
            for (int i = 0; i < Count; i++) d = MathF.Max(d, Depths[i]);
            return d;
        }
    }

    /// <summary>Index of the deepest point: the contact reported first.</summary>
    public readonly int Deepest
    {
        get
        {
            int k = 0;
            for (int i = 1; i < Count; i++) if (Depths[i] > Depths[k]) k = i;
            return k;
        }
    }

    public void Flip() => Normal = -Normal;
}

/// <summary>Contact generation between world shapes. Points closer than <c>margin</c> count as contacts.</summary>
internal static class NarrowPhase
{
    public static bool Collide(in WorldShape a, in WorldShape b, float margin, out Manifold m)
    {
        m = default;
        bool hit;
        if (a.Kind <= b.Kind) hit = CollideOrdered(a, b, margin, ref m);
        else
        {
            hit = CollideOrdered(b, a, margin, ref m);
            m.Flip();
        }
        return hit && m.Count > 0;
    }

    /// <summary>True when the shapes overlap (touching counts).</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b) => Collide(a, b, 0f, out _);

    private static bool CollideOrdered(in WorldShape a, in WorldShape b, float margin, ref Manifold m)
    {
        // kinds are ordered Sphere < Capsule < Box < Plane < Mesh; a mesh touches nothing (it is for casts only)
        if (a.IsRound && b.IsRound) return SegmentSegment(a, b, margin, ref m);
        if (a.IsRound && b.Kind == ShapeKind.Box) return RoundBox(a, b, margin, ref m);
        if (a.IsRound && b.Kind == ShapeKind.Plane) return RoundPlane(a, b, margin, ref m);
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxBox(a, b, margin, ref m);
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Plane) return BoxPlane(a, b, margin, ref m);
        return false; // plane against plane: both static ground
    }

    private static bool SegmentSegment(in WorldShape a, in WorldShape b, float margin, ref Manifold m)
    {
        Geometry.ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
        var d = cb - ca;
        float dist = d.Length();
        float rr = a.Radius + b.Radius;
        if (dist - rr > margin) return false;
        var n = dist > Geometry.Epsilon ? d / dist : FallbackNormal(a, b);
        m.Normal = n;
        // two parallel capsules lying side by side touch along a line: give both ends so they do not rock
        if (a.Kind == ShapeKind.Capsule && b.Kind == ShapeKind.Capsule)
        {
            var da = a.P1 - a.P0;
            var db = b.P1 - b.P0;
            float cross = Vector3.Cross(Vector3.Normalize(da), Vector3.Normalize(db)).LengthSquared();
            if (cross < 1e-4f && da.LengthSquared() > 1e-8f && db.LengthSquared() > 1e-8f)
            {
                AddSegmentEnd(a.P0, b, rr, n, margin, ref m);
                AddSegmentEnd(a.P1, b, rr, n, margin, ref m);
                if (m.Count > 0) return true;
            }
        }
        m.Add(ca + n * (a.Radius - (rr - dist) * 0.5f), rr - dist);
        return true;
    }

    private static void AddSegmentEnd(Vector3 pa, in WorldShape b, float rr, Vector3 n, float margin, ref Manifold m)
    {
        var pb = Geometry.ClosestOnSegment(pa, b.P0, b.P1, out _);
        float dist = Vector3.Dot(pb - pa, n);
        if (dist - rr <= margin && (pb - pa - n * dist).LengthSquared() < 1e-6f)
            m.Add((pa + pb) * 0.5f, rr - dist);
    }

    private static Vector3 FallbackNormal(in WorldShape a, in WorldShape b)
    {
        var d = b.Center - a.Center;
        return d.LengthSquared() > Geometry.Epsilon ? Vector3.Normalize(d) : Vector3.UnitY;
    }

    private static bool RoundPlane(in WorldShape a, in WorldShape plane, float margin, ref Manifold m)
    {
        // normal from the round shape (A) into the plane (B) is minus the plane's outward normal
        var n = plane.Normal;
        m.Normal = -n;
        float s0 = Vector3.Dot(a.P0 - plane.Center, n) - a.Radius;
        if (s0 <= margin) m.Add(a.P0 - n * (a.Radius + s0 * 0.5f), -s0);
        if (a.Kind == ShapeKind.Capsule && (a.P1 - a.P0).LengthSquared() > 1e-10f)
        {
            float s1 = Vector3.Dot(a.P1 - plane.Center, n) - a.Radius;
            if (s1 <= margin) m.Add(a.P1 - n * (a.Radius + s1 * 0.5f), -s1);
        }
        return m.Count > 0;
    }

    /// <summary>Squared distance from a local point to a box centred at the origin, and the clamped point.</summary>
    private static float BoxDistanceSquared(Vector3 local, Vector3 half, out Vector3 clamped)
    {
        clamped = Vector3.Clamp(local, -half, half);
        return (local - clamped).LengthSquared();
    }

    private static bool RoundBox(in WorldShape a, in WorldShape box, float margin, ref Manifold m)
    {
        var inv = Quaternion.Conjugate(box.Rotation);
        var p0 = Vector3.Transform(a.P0 - box.Center, inv);
        var p1 = Vector3.Transform(a.P1 - box.Center, inv);
        var half = box.HalfExtents;

        // distance to a convex set is convex along the segment: golden-section search for the closest point
        float t = 0f;
        // A segment with both ends in the box is closest at its start, which is where the search below ends up
        // too (an end at distance zero is never beaten): bodies standing inside big trigger volumes.
        if ((p1 - p0).LengthSquared() > 1e-10f && !(BoxDistanceSquared(p0, half, out _) == 0f && BoxDistanceSquared(p1, half, out _) == 0f))
        {
            float lo = 0f, hi = 1f;
            const float g = 0.618034f;
            float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
            float f1 = BoxDistanceSquared(Vector3.Lerp(p0, p1, x1), half, out _);
            float f2 = BoxDistanceSquared(Vector3.Lerp(p0, p1, x2), half, out _);
            for (int i = 0; i < 24; i++)
            {
                if (f1 <= f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - g * (hi - lo); f1 = BoxDistanceSquared(Vector3.Lerp(p0, p1, x1), half, out _); }
                else { lo = x1; x1 = x2; f1 = f2; x2 = lo + g * (hi - lo); f2 = BoxDistanceSquared(Vector3.Lerp(p0, p1, x2), half, out _); }
            }
            t = (lo + hi) * 0.5f;
            // the ends may be closer still when the minimum is flat
            if (BoxDistanceSquared(p0, half, out _) <= BoxDistanceSquared(Vector3.Lerp(p0, p1, t), half, out _)) t = 0f;
            if (BoxDistanceSquared(p1, half, out _) < BoxDistanceSquared(Vector3.Lerp(p0, p1, t), half, out _)) t = 1f;
        }

        var p = Vector3.Lerp(p0, p1, t);
        float d2 = BoxDistanceSquared(p, half, out var q);
        Vector3 nLocal;
        float depth;
        if (d2 > 1e-12f)
        {
            float dist = MathF.Sqrt(d2);
            if (dist - a.Radius > margin) return false;
            nLocal = (p - q) / dist;   // from box towards the round shape
            depth = a.Radius - dist;
        }
        else
        {
            // centre inside the box: leave through the nearest face
            var gap = half - Vector3.Abs(p);
            int axis = gap.X <= gap.Y && gap.X <= gap.Z ? 0 : gap.Y <= gap.Z ? 1 : 2;
            float sign = Geometry.Component(p, axis) >= 0 ? 1f : -1f;
            nLocal = Geometry.Axis(axis) * sign;
            depth = a.Radius + Geometry.Component(gap, axis);
            q = p + nLocal * Geometry.Component(gap, axis);
        }
        var n = Vector3.Transform(nLocal, box.Rotation);
        m.Normal = -n; // A is the round shape, B the box
        var surface = box.Center + Vector3.Transform(q, box.Rotation);
        m.Add(surface + n * (depth * 0.5f), depth);

        // a capsule lying on a face touches along a line: add the other end for a steady rest
        if (a.Kind == ShapeKind.Capsule && d2 > 1e-12f)
        {
            var other = t < 0.5f ? p1 : p0;
            float od2 = BoxDistanceSquared(other, half, out var oq);
            if (od2 > 1e-12f)
            {
                float od = MathF.Sqrt(od2);
                var on = (other - oq) / od;
                if (od - a.Radius <= margin && Vector3.Dot(on, nLocal) > 0.999f)
                    m.Add(box.Center + Vector3.Transform(oq + on * ((a.Radius - od) * 0.5f), box.Rotation), a.Radius - od);
            }
        }
        return true;
    }

    private static bool BoxPlane(in WorldShape box, in WorldShape plane, float margin, ref Manifold m)
    {
        var n = plane.Normal;
        m.Normal = -n;
        for (int i = 0; i < 8; i++)
        {
            var c = Corner(box, i);
            float s = Vector3.Dot(c - plane.Center, n);
            if (s <= margin) m.Add(c - n * (s * 0.5f), -s);
        }
        return m.Count > 0;
    }

    private static Vector3 Corner(in WorldShape box, int i)
    {
        var h = box.HalfExtents;
        var l = new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
        return box.Center + Vector3.Transform(l, box.Rotation);
    }

    private static bool BoxBox(in WorldShape a, in WorldShape b, float margin, ref Manifold m)
    {
        // separating-axis test over the 15 candidate axes; the axis of least overlap is the normal
        Span<Vector3> axes = stackalloc Vector3[15];
        var ma = Matrix4x4.CreateFromQuaternion(a.Rotation);
        var mb = Matrix4x4.CreateFromQuaternion(b.Rotation);
        Vector3 a0 = new(ma.M11, ma.M12, ma.M13), a1 = new(ma.M21, ma.M22, ma.M23), a2 = new(ma.M31, ma.M32, ma.M33);
        Vector3 b0 = new(mb.M11, mb.M12, mb.M13), b1 = new(mb.M21, mb.M22, mb.M23), b2 = new(mb.M31, mb.M32, mb.M33);
        axes[0] = a0; axes[1] = a1; axes[2] = a2; axes[3] = b0; axes[4] = b1; axes[5] = b2;
        int k = 6;
        Span<Vector3> aa = [a0, a1, a2];
        Span<Vector3> bb = [b0, b1, b2];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                axes[k++] = Vector3.Cross(aa[i], bb[j]);

        var d = b.Center - a.Center;
        float best = float.PositiveInfinity;
        Vector3 bestAxis = Vector3.UnitY;
        for (int i = 0; i < 15; i++)
        {
            var ax = axes[i];
            float len2 = ax.LengthSquared();
            if (len2 < 1e-8f) continue;
            ax /= MathF.Sqrt(len2);
            float ra = MathF.Abs(Vector3.Dot(a0, ax)) * a.HalfExtents.X + MathF.Abs(Vector3.Dot(a1, ax)) * a.HalfExtents.Y + MathF.Abs(Vector3.Dot(a2, ax)) * a.HalfExtents.Z;
            float rb = MathF.Abs(Vector3.Dot(b0, ax)) * b.HalfExtents.X + MathF.Abs(Vector3.Dot(b1, ax)) * b.HalfExtents.Y + MathF.Abs(Vector3.Dot(b2, ax)) * b.HalfExtents.Z;
            float dist = Vector3.Dot(d, ax);
            float overlap = ra + rb - MathF.Abs(dist);
            if (overlap < -margin) return false;
            // prefer face axes on near ties so resting boxes get face contacts
            if (overlap < best - (i < 6 ? 0f : 1e-4f))
            {
                best = overlap;
                bestAxis = dist >= 0 ? ax : -ax;
            }
        }
        m.Normal = bestAxis;
        // corners of B inside A's slab along the normal, then corners of A inside B's
        for (int i = 0; i < 8; i++)
        {
            var c = Corner(b, i);
            if (PointInBox(a, c, margin)) m.Add(c, best);
        }
        for (int i = 0; i < 8; i++)
        {
            var c = Corner(a, i);
            if (PointInBox(b, c, margin)) m.Add(c, best);
        }
        if (m.Count == 0) m.Add((a.Center + b.Center) * 0.5f, best); // edge against edge
        return true;
    }

    private static bool PointInBox(in WorldShape box, Vector3 p, float margin)
    {
        var l = Vector3.Abs(Vector3.Transform(p - box.Center, Quaternion.Conjugate(box.Rotation)));
        var h = box.HalfExtents + new Vector3(margin + 1e-5f);
        return l.X <= h.X && l.Y <= h.Y && l.Z <= h.Z;
    }
}
