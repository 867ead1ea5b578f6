using Raylib_cs;
using Vellora.Host.Media;
using Vellora.Host.Services;

namespace Vellora.Desktop;

/// <summary>
/// Sound sources played through the audio device: each clip synthesized once, a few voices per clip so
/// overlapping plays do not cut each other off. Without a device everything stays silent after one log line.
/// </summary>
public sealed unsafe class DesktopAudio : IAudioOutput, IDisposable
{
    private const int VoicesPerClip = 4;

    private readonly DesktopPrefs prefs;
    private readonly Dictionary<string, Sound[]> voices = new();
    private readonly Dictionary<string, Sound> originals = new();
    private readonly Dictionary<string, int> nextVoice = new();
    // roomy from the start and swept of finished one-shots, so a sound mid-run never grows them
    private const int Sources = 64;
    private readonly Dictionary<SoundSource, Sound> playing = new(2 * Sources, ReferenceEqualityComparer.Instance);
    private readonly List<SoundSource> loops = new(Sources);
    private readonly List<SoundSource> drop = new(2 * Sources);

    public DesktopAudio(IDebugLog log, DesktopPrefs prefs, SoundClips clips)
    {
        this.log = log;
        this.prefs = prefs;
        this.clips = clips;
        Open();
    }

    private readonly IDebugLog log;
    private readonly SoundClips clips;
    private bool saidSilent;

    public bool Ready { get; private set; }
    private MusicPlayer? music;
    private readonly Dictionary<string, SoundSource> cues = new();

    /// <summary>
    /// Asks for a device again when there was none (a sound server started, headphones plugged in since):
    /// at a visit to the menu, or from the settings page. Nothing happens while one plays.
    /// </summary>
    /// <returns>whether the game has sound now</returns>
    public bool Retry()
    {
        if (!Ready) Open();
        return Ready;
    }

    /// <summary>The sound library looks for the device itself (sound server, ALSA, the system's default).</summary>
    private void Open()
    {
        AlsaQuiet.Install();
        // our own line says when there is none, once; the drawing library's warning would say it at every try
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            // said once: a menu visit that finds nothing again is no news
            if (!saidSilent) log.Log("audio: no audio device; the game plays silent");
            saidSilent = true;
            return;
        }
        Ready = true;
        if (saidSilent) log.Log("audio: an audio device is there now; the game plays sound");
        foreach (var clip in clips.Names)
        {
            var pcm = SoundSynth.ToPcm16(SoundSynth.Render(clip, clips.LengthOf(clip)));
            Sound sound;
            fixed (short* data = pcm)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)pcm.Length,
                    SampleRate = SoundSynth.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = data,
                };
                sound = Raylib.LoadSoundFromWave(wave); // copies the samples
            }
            originals[clip] = sound;
            var v = new Sound[VoicesPerClip];
            v[0] = sound;
            for (int i = 1; i < v.Length; i++) v[i] = Raylib.LoadSoundAlias(sound);
            voices[clip] = v;
            nextVoice[clip] = 0;
        }
        ApplyVolume();
        music = new MusicPlayer(log);
        music.Volume = prefs.MusicVolume;
    }

    /// <summary>A sound of the front end itself (the test video starting and ending), not of a scene's source.</summary>
    public void PlayCue(string clip)
    {
        if (!Ready) return;
        // Each cue clip gets one lasting source, so repeating a cue cuts off its own earlier play
        // while different cues can overlap.
        if (!cues.TryGetValue(clip, out var key)) cues[clip] = key = new SoundSource();
        Play(key, clip, 1f);
    }

    /// <summary>
    /// Preferences are not watched: a changed volume or mute is heard only after this is called.
    /// Muting zeroes the master volume and leaves the stored levels alone.
    /// </summary>
    public void ApplyVolume()
    {
        if (!Ready) return;
        Raylib.SetMasterVolume(prefs.Muted ? 0 : prefs.Volume);
        if (music != null) music.Volume = prefs.MusicVolume;
    }

    public void Play(SoundSource source, string clip, float volume)
    {
        if (!Ready || !voices.TryGetValue(clip, out var v)) return;
        Stop(source);
        int start = nextVoice[clip];
        int pick = start;
        for (int i = 0; i < v.Length; i++)
        {
            int k = (start + i) % v.Length;
            if (!Raylib.IsSoundPlaying(v[k])) { pick = k; break; }
        }
        nextVoice[clip] = (pick + 1) % v.Length;
        var voice = v[pick];
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0, 1));
        Raylib.PlaySound(voice);
        if (playing.Count >= Sources) ForgetFinished();
        playing[source] = voice;
        if (source.loop && !loops.Contains(source)) loops.Add(source);
    }

    /// <summary>Sources whose one-shot has run out (a removed pickup's among them) let go of their voice.</summary>
    private void ForgetFinished()
    {
        foreach (var (s, voice) in playing)
            if (!s.loop && !Raylib.IsSoundPlaying(voice)) drop.Add(s);
        foreach (var s in drop) playing.Remove(s);
        drop.Clear();
    }

    /// <summary>
    /// Does nothing for a source that never played. Ending the loop entry as well keeps Update from
    /// starting the voice again.
    /// </summary>
    public void Stop(SoundSource source)
    {
        if (!Ready) return;
        if (playing.Remove(source, out var voice)) Raylib.StopSound(voice);
        loops.Remove(source);
    }

    /// <summary>Restarts looping sources whose clip ran out; forgets the voices of removed sources.</summary>
    public void Update()
    {
        music?.Update();
        if (!Ready || loops.Count == 0) return;
        foreach (var s in loops)
        {
            // A loop ends when its scene object is gone or destroyed, or when the source no longer
            // reports that it is playing.
            if (s.SceneObject is null || s.SceneObject.IsDestroyed || !s.IsPlaying) { drop.Add(s); continue; }
            // Restarts the same voice, which keeps the volume Play gave it.
            if (playing.TryGetValue(s, out var voice) && !Raylib.IsSoundPlaying(voice)) Raylib.PlaySound(voice);
        }
        foreach (var s in drop) Stop(s);
        drop.Clear();
    }

    /// <summary>
    /// Order matters: aliases go before the originals whose samples they use, from index 1 because
    /// slot 0 is the original itself, and the device closes last, after the music stream.
    /// </summary>
    public void Dispose()
    {
        if (!Ready) return;
        music?.Dispose();
        foreach (var v in voices.Values)
            for (int i = 1; i < v.Length; i++) Raylib.UnloadSoundAlias(v[i]);
        foreach (var s in originals.Values) Raylib.UnloadSound(s);
        voices.Clear();
        originals.Clear();
        Raylib.CloseAudioDevice();
    }
}
