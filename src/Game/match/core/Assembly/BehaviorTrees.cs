using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

/// <summary>The director generator's pool of tree assets; nothing takes trees from it.</summary>
public class BehaviorTreePool : Component
{
}

/// <summary>Has the tree runtime build each listed tree once at start, so the first match frame does not.</summary>
public class BehaviorTreePreWarm : Component
{
    public TreeAsset?[] TreesToPreWarm = [];

    protected override void Start()
    {
        foreach (var tree in TreesToPreWarm)
        {
            if (tree != null) TreePool.PreWarm(tree, 1);
        }
    }
}
