using Raylib_cs;
using Vellora.Host.UI;

namespace Vellora.Desktop;

/// <summary>
/// The desktop's own preferences as the player changes them, from the keys and buttons bound to them (F11,
/// M, - and = unless rebound) or from the settings page's desktop section: each change is applied at once and
/// desktop.json written.
/// </summary>
internal sealed class PrefsControl(DesktopPrefs prefs, string dataDir, Action<string> log, DesktopAudio audio, GameWindow window, ToastScreen toast, UiTexts texts, WorldRenderer world)
{
    private bool Pressed(ControlAction a, FrameKeys keys, PadFrame pad)
    {
        if (prefs.Controls.KeyPressed(a, keys.PressedKeys)) return true;
        for (int s = 0; s < Controls.Slots; s++)
            if (prefs.Controls.Button(a, s) is var b && b != GamepadButton.Unknown && (pad.Pressed & PadFrame.Bit(b)) != 0) return true;
        return false;
    }

    public void Keys(FrameKeys keys, PadFrame pad)
    {
        if (Pressed(ControlAction.Fullscreen, keys, pad))
        {
            Raylib.ToggleBorderlessWindowed();
            prefs.Fullscreen = !prefs.Fullscreen;
            prefs.Save(dataDir, log);
        }
        if (Pressed(ControlAction.Mute, keys, pad))
        {
            prefs.Muted = !prefs.Muted;
            audio.ApplyVolume();
            toast.Show(prefs.Muted ? texts.Show("Sonido apagado") : $"{texts.Show("Sonido activado")} · {MathF.Round(prefs.Volume * 100)} %");
            prefs.Save(dataDir, log);
        }
        if (Pressed(ControlAction.VolumeDown, keys, pad)) ChangeVolume(-0.1f);
        if (Pressed(ControlAction.VolumeUp, keys, pad)) ChangeVolume(0.1f);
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
            case DesktopSetting.SoundDevice:
                RetrySound();
                break;
            case DesktopSetting.Server:
                // the outbox and the boards are set up at start
                toast.Show(texts.Show(prefs.Server is null ? "Sin servidor desde el próximo inicio." : "El servidor se usa desde el próximo inicio."));
                break;
            case DesktopSetting.Motion:
            case DesktopSetting.Palette:
            case DesktopSetting.Danger:
            case DesktopSetting.TextSize:
                Appearance.Apply(prefs);
                break;
            case DesktopSetting.Quality:
                world.Quality = prefs.Quality;
                break;
        }
        prefs.Save(dataDir, log);
    }

    /// <summary>Asks for a sound device again (the settings row, or a visit to the menu); says so when one is there now.</summary>
    public void RetrySound(bool quiet = false)
    {
        bool had = audio.Ready;
        bool ready = audio.Retry();
        if (!had && ready) toast.Show(texts.Show("Sonido activado"));
        else if (!quiet && !ready) toast.Show(texts.Show("No hay dispositivo de sonido"));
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
