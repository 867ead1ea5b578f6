/*
 * Starts the server as a child process and learns its address from what it prints. StartAsync
 * reads standard output up to the line that says where the server listens, and only then builds
 * the object, so a caller holds a server that has announced its address. Both output pipes are
 * drained for as long as the process lives, and DisposeAsync ends it before removing its data
 * folder.
 */
using System.Diagnostics;

namespace Vellora.Server.Tests;

/// <summary>The server as a process of its own (as another machine would run it), on a free loopback port.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process process;
    private readonly string data;

    private ServerProcess(Process process, string data, Uri address)
    {
        this.process = process;
        this.data = data;
        Address = address;
        Client = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(120) };
    }

    public Uri Address { get; }
    public HttpClient Client { get; }

    public static async Task<ServerProcess> StartAsync(string? database, params string[] settings)
    {
        var data = Directory.CreateTempSubdirectory("vellora-server-proc-").FullName;
        var (file, prefix) = WorkerProcess.Command();
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in prefix) psi.ArgumentList.Add(a);
        // Port 0 lets the system choose, so servers can run side by side. Settings are passed on
        // unchanged, so callers write the dashes themselves: "--verifiers", "2".
        foreach (var a in new[] { "--urls", "http://127.0.0.1:0", "--data", data }.Concat(settings)) psi.ArgumentList.Add(a);
        // the connection string holds a password: in the environment, not on the command line
        if (database != null) psi.Environment["VELLORA_db"] = database;
        psi.Environment["Logging__LogLevel__Default"] = "Warning";
        var p = Process.Start(psi)!;
        // The lines are dropped; reading them keeps the error pipe from filling up.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        // One limit of 60 seconds covers the whole wait, not each line.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (true)
        {
            var line = await p.StandardOutput.ReadLineAsync(timeout.Token);
            // A null line means that standard output was closed; -1 stands in when the process has
            // not exited yet and has no exit code.
            if (line is null) throw new InvalidOperationException($"the server process ended ({(p.HasExited ? p.ExitCode : -1)}) before it listened");
            const string marker = "listening on ";
            int at = line.IndexOf(marker, StringComparison.Ordinal);
            if (at < 0) continue;
            var address = new Uri(line[(at + marker.Length)..].Split(' ')[0]);
            // keep reading, so a full pipe never stalls the server
            _ = Task.Run(async () => { while (await p.StandardOutput.ReadLineAsync() != null) { } });
            return new ServerProcess(p, data, address);
        }
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        // Kill only requests the end; waiting for it means the server no longer holds files in the
        // folder deleted below.
        await process.WaitForExitAsync();
        process.Dispose();
        Directory.Delete(data, recursive: true);
    }
}
