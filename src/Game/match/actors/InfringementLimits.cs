using Gainline.Engine.Animation;

namespace DerirIvav;

/// <summary>
/// How often a side gives a penalty away, by the moment it can: a chance per occasion, scaled by how near its own line
/// the ball is, how tired and how level-headed its players are and how the score stands. The tables' own defaults
/// never infringe; the authored tuning gives the chances.
/// </summary>
public class InfringementLimits
{
    public enum Occasion
    {
        /// <summary>The defenders at a tackle that goes to ground: offside, hands in the ruck, not rolling away.</summary>
        Breakdown = 0,
        /// <summary>The side in possession at the same tackle: the carrier holding on, sealing off.</summary>
        Holding = 1,
        /// <summary>The tackle itself: high or late.</summary>
        Tackle = 2,
    }

    public InfringementChance Breakdown = new();
    public InfringementChance Holding = new();
    public InfringementChance Tackle = new();

    /// <summary>Multiplier by the metres from the side's own try line to the ball: defenders under pressure cheat.</summary>
    public KeyedCurve Pressure = KeyedCurve.Constant(1f);

    /// <summary>Multiplier by the side's average condition (0..100): tired players get it wrong.</summary>
    public KeyedCurve Fatigue = KeyedCurve.Constant(1f);

    /// <summary>Multiplier by the side's score less the other's: a side behind takes risks.</summary>
    public KeyedCurve Score = KeyedCurve.Constant(1f);

    /// <summary>Multiplier by the side's average mental attribute, from its minimum at 0 to its maximum at 100.</summary>
    public MinMaxRangeFloat Discipline = new(1f, 1f);

    public InfringementChance For(Occasion occasion) => occasion switch
    {
        Occasion.Holding => Holding,
        Occasion.Tackle => Tackle,
        _ => Breakdown,
    };

    /// <summary>The chance, 0..1, of an infringement on this occasion.</summary>
    public float GetChance(Occasion occasion, float metresFromOwnLine, float condition, int scoreDifference, byte mental)
    {
        float chance = For(occasion).Chance * Pressure.Evaluate(metresFromOwnLine) * Fatigue.Evaluate(condition)
            * Score.Evaluate(scoreDifference) * mental.Lerp(Discipline);
        return float.IsNaN(chance) ? 0f : Math.Clamp(chance, 0f, 1f);
    }
}

/// <summary>One occasion's base chance and the infringements it names (drawn evenly).</summary>
public class InfringementChance
{
    public float Chance;
    public string[] Types = [];
}
