/*
 * Takes the user's team through a line-out, from the choice of length to a throw that lands as
 * called or goes astray. A match state change shows the object and picks up the breakdown; each
 * Update then runs the phase machine, which goes from null through Length, Aim, AimFilling and
 * Pending back to null. A side without the ball skips the two aim phases. Aim and lengths share
 * one scale, fractions of the bar's height, so the final fill can be compared with the chosen
 * length. The key and pad subclass keeps these phases and adds its own input.
 */
using System.Collections;
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.UI;
using QuorinGameControls;

namespace DerirIvav;

/// <summary>One length of the line-out panel and the button that chooses it.</summary>
public sealed class LineoutUILengthButton : Component
{
    public Lineout.Length Length;
    public Button? Button;
}

/// <summary>
/// The user's side's line-out: it chooses a throw length, and when it throws, an aim bar fills to the strength of a
/// swipe; how far the fill ends from the chosen length decides whether the ball goes where the jumpers expect.
/// </summary>
public class LineoutUI : MatchResponder
{
    public enum UIPhase
    {
        Length = 0,
        Aim = 1,
        AimFilling = 2,
        /// <summary>
        /// The outcome is settled and the display is left as it stands until Done clears the phase.
        /// </summary>
        Pending = 3,
    }

    public const string kLineoutPanelName = "Lineout";
    public const string kLineoutAimActionName = "LineoutAim";
    private const float kFinishDelay = 1f;

    public GameObject? LengthsPanel;
    public RectTransform? AimBar;
    public RectTransform? AimFill;
    public RectTransform? AimLine;
    public List<LineoutUILengthButton> LengthButtons = [];

    /// <summary>
    /// Fractions of the aim bar's height that stand for the first and the last length; the others
    /// are spaced evenly between them.
    /// </summary>
    public float MinimumDistance = 0.3f;
    public float MaximumDistance = 0.9f;
    /// <summary>
    /// Fraction of the bar filled per second; StartAim overwrites it with the thrower's own speed
    /// for each throw.
    /// </summary>
    public float AimSpeed = 1f;

    private MatchStateListener? _stateListener;
    protected Lineout? _lineout;
    /// <summary>
    /// Null while no choice is open: before the breakdown is ready for a decision, and again once
    /// the throw is done.
    /// </summary>
    protected UIPhase? _phase;
    protected Lineout.Length _chosenLength;
    protected float _chosenDistance;
    protected float _aimValueToAnimateTo;
    protected float _aimValue;
    protected float _aimDirection = 1f;

    public UIPhase? Phase => _phase;
    public Lineout? CurrentLineout => _lineout;
    public float AimValue => _aimValue;
    public Lineout.Length ChosenLength => _chosenLength;

    protected override void Awake()
    {
        foreach (var lengthButton in LengthButtons)
        {
            if (!lengthButton.IsAlive() || !lengthButton.Button.IsAlive()) continue;
            // The listener keeps the length read here, so changing a button's Length after Awake
            // has no effect on its click.
            var length = lengthButton.Length;
            lengthButton.Button!.OnClick.AddListener(() => SelectLength(length));
        }
    }

    public override void Initialize()
    {
        // Dropping the earlier listener first keeps a repeated Initialize from reacting twice to
        // each state change.
        _stateListener?.Unbind();
        _stateListener = new MatchStateListener(OnMatchStateChanged);
        _stateListener.Bind(Object);
    }

    protected override void OnDestroy() => _stateListener?.Unbind();

    private Team? UserTeam => Object.IsAlive() ? Object!.UserTeam : null;

    private void OnMatchStateChanged(Match.MatchState state)
    {
        // Any state change abandons a choice or aim in progress, including a change into a new
        // line-out.
        _phase = null;
        var match = Object;
        if (state == Match.MatchState.Lineout && match.IsAlive())
        {
            // May give null when the breakdown is not there yet; UpdatePhase then tries again on
            // later frames.
            _lineout = match!.CurrentBreakdown as Lineout;
            GameObject.SetActive(true);
            ShowLengths(false);
            ShowAimBar(false);
            return;
        }
        _lineout = null;
        GameObject.SetActive(false);
    }

    protected override void Update() => UpdatePhase();

