/*
 * Times whole league seasons played in memory, with no saving. Run loads the clubs and their
 * ranks, plays 200 seasons unrecorded as warm-up, then times each further one and splits its
 * allocations into building the stage and playing the rounds. PlaySeason does the work for both
 * loops and reports the allocation count between those two parts.
 */
using System.Diagnostics;
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;

namespace Gainline.Bench;

/// <summary>
/// A club season without saves: the sixteen clubs of the Australian league over two legs (30 rounds, 240 simulated
/// fixtures), each round prepared with the clubs' ranks and completed into the club table. Budget: under 2 ms a season
/// on one core.
/// </summary>
public static class SeasonBench
{
    private const double kBudgetMs = 2.0;
    private const int kClubs = 16;

    /// <summary>
    /// Holds the list of eligible teams for the stage; PlaySeason builds the stage itself, so
    /// CreateChampionship is not needed and throws.
    /// </summary>
    private sealed class Definition : RugbyChampionshipData
    {
        public override ChampionshipBase CreateChampionship() => throw new NotSupportedException();
    }

    public static int Run(int seasons)
    {
        var database = TeamDatabase.LoadFromAssets();
        var definition = new Definition { EligibleTeams = database.GetTeamList("AustralianLeague") };
        var clubs = Enumerable.Range(0, definition.GetNumberOfEligibleTeams()).Select(definition.GetEligibleTeamId).ToArray();
        // The figures depend on this count: 16 clubs over two legs give 2 x 15 = 30 rounds of 8
        // fixtures, and the report divides by 30.
        if (clubs.Length != kClubs)
        {
            Console.WriteLine($"season: the Australian league lists {clubs.Length} clubs, not {kClubs}");
            return 1;
        }
        // A club that the database cannot find gets the default rank, so each club has an entry
        // and the lookups in PlaySeason succeed.
        var ranks = clubs.ToDictionary(id => id, id => database.FindTeamById(id)?.Rank ?? FixtureResultTeam.kDefaultRank);
        Rng.InitState(1);

        for (int i = 0; i < 200; i++) PlaySeason(definition, clubs, ranks, out _);
        var times = new double[seasons];
        long built = 0, rounds = 0, fixtures = 0;
        for (int i = 0; i < seasons; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            var stage = PlaySeason(definition, clubs, ranks, out long afterBuild);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            long after = GC.GetAllocatedBytesForCurrentThread();
            built += afterBuild - before;
            rounds += after - afterBuild;
            // Takes round 0 as the size of every round: 30 x 8 = 240 fixtures.
            fixtures += stage.GetNumberOfRounds() * stage.GetFixturesForRound(0);
        }
        Array.Sort(times);
        // With 2000 sorted seasons the p99 is at index 1980. At least one season is needed.
        double median = times[seasons / 2], p99 = times[Math.Min(seasons - 1, (int)(seasons * 0.99))];
        Console.WriteLine($"season: {kClubs} clubs, two legs, {fixtures / seasons} fixtures, {seasons} seasons: " +
                          $"median {median:F3} ms, p99 {p99:F3} ms a season (budget {kBudgetMs} ms); " +
                          $"{(double)built / seasons:F0} bytes to build the stage, {(double)rounds / seasons / 30:F1} bytes a round");
        bool ok = p99 < kBudgetMs;
        if (!ok) Console.WriteLine("season: OVER BUDGET");
        return ok ? 0 : 1;
    }

    private static LeagueStage<ClubLeagueTeam> PlaySeason(ChampionshipData definition, int[] clubs, Dictionary<int, int> ranks, out long afterBuild)
    {
        var stage = new LeagueStage<ClubLeagueTeam>(definition, clubs.Length, 2);
        stage.SetStartingTeams(clubs);
        stage.BuildFixtureList();
        // Read before the first round, so the caller can tell the stage's own allocations from
        // those of play.
        afterBuild = GC.GetAllocatedBytesForCurrentThread();
        while (!stage.HasEnded())
        {
            int round = stage.GetCurrentRound();
            for (int i = 0; i < stage.GetFixturesForRound(round); i++)
            {
                var fixture = stage.GetFixture(round, i)!;
                fixture.Round = round;
                // The ranks are set on both teams before OnRoundComplete is called for the round.
                fixture.HomeTeam.Rank = ranks[fixture.HomeTeamId];
                fixture.AwayTeam.Rank = ranks[fixture.AwayTeamId];
            }
            stage.OnRoundComplete();
        }
        return stage;
    }
}
