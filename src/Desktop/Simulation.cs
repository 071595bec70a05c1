using System.Text.Json;
using Gainline.Engine;

namespace Gainline.Desktop;

/// <summary>--simulate: the headless host for the requested frames, assembling a match first, then a JSON summary with both team sheets on stdout.</summary>
public static class Simulation
{
    // Assembly builds one player a frame: two squads take well under this.
    const int kAssemblyFrameLimit = 2000;

    public static int Run(CommandLine options)
    {
        var engineOptions = options.ToEngineOptions();
        // An unseeded run still reports its seed, so it can be replayed.
        engineOptions.Seed ??= Environment.TickCount;
        using var host = new HeadlessHost(engineOptions);
        var match = DerirIvav.SimulatedMatchSetup.Start(options.Rules == "league");
        host.RunUntil(() => match.IsDone, kAssemblyFrameLimit);
        host.RunFrames(options.Frames);
        var summary = new Dictionary<string, object>
        {
            ["seed"] = Rng.Seed,
            ["rules"] = options.Rules,
            ["frames"] = Time.FrameCount,
            ["simulatedSeconds"] = Math.Round(Time.Elapsed, 4),
            ["fixedSteps"] = (int)Math.Round(Time.FixedElapsed / Time.FixedDeltaTime),
            ["teams"] = match.TeamSheets(),
        };
        Console.WriteLine(JsonSerializer.Serialize(summary));
        Application.Quit();
        return 0;
    }
}
