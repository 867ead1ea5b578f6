using Vellora.Host;
namespace Vellora.Game;

/// <summary>
/// One run as recorded: what decided it (game data, seed, clock, start state) and, frame by frame, what reached
/// the game from outside (real frame time, tilt, touches, presses, the advertising service's answers).
/// </summary>
public sealed class RunRecording
{
    public required byte[] ContentVersion { get; init; }
    /// <summary>The code's version that recorded it: this build's unless read from a file.</summary>
    public string GameVersion { get; init; } = Game.GameVersion.Code;
    /// <summary>Its place in the order runs were recorded; the library numbers it when it keeps it.</summary>
    public long Sequence { get; set; }
    public required DateTime StartedUtc { get; init; }
    public required ulong RandomState { get; init; }
    public required ClockReading Clock { get; init; }
    public required RunStart Start { get; init; }
    /// <summary>Object paths and placement names the streams refer to by index.</summary>
    public required string[] Names { get; init; }
    /// <summary>Frames, presses and delivered video results, in the order they happened.</summary>
    public required byte[] Frames { get; init; }
    /// <summary>Every answer the advertising service gave, in the order the game asked.</summary>
    public required byte[] AdAnswers { get; init; }
    /// <summary>The ball centre every <see cref="GhostPath.Interval"/> seconds of game time, for racing it.</summary>
    public required GhostPath Path { get; init; }
    public required RunSummary Summary { get; init; }
    /// <summary>Played slower than the game's own speed: kept and watched, never the best run or the ghost.</summary>
    public bool Assisted { get; set; }
}
