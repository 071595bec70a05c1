using System.Collections;
using Gainline.Engine;
using Gainline.Engine.Audio;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// The debug entry: fills a match set-up from its choices the way the front end's loader would, has the root
/// generator build it, plays it, and goes back to the menu scene when the director ends.
/// </summary>
public class TestLoader : Component
{
    public const string kMenuSceneName = "TestMenu";
    public const string kNightMarker = "night";

    public static readonly string[] kCanvasNames = ["Standard", "Older"];
    public static readonly string[] kMatchLengthNames = ["\"True\" Length", "10 minutes", "5 minutes", "3 minutes", "30 seconds"];
    public static readonly int[] kMatchLengths = [4800, 600, 300, 180, 30];
    public static readonly string[] kExtraTimeLengthNames = ["\"True\" Length", "5 minutes", "3 minutes", "1 minute", "30 seconds"];
    public static readonly int[] kExtraTimeLengths = [600, 300, 180, 60, 30];
    public static readonly string[] kSuddenDeathLengthNames = ["\"Forever\"", "\"True\" Length", "5 minutes", "3 minutes", "1 minutes", "30 seconds"];
    public static readonly int[] kSuddenDeathLengths = [int.MaxValue, 1200, 300, 180, 60, 30];

    // The unload is asynchronous; a stadium that never finishes must not keep the menu away for ever.
    const int kUnloadFrameLimit = 600;

    /// <summary>Makes a root generator when none exists.</summary>
    public Func<RootGenerator>? RootGeneratorPrefab;
    public AudioMixerSnapshot? MenuSnapshot;
    public AudioMixerSnapshot? GameSnapshot;
    public TeamData[] Teams = [];
    public StadiumWeatherProfile[] WeatherProfiles = [];
    public string[] WeatherProfileNames = [];
    public MatchTimekeepingData[] TimekeepingData = [];
    public GameObject? MenuRoot;
    public GameObject? LoadingRoot;
    /// <summary>The menu's own camera; it stands down once the match's cameras show the match.</summary>
    public Camera? MenuCamera;

    public TestDropdown? HomeSelector, AwaySelector, StadiumSelector, WeatherSelector;
    public TestDropdown? MatchLengthSelector, ExtraTimeLengthSelector, SuddenDeathLengthSelector;
    public TestDropdown? AutoSprintSelector, AutoTrySelector, AutoGroundSelector, CameraHeightSelector, CameraTypeSelector;
    /// <summary>The standard match canvas or the older one.</summary>
    public TestDropdown? CanvasSelector;
    public Gainline.Engine.UI.Toggle? UserHomeSelector, CanTieMatchNormalTimeSelector, CanTieMatchExtraTimeSelector, GoldenPointExtraTimeSelector;

    private DirectorData? _directorSetup;
    private Director? _listenedDirector;
    private static TestLoader? s_alreadyGotOne;

    public DirectorData? DirectorSetup => _directorSetup;
    public static TestLoader? Instance => s_alreadyGotOne.IsAlive() ? s_alreadyGotOne : null;

    protected override void Start()
    {
        if (s_alreadyGotOne.IsAlive() && !ReferenceEquals(s_alreadyGotOne, this)) Destroy(s_alreadyGotOne!.GameObject);
        s_alreadyGotOne = this;
        if (Transform.Parent == null) DontDestroyOnLoad(GameObject);
        MenuSnapshot?.TransitionTo(1f);
        if (!RootGenerator.Instance.IsAlive() && RootGeneratorPrefab != null) RootGeneratorPrefab();

        var match = new MatchData();
        if (Teams.Length >= 2)
        {
            match.HomeTeam = Teams[0];
            match.AwayTeam = Teams[1];
        }
        if (TimekeepingData.Length >= 1) match.Timekeeping = TimekeepingData[0];
        match.Progression = new MatchProgressionData();
        _directorSetup = new DirectorData
        {
            Match = match,
            GameplayOptions = new GameplayOptions { ExpectedFrameRate = 60, TimeToRecordForReplays = 7 },
            WeatherProfile = new StadiumWeatherProfile(),
        };

        var names = Teams.Select(t => t.FullTeamName ?? "").ToArray();
        HomeSelector?.SetOptions(names);
        AwaySelector?.SetOptions(names);
        if (Teams.Length >= 2 && AwaySelector != null) AwaySelector.Value = 1;
        WeatherSelector?.SetOptions(WeatherProfileNames);
        MatchLengthSelector?.SetOptions(kMatchLengthNames);
        ExtraTimeLengthSelector?.SetOptions(kExtraTimeLengthNames);
        SuddenDeathLengthSelector?.SetOptions(kSuddenDeathLengthNames);
        foreach (var d in new[] { AutoSprintSelector, AutoTrySelector, AutoGroundSelector, CameraHeightSelector, CameraTypeSelector })
            if (d != null) d.Value = 1;
    }

