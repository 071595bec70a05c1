using Gainline.Engine;

namespace DerirIvav;

/// <summary>The root of the loaded stadium scene; none while no stadium is loaded.</summary>
public class StadiumPhysicsRoot : Component
{
    public static StadiumPhysicsRoot? Instance { get; private set; }

    public Director? Director;
    public Pitch? Pitch;

    protected override void Awake()
    {
        if (!Instance.IsAlive()) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
