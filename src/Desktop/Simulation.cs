using System.Diagnostics;
using Gainline.Engine;

namespace Gainline.Desktop;

/// <summary>--simulate: an AI-against-AI match played headless to full time, its result and statistics as JSON on stdout.</summary>
public static class Simulation
{
    public static int Run(CommandLine options)
    {
        var wall = Stopwatch.StartNew();
        var engineOptions = options.ToEngineOptions();
        // An unseeded run still reports its seed, so it can be replayed.
        engineOptions.Seed ??= Environment.TickCount;
        using var host = new HeadlessHost(engineOptions);
        DerirIvav.StartupSpans.Mark("headless host");
        var limits = new DerirIvav.SimulationLimits { FrameCap = options.FramesGiven ? options.Frames : null };
        var result = DerirIvav.SimulatedMatchRun.Play(host, options.Rules == "league", limits);
        Console.WriteLine(result.ToJson(wall.Elapsed.TotalSeconds));
        DerirIvav.StartupSpans.Mark("result");
        if (result.Reason != null && result.Failure != DerirIvav.SimulationFailure.FrameCap)
            Console.Error.WriteLine($"simulate: {(result.ExitCode == 1 ? "no full time" : "failed")}: {result.Reason}");
        Application.Quit();
        return result.ExitCode;
    }
}
