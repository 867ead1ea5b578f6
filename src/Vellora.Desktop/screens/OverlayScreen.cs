using Raylib_cs;

namespace Vellora.Desktop;

/// <summary>
/// The system's own screens over the game, as a phone shows them: the test video and the share sheet. While
/// one is up the game stands still; it has one button, close, and any press or back closes it.
/// </summary>
internal sealed class OverlayScreen(Overlays overlays, DesktopAdvertising ads, DesktopShareSheet share, DesktopAudio audio)
{
    private DesktopAdvertising.Showing? lastVideo;

    public bool Showing => ads.Current != null || share.Current != null;

    public void Keys(InputPump pump, float dt)
    {
        var m = Raylib.GetMousePosition();
        var events = pump.Frame.MouseEvents;
        bool released = events.Contains(false);
        if (pump.Frame.MouseUsed) overlays.Ring = false;
        overlays.Pointer(ads, share, m, events.Contains(true), released);
        foreach (var a in pump.NavActions(dt))
        {
            if (a is NavAction.Press or NavAction.Back or NavAction.Escape)
            {
                if (Showing) overlays.Escape(ads, share);
                overlays.Ring = false;
            }
            else overlays.Ring = true;
        }
    }

    /// <summary>The test video sounds as it opens and as it closes, whichever way it closes.</summary>
    public void Cues()
    {
        var now = ads.Current;
        if (ReferenceEquals(now, lastVideo)) return;
        if (lastVideo != null) audio.PlayCue("videoend");
        if (now != null) audio.PlayCue("videostart");
        lastVideo = now;
    }

    public void Draw(CanvasMapping mapping) => overlays.Draw(ads, share, mapping);
}
