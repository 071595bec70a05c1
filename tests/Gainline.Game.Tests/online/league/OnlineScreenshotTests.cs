using System.Numerics;
using System.Text.Json;
using Gainline.Engine.Rendering;
using Gainline.Game.Tests.Shell;

namespace Gainline.Game.Tests.Online.League;

/// <summary>
/// Compares the window's pictures of the online standings (a twelve-club table and the next fixture) and of the ended
/// popup after a promotion, at the reference size and at 800x600, with the reports the same runs wrote of where the
/// layout put each part and its colour. ./test takes them under Xvfb and names their folder; otherwise there is
/// nothing to check.
/// </summary>
public class OnlineScreenshotTests
{
    private sealed record Part(string Name, float X, float Y, float Width, float Height, float[] Colour)
    {
        public Rect Box => new(X, Y, Width, Height);
        public Vector3 Rgb => new(Colour[0], Colour[1], Colour[2]);
    }

    private sealed record Report(int Width, int Height, string Shown, List<Part> Rows, List<Part> Parts, List<float[]> Confetti);

    [Theory]
    [InlineData("standings")]
    [InlineData("standings-small")]
    [InlineData("ended")]
    [InlineData("ended-small")]
    public void Each_screenshot_draws_its_parts_where_its_report_puts_them(string name)
    {
        var folder = Environment.GetEnvironmentVariable("GAINLINE_ONLINE_SCREENSHOTS");
        if (string.IsNullOrEmpty(folder)) return;
        string json = Path.Combine(folder, name + ".json");
        Assert.True(File.Exists(json), $"expected {json}");
        var report = JsonSerializer.Deserialize<Report>(File.ReadAllText(json))!;
        var shot = WindowScreenshot.Read(Path.Combine(folder, name + ".png"));
        Assert.Equal((report.Width, report.Height), (shot.Width, shot.Height));
        float scale = MathF.Min(report.Width / 1280f, report.Height / 720f);
        var parts = report.Parts.ToDictionary(p => p.Name);
        Part Of(string part) => parts.TryGetValue(part, out var p) ? p : throw new Xunit.Sdk.XunitException($"{name}: the report has no {part}");

        void Filled(Part part)
        {
            var seen = shot.Pixel(part.X + 5, part.Y + part.Height * 0.5f);
            Assert.True(Vector3.Distance(seen, part.Rgb) < 0.1f, $"{name}: expected {part.Name} in {part.Rgb} at its left edge, saw {seen}");
        }
        // Pixels of the box unlike its corner: something drawn there (a shirt, a shield) over what lies behind it.
        float Drawn(Rect box)
        {
            var corner = shot.Pixel(box.XMin + 1, box.YMin + 1);
            int drawn = 0, all = 0;
            for (float y = box.YMin; y < box.YMax; y++)
                for (float x = box.XMin; x < box.XMax; x++, all++)
                    if (Vector3.Distance(shot.Pixel(x, y), corner) > 0.2f) drawn++;
            return all == 0 ? 0 : drawn / (float)all;
        }

        if (report.Shown == "OnlineStandings")
        {
            Assert.Equal(12, report.Rows.Count);
            foreach (var row in report.Rows)
            {
                var seen = shot.Pixel(row.X + 5, row.Y + 5);
                Assert.True(Vector3.Distance(seen, row.Rgb) < 0.1f, $"{name}: expected the row of {row.Name} in {row.Rgb}, saw {seen}");
                Assert.True(shot.Light(row.Box) >= 60 * scale * scale, $"{name}: the row of {row.Name} shows no text");
            }
            // The user's row alone is drawn in a colour of its own.
            Assert.Single(report.Rows, r => report.Rows.Count(o => Vector3.Distance(o.Rgb, r.Rgb) < 0.02f) == 1);
            foreach (var team in new[] { "HomeTeamName", "AwayTeamName" })
                Assert.True(shot.Light(Of("Side/NextFixture/" + team).Box) >= 80 * scale * scale, $"{name}: the fixture's {team} is not drawn");
            foreach (var shirt in new[] { "HomeTeamShirt", "AwayTeamShirt" })
                Assert.True(Drawn(Of("Side/NextFixture/" + shirt).Box) > 0.25f, $"{name}: the fixture's {shirt} is not drawn");
            Filled(Of("Continue"));
            return;
        }

        Assert.Equal("OnlineCompetitionEndedPopup", report.Shown);
        Filled(Of("Panel/Claim"));
        // The new tier's badge has grown to its place: its name bar where the layout rests it, its shield and name drawn.
        Filled(Of("Panel/PromotedBadge/NameBackground"));
        Assert.True(Drawn(Of("Panel/PromotedBadge/Icon").Box) > 0.3f, $"{name}: the new tier's shield is not drawn");
        Assert.True(shot.Light(Of("Panel/PromotedBadge/Name").Box) >= 40 * scale * scale, $"{name}: the new tier's name is not drawn");
        var arrow = Of("Panel/Promotion/Arrow");
        int green = 0;
        for (float y = arrow.Box.YMin; y < arrow.Box.YMax; y++)
            for (float x = arrow.Box.XMin; x < arrow.Box.XMax; x++)
                if (Vector3.Distance(shot.Pixel(x, y), arrow.Rgb) < 0.1f) green++;
        Assert.True(green >= 40 * scale * scale, $"{name}: {green} pixels of the promotion's arrow");
        // Confetti over the dimmed screen: its bright colours outside the panel, which the dimmed hub cannot show.
        Assert.NotEmpty(report.Confetti);
        var panel = Of("Panel").Box;
        int confetti = 0;
        for (int y = 0; y < report.Height; y += 2)
            for (int x = 0; x < report.Width; x += 2)
            {
                if (x >= panel.XMin && x < panel.XMax && y >= panel.YMin && y < panel.YMax) continue;
                var seen = shot.Pixel(x, y);
                if (report.Confetti.Any(c => Vector3.Distance(seen, new Vector3(c[0], c[1], c[2])) < 0.08f)) confetti++;
            }
        Assert.True(confetti >= 60 * scale * scale, $"{name}: {confetti} sampled confetti pixels outside the panel");
    }
}
