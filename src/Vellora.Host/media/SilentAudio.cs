/*
 * Discards play and stop requests; SoundSource times its playing from the clock, so IsPlaying
 * works without output.
 */
namespace Vellora.Host.Media;

public sealed class SilentAudio : IAudioOutput
{
    public void Play(SoundSource source, string clip, float volume) { }
    public void Stop(SoundSource source) { }
}
