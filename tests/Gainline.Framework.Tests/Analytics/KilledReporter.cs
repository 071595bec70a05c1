/*
 * Proves that queued analytics records survive the sudden death of the process. The test starts a
 * child that runs KilledReporter.Run on a shared data folder, queues three events and kills
 * itself, then sets up the module on that folder and expects the records back.
 */
using System.Diagnostics;
using Gainline.Engine;
using Gainline.Platform.Native;
using Gainline.Platform.Native.Analytics;
using Nimbara;
using Nimbara.Analytics;

namespace Gainline.Framework.Tests.Analytics;

/// <summary>In a process of its own: queues three low-urgency events and is killed before any interval has passed.</summary>
internal static class KilledReporter
{
    public const string Argument = "--analytics-killed-reporter";

    /// <summary>
    /// Returns 10 if set-up fails; the final 1 is only there for the compiler.
    /// </summary>
    public static int Run(string folder)
    {
        using var host = new HeadlessHost(new EngineOptions { DataPath = folder, Headless = true });
        // A clock that stands still keeps the send interval from passing, so the events stay
        // queued.
        PluginInterface.RealtimeClock = () => 0;
        if (!PluginInterface.EnsureSetup()) return 10;
        for (int i = 0; i < 3; i++)
        {
            var e = new CustomEvent("queued");
            e.AddAttribute("n", i);
            e.SendEvent(Tallyhouse.MessageUrgencyLevel.Low);
        }
        Console.Out.WriteLine(NativeModule.Current!.Analytics.QueuedCount);
        // The parent waits for this line, so it must be out before the kill.
        Console.Out.Flush();
        // Killing skips the disposal of the host, so no orderly shutdown can send the queue.
        Process.GetCurrentProcess().Kill();
        // Kill may return before the process is gone; sleeping stops Run from going on to a normal
        // exit.
        Thread.Sleep(Timeout.Infinite);
        return 1;
    }
}

public sealed class AnalyticsKillTests
{
    [Fact]
    public async Task AKilledGameLosesNoQueuedRecord()
    {
        using var host = new FrameworkTestHost();
        using (var process = Native.ModuleStoreTests.StartChild(KilledReporter.Argument, host.DataFolder))
        {
            var queued = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.True(queued == "3", $"expected the child to queue 3 records, it said \"{queued}\": {await process.StandardError.ReadToEndAsync()}");
        }
        // The clock is static, so it is saved here and restored in the finally block.
        var clock = PluginInterface.RealtimeClock;
        PluginInterface.RealtimeClock = () => 0;
        try
        {
            Assert.True(PluginInterface.EnsureSetup());
            var analytics = NativeModule.Current!.Analytics;
            Assert.Equal(3, analytics.QueuedCount);
            Assert.False(File.Exists(analytics.LogPath));
            // Passing a whole default interval makes the recovered records due at once.
            NativeModule.Current.CoreUpdate(AnalyticsStandIn.kDefaultIntervalSeconds);
            var sent = File.ReadAllLines(analytics.LogPath).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("attributes").GetProperty("n").GetInt32());
            Assert.Equal([0, 1, 2], sent);
            Assert.Equal(0, analytics.QueuedCount);
        }
        finally
        {
            PluginInterface.RealtimeClock = clock;
        }
    }
}
