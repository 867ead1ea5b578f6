using Vellora.Game;

namespace Vellora.Desktop;

/// <summary>
/// The menu's view of the leaderboard: the day's board as the background task last fetched it, and a listed run
/// fetched and checked in the background to race as the ghost. The frame only ever reads what has arrived.
/// </summary>
internal sealed class OnlineBoard(Leaderboard online, ReplayViewer replays, Action<string> log) : IOnlineBoard
{
    private long racing = -1;

    public BoardView? Today => online.Today;

    public bool Reachable => online.Reachable;

    public long? Racing => Interlocked.Read(ref racing) is var r and >= 0 ? r : null;

    public void Refresh() => online.Refresh();

    public void Race(long runId) => _ = Task.Run(async () =>
    {
        // read and checked as any recording from elsewhere: whole, unchanged, of this build's game data
        var run = await online.ListedRunAsync(runId, ContentVersion.Shipped, CancellationToken.None);
        if (run is null) return;
        replays.Rival = run.Path;
        Interlocked.Exchange(ref racing, runId);
        log($"online: the next runs race listed run {runId} ({run.Summary.Points} points)");
    });
}
