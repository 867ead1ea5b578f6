namespace Vellora.Game;

/// <summary>One kept run, as the history page lists it.</summary>
/// <param name="SameGameData">it needs this build (code and game data), so it can be watched and raced</param>
/// <param name="Trusted">the game recorded it here, or a replay here reached what its header says; only such a
/// run can be the best or the ghost</param>
public sealed record RunEntry(string Path, RecordingHeader Header, bool IsBest, bool SameGameData, bool Trusted = true)
{
    public RunSummary Summary => Header.Summary;
    public bool Assisted => Header.Assisted || RunLibrary.IsAssisted(Path);
}
