/*
 * Turns touches, swipes and physical button states into named actions by handing them to the
 * panel's buttons and gestures with the caller's handler. SetEnabled opens or closes the panel,
 * and while it is open the caller feeds input through CheckPhysicalButtons, ProcessTouch and
 * ProcessSwipes and advances time with UpdateState. These share _enabled and
 * _delayUntilActionsAvailable, and the three input methods do nothing while the panel is off or
 * the delay is above zero. Overlays are started by CheckTriggeringOfTutorials and hidden by input,
 * by their display time or by switching off. ControlsFade turns idle time into the canvas group's
 * alpha.
 */
using Gainline.Engine;
using Gainline.Engine.UI;
using QuorinTouch;

namespace QuorinGameControls;

/// <summary>
/// One switchable group of controls (the buttons of open play, of a scrum...): virtual buttons, gestures, controller
/// buttons and tutorial overlays, all raising named actions through the handler the hub gives. Its name is its
/// object's name; it fades when idle and holds its input back while an overlay asks for a delay.
/// </summary>
public sealed class ActionButtonPanel : Component
{
    public string ExclusivityGroup = "";
    public RemappedPhysicalButton[] RemappedPhysicalButtons = [];
    public PhysicalButton[] PhysicalButtons = [];
    /// <summary>
    /// Entries may be null or destroyed, as each loop tests IsAlive first; the physical buttons and
    /// gestures are called without that test, so their arrays must have no null entries.
    /// </summary>
    public VirtualButton[] VirtualButtons = [];
    public VirtualGesture[] TouchGestures = [];
    public ActionButtonPanelTutorial[] TutorialCanvases = [];

    private bool _enabled;
    private Canvas? _canvas;
    private CanvasGroup? _group;
    private ControlsFade _fade = ControlsFade.Default;
    private float _timeSinceButtonsPressed;
    private float _timeSinceAnyPanelPressed;
    private float _delayUntilActionsAvailable;
    private int _usageCount;
    /// <summary>
    /// True from a switch made by SetEnabled until the end of the next UpdateState.
    /// CheckPhysicalButtons passes it on, so it must run before that UpdateState for the buttons to
    /// see it.
    /// </summary>
    private bool _initialUpdate;

    /// <summary>The panel takes part in input (the component's own switch is <see cref="Component.Enabled"/>).</summary>
    public bool PanelEnabled => _enabled;

    /// <summary>
    /// Both properties share one field, so setting either moves the count that overlays compare
    /// with their minimum and maximum uses.
    /// </summary>
    public int CurrentUsageCount { get => _usageCount; set => _usageCount = value; }
    public int CurrentPanelUsageCount { get => _usageCount; set => _usageCount = value; }

    /// <summary>Seconds for which the panel ignores input (an overlay asked for it).</summary>
    public float DelayUntilActionsAvailable => _delayUntilActionsAvailable;

    /// <summary>
    /// Looks the canvas up again when none is cached or the cached one is gone, so
    /// SetCanvasVisiblity also works before Start has run.
    /// </summary>
    private Canvas? RenderCanvas => _canvas.IsAlive() ? _canvas : _canvas = GetComponent<Canvas>();

    protected override void Awake()
    {
        // An overlay left active in the layout would make CheckTriggeringOfTutorials return null
        // each time, as that looks at ActiveSelf. HideTutorial only switches the object off,
        // leaving the shown count and the clock alone.
        foreach (var tutorial in TutorialCanvases)
            if (tutorial.IsAlive()) tutorial.HideTutorial();
    }

    protected override void Start()
    {
        _canvas = GetComponent<Canvas>();
        _group = GetComponent<CanvasGroup>();
        ResetState(null);
        _timeSinceButtonsPressed = 0;
        _timeSinceAnyPanelPressed = 0;
        ApplyFade();
    }

    public bool IsPanelEnabled() => _enabled;

