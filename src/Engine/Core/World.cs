namespace Gainline.Engine;

// Components of one phase in run order (execution order, then creation). Changes are applied between passes,
// so a pass over the list never allocates and never sees the list move under it.
internal sealed class PhaseList
{
    public readonly List<Component> Items = new();
    readonly List<Component> _pending = new();
    int _removed;
    // Where in Items the components that could run stood when last looked at: most frames none wakes or starts, and
    // the sleeping ones (a side's replacements, spare templates) need not be visited one by one.
    int[] _live = [];
    int _liveCount;
    int _liveFor = -1;
    bool _itemsChanged = true;

    public void Add(Component c) => _pending.Add(c);
    public void MarkRemoved() => _removed++;

    public void Prepare()
    {
        if (_removed > 0)
        {
            Items.RemoveAll(static c => c._destroyed);
            _pending.RemoveAll(static c => c._destroyed);
            _removed = 0;
            _itemsChanged = true;
        }
        if (_pending.Count == 0) return;
        bool sorted = true;
        var last = Items.Count > 0 ? Items[^1] : null;
        for (int i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            if (last != null && RunOrder.Instance.Compare(last, c) > 0) sorted = false;
            Items.Add(c);
            last = c;
        }
        _pending.Clear();
        if (!sorted) Items.Sort(RunOrder.Instance);
        _itemsChanged = true;
    }

    /// <summary>Indices into Items of the components that could run, gathered again when any may have woken.</summary>
    public ReadOnlySpan<int> Live(int version)
    {
        if (_itemsChanged || _liveFor != version)
        {
            var items = Items;
            if (_live.Length < items.Count) _live = new int[Math.Max(items.Count, _live.Length * 2)];
            int k = 0;
            for (int i = 0; i < items.Count; i++)
            {
                if (World.CanRun(items[i])) _live[k++] = i;
            }
            _liveCount = k;
            _liveFor = version;
            _itemsChanged = false;
        }
        return _live.AsSpan(0, _liveCount);
    }

    public void Clear()
    {
        Items.Clear();
        _pending.Clear();
        _removed = 0;
        _itemsChanged = true;
    }
}

internal sealed class RunOrder : IComparer<Component>
{
    public static readonly RunOrder Instance = new();
    public int Compare(Component? a, Component? b)
    {
        int c = a!._info.Order.CompareTo(b!._info.Order);
        return c != 0 ? c : a._sequence.CompareTo(b._sequence);
    }
}

/// <summary>Lifecycle bookkeeping: which components wake, start, update and die, and when.</summary>
internal static class World
{
    static long s_sequence;
    internal static readonly PhaseList FixedUpdates = new(), Updates = new(), LateUpdates = new();
    static readonly List<Component> s_pendingStart = new();
    static readonly List<EngineObject> s_destroyQueue = new();
    static readonly List<(EngineObject obj, double at)> s_delayed = new();

    internal static long NextSequence() => ++s_sequence;

    internal static void Register(Component c)
    {
        var info = c._info;
        if (info.HasFixedUpdate) FixedUpdates.Add(c);
        if (info.HasUpdate) Updates.Add(c);
        if (info.HasLateUpdate) LateUpdates.Add(c);
    }

    static void Unregister(Component c)
    {
        var info = c._info;
        if (info.HasFixedUpdate) FixedUpdates.MarkRemoved();
        if (info.HasUpdate) Updates.MarkRemoved();
        if (info.HasLateUpdate) LateUpdates.MarkRemoved();
    }

    // ---- wake / enable / disable ----

    /// <summary>Awake (once) then OnEnable for a component whose object is active in the hierarchy.</summary>
    internal static void Wake(Component c)
    {
        if (c._destroyed || c is Transform) return;
        if (!c._awoken)
        {
            c._awoken = true;
            if (c is ISingletonClaim claim) claim.ClaimInstance();
            try { c.CallAwake(); }
            catch (Exception e) { Log.Exception(e, Where(c, "Awake")); }
        }
        if (c._enabled && !c._enableNotified && !c._destroyed && c._gameObject!._activeInHierarchy)
            NotifyEnable(c);
    }

