/*
 * Runs the menu shown over a paused match. SetVisibility loads the toggles from the live
 * GameplayOptions before showing the canvas, and the handlers bound in Awake write each change
 * straight back, so there is no copy and no apply step. SwitchToViewControls and
 * SwitchToViewGeneral swap the settings for a controls page, with _viewControlsVisible recording
 * which is up. Resuming, team management and quitting go through GameMatchUI, and quitting also
 * ends the director. Update drives key and pad navigation, resumes on the pause button and lays
 * out the controls page again when a controller comes or goes.
 */
using Gainline.Engine;
using Gainline.Engine.UI;
using QuorinGameControls;

namespace DerirIvav;

/// <summary>
/// The pause menu: the in-match options, written straight into the live gameplay options, resume, team management,
/// the controls pages (touch, keyboard or pad) and quit. Mouse, keys and pad all work it.
/// </summary>
public sealed class GameMatchUIPause : Component
{
    public Canvas? PauseCanvas, MainSettingsCanvas, ControlsCanvas, ControllerControlsCanvas, KeyboardControlsCanvas;
    public Toggle? CameraLow, CameraMedium, CameraHigh, PlayerNamesOn, PlayerNamesOff, AutoSprintOn, AutoSprintOff;
    public Toggle? StandardControls, AdvancedControls;
    public GameObject? ButtonControlScroller, SwipeControlScroller;
    public Button? ResumeButton, TeamManagementButton, ViewControlsButton, QuitButton;
    /// <summary>The back button of each controls page.</summary>
    public Button[] ViewControlsBackButtons = [];

    public GameMatchUI? MatchUI;
    public Director? Director;

    private bool _viewControlsVisible;
    /// <summary>
    /// The connection state the controls page was last laid out for; Update compares it with the
    /// current one.
    /// </summary>
    private bool _controllerConnected;
    private readonly NonTouchHelper _nonTouch = new();

    /// <summary>
    /// Looked up on each use rather than cached. Null without a director or its data, in which case
    /// the setting handlers do nothing.
    /// </summary>
    private GameplayOptions? Options => Director.IsAlive() ? Director!.DirectorData?.GameplayOptions : null;

    protected override void Awake()
    {
        Bind(ResumeButton, OnResumeButtonClicked);
        Bind(TeamManagementButton, OnTeamManagementClicked);
        Bind(ViewControlsButton, OnViewControls);
        foreach (var back in ViewControlsBackButtons) Bind(back, OnViewControlsBack);
        Bind(QuitButton, OnQuitMatchButtonClicked);
        Bind(StandardControls, OnViewStandardControls);
        Bind(AdvancedControls, OnViewAdvancedControls);
        Bind(CameraLow, OnCameraSettingLow);
        Bind(CameraMedium, OnCameraSettingMedium);
        Bind(CameraHigh, OnCameraSettingHigh);
        Bind(PlayerNamesOn, OnPlayerNamesOn);
        Bind(PlayerNamesOff, OnPlayerNamesOff);
        Bind(AutoSprintOn, OnSprintAutoOn);
        Bind(AutoSprintOff, OnSprintAutoOff);
    }

    private static void Bind(Button? button, Action handler)
    {
        if (button.IsAlive()) button!.OnClick.AddListener(handler);
    }

    /// <summary>
    /// The handler receives the new value, false included, which is why the toggle handlers below
    /// test enabled before acting.
    /// </summary>
    private static void Bind(Toggle? toggle, Action<bool> handler)
    {
        if (toggle.IsAlive()) toggle!.OnValueChanged.AddListener(handler);
    }

    protected override void OnEnable()
    {
        // Each time the component is enabled it forgets an open controls page. The main settings
        // are not switched on here; SetVisibility does that.
        _viewControlsVisible = false;
        SetActive(ControlsCanvas, false);
        SetActive(KeyboardControlsCanvas, false);
        SetActive(ControllerControlsCanvas, false);
    }

    protected override void OnDisable() => _nonTouch.OnDisableNonTouch();

    public bool IsVisible() => MatchUIScreens.IsCanvasVisible(PauseCanvas);

    public bool isViewControlsOn() => _viewControlsVisible;

