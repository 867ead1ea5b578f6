/*
 * Keeps integer settings in a working dictionary and copies them to a separate snapshot on flush,
 * so a test can tell set values from flushed ones.
 */
using Vellora.Host.Services;

namespace Vellora.Host.Testing;

/// <summary>A settings store in memory only, for tests that do not look at files.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, int> values = new();
    public int FlushCount { get; private set; }
    public IReadOnlyDictionary<string, int> Flushed => flushed;
    private Dictionary<string, int> flushed = new();

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => values.ContainsKey(key);
    public void SetInt(string key, int value) => values[key] = value;

    public void Flush()
    {
        FlushCount++;
        // A fresh copy, so a later SetInt stays out of Flushed until the next flush.
        flushed = new Dictionary<string, int>(values);
    }
}
