/*
 * Counts play time, core loops and advert watches in one ClientSideMetricsData record, and answers
 * questions about pacing and offers from it. Awake loads the record or creates a default one, and
 * a retrieved cloud save loads it again. Update then adds the frame time, handles a change of day
 * and saves on two timers. The methods that report a loop, an advert or a shown offer change the
 * same record and save it at once to both device and cloud, without waiting for the timers.
 */
using Gainline.Engine;
using Gainline.Engine.Serialization;
using Nimbara.Analytics;
using Nimbara.Cloud;
using Nimbara.Device;
using Nimbara.Economy;

namespace DerirIvav;

/// <summary>
/// Usage figures kept on the device to pace adverts: time in the game, core loops, advert watches and a day-by-day
/// event log. Saved to "clientsidemetrics.dat" and, at most every 240 s, to the cloud item "ClientSideMetricsSave";
/// on load the newer copy wins. Nothing here is sent to a server.
/// </summary>
public sealed class ClientSideMetricsController : Singleton<ClientSideMetricsController>
{
    public const string kPersistentFileName = "ClientSideMetricsSave";
    public const string kLocalSaveFilename = "/clientsidemetrics.dat";
    public const int kSecondsPerMinute = 60;
    /// <summary>
    /// 15900 s is 265 minutes, or 4 h 25 min of play time.
    /// </summary>
    public const int kClientSideOfferUsageSeconds = 15900;

    private readonly GameStateRecord<ClientSideMetricsData> _cloud = new(kPersistentFileName, GameStateGroup.C, "Failed to deserialize ClientSideMetricsData");
    /// <summary>
    /// Null until Awake has run; the getters then give 0 and the reporting methods do nothing. A
    /// reload puts another object here, so do not hold on to Data across OnSaveRetrieved.
    /// </summary>
    private ClientSideMetricsData? _persistentData;
    /// <summary>
    /// Kept in a field so that OnDestroy removes the same delegate that Awake added. It stays null
    /// in a duplicate, which Awake destroys before subscribing.
    /// </summary>
    private Action? _onSaveRetrieved;

    /// <summary>The clock in seconds since 2001; tests set their own.</summary>
    public static Func<double> Clock = () => Timing.SecondsSince2001Epoch;
    public static Func<int> DaysSinceInstall = () => CloudServices.DaysSinceInstall;
    public static Func<int> TotalRetainedDays = () => CloudServices.TotalRetainedDays;

    public static string LocalSavePath => Application.PersistentDataPath + kLocalSaveFilename;

    public ClientSideMetricsData? Data => _persistentData;

