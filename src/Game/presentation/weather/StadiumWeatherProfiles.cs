/*
 * Turns the authored JSON text into named weather profiles whose ranges are all present, as the
 * wind code needs. Load fetches the text and hands it to Parse, which deserializes it, drops
 * incomplete entries with a logged error and falls back to one default profile, so a returned list
 * has at least one entry.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>The named weather profiles authored in assets/weather/profiles.json.</summary>
public static class StadiumWeatherProfiles
{
    public const string kProfilesFile = "weather/profiles.json";

    /// <summary>
    /// Inside StadiumWeatherProfiles the name File means this type and hides System.IO.File.
    /// </summary>
    internal sealed class File
    {
        [JsonPropertyName("description")] public string? Description { get; set; }
        [JsonPropertyName("profiles")] public List<Entry>? Profiles { get; set; }
    }

    internal sealed class Entry
    {
        [JsonPropertyName("name")] public string? Name { get; set; }
        [JsonPropertyName("profile")] public StadiumWeatherProfile? Profile { get; set; }
    }

    /// <summary>The profiles in file order; a missing or malformed file logs an error and gives the default profile alone.</summary>
    public static List<(string Name, StadiumWeatherProfile Profile)> Load() => Parse(Resources.LoadText(kProfilesFile), kProfilesFile);

    public static List<(string Name, StadiumWeatherProfile Profile)> Parse(string? json, string source)
    {
        var result = new List<(string, StadiumWeatherProfile)>();
        try
        {
            // The text is deserialized whole before the loop, so one malformed value loses all the
            // profiles, not just its own entry.
            var file = json == null ? null : AssetJson.Deserialize<File>(json);
            // Null text, a JSON null and an absent profiles list all become an empty loop and so
            // reach the default below.
            foreach (var entry in file?.Profiles ?? [])
            {
                if (string.IsNullOrWhiteSpace(entry?.Name) || entry.Profile == null)
                {
                    Log.Error($"{source}: a weather profile without a name or settings is left out.");
                    continue;
                }
                if (entry.Profile.MissingRange() is string missing)
                {
                    Log.Error($"{source}: the weather profile '{entry.Name}' has no {missing}; it is left out.");
                    continue;
                }
                // Names are not compared, so two entries with the same name are both kept.
                result.Add((entry.Name, entry.Profile));
            }
            if (json == null) Log.Error($"{source}: no weather profiles file; only the default weather is offered.");
        }
        catch (JsonException e)
        {
            Log.Error($"{source}: the weather profiles cannot be read ({e.Message}); only the default weather is offered.");
            result.Clear();
        }
        if (result.Count == 0) result.Add(("Default", new StadiumWeatherProfile()));
        return result;
    }
}
