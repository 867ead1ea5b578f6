using System.Diagnostics;
using System.Globalization;
using Vellora.Game;
using Vellora.TestSupport;

namespace Vellora.Bench;

/// <summary>
/// Crafted recordings played by the program as a player would (`--headless --replay FILE`), each in a process
/// of its own: its peak memory against the replay of the untouched run it was made from, plus four times its
/// size, and its time against twice the game time of the run it records (the file's own claim where it has one).
/// </summary>
public static class CraftedFiles
{
    public const string Flag = "--recordings";

    public static void Measure(int seconds = 60)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Vellora.dll");
        if (!File.Exists(dll) || !File.Exists("/usr/bin/time"))
        {
            Figures.Add("crafted recordings", "not measured (needs /usr/bin/time and Vellora.dll)", "-", null);
            return;
        }
        var dir = Directory.CreateTempSubdirectory("vellora-bench-crafted-").FullName;
        try
        {
            var (code, _, _, _) = Run(dll, ["--headless", "--scene", "1", "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--autopilot", "--data-dir", dir, "--seed", "3"]);
            if (code != 0) throw new InvalidOperationException("the run to craft from was not recorded");
            // the longest of the runs the autopilot played
            string goodFile = Directory.GetFiles(Path.Combine(dir, "replays")).OrderByDescending(f => new FileInfo(f).Length).First();
            var good = File.ReadAllBytes(goodFile);
            float gameSeconds = RecordingFile.ReadHeaderOnly(good, "good").Summary.Seconds;
            // the base: the untouched run's replay, the most of three, and how far apart three replays of one file lie
            var bases = Enumerable.Range(0, 3).Select(_ => Run(dll, ["--headless", "--replay", goodFile])).ToList();
            long baseKb = bases.Max(b => b.kb);
            long spreadKb = baseKb - bases.Min(b => b.kb);
            int goodCode = bases.Max(b => b.code);
            Figures.Add($"replay of a {gameSeconds:0} s run ({good.Length} bytes): exit, peak memory, time",
                $"{goodCode}, {baseKb / 1024.0:0} MB (spread {spreadKb / 1024.0:0.0} MB), {bases.Max(b => b.seconds):0.00} s", "exit 0", goodCode == 0);
            int refused = 0, over = 0;
            double worstMemory = 0, worstTime = 0, worstShare = 0;
            string worstMemoryName = "", worstTimeName = "";
            foreach (var c in CraftedRecordings.From(good))
            {
                string file = Path.Combine(dir, "crafted.vrun");
                File.WriteAllBytes(file, c.Bytes);
                long caseBaseKb = baseKb;
                if (c.Twin != null)
                {
                    File.WriteAllBytes(file, c.Twin);
                    caseBaseKb = Enumerable.Range(0, 3).Max(_ => Run(dll, ["--headless", "--replay", file]).kb);
                    File.WriteAllBytes(file, c.Bytes);
                }
                var (exit, kb, wall, stderr) = Run(dll, ["--headless", "--replay", file]);
                // measured as its base is: the most of three
                if (c.Twin != null) kb = Math.Max(kb, Enumerable.Range(0, 2).Max(_ => Run(dll, ["--headless", "--replay", file]).kb));
                bool oneLine = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length == 1;
                if (exit == 1 && oneLine) refused++;
                // above the untouched run's replay (or its twin's), in multiples of the crafted file's size
                double extra = (kb - caseBaseKb) / 1024.0;
                float allowed = 2 * Math.Max(gameSeconds, Claimed(c.Bytes));
                if (kb - caseBaseKb > 4.0 * c.Bytes.Length / 1024 || wall > allowed) over++;
                if (extra > worstMemory) { worstMemory = extra; worstMemoryName = $"{c.Name}, {c.Bytes.Length} bytes"; }
                if (wall / allowed > worstShare) { worstShare = wall / allowed; worstTime = wall; worstTimeName = $"{c.Name}, {allowed:0} s allowed"; }
                if (c.Twin != null)
                    Figures.Add($"crafted: {c.Name} ({c.Bytes.Length} bytes, {Unpacked(c.Bytes) >> 10} KB unpacked): above its compact twin, time",
                        $"{extra:+0.0;-0.0} MB (twin {c.Twin.Length} bytes, {caseBaseKb / 1024.0:0} MB), {wall:0.00} s of {allowed:0} s", "<= 4× the file", kb - caseBaseKb <= 4.0 * c.Bytes.Length / 1024);
            }
            int total = CraftedRecordings.From(good).Count;
            Figures.Add("crafted recordings refused in one line with exit 1", $"{refused} of {total}", "all", refused == total);
            Figures.Add("crafted recordings: most peak memory above its base", worstMemory > 0 ? $"{worstMemory:0.0} MB ({worstMemoryName})" : "none above", "<= 4× the file", null);
            Figures.Add("crafted recordings: nearest its time limit", $"{worstTime:0.00} s ({worstTimeName})", "<= 2× the run's game time", worstShare <= 1);
            Figures.Add("crafted recordings over either limit", over.ToString(CultureInfo.InvariantCulture), "0", over == 0);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The game time a file says its run lasted, where its header can be read.</summary>
    private static float Claimed(byte[] file)
    {
        try { return RecordingFile.ReadHeaderOnly(file, "crafted").Summary.Seconds; }
        catch (ReplayRefusedException) { return 0; }
    }

    private static long Unpacked(byte[] file)
    {
        try { return CraftedRecordings.Payload(file).LongLength; }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException or IOException) { return 0; }
    }

    /// <summary>Exit code, peak resident memory (KB), wall seconds and the error output of one run of the program.</summary>
    private static (int code, long kb, double seconds, string stderr) Run(string dll, string[] args)
    {
        var report = Path.GetTempFileName();
        try
        {
            var psi = new ProcessStartInfo("/usr/bin/time") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in (string[])["-o", report, "-f", "%M %e", "dotnet", dll, .. args]) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stdoutTask = p.StandardOutput.ReadToEndAsync();
            string stderr = p.StandardError.ReadToEnd();
            if (!p.WaitForExit(TimeSpan.FromMinutes(5))) { p.Kill(entireProcessTree: true); throw new TimeoutException(string.Join(' ', args)); }
            _ = stdoutTask.Result;
            var parts = File.ReadAllLines(report).Last().Split(' ');
            return (p.ExitCode, long.Parse(parts[0], CultureInfo.InvariantCulture), double.Parse(parts[1], CultureInfo.InvariantCulture), stderr);
        }
        finally
        {
            File.Delete(report);
        }
    }
}
