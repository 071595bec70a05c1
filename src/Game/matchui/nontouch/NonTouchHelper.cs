/*
 * Lets a screen be worked with arrows, stick and Submit through the event system's selection. The
 * owner calls AwakeNonTouch to gather its buttons, OnEnableNonTouch when it shows, UpdateNonTouch
 * every frame and OnDisableNonTouch when it hides; updates do nothing until the first two have run
 * under keyboard or pad input. An update first settles whether its screen tops the menu stack,
 * then reads the selection, sets the highlight images, moves the scroll view and passes keys to
 * the owner's interfaces. The stack and the update switch are static and shared by all helpers,
 * while buttons, highlights and timers belong to one screen.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// None is a message too: Keys sends it on idle frames while a button is selected, so a listener
/// has to filter by direction.
/// </summary>
public enum NonTouchKeyDirection { NonTouchKeyNone = 0, NonTouchKeyLeft = 1, NonTouchKeyRight = 2, NonTouchKeyUp = 3, NonTouchKeyDown = 4, NonTouchKeyEnter = 5 }

/// <summary>A screen that hears the direction and submit keys of its navigation.</summary>
public interface INonTouchKeys
{
    void OnNonTouchKeyPressed(Button button, NonTouchKeyDirection direction);
}

/// <summary>A screen whose listed toggles switch on submit.</summary>
public interface INonTouchToggle
{
    /// <summary>
    /// Called on Submit in place of the Enter key event, and only for buttons registered through
    /// AddToggleButton.
    /// </summary>
    void OnNonTouchTogglePressed(Button button);
}

/// <summary>A screen told when its highlighted button changes.</summary>
public interface INonTouchChanged
{
    /// <summary>
    /// Runs after the update's key events but before _lastHighlighted takes the new button, so
    /// IsHighlightSet still answers for the previous one during the call.
    /// </summary>
    void OnNonTouchChanged(Button button);
}

/// <summary>
/// Drives a screen without touch: the event system moves the highlighted button with arrows or a stick, this follows
/// it with highlight images and the scroll view, sends key events with repeat to the screen, and a process-wide stack
/// of open menus decides which screen listens. Inert on touch input (the mouse counts as a finger) and headless.
/// </summary>
public sealed class NonTouchHelper
{
    /// <summary>
    /// Decides how long Keys waits on a held direction: First waits kRepeatStartTime, Repeat waits
    /// kRepeatTime, and None sends nothing more.
    /// </summary>
    public enum NonTouchKeyRepeat { NonTouchKeyRepeatNone = 0, NonTouchKeyRepeatFirst = 1, NonTouchKeyRepeat = 2 }

    public const int kHighlightFrameLength = 2;
    public const float kScollTimeLimit = 0.15f;
    public const float kRepeatStartTime = 0.5f;
    public const float kRepeatTime = 0.15f;
    public const string kHighlightName = "NonTouch_Highlight";
    private const int kFramesWithoutEventSystem = 30;

    private static bool s_updateDisabled;
    /// <summary>
    /// The last entry is the screen that listens. OnEnableNonTouch trims before it adds, so the
    /// list holds at most a base screen and one popup.
    /// </summary>
    private static readonly List<GameObject> s_menuStack = [];

    /// <summary>Tests set it to run the navigation headless; null follows the last input.</summary>
    internal static bool? s_nonTouchOverride;

    private GameObject? _owner;
    private INonTouchKeys? _keys;
    private INonTouchToggle? _toggle;
    private INonTouchChanged? _changed;
    private bool _isPopup;
    private string? _scrollName;
    private readonly List<Button> _buttons = [];
    /// <summary>
    /// Parallel to _buttons, with null for a button that has no highlight child; both lists must
    /// grow and shrink together.
    /// </summary>
    private readonly List<Image?> _highlights = [];
    /// <summary>
    /// Where the buttons outside the scroll view begin in _buttons. The view follows only lower
    /// indices, and RemoveExtraButtons cuts from here. With -1 the mark is unset, and
    /// OnEnableNonTouch puts it at the end of the list.
    /// </summary>
    private int _firstExtraIndex = -1;
    private readonly List<(Button From, Button To)> _fromTo = [];
    private readonly List<Button> _toggles = [];
    private Button? _firstSelected;
    private GameObject? _lastHighlighted;
    /// <summary>
    /// Kept so that one selection moves the view once, which leaves the user free to scroll away
    /// from it afterwards.
    /// </summary>
    private GameObject? _previousFollowed;
    /// <summary>
    /// _active means this screen holds the top of the stack, _popupShown that it lost that place,
    /// and _popupClosed that it gave the place up through SetGoneToPopup, which blocks updates
    /// until the next OnEnableNonTouch.
    /// </summary>
    private bool _woken, _enabled, _active, _popupShown, _popupClosed;
    private NonTouchKeyDirection _direction;
    private NonTouchKeyRepeat _repeat;
    private float _timer;
    private ScrollRect? _scroll;
    private RectTransform? _mask;
    private Vector2 _scrollStart, _scrollOld, _scrollNew;
    private bool _scrollActive;
    private float _scrollTime;
    private int _framesWithoutEventSystem;

    public static void disableUpdate() => s_updateDisabled = true;
    public static void enableUpdate() => s_updateDisabled = false;
    public static bool IsUpdateDisabled() => s_updateDisabled;
    /// <summary>The open menus, oldest first; screens destroyed since (a match unloaded) are dropped.</summary>
    public static IReadOnlyList<GameObject> MenuStack
    {
        get
        {
            // Returns the live list after pruning, so a caller that keeps it sees later menus come
            // and go.
            s_menuStack.RemoveAll(screen => !screen.IsAlive());
            return s_menuStack;
        }
    }

    /// <summary>The keyboard or a pad was the last input of a windowed game: the mouse and fingers count as touch.</summary>
    public static bool IsNonTouch() =>
        s_nonTouchOverride ?? (!Application.IsHeadless && Input.LastInputDevice is InputDevice.Keyboard or InputDevice.Gamepad);

    public IReadOnlyList<Button> Buttons => _buttons;

    public void AwakeNonTouch(GameObject owner, Button? firstButton, bool isPopup, string? scrollName)
    {
        // The input device at this moment decides: on touch _woken stays false, and enabling or
        // updating does nothing until a later call gets past this check.
        if (!IsNonTouch()) return;
        _owner = owner;
        _keys = owner.GetComponent<INonTouchKeys>();
        _toggle = owner.GetComponent<INonTouchToggle>();
        _changed = owner.GetComponent<INonTouchChanged>();
        _isPopup = isPopup;
        _scrollName = scrollName;
        _woken = true;
        CreateButtonList(scrollName);
        _firstSelected = firstButton ?? (_buttons.Count > 0 ? _buttons[0] : null);
    }

    /// <summary>
    /// Lists the scroll view's buttons first, so that comparing an index with _firstExtraIndex
    /// tells whether a button lies inside the view. Without a scroll name the first scroll view
    /// found is taken.
    /// </summary>
    private void CreateButtonList(string? scrollName)
    {
        _buttons.Clear();
        _highlights.Clear();
        _firstExtraIndex = -1;
        if (_owner == null) return;
        _scroll = null;
        foreach (var scroll in _owner.GetComponentsInChildren<ScrollRect>())
            if (string.IsNullOrEmpty(scrollName) || scroll.GameObject.Name == scrollName) { _scroll = scroll; break; }
        if (_scroll != null)
        {
            // Each later enabling puts the view back to this position.
            _scrollStart = _scroll.NormalizedPosition;
            // The visible window comes from a Mask, else a RectMask2D, else the viewport;
            // ScrollPositionFor centres the selection in it.
            _mask = (_scroll.GetComponentInChildren<Mask>(includeInactive: true) as Component ?? _scroll.GetComponentInChildren<RectMask2D>(includeInactive: true))
                ?.GetComponent<RectTransform>() ?? _scroll.Viewport;
            foreach (var button in _scroll.GetComponentsInChildren<Button>()) AddListed(button);
            _firstExtraIndex = _buttons.Count;
        }
        // This pass meets the scroll view's buttons again; AddListed drops the repeats, so they
        // keep their places before the mark.
        foreach (var button in _owner.GetComponentsInChildren<Button>()) AddListed(button);
    }

    private void AddListed(Button button)
    {
        if (_buttons.Contains(button)) return;
        _buttons.Add(button);
        var highlight = button.Transform.Find(kHighlightName);
        _highlights.Add(highlight?.GameObject.GetComponent<Image>());
    }

    public void OnEnableNonTouch(Button? firstSelected)
    {
        if (firstSelected != null) _firstSelected = firstSelected;
        if (!IsNonTouch() || !_woken || _owner == null) return;
        _enabled = _active = true;
        // A full screen starts a new stack, while a popup keeps just the bottom entry: with [Menu,
        // PopupA] open, enabling PopupB leaves [Menu, PopupB].
        if (!_isPopup) s_menuStack.Clear();
        else if (s_menuStack.Count > 1) s_menuStack.RemoveRange(1, s_menuStack.Count - 1);
        s_menuStack.Add(_owner);
        if (_firstExtraIndex == -1) _firstExtraIndex = _buttons.Count;
        TurnAllOff();
        // A screen that was covered returns to its last highlighted button. After SetGoneToPopup,
        // or on a plain opening, it starts at the first selected button, else the first listed.
        // The popup flags are reset below because this choice reads them.
        var choice = _popupShown && !_popupClosed && _lastHighlighted != null ? _lastHighlighted : _firstSelected?.GameObject ?? (_buttons.Count > 0 ? _buttons[0].GameObject : null);
        Select(choice);
        _popupClosed = false;
        _scrollActive = false;
        if (_scroll != null) _scroll.NormalizedPosition = _scrollStart;
        _popupShown = false;
    }

    /// <summary>
    /// The owner stays on the menu stack here; the screen below pops it in its own UpdateNonTouch
    /// once it is inactive.
    /// </summary>
    public void OnDisableNonTouch()
    {
        if (!IsNonTouch() || !_woken) return;
        EventSystem.Current?.SetSelectedGameObject(null);
    }

    public void UpdateNonTouch()
    {
        if (!IsNonTouch() || !_woken || !_enabled || _owner == null) return;
        var events = EventSystem.Current;
        // Checked before the stack, so a disabled helper drops its highlight and selection but
        // keeps its place among the menus.
        if (s_updateDisabled)
        {
            TurnAllOff();
            events?.SetSelectedGameObject(null);
            return;
        }
        // Another screen has gone on top. The selection is left alone, since it may already belong
        // to that screen, and _lastHighlighted is kept for the return.
        if (_active && (s_menuStack.Count == 0 || s_menuStack[^1] != _owner))
        {
            _active = false;
            _popupShown = true;
            return;
        }
        if (!_active)
        {
            // Without that flag the screen tries to take control back: hidden or destroyed screens
            // are popped from the top, so [Menu, Popup] with Popup hidden becomes [Menu] and Menu
            // goes on in the same update.
            if (_popupClosed) return;
            while (s_menuStack.Count > 0 && (!s_menuStack[^1].IsAlive() || !s_menuStack[^1].ActiveInHierarchy)) s_menuStack.RemoveAt(s_menuStack.Count - 1);
            if (s_menuStack.Count > 0 && s_menuStack[^1] != _owner) return;
            if (s_menuStack.Count == 0) s_menuStack.Add(_owner);
            _active = true;
            Select(_lastHighlighted ?? _firstSelected?.GameObject);
        }

        if (events == null)
        {
            // The first 30 updates without an event system only wait; from the 31st on, each one
            // searches the scene until it finds one.
            if (++_framesWithoutEventSystem <= kFramesWithoutEventSystem) return;
            events = GameObject.FindObjectOfType<EventSystem>();
            if (events == null) return;
            EventSystem.Current = events;
        }
        _framesWithoutEventSystem = 0;
        var selection = events.CurrentSelectedGameObject;
        // Arrows need a starting point, so a lost selection goes back to the first button.
        if (selection == null && _firstSelected != null) Select(selection = _firstSelected.GameObject);
        // When something other than a button is selected, the last highlighted button stands in
        // for highlight, scrolling and keys; the event system's own selection is unchanged.
        if (selection != null && selection.GetComponent<Button>() == null) selection = _lastHighlighted;
        if (_buttons.Count == 0) CreateButtonList(_scrollName);
        if (_buttons.Count == 0) return;

        for (int i = 0; i < _buttons.Count; i++)
        {
            bool selected = _buttons[i].IsAlive() && _buttons[i].GameObject == selection;
            // Sent on each update to the live buttons that are not selected, so that a hover does
            // not stay beside the highlight.
            if (!selected && _buttons[i].IsAlive()) _buttons[i].OnPointerExit(null!);
            if (_highlights[i].IsAlive()) _highlights[i]!.GameObject.SetActive(selected);
        }

        FollowWithScroll(selection);
        var button = selection?.GetComponent<Button>();
        if (button != null) Keys(button);
        if (button != null && selection != _lastHighlighted) _changed?.OnNonTouchChanged(button);
        _lastHighlighted = selection;
    }

    private void FollowWithScroll(GameObject? selection)
    {
        if (_scroll == null) return;
        if (_scrollActive)
        {
            // The time is capped so that the last step lands exactly on _scrollNew. A selection
            // made during the move is not recorded, so it is followed once the move ends.
            _scrollTime = MathF.Min(_scrollTime + Time.UnscaledDeltaTime, kScollTimeLimit);
            _scroll.NormalizedPosition = Vector2.Lerp(_scrollOld, _scrollNew, _scrollTime / kScollTimeLimit);
            if (_scrollTime >= kScollTimeLimit) _scrollActive = false;
            return;
        }
        if (Input.GetMouseButton(0) || selection == null || selection == _previousFollowed) return;
        int index = _buttons.FindIndex(b => b.IsAlive() && b.GameObject == selection);
        // Buttons from the mark onwards lie outside the scroll view and must not move it.
        if (index < 0 || index >= _firstExtraIndex) return;
        _previousFollowed = selection;
        var target = selection.GetComponent<RectTransform>();
        if (target == null || _mask == null) return;
        var next = ScrollPositionFor(target);
        if (next == _scroll.NormalizedPosition) return;
        _scrollOld = _scroll.NormalizedPosition;
        _scrollNew = next;
        _scrollTime = 0;
        _scrollActive = true;
    }

    // Moves the view so that the target's centre sits at the mask's centre.
    private Vector2 ScrollPositionFor(RectTransform target)
    {
        var view = _scroll!.GetComponent<RectTransform>()!;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(view, _mask!.WorldRect.Center, out var maskCentre);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(view, target.WorldRect.Center, out var targetCentre);
        var d = maskCentre - targetCentre;
        var content = _scroll.Content?.Size ?? Vector2.Zero;
        var viewSize = _scroll.Viewport.Size;
        // Turns the distance into a share of the scrollable length. With content 1000 high, a view
        // of 400 and a target 150 below the mask's centre, d.Y is 150 and ny is 150 / 600 = 0.25,
        // so position 1 becomes 0.75. Content that fits the view gives 0, which also avoids
        // dividing by zero.
        float nx = _scroll.Horizontal && content.X > viewSize.X ? d.X / (content.X - viewSize.X) : 0;
        float ny = _scroll.Vertical && content.Y > viewSize.Y ? d.Y / (content.Y - viewSize.Y) : 0;
        var result = _scroll.NormalizedPosition - new Vector2(nx, ny);
        return _scroll.MovementType == MovementType.Unrestricted ? result : Vector2.Clamp(result, Vector2.Zero, Vector2.One);
    }

    private static NonTouchKeyDirection ReadDirection()
    {
        // The order sets the priority: a diagonal counts as horizontal, and Submit is read only
        // when both axes rest.
        float x = Input.GetAxisRaw("Horizontal"), y = Input.GetAxisRaw("Vertical");
        if (x < -float.Epsilon) return NonTouchKeyDirection.NonTouchKeyLeft;
        if (x > float.Epsilon) return NonTouchKeyDirection.NonTouchKeyRight;
        if (y < -float.Epsilon) return NonTouchKeyDirection.NonTouchKeyUp;
        if (y > float.Epsilon) return NonTouchKeyDirection.NonTouchKeyDown;
        return Input.GetButtonDown("Submit") ? NonTouchKeyDirection.NonTouchKeyEnter : NonTouchKeyDirection.NonTouchKeyNone;
    }

    private void Keys(Button selection)
    {
        var direction = ReadDirection();
        if (direction != _direction || direction == NonTouchKeyDirection.NonTouchKeyNone)
        {
            _direction = direction;
            _timer = 0;
            // A new direction is sent at once and starts the long wait. None also comes through
            // here, since it enters this branch on each idle update.
            if (direction != NonTouchKeyDirection.NonTouchKeyEnter)
            {
                _repeat = NonTouchKeyRepeat.NonTouchKeyRepeatFirst;
                _keys?.OnNonTouchKeyPressed(selection, direction);
                return;
            }
            // Enter has one effect, tried in order: a from-to jump, then a registered toggle, then
            // the key event. The first two return without telling the screen about the key.
            foreach (var (from, to) in _fromTo)
            {
                if (from != selection) continue;
                Select(to.GameObject);
                return;
            }
            if (_toggle != null && _toggles.Contains(selection))
            {
                _toggle.OnNonTouchTogglePressed(selection);
                return;
            }
            // Starting from None makes Repeat send Enter straight away. Submit reads true only in
            // the frame it goes down, so the next update sees another direction and Enter does not
            // repeat.
            _repeat = NonTouchKeyRepeat.NonTouchKeyRepeatNone;
            Repeat(selection);
            return;
        }
        _timer += Time.UnscaledDeltaTime;
        // A direction held from time 0 is sent at 0, at about 0.5 s, then about every 0.15 s
        // (0.65, 0.80), each rounded up to the next frame because Repeat sets the timer to 0.
        // Unscaled time keeps this going while game time stands still.
        float wait = _repeat == NonTouchKeyRepeat.NonTouchKeyRepeatFirst ? kRepeatStartTime : kRepeatTime;
        if (_repeat == NonTouchKeyRepeat.NonTouchKeyRepeatNone || _timer < wait) return;
        Repeat(selection);
    }

    private void Repeat(Button selection)
    {
        _timer = 0;
        _repeat = _repeat == NonTouchKeyRepeat.NonTouchKeyRepeatNone ? NonTouchKeyRepeat.NonTouchKeyRepeatFirst : NonTouchKeyRepeat.NonTouchKeyRepeat;
        _keys?.OnNonTouchKeyPressed(selection, _direction);
    }

    /// <summary>
    /// Only moves the event system's selection; the highlight image follows in the next active
    /// UpdateNonTouch.
    /// </summary>
    private void Select(GameObject? target)
    {
        if (target == null) return;
        EventSystem.Current?.SetSelectedGameObject(target);
    }

    // ---- lists and navigation ----

    public void AddExtraButton(Button button)
    {
        if (!IsNonTouch() || !_woken || _buttons.Contains(button)) return;
        AddListed(button);
    }

    public void AddExtraButton(string buttonName)
    {
        var found = GameObject.Find(buttonName)?.GetComponent<Button>();
        if (found != null) AddExtraButton(found);
    }

    /// <summary>
    /// With a scroll view this also removes the screen's own buttons outside it, because the mark
    /// sits right after the view's buttons. Without one it removes those added since the mark was
    /// set on enabling.
    /// </summary>
    public void RemoveExtraButtons()
    {
        if (!IsNonTouch() || !_woken || _firstExtraIndex < 0) return;
        _buttons.RemoveRange(_firstExtraIndex, _buttons.Count - _firstExtraIndex);
        _highlights.RemoveRange(_firstExtraIndex, _highlights.Count - _firstExtraIndex);
        _firstExtraIndex = -1;
    }

    /// <summary>
    /// Submit on buttonFrom then selects buttonTo; if a button has several pairs, the first added
    /// wins.
    /// </summary>
    public void AddFromToButtons(Button buttonFrom, Button buttonTo)
    {
        if (IsNonTouch()) _fromTo.Add((buttonFrom, buttonTo));
    }

    public void AddFromToButtons(string buttonFromName, string buttonToName)
    {
        var from = GameObject.Find(buttonFromName)?.GetComponent<Button>();
        var to = GameObject.Find(buttonToName)?.GetComponent<Button>();
        if (from != null && to != null) AddFromToButtons(from, to);
    }

    public void AddToggleButton(Button button)
    {
        if (IsNonTouch() && !_toggles.Contains(button)) _toggles.Add(button);
    }

    public void AddToggleButton(string buttonName)
    {
        // The screen's own list comes first, so a button of the same name elsewhere does not take
        // its place.
        var found = FindButtonInList(buttonName) ?? GameObject.Find(buttonName)?.GetComponent<Button>();
        if (found != null) AddToggleButton(found);
    }

    public void SetNavigation(Button button, Button? up, Button? down, Button? left, Button? right)
    {
        if (!IsNonTouch()) return;
        var nav = button.Navigation;
        nav.Mode = NavigationMode.Explicit;
        // A null neighbour leaves the present one as it is; ClearNavigation is the way to remove
        // it.
        if (up != null) nav.SelectOnUp = up;
        if (down != null) nav.SelectOnDown = down;
        if (left != null) nav.SelectOnLeft = left;
        if (right != null) nav.SelectOnRight = right;
        button.Navigation = nav;
    }

    public void ClearNavigation(Button button, bool clearUp, bool clearDown, bool clearLeft, bool clearRight)
    {
        if (!IsNonTouch()) return;
        var nav = button.Navigation;
        if (clearUp) nav.SelectOnUp = null;
        if (clearDown) nav.SelectOnDown = null;
        if (clearLeft) nav.SelectOnLeft = null;
        if (clearRight) nav.SelectOnRight = null;
        button.Navigation = nav;
    }

    public void SetNavigationMode(Button button, NavigationMode mode)
    {
        if (!IsNonTouch()) return;
        var nav = button.Navigation;
        nav.Mode = mode;
        button.Navigation = nav;
    }

    public void SetHighlighted(string buttonName)
    {
        if (!IsNonTouch()) return;
        // Clears the selection but not _firstSelected, so if one is set, the next active update
        // selects it again.
        if (string.IsNullOrEmpty(buttonName))
        {
            EventSystem.Current?.SetSelectedGameObject(null);
            return;
        }
        var button = FindButtonInList(buttonName);
        if (button == null) return;
        Select(button.GameObject);
        _firstSelected = button;
    }

    public void SetHighlighted(Button button)
    {
        if (!IsNonTouch()) return;
        Select(button.GameObject);
        // Recording the button here means the next update sees no change and does not call
        // OnNonTouchChanged; the overload by name leaves that call to happen.
        _lastHighlighted = button.GameObject;
        _firstSelected = button;
    }

    public void SetGoneToPopup()
    {
        if (!IsNonTouch() || !_woken || !_enabled || !_active) return;
        _active = false;
        // Setting both flags keeps UpdateNonTouch from taking control back and makes the next
        // enabling start at the first button instead of the last highlighted one.
        _popupShown = _popupClosed = true;
        EventSystem.Current?.SetSelectedGameObject(null);
        TurnAllOff();
    }

    public Button? FindButton(string name) => IsNonTouch() && _woken ? FindButtonInList(name) : null;

    public void SetFirstButton(Button? button) => _firstSelected = button;

    public void EnableButton(string buttonName, bool isEnabled)
    {
        var button = FindButtonInList(buttonName);
        if (button != null) button.Interactable = isEnabled;
    }

    public Button? FindButtonInList(string name) => _buttons.Find(b => b.IsAlive() && b.GameObject.Name == name);

    /// <summary>
    /// Searches the object's hierarchy, inactive buttons included, and so works without a woken
    /// helper.
    /// </summary>
    public static Button? FindButton(GameObject obj, string buttonName) =>
        Array.Find(obj.GetComponentsInChildren<Button>(includeInactive: true), b => b.GameObject.Name == buttonName);

    public bool IsActive() => _active;

    public bool IsHighlightSet() => _lastHighlighted != null && _buttons.Exists(b => b.IsAlive() && b.GameObject == _lastHighlighted);

    /// <summary>
    /// Resets only the pointer state; the highlight images are switched in UpdateNonTouch.
    /// </summary>
    public void TurnAllOff()
    {
        foreach (var button in _buttons)
            if (button.IsAlive()) button.OnPointerExit(null!);
    }

    /// <summary>
    /// Forgets the remembered buttons, so the next enabling starts at the button it is given, else
    /// at the first listed.
    /// </summary>
    public void SetClosed()
    {
        _active = _popupShown = false;
        _lastHighlighted = null;
        _firstSelected = null;
    }

    public void ReShowHighlight() => Select(_lastHighlighted);

    public ScrollRect? GetScrollRect() => _scroll;

    public RectTransform? GetMaskTransfrom() => _mask;

    // ---- toggles ----

    public static void ToggleNavigate(Toggle low, Toggle high)
    {
        // The else matters: without it, low would switch high on and high would then count as on
        // in the second test. Nothing here switches the old toggle off.
        if (low.IsOn) high.IsOn = true;
        else if (high.IsOn) low.IsOn = true;
    }

    public static void ToggleNavigate(Toggle low, Toggle high, float direction)
    {
        // A direction of 0 changes nothing, and neither does a push past the end that is already
        // on.
        if (direction > 0 && low.IsOn) high.IsOn = true;
        else if (direction < 0 && high.IsOn) low.IsOn = true;
    }

    public static void ToggleNavigate(Toggle low, Toggle mid, Toggle high, float direction) => ToggleNavigate([low, mid, high], direction);

    public static void ToggleNavigate(Toggle low, Toggle mid, Toggle high, Toggle higher, float direction) => ToggleNavigate([low, mid, high, higher], direction);

    // One step along the row: the first switched-on toggle that can move passes its state to its neighbour.
    private static void ToggleNavigate(Toggle[] row, float direction)
    {
        // Returning after one step stops the state from running on to the end of the row. The
        // loops leave out the last toggle in the direction of travel, so nothing wraps: [off, on,
        // off] pushed up switches on the third, and a second push finds no neighbour if only the
        // third is then on.
        if (direction > 0)
        {
            for (int i = 0; i < row.Length - 1; i++)
                if (row[i].IsOn) { row[i + 1].IsOn = true; return; }
        }
        else if (direction < 0)
        {
            for (int i = 1; i < row.Length; i++)
                if (row[i].IsOn) { row[i - 1].IsOn = true; return; }
        }
    }
}
