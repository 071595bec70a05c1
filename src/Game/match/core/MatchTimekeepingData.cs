namespace DerirIvav;

/// <summary>Period lengths in game minutes and how many real seconds each period group lasts.</summary>
public class MatchTimekeepingData
{
    public int NormalPeriodLengthMinutes = 40;
    public int ExtraTimePeriodLengthMinutes = 10;
    public int SuddenDeathPeriodLengthMinutes = 20;
    public int MatchStartTimeMinutes;
    public int NormalRealtimeDurationSeconds = 180;
    public int ExtraTimeRealtimeDurationSeconds = 60;
    public int SuddenDeathRealtimeDurationSeconds = 60;

    /// <summary>
    /// A record whose remaining match, from the given minute, lasts the given real seconds, every period
    /// group running at the same pace.
    /// </summary>
    public static MatchTimekeepingData CreateBasedOnMatchTimeRemaining(int matchStartMinute, float realtimeOfRemaingMatchSeconds)
    {
        var data = new MatchTimekeepingData { MatchStartTimeMinutes = matchStartMinute };
        int normal = 2 * data.NormalPeriodLengthMinutes;
        int extra = 2 * data.ExtraTimePeriodLengthMinutes;
        int span;
        if (matchStartMinute < normal) span = normal - matchStartMinute;
        else if (matchStartMinute < normal + extra) span = normal + extra - matchStartMinute;
        else return data;

        float perMinute = realtimeOfRemaingMatchSeconds / span;
        // A duration truncated to 0 s would make the period's time scale infinite.
        data.NormalRealtimeDurationSeconds = AtLeastOneSecond(perMinute * normal);
        data.ExtraTimeRealtimeDurationSeconds = AtLeastOneSecond(perMinute * extra);
        data.SuddenDeathRealtimeDurationSeconds = AtLeastOneSecond(perMinute * data.SuddenDeathPeriodLengthMinutes);
        return data;
    }

    private static int AtLeastOneSecond(float seconds) => Math.Max(1, (int)seconds);
}
