using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;

namespace Gainline.Engine.Animation;

/// <summary>What a behaviour sees of the state it is told about.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float length, float speedMultiplier)
    {
        State = state;
        NormalizedTime = normalizedTime;
        Length = length;
        SpeedMultiplier = speedMultiplier;
    }

    /// <summary>Null for the default value (e.g. the next state when there is no transition).</summary>
    public AnimatorState? State { get; }
    public int FullPathHash => State?.FullPathHash ?? 0;
    public int ShortNameHash => State?.NameHash ?? 0;
    public int TagHash => State?.TagHash ?? 0;
    /// <summary>Whole part = completed loops.</summary>
    public float NormalizedTime { get; }
    /// <summary>Seconds per loop at speed 1.</summary>
    public float Length { get; }
    public float Speed => State?.Speed ?? 0f;
    public float SpeedMultiplier { get; }
    public bool IsName(string name) => State is { } s && Animator.StringToHash(name) is var h && (h == s.NameHash || h == s.FullPathHash);
    public bool IsTag(string tag) => State is { } s && s.Tag == tag;
}

/// <summary>
/// Logic attached to a state or a sub-state machine. Each animator gets its own instances. Behaviours on a machine also
/// hear the enter, update and exit of every state inside it while the machine is active.
/// </summary>
public abstract class StateMachineBehaviour
{
    /// <summary>Baked event times of the states this behaviour is attached to (all states inside, for a machine).</summary>
    public AnimationEventTimes EventTimes { get; internal set; } = AnimationEventTimes.Empty;
    public AnimatorState? AttachedState { get; internal set; }
    public AnimatorStateMachine? AttachedStateMachine { get; internal set; }
    public Animator? Animator { get; internal set; }

    /// <summary>Called once when the animator creates its instance, after the fields and event times are set.</summary>
    public virtual void OnEnable() { }

    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>The playing state moved into this machine, by whatever route.</summary>
    public virtual void OnStateMachineEnter(Animator animator, int stateMachinePathHash) { }

    /// <summary>The playing state left this machine, through its exit or not (an abrupt exit is reported first).</summary>
    public virtual void OnStateMachineExit(Animator animator, int stateMachinePathHash) { }

    /// <summary>The machine was left without going through its exit: a transition from outside it, or Play.</summary>
    public virtual void OnStateMachineAbruptExit(Animator animator, int stateMachinePathHash) { }
}

/// <summary>
/// The only behaviour classes a controller asset may name: concrete <see cref="StateMachineBehaviour"/> subclasses,
/// registered explicitly or found in the loaded assemblies, by full or short class name. Fields in the asset set public
/// fields or properties of plain data types (numbers, bools, strings, enums, and lists or arrays of those or of plain
/// structs).
/// </summary>
public static class StateBehaviourRegistry
{
    private static readonly ConcurrentDictionary<string, Type> s_types = new(StringComparer.Ordinal);
    private static readonly HashSet<System.Reflection.Assembly> s_scanned = [];

    public static void Register<T>() where T : StateMachineBehaviour, new() => Register(typeof(T));

    public static void Register(Type type)
    {
        if (!IsUsable(type)) throw new ArgumentException($"{type} is not a concrete StateMachineBehaviour with a parameterless constructor");
        s_types[type.FullName ?? type.Name] = type;
        s_types[type.Name] = type;
    }

    private static bool IsUsable(Type type) =>
        typeof(StateMachineBehaviour).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters &&
        type.GetConstructor(Type.EmptyTypes) is not null;

    internal static Type? Resolve(string name)
    {
        if (s_types.TryGetValue(name, out var t)) return t;
        ScanLoadedAssemblies();
        return s_types.GetValueOrDefault(name);
    }

    private static readonly string s_engineAssembly = typeof(StateMachineBehaviour).Assembly.GetName().Name!;

    // A behaviour class derives from the engine's base, so only the engine and the assemblies built on it can hold one:
    // listing the framework's and the runtime's thousands of types costs more than the whole animator load.
    private static bool CanHoldBehaviours(System.Reflection.Assembly assembly) =>
        assembly == typeof(StateMachineBehaviour).Assembly ||
        Array.Exists(assembly.GetReferencedAssemblies(), name => name.Name == s_engineAssembly);

    // Explicit registrations win; a short name shared by two classes keeps the first one found.
    private static void ScanLoadedAssemblies()
    {
        lock (s_scanned)
        {
            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (assembly.IsDynamic || !s_scanned.Add(assembly) || !CanHoldBehaviours(assembly)) continue;
                Type[] types;
                try { types = assembly.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types.Where(x => x is not null).ToArray()!; }
                foreach (var type in types)
                {
                    if (!IsUsable(type)) continue;
                    s_types.TryAdd(type.FullName ?? type.Name, type);
                    s_types.TryAdd(type.Name, type);
                }
            }
        }
    }
}

