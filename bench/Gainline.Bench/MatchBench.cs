using System.Diagnostics;
using System.Globalization;
using DerirIvav;
using Gainline.Engine;

namespace Gainline.Bench;

/// <summary>
/// A whole headless AI-against-AI match at the normal lengths, as --simulate plays it, with the process held to one core.
/// Budgets: the match, counted from the process's start, at least 150 times faster than the game time it simulates; the
/// logic of a frame (30 players, ball, trees, physics) under 0.08 ms at the median and 1 ms at the 99th percentile; no
/// allocation in a frame once the match is under way.
/// </summary>
public static class MatchBench
{
    // Kick-off set-up and the JIT's first tiers fill the first ten seconds; frames after them are held to the budgets.
    const int kWarmupFrames = 600;
    const int kMaximumFrames = 200_000;
    const double kSpeedBudget = 150;
    const double kMedianBudgetMs = 0.08;

    /// <summary>GAINLINE_BENCH_SEED picks the match; 1 without it.</summary>
    public static int SeedFromEnvironment() =>
        int.TryParse(Environment.GetEnvironmentVariable("GAINLINE_BENCH_SEED"), out int seed) ? seed : 1;

    public static int Run(bool league, int seed = 1)
    {
        string rules = league ? "league" : "union";
        int core = OneCore.Pin();
        var data = UserDataFolder.CreateTemporary();
        var ms = new double[kMaximumFrames];
        var bytes = new long[kMaximumFrames];
        int frames = 0;
        long firstFrame = 0;
        (long Methods, TimeSpan Time) jitAtFirstFrame = default;
        TimeSpan cpuAtFirstFrame = default;
        SimulationResult result;
        double wall, sinceStart, toFirstFrame, beforeFirstFrame = 0;
        (int Gen0, int Gen2) collections;
        using (var host = new HeadlessHost(new EngineOptions { DataPath = data, Seed = seed }))
        {
            Log.FileEnabled = false;
            double tickMs = 1000.0 / Stopwatch.Frequency;
            PhaseTimer? phases = null;
            void Step()
            {
                if (frames == 0)
                {
                    firstFrame = Stopwatch.GetTimestamp();
                    jitAtFirstFrame = (System.Runtime.JitInfo.GetCompiledMethodCount(), System.Runtime.JitInfo.GetCompilationTime());
                    cpuAtFirstFrame = Process.GetCurrentProcess().TotalProcessorTime;
                }
                if (phases != null) { phases.On = frames >= kWarmupFrames; phases.Frame = frames; }
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                long t1 = Stopwatch.GetTimestamp();
                if (frames >= kMaximumFrames) return;
                bytes[frames] = GC.GetAllocatedBytesForCurrentThread() - b0;
                ms[frames++] = (t1 - t0) * tickMs;
                if (FrameMarks.Log.IsEnabled()) FrameMarks.Log.FrameEnd(frames - 1, bytes[frames - 1]);
            }
            if (Environment.GetEnvironmentVariable("GAINLINE_BENCH_PHASES") is "1" or "frames")
                phases = new PhaseTimer { PrintAllocatingFrames = Environment.GetEnvironmentVariable("GAINLINE_BENCH_PHASES") == "frames" };
            int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
            long start = Stopwatch.GetTimestamp();
            var watch = Stopwatch.StartNew();
            result = SimulatedMatchRun.Play(host, league, new SimulationLimits { FrameCap = kMaximumFrames }, stepFrame: Step);
            wall = watch.Elapsed.TotalSeconds;
            long end = Stopwatch.GetTimestamp();
            sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            beforeFirstFrame = (firstFrame - start) / (double)Stopwatch.Frequency;
            toFirstFrame = sinceStart - (end - firstFrame) / (double)Stopwatch.Frequency;
            collections = (GC.CollectionCount(0) - gen0, GC.CollectionCount(2) - gen2);
            phases?.Report($"match-{(league ? "league" : "union")}");
            phases?.Dispose();
            if (Environment.GetEnvironmentVariable("GAINLINE_BENCH_SLOWEST") is { } slowest)
            {
                var order = Enumerable.Range(0, frames).OrderByDescending(i => ms[i]).Take(int.Parse(slowest));
                foreach (var i in order) Console.WriteLine($"  frame {i}: {ms[i]:0.000} ms, {bytes[i]} B");
            }
            Log.FileEnabled = true;
        }
        try { Directory.Delete(data, true); } catch (IOException) { }

        double matchMs = ms.AsSpan(0, frames).ToArray().Sum();
        // The first frames JIT the match code: percentiles are of the frames after them.
        var figures = FrameFigures.Of(ms, bytes, frames, kWarmupFrames);
        var measured = figures.SortedMs;
        double p99 = figures.Percentile(0.99);
        long lateBytes = figures.LateBytes;
        int lateAllocating = figures.LateAllocating, worstFrame = figures.WorstFrame;
        // Speed over the whole process (its start and the assembly included), and over the match frames alone.
        double speed = result.RealSeconds / sinceStart;
        double frameSpeed = matchMs > 0 ? result.RealSeconds * 1000 / matchMs : 0;
        // The bench shows how its code was compiled, as a variable may change it.
        string jit = (Precompiled() ? "precompiled, " : "NOT PRECOMPILED, ") +
                     (Environment.GetEnvironmentVariable("DOTNET_TieredCompilation") == "0" ? "tiered JIT off" : $"tiered JIT on (hot after {HotCallCount()} calls)");
        string cores = core >= 0 ? $"pinned to core {core} of {Environment.ProcessorCount}" : $"NOT PINNED, {Environment.ProcessorCount} cores";
        Console.WriteLine($"match-{rules}: seed {seed}, {jit}, {cores}, {(result.FullTime ? "full time" : "NO FULL TIME (" + result.Reason + ")")}, " +
                          $"{result.Home.Points}-{result.Away.Points}, {frames} frames, {result.RealSeconds:0.0} s game in {sinceStart:0.00} s from the process's start " +
                          $"({wall:0.00} s in the match run): {speed:0.0}x real time ({frameSpeed:0.0}x counting frames only; budget {kSpeedBudget}x); " +
                          $"first frame {toFirstFrame:0.000} s after the process's start ({beforeFirstFrame:0.000} s after the match run's)");
        // What the JIT still compiles (generic code over our types from outside our precompiled assemblies, hot methods again).
        // Processor time, which other work on the machine disturbs less than the clock.
        Console.WriteLine($"match-{rules}: processor {cpuAtFirstFrame.TotalSeconds:0.000} s to the first frame, {Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds:0.000} s in all; " +
                          $"JIT before the first frame {jitAtFirstFrame.Methods} methods in {jitAtFirstFrame.Time.TotalSeconds:0.000} s, " +
                          $"over the whole run {System.Runtime.JitInfo.GetCompiledMethodCount()} in {System.Runtime.JitInfo.GetCompilationTime().TotalSeconds:0.000} s");
        double p50 = Percentile(measured, 0.5);
        Console.WriteLine($"match-{rules}: frame ms p50 {p50:0.000} p99 {p99:0.000} max {(measured.Length > 0 ? measured[^1] : 0):0.000} " +
                          $"after {kWarmupFrames} frames (budget p50 {kMedianBudgetMs} ms, p99 1 ms); after them {lateAllocating} frames allocated {lateBytes} bytes" +
                          (worstFrame >= 0 ? $", the most {bytes[worstFrame]} B in frame {worstFrame}" : "") +
                          $" (budget 0); collections gen0 {collections.Gen0} gen2 {collections.Gen2}");
        bool ok = result.FullTime && speed >= kSpeedBudget && p50 < kMedianBudgetMs && p99 < 1.0 && lateAllocating == 0;
        if (!ok) Console.WriteLine($"match-{rules}: OVER BUDGET");
        return ok ? 0 : 1;
    }

    static double Percentile(double[] sorted, double p) => FrameFigures.Percentile(sorted, p);

    // The calls after which a method is recompiled hot: the environment's (hexadecimal, as the runtime reads it) over the
    // program's setting over the runtime's own.
    static string HotCallCount()
    {
        const string kSetting = "System.Runtime.TieredCompilation.CallCountThreshold";
        if (Environment.GetEnvironmentVariable("DOTNET_TC_CallCountThreshold") is { } hex
            && int.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int fromEnvironment))
            return fromEnvironment.ToString(CultureInfo.InvariantCulture);
        return AppContext.GetData(kSetting) as string ?? "30";
    }

    // Whether the game's assembly carries ReadyToRun code.
    static bool Precompiled()
    {
        using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(typeof(SimulatedMatchRun).Assembly.Location));
        return pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
    }
}
