using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gainline.Engine;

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

    // Reads begun on other cores, by record type and file: the record or what was wrong, reported when it is read.
    private readonly Preloads<(Type Type, string File), (object? Value, string? Error)> _ahead = new();

    /// <summary>
    /// Starts reading a file into its record on another core, then <paramref name="then"/> with the record there;
    /// <see cref="Read{T}"/> of the same file waits for it and reports as it would have, in the order it is called.
    /// </summary>
    public void ReadAhead<T>(Func<string, string?> readText, string file, Action<T>? then = null) where T : class =>
        _ahead.Start((typeof(T), file), key =>
        {
            var read = Fetch<T>(readText, key.File);
            if (then != null && read.Value is T value) then(value);
            return read;
        });

    /// <summary>
    /// Reads a file into its record now, on this thread, for <see cref="Read{T}"/> of the same file to take later: e.g.
    /// files of one kind one after another on the core of a <see cref="ReadAhead{T}"/>, which the first of them warms.
    /// </summary>
    public void ReadHere<T>(Func<string, string?> readText, string file) where T : class =>
        _ahead.MakeHere((typeof(T), file), key => Fetch<T>(readText, key.File));

    /// <summary>Reads one file into a record of a fixed type; null (with the error logged) when it cannot.</summary>
    public T? Read<T>(Func<string, string?> readText, string file) where T : class
    {
        var (value, error) = _ahead.Take((typeof(T), file), key => Fetch<T>(readText, key.File));
        if (error != null) Error(file, error);
        return value as T;
    }

    private static (object? Value, string? Error) Fetch<T>(Func<string, string?> readText, string file) where T : class
    {
        string? text;
        try
        {
            text = readText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return (null, e.Message);
        }
        if (text == null) return (null, "the file is missing");
        try
        {
            var value = JsonSerializer.Deserialize<T>(text, Options);
            return value == null ? (null, "the file holds no record") : (value, null);
        }
        catch (JsonException e)
        {
            return (null, e.Message);
        }
    }

    public void Error(string file, string message)
    {
        string line = $"{file}: {message}";
        _errors.Add(line);
        Log.Error(line);
    }
}
