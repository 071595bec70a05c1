/*
 * Turns touches and controller input into named actions, holds and swipes that match code polls
 * from one hub. Panels report back through IControlAction: RaiseAction fills _actions and flips
 * the holds, and RaiseSwipeEvent overwrites the single stored swipe. Panels switched by name
 * report to a MidFrameActionCatcher instead, whose list the next running cycle copies into
 * _actions. Awake finds the panels and joypads, builds the swipe tracks and leaves the hub paused;
 * Start applies the fade settings and enabled states; nothing is polled until Resume.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using QuorinTouch;

namespace QuorinGameControls;

/// <summary>
/// The in-match input hub, on the root of a controls layout (the touch set or the controller set). Once a frame, after
/// every other update and on real time, it runs one input cycle: touches go to the button panels, then the joypads,
/// then four swipe tracks; controller buttons are read; the actions raised are kept for the next frame's readers. The
/// rest of the match polls it by name and switches its panels and joypads by name.
/// </summary>
[ExecutionOrder(int.MaxValue)]
public sealed class GameControls : Component, IControlAction
{
    public const int kNumberSimultaneousSwipes = 4;
    public const float kSwipesNormalisedScreenWidth = 1024f;
    /// <summary>
    /// A starting size for the action lists, not a limit: a List grows when more actions arrive.
    /// </summary>
    public const int kCapacityEventsPerFrame = 16;

    /// <summary>A hold: held from its begin action to its end action.</summary>
    public struct ActionHeld
    {
        /// <summary>
        /// The name IsHoldActionActive looks up; the next two are matched against the action names
        /// given to RaiseAction.
        /// </summary>
        public string HeldActionIdentifier;
        public string BeginHoldAction;
        public string EndHoldAction;
        public bool CurrentlyHeld;
    }

    /// <summary>
    /// A world-space swipe. <see cref="Sequence"/> counts them (0 before the first) and <see cref="Time"/> is the real
    /// time since start-up when it was made, so a reader can take only swipes made since its own start.
    /// </summary>
    public struct SwipeEvent
    {
        public bool Valid;
        public Vector2 ScreenStartPosition;
        public Vector2 ScreenEndPosition;
        public Vector2 ScreenDirection;
        /// <summary>Scaled units per millisecond.</summary>
        public float Speed;
        public int Sequence;
        public float Time;
    }

    /// <summary>
    /// These four reach the panels and joypads only when SetFadeOutSettings runs, which Start does
    /// once; call it again after changing them.
    /// </summary>
    public float NormalAlpha = 1f;
    public float FadedOutAlpha = 0.15f;
    public float FadeOutDelay;
    public float FadeOutDuration;
    public Material? SwipeLineMaterial;
    public ActionHeld[] ActionHolds = [];

    /// <summary>Every touch update of the cycle, before the panels see it.</summary>
    public static event Action<TouchUpdate>? TouchUpdateAction;

    private ActionButtonPanel[] _buttonPanels = [];
    private JoypadPanel[] _joypads = [];
    private readonly Dictionary<string, ActionButtonPanel> _panelLookup = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JoypadPanel> _joypadLookup = new(StringComparer.Ordinal);
    private TouchSwipe[] _swipes = [];
    /// <summary>
    /// Where the search for a free swipe track begins; it moves on by one each time a new swipe
    /// starts.
    /// </summary>
    private int _swipeStartIndex;
    private bool _paused;
    private bool _justResumed;
    /// <summary>
    /// Filled during one Update and readable until the next one clears it.
    /// </summary>
    private List<string> _actions = new(kCapacityEventsPerFrame);
    private SwipeEvent _mostRecentSwipe;
    private MidFrameActionCatcher? _catcher;
    /// <summary>
    /// Passed to a swipe track when a touch may start a new swipe; true until Start works it out
    /// from the panels.
    /// </summary>
    private bool _activePanelsHaveSwipeGestures = true;
    private readonly Dictionary<string, bool> _properties = new(StringComparer.Ordinal);
    private GameControlsAbstractSerializer? _serializer;
    private Camera? _activeCamera;

    public ActionButtonPanel[] ButtonPanels
    {
        get => _buttonPanels;
        set => _buttonPanels = value ?? [];
    }

    public IReadOnlyList<JoypadPanel> Joypads => _joypads;

    /// <summary>
    /// Stops the input cycle as pausing does, but leaves the canvases showing and resets nothing
    /// when it is turned off.
    /// </summary>
    public bool SuspendPolling { get; set; }
    public bool Paused => _paused;
    public ControlsStats Stats { get; private set; } = new();

    /// <summary>The camera the swipe trails are drawn through.</summary>
    public Camera? ActiveCamera => _activeCamera;

    /// <summary>
    /// Made on first use, so switching code never meets a null; Awake swaps in an empty one.
    /// </summary>
    private MidFrameActionCatcher Catcher => _catcher ??= new MidFrameActionCatcher(this, kCapacityEventsPerFrame);

    protected override void Awake()
    {
        // The axes and buttons must exist before the first cycle asks the joypads and panels for
        // physical input.
        ControlsInput.EnsureDefined();
        // Controls sit over the pitch: the menus' event system must never hit them.
        var group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;

        _swipes = new TouchSwipe[kNumberSimultaneousSwipes];
        for (int i = 0; i < _swipes.Length; i++) _swipes[i] = new TouchSwipe(kSwipesNormalisedScreenWidth, SwipeLineMaterial, Transform);
        ReleaseHolds();
        // Counts belong to this hub's match, never to the template it was copied from.
        Stats = new ControlsStats();
        _actions = new List<string>(kCapacityEventsPerFrame);
        _catcher = new MidFrameActionCatcher(this, kCapacityEventsPerFrame);
        _mostRecentSwipe = default;

        // Inactive children are included because panels and joypads that start switched off must
        // still be found by name later.
        _joypads = GetComponentsInChildren<JoypadPanel>(includeInactive: true);
        _buttonPanels = GetComponentsInChildren<ActionButtonPanel>(includeInactive: true);
        _panelLookup.Clear();
        // When two panels share an object name the later one wins the lookup, though both stay in
        // the array and get touches.
        foreach (var panel in _buttonPanels) _panelLookup[panel.GameObject.Name] = panel;
        _joypadLookup.Clear();
        foreach (var joypad in _joypads) _joypadLookup[joypad.GameObject.Name] = joypad;

        // Pause returns at once when the flag is already set, so it is cleared first to make sure
        // the canvases really are hidden. This must follow the searches above, since Pause walks
        // the arrays they fill.
        _paused = false;
        SuspendPolling = false;
        Pause();
        TouchManager.Clear();
        _serializer = GetComponent<GameControlsAbstractSerializer>();
        // Loading comes last so that the serializer finds the panels and joypads already
        // collected; OnDestroy saves through the same component.
        if (_serializer.IsAlive()) _serializer!.Load(this);
    }

    protected override void Start()
    {
        // This sets each panel's enabled state, which the swipe check on the next line reads, so
        // the order matters.
        SetFadeOutSettings();
        RecomputeSwipeGestures();
    }

    protected override void OnDestroy()
    {
        if (_serializer.IsAlive()) _serializer!.Save(this);
    }

    // ---- the input cycle ----

    protected override void Update()
    {
        // Actions are counted here, one Update after they were raised, just before they are
        // dropped. Holds are counted at once in RaiseAction, so the two tallies can differ by a
        // cycle.
        Stats.AddEvents(_actions);
        _actions.Clear();
        // The list is already empty by this point, so a paused hub reports no old actions. Caught
        // actions are left in the catcher until a cycle runs.
        if (_paused || SuspendPolling) return;

        var caught = Catcher.GetEvents();
        // Added straight to the list and not through RaiseAction, which would begin or end holds.
        for (int i = 0; i < caught.Count; i++) _actions.Add(caught[i]);
        Catcher.ClearEvents();

        bool remap = PhysicalControllerRemapper.ControllerConnected;
        float elapsed = Time.UnscaledDeltaTime;
        foreach (var joypad in _joypads) joypad.UpdatePhysicalJoypad(remap);
        foreach (var panel in _buttonPanels) panel.CheckPhysicalButtons(elapsed, this, remap);

        // The flag is copied and cleared here, so it covers exactly one cycle; if polling is
        // suspended after Resume, it waits for the first cycle that runs.
        bool justResumed = _justResumed;
        _justResumed = false;
        TouchManager.PollForTouches();
        int count = TouchManager.TouchUpdateCount;
        for (int i = 0; i < count; i++)
        {
            TouchManager.GetTouchUpdate(i, out var touch);
            HandleTouch(touch, justResumed);
        }
        TouchManager.Clear();

        // State is updated only after the whole batch of touches has been handed out, so panels
        // and joypads work from this frame's input.
        foreach (var joypad in _joypads) joypad.UpdateState(elapsed);
        foreach (var panel in _buttonPanels)
        {
            panel.UpdateState(elapsed, this);
            // Panels look at the tracks as this frame's touches left them, before UpdateSwipe runs
            // on them below.
            panel.ProcessSwipes(_swipes, this);
        }
        foreach (var swipe in _swipes) swipe.UpdateSwipe();

        // Panels share the time since the latest press on any of them: with 0.2, 5 and 9 seconds,
        // all three are given 0.2. The smallest must be known before any is set, hence two loops.
        float least = float.MaxValue;
        foreach (var panel in _buttonPanels) least = MathF.Min(least, panel.GetTimeSinceButtonGroupPressed());
        foreach (var panel in _buttonPanels) panel.SetTimeSinceAnyPanelButtonPressed(least);
    }

    private void HandleTouch(in TouchUpdate touch, bool justResumed)
    {
        TouchUpdateAction?.Invoke(touch);
        foreach (var panel in _buttonPanels)
        {
            if (!panel.ProcessTouch(touch, this)) continue;
            // A panel has claimed this finger, so a track that was following it is reset;
            // otherwise one touch could count as both a press and a swipe.
            foreach (var swipe in _swipes)
                if (swipe.IsUsingTouch(touch)) swipe.ResetSwipe();
            if (_joypads.Length > 0 && _joypads[0].TouchWithinJoyPadArea(touch))
                Log.Diagnostic("Touch within joypad area but already consumed");
            return;
        }
        foreach (var joypad in _joypads)
            if (joypad.ProcessTouch(touch)) return;
        // Fingers already down when the controls came back may only finish what they started.
        if (justResumed && touch.Phase is not (TouchManager.kTouchInvalid or TouchManager.kTouchCancel or TouchManager.kTouchUp)) return;
        OfferToSwipes(touch);
    }

    private void OfferToSwipes(in TouchUpdate touch)
    {
        // Tracks already following this finger come first, so a moving finger carries on its swipe
        // and does not start a second one.
        foreach (var swipe in _swipes)
            if (swipe.ProcessTouch(touch)) return;
        for (int j = 0; j < _swipes.Length; j++)
        {
            // The search wraps round: with four tracks and a start index of 3 the order is 3, 0,
            // 1, 2. If track 0 takes the touch, the start index becomes 0, one past the old start
            // and not one past the taker.
            if (!_swipes[(j + _swipeStartIndex) % _swipes.Length].ProcessTouchNewSwipe(touch, _activePanelsHaveSwipeGestures)) continue;
            _swipeStartIndex = (_swipeStartIndex + 1) % _swipes.Length;
            return;
        }
    }

    // ---- IControlAction ----

    public void RaiseAction(ActionButtonPanel? panel, string actionName)
    {
        for (int i = 0; i < ActionHolds.Length; i++)
        {
            // ActionHeld is a struct, so the ref is needed for the change to land in the array and
            // not in a copy.
            ref var hold = ref ActionHolds[i];
            // Because the end test is an else, one raise cannot both begin and end the same hold.
            // A hold whose begin and end actions are the same therefore toggles: the first raise
            // starts it, the second stops it. The loop goes on, so one action may end one hold and
            // begin another.
            if (!hold.CurrentlyHeld && hold.BeginHoldAction == actionName)
            {
                hold.CurrentlyHeld = true;
                Stats.AddHoldAction(hold.HeldActionIdentifier);
            }
            else if (hold.CurrentlyHeld && hold.EndHoldAction == actionName)
            {
                hold.CurrentlyHeld = false;
            }
        }
        // The action is listed whether or not it matched a hold, and repeats in one cycle are kept
        // and counted separately.
        _actions.Add(actionName);
    }

    public void RaiseSwipeEvent(Vector2 screenStartPosition, Vector2 screenEndPosition, Vector2 screenDirection, float speed)
    {
        // The new value is built from the old Sequence before it replaces it, so the first swipe
        // gets 1, and a second swipe in the same cycle overwrites the first.
        _mostRecentSwipe = new SwipeEvent
        {
            Valid = true,
            ScreenStartPosition = screenStartPosition,
            ScreenEndPosition = screenEndPosition,
            ScreenDirection = screenDirection,
            Speed = speed,
            Sequence = _mostRecentSwipe.Sequence + 1,
            Time = Time.RealtimeSinceStartup,
        };
    }

    // ---- queries ----

    public bool IsActionTriggered(string actionName) => _actions.Contains(actionName);

    /// <summary>
    /// The first hold with this name decides; an unknown name reads as not held.
    /// </summary>
    public bool IsHoldActionActive(string holdActionName)
    {
        foreach (var hold in ActionHolds)
            if (hold.HeldActionIdentifier == holdActionName) return hold.CurrentlyHeld;
        return false;
    }

    public bool IsActionAvailable(string actionName)
    {
        foreach (var panel in _buttonPanels)
            if (panel.IsActionAvailable(actionName)) return true;
        return false;
    }

    public SwipeEvent GetMostRecetSwipeEvent() => _mostRecentSwipe;

    /// <summary>
    /// An unknown name reads as a centred stick, so callers need not know which joypads the layout
    /// has.
    /// </summary>
    public Vector2 ReadJoypad(string joypadName) => _joypadLookup.TryGetValue(joypadName, out var joypad) ? joypad.GetValue() : Vector2.Zero;

    public float ReadJoypadSprint(string joypadName) => _joypadLookup.TryGetValue(joypadName, out var joypad) && joypad.IsSprintPressed() ? 1f : 0f;

    /// <summary>
    /// True unless the keyboard or a pad was the last input: a mouse counts as a finger, so desktop keyboard play gets
    /// the aims meant for devices without a touch screen.
    /// </summary>
    public bool IsDeviceTouchScreen() => Input.LastInputDevice is InputDevice.Touch or InputDevice.Mouse;

    // ---- switching ----

    public void EnableButtonPanel(string panelName)
    {
        if (_panelLookup.TryGetValue(panelName, out var panel))
        {
            // The catcher is passed because this may be called outside the input cycle; anything
            // raised by the switch is seen after the next cycle starts.
            bool changed = panel.SetEnabled(true, Catcher);
            // Panels with an empty group exclude nobody; otherwise enabling one switches off all
            // others with the same group name.
            if (!string.IsNullOrEmpty(panel.ExclusivityGroup))
            {
                foreach (var other in _buttonPanels)
                {
                    if (ReferenceEquals(other, panel) || other.ExclusivityGroup != panel.ExclusivityGroup) continue;
                    // The compound form always makes the call; a short-circuiting test would skip
                    // switching off the rest once something had changed.
                    changed |= other.SetEnabled(false, Catcher);
                }
            }
            // Enabling a panel that is already on, with its rivals already off, reports no change
            // and leaves a hold running.
            if (changed) ReleaseHolds();
            panel.CheckTriggeringOfTutorials(true, null);
        }
        RecomputeSwipeGestures();
    }

    public void DisableButtonPanel(string panelName)
    {
        if (_panelLookup.TryGetValue(panelName, out var panel) && panel.SetEnabled(false, Catcher)) ReleaseHolds();
    }

    public void DisableAllButtonPanels()
    {
        foreach (var panel in _buttonPanels) panel.SetEnabled(false, Catcher);
    }

    public void EnableJoypad(string joypadName)
    {
        if (_joypadLookup.TryGetValue(joypadName, out var joypad)) joypad.JoypadEnabled = true;
    }

    public void DisableJoypad(string joypadName)
    {
        if (_joypadLookup.TryGetValue(joypadName, out var joypad)) joypad.JoypadEnabled = false;
    }

    public void DisableAllJoypads()
    {
        foreach (var joypad in _joypads) joypad.JoypadEnabled = false;
    }

    public void DisableAll()
    {
        DisableAllButtonPanels();
        DisableAllJoypads();
    }

    public void EnsureJoypadFullyVisible(string joypadName)
    {
        if (_joypadLookup.TryGetValue(joypadName, out var joypad)) joypad.ZeroTimeSincePressed();
    }

    public void Pause()
    {
        if (_paused) return;
        foreach (var panel in _buttonPanels) panel.SetCanvasVisiblity(false);
        foreach (var joypad in _joypads) joypad.SetCanvasVisiblity(false);
        _paused = true;
    }

    public void Resume()
    {
        if (!_paused) return;
        _paused = false;
        // Makes the next cycle keep fingers that are already down from starting swipes.
        _justResumed = true;
        foreach (var panel in _buttonPanels)
        {
            panel.SetCanvasVisiblity(true);
            // Here the hub itself is the receiver, so an action raised by the reset goes through
            // RaiseAction and can change a hold.
            panel.ResetState(this);
        }
        foreach (var joypad in _joypads)
        {
            joypad.SetCanvasVisiblity(true);
            joypad.ResetState();
        }
    }

    public void SetFadeOutSettings()
    {
        foreach (var panel in _buttonPanels) panel.SetFadeOutSettings(NormalAlpha, FadedOutAlpha, FadeOutDelay, FadeOutDuration);
        foreach (var joypad in _joypads) joypad.SetFadeOutSettings(NormalAlpha, FadedOutAlpha, FadeOutDelay, FadeOutDuration);
        // Enabled states are also set again from each object's own active flag, so a later call
        // does more than change the fading.
        foreach (var panel in _buttonPanels) panel.SetEnabled(panel.GameObject.ActiveSelf, this);
        foreach (var joypad in _joypads) joypad.JoypadEnabled = joypad.GameObject.ActiveSelf;
    }

    public void SetActiveCamera(Camera? camera)
    {
        _activeCamera = camera;
        // The tracks exist only after Awake; a camera set earlier is stored but handed to none of
        // them.
        foreach (var swipe in _swipes) swipe.SetActiveCamera(camera);
    }

    // ---- tutorials, objects and properties ----

    public ActionButtonPanelTutorial? RecieveTutorialTriggerEvent(string? triggerEvent)
    {
        // Panels are asked in array order and the first to show a tutorial ends the search, so one
        // event shows at most one.
        foreach (var panel in _buttonPanels)
        {
            if (!panel.GameObject.ActiveInHierarchy) continue;
            var shown = panel.CheckTriggeringOfTutorials(true, triggerEvent);
            if (shown != null) return shown;
        }
        return null;
    }

    public void ClearAnyTutorials()
    {
        foreach (var panel in _buttonPanels)
            if (panel.GameObject.ActiveInHierarchy) panel.ClearAnyTutorials(false);
        foreach (var joypad in _joypads)
        {
            if (!joypad.GameObject.ActiveInHierarchy) continue;
            var tutorial = joypad.GetComponent<JoypadPanelTutorial>();
            if (tutorial.IsAlive() && tutorial!.IsActivated()) tutorial.HideTutorial();
        }
    }

    public void ShowMiscellaneousObject(string objectName, bool show)
    {
        var found = Transform.Find(objectName);
        if (found != null) found.GameObject.SetActive(show);
    }

    public void SetPropertyValue(string propertyName, bool value) => _properties[propertyName] = value;

    public bool GetPropertyValue(string propertyName, bool defaultValue) => _properties.TryGetValue(propertyName, out var value) ? value : defaultValue;

    public void ResetPanelUsageCounts()
    {
        foreach (var panel in _buttonPanels) panel.CurrentUsageCount = 0;
    }

    private void ReleaseHolds()
    {
        for (int i = 0; i < ActionHolds.Length; i++) ActionHolds[i].CurrentlyHeld = false;
    }

    // Only enabling (and the start) looks again: disabling leaves the flag as it was.
    private void RecomputeSwipeGestures()
    {
        bool any = false;
        foreach (var panel in _buttonPanels)
            if (panel.PanelEnabled && panel.DoGesturesIncludeSwipes()) any = true;
        _activePanelsHaveSwipeGestures = any;
    }
}
