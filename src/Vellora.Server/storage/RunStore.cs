/*
 * Keeps names, runs and the verification queue in one database behind a common set of SQL
 * statements, with SqlDialect supplying the parts that differ. Each public operation opens its own
 * connection and disposes it at the end; the writing ones first pass a gate that lets one writer
 * through on SQLite and is a no-op on PostgreSQL. MigrateAsync has to run before the others, since
 * it creates their tables. A run goes from AddAsync (pending) through ClaimAsync (verifying) to
 * FinishAsync (listed or refused), and the boards read listed rows only.
 */
using System.Data;
using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Vellora.Server;

/// <summary>
/// The server's one store: names, submissions and the verification queue, on SQLite in the data folder or on a
/// shared PostgreSQL. Every statement takes its values as parameters.
/// </summary>
public sealed class RunStore : IDisposable
{
    /// <summary>
    /// Makes a new, still closed connection on each call; OpenAsync opens it.
    /// </summary>
    private readonly Func<DbConnection> open;
    /// <summary>
    /// Null means SQLite. The store owns the data source and disposes it.
    /// </summary>
    private readonly NpgsqlDataSource? postgres;
    // SQLite takes one writer at a time: this process's writers queue here instead of in busy retries
    private readonly SemaphoreSlim? writeGate;

    private RunStore(SqlDialect dialect, Func<DbConnection> open, NpgsqlDataSource? postgres)
    {
        Dialect = dialect;
        this.open = open;
        this.postgres = postgres;
        // One permit, so one writer at a time within this process. Other processes on the same
        // file are not held by it; for them SQLite's own lock and the command timeout apply.
        if (postgres is null) writeGate = new SemaphoreSlim(1, 1);
    }

    public SqlDialect Dialect { get; }

    public static RunStore Sqlite(string file)
    {
        // The file is created when missing. Pooling keeps the open and close around each operation
        // cheap, and a command meeting a locked database retries for up to 30 seconds.
        var cs = new SqliteConnectionStringBuilder { DataSource = file, Pooling = true, DefaultTimeout = 30, Mode = SqliteOpenMode.ReadWriteCreate }.ToString();
        return new RunStore(SqlDialect.Sqlite, () => new SqliteConnection(cs), null);
    }

    public static RunStore Postgres(string connectionString)
    {
        NpgsqlDataSource source;
        try
        {
            // Parses the string without connecting, so a server that cannot be reached shows up
            // only at the first open.
            source = NpgsqlDataSource.Create(connectionString);
        }
        catch (ArgumentException ex)
        {
            throw new ServerConfigException($"--db: not a PostgreSQL connection string ({ex.Message})");
        }
        return new RunStore(SqlDialect.Postgres, source.CreateConnection, source);
    }

    public void Dispose()
    {
        postgres?.Dispose();
        writeGate?.Dispose();
        // Pooled connections keep the database file open after they are disposed. This empties the
        // SQLite pools of the whole process, not just those of this store.
        if (postgres is null) SqliteConnection.ClearAllPools();
    }

    /// <summary>Brings the schema up to date; safe when several processes start at once.</summary>
    public async Task MigrateAsync(CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        // SQLite cannot switch to WAL inside a transaction, so this comes before the one below.
        if (Dialect == SqlDialect.Sqlite)
        {
            // readers never wait on the writer
            await ExecAsync(c, null, "PRAGMA journal_mode=WAL", ct);
        }
        // The steps and their version rows commit together: if one statement fails, the whole
        // upgrade rolls back and the next start tries again. On SQLite this opens as a write
        // transaction, so a second process starting up waits here.
        await using var tx = await c.BeginTransactionAsync(ct);
        // Has to come before the applied versions are read; a list read earlier could miss steps
        // another process is just committing.
        if (Dialect.MigrationLock is { } lockSql) await ExecAsync(c, tx, lockSql, ct);
        await ExecAsync(c, tx, "CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, applied_at BIGINT NOT NULL)", ct);
        var done = new HashSet<int>();
        await using (var cmd = Command(c, tx, "SELECT version FROM schema_migrations"))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
            while (await r.ReadAsync(ct)) done.Add(Convert.ToInt32(r.GetValue(0), CultureInfo.InvariantCulture));
        // Runs in the order of the list. With version 1 recorded, step 1 is skipped and only later
        // steps run.
        foreach (var (version, statements) in Migrations.Steps)
        {
            if (done.Contains(version)) continue;
            foreach (var sql in statements(Dialect)) await ExecAsync(c, tx, sql, ct);
            await ExecAsync(c, tx, "INSERT INTO schema_migrations (version, applied_at) VALUES (@v, @at)", ct, ("v", version), ("at", Now()));
        }
        await tx.CommitAsync(ct);
    }

