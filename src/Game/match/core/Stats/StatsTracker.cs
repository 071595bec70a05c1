using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// Files every message whose name is an event type's name, in arrival order; a count is the length of a
/// list. Messages are kept by reference. Anything arriving before the component starts is dropped.
/// </summary>
public abstract class StatsTracker<T> : Component where T : struct, Enum
{
    private readonly Dictionary<string, T> _eventTypeLookup = new(StringComparer.Ordinal);
    private Dictionary<T, List<BaseMessage>>? _events;

    // A list per type with room for a whole match (the busiest player files a dozen or so of one type),
    // so filing never grows the table or a list in play.
    private const int kMessagesPerType = 32;

    protected override void Awake()
    {
        var types = Enum.GetValues<T>();
        _events = new Dictionary<T, List<BaseMessage>>(types.Length, CreateComparer());
        foreach (var type in types) _events[type] = new List<BaseMessage>(kMessagesPerType);
    }

    protected override void Start() => GenerateEventTypeLookup();

    protected abstract IEqualityComparer<T> CreateComparer();

    public void GenerateEventTypeLookup()
    {
        _eventTypeLookup.Clear();
        foreach (var value in Enum.GetValues<T>()) _eventTypeLookup[value.ToString()] = value;
    }

    public void HandleMessage(BaseMessage baseMessage)
    {
        if (_events == null || baseMessage.MessageName == null) return;
        if (!_eventTypeLookup.TryGetValue(baseMessage.MessageName, out var type)) return;
        if (!_events.TryGetValue(type, out var list)) _events[type] = list = [];
        list.Add(baseMessage);
    }

    public int GetEventCount(T eventType) =>
        _events != null && _events.TryGetValue(eventType, out var list) ? list.Count : 0;

    /// <summary>With a predicate, only messages of kind K that satisfy it; without, every message of the type.</summary>
    public int GetEventCount<K>(T eventType, Func<K, bool>? predicate) where K : BaseMessage
    {
        if (_events == null || !_events.TryGetValue(eventType, out var list)) return 0;
        if (predicate == null) return list.Count;
        int count = 0;
        foreach (var message in list)
        {
            if (message is K kind && predicate(kind)) count++;
        }
        return count;
    }

    /// <summary>The index-th message filed under the type, oldest first; none when the type never received one.</summary>
    public BaseMessage? GetEventMessage(T eventType, int index) =>
        _events != null && _events.TryGetValue(eventType, out var list) && list.Count > 0 ? list[index] : null;

    public K? GetEventMessage<K>(T eventType, int index) where K : BaseMessage => GetEventMessage(eventType, index) as K;

    public BaseMessage? this[T eventType, int index] => GetEventMessage(eventType, index);
}
