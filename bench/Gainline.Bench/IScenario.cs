using Gainline.Engine;

namespace Gainline.Bench;

/// <summary>A headless workload for `frames`. Any public class implementing this in the bench assembly is picked up.</summary>
public interface IScenario
{
    string Name { get; }
    string Description { get; }

    /// <summary>Builds the scene on a freshly reset host; frames are run by the bench.</summary>
    void Setup(HeadlessHost host);
}

internal static class ScenarioRegistry
{
    public static IReadOnlyList<IScenario> All { get; } = typeof(ScenarioRegistry).Assembly.GetTypes()
        .Where(t => typeof(IScenario).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) != null)
        .Select(t => (IScenario)Activator.CreateInstance(t)!)
        .OrderBy(s => s.Name, StringComparer.Ordinal)
        .ToArray();

    public static IScenario? Find(string name) => All.FirstOrDefault(s => s.Name == name);
}
