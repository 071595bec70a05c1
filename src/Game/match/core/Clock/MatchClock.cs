using System.Globalization;
using Gainline.Engine;

namespace DerirIvav;

public sealed class MatchPeriodEvent : GameEvent<Match.MatchPeriod, MatchClock>
{
}

/// <summary>
/// Official match time. It runs faster than real time by the time scale of the period group, starts each
/// period paused, and raises <see cref="OnPeriodTimeEnded"/> once when a period's time runs out. Ending a
/// period is the rules tree's decision, not the clock's.
/// </summary>
public class MatchClock : Component
{
    public const int kSecondsPerMinute = 60;

    public MatchPeriodEvent OnPeriodTimeEnded { get; } = new();

    public MatchTimekeepingData? TimekeepingData;

    private Match.MatchPeriod _currentPeriod;
    private float _officialTimeSeconds;
    private float _clampedTimeSeconds;
    private float _periodTimeSeconds;
    private float _timeScale = 1f;
    private float _periodEndTime;
    private int _periodEndMinutes;
    private bool _periodActive;
    private bool _periodTimeEnded;
    private bool _clockActive;

    public Match.MatchPeriod CurrentPeriod => _currentPeriod;

    public float CurrentOfficialTimeRaw
    {
        get => _officialTimeSeconds;
        set => SetOfficialTime(value);
    }

    public float CurrentOfficialTimeClamped
    {
        get => _clampedTimeSeconds;
        set => SetOfficialTime(value);
    }

    public float CurrentPeriodTime => _periodTimeSeconds;

    public float RemainingPeriodTime => GetPeriodLengthMinutes(_currentPeriod) * kSecondsPerMinute - _periodTimeSeconds;

    /// <summary>Seconds of normal time left; negative in extra time.</summary>
    public float RemainingOfficialTime => NormalTimeLengthSeconds - _clampedTimeSeconds;

    public float Timescale
    {
        get => _timeScale;
        set => _timeScale = value;
    }

    public bool PeriodTimeEnded => _periodTimeEnded;

    public bool IsPeriodActive => _periodActive;

    public bool IsClockActive => _clockActive;

    public int PeriodEndMinutes => _periodEndMinutes;

    public int NormalTimeLengthMinutes =>
        GetPeriodLengthMinutes(Match.MatchPeriod.FirstHalf) + GetPeriodLengthMinutes(Match.MatchPeriod.SecondHalf);

    public int NormalTimeLengthSeconds => NormalTimeLengthMinutes * kSecondsPerMinute;

    public int ExtraTimeLengthMinutes =>
        GetPeriodLengthMinutes(Match.MatchPeriod.ExtraTimeFirstHalf) + GetPeriodLengthMinutes(Match.MatchPeriod.ExtraTimeSecondHalf);

    public int ExtraTimeLengthSeconds => ExtraTimeLengthMinutes * kSecondsPerMinute;

    public int SuddenDeathLengthSeconds => GetPeriodLengthMinutes(Match.MatchPeriod.SuddenDeath) * kSecondsPerMinute;

    private void SetOfficialTime(float value)
    {
        _officialTimeSeconds = value;
        _clampedTimeSeconds = MathF.Min(value, _periodEndTime);
    }

    /// <summary>Length in game minutes; 0 for the unbounded kicking competition and without a record.</summary>
    public int GetPeriodLengthMinutes(Match.MatchPeriod period)
    {
        var data = TimekeepingData;
        if (data == null) return 0;
        return period switch
        {
            Match.MatchPeriod.FirstHalf or Match.MatchPeriod.SecondHalf => data.NormalPeriodLengthMinutes,
            Match.MatchPeriod.ExtraTimeFirstHalf or Match.MatchPeriod.ExtraTimeSecondHalf => data.ExtraTimePeriodLengthMinutes,
            Match.MatchPeriod.SuddenDeath => data.SuddenDeathPeriodLengthMinutes,
            _ => 0,
        };
    }

    private static bool IsBounded(Match.MatchPeriod period) => period < Match.MatchPeriod.KickingCompetition;

    public int GetPeriodStartMinutes(Match.MatchPeriod period)
    {
        int start = 0;
        for (var p = Match.MatchPeriod.FirstHalf; p < period && IsBounded(p); p++) start += GetPeriodLengthMinutes(p);
        return start;
    }

    /// <summary>End of a period in match minutes; int.MaxValue for the unbounded kicking competition.</summary>
    public int GetPeriodEndMinutes(Match.MatchPeriod period) =>
        IsBounded(period) ? GetPeriodStartMinutes(period) + GetPeriodLengthMinutes(period) : int.MaxValue;

