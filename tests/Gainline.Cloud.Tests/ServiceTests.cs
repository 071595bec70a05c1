/*
 * Tests the service's HTTP routes from request to stored result: accounts, state, files, messages,
 * procedures and limits. xUnit creates a new instance of the class for each test case, so
 * InitializeAsync gives each case a service of its own and no data passes between them. A test
 * signs up users with NewUser, sends requests through their clients and checks status and body.
 * Where a reply alone would prove too little, it also reads the store or the database directly.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Gainline.Cloud;

namespace Gainline.Cloud.Tests;

public sealed class ServiceTests : IAsyncLifetime
{
    private ServiceFixture _service = null!;

    public Task InitializeAsync()
    {
        _service = new ServiceFixture();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _service.DisposeAsync();

    [Fact]
    public async Task AnAccountIsASixteenDigitIdAndATokenKeptOnlyAsItsHash()
    {
        var user = await _service.NewUser();
        Assert.True(CloudApi.IsUserId(user.Id));
        Assert.Equal(64, user.Token.Length);
        // The lookup takes the hash, so finding the user here shows that the hash of the issued
        // token is what the store knows the account by.
        Assert.Equal(user.Id, _service.Store.UserOfToken(CloudApi.HashToken(user.Token)));
        // The database holds no token in clear.
        Assert.DoesNotContain(user.Token, _service.Database.Contents());
    }

    [Theory]
    [InlineData("GET", "/v1/users/0123456789abcdef/state/head")]
    [InlineData("PUT", "/v1/users/0123456789abcdef/state?base=0")]
    [InlineData("GET", "/v1/users/0123456789abcdef/messages")]
    [InlineData("POST", "/v1/rpc/csuserfiles/listFilesForCurrentUser")]
    [InlineData("GET", "/v1/content/a.txt")]
    public async Task WithoutAValidTokenEveryRouteButHealthAnswers401(string method, string path)
    {
        var http = _service.Anonymous();
        // Health is asked first on the same client without a token, which shows that the 401 below
        // belongs to the route and not to a host that refuses everything.
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/v1/health")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await http.SendAsync(new HttpRequestMessage(new HttpMethod(method), path))).StatusCode);
        // This token has the length of an issued one but belongs to no account. The first 401 thus
        // covers a missing header and the second an unknown token. A request message can be sent
        // only once, so each attempt builds a new one.
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", new string('0', 64));
        Assert.Equal(HttpStatusCode.Unauthorized, (await http.SendAsync(new HttpRequestMessage(new HttpMethod(method), path))).StatusCode);
    }

    [Fact]
    public async Task AnotherAccountsStateMessagesAndFileWritesAre403ButItsFilesReadable()
    {
        var a = await _service.NewUser();
        var b = await _service.NewUser();
        // The owner's write comes first so that the last line has bytes to read: another account
        // may read this file although it may not write beside it.
        Assert.Equal(HttpStatusCode.OK, (await a.Http.PutAsync($"/v1/users/{a.Id}/files/profilepic/picture.png", new ByteArrayContent([1, 2]))).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await b.Http.GetAsync($"/v1/users/{a.Id}/state")).StatusCode);
        // Base 0 is the correct base for an account without state, so a refusal here can only
        // concern ownership and not a version conflict.
        Assert.Equal(HttpStatusCode.Forbidden, (await b.Http.PutAsync($"/v1/users/{a.Id}/state?base=0", new ByteArrayContent([1]))).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await b.Http.GetAsync($"/v1/users/{a.Id}/messages")).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await b.Http.PutAsync($"/v1/users/{a.Id}/files/x.bin", new ByteArrayContent([1]))).StatusCode);
        Assert.Equal([1, 2], await b.Http.GetByteArrayAsync($"/v1/users/{a.Id}/files/profilepic/picture.png"));
    }

    [Fact]
    public async Task StateUploadsOnItsBaseVersionAndAStaleBaseIsAConflict()
    {
        var a = await _service.NewUser();
        var head = await (await a.Http.GetAsync($"/v1/users/{a.Id}/state/head")).Json();
        // An account that has uploaded nothing reports version 0 and not an error, and that 0 is
        // the base its first upload names.
        Assert.Equal(0, head.GetProperty("version").GetInt64());
        var first = await a.Http.PutAsync($"/v1/users/{a.Id}/state?base=0&priority=3", new ByteArrayContent([9, 8, 7]));
        Assert.Equal(1, (await first.Json()).GetProperty("version").GetInt64());
        // The first upload moved the version from 0 to 1, so base 0 is now stale. The conflict
        // reply carries the current version, 1, and the download below must still give the first
        // bytes, which shows that the refused body was not written.
        var stale = await a.Http.PutAsync($"/v1/users/{a.Id}/state?base=0", new ByteArrayContent([1]));
        Assert.Equal(HttpStatusCode.Conflict, stale.StatusCode);
        Assert.Equal(1, (await stale.Json()).GetProperty("version").GetInt64());
        var download = await a.Http.GetAsync($"/v1/users/{a.Id}/state");
        Assert.Equal([9, 8, 7], await download.Content.ReadAsByteArrayAsync());
        // The body is the raw state bytes, so version and priority travel as headers. The 3 is the
        // priority given in the query of the first upload.
        Assert.Equal("1", download.Headers.GetValues(CloudApi.kStateVersionHeader).Single());
        Assert.Equal("3", download.Headers.GetValues(CloudApi.kStatePriorityHeader).Single());
    }

    [Fact]
    public async Task ARepeatedIdempotencyKeyAnswersTheFirstReplyAndWritesOnce()
    {
        var a = await _service.NewUser();
        // Behaves like a client that retries after losing a reply: the key, base and body repeat,
        // but the request object must be new because HttpClient refuses to send one twice.
        async Task<HttpResponseMessage> Upload()
        {
            var request = new HttpRequestMessage(HttpMethod.Put, $"/v1/users/{a.Id}/state?base=0") { Content = new ByteArrayContent([5]) };
            request.Headers.Add(CloudApi.kIdempotencyHeader, "upload-1");
            return await a.Http.SendAsync(request);
        }
        Assert.Equal(HttpStatusCode.OK, (await Upload()).StatusCode);
        // Without the key this repeat would be a conflict, since base 0 is stale once version 1
        // exists. An OK with version 1 means the first reply was given again, and the stored head
        // below confirms that no version 2 was made.
        var again = await Upload();
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        Assert.Equal(1, (await again.Json()).GetProperty("version").GetInt64());
        Assert.Equal(1, _service.Store.GetStateHead(a.Id)!.Version);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("a/../../b")]
    [InlineData("a//b")]
    [InlineData("a b")]
    [InlineData("%2Fetc%2Fpasswd")]
    public async Task BadRemotePathsAreRefused(string path)
    {
        var a = await _service.NewUser();
        var write = await a.Http.PutAsync($"/v1/users/{a.Id}/files/{path}", new ByteArrayContent([1]));
        // Two statuses pass because the client's Uri class resolves dot segments before sending.
        // For example, files/../secret leaves as /v1/users/{id}/secret, which is no longer under
        // files and may match no route, while a path such as a//b reaches the service as written.
        Assert.True(write.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.NotFound, write.StatusCode.ToString());
        // The status does not prove that nothing was written, so the listing, with a filter that
        // accepts every path, must be empty too.
        Assert.Empty(_service.Store.ListFiles(a.Id, false, _service.Settings.Now(), _ => true, 100));
        Assert.NotEqual(HttpStatusCode.OK, (await a.Http.GetAsync($"/v1/content/{path}")).StatusCode);
    }

    [Fact]
    public async Task MissingFilesAnswerTheNoSuchKeyDocumentAndContentIsServed()
    {
        var a = await _service.NewUser();
        // Written while the host is already running, so the content route has to find files added
        // after the start.
        await File.WriteAllTextAsync(Path.Combine(_service.ContentFolder, "news.txt"), "hello");
        Assert.Equal("hello", await a.Http.GetStringAsync("/v1/content/news.txt"));
        // A user's file and a content file must give the same kind of answer when missing. The
        // body is XML and not the JSON error object used elsewhere, so it is read as text and the
        // Error helper would not work on it.
        foreach (var path in new[] { $"/v1/users/{a.Id}/files/rcrleaguedata/none.dat", "/v1/content/none.txt" })
        {
            var missing = await a.Http.GetAsync(path);
            Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
            var body = await missing.Content.ReadAsStringAsync();
            Assert.StartsWith("<?xml", body);
            Assert.Contains("<Error>", body);
            Assert.Contains("<Code>NoSuchKey</Code>", body);
        }
    }

    [Fact]
    public async Task TemporaryFilesExpireAndAUserKeepsAtMostTheFileLimit()
    {
        var a = await _service.NewUser();
        Assert.Equal(HttpStatusCode.OK, (await a.Http.PutAsync($"/v1/users/{a.Id}/files/t.bin?temporary=true", new ByteArrayContent([1]))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await a.Http.GetAsync($"/v1/users/{a.Id}/files/t.bin?temporary=true")).StatusCode);
        // Temporary and lasting files are kept apart: the name just written with temporary=true is
        // not found without the flag.
        Assert.Equal(HttpStatusCode.NotFound, (await a.Http.GetAsync($"/v1/users/{a.Id}/files/t.bin")).StatusCode);
        // One second past the lifetime. The read below must answer 404 before Sweep has run, so
        // expiry does not depend on the sweep having removed the file.
        _service.Clock.Now += _service.Settings.TemporaryFileLifetime + TimeSpan.FromSeconds(1);
        Assert.Equal(HttpStatusCode.NotFound, (await a.Http.GetAsync($"/v1/users/{a.Id}/files/t.bin?temporary=true")).StatusCode);
        CloudHost.Sweep(_service.Store, _service.Settings);
        // The time passed is 0 and not the current time, so that a file is not left out merely for
        // having expired. An empty list then means that Sweep deleted it.
        Assert.Empty(_service.Store.ListFiles(a.Id, true, 0, _ => true, 100));

        // Fills the limit exactly: with a limit of N the names run from f0 to f(N-1) and all are
        // accepted, so one-more.bin is the first file over it.
        for (int i = 0; i < _service.Settings.FilesPerUser; i++)
            Assert.Equal(HttpStatusCode.OK, (await a.Http.PutAsync($"/v1/users/{a.Id}/files/f{i}.bin", new ByteArrayContent([1]))).StatusCode);
        var over = await a.Http.PutAsync($"/v1/users/{a.Id}/files/one-more.bin", new ByteArrayContent([1]));
        Assert.Equal(HttpStatusCode.BadRequest, over.StatusCode);
        // Rewriting one it has is no new file.
        Assert.Equal(HttpStatusCode.OK, (await a.Http.PutAsync($"/v1/users/{a.Id}/files/f0.bin", new ByteArrayContent([2]))).StatusCode);
    }

    [Theory]
    [InlineData("file")]
    [InlineData("state")]
    [InlineData("json")]
    public async Task BodiesOverTheirLimitAreRefusedWithAReason(string kind)
    {
        var a = await _service.NewUser();
        // Each size is one byte over its limit, the smallest body that must be refused. In the
        // json case the zero bytes are not valid JSON either, so a 413 shows that the size is
        // judged before the content.
        var (path, size) = kind switch
        {
            "file" => ($"/v1/users/{a.Id}/files/big.bin", _service.Settings.FileLimit + 1),
            "state" => ($"/v1/users/{a.Id}/state?base=0", _service.Settings.StateLimit + 1),
            _ => ("/v1/rpc/csuserfiles/listFilesForCurrentUser", _service.Settings.JsonBodyLimit + 1),
        };
        var method = kind == "json" ? HttpMethod.Post : HttpMethod.Put;
        var reply = await a.Http.SendAsync(new HttpRequestMessage(method, path) { Content = new ByteArrayContent(new byte[size]) });
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, reply.StatusCode);
        Assert.Contains("larger", await reply.Error());
    }

    [Fact]
    public async Task MessagesGoToTheirRecipientWithReservedTypesRefusedAndRewardsOnlyFromTheService()
    {
        var a = await _service.NewUser();
        var b = await _service.NewUser();
        var reserved = await a.Http.PostAsJsonAsync("/v1/messages", new { to = b.Id, type = "__zorReward", payload = "{}", lifetimeSeconds = 60 });
        Assert.Equal(HttpStatusCode.Forbidden, reserved.StatusCode);
        Assert.Equal("Message types beginning with __ are reserved for the service.", await reserved.Error());

        // The sender adds a reward of its own. The message is accepted, but the recipient must see
        // a null reward, so the field is dropped and does not cause a refusal.
        var sent = await a.Http.PostAsJsonAsync("/v1/messages", new { to = b.Id, type = "hello", payload = "{\"A\":1}", lifetimeSeconds = 90 * 60, reward = new[] { 1 } });
        Assert.Equal(HttpStatusCode.OK, sent.StatusCode);
        // Calls the service's code directly and not the route, which is how a message can carry a
        // reserved type and a reward.
        CloudApi.SendServiceMessage(_service.Store, _service.Settings, b.Id, "__zorReward", "{}", TimeSpan.FromHours(1),
            new JsonArray(new JsonObject { ["kind"] = "currency", ["id"] = "coins", ["amount"] = 50 }));

        var list = (await (await b.Http.GetAsync($"/v1/users/{b.Id}/messages")).Json()).GetProperty("messages");
        Assert.Equal(2, list.GetArrayLength());
        // The list is read by position and so relies on sending order: the user's message first,
        // the service's second.
        var hello = list[0];
        Assert.Equal(a.Id, hello.GetProperty("senderId").GetString());
        // Both times are in seconds, so 90 * 60 gives a difference of 5400.
        Assert.Equal(5400, hello.GetProperty("expiry").GetInt64() - hello.GetProperty("sent").GetInt64());
        Assert.Equal(System.Text.Json.JsonValueKind.Null, hello.GetProperty("reward").ValueKind);
        var reward = list[1];
        Assert.Equal("__service", reward.GetProperty("senderId").GetString());

        var id = reward.GetProperty("id").GetString();
        // The first read reports firstRead as true together with the reward, and the second read
        // of the same message reports false. A client can use that flag to pay the 50 coins only
        // once.
        var firstRead = await (await b.Http.PostAsync($"/v1/users/{b.Id}/messages/{id}/read", null)).Json();
        Assert.True(firstRead.GetProperty("firstRead").GetBoolean());
        Assert.Equal(50, firstRead.GetProperty("reward")[0].GetProperty("amount").GetInt32());
        Assert.False((await (await b.Http.PostAsync($"/v1/users/{b.Id}/messages/{id}/read", null)).Json()).GetProperty("firstRead").GetBoolean());
        // The path names the recipient's mailbox, so only its owner may delete from it. The
        // refused attempt comes before the owner's, while the message still exists.
        Assert.Equal(HttpStatusCode.Forbidden, (await a.Http.DeleteAsync($"/v1/users/{b.Id}/messages/{id}")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await b.Http.DeleteAsync($"/v1/users/{b.Id}/messages/{id}")).StatusCode);
    }

    /// <summary>
    /// Each body breaks one rule: a payload string that is not JSON itself, a lifetime of zero, a
    /// recipient that is not a user id, and a body cut off halfway. The first two use an id of the
    /// right form, so that the reply names the payload or the lifetime and not the recipient.
    /// </summary>
    [Theory]
    [InlineData("{\"to\":\"0123456789abcdef\",\"type\":\"t\",\"payload\":\"{\",\"lifetimeSeconds\":5}", "not JSON")]
    [InlineData("{\"to\":\"0123456789abcdef\",\"type\":\"t\",\"payload\":\"{}\",\"lifetimeSeconds\":0}", "lifetime")]
    [InlineData("{\"to\":\"nobody\",\"type\":\"t\",\"payload\":\"{}\",\"lifetimeSeconds\":5}", "recipient")]
    [InlineData("[1,2", "not JSON")]
    public async Task MalformedMessagesAre400WithTheirReason(string body, string reason)
    {
        var a = await _service.NewUser();
        var reply = await a.Http.PostAsync("/v1/messages", new StringContent(body, Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.Contains(reason, await reply.Error());
    }

    [Fact]
    public async Task MessagesToFriendsReachEveryFriendAndNoOneElse()
    {
        var a = await _service.NewUser();
        var b = await _service.NewUser();
        var c = await _service.NewUser();
        // Put straight into the store, from a to b only. The third account has no friendship and
        // shows that the message does not go to everyone.
        _service.Store.AddFriendship(a.Id, b.Id);
        var reply = await (await a.Http.PostAsJsonAsync("/v1/messages/friends", new { type = "gift", payload = "{}", lifetimeSeconds = 60 })).Json();
        Assert.Equal(1, reply.GetProperty("sent").GetInt32());
        Assert.Single(_service.Store.GetMessages(b.Id, 0, _service.Settings.Now(), 100));
        Assert.Empty(_service.Store.GetMessages(c.Id, 0, _service.Settings.Now(), 100));
    }

    [Fact]
    public async Task AnUnknownProcedureIs400AndTheUserFileListingFilters()
    {
        var a = await _service.NewUser();
        var b = await _service.NewUser();
        var unknown = await a.Http.PostAsync("/v1/rpc/csuserfiles/deleteEverything", new StringContent("{}"));
        Assert.Equal(HttpStatusCode.BadRequest, unknown.StatusCode);
        // The reply names the procedure with a dot between its two parts, although the path
        // separates them with a slash.
        Assert.Contains("csuserfiles.deleteEverything", await unknown.Error());

        // Stored as temporary because the request below sets UseTemporaryLocation. Of the three
        // files, squad.dat is there to be filtered out.
        await a.Http.PutAsync($"/v1/users/{a.Id}/files/profilepic/picture.png?temporary=true", new ByteArrayContent([1]));
        await b.Http.PutAsync($"/v1/users/{b.Id}/files/profilepic/picture.jpg?temporary=true", new ByteArrayContent([1]));
        await b.Http.PutAsync($"/v1/users/{b.Id}/files/rcrleaguedata/squad.dat?temporary=true", new ByteArrayContent([1]));
        // PathFilter is a regular expression: its group accepts .png or .jpg, so two of the three
        // files match, one from each user. That gives the two entries expected in both FileList
        // and UserList.
        var request = new JsonObject
        {
            ["FileFilter"] = new JsonObject { ["HasPathFilter"] = true, ["PathFilter"] = "profilepic/picture(?:\\.png|\\.jpg)" },
            ["MaxFiles"] = 10,
            ["UseFileCache"] = true,
            ["UseTemporaryLocation"] = true,
        };
        var all = await (await a.Http.PostAsync("/v1/rpc/csuserfiles/listFilesForAllUsers", new StringContent(request.ToJsonString()))).Json();
        Assert.Equal(2, all.GetProperty("FileList").GetArrayLength());
        Assert.Equal(2, all.GetProperty("UserList").GetArrayLength());
        // The same request, limited to the caller, leaves only the caller's own picture.
        var mine = await (await a.Http.PostAsync("/v1/rpc/csuserfiles/listFilesForCurrentUser", new StringContent(request.ToJsonString()))).Json();
        Assert.Equal("profilepic/picture.png", mine.GetProperty("FileList").EnumerateArray().Single().GetString());

        // A run of the letter a is a valid expression, so this refusal is about length alone, one
        // character over the limit.
        request["FileFilter"]!["PathFilter"] = new string('a', _service.Settings.PathFilterLimit + 1);
        Assert.Equal(HttpStatusCode.BadRequest, (await a.Http.PostAsync("/v1/rpc/csuserfiles/listFilesForAllUsers", new StringContent(request.ToJsonString()))).StatusCode);
        // Short enough but not a valid expression; it must be answered as a bad request and not
        // surface as a server error.
        request["FileFilter"]!["PathFilter"] = "(";
        Assert.Equal(HttpStatusCode.BadRequest, (await a.Http.PostAsync("/v1/rpc/csuserfiles/listFilesForAllUsers", new StringContent(request.ToJsonString()))).StatusCode);
    }

    [Fact]
    public async Task AnAccountOverItsRateIsToldToWait()
    {
        // A second service next to the one from InitializeAsync, because the rate is a setting
        // fixed when the host is built.
        await using var strict = new ServiceFixture(s => s with { RequestsPerMinute = 3 });
        var a = await strict.NewUser();
        // Signing up takes nothing from the account's allowance of three, so all three reads pass
        // and the fourth is the first to be refused.
        for (int i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.OK, (await a.Http.GetAsync($"/v1/users/{a.Id}/state/head")).StatusCode);
        var over = await a.Http.GetAsync($"/v1/users/{a.Id}/state/head");
        Assert.Equal(HttpStatusCode.TooManyRequests, over.StatusCode);
        Assert.Contains("Too many", await over.Error());
    }

    [Fact]
    public async Task AnOldProtocolIsToldToUpdate()
    {
        var http = _service.Anonymous();
        http.DefaultRequestHeaders.Add(CloudApi.kProtocolHeader, "0");
        // 426 is Upgrade Required. Even health, which needs no token, refuses an old protocol, so
        // the check does not depend on an account.
        Assert.Equal((HttpStatusCode)426, (await http.GetAsync("/v1/health")).StatusCode);
    }
}
