using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

/// <summary>
/// Runs its children in a random order weighted by their priorities at entry: the first to succeed makes it succeed,
/// a failed child is not drawn again, and it fails when every child has failed. Children whose priority is negative
/// or not finite are left out (a tackle outcome that cannot happen is never drawn); when the rest weigh nothing the
/// first of them runs.
/// </summary>
[TreeType]
public class WeightedRandomSelector : Composite
{
    public int seed;
    public bool useSeed;

    private readonly List<(int ChildIndex, float Priority)> _entries = new();
    private float _totalPriority;
    private int _currentChildIndex;
    private TreeStatus _executionStatus;
    private bool _seeded;
    private Xorshift128 _random;

    public override void OnAwake()
    {
        // A generator of its own: drawing from the game's one generator after reseeding it would change every other draw.
        _seeded = useSeed;
        if (useSeed) _random = new Xorshift128(Xorshift128.Mix(Rng.Seed, seed));
    }

    public override void OnStart() => Enter();

    private void Enter()
    {
        _entries.Clear();
        _totalPriority = 0f;
        for (int i = 0; i < Children.Count; i++)
        {
            float priority = Children[i].GetPriority();
            if (!float.IsFinite(priority) || priority < 0f) continue;
            _entries.Add((i, priority));
            _totalPriority += priority;
        }
        _executionStatus = TreeStatus.Inactive;
        ReRoll();
    }

    public void ReRoll()
    {
        _currentChildIndex = 0;
        if (_entries.Count == 0 || !(_totalPriority > 0f)) return;
        float r = _seeded ? _random.Range(0f, _totalPriority) : Rng.Range(0f, _totalPriority);
        int lastWeighted = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            float priority = _entries[i].Priority;
            if (priority > 0f) lastWeighted = i;
            if (r <= priority)
            {
                _currentChildIndex = i;
                return;
            }
            r -= priority;
        }
        // Rounding left the draw past the sum: the last child with any weight.
        _currentChildIndex = lastWeighted;
    }

    public override int CurrentChildIndex() => _entries.Count > 0 ? _entries[_currentChildIndex].ChildIndex : -1;

    public override bool CanExecute() => _entries.Count > 0 && _executionStatus != TreeStatus.Success;

    public override void OnChildExecuted(int childIndex, TreeStatus childStatus)
    {
        if (_entries.Count > 0)
        {
            _totalPriority -= _entries[_currentChildIndex].Priority;
            _entries.RemoveAt(_currentChildIndex);
            ReRoll();
        }
        _executionStatus = childStatus;
    }

    public override void OnConditionalAbort(int childIndex)
    {
        Enter();
        _executionStatus = TreeStatus.Inactive;
    }

    public override TreeStatus OverrideStatus(TreeStatus status) =>
        _executionStatus == TreeStatus.Success ? TreeStatus.Success : TreeStatus.Failure;

    public override void OnEnd()
    {
        _executionStatus = TreeStatus.Inactive;
        _entries.Clear();
    }
}
