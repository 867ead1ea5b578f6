namespace Vellora.Host.Media;

/// <summary>Where sound sources play; the desktop front end synthesizes the clips, headless is silent.</summary>
public interface IAudioOutput
{
    /// <summary>Length of a named clip in seconds (0 when unknown).</summary>
    float ClipLength(string clip);
    void Play(SoundSource source, string clip, float volume);
    void Stop(SoundSource source);
}

public sealed class SilentAudio : IAudioOutput
{
    public float ClipLength(string clip) => SoundClips.NominalLength(clip);
    public void Play(SoundSource source, string clip, float volume) { }
    public void Stop(SoundSource source) { }
}

/// <summary>The game's clips by name, with their lengths, so "is playing" means the same everywhere.</summary>
public static class SoundClips
{
    public static readonly string[] Names = ["click", "pop", "explosion", "shield", "shieldup", "coin", "chime"];

    public static bool IsKnown(string clip) => Array.IndexOf(Names, clip) >= 0;

    public static float NominalLength(string clip) => clip switch
    {
        "click" => 0.08f,
        "pop" => 0.25f,
        "explosion" => 0.9f,
        "shield" => 8.5f,
        "shieldup" => 0.4f,
        "coin" => 1.2f,
        "chime" => 0.5f,
        _ => 0.5f,
    };
}
