/*
 * Keeps leaderboards usable with or without a connection, as native handles backed by SQLite
 * tables. Find turns a known board name into a handle, Submit stores the own score together with a
 * queued write, and Touch marks a board whose lists are due. Network traffic runs through
 * StepAsync, which reads the list of boards, empties the outbox and then fetches the marked
 * boards, in that order. The in-memory maps and lists are guarded by _lock, which is not held
 * across an await, while the own scores and the queue live in the store. Dispose releases the rows
 * and the boards.
 */
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Gainline.Platform.Native.CloudSocial;

/// <summary>A row of a board: values updated in place, so the handle the game holds stays the row's for the life of the module.</summary>
internal sealed class NativeBoardScore : NativeObject
{
    private readonly BorrowedTexts _texts = new();

    /// <summary>
    /// The ID is fixed here, so an own row made before the sign-in keeps the ID it was made under
    /// even when the service later knows the caller by another.
    /// </summary>
    public NativeBoardScore(string userId, bool isCurrentUser)
    {
        UserId = userId;
        IsCurrentUser = isCurrentUser;
    }

    public override NativeClassType ClassType => NativeClassType.CloudLeaderboardScore;
    public string UserId { get; }
    public bool IsCurrentUser { get; }
    public double Score { get; set; }
    public long Rank { get; set; }
    public long Context { get; set; }
    public string UserName { get; set; } = "";
    /// <summary>
    /// True until LoadOwn finds a stored own score with sent = 0, so rows of other users and an own
    /// row without a stored score read as sent.
    /// </summary>
    public bool IsSent { get; set; } = true;

    public nint UserIdText => _texts.KWString("id", UserId);
    public nint UserNameText => _texts.KWString("name", UserName);

    public override void Free() => _texts.Dispose();
}

/// <summary>A board the service knows: its kind and its last fetched lists, each row one <see cref="NativeBoardScore"/>.</summary>
internal sealed class NativeCloudBoard(string name, string? subName) : NativeObject
{
    private readonly BorrowedTexts _texts = new();

    public override NativeClassType ClassType => NativeClassType.CloudLeaderboard;
    public string Name { get; } = name;
    public string? SubName { get; } = subName;
    public int Top { get; set; }
    public int Around { get; set; }
    /// <summary>
    /// Row handles in display order. A fetch assigns a new array and does not alter the old one, so
    /// an array already handed out keeps its length and order.
    /// </summary>
    public nint[] Global { get; set; } = [];
    public nint[] Friends { get; set; } = [];
    /// <summary>
    /// Both own rows are also entries of Rows, so they are released from there and need no release
    /// of their own.
    /// </summary>
    public nint MyGlobal { get; set; }
    public nint MyFriends { get; set; }
    /// <summary>
    /// Module time in seconds of the last reply that parsed as JSON; null means none yet, which
    /// Touch treats as due.
    /// </summary>
    public double? FetchedAt { get; set; }
    /// <summary>
    /// The raw text of the last reply, compared with the next one to tell whether the rows need
    /// rebuilding and an event is due.
    /// </summary>
    public string? LastView { get; set; }
    /// <summary>
    /// Keyed by list and user, such as "global/u1" and "friends/u1": a user on both lists has two
    /// rows, because the rank differs between them. An entry stays when its user leaves a list, so
    /// the same handle serves if they return.
    /// </summary>
    public readonly Dictionary<string, nint> Rows = new(StringComparer.Ordinal);

    public nint NameText => _texts.KWString("name", Name);
    public nint SubNameText => _texts.KWString("sub", SubName);

    /// <summary>
    /// Frees the texts only; the rows are released by CloudBoards.Dispose, which must reach them
    /// before it lets go of the board.
    /// </summary>
    public override void Free() => _texts.Dispose();
}

/// <summary>
/// The service's boards on the device. The list of boards is kept in the module's store, so a board once seen is known
/// offline. A score set or added to changes the own row at once and goes up through a durable outbox under an
/// idempotency key made when it was queued, so a write retried after a kill counts once. A list read more than 30 s
/// after its last fetch is fetched again; a change raises event 24.
/// </summary>
internal sealed class CloudBoards : IDisposable
{
    public const double kRefreshSeconds = 30;
    private const int kEventUpdated = 24;

