using Gainline.Engine;
using Nimbara;
using Nimbara.Economy;

namespace Gainline.Bench;

/// <summary>
/// Reads balances the way the game's counters do, every frame: a plain currency and a regenerating one. Budget:
/// nothing allocated by a warm read.
/// </summary>
public static class EconomyBench
{
    public static int Run(int reads)
    {
        var folder = Directory.CreateTempSubdirectory("gainline-economy-bench-").FullName;
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataPath = folder, Headless = true });
            if (!PluginInterface.EnsureSetup()) return Fail("the framework did not start");
            var cash = CurrencyCollection.TryGetCurrency("Cash");
            var energy = CurrencyCollection.TryGetCurrency("Energy");
            if (cash == null || energy == null) return Fail("the authored catalogue lacks Cash or Energy");
            // Warm enough for the reads to reach their final compiled form, which is what a frame runs.
            long sum = Read(cash, energy, reads);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            sum += Read(cash, energy, reads);
            double us = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMicroseconds / (reads * 3.0);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"economy: {reads * 3} balance reads, {us:0.000} us each, {allocated} bytes allocated (checksum {sum})");
            PluginInterface.EnsureDestroy();
            return allocated == 0 ? 0 : Fail($"balance reads allocated {allocated} bytes");
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    static long Read(Currency cash, Currency energy, int reads)
    {
        long sum = 0;
        for (int i = 0; i < reads; i++) sum += cash.Balance + energy.Balance + energy.DisplayBalance;
        return sum;
    }

    static int Fail(string why)
    {
        Console.Error.WriteLine("economy: FAILED: " + why);
        return 1;
    }
}
