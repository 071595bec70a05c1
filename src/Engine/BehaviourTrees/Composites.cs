namespace Gainline.Engine.BehaviourTrees;

/// <summary>
/// Runs children one at a time in an order it picks at entry, and stops at the first child that ends
/// with <see cref="StopStatus"/>. Sequences stop at a failure, selectors at a success.
/// </summary>
public abstract class OrderedComposite : Composite
{
    private int[] _order = Array.Empty<int>();
    private int _position;
    private TreeStatus _status;

    /// <summary>A child ending with this status ends the composite with it.</summary>
    protected abstract TreeStatus StopStatus { get; }

    /// <summary>Status when every child ran without stopping (or there are none).</summary>
    protected abstract TreeStatus CompletedStatus { get; }

    /// <summary>Fills the run order for this entry; the default is child order.</summary>
    protected virtual void ChooseOrder(int[] order)
    {
        for (int i = 0; i < order.Length; i++) order[i] = i;
    }

    internal override void Prepare()
    {
        _order = new int[_children.Count];
        for (int i = 0; i < _order.Length; i++) _order[i] = i;
    }

    internal override void BeginRun()
    {
        if (_order.Length != _children.Count) Prepare();
        ChooseOrder(_order);
        _position = 0;
        _status = TreeStatus.Inactive;
    }

    public override int CurrentChildIndex() => _position < _order.Length ? _order[_position] : -1;

    public override bool CanExecute() => _position < _order.Length && _status != StopStatus;

    public override void OnChildExecuted(int childIndex, TreeStatus childStatus)
    {
        _status = childStatus;
        if (childStatus != StopStatus) _position++;
    }

    public override void OnConditionalAbort(int childIndex)
    {
        _status = TreeStatus.Inactive;
        _position = 0;
        for (int i = 0; i < _order.Length; i++)
        {
            if (_order[i] == childIndex)
            {
                _position = i;
                break;
            }
        }
    }

    public override TreeStatus OverrideStatus(TreeStatus status) => _status == StopStatus ? StopStatus : CompletedStatus;

    internal override void EndRun()
    {
        _position = 0;
        _status = TreeStatus.Inactive;
    }
}

/// <summary>Runs children in order; fails at the first failure, succeeds when all succeed.</summary>
[TreeType]
public class Sequence : OrderedComposite
{
    protected override TreeStatus StopStatus => TreeStatus.Failure;
    protected override TreeStatus CompletedStatus => TreeStatus.Success;
}

/// <summary>Runs children in order; succeeds at the first success, fails when all fail.</summary>
[TreeType]
public class Selector : OrderedComposite
{
    protected override TreeStatus StopStatus => TreeStatus.Success;
    protected override TreeStatus CompletedStatus => TreeStatus.Failure;
}

/// <summary>A selector that tries children from the highest priority down (ties keep child order).</summary>
[TreeType]
public class PrioritySelector : Selector
{
    private float[] _priorities = Array.Empty<float>();

    protected override void ChooseOrder(int[] order)
    {
        if (_priorities.Length != order.Length) _priorities = new float[order.Length];
        for (int i = 0; i < order.Length; i++)
        {
            order[i] = i;
            _priorities[i] = _children[i].GetPriority();
        }
        // Insertion sort: stable, allocation-free, and trees have few children per node.
        for (int i = 1; i < order.Length; i++)
        {
            int child = order[i];
            float p = _priorities[child];
            int j = i - 1;
            while (j >= 0 && _priorities[order[j]] < p)
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = child;
        }
    }
}

/// <summary>A selector that tries children in a fresh random order at each entry.</summary>
[TreeType]
public class RandomSelector : Selector
{
    protected override void ChooseOrder(int[] order) => TreeRandom.Shuffle(order);
}

/// <summary>A sequence that runs children in a fresh random order at each entry.</summary>
[TreeType]
public class RandomSequence : Sequence
{
    protected override void ChooseOrder(int[] order) => TreeRandom.Shuffle(order);
}

/// <summary>
/// Runs the child with the highest utility, asking every untried child at each decision. A child whose
/// utility is negative infinity (or NaN) is never run; ties go to the earlier child. A failed child is
/// not retried in the same run; the selector fails when no child is left.
/// </summary>
[TreeType]
public class UtilitySelector : Composite
{
    private bool[] _tried = Array.Empty<bool>();
    private int _current = -1;
    private TreeStatus _status;

    internal override void Prepare() => _tried = new bool[_children.Count];

    internal override void BeginRun()
    {
        if (_tried.Length != _children.Count) Prepare();
        Array.Clear(_tried);
        _status = TreeStatus.Inactive;
        _current = PickBest();
    }

    private int PickBest()
    {
        int best = -1;
        float bestUtility = float.NegativeInfinity;
        for (int i = 0; i < _tried.Length; i++)
        {
            if (_tried[i]) continue;
            float u = _children[i].GetUtility();
            if (u > bestUtility)
            {
                best = i;
                bestUtility = u;
            }
        }
        return best;
    }

    public override int CurrentChildIndex() => _current;

    public override bool CanExecute() => _current >= 0 && _status != TreeStatus.Success;

    public override void OnChildExecuted(int childIndex, TreeStatus childStatus)
    {
        _status = childStatus;
        if (childStatus == TreeStatus.Success) return;
        _tried[childIndex] = true;
        _current = PickBest();
    }

    public override void OnConditionalAbort(int childIndex)
    {
        Array.Clear(_tried);
        _status = TreeStatus.Inactive;
        _current = childIndex;
    }

    public override TreeStatus OverrideStatus(TreeStatus status) =>
        _status == TreeStatus.Success ? TreeStatus.Success : TreeStatus.Failure;

    internal override void EndRun()
    {
        _current = -1;
        _status = TreeStatus.Inactive;
    }
}

/// <summary>Runs every child in the same tick; fails as soon as one fails (the rest are aborted), succeeds when all succeed.</summary>
[TreeType]
public class Parallel : Composite
{
    private bool _failed;

    public override bool CanRunParallelChildren => true;

    internal override void BeginRun() => _failed = false;

    public override bool CanExecute() => !_failed;

    public override void OnChildExecuted(int childIndex, TreeStatus childStatus)
    {
        if (childStatus == TreeStatus.Failure) _failed = true;
    }

    public override TreeStatus OverrideStatus(TreeStatus status) => _failed ? TreeStatus.Failure : TreeStatus.Success;
}
