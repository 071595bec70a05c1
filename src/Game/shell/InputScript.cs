using System.Collections;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// Replays flow steps in the window from the JSON named by GAINLINE_INPUT_SCRIPT (a file, or the steps inline): wait
/// for an object by path, press one (touch 0 at its centre, through the event system's hit test), tap a key or a pad
/// button, let frames pass, set the window unfocused (as when minimised) or focused again, or save the frame's picture and quit. With GAINLINE_UI_REPORT set, every frame rewrites a
/// report of the active screens and each named object's rect and colour, so the report on disk is that of the last
/// frame drawn.
/// </summary>
public sealed class InputScript : Component
{
    public const string kScriptVariable = "GAINLINE_INPUT_SCRIPT";
    public const string kReportVariable = "GAINLINE_UI_REPORT";
    public const int kWaitFrameLimit = 3600;

    public sealed class Step
    {
        [JsonPropertyName("waitFor")] public string? WaitFor { get; set; }
        [JsonPropertyName("press")] public string? Press { get; set; }
        [JsonPropertyName("key")] public KeyCode? Key { get; set; }
        [JsonPropertyName("pad")] public int[]? Pad { get; set; }
        [JsonPropertyName("frames")] public int Frames { get; set; }
        /// <summary>From this step on the window counts as focused (true) or unfocused and minimised (false).</summary>
        [JsonPropertyName("focus")] public bool? Focus { get; set; }
        /// <summary>Saves this frame's picture to the path (the report is of the same frame) and quits.</summary>
        [JsonPropertyName("capture")] public string? Capture { get; set; }
    }

    public List<Step> Steps = [];
    public string? ReportPath;
    public bool Finished { get; private set; }

    private OverlaySource? _overlay;

    /// <summary>The player when either variable is set; it outlives the scenes it drives.</summary>
    public static InputScript? StartFromEnvironment()
    {
        string? script = Environment.GetEnvironmentVariable(kScriptVariable);
        string? report = Environment.GetEnvironmentVariable(kReportVariable);
        if (string.IsNullOrEmpty(script) && string.IsNullOrEmpty(report)) return null;
        var steps = new List<Step>();
        if (!string.IsNullOrEmpty(script))
        {
            try
            {
                string json = script.TrimStart().StartsWith('[') ? script : File.ReadAllText(script);
                steps = JsonSerializer.Deserialize<List<Step>>(json, AssetJson.Options) ?? [];
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Log.Error($"{kScriptVariable}: the script cannot be read: {e.Message}; nothing is replayed.");
            }
        }
        var holder = new GameObject("[InputScript]");
        DontDestroyOnLoad(holder);
        var player = holder.AddComponent<InputScript>();
        player.Steps = steps;
        player.ReportPath = string.IsNullOrEmpty(report) ? null : report;
        return player;
    }

    protected override void Start()
    {
        _overlay = new OverlaySource(Input.Source);
        Input.Source = _overlay;
        StartCoroutine(Run());
    }

    protected override void LateUpdate()
    {
        if (ReportPath != null) WriteReport(ReportPath);
    }

    private IEnumerator Run()
    {
        foreach (var step in Steps)
        {
            if (step.WaitFor is { } wait)
            {
                int frames = 0;
                while (GameObject.Find(wait) == null && frames++ < kWaitFrameLimit) yield return null;
                if (frames >= kWaitFrameLimit) Log.Error($"{kScriptVariable}: \"{wait}\" never showed; the script goes on.");
            }
            if (step.Press is { } press)
            {
                var target = GameObject.Find(press)?.GetComponent<RectTransform>();
                if (target == null) Log.Error($"{kScriptVariable}: no active object at \"{press}\" to press.");
                else
                {
                    _overlay!.Mouse = target.WorldRect.Center;
                    yield return null;
                    _overlay.MouseDown = true;
                    yield return null;
                    _overlay.MouseDown = false;
                    yield return null;
                    _overlay.Mouse = null;
                }
            }
            if (step.Key is { } key)
            {
                _overlay!.Key = key;
                yield return null;
                _overlay.Key = null;
                yield return null;
            }
            if (step.Pad is [int pad, int button])
            {
                _overlay!.PadButton = (pad, button);
                yield return null;
                _overlay.PadButton = null;
                yield return null;
            }
            if (step.Focus is { } focus) _overlay!.Focus = focus;
            for (int i = 0; i < step.Frames; i++) yield return null;
            if (step.Capture is { } capture)
            {
                // A passing screen (the loading screen) is caught on the frame the script reaches it, not at a frame count.
                ScreenCapture.Request(capture);
                Application.Quit();
                break;
            }
        }
        Finished = true;
    }

