/*
 * Caches facts about each component class so that reflection runs once per type rather than once
 * per component. Get is the entry point: under a lock it returns the stored entry or builds one,
 * and the constructor settles the overridden phase methods and the execution order straight away.
 * The field list used for copying is put off until CopyFields is first read, then kept.
 */
using System.Reflection;

namespace Gainline.Engine;

// Per component class: which phase methods it overrides and its execution order, looked up once.
internal sealed class ComponentTypeInfo
{
    static readonly Dictionary<Type, ComponentTypeInfo> s_cache = new();

    public readonly Type Type;
    public readonly bool HasUpdate, HasFixedUpdate, HasLateUpdate;
    public readonly int Order;
    FieldInfo[]? _copyFields;

    ComponentTypeInfo(Type type)
    {
        Type = type;
        HasUpdate = Overrides(type, "Update");
        HasFixedUpdate = Overrides(type, "FixedUpdate");
        HasLateUpdate = Overrides(type, "LateUpdate");
        Order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
    }

    public static ComponentTypeInfo Get(Type type)
    {
        lock (s_cache)
        {
            if (!s_cache.TryGetValue(type, out var info))
            {
                // Built inside the lock, so two threads asking for the same type get the same
                // instance.
                info = new ComponentTypeInfo(type);
                s_cache[type] = info;
            }
            return info;
        }
    }

    /// <summary>Instance fields declared below Component (public and private), for Instantiate.</summary>
    public FieldInfo[] CopyFields
    {
        get
        {
            if (_copyFields != null) return _copyFields;
            var fields = new List<FieldInfo>();
            // Reflection does not return a base class's private fields from the derived type, so
            // each level is asked for its own declared fields. Stopping at Component keeps engine
            // state such as _gameObject and _sequence out of the copy.
            for (var t = Type; t != null && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    fields.Add(f);
            }
            return _copyFields = fields.ToArray();
        }
    }

    static bool Overrides(Type type, string name)
    {
        try
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return m != null && m.DeclaringType != typeof(Component);
        }
        catch (AmbiguousMatchException)
        {
            // Several candidates match the name, so the phase counts as overridden.
            return true;
        }
    }
}
