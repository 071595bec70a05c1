using System.Diagnostics;
using Gainline.Engine;
using QuorinPackages.AutoQualitySettings;
using QuorinPackages.BurrowlarkDb;

namespace Gainline.Bench;

/// <summary>
/// Start-up's device lookup: the shipped device database read from its file into its six tables, then the window's
/// graphics processor looked up (the software rasteriser of a virtual screen, which goes through the expressions of
/// every vendor row). The first read of the process is cold; later ones warm. Budget: cold under 60 ms, warm under
/// 3 ms at p95.
/// </summary>
public static class DeviceDatabaseBench
{
    private const double kColdBudgetMs = 60.0;
    private const double kWarmBudgetMs = 3.0;

    public static int Run(int reads)
    {
        var path = Path.Combine(Resources.AssetsRoot, "devices", "devices.burl");
        var device = new DeviceSpecifications
        {
            SysDevicePlatform = DeviceSpecifications.DevicePlatform.Linux,
            SysDeviceModel = "PC",
            GfxDeviceName = "llvmpipe (LLVM 15.0.6, 256 bits)",
        };
        long start = Stopwatch.GetTimestamp();
        var first = ReadAndLookUp(path, device);
        double cold = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (first.ConfidenceLevel == DeviceDatabaseAccessor.kConfidenceLevelBuiltInDefault)
        {
            Console.WriteLine($"devices: the lookup ended in the built-in settings; is {path} there?");
            return 1;
        }
        var times = new double[reads];
        for (int i = 0; i < reads; i++)
        {
            start = Stopwatch.GetTimestamp();
            GC.KeepAlive(ReadAndLookUp(path, device));
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        double median = times[reads / 2], p95 = times[Math.Min(reads - 1, (int)(reads * 0.95))];
        Console.WriteLine($"devices: {first.SettingsName}; cold read and lookup {cold:F2} ms (budget {kColdBudgetMs} ms); {reads} warm: " +
                          $"median {median:F3} ms, p95 {p95:F3} ms (budget {kWarmBudgetMs} ms)");
        bool ok = cold < kColdBudgetMs && p95 < kWarmBudgetMs;
        if (!ok) Console.WriteLine("devices: OVER BUDGET");
        return ok ? 0 : 1;
    }

    private static DeviceRenderSettings ReadAndLookUp(string path, DeviceSpecifications device)
    {
        var database = new BurrowlarkDatabase();
        DeviceDatabaseAccessor.DefineTables(database);
        database.ReadFromFile(File.ReadAllBytes(path));
        return DeviceDatabaseAccessor.GetRenderSettings(database, device);
    }
}
