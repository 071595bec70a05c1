/*
 * Turns a time span into a short text whose unit words come from the localisation table under
 * "Timer/". The countdown and delivery forms share GetString and differ just when a single unit is
 * left: delivery then spells the unit out. The stopwatch form is separate and uses no localised
 * words.
 */
using System.Globalization;
using System.Text;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// Duration texts for countdowns and deliveries: the larger units push the smaller ones out (hours from a week,
/// minutes from 12 hours, seconds from 10 minutes), so a countdown never reads longer than two or three parts.
/// </summary>
public static class TimeSpanExtensions
{
    public const int kMinimumMinutesToHideSeconds = 10;
    public const int kMinimumHoursToHideMinutes = 12;
    public const int kMinimumDaysToHideHours = 7;

    public static string GetCountdownString(this TimeSpan duration) => GetString(duration, false);

    public static string GetDeliveryString(this TimeSpan duration) => GetString(duration, true);

    /// <summary>Hours, minutes and seconds as 00:00:00; whole days are left out.</summary>
    public static string GetStopWatchString(this TimeSpan duration) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", duration.Hours, duration.Minutes, duration.Seconds);

    public static string GetString(TimeSpan duration, bool fullWordIfSingleElement)
    {
        int d = duration.Days, h = duration.Hours, m = duration.Minutes, s = duration.Seconds;
        bool showDays = d > 0;
        // The limits test the whole duration, not the component: 12 h 5 min has 12.08 total hours,
        // so the minutes drop out and only the hours show.
        bool showHours = h > 0 && duration.TotalDays < kMinimumDaysToHideHours;
        bool showMinutes = m > 0 && duration.TotalHours < kMinimumHoursToHideMinutes;
        bool showSeconds = s > 0 && duration.TotalMinutes < kMinimumMinutesToHideSeconds;
        int shown = (showDays ? 1 : 0) + (showHours ? 1 : 0) + (showMinutes ? 1 : 0) + (showSeconds ? 1 : 0);
        // Zero, negative and sub-second durations have no component above zero and give an empty
        // text.
        if (shown == 0) return "";

        if (shown == 1 && fullWordIfSingleElement)
        {
            var (value, unit) = showDays ? (d, "Day") : showHours ? (h, "Hour") : showMinutes ? (m, "Minute") : (s, "Second");
            return Number(value) + " " + Word(unit, value > 1 ? "Plural" : "Singular");
        }

        var text = new StringBuilder();
        if (showDays) text.Append(Number(d)).Append(' ').Append(Word("Day", d > 1 ? "Plural" : "Singular"));
        if (showHours)
        {
            if (showDays) text.Append(' ');
            text.Append(Number(h)).Append(Word("Hour", "Abbreviation"));
        }
        if (showMinutes)
        {
            // Looking at the next larger unit is enough, because a shown day already hides minutes
            // and a shown hour hides seconds. Raising the minutes limit above 24 hours, or the
            // seconds limit above 60 minutes, would break this spacing.
            if (showHours) text.Append(' ');
            text.Append(Number(m)).Append(Word("Minute", "Abbreviation"));
        }
        if (showSeconds)
        {
            if (showMinutes) text.Append(' ');
            text.Append(Number(s)).Append(Word("Second", "Abbreviation"));
        }
        return text.ToString();
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Word(string unit, string form) => Localization.Get("Timer/" + unit + form);
}
