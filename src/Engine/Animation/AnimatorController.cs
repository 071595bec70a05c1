using System.Globalization;
using System.Text.Json;

namespace Gainline.Engine.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue, int index)
    {
        Name = name;
        Hash = Animator.StringToHash(name);
        Type = type;
        DefaultValue = defaultValue;
        Index = index;
    }

    public string Name { get; }
    public int Hash { get; }
    public AnimatorParameterType Type { get; }
    /// <summary>Ints and bools are held as floats (bool: 0 or 1).</summary>
    public float DefaultValue { get; }
    internal int Index { get; }
}

internal enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

internal readonly record struct TransitionCondition(int Parameter, ConditionMode Mode, float Threshold)
{
    public bool Holds(float value) => Mode switch
    {
        ConditionMode.If => value != 0f,
        ConditionMode.IfNot => value == 0f,
        ConditionMode.Greater => value > Threshold,
        ConditionMode.Less => value < Threshold,
        ConditionMode.Equals => value == Threshold,
        _ => value != Threshold,
    };
}

internal enum TransitionTarget { State, StateMachine, Exit }

public sealed class AnimatorTransition
{
    internal TransitionCondition[] Conditions = [];
    internal TransitionTarget Kind;
    internal string TargetName = "";
    internal AnimatorStateMachine Owner = null!;

    public AnimatorState? DestinationState { get; internal set; }
    public AnimatorStateMachine? DestinationStateMachine { get; internal set; }
    public bool IsExit => Kind == TransitionTarget.Exit;
    public bool HasExitTime { get; internal set; }
    /// <summary>Normalised time of the source state; below 1 on a looping state it applies on every loop.</summary>
    public float ExitTime { get; internal set; }
    /// <summary>Blend time: seconds when <see cref="HasFixedDuration"/>, else a fraction of the source state's length.</summary>
    public float Duration { get; internal set; }
    public bool HasFixedDuration { get; internal set; } = true;
    /// <summary>Normalised start time of the destination.</summary>
    public float Offset { get; internal set; }
    /// <summary>Any-state only: may fire while the destination (or a state inside the destination machine) is playing.</summary>
    public bool CanTransitionToSelf { get; internal set; }
}

public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimatorStateMachine machine, int index)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Machine = machine;
        FullPath = machine.Path + "." + name;
        FullPathHash = Animator.StringToHash(FullPath);
        Index = index;
    }

    public string Name { get; }
    public int NameHash { get; }
    /// <summary>"Layer.Machine.State".</summary>
    public string FullPath { get; }
    public int FullPathHash { get; }
    public AnimatorStateMachine Machine { get; }
    public string? Tag { get; internal set; }
    public int TagHash { get; internal set; }
    public float Speed { get; internal set; } = 1f;
    internal int SpeedParameter = -1;
    internal Motion? Motion;
    internal AnimationClip[] Leaves = [];
    /// <summary>Parameters the blend weights depend on.</summary>
    internal int[] WeightParameters = [];
    /// <summary>Every clip of the motion loops (a blend of looping and one-shot clips plays once).</summary>
    internal bool Loops;
    /// <summary>Bones keyed by any clip of the motion; the last entry stands for the root offset.</summary>
    internal readonly bool[] Animated = new bool[HumanoidSkeleton.BoneCount + 1];
    internal readonly List<AnimatorTransition> Transitions = [];
    internal readonly List<BehaviourDefinition> Behaviours = [];
    /// <summary>The state or one of the machines it sits in has behaviours.</summary>
    internal bool Listened;
    internal int Index;
    internal AnimationEventTimes EventTimes = AnimationEventTimes.Empty;

    public IReadOnlyList<AnimatorTransition> OutgoingTransitions => Transitions;
    public bool HasMotion => Motion is not null;
}

public sealed class AnimatorStateMachine
{
    internal AnimatorStateMachine(string name, AnimatorStateMachine? parent, string path, int index, int layer)
    {
        Name = name;
        Parent = parent;
        Path = path;
        PathHash = Animator.StringToHash(path);
        Index = index;
        LayerIndex = layer;
        Depth = parent is null ? 0 : parent.Depth + 1;
    }

    public string Name { get; }
    public string Path { get; }
    public int PathHash { get; }
    public AnimatorStateMachine? Parent { get; }
    public int LayerIndex { get; }
    internal int Depth;
    internal int Index;
    internal readonly List<AnimatorState> States = [];
    internal readonly List<AnimatorStateMachine> Machines = [];
    internal string? DefaultName;
    internal AnimatorState? DefaultState;
    internal AnimatorStateMachine? DefaultMachine;
    internal readonly List<AnimatorTransition> EntryTransitions = [];
    internal readonly List<AnimatorTransition> ExitTransitions = [];
    internal readonly List<AnimatorTransition> AnyStateTransitions = [];
    // When every any-state transition needs one parameter to equal one of a few values (the action index), that
    // parameter and the values sorted: a value among none of them rules out every any-state transition at once.
    internal int AnyStateGate = -1;
    internal float[] AnyStateGateValues = [];
    internal readonly List<BehaviourDefinition> Behaviours = [];
    internal AnimationEventTimes EventTimes = AnimationEventTimes.Empty;

