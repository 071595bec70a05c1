using System.Collections;

namespace Gainline.Engine.BehaviourTrees;

/// <summary>Result of a task. The numeric values are relied on by game composites.</summary>
public enum TreeStatus
{
    Inactive = 0,
    Failure = 1,
    Success = 2,
    Running = 3,
}

/// <summary>
/// A node of a tree. Public instance fields are the task's parameters, filled from the tree asset;
/// the constructor gives their defaults. The hooks run on the main thread inside the tree's tick.
/// </summary>
public abstract class TreeTask
{
    internal TreeInstance? _tree;
    internal ParentTask? _parent;
    internal int _indexInParent = -1;
    internal bool _running;
    internal TreeStatus _lastStatus;
    internal string _path = "";
    internal string? _id;
    // Most tasks run one routine at a time: it is held here, and any started while the list holds some go after them,
    // so the first routine is always the oldest and they stop in the order they started.
    internal Coroutine? _firstRoutine;
    internal List<Coroutine>? _routines;
    // What kind of node this is, fixed with its type: every tick asked it of each task it walked, through type checks.
    internal readonly bool _isParent, _isComposite, _isDecorator;
    // Whether the tree's fixed-step and late passes call this task, set as the tree is built.
    internal bool _hasFixed, _hasLate;

    protected TreeTask()
    {
        _isParent = this is ParentTask;
        _isComposite = this is Composite;
        _isDecorator = this is Decorator;
    }

    /// <summary>The tree this task belongs to; null until the tree is built.</summary>
    public TreeInstance? Tree => _tree;

    /// <summary>The parent composite or decorator, null for the root.</summary>
    public ParentTask? Parent => _parent;

    /// <summary>Node path inside the tree asset, e.g. "/Repeater/0:Sequence/2:Wait".</summary>
    public string NodePath => _path;

    /// <summary>The node's "id" in the asset, used by task references; null when it has none.</summary>
    public string? Id => _id;

    /// <summary>The component that hosts the tree, when it runs on a GameObject.</summary>
    public BehaviourTree? Owner => _tree?.Owner as BehaviourTree;

    /// <summary>The GameObject the tree runs on, or null for a tree ticked on its own.</summary>
    public GameObject? GameObject => Owner?.GameObject;

    public Transform? Transform => Owner?.Transform;

    public T? GetComponent<T>() where T : class => GameObject?.GetComponent<T>();

    /// <summary>
    /// Starts a routine on the tree's owner that is stopped when this task ends (or is aborted).
    /// Null when the tree has no owner or this task is not running.
    /// </summary>
    protected Coroutine? StartRoutine(IEnumerator routine) => StartRoutine(routine, null);

    /// <summary>As StartRoutine, restarting a finished handle of this task's that nothing else holds (see StartCoroutine).</summary>
    protected Coroutine? StartRoutine(IEnumerator routine, Coroutine? reuse)
    {
        var owner = Owner;
        if (owner == null || !_running)
        {
            Log.Error($"Task {_path}: a routine needs a running task on a tree component; not started.");
            return null;
        }
        var c = owner.StartCoroutine(routine, reuse);
        if (_firstRoutine == null && _routines is not { Count: > 0 }) _firstRoutine = c;
        else (_routines ??= new List<Coroutine>()).Add(c);
        return c;
    }

    protected void StopRoutine(Coroutine routine)
    {
        Owner?.StopCoroutine(routine);
        if (ReferenceEquals(_firstRoutine, routine)) _firstRoutine = null;
        else _routines?.Remove(routine);
    }

    /// <summary>True between the task's start and its end.</summary>
    public bool IsRunning => _running;

    /// <summary>The status the task ended with the last time it ran (Inactive before its first run).</summary>
    public TreeStatus LastStatus => _lastStatus;

    // Runtime bookkeeping of built-in nodes, kept apart from the hooks game classes override.
    internal virtual void Prepare() { }
    internal virtual void BeginRun() { }
    internal virtual void EndRun() { }
    internal virtual void OnTreeRestart() { }

    /// <summary>Once, when the tree is built, after every parameter is set.</summary>
    public virtual void OnAwake() { }

    /// <summary>Each time the tree enters the task.</summary>
    public virtual void OnStart() { }

    /// <summary>Each tick while the task runs. Running makes the tree tick it again next time.</summary>
    public virtual TreeStatus OnUpdate() => TreeStatus.Success;

    /// <summary>When the task finishes, and also when it is aborted or its tree stops.</summary>
    public virtual void OnEnd() { }

    /// <summary>Once per fixed step while the task runs.</summary>
    public virtual void OnFixedUpdate() { }

    /// <summary>Once per frame after the update phase while the task runs.</summary>
    public virtual void OnLateUpdate() { }

    /// <summary>Priority read by priority and weighted selectors.</summary>
    public virtual float GetPriority() => 0f;

    /// <summary>Utility read by utility selectors; negative infinity means "not applicable now".</summary>
    public virtual float GetUtility() => 0f;

    public override string ToString() => _path.Length > 0 ? _path : GetType().Name;
}

