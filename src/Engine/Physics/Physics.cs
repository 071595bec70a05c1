/*
 * Runs the physics scene behind one static class: colliders and bodies register here, and the
 * engine loop, hooked at the first registration, calls Simulate in its Physics phase. A step takes
 * moved transforms into the world, advances it, writes body poses back to the transforms and only
 * then calls the contact and trigger handlers. Queries go to the same world, fill a shared scratch
 * buffer and copy the results out before returning. They see transforms moved since the last sync
 * only after SyncTransforms, or when AutoSyncTransforms is set. The two registration lists drive
 * the syncing and also size the query buffers.
 */
using System.Numerics;
using Gainline.Engine.Rendering;

namespace Gainline.Engine.Physics;

/// <summary>
/// The physics scene: settings, layer matrix, queries, and the fixed step that the engine loop runs in its Physics
/// phase.
/// </summary>
public static class Physics
{
    /// <summary>
    /// A mask, not a layer number: 1 &lt;&lt; 2 is 4, so only bit 2 is set. DefaultRaycastLayers is
    /// its complement, which is every bit except that one.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    /// <summary>
    /// Gravity, bounce threshold, solver iterations and the trigger setting are stored in the
    /// world, and Reset replaces the instance, so a reference to it must not be held across a
    /// reset.
    /// </summary>
    internal static PhysicsWorld World { get; private set; } = new();

    private static readonly List<Rigidbody> s_bodies = new(64);
    private static readonly List<Collider> s_colliders = new(64);
    private static readonly Collision s_collisionA = new(), s_collisionB = new();
    /// <summary>
    /// Scratch space shared by the all-hits casts, as s_overlaps is by the overlap queries. The
    /// next query overwrites it, so callers are handed copies and never the buffer.
    /// </summary>
    private static RayHitInfo[] s_hits = new RayHitInfo[16];
    private static ColliderProxy[] s_overlaps = new ColliderProxy[16];
    /// <summary>
    /// Counts the handler walks and rented scratch lists now in progress. Above zero it makes
    /// Simulate refuse to step, and Rent uses it as the index of a free list, so each increment
    /// needs its decrement in a finally block.
    /// </summary>
    private static int s_dispatchDepth;
    private static IDisposable? s_hook;

    public static Vector3 Gravity { get => World.Gravity; set => World.Gravity = value; }

    /// <summary>Approach speed (m/s) below which contacts do not bounce.</summary>
    public static float BounceThreshold
    {
        get => World.BounceThreshold;
        set => World.BounceThreshold = MathF.Max(value, 0f);
    }

    /// <summary>Whether queries that do not say otherwise report trigger colliders (default true).</summary>
    public static bool QueriesHitTriggers { get => World.QueriesHitTriggers; set => World.QueriesHitTriggers = value; }

