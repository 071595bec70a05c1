using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using QuorinTouch;

namespace QuorinGameControls;

/// <summary>
/// A floating on-screen joypad of a controls layout, read by name through the hub. It shows its ring, fades with the
/// other controls and knows its touch area; it does not yet take fingers or read sticks, so its output stays (0, 0).
/// </summary>
public sealed class JoypadPanel : Component
{
    public bool ControlsSprint;
    public Image? JoypadSurround;
    public Image? JoypadNupsee;
    public Color SprintColor = Color.White;

    private bool _enabled;
    private bool _pressed;
    private Vector2 _output;
    private bool _sprint;
    private float _elapsedSincePressed;
    private Canvas? _canvas;
    private CanvasGroup? _group;
    private ControlsFade _fade = ControlsFade.Default;

    private Canvas? RenderCanvas => _canvas.IsAlive() ? _canvas : _canvas = GetComponentInChildren<Canvas>(includeInactive: true);

    /// <summary>The joypad takes part in input; switching it also switches its object and resets it.</summary>
    public bool JoypadEnabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value && value == GameObject.ActiveSelf) return;
            _enabled = value;
            GameObject.SetActive(value);
            ResetState();
        }
    }

    protected override void Awake()
    {
        ResetState();
        _group = GetComponentInChildren<CanvasGroup>(includeInactive: true);
        _elapsedSincePressed = 0;
    }

    public void ResetState()
    {
        _pressed = false;
        _output = Vector2.Zero;
        _sprint = false;
    }

    public Vector2 GetValue() => _output;
    public bool IsSprintPressed() => _sprint;
    public bool IsPressed() => _pressed;
    public void ZeroTimeSincePressed() => _elapsedSincePressed = 0;

    public void SetCanvasVisiblity(bool visible)
    {
        var canvas = RenderCanvas;
        if (canvas != null) canvas.Enabled = visible;
    }

    public void SetFadeOutSettings(float normalAlpha, float fadedOutAlpha, float fadeOutDelay, float fadeOutDuration) =>
        _fade = new ControlsFade(normalAlpha, fadedOutAlpha, fadeOutDelay, fadeOutDuration);

    /// <summary>Whether the point lies in the joypad's canvas, its touch area.</summary>
    public bool TouchWithinJoyPadArea(in TouchUpdate touch)
    {
        var area = RenderCanvas?.GetComponent<RectTransform>();
        return area != null && RectTransformUtility.RectangleContainsScreenPoint(area, new Vector2(touch.X, touch.Y));
    }

    public bool ProcessTouch(in TouchUpdate touch) => false;

    public void UpdatePhysicalJoypad(bool remapPhysicalControls) { }

    public void UpdateState(float elapsed)
    {
        if (!_enabled) return;
        if (!_pressed) _elapsedSincePressed += elapsed;
        if (_group.IsAlive()) _group.Alpha = _fade.Alpha(_elapsedSincePressed);
        if (JoypadSurround.IsAlive()) JoypadSurround!.Color = _sprint ? SprintColor : Color.White;
    }
}

/// <summary>The overlay that explains a joypad; only hiding it is wired so far.</summary>
public sealed class JoypadPanelTutorial : Component
{
    private bool _shown;

    public bool IsActivated() => _shown;

    public void HideTutorial()
    {
        _shown = false;
        GameObject.SetActive(false);
    }
}
