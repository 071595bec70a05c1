/*
 * Checks how a device's description is matched to render settings: by its own row, then its GPU,
 * then its platform's default, and at last the built-in settings. DefineTables must register the
 * tables before a file is loaded; GetRenderSettings then takes the database and the device, and
 * the returned name and confidence tell which step answered. Small databases made with BurlFile
 * cover each step, and the last test uses the shipped file. One test stands apart and checks how
 * screen size decides between phone and tablet.
 */
using Gainline.Engine;
using QuorinPackages.AutoQualitySettings;
using QuorinPackages.BurrowlarkDb;
using DevicePlatform = QuorinPackages.AutoQualitySettings.DeviceSpecifications.DevicePlatform;

namespace Gainline.Game.Tests.Shell.Quality;

public sealed class DeviceLookupTests : IDisposable
{
    /// <summary>
    /// The columns that the GPU and platform tables end with. Settings supplies the cells in the
    /// same order, so the two have to change together.
    /// </summary>
    private static readonly (string, byte)[] s_settings = [("SettingsGuid", 6), ("Benchmark", 1), ("ShaderLod", 1), ("AnisoLevel", 1), ("AntiAliasingLevel", 1), ("HintRealtimeShadows", 1), ("HintMaxFps", 1)];
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static object?[] Settings(string guid, int benchmark) => [guid, benchmark, 300, 1, 4, 1, 60];

    /// <summary>
    /// Asserts the load, so a badly built file fails here and does not pass for a lookup that found
    /// nothing.
    /// </summary>
    private static BurrowlarkDatabase Database(BurlFile file)
    {
        var db = new BurrowlarkDatabase();
        DeviceDatabaseAccessor.DefineTables(db);
        Assert.True(db.ReadFromFile(file.Build()));
        return db;
    }

    /// <summary>
    /// Vendor 1 ties the detection row to the GPU rows. In "Adreno (TM) 530" the expression skips
    /// the text before the digits and captures 530, so only the models 530 and 550 have rows of
    /// their own.
    /// </summary>
    private static BurlFile Android(bool withDefault = true)
    {
        var file = new BurlFile()
            .Add(DeviceDatabaseAccessor.kAndroidGpuDetectionTable, [("GpuVendorId", 1), ("GpuVendorName", 6), ("GpuVendorRegex", 6)], [1, "Qualcomm", "(adreno)[^0-9]*([0-9]+)"])
            .Add(DeviceDatabaseAccessor.kAndroidGpuSettingsTable, [("GpuId", 1), ("GpuVendorId", 1), ("GpuModel", 6), ("GpuNearMatcherRegex", 6), ("ScreenPixelCount", 1), .. s_settings],
                [1, 1, "530", "(^)([0-9]+)", 0, .. Settings("g530", 17000)],
                [2, 1, "550", "(^)([0-9]+)", 0, .. Settings("g550", 30000)])
            .Add(DeviceDatabaseAccessor.kDeviceSpecificTable, [("Platform", 6), ("DeviceBrandAndModel", 6), ("GpuVendorId", 1), ("GpuModel", 6), ("SettingsGuid", 6), ("SettingsName", 6), ("Benchmark", 1), ("ShaderLod", 1), ("AnisoLevel", 1), ("AntiAliasingLevel", 1), ("HintRealtimeShadows", 1), ("HintMaxFps", 1)],
                ["Android", "Acme Phone", 1, "530", "dev", "AcmePhone", 19000, 300, 1, 2, 0, 60]);
        // Leaving this table out removes the last step before the built-in settings. It has no
        // rows for tvOS, WebGL or Linux.
        if (withDefault)
            file.Add(DeviceDatabaseAccessor.kPlatformDefaultTable, [("Platform", 6), ("HardwareTier", 1), .. s_settings],
                ["Android", 0, .. Settings("pa", 12000)], ["Windows", 0, .. Settings("pw", 40000)], ["iOS", 0, .. Settings("pi", 20000)]);
        return file;
    }

    private static DeviceSpecifications Device(DevicePlatform platform, string model, string gpu) =>
        new() { SysDevicePlatform = platform, SysDeviceModel = model, GfxDeviceName = gpu };

