using Vellora.Host.Services;

namespace Vellora.Host.Headless;

/// <summary>A debug log kept in memory (and optionally echoed), for tests and the headless summary.</summary>
public sealed class MemoryLog : IDebugLog
{
    private readonly IDebugLog? echo;
    private readonly bool keep;

    /// <param name="keep">
    /// false: nothing is kept, every line only echoed. A headless run of hours logs every frame of every coin
    /// award, and kept lines were all its memory grew by.
    /// </param>
    public MemoryLog(IDebugLog? echo = null, bool keep = true)
    {
        this.echo = echo;
        this.keep = keep;
    }

    public List<string> Lines { get; } = new();

    public void Log(string line)
    {
        if (keep) Lines.Add(line);
        echo?.Log(line);
    }

    public bool Contains(string line) => Lines.Contains(line);
    public int Count(string line) => Lines.Count(l => l == line);
    public IEnumerable<string> StartingWith(string prefix) => Lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal));
    public void Clear() => Lines.Clear();
}
