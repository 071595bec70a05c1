/*
 * Detects the device, picks its render settings and keeps the one live manager that QualityField
 * asks for the quality class. Awake fills the device database, reads the specifications, looks up
 * the detected settings and, if AutoApplyRenderSettings is on, applies them. Update then keeps
 * trying to report the device until a report succeeds: SendDeviceInfoToServer starts the
 * UploadDeviceInfo coroutine, whose reply goes through HandleResponse to
 * ApplyHttpResponseSettings. The class comes from the benchmark in _detectedRenderSettings, so
 * replacing that record also moves the class, whether or not the new settings are applied.
 */
using System.Collections;
using System.Text.Json;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Nimbara.Cloud;
using QuorinPackages.AutoQualitySettings;
using QuorinPackages.BurrowlarkDb;

namespace DerirIvav;

/// <summary>
/// Chooses the render settings at start-up from the device database, sorts the device into a quality class by its
/// benchmark, and once the cloud is synchronised reports the device and takes the backend's settings in their place.
/// </summary>
public sealed class QualitySettingsManager : Component
{
    public const string kDatabaseAssetPath = "devices/devices.burl";
    public const int kMinimumFrameRate = 30;
    public const int kMaximumFrameRate = 240;

    public bool AutoApplyRenderSettings = true;
    /// <summary>
    /// The three thresholds are inclusive lower bounds and must rise from Medium to VeryHigh, since
    /// the classification tests them from the top.
    /// </summary>
    public int BenchmarkClassifyMedium = 16000;
    public int BenchmarkClassifyHigh = 30000;
    public int BenchmarkClassifyVeryHigh = 60000;
    /// <summary>The device database file; none reads <see cref="kDatabaseAssetPath"/>.</summary>
    public byte[]? BurrowlarkDatabaseAsset;
    /// <summary>
    /// Counted from the start of an attempt, not from its end.
    /// </summary>
    public int MinutesBetweenDataSendRetries = 10;

    /// <summary>Seconds of real time since start-up; tests script it.</summary>
    public static Func<float> RealTimeClock { get; set; } = () => Time.RealtimeSinceStartup;

    /// <summary>The cloud's synchronisation state; tests script it.</summary>
    public static Func<CloudServices.SyncStatus> SyncStatus { get; set; } = () => CloudServices.SynchroniseStatus;

    private static QualitySettingsManager? s_instance;

    private BurrowlarkDatabase _burrowlarkDeviceDatabase = new();
    private DeviceSpecifications _deviceSpecifications = new();
    /// <summary>
    /// The detected settings, from the lookup or the service, decide the quality class; the current
    /// ones are those last applied. The two differ after ForceSetRenderSettings, or while automatic
    /// applying is off.
    /// </summary>
    private DeviceRenderSettings? _detectedRenderSettings;
    private DeviceRenderSettings? _currentRenderSettings;
    private bool _uploadDeviceInfoInProgress;
    private bool _deviceDataSuccessfullySent;
    private float _timeLastDataSendAttempt;

    /// <summary>
    /// A destroyed manager reads as null here even while the static field still points to it, so
    /// callers need only a null test.
    /// </summary>
    public static QualitySettingsManager? instance => s_instance.IsAlive() ? s_instance : null;

    public bool UploadInProgress => _uploadDeviceInfoInProgress;
    public bool DeviceDataSent => _deviceDataSuccessfullySent;
    public DeviceRenderSettings? CurrentRenderSettings => _currentRenderSettings;

