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
        CloudApi.AddServices(builder.Services, settings, new SqliteCloudStore(databasePath, settings.BusyTimeout));
        var app = builder.Build();
        CloudApi.Map(app);
        return app;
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
