/*
 * Turns clip names into Raylib sounds once, in the constructor, then plays them for SoundSource
 * objects. Play picks a voice and records it under its source in a dictionary, which Stop and
 * Update use to find that voice again. Looping is done here: Update has to be called regularly to
 * restart finished loops and to feed the music stream. Ready guards the public methods, so without
 * a device they do nothing.
 */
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
    /// <summary>
    /// The slots are filled once per clip; slot 0 is the sound held in originals and the others are
    /// aliases of it.
    /// </summary>
    private readonly Dictionary<string, Sound[]> voices = new();
    private readonly Dictionary<string, Sound> originals = new();
    private readonly Dictionary<string, int> nextVoice = new();
    /// <summary>
    /// Keyed by object identity, so two sources never share an entry even if they compare equal.
    /// </summary>
    private readonly Dictionary<SoundSource, Sound> playing = new(ReferenceEqualityComparer.Instance);
    private readonly List<SoundSource> loops = new();
    /// <summary>
    /// Collects the loops to end during Update, because Stop removes from loops and a list must not
    /// change while it is being enumerated.
    /// </summary>
    private readonly List<SoundSource> drop = new();

    public DesktopAudio(IDebugLog log, DesktopPrefs prefs, SoundClips clips)
    {
        this.prefs = prefs;
        if (!LooksLikeThereIsAnAudioDevice())
        {
            log.Log("audio: no audio device; the game plays silent");
            return;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Log("audio: no audio device; the game plays silent");
            return;
        }
        Ready = true;
        foreach (var clip in clips.Names)
        {
            var pcm = SoundSynth.ToPcm16(SoundSynth.Render(clip, clips.LengthOf(clip)));
            Sound sound;
            // Raylib gets a raw pointer, so the array is pinned to keep the garbage collector from
            // moving it during the load.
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
            // An alias plays the original's sample data with its own playback state, so four
            // voices cost one copy of the samples.
            for (int i = 1; i < v.Length; i++) v[i] = Raylib.LoadSoundAlias(sound);
            voices[clip] = v;
            nextVoice[clip] = 0;
        }
        // Music is still null here, so its volume is set separately once the player exists.
        ApplyVolume();
        music = new MusicPlayer(log);
        music.Volume = prefs.MusicVolume;
    }

    public bool Ready { get; }
    private readonly MusicPlayer? music;
    private readonly Dictionary<string, SoundSource> cues = new();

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
    /// On Linux with no sound card, no sound server and no ALSA configuration of its own, opening the device
    /// only fills stderr with the sound library's complaints; skip it.
    /// </summary>
    private static bool LooksLikeThereIsAnAudioDevice()
    {
        // Any single hint of a sound setup is enough to try the device; other systems always try.
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        if (File.Exists("/etc/asound.conf") || File.Exists(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".asoundrc")))
            return true;
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // An unreadable directory proves nothing, so the decision is left to opening the
            // device.
            return true;
        }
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
        // Done before choosing a voice, so the voice this source was using counts as free and an
        // old loop entry does not outlive a play that no longer loops.
        Stop(source);
        int start = nextVoice[clip];
        int pick = start;
        // Searches round robin for an idle voice. With start 2 and voices 2 and 3 busy, it picks 0
        // and the next search starts at 1. If all four are busy, pick stays at start and that
        // voice is restarted.
        for (int i = 0; i < v.Length; i++)
        {
            int k = (start + i) % v.Length;
            if (!Raylib.IsSoundPlaying(v[k])) { pick = k; break; }
        }
        nextVoice[clip] = (pick + 1) % v.Length;
        var voice = v[pick];
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0, 1));
        Raylib.PlaySound(voice);
        playing[source] = voice;
        if (source.loop && !loops.Contains(source)) loops.Add(source);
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
