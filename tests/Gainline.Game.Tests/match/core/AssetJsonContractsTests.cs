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
    private static readonly JsonSerializerOptions s_reflection = new(AssetJson.Options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
    private static readonly JsonSerializerOptions s_dump = new() { IncludeFields = true, WriteIndented = false };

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
        };
        var index = JsonSerializer.Deserialize<TeamIndexRecord>(TeamDatabaseTests.ReadShipped(TeamDatabase.kIndexFile)!, AssetJson.Options)!;
        foreach (var file in index.TeamFiles!) data.Add($"{TeamDatabase.kFolder}/{file}.json", typeof(TeamFileRecord));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Shipped_file_reads_as_reflection_reads_it(string file, Type record)
    {
        Assert.Same(GameAssetJsonContext.Default, AssetJson.Options.GetTypeInfo(record).OriginatingResolver);
        string text = TeamDatabaseTests.ReadShipped(file) ?? throw new FileNotFoundException(file);
        object? generated = JsonSerializer.Deserialize(text, record, AssetJson.Options);
        object? reflected = JsonSerializer.Deserialize(text, record, s_reflection);
        Assert.NotNull(generated);
        Assert.Equal(JsonSerializer.Serialize(reflected, record, s_dump), JsonSerializer.Serialize(generated, record, s_dump));
    }

    [Theory]
    [InlineData("""{"teamFiles": ["a.json"], "lists": [{"name": "L", "teamIds": [1, 2]}]}""", null)]
    [InlineData("""{"TeamFiles": [], "Bogus": 1}""", "Bogus")]
    [InlineData("""{"TeamFiles": [], /* a note */ "Lists": []}""", null)]
    [InlineData("""{"TeamFiles": [],}""", "")]
    public void Team_index_keeps_the_strict_rules(string json, string? errorNames)
    {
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
        Assert.Same(GameAssetJsonContext.Default, AssetJson.Options.GetTypeInfo(typeof(KitRecord)).OriginatingResolver);
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<KitRecord>(json, AssetJson.Options));
    }

    [Fact]
    public void Fields_count_as_members()
    {
        var range = JsonSerializer.Deserialize<MinMaxRangeFloat>("""{"minimumValue": 1.5, "MaximumValue": 2}""", AssetJson.Options)!;
        Assert.Equal((1.5f, 2f), (range.MinimumValue, range.MaximumValue));
    }
}
