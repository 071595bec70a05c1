/*
 * Checks the hand-over after a cloud download replaces the stored records while the game still
 * holds older data in memory. Once GameStateReload is attached and the service started, a download
 * sets SaveRetrieved and locks saving. TriggerSaveReload then runs the listeners, which load their
 * records again, and unlocks saving after the last one. The listener list is static, so tests
 * register through Listen, and Dispose removes what they added.
 */
using Gainline.Engine.Serialization;
using Nimbara.Cloud;

namespace Gainline.Framework.Tests.Cloud;

public sealed class GameStateReloadTests : IDisposable
{
    private readonly CloudTestHost _host = new();
    private readonly List<Action> _listeners = new();

    public void Dispose()
    {
        foreach (var l in _listeners) GameStateReload.RemoveListener(l);
        _host.Dispose();
    }

    private void Listen(Action listener)
    {
        _listeners.Add(listener);
        GameStateReload.AddListener(listener);
    }

    /// <summary>
    /// Plays a part of the game that owns one record: Load notes its name, which makes the reload
    /// order visible, and replaces Data with the stored record, or with defaults if none was
    /// loaded.
    /// </summary>
    private sealed class Owner(string name, List<string> order)
    {
        public readonly GameStateRecord<TestProgress> Record = new(name, GameStateGroup.B);
        public TestProgress Data = new();

        public void Load()
        {
            order.Add(Record.Name);
            Data = Record.Load(out var loaded) == GameStateLoadResult.Loaded ? loaded! : new TestProgress();
        }
    }

    [Fact]
    public void DownloadReplacesTheRecordsAndListenersReloadInOrderBeforeSavingUnlocks()
    {
        GameStateReload.Attach();
        var statuses = new List<CloudServices.SyncStatus>();
        CloudServices.SynchroniseStatusEventDelegate onStatus = statuses.Add;
        CloudServices.Events.OnSynchroniseStatusChange += onStatus;
        try
        {
            var order = new List<string>();
            var settings = new Owner("Settings", order);
            var stats = new Owner("UserStats", order);
            Listen(settings.Load);
            // Registered between the two owners, so it sees the lock while the reload is half
            // done.
            Listen(() => order.Add("unlocked: " + !CloudServices.IsSavingGameStateDataLocked));
            Listen(stats.Load);
            // These first loads open both records for saving. The names they add to the list are
            // cleared later, so that the reload alone is compared.
            settings.Load();
            stats.Load();
            settings.Data.Level = 2;
            Assert.True(settings.Record.Save(settings.Data));
            CloudServices.ServiceStart(false);
            _host.Tick(3);
            order.Clear();

            // The outer key is the section and the inner one the item, with bytes packed as a
            // record packs them. Level 40 stands against the 2 saved locally.
            CloudTestHost.Module.Cloud.OfferDownload(new()
            {
                ["Settings"] = new() { ["Settings"] = SavedRecordItem.Pack(new TestProgress { Level = 40, Name = "cloud" }) },
                ["UserStats"] = new() { ["UserStats"] = SavedRecordItem.Pack(new TestProgress { Level = 41 }) },
            });
            _host.Tick(2);
            Assert.Equal(CloudServices.SyncStatus.CloudDataAvailable, statuses[^1]);
            _host.Pump();
            Assert.Equal(CloudServices.SyncStatus.Synchronised, statuses[^1]);
            Assert.True(GameStateReload.SaveRetrieved);

            // Memory still holds the data from before the download: a save now would overwrite the cloud's.
            settings.Data.Level = 3;
            // The record was loaded and could save a moment ago; now the lock alone refuses it. A
            // direct Put to an unrelated section is refused too.
            Assert.False(settings.Record.Save(settings.Data));
            Assert.False(GameStateSection.Put("controlstutorial-ud3", ("joypad", [1]), ("swipe", [2])));
            var stored = CloudServices.AccessGameStateData("Settings").GetItem("Settings", (byte[]?)null)!;
            // The store already holds the cloud's level 40 while memory still says 3.
            Assert.Equal(40, SavedRecordItem.Unpack<TestProgress>(stored).Record!.Level);

            GameStateReload.TriggerSaveReload();
            // Listeners run in the order they were added, and saving is still locked between them.
            Assert.Equal(["Settings", "unlocked: False", "UserStats"], order);
            Assert.Equal(40, settings.Data.Level);
            Assert.Equal("cloud", settings.Data.Name);
            Assert.Equal(41, stats.Data.Level);
            Assert.False(GameStateReload.SaveRetrieved);
            Assert.False(CloudServices.IsSavingGameStateDataLocked);
            settings.Data.Level = 42;
            Assert.True(settings.Record.Save(settings.Data));
            // The same Put that was refused before the reload now succeeds.
            Assert.True(GameStateSection.Put("controlstutorial-ud3", ("joypad", [1]), ("swipe", [2])));

            _host.Restart();
            Assert.Equal(GameStateLoadResult.Loaded, new GameStateRecord<TestProgress>("Settings", GameStateGroup.B).Load(out var reloaded));
            Assert.Equal(42, reloaded!.Level);
        }
        finally
        {
            CloudServices.Events.OnSynchroniseStatusChange -= onStatus;
        }
    }

    [Fact]
    public void FailingListenerDoesNotStopTheOthersOrLeaveSavingLocked()
    {
        var ran = new List<int>();
        Listen(() => ran.Add(1));
        // The middle listener throws, so the test shows both that the first has run and that the
        // third still does.
        Listen(() => throw new InvalidOperationException("broken record"));
        Listen(() => ran.Add(3));
        var record = new GameStateRecord<TestProgress>("RewardPackAwards", GameStateGroup.A);
        record.Load(out _);
        record.Save(new TestProgress { Level = 5 });
        GameStateReload.Attach();
        CloudServices.ServiceStart(false);
        // Offers the stored data back as a download, so the record must still have level 5 at the
        // end.
        CloudServices.DebugOfferStoredGameStateData();
        _host.Tick(2);
        _host.Pump();
        Assert.True(GameStateReload.SaveRetrieved);
        Assert.True(CloudServices.IsSavingGameStateDataLocked);

        GameStateReload.TriggerSaveReload();

        Assert.Equal([1, 3], ran);
        // The lock must go even after a failed listener, or the game could not save any more.
        Assert.False(CloudServices.IsSavingGameStateDataLocked);
        Assert.Equal(GameStateLoadResult.Loaded, record.Load(out var loaded));
        Assert.Equal(5, loaded!.Level);
        // The exception is not lost: its message appears among the errors.
        Assert.Contains(_host.Framework.Errors, e => e.Contains("broken record"));
    }
}
