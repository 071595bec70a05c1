using System.Numerics;
using System.Text.Json;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace Gainline.Game.Tests.Presentation;

/// <summary>
/// Checks a screenshot of a running test match against where the match says its ball and players are. ./test runs the
/// window on the test match with GAINLINE_VIEW_REPORT set, then runs this with GAINLINE_MATCH_SCREENSHOT and
/// GAINLINE_MATCH_VIEW; in a plain test run there is nothing to check.
/// </summary>
public class MatchScreenshotTests
{
    [Fact]
    public void TheActiveCameraShowsTheBallAndThePlayers()
    {
        var shotPath = Environment.GetEnvironmentVariable("GAINLINE_MATCH_SCREENSHOT");
        var viewPath = Environment.GetEnvironmentVariable("GAINLINE_MATCH_VIEW");
        if (string.IsNullOrEmpty(shotPath) || string.IsNullOrEmpty(viewPath)) return;
        Assert.True(File.Exists(viewPath), $"expected the match view report at {viewPath}: the match never had an active camera");
        var view = JsonSerializer.Deserialize<MatchView>(File.ReadAllText(viewPath))!;
        Assert.True(view.DirectorState == "MatchInPlay",
            $"expected the match in play at the screenshot, the director was in {view.DirectorState}; take the screenshot later");
        Assert.True(MatchView.InView(view.Ball),
            $"expected the ball in view of {view.Camera} at ({string.Join(", ", view.CameraPosition)}), it projects to ({string.Join(", ", view.Ball)})");

        var inView = view.Players.Where(p => MatchView.InView(p.Chest)).ToList();
        Assert.True(inView.Count >= 10, $"expected at least 10 players in view of {view.Camera}, saw {inView.Count} of {view.Players.Count}");

        var (w, h, rgba) = PngCodec.Decode(File.ReadAllBytes(shotPath));
        // A player the camera really drew has his shirt colour on screen between his projected feet and head.
        int drawn = inView.Count(p => ShirtOnScreen(p, w, h, rgba));
        Assert.True(drawn * 10 >= inView.Count * 7,
            $"expected the shirts of most of the {inView.Count} players in view on screen where they project, found {drawn}");
    }

    /// <summary>
    /// The players stand on their shadows: round most players' feet the grass is darkened, the same grass colour at a
    /// lower brightness, as the flattened copy of the body draws it.
    /// </summary>
    [Fact]
    public void ShadowsDarkenTheGroundUnderThePlayersFeet()
    {
        var shotPath = Environment.GetEnvironmentVariable("GAINLINE_MATCH_SCREENSHOT");
        var viewPath = Environment.GetEnvironmentVariable("GAINLINE_MATCH_VIEW");
        if (string.IsNullOrEmpty(shotPath) || string.IsNullOrEmpty(viewPath)) return;
        var view = JsonSerializer.Deserialize<MatchView>(File.ReadAllText(viewPath))!;
        var (w, h, rgba) = PngCodec.Decode(File.ReadAllBytes(shotPath));
        var standing = view.Players.Where(p => MatchView.InView(p.Feet) && p.Feet[1] < 0.6f).ToList();
        Assert.True(standing.Count >= 6, $"expected players standing on the grass in view of {view.Camera}, saw {standing.Count}");
        var counts = standing.Select(p => ShadowPixels(p.Feet, w, h, rgba)).ToList();
        int shadowed = counts.Count(c => c >= 12);
        Assert.True(shadowed * 2 >= standing.Count,
            $"expected darkened grass round the feet of most of the {standing.Count} players in view, found it round {shadowed} (pixels: {string.Join(", ", counts)})");
    }

