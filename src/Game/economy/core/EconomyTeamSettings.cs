using Gainline.Engine;

namespace DerirIvav;

/// <summary>The squad settings of the economy: line boosts and the chance and length of an injury.</summary>
public sealed class EconomyTeamSettings
{
    public sealed class LineBoosts
    {
        public float Captain;
        public float SameClub;
        public float SameNationality;
    }

    public LineBoosts LineBoost = new();
    public float InjuryChance;
    public int MinimumInjuredGames;
    public int MaximumInjuredGames;

    /// <summary>The matches a player is out for after a match: 0, or a uniform count from the minimum to the maximum.</summary>
    public int CheckForInjury()
    {
        if (Rng.Range(0f, 1f) >= InjuryChance) return 0;
        return MaximumInjuredGames <= MinimumInjuredGames ? MinimumInjuredGames : Rng.Range(MinimumInjuredGames, MaximumInjuredGames + 1);
    }
}
