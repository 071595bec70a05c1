/*
 * Runs the cloud service the game talks to: identity, status, offered data and days of use. Start
 * has two modes: with a connection it hands over to StartConnected, without one it queues statuses
 * in _script, which Tick reports one per call. Both modes meet in SetStatus, which raises the
 * events, and in _offered, which AcceptDownloadedData writes into the sections. Lasting facts go
 * to the cloud_state and cloud_day tables, while _lock guards the status, the queue and the offer,
 * and events are raised after it is released.
 */
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Gainline.Platform.Native;

/// <summary>The synchronisation states the scripted service goes through (the values the module reports).</summary>
internal enum CloudStatus
{
    /// <summary>
    /// SetStatus passes these numbers on unchanged in its event, so renumbering a member changes
    /// what receivers see.
    /// </summary>
    Idle = 0,
    NetworkUnreachable = 1,
    ServiceFailed = 2,
    InstallClash = 3,
    AccountSwitchedRestart = 5,
    Synchronising = 6,
    CloudDataAvailable = 7,
    Synchronised = 8,
    Startup = 10,
    ClientUpdateRequired = 13,
}

/// <summary>One cloud account as the module describes it; updated in place, never replaced.</summary>
internal sealed class NativeAccountInfo : NativeObject
{
    /// <summary>
    /// The three text properties hand out their texts from here, each under its own slot name; Free
    /// disposes the holder with the account.
    /// </summary>
    private readonly BorrowedTexts _texts = new();

    public NativeAccountInfo(string userId)
    {
        UserId = userId;
        // The account owns this handle from creation and gives it up in Free.
        SummaryStatus = HandleTable.Add(new NativeBlob());
    }

    public override NativeClassType ClassType => NativeClassType.CloudAccountInfo;
    public string UserId { get; set; }
    public string UserName { get; set; } = "";
    public string? UserSocialId { get; set; }
    public nint SummaryStatus { get; }

    public nint UserIdText => _texts.Utf8("id", UserId);
    public nint UserNameText => _texts.Utf8("name", UserName);
    public nint UserSocialIdText => _texts.Utf8("social", UserSocialId);

    public override void Free()
    {
        _texts.Dispose();
        HandleTable.Release(SummaryStatus);
    }
}

/// <summary>
/// The scripted cloud service: a local account per data folder, a synchronisation that walks start-up,
/// synchronising and synchronised on successive core updates, and cloud data offered on demand that the game
/// adopts into its sections. Account facts and days of use live in the module's store.
/// </summary>
internal sealed partial class CloudService : IDisposable
{
    public const int kSecondsPerDay = 86400;
    public const string AppId = "gainline-local";

    private static readonly string[] s_urlNames = ["Live", "AlternativeLive", "Stage", "AlternativeStage", "Debug", "AlternativeDebug"];

    private readonly NativeModule _module;
    private readonly object _lock = new();
    /// <summary>
    /// Statuses still to be reported when there is no connection, taken one per Tick so that the
    /// game sees each of them.
    /// </summary>
    private readonly Queue<CloudStatus> _script = new();
    private readonly BorrowedTexts _texts = new();
    private CloudStatus _status = CloudStatus.Idle;
    /// <summary>
    /// Set only when the offer came from the service. It stays null for local offers, which must
    /// not alter the base version.
    /// </summary>
    private long? _offeredVersion;
    private bool _started;
    /// <summary>
    /// Once true it stays true, so later synchronisations do not count as start-up again.
    /// </summary>
    private bool _everSynchronised;
    private Dictionary<string, Dictionary<string, byte[]>>? _offered;
    private nint _account;
    private nint _summaryStatus;
    /// <summary>
    /// Starts below day 0, so the install day itself is recorded.
    /// </summary>
    private int _lastActiveDay = -1;
    private int _gameStateVersion = 1;

