using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

/// <summary>Makes the game's task, variable and record classes nameable by the tree assets the game loads.</summary>
public static class GameTreeTypes
{
    private static readonly object s_lock = new();

    /// <summary>Registers the game's tree types with the shared registry; later calls do nothing.</summary>
    public static void Register()
    {
        lock (s_lock)
        {
            if (TreeRegistry.Shared.Contains(typeof(SharedMatch))) return;
            TreeRegistry.Shared.RegisterAssembly(typeof(SharedMatch).Assembly);
        }
    }
}
