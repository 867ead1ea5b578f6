namespace Vellora.Host.Services;

/// <summary>What a placement holds right now; only a <see cref="ShowAdPlacementContent"/> can be shown.</summary>
public abstract class PlacementContent
{
    public abstract string PlacementId { get; }
}
