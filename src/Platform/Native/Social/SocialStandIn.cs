/*
 * Keeps the game service's state: the sign-in, the known names, and the achievements and scores of
 * each account in SQLite tables. Authenticate only records a pending outcome, at once or after the
 * panel is answered; Tick, run by the module, turns it into state changes and events. Names must
 * be set up first, since SetAchievement and SetScore ignore unknown ones. _lock guards the state,
 * the pending outcome and the name sets, while the two handle maps are locked on themselves. Store
 * access and events happen outside _lock. Dispose closes the panel and releases the handles.
 */
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Gainline.Platform.Native.Social;

/// <summary>
/// The platform game service on the desktop (service type 7): one sign-in, achievements and leaderboards per account
/// in the module's store. A sign-in moves to "authenticating" at the next core update and to its outcome at the one
/// after, each raising event 43. A sign-out is remembered, so the next start does not sign in silently.
/// </summary>
internal sealed class SocialStandIn : IDisposable
{
    public const int kLocal = 7;
    public const int kNotAuthenticated = 0;
    public const int kAuthenticating = 1;
    public const int kAuthenticated = 2;
    public const string kDefaultName = "Player";

    /// <summary>
    /// Event 43 carries the service type and the new state, 44 the achievement's name and percent,
    /// 45 the name alone.
    /// </summary>
    private const int kEventAuth = 43;
    private const int kEventProgress = 44;
    private const int kEventComplete = 45;

    private readonly object _lock = new();
    private readonly NativeModule _module;
    private readonly BorrowedTexts _names = new();
    /// <summary>
    /// The latest score table handle of each board, owned here until it is replaced or this object
    /// is disposed.
    /// </summary>
    private readonly Dictionary<string, nint> _tables = new(StringComparer.Ordinal);
    private readonly Dictionary<SocialKind, nint> _handles = new();
    private HashSet<string> _achievements = new(StringComparer.Ordinal);
    private HashSet<string> _leaderboards = new(StringComparer.Ordinal);
    private int _state;
    /// <summary>
    /// Null means no sign-in is under way; true or false is the result that Tick has yet to apply.
    /// </summary>
    private bool? _pendingOutcome;
    /// <summary>
    /// False until Tick has announced "authenticating" for the pending outcome.
    /// </summary>
    private bool _pendingStarted;
    private SocialSignIn? _panel;

    public SocialStandIn(NativeModule module)
    {
        _module = module;
        module.Store.InTransaction((c, tx) =>
        {
            // Existing tables keep their rows on later starts. The (account, name) keys are what
            // the ON CONFLICT clauses below rely on, so they must change together.
            Execute(c, tx, """
                CREATE TABLE IF NOT EXISTS social_state (name TEXT NOT NULL PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;
                CREATE TABLE IF NOT EXISTS social_achievement (account TEXT NOT NULL, name TEXT NOT NULL, percent INTEGER NOT NULL,
                    PRIMARY KEY (account, name)) WITHOUT ROWID;
                CREATE TABLE IF NOT EXISTS social_score (account TEXT NOT NULL, name TEXT NOT NULL, score INTEGER NOT NULL,
                    context INTEGER NOT NULL, PRIMARY KEY (account, name)) WITHOUT ROWID;
                """);
            return 0;
        });
        // Added last, so the tables exist before the first Tick may write to them.
        module.AddTicker(_ => Tick());
    }

    public int State
    {
        get { lock (_lock) return _state; }
    }

    internal SocialSignIn? Panel => _panel;

    /// <summary>
    /// Without a stored row this is false, so a first start signs in silently.
    /// </summary>
    public bool SignedOutLastTime => ReadState("signed_out") == "1";

    /// <summary>The cloud's user ID is the account's on this device.</summary>
    public string Account => _module.Cloud.UserId;

    public string DisplayName => string.IsNullOrEmpty(_module.Cloud.GamerName) ? kDefaultName : _module.Cloud.GamerName;

