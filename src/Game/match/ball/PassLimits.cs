namespace DerirIvav;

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
    public MinMaxRangeFloat QualityScaleRange = new(0.95f, 1f);
}

/// <summary>Catching reach, ability and fumbles, by the catcher's technique.</summary>
public class CatchLimits
{
    public float MaximumForwardAngle = 60f;
    public float MaximumRange = 0.5f;
    public MinMaxRangeFloat AbilityFactor = new(0.9f, 1f);
    public MinMaxRangeFloat FumbleChance = new(0f, 0.1f);
}
