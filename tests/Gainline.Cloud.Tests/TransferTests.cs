using System.Text;
using System.Text.Json.Nodes;
using Gainline.Platform.Native;
using Gainline.Platform.Native.Economy;
using Nimbara.Cloud;
using Nimbara.Cloud.Files;
using Nimbara.Cloud.UserMessaging;
using Nimbara.Economy;
using Status = Nimbara.Cloud.CloudServices.SyncStatus;

namespace Gainline.Cloud.Tests;

public sealed class FileFilter
{
    public bool HasPathFilter;
    public string? PathFilter;
}

public sealed class ListRequest
{
    public FileFilter FileFilter = new();
    public int MaxFiles = 10;
    public bool UseTemporaryLocation;
}

public sealed class ListReply
{
    public bool Success;
    public string[]? FileList;
}

public sealed class Ordered
{
    public int b = 2;
    public int A = 1;
    public string? Text;
    public int ReadOnly => 3;
    public List<int> Items = [1];
}

public sealed class RewardPayload
{
    public string? RewardId;
    public int Amount;
}

/// <summary>Calls, user files, content files and messages through the framework's wrappers, against the test service.</summary>
public sealed class TransferTests : IAsyncLifetime
{
    private ServiceFixture _service = null!;
    private ClientHost _client = null!;
    private readonly string _folder = Directory.CreateTempSubdirectory("gainline-client-").FullName;

