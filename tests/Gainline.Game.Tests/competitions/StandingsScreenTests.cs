/*
 * Drives the standings table, knockout bracket, fixture list and hub cup tile, checking what they
 * show against the championship they were given. The constructor builds a front end for each test
 * case and waits until the franchise league has loaded. A screen test then takes a championship,
 * either that league or one from Cup, and passes it to Open, which makes it active, navigates to
 * the menu and returns the component to inspect. Placed and Rows turn the drawn table into values
 * that are easy to compare. The window and scrolling theories call static functions and open no
 * menu.
 */
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.UI;
using Gainline.Game.Tests.FrontEnd;

namespace Gainline.Game.Tests.Competitions;

/// <summary>The standings, knockout and fixture screens on the front end over the franchise league and a played cup.</summary>
public sealed class StandingsScreenTests : IDisposable
{
    private readonly FrontEndRig _rig;
    private readonly TournamentRunner _runner;

    public StandingsScreenTests()
    {
        // Set before the rig is built, because the tests compare English text such as "Round 1"
        // and "5th".
        Localization.SetLanguage("en");
        _rig = new FrontEndRig(hubScene: true);
        _runner = _rig.Nav.GetComponent<TournamentRunner>()!;
        // GetLeague gives null until loading is done, and the tests dereference its result without
        // checking, so nothing may start before this holds.
        Assert.True(_rig.Flow.WaitFor(() => _runner.GetLeague() != null), "the franchise league never loaded");
        _rig.WaitForTransition();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Finds a menu by its name directly under the front-end canvas; a name that is not there ends
    /// the test with a null dereference, not an assertion message.
    /// </summary>
    private static GameObject Menu(string name) => GameObject.Find(FrontEndScreens.kCanvasName)!.Transform.Find(name)!.GameObject;

    private T Open<T>(string menu, ChampionshipBase mode) where T : Component
    {
        // Has to come before the navigation: the menu is passed no championship, so the active one
        // decides what it draws.
        ChampionshipManager.Instance!.SetActiveChampionship(mode);
        _rig.Nav.NavigateForward(Menu(menu));
        _rig.WaitForTransition();
        _rig.Host.RunFrames(2);
        return Menu(menu).GetComponent<T>()!;
    }

    /// <summary>
    /// Builds a cup from the runner's cup data with the given number of rounds played. The pools
    /// are still running after 2, the knockout is under way after 6, and 0 leaves the playing to
    /// the test.
    /// </summary>
    private WorldCup Cup(int rounds) => Assert.IsType<WorldCup>(StandingsScreens.Played(_runner.WorldCupMode.TournamentData, rounds));

    // The list's children in order: a row by its shown position, "C" for the champion marker and "P" for the promotion marker.
    private static string Placed(StandingsTable table) => string.Join(" ", table.TableParent!.Transform.Children.Select(c =>
        c.GameObject.GetComponent<StandingsRow>() is { } row ? row.Position!.Value
        : c.GameObject.Name.StartsWith("ChampionMarker", StringComparison.Ordinal) ? "C"
        : c.GameObject.Name.StartsWith("PromotionMarker", StringComparison.Ordinal) ? "P" : "?"));

    /// <summary>
    /// Markers carry no StandingsRow and drop out here, so index 1 is the second team even when a
    /// marker is drawn between the first two.
    /// </summary>
    private static List<StandingsRow> Rows(StandingsTable table) => table.TableParent!.GetComponentsInChildren<StandingsRow>().ToList();

    /// <summary>
    /// User is a zero-based row, or -1 when absent. With the user in a table of 12, a maximum of 8
    /// becomes 7, an odd count that leaves three rows on either side: row 5 starts at 5 - 3 = 2.
    /// Row 0 is held at 0 and row 11 at 12 - 7 = 5. Without a user all 8 rows are used from the
    /// top, a maximum of 0 means no limit, and a table of 6 fits whole.
    /// </summary>
    [Theory]
    [InlineData(12, 8, 0, 0, 7)]
    [InlineData(12, 8, 11, 5, 7)]
    [InlineData(12, 8, 5, 2, 7)]
    [InlineData(12, 7, 5, 2, 7)]
    [InlineData(12, 8, -1, 0, 8)]
    [InlineData(12, 0, 5, 0, 12)]
    [InlineData(6, 8, 3, 0, 6)]
    public void The_window_centres_the_user_and_keeps_inside_the_table(int rows, int maximum, int user, int first, int count) =>
        Assert.Equal((first, count), StandingsTable.Window(rows, maximum, user));

    [Fact]
    public void Franchise_league_marks_the_champion_and_promotion_places_and_a_redraw_leaves_no_markers_behind()
    {
        var league = _runner.GetLeague()!;
        var table = Open<StandingsTable>(StandingsTable.kMenuName, league);
        int teams = league.GetLeague(0)!.GetNumberOfRows();
        // The expected text relies on this: the first place gets the champion marker and the
        // second closes the promotion places.
        Assert.Equal(2, league.GetNumberOfPromotedTeams());
        // The range supplies the positions after the second, so ten teams would give 3 to 10. It
        // also requires the whole league to be drawn, with no window cut from it.
        string expected = "1 C 2 P " + string.Join(" ", Enumerable.Range(3, teams - 2));
        Assert.Equal(expected, Placed(table));
        // Two more draws over the first: a marker that survived either would add an extra "C" or
        // "P" to the text compared below.
        table.PopulateTable();
        table.PopulateTable();
        Assert.Equal(expected, Placed(table));

        var rows = Rows(table);
        // The winner is among the two promoted teams but must carry the champion icon alone, so
        // the icons exclude each other.
        Assert.True(rows[0].ChampionsIcon!.ActiveSelf && !rows[0].PromotionIcon!.ActiveSelf);
        Assert.True(rows[1].PromotionIcon!.ActiveSelf && !rows[1].ChampionsIcon!.ActiveSelf);
        Assert.All(rows.Skip(2), r => Assert.False(r.ChampionsIcon!.ActiveSelf || r.PromotionIcon!.ActiveSelf));
        // Single also fails if the user's name is missing from the table or appears twice.
        var user = rows.Single(r => r.TeamName!.Value == league.GetTeamName(league.GetUserTeamId()));
        Assert.Equal(user.UserTeamColour, user.GetComponent<Image>()!.Color);
        Assert.False(user.TeamName!.SupportRichText);
        Assert.True(user.Bonus!.GameObject.ActiveSelf);
        // A league has no pools to page through and no knockout to open, and its filled table must
        // not show the empty notice.
        Assert.False(FrontEndRig.Showing("Standings/Next"));
        Assert.False(FrontEndRig.Showing("Standings/Knockout"));
        Assert.False(FrontEndRig.Showing("Standings/NextPool"));
        Assert.False(FrontEndRig.Showing("Standings/Table/Empty"));
    }

    [Fact]
    public void A_cup_marks_every_qualifier_and_pages_its_pools_both_ways()
    {
        var cup = Cup(6);
        var table = Open<StandingsTable>(StandingsTable.kMenuName, cup);
        // Both qualifiers count as champions here, so a "C" follows each of the first two rows and
        // no "P" appears, unlike in the franchise league.
        Assert.Equal("1 C 2 C 3 4 5", Placed(table));
        Assert.All(Rows(table).Take(2), r => Assert.True(r.ChampionsIcon!.ActiveSelf && !r.PromotionIcon!.ActiveSelf));
        Assert.False(Rows(table)[0].Bonus!.GameObject.ActiveSelf);
        Assert.True(FrontEndRig.Showing("Standings/Knockout"), "the knockout is under way: its button shows");

        // Going back from pool 0 wraps to the last pool, and going forward from there wraps to 0
        // again.
        _rig.Flow.Press("Standings/PreviousPool");
        Assert.Equal(cup.GetNumberOfGroups() - 1, table.SelectedLeague);
        Assert.Equal(cup.GetLeagueName(cup.GetNumberOfGroups() - 1, ""), table.Title!.Value);
        _rig.Flow.Press("Standings/NextPool");
        Assert.Equal(0, table.SelectedLeague);
        // The pad's shoulders page too.
        _rig.Flow.PadButton(_rig.Host.Input.AddGamepad("Pad"), 5);
        Assert.Equal(1, table.SelectedLeague);
    }

    [Fact]
    public void A_pool_without_the_user_shows_its_first_rows()
    {
        var cup = Cup(2);
        var table = Open<StandingsTable>(StandingsTable.kMenuName, cup);
        Assert.False(FrontEndRig.Showing("Standings/Knockout"), "the pools are still being played");
        // Changed after the table was drawn, so it takes effect at the redraw that NextGroup
        // causes.
        table.MaximumRows = 3;
        // Guards the premise: if the user were in pool 1, the window would follow the user's row
        // instead of starting at the top.
        Assert.NotEqual(1, cup.GetUserGroup());
        table.NextGroup();
        // The limit counts team rows only; the two markers come on top of the three rows.
        Assert.Equal("1 C 2 C 3", Placed(table));
    }

    [Fact]
    public void The_bracket_fills_its_slots_round_by_round_with_scores_flags_and_the_users_colour()
    {
        var cup = Cup(6);
        var tree = Open<KnockoutTree>(KnockoutTree.kMenuName, cup);
        // Seven matches with two slots each: 8 for the quarter-finals, 4 for the semi-finals and 2
        // for the final.
        Assert.Equal(14, tree.Teams.Count);
        // Flattened in round order, so match k owns slots 2k (home) and 2k + 1 (away); the first
        // semi-final, k = 4, has slots 8 and 9.
        var fixtures = Enumerable.Range(0, cup.GetNumberOfRounds()).Where(cup.IsKnockoutRound)
            .SelectMany(r => Enumerable.Range(0, cup.GetNumberOfFixturesForRound(r)).Select(i => cup.GetFixture(r, i)!)).ToList();
        Assert.Equal(7, fixtures.Count);
        // Played and unplayed matches must both be present, or one branch of the score check below
        // would go untested.
        Assert.Contains(fixtures, f => f.IsPlayed());
        Assert.Contains(fixtures, f => !f.IsPlayed());
        for (int k = 0; k < fixtures.Count; k++)
        {
            var f = fixtures[k];
            foreach (var (slot, side, mine) in new[] { (tree.Teams[2 * k], f.HomeTeam, f.YourTeam == ChampConstants.YourTeamInMatch.First), (tree.Teams[2 * k + 1], f.AwayTeam, f.YourTeam == ChampConstants.YourTeamInMatch.Second) })
            {
                Assert.Equal(ChampionshipManager.GetTeamName(side.TeamId), slot.Name!.Value);
                // An unplayed match shows an empty score, not a zero.
                Assert.Equal(f.IsPlayed() ? side.Score.ToString(System.Globalization.CultureInfo.CurrentCulture) : "", slot.Score!.Value);
                // A negative team id stands for a side not yet decided, which has no flag to show.
                Assert.Equal(side.TeamId >= 0, slot.Flag!.GameObject.ActiveSelf);
                Assert.Equal(mine ? tree.UserColour : tree.NormalColour, slot.Background[0].Color);
            }
        }
        // The user won through: highlighted in each round played so far.
        Assert.True(fixtures.Count(f => f.IsYourTeamPlaying()) >= 2);

        // A bracket of eight slots takes the quarter-finals only.
        var names = tree.Teams.Take(8).Select(s => s.Name!.Value).ToList();
        // Drops the semi-final and final slots, so PopulateTree has more matches than slots and
        // must stop at the eighth without disturbing the names.
        tree.Teams.RemoveRange(8, 6);
        tree.PopulateTree();
        Assert.Equal(names, tree.Teams.Select(s => s.Name!.Value));
    }

    [Fact]
    public void Before_the_knockout_the_bracket_names_no_one()
    {
        // After one round the knockout teams are undecided, so the quarter-final slots show no
        // flag and no slot has a score.
        var tree = Open<KnockoutTree>(KnockoutTree.kMenuName, Cup(1));
        foreach (var slot in tree.Teams.Take(8)) Assert.False(slot.Flag!.GameObject.ActiveSelf);
        Assert.All(tree.Teams, s => Assert.Equal("", s.Score!.Value));
    }

    [Fact]
    public void The_fixture_list_has_every_fixture_by_round_and_the_users_highlighted()
    {
        var cup = Cup(3);
        var screen = Open<FixturesFullScreen>(FixturesFullScreen.kMenuName, cup);
        var filler = screen.GetComponent<FixtureListFiller>()!;
        var children = filler.ListParent!.Transform.Children.Select(c => c.GameObject).ToList();
        int fixtures = Enumerable.Range(0, cup.GetNumberOfRounds()).Sum(cup.GetNumberOfFixturesForRound);
        int rounds = Enumerable.Range(0, cup.GetNumberOfRounds()).Count(r => cup.GetNumberOfFixturesForRound(r) > 0);
        // Each round that has fixtures adds one heading above its rows, which makes children[0]
        // the first heading and children[1] the first match.
        Assert.Equal(fixtures + rounds, children.Count);
        Assert.Equal("Round 1", children[0].Transform.Find("Title")!.GameObject.GetComponent<Text>()!.Value);
        var first = cup.GetFixture(0, 0)!;
        var row = children[1].Transform;
        Assert.Equal(ChampionshipManager.GetTeamName(first.HomeTeamId), row.Find("Home")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal($"{first.HomeTeam.Score} - {first.AwayTeam.Score}", row.Find("Score")!.GameObject.GetComponent<Text>()!.Value);
        // Headings have no Score child and are filtered out by the pattern; "v" is the text of a
        // match still to be played.
        var unplayed = children.Where(c => c.Transform.Find("Score") is { } s && s.GameObject.GetComponent<Text>()!.Value == "v").ToList();
        Assert.NotEmpty(unplayed);
        // Counts coloured rows over the whole list, so a row highlighted by mistake fails the test
        // as surely as a missing one.
        int highlighted = children.Count(c => c.GetComponent<Image>() is { } image && image.Color == filler.UserRowColour);
        Assert.Equal(Enumerable.Range(0, cup.GetNumberOfRounds()).SelectMany(r => Enumerable.Range(0, cup.GetNumberOfFixturesForRound(r)).Select(i => cup.GetFixture(r, i)!))
            .Count(f => f.IsYourTeamPlaying()), highlighted);
        Assert.False(FrontEndRig.Showing("FixturesFullScreen/FixturesHighlight/Empty"));
    }

    /// <summary>
    /// Position 0 is the top and 1 the end. With content 1000 in a window of 500, a step is 500 / 5
    /// = 100 of the 500 hidden, or 0.2; going up from 0.1 stops at 0. Content that fits jumps
    /// straight to an end, and so does 690, where only 190 is hidden. A sideways key changes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(400, 500, 0f, NonTouchKeyDirection.NonTouchKeyDown, 1f)]
    [InlineData(400, 500, 1f, NonTouchKeyDirection.NonTouchKeyUp, 0f)]
    [InlineData(690, 500, 0f, NonTouchKeyDirection.NonTouchKeyDown, 1f)]
    [InlineData(1000, 500, 0f, NonTouchKeyDirection.NonTouchKeyDown, 0.2f)]
    [InlineData(1000, 500, 0.1f, NonTouchKeyDirection.NonTouchKeyUp, 0f)]
    [InlineData(1000, 500, 0.4f, NonTouchKeyDirection.NonTouchKeyLeft, 0.4f)]
    public void The_fixture_list_steps_a_fifth_of_its_window_per_key(float content, float mask, float from, NonTouchKeyDirection key, float to) =>
        Assert.Equal(to, FixturesFullScreen.Scrolled(from, content, mask, key), 4);

    /// <summary>
    /// A null place stands for the pool view, expected when the user never reaches the knockout.
    /// </summary>
    [Theory]
    [InlineData(true, "5th")]
    [InlineData(false, null)]
    public void The_cup_tile_after_the_cup_shows_the_knockout_place_or_the_pool_view(bool winPools, string? place)
    {
        var cup = Cup(0);
        // The limit of 20 keeps a cup that never ends from hanging the test; the assertion after
        // the loop reports that case.
        for (int i = 0; i < 20 && !cup.HasChampionshipEnded(); i++)
        {
            cup.MatchPrepare();
            // Read before OnRoundComplete, which moves the cup on to its next round.
            bool knockout = cup.IsKnockoutRound(cup.GetRound());
            // With winPools the user wins each pool match and loses the first knockout match,
            // finishing 5th; otherwise the user loses throughout. A round without a user match is
            // simply completed.
            cup.GetUserFixture()?.SetYourMatchResult(winPools && !knockout ? ModeFixture.UserScores(5) : ModeFixture.UserConcedes(5));
            cup.OnRoundComplete();
        }
        Assert.True(cup.HasChampionshipEnded());
        ChampionshipManager.Instance!.SetActiveChampionship(cup);
        var root = new GameObject("Tile");
        // The tile is built bare instead of taken from the hub, so the parts Refresh writes to are
        // attached by hand first.
        var tile = root.AddComponent<StandingsButton>();
        tile.GameMode = HubButton.ChampionshipType.WorldCup;
        Text Label(string name) => UIBuild.Label(root.Transform, name, "", 18, new System.Numerics.Vector2(100, 30));
        tile.Container = new GameObject("Container", root.Transform);
        tile.LevelNumber = Label("LevelNumber");
        tile.PositionLabel = Label("PositionLabel");
        tile.LeaguePosition = Label("LeaguePosition");
        tile.GamesRemaining = Label("GamesRemaining");
        tile.Refresh();
        if (place != null)
        {
            Assert.Equal(place, tile.LeaguePosition.Value);
            Assert.Equal(Localization.GetOrEmpty(StandingsButton.kKnockoutKey), tile.LevelNumber.Value);
            Assert.False(tile.GamesRemaining.GameObject.ActiveSelf);
        }
        else
        {
            Assert.Equal(cup.GetLeagueName(cup.GetUserGroup(), ""), tile.LevelNumber.Value);
            Assert.Equal("0", tile.GamesRemaining.Value);
        }
    }
}
