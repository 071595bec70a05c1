using System.Numerics;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using static DerirIvav.FrontEndLayouts;

namespace DerirIvav;

/// <summary>
/// Places the standings, knockout and fixture screens on the front end's canvas and binds them to the navigator, the
/// squad screen and each other; and the scenes that open each over fixture competitions.
/// </summary>
public static class StandingsScreens
{
    public const string kStandingsLayout = "ui/frontend/standings";
    public const string kKnockoutLayout = "ui/frontend/knockout-tree";
    public const string kFixturesLayout = "ui/frontend/fixtures";
    public const string kCupSceneName = "StandingsWorldCup";
    public const string kClubLeagueSceneName = "StandingsAustralianLeague";
    // The fixture cup: the user's pool games played and the knockout under way.
    private const int kFixtureCupRounds = 6;
    private const int kFixtureClubRounds = 3;

    public static readonly Type[] s_types = [typeof(StandingsTable), typeof(StandingsRow), typeof(StandingsButton), typeof(KnockoutTree), typeof(FixturesFullScreen), typeof(FixtureListFiller)];

    /// <summary>The three screens on the canvas, bound; null when a layout cannot be read (logged).</summary>
    public static StandingsTable? Build(MenuNavigation nav, Transform canvas, GameObject? teamManagement, MenuAssetReferences? art)
    {
        var standingsRoot = Place(kStandingsLayout, canvas);
        var knockoutRoot = Place(kKnockoutLayout, canvas);
        var fixturesRoot = Place(kFixturesLayout, canvas);
        if (standingsRoot == null || knockoutRoot == null || fixturesRoot == null) return null;

        var table = standingsRoot.GetComponent<StandingsTable>()!;
        table.MenuNavigation = nav;
        table.TeamManagement = teamManagement;
        table.AssetLookup = art;
        if (List(standingsRoot, "Table/List", 4) is { } scroll)
        {
            table.TableParent = scroll.Content?.GameObject;
            table.ScrollAdjuster = scroll.GameObject.AddComponent<ScrollRectEnsureVisible>();
        }
        OnClick(standingsRoot, "Back", nav.NavigateBack);
        OnClick(standingsRoot, "PreviousPool", table.PreviousGroup);
        OnClick(standingsRoot, "NextPool", table.NextGroup);
        OnClick(standingsRoot, "Next", table.NextButtonPressed);
        OnClick(standingsRoot, "Knockout", () => nav.NavigateForward(knockoutRoot));
        OnClick(standingsRoot, "Fixtures", () => nav.NavigateForward(fixturesRoot));

        var tree = knockoutRoot.GetComponent<KnockoutTree>()!;
        tree.MenuNavigation = nav;
        tree.TeamManagement = teamManagement;
        tree.AssetLookup = art;
        // A copy of a layout keeps the records of its template: the slots are bound to this copy's objects here.
        tree.Teams.Clear();
        for (int i = 0; knockoutRoot.Transform.Find($"Bracket/Slot{i}") is { } slot; i++)
        {
            var background = slot.GameObject.GetComponent<Image>();
            tree.Teams.Add(new KnockoutTree.KnockoutTeamRow
            {
                Name = slot.Find("Name")?.GameObject.GetComponent<Text>(),
                Score = slot.Find("Score")?.GameObject.GetComponent<Text>(),
                Flag = slot.Find("Flag")?.GameObject.GetComponent<Image>(),
                Background = background != null ? [background] : [],
            });
        }
        OnClick(knockoutRoot, "Back", nav.NavigateBack);
        OnClick(knockoutRoot, "Next", tree.NextButtonPressed);

        var filler = fixturesRoot.GetComponent<FixtureListFiller>()!;
        if (List(fixturesRoot, "FixturesHighlight", 4) is { } fixtureList)
        {
            filler.ListParent = fixtureList.Content?.GameObject;
            // The focus ring and the empty state draw over the list.
            fixturesRoot.Transform.Find("FixturesHighlight/Empty")?.SetAsLastSibling();
            fixturesRoot.Transform.Find("FixturesHighlight/" + NonTouchHelper.kHighlightName)?.SetAsLastSibling();
        }
        OnClick(fixturesRoot, "Back", nav.NavigateBack);
        return table;
    }

    private static ScrollRect? List(GameObject root, string path, float spacing)
    {
        var holder = root.Transform.Find(path)?.GameObject.GetComponent<RectTransform>();
        if (holder == null) { Log.Error($"FrontEnd: {root.Name} has no list {path}."); return null; }
        var scroll = UIBuild.ScrollView(holder.Transform, "Scroll", holder.Size, vertical: true, spacing: spacing);
        scroll.GetComponent<Image>()!.Color = new Color(0, 0, 0, 0);
        scroll.GetComponent<RectTransform>()!.Stretch();
        scroll.MovementType = MovementType.Clamped;
        if (scroll.Content?.GameObject.GetComponent<VerticalLayoutGroup>() is { } column) column.Padding = new RectOffset(0, 0, 4, 4);
        return scroll;
    }

