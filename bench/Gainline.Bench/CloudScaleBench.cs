/*
 * Puts the same player load on the cloud service in three runs, one after another: SQLite,
 * PostgreSQL, and PostgreSQL with faults. Run writes a competitions file holding one fast league,
 * and both the service processes and the later check use it. RunSqlite and RunPostgres start their
 * service, drive CloudPlayerLoad against it over HTTP, wait one league period, then have Verify
 * compare the run with the store, opened directly rather than through the service. They return
 * null when the service does not start. Request failures are reported, but the exit code depends
 * on start-up and on the lists of lost items.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Gainline.Cloud;

namespace Gainline.Bench;

/// <summary>
/// The cloud service under players' load, side by side: one process on a SQLite file, then three processes on
/// PostgreSQL behind HAProxy's round-robin (tools/cloud-cluster.sh), where mid-run one service process is killed and
/// PostgreSQL restarted (and once more without those faults). League periods are a few seconds long, so several end during the run with every process
/// racing to close them. Fails when anything acknowledged is lost, a league closes twice or a reward is doubled.
/// </summary>
public static class CloudScaleBench
{
    private const string kCompetition = "bench-league";
    /// <summary>
    /// Also the time the runs wait before Verify, so a longer period lengthens the benchmark as
    /// well.
    /// </summary>
    private const int kPeriodSeconds = 6;

    public static int Run(int clients, int rounds)
    {
        var root = RepositoryRoot();
        var folder = Directory.CreateTempSubdirectory("gainline-cloud-scale-").FullName;
        try
        {
            var competitions = Path.Combine(folder, "competitions.json");
            var shipped = JsonNode.Parse(File.ReadAllText(Path.Combine(root, "assets", "online", "competitions.json")))!;
            // Cloned because a JSON node can have just one parent: adding the attached node to the
            // new array would throw.
            var league = shipped["competitions"]![0]!.DeepClone();
            league["id"] = kCompetition;
            league["periodSeconds"] = kPeriodSeconds;
            File.WriteAllText(competitions, new JsonObject { ["competitions"] = new JsonArray(league) }.ToJsonString());
            var settings = new CloudSettings { Competitions = CompetitionCatalogue.Load(competitions) };

            Console.WriteLine($"cloud-scale: {clients} clients x {rounds} rounds (sign-in, then save, squad, announce, opponents, result, standings), " +
                              $"{Environment.ProcessorCount} cores, league periods of {kPeriodSeconds} s");
            var sqlite = RunSqlite(root, folder, competitions, settings, clients, rounds);
            var postgres = RunPostgres(root, competitions, settings, clients, rounds, faults: false);
            var faulted = RunPostgres(root, competitions, settings, clients, rounds, faults: true);
            // Tested after the three runs, so a store that does not start still lets the others
            // print their messages, but no table follows.
            if (sqlite == null || postgres == null || faulted == null) return 1;
            // The number in the middle is the process count shown in the table; it does not
            // configure the run.
            var runs = new[] { ("SQLite", 1, sqlite.Value), ("PostgreSQL", 3, postgres.Value), ("PG, faults", 3, faulted.Value) };

            Console.WriteLine($"{"store",-12} {"processes",9} {"requests",9} {"req/s",7} {"p50 ms",7} {"p99 ms",7} {"retried",8} {"lost",5}");
            foreach (var (name, processes, r) in runs)
                Console.WriteLine($"{name,-12} {processes,9} {r.Run.Requests,9} {r.Run.RequestsPerSecond,7:F0} {r.Run.P50Milliseconds,7:F1} " +
                                  $"{r.Run.P99Milliseconds,7:F1} {r.Run.FailureCount,8} {r.Lost.Count,5}");
            foreach (var (name, _, r) in runs)
            {
                var kinds = string.Join(", ", r.Run.Failures.OrderByDescending(f => f.Value).Select(f => $"{f.Key}: {f.Value}"));
                Console.WriteLine($"  {name} failures retried, by kind: {(kinds.Length == 0 ? "none" : kinds)}");
                foreach (var line in r.Lost.Take(10)) Console.WriteLine($"  {name} LOST: {line}");
            }
            // Retried failures do not count against the run, since killing a process is expected
            // to cause some. One lost item in any run fails the whole.
            bool ok = runs.All(r => r.Item3.Lost.Count == 0);
            if (!ok) Console.WriteLine("cloud-scale: FAILED");
            return ok ? 0 : 1;
        }
        finally
        {
            // Pooled connections can hold the database file open after use, so they are closed
            // before the folder is deleted. A folder that still cannot be deleted does not change
            // the result.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static (PlayerLoadResult Run, List<string> Lost)? RunSqlite(string root, string folder, string competitions, CloudSettings settings,
        int clients, int rounds)
    {
        var db = Path.Combine(folder, "cloud.db");
        int port = FreePort();
        using var service = Process.Start(new ProcessStartInfo("dotnet",
            [Dll(root), "--urls", $"http://127.0.0.1:{port}", "--db", db, "--competitions", competitions, "--accounts-per-minute", "100000"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        try
        {
            var address = new Uri($"http://127.0.0.1:{port}/");
            if (!WaitForHealth(address))
            {
                Console.WriteLine("cloud-scale: FAILED: the SQLite service did not start: " + service.StandardError.ReadToEnd());
                return null;
            }
            var run = CloudPlayerLoad.RunAsync(() => new HttpClient { BaseAddress = address }, clients, rounds, kCompetition).GetAwaiter().GetResult();
            // The service is gone before Verify opens the file, so what is checked is what had
            // reached the database without an orderly shutdown.
            service.Kill(true);
            service.WaitForExit();
            // One whole period passes after the last request, so the league period that request
            // fell in has ended when Verify looks.
            Thread.Sleep(TimeSpan.FromSeconds(kPeriodSeconds));
            return (run, CloudPlayerLoad.Verify(run, new SqliteCloudStore(db, settings.BusyTimeout), settings));
        }
        finally
        {
            // Covers the early return and exceptions; after a normal run the process has already
            // exited.
            if (!service.HasExited) service.Kill(true);
        }
    }

    private static (PlayerLoadResult Run, List<string> Lost)? RunPostgres(string root, string competitions, CloudSettings settings,
        int clients, int rounds, bool faults)
    {
        // Not under the run's private folder: the server runs as another user, who must reach its data.
        var cluster = Path.Combine(Path.GetTempPath(), "gainline-cluster-" + Guid.NewGuid().ToString("N")[..12]);
        var script = Path.Combine(root, "tools", "cloud-cluster.sh");
        var (status, output) = Shell(script, "start", cluster, "--competitions", competitions);
        if (status != 0)
        {
            Console.WriteLine("cloud-scale: FAILED: the cluster did not start: " + output);
            return null;
        }
        try
        {
            // The start command must print the address and nothing else on standard output, as the
            // whole trimmed text becomes the URI.
            var address = new Uri(output.Trim());
            // Runs beside the load, with its clock starting as the load does. Without faults a
            // completed task stands in, so the wait further down serves both cases.
            var faulting = !faults ? Task.CompletedTask : Task.Run(async () =>
            {
                // At 3 s one service process is killed by its id; at 6 s PostgreSQL is restarted.
                await Task.Delay(TimeSpan.FromSeconds(3));
                Process.GetProcessById(int.Parse(File.ReadAllText(Path.Combine(cluster, "service-2.pid")).Trim())).Kill(true);
                Console.WriteLine("  PostgreSQL run: service process 2 killed at 3 s");
                await Task.Delay(TimeSpan.FromSeconds(3));
                // The time shown is that of the whole restart script, since Shell returns when the
                // script has exited. A failed restart is printed and leaves the verdict to Verify.
                var watch = Stopwatch.StartNew();
                var (restarted, why) = Shell(Path.Combine(root, "tools", "postgres-scratch.sh"), "restart", Path.Combine(cluster, "pg"));
                Console.WriteLine(restarted == 0
                    ? $"  PostgreSQL run: PostgreSQL restarted at 6 s, down {watch.Elapsed.TotalSeconds:F1} s"
                    : "  PostgreSQL run: the restart FAILED: " + why);
            });
            var run = CloudPlayerLoad.RunAsync(() => new HttpClient { BaseAddress = address }, clients, rounds, kCompetition).GetAwaiter().GetResult();
            // A short load can finish before the restart at 6 s. Waiting here keeps the check from
            // meeting a database that is going down, and brings up any exception from the task.
            faulting.GetAwaiter().GetResult();
            Thread.Sleep(TimeSpan.FromSeconds(kPeriodSeconds));
            var password = File.ReadAllText(Path.Combine(cluster, "password")).Trim();
            // Goes straight to PostgreSQL, not to the address the clients used. The script
            // inherits the same environment variable, and its default port has to agree with this
            // one.
            int port = int.Parse(Environment.GetEnvironmentVariable("CLUSTER_PORT_BASE") ?? "56400");
            using var store = new PostgresCloudStore($"Host=127.0.0.1;Port={port};Username=gainline;Database=gainline", password, settings.BusyTimeout);
            return (run, CloudPlayerLoad.Verify(run, store, settings));
        }
        finally
        {
            // Copies the logs before the cluster is stopped. The variable names a folder that must
            // already exist; unset or empty means no copy.
            if (Environment.GetEnvironmentVariable("CLOUD_SCALE_KEEP_LOGS") is { Length: > 0 } keep)
                foreach (var log in Directory.GetFiles(cluster, "service-*.log")) File.Copy(log, Path.Combine(keep, Path.GetFileName(log)), true);
            Shell(script, "stop", cluster);
        }
    }

    /// <summary>
    /// The benchmark does not build the service: a Release build must be there already, and a new
    /// target framework means changing this path.
    /// </summary>
    private static string Dll(string root) => Path.Combine(root, "src", "Cloud", "bin", "Release", "net10.0", "Gainline.Cloud.dll");

    /// <summary>
    /// Climbs from the benchmark's own binaries to the nearest folder holding the cluster script,
    /// so the working directory does not matter. Throws when it passes the drive's root.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "tools", "cloud-cluster.sh"))) return dir.FullName;
        throw new DirectoryNotFoundException("tools/cloud-cluster.sh");
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose. Disposing the listener on return frees the port for the
        // service to bind.
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        return ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>
    /// Polls for up to 30 seconds with 100 ms pauses. A refused connection or a request over its 1
    /// s timeout means not ready yet; other exceptions go to the caller.
    /// </summary>
    private static bool WaitForHealth(Uri address)
    {
        using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(1) };
        for (var until = DateTime.UtcNow.AddSeconds(30); DateTime.UtcNow < until; Thread.Sleep(100))
        {
            try
            {
                if (http.GetAsync("v1/health").GetAwaiter().GetResult().IsSuccessStatusCode) return true;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
        }
        return false;
    }

    private static (int Status, string Output) Shell(string script, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo("bash", [script, .. args]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        // Both streams are read while the script runs, because a child that fills an unread pipe
        // stops and WaitForExit would then not return. The reads end when the streams close, so a
        // background process that keeps them open holds up the result.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        // Success gives standard output alone, which the caller may parse; failure puts the error
        // text first for the message.
        return (p.ExitCode, p.ExitCode == 0 ? stdout.Result : stderr.Result + stdout.Result);
    }
}
