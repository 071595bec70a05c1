namespace DerirIvav;

/// <summary>The weather profile asset; its wind and precipitation ranges arrive with the stadium weather.</summary>
public class StadiumWeatherProfile
{
}
