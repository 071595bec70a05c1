using System.Reflection;
using System.Runtime.CompilerServices;

namespace Gainline.Engine.BehaviourTrees;

public enum TreeRunState
{
    /// <summary>Built or stopped; nothing runs until it is started.</summary>
    Idle,
    Running,
    /// <summary>Disabled with its running branch kept; resumes where it was.</summary>
    Paused,
    /// <summary>The root ended; <see cref="TreeInstance.LastResult"/> says how.</summary>
    Completed,
}

/// <summary>
/// One built tree: its task objects, its variables and the interpreter that ticks them. Ticked once per
/// frame by the tree manager, or by hand in tests. Nothing here allocates once the tree runs.
/// </summary>
public sealed class TreeInstance
{
    private readonly TreeTask _root;
    private readonly TreeTask[] _tasks;
    private readonly TreeTask[] _fixedTasks;
    private readonly TreeTask[] _lateTasks;
    private readonly SharedVariable[] _variables;
    private readonly Dictionary<string, SharedVariable> _variablesByName;
    private TreeRunState _state;
    private TreeStatus _lastResult;
    private double _elapsed;
    private bool _ticking;
    private Deferred _deferred;
    private ParentTask? _interruptParent;
    private int _interruptTo = -1;
    // Running tasks of _fixedTasks and _lateTasks: most ticks none runs, and their passes are skipped. The sums over
    // every tree let the manager skip a whole pass; a tree dropped mid-run leaves them high, which only costs a pass.
    private int _runningFixed, _runningLate;
    private static int s_runningFixed, s_runningLate;

    /// <summary>Some tree has a running task with a fixed-step call.</summary>
    internal static bool AnyFixedRunning => s_runningFixed > 0;

    /// <summary>Some tree has a running task with a late call.</summary>
    internal static bool AnyLateRunning => s_runningLate > 0;

    public string Name { get; }

    /// <summary>The asset the tree was built from; null for a tree built in code.</summary>
    public TreeAsset? Asset { get; }

    public TreeTask Root => _root;

    /// <summary>Every task of the tree in build order (nodes first, then tasks held in parameters).</summary>
    public IReadOnlyList<TreeTask> Tasks => _tasks;

    /// <summary>The tree's variables in declaration order.</summary>
    public IReadOnlyList<SharedVariable> Variables => _variables;

    public TreeRunState State => _state;

    /// <summary>How the root ended the last time it did (Inactive before that).</summary>
    public TreeStatus LastResult => _lastResult;

    /// <summary>Tree time in seconds: the sum of the deltas it was ticked with.</summary>
    public double Elapsed => _elapsed;

    /// <summary>Whatever hosts the tree (the tree component); tasks reach their owner through it.</summary>
    public object? Owner { get; set; }

    /// <summary>Trace this tree's status changes even when the global trace is off.</summary>
    public bool Trace { get; set; }

    /// <summary>Raised when the root ends with success or failure.</summary>
    public event Action<TreeInstance, TreeStatus>? Ended;

    internal TreeInstance(string name, TreeAsset? asset, TreeTask root, List<SharedVariable> variables, List<TreeTask> heldTasks)
    {
        Name = name;
        Asset = asset;
        _root = root;
        _variables = variables.ToArray();
        _variablesByName = new Dictionary<string, SharedVariable>(StringComparer.Ordinal);
        foreach (var v in _variables) _variablesByName[v.Name!] = v;

        var all = new List<TreeTask>();
        Attach(root, null, -1, root._path.Length > 0 ? root._path : "/" + root.GetType().Name, all);
        foreach (var held in heldTasks)
        {
            held._tree = this;
            if (held is ParentTask hp) hp._parallel = hp.CanRunParallelChildren;
            all.Add(held);
        }
        _tasks = all.ToArray();
        _fixedTasks = _tasks.Where(t => Overrides(t.GetType(), nameof(TreeTask.OnFixedUpdate))).ToArray();
        _lateTasks = _tasks.Where(t => Overrides(t.GetType(), nameof(TreeTask.OnLateUpdate))).ToArray();
        foreach (var t in _fixedTasks) t._hasFixed = true;
        foreach (var t in _lateTasks) t._hasLate = true;
        foreach (var t in _tasks) t.Prepare();
        foreach (var t in _tasks) t.OnAwake();
    }

    /// <summary>Builds a tree from task objects made in code (tests, tools).</summary>
    internal static TreeInstance FromRoot(string name, TreeTask root, params SharedVariable[] variables)
    {
        var list = new List<SharedVariable>();
        foreach (var v in variables)
        {
            if (string.IsNullOrEmpty(v.Name)) throw new ArgumentException("Tree variables need a name");
            list.Add(v);
        }
        return new TreeInstance(name, null, root, list, new List<TreeTask>());
    }

