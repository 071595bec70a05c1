/*
 * Presents Raylib's polled window input through the engine's input interface and converts it to
 * the engine's conventions: y grows upward from the bottom of the screen, and pads use Unity-style
 * button numbers. BeginFrame rebuilds two lists, the connected pads and the current touches, and
 * the touch and gamepad members work from those lists until the next call. It therefore has to run
 * each frame before they are read. Keys, mouse, focus, and pad buttons and axes are asked of
 * Raylib at the moment of the call.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gainline.Engine.Raylib;

/// <summary>Keyboard, mouse, touch points, gamepads and focus from the Raylib window.</summary>
public sealed class RaylibInputSource : IInputSource
{
    /// <summary>
    /// Static initialisers run from top to bottom, so BuildKeys runs before s_padButtons is
    /// assigned and must not read it.
    /// </summary>
    static readonly Dictionary<KeyCode, KeyboardKey> s_keys = BuildKeys();
    const int kMaxPads = 4;

    // Unity-style joystick button numbers to Raylib's pad buttons.
    static readonly GamepadButton[] s_padButtons =
    [
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1, GamepadButton.MiddleLeft, GamepadButton.MiddleRight,
        GamepadButton.LeftThumb, GamepadButton.RightThumb, GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown,
        GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight, GamepadButton.LeftTrigger2, GamepadButton.RightTrigger2,
        GamepadButton.Middle,
    ];

    /// <summary>
    /// Raylib slots of the connected pads, in ascending order. Callers pass a position in this
    /// list, not a slot: with slots 0 and 2 connected, pad 1 means slot 2, and if slot 0 drops out,
    /// slot 2 becomes pad 0 at the next BeginFrame.
    /// </summary>
    readonly List<int> _pads = new();
    readonly List<TouchPoint> _touches = new();

    public void BeginFrame()
    {
        _pads.Clear();
        for (int i = 0; i < kMaxPads; i++) if (RL.IsGamepadAvailable(i)) _pads.Add(i);
        _touches.Clear();
        int n = RL.GetTouchPointCount();
        var mouse = RL.GetMousePosition();
        for (int i = 0; i < n; i++)
        {
            // Kept in Raylib's y-down coordinates so it can be compared with the mouse, which is
            // still unflipped too. The limit below is a squared distance, so 0.25 means half a
            // pixel.
            var p = RL.GetTouchPosition(i);
            // On desktops Raylib also reports the pressed mouse as a touch point; the mouse is already finger 0.
            if (Vector2.DistanceSquared(p, mouse) < 0.25f && RL.IsMouseButtonDown(MouseButton.Left)) continue;
            // The flip happens only on storing: on a screen 720 high, y = 100 becomes 620.
            _touches.Add(new TouchPoint(RL.GetTouchPointId(i), new Vector2(p.X, RL.GetScreenHeight() - p.Y)));
        }
    }

    /// <summary>
    /// A key without an entry in the table reads as up instead of throwing.
    /// </summary>
    public bool IsKeyDown(KeyCode key) => s_keys.TryGetValue(key, out var k) && RL.IsKeyDown(k);

    public Vector2 MousePosition { get { var p = RL.GetMousePosition(); return new Vector2(p.X, RL.GetScreenHeight() - p.Y); } }
    public bool IsMouseButtonDown(int button) => button switch
    {
        0 => RL.IsMouseButtonDown(MouseButton.Left),
        1 => RL.IsMouseButtonDown(MouseButton.Right),
        2 => RL.IsMouseButtonDown(MouseButton.Middle),
        _ => false,
    };
    public float MouseScroll => RL.GetMouseWheelMove();

    public int TouchPointCount => _touches.Count;
    /// <summary>
    /// The index must be from 0 to TouchPointCount - 1, or the list throws. Skipped mouse
    /// duplicates close up the list, so an index here can differ from Raylib's.
    /// </summary>
    public TouchPoint GetTouchPoint(int index) => _touches[index];

    public int GamepadCount => _pads.Count;
    /// <summary>
    /// The uint cast turns a negative pad into a huge number (-1 becomes 4294967295), so one
    /// comparison rejects both ends of the range.
    /// </summary>
    public string GamepadName(int pad) => (uint)pad < _pads.Count ? RL.GetGamepadName_(_pads[pad]) : "";
    // Raylib lists only pads it has a layout mapping for, and reports them all in the standard layout.
    public bool IsGamepadStandard(int pad) => (uint)pad < _pads.Count;
    /// <summary>
    /// The button is a position in s_padButtons, so 0 to 16 are valid and 8 reads the left thumb
    /// button; other numbers read as up.
    /// </summary>
    public bool IsGamepadButtonDown(int pad, int button) =>
        (uint)pad < _pads.Count && (uint)button < s_padButtons.Length && RL.IsGamepadButtonDown(_pads[pad], s_padButtons[button]);
    public float GamepadAxis(int pad, int axis)
    {
        // The axis number is cast straight to Raylib's enum below, so only its six values, 0 to 5,
        // get through.
        if ((uint)pad >= _pads.Count || axis is < 0 or > 5) return 0;
        float v = RL.GetGamepadAxisMovement(_pads[pad], (GamepadAxis)axis);
        return axis is 1 or 3 ? -v : v; // Raylib's sticks point down for positive y; ours point up
    }

    // A minimised window is away even where the window system leaves it focused.
    public bool HasFocus => RL.IsWindowFocused() && !RL.IsWindowMinimized();

    static Dictionary<KeyCode, KeyboardKey> BuildKeys()
    {
        // These keys are paired one by one; the indexer form lets a repeated key overwrite the
        // earlier entry rather than throw.
        var d = new Dictionary<KeyCode, KeyboardKey>
        {
            [KeyCode.Backspace] = KeyboardKey.Backspace,
            [KeyCode.Tab] = KeyboardKey.Tab,
            [KeyCode.Return] = KeyboardKey.Enter,
            [KeyCode.Pause] = KeyboardKey.Pause,
            [KeyCode.Escape] = KeyboardKey.Escape,
            [KeyCode.Space] = KeyboardKey.Space,
            [KeyCode.Quote] = KeyboardKey.Apostrophe,
            [KeyCode.Comma] = KeyboardKey.Comma,
            [KeyCode.Minus] = KeyboardKey.Minus,
            [KeyCode.Period] = KeyboardKey.Period,
            [KeyCode.Slash] = KeyboardKey.Slash,
            [KeyCode.Semicolon] = KeyboardKey.Semicolon,
            [KeyCode.Equals] = KeyboardKey.Equal,
            [KeyCode.LeftBracket] = KeyboardKey.LeftBracket,
            [KeyCode.Backslash] = KeyboardKey.Backslash,
            [KeyCode.RightBracket] = KeyboardKey.RightBracket,
            [KeyCode.BackQuote] = KeyboardKey.Grave,
            [KeyCode.Delete] = KeyboardKey.Delete,
            [KeyCode.KeypadPeriod] = KeyboardKey.KpDecimal,
            [KeyCode.KeypadDivide] = KeyboardKey.KpDivide,
            [KeyCode.KeypadMultiply] = KeyboardKey.KpMultiply,
            [KeyCode.KeypadMinus] = KeyboardKey.KpSubtract,
            [KeyCode.KeypadPlus] = KeyboardKey.KpAdd,
            [KeyCode.KeypadEnter] = KeyboardKey.KpEnter,
            [KeyCode.KeypadEquals] = KeyboardKey.KpEqual,
            [KeyCode.UpArrow] = KeyboardKey.Up,
            [KeyCode.DownArrow] = KeyboardKey.Down,
            [KeyCode.RightArrow] = KeyboardKey.Right,
            [KeyCode.LeftArrow] = KeyboardKey.Left,
            [KeyCode.Insert] = KeyboardKey.Insert,
            [KeyCode.Home] = KeyboardKey.Home,
            [KeyCode.End] = KeyboardKey.End,
            [KeyCode.PageUp] = KeyboardKey.PageUp,
            [KeyCode.PageDown] = KeyboardKey.PageDown,
            [KeyCode.CapsLock] = KeyboardKey.CapsLock,
            [KeyCode.RightShift] = KeyboardKey.RightShift,
            [KeyCode.LeftShift] = KeyboardKey.LeftShift,
            [KeyCode.RightControl] = KeyboardKey.RightControl,
            [KeyCode.LeftControl] = KeyboardKey.LeftControl,
            [KeyCode.RightAlt] = KeyboardKey.RightAlt,
            [KeyCode.LeftAlt] = KeyboardKey.LeftAlt,
        };
        // The loops rely on both enums numbering each run consecutively: i = 7 pairs Alpha0 + 7
        // with Zero + 7.
        for (int i = 0; i < 10; i++)
        {
            d[KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
            d[KeyCode.Keypad0 + i] = KeyboardKey.Kp0 + i;
        }
        for (int i = 0; i < 26; i++) d[KeyCode.A + i] = KeyboardKey.A + i;
        // Stops at F12 (i = 11); function keys beyond it stay unmapped.
        for (int i = 0; i < 12; i++) d[KeyCode.F1 + i] = KeyboardKey.F1 + i;
        return d;
    }
}
