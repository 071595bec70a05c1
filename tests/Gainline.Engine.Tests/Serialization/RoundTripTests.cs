/*
 * Checks that SavedRecordCodec gives back what it was given, in two ways. The theory serializes
 * each shape, reads it back and serializes again, comparing bytes; the facts compare chosen
 * members, types and object identity with the values set in RecordSamples. Build maps a shape name
 * to a record, and ReadAs calls the generic Deserialize for a type known only at run time.
 */
using Gainline.Engine.Serialization;

namespace Gainline.Engine.Tests.Serialization;

public class RoundTripTests
{
    public static TheoryData<string> Shapes => new() { "franchise", "league", "rewards", "limiter", "small", "empty-rewards" };

    /// <summary>
    /// The last arm catches any name not listed, so a misspelt shape would not fail: it would run
    /// as the empty rewards record. A new shape needs an entry both here and in Shapes.
    /// </summary>
    internal static object Build(string shape) => shape switch
    {
        "franchise" => RecordSamples.Franchise(),
        "league" => RecordSamples.League(),
        "rewards" => RecordSamples.Rewards(),
        "limiter" => RecordSamples.Limiter(),
        "small" => new SmallRecord { TestBool = true, TestInt = -5, TestFloat = 0.25f },
        _ => new FreeRewardsProgress { CompletedOfferIds = null, Initial = '\0' },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_shape_reads_back_to_the_same_bytes(string shape)
    {
        object record = Build(shape);
        byte[] bytes = SavedRecordCodec.Serialize(record);

        object? back = ReadAs(record.GetType(), bytes, out string? error);

        Assert.True(back is not null, error);
        Assert.Equal(record.GetType(), back.GetType());
        // Comparing bytes covers everything that is written, with no equality code per type. A
        // member lost by the writer would be missing both times and go unseen here, which is why
        // the tests below look at members directly.
        Assert.Equal(bytes, SavedRecordCodec.Serialize(back));
    }

    [Fact]
    public void A_squad_of_thousands_reads_back_though_its_later_ids_are_met_first()
    {
        // The cards' records follow the squad's list of references, so a shared name's id runs far ahead.
        var save = new FranchiseSave();
        // All the cards share the literal "Sam", while each last name is a separate string.
        for (int i = 0; i < 5000; i++)
            save.Squad.Add(new PlayerCard { OriginalPlayerId = i, FirstName = "Sam", LastName = "Player " + i });
        byte[] bytes = SavedRecordCodec.Serialize(save);

        var back = SavedRecordCodec.Deserialize<FranchiseSave>(bytes);

        Assert.True(back.Success, back.Error);
        Assert.Equal(bytes, SavedRecordCodec.Serialize(back.Record!));
        // Same, not Equal: the shared name must come back as one object, and equal copies would
        // pass a plain comparison.
        Assert.Same(back.Record!.Squad[1].FirstName, back.Record.Squad[4999].FirstName);
    }

    [Fact]
    public void Franchise_members_survive_with_their_types()
    {
        // Record is taken without looking at Success, so a refused read shows up as a null
        // reference on the first assertion.
        var back = SavedRecordCodec.Deserialize<FranchiseSave>(SavedRecordCodec.Serialize(RecordSamples.Franchise())).Record!;

        Assert.Equal("Harbour Hawks", back.TeamInfo.TeamName);
        Assert.Equal(TeamInfo.Region.Pacific, back.TeamInfo.HomeRegion);
        Assert.Equal(17, back.Squad.Count);
        Assert.Equal(Card.Rarity.Gold, back.Squad[3].RarityType);
        Assert.Equal(Card.CardType.Player, back.Squad[3].Type);
        // 12.25 * 5 is 61.25, which a float holds exactly, so no tolerance is needed.
        Assert.Equal(12.25f * 5, back.Squad[5].Stats.DistanceCarried);
        Assert.Equal(880f, back.Squad.TeamAttributes.PackWeight);
        Assert.Equal(2, back.Cards.Count);
        Assert.Null(back.Cards[1]);
        Assert.True(back.Cards[0].Provisional);
        Assert.Equal(["franchiseCreated", "matchPlayed"], back.Tutorials.EventLog);
    }

