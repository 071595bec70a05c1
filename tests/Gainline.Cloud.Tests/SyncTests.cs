/*
 * Runs the game's save synchronisation against the service, with each ClientHost playing a device
 * over its own data folder. Device opens one and attaches the event handlers, ServiceStart begins
 * synchronising, and the Pump calls drive the client until the store, a status or an event shows
 * the expected result. Copying a closed device's folder makes a second device with the same
 * account. CloudServices, GameStateReload and ClientHost are used through static members, so a
 * test closes one device before it opens the next.
 */
using System.Text;
using Gainline.Platform.Native;
using Nimbara.Cloud;
using Status = Nimbara.Cloud.CloudServices.SyncStatus;

namespace Gainline.Cloud.Tests;

/// <summary>The game's saves against the service: upload, a second device, clashes, outages and a refused token.</summary>
public sealed class SyncTests : IAsyncLifetime
{
    private ServiceFixture _service = null!;
    private readonly string _root = Directory.CreateTempSubdirectory("gainline-client-").FullName;
    private readonly List<Status> _statuses = new();
    private readonly List<string?> _userIds = new();
    private int _saveCompleted;

    /// <summary>
    /// Kept in fields because an event handler can be removed only with an equal delegate; a lambda
    /// written again at the point of removal would not match.
    /// </summary>
    private readonly CloudServices.SynchroniseStatusEventDelegate _onStatus;
    private readonly CloudServices.UserIDEventDelegate _onUserId;
    private readonly Action _onSaveCompleted;

    public SyncTests()
    {
        _onStatus = s => { lock (_statuses) _statuses.Add(s); };
        _onUserId = _userIds.Add;
        _onSaveCompleted = () => _saveCompleted++;
    }

