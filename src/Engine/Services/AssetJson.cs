using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Gainline.Engine.Animation;

namespace Gainline.Engine;

/// <summary>
/// Strict reading of our authored JSON: unknown members, enum numbers and undefined enum names are errors,
/// and every error names the file and the entry it was found in.
/// </summary>
public sealed class AssetJson
{
    private static readonly AssetJsonTypes s_types = new();

    /// <summary>
    /// The one way every asset file is deserialised. Member names match in any case (our files write them in camel or
    /// Pascal case), public fields count as members, and comments are skipped; an unknown member, an enum by number, a
    /// trailing comma or nesting past 16 levels is an error. A curve is written as its keys, [[time, value], ...].
    /// </summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = false,
        MaxDepth = 16,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false), new KeyedCurveConverter() },
        TypeInfoResolver = s_types,
    };

    /// <summary>Adds an assembly's generated contracts for its asset records (a <see cref="JsonSerializerContext"/>).</summary>
    public static void AddGeneratedTypes(IJsonTypeInfoResolver generated) => s_types.Add(generated);

    /// <summary>The same rules for an asset read as a document or nodes first (e.g. to merge files before binding them).</summary>
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = false,
        MaxDepth = 16,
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
        var value = TryRead<T>(readText, file, out var error);
        if (error != null) Error(file, error);
        return value;
    }

    /// <summary>As <see cref="Read{T}"/>, but what was wrong is handed back, not logged: the caller may read the file another way.</summary>
    public T? TryRead<T>(Func<string, string?> readText, string file, out string? error) where T : class
    {
        (object? value, error) = _ahead.Take((typeof(T), file), key => Fetch<T>(readText, key.File));
        return value as T;
    }

    /// <summary>A record from a file's text: by its type's direct reader where it has one and the text is plain, else by the serializer.</summary>
    public static T? Deserialize<T>(string text) where T : class => DirectJson.TryRead<T>(text) ?? JsonSerializer.Deserialize<T>(text, Options);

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
            var value = Deserialize<T>(text);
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

    /// <summary>A curve as its keys, [[time, value], ...], times strictly rising.</summary>
    private sealed class KeyedCurveConverter : JsonConverter<KeyedCurve>
    {
        public override KeyedCurve Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var keys = JsonSerializer.Deserialize<float[][]>(ref reader, options)
                ?? throw new JsonException("a curve needs its keys");
            if (keys.Length == 0) throw new JsonException("a curve needs at least one key");
            var times = new float[keys.Length];
            var values = new float[keys.Length];
            for (int i = 0; i < keys.Length; i++)
            {
                if (keys[i] is not { Length: 2 } key) throw new JsonException($"curve key {i} is not a [time, value] pair");
                if (!float.IsFinite(key[0]) || !float.IsFinite(key[1])) throw new JsonException($"curve key {i} is not finite");
                if (i > 0 && key[0] <= times[i - 1]) throw new JsonException($"curve key {i} does not come after the one before");
                times[i] = key[0];
                values[i] = key[1];
            }
            return new KeyedCurve(times, values);
        }

        public override void Write(Utf8JsonWriter writer, KeyedCurve value, JsonSerializerOptions options) =>
            throw new NotSupportedException("curves are authored, never written");
    }
}
