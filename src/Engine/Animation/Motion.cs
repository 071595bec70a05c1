using System.Numerics;

namespace Gainline.Engine.Animation;

/// <summary>What a state plays: one clip, or a blend tree whose leaves are clips played in sync.</summary>
internal abstract class Motion
{
    /// <summary>Clips reachable from this motion, in a fixed order; weights are computed per leaf.</summary>
    public abstract void CollectLeaves(List<AnimationClip> leaves);

    /// <summary>Writes the weight of each leaf (in <see cref="CollectLeaves"/> order) scaled by <paramref name="scale"/>.</summary>
    public abstract int ComputeWeights(ReadOnlySpan<float> parameters, float scale, Span<float> weights);

    /// <summary>The parameters the weights depend on (each once).</summary>
    public virtual void CollectParameters(List<int> parameters) { }
}

internal sealed class ClipMotion(AnimationClip clip) : Motion
{
    public AnimationClip Clip { get; } = clip;
    public override void CollectLeaves(List<AnimationClip> leaves) => leaves.Add(Clip);

    public override int ComputeWeights(ReadOnlySpan<float> parameters, float scale, Span<float> weights)
    {
        weights[0] = scale;
        return 1;
    }
}

/// <summary>
/// 1D: linear between the two neighbouring thresholds. 2D: barycentric over a Delaunay triangulation of the child
/// positions, so a quantity that is linear in the parameters (a root-motion velocity equal to each child's position)
/// is reproduced exactly; a point outside the children is pulled back towards the origin onto their hull. Beyond the
/// children, <see cref="RootScale"/> stretches root motion so that it still follows the parameters.
/// </summary>
internal sealed class BlendTree : Motion
{
    private readonly int _parameterX;
    private readonly int _parameterY;
    private readonly Motion[] _children;
    private readonly Vector2[] _positions;
    private readonly int[] _leafCounts;
    private readonly (int a, int b, int c)[] _triangles;
    // Per triangle: first corner, the two edges from it and their cross product, as the barycentric test uses them.
    private readonly Vector2[] _cornerA, _edgeB, _edgeC;
    private readonly float[] _det;
    // Boxes round each triangle grown well past its slack: a point outside one is outside the triangle for certain.
    private readonly Vector2[] _reachMin, _reachMax;
    private readonly bool _originInside;

