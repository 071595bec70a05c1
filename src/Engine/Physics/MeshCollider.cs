using System.Numerics;
using Gainline.Engine.Rendering;

namespace Gainline.Engine.Physics;

/// <summary>
/// A triangle mesh for the ray and sphere casts of <see cref="Physics"/> (raycasts, their all-hits forms and sphere
/// casts). It is meant for static scenery and takes no part in contacts, triggers or overlap queries: bodies pass
/// through it. The triangles are copied from <see cref="SharedMesh"/> when it is set, so a mesh edited later is taken in
/// by setting it again (null and back). Both faces of a triangle are hit; the normal faces the cast.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _sharedMesh;

    public MeshCollider() : base(ShapeKind.Mesh) { }

    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            Proxy.SetMesh(MeshShape.From(value, Name));
            ShapeChanged();
        }
    }
}

/// <summary>A mesh collider's triangles in its local space: taken from a mesh once and never changed.</summary>
internal sealed class MeshShape
{
    public readonly Vector3[] Vertices;
    /// <summary>Three vertex indices a triangle, every one in range.</summary>
    public readonly int[] Triangles;
    public readonly Vector3 LocalMin, LocalMax;

    private MeshShape(Vector3[] vertices, int[] triangles)
    {
        Vertices = vertices;
        Triangles = triangles;
        if (vertices.Length == 0) return;
        LocalMin = LocalMax = vertices[0];
        foreach (var v in vertices)
        {
            LocalMin = Vector3.Min(LocalMin, v);
            LocalMax = Vector3.Max(LocalMax, v);
        }
    }

    public static MeshShape? From(Mesh? mesh, string owner)
    {
        if (mesh == null) return null;
        var vertices = (Vector3[])mesh.Vertices.Clone();
        var source = mesh.Triangles;
        var triangles = new List<int>(source.Length - source.Length % 3);
        int dropped = 0;
        for (int i = 0; i + 2 < source.Length; i += 3)
        {
            int a = source[i], b = source[i + 1], c = source[i + 2];
            if ((uint)a >= vertices.Length || (uint)b >= vertices.Length || (uint)c >= vertices.Length) { dropped++; continue; }
            triangles.Add(a); triangles.Add(b); triangles.Add(c);
        }
        if (dropped > 0)
            Log.Error($"MeshCollider '{owner}': {dropped} triangle(s) of mesh '{mesh.Name}' name vertices it lacks and are left out.");
        return new MeshShape(vertices, [.. triangles]);
    }

