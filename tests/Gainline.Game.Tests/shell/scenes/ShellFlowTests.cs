/*
 * Drives the real scene flow from the boot scene to the front end, into a stadium and back,
 * including quits, refused transitions, a missing fixture and a stadium without a director. Each
 * test begins with Boot(), which creates the singletons that the rest reaches through Instance;
 * StartLeague() then makes a league active, and PlayActiveMatch() or OnGoPressed starts a
 * transition. Transitions run over many frames, so tests poll a condition with WaitFor before they
 * look at results. Refusals are checked through the collected log as well as through return
 * values.
 */
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.UI;
using Gainline.Game.Tests.Competitions;
using Ovalmark;

namespace Gainline.Game.Tests.Shell;

/// <summary>The start-up chain to the front end, a league match entered from it and the way back, headless.</summary>
public sealed class ShellFlowTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly FlowDriver _flow;
    /// <summary>
    /// Error lines alone, which the refusal tests search; _logged receives these too, along with
    /// everything else.
    /// </summary>
    private readonly List<string> _errors = [];
    private readonly List<string> _logged = [];

    public ShellFlowTests()
    {
        // A fresh store in this host's folder: saves of earlier tests are not this one's.
        Nimbara.PluginInterface.EnsureDestroy();
        _host = new HeadlessHost();
        _flow = new FlowDriver(_host);
        Log.Message += OnLog;
        // Boot() expects exactly one front-end request, so counts left by an earlier test must go
        // first.
        Initialiser.ResetCounts();
        MatchStatistics.Reset();
        MatchMetrics.Reset();
        // Answers each lookup with the caller's fallback, so matches run on default values;
        // Dispose restores the real lookup.
        MatchLoader.KeyValue = static (_, fallback) => fallback;
        ShellScenes.Register();
    }

    private void OnLog(LogLevel level, string text)
    {
        _logged.Add(text);
        if (level == LogLevel.Error) _errors.Add(text);
    }

    public void Dispose()
    {
        Log.Message -= OnLog;
        MatchLoader.KeyValue = Nimbara.Economy.KeyValues.GetKeyValue;
        Nimbara.PluginInterface.EnsureDestroy();
        _host.Dispose();
    }

    /// <summary>
    /// Text for failed assertions: the last 60 log lines, without those containing " = ".
    /// </summary>
    private string Logged => string.Join("; ", _logged.Where(l => !l.Contains(" = ")).TakeLast(60));

    /// <summary>
    /// The scene can be active while the loader is still at work, so both are asked for; a loader
    /// that does not exist yet also counts as not ready.
    /// </summary>
    private static bool FrontEndActive() =>
        SceneManager.GetActiveScene().Name == ShellScenes.kFrontEndSceneName && BetterSceneLoader.Instance is { IsLoading: false };

    /// <summary>
    /// Returns once the front end is active and the loader idle, having checked that the splash is
    /// gone, the loading screen is down and the front end is the loader's one active scene.
    /// </summary>
    private BetterSceneLoader Boot()
    {
        SceneManager.LoadScene(ShellScenes.kBootSceneName);
        bool splashSeen = false;
        Assert.True(_flow.WaitFor(() =>
        {
            // Sampled on every poll and latched with |=, because the splash no longer exists when
            // the wait ends.
            splashSeen |= BetterSceneLoader.Instance?.SplashScreen is { ActiveSelf: true };
            return FrontEndActive();
        }, 1200), Logged);
        var loader = BetterSceneLoader.Instance!;
        Assert.True(splashSeen, "the splash did not cover the first load of the front end");
        Assert.Null(loader.SplashScreen);
        Assert.False(loader.LoadingScreen!.ActiveSelf);
        Assert.Equal(1, Initialiser.FrontEndRequests);
        Assert.NotNull(SceneManager.GetSceneByName(ShellScenes.kSceneLoaderSceneName));
        Assert.Equal([ShellScenes.kFrontEndSceneName], loader.ActiveSceneNames);
        return loader;
    }

    // The squad screen's continue: the active competition's match (the hub's next-match button opens the squad screen first).
    private static void PlayActiveMatch() => GameObject.Find("MenuNavigation")!.GetComponent<TournamentRunner>()!.OnTournamentPlayClicked();

    /// <summary>
    /// Needs Boot() first, for ChampionshipManager.Instance. The user's team, the first eligible
    /// one, is chosen before the season is set up, and the league becomes active only when its
    /// match is prepared.
    /// </summary>
    private static TestLeagueMode StartLeague(TestLeagueDefinition? definition = null)
    {
        definition ??= TestLeagueDefinition.SixClubs(TeamDatabase.LoadFromAssets());
        var league = (TestLeagueMode)definition.CreateChampionship();
        league.SetUserTeamId(definition.EligibleTeams!.Teams[0]!.TeamId);
        league.SetupChampionship();
        league.MatchPrepare();
        ChampionshipManager.Instance!.SetActiveChampionship(league);
        return league;
    }

    [Fact]
    public void BootReachesTheFrontEndAndALeagueMatchGoesThereAndBack()
    {
        var loader = Boot();
        var league = StartLeague();
        var fixture = league.GetUserFixture()!;

        var tip = loader.LoadingScreen!.GetComponent<LoadingTips>()!;
        PlayActiveMatch();
        Assert.True(_flow.WaitFor(() => loader.LoadingScreen.ActiveSelf, 60), Logged);
        Assert.NotEqual("", tip.TipText!.Value);
        Assert.False(GameObject.Find("FrontEndCanvas") != null, "the front end's canvas stayed up over the loading screen");
        var root = RootGenerator.Instance!;
        // A loaded director alone is not enough: an end heard while the loader still works is
        // refused at first and handled later.
        Assert.True(_flow.WaitFor(() => root.CurrentDirector is { Loaded: true } && !loader.IsLoading, 3000), Logged);
        // The objects registered for removal with the match; the count must be back at 0 after the
        // return, or parts of the stadium would stay behind.
        Assert.True(loader.ObjectsToDestroyOnEndGameCount >= 3);
        Assert.NotNull(MatchMetrics.LastStart);
        var director = root.CurrentDirector!;
        var match = director.Match!;

        // Ends the match at once as if it had been played out, which spares the test the playing
        // time.
        director.EndDirector(Director.EndCondition.MatchFinish);
        Assert.True(_flow.WaitFor(FrontEndActive, 3000), Logged);
        Assert.Null(root.CurrentDirector);
        Assert.Equal(0, loader.ObjectsToDestroyOnEndGameCount);
        Assert.False(loader.InStadiumScene);
        // Written as Assert.True because that overload takes a message, so a failure shows the
        // log.
        Assert.True(1 == MatchStatistics.MatchesCompleted, Logged);
        Assert.True(fixture.IsPlayed(), "the user's result did not reach the competition");
        Assert.Equal(MatchMetrics.EndGameState.CompleteNormal, MatchMetrics.LastEnd!.EndType);
        Assert.True(league.Store().ContainsKey("test_league"), "the league was not saved after the match");
        Assert.NotNull(GameObject.Find("FrontEndCanvas/Hub/Play"));
        _ = match;

        // A restart reads the league back as it was saved.
        var again = (TestLeagueMode)league.GetSettings()!.CreateChampionship();
        // Load fills a new championship made from the same settings, so a result missing from the
        // save would show up as Played 0 below.
        Assert.True(again.Load(null));
        int user = league.GetUserTeamId();
        Assert.Equal(league.GetLeague(0)!.FindTeamById(user)!.TablePoints, again.GetLeague(0)!.FindTeamById(user)!.TablePoints);
        Assert.Equal(1, again.GetLeague(0)!.FindTeamById(user)!.Played);
    }

    [Fact]
    public void AQuitAdvancesNothingAndTransitionsAreRefusedUntilTheLoadingScreenIsDown()
    {
        var loader = Boot();
        var league = StartLeague();
        var fixture = league.GetUserFixture()!;
        var flow = SceneLoader.Instance!;

        PlayActiveMatch();
        var root = RootGenerator.Instance!;
        Assert.True(_flow.WaitFor(() => loader.IsLoading, 10), Logged);
        // The first of two guards: the loader itself refuses a second load while its own routine
        // runs. The second, in SceneLoader, is tried further down.
        Assert.False(loader.LoadIntoFrontEnd(ShellScenes.kFrontEndSceneName, 0));
        Assert.Contains("BetterSceneLoader.LoadIntoFrontEnd(frontEndSceneName, exitCode) failed - coroutine is already active!", _errors);
        // The last half second: the loader's routine is done but the loading screen is still up.
        Assert.True(_flow.WaitFor(() => root.CurrentDirector.IsAlive() && loader.IsLoading && loader.InStadiumScene, 3000), Logged);
        _errors.Clear();
        Assert.False(flow.OnGoPressed(new DirectorData(), null));
        Assert.Contains("SceneLoader.OnGoPressed(gameSetup, finishAction) failed - self coroutine or BetterSceneLoader coroutine is already active!", _errors);

        // Also waits for the flow's own routine, so that the quit below is handled directly and
        // not put off.
        Assert.True(_flow.WaitFor(() => root.CurrentDirector is { Loaded: true } && !loader.IsLoading && !flow.IsRunning, 3000), Logged);
        var director = root.CurrentDirector!;
        director.EndDirector(Director.EndCondition.ManualExit);
        Assert.True(_flow.WaitFor(FrontEndActive, 3000), Logged);
        // After a quit the same fixture is still the user's next one and nothing has been saved,
        // so the match can be entered again.
        Assert.False(fixture.IsPlayed());
        Assert.Same(fixture, league.GetUserFixture());
        Assert.Equal(0, MatchStatistics.MatchesCompleted);
        Assert.True(MatchMetrics.LastEnd!.Quit);
        Assert.Equal(MatchMetrics.EndGameState.QuitDuringPeriodOne, MatchMetrics.LastEnd.EndType);
        Assert.Empty(league.Store());
        Assert.Equal(0, loader.ObjectsToDestroyOnEndGameCount);
    }

    [Fact]
    public void WithoutACompetitionPlayMatchSaysNoAndTheFrontEndStays()
    {
        Boot();
        ChampionshipManager.Instance!.SetActiveChampionship(null);
        Assert.False(MatchLoader.Instance!.PlayMatch(null));
        Assert.Contains("No active championship - cannot enter match!", _logged);
        var empty = TestLeagueDefinition.MadeUp(4);
        // The second reason for a refusal: a championship is active, but after PlayToTheEnd() it
        // has no fixture left for the user.
        var league = StartLeague(empty);
        league.PlayToTheEnd();
        Assert.False(MatchLoader.Instance.PlayMatch(null));
        Assert.Contains("No active fixture for the user team - cannot enter match!", _logged);
        // A transition that was started by mistake would need some frames to show itself.
        _host.RunFrames(3);
        Assert.NotNull(GameObject.Find("FrontEndCanvas/Hub/Play"));
        Assert.False(BetterSceneLoader.Instance!.IsLoading);
    }

    [Fact]
    public void AStadiumThatNeverGivesADirectorTimesOutBackToTheFrontEnd()
    {
        var loader = Boot();
        // Shortens the wait for a director so that the timeout falls within the limit of the test.
        loader.DirectorWaitSeconds = 1f;
        var setup = new DirectorData { Match = new MatchData(), SceneOptions = new SceneOptions { StadiumSceneName = "NoSuchStadium" } };
        // The start is accepted even though the stadium scene does not exist; the failure appears
        // only when the wait runs out, as an error and a return to the front end.
        Assert.True(SceneLoader.Instance!.OnGoPressed(setup, null));
        Assert.True(_flow.WaitFor(() => loader.IsLoading, 10));
        Assert.True(_flow.WaitFor(FrontEndActive, 600), Logged);
        Assert.Contains(_errors, e => e.Contains("waiting for the director and the crowd", StringComparison.Ordinal));
        Assert.Equal([ShellScenes.kFrontEndSceneName], loader.ActiveSceneNames);
        Assert.False(loader.InStadiumScene);
        Assert.NotNull(GameObject.Find("FrontEndCanvas/Hub/Play"));
    }

    [Fact]
    public void AnEndHeardWhileATransitionRunsIsProcessedOnceItHasFinished()
    {
        var loader = Boot();
        var league = StartLeague();
        var fixture = league.GetUserFixture()!;
        var flow = SceneLoader.Instance!;
        PlayActiveMatch();
        var root = RootGenerator.Instance!;
        // Picks the moment when the director already exists in the stadium but the loader has not
        // finished.
        Assert.True(_flow.WaitFor(() => root.CurrentDirector.IsAlive() && loader.IsLoading && loader.InStadiumScene, 3000), Logged);
        // The call logs a refusal, yet the end is kept: the fixture is unplayed right after it and
        // played once the transition is over. The final count of 1 shows that it was processed a
        // single time.
        flow.OnGameDirectorEnded(Director.EndCondition.MatchFinish);
        Assert.Contains("SceneLoader.OnGameDirectorEnded(endCondition) failed - self coroutine or BetterSceneLoader coroutine is already active!", _errors);
        Assert.False(fixture.IsPlayed());
        Assert.True(_flow.WaitFor(() => fixture.IsPlayed() && FrontEndActive(), 3000), Logged);
        Assert.Equal(1, MatchStatistics.MatchesCompleted);
    }

    [Fact]
    public void ThePadsAOnTheFocusedPlayOpensTheSquadScreen()
    {
        Boot();
        StartLeague();
        Assert.Null(GameObject.Find("FrontEndCanvas/Hub/Play/NonTouch_Highlight"));
        // Makes the interface behave as on a device without touch, which gives Play its focus and
        // highlight. The override is static, so the finally block clears it even when an assertion
        // fails.
        NonTouchHelper.s_nonTouchOverride = true;
        try
        {
            _host.RunFrames(2);
            Assert.Equal("Play", EventSystem.Current?.CurrentSelectedGameObject?.Name);
            Assert.NotNull(GameObject.Find("FrontEndCanvas/Hub/Play/NonTouch_Highlight"));
            // The first press starts the franchise league; once it is set up for its season, the next opens the squad screen.
            var runner = GameObject.Find("MenuNavigation")!.GetComponent<TournamentRunner>()!;
            int pad = _host.Input.AddGamepad("Pad");
            _flow.PadButton(pad, 0);
            Assert.True(_flow.WaitFor(() => runner.GetLeague() != null, 10), "the first press did not start the franchise league");
            var league = runner.GetLeague()!;
            // A league may open on a stage without a match, where a press on Play would advance
            // the stage and not open the squad screen; the hub's own handler moves past it first.
            if (league.IsNonMatchStage()) GameObject.Find("FrontEndCanvas/Hub")!.GetComponent<FranchiseHub>()!.OnNextMatchButtonPressed();
            Assert.False(league.IsNonMatchStage());
            _host.RunFrames(2);
            _flow.PadButton(pad, 0);
            Assert.True(_flow.WaitFor(() => GameObject.Find("FrontEndCanvas/TeamManagement") is { ActiveInHierarchy: true }, 120),
                "popup " + MenuNavigation.Instance?.GetCurrentPopupName() + "; " + Logged);
            Assert.Equal(MenuNavigation.FlowType.PreMatch, MenuNavigation.Flow);
        }
        finally { NonTouchHelper.s_nonTouchOverride = null; }
    }
}
