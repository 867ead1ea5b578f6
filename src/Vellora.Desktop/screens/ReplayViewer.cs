using Raylib_cs;
using Vellora.Game;
using Vellora.Host;
using Vellora.Host.UI;

namespace Vellora.Desktop;

/// <summary>
/// The kept runs as the window offers them to the game (the history page, the ghost), and the screen that
/// watches one again: its controls, as many of its frames as the speed asks, its picture. The menu waits
/// behind it, as it was.
/// </summary>
internal sealed class ReplayViewer(RunLibrary library, GameHost host, DesktopPrefs prefs, ReplayAudio audio, ToastScreen toast, UiTexts texts) : IRunShelf
{
    private GhostPath? bestPath;
    private bool bestPathStale = true;
    private ReplayView? watching;

    public bool Watching => watching != null;

    /// <summary>A run was saved: the best one may have changed.</summary>
    public void RunSaved() => bestPathStale = true;

    public IReadOnlyList<RunEntry> List() => library.List();

    public GhostPath? Ghost() => prefs.Ghost ? Rival ?? BestPath() : null;

    /// <summary>A listed run the player chose to race, over the best run's ghost (set from the background).</summary>
    public GhostPath? Rival
    {
        get => Volatile.Read(ref rival);
        set => Volatile.Write(ref rival, value);
    }

    private GhostPath? rival;

    private GhostPath? BestPath()
    {
        if (bestPathStale)
        {
            try { bestPath = library.BestForGhost()?.Path; }
            catch (IOException ex)
            {
                host.Log.Log($"replays: no ghost ({ex.Message})");
                bestPath = null;
            }
            bestPathStale = false;
        }
        return bestPath;
    }

    /// <summary>Starts watching a kept run.</summary>
    public void Watch(string path)
    {
        try
        {
            watching = new ReplayView(new ReplayPlayer(library.Load(path), host.Scenes, audio, config: host.Config));
        }
        catch (ReplayRefusedException ex)
        {
            host.Log.Log(ex.Message);
            toast.Show(texts.Show("No se puede ver esta partida"), ex.Message, 5f);
            return;
        }
        host.Log.Log($"replays: watching {Path.GetFileName(path)}");
    }

    /// <summary>--replay FILE in the window: the run is watched first, then the menu it came from is there.</summary>
    /// <returns>false when the file is refused: the window says so, with the reason, over the menu</returns>
    public bool WatchFile(string file)
    {
        try
        {
            var recording = RunLibrary.Read(file, ContentVersion.Shipped);
            watching = new ReplayView(new ReplayPlayer(recording, host.Scenes, audio, config: host.Config));
            return true;
        }
        catch (ReplayRefusedException ex)
        {
            host.Log.Log(ex.Message);
            toast.Show(texts.Show("No se puede ver esta partida"), ex.Message, 8f);
            return false;
        }
    }

    /// <summary>One window frame while a run is watched.</summary>
    public void Frame(FrameKeys keys, CanvasMapping mapping, FrameDrawer drawer, FontBook fonts, double elapsed)
    {
        var view = watching!;
        view.WindowAway(GameWindow.Away);
        var bar = ReplayBar.Layout(mapping, view.Done);
        var mouse = Raylib.GetMousePosition();
        foreach (bool down in keys.MouseEvents)
            if (down && bar.Hit(mouse) is { } action) view.Do(action);
        if (keys.Pressed(KeyboardKey.Space)) view.Do(ReplayAction.Pause);
        if (keys.Pressed(KeyboardKey.One)) view.Do(ReplayAction.Speed1);
        if (keys.Pressed(KeyboardKey.Two)) view.Do(ReplayAction.Speed2);
        if (keys.Pressed(KeyboardKey.Four)) view.Do(ReplayAction.Speed4);
        if (keys.Pressed(KeyboardKey.End)) view.Do(ReplayAction.Skip);
        if (keys.Pressed(KeyboardKey.Escape) || keys.Pressed(KeyboardKey.Backspace) || (view.Done && keys.Pressed(KeyboardKey.Enter))) view.Do(ReplayAction.Leave);

        if (view.Leaving)
        {
            view.Player.Dispose();
            watching = null;
            return;
        }
        audio.Muted = view.Skipping;
        try
        {
            view.Advance();
        }
        catch (ReplayRefusedException ex)
        {
            host.Log.Log($"replays: {ex.Message}");
            view.Failed();
        }

        drawer.DrawWatched(view.Player.Host.CurrentScene, bar.Picture, elapsed, () =>
        {
            ReplayBar.Draw(bar, view, fonts, texts, mapping);
            toast.Draw(mapping);
        });
    }
}
