using Gainline.Engine;
using Gainline.Platform.Native;

namespace Gainline.Framework.Tests;

/// <summary>
/// A headless engine over a temporary data folder with the framework torn down before and after, so
/// each test sets the native module up afresh. Collects the errors logged meanwhile.
/// </summary>
public sealed class FrameworkTestHost : IDisposable
{
    public readonly string DataFolder = Directory.CreateTempSubdirectory("nimbara-test-").FullName;
    public readonly HeadlessHost Host;
    public readonly List<string> Errors = new();

    public FrameworkTestHost(float frameStep = 1f / 60f)
    {
        Nimbara.PluginInterface.EnsureDestroy();
        NativeDiagnostics.Reset();
        Host = new HeadlessHost(new EngineOptions { DataPath = DataFolder, Headless = true }, frameStep);
        Log.Message += OnMessage;
    }

    private void OnMessage(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
            lock (Errors) Errors.Add(message);
    }

    /// <summary>Waits until the module's worker has run everything posted so far.</summary>
    public static void WaitForWorker() =>
        Assert.True(NativeModule.Current!.Worker.WaitIdle(TimeSpan.FromSeconds(10)), "the module's worker did not go idle");

    public void Dispose()
    {
        Log.Message -= OnMessage;
        Nimbara.PluginInterface.EnsureDestroy();
        Nimbara.Native.Helpers.ExpansionFileHelper.StateSource = null;
        NimbaraNative.DeviceOverrides.Reset();
        NativeModule.EconomyCatalogueOverride = null;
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
