/*
 * Notes URL, quit and screen-sleep requests in memory instead of acting on them, for a test to
 * read back.
 */
using Vellora.Host.Services;

namespace Vellora.Host.Testing;

/// <summary>Application services that only record what was asked.</summary>
public sealed class RecordingApplication : IApplication
{
    public List<string> OpenedUrls { get; } = new();
    public bool QuitRequested { get; private set; }
    public ScreenSleep ScreenSleep { get; set; } = ScreenSleep.SystemSetting;
    public List<ScreenSleep> ScreenSleepHistory { get; } = new();

    public void OpenUrl(string url) => OpenedUrls.Add(url);
    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Only a set through IApplication enters the history; setting the class's own property changes
    /// the value unrecorded.
    /// </summary>
    ScreenSleep IApplication.ScreenSleep
    {
        get => ScreenSleep;
        set { ScreenSleep = value; ScreenSleepHistory.Add(value); }
    }
}
