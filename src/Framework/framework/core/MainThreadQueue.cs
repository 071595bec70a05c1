using Gainline.Engine;

namespace Nimbara;

/// <summary>
/// Actions waiting for the main thread. Any thread queues; the pump takes the whole queue as one batch
/// and runs it outside the lock, so actions queued meanwhile wait for the next frame.
/// </summary>
internal sealed class MainThreadQueue
{
    private readonly object _threadLock = new();
    private List<Action?> _pending = new();
    private List<Action?> _batch = new();

    public void Enqueue(Action? action)
    {
        lock (_threadLock) _pending.Add(action);
    }

    public int PendingCount
    {
        get { lock (_threadLock) return _pending.Count; }
    }

    /// <summary>Runs the batch in arrival order and returns its size. A failing action is logged and the rest still run.</summary>
    public int Drain()
    {
        List<Action?> batch;
        lock (_threadLock)
        {
            if (_pending.Count == 0) return 0;
            batch = _pending;
            _pending = _batch;
        }
        int count = batch.Count;
        try
        {
            foreach (var action in batch)
            {
                if (action == null) continue;
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    Log.Exception(e, "Framework main-thread callback");
                }
            }
        }
        finally
        {
            batch.Clear();
            _batch = batch;
        }
        return count;
    }
}

/// <summary>
/// One pumped frame: the module's core update at most every <see cref="kCoreRefreshTime"/> seconds of real
/// time, then begin-update, the drain, and end-update after a batch that was not empty.
/// </summary>
internal sealed class FrameworkPump(Func<float> realtime, Action<float> coreUpdate, Action beginUpdate, Action endUpdate, MainThreadQueue queue)
{
    public const float kCoreRefreshTime = 0.2f;

    private float _lastUpdateTime;

    public MainThreadQueue Queue => queue;

    public void Pump()
    {
        float now = realtime();
        // Real time only runs backwards when the engine's clock was restarted: count from its new start.
        if (now < _lastUpdateTime) _lastUpdateTime = 0;
        float elapsed = now - _lastUpdateTime;
        if (elapsed >= kCoreRefreshTime)
        {
            coreUpdate(elapsed);
            _lastUpdateTime = now;
        }
        beginUpdate();
        if (queue.Drain() > 0) endUpdate();
    }
}
