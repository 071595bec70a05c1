/*
 * Times the saving and loading of two finished competitions through ProgressRecordStore. Run
 * starts a headless host on a temporary data folder, sets up the plugin, plays a cup and a league
 * to their end in memory, and passes each record to Measure. Measure repeats save and load pairs,
 * sorts the times and tests the 99th percentile of the saves against the budget. On the normal
 * path the plugin is destroyed first, then the host is disposed, and the folder is deleted last.
 */
using System.Diagnostics;
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.Serialization;
using Nimbara;

namespace Gainline.Bench;

/// <summary>
/// Competition records saved and loaded through the native module stand-in's game-state store: a played 20-team cup
/// (four pools of five, then an eight-team bracket) and a played 16-club two-legged league. Budget: under 10 ms a save
/// at p99; loads are reported beside it.
/// </summary>
public static class SaveBench
{
    /// <summary>
    /// Compared with save times only; load times are printed but cannot fail the check.
    /// </summary>
    private const double kBudgetMs = 10.0;

    /// <summary>
    /// Carries the championship data that the stage constructors ask for. The stages are built
    /// directly here, so CreateChampionship throws if anything reaches it.
    /// </summary>
    private sealed class Definition : RugbyChampionshipData
    {
        public override ChampionshipBase CreateChampionship() => throw new NotSupportedException();
    }

    [SavedRecord("SaveBench+CupProgress")]
    public sealed class CupProgress
    {
        public int Status;
        public ChampionshipTeam[] Teams = [];
        public GroupStage<LeagueTeam>? Pools;
        public SimpleKnockoutStage? Knockout;
    }

    /// <summary>
    /// Within SaveBench the plain name LeagueProgress means this nested type, not the one of the
    /// same name that RecordMemoryBench fills.
    /// </summary>
    [SavedRecord("SaveBench+LeagueProgress")]
    public sealed class LeagueProgress
    {
        public int Status;
        public ChampionshipTeam[] Teams = [];
        public LeagueStage<ClubLeagueTeam>? League;
    }

    private static ChampionshipTeam[] Teams(IEnumerable<int> ids) => ids.Select(id =>
    {
        var team = new ChampionshipTeam();
        team.SetTeamID(id);
        return team;
    }).ToArray();

    /// <summary>
    /// Ids 4 to 23 fill four pools of five. Two qualifiers from each pool make the eight teams that
    /// the quarter-finals need, so these numbers must change together.
    /// </summary>
    private static CupProgress PlayedCup(ChampionshipData definition)
    {
        var ids = Enumerable.Range(4, 20).ToArray();
        var pools = new GroupStage<LeagueTeam>(definition, 4, 5, 1);
        pools.SetNumberOfQualifiers(2, 0);
        pools.SetStartingTeams(ids);
        pools.BuildFixtureList();
        while (!pools.HasEnded()) pools.OnRoundComplete();
        var knockout = new SimpleKnockoutStage(definition, SimpleKnockoutStage.kQuarterFinals);
        // The pools have to be played out first, because their finishing teams become the
        // bracket's starting teams.
        knockout.SetStartingTeams(pools.GetFinishingTeams());
        knockout.Begin();
        while (!knockout.HasEnded()) knockout.OnRoundComplete();
        return new CupProgress { Status = -1, Teams = Teams(ids), Pools = pools, Knockout = knockout };
    }

    private static LeagueProgress PlayedLeague(ChampionshipData definition)
    {
        var ids = Enumerable.Range(200, 16).ToArray();
        var league = new LeagueStage<ClubLeagueTeam>(definition, 16, 2);
        league.SetStartingTeams(ids);
        league.BuildFixtureList();
        while (!league.HasEnded()) league.OnRoundComplete();
        return new LeagueProgress { Status = -1, Teams = Teams(ids), League = league };
    }

    public static int Run(int saves)
    {
        string data = UserDataFolder.CreateTemporary();
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataPath = data, Seed = 1 });
            if (!PluginInterface.EnsureSetup())
            {
                Console.WriteLine("saves: the native module stand-in did not start");
                return 1;
            }
            var definition = new Definition();
            // The single & evaluates both sides, so the league is still measured and reported when
            // the cup is over budget.
            bool ok = Measure("cup", PlayedCup(definition), saves, c => c.Pools?.OnLoaded())
                & Measure("league", PlayedLeague(definition), saves, l => l.League?.OnLoaded());
            PluginInterface.EnsureDestroy();
            if (!ok) Console.WriteLine("saves: OVER BUDGET");
            return ok ? 0 : 1;
        }
        finally
        {
            // A folder that cannot be removed because of an IOException is left behind rather than
            // replacing the check's result or an earlier exception.
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Needs at least one save, since the median and percentile index into the arrays. Returns true
    /// when a record came back from the store and the save p99 is under budget.
    /// </summary>
    private static bool Measure<T>(string name, T record, int saves, Action<T> onLoaded) where T : class
    {
        T? loaded = null;
        using var store = new ProgressRecordStore<T>(() => "bench_" + name, () => record, r => { loaded = r; onLoaded(r); });
        // Called before the loop, with its answer dropped, so that its cost stays out of the
        // timings.
        store.FileExists();
        var saveTimes = new double[saves];
        var loadTimes = new double[saves];
        // The first 20 rounds are warm-up and are not recorded: 300 saves means 320 rounds, and
        // round 20 fills slot 0.
        for (int i = 0; i < saves + 20; i++)
        {
            long start = Stopwatch.GetTimestamp();
            // A refused save or load throws, so a failing store cannot pass as a fast one.
            if (!store.Save()) throw new InvalidOperationException($"saving {name} was refused");
            double saved = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            start = Stopwatch.GetTimestamp();
            if (!store.Load()) throw new InvalidOperationException($"loading {name} failed");
            double read = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (i < 20) continue;
            saveTimes[i - 20] = saved;
            loadTimes[i - 20] = read;
        }
        Array.Sort(saveTimes);
        Array.Sort(loadTimes);
        // Expects a sorted array. With 300 samples it reads index 297, which leaves two slower
        // ones above it.
        double P99(double[] t) => t[Math.Min(t.Length - 1, (int)(t.Length * 0.99))];
        int bytes = SavedRecordItem.Pack(record).Length;
        int graph = SavedRecordCodec.Serialize(record).Length;
        Console.WriteLine($"saves: {name}: {bytes} bytes an item ({graph} of graph), {saves} saves and loads: " +
                          $"save median {saveTimes[saves / 2]:F3} ms, p99 {P99(saveTimes):F3} ms; load median {loadTimes[saves / 2]:F3} ms, " +
                          $"p99 {P99(loadTimes):F3} ms (save budget {kBudgetMs} ms)");
        return loaded != null && P99(saveTimes) < kBudgetMs;
    }
}
