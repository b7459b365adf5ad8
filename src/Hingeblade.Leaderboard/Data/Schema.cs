using System.Data.Common;

namespace Hingeblade.Leaderboard.Data;

/// <summary>
/// The tables, as numbered steps. The service applies the steps a database lacks when it starts, each in one
/// transaction with its number, so a database of any older service comes up to date and a new one is built.
/// Steps are only ever added, never changed.
/// </summary>
public static class Schema
{
    private static IReadOnlyList<string[]> Steps(SqlDialect d) => new[]
    {
        new[]
        {
            $"""
            CREATE TABLE players (
                id {d.IdColumn},
                name TEXT NOT NULL,
                name_key TEXT NOT NULL UNIQUE,
                token_hash TEXT NOT NULL UNIQUE,
                created_ms BIGINT NOT NULL)
            """,
            // A submitted run waits here until a worker has verified it; it survives restarts.
            $"""
            CREATE TABLE jobs (
                id {d.IdColumn},
                player_id BIGINT NOT NULL REFERENCES players (id),
                replay TEXT NOT NULL,
                state TEXT NOT NULL,
                attempts INTEGER NOT NULL DEFAULT 0,
                submitted_ms BIGINT NOT NULL,
                claimed_ms BIGINT,
                claimed_by TEXT,
                finished_ms BIGINT,
                verdict TEXT,
                message TEXT,
                board TEXT,
                seconds DOUBLE PRECISION,
                run_id BIGINT)
            """,
            "CREATE INDEX jobs_by_state ON jobs (state, id)",
            // Every verified counted run, with the simulation's own time.
            $"""
            CREATE TABLE runs (
                id {d.IdColumn},
                job_id BIGINT NOT NULL UNIQUE REFERENCES jobs (id),
                player_id BIGINT NOT NULL REFERENCES players (id),
                board TEXT NOT NULL,
                release_version TEXT,
                seconds DOUBLE PRECISION NOT NULL,
                splits TEXT NOT NULL,
                checks INTEGER NOT NULL,
                submitted_ms BIGINT NOT NULL,
                verified_ms BIGINT NOT NULL,
                replay TEXT NOT NULL)
            """,
            // A player's best run on each board: the board's rows, ranked by time.
            """
            CREATE TABLE bests (
                board TEXT NOT NULL,
                player_id BIGINT NOT NULL REFERENCES players (id),
                run_id BIGINT NOT NULL REFERENCES runs (id),
                seconds DOUBLE PRECISION NOT NULL,
                PRIMARY KEY (board, player_id))
            """,
            "CREATE INDEX bests_by_time ON bests (board, seconds, run_id)",
        },
        // The ghost of an entered run, made while it was verified: the record holders' ghosts to race.
        new[] { "ALTER TABLE runs ADD COLUMN ghost TEXT" },
    };

    public static int Latest(SqlDialect d) => Steps(d).Count;

    /// <summary>Brings the database up to the latest step; returns the step it was at.</summary>
    public static int Migrate(LeaderboardDatabase db)
    {
        using var connection = db.Open();
        using (var create = connection.CreateCommand())
        {
            create.CommandText = "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)";
            try { create.ExecuteNonQuery(); }
            catch (DbException e) when (LeaderboardDatabase.IsUniqueViolation(e))
            {
                // Another instance made it at the same moment.
            }
        }
        using var transaction = connection.BeginTransaction();
        if (db.Dialect.MigrationLock.Length > 0) Execute(connection, transaction, db.Dialect.MigrationLock);
        int current = CurrentVersion(connection, transaction);
        var steps = Steps(db.Dialect);
        for (int step = current; step < steps.Count; step++)
        {
            foreach (var statement in steps[step]) Execute(connection, transaction, statement);
        }
        if (current < steps.Count)
        {
            Execute(connection, transaction, "DELETE FROM schema_version");
            using var set = connection.CreateCommand();
            set.Transaction = transaction;
            set.CommandText = "INSERT INTO schema_version (version) VALUES (@v)";
            Sql.Add(set, "@v", steps.Count);
            set.ExecuteNonQuery();
        }
        transaction.Commit();
        return current;
    }

    private static int CurrentVersion(DbConnection connection, DbTransaction transaction)
    {
        using var read = connection.CreateCommand();
        read.Transaction = transaction;
        read.CommandText = "SELECT MAX(version) FROM schema_version";
        return read.ExecuteScalar() is { } v and not DBNull ? Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture) : 0;
    }

    private static void Execute(DbConnection connection, DbTransaction transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
