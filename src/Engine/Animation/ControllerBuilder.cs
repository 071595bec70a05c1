/*
 * Checks a parsed controller description and assembles an AnimatorController from it, throwing at
 * the first problem it meets. Build makes a one-use builder whose Run method fixes the order of
 * work. Parameters come first, because speeds, blends and conditions look them up while the layers
 * are read. BuildMachine then walks each layer's machines recursively, and Queue sets transitions
 * aside with their targets still as names. Once every state exists, later passes link those
 * targets, choose default children, gate any-state transitions, mark listened states and bake
 * event times.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Gainline.Engine.Animation;

/// <summary>Turns a parsed controller document into the runtime model, refusing anything it cannot run.</summary>
internal sealed class ControllerBuilder
{
    private const string kExitName = "Exit";
    /// <summary>
    /// Matched by exact case. Resolve tests for "Exit" before it looks at children, so a state of
    /// that name could not be reached by its plain name.
    /// </summary>
    private static readonly string[] s_reservedNames = [kExitName, "Entry", "Any State"];

    /// <summary>
    /// Keys are case-sensitive, and an entry that matches none is parsed as a single bone.
    /// UpperBody (12 bones) and Legs (6) together cover all 19 bones but the pelvis.
    /// </summary>
    private static readonly Dictionary<string, HumanBone[]> s_maskPresets = new(StringComparer.Ordinal)
    {
        ["UpperBody"] =
        [
            HumanBone.Spine, HumanBone.Chest, HumanBone.Neck, HumanBone.Head,
            HumanBone.LeftShoulder, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand,
            HumanBone.RightShoulder, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand,
        ],
        ["LeftArm"] = [HumanBone.LeftShoulder, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand],
        ["RightArm"] = [HumanBone.RightShoulder, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand],
        ["Legs"] =
        [
            HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot,
            HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot,
        ],
    };

    private readonly string _source;
    private readonly AnimationLibrary _library;
    private readonly AnimatorController _c;
    /// <summary>
    /// Transitions waiting for their target, each with the location text its error would need,
    /// since by then the walk has moved on.
    /// </summary>
    private readonly List<(AnimatorTransition t, TransitionDto dto, string node)> _pending = [];

    private ControllerBuilder(string source, AnimationLibrary library)
    {
        _source = source;
        _library = library;
        _c = new AnimatorController(Path.GetFileNameWithoutExtension(source));
    }

    public static AnimatorController Build(ControllerDto dto, string source, AnimationLibrary library) =>
        new ControllerBuilder(source, library).Run(dto);

    /// <summary>
    /// Returns the exception rather than throwing it, so callers can write it inside ?? and switch
    /// expressions.
    /// </summary>
    private AnimationAssetException Error(string node, string message) => new(_source, node, message);

    private AnimatorController Run(ControllerDto dto)
    {
        foreach (var p in dto.Parameters ?? []) AddParameter(p);
        if (dto.Layers is not { Count: > 0 }) throw Error("layers", "a controller needs at least one layer");
        foreach (var l in dto.Layers) AddLayer(l);
        // Must follow all AddLayer calls: a transition may name a state that is declared after it.
        foreach (var (t, tdto, node) in _pending) Resolve(t, tdto, node);
        foreach (var m in _c.AllMachines) ResolveDefault(m);
        foreach (var m in _c.AllMachines) GateAnyState(m);
        foreach (var st in _c.AllStates)
        {
            // A state is listened to when it or any machine around it, up to the layer's root, has
            // a behaviour. The climb stops at the first one found.
            st.Listened = st.Behaviours.Count > 0;
            for (var m = st.Machine; m is not null && !st.Listened; m = m.Parent) st.Listened = m.Behaviours.Count > 0;
        }
        Bake();
        return _c;
    }

    /// <summary>
    /// Looks for one parameter that each any-state transition of the machine compares with ==, and
    /// stores it with the compared values. Transitions testing mode == 2, mode == 1 and mode == 2
    /// give the gate "mode" with values 1, 2, 2; duplicates stay.
    /// </summary>
    private static void GateAnyState(AnimatorStateMachine m)
    {
        var transitions = m.AnyStateTransitions;
        if (transitions.Count < 2) return;
        int parameter = -1;
        var values = new List<float>();
        foreach (var t in transitions)
        {
            int found = -1;
            foreach (var c in t.Conditions)
            {
                // The first transition's first == condition fixes the parameter; later transitions
                // must test that same one, and their other conditions are passed over.
                if (c.Mode != ConditionMode.Equals || (parameter >= 0 && c.Parameter != parameter)) continue;
                found = c.Parameter;
                values.Add(c.Threshold);
                break;
            }
            // One transition without such a test rules the gate out. The machine is written to
            // only after the loop, so nothing half-built is left on it.
            if (found < 0) return;
            parameter = found;
        }
        values.Sort();
        m.AnyStateGate = parameter;
        m.AnyStateGateValues = values.ToArray();
    }

    private void AddParameter(ParameterDto p)
    {
        string node = $"parameter '{p.Name}'";
        if (string.IsNullOrWhiteSpace(p.Name)) throw Error("parameters", "a parameter has no name");
        // TryParse also accepts numeric text, even for values the enum does not define; IsDefined
        // turns those away.
        if (!Enum.TryParse<AnimatorParameterType>(p.Type, ignoreCase: true, out var type) || !Enum.IsDefined(type))
            throw Error(node, $"unknown type '{p.Type}' (float, int, bool or trigger)");
        var hash = Animator.StringToHash(p.Name);
        // Parameters are keyed by hash alone, so two names with the same hash could not be told
        // apart.
        if (_c.ParameterByHash.ContainsKey(hash)) throw Error(node, "defined twice (or its hash collides with another)");
        float value = 0f;
        if (p.Default is { } d)
        {
            // Every type is stored as a float: true becomes 1, false 0. An int default must be a
            // whole JSON number, so 2.5 falls through to the error. Without a default the value
            // stays 0.
            value = (type, d.ValueKind) switch
            {
                (AnimatorParameterType.Bool or AnimatorParameterType.Trigger, JsonValueKind.True) => 1f,
                (AnimatorParameterType.Bool or AnimatorParameterType.Trigger, JsonValueKind.False) => 0f,
                (AnimatorParameterType.Int, JsonValueKind.Number) when d.TryGetInt32(out int i) => i,
                (AnimatorParameterType.Float, JsonValueKind.Number) => d.GetSingle(),
                _ => throw Error(node, $"default {d} does not fit a {type.ToString().ToLowerInvariant()}"),
            };
        }
        // The count before the insertion is the new parameter's list position. The map and the
        // parameter's own index both take it, so the two additions must stay together.
        _c.ParameterByHash.Add(hash, _c.ParameterList.Count);
        _c.ParameterList.Add(new AnimatorParameter(p.Name, type, value, _c.ParameterList.Count));
    }

    private void AddLayer(LayerDto dto)
    {
        string node = $"layer '{dto.Name}'";
        if (string.IsNullOrWhiteSpace(dto.Name)) throw Error("layers", "a layer has no name");
        if (_c.LayerList.Any(l => l.Name == dto.Name)) throw Error(node, "defined twice");
        if (dto.StateMachine is null) throw Error(node, "has no stateMachine");
        // Written as a negated range so that NaN, which fails every comparison, is refused too.
        if (!(dto.Weight >= 0f && dto.Weight <= 1f)) throw Error(node, "weight must be within 0..1");
        // Stays null when the document gives no mask; an empty list instead gives an array with no
        // bone set.
        bool[]? mask = null;
        if (dto.Mask is { } names)
        {
            mask = new bool[HumanoidSkeleton.BoneCount];
            foreach (var n in names)
            {
                // Presets are tried before bone names, and entries add up: LeftArm with Legs sets
                // 4 + 6 = 10 bones.
                if (s_maskPresets.TryGetValue(n, out var bones)) foreach (var b in bones) mask[(int)b] = true;
                else mask[(int)AnimationLibrary.ParseBone(n, _source, node + " mask")] = true;
            }
        }
        int index = _c.LayerList.Count;
        // The machine's number is the current count of AllMachines, which is right only because
        // BuildMachine adds the machine before it does anything else.
        var root = new AnimatorStateMachine(dto.Name, null, dto.Name, _c.AllMachines.Count, index);
        // The base layer always plays at full weight.
        var layer = new AnimatorLayer(dto.Name, index, index == 0 ? 1f : dto.Weight, mask, root);
        _c.LayerList.Add(layer);
        BuildMachine(dto.StateMachine, root, layer, node);
    }

    /// <summary>
    /// Fills one machine from its description, then recurses into its submachines, so AllMachines
    /// lists a parent before its children. Target and default names are only stored here; Run
    /// resolves them later.
    /// </summary>
    private void BuildMachine(MachineDto dto, AnimatorStateMachine m, AnimatorLayer layer, string node)
    {
        _c.AllMachines.Add(m);
        layer.AllMachines.Add(m);
        _c.MaxDepth = Math.Max(_c.MaxDepth, m.Depth);
        node = $"{node} machine '{m.Path}'";
        // States and submachines share one set of names, because Child looks a name up among both.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in dto.States ?? [])
        {
            CheckName(s.Name, names, node);
            // The state's number is its future position in AllStates; nothing else may be added to
            // that list before the state itself is, at the end of this pass.
            var state = new AnimatorState(s.Name, m, _c.AllStates.Count);
            string sn = $"{node} state '{s.Name}'";
            state.Tag = s.Tag;
            state.TagHash = s.Tag is null ? 0 : Animator.StringToHash(s.Tag);
            if (!float.IsFinite(s.Speed)) throw Error(sn, "speed must be a number");
            state.Speed = s.Speed;
            if (s.SpeedParameter is { } sp) state.SpeedParameter = FloatParameter(sp, sn + " speedParameter");
            if (s.Motion is not null && s.Blend is not null) throw Error(sn, "has both a motion and a blend");
            // With neither a clip nor a blend the state has no motion, and the leaf, loop and bone
            // data below are not filled in.
            state.Motion = s.Motion is { } clipName ? Clip(clipName, sn) : s.Blend is { } blend ? Blend(blend, sn) : null;
            if (state.Motion is not null)
            {
                var leaves = new List<AnimationClip>();
                state.Motion.CollectLeaves(leaves);
                state.Leaves = leaves.ToArray();
                var parameters = new List<int>();
                state.Motion.CollectParameters(parameters);
                state.WeightParameters = parameters.ToArray();
                // A blend loops only if all its clips do. The list is never empty here, since
                // Blend refuses a tree without children.
                state.Loops = leaves.All(l => l.Loop);
                foreach (var clip in leaves)
                {
                    // Union over all the clips: a bone counts as animated if any leaf moves it.
                    // The slot after the last bone, index 19, holds the same for the root offset.
                    for (int b = 0; b < HumanoidSkeleton.BoneCount; b++) state.Animated[b] |= clip.Animates((HumanBone)b);
                    state.Animated[HumanoidSkeleton.BoneCount] |= clip.AnimatesRootOffset;
                }
            }
            foreach (var t in s.Transitions ?? []) Queue(t, m, state.Transitions, sn, conditionsOnly: false);
            foreach (var b in s.Behaviours ?? []) AddBehaviour(new BehaviourDefinition(b, _source, sn) { State = state }, state.Behaviours);
            m.States.Add(state);
            _c.AllStates.Add(state);
            layer.AllStates.Add(state);
        }
        foreach (var sub in dto.Machines ?? [])
        {
            CheckName(sub.Name, names, node);
            var child = new AnimatorStateMachine(sub.Name, m, m.Path + "." + sub.Name, _c.AllMachines.Count, layer.Index);
            m.Machines.Add(child);
            BuildMachine(sub, child, layer, node);
            // These leave the child but are owned by the parent, so their target names are looked
            // up first among the child's siblings.
            foreach (var t in sub.Transitions ?? []) Queue(t, m, child.ExitTransitions, $"{node} machine '{child.Path}' transitions", conditionsOnly: true);
        }
        // A submachine's own transitions are queued by its parent's loop above; a root has no
        // parent to do that.
        if (dto.Transitions is { Count: > 0 } && m.Parent is null)
            throw Error(node, "a layer's root machine has no transitions of its own (use anyState or entry)");
        // ResolveDefault relies on this: without any states it takes the first submachine
        // unchecked.
        if (m.States.Count == 0 && m.Machines.Count == 0) throw Error(node, "is empty");
        m.DefaultName = dto.Default;
        foreach (var t in dto.Entry ?? []) Queue(t, m, m.EntryTransitions, node + " entry", conditionsOnly: true);
        if (dto.AnyState is { Count: > 0 } && m.Parent is not null)
            throw Error(node, "anyState transitions belong to the layer's root machine");
        foreach (var t in dto.AnyState ?? []) Queue(t, m, m.AnyStateTransitions, node + " anyState", conditionsOnly: true);
        foreach (var b in dto.Behaviours ?? []) AddBehaviour(new BehaviourDefinition(b, _source, node) { Machine = m }, m.Behaviours);
    }

    private void AddBehaviour(BehaviourDefinition def, List<BehaviourDefinition> owner)
    {
        // Both lists hold the same object: the owner's for its state or machine, the other for the
        // whole controller.
        owner.Add(def);
        _c.AllBehaviours.Add(def);
    }

    private void CheckName(string name, HashSet<string> names, string node)
    {
        if (string.IsNullOrWhiteSpace(name)) throw Error(node, "a state or machine has no name");
        // A dot separates the parts of a path in FindByPath, so a name containing one could not be
        // found there.
        if (s_reservedNames.Contains(name) || name.Contains('.')) throw Error(node, $"'{name}' cannot name a state or machine");
        if (!names.Add(name)) throw Error(node, $"'{name}' is used twice");
    }

    private Motion Clip(string name, string node) =>
        new ClipMotion(_library.GetClip(name) ?? throw Error(node, $"unknown clip '{name}'"));

    private Motion Blend(BlendDto dto, string node)
    {
        node += " blend";
        if (dto.Children is not { Count: > 0 }) throw Error(node, "has no children");
        int px = FloatParameter(dto.Parameter, node);
        // The value -1 marks a one-dimensional tree, which BlendTree recognises by a negative
        // second parameter.
        int py = dto.ParameterY is { } y ? FloatParameter(y, node) : -1;
        var children = new List<(Motion motion, Vector2 pos)>();
        foreach (var child in dto.Children)
        {
            // Equal null tests mean the child has both or neither; exactly one is allowed.
            if ((child.Motion is null) == (child.Blend is null)) throw Error(node, "each child has a motion or a blend");
            var motion = child.Motion is { } clip ? Clip(clip, node) : Blend(child.Blend!, node);
            Vector2 pos;
            // One-dimensional children use the threshold as X and ignore any position.
            // Two-dimensional ones need a position of exactly two numbers.
            if (py < 0) pos = new Vector2(child.Threshold, 0);
            else if (child.Position is [var x, var yy]) pos = new Vector2(x, yy);
            else throw Error(node, "a 2D blend child needs position [x, y]");
            if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y)) throw Error(node, "positions must be numbers");
            children.Add((motion, pos));
        }
        // BlendTree's 1D weights scan upwards and take the first and last positions as the range,
        // so order matters. Thresholds 4, 0, 2 become 0, 2, 4, and a value of 3 then gives half to
        // each of the last two. Sorting pairs keeps each motion with its position.
        if (py < 0) children.Sort((a, b) => a.pos.X.CompareTo(b.pos.X));
        return new BlendTree(px, py, children.Select(c => c.motion).ToArray(), children.Select(c => c.pos).ToArray());
    }

    private int FloatParameter(string name, string node)
    {
        var p = _c.FindParameter(name) ?? throw Error(node, $"unknown parameter '{name}'");
        if (p.Type != AnimatorParameterType.Float) throw Error(node, $"parameter '{name}' must be a float");
        return p.Index;
    }

    /// <summary>
    /// Checks one transition, appends it to its list in document order and puts it in the pending
    /// list. conditionsOnly is false just for transitions that leave a state; the others may not
    /// have an exit time.
    /// </summary>
    private void Queue(TransitionDto dto, AnimatorStateMachine owner, List<AnimatorTransition> into, string node, bool conditionsOnly)
    {
        node = $"{node} -> '{dto.To}'";
        var t = new AnimatorTransition { Owner = owner, TargetName = dto.To };
        if (dto.ExitTime is { } e)
        {
            if (conditionsOnly) throw Error(node, "entry, exit and any-state transitions take conditions, not an exit time");
            // The negated test catches NaN and negatives, IsFinite catches infinity; 0 is allowed.
            if (!(e >= 0f) || !float.IsFinite(e)) throw Error(node, "exitTime must be 0 or more");
            t.HasExitTime = true;
            t.ExitTime = e;
        }
        if (!(dto.Duration >= 0f) || !float.IsFinite(dto.Duration)) throw Error(node, "duration must be 0 or more");
        if (!float.IsFinite(dto.Offset)) throw Error(node, "offset must be a number");
        t.Duration = dto.Duration;
        t.HasFixedDuration = dto.FixedDuration;
        t.Offset = dto.Offset;
        t.CanTransitionToSelf = dto.CanTransitionToSelf;
        t.Conditions = (dto.Conditions ?? []).Select(c => ParseCondition(c, node)).ToArray();
        // Entry and submachine transitions may be unconditional, so they pass this check;
        // any-state ones are caught by the next.
        if (!t.HasExitTime && t.Conditions.Length == 0 && !conditionsOnly)
            throw Error(node, "a transition with neither conditions nor an exit time would fire at once, every time");
        // Compares list references, not contents, to tell that this is an any-state transition.
        if (owner.Parent is null && into == owner.AnyStateTransitions && t.Conditions.Length == 0)
            throw Error(node, "an any-state transition needs conditions");
        into.Add(t);
        _pending.Add((t, dto, node));
    }

    /// <summary>
    /// Reads either "name op number" or a bare "name" or "!name". Operators are searched in the
    /// order listed, and the first one found splits the text. "speed &gt;= 2" splits at "&gt;" and
    /// is refused, because "= 2" is not a number.
    /// </summary>
    private TransitionCondition ParseCondition(string text, string node)
    {
        string s = text.Trim();
        string node2 = $"{node} condition '{text}'";
        foreach (var (op, mode) in new[] { ("==", ConditionMode.Equals), ("!=", ConditionMode.NotEqual), (">", ConditionMode.Greater), ("<", ConditionMode.Less) })
        {
            int at = s.IndexOf(op, StringComparison.Ordinal);
            if (at < 0) continue;
            var p = Param(s[..at].Trim(), node2);
            if (!float.TryParse(s[(at + op.Length)..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
                throw Error(node2, "the value is not a number");
            // Ints take all four operators but only whole values, so "ammo == 2.5" fails. Bools
            // and triggers take none of them and use the bare form.
            bool ok = p.Type switch
            {
                AnimatorParameterType.Int => v == MathF.Round(v),
                AnimatorParameterType.Float => mode is ConditionMode.Greater or ConditionMode.Less,
                _ => false,
            };
            if (!ok) throw Error(node2, $"'{op}' does not apply to the {p.Type.ToString().ToLowerInvariant()} '{p.Name}' (floats: > <; ints: == != > < with whole numbers)");
            return new TransitionCondition(p.Index, mode, v);
        }
        bool negate = s.StartsWith('!');
        var q = Param(negate ? s[1..].Trim() : s, node2);
        // A trigger can be tested only as set, so "!" before one is an error, as is a bare int or
        // float.
        if (q.Type == AnimatorParameterType.Bool || (q.Type == AnimatorParameterType.Trigger && !negate))
            return new TransitionCondition(q.Index, negate ? ConditionMode.IfNot : ConditionMode.If, 0f);
        throw Error(node2, "a bare name tests a bool or a trigger; '!' a bool");
    }

    private AnimatorParameter Param(string name, string node) =>
        _c.FindParameter(name) ?? throw Error(node, $"unknown parameter '{name}'");

    private void Resolve(AnimatorTransition t, TransitionDto dto, string node)
    {
        if (dto.To == kExitName)
        {
            // Exit is left to transitions out of a state or a submachine.
            if (t.Owner.AnyStateTransitions.Contains(t) || t.Owner.EntryTransitions.Contains(t))
                throw Error(node, "entry and any-state transitions cannot go to Exit");
            t.Kind = TransitionTarget.Exit;
            return;
        }
        // A direct child of the owning machine wins over a child of the layer's root with the same
        // name.
        object? target = Child(t.Owner, dto.To) ?? FindByPath(t.Owner, dto.To);
        switch (target)
        {
            case AnimatorState s:
                t.Kind = TransitionTarget.State;
                t.DestinationState = s;
                break;
            case AnimatorStateMachine m:
                t.Kind = TransitionTarget.StateMachine;
                t.DestinationStateMachine = m;
                break;
            default:
                throw Error(node, $"no state or machine '{dto.To}' here or on the path from the layer");
        }
    }

    private static object? Child(AnimatorStateMachine m, string name) =>
        (object?)m.States.FirstOrDefault(s => s.Name == name) ?? m.Machines.FirstOrDefault(x => x.Name == name);

    /// <summary>
    /// Walks a dotted path down from the layer's root, whichever machine it starts from. In a layer
    /// named Base, "Base.Air.Fall" and "Air.Fall" reach the same state.
    /// </summary>
    private static object? FindByPath(AnimatorStateMachine from, string path)
    {
        var root = from;
        while (root.Parent is not null) root = root.Parent;
        var parts = path.Split('.');
        int start = parts[0] == root.Name ? 1 : 0;
        object? at = root;
        // A state has no children, so any part after one, or after a missing name, leaves null.
        for (int i = start; i < parts.Length; i++)
            at = at is AnimatorStateMachine m ? Child(m, parts[i]) : null;
        // A path that is only the layer's name ends at the root, which is not a valid target.
        return at == root ? null : at;
    }

    private void ResolveDefault(AnimatorStateMachine m)
    {
        string node = $"machine '{m.Path}'";
        if (m.DefaultName is null)
        {
            // With no default named, the first state in document order is taken, or the first
            // submachine if there are no states.
            if (m.States.Count > 0) m.DefaultState = m.States[0];
            else m.DefaultMachine = m.Machines[0];
            return;
        }
        // Only direct children qualify; a dotted path is not followed here.
        switch (Child(m, m.DefaultName))
        {
            case AnimatorState s: m.DefaultState = s; break;
            case AnimatorStateMachine sub: m.DefaultMachine = sub; break;
            default: throw Error(node, $"default '{m.DefaultName}' is not a state or machine of it");
        }
    }

    /// <summary>
    /// Builds event tables for each state, each machine and the whole controller. States come
    /// first, because the machine tables are gathered from theirs.
    /// </summary>
    private void Bake()
    {
        var all = new List<AnimationEventKey>();
        var leaves = new List<AnimationClip>();
        foreach (var s in _c.AllStates)
        {
            if (s.Motion is null) continue;
            leaves.Clear();
            s.Motion.CollectLeaves(leaves);
            var keys = new List<AnimationEventKey>();
            // Event times are divided by the size of the speed: at speed 2 or -2 an event at 1.0 s
            // is stored as 0.5 s. Speed 0 counts as 1 to avoid dividing by zero, and a speed
            // parameter plays no part.
            float speed = MathF.Abs(s.Speed) > 0f ? MathF.Abs(s.Speed) : 1f;
            // Clips of one blend may share a function name and so a hash. GetTime returns the
            // first match, so leaf order decides which time is seen.
            foreach (var clip in leaves)
                foreach (var e in clip.Events)
                    keys.Add(new AnimationEventKey(AnimationEventTimes.EventHash(s.Name, e.Function), e.Time / speed));
            s.EventTimes = keys.Count == 0 ? AnimationEventTimes.Empty : new AnimationEventTimes(keys.ToArray());
            all.AddRange(keys);
        }
        foreach (var m in _c.AllMachines)
        {
            var keys = new List<AnimationEventKey>();
            Collect(m, keys);
            m.EventTimes = keys.Count == 0 ? AnimationEventTimes.Empty : new AnimationEventTimes(keys.ToArray());
        }
        // The hash holds the state's name without its path, so same-named states in different
        // machines share keys here, and a lookup gives the one earliest in AllStates.
        _c.EventTimes = new AnimationEventTimes(all.ToArray());

        // Adds the machine's own states before those of nested machines, so its table covers
        // everything below it and its own states win a lookup.
        static void Collect(AnimatorStateMachine m, List<AnimationEventKey> keys)
        {
            foreach (var s in m.States) keys.AddRange(s.EventTimes.Keys);
            foreach (var sub in m.Machines) Collect(sub, keys);
        }
    }
}
