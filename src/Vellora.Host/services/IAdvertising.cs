namespace Vellora.Host.Services;

/// <summary>The advertising service: placements "video" and "rewardedVideo".</summary>
public interface IAdvertising
{
    void Initialize(string gameId, bool testMode);
    bool IsInitialized { get; }
    bool IsReady(string placementId);
    PlacementContent? GetPlacementContent(string placementId);
}
