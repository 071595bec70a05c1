using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

public static class TeamBallOrder
{
    /// <summary>
    /// The team's active player nearest the ball, the head of its blackboard's ball-distance order; none without a
    /// blackboard, as the order is only kept where a blackboard samples it.
    /// </summary>
    public static Player? NearestToBall(this Team? team)
    {
        if (!team.IsAlive() || team.ActiveBlackboard == null) return null;
        var ball = team.Match.IsAlive() && team.Match.Ball.IsAlive() ? team.Match.Ball.EffectivePitchPosition : Vector2.Zero;
        Player? nearest = null;
        float best = float.MaxValue;
        foreach (var player in team.ActivePlayerList)
        {
            if (!player.IsAlive()) continue;
            float d = Vector2.Distance(player.PitchPosition, ball);
            if (d < best)
            {
                best = d;
                nearest = player;
            }
        }
        return nearest;
    }
}
