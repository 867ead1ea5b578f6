/*
 * Re-implements IApplication explicitly over its headless base, so calls made through the
 * interface land in lists a test can read.
 */
using Vellora.Host.Services;

namespace Vellora.Host.Testing;

/// <summary>Application services that only record what was asked.</summary>
public sealed class RecordingApplication : HeadlessApplication, IApplication
{
    public List<string> OpenedUrls { get; } = new();
    public List<ScreenSleep> ScreenSleepHistory { get; } = new();

    void IApplication.OpenUrl(string url) => OpenedUrls.Add(url);

    ScreenSleep IApplication.ScreenSleep
    {
        get => ScreenSleep;
        // Setting the same value twice adds two entries: the history holds assignments, not
        // changes.
        set { ScreenSleep = value; ScreenSleepHistory.Add(value); }
    }
}
