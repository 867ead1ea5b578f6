using System.Diagnostics;

namespace Vellora.Desktop.Tests;

/// <summary>The program and its content copied aside, so its scene folder can be broken without touching the real one.</summary>
internal sealed class AppCopy : IDisposable
{
    public AppCopy()
    {
        Root = Directory.CreateTempSubdirectory("vellora-app-").FullName;
        var from = AppContext.BaseDirectory;
        foreach (var f in Directory.EnumerateFiles(from))
        {
            var name = Path.GetFileName(f);
            // The test assembly and its runner sit in the same output directory; the program's own
            // files are what remains after this filter.
            if (name.StartsWith("Vellora.Desktop.Tests", StringComparison.Ordinal) || name.StartsWith("xunit", StringComparison.Ordinal)
                || name.StartsWith("Microsoft.", StringComparison.Ordinal) || name.StartsWith("testhost", StringComparison.Ordinal)) continue;
            File.Copy(f, Path.Combine(Root, name));
        }
        CopyTree(Path.Combine(from, "runtimes"), Path.Combine(Root, "runtimes"));
        CopyTree(Path.Combine(from, "content"), Path.Combine(Root, "content"));
        // Only the path is set here; the directory is not created.
        Data = Path.Combine(Root, "data");
    }

    public string Root { get; }
    public string Data { get; }
    public string Scenes => Path.Combine(Root, "content", "scenes");

    /// <summary>
    /// Run the program without the superuser's right to read any file, so a file of mode 000 is unreadable to
    /// it as to a player (tests run as root in containers). Only where setpriv can drop that right.
    /// </summary>
    public bool AsPlainUser { get; set; }

    /// <summary>The X display the program opens its window on (":101"); the tests' own when null.</summary>
    public string? DisplayName { get; init; }

    public static bool CanRunAsPlainUser => !OperatingSystem.IsLinux() || Environment.UserName != "root" || File.Exists(SetPriv);

    private const string SetPriv = "/usr/bin/setpriv";

    /// <summary>Runs the program on <see cref="Data"/> to its end (a minute at most).</summary>
    public (int code, string stdout, string stderr) Run(params string[] args)
    {
        using var run = Start(args);
        return run.Wait(TimeSpan.FromMinutes(1));
    }

    /// <summary>Starts the program on <see cref="Data"/>; the caller waits for it (or signals it).</summary>
    public Running Start(params string[] args)
    {
        var dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Root };
        if (DisplayName != null) psi.Environment["DISPLAY"] = DisplayName;
        if (AsPlainUser && OperatingSystem.IsLinux() && Environment.UserName == "root")
        {
            // setpriv execs what follows, so the process id stays the game's
            psi.FileName = SetPriv;
            foreach (var a in new[] { "--bounding-set", "-dac_override,-dac_read_search", "--inh-caps", "-dac_override,-dac_read_search" }) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add(CanResetSignals.Value ? "/usr/bin/env" : dotnet);
            if (CanResetSignals.Value)
            {
                psi.ArgumentList.Add("--default-signal=INT,TERM,HUP");
                psi.ArgumentList.Add(dotnet);
            }
        }
        else if (CanResetSignals.Value)
        {
            // Tests started as a background job inherit SIGINT ignored, and so would the game: give it the
            // signals a player's terminal gives. env execs the program, so the process id stays the game's.
            psi.FileName = "/usr/bin/env";
            psi.ArgumentList.Add("--default-signal=INT,TERM,HUP");
            psi.ArgumentList.Add(dotnet);
        }
        psi.ArgumentList.Add(Path.Combine(Root, "Vellora.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(Data);
        return new Running(Process.Start(psi)!);
    }

    /// <summary>
    /// Probes once per test run, on first use: an env that does not know the option exits non-zero,
    /// which selects the plain launch.
    /// </summary>
    private static readonly Lazy<bool> CanResetSignals = new(() =>
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/env")) return false;
        try
        {
            using var probe = Process.Start(new ProcessStartInfo("/usr/bin/env", ["--default-signal=INT", "true"]) { RedirectStandardError = true })!;
            probe.WaitForExit();
            return probe.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    });

    public sealed class Running : IDisposable
    {
        private readonly Task<string> stdout, stderr;

        public Running(Process process)
        {
            Process = process;
            // Both pipes are drained from the start; a child that filled an unread one would block
            // and never exit.
            stdout = process.StandardOutput.ReadToEndAsync();
            stderr = process.StandardError.ReadToEndAsync();
        }

        public Process Process { get; }

        public (int code, string stdout, string stderr) Wait(TimeSpan limit)
        {
            if (!Process.WaitForExit(limit))
            {
                // Kills before failing, so a hung program does not outlive the test.
                Process.Kill(entireProcessTree: true);
                Assert.Fail($"the program did not exit within {limit.TotalSeconds} s");
            }
            return (Process.ExitCode, stdout.Result, stderr.Result);
        }

        public void Dispose()
        {
            // Covers a test that ends early with the program still running.
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.Dispose();
        }
    }

    private static void CopyTree(string from, string to)
    {
        // A missing source is skipped, so a build without a runtimes directory still copies.
        if (!Directory.Exists(from)) return;
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.EnumerateDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }

    public void Dispose()
    {
        // A file still held open must not fail a test that has already finished.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
