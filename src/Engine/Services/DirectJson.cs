using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;

namespace Gainline.Engine;

/// <summary>Reads a value at the reader's current token; false when the token is not its plain form.</summary>
public delegate bool DirectValue<T>(ref Utf8JsonReader reader, out T value);

/// <summary>
/// Hand-written readers for the records every start reads, straight from the bytes, so a start does not build and
/// compile the serializer's generic contracts for them. A direct reader takes only the plain form of its record
/// (known members, the expected kinds of value, enums by exact name) and gives up on anything else: the serializer
/// then reads the file as before, so what a file holds and every error it reports stay the serializer's own.
/// </summary>
public static class DirectJson
{
    private static readonly ConcurrentDictionary<Type, Delegate> s_readers = new();
    // Text that is not valid UTF-16 is the serializer's to refuse.
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly JsonReaderOptions s_options = new()
    {
        CommentHandling = AssetJson.DocumentOptions.CommentHandling,
        AllowTrailingCommas = AssetJson.DocumentOptions.AllowTrailingCommas,
        MaxDepth = AssetJson.DocumentOptions.MaxDepth,
    };

    /// <summary>Reads records of this type by hand wherever <see cref="AssetJson"/> reads a file into one.</summary>
    public static void Add<T>(DirectValue<T?> read) where T : class => s_readers[typeof(T)] = read;

    /// <summary>The record as the direct reader of its type reads it, or null when there is none or it gave up.</summary>
    public static T? TryRead<T>(string text) where T : class
    {
        if (!s_readers.TryGetValue(typeof(T), out var reader)) return null;
        try
        {
            var json = new Utf8JsonReader(s_utf8.GetBytes(text), s_options);
            // Only comments may follow the record, as for the serializer.
            return json.Read() && ((DirectValue<T?>)reader)(ref json, out var value) && !json.Read() ? value : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads the members of the object at the current token, one call per member with the reader on its value; false
    /// when it is not an object or a member is unknown or not in its plain form.
    /// </summary>
    public static bool Members<T>(ref Utf8JsonReader reader, T record, Member<T> member)
    {
        if (reader.TokenType != JsonTokenType.StartObject) return false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            // Member names are plain ASCII; an escaped or other name is the serializer's to match.
            if (reader.ValueIsEscaped) return false;
            var name = reader.ValueSpan;
            if (!reader.Read() || !member(ref reader, name, record)) return false;
        }
        return reader.TokenType == JsonTokenType.EndObject;
    }

    /// <summary>Reads the member of this name into the record; false when the name is unknown or its value not plain.</summary>
    public delegate bool Member<T>(ref Utf8JsonReader reader, ReadOnlySpan<byte> name, T record);

    /// <summary>Whether a member name is this one, in any case, as the serializer matches them.</summary>
    public static bool Is(ReadOnlySpan<byte> name, string member) => Ascii.EqualsIgnoreCase(name, member);

    /// <summary>An object at the current token as a new record; null for a JSON null.</summary>
    public static bool Record<T>(ref Utf8JsonReader reader, Member<T> member, out T? record) where T : class, new()
    {
        record = null;
        if (reader.TokenType == JsonTokenType.Null) return true;
        record = new T();
        return Members(ref reader, record, member);
    }

    /// <summary>An array at the current token, each item read by <paramref name="item"/>; null for a JSON null.</summary>
    public static bool Items<T>(ref Utf8JsonReader reader, DirectValue<T> item, out List<T>? list)
    {
        list = null;
        if (reader.TokenType == JsonTokenType.Null) return true;
        if (reader.TokenType != JsonTokenType.StartArray) return false;
        list = [];
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (!item(ref reader, out var value)) return false;
            list.Add(value);
        }
        return true;
    }

    public static bool Text(ref Utf8JsonReader reader, out string? value)
    {
        value = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
        return value != null || reader.TokenType == JsonTokenType.Null;
    }

    public static bool Bool(ref Utf8JsonReader reader, out bool value)
    {
        value = reader.TokenType == JsonTokenType.True;
        return value || reader.TokenType == JsonTokenType.False;
    }

