using Gainline.Engine;

namespace Nimbara.Helpers;

/// <summary>The framework's hidden helper: survives scene loads and pumps the framework once a frame.</summary>
public sealed class ThreadHelperObject : Component
{
    public const string kObjectName = "[Nimbara Thread Helper]";

    private static ThreadHelperObject? _instance;
    private static readonly object _threadLock = new();

    // An engine reset drops every object without destroying it; forget the helper then.
    static ThreadHelperObject() => EngineLoop.ResetCompleted += () =>
    {
        lock (_threadLock) _instance = null;
    };

    public static ThreadHelperObject? Instance
    {
        get
        {
            EnsureInstance();
            return _instance;
        }
    }

    public static void EnsureInstance()
    {
        lock (_threadLock)
        {
            if (_instance.IsAlive()) return;
            _instance = null;
            var existing = GameObject.FindObjectOfType<ThreadHelperObject>();
            if (existing.IsAlive()) _instance = existing;
            else new GameObject(kObjectName).AddComponent<ThreadHelperObject>();
        }
    }

    protected override void Awake()
    {
        lock (_threadLock)
        {
            if (_instance.IsAlive() && _instance != this)
            {
                DestroyImmediate(this);
                return;
            }
            _instance = this;
        }
        GameObject.Name = kObjectName;
        DontDestroyOnLoad(GameObject);
        Application.Quitting += PluginInterface.EnsureDestroy;
        PluginInterface.EnsureSetup();
    }

    protected override void Update() => PluginInterface.Update();

    protected override void OnDestroy()
    {
        lock (_threadLock)
        {
            if (_instance != this) return;
            _instance = null;
        }
        Application.Quitting -= PluginInterface.EnsureDestroy;
    }
}