    public Task InitializeAsync()
    {
        _service = new ServiceFixture();
        _client = new ClientHost(_service, _folder);
        CloudServices.ServiceStart(false);
        _client.PumpUntil(() => CloudServices.SynchroniseStatus == Status.Synchronised, "sign-in");
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _service.DisposeAsync();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private string UserId => ClientHost.Cloud.UserId;

    private void Wait(Func<bool> done) => _client.PumpUntil(done, "the transfer");

    [Fact]
    public void DataContractJsonOrdersMembersOrdinallyAndWritesNullAsAnEmptyObject()
    {
        Assert.Equal("{}", DataContractJson.Write<Ordered>(null));
        Assert.Equal("{\"A\":1,\"Items\":[1],\"Text\":null,\"b\":2}", DataContractJson.Write(new Ordered()));
        Assert.False(DataContractJson.WriteBytes(new Ordered()).AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }));
        Assert.Equal("{}", new RPC<Ordered>("csuserfiles", "listFilesForCurrentUser", null, false).JSONParameters);
    }

    [Fact]
    public void ACallThatCouldNotBeMadeAnswersAsOneWithoutAHandle()
    {
        using var call = new RPC<Ordered>(null, "m", null, false);
        var e = Assert.Throws<InvalidOperationException>(() => call.Connect());
        Assert.Equal("Cloud RPC: No connection generated - bad parameters.", e.Message);
        Assert.True(call.IsDone);
        Assert.True(call.IsHTTPError && call.IsError && call.IsCancelled);
        Assert.Equal(int.MinValue, call.ErrorCode);
        Assert.Equal(int.MinValue, call.HTTPResponseCode);
        using var detailed = new RPC<Ordered>(null, "m", null, true);
        Assert.False(detailed.IsCancelled);
        Assert.True(detailed.IsError);
    }

    [Fact]
    public void AnUnknownMethodIsAnHttpErrorWithTheReasonAndAKnownOneAnswers()
    {
        using (var unknown = new RPC<Ordered>("csuserfiles", "nothing", new Ordered(), false))
        {
            unknown.Connect();
            Wait(() => unknown.IsDone);
            Assert.True(unknown.IsHTTPError);
            Assert.Equal(400, unknown.HTTPResponseCode);
            Assert.Contains("csuserfiles.nothing", unknown.ErrorMessage);
        }
        using (var upload = new UserFileUploader("profilepic/picture.png", false, "abc"))
        {
            upload.Connect();
            Wait(() => upload.IsDone);
            Assert.False(upload.IsHTTPError);
        }
        Assert.Equal("abc"u8.ToArray(), _service.Store.GetFile(UserId, "profilepic/picture.png", false, _service.Settings.Now())!.Data);
        var request = new ListRequest { FileFilter = { HasPathFilter = true, PathFilter = "profilepic/picture(?:\\.png|\\.jpg)" } };
        using var list = new RPC<ListRequest>("csuserfiles", "listFilesForCurrentUser", request, false);
        list.Connect();
        Wait(() => list.IsDone);
        Assert.False(list.IsHTTPError);
        Assert.Equal(["profilepic/picture.png"], list.GetResponse<ListReply>()!.FileList);
    }

    [Fact]
    public void ADownloadReadsNothingUntilDoneAndAMissingFileIsTheNoSuchKeyDocument()
    {
        _service.Store.PutFile(UserId, "rcrleaguedata/squad.dat", false, [1, 2, 3], _service.Settings.Now(), 0, 64, null);
        using (var download = new UserFileDownloader(UserId, "rcrleaguedata/squad.dat", false))
        {
            Assert.Null(download.ReceivedData);
            download.Connect();
            Wait(() => download.IsDone);
            Assert.Equal([1, 2, 3], download.ReceivedData);
        }
        using (var missing = new UserFileDownloader(UserId, "rcrleaguedata/none.dat", false))
        {
            missing.Connect();
            Wait(() => missing.IsDone);
            Assert.False(missing.IsHTTPError);
            Assert.Contains("<Code>NoSuchKey</Code>", missing.ReceivedString);
        }
        using var refused = new UserFileDownloader("not a user", "x.dat", false);
        refused.Connect();
        Wait(() => refused.IsDone);
        Assert.True(refused.IsHTTPError);
        Assert.Null(refused.ReceivedData);
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("/tmp/outside.txt")]
    [InlineData("a/../../outside.txt")]
    public void AContentDownloadOutsideTheDataFolderIsRefused(string local)
    {
        using var download = new ContentFileDownloader("news.txt", local);
        var e = Assert.Throws<InvalidOperationException>(() => download.Connect());
        Assert.Contains("Content File Downloader", e.Message);
    }

    [Fact]
    public void AContentFileIsWrittenUnderTheDataFolder()
    {
        File.WriteAllText(Path.Combine(_service.ContentFolder, "news.txt"), "hello");
        using var download = new ContentFileDownloader("news.txt", "content/news.txt");
        download.Connect();
        Wait(() => download.IsDone);
        Assert.False(download.IsHTTPError);
        Assert.Equal("hello", File.ReadAllText(Path.Combine(_folder, "content", "news.txt")));
    }

    [Fact]
    public void MessagesArriveOnceEachAndTheirRewardIsGrantedAtTheFirstReadMark()
    {
        var received = new List<UserMessage>();
        UserMessage.UserMessageEventDelegate onReceived = received.Add;
        UserMessage.Events.OnReceived += onReceived;
        try
        {
            var economy = ClientHost.Module.Economy;
            var cash = economy.Currency("Cash")!;
            long before = economy.Balance(cash);
            int xp = economy.XP;
            int passes() => economy.Owned.Count(o => o.Info.Id == "UnlimitedEnergyMed");
            int passesBefore = passes();
            CloudApi.SendServiceMessage(_service.Store, _service.Settings, UserId, "__zorReward", "{\"RewardId\":\"r1\",\"Amount\":3}", TimeSpan.FromHours(1),
                new JsonArray(new JsonObject { ["kind"] = "currency", ["id"] = "Cash", ["amount"] = 250 },
                    new JsonObject { ["kind"] = "currency", ["id"] = "Gems", ["amount"] = 5 },
                    new JsonObject { ["kind"] = "item", ["id"] = "UnlimitedEnergyMed", ["count"] = 2 },
                    new JsonObject { ["kind"] = "item", ["id"] = "NoSuchItem" },
                    new JsonObject { ["kind"] = "xp", ["amount"] = 10 }));
            CloudApi.SendServiceMessage(_service.Store, _service.Settings, UserId, "note", "{not json", TimeSpan.FromHours(1));
            CloudServices.SyncImmediately();
            _client.PumpUntil(() => received.Count == 2, "two received events");

            var rewards = UserMessagingManager.GetMessages("__zorReward").ToList();
            var reward = Assert.Single(rewards);
            Assert.Same(received[0], reward);
            Assert.Same(reward, UserMessagingManager.GetMessages(null).First());
            Assert.Equal("__service", reward.SendingUserID);
            Assert.True(UserMessagingManager.HasPendingUserMessages("__zorReward"));
            Assert.Equal(3, reward.GetPayload<RewardPayload>()!.Amount);

            // The unknown currency and item are left out, and said so.
            var bundle = reward.RewardBundle;
            Assert.Same(bundle, reward.RewardBundle);
            Assert.Equal(reward.ID, bundle.ID);
            var entries = bundle.Entries.ToList();
            Assert.Equal(3, entries.Count);
            var currency = Assert.IsType<BundleCurrencyEntry>(entries[0]);
            Assert.Equal((CurrencyCollection.GetCurrency("Cash"), 250L), (currency.GivenCurrency.Currency, currency.GivenCurrency.Amount));
            var item = Assert.IsType<BundleVItemEntry>(entries[1]);
            Assert.Equal((VirtualItemInfoCollection.GetVirtualItemInfo("UnlimitedEnergyMed"), 2, InventoryCollection.Root),
                (item.GivenItem, item.GivenAmount, item.TargetInventory));
            Assert.Equal(10, Assert.IsType<BundleXPEntry>(entries[2]).GivenAmount);
            Assert.Equal(2, _client.Errors.Count(e => e.Contains("reward entry the economy cannot give")));
            // The last page of the listing ends with "next": null, which is no fault.
            Assert.DoesNotContain(_client.Errors, e => e.Contains("listing cannot be read"));

            var note = UserMessagingManager.GetMessages("note").Single();
            Assert.False(note.RewardBundle.IsValid);
            Assert.Empty(note.RewardBundle.Entries);
            Assert.False(note.TryGetPayload<RewardPayload>(out _));
            Assert.ThrowsAny<System.Text.Json.JsonException>(() => note.GetPayload<RewardPayload>());

            Assert.True(reward.ReadMessage());
            Assert.True(reward.MarkedAsRead);
            _client.PumpUntil(() => economy.Balance(cash) == before + 250, "the reward grant");
            Assert.Equal((passesBefore + 2, xp + 10), (passes(), economy.XP));
            Assert.True(reward.ReadMessage());
            CloudServices.SyncImmediately();
            for (int i = 0; i < 20; i++) _client.Pump();
            Assert.Equal((before + 250, passesBefore + 2, xp + 10), (economy.Balance(cash), passes(), economy.XP));
            Assert.False(UserMessagingManager.HasPendingUserMessages("__zorReward"));
            Assert.Equal(2, received.Count);

            // The game starts again: a read mark sent once more, or the first answer arriving again, grants nothing.
            _client.Dispose();
            _client = new ClientHost(_service, _folder);
            CloudServices.ServiceStart(false);
            _client.PumpUntil(() => UserMessagingManager.GetMessages("__zorReward").Any(), "the messages after the restart");
            economy = ClientHost.Module.Economy;
            var again = UserMessagingManager.GetMessages("__zorReward").Single();
            Assert.True(again.MarkedAsRead);
            Assert.True(again.ReadMessage());
            for (int i = 0; i < 20; i++) _client.Pump();
            ClientHost.Cloud.GrantMessageReward(again.ID!, HandleTable.Get<NativeBundle>(again.RewardBundle.Ptr)!);
            _client.Pump();
            Assert.Equal((before + 250, passesBefore + 2, xp + 10), (economy.Balance(economy.Currency("Cash")!), passes(), economy.XP));
        }
        finally
        {
            UserMessage.Events.OnReceived -= onReceived;
        }
    }

    [Fact]
    public void AReservedTypeSentByTheGameIsRefusedAndLifetimesAreWholeSeconds()
    {
        Assert.Equal(5400, UserMessagingManager.LifetimeSeconds(TimeSpan.FromMinutes(90)));
        Assert.Equal(2, UserMessagingManager.LifetimeSeconds(TimeSpan.FromSeconds(2.9)));
        Assert.Equal(int.MaxValue, UserMessagingManager.LifetimeSeconds(TimeSpan.MaxValue));
        UserMessagingManager.SendMessageToUser(UserId, "__zorReward", new RewardPayload { Amount = 1 }, TimeSpan.FromMinutes(90), null, false);
        UserMessagingManager.SendMessageToUser(UserId, "hello", new RewardPayload { Amount = 2 }, TimeSpan.FromMinutes(90), null, false);
        _client.PumpUntil(() => _service.Store.GetMessages(UserId, 0, _service.Settings.Now(), 100).Count > 0, "the sent message");
        for (int i = 0; i < 10; i++) _client.Pump();
        var stored = Assert.Single(_service.Store.GetMessages(UserId, 0, _service.Settings.Now(), 100));
        Assert.Equal("hello", stored.Type);
        Assert.Equal(5400, stored.Expiry - stored.Sent);
        Assert.Contains(_client.Errors, e => e.Contains("reserved for the service"));
    }
}

public sealed class CloudEndpointTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://localhost:5080/", true)]
    [InlineData("http://[::1]:5080", true)]
    [InlineData("https://cloud.example.org", true)]
    [InlineData("http://cloud.example.org", false)]
    [InlineData("http://user:secret@127.0.0.1:5080", false)]
    [InlineData("ftp://127.0.0.1", false)]
    [InlineData("127.0.0.1:5080", false)]
    [InlineData("", false)]
    public void OnlyLoopbackMayBePlainHttp(string text, bool usable)
    {
        Assert.Equal(usable, CloudEndpoint.TryParse(text, out var address));
        if (usable) Assert.EndsWith("/", address!.ToString());
    }
}
