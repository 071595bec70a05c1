using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Gainline.Cloud;

namespace Gainline.Cloud.Tests;

public sealed class BoardServiceTests : IAsyncLifetime
{
    public const string kBoards = """
        {"boards": [
         {"name": "wins", "kind": "single", "order": "descending", "top": 3, "around": 1},
         {"name": "fastest", "kind": "single", "order": "ascending", "top": 10, "around": 2},
         {"name": "weekly", "kind": "collection", "subNames": ["eu", "na"], "top": 10, "around": 2}
        ]}
        """;

    private ServiceFixture _service = null!;

    public Task InitializeAsync()
    {
        _service = new ServiceFixture();
        File.WriteAllText(Path.Combine(_service.ContentFolder, BoardCatalogue.kFileName), kBoards);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _service.DisposeAsync();

    private static Task<HttpResponseMessage> Submit(User user, string board, string op, double value, long context = 0, string? sub = null, string? key = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, $"/v1/leaderboards/{board}/scores") { Content = JsonContent.Create(new { op, value, context, sub }) };
        if (key != null) request.Headers.Add(CloudApi.kIdempotencyHeader, key);
        return user.Http.SendAsync(request);
    }

    private static string Ids(JsonElement rows, params (User User, string Tag)[] tags) =>
        string.Join(",", rows.EnumerateArray().Select(r => $"{r.GetProperty("rank").GetInt64()}:{tags.First(t => t.User.Id == r.GetProperty("userId").GetString()).Tag}"));

