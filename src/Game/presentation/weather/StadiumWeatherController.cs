using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// The stadium's weather for one match: it owns the live wind, drifting smoothly between random targets in scaled time,
/// and hands the profile's precipitation to the stadium's look.
/// </summary>
public class StadiumWeatherController : Component
{
    private StadiumWeatherProfile? _weatherProfile;
    private readonly TimeInterpolator _angleInterpolator = new() { InterpolationMode = TimeInterpolator.Interpolation.SmoothstepAngle };
    private readonly TimeInterpolator _speedInterpolator = new() { InterpolationMode = TimeInterpolator.Interpolation.Smoothstep };

    /// <summary>Setting the profile applies it at once: a fresh initial wind and the stadium's look.</summary>
    public StadiumWeatherProfile? WeatherProfile
    {
        get => _weatherProfile;
        set
        {
            _weatherProfile = value;
            OnProfileChanged();
        }
    }

    // A velocity set directly is given back exactly, not through the angle's rounding.
    private Vector2? _fixedVelocity;

    public float CurrentWindAngle
    {
        get => MathfExtensions.WrapAngle(_angleInterpolator.CurrentValue);
        set
        {
            _fixedVelocity = null;
            _angleInterpolator.StartVariance(value, value, float.PositiveInfinity);
        }
    }

    public float CurrentWindSpeed
    {
        get => _speedInterpolator.CurrentValue;
        set
        {
            _fixedVelocity = null;
            _speedInterpolator.StartVariance(value, value, float.PositiveInfinity);
        }
    }

    /// <summary>The wind on the pitch's x and z axes: angle 0 blows toward +z, 90 toward +x. Setting it fixes the wind.</summary>
    public Vector2 CurrentWindVelocity
    {
        get
        {
            if (_fixedVelocity is Vector2 v) return v;
            float a = CurrentWindAngle * Mathf.Deg2Rad, s = CurrentWindSpeed;
            return new Vector2(MathF.Sin(a) * s, MathF.Cos(a) * s);
        }
        set
        {
            CurrentWindSpeed = value.Length();
            CurrentWindAngle = value == Vector2.Zero ? 0f : MathF.Atan2(value.X, value.Y) * Mathf.Rad2Deg;
            _fixedVelocity = value;
        }
    }

    private void OnProfileChanged()
    {
        var profile = _weatherProfile;
        if (profile == null) return;
        CurrentWindAngle = MathfExtensions.WrapAngle(profile.InitialWindAngleRange.PickRandom(ref PresentationRandom.Wind));
        CurrentWindSpeed = profile.InitialWindSpeedRange.PickRandom(ref PresentationRandom.Wind);
        var settings = StadiumWeatherSettings.Instance;
        if (settings.IsAlive()) settings!.OnProfileLoaded(profile);
        else Log.Error("Fix this!");
    }

    protected override void OnEnable()
    {
        OnProfileChanged();
        StartAngleChange();
        StartSpeedChange();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (_angleInterpolator.Update(dt)) StartAngleChange();
        if (_speedInterpolator.Update(dt)) StartSpeedChange();
    }

    private static float RandomStep(MinMaxRangeFloat range)
    {
        float step = range.PickRandom(ref PresentationRandom.Wind);
        return PresentationRandom.Wind.Value < 0.5f ? -step : step;
    }

    /// <summary>The next angle target: a step either way from the current angle, wrapped, then kept in the allowed range.</summary>
    public static float NextAngleTarget(StadiumWeatherProfile profile, float current, float signedStep) =>
        profile.AllowedAngleRange.ClampValue(MathfExtensions.WrapAngle(current + signedStep));

    public static float NextSpeedTarget(StadiumWeatherProfile profile, float current, float signedStep) =>
        profile.AllowedSpeedRange.ClampValue(current + signedStep);

    private void StartAngleChange()
    {
        var profile = _weatherProfile;
        if (profile == null) return;
        float current = CurrentWindAngle;
        float target = NextAngleTarget(profile, current, RandomStep(profile.AngleChangeValueRange));
        _fixedVelocity = null;
        _angleInterpolator.StartVariance(current, target, profile.AngleChangeTimeRange.PickRandom(ref PresentationRandom.Wind));
    }

    private void StartSpeedChange()
    {
        var profile = _weatherProfile;
        if (profile == null) return;
        float current = CurrentWindSpeed;
        float target = NextSpeedTarget(profile, current, RandomStep(profile.SpeedChangeValueRange));
        _fixedVelocity = null;
        _speedInterpolator.StartVariance(current, target, profile.SpeedChangeTimeRange.PickRandom(ref PresentationRandom.Wind));
    }
}

/// <summary>Builds the weather controller of a match from a weather profile.</summary>
public class StadiumWeatherControllerGenerator : Component
{
    public StadiumWeatherController? WeatherControllerPrefab;

    public StadiumWeatherController GenerateWeatherController(StadiumWeatherProfile? profile)
    {
        var controller = WeatherControllerPrefab.IsAlive()
            ? Instantiate(WeatherControllerPrefab!)
            : new GameObject("StadiumWeatherController").AddComponent<StadiumWeatherController>();
        controller.WeatherProfile = profile;
        return controller;
    }
}
