using System.Runtime.InteropServices;

namespace Gainline.Bench;

/// <summary>
/// Holds the whole process to one core, so a figure says what a match costs a single core rather than how many idle
/// cores the machine had for the runtime's helper threads. Threads started later inherit the mask of their creator.
/// </summary>
internal static partial class OneCore
{
    /// <summary>GAINLINE_BENCH_CORE picks the core; without it, the last one the process may use.</summary>
    public const string kCoreVariable = "GAINLINE_BENCH_CORE";

    private const int kMaskBytes = 128;

    [LibraryImport("libc", SetLastError = true)]
    private static partial int sched_getaffinity(int pid, nint size, Span<byte> mask);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int sched_setaffinity(int pid, nint size, ReadOnlySpan<byte> mask);

    /// <summary>Pins every thread of the process to one core; the core's number, or -1 where that cannot be done.</summary>
    public static int Pin()
    {
        if (!OperatingSystem.IsLinux()) return -1;
        Span<byte> allowed = stackalloc byte[kMaskBytes];
        if (sched_getaffinity(0, kMaskBytes, allowed) != 0) return -1;
        int core = -1;
        if (int.TryParse(Environment.GetEnvironmentVariable(kCoreVariable), out int asked) && asked >= 0 && asked < kMaskBytes * 8
            && (allowed[asked / 8] & (1 << (asked % 8))) != 0)
            core = asked;
        for (int c = kMaskBytes * 8 - 1; core < 0 && c >= 0; c--)
        {
            if ((allowed[c / 8] & (1 << (c % 8))) != 0) core = c;
        }
        if (core < 0) return -1;
        Span<byte> one = stackalloc byte[kMaskBytes];
        one[core / 8] = (byte)(1 << (core % 8));
        bool any = false;
        foreach (string task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            if (int.TryParse(Path.GetFileName(task), out int tid) && sched_setaffinity(tid, kMaskBytes, one) == 0) any = true;
        }
        return any ? core : -1;
    }
}
