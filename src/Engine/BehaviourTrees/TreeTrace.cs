namespace Gainline.Engine.BehaviourTrees;

/// <summary>Switchable log of task status changes, for debugging authored trees.</summary>
public static class TreeTrace
{
    /// <summary>Trace every tree (each tree can also be traced on its own with <see cref="TreeInstance.Trace"/>).</summary>
    public static bool Enabled { get; set; }

    /// <summary>Where trace lines go; the engine log by default.</summary>
    public static Action<string> Sink { get; set; } = DefaultSink;

    private static void DefaultSink(string line) => Log.Info(line);

    internal static void Write(TreeInstance tree, TreeTask task, string what) =>
        Sink($"[tree {tree.Name}] {task.NodePath} {what}");
}
