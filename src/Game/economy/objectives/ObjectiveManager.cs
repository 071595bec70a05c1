using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.Serialization;

namespace DerirIvav;

/// <summary>
/// The one owner of the user's objectives: the daily, meta and long-term lists and the event log that unhides
/// objectives and picks the daily pools, saved as one record. Every objective event of the game comes through here and
/// is saved; once a frame it expires the daily and meta lists at their expiry time.
/// </summary>
public sealed class ObjectiveManager : Singleton<ObjectiveManager>, IObjectiveEventHandler
{
    public const string kDefaultSaveDataName = "objectives";
    /// <summary>The club finished a franchise league season in a promotion place.</summary>
    public const string kPromotionEvent = "promotion";
    /// <summary>The arena tutorial became due.</summary>
    public const string kArenaEvent = "arena";

    private static readonly DateTime s_epoch2001 = new(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The UTC clock the days run on: the framework's device clock, the machine's before the framework is up.</summary>
    public static Func<DateTime> UtcNow = DefaultClock;

    [SavedRecord(SavedRecordLibrary.Game, "ObjectiveManager+SaveData")]
    public class SaveData : IObjectiveEventHandler
    {
        public ObjectiveList LongTerm = [];
        public ObjectiveList Daily = [];
        public ObjectiveList Meta = [];
        public TutorialProgressData? ProgressLog = new();
        /// <summary>Minutes after 00:00 UTC at which a game day begins.</summary>
        public int DayStartTimeMinutes;

        public IEnumerable<ObjectiveList> Lists => [Daily, LongTerm, Meta];

        public void OnMatchEnded(Match match) { foreach (var l in Lists) l.OnMatchEnded(match); }
        public void OnSeasonEnded(FranchiseLeague championship) { foreach (var l in Lists) l.OnSeasonEnded(championship); }
        public void OnTeamChanged(Franchise franchise) { foreach (var l in Lists) l.OnTeamChanged(franchise); }
        public void OnStorePurchase(string itemId) { foreach (var l in Lists) l.OnStorePurchase(itemId); }
        public void OnItemDelivered(string itemId) { foreach (var l in Lists) l.OnItemDelivered(itemId); }
        public void OnPackOpened(Pack pack, PackSource source) { foreach (var l in Lists) l.OnPackOpened(pack, source); }
        public void OnPackUnlockStarted(int slot) { foreach (var l in Lists) l.OnPackUnlockStarted(slot); }
        public void OnObjectiveCompleted(Objective objective) { foreach (var l in Lists) l.OnObjectiveCompleted(objective); }
        public void OnPlayerTraded(PlayerCard player) { foreach (var l in Lists) l.OnPlayerTraded(player); }
    }

    private SaveData _data = new();
    private ProgressRecordStore<SaveData>? _store;

    public SaveData Data => _data;

    /// <summary>The record's event log, made when missing.</summary>
    public TutorialProgressData ProgressLog => _data.ProgressLog ??= new TutorialProgressData();

    /// <summary>A load was tried this run, or saving was allowed for a new franchise (which then looked for the record).</summary>
    public bool LoadAttempted { get; private set; }

    public static ObjectiveManager? GetInstance() => Instance;

    /// <summary>The one manager, made when there is none yet.</summary>
    public static ObjectiveManager Ensure() => Instance ?? new GameObject("ObjectiveManager").AddComponent<ObjectiveManager>();

    protected override void Awake()
    {
        if (!IsInstance)
        {
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
        LoadAttempted = false;
        _store = new ProgressRecordStore<SaveData>(() => kDefaultSaveDataName, () => _data, TakeLoaded);
    }

    protected override void Start() => SetManagerOnAll();

    protected override void OnDestroy()
    {
        _store?.Dispose();
        _store = null;
    }

    protected override void Update()
    {
        var daily = _data.Daily;
        if (daily.Expired || SecondsSince2001() <= daily.ExpiryTime) return;
        foreach (var list in new[] { daily, _data.Meta })
        {
            foreach (var objective in list)
                if (objective.Status == Objective.ObjectiveStatus.InProgress) objective.Status = Objective.ObjectiveStatus.Expired;
            list.Expired = true;
        }
        Save(null);
    }

    private void TakeLoaded(SaveData loaded)
    {
        loaded.LongTerm ??= [];
        loaded.Daily ??= [];
        loaded.Meta ??= [];
        loaded.ProgressLog ??= new TutorialProgressData();
        foreach (var list in loaded.Lists) list.RemoveAll(o => o == null);
        _data = loaded;
        LoadAttempted = true;
        SetManagerOnAll();
        CheckForMissedEvents();
        _data.LongTerm.RemoveDuplicates();
    }

    public void SetManagerOnAll()
    {
        foreach (var list in _data.Lists) list.SetManager(this);
    }

    /// <summary>Only makes sure the franchise exists (it loads or is created on first use).</summary>
    public void CheckForMissedEvents() => _ = FranchiseTeamManager.Instance?.GetFranchise();

    /// <summary>
    /// Allows saving once the franchise was loaded or created. When this run has not looked for the record yet it does
    /// so now: a missing record opens saving at once, and a stored one is read rather than written over.
    /// </summary>
    public void SetReadyToSave()
    {
        if (!LoadAttempted) Load(null);
    }

    /// <summary>Empties the three lists and the log and forgets the day start; the lists' time stamps and flags stay.</summary>
    public void Clear()
    {
        foreach (var list in _data.Lists) list.Clear();
        ProgressLog.EventLog.Clear();
        _data.DayStartTimeMinutes = 0;
    }

    public bool HasItemsToCollect() => _data.Lists.Any(l => l.HasItemsToCollect());

    public bool HasNewItems() => _data.Lists.Any(l => l.HasNewItems);

    public void SetItemsSeen()
    {
        if (!HasNewItems()) return;
        foreach (var list in _data.Lists) list.HasNewItems = false;
        Save(null);
    }

    public int GetNumberOfItemsToCollect() => _data.Lists.Sum(l => l.GetNumberOfItemsToCollect());

    public int GetNumberOfVisibleItems() => _data.Lists.Sum(l => l.GetNumberOfVisibleItems(_data.ProgressLog));

    public int GetNumberOfCompletedItems() => _data.Lists.Sum(l => l.GetNumberOfCompletedItems());

    public TimeSpan GetDailyTimeRemaining()
    {
        var remaining = GetDateFromTimeStamp(_data.Daily.ExpiryTime) - UtcNow();
        return remaining > TimeSpan.Zero ? remaining : TimeSpan.Zero;
    }

    public static DateTime GetDateFromTimeStamp(long secondsSince2001) => s_epoch2001.AddSeconds(secondsSince2001);

    public static long SecondsSince2001() => SecondsSince2001(UtcNow());

    public static long SecondsSince2001(DateTime dateTime) =>
        (long)((dateTime.Kind == DateTimeKind.Local ? dateTime.ToUniversalTime() : dateTime) - s_epoch2001).TotalSeconds;

    private static DateTime DefaultClock() =>
        Nimbara.PluginInterface.IsSetUp ? GetDateFromTimeStamp(Nimbara.Device.Timing.SecondsSince2001Epoch) : DateTime.UtcNow;

    // ---- events: every list hears each, then the record is saved ----

    public void OnMatchEnded(Match match) => Report(d => d.OnMatchEnded(match));
    public void OnSeasonEnded(FranchiseLeague championship) => Report(d => d.OnSeasonEnded(championship));
    public void OnTeamChanged(Franchise franchise) => Report(d => d.OnTeamChanged(franchise));
    public void OnStorePurchase(string? itemId) => Report(d => d.OnStorePurchase(itemId ?? ""));
    public void OnItemDelivered(string? itemId) => Report(d => d.OnItemDelivered(itemId ?? ""));
    public void OnPackOpened(Pack pack, PackSource source) => Report(d => d.OnPackOpened(pack, source));
    public void OnPackUnlockStarted(int slot) => Report(d => d.OnPackUnlockStarted(slot));
    public void OnObjectiveCompleted(Objective objective) => Report(d => d.OnObjectiveCompleted(objective));
    public void OnPlayerTraded(PlayerCard player) => Report(d => d.OnPlayerTraded(player));

    private void Report(Action<SaveData> passOn)
    {
        passOn(_data);
        Save(null);
    }

    // ---- storage ----

    /// <summary>Reads the record; a missing or unreadable one keeps the current record. Saving is open afterwards.</summary>
    public bool Load(string? key)
    {
        LoadAttempted = true;
        return _store?.Load(key) ?? false;
    }

    /// <summary>Writes the record, long-term duplicates removed first; false when it was refused (before a load) or failed.</summary>
    public bool Save(string? key)
    {
        _data.LongTerm.RemoveDuplicates();
        return _store?.Save(key) ?? false;
    }

    public bool Delete(string? key) => _store?.Delete(key) ?? false;

    public bool FileExists(string? key) => _store?.FileExists(key) ?? false;

    public void OnReloadCloudSaveRequired() => Load(null);
}
