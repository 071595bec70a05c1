using Gainline.Platform.Native;
using Nimbara.Types;

namespace Nimbara.Analytics;

/// <summary>A named analytics event with integer, float and text attributes, sent in the order the names were first added.</summary>
public class CustomEvent
{
    private readonly string _eventName;
    private readonly Dictionary<string, object?> _attributes = new(StringComparer.Ordinal);
    // A replaced value keeps its name's place, so the order lives apart from the values.
    private readonly List<string> _order = new();

    public CustomEvent(string eventName) => _eventName = eventName;

    public string EventName => _eventName;

    public void AddAttribute(string attributeName, int value) => Set(attributeName, value);

    public void AddAttribute(string attributeName, float value) => Set(attributeName, value);

    public void AddAttribute(string attributeName, string? value) => Set(attributeName, value);

    /// <summary>The value under the name when it is of the kind asked; null when absent or null; another kind fails with an invalid cast.</summary>
    public T? GetAttribute<T>(string attributeName)
    {
        if (!_attributes.TryGetValue(attributeName, out var value) || value == null) return default;
        return (T)value;
    }

    public void ClearAttributes()
    {
        _attributes.Clear();
        _order.Clear();
    }

    private void Set(string name, object? value)
    {
        if (!_attributes.ContainsKey(name)) _order.Add(name);
        _attributes[name] = value;
    }

    /// <summary>Hands the event to the module, which queues it or sends it at once by its urgency. The event stays as it is.</summary>
    public void SendEvent(Tallyhouse.MessageUrgencyLevel urgencyLevel)
    {
        if (!PluginInterface.EnsureSetup()) return;
        nint dictionary = NimbaraNative.kvTallyhouse_createEventDictionaryR(_order.Count);
        foreach (var name in _order)
        {
            using var nativeName = new NativeUTF8String(name);
            switch (_attributes[name])
            {
                case int i: NimbaraNative.kvTallyhouse_addAttributeInteger(dictionary, nativeName, i); break;
                case float f: NimbaraNative.kvTallyhouse_addAttributeFloat(dictionary, nativeName, f); break;
                case string s:
                    using (var text = new NativeUTF8String(s)) NimbaraNative.kvTallyhouse_addAttributeString(dictionary, nativeName, text);
                    break;
            }
        }
        using var eventName = new NativeUTF8String(_eventName);
        NimbaraNative.kvTallyhouse_sendEventDictionary(dictionary, eventName, (int)urgencyLevel);
    }
}
