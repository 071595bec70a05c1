namespace Gainline.Engine.Serialization;

/// <summary>
/// The stored item form of a record: the graph written into a <see cref="GrowableBuffer"/>, handed over as the
/// buffer's whole backing array (zeros after the graph); a single zero byte marks a deleted record.
/// </summary>
public static class SavedRecordItem
{
    public static byte[] DeletedMarker() => [0];

    public static bool IsDeletedMarker(ReadOnlySpan<byte> item) => item.Length == 1 && item[0] == 0;

    public static byte[] Pack(object record)
    {
        var buffer = new GrowableBuffer();
        SavedRecordCodec.Serialize(record, buffer);
        return buffer.BackingArray;
    }

    /// <summary>
    /// The item of a record that the reader will take back, or null and why not: what the writer cannot put in the
    /// format, or what the reader's limits would refuse, in the reader's own words.
    /// </summary>
    public static byte[]? TryPack<T>(T record, out string? error) where T : class
    {
        byte[] item;
        try
        {
            item = Pack(record);
        }
        catch (SavedRecordFormatException e)
        {
            error = e.Message;
            return null;
        }
        error = SavedRecordCodec.WhyUnreadable<T>(item);
        return error == null ? item : null;
    }

    public static SavedRecordResult<T> Unpack<T>(byte[] item, SavedRecordLimits? limits = null) where T : class =>
        SavedRecordCodec.Deserialize<T>(item, limits);
}
