namespace Gainline.Engine.BehaviourTrees;

/// <summary>
/// A tree on a GameObject. Assign <see cref="ExternalTree"/> from code; the tree is built on first use
/// (taken from the pre-warmed pool when one is there), ticked by the <see cref="BehaviourTreeManager"/>
/// once per frame while enabled, or by hand with <see cref="Tick"/> when <see cref="ManualTick"/> is set.
/// </summary>
public class BehaviourTree : Component
{
    private TreeAsset? _externalTree;
    private TreeInstance? _instance;

    /// <summary>Start (or resume) the tree when the component is enabled.</summary>
    public bool StartWhenEnabled = true;

    /// <summary>Disabling the component pauses the tree instead of stopping it.</summary>
    public bool PauseWhenDisabled;

    /// <summary>The manager leaves this tree alone; the owner calls <see cref="Tick"/>.</summary>
    public bool ManualTick;

    /// <summary>Raised when the tree's root ends with success or failure.</summary>
    public event Action<BehaviourTree, TreeStatus>? Ended;

    /// <summary>The asset this component runs. Assigning another one stops and drops the current tree.</summary>
    public TreeAsset? ExternalTree
    {
        get => _externalTree;
        set
        {
            if (ReferenceEquals(value, _externalTree) && Own() != null) return;
            Drop();
            _externalTree = value;
            if (value != null && StartWhenEnabled && IsActiveAndEnabled) EnableBehaviour();
        }
    }

    /// <summary>The built tree, built now if the asset is set; null without an asset.</summary>
    public TreeInstance? Instance => EnsureInstance();

    public bool IsRunning => Own()?.State == TreeRunState.Running;

    public TreeRunState State => Own()?.State ?? TreeRunState.Idle;

    // A copy made by Instantiate starts with the template's tree reference; it needs a tree of its own.
    private TreeInstance? Own() => _instance != null && ReferenceEquals(_instance.Owner, this) ? _instance : null;

    private TreeInstance? EnsureInstance()
    {
        var own = Own();
        if (own != null || _externalTree == null) return own;
        _instance = TreePool.Take(_externalTree);
        _instance.Owner = this;
        _instance.Ended += OnTreeEnded;
        return _instance;
    }

    private void OnTreeEnded(TreeInstance tree, TreeStatus status) => Ended?.Invoke(this, status);

    private void Drop()
    {
        var own = Own();
        if (own != null)
        {
            own.Stop();
            own.Ended -= OnTreeEnded;
        }
        BehaviourTreeManager.Instance?.Remove(this);
        _instance = null;
    }

    /// <summary>Starts the tree, or resumes it when paused.</summary>
    public void EnableBehaviour()
    {
        var tree = EnsureInstance();
        if (tree == null) return;
        tree.Start();
        if (!ManualTick) BehaviourTreeManager.Ensure().Add(this);
    }

    /// <summary>Stops the tree (every running task ends), or only pauses it.</summary>
    public void DisableBehaviour(bool pause = false)
    {
        var tree = Own();
        if (tree == null) return;
        if (pause) tree.Pause();
        else tree.Stop();
        BehaviourTreeManager.Instance?.Remove(this);
    }

    /// <summary>Ends what runs and starts again from the root.</summary>
    public void Restart()
    {
        var tree = EnsureInstance();
        if (tree == null) return;
        tree.Restart();
        if (!ManualTick) BehaviourTreeManager.Ensure().Add(this);
    }

    /// <summary>One tick by hand (tests, or trees the owner drives itself).</summary>
    public void Tick(float deltaTime) => Own()?.Tick(deltaTime);

    public SharedVariable? GetVariable(string name) => EnsureInstance()?.GetVariable(name);

    public T? GetVariable<T>(string name) where T : SharedVariable => EnsureInstance()?.GetVariable<T>(name);

    public bool SetVariable(string name, SharedVariable value) => EnsureInstance()?.SetVariable(name, value) ?? false;

    public bool SetVariableValue(string name, object? value) => EnsureInstance()?.SetVariableValue(name, value) ?? false;

    /// <summary>Copies every variable both trees declare alike from <paramref name="source"/>; returns how many.</summary>
    public int CopyVariablesFrom(BehaviourTree source)
    {
        var from = source.EnsureInstance();
        var to = EnsureInstance();
        return from == null || to == null ? 0 : to.CopyVariablesFrom(from);
    }

    protected override void OnEnable()
    {
        if (StartWhenEnabled && _externalTree != null) EnableBehaviour();
    }

    protected override void OnDisable() => DisableBehaviour(PauseWhenDisabled);

    protected override void OnDestroy() => Drop();
}
