using System.Runtime.InteropServices;

namespace Gainline.Engine.Raylib;

/// <summary>
/// The calling thread's processor time, so the renderer's own work can be told from time spent waiting for a core on
/// a loaded machine. Zero where the platform has no such clock here.
/// </summary>
public static partial class ThreadClock
{
    const int kClockThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    static bool s_failed = !OperatingSystem.IsLinux();

    public static long Nanoseconds()
    {
        if (s_failed) return 0;
        try
        {
            return ClockGetTime(kClockThreadCpuTime, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_failed = true;
            return 0;
        }
    }

    static string[]? s_rasterThreads;

    static bool IsRasterThread(string task)
    {
        try { return File.ReadAllText(task + "/comm").StartsWith("llvmpipe", StringComparison.Ordinal); }
        catch (IOException) { return false; } // a thread that has ended since the folder was listed
    }

    /// <summary>
    /// Processor time so far of the software rasteriser's worker threads in this process (Mesa's llvmpipe names them),
    /// in nanoseconds; zero where there are none or no such figures. The same work costs the same here however loaded
    /// the machine is, where the frame's wall time does not.
    /// </summary>
    public static long RasterNanoseconds()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            if (s_rasterThreads == null || s_rasterThreads.Length == 0)
                s_rasterThreads = Directory.GetDirectories("/proc/self/task").Where(IsRasterThread).Select(t => t + "/schedstat").ToArray();
            long sum = 0;
            // schedstat's first figure: nanoseconds on a core.
            foreach (var path in s_rasterThreads)
            {
                var text = File.ReadAllText(path);
                int space = text.IndexOf(' ');
                sum += long.Parse(space > 0 ? text.AsSpan(0, space) : text.AsSpan().Trim());
            }
            return sum;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            s_rasterThreads = null;
            return 0;
        }
    }
}
