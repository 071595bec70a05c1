namespace Gainline.Engine.BehaviourTrees;

/// <summary>A decorator that runs its child once and reports a status derived from the child's.</summary>
public abstract class SingleRunDecorator : Decorator
{
    private bool _executed;
    private TreeStatus _childStatus;

    internal override void BeginRun()
    {
        _executed = false;
        _childStatus = TreeStatus.Inactive;
    }

    public override bool CanExecute() => !_executed;

    public override void OnChildExecuted(int childIndex, TreeStatus childStatus)
    {
        _executed = true;
        _childStatus = childStatus;
    }

    public override void OnConditionalAbort(int childIndex) => _executed = false;

    public override TreeStatus OverrideStatus(TreeStatus status) => Decorate(_childStatus);

    protected internal override bool IsPureDecoration => true;
}

/// <summary>Success becomes failure and failure success.</summary>
[TreeType]
public class Inverter : SingleRunDecorator
{
    protected internal override TreeStatus Decorate(TreeStatus childStatus) => childStatus switch
    {
        TreeStatus.Success => TreeStatus.Failure,
        TreeStatus.Failure => TreeStatus.Success,
        _ => childStatus,
    };
}

/// <summary>Reports success however the child ended.</summary>
[TreeType]
public class ReturnSuccess : SingleRunDecorator
{
    protected internal override TreeStatus Decorate(TreeStatus childStatus) =>
        childStatus == TreeStatus.Running ? childStatus : TreeStatus.Success;
}

/// <summary>Reports failure however the child ended.</summary>
[TreeType]
public class ReturnFailure : SingleRunDecorator
{
    protected internal override TreeStatus Decorate(TreeStatus childStatus) =>
        childStatus == TreeStatus.Running ? childStatus : TreeStatus.Failure;
}

/// <summary>
/// Runs its child again and again: <see cref="Count"/> times, or for ever. A child that ends at once
/// is run at most once per tick, so a repeater never spins within a frame.
/// </summary>
[TreeType]
public class Repeater : Decorator
{
    public int Count = 1;
    public bool RepeatForever;
    public bool EndOnFailure;

    private int _runs;
    private TreeStatus _childStatus;

    internal override void BeginRun()
    {
        _runs = 0;
        _childStatus = TreeStatus.Inactive;
    }

    public override bool CanExecute() =>
        (RepeatForever || _runs < Count) && !(EndOnFailure && _childStatus == TreeStatus.Failure);

    public override void OnChildExecuted(int childIndex, TreeStatus childStatus)
    {
        _runs++;
        _childStatus = childStatus;
    }

    public override TreeStatus OverrideStatus(TreeStatus status) =>
        _childStatus == TreeStatus.Inactive ? TreeStatus.Success : _childStatus;
}

/// <summary>Runs its child until it ends with <see cref="Until"/>, once per tick at most, then reports that status.</summary>
public abstract class RepeatUntil : Decorator
{
    private TreeStatus _childStatus;

    protected abstract TreeStatus Until { get; }

    internal override void BeginRun() => _childStatus = TreeStatus.Inactive;

    public override bool CanExecute() => _childStatus != Until;

    public override void OnChildExecuted(int childIndex, TreeStatus childStatus) => _childStatus = childStatus;

    public override TreeStatus OverrideStatus(TreeStatus status) => Until;
}

[TreeType]
public class UntilSuccess : RepeatUntil
{
    protected override TreeStatus Until => TreeStatus.Success;
}

[TreeType]
public class UntilFailure : RepeatUntil
{
    protected override TreeStatus Until => TreeStatus.Failure;
}

/// <summary>
/// Runs its child, then refuses (fails without running it) until <see cref="Duration"/> seconds of tree
/// time have passed since the child ended. An aborted child starts no cooldown.
/// </summary>
[TreeType]
public class Cooldown : Decorator
{
    public SharedFloat Duration = 1f;

    private double _readyAt = double.NegativeInfinity;
    private bool _executed;
    private bool _cooling;
    private TreeStatus _childStatus;

    internal override void BeginRun()
    {
        _executed = false;
        _childStatus = TreeStatus.Inactive;
        _cooling = Tree != null && Tree.Elapsed < _readyAt;
    }

    public override bool CanExecute() => !_cooling && !_executed;

    public override void OnChildExecuted(int childIndex, TreeStatus childStatus)
    {
        _executed = true;
        _childStatus = childStatus;
        _readyAt = (Tree?.Elapsed ?? 0) + Duration.Value;
    }

    public override TreeStatus OverrideStatus(TreeStatus status) => _cooling ? TreeStatus.Failure : _childStatus;

    internal override void OnTreeRestart() => _readyAt = double.NegativeInfinity;
}

/// <summary>
/// Runs its child only while <see cref="Conditional"/> succeeds. With <see cref="Reevaluate"/> the
/// condition is tested again every tick and a failure aborts the running child.
/// The conditional's update is called on its own; its start and end are not. Its utility is the child's while the
/// condition holds and none (-infinity) otherwise, so a tree can keep a branch for some of the trees that include it.
/// </summary>
[TreeType]
public class ConditionalEvaluator : Decorator
{
    public ConditionalTask? Conditional;
    public bool Reevaluate = true;

    private bool _failed;
    private bool _executed;
    private TreeStatus _childStatus;

    private bool Holds() => Conditional != null && Conditional.OnUpdate() == TreeStatus.Success;

    internal override void BeginRun()
    {
        _executed = false;
        _childStatus = TreeStatus.Inactive;
        _failed = !Holds();
    }

    public override int CurrentChildIndex() => _failed ? -1 : 0;

    public override bool CanExecute() => !_failed && !_executed;

    public override void OnChildExecuted(int childIndex, TreeStatus childStatus)
    {
        _executed = true;
        _childStatus = childStatus;
    }

    public override bool CanReevaluate() => Reevaluate;

    public override bool OnReevaluationStarted()
    {
        if (!Holds()) _failed = true;
        return true;
    }

    public override TreeStatus OverrideStatus(TreeStatus status) => _failed ? TreeStatus.Failure : _childStatus;

    // A closed branch is never a utility selector's pick, and its child is not asked (nor draws its jitter).
    public override float GetUtility() => Holds() ? base.GetUtility() : float.NegativeInfinity;
}
