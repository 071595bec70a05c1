namespace Gainline.Engine;

/// <summary>Assets by path under assets/, through loaders registered per type; results (and misses) are cached.</summary>
public static class Resources
{
    static readonly Dictionary<Type, Func<string, object?>> s_loaders = new();
    static readonly Dictionary<(Type, string), object?> s_cache = new();

    static Resources()
    {
        RegisterLoader<string>(full => ReadFirst(full, ".txt", ".json"));
        RegisterLoader<byte[]>(full => File.Exists(full + ".bytes") ? File.ReadAllBytes(full + ".bytes") : null);
    }

    public static string AssetsRoot => Application.AssetsPath;

    /// <summary>Adds (or replaces) the loader for <typeparamref name="T"/>. It receives the full path without extension and picks the extension.</summary>
    public static void RegisterLoader<T>(Func<string, T?> loader) where T : class
    {
        ArgumentNullException.ThrowIfNull(loader);
        lock (s_loaders) s_loaders[typeof(T)] = loader;
    }

    /// <summary>The asset at <paramref name="path"/> (relative to assets/, without extension), or null when missing or malformed.</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (!TryNormalise(path, out var relative)) return null;
        var key = (typeof(T), relative);
        if (s_cache.TryGetValue(key, out var cached)) return cached as T;
        Func<string, object?>? loader;
        lock (s_loaders) s_loaders.TryGetValue(typeof(T), out loader);
        if (loader == null)
        {
            Log.Error($"Resources.Load: no loader is registered for {typeof(T).Name} (asked for '{relative}').");
            return null;
        }
        object? result = null;
        var full = Path.Combine(AssetsRoot, relative);
        try { result = loader(full); }
        catch (Exception e)
        {
            Log.Error($"Resources.Load: assets/{relative} could not be loaded as {typeof(T).Name}: {e.Message}");
        }
        if (result is not T) result = null;
        s_cache[key] = result;
        return (T?)result;
    }

    /// <summary>Text of the file at <paramref name="relativePath"/> (with extension), or null when missing.</summary>
    public static string? LoadText(string relativePath)
    {
        if (!TryNormalise(relativePath, out var relative)) return null;
        var full = Path.Combine(AssetsRoot, relative);
        try { return File.Exists(full) ? File.ReadAllText(full) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Resources.LoadText: cannot read assets/{relative}: {e.Message}");
            return null;
        }
    }

    /// <summary>Full path of an asset file, or null for a path that leaves assets/.</summary>
    public static string? FullPath(string relativePath) =>
        TryNormalise(relativePath, out var relative) ? Path.Combine(AssetsRoot, relative) : null;

    // Paths stay inside assets/: never rooted, never "..", forward slashes only.
    static bool TryNormalise(string path, out string relative)
    {
        relative = "";
        if (string.IsNullOrWhiteSpace(path) || path.Contains('\0'))
        {
            Log.Error($"Resources: empty or invalid asset path '{path}'.");
            return false;
        }
        var p = path.Replace('\\', '/');
        var parts = p.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (Path.IsPathRooted(path) || p.StartsWith('/') || parts.Length == 0 || Array.Exists(parts, static s => s == ".." || s == "."))
        {
            Log.Error($"Resources: asset path '{path}' must be relative to assets/ without '.' or '..'.");
            return false;
        }
        relative = string.Join('/', parts);
        return true;
    }

    static string? ReadFirst(string full, params string[] extensions)
    {
        foreach (var ext in extensions)
            if (File.Exists(full + ext)) return File.ReadAllText(full + ext);
        return null;
    }

    internal static void UnloadUnused() => s_cache.Clear();

    internal static void Reset() => s_cache.Clear();
}
