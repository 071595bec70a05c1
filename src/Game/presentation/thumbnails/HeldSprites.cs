using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// The pictures of a picture cache and how many handles hold each: a picture no handle holds is freed once the cache
/// has grown past its size, when its last holder asks, or on request. Shared by the portrait and card caches.
/// </summary>
public sealed class HeldSprites<TKey>(Action<Sprite> destroy) where TKey : notnull
{
    private readonly Dictionary<TKey, Sprite> _sprites = [];
    private readonly Dictionary<TKey, int> _referenceCounts = [];

    public int Count => _sprites.Count;
    public IReadOnlyCollection<TKey> Keys => _sprites.Keys;

    public bool Contains(TKey key) => _sprites.ContainsKey(key);

    public int ReferenceCount(TKey key) => _referenceCounts.GetValueOrDefault(key);

    /// <summary>A new picture, held by nobody yet.</summary>
    public void Add(TKey key, Sprite sprite)
    {
        _sprites[key] = sprite;
        _referenceCounts[key] = 0;
    }

    /// <summary>One more holder of a cached picture.</summary>
    public Sprite Hold(TKey key)
    {
        if (_referenceCounts.TryGetValue(key, out int count)) _referenceCounts[key] = count + 1;
        return _sprites[key];
    }

    /// <summary>One holder fewer; the last one frees the picture past <paramref name="sizeLimit"/> or when it asks.</summary>
    public void Release(TKey key, int sizeLimit, bool tryFree)
    {
        if (!_referenceCounts.TryGetValue(key, out int count)) return;
        _referenceCounts[key] = Math.Max(0, count - 1);
        if (count - 1 <= 0 && (_sprites.Count > sizeLimit || tryFree)) FreeUnused(key);
    }

    /// <summary>Frees the picture when no handle holds it.</summary>
    public void FreeUnused(TKey key)
    {
        if (_referenceCounts.TryGetValue(key, out int count) && count > 0) return;
        if (_sprites.Remove(key, out var sprite)) destroy(sprite);
        _referenceCounts.Remove(key);
    }

    public void FreeUnused()
    {
        foreach (var (key, count) in _referenceCounts.ToArray())
            if (count == 0) FreeUnused(key);
    }

    public void FreeAll()
    {
        foreach (var sprite in _sprites.Values) destroy(sprite);
        _sprites.Clear();
        _referenceCounts.Clear();
    }

    public bool TryGet(TKey key, out Sprite sprite) => _sprites.TryGetValue(key, out sprite!);
}

/// <summary>
/// A hold on a cached picture, released by <see cref="Dispose"/> once; one dropped without release is counted, and
/// development runs log the count once.
/// </summary>
public abstract class HeldSpriteHandle : IDisposable
{
    private static int s_collectedUnreleased;
    private static bool s_collectedLogged;
    private bool _released;

    protected bool Released => _released;

    public void Dispose()
    {
        if (_released) return;
        _released = true;
        GC.SuppressFinalize(this);
        OnRelease();
    }

    protected abstract void OnRelease();

    ~HeldSpriteHandle() => Interlocked.Increment(ref s_collectedUnreleased);

    /// <summary>Called by the caches each frame: the first unreleased handle found collected is logged in development runs.</summary>
    public static void LogCollected(string owner)
    {
        if (s_collectedUnreleased == 0 || s_collectedLogged || !PlayerThumbnailsCache.DevelopmentChecks) return;
        s_collectedLogged = true;
        Log.Warning($"{owner}: {s_collectedUnreleased} picture handle(s) were collected without being released.");
    }
}
