/*
 * Pins down the byte layout that SavedRecordCodec writes and the older or partial layouts that it
 * still reads, which follow the record structure of .NET binary serialization. Expected streams
 * are either literal bytes or built with the chained calls of Bytes, which the hostile-input tests
 * use too. Small records are compared whole; for larger ones a fragment is looked up in the hex
 * text of the output. The remaining tests cover the class names that SavedRecordRegistry derives
 * from types.
 */
using System.Text;
using Gainline.Engine.Serialization;

namespace Gainline.Engine.Tests.Serialization;

/// <summary>Raw stream bytes, spelled out record by record.</summary>
internal sealed class Bytes
{
    private readonly List<byte> _bytes = new();

    /// <summary>
    /// Changes this builder and returns it, so calls can be chained or made as separate statements
    /// in a loop without using the result.
    /// </summary>
    public Bytes B(params byte[] values)
    {
        _bytes.AddRange(values);
        return this;
    }

    /// <summary>
    /// Uses the machine's byte order; the format wants the low byte first, so 1 becomes 01 00 00
    /// 00.
    /// </summary>
    public Bytes I(int value) => B(BitConverter.GetBytes(value));

    // Length-prefixed string: the byte count in 7-bit groups, low group first.
    public Bytes S(string text)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        uint length = (uint)utf8.Length;
        // The high bit marks that another length byte follows. A text of 77 bytes needs the single
        // byte 4D; one of 200 bytes gives C8 and then 01. The count is of UTF-8 bytes, not
        // characters.
        for (; length >= 0x80; length >>= 7)
            B((byte)(length | 0x80));
        return B((byte)length).B(utf8);
    }

    /// <summary>
    /// Names object 1 as the root, so the first class record after it has to carry id 1.
    /// </summary>
    public Bytes Header() => B(0x00).I(1).I(-1).I(1).I(0);

    public Bytes Library(int id, string name = Lib.Name) => B(0x0C).I(id).S(name);

    /// <summary>
    /// Adds the closing record and returns the bytes, so it must come last. ToArray leaves the
    /// closing record out, which suits fragments and cut-off streams.
    /// </summary>
    public byte[] End() => B(0x0B).ToArray();

    public byte[] ToArray() => _bytes.ToArray();
}

public class FormatTests
{
    [Fact]
    public void A_small_record_is_written_exactly_as_the_format_lays_it_out()
    {
        var record = new SmallRecord { TestBool = true, TestInt = 42, TestFloat = 1.5f };

        // Written without the Bytes builder, so a mistake in the builder cannot hide here. The
        // 0x4D before the library name is its length, 77, and has to change if Lib.Name does.
        byte[] expected =
        [
            0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, // header: root 1, v1.0
            0x0C, 0x02, 0x00, 0x00, 0x00, 0x4D, .. "Gainline.Tests.Records, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null"u8, // library 2
            0x05, 0x01, 0x00, 0x00, 0x00, // class with members and types, object 1
            0x10, .. "Example+Settings"u8, 0x03, 0x00, 0x00, 0x00, // class name, 3 members
            0x08, .. "TestBool"u8, 0x07, .. "TestInt"u8, 0x09, .. "TestFloat"u8,
            0x00, 0x00, 0x00, // all three primitive
            0x01, 0x08, 0x0B, // Boolean, Int32, Single
            0x02, 0x00, 0x00, 0x00, // library 2
            0x01, 0x2A, 0x00, 0x00, 0x00, 0x00, 0x00, 0xC0, 0x3F, // true, 42, 1.5f
            0x0B, // message end
        ];

        Assert.Equal(expected, SavedRecordCodec.Serialize(record));
    }