internal sealed class BehaviourDefinition
{
    // A value read without the serializer (TryPlain) is shared by every instance but a list or array, which each gets a copy of.
    private readonly (MemberInfo member, Type type, JsonElement value, bool isPlain, object? plain)[] _fields;

    public BehaviourDefinition(BehaviourDto dto, string source, string node)
    {
        node = $"{node} behaviour '{dto.Type}'";
        Type = StateBehaviourRegistry.Resolve(dto.Type)
            ?? throw new AnimationAssetException(source, node, "unknown behaviour type (not registered)");
        var fields = new List<(MemberInfo, Type, JsonElement, bool, object?)>();
        foreach (var (name, value) in dto.Fields ?? [])
        {
            var (member, type) = FindMember(Type, name)
                ?? throw new AnimationAssetException(source, node, $"has no public field or property '{name}'");
            if (!IsPlainData(type, 0)) throw new AnimationAssetException(source, node, $"'{name}' is not plain data ({type.Name})");
            if (TryPlain(value, type, out var plain))
            {
                fields.Add((member, type, default, true, plain));
                continue;
            }
            try
            {
                JsonSerializer.Deserialize(value, type, AssetJson.Options);
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
            {
                throw new AnimationAssetException(source, node, $"'{name}': {e.Message}");
            }
            fields.Add((member, type, value.Clone(), false, null));
        }
        _fields = fields.ToArray();
    }

    public Type Type { get; }
    public AnimatorState? State;
    public AnimatorStateMachine? Machine;

    public StateMachineBehaviour Create()
    {
        var b = (StateMachineBehaviour)Activator.CreateInstance(Type)!;
        foreach (var (member, type, value, isPlain, plain) in _fields)
        {
            // Deserialised per instance so that lists are never shared between animators.
            object? v = !isPlain ? JsonSerializer.Deserialize(value, type, AssetJson.Options) : plain switch
            {
                List<string> list => new List<string>(list),
                string[] array => array.Clone(),
                _ => plain,
            };
            if (member is FieldInfo f) f.SetValue(b, v);
            else ((PropertyInfo)member).SetValue(b, v);
        }
        b.AttachedState = State;
        b.AttachedStateMachine = Machine;
        b.EventTimes = State?.EventTimes ?? Machine?.EventTimes ?? AnimationEventTimes.Empty;
        return b;
    }

    private static (MemberInfo, Type)? FindMember(Type t, string name)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase;
        if (t.GetField(name, flags) is { IsInitOnly: false } f) return (f, f.FieldType);
        if (t.GetProperty(name, flags) is { CanWrite: true } p && p.SetMethod!.IsPublic) return (p, p.PropertyType);
        return null;
    }

    /// <summary>
    /// The common field values read straight from the element, as the serializer would read them: a string (or null),
    /// an int, a float, a bool, an enum by the exact name of a member, a list or an array of strings. Anything else is the
    /// serializer's, so every other value and every refusal stay its own; a start then does not build its converters
    /// for these types at every animator.
    /// </summary>
    internal static bool TryPlain(JsonElement value, Type type, out object? plain)
    {
        plain = null;
        var kind = value.ValueKind;
        if (type == typeof(string))
        {
            plain = kind == JsonValueKind.String ? value.GetString() : null;
            return kind is JsonValueKind.String or JsonValueKind.Null;
        }
        if (type == typeof(int) && kind == JsonValueKind.Number && value.TryGetInt32(out int i)) plain = i;
        else if (type == typeof(float) && kind == JsonValueKind.Number && value.TryGetSingle(out float f)) plain = f;
        else if (type == typeof(bool) && kind is JsonValueKind.True or JsonValueKind.False) plain = kind == JsonValueKind.True;
        else if (type.IsEnum && kind == JsonValueKind.String && Array.IndexOf(Enum.GetNames(type), value.GetString()) >= 0)
            plain = Enum.Parse(type, value.GetString()!);
        else if ((type == typeof(List<string>) || type == typeof(string[])) && kind == JsonValueKind.Array)
        {
            var list = new List<string>(value.GetArrayLength());
            foreach (var item in value.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String) return false;
                list.Add(item.GetString()!);
            }
            plain = type == typeof(string[]) ? list.ToArray() : list;
        }
        return plain != null;
    }

    private static bool IsPlainData(Type t, int depth)
    {
        if (depth > 3) return false;
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return true;
        if (Nullable.GetUnderlyingType(t) is { } inner) return IsPlainData(inner, depth + 1);
        if (t.IsArray) return IsPlainData(t.GetElementType()!, depth + 1);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsPlainData(t.GetGenericArguments()[0], depth + 1);
        if (t.IsValueType)
            return t.GetFields(BindingFlags.Public | BindingFlags.Instance).All(f => IsPlainData(f.FieldType, depth + 1));
        return false;
    }
}