    public void SetVisibility(bool visible)
    {
        if (visible)
        {
            // The view and the toggles are set before the canvas appears, so the menu does not
            // open on stale settings.
            SetActive(MainSettingsCanvas, true);
            SetActive(ControlsCanvas, false);
            SetOptions();
        }
        MatchUIScreens.SetCanvas(PauseCanvas, visible);
        // Hiding ends here; the navigation is released in OnDisable.
        if (!visible) return;
        // The keys or a pad may have taken over since the menu was built: the navigation is set up on each show.
        _nonTouch.AwakeNonTouch(GameObject, ResumeButton, isPopup: false, scrollName: null);
        _nonTouch.OnEnableNonTouch(ResumeButton);
    }

    private static void SetActive(Component? part, bool active)
    {
        if (part.IsAlive()) part!.GameObject.SetActive(active);
    }

    private static void SetActive(GameObject? part, bool active)
    {
        if (part.IsAlive()) part!.SetActive(active);
    }

    private static void SetToggle(Toggle? toggle, bool on)
    {
        // Set without notifying, because a normal change would run the handlers and write options
        // while the menu is only being filled.
        if (toggle.IsAlive()) toggle!.SetIsOnWithoutNotify(on);
    }

    public void SetOptions()
    {
        var options = Options;
        if (options == null) return;
        // All three toggles are set by hand, since a silent change to one cannot be relied on to
        // clear the others. A height not listed leaves them as they were.
        switch (options.CameraHeight)
        {
            case CameraHeight.Low: SetToggle(CameraLow, true); SetToggle(CameraMedium, false); SetToggle(CameraHigh, false); break;
            case CameraHeight.Medium: SetToggle(CameraLow, false); SetToggle(CameraMedium, true); SetToggle(CameraHigh, false); break;
            case CameraHeight.High: SetToggle(CameraLow, false); SetToggle(CameraMedium, false); SetToggle(CameraHigh, true); break;
        }
        SetToggle(PlayerNamesOn, options.PlayerNames);
        SetToggle(PlayerNamesOff, !options.PlayerNames);
        // Sprint is one flag in a combined value, so it is masked out and tested on its own; the
        // other modes do not affect the toggle.
        bool sprint = (options.UserAutoplayOptions & GameplayOptions.AutoMode.Sprint) != 0;
        SetToggle(AutoSprintOn, sprint);
        SetToggle(AutoSprintOff, !sprint);
    }

    // ---- buttons ----

    public void OnResumeButtonClicked() => ResumeGame();

    public void ResumeGame()
    {
        if (!MatchUI.IsAlive()) return;
        // While the tutorial fade shows, the match stays paused: the menu must stay too, or nothing could resume it.
        if (!MatchUI!.ResumeGame()) return;
        MatchUI.ShowHideOverlay(GameMatchUI.kPause, false);
    }

    public void OnTeamManagementClicked()
    {
        if (!MatchUI.IsAlive()) return;
        // Only the overlays change places. ResumeGame is not called, so the match stays paused
        // behind team management.
        MatchUI!.ShowHideOverlay(GameMatchUI.kPause, false);
        MatchUI.ShowHideOverlay(GameMatchUI.kTeamManagement, true);
    }

    public void OnQuitMatchButtonClicked() => QuitGame();

    public void QuitGame()
    {
        // The result is ignored, unlike in ResumeGame above: the player leaves the match even if
        // resuming is refused.
        if (MatchUI.IsAlive()) MatchUI!.ResumeGame();
        if (Director.IsAlive()) Director!.EndDirector(Director.EndCondition.ManualExit);
    }

    public void OnViewControls() => SwitchToViewControls();

    public void OnViewControlsBack() => SwitchToViewGeneral();

    public void OnViewStandardControls(bool enabled)
    {
        // The toggle being switched off also reports here; only the one switched on may choose the
        // scroller.
        if (!enabled) return;
        SetActive(ButtonControlScroller, true);
        SetActive(SwipeControlScroller, false);
    }

    public void OnViewAdvancedControls(bool enabled)
    {
        if (!enabled) return;
        SetActive(ButtonControlScroller, false);
        SetActive(SwipeControlScroller, true);
    }

    public void OnCameraSettingLow(bool enabled) => SetCamera(enabled, CameraHeight.Low);

