/*
 * Checks the round-robin schedule and the league table built on it. The generator works with
 * zero-based team indexes and turns the order of rounds by a random amount, so exact schedules can
 * be compared only after the Rng has been seeded for a known rotation. The stage tests look
 * instead at properties that hold under any rotation, such as how often each pair meets. The table
 * tests feed results or sort keys in by hand and need no schedule.
 */
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;

namespace Gainline.Game.Tests.Competitions;

public class LeagueStageTests
{
    /// <summary>
    /// Writes each fixture as home index, "v", away index, with " | " between rounds, so that a
    /// whole schedule compares as one string.
    /// </summary>
    private static string Schedule(SimpleFixture[,] grid)
    {
        var rounds = new List<string>();
        for (int r = 0; r < grid.GetLength(0); r++)
        {
            var cells = new List<string>();
            for (int i = 0; i < grid.GetLength(1); i++) cells.Add($"{grid[r, i].HomeTeamIndex}v{grid[r, i].AwayTeamIndex}");
            rounds.Add(string.Join(" ", cells));
        }
        return string.Join(" | ", rounds);
    }

    // The seed whose first draw from 0..rounds-1 gives the wanted rotation.
    private static void SeedForRotation(int rotation, int rounds)
    {
        // The loop has no upper limit, so rotation must lie between 0 and rounds - 1; any other
        // value would never be drawn and the search would not end.
        for (int seed = 0; ; seed++)
        {
            Rng.InitState(seed);
            if (ChampionshipManager.GetGlobalRandom(0, rounds - 1) != rotation) continue;
            // The trial draw has used up the first number. Seeding again makes the generator's own
            // first draw the wanted rotation.
            Rng.InitState(seed);
            return;
        }
    }

    [Fact]
    public void FourTeamsFollowTheCircleScheduleAndItsRotation()
    {
        SeedForRotation(0, 6);
        // Rounds 3 to 5 are the second leg: they repeat rounds 0 to 2 with home and away swapped,
        // so 2v3 comes back as 3v2.
        Assert.Equal("2v3 1v0 | 1v3 0v2 | 0v3 2v1 | 3v2 0v1 | 3v1 2v0 | 3v0 1v2", Schedule(RoundRobin.Generate(4, 6, 2, 2)));

        SeedForRotation(1, 3);
        // Step r lands in round (3 - r) mod 3.
        Assert.Equal("0v3 2v1 | 2v3 1v0 | 1v3 0v2", Schedule(RoundRobin.Generate(4, 3, 2, 1)));

        // No team or one: no fixtures per round, no rounds, nothing generated.
        Assert.Equal((0, 0), (RoundRobin.FixturesPerRound(0), RoundRobin.NumberOfRounds(0, 2)));
        Assert.Empty(RoundRobin.Generate(0, 0, 0, 2));
        Assert.Empty(RoundRobin.Generate(1, 0, 0, 1));
    }

