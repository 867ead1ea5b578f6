using Vellora.Game;
using Vellora.Host.Services;

namespace Vellora.Desktop;

/// <summary>What the composition root hands a front end: the options, the locked data folder (or none), the log, the content, the signals.</summary>
internal sealed class AppSession(DesktopOptions options, string? dataDir, FileDebugLog log, StartupContent content, ShutdownSignals signals)
{
    public DesktopOptions Options { get; } = options;
    /// <summary>The data folder, locked for this run; null when nothing is kept.</summary>
    public string? DataDir { get; } = dataDir;
    public FileDebugLog Log { get; } = log;
    public StartupContent Content { get; } = content;
    public ShutdownSignals Signals { get; } = signals;

    /// <summary>The player's saves in the data folder, or none (then the game keeps them in memory).</summary>
    public JsonSettingsStore? OpenSettings() => DataDir is null ? null : new JsonSettingsStore(DataDir, Log);

    /// <summary>The kept runs in the data folder, or none.</summary>
    public RunLibrary? OpenLibrary() => DataDir is null ? null : new RunLibrary(DataDir, Log);

    /// <summary>A recorder whose finished runs go to <paramref name="library"/> (and then to <paramref name="saved"/>).</summary>
    public RunRecorder NewRecorder(RunLibrary? library, Action? saved = null)
    {
        var recorder = new RunRecorder(Log);
        if (library != null)
        {
            recorder.Saved = r =>
            {
                library.Save(r);
                saved?.Invoke();
            };
        }
        return recorder;
    }

}
