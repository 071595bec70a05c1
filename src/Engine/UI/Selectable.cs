/*
 * Tracks pointer, selection and interactable flags for a UI control and turns them into one
 * visible state. Handlers change a flag and call UpdateState, which derives the state anew and
 * starts a tint only when it differs from the one shown; Update repeats the check every frame.
 * Enabled controls register in a shared static list, which FindSelectable searches to move the
 * selection in a direction. The EventSystem holds the actual selection, and the control only
 * mirrors it. Button adds a click event on top.
 */
using System.Numerics;
using Gainline.Engine.Rendering;

namespace Gainline.Engine.UI;

public enum NavigationMode { None, Horizontal, Vertical, Automatic, Explicit }

/// <summary>How a selectable hands the selection on: by direction among its neighbours, or to explicit targets.</summary>
public struct Navigation
{
    public NavigationMode Mode { get; set; }
    public Selectable? SelectOnUp { get; set; }
    public Selectable? SelectOnDown { get; set; }
    public Selectable? SelectOnLeft { get; set; }
    public Selectable? SelectOnRight { get; set; }
    /// <summary>
    /// A plain default Navigation has Mode None, which takes a control out of navigation, so new
    /// controls start from this value. As a struct it has to be assigned back whole after an edit.
    /// </summary>
    public static Navigation DefaultNavigation => new() { Mode = NavigationMode.Automatic };
}

