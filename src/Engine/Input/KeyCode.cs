/*
 * Defines the key numbers, touch phases, device kinds and touch record that input code shares.
 * Input.Poll uses KeyCode values as indexes into 512-slot state arrays, so a key numbered 512 or
 * above is not polled. Comparing this poll with the last yields presses, releases and touch
 * phases.
 */
namespace Gainline.Engine;

/// <summary>Keyboard keys, mouse buttons and gamepad buttons (of any pad).</summary>
public enum KeyCode
{
    /// <summary>
    /// Zero means no key: Poll skips it and Slot rejects it, so GetKey(None) is false.
    /// </summary>
    None = 0,
    Backspace = 8, Tab = 9, Return = 13, Pause = 19, Escape = 27, Space = 32,
    Quote = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Semicolon = 59, Equals = 61,
    LeftBracket = 91, Backslash = 92, RightBracket = 93, BackQuote = 96,
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Delete = 127,
    Keypad0 = 256, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPeriod = 266, KeypadDivide, KeypadMultiply, KeypadMinus, KeypadPlus, KeypadEnter, KeypadEquals,
    UpArrow = 273, DownArrow, RightArrow, LeftArrow, Insert, Home, End, PageUp, PageDown,
    F1 = 282, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    CapsLock = 301, RightShift = 303, LeftShift, RightControl, LeftControl, RightAlt, LeftAlt,
    Mouse0 = 323, Mouse1, Mouse2,
    /// <summary>
    /// Keep these consecutive and above the other keys: "joystick button 3" becomes 330 + 3 = 333,
    /// and UpdateLastDevice counts codes from 330 up as gamepad.
    /// </summary>
    JoystickButton0 = 330, JoystickButton1, JoystickButton2, JoystickButton3, JoystickButton4, JoystickButton5,
    JoystickButton6, JoystickButton7, JoystickButton8, JoystickButton9, JoystickButton10, JoystickButton11,
    JoystickButton12, JoystickButton13, JoystickButton14, JoystickButton15, JoystickButton16, JoystickButton17,
    JoystickButton18, JoystickButton19,
}

/// <summary>
/// A finger missing from the latest poll gets one Ended touch at its last position, then is
/// forgotten.
/// </summary>
public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>The kind of device behind the latest input (<see cref="Input.LastInputDevice"/>).</summary>
public enum InputDevice { Touch, Mouse, Keyboard, Gamepad }

/// <summary>One finger on the screen this frame; the mouse is finger 0.</summary>
public readonly record struct Touch(int FingerId, System.Numerics.Vector2 Position, System.Numerics.Vector2 DeltaPosition, TouchPhase Phase, float DeltaTime = 0f, int TapCount = 1);
