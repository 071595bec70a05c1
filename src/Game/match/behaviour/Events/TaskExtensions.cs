using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

public static class TaskExtensions
{
    /// <summary>The player stands within range metres of the current breakdown; false without one.</summary>
    public static bool IsPlayerInBreakdownRange(Player player, Match match, float range)
    {
        var breakdown = match.CurrentBreakdown;
        if (breakdown == null || !player.IsAlive()) return false;
        return Vector2.Distance(player.PitchPosition, breakdown.CurrentPosition) <= range;
    }
}
