using System.Numerics;

namespace Gainline.Engine.Physics;

public sealed class SphereCollider : Collider
{
    public SphereCollider() : base(ShapeKind.Sphere) { }

    public float Radius { get => Proxy.Radius; set { Proxy.Radius = value; ShapeChanged(); } }
}

/// <summary>A capsule along one local axis: <see cref="Direction"/> 0 = x, 1 = y (the default), 2 = z.</summary>
public sealed class CapsuleCollider : Collider
{
    public CapsuleCollider() : base(ShapeKind.Capsule) { }

    public float Radius { get => Proxy.Radius; set { Proxy.Radius = value; ShapeChanged(); } }

    /// <summary>Full length including both caps.</summary>
    public float Height { get => Proxy.Height; set { Proxy.Height = value; ShapeChanged(); } }

    public int Direction
    {
        get => Proxy.Direction;
        set
        {
            if ((uint)value > 2)
            {
                Log.Error($"CapsuleCollider '{Name}': direction {value} refused, it is 0 (x), 1 (y) or 2 (z).");
                return;
            }
            Proxy.Direction = value;
            ShapeChanged();
        }
    }
}

public sealed class BoxCollider : Collider
{
    public BoxCollider() : base(ShapeKind.Box) { }

    /// <summary>Full size along the local axes.</summary>
    public Vector3 Size { get => Proxy.Size; set { Proxy.Size = value; ShapeChanged(); } }
}

/// <summary>
/// The ground: an endless plane through the object's position (plus <see cref="Collider.Center"/>) facing its local
/// up, solid below, so nothing can end up under it however fast it comes.
/// </summary>
public sealed class GroundCollider : Collider
{
    public GroundCollider() : base(ShapeKind.Plane) { }
}
