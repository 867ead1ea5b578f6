/*
 * Puts one fault into a scene folder or a data folder, starts the program and checks its exit code
 * and what it printed. Scene faults overwrite a file in an AppCopy before its Run. Data folder
 * faults need no copy: they run in this process, through Program.Run or DesktopApp, with string
 * writers in place of the console, and delete their temporary folder in a finally.
 * AssertNoStackTrace serves the tests that read a child process's stderr.
 */
namespace Vellora.Desktop.Tests;

/// <summary>
/// What a broken install or a bad flag does to the program: one clear message, a non-zero exit, never a
/// stack trace. The scene cases run the real program in a child process over a copy of the app whose
/// scene folder holds the fault.
/// </summary>
public class FaultTests
{
    [Theory]
    [InlineData("menu.scene.json", "{ \"objects\": [ { \"name\": \"A\" ", "menu.scene.json: not valid JSON")]
    [InlineData("menu.scene.json",
        "{ \"objects\": [ { \"name\": \"Main Camera\", \"positon\": [0, 0, 0], \"components\": [ { \"type\": \"Camra\" }, { \"type\": \"Label\", \"fontSize\": \"big\" } ] } ] }",
        "Main Camera: unknown component type \"Camra\"|Main Camera: unknown key \"positon\"|Label.fontSize: expected a number, found \"big\"")]
    [InlineData("menu.scene.json", "{ \"objects\": [ { \"name\": \"B\", \"components\": [ { \"type\": \"Button\", \"onClick\": [ { \"target\": \"Nobody\", \"component\": \"Label\", \"method\": \"Go\" } ] } ] } ] }",
        "Button.onClick[0]")]
    [InlineData("menu.scene.json", "{ \"include\": [\"gone.json\"], \"objects\": [] }", "gone.json")]
    [InlineData("build.json", "{ \"scenes\": [\"menu.scene.json\", \"missing.scene.json\"] }", "missing.scene.json")]
    [InlineData("build.json", "{ \"scenes\": 3 }", "build.json")]
    public void A_faulty_scene_folder_exits_non_zero_naming_every_fault_without_a_stack_trace(string file, string content, string expected)
    {
        using var app = new AppCopy();
        File.WriteAllText(Path.Combine(app.Scenes, file), content);

        var (code, stdout, stderr) = app.Run("--headless", "--seconds", "1");

        Assert.True(code != 0, $"exit code 0\n{stderr}");
        // Stdout has to stay empty, because that is where a good headless run prints its JSON
        // summary.
        Assert.Equal("", stdout);
        // A '|' separates messages that must all appear, so the second row wants three of them
        // from a single run; stopping at the first fault would fail it.
        foreach (var part in expected.Split('|')) Assert.Contains(part, stderr);
        AssertNoStackTrace(stderr);
    }

    [Fact]
    public void A_faulty_game_scene_is_reported_when_the_run_starts_there()
    {
        using var app = new AppCopy();
        File.WriteAllText(Path.Combine(app.Scenes, "game.scene.json"), "{ \"objects\": [ { \"name\": \"X\", \"components\": [ { \"type\": \"Nope\" } ] } ] }");

        var (code, _, stderr) = app.Run("--headless", "--seconds", "1", "--scene", "1");

        // Exactly 1 for bad content, while a scene index past the build list gives 2, so a caller
        // can tell the two apart.
        Assert.Equal(1, code);
        Assert.Contains("unknown component type \"Nope\"", stderr);
        AssertNoStackTrace(stderr);
    }

    /// <summary>
    /// "under-a-file" is a label which the test turns into a real path once its temporary folder
    /// exists; "/proc" is used as the path itself.
    /// </summary>
    public static TheoryData<string> BadDataDirs()
    {
        var data = new TheoryData<string> { "under-a-file" };
        if (OperatingSystem.IsLinux()) data.Add("/proc"); // read-only even for root
        return data;
    }

    [Theory]
    [MemberData(nameof(BadDataDirs))]
    public void A_data_folder_that_cannot_be_written_gives_one_clear_line(string which)
    {
        var tmp = Directory.CreateTempSubdirectory("vellora-datadir-").FullName;
        try
        {
            string dir = which;
            if (which == "under-a-file")
            {
                // A regular file cannot have children, so creating a-file/save fails even for
                // root.
                File.WriteAllText(Path.Combine(tmp, "a-file"), "x");
                dir = Path.Combine(tmp, "a-file", "save");
            }

            // Both ways of starting must refuse the same folder alike. The writers are made anew
            // in each pass, so the single line asserted below belongs to one run.
            foreach (var window in new[] { false, true })
            {
                var stdout = new StringWriter();
                var stderr = new StringWriter();
                // the window path checks the folder before it opens anything, so no display is needed
                int code = window
                    ? new DesktopApp(new DesktopOptions { DataDir = dir }, stderr).Run()
                    : Program.Run(["--headless", "--seconds", "1", "--data-dir", dir], stdout, stderr);

                Assert.Equal(1, code);
                // Single fails on no line as well as on two. Dropping empty entries removes the
                // piece after the last newline.
                var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.StartsWith("vellora: the data folder", line);
                Assert.Contains("cannot be created or written", line);
                Assert.Equal("", stdout.ToString());
            }
        }
        finally { Directory.Delete(tmp, recursive: true); }
    }

    [Fact]
    public void A_missing_data_folder_is_created()
    {
        var tmp = Directory.CreateTempSubdirectory("vellora-datadir-").FullName;
        try
        {
            // Two levels are missing, so the parent has to be created along with the folder
            // itself.
            var dir = Path.Combine(tmp, "new", "save");
            var stderr = new StringWriter();
            Assert.Equal(0, Program.Run(["--headless", "--seconds", "0.5", "--data-dir", dir], new StringWriter(), stderr));
            Assert.True(Directory.Exists(dir), stderr.ToString());
        }
        finally { Directory.Delete(tmp, recursive: true); }
    }

    /// <summary>
    /// .NET indents each stack frame as three spaces, "at" and a space, so a message that merely
    /// contains the word "at" still passes.
    /// </summary>
    private static void AssertNoStackTrace(string text)
    {
        Assert.DoesNotContain("Unhandled exception", text);
        Assert.DoesNotContain("   at ", text);
    }
}
