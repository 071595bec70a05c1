/*
 * Compares screenshots of the running game with rectangles taken from a canvas laid out in the
 * test process. An environment variable names each image; Shot decodes it, RectOf finds where a
 * widget should be, and Count or Pixel looks for its colours there. The canvas must be built at
 * the screenshot's window size, or the rectangles point at the wrong pixels. The last test needs
 * no image and checks the HUD's geometry at several window sizes.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using Gainline.Game.Tests.Actors;

namespace Gainline.Game.Tests.MatchCanvas;

/// <summary>
/// Compares window screenshots of the test match with where the headless layout puts the canvas: in play the HUD's
/// clock, abbreviations and score (GAINLINE_CANVAS_SCREENSHOT), and with GAINLINE_TEST_OVERLAY=pause the pause menu
/// (GAINLINE_CANVAS_PAUSE_SCREENSHOT), and with GAINLINE_TEST_OVERLAY=teammanagement the squad cards and their portraits
/// (GAINLINE_CANVAS_TEAMMANAGEMENT_SCREENSHOT). ./test takes them under Xvfb; in a plain test run there is nothing to check.
/// Also checks, headless, that the HUD fits and keeps clear of itself at other window sizes.
/// </summary>
public sealed class MatchCanvasScreenshotTests
{
    /// <summary>
    /// The light text colour searched for in the images; if the layout's text colour changes, this
    /// has to follow.
    /// </summary>
    private static readonly Color s_text = new(0xF2 / 255f, 0xF4 / 255f, 0xF7 / 255f);

    private sealed class Shot(string path)
    {
        public readonly (int W, int H, byte[] Rgba) Png = PngCodec.Decode(File.ReadAllBytes(path));

        public Color Pixel(Vector2 at)
        {
            var (w, h, rgba) = Png;
            // Rectangles count y from the bottom and image rows run from the top, so y is flipped:
            // in a 1280x720 image the point (10, 700) is row 19, byte (19 * 1280 + 10) * 4 =
            // 97320. Points outside the image are clamped to its nearest edge pixel.
            int px = Math.Clamp((int)at.X, 0, w - 1), py = Math.Clamp(h - 1 - (int)at.Y, 0, h - 1), i = (py * w + px) * 4;
            return new Color(rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f);
        }

        /// <summary>How many pixels of the rect are drawn in about the colour.</summary>
        public int Count(Rect r, Color colour, float tolerance = 0.12f)
        {
            // Walks the rectangle in steps of one pixel, leaving out the far edges, so an empty
            // rectangle counts zero.
            int n = 0;
            for (float y = r.YMin; y < r.YMax; y++)
                for (float x = r.XMin; x < r.XMax; x++)
                    if (Near(Pixel(new Vector2(x, y)), colour, tolerance)) n++;
            return n;
        }
    }

    /// <summary>
    /// Each channel must be closer than the tolerance by itself, and alpha is not compared.
    /// </summary>
    private static bool Near(Color a, Color b, float tolerance = 0.1f) =>
        MathF.Abs(a.R - b.R) < tolerance && MathF.Abs(a.G - b.G) < tolerance && MathF.Abs(a.B - b.B) < tolerance;

    /// <summary>A canvas with no match, started.</summary>
    private static GameMatchUI Canvas(ActorFixture f, int width, int height)
    {
        // The size is set before the canvas exists, so its first layout already uses it. The step
        // afterwards lets the new objects start and take their places.
        Screen.SetSize(width, height);
        var canvas = EngineObject.Instantiate(MatchCanvasLayouts.Template()!);
        canvas.GameObject.SetActive(true);
        f.Host.Step();
        return canvas;
    }

    private static Rect RectOf(GameMatchUI canvas, string path)
    {
        // A wrong path fails with the path in the message, not with a null reference further on.
        var t = canvas.Transform.Find(path) ?? throw new Xunit.Sdk.XunitException($"no {path} in the canvas");
        return t.GameObject.GetComponent<RectTransform>()!.WorldRect;
    }

    /// <summary>
    /// Blends a translucent panel over a background: a channel of 0.2 with alpha 0.8 over 0.7 gives
    /// 0.7 - 0.5 * 0.8 = 0.3.
    /// </summary>
    private static Color Over(Color panel, Color behind) => Color.Lerp(behind, panel with { A = 1 }, panel.A);

    [Fact]
    public void In_play_the_window_shows_clock_abbreviations_and_score_at_the_headless_rects()
    {
        var path = Environment.GetEnvironmentVariable("GAINLINE_CANVAS_SCREENSHOT");
        // Without the variable the test passes unchecked; once it is set, a missing file is a
        // failure.
        if (string.IsNullOrEmpty(path)) return;
        Assert.True(File.Exists(path), $"expected a screenshot at {path}");
        var shot = new Shot(path);
        // The headless canvas is laid out at this size, so an image of another size could not be
        // compared.
        Assert.Equal((1280, 720), (shot.Png.W, shot.Png.H));
        using var f = new ActorFixture();
        var canvas = Canvas(f, 1280, 720);
        canvas.Hud!.SetVisibility(true);
        f.Host.Step();
        var panel = canvas.Transform.Find("Hud/HudCanvas/ScoreBar")!.GameObject.GetComponent<Panel>()!.Color;
        foreach (var (bar, text) in new[]
                 {
                     ("Hud/HudCanvas/ScoreBar", "Hud/HudCanvas/ScoreBar/HomeTeamText"), ("Hud/HudCanvas/ScoreBar", "Hud/HudCanvas/ScoreBar/AwayTeamText"),
                     ("Hud/HudCanvas/ScoreBar", "Hud/HudCanvas/ScoreBar/HomeScoreText"), ("Hud/HudCanvas/ScoreBar", "Hud/HudCanvas/ScoreBar/AwayScoreText"),
                     ("Hud/HudCanvas/ClockPanel", "Hud/HudCanvas/ClockPanel/ClockText"),
                 })
        {
            var b = RectOf(canvas, bar);
            // The panel's edge, beside the text, in the panel colour over whatever is behind it.
            var edge = shot.Pixel(new Vector2(b.XMin + 3, b.Center.Y));
            // The true background is unknown, so the seen pixel stands in for it. The first
            // condition then comes down to alpha times the difference from the panel colour being
            // under 0.1, which is the stricter one only for alpha above about 0.83; otherwise the
            // second decides.
            Assert.True(Near(edge, Over(panel, edge), 0.1f) && Near(edge, panel with { A = 1 }, 0.12f),
                $"expected the HUD panel {bar} at ({b.XMin + 3:0}, {b.Center.Y:0}), saw {edge}");
            var r = RectOf(canvas, text);
            // Glyph edges are blended with the panel, so the tolerance is wide, and 12 matching
            // pixels are enough to show that text was drawn.
            int lit = shot.Count(r, s_text, 0.2f);
            Assert.True(lit >= 12, $"expected light text drawn in {text} at {r}, found {lit} light pixels");
        }
    }

    [Fact]
    public void With_the_pause_overlay_the_window_shows_the_pause_menu_at_the_headless_rects()
    {
        var path = Environment.GetEnvironmentVariable("GAINLINE_CANVAS_PAUSE_SCREENSHOT");
        if (string.IsNullOrEmpty(path)) return;
        Assert.True(File.Exists(path), $"expected a screenshot at {path}");
        var shot = new Shot(path);
        using var f = new ActorFixture();
        var canvas = Canvas(f, 1280, 720);
        canvas.ShowHideOverlay(GameMatchUI.kPause, true);
        f.Host.Step();
        const string kMenu = "Pause/PauseCanvas/Panel/MainSettingsCanvas/";
        var resume = RectOf(canvas, kMenu + "ResumeButton");
        var accent = canvas.Transform.Find(kMenu + "ResumeButton")!.GameObject.GetComponent<Image>()!.Color;
        // Samples a tenth of the way in from the left, at mid-height, where the button's own fill
        // is expected and not its label.
        var at = new Vector2(resume.XMin + resume.Width * 0.1f, resume.Center.Y);
        Assert.True(Near(shot.Pixel(at), accent, 0.1f), $"expected the resume button's {accent} at ({at.X:0}, {at.Y:0}), saw {shot.Pixel(at)}");
        foreach (var button in new[] { "TeamManagementButton", "ViewControlsButton", "QuitButton" })
        {
            var r = RectOf(canvas, kMenu + button + "/Label");
            Assert.True(shot.Count(r, s_text, 0.2f) >= 20, $"expected the label of {button} at {r}");
        }
        var title = RectOf(canvas, "Pause/PauseCanvas/Panel/PauseTitle");
        Assert.True(shot.Count(title, s_text, 0.2f) >= 40, $"expected the title \"Paused\" at {title}");
    }

    [Fact]
    public void The_rewards_scene_shows_every_row_and_the_total_at_the_headless_rects()
    {
        var path = Environment.GetEnvironmentVariable("GAINLINE_REWARDS_SCREENSHOT");
        if (string.IsNullOrEmpty(path)) return;
        Assert.True(File.Exists(path), $"expected a screenshot at {path}");
        var shot = new Shot(path);
        using var f = new ActorFixture();
        var canvas = Canvas(f, 1280, 720);
        // The result is set before the overlay is shown, so the rows have amounts to display.
        // Skipping and then running 30 frames brings the headless canvas to its settled state
        // before the rectangles are read.
        canvas.Rewards!.FixtureResult = PostMatchRewardsScene.kFixture;
        canvas.ShowHideOverlay(GameMatchUI.kRewards, true);
        canvas.Rewards.OnButtonSkip();
        f.Host.RunFrames(30);
        const string kPanel = "Rewards/RewardsCanvas/Panel/";
        // The fixture pays on every row but the points conceded.
        foreach (int row in new[] { 0, 1, 2, 3, 4, 6, 7 })
        {
            var r = RectOf(canvas, kPanel + $"Rows/Row{row}/Label");
            Assert.True(shot.Count(r, s_text, 0.2f) >= 20, $"expected the label of row {row} at {r}");
        }
        // The total and the title use this accent and not the light text colour of the rows, so
        // they are counted separately.
        var accent = new Color(0xF5 / 255f, 0xC5 / 255f, 0x18 / 255f);
        var total = RectOf(canvas, kPanel + "Rows/Total/Value");
        Assert.True(shot.Count(total, accent, 0.15f) >= 40, $"expected the total in the accent at {total}");
        var title = RectOf(canvas, kPanel + "Title");
        Assert.True(shot.Count(title, accent, 0.15f) >= 40, $"expected the title at {title}");
    }

    [Fact]
    public void With_the_teammanagement_overlay_the_window_shows_cards_with_portraits_at_the_headless_rects()
    {
        var path = Environment.GetEnvironmentVariable("GAINLINE_CANVAS_TEAMMANAGEMENT_SCREENSHOT");
        if (string.IsNullOrEmpty(path)) return;
        Assert.True(File.Exists(path), $"expected a screenshot at {path}");
        var shot = new Shot(path);
        using var f = new ActorFixture();
        var canvas = Canvas(f, 1280, 720);
        canvas.ShowHideOverlay(GameMatchUI.kTeamManagement, true);
        f.Host.Step();
        const string kPanel = "SquadScreens/InGameTeamManagement/TeamManagementCanvas/Panel/";
        var card = new Color(0x2A / 255f, 0x36 / 255f, 0x45 / 255f);
        var placeholder = new Color(0x3A / 255f, 0x47 / 255f, 0x58 / 255f);
        var bench = RectOf(canvas, kPanel + "Bench");
        // The six line cards are found by their slot names, while the bench cards are worked out:
        // each is 148 wide and hangs 180 down from the top of the bench. Card 2 therefore starts
        // 296 pixels plus two spacings from the left edge, and a change of card size in the layout
        // has to be repeated here.
        var cards = Enumerable.Range(0, 6).Select(i => (Name: $"line card {i}", Rect: RectOf(canvas, kPanel + $"Forwards/Slot{i}")))
            .Concat(Enumerable.Range(0, 4).Select(i => (Name: $"bench card {i}", Rect: new Rect(bench.XMin + i * (148 + InGameTeamManagement.kBenchSpacing), bench.YMax - 180, 148, 180))));
        foreach (var (name, r) in cards)
        {
            var edge = shot.Pixel(new Vector2(r.XMin + 3, r.Center.Y));
            Assert.True(Near(edge, card, 0.1f), $"expected {name} at {r}, saw {edge} at its edge");
            // The portrait fills the top of the card, 132 x 96 from 8 below its top edge; a missing one leaves the placeholder.
            var portrait = new Rect(r.Center.X - 66, r.YMax - 104, 132, 96);
            // The area is 12672 pixels, and more than 2534 of them must differ from both the
            // placeholder and the card colour. A portrait may thus contain plenty of flat
            // background, but an empty frame fails.
            int total = 132 * 96, flat = shot.Count(portrait, placeholder, 0.04f) + shot.Count(portrait, card, 0.04f);
            Assert.True(total - flat > total / 5, $"expected a portrait in {name} at {portrait}: {flat} of {total} pixels are flat card");
            // The name strip runs from 106 to 144 below the card's top, starting 2 pixels under
            // the portrait.
            var nameRect = new Rect(r.XMin + 6, r.YMax - 144, 136, 38);
            Assert.True(shot.Count(nameRect, s_text, 0.2f) >= 20, $"expected the player's name on {name} at {nameRect}");
        }
        var title = RectOf(canvas, kPanel + "Title");
        Assert.True(shot.Count(title, s_text, 0.2f) >= 40, $"expected the title at {title}");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(800, 600)]
    public void The_hud_keeps_its_margin_and_its_panels_clear_of_each_other_at_any_window_size(int width, int height)
    {
        using var f = new ActorFixture();
        var canvas = Canvas(f, width, height);
        var hud = canvas.Hud!;
        hud.SetVisibility(true);
        // The status and advantage panels are normally shown only at times; switching both on puts
        // the panels in their most crowded arrangement.
        hud.StatusPanel!.SetActive(true);
        hud.AdvantageAnimator!.Target!.SetActive(true);
        f.Host.Step();
        // The layout is designed for 1280x720 and scales by the tighter direction: 1024x768 gives
        // 0.8 and 2560x1080 gives 1.5. The margin of 24 scales along, less half a pixel for
        // rounding, so 1024x768 needs at least 18.7.
        float scale = MathF.Min(width / 1280f, height / 720f);
        var panels = new[] { "ScoreBar", "ClockPanel", "TacklePanel", "WindPanel", "PauseButton", "Status/StatusPanel", "Advantage/AdvantagePanel" }
            .Select(p => (Name: p, Rect: RectOf(canvas, "Hud/HudCanvas/" + p))).ToList();
        float margin = 24f * scale - 0.5f;
        foreach (var (name, r) in panels)
        {
            Assert.True(r.XMin >= margin && r.XMax <= width - margin && r.YMax <= height - margin && r.YMin >= margin,
                $"{name} at {r} is within {margin:0} px of the edge of {width}x{height}");
            // A panel's lower edge must stay in the top 30 percent of the window, which at 720
            // high means y of 504 or more.
            Assert.True(r.YMin >= height * 0.7f, $"{name} at {r} leaves the top band of {width}x{height}");
        }
        // Starting j after i visits each pair once, 21 pairs for the seven panels. Panels that
        // only touch have an overlap of zero width or height and pass.
        for (int i = 0; i < panels.Count; i++)
            for (int j = i + 1; j < panels.Count; j++)
            {
                var overlap = RectTransformUtility.Intersect(panels[i].Rect, panels[j].Rect);
                Assert.True(overlap.Width <= 0 || overlap.Height <= 0, $"{panels[i].Name} and {panels[j].Name} overlap at {width}x{height}");
            }
    }
}
