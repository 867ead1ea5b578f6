namespace Vellora.Game;

/// <summary>One kept run, as the history page lists it.</summary>
public sealed record RunEntry(string Path, RecordingHeader Header, bool IsBest, bool SameGameData)
{
    public RunSummary Summary => Header.Summary;
    public bool Assisted => RunLibrary.IsAssisted(Path);
}