    /// <summary>
    /// Spreads the lengths evenly by enum value, which must run from 0 without gaps. With three
    /// lengths between 0.3 and 0.9 they fall at 0.3, 0.6 and 0.9.
    /// </summary>
    public static float GetDistance(Lineout.Length length, float minimum, float maximum) =>
        minimum + (maximum - minimum) * ((float)length / (s_lengthCount - 1));

    public float GetDistance(Lineout.Length length) => GetDistance(length, MinimumDistance, MaximumDistance);

    /// <summary>
    /// Inverse of GetDistance, rounded to the nearest length. With three lengths between 0.3 and
    /// 0.9, a distance of 0.5 gives t = 0.33, then 0.67 on the 0 to 2 scale, so value 1. Distances
    /// outside the range give the first or last length, and a zero span gives the first.
    /// </summary>
    public Lineout.Length GetLength(float distance)
    {
        float span = MaximumDistance - MinimumDistance;
        float t = span != 0f ? Math.Clamp((distance - MinimumDistance) / span, 0f, 1f) : 0f;
        return (Lineout.Length)(int)MathF.Round(t * (s_lengthCount - 1), MidpointRounding.ToEven);
    }

    private static readonly int s_lengthCount = Enum.GetValues<Lineout.Length>().Length;

    public void UpdatePhase()
    {
        // A line-out reached by a transition gets its breakdown after the state: take it once it is there.
        if (_lineout == null && _phase == null && Object.IsAlive() && Object!.State == Match.MatchState.Lineout && GameObject.ActiveSelf)
            _lineout = Object.CurrentBreakdown as Lineout;
        var lineout = _lineout;
        var team = UserTeam;
        // Opens the choice only while the team has no decision on record, so the panel does not
        // reopen after Done has cleared the phase of a line-out already decided.
        if (lineout != null && _phase == null && lineout.CurrentPhase == Lineout.Phase.PrepareThrow && team != null
            && lineout.GetTacticalDecision(team) == null)
            _phase = UIPhase.Length;
        switch (_phase)
        {
            case UIPhase.Length:
                ShowLengths(true);
                ShowAimBar(false);
                break;
            case UIPhase.Aim:
            case UIPhase.AimFilling:
                ShowLengths(false);
                ShowAimBar(true);
                UpdateAimBar();
                break;
            case UIPhase.Pending:
                break;
            default:
                ShowLengths(false);
                ShowAimBar(false);
                break;
        }
    }

    public void SelectLength(Lineout.Length length)
    {
        // Ignores clicks and keys outside the choice, so a length cannot be signalled a second
        // time once aiming has begun.
        if (_lineout == null || _phase != UIPhase.Length) return;
        var team = UserTeam;
        _chosenLength = length;
        _chosenDistance = GetDistance(length);
        _lineout.SignalTacticalDecision(team, length);
        ShowLengths(false);
        if (team != null && team.HasPossession) StartAim();
        else Finish();
    }

    public void StartAim()
    {
        _phase = UIPhase.Aim;
        _aimDirection = 1f;
        SetAimValue(0f);
        if (AimLine.IsAlive() && AimBar.IsAlive())
        {
            var r = AimBar!.Rect;
            var p = AimLine!.Transform.LocalPosition;
            // Marks the target on the bar, measured from the rect's lower edge, on the same scale
            // as the fill.
            AimLine.Transform.LocalPosition = new Vector3(p.X, r.Y + r.Height * _chosenDistance, 0f);
        }
        AimSpeed = ThrowerLimits().LineoutThrowAimLineSpeed;
    }

    /// <summary>
    /// The thrower's limits; with nobody at the throw yet, the throwing side's own, so the aim never stalls.
    /// </summary>
    protected BreakdownLimits ThrowerLimits()
    {
        var thrower = _lineout?.ThrowerEntryPoint?.Player;
        if (thrower.IsAlive()) return thrower!.PlayerLimits.Breakdowns;
        return Breakdown.LimitsOf(_lineout?.PossessionTeam);
    }

