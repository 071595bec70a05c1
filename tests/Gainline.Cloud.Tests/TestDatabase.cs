using Npgsql;

namespace Gainline.Cloud.Tests;

/// <summary>
/// A fresh database for one test: a SQLite file in the test's folder, or, when GAINLINE_TEST_POSTGRES names a
/// PostgreSQL server (its connection string, with no password), a database of its own there, dropped afterwards.
/// `./test` runs the whole suite once each way.
/// </summary>
public sealed class TestDatabase : IDisposable
{
    public const string kVariable = "GAINLINE_TEST_POSTGRES";
    private readonly string? _folder;
    private readonly string? _name;

    public static string? Server => Environment.GetEnvironmentVariable(kVariable) is { Length: > 0 } s ? s : null;

    public static bool OnPostgres => Server != null;

    /// <summary>A database in <paramref name="folder"/> (SQLite), or a new PostgreSQL one; null makes a folder of its own.</summary>
    public TestDatabase(string? folder = null)
    {
        if (Server is { } server)
        {
            _name = "gainline_test_" + Guid.NewGuid().ToString("N");
            Admin($"CREATE DATABASE {_name};");
            Spec = CloudStores.kPostgresPrefix + new NpgsqlConnectionStringBuilder(server) { Database = _name }.ConnectionString;
        }
        else
        {
            if (folder == null) _folder = folder = Directory.CreateTempSubdirectory("gainline-db-").FullName;
            Spec = Path.Combine(folder, "cloud.db");
        }
    }

    /// <summary>What "--db" takes for it.</summary>
    public string Spec { get; }

    /// <summary>The database opened as a store of its own, as another process would.</summary>
    public SqlCloudStore Open() => CloudStores.Open(Spec, TimeSpan.FromSeconds(5));

    /// <summary>Everything stored, as text: the SQLite file's bytes, or every row of every PostgreSQL table.</summary>
    public string Contents()
    {
        if (_name == null)
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            return System.Text.Encoding.Latin1.GetString(File.ReadAllBytes(Spec));
        }
        using var c = new NpgsqlConnection(Spec[CloudStores.kPostgresPrefix.Length..]);
        c.Open();
        var tables = new List<string>();
        using (var list = new NpgsqlCommand("SELECT table_name FROM information_schema.tables WHERE table_schema = 'public';", c))
        using (var r = list.ExecuteReader())
            while (r.Read()) tables.Add(r.GetString(0));
        var all = new System.Text.StringBuilder();
        foreach (var table in tables)
        {
            using var rows = new NpgsqlCommand($"SELECT t::text FROM \"{table}\" t;", c);
            using var r = rows.ExecuteReader();
            while (r.Read()) all.AppendLine(r.GetString(0));
        }
        return all.ToString();
    }

    /// <summary>Runs SQL in this database on a connection of its own; answers the first column of the first row.</summary>
    public object? Execute(string sql)
    {
        using var c = Connect();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>Another client holding the database's write lock (SQLite) or the state table's (PostgreSQL) until disposed.</summary>
    public IDisposable HoldLock()
    {
        var c = Connect();
        using var cmd = c.CreateCommand();
        cmd.CommandText = _name == null ? "BEGIN IMMEDIATE;" : "BEGIN; LOCK TABLE state IN ACCESS EXCLUSIVE MODE;";
        cmd.ExecuteNonQuery();
        return c;
    }

    private System.Data.Common.DbConnection Connect()
    {
        System.Data.Common.DbConnection c = _name == null
            ? new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Spec};Pooling=False")
            : new NpgsqlConnection(Spec[CloudStores.kPostgresPrefix.Length..]);
        c.Open();
        return c;
    }

    /// <summary>Ends every server session on this database, as a server restart does (PostgreSQL only).</summary>
    public void DropSessions() => Admin($"SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = '{_name}' AND pid <> pg_backend_pid();");

    /// <summary>Runs SQL on the server outside any test database (to stop or damage one).</summary>
    public static void Admin(string sql)
    {
        using var c = new NpgsqlConnection(Server);
        c.Open();
        using var cmd = new NpgsqlCommand(sql, c);
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        NpgsqlConnection.ClearAllPools();
        if (_name != null) Admin($"DROP DATABASE IF EXISTS {_name} WITH (FORCE);");
        if (_folder != null)
            try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
