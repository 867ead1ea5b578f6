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
        Assert.Equal(300, root.GetProperty("frames").GetInt32());
        Assert.Equal(5.0, root.GetProperty("seconds").GetDouble(), 3);
        Assert.Equal(JsonValueKind.Number, root.GetProperty("cameraY").ValueKind);
        Assert.True(root.GetProperty("errors").GetInt32() == 0, stderr.ToString());
        Assert.Equal(JsonValueKind.Object, root.GetProperty("menu").ValueKind);
    }

    [Fact]
    public void A_headless_run_is_kept_and_replays_to_its_recorded_end_while_a_changed_copy_is_refused()
    {
        var dir = Directory.CreateTempSubdirectory("vellora-replay-").FullName;
        Assert.Equal(0, Program.Run(["--headless", "--scene", "1", "--seconds", "4", "--data-dir", dir, "--seed", "9"], new StringWriter(), new StringWriter()));
        var file = Assert.Single(Directory.GetFiles(Path.Combine(dir, "replays")));

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(["--headless", "--replay", file], stdout, stderr);

        Assert.True(code == 0, stderr.ToString());
        using var json = JsonDocument.Parse(Assert.Single(stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        var root = json.RootElement;
        Assert.Equal(240, root.GetProperty("frames").GetInt32());
        Assert.Equal("closed", root.GetProperty("ended").GetString());
        Assert.Equal(root.GetProperty("recordedHash").GetString(), root.GetProperty("hash").GetString());
        Assert.True(root.GetProperty("matches").GetBoolean());

        var bytes = File.ReadAllBytes(file);
        bytes[^30] ^= 1;
        var changed = Path.Combine(dir, "changed.vrun");
        File.WriteAllBytes(changed, bytes);
        stdout = new StringWriter();
        stderr = new StringWriter();
        Assert.Equal(1, Program.Run(["--headless", "--replay", changed], stdout, stderr));
        Assert.Equal("", stdout.ToString());
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("changed.vrun has been changed since it was recorded", line);
    }

    [Fact]
    public void A_scene_past_the_build_list_exits_2()
    {
        var stderr = new StringWriter();
        Assert.Equal(2, Program.Run(["--headless", "--seconds", "1", "--scene", "99"], new StringWriter(), stderr));
        Assert.Contains("--scene 99", stderr.ToString());
    }
}
