/*
 * Tuning values for dive and standing tackles, with methods that turn a player's stats into a
 * factor. Each method has LimitsAttributes rate one attribute, then uses the rating to interpolate
 * between the ends of a range field. The fields are read at call time, so a changed range shows in
 * the next call.
 */
namespace DerirIvav;

/// <summary>Reach and ability of a dive tackle.</summary>
public class DiveTackleLimits
{
    public float MaximumPerfectRange = 0.8f;
    public float MaximumRange = 1.5f;
    public MinMaxRangeFloat AbilityFactor = new(0.9f, 1f);
    public MinMaxRangeFloat DodgeDirectionFactor = new(0.1f, 0.2f);

    /// <summary>
    /// With the default range a rating of 0.5 lands midway, at 0.95.
    /// </summary>
    public float GetAbilityFactor(PlayerStats? stats) => LimitsAttributes.TackleSkill(stats).Lerp(AbilityFactor);

    public float GetDodgeDirectionFactor(PlayerStats? stats) => LimitsAttributes.Technique(stats).Lerp(DodgeDirectionFactor);
}

/// <summary>Reach and ability of a standing grab, and how the grabbed carrier's struggle ends.</summary>
public class StandingTackleLimits
{
    public float MaximumPerfectGrabRange = 0.8f;
    public float MaximumGrabRange = 1.5f;
    public MinMaxRangeFloat AbilityFactor = new(0.9f, 1f);
    public MinMaxRangeFloat StruggleRange = new(0.5f, 2f);
    public float StruggleBreakawaySuccess = 0.3f;
    public float GuaranteedBreakawayWeightPowerDifference = 30f;
    public float GuaranteedBreakawaySecondTacklerWeightPowerDifference = 30f;
    /// <summary>
    /// Negative where the breakaway threshold is positive: the defaults leave -10 to 30 between the
    /// two.
    /// </summary>
    public float GuaranteedDownWeightPowerDifference = -10f;
    public float GuaranteedDownSecondTacklerWeightPowerDifference = -10f;
    public int ImmediateDownPlayerCount = 2;
    public MinMaxRangeFloat DodgeDirectionFactor = new(0.1f, 0.2f);

    public float GetAbilityFactor(PlayerStats? stats) => LimitsAttributes.TackleSkill(stats).Lerp(AbilityFactor);

    public float GetDodgeDirectionFactor(PlayerStats? stats) => LimitsAttributes.Technique(stats).Lerp(DodgeDirectionFactor);
}
