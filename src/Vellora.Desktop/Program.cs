/*
 * Turns the command line into one run of the game and hands back the process's exit code. Main
 * passes the console's writers to Run, which parses the options, answers help and version, checks
 * the content, then picks a headless front end or the window. The display and native library
 * checks come after the headless branches have returned, so a machine without a screen can still
 * use those.
 */
using System.Runtime.InteropServices;

namespace Vellora.Desktop;

public static partial class Program
{
    public static int Main(string[] args)
    {
        // A windowed program on Windows has no console; one started from a terminal with flags still
        // prints its usage, version and headless summaries there.
        if (OperatingSystem.IsWindows() && args.Length > 0) AttachConsole(AttachParentProcess);
        return Run(args, Console.Out, Console.Error);
    }

    private const int AttachParentProcess = -1;

    /// <summary>
    /// Main drops the result: when there is no parent console to attach to, the start simply goes
    /// on.
    /// </summary>
    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        DesktopOptions o;
        try
        {
            o = CommandLine.Parse(args);
        }
        catch (UsageException ex)
        {
            stderr.WriteLine($"vellora: {ex.Message}");
            stderr.WriteLine(CommandLine.Usage);
            return 2;
        }
        // Help and version return before the content check, so both still answer when the game's
        // content is missing.
        if (o.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (o.Version)
        {
            stdout.WriteLine($"Vellora {Install.Version}");
            return 0;
        }
        if (Install.ContentProblem(Install.ContentRoot) is { } missing) return StartupFailure.Report($"vellora: {missing}", 1, o, stderr);
        // Submit is tested first, so it wins over a replay when both are set.
        if (o.Headless && o.Submit != null) return Headless.Submit(o, stdout, stderr);
        if (o.Headless) return o.Replay != null ? Headless.Replay(o.Replay, stdout, stderr) : Headless.Run(o, stdout, stderr);
        if ((DisplayProblem() ?? Install.NativeLibraryProblem()) is { } why) return StartupFailure.Report($"vellora: {why}", 1, o, stderr);
        return new DesktopApp(o, stderr).Run();
    }

    /// <summary>Opening a window with no display kills the process outright, so look first.</summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        // A Wayland display is enough by itself; DISPLAY is then not looked at.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display to open a window on (DISPLAY is not set); run under xvfb-run, or use --headless --seconds S";
        if (LocalDisplayMissing(display))
            return $"no X server is listening on DISPLAY={display}; run under xvfb-run, or use --headless --seconds S";
        return null;
    }

    /// <summary>For a local display (":0", ":1.0") the server's socket must be there; remote ones cannot be checked.</summary>
    public static bool LocalDisplayMissing(string display)
    {
        if (!display.StartsWith(':')) return false;
        var number = display[1..].Split('.')[0];
        // ":1.0" gives "1", so the socket is /tmp/.X11-unix/X1. An empty or non-numeric part
        // counts as not missing; the length test is needed because All is true for an empty
        // string.
        return number.Length > 0 && number.All(char.IsAsciiDigit) && !File.Exists($"/tmp/.X11-unix/X{number}");
    }
}
