/*
 * Proves that a leaderboard increment counts once even when the game dies before it can act on the
 * service's answer. The test starts this assembly again as a child process, where
 * KilledIncrementer.Run sends the increment and kills itself inside the reply hook. The test then
 * opens a second host on the same data folder, finds the increment still queued in the outbox and
 * pumps until it has gone. The store is read after each phase and must show 5 both times. The
 * folder on disk links the two games, so the child has to be dead before the second host opens it.
 */
using System.Diagnostics;
using Gainline.Engine;
using Gainline.Platform.Native;
using Gainline.Platform.Native.CloudSocial;
using Microsoft.Extensions.DependencyInjection;
using Nimbara;
using Nimbara.Cloud;
using Nimbara.Cloud.Scores;

namespace Gainline.Cloud.Tests;

/// <summary>In a process of its own against a service on a loopback port: adds 5 to a board and is killed once the service has answered.</summary>
internal static class KilledIncrementer
{
    public const string Argument = "--boards-killed-incrementer";

    /// <summary>
    /// Returns only on failure: 10 when set-up fails, 11 when the two start-up rounds take too
    /// long, 12 when no reply ended the process. Success is the kill in the hook, so it has no
    /// return code.
    /// </summary>
    public static int Run(string folder, string address)
    {
        CloudEndpoint.Address = new Uri(address);
        using var host = new HeadlessHost(new EngineOptions { DataPath = folder, Headless = true });
        PluginInterface.RealtimeClock = () => 0;
        if (!PluginInterface.EnsureSetup()) return 10;
        CloudServices.ServiceStart(false);
        // One deadline covers both loops below, so a slow start leaves less time for the
        // increment.
        var until = DateTime.UtcNow.AddSeconds(30);
        void Pump()
        {
            // One frame of the game: the update comes first, then a wait until the background work
            // is idle, then the host's step.
            NativeModule.Current!.CoreUpdate(0.25f);
            NativeModule.Current.Worker.WaitIdle(TimeSpan.FromSeconds(10));
            host.Step();
            Thread.Sleep(10);
        }
        while (NativeModule.Current!.CloudSocial.Rounds < 2)
        {
            if (DateTime.UtcNow > until) return 11;
            Pump();
        }
        // The hook is set only after the start-up rounds, so no earlier reply can end the process
        // before the increment is made.
        CloudBoards.AfterReply = () =>
        {
            Console.Out.WriteLine("answered");
            // Kill runs no clean-up, so the line must be flushed first or the parent may never
            // read it.
            Console.Out.Flush();
            Process.GetCurrentProcess().Kill();
            // Keeps this thread from returning to the reply handling while the kill takes effect.
            Thread.Sleep(Timeout.Infinite);
        };
        ScoresManager.GetSingleLeaderboard("wins").IncrementScore(5, 0);
        while (DateTime.UtcNow < until) Pump();
        return 12;
    }
}

public sealed class BoardKillTests
{
    [Fact]
    public async Task AnIncrementRetriedAfterTheGameWasKilledCountsOnce()
    {
        var root = Directory.CreateTempSubdirectory("gainline-kill-").FullName;
        var content = Directory.CreateDirectory(Path.Combine(root, "content")).FullName;
        File.WriteAllText(Path.Combine(content, BoardCatalogue.kFileName), BoardServiceTests.kBoards);
        var (app, address) = await CloudHost.StartLoopbackAsync(Path.Combine(root, "cloud.db"), new CloudSettings { ContentFolder = content });
        var store = app.Services.GetRequiredService<ICloudStore>();
        var board = new BoardCatalogue(content).Find("wins")!;
        var game = Path.Combine(root, "game");
        try
        {
            using (var child = ChildProcess.Start(KilledIncrementer.Argument, game, address.ToString()))
            {
                // A child that gives up with a return code closes its output without a line, so
                // this yields null and the assertion below shows the child's error stream.
                var said = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(90));
                await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
                Assert.True(said == "answered", $"expected the game to be killed once answered, it said \"{said}\": {await child.StandardError.ReadToEndAsync()}");
            }
            // The service took the increment; the game died before it knew.
            var row = Assert.Single(store.ReadBoard("0000000000000000", board, "").Top);
            Assert.Equal(5, row.Score);

            CloudEndpoint.Address = address;
            // The clock and the endpoint address are static, so the finally block puts them back
            // for the other tests in this process.
            var clock = PluginInterface.RealtimeClock;
            try
            {
                using var host = new HeadlessHost(new EngineOptions { DataPath = game, Headless = true });
                PluginInterface.RealtimeClock = () => 0;
                Assert.True(PluginInterface.EnsureSetup());
                var social = NativeModule.Current!.CloudSocial;
                // Asked before the service is started, so the pending increment can only have come
                // from the data folder.
                Assert.True(social.Boards.OutboxPending);
                CloudServices.ServiceStart(false);
                var until = DateTime.UtcNow.AddSeconds(30);
                while (social.Boards.OutboxPending)
                {
                    Assert.True(DateTime.UtcNow < until, "timed out waiting for the queued increment to go again");
                    NativeModule.Current.CoreUpdate(0.25f);
                    NativeModule.Current.Worker.WaitIdle(TimeSpan.FromSeconds(10));
                    host.Step();
                    Thread.Sleep(10);
                }
                PluginInterface.EnsureDestroy();
            }
            finally
            {
                PluginInterface.RealtimeClock = clock;
                CloudEndpoint.Address = null;
            }
            // The outbox has emptied by now; a second count of the same increment would make this
            // 10.
            Assert.Equal(5, Assert.Single(store.ReadBoard("0000000000000000", board, "").Top).Score);
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
            // Pooled SQLite connections keep the database file open, which can block deleting the
            // folder.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}

/// <summary>This test assembly started as a child process in one of its modes (see Program).</summary>
internal static class ChildProcess
{
    /// <summary>
    /// Prefers the host named by the environment, then the current process if that is dotnet, then
    /// whatever dotnet the path finds. The caller disposes the process and must read its redirected
    /// output.
    /// </summary>
    public static Process Start(params string[] args)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host))
            host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }
}
