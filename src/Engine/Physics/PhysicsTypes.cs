namespace Gainline.Engine.Physics;

public enum ForceMode
{
    /// <summary>Continuous force (N), scaled by the step and the mass.</summary>
    Force,
    /// <summary>Continuous acceleration (m/s²), scaled by the step only.</summary>
    Acceleration,
    /// <summary>Instant impulse (N·s), scaled by the mass; applied to the velocity at once.</summary>
    Impulse,
    /// <summary>Instant change of velocity (m/s); applied at once.</summary>
    VelocityChange,
}

public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
    ContinuousDynamic,
    ContinuousSpeculative,
}

public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.QueriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>How two materials' values are combined; when the two modes differ the later one in this list wins.</summary>
public enum PhysicMaterialCombine
{
    Average,
    Minimum,
    Multiply,
    Maximum,
}

/// <summary>Surface properties shared by colliders.</summary>
public sealed class PhysicMaterial
{
    public string Name { get; set; }
    /// <summary>0 keeps none of the approach speed after a bounce, 1 keeps all of it.</summary>
    public float Bounciness { get; set; }
    public float DynamicFriction { get; set; } = 0.6f;
    public float StaticFriction { get; set; } = 0.6f;
    public PhysicMaterialCombine BounceCombine { get; set; } = PhysicMaterialCombine.Average;
    public PhysicMaterialCombine FrictionCombine { get; set; } = PhysicMaterialCombine.Average;

    public PhysicMaterial(string name = "Default") { Name = name; }

    internal static readonly PhysicMaterial Default = new();

    internal static float Combine(float a, float b, PhysicMaterialCombine ma, PhysicMaterialCombine mb)
    {
        var mode = (PhysicMaterialCombine)Math.Max((int)ma, (int)mb);
        return mode switch
        {
            PhysicMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }
}
