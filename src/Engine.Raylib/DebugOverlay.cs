/*
 * Keeps a ring of recent frame times and a running allocation count, and formats them with the
 * render, audio and clock counters. The host calls Update and then Draw each frame. Update samples
 * even while the panel is hidden, so the figures are current when it appears.
 */
using Gainline.Engine.Audio;
using Gainline.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Gainline.Engine.Raylib;

/// <summary>F3 toggles a corner panel with frame time, draw calls and the engine's counters.</summary>
public sealed class DebugOverlay
{
    readonly float[] _frameMs = new float[120];
    int _index;
    /// <summary>
    /// The runtime counts per thread, so Update must stay on the thread that constructed the
    /// overlay for the difference to mean anything.
    /// </summary>
    long _lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    long _allocatedPerFrame;

    public bool Visible { get; set; }

    public void Update(float frameSeconds)
    {
        if (Input.GetKeyDown(KeyCode.F3)) Visible = !Visible;
        // The oldest sample is overwritten once the ring is full: with _index at 130, slot 10 is
        // written.
        _frameMs[_index++ % _frameMs.Length] = frameSeconds * 1000f;
        long now = GC.GetAllocatedBytesForCurrentThread();
        _allocatedPerFrame = now - _lastAllocated;
        _lastAllocated = now;
    }

    public string[] Lines()
    {
        // Before the ring fills, only written slots count, so empty zeros don't drag the average
        // down.
        int n = Math.Min(_index, _frameMs.Length);
        float avg = 0, max = 0;
        for (int i = 0; i < n; i++) { avg += _frameMs[i]; max = MathF.Max(max, _frameMs[i]); }
        avg = n > 0 ? avg / n : 0;
        return
        [
            $"frame {avg:0.0} ms avg, {max:0.0} ms max ({(avg > 0 ? 1000 / avg : 0):0} fps)",
            $"render {RenderStats.RenderMilliseconds:0.0} ms, draw calls {RenderStats.DrawCalls}, triangles {RenderStats.Triangles}",
            $"renderers {RenderStats.VisibleRenderers} drawn, {RenderStats.CulledRenderers} culled, {RenderStats.SkinnedMeshes} skinned",
            $"particles {RenderStats.Particles}, sounds {AudioSystem.SoundingSources}{(AudioSystem.DeviceActive ? "" : " (silent)")}",
            $"frame {Time.FrameCount}, time {Time.Elapsed:0.0} s x{Time.TimeScale:0.##}, alloc {_allocatedPerFrame / 1024.0:0.0} KB/frame",
        ];
    }

    public void Draw()
    {
        if (!Visible) return;
        var lines = Lines();
        RL.DrawRectangle(8, 8, 560, 12 + lines.Length * 20, new Raylib_cs.Color(0, 0, 0, 170));
        for (int i = 0; i < lines.Length; i++) RL.DrawText(lines[i], 16, 14 + i * 20, 18, new Raylib_cs.Color(255, 255, 255, 255));
    }
}
