/*
 * Checks how MatchClock turns real seconds into official match time and how MatchTimekeepingData
 * sets the pace. Official time is in game seconds counted through the whole match, so the second
 * half starts at 2400; the raw value runs on past a period's end while the clamped value stops
 * there. A clock needs BeginPeriod before it can move at all, then either ResumeTime or an advance
 * that is allowed to skip. The first test drives a whole match by frames through MatchFixture,
 * while the other clock tests put a lone clock under a HeadlessHost and advance it by hand.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Period = DerirIvav.Match.MatchPeriod;

namespace Gainline.Game.Tests.MatchCore;

public class MatchClockTests
{
    private static MatchClock Clock(MatchTimekeepingData? data = null)
    {
        // The clock comes back with no period begun and not running. Callers keep a HeadlessHost
        // alive around it, and a null record is replaced by one with the default durations.
        var clock = new GameObject("clock").AddComponent<MatchClock>();
        clock.TimekeepingData = data ?? new MatchTimekeepingData();
        return clock;
    }

    [Fact]
    public void TwoHalvesRunToFullTimeAtTheTimeScaleOfTheTimekeepingRecord()
    {
        // 80 game minutes in 12 real seconds: 400 game seconds per real second.
        var data = new MatchData { Timekeeping = new MatchTimekeepingData { NormalRealtimeDurationSeconds = 12 } };
        using var f = new MatchFixture(data: data);
        var match = f.Match;
        var clock = match.Clock!;
        var ended = new List<Period>();
        clock.OnPeriodTimeEnded.AddListener((period, _) => ended.Add(period));

        match.BeginMatch();
        Assert.Equal(400f, clock.Timescale, 3);
        f.Host.RunFrames(10);
        // Beginning the match leaves the clock paused, so ten frames pass without moving official
        // time.
        Assert.Equal(0f, clock.CurrentOfficialTimeRaw);

        clock.ResumeTime();
        int frames = 0;
        // The predicate doubles as the frame counter. A half of 2400 game seconds at 400 per real
        // second lasts 6 real seconds, or about 360 frames at 60 per second; the range below
        // leaves six frames either way for the overshoot.
        Assert.True(f.Host.RunUntil(() => { frames++; return clock.PeriodTimeEnded; }, 1000));
        Assert.InRange(frames / 60f, 5.9f, 6.1f);
        Assert.Equal(2400f, clock.CurrentOfficialTimeClamped);
        Assert.True(match.CanEndPeriod());
        match.EndPeriod();
        Assert.False(match.HasEnded());

        match.ChangeEnds();
        match.BeginPeriod(Period.SecondHalf, 0, f.Away, Match.MatchState.KickOff, Vector2.Zero);
        clock.ResumeTime();
        // Beginning a period sets the raw time to that period's start, so whatever the first half
        // ran beyond 2400 is not carried over.
        Assert.Equal(2400f, clock.CurrentOfficialTimeRaw);
        Assert.True(f.Host.RunUntil(() => clock.PeriodTimeEnded, 1000));
        // Runs on past full time on purpose: 30 frames at 400 / 60 game seconds each are worth 200
        // seconds, yet the display must still read 80:00 because it uses the clamped time.
        f.Host.RunFrames(30);
        match.EndPeriod();

        Assert.Equal([Period.FirstHalf, Period.SecondHalf], ended);
        Assert.Equal("80:00", clock.GetDisplayTimeString());
        Assert.True(match.HasEnded());
    }

    [Fact]
    public void AMatchStartingAtMinuteSixtyBeginsTheSecondHalfTwentyMinutesIn()
    {
        using var host = new HeadlessHost();
        var clock = Clock();
        // Minute 60 is 20 minutes after the second half's start at 40. Official time is then 60 x
        // 60 = 3600, and 1200 seconds remain to the end at 4800.
        var period = clock.GetPeriodForMinute(60, out int into);
        clock.BeginPeriod(period, into);
        Assert.Equal((Period.SecondHalf, 20), (period, into));
        Assert.Equal(3600f, clock.CurrentOfficialTimeRaw);
        Assert.Equal(1200f, clock.CurrentPeriodTime);
        Assert.Equal(1200f, clock.RemainingPeriodTime);
        Assert.Equal(1200f, clock.RemainingOfficialTime);
        Assert.Equal(80, clock.PeriodEndMinutes);
        // The default record plays the 4800 seconds of normal time in 180 real seconds, which
        // gives 80 / 3.
        Assert.Equal(80f / 3f, clock.Timescale, 4);
        Assert.False(clock.IsClockActive);
    }

    /// <summary>
    /// The periods start at minutes 0, 40, 80, 90, 100 and 120, and a start minute belongs to the
    /// period it opens. The kicking competition has no upper bound, so minute 500 is 500 - 120 =
    /// 380 minutes into it.
    /// </summary>
    [Theory]
    [InlineData(0, Period.FirstHalf, 0)]
    [InlineData(39, Period.FirstHalf, 39)]
    [InlineData(40, Period.SecondHalf, 0)]
    [InlineData(85, Period.ExtraTimeFirstHalf, 5)]
    [InlineData(90, Period.ExtraTimeSecondHalf, 0)]
    [InlineData(100, Period.SuddenDeath, 0)]
    [InlineData(120, Period.KickingCompetition, 0)]
    [InlineData(500, Period.KickingCompetition, 380)]
    public void MinutesFallInPeriodsAndAPeriodsEndBelongsToTheNext(int minute, Period expected, int into)
    {
        using var host = new HeadlessHost();
        Assert.Equal((expected, into), (Clock().GetPeriodForMinute(minute, out int i), i));
    }

    [Fact]
    public void ThePeriodEndsOnlyWhenItsTimeIsPassedAndRaisesTheEventOnce()
    {
        using var host = new HeadlessHost();
        var clock = Clock();
        int raised = 0;
        clock.OnPeriodTimeEnded.AddListener((p, c) => { Assert.Equal(Period.FirstHalf, p); Assert.Same(clock, c); raised++; });
        clock.BeginPeriod(Period.FirstHalf, 0);
        clock.ResumeTime();

        // Landing exactly on 2400 does not end the half; the next half second does. The further 10
        // seconds still add to the raw time, giving 2410.5, but must not raise the event again.
        clock.AdvanceTime(2400f, false);
        Assert.False(clock.PeriodTimeEnded);
        clock.AdvanceTime(0.5f, false);
        clock.AdvanceTime(10f, false);

        Assert.True(clock.PeriodTimeEnded);
        Assert.Equal(1, raised);
        Assert.Equal(2410.5f, clock.CurrentOfficialTimeRaw);
        Assert.Equal(2400f, clock.CurrentOfficialTimeClamped);
        Assert.Equal(2410.5f, clock.CurrentPeriodTime);

        clock.BeginPeriod(Period.SecondHalf, 0);
        Assert.False(clock.PeriodTimeEnded);
    }

    [Fact]
    public void APausedClockMovesOnlyWhenSkippingAndNotBeforeAPeriod()
    {
        using var host = new HeadlessHost();
        var clock = Clock();
        // Resuming before any period has begun has no effect on time, even when the advance is
        // allowed to skip.
        clock.ResumeTime();
        clock.AdvanceTime(100f, true);
        Assert.Equal(0f, clock.CurrentOfficialTimeRaw);

        clock.BeginPeriod(Period.FirstHalf, 0);
        clock.AdvanceTime(100f, false);
        Assert.Equal(0f, clock.CurrentOfficialTimeRaw);
        // The second argument lets a paused clock move, which is how time is skipped. Game seconds
        // are added as given, without the time scale.
        clock.AdvanceTime(100f, true);
        Assert.Equal(100f, clock.CurrentOfficialTimeRaw);
        clock.ResumeTime();
        // Real time does go through the scale: 3 seconds x 80 / 3 = 80 game seconds, added to the
        // 100 already skipped.
        clock.AdvanceRealTime(3f);
        Assert.Equal(180f, clock.CurrentOfficialTimeRaw, 3);
        clock.PauseTime();
        clock.AdvanceRealTime(3f);
        Assert.Equal(180f, clock.CurrentOfficialTimeRaw, 3);
    }

    [Fact]
    public void ExtraTimeSuddenDeathAndTheKickingCompetitionHaveTheirOwnLengthsAndScales()
    {
        using var host = new HeadlessHost();
        var clock = Clock();
        clock.BeginPeriod(Period.ExtraTimeFirstHalf, 0);
        // Remaining period time counts down the 600 seconds of this half, whereas remaining
        // official time is measured to the end of normal time at 4800. It is therefore 0 here and
        // goes negative as extra time is played.
        Assert.Equal((600f, 20f, 0f), (clock.RemainingPeriodTime, clock.Timescale, clock.RemainingOfficialTime));
        clock.ResumeTime();
        clock.AdvanceTime(90f, false);
        Assert.Equal(-90f, clock.RemainingOfficialTime);

        clock.BeginPeriod(Period.SuddenDeath, 0);
        Assert.Equal(20f, clock.Timescale);
        Assert.Equal(6000f, clock.CurrentOfficialTimeRaw);

        clock.BeginPeriod(Period.KickingCompetition, 0);
        clock.ResumeTime();
        // Even a million seconds cannot end the kicking competition, and with no end to clamp to,
        // the raw and clamped times stay equal.
        clock.AdvanceTime(1e6f, false);
        Assert.Equal(1f, clock.Timescale);
        Assert.False(clock.PeriodTimeEnded);
        Assert.Equal(clock.CurrentOfficialTimeRaw, clock.CurrentOfficialTimeClamped);
    }

    [Fact]
    public void SettingTheOfficialTimeClampsToThePeriodEnd()
    {
        using var host = new HeadlessHost();
        var clock = Clock();
        clock.BeginPeriod(Period.FirstHalf, 0);
        clock.CurrentOfficialTimeRaw = 3000f;
        Assert.Equal((3000f, 2400f), (clock.CurrentOfficialTimeRaw, clock.CurrentOfficialTimeClamped));
    }

    [Fact]
    public void WithoutARecordAPeriodUsesTheDefaults()
    {
        using var host = new HeadlessHost();
        var clock = new GameObject("clock").AddComponent<MatchClock>();
        // Asking for a scale without a record gives a neutral 1. It is BeginPeriod that fills in a
        // default record, after which the usual 80 / 3 applies.
        Assert.Equal(1f, clock.GetPeriodTimescale(Period.FirstHalf));
        clock.BeginPeriod(Period.SecondHalf, 0);
        Assert.NotNull(clock.TimekeepingData);
        Assert.Equal(2400f, clock.CurrentOfficialTimeRaw);
        Assert.Equal(80f / 3f, clock.Timescale, 4);
    }

    [Fact]
    public void ANonPositiveRealDurationIsLoggedAndServesAsOneSecond()
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        void OnLog(LogLevel level, string text) { if (level == LogLevel.Error) errors.Add(text); }
        Log.Message += OnLog;
        try
        {
            var clock = Clock(new MatchTimekeepingData { NormalRealtimeDurationSeconds = 0 });
            clock.BeginPeriod(Period.FirstHalf, 0);
            // A duration of 0 is replaced by 1 to avoid dividing by zero, so all 4800 seconds are
            // scaled into a single real second.
            Assert.Equal(4800f, clock.Timescale);
        }
        finally
        {
            // The log event is shared by the whole process, so the handler has to come off even
            // when an assertion fails.
            Log.Message -= OnLog;
        }
        Assert.Contains(errors, e => e.Contains("NormalRealtimeDurationSeconds"));
    }

    /// <summary>
    /// The clock text drops fractions, while the minute text names the minute being played: 125.7
    /// seconds is 2 full minutes, so it shows 02:05 and 03'. A null time gives empty texts.
    /// </summary>
    [Theory]
    [InlineData(125.7f, "02:05", "03'")]
    [InlineData(4800f, "80:00", "81'")]
    [InlineData(0f, "00:00", "01'")]
    [InlineData(59.99f, "00:59", "01'")]
    [InlineData(null, "", "")]
    public void DisplayTextsShowWholeMinutesAndSeconds(float? seconds, string mmss, string minute)
    {
        Assert.Equal(mmss, MatchClock.GetDisplayTimeMMSS(seconds));
        Assert.Equal(minute, MatchClock.GetDisplayTimeMShort(seconds));
    }

    [Fact]
    public void ARecordForTheRemainingTimeRunsEveryGroupAtOnePace()
    {
        // From minute 60, 1200 game seconds are left of normal time; played in 120 real seconds
        // that is 10 per second. Normal time then needs 4800 / 10 = 480, and extra time and sudden
        // death 1200 / 10 = 120 each.
        var fromSixty = MatchTimekeepingData.CreateBasedOnMatchTimeRemaining(60, 120f);
        Assert.Equal((60, 480, 120, 120),
            (fromSixty.MatchStartTimeMinutes, fromSixty.NormalRealtimeDurationSeconds, fromSixty.ExtraTimeRealtimeDurationSeconds,
                fromSixty.SuddenDeathRealtimeDurationSeconds));

        // From minute 90 the remainder is measured to the end of extra time: 600 seconds in 60
        // gives the same pace of 10.
        var inExtraTime = MatchTimekeepingData.CreateBasedOnMatchTimeRemaining(90, 60f);
        Assert.Equal((480, 120, 120), (inExtraTime.NormalRealtimeDurationSeconds, inExtraTime.ExtraTimeRealtimeDurationSeconds,
            inExtraTime.SuddenDeathRealtimeDurationSeconds));

        // At minute 100 no normal or extra time remains to derive a pace from, so the durations
        // are the defaults.
        var late = MatchTimekeepingData.CreateBasedOnMatchTimeRemaining(100, 5f);
        Assert.Equal((100, 180, 60, 60), (late.MatchStartTimeMinutes, late.NormalRealtimeDurationSeconds,
            late.ExtraTimeRealtimeDurationSeconds, late.SuddenDeathRealtimeDurationSeconds));
    }

    [Fact]
    public void AVeryShortRemainingTimeNeverGivesAZeroSecondDuration()
    {
        // One minute in 0.01 seconds is a pace of 6000, which would make extra time last 1200 /
        // 6000 = 0.2 seconds. Durations are whole seconds, so a floor of 1 keeps the later
        // division finite.
        var data = MatchTimekeepingData.CreateBasedOnMatchTimeRemaining(79, 0.01f);
        Assert.Equal(1, data.NormalRealtimeDurationSeconds);
        Assert.Equal(1, data.ExtraTimeRealtimeDurationSeconds);
        Assert.Equal(1, data.SuddenDeathRealtimeDurationSeconds);
        using var host = new HeadlessHost();
        var clock = Clock(data);
        clock.BeginPeriod(Period.ExtraTimeFirstHalf, 0);
        Assert.True(float.IsFinite(clock.Timescale));
    }
}
