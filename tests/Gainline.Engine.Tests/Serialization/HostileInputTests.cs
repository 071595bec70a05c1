using Gainline.Engine.Serialization;

namespace Gainline.Engine.Tests.Serialization;

public class HostileInputTests
{
    private static Bytes SmallRecordHead(string className = "Example+Settings") =>
        new Bytes().Header().Library(2).B(0x05).I(1).S(className).I(3).S("TestBool").S("TestInt").S("TestFloat");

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
        { "an empty item", typeof(SmallRecord), [], "header" },
        { "the deleted marker", typeof(FranchiseSave), SavedRecordItem.DeletedMarker(), "header" },
        { "a header and nothing else", typeof(SmallRecord), new Bytes().Header().ToArray(), "unreadable" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hostile_items_give_a_clear_error(string name, Type record, byte[] item, string mentions)
    {
        _ = name;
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

        Log.Message += OnMessage;
        try
        {
            SavedRecordCodec.Deserialize<SmallRecord>(SavedRecordItem.DeletedMarker());
        }
        finally
        {
            Log.Message -= OnMessage;
        }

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
        var deep = SavedRecordCodec.Deserialize<Node>(SavedRecordCodec.Serialize(head));
        Assert.False(deep.Success);
        Assert.Contains("deeper", deep.Error);

        var loop = new Node { Value = 1 };
        loop.Next = new Node { Value = 2, Next = loop };
        var back = SavedRecordCodec.Deserialize<Node>(SavedRecordCodec.Serialize(loop)).Record!;
        Assert.Same(back, back.Next!.Next);
    }

    [Fact]
    public void Seeded_fuzz_of_random_truncated_and_mutated_items_never_throws()
    {
        var figures = RecordFuzz.Run(seed: 20261227, items: 4000);
        Assert.True(figures.Faults == 0, figures.FirstFault);
        Assert.True(figures.Refused > 2000, $"only {figures.Refused} of the mutated items were refused");
    }
}
