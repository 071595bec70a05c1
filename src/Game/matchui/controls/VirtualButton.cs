/*
 * Runs one touch button as a small state machine and raises its configured actions through an
 * IControlAction. ProcessTouch starts or ends a press from the finger's events, and UpdateState
 * moves time on and has to be called every cycle for the waiting states to end. Both change state
 * mostly through EnterState, which raises the Down and Up actions on the way, while TriggerAction
 * picks the entries of ButtonActions that fire. With gestures a full press runs NotPressed,
 * PrePressed, Pressed, PressPreReleased, NotPressed; without them it runs NotPressed, Pressed,
 * PressReleased, NotPressed.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using QuorinTouch;

namespace QuorinGameControls;

/// <summary>
/// An on-screen button of a panel; its image's rectangle is its touch area. On a panel with gestures a press waits
/// 66 ms (pre-pressed) before it counts, so a finger that flicks away becomes a swipe instead, and a release waits two
/// cycles, so the gestures can still claim the finger. A short tap and a long press can raise different Up actions.
/// </summary>
public sealed class VirtualButton : Component
{
    public const long kMinTimeOnButton = 66;
    /// <summary>
    /// Compared with a squared distance, so the limit is 15 scaled units from where the finger
    /// landed.
    /// </summary>
    public const float kMaxSqrPressMovement = 225f;

    public enum State { NotPressed = 0, PrePressed = 1, Pressed = 2, PressPreReleased = 3, PressReleased = 4 }

    /// <summary>What the button raises, and when.</summary>
    public struct Action
    {
        public enum Trigger { ButtonDown = 0, ButtonUp = 1, ButtonHeld = 2, ButtonHeldContinuous = 3 }

        public string ActionIdentifier;
        /// <summary>
        /// Same unit as the elapsed time given to UpdateState. A maximum not above the minimum
        /// means no upper limit for ButtonUp, but ButtonHeldContinuous takes it as it stands;
        /// ButtonDown ignores both, and ButtonHeld reads only the minimum.
        /// </summary>
        public float MinimumHoldTime;
        public float MaximumHoldTime;
        public Trigger ActionTrigger;
    }

    public Sprite? NormalImage;
    public Sprite? PressedImage;
    public Color NormalColor = Color.White;
    public Color PressedColor = Color.White;
    public Action[] ButtonActions = [];

    private Image? _buttonImage;
    private Vector2 _touchScaledStartPosition;
    private State _state;
    private int _touchId = -1;
    /// <summary>
    /// Touch-record time, compared only with other touch times; _prePressEndTime is on the engine's
    /// clock, so the two can't be mixed.
    /// </summary>
    private long _touchDownTime;
    private long _prePressEndTime;
    private float _heldTime;
    private float _elapsedSincePressed;
    private int _releaseCooldown;

    public State CurrentState => _state;

    private Image? ButtonImage => _buttonImage.IsAlive() ? _buttonImage : _buttonImage = GetComponent<Image>();

    protected override void Start()
    {
        _buttonImage = GetComponent<Image>();
        _elapsedSincePressed = 0;
        _state = State.NotPressed;
        ShowState();
    }

    public float GetTimeSincePressed() => _elapsedSincePressed;

    /// <summary>
    /// The result says whether this button keeps the touch; triggeredAction says whether an action
    /// was raised, and one can be true without the other.
    /// </summary>
    public bool ProcessTouch(in TouchUpdate touch, ActionButtonPanel buttonPanel, IControlAction actionHandler, bool panelAlsoHasGestures, out bool triggeredAction)
    {
        triggeredAction = false;
        switch (touch.Phase)
        {
            case TouchManager.kTouchDown:
                if (!Contains(touch)) return false;
                _touchId = touch.PointerID;
                _touchScaledStartPosition = Scaled(touch);
                _touchDownTime = touch.Time;
                if (!panelAlsoHasGestures)
                {
                    triggeredAction = EnterState(State.Pressed, buttonPanel, actionHandler);
                    return true;
                }
                // Not taken: the same finger also reaches the joypads and the swipe tracks.
                triggeredAction = EnterState(State.PrePressed, buttonPanel, actionHandler);
                return false;
            case TouchManager.kTouchMove:
                // Once pressed, the button keeps its finger wherever it goes; leaving the
                // rectangle no longer cancels.
                if (_state == State.Pressed) return touch.PointerID == _touchId;
                if (_state == State.PrePressed && touch.PointerID == _touchId)
                {
                    bool moved = Vector2.DistanceSquared(Scaled(touch), _touchScaledStartPosition) > kMaxSqrPressMovement;
                    bool leftEarly = touch.Time - _touchDownTime < kMinTimeOnButton && !Contains(touch);
                    // Bypasses EnterState, which would raise ButtonDown on leaving PrePressed.
                    // Sliding off the rectangle cancels only in the first 66 ms of touch time,
                    // while moving over 15 units cancels for as long as the press is waiting.
                    if (moved || leftEarly)
                    {
                        // A swipe that began here: the button lets go without raising anything.
                        _state = State.NotPressed;
                        _heldTime = 0;
                    }
                }
                return false;
            case TouchManager.kTouchStationary:
                return false;
            default:
                // Phases not handled above count as a lift. The state test matters because
                // _touchId keeps its value after a release or a cancel.
                if (touch.PointerID != _touchId || _state is not (State.PrePressed or State.Pressed)) return false;
                triggeredAction = EnterState(panelAlsoHasGestures ? State.PressPreReleased : State.PressReleased, buttonPanel, actionHandler);
                return true;
        }
    }

    public bool UpdateState(float elapsed, ActionButtonPanel buttonPanel, IControlAction actionHandler)
    {
        bool fired = false;
        switch (_state)
        {
            case State.NotPressed:
                _heldTime = 0;
                _elapsedSincePressed += elapsed;
                break;
            case State.PrePressed:
                _heldTime = 0;
                _elapsedSincePressed += elapsed;
                // Holding starts from zero here, so the 66 ms wait isn't part of the hold time.
                if (RealMilliseconds() >= _prePressEndTime) fired = EnterState(State.Pressed, buttonPanel, actionHandler);
                break;
            case State.Pressed:
                {
                    _elapsedSincePressed = 0;
                    float before = _heldTime;
                    _heldTime += elapsed;
                    fired = TriggerAction(Action.Trigger.ButtonHeld, before, _heldTime, buttonPanel, actionHandler);
                    fired |= TriggerAction(Action.Trigger.ButtonHeldContinuous, before, _heldTime, buttonPanel, actionHandler);
                    break;
                }
            case State.PressPreReleased:
                _elapsedSincePressed = 0;
                // The cooldown starts at 2 and goes 1, 0, -1, so the third call after the lift
                // raises Up through EnterState.
                if (--_releaseCooldown < 0) fired = EnterState(State.NotPressed, buttonPanel, actionHandler);
                break;
            case State.PressReleased:
                fired = EnterState(State.NotPressed, buttonPanel, actionHandler);
                break;
        }
        ShowState();
        return fired;
    }

    /// <summary>Lets go of the button; a press that had counted raises its Up action when a handler is given.</summary>
    public void ResetState(ActionButtonPanel buttonPanel, IControlAction? actionHandler)
    {
        // A button still in PrePressed gets no Up, as its Down was never raised; in PressReleased
        // the Up is already out.
        if (actionHandler != null && _state is State.Pressed or State.PressPreReleased)
            TriggerAction(Action.Trigger.ButtonUp, _heldTime, _heldTime, buttonPanel, actionHandler);
        _state = State.NotPressed;
        _heldTime = 0;
        ShowState();
    }

    private bool EnterState(State next, ActionButtonPanel panel, IControlAction handler)
    {
        if (next == _state) return false;
        var previous = _state;
        bool raised = false;
        // Actions owed by the state being left come first, while CurrentState still shows it. A
        // lift during the pre-press goes from PrePressed to PressPreReleased, so the Down fires
        // here and the Up follows after the cooldown; a new press during the cooldown brings that
        // Up forward.
        if (previous == State.PressPreReleased) raised |= TriggerAction(Action.Trigger.ButtonUp, _heldTime, _heldTime, panel, handler);
        if (previous == State.PrePressed) raised |= TriggerAction(Action.Trigger.ButtonDown, 0, 0, panel, handler);
        _state = next;
        switch (next)
        {
            case State.NotPressed:
                _heldTime = 0;
                break;
            case State.PrePressed:
                _heldTime = 0;
                _prePressEndTime = RealMilliseconds() + kMinTimeOnButton;
                break;
            case State.Pressed:
                _heldTime = 0;
                if (previous != State.PrePressed) raised |= TriggerAction(Action.Trigger.ButtonDown, 0, 0, panel, handler);
                break;
            case State.PressPreReleased:
                _releaseCooldown = 2;
                break;
            case State.PressReleased:
                if (previous != State.PressPreReleased) raised |= TriggerAction(Action.Trigger.ButtonUp, _heldTime, _heldTime, panel, handler);
                break;
        }
        ShowState();
        return raised;
    }

    private bool TriggerAction(Action.Trigger trigger, float previousHeldTime, float heldTime, ActionButtonPanel panel, IControlAction? handler)
    {
        if (handler == null) return false;
        bool fired = false;
        switch (trigger)
        {
            case Action.Trigger.ButtonUp:
                {
                    // One Up action: the one whose minimum the hold passed by least.
                    int best = -1;
                    float bestMargin = float.MaxValue;
                    // Given a tap entry of 0 to 0.5 and a long one with minimum 0.5 and maximum 0,
                    // a hold of 0.3 raises the first and 0.7 the second. The maximum is exclusive,
                    // and on equal margins the earlier entry wins.
                    for (int i = 0; i < ButtonActions.Length; i++)
                    {
                        var a = ButtonActions[i];
                        if (a.ActionTrigger != trigger || heldTime < a.MinimumHoldTime) continue;
                        if (a.MaximumHoldTime > a.MinimumHoldTime && heldTime >= a.MaximumHoldTime) continue;
                        float margin = heldTime - a.MinimumHoldTime;
                        if (margin < bestMargin) { best = i; bestMargin = margin; }
                    }
                    if (best < 0) return false;
                    handler.RaiseAction(panel, ButtonActions[best].ActionIdentifier);
                    return true;
                }
            default:
                foreach (var a in ButtonActions)
                {
                    if (a.ActionTrigger != trigger) continue;
                    // ButtonHeld fires once, in the update that crosses its minimum: for 0.5, the
                    // step from 0.49 to 0.51. A minimum of 0 is not crossed, since the hold starts
                    // there. ButtonHeldContinuous fires in each update from minimum to maximum,
                    // both included.
                    bool fires = trigger switch
                    {
                        Action.Trigger.ButtonDown => true,
                        Action.Trigger.ButtonHeld => previousHeldTime < a.MinimumHoldTime && a.MinimumHoldTime <= heldTime,
                        _ => a.MinimumHoldTime <= heldTime && heldTime <= a.MaximumHoldTime,
                    };
                    if (!fires) continue;
                    handler.RaiseAction(panel, a.ActionIdentifier);
                    fired = true;
                }
                return fired;
        }
    }

    private void ShowState()
    {
        var image = ButtonImage;
        if (image == null) return;
        // PrePressed still shows the normal look, so a swipe that starts here doesn't flash the
        // button. Without a sprite for the state the image keeps the one it has and only the
        // colour changes.
        bool down = _state is State.Pressed or State.PressPreReleased;
        var sprite = down ? PressedImage : NormalImage;
        if (sprite != null) image.Sprite = sprite;
        image.Color = down ? PressedColor : NormalColor;
    }

    private bool Contains(in TouchUpdate touch)
    {
        var rect = ButtonImage?.RectTransform ?? GetComponent<RectTransform>();
        return rect != null && RectTransformUtility.RectangleContainsScreenPoint(rect, new Vector2(touch.X, touch.Y));
    }

    /// <summary>
    /// Both axes are stretched to the same width, so a limit in these units is the same share of
    /// the screen at every resolution.
    /// </summary>
    private static Vector2 Scaled(in TouchUpdate touch) =>
        new(touch.X * GameControls.kSwipesNormalisedScreenWidth / Screen.Width, touch.Y * GameControls.kSwipesNormalisedScreenWidth / Screen.Height);

    private static long RealMilliseconds() => (long)((double)Time.RealtimeSinceStartup * 1000.0);
}