    public void SetAimValue(float aimValue)
    {
        _aimValue = aimValue;
        if (!AimFill.IsAlive() || !AimBar.IsAlive()) return;
        var offset = AimFill!.OffsetMax;
        // Pulls the fill's top edge down by the unfilled share: on a bar 200 high, 0.25 gives an
        // offset of -150 and 1 gives 0.
        AimFill.OffsetMax = new Vector2(offset.X, -(1f - aimValue) * AimBar!.Rect.Height);
    }

    public virtual void UpdateAimBar()
    {
        var match = Object;
        var controls = match.IsAlive() && match!.Director.IsAlive() ? match.Director!.GameControls : null;
        if (controls.IsAlive()) controls!.EnableButtonPanel(kLineoutPanelName);
        if (_phase == UIPhase.Aim && controls.IsAlive() && controls!.IsActionTriggered(kLineoutAimActionName))
        {
            // The swipe fixes the target once; later swipes are ignored because the phase has left
            // Aim. Filling starts in this same frame.
            _aimValueToAnimateTo = ControlsSwipeHelper.GetLineoutForceFromSwipe(controls.GetMostRecetSwipeEvent());
            _phase = UIPhase.AimFilling;
        }
        if (_phase == UIPhase.AimFilling) FillTowardsTarget();
    }

    protected void FillTowardsTarget()
    {
        float v = _aimValue + _aimDirection * AimSpeed * Time.DeltaTime;
        if (v <= _aimValueToAnimateTo)
        {
            SetAimValue(v);
            return;
        }
        // An overshooting step lands exactly on the target, so the accuracy check does not depend
        // on frame rate.
        SetAimValue(_aimValueToAnimateTo);
        StopAimBar();
    }

    /// <summary>
    /// Judges the throw by the gap between fill and chosen distance. Inside the ideal margin it
    /// succeeds, at or beyond margin plus falloff it fails, and between them the chance drops
    /// linearly. With a margin of 0.05 and a falloff of 0.1, a gap of 0.075 gives t = 0.25 and a
    /// 75% chance.
    /// </summary>
    public void StopAimBar()
    {
        var limits = ThrowerLimits();
        float e = MathF.Abs(_aimValue - _chosenDistance);
        float m = limits.IdealLineoutThrowAccuracyMargin, f = limits.LineoutThrowAccuracyFalloffMargin;
        bool accurate;
        if (e < m) accurate = true;
        else if (e >= m + f) accurate = false;
        else
        {
            float t = f > 0f ? Math.Clamp((e - m) / f, 0f, 1f) : 1f;
            accurate = Rng.Value < 1f - t;
        }
        if (_lineout != null)
        {
            if (accurate) _lineout.ActualLength = _chosenLength;
            else FailLength();
        }
        Finish();
    }

    /// <summary>
    /// Sends the ball to the length nearest the fill and changes the team's decision to the next
    /// one, wrapping at the end, so the two differ. The shift matters because a miss can still
    /// round to the chosen length: with three lengths from 0.3 to 0.9, a fill of 0.7 rounds to
    /// value 1, the same as a choice at 0.6, and the decision becomes 2.
    /// </summary>
    public void FailLength()
    {
        if (_lineout == null) return;
        var aimed = GetLength(_aimValue);
        var expected = (Lineout.Length)(((int)aimed + 1) % s_lengthCount);
        _lineout.SignalTacticalDecision(UserTeam, expected);
        _lineout.ActualLength = aimed;
    }

    public void Finish()
    {
        _phase = UIPhase.Pending;
        // A coroutine needs an active object and an enabled component; otherwise the line-out is
        // closed at once, without the delay.
        if (GameObject.ActiveInHierarchy && Enabled) StartCoroutine(FinishLater());
        else Done();
    }

    private IEnumerator FinishLater()
    {
        yield return new WaitForSeconds(kFinishDelay);
        Done();
    }

    private void Done()
    {
        _lineout = null;
        _phase = null;
        // With the phase cleared and a decision on record, this takes the default case and hides
        // both sub-panels before the object itself is switched off.
        UpdatePhase();
        GameObject.SetActive(false);
    }

    protected virtual void ShowLengths(bool shown)
    {
        // UpdatePhase calls this every frame, so the object is touched only when its state really
        // changes.
        if (LengthsPanel.IsAlive() && LengthsPanel!.ActiveSelf != shown) LengthsPanel.SetActive(shown);
    }

