using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using Gainline.Game.Tests.Shell;
using Gainline.Platform.Ads;

namespace Gainline.Game.Tests.Economy.Ads;

/// <summary>
/// The window's picture of the rewarded card over the front end against where the headless layout puts its parts, at the
/// reference size and at 800x600. ./test takes both screenshots under Xvfb and names them; otherwise there is nothing to check.
/// </summary>
public class AdCardScreenshotTests
{
    [Theory]
    [InlineData("GAINLINE_ADCARD_SCREENSHOT", 1280, 720)]
    [InlineData("GAINLINE_ADCARD_SCREENSHOT_SMALL", 800, 600)]
    public void Screenshot_shows_the_card_its_countdown_and_its_close_button(string variable, int width, int height)
    {
        if (WindowScreenshot.Load(variable, width, height) is not { } shot) return;
        var data = Directory.CreateTempSubdirectory("adcard-shot-").FullName;
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataPath = data, Headless = true });
            using var sdk = new AdsStandIn { FetchDelaySeconds = 0 };
            Screen.SetSize(width, height);
            var advert = sdk.CreateRewarded("gainline-android-rewarded");
            advert.LoadAd(new AdRequest.Builder().Build());
            Assert.True(sdk.WaitIdle(TimeSpan.FromSeconds(10)));
            advert.Show();
            host.RunFrames(2);
            Rect RectOf(string part) => GameObject.Find(AdCard.kObjectName + "/Card/" + part)!.GetComponent<RectTransform>()!.WorldRect;
            float scale = width / 1280f * (width / 1280f);
            foreach (var (part, least) in new[] { ("Title", 150), ("Countdown", 150), ("Close/Label", 40) })
                Assert.True(shot.Light(RectOf(part)) >= least * scale, $"expected light text drawn in {part} at {RectOf(part)}");
            var close = RectOf("Close");
            var seen = shot.Pixel(close.XMin + close.Width * 0.08f, close.Center.Y);
            Assert.True(WindowScreenshot.Near(seen, UIBuild.ButtonColor, 0.08f), $"expected the close button at ({close.XMin:0}, {close.Center.Y:0}), saw {seen}");
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