    [Fact]
    public async Task SixteenClientsIncrementingInParallelGiveTheExactSum()
    {
        var users = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => _service.NewUser()));
        var shared = users[0];
        // Sixteen connections, each as the one account, fifty increments each, all at once.
        var clients = Enumerable.Range(0, 16).Select(_ => new User(shared.Id, shared.Token, Authorised(shared.Token))).ToArray();
        var failures = await Task.WhenAll(clients.Select(c => Task.Run(async () =>
        {
            int bad = 0;
            for (int i = 0; i < 50; i++)
                if (!(await Submit(c, "wins", "increment", 1)).IsSuccessStatusCode) bad++;
            return bad;
        })));
        Assert.Equal(0, failures.Sum());
        var me = (await shared.Http.GetFromJsonAsync<JsonElement>("/v1/leaderboards/wins")).GetProperty("me");
        Assert.Equal(800, me.GetProperty("score").GetDouble());
    }

    private HttpClient Authorised(string token)
    {
        var http = _service.Anonymous();
        http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        return http;
    }

    [Fact]
    public async Task ARepeatedIdempotencyKeyCountsOnceAndAnswersTheFirstReply()
    {
        var a = await _service.NewUser();
        var first = await (await Submit(a, "wins", "increment", 5, key: "k1")).Json();
        var again = await (await Submit(a, "wins", "increment", 5, key: "k1")).Json();
        Assert.Equal(first.GetRawText(), again.GetRawText());
        await Submit(a, "wins", "increment", 2, key: "k2");
        Assert.Equal(7, (await a.Http.GetFromJsonAsync<JsonElement>("/v1/leaderboards/wins")).GetProperty("me").GetProperty("score").GetDouble());
    }

    [Fact]
    public async Task ListsHoldTheTopTheNeighbourhoodAndFriendsWithTiesToTheEarlier()
    {
        var u = await Task.WhenAll(Enumerable.Range(0, 5).Select(_ => _service.NewUser()));
        var tags = u.Select((x, i) => (x, ((char)('a' + i)).ToString())).ToArray();
        // c reaches 20 before e does: c ranks ahead.
        foreach (var (user, score) in new[] { (u[0], 30.0), (u[1], 10.0), (u[2], 20.0), (u[3], 5.0), (u[4], 20.0) })
            Assert.True((await Submit(user, "wins", "set", score, context: 7)).IsSuccessStatusCode);
        _service.Store.AddFriendship(u[3].Id, u[1].Id);
        await u[3].Http.PutAsJsonAsync($"/v1/users/{u[3].Id}/name", new { name = "Dee" });

        var view = await u[3].Http.GetFromJsonAsync<JsonElement>("/v1/leaderboards/wins");
        Assert.Equal("1:a,2:c,3:e", Ids(view.GetProperty("top"), tags));
        Assert.Equal("4:b,5:d", Ids(view.GetProperty("around"), tags));
        Assert.Equal("1:b,2:d", Ids(view.GetProperty("friends"), tags));
        Assert.Equal(5, view.GetProperty("me").GetProperty("rank").GetInt64());
        Assert.Equal("Dee", view.GetProperty("me").GetProperty("userName").GetString());
        Assert.Equal(7, view.GetProperty("me").GetProperty("context").GetInt64());
        Assert.Equal(2, view.GetProperty("meAmongFriends").GetProperty("rank").GetInt64());

        await Submit(u[0], "fastest", "set", 12.5);
        await Submit(u[1], "fastest", "set", 9.25);
        Assert.Equal("1:b,2:a", Ids((await u[0].Http.GetFromJsonAsync<JsonElement>("/v1/leaderboards/fastest")).GetProperty("top"), tags));
    }

    [Theory]
    [InlineData("/v1/leaderboards/nothing/scores", """{"op":"set","value":1}""", HttpStatusCode.NotFound)]
    [InlineData("/v1/leaderboards/weekly/scores", """{"op":"set","value":1}""", HttpStatusCode.NotFound)]
    [InlineData("/v1/leaderboards/weekly/scores", """{"op":"set","value":1,"sub":"mars"}""", HttpStatusCode.NotFound)]
    [InlineData("/v1/leaderboards/wins/scores", """{"op":"set","value":1,"sub":"eu"}""", HttpStatusCode.NotFound)]
    [InlineData("/v1/leaderboards/wins/scores", """{"op":"double","value":1}""", HttpStatusCode.BadRequest)]
    [InlineData("/v1/leaderboards/wins/scores", """{"op":"set","value":"1"}""", HttpStatusCode.BadRequest)]
    [InlineData("/v1/leaderboards/wins/scores", """{"op":"set","value":1e308}""", HttpStatusCode.OK)]
    [InlineData("/v1/leaderboards/weekly/scores", """{"op":"increment","value":2,"sub":"eu"}""", HttpStatusCode.OK)]
    public async Task BadBoardsSubNamesAndValuesAreRefused(string path, string body, HttpStatusCode expected)
    {
        var a = await _service.NewUser();
        var reply = await a.Http.PostAsync(path, new StringContent(body, System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(expected, reply.StatusCode);
    }

    [Fact]
    public async Task AnIncrementPastTheLargestNumberIsRefusedAndTheScoreKept()
    {
        var a = await _service.NewUser();
        await Submit(a, "wins", "set", 1e308);
        Assert.Equal(HttpStatusCode.BadRequest, (await Submit(a, "wins", "increment", 1e308)).StatusCode);
        Assert.Equal(1e308, (await a.Http.GetFromJsonAsync<JsonElement>("/v1/leaderboards/wins")).GetProperty("me").GetProperty("score").GetDouble());
    }

    [Fact]
    public async Task TheBoardListAndFriendsWithNamesAreTheCallers()
    {
        var a = await _service.NewUser();
        var b = await _service.NewUser();
        var c = await _service.NewUser();
        var list = await a.Http.GetFromJsonAsync<JsonElement>("/v1/leaderboards");
        Assert.Equal("wins,fastest,weekly", string.Join(",", list.GetProperty("boards").EnumerateArray().Select(x => x.GetProperty("name").GetString())));
        _service.Store.AddFriendship(a.Id, b.Id);
        Assert.Equal(HttpStatusCode.OK, (await b.Http.PutAsJsonAsync($"/v1/users/{b.Id}/name", new { name = " Bea " })).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await c.Http.PutAsJsonAsync($"/v1/users/{b.Id}/name", new { name = "Mallory" })).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await c.Http.PutAsJsonAsync($"/v1/users/{c.Id}/name", new { name = "a\nb" })).StatusCode);
        var friends = (await a.Http.GetFromJsonAsync<JsonElement>("/v1/friends")).GetProperty("friends");
        Assert.Equal($"{b.Id}=Bea", string.Join(",", friends.EnumerateArray().Select(f => $"{f.GetProperty("userId").GetString()}={f.GetProperty("name").GetString()}")));
        Assert.Equal(a.Id, (await b.Http.GetFromJsonAsync<JsonElement>("/v1/friends")).GetProperty("friends")[0].GetProperty("userId").GetString());
        Assert.Empty((await c.Http.GetFromJsonAsync<JsonElement>("/v1/friends")).GetProperty("friends").EnumerateArray());
    }

    [Fact]
    public void AMalformedBoardFileIsRefusedWithItsReason()
    {
        Assert.Contains("kind", Assert.Throws<InvalidDataException>(() => BoardCatalogue.Parse("""{"boards":[{"name":"x","kind":"odd"}]}""")).Message);
        Assert.Contains("sub-names", Assert.Throws<InvalidDataException>(() => BoardCatalogue.Parse("""{"boards":[{"name":"x","kind":"collection"}]}""")).Message);
        Assert.Contains("twice", Assert.Throws<InvalidDataException>(() => BoardCatalogue.Parse("""{"boards":[{"name":"x"},{"name":"x"}]}""")).Message);
        var authored = BoardCatalogue.Parse(File.ReadAllText(Path.Combine(AssetsFolder(), "cloud", BoardCatalogue.kFileName)));
        Assert.Contains(authored, b => b.Collection);
    }

    private static string AssetsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "assets"))) return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("no assets folder above the test's folder");
    }
}
