using System.Data.Common;
using System.Security.Cryptography;
using System.Text.Json;

namespace Gainline.Cloud;

/// <summary>
/// The store's SQL, shared by the SQLite file and PostgreSQL. Every write is one transaction on a connection of its
/// own, isolated so that two requests racing (from one process or several) end as if one ran after the other; a
/// transaction the database aborts for such a race runs again. Outside text reaches SQL only as parameters.
/// </summary>
public abstract partial class SqlCloudStore : ICloudStore
{
    private const int kAttempts = 20;
    private const int kAttemptsAlone = 3;
    private const string kContendedQueue = "contended";

    // Processes starting together take turns, so each script is applied once.
    private const string kMigrationsQueue = "migrations";

    /// <summary>An open connection.</summary>
    protected abstract DbConnection Open();

    /// <summary>A transaction that keeps concurrent writers apart.</summary>
    protected abstract DbTransaction BeginWrite(DbConnection c);

    /// <summary>The database aborted the transaction for a race with another: running it again is safe.</summary>
    protected abstract bool MustRetry(DbException e);

    /// <summary>The database cannot be reached or is busy past its time-out: the request may succeed later.</summary>
    protected abstract bool IsUnavailable(Exception e);

    /// <summary>Waits for the queue's turn on this connection, outside any transaction; disposing lets the next go.</summary>
    protected virtual IDisposable? Queue(DbConnection c, string queue) => null;

    /// <summary>A connection that failed so is not handed out again.</summary>
    protected virtual void Forget(DbConnection c) { }

    /// <summary>
    /// Held to the end of the transaction before a message is added: a recipient's messages are read by sequence, so
    /// one must not commit after a later one has been seen.
    /// </summary>
    protected virtual void LockRecipient(DbConnection c, DbTransaction tx, string recipient) { }

    public abstract string QuickCheck();

    /// <summary>Notes the schema where older services of this store look for it.</summary>
    protected virtual void NoteSchema(DbConnection c, DbTransaction tx, int version) { }

