using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>The on-screen button that opens the development console; shown only once the cloud controller has switched debugging on.</summary>
public sealed class DebugButton : Component
{
    private Button? _button;
    private Action? _onEnabled;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _onEnabled = OnDebugEnabled;
        NimbaraCloudController.DebugEnabledEvent += _onEnabled;
        _button?.OnClick.AddListener(ShowDebugPanel);
        GameObject.SetActive(DebuggingOn);
    }

    protected override void OnDestroy()
    {
        if (_onEnabled != null) NimbaraCloudController.DebugEnabledEvent -= _onEnabled;
        _button?.OnClick.RemoveListener(ShowDebugPanel);
    }

    private static bool DebuggingOn => NimbaraCloudController.Instance != null && NimbaraCloudController.DebuggerEnabled;

    public void OnDebugEnabled()
    {
        if (!GameObject.IsDestroyed) GameObject.SetActive(true);
    }

    /// <summary>Opens the console's page (its code prompt first when it has a code); nothing unless debugging is on.</summary>
    public void ShowDebugPanel()
    {
        if (DebuggingOn) DebugConsolePanel.Show();
    }
}

/// <summary>Frames of the last whole second, counted on scaled time with the remainder carried into the next second.</summary>
public sealed class FrameRateDisplay : Component
{
    public const string kFormat = "{0} FPS";
    private float _accumulated;
    private int _frames;
    private Text? _label;

    public float LastRate { get; private set; }

    protected override void Awake()
    {
        var canvas = UIBuild.Canvas("FrameRate", 950, new Vector2(1280, 720), 0.5f, Transform);
        _label = UIBuild.Label(canvas.Transform, "Label", "", 25, new Vector2(200, 200), TextAnchor.UpperLeft, Gainline.Engine.Rendering.Color.White);
        _label.RectTransform.PlaceAt(new Vector2(0, 1), new Vector2(10 + 100, -40 - 100), new Vector2(200, 200));
        _label.RaycastTarget = false;
    }

    protected override void Update() => Count(Time.DeltaTime);

    /// <summary>One frame of <paramref name="seconds"/>.</summary>
    public void Count(float seconds)
    {
        _accumulated += seconds;
        _frames++;
        if (_accumulated < 1f) return;
        LastRate = _frames;
        _accumulated -= 1f;
        _frames = 0;
        if (_label != null) _label.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, kFormat, LastRate);
    }
}
