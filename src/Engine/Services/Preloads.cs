using System.Collections.Concurrent;

namespace Gainline.Engine;

/// <summary>
/// Values made ahead of their first use on other cores, by key. The first use takes the value begun for it, waiting while
/// it is still being made, or makes its own when none was begun; what went wrong making it ahead is thrown to the taker, as
/// if it had made the value itself. A key is made once until it is taken or cleared.
/// </summary>
public sealed class Preloads<TKey, T> where TKey : notnull
{
    private readonly ConcurrentDictionary<TKey, Task<T>> _ahead;

    public Preloads(IEqualityComparer<TKey>? comparer = null) => _ahead = new(comparer);

    /// <summary>Starts making the value of <paramref name="key"/> on another core, unless it is begun or made already.</summary>
    public void Start(TKey key, Func<TKey, T> make)
    {
        if (Claim(key) is { } done) Task.Run(() => Make(done, key, make));
    }

    /// <summary>
    /// Makes the values of <paramref name="keys"/> not begun yet one after another on one other core, once
    /// <paramref name="before"/> has run there; when it throws, each of them is taken with its exception.
    /// </summary>
    public void Start(IEnumerable<TKey> keys, Func<TKey, T> make, Action? before)
    {
        var claimed = new List<(TKey Key, TaskCompletionSource<T> Done)>();
        foreach (var key in keys)
        {
            if (Claim(key) is { } done) claimed.Add((key, done));
        }
        if (claimed.Count == 0) return;
        Task.Run(() =>
        {
            try
            {
                before?.Invoke();
            }
            catch (Exception e)
            {
                foreach (var (_, done) in claimed) done.SetException(e);
                return;
            }
            foreach (var (key, done) in claimed) Make(done, key, make);
        });
    }

    /// <summary>
    /// Makes the value of <paramref name="key"/> now, on this thread, for its use to take later, unless it is begun already:
    /// e.g. values of one kind one after another on the core of a <see cref="Start(TKey, Func{TKey, T})"/>.
    /// </summary>
    public void MakeHere(TKey key, Func<TKey, T> make)
    {
        if (Claim(key) is { } done) Make(done, key, make);
    }

    /// <summary>The value begun for <paramref name="key"/>, once made, which is then forgotten; made here by <paramref name="make"/> when none was begun.</summary>
    public T Take(TKey key, Func<TKey, T> make) =>
        _ahead.TryRemove(key, out var ahead) ? ahead.GetAwaiter().GetResult() : make(key);

    /// <summary>Forgets every value begun; one still being made is made for no one.</summary>
    public void Clear() => _ahead.Clear();

    // The key is claimed before any work starts, so two starts never make it twice.
    private TaskCompletionSource<T>? Claim(TKey key)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        return _ahead.TryAdd(key, done.Task) ? done : null;
    }

    private static void Make(TaskCompletionSource<T> done, TKey key, Func<TKey, T> make)
    {
        try
        {
            done.SetResult(make(key));
        }
        catch (Exception e)
        {
            done.SetException(e);
        }
    }
}
