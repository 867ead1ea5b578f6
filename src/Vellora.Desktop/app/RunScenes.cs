using Vellora.Host;

namespace Vellora.Desktop;

/// <summary>
/// Which scene the window is in: a run (where the game-speed assist slows the clock) or not. At the menu a
/// sound device that was missing is looked for again; between runs the assist is set for the next one.
/// </summary>
internal sealed class RunScenes(DesktopPrefs prefs, PrefsControl prefsControl)
{
    private Scene? lastScene;

    public bool InRun { get; private set; }

    /// <summary>The real frame time the host is handed: slowed in a run by the speed assist, as it is in menus not.</summary>
    public float FrameTime(float dt) => InRun ? dt * prefs.SpeedFactor : dt;

    public void Update(GameHost host)
    {
        var scene = host.CurrentScene;
        if (!InRun) host.Assisted = prefs.GameSpeed < 100;
        if (ReferenceEquals(scene, lastScene)) return;
        bool back = lastScene != null;
        lastScene = scene;
        InRun = PauseKey.IsRun(scene);
        if (back && scene?.BuildIndex == 0) prefsControl.RetrySound(quiet: true);
    }
}
