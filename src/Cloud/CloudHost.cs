using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Gainline.Cloud;

/// <summary>Builds the service, standalone or inside the game's process.</summary>
public static class CloudHost
{
    /// <summary>
    /// The web application over the store a "--db" value names (a SQLite file, or "postgres:CONNECTION" without a
    /// password); <paramref name="configure"/> may swap the server (tests use the test host).
    /// </summary>
    public static WebApplication Build(string database, CloudSettings settings, string[]? urls = null,
        Action<WebApplicationBuilder>? configure = null, bool quiet = true)
    {
        var store = CloudStores.Open(database, settings.BusyTimeout);
        var app = Build(store, settings, urls, configure, quiet);
        if (store is IDisposable owned) app.Lifetime.ApplicationStopped.Register(owned.Dispose);
        return app;
    }

    /// <summary>The web application over an open store, which the caller keeps.</summary>
    public static WebApplication Build(ICloudStore store, CloudSettings settings, string[]? urls = null,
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
        catch (CloudStoreUnavailableException)
        {
            // Busy past the time-out or down: the next sweep takes it.
        }
    }

    /// <summary>Starts the service on a free loopback port and answers its base address ("http://127.0.0.1:PORT/").</summary>
    public static async Task<(WebApplication App, Uri Address)> StartLoopbackAsync(string database, CloudSettings settings)
    {
        var app = Build(database, settings, ["http://127.0.0.1:0"]);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return (app, new Uri(address.TrimEnd('/') + "/"));
    }
}