    private void Attach(TreeTask task, ParentTask? parent, int index, string path, List<TreeTask> all)
    {
        if (task._tree != null) throw new InvalidOperationException($"Task {path} already belongs to a tree");
        task._tree = this;
        task._parent = parent;
        task._indexInParent = index;
        task._path = path;
        all.Add(task);
        if (task is not ParentTask p) return;
        for (int i = 0; i < p._children.Count; i++)
        {
            var child = p._children[i];
            string childPath = child._path.Length > 0 ? child._path : $"{path}/{i}:{child.GetType().Name}";
            Attach(child, p, i, childPath, all);
        }
        p._hasLowerPriorityChild = p._children.Any(c => c is Composite cc && (cc.AbortType & AbortType.LowerPriority) != 0);
        p._parallel = p.CanRunParallelChildren;
        if (p is Composite comp)
        {
            comp._guardFlags = p._children.Select(IsGuard).ToArray();
            comp._anyGuard = comp._guardFlags.Any(g => g);
        }
        p._abortChecks = AbortChecks(p);
    }

    // What CheckConditionalAborts walks: child by child, the parent's own guard first, then the child composite's.
    private static AbortCheck[] AbortChecks(ParentTask p)
    {
        var self = p as Composite;
        bool checkSelf = self != null && self._anyGuard && (self.AbortType & AbortType.Self) != 0;
        if (!checkSelf && !p._hasLowerPriorityChild) return [];
        var checks = new List<AbortCheck>();
        for (int j = 0; j < p._children.Count; j++)
        {
            var child = p._children[j];
            if (checkSelf && self!._guardFlags[j]) checks.Add(new AbortCheck(j, child, null));
            if (child is Composite c && c._anyGuard && (c.AbortType & AbortType.LowerPriority) != 0)
            {
                for (int g = 0; g < c._children.Count; g++)
                {
                    if (c._guardFlags[g]) checks.Add(new AbortCheck(j, c._children[g], c));
                }
            }
        }
        return checks.ToArray();
    }

    // A child whose status can be re-checked without running it: a conditional, maybe under pure decorators.
    private static bool IsGuard(TreeTask t) => t switch
    {
        ConditionalTask => true,
        Decorator d => d.IsPureDecoration && d._children.Count == 1 && IsGuard(d._children[0]),
        _ => false,
    };

    // Asked of every task of every tree built: the answer is kept per type.
    private static bool Overrides(Type type, string method) => TreeTypeInfo.OverridesTaskMethod(type, method);

    // ---- running ------------------------------------------------------------------------------

    /// <summary>Starts the tree (the root is entered at the next tick), or resumes it when paused.</summary>
    public void Start()
    {
        if (_state == TreeRunState.Running) return;
        _state = TreeRunState.Running;
    }

    /// <summary>Stops ticking but keeps the running branch, so <see cref="Start"/> resumes it.</summary>
    public void Pause()
    {
        if (_state == TreeRunState.Running) _state = TreeRunState.Paused;
    }

    private enum Deferred { None, Stop, Restart }

    /// <summary>
    /// Ends every running task (each gets its end call once) and leaves the tree idle.
    /// Called from inside the tree's own tick, it takes effect when the tick is over.
    /// </summary>
    public void Stop()
    {
        if (_ticking)
        {
            if (_deferred == Deferred.None) _deferred = Deferred.Stop;
            return;
        }
        AbortBranch(_root);
        // A task that threw on its way in is left marked running outside the branch; end it too.
        foreach (var t in _tasks)
        {
            if (t._running) AbortBranch(t);
        }
        _interruptParent = null;
        _state = TreeRunState.Idle;
    }

    /// <summary>Ends what runs and starts again from the root at the next tick (deferred like <see cref="Stop"/>).</summary>
    public void Restart()
    {
        if (_ticking)
        {
            _deferred = Deferred.Restart;
            return;
        }
        Stop();
        foreach (var t in _tasks) t.OnTreeRestart();
        _state = TreeRunState.Running;
    }

    /// <summary>One tick: advances tree time and runs the tree from the root down its running branch.</summary>
    public void Tick(float deltaTime)
    {
        if (_state != TreeRunState.Running || _ticking) return;
        _ticking = true;
        try
        {
            _elapsed += deltaTime;
            var status = Execute(_root);
            if (status != TreeStatus.Running)
            {
                _state = TreeRunState.Completed;
                _lastResult = status;
                Ended?.Invoke(this, status);
            }
        }
        finally
        {
            _ticking = false;
            var deferred = _deferred;
            _deferred = Deferred.None;
            if (deferred == Deferred.Stop) Stop();
            else if (deferred == Deferred.Restart) Restart();
        }
    }

