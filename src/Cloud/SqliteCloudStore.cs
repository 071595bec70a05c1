using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Gainline.Cloud;

/// <summary>
/// The store on one SQLite file: WAL, a busy time-out, and every call one <c>BEGIN IMMEDIATE</c> transaction on a
/// connection of its own, so two processes on the same file serialise their writes instead of failing.
/// Outside text reaches SQL only as parameters.
/// </summary>
public sealed partial class SqliteCloudStore : ICloudStore
{
    private const int kSchemaVersion = 1;
    private readonly string _connectionString;
    private readonly int _busyMilliseconds;

    public SqliteCloudStore(string path, TimeSpan busyTimeout)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        _busyMilliseconds = (int)busyTimeout.TotalMilliseconds;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = Math.Max(1, (int)busyTimeout.TotalSeconds),
        }.ToString();
        using var c = Open();
        var check = Scalar(c, null, "PRAGMA quick_check;") as string;
        if (check != "ok") throw new InvalidDataException($"The cloud database {path} is damaged ({check}).");
        Scalar(c, null, "PRAGMA journal_mode=WAL;");
        var version = Convert.ToInt32(Scalar(c, null, "PRAGMA user_version;"));
        if (version > kSchemaVersion) throw new InvalidDataException($"The cloud database {path} was written by a newer service ({version}).");
        using var tx = c.BeginTransaction(deferred: false);
        Exec(c, tx, """
            CREATE TABLE IF NOT EXISTS account (user_id TEXT PRIMARY KEY, token_hash TEXT NOT NULL UNIQUE, created INTEGER NOT NULL) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS state (user_id TEXT PRIMARY KEY, version INTEGER NOT NULL, priority INTEGER NOT NULL,
                updated INTEGER NOT NULL, data BLOB NOT NULL) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS file (user_id TEXT NOT NULL, temporary INTEGER NOT NULL, path TEXT NOT NULL,
                updated INTEGER NOT NULL, expires INTEGER, data BLOB NOT NULL, PRIMARY KEY (user_id, temporary, path)) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS message (seq INTEGER PRIMARY KEY AUTOINCREMENT, id TEXT NOT NULL UNIQUE, recipient TEXT NOT NULL,
                type TEXT NOT NULL, payload TEXT NOT NULL, reward TEXT, sender_id TEXT NOT NULL, sender_name TEXT NOT NULL,
                sent INTEGER NOT NULL, expiry INTEGER NOT NULL, push_id TEXT, read INTEGER NOT NULL DEFAULT 0);
            CREATE INDEX IF NOT EXISTS message_recipient ON message (recipient, seq);
            CREATE TABLE IF NOT EXISTS friendship (user_id TEXT NOT NULL, friend_id TEXT NOT NULL, PRIMARY KEY (user_id, friend_id)) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS idempotency (user_id TEXT NOT NULL, key TEXT NOT NULL, status INTEGER NOT NULL, json TEXT NOT NULL,
                created INTEGER NOT NULL, PRIMARY KEY (user_id, key)) WITHOUT ROWID;
            PRAGMA user_version = 1;
            """);
        CreateBoardTables(c, tx);
        CreatePlayTables(c, tx);
        tx.Commit();
    }

    public string CreateAccount(string tokenHash, long now) => Write((c, tx) =>
    {
        // 64 bits of randomness: a clash is retried rather than trusted away.
        while (true)
        {
            var id = RandomNumberGenerator.GetHexString(16, lowercase: true);
            using var cmd = Cmd(c, tx, "INSERT OR IGNORE INTO account (user_id, token_hash, created) VALUES ($id, $hash, $now);",
                ("$id", id), ("$hash", tokenHash), ("$now", now));
            if (cmd.ExecuteNonQuery() == 1) return id;
        }
    });

    public string? UserOfToken(string tokenHash) =>
        Read(c => Scalar(c, null, "SELECT user_id FROM account WHERE token_hash = $hash;", ("$hash", tokenHash)) as string);

    public bool AccountExists(string userId) =>
        Read(c => Scalar(c, null, "SELECT 1 FROM account WHERE user_id = $id;", ("$id", userId)) != null);

    public StateHead? GetStateHead(string userId) => Read(c =>
    {
        using var cmd = Cmd(c, null, "SELECT version, priority, length(data), updated FROM state WHERE user_id = $id;", ("$id", userId));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new StateHead(r.GetInt64(0), r.GetInt32(1), r.GetInt64(2), r.GetInt64(3)) : null;
    });

    public StoredState? GetState(string userId) => Read(c =>
    {
        using var cmd = Cmd(c, null, "SELECT version, priority, updated, data FROM state WHERE user_id = $id;", ("$id", userId));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        var data = (byte[])r.GetValue(3);
        return new StoredState(new StateHead(r.GetInt64(0), r.GetInt32(1), data.LongLength, r.GetInt64(2)), data);
    });

    public WriteReply PutState(string userId, long baseVersion, int priority, byte[] data, long now, string? idempotencyKey) =>
        Idempotent(userId, idempotencyKey, now, (c, tx) =>
        {
            long current = Scalar(c, tx, "SELECT version FROM state WHERE user_id = $id;", ("$id", userId)) is long v ? v : 0;
            if (current != baseVersion)
                return new WriteReply(409, Json(new { error = "The state has moved on since the base version.", version = current }));
            using var cmd = Cmd(c, tx, """
                INSERT INTO state (user_id, version, priority, updated, data) VALUES ($id, $version, $priority, $now, $data)
                ON CONFLICT (user_id) DO UPDATE SET version = excluded.version, priority = excluded.priority,
                    updated = excluded.updated, data = excluded.data;
                """, ("$id", userId), ("$version", current + 1), ("$priority", priority), ("$now", now), ("$data", data));
            cmd.ExecuteNonQuery();
            return new WriteReply(200, Json(new { version = current + 1 }));
        });

    public WriteReply PutFile(string userId, string path, bool temporary, byte[] data, long now, long expires, int fileLimit, string? idempotencyKey) =>
        Idempotent(userId, idempotencyKey, now, (c, tx) =>
        {
            bool exists = Scalar(c, tx, "SELECT 1 FROM file WHERE user_id = $id AND temporary = $t AND path = $path AND (expires IS NULL OR expires > $now);",
                ("$id", userId), ("$t", temporary), ("$path", path), ("$now", now)) != null;
            if (!exists)
            {
                long count = (long)Scalar(c, tx, "SELECT COUNT(*) FROM file WHERE user_id = $id AND (expires IS NULL OR expires > $now);",
                    ("$id", userId), ("$now", now))!;
                if (count >= fileLimit) return new WriteReply(400, Json(new { error = $"A user keeps at most {fileLimit} files." }));
            }
            using var cmd = Cmd(c, tx, """
                INSERT INTO file (user_id, temporary, path, updated, expires, data) VALUES ($id, $t, $path, $now, $expires, $data)
                ON CONFLICT (user_id, temporary, path) DO UPDATE SET updated = excluded.updated, expires = excluded.expires, data = excluded.data;
                """, ("$id", userId), ("$t", temporary), ("$path", path), ("$now", now), ("$expires", temporary ? expires : null), ("$data", data));
            cmd.ExecuteNonQuery();
            return new WriteReply(200, Json(new { path, size = data.Length }));
        });

    public StoredFile? GetFile(string userId, string path, bool temporary, long now) => Read(c =>
    {
        using var cmd = Cmd(c, null, "SELECT data, updated FROM file WHERE user_id = $id AND temporary = $t AND path = $path AND (expires IS NULL OR expires > $now);",
            ("$id", userId), ("$t", temporary), ("$path", path), ("$now", now));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new StoredFile((byte[])r.GetValue(0), r.GetInt64(1)) : null;
    });

    public IReadOnlyList<FileEntry> ListFiles(string? userId, bool temporary, long now, Func<FileEntry, bool> filter, int max) => Read(c =>
    {
        using var cmd = Cmd(c, null, """
            SELECT user_id, path, length(data), updated FROM file
            WHERE temporary = $t AND ($id IS NULL OR user_id = $id) AND (expires IS NULL OR expires > $now)
            ORDER BY updated DESC, user_id, path;
            """, ("$id", userId), ("$t", temporary), ("$now", now));
        using var r = cmd.ExecuteReader();
        var list = new List<FileEntry>();
        while (list.Count < max && r.Read())
        {
            var entry = new FileEntry(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3));
            if (filter(entry)) list.Add(entry);
        }
        return list;
    });

    public WriteReply SendMessage(MessageDraft draft, string? idempotencyKey) =>
        Idempotent(draft.SenderId, idempotencyKey, draft.Sent, (c, tx) =>
        {
            if (Scalar(c, tx, "SELECT 1 FROM account WHERE user_id = $id;", ("$id", draft.Recipient)) == null)
                return new WriteReply(404, Json(new { error = "No such user." }));
            var id = Insert(c, tx, draft);
            return new WriteReply(200, Json(new { id }));
        });

    public WriteReply SendMessageToFriends(MessageDraft draft, string? idempotencyKey) =>
        Idempotent(draft.SenderId, idempotencyKey, draft.Sent, (c, tx) =>
        {
            var friends = FriendsOf(c, tx, draft.SenderId);
            foreach (var friend in friends) Insert(c, tx, draft with { Recipient = friend });
            return new WriteReply(200, Json(new { sent = friends.Count }));
        });

    private static string Insert(SqliteConnection c, SqliteTransaction tx, MessageDraft d)
    {
        if (d.OverwriteIfExists)
        {
            using var del = Cmd(c, tx, "DELETE FROM message WHERE recipient = $to AND sender_id = $from AND type = $type AND read = 0;",
                ("$to", d.Recipient), ("$from", d.SenderId), ("$type", d.Type));
            del.ExecuteNonQuery();
        }
        var id = RandomNumberGenerator.GetHexString(24, lowercase: true);
        using var cmd = Cmd(c, tx, """
            INSERT INTO message (id, recipient, type, payload, reward, sender_id, sender_name, sent, expiry, push_id)
            VALUES ($mid, $to, $type, $payload, $reward, $from, $name, $sent, $expiry, $push);
            """, ("$mid", id), ("$to", d.Recipient), ("$type", d.Type), ("$payload", d.Payload), ("$reward", d.Reward),
            ("$from", d.SenderId), ("$name", d.SenderName), ("$sent", d.Sent), ("$expiry", d.Expiry), ("$push", d.PushMessageId));
        cmd.ExecuteNonQuery();
        return id;
    }

    public IReadOnlyList<StoredMessage> GetMessages(string userId, long afterSequence, long now, int max) => Read(c =>
    {
        using var cmd = Cmd(c, null, """
            SELECT seq, id, type, payload, reward, sender_id, sender_name, sent, expiry, read FROM message
            WHERE recipient = $id AND seq > $after AND expiry > $now ORDER BY seq LIMIT $max;
            """, ("$id", userId), ("$after", afterSequence), ("$now", now), ("$max", max));
        using var r = cmd.ExecuteReader();
        var list = new List<StoredMessage>();
        while (r.Read())
            list.Add(new StoredMessage(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.IsDBNull(4) ? null : r.GetString(4),
                r.GetString(5), r.GetString(6), r.GetInt64(7), r.GetInt64(8), r.GetInt64(9) != 0));
        return list;
    });

    public WriteReply MarkRead(string userId, string messageId, long now, string? idempotencyKey) =>
        Idempotent(userId, idempotencyKey, now, (c, tx) =>
        {
            bool read;
            string? reward;
            using (var cmd = Cmd(c, tx, "SELECT read, reward FROM message WHERE id = $mid AND recipient = $id;", ("$mid", messageId), ("$id", userId)))
            using (var r = cmd.ExecuteReader())
            {
                if (!r.Read()) return new WriteReply(404, Json(new { error = "No such message." }));
                read = r.GetInt64(0) != 0;
                reward = r.IsDBNull(1) ? null : r.GetString(1);
            }
            if (!read) Exec(c, tx, "UPDATE message SET read = 1 WHERE id = $mid;", ("$mid", messageId));
            return new WriteReply(200, Json(new { firstRead = !read, reward = reward == null ? null : System.Text.Json.Nodes.JsonNode.Parse(reward) }));
        });

    public bool RemoveMessage(string userId, string messageId) => Write((c, tx) =>
    {
        using var cmd = Cmd(c, tx, "DELETE FROM message WHERE id = $mid AND recipient = $id;", ("$mid", messageId), ("$id", userId));
        return cmd.ExecuteNonQuery() == 1;
    });

    public void AddFriendship(string userId, string friendId) => Write((c, tx) =>
    {
        foreach (var (a, b) in new[] { (userId, friendId), (friendId, userId) })
        {
            using var cmd = Cmd(c, tx, "INSERT OR IGNORE INTO friendship (user_id, friend_id) VALUES ($a, $b);", ("$a", a), ("$b", b));
            cmd.ExecuteNonQuery();
        }
        return 0;
    });

    public IReadOnlyList<string> FriendsOf(string userId) => Read(c => FriendsOf(c, null, userId));

    private static List<string> FriendsOf(SqliteConnection c, SqliteTransaction? tx, string userId)
    {
        using var cmd = Cmd(c, tx, "SELECT friend_id FROM friendship WHERE user_id = $id ORDER BY friend_id;", ("$id", userId));
        using var r = cmd.ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(r.GetString(0));
        return list;
    }

    public void Sweep(long now, long idempotencyBefore) => Write((c, tx) =>
    {
        Exec(c, tx, "DELETE FROM file WHERE expires IS NOT NULL AND expires <= $now;", ("$now", now));
        Exec(c, tx, "DELETE FROM message WHERE expiry <= $now;", ("$now", now));
        Exec(c, tx, "DELETE FROM idempotency WHERE created < $before;", ("$before", idempotencyBefore));
        return 0;
    });

    public string QuickCheck() => Read(c => Scalar(c, null, "PRAGMA quick_check;") as string ?? "");

    // A repeated key answers what the first call answered, so a client that lost the reply can send again safely.
    private WriteReply Idempotent(string userId, string? key, long now, Func<SqliteConnection, SqliteTransaction, WriteReply> work) => Write((c, tx) =>
    {
        if (key != null)
        {
            using var cmd = Cmd(c, tx, "SELECT status, json FROM idempotency WHERE user_id = $id AND key = $key;", ("$id", userId), ("$key", key));
            using var r = cmd.ExecuteReader();
            if (r.Read()) return new WriteReply(r.GetInt32(0), r.GetString(1));
        }
        var reply = work(c, tx);
        if (key != null && reply.Status < 500)
            Exec(c, tx, "INSERT INTO idempotency (user_id, key, status, json, created) VALUES ($id, $key, $status, $json, $now);",
                ("$id", userId), ("$key", key), ("$status", reply.Status), ("$json", reply.Json), ("$now", now));
        return reply;
    });

    private static string Json(object value) => JsonSerializer.Serialize(value);

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        Scalar(c, null, $"PRAGMA busy_timeout = {_busyMilliseconds};");
        Scalar(c, null, "PRAGMA synchronous = NORMAL;");
        return c;
    }

    private T Read<T>(Func<SqliteConnection, T> work)
    {
        using var c = Open();
        return work(c);
    }

    private T Write<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        using var c = Open();
        // Not deferred: BEGIN IMMEDIATE takes the write lock up front, so a busy database waits here, not at commit.
        using var tx = c.BeginTransaction(deferred: false);
        var result = work(c, tx);
        tx.Commit();
        return result;
    }

    private static SqliteCommand Cmd(SqliteConnection c, SqliteTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    private static object? Scalar(SqliteConnection c, SqliteTransaction? tx, string sql, params (string, object?)[] args)
    {
        using var cmd = Cmd(c, tx, sql, args);
        return cmd.ExecuteScalar();
    }

    private static void Exec(SqliteConnection c, SqliteTransaction tx, string sql, params (string, object?)[] args)
    {
        using var cmd = Cmd(c, tx, sql, args);
        cmd.ExecuteNonQuery();
    }
}