    // Pixels near the feet that are the surrounding lit grass's colour at 40-80 % of its brightness.
    private static int ShadowPixels(float[] feet, int w, int h, byte[] rgba)
    {
        int cx = (int)(feet[0] * w), cy = (int)((1f - feet[1]) * h);
        int rx = Math.Max(6, w / 40), ry = Math.Max(4, h / 60);
        Vector3 Pixel(int x, int y)
        {
            int i = (y * w + x) * 4;
            return new Vector3(rgba[i], rgba[i + 1], rgba[i + 2]) / 255f;
        }
        static bool Greenish(Vector3 c) => c.Y > c.X * 1.15f && c.Y > c.Z * 1.15f;
        // The lit grass round about: the brighter half of the green pixels in a wider box.
        var grass = new List<Vector3>();
        for (int y = Math.Max(0, cy - ry * 4); y < Math.Min(h, cy + ry * 4); y++)
            for (int x = Math.Max(0, cx - rx * 4); x < Math.Min(w, cx + rx * 4); x++)
                if (Greenish(Pixel(x, y))) grass.Add(Pixel(x, y));
        if (grass.Count < 20) return 0;
        grass.Sort((a, b) => (a.X + a.Y + a.Z).CompareTo(b.X + b.Y + b.Z));
        var lit = grass.Skip(grass.Count / 2).Aggregate(Vector3.Zero, (a, c) => a + c) / (grass.Count - grass.Count / 2);
        float litSum = lit.X + lit.Y + lit.Z;
        var chroma = lit / litSum;
        int count = 0;
        for (int y = Math.Max(0, cy - ry); y < Math.Min(h, cy + ry); y++)
            for (int x = Math.Max(0, cx - rx); x < Math.Min(w, cx + rx); x++)
            {
                var c = Pixel(x, y);
                float sum = c.X + c.Y + c.Z;
                if (sum <= 0.01f) continue;
                float ratio = sum / litSum;
                if (ratio is > 0.4f and < 0.8f && Vector3.Distance(c / sum, chroma) < 0.04f) count++;
            }
        return count;
    }

    /// <summary>The stands, where they are in view, show spectators in both teams' colours.</summary>
    [Fact]
    public void TheCrowdWearsBothTeamsColoursWhereTheStandsProject()
    {
        var shotPath = Environment.GetEnvironmentVariable("GAINLINE_MATCH_SCREENSHOT");
        var viewPath = Environment.GetEnvironmentVariable("GAINLINE_MATCH_VIEW");
        if (string.IsNullOrEmpty(shotPath) || string.IsNullOrEmpty(viewPath)) return;
        var view = JsonSerializer.Deserialize<MatchView>(File.ReadAllText(viewPath))!;
        var inView = view.CrowdPoints.Where(MatchView.InView).ToList();
        Assert.True(inView.Count >= 20, $"expected the crowd's rows in view of {view.Camera}, saw {inView.Count} of {view.CrowdPoints.Count} points");
        var (w, h, rgba) = PngCodec.Decode(File.ReadAllBytes(shotPath));
        int home = 0, away = 0;
        foreach (var point in inView)
        {
            int cx = (int)(point[0] * w), cy = (int)((1f - point[1]) * h);
            for (int y = Math.Max(0, cy - 3); y <= Math.Min(h - 1, cy + 3); y++)
                for (int x = Math.Max(0, cx - 3); x <= Math.Min(w - 1, cx + 3); x++)
                {
                    int i = (y * w + x) * 4;
                    float r = rgba[i] / 255f, g = rgba[i + 1] / 255f, b = rgba[i + 2] / 255f;
                    if (CrowdShirt(r, g, b, view.CrowdHome)) home++;
                    if (CrowdShirt(r, g, b, view.CrowdAway)) away++;
                }
        }
        Assert.True(home >= 20 && away >= 20,
            $"expected shirts of both teams in the stands: {home} pixels like the home colour, {away} like the away colour, about {inView.Count} crowd points");
    }

    // Stricter than a player's shirt for grey colours: the empty seats are grey too.
    private static bool CrowdShirt(float r, float g, float b, float[] colour)
    {
        float spread = MathF.Max(colour[0], MathF.Max(colour[1], colour[2])) - MathF.Min(colour[0], MathF.Min(colour[1], colour[2]));
        if (spread >= 0.15f) return LooksLike(r, g, b, colour);
        float pixelSpread = MathF.Max(r, MathF.Max(g, b)) - MathF.Min(r, MathF.Min(g, b));
        return pixelSpread < 0.06f && MathF.Abs((r + g + b) / 3f - (colour[0] + colour[1] + colour[2]) / 3f * 0.8f) < 0.12f;
    }

