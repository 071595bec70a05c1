using System.Diagnostics;
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Nimbara;

namespace Gainline.Bench;

/// <summary>
/// A franchise career of simulated seasons on the shipped definition and club pool, every round advanced through the
/// competition manager with its save into the native module stand-in's store (the league, the franchise and the
/// history). Budgets at p99: under 20 ms an advance, under 50 ms the advance that closes a season and sets up the next.
/// </summary>
public static class FranchiseLeagueBench
{
    private const double kAdvanceBudgetMs = 20.0;
    private const double kSetUpBudgetMs = 50.0;

    public static int Run(int seasons)
    {
        string data = UserDataFolder.CreateTemporary();
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataPath = data, Seed = 1 });
            if (!PluginInterface.EnsureSetup())
            {
                Console.WriteLine("franchise: the native module stand-in did not start");
                return 1;
            }
            var database = TeamDatabase.LoadFromAssets();
            var manager = new GameObject("FranchiseTeamManager").AddComponent<FranchiseTeamManager>();
            var championships = new GameObject("Championships").AddComponent<ChampionshipManager>();
            if (!manager.Configure(database, Resources.LoadText, TeamOptionsData.LoadShipped())
                || ChampionshipDefinitions.LoadFromAssets(database).Find("franchise-league") is not FranchiseLeagueDefinition definition)
            {
                Console.WriteLine("franchise: the manager settings or the league definition did not load");
                return 1;
            }
            manager.GetFranchise().Save(null);

            string saveName = definition.SaveFileName;
            definition.SaveFileName = saveName + "_warmup";
            Career(definition, championships, 2, [], []);
            definition.SaveFileName = saveName;
            var advances = new List<double>();
            var setUps = new List<double>();
            int level = Career(definition, championships, seasons, advances, setUps);
            PluginInterface.EnsureDestroy();

            double[] a = advances.Order().ToArray(), s = setUps.Order().ToArray();
            double P99(double[] t) => t[Math.Min(t.Length - 1, (int)(t.Length * 0.99))];
            Console.WriteLine($"franchise: {seasons} seasons to level {level}, {a.Length} advances: median {a[a.Length / 2]:F3} ms, " +
                              $"p99 {P99(a):F3} ms (budget {kAdvanceBudgetMs} ms); {s.Length} season closes with set-up: " +
                              $"median {s[s.Length / 2]:F3} ms, p99 {P99(s):F3} ms (budget {kSetUpBudgetMs} ms)");
            bool ok = P99(a) < kAdvanceBudgetMs && P99(s) < kSetUpBudgetMs;
            if (!ok) Console.WriteLine("franchise: OVER BUDGET");
            return ok ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    // Begins a career and plays it for the seasons; every fixture, the user's included, is simulated. The level reached.
    private static int Career(FranchiseLeagueDefinition definition, ChampionshipManager championships, int seasons, List<double> advances,
        List<double> setUps)
    {
        using var league = (FranchiseLeague)definition.CreateChampionship();
        league.FileExists(null);
        league.SetDefaults();
        league.SetChampMode(true);
        league.SetupChampionship();
        league.MatchPrepare();
        league.Save(null);
        championships.SetActiveChampionship(league);
        while (league.SaveData.SeasonsPlayed < seasons)
        {
            int played = league.SaveData.SeasonsPlayed;
            long start = Stopwatch.GetTimestamp();
            championships.AdvanceTournament();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            (league.SaveData.SeasonsPlayed > played ? setUps : advances).Add(ms);
        }
        championships.SetActiveChampionship(null);
        return league.SaveData.Level;
    }
}
