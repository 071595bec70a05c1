/*
 * Polls input once per Update and turns it into calls on handler components through ExecuteEvents.
 * Update refreshes the canvases, notifies the selected object, then processes pointers and, if
 * enabled, navigation. For a pointer the order matters: Hover stores the raycast that Press and
 * Release read, Press picks the press and drag targets, Drag may turn the press into a drag, and
 * Release ends both and clears them. That state lives between frames in one PointerEventData per
 * pointer id. Pointers and navigation share one selection, changed through SetSelectedGameObject.
 */
using System.Numerics;

namespace Gainline.Engine.UI;

/// <summary>
/// Turns touches, the mouse, keys and controllers into UI events: pointer enter, exit, down, up and click; drag begin, drag,
/// end and drop; selection, move, submit and cancel. The last one enabled is <see cref="Current"/>; a disabled event
/// system stays current but sends nothing, which is how screens block input during transitions.
/// </summary>
[ExecutionOrder(-10000)]
public sealed class EventSystem : Component
{
    /// <summary>
    /// Set by OnEnable and left alone by OnDisable, so a disabled system keeps its place and an
    /// older one that is still enabled stays silent.
    /// </summary>
    static EventSystem? s_current;

    /// <summary>
    /// Keyed by finger id. Id 0 is shared by the mouse and finger 0 and outlives a release; other
    /// entries go when their finger lifts or vanishes.
    /// </summary>
    readonly Dictionary<int, PointerEventData> _pointers = new();
    readonly List<int> _seen = new(), _stale = new();
    readonly List<RaycastResult> _hits = new();
    BaseEventData? _baseData;
    AxisEventData? _axisData;
    GameObject? _selected;
    bool _selecting;
    int _moveCount;
    float _nextMoveTime;
    Vector2 _lastMove;

    public static EventSystem? Current
    {
        get => s_current is { IsDestroyed: false } ? s_current : null;
        set => s_current = value;
    }

    /// <summary>Pixels a pointer must move before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;
    public bool SendNavigationEvents { get; set; } = true;
    public GameObject? FirstSelectedGameObject { get; set; }
    public GameObject? CurrentSelectedGameObject => _selected is { IsDestroyed: false } ? _selected : null;
    public bool AlreadySelecting => _selecting;

    public string HorizontalAxis { get; set; } = "Horizontal";
    public string VerticalAxis { get; set; } = "Vertical";
    public string SubmitButton { get; set; } = "Submit";
    public string CancelButton { get; set; } = "Cancel";
    /// <summary>Seconds before a held direction repeats, and between repeats.</summary>
    public float RepeatDelay { get; set; } = 0.5f;
    public float InputActionsPerSecond { get; set; } = 10f;

    internal static void ResetStatics() => s_current = null;

    protected override void OnEnable() => s_current = this;

