using Vellora.TestSupport;

namespace Vellora.Desktop.Tests;

/// <summary>Recordings made to break the reader: each is refused by --headless --replay in one line with exit 1.</summary>
[Collection(RealGameCollection.Name)]
public class CraftedRecordingTests
{
    private static readonly Lazy<(string dir, byte[] good)> Recorded = new(() =>
    {
        var dir = Directory.CreateTempSubdirectory("vellora-crafted-").FullName;
        Assert.Equal(0, Program.Run(["--headless", "--scene", "1", "--seconds", "5", "--autopilot", "--data-dir", dir, "--seed", "3"], new StringWriter(), new StringWriter()));
        return (dir, File.ReadAllBytes(Assert.Single(Directory.GetFiles(Path.Combine(dir, "replays")))));
    });

    public static TheoryData<string> Names()
    {
        var names = new TheoryData<string>();
        // the names only: the files are made from a run recorded by the test itself
        foreach (var c in CraftedRecordings.From(SampleFile())) names.Add(c.Name);
        return names;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_crafted_recording_is_refused_headless_in_one_line_with_exit_1(string name)
    {
        var (dir, good) = Recorded.Value;
        var crafted = CraftedRecordings.From(good).Single(c => c.Name == name);
        string file = Path.Combine(dir, "crafted.vrun");
        File.WriteAllBytes(file, crafted.Bytes);

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(["--headless", "--replay", file], stdout, stderr);

        Assert.Equal(1, code);
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(crafted.Says, line);
        Assert.Contains("crafted.vrun", line);
        // a replay that played and ended elsewhere prints its summary too; nothing else does
        Assert.True(stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length <= (line.Contains("did not end as recorded") ? 1 : 0), stdout.ToString());
    }

    /// <summary>The shape of a recording, enough to name the cases before any run is recorded.</summary>
    private static byte[] SampleFile() => Recorded.Value.good;
}
