/*
 * Tests the hub's next-match tile, the links between the hub's buttons and the team tile's route
 * into the club editor. The tile tests build a bare PlayButton by hand, make a real competition
 * active in the ChampionshipManager, play or rearrange it, then call Refresh and compare the
 * labels with localised terms. Refresh has to follow each change, because the assertions read what
 * it last wrote. The grid and editor tests use a FrontEndRig with the hub scene instead, and find
 * their widgets by path.
 */
using System.Numerics;
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.UI;
using Gainline.Game.Tests.Competitions;

namespace Gainline.Game.Tests.FrontEnd;

/// <summary>The hub's next-match tile over real modes: the next match, a season's end and a tournament's end.</summary>
public sealed class HubTileTests : IDisposable
{
    /// <summary>
    /// A field initialiser runs before the constructor body, so this host already exists when the
    /// managers below are created as game objects.
    /// </summary>
    private readonly CloudStoreHost _store = new();
    private readonly ChampionshipManager _manager;

    /// <summary>
    /// The language is fixed first because expected texts are looked up through Term in whichever
    /// language is current. Both managers are then created for each test, since xUnit builds a new
    /// instance of the class per case, and no competition is active until a test sets one.
    /// </summary>
    public HubTileTests()
    {
        Localization.SetLanguage("en");
        _manager = new GameObject("ChampionshipManager").AddComponent<ChampionshipManager>();
        new GameObject("FranchiseTeamManager").AddComponent<FranchiseTeamManager>();
    }

    public void Dispose() => _store.Dispose();

    private static Text Label(Transform parent, string name) => UIBuild.Label(parent, name, "", 18, new Vector2(100, 30));

    /// <summary>
    /// Builds the least a PlayButton needs to refresh: two containers for the two layouts, their
    /// labels and radials, and the action label, which sits on the root and so belongs to neither
    /// layout. Refresh is not called here, so a test can still alter the mode first.
    /// TournamentRunner is left unset, and the franchise test fills it in.
    /// </summary>
    private static PlayButton Tile(HubButton.ChampionshipType mode = HubButton.ChampionshipType.Franchise)
    {
        var root = new GameObject("Tile");
        var tile = root.AddComponent<PlayButton>();
        tile.GameMode = mode;
        tile.NextMatchContainer = new GameObject("NextMatchContainer", root.Transform);
        tile.EndOfSeasonContainer = new GameObject("EndOfSeasonContainer", root.Transform);
        var next = tile.NextMatchContainer.Transform;
        tile.HomeTeamName = Label(next, "HomeTeamName");
        tile.AwayTeamName = Label(next, "AwayTeamName");
        tile.HomeTeamOverall = Label(next, "HomeTeamOverall");
        tile.AwayTeamOverall = Label(next, "AwayTeamOverall");
        tile.MatchNumber = Label(next, "MatchNumber");
        tile.HomeTeamOverallRadial = UIBuild.Image(next, "HomeTeamOverallRadial", Gainline.Engine.Rendering.Color.White, new Vector2(40, 40));
        tile.AwayTeamOverallRadial = UIBuild.Image(next, "AwayTeamOverallRadial", Gainline.Engine.Rendering.Color.White, new Vector2(40, 40));
        tile.Header = Label(tile.EndOfSeasonContainer.Transform, "Header");
        tile.Message = Label(tile.EndOfSeasonContainer.Transform, "Message");
        tile.ButtonAction = Label(root.Transform, "ButtonAction");
        return tile;
    }

    private static string Term(string key) => Localization.GetOrEmpty(key);

    /// <summary>
    /// Plays rounds until the mode reports its end, with the user losing the first few. With losses
    /// at 1, round 0 is conceded by 3 and later rounds are won by 3. The limit of 100 rounds stops
    /// a mode that never ends from hanging the run, and the closing assertion turns that case into
    /// a failure.
    /// </summary>
    private static void PlayToTheEnd(ChampionshipBase mode, int losses = 0)
    {
        for (int round = 0; !mode.HasChampionshipEnded() && round < 100; round++)
        {
            mode.MatchPrepare();
            // The fixture may be null in a round where the user has no match; the round is then
            // completed without a user result.
            mode.GetUserFixture()?.SetYourMatchResult(round < losses ? ModeFixture.UserConcedes(3) : ModeFixture.UserScores(3));
            mode.OnRoundComplete();
        }
        Assert.True(mode.HasChampionshipEnded());
    }

