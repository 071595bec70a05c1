using System.Diagnostics;
using System.Runtime.InteropServices;

namespace DerirIvav;

/// <summary>
/// With GAINLINE_STARTUP_SPANS=1, how long each step of a headless run's start takes, on stderr: where the wall time
/// outside the match frames goes.
/// </summary>
public static class StartupSpans
{
    public const string kVariable = "GAINLINE_STARTUP_SPANS";

    public static readonly bool Enabled = Environment.GetEnvironmentVariable(kVariable) == "1";

    private static long s_origin = Stopwatch.GetTimestamp(), s_last = s_origin;
    private static double s_cpuOrigin = ThreadCpuMs(), s_cpuLast = s_cpuOrigin;
    private static double s_jitLast = JitMs();
    private static long s_compiledLast = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);

    /// <summary>Closes the span since the last mark under <paramref name="name"/>.</summary>
    public static void Mark(string name)
    {
        if (!Enabled) return;
        long now = Stopwatch.GetTimestamp();
        double cpu = ThreadCpuMs(), jit = JitMs();
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        Console.Error.WriteLine($"startup: {name,-40} {Ms(now - s_last),8:0.0} ms  (at {Ms(now - s_origin):0.0} ms; " +
                                $"this thread's processor {cpu - s_cpuLast:0.0} ms, at {cpu - s_cpuOrigin:0.0} ms; " +
                                $"compiling {jit - s_jitLast:0.0} ms, {compiled - s_compiledLast} methods)");
        s_last = now;
        s_cpuLast = cpu;
        s_jitLast = jit;
        s_compiledLast = compiled;
    }

    /// <summary>Time since the process started, as the operating system saw it.</summary>
    public static void MarkProcessStart()
    {
        if (!Enabled) return;
        double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.Error.WriteLine($"startup: {"process start to here",-40} {sinceStart,8:0.0} ms");
        s_origin = s_last = Stopwatch.GetTimestamp();
        s_cpuOrigin = s_cpuLast = ThreadCpuMs();
    }

    private static readonly List<long> s_frames = [];

    public static void Frame(int index, long ticks)
    {
        s_frames.Add(ticks);
        if (index is 0 or 9 or 99 or 599) Mark($"match frames to {index + 1}");
    }

    /// <summary>The frames' total against as many at the median cost: what the slow first frames add.</summary>
    public static void ReportFrames()
    {
        if (!Enabled || s_frames.Count == 0) return;
        var sorted = s_frames.ToArray();
        Array.Sort(sorted);
        long median = sorted[sorted.Length / 2], total = 0, over = 0;
        int slow = 0;
        foreach (long t in s_frames)
        {
            total += t;
            if (t > 4 * median) { over += t - median; slow++; }
        }
        Console.Error.WriteLine($"startup: {s_frames.Count} frames {Ms(total):0.0} ms, median {Ms(median):0.000} ms, " +
                                $"{slow} frames over 4x the median add {Ms(over):0.0} ms; the 10 slowest:");
        var order = Enumerable.Range(0, s_frames.Count).OrderByDescending(i => s_frames[i]).Take(10);
        Console.Error.WriteLine("startup:   " + string.Join(", ", order.Select(i => $"#{i} {Ms(s_frames[i]):0.0}")));
        Console.Error.WriteLine($"startup: collections gen0 {GC.CollectionCount(0)} gen1 {GC.CollectionCount(1)} gen2 {GC.CollectionCount(2)}, " +
                                $"paused {GC.GetTotalPauseDuration().TotalMilliseconds:0.0} ms, {GC.GetTotalAllocatedBytes() / 1e6:0.0} MB allocated");
    }

    // The processor time of the calling thread: the start's own work, whatever else the machine runs meanwhile.
    private static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            return clock_gettime(kThreadCpuClock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    private const int kThreadCpuClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int clock_gettime(int clock, out TimeSpec time);

    // The JIT's time on the calling thread: what precompiled code did not spare it.
    private static double JitMs() => System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
