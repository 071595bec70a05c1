namespace Gainline.Bench;

public static class Program
{
    // Scenarios by name; no name runs them all. Exit code 1 when a scenario is over its budget.
    private static readonly Dictionary<string, Func<int>> Scenarios = new()
    {
        ["trees"] = () => TreeTickBench.Run(frames: 20000),
        ["animators"] = () => AnimatorBench.Run(frames: 5000),
        ["physics"] = () => PhysicsStepBench.Run(steps: 5000),
    };

    public static int Main(string[] args)
    {
        var names = args.Length > 0 ? args : Scenarios.Keys.ToArray();
        int status = 0;
        foreach (var name in names)
        {
            if (!Scenarios.TryGetValue(name, out var run))
            {
                Console.Error.WriteLine($"unknown scenario '{name}'; known: {string.Join(", ", Scenarios.Keys)}");
                return 2;
            }
            status |= run();
        }
        return status;
    }
}
