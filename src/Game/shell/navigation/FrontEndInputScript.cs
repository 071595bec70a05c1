using System.Text.Json;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// A short input script for the window's screenshots of the front end: with GAINLINE_FRONTEND_SCRIPT "exit" it taps
/// Escape on the hub, with "settings" it clicks the hub's Settings, with "trophyroom" the hub's Trophies, and with
/// "won" it starts the English league and shows its reward popup, with "trophy" the popup of a new title, with
/// "squadswap" (on the squad screen) the player popup of a bench card dropped on a starter, with "squadinjured" its
/// continue with an injured bench card, with "squadreserves" its reserves tab, with "squadkits" its continue into kit
/// selection, with "pack" a won match's reward pack (the hub's popup chain shows it), and with "standings", "knockout"
/// or "teamselect" nothing (those scenes open on their screen), with "editteam" the hub's team tile and then a kit
/// style and two colours in the team editor, and with "details" nothing (the scene opens on the player details), with
/// "arena" and "freerewards" nothing but a later report (the store fades in, the popup's adverts load).
/// With GAINLINE_FRONTEND_REPORT it writes where the layout put each button on top (the popup's when one is open) and
/// its colour, and the rows of a standings table or the slots of a bracket with theirs, for the screenshot check.
/// </summary>
public sealed class FrontEndInputScript : Component
{
    public const string kScriptVariable = "GAINLINE_FRONTEND_SCRIPT";
    public const string kReportVariable = "GAINLINE_FRONTEND_REPORT";
    public const int kActFrame = 10;
    public const int kReportFrame = 20;
    /// <summary>A menu reached by a transition is reported once the fades are over.</summary>
    public const int kReportFrameAfterTransition = 200;
    public const int kSquadContinueFrame = 60;
    /// <summary>The team editor's colours are picked once it has faded in.</summary>
    public const int kPickColoursFrame = 180;
    // A hooped style: the plain one a new club may be given shows the second colour on its collar alone.
    private const int kPickedPrimary = 2, kPickedSecondary = 10, kPickedStyle = 1;

    public string Script = "";
    public string? ReportPath;
    public MenuNavigation? Navigation;

    private ScriptedInput? _input;
    private int _frame;

    public static void AttachFromEnvironment(MenuNavigation nav)
    {
        string script = Environment.GetEnvironmentVariable(kScriptVariable) ?? "";
        string? report = Environment.GetEnvironmentVariable(kReportVariable);
        if (script.Length == 0 && string.IsNullOrEmpty(report)) return;
        var runner = nav.GameObject.AddComponent<FrontEndInputScript>();
        runner.Script = script;
        runner.ReportPath = string.IsNullOrEmpty(report) ? null : report;
        runner.Navigation = nav;
    }

    protected override void Update()
    {
        _frame++;
        if (_frame == 1 && Script.Length > 0) Input.Source = _input = new ScriptedInput();
        if (_input == null || Navigation == null) return;
        if (Script == "exit" && _frame == kActFrame) _input.Tap(KeyCode.Escape);
        if (Script == "settings") Click("Hub/Settings");
        if (Script == "trophyroom") Click("Hub/TrophyRoom");
        if (Script == "editteam") Click("Hub/Team");
        if (Script == "editteam" && _frame == kPickColoursFrame) PickKitColours();
        if (Script == "won" && _frame == kActFrame) ShowWonPopup();
        if (Script == "trophy" && _frame == kActFrame) ShowTrophyPopup();
        if (Script == "squadswap" && _frame == kActFrame) AskSquadSwap();
        if (Script == "squadinjured" && _frame == kActFrame) ContinueWithInjured();
        if (Script == "pack" && _frame == kActFrame) ShowPackPopup();
        // The squad screen fills once the league has loaded, some frames in.
        if (Script == "squadkits" && _frame == kSquadContinueFrame) GameObject.FindObjectOfType<TeamManagement>()?.OnContinueButtonPressed();
        if (Script == "squadreserves" && _frame == kActFrame) GameObject.FindObjectOfType<TeamManagement>()?.SelectTab(TeamManagement.PlayerList.Reserves);
    }

    // Continue with the first bench card injured: the ineligible-players popup lists it.
    private static void ContinueWithInjured()
    {
        var screen = GameObject.FindObjectOfType<TeamManagement>();
        if (screen?.GetDeck() is not { } deck || deck.Squad.Count <= FranchiseSquad.kReservesStart || deck.Squad[FranchiseSquad.kReservesStart] is not { } card) return;
        card.InjuredMatches = 2;
        screen.OnContinueButtonPressed();
    }

