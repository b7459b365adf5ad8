namespace Hingeblade.Leaderboard.Data;

/// <summary>
/// The few places where SQLite and PostgreSQL spell a query differently; every other statement is the same text,
/// with the same parameters, on both.
/// </summary>
public sealed record SqlDialect(string Name, string IdColumn, string ClaimLock, string MigrationLock)
{
    public static readonly SqlDialect Sqlite = new(
        "sqlite",
        // Only this exact spelling makes the column SQLite's row id.
        IdColumn: "INTEGER PRIMARY KEY AUTOINCREMENT",
        // SQLite has one writer at a time, so a claim needs no row lock.
        ClaimLock: "",
        MigrationLock: "");

    public static readonly SqlDialect Postgres = new(
        "postgresql",
        IdColumn: "BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY",
        // Several instances claim from one queue: each skips the rows another is taking.
        ClaimLock: " FOR UPDATE SKIP LOCKED",
        // Instances starting together migrate one after the other.
        MigrationLock: "SELECT pg_advisory_xact_lock(72021)");
}
