using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Physics;

namespace DerirIvav;

/// <summary>
/// The root of a stadium scene. The match reaches the pitch and the director through the loaded root, and the
/// ball's physics lives in the root's scaled space.
/// </summary>
public class StadiumPhysicsRoot : Component
{
    public static StadiumPhysicsRoot? Instance { get; private set; }

    public float PhysicsScale = 1f;
    public Pitch? Pitch;
    public Director? Director;
    private bool _active;
    // Undo only what was applied: activation comes after the scene's first enable, and dividing gravity by a
    // scale it was never multiplied by would leave the next match with the wrong gravity.
    private float _appliedScale;

    public static Transform? InstanceTransform => Instance.IsAlive() ? Instance!.Transform : null;

    public static float InstancePhysicsScale => Instance.IsAlive() ? Instance!.PhysicsScale : 1f;

    public bool IsActive => _active;

    protected override void Awake()
    {
        if (!Pitch.IsAlive()) Pitch = GetComponentInChildren<Pitch>(true);
    }

    /// <summary>Marks the root as the loaded stadium's; the scale applies from the next enable.</summary>
    public void Activate() => _active = true;

    protected override void OnEnable()
    {
        Instance = this;
        if (!_active || _appliedScale > 0f || !ValidScale()) return;
        _appliedScale = PhysicsScale;
        Transform.LocalScale = new Vector3(_appliedScale);
        Physics.Gravity *= _appliedScale;
    }

    protected override void OnDisable()
    {
        if (!(_appliedScale > 0f)) return;
        Transform.LocalScale = Vector3.One;
        Physics.Gravity /= _appliedScale;
        _appliedScale = 0f;
    }

    protected override void OnDestroy()
    {
        // A destroyed root is no stadium; readers would otherwise reach through a dead object.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    // A zero or negative scale would collapse the stadium and could never be divided back out of gravity.
    private bool ValidScale()
    {
        if (PhysicsScale > 0f && float.IsFinite(PhysicsScale)) return true;
        Log.Error($"StadiumPhysicsRoot '{GameObject.Name}': physics scale {PhysicsScale} is not a positive number; left unscaled.");
        return false;
    }
}
