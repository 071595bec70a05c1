/*
 * Checks the pool of sides a headless match may draw from: the shipped database is loaded, the
 * drawable ids are collected, and the test asserts the exclusions and the absence of repeats.
 */
using DerirIvav;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.Simulation;

public class SimulatedDrawTests
{
    [Fact]
    public void TheHeadlessDrawPicksOnlyCompetitionSides()
    {
        var database = TeamDatabase.Load(TeamDatabaseTests.ReadShipped);
        var ids = SimulatedMatchSetup.DrawableTeams(database).Select(t => t.TeamId).ToList();

        // The user's club slot, the career base squad and the two tutorial sides.
        Assert.DoesNotContain(1, ids);
        Assert.DoesNotContain(3515, ids);
        Assert.DoesNotContain(2, ids);
        Assert.DoesNotContain(3, ids);
        Assert.Equal(ids.Distinct().Count(), ids.Count);
        // Each listed team must be drawable; a missing list throws.
        foreach (var list in SimulatedMatchSetup.kCompetitionLists)
            Assert.All(database.GetTeamList(list)!.Teams, team => Assert.Contains(team!.TeamId, ids));
    }
}
