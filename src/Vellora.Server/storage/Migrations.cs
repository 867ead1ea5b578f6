namespace Vellora.Server;

/// <summary>
/// The schema, one step per version, in order. A step that has run is never changed: a new column or index
/// is a new step, so a database of any age comes up to date the same way on SQLite and on PostgreSQL.
/// </summary>
public static class Migrations
{
    public static IReadOnlyList<(int Version, Func<SqlDialect, string[]> Statements)> Steps { get; } =
    [
        (1, d =>
        [
            """
            CREATE TABLE names (
                name_key TEXT PRIMARY KEY,
                name TEXT NOT NULL,
                player_key TEXT NOT NULL,
                claimed_at BIGINT NOT NULL)
            """,
            $"""
            CREATE TABLE runs (
                id {d.IdColumn},
                recording_hash TEXT NOT NULL UNIQUE,
                name TEXT NOT NULL,
                name_key TEXT NOT NULL,
                player_key TEXT NOT NULL,
                content_version TEXT NOT NULL,
                recording {d.Bytes},
                submitted_at BIGINT NOT NULL,
                state TEXT NOT NULL,
                attempts INTEGER NOT NULL DEFAULT 0,
                claimed_by TEXT,
                claimed_at BIGINT,
                points INTEGER,
                height INTEGER,
                coins INTEGER,
                seconds {d.Real},
                daily_date TEXT,
                reason TEXT,
                verified_by TEXT,
                verified_at BIGINT)
            """,
            "CREATE INDEX runs_by_state ON runs (state, id)",
            "CREATE INDEX runs_by_day ON runs (daily_date, state, points)",
            "CREATE INDEX runs_by_points ON runs (state, points)",
        ]),
    ];
}
