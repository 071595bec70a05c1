using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

/// <summary>
/// The test menu with its go button pressed for the viewer: the default match starts as soon as the menu is up, the
/// pre-match ceremonies are skipped, and a penalty option or line-out call left to the viewer for two seconds is made
/// for him. Used by the screenshot check of a running match.
/// </summary>
public static class TestMatchScene
{
    public const string kSceneName = "TestMatch";
    /// <summary>When set, the view of the running match is written to this file every frame (see <see cref="MatchViewReport"/>).</summary>
    public const string kViewReportVariable = "GAINLINE_VIEW_REPORT";
    /// <summary>Optional stadium and weather by their menu names, for looking at (and timing) other looks.</summary>
    public const string kStadiumVariable = "GAINLINE_TEST_STADIUM";
    public const string kWeatherVariable = "GAINLINE_TEST_WEATHER";
    /// <summary>An overlay of the match canvas to open once the match is in play ("pause" pauses first), for looking at it.</summary>
    public const string kOverlayVariable = "GAINLINE_TEST_OVERLAY";
    /// <summary>With the view report: a folder where the first cut of each kind of event is shot, with its report.</summary>
    public const string kEventShotsVariable = "GAINLINE_EVENT_SHOTS";
    /// <summary>"Older" plays the match with the older canvas.</summary>
    public const string kCanvasVariable = "GAINLINE_TEST_CANVAS";
    /// <summary>The overlay name that opens the older canvas's substitution screen.</summary>
    public const string kOlderSubstitutions = "substitutions";
    private const int kOverlayDelayFrames = 60;

    public static void Register() => SceneManager.RegisterScene(kSceneName, _ => Build());

    public static TestLoader Build()
    {
        var loader = TestMenuScene.Build();
        loader.GameObject.AddComponent<AutoStart>();
        var report = Environment.GetEnvironmentVariable(kViewReportVariable);
        if (!string.IsNullOrWhiteSpace(report))
        {
            var view = loader.GameObject.AddComponent<MatchViewReport>();
            view.Path = report;
            view.EventShotsFolder = Environment.GetEnvironmentVariable(kEventShotsVariable) ?? "";
        }
        return loader;
    }

    /// <summary>Sets the stadium and weather named by the environment, if any, on the loader's choices.</summary>
    public static void ApplyChosenLook(TestLoader loader)
    {
        Choose(loader.StadiumSelector, kStadiumVariable);
        Choose(loader.WeatherSelector, kWeatherVariable);
        Choose(loader.CanvasSelector, kCanvasVariable);
    }

    private static void Choose(TestDropdown? selector, string variable)
    {
        var wanted = Environment.GetEnvironmentVariable(variable);
        if (selector == null || string.IsNullOrEmpty(wanted)) return;
        int i = selector.Options.ToList().FindIndex(o => string.Equals(o, wanted, StringComparison.OrdinalIgnoreCase));
        if (i >= 0) selector.Value = i;
        else Log.Error($"TestMatch: {variable}={wanted} is none of {string.Join(", ", selector.Options)}; the default is kept.");
    }

    /// <summary>The director tree's skip button.</summary>
    public const string kSkipVariable = "SkipPressed";

    private static readonly DirectorState.HighLevelState[] s_skippedStates =
    [
        DirectorState.HighLevelState.Uninitialised, DirectorState.HighLevelState.PreMatchIntro,
        DirectorState.HighLevelState.PreMatchPlayersRunOut, DirectorState.HighLevelState.NationalAnthem,
        DirectorState.HighLevelState.PreMatchPreHaka, DirectorState.HighLevelState.PreMatchPerformHaka,
    ];

    /// <summary>Presses go once the loader has started, then skip through the pre-match ceremonies.</summary>
    private sealed class AutoStart : Component
    {
        private bool _pressed;
        private int _framesInPlay;
        private readonly string? _overlay = Environment.GetEnvironmentVariable(kOverlayVariable);
        private readonly ViewerCalls _calls = new();

        protected override void Update()
        {
            if (_pressed)
            {
                TestMatchScene.SkipCeremonies();
                OpenOverlay();
                _calls.Update(CurrentDirector is { } director && director.IsAlive() ? director.Match : null);
                return;
            }
            var loader = GetComponent<TestLoader>();
            if (!loader.IsAlive() || loader!.DirectorSetup == null) return;
            ApplyChosenLook(loader);
            _pressed = loader.OnGoPressed();
        }

