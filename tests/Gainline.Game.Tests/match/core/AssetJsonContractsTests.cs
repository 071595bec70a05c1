/*
 * Compares the ways asset JSON becomes records and demands the same outcome from each.
 * AssetJson.Options, whose contracts come from GameAssetJsonContext, is set against a reflection
 * copy of itself, and then serves as the yardstick for the hand-written DirectJson and for
 * AssetJson.TryRead. Results are compared as text: Dump writes a record out as JSON, and a refused
 * document is represented by its error message. Shipped files supply the real data, while the
 * inline documents cover odd casing, nulls, duplicates, wrong types and broken syntax.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using DerirIvav;
using Gainline.Engine;

namespace Gainline.Game.Tests.MatchCore;

/// <summary>
/// The asset records read through contracts generated at compile time must come out as reflection read them, under the
/// same strict rules: a match reads its teams, formations and positions this way.
/// </summary>
public class AssetJsonContractsTests
{
    /// <summary>
    /// Copies AssetJson.Options and swaps only the resolver, so both readers keep the same rules
    /// and a difference in the result can come only from the contracts.
    /// </summary>
    private static readonly JsonSerializerOptions s_reflection = new(AssetJson.Options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
    /// <summary>
    /// Used for writing only. Fields are included because System.Text.Json skips them by default,
    /// and a field read wrongly would then not show in the dump; named literals let NaN and the
    /// infinities be written where the default would throw.
    /// </summary>
    private static readonly JsonSerializerOptions s_dump = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>
    /// Gives one row for each fixed file and one for each team file the shipped index names, so a
    /// team added to the index is tested without an edit here.
    /// </summary>
    public static TheoryData<string, Type> ShippedFiles()
    {
        var data = new TheoryData<string, Type>
        {
            { TeamDatabase.kIndexFile, typeof(TeamIndexRecord) },
            { TeamDatabase.kConstructionsFile, typeof(ConstructionFileRecord) },
            { ShippedResourceNames.kFile, typeof(ResourceNamesRecord) },
            { TeamFormationSet.kUnionFile, typeof(FormationFileRecord) },
            { TeamFormationSet.kLeagueFile, typeof(FormationFileRecord) },
            { PositionSetLoader.kUnionFile, typeof(PositionSetFileRecord) },
            { PositionSetLoader.kLeagueFile, typeof(PositionSetFileRecord) },
            { CameraMovementAssets.kMovesFile, typeof(CameraMovementAssets.File) },
            { StadiumWeatherProfiles.kProfilesFile, typeof(StadiumWeatherProfiles.File) },
            { "weather/match-profiles.json", typeof(StadiumWeatherProfiles.File) },
        };
        // Runs while the rows are being built, before any test body: an index that cannot be read,
        // or one without TeamFiles, stops the whole set of rows instead of failing a single case.
        var index = JsonSerializer.Deserialize<TeamIndexRecord>(TeamDatabaseTests.ReadShipped(TeamDatabase.kIndexFile)!, AssetJson.Options)!;
        foreach (var file in index.TeamFiles!) data.Add($"{TeamDatabase.kFolder}/{file}.json", typeof(TeamFileRecord));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Shipped_file_reads_as_reflection_reads_it(string file, Type record)
    {
        // Proves that the contract really comes from the generated context. Had the options fallen
        // back to reflection, the two reads below would agree without testing anything.
        Assert.Same(GameAssetJsonContext.Default, AssetJson.Options.GetTypeInfo(record).OriginatingResolver);
        string text = TeamDatabaseTests.ReadShipped(file) ?? throw new FileNotFoundException(file);
        object? generated = JsonSerializer.Deserialize(text, record, AssetJson.Options);
        object? reflected = JsonSerializer.Deserialize(text, record, s_reflection);
        // Two null results would both dump as "null" and compare equal, so null is ruled out
        // first.
        Assert.NotNull(generated);
        // Both objects are written with the same s_dump options, not with the contracts under
        // test, so an error in a generated contract cannot hide itself by being repeated on the
        // way out.
        Assert.Equal(JsonSerializer.Serialize(reflected, record, s_dump), JsonSerializer.Serialize(generated, record, s_dump));
    }

    /// <summary>
    /// Narrows ShippedFiles to the record types listed here. The list now covers each type
    /// ShippedFiles uses, so no row is dropped; a new type added there stays out of the hand-reader
    /// test until it is listed here too.
    /// </summary>
    public static TheoryData<string, Type> ShippedFilesReadByHand()
    {
        Type[] byHand = [typeof(TeamIndexRecord), typeof(TeamFileRecord), typeof(ConstructionFileRecord), typeof(ResourceNamesRecord), typeof(PositionSetFileRecord),
            typeof(FormationFileRecord), typeof(CameraMovementAssets.File), typeof(StadiumWeatherProfiles.File)];
        var data = new TheoryData<string, Type>();
        foreach (var row in ShippedFiles())
        {
            if (byHand.Contains((Type)row[1])) data.Add((string)row[0], (Type)row[1]);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedFilesReadByHand))]
    public void Shipped_file_reads_by_hand_as_the_serializer_reads_it(string file, Type record)
    {
        // The record type is known only at run time, so the generic method is closed over it by
        // reflection. An exception thrown inside then arrives wrapped in a
        // TargetInvocationException, not as its own type.
        var direct = typeof(DirectJson).GetMethod(nameof(DirectJson.TryRead))!.MakeGenericMethod(record);
        string text = TeamDatabaseTests.ReadShipped(file) ?? throw new FileNotFoundException(file);
        object? read = direct.Invoke(null, [text]);
        // A shipped file for which the hand reader gives no record fails here; agreement with the
        // serializer is required only after that.
        Assert.NotNull(read);
        Assert.Equal(Dump(JsonSerializer.Deserialize(text, record, AssetJson.Options), record), Dump(read, record));
    }

    // What the hand-written reader does not take in its plain form must still come out as the serializer reads or refuses it.
    [Theory]
    [InlineData("""{"Teams": [{"TeamId": 1, "Kits": [{"ClashGroup": "Red", "Priority": 2}]}]}""")]
    [InlineData("""{"teams": [{"teamid": 1, "ROSTER": [{"preferredPosition": "Wing", "appearance": {"facialHair": "None"}}]}]}""")]
    [InlineData("""{"Teams": [null, {"TeamId": null, "Kits": null}]} // note""")]
    [InlineData("""{"Teams": [{"TeamId": 1, "TeamId": 2}]}""")]
    [InlineData("""{"Teams": [{"TeamId": 1}]} {}""")]
    [InlineData("""{"Teams": [{"TeamId": 1.5}]}""")]
    [InlineData("""{"Teams": [{"TeamId": "1"}]}""")]
    [InlineData("""{"Teams": [{"Bogus": 1}]}""")]
    [InlineData("""{"Teams": [{"Kits": [{"ClashGroup": 1}]}]}""")]
    [InlineData("""{"Teams": [{"Kits": [{"ClashGroup": "red"}]}]}""")]
    [InlineData("""{"Teams": [{"Kits": [{"ClashGroup": "NoSuchGroup"}]}]}""")]
    [InlineData("""{"Teams": [{"Kits": [{"Priority": null}]}]}""")]
    [InlineData("""{"Teams": [{"Roster": [{"Appearance": {"FacialHair": null}}]}]}""")]
    [InlineData("""{"Teams": [{"Roster": [{"Weight": 1e39}]}]}""")]
    [InlineData("""{"Teams": [{"BadgeIsColourised": 1}]}""")]
    [InlineData("""{"Te\u0061ms": []}""")]
    [InlineData("""{"Teams": [{"TeamId": 1},]}""")]
    [InlineData("""{"Teams": [{"TeamId": 1}""")]
    [InlineData("""[]""")]
    [InlineData("""null""")]
    [InlineData("")]
    [InlineData("""{"Teams": [[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]}""")]
    public void Team_file_reads_or_fails_as_the_serializer_does(string json)
    {
        // Holds the one text TryRead must reproduce: the dump of the record, or the message of the
        // refusal.
        string expected;
        try
        {
            // A document that is just null deserializes to null without an exception, yet TryRead
            // must report it as an error with exactly this wording. The pattern turns that case
            // into the expected message instead of the dump "null".
            expected = JsonSerializer.Deserialize<TeamFileRecord>(json, AssetJson.Options) is { } value ? Dump(value, typeof(TeamFileRecord)) : "the file holds no record";
        }
        catch (JsonException e)
        {
            // The whole message is compared, and System.Text.Json puts the JSON path and the
            // position into it. A refusal for the right reason but at another place therefore
            // still fails the test.
            expected = e.Message;
        }
        // The delegate returns the inline text for whatever path it is asked, so no file is
        // touched.
        var read = new AssetJson([]).TryRead<TeamFileRecord>(_ => json, "teams/t.json", out var error);
        // An error takes precedence over the record. If TryRead gave neither, the dump would be
        // "null", which matches no expected text here, so a silent failure is caught as well.
        Assert.Equal(expected, error ?? Dump(read, typeof(TeamFileRecord)));
    }

    [Theory]
    [InlineData(typeof(ConstructionFileRecord), """{"Union": {"Positions": [{"Position": "Prop", "Side": "Left"}], "PreferredKickerPositionOrder": ["FlyHalf"]}}""")]
    [InlineData(typeof(ConstructionFileRecord), """{"Union": {"PreferredKickerPositionOrder": [null]}}""")]
    [InlineData(typeof(ConstructionFileRecord), """{"Union": {"StandInPositions": [{"For": {"Position": "Lock"}, "Play": null}]}}""")]
    [InlineData(typeof(FormationFileRecord), """{"Formations": [{"IsDefensive": null, "SupportLines": [{"LineType": "ScrumHalf", "LineZones": [[1, 2], null]}]}]}""")]
    [InlineData(typeof(FormationFileRecord), """{"MatchFormationPairs": {"OpenPlay": {"AttackingFormation": "A"}, "Kickoff": null}}""")]
    [InlineData(typeof(FormationFileRecord), """{"MatchFormationPairs": {"OpenPlay": null, "OpenPlay": null}}""")]
    [InlineData(typeof(FormationFileRecord), """{"MatchFormationPairs": {"openPlay": null}}""")]
    [InlineData(typeof(FormationFileRecord), """{"MatchFormationPairs": {"NoSuchState": null}}""")]
    [InlineData(typeof(FormationFileRecord), """{"MatchFormationPairs": {"1": null}}""")]
    [InlineData(typeof(PositionSetFileRecord), """{"Setups": [{"PlayerPositions": [{"Position": "Wing", "Side": "Left", "X": 1, "Y": null}]}]}""")]
    [InlineData(typeof(PositionSetFileRecord), """{"Setups": [{"PlayerPositions": [{"X": true}]}]}""")]
    [InlineData(typeof(CameraMovementAssets.File), """{"drone": [{"name": "A", "ease": "Linear", "from": {"position": [0, 1, 2], "lookAt": null}}]}""")]
    [InlineData(typeof(CameraMovementAssets.File), """{"drone": [{"name": "A", "ease": "linear"}]}""")]
    [InlineData(typeof(CameraMovementAssets.File), """{"drone": [{"name": "A", "ease": null}]}""")]
    [InlineData(typeof(CameraMovementAssets.File), """{"tunnel": [{"time": null}]}""")]
    [InlineData(typeof(StadiumWeatherProfiles.File), """{"profiles": [{"name": "A", "profile": {"precipitationType": "Snow", "intensityRange": {"minimumValue": 1, "maximumValue": 2}, "allowedAngleRange": null}}, null, {"profile": null}]}""")]
    [InlineData(typeof(StadiumWeatherProfiles.File), """{"profiles": [{"profile": {"PrecipitationType": "rain"}}]}""")]
    [InlineData(typeof(StadiumWeatherProfiles.File), """{"profiles": [{"profile": {"PrecipitationType": null}}]}""")]
    [InlineData(typeof(StadiumWeatherProfiles.File), """{"profiles": [{"profile": {"PrecipitationType": 1}}]}""")]
    [InlineData(typeof(StadiumWeatherProfiles.File), """{"profiles": [{"profile": {"AllowedSpeedRange": {"MinimumValue": null}}}]}""")]
    [InlineData(typeof(StadiumWeatherProfiles.File), """{"profiles": [{"profile": {"AllowedSpeedRange": {"Minimum": 1}}}]}""")]
    [InlineData(typeof(StadiumWeatherProfiles.File), """{"profiles": [{"profile": {"Wind": 1}}]}""")]
    public void Records_read_or_fail_as_the_serializer_does(Type record, string json)
    {
        // Works as in the team file test, but without the special case for a null document, since
        // each row here has an object at its root.
        string expected;
        try
        {
            expected = Dump(JsonSerializer.Deserialize(json, record, AssetJson.Options), record);
        }
        catch (JsonException e)
        {
            expected = e.Message;
        }
        var read = typeof(AssetJson).GetMethod(nameof(AssetJson.TryRead))!.MakeGenericMethod(record);
        // Reflection writes the out parameter back into this array, so the array has to be kept:
        // after the call its third element holds the error, or null when the read succeeded.
        object?[] args = [(Func<string, string?>)(_ => json), "r.json", null];
        object? value = read.Invoke(new AssetJson([]), args);
        Assert.Equal(expected, (string?)args[2] ?? Dump(value, record));
    }

    /// <summary>
    /// Serializes by the given record type, not the run-time type, and with s_dump, not
    /// AssetJson.Options. A null value becomes the text "null".
    /// </summary>
    private static string Dump(object? value, Type record) => JsonSerializer.Serialize(value, record, s_dump);

    [Theory]
    [InlineData("""{"teamFiles": ["a.json"], "lists": [{"name": "L", "teamIds": [1, 2]}]}""", null)]
    [InlineData("""{"TeamFiles": [], "Bogus": 1}""", "Bogus")]
    [InlineData("""{"TeamFiles": [], /* a note */ "Lists": []}""", null)]
    [InlineData("""{"TeamFiles": [],}""", "")]
    public void Team_index_keeps_the_strict_rules(string json, string? errorNames)
    {
        // Runs each document under both option sets, so the strict rules are shown to belong to
        // the options and not to one kind of contract. A null errorNames means the document must
        // be read; otherwise it must throw a JsonException whose message contains that text. A
        // comment inside the JSON is accepted, an unknown member and a trailing comma are not.
        foreach (var options in new[] { AssetJson.Options, s_reflection })
        {
            if (errorNames == null)
            {
                Assert.NotNull(JsonSerializer.Deserialize<TeamIndexRecord>(json, options));
                continue;
            }
            var e = Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<TeamIndexRecord>(json, options));
            Assert.Contains(errorNames, e.Message);
        }
    }

    [Theory]
    [InlineData("""{"ClashGroup": 1}""")]
    [InlineData("""{"ClashGroup": "NoSuchGroup"}""")]
    public void Enum_only_by_a_defined_name(string json)
    {
        // Without this check the refusals below could come from a reflection contract and say
        // nothing about the generated one.
        Assert.Same(GameAssetJsonContext.Default, AssetJson.Options.GetTypeInfo(typeof(KitRecord)).OriginatingResolver);
        // System.Text.Json by default takes a number for an enum, so 1 would quietly become a
        // value; here both the number and an unknown name must be refused.
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<KitRecord>(json, AssetJson.Options));
    }

    [Fact]
    public void Fields_count_as_members()
    {
        // The two names differ in the case of their first letter, so this also shows that matching
        // ignores case. A member that was passed over would leave its default instead of 1.5 or 2.
        var range = JsonSerializer.Deserialize<MinMaxRangeFloat>("""{"minimumValue": 1.5, "MaximumValue": 2}""", AssetJson.Options)!;
        Assert.Equal((1.5f, 2f), (range.MinimumValue, range.MaximumValue));
    }
}