    // A bench card dropped on the second starter of the squad screen: the popup compares the two.
    private static void AskSquadSwap()
    {
        var screen = GameObject.FindObjectOfType<TeamManagement>();
        if (screen == null || screen.LineContainers.Count < 2) return;
        var bench = screen.CollectionContainers.FirstOrDefault(s => s.Kind == DragDropPlayerContainer.SlotType.Bench);
        if (bench != null) screen.OnSwapRequest(screen.LineContainers[1], bench);
    }

    private int ReportFrame => Script is "trophyroom" or "standings" or "knockout" or "squadkits" or "teamselect" or "editteam" or "details"
        or "arena" or "freerewards" ? kReportFrameAfterTransition : kReportFrame;

    // Two colours far apart (green and yellow), so the check sees the preview draw both.
    private static void PickKitColours()
    {
        var editor = GameObject.FindObjectOfType<EditTeamInfo>();
        if (editor == null) { Log.Error("FrontEnd script: no team editor to pick colours in."); return; }
        foreach (var (group, index) in new[] { (editor.KitStyleSelection, kPickedStyle), (editor.PrimaryColourSelection, kPickedPrimary), (editor.SecondaryColourSelection, kPickedSecondary) })
            if (group != null && index < group.m_Toggles.Count) group.m_Toggles[index].Set(true, true);
    }

    private static void ShowPackPopup()
    {
        var awards = RewardPackAwardsManager.Instance ?? new GameObject("RewardPackAwardsManager").AddComponent<RewardPackAwardsManager>();
        awards.AwardPackDueForWinningMatch = true;
        GameObject.FindObjectOfType<FranchiseHub>()?.Refresh();
    }

    private void Click(string path)
    {
        var button = GameObject.Find(path)?.GetComponent<RectTransform>();
        if (button == null || _input == null) return;
        if (_frame == kActFrame - 2) _input.MousePosition = button.WorldRect.Center;
        if (_frame == kActFrame - 1) _input.SetMouseButton(0, true);
        if (_frame == kActFrame) _input.SetMouseButton(0, false);
    }

    private void ShowTrophyPopup()
    {
        var popup = GameObject.FindObjectsOfType<TrophyAwardedPopup>(includeInactive: true).FirstOrDefault(p => p.TrophyParent != null);
        if (popup == null || Navigation == null) return;
        Navigation.PopupShow(popup.GameObject);
        popup.SetTrophy(new UserStats.LeagueChampionship { Type = UserStats.TrophyType.Champions, Tier = 6 });
    }

    private void ShowWonPopup()
    {
        var runner = GameObject.FindObjectOfType<TournamentRunner>();
        var popup = GameObject.FindObjectsOfType<WonTournamentPopup>(includeInactive: true).FirstOrDefault(p => p.MenuNavigation == Navigation);
        if (runner == null || popup == null || Navigation == null)
        {
            Log.Error("FrontEnd script: no runner or reward popup to show.");
            return;
        }
        runner.OnStartEnglishLeagueClicked();
        popup.SetTournamentType(WonTournamentPopup.TournamentType.English, WonTournamentPopup.TournamentStage.Won);
        Navigation.PopupShow(popup.GameObject);
    }

    /// <summary>Where the check samples a button: just inside its left edge, halfway up.</summary>
    public const float kSampleInset = 5f;
    private static readonly List<RaycastResult> s_hits = [];

    // The flat colour the layout draws on top at the check's sample point: the button's own, or a swatch, a card's
    // frame or a selection outline laid over it; none for a clear hit area with nothing of its own drawn there.
    private static Color? ShownColour(Button button, Rect rect)
    {
        float x = rect.X + kSampleInset, y = rect.Y + rect.Height * 0.5f;
        Color? colour = button.TargetGraphic is not Graphic target ? Color.White
            : target.Color.A * target.GetRendererAlpha() >= 0.5f ? target.Color : null;
        foreach (var graphic in button.GetComponentsInChildren<Graphic>())
        {
            if (graphic is Text || graphic is Image { Sprite: not null } || graphic.Material != null) continue;
            if (graphic.Color.A * graphic.GetRendererAlpha() >= 0.5f && Inside(graphic.RectTransform.WorldRect, x, y)) colour = graphic.Color;
        }
        return colour;
    }

    private static bool Inside(Rect rect, float x, float y) => x >= rect.X && x < rect.X + rect.Width && y >= rect.Y && y < rect.Y + rect.Height;