    /// <summary>Game seconds per real second; one scale serves both halves of a group.</summary>
    public float GetPeriodTimescale(Match.MatchPeriod period)
    {
        var data = TimekeepingData;
        if (data == null) return 1f;
        return period switch
        {
            Match.MatchPeriod.FirstHalf or Match.MatchPeriod.SecondHalf =>
                Scale(NormalTimeLengthSeconds, data.NormalRealtimeDurationSeconds, nameof(data.NormalRealtimeDurationSeconds)),
            Match.MatchPeriod.ExtraTimeFirstHalf or Match.MatchPeriod.ExtraTimeSecondHalf =>
                Scale(ExtraTimeLengthSeconds, data.ExtraTimeRealtimeDurationSeconds, nameof(data.ExtraTimeRealtimeDurationSeconds)),
            Match.MatchPeriod.SuddenDeath =>
                Scale(SuddenDeathLengthSeconds, data.SuddenDeathRealtimeDurationSeconds, nameof(data.SuddenDeathRealtimeDurationSeconds)),
            _ => 1f,
        };
    }

    private static float Scale(int gameSeconds, int realSeconds, string field)
    {
        if (realSeconds <= 0)
        {
            Log.Error($"Match timekeeping: {field} is {realSeconds}; it must be positive, 1 s is used.");
            realSeconds = 1;
        }
        return (float)gameSeconds / realSeconds;
    }

    /// <summary>The period a match minute falls in; a period's end minute belongs to the next period.</summary>
    public Match.MatchPeriod GetPeriodForMinute(int minutes, out int minutesIntoPeriod)
    {
        int start = 0;
        var period = Match.MatchPeriod.FirstHalf;
        for (; IsBounded(period); period++)
        {
            int end = start + GetPeriodLengthMinutes(period);
            if (end > minutes) break;
            start = end;
        }
        minutesIntoPeriod = minutes - start;
        return period;
    }

    /// <summary>Starts a period paused, at the given minutes into it.</summary>
    public void BeginPeriod(Match.MatchPeriod period, int minutesIntoPeriod)
    {
        TimekeepingData ??= new MatchTimekeepingData();
        _currentPeriod = period;
        _periodEndMinutes = GetPeriodEndMinutes(period);
        _periodEndTime = IsBounded(period) ? _periodEndMinutes * (float)kSecondsPerMinute : float.PositiveInfinity;
        _officialTimeSeconds = _clampedTimeSeconds = (GetPeriodStartMinutes(period) + minutesIntoPeriod) * (float)kSecondsPerMinute;
        _periodTimeSeconds = minutesIntoPeriod * (float)kSecondsPerMinute;
        _periodActive = true;
        _periodTimeEnded = false;
        _clockActive = false;
        Timescale = GetPeriodTimescale(period);
    }

    /// <summary>Moves the clock by match seconds; a paused clock moves only when skipping.</summary>
    public void AdvanceTime(float matchSeconds, bool skip)
    {
        if (!_periodActive || (!_clockActive && !skip)) return;
        _officialTimeSeconds += matchSeconds;
        _clampedTimeSeconds = _officialTimeSeconds;
        _periodTimeSeconds += matchSeconds;
        if (_officialTimeSeconds > _periodEndTime)
        {
            _clampedTimeSeconds = _periodEndTime;
            if (!_periodTimeEnded)
            {
                _periodTimeEnded = true;
                OnPeriodTimeEnded.Invoke(_currentPeriod, this);
            }
        }
    }

    public void AdvanceRealTime(float elapsed) => AdvanceTime(Timescale * elapsed, false);

    public void PauseTime() => _clockActive = false;

    public void ResumeTime() => _clockActive = true;

    public string GetDisplayTimeString() => GetDisplayTimeMMSS(CurrentOfficialTimeClamped);

    /// <summary>Whole minutes and seconds, "02:05"; empty when there is no time.</summary>
    public static string GetDisplayTimeMMSS(float? seconds)
    {
        if (!seconds.HasValue) return string.Empty;
        int whole = (int)seconds.Value;
        // The HUD shows a new second every few frames of a compressed match: the texts of the first two hours are made
        // once, together, so the clock makes no garbage in play.
        if ((uint)whole < kDisplayTableSeconds) return (s_mmss ??= MakeDisplayTable())[whole];
        return FormatMMSS(whole);
    }

    private const int kDisplayTableSeconds = 2 * 60 * kSecondsPerMinute;
    private static string[]? s_mmss;

    private static string[] MakeDisplayTable()
    {
        var table = new string[kDisplayTableSeconds];
        for (int i = 0; i < table.Length; i++) table[i] = FormatMMSS(i);
        return table;
    }

    private static string FormatMMSS(int whole) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", whole / kSecondsPerMinute, whole % kSecondsPerMinute);

    /// <summary>The minute being played, "03'"; empty when there is no time.</summary>
    public static string GetDisplayTimeMShort(float? seconds)
    {
        if (!seconds.HasValue) return string.Empty;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}'", (int)seconds.Value / kSecondsPerMinute + 1);
    }
}