    /// <summary>Gives every running task its fixed-step call.</summary>
    public void FixedTick()
    {
        if (_state != TreeRunState.Running || _runningFixed == 0) return;
        foreach (var t in _fixedTasks)
        {
            if (t._running) t.OnFixedUpdate();
        }
    }

    /// <summary>Gives every running task its late call.</summary>
    public void LateTick()
    {
        if (_state != TreeRunState.Running || _runningLate == 0) return;
        foreach (var t in _lateTasks)
        {
            if (t._running) t.OnLateUpdate();
        }
    }

    /// <summary>
    /// Ends the running branch of <paramref name="from"/> and runs its sibling <paramref name="to"/> instead,
    /// at once when called from the parent's re-evaluation, else at the parent's next tick.
    /// </summary>
    public bool Interrupt(TreeTask from, TreeTask to)
    {
        if (from._tree != this || to._tree != this || from._parent == null || from._parent != to._parent) return false;
        if (!from._running || from._parent._runningChild != from._indexInParent) return false;
        _interruptParent = from._parent;
        _interruptTo = to._indexInParent;
        return true;
    }

    private TreeStatus Execute(TreeTask t)
    {
        if (!t._running)
        {
            t._running = true;
            if (t._hasFixed) { _runningFixed++; s_runningFixed++; }
            if (t._hasLate) { _runningLate++; s_runningLate++; }
            t.BeginRun();
            if (t._isParent) ForgetGuards(Unsafe.As<ParentTask>(t));
            if (Trace || TreeTrace.Enabled) TreeTrace.Write(this, t, "Running");
            t.OnStart();
        }
        TreeStatus status;
        if (t._isParent)
        {
            var p = Unsafe.As<ParentTask>(t);
            status = p._parallel ? ExecuteParallel(p) : ExecuteParent(p);
        }
        else status = t.OnUpdate();
        if (status == TreeStatus.Inactive) status = TreeStatus.Failure;
        if (status != TreeStatus.Running) Exit(t, status);
        return status;
    }

    private TreeStatus ExecuteParent(ParentTask p)
    {
        if (p._runningChild >= 0)
        {
            int running = p._runningChild;
            int abortTo = CheckConditionalAborts(p, running);
            if (abortTo >= 0)
            {
                if (Trace || TreeTrace.Enabled) TreeTrace.Write(this, p._children[abortTo], "conditional abort");
                AbortBranch(p._children[running]);
                p._runningChild = -1;
                p.OnConditionalAbort(abortTo);
            }
            else
            {
                bool reevaluated = false;
                if (p.CanReevaluate() && p.OnReevaluationStarted())
                {
                    p.OnReevaluationEnded(TreeStatus.Running);
                    reevaluated = true;
                }
                bool interrupted = _interruptParent == p;
                if (interrupted || (reevaluated && p.CurrentChildIndex() != running))
                {
                    AbortBranch(p._children[running]);
                    p._runningChild = -1;
                    if (interrupted)
                    {
                        int to = _interruptTo;
                        _interruptParent = null;
                        if (p.CurrentChildIndex() != to) p.OnConditionalAbort(to);
                    }
                }
            }
        }

        TreeStatus last = TreeStatus.Inactive;
        if (p._runningChild >= 0)
        {
            int index = p._runningChild;
            last = Execute(p._children[index]);
            if (last == TreeStatus.Running) return TreeStatus.Running;
            p._runningChild = -1;
            p.OnChildExecuted(index, last);
        }

        // A child that ends at once may run again only at the next tick, so no loop spins within one.
        int budget = p._children.Count;
        while (p.CanExecute())
        {
            int index = p.CurrentChildIndex();
            if ((uint)index >= (uint)p._children.Count) break;
            if (budget-- <= 0) return TreeStatus.Running;
            p.OnChildStarted(index);
            last = Execute(p._children[index]);
            if (last == TreeStatus.Running)
            {
                p._runningChild = index;
                return TreeStatus.Running;
            }
            p.OnChildExecuted(index, last);
        }
        return p.OverrideStatus(last);
    }

    private TreeStatus ExecuteParallel(ParentTask p)
    {
        bool first = !p._parallelStarted;
        p._parallelStarted = true;
        bool anyRunning = false;
        for (int i = 0; i < p._children.Count; i++)
        {
            var child = p._children[i];
            if (!first && !child._running) continue;
            if (!p.CanExecute()) break;
            if (first) p.OnChildStarted(i);
            var status = Execute(child);
            if (status == TreeStatus.Running) anyRunning = true;
            else p.OnChildExecuted(i, status);
        }
        if (anyRunning && p.CanExecute()) return TreeStatus.Running;
        for (int i = 0; i < p._children.Count; i++) AbortBranch(p._children[i]);
        return p.OverrideStatus(TreeStatus.Inactive);
    }

