using System.Numerics;

namespace Gainline.Engine;

/// <summary>A raw touch point as the device reports it (no phase: <see cref="Input"/> derives phases between polls).</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);

/// <summary>
/// Where input comes from: the window (keyboard, mouse, touch points, gamepads, focus) or a script.
/// <see cref="Input"/> polls it once per frame and derives presses, releases and touch phases.
/// </summary>
public interface IInputSource
{
    /// <summary>Called once per frame before the state is read.</summary>
    void BeginFrame();
    bool IsKeyDown(KeyCode key);
    /// <summary>Pixels, origin bottom-left.</summary>
    Vector2 MousePosition { get; }
    bool IsMouseButtonDown(int button);
    float MouseScroll { get; }
    /// <summary>Touch points other than the mouse (ids unique while the finger is down).</summary>
    int TouchPointCount { get; }
    TouchPoint GetTouchPoint(int index);
    int GamepadCount { get; }
    string GamepadName(int pad);
    /// <summary>The host reports the pad in the one standard layout (face buttons, bumpers, d-pad, sticks, triggers).</summary>
    bool IsGamepadStandard(int pad);
    bool IsGamepadButtonDown(int pad, int button);
    /// <summary>-1..1; axis 0/1 are the left stick (x right, y up), 2/3 the right stick.</summary>
    float GamepadAxis(int pad, int axis);
    /// <summary>False while the window is in the background.</summary>
    bool HasFocus { get; }
}

/// <summary>No input at all: the default until a host installs one.</summary>
public sealed class NullInputSource : IInputSource
{
    public void BeginFrame() { }
    public bool IsKeyDown(KeyCode key) => false;
    public Vector2 MousePosition => Vector2.Zero;
    public bool IsMouseButtonDown(int button) => false;
    public float MouseScroll => 0;
    public int TouchPointCount => 0;
    public TouchPoint GetTouchPoint(int index) => default;
    public int GamepadCount => 0;
    public string GamepadName(int pad) => "";
    public bool IsGamepadStandard(int pad) => false;
    public bool IsGamepadButtonDown(int pad, int button) => false;
    public float GamepadAxis(int pad, int axis) => 0;
    public bool HasFocus => true;
}

/// <summary>
/// Input driven by a test or a headless run. Changes apply at once; <see cref="Tap"/> and <see cref="TapTouch"/>
/// hold for exactly one frame. Each frame of the loop sees one step of the queued script.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly HashSet<KeyCode> _keys = new();
    readonly bool[] _mouse = new bool[3];
    readonly List<TouchPoint> _touches = new();
    readonly List<(string Name, bool[] Buttons, float[] Axes, bool Standard)> _pads = new();
    readonly List<(int Frames, Action Action)> _pending = new();

    public Vector2 MousePosition { get; set; }
    public float MouseScroll { get; set; }
    public bool HasFocus { get; set; } = true;

    public void BeginFrame()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var (frames, action) = _pending[i];
            if (frames <= 0) { action(); _pending.RemoveAt(i--); }
            else _pending[i] = (frames - 1, action);
        }
    }

    /// <summary>Runs <paramref name="action"/> at the start of the frame after the next one polled.</summary>
    void Later(Action action) => _pending.Add((1, action));

    public void Press(KeyCode key) => _keys.Add(key);
    public void Release(KeyCode key) => _keys.Remove(key);
    /// <summary>Down for one frame, up on the next.</summary>
    public void Tap(KeyCode key) { Press(key); Later(() => Release(key)); }

    public void SetMouseButton(int button, bool down) { if ((uint)button < 3) _mouse[button] = down; }

    public void TouchDown(int id, Vector2 position) { TouchUp(id); _touches.Add(new TouchPoint(id, position)); }
    public void TouchMove(int id, Vector2 position)
    {
        int i = _touches.FindIndex(t => t.Id == id);
        if (i >= 0) _touches[i] = new TouchPoint(id, position);
    }
    public void TouchUp(int id) => _touches.RemoveAll(t => t.Id == id);
    /// <summary>A touch that begins this frame and ends on the next.</summary>
    public void TapTouch(int id, Vector2 position) { TouchDown(id, position); Later(() => TouchUp(id)); }

    public int AddGamepad(string name, bool standard = true) { _pads.Add((name, new bool[20], new float[8], standard)); return _pads.Count - 1; }
    public void RemoveGamepad(int pad) { if ((uint)pad < _pads.Count) _pads.RemoveAt(pad); }
    public void SetGamepadButton(int pad, int button, bool down) { if ((uint)pad < _pads.Count && (uint)button < 20) _pads[pad].Buttons[button] = down; }
    public void SetGamepadAxis(int pad, int axis, float value) { if ((uint)pad < _pads.Count && (uint)axis < 8) _pads[pad].Axes[axis] = Math.Clamp(value, -1f, 1f); }

    /// <summary>Nothing held, touched, plugged in, moved or queued: a poll would read all zeros.</summary>
    internal bool Idle => _keys.Count == 0 && !_mouse[0] && !_mouse[1] && !_mouse[2] && _touches.Count == 0 && _pads.Count == 0
        && _pending.Count == 0 && MousePosition == Vector2.Zero && MouseScroll == 0 && HasFocus;

    public bool IsKeyDown(KeyCode key) => _keys.Contains(key);
    public bool IsMouseButtonDown(int button) => (uint)button < 3 && _mouse[button];
    public int TouchPointCount => _touches.Count;
    public TouchPoint GetTouchPoint(int index) => _touches[index];
    public int GamepadCount => _pads.Count;
    public string GamepadName(int pad) => (uint)pad < _pads.Count ? _pads[pad].Name : "";
    public bool IsGamepadStandard(int pad) => (uint)pad < _pads.Count && _pads[pad].Standard;
    public bool IsGamepadButtonDown(int pad, int button) => (uint)pad < _pads.Count && (uint)button < 20 && _pads[pad].Buttons[button];
    public float GamepadAxis(int pad, int axis) => (uint)pad < _pads.Count && (uint)axis < 8 ? _pads[pad].Axes[axis] : 0f;
}
