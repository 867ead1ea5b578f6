using System.Diagnostics;
using Vellora.Game;

namespace Vellora.Desktop;

/// <summary>
/// Checks the kept runs that came from elsewhere, one at a time in the background, by replaying each in a
/// program of its own (`--headless --replay FILE`): a replay in this process would share the game's statics
/// with the run being played. A run that reaches its header is trusted from then on; one that does not is
/// left out of the history. A check that cannot be made (the program would not start, or ran past its time)
/// leaves the file as it was, to be checked at the next start.
/// </summary>
internal sealed class RunChecker(RunLibrary library, Action<string> log, Action changed) : IDisposable
{
    private readonly CancellationTokenSource stop = new();
    private Task? task;

    public void Start() => task = Task.Run(CheckAll);

    /// <summary>The window's start is left alone: its first frames come before any check.</summary>
    public static readonly TimeSpan Delay = TimeSpan.FromSeconds(5);

    private void CheckAll()
    {
        if (stop.Token.WaitHandle.WaitOne(Delay)) return;
        IReadOnlyList<string> pending;
        try { pending = library.Unverified(); }
        catch (IOException ex)
        {
            log($"replays: no check of the runs from elsewhere ({ex.Message})");
            return;
        }
        foreach (var path in pending)
        {
            if (stop.IsCancellationRequested) return;
            if (Replay(path) is not { } matched) continue;
            library.Verified(path, matched);
            changed();
        }
    }

    /// <summary>True when it replayed to its header, false when it did not or was refused, null when no answer came.</summary>
    private bool? Replay(string path)
    {
        var (program, first) = Self();
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in first) psi.ArgumentList.Add(a);
        foreach (var a in (string[])["--headless", "--replay", path]) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            _ = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            // far past any run's replay: the reader caps a run at a few hours and a replay runs many times faster
            var limit = TimeSpan.FromMinutes(10);
            var started = Stopwatch.StartNew();
            while (!p.WaitForExit(200))
            {
                if (stop.IsCancellationRequested || started.Elapsed > limit)
                {
                    p.Kill(entireProcessTree: true);
                    if (!stop.IsCancellationRequested) log($"replays: the check of {Path.GetFileName(path)} ran past {limit.TotalMinutes} minutes; it is tried again next time");
                    return null;
                }
            }
            if (p.ExitCode == 0) return true;
            string why = errors.Result.Trim();
            if (p.ExitCode == 1 && why.Contains("replay", StringComparison.Ordinal)) return false;
            log($"replays: the check of {Path.GetFileName(path)} ended with {p.ExitCode}: {why}");
            return null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log($"replays: the check of {Path.GetFileName(path)} could not start: {ex.Message}");
            return null;
        }
    }

    /// <summary>This program: the executable itself, or the host with the game's assembly in a development run.</summary>
    internal static (string program, string[] first) Self()
    {
        string program = Environment.ProcessPath ?? "dotnet";
        if (Path.GetFileNameWithoutExtension(program).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            return (program, [Path.Combine(AppContext.BaseDirectory, "Vellora.dll")]);
        return (program, []);
    }

    public void Dispose()
    {
        stop.Cancel();
        try { task?.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        stop.Dispose();
    }
}