    private readonly NativeModule _module;
    private readonly object _lock = new();
    /// <summary>
    /// Keyed by name and sub-name, with null for a board that is not a collection. The tables store
    /// that null as an empty string, so code crossing between the two has to convert.
    /// </summary>
    private readonly Dictionary<(string, string?), nint> _boards = new();
    /// <summary>
    /// Replaced as a whole under _lock and not edited in place.
    /// </summary>
    private Dictionary<string, (bool Collection, string[] SubNames, int Top, int Around)> _known = new(StringComparer.Ordinal);
    /// <summary>
    /// A set, so a board touched many times between two rounds is fetched once.
    /// </summary>
    private readonly HashSet<nint> _refresh = new();
    /// <summary>
    /// Set only after a list was read and stored, so a failed fetch is tried again on the next
    /// StepAsync.
    /// </summary>
    private bool _listFetched;

    public CloudBoards(NativeModule module)
    {
        _module = module;
        module.Store.InTransaction((c, tx) =>
        {
            Exec(c, tx, """
                CREATE TABLE IF NOT EXISTS cloud_board_list (id INTEGER PRIMARY KEY CHECK (id = 1), json TEXT NOT NULL);
                CREATE TABLE IF NOT EXISTS cloud_board_own (board TEXT NOT NULL, sub TEXT NOT NULL, score REAL NOT NULL, context INTEGER NOT NULL,
                    sent INTEGER NOT NULL, PRIMARY KEY (board, sub)) WITHOUT ROWID;
                CREATE TABLE IF NOT EXISTS cloud_board_outbox (seq INTEGER PRIMARY KEY AUTOINCREMENT, board TEXT NOT NULL, sub TEXT NOT NULL,
                    op TEXT NOT NULL, value REAL NOT NULL, context INTEGER NOT NULL, key TEXT NOT NULL);
                """);
            using var cmd = Cmd(c, tx, "SELECT json FROM cloud_board_list WHERE id = 1;");
            // No stored list, or one that does not parse, leaves the map empty; Find then answers
            // 0 until FetchList succeeds.
            if (cmd.ExecuteScalar() is string json) _known = ParseList(json) ?? _known;
            return 0;
        });
    }

    /// <summary>Runs when the service has answered a queued write, before it leaves the outbox (tests kill the process here).</summary>
    internal static Action? AfterReply;

    public bool OutboxPending => Count("SELECT COUNT(*) FROM cloud_board_outbox;") > 0;

    /// <summary>The board's handle (one per board for the module's life), or 0 when no board of that name and kind is known.</summary>
    public nint Find(string name, string? subName)
    {
        lock (_lock)
        {
            if (!_known.TryGetValue(name, out var known)) return 0;
            // A collection needs one of its sub-names and a plain board must have none. With
            // sub-names "a" and "b", Find(name, "a") passes while null and "c" give 0; on a plain
            // board null passes and "a" gives 0.
            if (known.Collection ? subName == null || !known.SubNames.Contains(subName, StringComparer.Ordinal) : subName != null) return 0;
            if (_boards.TryGetValue((name, subName), out var handle)) return handle;
            var board = new NativeCloudBoard(name, subName) { Top = known.Top, Around = known.Around };
            handle = HandleTable.Add(board);
            _boards[(name, subName)] = handle;
            // Both own rows must exist before LoadOwn runs, since it writes the stored score
            // through these two handles.
            board.MyGlobal = RowLocked(board, "global", CurrentUser, true);
            board.MyFriends = RowLocked(board, "friends", CurrentUser, true);
            LoadOwn(board);
            return handle;
        }
    }

    /// <summary>
    /// The connected account's ID when there is a connection, otherwise the ID the module holds
    /// without one.
    /// </summary>
    private string CurrentUser => _module.Cloud.Connection?.UserId ?? _module.Cloud.UserId;

    public static NativeCloudBoard? Board(nint handle) => HandleTable.Get<NativeCloudBoard>(handle);

    public static NativeBoardScore? Score(nint handle) => HandleTable.Get<NativeBoardScore>(handle);

    // --- the own score ---