    protected override void Awake()
    {
        // A second manager destroys its own object and leaves s_instance alone; its OnDestroy then
        // finds another instance registered and does not clear it.
        if (instance != null && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        s_instance = this;
        DontDestroyOnLoad(GameObject);

        _burrowlarkDeviceDatabase = new BurrowlarkDatabase();
        DeviceDatabaseAccessor.DefineTables(_burrowlarkDeviceDatabase);
        var asset = BurrowlarkDatabaseAsset ?? ReadDefaultAsset();
        if (!_burrowlarkDeviceDatabase.ReadFromFile(asset)) Log.Error($"QualitySettingsManager: the device database assets/{kDatabaseAssetPath} was not accepted; the built-in settings apply.");

        _uploadDeviceInfoInProgress = false;
        _deviceDataSuccessfullySent = false;
        // Puts the last attempt one whole interval before time zero: with 10 minutes this is -600,
        // so a report is due at any clock reading above 0.
        _timeLastDataSendAttempt = -60f * MinutesBetweenDataSendRetries;

        _deviceSpecifications = DeviceInformationRetrieval.GetDeviceSpecifications();
        // Has to come before the block below, because both the logged class and the applied
        // settings are read from this field.
        _detectedRenderSettings = DeviceDatabaseAccessor.GetRenderSettings(_burrowlarkDeviceDatabase, _deviceSpecifications);
        _currentRenderSettings = null;
        if (AutoApplyRenderSettings)
        {
            Log.Info("Setting AutoQualitySettings: " + _detectedRenderSettings.ToDebugString());
            Log.Info("AutoqualitySettings local GetDeviceBenchmarkClassification() == " + GetDeviceBenchmarkClassification());
            ApplyDetectedRenderSettings();
        }
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    protected override void Update()
    {
        if (!_deviceDataSuccessfullySent) SendDeviceInfoToServer();
    }

    /// <summary>
    /// With the default thresholds 60000 is VeryHigh, 59999 is High, 16000 is Medium and 15999 is
    /// Low. Without detected settings the benchmark counts as 0, which gives Low.
    /// </summary>
    public BenchmarkClassification GetDeviceBenchmarkClassification()
    {
        int benchmark = _detectedRenderSettings?.Benchmark ?? 0;
        if (benchmark >= BenchmarkClassifyVeryHigh) return BenchmarkClassification.VeryHigh;
        if (benchmark >= BenchmarkClassifyHigh) return BenchmarkClassification.High;
        if (benchmark >= BenchmarkClassifyMedium) return BenchmarkClassification.Medium;
        return BenchmarkClassification.Low;
    }

    /// <summary>
    /// Null changes nothing and returns false. The quality level set at the end comes from the
    /// detected benchmark, not from the settings passed in, so applying other settings leaves the
    /// class as it was.
    /// </summary>
    public bool ApplyRenderSettings(DeviceRenderSettings? settings)
    {
        if (settings == null) return false;
        QualitySettings.AnisotropicFiltering = settings.AnisoLevel switch
        {
            1 => AnisotropicFiltering.Enable,
            2 => AnisotropicFiltering.ForceEnable,
            _ => AnisotropicFiltering.Disable,
        };
        int samples = AntiAliasingSamples(settings.AntialiasingLevel);
        // The window's multisampling is fixed when it opens: the choice is kept for the next start.
        QualitySettings.AntiAliasing = samples;
        // The default of -1 is no count that AntiAliasingSamples returns, so a missing preference
        // is written even when the choice is 0; an equal one is not written again.
        if (Prefs.GetInt(QualitySettings.kAntiAliasingPref, -1) != samples) Prefs.SetInt(QualitySettings.kAntiAliasingPref, samples);
        QualitySettings.GlobalMaximumShaderLod = settings.ShaderLod;
        // A hint of 0 becomes 30 and one of 500 becomes 240.
        QualitySettings.TargetFrameRate = Math.Clamp(settings.HintMaxFps, kMinimumFrameRate, kMaximumFrameRate);
        _currentRenderSettings = settings;
        QualitySettings.SetQualityLevel((int)GetDeviceBenchmarkClassification());
        return true;
    }

    /// <summary>
    /// Rounds a level down to a sample count: 3 gives 2, 7 gives 4 and 8 stays 8. Levels below 2 or
    /// above 8 give 0.
    /// </summary>
    public static int AntiAliasingSamples(int level) => level switch
    {
        2 or 3 => 2,
        >= 4 and <= 7 => 4,
        8 => 8,
        _ => 0,
    };

    public DeviceRenderSettings? GetDetectedRenderSettings() => _detectedRenderSettings;

    public bool ApplyDetectedRenderSettings() => ApplyRenderSettings(_detectedRenderSettings);

    /// <summary>
    /// Clearing AutoApplyRenderSettings keeps a later service reply from replacing the forced
    /// settings; the reply still updates the detected ones, and the class with them. Null returns
    /// before the flag is touched.
    /// </summary>
    public bool ForceSetRenderSettings(DeviceRenderSettings? settings)
    {
        if (settings == null) return false;
        AutoApplyRenderSettings = false;
        return ApplyRenderSettings(settings);
    }

    public DeviceSpecifications.DevicePlatform GetPlatform() => _deviceSpecifications.SysDevicePlatform;

    public DeviceSpecifications.DeviceType GetDeviceType() => _deviceSpecifications.SysDeviceType;

    public string? GetDeviceModel() => _deviceSpecifications.SysDeviceModel;

    public int GetDeviceBenchmark() => _detectedRenderSettings?.Benchmark ?? 0;

    /// <summary>
    /// Integer division yields the next multiple of 250 above the reported size: 3900 gives 4150 /
    /// 250 = 16 and so 4000, while an exact 4000 gives 4250.
    /// </summary>
    public int GetSystemMemoryMegabytes() => (_deviceSpecifications.SysMemoryMegabytes + 250) / 250 * 250;

    /// <summary>Starts a report when one is due and the cloud is synchronised; true when one started.</summary>
    public bool SendDeviceInfoToServer()
    {
        if (_deviceDataSuccessfullySent || _uploadDeviceInfoInProgress) return false;
        float now = RealTimeClock();
        // The attempt is stamped only after all the tests pass, so waiting for the cloud uses up
        // no interval and the next Update asks again. After an attempt at 100 s with 10 minutes
        // between retries, the next can start only past 700 s.
        if (now <= _timeLastDataSendAttempt + MinutesBetweenDataSendRetries * 60f) return false;
        if (SyncStatus() != CloudServices.SyncStatus.Synchronised) return false;
        _timeLastDataSendAttempt = now;
        // Set before the coroutine starts, because the coroutine's finally block clears it;
        // setting it afterwards could overwrite that and block later reports.
        _uploadDeviceInfoInProgress = true;
        StartCoroutine(UploadDeviceInfo(DeviceInformationRetrieval.GetDeviceSpecifications()));
        return true;
    }

    /// <summary>
    /// Sends one report and waits for the answer frame by frame. A failure leaves
    /// _deviceDataSuccessfullySent false, so Update starts another report once the retry interval
    /// has passed.
    /// </summary>
    public IEnumerator UploadDeviceInfo(DeviceSpecifications deviceInfo)
    {
        var call = new RPC<CSDeviceQualitySettings.RpcRequestPutDeviceInfo>(CSDeviceQualitySettings.kRpcClassName, CSDeviceQualitySettings.kRpcMethodPutDeviceInfo,
            CSDeviceQualitySettings.RpcRequestPutDeviceInfo.FromDeviceInfo(deviceInfo), false);
        try
        {
            // C# allows no yield inside a try that has a catch, so this flag carries the outcome
            // of the connect out of it and the waiting is done afterwards.
            bool started = false;
            try
            {
                call.Connect();
                started = true;
            }
            catch (InvalidOperationException) { }
            if (started)
            {
                while (!call.IsDone) yield return null;
            }
            else yield return null;

            if (!started || call.IsHTTPError) Log.Info("DeviceServerComms.UploadDeviceInfo Upload of Device Info Errored!");
            else HandleResponse(call.JSONResponse);
        }
        finally
        {
            // A reply that does not read must not stop every later attempt.
            call.Dispose();
            _uploadDeviceInfoInProgress = false;
        }
    }

    /// <summary>Reads the backend's reply and, when it reports success, takes its settings; false otherwise.</summary>
    public bool HandleResponse(string? json)
    {
        // The reply carries the device's identity: it stays out of a player's log.
        Log.Diagnostic("DeviceServerComms.UploadDeviceInfo Upload of Device Info Response = " + json);
        CSDeviceQualitySettings.RpcResponsePutDeviceInfo? reply;
        try
        {
            reply = json == null ? null : DataContractJson.Read<CSDeviceQualitySettings.RpcResponsePutDeviceInfo>(json);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error("DeviceServerComms.UploadDeviceInfo the reply could not be read: " + e.Message);
            return false;
        }
        // A null text, which was never parsed, and a reply without success end alike here: neither
        // the settings nor the sent flag change, so the report stays due.
        if (reply is not { Success: true }) return false;
        // The settings are taken before the report is marked as sent, so an exception while
        // applying them leaves the report due again.
        ApplyHttpResponseSettings(reply.RenderSettings);
        _deviceDataSuccessfullySent = true;
        Log.Diagnostic("DeviceServerComms.UploadDeviceInfo DeviceID = " + reply.DeviceID);
        return true;
    }

    /// <summary>
    /// A reply without settings is not ignored: a newly made record stands in for them, and its
    /// default values replace the detected settings.
    /// </summary>
    public void ApplyHttpResponseSettings(CSDeviceQualitySettings.RpcResponseRenderSettings? responseSettings)
    {
        var r = responseSettings ?? new CSDeviceQualitySettings.RpcResponseRenderSettings();
        _detectedRenderSettings = new DeviceRenderSettings
        {
            SettingsName = r.SettingsName,
            SettingsGuid = r.SettingsGuid,
            ConfidenceLevel = r.ConfidenceLevel,
            Benchmark = r.Benchmark,
            ShaderLod = r.ShaderLod,
            AnisoLevel = r.AnisoLevel,
            AntialiasingLevel = r.AntialiasingLevel,
            HintRealtimeShadows = r.HintRealtimeShadows,
            HintMaxFps = r.HintMaxFps,
        };
        Log.Info("AutoQualitySettings from the service: " + _detectedRenderSettings.ToDebugString() + " class " + GetDeviceBenchmarkClassification());
        if (AutoApplyRenderSettings) ApplyDetectedRenderSettings();
    }

    /// <summary>
    /// Null means no path, no file or a file that could not be read; only the last is logged here.
    /// Awake hands the null on to the database read.
    /// </summary>
    private static byte[]? ReadDefaultAsset()
    {
        var path = Resources.FullPath(kDatabaseAssetPath);
        try { return path != null && File.Exists(path) ? File.ReadAllBytes(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"QualitySettingsManager: cannot read assets/{kDatabaseAssetPath}: {e.Message}");
            return null;
        }
    }

    /// <summary>Makes the one manager in the start-up scene (or keeps the one there is).</summary>
    public static QualitySettingsManager Ensure()
    {
        if (instance is { } existing) return existing;
        return new GameObject("QualitySettingsManager").AddComponent<QualitySettingsManager>();
    }

    /// <summary>
    /// Statics outlive a single test, so a scripted clock or synchronisation state would carry over
    /// into the next. The manager is only forgotten here, not destroyed.
    /// </summary>
    internal static void ResetForTests()
    {
        s_instance = null;
        RealTimeClock = () => Time.RealtimeSinceStartup;
        SyncStatus = () => CloudServices.SynchroniseStatus;
    }
}
