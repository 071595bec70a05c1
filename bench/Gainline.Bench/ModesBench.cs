using System.Diagnostics;
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Nimbara;

namespace Gainline.Bench;

/// <summary>
/// The shipped world cup and English league played through the championship manager, each advance completing a round
/// and saving the mode's record to the native module stand-in's game-state store; the user's fixtures are simulated.
/// Budget: under 50 ms an advance at p99 (a save is most of it; the advance that knocks the user out plays the rest of the cup).
/// </summary>
public static class ModesBench
{
    private const double kBudgetMs = 50.0;

    public static int Run(int tournaments)
    {
        string data = UserDataFolder.CreateTemporary();
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataPath = data, Seed = 1 });
            if (!PluginInterface.EnsureSetup())
            {
                Console.WriteLine("modes: the native module stand-in did not start");
                return 1;
            }
            var definitions = ChampionshipDefinitions.LoadFromAssets(TeamDatabase.LoadFromAssets());
            var manager = new GameObject("Championships").AddComponent<ChampionshipManager>();
            bool ok = true;
            foreach (string file in (string[])["world-cup", "english-league"])
            {
                if (definitions.Find(file) is not { } definition)
                {
                    Console.WriteLine($"modes: no {file} definition");
                    return 1;
                }
                ok &= Measure(file, definition, manager, tournaments);
            }
            PluginInterface.EnsureDestroy();
            if (!ok) Console.WriteLine("modes: OVER BUDGET");
            return ok ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    private static bool Measure(string name, ChampionshipData definition, ChampionshipManager manager, int tournaments)
    {
        var times = new List<double>();
        int warmup = Math.Max(1, tournaments / 10);
        for (int t = 0; t < tournaments + warmup; t++)
        {
            Rng.InitState(t + 1);
            var mode = definition.CreateChampionship();
            // As the runner does: the stored item is read first (which allows saving), then a new game replaces it.
            mode.Load(null);
            mode.SetDefaults();
            mode.SetChampMode(true);
            mode.SetUserTeamId(ChampConstants.kTeamIdRandom);
            mode.SetupChampionship();
            if (!mode.Save(null)) throw new InvalidOperationException($"saving {name} was refused");
            mode.MatchPrepare();
            manager.SetActiveChampionship(mode);
            while (!mode.HasChampionshipEnded())
            {
                long start = Stopwatch.GetTimestamp();
                manager.AdvanceTournament();
                if (t >= warmup) times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            ((IDisposable)mode).Dispose();
            // The advances' saves reached the store: the stored record is the ended one.
            var stored = definition.CreateChampionship();
            bool ended = stored.Load(null) && stored.HasChampionshipEnded();
            ((IDisposable)stored).Dispose();
            if (!ended) throw new InvalidOperationException($"the stored {name} is not the ended one");
        }
        times.Sort();
        double median = times[times.Count / 2], p99 = times[Math.Min(times.Count - 1, (int)(times.Count * 0.99))];
        Console.WriteLine($"modes: {name}: {tournaments} tournaments, {times.Count / tournaments} advances each with a save: " +
                          $"median {median:F3} ms, p99 {p99:F3} ms an advance (budget {kBudgetMs} ms)");
        return p99 < kBudgetMs;
    }
}