    /// <summary>The world box around the mesh; an absent or empty mesh is a point at the collider's centre.</summary>
    public static WorldShape WorldBox(MeshShape? mesh, Vector3 center, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Vector3 min, max;
        if (mesh == null || mesh.Vertices.Length == 0)
        {
            min = max = ToWorld(Vector3.Zero, center, position, rotation, scale);
        }
        else
        {
            min = new Vector3(float.PositiveInfinity);
            max = new Vector3(float.NegativeInfinity);
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3(
                    (i & 1) == 0 ? mesh.LocalMin.X : mesh.LocalMax.X,
                    (i & 2) == 0 ? mesh.LocalMin.Y : mesh.LocalMax.Y,
                    (i & 4) == 0 ? mesh.LocalMin.Z : mesh.LocalMax.Z);
                var w = ToWorld(corner, center, position, rotation, scale);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        var s = new WorldShape { Kind = ShapeKind.Mesh, Center = (min + max) * 0.5f, Rotation = Quaternion.Identity, HalfExtents = (max - min) * 0.5f };
        s.P0 = s.P1 = s.Center;
        return s;
    }

    private static Vector3 ToWorld(Vector3 local, Vector3 center, Vector3 position, Quaternion rotation, Vector3 scale) =>
        position + Vector3.Transform((local + center) * scale, rotation);

    /// <summary>One collider's copy of the triangles in world space, and the pose it was made for.</summary>
    internal sealed class Posed
    {
        private Vector3[] _world = [];
        private MeshShape? _from;
        private Vector3 _center, _position, _scale;
        private Quaternion _rotation;

        public void PoseIfMoved(MeshShape mesh, Vector3 center, Vector3 position, Quaternion rotation, Vector3 scale)
        {
            if (ReferenceEquals(_from, mesh) && center == _center && position == _position && rotation == _rotation && scale == _scale) return;
            if (_world.Length != mesh.Vertices.Length) _world = new Vector3[mesh.Vertices.Length];
            for (int i = 0; i < _world.Length; i++) _world[i] = ToWorld(mesh.Vertices[i], center, position, rotation, scale);
            (_from, _center, _position, _rotation, _scale) = (mesh, center, position, rotation, scale);
        }

        /// <summary>Nearest triangle met by a sphere of <paramref name="radius"/> (a ray at 0) along a unit direction.</summary>
        public bool Cast(MeshShape mesh, Vector3 o, float radius, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
        {
            distance = 0; normal = default;
            float best = maxDistance;
            bool any = false;
            var tris = mesh.Triangles;
            for (int i = 0; i < tris.Length; i += 3)
            {
                if (CastTriangle(_world[tris[i]], _world[tris[i + 1]], _world[tris[i + 2]], o, radius, dir, best, out float d, out var n))
                {
                    any = true; best = d; normal = n;
                }
            }
            if (any) distance = best;
            return any;
        }
    }

    /// <summary>
    /// A sphere swept against one triangle, either face. A sphere that already touches the triangle at the start does
    /// not hit it, as with the other shapes; degenerate triangles are never hit.
    /// </summary>
    internal static bool CastTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 o, float r, Vector3 dir, float maxDistance,
        out float distance, out Vector3 normal)
    {
        distance = 0; normal = default;
        var face = Vector3.Cross(b - a, c - a);
        float area2 = face.Length();
        if (area2 < Geometry.Epsilon * Geometry.Epsilon) return false;
        var n = face / area2;
        float h = Vector3.Dot(o - a, n);
        if (h < 0f) { n = -n; h = -h; }
        // already touching: over the face within the radius, or within it of an edge
        if (h <= r && Inside(o - n * h, a, b, c, face)) return false;
        if (r > 0f && (NearEdge(o, a, b, r) || NearEdge(o, b, c, r) || NearEdge(o, c, a, r))) return false;

        float approach = -Vector3.Dot(dir, n);
        if (approach > 1e-12f)
        {
            float t = (h - r) / approach;
            if (t >= 0f && t <= maxDistance && Inside(o + dir * t - n * r, a, b, c, face))
            {
                // the face is met first wherever it is met at all: no edge of it lies nearer the plane
                distance = t; normal = n;
                return true;
            }
        }
        if (r <= 0f) return false;
        float best = float.PositiveInfinity;
        Vector3 bestN = default;
        if (ShapeCasts.RayCapsule(a, b, r, o, dir, maxDistance, out var d, out var en) && d < best) { best = d; bestN = en; }
        if (ShapeCasts.RayCapsule(b, c, r, o, dir, maxDistance, out d, out en) && d < best) { best = d; bestN = en; }
        if (ShapeCasts.RayCapsule(c, a, r, o, dir, maxDistance, out d, out en) && d < best) { best = d; bestN = en; }
        if (float.IsPositiveInfinity(best)) return false;
        distance = best; normal = bestN;
        return true;
    }

    private static bool Inside(Vector3 p, Vector3 a, Vector3 b, Vector3 c, Vector3 face) =>
        Vector3.Dot(Vector3.Cross(b - a, p - a), face) >= 0f &&
        Vector3.Dot(Vector3.Cross(c - b, p - b), face) >= 0f &&
        Vector3.Dot(Vector3.Cross(a - c, p - c), face) >= 0f;

    private static bool NearEdge(Vector3 p, Vector3 a, Vector3 b, float r) =>
        (p - Geometry.ClosestOnSegment(p, a, b, out _)).LengthSquared() <= r * r;
}
