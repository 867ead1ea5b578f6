using Raylib_cs;

namespace Vellora.Desktop;

public sealed partial class DesktopApp
{
    /// <summary>A row of the settings page's desktop section changed a preference: apply it, then keep it.</summary>
    private void ApplySetting(DesktopSetting which)
    {
        switch (which)
        {
            case DesktopSetting.Volume:
            case DesktopSetting.Music:
            case DesktopSetting.Mute:
                audio.ApplyVolume();
                break;
            case DesktopSetting.Fullscreen:
                Raylib.ToggleBorderlessWindowed();
                break;
            case DesktopSetting.FrameCap:
                ApplyFrameCap();
                break;
            case DesktopSetting.Language:
                texts.SetLanguage(prefs.Language);
                break;
        }
        prefs.Save(dataDir, log.Log);
    }

    /// <summary>"vsync" follows the display's own rate; the others cap the loop at a rate, or not at all.</summary>
    private void ApplyFrameCap()
    {
        if (options.Uncapped) return;
        bool vsync = prefs.FrameCap == "vsync";
        if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        // a display that does not wait for its refresh (or reports no rate) is still held to it
        int display = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        int rate = prefs.FrameCap switch { "60" => 60, "120" => 120, "unlimited" => 0, _ => display > 0 ? display : 60 };
        Raylib.SetTargetFPS(rate);
        // frames held to a rate are shown at even intervals: the game is moved by even steps to match
        pacer.Period = rate > 0 ? 1.0 / rate : 0;
    }
}
