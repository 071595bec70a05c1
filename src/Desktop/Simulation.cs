using System.Text.Json;
using Gainline.Engine;

namespace Gainline.Desktop;

/// <summary>--simulate: the headless host for the requested frames, then a JSON summary on stdout.</summary>
public static class Simulation
{
    public static int Run(CommandLine options)
    {
        var engineOptions = options.ToEngineOptions();
        // An unseeded run still reports its seed, so it can be replayed.
        engineOptions.Seed ??= Environment.TickCount;
        using var host = new HeadlessHost(engineOptions);
        host.RunFrames(options.Frames);
        var summary = new Dictionary<string, object>
        {
            ["seed"] = Rng.Seed,
            ["rules"] = options.Rules,
            ["frames"] = Time.FrameCount,
            ["simulatedSeconds"] = Math.Round(Time.Elapsed, 4),
            ["fixedSteps"] = (int)Math.Round(Time.FixedElapsed / Time.FixedDeltaTime),
        };
        Console.WriteLine(JsonSerializer.Serialize(summary));
        Application.Quit();
        return 0;
    }
}
