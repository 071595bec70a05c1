/*
 * Drives a running service with parallel HTTP clients and condenses what they saw into one result.
 * Each client's task opens an account, writes its state in sequence and reads it back at the end.
 * The tasks share three failure counters, changed only through Interlocked, and an array of
 * latency lists with one slot per client. Once all tasks end, the lists are merged and sorted for
 * the percentiles.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Gainline.Cloud;

/// <summary>What a load run saw: every write read back, no 5xx, and the latency of the writes.</summary>
public sealed record CloudLoadResult(int Clients, int Writes, int ServerErrors, int OtherFailures, int Mismatches, double Seconds,
    double WritesPerSecond, double P50Milliseconds, double P99Milliseconds);

/// <summary>
/// Parallel clients, each with its own account, each writing its game state on the version it last saw and reading
/// the last one back. The bench runs it at full size over a real socket; a test runs a small one.
/// </summary>
public static class CloudLoad
{
    public static async Task<CloudLoadResult> RunAsync(Func<HttpClient> newClient, int clients, int writes, int stateBytes = 4096)
    {
        int serverErrors = 0, otherFailures = 0, mismatches = 0;
        var latencies = new List<double>[clients];
        var total = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var mine = latencies[c] = new List<double>(writes);
            using var http = newClient();
            var account = await http.PostAsync("v1/accounts", null);
            // Without an account there is nothing to write, so the client ends with one counted
            // failure and no latencies.
            if (!account.IsSuccessStatusCode)
            {
                Count(account, ref serverErrors, ref otherFailures);
                return;
            }
            var json = await account.Content.ReadFromJsonAsync<JsonElement>();
            var user = json.GetProperty("userId").GetString();
            http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", json.GetProperty("token").GetString());
            var data = new byte[stateBytes];
            long version = 0;
            for (int w = 0; w < writes; w++)
            {
                // Stamps the first four bytes so that each body differs: client 2, write 5 gives
                // 131077.
                BitConverter.TryWriteBytes(data, (c << 16) | w);
                var watch = Stopwatch.StartNew();
                var reply = await http.PutAsync($"v1/users/{user}/state?base={version}&priority={w}", new ByteArrayContent(data));
                // Refused writes are timed too, so the result's write count and rate cover
                // attempts.
                mine.Add(watch.Elapsed.TotalMilliseconds);
                if (!reply.IsSuccessStatusCode)
                {
                    // The version stays as it was, so the next write repeats the old base.
                    Count(reply, ref serverErrors, ref otherFailures);
                    continue;
                }
                version = (await reply.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("version").GetInt64();
            }
            var back = await http.GetAsync($"v1/users/{user}/state");
            // Writes start from version 0 and each should raise it by one, so a single failed
            // write also shows up here.
            if (!back.IsSuccessStatusCode || !(await back.Content.ReadAsByteArrayAsync()).AsSpan().SequenceEqual(data) || version != writes)
                Interlocked.Increment(ref mismatches);
        })));
        total.Stop();
        var all = latencies.Where(l => l != null).SelectMany(l => l).Order().ToArray();
        // Nearest rank on the ascending array: of 10 latencies, P(0.50) takes index 4 and P(0.99)
        // index 9.
        double P(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)Math.Ceiling(q * all.Length) - 1)];
        return new CloudLoadResult(clients, all.Length, serverErrors, otherFailures, mismatches, total.Elapsed.TotalSeconds,
            all.Length / total.Elapsed.TotalSeconds, P(0.50), P(0.99));
    }

    private static void Count(HttpResponseMessage reply, ref int serverErrors, ref int otherFailures)
    {
        if ((int)reply.StatusCode >= 500) Interlocked.Increment(ref serverErrors);
        else Interlocked.Increment(ref otherFailures);
    }
}
