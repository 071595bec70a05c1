using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>Gives a code-built stadium its weather look: tinted skies, a wet or frosty pitch, and rain and snow that fall around the camera.</summary>
public static class StadiumWeatherSettingsBuilder
{
    public static StadiumWeatherSettings Build(Transform parent, Light? sun, Renderer? pitchRenderer)
    {
        var o = new GameObject("StadiumWeatherSettings", parent);
        o.SetActive(false);
        var settings = o.AddComponent<StadiumWeatherSettings>();
        settings.SkyboxRain = Material.CreateUnlit(new Color(0.62f, 0.65f, 0.7f), "SkyRain");
        settings.SkyboxSnow = Material.CreateUnlit(new Color(0.8f, 0.82f, 0.86f), "SkySnow");
        settings.RealtimeLight = sun;
        settings.PitchRenderer = pitchRenderer;
        // Plain tints: the pitch's stripes and lines are in its vertex colours, the texture only wets or frosts them.
        settings.NormalPitchTextureName = "weather/pitch_normal";
        settings.MuddyPitchTextureName = "weather/pitch_muddy";
        settings.SnowyPitchTextureName = "weather/pitch_snowy";
        settings.RainParticleSystem = Curtain(o.Transform, "Rain", PrecipitationCurtain.kRain);
        settings.SnowParticleSystem = Curtain(o.Transform, "Snow", PrecipitationCurtain.kSnow);
        o.SetActive(true);
        return settings;
    }

    private static GameObject Curtain(Transform parent, string name, PrecipitationCurtain.Drops drops)
    {
        var curtain = PrecipitationCurtain.Build(parent, name, drops, 40f, 40f, 16f);
        curtain.Transform.Position = new Vector3(0f, 16f, 0f);
        curtain.GameObject.SetActive(false);
        return curtain.GameObject;
    }
}
