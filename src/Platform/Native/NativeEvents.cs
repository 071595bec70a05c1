/*
 * Fixes which event ids exist and which signature each one carries, and records the callback ids
 * listening to them. The registry asks the table before accepting a listener, so an id without a
 * signature never gets a list.
 */
namespace Gainline.Platform.Native;

/// <summary>The module's numbered events and the reverse-call signature each is delivered with.</summary>
internal static class NativeEventTable
{
    /// <summary>
    /// One more than the highest id, 46; it sizes the table and bounds the lookup.
    /// </summary>
    public const int Count = 47;

    private static readonly ReverseSignature?[] s_signatures = Build();

    private static ReverseSignature?[] Build()
    {
        var s = new ReverseSignature?[Count];
        s[0] = ReverseSignature.I;
        s[1] = ReverseSignature.PB;
        foreach (var id in new[] { 3, 4, 5, 7, 8, 9, 10, 46 }) s[id] = ReverseSignature.V;
        foreach (var id in new[] { 2, 6, 27, 28, 29, 30, 31, 32, 33, 34, 39 }) s[id] = ReverseSignature.P;
        for (int id = 12; id <= 24; id++) s[id] = ReverseSignature.P;
        s[11] = ReverseSignature.IP;
        s[25] = ReverseSignature.PLL;
        s[26] = ReverseSignature.PL;
        s[35] = ReverseSignature.PI;
        s[36] = ReverseSignature.PI;
        s[37] = ReverseSignature.PP;
        s[40] = ReverseSignature.II;
        s[41] = ReverseSignature.II;
        s[42] = ReverseSignature.PPP;
        s[43] = ReverseSignature.II;
        s[44] = ReverseSignature.IPI;
        s[45] = ReverseSignature.IP;
        // 38 is not an event.
        return s;
    }

    /// <summary>
    /// Null means no such event: -1 and 47 fall outside the range, and 38 has an empty slot.
    /// </summary>
    public static ReverseSignature? SignatureOf(int eventId) =>
        eventId >= 0 && eventId < Count ? s_signatures[eventId] : null;
}

/// <summary>Which callback ids listen to which event.</summary>
internal sealed class NativeEventRegistry
{
    private readonly object _lock = new();
    private readonly Dictionary<int, List<int>> _listeners = new();

    public bool Register(int eventId, int callbackId)
    {
        if (NativeEventTable.SignatureOf(eventId) == null) return false;
        lock (_lock)
        {
            if (!_listeners.TryGetValue(eventId, out var list)) _listeners[eventId] = list = new List<int>();
            // Repeats are kept, so a callback id registered twice for an event appears twice, in
            // order of registration.
            list.Add(callbackId);
        }
        return true;
    }

    public int[] ListenersOf(int eventId)
    {
        // Returns a copy, so the caller can walk it without the lock while Register adds more.
        lock (_lock)
            return _listeners.TryGetValue(eventId, out var list) ? list.ToArray() : [];
    }
}