    public CloudService(NativeModule module)
    {
        _module = module;
        module.Store.InTransaction((c, tx) =>
        {
            // The tables have to exist before the ReadState calls below. cloud_day holds one row
            // per day of use.
            Execute(c, tx, """
                CREATE TABLE IF NOT EXISTS cloud_state (name TEXT NOT NULL PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;
                CREATE TABLE IF NOT EXISTS cloud_day (day INTEGER NOT NULL PRIMARY KEY) WITHOUT ROWID;
                """);
            return 0;
        });
        // The first run makes 16 lowercase hex digits, the form FromDisplayUid accepts, and stores
        // them so later runs keep the same user.
        UserId = ReadState("user_id") ?? CreateState("user_id", RandomNumberGenerator.GetHexString(16, lowercase: true));
        // A missing or unreadable install time is replaced by the current time, which restarts the
        // day count at 0.
        InstallTime = long.TryParse(ReadState("install_time"), out var t) ? t : long.Parse(CreateState("install_time", Now().ToString()));
        SaveGamePriority = int.TryParse(ReadState("save_priority"), out var priority) ? priority : 0;
        GamerName = ReadState("gamer_name") ?? "";
        _summaryStatus = HandleTable.Add(new NativeBlob());
        Messages = new CloudMessages(this);
        // Without an address source Connection stays null, and that is what selects the scripted
        // mode in Start and SyncImmediately.
        if (CloudEndpoint.AddressSource is { } address) Connect(address, CloudEndpoint.ServiceId ?? "cloud");
        // Registered last, since Tick uses Messages and the tables.
        module.AddTicker(_ => Tick());
    }

    public string UserId { get; private set; }
    public long InstallTime { get; }
    public int SaveGamePriority { get; private set; }
    public string GamerName { get; private set; }
    public int Url { get; set; }
    public bool SavingLocked { get; private set; }
    public int LastFailureCode { get; private set; }
    public string LastFailureText { get; private set; } = "";

    public CloudStatus Status
    {
        get { lock (_lock) return _status; }
    }

    public bool IsInStartupProcess
    {
        // Data waiting to be accepted does not end start-up; only the first Synchronised does.
        get { lock (_lock) return _started && !_everSynchronised; }
    }

    public BorrowedTexts Texts => _texts;

    /// <summary>The user id in the grouped form shown to the user: "3F9A-1C2B-77D0-E415".</summary>
    public string DisplayUid => ToDisplayUid(UserId);

    /// <summary>
    /// A length that is no multiple of four leaves a shorter last group: "abcdef" becomes
    /// "ABCD-EF".
    /// </summary>
    public static string ToDisplayUid(string userId) =>
        string.Join("-", userId.ToUpperInvariant().Chunk(4).Select(c => new string(c)));

    /// <summary>The user id of a display id, or null when the text is not one.</summary>
    public static string? FromDisplayUid(string? displayUid)
    {
        if (displayUid == null) return null;
        // Dashes may stand anywhere and outer spaces are dropped, so " 3F9A-1C2B-77D0-E415 " gives
        // "3f9a1c2b77d0e415". A space between the groups is not removed and makes the answer null.
        var id = displayUid.Replace("-", "").Trim().ToLowerInvariant();
        return id.Length == 16 && id.All(char.IsAsciiHexDigit) ? id : null;
    }

    public static string? UrlName(int url) => url >= 0 && url < s_urlNames.Length ? s_urlNames[url] : null;

    public static string? UrlPath(int url) => UrlName(url) is { } name ? $"local://{name.ToLowerInvariant()}/" : null;

    public nint SummaryStatus
    {
        get { lock (_lock) return _summaryStatus; }
        set
        {
            // A handle that is not a blob is ignored and the old one stays; 0 is let through and
            // leaves the property without a blob.
            if (value != 0 && HandleTable.Get<NativeBlob>(value) == null) return;
            // Retained before the old one is released, so assigning the current handle again
            // cannot drop its last reference.
            HandleTable.Retain(value);
            nint old;
            lock (_lock)
            {
                old = _summaryStatus;
                _summaryStatus = value;
            }
            HandleTable.Release(old);
        }
    }

    public void ClearSummaryStatus()
    {
        var fresh = HandleTable.Add(new NativeBlob());
        SummaryStatus = fresh;
        // The setter took its own reference, so the one from Add is given back and the property
        // remains the only owner.
        HandleTable.Release(fresh);
    }

    /// <summary>The current account, once the service has started.</summary>
    public nint CurrentAccount
    {
        get { lock (_lock) return _account; }
    }

    public int NextGameStateVersion
    {
        get { lock (_lock) return _gameStateVersion; }
    }