    public BlendTree(int parameterX, int parameterY, Motion[] children, Vector2[] positions)
    {
        _parameterX = parameterX;
        _parameterY = parameterY;
        _children = children;
        _positions = positions;
        _leafCounts = new int[children.Length];
        var scratch = new List<AnimationClip>();
        for (int i = 0; i < children.Length; i++)
        {
            scratch.Clear();
            children[i].CollectLeaves(scratch);
            _leafCounts[i] = scratch.Count;
        }
        _triangles = parameterY < 0 ? [] : Triangulate(positions);
        _cornerA = new Vector2[_triangles.Length];
        _edgeB = new Vector2[_triangles.Length];
        _edgeC = new Vector2[_triangles.Length];
        _det = new float[_triangles.Length];
        for (int i = 0; i < _triangles.Length; i++)
        {
            var (a, b, c) = _triangles[i];
            Vector2 pa = positions[a], e1 = positions[b] - pa, e2 = positions[c] - pa;
            _cornerA[i] = pa;
            _edgeB[i] = e1;
            _edgeC[i] = e2;
            _det[i] = e1.X * e2.Y - e1.Y * e2.X;
        }
        _reachMin = new Vector2[_triangles.Length];
        _reachMax = new Vector2[_triangles.Length];
        _near = new int[_triangles.Length];
        for (int i = 0; i < _triangles.Length; i++)
        {
            // The corners of the triangle widened by twice the slack, then a margin on top.
            const double s = 2.0 * kSlack;
            double ax = _cornerA[i].X, ay = _cornerA[i].Y, bx = _edgeB[i].X, by = _edgeB[i].Y, cx = _edgeC[i].X, cy = _edgeC[i].Y;
            double[] us = [-s, 1.0 + 2.0 * s, -s], vs = [-s, -s, 1.0 + 2.0 * s];
            double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
            for (int k = 0; k < 3; k++)
            {
                double x = ax + us[k] * bx + vs[k] * cx, y = ay + us[k] * by + vs[k] * cy;
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            }
            double margin = 1e-3 * (1.0 + Math.Max(maxX - minX, maxY - minY));
            _reachMin[i] = new Vector2((float)(minX - margin), (float)(minY - margin));
            _reachMax[i] = new Vector2((float)(maxX + margin), (float)(maxY + margin));
        }
        _originInside = _triangles.Length > 0 && FindTriangle(Vector2.Zero, out _, out _) >= 0;
        if (_triangles.Length > 0)
        {
            var hull = Hull(positions);
            int m = hull.Count;
            _hullNx = new double[m];
            _hullNy = new double[m];
            _hullC = new double[m];
            for (int k = 0; k < m; k++)
            {
                var (ax, ay) = hull[k];
                var (bx, by) = hull[(k + 1) % m];
                double length = Math.Sqrt((bx - ax) * (bx - ax) + (by - ay) * (by - ay));
                _hullNx[k] = (by - ay) / length;
                _hullNy[k] = -(bx - ax) / length;
                _hullC[k] = _hullNx[k] * ax + _hullNy[k] * ay;
                _hullSize = Math.Max(_hullSize, Math.Abs(ax) + Math.Abs(ay));
            }
            for (int i = 0; i < _triangles.Length; i++)
            {
                Vector2 e1 = _edgeB[i], e2 = _edgeC[i];
                _longestEdge = Math.Max(_longestEdge, Math.Max(e1.Length(), Math.Max(e2.Length(), (e2 - e1).Length())) * (1.0 + 1e-6));
                double spread = (Math.Abs(e1.X) + Math.Abs(e1.Y) + Math.Abs(e2.X) + Math.Abs(e2.Y)) / Math.Abs((double)_det[i]);
                _widestSpread = Math.Max(_widestSpread, spread);
            }
            _lowestHeight = Covers(hull);
        }
    }

    // Whether the triangles tile the hull (no two overlap and their areas add up to its area): then a point inside
    // the hull is inside a triangle. Gives the lowest height of a triangle, or 0 when they do not; a tiling of slivers
    // counts as none, so that what the area sums may miss lies well inside a neighbour's slack.
    private double Covers(List<(double x, double y)> hull)
    {
        double hullArea = 0.0;
        for (int k = 1; k + 1 < hull.Count; k++)
            hullArea += (hull[k].x - hull[0].x) * (hull[k + 1].y - hull[0].y) - (hull[k].y - hull[0].y) * (hull[k + 1].x - hull[0].x);
        hullArea *= 0.5;
        double area = 0.0, lowest = double.PositiveInfinity;
        var corners = new (double x, double y)[_triangles.Length][];
        for (int i = 0; i < _triangles.Length; i++)
        {
            var (a, b, c) = _triangles[i];
            corners[i] = [(_positions[a].X, _positions[a].Y), (_positions[b].X, _positions[b].Y), (_positions[c].X, _positions[c].Y)];
            var t = corners[i];
            double twice = Math.Abs((t[1].x - t[0].x) * (t[2].y - t[0].y) - (t[1].y - t[0].y) * (t[2].x - t[0].x));
            area += 0.5 * twice;
            for (int e = 0; e < 3; e++)
            {
                var (u, v) = (t[e], t[(e + 1) % 3]);
                lowest = Math.Min(lowest, twice / Math.Sqrt((v.x - u.x) * (v.x - u.x) + (v.y - u.y) * (v.y - u.y)));
            }
        }
        if (!(hullArea > 0.0) || Math.Abs(area - hullArea) > 1e-14 * hullArea || !(lowest >= 0.01 * Math.Sqrt(hullArea))) return 0.0;
        for (int i = 0; i < corners.Length; i++)
            for (int j = i + 1; j < corners.Length; j++)
                if (Overlap(corners[i], corners[j])) return 0.0;
        return lowest;
    }

