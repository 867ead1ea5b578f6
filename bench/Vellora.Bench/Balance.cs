/*
 * Turns a fixed table of plans into batches of at most five seeds, plays each batch in a child
 * process and prints markdown figures from the results. Run builds the batches and calls Worker
 * from several threads; Worker starts this same program again with the worker flag, and the child
 * lands in RunWorker. The two sides share only positional arguments going in and JSON lines on
 * standard output coming back, so a change to either must be made on both. Results are gathered
 * per Job under a lock, and Table reads them once all batches have ended.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Vellora.Game;
using Vellora.TestSupport;

namespace Vellora.Bench;

/// <summary>
/// The balance probe: many seeded runs of the real game scene per steering policy, in parallel worker
/// processes (the game's state is process-wide), summed into one table. `--balance [--seeds N]
/// [--from S] [--scale F] [--jobs J] [--only NAME]`; --from picks another set of seeds, --scale shortens
/// every run's cap and --only keeps the plans whose name holds NAME, for a quick look.
/// </summary>
public static class Balance
{
    public const string Flag = "--balance";
    public const string WorkerFlag = "--balance-worker";

    /// <summary>
    /// Used by both parent and child. Results carry NaN for things that did not happen, such as
    /// FirstPop in a run without a pop, and the serializer throws on NaN unless named literals are
    /// allowed.
    /// </summary>
    static readonly JsonSerializerOptions Json = new()
    {
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>
    /// Serves as the dictionary key for results, relying on record value equality: two separately
    /// built copies with the same scaled Seconds find the same list.
    /// </summary>
    sealed record Job(string Name, Policy Policy, float Seconds, bool Continues);

    public static int Run(string[] args)
    {
        int seeds = Option(args, "--seeds", 40);
        // One processor halves to 0, which MaxDegreeOfParallelism rejects, hence the floor of 1.
        int jobs = Option(args, "--jobs", Math.Max(1, Environment.ProcessorCount / 2));
        float scale = Option(args, "--scale", 1f);
        int from = Option(args, "--from", 1);
        Job[] plan =
        [
            new("idle", Policy.Idle, 300, false),
            new("hold 1-2 s", Policy.Hold, 300, false),
            new("away from wall", Policy.Away, 300, false),
            new("gap", Policy.Gap, 300, false),
            new("gap + dodge", Policy.GapDodge, 300, false),
            new("play 60 s, then idle", Policy.Stop60, 600, false),
            new("3 shields, pinned", Policy.ShieldWall, 120, false),
            new("gap, continues", Policy.Gap, 600, true),
            new("skilled", Policy.Skilled, 900, false),
            new("skilled, continues", Policy.Skilled, 1200, true),
        ];
        // `--only skilled` runs the plans whose name holds that text, for a quick look while tuning
        int only = Array.IndexOf(args, "--only");
        if (only >= 0 && only + 1 < args.Length) plan = plan.Where(j => j.Name.Contains(args[only + 1], StringComparison.Ordinal)).ToArray();

        var watch = Stopwatch.StartNew();
        var work = new List<(Job job, int[] seeds)>();
        // The last batch takes what is left: from 1 with 12 seeds, batches start at 1, 6 and 11,
        // and the last holds min(5, 13 - 11) = 2 seeds.
        foreach (var job in plan)
            for (int s = from; s < from + seeds; s += 5)
                work.Add((job with { Seconds = job.Seconds * scale }, Enumerable.Range(s, Math.Min(5, from + seeds - s)).ToArray()));
        var results = new Dictionary<Job, List<RunResult>>();
        // Keys must be scaled exactly as in the work items or the lookup after a batch fails.
        // Adding them all up front also means the threads never change the dictionary itself.
        foreach (var job in plan) results[job with { Seconds = job.Seconds * scale }] = new();
        // the longest runs first, handed out one at a time, so no worker is left with a queue at the end
        work = work.OrderByDescending(w => w.job.Seconds * (w.job.Policy == Policy.Skilled ? 2 : 1)).ToList();
        Parallel.ForEach(Partitioner.Create(work, EnumerablePartitionerOptions.NoBuffering), new ParallelOptions { MaxDegreeOfParallelism = jobs }, item =>
        {
            // The thread only waits on its child here, outside the lock, so the degree of
            // parallelism is the number of children running at once. An exception from a failed
            // batch leaves the loop and no table is printed.
            var lines = Worker(item.job, item.seeds);
            // Batches finish in any order, so the lists are not sorted by seed; the figures in
            // Table must not depend on run order.
            lock (results) results[item.job].AddRange(lines);
        });

        Console.WriteLine($"balance probe: {seeds} seeds a policy (from {from}), caps x{scale.ToString(CultureInfo.InvariantCulture)}, {watch.Elapsed.TotalSeconds:F0} s wall on {jobs} workers, load {Load()}");
        Console.WriteLine(Table(results));
        // The balance figures do not influence the exit code; verdicts such as SAFER are only
        // printed.
        return 0;
    }

    static List<RunResult> Worker(Job job, int[] seeds)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // run as `dotnet Vellora.Bench.dll` the process is the host, and the assembly goes first
        if (Path.GetFileNameWithoutExtension(psi.FileName) == "dotnet") psi.ArgumentList.Add(typeof(Balance).Assembly.Location);
        // The order is a contract with RunWorker, which reads by index, for example:
        // --balance-worker Gap 300 0 1,2,3,4,5. Numbers are written in the invariant culture
        // because they are parsed that way.
        foreach (var a in new[] { WorkerFlag, job.Policy.ToString(), job.Seconds.ToString(CultureInfo.InvariantCulture), job.Continues ? "1" : "0", string.Join(',', seeds) })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var list = new List<RunResult>();
        string? line;
        // Reads until the child closes its output, before waiting for exit: waiting first could
        // hang once the pipe fills. Lines that do not start with a brace are skipped, so other
        // console output does no harm.
        while ((line = p.StandardOutput.ReadLine()) != null)
            if (line.StartsWith('{')) list.Add(JsonSerializer.Deserialize<RunResult>(line, Json)!);
        p.WaitForExit();
        // A child that exits with 0 but returns fewer results than seeds also counts as failed, so
        // no plan is summed from a partial batch.
        if (p.ExitCode != 0 || list.Count != seeds.Length) throw new InvalidOperationException($"balance worker {job.Name} {string.Join(',', seeds)} failed (exit {p.ExitCode})");
        return list;
    }

    /// <summary>One worker process: the runs of one policy for a few seeds, one JSON line each.</summary>
    public static int RunWorker(string[] args)
    {
        // Index 0 holds the worker flag itself, so the values start at 1.
        var policy = Enum.Parse<Policy>(args[1]);
        float seconds = float.Parse(args[2], CultureInfo.InvariantCulture);
        bool continues = args[3] == "1";
        var scenes = Path.Combine(GameComponents.ContentRoot, "scenes");
        foreach (var s in args[4].Split(','))
        {
            var run = new BalanceRun(scenes, policy, int.Parse(s, CultureInfo.InvariantCulture), continues);
            // The trace goes to standard error because standard output carries the results; the
            // parent does not redirect the error stream, so it shows up on its console.
            if (Environment.GetEnvironmentVariable("VELLORA_BALANCE_TRACE") == "1") run.Trace = Console.Error;
            Console.WriteLine(JsonSerializer.Serialize(run.Play(seconds), Json));
        }
        return 0;
    }

    static string Table(Dictionary<Job, List<RunResult>> all)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| policy | runs | popped | first pop s (median, min-max) | longest stall s (max) | stalls > 60 s | still, nothing near, s (max) | top (median) | deepest into wall |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var (job, runs) in all)
        {
            // Revived runs and the shield plan are left out here and get sections of their own
            // further down.
            if (job.Continues || job.Policy == Policy.ShieldWall) continue;
            // NaN has to go before any statistics: it would sort to the front in Median and turn
            // the minimum into NaN.
            var popped = runs.Where(r => !float.IsNaN(r.FirstPop)).Select(r => r.FirstPop).ToArray();
            sb.AppendLine($"| {job.Name} ({job.Seconds:F0} s) | {runs.Count} | {popped.Length} | {Spread(popped)} | {runs.Max(r => r.LongestStall):F1} | {runs.Count(r => r.LongestStall > 60f)} | {runs.Max(r => r.LongestQuiet):F1} | {Median(runs.Select(r => r.Top).ToArray()):F0} | {runs.Max(r => r.DeepestIntoWall):F2} |");
        }

        foreach (var (job, runs) in all)
        {
            if (job.Policy == Policy.ShieldWall)
            {
                // Runs with a number in FreeAfter count as pinned; the freed count and the times
                // below are taken from these alone.
                var pinned = runs.Where(r => !float.IsNaN(r.FreeAfter)).ToArray();
                var freed = pinned.Where(r => r.FreeAfter <= 5f).ToArray();
                sb.AppendLine();
                sb.AppendLine($"3 shields, idle, pinned to a wall, then steering: pinned in {pinned.Length} of {runs.Count}; freed within 5 s {freed.Length}; time to free {Spread(pinned.Select(r => r.FreeAfter).ToArray())}; deepest into wall {runs.Max(r => r.DeepestIntoWall):F2}");
            }
            if (job.Policy == Policy.Stop60)
            {
                int ended = runs.Count(r => !float.IsNaN(r.FirstPop));
                sb.AppendLine($"stops steering after 60 s: {ended} of {runs.Count} ended within {job.Seconds:F0} s ({100.0 * ended / runs.Count:F0} %)");
            }
            if (job.Policy == Policy.Idle && !job.Continues)
                sb.AppendLine($"unsteered: popped at {Spread(runs.Where(r => !float.IsNaN(r.FirstPop)).Select(r => r.FirstPop).ToArray())} s");
        }

        foreach (var (job, runs) in all)
        {
            if (job.Policy != Policy.Skilled || job.Continues) continue;
            // a run still going at the cap counts as lasting the cap: the median is then a floor
            var lengths = runs.Select(r => float.IsNaN(r.FirstPop) ? r.Seconds : r.FirstPop).ToArray();
            // When more than half the runs reach a 900 s cap, the median printed is the cap
            // itself, 15.0 min.
            int alive = runs.Count(r => float.IsNaN(r.FirstPop));
            sb.AppendLine();
            sb.AppendLine($"skilled player, unrevived: run length {Median(lengths) / 60f:F1} min median ({lengths.Min() / 60f:F1}-{lengths.Max() / 60f:F1}), {alive} of {runs.Count} still going at {job.Seconds:F0} s; height at the end {Spread(runs.Select(r => r.Top).ToArray())}; shields spent {Spread(runs.Select(r => (float)r.ShieldsSpent).ToArray())}");
        }

        foreach (var (job, runs) in all)
        {
            if (!job.Continues) continue;
            // Skilled runs get finer bands with a verdict instead of the four bands and the
            // narwhal list below.
            if (job.Policy == Policy.Skilled) { sb.Append(SkilledBands(job, runs)); continue; }
            (float lo, float hi)[] bands = [(0, 100), (100, 400), (400, 700), (700, 1500)];
            sb.AppendLine();
            sb.AppendLine($"pops per 100 units climbed, {job.Name}, {runs.Count} runs of {job.Seconds:F0} s (revived after each pop):");
            sb.AppendLine("| band | units climbed | pops | per 100 units |");
            sb.AppendLine("|---|---|---|---|");
            var rates = new float[bands.Length];
            for (int b = 0; b < bands.Length; b++)
            {
                var (lo, hi) = bands[b];
                float climbed = runs.Sum(r => Math.Clamp(r.Top, lo, hi) - lo);
                // Bands are half open, so a pop at exactly 100 counts in 100-400 only, and one at
                // 1500 or above in none.
                int pops = runs.Sum(r => r.PopHeights.Count(h => h >= lo && h < hi));
                rates[b] = climbed > 0 ? 100f * pops / climbed : float.NaN;
                sb.AppendLine($"| {lo:F0}-{hi:F0} | {climbed:F0} | {pops} | {rates[b]:F2} |");
            }
            // Indexes into bands by position: 3 is 700-1500 and 1 is 100-400, so reordering or
            // inserting bands means changing these too.
            sb.AppendLine($"ratio 700-1500 / 100-400: {rates[3] / rates[1]:F2}");
            // every narwhal should find a climbing ball now and then, not only the ones on lucky lanes
            var names = runs.SelectMany(r => r.Met).Distinct().OrderBy(n => n.Length).ThenBy(n => n, StringComparer.Ordinal);
            // Counts runs, not touches. Sorting by length before text puts a name ending in 9
            // ahead of the same name ending in 10.
            sb.AppendLine("runs in which each narwhal touched the ball: " + string.Join(", ", names.Select(n => $"{n} {runs.Count(r => r.Met.Contains(n))}")));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Must stay ascending and without gaps, since SkilledBands compares each band with the entry
    /// before it.
    /// </summary>
    static readonly (float lo, float hi)[] SkilledBandEdges =
        [(0, 100), (100, 250), (250, 400), (400, 550), (550, 700), (700, 850), (850, 1000), (1000, 1250), (1250, 1500), (1500, 2000)];

    /// <summary>
    /// Pops per 100 units by band for the skilled player, each band from 400 up set against the one below
    /// it: "safer" only when lower by more than two standard errors of the two counts.
    /// </summary>
    static string SkilledBands(Job job, List<RunResult> runs)
    {
        var sb = new StringBuilder();
        sb.AppendLine();
        sb.AppendLine($"pops per 100 units climbed, {job.Name}, {runs.Count} runs of {job.Seconds:F0} s (revived after each pop); tops {Spread(runs.Select(r => r.Top).ToArray())}:");
        sb.AppendLine("| band | units climbed | pops | per 100 units | against the band below |");
        sb.AppendLine("|---|---|---|---|---|");
        double prevRate = double.NaN, prevVar = 0;
        foreach (var (lo, hi) in SkilledBandEdges)
        {
            var (climbed, pops) = Band(runs, lo, hi);
            double rate = climbed > 0 ? 100.0 * pops / climbed : double.NaN;
            // Treats the pop count as its own variance, scaled by (100 / climbed) squared: 20 pops
            // over 2000 units give rate 1.00 and variance 0.05. At least one pop is assumed, so a
            // band without pops does not pass as exactly known.
            double variance = climbed > 0 ? 1e4 * Math.Max(pops, 1) / (climbed * climbed) : 0;
            // Following a band at 1.00 (variance 0.05), 8 pops over 2000 units give 0.40 (variance
            // 0.02); the limit is 1.00 - 2 × sqrt(0.07) = 0.47, so it is SAFER, while 10 pops at
            // 0.50 are ok. Bands nobody climbed stay blank.
            string verdict = lo < 400 || double.IsNaN(prevRate) || double.IsNaN(rate) ? ""
                : rate < prevRate - 2 * Math.Sqrt(variance + prevVar) ? "SAFER" : "ok";
            sb.AppendLine($"| {lo:F0}-{hi:F0} | {climbed:F0} | {pops} | {rate:F2} | {verdict} |");
            // Carried over for unjudged bands too, because 400-550 is measured against 250-400.
            prevRate = rate;
            prevVar = variance;
        }
        var (lowC, lowP) = Band(runs, 100, 400);
        var (highC, highP) = Band(runs, 700, 1500);
        // Floating-point division, so a range without climbing or pops prints NaN or infinity
        // rather than throwing.
        double low = 100.0 * lowP / lowC, high = 100.0 * highP / highC;
        sb.AppendLine($"100-400: {low:F2}, 700-1500: {high:F2}, ratio {high / low:F2} (want at least 2)");
        return sb.ToString();
    }

    /// <summary>
    /// Each run adds the part of the band below its top: with a top of 250, the range 100-400 gains
    /// 150, 0-100 its full 100 and 700-1500 nothing.
    /// </summary>
    static (float climbed, int pops) Band(List<RunResult> runs, float lo, float hi) =>
        (runs.Sum(r => Math.Clamp(r.Top, lo, hi) - lo), runs.Sum(r => r.PopHeights.Count(h => h >= lo && h < hi)));

    /// <summary>
    /// The dash is needed because Min and Max throw on an empty array.
    /// </summary>
    static string Spread(float[] v) =>
        v.Length == 0 ? "-" : $"{Median(v):F1} ({v.Min():F1}-{v.Max():F1})";

    /// <summary>
    /// Sorts a copy, leaving the caller's array as it was. An even count averages the middle two:
    /// 10, 20, 30, 60 gives 25.
    /// </summary>
    static float Median(float[] v)
    {
        if (v.Length == 0) return float.NaN;
        var s = v.OrderBy(x => x).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2f;
    }

    /// <summary>
    /// The fallback's type decides how the value is parsed. A flag that is absent or comes last
    /// yields the fallback, but a value that does not parse throws.
    /// </summary>
    static T Option<T>(string[] args, string name, T fallback) where T : IParsable<T>
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? T.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    /// <summary>
    /// The first field is the one-minute load average. It is read after the batches have finished,
    /// so it reflects the probe's own children as well as other work on the machine.
    /// </summary>
    static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
}
