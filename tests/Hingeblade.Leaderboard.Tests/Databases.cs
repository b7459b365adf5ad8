using Hingeblade.Leaderboard.Data;
using Npgsql;

namespace Hingeblade.Leaderboard.Tests;

/// <summary>
/// A fresh, empty database of each kind for a test. PostgreSQL comes from the server that <c>.ci/run</c> starts
/// and names in <see cref="PostgresVariable"/>; every test gets a database of its own on it, dropped afterwards.
/// </summary>
public static class Databases
{
    public const string PostgresVariable = "HINGEBLADE_TEST_POSTGRES";

    public static string? PostgresServer => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;

    public static bool OnCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public const string PostgresMissing =
        $"no PostgreSQL server: set {PostgresVariable} to a connection string (.ci/run starts a temporary one; Debian package postgresql)";

    /// <summary>A connection string to a new database of its own; fails with the reason when there is no server.</summary>
    public static string NewPostgresDatabase()
    {
        string server = PostgresServer ?? throw new InvalidOperationException(PostgresMissing);
        string name = "lb_test_" + Guid.NewGuid().ToString("N");
        using (var admin = new NpgsqlConnection(server))
        {
            admin.Open();
            using var create = new NpgsqlCommand($"CREATE DATABASE {name}", admin);
            create.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(server) { Database = name, Pooling = true }.ToString();
    }

    public static void DropPostgresDatabase(string connectionString)
    {
        string name = new NpgsqlConnectionStringBuilder(connectionString).Database!;
        NpgsqlConnection.ClearAllPools();
        using var admin = new NpgsqlConnection(PostgresServer);
        admin.Open();
        using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", admin);
        drop.ExecuteNonQuery();
    }

    public static string NewSqliteFolder() => Directory.CreateTempSubdirectory("hingeblade-lb-test-").FullName;
}

/// <summary>A test that needs PostgreSQL: skipped with the reason on a developer's machine without one, run (and failing with the reason) on CI.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (!Databases.OnCi && Databases.PostgresServer is null) Skip = Databases.PostgresMissing;
    }
}

/// <summary>One kind of database, for tests that run the same on both.</summary>
public abstract class DatabaseKind : IDisposable
{
    private readonly List<Action> _cleanUp = new();

    /// <summary>The options of a service on this kind of database, empty and migrated on first open.</summary>
    public abstract LeaderboardOptions NewServiceOptions();

    /// <summary>The tests ask after their jobs many times a second; reads are not what they limit.</summary>
    protected const int TestReads = 1_000_000;

    public LeaderboardDatabase Open(LeaderboardOptions options)
    {
        var db = options.Database is { } pg
            ? LeaderboardDatabase.OpenPostgres(pg)
            : LeaderboardDatabase.OpenSqlite(Path.Combine(options.DataDir, LeaderboardServer.DatabaseFileName));
        Schema.Migrate(db);
        _cleanUp.Insert(0, db.Dispose);
        return db;
    }

    protected void OnDispose(Action action) => _cleanUp.Add(action);

    public void Dispose()
    {
        foreach (var action in _cleanUp) action();
    }
}

public sealed class SqliteKind : DatabaseKind
{
    public override LeaderboardOptions NewServiceOptions()
    {
        string folder = Databases.NewSqliteFolder();
        OnDispose(() =>
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        });
        return new LeaderboardOptions { DataDir = folder, ReadsPerAddressPerMinute = TestReads };
    }
}

public sealed class PostgresKind : DatabaseKind
{
    public override LeaderboardOptions NewServiceOptions()
    {
        string connection = Databases.NewPostgresDatabase();
        OnDispose(() => Databases.DropPostgresDatabase(connection));
        return new LeaderboardOptions { Database = connection, DataDir = Databases.NewSqliteFolder(), ReadsPerAddressPerMinute = TestReads };
    }
}
