using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gainline.Cloud;

/// <summary>
/// "csdevicequalitysettings.reportDeviceInfo": render settings for a reported device, from the service's own table
/// by platform, graphics processor and screen size in cells of 128 x 180 pixels. A big screen on a weak processor
/// gets the lighter row. Nothing of the report is stored or logged.
/// </summary>
public static class DeviceQualityRpc
{
    public const string kClassName = "csdevicequalitysettings";
    public const string kMethodName = "reportDeviceInfo";
    private const int kTextLimit = 256;

    /// <summary>A row: any platform when null; a processor whose name holds <see cref="Gpu"/> (ignoring case), any when null; up to <see cref="MaxCells"/> cells.</summary>
    public sealed record Row(string? Platform, string? Gpu, int MaxCells, string Name, int Benchmark, int ShaderLod, int Aniso, int AntiAliasing, bool Shadows, int MaxFps);

    // First match wins: per processor the small-screen row comes before the large one, then the platform rows.
    public static readonly Row[] Table =
    [
        new(null, "llvmpipe", 48, "Software", 8000, 200, 0, 0, false, 60),
        new(null, "llvmpipe", int.MaxValue, "Software-Large", 4000, 200, 0, 0, false, 30),
        new(null, "softpipe", int.MaxValue, "Software-Reference", 2000, 200, 0, 0, false, 30),
        new(null, "RTX", 240, "NVIDIA-RTX", 90000, 600, 2, 8, true, 120),
        new(null, "RTX", int.MaxValue, "NVIDIA-RTX-Large", 60000, 600, 2, 4, true, 60),
        new(null, "GTX", 120, "NVIDIA-GTX", 50000, 600, 2, 4, true, 60),
        new(null, "GTX", int.MaxValue, "NVIDIA-GTX-Large", 30000, 500, 1, 2, true, 60),
        new(null, "Radeon RX", 120, "AMD-RX", 60000, 600, 2, 4, true, 60),
        new(null, "Radeon RX", int.MaxValue, "AMD-RX-Large", 40000, 500, 1, 2, true, 60),
        new(null, "Intel", 60, "Intel", 20000, 400, 1, 2, false, 60),
        new(null, "Intel", int.MaxValue, "Intel-Large", 14000, 300, 0, 0, false, 60),
        new("Android", "Adreno", 90, "Adreno", 24000, 400, 1, 2, false, 60),
        new("Android", "Adreno", int.MaxValue, "Adreno-Large", 16000, 300, 0, 0, false, 30),
        new("Android", "Mali", 90, "Mali", 18000, 400, 1, 2, false, 60),
        new("Android", "Mali", int.MaxValue, "Mali-Large", 12000, 300, 0, 0, false, 30),
        new("Android", null, int.MaxValue, "Android", 12000, 300, 0, 0, false, 30),
        new("iOS", null, int.MaxValue, "iOS", 20000, 400, 1, 2, true, 60),
        new("Windows", null, int.MaxValue, "Windows", 20000, 500, 1, 4, true, 60),
        new("Mac", null, int.MaxValue, "Mac", 20000, 500, 1, 4, true, 60),
        new("Linux", null, int.MaxValue, "Linux", 20000, 500, 1, 4, true, 60),
    ];

    public static void Register(RpcRegistry registry) => registry.Register(kClassName, kMethodName, Report);

    public static RpcReply Report(RpcContext context, JsonElement request)
    {
        if (request.ValueKind != JsonValueKind.Object) return RpcReply.Bad("The request must be a JSON object.");
        if (Text(request, "DevicePlatform", out var platform) is { } e1) return RpcReply.Bad(e1);
        if (string.IsNullOrEmpty(platform)) return RpcReply.Bad("DevicePlatform is missing.");
        if (Text(request, "DeviceModel", out var model) is { } e2) return RpcReply.Bad(e2);
        if (Text(request, "GfxDeviceName", out var gpu) is { } e3) return RpcReply.Bad(e3);
        if (!request.TryGetProperty("GfxPixelCountRounded", out var cellsValue) || cellsValue.ValueKind != JsonValueKind.Number
            || !cellsValue.TryGetInt32(out var cells) || cells < 0)
            return RpcReply.Bad("GfxPixelCountRounded must be a whole number of zero or more.");
        if (request.TryGetProperty("DeviceFullInfo", out var full) && full.ValueKind is not (JsonValueKind.Object or JsonValueKind.Null))
            return RpcReply.Bad("DeviceFullInfo must be an object.");

        var row = Find(platform!, gpu, cells);
        var reply = new JsonObject
        {
            ["Success"] = row != null,
            ["DeviceID"] = DeviceId(context.UserId, platform!, model, gpu),
        };
        if (row != null)
        {
            reply["RenderSettings"] = new JsonObject
            {
                ["SettingsName"] = "Service:" + row.Name,
                ["SettingsGuid"] = Guid(row.Name),
                ["ConfidenceLevel"] = row.Gpu == null ? 10 : 60,
                ["Benchmark"] = row.Benchmark,
                ["ShaderLod"] = row.ShaderLod,
                ["AnisoLevel"] = row.Aniso,
                ["AntialiasingLevel"] = row.AntiAliasing,
                ["HintRealtimeShadows"] = row.Shadows,
                ["HintMaxFps"] = row.MaxFps,
            };
        }
        return RpcReply.Ok(reply);
    }

    public static Row? Find(string platform, string? gpu, int cells)
    {
        foreach (var row in Table)
        {
            if (row.Platform != null && !string.Equals(row.Platform, platform, StringComparison.Ordinal)) continue;
            if (row.Gpu != null && (gpu == null || !gpu.Contains(row.Gpu, StringComparison.OrdinalIgnoreCase))) continue;
            if (cells > row.MaxCells) continue;
            return row;
        }
        return null;
    }

    /// <summary>An optional text member: null error when absent or a text within the limit.</summary>
    private static string? Text(JsonElement request, string name, out string? value)
    {
        value = null;
        if (!request.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) return name + " must be a text.";
        value = v.GetString();
        return value!.Length > kTextLimit ? $"{name} is longer than {kTextLimit} characters." : null;
    }

    // The same device of the same account always gets the same identifier, and nothing can be read back from it.
    private static string DeviceId(string userId, string platform, string? model, string? gpu) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(userId + "\n" + platform + "\n" + model + "\n" + gpu)))[..16];

    private static string Guid(string name) => new Guid(SHA256.HashData(Encoding.UTF8.GetBytes("devicequality:" + name)).AsSpan(0, 16)).ToString();
}
