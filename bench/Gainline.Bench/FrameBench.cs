/*
 * Measures a scenario in three stages on one HeadlessHost: Setup builds the scene, the warm-up
 * frames run unmeasured, then each further frame is stepped between two clock and allocation
 * readings. Run keeps one entry per measured frame in two arrays and hands them to Report, which
 * prints percentiles, totals and the gen0 collections of the measured stretch. Run returns 0
 * whatever the figures, as it holds them to no budget.
 */
using System.Diagnostics;
using Gainline.Engine;

namespace Gainline.Bench;

/// <summary>Runs a scenario frame by frame, timing each frame and counting the bytes it allocates.</summary>
internal static class FrameBench
{
    public static int Run(IScenario scenario, int frames, int warmup, int seed)
    {
        var data = UserDataFolder.CreateTemporary();
        var times = new double[frames];
        var bytes = new long[frames];
        using (var host = new HeadlessHost(new EngineOptions { DataPath = data, Seed = seed }))
        {
            Log.FileEnabled = false;
            scenario.Setup(host);
            host.RunFrames(warmup);
            int gen0 = GC.CollectionCount(0);
            double tickMs = 1000.0 / Stopwatch.Frequency;
            for (int i = 0; i < frames; i++)
            {
                // The allocation counter is read outside the two clock readings, so reading it is
                // not timed. It covers this thread; what other threads allocate during the frame
                // is not in the figure.
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                long t1 = Stopwatch.GetTimestamp();
                bytes[i] = GC.GetAllocatedBytesForCurrentThread() - b0;
                times[i] = (t1 - t0) * tickMs;
            }
            int collections = GC.CollectionCount(0) - gen0;
            Report(scenario, frames, warmup, seed, times, bytes, collections);
        }
        Log.FileEnabled = true;
        try { Directory.Delete(data, true); } catch (IOException) { }
        return 0;
    }

    static void Report(IScenario scenario, int frames, int warmup, int seed, double[] times, long[] bytes, int collections)
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        long totalBytes = 0, maxBytes = 0;
        int framesAllocating = 0;
        foreach (var b in bytes)
        {
            totalBytes += b;
            if (b > maxBytes) maxBytes = b;
            if (b > 0) framesAllocating++;
        }
        Console.WriteLine($"scenario   {scenario.Name}: {scenario.Description}");
        Console.WriteLine($"frames     {frames} measured after {warmup} warm-up, seed {seed}");
        Console.WriteLine($"frame ms   p50 {Percentile(sorted, 0.50):0.000}  p99 {Percentile(sorted, 0.99):0.000}  max {sorted[^1]:0.000}  mean {times.Average():0.000}");
        Console.WriteLine($"alloc B    per frame {(double)totalBytes / frames:0.0}  max {maxBytes}  frames allocating {framesAllocating}  gen0 collections {collections}");
    }

    /// <summary>
    /// Nearest rank on an ascending array: for 250 frames and p 0.99, 247.5 rounds up to 248, so
    /// index 247 is returned. The clamp keeps p of 0 at the first entry.
    /// </summary>
    static double Percentile(double[] sorted, double p)
    {
        int index = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
