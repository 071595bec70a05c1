using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Gainline.Platform.Native.Analytics;

/// <summary>
/// The analytics service on the desktop: every record is queued in the module's store in the transaction that takes
/// it, and "sent" as one JSON object a line to logs/analytics.log at the send interval, at once from the immediate
/// urgency, and at quit. A killed game keeps its queue; a record sent just before a kill may be sent twice, never lost.
/// </summary>
internal sealed class AnalyticsStandIn : IDisposable
{
    public const string kLogFolder = "logs";
    public const string kLogFileName = "analytics.log";
    public const int kDefaultIntervalSeconds = 60;
    public const int kUrgencyLow = 1;
    public const int kUrgencyCritical = 4;

    private readonly NativeModule _module;
    private readonly object _lock = new();
    private readonly object _sendLock = new();
    private readonly Dictionary<string, HashSet<string>> _declared = new(StringComparer.Ordinal);
    private bool _enabled;
    private int _intervalSeconds = kDefaultIntervalSeconds;
    private int _immediateLevel;
    private double _sinceSend;
    private Snapshot? _snapshot;

    public AnalyticsStandIn(NativeModule module)
    {
        _module = module;
        LogPath = Path.Combine(module.Settings.PersistentDataPath, kLogFolder, kLogFileName);
        _enabled = module.Store.InTransaction((c, tx) =>
        {
            Exec(c, tx, """
                CREATE TABLE IF NOT EXISTS analytics_queue (seq INTEGER PRIMARY KEY AUTOINCREMENT, line TEXT NOT NULL);
                CREATE TABLE IF NOT EXISTS analytics_state (name TEXT NOT NULL PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;
                """);
            using var cmd = Cmd(c, tx, "SELECT value FROM analytics_state WHERE name = 'enabled';");
            return cmd.ExecuteScalar() as string != "0";
        });
        module.AddTicker(Tick);
    }

    public string LogPath { get; }

    public bool Enabled
    {
        get { lock (_lock) return _enabled; }
        set
        {
            lock (_lock) _enabled = value;
            _module.Store.InTransaction((c, tx) =>
            {
                using var cmd = Cmd(c, tx, "INSERT INTO analytics_state (name, value) VALUES ('enabled', $v) ON CONFLICT (name) DO UPDATE SET value = excluded.value;");
                cmd.Parameters.AddWithValue("$v", value ? "1" : "0");
                return cmd.ExecuteNonQuery();
            });
        }
    }

    public int IntervalSeconds
    {
        get { lock (_lock) return _intervalSeconds; }
        set
        {
            if (value <= 0)
            {
                NativeModule.Debug(NativeModule.ErrorLevel.Error, $"kvTallyhouse_setDataSendInterval: {value} s is not a usable interval; it stays {IntervalSeconds} s.");
                return;
            }
            lock (_lock) _intervalSeconds = value;
        }
    }

    /// <summary>0 only critical, 1 high and above, 2 medium and above, 3 all.</summary>
    public int ImmediateLevel
    {
        get { lock (_lock) return _immediateLevel; }
        set
        {
            if (value is < 0 or > 3)
            {
                NativeModule.Debug(NativeModule.ErrorLevel.Error, $"kvTallyhouse_setImmediateSendUrgencyLevel: {value} is not a level; ignored.");
                return;
            }
            lock (_lock) _immediateLevel = value;
        }
    }

    public void Declare(string kind, IEnumerable<string> names)
    {
        lock (_lock) _declared[kind] = new HashSet<string>(names, StringComparer.Ordinal);
    }

    /// <summary>A record of a fixed kind; a name its kind declares none of is kept with a warning.</summary>
    public void RecordDeclared(string kind, string? name, params (string Name, object? Value)[] attributes)
    {
        bool undeclared;
        lock (_lock) undeclared = name != null && _declared.TryGetValue(kind, out var set) && !set.Contains(name);
        if (undeclared) NativeModule.Debug(NativeModule.ErrorLevel.Warning, $"Analytics: {kind} '{name}' is not declared.");
        Record(kind, name, kUrgencyLow, attributes);
    }

    /// <summary>Queues a record (nothing while disabled) and sends the queue at once when its urgency asks for it.</summary>
    public void Record(string kind, string? name, int urgency, IEnumerable<(string Name, object? Value)> attributes)
    {
        if (!Enabled) return;
        var line = Line(kind, name, urgency, attributes);
        _module.Store.InTransaction((c, tx) =>
        {
            using var cmd = Cmd(c, tx, "INSERT INTO analytics_queue (line) VALUES ($line);");
            cmd.Parameters.AddWithValue("$line", line);
            return cmd.ExecuteNonQuery();
        });
        if (urgency >= kUrgencyCritical - ImmediateLevel) Send();
    }

    public int QueuedCount => _module.Store.InTransaction((c, tx) =>
    {
        using var cmd = Cmd(c, tx, "SELECT COUNT(*) FROM analytics_queue;");
        return Convert.ToInt32(cmd.ExecuteScalar());
    });

    // --- snapshots: one current, its values gathered until its end makes one record ---

    public void SnapshotStart(int progress)
    {
        lock (_lock) _snapshot = new Snapshot(progress);
    }

