/*
 * Plays an AnimatorController on an object. Bind sizes all per-controller arrays and creates the
 * behaviours, and ResetToDefaults enters the start states. Each Update moves every layer's time,
 * sends clip events, finishes or starts transitions and calls behaviours; Evaluate then records
 * what the pose depends on and works out root motion. The pose itself is blended only when someone
 * reads it, from a PoseInputs snapshot. Events and behaviours may call back into the animator and
 * switch states, so each layer carries a version number that running code compares after a
 * callback, stopping if it moved. In playback mode, Update applies recorded frames and the getters
 * read recorded values.
 */
using System.Numerics;

namespace Gainline.Engine.Animation;

public enum AnimatorUpdateMode { Normal, AnimatePhysics, UnscaledTime }

public enum AnimatorRecorderMode { Offline, Playback, Record }

/// <summary>
/// Weight covers the blend tree and the transition, but not the weight of the layer.
/// </summary>
public readonly record struct AnimatorClipInfo(AnimationClip Clip, float Weight);

/// <summary>
/// Runs an <see cref="AnimatorController"/>: parameters, one state machine per layer with transitions and behaviours,
/// clip events, the blended pose of the humanoid skeleton and root motion. Nothing here allocates once bound.
/// </summary>
public sealed partial class Animator : Component
{
    /// <summary>
    /// The live state of one layer. While Next is set a transition runs: State is its source and
    /// stays current until the transition ends.
    /// </summary>
    private sealed class LayerRuntime
    {
        public AnimatorState State = null!;
        /// <summary>
        /// Normalised and cumulative: 2.25 means two loops done and a quarter of the third.
        /// </summary>
        public float Time;
        /// <summary>
        /// Time before the last advance. ExitTimeReached needs both to see whether an exit time was
        /// crossed.
        /// </summary>
        public float PrevTime;
        public AnimatorState? Next;
        public float NextTime;
        /// <summary>
        /// Seconds, like TransitionLength, scaled by the size of the animator's Speed but not by
        /// the speeds of the states.
        /// </summary>
        public float TransitionElapsed;
        public float TransitionLength;
        public float Weight;
        /// <summary>
        /// Goes up on each state switch. Code that makes callbacks keeps the number it expects and
        /// gives up when it differs, because a nested Play or Rebind has already put the layer in
        /// its new state.
        /// </summary>
        public int Version;

        /// <summary>
        /// With 0.1 s elapsed of 0.25 s this gives 0.4. A transition without length counts as
        /// complete, which also avoids dividing by zero.
        /// </summary>
        public float TransitionProgress => Next is null ? 0f : TransitionLength > 0f ? Math.Clamp(TransitionElapsed / TransitionLength, 0f, 1f) : 1f;
    }

    private AnimatorController? _controller;
    /// <summary>
    /// All parameter types share this array: ints are converted, and bools and triggers are 0 or 1.
    /// </summary>
    private float[] _params = [];
    private LayerRuntime[] _layers = [];
    private StateMachineBehaviour[] _behaviours = [];
    /// <summary>
    /// The outer index of this and the other per-state arrays is AnimatorState.Index; per-machine
    /// arrays use the machine's Index.
    /// </summary>
    private StateMachineBehaviour[][] _stateBehaviours = [];
    private StateMachineBehaviour[][] _machineBehaviours = [];
    /// <summary>
    /// Machines now on the path to the playing state. It decides who gets enter and exit calls and
    /// who hears the state callbacks.
    /// </summary>
    private bool[] _machineActive = [];
    /// <summary>
    /// Set by ExitFrom for machines left through an exit transition; SwitchMachines reads the marks
    /// to tell a normal exit from an abrupt one, then clears them all.
    /// </summary>
    private bool[] _normalExit = [];
    /// <summary>
    /// Reused by EnterMachines to turn an innermost-first walk into outermost-first calls without
    /// allocating.
    /// </summary>
    private AnimatorStateMachine?[] _pathScratch = [];
    // Blend weights per state, recomputed only after a parameter changes.
    private float[][] _stateWeights = [];
    /// <summary>
    /// The _paramVersion at which each state's weights were last checked; 0 means never computed.
    /// </summary>
    private int[] _stateWeightsVersion = [];
    // The values of the blend parameters the weights were last computed from: other parameters change every frame.
    private float[][] _stateWeightInputs = [];
    // A blend tree's root scale depends on the same parameters: kept until the weights are recomputed.
    private float[] _stateRootScale = [];
    private bool[] _stateRootScaleKnown = [];
    /// <summary>
    /// Starts above 0 so that a fresh _stateWeightsVersion entry never looks up to date.
    /// </summary>
    private int _paramVersion = 1;
    // Not readonly: a copy made by Instantiate gets its own in Awake.
    private Pose _pose = new();
    // What the last update's pose is made from: the pose itself is worked out when first read, and a game that draws
    // nothing reads few of them.
    private PoseInputs _poseInputs = new();
    /// <summary>
    /// True while _poseInputs is newer than _pose; EnsurePose clears it.
    /// </summary>
    private bool _poseStale;
    // Held by HoldPose until the next hold; updates then fill the other set of inputs.
    private PoseInputs? _heldInputs, _otherInputs, _evaluatedInputs;
    /// <summary>
    /// The largest leaf count of any state, so that one buffer size fits whichever state a layer
    /// plays.
    /// </summary>
    private int _maxLeaves;
    /// <summary>
    /// A takes the current state, B the next one, and the third each further leaf of a blend tree.
    /// Every evaluation overwrites them, so two must not run at the same time.
    /// </summary>
    private Pose _scratchA = new();
    private Pose _scratchB = new();
    private Pose _scratchLeaf = new();
    private HashSet<int>? _warned;

