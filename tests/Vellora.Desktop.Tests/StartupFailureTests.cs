/*
 * Checks what a player is told when a start fails or the data folder is already open. Each test
 * has its own temporary folder, and output goes to string writers and a recording box in place of
 * the system's. Holding the folder's lock plays the part of a running copy, and listening for
 * front requests makes it one that can answer a second launch. Locks, logs and listeners are
 * released inside the tests, before Dispose deletes the folder.
 */
using Vellora.Host.Services;

namespace Vellora.Desktop.Tests;

/// <summary>
/// A start that cannot go on is said where a player who started from a menu finds it: stderr, vellora.log
/// when the folder is free, the system's box for a window start; and a second launch on an open folder
/// brings the window forward instead of refusing.
/// </summary>
public sealed class StartupFailureTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("vellora-startup-").FullName;
    private readonly List<(string Title, string Text)> boxes = [];

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private bool Box(string title, string text)
    {
        boxes.Add((title, text));
        return true;
    }

    /// <summary>
    /// Read afresh at each use, so it shows the log as it is at that moment; it throws if no log
    /// was written.
    /// </summary>
    private string LogText => File.ReadAllText(Path.Combine(dir, FileDebugLog.FileName));

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_line_goes_to_stderr_and_the_log_and_a_window_start_shows_it_in_a_box(bool headless, bool boxed)
    {
        var stderr = new StringWriter();
        var o = new DesktopOptions { DataDir = dir, Headless = headless };

        int code = StartupFailure.Report("vellora: the game's content is missing: X is not there", 1, o, stderr, Box);

        Assert.Equal(1, code);
        Assert.Equal("vellora: the game's content is missing: X is not there" + Environment.NewLine, stderr.ToString());
        Assert.Contains("vellora: the game's content is missing: X is not there", LogText);
        // The box's title already carries the name, so its text loses the "vellora: " prefix and
        // gains a capital: "the game's" becomes "The game's".
        Assert.Equal(boxed ? [("Vellora", "The game's content is missing: X is not there")] : [], boxes);
    }

    [Fact]
    public void A_folder_another_copy_holds_keeps_its_log_untouched()
    {
        // The lock is taken first, as a running copy would. The failing start must then neither
        // add to that copy's log nor move it aside as the previous one, yet the box still appears.
        using (var running = DataFolderLock.Acquire(dir))
        using (var log = new FileDebugLog(dir, TextWriter.Null))
        {
            log.Log("the running copy's line");
            StartupFailure.Report("vellora: the drawing library cannot be loaded", 1, new DesktopOptions { DataDir = dir }, new StringWriter(), Box);
            Assert.Equal("the running copy's line" + Environment.NewLine, LogText);
            Assert.False(File.Exists(Path.Combine(dir, FileDebugLog.PreviousFileName)));
        }
        Assert.Single(boxes);
    }

    [Fact]
    public void A_second_window_launch_brings_the_first_forward_and_exits_0_while_headless_still_refuses()
    {
        using var running = DataFolderLock.Acquire(dir);
        using var front = FrontRequests.Listen(dir, _ => { });
        Assert.NotNull(front);

        var stderr = new StringWriter();
        Assert.Equal(0, new DesktopApp(new DesktopOptions { DataDir = dir }, stderr).Run());
        Assert.Contains("already open on this data folder; its window was brought to the front", stderr.ToString());
        // Take also clears the request, so the False at the end shows that the headless run sent
        // none of its own.
        Assert.True(front.Take());

        stderr = new StringWriter();
        Assert.Equal(1, Headless.Run(new DesktopOptions { DataDir = dir, Headless = true, Seconds = 1 }, new StringWriter(), stderr));
        Assert.Contains("is in use by another copy of Vellora", stderr.ToString());
        Assert.False(front.Take());
    }

    [Fact]
    public void A_copy_that_does_not_listen_gets_the_plain_refusal()
    {
        // Only the lock is held and nobody listens, so the window launch cannot hand over and
        // returns 1 where the previous test got 0.
        using var running = DataFolderLock.Acquire(dir);
        var stderr = new StringWriter();
        Assert.Equal(1, new DesktopApp(new DesktopOptions { DataDir = dir }, stderr).Run());
        Assert.Contains("is in use by another copy of Vellora", stderr.ToString());
    }
}
