namespace Vellora.Host.Services;

/// <summary>Uniform random numbers.</summary>
public interface IRandomSource
{
    /// <summary>An integer from min (included) to max (excluded).</summary>
    int Range(int minInclusive, int maxExclusive);
    /// <summary>A float from min to max, both included.</summary>
    float Range(float minInclusive, float maxInclusive);
}
