/*
 * Turns the command line of the benchmark executable into one run and an exit code. Main matches
 * the first argument against its commands; whatever the switch does not take is read as a list of
 * budget-check names and looked up in s_checks. The helpers for single commands parse their own
 * options, return 2 with a message on bad input, and otherwise hand over to a bench class or fuzz
 * run whose outcome decides the exit code. Checks named together run one after another in this
 * same process, so they share its heap and its AppContext switches.
 */
using System.Globalization;
using BenchmarkDotNet.Running;

namespace Gainline.Bench;

public static class Program
{
    /// <summary>
    /// Main also takes record-read, which is not listed here because RecordMemoryBench starts it by
    /// itself in a child process.
    /// </summary>
    const string kUsage =
        "usage: Gainline.Bench frames <scenario> <frames> [--warmup N] [--seed N]   time a headless scenario per frame\n" +
        "       Gainline.Bench rugby <union|league> <seed>                          how a match plays, as one JSON line\n" +
        "       Gainline.Bench alloc-sites <trace> [--warmup N] [--depth N]         where a traced match's late frames allocate\n" +
        "       Gainline.Bench fuzz-records [items] [seed]                          a long fuzz of saved-record reads, as one JSON line\n" +
        "       Gainline.Bench list                                                 list scenarios and budget checks\n" +
        "       Gainline.Bench micro [BenchmarkDotNet options, e.g. --filter '*']   micro-benchmarks\n" +
        "       Gainline.Bench [check ...]                                          budget checks (all when none named)";

    // Budget checks by name; exit code 1 when one is over its budget.
    private static readonly Dictionary<string, Func<int>> s_checks = new()
    {
        ["trees"] = () => TreeTickBench.Run(frames: 20000),
        ["animators"] = () => AnimatorBench.Run(frames: 5000),
        ["physics"] = () => PhysicsStepBench.Run(steps: 5000),
        ["window"] = () => WindowBench.Run(frames: 600),
        ["match-window"] = () => MatchWindowBench.Run(frames: 600),
        ["menu-window"] = MenuWindowBench.Run,
        ["ui"] = () => UiBench.Run(frames: 2000),
        ["controls"] = () => ControlsBench.Run(frames: 5000),
        ["economy"] = () => EconomyBench.Run(reads: 100000),
        ["match-union"] = () => MatchBench.Run(league: false, MatchBench.SeedFromEnvironment()),
        ["match-league"] = () => MatchBench.Run(league: true, MatchBench.SeedFromEnvironment()),
        ["match-user"] = () => UserMatchBench.Run(MatchBench.SeedFromEnvironment()),
        ["season"] = () => SeasonBench.Run(seasons: 2000),
        ["saves"] = () => SaveBench.Run(saves: 300),
        ["modes"] = () => ModesBench.Run(tournaments: 40),
        ["franchise"] = () => FranchiseLeagueBench.Run(seasons: 10),
        ["cloud"] = () => CloudBench.Run(clients: 64, writes: 50),
        ["cloud-scale"] = () => CloudScaleBench.Run(clients: 200, rounds: 12),
        ["teams"] = () => TeamDatabaseBench.Run(loads: 40),
        ["devices"] = () => DeviceDatabaseBench.Run(reads: 200),
        ["portraits"] = () => PortraitBench.Run(frames: 300),
        ["shell"] = () => ShellBench.Run(roundTrips: 10),
        ["record-memory"] = RecordMemoryBench.Run,
    };

