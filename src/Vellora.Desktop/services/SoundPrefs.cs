namespace Vellora.Desktop;

/// <summary>desktop.json's sound: the master volume, the music's level under it, and the mute.</summary>
internal sealed class SoundPrefs
{
    public float Volume { get; set; } = 0.8f;
    public float MusicVolume { get; set; } = 0.6f;
    public bool Muted { get; set; }

    public void Sanitize()
    {
        Volume = float.IsFinite(Volume) ? Math.Clamp(Volume, 0, 1) : 0.8f;
        MusicVolume = float.IsFinite(MusicVolume) ? Math.Clamp(MusicVolume, 0, 1) : 0.6f;
    }
}
