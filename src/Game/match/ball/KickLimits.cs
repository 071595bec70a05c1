using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>The kicker's speed limits and accuracy error, by kicking skill.</summary>
public class KickLimits
{
    public MinMaxRangeFloat MaximumKickSpeedRangeFromHand = new(16f, 22f);
    public MinMaxRangeFloat MaximumDefensiveKickSpeedRangeFromHand = new(16f, 22f);
    public MinMaxRangeFloat MaximumKickSpeedRangeFromTee = new(16f, 22f);
    public float InaccurateKickRangeScale = 0.02f;
    public float InaccurateKickAngleVariance = 2f;
    public MinMaxRangeFloat InaccurateKickErrorSkillFactor = new(0.5f, 1f);

    /// <summary>
    /// Kicks at goal and the set kicks use the tee range; kicks from the hand in play use the hand range, the
    /// defensive one from the own half.
    /// </summary>
    public float GetMaximumKickSpeed(PlayerStats? stats, bool defensive)
    {
        byte k = LimitsAttributes.Kicking(stats);
        var match = stats.IsAlive() ? stats.Match : null;
        if (match.IsAlive())
        {
            if (match.State == Match.MatchState.Penalty && match.SelectedPenaltyOption == Match.PenaltyOption.KickToGoal)
                return k.Lerp(MaximumKickSpeedRangeFromTee);
            var type = match.Rules.IsAlive() ? match.Rules.GetDefaultKickType(match.State) : KickEvent.KickType.Placed;
            if (type is KickEvent.KickType.RunningHeld or KickEvent.KickType.StandingHeld)
                return k.Lerp(defensive ? MaximumDefensiveKickSpeedRangeFromHand : MaximumKickSpeedRangeFromHand);
        }
        return k.Lerp(MaximumKickSpeedRangeFromTee);
    }

    /// <summary>Defensive when the kicker stands in his own half.</summary>
    public float GetMaximumKickSpeed(PlayerStats? stats, float relativePitchPositionY) =>
        GetMaximumKickSpeed(stats, relativePitchPositionY < 0f);

    /// <summary>The kick as the kicker's skill leaves it: turned a little and only ever shortened, never lengthened.</summary>
    public Vector2 GetAdjustedInaccurateKickVector(PlayerStats? stats, Vector2 vector)
    {
        float e = LimitsAttributes.Kicking(stats).ReverseLerp(InaccurateKickErrorSkillFactor);
        float length = vector.Length();
        float shortfall = Rng.Range(0f, length * e * InaccurateKickRangeScale);
        float spread = e * InaccurateKickAngleVariance;
        float turn = Rng.Range(-spread, spread);
        var direction = length > 0f ? vector / length : Vector2.Zero;
        return direction.Rotate(turn) * (length - shortfall);
    }
}
