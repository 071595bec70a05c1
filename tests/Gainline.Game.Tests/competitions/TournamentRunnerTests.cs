/*
 * Exercises TournamentRunner with a live ChampionshipManager and FranchiseTeamManager, reading the
 * results back from the cloud store. A test first arranges the saves, the tutorial events and the
 * active championship, and then calls Runner(), because enabling the runner's object is what makes
 * it pick up the modes. Stepping the host afterwards gives the runner the frames in which it
 * starts the tutorial or the league. The energy tests borrow the same Runner() helper but keep it
 * inactive and call its methods directly, watching the energy balance.
 */
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Game.Tests.Economy;
using Nimbara.Cloud;
using Ovalmark;

namespace Gainline.Game.Tests.Competitions;

/// <summary>The front end's tournament runner over the real store: the first run, loading the modes, starting and quitting.</summary>
public sealed class TournamentRunnerTests : IDisposable
{
    /// <summary>
    /// Loaded once, on first use, and shared by the tests of both classes, so the runner and
    /// Definition&lt;T&gt;() work from the same definition objects.
    /// </summary>
    private static readonly Lazy<ChampionshipDefinitions> s_definitions = new(() => ChampionshipDefinitions.LoadFromAssets(TeamDatabase.LoadFromAssets()));

    private readonly CloudStoreHost _store;
    private readonly ChampionshipManager _manager;
    private readonly FranchiseTeamManager _franchises;

    /// <summary>
    /// xunit makes a new instance of the class for each test, so no test sees the managers or the
    /// store host set up by another.
    /// </summary>
    public TournamentRunnerTests()
    {
        _store = new CloudStoreHost();
        _manager = new GameObject("ChampionshipManager").AddComponent<ChampionshipManager>();
        _franchises = new GameObject("FranchiseTeamManager").AddComponent<FranchiseTeamManager>();
    }

    public void Dispose() => _store.Dispose();

    /// <summary>
    /// The holder is switched off before the component is added, so the definitions are in place
    /// before the runner is first enabled. With active set to false the runner is not enabled here,
    /// and a test reaches it by direct calls.
    /// </summary>
    internal static TournamentRunner Runner(bool active = true)
    {
        var holder = new GameObject("Runner");
        holder.SetActive(false);
        var runner = holder.AddComponent<TournamentRunner>();
        runner.UseDefinitions(s_definitions.Value);
        holder.SetActive(active);
        return runner;
    }

    /// <summary>
    /// Fails the test, rather than returning null, when the name is not found or belongs to another
    /// kind of definition.
    /// </summary>
    private static T Definition<T>(string name) where T : ChampionshipData => Assert.IsAssignableFrom<T>(s_definitions.Value.Find(name));

    /// <summary>
    /// The check before Save shows that starting a league does not write it, so the save comes from
    /// this call. The returned object is the one in memory, which lets tests tell it from a copy
    /// loaded out of the store.
    /// </summary>
    private static EnglishLeague SavedEnglishLeague()
    {
        var league = ModeFixture.Started<EnglishLeague>(Definition<EnglishLeagueDefinition>("english-league"), ChampConstants.kTeamIdRandom, 4);
        Assert.False(league.FileExists(null));
        Assert.True(league.Save(null));
        return league;
    }

    /// <summary>
    /// The events go onto the manager's live franchise and into its save. Which of them are present
    /// decides how far the runner goes: match played alone leaves it waiting, match played and
    /// franchise created let it start the league.
    /// </summary>
    private DerirIvav.Franchise FranchiseWith(params string[] events)
    {
        var franchise = _franchises.GetFranchise();
        foreach (string name in events) franchise.Tutorials.AddEvent(name);
        Assert.True(franchise.Save(null));
        return franchise;
    }

    /// <summary>
    /// Without a MatchLoader the runner still counts as initialized after one frame, but no
    /// championship becomes active.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_run_makes_the_tutorial_set_up_saved_and_active_and_is_done_in_that_frame(bool matchLoader)
    {
        if (matchLoader) new GameObject("MatchLoader").AddComponent<MatchLoader>();
        var runner = Runner();
        _store.Host.Step();
        Assert.True(runner.Initialized);
        if (!matchLoader)
        {
            Assert.Null(_manager.GetActiveChampionship());
            return;
        }
        var tutorial = Assert.IsType<TutorialChampionship>(_manager.GetActiveChampionship());
        Assert.NotNull(tutorial.GetUserFixture());
        Assert.NotNull(CloudStoreHost.Stored("tutorial_championship"));
        // Further frames must not run the first-run step again, which would replace the tutorial
        // with a new object.
        _store.Host.RunFrames(5);
        Assert.Same(tutorial, _manager.GetActiveChampionship());
    }

