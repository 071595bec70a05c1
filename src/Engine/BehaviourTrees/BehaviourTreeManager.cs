namespace Gainline.Engine.BehaviourTrees;

/// <summary>
/// Ticks every enabled tree once per frame, before the components' update (so components that read the
/// trees' results, such as the controls hub, see this frame's), and gives running tasks their fixed-step
/// and late calls. Created on first use on an object that survives scene loads.
/// </summary>
public sealed class BehaviourTreeManager : Singleton<BehaviourTreeManager>
{
    private const int kHookOrder = -100;

    private readonly List<BehaviourTree?> _trees = new();
    private readonly HashSet<BehaviourTree> _members = new(ReferenceEqualityComparer.Instance);
    private IDisposable? _update;
    private IDisposable? _fixed;
    private IDisposable? _late;
    private bool _iterating;
    private bool _holes;

    /// <summary>The manager, made now when there is none.</summary>
    public static BehaviourTreeManager Ensure()
    {
        var manager = Instance;
        if (manager != null) return manager;
        var go = new GameObject(nameof(BehaviourTreeManager));
        DontDestroyOnLoad(go);
        return go.AddComponent<BehaviourTreeManager>();
    }

    /// <summary>Trees ticked now.</summary>
    public int Count => _members.Count;

    internal void Add(BehaviourTree tree)
    {
        if (_members.Add(tree)) _trees.Add(tree);
    }

    internal void Remove(BehaviourTree tree)
    {
        if (!_members.Remove(tree)) return;
        int i = _trees.IndexOf(tree);
        if (_iterating)
        {
            _trees[i] = null;
            _holes = true;
        }
        else
        {
            _trees.RemoveAt(i);
        }
    }

    protected override void OnEnable()
    {
        _update = EngineLoop.AddHook(FramePhase.Update, TickAll, kHookOrder);
        _fixed = EngineLoop.AddHook(FramePhase.FixedUpdate, FixedAll, kHookOrder);
        _late = EngineLoop.AddHook(FramePhase.LateUpdate, LateAll, kHookOrder);
    }

    protected override void OnDisable()
    {
        _update?.Dispose();
        _fixed?.Dispose();
        _late?.Dispose();
        _update = _fixed = _late = null;
    }

    protected override void OnDestroy() => StopAll();

    /// <summary>Stops every tree it ticks and destroys the manager now, not at the end of the frame.</summary>
    public static void DestroyNow()
    {
        var manager = Instance;
        if (manager == null) return;
        manager.StopAll();
        DestroyImmediate(manager.GameObject);
    }

    private void StopAll()
    {
        foreach (var tree in _trees.ToArray())
        {
            if (tree == null) continue;
            try
            {
                tree.Instance?.Stop();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"stopping behaviour tree on '{tree.Name}'");
            }
        }
        _trees.Clear();
        _members.Clear();
    }

    /// <summary>One tick of every managed tree; the update hook calls it once per frame.</summary>
    public void TickAll(float deltaTime) => ForEach(0, deltaTime);

    private void FixedAll(float deltaTime)
    {
        if (TreeInstance.AnyFixedRunning) ForEach(1, deltaTime);
    }

    private void LateAll(float deltaTime)
    {
        if (TreeInstance.AnyLateRunning) ForEach(2, deltaTime);
    }

    private void ForEach(int what, float deltaTime)
    {
        bool outer = !_iterating;
        _iterating = true;
        try
        {
            // Trees enabled during the pass are appended and ticked in the same pass.
            for (int i = 0; i < _trees.Count; i++)
            {
                var component = _trees[i];
                var tree = component?.Instance;
                if (tree == null) continue;
                try
                {
                    if (what == 0) tree.Tick(deltaTime);
                    else if (what == 1) tree.FixedTick();
                    else tree.LateTick();
                }
                catch (Exception e)
                {
                    // One faulty task must not stop every other tree: log it and stop that tree.
                    Log.Exception(e, $"behaviour tree '{tree.Name}' on '{component!.Name}'");
                    try
                    {
                        tree.Stop();
                    }
                    catch (Exception stop)
                    {
                        Log.Exception(stop, $"stopping behaviour tree '{tree.Name}'");
                    }
                    Remove(component);
                }
            }
        }
        finally
        {
            if (outer)
            {
                _iterating = false;
                if (_holes)
                {
                    _trees.RemoveAll(t => t == null);
                    _holes = false;
                }
            }
        }
    }
}

/// <summary>
/// Fresh, never-run trees built ahead of time, so enabling a tree mid-game builds nothing. A tree is built from its
/// asset alone, so another thread may build them while the main one goes on.
/// </summary>
public static class TreePool
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<TreeAsset, System.Collections.Concurrent.ConcurrentStack<TreeInstance>> s_pools =
        new(ReferenceEqualityComparer.Instance);

    static TreePool() => EngineLoop.ResetCompleted += Clear;

    /// <summary>Builds <paramref name="count"/> trees of the asset into the pool, on any thread.</summary>
    public static void PreWarm(TreeAsset asset, int count = 1)
    {
        var stack = s_pools.GetOrAdd(asset, static _ => new());
        for (int i = 0; i < count; i++) stack.Push(asset.Instantiate());
    }

    /// <summary>A pooled tree of the asset, or a newly built one when the pool has none.</summary>
    public static TreeInstance Take(TreeAsset asset) =>
        s_pools.TryGetValue(asset, out var stack) && stack.TryPop(out var tree) ? tree : asset.Instantiate();

    public static int Available(TreeAsset asset) => s_pools.TryGetValue(asset, out var stack) ? stack.Count : 0;

    public static void Clear() => s_pools.Clear();
}