    /// <summary>
    /// In the open-play shot of GAINLINE_EVENT_SHOTS, the controlled player's disc is drawn in its colour where the
    /// report puts it, under his feet.
    /// </summary>
    [Fact]
    public void TheControlledPlayersMarkerIsDrawnUnderHim()
    {
        var folder = Environment.GetEnvironmentVariable("GAINLINE_EVENT_SHOTS");
        if (string.IsNullOrEmpty(folder)) return;
        var viewPath = System.IO.Path.Combine(folder, MatchViewReport.kOpenPlayShot + ".json");
        var shotPath = System.IO.Path.ChangeExtension(viewPath, ".png");
        Assert.True(File.Exists(viewPath) && File.Exists(shotPath), $"expected a shot of open play in {folder}");
        var view = JsonSerializer.Deserialize<MatchView>(File.ReadAllText(viewPath))!;
        var marker = view.Marker;
        Assert.True(marker != null && MatchView.InView(marker.Point), $"expected the controlled player's marker in view in {view.MatchState}");
        var player = view.Players.Single(p => p.Name == marker!.Player);
        Assert.True(Vector2.Distance(new(player.Feet[0], player.Feet[1]), new(marker!.Point[0], marker.Point[1])) < 0.03f,
            "expected the marker at the controlled player's feet");

        var (w, h, rgba) = PngCodec.Decode(File.ReadAllBytes(shotPath));
        var tint = new Vector3(marker.Tint[0], marker.Tint[1], marker.Tint[2]);
        int cx = (int)(marker.Point[0] * w), cy = h - 1 - (int)(marker.Point[1] * h);
        int near = 0;
        // The rim is drawn opaque in the tint; the player's own body covers the middle.
        for (int y = Math.Max(0, cy - 24); y < Math.Min(h, cy + 24); y++)
            for (int x = Math.Max(0, cx - 40); x < Math.Min(w, cx + 40); x++)
            {
                int i = (y * w + x) * 4;
                var c = new Vector3(rgba[i], rgba[i + 1], rgba[i + 2]) / 255f;
                if (Vector3.Distance(c, tint) < 0.25f) near++;
            }
        Assert.True(near >= 6, $"expected the marker's colour ({string.Join(", ", marker.Tint)}) drawn round ({cx}, {cy}), found {near} pixels");
    }

    /// <summary>
    /// GAINLINE_CONTROLS_SHOTS lists screenshot and view report pairs ("shot.png:view.json;..."): each taken in open play must
    /// show the user's joypad and buttons where the headless layout puts them, and at least one must be in open play.
    /// </summary>
    [Fact]
    public void TheUsersControlsAreDrawnWhereTheHeadlessLayoutPutsThem()
    {
        var shots = Environment.GetEnvironmentVariable("GAINLINE_CONTROLS_SHOTS");
        if (string.IsNullOrEmpty(shots)) return;
        int checkedShots = 0;
        var seen = new List<string>();
        foreach (var pair in shots.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split(':');
            // An event shot that never came (no settled open play) has no files.
            if (!File.Exists(parts[0]) || !File.Exists(parts[1])) continue;
            var view = JsonSerializer.Deserialize<MatchView>(File.ReadAllText(parts[1]))!;
            seen.Add($"{view.MatchState}/{view.DirectorState} at frame {view.Frame}");
            if (view.MatchState != "OpenPlay" || view.DirectorState != "MatchInPlay") continue;
            Assert.True(view.Joypad, $"expected the user's joypad up in open play in {parts[0]}");
            CheckControls(parts[0], view);
            checkedShots++;
        }
        Assert.True(checkedShots > 0, $"no screenshot was of open play: {string.Join(", ", seen)}");
    }