    // Table points that sort the user's row into the place, every other row kept in its order.
    private static void PlaceUser(ChampionshipBase mode, int place)
    {
        // The place counts from zero. The other rows get 1000, 990, 980 and so on, and the user
        // gets a value halfway between two of them: place 2 gives 1000 - 20 + 5 = 985, below two
        // rows and above the third, while place 0 gives 1005, above them all.
        var table = mode.GetLeague(0)!;
        var user = table.FindTeamById(mode.GetUserTeamId())!;
        int k = 0;
        // ToList reads the whole order before any points are written, so the numbering follows the
        // table as it stood. The counter moves only for rows other than the user's, which keeps
        // the steps of 10 free of gaps.
        foreach (var row in Enumerable.Range(0, table.GetNumberOfRows()).Select(table.GetRow).OfType<LeagueTeam>().ToList())
            if (!ReferenceEquals(row, user)) row.TablePoints = 1000 - 10 * k++;
        user.TablePoints = 1000 - 10 * place + 5;
    }

    /// <summary>
    /// The two halves are needed together: 72.5 giving 72 rules out rounding halves up, and 73.5
    /// giving 74 rules out cutting the fraction off.
    /// </summary>
    [Theory]
    [InlineData(72.5f, 72)]
    [InlineData(73.5f, 74)]
    [InlineData(73.49f, 73)]
    public void Ratings_round_to_the_nearest_whole_number_with_halves_to_even(float overall, int shown) =>
        Assert.Equal(shown, PlayButton.RoundRating(overall));

    /// <summary>
    /// Positions 4 and 7 share a term because a place beyond the last message is held at the last
    /// one. A negative position gives null, not the winners' message.
    /// </summary>
    [Theory]
    [InlineData(-1, null)]
    [InlineData(0, "HUB/TournamentWinnersMessage")]
    [InlineData(2, "HUB/TournamentEndedSF")]
    [InlineData(4, "HUB/TournamentEndedGroup")]
    [InlineData(7, "HUB/TournamentEndedGroup")]
    public void A_cup_place_past_the_messages_shows_the_last_and_one_before_them_none(int position, string? term) =>
        Assert.Equal(term, PlayButton.EndedCupTerm(position));

    [Fact]
    public void A_competition_that_has_not_started_hides_both_layouts_and_a_league_counts_its_games()
    {
        // No competition has been made active at this point, so the first refresh has nothing to
        // show and must hide both containers.
        var tile = Tile();
        tile.Refresh();
        Assert.False(tile.NextMatchContainer!.ActiveSelf);
        Assert.False(tile.EndOfSeasonContainer!.ActiveSelf);

        var league = ModeFixture.Started<EnglishLeague>(ModeFixture.Definition<EnglishLeagueDefinition>("english-league"), ChampConstants.kTeamIdRandom, 5);
        _manager.SetActiveChampionship(league);
        tile.Refresh();
        Assert.True(tile.NextMatchContainer.ActiveSelf);
        var fixture = league.GetUserFixture()!;
        Assert.Equal(league.GetTeamName(fixture.HomeTeamId), tile.HomeTeamName!.Value);
        Assert.Equal(league.GetTeamName(fixture.AwayTeamId), tile.AwayTeamName!.Value);
        Assert.Equal(Term("HUB/NextGame_GameNum").Replace("{NUM}", "1"), tile.MatchNumber!.Value);
        int home = int.Parse(tile.HomeTeamOverall!.Value);
        Assert.True(home > 0);
        // The radial is filled by the rating as a share of 100, so a shown rating of 73 means a
        // fill of 0.73, compared to three decimals.
        Assert.Equal(home / 100f, tile.HomeTeamOverallRadial!.FillAmount, 3);

        // The result is set before the tournament advances, as the round needs the user's score.
        // The same tile then has to move from game 1 to game 2 on its next refresh.
        fixture.SetYourMatchResult(ModeFixture.UserScores(1));
        _manager.AdvanceTournament();
        tile.Refresh();
        Assert.Equal(Term("HUB/NextGame_GameNum").Replace("{NUM}", "2"), tile.MatchNumber.Value);
    }

