using System.Numerics;
using System.Text.Json;
using Gainline.Engine.Rendering;

namespace Gainline.Game.Tests.FrontEnd;

/// <summary>
/// Compares the window's pictures of the hub, the exit popup over it (reached by Escape), the settings popup and the
/// trophy room (reached by clicks), the tournament reward popup, a won match's pack popup (the hub's popup chain), the
/// standings and the knockout bracket (their rows and slots too), the clubs' team selection, the team editor (its kit
/// preview in the picked colours too), the kit screen (its two models in their kits), the player details, the
/// store's Pucks and Players tabs, the objectives popup, the arena store and the free rewards popup with the reports
/// the same runs wrote of where the layout put each button and its colour.
/// ./test takes them under Xvfb and names their folder; otherwise there is nothing to check.
/// </summary>
public class FrontEndScreenshotTests
{
    private sealed record Report(int Width, int Height, string Menu, string Popup, List<ReportButton> Buttons, List<ReportButton>? Rows, List<ReportKit>? Kits, List<ReportModel>? Models);

    private sealed record ReportModel(string Name, float X, float Y, float[][] Colours, float[][] Background);

    private sealed record ReportKit(string Name, float X, float Y, float Width, float Height, float[] Primary, float[] Secondary);

    private sealed record ReportButton(string Name, float X, float Y, float Width, float Height, float[] Colour);

    private static readonly Vector3 s_accent = new(0xF5 / 255f, 0xC5 / 255f, 0x18 / 255f);

    // The arena opens on Seating with a stand under way and more stands than fit; the free rewards with adverts filled.
    private static readonly Dictionary<string, (string Name, bool Accent)[]> s_required = new()
    {
        ["arena"] = [("Back", false), ("TabArenas", false), ("TabSeating", false), ("TabConcessions", false), ("Rush", true), ("ScrollRight", false)],
        ["freerewards"] = [("Watch", true), ("Close", false)],
        // The offer's card joins the shelf, which runs on past the right edge.
        ["storeoffer"] = [("Buy", true), ("ScrollRight", false)],
    };

