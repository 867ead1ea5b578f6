/*
 * Turns one recording into a Verdict by replaying it in a child process. VerifyAsync starts the
 * program that Command picks, with the arguments VerifyWorker.Run expects, and drains both output
 * pipes while it feeds the recording to stdin. It then polls the child until it exits or breaks a
 * cap, and hands what was printed to Parse. Nothing is kept between calls, so each replay starts
 * from a fresh process.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Vellora.Server;

/// <summary>
/// Starts one worker process per recording and holds it to its caps: wall time and memory are watched from
/// here and the worker is killed on overrun; game time is capped inside it.
/// </summary>
public sealed class WorkerProcess(ServerOptions options, ILogger log)
{
    /// <summary>
    /// Counts characters kept from each output stream, not bytes; what comes after is read and
    /// dropped.
    /// </summary>
    private const int MaxAnswer = 64 * 1024;

    /// <summary>
    /// A worker that crashes, overruns or prints nonsense becomes a refusal. Cancellation and a
    /// failed start leave as exceptions, which VerifierPool.LoopAsync answers by stopping or by
    /// trying again.
    /// </summary>
    public async Task<Verdict> VerifyAsync(byte[] recording, string contentFolder, CancellationToken ct)
    {
        var (file, prefix) = Command();
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8,
        };
        // The dll path, when there is one, must come before the flag: the dotnet host takes it as
        // the program to run and passes on the rest.
        foreach (var a in prefix) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(VerifyWorker.Flag);
        psi.ArgumentList.Add(contentFolder);
        // Invariant, because the worker parses the number that way and refuses to start on
        // anything else.
        psi.ArgumentList.Add(options.WorkerGameSecondsCap.ToString(CultureInfo.InvariantCulture));
        // the runtime itself stops short of the cap, so a bomb mostly ends as an exception, not a kill
        psi.Environment["DOTNET_GCHeapHardLimit"] = "0x" + (options.WorkerMemoryCapBytes * 3 / 4).ToString("x", CultureInfo.InvariantCulture);
        // The child inherits this process's environment, so these override whatever the server
        // itself was started with.
        psi.Environment["DOTNET_gcServer"] = "0";
        psi.Environment["DOTNET_TieredPGO"] = "0";

        using var p = new Process { StartInfo = psi };
        var watch = Stopwatch.StartNew();
        p.Start();
        // Both readers must run before the recording is written: a child stuck on a full output
        // pipe would stop reading stdin, and each side would wait for the other.
        var stdout = ReadBoundedAsync(p.StandardOutput);
        var stderr = ReadBoundedAsync(p.StandardError);
        try
        {
            await p.StandardInput.BaseStream.WriteAsync(recording, ct);
            // Closing stdin marks the end of the recording; VerifyWorker.ReadAll reads until then.
            p.StandardInput.Close();
        }
        catch (IOException)
        {
            // the worker is gone already; its exit says why
        }
        string? overrun = null;
        long peak = 0;
        while (!p.HasExited)
        {
            try
            {
                // The timeout is the ordinary tick between two samples; an exit ends the wait
                // early.
                await p.WaitForExitAsync(ct).WaitAsync(TimeSpan.FromMilliseconds(20), ct);
            }
            catch (TimeoutException) { }
            catch (OperationCanceledException)
            {
                Kill(p);
                throw;
            }
            if (p.HasExited) break;
            try
            {
                // Process caches its figures, so without this each sample would repeat the first.
                p.Refresh();
                peak = Math.Max(peak, p.WorkingSet64);
            }
            catch (InvalidOperationException) { break; }
            // The working set also holds memory outside the GC heap, so it can pass the cap
            // although the heap limit is three quarters of it: 384 MB for a cap of 512. If both
            // caps are broken, memory is the reason given.
            if (peak > options.WorkerMemoryCapBytes)
                overrun = $"the replay used more than {options.WorkerMemoryCapBytes >> 20} MB";
            else if (watch.Elapsed > options.WorkerWallCap)
                overrun = $"the replay took longer than {options.WorkerWallCap.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s";
            if (overrun != null)
            {
                Kill(p);
                break;
            }
        }
        // Kill returns before the child has ended, and ExitCode can be read only after it has.
        await p.WaitForExitAsync(CancellationToken.None);
        string answer = await stdout, errors = await stderr;
        // An overrun wins over any answer the worker managed to print.
        if (overrun != null)
        {
            log.LogWarning("verify: worker killed: {Why}", overrun);
            return Verdict.Refuse(overrun);
        }
        var verdict = Parse(answer);
        if (verdict is null)
        {
            log.LogWarning("verify: worker exit {Code} with no answer: {Errors}", p.ExitCode, errors.Length > 500 ? errors[..500] : errors);
            return Verdict.Refuse($"the replay failed (the worker ended with code {p.ExitCode})");
        }
        return verdict;
    }

    private static Verdict? Parse(string answer)
    {
        // Only the last non-empty line counts, so anything printed before the answer is ignored.
        var line = answer.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();
        if (line is null) return null;
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (!root.GetProperty("ok").GetBoolean()) return Verdict.Refuse(root.GetProperty("reason").GetString() ?? "refused");
            // The worker leaves the day out when the run has none.
            DateOnly? day = root.TryGetProperty("day", out var d)
                ? DateOnly.ParseExact(d.GetString()!, "yyyy-MM-dd", CultureInfo.InvariantCulture)
                : null;
            return new Verdict(true, root.GetProperty("points").GetInt32(), root.GetProperty("height").GetInt32(),
                root.GetProperty("coins").GetInt32(), root.GetProperty("seconds").GetDouble(), day, null);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // Broken JSON, a missing field, a wrong type or a bad date all count as no answer, and
            // the caller refuses the run.
            return null;
        }
    }

    private static async Task<string> ReadBoundedAsync(StreamReader r)
    {
        var sb = new StringBuilder();
        var buffer = new char[4096];
        int n;
        // Reads on past the limit so the child never blocks on a full pipe. With 65,000 characters
        // held, a block of 4,096 adds only 536.
        while ((n = await r.ReadAsync(buffer)) > 0)
            if (sb.Length < MaxAnswer) sb.Append(buffer, 0, Math.Min(n, MaxAnswer - sb.Length));
        return sb.ToString();
    }

    private static void Kill(Process p)
    {
        try
        {
            p.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
    }

    /// <summary>This program again in its worker mode: through the dotnet host when it runs as a dll.</summary>
    internal static (string File, string[] Prefix) Command()
    {
        var dll = typeof(WorkerProcess).Assembly.Location;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self).Equals("Vellora.Server", StringComparison.OrdinalIgnoreCase))
            return (self, []);
        if (self != null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            return (self, [dll]);
        // Under some other host, such as a test runner, the path of this process is no use, so the
        // dotnet host is taken from the environment or else looked up by name.
        return (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet", [dll]);
    }
}
