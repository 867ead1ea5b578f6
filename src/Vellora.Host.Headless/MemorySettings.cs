using Vellora.Host.Services;

namespace Vellora.Host.Headless;

/// <summary>Settings kept in memory only: a headless run with no data folder never touches a real save.</summary>
public class MemorySettings : ISettingsStore
{
    private readonly Dictionary<string, int> values = new();

    /// <summary>What is stored now.</summary>
    protected IReadOnlyDictionary<string, int> Values => values;

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => values.ContainsKey(key);
    public void SetInt(string key, int value) => values[key] = value;
    public virtual void Flush() { }
}
