namespace Gainline.Engine;

/// <summary>Work that finishes over several frames; yield it from a routine to wait for it.</summary>
public class AsyncOperation : YieldInstruction
{
    Action<AsyncOperation>? _completed;

    protected internal AsyncOperation() { }

    public bool IsDone { get; private set; }

    /// <summary>0..1; scene loads stop at 0.9 while <see cref="AllowSceneActivation"/> is false.</summary>
    public float Progress { get; protected internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Why the operation was refused or failed; null when it succeeded.</summary>
    public string? Error { get; private set; }

    /// <summary>Fires once when done; a handler added after that runs at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone) Invoke(value);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal override WaitKind Kind => WaitKind.Operation;

    protected internal void Finish(string? error = null)
    {
        if (IsDone) return;
        IsDone = true;
        Error = error;
        if (error == null) Progress = 1f;
        var handlers = _completed;
        _completed = null;
        if (handlers != null) Invoke(handlers);
    }

    void Invoke(Action<AsyncOperation> handlers)
    {
        try { handlers(this); }
        catch (Exception e) { Log.Exception(e, "AsyncOperation.Completed handler"); }
    }

    internal static AsyncOperation Failed(string error)
    {
        var op = new AsyncOperation();
        op.Finish(error);
        return op;
    }
}
