using System.Numerics;

namespace Gainline.Engine.Animation;

// The animator as a component: frame hooks, events to the object's components, root motion on the transform.
public sealed partial class Animator
{
    private bool _registered;
    private Matrix4x4[] _boneToModel = new Matrix4x4[HumanoidSkeleton.BoneCount];
    private int _poseVersion = 1;
    private int _matricesVersion;

    /// <summary>Bone-to-model matrices of <see cref="CurrentPose"/> on the default skeleton, computed once per evaluated pose.</summary>
    public ReadOnlySpan<Matrix4x4> BoneToModel
    {
        get
        {
            if (_matricesVersion != _poseVersion)
            {
                EnsurePose();
                _pose.ComputeWorld(HumanoidSkeleton.Default, _boneToModel);
                _matricesVersion = _poseVersion;
            }
            return _boneToModel;
        }
    }

    /// <summary>Bone space to world space (the object's transform applied), e.g. to hold an object in a hand.</summary>
    public Matrix4x4 GetBoneToWorld(HumanBone bone) =>
        Attached ? BoneToModel[(int)bone] * _gameObject!.Transform.LocalToWorldMatrix : BoneToModel[(int)bone];

    /// <summary>World position of a point given in the bone's space (its origin by default).</summary>
    public Vector3 GetBonePosition(HumanBone bone, Vector3 offset = default) => Vector3.Transform(offset, GetBoneToWorld(bone));

    /// <summary>Loads assets/animators/&lt;name&gt;.json through <see cref="Resources"/> (cached); null when missing or malformed.</summary>
    public static AnimatorController? LoadController(string name)
    {
        AnimatorAssets.EnsureLoader();
        return Resources.Load<AnimatorController>("animators/" + name);
    }

    /// <summary>
    /// Starts reading the controller <see cref="LoadController"/> will give, on another thread: the first load
    /// then waits for that read instead of making its own.
    /// </summary>
    public static void PreloadController(string name)
    {
        AnimatorAssets.EnsureLoader();
        if (Resources.FullPath("animators/" + name) is { } full) AnimatorAssets.Preload(full);
    }

    protected override void Awake()
    {
        // A copy made by Instantiate arrives with the template's runtime objects; it gets its own, from defaults.
        _pose = new Pose();
        _poseInputs = new PoseInputs();
        _heldInputs = _otherInputs = _evaluatedInputs = null;
        _poseStale = false;
        _scratchA = new Pose();
        _scratchB = new Pose();
        _scratchLeaf = new Pose();
        _boneToModel = new Matrix4x4[HumanoidSkeleton.BoneCount];
        _matricesVersion = 0;
        _warned = null;
        _registered = false;
        if (_controller is not null) Bind();
    }

    // The receivers of every event the controller's clips send, for each component type of the object, are found
    // before play: a first lookup reflects over the type, which would otherwise happen at an event's first firing.
    private static readonly Dictionary<AnimatorController, HashSet<Type>> s_receiversFound = new(ReferenceEqualityComparer.Instance);

    protected override void Start()
    {
        if (_controller is null || !Attached) return;
        foreach (var component in _gameObject!._components) FindEventReceivers(_controller, component.GetType());
    }

    /// <summary>
    /// Finds ahead, on any thread, the receivers a component of <paramref name="type"/> has for the controller's
    /// events, as an animator's start would.
    /// </summary>
    public static void FindEventReceivers(AnimatorController controller, Type type)
    {
        HashSet<Type>? found;
        lock (s_receiversFound)
        {
            if (!s_receiversFound.TryGetValue(controller, out found)) s_receiversFound[controller] = found = [];
        }
        lock (found)
        {
            if (!found.Add(type)) return;
        }
        foreach (var state in controller.AllStates)
            foreach (var clip in state.Leaves)
                foreach (var e in clip.Events)
                    MessageCache.Get(type, e.Function);
    }

    protected override void OnEnable() => AnimatorSystem.Add(this);
    protected override void OnDisable() => AnimatorSystem.Remove(this);

    protected override void OnDestroy()
    {
        AnimatorSystem.Remove(this);
        StopRecordingAndPlayback();
    }

    private bool Attached => _gameObject is { } go && !go.IsDestroyed;

    private void DispatchEvent(AnimationEvent e)
    {
        if (Attached) _gameObject!.SendMessage(e.Function, e.Argument);
    }