    /// <summary>
    /// Forgets the pointers as well, so after re-enabling each starts with a zero delta instead of
    /// a jump from its old position. The selection is kept.
    /// </summary>
    protected override void OnDisable()
    {
        // Pointers in flight are released so nothing stays pressed or dragged while input is blocked.
        foreach (var p in _pointers.Values) Release(p, sendClick: false);
        _pointers.Clear();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_current, this)) s_current = null;
    }

    BaseEventData BaseData { get { _baseData ??= new BaseEventData(this); _baseData.Reset(); return _baseData; } }

    /// <summary>Selects <paramref name="go"/> (null clears), sending deselect to the old and select to the new object.</summary>
    public void SetSelectedGameObject(GameObject? go, BaseEventData? data = null)
    {
        // Deselect and select handlers run inside this method; a nested call from one of them
        // would change _selected halfway, so it is dropped.
        if (_selecting) { Log.Error($"SetSelectedGameObject({go?.Name ?? "null"}) while already selecting; ignored."); return; }
        if (ReferenceEquals(go, CurrentSelectedGameObject)) return;
        _selecting = true;
        try
        {
            data ??= BaseData;
            // The old object is still current during its deselect handler, and the new one is
            // already current during its select handler.
            ExecuteEvents.Execute(CurrentSelectedGameObject, data, ExecuteEvents.DeselectHandler);
            _selected = go;
            ExecuteEvents.Execute(go, data, ExecuteEvents.SelectHandler);
        }
        finally { _selecting = false; }
    }

    public bool IsPointerOverGameObject(int pointerId = 0) => _pointers.TryGetValue(pointerId, out var p) && p.PointerEnter != null;

    public void RaycastAll(PointerEventData data, List<RaycastResult> results) => UISystem.Raycast(data.Position, results);

    protected override void Update()
    {
        if (!ReferenceEquals(Current, this)) return;
        UISystem.UpdateCanvases();
        if (CurrentSelectedGameObject != null) ExecuteEvents.Execute(CurrentSelectedGameObject, BaseData, ExecuteEvents.UpdateSelectedHandler);
        ProcessPointers();
        if (SendNavigationEvents) ProcessNavigation();
    }

    // ---- pointers ----

    void ProcessPointers()
    {
        _seen.Clear();
        bool mouseTouch = false;
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.FingerId == 0) mouseTouch = true;
            _seen.Add(touch.FingerId);
            var p = Pointer(touch.FingerId, out bool created);
            var pos = touch.Position;
            // Needs the old position, so it comes before Position is overwritten. Without the
            // zero, finger 0 would jump from where the mouse last hovered.
            p.Delta = created || touch.Phase == TouchPhase.Began ? Vector2.Zero : pos - p.Position;
            p.Position = pos;
            p.Button = PointerButton.Left;
            p.Reset();
            // Must come before Press and Release, which take the object under the pointer from the
            // raycast it stores.
            Hover(p);
            if (touch.Phase == TouchPhase.Began) Press(p);
            if (touch.Phase is TouchPhase.Moved or TouchPhase.Stationary) Drag(p);
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                // Applies the last movement first, so a flick on a draggable object that crosses
                // the threshold in its final report ends as a drag, not a click.
                Drag(p);
                Release(p, sendClick: touch.Phase == TouchPhase.Ended);
                // A lifted finger is no longer over anything; the mouse keeps hovering.
                if (touch.FingerId != 0) { p.Position = pos; Exit(p); _pointers.Remove(touch.FingerId); }
            }
        }
        // The mouse hovers while no button is held.
        if (!mouseTouch)
        {
            var p = Pointer(0, out bool created);
            var pos = Input.MousePosition;
            p.Delta = created ? Vector2.Zero : pos - p.Position;
            p.Position = pos;
            p.Reset();
            Hover(p);
            p.ScrollDelta = Input.MouseScroll;
            if (p.ScrollDelta != 0 && p.PointerEnter != null)
                ExecuteEvents.ExecuteHierarchy(p.PointerEnter, p, ExecuteEvents.ScrollHandler);
        }
        // Fingers that vanished without an end (input source swapped) are released quietly.
        _stale.Clear();
        // Ids are collected first, so entries are not removed while the dictionary is being
        // enumerated.
        foreach (var id in _pointers.Keys) if (id != 0 && !_seen.Contains(id)) _stale.Add(id);
        foreach (var id in _stale) { var p = _pointers[id]; Release(p, sendClick: false); Exit(p); _pointers.Remove(id); }
    }

    PointerEventData Pointer(int id, out bool created)
    {
        created = !_pointers.TryGetValue(id, out var p);
        if (created) { p = new PointerEventData(this) { PointerId = id }; _pointers[id] = p; }
        return p!;
    }

    void Hover(PointerEventData p)
    {
        UISystem.Raycast(p.Position, _hits);
        var hit = _hits.Count > 0 ? _hits[0] : default;
        p.PointerCurrentRaycast = hit;
        var target = hit.GameObject;
        if (ReferenceEquals(p.PointerEnter, target) && target != null) return;
        if (target == null) { Exit(p); return; }

        // Exit the objects no longer under the pointer, enter the new ones, up to the common ancestor.
        GameObject? common = null;
        // Climbs from the new target to the first ancestor that also contains the old one. Going
        // from Panel/A/Label to Panel/B finds Panel: Label and A exit, B enters, and Panel hears
        // nothing.
        if (p.PointerEnter != null)
            for (var t = target.Transform; t != null && common == null; t = t.Parent)
                for (var u = p.PointerEnter.Transform; u != null; u = u.Parent)
                    if (ReferenceEquals(t, u)) { common = t.GameObject; break; }
        if (p.PointerEnter != null)
            for (var t = p.PointerEnter.Transform; t != null && !ReferenceEquals(t.GameObject, common); t = t.Parent)
            {
                ExecuteEvents.Execute(t.GameObject, p, ExecuteEvents.PointerExitHandler);
                p.Hovered.Remove(t.GameObject);
            }
        p.PointerEnter = target;
        for (var t = target.Transform; t != null && !ReferenceEquals(t.GameObject, common); t = t.Parent)
        {
            ExecuteEvents.Execute(t.GameObject, p, ExecuteEvents.PointerEnterHandler);
            p.Hovered.Add(t.GameObject);
        }
    }

    void Exit(PointerEventData p)
    {
        if (p.PointerEnter == null) return;
        for (var t = p.PointerEnter.Transform; t != null; t = t.Parent)
            ExecuteEvents.Execute(t.GameObject, p, ExecuteEvents.PointerExitHandler);
        p.Hovered.Clear();
        p.PointerEnter = null;
    }

    void Press(PointerEventData p)
    {
        var current = p.PointerCurrentRaycast.GameObject;
        p.EligibleForClick = true;
        p.Delta = Vector2.Zero;
        p.Dragging = false;
        // Set back before InitializePotentialDrag is sent, so a handler of that event can turn the
        // threshold off for this press.
        p.UseDragThreshold = true;
        p.PressPosition = p.Position;
        p.PointerPressRaycast = p.PointerCurrentRaycast;

        // Pressing elsewhere drops the selection unless the new object takes it.
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(current);
        // Done before pointer down goes out, so a down handler can select its own object
        // afterwards. Pressing a label inside the selected button finds that button and keeps the
        // selection.
        if (!ReferenceEquals(selectable, CurrentSelectedGameObject)) SetSelectedGameObject(null, p);

        // A down handler anywhere up the chain wins over a click handler. Release clicks only when
        // the object chosen here is also the nearest click handler, so a child that handles just
        // down keeps its parent from being clicked.
        var pressed = ExecuteEvents.ExecuteHierarchy(current, p, ExecuteEvents.PointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        float now = Time.UnscaledElapsed;
        // The gap runs from press to press on the same object. Presses at 1.00, 1.25 and 1.60
        // seconds count 1, 2 and 1, because the last gap is 0.35.
        if (pressed != null && ReferenceEquals(pressed, p.LastPress) && now - p.ClickTime < 0.3f) p.ClickCount++;
        else p.ClickCount = 1;
        p.ClickTime = now;
        p.PointerPress = pressed;
        p.RawPointerPress = current;
        p.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
        if (p.PointerDrag != null) ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.InitializePotentialDrag);
    }

    void Drag(PointerEventData p)
    {
        if (p.PointerDrag == null) return;
        if (!p.Dragging)
        {
            // Compared as squares. With a threshold of 10, a move of (6, 8) gives 100 and begins
            // the drag, while (6, 7) gives 85 and does not.
            bool beyond = !p.UseDragThreshold || (p.Position - p.PressPosition).LengthSquared() >= PixelDragThreshold * PixelDragThreshold;
            if (!beyond) return;
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.BeginDragHandler);
            p.Dragging = true;
            // A press that became a drag is not a tap.
            p.EligibleForClick = false;
        }
        if (p.PointerDrag == null) return;
        // Once dragging, the press no longer counts as a click.
        if (!ReferenceEquals(p.PointerPress, p.PointerDrag) && p.PointerPress != null)
        {
            // A button inside a draggable list is let go here and gets no click. If one object is
            // both press and drag target, it keeps the press until Release.
            ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerUpHandler);
            p.EligibleForClick = false;
            p.PointerPress = null;
            p.RawPointerPress = null;
        }
        if (p.Delta != Vector2.Zero) ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.DragHandler);
    }

    /// <summary>
    /// Sends up, click, drop and end drag in that order while the press and drag fields are still
    /// set, and clears them last. Without sendClick, click and drop are withheld, but up and end
    /// drag still go out so handlers can undo their pressed or dragged state.
    /// </summary>
    void Release(PointerEventData p, bool sendClick)
    {
        var current = p.PointerCurrentRaycast.GameObject;
        if (p.PointerPress != null) ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        if (sendClick && p.PointerPress != null && ReferenceEquals(p.PointerPress, clickHandler) && p.EligibleForClick)
            ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerClickHandler);
        if (sendClick && p.PointerDrag != null && p.Dragging)
            ExecuteEvents.ExecuteHierarchy(current, p, ExecuteEvents.DropHandler);
        if (p.PointerDrag != null && p.Dragging)
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.EndDragHandler);
        if (p.PointerPress != null) p.LastPress = p.PointerPress;
        p.EligibleForClick = false;
        p.PointerPress = null;
        p.RawPointerPress = null;
        p.Dragging = false;
        p.PointerDrag = null;
    }

    // ---- keys and controllers ----

    void ProcessNavigation()
    {
        var selected = CurrentSelectedGameObject;
        if (Input.GetButtonDown(SubmitButton) || Input.GetButtonDown(CancelButton) || MoveInput() != Vector2.Zero)
        {
            // With nothing selected, the first input just picks the starting object; returning
            // keeps the same key press from also submitting, cancelling or moving.
            if (selected == null && FirstSelectedGameObject is { IsDestroyed: false } first && first.ActiveInHierarchy)
            {
                SetSelectedGameObject(first);
                _moveCount = 1; _nextMoveTime = Time.UnscaledElapsed + RepeatDelay;
                _lastMove = MoveInput();
                return;
            }
        }
        if (selected != null)
        {
            if (Input.GetButtonDown(SubmitButton)) ExecuteEvents.Execute(selected, BaseData, ExecuteEvents.SubmitHandler);
            // Read again because the submit handler may have changed or destroyed the selection.
            if (Input.GetButtonDown(CancelButton)) ExecuteEvents.Execute(CurrentSelectedGameObject, BaseData, ExecuteEvents.CancelHandler);
        }

        var move = MoveInput();
        if (move == Vector2.Zero) { _moveCount = 0; _lastMove = Vector2.Zero; return; }
        float now = Time.UnscaledElapsed;
        // The dot product of the unit vectors falls from 1 as the directions part; below 0.9,
        // about 26 degrees, the move counts as new and skips the wait. From (1, 0) to (1, 1) gives
        // 0.71. After rest the zero vector gives 0, and it is kept out of Normalize, which would
        // yield NaN.
        bool changed = Vector2.Dot(Vector2.Normalize(move), _lastMove == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(_lastMove)) < 0.9f;
        if (!changed && now < _nextMoveTime) return;
        // With the defaults a held direction moves at about 0, 0.5, 0.6 and 0.7 seconds. The floor
        // avoids dividing by zero: a rate of 0 repeats every 100 seconds.
        _nextMoveTime = now + (changed || _moveCount == 0 ? RepeatDelay : 1f / MathF.Max(0.01f, InputActionsPerSecond));
        if (changed) _moveCount = 0;
        _moveCount++;
        _lastMove = move;
        _axisData ??= new AxisEventData(this);
        _axisData.Reset();
        _axisData.MoveVector = move;
        // The larger axis decides and a tie goes to the vertical one, so (1, 1) is Up.
        _axisData.MoveDir = MathF.Abs(move.X) > MathF.Abs(move.Y) ? (move.X > 0 ? MoveDirection.Right : MoveDirection.Left)
            : (move.Y > 0 ? MoveDirection.Up : MoveDirection.Down);
        if (CurrentSelectedGameObject != null) ExecuteEvents.Execute(CurrentSelectedGameObject, _axisData, ExecuteEvents.MoveHandler);
    }

    /// <summary>
    /// Each axis below 0.5 counts as zero on its own, so a stick at (0.8, 0.3) reads as (0.8, 0)
    /// and small drift does not navigate.
    /// </summary>
    Vector2 MoveInput()
    {
        float x = Input.GetAxisRaw(HorizontalAxis), y = Input.GetAxisRaw(VerticalAxis);
        if (MathF.Abs(x) < 0.5f) x = 0;
        if (MathF.Abs(y) < 0.5f) y = 0;
        return new Vector2(x, y);
    }
}
