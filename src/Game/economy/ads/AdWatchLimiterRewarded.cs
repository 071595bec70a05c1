/*
 * Keeps the advert allowance of one rewarded placement and answers whether another advert may be
 * offered now. Awake loads the saved counters or makes fresh ones; Tick then runs every frame and
 * brings the day, the settings, the effective limit and the re-allowance up to date, in that
 * order. EvaluateAvailability judges that state and stores its verdict, ShouldShowAd reports it,
 * and AdWatched charges the budget and saves. The counters in AdvertisementWatchLimiterData
 * outlive a run, while the core loop count and the last verdict stay in memory.
 */
using Gainline.Engine;
using Gainline.Engine.Serialization;
using Nimbara.Cloud;

namespace DerirIvav;

/// <summary>What a rewarded limiter keeps between runs, one item per limiter ("AdLimiterSave_" + identifier).</summary>
[SavedRecord]
public sealed class AdvertisementWatchLimiterData
{
    /// <summary>
    /// Days since install when the counters were last reset; Tick compares it with the present
    /// number to notice a new day.
    /// </summary>
    public int CurrentDayNumber { get; set; }
    public int WatchAccumulator { get; set; }
    /// <summary>
    /// Seconds on the AdLimiterServices clock. The default 0 lies so far back that a first watch
    /// passes any ordinary gap. A re-allowance also moves it forward, so it is not purely the time
    /// of a watch.
    /// </summary>
    public double TimeLastAdWatched { get; set; }
    public int TotalAdWatchCount { get; set; }
    public int TodaysAdWatchCount { get; set; }
    /// <summary>
    /// 0 also stands for not yet known: the default reader gives 0 until the plugin is set up, and
    /// Tick asks again while it is 0.
    /// </summary>
    public int RetainedDays { get; set; }

    public void SetDefaultValues()
    {
        CurrentDayNumber = AdLimiterServices.DaysSinceInstall();
        WatchAccumulator = 0;
        TimeLastAdWatched = 0;
        TotalAdWatchCount = 0;
        TodaysAdWatchCount = 0;
        SetRetainedDays();
    }

    public void SetRetainedDays() => RetainedDays = AdLimiterServices.RetainedDayCount(0, 1000);
}

/// <summary>
/// The outside facts the advert limiters read: the framework clock as seconds since 2001, the install day, retained
/// days, purchases, server key values and remote settings. Tests replace them; <see cref="Reset"/> puts them back.
/// </summary>
public static class AdLimiterServices
{
    public static Func<double> Clock = DefaultClock;
    public static Func<int> DaysSinceInstall = DefaultDays;
    public static Func<int, int, int> RetainedDayCount = DefaultRetained;
    public static Func<bool> HasCompletedAnyPurchase = DefaultPurchased;
    public static KeyValueReader KeyValue = DefaultKeyValue;

    /// <summary>
    /// The out flag tells a value found under the key from the default handed back, which the
    /// returned number alone cannot show.
    /// </summary>
    public delegate int KeyValueReader(string key, int defaultValue, out bool set);

    public static void Reset()
    {
        Clock = DefaultClock;
        DaysSinceInstall = DefaultDays;
        RetainedDayCount = DefaultRetained;
        HasCompletedAnyPurchase = DefaultPurchased;
        KeyValue = DefaultKeyValue;
    }

    private static double DefaultClock() => Nimbara.Device.Timing.SecondsSince2001Epoch;
    private static int DefaultDays() => CloudServices.DaysSinceInstall;
    private static int DefaultRetained(int from, int to) => Nimbara.PluginInterface.IsSetUp ? CloudServices.GetRetainedDayCount(from, to) : 0;
    private static bool DefaultPurchased() => Nimbara.PluginInterface.IsSetUp && Nimbara.Economy.InAppPurchase.HasCompletedAnyPurchase;

    private static int DefaultKeyValue(string key, int defaultValue, out bool set)
    {
        // The out parameter needs a value here because the branch without a set-up plugin makes no
        // call that would assign it.
        set = false;
        return Nimbara.PluginInterface.IsSetUp ? Nimbara.Economy.KeyValues.GetKeyValue(key, defaultValue, out set) : defaultValue;
    }
}

