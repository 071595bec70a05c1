using System.Collections;

namespace Gainline.Engine.Rendering;

/// <summary>An ordered set of live components; destroyed entries are dropped when met.</summary>
public sealed class ComponentSet<T> : IReadOnlyList<T> where T : Component
{
    readonly List<T> _items = new();
    readonly HashSet<T> _set = new(ReferenceEqualityComparer.Instance);

    public void Add(T item) { if (_set.Add(item)) _items.Add(item); }
    public void Remove(T item) { if (_set.Remove(item)) _items.Remove(item); }
    public void Clear() { _items.Clear(); _set.Clear(); }

    /// <summary>Removes entries whose objects were destroyed or dropped by an engine reset.</summary>
    public void Prune()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
            if (_items[i].IsDestroyed) { _set.Remove(_items[i]); _items.RemoveAt(i); }
    }

    public int Count => _items.Count;
    public T this[int index] => _items[index];
    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();
}

/// <summary>What the backend draws: every enabled camera, renderer and light, registered as they enable.</summary>
public static class RenderRegistry
{
    public static ComponentSet<Camera> Cameras { get; } = new();
    public static ComponentSet<Renderer> Renderers { get; } = new();
    public static ComponentSet<Light> Lights { get; } = new();
    public static ComponentSet<LodGroup> LodGroups { get; } = new();

    public static void Prune()
    {
        Cameras.Prune(); Renderers.Prune(); Lights.Prune(); LodGroups.Prune();
    }

    /// <summary>Forgets everything and restores default settings (engine reset).</summary>
    public static void Reset()
    {
        Cameras.Clear(); Renderers.Clear(); Lights.Clear(); LodGroups.Clear();
        Camera.Main = null;
        RenderSettings.ResetToDefaults();
        RenderStats.Reset();
    }
}

/// <summary>What the last frame cost the backend, for the debug overlay and benchmarks.</summary>
public static class RenderStats
{
    public static int DrawCalls { get; set; }
    public static int Triangles { get; set; }
    public static int VisibleRenderers { get; set; }
    public static int CulledRenderers { get; set; }
    public static int SkinnedMeshes { get; set; }
    public static int Particles { get; set; }
    public static float FrameMilliseconds { get; set; }
    public static float RenderMilliseconds { get; set; }
    /// <summary>Processor time of the thread that rendered, within <see cref="RenderMilliseconds"/>.</summary>
    public static float RenderCpuMilliseconds { get; set; }

    public static void BeginFrame() { DrawCalls = 0; Triangles = 0; VisibleRenderers = 0; CulledRenderers = 0; SkinnedMeshes = 0; Particles = 0; }
    public static void Reset() { BeginFrame(); FrameMilliseconds = 0; RenderMilliseconds = 0; RenderCpuMilliseconds = 0; }
}