    /// <summary>
    /// Lowercase hex of a 32-byte hash, so 64 characters, and the same for as long as the account
    /// is.
    /// </summary>
    public string HashedUserId => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Account)));

    public void SetUpLeaderboards(IEnumerable<string> names)
    {
        // Replaces the whole set. Stored scores of a name that is no longer listed stay in the
        // store but cannot be raised or shown in the list.
        lock (_lock) _leaderboards = new HashSet<string>(names, StringComparer.Ordinal);
    }

    public void SetUpAchievements(IEnumerable<string> names)
    {
        lock (_lock) _achievements = new HashSet<string>(names, StringComparer.Ordinal);
    }

    /// <summary>The one object of a kind, made on first request.</summary>
    public nint Handle(SocialKind kind)
    {
        lock (_handles)
        {
            if (!_handles.TryGetValue(kind, out var h)) _handles[kind] = h = HandleTable.Add(new NativeSocialService(kind));
            return h;
        }
    }

    /// <summary>Silent attempts succeed unless the user signed out; one the user asked for is asked on the panel first.</summary>
    public void Authenticate(bool userInitiated)
    {
        // A sign-in that is done, pending or waiting on the panel swallows further requests, so a
        // second panel cannot open.
        lock (_lock)
            if (_state != kNotAuthenticated || _pendingOutcome != null || _panel != null) return;
        if (!userInitiated)
        {
            // A refused silent attempt still runs its course: event 43 comes with state 1 and then
            // with 0.
            Begin(!SignedOutLastTime);
            return;
        }
        // The panel also answers false when it is destroyed unanswered. Clearing _panel first
        // allows a later request to open a new one.
        var panel = SocialSignIn.Open(DisplayName, accepted => { _panel = null; Begin(accepted); });
        // When the layout cannot be read nothing becomes pending, so no event follows.
        if (panel == null) return;
        _panel = panel;
    }

    private void Begin(bool outcome)
    {
        lock (_lock)
        {
            _pendingOutcome = outcome;
            // Makes the next Tick announce "authenticating" before the one after applies the
            // outcome.
            _pendingStarted = false;
        }
    }

    public void Unauthenticate()
    {
        bool changed;
        lock (_lock)
        {
            // A pending sign-in counts as a change, since dropping it must be reported. When
            // already signed out with nothing pending, only the mark is written.
            changed = _state != kNotAuthenticated || _pendingOutcome != null;
            _state = kNotAuthenticated;
            _pendingOutcome = null;
        }
        WriteState("signed_out", "1");
        if (changed) _module.Raise(kEventAuth, kLocal, kNotAuthenticated);
    }

    private void Tick()
    {
        int raise;
        lock (_lock)
        {
            // The usual case: nothing pending, nothing to raise. With a pending true, the first
            // Tick sets state 1 and the second sets 2; with false, the second sets 0.
            if (_pendingOutcome is not { } outcome) return;
            if (!_pendingStarted)
            {
                _pendingStarted = true;
                _state = raise = kAuthenticating;
            }
            else
            {
                _pendingOutcome = null;
                _state = raise = outcome ? kAuthenticated : kNotAuthenticated;
            }
        }
        // Only a completed sign-in clears the mark; a refusal leaves it as it was. It is written
        // before the event, so a handler already reads the new value.
        if (raise == kAuthenticated) WriteState("signed_out", "0");
        _module.Raise(kEventAuth, kLocal, raise);
    }

    // --- achievements ---

    public int GetAchievement(string name)
    {
        var account = Account;
        return _module.Store.InTransaction((c, tx) =>
        {
            using var cmd = Command(c, tx, "SELECT percent FROM social_achievement WHERE account = $account AND name = $name;", account, name);
            // SQLite integers arrive as long. No row gives null and thus 0.
            return cmd.ExecuteScalar() is long p ? (int)p : 0;
        });
    }

    /// <summary>Keeps the highest percent written (0 to 100); a rise raises 44, reaching 100 raises 45 once.</summary>
    public void SetAchievement(string name, int percent)
    {
        lock (_lock)
        {
            if (!_achievements.Contains(name))
            {
                NativeModule.Debug(NativeModule.ErrorLevel.Error, $"Achievement '{name}' is not in the set-up; ignored.");
                return;
            }
        }
        // Clamping comes before the comparison, so 150 counts as 100 and -5 as 0.
        percent = Math.Clamp(percent, 0, 100);
        int before = GetAchievement(name);
        // With 40 stored, 30 or 40 ends here without a write or event. This also keeps event 45
        // from repeating, as a second 100 is no rise, and a first 0 is not stored.
        if (percent <= before) return;
        var account = Account;
        _module.Store.InTransaction((c, tx) =>
        {
            using var cmd = Command(c, tx, """
                INSERT INTO social_achievement (account, name, percent) VALUES ($account, $name, $percent)
                ON CONFLICT (account, name) DO UPDATE SET percent = excluded.percent;
                """, account, name);
            cmd.Parameters.AddWithValue("$percent", percent);
            return cmd.ExecuteNonQuery();
        });
        var text = _names.Utf8(name, name);
        _module.Raise(kEventProgress, kLocal, text, percent);
        if (percent == 100) _module.Raise(kEventComplete, kLocal, text);
    }

    public IReadOnlyList<(string Name, int Percent)> Achievements()
    {
        string[] names;
        // The names are copied under the lock, so that the queries below, one transaction each,
        // run without it.
        lock (_lock) names = _achievements.Order(StringComparer.Ordinal).ToArray();
        return names.Select(n => (n, GetAchievement(n))).ToArray();
    }

    public IReadOnlyList<string> Leaderboards()
    {
        // Order is lazy; ToArray makes it read the set while the lock is still held.
        lock (_lock) return _leaderboards.Order(StringComparer.Ordinal).ToArray();
    }

    // --- leaderboards ---

    /// <summary>Keeps the best score of a board with its context.</summary>
    public void SetScore(string name, int score, long context)
    {
        lock (_lock)
        {
            if (!_leaderboards.Contains(name))
            {
                NativeModule.Debug(NativeModule.ErrorLevel.Error, $"Leaderboard '{name}' is not in the set-up; ignored.");
                return;
            }
        }
        var account = Account;
        _module.Store.InTransaction((c, tx) =>
        {
            // The first score is stored whatever its value. After that only a higher one replaces
            // score and context together: with 500 stored, another 500 keeps the old context and
            // 600 brings its own.
            using var cmd = Command(c, tx, """
                INSERT INTO social_score (account, name, score, context) VALUES ($account, $name, $score, $context)
                ON CONFLICT (account, name) DO UPDATE SET score = excluded.score, context = excluded.context
                WHERE excluded.score > social_score.score;
                """, account, name);
            cmd.Parameters.AddWithValue("$score", score);
            cmd.Parameters.AddWithValue("$context", context);
            return cmd.ExecuteNonQuery();
        });
    }

    public (int Score, long Context)? GetScore(string name)
    {
        var account = Account;
        return _module.Store.InTransaction<(int, long)?>((c, tx) =>
        {
            using var cmd = Command(c, tx, "SELECT score, context FROM social_score WHERE account = $account AND name = $name;", account, name);
            using var r = cmd.ExecuteReader();
            // Null means no score, which differs from a stored 0. The cast loses nothing, since
            // SetScore writes an int.
            return r.Read() ? ((int)r.GetInt64(0), r.GetInt64(1)) : null;
        });
    }

    /// <summary>The device's own rank: 1 with a score, 0 without.</summary>
    public int GetRank(string name) => GetScore(name) == null ? 0 : 1;

    /// <summary>Answers once from the worker with this device's rows of the board (a handle kept until the next request of it).</summary>
    public void RequestScoreTable(string name, int firstRow, int numberOfRows, int callbackId)
    {
        var score = GetScore(name);
        var rows = new List<NativeScoreRow?>();
        // The only row there can be is row 0, so a request starting at 1 gets an empty table. A
        // negative score shows as 0, while the context keeps its bits: -1 becomes
        // 18446744073709551615.
        if (score is { } s && firstRow <= 0 && numberOfRows > 0) rows.Add(new NativeScoreRow(1, (ulong)Math.Max(0, s.Score), unchecked((ulong)s.Context), DisplayName));
        bool known;
        lock (_lock) known = _leaderboards.Contains(name);
        nint handle = 0;
        // An unknown board is answered with handle 0, a known one without a score with a table of
        // no rows.
        if (known)
        {
            handle = HandleTable.Add(new NativeScoreTable(rows));
            nint old;
            lock (_tables)
            {
                // On the first request for a board old is 0, and Release is called with that.
                // Swapping under the lock takes the old handle out of the map, so Dispose cannot
                // release it again.
                _tables.TryGetValue(name, out old);
                _tables[name] = handle;
            }
            HandleTable.Release(old);
        }
        // Posted on each path, so the caller gets its answer even when there is no table.
        _module.Post(new ReverseCall(ReverseSignature.P, callbackId, handle));
    }

    // --- state ---

    private string? ReadState(string name) =>
        _module.Store.InTransaction((c, tx) =>
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "SELECT value FROM social_state WHERE name = $name;";
            cmd.Parameters.AddWithValue("$name", name);
            return cmd.ExecuteScalar() as string;
        });

    private void WriteState(string name, string value) =>
        _module.Store.InTransaction((c, tx) =>
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO social_state (name, value) VALUES ($name, $value) ON CONFLICT (name) DO UPDATE SET value = excluded.value;";
            cmd.Parameters.AddWithValue("$name", name);
            cmd.Parameters.AddWithValue("$value", value);
            return cmd.ExecuteNonQuery();
        });

    // The account is read before the transaction: reading it may start the cloud family, which opens one of its own.
    private static SqliteCommand Command(SqliteConnection c, SqliteTransaction tx, string sql, string account, string name)
    {
        var cmd = c.CreateCommand();
        // Microsoft.Data.Sqlite refuses a command without the transaction that is open on its
        // connection. The caller disposes the command.
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$account", account);
        cmd.Parameters.AddWithValue("$name", name);
        return cmd;
    }

    private static void Execute(SqliteConnection c, SqliteTransaction tx, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        // Dismiss drops the answer before removing the panel, so closing it here does not begin a
        // refused sign-in.
        _panel?.Dismiss();
        _panel = null;
        lock (_tables)
        {
            foreach (var h in _tables.Values) HandleTable.Release(h);
            _tables.Clear();
        }
        lock (_handles)
        {
            foreach (var h in _handles.Values) HandleTable.Release(h);
            _handles.Clear();
        }
        _names.Dispose();
    }
}

internal sealed record NativeScoreRow(int Rank, ulong Score, ulong Context, string PlayerName);

/// <summary>A score table: its rows (a null one reads as missing) and their player names as module texts, freed with the table.</summary>
internal sealed class NativeScoreTable(IReadOnlyList<NativeScoreRow?> rows) : NativeObject
{
    private readonly BorrowedTexts _texts = new();

    public override NativeClassType ClassType => NativeClassType.SocialScoreTable;
    public IReadOnlyList<NativeScoreRow?> Rows { get; } = rows;

    /// <summary>
    /// The row index is the key, so each row has its own text. The row must be in range, which
    /// getRow checks beforehand.
    /// </summary>
    public nint PlayerNameText(int row) => _texts.Utf8(row.ToString(System.Globalization.CultureInfo.InvariantCulture), Rows[row]?.PlayerName);

    /// <summary>
    /// Ends the life of the pointers that PlayerNameText gave out.
    /// </summary>
    public override void Free() => _texts.Dispose();
}
