/*
 * Covers the stored form of a record: the serialized graph, followed by zeros up to the capacity
 * its buffer grew to. The tests fix how that capacity grows, that Unpack ignores the zeros, that
 * the size limit counts only the graph, how a deleted item is marked, and which strings TryPack
 * refuses.
 */
using Gainline.Engine.Serialization;

namespace Gainline.Engine.Tests.Serialization;

public class SavedRecordItemTests
{
    /// <summary>
    /// From 256, a need of 257 gives 512 because doubling wins. A need of 2000 gives exactly 2000,
    /// since double is only 512. From 0, a need of 1 gives the floor of 256.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 256)]
    [InlineData(0, 300, 300)]
    [InlineData(256, 257, 512)]
    [InlineData(512, 600, 1024)]
    [InlineData(256, 2000, 2000)]
    public void The_buffer_grows_to_the_largest_of_need_256_and_double(int capacity, int needed, int grown)
    {
        Assert.Equal(grown, GrowableBuffer.NextCapacity(capacity, needed));
    }

    [Fact]
    public void A_300_byte_graph_is_stored_as_a_512_byte_item_with_a_zero_tail_and_reads_back()
    {
        var record = new LimiterData.Event { EventName = "", RealTime = 86400.5 };
        // Measures the record first, then makes the name as long as the bytes still lacking. This
        // holds only if each 'n' adds exactly one byte, which the next assertion confirms.
        record.EventName = new string('n', 300 - SavedRecordCodec.Serialize(record).Length);
        Assert.Equal(300, SavedRecordCodec.Serialize(record).Length);

        byte[] item = SavedRecordItem.Pack(record);

        Assert.Equal(512, item.Length);
        // The tail must be zeros, not leftover buffer contents, so that the same record packs to
        // the same bytes.
        Assert.All(item[300..], b => Assert.Equal(0, b));
        var back = SavedRecordItem.Unpack<LimiterData.Event>(item).Record!;
        Assert.Equal(record.EventName, back.EventName);
        Assert.Equal(86400.5, back.RealTime);
    }

    [Fact]
    public void Small_records_fill_a_256_byte_item_and_one_zero_byte_marks_a_deleted_one()
    {
        byte[] item = SavedRecordItem.Pack(new SmallRecord { TestInt = 9 });
        Assert.Equal(256, item.Length);
        Assert.Equal(9, SavedRecordItem.Unpack<SmallRecord>(item).Record!.TestInt);

        Assert.True(SavedRecordItem.IsDeletedMarker(SavedRecordItem.DeletedMarker()));
        Assert.False(SavedRecordItem.IsDeletedMarker(item));
        Assert.False(SavedRecordItem.IsDeletedMarker([]));
        // Unpacking a deleted marker fails. It does not give a blank record, so callers can tell a
        // deleted item from an empty one.
        Assert.False(SavedRecordItem.Unpack<SmallRecord>(SavedRecordItem.DeletedMarker()).Success);
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void The_size_bound_is_on_the_graph_not_the_zeros_after_it(int spare, bool read)
    {
        var record = new LimiterData.Event { EventName = new string('n', 600), RealTime = 1 };
        // The limit is set relative to the measured graph: spare 0 is exactly at the limit and
        // must be read, and -1 is one byte short and must be refused.
        int graph = SavedRecordCodec.Serialize(record).Length, limit = graph + spare;
        byte[] item = SavedRecordItem.Pack(record);
        // Guards the test itself. If the item fitted within the limit, a check on the item's
        // length would pass too and prove nothing.
        Assert.True(item.Length > limit, "the zeros after the graph take the item past the limit");

        var back = SavedRecordItem.Unpack<LimiterData.Event>(item, new SavedRecordLimits { MaxBytes = limit });

        Assert.Equal(read, back.Success);
        if (!read) Assert.Equal($"the record graph holds {graph} bytes, more than the limit of {limit}", back.Error);
    }

    [Fact]
    public void A_lone_surrogate_is_refused_at_write_not_read_back_changed()
    {
        var item = SavedRecordItem.TryPack(new LimiterData.Event { EventName = "a\udc00b" }, out var error);
        Assert.Null(item);
        Assert.Contains("lone surrogate", error);
        Assert.NotNull(SavedRecordItem.TryPack(new LimiterData.Event { EventName = "a\ud83c\udfc9b" }, out error));
        Assert.Null(error);
    }
}