    /// <summary>
    /// CreateOutbox copies the priority into the row, so a change here counts for later snapshots
    /// and not for an upload already waiting.
    /// </summary>
    public void SetSaveGamePriority(int priority)
    {
        SaveGamePriority = priority;
        WriteState("save_priority", priority.ToString());
    }

    public void SetGamerName(string name)
    {
        GamerName = name;
        WriteState("gamer_name", name);
        if (HandleTable.Get<NativeAccountInfo>(CurrentAccount) is { } account) account.UserName = name;
    }

    public void SetSocialIdentity(int network, string? uniqueId, string? userName, bool loggedIn)
    {
        // Without an account, as before the first start, the identity is dropped and not
        // remembered.
        if (HandleTable.Get<NativeAccountInfo>(CurrentAccount) is not { } account) return;
        account.UserSocialId = loggedIn && network != 0 ? uniqueId : null;
        // The social name only fills in for an empty gamer name and is not stored, so it has to be
        // set again after a restart.
        if (loggedIn && !string.IsNullOrEmpty(userName) && string.IsNullOrEmpty(GamerName)) account.UserName = userName;
    }

    public void Start()
    {
        if (Connection != null)
        {
            StartConnected();
            return;
        }
        lock (_lock)
        {
            // A second start is ignored unless the last run ended in one of these three statuses.
            if (_started && _status is not (CloudStatus.AccountSwitchedRestart or CloudStatus.InstallClash or CloudStatus.ServiceFailed))
                return;
            _started = true;
            if (_account == 0)
                _account = HandleTable.Add(new NativeAccountInfo(UserId) { UserName = GamerName });
            // Startup is reported at once below, Synchronising on the next tick and the final
            // status on the one after. Data offered before the start makes that final status
            // CloudDataAvailable.
            _script.Clear();
            _script.Enqueue(CloudStatus.Synchronising);
            _script.Enqueue(_offered != null ? CloudStatus.CloudDataAvailable : CloudStatus.Synchronised);
        }
        MarkActiveDay();
        SetStatus(CloudStatus.Startup);
        _module.Raise(6, UserIdText());
    }

    private long UserIdText() => _texts.Utf8("user-id-event", UserId);

    /// <summary>Offers downloaded cloud data (sections of items); the service announces it on its next steps.</summary>
    public void OfferDownload(Dictionary<string, Dictionary<string, byte[]>> sections)
    {
        lock (_lock)
        {
            _offeredVersion = null;
            // Copies everything down to the byte arrays, so the caller may reuse its own without
            // changing the offer.
            _offered = sections.ToDictionary(s => s.Key, s => s.Value.ToDictionary(i => i.Key, i => i.Value.ToArray(), StringComparer.Ordinal), StringComparer.Ordinal);
            // Before the start the offer simply waits; Start finds it and puts it in the script.
            if (!_started) return;
            _script.Clear();
            _script.Enqueue(CloudStatus.Synchronising);
            _script.Enqueue(CloudStatus.CloudDataAvailable);
        }
    }

