using System.Numerics;

namespace Gainline.Engine;

/// <summary>
/// Per-frame input: keys, mouse, touches (the mouse is touch 0 while its left button is down), named axes and
/// buttons, gamepads, the back key and focus changes reported as <see cref="Application.PauseChanged"/>. Polled once per frame in the
/// input phase, so every query in a frame sees the same state.
/// </summary>
public static class Input
{
    const int kKeySlots = 512;
    static IInputSource s_source = new NullInputSource();
    static bool[] s_now = new bool[kKeySlots], s_before = new bool[kKeySlots];
    static readonly List<Touch> s_touches = new();
    static readonly Dictionary<int, Vector2> s_lastTouch = new();
    static readonly List<int> s_scratchIds = new(), s_endedIds = new();
    static Vector2 s_mouse, s_mouseDelta;
    static bool s_mouseTouchDown;
    static bool s_focus = true;
    static int s_polledFrame = -1;
    static readonly Dictionary<string, InputAxis> s_axes = new(StringComparer.Ordinal);
    static readonly Dictionary<string, float> s_axisValues = new(StringComparer.Ordinal);
    static readonly HashSet<string> s_unknownReported = new(StringComparer.Ordinal);
    static string[] s_padNames = [];
    static InputDevice s_lastDevice = InputDevice.Touch;
    // Set when a poll of the empty source left nothing held, moving or pushed: polling it again changes nothing.
    static bool s_silent;

    static Input() => DefineDefaults();

    /// <summary>
    /// The kind of device the player used last: a key, the mouse (a button, the wheel or a move), a touch or a pad. A host
    /// starts in touch mode; screens that differ between touch and keys or pads read it.
    /// </summary>
    public static InputDevice LastInputDevice => s_lastDevice;

    public static IInputSource Source
    {
        get => s_source;
        set { s_source = value ?? new NullInputSource(); s_silent = false; Array.Clear(s_now); Array.Clear(s_before); s_touches.Clear(); s_lastTouch.Clear(); s_mouseTouchDown = false; }
    }

    /// <summary>Returns everything to the start state with no input (engine reset).</summary>
    public static void Reset()
    {
        Source = new NullInputSource();
        s_polledFrame = -1;
        s_focus = true;
        s_mouse = s_mouseDelta = Vector2.Zero;
        s_lastDevice = InputDevice.Touch;
        s_padNames = [];
        s_axisValues.Clear();
        s_axes.Clear();
        s_unknownReported.Clear();
        DefineDefaults();
    }

    /// <summary>Reads the source for this frame; the input phase of the loop calls it. A second call in a frame does nothing.</summary>
    public static void Poll(float unscaledDelta)
    {
        int frame = Time.FrameCount;
        if (frame == s_polledFrame) return;
        s_polledFrame = frame;
        if (s_silent && Quiet(s_source)) return;
        s_source.BeginFrame();

        (s_before, s_now) = (s_now, s_before);
        foreach (KeyCode k in s_allKeys) s_now[(int)k] = ReadKey(k);

        var mouse = s_source.MousePosition;
        s_mouseDelta = mouse - s_mouse;
        s_mouse = mouse;

        UpdateTouches(unscaledDelta);
        UpdateAxes(unscaledDelta);
        UpdateLastDevice();

        int pads = s_source.GamepadCount;
        if (s_padNames.Length != pads) s_padNames = new string[pads];
        for (int i = 0; i < pads; i++) s_padNames[i] = s_source.GamepadName(i);

        bool focus = s_source.HasFocus;
        if (focus != s_focus)
        {
            s_focus = focus;
            Application.SetPaused(!focus);
        }
        s_silent = Quiet(s_source) && Settled();
    }

    // A source that reads as nothing held, moving or pushed, now and at the next poll unless it is told otherwise.
    static bool Quiet(IInputSource source) => source is NullInputSource || source is ScriptedInput { Idle: true };

    // Headless runs poll a quiet source every frame: once keys, touches and axes have all come to rest it is skipped
    // for as long as the source stays quiet.
    static bool Settled()
    {
        if (s_touches.Count != 0 || s_lastTouch.Count != 0 || s_mouseTouchDown || s_mouse != Vector2.Zero || s_mouseDelta != Vector2.Zero) return false;
        if (!s_focus || s_padNames.Length != 0 || Array.IndexOf(s_now, true) >= 0 || Array.IndexOf(s_before, true) >= 0) return false;
        foreach (var a in s_axes.Values)
        {
            if (!s_axisValues.TryGetValue(a.Name, out float v) || BitConverter.SingleToInt32Bits(v) != 0) return false;
        }
        return true;
    }