    /// <summary>Switches the panel (and its object); false when it already was so.</summary>
    public bool SetEnabled(bool enabled, IControlAction? actionHandler)
    {
        // Both the flag and the object must already match. A panel whose object starts active
        // while _enabled is false still goes through the full switch-off.
        if (_enabled == enabled && enabled == GameObject.ActiveSelf) return false;
        _delayUntilActionsAvailable = 0;
        _initialUpdate = true;
        // Counted before overlays are checked, so the first switch-on gives 1 and an overlay with
        // minimum 1 and maximum 1 qualifies on that use only.
        if (enabled) _usageCount++;
        else ClearAnyTutorials(false);
        _enabled = enabled;
        GameObject.SetActive(enabled);
        ResetState(actionHandler);
        return true;
    }

    public void SetCanvasVisiblity(bool visible)
    {
        var canvas = RenderCanvas;
        if (canvas != null) canvas.Enabled = visible;
    }

    public void SetFadeOutSettings(float normalAlpha, float fadedOutAlpha, float fadeOutDelay, float fadeOutDuration) =>
        _fade = new ControlsFade(normalAlpha, fadedOutAlpha, fadeOutDelay, fadeOutDuration);

    public void SetTouchAlpha(float touchedAlpha, float untouchedAlpha) { }

    public float GetTimeSinceButtonGroupPressed() => _timeSinceButtonsPressed;

    public void SetTimeSinceAnyPanelButtonPressed(float elapsedTime)
    {
        // The fade follows this value from the caller, not the panel's own
        // _timeSinceButtonsPressed, so a press elsewhere can keep this panel visible.
        _timeSinceAnyPanelPressed = elapsedTime;
        ApplyFade();
    }

    /// <summary>Lets go of every button and gesture; with a handler, presses that had counted raise their Up actions.</summary>
    public void ResetState(IControlAction? actionHandler)
    {
        foreach (var button in VirtualButtons)
            if (button.IsAlive()) button.ResetState(this, actionHandler);
        foreach (var gesture in TouchGestures) gesture.ResetState(this, actionHandler);
        foreach (var button in RemappedPhysicalButtons) button.ResetState(this, actionHandler);
        foreach (var button in PhysicalButtons) button.ResetState(this, actionHandler);
    }

    public void CheckPhysicalButtons(float elapsed, IControlAction actionHandler, bool remapPhysicalControls)
    {
        if (!_enabled || _delayUntilActionsAvailable > 0) return;
        if (remapPhysicalControls)
        {
            foreach (var button in RemappedPhysicalButtons)
                if (button.CheckButton(elapsed, this, actionHandler, _initialUpdate)) ClearAnyTutorials(true);
        }
        else
        {
            foreach (var button in PhysicalButtons)
                if (button.CheckButton(elapsed, this, actionHandler, _initialUpdate)) ClearAnyTutorials(true);
        }
    }

    public void UpdateState(float elapsed, IControlAction actionHandler)
    {
        if (_enabled)
        {
            // Runs below zero without a clamp, which is harmless as the tests ask only for > 0. A
            // delay of 0.5 with steps of 0.2 goes 0.3, 0.1, -0.1, so input opens after the third
            // update.
            _delayUntilActionsAvailable -= elapsed;
            // Stays at float.MaxValue when no button is alive, so such a panel counts as idle for
            // ever and never wins a minimum.
            float least = float.MaxValue;
            foreach (var button in VirtualButtons)
                if (button.IsAlive()) least = MathF.Min(least, button.GetTimeSincePressed());
            _timeSinceButtonsPressed = least;
            foreach (var tutorial in TutorialCanvases)
                if (tutorial.IsAlive() && tutorial.IsActivated() && tutorial.ShouldAutoDeactivate()) tutorial.Deactivate();
            foreach (var button in VirtualButtons)
                if (button.IsAlive() && button.UpdateState(elapsed, this, actionHandler)) ClearAnyTutorials(true);
        }
        _initialUpdate = false;
    }

    public bool ProcessTouch(in TouchUpdate touch, IControlAction actionHandler)
    {
        if (!_enabled || _delayUntilActionsAvailable > 0) return false;
        // Done before any button is asked, so a touch that lands on no button still dismisses
        // overlays that hide on input.
        if (touch.Phase == TouchManager.kTouchDown) ClearAnyTutorials(true);
        bool hasGestures = TouchGestures.Length > 0;
        foreach (var button in VirtualButtons)
        {
            // Array order is priority: the first button to take the touch ends the search, even if
            // it triggered nothing.
            if (!button.IsAlive() || !button.ProcessTouch(touch, this, actionHandler, hasGestures, out bool triggered)) continue;
            if (triggered) ClearAnyTutorials(true);
            return true;
        }
        return false;
    }

