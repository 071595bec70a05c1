/*
 * Chooses render settings for a device by searching the tables of a BurrowlarkDatabase from the
 * most specific match to the least. GetRenderSettings picks a path by platform: AppleLookup,
 * GpuLookup or PlatformDefault alone. The first two narrow down a device or graphics processor
 * with stored regular expressions, then fall back to PlatformDefault when no settings row fits.
 * Null means "nothing found" throughout, and GetRenderSettings turns it into the built-in
 * defaults, so its callers get a result even from empty tables. DefineTables names the tables and
 * row types that the lookups ask for. The class keeps no state between calls.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Gainline.Engine;
using QuorinPackages.BurrowlarkDb;

namespace QuorinPackages.AutoQualitySettings;

public sealed class DbTablePlatformDefaultRenderSettings
{
    public string? Platform;
    /// <summary>
    /// PlatformDefault starts at the tier it is asked for and counts down to 0, so a row at tier 0
    /// serves as the last resort for its platform.
    /// </summary>
    public int HardwareTier;
    public string? SettingsGuid;
    public int Benchmark, ShaderLod, AnisoLevel, AntiAliasingLevel, HintRealtimeShadows, HintMaxFps;
}

public sealed class DbTableDeviceSpecificRenderSettings
{
    /// <summary>
    /// Compared with the DevicePlatform member name by exact, case-sensitive equality, while
    /// DeviceBrandAndModel is compared without regard to case.
    /// </summary>
    public string? Platform;
    public string? DeviceBrandAndModel;
    public int GpuVendorId;
    public string? GpuModel;
    public string? SettingsGuid;
    public string? SettingsName;
    /// <summary>
    /// HintRealtimeShadows is stored as a number here and becomes a bool in Settings, where only 1
    /// counts as true.
    /// </summary>
    public int Benchmark, ShaderLod, AnisoLevel, AntiAliasingLevel, HintRealtimeShadows, HintMaxFps;
}

public sealed class DbTableAndroidGpuDetectionRegex
{
    public int GpuVendorId;
    public string? GpuVendorName;
    /// <summary>
    /// Group 2 of this expression must capture the model. DetectGpu reports an empty model when
    /// that group is absent or did not take part in the match.
    /// </summary>
    public string? GpuVendorRegex;
}

public sealed class DbTableAndroidGpuRenderSettings
{
    public int GpuId;
    public int GpuVendorId;
    public string? GpuModel;
    /// <summary>
    /// Applied to both the detected model and this row's own GpuModel, and group 2 must capture a
    /// whole number in each. A row without an expression can still match exactly but is left out of
    /// the nearest search.
    /// </summary>
    public string? GpuNearMatcherRegex;
    public int ScreenPixelCount;
    public string? SettingsGuid;
    public int Benchmark, ShaderLod, AnisoLevel, AntiAliasingLevel, HintRealtimeShadows, HintMaxFps;
}

public sealed class DbTableAppleDeviceDetectionRegex
{
    public int DeviceId;
    /// <summary>
    /// Group 2 must capture the generation and group 3 the version, both as whole numbers, because
    /// IdentifyApple parses them without a fallback.
    /// </summary>
    public string? DeviceRegex;
}

public sealed class DbTableAppleDeviceRenderSettings
{
    public int DeviceId, Generation, Version;
    public string? SettingsGuid;
    public string? SettingsName;
    public int Benchmark, ShaderLod, AnisoLevel, AntiAliasingLevel, HintRealtimeShadows, HintMaxFps;
}

/// <summary>
/// Looks the device up in the device database: a device row, an exact or nearest graphics processor, an Apple model,
/// the platform default, or the built-in defaults, each with its confidence. The desktop's Linux goes through the
/// graphics-processor lookup (its renderer strings have vendor rows of their own) over rows of its own platform.
/// </summary>
public static class DeviceDatabaseAccessor
{
    /// <summary>
    /// The levels grow with how specific the match was. They only label the result: the order in
    /// which the lookups run decides which row wins, so changing a number here does not change the
    /// choice.
    /// </summary>
    public const int kConfidenceLevelBuiltInDefault = 0;
    public const int kConfidenceLevelPlatformDefault = 10;
    public const int kConfidenceLevelNearMatchedGpu = 30;
    public const int kConfidenceLevelNearMatchedDevice = 30;
    public const int kConfidenceLevelExactMatchedGpu = 60;
    public const int kConfidenceLevelExactMatchedDevice = 80;
    public const int kConfidenceLevelExactMatchedDeviceAndGpu = 90;

    public const string kPlatformDefaultTable = "platform_default_render_settings";
    public const string kDeviceSpecificTable = "device_specific_render_settings";
    public const string kAndroidGpuDetectionTable = "android_gpu_type_detection_regex";
    public const string kAndroidGpuSettingsTable = "android_gpu_render_settings";
    public const string kAppleDeviceDetectionTable = "apple_device_type_detection_regex";
    public const string kAppleDeviceSettingsTable = "apple_device_render_settings";

    // Stored expressions are ours, but a bad one must not stall start-up.
    private static readonly TimeSpan s_regexTimeout = TimeSpan.FromMilliseconds(200);
    /// <summary>
    /// Invariant culture keeps case folding the same on every machine; under a Turkish culture, for
    /// example, "I" and "i" would not match each other.
    /// </summary>
    private const RegexOptions kRegexOptions = RegexOptions.IgnoreCase | RegexOptions.CultureInvariant;

    public sealed class GpuInfo
    {
        public int GpuVendorId;
        public string? GpuVendorName;
        public string? GpuModel;
    }

    public sealed class AppleDeviceInfo
    {
        public int DeviceId, Generation, Version;
    }

    /// <summary>Defines the six device tables on <paramref name="database"/>.</summary>
    public static void DefineTables(BurrowlarkDatabase database)
    {
        // Each row type is paired here with the table name that the lookups later pass to GetTable
        // along with the same type. Change a pairing in both places.
        database.DefineTable(new BurrowlarkDatabaseTable<DbTableAndroidGpuDetectionRegex>(kAndroidGpuDetectionTable));
        database.DefineTable(new BurrowlarkDatabaseTable<DbTableAndroidGpuRenderSettings>(kAndroidGpuSettingsTable));
        database.DefineTable(new BurrowlarkDatabaseTable<DbTableAppleDeviceDetectionRegex>(kAppleDeviceDetectionTable));
        database.DefineTable(new BurrowlarkDatabaseTable<DbTableAppleDeviceRenderSettings>(kAppleDeviceSettingsTable));
        database.DefineTable(new BurrowlarkDatabaseTable<DbTableDeviceSpecificRenderSettings>(kDeviceSpecificTable));
        database.DefineTable(new BurrowlarkDatabaseTable<DbTablePlatformDefaultRenderSettings>(kPlatformDefaultTable));
    }

    /// <summary>
    /// Returned when a lookup finds nothing or fails with one of the handled exceptions. Each call
    /// builds a new object, so a caller may change its copy without affecting later results.
    /// </summary>
    public static DeviceRenderSettings GetBuiltInDefaults() => new()
    {
        SettingsName = "Builtin",
        SettingsGuid = "<built-in>",
        ConfidenceLevel = kConfidenceLevelBuiltInDefault,
        Benchmark = 200,
        ShaderLod = 200,
        AnisoLevel = 0,
        AntialiasingLevel = 0,
        HintRealtimeShadows = false,
        HintMaxFps = 30,
    };

    /// <summary>
    /// The specifications are gathered before the other overload enters its try block, so an
    /// exception raised while gathering them reaches the caller.
    /// </summary>
    public static DeviceRenderSettings GetRenderSettings(BurrowlarkDatabase deviceDatabaseManager) =>
        GetRenderSettings(deviceDatabaseManager, DeviceInformationRetrieval.GetDeviceSpecifications());

    public static DeviceRenderSettings GetRenderSettings(BurrowlarkDatabase database, DeviceSpecifications device)
    {
        DeviceRenderSettings? found = null;
        try
        {
            // A platform without an arm, such as tvOS or a console, yields null and so ends with
            // the built-in defaults; its platform default row is not consulted.
            found = device.SysDevicePlatform switch
            {
                DeviceSpecifications.DevicePlatform.iOS => AppleLookup(database, device.SysDeviceModel),
                DeviceSpecifications.DevicePlatform.Windows or DeviceSpecifications.DevicePlatform.Mac => PlatformDefault(database, device.SysDevicePlatform, 0),
                DeviceSpecifications.DevicePlatform.Android or DeviceSpecifications.DevicePlatform.Linux =>
                    GpuLookup(database, device.SysDevicePlatform, device.SysDeviceModel, device.GfxDeviceName),
                _ => null,
            };
        }
        catch (Exception e) when (e is ArgumentException or RegexMatchTimeoutException or FormatException or OverflowException)
        {
            // The filter covers a malformed expression (ArgumentException), a match that ran out
            // of time, and captured digits that are not a number or do not fit an int. The whole
            // lookup is then given up, so the result is the built-in defaults and not the platform
            // default. Other exceptions pass through.
            Log.Error("DeviceDatabaseAccessor: the device lookup failed: " + e.Message);
        }
        return found ?? GetBuiltInDefaults();
    }

    /// <summary>
    /// Returns the first vendor row whose expression matches, so row order is priority: a broad
    /// expression placed early hides the narrower ones after it. Null means that no vendor matched
    /// or that the table is missing.
    /// </summary>
    public static GpuInfo? DetectGpu(BurrowlarkDatabase database, string? gpuName)
    {
        if (database.GetTable<DbTableAndroidGpuDetectionRegex>(kAndroidGpuDetectionTable) is not { } table) return null;
        foreach (var row in table.Rows)
        {
            if (string.IsNullOrEmpty(row.GpuVendorRegex)) continue;
            var m = Regex.Match(gpuName ?? "", row.GpuVendorRegex, kRegexOptions, s_regexTimeout);
            // Asking for a group the expression does not define gives an unsuccessful group and no
            // exception, so GpuModel is never null here, only possibly empty.
            if (m.Success) return new GpuInfo { GpuVendorId = row.GpuVendorId, GpuVendorName = row.GpuVendorName, GpuModel = m.Groups[2].Success ? m.Groups[2].Value : "" };
        }
        return null;
    }

    private static DeviceRenderSettings? GpuLookup(BurrowlarkDatabase database, DeviceSpecifications.DevicePlatform platform, string? model, string? gpuName)
    {
        // Without a known vendor, neither the device rows nor the graphics-processor rows can be
        // compared, so control drops straight to the platform default.
        if (DetectGpu(database, gpuName) is { } gpu)
        {
            string platformName = platform.ToString();
            if (database.GetTable<DbTableDeviceSpecificRenderSettings>(kDeviceSpecificTable) is { } devices)
            {
                string lowerModel = (model ?? "").ToLowerInvariant();
                foreach (var row in devices.Rows)
                {
                    if (row.Platform != platformName || (row.DeviceBrandAndModel ?? "").ToLowerInvariant() != lowerModel) continue;
                    // The device name alone is not enough: the same model can ship with different
                    // graphics processors, so the row must also agree on vendor and model. The
                    // model comparison is case-sensitive.
                    if (row.GpuModel != gpu.GpuModel || row.GpuVendorId != gpu.GpuVendorId) continue;
                    return Settings("Device:" + platformName + "-" + row.SettingsName + "-" + gpu.GpuVendorName + "-" + gpu.GpuModel, kConfidenceLevelExactMatchedDevice,
                        row.SettingsGuid, row.Benchmark, row.ShaderLod, row.AnisoLevel, row.AntiAliasingLevel, row.HintRealtimeShadows, row.HintMaxFps);
                }
            }
            if (ExactGpu(database, gpu, gpu.GpuModel, kConfidenceLevelExactMatchedGpu) is { } exact) return exact;
            // NearestGpuModel yields only a model name, so ExactGpu runs again to fetch that row,
            // this time with the lower confidence. It must follow the exact attempt, or an exact
            // match would be labelled as a near one.
            if (NearestGpuModel(database, gpu) is { } near && ExactGpu(database, gpu, near, kConfidenceLevelNearMatchedGpu) is { } nearest) return nearest;
        }
        return PlatformDefault(database, platform, 0);
    }

    /// <summary>
    /// Returns the first row with this vendor and model; later duplicates are ignored. The caller
    /// supplies the confidence because this one search serves both exact and nearest matches.
    /// </summary>
    private static DeviceRenderSettings? ExactGpu(BurrowlarkDatabase database, GpuInfo gpu, string? model, int confidence)
    {
        if (database.GetTable<DbTableAndroidGpuRenderSettings>(kAndroidGpuSettingsTable) is not { } table) return null;
        foreach (var row in table.Rows)
        {
            if (row.GpuVendorId != gpu.GpuVendorId || row.GpuModel != model) continue;
            return Settings("Gpu:" + gpu.GpuVendorName + "-" + row.GpuModel, confidence,
                row.SettingsGuid, row.Benchmark, row.ShaderLod, row.AnisoLevel, row.AntiAliasingLevel, row.HintRealtimeShadows, row.HintMaxFps);
        }
        return null;
    }

    /// <summary>The model of the vendor's row whose number is nearest the detected one; the earlier row on a tie.</summary>
    private static string? NearestGpuModel(BurrowlarkDatabase database, GpuInfo gpu)
    {
        if (database.GetTable<DbTableAndroidGpuRenderSettings>(kAndroidGpuSettingsTable) is not { } table) return null;
        string? best = null;
        long bestDistance = long.MaxValue;
        foreach (var row in table.Rows)
        {
            // Only rows of the same vendor compete, since model numbers of different vendors have
            // no common scale.
            if (row.GpuVendorId != gpu.GpuVendorId || string.IsNullOrEmpty(row.GpuNearMatcherRegex)) continue;
            var detected = Regex.Match(gpu.GpuModel ?? "", row.GpuNearMatcherRegex, kRegexOptions, s_regexTimeout);
            var own = Regex.Match(row.GpuModel ?? "", row.GpuNearMatcherRegex, kRegexOptions, s_regexTimeout);
            // A row takes part only if its expression matches both texts and both captures parse
            // as int; otherwise it is skipped and the search goes on.
            if (!detected.Success || !own.Success) continue;
            if (!int.TryParse(detected.Groups[2].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var a)
                || !int.TryParse(own.Groups[2].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var b)) continue;
            // Widening to long first keeps the subtraction from overflowing. With 530 detected, a
            // row numbered 505 is 25 away and one numbered 540 is 10 away, so 540 wins.
            long distance = Math.Abs((long)a - b);
            // The strict comparison keeps the earlier row on a tie: for 530, rows 520 and 540 are
            // both 10 away and whichever comes first in the table stays.
            if (distance < bestDistance) { bestDistance = distance; best = row.GpuModel; }
        }
        return best;
    }

    private static DeviceRenderSettings? AppleLookup(BurrowlarkDatabase database, string? model)
    {
        if (IdentifyApple(database, model) is { } device)
        {
            if (AppleExact(database, device.DeviceId, device.Generation, device.Version, kConfidenceLevelExactMatchedDeviceAndGpu) is { } exact) return exact;
            for (int generation = device.Generation; generation >= 1; generation--)
                for (int version = device.Version; version >= 1; version--)
                    if (AppleExact(database, device.DeviceId, generation, version, kConfidenceLevelNearMatchedDevice) is { } near) return near;
        }
        return PlatformDefault(database, DeviceSpecifications.DevicePlatform.iOS, 0);
    }

    /// <summary>
    /// The first row whose expression matches decides, so row order matters here too. A capture
    /// that is empty or not a number makes int.Parse throw: GetRenderSettings handles that, but a
    /// direct caller must do so itself.
    /// </summary>
    public static AppleDeviceInfo? IdentifyApple(BurrowlarkDatabase database, string? model)
    {
        if (database.GetTable<DbTableAppleDeviceDetectionRegex>(kAppleDeviceDetectionTable) is not { } table) return null;
        foreach (var row in table.Rows)
        {
            if (string.IsNullOrEmpty(row.DeviceRegex)) continue;
            var m = Regex.Match(model ?? "", row.DeviceRegex, kRegexOptions, s_regexTimeout);
            if (!m.Success) continue;
            return new AppleDeviceInfo
            {
                DeviceId = row.DeviceId,
                Generation = int.Parse(m.Groups[2].Value, NumberStyles.Integer, CultureInfo.InvariantCulture),
                Version = int.Parse(m.Groups[3].Value, NumberStyles.Integer, CultureInfo.InvariantCulture),
            };
        }
        return null;
    }

    private static DeviceRenderSettings? AppleExact(BurrowlarkDatabase database, int deviceId, int generation, int version, int confidence)
    {
        if (database.GetTable<DbTableAppleDeviceRenderSettings>(kAppleDeviceSettingsTable) is not { } table) return null;
        foreach (var row in table.Rows)
        {
            // All three numbers must agree; the looser matching is done by AppleLookup, which
            // calls this with lower numbers.
            if (row.DeviceId != deviceId || row.Generation != generation || row.Version != version) continue;
            return Settings("Device:Apple-" + row.SettingsName, confidence,
                row.SettingsGuid, row.Benchmark, row.ShaderLod, row.AnisoLevel, row.AntiAliasingLevel, row.HintRealtimeShadows, row.HintMaxFps);
        }
        return null;
    }

    public static DeviceRenderSettings? PlatformDefault(BurrowlarkDatabase database, DeviceSpecifications.DevicePlatform platform, int hardwareTier)
    {
        if (database.GetTable<DbTablePlatformDefaultRenderSettings>(kPlatformDefaultTable) is not { } table) return null;
        string name = platform.ToString();
        // Starting at tier 2 tries 2, 1 and 0, finishing all rows of one tier before the next, so
        // a higher tier wins wherever its row stands. A negative tier finds nothing. The lookups
        // in this class pass 0.
        for (int tier = hardwareTier; tier >= 0; tier--)
        {
            foreach (var row in table.Rows)
            {
                if (row.Platform != name || row.HardwareTier != tier) continue;
                return Settings("Platform:" + name + "-" + tier, kConfidenceLevelPlatformDefault,
                    row.SettingsGuid, row.Benchmark, row.ShaderLod, row.AnisoLevel, row.AntiAliasingLevel, row.HintRealtimeShadows, row.HintMaxFps);
            }
        }
        return null;
    }

    /// <summary>
    /// Six of the parameters are neighbouring ints, so the compiler will not notice two swapped
    /// arguments; keep each call in the order benchmark, shader LOD, aniso, antialiasing, shadows,
    /// frame rate. Any shadows value other than 1 gives false.
    /// </summary>
    private static DeviceRenderSettings Settings(string name, int confidence, string? guid, int benchmark, int shaderLod, int aniso, int antialiasing, int shadows, int maxFps) => new()
    {
        SettingsName = name,
        SettingsGuid = guid,
        ConfidenceLevel = confidence,
        Benchmark = benchmark,
        ShaderLod = shaderLod,
        AnisoLevel = aniso,
        AntialiasingLevel = antialiasing,
        HintRealtimeShadows = shadows == 1,
        HintMaxFps = maxFps,
    };
}
