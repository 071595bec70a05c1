using Gainline.Engine.Serialization;

namespace DerirIvav;

/// <summary>One logged usage event: a core loop ("CoreLoop"), an advert watch ("Rew", "Int") or a day start ("Day").</summary>
[SavedRecord]
public sealed class ClientSideMetricsEventData
{
    public string EventName { get; set; } = "";
    public double RealTime { get; set; }
    public double GameTime { get; set; }
    public int RetainedDay { get; set; }
}

/// <summary>The usage figures that pace adverts; the device file and the cloud item hold the same bytes.</summary>
[SavedRecord]
public sealed class ClientSideMetricsData
{
    public const double kGameTimeSaveIntervalSeconds = 60.0;
    public const double kCloudSaveIntervalSeconds = 240.0;
    public const int kSecondsPerDay = 86400;
    public const int kMaxDaysOfWatchData = 7;

    public List<ClientSideMetricsEventData> AdWatchEvents = [];
    public List<int> ClientSideOffersShown = [];
    public double GameUsageTime { get; set; }
    public double LastSavedGameUsageTime { get; set; }
    public long LastCloudSaveSecondsSince2001 { get; set; }
    public int CurrentDayNumber { get; set; }
    public int PreviousDayNumber { get; set; } = -1;
    public int RetainedDays { get; set; } = 1;
    public int RewardedAdWatchedToday { get; set; }
    public int RewardedAdWatchedAlltime { get; set; }
    public double RewardedAdRealTimeLastWatched { get; set; }
    public double RewardedAdGameTimeLastWatched { get; set; }
    public int RewardedAdCoreLoopsLastWatched { get; set; }
    public int InterstitialAdWatchedToday { get; set; }
    public int InterstitialAdWatchedAlltime { get; set; }
    public double InterstitialAdRealTimeLastWatched { get; set; }
    public double InterstitialAdGameTimeLastWatched { get; set; }
    public int InterstitialAdCoreLoopsLastWatched { get; set; }
    public int CoreLoopsPlayedToday { get; set; }
    public int CoreLoopsPlayedAllTime { get; set; }
    public double CoreLoopRealTimeLastPlayed { get; set; }
    public double CoreLoopGameTimeLastPlayed { get; set; }

    public void AddEvent(string name, double now) =>
        AdWatchEvents.Add(new ClientSideMetricsEventData { EventName = name, RealTime = now, GameTime = GameUsageTime, RetainedDay = RetainedDays });

    /// <summary>The usage time at the first "Day" event of retained day <paramref name="day"/>; -1 when there is none.</summary>
    public double GetGameTimeStartOfRetainedDay(int day)
    {
        foreach (var e in AdWatchEvents)
            if (e.EventName == "Day" && e.RetainedDay == day) return e.GameTime;
        return -1;
    }

    /// <summary>
    /// Events of a kind in the last 24 hours of use: today's, and as much of yesterday's end as today's usage has not
    /// yet matched.
    /// </summary>
    public int GetEventsInLast24HoursUsageOfType(string type)
    {
        double y = GetGameTimeStartOfRetainedDay(RetainedDays - 1);
        double t = GetGameTimeStartOfRetainedDay(RetainedDays);
        double threshold = y >= 0 && t >= 0 ? Math.Min(y + (GameUsageTime - Math.Max(t, 0)), t) : t;
        if (threshold < 0) return 0;
        int count = 0;
        foreach (var e in AdWatchEvents)
            if (e.EventName == type && e.GameTime >= threshold) count++;
        return count;
    }

    /// <summary>Keeps the current retained day's events and the seven days before.</summary>
    public void PurgeEvents() => AdWatchEvents.RemoveAll(e => e.RetainedDay < RetainedDays - kMaxDaysOfWatchData);
}
