using System.Numerics;
using System.Text.Json;
using Gainline.Engine.Rendering;

namespace Gainline.Game.Tests.Shell;

/// <summary>
/// Compares the window's splash and loading screen with the report the window wrote of the same frame: the screen is
/// the one expected, and each flat panel and image shows its colour where its rect is. ./test takes the screenshots
/// under Xvfb and names them; otherwise there is nothing to check.
/// </summary>
public class ShellScreenshotTests
{
    [Theory]
    [InlineData("GAINLINE_SHELL_SPLASH", "SplashScreen", "SplashScreen/Title")]
    [InlineData("GAINLINE_SHELL_LOADING", "LoadingScreen", "LoadingScreen/TipPanel/Tip")]
    public void TheScreenIsDrawnAsItsReportSays(string variable, string screen, string text)
    {
        var prefix = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrEmpty(prefix)) return;
        string png = prefix + ".png", json = prefix + ".json";
        Assert.True(File.Exists(png) && File.Exists(json), $"expected {png} and {json}");
        var (w, h, rgba) = PngCodec.Decode(File.ReadAllBytes(png));
        Vector3 Pixel(float x, float y)
        {
            int px = Math.Clamp((int)x, 0, w - 1), py = Math.Clamp(h - 1 - (int)y, 0, h - 1), i = (py * w + px) * 4;
            return new Vector3(rgba[i], rgba[i + 1], rgba[i + 2]) / 255f;
        }

        using var report = JsonDocument.Parse(File.ReadAllText(json));
        var screens = report.RootElement.GetProperty("screens").EnumerateArray().ToList();
        Assert.Contains(screens, s => s.GetProperty("name").GetString() == screen);
        var shown = screens.OrderByDescending(s => s.GetProperty("sortingOrder").GetInt32()).First();
        Assert.Equal(screen, shown.GetProperty("name").GetString());

        var objects = shown.GetProperty("objects").EnumerateArray().Select(o => (
            Path: o.GetProperty("path").GetString()!,
            Kind: o.GetProperty("kind").GetString()!,
            Rect: o.GetProperty("rect").EnumerateArray().Select(v => v.GetSingle()).ToArray(),
            Color: o.GetProperty("color").ValueKind == JsonValueKind.Array ? o.GetProperty("color").EnumerateArray().Select(v => v.GetSingle()).ToArray() : null)).ToList();
        int checkedPanels = 0;
        for (int i = 0; i < objects.Count; i++)
        {
            var (path, kind, rect, color) = objects[i];
            if (kind is not ("Panel" or "Image") || color is not { } c || c[3] < 0.99f || rect[2] < 16 || rect[3] < 16) continue;
            // A point near the bottom-left corner, unless something drawn later covers it.
            var at = new Vector2(rect[0] + 4, rect[1] + 4);
            bool covered = objects.Skip(i + 1).Any(o => o.Kind is "Panel" or "Image" && !o.Path.StartsWith(path + "/", StringComparison.Ordinal)
                && at.X >= o.Rect[0] && at.X <= o.Rect[0] + o.Rect[2] && at.Y >= o.Rect[1] && at.Y <= o.Rect[1] + o.Rect[3]);
            if (covered) continue;
            var seen = Pixel(at.X, at.Y);
            Assert.True(MathF.Abs(seen.X - c[0]) < 0.08f && MathF.Abs(seen.Y - c[1]) < 0.08f && MathF.Abs(seen.Z - c[2]) < 0.08f,
                $"{path}: expected ({c[0]:0.00}, {c[1]:0.00}, {c[2]:0.00}) at ({at.X:0}, {at.Y:0}), saw {seen}");
            checkedPanels++;
        }
        Assert.True(checkedPanels >= 1, "no panel of the screen was checked");

        // The screen's main text is drawn: light pixels inside its rect.
        var words = objects.First(o => o.Path == text).Rect;
        int lit = 0;
        for (float y = words[1]; y < words[1] + words[3]; y++)
            for (float x = words[0]; x < words[0] + words[2]; x++)
                if (Pixel(x, y) is { X: > 0.75f, Y: > 0.75f, Z: > 0.75f }) lit++;
        Assert.True(lit >= 100, $"{lit} light pixels in {text}");
    }
}
