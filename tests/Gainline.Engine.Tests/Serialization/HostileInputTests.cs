/*
 * Feeds SavedRecordCodec streams that are malformed, oversized, deeply nested or random, and
 * checks that bad ones come back as a failed result with a readable reason. Most single faults are
 * rows in Cases, built with Bytes and read by one theory. Separate tests cover the logged warning,
 * chains and cycles of objects, long runs of inline records, and one value shared by many slots.
 * Two of these expect success, so the limits must not refuse awkward but valid streams. A seeded
 * fuzz run closes the set.
 */
using Gainline.Engine.Serialization;

namespace Gainline.Engine.Tests.Serialization;

public class HostileInputTests
{
    /// <summary>
    /// Stops right after the three member names. The caller must still add a type byte per member,
    /// the primitive codes, library id 2, the values and the end record. Leaving the name at its
    /// default lets a row break only what comes later.
    /// </summary>
    private static Bytes SmallRecordHead(string className = "Example+Settings") =>
        new Bytes().Header().Library(2).B(0x05).I(1).S(className).I(3).S("TestBool").S("TestInt").S("TestFloat");

    /// <summary>
    /// Each row holds a label, the type to read as, the item's bytes and a text the error must
    /// mention. A row bends one rule in an otherwise plausible stream. The primitive array claims
    /// int.MaxValue items but carries one, so its length must be doubted before memory is reserved.
    /// The list gives its size as 5 over an array of one item. The row with a reference to object 9
    /// defines no such object. The expected text names the member or id at fault where one is
    /// known.
    /// </summary>
    public static TheoryData<string, Type, byte[], string> Cases => new()
    {
        { "unknown root class", typeof(SmallRecord), SmallRecordHead("Evil.Payload").B(0x00, 0x00, 0x00, 0x01, 0x08, 0x0B).I(2).B(0x01).I(1).I(0).End(), "Evil.Payload" },
        { "a class name holding a line break", typeof(SmallRecord), SmallRecordHead("Evil\nERROR: forged").B(0x00, 0x00, 0x00, 0x01, 0x08, 0x0B).I(2).B(0x01).I(1).I(0).End(), "Evil\\u000aERROR: forged" },
        { "string where an int belongs", typeof(SmallRecord), SmallRecordHead().B(0x00, 0x01, 0x00, 0x01, 0x0B).I(2).B(0x01).B(0x06).I(3).S("42").I(0).End(), "TestInt" },
        { "float where an int belongs", typeof(SmallRecord), SmallRecordHead().B(0x00, 0x00, 0x00, 0x01, 0x0B, 0x0B).I(2).B(0x01).I(0).I(0).End(), "TestInt" },
        {
            "unknown class in a record slot",
            typeof(FranchiseSave),
            new Bytes().Header().Library(2).B(0x05).I(1).S("Franchise+SaveData").I(1).S("TeamInfo").B(0x04).S("TeamInfo").I(2).I(2)
                .B(0x09).I(3).B(0x05).I(3).S("Evil.Gadget").I(0).B().I(2).End(),
            "Evil.Gadget"
        },
        {
            "a 2 GB primitive array",
            typeof(FreeRewardsProgress),
            new Bytes().Header().Library(2).B(0x05).I(1).S("FreeRewardsController+ProgressData").I(1).S("RandomEntryIndices")
                .B(0x07, 0x08).I(2).B(0x09).I(3).B(0x0F).I(3).I(int.MaxValue).B(0x08).I(1).I(2).End(),
            "unreadable"
        },
        {
            "a 2 GB class array made of nulls",
            typeof(LeagueProgress),
            new Bytes().Header().Library(2).B(0x05).I(1).S("FranchiseLeague+ProgressData").I(1).S("Teams")
                .B(0x04).S("ChampionshipTeam[]").I(2).I(2).B(0x09).I(3)
                .B(0x07).I(3).B(0x00).I(1).I(int.MaxValue).B(0x04).S("ChampionshipTeam").I(2).B(0x0E).I(int.MaxValue).End(),
            "unreadable"
        },
        {
            "a 100 million item class array",
            typeof(LeagueProgress),
            new Bytes().Header().Library(2).B(0x05).I(1).S("FranchiseLeague+ProgressData").I(1).S("Teams")
                .B(0x04).S("ChampionshipTeam[]").I(2).I(2).B(0x09).I(3)
                .B(0x07).I(3).B(0x00).I(1).I(100_000_000).B(0x04).S("ChampionshipTeam").I(2).B(0x0E).I(100_000_000).End(),
            "Teams: an array length of 100000000"
        },
        {
            "an enum value outside its type",
            typeof(TeamInfo),
            new Bytes().Header().Library(2).B(0x05).I(1).S("TeamInfo").I(1).S("HomeRegion").B(0x04).S("TeamInfo+Region").I(2).I(2)
                .B(0x05).I(-3).S("TeamInfo+Region").I(1).S("value__").B(0x00, 0x08).I(2).I(99).End(),
            "HomeRegion"
        },
        {
            "a list size beyond its items",
            typeof(TutorialProgressData),
            new Bytes().Header().Library(2).B(0x05).I(1).S("TutorialProgressData").I(1).S("EventLog")
                .B(0x03).S("System.Collections.Generic.List`1[[System.String, " + SavedRecordLibrary.System + "]]").I(2).B(0x09).I(3)
                .B(0x04).I(3).S("System.Collections.Generic.List`1[[System.String, " + SavedRecordLibrary.System + "]]").I(3)
                .S("_items").S("_size").S("_version").B(0x06, 0x00, 0x00).B(0x08, 0x08).B(0x09).I(4).I(5).I(0)
                .B(0x11).I(4).I(1).B(0x06).I(5).S("x").End(),
            "size"
        },
        { "a reference to an object the stream does not hold", typeof(FranchiseSave), new Bytes().Header().Library(2).B(0x05).I(1).S("Franchise+SaveData").I(1).S("TeamInfo").B(0x04).S("TeamInfo").I(2).I(2).B(0x09).I(9).End(), "TeamInfo: a reference to object 9" },
        { "two records with one id", typeof(LimiterData), new Bytes().Header().Library(2).B(0x05).I(1).S("AdvertisementWatchLimiterData").I(0).I(2).B(0x06).I(1).S("x").End(), "two records with id 1" },
        { "a string that is not UTF-8", typeof(LimiterData.Event), new Bytes().Header().Library(2).B(0x05).I(1).S("ClientSideMetricsEventData").I(1).S("<EventName>k__BackingField").B(0x01).I(2).B(0x06).I(3).B(2, 0xC3, 0x28).End(), "not UTF-8" },
        { "metadata that no earlier record carries", typeof(SmallRecord), new Bytes().Header().B(0x01).I(1).I(5).End(), "class metadata 5" },
        { "a class in a library the stream does not hold", typeof(SmallRecord), new Bytes().Header().B(0x05).I(1).S("Example+Settings").I(0).I(7).End(), "library 7" },
        { "a one-dimensional array stored as multidimensional", typeof(FreeRewardsProgress), new Bytes().Header().Library(2).B(0x05).I(1).S("FreeRewardsController+ProgressData").I(1).S("RandomEntryIndices").B(0x07, 0x08).I(2).B(0x09).I(3).B(0x07).I(3).B(0x02).I(1).I(1).B(0x00, 0x08).I(5).End(), "rank 1" },
        { "a jagged array whose items are not arrays", typeof(KnockoutStage), new Bytes().Header().Library(2).B(0x05).I(1).S("KnockoutStage").I(1).S("Results").B(0x04).S("Fixture[][]").I(2).I(2).B(0x09).I(3).B(0x07).I(3).B(0x01).I(1).I(1).B(0x04).S("Fixture").I(2).B(0x0A).End(), "not arrays" },
        { "an empty item", typeof(SmallRecord), [], "header" },
        { "the deleted marker", typeof(FranchiseSave), SavedRecordItem.DeletedMarker(), "header" },
        { "a header and nothing else", typeof(SmallRecord), new Bytes().Header().ToArray(), "unreadable" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hostile_items_give_a_clear_error(string name, Type record, byte[] item, string mentions)
    {
        // The label only tells the cases apart in the test report; the discard counts as a use of
        // the parameter.
        _ = name;
        // The record type is known only at run time here, so the generic Deserialize cannot be
        // called directly. A null result means refusal, with the reason in error.
        object? back = RoundTripTests.ReadAs(record, item, out string? error);

        Assert.Null(back);
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.Contains(mentions, error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void A_refused_item_is_logged_with_the_reason()
    {
        var warnings = new List<string>();
        void OnMessage(LogLevel level, string message)
        {
            if (level == LogLevel.Warning)
                warnings.Add(message);
        }

        // Log.Message is shared by the whole process, so the handler is removed in the finally
        // block even when reading throws. Otherwise it would go on collecting messages from later
        // tests.
        Log.Message += OnMessage;
        try
        {
            SavedRecordCodec.Deserialize<SmallRecord>(SavedRecordItem.DeletedMarker());
        }
        finally
        {
            Log.Message -= OnMessage;
        }

        // Exactly one warning is expected: a refusal must be neither silent nor reported twice.
        string warning = Assert.Single(warnings);
        Assert.Contains("SmallRecord", warning);
        Assert.Contains("header", warning);
    }

    [Fact]
    public void Nesting_deeper_than_the_limit_is_refused_and_a_cycle_is_kept()
    {
        var head = new Node();
        Node tail = head;
        for (int i = 0; i < 5000; i++)
            tail = tail.Next = new Node { Value = i };
        // Writing the long chain succeeds; it is the reading side that refuses it.
        var deep = SavedRecordCodec.Deserialize<Node>(SavedRecordCodec.Serialize(head));
        Assert.False(deep.Success);
        Assert.Contains("deeper", deep.Error);

        var loop = new Node { Value = 1 };
        // Two nodes point at each other. A cycle is not deep nesting, because the second visit is
        // a reference to a known object, and identity must survive: two steps from the first node
        // lead back to the same instance.
        loop.Next = new Node { Value = 2, Next = loop };
        var back = SavedRecordCodec.Deserialize<Node>(SavedRecordCodec.Serialize(loop)).Record!;
        Assert.Same(back, back.Next!.Next);
    }

    [Fact]
    public void Records_nested_inline_far_past_the_depth_limit_are_scanned_without_recursion()
    {
        // An old member that no longer exists holds a chain of 200,000 records written inside each other.
        const int depth = 200_000;
        // TestInt is stored before the chain, and SmallRecord has no Retired member to receive it.
        // The reader still has to walk through the whole chain to reach the end of the stream.
        var item = new Bytes().Header().Library(2)
            .B(0x05).I(1).S("Example+Settings").I(2).S("TestInt").S("Retired").B(0x00, 0x02).B(0x08).I(2).I(41);
        // The first Link record carries the class description under id -2, and its only member is
        // of a type that can hold another record.
        item.B(0x04).I(-2).S("Link").I(1).S("Next").B(0x02);
        for (int i = 1; i < depth; i++)
            item.B(0x01).I(-2 - i).I(-2);
        // The null closes the innermost Next, which completes all the open records at once.
        byte[] bytes = item.B(0x0A).End();

        var result = SavedRecordCodec.Deserialize<SmallRecord>(bytes);

        Assert.True(result.Success, result.Error);
        Assert.Equal(41, result.Record!.TestInt);
    }

    [Fact]
    public void A_value_record_referenced_from_many_slots_reads_into_each_and_counts_each_time()
    {
        // One inline value record, then every other slot of a 1,000-item array points at it.
        var item = new Bytes().Header().Library(2)
            .B(0x05).I(1).S("FreeRewardsController+ProgressData").I(1).S("Averages")
            .B(0x03).S("System.Collections.Generic.List`1[[TeamAverages, " + Lib.Name + "]]").I(2).B(0x09).I(3)
            .B(0x04).I(3).S("System.Collections.Generic.List`1[[TeamAverages, " + Lib.Name + "]]").I(3)
            .S("_items").S("_size").S("_version").B(0x04, 0x00, 0x00).S("TeamAverages[]").I(2).B(0x08, 0x08).B(0x09).I(4).I(1000).I(0)
            .B(0x07).I(4).B(0x00).I(1).I(1000).B(0x04).S("TeamAverages").I(2)
            .B(0x05).I(5).S("TeamAverages").I(3).S("Forwards").S("Backs").S("PackWeight").B(0x00, 0x00, 0x00).B(0x0B, 0x0B, 0x0B).I(2)
            .B(BitConverter.GetBytes(1f)).B(BitConverter.GetBytes(2f)).B(BitConverter.GetBytes(3f));
        // Starts at 1 because slot 0 already holds the record itself; the remaining 999 slots are
        // references to it.
        for (int i = 1; i < 1000; i++)
            item.B(0x09).I(5);
        byte[] bytes = item.End();

        var read = SavedRecordCodec.Deserialize<FreeRewardsProgress>(bytes);
        Assert.True(read.Success, read.Error);
        Assert.Equal(1000, read.Record!.Averages.Count);
        // Backs is the second of the three stored floats, hence 2 in each slot.
        Assert.All(read.Record.Averages, a => Assert.Equal(2f, a.Backs));

        // The stream holds one array of 1,000 items and only a few records, so it passes a limit
        // of 1,500 only if each repeated read of the shared value is counted. This keeps a small
        // stream from causing unlimited work.
        var bounded = SavedRecordCodec.Deserialize<FreeRewardsProgress>(bytes, new SavedRecordLimits { MaxTotalElements = 1500 });
        Assert.False(bounded.Success);
        Assert.Contains("more records and array items than the limit of 1500", bounded.Error);
    }

    [Fact]
    public void Seeded_fuzz_of_random_truncated_and_mutated_items_never_throws()
    {
        // The fixed seed makes a failing run repeatable, and the first fault is used as the
        // failure message.
        var figures = RecordFuzz.Run(seed: 20261227, items: 4000);
        Assert.True(figures.Faults == 0, figures.FirstFault);
        // Guards the test itself: if the mutations were too mild, nearly all items would be read
        // normally and a count of zero faults would prove little.
        Assert.True(figures.Refused > 2000, $"only {figures.Refused} of the mutated items were refused");
    }
}
