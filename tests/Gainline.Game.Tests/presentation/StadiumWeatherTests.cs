using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace Gainline.Game.Tests.Presentation;

public class StadiumWeatherTests
{
    private static StadiumWeatherProfile Drifting() => new()
    {
        AngleChangeValueRange = new MinMaxRangeFloat(20f, 20f),
        AngleChangeTimeRange = new MinMaxRangeFloat(1f, 1f),
        AllowedSpeedRange = new MinMaxRangeFloat(0f, 5f),
        SpeedChangeValueRange = new MinMaxRangeFloat(2f, 2f),
    };

    [Theory]
    [InlineData(170f, 20f, -170f)]
    [InlineData(170f, -20f, 150f)]
    [InlineData(-175f, -10f, 175f)]
    public void AngleTargetsWrapThroughTheBack(float current, float step, float expected) =>
        Assert.Equal(expected, StadiumWeatherController.NextAngleTarget(Drifting(), current, step), 3);

    [Fact]
    public void SpeedTargetsStayInTheAllowedRange()
    {
        Assert.Equal(5f, StadiumWeatherController.NextSpeedTarget(Drifting(), 5f, 2f));
        Assert.Equal(0f, StadiumWeatherController.NextSpeedTarget(Drifting(), 1f, -2f));
    }

