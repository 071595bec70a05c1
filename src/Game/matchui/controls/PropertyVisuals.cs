/*
 * Small components that turn state into something visible, in two groups. The property classes
 * share one path: PropertyBinding polls the hub, notices a change and calls Apply, which the
 * subclasses turn into a tint or into visibility. The rest are displays for checking input: touch
 * markers fed by the hub's static touch event, texts that poll the mapped pad or a raw input every
 * frame, and a crosshair that its caller drives. Their texts are written through
 * JoystickDisplay.Show, which passes over a text that is not there.
 */
using System.Globalization;
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Animation;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using QuorinTouch;

namespace QuorinGameControls;

/// <summary>
/// Follows one of the hub's named properties: applies it on waking and again each frame it changes. Without a hub among
/// its parents it does nothing.
/// </summary>
public abstract class PropertyBinding : Component
{
    public string PropertyName = "";

    /// <summary>
    /// Looked up once on waking; moving the object under another hub later does not change which
    /// one it follows.
    /// </summary>
    private GameControls? _hub;
    private bool _last;

    protected override void Awake()
    {
        _hub = GetComponentInParent<GameControls>(includeInactive: true);
        if (_hub == null) return;
        // Remembers the value and applies it even when it is false, so the look set in the layout
        // is replaced at once and Update has to act only on differences.
        _last = _hub.GetPropertyValue(PropertyName, false);
        Apply(_last);
    }

    protected override void Update()
    {
        // Covers both no hub at all and a hub destroyed before this component.
        if (!_hub.IsAlive()) return;
        bool value = _hub!.GetPropertyValue(PropertyName, false);
        // Applying only on a change means that a colour or visibility set by other code stays
        // until the property next flips.
        if (value == _last) return;
        _last = value;
        Apply(value);
    }

    /// <summary>
    /// Runs first from Awake, so an implementation must not count on setup done later. A subclass
    /// that overrides Awake or Update has to call the base, or the property is no longer followed.
    /// </summary>
    protected abstract void Apply(bool value);
}

/// <summary>Tints a graphic by one of the hub's named properties.</summary>
public abstract class PropertyTint : PropertyBinding
{
    public Color ColorWhenTrue = Color.White;
    public Color ColorWhenFalse = Color.White;

    /// <summary>
    /// Asked for again at each change, so the graphic may be replaced while running; the new one
    /// takes its tint at the next change.
    /// </summary>
    protected abstract Graphic? Target { get; }

    protected override void Apply(bool value)
    {
        var target = Target;
        if (target.IsAlive()) target!.Color = value ? ColorWhenTrue : ColorWhenFalse;
    }
}

/// <summary>Tints an image by one of the hub's named properties.</summary>
public sealed class ImagePropertyColor : PropertyTint
{
    public Image? Image;

    protected override Graphic? Target => Image;
}

/// <summary>Tints a text by one of the hub's named properties.</summary>
public sealed class TextPropertyColor : PropertyTint
{
    public Text? Text;

    protected override Graphic? Target => Text;
}

/// <summary>
/// Shows what it carries while one of the hub's named properties equals <see cref="VisibleWhenTrue"/>. It switches its
/// graphic and children, never its own object: an inactive object gets no updates, so it could never come back.
/// </summary>
public sealed class PropertyVisibility : PropertyBinding
{
    public bool VisibleWhenTrue = true;

    protected override void Apply(bool value)
    {
        // Equality serves both senses: with VisibleWhenTrue false, a false property shows the
        // object and a true one hides it.
        bool visible = value == VisibleWhenTrue;
        if (GetComponent<Graphic>() is { } own) own.Enabled = visible;
        // Direct children are enough, since deeper ones follow their parent. Showing activates
        // each of them, even one that had been switched off separately.
        foreach (var child in Transform.Children) child.GameObject.SetActive(visible);
    }
}

/// <summary>Hides an animated object once its animator leaves a state tagged "OUT".</summary>
public sealed class DisableAnimatorParent : StateMachineBehaviour
{
    public const string kOutTag = "OUT";

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        // Switches off the animator's own object, not its parent. It happens on leaving the tagged
        // state, so the animator needs a transition out of it; reaching the end of the clip is not
        // enough.
        if (stateInfo.State?.Tag == kOutTag) animator.GameObject.SetActive(false);
    }
}

/// <summary>A marker under each finger on the controls, up to eight, each slot in its own colour.</summary>
public sealed class DebugVisualiseTouches : Component
{
    public const int kMaxNumberDebugTouches = 8;
    /// <summary>
    /// Fewer colours than slots, so they wrap: slot 6 has the colour of slot 0.
    /// </summary>
    public const int kMaxNumberTouchColours = 6;

    public sealed class DebugTouchInfo
    {
        public bool IsActive;
        public int TouchID = -1;
        public Vector2 InitialTouchPosition;
        public Vector2 CurrentTouchPosition;
    }