    [Fact]
    public void League_keeps_subclasses_shared_objects_and_array_shapes()
    {
        var back = SavedRecordCodec.Deserialize<LeagueProgress>(SavedRecordCodec.Serialize(RecordSamples.League())).Record!;

        Fixture?[,] fixtures = back.League!.Fixtures!;
        Assert.Equal(2, fixtures.GetLength(0));
        Assert.Equal(3, fixtures.GetLength(1));
        var played = Assert.IsType<RugbyFixture>(fixtures[0, 0]);
        // The sample puts one fixture in two cells, and both must lead to the same object after
        // reading. Two equal copies would let later changes to one cell miss the other.
        Assert.Same(played, fixtures[1, 1]);
        Assert.Null(fixtures[0, 1]);
        Assert.IsType<RugbyResultTeam>(played.Teams[0]);
        Assert.Equal(24, played.Teams[0]!.Score);
        Assert.Equal(MatchSpeed.MatchSpeed2, played.Speed);
        Assert.Equal(7, back.Teams![0].Players[3].PlayerId);
        Assert.Null(back.Teams[2]);
        Assert.Equal([99997, 12], back.League.TeamIds!);
        // A null row and an empty row are different values in the jagged array, and neither may
        // turn into the other.
        Assert.Null(back.Knockout!.Results![1]);
        Assert.Empty(back.Knockout.Results[2]!);
        Assert.IsType<RugbyFixture>(back.Knockout.Results[0]![0]);
        Assert.Equal(FranchiseStatus.Created, back.Status);
    }

    [Fact]
    public void Nullables_flags_and_system_values_survive()
    {
        var back = SavedRecordCodec.Deserialize<FreeRewardsProgress>(SavedRecordCodec.Serialize(RecordSamples.Rewards())).Record!;

        Assert.Equal(2, back.CurrentCompletedRow);
        Assert.Equal(MatchSpeed.MatchSpeed2, back.OptionalSpeed);
        Assert.Equal(AutoMode.Sprint | AutoMode.Ground, back.Flags);
        Assert.Equal(new DateTime(2026, 12, 27, 10, 30, 0, DateTimeKind.Utc), back.When);
        // DateTime equality compares ticks only, so the line above would pass with the wrong Kind.
        Assert.Equal(DateTimeKind.Utc, back.When.Kind);
        Assert.Equal(4.99m, back.Price);
        Assert.Equal('é', back.Initial);
        Assert.Equal(new string?[] { "spring", "Pack", null }, back.CompletedOfferIds!.ToArray());
        Assert.Equal(new string?[] { "a", null, null, "Pack" }, back.Names!);
        // The sample never sets Speeds, so these two values come from the record type itself.
        Assert.Equal([MatchSpeed.MatchSpeed3, MatchSpeed.MatchSpeed1], back.Speeds);
        Assert.Equal(9, back.Captain!.Value.PlayerId);
        Assert.Equal(new int?[] { 1, null, 3 }, back.Optional!);
        Assert.Equal(2, back.Averages[0].Backs);

        // The other side of the nullables: members left unset, or set to null, must read back as
        // null and not as a default value.
        var empty = SavedRecordCodec.Deserialize<FreeRewardsProgress>(SavedRecordCodec.Serialize(new FreeRewardsProgress
        {
            CompletedOfferIds = null,
        })).Record!;
        Assert.Null(empty.CurrentCompletedRow);
        Assert.Null(empty.OptionalSpeed);
        Assert.Null(empty.CompletedOfferIds);
    }

    internal static object? ReadAs(Type type, byte[] bytes, out string? error)
    {
        // Looking the method up by name alone works only while Deserialize has a single public
        // overload; a second one would make GetMethod throw.
        var method = typeof(SavedRecordCodec).GetMethod(nameof(SavedRecordCodec.Deserialize))!.MakeGenericMethod(type);
        // Reflection does not fill in optional arguments, so the second one is passed as an
        // explicit null. The result is dynamic because its type argument is known only at run
        // time. An exception thrown by the codec arrives wrapped in a TargetInvocationException.
        dynamic result = method.Invoke(null, [bytes, null])!;
        error = result.Error;
        return result.Record;
    }
}
