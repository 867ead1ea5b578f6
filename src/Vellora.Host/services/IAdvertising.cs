namespace Vellora.Host.Services;

/// <summary>The advertising service: videos shown by placement, which the game names.</summary>
public interface IAdvertising
{
    void Initialize(string gameId, bool testMode);
    bool IsInitialized { get; }
    bool IsReady(string placementId);
    PlacementContent? GetPlacementContent(string placementId);
}
