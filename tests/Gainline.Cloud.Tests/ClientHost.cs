using Gainline.Engine;
using Gainline.Platform.Native;
using Microsoft.AspNetCore.TestHost;
using Nimbara;

namespace Gainline.Cloud.Tests;

/// <summary>A handler in front of the test host that can be switched off, as if the service had stopped.</summary>
public sealed class SwitchableHandler(HttpMessageHandler inner) : DelegatingHandler(inner)
{
    public volatile bool Down;

    /// <summary>Lets the request reach the service but loses its reply, as a game killed mid-upload would.</summary>
    public volatile bool LoseReplies;

    public int Requests;

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        Interlocked.Increment(ref Requests);
        if (Down) throw new HttpRequestException("The service is down.");
        var reply = await base.SendAsync(request, cancellationToken);
        if (LoseReplies) throw new HttpRequestException("The reply was lost.");
        return reply;
    }
}

/// <summary>
/// The game's side: a headless engine and the framework over a data folder, its module talking to the test service.
/// One at a time per process, as the module is; a second device is a second data folder run after the first.
/// </summary>
public sealed class ClientHost : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly Func<float> _clock = PluginInterface.RealtimeClock;
    public readonly List<string> Errors = new();

    public ClientHost(ServiceFixture service, string dataFolder)
    {
        DataFolder = dataFolder;
        Handler = new SwitchableHandler(service.App.GetTestServer().CreateHandler());
        CloudEndpoint.Address = new Uri("http://localhost/");
        CloudEndpoint.Handler = () => Handler;
        CloudService.UploadDelay = TimeSpan.FromMilliseconds(100);
        PluginInterface.EnsureDestroy();
        _host = new HeadlessHost(new EngineOptions { DataPath = dataFolder, Headless = true }, 1f / 60f);
        PluginInterface.RealtimeClock = () => 0;
        Log.Message += OnMessage;
        Assert.True(PluginInterface.EnsureSetup());
    }

    public string DataFolder { get; }
    public SwitchableHandler Handler { get; }
    internal static NativeModule Module => NativeModule.Current!;
    internal static CloudService Cloud => Module.Cloud;

    private void OnMessage(LogLevel level, string text)
    {
        if (level == LogLevel.Error) lock (Errors) Errors.Add(text);
    }

    /// <summary>Frames (each a core update) until the condition holds; fails after the time-out.</summary>
    public void PumpUntil(Func<bool> condition, string what, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "timed out waiting for " + what);
            Pump();
            Thread.Sleep(10);
        }
    }

    public void Pump()
    {
        Module.CoreUpdate(0.25f);
        Assert.True(Module.Worker.WaitIdle(TimeSpan.FromSeconds(10)));
        _host.Step();
    }

    public void Dispose()
    {
        if (NativeModule.Current != null) Pump();
        Log.Message -= OnMessage;
        PluginInterface.EnsureDestroy();
        PluginInterface.RealtimeClock = _clock;
        CloudEndpoint.Address = null;
        CloudEndpoint.Handler = null;
        CloudEndpoint.Protocol = 1;
        NimbaraNative.DeviceOverrides.Reset();
        _host.Dispose();
    }
}
