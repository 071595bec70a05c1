/*
 * Holds the input mappings for a pad as three lists that can be read from JSON, and turns them
 * into dictionaries keyed by logical control. The lists are the source: Populate rebuilds the
 * dictionaries from them and has to run again after a list changes, or lookups go on answering
 * from the old entries. Problem reads only the lists, so it works before or after Populate.
 */
using System.Text.Json.Serialization;

namespace QuorinGameControls;

/// <summary>
/// For one kind of pad on one platform, the engine input names behind each logical button, stick and trigger.
/// Loaded from assets/controls/QuorinGameControls/&lt;platform&gt;/&lt;type&gt;.json.
/// </summary>
public sealed class ScriptableControllerMap
{
    public enum ControllerButton
    {
        A = 0, B = 1, X = 2, Y = 3, DpadLeft = 4, DpadRight = 5, DpadUp = 6, DpadDown = 7, L1 = 8, R1 = 9, Pause = 10, Aux1 = 11, Aux2 = 12,
    }

    public enum ButtonMode { Button = 0, NegativeAxis = 1, PositiveAxis = 2 }
    public enum ControllerStick { LeftStick = 0, RightStick = 1 }
    public enum ControllerTrigger { LeftTrigger = 0, RightTrigger = 1 }

    public sealed class ButtonMapping
    {
        /// <summary>
        /// An entry that leaves this out gets A, the enum's zero value, just as an omitted
        /// ButtonMode gets Button.
        /// </summary>
        public ControllerButton Button;
        public string InputName = "";
        public ButtonMode ButtonMode;
    }

    public sealed class StickMapping
    {
        public ControllerStick Stick;
        public string InputNameHoriz = "";
        public bool InvertHoriz;
        public string InputNameVertical = "";
        public bool InvertVertical;
    }

    public sealed class TriggerMapping
    {
        public ControllerTrigger Trigger;
        public string InputName = "";
        public float InputLow;
        public float InputHigh = 1f;
    }

    /// <summary>
    /// These are public fields, which System.Text.Json skips unless its options include fields.
    /// </summary>
    public List<ButtonMapping> ButtonMappings = [];
    public List<StickMapping> StickMappings = [];
    public List<TriggerMapping> TriggerMappings = [];

    /// <summary>
    /// Left out of the JSON because Populate derives them. They hold the same mapping objects as
    /// the lists, and a control with no entry has no key.
    /// </summary>
    [JsonIgnore] public Dictionary<ControllerButton, ButtonMapping> ButtonMappingDictionary { get; } = new();
    [JsonIgnore] public Dictionary<ControllerStick, StickMapping> StickMappingDictionary { get; } = new();
    [JsonIgnore] public Dictionary<ControllerTrigger, TriggerMapping> TriggerMappingDictionary { get; } = new();

    /// <summary>Fills the lookups from the lists; a later entry for the same key wins.</summary>
    public void Populate()
    {
        ButtonMappingDictionary.Clear();
        foreach (var mapping in ButtonMappings) ButtonMappingDictionary[mapping.Button] = mapping;
        StickMappingDictionary.Clear();
        foreach (var mapping in StickMappings) StickMappingDictionary[mapping.Stick] = mapping;
        TriggerMappingDictionary.Clear();
        foreach (var mapping in TriggerMappings) TriggerMappingDictionary[mapping.Trigger] = mapping;
    }

    /// <summary>What is wrong with the map's entries, or null when every entry names an input.</summary>
    public string? Problem()
    {
        foreach (var mapping in ButtonMappings)
            if (string.IsNullOrWhiteSpace(mapping.InputName)) return $"button {mapping.Button} names no input";
        foreach (var mapping in StickMappings)
            if (string.IsNullOrWhiteSpace(mapping.InputNameHoriz) || string.IsNullOrWhiteSpace(mapping.InputNameVertical))
                return $"stick {mapping.Stick} needs both axes";
        foreach (var mapping in TriggerMappings)
        {
            if (string.IsNullOrWhiteSpace(mapping.InputName)) return $"trigger {mapping.Trigger} names no input";
            // Written as a negated comparison so that NaN in either bound is rejected too. Equal
            // bounds also fail, as 0 and 0 would leave a range of no width; the defaults 0 and 1
            // pass.
            if (!(mapping.InputHigh > mapping.InputLow)) return $"trigger {mapping.Trigger} needs InputHigh above InputLow";
        }
        return null;
    }
}