    private static readonly Color[] s_colours =
    [
        new(1f, 0f, 0f), new(0f, 1f, 0f), new(0f, 0f, 1f), new(1f, 1f, 0f), new(1f, 0f, 1f), new(0f, 1f, 1f),
    ];

    public Image[] TouchImages = [];

    /// <summary>
    /// The slots are made once and reused; IsActive decides whether one is taken, and its index
    /// fixes the finger's colour for as long as it is down.
    /// </summary>
    private readonly DebugTouchInfo[] _slots = Enumerable.Range(0, kMaxNumberDebugTouches).Select(_ => new DebugTouchInfo()).ToArray();
    private Canvas? _canvas;

    /// <summary>
    /// Hands out the live slots, so a reader sees them change with later touches.
    /// </summary>
    public IReadOnlyList<DebugTouchInfo> Slots => _slots;

    /// <summary>
    /// Prefers a canvas below this object, then one above. With neither, Update uses the screen
    /// points as they are.
    /// </summary>
    protected override void Awake() => _canvas = GetComponentInChildren<Canvas>(includeInactive: true) ?? GetComponentInParent<Canvas>(includeInactive: true);

    protected override void OnEnable() => GameControls.TouchUpdateAction += ProcessTouch;

    /// <summary>
    /// The event is static and would go on calling this component, and keep it in memory, if the
    /// handler were not removed.
    /// </summary>
    protected override void OnDisable() => GameControls.TouchUpdateAction -= ProcessTouch;

    public void ProcessTouch(TouchUpdate touch)
    {
        var point = new Vector2(touch.X, touch.Y);
        switch (touch.Phase)
        {
            case TouchManager.kTouchUp or TouchManager.kTouchCancel or TouchManager.kTouchInvalid:
                // Clears every slot with this id rather than stopping at the first one.
                foreach (var slot in _slots)
                    if (slot.IsActive && slot.TouchID == touch.PointerID) { slot.IsActive = false; slot.TouchID = -1; }
                break;
            case TouchManager.kTouchDown:
                // Takes the lowest free slot. A ninth finger finds none and is ignored until it
                // lifts and comes down again.
                var free = Array.Find(_slots, s => !s.IsActive);
                if (free == null) break;
                free.IsActive = true;
                free.TouchID = touch.PointerID;
                free.InitialTouchPosition = free.CurrentTouchPosition = point;
                break;
            case TouchManager.kTouchMove:
                foreach (var slot in _slots)
                    if (slot.IsActive && slot.TouchID == touch.PointerID) slot.CurrentTouchPosition = point;
                break;
        }
    }

    protected override void Update()
    {
        var area = _canvas?.GetComponent<RectTransform>();
        int image = 0;
        // Slots and images are counted separately: active slots fill the images from the front
        // without gaps. With slots 0 and 2 active, images 0 and 1 are used, coloured red and blue
        // after their slots. With too few images, the later slots are not drawn.
        for (int i = 0; i < _slots.Length && image < TouchImages.Length; i++)
        {
            if (!_slots[i].IsActive) continue;
            var marker = TouchImages[image++];
            if (!marker.IsAlive()) continue;
            var local = _slots[i].CurrentTouchPosition;
            if (area != null) RectTransformUtility.ScreenPointToLocalPointInRectangle(area, local, out local);
            // Adds the difference between the wanted and the present local point, which moves the
            // marker there whatever its anchors are.
            if (marker.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition += local - rect.AnchoredLocalPosition;
            marker.Color = s_colours[i % kMaxNumberTouchColours];
            marker.GameObject.SetActive(true);
        }
        // Starts where the loop above stopped, hiding the markers that no finger used this frame.
        for (; image < TouchImages.Length; image++)
            if (TouchImages[image].IsAlive()) TouchImages[image].GameObject.SetActive(false);
    }
}

/// <summary>What the connected pad reports through its map: every button, both sticks and both triggers.</summary>
public sealed class JoystickDisplay : Component
{
    public Text? ButtonA, ButtonB, ButtonX, ButtonY, LeftStick, RightStick, ButtonL1, ButtonR1, AnalogL2, AnalogR2;
    public Text? ButtonDPadUp, ButtonDPadDown, ButtonDPadLeft, ButtonDPadRight, ButtonPause, JoystickNames;

    protected override void Awake() => Log.Info("Platform: " + PhysicalControllerRemapper.PlatformName);

