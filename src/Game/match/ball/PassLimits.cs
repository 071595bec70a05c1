using Gainline.Engine;

namespace DerirIvav;

/// <summary>The attributes the limits scale by; a player without statistics counts as the weakest.</summary>
internal static class LimitsAttributes
{
    public static byte Technique(PlayerStats? stats) => stats.IsAlive() ? stats.CurrentTechnique : (byte)0;

    public static byte Kicking(PlayerStats? stats) => stats.IsAlive() ? stats.CurrentKicking : (byte)0;

    public static byte TackleSkill(PlayerStats? stats) => stats.IsAlive() ? stats.CurrentTackleSkill : (byte)0;
}

/// <summary>Pass speeds, reach and the angles at which a team-mate is an option, by the passer's technique.</summary>
public class PassLimits
{
    public float MinimumPitchLateralSpeed = 8f;
    public MinMaxRangeFloat MaximumPitchLateralSpeed = new(10f, 15f);
    public MinMaxRangeFloat MaximumSpeed = new(12f, 16f);
    public float MaximumAngle = 140f;
    public float MaximumForwardAngle = 60f;
    public MinMaxRangeFloat ShortRange = new(1f, 5f);
    public MinMaxRangeFloat LongRange = new(5f, 20f);
    public MinMaxRangeFloat LateralAngleRange = new(92f, 140f);
    public MinMaxRangeFloat IdealAngleRange = new(100f, 130f);
    public float LowQuality = 0.3f;
    public float LowQualitySuccess = 0.1f;
    public MinMaxRangeFloat QualityScaleRange = new(0.95f, 1f);
    public float MaximumBlockedAngle = 10f;
    public bool ThrowBallEvenIfNoPassTarget = true;

    public float GetQualityFactor(PlayerStats? stats) => LimitsAttributes.Technique(stats).Lerp(QualityScaleRange);

    /// <summary>From the common minimum at the short range's near end to the passer's maximum at its far end.</summary>
    public float GetPitchLateralSpeed(float distance, PlayerStats? stats) =>
        Mathf.Lerp(MinimumPitchLateralSpeed, LimitsAttributes.Technique(stats).Lerp(MaximumPitchLateralSpeed), ShortRange.InverseLerp(distance));

    public float GetSpeed(float distance, PlayerStats? stats) =>
        Mathf.Lerp(MinimumPitchLateralSpeed, LimitsAttributes.Technique(stats).Lerp(MaximumSpeed), ShortRange.InverseLerp(distance));
}

/// <summary>Offload speeds, reach and angles, by the carrier's technique.</summary>
public class OffloadLimits
{
    public MinMaxRangeFloat PitchLateralSpeed = new(5f, 7.5f);
    public MinMaxRangeFloat Speed = new(6f, 8.5f);
    public MinMaxRangeFloat Range = new(0.1f, 4f);
    public MinMaxRangeFloat LateralAngleRange = new(92f, 140f);
    public MinMaxRangeFloat IdealAngleRange = new(100f, 130f);
    public float SuccessChance = 0.6f;
    /// <summary>Per point of the carrier's technique above the holding tackler's tackle skill, the success chance gained.</summary>
    public float HeldSkillWeight;
    public MinMaxRangeFloat QualityScaleRange = new(0.95f, 1f);

    /// <summary>The chance an offload reaches its man: a carrier held in a tackle gets it away by his handling against the tackler's grip.</summary>
    public float GetSuccessChance(PlayerStats? carrier, PlayerStats? holdingTackler) => holdingTackler == null
        ? SuccessChance
        : GetHeldSuccessChance(LimitsAttributes.Technique(carrier), LimitsAttributes.TackleSkill(holdingTackler));

    public float GetHeldSuccessChance(byte technique, byte tackleSkill) =>
        Mathf.Clamp01(SuccessChance + HeldSkillWeight * (technique - tackleSkill) / PlayerAttributeExtensions.kMaximumAttributeValue);

    public float GetPitchLateralSpeed(PlayerStats? stats) => LimitsAttributes.Technique(stats).Lerp(PitchLateralSpeed);

    public float GetSpeed(PlayerStats? stats) => LimitsAttributes.Technique(stats).Lerp(Speed);

    public float GetQualityFactor(PlayerStats? stats) => LimitsAttributes.Technique(stats).Lerp(QualityScaleRange);
}

/// <summary>Catching reach, ability and fumbles, by the catcher's technique.</summary>
public class CatchLimits
{
    public float MaximumForwardAngle = 60f;
    public float MaximumRange = 0.5f;
    public MinMaxRangeFloat AbilityFactor = new(0.9f, 1f);
    public MinMaxRangeFloat FumbleChance = new(0f, 0.1f);

    public float GetAbilityFactor(PlayerStats? stats) => LimitsAttributes.Technique(stats).Lerp(AbilityFactor);

    /// <summary>The best handler fumbles least.</summary>
    public float GetFumbleChance(PlayerStats? stats) => LimitsAttributes.Technique(stats).ReverseLerp(FumbleChance);
}
