using System.Text.Json;
using DerirIvav;
using Gainline.Engine.Rendering;

namespace Gainline.Game.Tests.Presentation;

/// <summary>
/// Checks what the window drew for a screenshot that names no scene: the test match under way. ./test takes the
/// screenshot with the real window under Xvfb and runs this with GAINLINE_SMOKE_SCREENSHOT and GAINLINE_SMOKE_VIEW (the
/// match's view report) set; in a plain test run there is no screenshot and nothing to check.
/// </summary>
public class SmokeScreenshotTests
{
    [Fact]
    public void Screenshot_shows_the_pitch_and_both_kits()
    {
        var path = Environment.GetEnvironmentVariable("GAINLINE_SMOKE_SCREENSHOT");
        var viewPath = Environment.GetEnvironmentVariable("GAINLINE_SMOKE_VIEW");
        if (string.IsNullOrEmpty(path) || string.IsNullOrEmpty(viewPath)) return;
        Assert.True(File.Exists(path), $"expected a screenshot at {path}");
        Assert.True(File.Exists(viewPath), $"expected the match view report at {viewPath}: the test match never had an active camera");
        var (w, h, rgba) = PngCodec.Decode(File.ReadAllBytes(path));
        Assert.Equal((1280, 720), (w, h));

        int pixels = w * h, green = 0;
        var distinct = new HashSet<int>();
        for (int i = 0; i < pixels; i++)
        {
            float r = rgba[i * 4] / 255f, g = rgba[i * 4 + 1] / 255f, b = rgba[i * 4 + 2] / 255f;
            if (g > 0.25f && g > r + 0.1f && g > b + 0.1f) green++;
            if (distinct.Count < 1000) distinct.Add(rgba[i * 4] << 16 | rgba[i * 4 + 1] << 8 | rgba[i * 4 + 2]);
        }
        Assert.True(green > pixels / 4, $"expected pitch green on over a quarter of the screen, saw {green * 100.0 / pixels:0.0}%");
        Assert.True(distinct.Count > 50, $"expected a picture, not a few flat colours; saw {distinct.Count} colours");

        // Each side's shirt colour where its players project: the kits come from the team data, so the report names them.
        var view = JsonSerializer.Deserialize<MatchView>(File.ReadAllText(viewPath))!;
        foreach (var (team, side) in new[] { (0, "home"), (1, "away") })
        {
            var players = view.Players.Where(p => p.Team == team && MatchView.InView(p.Chest)).ToList();
            int drawn = players.Count(p => MatchScreenshotTests.ShirtOnScreen(p, w, h, rgba));
            var kit = players.Count > 0 ? string.Join(", ", players[0].Kit.Select(c => c.ToString("0.00"))) : "none in view";
            Assert.True(drawn >= 3, $"expected the {side} kit ({kit}) on screen on 3 or more players, saw {drawn} of {players.Count} in view");
        }
    }
}
