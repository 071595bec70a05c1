using System.Diagnostics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Raylib;
using Ovalmark;

namespace Gainline.Bench;

/// <summary>
/// The game's start in the 1280x720 window, as ./play runs it once built: the boot chain from a fresh user folder to the
/// front end, with the process held to one core. Prints the seconds from the process's start to the window's first frame
/// and to the front end's first frame. Budget: the window's first frame within 1.5 s. Needs a display (xvfb-run on a
/// headless machine) and a process of its own, as it counts from the process's start.
/// </summary>
public static class MenuWindowBench
{
    const double kFirstFrameBudgetSeconds = 1.5;
    const int kFrameLimit = 3000;

    public static int Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.WriteLine("menu-window: skipped (no display; run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return 0;
        }
        int core = OneCore.Pin();
        double firstFrame = -1, menuFrame = -1;
        int frames = 0, menuAt = -1;
        IDisposable? hook = null;
        var host = new RaylibHost
        {
            Options = new EngineOptions { DataPath = UserDataFolder.CreateTemporary(), Seed = 0 },
            BuildScene = () =>
            {
                hook = EngineLoop.AddHook(FramePhase.EndOfFrame, _ =>
                {
                    frames++;
                    if (firstFrame < 0) firstFrame = SinceProcessStart();
                    if (menuFrame < 0 && SceneManager.GetActiveScene().Name == ShellScenes.kFrontEndSceneName
                        && BetterSceneLoader.Instance is { IsLoading: false })
                    {
                        menuFrame = SinceProcessStart();
                        menuAt = frames;
                        Application.Quit();
                    }
                }, 1000);
                ShellScenes.Register();
                SceneManager.LoadScene(ShellScenes.kBootSceneName);
            },
        };
        GameTreeTypes.Register();
        int rc = host.Run(null, kFrameLimit, stopAfterFrames: true);
        hook?.Dispose();
        if (rc != 0 || firstFrame < 0) { Console.Error.WriteLine("menu-window: the window could not run"); return 1; }
        string cores = core >= 0 ? $"pinned to core {core} of {Environment.ProcessorCount}" : $"NOT PINNED, {Environment.ProcessorCount} cores";
        string menu = menuFrame < 0 ? $"NO FRONT END within {kFrameLimit} frames" : $"front end's first frame {menuFrame:0.000} s (frame {menuAt})";
        Console.WriteLine($"menu-window: {cores}, from the process's start: window's first frame {firstFrame:0.000} s " +
                          $"(budget {kFirstFrameBudgetSeconds} s), {menu}");
        bool ok = menuFrame >= 0 && firstFrame <= kFirstFrameBudgetSeconds;
        if (!ok) Console.WriteLine("menu-window: OVER BUDGET");
        return ok ? 0 : 1;
    }

    static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
}
