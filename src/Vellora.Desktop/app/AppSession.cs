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

    /// <summary>
    /// A recorder whose finished runs go to <paramref name="library"/>, count for the day's best in
    /// <paramref name="settings"/>, queue for <paramref name="online"/> (and then to <paramref name="saved"/>).
    /// </summary>
    public RunRecorder NewRecorder(RunLibrary? library, ISettingsStore? settings = null, Leaderboard? online = null, Action? saved = null)
    {
        var recorder = new RunRecorder(Log);
        if (library != null)
        {
            recorder.Saved = r =>
            {
                library.Save(r);
                // an assisted run is the player's own: never the day's best, never on a board
                if (!r.Assisted)
                {
                    if (settings != null) DailyBest.Note(r, settings, DailyRun.Today);
                    online?.Enqueue(RecordingFile.Write(r));
                }
                saved?.Invoke();
            };
        }
        return recorder;
    }

    /// <summary>The leaderboard client when a server is set (the flag over desktop.json), or none: the game stays offline.</summary>
    public Leaderboard? OpenLeaderboard(string? serverInPrefs, string? playerName)
    {
        if (DataDir is null) return null;
        var server = Options.Server;
        if (server is null && serverInPrefs != null)
        {
            server = Leaderboard.ParseServer(serverInPrefs, out string why);
            if (server is null) Log.Log($"online: desktop.json \"server\": {why}; staying offline");
        }
        if (server is null) return null;
        try
        {
            var identity = PlayerIdentity.LoadOrCreate(DataDir, Log);
            return new Leaderboard(server, DataDir, identity, playerName ?? identity.DefaultName, Log);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Log($"online: no key for this install ({ex.Message}); staying offline");
            return null;
        }
    }

}
