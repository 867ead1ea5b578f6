using Vellora.Host;
using Vellora.Host.Services;

namespace Vellora.Desktop;

/// <summary>
/// Where every start begins, in a window or headless: the data folder resolved and locked, the shutdown
/// signals caught, the log opened, the game's content read and the asked-for scene checked. Only then does a
/// front end get a <see cref="AppSession"/> and build its services.
/// </summary>
internal static class AppRoot
{
    /// <param name="inMemory">no data folder at all: nothing is locked and nothing is written (a headless run without --data-dir)</param>
    /// <param name="frontEnd">the front end's run; its result is the exit code</param>
    public static int Run(DesktopOptions options, TextWriter stderr, ISceneSource? scenesOverride, bool inMemory, Func<AppSession, int> frontEnd)
    {
        string? dataDir = null;
        DataFolderLock? folderLock = null;
        if (!inMemory)
        {
            try
            {
                dataDir = DataDirectory.Resolve(options.DataDir);
                // before the log: a second copy must not even rotate the first one's log
                folderLock = DataFolderLock.Acquire(dataDir);
            }
            catch (DataFolderInUseException) when (!options.Headless && dataDir != null && FrontRequests.Ask(dataDir, TimeSpan.FromSeconds(3)))
            {
                // a second launch from the menu: the player wants the game, which is already open
                stderr.WriteLine("vellora: the game is already open on this data folder; its window was brought to the front");
                return 0;
            }
            catch (Exception ex) when (ex is IOException or ArgumentException)
            {
                // not into the log: the folder cannot take it, or its log is the running copy's
                stderr.WriteLine($"vellora: {ex.Message}");
                StartupFailure.Box($"vellora: {ex.Message}", options);
                return 1;
            }
        }
        using (folderLock)
        using (var signals = new ShutdownSignals())
        using (var log = new FileDebugLog(dataDir, stderr))
        {
            if (StartupContent.Load(scenesOverride, log.Log, out string failure) is not { } content)
                return StartupFailure.Report(failure, 1, options, log);
            if (options.Scene >= content.Scenes.Count)
            {
                log.Log($"vellora: --scene {options.Scene}: the build lists {content.Scenes.Count} scene(s), 0 to {content.Scenes.Count - 1}");
                return 2;
            }
            return frontEnd(new AppSession(options, dataDir, log, content, signals));
        }
    }
}