    [Fact]
    public void WindDriftsAlongTheShorterArcAndLogsAMissingStadium()
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 4 }, frameStep: 0.05f);
        var errors = new List<string>();
        Action<LogLevel, string> collect = (level, text) => { if (level == LogLevel.Error) errors.Add(text); };
        Log.Message += collect;
        using var unsubscribe = new Unsubscribe(() => Log.Message -= collect);
        var o = new GameObject("Weather");
        o.SetActive(false);
        var weather = o.AddComponent<StadiumWeatherController>();
        weather.WeatherProfile = Drifting();
        Assert.Contains("Fix this!", errors);
        Assert.Equal(0f, weather.CurrentWindSpeed);

        // Set but never enabled: the initial wind holds.
        host.RunFrames(40);
        Assert.Equal(0f, weather.CurrentWindSpeed);

        weather.WeatherProfile!.InitialWindAngleRange = new MinMaxRangeFloat(170f, 170f);
        o.SetActive(true);
        var angles = new List<float>();
        for (int i = 0; i < 19; i++)
        {
            host.Step();
            angles.Add(weather.CurrentWindAngle);
        }
        bool throughTheBack = angles.All(a => MathF.Abs(a) >= 170f - 1e-3f);
        bool inward = angles.All(a => a >= 150f - 1e-3f && a <= 170f + 1e-3f);
        Assert.True(throughTheBack ^ inward, string.Join(", ", angles));
        Assert.True(throughTheBack ? angles[^1] < 0f : angles[^1] < 170f);
        Assert.InRange(weather.CurrentWindSpeed, 0f, 5f);
    }

    [Fact]
    public void TheWindHasAStreamOfItsOwnApartFromTheMatchAndTheCeremonies()
    {
        Vector2 WindAfterAMinute(int ceremonyDraws)
        {
            using var host = new HeadlessHost(new EngineOptions { Seed = 8 }, frameStep: 0.05f);
            PresentationRandom.SeedFor(8);
            for (int i = 0; i < ceremonyDraws; i++) PresentationRandom.Stream.Range(0f, 1f);
            var matchState = Rng.State;
            var profile = Drifting();
            profile.InitialWindSpeedRange = new MinMaxRangeFloat(1f, 4f);
            profile.AngleChangeValueRange = new MinMaxRangeFloat(5f, 30f);
            var weather = new GameObject("Weather").AddComponent<StadiumWeatherController>();
            weather.WeatherProfile = profile;
            host.RunFrames(1200);
            Assert.Equal(matchState, Rng.State);
            return weather.CurrentWindVelocity;
        }

        var quiet = WindAfterAMinute(0);
        Assert.NotEqual(Vector2.Zero, quiet);
        Assert.Equal(quiet, WindAfterAMinute(5));
    }

    [Fact]
    public void VelocityFollowsTheAngle()
    {
        using var host = new HeadlessHost();
        var weather = new GameObject("Weather").AddComponent<StadiumWeatherController>();
        weather.CurrentWindSpeed = 4f;
        weather.CurrentWindAngle = 90f;
        Assert.Equal(4f, weather.CurrentWindVelocity.X, 4);
        Assert.Equal(0f, weather.CurrentWindVelocity.Y, 4);
        weather.CurrentWindVelocity = new Vector2(0f, -3f);
        Assert.Equal(180f, MathF.Abs(weather.CurrentWindAngle), 3);
        Assert.Equal(3f, weather.CurrentWindSpeed, 4);
    }

    private sealed class Unsubscribe(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    private sealed class Stadium
    {
        public readonly StadiumWeatherSettings Settings;
        public readonly Light Light;
        public readonly GameObject Rain = new("Rain"), Snow = new("Snow"), Lens = new("LensCamera"), Splash = new("Splash");

        public Stadium(bool snowSplat)
        {
            var o = new GameObject("WeatherSettings");
            o.SetActive(false);
            Settings = o.AddComponent<StadiumWeatherSettings>();
            Light = new GameObject("Sun").AddComponent<Light>();
            Settings.RealtimeLight = Light;
            Settings.RainParticleSystem = Rain;
            Settings.SnowParticleSystem = Snow;
            Settings.ScreenEffectsCamera = Lens;
            Settings.RainSplashEffect = Splash;
            if (snowSplat) Settings.SnowSplatEffect = new GameObject("Splat");
            Settings.SkyboxRain = new Material((Shader?)null, "RainSky");
            o.SetActive(true);
        }
    }

    [Fact]
    public void RainDimsABrightLightOnceAndFollowsTheCamera()
    {
        using var host = new HeadlessHost();
        var s = new Stadium(snowSplat: false);
        var rain = new StadiumWeatherProfile { PrecipitationType = StadiumWeatherProfile.ParticleType.Rain };
        s.Settings.OnProfileLoaded(rain);
        Assert.Equal(0.65f, s.Light.Intensity, 4);
        s.Settings.OnProfileLoaded(rain);
        Assert.Equal(0.65f, s.Light.Intensity, 4);
        Assert.Same(s.Settings.SkyboxRain, RenderSettings.Skybox);
        Assert.True(s.Rain.ActiveSelf);
        Assert.False(s.Snow.ActiveSelf);
        Assert.True(s.Splash.ActiveSelf && s.Lens.ActiveSelf);
        Assert.Same(s.Rain, s.Settings.ActiveParticleSystem);

        s.Settings.OnProfileLoaded(new StadiumWeatherProfile());
        Assert.Null(s.Settings.ActiveParticleSystem);
        Assert.False(s.Rain.ActiveSelf || s.Splash.ActiveSelf || s.Lens.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SnowUsesTheRainSplashWhenThereIsNoSnowSplat(bool snowSplat)
    {
        using var host = new HeadlessHost();
        var s = new Stadium(snowSplat);
        s.Settings.OnProfileLoaded(new StadiumWeatherProfile { PrecipitationType = StadiumWeatherProfile.ParticleType.Snow });
        Assert.True(s.Snow.ActiveSelf);
        Assert.False(s.Rain.ActiveSelf);
        Assert.Equal(!snowSplat, s.Splash.ActiveSelf);
        Assert.True(s.Lens.ActiveSelf);
        if (snowSplat) Assert.True(s.Settings.SnowSplatEffect!.ActiveSelf);
    }

    [Fact]
    public void ASecondSettingsComponentRemovesItself()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("A").AddComponent<StadiumWeatherSettings>();
        var second = new GameObject("B").AddComponent<StadiumWeatherSettings>();
        host.Step();
        Assert.Same(first, StadiumWeatherSettings.Instance);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void AuthoredProfilesLoadAndABadFileFallsBackToTheDefault()
    {
        using var host = new HeadlessHost();
        var profiles = StadiumWeatherProfiles.Load();
        Assert.Equal("Default", profiles[0].Name);
        var rain = Assert.Single(profiles, p => p.Name == "Rain").Profile;
        Assert.Equal(StadiumWeatherProfile.ParticleType.Rain, rain.PrecipitationType);
        Assert.Equal(5f, rain.AllowedSpeedRange.MaximumValue);
        Assert.Equal(-180f, rain.InitialWindAngleRange.MinimumValue);

        var errors = new List<string>();
        Action<LogLevel, string> collect = (level, text) => { if (level == LogLevel.Error) errors.Add(text); };
        Log.Message += collect;
        using var unsubscribe = new Unsubscribe(() => Log.Message -= collect);
        var fallback = StadiumWeatherProfiles.Parse("{ \"profiles\": [ { \"name\": 3 ", "bad.json");
        Assert.Equal("Default", Assert.Single(fallback).Name);
        Assert.Contains(errors, e => e.StartsWith("bad.json"));
    }

    // A bad entry is reported and left out, whichever reader takes the file; the good entry after it still loads.
    [Theory]
    [InlineData("null", true, "a weather profile without a name or settings is left out.")]
    [InlineData("""{ "name": "Gale", "profile": { "AllowedSpeedRange": null } }""", true, "the weather profile 'Gale' has no AllowedSpeedRange; it is left out.")]
    [InlineData("""{ "name": "Gale", "profile": { "PrecipitationType": "rain", "InitialWindAngleRange": null } }""", false, "the weather profile 'Gale' has no InitialWindAngleRange; it is left out.")]
    public void ABadProfileEntryIsLeftOutAndTheRestKept(string entry, bool byHand, string error)
    {
        string json = $$"""{ "profiles": [ {{entry}}, { "name": "Calm", "profile": {} } ] }""";
        Assert.Equal(byHand, DirectJson.TryRead<StadiumWeatherProfiles.File>(json) != null);
        var errors = new List<string>();
        Action<LogLevel, string> collect = (level, text) => { if (level == LogLevel.Error) errors.Add(text); };
        Log.Message += collect;
        using var unsubscribe = new Unsubscribe(() => Log.Message -= collect);
        var profiles = StadiumWeatherProfiles.Parse(json, "gap.json");
        Assert.Equal("Calm", Assert.Single(profiles).Name);
        Assert.Equal($"gap.json: {error}", Assert.Single(errors));
    }

    // The profiles are read by the rules of every asset: what another reader refuses, this one refuses too.
    [Theory]
    [InlineData("""{ "profiles": [ { "name": "Gale", "profile": { "Gusts": true } } ] }""", "Gusts")]
    [InlineData("""{ "profiles": [ { "name": "Rain", "profile": { "PrecipitationType": 1 } } ] }""", "PrecipitationType")]
    [InlineData("""{ "profiles": [ { "name": "Rain", "profile": {} }, ] }""", "comma")]
    public void AProfilesFileOutsideTheAssetRulesFallsBackToTheDefault(string json, string mentioned)
    {
        var errors = new List<string>();
        Action<LogLevel, string> collect = (level, text) => { if (level == LogLevel.Error) errors.Add(text); };
        Log.Message += collect;
        using var unsubscribe = new Unsubscribe(() => Log.Message -= collect);
        var profiles = StadiumWeatherProfiles.Parse(json, "bad.json");
        Assert.Equal("Default", Assert.Single(profiles).Name);
        var error = Assert.Single(errors);
        Assert.StartsWith("bad.json: the weather profiles cannot be read", error);
        Assert.Contains(mentioned, error);
    }
}

public class BuiltWeatherLookTests
{
    [Fact]
    public void RainFallsAsStreaksCoveringTheAirToTheGroundAndMudsThePitch()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Stadium");
        var pitch = new GameObject("Pitch", root.Transform).AddComponent<MeshRenderer>();
        pitch.SharedMaterial = new Material(Shader.Lit, "Grass");
        var sun = new GameObject("Sun").AddComponent<Light>();
        var settings = StadiumWeatherSettingsBuilder.Build(root.Transform, sun, pitch);
        settings.OnProfileLoaded(new StadiumWeatherProfile { PrecipitationType = StadiumWeatherProfile.ParticleType.Rain });

        var rain = settings.ActiveParticleSystem!;
        Assert.True(rain.ActiveInHierarchy);
        var curtain = rain.GetComponent<PrecipitationCurtain>()!;
        var layers = rain.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(2, layers.Length);
        Assert.True(layers[0].GetComponent<MeshFilter>()!.SharedMesh!.VertexCount > 1000);
        float top = rain.Transform.Position.Y;
        for (int frame = 0; frame < 200; frame++)
        {
            host.Step();
            // Each layer spans its height below itself: together they must reach from the ground to the top.
            var spans = layers.Select(l => (Low: l.Transform.Position.Y - curtain.Height, High: l.Transform.Position.Y)).OrderBy(s => s.Low).ToArray();
            Assert.True(spans[0].Low <= 0f && spans[1].High >= top && spans[1].Low <= spans[0].High + 1e-3f,
                $"frame {frame}: the rain covers {spans[0]} and {spans[1]}, not 0 to {top}");
        }
        Assert.Equal("pitch_muddy", pitch.SharedMaterial!.MainTexture?.Name);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, -1f, 0f)]
    [InlineData(14f, 0f, 0.7071f, -0.7071f, 0f)]
    [InlineData(0f, -14f, 0f, -0.7071f, -0.7071f)]
    public void RainFallsAlongTheWind(float windX, float windZ, float x, float y, float z)
    {
        var down = Vector3.Transform(-Vector3.UnitY, PrecipitationCurtain.LeanFor(new Vector2(windX, windZ), 14f));
        Assert.Equal(x, down.X, 3);
        Assert.Equal(y, down.Y, 3);
        Assert.Equal(z, down.Z, 3);
    }
}