    public void SnapshotValue(string? name, float value)
    {
        lock (_lock)
        {
            if (_snapshot == null || name == null)
            {
                NativeModule.Debug(NativeModule.ErrorLevel.Warning, "kvTallyhouse_snapshotUserDataValue: no open snapshot or no name; ignored.");
                return;
            }
            _snapshot.Values.RemoveAll(v => v.Name == name);
            _snapshot.Values.Add((name, value));
        }
    }

    public void SnapshotEnd()
    {
        Snapshot? snapshot;
        lock (_lock)
        {
            snapshot = _snapshot;
            _snapshot = null;
        }
        if (snapshot == null) return;
        Record("snapshot", null, kUrgencyLow, [("userProgress", snapshot.Progress), .. snapshot.Values.Select(v => (v.Name, (object?)v.Value))]);
    }

    private sealed class Snapshot(int progress)
    {
        public readonly int Progress = progress;
        public readonly List<(string Name, object? Value)> Values = new();
    }

    private void Tick(float elapsed)
    {
        bool due;
        lock (_lock)
        {
            _sinceSend += elapsed;
            due = _sinceSend >= _intervalSeconds;
            if (due) _sinceSend = 0;
        }
        if (due) Send();
    }

    /// <summary>Appends the queue to the log in order and then takes what was written off the queue.</summary>
    public void Send()
    {
        lock (_sendLock)
        {
            var rows = _module.Store.InTransaction((c, tx) =>
            {
                using var cmd = Cmd(c, tx, "SELECT seq, line FROM analytics_queue ORDER BY seq;");
                using var r = cmd.ExecuteReader();
                var list = new List<(long Seq, string Line)>();
                while (r.Read()) list.Add((r.GetInt64(0), r.GetString(1)));
                return list;
            });
            if (rows.Count == 0) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
                var text = new StringBuilder();
                foreach (var (_, line) in rows) text.Append(line).Append('\n');
                using (var file = new FileStream(LogPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
                {
                    file.Write(Encoding.UTF8.GetBytes(text.ToString()));
                    file.Flush(true);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Kept queued: the next send tries again.
                NativeModule.Debug(NativeModule.ErrorLevel.Warning, $"Analytics: the log cannot be written ({e.Message}); {rows.Count} records stay queued.");
                return;
            }
            long last = rows[^1].Seq;
            _module.Store.InTransaction((c, tx) =>
            {
                using var cmd = Cmd(c, tx, "DELETE FROM analytics_queue WHERE seq <= $last;");
                cmd.Parameters.AddWithValue("$last", last);
                return cmd.ExecuteNonQuery();
            });
        }
    }

    private static readonly string[] s_urgencies = ["None", "Low", "Medium", "High", "Critical"];

    public static string UrgencyName(int urgency) =>
        urgency >= 0 && urgency < s_urgencies.Length ? s_urgencies[urgency] : urgency.ToString(CultureInfo.InvariantCulture);

    private static string Line(string kind, string? name, int urgency, IEnumerable<(string Name, object? Value)> attributes)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("kind", kind);
            w.WriteString("name", name);
            w.WriteString("urgency", UrgencyName(urgency));
            w.WriteStartObject("attributes");
            foreach (var (key, value) in attributes)
            {
                switch (value)
                {
                    case int i: w.WriteNumber(key, i); break;
                    case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
                    case float: w.WriteNull(key); break;
                    case string s: w.WriteString(key, s); break;
                    case null: w.WriteNull(key); break;
                    default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static SqliteCommand Cmd(SqliteConnection c, SqliteTransaction tx, string sql)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        return cmd;
    }

    private static void Exec(SqliteConnection c, SqliteTransaction tx, string sql)
    {
        using var cmd = Cmd(c, tx, sql);
        cmd.ExecuteNonQuery();
    }

    /// <summary>Quit: whatever is queued goes now.</summary>
    public void Dispose() => Send();
}

/// <summary>An event's attributes in the order they were added; one value per name, a later one replacing it in place.</summary>
internal sealed class AnalyticsDictionary(int capacity) : NativeObject
{
    public int Capacity { get; } = capacity;
    public List<(string Name, object? Value)> Attributes { get; } = new(Math.Max(0, capacity));
    public override NativeClassType ClassType => NativeClassType.AnalyticsDictionary;

    public void Add(string name, object? value)
    {
        int at = Attributes.FindIndex(a => a.Name == name);
        if (at >= 0) Attributes[at] = (name, value);
        else Attributes.Add((name, value));
    }
}

/// <summary>What the analytics entries were told, for tests of the managed side.</summary>
internal static class AnalyticsDiagnostics
{
    public sealed record Declaration(string Kind, string?[] Names, int[] Indices, int[]? Pages);

    public static readonly List<Declaration> Declarations = new();
    public static int LastDictionaryCapacity = -1;
    public static int LastIntervalSeconds;
    public static string? LastCall;

    public static void Reset()
    {
        lock (Declarations) Declarations.Clear();
        LastDictionaryCapacity = -1;
        LastIntervalSeconds = 0;
        LastCall = null;
    }
}
