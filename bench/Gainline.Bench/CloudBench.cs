using Gainline.Cloud;

namespace Gainline.Bench;

/// <summary>
/// The cloud service over a real loopback socket and a SQLite file: 64 parallel clients, 50 state writes each, all
/// read back. Fails on any 5xx, refused write or lost write; reports the rate and the p99 of a write.
/// </summary>
public static class CloudBench
{
    public static int Run(int clients, int writes)
    {
        var folder = Directory.CreateTempSubdirectory("gainline-cloud-bench-").FullName;
        try
        {
            var (app, address) = CloudHost.StartLoopbackAsync(Path.Combine(folder, "cloud.db"),
                new CloudSettings { RequestsPerMinute = writes * 4, AccountsPerMinutePerAddress = clients * 2 }).GetAwaiter().GetResult();
            try
            {
                var result = CloudLoad.RunAsync(() => new HttpClient { BaseAddress = address }, clients, writes).GetAwaiter().GetResult();
                Console.WriteLine($"cloud: {result.Clients} clients x {writes} writes: {result.Writes} writes in {result.Seconds:F2} s, " +
                                  $"{result.WritesPerSecond:F0} writes/s, p50 {result.P50Milliseconds:F1} ms, p99 {result.P99Milliseconds:F1} ms; " +
                                  $"5xx {result.ServerErrors}, refused {result.OtherFailures}, not read back {result.Mismatches}");
                bool ok = result.ServerErrors == 0 && result.OtherFailures == 0 && result.Mismatches == 0 && result.Writes == clients * writes;
                if (!ok) Console.WriteLine("cloud: FAILED");
                return ok ? 0 : 1;
            }
            finally
            {
                app.StopAsync().GetAwaiter().GetResult();
                app.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
