using System.Diagnostics;
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using QuorinGameControls;

namespace Gainline.Bench;

/// <summary>
/// The touch controls with every panel on and four fingers at work (tapping and holding buttons, swiping across the
/// pitch, lifting and coming back), timing the hub's input cycle and the whole frame. Budget: nothing allocated per
/// frame once warm, the cycle under 0.1 ms.
/// </summary>
public static class ControlsBench
{
    const int kFingers = 4;

    public static int Run(int frames)
    {
        using var host = new HeadlessHost();
        Screen.SetSize(1280, 720);
        var hub = ControlsLayouts.Load(ControlsLayouts.kTouchLayout)!.Instantiate().GetComponent<GameControls>()!;
        hub.Resume();
        long cycleTicks = 0, cycleStart = 0;
        // The hub runs last among the components: the update phase after the trees is, here, its cycle.
        EngineLoop.AddHook(FramePhase.Update, _ => cycleStart = Stopwatch.GetTimestamp(), order: -1);
        EngineLoop.AddHook(FramePhase.Update, _ => cycleTicks += Stopwatch.GetTimestamp() - cycleStart, order: 1);

        var input = host.Input;
        var down = new bool[kFingers];
        void Drive(int frame)
        {
            for (int f = 0; f < kFingers; f++)
            {
                // Each finger lives 45 frames out of 50, staggered, on its own path: a button, a swipe up, a swipe across, a circle.
                int phase = (frame + f * 13) % 50;
                var at = Path(f, phase);
                if (phase < 45)
                {
                    if (!down[f]) input.TouchDown(f, at);
                    else input.TouchMove(f, at);
                    down[f] = true;
                }
                else if (down[f])
                {
                    input.TouchUp(f);
                    down[f] = false;
                }
            }
        }

        for (int i = 0; i < 300; i++) { Drive(i); host.Step(); }
        GC.Collect();
        cycleTicks = 0;
        long allocated = 0, frameTicks = 0;
        for (int i = 0; i < frames; i++)
        {
            Drive(300 + i);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            frameTicks += Stopwatch.GetTimestamp() - t0;
            allocated += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        double msPerTick = 1000.0 / Stopwatch.Frequency;
        double cycle = cycleTicks * msPerTick / frames, frame = frameTicks * msPerTick / frames;
        int actions = hub.Stats.ActionEvents.Values.Sum();
        Console.WriteLine($"controls: {hub.ButtonPanels.Length} panels on, {kFingers} fingers, {frames} frames: cycle {cycle:F4} ms, frame {frame:F4} ms, " +
            $"{allocated} bytes allocated, {actions} actions raised (budget 0.1 ms a cycle, 0 bytes)");
        bool ok = cycle < 0.1 && allocated == 0;
        if (!ok) Console.WriteLine("controls: OVER BUDGET");
        return ok ? 0 : 1;
    }

    static Vector2 Path(int finger, int phase)
    {
        float t = phase / 45f;
        return finger switch
        {
            0 => new Vector2(1076, 84) + new Vector2(MathF.Sin(t * 20), 0),  // resting on Pass, a pixel of jitter
            1 => new Vector2(640, 150 + 400 * t),                              // a swipe up the pitch
            2 => new Vector2(300 + 700 * t, 420),                              // a swipe across
            _ => new Vector2(640 + 150 * MathF.Cos(t * MathF.Tau), 360 + 150 * MathF.Sin(t * MathF.Tau)),
        };
    }
}
