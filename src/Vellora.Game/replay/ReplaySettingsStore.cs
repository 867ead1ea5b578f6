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
