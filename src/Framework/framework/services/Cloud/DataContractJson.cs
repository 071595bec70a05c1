using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Nimbara.Cloud;

/// <summary>
/// The data-contract JSON form of records: one object per record, one member per public field and public read-write
/// property, named as in code and ordered by ordinal name; UTF-8 without a byte-order mark, no type hints, "{}" for null.
/// Reading binds only to the type the caller names, so outside JSON can never choose a type.
/// </summary>
public static class DataContractJson
{
    private static readonly UTF8Encoding s_utf8 = new(false);

    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        PropertyNamingPolicy = null,
        MaxDepth = 32,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { Contract } },
    };

    private static void Contract(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var members = info.Properties
            .Where(p => p.Get != null && p.Set != null && p.AttributeProvider is System.Reflection.MemberInfo m && IsContractMember(m))
            .OrderBy(p => p.Name, StringComparer.Ordinal)
            .ToList();
        info.Properties.Clear();
        for (int i = 0; i < members.Count; i++)
        {
            members[i].Order = i;
            info.Properties.Add(members[i]);
        }
    }

    private static bool IsContractMember(System.Reflection.MemberInfo member) => member switch
    {
        System.Reflection.FieldInfo f => f.IsPublic && !f.IsInitOnly && !f.IsStatic,
        System.Reflection.PropertyInfo p => p.GetMethod is { IsPublic: true } && p.SetMethod is { IsPublic: true },
        _ => false,
    };

    /// <summary>The record's JSON text; null gives "{}".</summary>
    public static string Write<T>(T? record) => record == null ? "{}" : s_utf8.GetString(WriteBytes(record));

    public static byte[] WriteBytes<T>(T record)
    {
        using var stream = new MemoryStream();
        JsonSerializer.Serialize(stream, record, s_options);
        return stream.ToArray();
    }

    /// <summary>The record the JSON holds; the reader's error reaches the caller when it does not hold one.</summary>
    public static T? Read<T>(string json) => JsonSerializer.Deserialize<T>(s_utf8.GetBytes(json), s_options);

    /// <summary>As <see cref="Read{T}"/>, but bad outside JSON answers false instead of failing.</summary>
    public static bool TryRead<T>(string? json, out T? record)
    {
        record = default;
        if (json == null) return false;
        try
        {
            record = Read<T>(json);
            return record != null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            return false;
        }
    }
}
