using System.Numerics;

namespace Gainline.Engine.Rendering;

public enum PrimitiveType { Sphere, Capsule, Cylinder, Cube, Plane, Quad }

/// <summary>The built-in shapes, sized like the usual engine primitives (unit cube, 10 m plane, 2 m capsule).</summary>
public static class Primitives
{
    static readonly Dictionary<PrimitiveType, Mesh> s_shared = new();

    /// <summary>A fresh mesh of the shape.</summary>
    public static Mesh CreateMesh(PrimitiveType type)
    {
        var b = new MeshBuilder();
        switch (type)
        {
            case PrimitiveType.Cube: b.AddBox(Vector3.Zero, Vector3.One); break;
            case PrimitiveType.Sphere: b.AddSphere(Vector3.Zero, 0.5f, 24, 16); break;
            case PrimitiveType.Capsule: b.AddCapsule(new Vector3(0, -1, 0), 2f, 0.5f, 24, 6); break;
            case PrimitiveType.Cylinder:
                b.AddLathe([new Vector2(-1, 0.5f), new Vector2(1, 0.5f)], 24);
                break;
            case PrimitiveType.Plane:
                // 10 x 10 in XZ facing up, 10 x 10 cells.
                for (int i = 0; i < 10; i++)
                    for (int j = 0; j < 10; j++)
                    {
                        float x0 = -5 + i, z0 = -5 + j;
                        b.AddQuad(new(x0, 0, z0), new(x0, 0, z0 + 1), new(x0 + 1, 0, z0 + 1), new(x0 + 1, 0, z0));
                    }
                break;
            case PrimitiveType.Quad:
                // Faces -Z: seen from a camera looking along +Z.
                b.AddQuad(new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0));
                break;
        }
        var mesh = b.ToMesh(type.ToString());
        if (type == PrimitiveType.Plane) FixPlaneUv(mesh);
        return mesh;
    }

    /// <summary>One shared mesh per shape; callers must not edit it.</summary>
    public static Mesh GetSharedMesh(PrimitiveType type)
    {
        lock (s_shared)
        {
            if (!s_shared.TryGetValue(type, out var m) || m.IsDestroyed) s_shared[type] = m = CreateMesh(type);
            return m;
        }
    }

    /// <summary>A new object with a mesh filter and renderer showing the shape.</summary>
    public static GameObject CreatePrimitive(PrimitiveType type, Material? material = null, Transform? parent = null)
    {
        var go = new GameObject(type.ToString(), parent);
        go.AddComponent<MeshFilter>().SharedMesh = GetSharedMesh(type);
        go.AddComponent<MeshRenderer>().SharedMaterial = material ?? Material.Default;
        return go;
    }

    static void FixPlaneUv(Mesh m)
    {
        var uv = new Vector2[m.VertexCount];
        for (int i = 0; i < uv.Length; i++) uv[i] = new((m.Vertices[i].X + 5) / 10f, (m.Vertices[i].Z + 5) / 10f);
        m.Uv = uv;
    }
}
