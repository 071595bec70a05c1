namespace Gainline.Engine.Serialization;

/// <summary>Bounds on what a stored item may make the reader do.</summary>
public sealed record SavedRecordLimits
{
    public static readonly SavedRecordLimits Default = new();

    public int MaxBytes { get; init; } = 32 * 1024 * 1024;
    public int MaxDepth { get; init; } = 64;
    public int MaxArrayLength { get; init; } = 1 << 20;
    /// <summary>Records and array items mapped in one read, all together.</summary>
    public long MaxTotalElements { get; init; } = 4 << 20;
    public int MaxStringLength { get; init; } = 1 << 20;

    /// <summary>The longest item a graph within <see cref="MaxBytes"/> is stored as, zeros after the graph included.</summary>
    public long MaxItemBytes => 2L * MaxBytes;
}

/// <summary>The outcome of reading a saved record: the record, or why there is none.</summary>
public readonly record struct SavedRecordResult<T>(T? Record, string? Error) where T : class
{
    public bool Success => Record is not null;
}

/// <summary>
/// Saved records as object graphs in the binary object-graph format. Writing and reading are ours: a read checks the
/// stream's records in one pass, then maps them into the allow-list of <see cref="SavedRecordRegistry"/> without an
/// intermediate graph. A read never throws: anything wrong with the bytes comes back as an error text.
/// </summary>
public static class SavedRecordCodec
{
    /// <summary>The record graph's bytes, header to end record.</summary>
    public static byte[] Serialize(object record)
    {
        var buffer = new GrowableBuffer();
        SavedRecordWriter.Write(record, buffer);
        return buffer.Written.ToArray();
    }

    /// <summary>Writes the record graph into <paramref name="buffer"/>.</summary>
    public static void Serialize(object record, GrowableBuffer buffer) => SavedRecordWriter.Write(record, buffer);

    /// <summary>Reads one record of type <typeparamref name="T"/>; bytes after the end record are ignored.</summary>
    public static SavedRecordResult<T> Deserialize<T>(byte[] bytes, SavedRecordLimits? limits = null) where T : class
    {
        var result = TryRead<T>(bytes, limits);
        // The owner of the record logs its own failure line; this one says what was wrong with the bytes.
        if (!result.Success) Log.Warning($"Saved record {typeof(T).Name} not read: {result.Error}");
        return result;
    }

    /// <summary>
    /// Why the reader would refuse these bytes as a <typeparamref name="T"/>, or null when it would read them: a writer
    /// asks before storing, so a save never stands that a later load sets aside. Logs nothing.
    /// </summary>
    public static string? WhyUnreadable<T>(byte[] bytes, SavedRecordLimits? limits = null) where T : class =>
        TryRead<T>(bytes, limits).Error;

    private static SavedRecordResult<T> TryRead<T>(byte[] bytes, SavedRecordLimits? limits) where T : class
    {
        ArgumentNullException.ThrowIfNull(bytes);
        string error;
        try
        {
            return new SavedRecordResult<T>(SavedRecordReader.Read<T>(bytes, limits ?? SavedRecordLimits.Default), null);
        }
        catch (SavedRecordFormatException e)
        {
            error = e.Message;
        }
        catch (SavedRecordDeclarationException e)
        {
            error = "the record type cannot be stored: " + e.Message;
        }
        catch (Exception e)
        {
            // A fault of the reader itself on strange bytes still means the item cannot be read.
            error = $"unreadable record stream ({e.GetType().Name}: {e.Message})";
        }
        return new SavedRecordResult<T>(null, error);
    }
}