    // Whether two triangles share inner points: no edge of either separates them (touching counts as apart).
    private static bool Overlap((double x, double y)[] a, (double x, double y)[] b)
    {
        for (int side = 0; side < 2; side++)
        {
            var t = side == 0 ? a : b;
            for (int e = 0; e < 3; e++)
            {
                double nx = t[(e + 1) % 3].y - t[e].y, ny = t[e].x - t[(e + 1) % 3].x;
                double aLo = double.PositiveInfinity, aHi = double.NegativeInfinity, bLo = double.PositiveInfinity, bHi = double.NegativeInfinity;
                for (int k = 0; k < 3; k++)
                {
                    double pa = nx * a[k].x + ny * a[k].y, pb = nx * b[k].x + ny * b[k].y;
                    aLo = Math.Min(aLo, pa); aHi = Math.Max(aHi, pa);
                    bLo = Math.Min(bLo, pb); bHi = Math.Max(bHi, pb);
                }
                if (aHi <= bLo || bHi <= aLo) return false;
            }
        }
        return true;
    }

    public bool IsTwoDimensional => _parameterY >= 0;

    public override void CollectLeaves(List<AnimationClip> leaves)
    {
        foreach (var c in _children) c.CollectLeaves(leaves);
    }

    public override void CollectParameters(List<int> parameters)
    {
        if (!parameters.Contains(_parameterX)) parameters.Add(_parameterX);
        if (_parameterY >= 0 && !parameters.Contains(_parameterY)) parameters.Add(_parameterY);
        foreach (var c in _children) c.CollectParameters(parameters);
    }

    public override int ComputeWeights(ReadOnlySpan<float> parameters, float scale, Span<float> weights)
    {
        Span<float> own = stackalloc float[_children.Length];
        if (_parameterY < 0) Weights1D(parameters[_parameterX], own);
        else Weights2D(new Vector2(parameters[_parameterX], parameters[_parameterY]), own);
        int offset = 0;
        for (int i = 0; i < _children.Length; i++)
        {
            var slice = weights.Slice(offset, _leafCounts[i]);
            if (own[i] > 0f) _children[i].ComputeWeights(parameters, scale * own[i], slice);
            else slice.Clear();
            offset += _leafCounts[i];
        }
        return offset;
    }

    /// <summary>How much farther than the blended children the parameters reach (1 inside their range).</summary>
    public float RootScale(ReadOnlySpan<float> parameters)
    {
        if (_parameterY < 0)
        {
            float v = parameters[_parameterX];
            float lo = _positions[0].X, hi = _positions[^1].X;
            if (v > hi && hi > 0f) return v / hi;
            if (v < lo && lo < 0f) return v / lo;
            return 1f;
        }
        if (!_originInside) return 1f;
        var p = new Vector2(parameters[_parameterX], parameters[_parameterY]);
        if (FindTriangleOnce(p, out _, out _) >= 0) return 1f;
        var q = PullOntoHull(p);
        float lq = q.Length();
        return lq > 1e-5f ? p.Length() / lq : 1f;
    }

    // Thresholds are sorted when the tree is built.
    private void Weights1D(float v, Span<float> w)
    {
        w.Clear();
        int n = _children.Length;
        if (n == 1 || v <= _positions[0].X) { w[0] = 1f; return; }
        if (v >= _positions[n - 1].X) { w[n - 1] = 1f; return; }
        int i = 1;
        while (_positions[i].X < v) i++;
        float span = _positions[i].X - _positions[i - 1].X;
        float f = span > 0f ? (v - _positions[i - 1].X) / span : 1f;
        w[i - 1] = 1f - f;
        w[i] = f;
    }

    private void Weights2D(Vector2 p, Span<float> w)
    {
        w.Clear();
        if (_triangles.Length == 0)
        {
            // Children all on one line (or fewer than three): take the nearest.
            int nearest = 0;
            for (int i = 1; i < _positions.Length; i++)
                if (Vector2.DistanceSquared(p, _positions[i]) < Vector2.DistanceSquared(p, _positions[nearest])) nearest = i;
            w[nearest] = 1f;
            return;
        }
        int t = FindTriangleOnce(p, out float u, out float v);
        if (t < 0)
        {
            p = PullOntoHull(p);
            t = FindTriangle(p, out u, out v);
            if (t < 0) t = NearestTriangle(p, out u, out v);
        }
        var (a, b, c) = _triangles[t];
        w[a] += 1f - u - v;
        w[b] += u;
        w[c] += v;
    }