    protected override void OnDestroy()
    {
        StopListening();
        if (ReferenceEquals(s_alreadyGotOne, this)) s_alreadyGotOne = null;
    }

    /// <summary>Fills the set-up from the choices and starts the match; false (with the reason logged) when it cannot.</summary>
    public bool OnGoPressed()
    {
        if (!Fill(out var error))
        {
            Log.Error($"TestLoader: {error}; the match is not started.");
            return false;
        }
        MenuRoot?.SetActive(false);
        StartCoroutine(Transition());
        return true;
    }

    /// <summary>Writes the choices into the set-up record; refuses choices that would leave the match unplayable.</summary>
    public bool Fill(out string error)
    {
        error = "";
        var setup = _directorSetup;
        var match = setup?.Match;
        if (setup == null || match == null) { error = "the loader has not started"; return false; }
        int home = HomeSelector?.Value ?? 0, away = AwaySelector?.Value ?? 1;
        if (home < 0 || home >= Teams.Length || away < 0 || away >= Teams.Length) { error = "a selected team is not in the team list"; return false; }
        if (match.Timekeeping == null) { error = "there is no timekeeping asset to hold the period lengths"; return false; }
        if (!RootGenerator.Instance.IsAlive()) { error = "there is no root generator"; return false; }

        if (CanvasSelector != null && MatchCanvasChoice.Instance is { } canvases)
            canvases.Choose(RootGenerator.Instance!.DirectorGenerator?.MatchGenerator, older: CanvasSelector.Value == 1);
        match.HomeTeam = Teams[home];
        match.AwayTeam = Teams[away];
        match.UserTeam = UserHomeSelector is { IsOn: true } ? MatchData.UserTeamSelection.Home : MatchData.UserTeamSelection.Away;
        var options = setup.GameplayOptions;
        options.CameraHeight = (CameraHeight)(CameraHeightSelector?.Value ?? 0);
        options.GameplayCameraType = (CameraType)(CameraTypeSelector?.Value ?? 0);
        if (WeatherSelector != null && WeatherProfiles.Length > 0)
            setup.WeatherProfile = WeatherProfiles[Math.Clamp(WeatherSelector.Value, 0, WeatherProfiles.Length - 1)];

        // Written into the shared asset itself, as the front end does.
        match.Timekeeping.NormalRealtimeDurationSeconds = Pick(kMatchLengths, MatchLengthSelector);
        match.Timekeeping.ExtraTimeRealtimeDurationSeconds = Pick(kExtraTimeLengths, ExtraTimeLengthSelector);
        match.Timekeeping.SuddenDeathRealtimeDurationSeconds = Pick(kSuddenDeathLengths, SuddenDeathLengthSelector);

        match.Progression ??= new MatchProgressionData();
        match.Progression.CanTieEndOfNormalTime = CanTieMatchNormalTimeSelector?.IsOn ?? false;
        match.Progression.CanTieEndOfExtraTime = CanTieMatchExtraTimeSelector?.IsOn ?? false;
        match.Progression.ExtraTimeGoldenPoint = GoldenPointExtraTimeSelector?.IsOn ?? false;
        match.PlayerStatsSetup.DynamicDifficultyScalingFactor = 1f;
        match.PlayerStatsSetup.HomeTeamAdvantage = 0f;
        setup.DirectorTree = null;

        var auto = GameplayOptions.AutoMode.None;
        if (AutoSprintSelector?.Value == 1) auto |= GameplayOptions.AutoMode.Sprint;
        if (AutoTrySelector?.Value == 1) auto |= GameplayOptions.AutoMode.Try;
        if (AutoGroundSelector?.Value == 1) auto |= GameplayOptions.AutoMode.Ground;
        options.UserAutoplayOptions = auto;

        setup.SceneOptions ??= new SceneOptions();
        string stadium = StadiumSelector?.SelectedText ?? "";
        setup.SceneOptions.StadiumSceneName = stadium;
        setup.SceneOptions.IsNight = IsNightStadium(stadium);
        if (setup.SceneOptions.IsNight) Log.Info("Use night shadows");
        return true;
    }

