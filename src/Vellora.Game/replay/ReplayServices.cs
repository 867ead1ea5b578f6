using Vellora.Host.Services;
namespace Vellora.Game;

/// <summary>
/// The settings store a replay plays against: a copy in memory of what the run's store held. A flush keeps
/// nothing, so a replay can never write the player's record, coins or shields.
/// </summary>
public sealed class ReplaySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => values.ContainsKey(key);
    public void SetInt(string key, int value) => values[key] = value;
    public void Flush() { }
}

/// <summary>A replay's game log, kept apart from the real one (the game's lines would otherwise appear twice).</summary>
public sealed class ReplayLog : IDebugLog
{
    public List<string> Lines { get; } = new();
    public void Log(string line) => Lines.Add(line);
}