    static readonly KeyCode[] s_allKeys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None && (int)k < kKeySlots).ToArray();

    static bool ReadKey(KeyCode k)
    {
        if (k is >= KeyCode.Mouse0 and <= KeyCode.Mouse2) return s_source.IsMouseButtonDown(k - KeyCode.Mouse0);
        if (k is >= KeyCode.JoystickButton0 and <= KeyCode.JoystickButton19)
        {
            int b = k - KeyCode.JoystickButton0;
            for (int p = 0; p < s_source.GamepadCount; p++) if (s_source.IsGamepadButtonDown(p, b)) return true;
            return false;
        }
        return s_source.IsKeyDown(k);
    }

    static void UpdateTouches(float dt)
    {
        s_touches.Clear();
        // The mouse is finger 0 while its left button is held.
        bool down = s_source.IsMouseButtonDown(0);
        if (down || s_mouseTouchDown)
        {
            var phase = down && !s_mouseTouchDown ? TouchPhase.Began : !down ? TouchPhase.Ended : s_mouseDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            s_touches.Add(new Touch(0, s_mouse, phase == TouchPhase.Began ? Vector2.Zero : s_mouseDelta, phase, dt));
            s_mouseTouchDown = down;
        }
        s_scratchIds.Clear();
        for (int i = 0; i < s_source.TouchPointCount; i++)
        {
            var tp = s_source.GetTouchPoint(i);
            int id = tp.Id + 1; // finger 0 is the mouse
            s_scratchIds.Add(id);
            if (s_lastTouch.TryGetValue(id, out var last))
                s_touches.Add(new Touch(id, tp.Position, tp.Position - last, tp.Position == last ? TouchPhase.Stationary : TouchPhase.Moved, dt));
            else
                s_touches.Add(new Touch(id, tp.Position, Vector2.Zero, TouchPhase.Began, dt));
            s_lastTouch[id] = tp.Position;
        }
        // Fingers that were down last frame and are gone now end this frame.
        s_endedIds.Clear();
        foreach (var kv in s_lastTouch)
            if (!s_scratchIds.Contains(kv.Key)) { s_touches.Add(new Touch(kv.Key, kv.Value, Vector2.Zero, TouchPhase.Ended, dt)); s_endedIds.Add(kv.Key); }
        foreach (int id in s_endedIds) s_lastTouch.Remove(id);
    }

    // A stick counts once it is pushed well past its dead zone, so a resting pad never takes the mode.
    const float kPadActivity = 0.5f;

    static void UpdateLastDevice()
    {
        foreach (KeyCode k in s_allKeys)
        {
            if (!s_now[(int)k] || s_before[(int)k]) continue;
            s_lastDevice = k is >= KeyCode.Mouse0 and <= KeyCode.Mouse2 ? InputDevice.Mouse
                : k >= KeyCode.JoystickButton0 ? InputDevice.Gamepad : InputDevice.Keyboard;
        }
        if (s_mouseDelta != Vector2.Zero || s_source.MouseScroll != 0) s_lastDevice = InputDevice.Mouse;
        for (int p = 0; p < s_source.GamepadCount; p++)
            for (int a = 0; a < 4; a++)
                if (MathF.Abs(s_source.GamepadAxis(p, a)) > kPadActivity) s_lastDevice = InputDevice.Gamepad;
        for (int i = 0; i < s_touches.Count; i++)
            if (s_touches[i].FingerId != 0 && s_touches[i].Phase == TouchPhase.Began) s_lastDevice = InputDevice.Touch;
    }

    // ---- keys and mouse ----

    public static bool GetKey(KeyCode key) => Slot(key, out int i) && s_now[i];
    public static bool GetKeyDown(KeyCode key) => Slot(key, out int i) && s_now[i] && !s_before[i];
    public static bool GetKeyUp(KeyCode key) => Slot(key, out int i) && !s_now[i] && s_before[i];
    static bool Slot(KeyCode key, out int i) { i = (int)key; return i > 0 && i < kKeySlots; }

    public static bool AnyKey { get { foreach (var k in s_allKeys) if (s_now[(int)k]) return true; return false; } }
    public static bool AnyKeyDown { get { foreach (var k in s_allKeys) if (s_now[(int)k] && !s_before[(int)k]) return true; return false; } }

    /// <summary>Pixels, origin bottom-left.</summary>
    public static Vector2 MousePosition => s_mouse;
    public static Vector2 MouseDelta => s_mouseDelta;
    public static float MouseScroll => s_source.MouseScroll;
    public static bool GetMouseButton(int button) => button is >= 0 and < 3 && GetKey(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && GetKeyDown(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && GetKeyUp(KeyCode.Mouse0 + button);

    /// <summary>The named button of the back step: Escape or the pad's B.</summary>
    public const string kBackButton = "Back";

    /// <summary>The back key (Escape or the pad's B) went down this frame.</summary>
    public static bool BackPressed => GetButtonDown(kBackButton);

    public static bool HasFocus => s_focus;

    // ---- touches ----

    public static int TouchCount => s_touches.Count;
    public static bool TouchSupported => true;

    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)s_touches.Count) throw new ArgumentOutOfRangeException(nameof(index), $"touch {index} of {s_touches.Count}");
        return s_touches[index];
    }

    // ---- gamepads ----

    public static string[] GetJoystickNames() => (string[])s_padNames.Clone();

    /// <summary>The pads seen this frame and their names, without the copy <see cref="GetJoystickNames"/> makes.</summary>
    public static int JoystickCount => s_padNames.Length;

    public static string GetJoystickName(int pad) => (uint)pad < (uint)s_padNames.Length ? s_padNames[pad] ?? "" : "";
    public static bool IsJoystickStandard(int pad) => s_source.IsGamepadStandard(pad);
    public static bool GetJoystickButton(int pad, int button) => s_source.IsGamepadButtonDown(pad, button);
    public static float GetJoystickAxis(int pad, int axis) => s_source.GamepadAxis(pad, axis);

    // ---- named axes and buttons ----

    /// <summary>A named axis: keys push it to -1 or +1; a gamepad axis adds its value. Buttons are axes read as pressed or not.</summary>
    public sealed record InputAxis(string Name, KeyCode[] Negative, KeyCode[] Positive, int GamepadAxis = -1, bool InvertGamepad = false,
        float Sensitivity = 3f, float Gravity = 3f, float DeadZone = 0.19f, bool Snap = true);

    /// <summary>Adds or replaces a named axis or button.</summary>
    public static void DefineAxis(InputAxis axis) { s_axes[axis.Name] = axis; s_axisValues.Remove(axis.Name); s_silent = false; }

    public static bool IsDefined(string name) => s_axes.ContainsKey(name);

    public static void DefineButton(string name, params KeyCode[] keys) => DefineAxis(new InputAxis(name, [], keys, Sensitivity: 1000f, Gravity: 1000f));

    static void DefineDefaults()
    {
        DefineAxis(new InputAxis("Horizontal", [KeyCode.LeftArrow, KeyCode.A], [KeyCode.RightArrow, KeyCode.D], GamepadAxis: 0));
        DefineAxis(new InputAxis("Vertical", [KeyCode.DownArrow, KeyCode.S], [KeyCode.UpArrow, KeyCode.W], GamepadAxis: 1));
        DefineButton("Submit", KeyCode.Return, KeyCode.KeypadEnter, KeyCode.Space, KeyCode.JoystickButton0);
        DefineButton("Cancel", KeyCode.Escape, KeyCode.JoystickButton1);
        DefineButton(kBackButton, KeyCode.Escape, KeyCode.JoystickButton1);
        DefineButton("Fire1", KeyCode.LeftControl, KeyCode.Mouse0, KeyCode.JoystickButton0);
        DefineButton("Jump", KeyCode.Space, KeyCode.JoystickButton3);
    }

    static float Raw(InputAxis a)
    {
        float v = 0;
        foreach (var k in a.Positive) if (GetKey(k)) { v += 1; break; }
        foreach (var k in a.Negative) if (GetKey(k)) { v -= 1; break; }
        if (a.GamepadAxis >= 0)
            for (int p = 0; p < s_source.GamepadCount; p++)
            {
                float g = s_source.GamepadAxis(p, a.GamepadAxis) * (a.InvertGamepad ? -1 : 1);
                if (MathF.Abs(g) >= a.DeadZone && MathF.Abs(g) > MathF.Abs(v)) v = g;
            }
        return Math.Clamp(v, -1f, 1f);
    }

    static void UpdateAxes(float dt)
    {
        foreach (var a in s_axes.Values)
        {
            float target = Raw(a);
            s_axisValues.TryGetValue(a.Name, out float cur);
            if (a.Snap && target != 0 && MathF.Sign(target) != MathF.Sign(cur) && cur != 0) cur = 0;
            float rate = target != 0 ? a.Sensitivity : a.Gravity;
            cur = cur < target ? MathF.Min(cur + rate * dt, target) : MathF.Max(cur - rate * dt, target);
            s_axisValues[a.Name] = cur;
        }
    }

    static InputAxis? Find(string name)
    {
        if (s_axes.TryGetValue(name, out var a)) return a;
        if (RawGamepadInput(name) is { } raw) { s_axes[name] = raw; s_silent = false; return raw; }
        if (s_unknownReported.Add(name)) Log.Error($"Input axis or button \"{name}\" is not defined");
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
    public static float GetAxis(string name) => Find(name) is { } a ? (s_axisValues.TryGetValue(a.Name, out float v) ? v : Raw(a)) : 0f;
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
        foreach (var k in a.Positive) if (Slot(k, out int i)) { before |= s_before[i]; now |= s_now[i]; }
        foreach (var k in a.Negative) if (Slot(k, out int i)) { before |= s_before[i]; now |= s_now[i]; }
        return down ? now && !before : before && !now;
    }
}
