/*
 * Drives the server over HTTP as a client would: signed recordings go in, then the boards, the
 * stored file and the health figures are read back. The first two theories run on both databases,
 * each case with a server of its own, so exact counts and ranks can be expected. The last one
 * needs no stored runs and checks only that malformed paths get a 400 with a JSON reason.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Vellora.Game;

namespace Vellora.Server.Tests;

[Collection(PostgresCollection.Name)]
public sealed class SubmitTests(PostgresFixture pg)
{
    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task A_run_is_listed_with_its_replayed_figures_and_served_back_whole(string db)
    {
        await using var server = await Databases.StartAsync(db, pg);
        var run = PlayedRuns.Play(1);
        var bytes = RecordingFile.Write(run);
        using var key = TestServer.NewKey();

        using var response = await server.SubmitAsync(bytes, key, "Marina");
        var answer = await response.Content.ReadFromJsonAsync<JsonElement>();
        Assert.True(response.StatusCode == HttpStatusCode.Created, answer.ToString());
        Assert.Equal(("listed", run.Summary.Points, run.Summary.Height), (answer.GetProperty("status").GetString(), answer.GetProperty("points").GetInt32(), answer.GetProperty("height").GetInt32()));
        // This run was played without the day's random state, so the answer gives it no day.
        Assert.Equal(JsonValueKind.Null, answer.GetProperty("day").ValueKind);

        var board = await server.JsonAsync("/api/boards/all?top=10");
        var entry = Assert.Single(board.GetProperty("runs").EnumerateArray());
        Assert.Equal(("Marina", run.Summary.Points, 1), (entry.GetProperty("name").GetString(), entry.GetProperty("points").GetInt32(), entry.GetProperty("rank").GetInt32()));
        // an ordinary run is not on the day's board
        Assert.Empty((await server.JsonAsync($"/api/boards/daily/{DailyRun.Today:yyyy-MM-dd}")).GetProperty("runs").EnumerateArray());

        long id = answer.GetProperty("id").GetInt64();
        // The file must come back byte for byte, not merely as an equivalent recording.
        Assert.Equal(bytes, await server.Client.GetByteArrayAsync($"/api/runs/{id}"));
        // The database started empty and holds this one run, so the next id belongs to nothing and
        // must give 404 rather than the 400 of a malformed id.
        Assert.Equal(HttpStatusCode.NotFound, (await server.Client.GetAsync($"/api/runs/{id + 1}")).StatusCode);
        var health = await server.JsonAsync("/health");
        // The submission was answered with its verdict, so nothing may still be waiting in the
        // queue.
        Assert.Equal((db, 0), (health.GetProperty("database").GetString(), health.GetProperty("pending").GetInt32()));
    }

    [Theory]
    [MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task The_days_board_ranks_each_players_best_daily_run(string db)
    {
        await using var server = await Databases.StartAsync(db, pg);
        // Read once, so that the runs' random state, the expected day and the board's path come
        // from the same date.
        var today = DailyRun.Today;
        // The random state made from today's date is what gives these runs a day in the answer.
        // The variants 10, 11 and 12 and lengths of 3, 4 and 5 seconds make them different runs.
        var runs = Enumerable.Range(0, 3).Select(i => PlayedRuns.Play(10 + i, seconds: 3 + i, randomState: DailyRun.StateFor(today))).ToList();
        using var ana = TestServer.NewKey();
        using var bea = TestServer.NewKey();
        // Ana plays twice: only her better run counts
        foreach (var (run, key, name) in new[] { (runs[0], ana, "Ana"), (runs[1], ana, "Ana"), (runs[2], bea, "Bea") })
        {
            using var r = await server.SubmitAsync(RecordingFile.Write(run), key, name);
            var answer = await r.Content.ReadFromJsonAsync<JsonElement>();
            Assert.True(r.StatusCode == HttpStatusCode.Created, answer.ToString());
            Assert.Equal(today.ToString("yyyy-MM-dd"), answer.GetProperty("day").GetString());
        }
        int anaBest = Math.Max(runs[0].Summary.Points, runs[1].Summary.Points);
        // The order is computed because the points come from real play. OrderByDescending is
        // stable, so on equal points Ana, who submitted first, is expected ahead of Bea.
        var expected = new[] { ("Ana", anaBest), ("Bea", runs[2].Summary.Points) }.OrderByDescending(e => e.Item2).ToList();

        var board = await server.JsonAsync($"/api/boards/daily/{today:yyyy-MM-dd}?top=10&name=bea");
        var listed = board.GetProperty("runs").EnumerateArray().Select(e => (e.GetProperty("name").GetString()!, e.GetProperty("points").GetInt32())).ToList();
        // Comparing the lists checks order and length too: a second row for Ana would fail here.
        Assert.Equal(expected, listed);
        // The query asks for "bea" while the run was sent as "Bea", so the lookup has to ignore
        // case. The index counts from 0 and ranks from 1: Bea in second place has index 1 and rank
        // 2.
        Assert.Equal(expected.FindIndex(e => e.Item1 == "Bea") + 1, board.GetProperty("player").GetProperty("rank").GetInt32());
        // the top 1 still says where a player below it stands
        var top1 = await server.JsonAsync($"/api/boards/daily/{today:yyyy-MM-dd}?top=1&name=Bea");
        Assert.Single(top1.GetProperty("runs").EnumerateArray());
        Assert.Equal(board.GetProperty("player").GetProperty("rank").GetInt32(), top1.GetProperty("player").GetProperty("rank").GetInt32());
        // Yesterday's board stays empty, which shows that the date in the path selects the runs.
        Assert.Empty((await server.JsonAsync($"/api/boards/daily/{today.AddDays(-1):yyyy-MM-dd}")).GetProperty("runs").EnumerateArray());
    }

    /// <summary>
    /// The cases are a month 13, a word for a date, a top that is zero, not a number or too large,
    /// a name that decodes to a NUL character, a negative id, and an id with text after it.
    /// </summary>
    [Theory]
    [InlineData("/api/boards/daily/2027-13-01")]
    [InlineData("/api/boards/daily/yesterday")]
    [InlineData("/api/boards/all?top=0")]
    [InlineData("/api/boards/all?top=abc")]
    [InlineData("/api/boards/all?top=100000")]
    [InlineData("/api/boards/all?name=%00")]
    [InlineData("/api/runs/-1")]
    [InlineData("/api/runs/1%20OR%201=1")]
    public async Task A_malformed_read_is_refused_with_a_reason(string path)
    {
        await using var server = await TestServer.StartAsync();
        using var r = await server.Client.GetAsync(path);
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        Assert.Equal("refused", (await r.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("status").GetString());
    }
}