    /// <summary>FNV-1a over the UTF-16 code units: stable across runs and machines, so hashes may be stored in assets.</summary>
    public static int StringToHash(string name)
    {
        // The multiplication relies on wrapping at 32 bits. The cast keeps the bit pattern, so a
        // hash may be negative.
        uint h = 2166136261;
        foreach (char c in name)
        {
            h ^= c;
            h *= 16777619;
        }
        return (int)h;
    }

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            // Setting the same controller again keeps everything playing; Rebind is the way to
            // start over.
            if (ReferenceEquals(value, _controller)) return;
            _controller = value;
            Bind();
        }
    }

    public bool IsBound => _controller is not null;
    /// <summary>Multiplies every state's playback speed and the transition clocks.</summary>
    public float Speed { get; set; } = 1f;
    public AnimatorUpdateMode UpdateMode { get; set; }
    public bool ApplyRootMotion { get; set; }
    /// <summary>The evaluated pose after the last update.</summary>
    public Pose CurrentPose
    {
        get
        {
            // Callers get the same Pose object each time, and later evaluations rewrite it. Copy
            // it, or use HoldPose, to keep a pose across updates.
            EnsurePose();
            return _pose;
        }
    }
    /// <summary>
    /// Bones the pose evaluates, one bit per <see cref="HumanBone"/>; the others stay at the bind pose. Every bone by
    /// default: a game that draws nothing may leave out the bones nobody reads.
    /// </summary>
    public uint EvaluatedBones { get; set; } = Pose.AllBones;
    /// <summary>Root motion of the last update in the object's own frame (x sideways, z forward), metres.</summary>
    public Vector3 DeltaPosition { get; private set; }
    /// <summary>Turn of the last update about the up axis, degrees (positive turns right).</summary>
    public float DeltaYaw { get; private set; }

    /// <summary>Seen by tests and tools before the event is sent to the object.</summary>
    internal Action<AnimationEvent>? EventObserver;

    public int LayerCount => _layers.Length;
    public int ParameterCount => _params.Length;

    // ---- binding -------------------------------------------------------------------------------------------------

    private void Bind()
    {
        // Recorded frames hold state indices of the outgoing controller, so they must go before
        // the arrays change.
        StopRecordingAndPlayback();
        _bindCount++;
        var c = _controller;
        if (c is null)
        {
            // With no layers and no parameters the range checks in the getters fail and they
            // return their defaults.
            _params = [];
            _layers = [];
            _behaviours = [];
            _poseStale = false;
            _pose.SetBind();
            _poseVersion++;
            return;
        }
        _params = new float[c.ParameterList.Count];
        _layers = new LayerRuntime[c.LayerList.Count];
        for (int i = 0; i < _layers.Length; i++) _layers[i] = new LayerRuntime();
        _machineActive = new bool[c.AllMachines.Count];
        _normalExit = new bool[c.AllMachines.Count];
        _pathScratch = new AnimatorStateMachine?[c.MaxDepth + 1];
        _stateWeights = c.AllStates.Select(st => new float[st.Leaves.Length]).ToArray();
        _maxLeaves = c.AllStates.Count == 0 ? 0 : c.AllStates.Max(st => st.Leaves.Length);
        // Both sets of pose inputs are made now, so that holding a pose allocates nothing in play.
        _otherInputs ??= new PoseInputs();
        _poseInputs.Prepare(c, _layers.Length, _maxLeaves);
        _otherInputs.Prepare(c, _layers.Length, _maxLeaves);
        // New zeroed versions force every state's weights to be computed on first use, whatever
        // the previous controller left behind.
        _stateWeightsVersion = new int[c.AllStates.Count];
        _stateWeightInputs = c.AllStates.Select(st => new float[st.WeightParameters.Length]).ToArray();
        _stateRootScale = new float[c.AllStates.Count];
        _stateRootScaleKnown = new bool[c.AllStates.Count];
        _paramVersion++;

        var all = new List<StateMachineBehaviour>();
        // Links each definition to its one instance, so that the state lists, the machine lists
        // and GetBehaviour all reach the same object.
        var byDef = new Dictionary<BehaviourDefinition, StateMachineBehaviour>();
        foreach (var def in c.AllBehaviours)
        {
            var b = def.Create();
            b.Animator = this;
            byDef[def] = b;
            all.Add(b);
        }
        _behaviours = all.ToArray();
        _stateBehaviours = c.AllStates.Select(s => s.Behaviours.Select(d => byDef[d]).ToArray()).ToArray();
        _machineBehaviours = c.AllMachines.Select(m => m.Behaviours.Select(d => byDef[d]).ToArray()).ToArray();
        // Every behaviour is enabled, with its Animator set and the lookup arrays filled, before
        // ResetToDefaults sends the first enter call.
        foreach (var b in _behaviours) b.OnEnable();
        ResetToDefaults();
    }

    /// <summary>Back to the default state of every layer, default parameter values and layer weights, bind pose.</summary>
    public void Rebind()
    {
        if (_controller is null) return;
        StopRecordingAndPlayback();
        // What is playing is left abruptly, so behaviours can undo what their entry did.
        for (int i = 0; i < _layers.Length; i++)
        {
            var L = _layers[i];
            // In a transition the machines already follow the destination, because Fire switches
            // them when the transition starts.
            var playing = L.Next ?? L.State;
            // Stops below the root machine, which stays active for as long as the controller is
            // bound and gets no enter or exit calls.
            for (var m = playing.Machine; m.Parent is not null; m = m.Parent)
            {
                if (!_machineActive[m.Index]) continue;
                _machineActive[m.Index] = false;
                foreach (var b in _machineBehaviours[m.Index])
                {
                    b.OnStateMachineAbruptExit(this, m.PathHash);
                    b.OnStateMachineExit(this, m.PathHash);
                }
            }
            // Goes straight to the state's own behaviours, not through StateCallback, so machine
            // behaviours don't hear these state exits.
            if (L.Next is { } next) Deliver(_stateBehaviours[next.Index], Callback.Exit, Info(next, L.NextTime), i);
            Deliver(_stateBehaviours[L.State.Index], Callback.Exit, Info(L.State, L.Time), i);
        }
        ResetToDefaults();
    }

    private void ResetToDefaults()
    {
        var c = _controller!;
        // Must come before the layers are entered, since entry transitions test these values.
        for (int i = 0; i < _params.Length; i++) _params[i] = c.ParameterList[i].DefaultValue;
        _paramVersion++;
        Array.Clear(_machineActive);
        _poseStale = false;
        _pose.SetBind();
        DeltaPosition = Vector3.Zero;
        DeltaYaw = 0f;
        for (int i = 0; i < _layers.Length; i++)
        {
            var L = _layers[i];
            var layer = c.LayerList[i];
            L.Weight = layer.DefaultWeight;
            L.Next = null;
            // Makes an update or Play stop if a callback inside it asked for this reset.
            L.Version++;
            // Marked by hand so that EnterMachines, which climbs to the first active machine, ends
            // its walk here.
            _machineActive[layer.StateMachine.Index] = true;
            var start = Enter(layer.StateMachine);
            // Set before the callbacks, so that a listener asking for the current state gets this
            // one.
            L.State = start;
            L.Time = L.PrevTime = 0f;
            EnterMachines(layer.StateMachine, start, i);
            StateCallback(Callback.Enter, start, L.Time, i);
        }
        // Captures the start states with no time passing: the next read of CurrentPose gives their
        // pose, and both root deltas stay zero.
        Evaluate(0f);
    }

    // ---- parameters ----------------------------------------------------------------------------------------------

    private int Param(int hash, AnimatorParameterType type, bool write)
    {
        if (_controller is not null && _controller.ParameterIndex(hash, out var found) is var i and >= 0)
        {
            // A trigger may be read as a bool but not written as one; every other mismatch falls
            // through to the warning and -1.
            if (found == type || (!write && type == AnimatorParameterType.Bool && found == AnimatorParameterType.Trigger)) return i;
            var p = _controller.ParameterList[i];
            // The wanted type is part of the key, so each wrong use of one parameter is reported
            // once.
            WarnOnce(hash * 31 + (int)type, $"Animator parameter '{p.Name}' is a {p.Type}, not a {type}");
            return -1;
        }
        WarnOnce(hash, $"Animator has no parameter with hash {hash}");
        return -1;
    }

    /// <summary>
    /// Parameter calls may come every frame, so a repeated mistake is logged only the first time
    /// for its key.
    /// </summary>
    private void WarnOnce(int key, string message)
    {
        _warned ??= [];
        if (_warned.Add(key)) Log.Warning(message);
    }

    /// <summary>
    /// During playback reads come from the recording while the setters still write _params, so a
    /// value just set isn't the one read back.
    /// </summary>
    private float[] ParamView => _recorderMode == AnimatorRecorderMode.Playback && _recording is not null ? _recording.PlaybackParams : _params;

    /// <summary>
    /// Where a parameter lives, for the calls that take a slot and so skip the look-up each time; -1 (warned once)
    /// when the controller has no parameter of that type. A read may take a trigger as a bool. A slot holds while
    /// <see cref="BindCount"/> stays the same.
    /// </summary>
    public int ParameterSlot(int id, AnimatorParameterType type, bool forReading = false) => Param(id, type, !forReading);

    /// <summary>Goes up each time a controller (or none) is bound, which moves the parameters' slots.</summary>
    public int BindCount => _bindCount;
    private int _bindCount;

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public void SetFloat(int id, float value) => SetFloatAt(Param(id, AnimatorParameterType.Float, true), value);
    /// <summary>
    /// A slot of -1 is ignored. The version moves only on a real change, so writing the same value
    /// every frame keeps the cached blend weights.
    /// </summary>
    public void SetFloatAt(int slot, float value)
    {
        if (slot >= 0 && _params[slot] != value)
        {
            _params[slot] = value;
            _paramVersion++;
        }
    }
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int id) => GetFloatAt(Param(id, AnimatorParameterType.Float, false));
    public float GetFloatAt(int slot) => slot >= 0 ? ParamView[slot] : 0f;

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public void SetInteger(int id, int value) => SetIntegerAt(Param(id, AnimatorParameterType.Int, true), value);
    public void SetIntegerAt(int slot, int value)
    {
        // Stored as a float, which holds whole numbers exactly up to 16,777,216.
        if (slot >= 0) _params[slot] = value;
    }
    public int GetInteger(string name) => GetInteger(StringToHash(name));
    public int GetInteger(int id) => GetIntegerAt(Param(id, AnimatorParameterType.Int, false));
    public int GetIntegerAt(int slot) => slot >= 0 ? (int)ParamView[slot] : 0;

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public void SetBool(int id, bool value) => SetBoolAt(Param(id, AnimatorParameterType.Bool, true), value);
    public void SetBoolAt(int slot, bool value)
    {
        if (slot >= 0) _params[slot] = value ? 1f : 0f;
    }
    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int id) => GetBoolAt(Param(id, AnimatorParameterType.Bool, false));
    public bool GetBoolAt(int slot) => slot >= 0 && ParamView[slot] != 0f;

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void SetTrigger(int id)
    {
        int i = Param(id, AnimatorParameterType.Trigger, true);
        // Stays set until a transition that tests it fires or ResetTrigger is called, so a trigger
        // set in the middle of a transition waits for its end.
        if (i >= 0) _params[i] = 1f;
    }
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void ResetTrigger(int id)
    {
        int i = Param(id, AnimatorParameterType.Trigger, true);
        if (i >= 0) _params[i] = 0f;
    }

    // ---- layers and states ---------------------------------------------------------------------------------------

    public string? GetLayerName(int layer) => (uint)layer < (uint)_layers.Length ? _controller!.LayerList[layer].Name : null;
    /// <summary>
    /// Gives -1 both for an unknown name and without a controller.
    /// </summary>
    public int GetLayerIndex(string name) => _controller?.LayerList.FindIndex(l => l.Name == name) ?? -1;
    /// <summary>
    /// The unsigned comparison rejects negative layers too: -1 becomes 4294967295, which is beyond
    /// any length.
    /// </summary>
    public float GetLayerWeight(int layer) => (uint)layer >= (uint)_layers.Length ? 0f : layer == 0 ? 1f : _layers[layer].Weight;
    /// <summary>Clamped to 0..1; the base layer always plays at full weight.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if ((uint)layer >= (uint)_layers.Length) { WarnOnce(-1000 - layer, $"Animator has no layer {layer}"); return; }
        // NaN and infinities become 0. Layer 0 stores the value as well, but GetLayerWeight and
        // EvaluatePose use 1 for it.
        _layers[layer].Weight = float.IsFinite(weight) ? Math.Clamp(weight, 0f, 1f) : 0f;
    }

    public bool IsInTransition(int layer)
    {
        if ((uint)layer >= (uint)_layers.Length) return false;
        return _recorderMode == AnimatorRecorderMode.Playback && _recording is not null
            ? _recording.PlaybackNext[layer] >= 0
            : _layers[layer].Next is not null;
    }

    /// <summary>Default (no state) for a layer the controller lacks, or without a controller.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if ((uint)layer >= (uint)_layers.Length) return default;
        if (_recorderMode == AnimatorRecorderMode.Playback && _recording is not null)
        {
            var s = _controller!.AllStates[_recording.PlaybackStates[layer]];
            return Info(s, _recording.PlaybackTimes[layer]);
        }
        var L = _layers[layer];
        return Info(L.State, L.Time);
    }

    /// <summary>The destination of the running transition; default when not in transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        if ((uint)layer >= (uint)_layers.Length) return default;
        if (_recorderMode == AnimatorRecorderMode.Playback && _recording is not null)
        {
            int n = _recording.PlaybackNext[layer];
            return n < 0 ? default : Info(_controller!.AllStates[n], _recording.PlaybackNextTimes[layer]);
        }
        var L = _layers[layer];
        return L.Next is null ? default : Info(L.Next, L.NextTime);
    }

    public AnimatorState? GetCurrentState(int layer) => GetCurrentAnimatorStateInfo(layer).State;

    /// <summary>Clips playing on the layer with their weights (current and, during a transition, next state).</summary>
    public void GetCurrentAnimatorClipInfo(int layer, List<AnimatorClipInfo> results)
    {
        // Cleared before the range check, so an unknown layer leaves an empty list and not old
        // entries.
        results.Clear();
        if ((uint)layer >= (uint)_layers.Length) return;
        var L = _layers[layer];
        float t = L.TransitionProgress;
        // At a progress of 0.25, the current state's clips are scaled by 0.75 and the next state's
        // by 0.25.
        AddClips(L.State, L.Next is null ? 1f : 1f - t, results);
        if (L.Next is not null) AddClips(L.Next, t, results);
    }

    private void AddClips(AnimatorState s, float scale, List<AnimatorClipInfo> results)
    {
        if (s.Motion is null || scale <= 0f) return;
        var w = Weights(s);
        var leaves = Leaves(s);
        for (int i = 0; i < w.Length; i++)
            if (w[i] > 0f) results.Add(new AnimatorClipInfo(leaves[i], w[i] * scale));
    }

    /// <summary>
    /// The length already includes the state's own speed; the speed parameter travels beside it as
    /// the multiplier, and the animator's Speed is in neither.
    /// </summary>
    private AnimatorStateInfo Info(AnimatorState s, float time) => new(s, time, BaseLength(s), SpeedMultiplier(s));

    public bool HasState(int layer, int stateHash) => _controller?.FindState(stateHash, layer) is not null;

    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime);

    /// <summary>Switches at once to the state (short name or full path hash); layer -1 takes the first layer having it.</summary>
    public void Play(int stateHash, int layer = -1, float normalizedTime = 0f)
    {
        var state = _controller?.FindState(stateHash, layer);
        if (state is null)
        {
            WarnOnce(stateHash ^ 0x5A5A5A5A, $"Animator.Play: no state with hash {stateHash} on layer {layer}");
            return;
        }
        // Taken from the state that was found, since the argument may be -1.
        int li = state.Machine.LayerIndex;
        var L = _layers[li];
        // Moved before any callback: an update that is under way on this layer then stops, and a
        // Play nested in a callback below shows up as a further change.
        int version = ++L.Version;
        // Ends a running transition at once. Its destination becomes current because the active
        // machines are already those of the destination, and the source gets the exit call it was
        // still owed.
        if (L.Next is not null)
        {
            var src = L.State;
            float srcTime = L.Time;
            L.State = L.Next;
            L.Time = L.NextTime;
            L.Next = null;
            StateCallback(Callback.Exit, src, srcTime, li);
            if (L.Version != version) return;
        }
        var from = L.State;
        // The machines change first, so the exit call below reaches the old state and the machines
        // it shares with the new one, but not those just left.
        SwitchMachines(from, state, li);
        if (L.Version != version) return;
        float t = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        StateCallback(Callback.Exit, from, L.Time, li);
        if (L.Version != version) return;
        L.State = state;
        // Equal times mean that the jump itself can't count as crossing an exit time.
        L.Time = L.PrevTime = t;
        StateCallback(Callback.Enter, state, t, li);
    }

    // ---- behaviours ----------------------------------------------------------------------------------------------

    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        // Returns the first match in the controller's order of behaviours.
        foreach (var b in _behaviours)
            if (b is T t) return t;
        return null;
    }

    public T[] GetBehaviours<T>() where T : StateMachineBehaviour
    {
        // Allocates a list and an array on every call, so a per-frame caller should keep the
        // result.
        var list = new List<T>();
        foreach (var b in _behaviours)
            if (b is T t) list.Add(t);
        return list.ToArray();
    }

    private enum Callback { Enter, Update, Exit }

    /// <summary>
    /// Tells the state's own behaviours first, then its active machines from the innermost
    /// outwards, all with the same info taken before the first call.
    /// </summary>
    private void StateCallback(Callback kind, AnimatorState state, float time, int layer)
    {
        if (!HasListeners(state)) return;
        var info = Info(state, time);
        Deliver(_stateBehaviours[state.Index], kind, info, layer);
        for (var m = state.Machine; m is not null; m = m.Parent)
            if (_machineActive[m.Index]) Deliver(_machineBehaviours[m.Index], kind, info, layer);
    }

    // Most states have no behaviour on them or their active machines; their callbacks need no state info.
    private bool HasListeners(AnimatorState state)
    {
        if (!state.Listened) return false;
        if (_stateBehaviours[state.Index].Length > 0) return true;
        for (var m = state.Machine; m is not null; m = m.Parent)
            if (_machineActive[m.Index] && _machineBehaviours[m.Index].Length > 0) return true;
        return false;
    }

    private void Deliver(StateMachineBehaviour[] list, Callback kind, in AnimatorStateInfo info, int layer)
    {
        foreach (var b in list)
        {
            switch (kind)
            {
                case Callback.Enter: b.OnStateEnter(this, info, layer); break;
                case Callback.Update: b.OnStateUpdate(this, info, layer); break;
                default: b.OnStateExit(this, info, layer); break;
            }
        }
    }

    /// <summary>Tells machines that the playing state leaves (innermost first) and those it enters (outermost first).</summary>
    private void SwitchMachines(AnimatorState from, AnimatorState to, int layer)
    {
        // Leaves machines upwards until one contains the target, then enters downwards. From
        // Root/A/B to a state in Root/C, B and A are exited and C is entered; Root is untouched.
        int version = _layers[layer].Version;
        for (var m = from.Machine; m is not null; m = m.Parent)
        {
            if (m.Parent is null || m.Contains(to)) break;
            if (!_machineActive[m.Index]) continue;
            // Cleared before the calls, so that a switch made from inside a callback doesn't exit
            // this machine a second time.
            _machineActive[m.Index] = false;
            bool abrupt = !_normalExit[m.Index];
            foreach (var b in _machineBehaviours[m.Index])
            {
                if (abrupt) b.OnStateMachineAbruptExit(this, m.PathHash);
                b.OnStateMachineExit(this, m.PathHash);
            }
            // A callback has switched the layer again, and that inner switch has already settled
            // the machines, so nothing more is entered here.
            if (_layers[layer].Version != version) break;
        }
        // The marks apply to this switch only; a leftover one would make a later abrupt exit look
        // normal.
        Array.Clear(_normalExit);
        if (_layers[layer].Version == version) EnterMachines(from.Machine, to, layer);
    }

    private void EnterMachines(AnimatorStateMachine common, AnimatorState to, int layer)
    {
        int depth = 0;
        // Collects from the innermost machine up to the first active one; the loop below runs
        // backwards so that outer machines are entered first.
        for (var m = to.Machine; m is not null && !_machineActive[m.Index]; m = m.Parent) _pathScratch[depth++] = m;
        int version = _layers[layer].Version;
        for (int i = depth - 1; i >= 0; i--)
        {
            var m = _pathScratch[i]!;
            _machineActive[m.Index] = true;
            foreach (var b in _machineBehaviours[m.Index]) b.OnStateMachineEnter(this, m.PathHash);
            if (_layers[layer].Version != version) return;
        }
    }

    // ---- transitions ---------------------------------------------------------------------------------------------

    private bool Holds(AnimatorTransition t)
    {
        // All conditions must hold, so a transition without any always does.
        foreach (var c in t.Conditions)
            if (!c.Holds(_params[c.Parameter])) return false;
        return true;
    }

    /// <summary>
    /// Resets only the triggers this transition tests. Others stay set for later transitions.
    /// </summary>
    private void ConsumeTriggers(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
            if (_controller!.ParameterList[c.Parameter].Type == AnimatorParameterType.Trigger) _params[c.Parameter] = 0f;
    }

    /// <summary>
    /// Takes the first entry transition that holds, otherwise the default state or, by recursion,
    /// the default machine. A machine therefore needs one of the two defaults.
    /// </summary>
    private AnimatorState Enter(AnimatorStateMachine m)
    {
        foreach (var e in m.EntryTransitions)
        {
            if (!Holds(e)) continue;
            ConsumeTriggers(e);
            return Target(e);
        }
        return m.DefaultState ?? Enter(m.DefaultMachine!);
    }

    private AnimatorState ExitFrom(AnimatorStateMachine m)
    {
        _normalExit[m.Index] = true;
        // Leaving the root machine starts it over through its entry.
        if (m.Parent is null) return Enter(m);
        foreach (var x in m.ExitTransitions)
        {
            if (!Holds(x)) continue;
            ConsumeTriggers(x);
            return Target(x);
        }
        // With no exit transition that holds, the parent is entered afresh through its own entry
        // transitions and default.
        return Enter(m.Parent);
    }

    /// <summary>
    /// Follows machine entries and exits until a concrete state is reached, consuming triggers on
    /// the way. It makes no callbacks; Fire does that afterwards.
    /// </summary>
    private AnimatorState Target(AnimatorTransition t) => t.Kind switch
    {
        TransitionTarget.State => t.DestinationState!,
        TransitionTarget.StateMachine => Enter(t.DestinationStateMachine!),
        _ => ExitFrom(t.Owner),
    };

    private bool ExitTimeReached(AnimatorTransition t, LayerRuntime L)
    {
        if (!t.HasExitTime) return true;
        float e = t.ExitTime;
        // A looping state meets an exit time below 1 again in every loop. An exit time of 1 or
        // more is a single point on the cumulative time, so 2.5 waits for two and a half loops.
        bool loops = e < 1f && L.State.Motion is not null && IsLooping(L.State);
        if (!loops) return L.Time >= e;
        // Sorting the two times lets reversed playback cross an exit time too.
        float lo = MathF.Min(L.PrevTime, L.Time), hi = MathF.Max(L.PrevTime, L.Time);
        // Asks whether a whole number plus e was passed. With e 0.75, a step from 1.7 to 1.8
        // compares floor(1.05) = 1 with floor(0.95) + 1 = 1 and succeeds; the next step to 1.9
        // needs 2 and fails.
        return hi > lo && MathF.Floor(hi - e) >= MathF.Floor(lo - e) + 1f;
    }

    private bool TryTransitions(LayerRuntime L, int layer)
    {
        var root = _controller!.LayerList[layer].StateMachine;
        // A quick way out: when the gate parameter's value isn't among the listed ones, the whole
        // list is skipped. The values must be in ascending order for the binary search, and a
        // negative gate means there is none.
        if (root.AnyStateGate < 0 || Array.BinarySearch(root.AnyStateGateValues, _params[root.AnyStateGate]) >= 0)
        {
            // Any-state transitions come before the state's own, and the first that holds wins, so
            // list order is priority. Their exit times are not looked at here.
            foreach (var t in root.AnyStateTransitions)
            {
                if (!Holds(t)) continue;
                if (!t.CanTransitionToSelf && IsSelf(t, L.State)) continue;
                Fire(L, t, layer);
                return true;
            }
        }
        foreach (var t in L.State.Transitions)
        {
            if (!ExitTimeReached(t, L) || !Holds(t)) continue;
            Fire(L, t, layer);
            return true;
        }
        return false;
    }

    /// <summary>
    /// A transition into a machine counts as self when that machine contains the playing state.
    /// </summary>
    private static bool IsSelf(AnimatorTransition t, AnimatorState current) =>
        t.Kind == TransitionTarget.State ? t.DestinationState == current : t.DestinationStateMachine!.Contains(current);

    private void Fire(LayerRuntime L, AnimatorTransition t, int layer)
    {
        // Done before the target is resolved, so an entry transition testing the same trigger no
        // longer sees it set.
        ConsumeTriggers(t);
        var from = L.State;
        var to = Target(t);
        int version = ++L.Version;
        // Machines switch when the transition starts, not when it ends. That is why UpdateLayer
        // sends only the state's exit call at the end.
        SwitchMachines(from, to, layer);
        if (L.Version != version) return;
        // Either seconds or a share of the source state's length: 0.25 of a 1.2 s state gives 0.3
        // s.
        float length = t.HasFixedDuration ? t.Duration : t.Duration * BaseLength(from);
        // An instant cut: the source exits, then the target enters, and Next is never set.
        if (length <= 0f)
        {
            StateCallback(Callback.Exit, from, L.Time, layer);
            if (L.Version != version) return;
            L.State = to;
            L.Time = L.PrevTime = t.Offset;
            StateCallback(Callback.Enter, to, L.Time, layer);
            return;
        }
        // From here on both states advance. The destination is told of its entry now, while the
        // source hears its exit only when the blend is done.
        L.Next = to;
        L.NextTime = t.Offset;
        L.TransitionElapsed = 0f;
        L.TransitionLength = length;
        StateCallback(Callback.Enter, to, L.NextTime, layer);
    }

    // ---- time ----------------------------------------------------------------------------------------------------

    private static AnimationClip[] Leaves(AnimatorState s) => s.Leaves;

    /// <summary>
    /// Returns the cached array itself, valid until the next recomputation, so whoever needs the
    /// weights later must copy them as HoldWeights does. The state must have a motion.
    /// </summary>
    private ReadOnlySpan<float> Weights(AnimatorState s)
    {
        int i = s.Index;
        if (_stateWeightsVersion[i] != _paramVersion)
        {
            var view = ParamView;
            // On the first use the stored inputs are just zeros, so matching them proves nothing
            // and the weights must be computed.
            bool same = _stateWeightsVersion[i] != 0;
            var inputs = _stateWeightInputs[i];
            var used = s.WeightParameters;
            for (int k = 0; k < used.Length; k++)
            {
                float v = view[used[k]];
                // Compares bits, so that a NaN equals itself and doesn't force a recomputation
                // each time.
                if (BitConverter.SingleToInt32Bits(v) == BitConverter.SingleToInt32Bits(inputs[k])) continue;
                inputs[k] = v;
                same = false;
            }
            if (!same)
            {
                s.Motion!.ComputeWeights(view, 1f, _stateWeights[i]);
                _stateRootScaleKnown[i] = false;
            }
            // Noted even when nothing was recomputed, so the inputs aren't compared again until a
            // float parameter changes.
            _stateWeightsVersion[i] = _paramVersion;
        }
        return _stateWeights[i];
    }

    private static bool IsLooping(AnimatorState s) => s.Loops;

    /// <summary>Seconds per loop at speed 1 with the current blend weights; a state without motion lasts one second.</summary>
    private float BlendedDuration(AnimatorState s)
    {
        if (s.Motion is null) return 1f;
        if (s.Motion is ClipMotion c) return c.Clip.Duration;
        var w = Weights(s);
        var leaves = Leaves(s);
        float d = 0f;
        // Leaves share one normalised time and so stay in step; the loop length is their weighted
        // mean. Weights 0.25 and 0.75 on clips of 1.0 s and 0.6 s give 0.25 + 0.45 = 0.7 s.
        for (int i = 0; i < w.Length; i++) d += w[i] * leaves[i].Duration;
        return d > 0f ? d : 1f;
    }

    /// <summary>
    /// Takes the size of the speed, so a reversed state has a positive length, and a speed of 0
    /// counts as 1 to avoid dividing by zero.
    /// </summary>
    private float BaseLength(AnimatorState s) => BlendedDuration(s) / (MathF.Abs(s.Speed) > 0f ? MathF.Abs(s.Speed) : 1f);

    private float SpeedMultiplier(AnimatorState s) => s.SpeedParameter >= 0 ? ParamView[s.SpeedParameter] : 1f;

    private float EffectiveSpeed(AnimatorState s) => Speed * s.Speed * SpeedMultiplier(s);

    private float Advance(AnimatorState s, float time, float dt)
    {
        // At speed 1.5 on a 0.6 s clip, a step of 0.02 s adds 0.05. The result isn't wrapped or
        // capped at 1, because exit times and events work on the cumulative time.
        float t = time + dt * EffectiveSpeed(s) / BlendedDuration(s);
        // Only the lower end is held, so a reversed one-shot clip rests at its start.
        if (!IsLooping(s) && t < 0f) t = 0f;
        return t;
    }

    private void FireEvents(AnimatorState s, float from, float to, int layer)
    {
        if (s.Motion is null || from == to) return;
        // Only the leaf with the most weight sends events, so a blend of similar clips doesn't
        // send each one several times.
        var clip = Dominant(s);
        if (clip.Events.Count == 0) return;
        int version = _layers[layer].Version;
        bool forward = to > from;
        float lo = forward ? from : to, hi = forward ? to : from;
        // Half-open so that an event on a loop boundary fires once: [from, to) forwards, (to, from] backwards.
        int kFirst = clip.Loop ? (int)MathF.Floor(lo) : 0;
        int kLast = clip.Loop ? (int)MathF.Floor(hi) : 0;
        // Bounds the work after a huge step: at most the 65 highest loop numbers are searched.
        if (kLast - kFirst > 64) kFirst = kLast - 64;
        for (int step = 0; step <= kLast - kFirst; step++)
        {
            // Loops and events are visited in the direction of play, so events go out in the order
            // they are passed.
            int k = forward ? kFirst + step : kLast - step;
            for (int j = 0; j < clip.Events.Count; j++)
            {
                var e = clip.Events[forward ? j : clip.Events.Count - 1 - j];
                // Places the event on the cumulative time: at 0.3 s of a 1.2 s clip in loop 2 it
                // lies at 2.25, so a step from 2.2 to 2.3 sends it.
                float x = k + e.Time / clip.Duration;
                bool hit = forward ? x >= lo && x < hi : x > lo && x <= hi;
                if (!hit) continue;
                SendEvent(e);
                // The receiver has switched the state, so the remaining events belong to a state
                // no longer playing.
                if (_layers[layer].Version != version) return;
            }
        }
    }

    private AnimationClip Dominant(AnimatorState s)
    {
        var leaves = Leaves(s);
        if (leaves.Length == 1) return leaves[0];
        var w = Weights(s);
        int best = 0;
        for (int i = 1; i < w.Length; i++)
            if (w[i] > w[best]) best = i;
        return leaves[best];
    }

    private void SendEvent(AnimationEvent e)
    {
        EventObserver?.Invoke(e);
        DispatchEvent(e);
    }


    /// <summary>Advances the state machines by <paramref name="deltaTime"/> seconds and evaluates pose and root motion.</summary>
    public void Update(float deltaTime)
    {
        if (_controller is null) return;
        if (_recorderMode == AnimatorRecorderMode.Playback)
        {
            // State machines, transitions and clip events don't run here; the recorded frame takes
            // their place.
            ApplyPlaybackFrame();
            return;
        }
        // A bad step counts as no time. The layers still run, so parameter changes can start
        // transitions while time stands still.
        if (!float.IsFinite(deltaTime) || deltaTime < 0f) deltaTime = 0f;
        for (int i = 0; i < _layers.Length; i++) UpdateLayer(_layers[i], i, deltaTime);
        // Runs once all layers have settled, so the snapshot includes switches made by callbacks,
        // and before MoveRoot so that the deltas are those of this step.
        Evaluate(deltaTime);
        if (ApplyRootMotion) MoveRoot();
        // A paused game (no time passing) must not push the recent past out of the replay buffer.
        if (_recorderMode == AnimatorRecorderMode.Record && deltaTime > 0f) RecordFrame(deltaTime);
    }

    private void UpdateLayer(LayerRuntime L, int layer, float dt)
    {
        int version = L.Version;
        var current = L.State;
        L.PrevTime = L.Time;
        L.Time = Advance(current, L.Time, dt);
        FireEvents(current, L.PrevTime, L.Time, layer);
        if (L.Version != version) return;
        if (L.Next is { } next)
        {
            float before = L.NextTime;
            L.NextTime = Advance(next, before, dt);
            FireEvents(next, before, L.NextTime, layer);
            if (L.Version != version) return;
            // Uses the size of the speed, so a transition still completes when the animator plays
            // backwards.
            L.TransitionElapsed += dt * MathF.Abs(Speed);
            // The small tolerance absorbs rounding in the summed steps, which could otherwise hold
            // the transition open for one more update.
            if (L.TransitionElapsed >= L.TransitionLength - 1e-6f)
            {
                float sourceTime = L.Time;
                // The destination is made current before the source's exit call, so listeners
                // already see the new state; the source's last time is kept aside for that call.
                L.State = next;
                L.Time = L.NextTime;
                // Keeps the destination's step of this update, so an exit time it crossed just now
                // still counts below.
                L.PrevTime = before;
                L.Next = null;
                version = ++L.Version;
                StateCallback(Callback.Exit, current, sourceTime, layer);
                if (L.Version != version) return;
            }
        }
        // A running transition isn't interrupted by others. One that has just ended may be
        // followed by the next in the same update.
        if (L.Next is null)
        {
            TryTransitions(L, layer);
            // Read again because firing moves the version itself; the check below is then about
            // the update callback only.
            version = L.Version;
        }
        StateCallback(Callback.Update, L.State, L.Time, layer);
        if (L.Version != version || L.Next is null) return;
        StateCallback(Callback.Update, L.Next, L.NextTime, layer);
    }

    // ---- pose and root motion ------------------------------------------------------------------------------------

    private bool Sample(AnimatorState s, float time, Pose into, float[] heldWeights, uint bones)
    {
        // False tells EvaluatePose that the target pose wasn't written and must not be used.
        if (s.Motion is null) return false;
        var leaves = Leaves(s);
        if (leaves.Length == 1)
        {
            leaves[0].SamplePose(time, into, bones);
            return true;
        }
        // Uses the weights held in the snapshot, since the parameters may have changed since. The
        // array can be longer than this state's leaf count.
        var weights = heldWeights.AsSpan(0, leaves.Length);
        float total = 0f;
        for (int i = 0; i < weights.Length; i++)
        {
            float w = weights[i];
            // Leaves that would not show are not sampled.
            if (w <= 0.001f) continue;
            if (total == 0f) leaves[i].SamplePose(time, into, bones);
            else
            {
                leaves[i].SamplePose(time, _scratchLeaf, bones);
                // A running weighted mean. With weights 0.5, 0.3 and 0.2, the second leaf blends
                // in by 0.3 / 0.8 = 0.375 and the third by 0.2 / 1.0 = 0.2, so each ends at its
                // own share.
                into.BlendTowards(_scratchLeaf, w / (total + w), bones);
            }
            total += w;
        }
        return total > 0f;
    }

    private void RootVelocity(AnimatorState s, float time, float scale, ref Vector3 velocity, ref float turn)
    {
        if (s.Motion is null || scale <= 0f) return;
        // Must come before the root scale is read, because recomputing the weights is what marks
        // the kept scale as outdated.
        var weights = Weights(s);
        // Root speed follows playback speed, so a clip at half speed covers half the ground per
        // second and a reversed one moves backwards.
        float k = scale * EffectiveSpeed(s);
        if (s.Motion is BlendTree tree)
        {
            if (!_stateRootScaleKnown[s.Index])
            {
                _stateRootScale[s.Index] = tree.RootScale(ParamView);
                _stateRootScaleKnown[s.Index] = true;
            }
            k *= _stateRootScale[s.Index];
        }
        var leaves = Leaves(s);
        for (int i = 0; i < weights.Length; i++)
        {
            if (weights[i] == 0f || !leaves[i].HasRootMotion) continue;
            leaves[i].SampleRootMotion(time, out var v, out float r);
            velocity += v * (weights[i] * k);
            turn += r * (weights[i] * k);
        }
    }

    private void Evaluate(float dt)
    {
        // The inputs now held must survive, so this update fills the other set. The sets swap
        // places instead of being copied.
        if (ReferenceEquals(_poseInputs, _heldInputs)) (_poseInputs, _otherInputs) = (_otherInputs ?? new PoseInputs(), _poseInputs);
        // Only the snapshot is taken here; blending waits for EnsurePose and is skipped if nobody
        // reads the pose.
        CapturePose(_poseInputs);
        _poseStale = true;

        // Root motion comes from the base layer only.
        var velocity = Vector3.Zero;
        float turn = 0f;
        if (_layers.Length > 0)
        {
            var L0 = _layers[0];
            float t = L0.TransitionProgress;
            RootVelocity(L0.State, L0.Time, L0.Next is null ? 1f : 1f - t, ref velocity, ref turn);
            if (L0.Next is not null) RootVelocity(L0.Next, L0.NextTime, t, ref velocity, ref turn);
        }
        // The sampled speeds are per second, so a step of 0.02 s at 5 m/s gives 0.1 m, and a step
        // of 0 gives none.
        DeltaPosition = velocity * dt;
        DeltaYaw = turn * dt;
        _poseVersion++;
    }

    private void EnsurePose()
    {
        if (!_poseStale) return;
        _poseStale = false;
        EvaluatePose(_poseInputs, _pose);
    }

    /// <summary>
    /// Keeps what the current pose is made from, until the next hold, so that <see cref="EvaluateHeldPose"/> gives this
    /// very pose later, whatever the animator has done since. One hold at a time.
    /// </summary>
    public void HoldPose()
    {
        // A stale pose is still fully described by its inputs, so keeping a reference is enough.
        // Otherwise the finished pose is copied, as it may have been set directly and not from the
        // inputs.
        if (_poseStale)
        {
            _heldInputs = _poseInputs;
            return;
        }
        _evaluatedInputs ??= new PoseInputs();
        _evaluatedInputs.HoldEvaluated(_pose);
        _heldInputs = _evaluatedInputs;
    }

    /// <summary>Works out the pose <see cref="HoldPose"/> last held (the current pose when none was).</summary>
    public void EvaluateHeldPose(Pose into)
    {
        if (_heldInputs is { } held) EvaluatePose(held, into);
        else into.CopyFrom(CurrentPose);
    }

    private void EvaluatePose(PoseInputs held, Pose into)
    {
        if (held.Evaluated is { } evaluated)
        {
            into.CopyFrom(evaluated);
            return;
        }
        uint bones = held.Bones;
        for (int i = 0; i < held.LayerCount; i++)
        {
            ref var h = ref held.Layers[i];
            float weight = i == 0 ? 1f : h.Weight;
            // Besides saving work this is required: CapturePose doesn't copy blend weights for
            // layers above the base that carry no weight.
            if (weight <= 0f) continue;
            var state = h.State;
            var next = h.Next;
            bool hasCur = Sample(state, h.Time, _scratchA, h.StateWeights, bones);
            bool hasNext = next is not null && Sample(next, h.NextTime, _scratchB, h.NextWeights, bones);
            float t = h.Progress;
            if (i == 0)
            {
                // The base layer owns every bone: what its clips do not key stays at the bind pose.
                into.SetBind();
                if (hasCur && hasNext) { _scratchA.BlendTowards(_scratchB, t, bones); into.CopyFrom(_scratchA, bones); }
                else if (hasCur) into.BlendTowards(_scratchA, next is null ? 1f : 1f - t, bones);
                else if (hasNext) into.BlendTowards(_scratchB, t, bones);
                continue;
            }
            var layer = held.Controller!.LayerList[i];
            // The extra index after the last bone stands for the root offset, which follows the
            // layer's setting for the pelvis.
            for (int b = 0; b <= HumanoidSkeleton.BoneCount; b++)
            {
                bool root = b == HumanoidSkeleton.BoneCount;
                if (!root && (bones & (1u << b)) == 0) continue;
                if (!layer.Affects(root ? HumanBone.Pelvis : (HumanBone)b)) continue;
                bool ca = hasCur && state.Animated[b];
                bool na = hasNext && next!.Animated[b];
                if (!ca && !na) continue;
                // How much of the transition keys this bone. If only the next state does, at
                // progress 0.25 on a layer of weight 0.8, the bone moves 0.2 of the way and the
                // layers below keep the rest.
                float cover = next is null || (ca && na) ? 1f : na ? t : 1f - t;
                float w = weight * cover;
                if (root)
                {
                    var target = ca && na ? Vector3.Lerp(_scratchA.RootOffset, _scratchB.RootOffset, t) : na ? _scratchB.RootOffset : _scratchA.RootOffset;
                    into.RootOffset = Vector3.Lerp(into.RootOffset, target, w);
                }
                else
                {
                    var target = ca && na
                        ? Quaternion.Lerp(_scratchA.LocalRotations[b], _scratchB.LocalRotations[b], t)
                        : na ? _scratchB.LocalRotations[b] : _scratchA.LocalRotations[b];
                    // Blends over what lower layers left in the pose, so layers must be worked
                    // through in ascending order.
                    into.LocalRotations[b] = Quaternion.Lerp(into.LocalRotations[b], target, w);
                }
            }
        }
    }

    private void CapturePose(PoseInputs p)
    {
        var c = _controller!;
        // Also clears Evaluated, without which a set once used for a finished pose would keep
        // returning that pose.
        p.Prepare(c, _layers.Length, _maxLeaves);
        p.Bones = EvaluatedBones;
        for (int i = 0; i < _layers.Length; i++)
        {
            var L = _layers[i];
            ref var h = ref p.Layers[i];
            h.State = L.State;
            h.Next = L.Next;
            h.Time = L.Time;
            h.NextTime = L.NextTime;
            h.Progress = L.TransitionProgress;
            h.Weight = L.Weight;
            // Such a layer won't be evaluated, so its weights needn't be worked out.
            if (i > 0 && L.Weight <= 0f) continue;
            HoldWeights(L.State, h.StateWeights);
            if (L.Next is not null) HoldWeights(L.Next, h.NextWeights);
        }
    }

    // The blend weights are those of the parameters now: they may change before the pose is worked out.
    private void HoldWeights(AnimatorState s, float[] into)
    {
        // Sample reads no weights for a single clip, so the buffer may keep old values.
        if (s.Motion is null || s.Leaves.Length <= 1) return;
        Weights(s).CopyTo(into);
    }
}