    public static bool IsNightStadium(string stadiumName) => stadiumName.Contains(kNightMarker, StringComparison.Ordinal);

    public static int Pick(int[] table, TestDropdown? selector) =>
        selector == null ? table[0] : table[Math.Clamp(selector.Value, 0, table.Length - 1)];

    private IEnumerator Transition()
    {
        LoadingRoot?.SetActive(true);
        MixerController.Instance?.SetInTransition();
        var root = RootGenerator.Instance!;
        root.LoadMatch(_directorSetup!);
        while (!root.IsAlive() || !root.CurrentDirector.IsAlive()) yield return null;
        var director = root.CurrentDirector!;
        StartCoroutine(HideLoadingOnceTheMatchIsDrawn(director));
        var reset = director.DirectorReset();
        while (reset.MoveNext()) yield return reset.Current;
        // The shell's scene loader will bind the dressing; until then the test entry does.
        StadiumDressingBuilder.OnMatchCreated(director.Match);
        var unload = SceneManager.UnloadUnusedAssets();
        while (!unload.IsDone) yield return null;
        // A match that never shows a camera still loses the label once it is loaded.
        LoadingRoot?.SetActive(false);
        yield return null;
        if (!director.IsAlive()) yield break;
        _listenedDirector = director;
        director.OnDirectorEnded.AddListener(OnDirectorEnded);
        GameSnapshot?.TransitionTo(1f);
        MixerController.Instance?.SetInGame();
        // The stadium loads beside the menu scene; left on, the menu camera would draw the whole stadium again each frame.
        if (MenuCamera.IsAlive()) MenuCamera!.GameObject.SetActive(false);
        director.SignalLoaded();
    }

    // The reset runs on for a while behind the match's first picture; the label must not sit over it.
    private IEnumerator HideLoadingOnceTheMatchIsDrawn(Director director)
    {
        while (LoadingRoot.IsAlive() && LoadingRoot!.ActiveSelf && director.IsAlive())
        {
            var camera = director.GetActiveCamera();
            if (camera.IsAlive() && camera!.IsActiveAndEnabled)
            {
                // Hidden after this frame's draw, which has shown the match through that camera.
                yield return new WaitForEndOfFrame();
                if (LoadingRoot.IsAlive()) LoadingRoot!.SetActive(false);
                yield break;
            }
            yield return null;
        }
    }

    public void OnDirectorEnded(Director.EndCondition endCondition)
    {
        StopListening();
        StartCoroutine(Back());
    }

    private void StopListening()
    {
        if (_listenedDirector.IsAlive()) _listenedDirector!.OnDirectorEnded.RemoveListener(OnDirectorEnded);
        _listenedDirector = null;
    }

    private IEnumerator Back()
    {
        yield return null;
        if (LoadingRoot.IsAlive())
        {
            LoadingRoot!.SetActive(true);
            yield return null;
        }
        // Leaving the director for the scene load to destroy would leave the root generator pointing at a dead one.
        var root = RootGenerator.Instance;
        if (root.IsAlive() && root!.CurrentDirector.IsAlive())
        {
            root.UnloadMatch();
            for (int i = 0; i < kUnloadFrameLimit && root.IsAlive() && root.CurrentDirector != null; i++) yield return null;
            if (root.IsAlive() && root.CurrentDirector != null) Log.Error("TestLoader: the match did not unload; going back to the menu anyway.");
        }
        LoadMenuScene();
        MixerController.Instance?.SetInMenu(false);
        if (LoadingRoot.IsAlive()) LoadingRoot!.SetActive(false);
    }

    public static void LoadMenuScene()
    {
        SceneManager.LoadScene(kMenuSceneName, LoadSceneMode.Single);
        if (SceneManager.GetSceneByName(kMenuSceneName) is { } scene) SceneManager.SetActiveScene(scene);
    }
}

/// <summary>The settings the debug menu's auto-play choices would share.</summary>
public sealed class TestLoaderSettings
{
    private static TestLoaderSettings? s_instance;
    public static TestLoaderSettings Instance => s_instance ??= new TestLoaderSettings();

    public bool AutoSprint = true;
    public bool AutoTry;
    public bool AutoGround = true;
}

/// <summary>Menu buttons that switch to a named scene.</summary>
public class TestPicker : Component
{
    public void LoadScene(string sceneName) => SceneManager.LoadScene(sceneName, LoadSceneMode.Single);
}
