using System.Diagnostics;

namespace Vellora.Desktop.Tests;

/// <summary>A display for the window: the one we have, or an Xvfb we start for the tests.</summary>
public sealed class Display : IDisposable
{
    // Xvfb runs under a small shell that stops it with SIGTERM and waits for it (so it removes its socket
    // and lock file) when its input ends: when the tests are done, or when the test host dies however it
    // dies, since the kernel closes the host's end of the pipe then. No server outlives its tests.
    private const string Watchdog =
        "Xvfb \"$@\" >/dev/null 2>&1 & x=$!; trap 'kill -TERM $x' INT TERM HUP; echo $x; read -r _; kill -TERM $x; wait $x";

    private readonly Process? watchdog;
    private readonly int number;

    public Display()
    {
        // with no sound card, ALSA's null device still lets the clips be made and played
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH")) && !Directory.Exists("/dev/snd"))
        {
            var conf = Path.Combine(Path.GetTempPath(), "vellora-tests-asound.conf");
            File.WriteAllText(conf, "pcm.!default { type null }\n");
            setenv("ALSA_CONFIG_PATH", conf, 1);
            Environment.SetEnvironmentVariable("ALSA_CONFIG_PATH", conf);
        }
        if (HaveDisplay()) return;
        (watchdog, _, number) = StartServer(90 + Environment.ProcessId % 400);
        // the window library reads the C environment, which Environment.SetEnvironmentVariable leaves alone
        setenv("DISPLAY", $":{number}", 1);
        Environment.SetEnvironmentVariable("DISPLAY", $":{number}");
    }

    /// <summary>An Xvfb on the first free display from <paramref name="from"/> on, under its watchdog; stop it by closing the watchdog's input.</summary>
    internal static (Process watchdog, int xvfbPid, int number) StartServer(int from)
    {
        for (int n = from, tries = 0; tries < 20; n++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            tries++;
            var psi = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true };
            // -noreset: a server that resets whenever its last client leaves refuses connections meanwhile
            foreach (var a in new[] { "-c", Watchdog, "sh", $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var w = Process.Start(psi)!;
            _ = int.TryParse(w.StandardOutput.ReadLine(), out int pid);
            // Up only once the lock file names this server: another test run may have taken the number
            // between the look above and the start, and then its socket is there but not ours.
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(30))
            {
                int owner = LockOwner(n);
                if (owner == pid && File.Exists($"/tmp/.X11-unix/X{n}")) return (w, pid, n);
                if (owner > 0 && owner != pid) break;
                Thread.Sleep(50);
            }
            w.StandardInput.Close();
            if (!w.WaitForExit(10_000)) w.Kill(entireProcessTree: true);
            w.Dispose();
        }
        throw new InvalidOperationException($"no Xvfb came up on a display from :{from} on");
    }

    /// <summary>The process id an X server's lock file names, or 0 while there is none to read.</summary>
    private static int LockOwner(int n)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out int pid) ? pid : 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", CharSet = System.Runtime.InteropServices.CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [System.Runtime.InteropServices.DllImport("libc", CharSet = System.Runtime.InteropServices.CharSet.Ansi)]
    private static extern int unsetenv(string name);

    /// <summary>A DISPLAY that names a server that is not there would kill the test process, so it does not count.</summary>
    private static bool HaveDisplay() =>
        Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d && !Program.LocalDisplayMissing(d);

    public static string? WhyNot()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (HaveDisplay()) return null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "Xvfb"))) return null;
        return "no display: DISPLAY is unset and Xvfb is not installed (./setup.sh installs it)";
    }

    /// <summary>Ends the server a watchdog runs: the watchdog stops it and waits for it.</summary>
    internal static void Stop(Process watchdog)
    {
        try
        {
            watchdog.StandardInput.Close();
            if (!watchdog.WaitForExit(10_000)) watchdog.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        watchdog.Dispose();
    }

    public void Dispose()
    {
        if (watchdog is null) return;
        Stop(watchdog);
        unsetenv("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", null);
    }
}
