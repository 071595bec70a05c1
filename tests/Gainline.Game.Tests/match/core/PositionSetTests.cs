/*
 * Loads the shipped position sets and checks them against the team templates they are meant for.
 * The team database is read once and shared by the tests, which take the union or league
 * construction from it. PositionSetLoader reports problems through the caller's error list, so
 * each test inspects both that list and the returned data.
 */
using DerirIvav;

namespace Gainline.Game.Tests.MatchCore;

public class PositionSetTests
{
    /// <summary>
    /// Loaded once for the class, because the tests only read the constructions from it.
    /// </summary>
    private static readonly TeamDatabase s_database = TeamDatabase.Load(TeamDatabaseTests.ReadShipped);

    public static TheoryData<string, bool> Files => new() { { PositionSetLoader.kUnionFile, true }, { PositionSetLoader.kLeagueFile, false } };

    [Theory]
    [MemberData(nameof(Files))]
    public void ShippedSetsLoadWithEveryNamedSetupForTheirTemplate(string file, bool union)
    {
        var construction = union ? s_database.UnionConstruction! : s_database.LeagueConstruction!;
        var errors = new List<string>();
        var data = PositionSetLoader.Load(TeamDatabaseTests.ReadShipped, file, construction, errors);
        Assert.Empty(errors);
        foreach (var name in new[] { "KickoffOption_01", "ReceiveKickoff_01", "NewzealandHaka", "GenericWatchingHaka" })
        {
            var setup = data!.FindTeamDataByIdentifier(name);
            Assert.NotNull(setup);
            // A setup must hold exactly as many players as its template has positions.
            Assert.Equal(construction.Positions.Length, setup!.PlayerPositions.Count);
        }
        // The receiving side stands at least ten metres back in its own half.
        Assert.All(data!.FindTeamDataByIdentifier("ReceiveKickoff_01")!.PlayerPositions, p => Assert.True(p.PlayerPosition.Z <= -10f));
    }

    [Fact]
    public void ASetupNamingASlotTheTemplateLacksIsRefused()
    {
        string union = TeamDatabaseTests.ReadShipped(PositionSetLoader.kUnionFile)!;
        var errors = new List<string>();
        // The reader ignores the path it is asked for and returns the union text, so the loader
        // checks union slots against the league template. The error still carries the league file
        // name, since that is the name passed in.
        var data = PositionSetLoader.Load(_ => union, PositionSetLoader.kLeagueFile, s_database.LeagueConstruction, errors);
        // One slot the template lacks rejects the whole set, not just the setup that names it.
        Assert.Null(data);
        Assert.Contains(errors, e => e.StartsWith("positions/league.json: setup \"KickoffOption_01\", player \"Lock/Left\"")
                                     && e.Contains("does not field"));
    }
}
