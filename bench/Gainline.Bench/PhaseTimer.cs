using System.Diagnostics;
using Gainline.Engine;

namespace Gainline.Bench;

/// <summary>Where a frame's time goes, by engine phase, from marks hooked at the edges of each phase.</summary>
internal sealed class PhaseTimer : IDisposable
{
    // Trees tick in the hooks before the components of their phase.
    private const int kAfterTrees = -99;

    private static readonly string[] kNames =
        ["fixed trees", "fixed components and animators", "physics", "trees", "components", "routines", "animators", "late update"];

    private readonly long[] _ticks = new long[kNames.Length];
    private readonly long[] _bytes = new long[kNames.Length];
    private readonly List<IDisposable> _hooks = [];
    private long _mark, _bytesMark;
    private int _frames;

    /// <summary>Marks count only while on (the match frames, not the assembly's).</summary>
    public bool On;

    public PhaseTimer()
    {
        Hook(FramePhase.FixedUpdate, int.MinValue, -1);
        Hook(FramePhase.FixedUpdate, kAfterTrees, 0);
        Hook(FramePhase.Physics, int.MinValue, 1);
        Hook(FramePhase.Physics, int.MaxValue, 2);
        Hook(FramePhase.Update, int.MinValue, -1);
        Hook(FramePhase.Update, kAfterTrees, 3);
        Hook(FramePhase.Update, int.MaxValue, 4);
        Hook(FramePhase.Routines, int.MinValue, 5);
        Hook(FramePhase.Animators, int.MinValue, -1);
        Hook(FramePhase.Animators, int.MaxValue, 6);
        Hook(FramePhase.LateUpdate, int.MinValue, -1);
        Hook(FramePhase.LateUpdate, int.MaxValue, 7);
        _hooks.Add(EngineLoop.AddHook(FramePhase.EndOfFrame, _ => { if (On) _frames++; }, int.MaxValue));
    }

    // Each mark closes the segment named by its index (none for -1) and opens the next.
    private void Hook(FramePhase phase, int order, int closes) => _hooks.Add(EngineLoop.AddHook(phase, _ =>
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (closes >= 0 && On)
        {
            _ticks[closes] += now - _mark;
            _bytes[closes] += bytes - _bytesMark;
        }
        _mark = now;
        _bytesMark = bytes;
    }, order));

    public void Report(string label)
    {
        double toMs = 1000.0 / Stopwatch.Frequency / Math.Max(1, _frames);
        int frames = Math.Max(1, _frames);
        Console.WriteLine($"{label}: ms and bytes a frame by phase over {_frames} frames: " +
                          string.Join(", ", kNames.Select((n, i) => $"{n} {_ticks[i] * toMs:0.000} ({_bytes[i] / frames} B)")));
    }

    public void Dispose()
    {
        foreach (var h in _hooks) h.Dispose();
    }
}
