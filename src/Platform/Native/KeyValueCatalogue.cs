/*
 * Holds the integer key values read from a JSON file and serves them by key or by position. Load
 * reads the file and hands its text to Parse, which drops bad entries one at a time, and the
 * constructor passes the survivors to Replace. Replace builds a list, a dictionary and a list of
 * native text handles, then swaps all three in under one lock, so a reader sees either the old set
 * or the new one. The catalogue owns one reference to each handle and gives it up on the next
 * Replace or on Dispose.
 */
using System.Text.Json;

namespace Gainline.Platform.Native;

/// <summary>One server-tuned integer: its value, the catalogue's default for it, and whether a variation is set.</summary>
internal sealed record KeyValueEntry(string Key, int Value, int Default, bool Variation);

/// <summary>
/// The economy catalogue's key values, read from the authored file under assets/economy/. A malformed entry
/// is reported and left out, so the game falls back to its own default for that key.
/// </summary>
internal sealed class KeyValueCatalogue : IDisposable
{
    public static readonly string RelativePath = Path.Combine("economy", "keyvalues.json");

    private readonly object _lock = new();
    private List<KeyValueEntry> _entries = new();
    private Dictionary<string, KeyValueEntry> _byKey = new(StringComparer.Ordinal);
    /// <summary>
    /// Runs parallel to _entries: the handle at index i is the key text of the entry at index i.
    /// </summary>
    private List<nint> _keyTexts = new();

    public KeyValueCatalogue(IEnumerable<KeyValueEntry> entries) => Replace(entries);

    public int Count
    {
        get { lock (_lock) return _entries.Count; }
    }

    public KeyValueEntry? Find(string? key)
    {
        if (key == null) return null;
        lock (_lock) return _byKey.GetValueOrDefault(key);
    }

    public KeyValueEntry? Find(ReadOnlySpan<char> key)
    {
        // The alternate lookup finds the key without allocating a string. It depends on the
        // dictionary's comparer supporting char spans, as StringComparer.Ordinal does.
        lock (_lock) return _byKey.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(key, out var entry) ? entry : null;
    }

    /// <summary>The entry at a position with its key as a text object the catalogue keeps.</summary>
    public KeyValueEntry? At(int index, out nint keyText)
    {
        // The handle is borrowed: the caller must not release it, and the catalogue's reference to
        // it ends with the next Replace or Dispose.
        lock (_lock)
        {
            if (index < 0 || index >= _entries.Count)
            {
                keyText = 0;
                return null;
            }
            keyText = _keyTexts[index];
            return _entries[index];
        }
    }

    /// <summary>A new catalogue from the server (or a test): later reads see it at once.</summary>
    public void Replace(IEnumerable<KeyValueEntry> entries)
    {
        var list = new List<KeyValueEntry>();
        var byKey = new Dictionary<string, KeyValueEntry>(StringComparer.Ordinal);
        // The first entry with a key wins and later ones are dropped from both collections, so
        // Count matches the number of distinct keys.
        foreach (var e in entries)
            if (byKey.TryAdd(e.Key, e)) list.Add(e);
        var texts = list.Select(e => NativeString.Create(e.Key)).ToList();
        List<nint> old;
        lock (_lock)
        {
            old = _keyTexts;
            _entries = list;
            _byKey = byKey;
            _keyTexts = texts;
        }
        // Released only after the swap, so At can no longer hand out a handle whose reference is
        // being given up.
        foreach (var h in old) HandleTable.Release(h);
    }

    public static KeyValueCatalogue Load(string path)
    {
        if (!File.Exists(path))
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Warning, $"No key values at {path}; every key reads its default.");
            return new KeyValueCatalogue([]);
        }
        try
        {
            // A file whose outer shape is wrong ends in the catch below with an empty catalogue,
            // while a single bad entry costs only itself.
            return new KeyValueCatalogue(Parse(File.ReadAllText(path), path));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Error, $"Key values in {path} cannot be read ({e.Message}); every key reads its default.");
            return new KeyValueCatalogue([]);
        }
    }

    /// <summary>{"keyValues": [{"key": "matchRewardPlay", "value": 10, "default": 10, "variation": false}, ...]}</summary>
    public static List<KeyValueEntry> Parse(string json, string source)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("keyValues", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException("expected an object with a \"keyValues\" array");
        var entries = new List<KeyValueEntry>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int position = 0;
        foreach (var item in list.EnumerateArray())
        {
            // Counts from 1 and includes entries left out, so the reported number matches the
            // place in the authored array.
            position++;
            string? problem = null;
            string? key = null;
            int value = 0, fallback = 0;
            bool variation = false;
            if (item.ValueKind != JsonValueKind.Object) problem = "not an object";
            else if (!item.TryGetProperty("key", out var k) || k.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(k.GetString())) problem = "no key";
            else
            {
                key = k.GetString()!;
                if (!item.TryGetProperty("value", out var v) || !WholeNumber(v, out value)) problem = "no whole 32-bit value";
                else if (item.TryGetProperty("default", out var d) && !WholeNumber(d, out fallback)) problem = "a default that is not a whole 32-bit number";
                else
                {
                    // A missing default takes the value itself: an entry with only value 10 gets
                    // default 10.
                    if (!item.TryGetProperty("default", out _)) fallback = value;
                    // A missing variation leaves the element undefined, which is neither True nor
                    // False, so it reads as false without a problem.
                    if (item.TryGetProperty("variation", out var var) && var.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) problem = "a variation that is not true or false";
                    else variation = var.ValueKind == JsonValueKind.True;
                    // The key is claimed only once the rest of the entry is good, so a malformed
                    // entry does not block a later sound one with the same key.
                    if (problem == null && !seen.Add(key)) problem = "a key given before";
                }
            }
            if (problem != null)
            {
                NativeModule.Debug(NativeModule.ErrorLevel.Error, $"Key values in {source}: entry {position}{(key != null ? $" ('{key}')" : "")} has {problem}; left out.");
                continue;
            }
            entries.Add(new KeyValueEntry(key!, value, fallback, variation));
        }
        return entries;
    }

    private static bool WholeNumber(JsonElement e, out int value)
    {
        value = 0;
        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for 2.5 or 2147483648.
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    public void Dispose() => Replace([]);
}
