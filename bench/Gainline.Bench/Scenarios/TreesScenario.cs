/*
 * Puts each match tree on its own object and changes the trees' flags from an Update hook, so that
 * ticking has fresh conditions to evaluate.
 */
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace Gainline.Bench.Scenarios;

/// <summary>The 33 match trees as components, ticked by the tree manager inside the engine loop.</summary>
public sealed class TreesScenario : IScenario
{
    public string Name => "trees";
    public string Description => "33 behaviour-tree components (30 players, 2 teams, rules) ticked by the manager, flags churning";

    public void Setup(HeadlessHost host)
    {
        var assets = TreeTickBench.MatchTrees();
        var components = new List<BehaviourTree>();
        for (int i = 0; i < assets.Length; i++)
        {
            var bt = new GameObject("tree" + i).AddComponent<BehaviourTree>();
            bt.ExternalTree = assets[i];
            components.Add(bt);
        }
        // Setting ExternalTree must already have given each component its Instance, as these are
        // collected here once.
        var churn = new TreeTickBench.Churn(components.Select(c => c.Instance!).ToList());
        int frame = 0;
        EngineLoop.AddHook(FramePhase.Update, _ =>
        {
            for (int i = 0; i < components.Count; i++) churn.Apply(frame, i);
            // Advances after the loop, so all the trees are churned with the same frame number.
            frame++;
        }, order: -200);
    }
}