    /// <summary>
    /// Confidence falls with each step: 80 for the device's own row, found despite the different
    /// case, 60 for an exact GPU, 30 for the nearest one and 10 for the platform default.
    /// </summary>
    [Theory]
    [InlineData("acme phone", "Adreno (TM) 530", "Device:Android-AcmePhone-Qualcomm-530", 80)]
    [InlineData("Other", "Adreno (TM) 550", "Gpu:Qualcomm-550", 60)]
    // 540 is 10 from both rows: the earlier one wins.
    [InlineData("Other", "Adreno (TM) 540", "Gpu:Qualcomm-530", 30)]
    [InlineData("Other", "Mali-G76", "Platform:Android-0", 10)]
    public void AnAndroidDeviceTakesTheMostSpecificRowThereIs(string model, string gpu, string name, int confidence)
    {
        var found = DeviceDatabaseAccessor.GetRenderSettings(Database(Android()), Device(DevicePlatform.Android, model, gpu));

        Assert.Equal((name, confidence), (found.SettingsName, found.ConfidenceLevel));
    }

    [Fact]
    public void WithoutAPlatformDefaultAnUnknownGpuGetsTheBuiltInSettings()
    {
        var found = DeviceDatabaseAccessor.GetRenderSettings(Database(Android(withDefault: false)), Device(DevicePlatform.Android, "x", "Mali-G76"));

        Assert.Equal(("Builtin", "<built-in>", 0, 200, 30), (found.SettingsName, found.SettingsGuid, found.ConfidenceLevel, found.Benchmark, found.HintMaxFps));
    }

    /// <summary>
    /// Windows is given an Adreno name that has an Android row, yet it takes its platform default,
    /// so the Android GPU tables do not answer for it. tvOS and WebGL have no default row and end
    /// at confidence 0.
    /// </summary>
    [Theory]
    [InlineData(DevicePlatform.Windows, "Platform:Windows-0", 10)]
    [InlineData(DevicePlatform.tvOS, "Builtin", 0)]
    [InlineData(DevicePlatform.WebGL, "Builtin", 0)]
    public void OtherPlatformsTakeTheirDefaultOrTheBuiltInSettings(DevicePlatform platform, string name, int confidence)
    {
        var found = DeviceDatabaseAccessor.GetRenderSettings(Database(Android()), Device(platform, "x", "Adreno (TM) 530"));

        Assert.Equal((name, confidence), (found.SettingsName, found.ConfidenceLevel));
    }

    /// <summary>
    /// The only row is generation 9, version 1. An exact match gives 90 and a step down from a
    /// newer model 30. The search never goes up, so iPhone8,4 passes over the newer row and gets
    /// the iOS default.
    /// </summary>
    [Theory]
    [InlineData("iPhone9,1", "Device:Apple-Seven", 90)]
    // 10,3 down to 10,1, then 9,3 and 9,2, before 9,1.
    [InlineData("iPhone10,3", "Device:Apple-Seven", 30)]
    [InlineData("iPhone8,4", "Platform:iOS-0", 10)]
    public void AnAppleModelFallsBackThroughOlderVersionsAndGenerations(string model, string name, int confidence)
    {
        // The groups capture name, generation and version: "iPhone9,1" gives 9 and 1, which the
        // settings row is matched on.
        var file = Android()
            .Add(DeviceDatabaseAccessor.kAppleDeviceDetectionTable, [("DeviceId", 1), ("DeviceRegex", 6)], [1, "^(iphone)([0-9]+),([0-9]+)"])
            .Add(DeviceDatabaseAccessor.kAppleDeviceSettingsTable, [("DeviceId", 1), ("Generation", 1), ("Version", 1), ("SettingsGuid", 6), ("SettingsName", 6), ("Benchmark", 1), ("ShaderLod", 1), ("AnisoLevel", 1), ("AntiAliasingLevel", 1), ("HintRealtimeShadows", 1), ("HintMaxFps", 1)],
                [1, 9, 1, "a91", "Seven", 18000, 400, 1, 2, 0, 60]);

        var found = DeviceDatabaseAccessor.GetRenderSettings(Database(file), Device(DevicePlatform.iOS, model, ""));

        Assert.Equal((name, confidence), (found.SettingsName, found.ConfidenceLevel));
    }

