using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>Owns every mesh made at run time for players and pitch markings, so they can be dropped in one go.</summary>
public static class MeshPool
{
    private static readonly List<Mesh> _pooledMeshes = new();

    // An engine reset has destroyed every mesh already; the pool forgets them.
    static MeshPool() => EngineLoop.ResetCompleted += _pooledMeshes.Clear;

    public static int Count => _pooledMeshes.Count;

    public static Mesh CreatePooledMesh()
    {
        var mesh = new Mesh();
        _pooledMeshes.Add(mesh);
        return mesh;
    }

    public static void DestroyPooledMeshes()
    {
        foreach (var mesh in _pooledMeshes)
        {
            if (mesh.IsAlive()) EngineObject.DestroyImmediate(mesh);
        }
        _pooledMeshes.Clear();
    }
}