    /// <summary>
    /// A place of -1 stands for the first row outside the reward places. Places count from zero, so
    /// with N reward places the rewarded rows are 0 to N - 1 and the user is put at row N.
    /// </summary>
    [Theory]
    [InlineData(2, "HUB/TournamentTopXMessage", "HUB/TournamentTopXHeader")]
    [InlineData(-1, "HUB/TournamentLosersGenericMessage", "HUB/TournamentLosersGenericHeader")]
    [InlineData(0, "HUB/TournamentWinnersMessage", "HUB/TournamentWinnerHeader")]
    public void An_ended_club_league_says_how_the_user_placed_against_its_reward_places(int place, string message, string header)
    {
        var league = ModeFixture.Started<EnglishLeague>(ModeFixture.Definition<EnglishLeagueDefinition>("english-league"), ChampConstants.kTeamIdRandom, 6);
        _manager.SetActiveChampionship(league);
        PlayToTheEnd(league);
        int places = league.GetEndRewardPositions();
        // The points are rearranged only after the last round, since rounds played later would add
        // to them and could move the user again.
        PlaceUser(league, place < 0 ? places : place);
        var tile = Tile();
        tile.Refresh();
        Assert.True(tile.EndOfSeasonContainer!.ActiveSelf);
        string x = places.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(Term(message).Replace("{X}", x), tile.Message!.Value);
        Assert.Equal(Term(header).Replace("{X}", x), tile.Header!.Value);
        Assert.Equal("", tile.MatchNumber!.Value);
        Assert.Equal(Term("HUB/TournamentEnd_Message").ToUpperInvariant(), tile.ButtonAction!.Value);
    }

    /// <summary>
    /// The user is put on top of the table in both cases, so the number of defeats is all that
    /// differs: none gives the grand slam message, one gives the plain winner's message.
    /// </summary>
    [Theory]
    [InlineData(0, "HUB/SixNationsGrandSlamWinMessage")]
    [InlineData(1, "HUB/SixNationsWinMessage")]
    public void A_six_nations_won_with_every_match_is_a_grand_slam(int losses, string message)
    {
        var six = ModeFixture.Started<SixNations>(ModeFixture.Definition<SixNationsDefinition>("six-nations"), ChampConstants.kTeamIdRandom, 7);
        _manager.SetActiveChampionship(six);
        PlayToTheEnd(six, losses);
        PlaceUser(six, 0);
        var tile = Tile();
        tile.Refresh();
        Assert.Equal(Term(message), tile.Message!.Value);
        Assert.Equal(Term("HUB/TournamentEnded"), tile.Header!.Value);
    }

    [Fact]
    public void A_franchise_season_end_says_champions_promotion_or_neither_by_the_users_place()
    {
        new GameObject("Nav").AddComponent<MenuNavigation>();
        var franchise = FranchiseTeamManager.Instance!.GetFranchise();
        // Both tutorial events are recorded and saved before the runner is made and the host
        // steps. The test relies on the active championship being a FranchiseLeague after that
        // step, and asserts it.
        franchise.Tutorials.AddEvent(TutorialConstants.kMatchPlayed);
        franchise.Tutorials.AddEvent(TutorialConstants.kFranchiseCreated);
        Assert.True(franchise.Save(null));
        var runner = TournamentRunnerTests.Runner();
        _store.Host.Step();
        var league = Assert.IsType<FranchiseLeague>(_manager.GetActiveChampionship());
        // Each click plays on with a win until the season has ended. The limit of 40 keeps a stuck
        // season from looping for ever, and the next assertion reports it.
        for (int i = 0; i < 40 && league.GetCurrentRoundType() != RugbyChampionshipBase.RoundType.SeasonEnded; i++) runner.OnWinClicked();
        Assert.Equal(RugbyChampionshipBase.RoundType.SeasonEnded, league.GetCurrentRoundType());
        var tile = Tile();
        tile.TournamentRunner = runner;
        var row = league.GetUserLeagueTeam()!;
        // The message names the level after the current one, so a display level of 3 would be
        // shown as 4.
        string level = (league.SaveData.DisplayLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var (place, key) in new[] { (0, "HUB/NextGame_Message_Champs"), (1, "HUB/NextGame_Message_Promotion"), (4, "HUB/NextGame_Message_NoPromotion") })
        {
            // The row's position is written directly and the table is not sorted again, so one
            // finished season serves all three cases: place 0 is champion, 1 is promoted and 4 is
            // neither.
            row.Position = place;
            tile.Refresh();
            Assert.True(tile.EndOfSeasonContainer!.ActiveSelf);
            Assert.Equal(Term(key).Replace("{NUM}", level), tile.Message!.Value);
            Assert.Equal(Term("HUB/NextGame_StartNextSeason"), tile.ButtonAction!.Value);
        }
    }
}