    protected override void LateUpdate()
    {
        if (_frame != ReportFrame || ReportPath == null || Navigation == null) return;
        string popup = Navigation.GetCurrentPopupName();
        string menu = Navigation.GetCurrentMenuName();
        // A scene may open on a menu over the hub: the one the navigator names is the one on top.
        var top = popup.Length > 0 ? GameObject.Find(popup) : (menu.Length > 0 ? Navigation.MenuCanvas?.Transform.Find(menu)?.GameObject : null) ?? Navigation.GetCurrentMenu();
        var buttons = new List<object>();
        if (top != null)
            foreach (var button in top.GetComponentsInChildren<Button>())
            {
                var rect = button.RectTransform.WorldRect;
                // A card scrolled out of its strip is not drawn: nothing to check.
                if (button.GetComponentInParent<RectMask2D>() is { } mask && !Inside(mask.GetComponent<RectTransform>()!.WorldRect, rect.X + kSampleInset, rect.Y + rect.Height * 0.5f))
                    continue;
                if (ShownColour(button, rect) is not { } colour) continue;
                // Something drawn over the button at the sample point (a hint laid over a row) hides it: nothing to check.
                UISystem.Raycast(new System.Numerics.Vector2(rect.X + kSampleInset, rect.Y + rect.Height * 0.5f), s_hits);
                if (s_hits.Count > 0 && !s_hits[0].GameObject.Transform.IsChildOf(button.Transform)) continue;
                buttons.Add(new { Name = button.Name, X = rect.X, Y = rect.Y, Width = rect.Width, Height = rect.Height, Colour = new[] { colour.R, colour.G, colour.B } });
            }
        var rows = new List<object>();
        if (popup.Length == 0 && top != null)
        {
            foreach (var row in top.GetComponentsInChildren<StandingsRow>())
                if (row.GetComponent<Image>() is { } image)
                    rows.Add(Entry(row.TeamName?.Value ?? "", row.GetComponent<RectTransform>()!.WorldRect, image.Color));
            if (top.GetComponent<KnockoutTree>() is { } tree)
                foreach (var slot in tree.Teams)
                    if (slot.Background.Count > 0)
                        rows.Add(Entry(slot.Name?.Value ?? "", slot.Background[0].RectTransform.WorldRect, slot.Background[0].Color));
        }
        // The team editor's kit preview, with the two colours it should be drawn in.
        var kits = new List<object>();
        if (popup.Length == 0 && top?.GetComponent<EditTeamInfo>() is { } editor && FranchiseTeamManager.Instance is { } manager)
            foreach (var image in editor.KitImages)
            {
                var rect = image.RectTransform.WorldRect;
                Color primary = manager.GetColour(editor.ActivePrimaryColour), secondary = manager.GetColour(editor.ActiveSecondaryColour);
                kits.Add(new
                {
                    Name = image.Name,
                    X = rect.X,
                    Y = rect.Y,
                    Width = rect.Width,
                    Height = rect.Height,
                    Primary = new[] { primary.R, primary.G, primary.B },
                    Secondary = new[] { secondary.R, secondary.G, secondary.B }
                });
            }
        // The kit screen's models: where each chest stands in the picture, the colours its shirt is dyed in (none for a
        // printed kit), and the stage's own colours around it.
        var models = new List<object>();
        if (popup.Length == 0 && top?.GetComponent<KitSelectTournament>() is { } kitScreen)
            foreach (var stage in GameObject.FindObjectsOfType<KitSelectStage>())
                foreach (var (model, team, away) in new[] { (kitScreen.HomePlayer, kitScreen.HomeTeam, kitScreen.HomeKitAway), (kitScreen.AwayPlayer, kitScreen.AwayTeam, kitScreen.AwayKitAway) })
                {
                    if (stage.ChestOnScreen(model) is not { } chest || model == null) continue;
                    var kit = away ? team?.AwayKit : team?.HomeKit;
                    var dyes = kit is { TextureIsColourised: true } ? new[] { Rgb(kit.BaseColour), Rgb(kit.SecondColour) } : [];
                    models.Add(new { Name = model.Name, X = chest.X, Y = chest.Y, Colours = dyes, Background = new[] { Rgb(KitSelectStage.kSky), Rgb(KitSelectStage.kGrass) } });
                }
        var report = new { Width = Screen.Width, Height = Screen.Height, Menu = Navigation.GetCurrentMenuName(), Popup = popup, Buttons = buttons, Rows = rows, Kits = kits, Models = models };
        static float[] Rgb(Color c) => [c.R, c.G, c.B];
        static object Entry(string name, Rect rect, Color colour) =>
            new { Name = name, X = rect.X, Y = rect.Y, Width = rect.Width, Height = rect.Height, Colour = new[] { colour.R, colour.G, colour.B } };
        try { File.WriteAllText(ReportPath, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true })); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"FrontEnd: the report {ReportPath} could not be written: {e.Message}"); }
    }
}