    private const float kSlack = 1e-4f;

    private int FindTriangle(Vector2 p, out float u, out float v)
    {
        for (int i = 0; i < _triangles.Length; i++)
        {
            Barycentric(i, p, out u, out v);
            if (u >= -kSlack && v >= -kSlack && u + v <= 1f + kSlack)
            {
                u = Math.Clamp(u, 0f, 1f);
                v = Math.Clamp(v, 0f, 1f - u);
                return i;
            }
        }
        u = v = 0f;
        return -1;
    }

    // The weights and the root scale of one update look up the same point.
    private Vector2 _foundFor;
    private int _found;
    private float _foundU, _foundV;
    private bool _hasFound;

    private int FindTriangleOnce(Vector2 p, out float u, out float v)
    {
        if (!_hasFound || !SameBits(p, _foundFor))
        {
            _found = FindTriangle(p, out _foundU, out _foundV);
            _foundFor = p;
            _hasFound = true;
        }
        u = _foundU;
        v = _foundV;
        return _found;
    }

    private int NearestTriangle(Vector2 p, out float u, out float v)
    {
        int best = 0;
        float bestError = float.MaxValue;
        for (int i = 0; i < _triangles.Length; i++)
        {
            Barycentric(i, p, out float bu, out float bv);
            float error = MathF.Max(0f, -bu) + MathF.Max(0f, -bv) + MathF.Max(0f, bu + bv - 1f);
            if (error < bestError) { bestError = error; best = i; }
        }
        Barycentric(best, p, out u, out v);
        u = Math.Clamp(u, 0f, 1f);
        v = Math.Clamp(v, 0f, 1f - u);
        return best;
    }

    private void Barycentric(int triangle, Vector2 p, out float u, out float v)
    {
        Vector2 e1 = _edgeB[triangle], e2 = _edgeC[triangle], d = p - _cornerA[triangle];
        float det = _det[triangle];
        u = (d.X * e2.Y - d.Y * e2.X) / det;
        v = (e1.X * d.Y - e1.Y * d.X) / det;
    }

    private bool OutOfReach(int triangle, Vector2 p)
    {
        Vector2 lo = _reachMin[triangle], hi = _reachMax[triangle];
        return p.X < lo.X || p.X > hi.X || p.Y < lo.Y || p.Y > hi.Y;
    }

    private bool Contains(int triangle, Vector2 p)
    {
        Barycentric(triangle, p, out float u, out float v);
        return u >= -kSlack && v >= -kSlack && u + v <= 1f + kSlack;
    }

    // Whether any triangle holds p, trying the one that held the last point first: the points of one pull crowd
    // round the hull edge where the line leaves it. Only the triangles in _near are tried after it: a pull lists
    // those whose reach box meets the points it can ask about, and every other one is out of reach of them all.
    private bool InsideAny(Vector2 p, ref int hint)
    {
        if (Contains(hint, p)) return true;
        for (int k = 0; k < _nearCount; k++)
        {
            int i = _near[k];
            if (i == hint || OutOfReach(i, p) || !Contains(i, p)) continue;
            hint = i;
            return true;
        }
        return false;
    }

    // The triangles a pull may find its points in, in index order.
    private readonly int[] _near;
    private int _nearCount;

    // A coordinate of o + (p - o) t only grows (or only falls) with t, rounding included, so the points for t in
    // [from, to] lie in the box of the two ends; a NaN meets every box.
    private void ListNear(Vector2 o, Vector2 p, float from, float to)
    {
        Vector2 a = o + (p - o) * from, b = o + (p - o) * to;
        Vector2 lo = Vector2.Min(a, b), hi = Vector2.Max(a, b);
        bool unknown = float.IsNaN(a.X) || float.IsNaN(a.Y) || float.IsNaN(b.X) || float.IsNaN(b.Y);
        _nearCount = 0;
        for (int i = 0; i < _triangles.Length; i++)
        {
            Vector2 rlo = _reachMin[i], rhi = _reachMax[i];
            if (!unknown && (hi.X < rlo.X || lo.X > rhi.X || hi.Y < rlo.Y || lo.Y > rhi.Y)) continue;
            _near[_nearCount++] = i;
        }
    }

