/*
 * A scene node that owns one Transform and a list of components, and the searches over them. The
 * public constructor builds on the detached one, then links the node under a parent or makes it a
 * scene root; Instantiator uses the detached form and links the node itself. Adding a component
 * first records and registers it, then wakes it if the node is active in its hierarchy. Component
 * lookups scan the list in order and recurse through the Transform's children or climb its
 * parents, while the static finds go through World.VisitAll.
 */
namespace Gainline.Engine;

/// <summary>A named node of the scene: a transform, components, tag, layer and active state.</summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    readonly Transform _transform;
    /// <summary>
    /// The constructor puts the Transform in first and later components are appended, so lookups
    /// that return the first match follow the order of attachment.
    /// </summary>
    internal readonly List<Component> _components = new(4);
    // Bumped whenever a component is added or removed, so lists drawn from the components know when to redraw.
    internal int _componentsVersion;
    internal bool _activeSelf = true;
    /// <summary>
    /// Cached result for this node and its ancestors. It stays false on a detached object, and
    /// SetActive leaves its update to World.RefreshActiveState.
    /// </summary>
    internal bool _activeInHierarchy;
    internal Scene? _scene;
    string _tag = Untagged;
    int _layer;

    /// <summary>Creates an active object in the active scene (or the scene being built), or under <paramref name="parent"/>.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null) : this(name, Detached.Marker)
    {
        // A destroyed parent counts as none, so the object becomes a root instead of joining a
        // dead hierarchy.
        if (parent != null && parent._destroyed) parent = null;
        if (parent != null)
        {
            _transform.AttachInitial(parent);
        }
        else
        {
            var scene = SceneManager.SceneForNewRoots;
            scene.AddRoot(this);
            SetSceneRecursive(scene);
            _activeInHierarchy = true;
            World.s_wakeVersion++;
        }
    }

    /// <summary>
    /// A type of its own, so that passing Marker picks the detached constructor over the public one
    /// that takes a parent.
    /// </summary>
    internal enum Detached { Marker }

    // Detached object for copies: no scene and inactive in hierarchy until attached.
    internal GameObject(string name, Detached _)
    {
        Name = name;
        _transform = new Transform();
        _transform._gameObject = this;
        _transform._sequence = World.NextSequence();
        _transform._info = ComponentTypeInfo.Get(typeof(Transform));
        // The Transform is wired by hand rather than through AttachUnawoken, so it is not passed
        // to World.Register. Marking it awoken here records that it needs no Awake.
        _transform._awoken = true;
        _components.Add(_transform);
    }

    public Transform Transform => _transform;

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    /// <summary>Layer 0..31; values outside are refused with an error.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            // The cast turns negatives into large numbers, so one comparison covers both ends: -1
            // becomes 4294967295 and is refused, 31 passes, 32 is refused.
            if ((uint)value > 31u) { Log.Error($"GameObject '{Name}': layer {value} is outside 0..31; kept {_layer}."); return; }
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    /// <summary>
    /// An object not yet placed in a scene reports the active one.
    /// </summary>
    public Scene Scene => _scene ?? SceneManager.GetActiveScene();

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_destroyed || _activeSelf == value) return;
        // Set before the refresh, which is handed only the object and so has to read the new state
        // from it.
        _activeSelf = value;
        World.RefreshActiveState(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // Transform is refused because the constructor already made the one this object keeps for
        // life.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"AddComponent: {type.FullName} is not a concrete component type.", nameof(type));
        var c = (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new ArgumentException($"AddComponent: cannot create {type.FullName}.", nameof(type)));
        Attach(c);
        return c;
    }

    void Attach(Component c)
    {
        if (_destroyed) throw new InvalidOperationException($"AddComponent: GameObject '{Name}' is destroyed.");
        AttachUnawoken(c);
        // On an inactive object the component stays registered but unawoken here.
        if (_activeInHierarchy) World.Wake(c);
    }

    /// <summary>
    /// Attaches without waking. Instantiator relies on this to fill in the copied fields of a whole
    /// hierarchy before any of its components wakes. The owner, sequence and type info are set
    /// before World.Register, so the component is complete when World receives it.
    /// </summary>
    internal void AttachUnawoken(Component c)
    {
        c._gameObject = this;
        c._sequence = World.NextSequence();
        c._info = ComponentTypeInfo.Get(c.GetType());
        _components.Add(c);
        _componentsVersion++;
        World.Register(c);
    }

    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On a miss this hands back null despite the non-nullable type, so callers must check the
        // result first.
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Nothing below an inactive object can be active in the hierarchy, so the whole branch is
        // skipped.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = _transform._children;
        // Depth first: a child's entire subtree is searched before its next sibling, so a match
        // deep under the first child wins over one directly on the second.
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        // Same pruning as in GetComponentInChildren; results come parent first, then each child's
        // subtree in order. The list is not cleared here, since the recursion keeps adding to it.
        if (!includeInactive && !_activeInHierarchy) return;
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t) results.Add(t);
        var children = _transform._children;
        for (int i = 0; i < children.Count; i++)
            children[i].GameObject.CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = _transform; t != null; t = t._parent)
        {
            var go = t.GameObject;
            // Skips only this node: the climb goes on, so an active ancestor above an inactive
            // object can still supply the component.
            if (!includeInactive && !go._activeInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Calls the method of that name (zero or one parameter, any visibility) on every enabled component.</summary>
    public void SendMessage(string method, object? arg = null, bool requireReceiver = false)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (_destroyed) return;
        bool received = false;
        var list = _components;
        // Count is read again on each pass because a receiver may add components while the loop
        // runs, which would make a foreach throw. One added this way is reached by the same
        // message.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c._destroyed || !c._enabled) continue;
            var receiver = MessageCache.Get(c.GetType(), method);
            if (receiver == null) continue;
            // Counts only enabled, undestroyed components that have the method, so a disabled one
            // does not satisfy requireReceiver.
            received = true;
            receiver.Invoke(c, arg);
        }
        if (!received && requireReceiver)
            Log.Error($"SendMessage '{method}' on '{Name}' has no receiver.");
    }

    internal void SetSceneRecursive(Scene scene)
    {
        _scene = scene;
        var children = _transform._children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.SetSceneRecursive(scene);
    }

    // ---- finds ----

    /// <summary>First active object with that name, or whose ancestors match a "a/b/c" path ("/a/b" anchors at a root).</summary>
    public static GameObject? Find(string nameOrPath)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        // Noted before the split, which drops empty entries and with them the leading slash. Both
        // "" and "/" leave no parts and find nothing.
        bool anchored = nameOrPath.StartsWith('/');
        string[] parts = nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        GameObject? result = null;
        World.VisitAll(go =>
        {
            if (!go._activeInHierarchy || go.Name != parts[^1]) return false;
            var t = go._transform._parent;
            // Matches from the leaf upwards. For "a/b/c" the object must be named c, its parent b
            // and its grandparent a; t then holds the parent of a.
            for (int i = parts.Length - 2; i >= 0; i--, t = t._parent)
                if (t == null || t.GameObject.Name != parts[i]) return false;
            // An anchored path must have used up all the ancestors. "/a/b" rejects x/a/b because t
            // is still x here, while "a/b" accepts it.
            if (anchored && t != null) return false;
            result = go;
            return true;
        });
        return result;
    }

    public static GameObject? FindWithTag(string tag)
    {
        GameObject? result = null;
        World.VisitAll(go =>
        {
            if (!go._activeInHierarchy || !go.CompareTag(tag)) return false;
            result = go;
            return true;
        });
        return result;
    }

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var results = new List<GameObject>();
        FindGameObjectsWithTag(tag, results);
        return results.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the active objects of the tag, allocating nothing: for
    /// callers that ask every frame.</summary>
    public static void FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        // The tag and list travel as state to a static lambda, so no closure is allocated. The
        // callback returns false even on a match because it gathers them all.
        World.VisitAll((tag, results), static (go, s) =>
        {
            if (go._activeInHierarchy && go.CompareTag(s.tag)) s.results.Add(go);
            return false;
        });
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        T? result = null;
        World.VisitAll(go =>
        {
            if (!includeInactive && !go._activeInHierarchy) return false;
            // Overwritten for each object visited, and null again when it has no match, so a
            // search without a hit ends with null.
            result = go.GetComponent<T>();
            return result != null;
        });
        return result;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        World.VisitAll(go =>
        {
            if (!includeInactive && !go._activeInHierarchy) return false;
            var list = go._components;
            // Takes each matching component, so an object holding two of them contributes two
            // entries.
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T t) results.Add(t);
            return false;
        });
        return results.ToArray();
    }
}
