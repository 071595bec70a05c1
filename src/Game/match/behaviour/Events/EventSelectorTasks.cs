using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

/// <summary>The branch of an event selector that handles one event name.</summary>
[TreeType]
public class EventAction : Sequence
{
    public string EventName = "";
    /// <summary>May interrupt a running lower-priority sibling when its event arrives.</summary>
    public bool AbortLower = true;
    /// <summary>Gives way when the event no longer routes to it.</summary>
    public bool AbortSelf;
}

/// <summary>
/// Routes the event in its variable to the child branch of that name, and switches branch at once, through the
/// tree's interrupt, when a new event arrives and the branches' abort flags allow it. Child order is priority
/// order. Children that are neither branches nor nested selectors are never run.
/// </summary>
[TreeType]
public class EventSelector : Composite
{
    public SharedBaseEvent Event = new();

    private EventAction?[] _eventActions = [];
    private EventSelector?[] _eventSelectors = [];
    private readonly Dictionary<string, int> _childIndexLookup = new(StringComparer.Ordinal);
    // The last name looked up and its branch: an event keeps its name string from frame to frame, and the lookup is
    // fixed once awake, so the same string answers the same without hashing it again.
    private string? _lookedUpName;
    private int _lookedUpIndex = -1;
    private int _currentChildIndex = -1;
    private TreeStatus _executionStatus;
    private bool _reevaluating;

    /// <summary>Whether an enclosing selector may choose this one as a nested child.</summary>
    public virtual bool ConditionMet => true;

    public int CurrentIndex => _currentChildIndex;

    public override void OnAwake()
    {
        int count = Children.Count;
        _eventActions = new EventAction?[count];
        _eventSelectors = new EventSelector?[count];
        _childIndexLookup.Clear();
        _lookedUpName = null;
        for (int i = 0; i < count; i++)
        {
            _eventActions[i] = Children[i] as EventAction;
            _eventSelectors[i] = Children[i] as EventSelector;
            // A later branch of the same name takes over the name.
            if (_eventActions[i] is { } action) _childIndexLookup[action.EventName ?? ""] = i;
        }
        _currentChildIndex = -1;
    }

    /// <summary>The child that should run now, or -1.</summary>
    public int CheckEvent()
    {
        var name = Event?.Value?.EventName;
        if (string.IsNullOrEmpty(name)) return -1;
        int current = _currentChildIndex;
        // A running nested selector keeps the routing while it still has a match.
        if (current >= 0 && current < _eventSelectors.Length && _eventSelectors[current] is { } runningNested && runningNested.CheckEvent() != -1)
            return current;
        if (!ReferenceEquals(name, _lookedUpName))
        {
            _lookedUpIndex = _childIndexLookup.TryGetValue(name, out int found) ? found : -1;
            _lookedUpName = name;
        }
        if (_lookedUpIndex >= 0) return _lookedUpIndex;
        for (int i = 0; i < _eventSelectors.Length; i++)
        {
            if (_eventSelectors[i] is { } nested && nested.ConditionMet && nested.CheckEvent() != -1) return i;
        }
        return -1;
    }

    public override void OnStart()
    {
        _currentChildIndex = CheckEvent();
        _executionStatus = _currentChildIndex == -1 ? TreeStatus.Failure : TreeStatus.Running;
    }

    public override int CurrentChildIndex() => _currentChildIndex;

    public override bool CanExecute() =>
        _executionStatus is TreeStatus.Inactive or TreeStatus.Running && !_reevaluating && _currentChildIndex != -1;

    public override void OnChildExecuted(int childIndex, TreeStatus childStatus)
    {
        _executionStatus = childStatus;
        if (childStatus != TreeStatus.Failure) return;
        int c = CheckEvent();
        if (c > _currentChildIndex)
        {
            _currentChildIndex = c;
            _executionStatus = TreeStatus.Running;
        }
        else
        {
            _currentChildIndex = -1;
            _executionStatus = TreeStatus.Failure;
        }
    }

    public override void OnConditionalAbort(int childIndex) => _executionStatus = TreeStatus.Inactive;

    public override TreeStatus OverrideStatus(TreeStatus status) => _executionStatus;

    public override void OnEnd()
    {
        _currentChildIndex = -1;
        _executionStatus = TreeStatus.Inactive;
    }

    public override bool CanReevaluate() => true;

    public override bool OnReevaluationStarted()
    {
        if (_executionStatus == TreeStatus.Inactive) return false;
        _reevaluating = true;
        int old = _currentChildIndex;
        int c = CheckEvent();
        if (c == old) return true;
        int next = ChooseOnChange(old, c);
        if (next == old) return true;
        _currentChildIndex = next;
        if (next == -1)
        {
            _executionStatus = TreeStatus.Failure;
        }
        else
        {
            if (old != -1) Tree!.Interrupt(Children[old], Children[next]);
            _executionStatus = TreeStatus.Running;
        }
        return true;
    }

    public override void OnReevaluationEnded(TreeStatus status) => _reevaluating = false;

    // A higher-priority child may take over from a running one when it is a nested selector or a branch that aborts lower.
    private bool MayInterrupt(int c, int old) =>
        c != -1 && c < old && (_eventSelectors[c] != null || _eventActions[c] is { AbortLower: true });

    private int ChooseOnChange(int old, int c)
    {
        if (old == -1) return c;
        if (_eventActions[old] is { } running)
        {
            if (!running.AbortSelf) return MayInterrupt(c, old) ? c : old;
            if (c == -1) return -1;
            if (c < old && _eventActions[c] is { AbortLower: false }) return -1;
            return c;
        }
        // A nested selector: gone when nothing routes any more, else only a higher child that may interrupt takes over.
        if (c == -1) return -1;
        return MayInterrupt(c, old) ? c : old;
    }
}

/// <summary>An event selector that takes part, as a nested child, only while a possession flag has the given value.</summary>
[TreeType]
public class PossessionEventSelector : EventSelector
{
    public SharedBool PossessionVariable = new();
    public bool Comparison;

    public override bool ConditionMet => PossessionVariable.Value == Comparison;
}
