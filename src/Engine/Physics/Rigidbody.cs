using System.Numerics;

namespace Gainline.Engine.Physics;

/// <summary>
/// Puts its object under the physics step. The colliders on the object and its children move with it. Writing the
/// transform moves the body too (a teleport); the body writes its pose back to the transform after each step.
/// </summary>
public sealed class Rigidbody : Component
{
    private BodyState _state;
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;
    internal bool Synced;
    internal bool Teleported; // pose set on the body: the transform follows after the next step

    public Rigidbody()
    {
        _state = new BodyState { Owner = this };
    }

    // a copy made by Instantiate starts out sharing the template's body and takes its own on first use
    internal BodyState State => _state.Owner == this ? _state : _state = _state.CloneFor(this);

    /// <summary>Position of the body; written to the transform after the next step.</summary>
    public Vector3 Position
    {
        get => State.Position;
        set
        {
            if (!Finite(value, nameof(Position))) return;
            State.Position = value;
            Teleported = true;
        }
    }

    public Quaternion Rotation
    {
        get => State.Rotation;
        set
        {
            if (!Finite(new Vector4(value.X, value.Y, value.Z, value.W), nameof(Rotation))) return;
            State.Rotation = Quaternion.Normalize(value);
            Teleported = true;
        }
    }

    public Vector3 Velocity { get => State.Velocity; set { if (Finite(value, nameof(Velocity))) State.Velocity = value; } }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity { get => State.AngularVelocity; set { if (Finite(value, nameof(AngularVelocity))) State.AngularVelocity = value; } }

    public float Mass
    {
        get => State.Mass;
        set
        {
            if (value > 0f && float.IsFinite(value)) State.Mass = value;
            else Log.Error($"Rigidbody '{Name}': mass {value} refused, it must be positive and finite.");
        }
    }

    /// <summary>Linear damping per second (0 = none).</summary>
    public float Drag { get => State.Drag; set => State.Drag = MathF.Max(value, 0f); }

    /// <summary>Angular damping per second (0 = none).</summary>
    public float AngularDrag { get => State.AngularDrag; set => State.AngularDrag = MathF.Max(value, 0f); }

    /// <summary>Cap on the angular speed, radians per second (default 7).</summary>
    public float MaxAngularVelocity { get => State.MaxAngularVelocity; set => State.MaxAngularVelocity = MathF.Max(value, 0f); }

    /// <summary>
    /// Moved only by code: forces and contacts do not move it, but it still pushes others and reports contacts. Its
    /// velocities are kept and carry on when the body is made dynamic again.
    /// </summary>
    public bool IsKinematic { get => State.IsKinematic; set => State.IsKinematic = value; }

    public bool UseGravity { get => State.UseGravity; set => State.UseGravity = value; }

    /// <summary>Any continuous mode sweeps the body each step so it cannot pass through thin or distant surfaces.</summary>
    public CollisionDetectionMode CollisionDetectionMode { get => State.DetectionMode; set => State.DetectionMode = value; }

    /// <summary>Force and Acceleration act over the next step; Impulse and VelocityChange change the velocity at once.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Finite(force, nameof(AddForce))) State.AddForce(force, mode);
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, State.Rotation), mode);

    /// <summary>A force applied at a world point: it also turns the body about its position.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Finite(force, nameof(AddForceAtPosition)) && Finite(position, nameof(AddForceAtPosition))) State.AddForceAtPosition(force, position, mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Finite(torque, nameof(AddTorque))) State.AddTorque(torque, mode);
    }

    /// <summary>Moves the body to the position during the next step; a kinematic body pushes what it meets on the way.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!Finite(position, nameof(MovePosition))) return;
        State.MoveTarget = position;
        State.HasMoveTarget = true;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!Finite(new Vector4(rotation.X, rotation.Y, rotation.Z, rotation.W), nameof(MoveRotation))) return;
        State.RotationTarget = Quaternion.Normalize(rotation);
        State.HasRotationTarget = true;
    }

    protected override void OnEnable()
    {
        var t = Transform;
        State.Position = t.Position;
        State.Rotation = t.Rotation;
        Synced = false;
        Physics.Register(this);
    }

    protected override void OnDisable()
    {
        Physics.Unregister(this);
    }

    // one NaN would spread through every contact it touches: refuse it where it comes in
    private bool Finite(Vector3 v, string what) => Finite(new Vector4(v, 0f), what);

    private bool Finite(Vector4 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && float.IsFinite(v.W)) return true;
        Log.Error($"Rigidbody '{Name}': {what} {v} refused, it is not finite.");
        return false;
    }
}
