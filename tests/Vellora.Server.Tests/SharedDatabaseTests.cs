/*
 * Checks that two server processes on one database divide the verification queue between them.
 * Sixteen runs go in through the first process, and the answers come back once the runs are
 * listed. The runs table and both processes' health counters are then compared with that number.
 */
using System.Net;
using System.Text.Json;
using Npgsql;
using Vellora.Game;

namespace Vellora.Server.Tests;

[Collection(PostgresCollection.Name)]
public sealed class SharedDatabaseTests(PostgresFixture pg)
{
    /// <summary>
    /// Two server processes on one PostgreSQL: every submission is queued through the first, both claim from the
    /// same queue, and each run is verified exactly once.
    /// </summary>
    [Fact]
    public async Task Two_server_processes_verify_a_batch_without_verifying_any_run_twice()
    {
        var db = await pg.Cluster.NewDatabaseAsync();
        await using var a = await ServerProcess.StartAsync(db, "--verifiers", "2");
        await using var b = await ServerProcess.StartAsync(db, "--verifiers", "2");
        var files = Enumerable.Range(0, 16).Select(i => RecordingFile.Write(PlayedRuns.Play(40 + i, seconds: 2))).ToList();

        var answers = await Task.WhenAll(files.Select(async (bytes, i) =>
        {
            using var key = TestServer.NewKey();
            using var r = await a.Client.SendAsync(RunSignature.Request(a.Address, bytes, key, $"Jugador{i}"));
            return (r.StatusCode, await r.Content.ReadAsStringAsync());
        }));
        Assert.All(answers, x => Assert.True(x.StatusCode == HttpStatusCode.Created, x.Item2));

        await using var c = new NpgsqlConnection(db);
        await c.OpenAsync();
        // A second verification of a run would show as a higher attempts value, so the sum and the
        // maximum are both read.
        await using var cmd = new NpgsqlCommand("SELECT COUNT(*), SUM(attempts), COUNT(DISTINCT verified_by), MAX(attempts) FROM runs WHERE state = 'listed'", c);
        await using var row = await cmd.ExecuteReaderAsync();
        Assert.True(await row.ReadAsync());
        // Sixteen rows whose attempts sum to 16 with a maximum of 1 leave one attempt per run, and
        // two distinct verified_by values show that both processes took part. PostgreSQL widens
        // SUM of integers to bigint, hence GetInt64 there and GetInt32 for MAX.
        Assert.Equal((16L, 16L, 2L, 1), (row.GetInt64(0), row.GetInt64(1), row.GetInt64(2), row.GetInt32(3)));

        long verified = 0;
        foreach (var server in new[] { a, b })
        {
            var health = JsonDocument.Parse(await server.Client.GetStringAsync("/health")).RootElement;
            verified += health.GetProperty("verifiedHere").GetInt64();
        }
        Assert.Equal(16, verified);
    }
}
