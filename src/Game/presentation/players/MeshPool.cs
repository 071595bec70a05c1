using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>Owns every mesh made at run time for players and pitch markings, so they can be dropped in one go.</summary>
public static class MeshPool
{
    private static readonly List<Mesh> s_pooledMeshes = new();

    // An engine reset has destroyed every mesh already; the pool forgets them.
    static MeshPool() => EngineLoop.ResetCompleted += s_pooledMeshes.Clear;

    public static int Count => s_pooledMeshes.Count;

    public static Mesh CreatePooledMesh()
    {
        var mesh = new Mesh();
        s_pooledMeshes.Add(mesh);
        return mesh;
    }

    public static void DestroyPooledMeshes()
    {
        foreach (var mesh in s_pooledMeshes)
        {
            if (mesh.IsAlive()) EngineObject.DestroyImmediate(mesh);
        }
        s_pooledMeshes.Clear();
    }
}
