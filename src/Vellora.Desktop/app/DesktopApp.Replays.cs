using Vellora.Game;

namespace Vellora.Desktop;

public sealed partial class DesktopApp
{
    private GhostPath? bestPath;
    private bool bestPathStale = true;

    /// <summary>Every run is recorded into the data folder's replays; a run of the game scene races the best one's ghost.</summary>
    private void AttachRecorder()
    {
        library = new RunLibrary(dataDir, log);
        recorder = new RunRecorder(log);
        recorder.Saved = r =>
        {
            library.Save(r);
            bestPathStale = true;
        };
        // developer tools move the ball by hand: such a run cannot be told apart from a played one
        if (!options.Dev) recorder.Attach(host);
        host.SceneLoaded += scene =>
        {
            if (scene.BuildIndex == Menu.EscenaJuego) Fantasma.camino = prefs.Ghost ? BestPath() : null;
        };
    }

    private GhostPath? BestPath()
    {
        if (bestPathStale)
        {
            try { bestPath = library.BestForGhost()?.Path; }
            catch (IOException ex)
            {
                log.Log($"replays: no ghost ({ex.Message})");
                bestPath = null;
            }
            bestPathStale = false;
        }
        return bestPath;
    }
}
