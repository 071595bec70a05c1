/*
 * Tests the service where more than one process or a troubled database is involved. ScaleOutTests
 * runs two in-memory servers on one database and sends the same user's calls through both, often
 * at the same moment, to see that each effect happens once. RoundRobin spreads a simulated load
 * over them. StoreSchemaTests covers the migration record and a locked or dropped database, and
 * StandaloneDatabaseTests starts the real executable to check its exit code and that its output
 * hides the password.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gainline.Cloud;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.TestHost;

namespace Gainline.Cloud.Tests;

/// <summary>
/// Two copies of the service on one database, each with a store of its own and nothing shared in memory but the
/// test's clock: what one issued or wrote the other honours, and races between them end as if one ran first.
/// </summary>
public sealed class ScaleOutTests : IAsyncLifetime
{
    private const string kId = "league";
    /// <summary>
    /// The anchor is 0 and periods are equally long, so moving the clock by this much crosses
    /// exactly one period end, wherever it stood.
    /// </summary>
    private const long kPeriod = 1000;
    private static readonly DateTimeOffset s_epoch = new(2001, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private ServiceFixture _service = null!;
    private WebApplication _other = null!;

    public async Task InitializeAsync()
    {
        // Starts from the shipped competition and changes only its id and timing, so the tests run
        // against its real rules.
        var shipped = CompetitionCatalogue.Load(Path.Combine(AssetsFolder(), "online", "competitions.json"));
        var league = shipped.Competitions[0] with { Id = kId, PeriodSeconds = kPeriod, Anchor = 0 };
        _service = new ServiceFixture(s => s with { Competitions = new CompetitionCatalogue([league]), FileLimit = 4096 });
        _service.Clock.Now = s_epoch.AddSeconds(100);
        // Built from the fixture's database and settings, so the fixture must exist first. The
        // test server answers in memory and opens no port.
        _other = CloudHost.Build(_service.Database.Spec, _service.Settings, configure: b => b.WebHost.UseTestServer());
        await _other.StartAsync();
    }

    public async Task DisposeAsync()
    {
        // The second copy stops before the fixture goes, because it uses the fixture's database.
        await _other.StopAsync();
        await _other.DisposeAsync();
        await _service.DisposeAsync();
    }

    private static string AssetsFolder()
    {
        // Walks up from the build output until a folder holds assets/online, so the tests do not
        // depend on the working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "assets", "online"))) return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("assets/online");
    }

    /// <summary>The user as seen through the other copy of the service.</summary>
    private User There(User user)
    {
        var http = _other.GetTestClient();
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", user.Token);
        // Only the client differs in this copy of the record; the user passed in still talks to
        // the first service.
        return user with { Http = http };
    }

    /// <summary>
    /// Insists on 200 and puts the reply's body in the failure message. A call the rules turn down
    /// can still be 200 with Success false, so callers check that themselves.
    /// </summary>
    private static async Task<JsonElement> Call(User user, string method, JsonObject request)
    {
        var reply = await user.Http.PostAsync($"/v1/rpc/csrcrcompetitions/{method}", new StringContent(request.ToJsonString(), Encoding.UTF8, "application/json"));
        Assert.True(reply.StatusCode == HttpStatusCode.OK, $"{method}: {(int)reply.StatusCode} {await reply.Content.ReadAsStringAsync()}");
        return await reply.Json();
    }

    /// <summary>
    /// Members are set by name after the competition's id, so a repeated name replaces the earlier
    /// value.
    /// </summary>
    private static JsonObject Ask(params (string Name, JsonNode? Value)[] members)
    {
        var o = new JsonObject { ["CompetitionIdentifier"] = kId };
        foreach (var (name, value) in members) o[name] = value;
        return o;
    }

    /// <summary>A new account in the league, its squad uploaded through one copy and announced through the other.</summary>
    private async Task<User> Ready(string squad)
    {
        var user = await _service.NewUser();
        await Call(user, "optUserIntoCompetition", Ask());
        var bytes = Encoding.UTF8.GetBytes(squad);
        var path = "rcrleaguedata/" + Guid.NewGuid();
        (await user.Http.PutAsync($"/v1/users/{user.Id}/files/{path}", new ByteArrayContent(bytes))).EnsureSuccessStatusCode();
        // The checksum is the lower-case hex MD5 of the very bytes uploaded. The upload has to
        // finish first, and the copy called here can know the file only through the shared
        // database.
        var ready = await Call(There(user), "setNewDataAvailable", Ask(("Filename", path), ("FileMD5Checksum", Convert.ToHexStringLower(MD5.HashData(bytes)))));
        Assert.Equal("ReadyToParticipate", ready.GetProperty("OptInStatus").GetString());
        return user;
    }

    /// <summary>
    /// Copies the period, league, game number and opponent from the service's own opponent entry,
    /// so the result names a game that was really offered. The opponent's points are fixed at 0.
    /// </summary>
    private static JsonObject Result(JsonElement opponent, int points) => Ask(
        ("TimePeriodMD5", opponent.GetProperty("TimePeriodMD5").GetString()), ("LeagueGuid", opponent.GetProperty("LeagueGuid").GetString()),
        ("LeagueGameNumber", opponent.GetProperty("LeagueGameNumber").GetInt32()), ("OpponentID", opponent.GetProperty("UniqueIdentifier").GetString()),
        ("UserPoints", points), ("OpponentPoints", 0));

    [Fact]
    public async Task PlayersThroughARoundRobinOfTwoCopiesLoseNothingAndAreRewardedOncePerLeague()
    {
        // One handler is shared by the whole load; disposeHandler is false below so that a client
        // being disposed does not end it for the others.
        var robin = new RoundRobin(_service.App.GetTestServer().CreateHandler(), _other.GetTestServer().CreateHandler());
        var run = await CloudPlayerLoad.RunAsync(() => new HttpClient(robin, disposeHandler: false) { BaseAddress = new Uri("http://localhost/") },
            clients: 6, rounds: 3, kId);
        Assert.Empty(run.Failures);
        // Sign-in, opt-in and five calls a round; a result too whenever an opponent is left to play.
        Assert.InRange(run.Requests, 6 * (2 + 3 * 5), 6 * (2 + 3 * 6));
        // The period must have ended before the check, which reads through a store of its own.
        _service.Clock.Now += TimeSpan.FromSeconds(kPeriod);
        var store = _service.Database.Open();
        Assert.Empty(CloudPlayerLoad.Verify(run, store, _service.Settings));
        (store as IDisposable)?.Dispose();
    }

    [Fact]
    public async Task ATokenIssuedByOneCopyIsHonouredByTheOtherAndAWriteReadsBackThere()
    {
        var user = await _service.NewUser();
        var there = There(user);
        Assert.Equal(HttpStatusCode.OK, (await there.Http.PutAsync($"v1/users/{user.Id}/state?base=0", new ByteArrayContent([7]))).StatusCode);
        Assert.Equal([7], await user.Http.GetByteArrayAsync($"v1/users/{user.Id}/state"));
        var stranger = _other.GetTestClient();
        stranger.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", new string('0', 64));
        Assert.Equal(HttpStatusCode.Unauthorized, (await stranger.GetAsync($"v1/users/{user.Id}/state/head")).StatusCode);
    }

    [Fact]
    public async Task AResultPostedThroughBothCopiesAtOnceCountsOnce()
    {
        var a = await Ready("a");
        // A second player is needed so that the first has an opponent.
        await Ready("b");
        var opponent = (await Call(a, "getNextLeagueOpponents", Ask())).GetProperty("Opponents")[0];
        // The opponent is fetched once, so these eight posts, four through each copy, all report
        // the same game.
        var replies = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => Call(i % 2 == 0 ? a : There(a), "setLeagueOpponentResult", Result(opponent, 600))));
        // The seven that lose the race still answer 200, with Success false.
        Assert.Equal(1, replies.Count(r => r.GetProperty("Success").GetBoolean()));
        var board = (await Call(a, "getLeaderboardData", Ask())).GetProperty("TierLeagueLeaderboard").GetProperty("TopScores");
        // One counted result gives 600; all eight would give 4800.
        Assert.Equal(600, board.EnumerateArray().Single(r => r.GetProperty("ID").GetString() == a.Id).GetProperty("SC").GetDouble());
    }

    [Fact]
    public async Task APeriodsEndReachedThroughBothCopiesAtOnceClosesItsLeagueOnceWithOneRewardEach()
    {
        var members = new List<User>();
        for (int i = 0; i < 4; i++) members.Add(await Ready("squad " + i));
        var opponent = (await Call(members[0], "getNextLeagueOpponents", Ask())).GetProperty("Opponents")[0];
        // One result is posted before the period ends, so the league has a score to close with.
        Assert.True((await Call(members[0], "setLeagueOpponentResult", Result(opponent, 900))).GetProperty("Success").GetBoolean());
        // From here on nothing has closed the period yet; the 16 calls below race to do it.
        _service.Clock.Now += TimeSpan.FromSeconds(kPeriod);
        // Every member asks through both copies at once: each call may be the one that closes the period.
        await Task.WhenAll(members.SelectMany(m => new[] { m, There(m), m, There(m) })
            .Select(u => Call(u, "getCompetitionsConfig", new JsonObject())));
        foreach (var m in members)
        {
            var messages = (await m.Http.GetFromJsonAsync<JsonElement>($"v1/users/{m.Id}/messages")).GetProperty("messages");
            var reward = Assert.Single(messages.EnumerateArray(), x => x.GetProperty("type").GetString() == RecurringCompetitionsRpc.kRewardMessageType);
            // The reward is granted at the first read mark: through both copies at once, only one is first.
            var id = reward.GetProperty("id").GetString();
            // Four marks of the same message race through both copies, and firstRead may be true
            // in one reply only.
            var marks = await Task.WhenAll(new[] { m, There(m), m, There(m) }.Select(async u =>
                (await (await u.Http.PostAsync($"v1/users/{m.Id}/messages/{id}/read", null)).Json()).GetProperty("firstRead").GetBoolean()));
            Assert.Equal(1, marks.Count(first => first));
        }
        var config = (await Call(members[0], "getCompetitionsConfig", new JsonObject())).GetProperty("Competitions")[0];
        Assert.Equal(1, config.GetProperty("CurrentTier").GetInt32());
    }
}

/// <summary>Requests dealt in turn to several copies of the service, as a round-robin in front of them does.</summary>
public sealed class RoundRobin(params HttpMessageHandler[] copies) : HttpMessageHandler
{
    /// <summary>
    /// A handler's SendAsync is protected, so each copy is wrapped in an invoker that can be called
    /// from here.
    /// </summary>
    private readonly HttpMessageInvoker[] _copies = [.. copies.Select(h => new HttpMessageInvoker(h))];
    /// <summary>
    /// Counts requests over all threads and is changed only by Interlocked. With two copies the
    /// first request makes it 1 and goes to copy 1, the next makes it 2 and goes to copy 0. Past
    /// the largest int it turns negative, and the cast to uint keeps the index in range.
    /// </summary>
    private int _next;

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
        _copies[(int)((uint)Interlocked.Increment(ref _next) % _copies.Length)].SendAsync(request, cancellationToken);
}

/// <summary>The schema each store records, a newer one refused, and a database that stops answering.</summary>
public sealed class StoreSchemaTests
{
    /// <summary>
    /// The name under which the migration scripts for the database in use are looked up.
    /// </summary>
    private static string Store => TestDatabase.OnPostgres ? "postgres" : "sqlite";

    [Fact]
    public void MigrationsAreRecordedOnceAndANewerSchemaIsRefusedWithTheDatabaseLeftAsItIs()
    {
        using var database = new TestDatabase();
        database.Open();
        // The second opening finds the schema already recorded and must add no rows, which the
        // count below confirms.
        database.Open();
        int scripts = Migrations.Scripts(Store).Count;
        Assert.Equal(scripts, Convert.ToInt32(database.Execute("SELECT COUNT(*) FROM schema_migration;")));
        // Pretends a later service has been here: with 3 scripts this would record version 4.
        database.Execute($"INSERT INTO schema_migration (version, name, applied) VALUES ({scripts + 1}, '999-later', 0);");
        var refused = Assert.Throws<InvalidDataException>(() => database.Open());
        Assert.Contains($"at schema {scripts + 1}, newer than this service's {scripts}", refused.Message);
        // The added row is still there, so the refused opening changed nothing in the record.
        Assert.Equal(scripts + 1, Convert.ToInt32(database.Execute("SELECT COUNT(*) FROM schema_migration;")));
    }

    [Fact]
    public async Task ADatabaseBusyPastItsTimeOutAnswers503WithAReasonThenServesAgain()
    {
        // A short time-out makes the blocked write fail after about a second.
        await using var service = new ServiceFixture(s => s with { BusyTimeout = TimeSpan.FromSeconds(1) });
        var user = await service.NewUser();
        HttpResponseMessage busy;
        // The lock is held for this one request only and let go before the next.
        using (service.Database.HoldLock())
            busy = await user.Http.PutAsync($"v1/users/{user.Id}/state?base=0", new ByteArrayContent([1]));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, busy.StatusCode);
        Assert.Contains("unavailable", await busy.Error());
        // Base 0 is still accepted, so the write that got 503 left no state behind.
        Assert.Equal(HttpStatusCode.OK, (await user.Http.PutAsync($"v1/users/{user.Id}/state?base=0", new ByteArrayContent([1]))).StatusCode);
        // The rest drops server sessions, which an embedded SQLite database does not have.
        if (!TestDatabase.OnPostgres) return;
        // The server ends every session, as when it restarts: at most the calls on the broken connections fail, with 503.
        service.Database.DropSessions();
        var replies = new List<HttpStatusCode>();
        for (int i = 0; i < 3; i++) replies.Add((await user.Http.GetAsync($"v1/users/{user.Id}/state/head")).StatusCode);
        Assert.All(replies, r => Assert.Contains(r, new[] { HttpStatusCode.OK, HttpStatusCode.ServiceUnavailable }));
        // Whatever the first two calls met, the third must be served again.
        Assert.Equal(HttpStatusCode.OK, replies[^1]);
    }
}

/// <summary>The service run alone: where its database password may come from.</summary>
public sealed class StandaloneDatabaseTests
{
    /// <summary>
    /// Runs the built service with port 0, which lets the system pick a free one, and returns its
    /// exit code with both output streams joined.
    /// </summary>
    private static (int Code, string Output) RunService(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Gainline.Cloud.dll");
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("dotnet", [dll, "--urls", "http://127.0.0.1:0", .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        // Standard output is read in the background while the error stream is read here; read one
        // after the other, a full pipe could block the service for good.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(30000)) p.Kill(true);
        return (p.ExitCode, error + output.Result);
    }

    [Fact]
    public void APasswordInTheConnectionStringIsRefusedWithoutBeingShown()
    {
        // Exit code 1 and this message show that the connection string was turned down for its
        // password, before any talk of reaching a server.
        var (code, output) = RunService("--db", "postgres:Host=127.0.0.1;Port=1;Username=gainline;Password=hunter2;Database=gainline");
        Assert.Equal(1, code);
        Assert.Contains("holds a password; give it from the environment or a file instead", output);
        Assert.DoesNotContain("hunter2", output);
    }

    [Fact]
    public void AnUnreachableServerIsNamedWithoutThePasswordFromTheFile()
    {
        var file = Path.GetTempFileName();
        try
        {
            // The file ends with a line break, as an editor would leave it; the check below looks
            // for the password without it.
            File.WriteAllText(file, "hunter2\n");
            // Nothing is expected to listen on port 1, and the one-second time-out keeps the
            // failed connection short.
            var (code, output) = RunService("--db", "postgres:Host=127.0.0.1;Port=1;Username=gainline;Database=gainline;Timeout=1", "--db-password-file", file);
            Assert.Equal(1, code);
            Assert.Contains("the database cannot be reached", output);
            Assert.DoesNotContain("hunter2", output);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
