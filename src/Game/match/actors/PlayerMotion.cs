using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>The player's locomotion. Only the velocity and the reset the player needs are here so far.</summary>
public class PlayerMotion : Component
{
    /// <summary>Velocity in the player's own frame: x to his right, y forward.</summary>
    public Vector2 CurrentVelocity;

    public Player? Player { get; private set; }

    protected override void Awake() => Player = GetComponent<Player>();

    public void Reset()
    {
    }
}
