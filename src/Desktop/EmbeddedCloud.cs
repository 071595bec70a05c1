using Gainline.Cloud;
using Gainline.Engine;
using Gainline.Platform.Native;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace Gainline.Desktop;

/// <summary>
/// The cloud service inside the game's process: on a free loopback port over cloud/cloud.db in the data folder. A
/// database that cannot be used is left as it is and the game plays offline.
/// </summary>
public static class EmbeddedCloud
{
    public const string kFolder = "cloud";
    public const string kFileName = "cloud.db";

    /// <summary>What the device's token for this service is kept under: its port changes from run to run.</summary>
    public const string kServiceId = "embedded";

    /// <summary>Starts the service on another core; the module's first call waits for it. The task answers the running service, or null.</summary>
    public static Task<WebApplication?> Start(string dataPath, string assetsPath)
    {
        var db = Path.Combine(dataPath, kFolder, kFileName);
        var started = Task.Run(async () =>
        {
            try
            {
                var settings = new CloudSettings
                {
                    ContentFolder = Path.Combine(assetsPath, "cloud"),
                    Competitions = LoadCompetitions(Path.Combine(assetsPath, "online", "competitions.json")),
                    // The house clubs' drawn results are rated and scored as the game scores a played one.
                    HouseClubScoring = new HouseClubScoring(DerirIvav.HouseClubSquads.Rating, DerirIvav.HouseClubSquads.Points),
                };
                var running = await CloudHost.StartLoopbackAsync(db, settings);
                SeedHouseClubs(running.App, settings, Path.Combine(dataPath, kFolder, HouseClubs.kFileName));
                return running;
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException
                                          or Microsoft.Data.Sqlite.SqliteException or CloudStoreUnavailableException
                                          or System.Net.Sockets.SocketException)
            {
                Log.Error($"The cloud service cannot start over {db} ({e.Message}); the game plays offline and leaves the file as it is.");
                return ((WebApplication, Uri)?)null;
            }
        });
        CloudEndpoint.SetPending(started.ContinueWith(t => t.Result?.Item2, TaskScheduler.Default), kServiceId);
        return started.ContinueWith(t => t.Result?.Item1, TaskScheduler.Default);
    }

    // A lone player still has a league: the service's own clubs join it. Failing that, the service runs without them.
    private static void SeedHouseClubs(WebApplication app, CloudSettings settings, string idsFile)
    {
        try
        {
            var squads = DerirIvav.HouseClubSquads.Build(DerirIvav.TeamDatabase.LoadFromAssets(), HouseClubs.kMaximumClubs);
            var store = app.Services.GetRequiredService<ICloudStore>();
            var ids = HouseClubs.Seed(store, settings, idsFile, squads.Select(s => new HouseClub(s.Name, s.Squad)).ToList());
            Log.Info($"The cloud service keeps {ids.Count} house clubs.");
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            Log.Error("The house clubs were not seeded: " + e.Message);
        }
    }

    // A competitions file that does not read leaves the service running without competitions, said so.
    private static CompetitionCatalogue LoadCompetitions(string path)
    {
        try
        {
            return CompetitionCatalogue.Load(path);
        }
        catch (InvalidDataException e)
        {
            Log.Error(e.Message + " The cloud service runs no competitions.");
            return CompetitionCatalogue.Empty;
        }
    }

    public static void Stop(Task<WebApplication?>? started)
    {
        if (started == null) return;
        try
        {
            if (!started.Wait(TimeSpan.FromSeconds(10)) || started.Result is not { } app) return;
            app.StopAsync().Wait(TimeSpan.FromSeconds(5));
            app.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException e)
        {
            Log.Warning("The cloud service did not stop cleanly: " + e.InnerException?.Message);
        }
    }
}
