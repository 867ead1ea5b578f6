using Vellora.Host;
using Vellora.Host.Services;

namespace Vellora.Game;

/// <summary>A recording played to its end headless: what it came to beside what it says it came to.</summary>
public readonly record struct ReplayVerdict(RunSummary Replayed, RunSummary Recorded)
{
    public bool Matches => Replayed == Recorded;

    /// <summary>Where the replay ended elsewhere, in words; empty when it matches.</summary>
    public string Differences => Replayed.DifferencesFrom(Recorded);

    /// <summary>Plays the recording through the real loop on a host of its own, silent, touching nothing outside.</summary>
    /// <exception cref="ReplayRefusedException">the recording is damaged, or the replay asked what the run did not</exception>
    public static ReplayVerdict Of(RunRecording recording, ISceneSource scenes, GameConfig? config = null)
    {
        using var player = new ReplayPlayer(recording, scenes, config: config);
        return new ReplayVerdict(player.PlayToEnd(), recording.Summary);
    }
}
