using System.Numerics;

namespace Gainline.Engine;

/// <summary>
/// Per-frame input: keys, mouse, touches (the mouse is touch 0 while its left button is down), named axes and
/// buttons, gamepads, the back key and focus changes reported as <see cref="Application.PauseChanged"/>. Polled once per frame in the
/// input phase, so every query in a frame sees the same state.
/// </summary>
public static class Input
{
    const int KeySlots = 512;
    static IInputSource _source = new NullInputSource();
    static bool[] _now = new bool[KeySlots], _before = new bool[KeySlots];
    static readonly List<Touch> _touches = new();
    static readonly Dictionary<int, Vector2> _lastTouch = new();
    static readonly List<int> _scratchIds = new(), _endedIds = new();
    static Vector2 _mouse, _mouseDelta;
    static bool _mouseTouchDown;
    static bool _focus = true;
    static int _polledFrame = -1;
    static readonly Dictionary<string, InputAxis> _axes = new(StringComparer.Ordinal);
    static readonly Dictionary<string, float> _axisValues = new(StringComparer.Ordinal);
    static readonly HashSet<string> _unknownReported = new(StringComparer.Ordinal);
    static string[] _padNames = [];
    static InputDevice _lastDevice = InputDevice.Touch;

    static Input() => DefineDefaults();

    /// <summary>
    /// The kind of device the player used last: a key, the mouse (a button, the wheel or a move), a touch or a pad. A host
    /// starts in touch mode; screens that differ between touch and keys or pads read it.
    /// </summary>
    public static InputDevice LastInputDevice => _lastDevice;

    public static IInputSource Source
    {
        get => _source;
        set { _source = value ?? new NullInputSource(); Array.Clear(_now); Array.Clear(_before); _touches.Clear(); _lastTouch.Clear(); _mouseTouchDown = false; }
    }

    /// <summary>Returns everything to the start state with no input (engine reset).</summary>
    public static void Reset()
    {
        Source = new NullInputSource();
        _polledFrame = -1;
        _focus = true;
        _mouse = _mouseDelta = Vector2.Zero;
        _lastDevice = InputDevice.Touch;
        _axisValues.Clear();
        _axes.Clear();
        _unknownReported.Clear();
        DefineDefaults();
    }

    /// <summary>Reads the source for this frame; the input phase of the loop calls it. A second call in a frame does nothing.</summary>
    public static void Poll(float unscaledDelta)
    {
        int frame = Time.FrameCount;
        if (frame == _polledFrame) return;
        _polledFrame = frame;
        _source.BeginFrame();

        (_before, _now) = (_now, _before);
        foreach (KeyCode k in AllKeys) _now[(int)k] = ReadKey(k);

        var mouse = _source.MousePosition;
        _mouseDelta = mouse - _mouse;
        _mouse = mouse;

        UpdateTouches(unscaledDelta);
        UpdateAxes(unscaledDelta);
        UpdateLastDevice();

        int pads = _source.GamepadCount;
        if (_padNames.Length != pads) _padNames = new string[pads];
        for (int i = 0; i < pads; i++) _padNames[i] = _source.GamepadName(i);

        bool focus = _source.HasFocus;
        if (focus != _focus)
        {
            _focus = focus;
            Application.SetPaused(!focus);
        }
    }

