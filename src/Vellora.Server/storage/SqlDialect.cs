namespace Vellora.Server;

/// <summary>Where SQLite and PostgreSQL differ in the few statements the store needs; the rest is the same SQL.</summary>
public sealed class SqlDialect
{
    public static readonly SqlDialect Sqlite = new()
    {
        Name = "sqlite",
        IdColumn = "INTEGER PRIMARY KEY AUTOINCREMENT",
        Bytes = "BLOB",
        Real = "REAL",
        ClaimLock = "",
        MigrationLock = null,
    };

    public static readonly SqlDialect Postgres = new()
    {
        Name = "postgresql",
        IdColumn = "BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY",
        Bytes = "BYTEA",
        Real = "DOUBLE PRECISION",
        // several server processes claim from one table: each takes a row nobody else holds, without waiting
        ClaimLock = " FOR UPDATE SKIP LOCKED",
        // two processes starting at once must not both run a migration
        MigrationLock = "SELECT pg_advisory_xact_lock(727027)",
    };

    public required string Name { get; init; }
    public required string IdColumn { get; init; }
    public required string Bytes { get; init; }
    public required string Real { get; init; }
    public required string ClaimLock { get; init; }
    public required string? MigrationLock { get; init; }
}
