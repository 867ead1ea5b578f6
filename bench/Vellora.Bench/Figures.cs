using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Reports;

namespace Vellora.Bench;

/// <summary>
/// The figures that are not one method's mean: allocation per steady frame, the switch in each direction,
/// cold start through the desktop program, and the table of every figure beside its limit.
/// </summary>
public static partial class Figures
{
    /// <summary>
    /// Kept in the order added, which is the order printed. A null met means the figure is shown
    /// for information and has no verdict.
    /// </summary>
    private static readonly List<(string what, string figure, string limit, bool? met)> rows = new();

    public static void Add(string what, string figure, string limit, bool? met) => rows.Add((what, figure, limit, met));

    /// <summary>
    /// Finds benchmarks by method name across the summaries. A benchmark that did not run leaves
    /// its variable null and its row out of the table; if one appears twice, the later report wins.
    /// </summary>
    public static void FromSummaries(IEnumerable<Summary> summaries)
    {
        double? game = null, bare = null, sw = null;
        long? gameBytes = null;
        foreach (var s in summaries)
            foreach (var r in s.Reports)
            {
                // A benchmark without results has no statistics to read.
                if (r.ResultStatistics is null) continue;
                switch (r.BenchmarkCase.Descriptor.WorkloadMethod.Name)
                {
                    case nameof(GameSecondBench.GameSecond):
                        game = r.ResultStatistics.Median;
                        // One operation is a whole game second, so this covers 50 frames; the row
                        // below divides by that: 100,000 bytes an operation shows as 2000.0 a
                        // frame.
                        gameBytes = r.GcStats.GetBytesAllocatedPerOperation(r.BenchmarkCase);
                        break;
                    case nameof(GameSecondBench.BareJitterSecond): bare = r.ResultStatistics.Median; break;
                    case nameof(SceneSwitchBench.SwitchToTheOtherScene): sw = r.ResultStatistics.Median; break;
                }
            }
        if (game is { } g && bare is { } b)
        {
            double ratio = g / b;
            // the bare method's time includes feeding it, and the two run apart: the interleaved floor is the verdict
            Add("game second / bare Jitter2 second (BDN, bare fed in its time)", $"{Ms(g)} / {Ms(b)} = {ratio:0.00}", "-", null);
        }
        if (gameBytes is { } gb)
            Add("bytes per frame, mid-run, events included", $"{gb / (double)GameRun.FramesPerSecond:0.0}", "(events allocate)", null);
        // BenchmarkDotNet's times are in nanoseconds, so 100e6 is the 100 ms limit.
        if (sw is { } x) Add("scene switch (BDN mean of both ways)", Ms(x), "<= 100 ms", x <= 100e6);
    }

    /// <summary>
    /// The game second against the bare one fed the same second: each game second is taped as it runs and the
    /// bare world replays it straight after, so both meet the same contacts and a shared machine's other work
    /// weighs on both alike. The taping is timed and taken off the game's second; the bare side counts only
    /// the engine's time (its steps and the setters of the game's jumps), not its feeding.
    /// </summary>
    public static void PhysicsFloor(int rounds = 200)
    {
        var run = new GameRun(GameRun.SettledSeconds);
        using var bare = new BareWorld(run.Scene);
        var game = new List<double>();
        var raw = new List<double>();
        var gameFirst = new List<double>();
        var bareFirst = new List<double>();
        const int warm = 10;
        double lastBare = 0;
        for (int i = 0; i < rounds + warm; i++)
        {
            if (i == warm) bare.ResetCounts(); // compiled and warm first
            bare.ClearTape();
            long rec0 = bare.RecorderTicks;
            long t0 = Stopwatch.GetTimestamp();
            run.Frames(GameRun.FramesPerSecond);
            long g = Stopwatch.GetTimestamp() - t0 - (bare.RecorderTicks - rec0);
            long e0 = bare.EngineTicks;
            bare.ReplayTape();
            long b = bare.EngineTicks - e0;
            double gms = g * 1000.0 / Stopwatch.Frequency, bms = b * 1000.0 / Stopwatch.Frequency;
            // the bare side replays a second only after the game has played it; so that neither side always
            // runs second, every game second is also weighed against the bare second just before it
            if (i > warm) bareFirst.Add(gms / lastBare);
            lastBare = bms;
            if (i < warm) continue;
            game.Add(gms);
            raw.Add(bms);
            gameFirst.Add(gms / bms);
        }
        var pairs = gameFirst.Concat(bareFirst).ToList();
        game.Sort();
        raw.Sort();
        // each turn's two seconds ran side by side, so the median of their ratios shrugs off the load's swings
        double gm = game[game.Count / 2], bm = raw[raw.Count / 2], ratio = Drawing.Median(pairs);
        Add("physics: game second / bare Jitter2 second fed each pose", $"{gm:0.00} ms / {bm:0.00} ms, median of {pairs.Count} pairs' ratios over {rounds} turns {ratio:0.000} (load {Load()})", "<= 1.1", ratio <= 1.1);
        Add("  pairs with the game first (same second) / the bare side first (the second before)", $"{Drawing.Median(gameFirst):0.000} / {Drawing.Median(bareFirst):0.000}", "-", null);
        double gc = bare.GameContacts / (double)Math.Max(1, bare.GameSteps), bc = bare.BareContacts / (double)Math.Max(1, bare.BareSteps);
        double mean = bare.DriftSum / Math.Max(1, bare.DriftSamples);
        Add("physics: touching pairs per step, game / bare", $"{gc:0.00} / {bc:0.00} over {bare.GameSteps} steps", "within 10 %", Math.Abs(bc - gc) <= 0.1 * Math.Max(gc, 0.1));
        Add("physics: bare body's drift from the game's in a step", $"mean {mean:0.000000}, worst {bare.WorstDrift:0.0000}", "mean <= 0.001", mean <= 0.001);
        Add("physics: taping, taken off the game's second", $"{bare.RecorderTicks * 1000.0 / Stopwatch.Frequency / rounds:0.000} ms a second", "-", null);
    }

