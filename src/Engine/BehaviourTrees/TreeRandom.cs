namespace Gainline.Engine.BehaviourTrees;

/// <summary>Random draws of the built-in random composites.</summary>
internal static class TreeRandom
{
    // Replaced by the engine's global generator once it is available, so seeded runs replay exactly.
    internal static Func<int, int, int> Range = DefaultRange;

    private static uint _state = 0x9E3779B9u;

    private static int DefaultRange(int minInclusive, int maxExclusive)
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return minInclusive + (int)(_state % (uint)(maxExclusive - minInclusive));
    }

    /// <summary>Fisher-Yates shuffle of the identity order.</summary>
    internal static void Shuffle(int[] order)
    {
        for (int i = 0; i < order.Length; i++) order[i] = i;
        for (int i = order.Length - 1; i > 0; i--)
        {
            int j = Range(0, i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
    }
}
