/*
 * Checks that the service loses no acknowledged write under parallel clients, when its process is
 * killed, and when two processes share a database. The first test uses the in-memory server; the
 * others start real processes through ServiceProcess.Start, which returns once the health check
 * answers. Writes name the version they build on, and this is how the tests notice a write that
 * one process made and another did not see.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Gainline.Cloud;
using Microsoft.AspNetCore.TestHost;

namespace Gainline.Cloud.Tests;

/// <summary>Parallel clients, a service killed mid-write, and two service processes on one database.</summary>
public sealed class DurabilityTests
{
    [Fact]
    public async Task ParallelClientsAllReadBackWhatTheyWroteWithNoServerError()
    {
        await using var service = new ServiceFixture();
        var server = service.App.GetTestServer();
        // The load is given a way to make clients rather than one client, and each one made here
        // talks to the in-memory server without a socket.
        var result = await CloudLoad.RunAsync(() =>
        {
            var http = server.CreateClient();
            http.BaseAddress = new Uri("http://localhost/");
            return http;
        }, clients: 8, writes: 10);
        Assert.Equal(0, result.ServerErrors);
        Assert.Equal(0, result.OtherFailures);
        Assert.Equal(0, result.Mismatches);
        // 8 clients with 10 writes each. The zeros above would also hold if nothing had been
        // written, so the total has to be checked too.
        Assert.Equal(80, result.Writes);
    }

    [Fact]
    public async Task AServiceKilledMidWriteKeepsASoundFileAndEveryAcknowledgedWrite()
    {
        using var database = new TestDatabase();
        var db = database.Spec;
        // Last version confirmed to each user. The writers share it and lock it while they run;
        // after WhenAll it is read without a lock.
        var acknowledged = new Dictionary<string, long>();
        using (var process = ServiceProcess.Start(db, out var address))
        {
            // Select is lazy, so it is ToArray that sets all four writers going.
            var writers = Enumerable.Range(0, 4).Select(async _ =>
            {
                using var http = new HttpClient { BaseAddress = address };
                var (user, token) = await ServiceProcess.NewAccount(http);
                http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
                long version = 0;
                try
                {
                    // Ends only when the service stops answering: the kill shows up as a failed or
                    // cancelled request, which the catches below take as the normal end.
                    while (true)
                    {
                        var reply = await http.PutAsync($"v1/users/{user}/state?base={version}", new ByteArrayContent(new byte[64 * 1024]));
                        if (!reply.IsSuccessStatusCode) break;
                        version = (await reply.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("version").GetInt64();
                        // Reached only after the reply has been read, so the map never holds a
                        // version the service did not confirm.
                        lock (acknowledged) acknowledged[user] = version;
                    }
                }
                catch (HttpRequestException) { }
                catch (TaskCanceledException) { }
            }).ToArray();
            await Task.Delay(700);
            process.Kill(entireProcessTree: true);
            // The writers must have stopped before the map is read and the process object
            // disposed.
            await Task.WhenAll(writers);
        }
        // Without this the test would pass if the kill had come before the first reply.
        Assert.NotEmpty(acknowledged);
        var store = database.Open();
        Assert.Equal("ok", store.QuickCheck());
        // The stored version may be higher than the acknowledged one: if write 8 was saved but its
        // reply was cut off, the map says 7 and the store 8.
        foreach (var (user, version) in acknowledged)
            Assert.True(store.GetStateHead(user)!.Version >= version, $"user {user} lost acknowledged version {version}");
    }

    [Fact]
    public async Task TwoServiceProcessesOnOneDatabaseServeOneClientAlike()
    {
        // Declared first and so disposed last, after both processes.
        using var database = new TestDatabase();
        var db = database.Spec;
        using var first = ServiceProcess.Start(db, out var a);
        using var second = ServiceProcess.Start(db, out var b);
        using var httpA = new HttpClient { BaseAddress = a };
        using var httpB = new HttpClient { BaseAddress = b };
        var (user, token) = await ServiceProcess.NewAccount(httpA);
        foreach (var http in new[] { httpA, httpB }) http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        for (int i = 0; i < 10; i++)
        {
            // The two processes take turns, and write i builds on version i, so each must already
            // see what the other has just written.
            var http = i % 2 == 0 ? httpA : httpB;
            var reply = await http.PutAsync($"v1/users/{user}/state?base={i}", new ByteArrayContent([(byte)i]));
            Assert.Equal(System.Net.HttpStatusCode.OK, reply.StatusCode);
        }
        // The tenth write carried the single byte 9, and both processes must return it.
        Assert.Equal([9], await httpA.GetByteArrayAsync($"v1/users/{user}/state"));
        Assert.Equal([9], await httpB.GetByteArrayAsync($"v1/users/{user}/state"));
        // Disposing a Process only lets go of its handle, so the services have to be ended
        // explicitly.
        first.Kill(true);
        second.Kill(true);
    }
}

/// <summary>The service as a process of its own, as `dotnet run --project src/Cloud` starts it.</summary>
public static class ServiceProcess
{
    /// <summary>
    /// Port 0 makes the system pick a free port, and the probe is closed before the service starts
    /// so that the service can bind it. The caller owns the returned process and must kill it.
    /// </summary>
    public static Process Start(string db, out Uri address)
    {
        int port;
        using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }
        // The closing slash lets relative paths such as v1/health resolve against the address.
        address = new Uri($"http://127.0.0.1:{port}/");
        var dll = Path.Combine(AppContext.BaseDirectory, "Gainline.Cloud.dll");
        var process = Process.Start(new ProcessStartInfo("dotnet", [dll, "--urls", address.ToString().TrimEnd('/'), "--db", db])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(1) };
        var until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until)
        {
            try
            {
                if (http.GetAsync("v1/health").GetAwaiter().GetResult().IsSuccessStatusCode) return process;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
            // A process that ended will never answer, so its error output is reported at once
            // instead of after 20 seconds.
            if (process.HasExited) throw new InvalidOperationException("The service process ended: " + process.StandardError.ReadToEnd());
            Thread.Sleep(50);
        }
        // The caller gets no process when this throws, so it has to be ended here.
        process.Kill(true);
        throw new TimeoutException("The service process did not answer its health check.");
    }

    public static async Task<(string User, string Token)> NewAccount(HttpClient http)
    {
        var json = await (await http.PostAsync("v1/accounts", null)).Content.ReadFromJsonAsync<JsonElement>();
        return (json.GetProperty("userId").GetString()!, json.GetProperty("token").GetString()!);
    }
}