    // The last point pulled and where it landed: the weights and the root scale of one update pull the same
    // point, and each pull is two dozen searches over the triangles. Animators update one at a time.
    private Vector2 _pulledFrom, _pulledTo;
    private bool _pulled;

    // Along the line from the origin (or the children's centre when the origin is outside them) to p.
    private Vector2 PullOntoHull(Vector2 p)
    {
        if (_pulled && SameBits(p, _pulledFrom)) return _pulledTo;
        var q = PullOntoHullUncached(p);
        _pulled = true;
        _pulledFrom = p;
        _pulledTo = q;
        return q;
    }

    private static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    private Vector2 PullOntoHullUncached(Vector2 p)
    {
        var o = Vector2.Zero;
        if (!_originInside)
        {
            foreach (var q in _positions) o += q;
            o /= _positions.Length;
        }
        Along(o, p, out double surely, out double beyond);
        // The halving asks only about t in (surely, beyond] within [0, 1]; one float step wider each way is safe.
        ListNear(o, p, MathF.BitDecrement((float)Math.Clamp(surely, 0.0, 1.0)), MathF.BitIncrement((float)Math.Clamp(beyond, 0.0, 1.0)));
        float lo = 0f, hi = 1f;
        int hint = 0;
        for (int i = 0; i < 24; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (mid <= surely || (mid <= beyond && InsideAny(o + (p - o) * mid, ref hint))) lo = mid; else hi = mid;
        }
        return o + (p - o) * lo;
    }

    // The children's convex hull, counter-clockwise, as outward unit normals and offsets (n.x <= c inside), and what
    // bounds how far outside it a point can pass the slack test: every triangle lies in the hull.
    private readonly double[] _hullNx = [], _hullNy = [], _hullC = [];
    private readonly double _hullSize, _longestEdge, _widestSpread;
    // Set when the triangles tile the hull: their lowest height.
    private readonly double _lowestHeight;

    /// <summary>
    /// Up to what t the point o + (p - o) t passes some triangle's test for certain, and past what t it is so far
    /// outside the hull that none can pass. The test passes at most 3 (slack + its rounding) longest edges outside a
    /// triangle, and the rounding is bounded a tenfold; inside a tiled hull it passes while the rounding, and how far
    /// the float point strays, stay under the slack together. Then the test also never passes outside a triangle's
    /// reach box, so which triangle is tried first changes no answer.
    /// </summary>
    private void Along(Vector2 o, Vector2 p, out double surely, out double beyond)
    {
        double ox = o.X, oy = o.Y, rx = (double)p.X - ox, ry = (double)p.Y - oy;
        double size = Math.Abs(ox) + Math.Abs(oy) + Math.Abs(rx) + Math.Abs(ry);
        double rounding = 1e-5 * (1.0 + (size + _hullSize) * _widestSpread);
        double reach = 3.0 * (kSlack + rounding) * _longestEdge + 1e-6 * size + 1e-9 * _hullSize;
        // The sure part needs a closer bound: the test's rounding is under 7e-7 of its size.
        double closer = 2e-6 * (1.0 + (size + _hullSize) * _widestSpread);
        bool sure = _lowestHeight > 0.0 && closer <= 0.6 * kSlack && 1e-6 * size <= 0.2 * kSlack * _lowestHeight;
        double exit = double.PositiveInfinity;
        beyond = double.PositiveInfinity;
        for (int k = 0; k < _hullC.Length; k++)
        {
            double from = _hullNx[k] * ox + _hullNy[k] * oy;
            // The line must start strictly inside.
            if (!(from < _hullC[k] - 1e-9 * (1.0 + _hullSize))) sure = false;
            double towards = _hullNx[k] * rx + _hullNy[k] * ry;
            if (!(towards > 0.0)) continue;
            double t = (_hullC[k] + reach - from) / towards;
            if (t < beyond) beyond = t;
            t = (_hullC[k] - from) / towards;
            if (t < exit) exit = t;
        }
        // An edge not worked out (a NaN) bounds nothing.
        beyond += 1e-9 * Math.Abs(beyond) + 1e-12;
        surely = sure && exit >= 0.0 ? exit - 1e-9 * exit - 1e-12 : -1.0;
    }

