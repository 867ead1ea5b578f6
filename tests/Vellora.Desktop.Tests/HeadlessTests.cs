/*
 * Runs the headless mode in this process through Program.Run and checks its exit code and the text
 * it wrote to the two writers. A good run ends with 0 and one JSON line on stdout; a scene index
 * outside the build list ends with 2 and a message on stderr.
 */
using System.Text.Json;

namespace Vellora.Desktop.Tests;

public class HeadlessTests
{
    [Fact]
    public void Headless_five_seconds_prints_one_summary_line_and_exits_0()
    {
        var dir = Directory.CreateTempSubdirectory("vellora-headless-").FullName;
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = Program.Run(["--headless", "--seconds", "5", "--data-dir", dir, "--seed", "3"], stdout, stderr);

        Assert.True(code == 0, stderr.ToString());
        var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        using var json = JsonDocument.Parse(line);
        var root = json.RootElement;
        Assert.False(string.IsNullOrEmpty(root.GetProperty("scene").GetString()));
        // Five seconds at 60 frames a second. The count is exact, so it must not depend on how
        // fast the machine runs.
        Assert.Equal(300, root.GetProperty("frames").GetInt32());
        Assert.Equal(5.0, root.GetProperty("seconds").GetDouble(), 3);
        Assert.Equal(JsonValueKind.Number, root.GetProperty("cameraY").ValueKind);
        Assert.True(root.GetProperty("errors").GetInt32() == 0, stderr.ToString());
        Assert.Equal(JsonValueKind.Object, root.GetProperty("menu").ValueKind);
    }

    [Fact]
    public void A_scene_past_the_build_list_exits_2()
    {
        var stderr = new StringWriter();
        Assert.Equal(2, Program.Run(["--headless", "--seconds", "1", "--scene", "99"], new StringWriter(), stderr));
        // The message has to repeat the option with the value that was given.
        Assert.Contains("--scene 99", stderr.ToString());
    }
}
