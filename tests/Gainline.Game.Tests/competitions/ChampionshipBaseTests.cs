/*
 * Tests what competitions share, using a made-up league: how the status maps to rounds, what
 * happens at the end, the fallbacks of the queries, the manager's lifetime and a team's squad.
 * StartedLeague gives most tests a league set up from a fixed seed, which PlayToTheEnd finishes
 * where a final table is needed. Tests that create a ChampionshipManager first open a headless
 * host, as the manager is a component on a game object.
 */
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;

namespace Gainline.Game.Tests.Competitions;

public class ChampionshipBaseTests
{
    /// <summary>
    /// The seed is set before anything is drawn, so each call gives the same league. Team ids start
    /// at 100, which makes the user's team the first club.
    /// </summary>
    private static TestLeagueMode StartedLeague(int teams = 6)
    {
        Rng.InitState(7);
        var mode = (TestLeagueMode)TestLeagueDefinition.MadeUp(teams).CreateChampionship();
        mode.SetDefaults();
        mode.SetUserTeamId(100);
        mode.SetupChampionship();
        return mode;
    }

    /// <summary>
    /// A running status is one more than the round: 3 gives round 2, with rounds 0 and 1 played.
    /// Status 0 has no round played, and -1 is an ended competition with all listed rounds played.
    /// 11 also gives round 0 with its listed rounds played, yet does not count as ended.
    /// </summary>
    [Theory]
    [InlineData(0, 0, new int[0], new[] { 0, 1, 9 })]
    [InlineData(3, 2, new[] { 0, 1 }, new[] { 2, 3 })]
    [InlineData(-1, 0, new[] { 0, 5, 9 }, new int[0])]
    [InlineData(11, 0, new[] { 0, 9 }, new int[0])]
    public void TheStatusGivesTheRoundAndWhichRoundsArePlayed(int status, int round, int[] played, int[] unplayed)
    {
        var mode = StartedLeague();
        mode.Data.Status = status;

        Assert.Equal(round, mode.GetRound());
        Assert.All(played, r => Assert.True(mode.HasRoundBeenPlayed(r), $"round {r}"));
        Assert.All(unplayed, r => Assert.False(mode.HasRoundBeenPlayed(r), $"round {r}"));
        Assert.Equal(status == -1, mode.HasChampionshipEnded());
        Assert.Equal(status == -1, mode.IsNonMatchStage());
    }

    [Fact]
    public void AnEndedCompetitionDoesNotAdvance()
    {
        using var host = new HeadlessHost();
        var manager = new GameObject("Championships").AddComponent<ChampionshipManager>();
        var mode = StartedLeague();
        mode.PlayToTheEnd();
        manager.SetActiveChampionship(mode);
        // ToArray takes the points now. A lazy query would run only in the final comparison and
        // compare the table with itself.
        var before = Enumerable.Range(0, 5).Select(i => mode.League.LeagueTable.GetRow(i)!.TablePoints).ToArray();

        manager.AdvanceTournament();

        Assert.True(mode.HasChampionshipEnded());
        // Nothing was saved either: the mode's store is still empty.
        Assert.Empty(mode.Store());
        Assert.Equal(before, Enumerable.Range(0, 5).Select(i => mode.League.LeagueTable.GetRow(i)!.TablePoints));
    }

    [Fact]
    public void OneManagerIsKeptAcrossScenesAndALaterOneRemovesItself()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("Championships").AddComponent<ChampionshipManager>();
        var second = new GameObject("Championships again").AddComponent<ChampionshipManager>();
        // A frame has to pass for the second manager's removal to take effect.
        host.Step();

