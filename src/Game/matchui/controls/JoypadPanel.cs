/*
 * Turns one finger, or a physical pad, into a direction and a sprint flag that callers poll
 * through GetValue and IsSprintPressed. ProcessTouch records which finger holds the joypad and
 * where it is; UpdateState does the geometry, moves ring and knob, and fades them.
 * UpdatePhysicalJoypad writes the same output and flag, so it has to run before UpdateState for a
 * held finger to win. Touches are kept as screen points and the centre in the canvas's local
 * space, so UpdateState converts the finger's point before comparing the two.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using QuorinTouch;

namespace QuorinGameControls;

/// <summary>
/// A floating on-screen joypad of a controls layout, read by name through the hub. A finger down anywhere in its area
/// becomes its centre and dragging away gives a direction of length 0 to 1, with an optional sprint zone beyond twice
/// the knob's travel. Without a finger it reads the named axes, or the mapped stick and triggers of a known pad.
/// </summary>
public sealed class JoypadPanel : Component
{
    public enum State { NotPressed = 0, Pressed = 1 }

    /// <summary>
    /// Without a sprint zone the centre trails the finger once it is this many ring radii away: a
    /// ring 200 wide lets the finger go 120 before the centre is pulled along.
    /// </summary>
    private const float kFollowReach = 1.2f;

    public bool ControlsSprint;
    public string PhysicalHorizAxis = "";
    public string PhysicalVertAxis = "";
    public string PhysicalSprintButton = "";
    public ScriptableControllerMap.ControllerStick PhysicalRemappedStick;
    public ScriptableControllerMap.ControllerTrigger[] PhysicalRemappedSprintTriggers = [];
    public Image? JoypadSurround;
    public Image? JoypadNupsee;
    public Color SprintColor = Color.White;

    private bool _enabled;
    private State _state;
    /// <summary>
    /// Means something only while the state is Pressed. A lift leaves the old id here, so the state
    /// is tested before the id.
    /// </summary>
    private int _touchId;
    private Vector2 _initialTouch;
    private Vector2 _currentTouch;
    private Vector2 _centre;
    private Vector2 _output;
    private bool _sprint;
    private float _elapsedSincePressed;
    private Canvas? _canvas;
    private CanvasGroup? _group;
    private ControlsFade _fade = ControlsFade.Default;

    /// <summary>
    /// Searched for again whenever the cached canvas is gone, with inactive children included, so
    /// the touch area can be found while the canvas object is switched off.
    /// </summary>
    private Canvas? RenderCanvas => _canvas.IsAlive() ? _canvas : _canvas = GetComponentInChildren<Canvas>(includeInactive: true);
    private RectTransform? Area => RenderCanvas?.GetComponent<RectTransform>();

    /// <summary>The joypad takes part in input; switching it also switches its object and resets it.</summary>
    public bool JoypadEnabled
    {
        get => _enabled;
        set
        {
            // Flag and object must both match before the work is skipped: the object may have been
            // switched directly, and testing the flag alone would then leave it as it was.
            if (_enabled == value && value == GameObject.ActiveSelf) return;
            _enabled = value;
            GameObject.SetActive(value);
            ResetState();
        }
    }

    public Vector2 Centre => _centre;

    protected override void Awake()
    {
        ResetState();
        _group = GetComponentInChildren<CanvasGroup>(includeInactive: true);
        _elapsedSincePressed = 0;
    }

    /// <summary>
    /// Also lets go of a finger that is still down: its later moves are ignored until a new touch
    /// down. The centre and the fade time are kept.
    /// </summary>
    public void ResetState()
    {
        _state = State.NotPressed;
        _output = Vector2.Zero;
        _sprint = false;
    }

    public Vector2 GetValue() => _output;
    public bool IsSprintPressed() => _sprint;
    public bool IsPressed() => _state == State.Pressed;
    public void ZeroTimeSincePressed() => _elapsedSincePressed = 0;

    public void SetCanvasVisiblity(bool visible)
    {
        // Hides the drawing alone: ProcessTouch tests the enabled flag, not the canvas's, so a
        // hidden joypad still follows touches.
        var canvas = RenderCanvas;
        if (canvas != null) canvas.Enabled = visible;
    }

    public void SetFadeOutSettings(float normalAlpha, float fadedOutAlpha, float fadeOutDelay, float fadeOutDuration) =>
        _fade = new ControlsFade(normalAlpha, fadedOutAlpha, fadeOutDelay, fadeOutDuration);

    /// <summary>Whether the point lies in the joypad's canvas, its touch area.</summary>
    public bool TouchWithinJoyPadArea(in TouchUpdate touch)
    {
        var area = Area;
        return area != null && RectTransformUtility.RectangleContainsScreenPoint(area, new Vector2(touch.X, touch.Y));
    }

    /// <summary>Takes a down in its area, then the moves and the lift of that finger.</summary>
    public bool ProcessTouch(in TouchUpdate touch)
    {
        var area = Area;
        if (!_enabled || area == null) return false;
        var point = new Vector2(touch.X, touch.Y);
        switch (touch.Phase)
        {
            case TouchManager.kTouchDown:
                // A second finger cannot take over a held joypad, and the false result tells the
                // caller that this touch was not used.
                if (_state != State.NotPressed || !RectTransformUtility.RectangleContainsScreenPoint(area, point))
                {
                    Log.Diagnostic(_state == State.NotPressed ? "Touch down but outside of joypad area" : "Touch down within joypad area but joypad already pressed");
                    return false;
                }
                _initialTouch = _currentTouch = point;
                _state = State.Pressed;
                _touchId = touch.PointerID;
                RectTransformUtility.ScreenPointToLocalPointInRectangle(area, point, out var local);
                // Near an edge the centre is pushed inwards and no longer lies under the finger,
                // so the press gives a direction before any drag.
                _centre = Limited(local, area);
                return true;
            case TouchManager.kTouchMove when _state == State.Pressed && touch.PointerID == _touchId:
                // Storing the point is enough; the direction follows from it in the next
                // UpdateState, however many moves arrive before that.
                _currentTouch = point;
                return true;
            // Cancelled and invalid touches count as a lift, or the joypad would stay held by a
            // finger that sends nothing more.
            case TouchManager.kTouchUp or TouchManager.kTouchCancel or TouchManager.kTouchInvalid when _state == State.Pressed && touch.PointerID == _touchId:
                _state = State.NotPressed;
                _sprint = false;
                // Without named axes nothing else clears the reading: the player would run on after the finger lifts.
                if (!HasAxes) _output = Vector2.Zero;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// One name without the other counts as no axes at all.
    /// </summary>
    private bool HasAxes => !string.IsNullOrEmpty(PhysicalHorizAxis) && !string.IsNullOrEmpty(PhysicalVertAxis);

    /// <summary>The pad's stick or the named axes replace the output before touches are applied.</summary>
    public void UpdatePhysicalJoypad(bool remapPhysicalControls)
    {
        if (!_enabled) return;
        if (remapPhysicalControls)
        {
            // Overwrites the output on each call, so nothing a lifted finger left behind survives
            // while a pad is mapped.
            _output = PhysicalControllerRemapper.GetStick(PhysicalRemappedStick, invertX: false, invertY: true);
            _sprint = false;
            foreach (var trigger in PhysicalRemappedSprintTriggers)
                if (PhysicalControllerRemapper.GetTrigger(trigger) > 0) _sprint = true;
            return;
        }
        if (!HasAxes) return;
        var v = new Vector2(Input.GetAxis(PhysicalHorizAxis), Input.GetAxis(PhysicalVertAxis));
        // Caps the length at 1 so that diagonals are not faster: (1, 1) becomes about (0.71,
        // 0.71), while (0.5, 0) keeps its half strength.
        _output = v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
        if (!string.IsNullOrEmpty(PhysicalSprintButton)) _sprint = Input.GetAxis(PhysicalSprintButton) > 0;
    }

    public void UpdateState(float elapsed)
    {
        var area = Area;
        if (!_enabled || area == null) return;
        var ring = JoypadSurround.IsAlive() ? JoypadSurround!.GetComponent<RectTransform>() : null;
        var knob = JoypadNupsee.IsAlive() ? JoypadNupsee!.GetComponent<RectTransform>() : null;
        // The ring's width is the measure for everything below. Without a ring, a held finger
        // gives no direction and the knob just stays centred.
        if (_state == State.Pressed && ring != null)
        {
            RectTransformUtility.ScreenPointToLocalPointInRectangle(area, _currentTouch, out var p);
            var d = p - _centre;
            float ringWidth = ring.Size.X;
            if (!ControlsSprint)
            {
                float reach = ringWidth * 0.5f * kFollowReach;
                float length = d.Length();
                if (length > reach)
                {
                    // Moves the centre by the excess alone: with a reach of 120 and the finger 150
                    // away it moves 30 towards the finger. The limit after it may hold the centre
                    // back at an edge.
                    _centre += d / length * (length - reach);
                    _centre = Limited(_centre, area);
                }
            }
            var ringScale = ring.Transform.LocalScale;
            d = p - _centre;
            // The centre may have moved, so the offset is taken anew, then divided by the ring's
            // scale to give the unscaled units in which the knob is placed.
            d = new Vector2(d.X / ringScale.X, d.Y / ringScale.Y);
            float knobScale = knob != null ? knob.Transform.LocalScale.X : 1f;
            float knobWidth = knob != null ? knob.Size.X : 0f;
            // How far the knob can go before its edge meets the ring's: ring 200, knob 80 and
            // scale 1 give 60, so a finger 30 away has strength 0.5.
            float travel = ringWidth * 0.5f * knobScale - knobWidth * 0.5f;
            float distance = d.Length();
            float strength = travel > 0 ? Math.Clamp(distance / travel, 0f, 1f) : 0f;
            _sprint = false;
            // With a travel of 60, sprint starts beyond 120 and the knob is drawn at 90, outside
            // the ring, to show it. Strength is already 1 from 60 on.
            if (ControlsSprint && distance > 2 * travel)
            {
                d = d / distance * 1.5f * travel;
                _sprint = true;
            }
            else if (distance > travel)
            {
                d = d / distance * travel;
            }
            Place(ring, _centre);
            if (knob != null) Place(knob, d);
            // The shortened offset supplies only the direction here. A finger exactly on the
            // centre would divide by zero, hence the test.
            _output = distance > 0 ? d / d.Length() * strength : Vector2.Zero;
            _elapsedSincePressed = 0;
        }
        else
        {
            // The fade clock runs only without a finger; a press sets it back to 0 above.
            if (_state == State.NotPressed) _elapsedSincePressed += elapsed;
            if (knob != null) Place(knob, Vector2.Zero);
        }
        if (_group.IsAlive()) _group.Alpha = _fade.Alpha(_elapsedSincePressed);
        if (JoypadSurround.IsAlive()) JoypadSurround!.Color = _sprint ? SprintColor : Color.White;
    }

    // Keeps the ring wholly inside the touch area.
    private Vector2 Limited(Vector2 centre, RectTransform area)
    {
        if (!JoypadSurround.IsAlive() || JoypadSurround!.GetComponent<RectTransform>() is not { } ring) return centre;
        var size = ring.Size;
        var r = area.Rect;
        // A ring wider than the area is centred, because Math.Clamp throws when its minimum
        // exceeds its maximum. Otherwise an area from -300 to 300 and a ring of 200 keep the
        // centre within -200 to 200.
        float x = size.X <= r.Width ? Math.Clamp(centre.X, r.XMin + size.X / 2, r.XMax - size.X / 2) : r.Center.X;
        float y = size.Y <= r.Height ? Math.Clamp(centre.Y, r.YMin + size.Y / 2, r.YMax - size.Y / 2) : r.Center.Y;
        return new Vector2(x, y);
    }

    // Moves a laid-out rect so that its pivot sits at the point of its parent's space.
    private static void Place(RectTransform rect, Vector2 point) => rect.AnchoredPosition += point - rect.AnchoredLocalPosition;
}
