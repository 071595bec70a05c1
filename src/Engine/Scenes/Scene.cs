using System.Text.Json;

namespace Gainline.Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded (or unloaded) scene: a named set of root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> _roots = new();
    JsonDocument? _data;

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Position of the scene's builder in registration order; -1 for scenes no builder made.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }
    public int RootCount => _roots.Count;

    /// <summary>Contents of assets/scenes/&lt;name&gt;.json when the scene has such a file.</summary>
    public JsonElement? Data => _data?.RootElement;

    /// <summary>Full path of the data file, or null when the scene has none.</summary>
    public string? DataFile { get; internal set; }

    public GameObject[] GetRootGameObjects() => _roots.ToArray();

    public void GetRootGameObjects(List<GameObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        results.AddRange(_roots);
    }

    internal void SetData(JsonDocument? data, string? file)
    {
        _data?.Dispose();
        _data = data;
        DataFile = file;
    }

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    public override string ToString() => $"Scene '{Name}'";
}
