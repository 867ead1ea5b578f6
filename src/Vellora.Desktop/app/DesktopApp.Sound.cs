namespace Vellora.Desktop;

public sealed partial class DesktopApp
{
    private DesktopAdvertising.Showing? lastVideo;

    /// <summary>The test video sounds as it opens and as it closes, whichever way it closes.</summary>
    private void VideoCues()
    {
        var now = ads.Current;
        if (ReferenceEquals(now, lastVideo)) return;
        if (lastVideo != null) audio.PlayCue("videoend");
        if (now != null) audio.PlayCue("videostart");
        lastVideo = now;
    }
}
