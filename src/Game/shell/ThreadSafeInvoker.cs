using Gainline.Engine;

namespace QuorinThreading;

/// <summary>
/// Runs actions on the main thread: at once when called there, otherwise queued and run in the invoker's next frame.
/// Callbacks of SDKs that answer on their own threads come through here.
/// </summary>
public sealed class ThreadSafeInvoker : Component
{
    public const string kObjectName = "[ThreadSafeInvoker]";

    private static readonly object s_syncLock = new();
    private static Queue<Action> s_invokeQueue = new();
    // The drain swaps the queue out under the lock and runs it outside, so a worker never waits on a long action.
    private static Queue<Action> s_draining = new();
    private static ThreadSafeInvoker? s_instance;

    private Thread? _mainThread;

    public static ThreadSafeInvoker? Instance => s_instance.IsAlive() ? s_instance : null;

    /// <summary>True on the thread the invoker started on.</summary>
    public static bool IsMainThread => Instance is { _mainThread: { } main } && ReferenceEquals(main, Thread.CurrentThread);

    /// <summary>Makes the one invoker (or adopts one already in the scenes); it survives scene loads.</summary>
    public static ThreadSafeInvoker Constructor()
    {
        if (Instance is { } existing) return existing;
        var found = GameObject.FindObjectOfType<ThreadSafeInvoker>();
        if (found != null)
        {
            s_instance = found;
            DontDestroyOnLoad(found.GameObject);
            return found;
        }
        var holder = new GameObject(kObjectName);
        DontDestroyOnLoad(holder);
        s_instance = holder.AddComponent<ThreadSafeInvoker>();
        return s_instance;
    }

    public static void SafeInvoke(Action? action)
    {
        if (action == null) return;
        if (IsMainThread)
        {
            TryInvoke(action);
            return;
        }
        lock (s_syncLock) s_invokeQueue.Enqueue(action);
    }

    /// <summary>Runs the action; what it throws is logged, never passed on.</summary>
    public static void TryInvoke(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"Tried to invoke an action, but it resulted in an exception: {e.Message}, at {e.Source}\n{e}");
        }
    }

    /// <summary>Actions queued and not yet run.</summary>
    public static int PendingCount
    {
        get { lock (s_syncLock) return s_invokeQueue.Count; }
    }

    protected override void Awake()
    {
        if (s_instance.IsAlive() && !ReferenceEquals(s_instance, this))
        {
            Destroy(GameObject);
            return;
        }
        s_instance = this;
    }

    protected override void Start() => _mainThread = Thread.CurrentThread;

    protected override void Update()
    {
        if (!ReferenceEquals(s_instance, this)) return;
        if (Volatile.Read(ref s_invokeQueue).Count == 0) return;
        Queue<Action> batch;
        lock (s_syncLock)
        {
            batch = s_invokeQueue;
            s_invokeQueue = s_draining;
            s_draining = batch;
        }
        while (batch.Count > 0) TryInvoke(batch.Dequeue());
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }
}
