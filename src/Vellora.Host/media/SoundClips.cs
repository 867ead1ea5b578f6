namespace Vellora.Host.Media;

/// <summary>
/// The clips scene data may name, with their lengths, so "is playing" means the same everywhere.
/// The game registers its clips at start, beside its component types.
/// </summary>
public sealed class SoundClips
{
    /// <summary>How long a clip nobody registered counts as playing.</summary>
    public const float UnknownLength = 0.5f;

    private readonly List<string> names = new();
    private readonly Dictionary<string, float> lengths = new(StringComparer.Ordinal);

    public IReadOnlyList<string> Names => names;

    public void Register(string clip, float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"clip \"{clip}\" needs a positive length");
        if (!lengths.TryAdd(clip, seconds)) throw new InvalidOperationException($"clip \"{clip}\" is registered twice");
        names.Add(clip);
    }

    public bool IsKnown(string clip) => lengths.ContainsKey(clip);

    public float LengthOf(string clip) => lengths.TryGetValue(clip, out var s) ? s : UnknownLength;
}
