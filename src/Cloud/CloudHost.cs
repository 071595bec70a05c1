using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Gainline.Cloud;

/// <summary>Builds the service, standalone or inside the game's process.</summary>
public static class CloudHost
{
    /// <summary>The web application over a SQLite file; <paramref name="configure"/> may swap the server (tests use the test host).</summary>
    public static WebApplication Build(string databasePath, CloudSettings settings, string[]? urls = null,
        Action<WebApplicationBuilder>? configure = null, bool quiet = true)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        builder.Logging.ClearProviders();
        if (!quiet) builder.Logging.AddSimpleConsole().SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = settings.StateLimit + 1;
            k.AddServerHeader = false;
        });
        if (urls is { Length: > 0 }) builder.WebHost.UseUrls(urls);
        configure?.Invoke(builder);
        var store = new SqliteCloudStore(databasePath, settings.BusyTimeout);
        CloudApi.AddServices(builder.Services, settings, store);
        var app = builder.Build();
        CloudApi.Map(app);
        // Expired files, messages and idempotency records go now and then; every copy of the service may do it.
        var sweep = new Timer(_ => Sweep(store, settings), null, TimeSpan.FromMinutes(1), TimeSpan.FromMinutes(10));
        app.Lifetime.ApplicationStopping.Register(() => sweep.Dispose());
        return app;
    }

    public static void Sweep(ICloudStore store, CloudSettings settings)
    {
        long now = settings.Now();
        try
        {
            store.Sweep(now, now - (long)settings.IdempotencyLifetime.TotalSeconds);
        }
        catch (Microsoft.Data.Sqlite.SqliteException)
        {
            // Busy past the time-out: the next sweep takes it.
        }
    }

    /// <summary>Starts the service on a free loopback port and answers its base address ("http://127.0.0.1:PORT/").</summary>
    public static async Task<(WebApplication App, Uri Address)> StartLoopbackAsync(string databasePath, CloudSettings settings)
    {
        var app = Build(databasePath, settings, ["http://127.0.0.1:0"]);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return (app, new Uri(address.TrimEnd('/') + "/"));
    }
}