/// <summary>A leaf that does something and reports a status.</summary>
public abstract class ActionTask : TreeTask
{
}

/// <summary>A leaf that tests something and reports success or failure. Conditional aborts re-run its update.</summary>
public abstract class ConditionalTask : TreeTask
{
}

/// <summary>
/// A node with children. The tree drives it through the hooks below: it asks which child to run next and
/// whether another may run, reports how each child ended, and lets it override its own status.
/// </summary>
public abstract class ParentTask : TreeTask
{
    internal readonly List<TreeTask> _children = new();
    internal int _runningChild = -1;
    internal bool _parallelStarted;
    internal bool _hasLowerPriorityChild;
    internal bool _parallel;
    // The guards a conditional abort re-checks while a child runs, in the order it checks them, made as the tree is built.
    internal AbortCheck[] _abortChecks = [];

    public IReadOnlyList<TreeTask> Children => _children;

    internal T AddChild<T>(T child) where T : TreeTask
    {
        _children.Add(child);
        return child;
    }

    /// <summary>Index of the child running now, -1 when none.</summary>
    public int RunningChildIndex => _runningChild;

    /// <summary>Most children this node accepts.</summary>
    public virtual int MaxChildren => int.MaxValue;

    /// <summary>The child to run next.</summary>
    public virtual int CurrentChildIndex() => 0;

    /// <summary>May another child run now.</summary>
    public virtual bool CanExecute() => false;

    /// <summary>Called just before a child starts.</summary>
    public virtual void OnChildStarted(int childIndex) { }

    /// <summary>A child ended with a status.</summary>
    public virtual void OnChildExecuted(int childIndex, TreeStatus childStatus) { }

    /// <summary>A conditional abort restarts this node from the given child.</summary>
    public virtual void OnConditionalAbort(int childIndex) { }

    /// <summary>The node's final status, given the last child's status (Inactive when no child ran).</summary>
    public virtual TreeStatus OverrideStatus(TreeStatus status) => status;

    /// <summary>Offer a re-evaluation every tick while a child runs.</summary>
    public virtual bool CanReevaluate() => false;

    /// <summary>
    /// Start of a per-tick re-evaluation; return false to decline it. The node may change its current child
    /// here (or call <see cref="TreeInstance.Interrupt"/>): the tree then ends the running branch and runs
    /// the new current child at once, or finishes the node when it can run no other.
    /// </summary>
    public virtual bool OnReevaluationStarted() => false;

    /// <summary>End of the per-tick re-evaluation.</summary>
    public virtual void OnReevaluationEnded(TreeStatus status) { }

    /// <summary>Run every child in the same tick instead of one after another.</summary>
    public virtual bool CanRunParallelChildren => false;

    public override float GetPriority()
    {
        float sum = 0f;
        for (int i = 0; i < _children.Count; i++) sum += _children[i].GetPriority();
        return sum;
    }

    /// <summary>A branch is worth the sum of its children; NaN (e.g. +inf and -inf together) counts as -inf.</summary>
    public override float GetUtility()
    {
        float sum = 0f;
        for (int i = 0; i < _children.Count; i++) sum += _children[i].GetUtility();
        return float.IsNaN(sum) ? float.NegativeInfinity : sum;
    }
}

/// <summary>
/// A guard to re-check while a later child than <see cref="Index"/> runs: the parent's own conditional at that index, or
/// one of a lower-priority child composite's, which counts only while that composite is not running.
/// </summary>
internal readonly record struct AbortCheck(int Index, TreeTask Guard, Composite? Within);

/// <summary>When a composite's conditional children are re-checked while the tree runs elsewhere.</summary>
public enum AbortType
{
    /// <summary>Never re-checked.</summary>
    None = 0,
    /// <summary>Re-checked while a later child of the same composite runs; a change restarts from that conditional.</summary>
    Self = 1,
    /// <summary>Re-checked while a lower-priority sibling branch runs; a change aborts it and re-enters this composite.</summary>
    LowerPriority = 2,
    /// <summary>Self and LowerPriority.</summary>
    Both = 3,
}

/// <summary>A node that runs its children one after another (or all at once) and may abort on a changing condition.</summary>
public abstract class Composite : ParentTask
{
    /// <summary>Conditional abort of this composite.</summary>
    public AbortType AbortType = AbortType.None;

    // Direct children whose status can be re-checked without running them (conditionals, possibly inverted).
    internal bool[] _guardFlags = Array.Empty<bool>();
    internal bool _anyGuard;
}

/// <summary>A node with exactly one child that changes how it runs or what it reports.</summary>
public abstract class Decorator : ParentTask
{
    public override int MaxChildren => 1;

    /// <summary>How the decorator turns its child's status into its own when a conditional abort re-checks it.</summary>
    protected internal virtual TreeStatus Decorate(TreeStatus childStatus) => childStatus;

    /// <summary>True when <see cref="Decorate"/> alone gives this decorator's result, so it may wrap an abort guard.</summary>
    protected internal virtual bool IsPureDecoration => false;
}
