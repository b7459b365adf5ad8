using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Hingeblade.Leaderboard.Data;

/// <summary>Opens connections to the board's database: an SQLite file, or a PostgreSQL server.</summary>
public sealed class LeaderboardDatabase : IDisposable
{
    private readonly NpgsqlDataSource? _postgres;
    private readonly string? _sqlite;

    private LeaderboardDatabase(SqlDialect dialect, NpgsqlDataSource? postgres, string? sqlite)
    {
        Dialect = dialect;
        _postgres = postgres;
        _sqlite = sqlite;
    }

    public SqlDialect Dialect { get; }

    public bool IsPostgres => _postgres is not null;

    /// <summary>An SQLite file, made with its folder when missing.</summary>
    public static LeaderboardDatabase OpenSqlite(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30, // writers wait for each other rather than fail
        };
        var db = new LeaderboardDatabase(SqlDialect.Sqlite, null, builder.ToString());
        using var connection = db.Open();
        using var wal = connection.CreateCommand();
        // Readers never wait for the one writer.
        wal.CommandText = "PRAGMA journal_mode=WAL";
        wal.ExecuteNonQuery();
        return db;
    }

    /// <summary>A PostgreSQL server, by a connection string such as <c>Host=db;Database=boards;Username=lb</c>.</summary>
    public static LeaderboardDatabase OpenPostgres(string connectionString) =>
        new(SqlDialect.Postgres, NpgsqlDataSource.Create(connectionString), null);

    public DbConnection Open()
    {
        if (_postgres is not null) return _postgres.OpenConnection();
        var connection = new SqliteConnection(_sqlite);
        connection.Open();
        using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA foreign_keys=ON; PRAGMA synchronous=NORMAL";
        pragma.ExecuteNonQuery();
        return connection;
    }

    public async Task<DbConnection> OpenAsync(CancellationToken cancel)
    {
        if (_postgres is not null) return await _postgres.OpenConnectionAsync(cancel);
        return Open();
    }

    /// <summary>A unique key was already taken (a name, a token, a job's run).</summary>
    public static bool IsUniqueViolation(DbException e) => e switch
    {
        SqliteException s => s.SqliteErrorCode == 19, // SQLITE_CONSTRAINT
        PostgresException p => p.SqlState == PostgresErrorCodes.UniqueViolation,
        _ => false,
    };

    public void Dispose() => _postgres?.Dispose();
}