    private static void CheckControls(string shotPath, MatchView view)
    {
        var (w, h, rgba) = PngCodec.Decode(File.ReadAllBytes(shotPath));
        Color Pixel(Vector2 at)
        {
            int px = Math.Clamp((int)at.X, 0, w - 1), py = Math.Clamp(h - 1 - (int)at.Y, 0, h - 1), i = (py * w + px) * 4;
            return new Color(rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f);
        }

        using var host = new HeadlessHost();
        Screen.SetSize(w, h);
        var hub = ControlsLayouts.Load(ControlsLayouts.kTouchLayout)!.Instantiate().GetComponent<GameControls>()!;
        hub.Resume();
        host.Step();
        hub.DisableAll();
        foreach (var name in view.ControlPanels) hub.EnableButtonPanel(name);
        hub.EnableJoypad(ControlNames.Joypads.DirectionalJoypad);
        host.RunFrames(2);

        // The buttons' dark fill is nearly opaque: whatever the pitch behind, it shows as itself.
        foreach (var panel in hub.ButtonPanels.Where(p => p.PanelEnabled))
            foreach (var button in panel.VirtualButtons)
            {
                var image = button.GetComponent<Image>()!;
                var c = image.DrawColor(1f);
                if (c.A < 0.8f) continue;
                var rect = image.RectTransform.WorldRect;
                var at = new Vector2(rect.Center.X, rect.Center.Y + rect.Height * 0.3f);
                var seen = Pixel(at);
                Assert.True(MathF.Abs(seen.R - c.R) < 0.2f && MathF.Abs(seen.G - c.G) < 0.2f && MathF.Abs(seen.B - c.B) < 0.2f,
                    $"{shotPath}: {panel.Name}/{button.Name}: expected about {c} at ({at.X:0}, {at.Y:0}), saw {seen}");
            }
        // The joypad's light ring, left of its centre, lighter than the pitch just outside it (faded or not).
        var ring = hub.Transform.Find("DirectionalJoypad/JoypadCanvas/Surround")!.GetComponent<Image>()!.RectTransform.WorldRect;
        var ringSeen = Pixel(new Vector2(ring.X + ring.Width * 0.04f, ring.Center.Y));
        var outside = Pixel(new Vector2(ring.X - ring.Width * 0.08f, ring.Center.Y));
        Assert.True(ringSeen.R - outside.R > 0.15f && ringSeen.B - outside.B > 0.15f,
            $"{shotPath}: expected the joypad ring at ({ring.X:0}, {ring.Center.Y:0}), saw {ringSeen} against {outside} beside it");
    }

    [Fact]
    public void EveryCutOfPlayOpensOnItsSubjectFromOneTouchLineAndNoPostFillsOpenPlay()
    {
        var viewPath = Environment.GetEnvironmentVariable("GAINLINE_MATCH_VIEW");
        if (string.IsNullOrEmpty(viewPath)) return;
        var cutsPath = viewPath + MatchViewReport.kCutsSuffix;
        Assert.True(File.Exists(cutsPath), $"expected the cuts of the match at {cutsPath}");
        var cuts = File.ReadAllLines(cutsPath).Where(l => l.Length > 0).Select(l => JsonSerializer.Deserialize<MatchView>(l)!).ToList();
        Assert.NotEmpty(cuts);
        float lastTVSide = 0f;
        foreach (var cut in cuts.Where(c => c.DirectorState is "MatchInPlay" or "Replay"))
        {
            Assert.True(MatchView.InView(cut.Ball),
                $"the cut to {cut.Camera} at frame {cut.Frame} ({cut.MatchState}) opens with the ball at ({string.Join(", ", cut.Ball)}), off screen");
            if (!cut.Camera.StartsWith("TV", StringComparison.Ordinal)) continue;
            float side = MathF.Sign(cut.CameraPosition[0]);
            Assert.True(lastTVSide == 0f || side == lastTVSide,
                $"the TV shot at frame {cut.Frame} stands at x = {cut.CameraPosition[0]}, across the pitch from the one before");
            lastTVSide = side;
        }
        var last = JsonSerializer.Deserialize<MatchView>(File.ReadAllText(viewPath))!;
        Assert.True(last.MaximumOpenPlayPostCover <= 0.1f,
            $"in open play at frame {last.MaximumOpenPlayPostCoverFrame} the posts cover {last.MaximumOpenPlayPostCover:0.00} of {last.MaximumOpenPlayPostCoverCamera}'s picture");
    }

