using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cloud.Rpc;
using Gainline.Cloud;
using Gainline.Engine;
using Gainline.Platform.Native;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Nimbara;
using Nimbara.Cloud;
using QuorinPackages.RecurringLeaderboardsAndLeagues;

namespace Gainline.Game.Tests.Online.League;

/// <summary>A service clock the tests move by hand.</summary>
public sealed class ManualServiceClock : TimeProvider
{
    public long Seconds { get; set; }
    public override DateTimeOffset GetUtcNow() => new DateTimeOffset(2001, 1, 1, 0, 0, 0, TimeSpan.Zero).AddSeconds(Seconds);
}

/// <summary>
/// The cloud service on a free loopback port over a temporary database, running one league competition of
/// <see cref="kPeriodSeconds"/>-second periods; the devices' framework clock follows the service's.
/// </summary>
public sealed class LeagueServiceHost : IDisposable
{
    public const string kCompetition = "league-test";
    public const long kPeriodSeconds = 1000;
    public const long kAnchor = 500_000_000;

    private readonly string _folder = Directory.CreateTempSubdirectory("gainline-league-").FullName;

    public LeagueServiceHost()
    {
        Clock.Seconds = kAnchor + 100;
        var catalogue = CompetitionCatalogue.Parse(File.ReadAllText(Path.Combine(AssetPath, "online", "competitions.json")));
        var league = catalogue.Competitions[0] with { Id = kCompetition, PeriodSeconds = kPeriodSeconds, Anchor = kAnchor };
        Settings = new CloudSettings
        {
            Clock = Clock,
            Competitions = new CompetitionCatalogue([league]),
            FileLimit = 64 * 1024,
            // As the embedded service binds them.
            HouseClubScoring = new HouseClubScoring(DerirIvav.HouseClubSquads.Rating, DerirIvav.HouseClubSquads.Points),
        };
        (App, Address) = CloudHost.StartLoopbackAsync(Path.Combine(_folder, "cloud.db"), Settings).GetAwaiter().GetResult();
        Store = App.Services.GetRequiredService<ICloudStore>();
        CloudEndpoint.Address = Address;
        NimbaraNative.DeviceOverrides.Clock = () => Clock.Seconds;
    }

    /// <summary>The repository's assets, found upward from the test build as the engine finds them.</summary>
    public static string AssetPath
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (Directory.Exists(Path.Combine(dir.FullName, "assets", "online"))) return Path.Combine(dir.FullName, "assets");
            throw new DirectoryNotFoundException("assets/online");
        }
    }

    public ManualServiceClock Clock { get; } = new();
    public CloudSettings Settings { get; }
    public WebApplication App { get; }
    public Uri Address { get; }
    public ICloudStore Store { get; }

    /// <summary>A fresh account spoken to over HTTP, as any outside caller would.</summary>
    public async Task<(string UserId, HttpClient Http)> NewAccount()
    {
        var http = new HttpClient { BaseAddress = Address };
        var json = await (await http.PostAsync("v1/accounts", null)).Content.ReadFromJsonAsync<JsonElement>();
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", json.GetProperty("token").GetString());
        return (json.GetProperty("userId").GetString()!, http);
    }

    public static async Task<JsonElement> Call(HttpClient http, string method, JsonObject request)
    {
        var reply = await http.PostAsync($"v1/rpc/csrcrcompetitions/{method}", new StringContent(request.ToJsonString(), Encoding.UTF8, "application/json"));
        Assert.True(reply.IsSuccessStatusCode, $"{method} answered {(int)reply.StatusCode}: {await reply.Content.ReadAsStringAsync()}");
        return await reply.Content.ReadFromJsonAsync<JsonElement>();
    }

    public void Dispose()
    {
        NimbaraNative.DeviceOverrides.Reset();
        CloudEndpoint.Address = null;
        App.StopAsync().GetAwaiter().GetResult();
        App.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}

/// <summary>
/// A device's frames: each counts a second of real time on the module's and the call queue's clocks, runs the module
/// until its worker is idle, then steps the engine.
/// </summary>
internal sealed class DevicePump
{
    private readonly HeadlessHost _host;
    private float _realtime;

    public DevicePump(HeadlessHost host)
    {
        _host = host;
        PluginInterface.RealtimeClock = () => _realtime;
        RpcTransport.Now = () => _realtime;
    }

    public void Pump()
    {
        _realtime += 1;
        NativeModule.Current!.CoreUpdate(0.25f);
        Assert.True(NativeModule.Current.Worker.WaitIdle(TimeSpan.FromSeconds(10)));
        _host.Step();
        Thread.Sleep(2);
    }

    public void PumpUntil(Func<bool> condition, string what, int frames = 3000)
    {
        for (int i = 0; !condition(); i++)
        {
            Assert.True(i < frames, "timed out waiting for " + what);
            Pump();
            // The module fetches messages every 30 s of its own; ask now and then so a new one comes sooner.
            if (i % 50 == 49 && CloudServices.SynchroniseStatus == CloudServices.SyncStatus.Synchronised) CloudServices.SyncImmediately();
        }
    }
}

/// <summary>
/// One device: a headless engine and the framework over its own data folder (so its own account), signed in, with
/// the league client awake. One at a time per process, as the module is: switching devices is quitting one game and
/// starting another. Each frame counts a second of real time, so the client's minute-long waits pass in frames.
/// </summary>
public sealed class LeagueDevice : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly Func<float> _clock = PluginInterface.RealtimeClock;
    private readonly DevicePump _pump;

    public LeagueDevice(string folder)
    {
        PluginInterface.EnsureDestroy();
        _host = new HeadlessHost(new EngineOptions { DataPath = folder, Headless = true });
        _pump = new DevicePump(_host);
        Assert.True(PluginInterface.EnsureSetup());
        CloudServices.ServiceStart(false);
        PumpUntil(() => CloudServices.SynchroniseStatus == CloudServices.SyncStatus.Synchronised, "sign-in");
        Api = new GameObject("Leagues").AddComponent<RecurringLeaderboardsAndLeaguesApi>();
        PumpUntil(() => Api.hasRetrievedCompetitions(), "the competition configurations");
    }

    public RecurringLeaderboardsAndLeaguesApi Api { get; }
    public static string UserId => NativeModule.Current!.Cloud.UserId;
    public CompetitionData Competition => Api.GetCompetition(LeagueServiceHost.kCompetition)!;

    public void Pump() => _pump.Pump();

    public void PumpUntil(Func<bool> condition, string what, int frames = 3000) => _pump.PumpUntil(condition, what, frames);

    /// <summary>Opts in, hands over a squad and waits until the service says the account takes part.</summary>
    public void Join(byte[] squad)
    {
        Api.OptIntoCompetition(LeagueServiceHost.kCompetition);
        PumpUntil(() => Competition.OptInStatus == CompetitionData.OptInStatusValue.WaitingForData, "the opt-in");
        Api.SetUserLeagueCompetitionData(LeagueServiceHost.kCompetition, squad);
        PumpUntil(() => Api.GetCompetition(LeagueServiceHost.kCompetition)!.OptInStatus == CompetitionData.OptInStatusValue.ReadyToParticipate, "taking part");
    }

    public LeaderboardData? LeagueBoard => Api.GetLeaderboard(LeagueServiceHost.kCompetition, LeaderboardData.LeaderboardType.kLeagueLeaderboard);

    public void Dispose()
    {
        Pump();
        PluginInterface.EnsureDestroy();
        PluginInterface.RealtimeClock = _clock;
        RpcTransport.Reset();
        _host.Dispose();
    }
}
