/*
 * Holds one value for each render quality class and picks the one that suits the device. GetValue
 * takes the class from CurrentQuality, GetActualQualityForQuality walks down from it to the first
 * class whose value passes IsValid, and GetValueForQuality returns that class's field. The sealed
 * types at the end differ in T and in what IsValid accepts: numbers keep the class asked for,
 * while empty strings, missing objects and empty collections step down.
 */
using Gainline.Engine;

namespace DerirIvav;

/// <summary>The device's render quality class.</summary>
public enum BenchmarkClassification
{
    /// <summary>
    /// QualitySettingsManager casts the class to int to set the engine's quality level, so
    /// renumbering a member changes the level that is set.
    /// </summary>
    Low = 0,
    Medium = 1,
    High = 2,
    VeryHigh = 3,
}

/// <summary>One value per quality class; reads take the device's class, falling back to a lower class whose value is valid.</summary>
public abstract class QualityField<T>
{
    /// <summary>
    /// A static in a generic class exists once per T: a class set through the float version is not
    /// seen through the int version.
    /// </summary>
    private static BenchmarkClassification s_withoutManager = BenchmarkClassification.High;

    /// <summary>The running device's class: the quality settings manager's, or (in a run without one) the value set here.</summary>
    public static BenchmarkClassification CurrentQuality
    {
        get => QualitySettingsManager.instance is { } manager ? manager.GetDeviceBenchmarkClassification() : s_withoutManager;
        set => s_withoutManager = value;
    }

    public T Low = default!;
    public T Medium = default!;
    public T High = default!;
    public T VeryHigh = default!;

    public virtual T GetValue() => GetValueForQuality(CurrentQuality);

    public virtual T GetValueForQuality(BenchmarkClassification quality) => GetActualQualityForQuality(quality) switch
    {
        BenchmarkClassification.VeryHigh => VeryHigh,
        BenchmarkClassification.High => High,
        BenchmarkClassification.Medium => Medium,
        _ => Low,
    };

    public virtual BenchmarkClassification GetActualQuality() => GetActualQualityForQuality(CurrentQuality);

    /// <summary>
    /// Low is returned unchecked as the last resort, so a caller may still get a null or empty
    /// value. With VeryHigh asked for, VeryHigh and High null and Medium filled, the first two
    /// tests fail and the third gives Medium.
    /// </summary>
    public virtual BenchmarkClassification GetActualQualityForQuality(BenchmarkClassification quality)
    {
        if (quality == BenchmarkClassification.VeryHigh && IsValid(VeryHigh)) return BenchmarkClassification.VeryHigh;
        if (quality is BenchmarkClassification.VeryHigh or BenchmarkClassification.High && IsValid(High)) return BenchmarkClassification.High;
        if (quality is BenchmarkClassification.VeryHigh or BenchmarkClassification.High or BenchmarkClassification.Medium && IsValid(Medium))
            return BenchmarkClassification.Medium;
        return BenchmarkClassification.Low;
    }

    public abstract bool IsValid(T value);
}

public sealed class QualityFieldFloat : QualityField<float>
{
    public QualityFieldFloat() { }

    public QualityFieldFloat(float low, float medium, float high, float veryHigh)
    {
        Low = low;
        Medium = medium;
        High = high;
        VeryHigh = veryHigh;
    }

    /// <summary>
    /// Zero counts as a set value too, so a number left at its default is used as it stands.
    /// </summary>
    public override bool IsValid(float value) => true;
}

public sealed class QualityFieldInt : QualityField<int>
{
    public override bool IsValid(int value) => true;
}

public sealed class QualityFieldString : QualityField<string?>
{
    public override bool IsValid(string? value) => !string.IsNullOrEmpty(value);
}

public sealed class QualityFieldSceneObject : QualityField<GameObject?>
{
    public override bool IsValid(GameObject? value) => value != null;
}

public sealed class QualityFieldSceneObjects : QualityField<List<GameObject>?>
{
    public override bool IsValid(List<GameObject>? value) => value is { Count: > 0 };
}

/// <summary>Effect templates per quality class; a class without any falls back to a lower one.</summary>
public sealed class QualityFieldPyrotechnicsSequence : QualityField<PyrotechnicBase[]?>
{
    public override bool IsValid(PyrotechnicBase[]? value) => value is { Length: > 0 };
}
