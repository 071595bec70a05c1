using Gainline.Platform.Native;
using Nimbara.Cloud;
using Nimbara.Cloud.Friends;
using Nimbara.Cloud.Gifts;
using Nimbara.Cloud.LiveEvents;
using Nimbara.Economy;
using Nimbara.Social;
using Status = Nimbara.Cloud.CloudServices.SyncStatus;

namespace Gainline.Cloud.Tests;

/// <summary>Friend requests, gifts and live events between two accounts on one test service, each device in turn.</summary>
public sealed class CloudPlayTests : IAsyncLifetime
{
    private static readonly DateTimeOffset s_now = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
    private static readonly DateTimeOffset s_epoch2001 = new(2001, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private ServiceFixture _service = null!;
    private readonly string _root = Directory.CreateTempSubdirectory("gainline-play-").FullName;
    private long _deviceNow = (long)(s_now - s_epoch2001).TotalSeconds;

    public Task InitializeAsync()
    {
        _service = new ServiceFixture();
        _service.Clock.Now = s_now;
        File.WriteAllText(Path.Combine(_service.ContentFolder, GiftCatalogue.kFileName), PlayServiceTests.kGifts);
        File.WriteAllText(Path.Combine(_service.ContentFolder, LiveEventCatalogue.kFileName), """
            {"types": [{"id": 3, "name": "tries", "results": ["tries"], "globalResults": ["tries"],
              "groups": [{"id": 1, "name": "june", "results": ["tries"]}],
              "events": [{"id": 1, "group": 1, "start": "2026-06-01T13:00:00Z", "end": "2026-06-01T14:00:00Z",
                "config": {"target": 4, "bonus": 2.5, "title": "Lunch", "rewards": [1, 2, 3]}}]}]}
            """);
        File.WriteAllText(Path.Combine(_service.ContentFolder, BoardCatalogue.kFileName), BoardServiceTests.kBoards);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        await _service.DisposeAsync();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private ClientHost Device(string name)
    {
        var host = new ClientHost(_service, Path.Combine(_root, name));
        NimbaraNative.DeviceOverrides.Clock = () => _deviceNow;
        return host;
    }

    private static string Settle(ClientHost host)
    {
        CloudServices.ServiceStart(false);
        host.PumpUntil(() => CloudServices.SynchroniseStatus == Status.Synchronised, "the first synchronisation");
        int rounds = ClientHost.Module.CloudSocial.Rounds;
        host.PumpUntil(() => ClientHost.Module.CloudSocial.Rounds > rounds + 1, "a round with the service");
        return ClientHost.Cloud.Connection!.UserId!;
    }

    private string SignUp(string folder, string name)
    {
        using var device = Device(folder);
        var id = Settle(device);
        ClientHost.Cloud.SetGamerName(name);
        int rounds = ClientHost.Module.CloudSocial.Rounds;
        device.PumpUntil(() => ClientHost.Module.CloudSocial.Rounds > rounds + 1, "the name to go up");
        return id;
    }

    private static void SeeFriend(ClientHost device, string friend)
    {
        device.PumpUntil(() => FriendsManager.Friends.Any(f => f.UserID == friend), "the cloud friend");
        var local = SocialServices.GetFriendsService(SocialService.ServiceType.Local)!;
        device.PumpUntil(() => local.Friends.Any(f => f.UserID == friend), "the Local platform friend");
        var mine = FriendsManager.Friends.Single(f => f.UserID == friend);
        Assert.NotSame(mine, local.Friends.Single(f => f.UserID == friend).BaseFriend);
        Assert.Same(mine, FriendsManager.Friends.Single());
    }

    [Fact]
    public void ARequestAcceptedMakesEachTheOthersFriendAndTheSenderHearsTheAnswer()
    {
        var ann = SignUp("ann", "Ann");
        var bea = SignUp("bea", "Bea");
        using (var device = Device("ann"))
        {
            Settle(device);
            var sent = new List<FriendRequest>();
            FriendRequest.Events.OnRequestSent += sent.Add;
            Assert.True(FriendsManager.SendFriendRequest(bea));
            device.Pump();
            // Heard at once, as the very object the sent list yields.
            Assert.Same(Assert.Single(sent), Assert.Single(FriendsManager.SentRequests));
            Assert.Throws<InvalidOperationException>(() => sent[0].Accept());
            Assert.False(sent[0].HasBeenAccepted);
            device.PumpUntil(() => _service.Store.FriendRequests(bea, _service.Settings.Now(), 10).Count == 1, "the request to reach the service");
            FriendRequest.Events.OnRequestSent -= sent.Add;
        }
        using (var device = Device("bea"))
        {
            var received = new List<FriendRequest>();
            FriendRequest.Events.OnRequestReceived += received.Add;
            Settle(device);
            device.PumpUntil(() => received.Count == 1, "event 15");
            var request = Assert.Single(FriendsManager.ReceivedRequests);
            Assert.Same(received[0], request);
            Assert.Equal((ann, "Ann", true), (request.UserID, request.UserName, request.IsReceivedFromAnotherUser));
            Assert.True(FriendsManager.AnyFriendRequestsReceived);
            bool ownAccepted = false;
            request.OnRequestAccepted += () => ownAccepted = true;
            Assert.True(request.Accept());
            device.PumpUntil(() => ownAccepted, "the answer to be confirmed");
            Assert.True(request.HasBeenAccepted);
            SeeFriend(device, ann);
            FriendRequest.Events.OnRequestReceived -= received.Add;
        }
        using (var device = Device("ann"))
        {
            var heard = new List<string>();
            FriendRequest.Events.OnRequestActioned += r => heard.Add("16:" + r.UserID);
            FriendRequest.Events.OnRequestAccepted += r => heard.Add("17:" + r.UserID);
            Settle(device);
            device.PumpUntil(() => heard.Count == 2, "events 16 and 17");
            Assert.Equal([$"16:{bea}", $"17:{bea}"], heard);
            SeeFriend(device, bea);
            Assert.Equal((1, 1, 1), (FriendsManager.NumberOfFriendsInvited, FriendsManager.NumberOfFriendInvitesAccepted, FriendsManager.NumberOfFriends));
            Assert.True(FriendsManager.RemoveFriend(FriendsManager.Friends.Single()));
            device.PumpUntil(() => !FriendsManager.Friends.Any(), "the friend to be removed");
        }
        Assert.Empty(_service.Store.FriendsOf(bea));
    }
}
