using System.Numerics;
using Gainline.Engine.Rendering;

namespace Gainline.Engine.Physics;

/// <summary>
/// Base of the collider components. A collider belongs to the nearest <see cref="Rigidbody"/> on its object or a
/// parent; without one it is static. Its object's layer and tag are read live, so both may change at run time.
/// </summary>
public abstract class Collider : Component
{
    private ColliderProxy _proxy;
    private Rigidbody? _attached;
    // The contact handlers on this object and its body's, drawn once for as long as neither object's components change.
    internal object? _triggerHandlers, _collisionHandlers;

    private protected Collider(ShapeKind kind)
    {
        _proxy = new ColliderProxy { Kind = kind, Owner = this };
    }

    // a copy made by Instantiate starts out sharing the template's proxy and takes its own on first use
    internal ColliderProxy Proxy => _proxy.Owner == this ? _proxy : _proxy = _proxy.CloneFor(this);

    public bool IsTrigger
    {
        get => Proxy.IsTrigger;
        set
        {
            if (Proxy.IsTrigger == value) return;
            Proxy.IsTrigger = value;
            if (_attached != null) Physics.World.RefreshInertia(_attached.State);
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center { get => Proxy.Center; set { Proxy.Center = value; ShapeChanged(); } }

    /// <summary>The material; null uses the default (no bounce, friction 0.6).</summary>
    public PhysicMaterial? Material { get => Proxy.Material; set => Proxy.Material = value; }

    public Rigidbody? AttachedRigidbody => _attached;

    /// <summary>
    /// World-space box around the shape at the pose of the last step (or of the last sync); the ground's reaches
    /// everywhere.
    /// </summary>
    public Bounds Bounds
    {
        get
        {
            var b = Proxy.Bounds;
            var result = new Bounds();
            result.SetMinMax(b.Min, b.Max);
            return result;
        }
    }

    private protected void ShapeChanged()
    {
        if (Proxy.Index >= 0) Proxy.UpdateShape();
        if (_attached != null) Physics.World.RefreshInertia(_attached.State);
    }

    protected override void OnEnable()
    {
        Attach(Physics.NearestBody(this, null));
        Physics.Register(this);
        Physics.MakeHandlerSnapshots(this);
    }

    protected override void OnDisable()
    {
        Physics.Unregister(this);
    }

    internal void Attach(Rigidbody? body)
    {
        _attached = body;
        Physics.World.Attach(Proxy, body?.State);
    }
}