/// <summary>What one pose of an animator is made from (states, times, blend weights), held to be worked out later.</summary>
internal sealed class PoseInputs
{
    /// <summary>
    /// Kept in an array and filled by reference, so that the two weight buffers are reused from one
    /// capture to the next.
    /// </summary>
    internal struct Layer
    {
        public AnimatorState State;
        public AnimatorState? Next;
        public float Time, NextTime, Progress, Weight;
        public float[] StateWeights, NextWeights;
    }

    internal AnimatorController? Controller;
    internal int LayerCount;
    internal uint Bones;
    internal Layer[] Layers = [];
    // Set when the pose was already worked out (or set from a recording) when it was held.
    internal Pose? Evaluated;
    /// <summary>
    /// Survives when Prepare clears Evaluated, so that later holds reuse the same Pose.
    /// </summary>
    private Pose? _evaluatedCopy;

    /// <summary>Room for a controller's layers and blend leaves; only a first use or another controller allocates.</summary>
    internal void Prepare(AnimatorController controller, int layers, int maxLeaves)
    {
        Evaluated = null;
        // The leaf count needn't be compared, since it comes from the controller and that is the
        // same one.
        if (ReferenceEquals(controller, Controller) && layers == LayerCount) return;
        Controller = controller;
        LayerCount = layers;
        if (Layers.Length < layers) Array.Resize(ref Layers, layers);
        for (int i = 0; i < layers; i++)
        {
            ref var layer = ref Layers[i];
            // Buffers only grow, so a change to a smaller controller keeps the larger ones.
            if (layer.StateWeights is null || layer.StateWeights.Length < maxLeaves) layer.StateWeights = new float[maxLeaves];
            if (layer.NextWeights is null || layer.NextWeights.Length < maxLeaves) layer.NextWeights = new float[maxLeaves];
        }
    }

    internal void HoldEvaluated(Pose pose)
    {
        (_evaluatedCopy ??= new Pose()).CopyFrom(pose);
        Evaluated = _evaluatedCopy;
        // A finished pose needs neither controller nor layers. Dropping them lets go of the
        // controller and keeps Prepare from taking its early return.
        Controller = null;
        LayerCount = 0;
    }
}
