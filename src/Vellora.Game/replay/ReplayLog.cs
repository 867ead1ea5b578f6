using Vellora.Host.Services;
namespace Vellora.Game;

/// <summary>A replay's game log, kept apart from the real one (the game's lines would otherwise appear twice).</summary>
public sealed class ReplayLog : IDebugLog
{
    public List<string> Lines { get; } = new();
    public void Log(string line) => Lines.Add(line);
}
