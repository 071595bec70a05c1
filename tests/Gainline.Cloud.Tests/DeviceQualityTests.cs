/*
 * Posts device reports straight to the service's route, without the game's client, and checks the
 * row of settings, the device id or the error that comes back. Request builds a well-formed report
 * from a platform, a graphics device and a screen size, and the malformed cases write their body
 * by hand. Each test has a service of its own and, save for the last, an account, because the
 * route answers 401 without one.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gainline.Cloud.Tests;

/// <summary>The device-quality report against the test service.</summary>
public sealed class DeviceQualityTests : IAsyncLifetime
{
    private const string kRoute = "/v1/rpc/csdevicequalitysettings/reportDeviceInfo";
    private ServiceFixture _service = null!;

    public Task InitializeAsync()
    {
        _service = new ServiceFixture();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _service.DisposeAsync();

    /// <summary>
    /// The pixel count is a number of cells of 128 by 180 pixels, and each division drops its
    /// remainder before the two are multiplied. A screen of 1920 x 1080 gives 15 x 6 = 90, and an
    /// upright one of 1080 x 1920 gives 8 x 10 = 80. The brackets matter: without them the product
    /// would be divided by 180 and the count would differ.
    /// </summary>
    private static JsonObject Request(string platform, string gpu, int width, int height) => new()
    {
        ["DevicePlatform"] = platform,
        ["DeviceModel"] = "PC",
        ["GfxDeviceName"] = gpu,
        ["GfxPixelCountRounded"] = width / 128 * (height / 180),
        ["DeviceFullInfo"] = new JsonObject { ["SysDevicePlatform"] = platform, ["SysScreenWidth"] = width, ["SysScreenHeight"] = height },
    };

    /// <summary>
    /// The graphics device decides the row where its name is known, and the screen can then change
    /// it: llvmpipe has 10 x 4 = 40 cells at 1280 x 720 and 30 x 12 = 360 at 3840 x 2160, which
    /// earns the lighter row. A name the service does not know falls back to the row of its
    /// platform, as the last case shows.
    /// </summary>
    [Theory]
    [InlineData("Linux", "llvmpipe (LLVM 15.0.6, 256 bits)", 1280, 720, "Service:Software", 8000, 60)]
    // The same software rasteriser filling a 4K window gets the lighter row.
    [InlineData("Linux", "llvmpipe (LLVM 15.0.6, 256 bits)", 3840, 2160, "Service:Software-Large", 4000, 30)]
    [InlineData("Linux", "NVIDIA GeForce RTX 3060/PCIe/SSE2", 1920, 1080, "Service:NVIDIA-RTX", 90000, 120)]
    [InlineData("Android", "Adreno (TM) 540", 1080, 1920, "Service:Adreno", 24000, 60)]
    [InlineData("Linux", "Something New", 1920, 1080, "Service:Linux", 20000, 60)]
    public async Task ADeviceGetsTheRowOfItsPlatformGpuAndScreen(string platform, string gpu, int width, int height, string name, int benchmark, int fps)
    {
        var user = await _service.NewUser();

        var reply = await user.Http.PostAsync(kRoute, new StringContent(Request(platform, gpu, width, height).ToJsonString()));

        Assert.True(reply.IsSuccessStatusCode);
        var json = await reply.Json();
        Assert.True(json.GetProperty("Success").GetBoolean());
        var settings = json.GetProperty("RenderSettings");
        Assert.Equal((name, benchmark, fps), (settings.GetProperty("SettingsName").GetString(), settings.GetProperty("Benchmark").GetInt32(), settings.GetProperty("HintMaxFps").GetInt32()));
        // The id is checked for its length only, since its value is the service's own business.
        Assert.Equal(16, json.GetProperty("DeviceID").GetString()!.Length);
    }

    [Fact]
    public async Task AnUnknownPlatformIsAnsweredWithoutSuccessAndTheSameDeviceKeepsItsId()
    {
        var user = await _service.NewUser();

        // PS4 is a platform without settings here. The report is well formed, so the answer is an
        // ordinary one with Success false.
        var unknown = await (await user.Http.PostAsync(kRoute, new StringContent(Request("PS4", "", 1920, 1080).ToJsonString()))).Json();
        var first = await (await user.Http.PostAsync(kRoute, new StringContent(Request("Linux", "x", 1920, 1080).ToJsonString()))).Json();
        // The same report from the same account, sent again to compare the two ids.
        var again = await (await user.Http.PostAsync(kRoute, new StringContent(Request("Linux", "x", 1920, 1080).ToJsonString()))).Json();

        Assert.False(unknown.GetProperty("Success").GetBoolean());
        // The member must be absent altogether; a null RenderSettings would fail here.
        Assert.False(unknown.TryGetProperty("RenderSettings", out _));
        Assert.Equal(first.GetProperty("DeviceID").GetString(), again.GetProperty("DeviceID").GetString());
    }

    /// <summary>
    /// The reason must name the field at fault. The pixel count has to be present, whole and not
    /// negative, so a missing one, -3 and 1.5 are refused alike.
    /// </summary>
    [Theory]
    [InlineData("[]", "must be a JSON object")]
    [InlineData("{\"GfxPixelCountRounded\":1}", "DevicePlatform is missing")]
    [InlineData("{\"DevicePlatform\":5,\"GfxPixelCountRounded\":1}", "DevicePlatform must be a text")]
    [InlineData("{\"DevicePlatform\":\"Linux\"}", "GfxPixelCountRounded")]
    [InlineData("{\"DevicePlatform\":\"Linux\",\"GfxPixelCountRounded\":-3}", "GfxPixelCountRounded")]
    [InlineData("{\"DevicePlatform\":\"Linux\",\"GfxPixelCountRounded\":1.5}", "GfxPixelCountRounded")]
    [InlineData("{\"DevicePlatform\":\"Linux\",\"GfxPixelCountRounded\":1,\"DeviceFullInfo\":7}", "DeviceFullInfo")]
    [InlineData("not json", "")]
    public async Task AMalformedReportIsA400WithAReason(string body, string reason)
    {
        var user = await _service.NewUser();

        var reply = await user.Http.PostAsync(kRoute, new StringContent(body));

        Assert.Equal(400, (int)reply.StatusCode);
        Assert.Contains(reason, await reply.Error());
    }

    [Fact]
    public async Task AReportNeedsAnAccount()
    {
        // The body names a platform and a pixel count, here 0 because 1 / 128 drops to 0, so the
        // 401 comes from the missing account.
        var reply = await _service.Anonymous().PostAsync(kRoute, new StringContent(Request("Linux", "x", 1, 1).ToJsonString()));

        Assert.Equal(401, (int)reply.StatusCode);
    }
}