    [Fact]
    public void Inline_enums_reused_class_metadata_and_reused_strings_follow_the_layout()
    {
        var info = new TeamInfo { TeamName = "ALL", Abbreviation = "ALL", HomeRegion = TeamInfo.Region.Americas };

        // Ids come from one counter: the root takes 1, the library 2, the string 3 and the enum 4,
        // which is negated because the value sits inline. The last three numbers are the colour
        // and kit fields, where 1 is the default of SecondaryColourIndex.
        byte[] expected = new Bytes().Header().Library(2)
            .B(0x05).I(1).S("TeamInfo").I(6)
            .S("TeamName").S("Abbreviation").S("HomeRegion").S("KitSelection").S("PrimaryColourIndex").S("SecondaryColourIndex")
            .B(0x01, 0x01, 0x04, 0x00, 0x00, 0x00) // string, string, class, three primitives
            .S("TeamInfo+Region").I(2).B(0x08, 0x08, 0x08) // the enum's class and library; Int32 x3
            .I(2)
            .B(0x06).I(3).S("ALL") // first string, object 3
            .B(0x09).I(3) // the same text again is a reference
            .B(0x05).I(-4).S("TeamInfo+Region").I(1).S("value__").B(0x00).B(0x08).I(2).I(2) // enum inline, negative id
            .I(0).I(0).I(1)
            .End();

        Assert.Equal(expected, SavedRecordCodec.Serialize(info));

        // A second object of a class already described refers to the first one's metadata.
        var league = new LeagueProgress { Status = FranchiseStatus.Created, MatchSpeed = MatchSpeed.MatchSpeed2 };
        byte[] bytes = SavedRecordCodec.Serialize(league);
        // The Status enum comes earlier and uses up id 3, so the speed gets -4. Its class has not
        // appeared before in this stream, so the record spells out the full description. The final
        // 1 is the stored number of MatchSpeed2.
        byte[] matchSpeedRecord = new Bytes().B(0x05).I(-4).S("ChampConstants+MatchSpeed").I(1).S("value__").B(0x00, 0x08).I(2).I(1).ToArray();
        Assert.Contains(Convert.ToHexString(matchSpeedRecord), Convert.ToHexString(bytes));
    }

    [Fact]
    public void List_derived_collections_store_the_list_under_the_base_name_after_their_own_fields()
    {
        var squad = new FranchiseSquad { new PlayerCard() };
        var save = new FranchiseSave { Squad = squad };
        string hex = Convert.ToHexString(SavedRecordCodec.Serialize(save));

        // The squad's own TeamAttributes comes first, then the three list fields with the base
        // class as prefix. The type bytes say class, class, primitive, primitive, and the class
        // names and Int32 codes follow in that order.
        string members = Convert.ToHexString(new Bytes().S("FranchiseSquad").I(4)
            .S("TeamAttributes").S("List`1+_items").S("List`1+_size").S("List`1+_version")
            .B(0x04, 0x04, 0x00, 0x00).S("TeamAverages").I(2).S("PlayerCard[]").I(2).B(0x08, 0x08).I(2).ToArray());
        Assert.Contains(members, hex);
        // The private base-class fields of a card and an auto-property's backing field keep their stored names.
        Assert.Contains(Convert.ToHexString(new Bytes().S("Card+_type").S("Card+_rarity").ToArray()), hex);
        // An inherited public field such as Tries keeps its bare name, while the private backing
        // field of an inherited property is prefixed with the class that declares it.
        string result = Convert.ToHexString(SavedRecordCodec.Serialize(RecordSamples.League()));
        Assert.Contains(Convert.ToHexString(new Bytes().S("Tries").S("FixtureResultTeam+<Score>k__BackingField").ToArray()), result);
        Assert.Contains(Convert.ToHexString(new Bytes().S("Championship.LeagueStage`1[[ClubLeagueTeam, " + Lib.Name + "]]").ToArray()), result);
    }

