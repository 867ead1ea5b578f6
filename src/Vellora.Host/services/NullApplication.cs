/*
 * Default application in HostServices: ignores links and quitting, remembers ScreenSleep.
 */
namespace Vellora.Host.Services;

internal sealed class NullApplication : IApplication
{
    public ScreenSleep ScreenSleep { get; set; } = ScreenSleep.SystemSetting;
    public void OpenUrl(string url) { }
    public void Quit() { }
}
