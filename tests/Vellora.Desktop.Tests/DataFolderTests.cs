/*
 * Checks how the game treats its data folder and content when another copy holds the folder or
 * when files are missing, unreadable, replaced by odd things or linked elsewhere. Tests of
 * start-up launch the program through AppCopy and judge its exit code, stderr and log. Tests of
 * saving call DataDirectory, JsonSettingsStore and DesktopPrefs directly on a temporary folder.
 * The order matters in both: a fault is planted either before the start or between loading and
 * saving, and what is on disk is compared afterwards.
 */
using Vellora.Host.Services;

namespace Vellora.Desktop.Tests;

/// <summary>
/// The data folder under attack and under two copies of the game: the real program in a child process, or
/// the real store and preferences on a folder with something planted in it.
/// </summary>
public class DataFolderTests
{
    [Fact]
    public void A_second_copy_on_the_same_folder_says_so_and_leaves_it_alone_and_a_killed_copy_frees_it()
    {
        using var app = new AppCopy();
        Directory.CreateDirectory(app.Data);
        var settings = Path.Combine(app.Data, JsonSettingsStore.FileName);
        File.WriteAllText(settings, "{ \"monedas\": 1234, \"record\": 77 }");
        var log = Path.Combine(app.Data, FileDebugLog.FileName);

        // idle in the menu, so nothing of its own changes the settings while the second copy tries the folder
        using var first = app.Start("--headless", "--seconds", "3600", "--seed", "5");
        // the log is opened only once the folder is held
        for (int i = 0; i < 600 && !File.Exists(log); i++) Thread.Sleep(50);
        Assert.True(File.Exists(log), "the first copy never started");
        // Taken once the first copy is up, so its own start-up is not mistaken for something the
        // second copy did.
        var settingsBefore = File.ReadAllBytes(settings);
        var logBefore = File.ReadAllText(log);
        // the lock file deleted under the running copy does not free the folder
        File.Delete(Path.Combine(app.Data, DataFolderLock.FileName));

        var (code, stdout, stderr) = app.Run("--headless", "--seconds", "1");
        var windowErr = new StringWriter();
        // the window's copy checks the folder before it opens a window, so no display is needed
        int windowCode = new DesktopApp(new DesktopOptions { DataDir = app.Data }, windowErr).Run();

        // The headless child and the window's copy in this process must refuse in the same words
        // and with the same code.
        foreach (var (c, err) in new[] { (code, stderr), (windowCode, windowErr.ToString()) })
        {
            Assert.Equal(1, c);
            var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal($"vellora: the data folder {app.Data} is in use by another copy of Vellora; close it first, or give this one its own --data-dir", line);
        }
        Assert.Equal("", stdout);
        Assert.Equal(settingsBefore, File.ReadAllBytes(settings));
        // The first copy is still running and may add lines, so the old log need only be a prefix
        // of the new one.
        Assert.StartsWith(logBefore, File.ReadAllText(log)); // not rotated, not cut
        Assert.False(File.Exists(Path.Combine(app.Data, FileDebugLog.PreviousFileName)));

        first.Process.Kill(); // SIGKILL: no chance to let go of anything
        // The folder is free only once the process is really gone; starting the next copy sooner
        // could meet the old lock.
        first.Process.WaitForExit();
        var (again, _, againErr) = app.Run("--headless", "--seconds", "1");
        Assert.True(again == 0, againErr);
        // A lower bound, because the runs may add coins to the 1234 but must not lose them or
        // start again from nothing.
        Assert.True(new JsonSettingsStore(app.Data, new MemoryLog()).GetInt("monedas") >= 1234);
    }

    /// <summary>
    /// A bad settings file is moved aside and the game still starts, hence exit 0; content it
    /// cannot play without ends the start with 1.
    /// </summary>
    public static TheoryData<string, string, string, int> StartFaults() => new()
    {
        // where, what, the text the one line holds, exit code
        { "data/settings.json", "fifo", "moved it to settings.json.corrupt-", 0 },
        { "data/settings.json", "bad utf-8", "is not UTF-8 text", 0 },
        { "content/config.json", "fifo", "config.json: is a FIFO, not a regular file", 1 },
        { "content/scenes/build.json", "folder", "build.json: is a folder, not a file", 1 },
        { "content/scenes/menu.scene.json", "/dev/urandom", "menu.scene.json: is a device, not a regular file", 1 },
    };

    /// <summary>
    /// Each expected text is the chain of files that led to the fault, from build.json through the
    /// scene to the included part. {scenes} stands for the folder's path, known only at run time.
    /// </summary>
    [Theory]
    [InlineData("game.scene.json", "unreadable", "build.json: scenes[1]: game.scene.json: cannot be opened (Permission denied)")]
    [InlineData("game.ball.json", "unreadable", "build.json: scenes[1]: game.scene.json: include: game.ball.json: cannot be opened (Permission denied)")]
    [InlineData("game.hud.json", "missing", "build.json: scenes[1]: game.scene.json: include: game.hud.json: not found in {scenes}")]
    [InlineData("menu.historial.json", "not JSON", "build.json: scenes[0]: menu.scene.json: include: menu.historial.json: not valid JSON (line 1, column 1): ")]
    public void A_scene_file_or_part_that_cannot_be_used_is_refused_at_start_with_one_line(string file, string fault, string expected)
    {
        // Permission bits do not stop root, so "unreadable" means something only for a plain user.
        // Where that cannot be arranged the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux() || !AppCopy.CanRunAsPlainUser) return;
        using var app = new AppCopy { AsPlainUser = true };
        var path = Path.Combine(app.Scenes, file);
        switch (fault)
        {
            case "unreadable": File.SetUnixFileMode(path, UnixFileMode.None); break;
            case "missing": File.Delete(path); break;
            default: File.WriteAllText(path, "<objects/>"); break;
        }

        // the menu alone would play; a broken part of a scene must not wait for that scene to be asked for
        var (code, stdout, stderr) = app.Run("--headless", "--seconds", "1");

        Assert.True(code == 1, $"exit {code}\n{stderr}");
        Assert.Equal("", stdout);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Only the start is compared, since the "not JSON" row ends where the parser's own message
        // begins.
        Assert.StartsWith("vellora: the game's content cannot be loaded: " + expected.Replace("{scenes}", app.Scenes, StringComparison.Ordinal), line);
    }

