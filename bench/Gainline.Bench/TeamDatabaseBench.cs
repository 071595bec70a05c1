using System.Diagnostics;
using DerirIvav;

namespace Gainline.Bench;

/// <summary>
/// Loading the shipped team database as start-up does: every team file read, validated and built, with the player
/// search list. The first load of the process (cold: parsing code compiled on the way) and warm loads after it are
/// reported with what a warm load allocates. Budget: a cold load under 500 ms and a warm one under 200 ms at p95 (the
/// career's 160 clubs are three quarters of the database). The files are read on other cores, so the bytes are the
/// checks' and the building's only.
/// </summary>
public static class TeamDatabaseBench
{
    private const double kColdBudgetMs = 500.0;
    private const double kWarmBudgetMs = 200.0;

    public static int Run(int loads)
    {
        long start = Stopwatch.GetTimestamp();
        var first = TeamDatabase.LoadFromAssets();
        double cold = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (first.Errors.Count > 0)
        {
            Console.WriteLine($"teams: the database loads with {first.Errors.Count} errors, the first: {first.Errors[0]}");
            return 1;
        }
        var times = new double[loads];
        long allocated = 0;
        for (int i = 0; i < loads; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            start = Stopwatch.GetTimestamp();
            var database = TeamDatabase.LoadFromAssets();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            GC.KeepAlive(database);
        }
        Array.Sort(times);
        double median = times[loads / 2], p95 = times[Math.Min(loads - 1, (int)(loads * 0.95))];
        Console.WriteLine($"teams: {first.Teams.Count} teams, {first.PlayerSearchList.Players.Length} players; cold load {cold:F1} ms " +
                          $"(budget {kColdBudgetMs} ms); {loads} warm loads: median {median:F1} ms, p95 {p95:F1} ms " +
                          $"(budget {kWarmBudgetMs} ms), {allocated / loads / 1024} KB allocated on this thread a load");
        bool ok = cold < kColdBudgetMs && p95 < kWarmBudgetMs;
        if (!ok) Console.WriteLine("teams: OVER BUDGET");
        return ok ? 0 : 1;
    }
}
