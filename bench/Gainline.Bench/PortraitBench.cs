using System.Diagnostics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Raylib;
using Gainline.Engine.Rendering;

namespace Gainline.Bench;

/// <summary>
/// Portrait renders of the squad screens: the forward and the back cache each draw one new 128x96 portrait a frame
/// (their queue's pace) in the real window, and the time of each render (dress, draw, read back) is reported. Budget:
/// a render under 12 ms at the 95th percentile, so a screen filling its cards keeps 60 fps. Without a display the
/// renders are timed headless (no drawing, the rest of the work). The last portrait is written for a look.
/// </summary>
public static class PortraitBench
{
    private const double kBudgetMs = 12.0;

    /// <summary>Asks each cache for a portrait a frame and times the render in the cache's own update.</summary>
    private sealed class Driver : Component
    {
        public readonly List<double> RenderMs = [];
        public List<PlayerThumbnailsCache> Caches = [];
        private int _next = 1;
        private readonly KitData _kit = new() { KitTextureName = "kit_03", TextureIsColourised = true, BaseColour = new Color(0.1f, 0.3f, 0.8f), SecondColour = Color.White };

        protected override void Update()
        {
            foreach (var cache in Caches)
            {
                var player = new PlayerData { PlayerId = _next++, FirstName = "Bench", LastName = _next.ToString() };
                player.Appearance.BodyType = cache.Name == PlayerThumbnailsCache.kForwardCacheName ? PlayerAppearance.PlayerBuild.Forward : PlayerAppearance.PlayerBuild.Back;
                player.Appearance.HeadModel = _next % 5;
                player.Appearance.HairStyle = _next % 4;
                var watch = Stopwatch.StartNew();
                using var handle = cache.GetThumbnailImmediate(player, _kit, 128, 96, TextureFormat.RGBA32, mipmaps: false);
                RenderMs.Add(watch.Elapsed.TotalMilliseconds);
                if (handle?.Texture is { } texture && cache.CanStore)
                    File.WriteAllBytes(Path.Combine(Path.GetTempPath(), $"gainline-bench-portrait-{cache.Name}.png"), texture.EncodeToPNG());
            }
        }
    }

    public static int Run(int frames)
    {
        Driver? driver = null;
        void Build()
        {
            var camera = new GameObject("Main Camera").AddComponent<Camera>();
            camera.Transform.Position = new System.Numerics.Vector3(0, 10, -20);
            new GameObject("Sun").AddComponent<Light>();
            var caches = PlayerThumbnailsCaches.EnsureCaches("bench-portraits");
            driver = new GameObject("PortraitDriver").AddComponent<Driver>();
            driver.Caches = caches;
        }
        bool window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (window)
        {
            var host = new RaylibHost
            {
                Uncapped = true,
                Options = new EngineOptions { DataPath = UserDataFolder.CreateTemporary(), Seed = 0 },
                BuildScene = Build,
            };
            if (host.Run(Path.Combine(Path.GetTempPath(), "gainline-bench-portraits.png"), frames, stopAfterFrames: true) != 0)
            {
                Console.Error.WriteLine("portraits: the window could not run");
                return 1;
            }
        }
        else
        {
            using var host = new HeadlessHost(new EngineOptions { DataPath = UserDataFolder.CreateTemporary(), Seed = 0 });
            Build();
            host.RunFrames(frames);
        }
        var ms = (driver?.RenderMs ?? []).Skip(10).OrderBy(x => x).ToArray();
        if (ms.Length == 0)
        {
            Console.Error.WriteLine("portraits: nothing was rendered");
            return 1;
        }
        double P(double q) => ms[Math.Min(ms.Length - 1, (int)(q * ms.Length))];
        Console.WriteLine($"portraits ({(window ? "window" : "headless")}): {ms.Length} renders of 128x96, ms mean {ms.Average():0.00} p50 {P(0.5):0.00} p95 {P(0.95):0.00} max {ms[^1]:0.00}; budget p95 {kBudgetMs} ms; last portraits in {Path.GetTempPath()}gainline-bench-portrait-*.png");
        return P(0.95) <= kBudgetMs ? 0 : 1;
    }
}
