namespace Vellora.Host.Services;

/// <summary>
/// The debug log: plain lines to stderr and to vellora.log in the data folder, flushed per line so a crash
/// keeps everything up to it. The previous run's log is kept as vellora.prev.log. If the file cannot be
/// written the log goes on to stderr alone.
/// </summary>
public sealed class FileDebugLog : IDebugLog, IDisposable
{
    public const string FileName = "vellora.log";
    public const string PreviousFileName = "vellora.prev.log";

    private readonly object gate = new();
    private readonly TextWriter console;
    private StreamWriter? file;

    public FileDebugLog(string? dataDirectory, TextWriter? console = null)
    {
        this.console = console ?? Console.Error;
        if (dataDirectory is null) return;
        FilePath = Path.Combine(dataDirectory, FileName);
        try
        {
            if (File.Exists(FilePath)) File.Move(FilePath, Path.Combine(dataDirectory, PreviousFileName), overwrite: true);
            file = new StreamWriter(new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            file = null;
            WriteConsole($"log: cannot write {FilePath} ({ex.Message}); logging to stderr only");
        }
    }

    public string? FilePath { get; }

    /// <summary>True while lines also go to the file.</summary>
    public bool WritesFile => file != null;

    public void Log(string line)
    {
        line ??= "";
        lock (gate)
        {
            WriteConsole(line);
            if (file is null) return;
            try
            {
                file.WriteLine(line);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                DropFile();
                WriteConsole($"log: writing {FilePath} failed ({ex.Message}); logging to stderr only");
            }
        }
    }

    private void WriteConsole(string line)
    {
        try { console.WriteLine(line); }
        catch (IOException) { } // a closed stderr must not take the game down
    }

    private void DropFile()
    {
        try { file?.Dispose(); }
        catch (IOException) { }
        file = null;
    }

    public void Dispose()
    {
        lock (gate) DropFile();
    }
}
