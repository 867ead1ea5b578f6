using Vellora.Host.Services;
namespace Vellora.Game;

/// <summary>
/// A replay's game log, kept apart from the real one (the game's lines would otherwise appear twice). It keeps
/// the last <see cref="Kept"/> lines only: a run of hours logs more than a replay should hold.
/// </summary>
public sealed class ReplayLog : IDebugLog
{
    public const int Kept = 256;

    private readonly Queue<string> lines = new();

    public IReadOnlyCollection<string> Lines => lines;

    /// <summary>Every line logged, kept or not.</summary>
    public long Count { get; private set; }

    public void Log(string line)
    {
        Count++;
        if (lines.Count == Kept) lines.Dequeue();
        lines.Enqueue(line);
    }
}
