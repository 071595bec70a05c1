using System.Numerics;

namespace Gainline.Engine.Physics;

internal enum ContactPhase : byte { Enter, Stay, Exit }

/// <summary>A pair of colliders that touched during a step.</summary>
/// <summary>Something the world keeps in an ordered list.</summary>
internal abstract class WorldEntry
{
    public object? Owner;
    public int Index = -1;
}

internal struct ContactPair
{
    public ulong Key;
    public ColliderProxy A; // lower id
    public ColliderProxy B;
    public bool IsTrigger;
    public Manifold Manifold;      // normal from A to B
    public Vector3 RelativeVelocity; // B's velocity minus A's at the first point, before the solve
    public float NormalImpulse;
}

/// <summary>A contact or trigger event produced by a step.</summary>
internal struct ContactEvent
{
    public ContactPhase Phase;
    public ContactPair Pair;
}

internal struct RayHitInfo
{
    public ColliderProxy Proxy;
    public float Distance;
    public Vector3 Point;
    public Vector3 Normal;
}

/// <summary>
/// The rigid-body world: bodies and colliders, one fixed step at a time. Everything per step runs on preallocated
/// buffers that only grow; iteration follows registration order and sorted pair keys, so equal inputs give equal
/// results.
/// </summary>
internal sealed class PhysicsWorld
{
    public Vector3 Gravity = new(0f, -9.81f, 0f);
    /// <summary>Approach speed below which contacts do not bounce.</summary>
    public float BounceThreshold = 2f;
    /// <summary>Shapes closer than this count as touching, so resting contacts do not flicker.</summary>
    public float ContactOffset = 0.01f;
    public int SolverIterations = 10;
    public bool QueriesHitTriggers = true;

    private const float kPenetrationSlop = 0.002f;
    private const float kCorrectionRate = 0.8f;
    private const float kMaxCorrection = 0.2f;
    private const float kCcdSkin = 0.001f;

    private readonly List<ColliderProxy> _colliders = new(64);
    private readonly List<BodyState> _bodies = new(64);
    private readonly uint[] _ignoreMatrix = new uint[32];
    private int _nextId = 1;

    private ContactPair[] _pairs = new ContactPair[128];
    private int _pairCount;
    private ContactPair[] _previous = new ContactPair[128];
    private int _previousCount;
    private ContactEvent[] _events = new ContactEvent[128];
    private int _eventCount;
    private ColliderProxy[] _sorted = new ColliderProxy[64];
    private float[] _sortedMinX = new float[64];
    private Aabb[] _sortedBounds = new Aabb[64];
    private bool[] _sortedStatic = new bool[64];
    private int _sortedCount;
    // Bumped when a collider is added or removed: until then the last step's sweep order is the start of the next.
    private int _collidersVersion, _sortedVersion = -1;
    private ColliderProxy[] _planes = new ColliderProxy[4];
    private int _planeCount;
    private Constraint[] _constraints = new Constraint[256];
    private int _constraintCount;

    // Pairs are put in key order by sorting the keys alone and moving each pair once: keys are unique, so the order
    // is the one a sort of the pairs themselves gives, without moving the large pairs about through a comparison.
    private ulong[] _sortKeys = new ulong[128];
    private int[] _sortOrder = new int[128];
    private ContactPair[] _sortScratch = new ContactPair[128];

    public IReadOnlyList<ColliderProxy> Colliders => _colliders;
    public IReadOnlyList<BodyState> Bodies => _bodies;
    public ReadOnlySpan<ContactEvent> Events => _events.AsSpan(0, _eventCount);

    // ---------------------------------------------------------------- registration

    public void Add(ColliderProxy c)
    {
        if (!Insert(_colliders, c)) return;
        _collidersVersion++;
        c.Id = _nextId++;
        c.UpdateShape();
        if (c.Body != null) RefreshInertia(c.Body);
    }

    public void Remove(ColliderProxy c)
    {
        if (!Erase(_colliders, c)) return;
        _collidersVersion++;
        if (c.Body != null) RefreshInertia(c.Body);
    }

    public void Add(BodyState b)
    {
        if (Insert(_bodies, b)) RefreshInertia(b);
    }

