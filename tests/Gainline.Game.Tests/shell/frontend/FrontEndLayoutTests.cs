/*
 * Checks two things about the front end: where its buttons land, and whether its texts have
 * English terms. The layout test builds the screens at a given window size, shows the hub and then
 * one popup at a time, and hands each to Check, which measures the active buttons. The term test
 * gathers keys from the screens' JSON through Collect, adds those that classes build in code, and
 * looks each up in the localisation table.
 */
using System.Text.Json;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.UI;

namespace Gainline.Game.Tests.FrontEnd;

/// <summary>The front end's screens at the window sizes players use, and the terms they and their classes read.</summary>
public sealed class FrontEndLayoutTests
{
    /// <summary>
    /// The first size is 4:3 and the others 16:9, so both a narrower shape and a larger scale are
    /// covered.
    /// </summary>
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_button_of_each_screen_lies_inside_the_window_and_none_overlap(int width, int height)
    {
        using var rig = new FrontEndRig(width, height);
        SettingsPopup.ScoresService = new NoScores();
        try
        {
            // The scores service's buttons are laid out too, as a platform with one shows them.
            foreach (var name in new[] { "SignIn", "Achievements", "Leaderboards" })
                FindInactive($"SettingsPopup/Panel/{name}").SetActive(true);
            Check(rig, "Hub", width, height);
            foreach (var popup in new[] { "ExitAppPopup", "SettingsPopup", "GenericErrorPopup", "ObjectivesPopup" })
            {
                rig.Nav.PopupShow(FindInactive(popup));
                // Frames must run before measuring, so that the popup is shown and laid out.
                rig.Host.RunFrames(2);
                Check(rig, popup, width, height);
                // Each popup is hidden before the next, so one is measured at a time.
                rig.Nav.PopupHideAll();
            }
        }
        finally { SettingsPopup.ScoresService = null; }
    }

    /// <summary>
    /// Does nothing and is never signed in: the layout needs a service to be present, not to work.
    /// </summary>
    private sealed class NoScores : ISignInService
    {
        public bool IsAuthenticated => false;
        public void Authenticate(bool userInitiated) { }
        public void SignOut() { }
        public void ShowAchievements() { }
        public void ShowLeaderboards() { }
    }

    /// <summary>
    /// Finds the root by name among all rect transforms, inactive ones included, then walks the
    /// rest of the path from it. "SettingsPopup/Panel/SignIn" looks up SettingsPopup first and then
    /// "Panel/SignIn" below it. A missing root makes First throw.
    /// </summary>
    private static GameObject FindInactive(string path)
    {
        var parts = path.Split('/');
        var root = GameObject.FindObjectsOfType<RectTransform>(includeInactive: true).Select(r => r.GameObject).First(g => g.Name == parts[0]);
        return parts.Length == 1 ? root : root.Transform.Find(string.Join('/', parts[1..]))!.GameObject;
    }

    private static void Check(FrontEndRig rig, string screen, int width, int height)
    {
        var buttons = GameObject.Find(screen)!.GetComponentsInChildren<Button>().Select(b => (b.Name, Rect: b.RectTransform.WorldRect)).ToList();
        // With no buttons the loops below would pass without checking anything.
        Assert.NotEmpty(buttons);
        foreach (var (name, r) in buttons)
        {
            Assert.True(r.XMin >= 0 && r.YMin >= 0 && r.XMax <= width && r.YMax <= height, $"{screen}/{name} at {r} leaves the {width}x{height} window");
            // The smaller ratio to 1280x720 decides: at 800x600 it is min(0.625, 0.833) = 0.625,
            // so a button may be as small as about 29.7 pixels each way.
            float scale = MathF.Min(width / 1280f, height / 720f);
            Assert.True(r.Width >= 47.5f * scale && r.Height >= 47.5f * scale, $"{screen}/{name} at {r} is too small to tap");
        }
        // Starting j after i compares each pair once and no button with itself.
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var (a, b) = (buttons[i].Rect, buttons[j].Rect);
                // The comparisons are strict, so buttons that only share an edge do not count as
                // overlapping.
                bool overlap = a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;
                Assert.False(overlap, $"{screen}: {buttons[i].Name} {a} overlaps {buttons[j].Name} {b}");
            }
    }

    [Fact]
    public void Every_term_the_front_end_reads_is_in_the_English_table()
    {
        using var host = new HeadlessHost();
        Localization.SetLanguage("en");
        // A set, because screens share terms; its ordinal order keeps the failure message stable.
        var wanted = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(Path.Combine(Application.AssetsPath, "ui", "frontend"), "*.json"))
            Collect(JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }).RootElement, wanted);
        // The terms the classes read by name.
        foreach (var unit in new[] { "Day", "Hour", "Minute", "Second" })
            foreach (var form in new[] { "Plural", "Singular", "Abbreviation" })
                wanted.Add($"Timer/{unit}{form}");
        // Reads the property names by reflection, so an error term added to the class is checked
        // without a change here.
        foreach (var getter in typeof(ScriptLocalization.Error).GetProperties())
            wanted.Add("Error/" + getter.Name);
        wanted.UnionWith(["Settings/CreditList", "Settings/UserID", "Generic/SignIn", "Generic/SignOut"]);
        foreach (var language in FrontEndScreens.ShippedLanguages()) wanted.Add(FrontEndScreens.kLanguageTermPrefix + language);
        var art = new GameObject("Art").AddComponent<MenuAssetReferences>();
        // The flag lookups below are read from what this loads.
        Assert.True(art.Load());
        foreach (var entry in art.FlagImageLookups) wanted.Add(entry.I2Key);

        // Gathers all the gaps before failing, so one run names every missing term.
        var missing = wanted.Where(key => !Localization.Has(key)).ToList();
        Assert.True(missing.Count == 0, "missing terms: " + string.Join(", ", missing));
        // Guards the gathering itself: if Collect found nothing, the check above could pass
        // without testing the screens.
        Assert.Contains("Hub/Title", wanted);
    }

    /// <summary>
    /// Walks the JSON to any depth. In {"title": {"term": "Hub/Title"}} it descends through title
    /// and adds Hub/Title. A "term" whose value is not a string is walked like any other property,
    /// and plain values end the walk.
    /// </summary>
    private static void Collect(JsonElement element, SortedSet<string> terms)
    {
        if (element.ValueKind == JsonValueKind.Object)
            foreach (var property in element.EnumerateObject())
            {
                if (property.Name == "term" && property.Value.ValueKind == JsonValueKind.String) terms.Add(property.Value.GetString()!);
                else Collect(property.Value, terms);
            }
        else if (element.ValueKind == JsonValueKind.Array)
            foreach (var item in element.EnumerateArray()) Collect(item, terms);
    }
}