    /// <summary>Offers the sections as stored on the device as if the cloud had sent them back: the debug switch for the reload.</summary>
    public void OfferStoredSections()
    {
        // The names are collected first, and each section is loaded after this transaction has
        // ended.
        var names = _module.Store.InTransaction((c, tx) =>
        {
            using var cmd = Command(c, tx, "SELECT owner FROM blob WHERE scope = $scope ORDER BY owner;");
            cmd.Parameters.AddWithValue("$scope", NativeModule.SectionScope);
            using var reader = cmd.ExecuteReader();
            var list = new List<string>();
            while (reader.Read()) list.Add(reader.GetString(0));
            return list;
        });
        var sections = new Dictionary<string, Dictionary<string, byte[]>>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            var content = _module.Store.LoadBlob(NativeModule.SectionScope, name);
            // A section that cannot be loaded is left out of the offer.
            if (content == null) continue;
            var items = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            foreach (var key in content.Keys)
                if (content.TryGet(key, out var item) && item.Value is byte[] bytes) items[key] = bytes;
            sections[name] = items;
        }
        OfferDownload(sections);
    }

    /// <summary>Adopts the offered data into the sections, each section in one transaction.</summary>
    public void AcceptDownloadedData(bool lockSaving)
    {
        Dictionary<string, Dictionary<string, byte[]>>? offered;
        long? version;
        // The offer is taken and cleared in one step, so a second call finds nothing and data is
        // not adopted twice.
        lock (_lock)
        {
            offered = _offered;
            version = _offeredVersion;
            _offered = null;
            _offeredVersion = null;
        }
        if (offered == null)
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Warning, "cloudServices_acceptDownloadedCloudData: no downloaded cloud data to accept.");
            return;
        }
        foreach (var (name, items) in offered)
        {
            var blob = HandleTable.Get<NativeBlob>(_module.AccessSection(name));
            if (blob == null) continue;
            // The bracket makes the items of one section a single commit. The loop puts offered
            // items and removes none.
            blob.EnableModify();
            foreach (var (key, bytes) in items) blob.Put(key, new BlobItem(BlobItemKind.ByteArray, bytes));
            blob.DisableModify();
        }
        lock (_lock)
        {
            // The lock on saving and the new state version are in place before the events below,
            // so a receiver reads current values.
            SavingLocked = lockSaving;
            _gameStateVersion++;
            _script.Clear();
        }
        // Runs after the sections are written, to clear the change marks and record the version. A
        // local offer has no version and skips this, so its writes count as ordinary changes.
        if (version is { } v) AdoptedCloudVersion(v);
        _module.Raise(4);
        SetStatus(CloudStatus.Synchronised);
    }

    public void UnlockSaving()
    {
        lock (_lock) SavingLocked = false;
    }

    /// <summary>
    /// With a connection this only sets the loop's flag. In scripted mode it replays the two
    /// statuses, and only from a finished synchronisation with an empty script; otherwise the call
    /// has no effect.
    /// </summary>
    public void SyncImmediately()
    {
        if (Connection != null)
        {
            RequestSync();
            return;
        }
        lock (_lock)
        {
            if (!_started || _script.Count > 0 || _status != CloudStatus.Synchronised) return;
            _script.Enqueue(CloudStatus.Synchronising);
            _script.Enqueue(_offered != null ? CloudStatus.CloudDataAvailable : CloudStatus.Synchronised);
        }
    }

    public void ReportFailure(int code, string text)
    {
        // Code and text are stored before the event is raised, so a receiver can read them back.
        lock (_lock)
        {
            LastFailureCode = code;
            LastFailureText = text;
        }
        _module.Raise(11, code, _texts.Utf8("error-event", text));
    }

    // Days of use, counted from the install day (day 0).
    public int DaysSinceInstall => (int)Math.Max(0, (Now() - InstallTime) / kSecondsPerDay);

    public bool WasActiveOn(int day) => CountActiveDays(day, day) > 0;

    /// <summary>
    /// Both ends count, and a reversed range gives 0 without a query.
    /// </summary>
    public int CountActiveDays(int startDay, int endDay) =>
        endDay < startDay ? 0 : _module.Store.InTransaction((c, tx) =>
        {
            using var cmd = Command(c, tx, "SELECT COUNT(*) FROM cloud_day WHERE day BETWEEN $start AND $end;");
            cmd.Parameters.AddWithValue("$start", startDay);
            cmd.Parameters.AddWithValue("$end", endDay);
            return Convert.ToInt32(cmd.ExecuteScalar());
        });

    public bool[] ActiveDays(int startDay, int endDay)
    {
        // Entry 0 is startDay and both ends are included: days 3 to 5 give three entries, with day
        // 4 at index 1. A reversed range gives an empty array, and the query then finds no rows.
        var days = new bool[Math.Max(0, endDay - startDay + 1)];
        _module.Store.InTransaction((c, tx) =>
        {
            using var cmd = Command(c, tx, "SELECT day FROM cloud_day WHERE day BETWEEN $start AND $end;");
            cmd.Parameters.AddWithValue("$start", startDay);
            cmd.Parameters.AddWithValue("$end", endDay);
            using var reader = cmd.ExecuteReader();
            while (reader.Read()) days[reader.GetInt32(0) - startDay] = true;
            return 0;
        });
        return days;
    }

    /// <summary>Active days after the install day.</summary>
    public int TotalRetainedDays => CountActiveDays(1, int.MaxValue);

    /// <summary>Active days in a row up to today.</summary>
    public int ConsecutiveDaysOfUse
    {
        get
        {
            int today = DaysSinceInstall;
            // Looks back 1000 days at most, so the run is capped at 1001.
            var days = ActiveDays(Math.Max(0, today - 1000), today);
            int run = 0;
            // Counts back from today to the first gap. If days 6, 8, 9 and 10 are active and today
            // is 10, the answer is 3; with today missing it is 0.
            for (int i = days.Length - 1; i >= 0 && days[i]; i--) run++;
            return run;
        }
    }

    private void Tick()
    {
        CloudStatus? next = null;
        lock (_lock)
        {
            if (_script.Count > 0) next = _script.Dequeue();
        }
        // Checked on each tick, so a session that runs into the next day counts for both.
        if (_started) MarkActiveDay();
        Messages.GrantPending();
        if (next is { } status) SetStatus(status);
    }

    /// <summary>
    /// Called from the tick and from the sync loop. An unchanged status raises nothing, so repeated
    /// failures of one kind give a single status event.
    /// </summary>
    private void SetStatus(CloudStatus status)
    {
        lock (_lock)
        {
            if (_status == status) return;
            _status = status;
            if (status == CloudStatus.Synchronised) _everSynchronised = true;
        }
        _module.Raise(0, (int)status);
        if (status == CloudStatus.Synchronised) _module.Raise(5);
    }

    private void MarkActiveDay()
    {
        // Days are full 24-hour spans from the install moment, not calendar days: 90000 seconds
        // after the install is day 1.
        int today = DaysSinceInstall;
        // Spares the store a write on every tick. After a restart the field is -1 again, and
        // INSERT OR IGNORE then absorbs the repeated day.
        if (today == _lastActiveDay) return;
        _lastActiveDay = today;
        _module.Store.InTransaction((c, tx) =>
        {
            using var cmd = Command(c, tx, "INSERT OR IGNORE INTO cloud_day (day) VALUES ($day);");
            cmd.Parameters.AddWithValue("$day", today);
            return cmd.ExecuteNonQuery();
        });
    }

    /// <summary>
    /// In seconds, as the division by kSecondsPerDay requires.
    /// </summary>
    private static long Now() => NimbaraNative.timing_getCurrentTime();

    /// <summary>
    /// Null when the name is not stored. It opens a transaction of its own, so code already inside
    /// one reads through Command instead.
    /// </summary>
    private string? ReadState(string name) => _module.Store.InTransaction((c, tx) =>
    {
        using var cmd = Command(c, tx, "SELECT value FROM cloud_state WHERE name = $name;");
        cmd.Parameters.AddWithValue("$name", name);
        return cmd.ExecuteScalar() as string;
    });

    private string CreateState(string name, string value)
    {
        WriteState(name, value);
        return value;
    }

    private void WriteState(string name, string value) => _module.Store.InTransaction((c, tx) =>
    {
        using var cmd = Command(c, tx, """
            INSERT INTO cloud_state (name, value) VALUES ($name, $value)
            ON CONFLICT (name) DO UPDATE SET value = excluded.value;
            """);
        cmd.Parameters.AddWithValue("$name", name);
        cmd.Parameters.AddWithValue("$value", value);
        return cmd.ExecuteNonQuery();
    });

    /// <summary>
    /// The transaction has to be set, because Microsoft.Data.Sqlite refuses to run a command
    /// without it while one is pending on the connection. The caller disposes the command.
    /// </summary>
    private static SqliteCommand Command(SqliteConnection c, SqliteTransaction tx, string sql)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        return cmd;
    }

    /// <summary>
    /// The text may hold several statements, as the table scripts do; one ExecuteNonQuery runs them
    /// all.
    /// </summary>
    private static void Execute(SqliteConnection c, SqliteTransaction tx, string sql)
    {
        using var cmd = Command(c, tx, sql);
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        // The loop is stopped first, because its steps use Messages, the account and the texts
        // released below.
        StopConnection();
        Messages.Dispose();
        nint account, summary;
        lock (_lock)
        {
            account = _account;
            summary = _summaryStatus;
            // Zeroed under the lock before the release, so the properties no longer hand out
            // handles that are about to go.
            _account = _summaryStatus = 0;
        }
        HandleTable.Release(account);
        HandleTable.Release(summary);
        _texts.Dispose();
    }
}
