/*
 * Typed settings are held in one dictionary, which is loaded from the JSON file the first time a
 * getter, setter or delete needs it. Setters and deletes change only memory and raise a dirty
 * flag; Save writes the whole dictionary back when that flag is up. On disk the values are split
 * into one section per type, and Load merges those sections again. Reset drops the cached state,
 * so the next access reads the file anew.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gainline.Engine;

/// <summary>Small typed key-value store in prefs.json of the data folder; written by <see cref="Save"/> and on quit.</summary>
public static class Prefs
{
    public const string kFileName = "prefs.json";

    enum Kind { Int, Float, String }

    /// <summary>
    /// One entry per key, whatever its kind: the boxed value's type must match its kind, because
    /// the getters unbox by it. Null means not loaded yet.
    /// </summary>
    static Dictionary<string, (Kind kind, object value)>? s_values;
    static bool s_dirty;

    /// <summary>
    /// Worked out on each use, while the cached values stay until Reset; after a change of data
    /// folder without one, Save would write the old folder's values into the new.
    /// </summary>
    static string FilePath => Path.Combine(Application.PersistentDataPath, kFileName);

    static Dictionary<string, (Kind kind, object value)> Values => s_values ??= Load();

    /// <summary>
    /// A key stored under another kind gives the default, with no conversion: after SetFloat("a",
    /// 1f), GetInt("a", 5) returns 5.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.kind == Kind.Int ? (int)v.value : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v.kind == Kind.Float ? (float)v.value : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.kind == Kind.String ? (string)v.value : defaultValue;

    public static void SetInt(string key, int value) => Set(key, Kind.Int, value);
    public static void SetFloat(string key, float value)
    {
        // JSON has no NaN or infinity; storing one would make the file unwritable.
        if (!float.IsFinite(value)) { Log.Error($"Prefs.SetFloat('{key}', {value}) refused: the value must be finite."); return; }
        Set(key, Kind.Float, value);
    }
    public static void SetString(string key, string value) => Set(key, Kind.String, value ?? "");

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static void DeleteKey(string key)
    {
        if (Values.Remove(key)) s_dirty = true;
    }

    public static void DeleteAll()
    {
        // An already empty store leaves the flag as it is, so an earlier unsaved deletion still
        // gets written.
        if (Values.Count == 0) return;
        Values.Clear();
        s_dirty = true;
    }

    /// <summary>
    /// Replaces any earlier value of the key, even one of another kind, and marks the store dirty
    /// even when the value is the same.
    /// </summary>
    static void Set(string key, Kind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Values[key] = (kind, value);
        s_dirty = true;
    }

    /// <summary>Writes the file if anything changed; the old file is replaced only once the new one is complete.</summary>
    public static void Save()
    {
        if (!s_dirty || s_values == null) return;
        var root = new JsonObject();
        var ints = new JsonObject();
        var floats = new JsonObject();
        var strings = new JsonObject();
        foreach (var (key, (kind, value)) in s_values)
        {
            switch (kind)
            {
                case Kind.Int: ints[key] = (int)value; break;
                case Kind.Float: floats[key] = (float)value; break;
                default: strings[key] = (string)value; break;
            }
        }
        root["int"] = ints;
        root["float"] = floats;
        root["string"] = strings;
        var path = FilePath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temp = path + ".tmp";
            File.WriteAllText(temp, root.ToJsonString(WrittenJson.Indented));
            File.Move(temp, path, overwrite: true);
            // Cleared only after the move succeeds, so after a failed write the next Save tries
            // again.
            s_dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Prefs: cannot write {path}: {e.Message}");
        }
    }

    static Dictionary<string, (Kind, object)> Load()
    {
        var values = new Dictionary<string, (Kind, object)>(StringComparer.Ordinal);
        var path = FilePath;
        if (!File.Exists(path)) return values;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                ?? throw new JsonException("the top level is not an object");
            // The order decides when a hand-edited file repeats a key across sections: the later
            // section wins, so a string beats a float, and a float an int.
            Read(root, "int", values, Kind.Int);
            Read(root, "float", values, Kind.Float);
            Read(root, "string", values, Kind.String);
            return values;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            var aside = KeepAside(path);
            Log.Error($"Prefs: {path} is unreadable ({e.Message}); kept it as {aside ?? "(could not move it)"} and started from defaults.");
            // Drops the sections read before the failure, so a file loads whole or not at all.
            values.Clear();
            return values;
        }
    }

    static void Read(JsonObject root, string section, Dictionary<string, (Kind, object)> values, Kind kind)
    {
        // A missing section, or one that is not an object, counts as empty; a bad value inside a
        // section rejects the whole file.
        if (root[section] is not JsonObject obj) return;
        foreach (var (key, node) in obj)
        {
            if (node is not JsonValue v) throw new JsonException($"value of '{key}' in '{section}' is not a plain value");
            values[key] = kind switch
            {
                Kind.Int => (kind, v.GetValue<int>()),
                Kind.Float => (kind, (object)FiniteSingle(key, v.GetValue<double>())),
                _ => (kind, v.GetValue<string>()),
            };
        }
    }

    // A number past float's range would load as an infinity that no later save could write.
    static float FiniteSingle(string key, double value)
    {
        // The conversion gives infinity instead of throwing: 1e39 is a valid double but exceeds
        // float's maximum of about 3.4e38, so the check below refuses it.
        float single = Convert.ToSingle(value, CultureInfo.InvariantCulture);
        return float.IsFinite(single) ? single : throw new JsonException($"value of '{key}' in 'float' is not a finite number within range");
    }

    /// <summary>Moves a bad file to name.bad (name.bad2, ... when taken), so nothing the user had is overwritten.</summary>
    internal static string? KeepAside(string path)
    {
        try
        {
            var aside = path + ".bad";
            for (int n = 2; File.Exists(aside); n++) aside = path + ".bad" + n;
            File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Null tells Load that the bad file is still in place, where a later successful Save
            // would replace it.
            return null;
        }
    }

    /// <summary>
    /// Changes not yet saved are lost here, so Save has to come first if they matter.
    /// </summary>
    internal static void Reset()
    {
        s_values = null;
        s_dirty = false;
    }
}