    [Theory]
    [InlineData("hub", "", "Hub")]
    [InlineData("exit", "ExitAppPopup", "Hub")]
    [InlineData("settings", "SettingsPopup", "Hub")]
    [InlineData("trophyroom", "", "TrophyRoom")]
    [InlineData("won", "WonTournamentPopup", "Hub")]
    [InlineData("pack", "CardPackAwardedPopup", "Hub")]
    [InlineData("offer", "SpecialOfferPopup", "Hub")]
    [InlineData("standings", "", "Standings")]
    [InlineData("knockout", "", "KnockoutTree")]
    [InlineData("teamselect", "", "TeamSelect")]
    [InlineData("editteam", "", "EditTeamInfo")]
    [InlineData("details", "", "PlayerDetails")]
    [InlineData("squad", "", "TeamManagement")]
    [InlineData("squadkits", "", "KitSelect")]
    [InlineData("store", "", "Store")]
    [InlineData("storeplayers", "", "Store")]
    [InlineData("storeoffer", "", "Store")]
    [InlineData("objectives", "ObjectivesPopup", "Hub")]
    [InlineData("arena", "", "StoreArena")]
    [InlineData("freerewards", "FreeRewardsPopup", "Hub")]
    public void Each_screenshot_shows_its_buttons_where_its_report_puts_them(string shot, string popup, string menu)
    {
        var folder = Environment.GetEnvironmentVariable("GAINLINE_FRONTEND_SCREENSHOTS");
        if (string.IsNullOrEmpty(folder)) return;
        string png = Path.Combine(folder, shot + ".png"), json = Path.Combine(folder, shot + ".json");
        Assert.True(File.Exists(png) && File.Exists(json), $"expected {png} and {json}");
        var report = JsonSerializer.Deserialize<Report>(File.ReadAllText(json))!;
        Assert.Equal(menu, report.Menu);
        Assert.Equal(popup, report.Popup);
        Assert.NotEmpty(report.Buttons);

        // The buttons a screen must show, some in the accent of its actions: a report that lost one checks nothing of it.
        foreach (var (name, accent) in s_required.GetValueOrDefault(shot, []))
        {
            var found = report.Buttons.Where(b => b.Name == name).ToList();
            Assert.True(found.Count > 0, $"{shot}: the report has no {name}");
            if (accent) Assert.All(found, b => Assert.True(Vector3.Distance(new Vector3(b.Colour[0], b.Colour[1], b.Colour[2]), s_accent) < 0.05f, $"{shot}: {name} is not in the accent"));
        }

        var (w, h, rgba) = PngCodec.Decode(File.ReadAllBytes(png));
        Assert.Equal((report.Width, report.Height), (w, h));
        Vector3 Pixel(float x, float y)
        {
            int px = Math.Clamp((int)x, 0, w - 1), py = Math.Clamp(h - 1 - (int)y, 0, h - 1), i = (py * w + px) * 4;
            return new Vector3(rgba[i], rgba[i + 1], rgba[i + 2]) / 255f;
        }
        foreach (var button in report.Buttons)
        {
            var want = new Vector3(button.Colour[0], button.Colour[1], button.Colour[2]);
            // Just inside the left edge, clear of the label, and outside it on the backdrop.
            var seen = Pixel(button.X + 5, button.Y + button.Height * 0.5f);
            Assert.True(Vector3.Distance(seen, want) < 0.1f, $"{shot}: expected {button.Name} in {want} at its left edge, saw {seen}");
            // Outside: 12 px left, or just past the edge where the gap to a neighbour (a swatch, an action) or a label is
            // narrower than that.
            float y = button.Y + button.Height * 0.5f;
            Vector3 far = Pixel(button.X - 12, y), near = Pixel(button.X - 3, y);
            Assert.True(Vector3.Distance(far, want) > 0.1f || Vector3.Distance(near, want) > 0.1f, $"{shot}: {button.Name}'s colour runs out past its left edge ({far}, {near})");
        }
        // Table rows and bracket slots: each in its colour (the user's highlighted) where the report puts it.
        if (shot is "standings" or "knockout") Assert.NotEmpty(report.Rows ?? []);
        foreach (var row in report.Rows ?? [])
        {
            var want = new Vector3(row.Colour[0], row.Colour[1], row.Colour[2]);
            var seen = Pixel(row.X + 5, row.Y + 5);
            Assert.True(Vector3.Distance(seen, want) < 0.1f, $"{shot}: expected the row of {row.Name} in {want}, saw {seen}");
        }
        // The team editor's preview: both picked colours drawn on a fair part of the shirt.
        if (shot == "editteam") Assert.NotEmpty(report.Kits ?? []);
        foreach (var kit in report.Kits ?? [])
        {
            var primary = new Vector3(kit.Primary[0], kit.Primary[1], kit.Primary[2]);
            var secondary = new Vector3(kit.Secondary[0], kit.Secondary[1], kit.Secondary[2]);
            int inPrimary = 0, inSecondary = 0, samples = 0;
            for (float y = kit.Y; y < kit.Y + kit.Height; y += 2)
                for (float x = kit.X; x < kit.X + kit.Width; x += 2, samples++)
                {
                    var seen = Pixel(x, y);
                    if (Vector3.Distance(seen, primary) < 0.1f) inPrimary++;
                    else if (Vector3.Distance(seen, secondary) < 0.1f) inSecondary++;
                }
            Assert.True(inPrimary > samples / 10 && inSecondary > samples / 50,
                $"{shot}: {kit.Name} shows {inPrimary} of {samples} samples in {primary} and {inSecondary} in {secondary}");
        }
        // The kit screen's models: a shirt around each chest, not the stage behind it, in its dyes under the light.
        if (shot == "squadkits") Assert.Equal(2, report.Models?.Count ?? 0);
        foreach (var model in report.Models ?? [])
        {
            var background = model.Background.Select(c => new Vector3(c[0], c[1], c[2])).ToList();
            var dyes = model.Colours.Select(c => new Vector3(c[0], c[1], c[2])).ToList();
            int onShirt = 0, inDye = 0, samples = 0;
            for (float dy = -12; dy <= 12; dy += 3)
                for (float dx = -12; dx <= 12; dx += 3, samples++)
                {
                    var seen = Pixel(model.X + dx, model.Y + dy);
                    if (background.All(b => Vector3.Distance(seen, b) > 0.12f)) onShirt++;
                    if (dyes.Any(d => Shaded(seen, d))) inDye++;
                }
            Assert.True(onShirt > samples * 3 / 4, $"{shot}: {model.Name}'s chest shows the stage in {samples - onShirt} of {samples} samples");
            if (dyes.Count > 0) Assert.True(inDye > samples / 5, $"{shot}: {model.Name}'s shirt shows its dyes in {inDye} of {samples} samples");
        }
    }

    // The colour, darkened or lit by the stage's light.
    private static bool Shaded(Vector3 seen, Vector3 dye)
    {
        float k = Math.Clamp(Vector3.Dot(seen, dye) / MathF.Max(Vector3.Dot(dye, dye), 1e-4f), 0.3f, 1.4f);
        return Vector3.Distance(seen, dye * k) < 0.1f;
    }
}
