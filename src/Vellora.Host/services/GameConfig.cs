/*
 * Looks up text settings by key in a read-only dictionary, which Load fills from a file and Empty
 * leaves bare.
 */
namespace Vellora.Host.Services;

/// <summary>Settings beyond the scene: the advertising identifier and the links (content/config.json).</summary>
public sealed partial class GameConfig
{
    public static readonly GameConfig Empty = new(new Dictionary<string, string>());

    private readonly IReadOnlyDictionary<string, string> values;

    public GameConfig(IReadOnlyDictionary<string, string> values) => this.values = values;

    /// <summary>
    /// For keys the caller cannot do without: a missing one throws, where GetOrNull returns null.
    /// </summary>
    public string Get(string key) =>
        values.TryGetValue(key, out var v) ? v : throw new KeyNotFoundException($"config.json has no \"{key}\"");

    public string? GetOrNull(string key) => values.TryGetValue(key, out var v) ? v : null;
}
