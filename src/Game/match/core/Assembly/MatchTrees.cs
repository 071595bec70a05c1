using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

/// <summary>
/// The behaviour trees a match is built with, loaded through the assets: one that fails to load is remembered, and no
/// match starts while one is missing, so the reason given is the broken asset, not a match stuck at kick-off.
/// </summary>
public static class MatchTrees
{
    private static readonly List<string> s_faults = [];

    static MatchTrees() => EngineLoop.ResetCompleted += () =>
    {
        lock (s_faults) s_faults.Clear();
    };

    /// <summary>The tree assets/trees/NAME.json, or null with the reason kept for <see cref="Fault"/>.</summary>
    public static TreeAsset? Load(string name)
    {
        var tree = TreeAssetLoader.LoadAsset(name);
        if (tree != null) return tree;
        string reason = TreeAssetLoader.FailureOf(name) is { Count: > 0 } errors ? errors[0] : $"{TreeAssetLoader.FileOf(name)} did not load";
        lock (s_faults)
        {
            if (!s_faults.Contains(reason)) s_faults.Add(reason);
        }
        return null;
    }

    /// <summary>Why no match can start: the first tree that failed to load since the engine's reset, or null.</summary>
    public static string? Fault
    {
        get
        {
            lock (s_faults) return s_faults.Count == 0 ? null : $"a behaviour tree failed to load: {s_faults[0]}";
        }
    }
}
