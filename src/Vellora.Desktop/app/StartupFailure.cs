using Vellora.Host.Services;

namespace Vellora.Desktop;

/// <summary>
/// A start that cannot go on, said where the player will find it. A game started from a menu or by
/// double-click has no terminal: besides the one stderr line there is a line in vellora.log whenever the data
/// folder can take one, and the system's own message box whenever a window was to open.
/// </summary>
internal static class StartupFailure
{
    /// <summary>
    /// Before the run's log is open: the line to stderr, to a fresh vellora.log when the folder is free (never
    /// into the log of a copy that holds it), and into the box for a window start.
    /// </summary>
    /// <param name="line">the stderr line, "vellora: " first</param>
    /// <param name="box">shows the box (title, text); the system's own unless a test gives one</param>
    public static int Report(string line, int code, DesktopOptions options, TextWriter stderr, Func<string, string, bool>? box = null)
    {
        stderr.WriteLine(line);
        // a headless run without --data-dir keeps nothing, so it has no folder to write to either
        if (!(options.Headless && options.DataDir is null)) WriteLog(line, options.DataDir);
        Box(line, options, box);
        return code;
    }

    /// <summary>Once the run's log is open: the line goes there (and to stderr, as every log line does), and into the box.</summary>
    public static int Report(string line, int code, DesktopOptions options, FileDebugLog log, Func<string, string, bool>? box = null)
    {
        log.Log(line);
        Box(line, options, box);
        return code;
    }

    /// <summary>The box alone, for a line already written: only for a window start, which a player may have made from a menu.</summary>
    public static void Box(string line, DesktopOptions options, Func<string, string, bool>? box = null)
    {
        if (options.Headless) return;
        const string prefix = "vellora: ";
        var text = line.StartsWith(prefix, StringComparison.Ordinal) ? line[prefix.Length..] : line;
        // a sentence of its own in the box, where stderr's line goes on from the program's name
        if (text.Length > 0) text = char.ToUpperInvariant(text[0]) + text[1..];
        (box ?? NativeMessageBox.Show)("Vellora", text);
    }

    private static void WriteLog(string line, string? dataDirOption)
    {
        try
        {
            var dir = DataDirectory.Resolve(dataDirOption);
            using var held = DataFolderLock.Acquire(dir);
            using var log = new FileDebugLog(dir, TextWriter.Null);
            log.Log(line);
        }
        catch (Exception ex) when (ex is IOException or ArgumentException or UnauthorizedAccessException)
        {
            // the folder cannot take the line (or another copy holds it): stderr and the box still say it
        }
    }
}
