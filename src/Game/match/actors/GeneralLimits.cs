namespace DerirIvav;

/// <summary>Fatigue: how condition falls with the distance run, and what condition does to every attribute.</summary>
public class GeneralLimits
{
    public byte InitialCondition = 100;
    public byte MinimumCondition;
    public MinMaxRangeFloat ConditionStaminaFactorRange = new(0f, 0f);
    public float ConditionWeightMultiplier;
    public MinMaxRangeFloat ConditionStatScaleRange = new(0.5f, 1f);
    public float MaximumBallRetrieveRange = 1.5f;

    /// <summary>Condition after running <paramref name="distance"/> metres; a fitter player tires more slowly.</summary>
    public byte GetCondition(PlayerData playerData, float distance)
    {
        float factor = playerData.Stamina.ReverseLerp(ConditionStaminaFactorRange);
        float condition = InitialCondition - factor * distance * (ConditionWeightMultiplier * playerData.Weight);
        // A table whose minimum lies above its initial condition pins the condition at the initial one.
        float lowest = MathF.Min(MinimumCondition, InitialCondition);
        if (float.IsNaN(condition)) condition = InitialCondition;
        return (byte)Math.Round(Math.Clamp(condition, lowest, InitialCondition), MidpointRounding.ToEven);
    }

    /// <summary>The attribute as the condition leaves it; never wraps past the byte range.</summary>
    public byte GetScaledStat(byte condition, byte baseStat)
    {
        float scaled = condition.Lerp(ConditionStatScaleRange) * baseStat;
        if (float.IsNaN(scaled)) return 0;
        return (byte)Math.Round(Math.Clamp(scaled, 0f, byte.MaxValue), MidpointRounding.ToEven);
    }
}
