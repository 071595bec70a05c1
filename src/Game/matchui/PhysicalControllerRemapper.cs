using System.Numerics;
using Gainline.Engine;
using QuorinGameControls;
using static QuorinGameControls.ScriptableControllerMap;

namespace DerirIvav;

/// <summary>
/// Recognises the connected pad by the name the engine reports, loads the map for its family and platform and answers
/// logical queries (button A held, left stick, right trigger) whatever the platform numbers its inputs. Runs before
/// every other update so that the hubs and the director see this frame's pad.
/// </summary>
[ExecutionOrder(int.MinValue)]
public sealed class PhysicalControllerRemapper : Component
{
    public enum PhysicalControllerType { Unknown = 0, Xbox360 = 1, XboxOneWired = 2, XboxWireless = 3, PS3 = 4, PS4 = 5 }

    public const string kObjectName = "PhysicalControllerRemapper";
    public const string kMappingPathFormat = "QuorinGameControls/{0}/{1}";
    private const string kMapsFolder = "controls";

    private static PhysicalControllerRemapper? s_instance;

    // An engine reset drops the hidden object with every other; the next use makes a new one.
    static PhysicalControllerRemapper() => EngineLoop.ResetCompleted += () => s_instance = null;

    public readonly Dictionary<string, PhysicalControllerType> ControllerTypeLookup = new(StringComparer.Ordinal);
    public readonly Dictionary<PhysicalControllerType, ScriptableControllerMap> ControllerMapping = new();
    public readonly Dictionary<ButtonMapping, bool>[] ButtonAxisValues = [new(), new()];

    /// <summary>Reads a map file's text by its path under assets/.</summary>
    public Func<string, string?> MapText = Resources.LoadText;

    private PhysicalControllerType _detectedType;
    private string? _detectedName;
    private ScriptableControllerMap? _detectedMap;
    private int _previousAxisIndex;
    private int _currentAxisIndex = 1;

    /// <summary>The one remapper; the first use makes its hidden object, kept across scene loads.</summary>
    public static PhysicalControllerRemapper Instance
    {
        get
        {
            if (s_instance.IsAlive()) return s_instance;
            var holder = new GameObject(kObjectName);
            DontDestroyOnLoad(holder);
            s_instance = holder.AddComponent<PhysicalControllerRemapper>();
            // Made mid-frame: detect now so the asker sees this frame's pad.
            s_instance.DetectAndRefresh();
            return s_instance;
        }
    }

    /// <summary>
    /// A pad whose map is loaded: a known family without a map on this platform would answer every query false, and
    /// handing it the game would leave nothing in control.
    /// </summary>
    public static bool ControllerConnected => Instance._detectedMap != null;

    public static PhysicalControllerType DetectedControllerType => Instance._detectedType;

    public static string? DetectedJoystickName => Instance._detectedName;

    public static string PlatformName =>
        OperatingSystem.IsMacOS() ? "Mac"
        : OperatingSystem.IsWindows() ? "Windows"
        : OperatingSystem.IsIOS() ? "iOS"
        : OperatingSystem.IsAndroid() ? "Android"
        : OperatingSystem.IsLinux() ? "Linux"
        : "Windows";

