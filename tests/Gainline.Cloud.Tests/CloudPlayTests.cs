/*
 * Runs the game's friend, gift and live event managers against an in-process service and checks
 * both ends: the objects and events the player sees, and what the service's store holds. An
 * account lives in a named folder under the test's temporary root, so calling Device with the same
 * name resumes it, as a restart would. ClientHost works through static endpoints and a static
 * module, so one device's using block must end before the next opens. Settle comes first on a
 * device that needs cloud data. The service clock and _deviceNow are separate, and moving one
 * leaves the other where it was.
 */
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
    /// <summary>
    /// Device time in whole seconds since s_epoch2001, the form the clock override returns. It
    /// starts level with the service clock, and only the live event test moves it.
    /// </summary>
    private long _deviceNow = (long)(s_now - s_epoch2001).TotalSeconds;

    /// <summary>
    /// The catalogues go into the fixture's own content folder, so the fixture must exist first,
    /// and they are in place before a device connects. The one live event runs from one hour to two
    /// hours after s_now, so it still lies ahead when a test begins.
    /// </summary>
    public Task InitializeAsync()
    {
        _service = new ServiceFixture();
        _service.Clock.Now = s_now;
        File.WriteAllText(Path.Combine(_service.ContentFolder, GiftCatalogue.kFileName), PlayServiceTests.kGifts);
        File.WriteAllText(Path.Combine(_service.ContentFolder, LiveEventCatalogue.kFileName), """
            {"types": [{"id": 3, "name": "tries", "results": ["tries"], "globalResults": ["tries"], "boardAttribute": "tries",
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
        // An IOException, say from a file still held open, leaves the temporary folder behind
        // instead of failing a test whose checks are done.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// The clock is set for every new host because ClientHost.Dispose resets the device overrides.
    /// The lambda reads the field at each call, so changing _deviceNow moves the time of a device
    /// that is already running.
    /// </summary>
    private ClientHost Device(string name)
    {
        var host = new ClientHost(_service, Path.Combine(_root, name));
        NimbaraNative.DeviceOverrides.Clock = () => _deviceNow;
        return host;
    }

    /// <summary>
    /// Signs in and returns the user id. It waits for two more social rounds, not one: if Rounds
    /// reads 3 it waits for 5, since a round already under way at 3 could account for 4 without
    /// having seen the current state.
    /// </summary>
    private static string Settle(ClientHost host)
    {
        CloudServices.ServiceStart(false);
        host.PumpUntil(() => CloudServices.SynchroniseStatus == Status.Synchronised, "the first synchronisation");
        int rounds = ClientHost.Module.CloudSocial.Rounds;
        host.PumpUntil(() => ClientHost.Module.CloudSocial.Rounds > rounds + 1, "a round with the service");
        return ClientHost.Cloud.Connection!.UserId!;
    }

    /// <summary>
    /// Makes the account by a first sign-in from a fresh folder. The rounds after SetGamerName let
    /// the name reach the service before the device is disposed, since the other player's device
    /// later reads it from there.
    /// </summary>
    private string SignUp(string folder, string name)
    {
        using var device = Device(folder);
        var id = Settle(device);
        ClientHost.Cloud.SetGamerName(name);
        int rounds = ClientHost.Module.CloudSocial.Rounds;
        device.PumpUntil(() => ClientHost.Module.CloudSocial.Rounds > rounds + 1, "the name to go up");
        return id;
    }

    /// <summary>
    /// Waits on the cloud list and the Local platform list separately, as one may fill before the
    /// other. The same person is a different object in each, which the NotSame check pins down.
    /// Call it only when the account has exactly one friend: the last Single throws on more.
    /// </summary>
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
            // A sender cannot answer its own request: Accept throws and leaves the accepted flag
            // unset.
            Assert.Throws<InvalidOperationException>(() => sent[0].Accept());
            Assert.False(sent[0].HasBeenAccepted);
            // The block must not end before the service holds the request, or Bea's device might
            // have nothing to receive.
            device.PumpUntil(() => _service.Store.FriendRequests(bea, _service.Settings.Now(), 10).Count == 1, "the request to reach the service");
            FriendRequest.Events.OnRequestSent -= sent.Add;
        }
        using (var device = Device("bea"))
        {
            var received = new List<FriendRequest>();
            // Subscribed before Settle, because the event can be raised while the first
            // synchronisation runs.
            FriendRequest.Events.OnRequestReceived += received.Add;
            Settle(device);
            device.PumpUntil(() => received.Count == 1, "event 15");
            var request = Assert.Single(FriendsManager.ReceivedRequests);
            Assert.Same(received[0], request);
            Assert.Equal((ann, "Ann", true), (request.UserID, request.UserName, request.IsReceivedFromAnotherUser));
            Assert.True(FriendsManager.AnyFriendRequestsReceived);
            bool ownAccepted = false;
            request.OnRequestAccepted += () => ownAccepted = true;
            // A true result from Accept means the answer was taken, not that the service has
            // confirmed it. OnRequestAccepted marks the confirmation, so HasBeenAccepted is
            // checked after that.
            Assert.True(request.Accept());
            device.PumpUntil(() => ownAccepted, "the answer to be confirmed");
            Assert.True(request.HasBeenAccepted);
            SeeFriend(device, ann);
            FriendRequest.Events.OnRequestReceived -= received.Add;
        }
        using (var device = Device("ann"))
        {
            var heard = new List<string>();
            // One acceptance reaches the sender as two events in a fixed order, first the general
            // "actioned" and then "accepted". Both handlers go on before Settle so that neither
            // event is missed.
            FriendRequest.Events.OnRequestActioned += r => heard.Add("16:" + r.UserID);
            FriendRequest.Events.OnRequestAccepted += r => heard.Add("17:" + r.UserID);
            Settle(device);
            device.PumpUntil(() => heard.Count == 2, "events 16 and 17");
            Assert.Equal([$"16:{bea}", $"17:{bea}"], heard);
            SeeFriend(device, bea);
            Assert.Equal((1, 1, 1), (FriendsManager.NumberOfFriendsInvited, FriendsManager.NumberOfFriendInvitesAccepted, FriendsManager.NumberOfFriends));
            // Removal works on both sides: Ann removes Bea here, and after the block Bea's own
            // friend list on the service is empty too.
            Assert.True(FriendsManager.RemoveFriend(FriendsManager.Friends.Single()));
            device.PumpUntil(() => !FriendsManager.Friends.Any(), "the friend to be removed");
        }
        Assert.Empty(_service.Store.FriendsOf(bea));
    }

    /// <summary>
    /// Reads the balance of whichever device is running, so it needs a live host.
    /// </summary>
    private static long Pucks => CurrencyCollection.GetCurrency("GoldenPucks").Balance;

    [Fact]
    public void AnAllowedGiftIsGrantedOnceAtItsListedAmountAndASecondCollectIsFalse()
    {
        var ann = SignUp("ann", "Ann");
        var bea = SignUp("bea", "Bea");
        using (var device = Device("ann"))
        {
            Settle(device);
            var sent = new List<GiftSent>();
            GiftSent.Events.OnSent += sent.Add;
            Assert.True(GiftManager.SendGift(bea, "GiftPucks", 2));
            device.PumpUntil(() => sent.Count == 1, "event 23");
            Assert.Same(sent[0], Assert.Single(GiftManager.SentGifts));
            Assert.Equal((bea, true), (sent[0].ReceivingUserID, sent[0].HasBeenSent));
            GiftSent.Events.OnSent -= sent.Add;
        }
        using (var device = Device("bea"))
        {
            var order = new List<string>();
            // Codes go into one list so that the order of the per-gift event and the global ones
            // can be compared as a sequence.
            GiftReceived.Events.OnReceived += g => order.Add("20");
            GiftReceived.Events.OnAccepted += g => order.Add("22");
            Settle(device);
            device.PumpUntil(() => order.Count == 1, "event 20");
            var gift = Assert.Single(GiftManager.ReceivedGifts);
            Assert.Equal((ann, "Ann", "GiftPucks", 2), (gift.SendingUserID, gift.SendingUserName, gift.RewardID, gift.RewardAmount));
            Assert.True(GiftManager.AnyUncollectedGifts);
            gift.OnAccepted += () => order.Add("own");
            long before = Pucks;
            // The second call comes before any frame has run, so it is refused because a collect
            // is already pending, not because the service has confirmed one.
            Assert.True(gift.Collect());
            Assert.False(gift.Collect());
            device.PumpUntil(() => gift.HasBeenCollected, "the collect to be confirmed");
            // One more frame gives a stray event or a second grant the chance to show before the
            // exact order and balance are checked.
            device.Pump();
            Assert.Equal(["20", "own", "22"], order);
            Assert.Equal(before + 2, Pucks);
            Assert.False(gift.Collect());
            device.Pump();
            Assert.Equal(before + 2, Pucks);
            Assert.False(GiftManager.AnyUncollectedGifts);
        }
    }

    [Fact]
    public void ACollectWhoseAnswerWasLostIsAskedAgainAfterARestartAndGrantedOnce()
    {
        var ann = SignUp("ann", "Ann");
        var bea = SignUp("bea", "Bea");
        using (var device = Device("ann"))
        {
            Settle(device);
            GiftManager.SendGift(bea, "GiftPucks", 2);
            device.PumpUntil(() => _service.Store.Gifts(bea, 10).Count == 1, "the gift to reach the service");
        }
        // Declared outside the using blocks because the balance before the collect is compared
        // across two restarts.
        long before;
        using (var device = Device("bea"))
        {
            Settle(device);
            device.PumpUntil(() => GiftManager.ReceivedGifts.Any(), "the gift");
            before = Pucks;
            // From here requests still reach the service but their replies are dropped. The
            // service therefore marks the gift collected while the device, having no answer,
            // grants nothing and its balance stays at before.
            device.Handler.LoseReplies = true;
            Assert.True(GiftManager.ReceivedGifts.Single().Collect());
            device.PumpUntil(() => _service.Store.Gifts(bea, 10).Single().Collected, "the service to mark it collected");
            Assert.Equal(before, Pucks);
        }
        // The same folder with a fresh handler whose replies arrive. No Collect is called here:
        // the pending one is asked again by itself, and the service's earlier mark does not stop
        // the grant.
        using (var device = Device("bea"))
        {
            Settle(device);
            var gift = GiftManager.ReceivedGifts.Single();
            device.PumpUntil(() => gift.HasBeenCollected, "the collect asked again");
            Assert.Equal(before + 2, Pucks);
            Assert.False(gift.Collect());
        }
        // A third start shows that the grant was kept and is not repeated once confirmed.
        using (var device = Device("bea"))
        {
            Settle(device);
            Assert.Equal(before + 2, Pucks);
            Assert.True(GiftManager.ReceivedGifts.Single().HasBeenCollected);
        }
    }

    [Fact]
    public void MovingTheClockAcrossAnEventRaisesStartThenEndAndTheListsFollow()
    {
        using var device = Device("ann");
        Settle(device);
        var heard = new List<string>();
        LiveEvent.Events.OnStart += e => heard.Add("13:" + e?.ID);
        LiveEvent.Events.OnEnd += e => heard.Add("14:" + e?.ID);
        var type = LiveEventManager.GetLiveEventType("tries");
        Assert.Same(type, LiveEventManager.GetLiveEventType("tries"));
        // Type names are matched by case, so "Tries" is not "tries", and an unknown name throws
        // instead of returning null.
        var missing = Assert.Throws<ArgumentException>(() => LiveEventManager.GetLiveEventType("Tries"));
        Assert.Equal(("Object with ID Tries was not found. (Parameter 'typeName')", "typeName"), (missing.Message, missing.ParamName));
        var lunch = type.GetLiveEvent(1)!;
        Assert.Same(lunch, type.AllEvents.GetEvent(0));
        Assert.Same(lunch, Assert.Single(type.FutureEvents));
        Assert.Empty(type.ActiveEvents);
        Assert.Equal((true, TimeSpan.FromHours(1)), (lunch.IsFutureEvent, lunch.TimeUntilStart));
        Assert.Equal(("june", 4, 2.5f, "Lunch"), (lunch.LiveEventGroup!.Name, lunch.GetConfigAttribute("target", 0),
            lunch.GetConfigAttribute("bonus", 0f), lunch.GetConfigAttribute("title", "none")));
        Assert.Equal([1, 2, 3], lunch.GetConfigAttribute("rewards")!);
        Assert.True(lunch.IsConfigAttributeAnArray("rewards"));
        // A missing key gives back the caller's default. The overload without a default reads
        // arrays only, so it returns null for the string "title", and a null default throws even
        // though that key exists.
        Assert.Equal(("none", 7), (lunch.GetConfigAttribute("missing", "none"), lunch.GetConfigAttribute("missing", 7)));
        Assert.Null(lunch.GetConfigAttribute("title"));
        Assert.Throws<ArgumentNullException>(() => lunch.GetConfigAttribute("title", (string)null!));
        // Results of an event that has not started are refused; the same call succeeds below once
        // the event is active.
        Assert.False(lunch.IncrementResultAttribute("tries", 1));
        lunch.OnStart += () => heard.Add("own");

        // The start is 3600 seconds away, so 3601 puts the device one second into the hour and
        // leaves 3599 remaining. The next 3600 reach 7201, one second past the end.
        _deviceNow += 3601;
        device.Pump();
        Assert.Equal(["own", "13:1"], heard);
        Assert.Same(lunch, Assert.Single(type.ActiveEvents));
        Assert.Equal(TimeSpan.FromSeconds(3599), lunch.RemainingTime);
        Assert.True(lunch.IncrementResultAttribute("tries", 2));
        Assert.Equal(2, lunch.GetResultAttributeValue("tries"));

        _deviceNow += 3600;
        device.Pump();
        Assert.Equal(["own", "13:1", "14:1"], heard);
        Assert.Empty(type.ActiveEvents);
        Assert.Same(lunch, Assert.Single(type.PastEvents));
        Assert.Same(lunch, type.AllEvents[0]);
        // On an empty list the stated range is still 0 - 0: index 1 throws, while index 0 passes
        // the check and returns null.
        var range = Assert.Throws<ArgumentOutOfRangeException>(() => type.ActiveEvents.GetEvent(1));
        Assert.StartsWith("Value should be in the range 0 - 0 inclusive.", range.Message);
        Assert.Null(type.ActiveEvents.GetEvent(0));
    }

    [Fact]
    public void ThirtyTwoIncrementsOfATypesTotalFromTheDeviceReachTheServiceExactly()
    {
        using var device = Device("ann");
        var me = Settle(device);
        var type = LiveEventManager.GetLiveEventType("tries");
        // 0.5 has an exact binary form, so 32 additions give exactly 16 and the total can be
        // compared without a tolerance. "goals" is not among the type's results and is refused.
        for (int i = 0; i < 32; i++) Assert.True(type.IncrementResultAttribute("tries", 0.5));
        Assert.False(type.IncrementResultAttribute("goals", 1));
        Assert.Equal(16, type.GetResultAttributeValue("tries"));
        device.PumpUntil(() => _service.Store.Results(me, "tries").Any(v => v.Key.Scope == "type" && v.Value == 16), "the increments on the service");
        var group = type.GetLiveEventGroup(1)!;
        Assert.Same(group, type.GetLiveEvent(1)!.LiveEventGroup);
        // Unlike the event itself, the group takes results before the event has started.
        Assert.True(group.IncrementResultAttribute("tries", 3));
        Assert.Null(type.GetLiveEventGroup(9));
        // The boards are the leaderboard store's: one object however they are reached.
        var lunch = type.GetLiveEvent(1)!;
        Assert.Equal(1, lunch.LeaderboardCount);
        // A live event's boards share one leaderboard name, and the sub-name tells the levels
        // apart: "event-1", "group-1" and "type".
        Assert.Same(Nimbara.Cloud.Scores.ScoresManager.GetCollectionLeaderboard("liveevent-tries", "event-1"), lunch.GetLeaderboard(0));
        Assert.Same(lunch.GetLeaderboard(0), Assert.Single(lunch.Leaderboards));
        Assert.Equal(("liveevent-tries", "group-1", "type"), (group.Leaderboard!.Name, group.Leaderboard.SubName, type.Leaderboard!.SubName));
        Assert.Throws<ArgumentOutOfRangeException>(() => lunch.GetLeaderboard(1));
    }

    [Fact]
    public void ADeclineTellsTheSenderAndAnExpiredRequestLeavesTheListAndItsCacheAtTheNextSync()
    {
        var ann = SignUp("ann", "Ann");
        var bea = SignUp("bea", "Bea");
        var cal = SignUp("cal", "Cal");
        // Two requests go out, one device run apiece: Bea's will be declined and Cal's left
        // unanswered until it expires.
        foreach (var to in new[] { bea, cal })
            using (var device = Device("ann"))
            {
                Settle(device);
                FriendsManager.SendFriendRequest(to);
                device.PumpUntil(() => _service.Store.FriendRequests(to, _service.Settings.Now(), 10).Count == 1, "the request to reach the service");
            }
        using (var device = Device("bea"))
        {
            Settle(device);
            device.PumpUntil(() => FriendsManager.ReceivedRequests.Any(), "the request");
            var request = FriendsManager.ReceivedRequests.Single();
            Assert.Same(request, FriendsManager.ReceivedRequests.Single());
            Assert.True(request.Decline());
            Assert.False(request.Decline());
            // A declined request stays in the store with its state changed, which is how Ann's
            // device can still learn of the answer.
            device.PumpUntil(() => _service.Store.FriendRequests(bea, _service.Settings.Now(), 10).Single().State == "declined", "the decline");
        }
        using (var device = Device("ann"))
        {
            var heard = new List<string>();
            FriendRequest.Events.OnRequestDeclined += r => heard.Add("18:" + r.UserID);
            Settle(device);
            device.PumpUntil(() => heard.Count == 1, "event 18");
            // Only Bea's answer is heard; Cal's pending request raises no decline.
            Assert.Equal([$"18:{bea}"], heard);
            Assert.Empty(FriendsManager.Friends);
        }
        using (var device = Device("cal"))
        {
            Settle(device);
            device.PumpUntil(() => FriendsManager.ReceivedRequests.Any(), "the request");
            Assert.Single(FriendsManager.ReceivedRequestCache.CachedObjects);
            // Only the service clock jumps, so the expiry is decided there and the device learns
            // of it by synchronising. The request must leave the cache as well as the list.
            _service.Clock.Now += TimeSpan.FromDays(14);
            CloudServices.SyncImmediately();
            device.PumpUntil(() => !FriendsManager.ReceivedRequests.Any(), "the expired request to go");
            Assert.Empty(FriendsManager.ReceivedRequestCache.CachedObjects);
            Assert.False(FriendsManager.AnyFriendRequestsReceived);
        }
    }
}
