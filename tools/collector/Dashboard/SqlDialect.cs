using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Tempered.Collector.Dashboard;

/// <summary>
/// The little that differs between the two databases the dashboard reads: how to connect. The statements
/// are the same SQL on both.
/// </summary>
public abstract class SqlDialect
{
    public abstract DbConnection Open();

    /// <summary>A PostgreSQL connection string ("Host=...") or else a SQLite file path.</summary>
    public static SqlDialect For(string db) =>
        IsPostgres(db) ? new PostgresDialect(db) : new SqliteDialect(Path.GetFullPath(db));

    public static bool IsPostgres(string db) =>
        db.Contains('=') && (db.Contains("Host=", StringComparison.OrdinalIgnoreCase) || db.Contains("Server=", StringComparison.OrdinalIgnoreCase));
}

public sealed class SqliteDialect(string path) : SqlDialect
{
    // The store makes the file; the dashboard never does (a vanished database is an error, not a new empty file).
    private readonly string _connection = new SqliteConnectionStringBuilder
    { DataSource = path, Mode = SqliteOpenMode.ReadWrite, Pooling = true, DefaultTimeout = 5 }.ToString();

    public override DbConnection Open()
    {
        var c = new SqliteConnection(_connection);
        c.Open();
        return c;
    }
}

public sealed class PostgresDialect(string connection) : SqlDialect
{
    private readonly NpgsqlDataSource _source = NpgsqlDataSource.Create(connection);

    public override DbConnection Open() => _source.OpenConnection();
}