    static readonly KeyCode[] AllKeys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None && (int)k < KeySlots).ToArray();

    static bool ReadKey(KeyCode k)
    {
        if (k is >= KeyCode.Mouse0 and <= KeyCode.Mouse2) return _source.IsMouseButtonDown(k - KeyCode.Mouse0);
        if (k is >= KeyCode.JoystickButton0 and <= KeyCode.JoystickButton19)
        {
            int b = k - KeyCode.JoystickButton0;
            for (int p = 0; p < _source.GamepadCount; p++) if (_source.IsGamepadButtonDown(p, b)) return true;
            return false;
        }
        return _source.IsKeyDown(k);
    }

    static void UpdateTouches(float dt)
    {
        _touches.Clear();
        // The mouse is finger 0 while its left button is held.
        bool down = _source.IsMouseButtonDown(0);
        if (down || _mouseTouchDown)
        {
            var phase = down && !_mouseTouchDown ? TouchPhase.Began : !down ? TouchPhase.Ended : _mouseDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches.Add(new Touch(0, _mouse, phase == TouchPhase.Began ? Vector2.Zero : _mouseDelta, phase, dt));
            _mouseTouchDown = down;
        }
        _scratchIds.Clear();
        for (int i = 0; i < _source.TouchPointCount; i++)
        {
            var tp = _source.GetTouchPoint(i);
            int id = tp.Id + 1; // finger 0 is the mouse
            _scratchIds.Add(id);
            if (_lastTouch.TryGetValue(id, out var last))
                _touches.Add(new Touch(id, tp.Position, tp.Position - last, tp.Position == last ? TouchPhase.Stationary : TouchPhase.Moved, dt));
            else
                _touches.Add(new Touch(id, tp.Position, Vector2.Zero, TouchPhase.Began, dt));
            _lastTouch[id] = tp.Position;
        }
        // Fingers that were down last frame and are gone now end this frame.
        _endedIds.Clear();
        foreach (var kv in _lastTouch)
            if (!_scratchIds.Contains(kv.Key)) { _touches.Add(new Touch(kv.Key, kv.Value, Vector2.Zero, TouchPhase.Ended, dt)); _endedIds.Add(kv.Key); }
        foreach (int id in _endedIds) _lastTouch.Remove(id);
    }

    // A stick counts once it is pushed well past its dead zone, so a resting pad never takes the mode.
    const float kPadActivity = 0.5f;

    static void UpdateLastDevice()
    {
        foreach (KeyCode k in AllKeys)
        {
            if (!_now[(int)k] || _before[(int)k]) continue;
            _lastDevice = k is >= KeyCode.Mouse0 and <= KeyCode.Mouse2 ? InputDevice.Mouse
                : k >= KeyCode.JoystickButton0 ? InputDevice.Gamepad : InputDevice.Keyboard;
        }
        if (_mouseDelta != Vector2.Zero || _source.MouseScroll != 0) _lastDevice = InputDevice.Mouse;
        for (int p = 0; p < _source.GamepadCount; p++)
            for (int a = 0; a < 4; a++)
                if (MathF.Abs(_source.GamepadAxis(p, a)) > kPadActivity) _lastDevice = InputDevice.Gamepad;
        for (int i = 0; i < _touches.Count; i++)
            if (_touches[i].FingerId != 0 && _touches[i].Phase == TouchPhase.Began) _lastDevice = InputDevice.Touch;
    }

    // ---- keys and mouse ----

    public static bool GetKey(KeyCode key) => Slot(key, out int i) && _now[i];
    public static bool GetKeyDown(KeyCode key) => Slot(key, out int i) && _now[i] && !_before[i];
    public static bool GetKeyUp(KeyCode key) => Slot(key, out int i) && !_now[i] && _before[i];
    static bool Slot(KeyCode key, out int i) { i = (int)key; return i > 0 && i < KeySlots; }

    public static bool AnyKey { get { foreach (var k in AllKeys) if (_now[(int)k]) return true; return false; } }
    public static bool AnyKeyDown { get { foreach (var k in AllKeys) if (_now[(int)k] && !_before[(int)k]) return true; return false; } }

    /// <summary>Pixels, origin bottom-left.</summary>
    public static Vector2 MousePosition => _mouse;
    public static Vector2 MouseDelta => _mouseDelta;
    public static float MouseScroll => _source.MouseScroll;
    public static bool GetMouseButton(int button) => button is >= 0 and < 3 && GetKey(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && GetKeyDown(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && GetKeyUp(KeyCode.Mouse0 + button);

    /// <summary>The back key (Escape) went down this frame.</summary>
    public static bool BackPressed => GetKeyDown(KeyCode.Escape);

    public static bool HasFocus => _focus;

    // ---- touches ----

    public static int TouchCount => _touches.Count;
    public static bool TouchSupported => true;

    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touches.Count) throw new ArgumentOutOfRangeException(nameof(index), $"touch {index} of {_touches.Count}");
        return _touches[index];
    }

    // ---- gamepads ----

    public static string[] GetJoystickNames() => (string[])_padNames.Clone();
    public static bool GetJoystickButton(int pad, int button) => _source.IsGamepadButtonDown(pad, button);
    public static float GetJoystickAxis(int pad, int axis) => _source.GamepadAxis(pad, axis);

    // ---- named axes and buttons ----

    /// <summary>A named axis: keys push it to -1 or +1; a gamepad axis adds its value. Buttons are axes read as pressed or not.</summary>
    public sealed record InputAxis(string Name, KeyCode[] Negative, KeyCode[] Positive, int GamepadAxis = -1, bool InvertGamepad = false,
        float Sensitivity = 3f, float Gravity = 3f, float DeadZone = 0.19f, bool Snap = true);

    /// <summary>Adds or replaces a named axis or button.</summary>
    public static void DefineAxis(InputAxis axis) { _axes[axis.Name] = axis; _axisValues.Remove(axis.Name); }

    public static void DefineButton(string name, params KeyCode[] keys) => DefineAxis(new InputAxis(name, [], keys, Sensitivity: 1000f, Gravity: 1000f));

    static void DefineDefaults()
    {
        DefineAxis(new InputAxis("Horizontal", [KeyCode.LeftArrow, KeyCode.A], [KeyCode.RightArrow, KeyCode.D], GamepadAxis: 0));
        DefineAxis(new InputAxis("Vertical", [KeyCode.DownArrow, KeyCode.S], [KeyCode.UpArrow, KeyCode.W], GamepadAxis: 1));
        DefineButton("Submit", KeyCode.Return, KeyCode.KeypadEnter, KeyCode.Space, KeyCode.JoystickButton0);
        DefineButton("Cancel", KeyCode.Escape, KeyCode.JoystickButton1);
        DefineButton("Fire1", KeyCode.LeftControl, KeyCode.Mouse0, KeyCode.JoystickButton0);
        DefineButton("Jump", KeyCode.Space, KeyCode.JoystickButton3);
    }

    static float Raw(InputAxis a)
    {
        float v = 0;
        foreach (var k in a.Positive) if (GetKey(k)) { v += 1; break; }
        foreach (var k in a.Negative) if (GetKey(k)) { v -= 1; break; }
        if (a.GamepadAxis >= 0)
            for (int p = 0; p < _source.GamepadCount; p++)
            {
                float g = _source.GamepadAxis(p, a.GamepadAxis) * (a.InvertGamepad ? -1 : 1);
                if (MathF.Abs(g) >= a.DeadZone && MathF.Abs(g) > MathF.Abs(v)) v = g;
            }
        return Math.Clamp(v, -1f, 1f);
    }

    static void UpdateAxes(float dt)
    {
        foreach (var a in _axes.Values)
        {
            float target = Raw(a);
            _axisValues.TryGetValue(a.Name, out float cur);
            if (a.Snap && target != 0 && MathF.Sign(target) != MathF.Sign(cur) && cur != 0) cur = 0;
            float rate = target != 0 ? a.Sensitivity : a.Gravity;
            cur = cur < target ? MathF.Min(cur + rate * dt, target) : MathF.Max(cur - rate * dt, target);
            _axisValues[a.Name] = cur;
        }
    }

    static InputAxis? Find(string name)
    {
        if (_axes.TryGetValue(name, out var a)) return a;
        if (RawGamepadInput(name) is { } raw) { _axes[name] = raw; return raw; }
        if (_unknownReported.Add(name)) Log.Error($"Input axis or button \"{name}\" is not defined");
        return null;
    }

    /// <summary>
    /// Controller mapping assets name raw pad inputs: "joystick button 3" (or "joystick 1 button 3") and
    /// "joystick axis 4" (axes counted from 1: 1/2 left stick x/y with up positive, 3/4 right stick, 5/6 triggers).
    /// </summary>
    static InputAxis? RawGamepadInput(string name)
    {
        var parts = name.Trim().ToLowerInvariant().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length is < 3 or > 4 || parts[0] != "joystick") return null;
        if (parts.Length == 4 && !int.TryParse(parts[1], out _)) return null;
        string kind = parts[^2];
        if (!int.TryParse(parts[^1], out int n)) return null;
        if (kind == "button" && n is >= 0 and <= 19) return new InputAxis(name, [], [KeyCode.JoystickButton0 + n], Sensitivity: 1000f, Gravity: 1000f);
        if (kind == "axis" && n is >= 1 and <= 6) return new InputAxis(name, [], [], GamepadAxis: n - 1, Sensitivity: 1000f, Gravity: 1000f);
        return null;
    }

    /// <summary>Smoothed value in -1..1; 0 (and one logged error) for an unknown name.</summary>
    public static float GetAxis(string name) => Find(name) is { } a ? (_axisValues.TryGetValue(a.Name, out float v) ? v : Raw(a)) : 0f;
    /// <summary>Unsmoothed value in -1..1.</summary>
    public static float GetAxisRaw(string name) => Find(name) is { } a ? Raw(a) : 0f;

    public static bool GetButton(string name) => Find(name) is { } a && AnyHeld(a);
    public static bool GetButtonDown(string name) => Find(name) is { } a && AnyEdge(a, down: true);
    public static bool GetButtonUp(string name) => Find(name) is { } a && AnyEdge(a, down: false);

    static bool AnyHeld(InputAxis a)
    {
        foreach (var k in a.Positive) if (GetKey(k)) return true;
        foreach (var k in a.Negative) if (GetKey(k)) return true;
        return false;
    }

    // Down: some key went down this frame and none was held before; up: the last held key was released.
    static bool AnyEdge(InputAxis a, bool down)
    {
        bool before = false, now = false;
        foreach (var k in a.Positive) if (Slot(k, out int i)) { before |= _before[i]; now |= _now[i]; }
        foreach (var k in a.Negative) if (Slot(k, out int i)) { before |= _before[i]; now |= _now[i]; }
        return down ? now && !before : before && !now;
    }
}