    public IReadOnlyList<AnimatorState> ChildStates => States;
    public IReadOnlyList<AnimatorStateMachine> ChildStateMachines => Machines;

    public bool Contains(AnimatorState state)
    {
        for (var m = state.Machine; m is not null; m = m.Parent)
            if (m == this) return true;
        return false;
    }
}

public sealed class AnimatorLayer
{
    internal AnimatorLayer(string name, int index, float weight, bool[]? mask, AnimatorStateMachine root)
    {
        Name = name;
        Index = index;
        DefaultWeight = weight;
        Mask = mask;
        StateMachine = root;
    }

    public string Name { get; }
    public int Index { get; }
    public float DefaultWeight { get; }
    /// <summary>Bones this layer writes; null means every bone.</summary>
    internal bool[]? Mask { get; }
    public bool Affects(HumanBone bone) => Mask is null || Mask[(int)bone];
    public AnimatorStateMachine StateMachine { get; }
    internal readonly List<AnimatorState> AllStates = [];
    internal readonly List<AnimatorStateMachine> AllMachines = [];
}

/// <summary>A controller asset: parameters and layers of state machines. Shared by every animator that uses it.</summary>
public sealed class AnimatorController
{
    internal readonly List<AnimatorParameter> ParameterList = [];
    internal readonly Dictionary<int, int> ParameterByHash = [];
    internal readonly List<AnimatorLayer> LayerList = [];
    internal readonly List<AnimatorState> AllStates = [];
    internal readonly List<AnimatorStateMachine> AllMachines = [];
    internal readonly List<BehaviourDefinition> AllBehaviours = [];
    internal int MaxDepth;