    /// <summary>The same classification as the allocation tests: only frames in which nothing happened must be free.</summary>
    public static void SteadyAllocation()
    {
        var run = new GameRun();
        var scene = run.Scene;
        var steadyFrames = new Vellora.TestSupport.SteadyFrames(scene);
        int frames = 1500, steady = 0, allocating = 0, engineFrames = 0;
        long steadyBytes = 0, allBytes = 0, engineBytes = 0;
        for (int i = 0; i < frames; i++)
        {
            long e0 = scene.Physics.EngineAllocatedBytes;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            run.Frames(1);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            long engine = scene.Physics.EngineAllocatedBytes - e0;
            allBytes += bytes;
            engineBytes += engine;
            if (engine != 0) engineFrames++;
            if (!steadyFrames.Next()) continue;
            steady++;
            steadyBytes += bytes - engine;
            if (bytes - engine != 0) allocating++;
        }
        Add("bytes per steady frame (game + host)", $"{steadyBytes / (double)Math.Max(1, steady):0.0} over {steady} of {frames} frames, {allocating} allocating", "0", steadyBytes == 0);
        Add("physics engine's own pool growth", $"{engineBytes} B in {engineFrames} of {frames} frames", "(engine warm-up)", null);
        Add("bytes per frame, all frames", $"{allBytes / (double)frames:0}", "(events allocate)", null);
    }

    /// <summary>Each direction on its own: the frame that asks and the frame that starts the new scene.</summary>
    public static void SwitchEachWay()
    {
        var driver = SceneSwitchBench.NewDriver();
        driver.Load(0);
        driver.Step(2);
        var times = new[] { new List<double>(), new List<double>() };
        for (int i = 0; i < 24; i++)
        {
            // Flips between scenes 0 and 1. The times are filed under the destination, so times[1]
            // holds menu to game.
            int to = 1 - driver.Scene.BuildIndex;
            var sw = Stopwatch.StartNew();
            driver.Host.LoadScene(to);
            driver.Step(2);
            sw.Stop();
            // The first four switches, two each way, are warm-up; the other twenty leave ten times
            // per direction.
            if (i >= 4) times[to].Add(sw.Elapsed.TotalMilliseconds);
            // Untimed frames that let the new scene run before it is left again.
            driver.Step(30);
        }
        foreach (int to in new[] { 1, 0 })
        {
            var t = times[to];
            t.Sort();
            double median = t[t.Count / 2], max = t[^1];
            // The slowest switch decides, not the median.
            Add(to == 1 ? "scene switch menu -> game" : "scene switch game -> menu", $"{median:0.0} ms (max {max:0.0})", "<= 100 ms", max <= 100);
        }
    }

