/*
 * Collects what is known about the running device into one DeviceSpecifications, and defines the
 * DeviceRenderSettings that a lookup hands back for it. GetDeviceSpecifications settles the
 * platform first, because the model text, the Apple generation and the device type all depend on
 * it, then copies the remaining values from SystemInfo and Screen. The type comes from the model
 * name on iOS, from the physical screen size on Android and from the platform alone elsewhere. The
 * static overrides are shared by the whole process, so one that is set stays in force until it is
 * cleared.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace QuorinPackages.AutoQualitySettings;

/// <summary>What the running device is: platform, kind, model, screen, memory, graphics and processor.</summary>
public sealed class DeviceSpecifications
{
    /// <summary>
    /// The member names are data as well: DeviceDatabaseAccessor compares them with the Platform
    /// text of stored rows, and the device report sends them. Renaming one breaks those matches
    /// without a compile error.
    /// </summary>
    public enum DevicePlatform { iOS = 0, tvOS = 1, Android = 2, Windows = 3, Mac = 4, Linux = 5, PS4 = 6, XboxOne = 7, Switch = 8, WebGL = 9, Other = 10 }

    public enum DeviceType { Phone = 0, Tablet = 1, Desktop = 2, Console = 3, TV = 4, Watch = 5 }

    public DevicePlatform SysDevicePlatform;
    public DeviceType SysDeviceType;
    public string? SysDeviceModel;
    /// <summary>
    /// Filled from the model text on iOS only and 0 on other platforms. The database lookup does
    /// not read this pair; it derives its own from SysDeviceModel.
    /// </summary>
    public int SysDeviceGeneration;
    public int SysDeviceVersion;
    public int SysMemoryMegabytes;
    public int SysScreenWidth;
    public int SysScreenHeight;
    public int SysPixelCount;
    public int GfxMemoryMegabytes;
    public int GfxShaderLevel;
    public string? GfxDeviceName;
    public string? GfxVendorName;
    public bool GfxSupportsInstancing;
    public bool GfxSupportsCompute;
    public int CpuProcessorCount;
    public int CpuProcessorFrequency;
    public string? CpuProcessorName;

    /// <summary>
    /// A null string adds nothing to the text, so a missing name shows as an empty space after its
    /// label.
    /// </summary>
    public string ToDebugString() =>
        "DevicePlatform: " + SysDevicePlatform + " DeviceModel: " + SysDeviceModel + " DeviceType: " + SysDeviceType
        + " DeviceGen: " + SysDeviceGeneration + ", " + SysDeviceVersion + " Memory(MB): " + SysMemoryMegabytes
        + " ScreenW: " + SysScreenWidth + " ScreenH: " + SysScreenHeight + " PixelCount:" + SysPixelCount
        + " GfxMemory: " + GfxMemoryMegabytes + " GfxShaderLev: " + GfxShaderLevel + " GfxDevice: " + GfxDeviceName
        + " GfxVendor: " + GfxVendorName + " GfxInstancing: " + GfxSupportsInstancing + " GfxCompute: " + GfxSupportsCompute
        + " CpuCount: " + CpuProcessorCount + " CpuFreq: " + CpuProcessorFrequency + " CpuName: " + CpuProcessorName;
}

/// <summary>The render settings chosen for a device, and how specific the match that chose them was.</summary>
public sealed class DeviceRenderSettings
{
    public string? SettingsName;
    public string? SettingsGuid;
    /// <summary>
    /// One of the kConfidenceLevel constants of DeviceDatabaseAccessor, from 0 for the built-in
    /// defaults up to 90.
    /// </summary>
    public int ConfidenceLevel;
    public int Benchmark;
    public int ShaderLod;
    public int AnisoLevel;
    public int AntialiasingLevel;
    public bool HintRealtimeShadows;
    public int HintMaxFps;

    public string ToDebugString() =>
        "RenderSettings: " + SettingsName + " " + SettingsGuid + " Confidence=" + ConfidenceLevel + " Benchmark=" + Benchmark
        + " ShaderLOD=" + ShaderLod + " AnisoLevel=" + AnisoLevel + " AntiAlias=" + AntialiasingLevel
        + " RealtimeShadows=" + HintRealtimeShadows + " MaxFPS=" + HintMaxFps;
}

/// <summary>
/// Gathers the running device's specifications. On the desktop the window is the screen and the machine the device:
/// the platform is the operating system's, the kind <see cref="DeviceSpecifications.DeviceType.Desktop"/>.
/// </summary>
public static class DeviceInformationRetrieval
{
    /// <summary>
    /// In inches, and inclusive: a diagonal of exactly 7.0 already counts as a tablet.
    /// </summary>
    public const float kDiagonalLengthTabletThreshold = 7.0f;

    /// <summary>The platform the game runs on; tests put another in its place.</summary>
    public static DeviceSpecifications.DevicePlatform? PlatformOverride { get; set; }

    /// <summary>Replaces the gathered specifications (tests stand in for other devices).</summary>
    public static Func<DeviceSpecifications>? SpecificationsOverride { get; set; }

    /// <summary>
    /// The operating system checks yield only Linux, Windows, Mac or Other, so the iOS, Android,
    /// tvOS and console branches run only when PlatformOverride names them.
    /// </summary>
    public static DeviceSpecifications.DevicePlatform RunningPlatform =>
        PlatformOverride ?? (OperatingSystem.IsLinux() ? DeviceSpecifications.DevicePlatform.Linux
            : OperatingSystem.IsWindows() ? DeviceSpecifications.DevicePlatform.Windows
            : OperatingSystem.IsMacOS() ? DeviceSpecifications.DevicePlatform.Mac
            : DeviceSpecifications.DevicePlatform.Other);

    public static DeviceSpecifications GetDeviceSpecifications()
    {
        // This override replaces the whole result, so PlatformOverride and the system values are
        // not consulted when it is set.
        if (SpecificationsOverride is { } make) return make();
        var platform = RunningPlatform;
        // Windows machines all report the fixed text "PC", so their model does not tell them
        // apart.
        string model = platform == DeviceSpecifications.DevicePlatform.Windows ? "PC" : SystemInfo.DeviceModel;
        var (generation, version) = platform == DeviceSpecifications.DevicePlatform.iOS ? AppleGeneration(model) : (0, 0);
        int width = Screen.Width, height = Screen.Height;
        return new DeviceSpecifications
        {
            SysDevicePlatform = platform,
            SysDeviceType = DeviceTypeOf(platform, model, width, height, DisplayMetricsAndroid.XDPI, DisplayMetricsAndroid.YDPI),
            SysDeviceModel = model,
            SysDeviceGeneration = generation,
            SysDeviceVersion = version,
            SysMemoryMegabytes = SystemInfo.SystemMemorySize,
            SysScreenWidth = width,
            SysScreenHeight = height,
            SysPixelCount = width * height,
            GfxMemoryMegabytes = SystemInfo.GraphicsMemorySize,
            GfxShaderLevel = SystemInfo.GraphicsShaderLevel,
            GfxDeviceName = SystemInfo.GraphicsDeviceName,
            GfxVendorName = SystemInfo.GraphicsDeviceVendor,
            GfxSupportsInstancing = SystemInfo.SupportsInstancing,
            GfxSupportsCompute = SystemInfo.SupportsComputeShaders,
            CpuProcessorCount = SystemInfo.ProcessorCount,
            CpuProcessorFrequency = SystemInfo.ProcessorFrequency,
            CpuProcessorName = SystemInfo.ProcessorType,
        };
    }

    /// <summary>
    /// Takes everything as arguments, so the result for any device can be worked out without
    /// running on it; only Android uses the size and density.
    /// </summary>
    public static DeviceSpecifications.DeviceType DeviceTypeOf(DeviceSpecifications.DevicePlatform platform, string? model, int width, int height, float xdpi, float ydpi)
    {
        switch (platform)
        {
            case DeviceSpecifications.DevicePlatform.iOS:
                // On iOS an empty model is classed as a desktop, while an unrecognised non-empty
                // one, such as "iPod9,1", falls through to phone. The prefixes are case-sensitive.
                if (string.IsNullOrEmpty(model)) return DeviceSpecifications.DeviceType.Desktop;
                if (model.StartsWith("iPhone", StringComparison.InvariantCulture)) return DeviceSpecifications.DeviceType.Phone;
                if (model.StartsWith("iPad", StringComparison.InvariantCulture)) return DeviceSpecifications.DeviceType.Tablet;
                if (model.StartsWith("Watch", StringComparison.InvariantCulture)) return DeviceSpecifications.DeviceType.Watch;
                if (model.StartsWith("AppleTV", StringComparison.InvariantCulture)) return DeviceSpecifications.DeviceType.TV;
                return DeviceSpecifications.DeviceType.Phone;
            case DeviceSpecifications.DevicePlatform.tvOS:
                return DeviceSpecifications.DeviceType.TV;
            case DeviceSpecifications.DevicePlatform.Android:
                // 2560x1600 at 320 dpi measures about 9.4 inches and is a tablet; 1920x1080 at 420
                // dpi measures about 5.2 and is a phone.
                return DiagonalInches(width, height, xdpi, ydpi) >= kDiagonalLengthTabletThreshold ? DeviceSpecifications.DeviceType.Tablet : DeviceSpecifications.DeviceType.Phone;
            case DeviceSpecifications.DevicePlatform.PS4 or DeviceSpecifications.DevicePlatform.XboxOne or DeviceSpecifications.DevicePlatform.Switch:
                return DeviceSpecifications.DeviceType.Console;
            default:
                return DeviceSpecifications.DeviceType.Desktop;
        }
    }

    public static float DiagonalInches(int width, int height, float xdpi, float ydpi)
    {
        // Taking the larger density gives the smaller diagonal when the two differ, which leans
        // towards phone.
        float dpi = Math.Max(xdpi, ydpi);
        Log.Info("XDPI=" + xdpi.ToString(CultureInfo.InvariantCulture) + " YDPI=" + ydpi.ToString(CultureInfo.InvariantCulture));
        // Guards the division when no density is known. The 5.0 lies below the tablet threshold,
        // so such a device counts as a phone.
        if (dpi <= 0f) return 5.0f;
        // The casts come before the multiplication so that the squares are computed as floats and
        // cannot overflow an int.
        return MathF.Sqrt((float)width * width + (float)height * height) / dpi;
    }

    /// <summary>Generation and version of an Apple model text ("iPhone10,3" gives 10 and 3); 0 and 0 otherwise.</summary>
    public static (int Generation, int Version) AppleGeneration(string? model)
    {
        if (string.IsNullOrEmpty(model)) return (0, 0);
        foreach (var prefix in new[] { "iPhone", "iPad", "Watch", "AppleTV" })
        {
            // The prefix must open the text in this exact case. Once one fits, the method returns
            // from that pass, so a model with a known prefix but no number pair, such as "iPhone",
            // gives 0 and 0.
            if (!model.StartsWith(prefix, StringComparison.InvariantCulture)) continue;
            var m = Regex.Match(model, prefix + "([0-9]+),([0-9]+)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
            if (!m.Success) return (0, 0);
            return (ParseOrZero(m.Groups[1].Value), ParseOrZero(m.Groups[2].Value));
        }
        return (0, 0);
    }

    /// <summary>
    /// The expression lets only digits through, so parsing fails just when the number exceeds an
    /// int; "99999999999" gives 0 and no exception.
    /// </summary>
    private static int ParseOrZero(string text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
}

/// <summary>An Android device's display facts, read once from the platform; on every other platform they stay 0.</summary>
public static class DisplayMetricsAndroid
{
    public static float Density { get; private set; }
    public static int DensityDPI { get; private set; }
    public static int HeightPixels { get; private set; }
    public static int WidthPixels { get; private set; }
    public static float ScaledDensity { get; private set; }
    /// <summary>
    /// Passed with YDPI to DeviceTypeOf; while both are 0, DiagonalInches uses its fixed fallback
    /// size.
    /// </summary>
    public static float XDPI { get; private set; }
    public static float YDPI { get; private set; }
}
