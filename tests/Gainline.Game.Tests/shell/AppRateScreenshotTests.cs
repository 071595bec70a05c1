/*
 * Builds the rate prompt scene at the screenshot's size, asks the layout for each part's
 * rectangle, and checks the picture's pixels inside those rectangles. The button is judged by one
 * sample of its accent colour, the texts by how many light pixels their areas hold. The plugin
 * interface is torn down before and after, so its shared state does not leak between cases.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using Gainline.Platform.Native.Experience;

namespace Gainline.Game.Tests.Shell;

/// <summary>
/// Compares the window's picture of the rate prompt with where the headless layout puts it, at the reference size and at
/// 800x600. ./test takes both screenshots under Xvfb and names them; otherwise there is nothing to check.
/// </summary>
public class AppRateScreenshotTests
{
    [Theory]
    [InlineData("GAINLINE_APPRATE_SCREENSHOT", 1280, 720)]
    [InlineData("GAINLINE_APPRATE_SCREENSHOT_SMALL", 800, 600)]
    public void Screenshot_shows_the_question_and_its_three_answers(string variable, int width, int height)
    {
        // No screenshot to load means the case ends here and counts as passed.
        if (WindowScreenshot.Load(variable, width, height) is not { } shot) return;

        Nimbara.PluginInterface.EnsureDestroy();
        var data = Directory.CreateTempSubdirectory("apprate-shot-").FullName;
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataPath = data, Headless = true });
            Screen.SetSize(width, height);
            SocialScene.Build(SocialScene.kAppRate);
            host.RunFrames(2);
            Rect RectOf(string part) => GameObject.Find(AppRatePanel.kName + "/" + part)!.GetComponent<RectTransform>()!.WorldRect;

            var rate = RectOf(AppRatePanel.kRateIt);
            // Sampling a tenth of the way in from the left edge, not at the centre, avoids hitting
            // label text where the fill is expected.
            var at = new Vector2(rate.XMin + rate.Width * 0.1f, rate.Center.Y);
            var seen = shot.Pixel(at.X, at.Y);
            Assert.True(WindowScreenshot.Near(seen, WindowScreenshot.Accent, 0.08f),
                $"expected Rate it's accent at ({at.X:0}, {at.Y:0}) of {width}x{height}, saw {seen}");
            // Light pixels grow with area, so the threshold scales by the width ratio squared: at
            // 800 wide, 0.625 * 0.625 is about 0.39, and 150 becomes about 59.
            float scale = width / 1280f * (width / 1280f);
            foreach (var part in new[] { "Panel/Title", AppRatePanel.kNotNow + "/Label", AppRatePanel.kContactSupport + "/Label" })
                Assert.True(shot.Light(RectOf(part)) >= 150 * scale, $"expected light text drawn in {part} at {RectOf(part)}");
        }
        finally
        {
            Nimbara.PluginInterface.EnsureDestroy();
            // A folder that cannot be deleted is ignored, so clean-up does not hide the real
            // result.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