    public bool ProcessSwipes(TouchSwipe[] swipes, IControlAction actionHandler)
    {
        if (!_enabled || _delayUntilActionsAvailable > 0) return false;
        bool fired = false;
        foreach (var swipe in swipes)
            foreach (var gesture in TouchGestures)
                fired |= gesture.ProcessSwipe(swipe, this, actionHandler);
        return fired;
    }

    public bool DoGesturesIncludeSwipes()
    {
        foreach (var gesture in TouchGestures)
            if (gesture.IsGestureASwipe()) return true;
        return false;
    }

    public bool IsActionAvailable(string actionName)
    {
        // Only the switch counts here: an action is reported available even during an overlay's
        // delay, and both physical button sets are searched whichever is in use.
        if (!_enabled) return false;
        foreach (var button in RemappedPhysicalButtons)
            if (button.ActionIdentifier == actionName) return true;
        foreach (var button in PhysicalButtons)
            if (button.ActionIdentifier == actionName) return true;
        foreach (var button in VirtualButtons)
        {
            if (!button.IsAlive()) continue;
            foreach (var action in button.ButtonActions)
                if (action.ActionIdentifier == actionName) return true;
        }
        foreach (var gesture in TouchGestures)
            if (gesture.ActionIdentifier == actionName) return true;
        return false;
    }

    /// <summary>Hides the shown overlays that clearing may hide; by input, only those that hide on input.</summary>
    public void ClearAnyTutorials(bool fromInput)
    {
        foreach (var tutorial in TutorialCanvases)
        {
            if (!tutorial.IsAlive() || !tutorial.IsActivated()) continue;
            if (tutorial.ShouldUnpauseOnInput) tutorial.Unpause();
            // An overlay with MustManuallyHide survives both kinds of clearing, though UpdateState
            // still hides it once its display time is over.
            if ((!fromInput || tutorial.ShouldHideOnInput) && !tutorial.MustManuallyHide) tutorial.Deactivate();
        }
    }

    /// <summary>Shows the first overlay that qualifies, none while one is up; the panel then waits the overlay's delay.</summary>
    public ActionButtonPanelTutorial? CheckTriggeringOfTutorials(bool beingEnabled, string? triggerEvent)
    {
        if (!beingEnabled)
        {
            ClearAnyTutorials(false);
            return null;
        }
        foreach (var tutorial in TutorialCanvases)
            if (tutorial.IsAlive() && tutorial.GameObject.ActiveSelf) return null;
        foreach (var tutorial in TutorialCanvases)
        {
            if (!tutorial.IsAlive() || !tutorial.ShouldActivateNow(_usageCount, triggerEvent)) continue;
            // Held buttons are let go without a handler, so no Up actions are raised as the
            // overlay appears.
            ResetState(null);
            // SetEnabled zeroes this delay when it switches, so overlays must be checked after it,
            // not before.
            _delayUntilActionsAvailable = tutorial.Activate();
            return tutorial;
        }
        return null;
    }

    private void ApplyFade()
    {
        if (_group.IsAlive()) _group.Alpha = _fade.Alpha(_timeSinceAnyPanelPressed);
    }
}

/// <summary>The transparency of idle controls: normal, then a fade over the duration once the delay has passed.</summary>
internal readonly record struct ControlsFade(float Normal, float Faded, float Delay, float Duration)
{
    /// <summary>
    /// With no delay or duration the fade is a step: alpha 1 at idle 0, and 0.15 for any longer
    /// idle time.
    /// </summary>
    public static readonly ControlsFade Default = new(1f, 0.15f, 0f, 0f);

    public float Alpha(float idle)
    {
        if (idle <= Delay) return Normal;
        // With Normal 1, Faded 0.15, Delay 2 and Duration 4, idle 4 is halfway: 1 - 0.85 * 0.5 =
        // 0.575. A Duration of 0 never gets here, so there is no division by zero.
        if (idle < Delay + Duration) return Normal + (Faded - Normal) * ((idle - Delay) / Duration);
        return Faded;
    }
}
