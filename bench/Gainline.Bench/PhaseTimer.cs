using System.Diagnostics;
using Gainline.Engine;

namespace Gainline.Bench;

/// <summary>Where a frame's time goes, by engine phase, from marks hooked at the edges of each phase.</summary>
internal sealed class PhaseTimer : IDisposable
{
    // Trees tick in the hooks before the components of their phase.
    private const int kAfterTrees = -99;

    private static readonly string[] s_names =
        ["fixed trees", "fixed components and animators", "physics", "trees", "components", "routines", "animators", "late update"];

    private readonly long[] _ticks = new long[s_names.Length];
    private readonly long[] _bytes = new long[s_names.Length];
    private readonly long[] _frameBytes = new long[s_names.Length];
    // Kept, not printed, in the frame: printing would allocate in the frames being measured.
    private readonly int[] _allocatingFrames = new int[4096];
    private readonly long[,] _allocatingBytes = new long[4096, s_names.Length];
    private int _allocating;
    private readonly List<IDisposable> _hooks = [];
    private long _mark, _bytesMark;
    private int _frames;

    /// <summary>Marks count only while on (the match frames, not the assembly's).</summary>
    public bool On;

    /// <summary>Prints, for each frame counted that allocated, the bytes of each phase (GAINLINE_BENCH_PHASES=frames).</summary>
    public bool PrintAllocatingFrames;

    /// <summary>The bench's number of the frame being run, for those lines.</summary>
    public int Frame;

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
        _hooks.Add(EngineLoop.AddHook(FramePhase.EndOfFrame, _ => EndFrame(), int.MaxValue));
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
            _frameBytes[closes] += bytes - _bytesMark;
        }
        _mark = now;
        _bytesMark = bytes;
    }, order));

    private void EndFrame()
    {
        if (!On) return;
        if (PrintAllocatingFrames && _allocating < _allocatingFrames.Length && !AllZero())
        {
            _allocatingFrames[_allocating] = Frame;
            for (int i = 0; i < s_names.Length; i++) _allocatingBytes[_allocating, i] = _frameBytes[i];
            _allocating++;
        }
        Array.Clear(_frameBytes);
        _frames++;
    }

    private bool AllZero()
    {
        foreach (long b in _frameBytes) if (b != 0) return false;
        return true;
    }

    public void Report(string label)
    {
        for (int f = 0; f < _allocating; f++)
        {
            var parts = s_names.Select((n, i) => (n, b: _allocatingBytes[f, i])).Where(p => p.b != 0).Select(p => $"{p.n} {p.b} B");
            Console.WriteLine($"  frame {_allocatingFrames[f]} allocated by phase: {string.Join(", ", parts)}");
        }
        double toMs = 1000.0 / Stopwatch.Frequency / Math.Max(1, _frames);
        int frames = Math.Max(1, _frames);
        Console.WriteLine($"{label}: ms and bytes a frame by phase over {_frames} frames: " +
                          string.Join(", ", s_names.Select((n, i) => $"{n} {_ticks[i] * toMs:0.000} ({_bytes[i] / frames} B)")));
    }

    public void Dispose()
    {
        foreach (var h in _hooks) h.Dispose();
    }
}