/// <summary>
/// The daily budget of one rewarded placement: an accumulator from 0 to 10000 that each watch raises by 10000 over
/// the limit in force, a gap between watches, an optional cap per core loop and random availability, a limit that may
/// shrink with retained days, a re-allowance after a wait, and settings refreshed from the server every minute.
/// </summary>
public sealed class AdWatchLimiterRewarded : Component
{
    public enum EvaluatedAvailability
    {
        kNotEvaluated = 0,
        kEvaluatedAvailable = 1,
        kEvaluatedNotAvailable = 2,
    }

    public const int kDisallowWatchThreshhold = 10000;
    public const double kRemoteSettingsRefreshInterval = 60.0;
    public const string kSavePrefix = "AdLimiterSave_";
    public static readonly DateTime Epoch = new(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public string? Identifier;
    public float MinSecondsBetweenWatches;
    public int DailyWatchLimit = 4;
    public int DailyWatchLimitForPayers = 4;
    public bool DiminishLimitOverTime;
    public float DiminishAmountPerRetainedDay;
    public int MinDiminishedLimit;
    public bool WatchLimitPerCoreLoop;
    public int PerCoreLoopWatchLimit = 1;
    public bool RandomAvailability;
    public float AvailabilityProbability = 1f;
    public int ReallowAfterSeconds;
    public bool ReevaluateAfterAdWatch;

    private string _saveDataFilename = "";
    private AdvertisementWatchLimiterData? _persistentData;
    private GameStateRecord<AdvertisementWatchLimiterData>? _record;
    private EvaluatedAvailability _lastEvaluatedAvailability;
    private double _timeRemoteSettingsRefreshed;
    private int _actualDailyWatchLimit;
    /// <summary>
    /// Not saved, so a restart begins at 0 even in the middle of a day.
    /// </summary>
    private int _watchesThisCoreLoop;
    private int _currentCoreLoopCount;
    private bool _loggedNoBudget;

    public AdvertisementWatchLimiterData? Data => _persistentData;
    public EvaluatedAvailability LastEvaluatedAvailability => _lastEvaluatedAvailability;
    public int ActualDailyWatchLimit => _actualDailyWatchLimit;
    public string SaveDataFilename => _saveDataFilename;

    private static double Now => AdLimiterServices.Clock();

    protected override void Awake()
    {
        // The identifier has to be set before Awake for the limiter to have its own saved item; a
        // blank one is stored as "AdLimiterSave_unknown".
        if (string.IsNullOrEmpty(Identifier)) Identifier = "unknown";
        _watchesThisCoreLoop = 0;
        _currentCoreLoopCount = 0;
        // Gives calls that come before the first Tick a limit to work with; the payer limit and
        // the diminishing are applied only from that tick on.
        _actualDailyWatchLimit = DailyWatchLimit;
        _saveDataFilename = kSavePrefix + Identifier;
        if (!LoadData(_saveDataFilename))
        {
            // Written at the first change.
            _persistentData = new AdvertisementWatchLimiterData();
            _persistentData.SetDefaultValues();
        }
    }

    protected override void Update() => Tick();

    /// <summary>The per-frame work: core loops, the day change, the server values, the effective limit and the re-allowance.</summary>
    internal void Tick()
    {
        var metrics = ClientSideMetricsController.Instance;
        if (metrics != null)
        {
            int loops = metrics.CoreLoopsTotal();
            if (loops != _currentCoreLoopCount)
            {
                _watchesThisCoreLoop = 0;
                _currentCoreLoopCount = loops;
            }
        }
        else
        {
            // Without metrics the loop total cannot be read, so the count is cleared on each tick
            // and a per-loop cap holds only until the next one.
            _watchesThisCoreLoop = 0;
        }
        if (_persistentData is not { } data) return;
        if (data.RetainedDays == 0) data.SetRetainedDays();
        int day = AdLimiterServices.DaysSinceInstall();
        // Any difference counts, a lower number included. The reset comes before the re-allowance
        // check, which then finds an empty accumulator and leaves it alone.
        if (day != data.CurrentDayNumber) ResetWatchLimiterForNewDay(day);
        double now = Now;
        // The refresh time starts at 0, so with the default clock the first tick refreshes at
        // once. This comes before the limit is worked out so that new caps count in the same
        // frame.
        if (now - _timeRemoteSettingsRefreshed > kRemoteSettingsRefreshInterval && !string.IsNullOrEmpty(Identifier)) RefreshRemoteSettings(now);
        _actualDailyWatchLimit = EffectiveLimit();
        // Hands back one watch once the budget is spent and the wait is over. With a limit of 4
        // the accumulator drops from 10000 to 7500, so one more watch fills it again. Moving the
        // watch time to now restarts both this wait and the gap between watches.
        if (data.WatchAccumulator >= kDisallowWatchThreshhold && ReallowAfterSeconds > 0 && now - data.TimeLastAdWatched > ReallowAfterSeconds)
        {
            data.WatchAccumulator -= PerWatchAmount(_actualDailyWatchLimit);
            data.TimeLastAdWatched = now;
            SaveData(_saveDataFilename);
        }
    }

    private void RefreshRemoteSettings(double now)
    {
        _timeRemoteSettingsRefreshed = now;
        // Key values use the identifier as written and remote settings its lower-case form: "Shop"
        // reads "Shop-SecsBtwnWatch" but "shopAdDailyWatchCap".
        string id = Identifier!, lower = id.ToLowerInvariant();
        MinSecondsBetweenWatches = AdLimiterServices.KeyValue(id + "-SecsBtwnWatch", (int)MinSecondsBetweenWatches, out bool set);
        // The server key value takes precedence; the remote setting is consulted only when that
        // key was not set.
        if (!set) MinSecondsBetweenWatches = RemoteSettings.GetFloat(lower + "AdSecondsBetweenWatches", MinSecondsBetweenWatches);
        DailyWatchLimit = RemoteSettings.GetInt(lower + "AdDailyWatchCap", DailyWatchLimit);
        DailyWatchLimitForPayers = RemoteSettings.GetInt(lower + "AdDailyWatchCapForPayers", DailyWatchLimitForPayers);
        ReallowAfterSeconds = RemoteSettings.GetInt(lower + "AdReallowTimeSeconds", ReallowAfterSeconds);
        AvailabilityProbability = RemoteSettings.GetFloat(lower + "AvailProbability", AvailabilityProbability);
    }

    /// <summary>
    /// Picks the payer or the ordinary limit, then lowers it by the retained days after the first,
    /// rounding up and stopping at MinDiminishedLimit. With a limit of 4, 0.5 per day and 4
    /// retained days, 4 - 0.5 * 3 = 2.5 becomes 3.
    /// </summary>
    private int EffectiveLimit()
    {
        int limit = AdLimiterServices.HasCompletedAnyPurchase() ? DailyWatchLimitForPayers : DailyWatchLimit;
        if (DiminishLimitOverTime)
            limit = Math.Max(MinDiminishedLimit, (int)MathF.Ceiling(limit - DiminishAmountPerRetainedDay * GetRetainedDaysNotIncludingFirstDay()));
        return limit;
    }

    // A limit of 0 or less would make watches free or refund them: such a day simply has no budget.
    private static int PerWatchAmount(int limit) => limit > 0 ? kDisallowWatchThreshhold / limit : 0;

    public int GetRetainedDaysNotIncludingFirstDay() => Math.Max(0, (_persistentData?.RetainedDays ?? 0) - 1);

    /// <summary>
    /// Leaves the time of the last watch and the total count alone, so the gap between watches
    /// carries over from one day to the next.
    /// </summary>
    public void ResetWatchLimiterForNewDay(int newDay)
    {
        if (_persistentData is not { } data) return;
        data.SetRetainedDays();
        data.CurrentDayNumber = newDay;
        data.WatchAccumulator = 0;
        data.TodaysAdWatchCount = 0;
        SaveData(_saveDataFilename);
    }

    /// <summary>
    /// Works out the verdict afresh and stores it. Before Awake there are no counters to judge by,
    /// and the answer is yes.
    /// </summary>
    public bool EvaluateAvailability()
    {
        if (_persistentData is not { } data)
        {
            _lastEvaluatedAvailability = EvaluatedAvailability.kEvaluatedAvailable;
            return true;
        }
        var result = EvaluatedAvailability.kEvaluatedNotAvailable;
        if (_actualDailyWatchLimit <= 0)
        {
            // Warns once per spell without budget; the flag is cleared as soon as a positive limit
            // returns, so this does not fill the log on repeated queries.
            if (!_loggedNoBudget) Log.Warning($"AdWatchLimiterRewarded({Identifier}): the daily limit is {_actualDailyWatchLimit}; no advert is offered.");
            _loggedNoBudget = true;
        }
        else
        {
            _loggedNoBudget = false;
            // The random draw stands last, so it is made only when the gap, the budget and the
            // loop cap all allow an advert. The gap must be exceeded, not just reached: at 30
            // seconds, exactly 30 is still too early.
            if (Now - data.TimeLastAdWatched > MinSecondsBetweenWatches
                && data.WatchAccumulator <= kDisallowWatchThreshhold - 1
                && IsWithinCoreLoopLimit()
                && (!RandomAvailability || Rng.Value <= AvailabilityProbability))
                result = EvaluatedAvailability.kEvaluatedAvailable;
        }
        _lastEvaluatedAvailability = result;
        return result == EvaluatedAvailability.kEvaluatedAvailable;
    }

    /// <summary>
    /// With random availability the stored verdict is returned, so that asking repeatedly does not
    /// draw again. Until EvaluateAvailability has run, and again after a watch without
    /// ReevaluateAfterAdWatch, that verdict is kNotEvaluated and the answer is false.
    /// </summary>
    public bool ShouldShowAd() =>
        RandomAvailability ? _lastEvaluatedAvailability == EvaluatedAvailability.kEvaluatedAvailable : EvaluateAvailability();

    public void AdWatched()
    {
        if (_persistentData is not { } data) return;
        _watchesThisCoreLoop++;
        // Each watch costs a share of the limit in force at that moment. Two watches at a limit of
        // 4 make 5000; if the limit then becomes 2, the next one adds 5000 and closes the day.
        data.WatchAccumulator += PerWatchAmount(_actualDailyWatchLimit);
        data.TimeLastAdWatched = Now;
        data.TodaysAdWatchCount++;
        data.TotalAdWatchCount++;
        SaveData(_saveDataFilename);
        _lastEvaluatedAvailability = EvaluatedAvailability.kNotEvaluated;
        if (ReevaluateAfterAdWatch) EvaluateAvailability();
    }

    public bool HasReachedWatchLimit() => _persistentData is { WatchAccumulator: > kDisallowWatchThreshhold - 1 };

    /// <summary>
    /// Covers only the gap between watches: 30 seconds with 12 gone gives 18. A result of 0 says
    /// nothing about the budget, the loop cap or the random draw.
    /// </summary>
    public float SecondsUntilAdCanBeShown() =>
        _persistentData is not { } data ? 0f : MathF.Max(0f, (float)(MinSecondsBetweenWatches - (Now - data.TimeLastAdWatched)));

    public bool IsWithinCoreLoopLimit() => !WatchLimitPerCoreLoop || _watchesThisCoreLoop < PerCoreLoopWatchLimit;

    /// <summary>
    /// Replaces the counters only when a readable item was found; otherwise they stay as they were
    /// and false tells Awake to make defaults. The record is kept for later saves under the same
    /// key.
    /// </summary>
    public bool LoadData(string key)
    {
        _record = new GameStateRecord<AdvertisementWatchLimiterData>(key, GameStateGroup.C, "Failed to deserialize AdvertisementWatchLimiterData");
        var result = _record.Load(out var stored);
        if (result == GameStateLoadResult.Unreadable) Log.Warning("Failed to deserialize AdvertisementWatchLimiterData");
        if (result != GameStateLoadResult.Loaded || stored == null) return false;
        _persistentData = stored;
        return true;
    }

    public bool SaveData(string key)
    {
        if (_persistentData == null) return false;
        if (_record == null || _record.Name != key) _record = new GameStateRecord<AdvertisementWatchLimiterData>(key, GameStateGroup.C, "Failed to deserialize AdvertisementWatchLimiterData");
        // Only counts of what the game did: after an unreadable item (kept aside) it saves again.
        _record.Save(_persistentData, deliberate: true);
        return true;
    }
}
