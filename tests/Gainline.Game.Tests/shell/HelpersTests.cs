/*
 * Pins down the exact output of the text, number and time helpers, mostly as tables of input and
 * expected result. A host is created with each instance and disposed after it, so engine services
 * such as localisation are there for the helpers. Many rows sit on a boundary or a tie, so a
 * changed threshold or rounding mode shows up as a failed row.
 */
using DerirIvav;
using Gainline.Engine;

namespace Gainline.Game.Tests.Shell;

/// <summary>Token replacement, duration texts, number formatting and timestamps.</summary>
public sealed class HelpersTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The upper-case form is tried only when the token as written is absent: with both in one
    /// text, just the lower-case one is replaced. Repeated tokens are all filled in.
    /// </summary>
    [Theory]
    [InlineData("Buy with {CURRENCY}", "Buy with Cash")]
    [InlineData("{currency} or {CURRENCY}", "Cash or {CURRENCY}")]
    [InlineData("{currency}, {currency}", "Cash, Cash")]
    [InlineData("no token", "no token")]
    public void ReplaceText_takes_the_token_as_written_else_its_upper_case_form(string text, string expected) =>
        Assert.Equal(expected, TextReplacement.ReplaceText(text, TextReplacement.Token.Currency, "Cash", false));

    [Fact]
    public void ReplaceText_with_a_number_and_upper_casing()
    {
        // Upper casing applies to the whole result, not only to the inserted value.
        Assert.Equal("WIN 3 PACKS", TextReplacement.ReplaceText("Win {xnum} packs", TextReplacement.Token.XNum, 3, true));
        Assert.Equal("{teamname}", TextReplacement.TokenText(TextReplacement.Token.TeamName));
    }

    /// <summary>
    /// At most two units are shown, and the second goes once the first is large: 3 days keep their
    /// 5h but 8 days do not, and 11h keep their 59m while 12h drop the 30m. A zero duration gives
    /// empty text.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 20, 0, "3 days 5h")]
    [InlineData(8, 5, 0, 0, "8 days")]
    [InlineData(0, 11, 59, 30, "11h 59m")]
    [InlineData(0, 0, 9, 30, "9m 30s")]
    [InlineData(0, 12, 30, 0, "12h")]
    [InlineData(0, 0, 0, 45, "45s")]
    [InlineData(1, 0, 0, 0, "1 day")]
    [InlineData(0, 0, 0, 0, "")]
    public void Countdowns_drop_the_small_units_of_long_durations(int d, int h, int m, int s, string expected) =>
        Assert.Equal(expected, new TimeSpan(d, h, m, s).GetCountdownString());

    /// <summary>
    /// A single unit is spelled out, with a singular for 1. Mixed durations use short units and
    /// lose the rest: 3661 seconds is 1h 1m 1s and reads 1h 1m.
    /// </summary>
    [Theory]
    [InlineData(45, "45 seconds")]
    [InlineData(1, "1 second")]
    [InlineData(7200, "2 hours")]
    [InlineData(3661, "1h 1m")]
    public void A_delivery_of_one_unit_reads_in_words(int seconds, string expected) =>
        Assert.Equal(expected, TimeSpan.FromSeconds(seconds).GetDeliveryString());

    /// <summary>
    /// The day is dropped, not turned into hours, so 1 day 02:03:04 does not read 26:03:04.
    /// </summary>
    [Fact]
    public void The_stopwatch_leaves_out_whole_days() =>
        Assert.Equal("02:03:04", new TimeSpan(1, 2, 3, 4).GetStopWatchString());

    /// <summary>
    /// The step grows with the amount, and ties go to the even multiple: 1050 is 10.5 hundreds and
    /// becomes 1000, 1150 is 11.5 and becomes 1200, 255000 is 25.5 ten-thousands and becomes
    /// 260000. The negative row comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(100, 100)]
    [InlineData(101, 100)]
    [InlineData(1050, 1000)]
    [InlineData(1150, 1200)]
    [InlineData(250000, 250000)]
    [InlineData(255000, 260000)]
    [InlineData(15500, 16000)]
    [InlineData(-5, -5)]
    public void Amounts_round_to_a_scale_that_fits_them_halves_to_even(int value, int expected) =>
        Assert.Equal(expected, value.RoundToNearestRelevantScale());

    [Fact]
    public void Numbers_are_grouped_in_thousands_in_the_language_in_use()
    {
        // The separators follow the current language, so it is set here and not left to whatever
        // is in use.
        Localization.SetLanguage("en");
        Assert.Equal("1,234,567", 1234567.GetLocalisedString());
        Assert.Equal("12,345,678,901", 12345678901L.GetLocalisedString());
        Assert.Equal("0", 0.GetLocalisedString());
    }

    [Fact]
    public void Tags_and_non_breaking_entities_are_stripped()
    {
        Assert.Null(((string?)null).GetTagStrippedString());
        // The entity is removed, not turned into a space, which is why one space remains between
        // the words; the outer spaces are trimmed.
        Assert.Equal("Your pack is ready!", "  <b>Your</b> pack&nbsp; <color=#fff>is ready!</color> ".GetTagStrippedString());
        // A letter followed by a combining accent comes back composed into one character.
        Assert.Equal("e\u0301".Normalize(System.Text.NormalizationForm.FormC), "e\u0301".GetTagStrippedString());
    }

    [Fact]
    public void PickRandom_stays_within_the_options_and_refuses_none()
    {
        var options = new[] { 1, 2, 3 };
        for (int i = 0; i < 50; i++) Assert.Contains(options.PickRandom(), options);
        Assert.Throws<ArgumentException>(() => Array.Empty<int>().PickRandom());
    }

    [Fact]
    public void Timestamps_convert_both_ways_from_their_epoch()
    {
        var quorin = new QuorinTimestampAttribute(DateTimeKind.Utc, TimestampAttribute.ShowMode.MonthDayYear);
        var time = quorin.GetTime(86400);
        // One day of seconds lands on 2 January 2001, so this attribute counts from 1 January
        // 2001, unlike the Unix one below.
        Assert.Equal(new DateTime(2001, 1, 2, 0, 0, 0, DateTimeKind.Utc), time);
        Assert.Equal(86400, quorin.GetSecondsSinceEpoch(time));
        Assert.Equal(new DateTime(1970, 1, 1, 0, 1, 0, DateTimeKind.Utc), UnixTimestampAttribute.GetValue(60));
        var custom = new TimestampAttribute(2020, 6, 1, 12, 30, DateTimeKind.Unspecified, TimestampAttribute.ShowMode.MonthDayYearHour);
        // DateTime equality compares ticks and ignores the kind, so this checks the clock value
        // only, not that the result is UTC.
        Assert.Equal(new DateTime(2020, 6, 1, 12, 30, 10, DateTimeKind.Utc), custom.GetTime(10));
        // The result is cut to whole seconds: 59.9 gives 59, not 60.
        Assert.Equal(59, custom.GetSecondsSinceEpoch(new DateTime(2020, 6, 1, 12, 30, 59, 900, DateTimeKind.Utc)));
    }
}