        private void OpenOverlay()
        {
            if (string.IsNullOrWhiteSpace(_overlay) || _framesInPlay > kOverlayDelayFrames) return;
            if (CurrentDirector is not { } director || !director.IsAlive() || director.HighLevelState != DirectorState.HighLevelState.MatchInPlay) return;
            if (++_framesInPlay == kOverlayDelayFrames && !TestMatchScene.OpenOverlay(_overlay!.Trim())) _framesInPlay = 0;
        }
    }

    /// <summary>Makes the set-piece calls a viewer leaves alone: a kick at goal or to touch, a middle call thrown true.</summary>
    private sealed class ViewerCalls
    {
        private const float kPatience = 2f;

        private PenaltyUI? _penalty;
        private LineoutUI? _lineout;
        private float _waited;

        public void Update(Match? match)
        {
            if (!match.IsAlive())
            {
                _penalty = null;
                _lineout = null;
                return;
            }
            if (!_penalty.IsAlive() || !ReferenceEquals(_penalty!.Object, match)) _penalty = Live<PenaltyUI>(match!);
            if (!_lineout.IsAlive() || !ReferenceEquals(_lineout!.Object, match)) _lineout = Live<LineoutUI>(match!);
            bool penalty = _penalty.IsAlive() && _penalty!.GameObject.ActiveInHierarchy && match!.SelectedPenaltyOption == null;
            bool lineout = _lineout.IsAlive() && _lineout!.GameObject.ActiveInHierarchy && _lineout.Phase is LineoutUI.UIPhase.Length or LineoutUI.UIPhase.Aim;
            _waited = penalty || lineout ? _waited + Time.DeltaTime : 0f;
            if (_waited < kPatience) return;
            _waited = 0f;
            if (penalty)
                _penalty!.SelectPenalty(match!.IsPenaltyOptionAvailable(match.UserTeam, Match.PenaltyOption.KickToGoal)
                    ? Match.PenaltyOption.KickToGoal : Match.PenaltyOption.KickToTouch);
            if (!lineout) return;
            if (_lineout!.Phase == LineoutUI.UIPhase.Length) _lineout.SelectLength(Lineout.Length.Medium);
            else
            {
                _lineout.SetAimValue(_lineout.GetDistance(_lineout.ChosenLength));
                _lineout.StopAimBar();
            }
        }

        private static T? Live<T>(Match match) where T : MatchResponder => MatchResponder.Of<T>(match);
    }

    private static Director? CurrentDirector => RootGenerator.Instance.IsAlive() ? RootGenerator.Instance!.CurrentDirector : null;

    /// <summary>Opens the chosen overlay once, a second into play.</summary>
    private static bool OpenOverlay(string overlay)
    {
        var older = GameObject.FindObjectOfType<MatchUI>();
        if (older.IsAlive())
        {
            if (overlay == kOlderSubstitutions) older!.ShowSubstitutions();
            else older!.ShowHideOverlay(overlay, true);
            Log.Info($"TestMatch: opened the overlay \"{overlay}\" of the older canvas.");
            return true;
        }
        var canvas = GameObject.FindObjectOfType<GameMatchUI>();
        if (!canvas.IsAlive()) return false;
        // The pause menu and the squad screens are seen over a paused match.
        if ((overlay == GameMatchUI.kPause || overlay == GameMatchUI.kTeamManagement) && !canvas!.PauseGame()) return false;
        canvas!.ShowHideOverlay(overlay, true);
        Log.Info($"TestMatch: opened the overlay \"{overlay}\".");
        return true;
    }

    /// <summary>Keeps the director's skip pressed until the match is in play, so the match is reached in seconds.</summary>
    public static void SkipCeremonies()
    {
        var director = RootGenerator.Instance.IsAlive() ? RootGenerator.Instance!.CurrentDirector : null;
        if (!director.IsAlive() || !director!.Loaded || !s_skippedStates.Contains(director.HighLevelState)) return;
        var skip = director.GetComponent<BehaviourTree>()?.GetVariable<SharedBool>(kSkipVariable);
        if (skip != null) skip.Value = true;
    }
}
