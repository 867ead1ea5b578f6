/*
 * Measures how fast a server process verifies and lists submitted recordings while other clients
 * read its boards. The recordings are made first, then the server is started and its address taken
 * from its output, and a memory watcher and the board readers run in the background while the
 * submitting clients are timed. One stop signal ends the background loops once the last submission
 * is answered, and only after that is the server killed and the figures printed. CPU, load and
 * memory come from /proc, so it needs Linux.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Vellora.Game;
using Vellora.TestSupport;

// Usage: Vellora.ServerLoad [--clients 20] [--runs 200] [--readers 10] [--verifiers N] [--db CONNECTION]
// The server runs as a process of its own on 127.0.0.1 with a fresh data folder; everything stays on loopback.
var opts = Args(args);
var inv = CultureInfo.InvariantCulture;
int clients = Opt("clients", 20), runs = Opt("runs", 200), readers = Opt("readers", 10), verifiers = Opt("verifiers", Environment.ProcessorCount);

Console.WriteLine($"load: making {runs} recordings of 3 s ...");
// ToList forces the playing here, before the server starts, so it stays out of the timed part.
// PlayedRuns plays one run at a time, and each index gives a different variant.
var files = Enumerable.Range(0, runs).Select(i => RecordingFile.Write(PlayedRuns.Play(500 + i, seconds: 3))).ToList();

var data = Directory.CreateTempSubdirectory("vellora-load-").FullName;
var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
// Port 0 lets the system pick a free port, which is read back below. The per-minute limits are set
// high because all clients share the loopback address.
foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Vellora.Server.dll"), "--urls", "http://127.0.0.1:0", "--data", data, "--verifiers", verifiers.ToString(inv),
    "--submitsPerMinutePerAddress", "100000", "--submitsPerMinutePerKey", "100000", "--readsPerMinutePerAddress", "10000000", "--verdictWaitSeconds", "600", "--requestSeconds", "60" })
    psi.ArgumentList.Add(a);
if (opts.TryGetValue("db", out var db)) psi.Environment["VELLORA_db"] = db;
psi.Environment["Logging__LogLevel__Default"] = "Warning";
using var server = Process.Start(psi)!;
// Both output pipes must keep being drained, or a full one would block the server; stderr lines
// are dropped.
server.BeginErrorReadLine();
Uri? address = null;
while (address is null && await server.StandardOutput.ReadLineAsync() is { } line)
    if (line.IndexOf("listening on ", StringComparison.Ordinal) is var at and >= 0) address = new Uri(line[(at + 13)..].Split(' ')[0]);
_ = Task.Run(async () => { while (await server.StandardOutput.ReadLineAsync() != null) { } });
if (address is null) { Console.Error.WriteLine("load: the server did not start"); return 1; }

long peakServer = 0;
using var stop = new CancellationTokenSource();
var watcher = Task.Run(async () =>
{
    while (!stop.IsCancellationRequested)
    {
        peakServer = Math.Max(peakServer, PeakRss(server.Id));
        await Task.Delay(100);
    }
});
string loadBefore = File.ReadAllText("/proc/loadavg").Trim();
using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromMinutes(10) };
var latencies = new List<double>();
var readTasks = Enumerable.Range(0, readers).Select(r => Task.Run(async () =>
{
    var mine = new List<double>();
    var day = DailyRun.Today.ToString("yyyy-MM-dd", inv);
    while (!stop.IsCancellationRequested)
    {
        var sw = Stopwatch.StartNew();
        // Even readers ask for the all-time board, odd ones for today's with the name client 0
        // submits under.
        using var resp = await http.GetAsync(r % 2 == 0 ? "/api/boards/all?top=10" : $"/api/boards/daily/{day}?top=10&name=Cargador0");
        await resp.Content.ReadAsByteArrayAsync();
        if (!resp.IsSuccessStatusCode) throw new InvalidOperationException($"board read: {(int)resp.StatusCode}");
        mine.Add(sw.Elapsed.TotalMilliseconds);
    }
    // Each reader keeps its own list while running, so the shared one is locked once per reader.
    lock (latencies) latencies.AddRange(mine);
})).ToList();

var wall = Stopwatch.StartNew();
var cpuBefore = CpuSeconds();
int listed = 0, refused = 0;
await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
{
    using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    // Clients share the files by stride: with 20 clients, client 3 sends 3, 23, 43 and so on, so
    // each file is sent once.
    for (int i = c; i < files.Count; i += clients)
    {
        using var resp = await http.SendAsync(RunSignature.Request(address, files[i], key, $"Cargador{c}"));
        if ((int)resp.StatusCode == 201) Interlocked.Increment(ref listed);
        else { Interlocked.Increment(ref refused); Console.Error.WriteLine($"load: {(int)resp.StatusCode} {await resp.Content.ReadAsStringAsync()}"); }
    }
})));
double seconds = wall.Elapsed.TotalSeconds;
double cpu = CpuSeconds() - cpuBefore;
string loadAfter = File.ReadAllText("/proc/loadavg").Trim();
stop.Cancel();
// Readers finish their request in flight before the server is killed; a failed read surfaces here
// as an exception.
await Task.WhenAll(readTasks);
await watcher;
server.Kill(entireProcessTree: true);
await server.WaitForExitAsync();
Directory.Delete(data, recursive: true);

latencies.Sort();
// With 200 reads, P(0.50) takes index 100, while P(1) gives 200 and is clamped to 199. The list
// must be sorted first.
double P(double q) => latencies.Count == 0 ? double.NaN : latencies[Math.Min(latencies.Count - 1, (int)(q * latencies.Count))];
int cores = Environment.ProcessorCount;
Console.WriteLine($"load: {clients} clients, {runs} runs of 3 s, {readers} board readers, {verifiers} verifiers, {cores} cores, database {(db is null ? "sqlite" : "postgresql")}");
Console.WriteLine($"load: {listed} listed, {refused} refused in {seconds.ToString("F1", inv)} s: {(listed / seconds).ToString("F2", inv)} verified/s, {(listed / seconds / cores).ToString("F3", inv)} per core");
Console.WriteLine($"load: machine CPU used during the submissions {cpu.ToString("F0", inv)} s of {(seconds * cores).ToString("F0", inv)} core-seconds");
Console.WriteLine($"load: board reads {latencies.Count}: p50 {P(0.50).ToString("F1", inv)} ms, p99 {P(0.99).ToString("F1", inv)} ms, max {P(1).ToString("F1", inv)} ms");
Console.WriteLine($"load: server peak memory (VmHWM) {(peakServer / 1024.0 / 1024).ToString("F0", inv)} MB");
Console.WriteLine($"load: load average before {loadBefore}; after {loadAfter}");
return refused == 0 ? 0 : 1;

static long PeakRss(int pid)
{
    try
    {
        // The second field is in kB, hence the 1024. An unreadable file gives 0, which leaves the
        // watcher's maximum as it was.
        foreach (var l in File.ReadLines($"/proc/{pid}/status"))
            if (l.StartsWith("VmHWM:", StringComparison.Ordinal)) return long.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
    }
    catch (IOException) { }
    return 0;
}

// every process on the machine: the server and its short-lived workers leave no other trace
static double CpuSeconds()
{
    // The first line sums all cores; fields 1 to 3 are user, nice and system time, in hundredths
    // of a second.
    var parts = File.ReadLines("/proc/stat").First().Split(' ', StringSplitOptions.RemoveEmptyEntries);
    long busy = long.Parse(parts[1], CultureInfo.InvariantCulture) + long.Parse(parts[2], CultureInfo.InvariantCulture) + long.Parse(parts[3], CultureInfo.InvariantCulture);
    return busy / 100.0;
}

static Dictionary<string, string> Args(string[] a)
{
    var d = new Dictionary<string, string>();
    // Arguments go in pairs, so "--runs 50" stores "runs" as "50"; a last name without a value is
    // ignored, and a repeated one keeps its last value.
    for (int i = 0; i + 1 < a.Length; i += 2) d[a[i].TrimStart('-')] = a[i + 1];
    return d;
}

int Opt(string name, int fallback) => opts.TryGetValue(name, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;
