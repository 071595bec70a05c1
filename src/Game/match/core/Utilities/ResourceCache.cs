using Gainline.Engine;

namespace DerirIvav;

/// <summary>Loaded resources of one kind by path; a miss is cached too, until the path is uncached.</summary>
public static class ResourceCache<T> where T : class
{
    private static Dictionary<string, T?>? s_cachedObjects;

    public static T? Load(string resourcePath)
    {
        s_cachedObjects ??= new Dictionary<string, T?>(StringComparer.Ordinal);
        if (s_cachedObjects.TryGetValue(resourcePath, out var cached)) return cached;
        var loaded = Resources.Load<T>(resourcePath);
        s_cachedObjects[resourcePath] = loaded;
        return loaded;
    }

    public static void Uncache(string resourcePath) => s_cachedObjects?.Remove(resourcePath);

    public static void UncacheAll() => s_cachedObjects?.Clear();
}