    public void Submit(nint handle, bool increment, double value, long context)
    {
        if (Board(handle) is not { } board) return;
        // NaN and the infinities are turned away before anything is stored; an increment by one of
        // them would spoil the running sum in cloud_board_own.
        if (!double.IsFinite(value))
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Error, $"cloud leaderboards: {value} is not a score; {board.Name} is unchanged.");
            return;
        }
        // Made once per write, as 32 hex digits, and stored with it, so each resend of the same
        // outbox row carries the same key.
        var key = RandomNumberGenerator.GetHexString(32, lowercase: true);
        var sub = board.SubName ?? "";
        // The own score and the queued write are committed together, so a kill cannot leave one
        // without the other. With 100 stored, an increment of 5 stores 105 and a set of 5 stores
        // 5; with no row yet, both store 5. The outbox keeps the 5 and its op, not the sum. This
        // transaction runs before _lock is taken.
        _module.Store.InTransaction((c, tx) =>
        {
            Exec(c, tx, """
                INSERT INTO cloud_board_own (board, sub, score, context, sent) VALUES ($b, $s, $v, $c, 0)
                ON CONFLICT (board, sub) DO UPDATE SET score = CASE WHEN $inc THEN cloud_board_own.score + $v ELSE $v END, context = $c, sent = 0;
                INSERT INTO cloud_board_outbox (board, sub, op, value, context, key) VALUES ($b, $s, $op, $v, $c, $key);
                """, ("$b", board.Name), ("$s", sub), ("$v", value), ("$c", context), ("$inc", increment),
                ("$op", increment ? "increment" : "set"), ("$key", key));
            return 0;
        });
        lock (_lock) LoadOwn(board);
    }

    // The own rows show what the device holds until the service has taken every queued write of the board.
    private void LoadOwn(NativeCloudBoard board)
    {
        // Call with _lock held: it copies the stored score into both own rows. No transaction body
        // in this class takes _lock, and that order should stay, because here the transaction
        // opens inside the lock.
        var own = _module.Store.InTransaction((c, tx) =>
        {
            using var cmd = Cmd(c, tx, "SELECT score, context, sent FROM cloud_board_own WHERE board = $b AND sub = $s;", ("$b", board.Name), ("$s", board.SubName ?? ""));
            using var r = cmd.ExecuteReader();
            return r.Read() ? (r.GetDouble(0), r.GetInt64(1), r.GetInt64(2) != 0) : ((double, long, bool)?)null;
        });
        // Without a stored score the rows keep what they have, such as values a fetch has just
        // written.
        if (own is not var (score, context, sent)) return;
        foreach (var h in new[] { board.MyGlobal, board.MyFriends })
            if (Score(h) is { } row)
            {
                row.Score = score;
                row.Context = context;
                row.IsSent = sent;
                row.UserName = _module.Cloud.GamerName;
            }
    }

    // --- lists ---

    /// <summary>A list is being read: one fetched more than 30 s ago (or never) is fetched again.</summary>
    public void Touch(nint handle)
    {
        // Only marks the board; the fetch happens in the next StepAsync that gets past the outbox.
        // For a board fetched at 100 s, a touch at 129 s does nothing and one at 130 s marks it.
        if (Board(handle) is not { } board) return;
        lock (_lock)
            if (board.FetchedAt is not { } at || _module.TotalElapsed - at >= kRefreshSeconds) _refresh.Add(handle);
    }

    /// <summary>
    /// Call with _lock held. The current flag counts only when the row is created; an existing row
    /// is returned as it stands.
    /// </summary>
    private nint RowLocked(NativeCloudBoard board, string list, string userId, bool current)
    {
        if (board.Rows.TryGetValue(list + "/" + userId, out var h)) return h;
        h = HandleTable.Add(new NativeBoardScore(userId, current));
        board.Rows[list + "/" + userId] = h;
        return h;
    }

    // --- the service ---

    /// <summary>One round with the service: the board list once a run, the outbox in order, then the lists asked for.</summary>
    public async Task StepAsync(CloudConnection connection, string userId)
    {
        if (!_listFetched) await FetchList(connection);
        // When the service cannot take a write, the round ends before _refresh is emptied, so the
        // marked boards wait for a later round. Sending first also lets the lists fetched below
        // include the writes just taken.
        if (!await SendOutbox(connection)) return;
        nint[] due;
        // The marks are copied and cleared under the lock, then fetched without it. A Touch during
        // the fetches adds a new mark for the next round.
        lock (_lock)
        {
            due = _refresh.ToArray();
            _refresh.Clear();
        }
        foreach (var handle in due) await FetchBoard(connection, handle, userId);
    }

    private async Task FetchList(CloudConnection connection)
    {
        var reply = await connection.SendAsync(HttpMethod.Get, "v1/leaderboards", null, null);
        if (!reply.Ok) return;
        var known = ParseList(reply.Text);
        if (known == null)
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Error, "cloud leaderboards: the service's list of boards cannot be read; the last one is kept.");
            return;
        }
        // The reply is stored as received, so the constructor can read it with the same ParseList
        // on the next run.
        _module.Store.InTransaction((c, tx) =>
        {
            Exec(c, tx, "INSERT INTO cloud_board_list (id, json) VALUES (1, $j) ON CONFLICT (id) DO UPDATE SET json = excluded.json;", ("$j", reply.Text));
            return 0;
        });
        lock (_lock)
        {
            _known = known;
            _listFetched = true;
        }
    }

    /// <summary>
    /// All or nothing: a missing property, a wrong JSON type or a number that does not fit an int
    /// gives null for the whole list, not a partial one. When a name occurs twice, the later entry
    /// wins.
    /// </summary>
    private static Dictionary<string, (bool, string[], int, int)>? ParseList(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var result = new Dictionary<string, (bool, string[], int, int)>(StringComparer.Ordinal);
            foreach (var b in doc.RootElement.GetProperty("boards").EnumerateArray())
                result[b.GetProperty("name").GetString()!] = (b.GetProperty("kind").GetString() == "collection",
                    b.GetProperty("subNames").EnumerateArray().Select(s => s.GetString()!).ToArray(), b.GetProperty("top").GetInt32(), b.GetProperty("around").GetInt32());
            return result;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    // Answers false when the service could not take the next write now, so nothing more is tried this round.
    private async Task<bool> SendOutbox(CloudConnection connection)
    {
        while (true)
        {
            var next = _module.Store.InTransaction((c, tx) =>
            {
                // Takes the oldest write and leaves it in the table until its reply has been
                // handled. Order matters: a set to 10 followed by an increment of 5 must end at
                // 15, not 10.
                using var cmd = Cmd(c, tx, "SELECT seq, board, sub, op, value, context, key FROM cloud_board_outbox ORDER BY seq LIMIT 1;");
                using var r = cmd.ExecuteReader();
                return r.Read() ? (r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetDouble(4), r.GetInt64(5), r.GetString(6))
                    : ((long, string, string, string, double, long, string)?)null;
            });
            if (next is not var (seq, board, sub, op, value, context, key)) return true;
            var content = JsonContent.Create(new { op, value, context, sub = sub.Length == 0 ? null : sub });
            var reply = await connection.SendAsync(HttpMethod.Post, $"v1/leaderboards/{Uri.EscapeDataString(board)}/scores", content, key);
            // Unreachable, 429 and 5xx leave the write queued with its key for a later round. Any
            // other failure, such as 400, is final: the write is removed below, so it cannot block
            // those behind it.
            if (reply.Unreachable || reply.Status is 429 or >= 500) return false;
            AfterReply?.Invoke();
            // Stays null when the write was refused or the reply holds no readable score; the
            // device's own value is then kept.
            double? score = null;
            if (reply.Ok)
                try
                {
                    using var doc = JsonDocument.Parse(reply.Body);
                    score = doc.RootElement.GetProperty("score").GetDouble();
                }
                catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException) { }
            else
                NativeModule.Debug(NativeModule.ErrorLevel.Error, $"cloud leaderboards: the service refused a score of {board} ({reply.ErrorText}); it is dropped.");
            // Removing the write and settling the own row form one step. With 100 stored and +5
            // and +3 queued, the device shows 108. The first reply says 105, but one write is
            // left, so 108 stays; the second reply says 108, none is left, and the row is marked
            // sent.
            bool settled = _module.Store.InTransaction((c, tx) =>
            {
                Exec(c, tx, "DELETE FROM cloud_board_outbox WHERE seq = $seq;", ("$seq", seq));
                long left = (long)Scalar(c, tx, "SELECT COUNT(*) FROM cloud_board_outbox WHERE board = $b AND sub = $s;", ("$b", board), ("$s", sub))!;
                if (left > 0) return false;
                if (score is { } s)
                    Exec(c, tx, "UPDATE cloud_board_own SET score = $v, sent = 1 WHERE board = $b AND sub = $s;", ("$v", s), ("$b", board), ("$s", sub));
                else
                    Exec(c, tx, "UPDATE cloud_board_own SET sent = 1 WHERE board = $b AND sub = $s;", ("$b", board), ("$s", sub));
                return true;
            });
            if (!settled) continue;
            nint handle;
            lock (_lock)
            {
                // A board that has not been looked up in this run has no handle. Its stored score
                // is already settled, so there are no rows to update and no event to raise.
                if (!_boards.TryGetValue((board, sub.Length == 0 ? null : sub), out handle)) continue;
                LoadOwn(Board(handle)!);
                // Marked whatever its age, since the new score may have moved ranks. StepAsync
                // empties _refresh after the outbox, so the fetch falls in the same round.
                _refresh.Add(handle);
            }
            _module.Raise(kEventUpdated, handle);
        }
    }

    private async Task FetchBoard(CloudConnection connection, nint handle, string userId)
    {
        if (Board(handle) is not { } board) return;
        var path = $"v1/leaderboards/{Uri.EscapeDataString(board.Name)}" + (board.SubName == null ? "" : "?sub=" + Uri.EscapeDataString(board.SubName));
        var reply = await connection.SendAsync(HttpMethod.Get, path, null, null);
        if (!reply.Ok) return;
        bool changed;
        try
        {
            using var doc = JsonDocument.Parse(reply.Body);
            var root = doc.RootElement;
            lock (_lock)
            {
                // Set even when the text is unchanged, so the 30 s start again; an unchanged reply
                // then returns without touching rows or raising the event.
                board.FetchedAt = _module.TotalElapsed;
                changed = board.LastView != reply.Text;
                board.LastView = reply.Text;
                if (!changed) return;
                board.Global = Rows(board, "global", userId, root.GetProperty("top"), root.GetProperty("around"));
                board.Friends = Rows(board, "friends", userId, root.GetProperty("friends"));
                SetRank(board.MyGlobal, root.GetProperty("me"));
                SetRank(board.MyFriends, root.GetProperty("meAmongFriends"));
                // Must come after Rows, which has just written the service's score into the own
                // row. If the service still says 100 while 105 is stored with its write queued,
                // this puts 105 back; the rank stays the service's.
                LoadOwn(board);
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Error, $"cloud leaderboards: the service's rows of {board.Name} cannot be read; the last ones are kept.");
            return;
        }
        _module.Raise(kEventUpdated, handle);
    }

    // The global list is the top followed by the caller's neighbourhood, each row once.
    private nint[] Rows(NativeCloudBoard board, string list, string userId, params JsonElement[] parts)
    {
        var result = new List<nint>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var part in parts)
            foreach (var r in part.EnumerateArray())
            {
                var id = r.GetProperty("userId").GetString()!;
                if (!seen.Add(id)) continue;
                // The caller's row is always the board's own row object, whichever ID it was made under before the sign-in.
                var h = id == userId ? (list == "global" ? board.MyGlobal : board.MyFriends) : RowLocked(board, list, id, false);
                var row = Score(h)!;
                row.Rank = r.GetProperty("rank").GetInt64();
                row.Score = r.GetProperty("score").GetDouble();
                row.Context = r.GetProperty("context").GetInt64();
                row.UserName = r.GetProperty("userName").GetString() ?? "";
                result.Add(h);
            }
        return result.ToArray();
    }

    /// <summary>
    /// The service sends something other than an object, such as null, when the caller has no place
    /// in the list; the rank is then 0.
    /// </summary>
    private static void SetRank(nint handle, JsonElement me)
    {
        if (Score(handle) is { } row) row.Rank = me.ValueKind == JsonValueKind.Object ? me.GetProperty("rank").GetInt64() : 0;
    }

    public nint[] GlobalRows(nint handle)
    {
        // Reading the rows does not mark the board for a fetch; that takes a separate Touch.
        lock (_lock) return Board(handle)?.Global ?? [];
    }

    public nint[] FriendRows(nint handle)
    {
        lock (_lock) return Board(handle)?.Friends ?? [];
    }

    private long Count(string sql) => _module.Store.InTransaction((c, tx) =>
    {
        using var cmd = Cmd(c, tx, sql);
        return (long)cmd.ExecuteScalar()!;
    });

    /// <summary>
    /// The caller disposes the command. Microsoft.Data.Sqlite needs the open transaction set on
    /// each command of its connection and rejects a null parameter value, hence DBNull.
    /// </summary>
    private static SqliteCommand Cmd(SqliteConnection c, SqliteTransaction tx, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    private static object? Scalar(SqliteConnection c, SqliteTransaction tx, string sql, params (string, object?)[] args)
    {
        using var cmd = Cmd(c, tx, sql, args);
        return cmd.ExecuteScalar();
    }

    /// <summary>
    /// The text may hold several statements, as in the constructor and Submit; they run in order
    /// and share the parameters.
    /// </summary>
    private static void Exec(SqliteConnection c, SqliteTransaction tx, string sql, params (string, object?)[] args)
    {
        using var cmd = Cmd(c, tx, sql, args);
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        lock (_lock)
        {
            foreach (var handle in _boards.Values)
            {
                // Rows go first, because they are found through the board's own handle.
                if (Board(handle) is { } board)
                    foreach (var row in board.Rows.Values) HandleTable.Release(row);
                HandleTable.Release(handle);
            }
            _boards.Clear();
        }
    }
}
