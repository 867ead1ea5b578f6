using System.Net;
using System.Net.Sockets;
using Vellora.Game;
using Vellora.Host.Headless;

namespace Vellora.Server.Tests;

/// <summary>The game's side: runs wait in the outbox while the server is away, go when it answers, and come back as ghosts.</summary>
public sealed class ClientTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("vellora-client-").FullName;
    private readonly MemoryLog log = new();

    public void Dispose() => Directory.Delete(data, recursive: true);

    [Fact]
    public async Task Queued_runs_wait_for_the_server_then_are_listed_and_fetched_back_checked()
    {
        var identity = PlayerIdentity.LoadOrCreate(data, log);
        string id = identity.Id;
        var runs = new[] { PlayedRuns.Play(60, seconds: 3), PlayedRuns.Play(61, seconds: 2) };
        using (var away = new Leaderboard(new Uri($"http://127.0.0.1:{ClosedPort()}"), data, identity, "Perla", log))
        {
            foreach (var r in runs) away.Enqueue(RecordingFile.Write(r));
            Assert.Equal(0, await away.SendQueuedAsync(CancellationToken.None));
            Assert.Equal(2, away.Queued);
        }

        await using var server = await TestServer.StartAsync();
        // the same install later: the key read back from the data folder, the runs still queued
        var again = PlayerIdentity.LoadOrCreate(data, log);
        Assert.Equal(id, again.Id);
        using var online = new Leaderboard(server.Address, data, again, "Perla", log);
        Assert.Equal(2, await online.SendQueuedAsync(CancellationToken.None));
        Assert.Equal(0, online.Queued);

        var board = await online.BoardAsync(null, 10, CancellationToken.None);
        var best = runs.MaxBy(r => r.Summary.Points)!;
        Assert.Equal(("Perla", best.Summary.Points, 1L), (board!.Player!.Name, board.Player.Points, board.Player.Rank));
        var ghost = await online.ListedRunAsync(board.Player.Id, ContentVersion.Shipped, CancellationToken.None);
        Assert.Equal(best.Summary, ghost!.Summary);
        Assert.Equal(best.Path.Count, ghost.Path.Count);
        // a build of other game data refuses it like any recording from elsewhere, with a line in the log
        Assert.Null(await online.ListedRunAsync(board.Player.Id, new byte[RecordingFile.ContentVersionLength], CancellationToken.None));
        Assert.Contains(log.Lines, l => l.Contains("refused"));
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("https://scores.example", true)]
    [InlineData("ftp://scores.example", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("scores.example", false)]
    [InlineData("", false)]
    public void Only_an_http_or_https_address_is_a_server(string text, bool ok) =>
        Assert.Equal(ok, Leaderboard.ParseServer(text, out _) != null);

    private static int ClosedPort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
