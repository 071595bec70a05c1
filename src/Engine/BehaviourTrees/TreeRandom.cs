namespace Gainline.Engine.BehaviourTrees;

/// <summary>Random draws of the built-in random composites, from the engine's seeded generator so runs replay.</summary>
internal static class TreeRandom
{
    /// <summary>Fisher-Yates shuffle of the identity order.</summary>
    internal static void Shuffle(int[] order)
    {
        for (int i = 0; i < order.Length; i++) order[i] = i;
        for (int i = order.Length - 1; i > 0; i--)
        {
            int j = Rng.Range(0, i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
    }
}
