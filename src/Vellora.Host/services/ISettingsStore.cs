namespace Vellora.Host.Services;

/// <summary>The device's persistent store of integers under string keys.</summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);
    bool HasKey(string key);
    void SetInt(string key, int value);
    /// <summary>Writes every pending change to permanent storage.</summary>
    void Flush();
}