    /// <summary>
    /// A round holds rows / 2 fixtures, rounded down. An even count needs rows - 1 rounds a leg and
    /// an odd one needs rows, as somebody always rests. Five teams thus take 5 rounds but play only
    /// 4 matches each; a lone team gets no rounds at all.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 0, 0)]
    [InlineData(2, 1, 1, 1, 1)]
    [InlineData(5, 1, 2, 5, 4)]
    [InlineData(6, 1, 3, 5, 5)]
    [InlineData(12, 2, 6, 22, 22)]
    [InlineData(16, 2, 8, 30, 30)]
    public void SizesFollowFromRowsAndLegs(int rows, int legs, int perRound, int rounds, int matches)
    {
        Rng.InitState(rows);
        var stage = new LeagueStage<LeagueTeam>(TestLeagueDefinition.MadeUp(0), rows, legs);
        var ids = Enumerable.Range(1, rows).ToArray();
        stage.SetStartingTeams(ids);
        stage.BuildFixtureList();

        Assert.Equal((perRound, rounds, matches), (stage.GetFixturesForRound(0), stage.GetNumberOfRounds(), stage.GetNumberOfMatches()));
        Assert.Equal(matches, stage.LeagueTable.GetNumberOfMatches());
        var pairs = new List<(int, int)>();
        for (int r = 0; r < rounds; r++)
        {
            var inRound = new HashSet<int>();
            for (int i = 0; i < perRound; i++)
            {
                var f = stage.GetFixture(r, i)!;
                // Add returns false for an id already in the set, so this fails as soon as a team
                // appears twice in one round.
                Assert.True(inRound.Add(f.HomeTeamId) && inRound.Add(f.AwayTeamId), $"a team twice in round {r}");
                pairs.Add((f.HomeTeamId, f.AwayTeamId));
            }
        }
        // One leg pairs every two teams once; two legs give every ordered pair once.
        var expected = legs == 2
            ? ids.SelectMany(a => ids.Where(b => b != a).Select(b => (a, b))).Order().ToList()
            : ids.SelectMany(a => ids.Where(b => b > a).Select(b => (a, b))).Order().ToList();
        // In a single leg either team may be at home, so each pair is put smaller id first before
        // comparing. Two legs keep the order, because home and away must both occur.
        var seen = legs == 2 ? pairs.Order().ToList() : pairs.Select(p => (Math.Min(p.Item1, p.Item2), Math.Max(p.Item1, p.Item2))).Order().ToList();
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void WithAnOddCountEachTeamSitsOutOneRound()
    {
        Rng.InitState(2);
        var five = new LeagueStage<LeagueTeam>(TestLeagueDefinition.MadeUp(0), 5, 1);
        five.SetStartingTeams([1, 2, 3, 4, 5]);
        five.BuildFixtureList();
        foreach (int team in (int[])[1, 2, 3, 4, 5])
            Assert.Single(Enumerable.Range(0, 5), r => !five.IsTeamInRound(team, r));

        var six = new LeagueStage<LeagueTeam>(TestLeagueDefinition.MadeUp(0), 6, 1);
        six.SetStartingTeams([1, 2, 3, 4, 5, 6]);
        six.BuildFixtureList();
        Assert.All(Enumerable.Range(0, 5), r => Assert.True(six.IsTeamInRound(1, r)));
    }

    [Fact]
    public void AHomeWinFillsBothRowsAndAnUnplayedFixtureNone()
    {
        var fixture = FixtureTests.Generic();
        var home = new LeagueTeam { TeamId = 1 };
        var away = new LeagueTeam { TeamId = 2 };
        // The fixture hasn't been played yet, so applying it must leave the row untouched; the
        // same row is used again below.
        home.ApplyFixtureResult(fixture);
        Assert.Equal(0, home.Played);

        fixture.HomeTeam.Score = 24;
        fixture.AwayTeam.Score = 10;
        fixture.SetPlayed(true);
        home.ApplyFixtureResult(fixture);
        away.ApplyFixtureResult(fixture);

        // A win brings 3 points, and the difference is 24 - 10 = 14, mirrored as -14 in the
        // loser's row.
        Assert.Equal((1, 1, 24, 10, 14, 3), (home.Played, home.Wins, home.For, home.Against, home.Difference, home.TablePoints));
        Assert.Equal((1, 1, -14, 0), (away.Played, away.Loss, away.Difference, away.TablePoints));
    }

    [Fact]
    public void TheTableSortsByPointsDifferenceAndTieBreakThenReverseListOrder()
    {
        var table = new League<LeagueTeam>(5, 1);
        table.SetTeams([1, 2, 3, 4, 5]);
        (int points, int difference, int tieBreak)[] keys = [(3, 0, 0), (6, 1, 0), (6, 5, 0), (6, 5, 2), (3, 0, 0)];
        for (int i = 0; i < keys.Length; i++)
            (table.TeamList[i].TablePoints, table.TeamList[i].Difference, table.TeamList[i].TieBreak) = keys[i];

        table.Sort();

        Assert.Equal([4, 3, 2, 5, 1], Enumerable.Range(0, 5).Select(p => table.GetRow(p)!.TeamId));
        // Position counts from 0 and DisplayPosition from 1, so the last of five teams shows 5.
        Assert.Equal(0, table.FindTeamById(4)!.Position);
        Assert.Equal(5, table.FindTeamById(1)!.DisplayPosition);
        Assert.Null(table.GetRow(5));

        // A reset keeps the rows but sets their team ids to 0, so the former teams can't be found
        // any more.
        table.Reset();
        Assert.Null(table.FindTeamById(4));
        Assert.Equal(0, table.GetRow(0)!.TeamId);
    }
}