    /// <summary>
    /// Applies this store's migration scripts that the database has not recorded, in order, in one transaction, and
    /// records each; a database at a newer schema than this service knows is refused and left as it is.
    /// </summary>
    protected void Migrate(string store, string where)
    {
        var scripts = Migrations.Scripts(store);
        int known = scripts[^1].Version;
        Write((c, tx) =>
        {
            Exec(c, tx, "CREATE TABLE IF NOT EXISTS schema_migration (version BIGINT PRIMARY KEY, name TEXT NOT NULL, applied BIGINT NOT NULL);");
            long current = Convert.ToInt64(Scalar(c, tx, "SELECT COALESCE(MAX(version), 0) FROM schema_migration;"));
            if (current > known)
                throw new InvalidDataException($"The cloud database {where} is at schema {current}, newer than this service's {known}; run a newer service.");
            foreach (var script in scripts.Where(m => m.Version > current))
            {
                Exec(c, tx, script.Sql);
                Exec(c, tx, "INSERT INTO schema_migration (version, name, applied) VALUES (@v, @n, @t);",
                    ("@v", (long)script.Version), ("@n", script.Name), ("@t", DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
            }
            NoteSchema(c, tx, known);
            return 0;
        }, kMigrationsQueue);
    }

    public string CreateAccount(string tokenHash, long now) => Write((c, tx) =>
    {
        // 64 bits of randomness: a clash is retried rather than trusted away.
        while (true)
        {
            var id = RandomNumberGenerator.GetHexString(16, lowercase: true);
            using var cmd = Cmd(c, tx, "INSERT INTO account (user_id, token_hash, created) VALUES (@id, @hash, @now) ON CONFLICT DO NOTHING;",
                ("@id", id), ("@hash", tokenHash), ("@now", now));
            if (cmd.ExecuteNonQuery() == 1) return id;
        }
    });

    public string? UserOfToken(string tokenHash) =>
        Read(c => Scalar(c, null, "SELECT user_id FROM account WHERE token_hash = @hash;", ("@hash", tokenHash)) as string);

    public bool AccountExists(string userId) =>
        Read(c => Scalar(c, null, "SELECT 1 FROM account WHERE user_id = @id;", ("@id", userId)) != null);

    public void MarkHouseClub(string userId) => Write((c, tx) =>
    {
        Exec(c, tx, "UPDATE account SET house_club = 1 WHERE user_id = @id;", ("@id", userId));
        return 0;
    });

    public bool IsHouseClub(string userId) =>
        Read(c => Scalar(c, null, "SELECT 1 FROM account WHERE user_id = @id AND house_club = 1;", ("@id", userId)) != null);

    /// <summary>
    /// A condition true when the user in <paramref name="column"/> is not a house club; the column is the query's own
    /// name, never outside text.
    /// </summary>
    private protected static string NotHouseClub(string column) =>
        $"NOT EXISTS (SELECT 1 FROM account house WHERE house.user_id = {column} AND house.house_club = 1)";

    public StateHead? GetStateHead(string userId) => Read(c =>
    {
        using var cmd = Cmd(c, null, "SELECT version, priority, length(data), updated FROM state WHERE user_id = @id;", ("@id", userId));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new StateHead(r.GetInt64(0), r.GetInt32(1), r.GetInt64(2), r.GetInt64(3)) : null;
    });

    public StoredState? GetState(string userId) => Read(c =>
    {
        using var cmd = Cmd(c, null, "SELECT version, priority, updated, data FROM state WHERE user_id = @id;", ("@id", userId));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        var data = (byte[])r.GetValue(3);
        return new StoredState(new StateHead(r.GetInt64(0), r.GetInt32(1), data.LongLength, r.GetInt64(2)), data);
    });

    public WriteReply PutState(string userId, long baseVersion, int priority, byte[] data, long now, string? idempotencyKey) =>
        Idempotent(userId, idempotencyKey, now, (c, tx) =>
        {
            long current = Scalar(c, tx, "SELECT version FROM state WHERE user_id = @id;", ("@id", userId)) is long v ? v : 0;
            if (current != baseVersion)
                return new WriteReply(409, Json(new { error = "The state has moved on since the base version.", version = current }));
            using var cmd = Cmd(c, tx, """
                INSERT INTO state (user_id, version, priority, updated, data) VALUES (@id, @version, @priority, @now, @data)
                ON CONFLICT (user_id) DO UPDATE SET version = excluded.version, priority = excluded.priority,
                    updated = excluded.updated, data = excluded.data;
                """, ("@id", userId), ("@version", current + 1), ("@priority", priority), ("@now", now), ("@data", data));
            cmd.ExecuteNonQuery();
            return new WriteReply(200, Json(new { version = current + 1 }));
        });

    public WriteReply PutFile(string userId, string path, bool temporary, byte[] data, long now, long expires, int fileLimit, string? idempotencyKey) =>
        Idempotent(userId, idempotencyKey, now, (c, tx) =>
        {
            bool exists = Scalar(c, tx, "SELECT 1 FROM file WHERE user_id = @id AND temporary = @t AND path = @path AND (expires IS NULL OR expires > @now);",
                ("@id", userId), ("@t", temporary), ("@path", path), ("@now", now)) != null;
            if (!exists)
            {
                long count = (long)Scalar(c, tx, "SELECT COUNT(*) FROM file WHERE user_id = @id AND (expires IS NULL OR expires > @now);",
                    ("@id", userId), ("@now", now))!;
                if (count >= fileLimit) return new WriteReply(400, Json(new { error = $"A user keeps at most {fileLimit} files." }));
            }
            using var cmd = Cmd(c, tx, """
                INSERT INTO file (user_id, temporary, path, updated, expires, data) VALUES (@id, @t, @path, @now, @expires, @data)
                ON CONFLICT (user_id, temporary, path) DO UPDATE SET updated = excluded.updated, expires = excluded.expires, data = excluded.data;
                """, ("@id", userId), ("@t", temporary), ("@path", path), ("@now", now), ("@expires", temporary ? expires : null), ("@data", data));
            cmd.ExecuteNonQuery();
            return new WriteReply(200, Json(new { path, size = data.Length }));
        });

    public StoredFile? GetFile(string userId, string path, bool temporary, long now) => Read(c =>
    {
        using var cmd = Cmd(c, null, "SELECT data, updated FROM file WHERE user_id = @id AND temporary = @t AND path = @path AND (expires IS NULL OR expires > @now);",
            ("@id", userId), ("@t", temporary), ("@path", path), ("@now", now));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new StoredFile((byte[])r.GetValue(0), r.GetInt64(1)) : null;
    });

    public IReadOnlyList<FileEntry> ListFiles(string? userId, bool temporary, long now, Func<FileEntry, bool> filter, int max) => Read(c =>
    {
        using var cmd = Cmd(c, null, """
            SELECT user_id, path, length(data), updated FROM file
            WHERE temporary = @t AND (CAST(@id AS TEXT) IS NULL OR user_id = @id) AND (expires IS NULL OR expires > @now)
            ORDER BY updated DESC, user_id, path;
            """, ("@id", userId), ("@t", temporary), ("@now", now));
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
            if (Scalar(c, tx, "SELECT 1 FROM account WHERE user_id = @id;", ("@id", draft.Recipient)) == null)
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

    private string Insert(DbConnection c, DbTransaction tx, MessageDraft d)
    {
        LockRecipient(c, tx, d.Recipient);
        if (d.OverwriteIfExists)
        {
            using var del = Cmd(c, tx, "DELETE FROM message WHERE recipient = @to AND sender_id = @from AND type = @type AND read = 0;",
                ("@to", d.Recipient), ("@from", d.SenderId), ("@type", d.Type));
            del.ExecuteNonQuery();
        }
        var id = RandomNumberGenerator.GetHexString(24, lowercase: true);
        using var cmd = Cmd(c, tx, """
            INSERT INTO message (id, recipient, type, payload, reward, sender_id, sender_name, sent, expiry, push_id)
            VALUES (@mid, @to, @type, @payload, @reward, @from, @name, @sent, @expiry, @push);
            """, ("@mid", id), ("@to", d.Recipient), ("@type", d.Type), ("@payload", d.Payload), ("@reward", d.Reward),
            ("@from", d.SenderId), ("@name", d.SenderName), ("@sent", d.Sent), ("@expiry", d.Expiry), ("@push", d.PushMessageId));
        cmd.ExecuteNonQuery();
        return id;
    }

    public IReadOnlyList<StoredMessage> GetMessages(string userId, long afterSequence, long now, int max) => Read(c =>
    {
        using var cmd = Cmd(c, null, """
            SELECT seq, id, type, payload, reward, sender_id, sender_name, sent, expiry, read FROM message
            WHERE recipient = @id AND seq > @after AND expiry > @now ORDER BY seq LIMIT @max;
            """, ("@id", userId), ("@after", afterSequence), ("@now", now), ("@max", max));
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
            using (var cmd = Cmd(c, tx, "SELECT read, reward FROM message WHERE id = @mid AND recipient = @id;", ("@mid", messageId), ("@id", userId)))
            using (var r = cmd.ExecuteReader())
            {
                if (!r.Read()) return new WriteReply(404, Json(new { error = "No such message." }));
                read = r.GetInt64(0) != 0;
                reward = r.IsDBNull(1) ? null : r.GetString(1);
            }
            if (!read) Exec(c, tx, "UPDATE message SET read = 1 WHERE id = @mid;", ("@mid", messageId));
            return new WriteReply(200, Json(new { firstRead = !read, reward = reward == null ? null : System.Text.Json.Nodes.JsonNode.Parse(reward) }));
        });

    public bool RemoveMessage(string userId, string messageId) => Write((c, tx) =>
    {
        using var cmd = Cmd(c, tx, "DELETE FROM message WHERE id = @mid AND recipient = @id;", ("@mid", messageId), ("@id", userId));
        return cmd.ExecuteNonQuery() == 1;
    });

    public void AddFriendship(string userId, string friendId) => Write((c, tx) =>
    {
        if (IsHouseClub(c, tx, userId) || IsHouseClub(c, tx, friendId)) return 0;
        foreach (var (a, b) in new[] { (userId, friendId), (friendId, userId) })
        {
            using var cmd = Cmd(c, tx, "INSERT INTO friendship (user_id, friend_id) VALUES (@a, @b) ON CONFLICT DO NOTHING;", ("@a", a), ("@b", b));
            cmd.ExecuteNonQuery();
        }
        return 0;
    });

    private protected static bool IsHouseClub(DbConnection c, DbTransaction tx, string userId) =>
        Scalar(c, tx, "SELECT 1 FROM account WHERE user_id = @id AND house_club = 1;", ("@id", userId)) != null;

    public IReadOnlyList<string> FriendsOf(string userId) => Read(c => FriendsOf(c, null, userId));

    private static List<string> FriendsOf(DbConnection c, DbTransaction? tx, string userId)
    {
        using var cmd = Cmd(c, tx, $"SELECT friend_id FROM friendship WHERE user_id = @id AND {NotHouseClub("friend_id")} ORDER BY friend_id;", ("@id", userId));
        using var r = cmd.ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(r.GetString(0));
        return list;
    }

    public void Sweep(long now, long idempotencyBefore) => Write((c, tx) =>
    {
        Exec(c, tx, "DELETE FROM file WHERE expires IS NOT NULL AND expires <= @now;", ("@now", now));
        Exec(c, tx, "DELETE FROM message WHERE expiry <= @now;", ("@now", now));
        Exec(c, tx, "DELETE FROM idempotency WHERE created < @before;", ("@before", idempotencyBefore));
        return 0;
    });

    // A repeated key answers what the first call answered, so a client that lost the reply can send again safely.
    private WriteReply Idempotent(string userId, string? key, long now, Func<DbConnection, DbTransaction, WriteReply> work) => Write((c, tx) =>
    {
        if (key != null)
        {
            using var cmd = Cmd(c, tx, "SELECT status, json FROM idempotency WHERE user_id = @id AND key = @key;", ("@id", userId), ("@key", key));
            using var r = cmd.ExecuteReader();
            if (r.Read()) return new WriteReply(r.GetInt32(0), r.GetString(1));
        }
        var reply = work(c, tx);
        if (key != null && reply.Status < 500)
            Exec(c, tx, "INSERT INTO idempotency (user_id, key, status, json, created) VALUES (@id, @key, @status, @json, @now);",
                ("@id", userId), ("@key", key), ("@status", reply.Status), ("@json", reply.Json), ("@now", now));
        return reply;
    }, AccountQueue(userId));

    private static string AccountQueue(string userId) => "account:" + userId;

    private static string Json(object value) => JsonSerializer.Serialize(value);

    private protected T Read<T>(Func<DbConnection, T> work) => Guard(() =>
    {
        using var c = Open();
        return Run(c, () => work(c));
    });

    /// <summary>
    /// One write transaction. Writes that name a <paramref name="queue"/> (an account) wait their turn for it before
    /// the transaction begins, so that one caller's requests do not keep aborting one another. A transaction the
    /// database aborts for a race with another caller's runs again; after a few such aborts it waits for the turn of
    /// every write so aborted, so that under heavy contention writes go one at a time rather than not at all.
    /// </summary>
    private protected T Write<T>(Func<DbConnection, DbTransaction, T> work, string? queue = null) => Guard(() =>
    {
        using var c = Open();
        IDisposable? contended = null;
        try
        {
            using var turn = queue == null ? null : Queue(c, queue);
            for (int attempt = 1; ; attempt++)
            {
                try
                {
                    using var tx = BeginWrite(c);
                    var result = work(c, tx);
                    tx.Commit();
                    return result;
                }
                catch (DbException e) when (MustRetry(e) && attempt < kAttempts && c.State == System.Data.ConnectionState.Open)
                {
                    if (attempt == kAttemptsAlone) contended = Queue(c, kContendedQueue);
                    // Apart at random, so the same two do not meet again at once.
                    Thread.Sleep(Random.Shared.Next(1, 2 + 4 * attempt));
                }
            }
        }
        catch (Exception e) when (IsUnavailable(e) || c.State != System.Data.ConnectionState.Open)
        {
            Forget(c);
            throw new CloudStoreUnavailableException(e);
        }
        finally
        {
            contended?.Dispose();
        }
    });

    private T Run<T>(DbConnection c, Func<T> work)
    {
        try
        {
            return work();
        }
        catch (Exception e) when (IsUnavailable(e) || c.State != System.Data.ConnectionState.Open)
        {
            Forget(c);
            throw new CloudStoreUnavailableException(e);
        }
    }

    private T Guard<T>(Func<T> work)
    {
        try
        {
            return work();
        }
        catch (Exception e) when (IsUnavailable(e) || e is DbException d && MustRetry(d))
        {
            throw new CloudStoreUnavailableException(e);
        }
    }

    private protected static DbCommand Cmd(DbConnection c, DbTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            // Flags are stored as 0 or 1 in both databases.
            p.Value = value switch { null => DBNull.Value, bool b => b ? 1L : 0L, _ => value };
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    private protected static object? Scalar(DbConnection c, DbTransaction? tx, string sql, params (string, object?)[] args)
    {
        using var cmd = Cmd(c, tx, sql, args);
        return cmd.ExecuteScalar();
    }

    private protected static void Exec(DbConnection c, DbTransaction? tx, string sql, params (string, object?)[] args)
    {
        using var cmd = Cmd(c, tx, sql, args);
        cmd.ExecuteNonQuery();
    }
}

/// <summary>The database is down or busy past its time-out; the service answers 503 and the client tries again.</summary>
public sealed class CloudStoreUnavailableException(Exception inner)
    : Exception("The service's database is unavailable; try again shortly.", inner);
