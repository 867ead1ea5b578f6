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
}