    [Fact]
    public void After_the_tutorial_match_the_league_waits_for_the_club_then_starts_and_is_made_active()
    {
        var tutorial = Definition<TutorialDefinition>("tutorial").CreateChampionship();
        tutorial.SetDefaults();
        tutorial.SetupChampionship();
        _manager.SetActiveChampionship(tutorial);
        // The match is logged as played but the club is not yet created, the state in which the
        // runner has to wait.
        FranchiseWith(TutorialConstants.kMatchPlayed);
        var runner = Runner();
        new GameObject("Nav").AddComponent<MenuNavigation>();
        _store.Host.RunFrames(10);
        Assert.Same(tutorial, _manager.GetActiveChampionship());
        Assert.Null(runner.GetLeague());
        Assert.False(runner.Initialized);

        // This one event ends the wait: the very next frame creates the league, makes it active,
        // saves it and sets Initialized.
        _franchises.GetFranchise().Tutorials.AddEvent(TutorialConstants.kFranchiseCreated);
        _store.Host.Step();
        var league = Assert.IsType<FranchiseLeague>(_manager.GetActiveChampionship());
        Assert.Same(league, runner.GetLeague());
        Assert.True(runner.Initialized);
        Assert.Equal(FranchiseTeamManager.kFranchiseTeamId, league.GetUserTeamId());
        Assert.NotNull(league.GetUserFixture());
        Assert.NotNull(CloudStoreHost.Stored("franchise_league"));
    }

    [Fact]
    public void Enabling_keeps_the_active_english_league_and_drops_every_copy_it_does_not_keep()
    {
        var league = SavedEnglishLeague();
        _manager.SetActiveChampionship(league);
        FranchiseWith(TutorialConstants.kMatchPlayed, TutorialConstants.kFranchiseCreated);
        // Counted after the league and the franchise exist but before the runner does, so an equal
        // count later means the runner left no extra listener behind.
        int listeners = NimbaraCloudController.ReloadListenerCount;
        var runner = Runner();
        Assert.Same(league, runner.GetEnglishLeague());
        Assert.Null(runner.GetAustralianLeague());
        Assert.Null(runner.GetWorldCup());
        // The loaded copy of the active league and every mode without a save stop hearing reloads.
        Assert.Equal(listeners, NimbaraCloudController.ReloadListenerCount);
        // Goes through the enable path a second time and then reloads explicitly. Neither may swap
        // the active league for a loaded copy or add to the listener count.
        runner.GameObject.SetActive(false);
        runner.GameObject.SetActive(true);
        runner.ClearAndReloadChampionships();
        Assert.Same(league, runner.GetEnglishLeague());
        Assert.Equal(listeners, NimbaraCloudController.ReloadListenerCount);
    }

    [Fact]
    public void A_six_nations_save_is_never_loaded_and_quitting_deletes_the_active_mode()
    {
        // Puts a real six nations save in the store, so that the final check can show that
        // quitting another mode leaves it alone.
        var six = ModeFixture.Started<SixNations>(Definition<SixNationsDefinition>("six-nations"), ChampConstants.kTeamIdRandom, 2);
        Assert.False(six.FileExists(null));
        Assert.True(six.Save(null));
        var league = SavedEnglishLeague();
        _manager.SetActiveChampionship(league);
        var runner = Runner();
        Assert.Same(league, runner.GetEnglishLeague());

        runner.OnQuitClick();
        // A deleted save is still an entry in the store, holding the single byte 0, so a null
        // check would not show the deletion.
        Assert.Equal([0], CloudStoreHost.Stored("english_league"));
        Assert.Null(_manager.GetActiveChampionship());
        Assert.Null(runner.GetEnglishLeague());
        // Nothing active: a second quit does nothing.
        runner.OnQuitClick();
        Assert.NotNull(CloudStoreHost.Stored("six_nations"));
    }

    [Fact]
    public void Without_a_team_selection_menu_a_mode_starts_at_once_with_team_1_or_else_a_team_of_its_own()
    {
        // With both events logged the runner has nothing to wait for, and one frame takes it to a
        // started franchise league.
        FranchiseWith(TutorialConstants.kMatchPlayed, TutorialConstants.kFranchiseCreated);
        new GameObject("Nav").AddComponent<MenuNavigation>();
        var runner = Runner();
        _store.Host.Step();
        var league = Assert.IsType<FranchiseLeague>(_manager.GetActiveChampionship());
        Assert.True(league.HasChampionshipStarted());

        // Team 1 is no English club: the league draws one of its own instead.
        runner.OnStartEnglishLeagueClicked();
        var english = Assert.IsType<EnglishLeague>(_manager.GetActiveChampionship());
        Assert.Same(english, runner.GetEnglishLeague());
        // Looks the user's team up among the English definition's own clubs; null here would mean
        // a team from outside the league was kept.
        Assert.NotNull(Definition<EnglishLeagueDefinition>("english-league").GetEligibleTeamById(english.GetUserTeamId()));
        Assert.NotNull(english.GetUserFixture());
        Assert.NotNull(CloudStoreHost.Stored("english_league"));
    }

