/*
 * Starts the match assembly and runs the host until it is done, so that Setup returns with a match
 * in place.
 */
using DerirIvav;
using Gainline.Engine;

namespace Gainline.Bench.Scenarios;

/// <summary>The assembled headless union match from its kick-off, as --simulate plays it.</summary>
public sealed class MatchScenario : IScenario
{
    public string Name => "match";
    public string Description => "the --simulate union match from the kick-off: 30 players, ball, trees, physics";

    public void Setup(HeadlessHost host)
    {
        var setup = SimulatedMatchSetup.Start(league: false);
        host.RunUntil(() => setup.IsDone, SimulatedMatchRun.kAssemblyFrameLimit);
        // The wait can end without a match; the exception then carries the setup's error, or a
        // fallback text.
        if (setup.Match == null) throw new InvalidOperationException(setup.Error ?? "the match was not assembled");
    }
}
