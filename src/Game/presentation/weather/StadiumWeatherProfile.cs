/*
 * Holds one match's weather as plain data: the kind of precipitation and the ranges
 * StadiumWeatherController draws its wind from. The initial ranges are drawn from when a profile
 * is applied; after that each change draws a step and a duration, and the target is clamped to the
 * allowed range. The defaults give dry, windless weather, and MissingRange lets the loader turn
 * away a profile whose range was set to null.
 */
namespace DerirIvav;

/// <summary>A match's weather: its precipitation and the ranges the wind starts in and drifts within.</summary>
public class StadiumWeatherProfile
{
    public enum ParticleType
    {
        None = 0,
        Rain = 1,
        Snow = 2,
    }

    public MinMaxRangeFloat InitialWindAngleRange = new(-180f, 180f);
    public MinMaxRangeFloat InitialWindSpeedRange = new(0f, 0f);
    public MinMaxRangeFloat AllowedAngleRange = new(-180f, 180f);
    public MinMaxRangeFloat AngleChangeTimeRange = new(60f, 60f);
    public MinMaxRangeFloat AngleChangeValueRange = new(0f, 0f);
    public MinMaxRangeFloat AllowedSpeedRange = new(0f, 0f);
    public MinMaxRangeFloat SpeedChangeTimeRange = new(5f, 5f);
    /// <summary>
    /// The controller negates about half of the drawn steps, then clamps: at speed 3, a step of 2
    /// and an allowed range of 0 to 4 give a target of 4 or 1.
    /// </summary>
    public MinMaxRangeFloat SpeedChangeValueRange = new(0f, 0f);
    public ParticleType PrecipitationType = ParticleType.None;
    public MinMaxRangeFloat IntensityRange = new(0.5f, 0.75f);
    public MinMaxRangeFloat IntensityChangeTimeRange = new(60f, 60f);
    public MinMaxRangeFloat IntensityChangeValueRange = new(0f, 0f);

    /// <summary>The first range a file set to null (the wind would fail on it), or null when every range is there.</summary>
    internal string? MissingRange() =>
        InitialWindAngleRange == null ? nameof(InitialWindAngleRange) :
        InitialWindSpeedRange == null ? nameof(InitialWindSpeedRange) :
        AllowedAngleRange == null ? nameof(AllowedAngleRange) :
        AngleChangeTimeRange == null ? nameof(AngleChangeTimeRange) :
        AngleChangeValueRange == null ? nameof(AngleChangeValueRange) :
        AllowedSpeedRange == null ? nameof(AllowedSpeedRange) :
        SpeedChangeTimeRange == null ? nameof(SpeedChangeTimeRange) :
        SpeedChangeValueRange == null ? nameof(SpeedChangeValueRange) :
        IntensityRange == null ? nameof(IntensityRange) :
        IntensityChangeTimeRange == null ? nameof(IntensityChangeTimeRange) :
        IntensityChangeValueRange == null ? nameof(IntensityChangeValueRange) :
        null;
}