    static void NotifyEnable(Component c)
    {
        c._enableNotified = true;
        try { c.CallOnEnable(); }
        catch (Exception e) { Log.Exception(e, Where(c, "OnEnable")); }
        if (!c._started && !c._startQueued && !c._destroyed)
        {
            c._startQueued = true;
            s_pendingStart.Add(c);
        }
    }

    static void NotifyDisable(Component c)
    {
        c._enableNotified = false;
        if (c._routineCount > 0) Routines.StopAll(c);
        try { c.CallOnDisable(); }
        catch (Exception e) { Log.Exception(e, Where(c, "OnDisable")); }
    }

    internal static void OnComponentEnabled(Component c)
    {
        if (c._gameObject!._activeInHierarchy) Wake(c);
    }

    internal static void OnComponentDisabled(Component c)
    {
        if (c._enableNotified) NotifyDisable(c);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="go"/> and runs the wake or disable calls that follow.</summary>
    internal static void RefreshActiveState(GameObject go)
    {
        var parent = go.Transform._parent;
        bool parentActive = parent != null ? parent.GameObject._activeInHierarchy : go._scene != null;
        Propagate(go, parentActive);
    }

    static void Propagate(GameObject go, bool parentActive)
    {
        bool now = go._activeSelf && parentActive && !go._destroyed;
        if (now == go._activeInHierarchy) return;
        go._activeInHierarchy = now;
        s_wakeVersion++;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (now) { if (go._activeInHierarchy) Wake(c); }
            else if (c._enableNotified) NotifyDisable(c);
        }
        var children = go.Transform._children;
        for (int i = 0; i < children.Count; i++)
            Propagate(children[i].GameObject, go._activeInHierarchy);
    }

    /// <summary>Start for every component enabled before this frame began; later ones wait for the next frame.</summary>
    internal static int PendingStartCount => s_pendingStart.Count;