    [Fact]
    public void A_record_can_gain_a_field_without_losing_old_saves()
    {
        // An older SmallRecord without TestFloat and with a member that no longer exists.
        byte[] old = new Bytes().Header().Library(2)
            .B(0x05).I(1).S("Example+Settings").I(3).S("TestBool").S("TestInt").S("Retired")
            .B(0x00, 0x00, 0x01).B(0x01, 0x08).I(2)
            .B(0x01).I(7).B(0x06).I(3).S("gone")
            .End();

        // Members are matched by name. The unknown Retired is skipped along with its string, and
        // the absent TestFloat keeps the value of a new object.
        var result = SavedRecordCodec.Deserialize<SmallRecord>(old);

        Assert.True(result.Success, result.Error);
        Assert.True(result.Record!.TestBool);
        Assert.Equal(7, result.Record.TestInt);
        Assert.Equal(0f, result.Record.TestFloat);

        // Only KitSelection is stored, so the other fields keep their initialisers and not zero or
        // null: the name stays ALL-STARS and the second colour stays 1.
        var info = SavedRecordCodec.Deserialize<TeamInfo>(new Bytes().Header().Library(2)
            .B(0x05).I(1).S("TeamInfo").I(1).S("KitSelection").B(0x00, 0x08).I(2).I(3).End()).Record!;
        Assert.Equal(3, info.KitSelection);
        Assert.Equal("ALL-STARS", info.TeamName);
        Assert.Equal(1, info.SecondaryColourIndex);
    }

    [Fact]
    public void Without_a_name_a_record_is_stored_under_its_class_name_in_the_game_library()
    {
        // Nested types are joined with a plus sign. A generic type adds its argument count and
        // then, in double brackets, each argument with the library it is stored under.
        Assert.Equal("DefaultNamed+Inner", SavedRecordRegistry.ClassNameOf(typeof(DefaultNamed.Inner)));
        Assert.Equal("DefaultNamed+Box`1[[DefaultNamed+Inner, " + SavedRecordLibrary.Game + "]]",
            SavedRecordRegistry.ClassNameOf(typeof(DefaultNamed.Box<DefaultNamed.Inner>)));
        var box = new DefaultNamed.Box<DefaultNamed.Inner> { Items = { new DefaultNamed.Inner { Value = 3 } } };
        byte[] bytes = SavedRecordCodec.Serialize(box);
        Assert.Contains(Convert.ToHexString(new Bytes().Library(2, SavedRecordLibrary.Game).ToArray()), Convert.ToHexString(bytes));
        Assert.Equal(3, SavedRecordCodec.Deserialize<DefaultNamed.Box<DefaultNamed.Inner>>(bytes).Record!.Items[0].Value);
    }

    [Fact]
    public void A_member_type_the_format_cannot_store_is_named_when_writing_and_refused_when_reading()
    {
        // Writing throws, because the record class itself is declared wrongly, whereas reading
        // reports the same problem through Success and Error.
        var error = Assert.ThrowsAny<InvalidOperationException>(() => SavedRecordCodec.Serialize(new Misdeclared()));
        Assert.Contains("Misdeclared.Lookup", error.Message);

        // The stream stores no members at all, so the refusal comes from the declared type of
        // Lookup and not from the data.
        var read = SavedRecordCodec.Deserialize<Misdeclared>(
            new Bytes().Header().Library(2).B(0x05).I(1).S("Misdeclared").I(0).I(2).End());
        Assert.False(read.Success);
        Assert.Contains("Misdeclared.Lookup", read.Error);
    }

    [Fact]
    public void The_class_name_of_a_record_includes_its_generic_arguments()
    {
        Assert.Equal("Championship.LeagueStage`1[[ClubLeagueTeam, " + Lib.Name + "]]",
            SavedRecordRegistry.ClassNameOf(typeof(LeagueStage<ClubLeagueTeam>)));
        // The library is chosen per argument: string is stored under the system library, while a
        // record class uses the one in its attribute.
        Assert.Equal("System.Collections.Generic.List`1[[System.String, " + SavedRecordLibrary.System + "]]",
            SavedRecordRegistry.ClassNameOf(typeof(List<string>)));
    }
}
