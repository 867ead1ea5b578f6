/*
 * Runs a RunChecker over a temporary run folder and follows which recordings it hands to replay.
 * The replay is a callback that queues each path it gets, and the test takes paths from that queue
 * with time limits, since the checker works in the background. The order matters: one file waits
 * before Start, then one is saved by the library, one is copied in, and lastly a one-byte file
 * changes the folder.
 */
using System.Collections.Concurrent;
using Vellora.Game;
using Vellora.Host;

namespace Vellora.Desktop.Tests;

/// <summary>The background check of runs from elsewhere, with the replay in a child process stood in for.</summary>
public sealed class RunCheckerTests
{
    private static RunRecording Run(int points, DateTime at) => new()
    {
        ContentVersion = ContentVersion.Shipped,
        StartedUtc = at,
        RandomState = 1,
        Clock = new ClockReading(0, 0, 0, 1),
        Start = new RunStart(0, false, 0, 0, 0, 0, false, false, false, false, 0, false, 1, [null, null, null, null]),
        Names = [],
        Summary = new RunSummary(points, 10, 1, RunEnd.Closed, 0, 0, 0, 0, 7),
    };

    [Fact]
    public void A_run_dropped_in_while_the_game_runs_is_checked_then_and_one_with_no_answer_is_not_tried_again()
    {
        var dir = Directory.CreateTempSubdirectory("vellora-checker-").FullName;
        var library = new RunLibrary(dir, new MemoryLog());
        Directory.CreateDirectory(library.Folder);
        var at = new DateTime(2026, 12, 24, 8, 0, 0, DateTimeKind.Utc);
        string unanswered = Path.Combine(library.Folder, "run-000800-20261224-080000.vrun");
        string dropped = Path.Combine(library.Folder, "run-000900-20261224-090000.vrun");
        File.WriteAllBytes(unanswered, RecordingFile.Write(Run(700, at)));
        var replayed = new BlockingCollection<string>();
        // Null means the replay gave no answer, true that it bore the recording out; only the
        // first file gets null.
        var checker = new RunChecker(library, _ => { }, () => { }, TimeSpan.Zero, TimeSpan.FromMilliseconds(100),
            path => { replayed.Add(path); return path == unanswered ? null : true; });
        try
        {
            checker.Start();
            Assert.True(replayed.TryTake(out var first, TimeSpan.FromSeconds(30)));
            Assert.Equal(unanswered, first);

            // a run of the game's own, saved while it runs, then a stranger copied in
            library.Save(Run(100, at.AddHours(2)));
            File.WriteAllBytes(dropped, RecordingFile.Write(Run(900, at.AddHours(1))));

            // The file copied in has to be the next path: a replay of the library's own save, or a
            // second try of the first file, would fail here if it came earlier.
            Assert.True(replayed.TryTake(out var second, TimeSpan.FromSeconds(30)));
            Assert.Equal(dropped, second);
            // The path is queued before the callback returns its answer, so the mark may come
            // later and is polled for.
            Assert.True(SpinWait.SpinUntil(() => library.List().Single(e => e.Path == dropped).Trusted, TimeSpan.FromSeconds(10)));
            // the folder changed, but not the file no answer came for
            File.WriteAllBytes(Path.Combine(library.Folder, "notes.vrun"), [1]);
            Assert.False(replayed.TryTake(out var third, TimeSpan.FromSeconds(2)), third);
        }
        finally
        {
            checker.Dispose();
            Directory.Delete(dir, recursive: true);
        }
    }
}
