/*
 * Tests how ClientSideMetricsController counts play and adverts, stores the figures on the device
 * and in the cloud, and picks a copy when it starts. The constructor swaps its clock and day
 * counters for fields of the test, so assigning a field moves time on. Start destroys the running
 * controller and creates a new one that loads what was stored, which makes it stand for a restart
 * of the game. Other tests set the figures directly and step the host for one frame to trigger the
 * periodic save or the change of day.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Serialization;

namespace Gainline.Game.Tests.Online;

/// <summary>The usage figures that pace adverts: the two copies, the periodic saves, the days and the 24-hour window.</summary>
public sealed class ClientSideMetricsTests : IDisposable
{
    private readonly CloudStoreHost _store = new();
    private double _now = 100_000;
    private int _day = 0, _retained = 1;

    public ClientSideMetricsTests()
    {
        // The delegates read the fields at each call, so a test can change the day after the
        // controller has started.
        ClientSideMetricsController.Clock = () => _now;
        ClientSideMetricsController.DaysSinceInstall = () => _day;
        ClientSideMetricsController.TotalRetainedDays = () => _retained;
    }

    public void Dispose()
    {
        // The delegates are static and would otherwise keep this test's fields in use by later
        // tests.
        ClientSideMetricsController.Clock = () => Nimbara.Device.Timing.SecondsSince2001Epoch;
        ClientSideMetricsController.DaysSinceInstall = () => Nimbara.Cloud.CloudServices.DaysSinceInstall;
        ClientSideMetricsController.TotalRetainedDays = () => Nimbara.Cloud.CloudServices.TotalRetainedDays;
        _store.Dispose();
    }

    private static ClientSideMetricsController Start()
    {
        // The old controller goes first, at once and not at the end of the frame, so two never
        // live side by side.
        if (ClientSideMetricsController.Instance is { } old) EngineObject.DestroyImmediate(old.GameObject);
        return new GameObject("Metrics").AddComponent<ClientSideMetricsController>();
    }

    private static ClientSideMetricsData? Cloud() =>
        CloudStoreHost.Stored(ClientSideMetricsController.kPersistentFileName) is { } bytes ? SavedRecordItem.Unpack<ClientSideMetricsData>(bytes).Record : null;

    [Fact]
    public void Figures_round_trip_through_the_file_and_the_cloud_with_backing_field_names()
    {
        var metrics = Start();
        metrics.CoreLoopPlayed();
        metrics.RewardedAdWatched();
        metrics.InterstitialAdWatched();
        var bytes = File.ReadAllBytes(ClientSideMetricsController.LocalSavePath);
        // The stored field names are part of the save format: renaming the property would leave
        // existing saves unreadable for that figure.
        Assert.Contains("<GameUsageTime>k__BackingField"u8.ToArray(), Split(bytes));
        Assert.Equal(bytes, CloudStoreHost.Stored(ClientSideMetricsController.kPersistentFileName));

        _store.Restart();
        metrics = Start();
        Assert.Equal((1, 1, 1), (metrics.CoreLoopsTotal(), metrics.RewardedAdWatchesInTotal, metrics.InterstitialAdWatchesInTotal));
        Assert.Equal(1, metrics.RewardedAdWatchesInLast24Hours);
        Assert.Equal(["Day", "CoreLoop", "Rew", "Int"], metrics.Data!.AdWatchEvents.Select(e => e.EventName));
    }

    /// <summary>
    /// Yields the name once for each place it occurs and nothing if it is absent, or if the data is
    /// shorter than the name.
    /// </summary>
    private static IEnumerable<byte[]> Split(byte[] bytes)
    {
        var needle = "<GameUsageTime>k__BackingField"u8.ToArray();
        for (int i = 0; i + needle.Length <= bytes.Length; i++)
            if (bytes.AsSpan(i, needle.Length).SequenceEqual(needle)) yield return needle;
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("foreign")]
    public void An_unreadable_device_file_is_a_warning_and_the_cloud_copy_serves(string damage)
    {
        var metrics = Start();
        metrics.CoreLoopPlayed();
        metrics.CoreLoopPlayed();
        var path = ClientSideMetricsController.LocalSavePath;
        var bytes = File.ReadAllBytes(path);
        // The foreign file is a well-formed record of another type, so the type has to be checked
        // as well as the format.
        File.WriteAllBytes(path, damage == "truncated" ? bytes[..(bytes.Length / 2)] : SavedRecordItem.Pack(new UserStats()));

        metrics = Start();
        Assert.Equal(2, metrics.CoreLoopsTotal());
        Assert.Contains(_store.Texts(LogLevel.Warning), t => t.StartsWith("Failed to deserialize ClientSideMetricsData", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1000, 1000, "cloud")]
    [InlineData(999, 1000, "file")]
    public void The_newer_copy_wins_and_a_tie_goes_to_the_cloud(long cloudSave, long fileSave, string winner)
    {
        var metrics = Start();
        metrics.Data!.LastCloudSaveSecondsSince2001 = cloudSave;
        metrics.Data.CoreLoopsPlayedAllTime = 7;
        // The first save writes the cloud copy with 7 loops. The second passes false and changes
        // only the device file, to 3, so the loaded count tells which copy was chosen.
        metrics.SaveData(ClientSideMetricsController.kPersistentFileName, true);
        metrics.Data.LastCloudSaveSecondsSince2001 = fileSave;
        metrics.Data.CoreLoopsPlayedAllTime = 3;
        metrics.SaveData(ClientSideMetricsController.kPersistentFileName, false);

        metrics = Start();
        Assert.Equal(winner == "cloud" ? 7 : 3, metrics.CoreLoopsTotal());
    }

    [Theory]
    [InlineData(160.0, false)]
    [InlineData(160.01, true)]
    public void The_periodic_save_needs_more_than_sixty_seconds_of_use(double usage, bool saves)
    {
        var metrics = Start();
        // Lets the new controller's first frame pass before the figures are set, so that it cannot
        // disturb them.
        _store.Host.Step();
        var data = metrics.Data!;
        data.LastSavedGameUsageTime = 100;
        // The next step adds one frame of use, which brings the total to exactly the given figure.
        // Against the last save at 100, 160 is 60 seconds and does not save, while 160.01 does.
        data.GameUsageTime = usage - _store.Host.FrameStep;
        data.LastCloudSaveSecondsSince2001 = (long)_now;
        // With the file removed, its presence after the step can only come from a new save.
        File.Delete(ClientSideMetricsController.LocalSavePath);
        _store.Host.Step();
        Assert.Equal(saves, File.Exists(ClientSideMetricsController.LocalSavePath));
    }

    [Fact]
    public void The_window_reaches_back_into_yesterday_by_what_today_has_not_matched()
    {
        // Today began at 1600 and has run 300 seconds, while yesterday ran 600, from 1000 to 1600.
        // The window therefore takes yesterday's last 300 seconds, from 1300: the advert at 1350
        // counts and the one at 1250 does not.
        var data = new ClientSideMetricsData { RetainedDays = 3, GameUsageTime = 1900 };
        data.AdWatchEvents.Clear();
        foreach (var (at, day) in new[] { (0.0, 1), (1000.0, 2), (1600.0, 3) })
            data.AdWatchEvents.Add(new ClientSideMetricsEventData { EventName = "Day", GameTime = at, RetainedDay = day });
        data.AdWatchEvents.Add(new ClientSideMetricsEventData { EventName = "Rew", GameTime = 1250, RetainedDay = 2 });
        data.AdWatchEvents.Add(new ClientSideMetricsEventData { EventName = "Rew", GameTime = 1350, RetainedDay = 2 });
        Assert.Equal(1, data.GetEventsInLast24HoursUsageOfType("Rew"));
        // Once the day is 4, the adverts of day 2 are no longer yesterday's and drop out.
        data.RetainedDays = 4;
        Assert.Equal(0, data.GetEventsInLast24HoursUsageOfType("Rew"));
    }

    [Fact]
    public void A_new_day_zeroes_the_day_counts_and_keeps_a_week_of_events()
    {
        var metrics = Start();
        var data = metrics.Data!;
        data.AdWatchEvents.Clear();
        for (int day = 1; day <= 9; day++) data.AdWatchEvents.Add(new ClientSideMetricsEventData { EventName = "Rew", RetainedDay = day });
        data.RewardedAdWatchedToday = 4;
        // Both counters move before the step, and the controller notices the new day during that
        // frame.
        _day = 12;
        _retained = 10;
        _store.Host.Step();
        Assert.Equal(0, data.RewardedAdWatchedToday);
        // On day 10 the events of days 3 to 9 stay and days 1 and 2 go; the eighth entry is the
        // new day's own marker.
        Assert.Equal(Enumerable.Range(3, 8), data.AdWatchEvents.Select(e => e.RetainedDay));
        Assert.Equal("Day", data.AdWatchEvents[^1].EventName);
    }

    [Fact]
    public void A_stored_event_of_day_zero_reads_back_as_day_one_and_offers_wait_for_usage()
    {
        var metrics = Start();
        metrics.Data!.AdWatchEvents.Add(new ClientSideMetricsEventData { EventName = "Rew", RetainedDay = 0 });
        // One second short of the 15900 at which offer 1 becomes due, so the reloaded controller
        // still answers -1.
        metrics.DebugSetGameUsageTime(15899);
        metrics = Start();
        Assert.All(metrics.Data!.AdWatchEvents, e => Assert.Equal(1, e.RetainedDay));
        Assert.Equal(-1, metrics.CheckForClientSideOffers());
        metrics.Data.GameUsageTime = 15900;
        Assert.Equal(1, metrics.CheckForClientSideOffers());
        // Logging the offer as shown withdraws it, although the usage is still high enough.
        metrics.LogClientSideOfferShown(1, "hub");
        Assert.Equal(-1, metrics.CheckForClientSideOffers());
    }
}
