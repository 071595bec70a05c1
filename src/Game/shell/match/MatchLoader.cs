/*
 * Takes the front end into a match, either the user's next fixture in the active competition or a
 * forced match between two given teams. Both public entry points start a coroutine that hides the
 * front end, waits a frame, fills a DirectorData and passes it to the scene-flow controller. If
 * that fails or throws, the canvas and the menu sound come back. One live loader serves as the
 * shared instance, and its coroutine field keeps two starts from overlapping. MatchEntryRules
 * works out the values; the code here gathers their inputs and stores the results.
 */
using System.Collections;
using DerirIvav.Championship;
using Gainline.Engine;
using Nimbara.Economy;
using Ovalmark;

namespace DerirIvav;

/// <summary>The kits a match is played in; -1 keeps that side's default.</summary>
public sealed class MatchOptions
{
    public int HomeKitIndex = -1;
    public int AwayKitIndex = -1;

    public void Clear()
    {
        HomeKitIndex = -1;
        AwayKitIndex = -1;
    }
}

/// <summary>
/// Turns the active competition's next user fixture into a match set-up and starts the game transition. The only way
/// the front end enters a match.
/// </summary>
public sealed class MatchLoader : Component
{
    public const string kStadiumGroup = "Stadium";
    public const string kForcedMatchName = "Forced Match";

    public GameObject? MainCanvas;
    public GameMatchUI? StandardHUDPrefab, WorldCupHUDPrefab, SixNationsHUDPrefab, EnglishLeagueHUDPrefab, AustralianLeagueHUDPrefab;
    public string AdBoardsTextureName = "", WCAdBoardsTextureName = "", SixNationsAdBoardsTextureName = "",
        EnglishLeagueAdBoardsTextureName = "", AustralianLeagueAdBoardsTextureName = "";

    /// <summary>Server key values; tests put their own in.</summary>
    public static Func<string, int, int> KeyValue = KeyValues.GetKeyValue;
    /// <summary>The performance data of the stadium the match is played in (true: the user plays away).</summary>
    public static Func<bool, int[]?> StadiumPerformance = DefaultStadiumPerformance;

    private static MatchLoader? s_instance;
    /// <summary>
    /// Doubles as the busy flag: set when a routine starts, and cleared as the routine's last step.
    /// </summary>
    private Coroutine? _loadCoroutine;

    public static MatchLoader? Instance => s_instance.IsAlive() ? s_instance : null;
    public bool IsRunning => _loadCoroutine != null;

    /// <summary>No competition, not a rugby one, or the tutorial championship.</summary>
    public static bool IsTutorial => MatchEntryRules.IsTutorial(ChampionshipManager.Instance?.ActiveChampionship);

