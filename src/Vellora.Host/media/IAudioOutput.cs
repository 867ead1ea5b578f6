namespace Vellora.Host.Media;

/// <summary>Where sound sources play; the desktop front end synthesizes the clips, headless is silent.</summary>
public interface IAudioOutput
{
    void Play(SoundSource source, string clip, float volume);
    void Stop(SoundSource source);
}
