/*
 * Sends each line to the caller's writer first, then to a log file if one could be opened.
 */
using Vellora.Host.Services;

namespace Vellora.Desktop;

/// <summary>The debug log: stderr and vellora.log beside the settings (started afresh each run).</summary>
public sealed class DesktopLog : IDebugLog, IDisposable
{
    /// <summary>
    /// Null when no directory was given or opening failed; Log then writes only to err.
    /// </summary>
    private readonly TextWriter? file;
    private readonly TextWriter err;

    public DesktopLog(string? dataDir, TextWriter err)
    {
        this.err = err;
        if (dataDir is null) return;
        try
        {
            Directory.CreateDirectory(dataDir);
            // AutoFlush pushes out each line as written, so a crash that skips Dispose keeps them.
            file = new StreamWriter(Path.Combine(dataDir, "vellora.log"), append: false) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            err.WriteLine($"vellora: cannot write the log in {dataDir}: {ex.Message}");
        }
    }

    public void Log(string line)
    {
        err.WriteLine(line);
        file?.WriteLine(line);
    }

    /// <summary>
    /// Closes only the file; err came from the caller and stays open.
    /// </summary>
    public void Dispose() => file?.Dispose();
}