    /// <summary>
    /// Returns 0 when the work passed, 1 when a check was over budget or a fuzz run had faults, and
    /// 2 when the command line could not be used.
    /// </summary>
    public static int Main(string[] args)
    {
        // As the game's --simulate does: a headless match reads its assets without generated accessor code.
        if (args.Length > 0 && args.All(a => a is "match-union" or "match-league"))
            AppContext.SetSwitch("System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported", false);
        if (args.Length > 0)
        {
            // A case whose when guard fails falls out of the switch into the check loop. So "rugby
            // union" without a seed is looked up as a check called "rugby", is not found, and ends
            // with the usage text and 2.
            switch (args[0])
            {
                case "list":
                    foreach (var s in ScenarioRegistry.All) Console.WriteLine($"scenario {s.Name,-16} {s.Description}");
                    foreach (var name in s_checks.Keys) Console.WriteLine($"check    {name}");
                    return 0;
                case "micro":
                    // The command word is cut off so that BenchmarkDotNet sees just its own
                    // options.
                    BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args[1..]);
                    return 0;
                case "frames":
                    return Frames(args[1..]);
                case "rugby" when args.Length == 3 && int.TryParse(args[2], out int rugbySeed):
                    // The exact word "league" selects league; other text plays union.
                    return MatchDiagnostics.Run(league: args[1] == "league", rugbySeed);
                case "fuzz-records":
                    return FuzzRecords(args[1..]);
                // One read of the record-memory check, in a process of its own.
                case "record-read" when args.Length == 3:
                    return RecordMemoryBench.ReadOne(args[1], args[2]);
                case "alloc-sites" when args.Length >= 2:
                    return AllocSites(args[1..]);
                case "--help" or "-h":
                    Console.WriteLine(kUsage);
                    return 0;
            }
        }
        var names = args.Length > 0 ? args : s_checks.Keys.ToArray();
        int status = 0;
        foreach (var name in names)
        {
            // Names are looked up as the loop reaches them, not beforehand: "trees nosuch" runs
            // the trees check first and then returns 2.
            if (!s_checks.TryGetValue(name, out var run))
            {
                Console.Error.WriteLine($"unknown command or check '{name}'; checks: {string.Join(", ", s_checks.Keys)}\n{kUsage}");
                return 2;
            }
            // Or-ing the results lets the later checks run after a failure and still keeps it: 0,
            // 1, 0 gives 1.
            status |= run();
        }
        return status;
    }

    // Every hostile item must be refused with a reason or read; a throw or a silent refusal fails the run (exit 1).
    static int FuzzRecords(string[] args)
    {
        int items = 200_000, seed = 1;
        // Both arguments are optional, and the length tests keep the defaults when one is absent.
        // The item count must be a positive run of digits, while the seed may be negative.
        if ((args.Length > 0 && !TryCount(args[0], out items)) || (args.Length > 1 && !int.TryParse(args[1], out seed)))
        {
            Console.Error.WriteLine(kUsage);
            return 2;
        }
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // The seed comes first here, though it is the second argument on the command line.
        var f = Gainline.Engine.Tests.Serialization.RecordFuzz.Run(seed, items);
        // The member names of this anonymous type become the JSON keys, so renaming one changes
        // the output for whoever parses it.
        Console.WriteLine(System.Text.Json.JsonSerializer.Serialize(new
        {
            items = f.Items,
            refused = f.Refused,
            accepted = f.Accepted,
            faults = f.Faults,
            firstFault = f.FirstFault,
            peakWorkingSetMiB = Math.Round(f.PeakWorkingSetBytes / (1024.0 * 1024.0), 1),
            seconds = Math.Round(wall.Elapsed.TotalSeconds, 1),
        }));
        return f.Faults == 0 ? 0 : 1;
    }

    static int Frames(string[] args)
    {
        // The length test comes first so that args[1] exists; frames is then set by TryCount and
        // is at least 1.
        if (args.Length < 2 || !TryCount(args[1], out int frames))
        {
            Console.Error.WriteLine(kUsage);
            return 2;
        }
        var scenario = ScenarioRegistry.Find(args[0]);
        if (scenario == null)
        {
            Console.Error.WriteLine($"unknown scenario '{args[0]}'; known: {string.Join(", ", ScenarioRegistry.All.Select(s => s.Name))}");
            return 2;
        }
        // A short run gets a short warm-up by default: 50 frames warm up for 50, 1000 frames for
        // 120. An explicit --warmup replaces this and may be zero.
        int warmup = Math.Min(frames, 120), seed = 1;
        for (int i = 2; i < args.Length; i++)
        {
            // An option's value is taken with ++i, so the loop steps over it next time; the i + 1
            // test before it stops an option at the end of the line from reading past the array.
            // When an option is repeated, the last value wins.
            bool ok = args[i] switch
            {
                "--warmup" => i + 1 < args.Length && TryCount(args[++i], out warmup, allowZero: true),
                "--seed" => i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed),
                _ => false,
            };
            // i has moved on if a value was taken, so "--seed x" reports 'x', whereas a trailing
            // "--seed" reports '--seed'.
            if (!ok) { Console.Error.WriteLine($"bad option near '{args[i]}'\n{kUsage}"); return 2; }
        }
        return FrameBench.Run(scenario, frames, warmup, seed);
    }

    // Written by bench/alloc-sites.sh.
    static int AllocSites(string[] args)
    {
        // Defaults for when the options are absent. A warm-up of zero is accepted, a depth of zero
        // is not.
        int warmup = 600, depth = 8;
        for (int i = 1; i < args.Length; i++)
        {
            bool ok = args[i] switch
            {
                "--warmup" => i + 1 < args.Length && TryCount(args[++i], out warmup, allowZero: true),
                "--depth" => i + 1 < args.Length && TryCount(args[++i], out depth),
                _ => false,
            };
            if (!ok) { Console.Error.WriteLine($"bad option near '{args[i]}'\n{kUsage}"); return 2; }
        }
        return AllocationSites.Run(args[0], warmup, depth);
    }

    /// <summary>
    /// NumberStyles.None admits digits alone, so "-1", "+5", " 5" and "1,000" are refused, as is a
    /// number too large for an int. Zero passes only with allowZero. After a refusal value is 0, so
    /// callers must return instead of going on with their default.
    /// </summary>
    static bool TryCount(string s, out int value, bool allowZero = false) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value) && (value > 0 || (allowZero && value == 0));
}
