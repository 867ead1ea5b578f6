namespace Vellora.Host.Media;

/// <summary>Plays a named clip. "Playing" lasts the clip's length in real time, or until stopped.</summary>
public sealed class SoundSource : Component
{
    private double playingUntil = double.NegativeInfinity;

    /// <summary>The name of a clip the game registered.</summary>
    public string clip = "click";
    public float volume = 1f;
    public bool loop;

    public bool IsPlaying => loop ? playingUntil == double.PositiveInfinity : Clock.RealTime < playingUntil;

    public void Play()
    {
        float length = Host.Scenes.Clips.LengthOf(clip);
        playingUntil = loop ? double.PositiveInfinity : Clock.RealTime + length;
        Host.Audio.Play(this, clip, volume);
    }

    public void Stop()
    {
        playingUntil = double.NegativeInfinity;
        Host.Audio.Stop(this);
    }

    public override void OnDestroy()
    {
        if (IsPlaying) Host.Audio.Stop(this);
    }

    protected internal override void OnCopied() => playingUntil = double.NegativeInfinity;

    protected internal override void CheckSceneData(List<string> faults)
    {
        var clips = Host.Scenes.Clips;
        if (!clips.IsKnown(clip)) faults.Add($"clip: no clip named \"{clip}\" ({string.Join(", ", clips.Names)})");
    }
}
