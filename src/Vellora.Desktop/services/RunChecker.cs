using System.Diagnostics;
using Vellora.Game;

namespace Vellora.Desktop;

/// <summary>
/// Checks the kept runs that came from elsewhere, one at a time in the background, by replaying each in a
/// program of its own (`--headless --replay FILE`): a replay in this process would share the game's statics
/// with the run being played. A run that reaches its header is trusted from then on; one that does not is
/// left out of the history. The folder is watched while the game runs, so a file dropped in is checked soon
/// after, not at the next start. A check that cannot be made (the program would not start, or ran past its
/// time) leaves the file as it was, to be tried again when it changes or at the next start.
/// </summary>
internal sealed class RunChecker : IDisposable
{
    /// <summary>The window's start is left alone: its first frames come before any check.</summary>
    public static readonly TimeSpan Delay = TimeSpan.FromSeconds(5);

    /// <summary>How long the folder must be quiet after a change before it is looked at: a copy in progress
    /// comes as many changes, and a file half written is not yet the file.</summary>
    public static readonly TimeSpan Settle = TimeSpan.FromSeconds(1);

    private readonly RunLibrary library;
    private readonly Action<string> log;
    private readonly Action changed;
    private readonly TimeSpan delay, settle;
    private readonly Func<string, bool?> replay;
    private readonly CancellationTokenSource stop = new();
    private readonly AutoResetEvent wake = new(false);
    // files no answer came for, with when they were written: tried again once they change
    private readonly Dictionary<string, DateTime> unanswered = new(StringComparer.Ordinal);
    private FileSystemWatcher? watcher;
    private Task? task;
    private bool disposed;

    public RunChecker(RunLibrary library, Action<string> log, Action changed) : this(library, log, changed, Delay, Settle, null) { }

    internal RunChecker(RunLibrary library, Action<string> log, Action changed, TimeSpan delay, TimeSpan settle, Func<string, bool?>? replay)
    {
        this.library = library;
        this.log = log;
        this.changed = changed;
        this.delay = delay;
        this.settle = settle;
        this.replay = replay ?? Replay;
    }

    public void Start()
    {
        Watch();
        task = Task.Run(CheckAll);
    }

    private void Watch()
    {
        try
        {
            Directory.CreateDirectory(library.Folder);
            var w = new FileSystemWatcher(library.Folder, "*" + RecordingFile.Extension)
            {
                NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size,
            };
            w.Created += (_, _) => wake.Set();
            w.Changed += (_, _) => wake.Set();
            w.Renamed += (_, _) => wake.Set();
            w.Error += (_, e) => log($"replays: {library.Folder} is no longer watched ({e.GetException().Message}); runs dropped in are checked at the next start");
            w.EnableRaisingEvents = true;
            watcher = w;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or PlatformNotSupportedException)
        {
            log($"replays: {library.Folder} cannot be watched ({ex.Message}); runs dropped in while the game runs are checked at the next start");
        }
    }

    private void CheckAll()
    {
        var token = stop.Token;
        if (token.WaitHandle.WaitOne(delay)) return;
        var handles = new[] { token.WaitHandle, wake };
        while (!token.IsCancellationRequested)
        {
            CheckPending();
            // asleep until the folder changes; then until it has been quiet a moment
            if (WaitHandle.WaitAny(handles) == 0) return;
            while (WaitHandle.WaitAny(handles, settle) == 1) { }
        }
    }

    private void CheckPending()
    {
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
            DateTime written = WrittenAt(path);
            if (unanswered.TryGetValue(path, out var was) && was == written) continue;
            if (replay(path) is not { } matched)
            {
                unanswered[path] = written;
                continue;
            }
            unanswered.Remove(path);
            library.Verified(path, matched);
            changed();
        }
    }

    private static DateTime WrittenAt(string path)
    {
        try { return File.GetLastWriteTimeUtc(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return default; }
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
        if (disposed) return;
        disposed = true;
        stop.Cancel();
        watcher?.Dispose();
        try { task?.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        // a check still running past the wait owns the handles until it sees the cancellation
        if (task is null || task.IsCompleted)
        {
            stop.Dispose();
            wake.Dispose();
        }
    }
}