    [Theory]
    [MemberData(nameof(StartFaults))]
    public void A_hostile_file_at_start_is_one_line_on_stderr_and_in_the_log_never_a_hang_or_a_trace(string where, string kind, string expected, int exit)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var app = new AppCopy();
        Directory.CreateDirectory(app.Data);
        var path = Path.Combine(app.Root, where);
        // Content files keep their own text as the valid version; the settings file does not exist
        // yet, so it gets a small one.
        string valid = File.Exists(path) ? File.ReadAllText(path) : "{ \"monedas\": 5 }";
        if (File.Exists(path)) File.Delete(path);
        HostileFileTests.Plant(kind, path, valid);

        var (code, _, stderr) = app.Run("--headless", "--seconds", "1");

        Assert.True(code == exit, $"exit {code}\n{stderr}");
        // Other lines may appear on stderr, but exactly one may hold the expected text, and that
        // whole line must be in the log too.
        var line = Assert.Single(stderr.Split('\n'), l => l.Contains(expected, StringComparison.Ordinal));
        Assert.Contains(line, File.ReadAllLines(Path.Combine(app.Data, FileDebugLog.FileName)));
        // Stack frames in a .NET trace begin with "   at ", so this text would mean an exception
        // was printed raw.
        Assert.DoesNotContain("   at ", stderr);
        Assert.DoesNotContain("Unhandled", stderr);
    }

    [Theory]
    [InlineData("settings.json.tmp", false)]
    [InlineData("desktop.json.tmp", false)]
    [InlineData(".write-test-PID", false)]
    [InlineData("desktop.json.tmp", true)]
    public void A_link_planted_where_a_save_writes_is_never_written_through(string planted, bool toNothing)
    {
        using var dir = new HostileFileTests.Folder();
        var data = Path.Combine(dir.Path, "data");
        Directory.CreateDirectory(data);
        var victim = Path.Combine(dir.Path, "victim.txt");
        // Without a victim the link points at nothing, and writing through it would create the
        // file outside the folder.
        if (!toNothing) File.WriteAllText(victim, "not yours");
        // The saves run in this process, so PID becomes this process's own id.
        File.CreateSymbolicLink(Path.Combine(data, planted.Replace("PID", Environment.ProcessId.ToString())), victim);

        DataDirectory.Resolve(data);
        var store = new JsonSettingsStore(data, new MemoryLog());
        store.SetInt("monedas", 9);
        store.Flush();
        new DesktopPrefs().Save(data, _ => { });

        if (toNothing) Assert.False(File.Exists(victim), "a file was made outside the data folder");
        else Assert.Equal("not yours", File.ReadAllText(victim));
        // Refusing the link is not enough: the save must still succeed, so a new store has to read
        // the 9 back from disk.
        Assert.Equal(9, new JsonSettingsStore(data, new MemoryLog()).GetInt("monedas"));
        // The planted name is exempt, as the link may still be there; another .tmp would be a
        // leftover of a save.
        Assert.DoesNotContain(Directory.GetFiles(data), f => f.EndsWith(".tmp", StringComparison.Ordinal) && !f.EndsWith(planted, StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_that_fails_leaves_no_temporary_file_behind()
    {
        using var dir = new HostileFileTests.Folder();
        var storeLog = new MemoryLog();
        // Made before the targets become folders, so it loads normally and only the later Flush
        // fails.
        var store = new JsonSettingsStore(dir.Path, storeLog);
        // the saves' targets turned into folders after start: renaming over them fails
        Directory.CreateDirectory(Path.Combine(dir.Path, JsonSettingsStore.FileName, "x"));
        Directory.CreateDirectory(Path.Combine(dir.Path, DesktopPrefs.FileName, "x"));
        var log = new MemoryLog();

        store.SetInt("monedas", 2);
        store.Flush();
        new DesktopPrefs().Save(dir.Path, log.Log);

        // Each failed save is reported once, to its own log, and does not throw.
        Assert.StartsWith("settings: could not save", Assert.Single(storeLog.Lines));
        Assert.StartsWith("desktop: cannot save", Assert.Single(log.Lines));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    [Theory]
    [InlineData(" ")]
    [InlineData("\t")]
    [InlineData("  \t ")]
    public void A_blank_data_folder_is_a_bad_flag_never_the_real_save(string blank)
    {
        var err = new StringWriter();
        // The program runs inside the test process, so a change to HOME would outlive the call; it
        // is compared at the end.
        var home = Environment.GetEnvironmentVariable("HOME");
        int code = Program.Run(["--headless", "--seconds", "0.1", "--data-dir", blank], new StringWriter(), err);
        // Exit code 2 marks a bad flag, apart from the 1 used when the folder is in use or content
        // cannot be loaded.
        Assert.Equal(2, code);
        Assert.StartsWith("vellora: --data-dir needs a folder, not a blank", err.ToString());
        // Resolve refuses a blank by itself, so a caller that does not come through the command
        // line is stopped too.
        Assert.Throws<ArgumentException>(() => DataDirectory.Resolve(blank));
        Assert.Equal(home, Environment.GetEnvironmentVariable("HOME"));
    }
}
