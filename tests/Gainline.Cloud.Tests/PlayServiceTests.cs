/*
 * Drives friend requests, gifts and live events through the service's HTTP API and checks some
 * results directly in its store. xUnit makes a new instance for each test case and calls
 * InitializeAsync before it and DisposeAsync after it, so accounts and gifts do not carry over
 * between cases. The two catalogues below are written into the fixture's content folder, and the
 * expected amounts, caps and event ids in the tests come from them. Time moves only where a test
 * moves the fixture's clock.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Gainline.Cloud;

namespace Gainline.Cloud.Tests;

public sealed class PlayServiceTests : IAsyncLifetime
{
    /// <summary>
    /// The tests lean on these numbers: GiftCash must be sent as 1, and the cap of 1 on GiftPucks
    /// makes a second one on the same day fail.
    /// </summary>
    public const string kGifts = """
        {"gifts": [
         {"reward": "GiftCash", "amount": 1, "dailyCap": 5},
         {"reward": "GiftPucks", "amount": 2, "dailyCap": 1}
        ]}
        """;

    // A daily event that always runs, one weekend event fixed in time, and a board on "tries".
    public const string kLiveEvents = """
        {"types": [
         {"id": 7, "name": "tries", "results": ["tries"], "globalResults": ["tries"], "boardAttribute": "tries",
          "groups": [{"id": 1, "name": "daily", "results": ["tries"]}],
          "events": [{"id": 1, "start": "2030-01-01T00:00:00Z", "end": "2030-01-02T00:00:00Z", "config": {"title": "Later"}}],
          "recurring": [{"firstId": 100, "group": 1, "epoch": "2026-01-01T00:00:00Z", "periodSeconds": 86400, "durationSeconds": 86400,
            "config": {"target": 3, "bonus": 1.5, "title": "Daily", "rewards": [5, 10]}}]}
        ]}
        """;

    private ServiceFixture _service = null!;

    public Task InitializeAsync()
    {
        // The parallel test makes 32 accounts while the clock stands still, so the limit per
        // minute has to be above that.
        _service = new ServiceFixture(s => s with { AccountsPerMinutePerAddress = 100 });
        // Noon on 1 June 2026 lies inside a daily event, well after the first of them and well
        // before the fixed event of 2030.
        _service.Clock.Now = new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
        File.WriteAllText(Path.Combine(_service.ContentFolder, GiftCatalogue.kFileName), kGifts);
        File.WriteAllText(Path.Combine(_service.ContentFolder, LiveEventCatalogue.kFileName), kLiveEvents);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _service.DisposeAsync();

    /// <summary>
    /// Without a body the request has no content at all, as the accept, decline and collect calls
    /// use it. A key is sent as the idempotency header, which lets the service recognise a repeated
    /// call.
    /// </summary>
    private static Task<HttpResponseMessage> Post(User user, string path, object? body = null, string? key = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = body == null ? null : JsonContent.Create(body) };
        if (key != null) request.Headers.Add(CloudApi.kIdempotencyHeader, key);
        return user.Http.SendAsync(request);
    }

    private static async Task<JsonElement> Requests(User user) => await user.Http.GetFromJsonAsync<JsonElement>("/v1/friends/requests");

    [Fact]
    public async Task ARequestGoesToAnotherAccountOncePerPairAndOnlyTheReceiverAnswersIt()
    {
        var ann = await _service.NewUser();
        var bea = await _service.NewUser();
        // The refusals come first: a request to oneself is 400 and one to an unknown account is
        // 404.
        Assert.Equal(HttpStatusCode.BadRequest, (await Post(ann, "/v1/friends/requests", new { to = ann.Id })).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await Post(ann, "/v1/friends/requests", new { to = "0123456789abcdef" })).StatusCode);
        var sent = await Post(ann, "/v1/friends/requests", new { to = bea.Id });
        Assert.Equal(HttpStatusCode.OK, sent.StatusCode);
        var id = (await sent.Json()).GetProperty("id").GetString();
        Assert.Equal(HttpStatusCode.Conflict, (await Post(ann, "/v1/friends/requests", new { to = bea.Id })).StatusCode);
        // The pair has no direction: while Ann's request is open, Bea cannot send one the other
        // way either.
        Assert.Equal(HttpStatusCode.Conflict, (await Post(bea, "/v1/friends/requests", new { to = ann.Id })).StatusCode);

        // The sender may not accept her own request; once the receiver has, declining it is a
        // conflict, so an answer is final.
        Assert.Equal(HttpStatusCode.Forbidden, (await Post(ann, $"/v1/friends/requests/{id}/accept")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Post(bea, $"/v1/friends/requests/{id}/accept")).StatusCode);
        Assert.Equal(HttpStatusCode.Conflict, (await Post(bea, $"/v1/friends/requests/{id}/decline")).StatusCode);
        Assert.Equal([bea.Id], _service.Store.FriendsOf(ann.Id));
        Assert.Equal([ann.Id], _service.Store.FriendsOf(bea.Id));
        var seen = await Requests(ann);
        // Seen from Ann, who sent it, the request is accepted and not received, with one
        // invitation, one acceptance and one friend counted.
        Assert.Equal(("accepted", false, 1L, 1L, 1L), (seen.GetProperty("requests")[0].GetProperty("state").GetString(),
            seen.GetProperty("requests")[0].GetProperty("received").GetBoolean(), seen.GetProperty("invited").GetInt64(),
            seen.GetProperty("accepted").GetInt64(), seen.GetProperty("friends").GetInt64()));

        // Bea ends the friendship and Ann's list is the one checked, so a removal by either side
        // must clear the other's entry.
        Assert.Equal(HttpStatusCode.OK, (await bea.Http.DeleteAsync($"/v1/friends/{ann.Id}")).StatusCode);
        Assert.Empty(_service.Store.FriendsOf(ann.Id));
    }

    [Fact]
    public async Task ARequestExpiresAfterFourteenDays()
    {
        var ann = await _service.NewUser();
        var bea = await _service.NewUser();
        var id = (await (await Post(ann, "/v1/friends/requests", new { to = bea.Id })).Json()).GetProperty("id").GetString();
        // Exactly fourteen days, so the limit itself already counts as expired.
        _service.Clock.Now += TimeSpan.FromDays(14);
        Assert.Equal(0, (await Requests(bea)).GetProperty("requests").GetArrayLength());
        Assert.Equal(HttpStatusCode.Gone, (await Post(bea, $"/v1/friends/requests/{id}/accept")).StatusCode);
        // An expired request no longer blocks the pair; an open one would give a conflict here.
        Assert.Equal(HttpStatusCode.OK, (await Post(ann, "/v1/friends/requests", new { to = bea.Id })).StatusCode);
    }

    [Theory]
    [InlineData("Gems", 1, "Gems is not a kind of gift.")]
    [InlineData("GiftCash", 1000, "A gift of GiftCash is 1, not 1000.")]
    [InlineData("GiftCash", 0, "A gift of GiftCash is 1, not 0.")]
    public async Task OnlyAListedGiftAtItsAmountIsTaken(string reward, int amount, string error)
    {
        var ann = await _service.NewUser();
        var bea = await _service.NewUser();
        var reply = await Post(ann, "/v1/gifts", new { to = bea.Id, reward, amount });
        Assert.Equal((HttpStatusCode.BadRequest, error), (reply.StatusCode, await reply.Error()));
        // The refusal must also leave nothing stored for the receiver.
        Assert.Empty(_service.Store.Gifts(bea.Id, 10));
    }

    [Fact]
    public async Task AGiftIsCappedPerDayCollectedOnceByItsReceiverAndNeverToOneself()
    {
        var ann = await _service.NewUser();
        var bea = await _service.NewUser();
        // The amount is left out here and in the last call of this test; the latter succeeds, so
        // an amount is optional but must match when given.
        Assert.Equal(HttpStatusCode.BadRequest, (await Post(ann, "/v1/gifts", new { to = ann.Id, reward = "GiftPucks" })).StatusCode);
        var sent = await Post(ann, "/v1/gifts", new { to = bea.Id, reward = "GiftPucks", amount = 2 });
        Assert.Equal(HttpStatusCode.OK, sent.StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await Post(ann, "/v1/gifts", new { to = bea.Id, reward = "GiftPucks", amount = 2 })).StatusCode);
        var id = (await sent.Json()).GetProperty("id").GetString();

        // The sender is told the gift does not exist, unlike a friend request, where the sender
        // gets 403.
        Assert.Equal(HttpStatusCode.NotFound, (await Post(ann, $"/v1/gifts/{id}/collect")).StatusCode);
        var first = await Post(bea, $"/v1/gifts/{id}/collect", key: "k1");
        var granted = await first.Json();
        Assert.Equal((HttpStatusCode.OK, "GiftPucks", 2), (first.StatusCode, granted.GetProperty("reward").GetString(), granted.GetProperty("amount").GetInt32()));
        // The same key (a lost answer asked again) answers as the first time; another collect is refused.
        Assert.Equal(HttpStatusCode.OK, (await Post(bea, $"/v1/gifts/{id}/collect", key: "k1")).StatusCode);
        Assert.Equal(HttpStatusCode.Conflict, (await Post(bea, $"/v1/gifts/{id}/collect", key: "k2")).StatusCode);
        var gifts = await bea.Http.GetFromJsonAsync<JsonElement>("/v1/gifts");
        Assert.True(gifts.GetProperty("received")[0].GetProperty("collected").GetBoolean());
        // A full day later the cap of one GiftPucks has room again.
        _service.Clock.Now += TimeSpan.FromDays(1);
        Assert.Equal(HttpStatusCode.OK, (await Post(ann, "/v1/gifts", new { to = bea.Id, reward = "GiftPucks" })).StatusCode);
    }

    [Fact]
    public async Task ARecurringScheduleAlwaysListsPastActiveAndFutureEvents()
    {
        var ann = await _service.NewUser();
        var types = (await ann.Http.GetFromJsonAsync<JsonElement>("/v1/liveevents")).GetProperty("types");
        long now = _service.Settings.Now();
        // Start and end are compared with the service's own clock value, so the test need not know
        // the unit's starting point.
        var events = types[0].GetProperty("events").EnumerateArray().Select(e => (Start: e.GetProperty("start").GetInt64(), End: e.GetProperty("end").GetInt64())).ToList();
        Assert.Contains(events, e => e.End <= now);
        // Period and duration are both 86400 seconds, so daily events follow each other without
        // gap or overlap. Counting the start as inside and the end as outside gives exactly one
        // active event, even on the boundary.
        Assert.Single(events, e => e.Start <= now && now < e.End);
        Assert.Contains(events, e => e.Start > now);
    }

    [Fact]
    public async Task ThirtyTwoClientsIncrementingOneResultInParallelGiveTheExactTotal()
    {
        var users = await Task.WhenAll(Enumerable.Range(0, 32).Select(_ => _service.NewUser()));
        var type = CloudPlayApi.Types(_service.Settings)[0];
        // The id of the running daily event is looked up from the type, since increments to events
        // that are not running are refused.
        int active = type.EventsAt(_service.Settings.Now()).Single(e => e.Start <= _service.Settings.Now() && _service.Settings.Now() < e.End).Id;
        // Sends 64 posts at once: each user adds 1.5 to the type's result and 2 to the active
        // event's.
        var replies = await Task.WhenAll(users.SelectMany(u => new[]
        {
            Task.Run(() => Post(u, "/v1/liveevents/tries/results", new { scope = "type", attribute = "tries", amount = 1.5 })),
            Task.Run(() => Post(u, "/v1/liveevents/tries/results", new { scope = "event", id = active, attribute = "tries", amount = 2 })),
        }));
        Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
        // The type lists this result as global, so one user reads everyone's sum: 32 × 1.5 = 48.
        // The event increments are not added in, or it would be 112. Halves are exact in binary,
        // so no rounding hides a lost update.
        Assert.Equal(48, _service.Store.Results(users[0].Id, "tries").Single(v => v.Key.Scope == "type").Value);
        // The event's result is kept per user, so this is the user's own 2 and not 64.
        Assert.Equal(2, _service.Store.Results(users[5].Id, "tries").Single(v => v.Key.Scope == "event").Value);
        // Each user's event share reached the event's, group's and type's board in the same transaction.
        var board = await users[0].Http.GetFromJsonAsync<JsonElement>($"/v1/leaderboards/liveevent-tries?sub=event-{active}");
        Assert.Equal(32, board.GetProperty("top").GetArrayLength());
        Assert.Equal(2, board.GetProperty("me").GetProperty("score").GetDouble());
        Assert.Equal(2, (await users[0].Http.GetFromJsonAsync<JsonElement>("/v1/leaderboards/liveevent-tries?sub=group-1")).GetProperty("me").GetProperty("score").GetDouble());
    }

    /// <summary>
    /// Event 1 is listed but starts in 2030, so it conflicts; event 100 belongs to the start of the
    /// daily series, long past, and is not found. The other rows name a result the group lacks, a
    /// result the type lacks and an unknown scope, which are bad requests.
    /// </summary>
    [Theory]
    [InlineData("event", 1, "tries", HttpStatusCode.Conflict)]
    [InlineData("event", 100, "tries", HttpStatusCode.NotFound)]
    [InlineData("group", 1, "matches", HttpStatusCode.BadRequest)]
    [InlineData("type", 0, "nothing", HttpStatusCode.BadRequest)]
    [InlineData("season", 0, "tries", HttpStatusCode.BadRequest)]
    public async Task AnIncrementOutsideWhatTheTypeListsIsRefused(string scope, int id, string attribute, HttpStatusCode status)
    {
        var ann = await _service.NewUser();
        Assert.Equal(status, (await Post(ann, "/v1/liveevents/tries/results", new { scope, id, attribute, amount = 1 })).StatusCode);
    }
}
