using System.Globalization;
using System.Runtime.InteropServices;

namespace Gainline.Engine;

/// <summary>
/// Facts about the machine: the operating system's are read once from the system, the graphics ones are set by the
/// window host from its OpenGL context (headless they stay empty).
/// </summary>
public static class SystemInfo
{
    static readonly Lazy<Machine> s_machine = new(ReadMachine);

    /// <summary>The machine's product name, or "PC" when the system does not say.</summary>
    public static string DeviceModel => s_machine.Value.Model;
    public static int SystemMemorySize => s_machine.Value.MemoryMegabytes;
    public static int ProcessorCount => Environment.ProcessorCount;
    /// <summary>Processor frequency in MHz, 0 when unknown.</summary>
    public static int ProcessorFrequency => s_machine.Value.FrequencyMhz;
    public static string ProcessorType => s_machine.Value.ProcessorName;

    public static string GraphicsDeviceName { get; private set; } = "";
    public static string GraphicsDeviceVendor { get; private set; } = "";
    public static string GraphicsDeviceVersion { get; private set; } = "";
    public static int GraphicsMemorySize { get; private set; }
    /// <summary>Shader capability as a number (30, 35, 45, 50: higher is more).</summary>
    public static int GraphicsShaderLevel { get; private set; }
    public static bool SupportsInstancing { get; private set; }
    public static bool SupportsComputeShaders { get; private set; }

    /// <summary>The window host reports its graphics context here once it is made.</summary>
    public static void SetGraphics(string name, string vendor, string version, int shaderLevel, bool instancing, bool compute, int memoryMegabytes = 0)
    {
        GraphicsDeviceName = name ?? "";
        GraphicsDeviceVendor = vendor ?? "";
        GraphicsDeviceVersion = version ?? "";
        GraphicsShaderLevel = shaderLevel;
        SupportsInstancing = instancing;
        SupportsComputeShaders = compute;
        GraphicsMemorySize = Math.Max(0, memoryMegabytes);
    }

    /// <summary>Back to no graphics context (the window closed, or a headless run).</summary>
    public static void ClearGraphics() => SetGraphics("", "", "", 0, false, false);

    sealed record Machine(string Model, int MemoryMegabytes, int FrequencyMhz, string ProcessorName);

    static Machine ReadMachine()
    {
        string model = ReadLine("/sys/class/dmi/id/product_name");
        // Firmware placeholders say nothing about the machine.
        if (model.Length == 0 || model.Contains("To be filled", StringComparison.OrdinalIgnoreCase) || model.Equals("System Product Name", StringComparison.OrdinalIgnoreCase))
            model = "PC";
        long memory = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        string name = "";
        double mhz = 0;
        foreach (var line in ReadLines("/proc/cpuinfo"))
        {
            int colon = line.IndexOf(':');
            if (colon < 0) continue;
            var key = line[..colon].Trim();
            var value = line[(colon + 1)..].Trim();
            if (name.Length == 0 && key == "model name") name = value;
            else if (mhz == 0 && key == "cpu MHz") double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out mhz);
        }
        if (int.TryParse(ReadLine("/sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq"), out var khz) && khz > 0) mhz = khz / 1000.0;
        if (name.Length == 0) name = RuntimeInformation.ProcessArchitecture.ToString();
        return new Machine(model, (int)Math.Min(int.MaxValue, memory / (1024 * 1024)), (int)Math.Round(mhz), name);
    }

    static string ReadLine(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path).Trim() : ""; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
    }

    static IEnumerable<string> ReadLines(string path)
    {
        try { return File.Exists(path) ? File.ReadAllLines(path) : []; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }
}
