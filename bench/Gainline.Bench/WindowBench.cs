using Gainline.Engine;
using Gainline.Engine.Raylib;
using Gainline.Engine.Rendering;

namespace Gainline.Bench;

/// <summary>
/// The stadium demo (30 jogging players, ball, pitch, posts, stands) drawn in the real 1280x720 window without the
/// frame cap, so the figure is what the machine can draw. Budget: 60 fps. Needs a display (run under xvfb-run on a
/// headless machine); without one it is skipped.
/// </summary>
public static class WindowBench
{
    public static int Run(int frames)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.WriteLine("window: skipped (no display; run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return 0;
        }
        const int warmup = 60;
        var shot = Path.Combine(Path.GetTempPath(), "gainline-bench-window.png");
        var host = new RaylibHost
        {
            Uncapped = true,
            Options = new EngineOptions { DataPath = UserDataFolder.CreateTemporary(), Seed = 0 },
            BuildScene = () => DemoScene.Build(Enum.TryParse<DemoScene.Kind>(Environment.GetEnvironmentVariable("GAINLINE_BENCH_SCENE"), out var k) ? k : DemoScene.Kind.Stadium),
        };
        int rc = host.Run(shot, frames + warmup, stopAfterFrames: true);
        if (rc != 0) { Console.Error.WriteLine("window: the window could not run"); return 1; }
        var ms = host.FrameTimes.Skip(warmup).Select(s => s * 1000).OrderBy(x => x).ToArray();
        if (ms.Length == 0) { Console.Error.WriteLine("window: no frames measured"); return 1; }
        double P(double q) => ms[Math.Min(ms.Length - 1, (int)(q * ms.Length))];
        double mean = ms.Average();
        double fps = 1000 / mean;
        Console.WriteLine($"window: {ms.Length} frames at {Screen.Width}x{Screen.Height}, {fps:0.0} fps mean, frame ms p50 {P(0.5):0.00} p95 {P(0.95):0.00} p99 {P(0.99):0.00} max {ms[^1]:0.00}");
        Console.WriteLine($"window: allocated {host.FrameAllocations.Skip(warmup).DefaultIfEmpty(0).Average():0} bytes a frame on the main thread; application paused: {Application.IsPaused}");
        Console.WriteLine($"window: renderer CPU {host.RenderTimes.Skip(warmup).DefaultIfEmpty(0).Average():0.00} ms a frame (the rest is the engine, the swap and the rasteriser)");
        Console.WriteLine($"window: last frame {RenderStats.DrawCalls} draw calls, {RenderStats.Triangles} triangles, {RenderStats.SkinnedMeshes} skinned meshes; screenshot {shot}");
        return fps >= 60 ? 0 : 1;
    }
}
