using System.Reflection;

namespace Gainline.Engine.BehaviourTrees;

/// <summary>Reflection facts about task and record types, gathered once per type.</summary>
internal static class TreeTypeInfo
{
    private static readonly Dictionary<Type, Dictionary<string, FieldInfo>> s_parameters = new();
    private static readonly Dictionary<Type, FieldInfo[]> s_shared = new();
    private static readonly object s_gate = new();

    /// <summary>A task's parameters: its public, writable instance fields, inherited ones included.</summary>
    public static Dictionary<string, FieldInfo> ParametersOf(Type type)
    {
        lock (s_gate)
        {
            if (!s_parameters.TryGetValue(type, out var map))
            {
                map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
                foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
                {
                    if (!f.IsInitOnly) map.TryAdd(f.Name, f);
                }
                s_parameters[type] = map;
            }
            return map;
        }
    }

    private static readonly Dictionary<(Type, string), bool> s_overrides = new();

    /// <summary>Whether a task type overrides the base task's public parameterless <paramref name="method"/>.</summary>
    public static bool OverridesTaskMethod(Type type, string method)
    {
        lock (s_gate)
        {
            if (!s_overrides.TryGetValue((type, method), out bool overrides))
            {
                var m = type.GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
                overrides = m != null && m.DeclaringType != typeof(TreeTask);
                s_overrides[(type, method)] = overrides;
            }
            return overrides;
        }
    }

    /// <summary>Parameters of a concrete shared-variable kind, which get an empty slot when the asset leaves them unset.</summary>
    public static FieldInfo[] SharedFields(Type type)
    {
        lock (s_gate)
        {
            if (!s_shared.TryGetValue(type, out var fields))
            {
                fields = ParametersOf(type).Values
                    .Where(f => typeof(SharedVariable).IsAssignableFrom(f.FieldType) && !f.FieldType.IsAbstract
                                && f.FieldType.GetConstructor(Type.EmptyTypes) != null)
                    .ToArray();
                s_shared[type] = fields;
            }
            return fields;
        }
    }

    /// <summary>The T of SharedVariable&lt;T&gt; a kind derives from, or null.</summary>
    public static Type? SharedValueType(Type type)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(SharedVariable<>)) return t.GetGenericArguments()[0];
        }
        return null;
    }
}