    private static List<(double x, double y)> Hull(Vector2[] pts)
    {
        // The distinct points by x, then y, in plain loops: LINQ over tuples is generic code the JIT compiles at every start.
        var sorted = new List<(double x, double y)>(pts.Length);
        foreach (var p in pts)
        {
            (double x, double y) q = (p.X, p.Y);
            int at = sorted.Count;
            bool seen = false;
            for (int i = 0; i < sorted.Count && !seen; i++) seen = sorted[i].x.Equals(q.x) && sorted[i].y.Equals(q.y);
            if (seen) continue;
            while (at > 0 && Before(q, sorted[at - 1])) at--;
            sorted.Insert(at, q);
        }
        if (sorted.Count < 3) return sorted;
        // Products of float differences are exact in double: the turns are decided exactly.
        static double Cross((double x, double y) o, (double x, double y) a, (double x, double y) b) =>
            (a.x - o.x) * (b.y - o.y) - (a.y - o.y) * (b.x - o.x);
        var hull = new List<(double x, double y)>();
        for (int pass = 0; pass < 2; pass++)
        {
            int start = hull.Count;
            for (int j = 0; j < sorted.Count; j++)
            {
                var q = sorted[pass == 0 ? j : sorted.Count - 1 - j];
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], q) <= 0) hull.RemoveAt(hull.Count - 1);
                hull.Add(q);
            }
            hull.RemoveAt(hull.Count - 1);
        }
        return hull;
    }

    private static bool Before((double x, double y) a, (double x, double y) b)
    {
        int byX = a.x.CompareTo(b.x);
        return byX != 0 ? byX < 0 : a.y.CompareTo(b.y) < 0;
    }

    private static (int, int, int)[] Triangulate(Vector2[] pts)
    {
        var result = new List<(int, int, int)>();
        int n = pts.Length;
        for (int a = 0; a < n; a++)
            for (int b = a + 1; b < n; b++)
                for (int c = b + 1; c < n; c++)
                {
                    var ab = pts[b] - pts[a];
                    var ac = pts[c] - pts[a];
                    float cross = ab.X * ac.Y - ab.Y * ac.X;
                    if (MathF.Abs(cross) < 1e-6f * MathF.Max(1f, ab.LengthSquared() + ac.LengthSquared())) continue;
                    // Circumcircle must hold no other child strictly inside.
                    float d = 2f * cross;
                    float ab2 = ab.LengthSquared(), ac2 = ac.LengthSquared();
                    var centre = pts[a] + new Vector2((ac.Y * ab2 - ab.Y * ac2) / d, (ab.X * ac2 - ac.X * ab2) / d);
                    float r2 = Vector2.DistanceSquared(centre, pts[a]);
                    bool empty = true;
                    for (int k = 0; k < n && empty; k++)
                        if (k != a && k != b && k != c && Vector2.DistanceSquared(centre, pts[k]) < r2 * (1f - 1e-5f)) empty = false;
                    if (empty) result.Add((a, b, c));
                }
        return result.ToArray();
    }
}

/// <summary>Baked times of animation events, keyed by the hash of "State/Function" (seconds from the state's start).</summary>
public sealed class AnimationEventTimes
{
    public static readonly AnimationEventTimes Empty = new([]);

    public AnimationEventTimes(AnimationEventKey[] keys) => Keys = keys;

    public IReadOnlyList<AnimationEventKey> Keys { get; }

    public static int EventHash(string stateName, string functionName) =>
        Animator.StringToHash(string.Format(null, "{0}/{1}", stateName, functionName));

    /// <summary>The time of the first key with this hash; NaN when there is none.</summary>
    public float GetTime(int hash)
    {
        for (int i = 0; i < Keys.Count; i++)
            if (Keys[i].Hash == hash) return Keys[i].Time;
        return float.NaN;
    }

    public float GetTime(string stateName, string functionName) => GetTime(EventHash(stateName, functionName));
}

public readonly record struct AnimationEventKey(int Hash, float Time);
