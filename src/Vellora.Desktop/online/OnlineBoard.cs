using System.Diagnostics;
using Vellora.Game;

namespace Vellora.Desktop;

/// <summary>
/// The menu's view of the leaderboard: the day's board as the background task last fetched it, and a listed run
/// fetched and checked in the background to race as the ghost. The frame only ever reads what has arrived.
/// </summary>
internal sealed class OnlineBoard(Leaderboard online, ReplayViewer replays, Action<string> log) : IOnlineBoard
{
    private static readonly TimeSpan CheckLimit = TimeSpan.FromMinutes(5);
    private long racing = -1;

    public BoardView? Today => online.Today;

    public bool Reachable => online.Reachable;

    public long? Racing => Interlocked.Read(ref racing) is var r and >= 0 ? r : null;

    public void Refresh() => online.Refresh();

    public void Race(long runId) => _ = Task.Run(async () =>
    {
        // read as any recording from elsewhere: whole, unchanged, of this build
        var run = await online.ListedRunAsync(runId, ContentVersion.Shipped, CancellationToken.None);
        if (run is null) return;
        // and replayed to its header in a program of its own before it is followed, as strangers in the history are
        if (!Replays(run, runId)) return;
        replays.Rival = run.Path;
        Interlocked.Exchange(ref racing, runId);
        log($"online: the next runs race listed run {runId} ({run.Summary.Points} points)");
    });

    private bool Replays(RunRecording run, long runId)
    {
        var file = Path.Combine(Path.GetTempPath(), $"vellora-race-{Environment.ProcessId}-{runId}{RecordingFile.Extension}");
        try
        {
            File.WriteAllBytes(file, RecordingFile.Write(run));
            var (program, first) = RunChecker.Self();
            var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in first) psi.ArgumentList.Add(a);
            foreach (var a in (string[])["--headless", "--replay", file]) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            _ = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(CheckLimit))
            {
                p.Kill(entireProcessTree: true);
                log($"online: the check of listed run {runId} ran past {CheckLimit.TotalMinutes} minutes; it is not raced");
                return false;
            }
            if (p.ExitCode == 0) return true;
            log($"online: listed run {runId} is not raced: {errors.Result.Trim()}");
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log($"online: listed run {runId} could not be checked ({ex.Message})");
            return false;
        }
        finally
        {
            try { File.Delete(file); }
            catch (IOException) { }
        }
    }
}
