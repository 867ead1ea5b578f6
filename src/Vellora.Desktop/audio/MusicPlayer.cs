using Raylib_cs;
using Vellora.Host.Services;

namespace Vellora.Desktop;

/// <summary>
/// Streams the music loop. It is rendered on a worker thread so the first frame is not held up, and the
/// stream is topped up from the main loop once a frame; a sub-buffer holds about a third of a second, so a
/// slow frame (a scene loading) does not starve it.
/// </summary>
internal sealed unsafe class MusicPlayer : IDisposable
{
    private const int FramesPerUpdate = 8192;

    private readonly Task<short[]> rendering;
    private short[]? pcm;
    private AudioStream stream;
    private int position;
    private float volume = 0.6f;
    private readonly IDebugLog log;

    public MusicPlayer(IDebugLog log)
    {
        this.log = log;
        rendering = Task.Run(() => SoundSynth.ToPcm16(MusicSynth.Render()));
    }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0, 1);
            if (stream.Buffer != IntPtr.Zero) Raylib.SetAudioStreamVolume(stream, volume);
        }
    }

    public void Update()
    {
        if (pcm is null)
        {
            if (!rendering.IsCompleted) return;
            if (rendering.IsFaulted)
            {
                log.Log($"audio: the music could not be made: {rendering.Exception?.GetBaseException().Message}");
                pcm = [];
                return;
            }
            pcm = rendering.Result;
            Raylib.SetAudioStreamBufferSizeDefault(FramesPerUpdate);
            stream = Raylib.LoadAudioStream(MusicSynth.SampleRate, 16, 1);
            Raylib.SetAudioStreamVolume(stream, volume);
            Fill();
            Fill();
            Raylib.PlayAudioStream(stream);
            return;
        }
        if (pcm.Length == 0) return;
        while (Raylib.IsAudioStreamProcessed(stream)) Fill();
    }

    private readonly short[] chunk = new short[FramesPerUpdate];

    private void Fill()
    {
        var src = pcm!;
        for (int i = 0; i < chunk.Length; i++)
        {
            chunk[i] = src[position];
            if (++position == src.Length) position = 0;
        }
        fixed (short* p = chunk) Raylib.UpdateAudioStream(stream, p, chunk.Length);
    }

    public void Dispose()
    {
        if (stream.Buffer != IntPtr.Zero) Raylib.UnloadAudioStream(stream);
        stream = default;
    }
}
