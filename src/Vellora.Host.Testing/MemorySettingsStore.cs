namespace Vellora.Host.Testing;

/// <summary>A settings store in memory only, for tests that do not look at files: it keeps what each flush held.</summary>
public sealed class MemorySettingsStore : MemorySettings
{
    private Dictionary<string, int> flushed = new();

    public int FlushCount { get; private set; }
    public IReadOnlyDictionary<string, int> Flushed => flushed;

    public override void Flush()
    {
        FlushCount++;
        flushed = new Dictionary<string, int>(Values);
    }
}
