using System.Diagnostics;
using System.Globalization;
using Gainline.Engine;
using Gainline.Engine.Serialization;
using Gainline.Engine.Tests.Serialization;

namespace Gainline.Bench;

/// <summary>
/// Peak memory of reading one large saved-record item (about 30 MB of graph) in each of four shapes: many small
/// records, many value records in arrays, long strings; and a hostile one, an unused member holding five million tiny
/// strings, which are noted by the scan and never built. Each read runs in a process of its own so that its peak is
/// its own. Budget: the working set rises by at most five times the item while it is read.
/// </summary>
public static class RecordMemoryBench
{
    private const double kBudgetRatio = 5.0;
    private const int kTargetBytes = 30 * 1000 * 1000;

    public static readonly string[] Shapes = ["cards", "teams", "texts", "crowded"];

    public static int Run()
    {
        string folder = Directory.CreateTempSubdirectory("gainline-records-").FullName;
        int status = 0;
        try
        {
            foreach (string shape in Shapes)
            {
                string file = Path.Combine(folder, shape + ".item");
                File.WriteAllBytes(file, shape == "crowded" ? Crowded() : SavedRecordCodec.Serialize(Build(shape)));
                GC.Collect();
                status |= Measure(shape, file);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        return status;
    }

    private static int Measure(string shape, string file)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            start.ArgumentList.Add(typeof(RecordMemoryBench).Assembly.Location);
        foreach (string arg in new[] { "record-read", shape, file })
            start.ArgumentList.Add(arg);
        using var child = Process.Start(start)!;
        string output = child.StandardOutput.ReadToEnd();
        string errors = child.StandardError.ReadToEnd();
        child.WaitForExit();
        Console.Write(output);
        if (child.ExitCode != 0)
            Console.Error.Write(errors);
        return child.ExitCode;
    }

    /// <summary>Reads one item in this process and prints what it cost, as one JSON line.</summary>
    public static int ReadOne(string shape, string file)
    {
        byte[] item = File.ReadAllBytes(file);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        long before = process.WorkingSet64, heapBefore = GC.GetTotalMemory(true);
        var wall = Stopwatch.StartNew();
        (object? record, string? error) = shape switch
        {
            "cards" => Read<FranchiseSave>(item),
            "teams" => Read<LeagueProgress>(item),
            "texts" => Read<FreeRewardsProgress>(item),
            "crowded" => Read<SmallRecord>(item),
            _ => (null, $"unknown shape '{shape}'"),
        };
        double seconds = wall.Elapsed.TotalSeconds;
        // What the read record itself holds: no reader can use less than this.
        double recordMiB = (GC.GetTotalMemory(true) - heapBefore) / (1024.0 * 1024.0);
        GC.KeepAlive(record);
        process.Refresh();
        long peak = process.PeakWorkingSet64;
        double itemMiB = item.Length / (1024.0 * 1024.0), riseMiB = (peak - before) / (1024.0 * 1024.0);
        double ratio = riseMiB / itemMiB;
        bool ok = error is null && ratio <= kBudgetRatio;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"shape\":\"{shape}\",\"itemMiB\":{itemMiB:F1},\"peakMiB\":{peak / (1024.0 * 1024.0):F1},\"riseMiB\":{riseMiB:F1},\"riseOverItem\":{ratio:F2},\"recordMiB\":{recordMiB:F1},\"budget\":{kBudgetRatio:F1},\"seconds\":{seconds:F2},\"read\":{(error is null ? "true" : "false")}{(ok ? "" : ",\"over\":true")}}}"));
        if (error is not null)
            Console.Error.WriteLine($"{shape}: {Log.Escaped(error)}");
        return ok ? 0 : 1;
    }

    private static (object?, string?) Read<T>(byte[] item) where T : class
    {
        var result = SavedRecordCodec.Deserialize<T>(item);
        return (result.Record, result.Error);
    }

    private static object Build(string shape) => shape switch
    {
        "cards" => Cards(),
        "teams" => Teams(),
        _ => Texts(),
    };

    // A squad of small records, each with its own name and statistics.
    private static FranchiseSave Cards()
    {
        var save = new FranchiseSave();
        int count = kTargetBytes / 95;
        for (int i = 0; i < count; i++)
        {
            save.Squad.Add(new PlayerCard(i % 3 == 0 ? Card.Rarity.Gold : Card.Rarity.Common)
            {
                OriginalPlayerId = i,
                FirstName = "Sam",
                LastName = "Player " + i.ToString(CultureInfo.InvariantCulture),
                Stats = { Played = i % 40, Tries = i % 7, DistanceCarried = i * 0.5f },
            });
        }
        return save;
    }

    // Teams of thirty value records and thirty numbers each: near the element limit.
    private static LeagueProgress Teams()
    {
        var teams = new ChampionshipTeam[kTargetBytes / 810];
        for (int t = 0; t < teams.Length; t++)
        {
            var team = new ChampionshipTeam { TeamId = t };
            for (int p = 0; p < team.Players.Length; p++)
            {
                team.Players[p] = new ChampionshipPlayer { PlayerId = t * 30 + p, Fatigue = p / 30f, InjuredGamesCount = p % 3 };
                team.Lineup[p] = p;
            }
            teams[t] = team;
        }
        return new LeagueProgress { Teams = teams };
    }

    // A small record whose member "Unused", no longer declared, holds an array of five million empty strings.
    private static byte[] Crowded()
    {
        const int count = 5_000_000;
        var bytes = new List<byte>(count * 6 + 256);
        void Int(int value) => bytes.AddRange(BitConverter.GetBytes(value));
        void Text(string text)
        {
            byte[] utf8 = System.Text.Encoding.UTF8.GetBytes(text);
            bytes.Add((byte)utf8.Length);
            bytes.AddRange(utf8);
        }

        bytes.Add(0);
        Int(1);
        Int(-1);
        Int(1);
        Int(0);
        bytes.Add(12);
        Int(2);
        Text("Gainline.Tests.Records, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null");
        bytes.Add(5);
        Int(1);
        Text("Example+Settings");
        Int(2);
        Text("TestInt");
        Text("Unused");
        bytes.AddRange([0, 5, 8]);
        Int(2);
        Int(7);
        bytes.Add(16);
        Int(3);
        Int(count);
        for (int i = 0; i < count; i++)
        {
            bytes.Add(6);
            Int(4 + i);
            bytes.Add(0);
        }

        bytes.Add(11);
        return bytes.ToArray();
    }

    // A list of long texts, each different.
    private static FreeRewardsProgress Texts()
    {
        var progress = new FreeRewardsProgress();
        int count = kTargetBytes / 1000;
        for (int i = 0; i < count; i++)
            progress.CompletedOfferIds!.Add(i.ToString("D8", CultureInfo.InvariantCulture) + new string((char)('a' + i % 26), 990));
        return progress;
    }
}
