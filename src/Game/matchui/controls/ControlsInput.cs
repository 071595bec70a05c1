using Gainline.Engine;

namespace QuorinGameControls;

/// <summary>
/// The named axes and buttons the controls read, from assets/controls/input.json: the joypad's axes and the keys
/// behind the touch layout's physical buttons. Development buttons exist in development builds only.
/// </summary>
public static class ControlsInput
{
    public const string kFile = "controls/input.json";

    public sealed class AxisRecord
    {
        public string Name = "";
        public KeyCode[] Negative = [];
        public KeyCode[] Positive = [];
        public int GamepadAxis = -1;
        public bool InvertGamepad;
        public float Sensitivity = 3f;
        public float Gravity = 3f;
        public float DeadZone = 0.19f;
        public bool Snap = true;
    }

    public sealed class ButtonRecord
    {
        public string Name = "";
        public KeyCode[] Keys = [];
    }

    public sealed class Record
    {
        public string Description = "";
        public List<AxisRecord> Axes = [];
        public List<ButtonRecord> Buttons = [];
        public List<ButtonRecord> DevelopmentButtons = [];
    }

    private static Record? s_record;

    /// <summary>Defines the file's axes and buttons unless they are defined already (an engine reset clears them).</summary>
    public static bool EnsureDefined()
    {
        s_record ??= Read();
        if (s_record == null) return false;
        if (s_record.Buttons.Count > 0 && Input.IsDefined(s_record.Buttons[^1].Name)) return true;
        Define(s_record);
        return true;
    }

    public static Record? Read()
    {
        var json = new AssetJson([]);
        var record = json.Read<Record>(Resources.LoadText, kFile);
        if (record == null) return null;
        foreach (var axis in record.Axes)
        {
            if (string.IsNullOrWhiteSpace(axis.Name)) { json.Error(kFile, "an axis has no name"); return null; }
        }
        foreach (var button in record.Buttons.Concat(record.DevelopmentButtons))
        {
            if (string.IsNullOrWhiteSpace(button.Name) || button.Keys.Length == 0) { json.Error(kFile, $"button \"{button.Name}\" needs a name and keys"); return null; }
        }
        return record;
    }

    private static void Define(Record record)
    {
        foreach (var a in record.Axes)
            Input.DefineAxis(new Input.InputAxis(a.Name, a.Negative, a.Positive, a.GamepadAxis, a.InvertGamepad, a.Sensitivity, a.Gravity, a.DeadZone, a.Snap));
        foreach (var button in record.Buttons) Input.DefineButton(button.Name, button.Keys);
        // Development runs only, switched by --dev rather than by the build.
        if (Application.IsDevelopmentBuild)
        {
            foreach (var button in record.DevelopmentButtons) Input.DefineButton(button.Name, button.Keys);
        }
    }
}