    /// <summary>Runs Start for the first <paramref name="n"/> queued components (those queued before the frame began).</summary>
    internal static void FlushStarts(int n)
    {
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var c = s_pendingStart[i];
            c._startQueued = false;
            if (c._started || !c.IsActiveAndEnabled) continue;
            c._started = true;
            s_wakeVersion++;
            try { c.CallStart(); }
            catch (Exception e) { Log.Exception(e, Where(c, "Start")); }
        }
        s_pendingStart.RemoveRange(0, n);
    }

    // ---- phases ----

    internal static void RunFixedUpdate() => Run(FixedUpdates, FramePhase.FixedUpdate);
    internal static void RunUpdate() => Run(Updates, FramePhase.Update);
    internal static void RunLateUpdate() => Run(LateUpdates, FramePhase.LateUpdate);

    /// <summary>Bumped whenever a component may have become able to run: started, enabled or woken with its object.</summary>
    internal static int s_wakeVersion;

    internal static bool CanRun(Component c) => c._started && c._enabled && !c._destroyed && c._gameObject!._activeInHierarchy;

    static void Run(PhaseList list, FramePhase phase)
    {
        list.Prepare();
        var items = list.Items;
        int n = items.Count;
        int version = s_wakeVersion;
        var live = list.Live(version);
        for (int k = 0; k < live.Length; k++)
        {
            int i = live[k];
            RunOne(items[i], phase);
            if (s_wakeVersion == version) continue;
            // Something woke during the pass: the rest of the pass visits every component, as it could run now.
            for (i++; i < n; i++) RunOne(items[i], phase);
            break;
        }
    }

    static void RunOne(Component c, FramePhase phase)
    {
        if (!CanRun(c)) return;
        try
        {
            if (phase == FramePhase.Update) c.CallUpdate();
            else if (phase == FramePhase.FixedUpdate) c.CallFixedUpdate();
            else c.CallLateUpdate();
        }
        catch (Exception e) { Log.Exception(e, Where(c, phase.ToString())); }
    }

    static string Where(Component c, string method) => $"{c.GetType().Name}.{method} on '{c._gameObject?.Name}'";

    // ---- destroy ----

    internal static void QueueDestroy(EngineObject obj, float delaySeconds)
    {
        if (delaySeconds > 0f && float.IsFinite(delaySeconds))
        {
            s_delayed.Add((obj, Time.ElapsedPrecise + delaySeconds));
            return;
        }
        if (obj._destroyQueued) return;
        obj._destroyQueued = true;
        s_destroyQueue.Add(obj);
    }

    /// <summary>End of frame: destroys queued this frame and delayed ones whose time has come.</summary>
    internal static void ProcessDestroys()
    {
        if (s_delayed.Count > 0)
        {
            double now = Time.ElapsedPrecise;
            for (int i = 0; i < s_delayed.Count; i++)
            {
                var (obj, at) = s_delayed[i];
                if (at <= now && !obj._destroyQueued) { obj._destroyQueued = true; s_destroyQueue.Add(obj); }
            }
            s_delayed.RemoveAll(static d => d.obj._destroyQueued || d.obj._destroyed);
        }
        // OnDestroy may queue more: they go in the same pass.
        for (int i = 0; i < s_destroyQueue.Count; i++)
            DestroyNow(s_destroyQueue[i]);
        s_destroyQueue.Clear();
    }

    internal static void DestroyNow(EngineObject obj)
    {
        if (obj._destroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyGameObject(go); break;
            case Component c: DestroyComponent(c); break;
            default:
                obj.MarkDestroyed();
                try { obj.OnObjectDestroyed(); }
                catch (Exception e) { Log.Exception(e, $"destroying '{obj.Name}'"); }
                break;
        }
    }

    static void DestroyComponent(Component c)
    {
        if (c._enableNotified) NotifyDisable(c);
        if (c._routineCount > 0) Routines.StopAll(c);
        if (c._awoken)
        {
            try { c.CallOnDestroy(); }
            catch (Exception e) { Log.Exception(e, Where(c, "OnDestroy")); }
        }
        c.MarkDestroyed();
        if (c._gameObject is { } owner && owner._components.Remove(c)) owner._componentsVersion++;
        Unregister(c);
    }

    static void DestroyGameObject(GameObject go)
    {
        DisableTree(go);
        DestroyTree(go);
        go.Transform.DetachFromParentForDestroy();
        go._scene?.RemoveRoot(go);
    }

    static void DisableTree(GameObject go)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i]._enableNotified) NotifyDisable(comps[i]);
        go._activeInHierarchy = false;
        var children = go.Transform._children;
        for (int i = 0; i < children.Count; i++) DisableTree(children[i].GameObject);
    }

    static void DestroyTree(GameObject go)
    {
        if (go._destroyed) return;
        go.MarkDestroyed();
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            if (c._routineCount > 0) Routines.StopAll(c);
            if (c._awoken && c is not Transform)
            {
                try { c.CallOnDestroy(); }
                catch (Exception e) { Log.Exception(e, Where(c, "OnDestroy")); }
            }
            c.MarkDestroyed();
            Unregister(c);
        }
        var children = go.Transform._children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (i >= children.Count) continue;
            DestroyTree(children[i].GameObject);
        }
    }

    // ---- queries and reset ----

    /// <summary>Visits every live object of every loaded scene (and the survivors), pre-order, until the visitor returns true.</summary>
    internal static void VisitAll(Func<GameObject, bool> visitor) => VisitAll(visitor, static (go, v) => v(go));

    /// <summary>The same walk with the visitor's state passed in, so a static visitor makes no closure.</summary>
    internal static void VisitAll<TState>(TState state, Func<GameObject, TState, bool> visitor)
    {
        var scenes = SceneManager.ScenesForQueries;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s]._roots;
            for (int i = 0; i < roots.Count; i++)
                if (Visit(roots[i], state, visitor)) return;
        }
    }

    static bool Visit<TState>(GameObject go, TState state, Func<GameObject, TState, bool> visitor)
    {
        if (go._destroyed) return false;
        if (visitor(go, state)) return true;
        var children = go.Transform._children;
        for (int i = 0; i < children.Count; i++)
            if (Visit(children[i].GameObject, state, visitor)) return true;
        return false;
    }

    internal static void Reset()
    {
        s_pendingStart.Clear();
        s_destroyQueue.Clear();
        s_delayed.Clear();
        FixedUpdates.Clear();
        Updates.Clear();
        LateUpdates.Clear();
        s_sequence = 0;
    }
}

/// <summary>Implemented by the singleton base so the instance is claimed before the first Awake runs.</summary>
internal interface ISingletonClaim
{
    void ClaimInstance();
}