    protected override void Awake()
    {
        if (Instance is { } first && !ReferenceEquals(first, this))
        {
            // A front end loaded again hands its main canvas to the loader that outlives it.
            first.MainCanvas = MainCanvas;
            // A duplicate removes its whole game object, so nothing else on that object survives
            // either.
            Destroy(GameObject);
            return;
        }
        s_instance = this;
        if (Transform.Parent == null) DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        // A duplicate destroyed in Awake also comes through here, and must not clear the reference
        // to the loader that stays.
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    /// <summary>
    /// Starts the match of the active competition's user fixture; false (nothing started, so nothing to charge) when a
    /// routine runs or there is no rugby competition or no rugby user fixture.
    /// </summary>
    public bool PlayMatch(MatchOptions? options)
    {
        if (_loadCoroutine != null)
        {
            Log.Error("MatchLoader.PlayMatch failed - coroutine is already active!");
            return false;
        }
        // Checked before anything is hidden, so a missing fixture leaves the front end untouched.
        // Enter looks the fixture up again, since it runs a frame later.
        if (!TryGetUserFixture(out _, out _)) return false;
        // The routine yields before it clears the field, so this assignment cannot land after the
        // clearing and leave the loader busy for good.
        _loadCoroutine = StartCoroutine(PlayMatchCoroutine(options));
        return true;
    }

    /// <summary>
    /// True means that the routine has started, not that the match will; a later failure shows in
    /// the log and in the front end coming back.
    /// </summary>
    public bool PlayForcedMatch(TeamData homeTeam, TeamData awayTeam, MatchOptions? options)
    {
        if (_loadCoroutine != null)
        {
            Log.Error("MatchLoader.PlayForcedMatch failed - coroutine is already active!");
            return false;
        }
        _loadCoroutine = StartCoroutine(PlayForcedMatchCoroutine(homeTeam, awayTeam, options));
        return true;
    }

    private static bool TryGetUserFixture(out RugbyChampionshipBase championship, out RugbyFixture fixture)
    {
        // The out values are null on failure, so callers may use them after a true result only.
        championship = null!;
        fixture = null!;
        if (ChampionshipManager.Instance?.ActiveChampionship is not RugbyChampionshipBase rugby)
        {
            Log.Warning("No active championship - cannot enter match!");
            return false;
        }
        if (rugby.GetUserFixture() is not RugbyFixture userFixture)
        {
            Log.Warning("No active fixture for the user team - cannot enter match!");
            return false;
        }
        championship = rugby;
        fixture = userFixture;
        return true;
    }

    private void HideFrontEnd()
    {
        if (MainCanvas.IsAlive())
        {
            MainCanvas!.SetActive(false);
            // The reference is dropped here, which is why both coroutines copy it first; without
            // the copy RestoreFrontEnd would have nothing to show.
            MainCanvas = null;
        }
        MixerController.Instance?.SetInTransition();
    }

    // A match that cannot start gives the front end back as it was.
    private void RestoreFrontEnd(GameObject? canvas)
    {
        if (canvas.IsAlive())
        {
            canvas!.SetActive(true);
            // A canvas handed over by a newly loaded front end in the meantime is kept.
            MainCanvas ??= canvas;
        }
        MixerController.Instance?.SetInMenu(false);
    }

    private IEnumerator PlayMatchCoroutine(MatchOptions? options)
    {
        var canvas = MainCanvas;
        HideFrontEnd();
        // The yield has to stand outside the try, as C# allows none in a try block that has a
        // catch.
        yield return null;
        try
        {
            if (!Enter(options)) RestoreFrontEnd(canvas);
        }
        catch (Exception e)
        {
            // Catching everything lets the routine reach its last line; otherwise the coroutine
            // field would stay set and each later start would be refused.
            Log.Error($"MatchLoader: the match could not be set up: {e}");
            RestoreFrontEnd(canvas);
        }
        _loadCoroutine = null;
    }

    private static BetterSceneLoader? Loader => BetterSceneLoader.Instance;

    /// <summary>
    /// Set-up objects come from the scene loader when there is one, and are plainly constructed
    /// otherwise.
    /// </summary>
    private static T Create<T>() where T : class, new() => Loader is { } loader ? loader.CreateInstanceForGame<T>() : new T();

    /// <summary>
    /// The upper bound is exclusive, as in PickRandom, so the roll is 0 or 1, and 1 means night.
    /// </summary>
    private static int RandomNight() => Rng.Range(0, 2);

    /// <summary>Builds the set-up of the user fixture and hands it to the scene-flow controller; false when it cannot.</summary>
    private bool Enter(MatchOptions? options)
    {
        // True while the franchise has not yet recorded a played match. This follows the user's
        // progress, whereas the IsTutorial property looks at the kind of competition. Without a
        // franchise it is false.
        bool tutorial = FranchiseTeamManager.Instance is { } manager && manager.GetFranchise() is { } franchise
            && !franchise.Tutorials.HasEventFired(TutorialConstants.kMatchPlayed);
        if (tutorial)
        {
            Metrics.LogUsageGoal(Metrics.UsageGoal.Dummy);
            Metrics.LogUsageGoal(Metrics.UsageGoal.TutorialStartMatch);
        }
        if (!TryGetUserFixture(out var championship, out var fixture)) return false;
        var flow = SceneLoader.Instance;
        if (flow == null)
        {
            Log.Error("MatchLoader: no scene-flow controller to start the match.");
            return false;
        }

        var setup = Create<DirectorData>();
        var match = Create<MatchLeagueData>();
        setup.Match = match;
        match.Timekeeping = Create<MatchTimekeepingData>();
        setup.GameplayOptions.TutorialMode = tutorial;
        if (tutorial) match.InitialState = new MatchInitialState { State = Match.MatchState.Stopped, HomeTeamPossession = false, NormalisedPitchPosition = default };

        // Any value other than Second puts the user on the home side.
        match.UserTeam = fixture.YourTeam == ChampConstants.YourTeamInMatch.Second ? MatchData.UserTeamSelection.Away : MatchData.UserTeamSelection.Home;
        // Either team is null when the competition returns another type; the kit, weather and
        // stadium steps accept that.
        match.HomeTeam = championship.GetTeamData(fixture.HomeTeamId) as TeamData;
        match.AwayTeam = championship.GetTeamData(fixture.AwayTeamId) as TeamData;
        SetUpKits(match, options);

        bool winnerRequired = fixture.IsWinnerRequired();
        var mode = MatchEntryRules.ModeOf(championship);
        // The difficulty also decides the match length and goes into the metrics, so it is worked
        // out before both. With the default keys, franchise level 5 gives difficulty 1 and weather
        // base 3.
        var (difficulty, weatherBase) = MatchEntryRules.DifficultyAndWeather(championship, KeyValue);
        match.Difficulty = difficulty;
        match.TournamentName = championship.GetSettings()?.GetDisplayName() ?? "";

        // The index is the base, or one more when the draw passes the dry chance. With base 3 and
        // chances 70 dry, 20 rain and 10 snow, a draw of 65 gives 3 and a draw of 80 gives 4. The
        // tutorial and a missing home team stay on the base.
        int weather = MatchEntryRules.WeatherIndex(weatherBase, match.HomeTeam, tutorial, Rng.Range);
        setup.WeatherProfile = flow.WeatherProfileAt(weather);

        var settings = UserSettings.Instance;
        setup.GameplayOptions.CameraHeight = settings.CameraHeight;
        setup.GameplayOptions.UserAutoplayOptions = settings.AutoPlaySettings;
        setup.GameplayOptions.PlayerNames = settings.PlayerNames;
        setup.GameplayOptions.GameplayCameraType = CameraType.GameplayFollowBehind;

        // With the default 4 minutes this gives 240 seconds of normal time and 60 of extra time, a
        // quarter of it.
        MatchEntryRules.FillTimekeeping(match.Timekeeping, difficulty, KeyValue);
        var rules = championship.GetSettings() as RugbyChampionshipData;
        // When a winner is required, neither period may end level and the golden point is off,
        // whatever the competition's own setting. Otherwise a golden point rule forbids a tie
        // after normal time but allows one after extra time.
        match.Progression = MatchEntryRules.Progression(winnerRequired, rules?.GoldenPoint ?? false);
        match.ZeroTackleOnRestartKick = rules?.ZeroTackleOnRestartKick ?? false;
        // The key is in thousandths, so the default 1000 means a factor of 1.
        match.PlayerStatsSetup.DynamicDifficultyScalingFactor = KeyValue("dynamicDifficultyAdjustScale", 1000) * 0.001f;
        if (!tutorial)
        {
            bool away = match.UserTeam == MatchData.UserTeamSelection.Away;
            // The second performance value is a percentage: 5 becomes 0.05. Missing data gives 0
            // and a warning that names the source passed here.
            match.PlayerStatsSetup.HomeTeamAdvantage = MatchEntryRules.HomeAdvantage(StadiumPerformance(away), away ? "the first stadium item" : "the user's stadium");
        }
        // The key names count from 1, so a user with no completed matches reads
        // attributeAdjustFactorMatch1, where 100 means a multiplier of 1. From seven completed
        // matches on, the adjustment is off.
        var (apply, multiplier) = MatchEntryRules.ScoreAdjustment(MatchStatistics.MatchesCompleted, KeyValue);
        match.PlayerStatsSetup.ShouldApplyScoreBasedAdjustment = apply;
        match.PlayerStatsSetup.ScoreAdjustMultiplier = multiplier;

        setup.GameplayOptions.ExpectedFrameRate = 60;
        setup.GameplayOptions.TimeToRecordForReplays = 7;
        setup.DirectorTree = null;
        setup.SceneOptions ??= new SceneOptions();
        bool night = RandomNight() == 1;
        // The tutorial stadium wins over the night roll and is itself a night scene, so the
        // lighting flag is taken from the chosen name and not from the roll.
        MatchEntryRules.FillStadium(setup.SceneOptions, match.HomeTeam, night, tutorial);
        // The flag that chooses the night lighting follows the stadium actually loaded.
        setup.SceneOptions.IsNight = setup.SceneOptions.StadiumSceneName?.EndsWith("_night", StringComparison.Ordinal) ?? false;
        setup.SceneOptions.AdBoardTextureName = BoardsFor(mode, tutorial);
        // The result is not needed: when the swap cannot be made, the match goes ahead with the
        // canvas template already in place.
        SwapHud(MatchEntryRules.HudFor(mode, tutorial));

        // This asks about the competition, not the local tutorial flag, so a first match in an
        // ordinary competition is still counted and reported.
        if (!IsTutorial)
        {
            MatchStatistics.MatchStarted();
            var metrics = new MatchMetrics.StartGameOptions
            {
                MatchesPlayed = MatchStatistics.MatchesCompleted,
                GamePadConnected = Input.Source.GamepadCount > 0,
            };
            // The cast holds because ModeOf returns these modes only for a competition that
            // implements the interface.
            if (mode is MatchEntryMode.FranchiseLeague or MatchEntryMode.Online) metrics.LeagueLevel = ((IMatchEntryCompetition)championship).EntryLeagueLevel;
            var user = match.UserTeam == MatchData.UserTeamSelection.Away ? match.AwayTeam : match.HomeTeam;
            var ai = match.UserTeam == MatchData.UserTeamSelection.Away ? match.HomeTeam : match.AwayTeam;
            // Franchise matches report a fixed name in place of the user's team name.
            metrics.UserTeamName = mode == MatchEntryMode.FranchiseLeague ? MatchMetrics.kFranchiseTeamName : (user as ITeamData)?.GetName() ?? user?.FullTeamName ?? "";
            metrics.AITeamName = (ai as ITeamData)?.GetName() ?? ai?.FullTeamName ?? "";
            MatchMetrics.StartGame(championship.GetInternalName(), difficulty, metrics);
        }
        // A false answer travels back to the coroutine, which then restores the front end.
        return flow.OnGoPressed(setup, null);
    }

    private static void SetUpKits(MatchData match, MatchOptions? options)
    {
        // The kit is stored on the team object. A team playing itself needs a second object, or
        // the away choice would overwrite the home one.
        if (match.HomeTeam != null && match.AwayTeam != null && ReferenceEquals(match.HomeTeam, match.AwayTeam)) match.AwayTeam = match.AwayTeam.Copy();
        foreach (var team in (ReadOnlySpan<TeamData?>)[match.HomeTeam, match.AwayTeam])
        {
            if (team == null) continue;
            // Clears any kit left from earlier use, which would otherwise stay on when no choice
            // is made for this match.
            team.ActiveKit = null;
            team.ActiveKitMaterial = null;
        }
        if (options == null) return;
        PickKit(match.HomeTeam, options.HomeKitIndex);
        PickKit(match.AwayTeam, options.AwayKitIndex);
    }

    private static void PickKit(TeamData? team, int index)
    {
        // An index outside the list, -1 included, leaves the kit null, which stands for the
        // default.
        if (team?.Kits is { } kits && index >= 0 && index < kits.Length) team.ActiveKit = kits[index];
    }

    /// <summary>
    /// The order of the arms matters: the first three competitions keep their own boards in the
    /// tutorial, while the tutorial arm comes before the Australian league and the standard boards.
    /// </summary>
    private string BoardsFor(MatchEntryMode mode, bool tutorial) => mode switch
    {
        MatchEntryMode.WorldCup => WCAdBoardsTextureName,
        MatchEntryMode.SixNations => SixNationsAdBoardsTextureName,
        MatchEntryMode.EnglishLeague => EnglishLeagueAdBoardsTextureName,
        _ when tutorial => EnglishLeagueAdBoardsTextureName,
        MatchEntryMode.AustralianLeague => AustralianLeagueAdBoardsTextureName,
        _ => AdBoardsTextureName,
    };

    private GameMatchUI? HudTemplate(MatchCanvasArtSet art) => art switch
    {
        MatchCanvasArtSet.WorldCupAndTutorial => WorldCupHUDPrefab,
        MatchCanvasArtSet.SixNations => SixNationsHUDPrefab,
        MatchCanvasArtSet.EnglishLeague => EnglishLeagueHUDPrefab,
        MatchCanvasArtSet.AustralianLeague => AustralianLeagueHUDPrefab,
        _ => StandardHUDPrefab,
    };

    /// <summary>The match generator's canvas template becomes the mode's, once all five are set; it stays for later matches.</summary>
    public bool SwapHud(MatchCanvasArtSet art)
    {
        // All five templates must be alive, even though one is used, so the set is either fully
        // switchable or left alone.
        if (!StandardHUDPrefab.IsAlive() || !WorldCupHUDPrefab.IsAlive() || !SixNationsHUDPrefab.IsAlive()
            || !EnglishLeagueHUDPrefab.IsAlive() || !AustralianLeagueHUDPrefab.IsAlive()) return false;
        return ReplaceCanvasTemplate(HudTemplate(art)!);
    }

    private static bool ReplaceCanvasTemplate(GameMatchUI template)
    {
        var responders = RootGenerator.Instance?.DirectorGenerator?.MatchGenerator?.ResponderPrefabs;
        if (responders == null) return false;
        for (int i = 0; i < responders.Length; i++)
        {
            // The first canvas entry is overwritten in the shared array. The new template is a
            // GameMatchUI too, so the next swap finds the same slot again.
            if (responders[i] is not GameMatchUI) continue;
            responders[i] = template;
            return true;
        }
        return false;
    }

    private IEnumerator PlayForcedMatchCoroutine(TeamData homeTeam, TeamData awayTeam, MatchOptions? options)
    {
        // A forced match belongs to no competition, so the active one is cleared before the set-up
        // begins.
        ChampionshipManager.Instance?.SetActiveChampionship(null);
        var canvas = MainCanvas;
        HideFrontEnd();
        yield return null;
        try
        {
            if (!EnterForced(homeTeam, awayTeam, options)) RestoreFrontEnd(canvas);
        }
        catch (Exception e)
        {
            Log.Error($"MatchLoader: the forced match could not be set up: {e}");
            RestoreFrontEnd(canvas);
        }
        _loadCoroutine = null;
    }

    /// <summary>
    /// Follows Enter without a fixture or competition: the user plays at home, difficulty is 0, the
    /// first weather profile is used, both periods may end level, and no match metrics are sent.
    /// The home advantage is not set here.
    /// </summary>
    private bool EnterForced(TeamData homeTeam, TeamData awayTeam, MatchOptions? options)
    {
        var flow = SceneLoader.Instance;
        if (flow == null)
        {
            Log.Error("MatchLoader: no scene-flow controller to start the match.");
            return false;
        }
        var setup = Create<DirectorData>();
        var match = new MatchData { HomeTeam = homeTeam, AwayTeam = awayTeam, UserTeam = MatchData.UserTeamSelection.Home, Difficulty = 0 };
        setup.Match = match;
        SetUpKits(match, options);
        match.TournamentName = kForcedMatchName;
        setup.WeatherProfile = flow.WeatherProfileAt(0);
        var settings = UserSettings.Instance;
        setup.GameplayOptions.CameraHeight = settings.CameraHeight;
        setup.GameplayOptions.GameplayCameraType = CameraType.GameplayFollowBehind;
        setup.GameplayOptions.UserAutoplayOptions = settings.AutoPlaySettings;
        match.Timekeeping = Create<MatchTimekeepingData>();
        // Uses the normal match length key; the hard length is ruled out explicitly.
        MatchEntryRules.FillTimekeeping(match.Timekeeping, 0, KeyValue, allowHardLength: false);
        match.Progression = new MatchProgressionData { CanTieEndOfNormalTime = true, CanTieEndOfExtraTime = true };
        match.PlayerStatsSetup.DynamicDifficultyScalingFactor = KeyValue("dynamicDifficultyAdjustScale", 1000) * 0.001f;
        match.PlayerStatsSetup.ShouldApplyScoreBasedAdjustment = false;
        match.PlayerStatsSetup.ScoreAdjustMultiplier = 1f;
        setup.GameplayOptions.ExpectedFrameRate = 60;
        setup.GameplayOptions.TimeToRecordForReplays = 7;
        setup.SceneOptions ??= new SceneOptions();
        MatchEntryRules.FillStadium(setup.SceneOptions, homeTeam, RandomNight() == 1, tutorial: false);
        setup.SceneOptions.IsNight = setup.SceneOptions.StadiumSceneName?.EndsWith("_night", StringComparison.Ordinal) ?? false;
        setup.SceneOptions.AdBoardTextureName = WCAdBoardsTextureName;
        // Needs just these two templates, so it goes round SwapHud and its demand for all five.
        if (StandardHUDPrefab.IsAlive() && WorldCupHUDPrefab.IsAlive()) ReplaceCanvasTemplate(WorldCupHUDPrefab!);
        return flow.OnGoPressed(setup, null);
    }

    /// <summary>
    /// Away matches read the first item of the stadium group; home matches read the item in the
    /// user's first stadium slot. Null at any step means no data, which HomeAdvantage turns into 0.
    /// </summary>
    private static int[]? DefaultStadiumPerformance(bool userAway)
    {
        try
        {
            if (userAway)
            {
                var group = VirtualItemInfoCollection.GetVirtualItemInfoGroup(kStadiumGroup);
                return group.VirtualItemInfoCount > 0 ? group.GetVirtualItemInfo(0)?.GamePerformanceData : null;
            }
            var slots = InventoryCollection.Root?.GetInventoryGroup(kStadiumGroup).Slots;
            var slot = slots != null && slots.SlotCount > 0 ? slots.GetInventorySlot(0) : null;
            return slot?.CurrentItem?.Info?.GamePerformanceData;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or DllNotFoundException or EntryPointNotFoundException)
        {
            // The listed failures cost the match its home advantage and no more. Other exceptions
            // pass on to the coroutine, which calls the match off.
            Log.Warning($"MatchLoader: the stadium's performance data could not be read: {e.Message}");
            return null;
        }
    }
}