    public Task InitializeAsync()
    {
        _service = new ServiceFixture();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The events are static and outlive this instance, so handlers left attached would go on
        // recording into a finished test.
        CloudServices.Events.OnSynchroniseStatusChange -= _onStatus;
        CloudServices.Events.OnUserIDChange -= _onUserId;
        CloudServices.Events.OnSaveCompleted -= _onSaveCompleted;
        await _service.DisposeAsync();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private string Folder(string name) => Path.Combine(_root, name);

    private ClientHost Device(string folder, ServiceFixture? service = null)
    {
        var host = new ClientHost(service ?? _service, folder);
        GameStateReload.Attach();
        // Removing first keeps each handler attached once however many devices a test opens, and
        // removing one that is not attached does nothing. Otherwise a third device could make one
        // save count three times.
        CloudServices.Events.OnSynchroniseStatusChange -= _onStatus;
        CloudServices.Events.OnUserIDChange -= _onUserId;
        CloudServices.Events.OnSaveCompleted -= _onSaveCompleted;
        CloudServices.Events.OnSynchroniseStatusChange += _onStatus;
        CloudServices.Events.OnUserIDChange += _onUserId;
        CloudServices.Events.OnSaveCompleted += _onSaveCompleted;
        return host;
    }

    /// <summary>
    /// Writes a single item whose key is the section's own name, between EnableModify and
    /// DisableModify. Read and CloudText depend on that naming, which is why the latter indexes the
    /// snapshot with the section twice.
    /// </summary>
    private static void Save(string section, string text)
    {
        var blob = CloudServices.AccessGameStateData(section);
        blob.EnableModify();
        blob.PutItem(section, Encoding.UTF8.GetBytes(text));
        blob.DisableModify();
    }

    /// <summary>
    /// Gives null for an absent item, so a missing save can be told from an empty one.
    /// </summary>
    private static string? Read(string section) =>
        CloudServices.AccessGameStateData(section).GetItem(section, (byte[]?)null) is { } b ? Encoding.UTF8.GetString(b) : null;

    private static string CloudText(StoredState state, string section) =>
        Encoding.UTF8.GetString(CloudService.DecodeSnapshot(state.Data)![section][section]);

    /// <summary>
    /// Only for starts that should end without a clash, since it accepts no status but
    /// Synchronised.
    /// </summary>
    private static void StartAndSettle(ClientHost host)
    {
        CloudServices.ServiceStart(false);
        host.PumpUntil(() => CloudServices.SynchroniseStatus == Status.Synchronised, "the first synchronisation");
    }

    [Fact]
    public void ASaveReachesTheServiceAndASecondDevicesNewerDataReloadsTheFirst()
    {
        string userId;
        using (var first = Device(Folder("a")))
        {
            StartAndSettle(first);
            userId = ClientHost.Cloud.UserId;
            first.PumpUntil(() => _userIds.Count > 0, "OnUserIDChange");
            Assert.Equal(userId, _userIds.Last());
            Assert.Equal(userId, CloudServices.CurrentAccountInformation!.UserID);
            Save("franchise", "season 1");
            first.PumpUntil(() => _service.Store.GetState(userId) != null, "the upload");
            first.PumpUntil(() => _saveCompleted > 0, "OnSaveCompleted");
            Assert.Equal("season 1", CloudText(_service.Store.GetState(userId)!, "franchise"));
        }
        // Taken after the first device is closed, when its folder stands at version 1. The copy
        // carries the account with it, so the second device has the same user id, and folder a
        // stays behind when version 2 is uploaded.
        CopyFolder(Folder("a"), Folder("b"));
        using (var second = Device(Folder("b")))
        {
            StartAndSettle(second);
            Assert.Equal(userId, ClientHost.Cloud.UserId);
            Save("franchise", "season 2");
            second.PumpUntil(() => _service.Store.GetStateHead(userId)?.Version == 2, "the second device's upload");
        }
        using var again = Device(Folder("a"));
        var reloaded = new List<string?>();
        Action reload = () => reloaded.Add(Read("franchise"));
        GameStateReload.AddListener(reload);
        try
        {
            StartAndSettle(again);
            // SaveRetrieved tells that the download is ready, and TriggerSaveReload then runs the
            // listeners. The list must hold exactly one entry, so the listener ran once and
            // already saw the new data.
            again.PumpUntil(() => GameStateReload.SaveRetrieved, "the adopted download");
            GameStateReload.TriggerSaveReload();
            Assert.Equal(["season 2"], reloaded);
            Assert.Contains(Status.CloudDataAvailable, _statuses);
            Assert.False(CloudServices.IsSavingGameStateDataLocked);
            // The adopted data is the cloud's: nothing goes back up.
            again.Pump();
            Assert.Equal(2, _service.Store.GetStateHead(userId)!.Version);
        }
        finally
        {
            // The listeners are static, so this one is removed even when an assertion fails.
            GameStateReload.RemoveListener(reload);
        }
    }

    /// <summary>
    /// Device priority, cloud priority and the winner: 5 against 1 keeps the device's data, 1
    /// against 5 the cloud's, and a tie of 3 and 3 goes to the cloud.
    /// </summary>
    [Theory]
    [InlineData(5, 1, "device")]
    [InlineData(1, 5, "cloud")]
    [InlineData(3, 3, "cloud")]
    public void WhenBothSidesChangedTheHigherPriorityWinsAndTheLoserIsKeptAside(int devicePriority, int cloudPriority, string winner)
    {
        string userId;
        using (var first = Device(Folder("a")))
        {
            StartAndSettle(first);
            userId = ClientHost.Cloud.UserId;
            Save("franchise", "base");
            first.PumpUntil(() => _service.Store.GetStateHead(userId)?.Version == 1, "the base upload");
        }
        // Both folders now share version 1 as their base. The other device moves the cloud to
        // version 2, while folder a still knows only version 1.
        CopyFolder(Folder("a"), Folder("b"));
        using (var other = Device(Folder("b")))
        {
            StartAndSettle(other);
            CloudServices.SaveGamePriority = cloudPriority;
            Save("franchise", "cloud");
            other.PumpUntil(() => _service.Store.GetStateHead(userId)?.Version == 2, "the other device's upload");
        }
        using var device = Device(Folder("a"));
        // Offline changes first, then the service comes back into view.
        device.Handler.Down = true;
        CloudServices.SaveGamePriority = devicePriority;
        // Saved while the service cannot be reached, so this device has its own change on version
        // 1 and the cloud has another in version 2. That is the clash under test.
        Save("franchise", "device");
        device.Handler.Down = false;
        StartAndSettleOrOffer(device);
        if (winner == "device")
        {
            // A winning device uploads on top of version 2, which makes version 3, and the cloud's
            // text it replaced can still be read from KeptAside.
            device.PumpUntil(() => _service.Store.GetStateHead(userId)?.Version == 3, "the winning upload");
            Assert.Equal("device", CloudText(_service.Store.GetState(userId)!, "franchise"));
            Assert.Equal("cloud", Encoding.UTF8.GetString(CloudService.DecodeSnapshot(ClientHost.Cloud.KeptAside()[0].Data)!["franchise"]["franchise"]));
        }
        else
        {
            // When the cloud wins nothing is uploaded, so the version stays at 2. The device's
            // text goes to KeptAside with the origin "device".
            device.PumpUntil(() => GameStateReload.SaveRetrieved, "the cloud's data adopted");
            GameStateReload.TriggerSaveReload();
            Assert.Equal("cloud", Read("franchise"));
            Assert.Equal(2, _service.Store.GetStateHead(userId)!.Version);
            var aside = ClientHost.Cloud.KeptAside()[0];
            Assert.Equal("device", aside.Origin);
            Assert.Equal("device", Encoding.UTF8.GetString(CloudService.DecodeSnapshot(aside.Data)!["franchise"]["franchise"]));
        }
    }

    /// <summary>
    /// A clash can come to rest with the cloud's data on offer or already retrieved, so waiting for
    /// Synchronised alone might never end.
    /// </summary>
    private static void StartAndSettleOrOffer(ClientHost host)
    {
        CloudServices.ServiceStart(false);
        host.PumpUntil(() => CloudServices.SynchroniseStatus is Status.Synchronised or Status.CloudDataAvailable || GameStateReload.SaveRetrieved,
            "a settled synchronisation");
    }

    [Fact]
    public void PlayGoesOnWhileTheServiceIsDownAndTheSaveUploadsWhenItIsBack()
    {
        using var device = Device(Folder("a"));
        StartAndSettle(device);
        var userId = ClientHost.Cloud.UserId;
        device.Handler.Down = true;
        Save("Settings", "offline");
        device.PumpUntil(() => CloudServices.SynchroniseStatus == Status.NetworkUnreachable, "NetworkUnreachable");
        // A countdown of zero or more means that a retry is pending. The save must stay readable
        // on the device in the meantime.
        Assert.True(CloudServices.UnreachableRetryCountdown >= 0);
        Assert.Equal("offline", Read("Settings"));
        device.Handler.Down = false;
        // Asks for the retry at once, so the test need not wait for the countdown to run out.
        Assert.True(CloudServices.UnreachableForceRetry());
        // Nothing was saved before the outage, so the first state to appear is the one written
        // offline.
        device.PumpUntil(() => _service.Store.GetState(userId) != null, "the upload after the outage");
        Assert.Equal("offline", CloudText(_service.Store.GetState(userId)!, "Settings"));
    }

    [Fact]
    public void AnUploadWhoseReplyWasLostGoesUpOnceAfterARestart()
    {
        string userId;
        using (var device = Device(Folder("a")))
        {
            StartAndSettle(device);
            userId = ClientHost.Cloud.UserId;
            // The upload reaches the service but its reply does not reach the device. The test
            // therefore waits on the store and closes the device while it still lacks the
            // confirmation.
            device.Handler.LoseReplies = true;
            Save("franchise", "once");
            device.PumpUntil(() => _service.Store.GetStateHead(userId)?.Version == 1, "the upload reaching the service");
        }
        using (var restarted = Device(Folder("a")))
        {
            StartAndSettle(restarted);
            // One more round gives a mistaken second upload the chance to show itself. The version
            // must still be 1, so the restarted device has to settle without sending the same save
            // as version 2.
            restarted.Pump();
        }
        Assert.Equal(1, _service.Store.GetStateHead(userId)!.Version);
        Assert.Equal("once", CloudText(_service.Store.GetState(userId)!, "franchise"));
    }

    [Fact]
    public async Task ARefusedTokenMakesANewAccountThatTakesWhatTheDeviceHas()
    {
        using (var device = Device(Folder("a")))
        {
            StartAndSettle(device);
            Save("franchise", "mine");
            device.PumpUntil(() => _saveCompleted > 0, "the first upload");
        }
        // Another service that never issued this device's token.
        await using var other = new ServiceFixture();
        using var again = Device(Folder("a"), other);
        // Read before ServiceStart, because the refusal that follows replaces the id.
        var oldId = ClientHost.Cloud.UserId;
        CloudServices.ServiceStart(false);
        // The id is read afresh on each check since it changes while pumping; the wait ends only
        // when the new account exists and its state is stored.
        again.PumpUntil(() => ClientHost.Cloud.UserId != oldId && other.Store.GetState(ClientHost.Cloud.UserId) != null, "the new account's upload", 15);
        Assert.Contains(Status.ServiceFailed, _statuses);
        Assert.Equal("mine", CloudText(other.Store.GetState(ClientHost.Cloud.UserId)!, "franchise"));
        // The event may arrive after the upload, so the test pumps again and does not assert at
        // once.
        again.PumpUntil(() => _userIds.LastOrDefault() == ClientHost.Cloud.UserId, "OnUserIDChange for the new account");
    }

    [Fact]
    public void AnOldProtocolIsToldToUpdateAndNoTokenIsLogged()
    {
        var logged = new List<string>();
        // Attached before the device opens, so that messages from its start are examined too.
        Gainline.Engine.Log.Message += (_, text) => { lock (logged) logged.Add(text); };
        using var device = Device(Folder("a"));
        StartAndSettle(device);
        var token = ReadToken(device.DataFolder);
        // Lowered only after a normal start, so a device that already holds a token meets the
        // refusal and the log covers both phases.
        CloudEndpoint.Protocol = 0;
        CloudServices.SyncImmediately();
        device.PumpUntil(() => CloudServices.SynchroniseStatus == Status.ClientUpdateRequired, "ClientUpdateRequired");
        lock (logged) Assert.DoesNotContain(logged, l => l.Contains(token));
    }

    /// <summary>
    /// Reads the token from the store of the current ClientHost, so the device must be open and
    /// have its account already.
    /// </summary>
    private static string ReadToken(string folder)
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        var token = ClientHost.Module.Store.InTransaction((c, tx) =>
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "SELECT token FROM cloud_token;";
            return (string)cmd.ExecuteScalar()!;
        });
        // Guards the caller's check: a wrong value would be missing from the log anyway and prove
        // nothing.
        Assert.Equal(64, token.Length);
        return token;
    }

    /// <summary>
    /// Keeps the layout below the folder, so a/x/y lands in b/x/y, and overwrites what is there.
    /// Callers close the device first, so its files are not changing during the copy.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }
}
