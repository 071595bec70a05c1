using Gainline.Engine.Rendering;

namespace Gainline.Engine.Tests.Rendering;

/// <summary>
/// Checks what the window drew. ./test takes the screenshot with the real window under Xvfb and runs this with
/// GAINLINE_SMOKE_SCREENSHOT set to it; in a plain test run there is no screenshot and nothing to check.
/// </summary>
public class SmokeScreenshotTests
{
    [Fact]
    public void Screenshot_shows_the_pitch_and_both_kits()
    {
        var path = Environment.GetEnvironmentVariable("GAINLINE_SMOKE_SCREENSHOT");
        if (string.IsNullOrEmpty(path)) return;
        Assert.True(File.Exists(path), $"expected a screenshot at {path}");
        var (w, h, rgba) = PngCodec.Decode(File.ReadAllBytes(path));
        Assert.Equal((1280, 720), (w, h));

        int pixels = w * h, green = 0, red = 0, blue = 0;
        var distinct = new HashSet<int>();
        for (int i = 0; i < pixels; i++)
        {
            float r = rgba[i * 4] / 255f, g = rgba[i * 4 + 1] / 255f, b = rgba[i * 4 + 2] / 255f;
            if (g > 0.25f && g > r + 0.1f && g > b + 0.1f) green++;
            if (r > 0.35f && r > 3 * g && r > 3 * b) red++;       // home shirts
            if (b > 0.35f && b > 2.5f * r && b > 1.8f * g) blue++; // away shirts
            if (distinct.Count < 1000) distinct.Add(rgba[i * 4] << 16 | rgba[i * 4 + 1] << 8 | rgba[i * 4 + 2]);
        }
        Assert.True(green > pixels / 4, $"expected pitch green on over a quarter of the screen, saw {green * 100.0 / pixels:0.0}%");
        Assert.True(red >= 100, $"expected the home team's red shirts (100+ pixels), saw {red}");
        Assert.True(blue >= 100, $"expected the away team's blue shirts (100+ pixels), saw {blue}");
        Assert.True(distinct.Count > 50, $"expected a picture, not a few flat colours; saw {distinct.Count} colours");
    }
}
