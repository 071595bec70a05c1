using System.Linq.Expressions;
using System.Reflection;

namespace Gainline.Engine;

// SendMessage receivers: one compiled call per (component type, method name), so a message costs no reflection.
internal sealed class MessageReceiver
{
    readonly Action<Component>? _noArg;
    readonly Action<Component, object?>? _withArg;
    readonly Type? _paramType;
    readonly string _name;

    MessageReceiver(MethodInfo method)
    {
        _name = method.Name;
        var target = Expression.Parameter(typeof(Component), "c");
        var typed = Expression.Convert(target, method.DeclaringType!);
        var ps = method.GetParameters();
        if (ps.Length == 0)
        {
            _noArg = Expression.Lambda<Action<Component>>(Expression.Call(typed, method), target).Compile();
        }
        else
        {
            _paramType = ps[0].ParameterType;
            var arg = Expression.Parameter(typeof(object), "a");
            _withArg = Expression.Lambda<Action<Component, object?>>(
                Expression.Call(typed, method, Expression.Convert(arg, _paramType)), target, arg).Compile();
        }
    }

    public void Invoke(Component c, object? arg)
    {
        try
        {
            if (_noArg != null) { _noArg(c); return; }
            if (arg == null)
            {
                if (_paramType!.IsValueType && Nullable.GetUnderlyingType(_paramType) == null)
                {
                    Log.Error($"SendMessage '{_name}' on '{c.Name}': the method needs a {_paramType.Name} argument and none was given.");
                    return;
                }
            }
            else if (!_paramType!.IsInstanceOfType(arg))
            {
                Log.Error($"SendMessage '{_name}' on '{c.Name}': argument of type {arg.GetType().Name} does not fit parameter {_paramType.Name}.");
                return;
            }
            _withArg!(c, arg);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"SendMessage '{_name}' on '{c.Name}' ({c.GetType().Name})");
        }
    }

    public static MessageReceiver? Create(Type type, string name)
    {
        // Walk the hierarchy so private methods of base classes are found too; prefer one parameter over none.
        MethodInfo? zero = null, one = null;
        for (var t = type; t != null && t != typeof(EngineObject); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.IsAbstract) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) zero ??= m;
                else if (ps.Length == 1 && !ps[0].ParameterType.IsByRef) one ??= m;
            }
            if (zero != null || one != null) break;
        }
        var chosen = one ?? zero;
        return chosen == null ? null : new MessageReceiver(chosen);
    }
}

internal static class MessageCache
{
    static readonly Dictionary<(Type, string), MessageReceiver?> s_cache = new();

    public static MessageReceiver? Get(Type type, string name)
    {
        lock (s_cache)
        {
            if (!s_cache.TryGetValue((type, name), out var r))
            {
                r = MessageReceiver.Create(type, name);
                s_cache[(type, name)] = r;
            }
            return r;
        }
    }
}
