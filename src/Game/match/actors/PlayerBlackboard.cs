using System.Numerics;

namespace DerirIvav;

/// <summary>Per-player values about the ball sampled once a frame; the sampling arrives with the blackboards.</summary>
public class PlayerBlackboard
{
    private readonly Player _player;

    public Vector2 DeltaToBall;
    public Vector2 DeltaToBallBounce;
    public float EstimatedCostToBallIntercept;

    public PlayerBlackboard(Player player)
    {
        _player = player;
    }

    public Player Player => _player;

    public void Resample()
    {
    }
}
