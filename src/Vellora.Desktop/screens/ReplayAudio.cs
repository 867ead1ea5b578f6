using Vellora.Host.Media;

namespace Vellora.Desktop;

/// <summary>The replay's sounds through the window's audio, silent while it skips to the end.</summary>
internal sealed class ReplayAudio(IAudioOutput inner) : IAudioOutput
{
    public bool Muted { get; set; }
    public void Play(SoundSource source, string clip, float volume)
    {
        if (!Muted) inner.Play(source, clip, volume);
    }
    public void Stop(SoundSource source) => inner.Stop(source);
}