    public static bool Float(ref Utf8JsonReader reader, out float value)
    {
        value = 0;
        return reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out value);
    }

    public static bool Floats(ref Utf8JsonReader reader, out float[]? value)
    {
        value = null;
        if (!Items<float>(ref reader, Float, out var list)) return false;
        value = list?.ToArray();
        return true;
    }

    /// <summary>Any value but a JSON null (the serializer's) as a parsed element.</summary>
    public static bool Element(ref Utf8JsonReader reader, out JsonElement value)
    {
        value = default;
        if (reader.TokenType == JsonTokenType.Null) return false;
        value = JsonElement.ParseValue(ref reader);
        return true;
    }

    public static bool Element(ref Utf8JsonReader reader, out JsonElement? value)
    {
        value = null;
        if (!Element(ref reader, out JsonElement element)) return false;
        value = element;
        return true;
    }

    /// <summary>An object of named values (plain names, each once), each read by <paramref name="item"/>; null for a JSON null.</summary>
    public static bool Named<T>(ref Utf8JsonReader reader, DirectValue<T> item, out Dictionary<string, T>? value)
    {
        value = null;
        if (reader.TokenType == JsonTokenType.Null) return true;
        if (reader.TokenType != JsonTokenType.StartObject) return false;
        value = [];
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueIsEscaped) return false;
            string name = reader.GetString()!;
            if (!reader.Read() || !item(ref reader, out var read) || !value.TryAdd(name, read)) return false;
        }
        return reader.TokenType == JsonTokenType.EndObject;
    }

    // A nullable value: a JSON null or the value's plain form.
    private static bool OrNull<T>(ref Utf8JsonReader reader, DirectValue<T> read, out T? value) where T : struct
    {
        value = null;
        if (reader.TokenType == JsonTokenType.Null) return true;
        if (!read(ref reader, out T plain)) return false;
        value = plain;
        return true;
    }

    /// <summary>Lets a member's read and its assignment stand in one expression.</summary>
    public static bool Set<T>(T _) => true;

    public static bool Bool(ref Utf8JsonReader reader, out bool? value) => OrNull(ref reader, Bool, out value);

    public static bool Int(ref Utf8JsonReader reader, out int value)
    {
        value = 0;
        return reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out value);
    }

    public static bool Int(ref Utf8JsonReader reader, out int? value) => OrNull(ref reader, Int, out value);

    public static bool Float(ref Utf8JsonReader reader, out float? value) => OrNull(ref reader, Float, out value);

    /// <summary>An enum by the exact name of one of its members; a name in another case or a number is the serializer's.</summary>
    public static bool EnumName<E>(ref Utf8JsonReader reader, out E value) where E : struct, Enum
    {
        value = default;
        return reader.TokenType == JsonTokenType.String && MemberNamed(ref reader, out value);
    }

    /// <summary>An object keyed by enum names (exact, each once), each value read by <paramref name="item"/>; null for a JSON null.</summary>
    public static bool EnumKeyed<E, T>(ref Utf8JsonReader reader, DirectValue<T> item, out Dictionary<E, T>? value) where E : struct, Enum
    {
        value = null;
        if (reader.TokenType == JsonTokenType.Null) return true;
        if (reader.TokenType != JsonTokenType.StartObject) return false;
        value = [];
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (!MemberNamed(ref reader, out E key) || !reader.Read() || !item(ref reader, out var read) || !value.TryAdd(key, read)) return false;
        }
        return reader.TokenType == JsonTokenType.EndObject;
    }

    private static bool MemberNamed<E>(ref Utf8JsonReader reader, out E value) where E : struct, Enum
    {
        value = default;
        if (reader.ValueIsEscaped) return false;
        // Kept by type, not in a static of a generic class (nor made by a lambda, whose cache is one): the runtime would
        // compile that class's static constructor for each enum at every start.
        if (!s_enumNames.TryGetValue(typeof(E), out var table)) table = s_enumNames.GetOrAdd(typeof(E), new EnumNames<E>());
        var names = (EnumNames<E>)table;
        for (int i = 0; i < names.Names.Length; i++)
        {
            if (!reader.ValueTextEquals(names.Names[i])) continue;
            value = names.Values[i];
            return true;
        }
        return false;
    }

    public static bool EnumName<E>(ref Utf8JsonReader reader, out E? value) where E : struct, Enum
    {
        value = null;
        if (reader.TokenType == JsonTokenType.Null) return true;
        if (!EnumName(ref reader, out E read)) return false;
        value = read;
        return true;
    }

    private static readonly ConcurrentDictionary<Type, object> s_enumNames = new();

    private sealed class EnumNames<E> where E : struct, Enum
    {
        public readonly string[] Names = System.Enum.GetNames<E>();
        public readonly E[] Values = System.Enum.GetValues<E>();
    }
}
