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
    static readonly Color s_accent = new(0xF5 / 255f, 0xC5 / 255f, 0x18 / 255f);

    [Theory]
    [InlineData("GAINLINE_SOCIAL_SCREENSHOT", 1280, 720)]
    [InlineData("GAINLINE_SOCIAL_SCREENSHOT_SMALL", 800, 600)]
    public void Screenshot_shows_the_achievements_and_close(string variable, int width, int height)
    {
        var path = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrEmpty(path)) return;
        Assert.True(File.Exists(path), $"expected a screenshot at {path}");
        var (w, h, rgba) = PngCodec.Decode(File.ReadAllBytes(path));
        Assert.Equal((width, height), (w, h));
        Vector3 Pixel(float x, float y)
        {
            int px = Math.Clamp((int)x, 0, w - 1), py = Math.Clamp(h - 1 - (int)y, 0, h - 1), i = (py * w + px) * 4;
            return new Vector3(rgba[i], rgba[i + 1], rgba[i + 2]) / 255f;
        }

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
            var seen = Pixel(at.X, at.Y);
            Assert.True(MathF.Abs(seen.X - s_accent.R) < 0.08f && MathF.Abs(seen.Y - s_accent.G) < 0.08f && MathF.Abs(seen.Z - s_accent.B) < 0.08f,
                $"expected Close's accent at ({at.X:0}, {at.Y:0}) of {width}x{height}, saw {seen}");

            // Both columns of achievements are drawn in their boxes.
            foreach (var column in new[] { "Panel/BodyLeft", "Panel/BodyRight" })
            {
                var box = RectOf(column);
                int lit = 0;
                for (float y = box.YMin; y < box.YMax; y++)
                    for (float x = box.XMin; x < box.XMax; x++)
                        if (Pixel(x, y) is { X: > 0.8f, Y: > 0.8f, Z: > 0.8f }) lit++;
                Assert.True(lit >= 500 * (width / 1280f) * (width / 1280f), $"{lit} light pixels in {column} at {box}");
            }
        }
        finally
        {
            Nimbara.PluginInterface.EnsureDestroy();
        }
    }
}