    /// <summary>
    /// Needs a migrated database: on an empty table MAX gives NULL, which the conversion rejects
    /// with an exception.
    /// </summary>
    public async Task<int> SchemaVersionAsync(CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT MAX(version) FROM schema_migrations");
        return Convert.ToInt32(await cmd.ExecuteScalarAsync(ct), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Inserts first and asks afterwards, so the primary key settles a race: of two keys claiming a
    /// free name at once, one adds the row and the other finds it there.
    /// </summary>
    public async Task<NameClaim> ClaimNameAsync(string name, string nameKey, string playerKey, CancellationToken ct)
    {
        using var gate = await WriteAsync(ct);
        await using var c = await OpenAsync(ct);
        int added = await ExecAsync(c, null,
            "INSERT INTO names (name_key, name, player_key, claimed_at) VALUES (@k, @n, @p, @at) ON CONFLICT (name_key) DO NOTHING",
            ct, ("k", nameKey), ("n", name), ("p", playerKey), ("at", Now()));
        if (added == 1) return NameClaim.Claimed;
        // Reached only when the insert hit an existing row; the stored key then tells a returning
        // player from a stranger. The spelling of the first claim is kept.
        await using var cmd = Command(c, null, "SELECT player_key FROM names WHERE name_key = @k", ("k", nameKey));
        var owner = (string?)await cmd.ExecuteScalarAsync(ct);
        return owner == playerKey ? NameClaim.Owned : NameClaim.Taken;
    }

    /// <summary>Queues a submission; null when the same recording was submitted before.</summary>
    public async Task<long?> AddAsync(NewRun run, CancellationToken ct)
    {
        using var gate = await WriteAsync(ct);
        await using var c = await OpenAsync(ct);
        // On a repeated hash DO NOTHING inserts no row, so RETURNING yields none and the scalar is
        // null. That makes the duplicate check and the insert a single step.
        await using var cmd = Command(c, null,
            """
            INSERT INTO runs (recording_hash, name, name_key, player_key, content_version, recording, submitted_at, state)
            VALUES (@h, @n, @k, @p, @v, @r, @at, @s)
            ON CONFLICT (recording_hash) DO NOTHING
            RETURNING id
            """,
            ("h", run.RecordingHash), ("n", run.Name), ("k", run.NameKey), ("p", run.PlayerKey), ("v", run.ContentVersion),
            ("r", run.Recording), ("at", Now()), ("s", RunState.Pending));
        var id = await cmd.ExecuteScalarAsync(ct);
        return id is null or DBNull ? null : Convert.ToInt64(id, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Takes the oldest submission nobody is verifying (or whose verifier went quiet before <paramref name="staleBefore"/>)
    /// for <paramref name="verifier"/>; null when there is none.
    /// </summary>
    public async Task<VerifyJob?> ClaimAsync(string verifier, DateTimeOffset staleBefore, CancellationToken ct)
    {
        using var gate = await WriteAsync(ct);
        await using var c = await OpenAsync(ct);
        // The state test stands twice on purpose: on PostgreSQL another process may take the row
        // between the subquery and the update, and the outer test, checked again on the changed
        // row, then matches nothing. With staleBefore one minute ago, a run claimed 90 seconds ago
        // is taken over and one claimed 30 seconds ago is left alone.
        await using var cmd = Command(c, null,
            $"""
            UPDATE runs SET state = @verifying, attempts = attempts + 1, claimed_by = @by, claimed_at = @at
            WHERE id = (
                SELECT id FROM runs
                WHERE state = @pending OR (state = @verifying AND claimed_at < @stale)
                ORDER BY id LIMIT 1{Dialect.ClaimLock})
            AND (state = @pending OR (state = @verifying AND claimed_at < @stale))
            RETURNING id, content_version, recording, attempts
            """,
            ("verifying", RunState.Verifying), ("pending", RunState.Pending), ("by", verifier), ("at", Now()),
            ("stale", staleBefore.ToUnixTimeMilliseconds()));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        // The attempts value is the one after the increment, so a first claim carries 1. The
        // recording is present here because only a refusal clears it, and a refused run is not
        // claimed again.
        return new VerifyJob(r.GetInt64(0), r.GetString(1), (byte[])r.GetValue(2), Convert.ToInt32(r.GetValue(3), CultureInfo.InvariantCulture));
    }

    /// <summary>Records a verdict; false when the claim was no longer this verifier's.</summary>
    public async Task<bool> FinishAsync(long id, string verifier, Verdict v, CancellationToken ct)
    {
        using var gate = await WriteAsync(ct);
        // Both statements demand that the run is still verifying under this verifier. If the claim
        // went stale and another verifier took it, no row matches and the late verdict is dropped.
        await using var c = await OpenAsync(ct);
        // a refused recording is not kept: only its hash stays, so it cannot come back
        var sql = v.Listed
            ? """
              UPDATE runs SET state = @s, points = @points, height = @height, coins = @coins, seconds = @seconds,
                  daily_date = @day, verified_by = @by, verified_at = @at
              WHERE id = @id AND state = @verifying AND claimed_by = @by
              """
            : """
              UPDATE runs SET state = @s, reason = @reason, recording = NULL, verified_by = @by, verified_at = @at
              WHERE id = @id AND state = @verifying AND claimed_by = @by
              """;
        // These values are used by both statements; the ones added below must match the parameter
        // names of the statement chosen above.
        var args = new List<(string, object?)>
        {
            ("s", v.Listed ? RunState.Listed : RunState.Refused), ("by", verifier), ("at", Now()), ("id", id), ("verifying", RunState.Verifying),
        };
        if (v.Listed)
        {
            // A run without a day stores NULL, which no day filter matches, so it appears on the
            // all-time board only.
            args.AddRange([("points", v.Points), ("height", v.Height), ("coins", v.Coins), ("seconds", v.Seconds),
                ("day", v.Day?.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture))]);
        }
        else
        {
            args.Add(("reason", v.Reason ?? "refused"));
        }
        return await ExecAsync(c, null, sql, ct, [.. args]) == 1;
    }

    /// <summary>
    /// Reads a run in any state; null when there is no such id. Figures and reason stay null until
    /// a verdict fills them in.
    /// </summary>
    public async Task<RunRow?> GetAsync(long id, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null,
            "SELECT id, name, state, points, height, seconds, daily_date, reason, attempts, verified_by FROM runs WHERE id = @id", ("id", id));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new RunRow(r.GetInt64(0), r.GetString(1), r.GetString(2), NullableInt(r, 3), NullableInt(r, 4),
            r.IsDBNull(5) ? null : r.GetDouble(5), r.IsDBNull(6) ? null : r.GetString(6), r.IsDBNull(7) ? null : r.GetString(7),
            Convert.ToInt32(r.GetValue(8), CultureInfo.InvariantCulture), r.IsDBNull(9) ? null : r.GetString(9));
    }

    /// <summary>The recording of a listed run; null for one that is not listed.</summary>
    public async Task<byte[]?> RecordingAsync(long id, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT recording FROM runs WHERE id = @id AND state = @s", ("id", id), ("s", RunState.Listed));
        return await cmd.ExecuteScalarAsync(ct) as byte[];
    }

    /// <summary>
    /// Each player's best listed run, best first: the top <paramref name="top"/> and, when asked, the row of
    /// the player named by <paramref name="nameKey"/> wherever it stands.
    /// </summary>
    public async Task<List<BoardRow>> BoardAsync(DateOnly? day, int top, string? nameKey, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        // Only fixed text is spliced into the SQL; the day and the name themselves travel as
        // parameters, which BoardArgs adds under the same conditions.
        string dayFilter = day is null ? "" : " AND daily_date = @day";
        string playerFilter = nameKey is null ? "" : " OR name_key = @k";
        // Works from the inside out: nth orders each player's runs, nth = 1 keeps the best, and
        // position ranks those. If Ann has 50 and 40 points and Ben 45, Ann is first with 50, Ben
        // second, and the 40 is dropped. Equal points go to the greater height, then to the lower
        // id. The day filter sits innermost, so a daily board picks the best run of that day.
        await using var cmd = Command(c, null,
            $"""
            SELECT ranked.position, ranked.id, ranked.name, ranked.name_key, ranked.points, ranked.height, ranked.seconds, ranked.daily_date FROM (
                SELECT ROW_NUMBER() OVER (ORDER BY points DESC, height DESC, id) AS position, id, name, name_key, points, height, seconds, daily_date
                FROM (
                    SELECT id, name, name_key, points, height, seconds, daily_date,
                        ROW_NUMBER() OVER (PARTITION BY name_key ORDER BY points DESC, height DESC, id) AS nth
                    FROM runs WHERE state = @s{dayFilter}) mine
                WHERE nth = 1) ranked
            WHERE ranked.position <= @top{playerFilter}
            ORDER BY ranked.position
            """,
            [.. BoardArgs(day, top, nameKey)]);
        var rows = new List<BoardRow>();
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct))
        {
            rows.Add(new BoardRow(Convert.ToInt64(r.GetValue(0), CultureInfo.InvariantCulture), r.GetInt64(1), r.GetString(2), r.GetString(3),
                Convert.ToInt32(r.GetValue(4), CultureInfo.InvariantCulture), Convert.ToInt32(r.GetValue(5), CultureInfo.InvariantCulture),
                r.GetDouble(6), r.IsDBNull(7) ? null : r.GetString(7)));
        }
        return rows;
    }