    public void OnCameraSettingMedium(bool enabled) => SetCamera(enabled, CameraHeight.Medium);

    public void OnCameraSettingHigh(bool enabled) => SetCamera(enabled, CameraHeight.High);

    private void SetCamera(bool enabled, CameraHeight height)
    {
        // Takes effect on the shared options object at once; a false from the toggle losing its
        // selection writes nothing.
        if (enabled && Options is { } options) options.CameraHeight = height;
    }

    public void OnPlayerNamesOn(bool enabled)
    {
        if (enabled && Options is { } options) options.PlayerNames = true;
    }

    public void OnPlayerNamesOff(bool enabled)
    {
        if (enabled && Options is { } options) options.PlayerNames = false;
    }

    public void OnSprintAutoOn(bool enabled)
    {
        // Adds the flag and keeps the other autoplay modes; a plain assignment would wipe them.
        if (enabled && Options is { } options) options.UserAutoplayOptions |= GameplayOptions.AutoMode.Sprint;
    }

    public void OnSprintAutoOff(bool enabled)
    {
        // Clears only the sprint flag. Clearing it when it is already off changes nothing.
        if (enabled && Options is { } options) options.UserAutoplayOptions &= ~GameplayOptions.AutoMode.Sprint;
    }

    // ---- views ----

    public void SwitchToViewControls()
    {
        // These silent changes do not run the standard and advanced handlers, so the scrollers are
        // set directly below.
        SetToggle(StandardControls, true);
        SetToggle(AdvancedControls, false);
        _viewControlsVisible = true;
        // Stored before the page is chosen, so the layout and the value Update compares with
        // agree.
        _controllerConnected = PhysicalControllerRemapper.ControllerConnected;
        if (_controllerConnected)
        {
            SetActive(ButtonControlScroller, false);
            SetActive(SwipeControlScroller, false);
            SetActive(ControlsCanvas, false);
            SetActive(KeyboardControlsCanvas, false);
            SetActive(ControllerControlsCanvas, true);
        }
        else
        {
            // On the desktop with the keyboard last, the keys are what the player needs to read.
            bool keys = NonTouchHelper.IsNonTouch();
            // Opens on the standard buttons, whichever tab was viewed last. Exactly one of the
            // touch and keyboard canvases is then switched on.
            SetActive(ButtonControlScroller, true);
            SetActive(SwipeControlScroller, false);
            SetActive(ControlsCanvas, !keys);
            SetActive(KeyboardControlsCanvas, keys);
            SetActive(ControllerControlsCanvas, false);
        }
        SetActive(MainSettingsCanvas, false);
        // Each page has its own back button. The pages must be switched first, because only the
        // button active in the hierarchy gets the highlight.
        foreach (var back in ViewControlsBackButtons)
            if (back.IsAlive() && back.GameObject.ActiveInHierarchy) _nonTouch.SetHighlighted(back);
    }

    public void SwitchToViewGeneral()
    {
        _viewControlsVisible = false;
        SetActive(MainSettingsCanvas, true);
        SetActive(ControlsCanvas, false);
        SetActive(KeyboardControlsCanvas, false);
        SetActive(ControllerControlsCanvas, false);
        // The highlight returns to the button that opened the page, since the back button is now
        // hidden.
        if (ViewControlsButton.IsAlive()) _nonTouch.SetHighlighted(ViewControlsButton!);
    }

    protected override void Update()
    {
        if (!IsVisible()) return;
        _nonTouch.UpdateNonTouch();
        // The zero time scale is the counterpart of the HUD's check, so only one of the two
        // answers a press. The press is claimed last, once the other conditions hold.
        if (PhysicalControllerRemapper.GetButtonDown(ScriptableControllerMap.ControllerButton.Pause) && Time.TimeScale == 0f
            && MatchUI.IsAlive() && MatchUI!.ConsumePausePress())
            OnResumeButtonClicked();
        // Plugging in or removing a controller while the page is open lays it out again.
        // SwitchToViewControls stores the new state, so this runs once per change.
        if (_viewControlsVisible && PhysicalControllerRemapper.ControllerConnected != _controllerConnected) OnViewControls();
    }
}
