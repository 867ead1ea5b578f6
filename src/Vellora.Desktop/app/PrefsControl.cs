using Raylib_cs;
using Vellora.Host.UI;

namespace Vellora.Desktop;

/// <summary>
/// The desktop's own preferences as the player changes them, from the keys (F11, M, - and =) or from the
/// settings page's desktop section: each change is applied at once and desktop.json written.
/// </summary>
internal sealed class PrefsControl(DesktopPrefs prefs, string dataDir, Action<string> log, DesktopAudio audio, GameWindow window, ToastScreen toast, UiTexts texts)
{
    public void Keys(FrameKeys keys)
    {
        if (keys.Pressed(KeyboardKey.F11))
        {
            Raylib.ToggleBorderlessWindowed();
            prefs.Fullscreen = !prefs.Fullscreen;
            prefs.Save(dataDir, log);
        }
        if (keys.Pressed(KeyboardKey.M))
        {
            prefs.Muted = !prefs.Muted;
            audio.ApplyVolume();
            toast.Show(prefs.Muted ? texts.Show("Sonido apagado") : $"{texts.Show("Sonido activado")} · {MathF.Round(prefs.Volume * 100)} %");
            prefs.Save(dataDir, log);
        }
        if (keys.Pressed(KeyboardKey.Minus) || keys.Pressed(KeyboardKey.KpSubtract)) ChangeVolume(-0.1f);
        if (keys.Pressed(KeyboardKey.Equal) || keys.Pressed(KeyboardKey.KpAdd)) ChangeVolume(0.1f);
    }

    /// <summary>A row of the settings page's desktop section changed a preference: apply it, then keep it.</summary>
    public void Apply(DesktopSetting which)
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
                window.ApplyFrameCap();
                break;
            case DesktopSetting.Language:
                texts.SetLanguage(prefs.Language);
                break;
        }
        prefs.Save(dataDir, log);
    }

    private void ChangeVolume(float by)
    {
        prefs.Volume = Math.Clamp(MathF.Round((prefs.Volume + by) * 10) / 10, 0, 1);
        prefs.Muted = false;
        audio.ApplyVolume();
        toast.Show($"{texts.Show("Volumen")} {MathF.Round(prefs.Volume * 100)} %");
        prefs.Save(dataDir, log);
    }
}