    public void Remove(BodyState b) => Erase(_bodies, b);

    private static bool Insert<T>(List<T> list, T item) where T : WorldEntry
    {
        if (item.Index >= 0) return false;
        item.Index = list.Count;
        list.Add(item);
        return true;
    }

    private static bool Erase<T>(List<T> list, T item) where T : WorldEntry
    {
        int i = item.Index;
        if (i < 0 || i >= list.Count || list[i] != item) return false;
        // shift rather than swap so the rest keep their registration order
        list.RemoveAt(i);
        for (int k = i; k < list.Count; k++) list[k].Index = k;
        item.Index = -1;
        return true;
    }

    public void Attach(ColliderProxy c, BodyState? b)
    {
        var old = c.Body;
        c.Body = b;
        if (old != null && old != b) RefreshInertia(old);
        if (b != null) RefreshInertia(b);
    }

    /// <summary>Inertia follows the first solid collider on the body, about the body's origin.</summary>
    public void RefreshInertia(BodyState b)
    {
        foreach (var c in _colliders)
        {
            if (c.Body != b || c.IsTrigger || c.Kind >= ShapeKind.Plane) continue;
            var s = Vector3.Abs(c.Scale);
            float r = c.Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
            float h = c.Height * Geometry.Component(s, Math.Clamp(c.Direction, 0, 2));
            var local = BodyState.ShapeInertia(c.Kind, r, h, c.Direction, c.Size * s);
            // offset centre: parallel axis theorem, per unit mass
            var off = c.BodyLocalPosition + Vector3.Transform(c.Center * c.Scale, c.BodyLocalRotation);
            local += new Vector3(off.Y * off.Y + off.Z * off.Z, off.X * off.X + off.Z * off.Z, off.X * off.X + off.Y * off.Y);
            b.InertiaPerMass = Vector3.Max(local, new Vector3(1e-6f));
            return;
        }
        b.InertiaPerMass = new Vector3(0.1f);
    }

