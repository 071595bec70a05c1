using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace QuorinGameControls;

/// <summary>
/// The "controls" scene: the touch layout with every panel on, over a dark green backdrop, and a readout of what the
/// mouse or a finger makes of it (the actions raised, the holds, the last world-space swipe).
/// </summary>
public static class ControlsScene
{
    public const string kSceneName = "controls";
    public const string kReadoutLayout = "ui/controls-readout";
    public const string kDebugLayout = "ui/controls-debug";

    public static void Register() => SceneManager.RegisterScene(kSceneName, _ => Build());

    /// <summary>Builds the scene in the active scene and returns its hub (null when the layout cannot be read).</summary>
    public static GameControls? Build()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.1f, 0.22f, 0.14f);

        UITemplate.RegisterComponent(typeof(ControlsReadout));
        var hub = ControlsLayouts.Load(ControlsLayouts.kTouchLayout)?.Instantiate().GetComponent<GameControls>();
        if (hub == null) return null;
        hub.SetActiveCamera(camera);
        hub.Resume();
        var readout = UITemplate.Load(kReadoutLayout)?.Instantiate().GetComponent<ControlsReadout>();
        if (readout != null) readout.Hub = hub;
        ControlsLayouts.RegisterTypes();
        var debug = UITemplate.Load(kDebugLayout)?.Instantiate();
        var crosshair = debug?.GetComponentInChildren<Crosshair>();
        if (crosshair != null) crosshair.GameObject.AddComponent<CrosshairFollowsPointer>();
        return hub;
    }
}

/// <summary>Lists the actions the hub raised last (newest first), the holds that are down and the last world-space swipe.</summary>
[ExecutionOrder(int.MaxValue)]
public sealed class ControlsReadout : Component
{
    const int kShown = 8;

    public GameControls? Hub;
    public Text? Actions;
    public Text? Swipe;

    private readonly Dictionary<string, int> _counted = new(StringComparer.Ordinal);
    private readonly List<string> _recent = new();
    private string _holds = "";
    private int _swipeShown;

    protected override void LateUpdate()
    {
        if (!Hub.IsAlive()) return;
        bool changed = false;
        foreach (var (name, count) in Hub.Stats.ActionEvents)
        {
            int before = _counted.GetValueOrDefault(name);
            if (count == before) continue;
            _counted[name] = count;
            for (int i = before; i < count; i++) _recent.Insert(0, name);
            changed = true;
        }
        if (_recent.Count > kShown) _recent.RemoveRange(kShown, _recent.Count - kShown);
        string holds = string.Join(", ", Hub.ActionHolds.Where(h => h.CurrentlyHeld).Select(h => h.HeldActionIdentifier));
        if (Actions.IsAlive() && (changed || holds != _holds))
        {
            _holds = holds;
            Actions.Value = $"Raised: {string.Join(", ", _recent)}" + (holds.Length > 0 ? $"   Held: {holds}" : "");
        }
        var swipe = Hub.GetMostRecetSwipeEvent();
        if (Swipe.IsAlive() && swipe.Valid && swipe.Sequence != _swipeShown)
        {
            _swipeShown = swipe.Sequence;
            Swipe.Value = $"Swipe {swipe.Sequence}: ({swipe.ScreenStartPosition.X:0}, {swipe.ScreenStartPosition.Y:0}) to " +
                $"({swipe.ScreenEndPosition.X:0}, {swipe.ScreenEndPosition.Y:0}), {swipe.Speed:0.00} units/ms";
        }
    }
}

/// <summary>On the test screen the crosshair follows the mouse and shows whether it is down.</summary>
public sealed class CrosshairFollowsPointer : Component
{
    private Crosshair? _crosshair;

    protected override void Awake() => _crosshair = GetComponent<Crosshair>();

    protected override void Update()
    {
        if (_crosshair == null) return;
        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        var point = Input.MousePosition;
        if (parent != null && RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, point, out var local))
            point = local - new Vector2(parent.Rect.XMin, parent.Rect.YMin);
        _crosshair.SetPosition(point.X, point.Y);
        if (Input.GetMouseButtonDown(0)) _crosshair.SetDown();
        else if (Input.GetMouseButtonUp(0)) _crosshair.SetUp();
    }
}
