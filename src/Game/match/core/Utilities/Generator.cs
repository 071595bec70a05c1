using Gainline.Engine;

namespace DerirIvav;

/// <summary>Base of the generators that build match objects from templates.</summary>
public abstract class Generator<T> : Component where T : Component
{
    public static T GenerateInstance(T template) => Instantiate(template);

    public static TResponder InstantiateResponder<TResponder, TTarget>(TResponder responderPrefab, TTarget responderTarget)
        where TResponder : Responder<TTarget>
        where TTarget : class
    {
        var responder = Instantiate(responderPrefab);
        responder.Object = responderTarget;
        return responder;
    }
}

/// <summary>
/// Hands out fresh copies of a template. No pooling happens: every take is a new, independent object owned by
/// the caller, so the size and hooks are kept only for the templates that set them.
/// </summary>
public class ObjectPool<T> : Component where T : Component
{
    public T? ObjectToInstance;
    public int PoolSize = 2;
    public bool SetupPoolOnAwake = true;
    protected List<T>? _availableObjects;

    protected override void Awake()
    {
        if (SetupPoolOnAwake && _availableObjects == null) InitialisePool();
    }

    public void InitialisePool()
    {
    }

    public void PopulatePool()
    {
    }

    public T? TakeObject() => ObjectToInstance.IsAlive() ? Instantiate(ObjectToInstance!) : null;

    public void ReturnObject(T obj)
    {
    }

    protected virtual void OnObjectInstantiated(T obj)
    {
    }

    protected virtual void OnObjectTaken(T obj)
    {
    }

    protected virtual void OnObjectReturned(T obj)
    {
    }
}