    internal AnimatorController(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => ParameterList;
    public IReadOnlyList<AnimatorLayer> Layers => LayerList;
    /// <summary>Every baked event time of every state, keyed by the hash of "State/Function".</summary>
    public AnimationEventTimes EventTimes { get; internal set; } = AnimationEventTimes.Empty;

    public AnimatorParameter? FindParameter(string name) =>
        ParameterByHash.TryGetValue(Animator.StringToHash(name), out int i) ? ParameterList[i] : null;

    // Open addressing over the parameter hashes: animators look a parameter up for every get and set.
    private int[] _slotHashes = [];
    private int[] _slotIndices = [];
    // Each slot's parameter type, so a get or set checks it without reaching the parameter itself.
    private AnimatorParameterType[] _slotTypes = [];
    private int _slotShift;
    private int _slotsFor = -1;

    /// <summary>Index and type of the parameter with this hash; index -1 when there is none.</summary>
    internal int ParameterIndex(int hash, out AnimatorParameterType type)
    {
        if (_slotsFor != ParameterByHash.Count) BuildSlots();
        int mask = _slotIndices.Length - 1;
        for (int i = (int)(((uint)hash * 2654435769u) >> _slotShift); ; i = (i + 1) & mask)
        {
            int index = _slotIndices[i];
            if (index < 0)
            {
                type = default;
                return -1;
            }
            if (_slotHashes[i] == hash)
            {
                type = _slotTypes[i];
                return index;
            }
        }
    }

    private void BuildSlots()
    {
        int bits = 4;
        while ((1 << bits) < ParameterByHash.Count * 4) bits++;
        _slotHashes = new int[1 << bits];
        _slotIndices = new int[1 << bits];
        _slotTypes = new AnimatorParameterType[1 << bits];
        Array.Fill(_slotIndices, -1);
        _slotShift = 32 - bits;
        int mask = (1 << bits) - 1;
        foreach (var (hash, index) in ParameterByHash)
        {
            int i = (int)(((uint)hash * 2654435769u) >> _slotShift);
            while (_slotIndices[i] >= 0) i = (i + 1) & mask;
            _slotHashes[i] = hash;
            _slotIndices[i] = index;
            _slotTypes[i] = ParameterList[index].Type;
        }
        _slotsFor = ParameterByHash.Count;
    }

    /// <summary>A state by short name, "Layer.Machine.State" path, or the hash of either; first match in layer order.</summary>
    public AnimatorState? FindState(int hash, int layer = -1)
    {
        foreach (var l in LayerList)
        {
            if (layer >= 0 && l.Index != layer) continue;
            foreach (var s in l.AllStates)
                if (s.NameHash == hash || s.FullPathHash == hash) return s;
        }
        return null;
    }

    public AnimatorState? FindState(string name, int layer = -1) => FindState(Animator.StringToHash(name), layer);

    public static AnimatorController Parse(string json, string source, AnimationLibrary? library = null) =>
        ControllerBuilder.Build(AnimationLibrary.Parse<ControllerDto>(json, source), source, library ?? new AnimationLibrary());

    /// <summary>Loads assets/animators/&lt;name&gt;.json with the clips and poses of that folder; logs and returns null when malformed.</summary>
    public static AnimatorController? Load(string animatorsDirectory, string name, AnimationLibrary? library = null) =>
        Load(animatorsDirectory, name, library, null);

    /// <summary>
    /// Starts reading the controller file's record on another core (it names clips but needs none to be read), for
    /// <see cref="Load(string, string, AnimationLibrary?, Task{ControllerDto}?)"/> to build from once the clips are in.
    /// </summary>
    internal static Task<ControllerDto> ReadAhead(string animatorsDirectory, string name) => Task.Run(() => Read(animatorsDirectory, name));

    internal static AnimatorController? Load(string animatorsDirectory, string name, AnimationLibrary? library, Task<ControllerDto>? ahead)
    {
        string file = Path.Combine(animatorsDirectory, name + ".json");
        try
        {
            if (!IsPlainName(name)) throw new AnimationAssetException(name, "(name)", "controller names are plain file names");
            library ??= AnimationLibrary.LoadDirectory(animatorsDirectory);
            var dto = ahead?.GetAwaiter().GetResult() ?? Read(animatorsDirectory, name);
            return ControllerBuilder.Build(dto, Path.GetFileName(file), library);
        }
        catch (Exception e) when (e is AnimationAssetException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Animator controller '{name}' not loaded: {e.Message}");
            return null;
        }
    }

    private static ControllerDto Read(string animatorsDirectory, string name)
    {
        if (!IsPlainName(name)) throw new AnimationAssetException(name, "(name)", "controller names are plain file names");
        string file = Path.Combine(animatorsDirectory, name + ".json");
        return AnimationLibrary.Parse<ControllerDto>(File.ReadAllText(file), Path.GetFileName(file));
    }

    internal static bool IsPlainName(string name) =>
        name.Length > 0 && name.All(c => char.IsLetterOrDigit(c) || c is '_' or '-' or ' ');

    internal static string Describe(float v) => v.ToString(CultureInfo.InvariantCulture);
}

internal sealed class ControllerDto
{
    public List<ParameterDto>? Parameters { get; set; }
    public List<LayerDto>? Layers { get; set; }
}

internal sealed class ParameterDto
{
    public string Name { get; set; } = "";
    public string Type { get; set; } = "";
    public JsonElement? Default { get; set; }
}

internal sealed class LayerDto
{
    public string Name { get; set; } = "";
    public float Weight { get; set; } = 1f;
    public List<string>? Mask { get; set; }
    public MachineDto? StateMachine { get; set; }
}

internal sealed class MachineDto
{
    public string Name { get; set; } = "";
    public string? Default { get; set; }
    public List<StateDto>? States { get; set; }
    public List<MachineDto>? Machines { get; set; }
    public List<TransitionDto>? Entry { get; set; }
    public List<TransitionDto>? Transitions { get; set; }
    public List<TransitionDto>? AnyState { get; set; }
    public List<BehaviourDto>? Behaviours { get; set; }
}

internal sealed class StateDto
{
    public string Name { get; set; } = "";
    public string? Tag { get; set; }
    public string? Motion { get; set; }
    public BlendDto? Blend { get; set; }
    public float Speed { get; set; } = 1f;
    public string? SpeedParameter { get; set; }
    public List<TransitionDto>? Transitions { get; set; }
    public List<BehaviourDto>? Behaviours { get; set; }
}

internal sealed class BlendDto
{
    public string Parameter { get; set; } = "";
    public string? ParameterY { get; set; }
    public List<BlendChildDto>? Children { get; set; }
}

internal sealed class BlendChildDto
{
    public string? Motion { get; set; }
    public BlendDto? Blend { get; set; }
    public float Threshold { get; set; }
    public float[]? Position { get; set; }
}

internal sealed class TransitionDto
{
    public string To { get; set; } = "";
    public List<string>? Conditions { get; set; }
    public float? ExitTime { get; set; }
    public float Duration { get; set; }
    public bool FixedDuration { get; set; } = true;
    public float Offset { get; set; }
    public bool CanTransitionToSelf { get; set; }
}

internal sealed class BehaviourDto
{
    public string Type { get; set; } = "";
    public Dictionary<string, JsonElement>? Fields { get; set; }
}
