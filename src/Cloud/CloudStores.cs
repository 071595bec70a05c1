namespace Gainline.Cloud;

/// <summary>The store a "--db" value names: "postgres:CONNECTION" for PostgreSQL, anything else a SQLite file.</summary>
public static class CloudStores
{
    public const string kPostgresPrefix = "postgres:";

    public static bool IsPostgres(string database) => database.StartsWith(kPostgresPrefix, StringComparison.Ordinal);

    /// <summary>Opens and migrates the store. <paramref name="password"/> is PostgreSQL's, never part of <paramref name="database"/>.</summary>
    public static SqlCloudStore Open(string database, TimeSpan busyTimeout, string? password = null) =>
        IsPostgres(database)
            ? new PostgresCloudStore(database[kPostgresPrefix.Length..], password, busyTimeout)
            : new SqliteCloudStore(database, busyTimeout);

    /// <summary>How the database shows in a message: a SQLite path, or PostgreSQL's host, port and database alone.</summary>
    public static string Describe(ICloudStore store, string database) =>
        store is PostgresCloudStore p ? "PostgreSQL " + p.Where : database;
}
