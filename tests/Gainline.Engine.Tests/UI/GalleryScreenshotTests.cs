/*
 * Rebuilds the gallery headless at the size of the screenshot, then samples the picture where the
 * layout says things should be. Named images are checked by one pixel's colour, and the paragraph
 * by the horizontal extent of the light pixels in each line. Pixel converts layout coordinates
 * into picture coordinates, so both checks depend on the two sizes being equal.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace Gainline.Engine.Tests.UI;

/// <summary>
/// Compares the window's picture of the widget gallery with the layout the engine computes headless. ./test takes the
/// screenshot under Xvfb and sets GAINLINE_GALLERY_SCREENSHOT; in a plain test run there is nothing to check.
/// </summary>
public class GalleryScreenshotTests
{
    [Fact]
    public void Screenshot_matches_the_headless_layout()
    {
        var path = Environment.GetEnvironmentVariable("GAINLINE_GALLERY_SCREENSHOT");
        if (string.IsNullOrEmpty(path)) return;
        Assert.True(File.Exists(path), $"expected a screenshot at {path}");
        var (w, h, rgba) = PngCodec.Decode(File.ReadAllBytes(path));
        Assert.Equal((1280, 720), (w, h));
        Color Pixel(float x, float y)
        {
            // Layout y grows upwards while picture rows run downwards, so y = 0 reads row 719 of
            // 720. Each pixel takes four bytes, of which alpha is ignored. Points outside the
            // picture are clamped to its edge.
            int px = Math.Clamp((int)x, 0, w - 1), py = Math.Clamp(h - 1 - (int)y, 0, h - 1), i = (py * w + px) * 4;
            return new Color(rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f);
        }
        static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) < 0.1f && MathF.Abs(a.G - b.G) < 0.1f && MathF.Abs(a.B - b.B) < 0.1f;

        using var host = new HeadlessHost();
        // Must equal the picture's size, or the computed positions would not match its pixels.
        Screen.SetSize(1280, 720);
        UIGallery.Build();
        host.RunFrames(2);

        foreach (var name in new[] { "Chip", "Tag", "DropTarget", "Showcase/Bar", "Grid/Cell0" })
        {
            var img = GameObject.Find(name)!.GetComponent<Image>()!;
            var r = img.RectTransform.WorldRect;
            var expected = img.DrawColor(1f);
            var seen = Pixel(r.X + 4, r.Center.Y);
            // The expected colour is rebuilt from its red, green and blue, since the picture's
            // sample carries no alpha. Near allows each channel to differ by less than 0.1.
            Assert.True(Near(new Color(expected.R, expected.G, expected.B), seen),
                $"{name}: expected {expected} at ({r.X + 4}, {r.Center.Y}), saw {seen}");
        }

        // Each wrapped line of the paragraph lights up exactly where the engine placed it.
        var para = GameObject.Find("Showcase/Paragraph")!.GetComponent<Text>()!;
        var m = para.Transform.LocalToWorldMatrix;
        var box = para.RectTransform.WorldRect;
        // Checked first, so a change in wrapping is reported as such and not as a mismatch of
        // edges.
        Assert.Equal(3, para.Layout.Lines.Count);
        foreach (var line in para.Layout.Lines)
        {
            var start = Vector2.Transform(para.Layout.Glyphs[line.FirstGlyph].Pen, m);
            // Starting values that any light pixel replaces. If a line shows none, they stay
            // extreme and the assertion below fails.
            float left = float.MaxValue, right = float.MinValue;
            // Scans a band from just above the baseline up to 0.76 of the font size, across the
            // width of the paragraph's box, to find where this line's light pixels begin and end.
            for (float y = start.Y + 1; y < start.Y + para.FontSize * 0.76f; y++)
                for (float x = box.X; x < box.XMax; x++)
                {
                    var c = Pixel(x, y);
                    if (c.R > 0.55f && c.G > 0.55f && c.B > 0.55f) { left = MathF.Min(left, x); right = MathF.Max(right, x); }
                }
            // The tolerances are 3 pixels on the left and 4 on the right, as the ink of a glyph
            // need not begin or end exactly at its pen position and advance.
            Assert.True(MathF.Abs(left - start.X) <= 3 && MathF.Abs(right - (start.X + line.Width)) <= 4,
                $"line at baseline {start.Y}: layout spans {start.X:0}..{start.X + line.Width:0}, screen shows {left:0}..{right:0}");
        }
    }
}
