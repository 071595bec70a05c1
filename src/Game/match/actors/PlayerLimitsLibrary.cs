using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gainline.Engine;
using Gainline.Engine.Animation;

namespace DerirIvav;

/// <summary>
/// The shipped tuning under assets/tuning: one <see cref="PlayerLimits"/> per difficulty level for the user's side
/// and one for the AI's side. Each level file holds only what differs from base.json. A level that fails to load or
/// holds a value no player could have is logged naming its file, level and field, and plays the base table; the
/// other levels still load.
/// </summary>
public sealed class PlayerLimitsLibrary
{
    public const string kFolder = "tuning";
    public const string kBaseFile = "tuning/base.json";
    public const int kLevelCount = 5;

    /// <summary>The middle level, equal on both sides: a match's unless its set-up names another.</summary>
    public const int kDefaultLevel = 2;

    private static readonly JsonNodeOptions s_nodeOptions = new() { PropertyNameCaseInsensitive = false };

    private readonly List<string> _errors = [];

    public PlayerLimits[] UserPlayerLimits { get; } = new PlayerLimits[kLevelCount];
    public PlayerLimits[] AIPlayerLimits { get; } = new PlayerLimits[kLevelCount];
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>
    /// The table of the user's side or of a computer side at <paramref name="level"/>; a level outside the tables is
    /// logged and the default one taken.
    /// </summary>
    public PlayerLimits For(bool userSide, int level)
    {
        if (level is < 0 or >= kLevelCount)
        {
            Log.Error($"Tuning: difficulty level {level} is not one of 0 to {kLevelCount - 1}; level {kDefaultLevel} is played.");
            level = kDefaultLevel;
        }
        return (userSide ? UserPlayerLimits : AIPlayerLimits)[level];
    }

    public static string UserLevelFile(int level) => $"{kFolder}/user-{level}.json";
    public static string AILevelFile(int level) => $"{kFolder}/ai-{level}.json";

    public static PlayerLimitsLibrary LoadFromAssets() => Load(Resources.LoadText);

    /// <param name="readText">Reads an assets-relative file, null when it does not exist.</param>
    public static PlayerLimitsLibrary Load(Func<string, string?> readText)
    {
        var library = new PlayerLimitsLibrary();
        var baseNode = library.ReadObject(readText, kBaseFile) ?? new JsonObject();
        // A faulty level plays the base table; a faulty base, the tables' own defaults.
        if (library.Build(baseNode, kBaseFile) == null) baseNode = new JsonObject();
        for (int level = 0; level < kLevelCount; level++)
        {
            library.UserPlayerLimits[level] = library.LoadLevel(readText, baseNode, UserLevelFile(level), $"user level {level}");
            library.AIPlayerLimits[level] = library.LoadLevel(readText, baseNode, AILevelFile(level), $"AI level {level}");
        }
        return library;
    }

    private PlayerLimits LoadLevel(Func<string, string?> readText, JsonObject baseNode, string file, string level)
    {
        var levelNode = ReadObject(readText, file);
        var merged = (JsonObject)baseNode.DeepClone();
        if (levelNode != null)
        {
            Merge(merged, levelNode);
            if (Build(merged, $"{file} ({level})") is { } limits) return limits;
        }
        return Build((JsonObject)baseNode.DeepClone(), kBaseFile) ?? new PlayerLimits();
    }

    /// <summary>The tables a merged file describes, or null with the fault logged.</summary>
    private PlayerLimits? Build(JsonObject merged, string source)
    {
        try
        {
            var limits = merged.Deserialize<PlayerLimits>(AssetJson.Options);
            if (limits == null)
            {
                Error(source, "the file holds no tables");
                return null;
            }
            var fault = FindFault(limits, nameof(PlayerLimits), 0);
            if (fault != null)
            {
                Error(source, fault);
                return null;
            }
            return limits;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Error(source, e.Message);
            return null;
        }
    }

    private JsonObject? ReadObject(Func<string, string?> readText, string file)
    {
        string? text;
        try
        {
            text = readText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Error(file, e.Message);
            return null;
        }
        if (text == null)
        {
            Error(file, "the file is missing");
            return null;
        }
        try
        {
            if (JsonNode.Parse(text, s_nodeOptions, AssetJson.DocumentOptions) is JsonObject node) return node;
            Error(file, "the file does not hold an object");
        }
        catch (JsonException e)
        {
            Error(file, e.Message);
        }
        return null;
    }

    // Objects merge member by member; anything else in the level replaces the base value.
    private static void Merge(JsonObject target, JsonObject overrides)
    {
        foreach (var (name, value) in overrides.ToArray())
        {
            if (value is JsonObject inner && target[name] is JsonObject existing) Merge(existing, inner);
            else target[name] = value?.DeepClone();
        }
    }

    /// <summary>The first value no table can work with (a non-finite number, a null table), or null.</summary>
    private static string? FindFault(object value, string path, int depth)
    {
        if (depth > 8) return null;
        foreach (var field in value.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            object? member = field.GetValue(value);
            string where = $"{path}.{field.Name}";
            switch (member)
            {
                case null when !field.FieldType.IsValueType:
                    return $"{where} is empty";
                case float f when !float.IsFinite(f):
                    return $"{where} is not a finite number";
                case float f when IsChance(field) && f is < 0f or > 1f:
                    return $"{where} is {f}, not a chance between 0 and 1";
                case MinMaxRangeFloat range:
                    if (RangeFault(range, field, where) is { } rangeFault) return rangeFault;
                    break;
                case KeyedCurve or string or IEnumerable:
                    break;
                case not null when field.FieldType.IsClass:
                    if (FindFault(member, where, depth + 1) is { } inner) return inner;
                    break;
            }
        }
        if (value is GeneralLimits general && general.MinimumCondition > general.InitialCondition)
            return $"{path}.MinimumCondition lies above InitialCondition";
        return null;
    }

    /// <summary>Above this no player runs: a larger top speed is a typing slip, not a very fast wing.</summary>
    public const float kMaximumRunningSpeed = 15f;

    // Discipline runs from its value at a mental attribute of 0 to that at 100, and falls: the only range that may.
    private static bool IsChance(FieldInfo field) => field.Name.Contains("Chance", StringComparison.Ordinal);

    private static string? RangeFault(MinMaxRangeFloat range, FieldInfo field, string where)
    {
        float low = range.MinimumValue, high = range.MaximumValue;
        if (!float.IsFinite(low) || !float.IsFinite(high)) return $"{where} is not a finite range";
        if (low > high && !(field.DeclaringType == typeof(InfringementLimits) && field.Name == nameof(InfringementLimits.Discipline)))
            return $"{where}: its minimum {low} lies above its maximum {high}";
        if (IsChance(field) && (low < 0f || high > 1f)) return $"{where} is {low} to {high}, not chances between 0 and 1";
        if (field.DeclaringType == typeof(SpeedProfile) && field.Name.EndsWith("Speed", StringComparison.Ordinal)
            && (low <= 0f || high > kMaximumRunningSpeed))
            return $"{where} is {low} to {high} m/s, not a running speed above 0 and at most {kMaximumRunningSpeed}";
        return null;
    }

    private void Error(string file, string message)
    {
        string line = $"{file}: {message}";
        _errors.Add(line);
        Log.Error(line);
    }
}
