using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// The last <see cref="valueHistory"/> frames of named values, for drawing as graphs: a series reads NaN for the
/// frames it had no value in. It moves on one frame after everything has submitted its values for this one.
/// </summary>
public class ValueGraph : Component
{
    /// <summary>Samples kept per series.</summary>
    public const int valueHistory = 300;

    private readonly Dictionary<string, float[]> _values = new(StringComparer.Ordinal);
    private int _currentIndex;

    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>This frame's value of the series (the last one submitted wins); NaN and infinities are left out.</summary>
    public void SubmitValue(string key, float value)
    {
        if (!float.IsFinite(value)) return;
        if (!_values.TryGetValue(key, out var series))
        {
            series = new float[valueHistory];
            Array.Fill(series, float.NaN);
            _values.Add(key, series);
        }
        series[_currentIndex] = value;
    }

    /// <summary>Index 0 is the oldest sample kept, the last index this frame's; a series never submitted reads NaN.</summary>
    public float GetValue(string key, int index)
    {
        if (!_values.TryGetValue(key, out var series)) return float.NaN;
        return series[PositiveModulo(index + _currentIndex + 1, valueHistory)];
    }

    public void Advance()
    {
        _currentIndex = (_currentIndex + 1) % valueHistory;
        foreach (var series in _values.Values) series[_currentIndex] = float.NaN;
    }

    protected override void LateUpdate() => Advance();

    private static int PositiveModulo(int value, int count) => ((value % count) + count) % count;
}
