using System.Text;
using Microsoft.Data.Sqlite;

namespace Gainline.Platform.Native;

/// <summary>
/// The module's state on the device: one SQLite file in WAL mode. Every change is one transaction, so a
/// process killed at any point leaves each item either as it was or as it was written, never torn.
/// Names reach SQL only as parameters.
/// </summary>
internal sealed class ModuleStore : IDisposable
{
    public const string FolderName = "NimbaraNative";
    public const string FileName = "state.db";
    /// <summary>No item holds more: the longest a saved record is stored as. A longer one is refused at write and read only this far.</summary>
    public static readonly long MaxItemBytes = Gainline.Engine.Serialization.SavedRecordLimits.Default.MaxItemBytes;

    // 2: items carry a checksum of their stored bytes.
    private const int kSchemaVersion = 2;

    private readonly object _lock = new();
    private readonly SqliteConnection _connection;

    private ModuleStore(string path, SqliteConnection connection)
    {
        Path = path;
        _connection = connection;
    }

    public string Path { get; }

    /// <summary>Opens (or creates) the store in the folder. A file that is not a sound database is left untouched and refused.</summary>
    public static ModuleStore Open(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = System.IO.Path.Combine(folder, FileName);
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            var check = Scalar(connection, "PRAGMA quick_check;") as string;
            if (check != "ok") throw new InvalidDataException($"The module's state file {path} is damaged ({check}).");
            Scalar(connection, "PRAGMA journal_mode=WAL;");
            // NORMAL in WAL mode: a commit survives a killed process; only power loss may drop the last commits.
            Scalar(connection, "PRAGMA synchronous=NORMAL;");
            var version = Convert.ToInt32(Scalar(connection, "PRAGMA user_version;"));
            if (version > kSchemaVersion)
                throw new InvalidDataException($"The module's state file {path} was written by a newer version ({version}).");
            using (var tx = connection.BeginTransaction())
            {
                Execute(connection, tx, """
                    CREATE TABLE IF NOT EXISTS blob (
                        scope TEXT NOT NULL, owner TEXT NOT NULL, format_version INTEGER NOT NULL,
                        PRIMARY KEY (scope, owner)) WITHOUT ROWID;
                    CREATE TABLE IF NOT EXISTS blob_item (
                        scope TEXT NOT NULL, owner TEXT NOT NULL, key TEXT NOT NULL,
                        position INTEGER NOT NULL, kind INTEGER NOT NULL, value BLOB NOT NULL, checksum INTEGER,
                        PRIMARY KEY (scope, owner, key)) WITHOUT ROWID;
                    CREATE TABLE IF NOT EXISTS changed_section (owner TEXT NOT NULL PRIMARY KEY, seq INTEGER NOT NULL) WITHOUT ROWID;
                    """);
                // A file of the first version gains the column; its items have none until written again.
                if (version == 1) Execute(connection, tx, "ALTER TABLE blob_item ADD COLUMN checksum INTEGER;");
                Execute(connection, tx, $"PRAGMA user_version = {kSchemaVersion};");
                tx.Commit();
            }
            return new ModuleStore(path, connection);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw new InvalidDataException($"The module's state file {path} cannot be used: {e.Message}", e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Runs work in one transaction under the store's lock; later families keep their tables through this.</summary>
    public T InTransaction<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        lock (_lock)
        {
            using var tx = _connection.BeginTransaction();
            var result = work(_connection, tx);
            tx.Commit();
            return result;
        }
    }

    /// <summary>The stored items of a blob in position order, or null when it was never stored. Rows that do not decode are skipped and reported.</summary>
    public BlobContent? LoadBlob(string scope, string owner, Action<string>? reportBadRow = null)
    {
        lock (_lock)
        {
            using var head = Command(_connection, null, "SELECT format_version FROM blob WHERE scope = $scope AND owner = $owner;", scope, owner);
            var version = head.ExecuteScalar();
            if (version == null) return null;
            var content = new BlobContent { FormatVersion = Convert.ToInt32(version) };
            using var items = Command(_connection, null,
                "SELECT key, kind, substr(value, 1, $max), checksum, length(value) FROM blob_item WHERE scope = $scope AND owner = $owner ORDER BY position;",
                scope, owner);
            // An item past the limit is never loaded whole: its head stands for it, damaged.
            items.Parameters.AddWithValue("$max", MaxItemBytes);
            using var reader = items.ExecuteReader();
            while (reader.Read())
            {
                var key = reader.GetString(0);
                try
                {
                    var value = reader.IsDBNull(2) ? [] : (byte[])reader.GetValue(2);
                    content.Set(key, BlobCodec.DecodeValue((BlobItemKind)reader.GetInt32(1), value));
                    if (reader.GetInt64(4) > MaxItemBytes)
                    {
                        content.MarkDamaged(key);
                        reportBadRow?.Invoke($"Item '{key}' of {scope} '{owner}' holds {reader.GetInt64(4)} bytes, more than the limit of {MaxItemBytes}: only its first bytes are read, as unreadable.");
                    }
                    else if (!reader.IsDBNull(3) && reader.GetInt64(3) != Checksum(value))
                    {
                        content.MarkDamaged(key);
                        reportBadRow?.Invoke($"Item '{key}' of {scope} '{owner}' does not match its checksum: it changed on disk and reads as unreadable.");
                    }
                }
                catch (Exception e) when (e is InvalidDataException or DecoderFallbackException or InvalidCastException)
                {
                    reportBadRow?.Invoke($"Item '{key}' of {scope} '{owner}' cannot be read and is skipped: {e.Message}");
                }
            }
            return content;
        }
    }

    /// <summary>Stores the given items of a blob (and its format version) in one transaction.</summary>
    public void SaveItems(string scope, string owner, BlobContent content, IEnumerable<string> keys)
    {
        InTransaction((c, tx) =>
        {
            UpsertHead(c, tx, scope, owner, content.FormatVersion);
            foreach (var key in keys) UpsertItem(c, tx, scope, owner, content, key);
            MarkChanged(c, tx, scope, owner);
            return 0;
        });
        Committed(scope);
    }

    /// <summary>Replaces everything stored for a blob with its current content, in one transaction.</summary>
    public void ReplaceBlob(string scope, string owner, BlobContent content)
    {
        InTransaction((c, tx) =>
        {
            // A damaged item stays stored as it is: what was read of it is not what was written.
            var damaged = content.DamagedKeys.ToArray();
            var keep = damaged.Length == 0 ? "" : " AND key NOT IN (" + string.Join(", ", damaged.Select((_, i) => $"$d{i}")) + ")";
            using (var del = Command(c, tx, "DELETE FROM blob_item WHERE scope = $scope AND owner = $owner" + keep + ";", scope, owner))
            {
                for (int i = 0; i < damaged.Length; i++) del.Parameters.AddWithValue($"$d{i}", damaged[i]);
                del.ExecuteNonQuery();
            }
            UpsertHead(c, tx, scope, owner, content.FormatVersion);
            foreach (var key in content.Keys) UpsertItem(c, tx, scope, owner, content, key);
            MarkChanged(c, tx, scope, owner);
            return 0;
        });
        Committed(scope);
    }

    /// <summary>Told after a game-state section's change is committed (the cloud's upload waits for it).</summary>
    public event Action? SectionCommitted;

    private void Committed(string scope)
    {
        if (scope == NativeModule.SectionScope) SectionCommitted?.Invoke();
    }

    // A changed section is marked in the transaction that stores it, so no committed save can miss its upload.
    private static void MarkChanged(SqliteConnection c, SqliteTransaction tx, string scope, string owner)
    {
        if (scope != NativeModule.SectionScope) return;
        using var cmd = Command(c, tx, """
            INSERT INTO changed_section (owner, seq) VALUES ($owner, (SELECT COALESCE(MAX(seq), 0) + 1 FROM changed_section))
            ON CONFLICT (owner) DO UPDATE SET seq = excluded.seq;
            """, scope, owner);
        cmd.ExecuteNonQuery();
    }

    private static void UpsertHead(SqliteConnection c, SqliteTransaction tx, string scope, string owner, int formatVersion)
    {
        using var cmd = Command(c, tx, """
            INSERT INTO blob (scope, owner, format_version) VALUES ($scope, $owner, $version)
            ON CONFLICT (scope, owner) DO UPDATE SET format_version = excluded.format_version;
            """, scope, owner);
        cmd.Parameters.AddWithValue("$version", formatVersion);
        cmd.ExecuteNonQuery();
    }

    private static void UpsertItem(SqliteConnection c, SqliteTransaction tx, string scope, string owner, BlobContent content, string key)
    {
        if (!content.TryGet(key, out var item) || content.IsDamaged(key)) return;
        using var cmd = Command(c, tx, """
            INSERT INTO blob_item (scope, owner, key, position, kind, value, checksum) VALUES ($scope, $owner, $key, $position, $kind, $value, $checksum)
            ON CONFLICT (scope, owner, key) DO UPDATE SET position = excluded.position, kind = excluded.kind, value = excluded.value,
                checksum = excluded.checksum;
            """, scope, owner);
        cmd.Parameters.AddWithValue("$key", key);
        cmd.Parameters.AddWithValue("$position", content.PositionOf(key));
        var value = BlobCodec.EncodeValue(item);
        if (value.Length > MaxItemBytes)
            throw new InvalidDataException($"Item '{key}' of {scope} '{owner}' holds {value.Length} bytes, more than the limit of {MaxItemBytes}.");
        cmd.Parameters.AddWithValue("$kind", (int)item.Kind);
        cmd.Parameters.AddWithValue("$value", value);
        cmd.Parameters.AddWithValue("$checksum", Checksum(value));
        cmd.ExecuteNonQuery();
    }

    /// <summary>The first 8 bytes of the value's SHA-256: beside the item, never inside bytes a peer reads.</summary>
    internal static long Checksum(ReadOnlySpan<byte> value)
    {
        Span<byte> hash = stackalloc byte[32];
        System.Security.Cryptography.SHA256.HashData(value, hash);
        return System.Buffers.Binary.BinaryPrimitives.ReadInt64LittleEndian(hash);
    }

    private static SqliteCommand Command(SqliteConnection c, SqliteTransaction? tx, string sql, string scope, string owner)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$scope", scope);
        cmd.Parameters.AddWithValue("$owner", owner);
        return cmd;
    }

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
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
        lock (_lock) _connection.Dispose();
    }
}