    /// <summary>The active screens (canvases) and every object under them: path, rect in pixels, colour of its graphic.</summary>
    public static void WriteReport(string path)
    {
        var screens = new List<object>();
        foreach (var canvas in GameObject.FindObjectsOfType<Canvas>())
        {
            if (!canvas.IsActiveAndEnabled || canvas.ParentCanvas != null) continue;
            var objects = new List<object>();
            void Walk(Transform t, string prefix)
            {
                foreach (var child in t.Children)
                {
                    if (!child.GameObject.ActiveInHierarchy) continue;
                    string p = prefix + "/" + child.GameObject.Name;
                    var rect = child.GameObject.GetComponent<RectTransform>()?.WorldRect;
                    var graphic = child.GameObject.GetComponent<Graphic>();
                    objects.Add(new
                    {
                        path = p,
                        kind = graphic?.GetType().Name ?? "rect",
                        rect = rect is { } r ? new[] { r.X, r.Y, r.Width, r.Height } : null,
                        color = graphic is { } g ? new[] { g.Color.R, g.Color.G, g.Color.B, g.Color.A } : null,
                    });
                    Walk(child, p);
                }
            }
            Walk(canvas.Transform, canvas.GameObject.Name);
            screens.Add(new { name = canvas.GameObject.Name, sortingOrder = canvas.SortingOrder, objects });
        }
        try
        {
            File.WriteAllText(path, JsonSerializer.Serialize(new { frame = Time.FrameCount, screen = new[] { Screen.Width, Screen.Height }, screens }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{kReportVariable}: the report cannot be written: {e.Message}");
        }
    }

    /// <summary>The window's input with the script's touch, key and pad button laid over it.</summary>
    private sealed class OverlaySource(IInputSource inner) : IInputSource
    {
        public Vector2? Mouse;
        public bool MouseDown;
        public KeyCode? Key;
        public (int Pad, int Button)? PadButton;
        public bool? Focus;

        public void BeginFrame() => inner.BeginFrame();
        public bool IsKeyDown(KeyCode key) => key == Key || inner.IsKeyDown(key);
        public Vector2 MousePosition => Mouse ?? inner.MousePosition;
        public bool IsMouseButtonDown(int button) => Mouse != null ? button == 0 && MouseDown : inner.IsMouseButtonDown(button);
        public float MouseScroll => inner.MouseScroll;
        public int TouchPointCount => inner.TouchPointCount;
        public TouchPoint GetTouchPoint(int index) => inner.GetTouchPoint(index);
        public int GamepadCount => Math.Max(inner.GamepadCount, PadButton is { } p ? p.Pad + 1 : 0);
        public string GamepadName(int pad) => pad < inner.GamepadCount ? inner.GamepadName(pad) : "Script";
        public bool IsGamepadStandard(int pad) => pad >= inner.GamepadCount || inner.IsGamepadStandard(pad);
        public bool IsGamepadButtonDown(int pad, int button) =>
            PadButton is { } p && p.Pad == pad && p.Button == button || pad < inner.GamepadCount && inner.IsGamepadButtonDown(pad, button);
        public float GamepadAxis(int pad, int axis) => pad < inner.GamepadCount ? inner.GamepadAxis(pad, axis) : 0f;
        public bool HasFocus => Focus ?? inner.HasFocus;
    }
}
