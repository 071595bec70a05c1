using System.Numerics;

namespace Gainline.Engine.Physics;

/// <summary>Receives the trigger volumes its object's colliders (or its body's colliders) enter, stay in and leave.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other) { }
    /// <summary>Once per physics step while overlapping.</summary>
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}

/// <summary>Receives contacts of its object's solid colliders (or its body's colliders) with other solid colliders.</summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision) { }
    /// <summary>Once per physics step while touching.</summary>
    void OnCollisionStay(Collision collision) { }
    /// <summary>The collision carries no contact points.</summary>
    void OnCollisionExit(Collision collision) { }
}

public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);

/// <summary>
/// A contact seen from one side. The instance is reused between callbacks: read it during the callback, do not keep it.
/// </summary>
public sealed class Collision
{
    private Manifold _manifold;
    private float _sign;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;
    /// <summary>This side's collider.</summary>
    public Collider ThisCollider { get; private set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>The other collider's tag.</summary>
    public string Tag => Collider.Tag;
    /// <summary>Velocity of the other side relative to this one at the first contact, before the contact was resolved.</summary>
    public Vector3 RelativeVelocity { get; private set; }
    /// <summary>Total impulse this side received from the contact in the step.</summary>
    public Vector3 Impulse { get; private set; }
    public int ContactCount => _manifold.Count;

    /// <summary>Contact <paramref name="index"/>; 0 is the deepest. Normals point from the other collider towards this one.</summary>
    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)_manifold.Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the collision has {_manifold.Count} contacts");
        int k = OrderedIndex(index);
        return new ContactPoint(_manifold.Points[k], _manifold.Normal * _sign, -_manifold.Depths[k], ThisCollider, Collider);
    }

    // the deepest point first, the rest in manifold order
    private int OrderedIndex(int index)
    {
        int deepest = _manifold.Deepest;
        if (index == 0) return deepest;
        return index <= deepest ? index - 1 : index;
    }

    internal void Set(Collider self, Collider other, in ContactPair pair, bool selfIsA, bool withContacts)
    {
        ThisCollider = self;
        Collider = other;
        _manifold = withContacts ? pair.Manifold : default;
        // the pair normal points from A to B; seen from A the contact pushes along -n
        _sign = selfIsA ? -1f : 1f;
        RelativeVelocity = selfIsA ? pair.RelativeVelocity : -pair.RelativeVelocity;
        Impulse = withContacts ? pair.Manifold.Normal * (pair.NormalImpulse * _sign) : Vector3.Zero;
    }
}

public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform? Transform => Collider?.Transform;
    public readonly GameObject? GameObject => Collider?.GameObject;
}
