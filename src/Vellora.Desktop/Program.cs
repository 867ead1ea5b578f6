namespace Vellora.Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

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
        if (o.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (o.Headless) return Headless.Run(o, stdout, stderr);
        if (DisplayProblem() is { } why)
        {
            stderr.WriteLine($"vellora: {why}");
            return 1;
        }
        return new DesktopApp(o, stderr).Run();
    }

    /// <summary>Opening a window with no display kills the process outright, so look first.</summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return "no display to open a window on (DISPLAY is not set); run under xvfb-run, or use --headless --seconds S";
    }
}
