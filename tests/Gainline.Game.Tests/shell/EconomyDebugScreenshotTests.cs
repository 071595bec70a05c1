using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace Gainline.Game.Tests.Shell;

/// <summary>
/// Compares the window's picture of the economy scene with the balances the headless scene shows over a fresh data
/// folder. ./test takes the screenshot under Xvfb and sets GAINLINE_ECONOMY_SCREENSHOT; otherwise there is nothing to check.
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
            foreach (var (currency, balance, _) in panel.Rows)
            {
                Assert.Equal(currency.DisplayBalance.ToString("#,0"), balance.Value);
                // The figure lights up exactly where the engine placed it: right-aligned, as wide as its text.
                var line = Assert.Single(balance.Layout.Lines);
                var m = balance.Transform.LocalToWorldMatrix;
                var start = Vector2.Transform(balance.Layout.Glyphs[line.FirstGlyph].Pen, m);
                var box = balance.RectTransform.WorldRect;
                float left = float.MaxValue, right = float.MinValue;
                for (float y = start.Y + 1; y < start.Y + balance.FontSize * 0.7f; y++)
                    for (float x = box.X; x < box.XMax; x++)
                        if (Lit(x, y)) { left = MathF.Min(left, x); right = MathF.Max(right, x); }
                Assert.True(MathF.Abs(left - start.X) <= 3 && MathF.Abs(right - (start.X + line.Width)) <= 4,
                    $"{currency.ID} {balance.Value}: layout spans {start.X:0}..{start.X + line.Width:0}, screen shows {left:0}..{right:0}");
            }
        }
        finally
        {
            Nimbara.PluginInterface.EnsureDestroy();
        }
    }
}
