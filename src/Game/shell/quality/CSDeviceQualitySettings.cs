/*
 * Turns a DeviceSpecifications into the payload of the device report and declares the shape of the
 * backend's answer. RpcRequestPutDeviceInfo.FromDeviceInfo is the entry point: it fills a short
 * summary and nests the full record built by RpcDeviceFullInfo.FromDeviceInfo from the same
 * object. Both send their free text through Text, so a missing string goes out as a fixed marker.
 * The response types only hold data, and no sending or parsing happens here.
 */
using QuorinPackages.AutoQualitySettings;

namespace DerirIvav;

/// <summary>The device-quality report: the device's specifications out, the backend's render settings back.</summary>
public static class CSDeviceQualitySettings
{
    public const string kRpcClassName = "csdevicequalitysettings";
    public const string kRpcMethodPutDeviceInfo = "reportDeviceInfo";
    private const string kAbsent = "n/a";

    public sealed class RpcRequestPutDeviceInfo
    {
        public string DevicePlatform = kAbsent;
        public string DeviceModel = kAbsent;
        public string GfxDeviceName = kAbsent;
        public int GfxPixelCountRounded;
        public RpcDeviceFullInfo DeviceFullInfo = new();

        /// <summary>
        /// The rounded pixel count divides each side as an integer before multiplying, so
        /// near-equal screens share a value. 1920x1080 gives 15 * 6 = 90 and 1366x768 gives 10 * 4
        /// = 40. A screen narrower than 128 or lower than 180 gives 0.
        /// </summary>
        public static RpcRequestPutDeviceInfo FromDeviceInfo(DeviceSpecifications device) => new()
        {
            DevicePlatform = device.SysDevicePlatform.ToString(),
            DeviceModel = Text(device.SysDeviceModel),
            GfxDeviceName = Text(device.GfxDeviceName),
            GfxPixelCountRounded = device.SysScreenWidth / 128 * (device.SysScreenHeight / 180),
            DeviceFullInfo = RpcDeviceFullInfo.FromDeviceInfo(device),
        };
    }

    public sealed class RpcDeviceFullInfo
    {
        public string SysDevicePlatform = kAbsent;
        public string SysDeviceType = kAbsent;
        public string SysDeviceModel = kAbsent;
        public int SysMemoryMegabytes, SysScreenWidth, SysScreenHeight, SysPixelCount, GfxMemoryMegabytes, GfxShaderLevel;
        public string GfxDeviceName = kAbsent;
        public string GfxVendorName = kAbsent;
        public bool GfxSupportsInstancing, GfxSupportsCompute;
        public int CpuProcessorCount, CpuProcessorFrequency;
        public string CpuProcessorName = kAbsent;

        /// <summary>
        /// Platform and type go out as enum member names, so renaming a member in
        /// DeviceSpecifications changes the reported text.
        /// </summary>
        public static RpcDeviceFullInfo FromDeviceInfo(DeviceSpecifications device) => new()
        {
            SysDevicePlatform = device.SysDevicePlatform.ToString(),
            SysDeviceType = device.SysDeviceType.ToString(),
            SysDeviceModel = Text(device.SysDeviceModel),
            SysMemoryMegabytes = device.SysMemoryMegabytes,
            SysScreenWidth = device.SysScreenWidth,
            SysScreenHeight = device.SysScreenHeight,
            SysPixelCount = device.SysPixelCount,
            GfxMemoryMegabytes = device.GfxMemoryMegabytes,
            GfxShaderLevel = device.GfxShaderLevel,
            GfxDeviceName = Text(device.GfxDeviceName),
            GfxVendorName = Text(device.GfxVendorName),
            GfxSupportsInstancing = device.GfxSupportsInstancing,
            GfxSupportsCompute = device.GfxSupportsCompute,
            CpuProcessorCount = device.CpuProcessorCount,
            CpuProcessorFrequency = device.CpuProcessorFrequency,
            CpuProcessorName = Text(device.CpuProcessorName),
        };
    }

    public sealed class RpcResponseRenderSettings
    {
        public string? SettingsName;
        public string? SettingsGuid;
        public int ConfidenceLevel, Benchmark, ShaderLod, AnisoLevel, AntialiasingLevel;
        public bool HintRealtimeShadows;
        public int HintMaxFps;
    }

    public sealed class RpcResponsePutDeviceInfo
    {
        public RpcResponseRenderSettings? RenderSettings;
        public string? DeviceID;
        public bool Success;
    }

    /// <summary>
    /// Replaces null and the empty string only; text made of spaces passes through unchanged.
    /// </summary>
    private static string Text(string? value) => string.IsNullOrEmpty(value) ? kAbsent : value;
}