    protected override void Update()
    {
        if (!PhysicalControllerRemapper.ControllerConnected)
        {
            // Only this line changes without a pad; the other texts keep their last contents.
            Show(JoystickNames, "No Known Joysticks");
            return;
        }
        Show(JoystickNames, PhysicalControllerRemapper.DetectedControllerType.ToString());
        ShowButton(ButtonA, ScriptableControllerMap.ControllerButton.A);
        ShowButton(ButtonB, ScriptableControllerMap.ControllerButton.B);
        ShowButton(ButtonX, ScriptableControllerMap.ControllerButton.X);
        ShowButton(ButtonY, ScriptableControllerMap.ControllerButton.Y);
        ShowButton(ButtonDPadUp, ScriptableControllerMap.ControllerButton.DpadUp);
        ShowButton(ButtonDPadDown, ScriptableControllerMap.ControllerButton.DpadDown);
        ShowButton(ButtonDPadLeft, ScriptableControllerMap.ControllerButton.DpadLeft);
        ShowButton(ButtonDPadRight, ScriptableControllerMap.ControllerButton.DpadRight);
        ShowButton(ButtonL1, ScriptableControllerMap.ControllerButton.L1);
        ShowButton(ButtonR1, ScriptableControllerMap.ControllerButton.R1);
        ShowButton(ButtonPause, ScriptableControllerMap.ControllerButton.Pause);
        ShowStick(LeftStick, ScriptableControllerMap.ControllerStick.LeftStick);
        ShowStick(RightStick, ScriptableControllerMap.ControllerStick.RightStick);
        Show(AnalogL2, Reading(PhysicalControllerRemapper.GetTrigger(ScriptableControllerMap.ControllerTrigger.LeftTrigger)));
        Show(AnalogR2, Reading(PhysicalControllerRemapper.GetTrigger(ScriptableControllerMap.ControllerTrigger.RightTrigger)));
    }

    /// <summary>
    /// Three fixed decimals and a point in every culture, so 0.5 reads 0.500 and the text keeps a
    /// steady width.
    /// </summary>
    private static string Reading(float value) => value.ToString("0.000", CultureInfo.InvariantCulture);

    private static void ShowButton(Text? text, ScriptableControllerMap.ControllerButton button) =>
        Show(text, PhysicalControllerRemapper.GetButton(button) ? "On" : "Off");

    private static void ShowStick(Text? text, ScriptableControllerMap.ControllerStick stick) =>
        Show(text, Reading(PhysicalControllerRemapper.GetStickHorizontal(stick, false)) + ", " + Reading(PhysicalControllerRemapper.GetStickVertical(stick, false)));

    internal static void Show(Text? text, string value)
    {
        // The check lets a screen leave out any of the texts.
        if (text.IsAlive()) text!.Value = value;
    }
}

/// <summary>One raw engine input by name: an axis's value, or whether a button went down this frame.</summary>
public sealed class JoystickRawDisplay : Component
{
    public string InputName = "";
    public bool Axis;
    public Text? LabelText;
    public Text? ValueText;

    /// <summary>
    /// The label is written once, so a name changed later shows only in the value.
    /// </summary>
    protected override void Awake() => JoystickDisplay.Show(LabelText, InputName);

    protected override void Update()
    {
        if (string.IsNullOrEmpty(InputName)) return;
        JoystickDisplay.Show(ValueText, Axis
            ? Input.GetAxis(InputName).ToString(CultureInfo.InvariantCulture)
            : Input.GetButtonDown(InputName) ? "True" : "False");
    }
}

/// <summary>The marker of the touch test screen: three looks, a tint and its position written beside it.</summary>
public sealed class Crosshair : Component
{
    public Sprite? Normal, Down, Up;

    private Image? _image;
    private Text? _text;

    protected override void Awake()
    {
        _image = GetComponent<Image>();
        _text = GetComponentInChildren<Text>(includeInactive: true);
    }

    public void SetColor(Color color)
    {
        if (_image.IsAlive()) _image!.Color = color;
        if (_text.IsAlive()) _text!.Color = color;
    }

    public void SetNormal() => Show(Normal);
    public void SetDown() => Show(Down);
    public void SetUp() => Show(Up);

    private void Show(Sprite? sprite)
    {
        // A look without a sprite leaves the previous one showing instead of blanking the image.
        if (_image.IsAlive() && sprite != null) _image!.Sprite = sprite;
    }

    /// <summary>Places it at (x, y) from the lower-left corner of its parent's rectangle.</summary>
    public void SetPosition(float x, float y)
    {
        var rect = GetComponent<RectTransform>();
        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (rect != null)
        {
            // Local points count from the parent's pivot, so its corner has to be added: a 400 by
            // 200 parent with a central pivot has its corner at (-200, -100), and (50, 30) lands
            // at (-150, -70).
            var origin = parent != null ? new Vector2(parent.Rect.XMin, parent.Rect.YMin) : Vector2.Zero;
            rect.AnchoredPosition += origin + new Vector2(x, y) - rect.AnchoredLocalPosition;
        }
        // Writes the coordinates as they were passed in, not the local point, and does so even
        // when there is no rectangle to move.
        JoystickDisplay.Show(_text, string.Format(CultureInfo.InvariantCulture, "{0:0.0}, {1:0.0}", x, y));
    }
}
