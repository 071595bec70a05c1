/*
 * Hosts the cloud service in memory for a test, with a temporary folder, a test database and a
 * clock moved by hand. The constructor builds and starts the host, so a fixture takes requests as
 * soon as it exists. NewUser signs up accounts through the HTTP route, while Store gives tests the
 * service's own storage to compare with its replies. DisposeAsync stops the host before the
 * database and the folder go.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Gainline.Cloud;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;

namespace Gainline.Cloud.Tests;

/// <summary>A clock the tests move by hand.</summary>
public sealed class ManualClock : TimeProvider
{
    /// <summary>
    /// Stands still at the moment of creation until a test sets it, so a lifetime can be passed
    /// without waiting.
    /// </summary>
    public DateTimeOffset Now { get; set; } = DateTimeOffset.UtcNow;
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>The service on the test host over a temporary database.</summary>
public sealed class ServiceFixture : IAsyncDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("gainline-cloud-").FullName;

    public ServiceFixture(Func<CloudSettings, CloudSettings>? tune = null)
    {
        Directory.CreateDirectory(ContentFolder);
        Settings = new CloudSettings { Clock = Clock, ContentFolder = ContentFolder };
        // Runs before the host is built, so the service sees only the tuned settings.
        if (tune != null) Settings = tune(Settings);
        Database = new TestDatabase(_folder);
        App = CloudHost.Build(Database.Spec, Settings, configure: b => b.WebHost.UseTestServer());
        App.StartAsync().GetAwaiter().GetResult();
        Store = App.Services.GetRequiredService<ICloudStore>();
    }

    public ManualClock Clock { get; } = new();
    public CloudSettings Settings { get; }
    public WebApplication App { get; }
    public ICloudStore Store { get; }
    public TestDatabase Database { get; }
    public string ContentFolder => Path.Combine(_folder, "content");

    public HttpClient Anonymous() => App.GetTestClient();

    /// <summary>A board of the content folder's leaderboards.json.</summary>
    public BoardDefinition Find(string board) => new BoardCatalogue(ContentFolder).Find(board)!;

    public async Task<User> NewUser()
    {
        var client = App.GetTestClient();
        var reply = await client.PostAsync("/v1/accounts", null);
        reply.EnsureSuccessStatusCode();
        var json = await reply.Content.ReadFromJsonAsync<JsonElement>();
        var user = new User(json.GetProperty("userId").GetString()!, json.GetProperty("token").GetString()!, client);
        // The record holds this same client, so later calls through user.Http carry the token.
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", user.Token);
        return user;
    }

    public async ValueTask DisposeAsync()
    {
        await App.StopAsync();
        await App.DisposeAsync();
        Database.Dispose();
        // An IOException, as from a file still open, leaves the folder behind and does not fail
        // the test.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}

public sealed record User(string Id, string Token, HttpClient Http);

public static class HttpExtensions
{
    public static async Task<string> Error(this HttpResponseMessage reply) =>
        (await reply.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString()!;

    public static async Task<JsonElement> Json(this HttpResponseMessage reply) => await reply.Content.ReadFromJsonAsync<JsonElement>();
}
