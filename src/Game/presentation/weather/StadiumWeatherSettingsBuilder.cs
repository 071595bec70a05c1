using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>Gives a code-built stadium its weather look: tinted skies and rain and snow that fall around the camera.</summary>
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
        settings.RainParticleSystem = Rain(o.Transform);
        settings.SnowParticleSystem = Precipitation(o.Transform, "Snow", new Color(1f, 1f, 1f, 0.9f), 0.12f, 0.08f, 700f);
        o.SetActive(true);
        return settings;
    }

    /// <summary>Streaks, not dots: rain must read as rain from the broadcast camera's distance.</summary>
    private static GameObject Rain(Transform parent)
    {
        var curtain = RainCurtain.Build(parent, "Rain", new Color(0.78f, 0.82f, 0.9f, 0.32f), 1300, 40f, 40f, 16f);
        curtain.Transform.Position = new Vector3(0f, 16f, 0f);
        curtain.GameObject.SetActive(false);
        return curtain.GameObject;
    }

    private static GameObject Precipitation(Transform parent, string name, Color color, float size, float gravity, float rate)
    {
        var o = new GameObject(name, parent);
        o.Transform.Position = new Vector3(0f, 16f, 0f);
        var particles = o.AddComponent<ParticleSystem>();
        particles.Shape = ParticleShape.Box;
        particles.ShapeBoxSize = new Vector3(70f, 1f, 70f);
        particles.SimulationSpace = ParticleSimulationSpace.World;
        particles.StartSpeed = 0f;
        particles.GravityModifier = gravity;
        particles.StartColor = color;
        particles.StartSize = size;
        particles.StartLifetime = gravity > 1f ? 1.25f : 12f;
        particles.RateOverTime = rate;
        particles.MaxParticles = 4000;
        particles.SharedMaterial = Material.CreateUnlit(color, name);
        o.SetActive(false);
        return o;
    }
}
