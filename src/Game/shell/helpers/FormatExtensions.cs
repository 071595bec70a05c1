using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Gainline.Engine;

namespace DerirIvav;

public static class IntExtensions
{
    /// <summary>Thousands grouped, no decimals, in the culture of the language in use.</summary>
    public static string GetLocalisedString(this int value) => value.ToString("#,0", LanguageCulture.Current);

    /// <summary>Rounded to a scale that fits the size (1, 10, 100, 1000, 10000), halves to even, exactly.</summary>
    public static int RoundToNearestRelevantScale(this int value)
    {
        int scale = value > 100000 ? 10000 : value > 10000 ? 1000 : value > 1000 ? 100 : value > 100 ? 10 : 1;
        decimal rounded = Math.Round((decimal)value / scale, MidpointRounding.ToEven) * scale;
        return (int)rounded;
    }
}

public static class LongExtensions
{
    public static string GetLocalisedString(this long value) => value.ToString("#,0", LanguageCulture.Current);
}

/// <summary>The culture of the language in use; the invariant culture when the system knows no such language.</summary>
public static class LanguageCulture
{
    public static CultureInfo Current
    {
        get
        {
            try { return CultureInfo.GetCultureInfo(Localization.Language); }
            catch (CultureNotFoundException) { return CultureInfo.InvariantCulture; }
        }
    }
}

public static partial class StringExtensions
{
    [GeneratedRegex("<[^>]+>|&nbsp;")]
    private static partial Regex TagPattern();

    /// <summary>The text without markup tags and non-breaking-space entities, trimmed and in normal form C.</summary>
    public static string? GetTagStrippedString(this string? value) =>
        value == null ? null : TagPattern().Replace(value, "").Trim().Normalize(NormalizationForm.FormC);
}

public static class IEnumerableExtensions
{
    /// <summary>An element at a uniformly random index.</summary>
    public static T PickRandom<T>(this IEnumerable<T> options)
    {
        var list = options as IReadOnlyList<T> ?? options.ToList();
        if (list.Count == 0) throw new ArgumentException("PickRandom needs at least one option.", nameof(options));
        return list[Rng.Range(0, list.Count)];
    }
}
