using Gainline.Cloud;
using Gainline.Engine;
using Gainline.Platform.Native;
using Microsoft.AspNetCore.Builder;

namespace Gainline.Desktop;

/// <summary>
/// The cloud service inside the game's process: on a free loopback port over cloud/cloud.db in the data folder. A
/// database that cannot be used is left as it is and the game plays offline.
/// </summary>
public static class EmbeddedCloud
{
    public const string kFolder = "cloud";
    public const string kFileName = "cloud.db";

    public static WebApplication? Start(string dataPath, string assetsPath)
    {
        var db = Path.Combine(dataPath, kFolder, kFileName);
        try
        {
            var settings = new CloudSettings { ContentFolder = Path.Combine(assetsPath, "cloud") };
            var (app, address) = CloudHost.StartLoopbackAsync(db, settings).GetAwaiter().GetResult();
            CloudEndpoint.Address = address;
            return app;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException
                                      or Microsoft.Data.Sqlite.SqliteException or System.Net.Sockets.SocketException)
        {
            Log.Error($"The cloud service cannot start over {db} ({e.Message}); the game plays offline and leaves the file as it is.");
            CloudEndpoint.Address = null;
            return null;
        }
    }

    public static void Stop(WebApplication? app)
    {
        if (app == null) return;
        try
        {
            app.StopAsync().Wait(TimeSpan.FromSeconds(5));
            app.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException e)
        {
            Log.Warning("The cloud service did not stop cleanly: " + e.InnerException?.Message);
        }
    }
}
