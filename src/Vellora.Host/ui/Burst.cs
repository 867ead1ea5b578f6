using Vellora.Host.Rendering;

namespace Vellora.Host.UI;

/// <summary>
/// A one-off shower of confetti and sparkles from the middle of its rectangle, drawn by the front end over
/// the element. Runs in real time, so a paused or slowed game does not freeze it.
/// </summary>
public sealed class Burst : Component
{
    public int count = 48;
    /// <summary>Seconds a piece flies before it has faded.</summary>
    public float duration = 1.6f;
    /// <summary>How far a piece flies, in reference-canvas pixels.</summary>
    public float reach = 520f;
    public Color[] colors = [new(1f, 0.82f, 0.3f), new(0.62f, 0.91f, 1f), new(1f, 0.45f, 0.6f), Color.White];

    /// <summary>Real time of the last <see cref="Play"/>; negative infinity before the first.</summary>
    public double StartedAt { get; private set; } = double.NegativeInfinity;
    /// <summary>Changes on every play, so each shower falls differently.</summary>
    public int Seed { get; private set; }

    public bool IsPlaying => Clock.RealTime - StartedAt < duration;
    public float Elapsed => (float)(Clock.RealTime - StartedAt);

    public void Play()
    {
        StartedAt = Clock.RealTime;
        Seed++;
    }

    protected internal override void OnCopied() => StartedAt = double.NegativeInfinity;
}
