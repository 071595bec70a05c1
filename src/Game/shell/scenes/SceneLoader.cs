/*
 * Runs one scene transition at a time: into a match, into the dummy game, or back to the front
 * end. Each public entry refuses to start while _loadCoroutine is set or BetterSceneLoader is
 * loading, then starts a coroutine that asks that loader for the scenes, waits until it stops
 * loading and clears the field. After a match load, GameTransition hooks OnGameDirectorEnded to
 * the director; when that fires, ProcessEndedMatch records the result and starts TransitionBack.
 * The static exit events reach the same coroutines for callers that hold no reference, but skip
 * the match processing.
 */
using System.Collections;
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Nimbara.Social;

namespace Ovalmark;

/// <summary>
/// The scene flow above the better loader: starts the game transition for a prepared match, binds the stadium's
/// dressing to it, processes the result when the presentation ends and takes the user back to the front end.
/// </summary>
public sealed class SceneLoader : Component
{
    public sealed class ChangeSceneEvent : GameEvent<int>;

    public const int kDifficultyWCGroup = MatchEntryRules.kDifficultyWCGroup;
    public const int kDifficultyWCKnockout = MatchEntryRules.kDifficultyWCKnockout;
    public static readonly string[] kDummyGameScenes = ["DummyGame", "InGameMenus"];

    public List<string> DayStadiums = [];
    public List<string> NightStadiums = [];
    public List<StadiumWeatherProfile> WeatherProfiles = [];
    public float DebugNotificationTime;
    public int FadedControlsAboveMatchesCompleted = 3;
    public float FadeOutAlphaPlus = 0.3f;

    /// <summary>
    /// The events are static and outlive the component, so OnDestroy has to take its handlers off
    /// again.
    /// </summary>
    public static ChangeSceneEvent ExitGameSceneEvent { get; private set; } = new();
    public static ChangeSceneEvent EnterGameSceneEvent { get; private set; } = new();
    public static ChangeSceneEvent ExitMenuSceneEvent { get; private set; } = new();
    public static ChangeSceneEvent EnterMenuSceneEvent { get; private set; } = new();

    private static SceneLoader? s_instance;
    private Coroutine? _loadCoroutine;
    private bool _listenersRegistered;
    /// <summary>
    /// The director that currently holds our end handler, or null; StopListening needs it to remove
    /// the handler from the right object.
    /// </summary>
    private Director? _listenedDirector;
    /// <summary>
    /// An end that arrived during a transition; null means that nothing is waiting and that no
    /// ProcessWhenIdle is pending.
    /// </summary>
    private Director.EndCondition? _deferredEnd;

    public static SceneLoader? Instance => s_instance.IsAlive() ? s_instance : null;
    /// <summary>
    /// Covers only this component's own coroutine; a load started directly on BetterSceneLoader
    /// shows up in LoaderBusy instead.
    /// </summary>
    public bool IsRunning => _loadCoroutine != null;

    /// <summary>
    /// False also when there is no loader at all, so each transition checks for a missing loader
    /// itself.
    /// </summary>
    private static bool LoaderBusy => BetterSceneLoader.Instance is { IsLoading: true };

