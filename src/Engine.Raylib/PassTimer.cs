using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gainline.Engine.Raylib;

/// <summary>
/// A diagnostic (GAINLINE_RENDER_PASSES=1) that waits for the GPU at the end of each pass of a frame and adds up the wall
/// time since the mark before, so a software rasteriser's work shows against the pass that queued it. The waits stall the
/// pipeline: the frame rate it runs at is not the real one.
/// </summary>
public static unsafe class PassTimer
{
    public enum Pass { Logic, Clear, Opaque, Shadows, Transparent, Canvases, Interface, Swap, Count }

    public static readonly bool Enabled = Environment.GetEnvironmentVariable("GAINLINE_RENDER_PASSES") == "1";
    static readonly double[] s_sums = new double[(int)Pass.Count], s_raster = new double[(int)Pass.Count];
    static long s_last, s_lastRaster, s_frames;
    static delegate* unmanaged<void> s_finish;

    /// <summary>Waits for the GPU and charges the time since the last mark to <paramref name="pass"/>.</summary>
    public static void Mark(Pass pass)
    {
        if (!Enabled) return;
        Rlgl.DrawRenderBatchActive();
        if (s_finish == null && NativeLibrary.TryLoad("libGL.so.1", out var lib) && NativeLibrary.TryGetExport(lib, "glFinish", out var fn))
            s_finish = (delegate* unmanaged<void>)fn;
        if (s_finish != null) s_finish();
        long now = Stopwatch.GetTimestamp(), raster = ThreadClock.RasterNanoseconds();
        if (s_last != 0)
        {
            s_sums[(int)pass] += Stopwatch.GetElapsedTime(s_last, now).TotalMilliseconds;
            s_raster[(int)pass] += (raster - s_lastRaster) / 1e6;
        }
        s_last = now; s_lastRaster = raster;
        if (pass == Pass.Swap) s_frames++;
    }

    /// <summary>Forgets what was added up (the loading frames).</summary>
    public static void Restart() { Array.Clear(s_sums); Array.Clear(s_raster); s_frames = 0; }

    /// <summary>Milliseconds a frame for each pass since the last restart.</summary>
    public static string Report()
    {
        if (!Enabled || s_frames == 0) return "";
        var parts = new string[(int)Pass.Count];
        for (int i = 0; i < parts.Length; i++) parts[i] = $"{(Pass)i} {s_sums[i] / s_frames:0.00} ({s_raster[i] / s_frames:0.0})";
        return $"passes over {s_frames} frames (ms a frame, each pass waited for; in brackets the rasteriser threads' processor ms): {string.Join(", ", parts)}";
    }
}
