using System.Numerics;
using System.Runtime.Intrinsics;

namespace Gainline.Engine.Physics;

/// <summary>
/// A collider as the world sees it: local geometry, the pose of its frame, filtering and the body it belongs to.
/// The <see cref="Collider"/> components wrap one each.
/// </summary>
internal sealed class ColliderProxy : WorldEntry
{
    public int Id;

    public ShapeKind Kind;
    public Vector3 Center;
    public float Radius = 0.5f;
    public float Height = 2f;
    public int Direction = 1;
    public Vector3 Size = Vector3.One;
    /// <summary>The triangles of a mesh collider, in its local space; shared with copies, never changed.</summary>
    public MeshShape? Mesh;

    /// <summary>Pose of the collider's frame; followed from the body when one is attached.</summary>
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;

    public bool IsTrigger;
    public int Layer;
    public PhysicMaterial? Material;

    public BodyState? Body;
    /// <summary>Pose of the collider's frame relative to the body's.</summary>
    public Vector3 BodyLocalPosition;
    public Quaternion BodyLocalRotation = Quaternion.Identity;

    public WorldShape Shape;
    public Aabb Bounds;

    public PhysicMaterial EffectiveMaterial => Material ?? PhysicMaterial.Default;

    /// <summary>A fresh, unregistered proxy with the same settings, for a copied component.</summary>
    public ColliderProxy CloneFor(object owner)
    {
        var c = (ColliderProxy)MemberwiseClone();
        c.Owner = owner;
        c.Index = -1;
        c.Id = 0;
        c.Body = null;
        c._meshPose = null;
        return c;
    }

    /// <summary>Takes new triangles: the shape is worked out again even though no other input changed.</summary>
    public void SetMesh(MeshShape? mesh)
    {
        Mesh = mesh;
        _meshPose = null;
        _shaped = false;
    }

    // The mesh's triangles in world space, posed lazily at the first cast after a move: only casts read them.
    private MeshShape.Posed? _meshPose;

    public bool CastMesh(Vector3 origin, float radius, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0; normal = default;
        if (Mesh == null) return false;
        _meshPose ??= new MeshShape.Posed();
        _meshPose.PoseIfMoved(Mesh, Center, Position, Rotation, Scale);
        return _meshPose.Cast(Mesh, origin, radius, dir, maxDistance, out distance, out normal);
    }

    public void UpdateShape()
    {
        var body = Body;
        if (body != null)
        {
            // The step updates every shape after it moves the bodies, and the next sync again after the game moved
            // them: a body that did not move in between gives the same shape.
            var from = new ShapeInputs(Kind, Center, Radius, Height, Direction, Size, BodyLocalPosition, BodyLocalRotation, Scale);
            if (IsShapedFrom(from, body) && Same(body.Position, _bodyPosition) && Same(body.Rotation, _bodyRotation)) return;
            Position = body.Position + Vector3.Transform(BodyLocalPosition, body.Rotation);
            Rotation = Quaternion.Normalize(body.Rotation * BodyLocalRotation);
            _bodyPosition = body.Position;
            _bodyRotation = body.Rotation;
            Reshape(from, body);
            return;
        }
        // Scenery gives the same shape step after step: only a change in some input recomputes it.
        var inputs = new ShapeInputs(Kind, Center, Radius, Height, Direction, Size, Position, Rotation, Scale);
        if (!IsShapedFrom(inputs, null)) Reshape(inputs, null);
    }

    private bool IsShapedFrom(in ShapeInputs inputs, BodyState? body) =>
        _shaped && ReferenceEquals(body, _shapedBody) && inputs.SameBits(_shapedFrom);

    private void Reshape(in ShapeInputs inputs, BodyState? body)
    {
        Shape = ComputeShape(Kind, Center, Radius, Height, Direction, Size, Position, Rotation, Scale, Mesh);
        Bounds = Shape.Bounds;
        _shapedFrom = inputs;
        _shapedBody = body;
        _shaped = true;
    }

    // What the shape was last worked out from: the inputs, and for a body (null for scenery) its pose.
    private bool _shaped;
    private ShapeInputs _shapedFrom;
    private BodyState? _shapedBody;
    private Vector3 _bodyPosition;
    private Quaternion _bodyRotation;

    private readonly record struct ShapeInputs(ShapeKind Kind, Vector3 Center, float Radius, float Height, int Direction,
        Vector3 Size, Vector3 Position, Quaternion Rotation, Vector3 Scale)
    {
        public bool SameBits(in ShapeInputs o) =>
            Kind == o.Kind && Direction == o.Direction && Same(Radius, o.Radius) && Same(Height, o.Height) &&
            Same(Center, o.Center) && Same(Size, o.Size) && Same(Position, o.Position) && Same(Scale, o.Scale) &&
            Same(Rotation, o.Rotation);
    }

    // Bit for bit, a vector in one compare: every sync asks this of every collider. A Vector3 widens with a zero lane.
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    private static bool Same(Vector3 a, Vector3 b) => a.AsVector128().AsInt32() == b.AsVector128().AsInt32();
    private static bool Same(Quaternion a, Quaternion b) => a.AsVector128().AsInt32() == b.AsVector128().AsInt32();

    internal static WorldShape ComputeShape(ShapeKind kind, Vector3 center, float radius, float height, int direction, Vector3 size,
        Vector3 position, Quaternion rotation, Vector3 scale, MeshShape? mesh = null)
    {
        var s = Vector3.Abs(scale);
        var c = position + Vector3.Transform(center * scale, rotation);
        switch (kind)
        {
            case ShapeKind.Sphere:
                return WorldShape.Sphere(c, MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
            case ShapeKind.Capsule:
                {
                    int d = Math.Clamp(direction, 0, 2);
                    float axisScale = Geometry.Component(s, d);
                    float r = MathF.Abs(radius) * d switch { 0 => MathF.Max(s.Y, s.Z), 1 => MathF.Max(s.X, s.Z), _ => MathF.Max(s.X, s.Y) };
                    float half = MathF.Max(MathF.Abs(height) * axisScale * 0.5f - r, 0f);
                    var axis = Vector3.Transform(Geometry.Axis(d), rotation) * half;
                    return half <= 0f ? WorldShape.Sphere(c, r) : WorldShape.Capsule(c - axis, c + axis, r);
                }
            case ShapeKind.Box:
                return WorldShape.Box(c, rotation, size * s * 0.5f);
            case ShapeKind.Mesh:
                return MeshShape.WorldBox(mesh, center, position, rotation, scale);
            default:
                return WorldShape.Plane(c, Vector3.Transform(Vector3.UnitY, rotation));
        }
    }
}
