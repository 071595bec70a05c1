using Gainline.Engine;

namespace DerirIvav;

/// <summary>A listener list that can be held as a field and handed around, unlike a C# event.</summary>
public class GameEvent : IInstantiateCopy
{
    private Action? _listeners;

    public void AddListener(Action listener) => _listeners += listener;
    public void RemoveListener(Action listener) => _listeners -= listener;
    public void RemoveAllListeners() => _listeners = null;

    public void Invoke() => _listeners?.Invoke();

    // A copied component gets an event of its own, without the template's listeners.
    object IInstantiateCopy.CopyForInstance()
    {
        var copy = (GameEvent)MemberwiseClone();
        copy._listeners = null;
        return copy;
    }
}

public class GameEvent<T1> : IInstantiateCopy
{
    private Action<T1>? _listeners;

    public void AddListener(Action<T1> listener) => _listeners += listener;
    public void RemoveListener(Action<T1> listener) => _listeners -= listener;
    public void RemoveAllListeners() => _listeners = null;

    public void Invoke(T1 a) => _listeners?.Invoke(a);

    // A copied component gets an event of its own, without the template's listeners.
    object IInstantiateCopy.CopyForInstance()
    {
        var copy = (GameEvent<T1>)MemberwiseClone();
        copy._listeners = null;
        return copy;
    }
}

public class GameEvent<T1, T2> : IInstantiateCopy
{
    private Action<T1, T2>? _listeners;

    public void AddListener(Action<T1, T2> listener) => _listeners += listener;
    public void RemoveListener(Action<T1, T2> listener) => _listeners -= listener;
    public void RemoveAllListeners() => _listeners = null;

    public void Invoke(T1 a, T2 b) => _listeners?.Invoke(a, b);

    // A copied component gets an event of its own, without the template's listeners.
    object IInstantiateCopy.CopyForInstance()
    {
        var copy = (GameEvent<T1, T2>)MemberwiseClone();
        copy._listeners = null;
        return copy;
    }
}

public class GameEvent<T1, T2, T3> : IInstantiateCopy
{
    private Action<T1, T2, T3>? _listeners;

    public void AddListener(Action<T1, T2, T3> listener) => _listeners += listener;
    public void RemoveListener(Action<T1, T2, T3> listener) => _listeners -= listener;
    public void RemoveAllListeners() => _listeners = null;

    public void Invoke(T1 a, T2 b, T3 c) => _listeners?.Invoke(a, b, c);

    // A copied component gets an event of its own, without the template's listeners.
    object IInstantiateCopy.CopyForInstance()
    {
        var copy = (GameEvent<T1, T2, T3>)MemberwiseClone();
        copy._listeners = null;
        return copy;
    }
}

public class GameEvent<T1, T2, T3, T4> : IInstantiateCopy
{
    private Action<T1, T2, T3, T4>? _listeners;

    public void AddListener(Action<T1, T2, T3, T4> listener) => _listeners += listener;
    public void RemoveListener(Action<T1, T2, T3, T4> listener) => _listeners -= listener;
    public void RemoveAllListeners() => _listeners = null;

    public void Invoke(T1 a, T2 b, T3 c, T4 d) => _listeners?.Invoke(a, b, c, d);

    // A copied component gets an event of its own, without the template's listeners.
    object IInstantiateCopy.CopyForInstance()
    {
        var copy = (GameEvent<T1, T2, T3, T4>)MemberwiseClone();
        copy._listeners = null;
        return copy;
    }
}

public static class ListenerExtensions
{
    // Removing first makes repeated calls register the listener exactly once.
    public static void AddListenerIfNotPresent(this GameEvent e, Action listener)
    {
        e.RemoveListener(listener);
        e.AddListener(listener);
    }

    public static void AddListenerIfNotPresent<T1>(this GameEvent<T1> e, Action<T1> listener)
    {
        e.RemoveListener(listener);
        e.AddListener(listener);
    }

    public static void AddListenerIfNotPresent<T1, T2>(this GameEvent<T1, T2> e, Action<T1, T2> listener)
    {
        e.RemoveListener(listener);
        e.AddListener(listener);
    }

    public static void AddListenerIfNotPresent<T1, T2, T3>(this GameEvent<T1, T2, T3> e, Action<T1, T2, T3> listener)
    {
        e.RemoveListener(listener);
        e.AddListener(listener);
    }

    public static void AddListenerIfNotPresent<T1, T2, T3, T4>(this GameEvent<T1, T2, T3, T4> e,
        Action<T1, T2, T3, T4> listener)
    {
        e.RemoveListener(listener);
        e.AddListener(listener);
    }
}
