/*
 * Runs the game's quality settings manager against a test service and checks when it reports its
 * device and what it does with the answer. InitializeAsync puts a fixed device, a clock held in a
 * field and a counting HTTP handler into static hooks, which must be in place before a test
 * touches the manager. The client works only while it is pumped, so the tests pump until a
 * condition holds, or a few times to show that nothing happens.
 */
using DerirIvav;
using Gainline.Engine.Rendering;
using Nimbara.Cloud;
using QuorinPackages.AutoQualitySettings;
using Status = Nimbara.Cloud.CloudServices.SyncStatus;

namespace Gainline.Cloud.Tests;

/// <summary>The game's quality settings manager reporting its device to the test service once synchronised.</summary>
public sealed class DeviceQualityReportTests : IAsyncLifetime
{
    private ServiceFixture _service = null!;
    private ClientHost _client = null!;
    private readonly string _folder = Directory.CreateTempSubdirectory("gainline-client-").FullName;
    /// <summary>
    /// Read by the manager through the RealTimeClock hook, so adding to this field is how a test
    /// lets time pass.
    /// </summary>
    private float _clock = 1f;
    private int _reports;

    /// <summary>Counts the device reports among the module's requests.</summary>
    private sealed class ReportCounter(HttpMessageHandler inner, Action counted) : DelegatingHandler(inner)
    {
        /// <summary>
        /// Counts before passing the request on, so a report that then fails is counted too; the
        /// retry test depends on this. A request without an address is not counted.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            if (request.RequestUri?.AbsolutePath.EndsWith("/rpc/csdevicequalitysettings/reportDeviceInfo", StringComparison.Ordinal) == true) counted();
            return base.SendAsync(request, cancellationToken);
        }
    }

    public Task InitializeAsync()
    {
        _service = new ServiceFixture();
        _client = new ClientHost(_service, _folder);
        // The factory may be called more than once and makes a new counter each time, so the count
        // is kept in the test's field. It is raised atomically because requests can be sent from
        // other threads.
        Gainline.Platform.Native.CloudEndpoint.Handler = () => new ReportCounter(_client.Handler, () => Interlocked.Increment(ref _reports));
        QualitySettingsManager.RealTimeClock = () => _clock;
        // A software rasteriser in a 4K window: its own row in the database, a lighter one from the service.
        DeviceInformationRetrieval.SpecificationsOverride = () => new DeviceSpecifications
        {
            SysDevicePlatform = DeviceSpecifications.DevicePlatform.Linux,
            SysDeviceType = DeviceSpecifications.DeviceType.Desktop,
            SysDeviceModel = "PC",
            SysScreenWidth = 3840,
            SysScreenHeight = 2160,
            GfxDeviceName = "llvmpipe (LLVM 15.0.6, 256 bits)",
        };
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The hooks are static and would outlive this test, so the clock and the device are handed
        // back here.
        QualitySettingsManager.RealTimeClock = () => Gainline.Engine.Time.RealtimeSinceStartup;
        DeviceInformationRetrieval.SpecificationsOverride = null;
        _client.Dispose();
        await _service.DisposeAsync();
        // A file still held open must not fail a test that has passed, so the folder is then left
        // behind.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Fact]
    public void OnceSynchronisedTheDeviceIsReportedOnceAndTheAnswerReplacesTheDatabasesSettings()
    {
        var manager = QualitySettingsManager.Ensure();
        // Before sign-in the settings come from the game's own database, which gives this device
        // 60 frames a second.
        Assert.Equal(("Gpu:Mesa-llvmpipe", 60), (manager.GetDetectedRenderSettings()!.SettingsName, QualitySettings.TargetFrameRate));
        CloudServices.ServiceStart(false);
        _client.PumpUntil(() => CloudServices.SynchroniseStatus == Status.Synchronised, "sign-in");

        _client.PumpUntil(() => manager.DeviceDataSent, "the device report");

        // 3840 x 2160 is 30 x 12 cells: past what the service gives a software rasteriser its full row.
        Assert.Equal("Service:Software-Large", manager.GetDetectedRenderSettings()!.SettingsName);
        // The service's row has replaced the local one, and its lower frame rate of 30 is already
        // applied.
        Assert.Equal((4000, 30), (manager.GetDeviceBenchmark(), QualitySettings.TargetFrameRate));
        Assert.Equal(BenchmarkClassification.Low, manager.GetDeviceBenchmarkClassification());
        Assert.Equal(1, _reports);
        // An hour is well past the ten-minute retry, so a manager that still wanted to report
        // would do so here.
        _clock += 3600f;
        for (int i = 0; i < 5; i++) _client.Pump();
        Assert.Equal(1, _reports);
        Assert.Empty(_client.Errors);
    }

    [Fact]
    public void WithTheServiceDownTheReportIsTriedAgainTenMinutesAfterTheLastAttempt()
    {
        CloudServices.ServiceStart(false);
        _client.PumpUntil(() => CloudServices.SynchroniseStatus == Status.Synchronised, "sign-in");
        // The service goes down only after sign-in, so that it is the report that fails and not
        // the synchronisation before it.
        _client.Handler.Down = true;
        var manager = QualitySettingsManager.Ensure();

        // UploadInProgress is also false before the upload begins, so the count is needed to know
        // that an attempt was made.
        _client.PumpUntil(() => !manager.UploadInProgress && _reports > 0, "the failed report");
        for (int i = 0; i < 5; i++) _client.Pump();
        Assert.Equal(1, _reports);
        Assert.False(manager.DeviceDataSent);

        // 599 seconds after the failed attempt is one short of ten minutes, and the 2 added below
        // make it 601.
        _clock += 599f;
        for (int i = 0; i < 5; i++) _client.Pump();
        Assert.Equal(1, _reports);

        _client.Handler.Down = false;
        _clock += 2f;
        _client.PumpUntil(() => manager.DeviceDataSent, "the report ten minutes later");
        // The failed attempt and the successful one.
        Assert.Equal(2, _reports);
        Assert.Equal("Service:Software-Large", manager.GetDetectedRenderSettings()!.SettingsName);
    }
}
