using System.Diagnostics;
using Gainline.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gainline.Engine.Raylib;

/// <summary>
/// Window host: opens the game window and drives the same engine loop as the headless host, one frame per display
/// refresh (vsync, 60 fps), with real input, sound and drawing.
/// </summary>
public sealed class RaylibHost
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Gainline";
    /// <summary>When set, the engine is reset with these options before the window opens (otherwise the caller has reset it).</summary>
    public EngineOptions? Options { get; init; }
    /// <summary>Builds the first scene once the window is open; the host builds none of its own.</summary>
    public required Action BuildScene { get; init; }
    /// <summary>Run without the 60 fps cap (benchmarks).</summary>
    public bool Uncapped { get; init; }
    /// <summary>Advance the game 1/60 s a frame whatever the wall clock: a window run that repeats for its seed (tests).</summary>
    public bool FixedStep { get; init; }

    /// <summary>Called after the last frame while the window is still open (benchmarks read the driver's threads).</summary>
    public Action? Closing { get; init; }

    /// <summary>Seconds each frame took, for benchmarks.</summary>
    public List<double> FrameTimes { get; } = new();
    /// <summary>Milliseconds the renderer spent submitting each frame (CPU side), for benchmarks.</summary>
    public List<float> RenderTimes { get; } = new();
    /// <summary>Processor time the rendering thread spent in the renderer each frame, for benchmarks.</summary>
    public List<float> RenderCpuTimes { get; } = new();
    /// <summary>Bytes the main thread allocated in each frame, for benchmarks.</summary>
    public List<long> FrameAllocations { get; } = new();

    /// <summary>Runs until the window closes or the game quits. With a screenshot path it saves the view after
    /// <paramref name="frames"/> frames and returns (0 when written). With only a frame count it stops after that many.</summary>
    public int Run(string? screenshotPath, int frames, bool stopAfterFrames = false)
    {
        if (Options != null) EngineLoop.Reset(Options);
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        // Multisampling is fixed when the window opens: a value chosen in an earlier run waits in the preferences.
        QualitySettings.AntiAliasing = Prefs.GetInt(QualitySettings.kAntiAliasingPref, QualitySettings.AntiAliasing);
        var flags = QualitySettings.AntiAliasing > 1 ? ConfigFlags.Msaa4xHint : 0;
        if (!Uncapped && QualitySettings.VSyncCount > 0) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(Width, Height, Title);
        if (!RL.IsWindowReady())
        {
            Log.Error("The game window could not be opened (no display or no OpenGL 3.3).");
            return 2;
        }
        RL.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a quit key
        int targetFps = TargetFps();
        RL.SetTargetFPS(targetFps);
        Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        GraphicsFacts.Report();

        // A run of known length records every frame without growing its lists under way (benchmarks count what a frame allocates).
        if (frames > 0)
        {
            FrameTimes.EnsureCapacity(FrameTimes.Count + frames + 1); RenderTimes.EnsureCapacity(RenderTimes.Count + frames + 1);
            RenderCpuTimes.EnsureCapacity(RenderCpuTimes.Count + frames + 1); FrameAllocations.EnsureCapacity(FrameAllocations.Count + frames + 1);
        }
        var renderer = new RaylibRenderer();
        var audio = new RaylibAudio();
        var overlay = new DebugOverlay();
        var ui = new UI.RaylibUI(renderer);
        var hooks = new List<IDisposable>();
        int result = 0;
        try
        {
            RenderBackend.Current = renderer;
            Input.Source = new RaylibInputSource();
            hooks.Add(EngineLoop.AddHook(FramePhase.Render, _ => renderer.RenderFrame()));
            hooks.Add(EngineLoop.AddHook(FramePhase.Render, _ => ui.Draw(), 10));
            hooks.Add(EngineLoop.AddHook(FramePhase.EndOfFrame, _ => audio.Pump(), 100));
            bool focus = true;
            var requested = new List<string>();

            BuildScene();

            var clock = Stopwatch.StartNew();
            double last = 0;
            int frame = 0;
            while (!RL.WindowShouldClose() && !Application.IsQuitting)
            {
                double now = clock.Elapsed.TotalSeconds;
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                float dt = frame == 0 || FixedStep ? 1f / 60f : (float)(now - last);
                last = now;
                if (RL.IsWindowResized()) Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
                if (TargetFps() != targetFps) RL.SetTargetFPS(targetFps = TargetFps());

                RL.BeginDrawing();
                EngineLoop.RunFrame(dt);
                overlay.Update(dt);
                overlay.Draw();
                frame++;
                if (ScreenCapture.TakePending(requested) > 0)
                {
                    foreach (var path in requested) SaveScreenshot(renderer, path);
                    requested.Clear();
                }
                if (screenshotPath != null && frame >= frames)
                {
                    result = SaveScreenshot(renderer, screenshotPath) ? 0 : 1;
                    RL.EndDrawing();
                    break;
                }
                PassTimer.Mark(PassTimer.Pass.Interface);
                RL.EndDrawing();
                PassTimer.Mark(PassTimer.Pass.Swap);
                FrameTimes.Add(clock.Elapsed.TotalSeconds - now);
                RenderTimes.Add(RenderStats.RenderMilliseconds);
                RenderCpuTimes.Add(RenderStats.RenderCpuMilliseconds);
                FrameAllocations.Add(GC.GetAllocatedBytesForCurrentThread() - allocated);
                if (stopAfterFrames && frame >= frames) break;
                if (focus != RL.IsWindowFocused()) { focus = !focus; renderer.CollectGarbage(); }
                if (frame % 600 == 0) renderer.CollectGarbage();
            }
        }
        finally
        {
            Closing?.Invoke();
            foreach (var h in hooks) h.Dispose();
            Input.Source = new NullInputSource();
            RenderBackend.Current = new HeadlessRenderBackend();
            audio.Dispose();
            ui.Dispose();
            renderer.Dispose();
            RL.CloseWindow();
            SystemInfo.ClearGraphics();
        }
        return result != 0 ? result : Application.ExitCode;
    }

    int TargetFps() => Uncapped ? 0 : QualitySettings.TargetFrameRate > 0 ? QualitySettings.TargetFrameRate : 60;

    static bool SaveScreenshot(RaylibRenderer renderer, string path)
    {
        try
        {
            int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
            var px = renderer.ReadPixels(null, 0, 0, w, h);
            var shot = new Rendering.Texture2D(w, h) { Name = "screenshot" };
            shot.SetPixels32(px);
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, shot.EncodeToPNG());
            Log.Info($"Screenshot saved to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot write the screenshot '{path}': {e.Message}");
            return false;
        }
    }
}
