using Gainline.Engine;
using Gainline.Platform.Native;
using Nimbara;
using Nimbara.Cloud;

namespace Gainline.Game.Tests;

/// <summary>
/// A headless engine over a temporary data folder with the client framework's native module stand-in set up, so
/// records save through its real SQLite store. Collects what is logged meanwhile; <see cref="Restart"/> is the game
/// quitting and starting again over the same folder.
/// </summary>
public sealed class CloudStoreHost : IDisposable
{
    public readonly string DataFolder = Directory.CreateTempSubdirectory("gainline-store-").FullName;
    public readonly HeadlessHost Host;
    public readonly List<(LogLevel Level, string Text)> Logged = [];
    private readonly Func<float> _clock = PluginInterface.RealtimeClock;

    /// <param name="development">A development run (the debug console may come on).</param>
    public CloudStoreHost(bool development = false)
    {
        PluginInterface.EnsureDestroy();
        NativeDiagnostics.Reset();
        Host = new HeadlessHost(new EngineOptions { DataPath = DataFolder, Headless = true, Development = development });
        PluginInterface.RealtimeClock = () => 0;
        Log.Message += OnMessage;
        Assert.True(PluginInterface.EnsureSetup());
    }

    public IEnumerable<string> Texts(LogLevel level)
    {
        lock (Logged) return Logged.Where(l => l.Level == level).Select(l => l.Text).ToList();
    }

    /// <summary>Item <paramref name="key"/> of section <paramref name="section"/> (by default the section of the same name).</summary>
    public static byte[]? Stored(string key, string? section = null) =>
        CloudServices.AccessGameStateData(section ?? key).GetItem(key, (byte[]?)null);

    public static void Put(string key, byte[] bytes) => Assert.True(GameStateSection.Put(key, (key, bytes)));

    private static void Pump()
    {
        if (NativeModule.Current is { } module)
            Assert.True(module.Worker.WaitIdle(TimeSpan.FromSeconds(10)), "the module's worker did not go idle");
    }

    /// <summary>Steps of the module's cloud service, each followed by a frame that delivers its events.</summary>
    public void Tick(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            NativeModule.Current?.CoreUpdate(0.25f);
            Pump();
            Host.Step();
        }
    }

    public void Restart()
    {
        Pump();
        Host.Step();
        PluginInterface.EnsureDestroy();
        Assert.True(PluginInterface.EnsureSetup());
    }

    private void OnMessage(LogLevel level, string text)
    {
        lock (Logged) Logged.Add((level, text));
    }

    public void Dispose()
    {
        Pump();
        Log.Message -= OnMessage;
        PluginInterface.EnsureDestroy();
        PluginInterface.RealtimeClock = _clock;
        Host.Dispose();
        try
        {
            Directory.Delete(DataFolder, true);
        }
        catch (IOException)
        {
            // A log file may still be open; the folder is temporary anyway.
        }
    }
}
