using System.Numerics;

namespace Gainline.Engine.Physics;

/// <summary>Simulation state of one rigid body; the <see cref="Rigidbody"/> component wraps it.</summary>
internal sealed class BodyState : WorldEntry
{

    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Velocity;
    public Vector3 AngularVelocity; // radians per second, world axes

    public float Mass = 1f;
    public float Drag;
    public float AngularDrag = 0.05f;
    public float MaxAngularVelocity = 7f;
    public bool IsKinematic;
    public bool UseGravity = true;
    public CollisionDetectionMode DetectionMode = CollisionDetectionMode.Discrete;

    /// <summary>Diagonal inertia per unit mass in the body frame, from the first solid collider.</summary>
    public Vector3 InertiaPerMass = new(0.1f);

    public Vector3 Force;
    public Vector3 Torque;

    public bool HasMoveTarget;
    public Vector3 MoveTarget;
    public bool HasRotationTarget;
    public Quaternion RotationTarget = Quaternion.Identity;

    // filled at the start of each step
    internal float InvMass;
    internal Matrix4x4 InvInertiaWorld;
    internal Vector3 SolverVelocity;
    internal Vector3 SolverAngularVelocity;
    internal bool Moved;
    internal Vector3 Correction;

    public bool IsDynamic => !IsKinematic;

    /// <summary>A fresh, unregistered body at rest with the same settings, for a copied component.</summary>
    public BodyState CloneFor(object owner)
    {
        var b = (BodyState)MemberwiseClone();
        b.Owner = owner;
        b.Index = -1;
        b.Velocity = b.AngularVelocity = b.Force = b.Torque = Vector3.Zero;
        b.HasMoveTarget = b.HasRotationTarget = false;
        return b;
    }

    public void AddForce(Vector3 f, ForceMode mode)
    {
        switch (mode)
        {
            case ForceMode.Force: Force += f; break;
            case ForceMode.Acceleration: Force += f * Mass; break;
            case ForceMode.Impulse: if (!IsKinematic) Velocity += f / Mass; break;
            case ForceMode.VelocityChange: if (!IsKinematic) Velocity += f; break;
        }
    }

    public void AddTorque(Vector3 t, ForceMode mode)
    {
        switch (mode)
        {
            case ForceMode.Force: Torque += t; break;
            case ForceMode.Acceleration: Torque += Inertia(t); break;
            case ForceMode.Impulse: if (!IsKinematic) AngularVelocity += InverseInertia(t); break;
            case ForceMode.VelocityChange: if (!IsKinematic) AngularVelocity += t; break;
        }
    }

    public void AddForceAtPosition(Vector3 f, Vector3 point, ForceMode mode)
    {
        AddForce(f, mode);
        var torque = Vector3.Cross(point - Position, f);
        // the angular share scales with mass like the linear one, so VelocityChange at a point still needs the inertia
        switch (mode)
        {
            case ForceMode.Force: Torque += torque; break;
            case ForceMode.Acceleration: Torque += torque * Mass; break;
            case ForceMode.Impulse: if (!IsKinematic) AngularVelocity += InverseInertia(torque); break;
            case ForceMode.VelocityChange: if (!IsKinematic) AngularVelocity += InverseInertia(torque * Mass); break;
        }
    }

    /// <summary>World inverse inertia applied to a vector, for the current rotation.</summary>
    public Vector3 InverseInertia(Vector3 v)
    {
        var inv = Quaternion.Conjugate(Rotation);
        var l = Vector3.Transform(v, inv);
        var i = InertiaPerMass * Mass;
        l = new Vector3(i.X > 0 ? l.X / i.X : 0, i.Y > 0 ? l.Y / i.Y : 0, i.Z > 0 ? l.Z / i.Z : 0);
        return Vector3.Transform(l, Rotation);
    }

    private Vector3 Inertia(Vector3 v)
    {
        var l = Vector3.Transform(v, Quaternion.Conjugate(Rotation));
        return Vector3.Transform(l * InertiaPerMass * Mass, Rotation);
    }

    internal void PrepareInverseInertia()
    {
        var r = Matrix4x4.CreateFromQuaternion(Rotation);
        var i = InertiaPerMass * Mass;
        var d = new Vector3(i.X > 0 ? 1 / i.X : 0, i.Y > 0 ? 1 / i.Y : 0, i.Z > 0 ? 1 / i.Z : 0);
        var diag = Matrix4x4.CreateScale(d);
        // row-vector convention: world = local * R, so I^-1 world = R^T D R
        InvInertiaWorld = Matrix4x4.Transpose(r) * diag * r;
    }

    internal Vector3 ApplyInvInertia(Vector3 v) => Vector3.TransformNormal(v, InvInertiaWorld);

    /// <summary>Inertia per unit mass of a shape about its own centre, in the body frame.</summary>
    internal static Vector3 ShapeInertia(ShapeKind kind, float radius, float height, int direction, Vector3 size)
    {
        switch (kind)
        {
            case ShapeKind.Sphere: return new Vector3(0.4f * radius * radius);
            case ShapeKind.Capsule:
                {
                    // a solid cylinder of the full length is close enough for spin and tumble
                    float axial = 0.5f * radius * radius;
                    float across = (3f * radius * radius + height * height) / 12f;
                    return direction switch
                    {
                        0 => new Vector3(axial, across, across),
                        2 => new Vector3(across, across, axial),
                        _ => new Vector3(across, axial, across),
                    };
                }
            case ShapeKind.Box:
                return new Vector3(size.Y * size.Y + size.Z * size.Z, size.X * size.X + size.Z * size.Z, size.X * size.X + size.Y * size.Y) / 12f;
            default: return new Vector3(0.1f);
        }
    }
}
