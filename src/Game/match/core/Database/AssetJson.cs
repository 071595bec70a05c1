using System.Text.Json;
using System.Text.Json.Serialization;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// Strict reading of our authored JSON: unknown members, enum numbers and undefined enum names are errors,
/// and every error names the file and the entry it was found in.
/// </summary>
public sealed class AssetJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = false,
        MaxDepth = 16,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    private readonly List<string> _errors;

    public AssetJson(List<string> errors)
    {
        _errors = errors;
    }

    public IReadOnlyList<string> Errors => _errors;

    /// <summary>Reads one file into a record of a fixed type; null (with the error logged) when it cannot.</summary>
    public T? Read<T>(Func<string, string?> readText, string file) where T : class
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
            var value = JsonSerializer.Deserialize<T>(text, Options);
            if (value == null) Error(file, "the file holds no record");
            return value;
        }
        catch (JsonException e)
        {
            Error(file, e.Message);
            return null;
        }
    }

    public void Error(string file, string message)
    {
        string line = $"{file}: {message}";
        _errors.Add(line);
        Log.Error(line);
    }
}
