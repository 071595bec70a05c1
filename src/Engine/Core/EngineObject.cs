using System.Diagnostics.CodeAnalysis;

namespace Gainline.Engine;

/// <summary>Base of everything the engine owns: game objects, components and assets that can be destroyed.</summary>
public abstract class EngineObject
{
    string _name = "";
    internal bool _destroyed;
    internal bool _destroyQueued;

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public bool IsDestroyed => _destroyed;

    /// <summary>Destroys the object at the end of the frame (or once <paramref name="delaySeconds"/> of scaled time have passed).</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj._destroyed) return;
        if (obj is Transform)
        {
            Log.Error($"Destroy: a Transform cannot be destroyed on its own ('{obj.Name}'); destroy its GameObject instead.");
            return;
        }
        World.QueueDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys the object now: OnDisable and OnDestroy run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj._destroyed) return;
        if (obj is Transform)
        {
            Log.Error($"DestroyImmediate: a Transform cannot be destroyed on its own ('{obj.Name}'); destroy its GameObject instead.");
            return;
        }
        World.DestroyNow(obj);
    }

    /// <summary>Deep copy of a template; see <see cref="Instantiator"/> for the copy rules. The copy wakes at once.</summary>
    public static T Instantiate<T>(T template, Transform? parent = null) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(template);
        return Instantiator.Copy(template, parent);
    }

    /// <summary>Keeps the object's whole hierarchy alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        if (gameObject._destroyed) return;
        var root = gameObject.Transform.Root.GameObject;
        SceneManager.MoveToDontDestroyOnLoad(root);
    }

    /// <summary>Copy used by Instantiate for objects that are neither game objects nor components (assets).</summary>
    protected internal virtual EngineObject CreateCopy() => (EngineObject)MemberwiseClone();

    /// <summary>Called when an asset-like object (not a GameObject or Component) is destroyed.</summary>
    protected internal virtual void OnObjectDestroyed() { }

    internal void MarkDestroyed() => _destroyed = true;

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj._destroyed;
}
