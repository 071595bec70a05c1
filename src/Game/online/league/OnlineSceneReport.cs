using System.Text.Json;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// For the window's screenshots of the online scenes: with GAINLINE_ONLINE_REPORT it writes, once the screen has
/// settled, where the layout put the standings' rows and the fixture's parts (or the ended popup's badge, arrow,
/// Claim and confetti) and the colour each is drawn in, so the check can compare the picture with it.
/// </summary>
public sealed class OnlineSceneReport : Component
{
    public const string kReportVariable = "GAINLINE_ONLINE_REPORT";
    /// <summary>Past the menu's fade and the popup's promotion, in frames from the screen being shown.</summary>
    public const int kReportFrame = 180;

    private static readonly string[] s_standingsParts =
        ["Side/NextFixture/HomeTeamName", "Side/NextFixture/AwayTeamName", "Side/NextFixture/HomeTeamShirt", "Side/NextFixture/AwayTeamShirt", "Continue"];
    private static readonly string[] s_endedParts =
        ["Panel", "Panel/PromotedBadge/NameBackground", "Panel/PromotedBadge/Icon", "Panel/PromotedBadge/Name", "Panel/Promotion/Arrow", "Panel/Claim"];

    public string ReportPath = "";
    public GameObject? Shown;
    private int _frame;

    /// <summary>Watches the screen when the variable names a report; nothing otherwise.</summary>
    public static void Attach(GameObject host, GameObject? screen)
    {
        var path = Environment.GetEnvironmentVariable(kReportVariable);
        if (string.IsNullOrEmpty(path) || screen == null) return;
        var report = host.AddComponent<OnlineSceneReport>();
        report.ReportPath = path;
        report.Shown = screen;
    }

    protected override void LateUpdate()
    {
        if (++_frame != kReportFrame || Shown == null) return;
        bool standings = Shown.GetComponent<OnlineStandingsTable>() != null;
        var rows = Shown.GetComponentsInChildren<OnlineStandingsRow>()
            .Select(r => Entry(r.TeamName?.Value ?? "", r.GetComponent<RectTransform>()!.WorldRect, r.GetComponent<Image>()?.Color ?? Color.Clear)).ToList();
        var parts = new List<object>();
        foreach (var path in standings ? s_standingsParts : s_endedParts)
            if (Shown.Transform.Find(path)?.GameObject is { ActiveInHierarchy: true } part && part.GetComponent<RectTransform>() is { } rect)
                parts.Add(Entry(path, rect.WorldRect, part.GetComponent<Graphic>()?.Color ?? Color.Clear));
        var confetti = Shown.Transform.Find("Confetti")?.GameObject is { ActiveInHierarchy: true } bits
            ? bits.GetComponentsInChildren<Image>().Select(i => Rgb(i.Color)).DistinctBy(c => (c[0], c[1], c[2])).ToList()
            : [];
        var report = new { Width = Screen.Width, Height = Screen.Height, Shown = Shown.Name, Rows = rows, Parts = parts, Confetti = confetti };
        try
        {
            File.WriteAllText(ReportPath, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Online: the report {ReportPath} could not be written: {e.Message}");
        }
        EngineObject.Destroy(this);
    }

    private static float[] Rgb(Color c) => [c.R, c.G, c.B];

    private static object Entry(string name, Rect rect, Color colour) =>
        new { Name = name, X = rect.X, Y = rect.Y, Width = rect.Width, Height = rect.Height, Colour = Rgb(colour) };
}
