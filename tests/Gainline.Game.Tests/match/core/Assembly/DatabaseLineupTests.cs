/*
 * Builds a match from two teams of the shipped database, once for union and once for league, and
 * checks who starts. The chosen template goes both into the fixture and into the final slot check,
 * so line-up and expectation come from the same source.
 */
using DerirIvav;

namespace Gainline.Game.Tests.MatchAssembly;

public class DatabaseLineupTests
{
    // Squad slots 0..12 are the league starters; 19 and 20 are the flankers only the union side fields.
    [Theory]
    [InlineData(false, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 19, 20 })]
    [InlineData(true, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 })]
    public void TwoDatabaseTeamsStartThePlayersTheTemplatePrefersWithoutMissingSlots(bool league, int[] starters)
    {
        var db = TeamDatabase.LoadFromAssets();
        var construction = league ? db.LeagueConstruction! : db.UnionConstruction!;
        using var fixture = new AssemblyFixture(league, construction);
        TeamData home = db.FindTeamById(9)!, away = db.FindTeamById(4)!;

        var match = fixture.Build(AssemblyFixture.Data(home: home, away: away));

        Assert.DoesNotContain(fixture.Logged, text => text.Contains("does not define a player") || text.Contains("not fully constructed"));
        foreach (var (team, data) in new[] { (match.HomeTeam!, home), (match.AwayTeam!, away) })
        {
            // Turns the starters into roster indices and sorts them, so the order of the active
            // list does not matter. A player missing from the roster would give -1 and fail the
            // comparison.
            var started = team.ActivePlayerList.Select(p => Array.IndexOf(data.Roster!, p.PlayerData)).Order().ToArray();
            Assert.Equal(starters, started);
            foreach (var slot in construction.Positions)
            {
                var player = team.GetActivePlayer(slot.PositionValue, slot.SideValue);
                Assert.NotNull(player);
                Assert.Equal(slot, construction.SlotFor(player!.PlayerData!.PreferredPosition, player.PlayerData.PreferredSide));
            }
        }
    }
}
