using Gainline.Engine;

namespace DerirIvav;

/// <summary>Loaded resources of one kind by path; a miss is cached too, until the path is uncached.</summary>
public static class ResourceCache<T> where T : class
{
    private static Dictionary<string, T?>? _cachedObjects;

    public static T? Load(string resourcePath)
    {
        _cachedObjects ??= new Dictionary<string, T?>(StringComparer.Ordinal);
        if (_cachedObjects.TryGetValue(resourcePath, out var cached)) return cached;
        var loaded = Resources.Load<T>(resourcePath);
        _cachedObjects[resourcePath] = loaded;
        return loaded;
    }

    public static void Uncache(string resourcePath) => _cachedObjects?.Remove(resourcePath);

    public static void UncacheAll() => _cachedObjects?.Clear();
}
