using Vellora.Host.Services;

namespace Vellora.Host.Headless;

/// <summary>The application in a run without a window: a quit ends the run, a link opens nowhere.</summary>
public class HeadlessApplication : IApplication
{
    public bool QuitRequested { get; private set; }
    public ScreenSleep ScreenSleep { get; set; } = ScreenSleep.SystemSetting;

    public void OpenUrl(string url) { }
    public void Quit() => QuitRequested = true;
}
