using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Tempered.Collector.Dashboard;

/// <summary>
/// The little that differs between the two databases the dashboard reads: how to connect and how to take a
/// median (PostgreSQL has an ordered-set aggregate; SQLite has window functions, which give the same answer).
/// Everything else is the same SQL on both.
/// </summary>
public abstract class SqlDialect
{
    public abstract DbConnection Open();

    /// <summary>
    /// A query of (g, median) rows: the median of <paramref name="value"/> per <paramref name="group"/> over the
    /// rows of <paramref name="from"/> (a FROM clause with its WHERE), the mean of the two middle values when
    /// there is an even number of them.
    /// </summary>
    public abstract string MedianBy(string group, string value, string from);

    /// <summary>A query of one row: the median of <paramref name="value"/> over all rows of <paramref name="from"/> (null when none).</summary>
    public abstract string MedianOf(string value, string from);

    /// <summary>A PostgreSQL connection string ("Host=...") or else a SQLite file path.</summary>
    public static SqlDialect For(string db) =>
        IsPostgres(db) ? new PostgresDialect(db) : new SqliteDialect(Path.GetFullPath(db));

    public static bool IsPostgres(string db) =>
        db.Contains('=') && (db.Contains("Host=", StringComparison.OrdinalIgnoreCase) || db.Contains("Server=", StringComparison.OrdinalIgnoreCase));
}

public sealed class SqliteDialect(string path) : SqlDialect
{
    private readonly string _connection = new SqliteConnectionStringBuilder
    { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true, DefaultTimeout = 5 }.ToString();

    public override DbConnection Open()
    {
        var c = new SqliteConnection(_connection);
        c.Open();
        return c;
    }

    public override string MedianBy(string group, string value, string from) => $"""
        SELECT g, AVG(v) FROM (
          SELECT {group} AS g, {value} AS v,
                 ROW_NUMBER() OVER (PARTITION BY {group} ORDER BY {value}) AS rn,
                 COUNT(*) OVER (PARTITION BY {group}) AS n
          {from}) ranked
        WHERE rn IN ((n + 1) / 2, (n + 2) / 2)
        GROUP BY g
        """;

    public override string MedianOf(string value, string from) => $"""
        SELECT AVG(v) FROM (
          SELECT {value} AS v, ROW_NUMBER() OVER (ORDER BY {value}) AS rn, COUNT(*) OVER () AS n
          {from}) ranked
        WHERE rn IN ((n + 1) / 2, (n + 2) / 2)
        """;
}

public sealed class PostgresDialect(string connection) : SqlDialect
{
    private readonly NpgsqlDataSource _source = NpgsqlDataSource.Create(connection);

    public override DbConnection Open() => _source.OpenConnection();

    public override string MedianBy(string group, string value, string from) =>
        $"SELECT {group} AS g, percentile_cont(0.5) WITHIN GROUP (ORDER BY {value}) {from} GROUP BY {group}";

    public override string MedianOf(string value, string from) =>
        $"SELECT percentile_cont(0.5) WITHIN GROUP (ORDER BY {value}) {from}";
}