    private void ShowAimBar(bool shown)
    {
        if (AimBar.IsAlive() && AimBar!.GameObject.ActiveSelf != shown) AimBar.GameObject.SetActive(shown);
    }
}

/// <summary>
/// The line-out panel by keys and pad as well as by touch: number keys or the pad's X, Y and B choose the length,
/// and holding Space or A fills the aim bar until it is let go (the stand-in for the swipe).
/// </summary>
public sealed class LineoutUINonTouch : LineoutUI
{
    public GameObject? LengthsPanelNonTouch;
    public string[] LengthKeys = ["Alpha1", "Alpha2", "Alpha3"];
    public ScriptableControllerMap.ControllerButton[] LengthPhysicalButtons =
        [ScriptableControllerMap.ControllerButton.X, ScriptableControllerMap.ControllerButton.Y, ScriptableControllerMap.ControllerButton.B];
    public KeyCode ThrowKey = KeyCode.Space;
    public ScriptableControllerMap.ControllerButton ThrowPhysicalButton = ScriptableControllerMap.ControllerButton.A;

    /// <summary>
    /// True while a held key or button drives the fill; it keeps the swipe handling of the base
    /// class out until the hold ends.
    /// </summary>
    private bool _holding;

    private static bool NonTouch => PhysicalControllerRemapper.ControllerConnected || Input.LastInputDevice is InputDevice.Keyboard or InputDevice.Gamepad;

    protected override void Update()
    {
        // Read before the base update, so a chosen length moves the phase on within the same
        // frame.
        if (_phase == UIPhase.Length) ReadLengthInput();
        base.Update();
    }

    private void ReadLengthInput()
    {
        // Entry i of either input array selects length i, and the first one pressed wins. A key
        // name that does not parse counts as not pressed, which still leaves the pad button to
        // try.
        for (int i = 0; i < s_lengths.Length; i++)
        {
            bool pressed = i < LengthKeys.Length && Enum.TryParse<KeyCode>(LengthKeys[i], ignoreCase: true, out var key) && Input.GetKeyDown(key);
            if (!pressed && PhysicalControllerRemapper.ControllerConnected && i < LengthPhysicalButtons.Length)
                pressed = PhysicalControllerRemapper.GetButtonDown(LengthPhysicalButtons[i]);
            if (!pressed) continue;
            SelectLength(s_lengths[i]);
            return;
        }
    }

    private static readonly Lineout.Length[] s_lengths = Enum.GetValues<Lineout.Length>();

    protected override void ShowLengths(bool shown)
    {
        base.ShowLengths(shown);
        // Re-evaluated each frame of the choice, so the key hints appear or vanish as the player
        // changes device.
        bool keys = shown && NonTouch;
        if (LengthsPanelNonTouch.IsAlive() && LengthsPanelNonTouch!.ActiveSelf != keys) LengthsPanelNonTouch.SetActive(keys);
    }

    public override void UpdateAimBar()
    {
        bool held = Input.GetKey(ThrowKey) || (PhysicalControllerRemapper.ControllerConnected && PhysicalControllerRemapper.GetButton(ThrowPhysicalButton));
        if (_phase == UIPhase.Aim && !_holding && PressedThisFrame())
        {
            // The bar fills while the button is held and stops where it is let go.
            _holding = true;
            // The target is the top of the bar, so a hold that is not released stops there by
            // itself and is judged at 1.
            _aimValueToAnimateTo = 1f;
            _phase = UIPhase.AimFilling;
        }
        if (_holding)
        {
            // A hold left over from an aim that was cut short is dropped here, and a new press is
            // needed to start filling.
            if (_phase != UIPhase.AimFilling)
            {
                _holding = false;
                return;
            }
            if (!held)
            {
                _holding = false;
                StopAimBar();
                return;
            }
            FillTowardsTarget();
            // Reaching the top has already finished the throw, so the hold ends even though the
            // button may still be down.
            if (_phase != UIPhase.AimFilling) _holding = false;
            return;
        }
        base.UpdateAimBar();
    }

    private bool PressedThisFrame() =>
        Input.GetKeyDown(ThrowKey) || (PhysicalControllerRemapper.ControllerConnected && PhysicalControllerRemapper.GetButtonDown(ThrowPhysicalButton));
}
