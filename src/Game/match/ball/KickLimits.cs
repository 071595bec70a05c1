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
}