    /// <summary>
    /// GAINLINE_EVENT_SHOTS names the folder where the window shot the first cut of each kind of event: each opens
    /// framing its subject, the ball near the middle and the players about it drawn where they project.
    /// </summary>
    [Fact]
    public void EachEventCutOpensOnItsSubject()
    {
        var folder = Environment.GetEnvironmentVariable("GAINLINE_EVENT_SHOTS");
        if (string.IsNullOrEmpty(folder)) return;
        var reports = Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*.json").Where(f => System.IO.Path.GetFileNameWithoutExtension(f) != MatchViewReport.kOpenPlayShot).ToArray()
            : [];
        Assert.True(reports.Length > 0, $"no event was shot in {folder}");
        foreach (var report in reports)
        {
            string kind = System.IO.Path.GetFileNameWithoutExtension(report);
            var shot = System.IO.Path.ChangeExtension(report, ".png");
            Assert.True(File.Exists(shot), $"the {kind} cut has a report but no screenshot");
            var view = JsonSerializer.Deserialize<MatchView>(File.ReadAllText(report))!;
            string at = $"{kind} cut to {view.Camera} at frame {view.Frame}";
            Assert.True(view.Ball.Length == 3 && view.Ball[2] > 0f && view.Ball[0] is >= 0.2f and <= 0.8f && view.Ball[1] is >= 0.2f and <= 0.8f,
                $"the {at} has the ball at ({string.Join(", ", view.Ball)}), outside the middle 60% of the view");
            var inView = view.Players.Where(p => MatchView.InView(p.Chest)).ToList();
            Assert.True(inView.Count >= 4, $"the {at} shows {inView.Count} players");
            var (w, h, rgba) = PngCodec.Decode(File.ReadAllBytes(shot));
            int drawn = inView.Count(p => ShirtOnScreen(p, w, h, rgba));
            Assert.True(drawn * 10 >= inView.Count * 6, $"the {at}: {drawn} of the {inView.Count} players in view drawn where they project");
        }
    }

    internal static bool ShirtOnScreen(MatchView.PlayerView p, int w, int h, byte[] rgba)
    {
        float top = (1f - p.Head[1]) * h, bottom = (1f - p.Feet[1]) * h;
        float tall = MathF.Max(4f, bottom - top);
        int x0 = (int)(p.Chest[0] * w - tall * 0.35f), x1 = (int)(p.Chest[0] * w + tall * 0.35f);
        int y0 = (int)(top - 1f), y1 = (int)(bottom + 1f);
        for (int y = Math.Max(0, y0); y <= Math.Min(h - 1, y1); y++)
            for (int x = Math.Max(0, x0); x <= Math.Min(w - 1, x1); x++)
            {
                int i = (y * w + x) * 4;
                if (LooksLike(rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f, p.Kit)) return true;
            }
        return false;
    }

    /// <summary>Same hue under any lighting: the colours point the same way; grey kits match grey pixels.</summary>
    private static bool LooksLike(float r, float g, float b, float[] kit)
    {
        float kr = kit[0], kg = kit[1], kb = kit[2];
        float kitSpread = MathF.Max(kr, MathF.Max(kg, kb)) - MathF.Min(kr, MathF.Min(kg, kb));
        float spread = MathF.Max(r, MathF.Max(g, b)) - MathF.Min(r, MathF.Min(g, b));
        if (kitSpread < 0.15f) return spread < 0.08f && MathF.Abs((r + g + b) / 3f - (kr + kg + kb) / 3f) < 0.35f;
        float dot = r * kr + g * kg + b * kb;
        float n = MathF.Sqrt((r * r + g * g + b * b) * (kr * kr + kg * kg + kb * kb));
        return n > 0.01f && spread > 0.1f && dot / n > 0.985f;
    }
}
