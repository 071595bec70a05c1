/*
 * Drives the service's competition calls over HTTP and checks the JSON that comes back. xUnit
 * builds a new instance for each test, so each gets its own service from InitializeAsync, with one
 * league and a clock that the test moves by hand. Ready takes an account through opt-in, upload
 * and announcement, because an account still waiting for its data is nobody's opponent. Opponents
 * then reads the rows of a league, and Result turns one of those rows into the request that posts
 * a score. Call insists on status 200, so the checks of other statuses post for themselves.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gainline.Cloud;

namespace Gainline.Cloud.Tests;

/// <summary>"csrcrcompetitions" spoken to over HTTP: joining, leagues, results, boards and the close of a period.</summary>
public sealed class CompetitionsTests : IAsyncLifetime
{
    private const string kId = "league";
    /// <summary>
    /// Length of a period in seconds. The scores sent in these tests also reach up to about this
    /// number, but have nothing to do with it.
    /// </summary>
    private const long kPeriod = 1000;
    private ServiceFixture _service = null!;

    public Task InitializeAsync()
    {
        var shipped = CompetitionCatalogue.Load(Path.Combine(AssetsFolder(), "online", "competitions.json"));
        // Replacing the id, period and anchor lets the tests name the league and reach its end,
        // while the rest, such as the rewards, stays as shipped. With anchor 0 and the clock at
        // 100 seconds, a test starts inside a period that ends at 1000.
        var league = shipped.Competitions[0] with { Id = kId, PeriodSeconds = kPeriod, Anchor = 0 };
        _service = new ServiceFixture(s => s with { Competitions = new CompetitionCatalogue([league]), FileLimit = 4096 });
        _service.Clock.Now = s_epoch.AddSeconds(100);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _service.DisposeAsync();

    private static readonly DateTimeOffset s_epoch = new(2001, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Climbs from the folder of the test binaries towards the root until a folder holds
    /// assets/online, so it works at whatever depth the build puts them. It returns the assets
    /// folder itself, and throws once the root has been passed.
    /// </summary>
    internal static string AssetsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "assets", "online"))) return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("assets/online");
    }

    /// <summary>
    /// Posts one request and returns its answer, failing the test with the method, status and body
    /// on anything but 200. A refusal under the competition's rules also arrives as 200, with
    /// Success false, so it passes through here and the caller has to check it.
    /// </summary>
    private static async Task<JsonElement> Call(User user, string method, JsonObject request)
    {
        var reply = await user.Http.PostAsync($"/v1/rpc/csrcrcompetitions/{method}", new StringContent(request.ToJsonString(), Encoding.UTF8, "application/json"));
        Assert.True(reply.StatusCode == HttpStatusCode.OK, $"{method}: {(int)reply.StatusCode} {await reply.Content.ReadAsStringAsync()}");
        return await reply.Json();
    }

    /// <summary>
    /// Builds a new request for the league. A member given twice keeps its last value, which is
    /// also how the tests spoil a single field of a good request.
    /// </summary>
    private static JsonObject Ask(params (string Name, JsonNode? Value)[] members)
    {
        var o = new JsonObject { ["CompetitionIdentifier"] = kId };
        foreach (var (name, value) in members) o[name] = value;
        return o;
    }

    /// <summary>A new account that has opted in and announced a squad file of its own.</summary>
    private async Task<User> Ready(string squad)
    {
        var user = await _service.NewUser();
        Assert.Equal("WaitingForGameData", (await Call(user, "optUserIntoCompetition", Ask())).GetProperty("OptInStatus").GetString());
        var bytes = Encoding.UTF8.GetBytes(squad);
        var path = "rcrleaguedata/" + Guid.NewGuid();
        (await user.Http.PutAsync($"/v1/users/{user.Id}/files/{path}", new ByteArrayContent(bytes))).EnsureSuccessStatusCode();
        // The checksum is taken over the very bytes uploaded and written in lower-case hex. The
        // status moves on to ReadyToParticipate only when it matches the stored file.
        var md5 = Convert.ToHexStringLower(MD5.HashData(bytes));
        var ready = await Call(user, "setNewDataAvailable", Ask(("Filename", path), ("FileMD5Checksum", md5)));
        Assert.Equal("ReadyToParticipate", ready.GetProperty("OptInStatus").GetString());
        return user;
    }

    private static async Task<JsonElement> Opponents(User user) => await Call(user, "getNextLeagueOpponents", Ask());

    /// <summary>
    /// Copies the period, league, game number and opponent from a row that getNextLeagueOpponents
    /// returned, so the request names a pairing the service itself handed out. The opponent's
    /// points are sent as 0.
    /// </summary>
    private static JsonObject Result(JsonElement opponent, int points) => Ask(
        ("TimePeriodMD5", opponent.GetProperty("TimePeriodMD5").GetString()), ("LeagueGuid", opponent.GetProperty("LeagueGuid").GetString()),
        ("LeagueGameNumber", opponent.GetProperty("LeagueGameNumber").GetInt32()), ("OpponentID", opponent.GetProperty("UniqueIdentifier").GetString()),
        ("UserPoints", points), ("OpponentPoints", 0));

    /// <summary>
    /// Maps user id to score. ToDictionary throws on a repeated key, so a board that lists one user
    /// twice fails the test.
    /// </summary>
    private static Dictionary<string, double> LeagueScores(JsonElement board) =>
        board.GetProperty("TopScores").EnumerateArray().ToDictionary(r => r.GetProperty("ID").GetString()!, r => r.GetProperty("SC").GetDouble());

    [Fact]
    public async Task AFileThatIsNotTheCallersOrNotThatChecksumLeavesTheAccountWaiting()
    {
        var a = await Ready("a");
        var b = await _service.NewUser();
        await Call(b, "optUserIntoCompetition", Ask());
        const string path = "rcrleaguedata/mine";
        (await b.Http.PutAsync($"/v1/users/{b.Id}/files/{path}", new ByteArrayContent("b"u8.ToArray()))).EnsureSuccessStatusCode();
        // One field is wrong at a time: first a file that exists with a checksum not its own, then
        // a correct checksum for a path that was never uploaded.
        foreach (var (file, md5) in new[] { (path, "00000000000000000000000000000000"), ("rcrleaguedata/nothere", Convert.ToHexStringLower(MD5.HashData("b"u8))) })
        {
            var reply = await Call(b, "setNewDataAvailable", Ask(("Filename", file), ("FileMD5Checksum", md5)));
            Assert.False(reply.GetProperty("Success").GetBoolean());
        }
        var config = await Call(b, "getCompetitionsConfig", new JsonObject());
        Assert.Equal("WaitingForGameData", config.GetProperty("Competitions")[0].GetProperty("OptInStatus").GetString());
        // The first user is ready, so an empty list shows that the waiting account was not placed
        // in its league.
        Assert.Equal(0, (await Opponents(a)).GetProperty("Opponents").GetArrayLength());
    }

    [Fact]
    public async Task AScoreIsSetThenAddedToOnTheGlobalAndTierBoards()
    {
        var a = await Ready("a");
        // Set puts the score at 40 and Inc adds 5 to it, so both boards must show 45 rather than
        // 5.
        await Call(a, "setUserLeaderboardScore", Ask(("Score", 40), ("UpdateMethod", "Set")));
        var boards = await Call(a, "setUserLeaderboardScore", Ask(("Score", 5), ("UpdateMethod", "Inc")));
        foreach (var name in new[] { "GlobalLeaderboard", "TierLeaderboard" })
            Assert.Equal(45, LeagueScores(boards.GetProperty(name))[a.Id]);
        // Posted without Call, because an unknown update method is answered with 400 and Call
        // would fail on that.
        var reply = await a.Http.PostAsync("/v1/rpc/csrcrcompetitions/setUserLeaderboardScore",
            new StringContent(Ask(("Score", 5), ("UpdateMethod", "Add")).ToJsonString(), Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
    }

    [Fact]
    public async Task AResultOutsideTheLeagueOrTwiceForAGameIsRefusedAndTheBoardKept()
    {
        var a = await Ready("a");
        var b = await Ready("b");
        var outsider = await Ready("c");
        var opponent = (await Opponents(a)).GetProperty("Opponents")[0];
        Assert.Equal(b.Id, opponent.GetProperty("UniqueIdentifier").GetString());
        var first = await Call(a, "setLeagueOpponentResult", Result(opponent, 600));
        Assert.True(first.GetProperty("Success").GetBoolean());
        // Games are numbered from 0, so after the first result the next one is game 1.
        Assert.Equal(1, first.GetProperty("LeagueNextGameNumber").GetInt32());

        // Four spoiled copies of the accepted request: the same game again with more points, the
        // caller as its own opponent, game 1 against the opponent of game 0, and 1001 points.
        var twice = Result(opponent, 900);
        var wrongOpponent = Result(opponent, 10);
        wrongOpponent["OpponentID"] = a.Id;
        var wrongGame = Result(opponent, 10);
        wrongGame["LeagueGameNumber"] = 1;
        var tooMany = Result(opponent, 1001);
        tooMany["LeagueGameNumber"] = 1;
        // The outsider sends a pairing that was handed to another user. The request is used as the
        // failure message, which tells which of the five was accepted.
        foreach (var (who, request) in new[] { (a, twice), (a, wrongOpponent), (a, wrongGame), (a, tooMany), (outsider, Result(opponent, 50)) })
            Assert.False((await Call(who, "setLeagueOpponentResult", request)).GetProperty("Success").GetBoolean(), request.ToJsonString());

        var boards = await Call(a, "getLeaderboardData", Ask());
        var scores = LeagueScores(boards.GetProperty("TierLeagueLeaderboard"));
        // Had the repeat with 900 points been taken, this would no longer be 600.
        Assert.Equal(600, scores[a.Id]);
        Assert.Equal(0, scores[b.Id]);
        // The three arrived in one tier and one period: one league, the outsider in it too.
        Assert.Equal(3, scores.Count);

        // A text where a number belongs makes the request unreadable, which is a 400 and not a 200
        // with Success false.
        var malformed = await a.Http.PostAsync("/v1/rpc/csrcrcompetitions/setLeagueOpponentResult", new StringContent(Ask(("UserPoints", "many")).ToJsonString()));
        Assert.Equal(HttpStatusCode.BadRequest, malformed.StatusCode);
    }

    [Fact]
    public async Task LeaguesHoldEightAndTheNinthStartsAnother()
    {
        var users = new List<User>();
        for (int i = 0; i < 9; i++) users.Add(await Ready("s" + i));
        var first = await Opponents(users[0]);
        // Eight users fill the first league, so each of them has seven opponents.
        Assert.Equal(7, first.GetProperty("Opponents").GetArrayLength());
        // Home and away alternate along the list of opponents, starting at home.
        Assert.Equal([true, false, true, false, true, false, true], first.GetProperty("Opponents").EnumerateArray().Select(o => o.GetProperty("HomeGame").GetBoolean()));
        // The ninth user is alone in a new league and has nobody to play yet.
        Assert.Equal(0, (await Opponents(users[8])).GetProperty("Opponents").GetArrayLength());
    }

    [Fact]
    public async Task ThePeriodClosesOnceWithTierMovesAndOneServiceMessageEach()
    {
        var users = new List<User>();
        for (int i = 0; i < 8; i++) users.Add(await Ready("s" + i));
        // Scores fall from 800 for the first user to 100 for the last, so the order of the list is
        // also the final order of the league.
        for (int i = 0; i < 8; i++)
        {
            var opponent = (await Opponents(users[i])).GetProperty("Opponents")[0];
            Assert.True((await Call(users[i], "setLeagueOpponentResult", Result(opponent, 800 - i * 100))).GetProperty("Success").GetBoolean());
        }
        // Ten seconds into the next period, so the calls below find the first one over.
        _service.Clock.Now = s_epoch.AddSeconds(kPeriod + 10);
        var tiers = new List<int>();
        foreach (var u in users)
        {
            var config = (await Call(u, "getCompetitionsConfig", new JsonObject())).GetProperty("Competitions")[0];
            tiers.Add(config.GetProperty("CurrentTier").GetInt32());
            var messages = (await (await u.Http.GetAsync($"/v1/users/{u.Id}/messages")).Json()).GetProperty("messages").EnumerateArray().ToList();
            // By the time the last user is checked, eight calls have been made since the period
            // ended. It still holds one message, so the close was not repeated.
            var message = Assert.Single(messages);
            Assert.Equal(("__zorReward", "__service"), (message.GetProperty("type").GetString(), message.GetProperty("senderId").GetString()));
            // The message lives for 14 days, which is 1,209,600 seconds.
            Assert.Equal(14 * 86400, message.GetProperty("expiry").GetInt64() - message.GetProperty("sent").GetInt64());
            // The payload is JSON carried as a text inside the JSON message, so it has to be
            // parsed a second time.
            var payload = JsonNode.Parse(message.GetProperty("payload").GetString()!)!;
            Assert.Equal(kId, (string?)payload["CompetitionIdentifier"]);
        }
        // Places 0-1 go up one; 6-7 would go down but never below tier 0.
        Assert.Equal([1, 1, 0, 0, 0, 0, 0, 0], tiers);
        // The first user had 800 points and won. Its message was already fetched in the loop and
        // is still there, so reading does not remove it.
        var winner = (await (await users[0].Http.GetAsync($"/v1/users/{users[0].Id}/messages")).Json()).GetProperty("messages")[0];
        Assert.Contains(winner.GetProperty("reward").EnumerateArray(), r => r.GetProperty("id").GetString() == "GoldenPucks");
        Assert.Contains("GoldPackLocked", winner.GetProperty("payload").GetString());
    }

    [Fact]
    public async Task AClientCannotSendARewardMessageNorChooseItsTierAndAnOversizedUploadSaysWhy()
    {
        var a = await Ready("a");
        var b = await _service.NewUser();
        // The message type is the one the service uses for its own rewards, and a client that
        // sends it gets 403.
        var send = await b.Http.PostAsync("/v1/messages", new StringContent(
            new JsonObject { ["to"] = a.Id, ["type"] = "__zorReward", ["payload"] = "{}", ["lifetimeSeconds"] = 60 }.ToJsonString()));
        Assert.Equal(HttpStatusCode.Forbidden, send.StatusCode);
        Assert.Equal(CloudApi.kReservedTypeError, await send.Error());

        // The call succeeds, but the tier asked for is ignored and the answer shows the real one,
        // still 0.
        var tier = await Call(a, "setUserTier", Ask(("Tier", 5)));
        Assert.Equal(0, tier.GetProperty("CurrentTier").GetInt32());

        // One byte more than the FileLimit of 4096 set in InitializeAsync. The error must name
        // that limit.
        var big = await a.Http.PutAsync($"/v1/users/{a.Id}/files/rcrleaguedata/big", new ByteArrayContent(new byte[4097]));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, big.StatusCode);
        Assert.Contains("4096", await big.Error());
    }

    /// <summary>
    /// The name is percent-decoded, loses its control characters and is cut to 24 characters; a
    /// lone %E0 is not valid UTF-8 and stays as written. The country is put in upper case and kept
    /// only if it is two letters, so GBR and 1A both become empty.
    /// </summary>
    [Theory]
    [InlineData("Ana%20%C3%89clair", "nz", "Ana Éclair", "NZ")]
    [InlineData("a%0Ab%00c%E0", "GBR", "abc%E0", "")]
    [InlineData("%0A%0Dx", "1A", "x", "")]
    [InlineData("012345678901234567890123456789", "de", "012345678901234567890123", "DE")]
    public async Task OpponentsShowTheCallersNameAndCountryCleaned(string nameHeader, string countryHeader, string name, string country)
    {
        var a = await Ready("a");
        a.Http.DefaultRequestHeaders.Add(CallerProfile.kGamerNameHeader, nameHeader);
        a.Http.DefaultRequestHeaders.Add(CallerProfile.kCountryHeader, countryHeader);
        // The headers were added after Ready, so this is the first request to carry them. Without
        // it the service would not have seen the name before the other user asks.
        await Call(a, "getCompetitionsConfig", new JsonObject());
        var b = await Ready("b");
        var opponent = (await Opponents(b)).GetProperty("Opponents")[0];
        Assert.Equal((name, country), (opponent.GetProperty("OpponentName").GetString(), opponent.GetProperty("OpponentCountry").GetString()));
    }

    /// <summary>
    /// Each text breaks one rule of the file, and the message must name it. Assert.Throws accepts
    /// only the exact exception type, so even text that is not JSON has to surface as
    /// InvalidDataException.
    /// </summary>
    [Theory]
    [InlineData("{}", "no \"competitions\" list")]
    [InlineData("{\"competitions\":[{\"id\":\"x\",\"periodSeconds\":0}]}", "periodSeconds")]
    [InlineData("{\"competitions\":[{\"id\":\"x\",\"profanityFilterBase64\":\"%%\"}]}", "Base64")]
    [InlineData("{\"competitions\":[{\"id\":\"x\",\"tierLeagueRewards\":[{\"Reward\":{\"Contents\":[{\"Type\":\"Gem\",\"ID\":\"g\",\"Amount\":1}]}}]}]}", "Currency or Item")]
    [InlineData("not json", "not JSON")]
    public void ACompetitionsFileThatDoesNotReadSaysWhy(string json, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => CompetitionCatalogue.Parse(json));
        Assert.Contains(reason, e.Message);
    }
}
