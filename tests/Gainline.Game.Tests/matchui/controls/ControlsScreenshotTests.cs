using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace Gainline.Game.Tests.Controls;

/// <summary>
/// Compares the window's picture of the controls scene with where the headless layout puts the panels. ./test takes the
/// screenshot under Xvfb and sets GAINLINE_CONTROLS_SCREENSHOT; in a plain test run there is nothing to check.
/// </summary>
public class ControlsScreenshotTests
{
    [Fact]
    public void Screenshot_shows_the_panels_where_the_headless_layout_puts_them()
    {
        var path = Environment.GetEnvironmentVariable("GAINLINE_CONTROLS_SCREENSHOT");
        if (string.IsNullOrEmpty(path)) return;
        Assert.True(File.Exists(path), $"expected a screenshot at {path}");
        var (w, h, rgba) = PngCodec.Decode(File.ReadAllBytes(path));
        Assert.Equal((1280, 720), (w, h));
        Color Pixel(Vector2 at)
        {
            int px = Math.Clamp((int)at.X, 0, w - 1), py = Math.Clamp(h - 1 - (int)at.Y, 0, h - 1), i = (py * w + px) * 4;
            return new Color(rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f);
        }

        using var host = new HeadlessHost();
        Screen.SetSize(1280, 720);
        var hub = ControlsScene.Build()!;
        host.RunFrames(2);
        var backdrop = Camera.Main!.BackgroundColor;

        // Every button of every panel, a little above its label, in its colour over the backdrop.
        var checkedButtons = new List<string>();
        foreach (var panel in hub.ButtonPanels)
            foreach (var button in panel.VirtualButtons)
            {
                var image = button.GetComponent<Image>()!;
                var rect = image.RectTransform.WorldRect;
                var at = new Vector2(rect.Center.X, rect.Center.Y + rect.Height * 0.3f);
                var c = image.DrawColor(1f);
                var expected = Color.Lerp(backdrop, c with { A = 1 }, c.A);
                var seen = Pixel(at);
                Assert.True(Near(expected, seen), $"{panel.Name}/{button.Name}: expected {expected} at ({at.X:0}, {at.Y:0}), saw {seen}");
                checkedButtons.Add(button.Name);
            }
        Assert.Contains("PassLeft", checkedButtons);

        // The joypad's ring, left of its centre.
        var ring = hub.Transform.Find("DirectionalJoypad/JoypadCanvas/Surround")!.GetComponent<Image>()!;
        var r = ring.RectTransform.WorldRect;
        var ringColour = ring.DrawColor(1f);
        Assert.True(Near(Color.Lerp(backdrop, ringColour with { A = 1 }, ringColour.A), Pixel(new Vector2(r.X + r.Width * 0.04f, r.Center.Y))),
            $"expected the joypad ring at ({r.X:0}, {r.Center.Y:0})");
    }

    private static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) < 0.1f && MathF.Abs(a.G - b.G) < 0.1f && MathF.Abs(a.B - b.B) < 0.1f;
}