    private void MoveRoot()
    {
        if (!Attached || (DeltaPosition == Vector3.Zero && DeltaYaw == 0f)) return;
        var t = _gameObject!.Transform;
        var rotation = t.Rotation;
        var position = t.Position + Vector3.Transform(DeltaPosition, rotation);
        if (DeltaYaw != 0f) rotation = Quaternion.Normalize(rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, DeltaYaw * (MathF.PI / 180f)));
        t.SetPositionAndRotation(position, rotation);
    }

    private void CaptureRoot(ref Vector3 position, ref Quaternion rotation)
    {
        if (!Attached) return;
        position = _gameObject!.Transform.Position;
        rotation = _gameObject.Transform.Rotation;
    }

    private void PlaceRoot(Vector3 position, Quaternion rotation)
    {
        if (Attached) _gameObject!.Transform.SetPositionAndRotation(position, rotation);
    }

    internal bool Registered { get => _registered; set => _registered = value; }
}

/// <summary>Updates every enabled animator: per frame in the Animators phase, or per fixed step for AnimatePhysics.</summary>
internal static class AnimatorSystem
{
    private static readonly List<Animator> s_active = [];
    private static Animator[] s_snapshot = new Animator[16];
    private static IDisposable? s_frameHook;
    private static IDisposable? s_fixedHook;

    static AnimatorSystem()
    {
        EngineLoop.ResetCompleted += () =>
        {
            foreach (var a in s_active) a.Registered = false;
            s_active.Clear();
            s_frameHook = null;
            s_fixedHook = null;
        };
    }

    public static void Add(Animator a)
    {
        if (a.Registered) return;
        s_frameHook ??= EngineLoop.AddHook(FramePhase.Animators, RunFrame);
        // After the components' FixedUpdate, before the physics step.
        s_fixedHook ??= EngineLoop.AddHook(FramePhase.FixedUpdate, RunFixed, 100);
        a.Registered = true;
        s_active.Add(a);
    }

    public static void Remove(Animator a)
    {
        if (!a.Registered) return;
        a.Registered = false;
        s_active.Remove(a);
    }

    private static void RunFrame(float dt)
    {
        int n = Snapshot();
        for (int i = 0; i < n; i++)
        {
            var a = s_snapshot[i];
            s_snapshot[i] = null!;
            if (!a.Registered || !a.IsActiveAndEnabled) continue;
            if (a.UpdateMode == AnimatorUpdateMode.Normal) a.Update(Time.DeltaTime);
            else if (a.UpdateMode == AnimatorUpdateMode.UnscaledTime) a.Update(Time.UnscaledDeltaTime);
        }
    }

    private static void RunFixed(float fixedDelta)
    {
        int n = Snapshot();
        for (int i = 0; i < n; i++)
        {
            var a = s_snapshot[i];
            s_snapshot[i] = null!;
            if (a.Registered && a.IsActiveAndEnabled && a.UpdateMode == AnimatorUpdateMode.AnimatePhysics) a.Update(fixedDelta);
        }
    }

    // Events and behaviours may add or remove animators mid-update; work on a copy that is reused between frames.
    private static int Snapshot()
    {
        if (s_snapshot.Length < s_active.Count) s_snapshot = new Animator[s_active.Count * 2];
        s_active.CopyTo(s_snapshot);
        return s_active.Count;
    }
}

/// <summary>Resources loader for controllers; clips and poses of the same folder are read once per folder.</summary>
internal static class AnimatorAssets
{
    private static int s_registered;
    private static readonly Dictionary<string, AnimationLibrary> s_libraries = new(StringComparer.Ordinal);

    // Reads begun ahead of their first load (files to objects only: no engine state), by full path.
    private static readonly Preloads<string, AnimatorController?> s_preloads = new(StringComparer.Ordinal);

    static AnimatorAssets() => EngineLoop.ResetCompleted += () =>
    {
        lock (s_libraries) s_libraries.Clear();
        s_preloads.Clear();
    };

    public static void Preload(string fullPathWithoutExtension) => s_preloads.Start(fullPathWithoutExtension, LoadNow);

    public static void EnsureLoader()
    {
        if (Interlocked.Exchange(ref s_registered, 1) == 1) return;
        Resources.RegisterLoader<AnimatorController>(Load);
    }

    private static AnimatorController? Load(string fullPathWithoutExtension) => s_preloads.Take(fullPathWithoutExtension, LoadNow);

    private static AnimatorController? LoadNow(string fullPathWithoutExtension)
    {
        var dir = Path.GetDirectoryName(fullPathWithoutExtension)!;
        string name = Path.GetFileName(fullPathWithoutExtension);
        // The controller's own file is read while the clips and poses are.
        var controller = AnimatorController.ReadAhead(dir, name);
        AnimationLibrary? library;
        try
        {
            lock (s_libraries)
            {
                if (!s_libraries.TryGetValue(dir, out library))
                {
                    library = AnimationLibrary.LoadDirectory(dir);
                    s_libraries[dir] = library;
                }
            }
        }
        catch (Exception e) when (e is AnimationAssetException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Animation clips and poses in {dir} not loaded: {e.Message}");
            return null;
        }
        return AnimatorController.Load(dir, name, library, controller);
    }
}
