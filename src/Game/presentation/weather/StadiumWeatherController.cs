using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>The stadium's weather for one match; the director holds it and it follows the director's camera.</summary>
public class StadiumWeatherController : Component
{
    public StadiumWeatherProfile? Profile;

    /// <summary>The live wind on the pitch's x and z axes, metres per second.</summary>
    public Vector2 CurrentWindVelocity { get; set; }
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
        controller.Profile = profile;
        return controller;
    }
}
