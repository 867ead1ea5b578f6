/*
 * Checks the command line at two levels. The two theories hand a line, cut at its spaces, to
 * CommandLine.Parse and look at the options it returns or at the message of the UsageException it
 * throws. The facts call Program.Run with string writers in place of the console, and check the
 * exit code and what was written. A message or default changed in the parser has to be changed in
 * the inline data here too.
 */
namespace Vellora.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The first string is the command line, the rest are the settings it must produce. In A/B@C@2
    /// the last @ divides path from time, giving path A/B@C at 2 s. A screenshot without --after is
    /// due at 1 s.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("--scene 1", "scene=1")]
    [InlineData("--scene=1 --seed -7", "scene=1", "seed=-7")]
    [InlineData("--data-dir /tmp/v --ads off", "data=/tmp/v", "ads=off")]
    [InlineData("--screenshot /tmp/a.png --after 2.5 --quit-after 3", "shot=/tmp/a.png", "after=2.5", "quit=3")]
    [InlineData("--screenshot /tmp/a.png", "shot=/tmp/a.png", "after=1")]
    [InlineData("--click Canvas/Menu/BotonJugar@1.5 --click A/B@C@2", "click=Canvas/Menu/BotonJugar@1.5", "click=A/B@C@2")]
    [InlineData("--headless --seconds 5 --autopilot", "headless", "seconds=5", "autopilot")]
    [InlineData("--size 1280x720", "size=1280x720")]
    [InlineData("--scene 1 --dev", "scene=1", "dev")]
    [InlineData("--headless --replay /tmp/r.vrun", "headless", "replay=/tmp/r.vrun")]
    public void Good_command_lines_parse_to_what_they_say(string line, params string[] expected)
    {
        var o = CommandLine.Parse(Split(line));
        // Only what differs from the values tested here is written down, so an option that turns
        // up without being asked for makes the lists differ, and the empty line must yield an
        // empty list.
        var got = new List<string>();
        if (o.Scene != 0) got.Add($"scene={o.Scene}");
        if (o.Seed is { } seed) got.Add($"seed={seed}");
        if (o.DataDir is { } d) got.Add($"data={d}");
        if (!o.AdsOn) got.Add("ads=off");
        // The time is listed only along with a path, so each expected shot= needs an after= beside
        // it. Numbers are formatted with the invariant culture, or 2.5 would read "2,5" on some
        // machines.
        if (o.ScreenshotPath is { } p) { got.Add($"shot={p}"); got.Add($"after={o.ScreenshotAfter.ToString(System.Globalization.CultureInfo.InvariantCulture)}"); }
        if (o.QuitAfter is { } q) got.Add($"quit={q.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        foreach (var c in o.Clicks) got.Add($"click={c.Path}@{c.At.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        if (o.Headless) got.Add("headless");
        if (o.Seconds is { } s) got.Add($"seconds={s.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        if (o.Autopilot) got.Add("autopilot");
        if (o.WindowSize is { } ws) got.Add($"size={ws.Width}x{ws.Height}");
        if (o.Dev) got.Add("dev");
        if (o.Replay is { } r) got.Add($"replay={r}");
        // Both sides are sorted, so expected settings may be given in any order, but a repeated or
        // missing one still fails.
        Assert.Equal(expected.OrderBy(x => x), got.OrderBy(x => x));
    }

    /// <summary>
    /// Each message is a fragment of the full text. Some cases turn on a combination: --quit-after
    /// 0.5 is refused with a screenshot because the default shot at 1 s would come after the window
    /// has closed. In "--scene -1" the -1 is read as the flag's value, not as another flag, so the
    /// complaint is about the number.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown flag --bogus")]
    [InlineData("stray", "unexpected argument")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--scene -1", "--scene takes a whole number 0 or more")]
    [InlineData("--scene two", "--scene takes a whole number 0 or more")]
    [InlineData("--seed 1.5", "--seed takes a whole number")]
    [InlineData("--ads maybe", "--ads takes on or off")]
    [InlineData("--after 2", "--after goes with --screenshot")]
    [InlineData("--screenshot a.png --after -1", "--after takes seconds")]
    [InlineData("--quit-after NaN", "--quit-after takes seconds")]
    [InlineData("--screenshot a.png --after 5 --quit-after 3", "--screenshot would be taken at 5 s, after --quit-after 3 closes the window")]
    [InlineData("--screenshot a.png --quit-after 0.5", "--screenshot would be taken at 1 s, after --quit-after 0.5")]
    [InlineData("--click Boton", "--click takes PATH@SECONDS")]
    [InlineData("--click @3", "--click takes PATH@SECONDS")]
    [InlineData("--headless", "--headless needs --seconds")]
    [InlineData("--seconds 5", "--seconds goes with --headless")]
    [InlineData("--headless --seconds 5 --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--autopilot", "--autopilot goes with --headless")]
    [InlineData("--seed 1 --seed 2", "--seed is given twice")]
    [InlineData("--size 100x100", "--size takes WIDTHxHEIGHT")]
    [InlineData("--headless=yes --seconds 1", "--headless takes no value")]
    [InlineData("--headless --seconds 5 --dev", "--dev needs a window")]
    [InlineData("--headless --replay r.vrun --seconds 5", "--replay plays the recorded run to its end")]
    [InlineData("--replay r.vrun --scene 1", "--replay plays only what was recorded")]
    [InlineData("--server ftp://scores.example", "a server address is http://host:port")]
    [InlineData("--headless --submit r.vrun", "--submit goes with --headless and --server")]
    [InlineData("--submit r.vrun --server http://127.0.0.1:5080", "--submit goes with --headless and --server")]
    [InlineData("--headless --submit r.vrun --server http://127.0.0.1:5080 --seconds 3", "--submit sends a recording as it is")]
    public void Bad_command_lines_say_what_is_wrong(string line, string message)
    {
        // Assert.Throws wants exactly UsageException; another exception type, even a derived one,
        // fails the case.
        var ex = Assert.Throws<UsageException>(() => CommandLine.Parse(Split(line)));
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void A_bad_flag_exits_2_with_one_error_line_and_the_usage()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(["--nope"], stdout, stderr);
        Assert.Equal(2, code);
        var lines = stderr.ToString().Split('\n');
        // Splitting at the line feed leaves a carriage return at the end where the platform writes
        // one, so it is trimmed before the exact comparison.
        Assert.Equal("vellora: unknown flag --nope", lines[0].TrimEnd());
        Assert.StartsWith("usage: vellora", lines[1]);
        // The error and the usage both belong on stderr, so a script reading stdout gets nothing
        // from a failed call.
        Assert.Equal("", stdout.ToString());
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        var stdout = new StringWriter();
        Assert.Equal(0, Program.Run(["--help"], stdout, new StringWriter()));
        // One flag's entry stands for the whole usage text, which can be reworded elsewhere
        // without breaking this test.
        Assert.Contains("--click PATH@S", stdout.ToString());
    }

    [Fact]
    public void Version_prints_the_build_version_and_exits_0()
    {
        var stdout = new StringWriter();
        Assert.Equal(0, Program.Run(["--version"], stdout, new StringWriter()));
        var version = typeof(Program).Assembly.GetName().Version!;
        Assert.Equal($"Vellora {version.Major}.{version.Minor}.{version.Build}", stdout.ToString().Trim());
    }

    /// <summary>
    /// Dropping empty entries turns "" into no arguments at all instead of a single empty one,
    /// which the first good case relies on. There is no quoting, so a value in the inline data
    /// cannot contain a space.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
