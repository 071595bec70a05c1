using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Gainline.Cloud;

/// <summary>
/// The store on one SQLite file: WAL, a busy time-out, and every write one <c>BEGIN IMMEDIATE</c> transaction, so
/// two processes on the same file serialise their writes instead of failing.
/// </summary>
public sealed class SqliteCloudStore : SqlCloudStore
{
    private const int kBusy = 5;
    private const int kLocked = 6;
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
        using (var c = Open())
        {
            var check = Scalar(c, null, "PRAGMA quick_check;") as string;
            if (check != "ok") throw new InvalidDataException($"The cloud database {path} is damaged ({check}).");
            Scalar(c, null, "PRAGMA journal_mode=WAL;");
            // Services from before migrations were recorded know only this mark.
            var version = Convert.ToInt32(Scalar(c, null, "PRAGMA user_version;"));
            int known = Migrations.Scripts("sqlite")[^1].Version;
            if (version > known)
                throw new InvalidDataException($"The cloud database {path} is at schema {version}, newer than this service's {known}; run a newer service.");
        }
        Migrate("sqlite", path);
    }

    public override string QuickCheck() => Read(c => Scalar(c, null, "PRAGMA quick_check;") as string ?? "");

    protected override DbConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        Scalar(c, null, $"PRAGMA busy_timeout = {_busyMilliseconds};");
        Scalar(c, null, "PRAGMA synchronous = NORMAL;");
        return c;
    }

    // Not deferred: BEGIN IMMEDIATE takes the write lock up front, so a busy database waits here, not at commit.
    protected override DbTransaction BeginWrite(DbConnection c) => ((SqliteConnection)c).BeginTransaction(deferred: false);

    protected override bool MustRetry(DbException e) => false;

    protected override bool IsUnavailable(Exception e) => e is SqliteException { SqliteErrorCode: kBusy or kLocked };

    protected override void NoteSchema(DbConnection c, DbTransaction tx, int version) => Exec(c, tx, $"PRAGMA user_version = {version};");
}
