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
    public byte[] Frames { get => FrameStream.ToArray(); init => FrameStream = RecordedStream.Of(value); }
    /// <summary>Every answer the advertising service gave, in the order the game asked.</summary>
    public byte[] AdAnswers { get => AnswerStream.ToArray(); init => AnswerStream = RecordedStream.Of(value); }
    /// <summary>The frames as they are kept: a recording read from a file leaves them packed (see <see cref="RecordedStream"/>).</summary>
    public RecordedStream FrameStream { get; init; } = RecordedStream.Empty;
    public RecordedStream AnswerStream { get; init; } = RecordedStream.Empty;

    /// <summary>The ball centre every <see cref="GhostPath.Interval"/> seconds of game time, for racing it;
    /// a recording read from a file reads it only when it is asked for (a replay never is).</summary>
    public GhostPath Path
    {
        get => path ??= PathReader?.Invoke() ?? GhostPath.Empty;
        init => path = value;
    }

    internal Func<GhostPath>? PathReader { get; init; }

    private GhostPath? path;

    /// <summary>The frames <see cref="RecordingCheck.FramesOf"/> found, once it has checked this recording.</summary>
    internal int? CheckedFrames { get; set; }

    public required RunSummary Summary { get; init; }
    /// <summary>Played slower than the game's own speed: kept and watched, never the best run or the ghost.</summary>
    public bool Assisted { get; set; }
}