/// <summary>The hub's tiles and buttons as one grid for arrows, D-pad and stick.</summary>
public sealed class HubGridTests
{
    [Fact]
    public void Every_tile_and_button_of_the_hub_is_reached_by_arrows_from_play_and_back()
    {
        using var rig = new FrontEndRig(hubScene: true);
        var hub = GameObject.Find("FrontEndCanvas/Hub")!;
        var all = hub.GetComponentsInChildren<Button>().Select(b => (Selectable)b).ToHashSet();
        var play = GameObject.Find("FrontEndCanvas/Hub/Play")!.GetComponent<Button>()!;
        // A breadth-first walk starts at Play and follows the four direction links. A widget is
        // queued only when it is first added to the seen set, so links that lead round in a circle
        // do not keep the walk going.
        var seen = new HashSet<Selectable> { play };
        var queue = new Queue<Selectable>([play]);
        while (queue.TryDequeue(out var at))
            foreach (var next in new[] { at.FindSelectableOnLeft(), at.FindSelectableOnRight(), at.FindSelectableOnUp(), at.FindSelectableOnDown() })
                if (next != null && seen.Add(next)) queue.Enqueue(next);
        // The check is for a subset, not equality, as the walk may also pass through selectables
        // that are not buttons of the hub. A failure lists the names that were missed.
        Assert.True(all.IsSubsetOf(seen), "not reached: " + string.Join(", ", all.Except(seen).Select(s => s.Name)));
        // Fourteen tiles and buttons (the scores button, the store, arena, free rewards, goals and online tiles among
        // them), and the four reward-pack slots.
        Assert.Equal(18, all.Count);
        var right = play.FindSelectableOnRight();
        Assert.NotNull(right);
        // The standings tile sits over Play: the tile to Play's right leads back to the left column.
        var standings = GameObject.Find("FrontEndCanvas/Hub/Standings")!.GetComponent<Button>()!;
        Assert.Contains(right!.FindSelectableOnLeft(), new Selectable[] { play, standings });
        Assert.Same(standings, play.FindSelectableOnUp());
    }
}

/// <summary>The club editor reopened from the hub's team tile.</summary>
public sealed class TeamTileTests
{
    [Fact]
    public void The_team_tile_opens_the_editor_and_a_confirmed_name_comes_back_to_the_hub()
    {
        using var rig = new FrontEndRig(hubScene: true);
        rig.Flow.Press("FrontEndCanvas/Hub/Team");
        rig.WaitForTransition();
        Assert.True(FrontEndRig.Showing("FrontEndCanvas/EditTeamInfo"));
        var name = GameObject.Find("FrontEndCanvas/EditTeamInfo/Panel/NameRow/Name")!.GetComponent<InputField>()!;
        var confirm = GameObject.Find("FrontEndCanvas/EditTeamInfo/Confirm")!.GetComponent<Button>()!;
        // An empty name has to disable Confirm, and typing one has to enable it again without
        // reopening the editor.
        name.Text = "";
        Assert.False(confirm.Interactable);
        name.Text = "Harbour Town";
        Assert.True(confirm.Interactable);
        rig.Flow.Press("FrontEndCanvas/EditTeamInfo/Confirm");
        rig.WaitForTransition();
        Assert.True(FrontEndRig.Showing("FrontEndCanvas/Hub"));
        var info = FranchiseTeamManager.Instance!.GetFranchise().TeamInfo;
        // No abbreviation is typed in this test; the expected one is the first three letters of
        // the name in capitals, so Harbour Town gives HAR.
        Assert.Equal(("Harbour Town", "HAR"), (info.TeamName, info.Abbreviation));
        // The franchise data is checked at once, but the tile's label only after 1.2 seconds of
        // frames, so the hub may take that long to show the new name.
        rig.Host.RunSeconds(1.2f);
        Assert.Equal("Harbour Town", GameObject.Find("FrontEndCanvas/Hub/Team/TeamName")!.GetComponent<Text>()!.Value);
    }
}
