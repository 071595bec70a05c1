using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// The game clock's scale as a product of named factors, so a pause, a slow-motion aim and a tutorial can each
/// hold their own factor without undoing one another.
/// </summary>
public static class TimescaleStack
{
    private static readonly Dictionary<string, float> s_timescales = new(StringComparer.Ordinal);

    public static void SetTimescale(string elementName, float timescale)
    {
        if (!(timescale >= 0f) || !float.IsFinite(timescale))
        {
            Log.Error($"TimescaleStack: factor {timescale} for '{elementName}' refused: it must be a finite value >= 0.");
            return;
        }
        s_timescales[elementName] = timescale;
        Apply();
    }

    public static void UnsetTimescale(string elementName)
    {
        if (s_timescales.Remove(elementName)) Apply();
    }

    public static void ResetStack()
    {
        s_timescales.Clear();
        Apply();
    }

    private static void Apply()
    {
        float product = 1f;
        foreach (var factor in s_timescales.Values) product *= factor;
        Time.TimeScale = product;
    }
}
