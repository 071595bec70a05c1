using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using Gainline.Platform.Native.Economy;
using Nimbara.Economy;

namespace Gainline.Game.Tests.Shell;

/// <summary>
/// Compares the window's picture of the store's question with where the headless layout puts it, at the reference size
/// and at 800x600. ./test takes both screenshots under Xvfb and names them; otherwise there is nothing to check.
/// </summary>
public class StoreConfirmScreenshotTests
{
    static readonly Color s_accent = WindowScreenshot.Accent;
    static readonly Color s_cancel = new(0x34 / 255f, 0x44 / 255f, 0x5A / 255f);

    [Theory]
    [InlineData("GAINLINE_STORE_SCREENSHOT", 1280, 720)]
    [InlineData("GAINLINE_STORE_SCREENSHOT_SMALL", 800, 600)]
    public void Screenshot_shows_the_question_over_a_dimmed_screen(string variable, int width, int height)
    {
        if (WindowScreenshot.Load(variable, width, height) is not { } shot) return;
        var Pixel = shot.Pixel;
        var Near = WindowScreenshot.Near;

        Nimbara.PluginInterface.EnsureDestroy();
        try
        {
            using var host = new HeadlessHost();
            Screen.SetSize(width, height);
            StoreStandIn.Mode = StoreMode.Ask;
            EconomyDebug.Build();
            host.RunFrames(2);
            Assert.True(CurrencyCollection.GetCurrency("GoldenPucks").GetInAppPurchase(0)!.Buy());
            host.RunFrames(30);
            Rect RectOf(string part) => GameObject.Find("StoreConfirm/" + part)!.GetComponent<RectTransform>()!.WorldRect;
            float scale = MathF.Min(width / 1280f, height / 720f);

            // The primary action in the accent, focused with its ring; Cancel in the panel's button colour.
            var buy = RectOf(StoreConfirm.kBuy);
            var at = new Vector2(buy.XMin + buy.Width * 0.1f, buy.Center.Y);
            Assert.True(Near(Pixel(at.X, at.Y), s_accent, 0.08f), $"expected Buy's accent at ({at.X:0}, {at.Y:0}) of {width}x{height}, saw {Pixel(at.X, at.Y)}");
            bool ring = Enumerable.Range(0, 8).Any(d => Near(Pixel(buy.XMin - 3 * scale - d * 0.5f * scale, buy.Center.Y), s_accent, 0.12f));
            Assert.True(ring, $"expected the focus ring left of Buy at {buy}");
            var cancel = RectOf(StoreConfirm.kCancel);
            var c = new Vector2(cancel.XMin + cancel.Width * 0.1f, cancel.Center.Y);
            Assert.True(Near(Pixel(c.X, c.Y), s_cancel, 0.08f), $"expected Cancel at ({c.X:0}, {c.Y:0}), saw {Pixel(c.X, c.Y)}");

            // The title's light text is drawn in its box.
            var title = RectOf("Panel/Title");
            int lit = shot.Light(title);
            Assert.True(lit >= 200 * scale * scale, $"{lit} light pixels in the title at {title}");

            // Behind the panel the screen is dimmed: its dark green backdrop is near black.
            var corner = Pixel(4, 4);
            Assert.True(corner.Y < 0.12f && corner.Y > 0.02f, $"expected the dimmed backdrop at the corner, saw {corner}");
        }
        finally
        {
            Nimbara.PluginInterface.EnsureDestroy();
        }
    }
}