    /// <summary>
    /// Cold start under Xvfb, as the program logs it (process start to the first drawn menu frame): the release
    /// package's program when <paramref name="published"/> names its folder (publish.sh's output), else the
    /// bench's own build, which is not ReadyToRun and so slower.
    /// </summary>
    public static void ColdStart(int runs = 5, string? published = null)
    {
        const string limit = "<= 0.5 s";
        var dll = Path.Combine(AppContext.BaseDirectory, "Vellora.dll");
        string[] command = published is null ? ["dotnet", dll] : [Path.Combine(Path.GetFullPath(published), "Vellora")];
        string what = published is null ? "cold start to the first menu frame (bench build, not ReadyToRun)" : "cold start to the first menu frame, release package";
        if (!File.Exists(command[^1]) || Which("xvfb-run") is not { } xvfb)
        {
            Add(what, $"not measured (needs xvfb-run and {command[^1]})", limit, null);
            return;
        }
        var ms = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var data = Directory.CreateTempSubdirectory("vellora-bench-").FullName;
            try
            {
                var (code, output) = Run(xvfb, ["-a", .. command, "--quit-after", "0", "--data-dir", data], TimeSpan.FromSeconds(60));
                var m = StartupLine().Match(output);
                if (code == 0 && m.Success) ms.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
                else Console.Error.WriteLine($"cold start run {i}: exit {code}\n{output}");
            }
            finally { Directory.Delete(data, recursive: true); }
        }
        if (ms.Count == 0)
        {
            Add(what, "failed (see above)", limit, false);
            return;
        }
        ms.Sort();
        double median = ms[ms.Count / 2];
        Add(what, $"{median:0} ms median of {ms.Count} (first {ms[0]:0}..{ms[^1]:0}, load {Load()})", limit, median <= 500);
    }

    /// <summary>
    /// Has to match the desktop program's log wording; if that changes, ColdStart treats its runs
    /// as failed. Group 1 holds whole milliseconds.
    /// </summary>
    [GeneratedRegex(@"startup: first frame drawn (\d+) ms")]
    private static partial Regex StartupLine();

    /// <summary>
    /// Returns the first match in PATH order, or null if no directory has the file.
    /// </summary>
    internal static string? Which(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>
    /// Returns the exit code with standard output followed by standard error, not interleaved. A
    /// timeout gives code -1 and drops what was written.
    /// </summary>
    internal static (int code, string output) Run(string file, IEnumerable<string> args, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs; a child that filled an unread pipe would
        // block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            // The whole tree, because xvfb-run starts the program as a child that would otherwise
            // outlive it.
            p.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Takes nanoseconds: 2,500,000 becomes "2.50 ms".
    /// </summary>
    private static string Ms(double ns) => $"{ns / 1e6:0.00} ms";

    public static void Print()
    {
        Console.WriteLine();
        Console.WriteLine($"Vellora figures — {Environment.ProcessorCount} CPUs, {CpuModel()}, {System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription}, load {Load()}");
        // Columns are as wide as their longest entry, and at least as wide as their headings (4, 6
        // and 5 letters). Max throws on an empty list, so at least one row must have been added.
        int w1 = Math.Max(4, rows.Max(r => r.what.Length)), w2 = Math.Max(6, rows.Max(r => r.figure.Length)), w3 = Math.Max(5, rows.Max(r => r.limit.Length));
        Console.WriteLine($"{"what".PadRight(w1)}  {"figure".PadRight(w2)}  {"limit".PadRight(w3)}  verdict");
        foreach (var (what, figure, limit, met) in rows)
            Console.WriteLine($"{what.PadRight(w1)}  {figure.PadRight(w2)}  {limit.PadRight(w3)}  {(met is null ? "-" : met.Value ? "met" : "MISSED")}");
    }

    /// <summary>The machine's load averages (1, 5, 15 minutes): the figures are only as quiet as the machine.</summary>
    public static string Load()
    {
        // Keeps the first three fields: "0.52 0.58 0.59 1/467 12345" gives "0.52 0.58 0.59". A
        // system without this file raises an IOException and yields "unknown".
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    public static string CpuModel()
    {
        try
        {
            // Stops at the first matching line, so many cores still give one name, taken from
            // after the colon and trimmed.
            foreach (var line in File.ReadLines("/proc/cpuinfo"))
                if (line.StartsWith("model name", StringComparison.Ordinal)) return line[(line.IndexOf(':') + 1)..].Trim();
        }
        catch (IOException) { }
        return "unknown CPU";
    }
}
