using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace Gainline.Game.Tests.Shell;

/// <summary>
/// Compares the window's picture of the economy scene with the balances and inventory groups the headless scene shows
/// over a fresh data folder. ./test takes the screenshot under Xvfb and sets GAINLINE_ECONOMY_SCREENSHOT; otherwise there is nothing to check.
/// </summary>
public class EconomyDebugScreenshotTests
{
    [Fact]
    public void Screenshot_shows_every_balance_where_the_headless_layout_puts_it()
    {
        var path = Environment.GetEnvironmentVariable("GAINLINE_ECONOMY_SCREENSHOT");
        if (string.IsNullOrEmpty(path)) return;
        Assert.True(File.Exists(path), $"expected a screenshot at {path}");
        var (w, h, rgba) = PngCodec.Decode(File.ReadAllBytes(path));
        Assert.Equal((1280, 720), (w, h));
        bool Lit(float x, float y)
        {
            int px = Math.Clamp((int)x, 0, w - 1), py = Math.Clamp(h - 1 - (int)y, 0, h - 1), i = (py * w + px) * 4;
            return rgba[i] > 140 && rgba[i + 1] > 140 && rgba[i + 2] > 140;
        }

        Nimbara.PluginInterface.EnsureDestroy();
        try
        {
            using var host = new HeadlessHost();
            Screen.SetSize(1280, 720);
            var panel = EconomyDebug.Build();
            host.RunFrames(2);
            Assert.True(panel.Rows.Count >= 10, $"{panel.Rows.Count} currencies shown");
            // A text lights up exactly where the engine placed it: as wide as its line, where the line starts.
            void Drawn(Text text, string what)
            {
                var line = Assert.Single(text.Layout.Lines);
                var m = text.Transform.LocalToWorldMatrix;
                var start = Vector2.Transform(text.Layout.Glyphs[line.FirstGlyph].Pen, m);
                var box = text.RectTransform.WorldRect;
                float left = float.MaxValue, right = float.MinValue;
                for (float y = start.Y + 1; y < start.Y + text.FontSize * 0.7f; y++)
                    for (float x = box.X; x < box.XMax; x++)
                        if (Lit(x, y)) { left = MathF.Min(left, x); right = MathF.Max(right, x); }
                Assert.True(MathF.Abs(left - start.X) <= 3 && MathF.Abs(right - (start.X + line.Width)) <= 4,
                    $"{what}: layout spans {start.X:0}..{start.X + line.Width:0}, screen shows {left:0}..{right:0}");
            }
            foreach (var (currency, balance, _) in panel.Rows)
            {
                Assert.Equal(currency.DisplayBalance.ToString("#,0"), balance.Value);
                Drawn(balance, $"{currency.ID} {balance.Value}");
            }
            // The inventory panel: every group heading inside the scroll view's window.
            var viewport = GameObject.Find("Inventory/Viewport")!.GetComponent<RectTransform>()!.WorldRect;
            var shown = panel.Headings.Where(h => h.RectTransform.WorldRect.Y >= viewport.Y && h.RectTransform.WorldRect.YMax <= viewport.YMax).ToList();
            Assert.True(shown.Count >= 2, $"{shown.Count} inventory groups in view");
            foreach (var heading in shown) Drawn(heading, "group " + heading.Value);
        }
        finally
        {
            Nimbara.PluginInterface.EnsureDestroy();
        }
    }
}
