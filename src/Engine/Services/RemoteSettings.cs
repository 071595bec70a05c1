namespace Gainline.Engine;

/// <summary>
/// Values the service behind a phone build would push to it, by key, each read with the caller's default. Here they
/// come from one authored file (assets/economy/remote-settings.json), read once on first use; a key that is missing,
/// or whose value is not a finite number of the asked kind, gives the default.
/// </summary>
public static class RemoteSettings
{
    public const string kFile = "economy/remote-settings.json";

    private sealed class FileRecord
    {
        public string? Description { get; set; }
        public Dictionary<string, double> Settings = new(StringComparer.Ordinal);
    }

    private static readonly object s_lock = new();
    private static Dictionary<string, double>? s_values;

    /// <summary>Where the file is read from; tests point it elsewhere and call <see cref="Reload"/>.</summary>
    public static Func<string, string?> ReadText { get; set; } = Resources.LoadText;

    public static int GetInt(string? key, int defaultValue)
    {
        if (!TryGet(key, out var value)) return defaultValue;
        if (value < int.MinValue || value > int.MaxValue || value != Math.Floor(value))
        {
            Log.Warning($"RemoteSettings: \"{key}\" is {value}, not a whole number; {defaultValue} is used.");
            return defaultValue;
        }
        return (int)value;
    }

    public static float GetFloat(string? key, float defaultValue)
    {
        if (!TryGet(key, out var value)) return defaultValue;
        float single = (float)value;
        return float.IsFinite(single) ? single : defaultValue;
    }

    public static bool HasKey(string? key) => TryGet(key, out _);

    /// <summary>Forgets what was read: the next lookup reads the file again.</summary>
    public static void Reload()
    {
        lock (s_lock) s_values = null;
    }

    private static bool TryGet(string? key, out double value)
    {
        value = 0;
        if (string.IsNullOrEmpty(key)) return false;
        return Values().TryGetValue(key, out value) && double.IsFinite(value);
    }

    private static Dictionary<string, double> Values()
    {
        lock (s_lock)
        {
            if (s_values != null) return s_values;
            // A file that cannot be read leaves every value at its caller's default (logged by the reader).
            var record = new AssetJson([]).Read<FileRecord>(ReadText, kFile);
            s_values = record?.Settings != null ? new(record.Settings, StringComparer.Ordinal) : new(StringComparer.Ordinal);
            return s_values;
        }
    }
}
