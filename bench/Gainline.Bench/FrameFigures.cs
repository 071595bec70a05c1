/*
 * Reduces a run's per-frame arrays to the figures of the frames from index warmup on. When the run
 * ends within the warm-up, the sorted array is empty, and the percentiles and the maximum come out
 * as 0.
 */
namespace Gainline.Bench;

/// <summary>What a run's per-frame times and allocations come to once the warm-up frames are past.</summary>
internal readonly record struct FrameFigures(double[] SortedMs, long LateBytes, int LateAllocating, int WorstFrame)
{
    public static FrameFigures Of(double[] ms, long[] bytes, int frames, int warmup)
    {
        var measured = ms.AsSpan(Math.Min(warmup, frames), Math.Max(0, frames - warmup)).ToArray();
        Array.Sort(measured);
        long lateBytes = 0;
        // worstFrame indexes the whole run, warm-up included, and stays -1 when no later frame
        // allocated; on a tie the earlier frame is kept.
        int lateAllocating = 0, worstFrame = -1;
        for (int i = warmup; i < frames; i++)
        {
            if (bytes[i] == 0) continue;
            lateBytes += bytes[i];
            lateAllocating++;
            if (worstFrame < 0 || bytes[i] > bytes[worstFrame]) worstFrame = i;
        }
        return new FrameFigures(measured, lateBytes, lateAllocating, worstFrame);
    }

    public double Percentile(double p) => Percentile(SortedMs, p);

    public double Maximum => SortedMs.Length > 0 ? SortedMs[^1] : 0;

    public static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
