using System.Collections;

namespace Gainline.Engine;

/// <summary>Behaviour attached to a GameObject; override the lifecycle methods it needs.</summary>
public abstract class Component : EngineObject
{
    internal GameObject? _gameObject;
    internal bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _startQueued;
    internal bool _enableNotified; // OnEnable ran and OnDisable has not yet
    internal long _sequence;
    internal ComponentTypeInfo _info = null!;
    internal int _routineCount;

    public GameObject GameObject => _gameObject ?? NotAttached();

    // Kept out of the getter so that it inlines.
    private GameObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to a GameObject.");
    public Transform Transform => GameObject.Transform;
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    public override string Name
    {
        get => _gameObject?.Name ?? base.Name;
        set { if (_gameObject != null) _gameObject.Name = value; else base.Name = value; }
    }

    /// <summary>Disabled components get no updates; OnEnable/OnDisable fire on change. Transforms ignore it.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (this is Transform || _enabled == value) return;
            _enabled = value;
            World.s_wakeVersion++;
            if (_destroyed || _gameObject == null) return;
            if (value) World.OnComponentEnabled(this);
            else World.OnComponentDisabled(this);
        }
    }

    public bool IsActiveAndEnabled => !_destroyed && _enabled && _gameObject != null && _gameObject._activeInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public void GetComponents<T>(List<T> results) where T : class => GameObject.GetComponents(results);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);
    public void SendMessage(string method, object? arg = null, bool requireReceiver = false) => GameObject.SendMessage(method, arg, requireReceiver);

    /// <summary>Starts a routine now; it runs until its first yield before this returns.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => StartCoroutine(routine, null);

    /// <summary>
    /// As StartCoroutine, but a finished routine of this component's (or one made ahead with Coroutine.MakeAhead) handed
    /// in as reuse is restarted and returned instead of a new handle being made. Only for a handle nothing else holds:
    /// whoever still had it would see the new routine. A handle not finished or another component's is left alone and a
    /// new one made.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine, Coroutine? reuse)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsActiveAndEnabled)
        {
            Log.Error($"StartCoroutine: '{Name}' ({GetType().Name}) is inactive or disabled; the routine was not started.");
            return Coroutine.CreateFinished();
        }
        return Routines.Start(routine, this, reuse);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null && routine.Owner == this) Routines.Stop(routine);
    }

    public void StopAllCoroutines() => Routines.StopAll(this);
}