    [Fact]
    public void AnExpressionThatDoesNotCompileEndsInTheBuiltInSettings()
    {
        // The missing parenthesis makes the Regex constructor throw, and the lookup must still
        // return settings. No other table has rows, so nothing else could answer.
        var file = new BurlFile().Add(DeviceDatabaseAccessor.kAndroidGpuDetectionTable, [("GpuVendorId", 1), ("GpuVendorName", 6), ("GpuVendorRegex", 6)], [1, "Bad", "(unclosed"]);

        Assert.Equal("Builtin", DeviceDatabaseAccessor.GetRenderSettings(Database(file), Device(DevicePlatform.Android, "x", "anything")).SettingsName);
    }

    /// <summary>
    /// The diagonal in pixels is divided by the larger of the two densities. 420 by 560 gives 700,
    /// and 700 / 100 = 7.0; 414 by 552 gives 690, and 690 / 100 = 6.9. The first two rows swap the
    /// densities to show that either axis may hold the larger one.
    /// </summary>
    [Theory]
    [InlineData(420, 560, 100f, 80f, DeviceSpecifications.DeviceType.Tablet)] // 7.0 inches
    [InlineData(414, 552, 80f, 100f, DeviceSpecifications.DeviceType.Phone)] // 6.9 inches
    [InlineData(4000, 3000, 0f, 0f, DeviceSpecifications.DeviceType.Phone)] // no density: 5 inches
    public void AnAndroidScreenOfSevenInchesOrMoreIsATablet(int width, int height, float xdpi, float ydpi, DeviceSpecifications.DeviceType type)
    {
        Assert.Equal(type, DeviceInformationRetrieval.DeviceTypeOf(DevicePlatform.Android, "x", width, height, xdpi, ydpi));
        // The same screens on Linux are a desktop whatever their size.
        Assert.Equal(DeviceSpecifications.DeviceType.Desktop, DeviceInformationRetrieval.DeviceTypeOf(DevicePlatform.Linux, "x", width, height, xdpi, ydpi));
    }

    /// <summary>
    /// Each row holds the GPU name, the expected settings, the confidence and the frame rate hint.
    /// A confidence of 30 marks a nearest match: the 3070 takes the 3060's settings, and the RX
    /// 6700 XT those of the RX 6600. An unknown or empty name falls to the Linux default at 10.
    /// </summary>
    public static TheoryData<string, string, int, int> ShippedCases => new()
    {
        { "llvmpipe (LLVM 15.0.6, 256 bits)", "Gpu:Mesa-llvmpipe", 60, 60 },
        { "NVIDIA GeForce RTX 3060/PCIe/SSE2", "Gpu:NVIDIA-GeForce RTX 3060", 60, 120 },
        { "NVIDIA GeForce RTX 3070/PCIe/SSE2", "Gpu:NVIDIA-GeForce RTX 3060", 30, 120 },
        { "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", "Gpu:Intel-UHD Graphics 620", 60, 60 },
        { "AMD Radeon RX 6700 XT (navi22, LLVM 15.0.7, DRM 3.49, 6.1.0)", "Gpu:AMD-Radeon RX 6600", 30, 120 },
        { "Some New Accelerator", "Platform:Linux-0", 10, 60 },
        { "", "Platform:Linux-0", 10, 60 },
    };

    [Theory]
    [MemberData(nameof(ShippedCases))]
    public void OnLinuxTheShippedDatabaseFindsTheGpuOrTheLinuxDefaultNeverTheBuiltIn(string gpu, string name, int confidence, int fps)
    {
        var db = new BurrowlarkDatabase();
        DeviceDatabaseAccessor.DefineTables(db);
        Assert.True(db.ReadFromFile(File.ReadAllBytes(Path.Combine(Resources.AssetsRoot, "devices", "devices.burl"))));

        var found = DeviceDatabaseAccessor.GetRenderSettings(db, Device(DevicePlatform.Linux, "PC", gpu));

        // The frame rate is compared too, so a change to the shipped rows can fail this test even
        // when the same row is found.
        Assert.Equal((name, confidence, fps), (found.SettingsName, found.ConfidenceLevel, found.HintMaxFps));
    }
}
