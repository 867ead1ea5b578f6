using Vellora.Host;

namespace Vellora.Desktop;

/// <summary>
/// The game in a window. The composition root locks the data folder and opens the log; the window's services,
/// screens and loop are built from there. Raylib keeps one global window, so one of these runs at a time.
/// </summary>
/// <param name="scenesOverride">scenes to run instead of the shipped ones (tests)</param>
/// <param name="hidden">render without showing the window (tests)</param>
/// <param name="driver">drives the window from outside (the benchmark)</param>
public sealed class DesktopApp(DesktopOptions options, TextWriter stderr, ISceneSource? scenesOverride = null, bool hidden = false, IWindowDriver? driver = null)
{
    public int Run() => AppRoot.Run(options, stderr, scenesOverride, inMemory: false, session => new WindowLoop(session, driver).Run(hidden));
}
