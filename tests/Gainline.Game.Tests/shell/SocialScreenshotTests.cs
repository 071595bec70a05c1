using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using Gainline.Platform.Native.Social;

namespace Gainline.Game.Tests.Shell;

/// <summary>
/// Compares the window's picture of the game service's achievements screen with where the headless layout puts it, at
/// the reference size and at 800x600. ./test takes both screenshots under Xvfb and names them; otherwise there is nothing to check.
/// </summary>
public class SocialScreenshotTests
{
    [Theory]
    [InlineData("GAINLINE_SOCIAL_SCREENSHOT", 1280, 720)]
    [InlineData("GAINLINE_SOCIAL_SCREENSHOT_SMALL", 800, 600)]
    public void Screenshot_shows_the_achievements_and_close(string variable, int width, int height)
    {
        if (WindowScreenshot.Load(variable, width, height) is not { } shot) return;

        Nimbara.PluginInterface.EnsureDestroy();
        try
        {
            using var host = new HeadlessHost();
            Screen.SetSize(width, height);
            SocialScene.Build(SocialScene.kAchievements);
            host.RunFrames(2);
            Rect RectOf(string part) => GameObject.Find(SocialDisplay.kName + "/" + part)!.GetComponent<RectTransform>()!.WorldRect;

            var close = RectOf(SocialDisplay.kClose);
            var at = new Vector2(close.XMin + close.Width * 0.1f, close.Center.Y);
            var seen = shot.Pixel(at.X, at.Y);
            Assert.True(WindowScreenshot.Near(seen, WindowScreenshot.Accent, 0.08f),
                $"expected Close's accent at ({at.X:0}, {at.Y:0}) of {width}x{height}, saw {seen}");

            // Both columns of achievements are drawn in their boxes.
            foreach (var column in new[] { "Panel/BodyLeft", "Panel/BodyRight" })
            {
                var box = RectOf(column);
                int lit = shot.Light(box);
                Assert.True(lit >= 500 * (width / 1280f) * (width / 1280f), $"{lit} light pixels in {column} at {box}");
            }
        }
        finally
        {
            Nimbara.PluginInterface.EnsureDestroy();
        }
    }
}