        Assert.Same(first, ChampionshipManager.Instance);
        Assert.True(first.IsAlive());
        Assert.False(second.IsAlive());
        Assert.Equal("DontDestroyOnLoad", first.GameObject.Scene.Name);
    }

    [Fact]
    public void TheFinalPositionIsKnownOnlyAtTheEnd()
    {
        var mode = StartedLeague();
        Assert.Equal(-1, mode.GetFinalPosition());

        mode.PlayToTheEnd();
        var top = mode.League.GetRow(0)!;
        // The user is given the winning club after the season, so the test does not depend on
        // which club the seed favours.
        mode.SetUserTeamId(top.TeamId);

        Assert.Equal(0, mode.GetFinalPosition());
        Assert.True(mode.DidWin());
        Assert.Equal(RugbyChampionshipBase.RoundType.ChampionshipWon, mode.GetCurrentRoundType());
    }

    [Fact]
    public void BaseQueriesFallBackWhereTheyHaveNothing()
    {
        var mode = StartedLeague();

        Assert.Equal("Round 1", mode.GetRoundName(0));
        // An index below 0 and one just past the last team both give the random-team id. A valid
        // index 1 gives club 101.
        Assert.Equal(ChampConstants.kTeamIdRandom, mode.GetEligibleTeamId(-1));
        Assert.Equal(ChampConstants.kTeamIdRandom, mode.GetEligibleTeamId(mode.GetNumberOfEligibleTeams()));
        Assert.Equal(101, mode.GetEligibleTeamId(1));
        Assert.Equal("Test League", mode.GetDisplayName());
        Assert.Equal("Club 2", mode.GetTeamName(102));
        Assert.Equal(FixtureResultTeam.kDefaultRank, mode.GetRank(12345));
        Assert.Equal(RugbyConstants.Country.None, mode.GetTeamCountry(12345));
        // No manager, no active competition: the unknown-team term.
        Assert.Equal("TBD", mode.GetTeamName(12345));
    }

    [Fact]
    public void TheGlobalRandomIncludesBothEnds()
    {
        Rng.InitState(3);
        // With equal ends the one value must come back each time, which an exclusive upper end
        // could not give.
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal(2, ChampionshipManager.GetGlobalRandom(2, 2)));
        // 400 draws over four values from a fixed seed: the result is the same on each run, and a
        // 3 among them shows that the upper end is included.
        var seen = Enumerable.Range(0, 400).Select(_ => ChampionshipManager.GetGlobalRandom(0, 3)).ToHashSet();
        Assert.Equal([0, 1, 2, 3], seen.Order());
    }

    [Fact]
    public void ATeamWithoutAnIdHasAnEmptySquadAndOthersAnOrderedLineup()
    {
        var none = new ChampionshipTeam { TeamId = -1 };
        // Makes the lineup differ from an empty one, so that the reset has something to clear.
        none.Lineup[3] = 9;
        none.ResetPlayers();
        Assert.All(none.Lineup, id => Assert.Equal(0, id));
        Assert.All(none.Players, p => Assert.Equal(0, p.PlayerId));

        var team = new ChampionshipTeam();
        team.SetTeamID(42);
        // A team with an id gets players 0 to 29 in order, which is why id 30 is unknown below.
        Assert.Equal(Enumerable.Range(0, 30), team.Lineup);
        Assert.Equal(7, team.PlayerItemById(7)!.Value.PlayerId);
        Assert.Null(team.PlayerItemById(30));

        team.SetNewLineup(Enumerable.Range(100, 17).ToArray());
        // Only the first 17 places are replaced and the last 13 keep ids 17 to 29. So 116 sits at
        // index 16, while 5 has dropped out and gives -1.
        Assert.Equal(Enumerable.Range(100, 17).Concat(Enumerable.Range(17, 13)), team.Lineup);
        Assert.Equal(16, team.LineupPlayerIndexById(116));
        Assert.Equal(-1, team.LineupPlayerIndexById(5));

        // A reset of the statistics keeps the team's identity; a full one puts the random-team id
        // in its place.
        team.ResetTeam(statsOnly: true);
        Assert.Equal(42, team.TeamId);
        team.ResetTeam(statsOnly: false);
        Assert.Equal(ChampConstants.kTeamIdRandom, team.TeamId);
    }
}
