/*
 * Keeps scheduled notifications as rows in the module's store and shows them when due. Each tick
 * compares the clock with _nextDue and only then calls TakeDue, which reads and deletes the due
 * rows in one transaction; each is logged and shown as a banner. A click leads to Respond, which
 * puts a response handle in _pending and raises the event. The game finishes a response through
 * MarkAsFinished, and Dispose releases those left over. _lock guards _pending, while _nextDue is
 * written inside store transactions.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Gainline.Platform.Native.Notifications;

/// <summary>
/// Local notifications on the desktop: scheduled ones wait in the module's store. One that falls due on the framework
/// clock while the game runs is written to logs/notifications.log and shown as a banner atop the window; a click on it
/// makes a pending response and raises event 42. One that fell due while the game was closed is only logged at the next start.
/// There is no push service, so a remote registration fails.
/// </summary>
internal sealed class NotificationStandIn : IDisposable
{
    public const string kLogFileName = "notifications.log";
    private const int kEventResponse = 42;

    private readonly NativeModule _module;
    private readonly object _lock = new();
    /// <summary>
    /// Owns one reference per handle, given up by MarkAsFinished or Dispose.
    /// </summary>
    private readonly List<nint> _pending = new();
    private NotificationBanner? _banner;
    // The earliest due time in the store (long.MaxValue: none), kept under the store's lock, so a frame that has
    // nothing due asks the store nothing.
    private long _nextDue = long.MinValue;

    public NotificationStandIn(NativeModule module)
    {
        _module = module;
        module.Store.InTransaction((c, tx) =>
        {
            using var cmd = Command(c, tx, """
                CREATE TABLE IF NOT EXISTS notification (identifier TEXT NOT NULL PRIMARY KEY, body TEXT, action TEXT,
                    user_data TEXT, due INTEGER NOT NULL) WITHOUT ROWID;
                """);
            return cmd.ExecuteNonQuery();
        });
        // Must follow the table's creation and precede the ticker. Overdue rows are removed here,
        // so the first tick cannot show them as banners, and _nextDue gets its first real value.
        foreach (var n in TakeDue()) Write($"missed while closed {n.Identifier}: {n.Body}");
        module.AddTicker(_ => Tick());
    }

    public string LogPath => Path.Combine(_module.Settings.PersistentDataPath, "logs", kLogFileName);

    internal NotificationBanner? Banner => _banner;

    private static long Now() => NimbaraNative.timing_getCurrentTime();

    /// <summary>Schedules (or replaces) the notification of that identifier.</summary>
    public void Schedule(string identifier, string? body, string? action, string? userData, long due)
    {
        _module.Store.InTransaction((c, tx) =>
        {
            using var cmd = Command(c, tx, """
                INSERT INTO notification (identifier, body, action, user_data, due) VALUES ($id, $body, $action, $data, $due)
                ON CONFLICT (identifier) DO UPDATE SET body = excluded.body, action = excluded.action,
                    user_data = excluded.user_data, due = excluded.due;
                """);
            cmd.Parameters.AddWithValue("$id", identifier);
            cmd.Parameters.AddWithValue("$body", (object?)body ?? DBNull.Value);
            cmd.Parameters.AddWithValue("$action", (object?)action ?? DBNull.Value);
            cmd.Parameters.AddWithValue("$data", (object?)userData ?? DBNull.Value);
            cmd.Parameters.AddWithValue("$due", due);
            int changed = cmd.ExecuteNonQuery();
            // The minimum may be too early but never too late. If the only row is due at 100 and
            // is moved to 500, _nextDue stays 100; the tick at 100 finds nothing and TakeDue then
            // sets it to 500.
            Volatile.Write(ref _nextDue, Math.Min(_nextDue, due));
            return changed;
        });
    }

    /// <summary>
    /// Times are in seconds. At 1000, a delay of 30 is due at 1030 and a delay of -5 at 1000. The
    /// sum is a long, so a large delay does not overflow.
    /// </summary>
    public void ScheduleDelayed(string identifier, string? body, string? action, string? userData, int delaySeconds) =>
        Schedule(identifier, body, action, userData, Now() + Math.Max(0, delaySeconds));

    /// <summary>
    /// Null deletes all rows. _nextDue is left alone: at worst it is too early and costs one empty
    /// query. Responses already pending are not touched.
    /// </summary>
    public void Cancel(string? identifier)
    {
        _module.Store.InTransaction((c, tx) =>
        {
            using var cmd = Command(c, tx, identifier == null ? "DELETE FROM notification;" : "DELETE FROM notification WHERE identifier = $id;");
            if (identifier != null) cmd.Parameters.AddWithValue("$id", identifier);
            return cmd.ExecuteNonQuery();
        });
    }

    public int ScheduledCount => _module.Store.InTransaction((c, tx) =>
    {
        using var cmd = Command(c, tx, "SELECT COUNT(*) FROM notification;");
        return Convert.ToInt32(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    });

    public int ResponseCount
    {
        get { lock (_lock) return _pending.Count; }
    }

    /// <summary>
    /// An index out of range gives 0. The list keeps its reference, so the caller only borrows the
    /// handle.
    /// </summary>
    public nint Response(int index)
    {
        lock (_lock) return index >= 0 && index < _pending.Count ? _pending[index] : 0;
    }

    public void MarkAsFinished(nint response)
    {
        bool removed;
        // Remove succeeds once per handle, so finishing the same response twice releases it only
        // once.
        lock (_lock) removed = _pending.Remove(response);
        if (removed) HandleTable.Release(response);
    }

    /// <summary>
    /// The answer is posted through the module as a callback with 0, not returned to the caller.
    /// </summary>
    public void RegisterForRemote(int callbackId) => _module.Post(new ReverseCall(ReverseSignature.B, callbackId, 0));

    private void Tick()
    {
        if (Now() < Volatile.Read(ref _nextDue)) return;
        foreach (var n in TakeDue())
        {
            Write($"shown {n.Identifier}: {n.Body}");
            // Only one banner is up at a time. When several fall due in one tick, each replaces
            // the one before and the last stays; all of them are logged.
            _banner?.Dismiss();
            // Open gives null when the layout cannot be read, which leaves the log line as the
            // only trace.
            _banner = NotificationBanner.Open(n.Body ?? "", () => Respond(n));
        }
    }

    /// <summary>The user opened the notification: it becomes a pending response and event 42 tells the game.</summary>
    internal void Respond(ScheduledNotification n)
    {
        var response = new NativeNotificationResponse(n.Identifier, n.UserData);
        var handle = HandleTable.Add(response);
        // The handle is listed before the event is raised, so a handler that asks for the response
        // count already finds it.
        lock (_lock) _pending.Add(handle);
        _module.Raise(kEventResponse, response.IdentifierText, response.UserDataText, handle);
    }

    private List<ScheduledNotification> TakeDue()
    {
        // The time is read once and used for both the select and the delete. With two readings, a
        // row falling due in between would be deleted without being returned.
        long now = Now();
        return _module.Store.InTransaction((c, tx) =>
        {
            var due = new List<ScheduledNotification>();
            // A row due exactly now is included. Equal times are ordered by identifier, which
            // keeps the order fixed.
            using (var select = Command(c, tx, "SELECT identifier, body, action, user_data FROM notification WHERE due <= $now ORDER BY due, identifier;"))
            {
                select.Parameters.AddWithValue("$now", now);
                using var r = select.ExecuteReader();
                while (r.Read())
                    due.Add(new ScheduledNotification(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1),
                        r.IsDBNull(2) ? null : r.GetString(2), r.IsDBNull(3) ? null : r.GetString(3)));
            }
            using var delete = Command(c, tx, "DELETE FROM notification WHERE due <= $now;");
            delete.Parameters.AddWithValue("$now", now);
            delete.ExecuteNonQuery();
            using var next = Command(c, tx, "SELECT MIN(due) FROM notification;");
            // MIN over an empty table gives a database null, not a long, so _nextDue becomes
            // long.MaxValue and ticks stop querying until something is scheduled.
            Volatile.Write(ref _nextDue, next.ExecuteScalar() is long earliest ? earliest : long.MaxValue);
            return due;
        });
    }

    private void Write(string line)
    {
        // A file or permission error becomes a warning, so Tick still goes on to show the banner.
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
            File.AppendAllText(LogPath, $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ssZ} {line}{Environment.NewLine}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Warning, $"Notifications: cannot write {LogPath}: {e.Message}");
        }
    }

    private static SqliteCommand Command(SqliteConnection c, SqliteTransaction tx, string sql)
    {
        var cmd = c.CreateCommand();
        // SQLite commands must carry the connection's open transaction, or executing them throws.
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        return cmd;
    }

    public void Dispose()
    {
        _banner?.Dismiss();
        _banner = null;
        nint[] pending;
        lock (_lock)
        {
            // The list is copied and emptied under the lock and released afterwards. A later
            // MarkAsFinished finds nothing to remove, so no handle is released twice. Scheduled
            // rows stay in the store for the next start.
            pending = _pending.ToArray();
            _pending.Clear();
        }
        foreach (var h in pending) HandleTable.Release(h);
    }
}

internal sealed record ScheduledNotification(string Identifier, string? Body, string? Action, string? UserData);

/// <summary>A notification the user responded to; its texts are lent to the caller while it lives.</summary>
internal sealed class NativeNotificationResponse(string identifier, string? userData) : NativeObject
{
    private readonly BorrowedTexts _texts = new();

    public override NativeClassType ClassType => NativeClassType.NotificationResponse;
    public nint IdentifierText => _texts.Utf8("id", identifier);
    public nint UserDataText => _texts.Utf8("data", userData);

    /// <summary>
    /// Ends the loan: pointers from IdentifierText and UserDataText must not be used after this.
    /// </summary>
    public override void Free() => _texts.Dispose();
}