    protected override void Start()
    {
        // A second loader destroys itself before it registers anything; otherwise each exit event
        // would be handled twice.
        if (Instance is { } first && !ReferenceEquals(first, this))
        {
            Destroy(GameObject);
            return;
        }
        s_instance = this;
        if (!_listenersRegistered)
        {
            ExitGameSceneEvent.AddListener(OnDirectorEnded);
            ExitMenuSceneEvent.AddListener(OnExitMenu);
            _listenersRegistered = true;
        }
        // The transitions are coroutines of this component that wait across a scene change, so its
        // object has to outlast the old scene. Only a root object is marked.
        if (Transform.Parent == null) DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        // A duplicate that left Start early never registered, so it has nothing to remove.
        if (_listenersRegistered)
        {
            ExitGameSceneEvent.RemoveListener(OnDirectorEnded);
            ExitMenuSceneEvent.RemoveListener(OnExitMenu);
        }
        StopListening();
        // The reference check keeps a dying duplicate from clearing the instance that is still in
        // use.
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    private void OnExitMenu(int exitCode) => OnGoPressed(exitCode);

    /// <summary>The profile at the weather index; an index the list does not cover falls back to the first, logged.</summary>
    public StadiumWeatherProfile WeatherProfileAt(int index)
    {
        if (index >= 0 && index < WeatherProfiles.Count) return WeatherProfiles[index];
        Log.Error($"SceneLoader: no weather profile {index} of {WeatherProfiles.Count}; the match plays in the first.");
        // With an empty list there is no first profile, so a new default one is returned and the
        // caller still gets a profile. For example, index 5 of 3 profiles gives entry 0, and index
        // 0 of none gives the default.
        return WeatherProfiles.Count > 0 ? WeatherProfiles[0] : new StadiumWeatherProfile();
    }

    /// <summary>
    /// True means only that the transition was started; a load that fails later is logged inside
    /// GameTransition. The finishAction is handed on to BetterSceneLoader.
    /// </summary>
    public bool OnGoPressed(DirectorData gameSetup, Action? finishAction)
    {
        if (_loadCoroutine != null || LoaderBusy)
        {
            Log.Error("SceneLoader.OnGoPressed(gameSetup, finishAction) failed - self coroutine or BetterSceneLoader coroutine is already active!");
            return false;
        }
        _loadCoroutine = StartCoroutine(GameTransition(gameSetup, finishAction));
        return true;
    }

    /// <summary>
    /// The index counts within the day or the night list, so the same number can mean different
    /// stadiums. An index outside the chosen list returns false before the set-up is touched.
    /// </summary>
    public bool OnGoPressed(int stadiumIndex, bool night, DirectorData gameSetup)
    {
        var names = night ? NightStadiums : DayStadiums;
        if (stadiumIndex < 0 || stadiumIndex >= names.Count)
        {
            Log.Error($"SceneLoader: no {(night ? "night" : "day")} stadium {stadiumIndex}.");
            return false;
        }
        gameSetup.SceneOptions ??= new SceneOptions();
        gameSetup.SceneOptions.IsNight = night;
        gameSetup.SceneOptions.StadiumSceneName = names[stadiumIndex];
        // The lists hold scene names only, so the scene name serves as the displayed name too.
        gameSetup.SceneOptions.StadiumHumanName = names[stadiumIndex];
        return OnGoPressed(gameSetup, null);
    }

    /// <summary>
    /// Takes no match set-up and leads to the dummy scenes; the exit code is only carried through
    /// to EnterGameSceneEvent.
    /// </summary>
    public bool OnGoPressed(int exitCode)
    {
        if (_loadCoroutine != null || LoaderBusy)
        {
            Log.Error("SceneLoader.OnGoPressed(exitCode) failed - self coroutine or BetterSceneLoader coroutine is already active!");
            return false;
        }
        _loadCoroutine = StartCoroutine(DummyGameTransition(exitCode));
        return true;
    }

    /// <summary>
    /// The way back without a result: no metrics, achievements or tournament step. A call during a
    /// transition is dropped, whereas OnGameDirectorEnded keeps its end for later.
    /// </summary>
    public void OnDirectorEnded(int exitCode)
    {
        if (_loadCoroutine != null || LoaderBusy)
        {
            Log.Error("SceneLoader.OnDirectorEnded(exitCode) failed - self coroutine or BetterSceneLoader coroutine is already active!");
            return;
        }
        _loadCoroutine = StartCoroutine(TransitionBack(exitCode));
    }

    private IEnumerator GameTransition(DirectorData gameSetup, Action? finishAction)
    {
        var loader = BetterSceneLoader.Instance;
        if (loader == null || loader.IsLoading)
        {
            Log.Error("Breaking out of SceneLoader.GameTransition(gameSetup, finishAction) - BetterSceneLoader coroutine is already active before making a request to load!");
            _loadCoroutine = null;
            yield break;
        }
        if (!loader.LoadIntoGame(gameSetup, finishAction))
        {
            Log.Error("Breaking out of SceneLoader.GameTransition(gameSetup, finishAction) - BetterSceneLoader failed to request to load!");
            _loadCoroutine = null;
            yield break;
        }
        while (loader.IsAlive() && loader.IsLoading) yield return null;
        // The director of the loaded stadium is preferred; the root generator's current one is
        // used when the stadium has none alive.
        var director = StadiumPhysicsRoot.Instance?.Director;
        if (!director.IsAlive()) director = RootGenerator.Instance?.CurrentDirector;
        // The loader can stop loading without having reached a stadium, and then there is nothing
        // to listen to or dress.
        if (director.IsAlive() && loader.InStadiumScene)
        {
            // Drops any earlier director first, so that one match end cannot be reported by two of
            // them.
            StopListening();
            _listenedDirector = director;
            director!.OnDirectorEnded.AddListener(OnGameDirectorEnded);
            StadiumDressingBuilder.OnMatchCreated(director.Match);
            // Fades the on-screen controls for users with some matches behind them. With the
            // default of 3, a count of 3 leaves them alone and a count of 4 fades them; a
            // FadedOutAlpha of 0.2 would then give a NormalAlpha of 0.5.
            if (MatchStatistics.MatchesCompleted > FadedControlsAboveMatchesCompleted && director.GameControls is { } controls && controls.IsAlive())
            {
                controls.NormalAlpha = controls.FadedOutAlpha + FadeOutAlphaPlus;
                controls.SetFadeOutSettings();
            }
        }
        _loadCoroutine = null;
    }

    private IEnumerator DummyGameTransition(int exitCode)
    {
        var loader = BetterSceneLoader.Instance;
        if (loader == null || loader.IsLoading)
        {
            Log.Error("Breaking out of SceneLoader.DummyGameTransition(exitCode) - BetterSceneLoader coroutine is already active before making a request to load!");
            _loadCoroutine = null;
            yield break;
        }
        if (!loader.LoadIntoDummyGame(kDummyGameScenes))
        {
            Log.Error("Breaking out of SceneLoader.DummyGameTransition(exitCode) - BetterSceneLoader failed to request to load!");
            _loadCoroutine = null;
            yield break;
        }
        while (loader.IsAlive() && loader.IsLoading) yield return null;
        // Cleared before the event is raised, so a listener may ask for the next transition from
        // inside its handler.
        _loadCoroutine = null;
        EnterGameSceneEvent.Invoke(exitCode);
    }

    private IEnumerator TransitionBack(int exitCode)
    {
        var loader = BetterSceneLoader.Instance;
        if (loader == null || loader.IsLoading)
        {
            Log.Error("Breaking out of SceneLoader.TransitionBack(exitCode) - BetterSceneLoader coroutine is already active before making a request to load!");
            _loadCoroutine = null;
            yield break;
        }
        // Choices made during the match are copied to the user settings before the front end is
        // requested, while the match's director can still be reached. Without options the saved
        // settings stay as they are.
        var options = (StadiumPhysicsRoot.Instance?.Director ?? RootGenerator.Instance?.CurrentDirector)?.DirectorData?.GameplayOptions;
        if (options != null)
        {
            var settings = UserSettings.Instance;
            settings.CameraHeight = options.CameraHeight;
            settings.PlayerNames = options.PlayerNames;
            settings.AutoPlaySettings = options.UserAutoplayOptions;
            UserSettings.Save();
        }
        StopListening();
        if (!loader.LoadIntoFrontEnd(BetterSceneLoader.kFrontEndSceneName, exitCode))
        {
            Log.Error("Breaking out of SceneLoader.TransitionBack(exitCode) - BetterSceneLoader failed to request to load!");
            _loadCoroutine = null;
            yield break;
        }
        while (loader.IsAlive() && loader.IsLoading) yield return null;
        _loadCoroutine = null;
        EnterMenuSceneEvent.Invoke(exitCode);
    }

    private void StopListening()
    {
        // A destroyed director is only forgotten, not called. The field ends up null either way,
        // so repeated calls do no harm.
        if (_listenedDirector.IsAlive()) _listenedDirector!.OnDirectorEnded.RemoveListener(OnGameDirectorEnded);
        _listenedDirector = null;
    }

    // ---- post-match ----

    public static bool IsTutorial => MatchEntryRules.IsTutorial(ChampionshipManager.Instance?.GetActiveChampionship());

    public static bool IsFranchise =>
        MatchEntryRules.ModeOf(ChampionshipManager.Instance?.GetActiveChampionship()) == MatchEntryMode.FranchiseLeague;

    /// <summary>
    /// Records the ended match, hands a finished one to the competition and advances it, then goes back to the front end.
    /// An end heard while a transition still runs is kept and processed once it has finished.
    /// </summary>
    public void OnGameDirectorEnded(Director.EndCondition endCondition)
    {
        if (_loadCoroutine != null || LoaderBusy)
        {
            Log.Error("SceneLoader.OnGameDirectorEnded(endCondition) failed - self coroutine or BetterSceneLoader coroutine is already active!");
            // Only the first end is kept, and one waiting coroutine is enough for it; further ends
            // before it is processed are logged and dropped.
            if (_deferredEnd == null)
            {
                _deferredEnd = endCondition;
                StartCoroutine(ProcessWhenIdle());
            }
            return;
        }
        ProcessEndedMatch(endCondition);
    }

    private IEnumerator ProcessWhenIdle()
    {
        while (_loadCoroutine != null || LoaderBusy) yield return null;
        // Emptied before processing, so that an end heard from then on can be deferred afresh.
        var end = _deferredEnd;
        _deferredEnd = null;
        if (end is { } condition) ProcessEndedMatch(condition);
    }

    private void ProcessEndedMatch(Director.EndCondition endCondition)
    {
        var director = StadiumPhysicsRoot.Instance?.Director;
        if (!director.IsAlive()) director = RootGenerator.Instance?.CurrentDirector;
        var match = director.IsAlive() ? director!.Match : null;
        // Turns a destroyed match into a real null, so the plain null tests below are enough.
        if (!match.IsAlive()) match = null;
        // Has to come first: it counts the match in MatchStatistics, and the first-match tests
        // below read MatchesCompleted with this match included.
        ProcessMatchEndedMetrics(match, endCondition);

        var manager = ChampionshipManager.Instance;
        var championship = manager?.GetActiveChampionship();
        var franchise = FranchiseTeamManager.Instance?.GetFranchise();
        // Quitting the tutorial match still moves the tournament on, as long as the franchise has
        // not yet recorded kMatchPlayed.
        if (endCondition == Director.EndCondition.ManualExit && franchise != null
            && MatchEntryRules.ModeOf(championship) == MatchEntryMode.Tutorial
            && !franchise.Tutorials.HasEventFired(TutorialConstants.kMatchPlayed))
            manager!.AdvanceTournament();

        if (endCondition == Director.EndCondition.MatchFinish && championship is RugbyChampionshipBase rugby && match != null)
        {
            // The result, achievements and reward packs are handled before AdvanceTournament,
            // because they concern the championship as it stood for this match; IsTutorial, for
            // one, asks for the active championship at each call.
            rugby.OnUserMatchEnded(match, false);
            CheckMatchAchievements(match);
            if (MatchEntryRules.ModeOf(rugby) == MatchEntryMode.FranchiseLeague) RewardPackAwardsManager.Instance?.OnMatchEnded(match);
            if (franchise != null)
            {
                // The first completed match saves the franchise in every mode, because the
                // tutorial event was just added; later matches save here only in online mode.
                if (MatchStatistics.MatchesCompleted == 1)
                {
                    franchise.Tutorials.AddEvent(TutorialConstants.kFirstMatchCompleted);
                    franchise.Save(null);
                }
                else if (MatchEntryRules.ModeOf(rugby) == MatchEntryMode.Online)
                {
                    franchise.Save(null);
                }
            }
            manager!.AdvanceTournament();
            ObjectiveManager.Instance?.OnMatchEnded(match);
            if (MatchStatistics.MatchesCompleted == 1) Metrics.LogUsageGoal(Metrics.UsageGoal.FTF_End);
        }

        // The end condition is not tested, so a match that is quit at 12 to 7 in the user's favour
        // counts as well.
        if (director.IsAlive() && match != null && Score(match, user: true) > Score(match, user: false))
        {
            RatePromptEvents++;
            RateAndShareManager.Instance?.IncrementCustomEvent();
        }
        _loadCoroutine = StartCoroutine(TransitionBack(0));
    }

    /// <summary>Custom events counted towards the rate-the-app prompt (a match the user led when it ended).</summary>
    public static int RatePromptEvents { get; set; }

    /// <summary>
    /// Gives 0 when the rules or the team are no longer alive, so callers need no checks of their
    /// own.
    /// </summary>
    private static int Score(Match match, bool user)
    {
        var team = user ? match.UserTeam : match.AITeam;
        return match.Rules.IsAlive() && team.IsAlive() ? match.Rules.GetScore(team) : 0;
    }

    public static void ProcessMatchEndedMetrics(Match? match, Director.EndCondition endReason)
    {
        if (match == null || IsTutorial) return;
        bool quit = endReason == Director.EndCondition.ManualExit;
        // Any end except a manual exit counts as completed. Tutorial matches have already returned
        // above and are never counted.
        if (!quit) MatchStatistics.MatchCompleted();
        int userScore = Score(match, user: true), aiScore = Score(match, user: false);
        // Without a living clock the period is taken as the first half, which matters only for the
        // quit type.
        var period = match.Clock.IsAlive() ? match.Clock.CurrentPeriod : Match.MatchPeriod.FirstHalf;
        var endType = quit ? MatchMetrics.QuitIn(period) : MatchMetrics.EndGameState.CompleteNormal;
        MatchMetrics.EndGame(userScore, aiScore, userScore > aiScore, quit, endType, match);
    }

    /// <summary>The achievements of a match, as the platform's scores service keeps them.</summary>
    public interface IMatchAchievements
    {
        bool IsComplete(string name);
        void Complete(string name);
    }

    private sealed class ServiceAchievements(Nimbara.Social.Services.ScoresService service) : IMatchAchievements
    {
        public bool IsComplete(string name) => service.GetAchievement(name).IsComplete;
        public void Complete(string name) => service.GetAchievement(name).CompleteAchievement();
    }

    /// <summary>Where the match achievements go: the primary scores service, when there is one; tests put their own.</summary>
    public static Func<IMatchAchievements?> Achievements = () =>
        SocialServices.PrimaryScoresService is { } service ? new ServiceAchievements(service) : null;

    public static void CheckMatchAchievements(Match? match)
    {
        if (match == null || IsTutorial || Achievements() is not { } scores) return;
        int userScore = Score(match, user: true), aiScore = Score(match, user: false);
        void Complete(string name) => scores.Complete(name);
        if (userScore > aiScore) Complete("win");
        if (aiScore == 0) Complete("shutout");
        var user = match.UserTeam;
        int tries = user.IsAlive() && user.TeamStats.IsAlive() ? user.TeamStats.GetEventCount(PlayerStatsEventType.ScoreTry) : 0;
        if (tries > 2 && userScore > aiScore) Complete("3tries");
        // No player can have three tries when the team has fewer, so the player search is skipped
        // then. A team with 5 tries split 2, 2 and 1 can earn "3tries" by winning, but not this
        // one, which needs no win.
        if (tries >= 3 && !scores.IsComplete("hattrickhero"))
        {
            for (int i = 0; i < user!.Players.Length; i++)
            {
                if (user.GetPlayerStats(i) is { } stats && stats.GetEventCount(PlayerStatsEventType.ScoreTry) > 2)
                {
                    scores.Complete("hattrickhero");
                    break;
                }
            }
        }
    }
}
