namespace DerirIvav;

/// <summary>The pack settings that bound card ratings by rarity: pack size, starting contracts and overall thresholds.</summary>
public sealed class EconomyPackSettings
{
    public int PackSize = 3;
    /// <summary>By rarity; negative is unlimited.</summary>
    public int[] StartingContracts = [-1, -1, -1, -1, -1, -1];
    /// <summary>The lowest overall of each rarity, <c>Initial</c> to <c>Legendary</c>.</summary>
    public int[] RarityThreshold = [0, 0, 60, 70, 80, 90];

    public int GetStartingContracts(Card.Rarity rarity) => At(StartingContracts, (int)rarity, -1);

    public int GetMinimumOverall(Card.Rarity rarity) => At(RarityThreshold, (int)rarity, 0);

    /// <summary>The next rarity's threshold (a first card's is a common one's), 100 for the top rarity.</summary>
    public int GetMaximumOverall(Card.Rarity rarity)
    {
        int index = rarity == Card.Rarity.Initial ? (int)Card.Rarity.Common : (int)rarity;
        return index + 1 >= RarityThreshold.Length ? 100 : At(RarityThreshold, index + 1, 100);
    }

    /// <summary>The lowest of common to gold whose maximum reaches the overall, else legendary; never a first card.</summary>
    public Card.Rarity GetRarityForOverall(float overall)
    {
        for (var rarity = Card.Rarity.Common; rarity < Card.Rarity.Legendary; rarity++)
        {
            if (GetMaximumOverall(rarity) >= overall) return rarity;
        }
        return Card.Rarity.Legendary;
    }

    private static int At(int[] values, int index, int fallback) => index >= 0 && index < values.Length ? values[index] : fallback;
}