    // ---------------------------------------------------------------- layers

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(a > 31 || a < 0 ? nameof(a) : nameof(b), "layers are 0..31");
        if (ignore) { _ignoreMatrix[a] |= 1u << b; _ignoreMatrix[b] |= 1u << a; }
        else { _ignoreMatrix[a] &= ~(1u << b); _ignoreMatrix[b] &= ~(1u << a); }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(a > 31 || a < 0 ? nameof(a) : nameof(b), "layers are 0..31");
        return (_ignoreMatrix[a] & (1u << b)) != 0;
    }

    /// <summary>Mask of the layers that layer <paramref name="layer"/> collides with.</summary>
    public int CollisionMask(int layer) => (int)~_ignoreMatrix[layer & 31];

    public void ResetLayers() => Array.Clear(_ignoreMatrix);

    // ---------------------------------------------------------------- step

    /// <param name="shapesCurrent">Every collider's shape was just updated from its pose (the components' sync does
    /// that right before each step), so the step need not work them out again.</param>
    public void Step(float dt, bool shapesCurrent = false)
    {
        if (dt <= 0f) { _eventCount = 0; return; }
        PrepareBodies(dt);
        if (!shapesCurrent)
        {
            foreach (var c in _colliders) c.UpdateShape();
        }
        FindPairs();
        BuildConstraints(dt);
        for (int it = 0; it < SolverIterations; it++) SolveIteration();
        StoreImpulses();
        CorrectPositions();
        Integrate(dt);
        foreach (var c in _colliders) c.UpdateShape();
        BuildEvents();
    }

    private void PrepareBodies(float dt)
    {
        foreach (var b in _bodies)
        {
            b.Moved = false;
            if (b.IsKinematic)
            {
                b.InvMass = 0f;
                b.InvInertiaWorld = default;
                b.SolverVelocity = b.HasMoveTarget ? (b.MoveTarget - b.Position) / dt : Vector3.Zero;
                b.SolverAngularVelocity = b.HasRotationTarget ? AngularVelocityBetween(b.Rotation, b.RotationTarget, dt) : Vector3.Zero;
                b.Force = b.Torque = Vector3.Zero;
                continue;
            }
            b.InvMass = b.Mass > 0f ? 1f / b.Mass : 0f;
            b.PrepareInverseInertia();
            var v = b.Velocity;
            if (b.UseGravity) v += Gravity * dt;
            v += b.Force * (b.InvMass * dt);
            var w = b.AngularVelocity + b.ApplyInvInertia(b.Torque) * dt;
            v *= 1f / (1f + dt * MathF.Max(b.Drag, 0f));
            w *= 1f / (1f + dt * MathF.Max(b.AngularDrag, 0f));
            ClampAngular(b, ref w);
            b.Force = b.Torque = Vector3.Zero;
            b.SolverVelocity = v;
            b.SolverAngularVelocity = w;
        }
    }

    private static void ClampAngular(BodyState b, ref Vector3 w)
    {
        float max = MathF.Max(b.MaxAngularVelocity, 0f);
        float l2 = w.LengthSquared();
        if (l2 > max * max) w *= max / MathF.Sqrt(l2);
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (d.W < 0) d = -d;
        float s = MathF.Sqrt(MathF.Max(1f - d.W * d.W, 0f));
        if (s < 1e-6f) return Vector3.Zero;
        float angle = 2f * MathF.Acos(Math.Clamp(d.W, -1f, 1f));
        return new Vector3(d.X, d.Y, d.Z) / s * (angle / dt);
    }

    private bool CanPair(ColliderProxy a, ColliderProxy b)
    {
        if (a.Body == null && b.Body == null) return false; // static against static never reports
        if (a.Body == b.Body) return false;
        if (a.Kind == ShapeKind.Plane && b.Kind == ShapeKind.Plane) return false;
        // code-moved bodies against static scenery neither respond nor report; against each other they report
        if (!a.IsTrigger && !b.IsTrigger && (a.Body == null || b.Body == null) && !(a.Body ?? b.Body)!.IsDynamic) return false;
        return !GetIgnoreLayerCollision(a.Layer & 31, b.Layer & 31);
    }

    private void FindPairs()
    {
        _pairCount = 0;
        _planeCount = 0;
        SortForSweep();
        int n = _sortedCount;
        // The sweep reads every collider's bounds many times over: they are copied into one array, in sweep order.
        Grow(ref _sortedBounds, n);
        Grow(ref _sortedStatic, n);
        var bounds = _sortedBounds;
        var isStatic = _sortedStatic;
        for (int i = 0; i < n; i++)
        {
            var c = _sorted[i];
            bounds[i] = c.Bounds;
            isStatic[i] = c.Body == null;
        }
        for (int i = 0; i < n; i++)
        {
            var a = _sorted[i];
            float maxX = bounds[i].Max.X + ContactOffset;
            var reach = bounds[i].Expanded(ContactOffset);
            bool aStatic = isStatic[i];
            for (int j = i + 1; j < n; j++)
            {
                if (bounds[j].Min.X > maxX) break;
                // Static against static never pairs (the scenery volumes overlap one another all the time).
                if (aStatic && isStatic[j]) continue;
                if (!reach.Overlaps(bounds[j])) continue;
                TestPair(a, _sorted[j]);
            }
            for (int p = 0; p < _planeCount; p++) TestPair(a, _planes[p]);
        }
        SortPairsByKey();
    }

    // Sweep and prune along x: by the lower x bound, ties in registration order. The colliders barely move between
    // steps, so the last step's order is nearly sorted and the insertion sort starts from it while the same colliders
    // are registered; the order it reaches is the same from any start.
    private void SortForSweep()
    {
        int n = _sortedCount;
        bool reuse = _sortedVersion == _collidersVersion;
        if (reuse)
        {
            for (int i = 0; i < n && reuse; i++)
            {
                var c = _sorted[i];
                float x = c.Bounds.Min.X;
                reuse = c.Kind != ShapeKind.Plane && !float.IsNaN(x);
                _sortedMinX[i] = x;
            }
            if (reuse)
            {
                foreach (var c in _colliders)
                {
                    if (c.Kind != ShapeKind.Plane) continue;
                    Grow(ref _planes, _planeCount + 1);
                    _planes[_planeCount++] = c;
                }
                if (n + _planeCount != _colliders.Count)
                {
                    reuse = false;
                    _planeCount = 0;
                }
            }
        }
        if (reuse)
        {
            for (int i = 1; i < n; i++)
            {
                var c = _sorted[i];
                float key = _sortedMinX[i];
                int index = c.Index;
                int j = i - 1;
                while (j >= 0 && (_sortedMinX[j] > key || (_sortedMinX[j] == key && _sorted[j].Index > index)))
                {
                    _sorted[j + 1] = _sorted[j];
                    _sortedMinX[j + 1] = _sortedMinX[j];
                    j--;
                }
                _sorted[j + 1] = c;
                _sortedMinX[j + 1] = key;
            }
            return;
        }
        n = 0;
        Grow(ref _sorted, _colliders.Count);
        Grow(ref _sortedMinX, _colliders.Count);
        foreach (var c in _colliders)
        {
            if (c.Kind == ShapeKind.Plane)
            {
                Grow(ref _planes, _planeCount + 1);
                _planes[_planeCount++] = c;
            }
            else _sorted[n++] = c;
        }
        _sortedCount = n;
        // Insertion sort from registration order keeps ties in that order.
        for (int i = 1; i < n; i++)
        {
            var x = _sorted[i];
            float key = x.Bounds.Min.X;
            int j = i - 1;
            while (j >= 0 && _sorted[j].Bounds.Min.X > key) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = x;
        }
        _sortedVersion = _collidersVersion;
    }

    private void SortPairsByKey()
    {
        int n = _pairCount;
        if (n < 2) return;
        Grow(ref _sortKeys, n);
        Grow(ref _sortOrder, n);
        bool sorted = true;
        for (int i = 0; i < n; i++)
        {
            _sortKeys[i] = _pairs[i].Key;
            _sortOrder[i] = i;
            if (i > 0 && _sortKeys[i] < _sortKeys[i - 1]) sorted = false;
        }
        if (sorted) return;
        Array.Sort(_sortKeys, _sortOrder, 0, n);
        if (_sortScratch.Length < _pairs.Length) _sortScratch = new ContactPair[_pairs.Length];
        for (int i = 0; i < n; i++) _sortScratch[i] = _pairs[_sortOrder[i]];
        (_pairs, _sortScratch) = (_sortScratch, _pairs);
        // The old array now holds this step's pairs a second time: clear it so it keeps no colliders alive.
        Array.Clear(_sortScratch, 0, n);
    }

    private void TestPair(ColliderProxy a, ColliderProxy b)
    {
        if (!CanPair(a, b)) return;
        bool trigger = a.IsTrigger || b.IsTrigger;
        if (a.Id > b.Id) (a, b) = (b, a);
        if (!NarrowPhase.Collide(a.Shape, b.Shape, trigger ? 0f : ContactOffset, out var m)) return;
        Grow(ref _pairs, _pairCount + 1);
        ref var p = ref _pairs[_pairCount++];
        p.Key = ((ulong)(uint)a.Id << 32) | (uint)b.Id;
        p.A = a;
        p.B = b;
        p.IsTrigger = trigger;
        p.Manifold = m;
        p.NormalImpulse = 0f;
        var point = m.Points[m.Deepest];
        p.RelativeVelocity = PointVelocity(b.Body, point) - PointVelocity(a.Body, point);
    }

    private static Vector3 PointVelocity(BodyState? b, Vector3 point) =>
        b == null ? Vector3.Zero : b.SolverVelocity + Vector3.Cross(b.SolverAngularVelocity, point - b.Position);

    // ---------------------------------------------------------------- solver

    private struct Constraint
    {
        public int Pair;
        public BodyState? A, B;
        public Vector3 N, T1, T2, RA, RB;
        public float NormalMass, T1Mass, T2Mass;
        public float Target;
        public float Friction;
        public float Jn, Jt1, Jt2;
    }

    private static bool Simulated(BodyState? b) => b != null && b.IsDynamic;

    private void BuildConstraints(float dt)
    {
        _constraintCount = 0;
        // contacts with static scenery go last, so within each iteration the ground has the final word over
        // a code-moved body pressing something into it
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < _pairCount; i++)
            {
                ref var p = ref _pairs[i];
                if (p.IsTrigger || IsStaticPair(p) != (pass == 1)) continue;
                var ba = p.A.Body;
                var bb = p.B.Body;
                if (!Simulated(ba) && !Simulated(bb)) continue;
                var ma = p.A.EffectiveMaterial;
                var mb = p.B.EffectiveMaterial;
                float e = PhysicMaterial.Combine(ma.Bounciness, mb.Bounciness, ma.BounceCombine, mb.BounceCombine);
                float fd = PhysicMaterial.Combine(ma.DynamicFriction, mb.DynamicFriction, ma.FrictionCombine, mb.FrictionCombine);
                float fs = PhysicMaterial.Combine(ma.StaticFriction, mb.StaticFriction, ma.FrictionCombine, mb.FrictionCombine);
                var n = p.Manifold.Normal;
                for (int k = 0; k < p.Manifold.Count; k++)
                {
                    Grow(ref _constraints, _constraintCount + 1);
                    ref var c = ref _constraints[_constraintCount++];
                    var point = p.Manifold.Points[k];
                    float depth = p.Manifold.Depths[k];
                    c.Pair = i;
                    c.A = ba; c.B = bb;
                    c.N = n;
                    c.RA = ba != null ? point - ba.Position : Vector3.Zero;
                    c.RB = bb != null ? point - bb.Position : Vector3.Zero;
                    c.NormalMass = InverseOf(EffectiveMass(c.A, c.RA, n) + EffectiveMass(c.B, c.RB, n));
                    var rel = PointVelocity(bb, point) - PointVelocity(ba, point);
                    float vn = Vector3.Dot(rel, n);
                    var vt = rel - n * vn;
                    c.T1 = vt.LengthSquared() > 1e-8f ? Vector3.Normalize(vt) : Geometry.Perpendicular(n);
                    c.T2 = Vector3.Cross(n, c.T1);
                    c.T1Mass = InverseOf(EffectiveMass(c.A, c.RA, c.T1) + EffectiveMass(c.B, c.RB, c.T1));
                    c.T2Mass = InverseOf(EffectiveMass(c.A, c.RA, c.T2) + EffectiveMass(c.B, c.RB, c.T2));
                    c.Friction = vt.LengthSquared() < 0.01f ? fs : fd;
                    if (-vn > BounceThreshold && e > 0f) c.Target = -e * vn;
                    else c.Target = depth < 0f ? depth / dt : 0f; // may still close a gap, never more
                    c.Jn = c.Jt1 = c.Jt2 = 0f;
                }
            }
    }

    private static float InverseOf(float k) => k > 1e-12f ? 1f / k : 0f;

    private static float EffectiveMass(BodyState? b, Vector3 r, Vector3 dir)
    {
        if (!Simulated(b)) return 0f;
        var rn = Vector3.Cross(r, dir);
        return b!.InvMass + Vector3.Dot(Vector3.Cross(b.ApplyInvInertia(rn), r), dir);
    }

    private static void ApplyImpulse(BodyState? b, Vector3 r, Vector3 j, float sign)
    {
        if (!Simulated(b)) return;
        b!.SolverVelocity += j * (b.InvMass * sign);
        b.SolverAngularVelocity += b.ApplyInvInertia(Vector3.Cross(r, j)) * sign;
    }

    private void SolveIteration()
    {
        for (int i = 0; i < _constraintCount; i++)
        {
            ref var c = ref _constraints[i];
            var rel = RelativeVelocity(c);
            float vn = Vector3.Dot(rel, c.N);
            float dj = c.NormalMass * (c.Target - vn);
            float old = c.Jn;
            c.Jn = MathF.Max(old + dj, 0f);
            dj = c.Jn - old;
            var j = c.N * dj;
            ApplyImpulse(c.A, c.RA, j, -1f);
            ApplyImpulse(c.B, c.RB, j, 1f);

            float limit = c.Friction * c.Jn;
            rel = RelativeVelocity(c);
            SolveFriction(ref c, rel, c.T1, c.T1Mass, ref c.Jt1, limit);
            rel = RelativeVelocity(c);
            SolveFriction(ref c, rel, c.T2, c.T2Mass, ref c.Jt2, limit);
        }
    }

    private static void SolveFriction(ref Constraint c, Vector3 rel, Vector3 t, float mass, ref float acc, float limit)
    {
        float dj = -mass * Vector3.Dot(rel, t);
        float old = acc;
        acc = Math.Clamp(old + dj, -limit, limit);
        dj = acc - old;
        var j = t * dj;
        ApplyImpulse(c.A, c.RA, j, -1f);
        ApplyImpulse(c.B, c.RB, j, 1f);
    }

    private static Vector3 RelativeVelocity(in Constraint c)
    {
        var vb = c.B == null ? Vector3.Zero : c.B.SolverVelocity + Vector3.Cross(c.B.SolverAngularVelocity, c.RB);
        var va = c.A == null ? Vector3.Zero : c.A.SolverVelocity + Vector3.Cross(c.A.SolverAngularVelocity, c.RA);
        return vb - va;
    }

    private void StoreImpulses()
    {
        for (int i = 0; i < _constraintCount; i++)
            _pairs[_constraints[i].Pair].NormalImpulse += _constraints[i].Jn;
    }

    private static bool IsStaticPair(in ContactPair p) => p.A.Body == null || p.B.Body == null;

    private void CorrectPositions()
    {
        foreach (var b in _bodies) b.Correction = Vector3.Zero;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < _pairCount; i++)
            {
                ref var p = ref _pairs[i];
                if (p.IsTrigger || IsStaticPair(p) != (pass == 1)) continue;
                var ba = Simulated(p.A.Body) ? p.A.Body : null;
                var bb = Simulated(p.B.Body) ? p.B.Body : null;
                if (ba == null && bb == null) continue;
                var n = p.Manifold.Normal;
                // what earlier corrections this step already did along this normal counts
                var moved = (bb?.Correction ?? Vector3.Zero) - (ba?.Correction ?? Vector3.Zero);
                float depth = p.Manifold.MaxDepth - Vector3.Dot(moved, n) - kPenetrationSlop;
                if (depth <= 0f) continue;
                float wa = ba?.InvMass ?? 0f, wb = bb?.InvMass ?? 0f;
                float sum = wa + wb;
                if (sum <= 0f) continue;
                // the static pass removes the whole overlap so nothing is left pressed into the ground
                float rate = pass == 1 ? 1f : kCorrectionRate;
                var push = n * MathF.Min(depth * rate, kMaxCorrection);
                if (ba != null) { ba.Position -= push * (wa / sum); ba.Correction -= push * (wa / sum); }
                if (bb != null) { bb.Position += push * (wb / sum); bb.Correction += push * (wb / sum); }
            }
    }

    // ---------------------------------------------------------------- integration

    private void Integrate(float dt)
    {
        foreach (var b in _bodies)
        {
            if (b.IsKinematic)
            {
                if (b.HasMoveTarget) { b.Position = b.MoveTarget; b.HasMoveTarget = false; b.Moved = true; }
                if (b.HasRotationTarget) { b.Rotation = b.RotationTarget; b.HasRotationTarget = false; b.Moved = true; }
                continue;
            }
            var w = b.SolverAngularVelocity;
            ClampAngular(b, ref w);
            b.Velocity = b.SolverVelocity;
            b.AngularVelocity = w;
            var from = b.Position;
            var to = from + b.Velocity * dt;
            if (b.HasMoveTarget) { to = b.MoveTarget; b.HasMoveTarget = false; }
            if (b.DetectionMode != CollisionDetectionMode.Discrete) to = Sweep(b, from, to);
            b.Position = to;
            var q = b.Rotation;
            if (b.HasRotationTarget) { q = b.RotationTarget; b.HasRotationTarget = false; }
            else
            {
                // exact turn for the step: a fast-spinning body turns far in one step
                float speed = w.Length();
                if (speed > 1e-9f) q = Quaternion.CreateFromAxisAngle(w / speed, speed * dt) * q;
            }
            b.Rotation = Quaternion.Normalize(q);
            b.Moved = true;
        }
    }

    /// <summary>
    /// Stops a fast body at the first solid surface its colliders' cores would pass through this step. The contact
    /// itself is resolved by the next step, which finds the body touching.
    /// </summary>
    private Vector3 Sweep(BodyState b, Vector3 from, Vector3 to)
    {
        var delta = to - from;
        float len = delta.Length();
        if (len < 1e-6f) return to;
        var dir = delta / len;
        float best = len;
        foreach (var c in _colliders)
        {
            if (c.Body != b || c.IsTrigger || c.Kind >= ShapeKind.Plane) continue;
            var s = c.Shape;
            float r = s.InnerRadius;
            if (len <= r * 0.5f) continue; // slow enough for the discrete test
            var swept = s.Bounds.Union(s.Translated(delta).Bounds);
            foreach (var o in _colliders)
            {
                if (o.Body == b || o.IsTrigger || o.Kind == ShapeKind.Mesh || GetIgnoreLayerCollision(c.Layer & 31, o.Layer & 31)) continue;
                if (!swept.Overlaps(o.Bounds)) continue;
                best = MathF.Min(best, CastCore(s, r, o.Shape, dir, best));
            }
        }
        return best < len ? from + dir * MathF.Max(best - kCcdSkin, 0f) : to;
    }

    private static float CastCore(in WorldShape s, float r, in WorldShape target, Vector3 dir, float max)
    {
        float best = max;
        if (ShapeCasts.Sphere(target, s.Center, r, dir, best, out var d, out _)) best = d;
        if (s.Kind == ShapeKind.Capsule)
        {
            if (ShapeCasts.Sphere(target, s.P0, r, dir, best, out d, out _)) best = d;
            if (ShapeCasts.Sphere(target, s.P1, r, dir, best, out d, out _)) best = d;
        }
        return best;
    }

    // ---------------------------------------------------------------- events

    private void BuildEvents()
    {
        _eventCount = 0;
        Grow(ref _events, _pairCount + _previousCount);
        int i = 0, j = 0;
        while (i < _pairCount || j < _previousCount)
        {
            if (j >= _previousCount || (i < _pairCount && _pairs[i].Key < _previous[j].Key))
            {
                _events[_eventCount++] = new ContactEvent { Phase = ContactPhase.Enter, Pair = _pairs[i++] };
            }
            else if (i >= _pairCount || _previous[j].Key < _pairs[i].Key)
            {
                _events[_eventCount++] = new ContactEvent { Phase = ContactPhase.Exit, Pair = _previous[j++] };
            }
            else
            {
                // a trigger that became solid (or back) counts as leaving one kind of contact and entering the other
                if (_pairs[i].IsTrigger != _previous[j].IsTrigger)
                {
                    _events[_eventCount++] = new ContactEvent { Phase = ContactPhase.Exit, Pair = _previous[j] };
                    _events[_eventCount++] = new ContactEvent { Phase = ContactPhase.Enter, Pair = _pairs[i] };
                }
                else _events[_eventCount++] = new ContactEvent { Phase = ContactPhase.Stay, Pair = _pairs[i] };
                i++; j++;
            }
        }
        int stale = _previousCount;
        (_pairs, _previous) = (_previous, _pairs);
        _previousCount = _pairCount;
        _pairCount = 0;
        // drop references held by stale slots so removed colliders can be collected; only the slots the last step
        // filled hold any, the rest were cleared before
        Array.Clear(_pairs, 0, Math.Min(stale, _pairs.Length));
    }

    /// <summary>Forgets every current contact without reporting exits (used when the world is reset).</summary>
    public void ClearContacts()
    {
        Array.Clear(_previous);
        _previousCount = 0;
        _eventCount = 0;
    }

    // ---------------------------------------------------------------- queries

    private bool Accepts(ColliderProxy c, int layerMask, QueryTriggerInteraction q)
    {
        if ((layerMask & (1 << (c.Layer & 31))) == 0) return false;
        if (!c.IsTrigger) return true;
        return q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q, out RayHitInfo hit) =>
        SphereCast(origin, 0f, direction, maxDistance, layerMask, q, out hit);

    /// <summary>All hits along the ray, nearest first, into <paramref name="results"/>; returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q, Span<RayHitInfo> results)
    {
        if (!NormalizeRay(direction, ref maxDistance, out var dir)) return 0;
        int count = 0;
        var invDir = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        foreach (var c in _colliders)
        {
            if (count >= results.Length) break;
            if (!Accepts(c, layerMask, q)) continue;
            if (c.Kind != ShapeKind.Plane && !RayMeetsBox(c.Bounds, 0f, origin, invDir, maxDistance)) continue;
            if (Cast(c, origin, 0f, dir, maxDistance, out var d, out var n))
                results[count++] = new RayHitInfo { Proxy = c, Distance = d, Point = origin + dir * d, Normal = n };
        }
        SortByDistance(results[..count]);
        return count;
    }

    /// <summary>Nearest hit of a sphere (a ray when the radius is 0) swept along a direction.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q, out RayHitInfo hit)
    {
        hit = default;
        if (!NormalizeRay(direction, ref maxDistance, out var dir)) return false;
        float best = maxDistance;
        bool any = false;
        var invDir = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        foreach (var c in _colliders)
        {
            if (!Accepts(c, layerMask, q)) continue;
            if (c.Kind != ShapeKind.Plane && !RayMeetsBox(c.Bounds, radius, origin, invDir, best)) continue;
            if (Cast(c, origin, radius, dir, best, out var d, out var n) && (!any || d < best))
            {
                any = true; best = d;
                hit = new RayHitInfo { Proxy = c, Distance = d, Point = origin + dir * d - n * radius, Normal = n };
            }
        }
        return any;
    }

    private static bool Cast(ColliderProxy c, Vector3 origin, float radius, Vector3 dir, float max, out float d, out Vector3 n) =>
        c.Kind == ShapeKind.Mesh ? c.CastMesh(origin, radius, dir, max, out d, out n) :
        radius > 0f ? ShapeCasts.Sphere(c.Shape, origin, radius, dir, max, out d, out n) : ShapeCasts.Ray(c.Shape, origin, dir, max, out d, out n);

    public int Overlap(in WorldShape shape, int layerMask, QueryTriggerInteraction q, Span<ColliderProxy> results, List<ColliderProxy>? all = null)
    {
        int count = 0;
        var bounds = shape.Bounds;
        foreach (var c in _colliders)
        {
            if (!Accepts(c, layerMask, q)) continue;
            if (c.Kind != ShapeKind.Plane && !bounds.Overlaps(c.Bounds)) continue;
            if (!NarrowPhase.Overlap(shape, c.Shape)) continue;
            if (all != null) { all.Add(c); count++; }
            else if (count < results.Length) results[count++] = c;
        }
        return count;
    }

    /// <summary>Slab test: whether the ray passes within <paramref name="grow"/> of the box before <paramref name="max"/>.</summary>
    private static bool RayMeetsBox(in Aabb box, float grow, Vector3 o, Vector3 invDir, float max)
    {
        var g = new Vector3(grow);
        var t1 = (box.Min - g - o) * invDir;
        var t2 = (box.Max + g - o) * invDir;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        // NaN (a zero direction component on a slab edge) compares false and keeps the shape for the exact test
        float tNear = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        float tFar = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, max));
        return !(tNear > tFar);
    }

    private static bool NormalizeRay(Vector3 direction, ref float maxDistance, out Vector3 dir)
    {
        float l = direction.Length();
        dir = l > 1e-12f ? direction / l : Vector3.Zero;
        if (float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = float.MaxValue;
        return l > 1e-12f;
    }

    private static void SortByDistance(Span<RayHitInfo> hits)
    {
        for (int i = 1; i < hits.Length; i++)
        {
            var x = hits[i];
            int j = i - 1;
            while (j >= 0 && hits[j].Distance > x.Distance) { hits[j + 1] = hits[j]; j--; }
            hits[j + 1] = x;
        }
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (needed <= array.Length) return;
        Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }
}
