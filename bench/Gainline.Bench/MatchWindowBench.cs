using Gainline.Engine;
using Gainline.Engine.Raylib;
using Gainline.Engine.Rendering;

namespace Gainline.Bench;

/// <summary>
/// A whole test match from the loader, watched through the presentation cameras in the 1280x720 window without the frame
/// cap. Frames are measured once the match is loaded. Budget: 60 fps. Needs a display (xvfb-run on a headless machine).
/// GAINLINE_TEST_STADIUM and GAINLINE_TEST_WEATHER pick another stadium and weather by their menu names. The pre-match
/// ceremonies are skipped, so the frames measured are of play; GAINLINE_BENCH_CEREMONIES=1 measures the ceremonies instead.
/// GAINLINE_FIXED_STEP=1 steps the game 1/60 s a frame, so that runs of two builds measure the same frames.
/// </summary>
public static class MatchWindowBench
{
    public static int Run(int frames)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.WriteLine("match-window: skipped (no display; run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return 0;
        }
        DerirIvav.GameTreeTypes.Register();
        var shot = Path.Combine(Path.GetTempPath(), "gainline-bench-match-window.png");
        int loadedAt = -1;
        long endRaster = 0;
        Starter? starter = null;
        var host = new RaylibHost
        {
            Uncapped = true,
            // GAINLINE_FIXED_STEP=1: 1/60 s of game a frame, so two builds draw the same frames.
            FixedStep = Environment.GetEnvironmentVariable("GAINLINE_FIXED_STEP") == "1",
            Closing = () => endRaster = ThreadClock.RasterNanoseconds(),
            Options = new EngineOptions { DataPath = UserDataFolder.CreateTemporary(), Seed = 0 },
            BuildScene = () =>
            {
                DerirIvav.TestMenuScene.Register();
                SceneManager.LoadScene(DerirIvav.TestLoader.kMenuSceneName);
                var starterObject = new GameObject("BenchStarter");
                GameObject.DontDestroyOnLoad(starterObject);
                starter = starterObject.AddComponent<Starter>();
                starter.Loaded = () => loadedAt = Time.FrameCount;
            },
        };
        const int loadBudget = 1200;
        int rc = host.Run(shot, frames + loadBudget, stopAfterFrames: true);
        if (rc != 0) { Console.Error.WriteLine("match-window: the window could not run"); return 1; }
        if (loadedAt < 0) { Console.Error.WriteLine("match-window: the match did not load"); return 1; }
        // Skip the loading frames and a second of settling.
        int skip = Math.Min(host.FrameTimes.Count, loadedAt + 60);
        var ms = host.FrameTimes.Skip(skip).Select(s => s * 1000).OrderBy(x => x).ToArray();
        if (ms.Length == 0) { Console.Error.WriteLine("match-window: no frames measured"); return 1; }
        double P(double q) => ms[Math.Min(ms.Length - 1, (int)(q * ms.Length))];
        double fps = 1000 / ms.Average();
        var render = host.RenderTimes.Skip(skip).OrderBy(x => x).ToArray();
        double R(double q) => render.Length == 0 ? 0 : render[Math.Min(render.Length - 1, (int)(q * render.Length))];
        string look = string.Join(" ", new[] { DerirIvav.TestMatchScene.kStadiumVariable, DerirIvav.TestMatchScene.kWeatherVariable }
            .Select(Environment.GetEnvironmentVariable).Where(v => !string.IsNullOrEmpty(v)));
        string allocated = starter is { MeasuredFrames: > 0 } s ? $", main thread allocates {s.AllocatedBytes / (double)s.MeasuredFrames:0} B/frame over {s.MeasuredFrames} frames after warm-up" : "";
        Console.WriteLine($"match-window: {ms.Length} frames at {Screen.Width}x{Screen.Height}{(look.Length > 0 ? " (" + look + ")" : "")}, {fps:0.0} fps mean, frame ms p50 {P(0.5):0.00} p95 {P(0.95):0.00} max {ms[^1]:0.00}, render submit ms p50 {R(0.5):0.00} p95 {R(0.95):0.00}{allocated}; screenshot {shot}");
        // The renderer's own CPU time (culling, skinning, uploads and the driver's work on this thread), beside what it drew.
        double cpu = host.RenderCpuTimes.Skip(skip).DefaultIfEmpty(0).Average();
        // Software GL rasterises on threads of its own: their processor time a frame, which the machine's load does not change.
        if (endRaster > 0 && starter is { MeasuredFrames: > 0, StartRaster: > 0 } st)
            Console.WriteLine($"match-window: rasteriser threads {(endRaster - st.StartRaster) / 1e6 / st.MeasuredFrames:0.00} ms of processor a frame");
        Console.WriteLine($"match-window: renderer CPU {(render.Length == 0 ? 0 : render.Average()):0.00} ms a frame mean ({cpu:0.00} ms of it on a core); last frame {RenderStats.DrawCalls} draw calls, {RenderStats.Triangles} triangles, {RenderStats.SkinnedMeshes} skinned meshes");
        if (PassTimer.Report() is { Length: > 0 } passes) Console.WriteLine($"match-window: {passes}");
        return fps >= 60 ? 0 : 1;
    }

    /// <summary>Presses the loader's go button once it is up, and reports when the director has loaded.</summary>
    private static readonly bool s_ceremonies = Environment.GetEnvironmentVariable("GAINLINE_BENCH_CEREMONIES") == "1";

    private sealed class Starter : Component
    {
        public Action? Loaded;
        private bool _pressed, _reported;
        private int _loadedFrame = -1;
        private long _startBytes;

        /// <summary>Bytes the main thread allocated from a second after the load to the latest frame.</summary>
        public long AllocatedBytes { get; private set; }
        public int MeasuredFrames { get; private set; }
        /// <summary>The rasteriser threads' processor time when measuring began.</summary>
        public long StartRaster { get; private set; }

        protected override void Update()
        {
            // Everything of a frame happens on the main thread, so its count between two frames is the frame's allocation.
            if (_loadedFrame >= 0 && Time.FrameCount == _loadedFrame + 60)
            {
                StartRaster = ThreadClock.RasterNanoseconds();
                _startBytes = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (_loadedFrame >= 0 && Time.FrameCount > _loadedFrame + 60)
            {
                long total = GC.GetAllocatedBytesForCurrentThread() - _startBytes;
                // Traced (bench/alloc-sites.sh's providers), each measured frame is marked with what it allocated.
                if (FrameMarks.Log.IsEnabled()) FrameMarks.Log.FrameEnd(MeasuredFrames, total - AllocatedBytes);
                AllocatedBytes = total;
                MeasuredFrames = Time.FrameCount - _loadedFrame - 60;
            }
            if (!_pressed && DerirIvav.TestLoader.Instance is { } loader && Time.FrameCount > 2)
            {
                DerirIvav.TestMatchScene.ApplyChosenLook(loader);
                _pressed = loader.OnGoPressed();
            }
            if (_pressed && !s_ceremonies) DerirIvav.TestMatchScene.SkipCeremonies();
            if (_pressed && !_reported && DerirIvav.RootGenerator.Instance?.CurrentDirector is { Loaded: true })
            {
                _reported = true;
                _loadedFrame = Time.FrameCount;
                PassTimer.Restart();
                Loaded?.Invoke();
            }
        }
    }
}
