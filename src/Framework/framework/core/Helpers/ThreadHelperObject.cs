/*
 * Keeps one live helper component that calls PluginInterface.Update from the engine's Update.
 * EnsureInstance reuses or creates the helper, Awake claims s_instance and starts the framework
 * setup, and OnDestroy gives the claim up. These three change s_instance only under s_threadLock.
 */
using Gainline.Engine;

namespace Nimbara.Helpers;

/// <summary>The framework's hidden helper: survives scene loads and pumps the framework once a frame.</summary>
public sealed class ThreadHelperObject : Component
{
    public const string kObjectName = "[Nimbara Thread Helper]";

    private static ThreadHelperObject? s_instance;
    private static readonly object s_threadLock = new();

    // An engine reset drops every object without destroying it; forget the helper then.
    static ThreadHelperObject() => EngineLoop.ResetCompleted += () =>
    {
        lock (s_threadLock) s_instance = null;
    };

    public static ThreadHelperObject? Instance
    {
        get
        {
            EnsureInstance();
            return s_instance;
        }
    }

    public static void EnsureInstance()
    {
        lock (s_threadLock)
        {
            if (s_instance.IsAlive()) return;
            s_instance = null;
            var existing = GameObject.FindObjectOfType<ThreadHelperObject>();
            // A new component is not assigned here; its Awake stores it in s_instance, under the
            // same reentrant lock.
            if (existing.IsAlive()) s_instance = existing;
            else new GameObject(kObjectName).AddComponent<ThreadHelperObject>();
        }
    }

    protected override void Awake()
    {
        lock (s_threadLock)
        {
            // A second helper removes itself and skips the rest, so it adds no quit handler of its
            // own.
            if (s_instance.IsAlive() && s_instance != this)
            {
                DestroyImmediate(this);
                return;
            }
            s_instance = this;
        }
        GameObject.Name = kObjectName;
        DontDestroyOnLoad(GameObject);
        Application.Quitting += PluginInterface.EnsureDestroy;
        PluginInterface.EnsureSetup();
    }

    protected override void Update() => PluginInterface.Update();

    protected override void OnDestroy()
    {
        lock (s_threadLock)
        {
            // A duplicate must stop here: the quit handler is a static method, so unsubscribing it
            // would remove the surviving helper's handler.
            if (s_instance != this) return;
            s_instance = null;
        }
        Application.Quitting -= PluginInterface.EnsureDestroy;
    }
}
