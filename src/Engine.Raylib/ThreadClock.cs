using System.Runtime.InteropServices;

namespace Gainline.Engine.Raylib;

/// <summary>
/// The calling thread's processor time, so the renderer's own work can be told from time spent waiting for a core on
/// a loaded machine. Zero where the platform has no such clock here.
/// </summary>
static partial class ThreadClock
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
}