    [Fact]
    public void The_shortcut_results_hand_one_point_results_to_the_users_fixture_and_advance()
    {
        var league = SavedEnglishLeague();
        _manager.SetActiveChampionship(league);
        var runner = Runner();
        // The live table row of the user's team, so its counters can be read again after each
        // shortcut without another lookup.
        var row = league.GetLeague(0)!.FindTeamById(league.GetUserTeamId())!;

        runner.OnLoseClicked();
        Assert.Equal((0, 0, 1), (row.Wins, row.Draws, row.Loss));
        // Scene 3 gives the user a draw, taking the row from (0, 0, 1) to (0, 1, 1).
        runner.OnSceneLoadedEvent(3);
        Assert.Equal((0, 1, 1), (row.Wins, row.Draws, row.Loss));
        // Read before the click, because the click advances to the next fixture. A home win is the
        // user's win when he is at home, giving (1, 1, 1), and otherwise his second loss, giving
        // (0, 1, 2).
        bool userHome = league.GetUserFixture()!.IsMatchFirstTeamYours();
        runner.OnHomeWinClicked();
        Assert.Equal(userHome ? (1, 1, 1) : (0, 1, 2), (row.Wins, row.Draws, row.Loss));
        // A win without a result: the round completes and the user's fixture is simulated.
        int played = row.Played;
        // The simulated score can go either way, so the check is on matches played and not on wins
        // or losses.
        runner.OnSceneLoadedEvent(1);
        Assert.Equal(played + 1, row.Played);
        // Scene 7 does not advance the tournament: the count stays where scene 1 left it.
        runner.OnSceneLoadedEvent(7);
        Assert.Equal(played + 1, row.Played);
    }

    [Fact]
    public void Selecting_a_saved_tournament_that_has_started_keeps_its_progress()
    {
        var league = SavedEnglishLeague();
        league.GetUserFixture()!.SetYourMatchResult(ModeFixture.UserScores(2));
        _manager.SetActiveChampionship(league);
        // Completing the round also brings the store up to date, which is why the copy loaded
        // below has one match played.
        _manager.AdvanceTournament();
        int user = league.GetUserTeamId();
        var runner = Runner(active: false);

        // The runner was never enabled, so the league must come from its save at this call;
        // NotSame proves it is a loaded copy and not the active object.
        runner.SetTournamentSelected(Definition<EnglishLeagueDefinition>("english-league"));
        var selected = Assert.IsType<EnglishLeague>(_manager.GetActiveChampionship());
        Assert.NotSame(league, selected);
        Assert.Equal(user, selected.GetUserTeamId());
        Assert.Equal(1, selected.GetLeague(0)!.FindTeamById(user)!.Played);

        // There is no Australian save, so the mode is a fresh one. It may not be both started and
        // holding a user fixture; either one missing is enough.
        runner.SetTournamentSelected(Definition<AustralianLeagueDefinition>("australian-league"));
        Assert.False(_manager.GetActiveChampionship()!.HasChampionshipStarted() && _manager.GetActiveChampionship()!.GetUserFixture() != null);
    }
}

/// <summary>The runner's energy check and charge over the economy's real energy currency.</summary>
public sealed class TournamentRunnerEnergyTests
{
    [Fact]
    public void A_match_is_charged_only_when_it_really_starts()
    {
        // The balance to follow is 3 at the start, 3 after the refused start, 0 after the real one
        // and 0 after the repeated one.
        using var economy = new EconomyFixture();
        var manager = new GameObject("ChampionshipManager").AddComponent<ChampionshipManager>();
        var runner = TournamentRunnerTests.Runner(active: false);
        new GameObject("MatchLoader").AddComponent<MatchLoader>();

        // No active fixture: the loader says no and nothing is charged.
        runner.GoIntoGame();
        Assert.Equal(3, economy.Energy.CurrentBalance);

        var definition = TestLeagueDefinition.SixClubs(TeamDatabase.LoadFromAssets());
        var league = (TestLeagueMode)definition.CreateChampionship();
        // The user's team is set before the set-up, and the round is prepared before the league
        // becomes active, so the loader finds a fixture to start.
        league.SetUserTeamId(definition.EligibleTeams!.Teams[0]!.TeamId);
        league.SetupChampionship();
        league.MatchPrepare();
        manager.SetActiveChampionship(league);
        // Three units are enough for one match, and starting it takes all three.
        Assert.True(runner.CheckEnergy());
        runner.OnTournamentPlayClicked();
        Assert.Equal(0, economy.Energy.CurrentBalance);
        // A load already running: no second charge, and no energy left for another.
        runner.GoIntoGame();
        Assert.Equal(0, economy.Energy.CurrentBalance);
        Assert.False(runner.CheckEnergy());
    }
}