    protected override void Awake()
    {
        if (!IsInstance)
        {
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
        if (!LoadData(kPersistentFileName, true)) _persistentData = CreateDefault();
        _onSaveRetrieved = () =>
        {
            // Replaces the record in memory with the copy LoadData picks, so figures counted since
            // the last save are not merged in.
            if (!LoadData(kPersistentFileName, false)) _persistentData = CreateDefault();
        };
        CloudServices.Events.OnSaveRetrieved += _onSaveRetrieved;
    }

    protected override void OnDestroy()
    {
        if (_onSaveRetrieved != null) CloudServices.Events.OnSaveRetrieved -= _onSaveRetrieved;
    }

    /// <summary>
    /// Starts with today as the current day, so that CheckDay does not log the same day twice.
    /// RetainedDays is at least 1 because 0 is treated as not yet set.
    /// </summary>
    public static ClientSideMetricsData CreateDefault()
    {
        var data = new ClientSideMetricsData
        {
            CurrentDayNumber = DaysSinceInstall(),
            PreviousDayNumber = -1,
            RetainedDays = Math.Max(TotalRetainedDays(), 1),
        };
        // Must follow the initialiser, because AddEvent stamps the event with RetainedDays.
        // Without a "Day" event the 24-hour counts would find no start of the day and return 0.
        data.AddEvent("Day", Clock());
        return data;
    }

    /// <summary>Takes the newer of the device file and the cloud item; false when neither can be read.</summary>
    public bool LoadData(string key, bool firstTimeLoad)
    {
        ClientSideMetricsData? file = null;
        if (File.Exists(LocalSavePath))
        {
            try
            {
                file = Decode(File.ReadAllBytes(LocalSavePath), LocalSavePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Failed to deserialize ClientSideMetricsData " + e.Message);
            }
        }
        // Any result other than Loaded counts as no cloud copy, which leaves the choice to the
        // device file.
        ClientSideMetricsData? cloud = _cloud.Load(out var stored) == GameStateLoadResult.Loaded ? stored : null;
        // With both copies present, the later cloud-save stamp decides and a tie goes to the
        // cloud: stamps of 1000 and 1000 take the cloud copy, but a file stamped 1240 beats a
        // cloud copy at 1000.
        var taken = (file, cloud) switch
        {
            (null, null) => null,
            (null, _) => cloud,
            (_, null) => file,
            _ => cloud!.LastCloudSaveSecondsSince2001 >= file!.LastCloudSaveSecondsSince2001 ? cloud : file,
        };
        // Leaves the current record untouched; both callers then put a default one in its place.
        if (taken == null) return false;
        // Retained days count from 1, so an event with 0 would match no day and be purged early.
        // At RetainedDays 8 the purge limit is 1: an event of day 0 goes, one of day 1 stays.
        foreach (var e in taken.AdWatchEvents)
            if (e.RetainedDay == 0) e.RetainedDay = 1;
        _persistentData = taken;
        return true;
    }

    private static ClientSideMetricsData? Decode(byte[] bytes, string where)
    {
        var read = SavedRecordItem.Unpack<ClientSideMetricsData>(bytes);
        if (read.Record != null) return read.Record;
        // The device copy is only a cache of the figures: an unreadable one is passed over, and the next save replaces it.
        Log.Warning($"Failed to deserialize ClientSideMetricsData {where}: {read.Error}");
        return null;
    }

    /// <summary>Writes the device file, and the cloud item when asked; false without a record.</summary>
    public bool SaveData(string key, bool saveToCloud)
    {
        // The result tells only whether there was a record: a failed device write is logged and
        // still ends in true.
        if (_persistentData == null) return false;
        var bytes = SavedRecordItem.Pack(_persistentData);
        try
        {
            // Writes beside the real file and then moves it into place, so an interrupted write
            // leaves the previous file whole.
            var temporary = LocalSavePath + ".tmp";
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, LocalSavePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The usage metrics could not be written to the device: {e.Message}");
        }
        // Only counts of what the game did: after an unreadable copy (kept aside) it saves again.
        if (saveToCloud) _cloud.Save(_persistentData, deliberate: true);
        return true;
    }

    protected override void Update()
    {
        if (_persistentData is not { } data) return;
        bool save = false, toCloud = false;
        float step = Time.DeltaTime;
        // Zero or negative steps are skipped, so usage time does not run backwards here.
        if (step > 0) data.GameUsageTime += step;
        if (data.GameUsageTime - data.LastSavedGameUsageTime > ClientSideMetricsData.kGameTimeSaveIntervalSeconds)
        {
            // Set before saving, so that the stored copy carries the new mark. With the mark at
            // 120, the next timed save comes in the first frame above 180.
            data.LastSavedGameUsageTime = data.GameUsageTime;
            save = true;
        }
        if (CheckDay(data)) save = true;
        long now = (long)Clock();
        // A new record has stamp 0, so its first Update already saves to the cloud.
        if (now - data.LastCloudSaveSecondsSince2001 > ClientSideMetricsData.kCloudSaveIntervalSeconds)
        {
            // Stamped before SaveData so that device and cloud get the same value, which LoadData
            // compares.
            data.LastCloudSaveSecondsSince2001 = now;
            save = toCloud = true;
        }
        if (save) SaveData(kPersistentFileName, toCloud);
    }

    /// <summary>
    /// Returns true when the record changed and needs saving.
    /// </summary>
    private static bool CheckDay(ClientSideMetricsData data)
    {
        bool changed = false;
        if (data.RetainedDays == 0)
        {
            data.RetainedDays = Math.Max(TotalRetainedDays(), 1);
            changed = true;
        }
        int day = DaysSinceInstall();
        // Any different day number starts a new day, a lower one included.
        if (day == data.CurrentDayNumber) return changed;
        data.PreviousDayNumber = data.CurrentDayNumber;
        data.CurrentDayNumber = day;
        // Must be renewed before AddEvent, which stamps the "Day" event with it, and before
        // PurgeEvents, which measures from it. At 10, events of days below 3 are removed.
        data.RetainedDays = Math.Max(TotalRetainedDays(), 1);
        data.AddEvent("Day", Clock());
        data.RewardedAdWatchedToday = data.InterstitialAdWatchedToday = data.CoreLoopsPlayedToday = 0;
        data.PurgeEvents();
        return true;
    }

    public double GameUsageTime => _persistentData?.GameUsageTime ?? 0;
    public int CoreLoopsTotal() => _persistentData?.CoreLoopsPlayedAllTime ?? 0;
    public int CoreLoopsToday() => _persistentData?.CoreLoopsPlayedToday ?? 0;
    public double RewardedAdGameTimeLastWatched => _persistentData?.RewardedAdGameTimeLastWatched ?? 0;
    public double InterstitialAdGameTimeLastWatched => _persistentData?.InterstitialAdGameTimeLastWatched ?? 0;
    public int InterstitialAdCoreLoopsLastWatched => _persistentData?.InterstitialAdCoreLoopsLastWatched ?? 0;
    /// <summary>
    /// Measured in play time, not clock time. If yesterday began at usage 1000, today at 4000 and
    /// usage is now 4600, events from usage 1600 on count: 600 s played today push the limit 600 s
    /// into yesterday.
    /// </summary>
    public int RewardedAdWatchesInLast24Hours => _persistentData?.GetEventsInLast24HoursUsageOfType("Rew") ?? 0;
    public int InterstitialAdWatchesInLast24Hours => _persistentData?.GetEventsInLast24HoursUsageOfType("Int") ?? 0;
    public int RewardedAdWatchesInTotal => _persistentData?.RewardedAdWatchedAlltime ?? 0;
    public int InterstitialAdWatchesInTotal => _persistentData?.InterstitialAdWatchedAlltime ?? 0;

    /// <summary>
    /// Records the moment in both clock and usage time. This cloud save leaves the 240 s timer's
    /// stamp as it is.
    /// </summary>
    public void CoreLoopPlayed()
    {
        if (_persistentData is not { } data) return;
        double now = Clock();
        data.CoreLoopRealTimeLastPlayed = now;
        data.CoreLoopGameTimeLastPlayed = data.GameUsageTime;
        data.CoreLoopsPlayedToday++;
        data.CoreLoopsPlayedAllTime++;
        data.AddEvent("CoreLoop", now);
        SaveData(kPersistentFileName, true);
    }

    public void RewardedAdWatched()
    {
        if (_persistentData is not { } data) return;
        double now = Clock();
        data.RewardedAdRealTimeLastWatched = now;
        data.RewardedAdGameTimeLastWatched = data.GameUsageTime;
        // Keeps the all-time loop count at this watch, so the loops played since are found by
        // subtraction.
        data.RewardedAdCoreLoopsLastWatched = data.CoreLoopsPlayedAllTime;
        data.RewardedAdWatchedToday++;
        data.RewardedAdWatchedAlltime++;
        // The name must match the one RewardedAdWatchesInLast24Hours looks for; the same holds for
        // "Int" below.
        data.AddEvent("Rew", now);
        SaveData(kPersistentFileName, true);
    }

    public void InterstitialAdWatched()
    {
        if (_persistentData is not { } data) return;
        double now = Clock();
        data.InterstitialAdRealTimeLastWatched = now;
        data.InterstitialAdGameTimeLastWatched = data.GameUsageTime;
        data.InterstitialAdCoreLoopsLastWatched = data.CoreLoopsPlayedAllTime;
        data.InterstitialAdWatchedToday++;
        data.InterstitialAdWatchedAlltime++;
        data.AddEvent("Int", now);
        SaveData(kPersistentFileName, true);
    }

    /// <summary>Offer 1 once the user has spent long enough in the game without shopping; -1 otherwise.</summary>
    public int CheckForClientSideOffers()
    {
        if (_persistentData is not { } data || data.ClientSideOffersShown.Contains(1) || HasPurchased()) return -1;
        return data.GameUsageTime >= kClientSideOfferUsageSeconds ? 1 : -1;
    }

    /// <summary>
    /// Asks the shop only once the plugin is set up; until then the user counts as not having
    /// bought anything.
    /// </summary>
    private static bool HasPurchased() => Nimbara.PluginInterface.IsSetUp && InAppPurchase.HasCompletedAnyPurchase;

    /// <summary>
    /// Logs one view per offer ID and remembers it, after which CheckForClientSideOffers no longer
    /// proposes offer 1. IDs of 0 or less are refused, so its -1 can be passed in without effect.
    /// </summary>
    public void LogClientSideOfferShown(int offerID, string location)
    {
        if (_persistentData is not { } data || offerID <= 0 || data.ClientSideOffersShown.Contains(offerID)) return;
        data.ClientSideOffersShown.Add(offerID);
        Tallyhouse.LogClientSideOfferViewed(offerID, location);
        SaveData(kPersistentFileName, true);
    }

    /// <summary>
    /// Accepted only for an offer already recorded as shown. The record does not change, so nothing
    /// is saved.
    /// </summary>
    public void LogClientSideOfferAccepted(int offerID, string location)
    {
        if (_persistentData is not { } data || offerID <= 0 || !data.ClientSideOffersShown.Contains(offerID)) return;
        Tallyhouse.LogClientSideOfferAccepted(offerID, location);
    }

    /// <summary>
    /// Writes the device file only; the cloud gets the new time with the next cloud save.
    /// </summary>
    public void DebugSetGameUsageTime(double seconds)
    {
        if (_persistentData is not { } data) return;
        data.GameUsageTime = seconds;
        SaveData(kPersistentFileName, false);
    }
}
