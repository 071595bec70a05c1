/*
 * Turns a component type and a method name into a call that can be repeated without reflection.
 * MessageCache.Get looks the pair up under a lock and, on the first request, has
 * MessageReceiver.Create search the class hierarchy. The constructor then binds the chosen method
 * to a typed delegate and wraps it in one that takes a plain Component. Invoke runs that wrapper
 * after checking the argument, and logs failures instead of throwing them at the sender.
 */
using System.Reflection;

namespace Gainline.Engine;

// SendMessage receivers: one bound call per (component type, method name), so a message costs no reflection. The call
// is a delegate over the method itself: nothing is generated and compiled for it, and calling it allocates nothing.
internal sealed class MessageReceiver
{
    /// <summary>
    /// Just one of the two delegates is set. _paramType is set together with _withArg, so Invoke
    /// can rely on it once _noArg is null.
    /// </summary>
    readonly Action<Component>? _noArg;
    readonly Action<Component, object?>? _withArg;
    readonly Type? _paramType;
    readonly string _name;

    static readonly MethodInfo s_bindNoArg = typeof(MessageReceiver).GetMethod(nameof(BindNoArg), BindingFlags.NonPublic | BindingFlags.Static)!;
    static readonly MethodInfo s_bindWithArg = typeof(MessageReceiver).GetMethod(nameof(BindWithArg), BindingFlags.NonPublic | BindingFlags.Static)!;

    MessageReceiver(MethodInfo method)
    {
        _name = method.Name;
        // The declaring class may be a base of the component's own type; the wrapper's cast
        // accepts derived components.
        var owner = method.DeclaringType!;
        var ps = method.GetParameters();
        if (ps.Length == 0)
        {
            var call = method.CreateDelegate(typeof(Action<>).MakeGenericType(owner));
            _noArg = (Action<Component>)s_bindNoArg.MakeGenericMethod(owner).Invoke(null, [call])!;
        }
        else
        {
            _paramType = ps[0].ParameterType;
            var call = method.CreateDelegate(typeof(Action<,>).MakeGenericType(owner, _paramType));
            _withArg = (Action<Component, object?>)s_bindWithArg.MakeGenericMethod(owner, _paramType).Invoke(null, [call])!;
        }
    }

    static Action<Component> BindNoArg<T>(Action<T> call) where T : class => c => call((T)(object)c);

    /// <summary>
    /// Casting null to a plain value type throws, so Invoke has to reject that case beforehand.
    /// </summary>
    static Action<Component, object?> BindWithArg<T, TArg>(Action<T, TArg> call) where T : class => (c, a) => call((T)(object)c, (TArg)a!);

    public void Invoke(Component c, object? arg)
    {
        try
        {
            if (_noArg != null) { _noArg(c); return; }
            if (arg == null)
            {
                // With no argument, an int parameter is refused, while int? and string parameters
                // receive null.
                if (_paramType!.IsValueType && Nullable.GetUnderlyingType(_paramType) == null)
                {
                    Log.Error($"SendMessage '{_name}' on '{c.Name}': the method needs a {_paramType.Name} argument and none was given.");
                    return;
                }
            }
            else if (!_paramType!.IsInstanceOfType(arg))
            {
                // No numeric conversion takes place: a boxed int is refused for a float parameter.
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
            // The nearest class with a match wins before parameter count is weighed: a no-argument
            // method on a derived class hides a one-argument method on its base.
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
                // A null result is stored too, so a type without the method is searched just once.
                s_cache[(type, name)] = r;
            }
            return r;
        }
    }
}
