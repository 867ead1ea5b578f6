namespace Vellora.Game;

/// <summary>What the history page needs of a recording without unpacking its input.</summary>
public readonly record struct RecordingHeader(byte[] ContentVersion, DateTime StartedUtc, RunSummary Summary)
{
    public ushort Format { get; init; } = RecordingFile.FormatVersion;
    /// <summary>The code's version that recorded it (<see cref="Game.GameVersion.Code"/>); empty in the first format.</summary>
    public string GameVersion { get; init; } = "";
    /// <summary>Its place in the order its install recorded runs (not to be trusted in a file from elsewhere).</summary>
    public long Sequence { get; init; }
    public bool Assisted { get; init; }
    /// <summary>The random numbers' state the run started from (the first bytes of its input); null where they cannot be read.</summary>
    public ulong? StartState { get; init; }

    /// <summary>The date whose daily shaft the run played, or null for an ordinary run.</summary>
    public DateOnly? Day => StartState is { } s ? DailyRun.DayOf(s, StartedUtc) : null;
}