    public static int DefaultSolverIterations
    {
        get => World.SolverIterations;
        set => World.SolverIterations = Math.Clamp(value, 1, 255);
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Mask of the layers that <paramref name="layer"/> collides with.</summary>
    public static int GetLayerCollisionMask(int layer) => World.CollisionMask(layer);

    // ---------------------------------------------------------------- stepping

    /// <summary>Runs one step now (the engine loop does this itself once per fixed step).</summary>
    public static void Simulate(float step)
    {
        // A step started inside a handler would produce new events while Dispatch is still walking
        // the current ones, and could redraw the handler list being walked.
        if (s_dispatchDepth > 0)
        {
            Log.Error("Physics.Simulate called from a contact or trigger handler; the step is skipped.");
            return;
        }
        SyncTransforms();
        // SyncTransforms has just gone through every registered collider, which is what
        // shapesCurrent tells the world.
        World.Step(step, shapesCurrent: true);
        // Comes before Dispatch so that handlers read transforms that already hold the poses of
        // this step.
        WriteBack();
        Dispatch();
    }

    /// <summary>
    /// When set, every query first takes in the transforms moved since the last step. Off by default: queries see the
    /// poses of the last step (or of the last <see cref="SyncTransforms"/>), which is cheaper when many run per frame.
    /// </summary>
    public static bool AutoSyncTransforms { get; set; }

    private static void SyncForQuery()
    {
        // A sync visits every registered body and collider, so with the setting on each query pays
        // that cost, even when nothing has moved.
        if (AutoSyncTransforms) SyncTransforms();
    }

    /// <summary>Takes every moved transform into the world (a moved transform teleports its body).</summary>
    public static void SyncTransforms()
    {
        foreach (var rb in s_bodies) SyncBody(rb);
        foreach (var c in s_colliders) SyncCollider(c);
    }

    private static void SyncBody(Rigidbody rb)
    {
        var t = rb.Transform;
        var p = t.Position;
        var q = t.Rotation;
        // Compares with what the transform reported at the last sync, not with the body's state.
        // The match is exact, so any difference, however small, counts as a move and overwrites
        // the body's pose.
        if (!rb.Synced || p != rb.SyncedPosition || q != rb.SyncedRotation)
        {
            rb.State.Position = p;
            rb.State.Rotation = Quaternion.Normalize(q);
            // The remembered values are the raw ones from the transform. If the normalized
            // rotation were kept instead, a transform with a slightly unnormalized rotation would
            // look moved at every sync.
            rb.SyncedPosition = p;
            rb.SyncedRotation = q;
            rb.Synced = true;
        }
    }

    /// <summary>
    /// Copies layer, scale and pose from the object to the proxy. Without a body the pose is the
    /// world pose; with one it is an offset from the body, so that the collider can follow the body
    /// as it moves.
    /// </summary>
    internal static void SyncCollider(Collider c)
    {
        var proxy = c.Proxy;
        var t = c.Transform;
        proxy.Layer = c.GameObject.Layer;
        proxy.Scale = t.LossyScale;
        var rb = c.AttachedRigidbody;
        if (rb == null)
        {
            proxy.Position = t.Position;
            proxy.Rotation = t.Rotation;
        }
        else if (rb.GameObject == c.GameObject)
        {
            proxy.BodyLocalPosition = Vector3.Zero;
            proxy.BodyLocalRotation = Quaternion.Identity;
        }
        else
        {
            // a collider on a child keeps its offset from the body's transform
            var bt = rb.Transform;
            // The conjugate undoes the body's rotation, which holds for unit rotations. With the
            // body at (1, 0, 0) turned 90 degrees about y and the collider at (1, 0, -2), the
            // world difference (0, 0, -2) becomes the local offset (2, 0, 0). World positions are
            // used, so the offset already includes any parent scale.
            var inv = Quaternion.Conjugate(bt.Rotation);
            proxy.BodyLocalPosition = Vector3.Transform(t.Position - bt.Position, inv);
            proxy.BodyLocalRotation = Quaternion.Normalize(inv * t.Rotation);
        }
        // The pose fields above are stored in any case, but the shape is rebuilt only for a proxy
        // whose index is not negative.
        if (proxy.Index >= 0) proxy.UpdateShape();
    }

    private static void WriteBack()
    {
        foreach (var rb in s_bodies)
        {
            // Bodies that neither moved nor were teleported keep their transform untouched. The
            // teleport flag is used up here, so it forces one write only.
            if (!rb.State.Moved && !rb.Teleported) continue;
            rb.Teleported = false;
            var t = rb.Transform;
            t.SetPositionAndRotation(rb.State.Position, rb.State.Rotation);
            // keep what the transform reports, so rounding in a parent's space is not mistaken for a teleport
            rb.SyncedPosition = t.Position;
            rb.SyncedRotation = t.Rotation;
            rb.Synced = true;
        }
    }

    // ---------------------------------------------------------------- registration

    internal static void Register(Collider c)
    {
        EnsureHooked();
        // A second entry would sync the collider twice per step and stay behind after Unregister,
        // since Remove takes out one entry only.
        if (!s_colliders.Contains(c)) s_colliders.Add(c);
        // Layer, scale and pose are filled in before the proxy enters the world, so it is not
        // added with stale values. The body's inertia is refreshed last, once the new collider is
        // in.
        SyncCollider(c);
        World.Add(c.Proxy);
        if (c.AttachedRigidbody != null) World.RefreshInertia(c.AttachedRigidbody.State);
    }

    internal static void Unregister(Collider c)
    {
        s_colliders.Remove(c);
        World.Remove(c.Proxy);
    }

    internal static void Register(Rigidbody rb)
    {
        EnsureHooked();
        // The body joins the world and takes its transform's pose first, then the colliders are
        // attached, and only then is the inertia worked out. NearestBody decides each attachment
        // because another live body may sit between: with bodies on a parent and its child, a
        // collider under the child stays with the child's body.
        if (!s_bodies.Contains(rb)) s_bodies.Add(rb);
        World.Add(rb.State);
        SyncBody(rb);
        // colliders below that were static (or on a body further up) now move with this one
        foreach (var c in s_colliders)
            if (c.Transform == rb.Transform || c.Transform.IsChildOf(rb.Transform)) c.Attach(NearestBody(c, null));
        World.RefreshInertia(rb.State);
    }

    internal static void Unregister(Rigidbody rb)
    {
        s_bodies.Remove(rb);
        World.Remove(rb.State);
        // The leaving body is passed along so that the search skips it even if it still counts as
        // active. Its colliders go to the next live body further up, or become static when there
        // is none. Attach must not change s_colliders during this walk, since the list's
        // enumerator would throw.
        foreach (var c in s_colliders)
            if (c.AttachedRigidbody == rb) c.Attach(NearestBody(c, rb));
    }

    /// <summary>The body a collider moves with: the nearest live one on its object or above it.</summary>
    internal static Rigidbody? NearestBody(Collider c, Rigidbody? leaving)
    {
        // The search starts at the collider's own object, so a body there wins over one on a
        // parent. Disabled or inactive bodies are passed over and the climb continues.
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb != leaving && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    static Physics()
    {
        // A static constructor runs once, so this subscription is made a single time and serves
        // every later reset.
        EngineLoop.ResetCompleted += Reset;
    }

    private static void EnsureHooked()
    {
        // Adds the step to the loop only while no hook is held. Reset clears the field, so the
        // next registration hooks in again.
        s_hook ??= EngineLoop.AddHook(FramePhase.Physics, Simulate);
    }

    /// <summary>Forgets every body, collider and contact and restores the default settings after an engine reset.</summary>
    internal static void Reset()
    {
        s_hook = null;
        s_bodies.Clear();
        s_colliders.Clear();
        // The new world brings back the default settings it holds. AutoSyncTransforms lives in
        // this class, so it needs its own reset.
        World = new PhysicsWorld();
        AutoSyncTransforms = false;
        s_dispatchDepth = 0;
    }

    // ---------------------------------------------------------------- events

    private static void Dispatch()
    {
        // handlers may query or switch colliders off: neither touches the event buffer being walked
        var events = World.Events;
        for (int i = 0; i < events.Length; i++)
        {
            ref readonly var e = ref events[i];
            // Pairs where either proxy is not owned by a Collider are passed over without any
            // callback.
            if (e.Pair.A.Owner is not Collider a || e.Pair.B.Owner is not Collider b) continue;
            if (e.Pair.IsTrigger)
            {
                SendTrigger(a, b, e.Phase);
                SendTrigger(b, a, e.Phase);
            }
            else
            {
                // Side A is told first, then side B, each with its own view of the pair. On exit
                // no contacts are passed, which leaves the count and the impulse at zero.
                s_collisionA.Set(a, b, e.Pair, selfIsA: true, withContacts: e.Phase != ContactPhase.Exit);
                SendCollision(a, s_collisionA, e.Phase);
                s_collisionB.Set(b, a, e.Pair, selfIsA: false, withContacts: e.Phase != ContactPhase.Exit);
                SendCollision(b, s_collisionB, e.Phase);
            }
        }
    }

    /// <summary>
    /// Kept in a static field so that sending a contact does not create a delegate. Any phase other
    /// than Enter and Stay is delivered as an exit.
    /// </summary>
    private static readonly Action<ITriggerHandler, Collider, ContactPhase> s_triggerCall = static (h, other, phase) =>
    {
        if (phase == ContactPhase.Enter) h.OnTriggerEnter(other);
        else if (phase == ContactPhase.Stay) h.OnTriggerStay(other);
        else h.OnTriggerExit(other);
    };

    private static readonly Action<ICollisionHandler, Collision, ContactPhase> s_collisionCall = static (h, c, phase) =>
    {
        if (phase == ContactPhase.Enter) h.OnCollisionEnter(c);
        else if (phase == ContactPhase.Stay) h.OnCollisionStay(c);
        else h.OnCollisionExit(c);
    };

    private static void SendTrigger(Collider self, Collider other, ContactPhase phase)
    {
        // Tested again for each side, so if side A's handler has destroyed either collider, side B
        // gets no callback. SendCollision does the same.
        if (!other.IsDestroyed && !self.IsDestroyed)
            Send(Handlers<ITriggerHandler>(self, ref self._triggerHandlers), other, phase, s_triggerCall);
    }

    private static void SendCollision(Collider self, Collision collision, ContactPhase phase)
    {
        if (!collision.Collider.IsDestroyed && !self.IsDestroyed)
            Send(Handlers<ICollisionHandler>(self, ref self._collisionHandlers), collision, phase, s_collisionCall);
    }

    // The snapshot is walked as it stands: only a later look-up redraws it, and no handler can make one, so a component
    // a handler adds or removes counts from the next contact.
    private static void Send<THandler, TArg>(List<THandler> handlers, TArg arg, ContactPhase phase,
        Action<THandler, TArg, ContactPhase> call) where THandler : class
    {
        // Most contacts are between colliders that nobody listens to.
        if (handlers.Count == 0) return;
        s_dispatchDepth++;
        try
        {
            // Walking a span skips the list's own check for changes, so nothing may add to or
            // remove from this list until the loop ends.
            foreach (var h in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(handlers))
            {
                // Tested just before each call, so a component switched off by an earlier handler
                // in the same walk is skipped. An exception is logged per handler and the
                // remaining ones still run.
                if (h is Component comp && !comp.IsActiveAndEnabled) continue;
                try { call(h, arg, phase); }
                catch (Exception ex) { Log.Exception(ex, $"{typeof(THandler).Name} {h.GetType().Name}"); }
            }
        }
        finally { s_dispatchDepth--; }
    }

    /// <summary>Handlers on the collider's object and, when the body sits on another object, on the body's.</summary>
    private static List<T> Handlers<T>(Collider self, ref object? slot) where T : class
    {
        var go = self.GameObject;
        var rb = self.AttachedRigidbody;
        // Null when there is no body or it sits on the collider's own object, which keeps the
        // handlers there from being listed twice.
        var bodyObject = rb == null || rb.GameObject == go ? null : rb.GameObject;
        var snapshot = SnapshotOf<T>(ref slot, go);
        // The list is drawn again only if components changed on the collider's object, the
        // collider now answers to another body object, or components changed on that one.
        // Otherwise a contact costs a few comparisons.
        if (snapshot.Version != go._componentsVersion || !ReferenceEquals(snapshot.BodyObject, bodyObject) ||
            (bodyObject != null && snapshot.BodyVersion != bodyObject._componentsVersion))
        {
            go.GetComponents(snapshot.Items);
            if (bodyObject != null)
            {
                // The body's handlers are gathered in a rented list and appended, so the ones on
                // the collider's own object are called first.
                var extra = Rent(Scratch<T>.Lists);
                try
                {
                    bodyObject.GetComponents(extra);
                    snapshot.Items.AddRange(extra);
                }
                finally { Return(); }
            }
            // Recorded after the list is complete: if a look-up above throws, the old values still
            // mismatch and the next contact tries again.
            snapshot.Version = go._componentsVersion;
            snapshot.BodyObject = bodyObject;
            snapshot.BodyVersion = bodyObject?._componentsVersion ?? 0;
        }
        return snapshot.Items;
    }

    // A copied collider brings its template's snapshot along: it draws its own.
    private static HandlerSnapshot<T> SnapshotOf<T>(ref object? slot, GameObject go)
    {
        if (slot is not HandlerSnapshot<T> snapshot || !ReferenceEquals(snapshot.Owner, go))
            slot = snapshot = new HandlerSnapshot<T> { Owner = go };
        return snapshot;
    }

    /// <summary>The collider's handler snapshots, made as it is enabled rather than at its first contact in play.</summary>
    internal static void MakeHandlerSnapshots(Collider collider)
    {
        // Only creates the empty snapshots. Their lists are filled by the first call to Handlers.
        SnapshotOf<ITriggerHandler>(ref collider._triggerHandlers, collider.GameObject);
        SnapshotOf<ICollisionHandler>(ref collider._collisionHandlers, collider.GameObject);
    }

    private sealed class HandlerSnapshot<T>
    {
        public readonly List<T> Items = new(4);
        public GameObject? Owner;
        /// <summary>
        /// Differs from any component version of zero or more, so the first look-up of a new
        /// snapshot fills its list.
        /// </summary>
        public int Version = -1;
        public GameObject? BodyObject;
        public int BodyVersion;
    }

    private static class Scratch<T> { public static readonly List<List<T>> Lists = new(); }

    private static List<T> Rent<T>(List<List<T>> pool)
    {
        // Takes the current depth as the index, then raises it. From depth 0 the caller gets
        // pool[0] and a nested call would get pool[1], so two users never share a list. Return
        // must follow, or Simulate would go on refusing to step.
        int depth = s_dispatchDepth++;
        while (pool.Count <= depth) pool.Add(new List<T>(8));
        var list = pool[depth];
        list.Clear();
        return list;
    }

    private static void Return() => s_dispatchDepth--;

    // ---------------------------------------------------------------- queries

    private static RaycastHit ToHit(in RayHitInfo h) =>
        new() { Collider = (Collider)h.Proxy.Owner!, Point = h.Point, Normal = h.Normal, Distance = h.Distance };

    /// <summary>
    /// The single-hit raycasts all end in SphereCast with radius 0, so a change there affects them
    /// too. The all-hits forms go through CastAll instead.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(origin, 0f, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>A sphere swept along the direction; colliders it already overlaps at the start are not reported.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        SyncForQuery();
        // A negative radius is treated as 0, which makes the cast a ray. On a miss hitInfo is the
        // default value with a null collider and distance 0, so the return value has to be checked
        // before the distance is used.
        bool hit = World.SphereCast(origin, MathF.Max(radius, 0f), direction, maxDistance, layerMask, queryTriggerInteraction, out var h);
        hitInfo = hit ? ToHit(h) : default;
        return hit;
    }

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        int n = CastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction);
        var result = new RaycastHit[n];
        for (int i = 0; i < n; i++) result[i] = ToHit(s_hits[i]);
        return result;
    }

    /// <summary>Hits along the ray, nearest first, into <paramref name="results"/>; returns how many were written.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // The count is capped at the array's length. With five hits and room for three, the
        // nearest three are written and 3 is returned, so a full array may mean there were more.
        // Slots past the count keep their old content.
        int n = Math.Min(CastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction), results.Length);
        for (int i = 0; i < n; i++) results[i] = ToHit(s_hits[i]);
        return n;
    }

    private static int CastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        SyncForQuery();
        // Gives every registered collider a slot. The 16 initial slots serve up to 16 colliders; a
        // query with 17 grows the buffer to 34, and doubling avoids a new array for each collider
        // added later.
        if (s_hits.Length < s_colliders.Count) s_hits = new RayHitInfo[s_colliders.Count * 2];
        return World.RaycastAll(origin, direction, maxDistance, layerMask, q, s_hits);
    }

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Collect(WorldShape.Sphere(position, MathF.Max(radius, 0f)), layerMask, queryTriggerInteraction);

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Collect(WorldShape.Sphere(position, MathF.Max(radius, 0f)), layerMask, queryTriggerInteraction, results);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion? orientation = null, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Collect(WorldShape.Box(center, orientation ?? Quaternion.Identity, halfExtents), layerMask, queryTriggerInteraction);

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion? orientation = null,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Collect(WorldShape.Box(center, orientation ?? Quaternion.Identity, halfExtents), layerMask, queryTriggerInteraction, results);

    /// <summary>
    /// The default mask leaves out the ignore-raycast layer, while the OverlapSphere forms default
    /// to all layers. A collider on that layer is therefore found by those but not by this check
    /// unless a mask is given.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        OverlapCount(WorldShape.Sphere(position, MathF.Max(radius, 0f)), layerMask, queryTriggerInteraction) > 0;

    private static int OverlapCount(in WorldShape shape, int layerMask, QueryTriggerInteraction q)
    {
        // May move proxies, so it runs before the world is searched. Every overlap query and
        // CheckSphere come through here.
        SyncForQuery();
        if (s_overlaps.Length < s_colliders.Count) s_overlaps = new ColliderProxy[s_colliders.Count * 2];
        return World.Overlap(shape, layerMask, q, s_overlaps);
    }

    private static Collider[] Collect(in WorldShape shape, int layerMask, QueryTriggerInteraction q)
    {
        int n = OverlapCount(shape, layerMask, q);
        var result = new Collider[n];
        for (int i = 0; i < n; i++) result[i] = (Collider)s_overlaps[i].Owner!;
        return result;
    }

    private static int Collect(in WorldShape shape, int layerMask, QueryTriggerInteraction q, Collider[] results)
    {
        // Surplus overlaps are dropped when the array is too short. Which ones remain follows the
        // order the world wrote them in; nothing here sorts them by distance.
        int n = Math.Min(OverlapCount(shape, layerMask, q), results.Length);
        for (int i = 0; i < n; i++) results[i] = (Collider)s_overlaps[i].Owner!;
        return n;
    }
}