    protected override void Awake()
    {
        if (s_instance.IsAlive() && !ReferenceEquals(s_instance, this))
        {
            Destroy(GameObject);
            return;
        }
        s_instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    protected override void Update() => DetectAndRefresh();

    private int _refreshedFrame = -1;

    private void DetectAndRefresh()
    {
        if (_refreshedFrame == Time.FrameCount) return;
        _refreshedFrame = Time.FrameCount;
        DetectJoystick();
        RefreshAxisButtons();
    }

    private void DetectJoystick()
    {
        // Asked every frame: read the names in place rather than copy them.
        int pad = -1;
        for (int i = 0; i < Input.JoystickCount && pad < 0; i++)
            if (!string.IsNullOrEmpty(Input.GetJoystickName(i))) pad = i;
        if (pad < 0)
        {
            _detectedType = PhysicalControllerType.Unknown;
            _detectedName = null;
            _detectedMap = null;
            return;
        }
        string name = Input.GetJoystickName(pad);
        if (name == _detectedName) return;
        _detectedName = name;
        if (!ControllerTypeLookup.TryGetValue(name, out var type))
        {
            type = DetermineControllerType(name);
            // Hosts that map every pad into the standard layout report names the rules miss ("Xbox Controller");
            // the standard layout is the 360 pad's.
            if (type == PhysicalControllerType.Unknown && Input.IsJoystickStandard(pad)) type = PhysicalControllerType.Xbox360;
            ControllerTypeLookup[name] = type;
            if (type != PhysicalControllerType.Unknown && !ControllerMapping.ContainsKey(type)) LoadControllerMapping(type);
        }
        _detectedType = type;
        ButtonAxisValues[0].Clear();
        ButtonAxisValues[1].Clear();
        _detectedMap = ControllerMapping.GetValueOrDefault(type);
    }

    private void RefreshAxisButtons()
    {
        if (_detectedMap == null) return;
        _previousAxisIndex = _currentAxisIndex;
        _currentAxisIndex = (_currentAxisIndex + 1) % 2;
        var current = ButtonAxisValues[_currentAxisIndex];
        current.Clear();
        foreach (var mapping in _detectedMap.ButtonMappings)
        {
            if (mapping.ButtonMode == ButtonMode.Button) continue;
            float value = Input.GetAxisRaw(mapping.InputName);
            current[mapping] = mapping.ButtonMode == ButtonMode.NegativeAxis ? value < 0 : value > 0;
        }
    }

    /// <summary>The pad family a joystick name belongs to; the substrings are compared as they are spelt.</summary>
    public static PhysicalControllerType DetermineControllerType(string controllerName)
    {
        if (string.IsNullOrEmpty(controllerName)) return PhysicalControllerType.Unknown;
        bool Has(string part) => controllerName.Contains(part, StringComparison.Ordinal);
        if (Has("PLAYSTATION(R)3")) return PhysicalControllerType.PS3;
        if (Has("DUALSHOCK 4") || Has("PS4") || controllerName == "Wireless Controller") return PhysicalControllerType.PS4;
        bool xbox = Has("Xbox") || Has("XBOX");
        if (xbox && Has("360")) return PhysicalControllerType.Xbox360;
        if (Has("Xbox One") || Has("XBOX One")) return PhysicalControllerType.XboxOneWired;
        if (xbox && (Has("Wireless") || Has("Bluetooth"))) return PhysicalControllerType.XboxWireless;
        return PhysicalControllerType.Unknown;
    }

    /// <summary>Loads and keeps the map of a pad family on this platform; false (logged by file) when missing or malformed.</summary>
    public bool LoadControllerMapping(PhysicalControllerType controllerType)
    {
        string path = string.Format(kMappingPathFormat, PlatformName, controllerType);
        Log.Info("Loading controller mapping: " + path);
        var map = ReadMap(path, MapText);
        if (map == null) return false;
        ControllerMapping[controllerType] = map;
        return true;
    }

    /// <summary>The map at assets/controls/&lt;path&gt;.json, or null with the file and its fault logged.</summary>
    public static ScriptableControllerMap? ReadMap(string path, Func<string, string?>? readText = null)
    {
        string file = $"{kMapsFolder}/{path}.json";
        var json = new AssetJson([]);
        var map = json.Read<ScriptableControllerMap>(readText ?? Resources.LoadText, file);
        if (map == null) return null;
        if (map.Problem() is { } problem)
        {
            json.Error(file, problem);
            return null;
        }
        map.Populate();
        return map;
    }

    // ---- logical queries ----

    private static ButtonMapping? Button(ControllerButton button) =>
        Instance._detectedMap is { } map && map.ButtonMappingDictionary.TryGetValue(button, out var mapping) ? mapping : null;

    private static StickMapping? Stick(ControllerStick stick) =>
        Instance._detectedMap is { } map && map.StickMappingDictionary.TryGetValue(stick, out var mapping) ? mapping : null;

    private bool AxisPressed(ButtonMapping mapping, int index) => ButtonAxisValues[index].TryGetValue(mapping, out bool pressed) && pressed;

    public static bool GetButton(ControllerButton button) => Button(button) switch
    {
        null => false,
        { ButtonMode: ButtonMode.Button } m => Input.GetButton(m.InputName),
        { ButtonMode: ButtonMode.NegativeAxis } m => Input.GetAxisRaw(m.InputName) < 0,
        var m => Input.GetAxisRaw(m.InputName) > 0,
    };

    public static bool GetButtonDown(ControllerButton button)
    {
        var mapping = Button(button);
        if (mapping == null) return false;
        if (mapping.ButtonMode == ButtonMode.Button) return Input.GetButtonDown(mapping.InputName);
        var remapper = Instance;
        return remapper.AxisPressed(mapping, remapper._currentAxisIndex) && !remapper.AxisPressed(mapping, remapper._previousAxisIndex);
    }

    public static bool GetButtonUp(ControllerButton button)
    {
        var mapping = Button(button);
        if (mapping == null) return false;
        if (mapping.ButtonMode == ButtonMode.Button) return Input.GetButtonUp(mapping.InputName);
        var remapper = Instance;
        return !remapper.AxisPressed(mapping, remapper._currentAxisIndex) && remapper.AxisPressed(mapping, remapper._previousAxisIndex);
    }

    public static float GetStickHorizontal(ControllerStick stick, bool invert) =>
        Stick(stick) is { } m ? Signed(Input.GetAxisRaw(m.InputNameHoriz), m.InvertHoriz != invert) : 0f;

    public static float GetStickVertical(ControllerStick stick, bool invert) =>
        Stick(stick) is { } m ? Signed(Input.GetAxisRaw(m.InputNameVertical), m.InvertVertical != invert) : 0f;

    public static Vector2 GetStick(ControllerStick stick, bool invertX, bool invertY) =>
        new(GetStickHorizontal(stick, invertX), GetStickVertical(stick, invertY));

    public static Vector2 GetStickClamped(ControllerStick stick, bool invertX, bool invertY)
    {
        var v = GetStick(stick, invertX, invertY);
        return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }

    public static float GetTrigger(ControllerTrigger trigger)
    {
        if (Instance._detectedMap is not { } map || !map.TriggerMappingDictionary.TryGetValue(trigger, out var m)) return 0f;
        float value = Input.GetAxisRaw(m.InputName);
        return Math.Clamp((value - m.InputLow) / (m.InputHigh - m.InputLow), 0f, 1f);
    }

    private static float Signed(float value, bool negate) => negate ? -value : value;
}