    // ---- scenes over fixture competitions ----

    public static void RegisterScenes(Func<MenuNavigation?> buildHub)
    {
        SceneManager.RegisterScene(StandingsTable.kMenuName, _ => Open(buildHub(), StandingsTable.kMenuName, FixtureMode.Franchise));
        SceneManager.RegisterScene(kCupSceneName, _ => Open(buildHub(), StandingsTable.kMenuName, FixtureMode.Cup));
        SceneManager.RegisterScene(kClubLeagueSceneName, _ => Open(buildHub(), StandingsTable.kMenuName, FixtureMode.ClubLeague));
        SceneManager.RegisterScene(KnockoutTree.kMenuName, _ => Open(buildHub(), KnockoutTree.kMenuName, FixtureMode.Cup));
        SceneManager.RegisterScene(FixturesFullScreen.kMenuName, _ => Open(buildHub(), FixturesFullScreen.kMenuName, FixtureMode.Cup));
    }

    internal enum FixtureMode { Franchise, Cup, ClubLeague }

    private static MenuNavigation? Open(MenuNavigation? nav, string menuName, FixtureMode mode)
    {
        if (nav == null || nav.GetComponent<TournamentRunner>() is not { } runner) return nav;
        var wait = nav.GameObject.AddComponent<FixtureCompetitionWait>();
        wait.Runner = runner;
        wait.Mode = mode;
        wait.MenuName = menuName;
        // The navigator has not started yet: the screen is the first it shows, with the hub under it for Back.
        if (nav.MenuCanvas?.Transform.Find(menuName) is { } menu) nav.StartMenu = menu.GameObject;
        return nav;
    }

    /// <summary>A fresh mode of the definition, the user (its first eligible team) winning its first rounds, every other fixture simulated.</summary>
    public static ChampionshipBase? Played(ChampionshipData? definition, int rounds)
    {
        if (definition?.CreateChampionship() is not { } mode) return null;
        mode.SetDefaults();
        mode.SetChampMode(true);
        mode.SetUserTeamId(mode.GetEligibleTeamId(0));
        mode.SetupChampionship();
        PlayRounds(mode, rounds);
        return mode;
    }

    /// <summary>Plays the user's next rounds with a win, the rest of each round simulated.</summary>
    public static void PlayRounds(ChampionshipBase mode, int rounds)
    {
        for (int i = 0; i < rounds && !mode.HasChampionshipEnded(); i++)
        {
            mode.MatchPrepare();
            var result = new RugbyMatchUserResult();
            result.UserTeam.Tries = result.UserTeam.Conversions = 3 + i % 2;
            result.AITeam.Tries = 1;
            mode.GetUserFixture()?.SetYourMatchResult(result);
            mode.OnRoundComplete();
        }
        mode.MatchPrepare();
    }

    /// <summary>
    /// Waits for the runner's first load, then makes the scene's competition active and fills the screen shown; the
    /// runner's first run may replace its league over the next frames, so the franchise's is followed for a while.
    /// </summary>
    internal sealed class FixtureCompetitionWait : Component
    {
        private const int kFollowFrames = 300;

        public TournamentRunner? Runner;
        public FixtureMode Mode;
        public string MenuName = "";

        private ChampionshipBase? _fixture;
        private FranchiseLeague? _shownLeague;
        private int _frames;

        protected override void Update()
        {
            if (++_frames > kFollowFrames) EngineObject.Destroy(this);
            if (Runner is not { } runner || runner.GetLeague() is not { } league || ReferenceEquals(league, _shownLeague)) return;
            _shownLeague = league;
            // A new franchise's league has no season yet: the first press of Play sets one up, as here.
            if (league.IsNonMatchStage())
            {
                ChampionshipManager.Instance?.SetActiveChampionship(league);
                ChampionshipManager.Instance?.AdvanceTournament();
            }
            if (Mode == FixtureMode.Cup) _fixture ??= Played(runner.WorldCupMode.TournamentData, kFixtureCupRounds);
            else if (Mode == FixtureMode.ClubLeague) _fixture ??= Played(runner.AustralianLeagueMode.TournamentData, kFixtureClubRounds);
            ChampionshipManager.Instance?.SetActiveChampionship(_fixture ?? league);
            // The screen by its path on the canvas: the hub has a tile of the same name.
            if (MenuNavigation.Instance?.MenuCanvas?.Transform.Find(MenuName)?.GameObject is { ActiveInHierarchy: true } menu)
            {
                menu.SetActive(false);
                menu.SetActive(true);
            }
        }
    }
}
