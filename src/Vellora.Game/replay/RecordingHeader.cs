namespace Vellora.Game;

/// <summary>What the history page needs of a recording without unpacking its input.</summary>
public readonly record struct RecordingHeader(byte[] ContentVersion, DateTime StartedUtc, RunSummary Summary);