    /// <summary>How many submissions wait for a verifier.</summary>
    public async Task<long> PendingAsync(CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        // A run being verified counts as waiting too, since it has no verdict yet.
        await using var cmd = Command(c, null, "SELECT COUNT(*) FROM runs WHERE state = @p OR state = @v", ("p", RunState.Pending), ("v", RunState.Verifying));
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(ct), CultureInfo.InvariantCulture);
    }

    private static IEnumerable<(string, object?)> BoardArgs(DateOnly? day, int top, string? nameKey)
    {
        yield return ("s", RunState.Listed);
        // Sent as 64 bits, the width of the ROW_NUMBER it is compared with.
        yield return ("top", (long)top);
        if (day is { } d) yield return ("day", d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        if (nameKey is not null) yield return ("k", nameKey);
    }

    /// <summary>
    /// Goes through Convert because an INTEGER column arrives as long from SQLite and as int from
    /// PostgreSQL.
    /// </summary>
    private static int? NullableInt(DbDataReader r, int i) => r.IsDBNull(i) ? null : Convert.ToInt32(r.GetValue(i), CultureInfo.InvariantCulture);

    /// <summary>
    /// Unix milliseconds in UTC, the unit of the stored times; ClaimAsync compares its stale limit
    /// in the same unit.
    /// </summary>
    private static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>
    /// The caller owns the connection returned and must dispose it. If opening fails, nobody else
    /// holds it, so it is disposed here before the error goes on.
    /// </summary>
    private async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var c = open();
        try
        {
            await c.OpenAsync(ct);
        }
        catch
        {
            await c.DisposeAsync();
            throw;
        }
        return c;
    }

    /// <summary>
    /// Writers take this before opening a connection, so disposal in reverse order closes the
    /// connection before the next writer enters. The gate is not reentrant: a writer that called
    /// another writer while holding it would wait forever on SQLite.
    /// </summary>
    private async Task<IDisposable> WriteAsync(CancellationToken ct)
    {
        if (writeGate is null) return NoGate.Instance;
        await writeGate.WaitAsync(ct);
        return new GateRelease(writeGate);
    }

    /// <summary>
    /// Argument names come without the "@", which is added here. The caller disposes the command.
    /// </summary>
    private static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = "@" + name;
            p.Value = value ?? DBNull.Value;
            // The type is set explicitly, and a null is sent as text, as for a missing daily_date.
            // A type outside this list throws before anything reaches the database, so a new kind
            // of value needs its own case.
            p.DbType = value switch
            {
                null or string => DbType.String,
                int => DbType.Int32,
                long => DbType.Int64,
                double => DbType.Double,
                byte[] => DbType.Binary,
                _ => throw new ArgumentException($"no column type for {value.GetType().Name}", nameof(args)),
            };
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    /// <summary>
    /// Returns the number of rows changed, by which ClaimNameAsync and FinishAsync tell whether
    /// their statement took effect.
    /// </summary>
    private static async Task<int> ExecAsync(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string Name, object? Value)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync(ct);
    }
}
