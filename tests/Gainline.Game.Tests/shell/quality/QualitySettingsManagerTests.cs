/*
 * Runs the quality settings manager on a headless host and checks which render settings and which
 * device class come out of the local default, a service answer, or forced settings. The
 * constructor puts test fields behind the manager's clock and sync status and collects the log, so
 * a test steers time itself and reads outcomes as log lines. Most tests get the manager from
 * Ensure() and pass JSON straight to HandleResponse, without a network. The results land in static
 * state such as QualitySettings and QualityField, which is why Dispose resets the manager, the
 * device override and the class.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Nimbara.Cloud;
using QuorinPackages.AutoQualitySettings;

namespace Gainline.Game.Tests.Shell.Quality;

public sealed class QualitySettingsManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<(LogLevel Level, string Text)> _log = new();
    /// <summary>
    /// Seconds as the manager sees them. They move only when a test assigns the field, so a wait of
    /// ten minutes costs a few frames.
    /// </summary>
    private float _clock;
    /// <summary>
    /// While this is Idle the manager makes no failing upload attempt; the unreachable-service test
    /// switches it to Synchronised to let one run.
    /// </summary>
    private CloudServices.SyncStatus _sync = CloudServices.SyncStatus.Idle;

    public QualitySettingsManagerTests()
    {
        Log.Message += OnMessage;
        // The lambdas read the fields at each call, so a later change to _clock or _sync reaches
        // the manager without installing the hooks again.
        QualitySettingsManager.RealTimeClock = () => _clock;
        QualitySettingsManager.SyncStatus = () => _sync;
    }

    public void Dispose()
    {
        Log.Message -= OnMessage;
        QualitySettingsManager.ResetForTests();
        DeviceInformationRetrieval.SpecificationsOverride = null;
        // The class is static and outlives the host: one set by a service answer would otherwise
        // still be there for the next reader.
        QualityField<float>.CurrentQuality = BenchmarkClassification.High;
        _host.Dispose();
    }

    private void OnMessage(LogLevel level, string text) => _log.Add((level, text));

    /// <summary>
    /// Builds a service answer in which only success, benchmark and frame rate vary. The fixed
    /// shader LOD 400, anisotropy 2 and anti-aliasing 6 are what the last test finds again in
    /// QualitySettings.
    /// </summary>
    private static string Reply(bool success, int benchmark, int fps = 60) =>
        "{\"Success\":" + (success ? "true" : "false") + ",\"DeviceID\":\"d-1\",\"RenderSettings\":{\"SettingsName\":\"Svc\",\"SettingsGuid\":\"g\",\"Benchmark\":"
        + benchmark + ",\"ShaderLod\":400,\"AnisoLevel\":2,\"AntialiasingLevel\":6,\"HintMaxFps\":" + fps + "}}";

    [Fact]
    public void OnWakingTheHeadlessMachineTakesTheLinuxDefaultAndAppliesIt()
    {
        var manager = QualitySettingsManager.Ensure();

        Assert.Contains(_log, l => l.Text.StartsWith("Setting AutoQualitySettings: RenderSettings: Platform:Linux-0 ", StringComparison.Ordinal));
        Assert.Contains(_log, l => l.Text == "AutoqualitySettings local GetDeviceBenchmarkClassification() == Medium");
        // With nothing forced, the current settings are the very object that was detected, not an
        // equal one.
        Assert.Same(manager.GetDetectedRenderSettings(), manager.CurrentRenderSettings);
        // Quality level 1 is BenchmarkClassification.Medium as an integer, the same cast the
        // benchmark theory checks.
        Assert.Equal((60, 4, 1), (QualitySettings.TargetFrameRate, Prefs.GetInt(QualitySettings.kAntiAliasingPref), QualitySettings.GetQualityLevel()));
        Assert.Equal(AnisotropicFiltering.Enable, QualitySettings.AnisotropicFiltering);
        Assert.Equal(BenchmarkClassification.Medium, new QualityFieldInt { Low = 1, Medium = 2, High = 3, VeryHigh = 4 }.GetActualQuality());
    }

    [Fact]
    public void ARejectedDatabaseEndsInTheBuiltInSettings()
    {
        var go = new GameObject("quality");
        // The object is inactive while the component is added, so the asset can be assigned before
        // the manager wakes; SetActive(true) then starts it with the bad bytes in place.
        go.SetActive(false);
        var manager = go.AddComponent<QualitySettingsManager>();
        manager.BurrowlarkDatabaseAsset = "BURL"u8.ToArray();
        go.SetActive(true);

        // A refused database does not stop the manager: it logs an error and goes on with the
        // settings named Builtin, at 30 frames per second and class Low.
        Assert.Equal(("Builtin", 30), (manager.GetDetectedRenderSettings()!.SettingsName, QualitySettings.TargetFrameRate));
        Assert.Equal(BenchmarkClassification.Low, manager.GetDeviceBenchmarkClassification());
        Assert.Contains(_log, l => l.Level == LogLevel.Error && l.Text.Contains("was not accepted"));
    }

    /// <summary>
    /// 15999 and 16000 lie on either side of the border between Low and Medium, so the lower bound
    /// belongs to the higher class. 70000 shows that VeryHigh is open at the top.
    /// </summary>
    [Theory]
    [InlineData(15999, BenchmarkClassification.Low)]
    [InlineData(16000, BenchmarkClassification.Medium)]
    [InlineData(30000, BenchmarkClassification.High)]
    [InlineData(60000, BenchmarkClassification.VeryHigh)]
    [InlineData(70000, BenchmarkClassification.VeryHigh)]
    public void TheBenchmarkSortsTheDeviceIntoItsClass(int benchmark, BenchmarkClassification expected)
    {
        var manager = QualitySettingsManager.Ensure();

        Assert.True(manager.HandleResponse(Reply(true, benchmark)));

        Assert.Equal(expected, manager.GetDeviceBenchmarkClassification());
        Assert.Equal(expected, QualityField<float>.CurrentQuality);
        Assert.Equal((int)expected, QualitySettings.GetQualityLevel());
    }

    /// <summary>
    /// Levels between two sample counts go down to the lower one: 3 gives 2 and 6 gives 4. Level 1
    /// means none, and 16 also gives 0 instead of being held at 8.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(6, 4)]
    [InlineData(8, 8)]
    [InlineData(16, 0)]
    public void AntiAliasingLevelsGiveTheirSampleCounts(int level, int samples) =>
        Assert.Equal(samples, QualitySettingsManager.AntiAliasingSamples(level));

    /// <summary>
    /// The search goes downwards: VeryHigh passes over its own value and High's to reach Medium.
    /// Low has nothing beneath it and gives its own value back rather than climbing to Medium.
    /// </summary>
    [Theory]
    [InlineData(BenchmarkClassification.VeryHigh, "medium")]
    [InlineData(BenchmarkClassification.Medium, "medium")]
    [InlineData(BenchmarkClassification.Low, "")]
    public void AStringFieldFallsToTheNextClassWithAText(BenchmarkClassification device, string expected)
    {
        QualityField<string?>.CurrentQuality = device;
        var field = new QualityFieldString { Low = "", Medium = "medium", High = "", VeryHigh = null };

        Assert.Equal(expected, field.GetValue());
    }

    /// <summary>
    /// Steps are 250 MB and the result is always above the input in these cases: 2900 goes to 3000,
    /// while 3000, already a multiple, goes a whole step further to 3250.
    /// </summary>
    [Theory]
    [InlineData(2900, 3000)]
    [InlineData(3000, 3250)]
    public void SystemMemoryIsRoundedUpToTheNextQuarterGigabyte(int megabytes, int rounded)
    {
        DeviceInformationRetrieval.SpecificationsOverride = () => new DeviceSpecifications { SysDevicePlatform = DeviceSpecifications.DevicePlatform.Linux, SysMemoryMegabytes = megabytes };

        Assert.Equal(rounded, QualitySettingsManager.Ensure().GetSystemMemoryMegabytes());
    }

    /// <summary>
    /// Each side is divided on its own and cut down to whole cells: 1920/128 = 15 times 1080/180 =
    /// 6 gives 90, turned round 8 times 10 gives 80, and a side shorter than its cell makes the
    /// product 0.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 90)]
    [InlineData(1080, 1920, 80)]
    [InlineData(100, 100, 0)]
    public void TheReportRoundsTheScreenToCellsOf128By180(int width, int height, int cells)
    {
        var request = CSDeviceQualitySettings.RpcRequestPutDeviceInfo.FromDeviceInfo(new DeviceSpecifications
        {
            SysDevicePlatform = DeviceSpecifications.DevicePlatform.Linux,
            SysDeviceType = DeviceSpecifications.DeviceType.Desktop,
            SysScreenWidth = width,
            SysScreenHeight = height,
            GfxDeviceName = "llvmpipe",
        });

        Assert.Equal(cells, request.GfxPixelCountRounded);
        // The model and processor name were left unset above and are reported as "n/a"; enum
        // values travel as their names.
        Assert.Equal(("Linux", "n/a", "llvmpipe", "Desktop", "n/a"), (request.DevicePlatform, request.DeviceModel, request.GfxDeviceName, request.DeviceFullInfo.SysDeviceType, request.DeviceFullInfo.CpuProcessorName));
    }

    [Fact]
    public void ForcedSettingsStayWhenTheServiceAnswersButTheClassFollowsTheAnswer()
    {
        var manager = QualitySettingsManager.Ensure();
        var forced = new DeviceRenderSettings { SettingsName = "forced", Benchmark = 1, HintMaxFps = 45 };
        Assert.False(manager.ForceSetRenderSettings(null));
        Assert.True(manager.ForceSetRenderSettings(forced));

        // The answer differs from the forced settings in both benchmark and frame rate, so the
        // assertions show which source each result follows: the rate stays 45, while the class
        // comes from 70000 and not from the forced benchmark of 1.
        Assert.True(manager.HandleResponse(Reply(true, 70000, fps: 120)));

        Assert.Same(forced, manager.CurrentRenderSettings);
        Assert.Equal(45, QualitySettings.TargetFrameRate);
        Assert.Equal(BenchmarkClassification.VeryHigh, manager.GetDeviceBenchmarkClassification());
    }

    [Fact]
    public void ASecondManagerRemovesItselfAndTheFirstKeepsItsState()
    {
        var first = QualitySettingsManager.Ensure();
        // Moves the first manager away from its Medium default, so that a second one starting over
        // would be noticed.
        first.HandleResponse(Reply(true, 70000));

        var second = new GameObject("later").AddComponent<QualitySettingsManager>();
        _host.Step();

        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, QualitySettingsManager.instance);
        Assert.True(first.DeviceDataSent);
        Assert.Equal(BenchmarkClassification.VeryHigh, first.GetDeviceBenchmarkClassification());
    }

    /// <summary>
    /// Rates outside the range are moved to the nearer bound, 1000 to 240 and 5 to 30; one inside
    /// it passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(1000, 240)]
    [InlineData(5, 30)]
    [InlineData(120, 120)]
    public void TheAnsweredFrameRateIsHeldBetween30And240(int fps, int applied)
    {
        QualitySettingsManager.Ensure().HandleResponse(Reply(true, 20000, fps));

        Assert.Equal(applied, QualitySettings.TargetFrameRate);
    }

    [Fact]
    public void AnUnreachableServiceIsAskedAgainTenMinutesAfterTheLastAttempt()
    {
        var manager = QualitySettingsManager.Ensure();
        _host.RunFrames(3);
        Assert.False(manager.UploadInProgress);
        Assert.DoesNotContain(_log, l => l.Text.Contains("Upload of Device Info Errored"));

        _sync = CloudServices.SyncStatus.Synchronised;
        _clock = 5f;
        _host.RunFrames(3);
        Assert.Single(_log, l => l.Text == "DeviceServerComms.UploadDeviceInfo Upload of Device Info Errored!");
        Assert.False(manager.UploadInProgress);

        // The failed attempt was made at 5, so 605 is exactly 600 seconds later and still too
        // early; the wait must be exceeded, as it is at 605.5.
        _clock = 605f;
        _host.RunFrames(3);
        Assert.Single(_log, l => l.Text.Contains("Errored"));
        _clock = 605.5f;
        _host.RunFrames(3);
        Assert.Equal(2, _log.Count(l => l.Text.Contains("Errored")));
        Assert.False(manager.DeviceDataSent);
    }

    [Fact]
    public void AnAnswerWithoutSuccessOrNotJsonChangesNothingAndLeavesTheReportDue()
    {
        var manager = QualitySettingsManager.Ensure();
        var before = manager.GetDetectedRenderSettings();

        // Three ways to be refused: an explicit failure, text that is not JSON, and valid JSON
        // that lacks the success flag.
        Assert.False(manager.HandleResponse(Reply(false, 70000)));
        Assert.False(manager.HandleResponse("<html>busy</html>"));
        Assert.False(manager.HandleResponse("{}"));

        Assert.Same(before, manager.GetDetectedRenderSettings());
        Assert.False(manager.DeviceDataSent);
        Assert.Contains(_log, l => l.Level == LogLevel.Error && l.Text.Contains("could not be read"));
    }

    [Fact]
    public void ASuccessfulAnswerMovesEveryLaterQualityReadToItsClass()
    {
        var manager = QualitySettingsManager.Ensure();
        // Made before the answer arrives, yet it gives 2 and later 4: a field looks up the class
        // at each GetValue, not when it is constructed.
        var field = new QualityFieldFloat(1f, 2f, 3f, 4f);
        Assert.Equal(2f, field.GetValue());

        Assert.True(manager.HandleResponse(Reply(true, 70000)));

        Assert.Equal(4f, field.GetValue());
        Assert.True(manager.DeviceDataSent);
        Assert.Equal((AnisotropicFiltering.ForceEnable, 4, 400), (QualitySettings.AnisotropicFiltering, QualitySettings.AntiAliasing, QualitySettings.GlobalMaximumShaderLod));
        // The device's identity stays out of the log a player's run writes.
        Assert.DoesNotContain(_log, l => l.Level >= LogLevel.Info && l.Text.Contains("d-1"));
    }
}
