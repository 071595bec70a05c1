namespace DerirIvav;

/// <summary>A listener list that can be held as a field and handed around, unlike a C# event.</summary>
public class GameEvent
{
    private Action? _listeners;

    public void AddListener(Action listener) => _listeners += listener;
    public void RemoveListener(Action listener) => _listeners -= listener;
    public void RemoveAllListeners() => _listeners = null;
    public void Invoke() => _listeners?.Invoke();
}

public class GameEvent<T1>
{
    private Action<T1>? _listeners;

    public void AddListener(Action<T1> listener) => _listeners += listener;
    public void RemoveListener(Action<T1> listener) => _listeners -= listener;
    public void RemoveAllListeners() => _listeners = null;
    public void Invoke(T1 a) => _listeners?.Invoke(a);
}

public class GameEvent<T1, T2>
{
    private Action<T1, T2>? _listeners;

    public void AddListener(Action<T1, T2> listener) => _listeners += listener;
    public void RemoveListener(Action<T1, T2> listener) => _listeners -= listener;
    public void RemoveAllListeners() => _listeners = null;
    public void Invoke(T1 a, T2 b) => _listeners?.Invoke(a, b);
}

public class GameEvent<T1, T2, T3>
{
    private Action<T1, T2, T3>? _listeners;

    public void AddListener(Action<T1, T2, T3> listener) => _listeners += listener;
    public void RemoveListener(Action<T1, T2, T3> listener) => _listeners -= listener;
    public void RemoveAllListeners() => _listeners = null;
    public void Invoke(T1 a, T2 b, T3 c) => _listeners?.Invoke(a, b, c);
}

public class GameEvent<T1, T2, T3, T4>
{
    private Action<T1, T2, T3, T4>? _listeners;

    public void AddListener(Action<T1, T2, T3, T4> listener) => _listeners += listener;
    public void RemoveListener(Action<T1, T2, T3, T4> listener) => _listeners -= listener;
    public void RemoveAllListeners() => _listeners = null;
    public void Invoke(T1 a, T2 b, T3 c, T4 d) => _listeners?.Invoke(a, b, c, d);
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