public enum SelectionTransition { None, ColorTint }
public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>Tints of a selectable's states, multiplied by <see cref="ColorMultiplier"/>, faded over <see cref="FadeDuration"/>.</summary>
public record struct ColorBlock(Color NormalColor, Color HighlightedColor, Color PressedColor, Color SelectedColor, Color DisabledColor,
    float ColorMultiplier = 1f, float FadeDuration = 0.1f)
{
    /// <summary>
    /// Start from this value and not from default(ColorBlock), which skips the parameter defaults
    /// and leaves the multiplier and all the colours at zero.
    /// </summary>
    public static ColorBlock DefaultColorBlock => new(Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// A control the pointer and the controller can work: interactable or not (canvas groups above can switch it off), a
/// colour transition on its target graphic, selection and navigation to its neighbours.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    /// <summary>
    /// Holds the enabled controls in the order they were enabled; OnEnable adds and OnDisable
    /// removes. FindSelectable settles equal scores by this order.
    /// </summary>
    static readonly List<Selectable> s_all = new();
    bool _interactable = true, _pointerInside, _pointerDown, _hasSelection;
    /// <summary>
    /// Starts at a value that matches no state, so the first UpdateState always applies a tint.
    /// </summary>
    SelectionState _shownState = (SelectionState)(-1);

    public static IReadOnlyList<Selectable> AllSelectables => s_all;
    internal static void ResetStatics() => s_all.Clear();

    public Navigation Navigation { get; set; } = Navigation.DefaultNavigation;
    public SelectionTransition Transition { get; set; } = SelectionTransition.ColorTint;
    public ColorBlock Colors { get; set; } = ColorBlock.DefaultColorBlock;
    public Graphic? TargetGraphic { get; set; }
    /// <summary>
    /// Null until Awake has run; a subclass that overrides Awake must call the base method, as
    /// FindSelectable reads this on every candidate.
    /// </summary>
    public RectTransform RectTransform { get; private set; } = null!;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            // A control that can no longer be used gives up the selection. The flag is already
            // false here, so any state worked out during the deselect is Disabled.
            if (!value && EventSystem.Current?.CurrentSelectedGameObject == GameObject) EventSystem.Current.SetSelectedGameObject(null);
            UpdateState(true);
        }
    }

    /// <summary>Interactable itself and not switched off by a canvas group above.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(GameObject);

    public SelectionState CurrentSelectionState
    {
        get
        {
            // The order is the priority. Pressed needs the button held and the pointer inside:
            // dragging off a held control shows Selected or Normal, and coming back shows Pressed
            // again.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pointerDown && _pointerInside) return SelectionState.Pressed;
            if (_hasSelection) return SelectionState.Selected;
            if (_pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    public bool IsPressed => IsActiveAndEnabled && IsInteractable() && _pointerDown && _pointerInside;
    /// <summary>
    /// The bare pointer flag: it stays true while the state reads Pressed, Selected or Disabled.
    /// </summary>
    public bool IsHighlighted => _pointerInside;
    public bool IsSelected => _hasSelection;

    protected override void Awake()
    {
        RectTransform = UIObjects.EnsureRect(GameObject);
        // Keeps a graphic that was assigned before Awake.
        TargetGraphic ??= GameObject.GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        s_all.Add(this);
        // Read afresh, because the selection may have changed while this control was disabled.
        _hasSelection = EventSystem.Current?.CurrentSelectedGameObject == GameObject;
        UpdateState(true);
    }

    protected override void OnDisable()
    {
        s_all.Remove(this);
        // Forgets the pointer, so the control does not come back pressed or highlighted if the
        // release or exit was missed.
        _pointerDown = _pointerInside = false;
        // Being enabled plays no part in the state, so a control that is still interactable
        // settles on Normal or Selected here, not on the Disabled tint.
        UpdateState(true);
    }

    /// <summary>
    /// Catches changes that reach no handler here, such as a canvas group above switching
    /// interaction off.
    /// </summary>
    protected override void Update() => UpdateState(false);

    void UpdateState(bool instant)
    {
        var s = CurrentSelectionState;
        // Since only a change of state gets past this, new Colors or a new TargetGraphic show no
        // tint until the state next changes.
        if (s == _shownState) return;
        _shownState = s;
        DoStateTransition(s, instant);
    }

    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (Transition != SelectionTransition.ColorTint || TargetGraphic == null) return;
        var cb = Colors;
        var c = state switch
        {
            SelectionState.Highlighted => cb.HighlightedColor,
            SelectionState.Pressed => cb.PressedColor,
            SelectionState.Selected => cb.SelectedColor,
            SelectionState.Disabled => cb.DisabledColor,
            _ => cb.NormalColor,
        } * cb.ColorMultiplier;
        // The multiplier is already in the colour; an instant change is a fade of zero length.
        TargetGraphic.CrossFadeColor(c, instant ? 0 : cb.FadeDuration, true, true);
    }

    /// <summary>Makes this the selected object of the current event system.</summary>
    public virtual void Select()
    {
        var es = EventSystem.Current;
        // Does nothing while the event system is in the middle of changing the selection, so a
        // select or deselect handler cannot start another change from here.
        if (es == null || es.AlreadySelecting) return;
        es.SetSelectedGameObject(GameObject);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        // With navigation mode None a press does not take the selection, but the control still
        // shows as pressed and can be clicked.
        if (IsInteractable() && Navigation.Mode != NavigationMode.None && EventSystem.Current != null) EventSystem.Current.SetSelectedGameObject(GameObject, eventData);
        // Recorded even when not interactable: the state stays Disabled, but turns to Pressed if
        // the control becomes interactable while still held.
        _pointerDown = true;
        UpdateState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        _pointerDown = false;
        UpdateState(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { _pointerInside = true; UpdateState(false); }
    public virtual void OnPointerExit(PointerEventData eventData) { _pointerInside = false; UpdateState(false); }
    /// <summary>
    /// Only mirrors the selection; changing it goes through SetSelectedGameObject.
    /// </summary>
    public virtual void OnSelect(BaseEventData eventData) { _hasSelection = true; UpdateState(false); }
    public virtual void OnDeselect(BaseEventData eventData) { _hasSelection = false; UpdateState(false); }

    public virtual void OnMove(AxisEventData eventData)
    {
        var next = eventData.MoveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        // The event is used up only when there is somewhere to go. The active check matters for
        // explicit targets, which Find returns unchecked.
        if (next != null && next.IsActiveAndEnabled) { eventData.Use(); next.Select(); }
    }

    public virtual Selectable? FindSelectableOnLeft() => Find(Navigation.SelectOnLeft, -Vector2.UnitX, NavigationMode.Horizontal);
    public virtual Selectable? FindSelectableOnRight() => Find(Navigation.SelectOnRight, Vector2.UnitX, NavigationMode.Horizontal);
    public virtual Selectable? FindSelectableOnUp() => Find(Navigation.SelectOnUp, Vector2.UnitY, NavigationMode.Vertical);
    public virtual Selectable? FindSelectableOnDown() => Find(Navigation.SelectOnDown, -Vector2.UnitY, NavigationMode.Vertical);

    Selectable? Find(Selectable? explicitTarget, Vector2 dir, NavigationMode axisMode)
    {
        var mode = Navigation.Mode;
        // An explicit target is final: when it is null there is no search by position. Horizontal
        // and Vertical modes search only along their own axis, so a Vertical control returns null
        // for left and right.
        if (mode == NavigationMode.Explicit) return explicitTarget;
        if (mode == NavigationMode.Automatic || mode == axisMode) return FindSelectable(dir);
        return null;
    }

    /// <summary>
    /// The best neighbour in a screen direction: candidates must lie ahead of this control's edge; nearer and better
    /// aligned ones score higher (dot product over squared distance).
    /// </summary>
    public Selectable? FindSelectable(Vector2 dir)
    {
        // A zero direction becomes NaN here; no score then beats the start value and the result is
        // null.
        dir = Vector2.Normalize(dir);
        var own = RectTransform.WorldRect;
        var from = EdgePoint(own, dir);
        Selectable? best = null;
        float bestScore = float.NegativeInfinity;
        for (int i = 0; i < s_all.Count; i++)
        {
            var s = s_all[i];
            // Controls with mode None are skipped as targets too, not only as starting points.
            if (ReferenceEquals(s, this) || !s.IsInteractable() || s.Navigation.Mode == NavigationMode.None || !s.IsActiveAndEnabled) continue;
            var to = s.RectTransform.WorldRect.Center - from;
            float dot = Vector2.Dot(dir, to);
            // Drops candidates whose centre is level with or behind the edge point. A positive dot
            // also means the distance is not zero, so the division below is sound.
            if (dot <= 0) continue;
            // Equals the cosine of the angle divided by the distance. Going right, a centre at
            // (100, 0) scores 0.01 and one at (60, 80), just as far away, 0.006; one at (50, 0)
            // scores 0.02 and beats both.
            float score = dot / to.LengthSquared();
            if (score > bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    static Vector2 EdgePoint(Rect r, Vector2 dir)
    {
        if (dir == Vector2.Zero) return r.Center;
        float ax = MathF.Abs(dir.X), ay = MathF.Abs(dir.Y);
        float k = MathF.Max(ax, ay);
        // Scaling the larger component to 1 puts the point on the border. For a 100 by 40 rect,
        // (1, 0) gives the centre plus (50, 0), and (0.6, 0.8) becomes (0.75, 1) and gives the
        // centre plus (37.5, 20).
        var d = dir / k;
        return r.Center + new Vector2(d.X * r.Width / 2, d.Y * r.Height / 2);
    }
}

/// <summary>A selectable that raises <see cref="OnClick"/> on a left click or a submit while interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        // Checked again at the click, as the control may have been switched off since the press.
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        // Submit raises the same event but leaves the pointer flags alone, so the Pressed tint
        // does not appear.
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
