using System.Data;
using System.Data.Common;
using Npgsql;

namespace Gainline.Cloud;

/// <summary>
/// The store on a PostgreSQL database that several service processes share. Writes are serialisable: of two requests
/// racing on the same rows (a period's end, a result, a gift, a state version) the database aborts one, which runs
/// again and sees what the other did.
/// </summary>
public sealed class PostgresCloudStore : SqlCloudStore, IDisposable
{
    private const int kRecipientLock = 2;
    private const int kQueueLock = 3;
    private readonly NpgsqlDataSource _source;

    /// <summary>Where the database is, without the password, for messages.</summary>
    public string Where { get; }

    /// <param name="connectionString">Npgsql's keywords; a password in it is refused: it comes as <paramref name="password"/>.</param>
    public PostgresCloudStore(string connectionString, string? password, TimeSpan busyTimeout)
    {
        NpgsqlConnectionStringBuilder b;
        try
        {
            b = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException($"The PostgreSQL connection string does not read ({e.Message}).");
        }
        if (!string.IsNullOrEmpty(b.Password))
            throw new InvalidDataException("The PostgreSQL connection string holds a password; give it from the environment or a file instead.");
        Where = $"{b.Host}:{b.Port}/{b.Database}";
        if (password != null) b.Password = password;
        // A request waits for a lock no longer than the busy time-out, then answers 503.
        b.CommandTimeout = Math.Max(1, (int)busyTimeout.TotalSeconds);
        b.Timeout = Math.Max(1, Math.Min(b.Timeout, (int)busyTimeout.TotalSeconds));
        _source = NpgsqlDataSource.Create(b.ConnectionString);
        try
        {
            Migrate("postgres", "PostgreSQL " + Where);
        }
        catch
        {
            _source.Dispose();
            throw;
        }
    }

    public override string QuickCheck() => Read(c => Scalar(c, null, "SELECT 'ok';") as string ?? "");

    public void Dispose() => _source.Dispose();

    protected override DbConnection Open() => _source.OpenConnection();

    protected override DbTransaction BeginWrite(DbConnection c) => c.BeginTransaction(IsolationLevel.Serializable);

    // 40001: serialisation failure; 40P01: deadlock; 23505: a racing insert of the same key that the check before it missed.
    protected override bool MustRetry(DbException e) => e is PostgresException { SqlState: "40001" or "40P01" or "23505" };

    // Down, restarting, refusing connections or out of resources: transient by Npgsql's account, or a lost connection.
    protected override bool IsUnavailable(Exception e) =>
        e is NpgsqlException { IsTransient: true }
        || e is PostgresException p && (p.SqlState.StartsWith("08", StringComparison.Ordinal) || p.SqlState.StartsWith("57P", StringComparison.Ordinal))
        || e is NpgsqlException { InnerException: IOException or System.Net.Sockets.SocketException or TimeoutException };

    // A broken connection means the pool's other idle ones likely are too (the server restarted); a time-out does not.
    protected override void Forget(DbConnection c)
    {
        if (c.State != ConnectionState.Open) _source.Clear();
    }

    // A session lock, taken before the transaction so that its snapshot is from after the wait. Should the connection
    // break, the server drops the lock with the session.
    protected override IDisposable? Queue(DbConnection c, string queue)
    {
        Exec(c, null, "SELECT pg_advisory_lock(@k, hashtext(@q));", ("@k", kQueueLock), ("@q", queue));
        return new Turn(c, queue);
    }

    private sealed class Turn(DbConnection c, string queue) : IDisposable
    {
        public void Dispose()
        {
            if (c.State == ConnectionState.Open) Exec(c, null, "SELECT pg_advisory_unlock(@k, hashtext(@q));", ("@k", kQueueLock), ("@q", queue));
        }
    }

    protected override void LockRecipient(DbConnection c, DbTransaction tx, string recipient) =>
        Exec(c, tx, "SELECT pg_advisory_xact_lock(@k, hashtext(@r));", ("@k", kRecipientLock), ("@r", recipient));
}
