/*
 * Covers finding setups in PlayerPositionData and naming new ones. The Data helper builds a list
 * with one single-player setup per identifier, in the order given, so a test can refer to setups
 * by index.
 */
using DerirIvav;

namespace Gainline.Game.Tests.MatchCore;

public class PositionDataTests
{
    private static PlayerPositionData Data(params string[] identifiers)
    {
        var data = new PlayerPositionData();
        foreach (var id in identifiers) data.PlayerSetupsList.Add(new PlayerPositionTeamData(id, 1, ["a"]));
        return data;
    }

    [Fact]
    public void LookupsGiveNoneOutOfRangeAndTheFirstOfTwins()
    {
        var data = Data("KickoffOption_01", "Twin", "Twin");
        Assert.Null(data.FindTeamDataByIndex(-1));
        // Three setups occupy indexes 0 to 2, so 3 is the first index past the end.
        Assert.Null(data.FindTeamDataByIndex(3));
        Assert.Same(data.PlayerSetupsList[1], data.FindTeamDataByIdentifier("Twin"));
        // Identifiers are matched with regard to case.
        Assert.Null(data.FindTeamDataByIdentifier("twin"));
        // With no setups the identifier list is null, not empty.
        Assert.Null(new PlayerPositionData().GetPlayerSetupsIdentifiers());
    }

    [Theory]
    [InlineData(new string[0], "default-1")]
    [InlineData(new[] { "default-2", "KickoffOption_01", "default-7" }, "default-8")]
    [InlineData(new[] { "default-x", "default-3" }, "default-4")]
    public void NewSetupsAreNumberedAfterTheLargestDefault(string[] existing, string expected)
    {
        var data = Data(existing);
        // The number is the largest default suffix plus one, wherever it stands: 2 and 7 give 8,
        // and the gap is not filled. A suffix that is no number, as in default-x, is passed over.
        Assert.Equal(expected, data.CreateNewPlayerSetup(2, ["one", "two"]));
        var created = data.FindTeamDataByIdentifier(expected)!;
        Assert.Equal(["one", "two"], created.PlayerPositions.Select(p => p.PlayerIdentifier));
        Assert.All(created.PlayerPositions, p => Assert.Equal((PlayerPosition.Position.Prop, PlayerPosition.Side.Left), (p.Position, p.Side)));
    }
}