    // Index of the child to restart from, or -1. Children before the running one are checked in order.
    private static int CheckConditionalAborts(ParentTask p, int running)
    {
        var checks = p._abortChecks;
        for (int k = 0; k < checks.Length; k++)
        {
            ref readonly var check = ref checks[k];
            if (check.Index >= running) break;
            if (check.Within is { _running: true }) continue;
            if (Changed(check.Guard)) return check.Index;
        }
        return -1;
    }

    private static bool Changed(TreeTask guard) =>
        guard._lastStatus != TreeStatus.Inactive && Reevaluate(guard) != guard._lastStatus;

    private static TreeStatus Reevaluate(TreeTask guard)
    {
        var status = guard._isDecorator
            ? Unsafe.As<Decorator>(guard).Decorate(Reevaluate(Unsafe.As<Decorator>(guard)._children[0]))
            : guard.OnUpdate();
        return status == TreeStatus.Inactive ? TreeStatus.Failure : status;
    }

    // Guards only count once they ran in the current entry of their composite.
    private static void ForgetGuards(ParentTask p)
    {
        if (p._isComposite && Unsafe.As<Composite>(p)._anyGuard) ForgetOwnGuards(Unsafe.As<Composite>(p));
        if (!p._hasLowerPriorityChild) return;
        var children = p._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child._isComposite && Unsafe.As<Composite>(child)._anyGuard) ForgetOwnGuards(Unsafe.As<Composite>(child));
        }
    }

    private static void ForgetOwnGuards(Composite c)
    {
        for (int i = 0; i < c._children.Count; i++)
        {
            if (c._guardFlags[i]) c._children[i]._lastStatus = TreeStatus.Inactive;
        }
    }

    private void AbortBranch(TreeTask t)
    {
        if (!t._running) return;
        if (t._isParent)
        {
            var p = Unsafe.As<ParentTask>(t);
            if (p._parallel)
            {
                for (int i = 0; i < p._children.Count; i++) AbortBranch(p._children[i]);
            }
            else if (p._runningChild >= 0)
            {
                AbortBranch(p._children[p._runningChild]);
            }
            p._runningChild = -1;
        }
        Exit(t, TreeStatus.Inactive);
    }

    private void Exit(TreeTask t, TreeStatus status)
    {
        if (t._running)
        {
            if (t._hasFixed) { _runningFixed--; s_runningFixed--; }
            if (t._hasLate) { _runningLate--; s_runningLate--; }
        }
        t._running = false;
        t._lastStatus = status;
        if (t._isParent)
        {
            var p = Unsafe.As<ParentTask>(t);
            p._runningChild = -1;
            p._parallelStarted = false;
        }
        if (t._firstRoutine is { } first)
        {
            t._firstRoutine = null;
            (Owner as Component)?.StopCoroutine(first);
        }
        if (t._routines is { Count: > 0 } routines)
        {
            var owner = Owner as Component;
            foreach (var r in routines) owner?.StopCoroutine(r);
            routines.Clear();
        }
        if (Trace || TreeTrace.Enabled) TreeTrace.Write(this, t, status == TreeStatus.Inactive ? "aborted" : status.ToString());
        t.OnEnd();
        t.EndRun();
    }

    // ---- variables ----------------------------------------------------------------------------

    /// <summary>The tree variable of that name, or null when the tree declares none (the caller stays unbound).</summary>
    public SharedVariable? GetVariable(string name) => _variablesByName.GetValueOrDefault(name);

    /// <summary>The tree variable of that name as its own kind, or null when it is missing or of another kind.</summary>
    public T? GetVariable<T>(string name) where T : SharedVariable => GetVariable(name) as T;

    /// <summary>Copies a value into the named variable; false when the tree has no such variable or the kinds differ.</summary>
    public bool SetVariable(string name, SharedVariable value)
    {
        var slot = GetVariable(name);
        if (slot == null || !slot.ValueType.IsAssignableFrom(value.ValueType)) return false;
        slot.CopyValueFrom(value);
        return true;
    }

    /// <summary>Writes a plain value into the named variable; false when there is none or the value does not fit.</summary>
    public bool SetVariableValue(string name, object? value)
    {
        var slot = GetVariable(name);
        if (slot == null) return false;
        if (value != null && !slot.ValueType.IsInstanceOfType(value)) return false;
        slot.SetValue(value);
        return true;
    }

    /// <summary>Copies every variable both trees declare with the same value type from <paramref name="source"/>; returns how many.</summary>
    public int CopyVariablesFrom(TreeInstance source)
    {
        int copied = 0;
        foreach (var v in _variables)
        {
            var other = source.GetVariable(v.Name!);
            if (other == null || other == v || other.ValueType != v.ValueType) continue;
            v.CopyValueFrom(other);
            copied++;
        }
        return copied;
    }
}
