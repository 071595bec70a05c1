using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gainline.Engine;
using Gainline.Engine.Animation;

namespace DerirIvav;

/// <summary>
/// The shipped tuning under assets/tuning: one <see cref="PlayerLimits"/> per difficulty level for the user's side
/// and one for the AI's side. Each level file holds only what differs from base.json. A level that fails to load
/// is logged naming its file and falls back to the tables' own defaults; the other levels still load.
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
        for (int level = 0; level < kLevelCount; level++)
        {
            library.UserPlayerLimits[level] = library.LoadLevel(readText, baseNode, UserLevelFile(level));
            library.AIPlayerLimits[level] = library.LoadLevel(readText, baseNode, AILevelFile(level));
        }
        return library;
    }

    private PlayerLimits LoadLevel(Func<string, string?> readText, JsonObject baseNode, string file)
    {
        var levelNode = ReadObject(readText, file);
        if (levelNode == null) return new PlayerLimits();
        var merged = (JsonObject)baseNode.DeepClone();
        Merge(merged, levelNode);
        try
        {
            var limits = merged.Deserialize<PlayerLimits>(AssetJson.Options);
            if (limits == null)
            {
                Error(file, "the file holds no tables");
                return new PlayerLimits();
            }
            var fault = FindFault(limits, nameof(PlayerLimits), 0);
            if (fault != null)
            {
                Error(file, fault);
                return new PlayerLimits();
            }
            return limits;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Error(file, e.Message);
            return new PlayerLimits();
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

    private void Error(string file, string message)
    {
        string line = $"{file}: {message}";
        _errors.Add(line);
        Log.Error(line);
    }
}
