using System.Diagnostics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace Gainline.Bench;

/// <summary>
/// The widget gallery held still (about a hundred graphics in two canvases, layout groups, a scroll view, rich text)
/// with the event system raycasting the mouse every frame. Budget: nothing allocated per frame, under 0.5 ms a frame.
/// </summary>
public static class UiBench
{
    public static int Run(int frames)
    {
        using var host = new HeadlessHost();
        Screen.SetSize(1280, 720);
        UIGallery.Build();
        foreach (var a in GameObject.FindObjectsOfType<GalleryAnimator>()) a.Enabled = false;
        host.Input.MousePosition = new System.Numerics.Vector2(640, 360);
        host.RunFrames(120);
        GC.Collect();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        host.RunFrames(frames);
        var elapsed = Stopwatch.GetElapsedTime(start);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        double ms = elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"ui: gallery, {UISystem.DrawItems.Count} graphics, {frames} frames: {ms:F4} ms/frame, {allocated} bytes allocated (budget 0.5 ms, 0 bytes)");
        bool ok = ms < 0.5 && allocated == 0;
        if (!ok) Console.WriteLine("ui: OVER BUDGET");
        return ok ? 0 : 1;
    }
}
