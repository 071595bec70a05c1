/*
 * Holds a lower and an upper end for float and int tuning values, and draws, clamps, tests and
 * interpolates between them. The generic base only stores the ends, and the sealed float and int
 * classes add the arithmetic. The ends are mutable fields read afresh by each call, so a changed
 * range takes effect at once. The attributes only carry data attached to fields and properties.
 */
using Gainline.Engine;

namespace DerirIvav;

/// <summary>A minimum and a maximum, as every tuning table holds them. Nothing enforces minimum &lt;= maximum.</summary>
public abstract class MinMaxRange<T> where T : struct
{
    public T MinimumValue;
    public T MaximumValue;

    protected MinMaxRange()
    {
    }

    protected MinMaxRange(T minimum, T maximum)
    {
        MinimumValue = minimum;
        MaximumValue = maximum;
    }

    public override string ToString() => $"[{MinimumValue}, {MaximumValue}]";
}

public sealed class MinMaxRangeFloat : MinMaxRange<float>
{
    public MinMaxRangeFloat()
    {
    }

    public MinMaxRangeFloat(float minimum, float maximum) : base(minimum, maximum)
    {
    }

    public float PickRandom() => Rng.Range(MinimumValue, MaximumValue);

    /// <summary>
    /// Draws from the caller's own generator, by ref so that its variable advances, instead of from
    /// Rng.
    /// </summary>
    public float PickRandom(ref Xorshift128 random) => random.Range(MinimumValue, MaximumValue);

    /// <summary>
    /// The lower end is tested first, so it wins in a reversed range: in [5, 3], 4 gives 5. NaN
    /// fails both tests and comes back unchanged.
    /// </summary>
    public float ClampValue(float value) =>
        value < MinimumValue ? MinimumValue : value > MaximumValue ? MaximumValue : value;

    public bool ContainsValue(float value) => MinimumValue <= value && value <= MaximumValue;

    public float Lerp(float t) => Mathf.Lerp(MinimumValue, MaximumValue, t);

    /// <summary>
    /// The eased factor weights the maximum and its complement the minimum: [10, 20] with a factor
    /// of 0.25 gives 5 + 7.5 = 12.5.
    /// </summary>
    public float SmoothStep(float t)
    {
        float s = MathfExtensions.SmoothStepFactor(t);
        return MaximumValue * s + MinimumValue * (1f - s);
    }

    public float InverseLerp(float value) => Mathf.InverseLerp(MinimumValue, MaximumValue, value);

    public float InverseLerpMirroredCenter(float value) =>
        MathfExtensions.InverseLerpMirroredCentre(MinimumValue, MaximumValue, value);
}

public sealed class MinMaxRangeInt : MinMaxRange<int>
{
    public MinMaxRangeInt()
    {
    }

    public MinMaxRangeInt(int minimum, int maximum) : base(minimum, maximum)
    {
    }

    /// <summary>
    /// The draw excludes its upper bound, so one is added: [1, 6] asks for 1 up to but not
    /// including 7. At int.MaxValue the sum would overflow, so the maximum is passed as it stands.
    /// </summary>
    public int PickRandomInclusiveInclusive() =>
        MaximumValue == int.MaxValue ? Rng.Range(MinimumValue, MaximumValue) : Rng.Range(MinimumValue, MaximumValue + 1);

    /// <summary>
    /// Equal ends leave an exclusive draw nothing to pick, so [3, 3] gives 3 without a draw.
    /// </summary>
    public int PickRandomInclusiveExclusive() =>
        MinimumValue == MaximumValue ? MinimumValue : Rng.Range(MinimumValue, MaximumValue);

    public int ClampValue(int value) =>
        value < MinimumValue ? MinimumValue : value > MaximumValue ? MaximumValue : value;

    public bool ContainsValue(int value) => MinimumValue <= value && value <= MaximumValue;
}

/// <summary>Limits an editor keeps a float range field within; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class MinMaxRangeFloatAttribute(float minimumLimit, float maximumLimit) : Attribute
{
    public float MinimumLimit { get; } = minimumLimit;
    public float MaximumLimit { get; } = maximumLimit;
}

/// <summary>Limits an editor keeps an int range field within; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class MinMaxRangeIntAttribute(int minimumLimit, int maximumLimit) : Attribute
{
    public int MinimumLimit { get; } = minimumLimit;
    public int MaximumLimit { get; } = maximumLimit;
}

[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class HelpTextAttribute(string text) : Attribute
{
    public string Text { get; } = text;
}

/// <summary>Marks a text field as the name of a resource of the given kind.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ResourceBackedFieldAttribute(Type resourceType) : Attribute
{
    public Type ResourceType { get; } = resourceType;
}
